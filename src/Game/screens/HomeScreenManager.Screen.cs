/*
 * Runs the home screen from binding to hiding. BindScreen looks up the scene objects by name and
 * stores them, many in static fields that the static helpers share, and ResetScreenStatics empties
 * those fields. ShowScreen then decides which unlock, alert and badge are due and writes the
 * texts, ShownScreenFrame repeats the texts and drives the back key, offer, wheel flight and
 * pointing hands, and HideScreen cancels what is still pending. Unlock and badge progress lives on
 * the hero and is copied to the preferences, so a change to one usually needs the matching change
 * to the other.
 */
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The home screen's own state: the wallet, the captions, the "New" badges, the one-time unlock
/// alerts, the pointing hands and the exit alert.
/// </summary>
public partial class HomeScreenManager : Behaviour
{
    public SceneObject? MoreGamesNew, ChaseBtnNew, MailBoxBGImage, Go_MultiPlayerUnlocked, Go_DailyChallengeUnlocked;
    public Text? MoreGamesNewText, ChaseBtnNewText, MpUnlockAlertTitleTxt, DcUnlockAlertTitleTxt, MpUnlockPlay, DcUnlockPlay, MpBtnNewText, DcBtnNewText;
    /// <summary>
    /// EnableLuckyWheelNo sets canShowLuckyWheelCount one second after the screen comes up, if
    /// there are spins, and HideScreen clears it; the frame step shows the number only while it is
    /// set. bFetchData lets the race button fetch the leaderboard data once per binding.
    /// </summary>
    public bool canShowLuckyWheelCount, bFetchData;
    public ClipPlayer? ExitAlertAnim;
    public SceneObject? MpBtnNew, DcBtnNew, mailboxBtn, sendLifeBtn, Leaderboard_IconBtn;

    /// <summary>
    /// LeaderBoardTint is one backdrop shared by the leaderboard and the unlock, exit and update
    /// alerts. Closing one of them switches it off, so two of them should not be open together.
    /// </summary>
    public static SceneObject? LeaderBoardAnimOBJ, LeaderBoardTint, ExitAlert;
    public static Text? ExitAlertOk, ExitAlertCancel, ExitAlertDesc;
    public static PMH_GameView? gameViewObj;
    public static SceneObject? DailyChallengeBtn, MissionBtn, MultiplayerBtn;
    public static Text? keyCount, coinCount, lifeCount, luckyWheelCount, dailychallengeText, missionText, shopText, menuText, MultiplayerTxt;
    public static SceneObject? LuckyWheenAnimImg;
    public static RectTransform? heartTransform, luckyWheelTransform, animWheelTransform;
    public static float luckyWheelAnimTimer;
    public static bool bLuckyWheelAnim;
    public static SceneObject? MoreGamesBtn, AllShareBtn, AchievementBtn, LuckyWheelBtn, FreeLivesBtn, LuckyWheelCount;
    public static SceneObject? HandTapObjDailyChal, HandTapObjMission, HandTapObjChase, HandTapObjLuckyWheel, HandTapObjMultiPlayer;
    /// <summary>
    /// 0 means the button is still due a pointing hand, 1 that it is not. They start at 0 after a
    /// reset, and HideScreen sets all five to 1, so these hints belong to the first showing unless
    /// something sets them back to 0.
    /// </summary>
    public static int Notification_DailyChal, Notification_Mission, Notification_Chase, Notification_LuckyWheel, Notification_Multiplayer;
    public static SceneObject? ChaseUnlockedAlert;
    public static Text? ChaseUnlockedTitleText, ChaseUnlockedPlayText;
    public static SceneObject? UpdateAlert;
    /// <summary>
    /// The moment from which HandHints counts its five seconds of waiting. ShowScreen, Hide8Buttons
    /// and Hide3Buttons restart it, and they must use the same clock as Now.
    /// </summary>
    public static double AnimStartTime;
    public static Canvas? cameraCanvas;
    public static SceneObject? OffersNowBtn, OfferbtnHandTap;
    public static Text? OffersNow_EndsInTxt, OffersNow_TimeValTxt;
    static ClipPlayer? leaderBoardAnim, updateAnim;
    /// <summary>The five button hands, kept from the binding so the hint step allocates nothing per frame.</summary>
    static SceneObject?[] allHands = Array.Empty<SceneObject?>();

