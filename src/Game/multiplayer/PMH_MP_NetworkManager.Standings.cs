using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The race standings read back from the room, and the two ways a race is settled on this phone: early,
/// once the local place can no longer change, and final, once every racer is complete. Each runs 2 s
/// after it is decided; points and coins are banked once, by whichever settles first. A decided result
/// is saved until it is banked, so an app killed inside the step banks it at its next start.
/// </summary>
public partial class PMH_MP_NetworkManager
{
    /// <summary>Seconds between deciding a result and giving it.</summary>
    public const float ResultDelay = 2f;

    /// <summary>The saved key of a decided result not banked yet: its points and coins, "POINTS~COINS".</summary>
    public const string UnbankedResultKey = "playerprefmpunbankedresult";

    static PMH_MultiplayerManager? Mp => PMH_GameView.pMultiplayerManager;
    static bool OnResults => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MultiPlayerGameOver;

    /// <summary>
    /// Reads every racer's properties into the standings and decides the final result. A racer who left
    /// keeps his last score and counts as complete; an entry once complete (the room clock marks every
    /// entry complete when the race time is out) stays complete.
    /// </summary>
    public static void UpdateGamePlayerData() => UpdateGamePlayerData(checkEarly: true);

    /// <summary>
    /// The same; without the early result's check when the caller regroups first and checks after.
    /// False when nothing was read: no manager, or the connection is down and the standings stand as final.
    /// </summary>
    internal static bool UpdateGamePlayerData(bool checkEarly)
    {
        var m = Mp;
        if (m == null) return false;
        if (!MP_RoomService.IsConnected)
        {
            bIsAllPlayerComplete = true;
            m.bMP_GameFinish = true;
            if (ResultTexts.Of(m).Wait is { } wait) wait.Content = PMH_Constants.GameFinished;
            return false;
        }
        bool raceScreen = PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen;
        var room = MP_RoomService.CurrentRoom?.Members;
        int complete = 0;
        for (int i = 0; i < players.Count && !m.bMP_GameFinish; i++)
        {
            var e = players[i];
            var p = room == null ? null : ByLocalId(room, e.localPlayerid);
            if (p == null)
            {
                e.bIsPlaying = e.bIsGameCompleted = true;
            }
            else
            {
                int score = ScoreExtensions.GetScore(p);
                if (!(raceScreen && e.bChangeAnim)) e.score = score;
                if (score != -1) e.nNextScore = score;
                bool wasComplete = e.bIsGameCompleted && e.bIsPlaying;
                e.bIsPlaying = wasComplete || ScoreExtensions.Get_MP_PlayerIsPlaying(p);
                e.bIsGameCompleted = wasComplete || ScoreExtensions.Get_MP_PlayerCompleted(p);
                e.name = ScoreExtensions.Get_MP_PlayerName(p);
                e.isLocalPlayer = p.IsLocal;
                e.nPlayerIndex = i + 1;
                e.PlayerID = p.ID;
                e.nGlobalRank = ScoreExtensions.GetMP_PlayersRank(p);
            }
            if (e.bIsGameCompleted) complete++;
            if (complete == players.Count)
            {
                m.bMP_GameFinish = true;
                if (!OnResults) continue;
                PMH_GameView.MP_playerGroupSwapLogic();
                PMH_GameView.MP_SplitRewardsLogic();
                if (!m.bGameDelayCallOnce)
                {
                    m.bGameOverDelay = true;
                    m.bGameDelayCallOnce = true;
                    if (m.bBeforeGameFinish) updateGameOverStatus();
                    else
                    {
                        KeepUnbankedResult();
                        inst?.Invoke(nameof(setGameOverDelay), ResultDelay);
                    }
                }
                m.bBeforeGameFinish = true;
            }
        }
        if (checkEarly) CheckEarlyResult();
        return true;
    }

    /// <summary>On the result screen, while neither result is decided: the early result's check.</summary>
    internal static void CheckEarlyResult()
    {
        if (Mp is { } m && OnResults && !m.bBeforeGameFinish && !m.bGameDelayCallOnce) checkPlayerStatus();
    }

    static MP_RoomPlayer? ByLocalId(IReadOnlyList<MP_RoomPlayer> room, int id)
    {
        for (int k = 0; k < room.Count; k++)
            if (ScoreExtensions.Get_MP_PlayerLocalId(room[k]) == id) return room[k];
        return null;
    }

    static playerInfo? LocalEntry()
    {
        for (int i = 0; i < players.Count; i++)
            if (players[i].isLocalPlayer) return players[i];
        return null;
    }

