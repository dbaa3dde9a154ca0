using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The pause pop-up over a stopped run: resume with the 3-2-1, the shop's boost tab, or quit
/// (free early and on the first levels, else after a confirmation that may cost a life).
/// </summary>
public class PauseAlertScript : Behaviour
{
    public SceneObject? ParentObj, ConfirmQuit;
    public Text? PauseTitle, QuitTxt, BoostTxt, ResumeTxt, QuitTitletxt, QuitOkTxt, QuitCancelTxt;
    public static ClipPlayer? PauseAlertAnim, AbortAlertAnim;

    /// <summary>How long the confirmation panel's leaving clip is given before it is switched off.</summary>
    public const float ConfirmLeaveSeconds = 1f;

    internal static void ResetStatics() => PauseAlertAnim = AbortAlertAnim = null;

    const string Panel = "ParentObj/PauseBg/";

    Text? Label(string path) => Transform.Find(Panel + path)?.Object.GetComponent<Text>();

    protected override void OnCreate()
    {
        ParentObj = Transform.Find("ParentObj/PauseBg")?.Object;
        PauseAlertAnim = ParentObj?.GetComponent<ClipPlayer>();
        PauseTitle = Label("PauseTitleTxt");
        QuitTxt = Label("QuitBtn/QuitTxt");
        BoostTxt = Label("BoostBtn/BoostTxt");
        ResumeTxt = Label("ResumeBtn/ResumeTxt");
        ConfirmQuit = Transform.Find(Panel + "ConfirmQuit")?.Object;
        AbortAlertAnim = ConfirmQuit?.GetComponent<ClipPlayer>();
        QuitTitletxt = Label("ConfirmQuit/QuitTitle");
        QuitOkTxt = Label("ConfirmQuit/QuitOk/OkTxt");
        QuitCancelTxt = Label("ConfirmQuit/QuitCancel/CancelTxt");
    }

    protected override void OnEnabled()
    {
        Set(PauseTitle, PMH_Constants.Paused);
        Set(QuitTxt, PMH_Constants.Quit);
        Set(BoostTxt, PMH_Constants.BoostLableName);
        Set(ResumeTxt, PMH_Constants.Resume);
        Set(QuitTitletxt, PMH_Constants.AreYouSure);
        Set(QuitOkTxt, PMH_Constants.OK);
        Set(QuitCancelTxt, PMH_Constants.Cancel);
        ConfirmQuit?.SetActive(false);

        // A missing translation keeps the canvas's own caption.
        static void Set(Text? label, string? text)
        {
            if (label != null && !string.IsNullOrEmpty(text)) label.Content = text;
        }
    }

    protected override void OnDisabled() => CancelInvoke();

    static void Ad() => HuaweiManager.Instance?.ShowInterstitial();
    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
    bool Confirming => ConfirmQuit is { ActiveSelf: true };
    void Close() => PMH_GameView.PauseAlertCanvas?.SetActive(false);

    /// <summary>Back to the run through the 3-2-1; refused while the confirmation is up.</summary>
    public void Resume(bool sound)
    {
        if (Confirming) return;
        if (sound) Click();
        PMH_GameView.inst?.ResumeButtonEvents();
    }

    /// <summary>The shop, on its boost tab.</summary>
    public void Boost()
    {
        Ad();
        Close();
        Click();
        ShopScreenManager.setScrollValInTab(299f, 0f, 0.6f, 2);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        PMH_GameView.nPurchaseType = 2;
    }