    /// <summary>
    /// Static fields outlive the component, so a reference left here would still point at objects
    /// of an earlier scene. A new static field of this screen needs a line here as well as one in
    /// BindScreen.
    /// </summary>
    static void ResetScreenStatics()
    {
        LeaderBoardAnimOBJ = LeaderBoardTint = ExitAlert = null;
        ExitAlertOk = ExitAlertCancel = ExitAlertDesc = null;
        gameViewObj = null;
        DailyChallengeBtn = MissionBtn = MultiplayerBtn = null;
        keyCount = coinCount = lifeCount = luckyWheelCount = dailychallengeText = missionText = shopText = menuText = MultiplayerTxt = null;
        LuckyWheenAnimImg = null;
        heartTransform = luckyWheelTransform = animWheelTransform = null;
        luckyWheelAnimTimer = 0f;
        bLuckyWheelAnim = false;
        MoreGamesBtn = AllShareBtn = AchievementBtn = LuckyWheelBtn = FreeLivesBtn = LuckyWheelCount = null;
        HandTapObjDailyChal = HandTapObjMission = HandTapObjChase = HandTapObjLuckyWheel = HandTapObjMultiPlayer = null;
        Notification_DailyChal = Notification_Mission = Notification_Chase = Notification_LuckyWheel = Notification_Multiplayer = 0;
        ChaseUnlockedAlert = null;
        ChaseUnlockedTitleText = ChaseUnlockedPlayText = null;
        UpdateAlert = null;
        AnimStartTime = 0;
        cameraCanvas = null;
        OffersNowBtn = OfferbtnHandTap = null;
        OffersNow_EndsInTxt = OffersNow_TimeValTxt = null;
        leaderBoardAnim = updateAnim = null;
        allHands = Array.Empty<SceneObject?>();
    }

    SceneObject? Child(string name) => FindNamed(Transform, name)?.Object;

