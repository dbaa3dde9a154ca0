namespace StreetChase.Game;

/// <summary>The race screens' per-frame steps the controller's frame ticks.</summary>
public partial class PMH_GameView
{
    /// <summary>Fills the race's run display (the racers' positions).</summary>
    [Pending("race display")]
    public static void MP_draw_GameScreen() => PendingOperation.Called();

    /// <summary>One frame of the racers' move animation in the standings.</summary>
    [Pending("race results and league progress")]
    public static void MP_Player_MoveAnim() => PendingOperation.Called();

    /// <summary>Splits the race rewards over the groups.</summary>
    [Pending("race results and league progress")]
    public static void MP_SplitRewardsLogic() => PendingOperation.Called();

    /// <summary>One frame of the result rows' opening animation.</summary>
    [Pending("race results and league progress")]
    public static void MP_Player_GameOverStartingAnim() => PendingOperation.Called();

    /// <summary>One frame of the race level's progress bar.</summary>
    [Pending("race results and league progress")]
    public static void updateLevelProgress() => PendingOperation.Called();

    /// <summary>One frame of the league stage's progress bar.</summary>
    [Pending("race results and league progress")]
    public static void updateStageProgress() => PendingOperation.Called();

    /// <summary>One frame of the lobby's coin count running down after an entry fee.</summary>
    [Pending("race lobby")]
    public static void DecreaseCoinAnim() => PendingOperation.Called();
}
