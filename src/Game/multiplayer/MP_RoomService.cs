using System.Collections.Concurrent;
using StreetChase.Engine;
using StreetChase.RoomProtocol;

namespace StreetChase.Game;

/// <summary>Options of a room this phone creates.</summary>
public sealed class MP_RoomOptions
{
    public int MaxPlayers;
    public Dictionary<string, object> CustomRoomProperties = new(StringComparer.Ordinal);
    public string[] CustomRoomPropertiesForLobby = Array.Empty<string>();
    /// <summary>Seconds the master's heartbeat must be old before the next member may take over.</summary>
    public double TakeOverAge = 2;
}

/// <summary>
/// The room service as the phone sees it: the connection, the room it is in, the local racer, the
/// server clock, and the callbacks. Replies and room notices arrive on other threads; they wait in
/// an inbox and are handed to every listening behaviour at the start of the next frame, in arrival
/// order, so the game only ever sees them on its own thread between frames.
/// </summary>
public static class MP_RoomService
{
    /// <summary>Where the room server listens, e.g. http://127.0.0.1:5080; none: no races can connect.</summary>
    public static string? ServerUrl;

    /// <summary>The game version this phone plays, sent with every search and creation; none until the network manager sets it.</summary>
    public static string? GameVersion;

    public static MP_RoomPlayer LocalPlayer = new() { IsLocal = true };
    public static MP_Room? CurrentRoom;
    public static MP_DisconnectCause LastCause;

    static MP_RoomConnection? connection;
    /// <summary>
    /// Notices that came outside a room: the server may send a room's next notices before the answer
    /// to the join that entered it, and they follow the join once it is answered.
    /// </summary>
    static readonly List<RoomNotice> early = new();
    const int EarlyKept = 64;
    static readonly List<IMP_RoomCallbacks> targets = new();
    static readonly ConcurrentQueue<Action> inbox = new();
    static World? pumpedWorld;

    public static bool IsConnected => connection is { IsUp: true };
    /// <summary>A connection is held: connecting, up, or closing.</summary>
    public static bool HasConnection => connection != null;
    public static bool InRoom => CurrentRoom != null;
    public static bool IsMasterClient => LocalPlayer.IsMasterClient;

    /// <summary>The server's time in seconds as this phone reads it now; 0 before the first reading.</summary>
    public static double ServerTime => connection?.ServerTime ?? 0;

    /// <summary>The room's members in player order; none outside a room.</summary>
    public static IReadOnlyList<MP_RoomPlayer> PlayerList =>
        CurrentRoom is { } room ? room.Players.Values.ToArray() : Array.Empty<MP_RoomPlayer>();

    public static void AddCallbackTarget(IMP_RoomCallbacks target)
    {
        if (!targets.Contains(target)) targets.Add(target);
    }

    public static void RemoveCallbackTarget(IMP_RoomCallbacks target) => targets.Remove(target);

    /// <summary>Connects to the configured server; the answer comes as a callback.</summary>
    public static void ConnectUsingSettings()
    {
        EnsurePump();
        if (connection != null) return;
        LastCause = MP_DisconnectCause.None;
        if (string.IsNullOrEmpty(ServerUrl))
        {
            Log.Warning("MP_RoomService: no room server is configured");
            Post(() => Disconnected(null, MP_DisconnectCause.ExceptionOnConnect));
            return;
        }
        connection = new MP_RoomConnection(ServerUrl!);
        connection.Start();
    }

    public static void Disconnect() => connection?.Stop();

    /// <summary>
    /// Lets the connection go at once: it closes by itself (what it was asked to send goes first, its
    /// room is left), and nothing it reports afterwards reaches the game, which may connect again at once.
    /// </summary>
    public static void DropConnection()
    {
        var c = connection;
        if (c == null) return;
        connection = null;
        if (CurrentRoom != null) LeftRoom();
        Log.Info("MP_RoomService: connection dropped");
        c.Stop();
    }

    /// <summary>Asks the server for its clock again (the answer refreshes <see cref="ServerTime"/>).</summary>
    public static void FetchServerTimestamp() => connection?.SyncClock();

    public static void JoinRandomRoom(int expectedMaxPlayers, string sqlLobbyFilter)
    {
        var c = connection;
        if (c == null) return;
        Log.Info($"MP_RoomService: join random size {expectedMaxPlayers} filter \"{sqlLobbyFilter}\"");
        var request = new JoinRandomRequest
        {
            MaxPlayers = expectedMaxPlayers, Filter = sqlLobbyFilter, Version = GameVersion, PlayerProps = ToWire(LocalPlayer.CustomProperties),
        };
        c.Request<RoomSnapshot?>(RoomHubNames.JoinRandomRoom, new object?[] { request },
            room => { if (room == null) Callbacks(t => t.OnJoinRandomFailed("no match found")); else Joined(c, room); },
            error => Callbacks(t => t.OnJoinRandomFailed(error)));
    }

