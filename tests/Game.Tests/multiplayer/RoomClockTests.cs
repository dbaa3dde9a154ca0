using System.Diagnostics;
using StreetChase.Engine;
using StreetChase.RoomProtocol;

namespace StreetChase.Game.Tests;

/// <summary>The room clock's remote settings, read without a server.</summary>
[Collection("Game")]
public sealed class RoomClockSettingsTests : IDisposable
{
    readonly GameBoot boot = new();

    public void Dispose() => boot.Dispose();

    PMH_MP_Timer NewClock()
    {
        var o = new SceneObject("clock");
        return o.AddComponent<PMH_MP_Timer>();
    }

    [Theory]
    [InlineData("25~20", 2, 20.0)]
    [InlineData("25~20", 4, 20.0)]
    [InlineData("25~20", 8, 25.0)]
    [InlineData("30~15", 2, 20.0)]
    [InlineData("30~15", 4, 15.0)]
    [InlineData("30~15", 8, 30.0)]
    [InlineData("30", 8, 25.0)]
    [InlineData("30~x", 4, 20.0)]
    [InlineData("-5~15", 4, 20.0)]
    [InlineData("", 8, 25.0)]
    public void The_room_wait_follows_the_setting_and_two_rooms_always_wait_20(string setting, int size, double wait)
    {
        PMH_GameView.sMp_RoomWaitingTime = setting;
        var clock = NewClock();
        clock.nRoomLength = size;
        clock.WaitingTime();
        Assert.Equal(wait, clock.dRoomTimeWaitingForStart);
    }

    [Theory]
    [InlineData("1~2", 1, 2)]
    [InlineData("3~5", 3, 5)]
    [InlineData("1.5~2", 1, 2)]
    [InlineData("1~2~3", 1, 2)]
    [InlineData("fast", 1, 2)]
    public void The_master_check_is_two_whole_numbers_else_1_and_2(string setting, int interval, int age)
    {
        PMH_GameView.sMastercheckTime = setting;
        var clock = NewClock();
        clock.AssignMasterCheckTime();
        Assert.Equal(new[] { interval, age }, clock.nMasterCheckTime);
    }

    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(0, "00:00")]
    [InlineData(4, "00:04")]
    [InlineData(600, "10:00")]
    [InlineData(-3, "00:00")]
    public void The_race_clock_reads_minutes_and_seconds(int secs, string text) => Assert.Equal(text, PMH_MP_Timer.ClockText(secs));

    [Theory]
    [InlineData(2, 10.0)]
    [InlineData(4, 10.0)]
    [InlineData(8, 15.0)]
    public void The_room_becomes_findable_after_10_s_or_15_s_in_8_rooms(int size, double after)
    {
        var clock = NewClock();
        clock.nRoomLength = size;
        clock.AssignRoomTime();
        Assert.Equal(after, clock.dopenRoom);
    }
}

