using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The controller's creation: it is attached to the hero's object inside the hero's second start
/// stage and builds the object graph that every subsystem reads through these class-wide fields.
/// </summary>
public partial class PMH_GameView
{
    // ---- object graph ------------------------------------------------------------------------
    public static MapAPI? pMapObj;
    public static PMH_LeaderboardAchievements? pLeaderBoard;
    public static PMH_RateIt? pRateit;
    public static PMH_LuckyWheel? pLuckyWheel;
    public static StartUpAlerts? pStartUpAlert;
    public static PMH_CollectionAnim? pCollectionAnim;
    public static MP_ScoreManager scoreManger = new();
    public static SceneObject? terrianObj;
    public static SceneObject? MP_coinParent;
    // The three-dimensional menu characters, filled by their builder; empty until it has run.
    public static SceneObject? pOnGUI_3dObj_Camera, heroSelection_onGUICam;
    public static SceneObject?[] pOnGui_3dObj_Hero = Array.Empty<SceneObject?>();
    public static SceneObject?[] characters_List = Array.Empty<SceneObject?>();
    public static Camera? HS_selectionCamera;
    public static bool is3dObjNeeded;

    // ---- in-run display values the creation sets ---------------------------------------------------
    public static float nHealth_hero = 1f, nHelath_Enemy = 1f;
    public static float fDirMapDist = 0.2f;
    public static double nCountDownNum = 3;
    public static int nArrowAnimType = -1;
    public static List<PMH_DisplayProperties> pPmhDispProp = new();
    public static string pFps = "60", pSpdParams = "null";
    public static string sAlertText = " Time's Up ";
    public static bool bOutOfEnergyTextAlert;
    public static float fOutOfEnergyTextAlert_StrtTime;
    public static bool bBringBackAlert, bBringBackAlert_Alpha, bBringBackDemoTapToContinueAlert;
    public static float fBringBack_Alert_TotTime = 1.5f, fBringBack_Alert_Alpha_StartTime;
    public static bool bChaseLockedAlert;
    public static float fChaseLockAlert_StartTime;
    public static bool bSuriviveRewardedVideoAvailable = true;
    public static int nMC_ScrollType;
    public static Action<int, int, int, int>? pMissionLevelComplitedInfo;
    public static Action<int>? CallGetScoreFunction_Action;
    public static Action? pGetCompleted;
    /// <summary>Length and start of the running music clip; 9999 in the start marks a requested next track.</summary>
    public static float audioclipLength, audioclipstartTime;

    // ---- run and meta-game flags ----------------------------------------------------------------
    public static bool bDailyChallenge;
    public static int nDailyChallengeCount;
    public static int nDailyChallengeCurIndex = -1;
    public static bool bLuckyWheel, bLuckywheelAddingAnimEnabled;
    public static bool bCanShowAdd;
    public static bool bUpdateInterval;

    // ---- pop-up and alert flags ---------------------------------------------------------------
    public static bool bExitAlert, bNoMoreLiveAlert, bNoInternetAlert, bInappAlert, bGameUpdateAlert, bUpdateAlertOnce;
    public static bool bIsShowGPluseLoginAlert, bAchievementAlert, bRestoreEnabled, bShowMissionTapToContinue;
    public static int nAlertWin;

    // ---- player identity ------------------------------------------------------------------------
    public static string kNickNameAvailable = "knicknameavailable";
    public static string kGetNickName = "kgetnickname";
    public static string strNickName = "";
    public static bool bShowNickName;
    public static string strDeviceID = "";

    // ---- multiplayer result flags the creation clears -----------------------------------------------
    public static float fDecreaseCoinTime, fDecreaseCoinTotTime;
    public static bool bMP_ExitAlertClicked, bMP_GameOverFinishedBtnClick, bGameOverPlayerListAnim, bSetActivePlayerPre, bPlayerMoveGOverAnim;
    public static int nReduceCoin, nTotalCoin;
    public static bool bNetWorkConnection;
    public static int nMP_ModeGameType = -1;
    /// <summary>The stored best league points ("getworldchamppoint").</summary>
    public static int nGetMaxStagePointCheck;