    /// <summary>
    /// Searches depth first and returns the first match, without testing the starting transform
    /// itself. A child's whole subtree is searched before its next sibling, so with two objects of
    /// the same name a nested one under the first child wins over a direct second child. Names
    /// looked up through Child should therefore be unique under this screen.
    /// </summary>
    static Transform? FindNamed(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.Name == name) return c;
            var deeper = FindNamed(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    static Text? FirstText(SceneObject? o) => o?.GetComponentInChildren<Text>(true);

    /// <summary>
    /// A name that is not found leaves its field null, and later uses skip that piece instead of
    /// failing. A renamed scene object thus disappears from the logic without an error. Parents
    /// have to be bound before the texts and components that are read from them.
    /// </summary>
    void BindScreen()
    {
        MoreGamesNew = Child("MoreGamesNewIMG"); MoreGamesNewText = FirstText(MoreGamesNew);
        ChaseBtnNew = Child("ChaseNewIMG"); ChaseBtnNewText = FirstText(ChaseBtnNew);
        mailboxBtn = Child("mailbox"); sendLifeBtn = Child("sendLife"); Leaderboard_IconBtn = Child("Leaderboard_Icon");
        MailBoxBGImage = Child("MailBoxBGImage");
        Go_MultiPlayerUnlocked = Child("MultiPlayerUnlockedAlert");
        Go_DailyChallengeUnlocked = Child("DailyChallengeUnlockedAlert");
        // The unlock alerts reuse the names "Title" and "PlayBtn/PlayTxt", so these are looked up
        // from the alert itself. Child would return the first match in the whole screen, whichever
        // alert it belonged to.
        MpUnlockAlertTitleTxt = Go_MultiPlayerUnlocked?.Transform.Find("Title")?.Object.GetComponent<Text>();
        DcUnlockAlertTitleTxt = Go_DailyChallengeUnlocked?.Transform.Find("Title")?.Object.GetComponent<Text>();
        MpUnlockPlay = Go_MultiPlayerUnlocked?.Transform.Find("PlayBtn/PlayTxt")?.Object.GetComponent<Text>();
        DcUnlockPlay = Go_DailyChallengeUnlocked?.Transform.Find("PlayBtn/PlayTxt")?.Object.GetComponent<Text>();
        MpBtnNew = Child("MpNewIMG"); MpBtnNewText = FirstText(MpBtnNew);
        DcBtnNew = Child("DcNewIMG"); DcBtnNewText = FirstText(DcBtnNew);

        LeaderBoardAnimOBJ = Child("LeaderBoardAnimObj");
        leaderBoardAnim = LeaderBoardAnimOBJ?.GetComponent<ClipPlayer>();
        LeaderBoardTint = Child("LeaderBoardTint");
        ExitAlert = Child("ExitAlert");
        ExitAlertAnim = ExitAlert?.GetComponent<ClipPlayer>();
        ExitAlertOk = FirstText(ExitAlert?.Transform.Find("Ok")?.Object);
        ExitAlertCancel = FirstText(ExitAlert?.Transform.Find("Cancel")?.Object);
        ExitAlertDesc = ExitAlert?.Transform.Find("Text")?.Object.GetComponent<Text>();
        gameViewObj = PMH_GameView.inst;
        DailyChallengeBtn = Child("DailyChallengeBtn"); MissionBtn = Child("Missions"); MultiplayerBtn = Child("MultiPlayerBtn");
        keyCount = Child("HS_KeyCount")?.GetComponent<Text>();
        coinCount = Child("HS_CoinCount")?.GetComponent<Text>();
        lifeCount = Child("LifeIcon")?.Transform.Find("LifeCount")?.Object.GetComponent<Text>();
        LuckyWheelCount = Child("LuckyWheelCnt"); luckyWheelCount = FirstText(LuckyWheelCount);
        dailychallengeText = FirstText(DailyChallengeBtn); missionText = FirstText(MissionBtn);
        shopText = FirstText(Child("Shop_Icon")); menuText = FirstText(Child("menu_Icon")); MultiplayerTxt = FirstText(MultiplayerBtn);
        LuckyWheenAnimImg = Child("LuckyWheenAnimImg");
        heartTransform = Child("LifeIcon")?.GetComponent<RectTransform>();
        LuckyWheelBtn = Child("LuckyWheel_Icon");
        luckyWheelTransform = LuckyWheelBtn?.GetComponent<RectTransform>();
        animWheelTransform = LuckyWheenAnimImg?.GetComponent<RectTransform>();
        MoreGamesBtn = Child("MoreGames"); AllShareBtn = Child("AllShare"); AchievementBtn = Child("Achievement");
        FreeLivesBtn = Child("WatchVideo");
        HandTapObjDailyChal = Child("HandTapAnimationDailyChal"); HandTapObjMission = Child("HandTapAnimationMission");
        HandTapObjChase = Child("HandTapAnimationChase"); HandTapObjLuckyWheel = Child("HandTapAnimationLuckyWheel");
        HandTapObjMultiPlayer = Child("HandTapAnimationMultiPlayer");
        ChaseUnlockedAlert = Child("ChaseUnlockedAlert");
        ChaseUnlockedTitleText = ChaseUnlockedAlert?.Transform.Find("Title")?.Object.GetComponent<Text>();
        ChaseUnlockedPlayText = ChaseUnlockedAlert?.Transform.Find("PlayBtn/PlayTxt")?.Object.GetComponent<Text>();
        UpdateAlert = Child("UpdateAlert");
        updateAnim = UpdateAlert?.Transform.Find("UpdateBg")?.Object.GetComponent<ClipPlayer>();
        cameraCanvas = Object.GetComponent<Canvas>();
        OffersNowBtn = Child("OffersNow");
        OffersNow_EndsInTxt = OffersNowBtn?.Transform.Find("OfferEnds")?.Object.GetComponent<Text>();
        OffersNow_TimeValTxt = OffersNowBtn?.Transform.Find("TimeVal")?.Object.GetComponent<Text>();
        OfferbtnHandTap = Child("HandTapAnimationOfferBtn");
        // Copies the five references, so it must come after they are bound. The offer button's
        // hand is not in the array and is handled separately.
        allHands = new[] { HandTapObjDailyChal, HandTapObjMission, HandTapObjChase, HandTapObjLuckyWheel, HandTapObjMultiPlayer };

        bFetchData = canShowLuckyWheelCount = false;
        if (OffersNow_TimeValTxt != null) OffersNow_TimeValTxt.Content = "";
        Child("HeartImg")?.SetActive(false);
        // Alerts, hands and the flying wheel start hidden whatever state the scene stored for
        // them; ShowScreen and the frame step bring up what is due.
        foreach (var o in new[] { LeaderBoardAnimOBJ, LeaderBoardTint, UpdateAlert, ExitAlert, LuckyWheenAnimImg,
                     HandTapObjDailyChal, HandTapObjMission, HandTapObjChase, HandTapObjLuckyWheel, HandTapObjMultiPlayer,
                     ChaseUnlockedAlert, Go_MultiPlayerUnlocked, Go_DailyChallengeUnlocked, OfferbtnHandTap })
            o?.SetActive(false);
        OffersNowBtn?.SetActive(false);
    }

    double Now => World.Clock.TimeExact;

    void ShowScreen()
    {
        var hero = PMH_GameView.pHero;
        if (PMH_GameView.terrianObj != null && !PMH_GameView.terrianObj.ActiveSelf) PMH_GameView.terrianObj.SetActive(true);
        // Must run before ChooseNewBadge and ShowUnlockAlerts: it sets the hero's badge and alert
        // values that both of them read.
        IsThereAnyAlertToDisplay();
        SetText(ChaseBtnNewText, PMH_Constants.New);
        SetText(MpBtnNewText, PMH_Constants.New);
        SetText(DcBtnNewText, PMH_Constants.New);
        SetText(MpUnlockAlertTitleTxt, PMH_Constants.MultiPlayerGameUnlocked);
        SetText(DcUnlockAlertTitleTxt, PMH_Constants.DailyChallengesUnlocked);
        SetText(MpUnlockPlay, PMH_Constants.Play);
        SetText(DcUnlockPlay, PMH_Constants.Play);
        AnimStartTime = Now;
        Hide8Buttons(false);
        if (hero != null) ChooseNewBadge(hero);
        // Comes after ChooseNewBadge, because the more-games badge gives way to whichever of the
        // other three is showing by then.
        MoreGamesBadge(onShow: true);
        HideIfShown(MailBoxBGImage);
        WriteCounters();
        WriteCaptions();
        ShowUnlockAlerts(hero);
        if (luckyWheelCount != null) luckyWheelCount.Enabled = false;
        // The spin count stays off for the first second. HideScreen cancels this call if the
        // screen goes away sooner.
        Invoke(nameof(EnableLuckyWheelNo), 1f);
        SetText(OffersNow_EndsInTxt, PMH_Constants.OfferEndsIn);
        // A hand left from the last showing is taken down at once. HandHints can bring one back
        // after five seconds without a restart of AnimStartTime.
        HideIfShown(HandTapObjDailyChal); HideIfShown(HandTapObjMission); HideIfShown(HandTapObjChase);
        HideIfShown(HandTapObjLuckyWheel); HideIfShown(HandTapObjMultiPlayer);
    }

    void HideScreen()
    {
        // Drops the calls queued with Invoke, such as the delayed spin count, so that they do not
        // fire after the screen has gone.
        CancelInvoke();
        canShowLuckyWheelCount = false;
        // Breaks off a flight in progress and clears its timer; otherwise the next flight would
        // start part of the way along its path.
        if (bLuckyWheelAnim || LuckyWheenAnimImg?.ActiveSelf == true)
        {
            LuckyWheenAnimImg?.SetActive(false);
            bLuckyWheelAnim = false;
            luckyWheelAnimTimer = 0f;
        }
        Notification_DailyChal = Notification_Mission = Notification_Chase = Notification_LuckyWheel = Notification_Multiplayer = 1;
        // ChooseNewBadge picks nothing while one of these is still active, so they are taken down
        // here for the next showing to choose afresh.
        HideIfShown(ChaseBtnNew); HideIfShown(MpBtnNew); HideIfShown(DcBtnNew);
    }

    static void SetText(Text? t, string s)
    {
        if (t != null) t.Content = s;
    }

    /// <summary>At most one "New" badge: the first feature, in unlock order, whose badge is still due.</summary>
    void ChooseNewBadge(PMH_Hero hero)
    {
        // A badge that is already up makes the pick -1, which switches all three off. Otherwise
        // the first one at 0 wins: chase 1, race 0, daily 0 picks 1, the race.
        bool anyShown = ChaseBtnNew?.ActiveSelf == true || MpBtnNew?.ActiveSelf == true || DcBtnNew?.ActiveSelf == true;
        int pick = anyShown ? -1 : BadgeToShow(hero.nChaseNewBadge, hero.nMpNewBadge, hero.nDcNewBadge);
        ChaseBtnNew?.SetActive(pick == 0);
        MpBtnNew?.SetActive(pick == 1);
        DcBtnNew?.SetActive(pick == 2);
    }

    /// <summary>0 chase, 1 race, 2 daily challenges, -1 none: the first badge still at 0.</summary>
    public static int BadgeToShow(int chase, int race, int daily) => chase == 0 ? 0 : race == 0 ? 1 : daily == 0 ? 2 : -1;

    /// <summary>
    /// The more-games badge shows alone. Showing the screen hides it whenever it does not show it
    /// (another badge is up, or it was up already: the next frame brings it back); a frame hides it
    /// only once the flag is off.
    /// </summary>
    void MoreGamesBadge(bool onShow)
    {
        bool show = MoreGamesBadgeShows(PMH_GameView.bNewBadgeInMoreGames, Shown(MoreGamesNew), Shown(ChaseBtnNew), Shown(MpBtnNew), Shown(DcBtnNew));
        if (show)
        {
            SetText(MoreGamesNewText, PMH_Constants.New);
            MoreGamesNew?.SetActive(true);
        }
        else if (onShow || !PMH_GameView.bNewBadgeInMoreGames) HideIfShown(MoreGamesNew);
    }

    /// <summary>
    /// Tells whether to switch the badge on now, not whether it should be visible: a badge already
    /// up gives false. That is why MoreGamesBadge does not hide it in a frame step merely because
    /// this returned false.
    /// </summary>
    public static bool MoreGamesBadgeShows(bool flag, bool moreGames, bool chase, bool race, bool daily) =>
        flag && !moreGames && !chase && !race && !daily;

    static void WriteCounters()
    {
        SetText(keyCount, PMH_Constants.nTotKeysCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(coinCount, PMH_Constants.nTotNoOfCoins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Shows 0 lives while there is no hero or no life calculator yet.
        SetText(lifeCount, (PMH_GameView.pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads the captions afresh on each call, and ShownScreenFrame calls it, so a changed
    /// PMH_Constants text appears with the next frame.
    /// </summary>
    static void WriteCaptions()
    {
        SetText(dailychallengeText, PMH_Constants.ChallengesHomeScreenLableAlone);
        SetText(MultiplayerTxt, PMH_Constants.MultiPlayer);
        SetText(missionText, PMH_Constants.HomeScreen_MissionLableName);
        SetText(chaseText, PMH_Constants.HomeScreen_ChaseLableName);
        SetText(shopText, PMH_Constants.HS_Shop_Name);
        SetText(menuText, PMH_Constants.HS_Menu_Name);
    }

    /// <summary>
    /// The unlock check run as the screen comes up. The chase counts as unlocked only once the
    /// last tutorial level was won (the next level is open), not merely played and quit.
    /// </summary>
    public void IsThereAnyAlertToDisplay()
    {
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        var pref = PMH_Preference.getInstance();
        // Without a map the level counts as 1, which keeps the race (from 8) and the daily
        // challenges (from 11) from coming due.
        int unlocked = PMH_GameView.pMapObj?.getUnlockedLevel() ?? 1;
        switch (UnlockCase(hero.nTutorial, hero.nMissionID, hero.nTutorialLevelCount, PMH_GameView.bDailyChallenge, unlocked,
                    hero.nMpUnlockAlert, hero.nDcUnlockAlert, World.Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas_New)))
        {
            // Setting the tutorial value to 1 keeps this case from coming up again, and an alert
            // value of 0 is what makes ShowUnlockAlerts open the chase alert later in the same
            // ShowScreen. The badge value of 0 makes the chase's "New" badge due too.
            case 1:
                hero.nTutorial = 1;
                pref._Set(PMH_Constants.playerPref_Tutorial, 1);
                PMH_GameView.fChaseLockAlert_StartTime = World.Clock.Time;
                hero.nChaseUnlockAlert = 0;
                pref._Set(PMH_Constants.playerPref_ChaseUnlockAlert, 0);
                hero.nChaseNewBadge = 0;
                pref._Set(PMH_Constants.playerPref_chaseNewBadge, 0);
                pref._SaveAll();
                break;
            // The badge value goes back to 0, so the race's "New" badge is due again. This case
            // does not clear nMpUnlockAlert; the race button and HS_MpUnlockedClose do.
            case 2:
                hero.nMpNewBadge = 0;
                pref._Set(PMH_Constants.playerPref_MultiPlayerNewbadge, 0);
                pref._SaveAll();
                hero.bCanShowMpUnlockAlert = true;
                break;
            case 3:
                hero.nDcNewBadge = 0;
                pref._Set(PMH_Constants.playerPref_DailyChallengeNewbadge, 0);
                pref._SaveAll();
                hero.bCanShowDcUnlockAlert = true;
                break;
        }
    }

    /// <summary>Which unlock is due now: 1 chase, 2 race, 3 daily challenges, 0 none.</summary>
    public static int UnlockCase(int tutorial, int missionID, int tutorialLevels, bool dailyChallenge, int unlocked,
        int mpAlert, int dcAlert, bool dailyListStored)
    {
        // The last mission played was the last tutorial level, won or not.
        if (tutorial == 0 && missionID + 1 == tutorialLevels && !dailyChallenge) return 1;
        // The order decides when several are due: with both alert values at 1, level 12 and no
        // stored list, the result is 2. The daily challenges get their turn once the race's value
        // has gone to 0.
        if (mpAlert == 1 && unlocked >= 8) return 2;
        // A stored daily list rules this case out, whatever the level is.
        if (dcAlert == 1 && unlocked >= 11 && !dailyListStored) return 3;
        return 0;
    }

    /// <summary>
    /// The first branch that applies wins, so a single call opens at most one alert. It relies on
    /// IsThereAnyAlertToDisplay having run just before.
    /// </summary>
    void ShowUnlockAlerts(PMH_Hero? hero)
    {
        if (hero == null) return;
        if (hero.nChaseUnlockAlert == 0 && hero.nTutorial == 1)
        {
            LeaderBoardTint?.SetActive(true);
            SetText(ChaseUnlockedTitleText, PMH_Constants.ChaseUnlock);
            SetText(ChaseUnlockedPlayText, PMH_Constants.Play);
            ChaseUnlockedAlert?.SetActive(true);
            // Marked as shown when it opens, not when it closes, so closing it by the back key
            // needs no further saving.
            hero.nChaseUnlockAlert = 1;
            PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_ChaseUnlockAlert, 1);
            // Shown once: a kill now must not show it again at the next start.
            PMH_Preference.getInstance()._SaveAll();
        }
        else if (hero.bCanShowMpUnlockAlert) { }
        else if (hero.bCanShowDcUnlockAlert)
        {
            LeaderBoardTint?.SetActive(true);
            Go_DailyChallengeUnlocked?.SetActive(true);
        }
        else
        {
            // Nothing is due, so whatever an earlier showing left open is closed along with the
            // backdrop.
            LeaderBoardTint?.SetActive(false);
            ChaseUnlockedAlert?.SetActive(false);
            Go_DailyChallengeUnlocked?.SetActive(false);
            Go_MultiPlayerUnlocked?.SetActive(false);
        }
    }

    /// <summary>
    /// Called by name through Invoke, one second after ShowScreen. With no spins left it returns
    /// before setting canShowLuckyWheelCount, and the frame step then keeps the number off.
    /// </summary>
    public void EnableLuckyWheelNo()
    {
        var hero = PMH_GameView.pHero;
        if (luckyWheelCount == null || hero == null) return;
        if (hero.nLuckyWheel_SpinCount <= 0) { luckyWheelCount.Enabled = false; return; }
        luckyWheelCount.Content = hero.nLuckyWheel_SpinCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        luckyWheelCount.Enabled = true;
        canShowLuckyWheelCount = true;
    }

    /// <summary>Shows or hides the missions, chase, wheel, spin-count and free-lives buttons (and the offer when hiding).</summary>
    public static void Hide8Buttons(bool isHidden)
    {
        MissionBtn?.SetActive(!isHidden);
        ChaseBtn?.SetActive(!isHidden);
        LuckyWheelBtn?.SetActive(!isHidden);
        LuckyWheelCount?.SetActive(!isHidden);
        FreeLivesBtn?.SetActive(!isHidden);
        // Hiding takes the offer down at once, but showing has conditions: an offer type other
        // than -1, a filled countdown text and, for type 8, hasAnyOffers. UpdateOfferBtnTime tests
        // the same things, so change the two together.
        if (isHidden) OffersNowBtn?.SetActive(false);
        else if (PMH_Hero.nSelectedOfferAlertType != -1 && !string.IsNullOrEmpty(OffersNow_TimeValTxt?.Content)
                 && (PMH_Hero.nSelectedOfferAlertType != 8 || StartUpAlerts.hasAnyOffers))
            OffersNowBtn?.SetActive(true);
        // Restarts the wait for the pointing hands. Static callers may come when there is no
        // world, and the time then falls back to 0.
        AnimStartTime = World.CurrentOrNull?.Clock.TimeExact ?? 0;
    }

    /// <summary>
    /// Works like Hide8Buttons for the missions and chase buttons alone, and restarts the hint wait
    /// too.
    /// </summary>
    public static void Hide3Buttons(bool isHidden)
    {
        MissionBtn?.SetActive(!isHidden);
        ChaseBtn?.SetActive(!isHidden);
        AnimStartTime = World.CurrentOrNull?.Clock.TimeExact ?? 0;
    }

    /// <summary>
    /// Sets the flag and shows the image; WheelFlightFrame does the moving and ends the flight. It
    /// counts on the timer being 0, as the end of a flight and HideScreen leave it.
    /// </summary>
    public static void StartLuckyWheelAnim()
    {
        bLuckyWheelAnim = true;
        LuckyWheenAnimImg?.SetActive(true);
    }

    /// <summary>
    /// The order matters: the offer and badge steps come before HandHints, which looks at what is
    /// visible to choose its button.
    /// </summary>
    public void ShownScreenFrame()
    {
        var hero = PMH_GameView.pHero;
        WriteCounters();
        WriteCaptions();
        SetText(ChaseBtnNewText, PMH_Constants.New);
        SetText(MpBtnNewText, PMH_Constants.New);
        SetText(DcBtnNewText, PMH_Constants.New);
        SetText(OffersNow_EndsInTxt, PMH_Constants.OfferEndsIn);
        BackKeyFrame();
        OfferFrame();
        if (luckyWheelCount != null && hero != null)
        {
            // Needs a spin to show and the first second to be over, as EnableLuckyWheelNo signals
            // through the flag.
            if (hero.nLuckyWheel_SpinCount >= 1 && canShowLuckyWheelCount)
            {
                if (!luckyWheelCount.Enabled) { luckyWheelCount.Content = hero.nLuckyWheel_SpinCount.ToString(System.Globalization.CultureInfo.InvariantCulture); luckyWheelCount.Enabled = true; }
            }
            else if (luckyWheelCount.Enabled) luckyWheelCount.Enabled = false;
        }
        HideIfShown(MailBoxBGImage);
        if (hero != null)
        {
            // The chase badge is brought back in a frame step while its value is 0, even if
            // ShowScreen chose none. The race and daily badges are raised only by ChooseNewBadge.
            // Comparing with false also rules out a missing badge, so the call after it cannot
            // meet null.
            if (hero.nChaseNewBadge == 0 && ChaseBtnNew?.ActiveSelf == false) { SetText(ChaseBtnNewText, PMH_Constants.New); ChaseBtnNew.SetActive(true); }
            else if (hero.nChaseNewBadge == 1) HideIfShown(ChaseBtnNew);
        }
        MoreGamesBadge(onShow: false);
        WheelFlightFrame(World.Clock.DeltaTime);
        HandHints(hero);
        // Runs after HandHints, which wants a 0 here before it points at the offer, so a value of
        // 1 delays that hand to a later frame at least.
        if (OffersNowBtn?.ActiveSelf == true && PMH_Hero.nOfferBtnHandTap == 1) PMH_Hero.nOfferBtnHandTap = 0;
    }

    /// <summary>
    /// A missing object counts as not shown.
    /// </summary>
    static bool Shown(SceneObject? o) => o?.ActiveSelf == true;

    /// <summary>A badge counts as shown only when the player can see it: the race button hides its own badge with it.</summary>
    static bool OnScreen(SceneObject? o) => o?.ActiveInHierarchy == true;

    static bool HintBlocked() =>
        Shown(PMH_GameView.EditNickNameCanvas) || Shown(PMH_GameView.StartupAlertCanvas) || Shown(PMH_GameView.SettingsCanvas)
        || Shown(PMH_GameView.NoMoreLivesCanvas) || Shown(PMH_GameView.AskFriendsCanvas) || Shown(PMH_GameView.SendLifeCanvas)
        || Shown(PMH_GameView.NoInternetConnectionAlert) || Shown(PMH_GameView.MailBoxCanvas);

    /// <summary>The pointing hand over the one button the player should try next.</summary>
    void HandHints(PMH_Hero? hero)
    {
        var hands = allHands;
        // While the wait runs, or one of the listed pop-ups is open, all hands are taken down, the
        // offer's included. A pop-up does not restart the wait by itself, so a hand may return as
        // soon as it closes.
        if (hero == null || Now - AnimStartTime < 5.0 || HintBlocked())
        {
            foreach (var h in hands) HideIfShown(h);
            HideIfShown(OfferbtnHandTap);
            return;
        }
        // A race or daily hint is due from a visible badge or from a notification value of 0. The
        // wheel's hint also waits until no wheel is flying.
        int row = HandRow(hero.nMissionNewBadge, hero.nChaseNewBadge, Notification_Mission, Notification_Chase,
            OnScreen(MpBtnNew) || Notification_Multiplayer == 0, OnScreen(DcBtnNew) || Notification_DailyChal == 0,
            !bLuckyWheelAnim && ((hero.nChaseNewBadge == 1 && hero.nMissionNewBadge == 1 && hero.nLuckyWheelHandAnim == 0) || Notification_LuckyWheel == 0),
            PMH_Hero.nOfferBtnHandTap == 0 && Shown(OffersNowBtn) && PMH_Hero.nSelectedOfferAlertType != -1);
        switch (row)
        {
            case 1: Only(HandTapObjMission, hands); break;
            case 2: case 3: Only(HandTapObjChase, hands); break;
            case 4: Only(HandTapObjMultiPlayer, hands); break;
            case 5: Only(HandTapObjDailyChal, hands); break;
            case 6: HideIfShown(HandTapObjDailyChal); HideIfShown(HandTapObjMission); HideIfShown(HandTapObjChase); HideIfShown(HandTapObjMultiPlayer); break;
            // Passing null clears the five button hands; the offer's hand is outside that array
            // and is shown on its own.
            case 7: Only(null, hands); ShowIfHidden(OfferbtnHandTap); break;
        }
    }

    /// <summary>
    /// Takes down the other hands before showing the wanted one, so two button hands do not stand
    /// together. With null it just hides.
    /// </summary>
    static void Only(SceneObject? show, SceneObject?[] hands)
    {
        foreach (var h in hands) if (h != show) HideIfShown(h);
        ShowIfHidden(show);
    }

    /// <summary>The first hint row that applies, 0 when none does.</summary>
    public static int HandRow(int missionBadge, int chaseBadge, int notifMission, int notifChase, bool raceDue, bool dailyDue, bool wheelDue, bool offerDue)
    {
        // The order of the tests is the priority. With both badges and both notification values at
        // 1, no race due and the daily challenges due, the result is 5 even if the wheel and the
        // offer are due as well.
        if (missionBadge == 0 || notifMission == 0) return 1;
        if (chaseBadge == 0 && missionBadge == 1) return 2;
        if (notifChase == 0) return 3;
        if (raceDue) return 4;
        if (dailyDue) return 5;
        if (wheelDue) return 6;
        if (offerDue) return 7;
        return 0;
    }

    /// <summary>
    /// Tells whether something else lies over the home screen. Both the back key and the offer
    /// countdown stop for it, so a canvas added here also freezes the offer label.
    /// </summary>
    static bool BackBlocked() =>
        Shown(PMH_GameView.AllShareAlert) || Shown(PMH_GameView.SettingsCanvas) || Shown(PMH_GameView.EditNickNameCanvas)
        || Shown(PMH_GameView.LeaderBoardCanvasAlert) || Shown(PMH_GameView.NoMoreLivesCanvas) || Shown(PMH_GameView.StartupAlertCanvas)
        || Shown(PMH_GameView.AskFriendsCanvas) || Shown(PMH_GameView.SendLifeCanvas) || Shown(PMH_GameView.MailBoxCanvas)
        || Shown(PMH_GameView.AchievementAlertCanvas) || PMH_GameView.nScreenMode == (int)ScreenModes.Screen_DailyChallenge;

    /// <summary>
    /// Carries the back key's state from one frame to the next, which is why it is a field and not
    /// a local of BackKeyFrame.
    /// </summary>
    BackKeyRelease backKey;

    void BackKeyFrame()
    {
        bool released = backKey.Released(World.Input, World.Clock.FrameCount);
        // A press made while another screen lies over the home screen is that screen's.
        if (BackBlocked()) { backKey.Forget(); return; }
        if (!released) return;
        // One release closes one thing, the first open one in this order, and the exit alert comes
        // up when none of them is open. The false arguments leave out the click sound.
        if (Shown(ChaseUnlockedAlert)) HS_ChaseUnlockedClose();
        else if (Shown(Go_MultiPlayerUnlocked)) HS_MpUnlockedClose();
        else if (Shown(Go_DailyChallengeUnlocked)) HS_DcUnlockedClose();
        else if (Shown(PMH_GameView.NoInternetConnectionAlert)) PMH_GameView.inst?.HS_CloseNoInternetAlert();
        else if (Shown(LeaderBoardAnimOBJ)) HS_LeaderBoardClose(false);
        else if (Shown(PMH_GameView.MoreGamesCanvas)) MoreGamesClose(false);
        else if (Shown(ExitAlert)) { if (ExitAlertAnim?.IsPlaying() != true) HS_ExitAlert_Cancel(false); }
        else if (Shown(UpdateAlert)) HS_UpdateAlertClose(false);
        else HS_ExitAlert();
    }

    static int BackMethod() => PMH_GameView.FireBaseGetIntValue("back_method");

    static void AdAndClick()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);
    }

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    /// <summary>
    /// Stores the shown mark once more. When ShowUnlockAlerts opened the alert the mark is already
    /// 1, so this changes nothing in that case.
    /// </summary>
    public void HS_ChaseUnlockedPlay()
    {
        AdAndClick();
        LeaderBoardTint?.SetActive(false);
        ChaseUnlockedAlert?.SetActive(false);
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        hero.nChaseUnlockAlert = 1;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_ChaseUnlockAlert, 1);
        PMH_Preference.getInstance()._SaveAll();
    }

    public void HS_ChaseUnlockedClose()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        LeaderBoardTint?.SetActive(false);
        ChaseUnlockedAlert?.SetActive(false);
    }