/// <summary>The room clock against the real server, one server process per test, the other racers scripted peers.</summary>
[Collection("Game")]
public sealed class RoomClockTests : IDisposable
{
    // Generous: the machine may be heavily loaded; the checks compare server times, not waits.
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);
    readonly List<ServerProcess> servers = new();
    readonly GameBoot boot = new();

    public void Dispose()
    {
        MP_RoomService.Disconnect();
        boot.Dispose();
        foreach (var s in servers) s.Dispose();
    }

    static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;
    static PMH_MP_Timer? Clock => PMH_GameView.pMP_timer;

    ServerProcess Server(params string[] extra)
    {
        var s = ServerProcess.Start(null, extra);
        servers.Add(s);
        return s;
    }

    /// <summary>The lobby as PLAY leaves it: room size and league chosen, the search and the room clock started.</summary>
    void PlayFromTheLobby(ServerProcess server, int league, int size)
    {
        // The intro's fly-over ends at the home screen; the lobby comes after it.
        Assert.True(boot.StepUntil(() => boot.Report.Any(r => r.kind == "intro" && r.text == "fly-over ended"), 0.25f, 300f), "the intro never ended");
        boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        Manager.pMultiplyerData.nCurrLeague = league;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
        Manager.destroyMP_Manager();
        Manager.createMP_Manager();
        boot.Frames(2);
        MP_RoomService.ServerUrl = server.Url;
        PMH_MP_NetworkManager.nRoomLength = size;
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = true;
        Manager.createTimer();
    }

    void FramesUntil(Func<bool> done, string what)
    {
        var w = Stopwatch.StartNew();
        while (!done())
        {
            if (w.Elapsed > Limit) Assert.Fail("waited in vain for " + what + "\n" + ClockState() + "\n" + string.Join("\n", Log.Entries.Select(e => e.Message)));
            boot.World.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

    static string ClockState() => Clock is { } c
        ? $"clock: now {MP_RoomService.ServerTime:F2} start {c.dTimeToStart:F2} end {c.dTimeToStartgame:F2} ref {c.dStartTime:F2} joined {PMH_MP_Timer.bJoinedRoom} started {c.bGameStart} players {MP_RoomService.CurrentRoom?.PlayerCount} master {MP_RoomService.IsMasterClient} mode {PMH_GameView.nScreenMode} fetch {c.bGameFetchingResults} finish {Manager.bMP_GameFinish} delay {Manager.bGameOverDelay}"
        : "no clock";

    static double RoomDouble(string key) =>
        MP_RoomService.CurrentRoom?.CustomProperties.TryGetValue(key, out var v) == true && v is double d ? d : 0;

    static string ToastText => PMH_GameView.ToastCanvas is { ActiveSelf: true } ? PMH_GameView.Tst_Text?.Content ?? "" : "";

    [Fact]
    public async Task A_two_room_starts_about_5_s_after_the_second_arrival_with_the_rooms_level_and_seed()
    {
        var server = Server();
        PlayFromTheLobby(server, 3, 2);
        FramesUntil(() => MP_RoomService.InRoom && RoomDouble("rst") > 0, "the game's own room with its start reference");
        Assert.True(MP_RoomService.IsMasterClient);
        FramesUntil(() => RoomDouble("mt") >= RoomDouble("rst"), "the first heartbeat");

        await using var peer = await TestRoomClient.Connect(server);
        double beforeArrival = await peer.ServerTime();
        Assert.NotNull(await peer.JoinRandom(2, "C0=3", "Bob"));
        FramesUntil(() => RoomDouble("st") > 0 && RoomDouble("st") < MP_RoomService.ServerTime + 10, "the early start of the full room");
        double start = RoomDouble("st"), seen = MP_RoomService.ServerTime;
        // Loaded machines stretch every wait, so the start is bounded by readings on both sides.
        Assert.InRange(start, beforeArrival + 5 - 0.2, seen + 5 + 0.2);

        FramesUntil(() => PMH_MultiplayerManager.bGameStartTimer, "the start-imminent flag");
        FramesUntil(() => Clock is { bGameStart: true }, "the race start");
        double startedAt = MP_RoomService.ServerTime;
        Assert.True(startedAt >= start - 1 - 0.05, $"started at {startedAt}, start {start}");
        Assert.Equal(Mp_State.mp_GameStarted, PMH_MultiplayerManager.nMp_CurrentState);
        var room = MP_RoomService.CurrentRoom!;
        Assert.False(room.IsOpen);
        Assert.Equal((int)room.CustomProperties["levelNum"], Manager._nLevelNum);
        Assert.Equal((int)room.CustomProperties["SeedNum"], (int)Manager.pMultiplyerData.dRoomCreationTime);
        // The race end is "st" plus the race time, written by the master 3 s before the start.
        Assert.Equal(start + ScoreExtensions.getMPGameTime(MP_RoomService.LocalPlayer), RoomDouble("g_start"), 0);
        await peer.Until(p => p.RoomNow() is { IsOpen: false, IsVisible: false }, "the peer seeing the room closed");

        // The race clock reads the race end on the server clock.
        var clock = Clock!;
        var timeText = PMH_GameView.pHero!.MP_RaceTimeText();
        Assert.NotNull(timeText);
        boot.Frames(3);
        int left = (int)Math.Floor(clock.dTimeToStartgame - MP_RoomService.ServerTime);
        Assert.InRange(Seconds(timeText!.Content), left - 1, left + 1);

        // The last seconds, as if the race end were near: red, and the large number counts down.
        clock.dTimeToStartgame = MP_RoomService.ServerTime + 4.9;
        var endTime = PMH_Hero.FindChild(Manager.MP_Game_canvas, "GameEndTime")!.Object;
        var counted = new List<string>();
        FramesUntil(() =>
        {
            if (endTime.ActiveSelf && endTime.GetComponent<Text>()!.Content is { } c && (counted.Count == 0 || counted[^1] != c)) counted.Add(c);
            return clock.bGamefinish;
        }, "the race end");
        double endedAt = MP_RoomService.ServerTime;
        Assert.Equal(new Color(1, 0, 0, 1), timeText.Colour);
        Assert.Equal(new[] { "4", "3", "2", "1" }, counted.SkipWhile(c => c == "").ToArray());
        Assert.InRange(clock.dTimeToStartgame - endedAt, 0.0, 1.0 + 0.1);
        Assert.True(Manager.pMultiplyerData.bEndlessRunModeGameover);
        Assert.False(PMH_GameView.bUpdateInterval);
    }

    static int Seconds(string clockText)
    {
        var parts = clockText.Split(':');
        Assert.Equal(2, parts.Length);
        Assert.Equal((2, 2), (parts[0].Length, parts[1].Length));
        return int.Parse(parts[0]) * 60 + int.Parse(parts[1]);
    }

    [Fact]
    public async Task A_finished_phone_on_the_result_screen_shows_the_time_left_then_fetches_and_marks_every_entry_complete()
    {
        var server = Server();
        PlayFromTheLobby(server, 3, 2);
        FramesUntil(() => MP_RoomService.InRoom && RoomDouble("rst") > 0, "the game's own room");
        await using var peer = await TestRoomClient.Connect(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=3", "Bob"));
        // As the other racer's phone does: its number in the standings, still running.
        await peer.SetPlayer(peer.Actor, "localid", PropValue.Of(2));
        await peer.SetPlayer(peer.Actor, "isPlaying", PropValue.Of(true));
        await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(false));
        FramesUntil(() => Clock is { bGameStart: true }, "the race start");
        var clock = Clock!;
        Assert.Equal(2, PMH_MP_NetworkManager.players.Count);
        Assert.All(PMH_MP_NetworkManager.players, e => Assert.False(e.bIsGameCompleted));

        // This phone finished early and waits for the others.
        PMH_GameView.MultiplayerGameoverEvent(10, MP_GameOverOpt.Times_Up);
        clock.dTimeToStartgame = MP_RoomService.ServerTime + 3.5;
        var wait = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "Text_waitTime")!.Object.GetComponent<Text>()!;
        var shown = new List<string>();
        FramesUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != wait.Content) shown.Add(wait.Content);
            return clock.bGameFetchingResults;
        }, "the fetching of results");
        Assert.Contains(PMH_Constants.GameEndsIn + " 1", shown);
        Assert.Contains(PMH_Constants.GameEndsIn + " 2", shown);
        Assert.Equal(PMH_Constants.MP_FetchingResults, wait.Content);
        Assert.All(PMH_MP_NetworkManager.players, e => Assert.True(e.bIsGameCompleted && e.bIsPlaying));
        // Nothing was written on the other racer.
        await Task.Delay(200);
        Assert.DoesNotContain("refused", server.Output);
    }

    [Fact]
    public async Task Down_to_one_player_before_the_start_moves_the_start_closes_the_room_for_2_s_and_a_joiner_restarts_the_wait()
    {
        var server = Server();
        PlayFromTheLobby(server, 3, 4);
        FramesUntil(() => MP_RoomService.InRoom && RoomDouble("rst") > 0, "the game's own room");
        await using var first = await TestRoomClient.Connect(server);
        double before = await first.ServerTime();
        Assert.NotNull(await first.JoinRandom(4, "C0=3", "Bob"));
        FramesUntil(() => RoomDouble("st") > 0, "the schedule");
        Assert.InRange(RoomDouble("st"), before + 20 - 0.2, MP_RoomService.ServerTime + 20 + 0.2);

        before = await first.ServerTime();
        double oldStart = RoomDouble("st");
        await first.Leave();
        FramesUntil(() => MP_RoomService.CurrentRoom is { IsOpen: false } && RoomDouble("st") != oldStart, "the closed room and its new start");
        Assert.InRange(RoomDouble("st"), before + 25 - 0.2, MP_RoomService.ServerTime + 25 + 0.2);
        double closedAt = Clock!.dTimeForCloseRoom;
        FramesUntil(() => MP_RoomService.CurrentRoom is { IsOpen: true, IsVisible: true }, "the reopened room");
        Assert.True(MP_RoomService.ServerTime - closedAt >= 2, "reopened too soon");

        await using var second = await TestRoomClient.Connect(server);
        before = await second.ServerTime();
        Assert.NotNull(await second.JoinRandom(4, "C0=3", "Cid"));
        oldStart = RoomDouble("st");
        FramesUntil(() => RoomDouble("st") != oldStart, "the restarted wait");
        Assert.InRange(RoomDouble("st"), before + 20 - 0.2, MP_RoomService.ServerTime + 20 + 0.2);
        Assert.False(PMH_MultiplayerManager.bGameStartTimer);
    }

    [Fact]
    public void A_master_alone_over_20_s_shows_no_player_found_and_is_back_at_play()
    {
        var server = Server();
        PlayFromTheLobby(server, 3, 2);
        FramesUntil(() => MP_RoomService.InRoom && RoomDouble("rst") > 0, "the game's own room");
        double reference = RoomDouble("rst");
        Assert.NotEqual("", PMH_Constants.NoPlayerFound);
        FramesUntil(() => ToastText == PMH_Constants.NoPlayerFound, "the toast");
        Assert.InRange(MP_RoomService.ServerTime - reference, 20.0, 30.0);
        FramesUntil(() => Clock == null && !MP_RoomService.IsConnected, "the way back to PLAY");
        boot.Frames(2);
        Assert.NotNull(PMH_MP_NetworkManager.inst);
        Assert.Null(Manager.pTimerObj);
    }

    [Fact]
    public void Without_a_room_in_15_s_of_local_time_the_clock_retries_once_silently_then_shows_check_connection()
    {
        var server = Server();
        PlayFromTheLobby(server, 3, 2);
        // No internet: the search never gets a room.
        boot.World.App.Reachability = InternetReachability.NotReachable;
        var firstClock = (PMH_MP_Timer?)null;
        boot.Frames(2);
        firstClock = Clock;
        Assert.NotNull(firstClock);
        boot.Frames(56, 0.25f);
        Assert.Same(firstClock, Clock);
        Assert.Equal(0, PMH_MP_NetworkManager.nConnectionRetryCount);
        boot.Frames(8, 0.25f);
        Assert.Equal(1, PMH_MP_NetworkManager.nConnectionRetryCount);
        Assert.NotNull(Clock);
        Assert.NotSame(firstClock, Clock);
        Assert.NotEqual(PMH_Constants.CheckConnection, ToastText);
        Assert.True(PMH_MP_NetworkManager.ConnectInUpdate);
        boot.Frames(64, 0.25f);
        Assert.Equal(PMH_Constants.CheckConnection, ToastText);
        Assert.Null(Clock);
    }

    [Fact]
    public async Task A_silent_master_is_taken_over_by_the_next_player_who_keeps_the_rooms_start_reference()
    {
        var server = Server();
        await using var peer = await TestRoomClient.Connect(server);
        await peer.Create(TestRoomClient.RoomOf(2, 3));
        double reference = await peer.ServerTime();
        await peer.SetRoom("rst", PropValue.Of(reference));
        await peer.SetRoom("mt", PropValue.Of(reference));

        PlayFromTheLobby(server, 3, 2);
        FramesUntil(() => MP_RoomService.InRoom, "the peer's room");
        Assert.False(MP_RoomService.IsMasterClient);
        FramesUntil(() => MP_RoomService.IsMasterClient, "the take-over");
        double tookOver = MP_RoomService.ServerTime;
        Assert.True(tookOver - reference >= 2 - 0.1, $"took over {tookOver - reference:F2} s after the last heartbeat");
        Assert.Equal(reference, Clock!.dStartTime, 6);
        // The new master beats: "mt" moves on, "rst" stays.
        FramesUntil(() => RoomDouble("mt") > tookOver, "the new master's heartbeat");
        Assert.Equal(reference, RoomDouble("rst"), 6);
    }

    [Fact]
    public async Task A_take_over_the_server_refuses_leaves_the_clock_as_it_was()
    {
        var server = Server();
        await using var peer = await TestRoomClient.Connect(server);
        // The server lets a member take over only after 5 s; the game asks after 2 s.
        await peer.Create(TestRoomClient.RoomOf(2, 3, takeOverAge: 5));
        double reference = await peer.ServerTime();
        await peer.SetRoom("mt", PropValue.Of(reference));

        PlayFromTheLobby(server, 3, 2);
        FramesUntil(() => MP_RoomService.InRoom, "the peer's room");
        FramesUntil(() => Log.Entries.Any(e => e.Message.Contains("refused") && e.Message.Contains("SetMasterClient", StringComparison.OrdinalIgnoreCase)), "a refused claim");
        var clock = Clock!;
        Assert.False(MP_RoomService.IsMasterClient);
        Assert.Equal((0.0, false, 0.0, 0.0), (clock.dStartTime, clock.bMasterClientSwitched, clock.dTimeToStart, RoomDouble("st")));
        Assert.Equal(reference, clock.masterAckCheckTime, 6);
        // Once the heartbeat is old enough for the server too, the claim holds.
        FramesUntil(() => MP_RoomService.IsMasterClient, "the granted claim");
        Assert.True(MP_RoomService.ServerTime - reference >= 5 - 0.1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_disconnect_while_waiting_shows_its_toast_and_puts_the_lobby_back_at_play(bool userLimit)
    {
        var server = userLimit ? Server("--max-users", "1") : Server();
        await using var other = await TestRoomClient.Connect(server);
        PlayFromTheLobby(server, 3, 2);
        if (!userLimit)
        {
            FramesUntil(() => MP_RoomService.InRoom, "the game's room");
            server.Kill();
        }
        string expected = userLimit ? PMH_Constants.AllRoomsFilled : PMH_Constants.MP_DisconnectedPleaseCheck;
        Assert.NotEqual("", expected);
        FramesUntil(() => ToastText == expected, "the toast " + expected);
        Assert.Equal(Mp_State.mp_Disconncted, PMH_MultiplayerManager.nMp_CurrentState);
        Assert.Null(Manager.pTimerObj);
        Assert.Null(Clock);
        boot.Frames(2);
        Assert.NotNull(PMH_MP_NetworkManager.inst);
        Assert.Equal(0, PMH_MP_NetworkManager.inst!.roomFinder);
        Assert.False(MP_RoomService.IsConnected);
    }
}
