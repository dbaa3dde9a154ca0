namespace StreetChase.Game;

public partial class PMH_GameView
{
    /// <summary>Enters the race lobby (screen mode 23) with a fresh race manager.</summary>
    [Pending("race lobby")]
    public void MultiplayerButtonEvent() => PendingOperation.Called();
}
