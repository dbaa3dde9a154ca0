using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The host's --services file: what the online stand-in answers in a played chase, and the lines it refuses.</summary>
[Collection("Game")]
public sealed class HostServicesTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sc-services-" + Guid.NewGuid().ToString("N"));

    public HostServicesTests()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, true);

    string Services(string text)
    {
        string p = Path.Combine(folder, "services.txt");
        File.WriteAllText(p, text);
        return p;
    }

    static double TimeOf(string line) => double.Parse(line[..line.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);

    // With no swipes the hero crashes and refuses the revive: the chase result comes at about 46 s.
    static string[] Chase(params string[] more) => HostRun.Lines(new[] { "--fresh", "--online", "--utc", "2024-01-01T00:00:00Z",
        "--saved", "playerPref_Tutorial=1", "--seed", "1", "--seconds", "90", "--input", "17 tap 160 200" }.Concat(more).ToArray());

    [Fact]
    public void With_nothing_answering_the_chase_lists_load_then_give_up_thirty_seconds_later_with_the_retry_box()
    {
        var lines = Chase("--services", Services("# the social network reports a log-out, which refreshes both lists\ncall 50 FBLogoutCompleted\n"));
        int over = HostRun.After(lines, -1, "screen Screen_GameOverScreen");
        // A new best goes to the chase leaderboard and the lists are sorted locally: nothing is asked yet.
        Assert.Contains(lines.Skip(over), l => l.Contains("online submit leaderboard_chase_best "));
        Assert.DoesNotContain(lines.Take(over + 5), l => l.Contains("online chase-scores"));
        int asked = HostRun.After(lines, over, "online chase-scores: no answer");
        HostRun.After(lines, over, "online mission-scores: no answer");
        int retry = HostRun.After(lines, asked, "text ChaseEndCanvas/RetryBtn/retryTxt \"Retry\"");
        Assert.InRange(TimeOf(lines[retry]) - TimeOf(lines[asked]), 30.0, 30.1);
    }

    [Fact]
    public void With_the_board_answering_the_lists_end_empty_and_ready_without_a_retry_box()
    {
        var lines = Chase("--services", Services("answer chase-scores success after 1\nanswer mission-scores success after 1 copies 2\ncall 50 FBLogoutCompleted\n"));
        int asked = HostRun.After(lines, -1, "online chase-scores: success after 1 s");
        HostRun.After(lines, asked - 1, "online mission-scores: success after 1 s x2");
        Assert.DoesNotContain(lines.Skip(asked), l => l.Contains("RetryBtn/retryTxt"));
        // The home screen's share, mailbox and send-life buttons are never shown.
        Assert.DoesNotContain(lines, l => l.Contains("canvas shown MailBoxCanvas") || l.Contains("canvas shown SendLifeCanvas") || l.Contains("canvas shown AskFriendsCanvas"));
    }

    [Fact]
    public void The_fixture_league_board_arrives_half_a_second_after_the_load_ordered_with_the_players_own_rank_and_the_friends_after_the_log_in()
    {
        var lines = HostRun.Lines("--fresh", "--online", "--services", FriendsFixture, "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seconds", "20");
        int load = HostRun.After(lines, -1, "online board-load leaderboard_league_points: success after 0.5 s");
        int arrived = HostRun.After(lines, load, "online board arrived: 30 ranked of 30, own rank 18, own score 1385");
        Assert.InRange(TimeOf(lines[arrived]) - TimeOf(lines[load]), 0.5, 0.55);
        int table = HostRun.After(lines, -1, "online friend table: 5 friends");
        Assert.InRange(TimeOf(lines[table]), 16.0, 16.05);
        Assert.Contains(lines, l => l.Contains("warnings 0, errors 0, handler errors 0"));
    }

    static string FriendsFixture => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Services", "friends.txt");

    [Fact]
    public void The_friends_fixture_hands_the_tagging_panel_its_five_friends_in_order_on_one_page()
    {
        using var boot = new GameBoot();
        var script = PMH_ServicesScript.Parse(File.ReadAllText(FriendsFixture));
        script.Apply();
        Assert.Equal(30, script.Rows.Count);
        Assert.Equal(5, script.Rows.Count(r => r.Row.userName.EndsWith("_friend", StringComparison.Ordinal)));
        // Every friend is one of the board's players.
        Assert.All(script.Friends, f => Assert.Contains(script.Rows, r => r.Row.userID == f.Id && r.Row.userName == f.Name));
        script.ScheduleCalls();
        boot.Frames(60 * 17);
        Assert.Equal(new[] { "p03", "p06", "p10", "p15", "p22" }, PMH_GameView.feedTagkeys);
        Assert.Equal("Otto_friend", PMH_GameView.fbTagableFriends!["p15"].userName);
        Assert.Equal(1, PMH_GameView.FeedTagPageCount(PMH_GameView.feedTagkeys!.Count));
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_GameView.kFBLoginfirstTime, 0));
    }

    [Theory]
    [InlineData("answer scores success", "line 1: no request 'scores'")]
    [InlineData("answer chase-scores maybe", "line 1: 'maybe' is not success, failure or none")]
    [InlineData("# ok\nanswer chase-scores success after -1", "line 2: 'after -1' is not")]
    [InlineData("answer chase-scores success copies 99", "line 1: 'copies 99' is not")]
    [InlineData("board lb 1|a|A|x", "line 1: '1|a|A|x' is not a row")]
    [InlineData("call 5 NoSuchEntry", "line 1: 'NoSuchEntry' is no entry point")]
    [InlineData("call soon FBLoginCompleted", "line 1: 'soon' is not a time")]
    [InlineData("friend p1", "line 1: cannot read 'friend p1'")]
    [InlineData("friend p1 Ann\nfriend p1 Bo", "line 2: friend 'p1' is there twice")]
    [InlineData("friend p1 Ann;rm", "line 1: 'p1 Ann;rm' is not a friend ID NAME")]
    public void A_damaged_services_file_is_refused_with_its_line(string text, string message)
    {
        var (code, _, errors) = HostRun.Main("--fresh", "--services", Services(text));
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, errors);
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void A_services_file_signs_in_sets_the_board_and_schedules_its_calls()
    {
        var script = PMH_ServicesScript.Parse("signed-in\nplayer p7\nanswer board-load success after 0.5\nboard lb 2|p7|Me|50\nboard lb 1|p1|Ann|90\ncall 3 processDeleteAppReqSucess 0\n");
        script.Apply();
        Assert.True(PMH_OnlineServices.bSignedIn);
        Assert.Equal("p7", PMH_OnlineServices.PlayerId);
        Assert.Equal(new ServiceRule(ServiceAnswer.Success, 0.5f), PMH_OnlineServices.RuleOf(PMH_OnlineServices.BoardLoad));
        Assert.Equal(new[] { (3f, "processDeleteAppReqSucess", "0") }, script.Calls);
    }
}
