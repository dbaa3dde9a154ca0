namespace StreetChase.Game;

public partial class PMH_LuckyWheel
{
    /// <summary>Shows or hides the wheel and its canvas.</summary>
    [Pending("lucky wheel screen")]
    public static void setLuckyWheelActive(bool bActive) => PendingOperation.Called();
}