    // ---- animators, feeds, pictures and score-list timing ------------------------------------------
    public static PMH_Animator? pAnim_MissionCompleted_star1, pAnim_MissionCompleted_star2, pAnim_MissionCompleted_star3;
    public static PMH_Animator? pAnim_postalert, pAnim_feedinvite, pAnim_permission;
    public static Dictionary<string, Texture> userProfilePicDict = new();
    public static List<string> taggableFriendsString = new();
    public static Texture?[] tex = new Texture?[6];
    public static bool[] feedElementLoading = new bool[6];
    public static float fGcCollectStrtTime;
    public static float fLeaderBoard_Chase_LastUpdatedTime, fLeaderBoard_Mission_LastUpdatedTime;
    public static bool bCanGetScoreFrmInternet;
    public static long timeTorRefreshFBlistDict;

    // ---- screen rectangles of the pick-up animations -----------------------------------------------
    public static Rect rect_Game_ChaseHeader, rect_HeroHealthBar, rect_BB_DirMapEnemy;
    public static Rect[] rect_MultipleCollectionItemImg = new Rect[6];

    // ---- per controller ---------------------------------------------------------------------------
    public string sAndInterID = "ca-app-pub-streetchase/android-interstitial";
    public string sIOSInterID = "ca-app-pub-streetchase/ios-interstitial";
    public string sAndRewardID = "ca-app-pub-streetchase/android-rewarded";
    public string sIOSRewardID = "ca-app-pub-streetchase/ios-rewarded";
    public int nReqLimitLifeCount = 25;
    public bool bFirstMissionFbAlert, bForcePostScoreInFbFirstLogin;

    /// <summary>Takes nothing and does nothing; the hero calls it right after attaching the controller.</summary>
    public void _Start() { }

    /// <summary>The platform code the internet checks compare with 2; always 0.</summary>
    public static int nGetCurrentPlatform() => 0;

