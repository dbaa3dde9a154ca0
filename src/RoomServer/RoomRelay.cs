using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer;

/// <summary>
/// This server process's end of the rooms: it takes the rooms' numbered notices and hands each
/// connection the notices of its room in number order. A connection that would miss a number is
/// sent its room's whole state again instead, so every member sees the same changes alike.
/// </summary>
public sealed class RoomRelay(IGrainFactory grains, IHubContext<RoomHub> hub, ILocalSiloDetails silo, ILogger<RoomRelay> log) : IRoomObserver
{
    /// <summary>One client connection on this server.</summary>
    public sealed class Connection(string id, HubCallerContext context)
    {
        public readonly string Id = id;
        public readonly HubCallerContext Context = context;
        public readonly Channel<(string method, object? arg)> Outbox = Channel.CreateUnbounded<(string, object?)>(new UnboundedChannelOptions { SingleReader = true });
        public string? Room;
        /// <summary>The silo the connection's room lives on.</summary>
        public string RoomSilo = "";
        public int Actor;
        public long LastSeq;
        public bool Resyncing;
        /// <summary>Notices that came ahead of a missing number, held back for it.</summary>
        public readonly SortedDictionary<long, RoomNotice> Early = new();
        public bool GapTimerRunning;
    }

    /// <summary>How long notices ahead of a gap wait for the missing one before the whole state goes instead.</summary>
    static readonly TimeSpan GapWait = TimeSpan.FromMilliseconds(250);

    const string Abort = "";
    readonly ConcurrentDictionary<string, Connection> connections = new();
    readonly ConcurrentDictionary<string, ConcurrentDictionary<string, Connection>> byRoom = new();
    IRoomObserver? reference;
    readonly object referenceLock = new();

    /// <summary>This server's silo, as the rooms know their members' servers by.</summary>
    public string Silo { get; } = silo.SiloAddress.ToParsableString();

    /// <summary>The reference the rooms call this server by.</summary>
    public IRoomObserver Reference
    {
        get
        {
            lock (referenceLock) return reference ??= grains.CreateObjectReference<IRoomObserver>(this);
        }
    }

    public Connection Add(HubCallerContext context)
    {
        var c = new Connection(context.ConnectionId, context);
        connections[c.Id] = c;
        _ = Pump(c);
        return c;
    }

    /// <summary>Connections open on this server.</summary>
    public int ConnectionCount => connections.Count;

    /// <summary>Rooms with a member connected to this server.</summary>
    public int RoomCount => byRoom.Count;

    public Connection? Get(string id) => connections.TryGetValue(id, out var c) ? c : null;

    /// <summary>Forgets the connection; the room it was in, if any, which it is to leave.</summary>
    public string? Remove(string id)
    {
        if (!connections.TryRemove(id, out var c)) return null;
        lock (c)
        {
            string? room = c.Room;
            Forget(c);
            c.Outbox.Writer.TryComplete();
            return room;
        }
    }

    /// <summary>
    /// The connection is now in the room, at the state the snapshot shows; false when the connection
    /// ended while it joined (the caller then takes it out of the room again).
    /// </summary>
    public bool Joined(Connection c, RoomSnapshot room, string roomSilo)
    {
        lock (c)
        {
            if (!connections.ContainsKey(c.Id)) return false;
            Forget(c);
            c.Room = room.Name;
            c.RoomSilo = roomSilo;
            c.Actor = room.LocalActor;
            c.LastSeq = room.Seq;
            byRoom.GetOrAdd(room.Name, _ => new()).TryAdd(c.Id, c);
            return true;
        }
    }

    public void Left(Connection c)
    {
        lock (c) Forget(c);
    }

    void Forget(Connection c)
    {
        if (c.Room != null && byRoom.TryGetValue(c.Room, out var members))
        {
            members.TryRemove(c.Id, out _);
            if (members.IsEmpty) byRoom.TryRemove(c.Room, out _);
        }
        c.Room = null;
        c.RoomSilo = "";
        c.Actor = 0;
        c.Resyncing = false;
        c.Early.Clear();
    }

    /// <summary>
    /// Ends every connection with a word (the server drops it), waiting at most that long for the hub
    /// to let them go; how many there were.
    /// </summary>
    public int CloseAll(TimeSpan wait)
    {
        var all = connections.Values.ToList();
        foreach (var c in all) SendAndClose(c, RoomHubNames.Refused, DisconnectCauses.DisconnectByServerLogic);
        var since = System.Diagnostics.Stopwatch.StartNew();
        while (!connections.IsEmpty && since.Elapsed < wait) Thread.Sleep(20);
        // The hub lets a connection go once its close is written; the sockets carry it a moment later.
        Thread.Sleep(100);
        return all.Count;
    }

    /// <summary>Sends a message to the connection after those already queued.</summary>
    public void Send(Connection c, string method, object? arg) => c.Outbox.Writer.TryWrite((method, arg));

    /// <summary>Sends the message, then ends the connection.</summary>
    public void SendAndClose(Connection c, string method, object? arg)
    {
        Send(c, method, arg);
        c.Outbox.Writer.TryWrite((Abort, null));
    }