    public static void CreateRoom(MP_RoomOptions options)
    {
        var c = connection;
        if (c == null) return;
        Log.Info($"MP_RoomService: create room size {options.MaxPlayers}");
        var request = new CreateRoomRequest
        {
            MaxPlayers = options.MaxPlayers,
            Version = GameVersion,
            InitialProps = ToWire(options.CustomRoomProperties),
            LobbyProps = options.CustomRoomPropertiesForLobby.ToList(),
            TakeOverAge = options.TakeOverAge,
            PlayerProps = ToWire(LocalPlayer.CustomProperties),
        };
        c.Request<RoomSnapshot>(RoomHubNames.CreateRoom, new object?[] { request },
            room => Joined(c, room),
            error => Callbacks(t => t.OnCreateRoomFailed(error)));
    }

    public static void LeaveRoom()
    {
        if (CurrentRoom == null) return;
        connection?.Send(RoomHubNames.LeaveRoom, Array.Empty<object?>());
        LeftRoom();
        Callbacks(t => t.OnLeftRoom());
    }

    /// <summary>Asks to make that member the master (a hand-over, or a take-over of this phone's own).</summary>
    public static void SetMasterClient(MP_RoomPlayer player) => Send(RoomHubNames.SetMasterClient, player.ID);

    /// <summary>Asks the server to send that member away (the master only).</summary>
    public static void CloseConnection(MP_RoomPlayer player) => Send(RoomHubNames.CloseConnection, player.ID);

    /// <summary>While a test keeps one: each request <see cref="Send"/> puts out, with the server time it was asked at.</summary>
    internal static List<(string method, double at)>? SentLog;

    internal static void Send(string method, params object?[] args)
    {
        if (connection == null || CurrentRoom == null) return;
        SentLog?.Add((method, ServerTime));
        connection.Send(method, args);
    }

    internal static void SendPlayerProperties(MP_RoomPlayer player, IReadOnlyDictionary<string, object> changed)
    {
        if (connection == null || CurrentRoom == null || player.ID == 0) return;
        connection.Send(RoomHubNames.SetPlayerProperties, new object?[] { player.ID, ToWire(changed) });
    }

    internal static void SendRoomProperties(IReadOnlyDictionary<string, object> changed)
    {
        if (connection == null || CurrentRoom == null) return;
        connection.Send(RoomHubNames.SetRoomProperties, new object?[] { ToWire(changed) });
    }

    // ---- on the game's thread ------------------------------------------------------------------

    /// <summary>Queues work for the start of the next frame (any thread).</summary>
    internal static void Post(Action action) => inbox.Enqueue(action);

    static void EnsurePump()
    {
        var world = World.CurrentOrNull;
        if (world == null || ReferenceEquals(world, pumpedWorld)) return;
        pumpedWorld?.RemoveFrameStartPump(Dispatch);
        world.AddFrameStartPump(Dispatch);
        pumpedWorld = world;
    }

    /// <summary>Hands everything that arrived since the last frame to the game, in arrival order.</summary>
    public static void Dispatch()
    {
        while (inbox.TryDequeue(out var action)) action();
    }

