/*
 * Tests achievements, leaderboards and the sign-in toast against PMH_OnlineServices, which records
 * each request in Requests and answers board loads by the rules a test sets. Unlock tests set
 * bSignedIn, trigger an achievement check and compare the recorded requests. Ordering tests need
 * no boot: they fill the raw table _pUsersInfoData, call SortedData or SortedData1 and read the
 * ordered table and the player's own entry. Load tests step the world by hand, because answers
 * arrive only as its time passes.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The games service through its stand-in: sign-in, unlocks with their alerts, board loads and their order.</summary>
[Collection("Game")]
public sealed class GamesServiceTests
{
    public GamesServiceTests() => GameStatics.ResetAll();

    static PMH_MP_LeaderUserData Entry(string id, int rank, long score) => new() { userID = id, userName = id, userRank = rank, userScore = score };

    [Fact]
    public void Signed_in_a_chase_best_of_two_and_a_half_million_unlocks_four_achievements_highest_first_each_with_its_alert()
    {
        using var boot = new GameBoot();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_OnlineServices.bSignedIn = true;
        // 2500000 passes the 2M, 1M, 500K and 100K thresholds, and the requests go out in that
        // order.
        PMH_Achivements.completeAchivements(2, 2500000, -1);
        Assert.Equal(new[] { "unlock sc_ach_chase_2m", "unlock sc_ach_chase_1m", "unlock sc_ach_chase_500k", "unlock sc_ach_chase_100k" }, PMH_OnlineServices.Requests);
        Assert.True(PMH_GameView.AchievementAlertCanvas!.ActiveSelf);
        // The lowest threshold is unlocked last, so its text is the one left on the alert.
        Assert.Equal(PMH_Hero.pPmhTranslator!.getString("Cross_100K_Chase"), PMH_GameView.A_DescriptionTxt!.Content);
        // A slightly higher best unlocks nothing new.
        PMH_Achivements.completeAchivements(2, 2600000, -1);
        // 2600000 passes the same four thresholds, but they are already stored, so no request is
        // added.
        Assert.Equal(4, PMH_OnlineServices.Requests.Count);
    }

    [Fact]
    public void The_achievement_alert_closes_with_its_button_or_the_back_key()
    {
        using var boot = new GameBoot();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        var alert = PMH_GameView.AchievementAlertCanvas!;
        PMH_GameView.start_AchievementAlert("first");
        Assert.True(alert.ActiveSelf);
        alert.GetComponent<AchievementAlertScript>()!.AchievementCloseBtn(1);
        Assert.False(alert.ActiveSelf);
        PMH_GameView.start_AchievementAlert("second");
        // The fed key press takes effect only when frames run, unlike the button method above,
        // which closes the alert at once.
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        boot.Frames(3);
        Assert.False(alert.ActiveSelf);
    }

    [Fact]
    public void Signed_out_nothing_unlocks_and_the_facade_asks_the_stand_in()
    {
        using var boot = new GameBoot();
        Assert.False(PMH_GameView.pLeaderBoard!.isLogInSucess());
        // The same kind of call that unlocks four achievements when signed in; here it must leave
        // no request.
        PMH_Achivements.completeAchivements(2, 2500000, -1);
        Assert.Empty(PMH_OnlineServices.Requests);
        PMH_OnlineServices.bSignedIn = true;
        Assert.True(PMH_GameView.pLeaderBoard.isLogInSucess());
    }

    [Fact]
    public void SortedData_repairs_the_three_best_and_counts_on_from_the_fourths_rank()
    {
        var board = new PMH_LeaderboardAchievements();
        // Entries b and c arrive with ranks 3 and 2 in the wrong order and leave with 2 and 3.
        // Entry x has the highest score but rank 0, which means unranked, so it is dropped.
        var rows = new[] { Entry("a", 1, 900), Entry("b", 3, 800), Entry("c", 2, 800), Entry("d", 250, 700), Entry("e", 251, 600), Entry("x", 0, 5000) };
        foreach (var r in rows) board._pUsersInfoData[r.userID] = r;
        board.pMeUsersInfoData.userID = "d";
        board.SortedData();
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, board.pUsersInfoData.Keys);
        Assert.Equal(new[] { 1, 2, 3, 250, 251 }, board.pUsersInfoData.Values.Select(e => e.userRank));
        // The own entry is matched by userID and takes the rank worked out for that row.
        Assert.Equal(250, board.pMeUsersInfoData.userRank);
    }

    /// <summary>
    /// The first three are ranked by position, and counting goes on from the fourth. With d at 40,
    /// e and f become 41 and 42, so the service's 60 for f is not used. A fourth rank better than
    /// the third's is exchanged with it: c:3 and d:2 become c:2 and d:3.
    /// </summary>
    [Theory]
    // raw entries "id:service rank:score" in raw order; the ordered board "id:rank"
    [InlineData("a:1:900 b:2:800 c:3:700 d:2:600 e:9:500", "a:1 b:2 c:2 d:3 e:4")] // the fourth swaps with the third; the fifth counts on, it keeps no service rank
    [InlineData("a:1:900 b:2:800 c:3:700 d:3:600 e:7:500", "a:1 b:2 c:3 d:4 e:5")] // the fourth's rank ties the third's: it takes the count
    [InlineData("a:1:900 b:2:800 c:3:700 d:40:600 e:41:500 f:60:400", "a:1 b:2 c:3 d:40 e:41 f:42")]
    [InlineData("a:5:900 b:4:800 c:1:700 d:6:600", "a:1 b:1 c:3 d:6")] // the third's better rank goes to the second, already counted
    [InlineData("a:1:900 z:0:850 b:2:800 c:3:700 d:8:600", "a:1 b:2 c:3 d:8")] // unranked rows are not counted
    public void SortedData_counts_the_fourth_entry_from_its_service_rank_once(string raw, string ordered)
    {
        var board = new PMH_LeaderboardAchievements();
        foreach (var item in raw.Split(' '))
        {
            var f = item.Split(':');
            // The invariant culture keeps the parsing of ranks and scores the same on any machine.
            var r = Entry(f[0], int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), long.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture));
            board._pUsersInfoData[r.userID] = r;
        }
        // The own entry is d, the fourth row by score among the ranked ones, so the check at the
        // end covers the rank that is hardest to get right.
        board.pMeUsersInfoData.userID = "d";
        board.SortedData();
        Assert.Equal(ordered, string.Join(" ", board.pUsersInfoData.Values.Select(e => e.userID + ":" + e.userRank)));
        Assert.Equal(board.pUsersInfoData["d"].userRank, board.pMeUsersInfoData.userRank);
    }

    [Fact]
    public void SortedData1_keeps_the_services_ranks_and_leaves_an_absent_own_entry_alone()
    {
        var board = new PMH_LeaderboardAchievements();
        // Raw order a, b, c comes out as b, a: the rows are reordered and c, with rank 0, is left
        // out.
        foreach (var r in new[] { Entry("a", 3, 1), Entry("b", 1, 2), Entry("c", 0, 3) }) board._pUsersInfoData[r.userID] = r;
        board.pMeUsersInfoData.userID = "me";
        // No row has the id "me", so this rank has nothing to replace it and must survive the
        // sort.
        board.pMeUsersInfoData.userRank = 7;
        board.SortedData1();
        Assert.Equal(new[] { "b", "a" }, board.pUsersInfoData.Keys);
        Assert.Equal(7, board.pMeUsersInfoData.userRank);
    }

    [Fact]
    public void A_board_load_answered_by_the_stand_in_fills_the_tables_skips_bad_rows_and_runs_the_completion()
    {
        using var boot = new GameBoot();
        var board = PMH_GameView.pLeaderBoard!;
        int completed = 0;
        board.pFetchDataCompleted = () => completed++;
        PMH_OnlineServices.SetBoard("lb", new[] { Entry("p1", 2, 500), Entry("me", 1, 900), Entry("p2", 3, 100) });
        // The answer is due after 0.5 s. Twenty steps of 1/60 s reach 0.33 s, too early; forty
        // reach 0.67 s, so the completion has run once by then.
        PMH_OnlineServices.SetRule(PMH_OnlineServices.BoardLoad, new ServiceRule(ServiceAnswer.Success, 0.5f));
        board.LoadUserData("lb");
        for (int i = 0; i < 20; i++) boot.World.Step(1f / 60f);
        Assert.Equal(0, completed);
        for (int i = 0; i < 20; i++) boot.World.Step(1f / 60f);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { "me", "p1", "p2" }, board.pUsersInfoData.Keys);
        Assert.Equal(900, board.pMeUsersInfoData.userScore);
        Assert.Equal(1, board.pMeUsersInfoData.userRank);

        // Rows of an answer that do not read are skipped.
        PMH_GameView.inst!.LeaderboardEntriesArrived("1|a|A|10\nx|b|B|20\n2|c|C|2.5\n3|d|D\n4|e|E|40");
        // Three rows fall out: rank "x" is no number, 2.5 is no whole score, and d has only three
        // parts. The new answer replaces the earlier rows, and e comes first by its score of 40
        // although its rank is 4. The completion still runs.
        Assert.Equal(new[] { "e", "a" }, board.pUsersInfoData.Keys);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void By_default_a_board_load_gets_no_answer()
    {
        using var boot = new GameBoot();
        int completed = 0;
        PMH_GameView.pLeaderBoard!.pFetchDataCompleted = () => completed++;
        // No rule is set for board loads, so after 120 steps, or two seconds, the request is on
        // record but neither rows nor a completion have come.
        PMH_GameView.Leaderboard_FetchData();
        for (int i = 0; i < 120; i++) boot.World.Step(1f / 60f);
        Assert.Equal(0, completed);
        Assert.Empty(PMH_GameView.pLeaderBoard.pUsersInfoData);
        Assert.Equal(new[] { "board-load " + PMH_GameView.LeaderBoard_League }, PMH_OnlineServices.Requests);
    }

    /// <summary>
    /// One check sends at most one unlock, the best that is not yet stored. Rank 7 gives the top
    /// ten, and the top hundred only once the top ten is stored. Rank 101 is outside both, and "x"
    /// does not read as a number.
    /// </summary>
    [Theory]
    // own rank in the world mission list, top-10 stored before, what unlocks
    [InlineData("7", false, "unlock sc_ach_mission_rank_10")]
    [InlineData("7", true, "unlock sc_ach_mission_rank_100")]
    [InlineData("99", false, "unlock sc_ach_mission_rank_100")]
    [InlineData("101", false, "")]
    [InlineData("x", false, "")]
    public void The_world_mission_rank_unlocks_top_ten_or_top_hundred(string rank, bool top10Stored, string unlock)
    {
        using var boot = new GameBoot();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_OnlineServices.bSignedIn = true;
        if (top10Stored) PMH_Preference.getInstance()._Set(PMH_Achivements.Find(7, 10)!.Value.Id, 1);
        // The row counts as the player's own because its Id is the device id.
        PMH_GameView.pIGT_ScrollData_MC_FbGlobal.Add(new PMH_ScrollData { Id = PMH_GameView.strDeviceID, Rank = rank, Score = "1" });
        PMH_GameView.LeaderBoardBasedAcheivementCompletionChecking();
        Assert.Equal(unlock.Length == 0 ? Array.Empty<string>() : new[] { unlock }, PMH_OnlineServices.Requests);
    }

    [Fact]
    public void The_sign_in_toast_comes_once_after_two_seconds_and_never_in_a_run()
    {
        using var boot = new GameBoot();
        var board = PMH_GameView.pLeaderBoard!;
        // The two seconds run from this stamp, so the first call comes too early and leaves the
        // flag unset.
        board.gameCenterProcessStartTime = boot.World.Clock.Time;
        PMH_GameView.showGameCenterAlert();
        Assert.False(board.isGameCenterProcessed);
        // 130 steps of 1/60 s make about 2.17 s, past the wait, so only the game screen holds the
        // toast back in the next call.
        for (int i = 0; i < 130; i++) boot.World.Step(1f / 60f);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
        PMH_GameView.showGameCenterAlert();
        Assert.False(board.isGameCenterProcessed);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.showGameCenterAlert();
        Assert.True(board.isGameCenterProcessed);
        Assert.True(PMH_GameView.ToastCanvas!.ActiveSelf);
    }
}