    /// <summary>
    /// The early result: every racer placed below the local one has finished and nobody still running
    /// has the local score, so the local place can no longer change.
    /// </summary>
    public static void checkPlayerStatus()
    {
        var m = Mp;
        var me = LocalEntry();
        if (m == null || me == null) return;
        int r = me.nPlayerRank, s = me.score, behind = 0;
        bool tie = false;
        for (int i = 0; i < players.Count; i++)
        {
            var e = players[i];
            if (e.bIsPlaying && e.bIsGameCompleted && e.nPlayerRank > r) behind++;
            if (!ReferenceEquals(e, me) && e.score == s && e.bIsPlaying && !e.bIsGameCompleted) tie = true;
        }
        if (behind != players.Count - r || tie || m.bBeforeGameFinish) return;
        PMH_GameView.MP_playerGroupSwapLogic();
        PMH_GameView.MP_SplitRewardsLogic();
        m.bGameOverDelay = true;
        KeepUnbankedResult();
        inst?.Invoke(nameof(setGameOverBeforTime), ResultDelay);
        m.bBeforeGameFinish = true;
    }

    /// <summary>Gives the early result: points and coins banked, the banner and the reward; the room stays until everybody is complete.</summary>
    public void setGameOverBeforTime()
    {
        var m = Mp;
        if (m == null) return;
        MP_Player_GameOverPoints();
        InvokeBanner(m);
        m.bGameOverDelay = false;
        m.bCanExitAlert = true;
        var t = ResultTexts.Of(m);
        t.ShowFee(m);
        t.ShowReward(m, withAddReward: true);
    }

    /// <summary>Gives the final result: points and coins banked, the banner, the disconnection and the end of the polling.</summary>
    public void setGameOverDelay()
    {
        var m = Mp;
        if (m == null) return;
        bIsAllPlayerComplete = true;
        MP_Player_GameOverPoints();
        if (m.bGameOverDelay)
        {
            InvokeBanner(m);
            m.bCanExitAlert = true;
            m.disconnect();
            m.bGameOverDelay = false;
            m.bGameOverAnimFinished = true;
            m.destroyTimer();
        }
        var t = ResultTexts.Of(m);
        t.ShowReward(m, withAddReward: true);
        t.LeaderBoardBtn?.SetActive(true);
        t.ShowFee(m);
    }

    /// <summary>The final result after an early one: the points were banked then and are not banked again.</summary>
    public static void updateGameOverStatus()
    {
        var m = Mp;
        if (m == null) return;
        m.bGameOverAnimFinished = true;
        var t = ResultTexts.Of(m);
        t.ShowReward(m, withAddReward: false);
        t.LeaderBoardBtn?.SetActive(true);
        m.disconnect();
        m.destroyTimer();
    }

    /// <summary>
    /// A result step waits for its 2 s while the room goes, the standings are about to be emptied, the
    /// network manager to go or the app to be paused: the step is taken now, from the standings as they
    /// stand, so the result is banked once rather than lost with them.
    /// </summary>
    public static void SettleResultOnItsWay()
    {
        var n = inst;
        if (Mp is not { bGameOverDelay: true } || n == null) return;
        if (n.IsInvoking(nameof(setGameOverDelay)))
        {
            n.CancelInvoke(nameof(setGameOverDelay));
            n.setGameOverDelay();
        }
        else if (n.IsInvoking(nameof(setGameOverBeforTime)))
        {
            n.CancelInvoke(nameof(setGameOverBeforTime));
            n.setGameOverBeforTime();
        }
    }

    /// <summary>Empties the standings, a result on its way settled from them first.</summary>
    public static void ClearStandings()
    {
        SettleResultOnItsWay();
        players.Clear();
    }

