/*
 * Checks how a finished race is ranked, paid out and saved. The first class works without a room:
 * Race fills the static standings, MP_playerGroupSwapLogic turns scores into places and groups,
 * and then MP_SplitRewardsLogic, the banner or the early-result check reads those places, so
 * grouping has to run first. Other tests there drive the saving of results, the racer properties,
 * the mode weights and the result texts directly. The second class plays a race of two against a
 * started server process, with a scripted peer as the other racer, and follows the early and final
 * results through to the wallet.
 */
using StreetChase.Engine;
using StreetChase.RoomProtocol;

namespace StreetChase.Game.Tests;

/// <summary>Places, shares, league progress, the winner banner and the early result, on a booted game without a room.</summary>
[Collection("Game")]
public sealed class RaceResultsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case boots its own
    /// game; the state reached through static members is what Race and the tests have to reset
    /// themselves.
    /// </summary>
    readonly GameBoot boot = new();

    public RaceResultsTests()
    {
        // The lobby adds the network manager; the delayed result steps run on it.
        Manager.createMP_Manager();
        boot.Frames(1);
    }

    public void Dispose() => boot.Dispose();

    static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;
    static PMH_MultiplayerData Data => Manager.pMultiplyerData;
    /// <summary>
    /// This is the game's own static list and not a copy, so what Race puts in is what the ranking
    /// code reads, and what that code writes is what the asserts see.
    /// </summary>
    static List<playerInfo> Standings => PMH_MP_NetworkManager.players;

    /// <summary>Standings of these scores in room order; the racer at local (0-based) is this phone's; all finished unless listed running.</summary>
    static void Race(int[] scores, int local = 0, int[]? running = null)
    {
        // The list is static and may still hold racers of an earlier test, so it is emptied before
        // the new ones go in.
        Standings.Clear();
        for (int k = 0; k < scores.Length; k++)
        {
            // With running left null the comparison gives false, so all racers count as finished.
            bool runs = running?.Contains(k) == true;
            // Indices are 0-based in the parameters but 1-based in the entries: local = 2 marks
            // the racer named r3, whose nPlayerIndex and localPlayerid are 3.
            Standings.Add(new playerInfo
            {
                name = "r" + (k + 1), score = scores[k], nNextScore = scores[k], nPlayerIndex = k + 1, localPlayerid = k + 1,
                isLocalPlayer = k == local, bIsPlaying = true, bIsGameCompleted = !runs, fMoveAnimTotTime = 1,
            });
        }
        // Eight markers are made whatever the number of racers, so a test can also check the ones
        // that no group uses.
        Manager.GroupRankImage.Clear();
        for (int k = 0; k < 8; k++) Manager.GroupRankImage.Add(new MP_PlayerGroupRank());
    }

    /// <summary>
    /// Writes the mode field alone, without going through setScreenMode; that is enough for the
    /// grouping, which picks its rule by this field.
    /// </summary>
    static void OnScreen(ScreenModes mode) => PMH_GameView.nScreenMode = (int)mode;

    [Theory]
    // scores, expected shared places
    [InlineData(new[] { 900, 700, 700, 500 }, new[] { 1, 2, 2, 4 })]
    [InlineData(new[] { 500, 700, 900, 700 }, new[] { 4, 2, 1, 2 })]
    [InlineData(new[] { 3, 3 }, new[] { 1, 1 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, new[] { 8, 7, 6, 5, 4, 3, 2, 1 })]
    [InlineData(new[] { 10, 10, 10, 0, 0, 0, 0, 0 }, new[] { 1, 1, 1, 4, 4, 4, 4, 4 })]
    public void Equal_scores_share_a_place_and_the_next_place_skips_them(int[] scores, int[] places)
    {
        // On the result screen racers are grouped by exact score; on the game screen a chase would
        // be grouped in bands instead.
        OnScreen(ScreenModes.Screen_MultiPlayerGameOver);
        Race(scores);
        PMH_GameView.MP_playerGroupSwapLogic();
        // A shared place is one more than the number of racers with a higher score: for 900, 700,
        // 700, 500 the two 700s have one racer ahead and get 2, and the 500 has three ahead and
        // gets 4.
        Assert.Equal(places, Standings.Select(e => e.playerGroupRank));
        // Distinct places 1..N, groups ascending.
        Assert.Equal(Enumerable.Range(1, scores.Length), Standings.Select(e => e.nPlayerRank).OrderBy(r => r));
        // Groups run from the lowest score up, the opposite way to the places: 900, 700, 700, 500
        // gives the groups 500, 700, 900.
        var groupScores = Manager.PlayerGroupList.Select(g => g.nGroupScore).ToArray();
        Assert.Equal(scores.Distinct().OrderBy(s => s).Select(s => (float)s), groupScores);
    }

    [Fact]
    public void Racers_of_one_score_get_the_same_share()
    {
        OnScreen(ScreenModes.Screen_MultiPlayerGameOver);
        // The split takes its point factor and fee from nPrevLeague, not from nCurrLeague, so this
        // is the league to set before paying out.
        Data.nPrevLeague = 0;
        Race(new[] { 900, 700, 700, 500 });
        PMH_GameView.MP_playerGroupSwapLogic();
        PMH_GameView.MP_SplitRewardsLogic();
        // Four racers: points 75, 40, 20, 5; the 700s share (40 + 20) / 2 = 30; coins 1.5, 0.75, 0.25, 0 of 100.
        Assert.Equal(new[] { 75f, 30f, 30f, 5f }, Standings.Select(e => e.reward_Points));
        // The coins of the tied pair are averaged like their points: (0.75 + 0.25) / 2 of the fee
        // of 100 is 50 each.
        Assert.Equal(new[] { 150f, 50f, 50f, 0f }, Standings.Select(e => e.coinCount));
    }

    /// <summary>
    /// The league 1 rows fit a factor of 1.25 and a fee of 250: 50 x 1.25 = 62.5 becomes 65 and 10
    /// x 1.25 = 12.5 becomes 15. In a tie each gets 30 x 1.25 = 37.5, so 40, and half of 1.5 x 250
    /// = 187.5, so 190. Rounding comes after the averaging.
    /// </summary>
    [Theory]
    // league, scores, expected points and coins of both racers
    [InlineData(1, 20, 10, 65, 15, 375, 0)]
    [InlineData(1, 10, 10, 40, 40, 190, 190)]
    [InlineData(0, 20, 10, 50, 10, 150, 0)]
    [InlineData(0, 10, 10, 30, 30, 75, 75)]
    // Past the last league the last league's factor and fee hold, and the clamp is kept.
    [InlineData(9, 20, 10, 2500, 500, 750, 0)]
    public void Two_racers_split_points_and_coins_by_place_rounded_up_to_fives(int league, int a, int b, int pa, int pb, int ca, int cb)
    {
        OnScreen(ScreenModes.Screen_MultiPlayerGameOver);
        Data.nPrevLeague = league;
        Race(new[] { a, b });
        PMH_GameView.MP_playerGroupSwapLogic();
        PMH_GameView.MP_SplitRewardsLogic();
        Assert.Equal(new float[] { pa, pb }, Standings.Select(e => e.reward_Points));
        Assert.Equal(new float[] { ca, cb }, Standings.Select(e => e.coinCount));
        // The split writes the clamped league back: 9 goes in and 8 is left in nPrevLeague, while
        // leagues up to 8 stay as they were.
        Assert.Equal(Math.Min(league, 8), Data.nPrevLeague);
    }

    /// <summary>
    /// Eighty cases: rooms of 1 to 8 racers in each of the leagues 0 to 9, where 9 lies one past
    /// the last table row.
    /// </summary>
    public static IEnumerable<object[]> RacersAndLeagues =>
        from n in Enumerable.Range(1, 8) from league in Enumerable.Range(0, 10) select new object[] { n, league };

    [Theory]
    [MemberData(nameof(RacersAndLeagues))]
    public void Every_place_of_every_room_size_and_league_wins_its_rows_share_rounded_up_to_fives(int racers, int league)
    {
        OnScreen(ScreenModes.Screen_MultiPlayerGameOver);
        Data.nPrevLeague = league;
        // Distinct scores: racer k is placed k + 1.
        Race(Enumerable.Range(0, racers).Select(k => 1000 - 10 * k).ToArray());
        PMH_GameView.MP_playerGroupSwapLogic();
        PMH_GameView.MP_SplitRewardsLogic();
        // League 9 is expected to pay by row 8, the same clamp the split applies.
        int l = Math.Min(league, 8);
        // The small subtraction keeps noise just above a multiple of five from adding a whole
        // step: 120.000001 / 5 is 24.0000002, which a bare ceiling would lift to 25 and so to 125.
        static double Fives(double v) => Math.Ceiling(v / 5 - 1e-6) * 5;
        for (int k = 0; k < racers; k++)
        {
            var e = Standings[k];
            Assert.Equal(k + 1, e.nPlayerRank);
            // The table row is the room size less one and the column the place less one, so the
            // second of four reads Points[3][1].
            Assert.Equal(Fives(LeagueTablesTests.Points[racers - 1][k] * LeagueTablesTests.ScoreFactors[l]), e.reward_Points, 3);
            Assert.Equal(Fives(LeagueTablesTests.CoinFactors[racers - 1][k] * LeagueTablesTests.Fees[l]), e.coinCount, 3);
        }
    }

    [Fact]
    public void A_racer_still_running_gets_nothing_and_his_share_goes_to_nobody()
    {
        OnScreen(ScreenModes.Screen_MultiPlayerGameOver);
        Data.nPrevLeague = 0;
        Race(new[] { 900, 700, 700, 500 }, running: new[] { 2 });
        PMH_GameView.MP_playerGroupSwapLogic();
        PMH_GameView.MP_SplitRewardsLogic();
        // The finished 700 still gets (40 + 20) / 2 = 30 and not the pair's whole 60: the running
        // racer counts in the division, and his half is simply not paid.
        Assert.Equal(new[] { 75f, 30f, 0f, 5f }, Standings.Select(e => e.reward_Points));
    }

    /// <summary>
    /// In float, 0.3f x 400 comes out slightly above 120, so a bare ceiling would give 125; the
    /// true half steps 62.5 and 120.5 must still go up, and 0 must stay 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f * 400, 120f)]
    [InlineData(62.5f, 65f)]
    [InlineData(37.5f, 40f)]
    [InlineData(0f, 0f)]
    [InlineData(120.5f, 125f)]
    public void Shares_round_up_to_fives_without_float_noise(float value, float expected) =>
        Assert.Equal(expected, PMH_GameView.UpToFive(value));

    [Fact]
    public void While_racing_a_chase_groups_by_5000_point_bands_and_on_the_result_screen_by_score()
    {
        // The bands depend on both the mission type and the screen mode; the second half of the
        // test changes only the screen mode.
        boot.Hero.pMissionData.nMissionType = (int)MissionTypes.MP_MT_EndlessRun;
        var scores = new[] { 12000, 14999, 4999, 0 };
        OnScreen(ScreenModes.Screen_GameScreen);
        Race(scores);
        PMH_GameView.MP_playerGroupSwapLogic();
        // A score falls into the band that starts at its last full 5000: 12000 and 14999 share
        // 10000, 4999 and 0 share 0. Only bands with racers in them become groups, so there is
        // none for 5000.
        Assert.Equal(new[] { 0f, 10000f }, Manager.PlayerGroupList.Select(g => g.nGroupScore));
        Assert.Equal(new[] { 1, 1, 3, 3 }, Standings.Select(e => e.playerGroupRank));
        // The band 0 marker shows 0 although its first racer has 4999.
        Assert.Equal(new[] { 0, 12000 }, Manager.GroupRankImage.Take(2).Select(m => m.nScore));
        // Two groups use two markers; the other six must be switched off, with both flags
        // agreeing.
        Assert.All(Manager.GroupRankImage.Skip(2), m => Assert.True(m.bDisableBar && !m.bEnableBar));

        // The same standings are grouped again without a new Race, so places and groups left from
        // the bands have to be replaced.
        OnScreen(ScreenModes.Screen_MultiPlayerGameOver);
        PMH_GameView.MP_playerGroupSwapLogic();
        Assert.Equal(new[] { 0f, 4999f, 12000f, 14999f }, Manager.PlayerGroupList.Select(g => g.nGroupScore));
        Assert.Equal(new[] { 2, 1, 3, 4 }, Standings.Select(e => e.playerGroupRank));
    }

    /// <summary>
    /// Reaching the target exactly is enough to move up, and the surplus is lost: 150 of 100 leaves
    /// 0 points, not 50. Level 2 is the last of league 0 and level 49 the last of league 8. In
    /// league 9 nothing moves any more and the 700 points stay.
    /// </summary>
    [Theory]
    // league, level, points, target, expected league, level, points, finished
    [InlineData(0, 0, 150, 100, 0, 1, 0, false)]
    [InlineData(0, 0, 100, 100, 0, 1, 0, false)]
    [InlineData(0, 1, 40, 150, 0, 1, 40, false)]
    [InlineData(0, 2, 500, 200, 1, 0, 0, false)]
    [InlineData(8, 49, 198000, 198000, 9, 0, 0, true)]
    [InlineData(9, 0, 700, 0, 9, 0, 700, true)]
    // No lobby visit set the target: the table's (league 1, level 2: 250 + 2 x 50) holds.
    [InlineData(1, 2, 340, 0, 1, 2, 340, false)]
    [InlineData(1, 2, 350, 0, 1, 3, 0, false)]
    public void A_settled_race_moves_one_level_at_most_and_a_league_after_its_last(int league, int level, int points, int target,
        int league2, int level2, int points2, bool finished)
    {
        var pref = PMH_Preference.getInstance();
        Data.nCurrLeague = league;
        Data.nCurrLevel = level;
        Data.nCurrRewardPoints = points;
        Data.nTotalRewardPoints = target;
        Data.bFinishedMultiplayer = league >= 9;
        // A half coin, as an unrounded share could leave, to show how the wallet treats fractions.
        Data.nLocalPlayerCoincount = 37.5f;
        pref._Set(PMH_Constants.playerPref_TotCoins, 1000);
        PMH_GameView.MP_updateGameOverLevelData();
        Assert.Equal((league2, level2, points2, finished), (Data.nCurrLeague, Data.nCurrLevel, Data.nCurrRewardPoints, Data.bFinishedMultiplayer));
        // The Prev fields keep the league and level the race was run in, even when the Curr fields
        // have moved on.
        Assert.Equal((league, level), (Data.nPrevLeague, Data.nPrevLevel));
        // The target that was in force is kept as well: the one set before the call, or the
        // table's value where it was 0, such as 250 + 50 x 2 = 350 at level 2.
        Assert.Equal(target > 0 || league >= 9 ? target : 250 + 50 * level, Data.nPrevRewardPoints);
        // The fallback of -1 makes a value that was never saved fail the check, where 0 could pass
        // for a real result.
        Assert.Equal(points2, pref._Get(PMH_Constants.playerPref_MP_Points, -1));
        if (league < 9) Assert.Equal((level2, league2), (pref._Get(PMH_Constants.playerPref_MP_LevelNum, -1), pref._Get(PMH_Constants.playerPref_MP_LeagueNum, -1)));
        // The coins won go into the wallet, the fraction dropped.
        Assert.Equal(1037, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.Equal(1037, PMH_Constants.nTotNoOfCoins);
    }

    /// <summary>
    /// A valid text is exactly two whole numbers, not negative, joined by "~": points first, then
    /// coins. "0~0" is valid and counts as a settled race that won nothing.
    /// </summary>
    [Theory]
    // the saved unbanked result, the points and coins it banks (null: it is damaged and dropped with a warning)
    [InlineData("20~75", 20, 75)]
    [InlineData("0~0", 0, 0)]
    [InlineData("garbage", null, null)]
    [InlineData("20", null, null)]
    [InlineData("20~75~5", null, null)]
    [InlineData("-20~75", null, null)]
    [InlineData("", null, null)]
    public void A_result_left_unbanked_is_banked_at_the_start_once_and_a_damaged_one_is_dropped_with_a_warning(string saved, int? points, int? coins)
    {
        var pref = PMH_Preference.getInstance();
        const string key = PMH_MP_NetworkManager.UnbankedResultKey;
        pref._Set(PMH_Constants.playerPref_MP_LeagueNum, 0);
        pref._Set(PMH_Constants.playerPref_MP_LevelNum, 0);
        pref._Set(PMH_Constants.playerPref_MP_Points, 30);
        pref._Set(PMH_Constants.playerPref_TotCoins, 1000);
        pref._Set(key, saved);
        // Log and report may already hold such entries from booting or earlier cases, so the
        // counts are taken beforehand and only the growth is checked.
        int warnings = Log.Entries.Count(e => e.Message.Contains("unbanked race result", StringComparison.Ordinal));
        int reports = boot.Report.Count(r => r.kind == "race" && r.text.StartsWith("settled ", StringComparison.Ordinal));

        // Twice, as two starts: the second finds nothing left.
        PMH_GameView.BankUnbankedResult();
        PMH_GameView.BankUnbankedResult();
        // The key must be gone for a damaged text too, or the warning would return at the next
        // start.
        Assert.False(pref._isKey_AlreadyPresent(key));
        // 30 + 20 = 50 also shows that no level was gained, since a level-up would have set the
        // points back to 0.
        Assert.Equal(30 + (points ?? 0), pref._Get(PMH_Constants.playerPref_MP_Points, -1));
        Assert.Equal(1000 + (coins ?? 0), pref._Get(PMH_Constants.playerPref_TotCoins, -1));
        // One report after two calls proves that the second call banked nothing; a damaged text
        // gives no report at all.
        Assert.Equal(points == null ? 0 : 1, boot.Report.Count(r => r.kind == "race" && r.text.StartsWith("settled ", StringComparison.Ordinal)) - reports);
        Assert.Equal(points == null ? 1 : 0, Log.Entries.Count(e => e.Message.Contains("unbanked race result", StringComparison.Ordinal)) - warnings);
    }

    [Fact]
    public void The_saved_total_never_falls()
    {
        var pref = PMH_Preference.getInstance();
        Data.nCurrLeague = 1;
        Data.nCurrLevel = 0;
        Data.nCurrRewardPoints = 10;
        Data.nTotalRewardPoints = 250;
        PMH_GameView.MP_updateGameOverLevelData();
        // League 0's 450 and 10 points.
        Assert.Equal(460, pref._Get(PMH_Constants.pref_mp_totalpoints, 0));
        // A saved total above the computed one. The second call works out 460 again, since 10
        // points are far below the target of 250, and must leave the 5000 in place.
        pref._Set(PMH_Constants.pref_mp_totalpoints, 5000);
        PMH_GameView.MP_updateGameOverLevelData();
        Assert.Equal(460, Data.nTotalPoints);
        Assert.Equal(5000, pref._Get(PMH_Constants.pref_mp_totalpoints, 0));
    }

    /// <summary>
    /// A draw needs the whole room on one score; sharing first place with others behind gives no
    /// banner. The winner must be alone in first place and the runner-up alone in second, and in a
    /// room of two the loser gets none.
    /// </summary>
    [Theory]
    // scores, the local racer, expected banner ("" none)
    [InlineData(new[] { 10, 10 }, 0, "draw")]
    [InlineData(new[] { 10, 10 }, 1, "draw")]
    [InlineData(new[] { 20, 10 }, 0, "winner")]
    [InlineData(new[] { 20, 10 }, 1, "")]
    [InlineData(new[] { 9, 9, 5, 4, 3, 2, 1, 0 }, 0, "")]
    [InlineData(new[] { 9, 9, 5, 4, 3, 2, 1, 0 }, 2, "")]
    [InlineData(new[] { 7, 7, 7, 7, 7, 7, 7, 7 }, 5, "draw")]
    [InlineData(new[] { 9, 5, 4, 0 }, 0, "winner")]
    [InlineData(new[] { 9, 5, 4, 0 }, 1, "runnerup")]
    [InlineData(new[] { 9, 5, 5, 0 }, 1, "")]
    public void The_banner_names_the_winner_runner_up_or_a_draw(int[] scores, int local, string expected)
    {
        OnScreen(ScreenModes.Screen_MultiPlayerGameOver);
        Race(scores, local);
        PMH_GameView.MP_playerGroupSwapLogic();
        var net = PMH_MP_NetworkManager.inst!;
        var winnerBg = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "WinnerBg")!.Object;
        var text = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "WinnerTxt")!.Object.GetComponent<Text>()!;
        // Banner and text are cleared first, so that what is found afterwards comes from
        // WinnerTxtAnim and the cases without a banner cannot pass or fail on leftovers.
        winnerBg.SetActive(false);
        text.Content = "";
        boot.World.Audio.ClearLog();
        net.WinnerTxtAnim();
        string levelUp = boot.Hero._AudioClips[(int)SoundIdx.Sound_LevelUp]!.Name;
        string want = expected switch { "draw" => PMH_Constants.sMatchDraw, "winner" => PMH_Constants.Winner, "runnerup" => PMH_Constants.RunnerUp, _ => "" };
        Assert.Equal(want, text.Content);
        Assert.Equal(expected != "", winnerBg.ActiveSelf);
        // The level-up sound belongs to the winner alone; a draw and a runner-up show their text
        // without it.
        Assert.Equal(expected == "winner", boot.World.Audio.Played.Any(p => p.ClipName == levelUp && p.OneShot));
    }

    /// <summary>
    /// Scores only grow while racing, so a running racer who is already ahead cannot alter the
    /// local place, but one level with or behind the local racer still can. That is why 500 against
    /// a running 500 stays open, and 400 behind running 900 and 500 is decided.
    /// </summary>
    [Theory]
    // scores, the local racer, the running racers, whether the early result is decided
    [InlineData(new[] { 900, 700, 500, 100 }, 3, new[] { 0, 1, 2 }, true)]
    [InlineData(new[] { 900, 700, 500, 100 }, 2, new[] { 0, 1 }, true)]
    [InlineData(new[] { 900, 500, 500, 100 }, 1, new[] { 2 }, false)]
    [InlineData(new[] { 900, 500, 400, 100 }, 1, new[] { 2 }, false)]
    [InlineData(new[] { 900, 500, 400, 100 }, 2, new[] { 0, 1 }, true)]
    [InlineData(new[] { 900, 700, 500, 100 }, 2, new[] { 0, 1, 3 }, false)]
    [InlineData(new[] { 900, 700, 500, 100 }, 0, new[] { 1 }, false)]
    [InlineData(new[] { 900, 700, 500, 100 }, 0, new[] { 1, 2, 3 }, false)]
    public void The_early_result_comes_once_the_local_place_can_no_longer_change(int[] scores, int local, int[] running, bool early)
    {
        OnScreen(ScreenModes.Screen_MultiPlayerGameOver);
        Race(scores, local, running);
        PMH_GameView.MP_playerGroupSwapLogic();
        PMH_MP_NetworkManager.checkPlayerStatus();
        Assert.Equal(early, Manager.bBeforeGameFinish);
        // The delay flag goes up together with the decision; it marks a result that is decided but
        // not yet banked, and drops once the delayed step has run.
        Assert.Equal(early, Manager.bGameOverDelay);
    }

    [Fact]
    public void The_early_result_banks_points_and_coins_2_s_later_once_and_keeps_the_room()
    {
        var pref = PMH_Preference.getInstance();
        Data.nPrevLeague = Data.nCurrLeague = 0;
        Data.nCurrLevel = 0;
        // The target of 100 lies above the 50 points reached here, so no level-up disturbs the
        // sums.
        Data.nTotalRewardPoints = 100;
        // The starting points are put only into the saved preference, yet the new total of 50 is
        // expected both there and in Data.
        pref._Set(PMH_Constants.playerPref_MP_Points, 30);
        pref._Set(PMH_Constants.playerPref_TotCoins, 500);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayerGameOver);
        Manager.MP_GameOver_canvas!.SetActive(true);
        boot.Frames(1);
        // The local racer finished second of four; the last has finished, the first two still run.
        Race(new[] { 900, 700, 500, 100 }, local: 2, running: new[] { 0, 1 });
        PMH_GameView.MP_playerGroupSwapLogic();
        PMH_MP_NetworkManager.checkPlayerStatus();
        Assert.True(Manager.bBeforeGameFinish);

        // Still pending after 60 frames and done after 130: at 60 frames a second that brackets
        // the 2 s delay between about 1 s and 2.2 s.
        boot.Frames(60);
        Assert.False(Manager.bCanExitAlert);
        boot.Frames(70);
        // Third of four: 20 points, a quarter of the fee (25 coins).
        Assert.True(Manager.bCanExitAlert);
        Assert.False(Manager.bGameOverDelay);
        Assert.Equal(50, Data.nCurrRewardPoints);
        Assert.Equal(50, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        // 500 + 25 coins; the share is credited once, when the delayed step runs.
        Assert.Equal(525, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
        var rewarded = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "Rewarded")!.Object;
        Assert.True(rewarded.ActiveSelf);
        Assert.Equal("25 " + PMH_Constants.Rewarded, rewarded.GetComponent<Text>()!.Content);
        Assert.Equal("+25", PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "AddReward")!.Object.GetComponent<Text>()!.Content);

        // Checking again decides nothing more and banks nothing more.
        PMH_MP_NetworkManager.checkPlayerStatus();
        // Longer than the delay, so a second settlement started by the repeated check would have
        // shown in the totals.
        boot.Frames(180);
        Assert.Equal(525, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.Equal(50, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
    }

    /// <summary>
    /// No conversion takes place: the text "12" and the double 12.0 both read as score 0, and only
    /// an int 12 reads as 12. The local id falls back to -1 rather than 0.
    /// </summary>
    [Theory]
    // a racer property as written (null: absent), what the standings read
    [InlineData("score", null, 0)]
    [InlineData("score", "12", 0)]
    [InlineData("score", 12.0, 0)]
    [InlineData("score", 12, 12)]
    [InlineData("isComplete", null, false)]
    [InlineData("isComplete", 1, false)]
    [InlineData("isComplete", true, true)]
    [InlineData("name", null, "player")]
    [InlineData("name", 5, "player")]
    [InlineData("localid", "2", -1)]
    [InlineData("playerranks", null, 0)]
    [InlineData("playerranks", 3.5, 0)]
    public void A_racer_property_absent_or_of_another_type_reads_as_its_default(string key, object? written, object read)
    {
        var p = new MP_RoomPlayer { ID = 3 };
        // For null nothing is applied, so the key is truly absent instead of present with an empty
        // value.
        if (written != null) p.Apply(new Dictionary<string, object> { [key] = written });
        object got = key switch
        {
            "score" => ScoreExtensions.GetScore(p),
            "isComplete" => ScoreExtensions.Get_MP_PlayerCompleted(p),
            "name" => ScoreExtensions.Get_MP_PlayerName(p),
            "localid" => ScoreExtensions.Get_MP_PlayerLocalId(p),
            _ => ScoreExtensions.GetMP_PlayersRank(p),
        };
        Assert.Equal(read, got);
    }

    /// <summary>
    /// The accepted rows put the whole weight on one mode, so a single mode over all draws proves
    /// that they were used. Seven or nine parts, a letter, a fraction and an empty text are each
    /// refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("0~0~0~0~0~0~100~0", true)]
    [InlineData("100~0~0~0~0~0~0~0", true)]
    [InlineData("0~0~0~0~0~0~100", false)]
    [InlineData("0~0~0~0~0~0~100~0~0", false)]
    [InlineData("0~0~0~0~0~0~100~x", false)]
    [InlineData("0~0~0~0~0~0~100.5~0", false)]
    [InlineData("", false)]
    public void Race_mode_weights_that_are_not_eight_whole_numbers_keep_the_built_in_ones(string weights, bool taken)
    {
        PMH_GameView.sMp_ModeProbData = weights;
        Log.Clear();
        var modes = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int level = PMH_GameView.MP_ModeProbData();
            modes.Add(PMH_GameView.nMP_ModeGameType);
            // The draw returns a level and leaves its mode in nMP_ModeGameType, so the row is
            // looked up after the call; the level must be one of the six in that mode's row.
            var row = Enumerable.Range(0, 6).Select(c => Data.MP_ModeLevelData[PMH_GameView.nMP_ModeGameType, c]);
            Assert.Contains(level, row);
        }
        Assert.Equal(!taken, Log.Contains("not eight whole numbers"));
        // A fixing weight gives one mode; the built-in weights give several over 200 draws.
        if (taken) Assert.Single(modes);
        else Assert.True(modes.Count >= 4, string.Join(",", modes));
    }

    [Fact]
    public void The_developer_result_screen_banks_the_runs_coins_and_shows_a_row_for_each_test_racer()
    {
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_TotCoins, 200);
        PMH_Constants.nNoOfCollectedCoins = 12;
        PMH_GameView.testingGameoverevent();
        Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
        Assert.Equal(212, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.Equal(8, Standings.Count);
        var rows = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "playerscorelist_Gameover")!;
        // The rows are sorted by their names as numbers, so the test asks for each of 1 to 8 once
        // and not for an order among the children.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => i.ToString()), Enumerable.Range(0, rows.ChildCount).Select(i => rows.GetChild(i).Object.Name).OrderBy(n => int.Parse(n)));
        Assert.True(PMH_GameView.bGameOverPlayerListAnim);
    }

    [Theory]
    [InlineData(0, "100")]
    [InlineData(8, "500")]
    [InlineData(9, "500")]
    public void The_play_again_fee_is_the_current_leagues_and_the_last_leagues_past_it(int league, string fee)
    {
        Data.nCurrLeague = league;
        // Gives the last league a known fee, which league 9 must show as well because it has no
        // entry of its own.
        Data.arr_LeagueCoin[8] = 500;
        PMH_MP_NetworkManager.ResultTexts.Of(Manager).ShowFee(Manager);
        var text = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "Pay_Coin")!.Find("Count")!.Object.GetComponent<Text>()!;
        Assert.Equal(PMH_Constants.HundredToPlay.Replace("99", fee), text.Content);
        // If the template held no "99", the replacement would change nothing and the line above
        // would pass without a fee; this makes sure that the number is really shown.
        Assert.Contains(fee, text.Content);
    }
}

