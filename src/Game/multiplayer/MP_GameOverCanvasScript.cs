/*
 * Fills the race result screen, keeps it current and controls the ways off it. OnCreate resolves
 * the canvas's parts into fields that stay null where the layout lacks them, OnEnabled rebuilds
 * the content at each opening, and OnFrame handles the back key, the timed panels, the list drift
 * and the counters. Result rows come separately, one Canvas_GameOver_CreatePlayer call per racer.
 * Race state is read afresh from PMH_GameView, its multiplayer manager and PMH_MP_NetworkManager,
 * and the manager may be null. Back, home and leaderboard check whether the result is still open
 * before they leave.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The race result screen: one row per racer, the status line, the next race's fee, the top-bar counters,
/// the league top list and two promotion buttons; every way off it waits for the results through the exit alert.
/// </summary>
public class MP_GameOverCanvasScript : Behaviour
{
    const string RowTemplate = PMH_MultiplayerManager.CanvasFolder + "playerscoreentry_gameover";

    public SceneObject? pNotEnoughAlert, pWaitingTime, objCharBtn, objBoostBtn, L_FreeBtn, L_ShareBtn, R_ShareBtn, R_AvatarBtn, backBtn;
    public PMH_CollectionAnim? pCollectionAnim;
    public Text? txtCharBtn, txtBoostBtn, L_FreeBtnTxt, L_ShareBtnTxt, R_ShareBtnTxt, R_AvatarBtnTxt;
    public Text? txtLifeCount, txtKeyCount, txtCoinCount;
    /// <summary>
    /// Relative weights copied from the last draw; they need not add up to 100, because the draw
    /// uses their sum.
    /// </summary>
    public int nAvatarBtnPercentage, nFreeBtnPercentage, nAllShareBtnPercentage;
    /// <summary>
    /// Weights in the order avatar, free, share. The text is parsed again at each draw, so a new
    /// value takes effect at the next one.
    /// </summary>
    public static string sBtnPlacingProbabilityInString = "30~10~60";
    public static int[] nAryBtnProb = new int[3];
    public SceneObject? ScrollView, ParentObjectForPlayerScroll, DotObject;
    public readonly Text?[] LbName = new Text?[8], LbRank = new Text?[8], LbScore = new Text?[8];
    /// <summary>
    /// Left and right limits of the top list's drift, its progress from 0 to 1, and the x position
    /// worked out from them.
    /// </summary>
    public float fScr_ContentSource = 310, fScr_ContentDest = -620, scrollMoveTime, fContentMoveValueX;
    public SceneObject? Go_Freetrial;
    public Text? TrialTitle, TrialCount;

    SceneObject? master, rowList, winnerBg, addReward, leaderboardBtn, payCoin, rewarded;
    Text? waitText, rewardedText, payCoinText, notEnoughHeading, notEnoughDescription, laterText, storeText;
    ClipPlayer? masterAnim, winnerAnim, addRewardAnim, notEnoughAnim;
    RectTransform? contentRect;
    /// <summary>
    /// The values last written to the counters. int.MinValue stands for "nothing written yet", so
    /// the first real count differs and is shown.
    /// </summary>
    int shownLives = int.MinValue, shownKeys = int.MinValue, shownCoins = int.MinValue;
    /// <summary>
    /// Static, so a missing path is reported once across all instances until ResetStatics clears
    /// the set.
    /// </summary>
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    static readonly Color OwnName = new(0, 1, 1, 1), OwnScore = new(0, 1, 0, 1), OwnRank = new(0.957f, 0.482f, 0.059f, 1);
    static readonly Color OtherText = new(0.98f, 1, 0.427f, 1), White = new(1, 1, 1, 1);

    /// <summary>
    /// Puts the changeable static state back to its start values, since it outlives any single
    /// instance of the screen.
    /// </summary>
    internal static void ResetStatics()
    {
        sBtnPlacingProbabilityInString = "30~10~60";
        nAryBtnProb = new int[3];
        warned.Clear();
    }

    /// <summary>A part this layout lacks is left out of the screen, said once.</summary>
    SceneObject? Part(string path)
    {
        var found = Transform.Find(path)?.Object;
        // Add returns false for a path already in the set, which is what keeps the warning from
        // repeating.
        if (found == null && warned.Add(path)) Log.Warning($"MP_GameOverCanvasScript: the result screen has no \"{path}\"; left out");
        return found;
    }

    /// <summary>
    /// A missing object is reported by Part; an object that is there but has no Text gives null
    /// without a warning.
    /// </summary>
    Text? TextPart(string path) => Part(path)?.GetComponent<Text>();

    protected override void OnCreate()
    {
        // Paths are relative to this canvas and must match the layout's object names exactly. A
        // renamed object costs a warning and an empty field, and the code that uses the field
        // skips it.
        pNotEnoughAlert = Part("NotEnoughAlert");
        notEnoughAnim = pNotEnoughAlert?.GetComponent<ClipPlayer>();
        notEnoughHeading = TextPart("NotEnoughAlert/Heading");
        notEnoughDescription = TextPart("NotEnoughAlert/Description");
        laterText = TextPart("NotEnoughAlert/LaterBtn/Text");
        storeText = TextPart("NotEnoughAlert/StoreBtn/Text");
        pWaitingTime = Part("Text_waitTime");
        waitText = pWaitingTime?.GetComponent<Text>();
        pCollectionAnim = Object.GetComponent<PMH_CollectionAnim>();
        (objCharBtn, txtCharBtn) = Button("Character_Btn");
        (objBoostBtn, txtBoostBtn) = Button("Boost_Btn");
        (L_FreeBtn, L_FreeBtnTxt) = Button("L_FreeBtn");
        (L_ShareBtn, L_ShareBtnTxt) = Button("L_ShareBtn");
        (R_ShareBtn, R_ShareBtnTxt) = Button("R_ShareBtn");
        (R_AvatarBtn, R_AvatarBtnTxt) = Button("R_AvatarBtn");
        backBtn = Part("MP_Backbtn");
        txtLifeCount = TextPart("TopBar/Image_life/count");
        txtKeyCount = TextPart("TopBar/Image_key/count");
        txtCoinCount = TextPart("TopBar/Image_coin/count");
        ScrollView = Part("Scroll View");
        ParentObjectForPlayerScroll = Part("Scroll View/Viewport/Content");
        contentRect = ParentObjectForPlayerScroll?.GetComponent<RectTransform>();
        DotObject = Part("Scroll View/Viewport/Content/D1");
        for (int i = 0; i < 8; i++)
        {
            // The rows are named "0" to "7" in the layout, the same eight slots that the Lb arrays
            // hold.
            string row = "Scroll View/Viewport/Content/" + i.ToString(CultureInfo.InvariantCulture);
            LbName[i] = TextPart(row + "/Name");
            LbRank[i] = TextPart(row + "/Rank");
            LbScore[i] = TextPart(row + "/Score");
        }
        Go_Freetrial = Part("FreeTrialCount");
        TrialTitle = Go_Freetrial?.GetComponent<Text>();
        TrialCount = TextPart("FreeTrialCount/Count");
        master = Part("MasterObj");
        masterAnim = master?.GetComponent<ClipPlayer>();
        rowList = Part("MasterObj/playerscorelist_Gameover");
        winnerBg = Part("WinnerBg");
        winnerAnim = winnerBg?.GetComponent<ClipPlayer>();
        addReward = Part("AddReward");
        addRewardAnim = addReward?.GetComponent<ClipPlayer>();
        leaderboardBtn = Part("MP_LeaderBoardBtn");
        payCoin = Part("Pay_Coin");
        payCoinText = TextPart("Pay_Coin/Count");
        rewarded = Part("Rewarded");
        rewardedText = rewarded?.GetComponent<Text>();
    }

    (SceneObject?, Text?) Button(string name)
    {
        var o = Part(name);
        // Looks the label up directly and not through Part, so a button without a "Text" child is
        // not reported.
        return (o, o?.Transform.Find("Text")?.Object.GetComponent<Text>());
    }

    /// <summary>
    /// Read on each use and not cached, so the screen follows the current manager and sees null
    /// when there is none.
    /// </summary>
    static PMH_MultiplayerManager? Manager => PMH_GameView.pMultiplayerManager;

    /// <summary>The results are still being fetched: leaving waits for the exit alert.</summary>
    static bool ResultsPending =>
        PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MultiPlayerGameOver && Manager is { bCanExitAlert: false };

    /// <summary>
    /// Nothing has decided the result yet, and it can still come: from the home screen it never would
    /// (the standings are read only on the race and result screens).
    /// </summary>
    static bool ResultUndecided =>
        ResultsPending && Manager is { bBeforeGameFinish: false } && !PMH_MP_NetworkManager.bIsAllPlayerComplete;

    static void ShowExitAlert() => Manager?.ShowExitAlert();

    // ---- rows ------------------------------------------------------------------------------------

    /// <summary>A racer's result row, hidden until the opening: name, shares, place or "#" for a leaver.</summary>
    public void Canvas_GameOver_CreatePlayer(playerInfo player, int index)
    {
        var mp = Manager;
        // Without a manager or a row list no row is made, and RaceRowsChanged is not called
        // either.
        if (mp == null || rowList == null) return;
        var obj = PMH_Assets.Spawn(RowTemplate, Vector3.Zero, Quaternion.Identity, rowList.Transform);
        if (obj == null) return;
        obj.SetActive(false);
        obj.Name = index.ToString(CultureInfo.InvariantCulture);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
        // The cast keeps the fraction: 1080 by 1920 gives 0.5625 and so height 32 and gap 34,
        // where integer division would give 0. The results are stored on the manager, so the
        // latest row's values hold for the whole list.
        var (height, gap) = RowSpacing(World.Input.ScreenWidth / (float)World.Input.ScreenHeight);
        mp.fSizeDeltaY = height;
        mp.fGameOverGapVal = gap;
        var row = MP_ResultRow.Of(obj);
        if (row.Rect is { } rt)
        {
            // The vertical offsets are zeroed first and the height is set last, so that the height
            // is what remains. The horizontal values are carried over from the template.
            rt.OffsetMin = new Vector2(rt.OffsetMin.X, 0);
            rt.OffsetMax = new Vector2(rt.OffsetMax.X, 0);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
        }
        // Coins and points are written for everybody first; the branch for a racer who left then
        // overwrites them with "0", so that branch has to come later.
        string coins = PMH_GameView.ShareText(player.coinCount);
        Write(row.Coins, coins);
        Write(row.Points, PMH_GameView.ShareText(player.reward_Points));
        if (row.Name != null)
        {
            // Racers name themselves: their markup shows as typed.
            row.Name.RichText = false;
            row.Name.Content = player.name.ToLowerInvariant();
            row.Name.FontStyle = player.isLocalPlayer ? FontStyle.Bold : FontStyle.Normal;
        }
        var colour = player.isLocalPlayer ? mp.Col_MeColor : mp.Col_DefaulrColor;
        // The points and global rank texts are not in this list and keep the template's colours.
        foreach (var t in new[] { row.Name, row.Position, row.Status, row.Coins, row.Score })
            if (t != null) t.Colour = colour;
        string place = player.playerGroupRank.ToString(CultureInfo.InvariantCulture);
        if (!player.bIsPlaying)
        {
            // A racer who left has no place or share: the status is blank, and the score column
            // carries the MP_Left text in place of a number.
            Write(row.Status, "");
            Write(row.Points, "0");
            Write(row.Coins, "0");
            Write(row.Position, "#");
            Write(row.Score, PMH_Constants.MP_Left);
        }
        else
        {
            Write(row.Position, place);
            // An empty status means the racer has finished; one still on the track gets the
            // Playing text beside the score so far.
            Write(row.Status, player.bIsGameCompleted ? "" : PMH_Constants.Playing);
            Write(row.Score, player.score.ToString(CultureInfo.InvariantCulture));
        }
        Write(row.GlobalRank, PMH_GameView.GlobalRankText(player.nGlobalRank));
        // Called last, when the row's texts and size are complete.
        PMH_GameView.RaceRowsChanged();
    }

    /// <summary>Row height and spacing by the screen's width-to-height ratio.</summary>
    public static (float height, float gap) RowSpacing(float ratio) =>
        ratio <= 0.66f ? (32, 34) : ratio <= 0.75f ? (30, 32) : (28, 30);

    static void Write(Text? t, string s)
    {
        if (t != null) t.Content = s;
    }

    // ---- opening -----------------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        // The canvas wakes once while the race manager loads it, before it is the result screen: nothing is shown then
        // (and nothing drawn from the random stream).
        if (!ReferenceEquals(Manager?.MP_GameOver_canvas, Object)) return;
        // Panels left open from an earlier showing are closed before anything is filled in, so
        // each opening starts from the same state.
        backBtn?.SetActive(false);
        addReward?.SetActive(false);
        winnerBg?.SetActive(false);
        leaderboardBtn?.SetActive(false);
        if (pNotEnoughAlert is { ActiveSelf: true }) pNotEnoughAlert.SetActive(false);
        if (PMH_GameView.NoInternetConnectionAlert is { ActiveSelf: true } noNet) noNet.SetActive(false);

        foreach (var t in new[] { txtCharBtn, R_AvatarBtnTxt }) Write(t, PMH_Constants.Avatars);
        foreach (var t in new[] { txtBoostBtn, L_FreeBtnTxt }) Write(t, PMH_Constants.FreeLableName);
        foreach (var t in new[] { L_ShareBtnTxt, R_ShareBtnTxt }) Write(t, PMH_Constants.AllShare);
        Write(TextPart("MasterObj/Panel/Header/Name"), PMH_Constants.MP_Name);
        Write(TextPart("MasterObj/Panel/Header/Score"), PMH_Constants.Score);
        Write(TextPart("MasterObj/Panel/Header/Points"), PMH_Constants.MP_Points);

        StatusLine();
        var data = Manager?.pMultiplyerData;
        // The "99" in the text is the placeholder that gives way to the next race's fee.
        if (data != null) Write(payCoinText, PMH_GameView.ReplaceWord(PMH_Constants.HundredToPlay, "99", NextFee(data).ToString(CultureInfo.InvariantCulture)));
        // The free-trial count and the entry fee exclude each other: any count other than zero
        // shows the trial texts and hides the fee.
        bool free = MP_LeaderboardCanvasScript.nFreeTrialCnt != 0;
        payCoin?.SetActive(!free);
        if (free)
        {
            Write(TrialTitle, PMH_Constants.Freetrial);
            Write(TrialCount, MP_LeaderboardCanvasScript.nFreeTrialCnt.ToString(CultureInfo.InvariantCulture));
        }
        Go_Freetrial?.SetActive(free);
        // Forgetting the shown values makes the Counters call below write all three texts, even
        // when the counts have not changed.
        shownLives = shownKeys = shownCoins = int.MinValue;
        Counters();
        MP_BtnPlacementPercentage(true);
        // LeaderBoardAssigningDatas switches off the rows it has no entry for and does not switch
        // any on, so all eight must be enabled before it runs.
        for (int i = 0; i < 8; i++)
        {
            if (LbName[i] != null) LbName[i]!.Enabled = true;
            if (LbRank[i] != null) LbRank[i]!.Enabled = true;
            if (LbScore[i] != null) LbScore[i]!.Enabled = true;
        }
        LeaderBoardAssigningDatas();
    }

    /// <summary>The next race's entry fee: the league's, or the last league's beyond the table.</summary>
    public static int NextFee(PMH_MultiplayerData data)
    {
        var fees = data.arr_LeagueCoin;
        if (fees.Length == 0) return 0;
        // With fees 100, 200, 300 and a maximum of 3, league 1 pays 200 and league 3 pays the last
        // fee, 300. A negative league also gets the last fee. The separate check against
        // fees.Length guards against a table shorter than nMaxLeagueNumber.
        return data.nCurrLeague < data.nMaxLeagueNumber && data.nCurrLeague >= 0 && data.nCurrLeague < fees.Length ? fees[data.nCurrLeague] : fees[^1];
    }

    /// <summary>
    /// Chooses between the waiting text, the reward and the plain finished text. The reward is
    /// hidden first, so a path that returns early cannot leave an old amount on screen.
    /// </summary>
    void StatusLine()
    {
        var mp = Manager;
        rewarded?.SetActive(false);
        if (mp == null) return;
        if (!PMH_MP_NetworkManager.bIsAllPlayerComplete)
        {
            pWaitingTime?.SetActive(true);
            Write(waitText, PMH_Constants.MP_FetchingResults);
            return;
        }
        // All racers are complete, but the manager has not marked the finish or its delay is still
        // running. The waiting line is left as it was, because the coin count is not yet to be
        // shown.
        if (!mp.bBeforeGameFinish || mp.bGameOverDelay) return;
        float coins = mp.pMultiplyerData.nLocalPlayerCoincount;
        // The reward and the waiting line replace each other: a nonzero share shows the reward,
        // and zero shows that the game is finished.
        if (coins != 0)
        {
            Write(rewardedText, PMH_GameView.ShareText(coins) + " " + PMH_Constants.Rewarded);
            rewarded?.SetActive(true);
            pWaitingTime?.SetActive(false);
        }
        else
        {
            pWaitingTime?.SetActive(true);
            Write(waitText, PMH_Constants.GameFinished);
        }
    }

    protected override void OnDisabled() => pCollectionAnim?.HideCanvas();

    // ---- promotion buttons ---------------------------------------------------------------------------

    /// <summary>The avatar, free and share weights; text that is not three whole numbers keeps "30~10~60".</summary>
    public static int[] ButtonWeights(string text)
    {
        // Zero weights are allowed singly, so "50~0~50" holds, but "0~0~0" is refused because it
        // would leave nothing to draw from. A negative weight would upset the running thresholds
        // in PromotionKinds.
        if (PMH_MultiplayerData.ParseWholeNumbers(text, 3) is { Length: 3 } w && w.All(v => v >= 0) && w.Sum() > 0) return w;
        Log.Warning($"MP_GameOverCanvasScript: button weights \"{text}\" are not three whole numbers joined by \"~\"; \"30~10~60\" holds");
        return new[] { 30, 10, 60 };
    }

    /// <summary>
    /// The left button by the draw a and the weights (0 avatar, 1 free, 2 share), and the right one of the
    /// other two kinds by the draw b (0 avatar, 1 free, 2 share).
    /// </summary>
    public static (int left, int right) PromotionKinds(int[] w, int a, int b)
    {
        // The weights are laid end to end. With 30, 10, 60, a draw of 25 is avatar, 35 is free (30
        // to 39) and 70 is share.
        int left = a < w[0] ? 0 : a < w[0] + w[1] ? 1 : 2;
        // The left kind is taken out and b is compared with the first of the two that remain. With
        // 30, 10, 60 and share on the left, b below 30 gives avatar and anything else gives free,
        // so the two buttons cannot show the same kind.
        int right = left switch
        {
            0 => b < w[1] ? 1 : 2,
            1 => b < w[0] ? 0 : 2,
            _ => b < w[0] ? 0 : 1,
        };
        return (left, right);
    }

    /// <summary>Draws the two promotion buttons; all six are hidden first.</summary>
    public void MP_BtnPlacementPercentage(bool bPlaceIt)
    {
        // Each kind has a left and a right button object, so the pair from the previous draw must
        // be cleared before a new one is shown.
        foreach (var o in new[] { objCharBtn, objBoostBtn, L_FreeBtn, L_ShareBtn, R_ShareBtn, R_AvatarBtn }) o?.SetActive(false);
        nAryBtnProb = ButtonWeights(sBtnPlacingProbabilityInString);
        (nAvatarBtnPercentage, nFreeBtnPercentage, nAllShareBtnPercentage) = (nAryBtnProb[0], nAryBtnProb[1], nAryBtnProb[2]);
        int total = nAryBtnProb.Sum();
        int a = PMH_GameView.RandomValueGen(0, total);
        // Repeats the left choice of PromotionKinds to learn its weight, so both must use the same
        // thresholds. For a = 35 with 30, 10, 60 the weight is 10, and b is drawn against the
        // remaining 90.
        int leftWeight = a < nAryBtnProb[0] ? nAryBtnProb[0] : a < nAryBtnProb[0] + nAryBtnProb[1] ? nAryBtnProb[1] : nAryBtnProb[2];
        // When the left kind holds all the weight, as in "100~0~0", nothing remains; the minimum
        // of 1 keeps the range from being empty, and the right button becomes share.
        int b = PMH_GameView.RandomValueGen(0, Math.Max(1, total - leftWeight));
        var (left, right) = PromotionKinds(nAryBtnProb, a, b);
        // With false, both random draws are still taken and the weights updated, but all six
        // buttons stay hidden.
        if (!bPlaceIt) return;
        (left switch { 0 => objCharBtn, 1 => L_FreeBtn, _ => L_ShareBtn })?.SetActive(true);
        (right switch { 0 => R_AvatarBtn, 1 => objBoostBtn, _ => R_ShareBtn })?.SetActive(true);
    }

    // ---- league top list -------------------------------------------------------------------------------

    /// <summary>Fills the league top list from the last leaderboard load, or hides it when there is nothing to show.</summary>
    public void LeaderBoardAssigningDatas()
    {
        if (ScrollView == null) return;
        var board = PMH_LeaderboardAchievements.getInstance();
        // The default of 0 means that no rank has been stored, and the check below then hides the
        // list.
        int ownRank = PMH_Preference.getInstance()._Get(PMH_Constants.pref_mp_rank, 0);
        if (!board.isLogInSucess() || ownRank <= 0 || board.pUsersInfoData.Count == 0)
        {
            ScrollView.SetActive(false);
            return;
        }
        ScrollView.SetActive(true);
        // A first guess from the player's own rank; the loop below may still hide the dots.
        DotObject?.SetActive(ownRank > 6);
        int i = 0;
        // Rows take the order in which the collection yields its entries; nothing is sorted here,
        // and entries after the eighth are dropped.
        foreach (var entry in board.pUsersInfoData.Values)
        {
            if (i >= 8) break;
            var (name, rank, score) = (LbName[i], LbRank[i], LbScore[i]);
            // Names come from other players: shown as typed.
            if (name != null) { name.RichText = false; name.Content = string.IsNullOrEmpty(entry.userName) ? "Player" : entry.userName; }
            // The top three ranks are plain numbers and later ones get a "#", so rank 3 reads "3"
            // and rank 4 reads "#4".
            Write(rank, entry.userRank <= 3 ? entry.userRank.ToString(CultureInfo.InvariantCulture) : "#" + entry.userRank.ToString(CultureInfo.InvariantCulture));
            Write(score, entry.userScore.ToString(CultureInfo.InvariantCulture));
            if (entry.userID == board.pMeUsersInfoData.userID)
            {
                // The player's own entry is recognised by user ID, since names can repeat.
                if (name != null) name.Colour = OwnName;
                if (score != null) score.Colour = OwnScore;
                if (rank != null) rank.Colour = OwnRank;
            }
            else if (rank != null && rank.Colour != White)
            {
                // A rank that is not white marks a row still in other colours, such as one that
                // held the player's own entry before. A row whose rank is already white is left
                // alone.
                if (name != null) name.Colour = OtherText;
                if (score != null) score.Colour = OtherText;
                rank.Colour = White;
            }
            // When the fourth row is rank 4 there is no gap after the top three, so the dots go.
            // With ranks 1, 2, 3, 5 they stay if the player's rank is above 6.
            if (i == 3 && entry.userRank == 4) DotObject?.SetActive(false);
            i++;
        }
        // With five entries, i is 5 here and rows 5, 6 and 7 are switched off; their old texts
        // remain but are not drawn.
        for (; i < 8; i++)
        {
            if (LbName[i] != null) LbName[i]!.Enabled = false;
            if (LbRank[i] != null) LbRank[i]!.Enabled = false;
            if (LbScore[i] != null) LbScore[i]!.Enabled = false;
        }
        // Reached when the list is shown; the early returns above skip it.
        PMH_MP_NetworkManager.UpdateGameLocalPlayerRank();
    }

    // ---- every frame -------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (World.Input.GetKeyUp(KeyCode.Escape) && Object.ActiveInHierarchy) BackKey();
        HideWhenRested(winnerBg, winnerAnim, nameof(DisableWineerAlert));
        HideWhenRested(addReward, addRewardAnim, nameof(DisableAddReward));
        AutoMaticScrollMovement();
        Counters();
    }

    /// <summary>
    /// Works down from the share alert through the connection-lost canvas and pending results to
    /// the smaller alerts. The order matters: leaving the race comes last, when none of them has
    /// claimed the key.
    /// </summary>
    void BackKey()
    {
        var share = PMH_GameView.AllShareAlert;
        if (share is { ActiveSelf: true })
        {
            if (PMH_GameView.NoInternetConnectionAlert is not { ActiveSelf: true })
            {
                share.SetActive(false);
                return;
            }
            PMH_GameView.MP_CloseNoInternetAlert();
        }
        var mp = Manager;
        if (mp?.MP_ConnectionLost_canvas is { ActiveSelf: true } lost)
        {
            // A lost connection is handled before the pending check, so its own Quit decides what
            // happens even while results are being fetched.
            lost.GetComponent<MP_ConnectioLost>()?.Quit(false);
            return;
        }
        // While the results are pending the exit alert answers, however often the key is pressed.
        if (ResultsPending)
        {
            ShowExitAlert();
            return;
        }
        var exit = mp?.MP_ExitAlert_canvas;
        // While the exit alert's animation runs the key is ignored, so it can neither close the
        // alert halfway nor reach the steps below.
        if (exit != null && !mp!.isExitAlertAnimFinished()) return;
        if (exit is { ActiveSelf: true }) exit.SetActive(false);
        else if (PMH_GameView.NoInternetConnectionAlert is { ActiveSelf: true }) PMH_GameView.MP_CloseNoInternetAlert();
        else if (pNotEnoughAlert is { ActiveSelf: true }) setNotEnough_Later(false);
        else
        {
            mp?.disconnect();
            PMH_GameView.inst?.GameInterfaceButtonEvent();
        }
    }

    void HideWhenRested(SceneObject? o, ClipPlayer? anim, string closer)
    {
        // Called each frame, so IsInvoking is what stops a new timer from being started every
        // time. An object without a ClipPlayer counts as rested at once.
        if (o is not { ActiveSelf: true } || anim?.IsPlaying() == true || IsInvoking(closer)) return;
        // The panel stays for two more seconds after its clip ends. The closer is called by name,
        // so it must be a method of this behaviour.
        Invoke(closer, 2f);
    }

    public void DisableWineerAlert() => winnerBg?.SetActive(false);

    public void DisableAddReward() => addReward?.SetActive(false);

    /// <summary>The top list drifts left for 25 s and jumps back.</summary>
    public void AutoMaticScrollMovement()
    {
        // At 0.04 a second the progress is 0.4 after 10 s, which puts x at 310 - 930 * 0.4 = -62.
        // OnEnabled does not reset the progress, so a reopened screen carries on from where the
        // drift stopped.
        scrollMoveTime += 0.04f * World.Clock.SmoothDeltaTime;
        // Clamping keeps a frame that overshoots 1 at the end position; the progress goes back to
        // 0 afterwards.
        fContentMoveValueX = fScr_ContentSource + (fScr_ContentDest - fScr_ContentSource) * Math.Clamp(scrollMoveTime, 0f, 1f);
        if (contentRect != null) contentRect.AnchoredPosition = new Vector2(fContentMoveValueX, contentRect.AnchoredPosition.Y);
        if (scrollMoveTime > 1f) scrollMoveTime = 0f;
    }

    void Counters()
    {
        // Shows 0 lives while there is no hero or no life calculation.
        int lives = PMH_GameView.pHero?.pPMh_LifeCalc?.nCurLifeCount ?? 0;
        Number(txtLifeCount, lives, ref shownLives);
        Number(txtKeyCount, PMH_Constants.nTotKeysCount, ref shownKeys);
        Number(txtCoinCount, PMH_Constants.nTotNoOfCoins, ref shownCoins);
    }

    static void Number(Text? t, int value, ref int shown)
    {
        // Runs each frame for three counters, so the text is built and written when the value
        // changes and not otherwise.
        if (t == null || value == shown) return;
        shown = value;
        t.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    // ---- not-enough-coins alert ----------------------------------------------------------------------------

    /// <summary>Shows how many coins the next race still needs.</summary>
    public void setGameOver_NotEnoughCoinAlert(int nCoin)
    {
        // nCoin is the shortfall itself, worked out by the caller. The tags colour the number, so
        // the heading's Text must accept rich text.
        Write(notEnoughHeading, PMH_Constants.Need + "<color=\"yellow\"><b> " + nCoin.ToString(CultureInfo.InvariantCulture) + " </b></color> " + PMH_Constants.Coins);
        Write(notEnoughDescription, PMH_Constants.GetMore + "?");
        Write(laterText, PMH_Constants.Later);
        Write(storeText, PMH_Constants.StoreLableName);
        pNotEnoughAlert?.SetActive(true);
    }

    public void setNotEnough_Later(bool sound)
    {
        if (sound) Click();
        // The alert stays active for a second so that its slide-out can be seen;
        // CloseAlertAfterTime then hides it. The back key passes false to skip the click sound.
        notEnoughAnim?.Play("AlertDisappearToRight");
        Invoke(nameof(CloseAlertAfterTime), 1f);
    }

    public void CloseAlertAfterTime() => pNotEnoughAlert?.SetActive(false);

    static void Click() => PMH_GameView.pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    // ---- buttons ---------------------------------------------------------------------------------------------

    public void canvas_MultiplayerGameoverBackButtonEvent()
    {
        // The same rule as for the back key: a pending result goes to the exit alert, otherwise
        // the race is disconnected before the game interface returns.
        if (ResultsPending)
        {
            ShowExitAlert();
            return;
        }
        Manager?.disconnect();
        PMH_GameView.inst?.GameInterfaceButtonEvent();
    }

    /// <summary>
    /// Home: the home screen as every way home shows it (the race button hid its canvas), and no more.
    /// The room and its clock stay, so a result already on its way is still given and banked; the next
    /// PLAY starts on a fresh connection. A result still undecided would be lost there, so the
    /// leave-result alert asks first, as on every other way off.
    /// </summary>
    public void canvas_HomeButtonEvent()
    {
        // Narrower than the check for back and leaderboard: home is allowed while results are
        // still being fetched, once the manager has marked the finish or all racers are complete.
        if (ResultUndecided)
        {
            // Manager cannot be null here, because ResultUndecided has just matched it against a
            // pattern.
            Manager!.ShowExitAlert(toHome: true);
            return;
        }
        PMH_GameView.inst?.homeScreenButtonEvents();
    }

    public void MpGameOver_AllShare()
    {
        Click();
        // Opens on top of this screen and does not leave it, so no check for pending results is
        // needed.
        PMH_GameView.AllShareAlert?.SetActive(true);
    }

    public void GameOverLeaderBoardBtn()
    {
        if (ResultsPending)
        {
            ShowExitAlert();
            return;
        }
        var mp = Manager;
        // The race is closed down before the leaderboard opens; unlike the back button, this way
        // also ends the manager's timer.
        mp?.disconnect();
        mp?.destroyTimer();
        Click();
        PMH_GameView.bleaderboardHSbtnClick = PMH_GameView.bLeaderBoardbtnClick = false;
        HomeScreenManager.GamesService(showLeaderboard: true);
    }
}

public partial class PMH_MultiplayerManager
{
    /// <summary>The result rows' height and spacing, set when the rows are made.</summary>
    public float fSizeDeltaY, fGameOverGapVal;

    /// <summary>The result screen's behaviour, when its canvas has one.</summary>
    public MP_GameOverCanvasScript? GameOverScript => MP_GameOver_canvas?.GetComponent<MP_GameOverCanvasScript>();
}
