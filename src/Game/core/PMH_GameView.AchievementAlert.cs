namespace StreetChase.Game;

/// <summary>The achievement alert of the screens.</summary>
public partial class PMH_GameView
{
    /// <summary>Shows the achievement alert with the given description, unless a screen or pop-up keeps it back.</summary>
    [Pending("achievement alert")]
    public static void start_AchievementAlert(string text) => PendingOperation.Called();
}
