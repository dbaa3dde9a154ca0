/*
 * Feeds the game host a small text of service answers, board rows, friends and timed calls, and
 * checks what the game then does. Tests write the text with Services and run the host through
 * HostRun, or parse it in-process with PMH_ServicesScript and look at the result. Host output is
 * checked as a list of timed lines: the index HostRun.After returns is passed to the next search,
 * so order is tested along with presence. In-process, Parse only builds the script, Apply copies
 * it into static service state, and ScheduleCalls must follow before stepped frames can deliver
 * its calls.
 */
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The host's --services file: what the online stand-in answers in a played chase, and the lines it refuses.</summary>
[Collection("Game")]
public sealed class HostServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder; the GUID
    /// keeps two runs on one machine from sharing a path.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "sc-services-" + Guid.NewGuid().ToString("N"));

    public HostServicesTests()
    {
        // Static game state outlives a test instance, so what an earlier test signed in or
        // scheduled would otherwise carry over.
        GameStatics.ResetAll();
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// The recursive flag is needed because the folder usually still holds services.txt, and
    /// deleting a non-empty directory without it throws.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Returns the path to hand to --services. The file name is fixed, so a second call in one test
    /// overwrites the first text.
    /// </summary>
    string Services(string text)
    {
        string p = Path.Combine(folder, "services.txt");
        File.WriteAllText(p, text);
        return p;
    }

    /// <summary>
    /// Reads the seconds a host line starts with, up to its first space: "23.5 screen X" gives
    /// 23.5. The invariant culture keeps the point a decimal point on every machine. A line with no
    /// space makes the slice throw.
    /// </summary>
    static double TimeOf(string line) => double.Parse(line[..line.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);

    // With no swipes the hero crashes and refuses the revive: the chase result comes at about 46 s.
    static string[] Chase(params string[] more) => HostRun.Lines(new[] { "--fresh", "--online", "--utc", "2024-01-01T00:00:00Z",
        "--saved", "playerPref_Tutorial=1", "--seed", "1", "--seconds", "90", "--input", "17 tap 160 200" }.Concat(more).ToArray());

    [Fact]
    public void With_nothing_answering_the_chase_lists_load_then_give_up_thirty_seconds_later_with_the_retry_box()
    {
        // The log-out is set at 50 s so that it falls after the chase result, when the result
        // screen is already up to receive the refreshed lists.
        var lines = Chase("--services", Services("# the social network reports a log-out, which refreshes both lists\ncall 50 FBLogoutCompleted\n"));
        int over = HostRun.After(lines, -1, "screen Screen_GameOverScreen");
        // A new best goes to the chase leaderboard and the lists are sorted locally: nothing is asked yet.
        Assert.Contains(lines.Skip(over), l => l.Contains("online submit leaderboard_chase_best "));
        // Looks only at the lines up to the result and the four after it, because the same text is
        // expected further down once the log-out has asked for the lists.
        Assert.DoesNotContain(lines.Take(over + 5), l => l.Contains("online chase-scores"));
        // Both searches start at the result line, so either list may be asked for first.
        int asked = HostRun.After(lines, over, "online chase-scores: no answer");
        HostRun.After(lines, over, "online mission-scores: no answer");
        int retry = HostRun.After(lines, asked, "text ChaseEndCanvas/RetryBtn/retryTxt \"Retry\"");
        // The give-up is timed from the request, not from the result: asked at 50 s, the box is
        // due at 80 s, inside the 90 s run. The 0.1 s of slack allows for time advancing in
        // frames.
        Assert.InRange(TimeOf(lines[retry]) - TimeOf(lines[asked]), 30.0, 30.1);
    }

    [Fact]
    public void With_the_board_answering_the_lists_end_empty_and_ready_without_a_retry_box()
    {
        // No rule here leaves a list unanswered, so the thirty-second give-up has no cause to run.
        // The "copies 2" part comes back as "x2" in the printed line.
        var lines = Chase("--services", Services("answer chase-scores success after 1\nanswer mission-scores success after 1 copies 2\ncall 50 FBLogoutCompleted\n"));
        int asked = HostRun.After(lines, -1, "online chase-scores: success after 1 s");
        HostRun.After(lines, asked - 1, "online mission-scores: success after 1 s x2");
        // The run lasts 90 s, beyond the 80 s at which an unanswered request made at 50 s would
        // have brought up the retry box, so its absence means something.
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
        // Measured from the load line, so the check holds whenever the load happens; the upper
        // bound leaves a little room for the frame that delivers the answer.
        Assert.InRange(TimeOf(lines[arrived]) - TimeOf(lines[load]), 0.5, 0.55);
        int table = HostRun.After(lines, -1, "online friend table: 5 friends");
        // Unlike the board, the friend table is checked against the run's own clock, since its
        // time is set by the script and not by a preceding request.
        Assert.InRange(TimeOf(lines[table]), 16.0, 16.05);
        Assert.Contains(lines, l => l.Contains("warnings 0, errors 0, handler errors 0"));
    }

    /// <summary>
    /// Read from beside the test assembly, so the fixture has to be copied to the build output.
    /// </summary>
    static string FriendsFixture => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Services", "friends.txt");

    [Fact]
    public void The_friends_fixture_hands_the_tagging_panel_its_five_friends_in_order_on_one_page()
    {
        // The game has to be booted before the script's calls are scheduled, because stepping its
        // frames is what makes them arrive.
        using var boot = new GameBoot();
        var script = PMH_ServicesScript.Parse(File.ReadAllText(FriendsFixture));
        script.Apply();
        Assert.Equal(30, script.Rows.Count);
        // The board's friend rows are told apart by their name ending alone; the check after this
        // one ties them to the script's friend list by ID and name.
        Assert.Equal(5, script.Rows.Count(r => r.Row.userName.EndsWith("_friend", StringComparison.Ordinal)));
        // Every friend is one of the board's players.
        Assert.All(script.Friends, f => Assert.Contains(script.Rows, r => r.Row.userID == f.Id && r.Row.userName == f.Name));
        script.ScheduleCalls();
        // 60 * 17 is 1020 frames, or 17 s at sixty a second, one second past the friend table's
        // arrival at 16 s.
        boot.Frames(60 * 17);
        Assert.Equal(new[] { "p03", "p06", "p10", "p15", "p22" }, PMH_GameView.feedTagkeys);
        Assert.Equal("Otto_friend", PMH_GameView.fbTagableFriends!["p15"].userName);
        Assert.Equal(1, PMH_GameView.FeedTagPageCount(PMH_GameView.feedTagkeys!.Count));
        // The fallback of 0 differs from the expected 1, so a log-in that never wrote the key
        // fails here.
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
    // Only the services' replies, each with an argument of its kind and range.
    [InlineData("call 16 buttonClickPoint -1", "line 1: 'buttonClickPoint' is no entry point a service replies to")]
    [InlineData("# fine\ncall 1 FBLoginCompleted\ncall 2 clearData", "line 3: 'clearData' is no entry point a service replies to")]
    [InlineData("call 1 processDeleteAppReqSucess x", "line 1: processDeleteAppReqSucess takes one whole number from -2147483648 to 2147483647, not 'x'")]
    [InlineData("call 1 processDeleteAppReqFailed 2147483648", "line 1: processDeleteAppReqFailed takes one whole number from -2147483648 to 2147483647, not '2147483648'")]
    [InlineData("call 1 PostDataSucess 3", "line 1: PostDataSucess takes one whole number from 0 to 2, not '3'")]
    [InlineData("call 1 sendFailed -1", "line 1: sendFailed takes one whole number from 0 to 2147483647, not '-1'")]
    [InlineData("call 1 getScoreFromInternet_Sucess_Chase", "line 1: getScoreFromInternet_Sucess_Chase takes one whole number from -2147483648 to 2147483647")]
    [InlineData("call 1 getScoreFromInternet_Failed_Misison 1.5", "line 1: getScoreFromInternet_Failed_Misison takes one whole number from -2147483648 to 2147483647, not '1.5'")]
    [InlineData("call 1 FBLogoutCompleted 1", "line 1: FBLogoutCompleted takes nothing, not '1'")]
    [InlineData("call 1 feedTagListCompleted p1", "line 1: feedTagListCompleted takes nothing, not 'p1' (it is handed the friend table)")]
    [InlineData("call 1 sendSucess r1 r2", "line 1: too many values for sendSucess (sendSucess takes one text of at most 256 characters, or none)")]
    [InlineData("call 1 OnLogout 1 1", "line 1: too many values for OnLogout")]
    [InlineData("call -1 FBLoginCompleted", "line 1: '-1' is not a time in seconds")]
    public void A_damaged_services_file_is_refused_with_its_line(string text, string message)
    {
        var (code, _, errors) = HostRun.Run("--fresh", "--services", Services(text));
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, errors);
        // .NET stack trace lines begin with this text, so its absence shows that the user got a
        // message and not an exception dump.
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void A_reply_text_longer_than_its_bound_is_refused_with_its_length()
    {
        // 257 is one character over the limit; the test of accepted replies sends exactly 256.
        var (code, _, errors) = HostRun.Run("--fresh", "--services", Services("call 1 askSucess " + new string('r', 257)));
        Assert.Equal(ExitCodes.Usage, code);
        // The message quotes only the first Quoted.MaxLength characters and then states the full
        // length. Building the expectation from the constant lets that limit change without
        // touching this test.
        Assert.Contains("line 1: askSucess takes one text of at most 256 characters, or none, not '" + new string('r', Quoted.MaxLength) + "... (257 characters)'", errors);
    }

    /// <summary>A line of each service's replies, at the edges of their ranges: each is scheduled as written.</summary>
    [Fact]
    public void Replies_of_every_service_within_their_ranges_are_scheduled()
    {
        // Parsing alone fills Calls, so neither a booted game nor Apply is needed.
        var script = PMH_ServicesScript.Parse(
            "call 1 OnLoginFinish 1\ncall 1 SuccessReward\ncall 2 LeaderboardEntriesArrived 1|p1|Ann|90\ncall 2 Leaderboard_FetchData_Completed\n" +
            "call 3 PostData_Failed 0\ncall 3 PostDataSucess 2\ncall 3 getScoreFromInternet_Failed_Chase -2147483648\n" +
            "call 4 askFailed 0\ncall 4 givenPermission 2147483647\ncall 4 feedTagListCompleted\ncall 4 sendLifeMailSucess " + new string('r', 256) + "\n");
        // Calls keeps the order of the text. Arguments stay strings even for whole-number replies,
        // and a reply written without one gets an empty string, not null.
        Assert.Equal(new (float, string, string)[]
        {
            (1, "OnLoginFinish", "1"), (1, "SuccessReward", ""), (2, "LeaderboardEntriesArrived", "1|p1|Ann|90"), (2, "Leaderboard_FetchData_Completed", ""),
            (3, "PostData_Failed", "0"), (3, "PostDataSucess", "2"), (3, "getScoreFromInternet_Failed_Chase", "-2147483648"),
            (4, "askFailed", "0"), (4, "givenPermission", "2147483647"), (4, "feedTagListCompleted", ""), (4, "sendLifeMailSucess", new string('r', 256)),
        }, script.Calls);
    }

    /// <summary>Every reply a script may call is a public method of its receiver taking what the table says it takes.</summary>
    [Fact]
    public void Every_reply_names_a_method_of_its_receiver_with_the_argument_it_is_checked_for()
    {
        // Walks the whole reply table by reflection, so renaming a receiver method or changing its
        // parameter fails here and not when a script calls it.
        foreach (var reply in PMH_ServicesScript.Replies)
        {
            var receiver = PMH_ServicesScript.IsPublisherReply(reply.Method) ? typeof(HuaweiManager) : typeof(PMH_GameView);
            // GetMethods without flags returns public methods only, so a reply whose method is
            // made private counts as absent.
            var methods = receiver.GetMethods().Where(m => m.Name == reply.Method).ToList();
            // Fails on no match and on more than one, so a reply method must not be overloaded.
            var method = Assert.Single(methods);
            var parameters = method.GetParameters().Select(p => p.ParameterType).ToArray();
            // The last arm stands for the friend table, the one argument a script line cannot
            // spell out, which is why feedTagListCompleted refuses a written value.
            var expected = reply.Takes switch
            {
                PMH_ServicesScript.ReplyTakes.Nothing => Type.EmptyTypes,
                PMH_ServicesScript.ReplyTakes.Whole => new[] { typeof(int) },
                PMH_ServicesScript.ReplyTakes.Text => new[] { typeof(string) },
                _ => new[] { typeof(Dictionary<string, FBFriendInfoList>) },
            };
            Assert.True(expected.SequenceEqual(parameters), $"{reply.Method}({string.Join(", ", parameters.Select(p => p.Name))})");
            // With the next check this holds Min at or below Max, so no reply has an empty range.
            Assert.InRange(reply.Min, int.MinValue, reply.Max);
            Assert.InRange(reply.Max, reply.Min, int.MaxValue);
        }
    }

    [Fact]
    public void A_publisher_reply_in_a_services_file_reaches_the_publisher_bridge()
    {
        // The call at 3 s leaves one second of the four-second run for its effects to be printed.
        var lines = HostRun.Lines("--fresh", "--log", "--seconds", "4", "--services", Services("call 3 SuccessReward 0\n"));
        int called = HostRun.After(lines, -1, "online call SuccessReward 0 at 3 s");
        // The line found before shows that the call was made; this one, at or after it, shows that
        // the bridge received it.
        Assert.Contains(lines.Skip(called), l => l.Contains("HuaweiManagerLog CallBack:SuccessReward"));
        Assert.Contains(lines, l => l.Contains("warnings 0, errors 0, handler errors 0"));
    }

    [Fact]
    public void A_services_file_signs_in_sets_the_board_and_schedules_its_calls()
    {
        var script = PMH_ServicesScript.Parse("signed-in\nplayer p7\nanswer board-load success after 0.5\nboard lb 2|p7|Me|50\nboard lb 1|p1|Ann|90\ncall 3 processDeleteAppReqSucess 0\n");
        // Parse leaves the static services alone; the sign-in, player and rule checked below are
        // in force only after this call.
        script.Apply();
        Assert.True(PMH_OnlineServices.bSignedIn);
        Assert.Equal("p7", PMH_OnlineServices.PlayerId);
        // "after 0.5" becomes the rule's delay in seconds, and the request name in the text,
        // board-load, is looked up through the BoardLoad constant.
        Assert.Equal(new ServiceRule(ServiceAnswer.Success, 0.5f), PMH_OnlineServices.RuleOf(PMH_OnlineServices.BoardLoad));
        Assert.Equal(new[] { (3f, "processDeleteAppReqSucess", "0") }, script.Calls);
    }
}