    static void Callbacks(Action<IMP_RoomCallbacks> call)
    {
        // A callback may add or remove listeners; those of this moment hear it.
        var now = targets.ToArray();
        foreach (var t in now)
        {
            try { call(t); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in a room callback of {t.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    internal static void Connected(MP_RoomConnection c)
    {
        if (!ReferenceEquals(c, connection)) return;
        Callbacks(t => t.OnConnectedToMaster());
    }

    internal static void Disconnected(MP_RoomConnection? c, MP_DisconnectCause cause)
    {
        if (c != null && !ReferenceEquals(c, connection)) return;
        connection = null;
        LastCause = cause;
        if (CurrentRoom != null) LeftRoom();
        Log.Info($"MP_RoomService: disconnected ({cause})");
        Callbacks(t => t.OnDisconnected(cause));
    }

    internal static void RequestRefused(string request, string reason) =>
        Log.Warning($"MP_RoomService: the server refused {request}: {reason}");

    static void Joined(MP_RoomConnection c, RoomSnapshot snapshot)
    {
        if (!ReferenceEquals(c, connection)) return;
        CurrentRoom = new MP_Room();
        Load(snapshot);
        Callbacks(t => t.OnJoinedRoom());
        var ahead = early.Where(n => n.Room == snapshot.Name && n.Seq > snapshot.Seq).OrderBy(n => n.Seq).ToList();
        early.Clear();
        foreach (var n in ahead) NoticeReceived(c, n);
    }

    static void LeftRoom()
    {
        CurrentRoom = null;
        early.Clear();
        LocalPlayer.ID = 0;
    }

    /// <summary>Takes the room's whole state: on joining, and when the server sends it again after a missed notice.</summary>
    static void Load(RoomSnapshot s)
    {
        var room = CurrentRoom!;
        room.Name = s.Name;
        room.Seq = s.Seq;
        room.MaxPlayers = s.MaxPlayers;
        room.IsOpen = s.IsOpen;
        room.IsVisible = s.IsVisible;
        room.MasterClientId = s.MasterActor;
        room.ClearProps();
        room.ApplyProps(ToObjects(s.Props));
        room.Players.Clear();
        LocalPlayer.ID = s.LocalActor;
        foreach (var m in s.Members)
        {
            var p = m.Actor == s.LocalActor ? LocalPlayer : new MP_RoomPlayer { ID = m.Actor };
            p.Replace(m.Props);
            room.Players[m.Actor] = p;
        }
        room.MembersChanged();
    }

    internal static void StateReceived(MP_RoomConnection c, RoomSnapshot s)
    {
        var room = CurrentRoom;
        if (!ReferenceEquals(c, connection) || room == null || room.Name != s.Name || s.Seq <= room.Seq) return;
        Log.Info($"MP_RoomService: room state again at notice {s.Seq}");
        var before = room.Players.Values.ToList();
        int master = room.MasterClientId;
        var oldProps = room.CustomProperties.ToDictionary(kv => kv.Key, kv => kv.Value);
        Load(s);
        foreach (var p in room.Players.Values)
            if (!before.Any(b => b.ID == p.ID)) Callbacks(t => t.OnPlayerEnteredRoom(p));
        foreach (var b in before)
            if (!room.Players.ContainsKey(b.ID)) Callbacks(t => t.OnPlayerLeftRoom(b));
        var changed = room.CustomProperties.Where(kv => !oldProps.TryGetValue(kv.Key, out var v) || !Equals(v, kv.Value)).ToDictionary(kv => kv.Key, kv => kv.Value);
        if (changed.Count > 0) Callbacks(t => t.OnRoomPropertiesUpdate(changed));
        if (room.MasterClientId != master && room.Players.TryGetValue(room.MasterClientId, out var m)) Callbacks(t => t.OnMasterClientSwitched(m));
    }

    internal static void NoticeReceived(MP_RoomConnection c, RoomNotice n)
    {
        var room = CurrentRoom;
        if (ReferenceEquals(c, connection) && room == null && early.Count < EarlyKept) early.Add(n);
        if (!ReferenceEquals(c, connection) || room == null || room.Name != n.Room || n.Seq <= room.Seq) return;
        if (n.Seq != room.Seq + 1) Log.Warning($"MP_RoomService: room notice {n.Seq} after {room.Seq}");
        room.Seq = n.Seq;
        room.IsOpen = n.IsOpen;
        room.IsVisible = n.IsVisible;
        int master = room.MasterClientId;
        room.MasterClientId = n.MasterActor;
        switch (n.Kind)
        {
            case NoticeKind.PlayerJoined:
            {
                var p = new MP_RoomPlayer { ID = n.Actor };
                if (n.Props != null) p.Replace(n.Props);
                room.Players[n.Actor] = p;
                room.MembersChanged();
                Callbacks(t => t.OnPlayerEnteredRoom(p));
                break;
            }
            case NoticeKind.PlayerLeft:
                if (room.Players.Remove(n.Actor, out var gone))
                {
                    room.MembersChanged();
                    if (!gone.IsLocal) Callbacks(t => t.OnPlayerLeftRoom(gone));
                }
                break;
            case NoticeKind.PlayerProps:
                if (n.Props != null && room.Players.TryGetValue(n.Actor, out var target))
                {
                    var changed = ToObjects(n.Props);
                    target.Apply(changed);
                    Callbacks(t => t.OnPlayerPropertiesUpdate(target, changed));
                }
                break;
            case NoticeKind.RoomProps:
                if (n.Props != null)
                {
                    var changed = ToObjects(n.Props);
                    room.ApplyProps(changed);
                    Callbacks(t => t.OnRoomPropertiesUpdate(changed));
                }
                break;
        }
        if (room.MasterClientId != master && room.Players.TryGetValue(room.MasterClientId, out var m))
            Callbacks(t => t.OnMasterClientSwitched(m));
    }

    // ---- values ----------------------------------------------------------------------------------

    /// <summary>A property table for the wire; a value of a kind the wire has no type for is left out (logged).</summary>
    internal static Dictionary<string, PropValue> ToWire(IReadOnlyDictionary<string, object> table)
    {
        var wire = new Dictionary<string, PropValue>(table.Count, StringComparer.Ordinal);
        foreach (var (k, v) in table)
        {
            if (PropValue.FromObject(v) is { } pv) wire[k] = pv;
            else Log.Warning($"MP_RoomService: property \"{k}\" of kind {v?.GetType().Name ?? "null"} cannot be sent");
        }
        return wire;
    }

    internal static Dictionary<string, object> ToObjects(Dictionary<string, PropValue> wire)
    {
        var table = new Dictionary<string, object>(wire.Count, StringComparer.Ordinal);
        foreach (var (k, v) in wire)
            if (v != null) table[k] = v.ToObject();
        return table;
    }

    internal static void ResetStatics()
    {
        connection?.Stop();
        connection = null;
        ServerUrl = null;
        GameVersion = null;
        LocalPlayer = new MP_RoomPlayer { IsLocal = true };
        CurrentRoom = null;
        early.Clear();
        LastCause = MP_DisconnectCause.None;
        SentLog = null;
        targets.Clear();
        inbox.Clear();
        pumpedWorld?.RemoveFrameStartPump(Dispatch);
        pumpedWorld = null;
    }
}
