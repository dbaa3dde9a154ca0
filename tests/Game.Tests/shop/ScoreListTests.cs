/*
 * Follows a score refresh from getScoreFromInternet, through the requests that PMH_OnlineServices
 * records, to the states, lists and own row it leaves behind. The argument picks the kind: 0
 * chase, 1 missions, 2 both. Of the display states, 0 is loading, 1 no internet and 2 a list on
 * show. Much of this is held in static fields, so each test starts from a reset and boots its own
 * game. Answers and time-outs arrive only while the world is stepped.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The score lists: refresh states, the score board's answers through the stand-in, the own row's sort.</summary>
[Collection("Game")]
public sealed class ScoreListTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so requests, lists and states left in static
    /// fields by one case are cleared before the next.
    /// </summary>
    public ScoreListTests() => GameStatics.ResetAll();

    /// <summary>The score-board requests the stand-in was handed (leaving out the league board's loads).</summary>
    static List<string> ScoreRequests => PMH_OnlineServices.Requests.Where(r => !r.StartsWith(PMH_OnlineServices.BoardLoad)).ToList();

    static void Online(GameBoot boot) => boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;

    /// <summary>
    /// Steps whole sixtieths of a second, so 0.9 s is 54 steps. Rounding keeps a product that lands
    /// just under a whole number from losing a step.
    /// </summary>
    static void Seconds(GameBoot boot, float seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds * 60); i < n; i++) boot.World.Step(1f / 60f);
    }

    /// <summary>
    /// The own row is known by carrying the device id as its Id; the others get p and their index.
    /// </summary>
    static List<PMH_ScrollData> Rows(params (string rank, string score, bool own)[] rows) =>
        rows.Select((r, i) => new PMH_ScrollData { Id = r.own ? PMH_GameView.strDeviceID : "p" + i, Name = r.own ? "me" : "p" + i, Rank = r.rank, Score = r.score }).ToList();

    [Fact]
    public void Online_a_chase_refresh_waits_loading_and_hands_the_board_its_form()
    {
        using var boot = new GameBoot();
        Online(boot);
        boot.Hero.nHigh_Score_Chase = 4321;
        PMH_GameView.inst!.getScoreFromInternet(0);
        Assert.Equal(0, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.True(PMH_GameView.bCanGetScoreFrmInternet);
        Assert.Equal(new[] { PMH_OnlineServices.ChaseScores }, ScoreRequests);
        // A second refresh makes its form afresh: five pairs, not ten.
        PMH_GameView.inst.getScoreFromInternet(0);
        // Equal on sequences compares order too, so this pins the order of the form's fields as
        // well as their values; val1 carries the hero's chase best.
        Assert.Equal(new[] { "mode=4", "uid=0", "gametype=0", "installid=" + PMH_GameView.strDeviceID, "val1=4321" },
            PMH_GameView.inst.formTopWithMeChase.Fields.Select(f => f.Key + "=" + f.Value));
    }

    [Theory]
    // answer of the board (success, failure, none), the chase state at 2 s, request outstanding at 2 s
    [InlineData(ServiceAnswer.Success, 2, false)]
    [InlineData(ServiceAnswer.Failure, 0, false)]
    [InlineData(ServiceAnswer.None, 0, true)]
    public void The_boards_answer_decides_the_state_and_the_outstanding_request(ServiceAnswer answer, int state, bool outstanding)
    {
        using var boot = new GameBoot();
        Online(boot);
        // The answer is due after 1 s, so the checks at 0.9 s and 2 s stand on either side of it.
        PMH_OnlineServices.SetRule(PMH_OnlineServices.ChaseScores, new ServiceRule(answer, 1f));
        PMH_GameView.pIGT_ScrollData_GameOver_Topchase.Add(new PMH_ScrollData { Id = "x", Rank = "1", Score = "5" });
        // Success swaps in new list objects and does not clear the old ones, so code that holds on
        // to a list across an answer is left with a stale one.
        var before = PMH_GameView.pIGT_ScrollData_GameOver_Topchase;
        PMH_GameView.inst!.getScoreFromInternet(0);
        Seconds(boot, 0.9f);
        Assert.Equal(0, PMH_GameView.nLeaderBoard_Chase_DispState);
        Seconds(boot, 1.1f);
        Assert.Equal(state, PMH_GameView.nLeaderBoard_Chase_DispState);
        // Failure ends the outstanding request but leaves the state at 0; with no answer the
        // request stays outstanding as well.
        Assert.Equal(outstanding, PMH_GameView.bCanGetScoreFrmInternet);
        if (answer != ServiceAnswer.Success) return;
        // Both chase lists start again empty, and the time of the refresh is kept.
        Assert.NotSame(before, PMH_GameView.pIGT_ScrollData_GameOver_Topchase);
        Assert.Empty(PMH_GameView.pIGT_ScrollData_GameOver_Topchase);
        Assert.Empty(PMH_GameView.pIGT_ScrollData_GameOver_Fb);
        Assert.InRange(PMH_GameView.fLeaderBoard_Chase_LastUpdatedTime, 1f, 1.2f + boot.World.Clock.Time);
        // Empty lists are stale however fresh: the next refresh asks again.
        PMH_GameView.inst.getScoreFromInternet(0);
        Assert.Equal(0, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.Equal(2, ScoreRequests.Count);
    }

    /// <summary>
    /// The time-out falls between 29 s and 30.5 s after the request. Until then
    /// bCanGetScoreFrmInternet stays true and a refresh of both kinds adds nothing; afterwards the
    /// same call sends a chase and a mission request, which makes three in all.
    /// </summary>
    [Fact]
    public void An_unanswered_request_is_given_up_at_the_time_out_so_a_refresh_of_both_asks_again()
    {
        using var boot = new GameBoot();
        Online(boot);
        PMH_GameView.inst!.getScoreFromInternet(0);
        PMH_GameView.inst.getScoreFromInternet(2);
        Assert.Single(ScoreRequests);
        Seconds(boot, 29f);
        Assert.False(PMH_GameView.LoadingTimedOut(boot.World.Clock.Time));
        Assert.True(PMH_GameView.bCanGetScoreFrmInternet);
        Seconds(boot, 1.5f);
        Assert.True(PMH_GameView.LoadingTimedOut(boot.World.Clock.Time));
        Assert.False(PMH_GameView.bCanGetScoreFrmInternet);
        PMH_GameView.inst.getScoreFromInternet(2);
        Assert.Equal(new[] { "chase-scores", "chase-scores", "mission-scores" }, ScoreRequests);
        Assert.Equal(0, PMH_GameView.nLeaderBoard_Mission_DispState);
    }

    [Theory]
    // the refresh asked for while a chase request is still unanswered; the requests it adds
    [InlineData(0, "chase-scores")]
    [InlineData(1, "mission-scores")]
    [InlineData(2, "")]
    public void An_unanswered_request_holds_back_only_a_refresh_of_both_kinds(int flag, string asked)
    {
        using var boot = new GameBoot();
        Online(boot);
        PMH_OnlineServices.SetRule(PMH_OnlineServices.ChaseScores, new ServiceRule(ServiceAnswer.None, 1f));
        PMH_GameView.inst!.getScoreFromInternet(0);
        Seconds(boot, 2f);
        Assert.True(PMH_GameView.bCanGetScoreFrmInternet);
        PMH_OnlineServices.Requests.Clear();
        // Both states start at 2, so a 0 afterwards can only come from the refresh under test.
        PMH_GameView.nLeaderBoard_Chase_DispState = PMH_GameView.nLeaderBoard_Mission_DispState = 2;
        PMH_GameView.inst.getScoreFromInternet(flag);
        Assert.Equal(asked.Length == 0 ? Array.Empty<string>() : new[] { asked }, ScoreRequests);
        // A refresh that goes ahead shows its list loading; one held back leaves the screens as they were.
        Assert.Equal(asked.Length == 0 ? 2 : 0, flag == 1 ? PMH_GameView.nLeaderBoard_Mission_DispState : PMH_GameView.nLeaderBoard_Chase_DispState);
    }

    [Fact]
    public void A_fresh_filled_list_is_only_sorted_locally_and_after_the_interval_asked_again()
    {
        using var boot = new GameBoot();
        Online(boot);
        // Puts the clock past 181 s, so the two update times set below, 100 s and 181 s ago, both
        // fall after the start of the run. The refresh interval lies between those two ages.
        Seconds(boot, 200f);
        float now = boot.World.Clock.Time;
        // One filled chase list is enough for the kind to count as filled; the other chase list
        // stays empty here.
        PMH_GameView.pIGT_ScrollData_GameOver_Fb.AddRange(Rows(("1", "10", false)));
        PMH_GameView.fLeaderBoard_Chase_LastUpdatedTime = now - 100f;
        PMH_GameView.inst!.getScoreFromInternet(0);
        Assert.Equal(2, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.Empty(ScoreRequests);
        PMH_GameView.fLeaderBoard_Chase_LastUpdatedTime = now - 181f;
        PMH_GameView.inst.getScoreFromInternet(0);
        Assert.Equal(0, PMH_GameView.nLeaderBoard_Chase_DispState);
        // Both kinds with empty mission lists: both are asked for.
        PMH_GameView.bCanGetScoreFrmInternet = false;
        PMH_OnlineServices.Requests.Clear();
        // The chase list is filled and only 10 s old, yet it is asked for again along with the
        // missions. The outstanding flag had to be lowered above, or the unanswered chase request
        // would have held this refresh back.
        PMH_GameView.fLeaderBoard_Chase_LastUpdatedTime = now - 10f;
        PMH_GameView.inst.getScoreFromInternet(2);
        Assert.Equal(new[] { "chase-scores", "mission-scores" }, ScoreRequests);
    }

    /// <summary>
    /// In the first case the own 800 beats 700 and 500, so the row goes from fourth to second,
    /// takes rank 2, and the rest count on to 3 and 4. Below the top three the ranks stay with the
    /// places: when 400 moves above 300, the own row takes 250 and the 300 row takes 251.
    /// </summary>
    public static TheoryData<string[], string[], int, string[], string[]> Sorts => new()
    {
        // ranks, scores (the own row marked "*"), new own best, the scores after, the ranks after
        { new[] { "1", "2", "3", "4" }, new[] { "900", "700", "500", "*0" }, 800, new[] { "900", "800", "700", "500" }, new[] { "1", "2", "3", "4" } },
        { new[] { "1", "2", "3", "250", "251", "252" }, new[] { "900", "850", "800", "300", "*0", "280" }, 820,
            new[] { "900", "850", "820", "800", "300", "280" }, new[] { "1", "2", "3", "4", "5", "6" } },
        // Below the first three nothing is renumbered.
        { new[] { "1", "2", "3", "250", "251" }, new[] { "900", "850", "800", "300", "*0" }, 400,
            new[] { "900", "850", "800", "400", "300" }, new[] { "1", "2", "3", "250", "251" } },
        // At the fourth place neither: the rows after it keep their own ranks, gaps and all.
        { new[] { "1", "2", "3", "250", "260", "270" }, new[] { "900", "850", "800", "300", "*0", "280" }, 400,
            new[] { "900", "850", "800", "400", "300", "280" }, new[] { "1", "2", "3", "250", "260", "270" } },
        // At the third place the rows after it count on from its rank.
        { new[] { "1", "2", "3", "250", "260", "270" }, new[] { "900", "850", "800", "300", "*0", "280" }, 820,
            new[] { "900", "850", "820", "800", "300", "280" }, new[] { "1", "2", "3", "4", "5", "6" } },
    };

    [Theory]
    [MemberData(nameof(Sorts))]
    public void The_own_row_moves_up_with_a_new_best_and_the_rows_after_a_top_three_place_count_on(string[] ranks, string[] scores, int best,
        string[] scoresAfter, string[] ranksAfter)
    {
        using var boot = new GameBoot();
        boot.Hero.nHigh_Score_Chase = best;
        var list = PMH_GameView.pIGT_ScrollData_GameOver_Topchase;
        for (int i = 0; i < ranks.Length; i++)
            list.Add(new PMH_ScrollData { Id = scores[i].StartsWith('*') ? PMH_GameView.strDeviceID : "p" + i, Rank = ranks[i], Score = scores[i].TrimStart('*') });
        // The new best is read from the hero, not from the row, whose old score is 0. Sorting is
        // done in place: the asserts read the list object taken before the call.
        PMH_GameView.inst!.LocalSorting_ScrollData(0);
        Assert.Equal(scoresAfter, list.Select(r => r.Score));
        Assert.Equal(ranksAfter, list.Select(r => r.Rank));
    }

    /// <summary>
    /// The limit is inclusive: with 10 levels unlocked, 500000 passes and 500001 is dropped.
    /// Starting at state 3 tells a dropped post, which leaves it alone, from a kept one, which sets
    /// 2.
    /// </summary>
    [Theory]
    // mission total, highest unlocked level, kept
    [InlineData(500001, 10, false)]
    [InlineData(500000, 10, true)]
    public void A_mission_total_beyond_the_unlocked_levels_is_dropped(int total, int unlocked, bool kept)
    {
        using var boot = new GameBoot();
        PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, unlocked);
        boot.Hero.nTotScore_Mission = total;
        PMH_GameView.pIGT_ScrollData_MC_FbGlobal.AddRange(Rows(("1", "900000", false), ("2", "1", true)));
        PMH_GameView.nLeaderBoard_Mission_DispState = 3;
        PMH_GameView.inst!.postScoreURL(3, total, 1, false);
        Assert.Equal(kept ? 2 : 3, PMH_GameView.nLeaderBoard_Mission_DispState);
        Assert.Equal(kept ? total.ToString() : "1", PMH_GameView.pIGT_ScrollData_MC_FbGlobal[1].Score);
    }

    [Fact]
    public void A_chase_best_goes_to_its_leaderboard_once_and_only_when_higher()
    {
        using var boot = new GameBoot();
        PMH_GameView.inst!.gameMissionsLeveUpItems(3, 0, 700, 0);
        PMH_GameView.inst.gameMissionsLeveUpItems(3, 0, 600, 0);
        PMH_GameView.inst.gameMissionsLeveUpItems(3, 0, 0, 0);
        // Reads the full request list, so any request beyond the one submit would fail here. The
        // best is saved with the leaderboard's id as its preference key.
        Assert.Equal(new[] { "submit " + PMH_GameView.LeaderBoard_Chase + " 700" }, PMH_OnlineServices.Requests);
        Assert.Equal(700, PMH_Preference.getInstance()._Get(PMH_GameView.LeaderBoard_Chase, 0));
        // Offline both lists show no internet.
        Assert.Equal(1, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.Equal(1, PMH_GameView.nLeaderBoard_Mission_DispState);
    }
}