    /// <summary>Paused, the app may be ended without a word: a result on its way is banked now.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused) SettleResultOnItsWay();
    }

    /// <summary>Saves the result just decided, to be banked at the next start should the app die before its step.</summary>
    static void KeepUnbankedResult()
    {
        if (Mp is not { bResultBanked: false }) return;
        var me = LocalEntry();
        bool finished = me is { bIsPlaying: true, bIsGameCompleted: true };
        var inv = CultureInfo.InvariantCulture;
        var pref = PMH_Preference.getInstance();
        pref._Set(UnbankedResultKey, (finished ? (int)me!.reward_Points : 0).ToString(inv) + "~" + (finished ? (int)me!.coinCount : 0).ToString(inv));
        pref._SaveAll();
    }

    /// <summary>The points and coins of a saved unbanked result; false when it is not two whole numbers of at least 0.</summary>
    public static bool TryParseUnbanked(string? text, out int points, out int coins)
    {
        points = coins = 0;
        if (PMH_MultiplayerData.ParseWholeNumbers(text ?? "", 2) is not { Length: 2 } n || n[0] < 0 || n[1] < 0) return false;
        (points, coins) = (n[0], n[1]);
        return true;
    }

    static void InvokeBanner(PMH_MultiplayerManager m) =>
        inst?.Invoke(nameof(WinnerTxtAnim), ResultTexts.Of(m).RowsOpening ? 1.25f : 1f);

    /// <summary>
    /// Banks the race's points and coins of the local racer (none unless he finished) and moves the
    /// league progress, once a race: banking adds to the saved points each time. On the result screen,
    /// or after Home from it (its standings kept); a race whose results were left for the lobby (its
    /// standings emptied) banks nothing.
    /// </summary>
    public static void MP_Player_GameOverPoints()
    {
        var m = Mp;
        var data = m?.pMultiplyerData;
        var me = LocalEntry();
        if (m == null || data == null || !OnResults && me == null) return;
        if (m.bResultBanked)
        {
            m.MP_ExitAlert_canvas?.SetActive(false);
            return;
        }
        m.bResultBanked = true;
        var pref = PMH_Preference.getInstance();
        // Gone in the same save as the points and coins it stood for.
        pref._Delete_GivenKey(UnbankedResultKey);
        int saved = pref._Get(PMH_Constants.playerPref_MP_Points, data.nCurrRewardPoints);
        if (me is { bIsPlaying: true, bIsGameCompleted: true })
        {
            data.nCurrRewardPoints = saved + (int)me.reward_Points;
            data.nLocalPlayerCoincount = me.coinCount;
        }
        else
        {
            data.nCurrRewardPoints = saved;
            data.nLocalPlayerCoincount = 0;
        }
        PMH_GameView.pHero?.post_Analytics_MP_GameOver(data.LeagueFee(data.nCurrLeague), (int)(me?.reward_Points ?? 0), me?.nPlayerRank ?? 0,
            MP_RoomService.CurrentRoom?.MaxPlayers ?? players.Count, players.Count, (int)data.nLocalPlayerCoincount);
        PMH_GameView.MP_updateGameOverLevelData();
        m.MP_ExitAlert_canvas?.SetActive(false);
    }

    /// <summary>
    /// The winner banner for a finished local racer: of two, the higher "Winner" (with its sound) or both
    /// "Match Draw"; of more, "Winner" and "Runner-up" for single first and second places, "Match Draw"
    /// when all share the first place, and nothing when some do.
    /// </summary>
    public void WinnerTxtAnim()
    {
        var m = Mp;
        var me = LocalEntry();
        if (m == null || me is not { bIsPlaying: true, bIsGameCompleted: true }) return;
        string? text = BannerText(players, me);
        if (text == null) return;
        var t = ResultTexts.Of(m);
        if (t.WinnerText != null) t.WinnerText.Content = text;
        if (t.WinnerBg != null)
        {
            t.WinnerBg.SetActive(true);
            if (t.WinnerAnim != null && !t.WinnerAnim.IsPlaying()) t.WinnerAnim.Play();
        }
        if (ReferenceEquals(text, PMH_Constants.Winner)) PMH_GameView.pHero?.playSound(SoundIdx.Sound_LevelUp, 1f);
    }

    /// <summary>The banner text of a racer, or null for none.</summary>
    public static string? BannerText(IReadOnlyList<playerInfo> all, playerInfo me)
    {
        if (all.Count == 2)
        {
            var other = ReferenceEquals(all[0], me) ? all[1] : all[0];
            if (other.score == me.score) return PMH_Constants.sMatchDraw;
            return me.nPlayerRank == 1 ? PMH_Constants.Winner : null;
        }
        int firsts = 0, seconds = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].playerGroupRank == 1) firsts++;
            if (all[i].playerGroupRank == 2) seconds++;
        }
        if (firsts > 1) return firsts == all.Count ? PMH_Constants.sMatchDraw : null;
        if (me.nPlayerRank == 1) return PMH_Constants.Winner;
        if (me.nPlayerRank == 2 && seconds <= 1) return PMH_Constants.RunnerUp;
        return null;
    }

    /// <summary>The local racer's league rank from the games service, into his standings entry and result row.</summary>
    public static void UpdateGameLocalPlayerRank()
    {
        var m = Mp;
        if (m == null || !OnResults) return;
        for (int i = 0; i < players.Count; i++)
        {
            var e = players[i];
            if (!e.isLocalPlayer) continue;
            e.nGlobalRank = PMH_GameView.pLeaderBoard?.pMeUsersInfoData.userRank ?? 0;
            var row = PMH_Hero.FindChild(m.MP_GameOver_canvas, "playerscorelist_Gameover")?.Find((i + 1).ToString(CultureInfo.InvariantCulture));
            if (row?.Find("GlobalRank")?.Object.GetComponent<Text>() is { } rank)
                rank.Content = e.nGlobalRank == 0 ? "" : "#" + e.nGlobalRank.ToString(CultureInfo.InvariantCulture);
            return;
        }
    }

    /// <summary>The result canvas's texts and switches, found once per canvas.</summary>
    internal sealed class ResultTexts
    {
        static readonly ResultTexts cached = new();
        SceneObject? canvas;
        public Text? Wait, RewardedText, AddRewardText, FeeText, WinnerText, Life, Key, Coin;
        public SceneObject? Rewarded, AddReward, WinnerBg, LeaderBoardBtn;
        public ClipPlayer? Master, WinnerAnim;

        public static ResultTexts Of(PMH_MultiplayerManager m)
        {
            var c = cached;
            if (!ReferenceEquals(c.canvas, m.MP_GameOver_canvas) || c.canvas == null) c.Bind(m.MP_GameOver_canvas);
            return c;
        }

        internal static void ResetStatics() => cached.canvas = null;

        void Bind(SceneObject? root)
        {
            canvas = root;
            Wait = TextAt(root, "Text_waitTime");
            Rewarded = PMH_Hero.FindChild(root, "Rewarded")?.Object;
            RewardedText = TextOf(Rewarded);
            AddReward = PMH_Hero.FindChild(root, "AddReward")?.Object;
            AddRewardText = TextOf(AddReward);
            FeeText = PMH_Hero.FindChild(root, "Pay_Coin")?.Find("Count")?.Object.GetComponent<Text>();
            WinnerBg = PMH_Hero.FindChild(root, "WinnerBg")?.Object;
            WinnerAnim = WinnerBg?.GetComponent<ClipPlayer>();
            WinnerText = PMH_Hero.FindChild(WinnerBg, "WinnerTxt")?.Object.GetComponent<Text>();
            LeaderBoardBtn = PMH_Hero.FindChild(root, "MP_LeaderBoardBtn")?.Object;
            Master = PMH_Hero.FindChild(root, "MasterObj")?.Object.GetComponent<ClipPlayer>();
            var top = PMH_Hero.FindChild(root, "TopBar");
            Life = top?.Find("Image_life/count")?.Object.GetComponent<Text>();
            Key = top?.Find("Image_key/count")?.Object.GetComponent<Text>();
            Coin = top?.Find("Image_coin/count")?.Object.GetComponent<Text>();
        }

        static Text? TextAt(SceneObject? root, string name) => PMH_Hero.FindChild(root, name)?.Object.GetComponent<Text>();

        // The element's own text, else its "Text" child's.
        static Text? TextOf(SceneObject? o) => o?.GetComponent<Text>() ?? o?.Transform.Find("Text")?.Object.GetComponent<Text>();

        public bool RowsOpening => Master != null && Master.IsPlaying();

        public void SetWait(string text)
        {
            if (Wait == null) return;
            Wait.Object.SetActive(true);
            Wait.Content = text;
        }

        /// <summary>The play-again fee: the current league's, the last league's once past it.</summary>
        public void ShowFee(PMH_MultiplayerManager m)
        {
            if (FeeText != null && m.pMultiplyerData is { } d)
                FeeText.Content = PMH_GameView.ReplaceWord(PMH_Constants.HundredToPlay, "99", d.LeagueFee(d.nCurrLeague).ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>The coins won, or "Game Finished" without any.</summary>
        public void ShowReward(PMH_MultiplayerManager m, bool withAddReward)
        {
            float coins = m.pMultiplyerData?.nLocalPlayerCoincount ?? 0;
            if (coins == 0)
            {
                SetWait(PMH_Constants.GameFinished);
                return;
            }
            string amount = coins.ToString(CultureInfo.InvariantCulture);
            if (withAddReward && WinnerBg is not { ActiveSelf: true } && AddReward != null)
            {
                AddReward.SetActive(true);
                if (AddRewardText != null) AddRewardText.Content = "+" + amount;
            }
            Rewarded?.SetActive(true);
            if (RewardedText != null) RewardedText.Content = amount + " " + PMH_Constants.Rewarded;
            Wait?.Object.SetActive(false);
        }
    }
}
