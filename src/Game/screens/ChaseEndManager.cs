/*
 * Runs the result screen shown after a chase. OnCreate finds the canvas's children and keeps them
 * in static fields, OnEnabled fills in the finished run's numbers and draws which list to use, and
 * OnFrame counts the score up, moves the caught table, handles the back key and redraws. What the
 * leaderboard box shows depends on two values held in PMH_GameView: the list choice (0 friends, 1
 * top chase, 2 caught) and the loading state. OnCreate must have run before OnEnabled or OnFrame,
 * since both use the static fields without null checks. ResetStatics empties those fields again.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The chase result screen: the score counting up, the distance, the attempts and catches per
/// robber, the key, life and coin counters with the coin-doubling video, and the leaderboard box
/// whose only visible part is the retry box with the chase high score.
/// </summary>
public partial class ChaseEndManager : Behaviour
{
    /// <summary>
    /// These references are static, so they describe one canvas at a time: creating another screen
    /// overwrites them. They are null before OnCreate and after ResetStatics.
    /// </summary>
    public static SceneObject? Lb_Friends, Lb_TopChase, Lb_Caught, CaughtListScroll;
    public static Text? F_FriendsTxt, F_TopChaseTxt, F_CaughtTxt, T_FriendsTxt, T_TopChaseTxt, T_CaughtTxt;
    public static Text? C_FriendsTxt, C_TopChaseTxt, C_CaughtTxt;
    public static Text? Chs_Distance, Chs_Meters, Chs_Score, Chs_ScoreNumber, Chs_DistanceNumber;
    public static SceneObject? Chs_WatchVideoCoinCntImg, Chs_CoinCntImg;
    public static Text? Chs_KeyCount, Chs_CoinCount, Chs_WatchVideoCoinCnt, Chs_LifeCount;
    public static SceneObject? CaughtContent;
    /// <summary>
    /// One slot per robber, indexed from 0 in the same order as the hero's pPMH_CaughtDet records.
    /// The arrays are filled in place and never replaced, so a reference to one stays valid after a
    /// reset.
    /// </summary>
    public static readonly SceneObject?[] CaughtList = new SceneObject?[10];
    public static readonly Text?[] Chs_Attempt = new Text?[10], Chs_Caught = new Text?[10], AttemptCount = new Text?[10], CaughtCount = new Text?[10];
    public static readonly Image?[] Chs_AI_Faces = new Image?[10], Chs_AI_FacesCaught = new Image?[10];
    public static readonly SceneObject?[] Chs_LB_List = new SceneObject?[4];
    public static readonly Image?[] Chs_LB_ListImage = new Image?[4];
    public static readonly Text?[] Chs_LB_ListName = new Text?[4], Chs_LB_ListScore = new Text?[4], Chs_LB_ListRank = new Text?[4];
    public static readonly SceneObject?[] Chs_LB_DotList = new SceneObject?[5];
    public static readonly Image?[] Chs_LB_DotListImage = new Image?[5];
    public static readonly Text?[] Chs_LB_DotListName = new Text?[5], Chs_LB_DotListScore = new Text?[5], Chs_LB_DotListRank = new Text?[5];
    public static Image? Chs_LB_Dots;
    public static SceneObject? Chs_FConnectBtn, Chs_FInviteBtn, Chs_RetryBtn, Chs_FCLife, Chs_FILife;
    public static Text? Chs_FConnectTxt, Chs_FInviteTxt, Chs_RetryTxt, Chs_NoInternetTxt, Chs_LoadingTxt;
    public static Text? Chs_HighScrTxt, Chs_HighScrCntTxt, Chs_LoginToContinue;
    public static PMH_GameView? gameViewOBJ;
    public static bool isScrolling;
    /// <summary>
    /// The caught table's scroll: heights in the content's local Y, times in seconds. Written by
    /// setScrollValInTab and read by ScrollFrame while isScrolling is true.
    /// </summary>
    public static float srcY, destY, scrollTimer, scrollDuration;
    public static RectTransform? CaughtScrollRT;
    /// <summary>
    /// Seconds of the score count-up so far, held at ScoreCountSeconds once it is over. Setting it
    /// to 0 replays the count.
    /// </summary>
    public static float scoreCalcTime;
    public static SceneObject? InviteNReward;
    public static Text? InviteFrdsRewardTxt;

    SceneObject? T_FriendsIcon, LB_FrndsBtn;
    /// <summary>The no-lives pop-up, taken before the first real showing.</summary>
    public NoMoreLives? NoMoreLivesOBJ;
    /// <summary>
    /// Set only by a showing that has a run to present, so a wake-up that OnEnabled turns away does
    /// not use up the first showing.
    /// </summary>
    bool firstShowingDone;

    /// <summary>Seconds the score takes to count up.</summary>
    public const float ScoreCountSeconds = 1f;

    /// <summary>
    /// Static fields outlive the screen object, so each must be put back here or a later world
    /// would see references to the old canvas. A new static field needs its own entry; the readonly
    /// arrays are cleared in place.
    /// </summary>
    internal static void ResetStatics()
    {
        Lb_Friends = Lb_TopChase = Lb_Caught = CaughtListScroll = CaughtContent = null;
        F_FriendsTxt = F_TopChaseTxt = F_CaughtTxt = T_FriendsTxt = T_TopChaseTxt = T_CaughtTxt = null;
        C_FriendsTxt = C_TopChaseTxt = C_CaughtTxt = null;
        Chs_Distance = Chs_Meters = Chs_Score = Chs_ScoreNumber = Chs_DistanceNumber = null;
        Chs_WatchVideoCoinCntImg = Chs_CoinCntImg = null;
        Chs_KeyCount = Chs_CoinCount = Chs_WatchVideoCoinCnt = Chs_LifeCount = null;
        Array.Clear(CaughtList); Array.Clear(Chs_Attempt); Array.Clear(Chs_Caught); Array.Clear(AttemptCount); Array.Clear(CaughtCount);
        Array.Clear(Chs_AI_Faces); Array.Clear(Chs_AI_FacesCaught);
        Array.Clear(Chs_LB_List); Array.Clear(Chs_LB_ListImage); Array.Clear(Chs_LB_ListName); Array.Clear(Chs_LB_ListScore); Array.Clear(Chs_LB_ListRank);
        Array.Clear(Chs_LB_DotList); Array.Clear(Chs_LB_DotListImage); Array.Clear(Chs_LB_DotListName); Array.Clear(Chs_LB_DotListScore); Array.Clear(Chs_LB_DotListRank);
        Chs_LB_Dots = null;
        Chs_FConnectBtn = Chs_FInviteBtn = Chs_RetryBtn = Chs_FCLife = Chs_FILife = null;
        Chs_FConnectTxt = Chs_FInviteTxt = Chs_RetryTxt = Chs_NoInternetTxt = Chs_LoadingTxt = null;
        Chs_HighScrTxt = Chs_HighScrCntTxt = Chs_LoginToContinue = null;
        gameViewOBJ = null;
        isScrolling = false;
        srcY = destY = scrollTimer = scrollDuration = 0f;
        CaughtScrollRT = null;
        scoreCalcTime = 0f;
        InviteNReward = null;
        InviteFrdsRewardTxt = null;
    }

    /// <summary>
    /// Throws with the missing path instead of returning null, so a renamed canvas child stops
    /// OnCreate at once rather than failing later in a frame. This is what lets the other methods
    /// use the static fields with the null-forgiving mark.
    /// </summary>
    SceneObject Child(string path) => Transform.Find(path)?.Object
        ?? throw new InvalidOperationException($"The chase result canvas has no child \"{path}\"");

    /// <summary>
    /// Fails in two distinct ways: Child reports a missing path, while this message reports a child
    /// that exists but lacks the component.
    /// </summary>
    T Comp<T>(string path) where T : Component => Child(path).GetComponent<T>()
        ?? throw new InvalidOperationException($"The chase result canvas's \"{path}\" has no {typeof(T).Name}");

    /// <summary>
    /// All lookups come first, because the visibility settings at the end use the fields they fill.
    /// The paths must match the canvas exactly, including its own spellings such as
    /// "CaughListScroll".
    /// </summary>
    protected override void OnCreate()
    {
        HuaweiManager.Instance?.ShowInterstitial();
        Lb_Friends = Child("LB_Frnds");
        Lb_TopChase = Child("LB_TopChase");
        Lb_Caught = Child("LB_Caught");
        CaughtListScroll = Child("CaughListScroll");
        F_FriendsTxt = Comp<Text>("LB_Frnds/F_FriendsTxt");
        F_TopChaseTxt = Comp<Text>("LB_Frnds/F_TopChaseTxt");
        F_CaughtTxt = Comp<Text>("LB_Frnds/F_CaughtTxt");
        T_FriendsTxt = Comp<Text>("LB_TopChase/T_FriendsTxt");
        T_TopChaseTxt = Comp<Text>("LB_TopChase/T_TopChaseTxt");
        T_CaughtTxt = Comp<Text>("LB_TopChase/T_CaughtTxt");
        C_FriendsTxt = Comp<Text>("LB_Caught/C_FriendsTxt");
        C_TopChaseTxt = Comp<Text>("LB_Caught/C_TopChaseTxt");
        C_CaughtTxt = Comp<Text>("LB_Caught/C_CaughtTxt");
        Chs_Distance = Comp<Text>("DistanceTxt");
        Chs_Meters = Comp<Text>("MetersTxt");
        Chs_Score = Comp<Text>("ScoreTxt");
        Chs_ScoreNumber = Comp<Text>("ScoreCountTxt");
        Chs_DistanceNumber = Comp<Text>("DistanceCountTxt");
        Chs_WatchVideoCoinCntImg = Child("CoinCntWatchVideo");
        Chs_CoinCntImg = Child("CoinCnt");
        Chs_KeyCount = Comp<Text>("KeyCnt/KeyTxt");
        Chs_CoinCount = Comp<Text>("CoinCnt/CoinText");
        Chs_WatchVideoCoinCnt = Comp<Text>("CoinCntWatchVideo/CoinTextWatchVideo");
        Chs_LifeCount = Comp<Text>("LifeCnt/LifeTxt");
        CaughtContent = Child("CaughListScroll/Contents");
        CaughtScrollRT = Comp<RectTransform>("CaughListScroll/Contents");
        for (int k = 0; k < 10; k++)
        {
            // Rows are named from 1 but faces from 0: k = 0 gives "CaughtList1" with "AI_0", and k
            // = 9 gives "CaughtList10" with "AI_9". The texts inside a row end in 1 whichever row
            // it is.
            string row = "CaughListScroll/Contents/CaughtList" + (k + 1).ToString(CultureInfo.InvariantCulture);
            CaughtList[k] = Child(row);
            Chs_Attempt[k] = Comp<Text>(row + "/AttemptTxt1");
            Chs_Caught[k] = Comp<Text>(row + "/CatchTxt1");
            AttemptCount[k] = Comp<Text>(row + "/AttemptCnt1");
            CaughtCount[k] = Comp<Text>(row + "/CatchCnt1");
            string i = k.ToString(CultureInfo.InvariantCulture);
            Chs_AI_Faces[k] = Comp<Image>("AI_Faces/AI_" + i);
            Chs_AI_FacesCaught[k] = Comp<Image>("AI_Faces/CaughtCross_" + i);
        }
        for (int n = 1; n <= 4; n++)
        {
            // Here the number is repeated in the child names and the slot is one lower: n = 3
            // reads "List3/Name3" into slot 2. The dot rows below follow the same pattern with a D
            // before the name.
            string s = n.ToString(CultureInfo.InvariantCulture), row = "List" + s;
            Chs_LB_List[n - 1] = Child(row);
            Chs_LB_ListImage[n - 1] = Comp<Image>(row + "/Image" + s);
            Chs_LB_ListName[n - 1] = Comp<Text>(row + "/Name" + s);
            Chs_LB_ListScore[n - 1] = Comp<Text>(row + "/Score" + s);
            Chs_LB_ListRank[n - 1] = Comp<Text>(row + "/Rank" + s);
        }
        for (int n = 1; n <= 5; n++)
        {
            string s = n.ToString(CultureInfo.InvariantCulture), row = "DotList" + s;
            Chs_LB_DotList[n - 1] = Child(row);
            Chs_LB_DotListImage[n - 1] = Comp<Image>(row + "/DImage" + s);
            Chs_LB_DotListName[n - 1] = Comp<Text>(row + "/DName" + s);
            Chs_LB_DotListScore[n - 1] = Comp<Text>(row + "/DScore" + s);
            Chs_LB_DotListRank[n - 1] = Comp<Text>(row + "/DRank" + s);
        }
        Chs_LB_Dots = Comp<Image>("DotimageInList");
        Chs_FConnectBtn = Child("FConnectBtn");
        Chs_FInviteBtn = Child("FInviteBtn");
        Chs_RetryBtn = Child("RetryBtn");
        Chs_FCLife = Child("FConnectBtn/lifeImg");
        Chs_FILife = Child("FInviteBtn/lifeImg");
        Chs_FConnectTxt = Comp<Text>("FConnectBtn/Connect");
        Chs_FInviteTxt = Comp<Text>("FInviteBtn/Invite");
        Chs_RetryTxt = Comp<Text>("RetryBtn/retryTxt");
        Chs_NoInternetTxt = Comp<Text>("Connection");
        Chs_LoadingTxt = Comp<Text>("Loading");
        Chs_HighScrTxt = Comp<Text>("RetryBtn/HighScore");
        Chs_HighScrCntTxt = Comp<Text>("RetryBtn/ScoreCnt");
        Chs_LoginToContinue = Comp<Text>("FConnectBtn/LoginToContinue");
        gameViewOBJ = PMH_GameView.inst;
        InviteNReward = Child("InviteReward");
        InviteFrdsRewardTxt = Comp<Text>("InviteReward/InviteFrd");
        T_FriendsIcon = Child("LB_TopChase/T_FriendsIcon");
        LB_FrndsBtn = Child("LB_FrndsBtn");

        var faces = PMH_GameView.pHero?.enemyFaceSprite;
        // A missing hero, a short array or an empty entry leaves that face with the sprite the
        // canvas gave it.
        for (int i = 0; i < 10; i++)
            if (faces != null && i < faces.Length && faces[i] != null) Chs_AI_Faces[i]!.Sprite = faces[i].Sprite;

        // Sets the starting look, in which only the friends header is on. OnEnabled and OnFrame
        // change these settings later, so this is not the state the player ends up seeing.
        Lb_Friends.SetActive(true);
        Lb_TopChase.SetActive(false);
        Lb_Caught.SetActive(false);
        CaughtListScroll.SetActive(false);
        foreach (var row in Chs_LB_List) row!.SetActive(false);
        foreach (var row in Chs_LB_DotList) row!.SetActive(false);
        Chs_FConnectBtn.SetActive(false);
        Chs_FInviteBtn.SetActive(false);
        Chs_RetryBtn.SetActive(false);
        Chs_WatchVideoCoinCntImg.SetActive(false);
        Chs_CoinCntImg.SetActive(false);
        Chs_FILife.SetActive(false);
        T_FriendsTxt.Object.SetActive(false);
        T_FriendsIcon.SetActive(false);
        Chs_LoadingTxt.Enabled = false;
        Chs_NoInternetTxt.Enabled = false;
        Chs_LB_Dots.Enabled = false;
        Child("LB_ListBG").SetActive(false);
        Child("LB_TopChaseBtn").SetActive(false);
        Child("LB_CaughtBtn").SetActive(false);
        Child("AI_Faces").SetActive(false);
    }

    protected override void OnEnabled()
    {
        var hero = PMH_GameView.pHero;
        // Without catch records there is nothing to tabulate, so the screen keeps its earlier
        // contents.
        if (hero == null || hero.pPMH_CaughtDet == null || hero.pPMH_CaughtDet.Count == 0) return;
        // The wake-up at start-up has no run to show, and must not draw from the run's random stream.
        if (PMH_GameView.nScreenMode is not ((int)ScreenModes.Screen_GameOverScreen or (int)ScreenModes.Screen_MissionCompleted)) return;
        // Runs once per screen object. If the canvas or its component is missing, NoMoreLivesOBJ
        // stays null and BackKeyFrame looks the component up again when it needs it.
        if (!firstShowingDone)
        {
            firstShowingDone = true;
            NoMoreLivesOBJ = PMH_GameView.NoMoreLivesCanvas?.GetComponent<NoMoreLives>();
            HuaweiManager.Instance?.ShowInterstitial();
        }
        hero.playEnvironmentSound(0, 1, Vector3.Zero, 0f, false, false, 0f, 0f);
        Chs_ScoreNumber!.Content = "0";
        PMH_GameView.DrawThroughGuiCamera(GetComponent<Canvas>());

        F_FriendsTxt!.Content = T_FriendsTxt!.Content = C_FriendsTxt!.Content = PMH_Constants.Friends;
        F_TopChaseTxt!.Content = T_TopChaseTxt!.Content = C_TopChaseTxt!.Content = PMH_Constants.Topchase;
        F_CaughtTxt!.Content = T_CaughtTxt!.Content = C_CaughtTxt!.Content = PMH_Constants.Caught;

        var records = hero.pPMH_CaughtDet;
        // Bounded by the ten rows and by the records, so with 7 records the last three rows keep
        // their old texts.
        for (int k = 0; k < 10 && k < records.Count; k++)
        {
            Chs_Attempt[k]!.Content = PMH_Constants.Attempt;
            Chs_Caught[k]!.Content = PMH_Constants.Caught + ":";
            AttemptCount[k]!.Content = records[k].nAttempts.ToString(CultureInfo.InvariantCulture);
            // Row 9 adds one when the tenth robber was caught in this run: a stored 2 shows as 3.
            // The record itself is not changed.
            CaughtCount[k]!.Content = CatchesShown(k, records[k].nCaughtCount, hero.b10thEnemyCaught).ToString(CultureInfo.InvariantCulture);
        }

        Chs_Score!.Content = PMH_Constants.Score;
        Chs_Distance!.Content = PMH_Constants.Distance;
        // The fraction is dropped, so 123.9 shows as "123". With no player object the distance is
        // "0".
        Chs_DistanceNumber!.Content = DistanceShown(hero.PlayerObj?.fTotDistTraveled ?? 0f);
        Chs_Meters!.Content = PMH_Constants.Meters;
        draw_KeyCoinLife_Datas();

        // Draws 0 to 49 give 1 (top chase), 50 to 79 give 0 (friends) and 80 or more give 2
        // (caught). With no player object the draw counts as 0, which means top chase.
        int choice = ListChoice(hero.PlayerObj?.getRandomNumber(100) ?? 0);
        PMH_GameView.nGameoverScrollType = choice;
        switch (choice)
        {
            case 2:
                // Starts the table's content at Y 370 and slides it to -128 in 0.6 seconds;
                // ScrollFrame does the moving from the next frame.
                setScrollValInTab(370f, -128f, 0.6f);
                Lb_Friends!.SetActive(false);
                Lb_TopChase!.SetActive(false);
                Chs_NoInternetTxt!.Enabled = false;
                Chs_RetryBtn!.SetActive(false);
                Chs_LoadingTxt!.Enabled = false;
                Chs_FConnectBtn!.SetActive(false);
                Chs_FInviteBtn!.SetActive(false);
                break;
            case 0:
                Lb_Friends!.SetActive(true);
                Lb_TopChase!.SetActive(false);
                Lb_Caught!.SetActive(false);
                CaughtListScroll!.SetActive(false);
                Chs_LB_Dots!.Enabled = false;
                break;
            default:
                Lb_Friends!.SetActive(false);
                Lb_Caught!.SetActive(false);
                CaughtListScroll!.SetActive(false);
                Chs_FInviteBtn!.SetActive(false);
                break;
        }

        // Applies to each choice, so it follows the switch: no leaderboard row or dot image
        // carries over from an earlier showing.
        Chs_LB_Dots!.Enabled = false;
        foreach (var row in Chs_LB_List) row!.SetActive(false);
        foreach (var row in Chs_LB_DotList) row!.SetActive(false);
        draw_KeyCoinLife_Datas();
        Chs_NoInternetTxt!.Enabled = false;
        // Makes scoreCalcAnim count up from zero again on each showing; without it a second result
        // would appear at its full score.
        scoreCalcTime = 0f;
        InviteFrdsRewardTxt!.Content = PMH_Constants.AllShare;
    }

    /// <summary>The catches a table row shows: the tenth robber's catch of this run is not in its record yet.</summary>
    public static int CatchesShown(int row, int stored, bool tenthCaught) => row == 9 && tenthCaught ? stored + 1 : stored;

    /// <summary>The distance as whole metres, cut, not rounded.</summary>
    public static string DistanceShown(float metres) => ((int)metres).ToString(CultureInfo.InvariantCulture);

    /// <summary>Which list the leaderboard box shows for a draw below 100: top chase, friends or the caught table.</summary>
    public static int ListChoice(int r) => r <= 49 ? 1 : r <= 79 ? 0 : 2;

    /// <summary>The count-up's shown score at a time into it (seconds), cut to a whole number.</summary>
    public static int ScoreShown(float t, int score) => (int)(Math.Min(t, 1f) * score);

    /// <summary>
    /// The order matters: the score and scroll advance first, then the back key is read, and
    /// drawing is skipped if that key left the screen, so a screen just hidden is not redrawn.
    /// </summary>
    protected override void OnFrame()
    {
        var hero = PMH_GameView.pHero;
        if (hero == null) return;
        // These parts are forced off each frame, whatever OnEnabled or a button switched on. The
        // drawing code below still sets Enabled on the loading and no-internet texts, but that is
        // the component's flag, not the object's. To show one of these parts again, take it off
        // this list.
        SwitchOffWhenOn(InviteNReward);
        SwitchOffWhenOn(LB_FrndsBtn);
        SwitchOffWhenOn(Lb_Friends);
        SwitchOffWhenOn(Chs_FConnectBtn);
        SwitchOffWhenOn(Chs_LoadingTxt?.Object);
        SwitchOffWhenOn(Chs_NoInternetTxt?.Object);
        SwitchOffWhenOn(Lb_Caught);
        SwitchOffWhenOn(CaughtListScroll);

        scoreCalcAnim(hero);
        ScrollFrame(World.Clock.DeltaTime);
        if (BackKeyFrame()) return;
        draw_ChaseGameOverScreen();
        draw_KeyCoinLife_Datas();
        if (PMH_GameView.canpostFeedStory) PMH_GameView.postFeedStory(1, "0", PMH_GameView.feedString);
    }

    /// <summary>
    /// Tests ActiveSelf first so that SetActive is called only on a real change, not each frame.
    /// </summary>
    static void SwitchOffWhenOn(SceneObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
    }

    /// <summary>
    /// Shows elapsed time multiplied by the score, cut to a whole number. The spin sound is
    /// requested on each counting frame.
    /// </summary>
    void scoreCalcAnim(PMH_Hero hero)
    {
        if (scoreCalcTime < ScoreCountSeconds)
        {
            hero.playSound(SoundIdx.Sound_Spin, 1f);
            scoreCalcTime += World.Clock.DeltaTime;
            // With a score of 1235, 0.5 seconds shows 617. The cap matters on the last counting
            // frame: 0.98 plus a 0.03 frame gives 1.01, which would otherwise show more than was
            // scored.
            Chs_ScoreNumber!.Content = ((int)(Math.Min(scoreCalcTime, 1f) * hero.nScore_Current)).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // From here the stored score is printed directly each frame, so a later change to
            // nScore_Current still reaches the screen.
            scoreCalcTime = ScoreCountSeconds;
            Chs_ScoreNumber!.Content = hero.nScore_Current.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Moves the table in a straight line from srcY to destY. From 370 to -128 in 0.6 seconds, the
    /// halfway point at 0.3 seconds is 370 - 249 = 121.
    /// </summary>
    static void ScrollFrame(float dt)
    {
        if (!isScrolling || CaughtScrollRT == null) return;
        scrollTimer += dt;
        // A duration of zero or less avoids the division and gives 2, which puts the content at
        // destY and ends the scroll in the same frame.
        float t = scrollDuration > 0f ? scrollTimer / scrollDuration : 2f;
        var p = CaughtScrollRT.Transform.LocalPosition;
        CaughtScrollRT.Transform.LocalPosition = new Vector3(p.X, srcY + (destY - srcY) * Math.Clamp(t, 0f, 1f), 0f);
        // Tested as greater than 1, after the move, so the content has already been placed exactly
        // at destY when the scroll stops. The clamp keeps an overshooting frame from passing it.
        if (t > 1f)
        {
            isScrolling = false;
            scrollTimer = 0f;
        }
    }

    /// <summary>The back key closes the topmost pop-up, else leaves the screen. True when the screen was left.</summary>
    bool BackKeyFrame()
    {
        if (!World.Input.GetKeyUp(KeyCode.Escape)) return false;
        // While the achievement alert is open the key is ignored here, so neither the alert nor
        // anything under it closes.
        if (PMH_GameView.AchievementAlertCanvas is { ActiveSelf: true }) return false;
        var view = PMH_GameView.inst;
        // One press closes at most one pop-up, the first open one in this order, and the method
        // returns false so the frame goes on drawing. Only with no pop-up open does the press
        // leave the screen.
        if (PMH_GameView.NoInternetConnectionAlert is { ActiveSelf: true }) view?.HS_CloseNoInternetAlert();
        else if (PMH_GameView.RateItAlertCanvas is { ActiveSelf: true } rate) rate.SetActive(false);
        else if (PMH_GameView.AllShareAlert is { ActiveSelf: true }) CloseAllShare();
        else if (PMH_GameView.NoMoreLivesCanvas is { ActiveSelf: true } noLives) (NoMoreLivesOBJ ?? noLives.GetComponent<NoMoreLives>())?.CloseNoMoreLives(false);
        else if (PMH_GameView.bDailyChallenge)
        {
            // The mode is set last so that it ends as the daily challenge screen whatever
            // homeScreenButtonEvents does to it. This route has no click sound or interstitial,
            // unlike LevelUpHomeBtn below.
            Object.SetActive(false);
            view?.homeScreenButtonEvents();
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_DailyChallenge);
            return true;
        }
        else
        {
            LevelUpHomeBtn();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Acts on the loading state: 0 waiting, 1 no internet, 2 lists ready, 3 timed out. The caught
    /// choice (c = 2) is tested along with state 2, so it takes the first branch in every state and
    /// the timeout is not polled for it.
    /// </summary>
    void draw_ChaseGameOverScreen()
    {
        int c = PMH_GameView.nGameoverScrollType;
        int s = PMH_GameView.nLeaderBoard_Chase_DispState;
        if (s == 2 || c == 2)
        {
            Chs_NoInternetTxt!.Enabled = false;
            Chs_RetryBtn!.SetActive(false);
            Chs_LoadingTxt!.Enabled = false;
            Alt_gameOverScrollDataSel(c);
        }
        else if (s == 1)
        {
            Chs_NoInternetTxt!.Content = PMH_Constants.NoInternet;
            Chs_NoInternetTxt.Enabled = true;
            Chs_LoadingTxt!.Enabled = false;
            Chs_FConnectBtn!.SetActive(false);
            Chs_FInviteBtn!.SetActive(false);
            draw_GameOverHighScore();
        }
        else if (s == 3)
        {
            Chs_LoadingTxt!.Enabled = false;
            Chs_FConnectBtn!.SetActive(false);
            Chs_FInviteBtn!.SetActive(false);
            draw_GameOverHighScore();
        }
        else if (s == 0)
        {
            Chs_FConnectBtn!.SetActive(false);
            Chs_FInviteBtn!.SetActive(false);
            Chs_NoInternetTxt!.Enabled = false;
            Chs_RetryBtn!.SetActive(false);
            // The local s is changed along with the shared state, so the test below already shows
            // the retry box in this frame. The high score texts are filled by the state 3 branch
            // from the next frame.
            if (PMH_GameView.LoadingTimedOut(World.Clock.Time))
                PMH_GameView.nLeaderBoard_Chase_DispState = s = 3;
        }
        // Decides the retry button's visibility last, overriding what the branches above set.
        // State 1 or 3 with choice 0 or 1 shows it; anything else hides it.
        if (RetryBoxShown(c, s))
        {
            Chs_FConnectBtn!.SetActive(false);
            Chs_FInviteBtn!.SetActive(false);
            Chs_RetryBtn!.SetActive(true);
            Chs_RetryTxt!.Content = PMH_Constants.Retry;
        }
        else Chs_RetryBtn!.SetActive(false);
    }

    /// <summary>The retry box shows while the lists could not be had, unless the caught table is chosen.</summary>
    public static bool RetryBoxShown(int choice, int state) => choice != 2 && (state == 1 || state == 3);

    /// <summary>
    /// Fills the two high score texts that sit inside the retry button, so they are seen only when
    /// that button is on. With no hero the score reads 0.
    /// </summary>
    static void draw_GameOverHighScore()
    {
        var hero = PMH_GameView.pHero;
        Chs_HighScrTxt!.Content = PMH_Constants.HighScore;
        Chs_HighScrCntTxt!.Content = (hero?.nHigh_Score_Chase ?? 0).ToString(CultureInfo.InvariantCulture);
        Chs_HighScrTxt.Enabled = Chs_HighScrCntTxt.Enabled = true;
    }

    /// <summary>Fills the top-chase rows' texts from the controller's list; it never switches a row on.</summary>
    void Alt_gameOverScrollDataSel(int c)
    {
        PMH_GameView.bDrawInvite_Chase = false;
        // Only the top-chase choice has rows to fill; the friends and caught choices stop after
        // clearing the invite flag.
        if (c != 1) return;
        Chs_FConnectBtn!.SetActive(false);
        Chs_FInviteBtn!.SetActive(false);
        var list = PMH_GameView.pIGT_ScrollData_GameOver_Topchase;
        Chs_LB_Dots!.Enabled = false;
        foreach (var row in Chs_LB_DotList) row!.SetActive(false);
        // At most four entries are used. With a shorter list the remaining rows keep their earlier
        // texts, and an entry with no texture keeps the row's earlier image.
        for (int i = 0; i < 4 && i < list.Count; i++)
        {
            var e = list[i];
            if (e.pTexture is { } tex)
                Chs_LB_ListImage[i]!.Sprite = new Sprite { Name = tex.Name, Width = tex.Width, Height = tex.Height, Texture = tex.Name };
            Chs_LB_ListRank[i]!.Content = e.Rank;
            Chs_LB_ListRank[i]!.Colour = Chs_LB_ListName[i]!.Colour = Chs_LB_ListScore[i]!.Colour = Color.White;
            // An entry without a name is called by its row, counted from 1: the first row becomes
            // "Player_1".
            Chs_LB_ListName[i]!.Content = string.IsNullOrEmpty(e.Name) ? "Player_" + (i + 1).ToString(CultureInfo.InvariantCulture) : e.Name;
            Chs_LB_ListScore[i]!.Content = e.Score;
        }
    }

    /// <summary>The coin boxes, the doubling's count and sound, then the counters, last in the frame.</summary>
    public static void draw_KeyCoinLife_Datas()
    {
        // May be null, for the life count then shows 0 and the sound is left alone. The canvas
        // fields are null-checked too, so this static method can run before OnCreate or after
        // ResetStatics.
        var hero = PMH_GameView.pHero;
        if (PMH_GameView.bCoinWatchVideoEnable)
        {
            Chs_WatchVideoCoinCntImg?.SetActive(true);
            Chs_CoinCntImg?.SetActive(false);
            if (Chs_WatchVideoCoinCnt != null) Chs_WatchVideoCoinCnt.Content = PMH_Constants.nNoOfCollectedCoins.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Chs_WatchVideoCoinCntImg?.SetActive(false);
            Chs_CoinCntImg?.SetActive(true);
            var anim = PMH_GameView.pAnim_NoSpin;
            // Advances the easing from the coin count before the video to the present one. Its
            // value is not used for the text, which shows the final count at once; here the
            // animation only decides when the sound stops.
            anim?.easeFunctions(PMH_GameView.fCoinWatchVideoPrevVal, PMH_Constants.nNoOfCollectedCoins, 1f, EASE_ANIMATION_TYPES.Linear);
            if (PMH_GameView.bCoinWatchVideo_Sound && hero != null && hero.nSound == 0)
            {
                var source = hero._AudioSource2;
                // A silent source means the sound has yet to start, so it is set looping at the
                // hero's position. On later frames the source is playing, and the other branch
                // waits for the animation to finish.
                if (source != null && !source.IsPlaying)
                {
                    // If the clip array is too short for this index, the clip is set to null
                    // rather than reading past the end.
                    source.Clip = (int)SoundIdx.Sound_ScoreUp < hero._AudioClips.Length ? hero._AudioClips[(int)SoundIdx.Sound_ScoreUp] : null;
                    source.Loop = true;
                    source.Transform.Position = hero.Transform.Position;
                    source.Play();
                }
                else if (source != null && anim != null && anim.isAnimFinished() && source.IsPlaying)
                {
                    source.Stop();
                    // Must be lowered together with the stop: with the flag still up, the next
                    // frame would find the source silent and start the loop again.
                    PMH_GameView.bCoinWatchVideo_Sound = false;
                }
            }
        }
        if (Chs_KeyCount != null) Chs_KeyCount.Content = PMH_Constants.nTotKeysCount.ToString(CultureInfo.InvariantCulture);
        if (Chs_LifeCount != null) Chs_LifeCount.Content = (hero?.pPMh_LifeCalc?.nCurLifeCount ?? 0).ToString(CultureInfo.InvariantCulture);
        string coins = PMH_Constants.nNoOfCollectedCoins.ToString(CultureInfo.InvariantCulture);
        // Both coin texts are written, including the one in the hidden box, so the number is
        // already right when the boxes swap.
        if (Chs_CoinCount != null) Chs_CoinCount.Content = coins;
        if (Chs_WatchVideoCoinCnt != null) Chs_WatchVideoCoinCnt.Content = coins;
    }

    /// <summary>
    /// Only records the scroll; the content moves when ScrollFrame next runs. Calling it during a
    /// scroll starts over from src, since the timer goes back to 0.
    /// </summary>
    public void setScrollValInTab(float src, float dest, float duration)
    {
        isScrolling = true;
        scrollTimer = 0f;
        srcY = src;
        destY = dest;
        scrollDuration = duration;
    }

    /// <summary>
    /// Opens the achievement alert with the translated text for catching the tenth robber, or with
    /// an empty text when there is no translator.
    /// </summary>
    public void testfunc() => PMH_GameView.start_AchievementAlert(PMH_Hero.pPmhTranslator?.getString("Catch_tenthRobber") ?? "");
}
