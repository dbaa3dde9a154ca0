using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using StreetChase.RoomProtocol;

namespace StreetChase.TestSupport;

/// <summary>
/// A plain client of the room hub for tests (a scripted peer): it speaks the protocol and keeps the room as its
/// notices build it, applying them in number order and checking that none is missed.
/// </summary>
public sealed class TestRoomClient : IAsyncDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    readonly HubConnection connection;
    readonly object gate = new();
    public readonly List<RoomNotice> Notices = new();
    public readonly List<string> Refusals = new();
    public RoomSnapshot? Room;
    public string? ClosedCause;
    public bool Closed;
    /// <summary>Why the connection closed: none when the server closed it (or the client stopped), the error when it broke or timed out.</summary>
    public Exception? CloseError;
    /// <summary>Rooms the server said were lost, in order.</summary>
    public readonly List<string> LostRooms = new();
    /// <summary>Numbers that came out of order or twice; none are expected.</summary>
    public readonly List<string> Faults = new();

    System.Net.WebSockets.ClientWebSocket? socket;

    TestRoomClient(string url, bool droppable, TimeSpan? serverTimeout)
    {
        var hubUrl = url.TrimEnd('/') + RoomHubNames.Path;
        connection = !droppable ? new HubConnectionBuilder().WithUrl(hubUrl).AddJsonProtocol(o => MP_RoomJson.UseFor(o.PayloadSerializerOptions)).Build()
            // Its own socket, so Drop can end it the way a killed process's ends: no goodbye, no close frame.
            : new HubConnectionBuilder().WithUrl(hubUrl, o =>
            {
                o.SkipNegotiation = true;
                o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
                o.WebSocketFactory = async (context, cancel) =>
                {
                    var ws = new System.Net.WebSockets.ClientWebSocket();
                    await ws.ConnectAsync(context.Uri, cancel);
                    socket = ws;
                    return ws;
                };
            }).AddJsonProtocol(o => MP_RoomJson.UseFor(o.PayloadSerializerOptions)).Build();
        if (serverTimeout is { } t) connection.ServerTimeout = t;
        connection.On<RoomNotice>(RoomHubNames.Notice, Apply);
        connection.On<RoomSnapshot>(RoomHubNames.RoomState, s => { lock (gate) Room = s; });
        connection.On<string>(RoomHubNames.Refused, cause => { lock (gate) { Refusals.Add(cause); ClosedCause ??= cause; } });
        connection.On<string>(RoomHubNames.RoomLost, room =>
        {
            lock (gate)
            {
                LostRooms.Add(room);
                if (Room?.Name == room) Room = null;
            }
        });
        connection.Closed += e =>
        {
            lock (gate)
            {
                Closed = true;
                CloseError = e;
            }
            return Task.CompletedTask;
        };
    }

    /// <summary>Connects; a droppable client can be cut off without a goodbye (<see cref="Drop"/>).</summary>
    public static async Task<TestRoomClient> Connect(ServerProcess server, bool droppable = false, TimeSpan? serverTimeout = null)
    {
        var c = new TestRoomClient(server.Url, droppable, serverTimeout);
        using var cts = new CancellationTokenSource(Wait);
        await c.connection.StartAsync(cts.Token);
        return c;
    }

    /// <summary>Connects a client that takes a silent server as lost when the game's connection does (<see cref="RoomConnectionTimes.ServerTimeout"/>).</summary>
    public static Task<TestRoomClient> ConnectLikeTheGame(ServerProcess server) => Connect(server, serverTimeout: RoomConnectionTimes.ServerTimeout);

    /// <summary>Ends the connection as a killed process would: the socket goes without a close handshake.</summary>
    public void Drop()
    {
        var ws = socket ?? throw new InvalidOperationException("not a droppable client");
        ws.Abort();
    }

    public HubConnection Hub => connection;
    public string? ConnectionId => connection.ConnectionId;
    public int Actor => Room?.LocalActor ?? 0;

    /// <summary>Notices that came outside a room: a room's next notices may come before the answer to the join that entered it.</summary>
    readonly List<RoomNotice> early = new();

    void Apply(RoomNotice n)
    {
        lock (gate)
        {
            Notices.Add(n);
            var r = Room;
            if (r == null) early.Add(n);
            if (r == null || r.Name != n.Room) return;
            if (n.Seq != r.Seq + 1) { Faults.Add($"notice {n.Seq} after {r.Seq}"); return; }
            r.Seq = n.Seq;
            r.MasterActor = n.MasterActor;
            r.IsOpen = n.IsOpen;
            r.IsVisible = n.IsVisible;
            switch (n.Kind)
            {
                case NoticeKind.PlayerJoined:
                    r.Members.Add(new RoomMember { Actor = n.Actor, Props = new(n.Props!) });
                    break;
                case NoticeKind.PlayerLeft:
                    r.Members.RemoveAll(m => m.Actor == n.Actor);
                    break;
                case NoticeKind.PlayerProps:
                    foreach (var (k, v) in n.Props!) r.Members.First(m => m.Actor == n.Actor).Props[k] = v;
                    break;
                case NoticeKind.RoomProps:
                    foreach (var (k, v) in n.Props!) r.Props[k] = v;
                    break;
            }
        }
    }

    /// <summary>A room as the game creates it; the game version only when given (none: a client that sends none).</summary>
    public static CreateRoomRequest RoomOf(int size, int league, double takeOverAge = 2, string? version = null) => new()
    {
        MaxPlayers = size,
        Version = version,
        InitialProps = new()
        {
            ["C0"] = PropValue.Of(league), ["C1"] = PropValue.Of(0), ["C4"] = PropValue.Of(size),
            ["mt"] = PropValue.Of(0.0), ["dis"] = PropValue.Of(0),
        },
        LobbyProps = new() { "C0", "C1" },
        TakeOverAge = takeOverAge,
        PlayerProps = new() { ["name"] = PropValue.Of("racer"), ["score"] = PropValue.Of(0) },
    };

    public async Task<RoomSnapshot> Create(CreateRoomRequest request)
    {
        var s = await connection.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, request);
        Entered(s);
        return s;
    }

    public async Task<RoomSnapshot?> JoinRandom(int size, string filter, string name = "racer", string? version = null)
    {
        var s = await connection.InvokeAsync<RoomSnapshot?>(RoomHubNames.JoinRandomRoom,
            new JoinRandomRequest { MaxPlayers = size, Filter = filter, Version = version, PlayerProps = new() { ["name"] = PropValue.Of(name) } });
        if (s != null) Entered(s);
        return s;
    }

    /// <summary>The room entered, with the notices of it that came ahead of the answer.</summary>
    void Entered(RoomSnapshot s)
    {
        lock (gate)
        {
            Room = s;
            var ahead = early.Where(n => n.Room == s.Name && n.Seq > s.Seq).OrderBy(n => n.Seq).ToList();
            early.Clear();
            Notices.RemoveAll(ahead.Contains);
            foreach (var n in ahead) Apply(n);
        }
    }

    public Task Leave()
    {
        lock (gate) Room = null;
        return connection.InvokeAsync(RoomHubNames.LeaveRoom);
    }

    public Task SetRoom(string key, PropValue value) =>
        connection.InvokeAsync(RoomHubNames.SetRoomProperties, new Dictionary<string, PropValue> { [key] = value });

    public Task SetPlayer(int actor, string key, PropValue value) =>
        connection.InvokeAsync(RoomHubNames.SetPlayerProperties, actor, new Dictionary<string, PropValue> { [key] = value });

    public Task<double> ServerTime() => connection.InvokeAsync<double>(RoomHubNames.GetServerTime);

    /// <summary>A copy of the room as this client's notices built it.</summary>
    public RoomSnapshot? RoomNow()
    {
        lock (gate)
        {
            if (Room == null) return null;
            var r = Room;
            return new RoomSnapshot
            {
                Name = r.Name, Seq = r.Seq, LocalActor = r.LocalActor, MasterActor = r.MasterActor, MaxPlayers = r.MaxPlayers,
                IsOpen = r.IsOpen, IsVisible = r.IsVisible, Props = new(r.Props),
                Members = r.Members.Select(m => new RoomMember { Actor = m.Actor, Props = new(m.Props) }).ToList(),
            };
        }
    }

    /// <summary>Waits, at most <see cref="Wait"/>, until the condition holds on this client's state.</summary>
    public async Task Until(Func<TestRoomClient, bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            lock (gate) if (condition(this)) return;
            if (watch.Elapsed > Wait) throw new TimeoutException("waited in vain for " + what);
            await Task.Delay(20);
        }
    }

    public List<string> LostRoomsNow()
    {
        lock (gate) return LostRooms.ToList();
    }

    public List<RoomNotice> NoticesNow()
    {
        lock (gate) return Notices.ToList();
    }

    public async ValueTask DisposeAsync()
    {
        try { await connection.DisposeAsync(); } catch { }
    }
}
