/*
 * Stages the end-of-run screen from state held elsewhere: the static screen mode tells a win from
 * a loss, and the hero supplies stars, scores and the level record. OnCreate binds the canvas
 * children to static fields and turns the optional ones off, so it has to run before any showing.
 * OnEnabled then picks captions, buttons and coin box for this result and starts the star chain,
 * whose steps follow one another through delayed invokes. OnFrame deals with the back key, then
 * moves the coin reward and the score count-up on and refreshes the labels.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The mission result screen, won or lost: the stars one after another, the score counting up, the
/// wallet with the run's coins and the coin-doubling video, and home, next, retry and skip. Its
/// score-list area stays hidden: no score list is ever filled in this game.
/// </summary>
public partial class MissionEndManager : Behaviour
{
    /// <summary>Whether the result screen shows the coin icon.</summary>
    public static bool showCoinIcon;

    public static PMH_GameView? gameViewOBJ;
    public static SceneObject? Star1, Star2, Star3, GreyThreeStars;
    public static ClipPlayer? Star1Anim, Star2Anim, Star3Anim;
    public static Text? Msn_MissionFailed, Msn_MissionScoreNumber, Msn_TotalScore, Msn_TotalScoreTxt;
    public static Text? Msn_KeyCount, Msn_LifeCount, Msn_CoinCount, Msn_WatchVideoCoinCnt;
    public static SceneObject? Msn_CoinCntImg, Msn_WatchVideoCoinCntImg;
    public static Image? Msn_HomeBtn, Msn_RetryBtn, Msn_NextBtn;
    public static RectTransform? Msn_HomeBtnPosition, Msn_RetryBtnPosition;
    public static SceneObject? Msn_SkipBtn, InviteNReward;
    public static Text? SkipBtnTxt, InviteFrdsRewardTxt;
    public static float scoreCalcTime;

    // The score-list area.
    public static SceneObject? LB_Frnds, LB_World, Msn_LB_Dots, Msn_FConnectBtn, Msn_FInviteBtn, Msn_LB_RetryBtn;
    public static Text? F_FriendsTxt, F_WorldTxt, W_FriendsTxt, W_WorldTxt, Msn_ConnectionTxt, Msn_LoadingTxt;
    public static readonly SceneObject?[] Msn_LB_List = new SceneObject?[4];
    public static readonly Text?[] Msn_LB_ListName = new Text?[4], Msn_LB_ListRank = new Text?[4], Msn_LB_ListScore = new Text?[4];
    public static readonly SceneObject?[] Msn_LB_DotList = new SceneObject?[5];

    /// <summary>The no-lives pop-up, taken the first time the screen shows.</summary>
    public NoMoreLives? NoMoreLivesOBJ;

    /// <summary>
    /// Set by OnEnabled only after its two early returns, so an enable with no result to show does
    /// not use up the first showing.
    /// </summary>
    bool firstShowingDone;
    // Last numbers written, so the labels are only rewritten when they change.
    int shownKeys = int.MinValue, shownLives = int.MinValue, shownCoins = int.MinValue, shownTotal = int.MinValue, shownScore = int.MinValue;

    /// <summary>Seconds between one star and the next.</summary>
    public const float StarInterval = 0.4f;
    /// <summary>Seconds the score takes to count up.</summary>
    public const float ScoreCountSeconds = 1f;
    /// <summary>Coins a skip of the level costs.</summary>
    public const int SkipPrice = 1000;
    /// <summary>Retries of the newest level after which skipping it is offered.</summary>
    public const int SkipAfterRetries = 4;
    /// <summary>The button anchors of the result's layout (fractions of the canvas, from the bottom left).</summary>
    public static readonly Vector2 LowerLeftAnchor = new(0.08437501f, 0.05766668f), UpperLeftAnchor = new(0.08437501f, 0.1536667f);

    /// <summary>
    /// The bound objects sit in static fields and would otherwise outlive the canvas they were
    /// found on. The readonly arrays cannot be replaced, so they are emptied in place. After this
    /// the methods below find null and pass over the missing parts until OnCreate binds again.
    /// </summary>
    internal static void ResetStatics()
    {
        showCoinIcon = false;
        gameViewOBJ = null;
        Star1 = Star2 = Star3 = GreyThreeStars = null;
        Star1Anim = Star2Anim = Star3Anim = null;
        Msn_MissionFailed = Msn_MissionScoreNumber = Msn_TotalScore = Msn_TotalScoreTxt = null;
        Msn_KeyCount = Msn_LifeCount = Msn_CoinCount = Msn_WatchVideoCoinCnt = null;
        Msn_CoinCntImg = Msn_WatchVideoCoinCntImg = null;
        Msn_HomeBtn = Msn_RetryBtn = Msn_NextBtn = null;
        Msn_HomeBtnPosition = Msn_RetryBtnPosition = null;
        Msn_SkipBtn = InviteNReward = null;
        SkipBtnTxt = InviteFrdsRewardTxt = null;
        scoreCalcTime = 0f;
        LB_Frnds = LB_World = Msn_LB_Dots = Msn_FConnectBtn = Msn_FInviteBtn = Msn_LB_RetryBtn = null;
        F_FriendsTxt = F_WorldTxt = W_FriendsTxt = W_WorldTxt = Msn_ConnectionTxt = Msn_LoadingTxt = null;
        Array.Clear(Msn_LB_List); Array.Clear(Msn_LB_ListName); Array.Clear(Msn_LB_ListRank); Array.Clear(Msn_LB_ListScore);
        Array.Clear(Msn_LB_DotList);
    }

    /// <summary>
    /// A missing child stops the set-up with its path in the message, instead of leaving a null
    /// that would only show up as a blank spot on the screen.
    /// </summary>
    SceneObject Child(string path) => Transform.Find(path)?.Object
        ?? throw new InvalidOperationException($"The mission result canvas has no child \"{path}\"");

    /// <summary>
    /// Fails in two distinct ways: Child throws when the path is absent, this throws when the
    /// object is there but lacks the component.
    /// </summary>
    T Comp<T>(string path) where T : Component => Child(path).GetComponent<T>()
        ?? throw new InvalidOperationException($"The mission result canvas's \"{path}\" has no {typeof(T).Name}");

    /// <summary>
    /// Paths are relative to this canvas, with a slash between parent and child. Since each failed
    /// lookup throws, the switching-off at the end can use the fields without null checks.
    /// </summary>
    protected override void OnCreate()
    {
        gameViewOBJ = PMH_GameView.inst;
        Star1 = Child("Star1"); Star2 = Child("Star2"); Star3 = Child("Star3");
        Star1Anim = Comp<ClipPlayer>("Star1"); Star2Anim = Comp<ClipPlayer>("Star2"); Star3Anim = Comp<ClipPlayer>("Star3");
        GreyThreeStars = Child("GreyStars");
        Msn_MissionFailed = Comp<Text>("MissionFailed");
        Msn_MissionScoreNumber = Comp<Text>("ScoreMissionCompleted");
        Msn_TotalScore = Comp<Text>("TotalScoreTxt");
        Msn_TotalScoreTxt = Comp<Text>("TotalScoreCountTxt");
        Msn_KeyCount = Comp<Text>("KeyCnt/KeyTxt");
        Msn_LifeCount = Comp<Text>("LifeCnt/LifeTxt");
        Msn_CoinCntImg = Child("CoinCnt");
        Msn_CoinCount = Comp<Text>("CoinCnt/CoinText");
        Msn_WatchVideoCoinCntImg = Child("CoinCntWatchVideo");
        Msn_WatchVideoCoinCnt = Comp<Text>("CoinCntWatchVideo/CoinTextWatchVideo");
        Msn_HomeBtn = Comp<Image>("Home");
        Msn_RetryBtn = Comp<Image>("Retry");
        Msn_NextBtn = Comp<Image>("NextMsn");
        Msn_HomeBtnPosition = Comp<RectTransform>("Home");
        Msn_RetryBtnPosition = Comp<RectTransform>("Retry");
        Msn_SkipBtn = Child("SkipBtn");
        SkipBtnTxt = Comp<Text>("SkipBtn/Skip");
        InviteNReward = Child("InviteReward");
        InviteFrdsRewardTxt = Comp<Text>("InviteReward/InviteFrd");

        LB_Frnds = Child("LB_Frnds");
        LB_World = Child("LB_World");
        F_FriendsTxt = Comp<Text>("LB_Frnds/F_FriendsTxt");
        F_WorldTxt = Comp<Text>("LB_Frnds/F_WorldTxt");
        W_FriendsTxt = Comp<Text>("LB_World/W_FriendsTxt");
        W_WorldTxt = Comp<Text>("LB_World/W_WorldTxt");
        for (int n = 1; n <= 4; n++)
        {
            // Child names count from 1 and the arrays from 0: n = 3 finds List3 with Name3, Rank3
            // and Score3 and stores them at index 2. The result of the Image lookup is dropped;
            // that call just checks that the child exists.
            string s = n.ToString(CultureInfo.InvariantCulture), row = "List" + s;
            Msn_LB_List[n - 1] = Child(row);
            Child(row + "/Image" + s);
            Msn_LB_ListName[n - 1] = Comp<Text>(row + "/Name" + s);
            Msn_LB_ListRank[n - 1] = Comp<Text>(row + "/Rank" + s);
            Msn_LB_ListScore[n - 1] = Comp<Text>(row + "/Score" + s);
        }
        for (int n = 1; n <= 5; n++)
        {
            string s = n.ToString(CultureInfo.InvariantCulture), row = "DotList" + s;
            Msn_LB_DotList[n - 1] = Child(row);
            // These parts are not kept. The lookups serve as a check that the canvas is complete,
            // as do the other bare Child calls below.
            foreach (var part in new[] { "/DImage", "/DName", "/DRank", "/DScore" }) Child(row + part + s);
        }
        Msn_LB_Dots = Child("DotimageInList");
        Msn_FConnectBtn = Child("FConnectBtn");
        Child("FConnectBtn/LifeIcon"); Child("FConnectBtn/LoginToContinue"); Child("FConnectBtn/FConnectTxt");
        Msn_FInviteBtn = Child("FInviteBtn");
        Child("FInviteBtn/LifeIcon"); Child("FInviteBtn/FInviteTxt");
        Msn_LB_RetryBtn = Child("RetryBtn");
        Child("RetryBtn/retryTxt");
        Msn_ConnectionTxt = Comp<Text>("Connection");
        Msn_LoadingTxt = Comp<Text>("Loading");

        // The canvas may be enabled before there is a result, and OnEnabled then returns without
        // touching anything. Switching the parts off here keeps them from showing in that moment.
        Star1.SetActive(false); Star2.SetActive(false); Star3.SetActive(false);
        GreyThreeStars.SetActive(false);
        Msn_MissionFailed.Object.SetActive(false);
        Msn_MissionScoreNumber.Object.SetActive(false);
        Msn_SkipBtn.SetActive(false);
        HideScoreListArea();
        InviteNReward.SetActive(false);
        Msn_CoinCntImg.SetActive(false);
        Msn_WatchVideoCoinCntImg.SetActive(false);
        // The image is disabled apart from its object; LayOutButtons later sets both together for
        // each result.
        Msn_NextBtn.Enabled = false;
        HuaweiManager.HideBtn(Object, new[] { "LB_FrndsBtn" });
    }

    /// <summary>The score-list area is never shown: both tab panels, the rows, the dots, its buttons and texts off.</summary>
    static void HideScoreListArea()
    {
        SwitchOff(LB_Frnds);
        SwitchOff(LB_World);
        foreach (var row in Msn_LB_List) SwitchOff(row);
        foreach (var row in Msn_LB_DotList) SwitchOff(row);
        SwitchOff(Msn_LB_Dots);
        SwitchOff(Msn_FConnectBtn);
        SwitchOff(Msn_FInviteBtn);
        SwitchOff(Msn_LB_RetryBtn);
        SwitchOff(Msn_ConnectionTxt?.Object);
        SwitchOff(Msn_LoadingTxt?.Object);
    }

    /// <summary>
    /// Tests the present state first, so callers that run on each frame change the object only when
    /// it is really on. Null is accepted, which covers the time after ResetStatics.
    /// </summary>
    static void SwitchOff(SceneObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
    }

    /// <summary>
    /// Read from the screen mode at each call, not stored, so a change of mode while the canvas is
    /// up also changes what OnFrame does.
    /// </summary>
    static bool Won => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MissionCompleted;

    /// <summary>The level was finished before (its record holds stars or a skip).</summary>
    static bool FinishedBefore(PMH_Hero hero) => hero.pMissionData is { } r && r.nLevelStarCount != -1;

    /// <summary>
    /// Builds one showing from scratch. Both early returns come before any change, so an enable
    /// without a hero or a result leaves labels, flags and the random stream as they were.
    /// </summary>
    protected override void OnEnabled()
    {
        var hero = PMH_GameView.pHero;
        // The device id is not waited for: an early showing would leave the last result's texts up.
        if (hero == null) return;
        // Made at start-up, the canvas is on for a moment with no result to show: no draw from the run's stream then.
        if (PMH_GameView.nScreenMode is not ((int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted)) return;
        if (!firstShowingDone)
        {
            firstShowingDone = true;
            NoMoreLivesOBJ = PMH_GameView.NoMoreLivesCanvas?.GetComponent<NoMoreLives>();
            HuaweiManager.Instance?.ShowInterstitial();
        }
        // Must come before the Write calls below: a number equal to the last showing's would
        // otherwise be skipped, and the score label, set to "0" by hand further down, would no
        // longer match its remembered value.
        ForgetShownNumbers();
        // Zero restarts the count-up in ScoreCountFrame. When pCamFollow is null the old time
        // stays, and a count that had already reached one second shows the full score at once.
        if (hero.pPmhCamControl?.pCamFollow != null) scoreCalcTime = 0f;

        // The remainder is 0 or 1, for example 37 gives 1 and 40 gives 0, and a missing player
        // object counts as 0. A 1 makes ScoreListFrame read the world list, a 0 the friends list.
        PMH_GameView.nMC_ScrollType = (hero.PlayerObj?.getRandomNumber(100) ?? 0) % 2;
        PMH_GameView.bFBLBglobal = PMH_GameView.nMC_ScrollType == 1;
        HideScoreListArea();
        if (F_FriendsTxt != null) F_FriendsTxt.Content = PMH_Constants.Friends;
        if (W_FriendsTxt != null) W_FriendsTxt.Content = PMH_Constants.Friends;
        if (F_WorldTxt != null) F_WorldTxt.Content = PMH_Constants.World;
        if (W_WorldTxt != null) W_WorldTxt.Content = PMH_Constants.World;

        bool won = Won;
        // A star count of -1 in the record means not finished yet; any other value, 0 included,
        // counts as finished. Losing such a level shows no coins, and the video offer is closed
        // here so that ShowCoinBoxes further down does not bring its box back.
        if (!won && FinishedBefore(hero))
        {
            SwitchOff(Msn_CoinCntImg);
            SwitchOff(Msn_WatchVideoCoinCntImg);
            PMH_GameView.bCoinWatchVideoEnable = false;
        }
        else Msn_CoinCntImg?.SetActive(true);

        // State 1 means no connection. Only a return from that state goes back to 0 (loading) and
        // asks for the list again; states 0, 2 and 3 are left alone, so a list already received is
        // not requested twice.
        if (!hero.isConnectedInternet()) PMH_GameView.nLeaderBoard_Mission_DispState = 1;
        else if (PMH_GameView.nLeaderBoard_Mission_DispState == 1)
        {
            PMH_GameView.nLeaderBoard_Mission_DispState = 0;
            gameViewOBJ?.getScoreFromInternet(1);
        }

        hero.playEnvironmentSound(0, 1, Vector3.Zero, 0f, false, false, 0f, 0f);

        // Has to precede playOneStar, which switches the first star on at once. With the order
        // reversed that star would vanish again.
        Star1?.SetActive(false); Star2?.SetActive(false); Star3?.SetActive(false);
        // Starts the chain with one star; each step then decides whether another follows. A loss
        // or a win with 0 stars leaves just the grey stars' state to be set below.
        if (won && hero.nStar_Current > 0) playOneStar();
        PMH_GameView.DrawThroughGuiCamera(GetComponent<Canvas>());

        GreyThreeStars?.SetActive(won);
        Msn_MissionScoreNumber?.Object.SetActive(won);
        Msn_MissionFailed?.Object.SetActive(!won);
        if (!won && Msn_MissionFailed != null) Msn_MissionFailed.Content = FailedCaption(PMH_GameView.bIsEnglishLanguage, PMH_Constants.MissionFailed);
        // The count-up begins on the next frame, so without this the last result's score would
        // stand for a moment.
        if (won && Msn_MissionScoreNumber != null) Msn_MissionScoreNumber.Content = "0";

        LayOutButtons(NextShown(won, FinishedBefore(hero)));
        // nMissionID counts from 0 and the unlocked level from 1, hence the + 1. With mission
        // index 6 and unlocked level 7, the level is 7: four retries offer the skip, three do not.
        // Without a map object the unlocked level counts as 1, without a record the skip is
        // refused.
        Msn_SkipBtn?.SetActive(SkipShown(PMH_GameView.nScreenMode, hero.nGameMode, hero.pMissionData != null, PMH_GameView.bDailyChallenge,
            hero.nMissionID + 1, PMH_GameView.pMapObj?.getUnlockedLevel() ?? 1, hero.pMissionData?.nRetryCount ?? 0));

        WriteCounters(hero);
        Msn_TotalScore?.Object.SetActive(true);
        Msn_TotalScoreTxt?.Object.SetActive(true);
        WriteTotalScore(hero);
        // Corrects the plain coin box switched on above: while the video offer is open, that box
        // goes off and the video one takes its place.
        ShowCoinBoxes(hero);
        WriteSkipAndShareTexts();
    }

    /// <summary>The failure caption: the English one is laid out on two lines by the game itself.</summary>
    public static string FailedCaption(bool english, string translated) => english ? "Mission\n\t\tFailed" : translated;

    /// <summary>Next is offered after a win, or after a loss on a level finished before.</summary>
    public static bool NextShown(bool won, bool finishedBefore) => won || finishedBefore;

    /// <summary>
    /// Skip is offered after a loss on the newest unlocked map level tried four times or more. Never
    /// in a daily challenge: its index is no map level, and skipping would mark a map level skipped.
    /// </summary>
    public static bool SkipShown(int screenMode, int gameMode, bool hasRecord, bool dailyChallenge, int level, int unlockedLevel, int retries) =>
        screenMode != (int)ScreenModes.Screen_MissionCompleted && gameMode == (int)GameModeType.GMT_Missions && hasRecord
        && !dailyChallenge && level >= unlockedLevel && retries >= SkipAfterRetries;

    /// <summary>With next: retry lower left, home above it. Without: retry in next's place, home lower left.</summary>
    static void LayOutButtons(bool next)
    {
        // The object and the image's Enabled flag change together, since OnCreate left the image
        // disabled and activating the object alone would not draw it.
        if (Msn_NextBtn != null)
        {
            Msn_NextBtn.Object.SetActive(next);
            Msn_NextBtn.Enabled = next;
        }
        var retry = Msn_RetryBtnPosition;
        var home = Msn_HomeBtnPosition;
        if (retry == null || home == null) return;
        if (next)
        {
            AnchorAt(retry, LowerLeftAnchor);
            AnchorAt(home, UpperLeftAnchor);
        }
        else
        {
            // Next is hidden in this case, so its place is free. Copying both anchors gives retry
            // the size of next as well as its position, and zero offsets make it fill that box
            // exactly. If next has no rectangle, retry stays where it is.
            var nextRect = Msn_NextBtn?.GetComponent<RectTransform>();
            if (nextRect != null)
            {
                retry.AnchorMin = nextRect.AnchorMin;
                retry.AnchorMax = nextRect.AnchorMax;
                retry.OffsetMin = retry.OffsetMax = Vector2.Zero;
            }
            AnchorAt(home, LowerLeftAnchor);
        }
    }

    /// <summary>Moves the button's anchor box to start at the point, its extent kept, flush with its anchors.</summary>
    static void AnchorAt(RectTransform rect, Vector2 at)
    {
        // The extent is taken before AnchorMin changes, or it would be measured from the new
        // corner. A box from (0.2, 0.1) to (0.3, 0.25) moved to (0.5, 0.5) ends at (0.6, 0.65).
        var extent = rect.AnchorMax - rect.AnchorMin;
        rect.AnchorMin = at;
        rect.AnchorMax = at + extent;
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Pending star steps are cancelled here; one that fired after the screen closed would switch
    /// on a star belonging to a result no longer shown.
    /// </summary>
    protected override void OnDisabled()
    {
        CancelInvoke(nameof(playTwoStar));
        CancelInvoke(nameof(playThreeStar));
        SwitchOff(InviteNReward);
        SwitchOff(Msn_SkipBtn);
    }

    // ---- stars ------------------------------------------------------------------------------------

    public void playOneStar()
    {
        Star1?.SetActive(true);
        Star1Anim?.Play();
        // The star count is read again at each step instead of being passed along. With 3 stars
        // the second comes after 0.4 s and the third after 0.8 s; with 1 star the chain ends here.
        if ((PMH_GameView.pHero?.nStar_Current ?? 0) > 1) Invoke(nameof(playTwoStar), StarInterval);
    }

    /// <summary>
    /// Reached by name through Invoke, so a rename must keep the nameof uses in playOneStar and
    /// OnDisabled in step.
    /// </summary>
    public void playTwoStar()
    {
        Star2?.SetActive(true);
        Star2Anim?.Play();
        if ((PMH_GameView.pHero?.nStar_Current ?? 0) > 2) Invoke(nameof(playThreeStar), StarInterval);
    }

    public void playThreeStar()
    {
        Star3?.SetActive(true);
        Star3Anim?.Play();
    }

    /// <summary>
    /// BackKeyFrame ignores the back key while this is true. A clip player that is not bound counts
    /// as not playing.
    /// </summary>
    static bool StarClipPlays => Star1Anim?.IsPlaying() == true || Star2Anim?.IsPlaying() == true || Star3Anim?.IsPlaying() == true;

    // ---- per frame --------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        // The panel is forced off on each frame, so anything that switches it on elsewhere has no
        // lasting effect.
        SwitchOff(LB_Frnds);
        if (Msn_SkipBtn is { ActiveSelf: true }) SwitchOff(InviteNReward);
        WriteSkipAndShareTexts();
        WriteTotalScore(hero);

        // Once the back key has left the screen, the rest of the frame is skipped: it would go on
        // playing sounds and writing labels for a closed canvas.
        if (BackKeyFrame()) return;
        ScoreListFrame();
        CoinRewardFrame(hero);
        if (Won) ScoreCountFrame(hero);
        WriteCounters(hero);
        // Runs on each frame for as long as the flag is up; nothing in this method lowers it. The
        // first argument after 0 is the mission number counted from 1.
        if (PMH_GameView.canpostFeedStory)
            PMH_GameView.postFeedStory(0, (hero.nMissionID + 1).ToString(CultureInfo.InvariantCulture), "0");
    }

    /// <summary>The back key closes the topmost pop-up, else leaves for the map (a daily challenge: its list). True when the screen was left.</summary>
    bool BackKeyFrame()
    {
        // One release of the key closes one thing. The tests run from the topmost pop-up down, so
        // their order decides which one goes when several are open.
        if (!World.Input.GetKeyUp(KeyCode.Escape)) return false;
        // The key is swallowed here: neither a pop-up nor the screen reacts while the achievement
        // alert is open or a star clip is running.
        if (PMH_GameView.AchievementAlertCanvas is { ActiveSelf: true } || StarClipPlays) return false;
        if (PMH_GameView.NoInternetConnectionAlert is { ActiveSelf: true }) gameViewOBJ?.HS_CloseNoInternetAlert();
        else if (PMH_GameView.RateItAlertCanvas is { ActiveSelf: true } rate) rate.SetActive(false);
        else if (PMH_GameView.AllShareAlert is { ActiveSelf: true }) CloseAllShare();
        else if (PMH_GameView.NoMoreLivesCanvas is { ActiveSelf: true })
            (NoMoreLivesOBJ ?? PMH_GameView.NoMoreLivesCanvas.GetComponent<NoMoreLives>())?.CloseNoMoreLives(false);
        else
        {
            if (PMH_GameView.bDailyChallenge) homeScreenButtonEvents();
            else
            {
                // These flags describe the finished run and are static, so they are lowered before
                // the map opens; otherwise the next run would start with them still up.
                PMH_Hero.bStrtButton = PMH_Hero.bPauseButton = PMH_Hero.bRobbingSceneFinished = false;
                PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
            }
            // Comes after the mode change and triggers OnDisabled, which cancels the remaining
            // star steps.
            Object.SetActive(false);
            return true;
        }
        return false;
    }

    /// <summary>The hidden score list follows the controller's mission list state.</summary>
    void ScoreListFrame()
    {
        // States: 0 loading, 1 no connection, 2 list received, 3 failed. The texts are kept up to
        // date although HideScoreListArea has switched their objects off.
        switch (PMH_GameView.nLeaderBoard_Mission_DispState)
        {
            case 1:
                if (Msn_ConnectionTxt != null) Msn_ConnectionTxt.Content = PMH_Constants.NoInternet;
                break;
            case 3:
                if (Msn_ConnectionTxt != null) Msn_ConnectionTxt.Content = PMH_Constants.ConnectionFailed;
                break;
            case 0:
                if (Msn_LoadingTxt != null) Msn_LoadingTxt.Content = PMH_Constants.Loading;
                // The time-out moves loading on to failed, so the failure text is written from the
                // next frame on.
                if (PMH_GameView.LoadingTimedOut(World.Clock.Time))
                    PMH_GameView.nLeaderBoard_Mission_DispState = 3;
                break;
            case 2:
                // The world or the friends list, as the tab chooses.
                var list = PMH_GameView.bFBLBglobal ? PMH_GameView.pIGT_ScrollData_MC_FbGlobal : PMH_GameView.pIGT_ScrollData_MC_FbFriends;
                // Stops at the shorter of four rows and the list's length; with 2 entries, rows 3
                // and 4 keep their old text. The row labels cannot be null after OnCreate, which
                // fills all four or throws.
                for (int i = 0; i < 4 && i < list.Count; i++)
                {
                    Msn_LB_ListRank[i]!.Content = list[i].Rank;
                    Msn_LB_ListName[i]!.Content = list[i].Name;
                    Msn_LB_ListScore[i]!.Content = list[i].Score;
                }
                PMH_GameView.bDrawInvite_Mission = false;
                break;
        }
    }

    /// <summary>After the doubling video the score-up sound loops while the coin animation runs (1 s).</summary>
    void CoinRewardFrame(PMH_Hero hero)
    {
        // Needs three things at once: the offer closed, the sound flag raised and nSound at 0. The
        // flag is lowered when the animation ends, so the block runs for one reward and then stays
        // idle.
        if (!PMH_GameView.bCoinWatchVideoEnable && PMH_GameView.bCoinWatchVideo_Sound && hero.nSound == 0)
        {
            var source = hero._AudioSource2;
            var anim = PMH_GameView.pAnim_NoSpin;
            // Called on each frame to move the animation on, from the coin count before the video
            // to the present one.
            anim?.easeFunctions(PMH_GameView.fCoinWatchVideoPrevVal, PMH_Constants.nNoOfCollectedCoins, 1f, EASE_ANIMATION_TYPES.Linear);
            // Starts the loop once; while it is playing and the animation still runs, neither
            // branch is taken. With no animation object the sound starts on one frame and is
            // stopped on the next.
            if (source != null && !source.IsPlaying && anim?.isAnimFinished() != true)
            {
                source.Clip = (int)SoundIdx.Sound_ScoreUp < hero._AudioClips.Length ? hero._AudioClips[(int)SoundIdx.Sound_ScoreUp] : null;
                source.Loop = true;
                source.Transform.Position = hero.Transform.Position;
                source.Play();
            }
            else if (anim == null || anim.isAnimFinished())
            {
                source?.Stop();
                PMH_GameView.bCoinWatchVideo_Sound = false;
            }
        }
        ShowCoinBoxes(hero);
    }

    /// <summary>The video coin box while the offer is open; else the plain one, except after a loss on a level finished before.</summary>
    static void ShowCoinBoxes(PMH_Hero hero)
    {
        // The two boxes are never on together. Without an offer, a win shows the plain box, a
        // first-time loss does too, and a loss on a finished level shows neither.
        bool video = PMH_GameView.bCoinWatchVideoEnable;
        bool plain = !video && (Won || !FinishedBefore(hero));
        SetShown(Msn_WatchVideoCoinCntImg, video);
        SetShown(Msn_CoinCntImg, plain);
    }

    static void SetShown(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>
    /// Adds the frame time, then shows that share of the score. The spin sound is asked for on each
    /// frame of the count and stops being asked for once a full second has passed.
    /// </summary>
    void ScoreCountFrame(PMH_Hero hero)
    {
        int shown;
        if (scoreCalcTime < ScoreCountSeconds)
        {
            hero.playSound(SoundIdx.Sound_Spin, 1f);
            scoreCalcTime += World.Clock.DeltaTime;
            // Example: 0.5 s into a score of 1201 gives 600.5, shown as 600. A long frame that
            // carries the time to 1.3 s is clamped to 1.
            shown = ScoreShown(scoreCalcTime, hero.nScore_Current);
        }
        else
        {
            // Holds the time at the limit and takes the integer score directly, so the final
            // figure does not depend on float rounding.
            scoreCalcTime = ScoreCountSeconds;
            shown = hero.nScore_Current;
        }
        SetNumber(Msn_MissionScoreNumber, shown, ref shownScore);
    }

    /// <summary>The count-up's shown score at a time into it (seconds), cut to a whole number.</summary>
    public static int ScoreShown(float t, int score) => (int)(Math.Clamp(t, 0f, 1f) * score);

    void WriteCounters(PMH_Hero hero)
    {
        SetNumber(Msn_KeyCount, PMH_Constants.nTotKeysCount, ref shownKeys);
        SetNumber(Msn_LifeCount, hero.pPMh_LifeCalc?.nCurLifeCount ?? 0, ref shownLives);
        int coins = PMH_Constants.nNoOfCollectedCoins;
        // One remembered number serves two labels, so SetNumber does not fit: its first call would
        // store the value and the second would see no change. Writing both also means whichever
        // coin box is switched in already has the right figure.
        if (coins != shownCoins)
        {
            string text = coins.ToString(CultureInfo.InvariantCulture);
            if (Msn_CoinCount != null) Msn_CoinCount.Content = text;
            if (Msn_WatchVideoCoinCnt != null) Msn_WatchVideoCoinCnt.Content = text;
            shownCoins = coins;
        }
    }

    void WriteTotalScore(PMH_Hero hero)
    {
        // Compares string objects, not letters, which is cheap enough for each frame. When the
        // caption constant is given another string, the label follows on the next frame.
        if (Msn_TotalScore != null && !ReferenceEquals(Msn_TotalScore.Content, PMH_Constants.TotalScore)) Msn_TotalScore.Content = PMH_Constants.TotalScore;
        SetNumber(Msn_TotalScoreTxt, hero.nTotScore_Mission, ref shownTotal);
    }

    static void WriteSkipAndShareTexts()
    {
        // Skip and invite are not shown together; skip wins.
        if (Msn_SkipBtn is { ActiveSelf: true }) SwitchOff(InviteNReward);
        if (SkipBtnTxt != null && !ReferenceEquals(SkipBtnTxt.Content, PMH_Constants.Skip)) SkipBtnTxt.Content = PMH_Constants.Skip;
        if (InviteFrdsRewardTxt != null && !ReferenceEquals(InviteFrdsRewardTxt.Content, PMH_Constants.AllShare)) InviteFrdsRewardTxt.Content = PMH_Constants.AllShare;
    }

    static void SetNumber(Text? label, int value, ref int last)
    {
        // With no label the value is not remembered either, so it is still written once the label
        // is bound.
        if (label == null || value == last) return;
        label.Content = value.ToString(CultureInfo.InvariantCulture);
        last = value;
    }

    /// <summary>
    /// Makes each label count as unwritten; the next Write calls then set them all, whatever their
    /// values.
    /// </summary>
    void ForgetShownNumbers() => shownKeys = shownLives = shownCoins = shownTotal = shownScore = int.MinValue;
}
