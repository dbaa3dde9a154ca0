namespace StreetChase.Game;

/// <summary>The toast, which the controller-frame work builds.</summary>
public partial class PMH_GameView
{
    /// <summary>Shows the toast with the given text from its start.</summary>
    [Pending("controller frame and toast")]
    public static void Start_Toast(string text) => PendingOperation.Called();
}
