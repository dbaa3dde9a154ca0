namespace StreetChase.Game;

/// <summary>The lobby's league progress, which the race lobby builds.</summary>
public partial class MP_LeaderboardCanvasScript
{
    /// <summary>The lobby's level fill, 0 to 1.</summary>
    public float fGreenProgress;
    /// <summary>The last level-up was animated once.</summary>
    public bool bLevelUpOnceAnim;

    /// <summary>The lobby's league, level and points texts.</summary>
    [Pending("race lobby")]
    public void MP_SetLeagueCanvasData() => PendingOperation.Called();
}