    /// <summary>The creation handler: builds the object graph, in this order.</summary>
    protected override void OnCreate()
    {
        PMH_Hero.StartUpTrace.Add("controller: begin");
        var pref = PMH_Preference.getInstance();
        string version = World.App.AppVersion;

        difficultyLevels = new List<int>();
        difficultyFactor = new List<int>();
        FirebaseDefaults = new Dictionary<string, object>();
        bUpdateAlertOnce = false;
        sShareLink = InstallLink;
        SetMultiplayerStartTexts(version);
        inst = this;
        nMP_FreeTrialcount = 3;

        PMH_Hero.StartUpTrace.Add("controller: multiplayer manager");
        pMultiplayerManager = new PMH_MultiplayerManager();
        pHero = World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_Hero>();
        bRestoreEnabled = false;
        RestoreNickName();

        PMH_Hero.StartUpTrace.Add("controller: canvases");
        try
        {
            InstantiateCanvasPrefabs();
        }
        catch (Exception e) when (e is InvalidOperationException or ResourceFormatException)
        {
            // Every screen relies on these canvases: without one (missing or damaged) the game cannot
            // be played, so start-up stops here instead of going on with a half-made object graph.
            PMH_Hero.FailStartUp(e.Message);
            throw;
        }

        // Found first: applying the remote configuration reads the character offers into it, and the
        // menu prices them from there whether or not a start-up alert ever shows.
        pStartUpAlert = World.FindComponents<StartUpAlerts>(includeInactive: true).FirstOrDefault();
        PMH_Hero.StartUpTrace.Add("controller: remote configuration");
        try
        {
            SetFireBaseValues();
        }
        catch (Exception e)
        {
            Log.Warning("Remote configuration set-up failed, start-up goes on: " + e.Message);
        }

        fDecreaseCoinTime = fDecreaseCoinTotTime = 0;
        bMP_ExitAlertClicked = bMP_GameOverFinishedBtnClick = bGameOverPlayerListAnim = bSetActivePlayerPre = bPlayerMoveGOverAnim = false;
        nReduceCoin = nTotalCoin = 0;
        bNetWorkConnection = false;
        pCollectionAnim = pMultiplayerManager.MP_Leaderboard_canvas?.GetComponentInChildren<PMH_CollectionAnim>(includeInactive: true);
        pPmh_Textures = new PMH_Textures();

        MP_coinParent = new SceneObject("parentCanvas");
        MP_coinParent.Transform.Position = Vector3.Zero;
        MP_coinParent.AddComponent<RectTransform>();
        var coinCanvas = MP_coinParent.AddComponent<Canvas>();
        coinCanvas.RenderMode = CanvasRenderMode.Overlay;
        coinCanvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        coinCanvas.ReferenceResolution = new Vector2(320, 480);
        coinCanvas.MatchWidthOrHeight = 0.5f;

        bUpdateInterval = false;
        userProfilePicDict = new Dictionary<string, Texture>();

        PMH_Hero.StartUpTrace.Add("controller: advertisements");
        pAds = new PMH_AdManager();
        pAds.initInterAdIDs(sIOSInterID, sAndInterID);
        pAds.initRewardAdIDs(sIOSRewardID, sAndRewardID);
        pAds.setRewardedVideoAdDelegate(delegateRewardedVideoAd, delegateRewardedVideoAd_CloseBut);
        pAds.delegateAdView = delegateAdView;

        formFrndChase = new HttpForm();
        formFrndMission = new HttpForm();
        formTopWithMeChase = new HttpForm();
        formTopWithMeMission = new HttpForm();

        for (int i = 0; i < PMH_Constants.AIPlayer_FacePicx.Length; i++)
            PMH_Constants.AIPlayer_FacePicx[i] = PMH_Constants.Path_AIPlayerFace + DecimalText(i);
        for (int i = 0; i < PMH_Constants.Hero_FacePicx.Length; i++)
            PMH_Constants.Hero_FacePicx[i] = PMH_Constants.Path_HeroFace + DecimalText(PMH_Hero.charDisplayMapping(i));

        loadAllCollectionImages();
        Instantiate_3DGUIcharacters();

        PMH_Hero.StartUpTrace.Add("controller: screen mode none");
        setScreenMode((int)ScreenModes.Screen_None);

        pAnim_MissionCompleted_star1 = new PMH_Animator();
        pAnim_MissionCompleted_star2 = new PMH_Animator();
        pAnim_MissionCompleted_star3 = new PMH_Animator();

        strDeviceID = getDeviceID();
        bShowNickName = false;
        RestoreNickName();
        bRestoreEnabled = false;
        bSuriviveRewardedVideoAvailable = true;
        bNoMoreLiveAlert = false;

        ComputeScreenRects();
        nHealth_hero = nHelath_Enemy = 1;
        fDirMapDist = 0.2f;
        nCountDownNum = 3;
        pFps = "60";
        pSpdParams = "null";
        nMC_ScrollType = 0;
        pPmhDispProp = new List<PMH_DisplayProperties>();
        nArrowAnimType = -1;
        bChaseLockedAlert = false;
        fChaseLockAlert_StartTime = 0;
        sAlertText = " Time's Up ";
        bOutOfEnergyTextAlert = false;
        fOutOfEnergyTextAlert_StrtTime = 0;
        bBringBackAlert = bBringBackAlert_Alpha = false;
        fBringBack_Alert_TotTime = 1.5f;
        bNoInternetAlert = false;

        taggableFriendsString = new List<string>();
        tex = new Texture?[6];
        for (int i = 0; i < 5; i++) tex[i] = new Texture { Name = "feed" + DecimalText(i), Width = 1, Height = 1 };
        feedElementLoading = new[] { false, false, false, false, false, true };
        pAnim_postalert = new PMH_Animator();
        pAnim_feedinvite = new PMH_Animator();
        pAnim_permission = new PMH_Animator();
        bShowMissionTapToContinue = false;

        PMH_Hero.StartUpTrace.Add("controller: map model");
        pMapObj = new MapAPI();

        pLeaderBoard = PMH_LeaderboardAchievements.getInstance();
        pLeaderBoard.pFetchDataCompleted = Leaderboard_FetchData_Completed;
        pLeaderBoard.isGpluseSigninChecking();
        bIsShowGPluseLoginAlert = false;
        bInappAlert = false;
        nAlertWin = 0;

        fGcCollectStrtTime = World.Clock.Time;

        LoadRewardedVideoTimes(pref);
        LoadMoreGamesState(pref);

        PMH_Hero.StartUpTrace.Add("controller: rate prompt");
        pRateit = new PMH_RateIt();
        pMissionLevelComplitedInfo = gameMissionsLeveUpItems;
        CallGetScoreFunction_Action = callGetScoreFunction;
        setSocialShareValues();
        feedShareTime = (long)pref._Get(PMH_Constants.playerPref_feedLastShareTime, 0f);

        fLeaderBoard_Chase_LastUpdatedTime = fLeaderBoard_Mission_LastUpdatedTime = 0;
        bCanGetScoreFrmInternet = false;
        timeTorRefreshFBlistDict = currentTimeSecs();
        bFirstMissionFbAlert = bForcePostScoreInFbFirstLogin = false;

        PMH_Hero.StartUpTrace.Add("controller: lucky wheel");
        pLuckyWheel = World.Find("Wheel")?.GetComponent<PMH_LuckyWheel>();
        if (pLuckyWheel == null) Log.Warning("PMH_GameView: the scene object \"Wheel\" has no lucky wheel");
        pLuckyWheel?._InititalSetup();
        LuckyWheel_Setup(false);
        pAnim_NoSpin = new PMH_Animator();

        bDailyChallenge = false;
        fCoinWatchVideoPrevVal = 0;
        nDailyChallengeCount = 0;
        nDailyChallengeCurIndex = -1;
        shareMsg = PMH_Constants.AwesomeGameLetsPlay;

        terrianObj = World.Find(PMH_PathInfo.TERRAIN_NAME);
        if (terrianObj == null) Log.Warning("PMH_GameView: the scene has no \"Terrian\"");
        nGetMaxStagePointCheck = World.Settings.GetInt("getworldchamppoint", 0);
#if DEBUG
        if (GameWorldOptions.TesterPanels) PlaceTesterPanels();
#endif
        BankUnbankedResult();
        PMH_Hero.StartUpTrace.Add("controller: end");
        HostReport.Line("startup", "controller ready");
    }

