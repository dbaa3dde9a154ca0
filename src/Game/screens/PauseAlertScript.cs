using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The pause pop-up: its resume button, and whether it has finished coming in.</summary>
public class PauseAlertScript : Behaviour
{
    static ClipPlayer? entry;

    internal static void ResetStatics() => entry = null;

    protected override void OnCreate() => entry = Transform.Find("MasterObj")?.Object.GetComponent<ClipPlayer>();

    public void Resume() => PMH_GameView.inst?.ResumeButtonEvents();

    /// <summary>True while the pop-up is hidden or has finished coming in.</summary>
    public static bool isAnimFinished()
    {
        var canvas = PMH_GameView.PauseAlertCanvas;
        if (canvas == null || !canvas.ActiveInHierarchy) return true;
        return entry == null || !entry.IsPlaying("AlertAppearFromLeft");
    }
}
