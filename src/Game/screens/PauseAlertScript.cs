using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The pause pop-up: its resume button, and whether it has finished coming in.</summary>
public class PauseAlertScript : Behaviour
{
    static ClipPlayer? entry;

    internal static void ResetStatics() => entry = null;

    protected override void OnCreate() => entry = Transform.Find("MasterObj")?.Object.GetComponent<ClipPlayer>();

    public void Resume() => PMH_GameView.inst?.ResumeButtonEvents();

    /// <summary>
    /// Whether quitting leaves at once, with no confirmation and no life taken: the first ten
    /// levels and the first chase runs are free, and so is any run within its first 30 s of play.
    /// </summary>
    public static bool QuitLeavesAtOnce(int gameMode, int missionID, int chaseAttempts, float runTime)
    {
        bool early = runTime <= PMH_Constants.LIFE_DECREASE_MIN_TIME;
        return gameMode == (int)GameModeType.GMT_Missions ? missionID <= 9 || early : chaseAttempts < 5 || early;
    }

    /// <summary>True while the pop-up is hidden or has finished coming in.</summary>
    public static bool isAnimFinished()
    {
        var canvas = PMH_GameView.PauseAlertCanvas;
        if (canvas == null || !canvas.ActiveInHierarchy) return true;
        return entry == null || !entry.IsPlaying("AlertAppearFromLeft");
    }
}