    public Task OnRoomLost(string room, string cause)
    {
        RoomLost(room, cause);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The room is gone without its members' leave: each member here is told, as a lost connection,
    /// and is out of the room at once, free to create or join another.
    /// </summary>
    public void RoomLost(string room, string cause)
    {
        if (!byRoom.TryGetValue(room, out var members)) return;
        int told = 0;
        foreach (var c in members.Values)
            if (TellLost(c, room)) told++;
        if (told > 0) log.LogWarning("room {Room} lost ({Cause}): its {Count} members here are told", room, cause, told);
    }

    /// <summary>Tells the connection its room is lost, if it is still in that room.</summary>
    public bool TellLost(Connection c, string room)
    {
        lock (c)
        {
            if (c.Room != room) return false;
            Forget(c);
            Send(c, RoomHubNames.RoomLost, room);
            return true;
        }
    }

    /// <summary>The rooms that lived on those silos, lost with their servers: their members here are told.</summary>
    public void SilosLost(IReadOnlyCollection<string> silos)
    {
        var rooms = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in connections.Values)
            lock (c)
                if (c.Room != null && silos.Contains(c.RoomSilo)) rooms.Add(c.Room);
        foreach (var room in rooms) RoomLost(room, "its server was lost");
    }

    public Task OnNotice(RoomNotice notice)
    {
        if (!byRoom.TryGetValue(notice.Room, out var members)) return Task.CompletedTask;
        foreach (var c in members.Values) Deliver(c, notice);
        return Task.CompletedTask;
    }

    void Deliver(Connection c, RoomNotice notice)
    {
        lock (c)
        {
            if (c.Room != notice.Room || notice.Seq <= c.LastSeq) return;
            c.Early[notice.Seq] = notice;
            if (!c.Resyncing) Drain(c);
        }
    }

    /// <summary>
    /// Hands on every notice that is next in number. Calls between servers may overtake each other,
    /// so notices ahead of a gap wait a moment for the missing one.
    /// </summary>
    void Drain(Connection c)
    {
        while (c.Room != null && c.Early.Remove(c.LastSeq + 1, out var next)) Hand(c, next);
        if (c.Room != null && c.Early.Count > 0 && !c.GapTimerRunning)
        {
            c.GapTimerRunning = true;
            _ = AwaitGap(c, c.Room);
        }
    }

    /// <summary>Hands one notice on, the next in number; a leave of the connection's own member ends its room.</summary>
    void Hand(Connection c, RoomNotice notice)
    {
        c.LastSeq = notice.Seq;
        Send(c, RoomHubNames.Notice, notice);
        if (notice.Kind == NoticeKind.PlayerLeft && notice.Actor == c.Actor)
        {
            Forget(c);
            if (notice.Kicked) SendAndClose(c, RoomHubNames.Refused, DisconnectCauses.DisconnectByServerLogic);
        }
    }

    async Task AwaitGap(Connection c, string roomName)
    {
        await Task.Delay(GapWait);
        lock (c)
        {
            c.GapTimerRunning = false;
            if (c.Room != roomName || c.Early.Count == 0 || c.Resyncing) return;
            log.LogInformation("connection {Connection}: room {Room} notice {Seq} missing; the room's state goes again", c.Id, c.Room, c.LastSeq + 1);
            c.Resyncing = true;
        }
        await Resync(c, roomName);
    }

    async Task Resync(Connection c, string roomName)
    {
        RoomSnapshot? snapshot = null;
        try
        {
            snapshot = await grains.GetGrain<IRoomGrain>(roomName).GetSnapshot(c.Id);
        }
        catch (Exception e)
        {
            log.LogWarning("connection {Connection}: room {Room} state not read ({Error})", c.Id, roomName, e.GetType().Name);
        }
        lock (c)
        {
            if (c.Room != roomName) return;
            c.Resyncing = false;
            if (snapshot == null)
            {
                // No longer a member, or the room cannot be read: the member is dropped, as a disconnect.
                log.LogWarning("connection {Connection}: room {Room} no longer has its member; the connection ends", c.Id, roomName);
                Forget(c);
                SendAndClose(c, RoomHubNames.Refused, DisconnectCauses.DisconnectByServerLogic);
                return;
            }
            if (snapshot.Seq > c.LastSeq)
            {
                c.LastSeq = snapshot.Seq;
                Send(c, RoomHubNames.RoomState, snapshot);
            }
            // Notices that arrived while the state was read and are not in it follow it.
            foreach (var seq in c.Early.Keys.Where(k => k <= c.LastSeq).ToList()) c.Early.Remove(seq);
            Drain(c);
        }
    }

    async Task Pump(Connection c)
    {
        await foreach (var (method, arg) in c.Outbox.Reader.ReadAllAsync())
        {
            if (method == Abort)
            {
                c.Context.Abort();
                return;
            }
            try
            {
                await hub.Clients.Client(c.Id).SendAsync(method, arg);
            }
            catch (Exception e)
            {
                log.LogInformation("connection {Connection}: message not sent ({Error})", c.Id, e.GetType().Name);
            }
        }
    }
}
