/*
 * Runs the leave-race prompt of an online game. Objects are looked up once on creation, and each
 * enabling resets the texts and the countdown. Every frame then waits for the opening clip to end,
 * stamps the time, and counts down until Resume runs, unless Quit or the back key comes first. The
 * clip player is static, so isAnimFinished can be asked without an instance.
 */
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The question whether to leave an online race; it answers "no" by itself 4 s after it has opened.</summary>
public class CanMultiPlayerGameQuitScript : Behaviour
{
    public SceneObject? ParentObj;
    public Text? QuitTitle, OkTxt, CancelTxt, WaitSecTxt;
    public static ClipPlayer? PauseAlertAnim;
    public double dAlertShownTime;
    public bool bIsAnimFinish;
    /// <summary>
    /// Last number written to WaitSecTxt; -1 matches no countdown value, so the first one after
    /// enabling is written.
    /// </summary>
    int shownSeconds = -1;

    internal static void ResetStatics() => PauseAlertAnim = null;

    protected override void OnCreate()
    {
        // A child that is not found leaves its field null, and later uses check for that.
        var parent = Transform.Find("ParentObj");
        ParentObj = parent?.Find("ConfirmQuit")?.Object;
        var body = ParentObj?.Transform;
        QuitTitle = body?.Find("QuitTitle")?.Object.GetComponent<Text>();
        OkTxt = body?.Find("QuitOk/OkTxt")?.Object.GetComponent<Text>();
        CancelTxt = body?.Find("QuitCancel/CancelTxt")?.Object.GetComponent<Text>();
        WaitSecTxt = body?.Find("WaitSec/Text")?.Object.GetComponent<Text>();
        PauseAlertAnim = parent?.Object.GetComponent<ClipPlayer>();
    }

    protected override void OnEnabled()
    {
        if (QuitTitle != null) QuitTitle.Content = PMH_Constants.AreYouLeave;
        if (OkTxt != null) OkTxt.Content = PMH_Constants.Yes;
        if (CancelTxt != null) CancelTxt.Content = PMH_Constants.No;
        if (WaitSecTxt != null) WaitSecTxt.Content = "";
        shownSeconds = -1;
        bIsAnimFinish = false;
    }

    protected override void OnDisabled() => bIsAnimFinish = false;

    /// <summary>True when the open animation is not playing.</summary>
    public static bool isAnimFinished() => PauseAlertAnim == null || !PauseAlertAnim.IsPlaying();

    protected override void OnFrame()
    {
        double now = World.Clock.TimeExact;
        // Latched once per opening, so the countdown starts when the clip stops, not when the
        // object is enabled.
        if (isAnimFinished() && !bIsAnimFinish)
        {
            bIsAnimFinish = true;
            dAlertShownTime = now;
        }
        if (!isAnimFinished()) return;
        if (World.Input.GetKeyUp(KeyCode.Escape) && PMH_GameView.AchievementAlertCanvas?.ActiveInHierarchy != true)
        {
            Resume(false);
            return;
        }
        // Once multiplayer mode is off there is no race to leave, so the prompt hides without
        // calling Resume.
        if (PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode != true)
        {
            Object.SetActive(false);
            return;
        }
        // The cast truncates: 0.5 s in, 4.5 gives 4; at 4.2 s, 0.8 gives 0 and Resume runs.
        int remaining = (int)(dAlertShownTime + 5.0 - now);
        if (remaining < 1) Resume(false);
        else if (WaitSecTxt != null && remaining != shownSeconds)
        {
            // The text changes once a second, not every frame.
            shownSeconds = remaining;
            WaitSecTxt.Content = "( " + remaining.ToString(CultureInfo.InvariantCulture) + " )";
        }
    }

    public void Quit()
    {
        // Clicks during the opening clip are ignored.
        if (!isAnimFinished()) return;
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        if (PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true)
        {
            PMH_MP_Timer.CanMpGameQuit();
            Object.SetActive(false);
        }
    }

    public void Resume(bool sound)
    {
        if (sound) PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
        PMH_GameView.MP_ResumeButtonEvents();
    }

    public void closeQuitCancelAfterTIme() => Object.SetActive(false);
}
