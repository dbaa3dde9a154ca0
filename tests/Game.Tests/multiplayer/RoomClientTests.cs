/*
 * Checks the game's room client against real server processes by what its callbacks report. A
 * recorder component in the booted game turns callbacks into short strings; the tests step frames
 * until an expected string appears, then compare the recorded list, the static MP_RoomService
 * state and what a scripted peer sees on the same server. Each test sets ServerUrl before it
 * connects, and waits for "connected" before it asks for a room. Because the service is static,
 * each class's Dispose disconnects it first, then ends the game and the processes.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.Engine;
using StreetChase.RoomProtocol;

namespace StreetChase.Game.Tests;

/// <summary>Notes every room callback with the frame it came in.</summary>
public sealed class RoomCallbackRecorder : MP_RoomCallbacksBehaviour
{
    /// <summary>
    /// Kept in callback order and not cleared during a test, so a wait for a string that was
    /// already heard returns at once.
    /// </summary>
    public readonly List<string> Heard = new();
    void Note(string what) => Heard.Add(what);

    public override void OnConnectedToMaster() => Note("connected");
    public override void OnJoinedRoom() => Note("joined");
    public override void OnJoinRandomFailed(string message) => Note("join failed");
    public override void OnCreateRoomFailed(string message) => Note("create failed");
    public override void OnPlayerEnteredRoom(MP_RoomPlayer p) => Note($"entered {p.ID} {ScoreExtensions.Get_MP_PlayerName(p)}");
    public override void OnPlayerLeftRoom(MP_RoomPlayer p) => Note($"left {p.ID}");
    public override void OnMasterClientSwitched(MP_RoomPlayer p) => Note($"master {p.ID}");
    /// <summary>
    /// The type name is part of the string because the value alone can hide it: a double 0.0 prints
    /// as "0", just like an int, and only "st=0:Double" tells them apart. Values must not be null,
    /// since GetType is called on them.
    /// </summary>
    public override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) =>
        Note("room " + string.Join(",", changed.Select(kv => $"{kv.Key}={kv.Value}:{kv.Value.GetType().Name}")));
    public override void OnPlayerPropertiesUpdate(MP_RoomPlayer p, IReadOnlyDictionary<string, object> changed) =>
        Note($"player {p.ID} " + string.Join(",", changed.Select(kv => $"{kv.Key}={kv.Value}:{kv.Value.GetType().Name}")));
    public override void OnDisconnected(MP_DisconnectCause cause) => Note("disconnected " + cause);
}

/// <summary>The game's room client against the real server, run as a process for this class.</summary>
[Collection("Game")]
public sealed class RoomClientTests : IDisposable
{
    /// <summary>
    /// Bounds each single wait, not a whole test.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own server and its own
    /// booted game; initialisers run in order, so the server is started before the game boots.
    /// </summary>
    readonly ServerProcess server = ServerProcess.Start();
    readonly GameBoot boot = new();
    readonly RoomCallbackRecorder recorder;

    public RoomClientTests()
    {
        var o = new SceneObject("RoomCallbackRecorder");
        recorder = o.AddComponent<RoomCallbackRecorder>();
        boot.Frames(1);
    }

    public void Dispose()
    {
        // Also runs after tests that already ended their connection, so Disconnect has to accept
        // being called with none.
        MP_RoomService.Disconnect();
        boot.Dispose();
        server.Dispose();
    }

    /// <summary>Steps frames at about real pace until the recorder heard something that matches.</summary>
    void FramesUntil(Func<string, bool> heard, string what)
    {
        var w = Stopwatch.StartNew();
        while (!recorder.Heard.Any(heard))
        {
            // Reached only while nothing matches; the message lists the strings heard so far,
            // which shows how far the client got.
            if (w.Elapsed > Limit) Assert.Fail($"waited in vain for {what}; heard: {string.Join(" | ", recorder.Heard)}");
            // Callbacks are delivered by stepping frames, so waiting without this call would never
            // see one. Each pass moves game time on by about 16.7 ms.
            boot.World.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The league goes into "C0", which is also listed for the lobby, so a peer searching with
    /// "C0=3" finds the room made by RoomOf(2, 3).
    /// </summary>
    static MP_RoomOptions RoomOf(int size, int league) => new()
    {
        MaxPlayers = size,
        CustomRoomProperties = new() { ["C0"] = league, ["C1"] = 0, ["C4"] = size, ["mt"] = 0.0, ["dis"] = 0 },
        CustomRoomPropertiesForLobby = new[] { "C0", "C1" },
    };

    [Fact]
    public async Task Properties_set_before_connecting_travel_with_the_join_and_notices_come_between_frames_in_order_with_their_types()
    {
        var me = MP_RoomService.LocalPlayer;
        ScoreExtensions.Set_MP_PlayerName(me, "Ann");
        ScoreExtensions.Set_MP_PlayerPlayingStatus(me, true);
        ScoreExtensions.Set_MP_PlayerScore(me, 0);
        ScoreExtensions.Set_MP_PlayerCurrentStage(me, 3);
        MP_RoomService.ServerUrl = server.Url;
        MP_RoomService.ConnectUsingSettings();
        FramesUntil(h => h == "connected", "the connection");
        MP_RoomService.CreateRoom(RoomOf(2, 3));
        FramesUntil(h => h == "joined", "the room");
        Assert.True(MP_RoomService.IsMasterClient);
        // Fails if the round trip turned 0.0 into an integer.
        Assert.IsType<double>(MP_RoomService.CurrentRoom!.CustomProperties["mt"]);

        await using var peer = await TestRoomClient.Connect(server);
        var joined = await peer.JoinRandom(2, "C0=3", name: "Bo");
        Assert.NotNull(joined);
        // The game's player ID and the server's actor number are the same number, which lets the
        // peer pick out the game's entry.
        var mine = joined!.Members.Single(m => m.Actor == me.ID).Props;
        Assert.Equal(PropValue.Of("Ann"), mine["name"]);
        Assert.Equal(PropValue.Of(true), mine["isPlaying"]);
        Assert.Equal(PropValue.Of(3), mine["nStageNum"]);

        // Nothing reaches the game while no frame runs; the next frame hands everything on, in order.
        await peer.SetPlayer(peer.Actor, "score", PropValue.Of(5));
        await peer.SetPlayer(peer.Actor, "score", PropValue.Of(6));
        await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(true));
        // No frame has run since "joined", so even the peer's arrival is not recorded yet; this
        // count marks where its four callbacks will begin.
        int heard = recorder.Heard.Count;
        // Gives the notices time to arrive, so a callback raised outside a frame would show up as
        // a higher count.
        await Task.Delay(300);
        Assert.Equal(heard, recorder.Heard.Count);
        // Waits for the last of the three writes; as order is kept, the earlier ones have been
        // heard by then.
        FramesUntil(h => h.StartsWith($"player {peer.Actor} isComplete"), "the peer's writes");
        // The two score writes must stay separate entries, 5 then 6, and not be merged into the
        // latest value.
        var after = recorder.Heard.Skip(heard).ToList();
        Assert.Equal(new[]
        {
            $"entered {peer.Actor} Bo",
            $"player {peer.Actor} score=5:Int32",
            $"player {peer.Actor} score=6:Int32",
            $"player {peer.Actor} isComplete=True:Boolean",
        }, after);
        var other = MP_RoomService.PlayerList.Single(p => !p.IsLocal);
        Assert.Equal(6, ScoreExtensions.GetScore(other));

        // The master's room write comes back to it as to everyone, a real staying a real.
        MP_RoomService.CurrentRoom.SetCustomProperties(new Dictionary<string, object> { ["st"] = 0.0, ["gametime"] = 90 });
        FramesUntil(h => h.StartsWith("room "), "the room write");
        // Both keys must come in one callback, in the order they were written.
        Assert.Contains("room st=0:Double,gametime=90:Int32", recorder.Heard);
        // The peer has its own connection, so the game having heard the write does not mean the
        // peer has.
        await peer.Until(c => c.RoomNow()!.Props.ContainsKey("st"), "the room write on the peer");
        Assert.Equal(PropValue.Of(0.0), peer.RoomNow()!.Props["st"]);

        // Another racer's property is not this phone's to write: refused, logged, nothing changes.
        ScoreExtensions.Set_MP_PlayerLocalId(other, 1);
        // The refusal shows in the log and not in a callback, so this loop watches Log.Entries. It
        // simply stops at the limit and leaves the failure to the assertion after it.
        var w = Stopwatch.StartNew();
        while (!Log.Entries.Any(e => e.Message.Contains("refused SetPlayerProperties")) && w.Elapsed < Limit) { boot.World.Step(1f / 60f); Thread.Sleep(5); }
        Assert.Contains(Log.Entries, e => e.Message.Contains("refused SetPlayerProperties") && e.Message.Contains("its own properties"));
        Assert.False(peer.RoomNow()!.Members.Single(m => m.Actor == peer.Actor).Props.ContainsKey("localid"));

        // Server time comes from the server: the game and the peer read it alike.
        double peerTime = await peer.ServerTime();
        // The peer's reading is taken first, so the time between the two readings counts towards
        // the 50 ms allowed.
        Assert.InRange(MP_RoomService.ServerTime - peerTime, -0.05, 0.05);
    }

    [Fact]
    public void No_server_at_the_address_is_a_disconnect_with_its_cause()
    {
        MP_RoomService.ServerUrl = "http://127.0.0.1:9";
        MP_RoomService.ConnectUsingSettings();
        FramesUntil(h => h.StartsWith("disconnected"), "the failed connection");
        // A connection that never came up has its own cause, distinct from the plain "Exception"
        // of one that is lost later.
        Assert.Contains("disconnected ExceptionOnConnect", recorder.Heard);
        Assert.False(MP_RoomService.IsConnected);
    }

    [Fact]
    public void A_server_that_goes_away_is_a_disconnect_and_the_room_is_gone()
    {
        MP_RoomService.ServerUrl = server.Url;
        MP_RoomService.ConnectUsingSettings();
        FramesUntil(h => h == "connected", "the connection");
        MP_RoomService.CreateRoom(RoomOf(4, 1));
        FramesUntil(h => h == "joined", "the room");
        // Killed only after the join, so that a live connection and a current room are there to
        // lose.
        server.Kill();
        FramesUntil(h => h.StartsWith("disconnected"), "the lost connection");
        Assert.Contains("disconnected Exception", recorder.Heard);
        Assert.Null(MP_RoomService.CurrentRoom);
    }

    [Fact]
    public void The_game_asking_to_disconnect_hears_its_own_cause()
    {
        MP_RoomService.ServerUrl = server.Url;
        MP_RoomService.ConnectUsingSettings();
        FramesUntil(h => h == "connected", "the connection");
        PMH_GameView.pMultiplayerManager!.disconnect();
        // The state changes within the call itself, before any frame runs; the callback follows on
        // a later frame.
        Assert.Equal(Mp_State.mp_OnDisconnectCalled, PMH_MultiplayerManager.nMp_CurrentState);
        FramesUntil(h => h.StartsWith("disconnected"), "the disconnection");
        Assert.Contains("disconnected DisconnectByClientLogic", recorder.Heard);
        // Not connected: a second disconnect changes nothing.
        PMH_MultiplayerManager.nMp_CurrentState = Mp_State.mp_Disconncted;
        // A disconnect that took effect would set mp_OnDisconnectCalled, as the first one did, so
        // the unchanged state shows that nothing happened.
        PMH_GameView.pMultiplayerManager.disconnect();
        Assert.Equal(Mp_State.mp_Disconncted, PMH_MultiplayerManager.nMp_CurrentState);
    }

    [Fact]
    public async Task What_the_game_asked_before_it_disconnects_reaches_the_room_before_its_leave()
    {
        MP_RoomService.ServerUrl = server.Url;
        MP_RoomService.ConnectUsingSettings();
        FramesUntil(h => h == "connected", "the connection");
        MP_RoomService.CreateRoom(RoomOf(2, 5));
        FramesUntil(h => h == "joined", "the room");
        await using var peer = await TestRoomClient.Connect(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=5"));
        // The game must know of the peer before the hand-over, or PlayerList would hold no other
        // player for First to return.
        FramesUntil(h => h.StartsWith("entered", StringComparison.Ordinal), "the peer");
        // Read while still in the room, to find the game's own leave among the peer's notices
        // later.
        int me = MP_RoomService.LocalPlayer.ID;

        // In one frame: a write, the hand-over, the disconnect.
        MP_RoomService.CurrentRoom!.SetCustomProperties(new Dictionary<string, object> { ["st"] = 12.5 });
        MP_RoomService.SetMasterClient(MP_RoomService.PlayerList.First(p => !p.IsLocal));
        MP_RoomService.Disconnect();
        FramesUntil(h => h.StartsWith("disconnected"), "the disconnection");
        Assert.Contains("disconnected DisconnectByClientLogic", recorder.Heard);
        await peer.Until(p => p.RoomNow() is { Members.Count: 1 }, "the leave");
        var kinds = peer.NoticesNow().Select(n => (n.Kind, n.Actor)).ToList();
        // Looks for the "st" key so that another room property notice is not taken for this write.
        int write = peer.NoticesNow().FindIndex(n => n.Kind == NoticeKind.RoomProps && n.Props!.ContainsKey("st"));
        int handOver = kinds.IndexOf((NoticeKind.MasterChanged, peer.Actor));
        int leave = kinds.IndexOf((NoticeKind.PlayerLeft, me));
        // A notice that is missing has index -1, so the chain also fails if any of the three never
        // came: write 0 with hand-over -1 breaks write < handOver.
        Assert.True(write >= 0 && write < handOver && handOver < leave, $"write {write}, hand-over {handOver}, leave {leave}");
        Assert.Equal(12.5, peer.RoomNow()!.Props["st"].R);
    }
}

/// <summary>A server full of users refuses the game with the user-limit cause.</summary>
[Collection("Game")]
public sealed class RoomClientUserLimitTests : IDisposable
{
    /// <summary>
    /// One user is the whole capacity, so the test's first peer fills the server.
    /// </summary>
    readonly ServerProcess server = ServerProcess.Start(null, "--max-users", "1");
    readonly GameBoot boot = new();

    public void Dispose()
    {
        MP_RoomService.Disconnect();
        boot.Dispose();
        server.Dispose();
    }

    [Fact]
    public async Task The_game_past_the_user_limit_is_disconnected_with_that_cause()
    {
        await using var first = await TestRoomClient.Connect(server);
        var recorder = new SceneObject("rec").AddComponent<RoomCallbackRecorder>();
        boot.Frames(1);
        MP_RoomService.ServerUrl = server.Url;
        MP_RoomService.ConnectUsingSettings();
        var w = Stopwatch.StartNew();
        while (!recorder.Heard.Any(h => h.StartsWith("disconnected")) && w.Elapsed < TimeSpan.FromSeconds(15)) { boot.World.Step(1f / 60f); Thread.Sleep(5); }
        // Compares the entire list, so a "connected" heard before the refusal would fail too.
        Assert.Equal(new[] { "disconnected MaxCcuReached" }, recorder.Heard);
    }
}

/// <summary>The game in a room that lives on another server of a cluster, when that server is lost.</summary>
[Collection("Game")]
public sealed class RoomClientServerLossTests : IDisposable
{
    readonly RedisProcess redis = RedisProcess.Start();
    /// <summary>
    /// Filled as servers start, so Dispose ends those that did start even if a later start throws.
    /// </summary>
    readonly List<ServerProcess> servers = new();
    readonly GameBoot boot = new();

    public void Dispose()
    {
        MP_RoomService.Disconnect();
        boot.Dispose();
        foreach (var s in servers) s.Dispose();
        // Ended last, after the servers that use it.
        redis.Dispose();
    }

    [Fact]
    public async Task A_room_lost_with_its_server_reaches_the_game_as_a_lost_connection_within_five_seconds()
    {
        // Eight random hex digits keep this run's cluster apart from others; both servers must be
        // given the same id to share rooms.
        string cluster = "rooms-" + Guid.NewGuid().ToString("N")[..8];
        servers.Add(ServerProcess.StartWithRedis(redis, cluster));
        servers.Add(ServerProcess.StartWithRedis(redis, cluster));
        var recorder = new SceneObject("rec").AddComponent<RoomCallbackRecorder>();
        boot.Frames(1);
        // The room lives on the second server, where its maker is; the game joins it through the first.
        await using var maker = await TestRoomClient.Connect(servers[1]);
        await maker.Create(TestRoomClient.RoomOf(4, league: 6));
        MP_RoomService.ServerUrl = servers[0].Url;
        MP_RoomService.ConnectUsingSettings();
        // Takes the limit as an argument because the final wait is itself the check and must be
        // shorter than the set-up waits.
        void FramesUntil(Func<string, bool> heard, string what, TimeSpan limit)
        {
            var w = Stopwatch.StartNew();
            while (!recorder.Heard.Any(heard))
            {
                if (w.Elapsed > limit) Assert.Fail($"waited in vain for {what}; heard: {string.Join(" | ", recorder.Heard)}");
                boot.World.Step(1f / 60f);
                Thread.Sleep(5);
            }
        }
        FramesUntil(h => h == "connected", "the connection", TimeSpan.FromSeconds(15));
        // Asked of the first server, which has to find the league 6 room on the second.
        MP_RoomService.JoinRandomRoom(4, "C0=6");
        FramesUntil(h => h == "joined", "the room", TimeSpan.FromSeconds(15));

        // Only the room's server dies. The one the game is connected to keeps running, yet the
        // game must still be told its connection is lost.
        servers[1].Kill();
        FramesUntil(h => h.StartsWith("disconnected"), "the lost room", TimeSpan.FromSeconds(5));
        Assert.Contains("disconnected Exception", recorder.Heard);
        Assert.Null(MP_RoomService.CurrentRoom);
        Assert.False(MP_RoomService.IsConnected);
    }
}
