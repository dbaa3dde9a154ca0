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
    /// <summary>How many rooms one search is handed at a time.</summary>
    const int SearchBreadth = 8;
    /// <summary>How many times one search asks the lobby for rooms it has not tried, before it finds none.</summary>
    const int SearchRounds = 20;
    /// <summary>
    /// How long a create or a search waits for one answer of the lobby or a room. With the cluster's
    /// store away, placing a grain waits out the runtime's retries (over 10 s); the caller hears of it
    /// within 2 s instead.
    /// </summary>
    static readonly TimeSpan ServiceWait = TimeSpan.FromSeconds(1.5);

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
        if (room != null)
        {
            try
            {
                await grains.GetGrain<IRoomGrain>(room).Leave(Context.ConnectionId);
            }
            catch (Exception e)
            {
                // The room's server is being lost: the room lets this member go with it.
                log.LogWarning("connection {Connection}: the leave of room {Room} did not go through ({Error})", Context.ConnectionId, room, e.GetType().Name);
            }
        }
        await base.OnDisconnectedAsync(exception);
    }

    public double GetServerTime() => clock.Now;

    public async Task<RoomSnapshot> CreateRoom(CreateRoomRequest request)
    {
        var c = Caller(outsideRoom: true);
        Check(nameof(CreateRoom), RoomRules.CheckCreate(request, clock.Now));
        var name = Guid.NewGuid().ToString("N");
        var reply = await FromService(nameof(CreateRoom), name, grains.GetGrain<IRoomGrain>(name).Create(c.Id, request, relay.Reference, relay.Silo), c.Id);
        Check(nameof(CreateRoom), reply.Refusal);
        await Joined(c, reply);
        return reply.Room!;
    }

    /// <summary>
    /// Joins the oldest open room of the size and game version whose lobby keys match; null when there is none. The
    /// lobby hands each search a seat of its own first; a room that is full by the time the search
    /// comes is passed over for the next, and more rooms are asked for until none is left untried.
    /// </summary>
    public async Task<RoomSnapshot?> JoinRandomRoom(JoinRandomRequest request)
    {
        var c = Caller(outsideRoom: true);
        Check(nameof(JoinRandomRoom), request == null ? "no request" : RoomRules.CheckSize(request.MaxPlayers));
        Check(nameof(JoinRandomRoom), RoomRules.ParseFilter(request!.Filter, out var terms));
        Check(nameof(JoinRandomRoom), RoomRules.CheckPlayerProps(request.PlayerProps, allowEmpty: true));
        Check(nameof(JoinRandomRoom), RoomRules.CheckVersion(request.Version));
        var query = new LobbyQuery { MaxPlayers = request.MaxPlayers, Version = GameVersions.Of(request.Version), Terms = terms, Count = SearchBreadth };
        for (int round = 0; round < SearchRounds; round++)
        {
            List<string> candidates;
            var find = grains.GetGrain<ILobbyGrain>(0).Find(query);
            try
            {
                candidates = await find.WaitAsync(ServiceWait);
            }
            catch (TimeoutException) when (!find.IsCompleted)
            {
                log.LogWarning("connection {Connection}: the lobby did not answer a search within {Wait} s", c.Id, ServiceWait.TotalSeconds);
                Refuse(nameof(JoinRandomRoom), Refusals.ServiceUnavailable);
                return null;
            }
            catch (Exception e)
            {
                // The lobby's server is being lost; its successor is rebuilt in a moment. Until then
                // nothing is found, as when no room is open.
                log.LogWarning("connection {Connection}: the lobby did not answer a search ({Error})", c.Id, e.GetType().Name);
                return null;
            }
            if (candidates.Count == 0) return null;
            foreach (var name in candidates)
            {
                query.Tried.Add(name);
                RoomReply reply;
                var join = grains.GetGrain<IRoomGrain>(name).Join(c.Id, request, terms, relay.Reference, relay.Silo);
                try
                {
                    reply = await join.WaitAsync(ServiceWait);
                }
                catch (TimeoutException) when (!join.IsCompleted)
                {
                    Unanswered(nameof(JoinRandomRoom), name, join, c.Id);
                    return null;
                }
                catch (Exception e)
                {
                    log.LogInformation("connection {Connection}: room {Room} did not answer a join ({Error})", c.Id, name, e.GetType().Name);
                    continue;
                }
                if (reply.Room == null) continue;
                await Joined(c, reply);
                return reply.Room;
            }
        }
        return null;
    }

    /// <summary>
    /// The room's answer to a create. A room that does not answer within <see cref="ServiceWait"/> (its
    /// grain cannot be placed: the cluster's store is away) or fails is refused as the service not
    /// being available, rather than keeping the caller waiting for the runtime's retries.
    /// </summary>
    async Task<RoomReply> FromService(string request, string room, Task<RoomReply> call, string connection)
    {
        try
        {
            return await call.WaitAsync(ServiceWait);
        }
        catch (TimeoutException) when (!call.IsCompleted)
        {
            Unanswered(request, room, call, connection);
        }
        catch (Exception e) when (e is not HubException)
        {
            log.LogWarning("connection {Connection}: room {Room} failed {Request} ({Error})", connection, room, request, e.GetType().Name);
            Refuse(request, Refusals.ServiceUnavailable);
        }
        return null!;
    }

    /// <summary>
    /// Refuses a request whose room did not answer in time. Should the room still take the member
    /// later, the member leaves it at once: the caller was told no.
    /// </summary>
    void Unanswered(string request, string room, Task<RoomReply> call, string connection)
    {
        log.LogWarning("connection {Connection}: room {Room} did not answer {Request} within {Wait} s", connection, room, request, ServiceWait.TotalSeconds);
        _ = call.ContinueWith(async t =>
        {
            if (!t.IsCompletedSuccessfully || t.Result.Room == null)
            {
                log.LogInformation("connection {Connection}: room {Room} did not take {Request} after all", connection, room, request);
                return;
            }
            log.LogWarning("connection {Connection}: room {Room} answered {Request} late; the member leaves it", connection, room, request);
            try { await grains.GetGrain<IRoomGrain>(room).Leave(connection); }
            catch (Exception e) { log.LogWarning("connection {Connection}: the late member's leave of room {Room} did not go through ({Error})", connection, room, e.GetType().Name); }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        Refuse(request, Refusals.ServiceUnavailable);
    }

    /// <summary>A connection that ended while it joined leaves the room again, so no room keeps a member nobody speaks for.</summary>
    async Task Joined(RoomRelay.Connection c, RoomReply reply)
    {
        if (!relay.Joined(c, reply.Room!, reply.Silo)) await grains.GetGrain<IRoomGrain>(reply.Room!.Name).Leave(c.Id);
    }

    public async Task LeaveRoom()
    {
        var c = Caller();
        if (c.Room is not { } room) return;
        relay.Left(c);
        try
        {
            await grains.GetGrain<IRoomGrain>(room).Leave(c.Id);
        }
        catch (Exception e)
        {
            // The room's server is being lost: the room lets this member go with it.
            log.LogWarning("connection {Connection}: the leave of room {Room} did not go through ({Error})", c.Id, room, e.GetType().Name);
        }
    }

    public async Task SetPlayerProperties(int actor, Dictionary<string, PropValue> props)
    {
        Check(nameof(SetPlayerProperties), RoomRules.CheckPlayerProps(props));
        await InRoom(nameof(SetPlayerProperties), (room, id) => room.SetPlayerProperties(id, new PropWrite { Actor = actor, Props = props }));
    }

    public async Task SetRoomProperties(Dictionary<string, PropValue> props)
    {
        Check(nameof(SetRoomProperties), RoomRules.CheckRoomProps(props));
        Check(nameof(SetRoomProperties), RoomRules.CheckRoomWrite(props, clock.Now));
        await InRoom(nameof(SetRoomProperties), (room, id) => room.SetRoomProperties(id, new PropWrite { Props = props }));
    }

    public Task SetMasterClient(int actor) => InRoom(nameof(SetMasterClient), (room, id) => room.SetMasterClient(id, actor));

    public Task SetRoomOpen(bool open) => InRoom(nameof(SetRoomOpen), (room, id) => room.SetOpen(id, open));

    public Task SetRoomVisible(bool visible) => InRoom(nameof(SetRoomVisible), (room, id) => room.SetVisible(id, visible));

    public Task CloseConnection(int actor) => InRoom(nameof(CloseConnection), (room, id) => room.Kick(id, actor));

    /// <summary>
    /// Passes a request on to the caller's room. A room that is not there (it was lost with its server
    /// and its grain woke again empty) is told to the caller as lost, and the request refused.
    /// </summary>
    async Task InRoom(string request, Func<IRoomGrain, string, Task<string?>> call)
    {
        var c = Caller();
        string? name = c.Room;
        if (name == null) Refuse(request, "not in a room");
        string? refusal;
        try
        {
            refusal = await call(grains.GetGrain<IRoomGrain>(name!), c.Id);
        }
        catch (Exception e) when (e is not HubException)
        {
            // The room's server is being lost; its members are told once it is declared dead.
            log.LogWarning("connection {Connection}: room {Room} did not answer {Request} ({Error})", c.Id, name, request, e.GetType().Name);
            refusal = "the room did not answer";
        }
        if (refusal == RoomGrain.NoRoom && relay.TellLost(c, name!))
            log.LogWarning("room {Room} lost (its grain has no room): connection {Connection} is told", name, c.Id);
        Check(request, refusal);
    }

    RoomRelay.Connection Caller(bool outsideRoom = false)
    {
        var c = relay.Get(Context.ConnectionId);
        if (c == null || Context.Items.ContainsKey(RefusedKey)) Refuse("request", "the connection was refused");
        if (outsideRoom && c!.Room != null) Refuse("request", "already in a room");
        return c!;
    }

    void Check(string request, string? refusal)
    {
        if (refusal != null) Refuse(request, refusal);
    }

    void Refuse(string request, string reason)
    {
        log.LogWarning("refused {Request} from connection {Connection}: {Reason}", request, Context.ConnectionId, reason);
        throw new HubException(Refusals.Prefix + reason);
    }
}