    /// <summary>The saved nick name, when the flag says one was entered and the plain value exists.</summary>
    void RestoreNickName()
    {
        if (PMH_Preference.getInstance()._Get(kNickNameAvailable, 0) == 1 && World.Settings.HasKey(kGetNickName))
            strNickName = World.Settings.GetString(kGetNickName, strNickName);
    }

    void LoadRewardedVideoTimes(PMH_Preference pref)
    {
        string key = PMH_Constants.playerPref_rewardedTimeInterVal;
        if (pref._isKey_AlreadyPresent(key))
        {
            PMH_Constants.REWARD_VIDEO_TOTAL_TIME = pref._Get(key, PMH_Constants.REWARD_VIDEO_TOTAL_TIME);
            dRewardedVideoLastShowTimeIntervelMin = PMH_Constants.REWARD_VIDEO_TOTAL_TIME;
        }
        else
        {
            dRewardedVideoLastShowTimeIntervelMin = PMH_Constants.REWARD_VIDEO_TOTAL_TIME;
            pref._Set(key, PMH_Constants.REWARD_VIDEO_TOTAL_TIME);
        }
        dRewardedVideoLastShowIntervelSec = ReadOrCreate(pref, PMH_Constants.playerPref_RewardedVideoLastShow);
        dRewardedVideoLastShowIntervelSecShop = ReadOrCreate(pref, PMH_Constants.playerPref_RewardedVideoLastShow_Shop);

        static int ReadOrCreate(PMH_Preference pref, string key)
        {
            if (pref._isKey_AlreadyPresent(key)) return pref._Get(key, 0);
            pref._Set(key, 0);
            return 0;
        }
    }

