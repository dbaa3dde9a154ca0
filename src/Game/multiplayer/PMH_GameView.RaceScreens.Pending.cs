namespace StreetChase.Game;

/// <summary>The race screens' per-frame steps the controller's frame ticks.</summary>
public partial class PMH_GameView
{
    /// <summary>One frame of the racers' move animation in the standings.</summary>
    [Pending("race results and league progress")]
    public static void MP_Player_MoveAnim() => PendingOperation.Called();

    /// <summary>Splits the race rewards over the groups.</summary>
    [Pending("race results and league progress")]
    public static void MP_SplitRewardsLogic() => PendingOperation.Called();
}