    /// <summary>
    /// The alert is closed before the hero is looked up, so it goes away even without one. Clearing
    /// nMpUnlockAlert stops UnlockCase from returning 2 again.
    /// </summary>
    public void HS_MpUnlockedClose()
    {
        AdAndClick();
        LeaderBoardTint?.SetActive(false);
        Go_MultiPlayerUnlocked?.SetActive(false);
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        hero.nMpUnlockAlert = 0;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_MultiPlayerLockAlert, 0);
        hero.bCanShowMpUnlockAlert = false;
    }

    /// <summary>
    /// Both values have to go: nDcUnlockAlert would make UnlockCase return 3 again, and
    /// bCanShowDcUnlockAlert would make ShowUnlockAlerts reopen the alert at the next showing.
    /// </summary>
    public void HS_DcUnlockedClose()
    {
        AdAndClick();
        LeaderBoardTint?.SetActive(false);
        Go_DailyChallengeUnlocked?.SetActive(false);
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        hero.bCanShowDcUnlockAlert = false;
        hero.nDcUnlockAlert = 0;
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_DailyChallengeUnlockAlert, 0);
        pref._SaveAll();
    }

    public void HS_LeaderBoard()
    {
        AdAndClick();
        LeaderBoardAnimOBJ?.SetActive(true);
        LeaderBoardTint?.SetActive(true);
    }

    public void HS_LeaderBoardClose(bool sound)
    {
        HuaweiManager.Instance?.ShowInterstitial();
        if (!Shown(LeaderBoardAnimOBJ)) return;
        if (sound) Click();
        leaderBoardAnim?.Play("BobbleReverseEffect");
        // The object has to stay active while its closing clip plays, so the real hiding is put
        // off by one second.
        Invoke(nameof(ForceCloseLeaderBoard), 1f);
    }

    public void ForceCloseLeaderBoard()
    {
        LeaderBoardAnimOBJ?.SetActive(false);
        LeaderBoardTint?.SetActive(false);
    }

    /// <summary>
    /// Has no closing clip, so unlike the leaderboard it hides its canvas at once.
    /// </summary>
    public void MoreGamesClose(bool sound)
    {
        HuaweiManager.Instance?.ShowInterstitial();
        if (sound) Click();
        PMH_GameView.bHS_moregames = false;
        PMH_GameView.MoreGamesCanvas?.SetActive(false);
    }

    /// <summary>The exit alert opens with "back_method" 1 or more; only 1 lets its OK end the game.</summary>
    public void HS_ExitAlert()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        // An alert that is already open is left alone, and a "back_method" below 1 returns before
        // the backdrop is touched.
        if (Shown(ExitAlert) || BackMethod() < 1) return;
        SetText(ExitAlertDesc, PMH_Constants.AreYouLeave);
        SetText(ExitAlertOk, PMH_Constants.OK);
        SetText(ExitAlertCancel, PMH_Constants.Cancel);
        LeaderBoardTint?.SetActive(true);
        ExitAlert?.SetActive(true);
    }

    public void HS_ExitAlert_Cancel(bool sound)
    {
        HuaweiManager.Instance?.ShowInterstitial();
        if (sound) Click();
        // The alert stays active for a second while the clip runs. BackKeyFrame checks IsPlaying
        // for that reason: another press then does not start the closing over.
        ExitAlertAnim?.Play("AlertDisappearToBottom");
        Invoke(nameof(CloseExitAlert), 1f);
    }

    public void CloseExitAlert()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        LeaderBoardTint?.SetActive(false);
        ExitAlert?.SetActive(false);
    }

    public void HS_ExitAlert_OK()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        if (BackMethod() == 1) World.App.Quit();
    }

    public void HS_Update()
    {
        Click();
        // Cleared before the link opens, in the same way as GamesService clears it before its
        // login.
        if (PMH_GameView.pHero != null) PMH_GameView.pHero.bCanShowAdOnForeGround = false;
        World.App.OpenUrl(StoreLink);
    }

    public const string StoreLink = PMH_RateIt.StoreLinkPrefix + PMH_RateIt.AndroidPackageId;

    public void HS_UpdateAlertClose(bool sound)
    {
        if (sound) Click();
        updateAnim?.Play("AlertDisappearToRight");
        // Follows the same pattern as the other closings: the clip plays first, and
        // UpdateAlertClose hides the alert and the backdrop a second later.
        Invoke(nameof(UpdateAlertClose), 1f);
    }

    public void UpdateAlertClose()
    {
        LeaderBoardTint?.SetActive(false);
        UpdateAlert?.SetActive(false);
    }
}
