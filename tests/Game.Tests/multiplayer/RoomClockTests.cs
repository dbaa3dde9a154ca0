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
            if (w.Elapsed > Limit) Assert.Fail("waited in vain for " + what + "\n" + string.Join("\n", Log.Entries.Select(e => e.Message)));
            boot.World.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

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
        Assert.Equal(RoomDouble("rst"), RoomDouble("mt"), 3);

        await using var peer = await TestRoomClient.Connect(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=3", "Bob"));
        double arrival = await peer.ServerTime();
        FramesUntil(() => RoomDouble("st") > 0 && RoomDouble("st") < arrival + 10, "the early start of the full room");
        double start = RoomDouble("st");
        Assert.InRange(start - arrival, 4.0, 8.0);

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
