using Microsoft.AspNetCore.SignalR;
using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer;

/// <summary>The server's limit of connected users.</summary>
public sealed class ConnectionLimit(int max)
{
    int count;
    public int Max => max;

    public bool TryEnter()
    {
        if (Interlocked.Increment(ref count) <= max) return true;
        Interlocked.Decrement(ref count);
        return false;
    }

    public void Exit() => Interlocked.Decrement(ref count);
}

/// <summary>
/// The one hub: connections, who may ask for what, one method per request. The room's grain owns
/// the room and its rules; the hub checks what needs no room and passes the rest on. A refused
/// request throws back to the caller with the reason, is logged with the connection, and changes
/// nothing.
/// </summary>
public sealed class RoomHub(RoomRelay relay, IGrainFactory grains, ServerClock clock, ConnectionLimit limit, ILogger<RoomHub> log) : Hub
{
    const string RefusedKey = "refused";
    /// <summary>How many rooms one search tries before it gives up.</summary>
    const int SearchBreadth = 8;

    public override async Task OnConnectedAsync()
    {
        if (!limit.TryEnter())
        {
            Context.Items[RefusedKey] = true;
            log.LogWarning("connection {Connection} refused: {Max} users connected", Context.ConnectionId, limit.Max);
            var c = relay.Add(Context);
            relay.SendAndClose(c, RoomHubNames.Refused, DisconnectCauses.MaxCcuReached);
            return;
        }
        relay.Add(Context);
        await base.OnConnectedAsync();
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // A member that goes away leaves its room (read as the relay forgets the connection, so a join
        // that ends at the same moment is either left here or undone by the join itself).
        string? room = relay.Remove(Context.ConnectionId);
        if (Context.Items.ContainsKey(RefusedKey)) return;
        limit.Exit();
        if (room != null) await grains.GetGrain<IRoomGrain>(room).Leave(Context.ConnectionId);
        await base.OnDisconnectedAsync(exception);
    }

    public double GetServerTime() => clock.Now;

    public async Task<RoomSnapshot> CreateRoom(CreateRoomRequest request)
    {
        var c = Caller(outsideRoom: true);
        Check(nameof(CreateRoom), RoomRules.CheckCreate(request, clock.Now));
        var name = Guid.NewGuid().ToString("N");
        var reply = await grains.GetGrain<IRoomGrain>(name).Create(c.Id, request, relay.Reference);
        Check(nameof(CreateRoom), reply.Refusal);
        await Joined(c, reply.Room!);
        return reply.Room!;
    }

    /// <summary>Joins the oldest open room of the size and game version whose lobby keys match; null when there is none.</summary>
    public async Task<RoomSnapshot?> JoinRandomRoom(JoinRandomRequest request)
    {
        var c = Caller(outsideRoom: true);
        Check(nameof(JoinRandomRoom), request == null ? "no request" : RoomRules.CheckSize(request.MaxPlayers));
        Check(nameof(JoinRandomRoom), RoomRules.ParseFilter(request!.Filter, out var terms));
        Check(nameof(JoinRandomRoom), RoomRules.CheckPlayerProps(request.PlayerProps, allowEmpty: true));
        Check(nameof(JoinRandomRoom), RoomRules.CheckVersion(request.Version));
        var candidates = await grains.GetGrain<ILobbyGrain>(0).Find(request.MaxPlayers, GameVersions.Of(request.Version), terms, SearchBreadth);
        foreach (var name in candidates)
        {
            var reply = await grains.GetGrain<IRoomGrain>(name).Join(c.Id, request, terms, relay.Reference);
            if (reply.Room == null) continue;
            await Joined(c, reply.Room);
            return reply.Room;
        }
        return null;
    }

    /// <summary>A connection that ended while it joined leaves the room again, so no room keeps a member nobody speaks for.</summary>
    async Task Joined(RoomRelay.Connection c, RoomSnapshot room)
    {
        if (!relay.Joined(c, room)) await grains.GetGrain<IRoomGrain>(room.Name).Leave(c.Id);
    }

    public async Task LeaveRoom()
    {
        var c = Caller();
        if (c.Room is not { } room) return;
        relay.Left(c);
        await grains.GetGrain<IRoomGrain>(room).Leave(c.Id);
    }

    public async Task SetPlayerProperties(int actor, Dictionary<string, PropValue> props)
    {
        var room = Room(nameof(SetPlayerProperties));
        Check(nameof(SetPlayerProperties), RoomRules.CheckPlayerProps(props));
        Check(nameof(SetPlayerProperties), await room.SetPlayerProperties(Context.ConnectionId, new PropWrite { Actor = actor, Props = props }));
    }

    public async Task SetRoomProperties(Dictionary<string, PropValue> props)
    {
        var room = Room(nameof(SetRoomProperties));
        Check(nameof(SetRoomProperties), RoomRules.CheckRoomProps(props));
        Check(nameof(SetRoomProperties), RoomRules.CheckRoomWrite(props, clock.Now));
        Check(nameof(SetRoomProperties), await room.SetRoomProperties(Context.ConnectionId, new PropWrite { Props = props }));
    }

    public async Task SetMasterClient(int actor) =>
        Check(nameof(SetMasterClient), await Room(nameof(SetMasterClient)).SetMasterClient(Context.ConnectionId, actor));

    public async Task SetRoomOpen(bool open) =>
        Check(nameof(SetRoomOpen), await Room(nameof(SetRoomOpen)).SetOpen(Context.ConnectionId, open));

    public async Task SetRoomVisible(bool visible) =>
        Check(nameof(SetRoomVisible), await Room(nameof(SetRoomVisible)).SetVisible(Context.ConnectionId, visible));

    public async Task CloseConnection(int actor) =>
        Check(nameof(CloseConnection), await Room(nameof(CloseConnection)).Kick(Context.ConnectionId, actor));

    RoomRelay.Connection Caller(bool outsideRoom = false)
    {
        var c = relay.Get(Context.ConnectionId);
        if (c == null || Context.Items.ContainsKey(RefusedKey)) Refuse("request", "the connection was refused");
        if (outsideRoom && c!.Room != null) Refuse("request", "already in a room");
        return c!;
    }

    IRoomGrain Room(string request)
    {
        var c = Caller();
        if (c.Room == null) Refuse(request, "not in a room");
        return grains.GetGrain<IRoomGrain>(c.Room!);
    }

    void Check(string request, string? refusal)
    {
        if (refusal != null) Refuse(request, refusal);
    }

    void Refuse(string request, string reason)
    {
        log.LogWarning("refused {Request} from connection {Connection}: {Reason}", request, Context.ConnectionId, reason);
        throw new HubException("refused: " + reason);
    }
}