    public void Quit()
    {
        Ad();
        if (AbortAlertAnim?.IsPlaying() == true || Confirming) return;
        Click();
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        if (PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true)
        {
            PMH_GameView.MultiplayerGameoverEvent(-1, MP_GameOverOpt.Times_Up);
            Close();
            return;
        }

        // The pause never counts as play.
        double now = World.Clock.TimeExact;
        double paused = now - PMH_Constants.fPauseScreenStrtTime;
        bool mission = hero.nGameMode == (int)GameModeType.GMT_Missions;
        if (mission)
        {
            hero.dMissionStrtTime += paused;
            hero.nLastLoadedLevel = 0;
        }
        else hero.dChaseModeStrtTime += paused;

        if (PMH_GameView.bDailyChallenge)
        {
            Close();
            PMH_GameView.inst?.homeScreenButtonEvents();
            PMH_GameView.HomeScreenCanvas?.SetActive(false);
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_DailyChallenge);
            return;
        }

        double runTime = now - (mission ? hero.dMissionStrtTime : hero.dChaseModeStrtTime);
        if (QuitLeavesAtOnce(hero.nGameMode, hero.nMissionID, hero.nChaseTotAttemps, (float)runTime))
        {
            LeaveRun(hero);
            Close();
            return;
        }
        // From here the pause is measured again, so a cancel and resume counts only what follows.
        PMH_Constants.fPauseScreenStrtTime = World.Clock.Time;
        ConfirmQuit?.SetActive(true);
    }

    /// <summary>The confirmed quit: the life rule applies, then the map or the home screen.</summary>
    public void QuitOk()
    {
        Ad();
        PMH_Hero.bStrtButton = PMH_Hero.bPauseButton = false;
        var hero = PMH_GameView.pHero;
        hero?.DestroyAllAIPlayersUsingTags();
        Click();
        Close();
        if (hero == null) return;
        hero.canDecrease_Life();
        GoOn(hero);
    }

    public void QuitCancel(bool sound)
    {
        Ad();
        if (sound) Click();
        AbortAlertAnim?.Play("AlertDisappearToRight");
        Invoke(nameof(closeQuitCancelAfterTIme), ConfirmLeaveSeconds);
    }

    public void closeQuitCancelAfterTIme() => ConfirmQuit?.SetActive(false);

    public void HS_BackBtnEvent() { }

    /// <summary>Leaving without confirmation: the run stops and nothing is counted.</summary>
    static void LeaveRun(PMH_Hero hero)
    {
        PMH_Hero.bStrtButton = PMH_Hero.bPauseButton = false;
        PMH_GameView.PauseAlertCanvas?.SetActive(false);
        hero.DestroyAllAIPlayersUsingTags();
        GoOn(hero);
    }

    static void GoOn(PMH_Hero hero)
    {
        if (hero.nGameMode == (int)GameModeType.GMT_Missions) PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        else PMH_GameView.inst?.homeScreenButtonEvents();
    }

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyUp(KeyCode.Escape)) return;
        if (PMH_GameView.AchievementAlertCanvas is { ActiveSelf: true } || PauseAlertAnim?.IsPlaying() == true) return;
        if (Confirming)
        {
            if (AbortAlertAnim?.IsPlaying() != true) QuitCancel(false);
        }
        else if (PMH_GameView.ShopScreenCanvas is { ActiveSelf: true } shop) shop.SetActive(false);
        else Resume(false);
    }

    /// <summary>
    /// Whether quitting leaves at once, with no confirmation and no life taken: the first ten
    /// levels and the first chase runs are free, and so is any run within its first 30 s of play.
    /// </summary>
    public static bool QuitLeavesAtOnce(int gameMode, int missionID, int chaseAttempts, float runTime)
    {
        bool early = runTime <= PMH_Constants.LIFE_DECREASE_MIN_TIME;
        return gameMode == (int)GameModeType.GMT_Missions ? missionID <= 9 || early : chaseAttempts < 5 || early;
    }

    /// <summary>True while the pop-up is hidden or its panel has finished coming in.</summary>
    public static bool isAnimFinished()
    {
        var canvas = PMH_GameView.PauseAlertCanvas;
        if (canvas == null || !canvas.ActiveInHierarchy) return true;
        return PauseAlertAnim == null || !PauseAlertAnim.IsPlaying();
    }
}