    void LoadMoreGamesState(PMH_Preference pref)
    {
        bNewBadgeInMoreGames = pref._Get(PMH_Constants.playerPref_isNewBadgeMoreGamesHomeScreenShown, 1) == 0
            || canEnable_NewBadge_in_MoreGames_HomeScreen();
        string key = PMH_Constants.playerPref_MoregamesLastShow;
        if (pref._isKey_AlreadyPresent(key)) dMoregamesLastShownIntervalTimeSec = pref._Get(key, (float)currentTimeSecs());
        else
        {
            dMoregamesLastShownIntervalTimeSec = currentTimeSecs();
            pref._Set(key, (float)dMoregamesLastShownIntervalTimeSec);
        }
        didClickMoreGames = pref._Get(PMH_Constants.playerPref_didClickMoreGames, 0);
        getMoreGamesIntervalinFreeTab();
        bMoreGameEnableInPurchaseWindow = canEnableMoreGamesButtonInPurchaseWindow();
    }

    void ComputeScreenRects()
    {
        static float X(float v) => PMH_UIcommonFunc.ScaleX(v);
        static float Y(float v) => PMH_UIcommonFunc.ScaleY(v);
        rect_Game_ChaseHeader = new Rect(X(0), Y(0), X(320), Y(42));
        rect_HeroHealthBar = new Rect(X(0), rect_Game_ChaseHeader.Y + Y(10), X(112), Y(13));
        var items = new Rect[6];
        items[0] = new Rect(80, 0, 52, 52);
        items[1] = items[0] with { X = X(15) };
        items[2] = items[0] with { X = X(185) };
        items[3] = new Rect(X(0), items[0].Y, X(50), Y(42));
        items[4] = items[3] with { X = X(163) - items[3].Width - items[3].X };
        items[5] = items[3] with { X = X(275) - items[3].Width - items[3].X };
        rect_MultipleCollectionItemImg = items;
        rect_BB_DirMapEnemy = new Rect(X(20), Y(0), X(10), Y(10));
    }

    /// <summary>A leaderboard load has completed: the race screens refresh what they show of it.</summary>
    public void Leaderboard_FetchData_Completed()
    {
        MP_LeaderboardCanvasScript.CacheOwnRank();
        pMultiplayerManager?.pMP_LeaderboardScript?.YourRankData();
        var result = pMultiplayerManager?.MP_GameOver_canvas;
        if (result != null) result.SendMessage("LeaderBoardAssigningDatas", null, warnIfMissing: false);
    }

    /// <summary>The picture paths of the collection and bring-back items.</summary>
    public static void loadAllCollectionImages()
    {
        var kinds = Enum.GetValues<CollectionItemTypes>();
        PMH_Constants.collectionItemsImg = kinds.Select(k => PMH_Constants.Path_CollectionItemsImages + DecimalText((int)k)).ToArray();
        int[] pictureOf = { 4, 5, 3, 2, 6, 7, 8 };
        PMH_Constants.BringBackItemsImg = pictureOf.Select(i => PMH_Constants.collectionItemsImg[i]).ToArray();
        var heroPictures = pHero?.CanvasBringBack ?? Array.Empty<Image>();
        PMH_Constants.CanvasBringBack = heroPictures.Take(Enum.GetValues<BringBackItems>().Length).ToArray();
    }

    /// <summary>Closes what the controller keeps open for the app's life when the scene ends.</summary>
    protected override void OnDestroyed()
    {
        if (inst != this) return;
        pMapObj?.Close();
    }

    static string DecimalText(int n) => n.ToString(CultureInfo.InvariantCulture);

