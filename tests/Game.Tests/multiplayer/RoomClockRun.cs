using System.Diagnostics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// One room-clock scenario in its own process: the booted game stepped frame by frame at real pace
/// (its local clock keeps up with the wall clock), real servers on free ports, scripted peers.
/// Dispose ends the game and every server it started, by id.
/// </summary>
internal sealed class RoomClockRun : IAsyncDisposable
{
    /// <summary>Generous: the machine may be heavily loaded; the checks compare server times, not waits.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);
    const double Frame = 1.0 / 60.0;

    readonly List<ServerProcess> servers = new();
    readonly List<TestRoomClient> peers = new();
    public readonly GameBoot Boot = new();
    readonly Stopwatch wall = Stopwatch.StartNew();
    double stepped;

    public static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;
    public static PMH_MP_Timer? RoomClock => PMH_GameView.pMP_timer;
    public static double Now => MP_RoomService.ServerTime;

    public ServerProcess Server(params string[] extra) => Keep(ServerProcess.Start(null, extra));

    /// <summary>A server of the cluster that Redis keeps.</summary>
    public ServerProcess Server(RedisProcess redis, string clusterId) => Keep(ServerProcess.StartWithRedis(redis, clusterId));

    ServerProcess Keep(ServerProcess s)
    {
        servers.Add(s);
        return s;
    }

    /// <summary>A scripted peer, disposed with the run.</summary>
    public async Task<TestRoomClient> Peer(ServerProcess server, bool droppable = false)
    {
        var p = await TestRoomClient.Connect(server, droppable);
        peers.Add(p);
        return p;
    }

    /// <summary>The lobby as PLAY leaves it: room size and league chosen, the search and the room clock started.</summary>
    public void PlayFromTheLobby(ServerProcess server, int league, int size) => PlayFromTheLobby(server.Url, league, size);

    /// <summary>The lobby as PLAY leaves it, with the room server at that address.</summary>
    public void PlayFromTheLobby(string serverUrl, int league, int size)
    {
        // The intro's fly-over ends at the home screen; the lobby comes after it.
        Assert.True(Boot.StepUntil(() => Boot.Report.Any(r => r.kind == "intro" && r.text == "fly-over ended"), 0.25f, 300f), "the intro never ended");
        Boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        Manager.pMultiplyerData.nCurrLeague = league;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayer);
        Manager.destroyMP_Manager();
        Manager.createMP_Manager();
        Boot.Frames(2);
        MP_RoomService.ServerUrl = serverUrl;
        PMH_MP_NetworkManager.nRoomLength = size;
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = true;
        Manager.createTimer();
        // Real pace counts from here.
        stepped = wall.Elapsed.TotalSeconds;
    }

    /// <summary>Steps frames of a sixtieth, no faster than the wall clock, until done holds; fails after the limit.</summary>
    public void FramesUntil(Func<bool> done, string what, TimeSpan? limit = null)
    {
        var w = Stopwatch.StartNew();
        var most = limit ?? Limit;
        while (!done())
        {
            if (w.Elapsed > most) Assert.Fail("waited in vain for " + what + "\n" + State() + "\n" + LogText());
            Step();
        }
    }

    /// <summary>Steps frames at real pace for the given seconds.</summary>
    public void FramesFor(double seconds)
    {
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalSeconds < seconds) Step();
    }

    void Step()
    {
        Boot.World.Step((float)Frame);
        stepped += Frame;
        double ahead = stepped - wall.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        // Far behind (a stalled machine): the frames go on from now rather than racing to catch up.
        else if (ahead < -0.5) stepped = wall.Elapsed.TotalSeconds;
    }

    public static string LogText() => string.Join("\n", Log.Entries.Select(e => e.Message));

    public static string State() => RoomClock is { } c
        ? $"clock: now {Now:F2} start {c.dTimeToStart:F2} end {c.dTimeToStartgame:F2} ref {c.dStartTime:F2} joined {PMH_MP_Timer.bJoinedRoom} started {c.bGameStart} players {MP_RoomService.CurrentRoom?.PlayerCount} master {MP_RoomService.IsMasterClient} mode {PMH_GameView.nScreenMode} imminent {PMH_MultiplayerManager.bGameStartTimer} fetch {c.bGameFetchingResults} finish {Manager.bMP_GameFinish} delay {Manager.bGameOverDelay}"
        : $"no clock; mode {PMH_GameView.nScreenMode} connected {MP_RoomService.IsConnected}";

    public static double RoomDouble(string key) =>
        MP_RoomService.CurrentRoom?.CustomProperties.TryGetValue(key, out var v) == true && v is double d ? d : 0;

    /// <summary>The searches and creates the game asked the room service for, as it logged them.</summary>
    public static string[] Searches() => Log.Entries.Select(e => e.Message)
        .Where(m => m.StartsWith("MP_RoomService: join random", StringComparison.Ordinal) || m.StartsWith("MP_RoomService: create room", StringComparison.Ordinal))
        .ToArray();

    public static string ToastText => PMH_GameView.ToastCanvas is { ActiveSelf: true } ? PMH_GameView.Tst_Text?.Content ?? "" : "";

    /// <summary>The lobby's countdown text ("Text_Time" under "Text_Time_Val").</summary>
    public static Text LobbyTimeText()
    {
        var holder = PMH_Hero.FindChild(Manager.MP_Leaderboard_canvas, "Text_Time_Val");
        var text = holder != null ? PMH_Hero.FindChild(holder.Object, "Text_Time")?.Object.GetComponent<Text>() : null;
        Assert.NotNull(text);
        return text!;
    }

    /// <summary>
    /// The way back to the lobby went through `MultiplayerButtonEvent`: while the lobby's entry is still
    /// to be built, its call is logged as skipped; once built, the lobby shows.
    /// </summary>
    public static void AssertBackToTheLobby()
    {
        if (PendingOperation.List().Contains("PMH_GameView.MultiplayerButtonEvent"))
            Assert.Contains(Log.Entries, e => e.Message.Contains("MultiplayerButtonEvent is not built yet", StringComparison.Ordinal));
        else Assert.Equal((int)ScreenModes.Screen_MultiPlayer, PMH_GameView.nScreenMode);
    }

    /// <summary>Back at the lobby's PLAY state: no clock, no connection, a fresh network manager with an empty search.</summary>
    public void AssertAtPlay()
    {
        FramesUntil(() => RoomClock == null && !MP_RoomService.IsConnected, "the way back to PLAY");
        Boot.Frames(2);
        Assert.Null(Manager.pTimerObj);
        Assert.NotNull(PMH_MP_NetworkManager.inst);
        Assert.Equal(0, PMH_MP_NetworkManager.inst!.roomFinder);
        Assert.Empty(PMH_MP_NetworkManager.players);
    }

    public async ValueTask DisposeAsync()
    {
        MP_RoomService.Disconnect();
        foreach (var p in peers) await p.DisposeAsync();
        Boot.Dispose();
        foreach (var s in servers) s.Dispose();
    }
}
