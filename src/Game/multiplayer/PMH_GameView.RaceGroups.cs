namespace StreetChase.Game;

/// <summary>The race standings' groups of equal score.</summary>
public partial class PMH_GameView
{
    /// <summary>Rebuilds the groups of equal score from the standings.</summary>
    [Pending("race results and league progress")]
    public static void MP_playerGroupSwapLogic() => PendingOperation.Called();
}