    // A holder of its own, so this partial file's reset does not clash with the controller's other parts.
    static class ControllerCreationStatics
    {
        internal static void ResetStatics()
        {
            inst = null;
            pHero = null;
            pMultiplayerManager = null;
            pMapObj = null;
            pLeaderBoard = null;
            pRateit = null;
            pLuckyWheel = null;
            pStartUpAlert = null;
            pCollectionAnim = null;
            scoreManger = new MP_ScoreManager();
            terrianObj = null;
            MP_coinParent = null;
            pOnGUI_3dObj_Camera = heroSelection_onGUICam = null;
            pOnGui_3dObj_Hero = Array.Empty<SceneObject?>();
            characters_List = Array.Empty<SceneObject?>();
            HS_selectionCamera = null;
            is3dObjNeeded = false;
            nHealth_hero = nHelath_Enemy = 1f;
            fDirMapDist = 0.2f;
            nCountDownNum = 3;
            nArrowAnimType = -1;
            pPmhDispProp = new List<PMH_DisplayProperties>();
            pFps = "60";
            pSpdParams = "null";
            sAlertText = " Time's Up ";
            ResetEnergyAlert();
            bOutOfEnergyTextAlert = false;
            fOutOfEnergyTextAlert_StrtTime = 0;
            bBringBackAlert = bBringBackAlert_Alpha = bBringBackDemoTapToContinueAlert = false;
            fBringBack_Alert_TotTime = 1.5f;
            fBringBack_Alert_Alpha_StartTime = 0;
            bChaseLockedAlert = false;
            fChaseLockAlert_StartTime = 0;
            bSuriviveRewardedVideoAvailable = true;
            nMC_ScrollType = 0;
            pMissionLevelComplitedInfo = null;
            CallGetScoreFunction_Action = null;
            pGetCompleted = null;
            audioclipLength = audioclipstartTime = 0;
            bDailyChallenge = false;
            nDailyChallengeCount = 0;
            nDailyChallengeCurIndex = -1;
            bLuckyWheel = bLuckywheelAddingAnimEnabled = false;
            bCanShowAdd = false;
            bUpdateInterval = false;
            bExitAlert = bNoMoreLiveAlert = bNoInternetAlert = bInappAlert = bGameUpdateAlert = bUpdateAlertOnce = false;
            bIsShowGPluseLoginAlert = bAchievementAlert = bRestoreEnabled = bShowMissionTapToContinue = false;
            nAlertWin = 0;
            kNickNameAvailable = "knicknameavailable";
            kGetNickName = "kgetnickname";
            strNickName = "";
            bShowNickName = false;
            strDeviceID = "";
            fDecreaseCoinTime = fDecreaseCoinTotTime = 0;
            bMP_ExitAlertClicked = bMP_GameOverFinishedBtnClick = bGameOverPlayerListAnim = bSetActivePlayerPre = bPlayerMoveGOverAnim = false;
            nReduceCoin = nTotalCoin = 0;
            bNetWorkConnection = false;
            nMP_ModeGameType = -1;
            nGetMaxStagePointCheck = 0;
            pAnim_MissionCompleted_star1 = pAnim_MissionCompleted_star2 = pAnim_MissionCompleted_star3 = null;
            pAnim_postalert = pAnim_feedinvite = pAnim_permission = null;
            userProfilePicDict = new Dictionary<string, Texture>();
            taggableFriendsString = new List<string>();
            tex = new Texture?[6];
            feedElementLoading = new bool[6];
            fGcCollectStrtTime = 0;
            fLeaderBoard_Chase_LastUpdatedTime = fLeaderBoard_Mission_LastUpdatedTime = 0;
            bCanGetScoreFrmInternet = false;
            timeTorRefreshFBlistDict = 0;
            rect_Game_ChaseHeader = rect_HeroHealthBar = rect_BB_DirMapEnemy = default;
            rect_MultipleCollectionItemImg = new Rect[6];
        }
    }
}