/// <summary>The end of a race of two against the real server: the other racer a scripted peer.</summary>
[Collection("Game")]
public sealed class RaceEndRoomTests : IDisposable
{
    /// <summary>
    /// Measured in real time and for each wait separately, not for a whole test.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    readonly ServerProcess server = ServerProcess.Start(null);
    readonly GameBoot boot = new();

    public void Dispose()
    {
        // The connection is closed while game and server are both still up, then the two go in the
        // reverse order of their creation. The room service is static and would otherwise stay
        // connected into the next test.
        MP_RoomService.Disconnect();
        boot.Dispose();
        server.Dispose();
    }

    static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;
    static PMH_MultiplayerData Data => Manager.pMultiplyerData;

    /// <summary>
    /// Steps the game until the condition holds. The condition is tested before each step, so one
    /// that is already true costs no frame. The short sleep gives the server and the network
    /// threads real time to work, and a timeout fails with the last 40 log messages to show where
    /// things stuck.
    /// </summary>
    void FramesUntil(Func<bool> done, string what)
    {
        var w = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (w.Elapsed > Limit) Assert.Fail("waited in vain for " + what + "\n" + string.Join("\n", Log.Entries.TakeLast(40).Select(e => e.Message)));
            boot.World.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>PLAY in league 3 for a room of two, the peer joins, both wait for the start; the peer's racer is number 2.</summary>
    async Task<TestRoomClient> RaceOfTwo()
    {
        Assert.True(boot.StepUntil(() => boot.Report.Any(r => r.kind == "intro" && r.text == "fly-over ended"), 0.25f, 300f), "the intro never ended");
        boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        Data.nCurrLeague = Data.nPrevLeague = 3;
        Data.nCurrLevel = 0;
        // High enough that neither 20 nor 90 points reach it, so the saved points in the tests are
        // plain sums without a level-up.
        Data.nTotalRewardPoints = 1000;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_MP_Points, 0);
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_TotCoins, 1000);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
        Manager.destroyMP_Manager();
        Manager.createMP_Manager();
        boot.Frames(2);
        MP_RoomService.ServerUrl = server.Url;
        PMH_MP_NetworkManager.nRoomLength = 2;
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = true;
        Manager.createTimer();
        // The game has to own a room before the peer looks for one, so that the peer's search for
        // league 3 and two racers finds this room.
        FramesUntil(() => MP_RoomService.InRoom && MP_RoomService.CurrentRoom!.CustomProperties.ContainsKey("rst"), "the game's own room");
        var peer = await TestRoomClient.Connect(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=3", "Bob"));
        // The peer speaks only through room properties: these four are what the standings read as
        // his number, his state and his score of 500.
        await peer.SetPlayer(peer.Actor, "localid", PropValue.Of(2));
        await peer.SetPlayer(peer.Actor, "isPlaying", PropValue.Of(true));
        await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(false));
        await peer.SetPlayer(peer.Actor, "score", PropValue.Of(500));
        FramesUntil(() => PMH_GameView.pMP_timer is { bGameStart: true }, "the race start");
        Assert.Equal(2, PMH_MP_NetworkManager.players.Count);
        // The start charged league 3's fee of 300; coins picked up in the run are banked at its end.
        Assert.Equal(700, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, 0));
        // These seven coins are banked on top of the 700 left after the fee, which gives the 707
        // in the tests.
        PMH_Constants.nNoOfCollectedCoins = 7;
        return peer;
    }

    [Fact]
    public async Task Last_while_the_other_runs_settles_early_and_the_final_result_then_banks_nothing_more_and_closes_the_room()
    {
        await using var peer = await RaceOfTwo();
        var pref = PMH_Preference.getInstance();
        int attempts = Data.nMPAttempts;
        // With 300 points against a running racer on 500 the local place is already certain to be
        // last, which is what permits an early result.
        PMH_GameView.MultiplayerGameoverEvent(300, MP_GameOverOpt.Times_Up);
        Assert.Equal(attempts + 1, Data.nMPAttempts);
        Assert.Equal(707, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
        // The next poll of the result screen decides it.
        FramesUntil(() => Manager.bBeforeGameFinish, "the early result decided");
        Assert.False(Manager.bCanExitAlert);
        FramesUntil(() => Manager.bCanExitAlert, "the early result");
        // Second of two in league 3: 10 x 1.75 = 17.5, so 20 points; no coins.
        Assert.Equal(20, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        // The early result must leave the room open, because the other racer's final score still
        // has to arrive through it.
        Assert.True(MP_RoomService.IsConnected);
        Assert.Equal(PMH_Constants.GameFinished, PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "Text_waitTime")!.Object.GetComponent<Text>()!.Content);

        // The peer's score rises and he completes, which changes the standings but not the places,
        // so the final result has nothing more to pay.
        await peer.SetPlayer(peer.Actor, "score", PropValue.Of(800));
        await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(true));
        FramesUntil(() => Manager.bGameOverAnimFinished && !MP_RoomService.IsConnected, "the final result");
        Assert.Null(PMH_GameView.pMP_timer);
        Assert.Equal(800, PMH_MP_NetworkManager.players.Single(e => !e.isLocalPlayer).score);
        // Well past the delay of a settlement, so a second payment would have reached the wallet
        // by now.
        boot.Frames(400);
        Assert.Equal(20, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        Assert.Equal(707, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
    }

    [Fact]
    public async Task First_while_the_other_runs_waits_and_a_leaver_keeps_his_score_and_completes_the_race()
    {
        await using var peer = await RaceOfTwo();
        var pref = PMH_Preference.getInstance();
        PMH_GameView.MultiplayerGameoverEvent(900, MP_GameOverOpt.Times_Up);
        Assert.False(Manager.bBeforeGameFinish);
        // The running peer has 500 against 900 and could still overtake, so even a wait much
        // longer than the early result's delay must bring no decision.
        boot.Frames(400);
        Assert.False(Manager.bBeforeGameFinish);
        Assert.False(Manager.bCanExitAlert);

        await peer.Leave();
        FramesUntil(() => Manager.bGameOverAnimFinished && !MP_RoomService.IsConnected, "the final result");
        var other = PMH_MP_NetworkManager.players.Single(e => !e.isLocalPlayer);
        // Leaving does not remove a racer or cost him his score: his entry stays in the standings
        // as playing and complete, and that lets the race finish.
        Assert.Equal((500, true, true), (other.score, other.bIsPlaying, other.bIsGameCompleted));
        Assert.True(PMH_MP_NetworkManager.bIsAllPlayerComplete);
        // First of two in league 3: 50 x 1.75 = 87.5, so 90 points; 1.5 x the fee of 300 coins.
        Assert.Equal(90, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        Assert.Equal(707 + 450, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.Null(PMH_GameView.pMP_timer);
        boot.Frames(400);
        Assert.Equal(90, pref._Get(PMH_Constants.playerPref_MP_Points, 0));
        Assert.Equal(707 + 450, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
    }

    [Fact]
    public async Task A_silent_racer_the_clock_marks_complete_at_the_time_out_stays_complete_and_the_race_settles()
    {
        await using var peer = await RaceOfTwo();
        PMH_GameView.MultiplayerGameoverEvent(900, MP_GameOverOpt.Times_Up);
        var clock = PMH_GameView.pMP_timer!;
        // Here the field acts as the deadline for the missing results; moving it to 1.5 s ahead of
        // the server's clock brings the time-out on without a long wait.
        clock.dTimeToStartgame = MP_RoomService.ServerTime + 1.5;
        FramesUntil(() => clock.bGameFetchingResults, "the time-out");
        FramesUntil(() => Manager.bGameOverAnimFinished && !MP_RoomService.IsConnected, "the final result");
        var other = PMH_MP_NetworkManager.players.Single(e => !e.isLocalPlayer);
        // His own "isComplete" still says false: the poll kept what the clock marked.
        Assert.False((bool)peer.RoomNow()!.Members.Single(m => m.Actor == peer.Actor).Props["isComplete"].ToObject());
        // Completion is marked in the local standings only. Later polls still read false from the
        // peer's property and must not undo the mark, or the race would never settle.
        Assert.Equal((500, true, true), (other.score, other.bIsPlaying, other.bIsGameCompleted));
        // The silent racer counts as second with his last known 500, so the local racer gets the
        // full first place of two: 87.5, rounded up to 90.
        Assert.Equal(90, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_MP_Points, 0));
    }
}
