using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer;

/// <summary>A server process's receiver of the notices of the rooms its connections are in.</summary>
public interface IRoomObserver : IGrainObserver
{
    Task OnNotice(RoomNotice notice);
    /// <summary>The room ends with members in it (it goes without their leave); the cause is for the log.</summary>
    Task OnRoomLost(string room, string cause);
}

/// <summary>The answer to a request that joins a room: the room's state for the joiner, or why not.</summary>
public sealed class RoomReply
{
    public RoomSnapshot? Room { get; set; }
    public string? Refusal { get; set; }
    /// <summary>The silo the room lives on: its members are told when that server is lost.</summary>
    public string Silo { get; set; } = "";
}

/// <summary>A written property table, with the member it is for.</summary>
public sealed class PropWrite
{
    public int Actor { get; set; }
    public Dictionary<string, PropValue> Props { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>
/// One race room. It owns the room's state and its rules: members join and leave, write properties,
/// and hand the master role on; every change becomes one numbered notice to every member's server.
/// Requests of one connection reach it in that connection's order, so a granted master claim holds
/// for the writes that follow it.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Makes the room with the connection, of the server on that silo, as its first member.</summary>
    Task<RoomReply> Create(string connection, CreateRoomRequest request, IRoomObserver server, string silo);
    /// <summary>Joins when the room is open, visible, of that size and game version, not full and matches the filter; no refusal text otherwise, the search goes on.</summary>
    Task<RoomReply> Join(string connection, JoinRandomRequest request, FilterTerm[] terms, IRoomObserver server, string silo);
    Task Leave(string connection);
    Task<string?> SetPlayerProperties(string connection, PropWrite write);
    Task<string?> SetRoomProperties(string connection, PropWrite write);
    Task<string?> SetMasterClient(string connection, int actor);
    Task<string?> SetOpen(string connection, bool open);
    Task<string?> SetVisible(string connection, bool visible);
    Task<string?> Kick(string connection, int actor);
    /// <summary>The room's state for that member; no room when it is no member.</summary>
    Task<RoomSnapshot?> GetSnapshot(string connection);
    /// <summary>The room for the diagnostics; none once it has ended.</summary>
    Task<RoomStatus?> Describe();
    /// <summary>Sends the room's listing to the lobby again (a new lobby knows no room).</summary>
    Task Relist();
    /// <summary>The members whose servers are on those silos leave: those servers were lost.</summary>
    Task ServersLost(string[] silos);
}

// A room with members is never collected for idleness: it goes when its last member leaves. It
// lives on its creator's server, so the creator's calls stay in the process.
[KeepAlive]
[Orleans.Placement.PreferLocalPlacement]
public sealed class RoomGrain(ServerClock clock, RoomRegistry registry, ILocalSiloDetails silo, ILogger<RoomGrain> log) : Grain, IRoomGrain
{
    RoomState? room;
    const string NotMember = "not a member of this room";
    /// <summary>The refusal of a room that is not there (its server was lost, or it ended): the hub tells the member it is lost.</summary>
    public const string NoRoom = "no such room";

    ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(0);
    string? here;
    string Here => here ??= silo.SiloAddress.ToParsableString();

    public async Task<RoomReply> Create(string connection, CreateRoomRequest request, IRoomObserver server, string memberSilo)
    {
        if (room != null) return new RoomReply { Refusal = "the room exists" };
        var r = new RoomState { Name = this.GetPrimaryKeyString(), Created = clock.Now, Silo = Here, Version = GameVersions.Of(request.Version), MaxPlayers = request.MaxPlayers, TakeOverAge = request.TakeOverAge };
        foreach (var (k, v) in request.InitialProps) r.Props[k] = v;
        r.LobbyProps.AddRange(request.LobbyProps);
        room = r;
        registry.Add(r.Name);
        var member = AddMember(connection, request.PlayerProps, server, memberSilo);
        r.MasterActor = member.Actor;
        r.Seq = 1;
        await List(r.Listing());
        return new RoomReply { Room = r.Snapshot(member.Actor), Silo = Here };
    }

    public Task<RoomReply> Join(string connection, JoinRandomRequest request, FilterTerm[] terms, IRoomObserver server, string memberSilo)
    {
        var r = room;
        if (r == null) GoIfEmpty();
        if (r == null || r.Members.Count == 0 || !r.IsOpen || !r.IsVisible || r.MaxPlayers != request.MaxPlayers || r.Version != GameVersions.Of(request.Version)
            || r.Members.Count >= r.MaxPlayers || !RoomRules.Matches(r.Listing().LobbyValues, terms)
            || r.ByConnection(connection) != null)
            return Task.FromResult(new RoomReply());
        var member = AddMember(connection, request.PlayerProps, server, memberSilo);
        Publish(new RoomNotice { Kind = NoticeKind.PlayerJoined, Actor = member.Actor, Props = Copy(member.Props) });
        // Not waited for: a join only makes the room fuller, and a listing that trails it costs a
        // searcher one refused try here. Waiting would hold the busiest rooms up on the lobby.
        _ = UpdateLobby(r.Listing());
        return Task.FromResult(new RoomReply { Room = r.Snapshot(member.Actor), Silo = Here });
    }

    /// <summary>A call that woke a grain without a room (one lost with its server, or ended) lets it go again.</summary>
    void GoIfEmpty()
    {
        if (room == null) DeactivateOnIdle();
    }

    public Task Relist()
    {
        if (room is { } r) _ = UpdateLobby(r.Listing());
        else GoIfEmpty();
        return Task.CompletedTask;
    }

    public async Task ServersLost(string[] silos)
    {
        var r = room;
        if (r == null)
        {
            GoIfEmpty();
            return;
        }
        var gone = r.Members.Values.Where(m => Array.IndexOf(silos, m.Silo) >= 0).Select(m => m.Connection).ToList();
        if (gone.Count == 0) return;
        log.LogInformation("room {Room}: {Count} members leave with their lost server", r.Name, gone.Count);
        foreach (var connection in gone) await Remove(connection, kicked: false);
    }

    /// <summary>
    /// Sends the listing and waits for it. A lobby that cannot be reached (its server is being lost)
    /// fails no change of the room: the lobby that takes over is sent every room again.
    /// </summary>
    async Task List(RoomListing listing)
    {
        try
        {
            await Lobby.Update(listing);
        }
        catch (Exception e)
        {
            log.LogWarning("room {Room}: the lobby did not take listing {Seq} ({Error})", listing.Name, listing.Seq, e.GetType().Name);
        }
    }

    /// <summary>Sends the listing without waiting; a failure is only logged (off the room's own scheduler).</summary>
    Task UpdateLobby(RoomListing listing) =>
        Lobby.Update(listing).ContinueWith(t => log.LogWarning("room {Room}: the lobby did not take listing {Seq} ({Error})", listing.Name, listing.Seq, t.Exception?.InnerException?.GetType().Name),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    MemberState AddMember(string connection, Dictionary<string, PropValue> props, IRoomObserver server, string memberSilo)
    {
        var r = room!;
        var m = new MemberState { Connection = connection, Actor = ++r.LastActor, Server = server, Silo = memberSilo };
        foreach (var (k, v) in props) m.Props[k] = v;
        r.Members[m.Actor] = m;
        return m;
    }

    public Task Leave(string connection) => Remove(connection, kicked: false);

    async Task Remove(string connection, bool kicked)
    {
        var r = room;
        var m = r?.ByConnection(connection);
        if (r == null || m == null) return;
        r.Members.Remove(m.Actor);
        // The role passes on before anyone hears of the leave: one left alone is its own master.
        if (r.MasterActor == m.Actor) r.MasterActor = r.NextAfter(m.Actor);
        Publish(new RoomNotice { Kind = NoticeKind.PlayerLeft, Actor = m.Actor, Kicked = kicked }, extra: m.Server);
        if (r.Members.Count == 0)
        {
            room = null;
            registry.Remove(r.Name);
            DeactivateOnIdle();
            log.LogInformation("room {Room} ended: its last member left", r.Name);
            try
            {
                await Lobby.Remove(r.Name);
            }
            catch (Exception e)
            {
                // A lobby lost meanwhile is rebuilt from the rooms that live: this one is not among them.
                log.LogWarning("room {Room}: the lobby did not take its end ({Error})", r.Name, e.GetType().Name);
            }
        }
        // Not waited for, as on a join: the lobby's view may trail the room by a moment.
        else _ = UpdateLobby(r.Listing());
    }

    public Task<string?> SetPlayerProperties(string connection, PropWrite write)
    {
        if (Member(connection) is not { } m) return Refuse(NotMemberReason);
        if (RoomRules.CheckPlayerWrite(m.Actor, write.Actor) is { } bad) return Refuse(bad);
        foreach (var (k, v) in write.Props) m.Props[k] = v;
        Publish(new RoomNotice { Kind = NoticeKind.PlayerProps, Actor = m.Actor, Props = Copy(write.Props) });
        return Ok();
    }

    public async Task<string?> SetRoomProperties(string connection, PropWrite write)
    {
        var r = room;
        if (Member(connection) is not { } m) return NotMemberReason;
        if (RoomRules.CheckRoomWrite(r!, m.Actor) is { } bad) return bad;
        bool listed = false;
        foreach (var (k, v) in write.Props)
        {
            r!.Props[k] = v;
            listed |= r.LobbyProps.Contains(k);
        }
        Publish(new RoomNotice { Kind = NoticeKind.RoomProps, Props = Copy(write.Props) });
        if (listed) await List(r!.Listing());
        return null;
    }

    public Task<string?> SetMasterClient(string connection, int actor)
    {
        var r = room;
        if (Member(connection) is not { } m) return Refuse(NotMemberReason);
        if (RoomRules.CheckSetMaster(r!, m.Actor, actor, clock.Now) is { } bad) return Refuse(bad);
        if (r!.MasterActor != actor)
        {
            r.MasterActor = actor;
            Publish(new RoomNotice { Kind = NoticeKind.MasterChanged, Actor = actor });
        }
        return Ok();
    }

    public async Task<string?> SetOpen(string connection, bool open)
    {
        var r = room;
        if (Member(connection) is not { } m) return NotMemberReason;
        if (RoomRules.CheckSetOpen(r!, m.Actor, open) is { } bad) return bad;
        if (r!.IsOpen == open) return null;
        r.IsOpen = open;
        Publish(new RoomNotice { Kind = NoticeKind.OpenVisible });
        await List(r.Listing());
        return null;
    }

    public async Task<string?> SetVisible(string connection, bool visible)
    {
        var r = room;
        if (Member(connection) is not { } m) return NotMemberReason;
        if (RoomRules.CheckSetVisible(r!, m.Actor) is { } bad) return bad;
        if (r!.IsVisible == visible) return null;
        r.IsVisible = visible;
        Publish(new RoomNotice { Kind = NoticeKind.OpenVisible });
        await List(r.Listing());
        return null;
    }

    public async Task<string?> Kick(string connection, int actor)
    {
        var r = room;
        if (Member(connection) is not { } m) return NotMemberReason;
        if (RoomRules.CheckKick(r!, m.Actor, actor) is { } bad) return bad;
        await Remove(r!.Members[actor].Connection, kicked: true);
        return null;
    }

    public Task<RoomSnapshot?> GetSnapshot(string connection)
    {
        GoIfEmpty();
        return Task.FromResult(Member(connection) is { } m ? room!.Snapshot(m.Actor) : null);
    }

    public Task<RoomStatus?> Describe()
    {
        // Asked of a room that has ended, the call itself woke an empty grain: it goes again.
        GoIfEmpty();
        return Task.FromResult(room == null ? null : Diagnostics.Describe(room));
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        registry.Remove(this.GetPrimaryKeyString());
        var r = room;
        if (r == null) return;
        // Rooms with members are never collected (see Program); this is a server going down or the
        // runtime giving the room up. Its members hear of it rather than wait on a room that is gone.
        room = null;
        string cause = $"ended with {r.Members.Count} members: {reason.ReasonCode} {reason.Description}";
        log.LogWarning("room {Room} {Cause}", r.Name, cause);
        var servers = r.Members.Values.Select(m => m.Server).Distinct().ToList();
        try
        {
            await Task.WhenAll(servers.Select(s => s.OnRoomLost(r.Name, cause))).WaitAsync(TimeSpan.FromSeconds(2), cancellationToken);
        }
        catch (Exception e)
        {
            log.LogWarning("room {Room}: not every member's server heard of its end ({Error})", r.Name, e.GetType().Name);
        }
        try
        {
            await Lobby.Remove(r.Name).WaitAsync(TimeSpan.FromSeconds(2), cancellationToken);
        }
        catch (Exception e)
        {
            log.LogWarning("room {Room}: the lobby did not take its end ({Error})", r.Name, e.GetType().Name);
        }
    }

    /// <summary>The member of that connection; none, and the call refused, when it is no member (or there is no room).</summary>
    MemberState? Member(string connection)
    {
        GoIfEmpty();
        return room?.ByConnection(connection);
    }

    /// <summary>Why a call of a non-member is refused: the room is not there, or the caller is not in it.</summary>
    string NotMemberReason => room == null ? NoRoom : NotMember;

    static Task<string?> Refuse(string reason) => Task.FromResult<string?>(reason);
    static Task<string?> Ok() => Task.FromResult<string?>(null);
    static Dictionary<string, PropValue> Copy(Dictionary<string, PropValue> p) => new(p, StringComparer.Ordinal);

    /// <summary>
    /// Numbers the notice and sends it once to each server that has members here (and to the
    /// leaver's). Calls are not awaited: the room goes on at once, and a server that cannot be
    /// reached loses its members as if they had left.
    /// </summary>
    void Publish(RoomNotice notice, IRoomObserver? extra = null)
    {
        var r = room!;
        notice.Room = r.Name;
        notice.Seq = ++r.Seq;
        notice.MasterActor = r.MasterActor;
        notice.IsOpen = r.IsOpen;
        notice.IsVisible = r.IsVisible;
        var servers = new HashSet<IRoomObserver>();
        foreach (var m in r.Members.Values) servers.Add(m.Server);
        if (extra != null) servers.Add(extra);
        foreach (var s in servers) _ = Send(s, notice);
    }

    async Task Send(IRoomObserver server, RoomNotice notice)
    {
        try
        {
            await server.OnNotice(notice);
        }
        catch (Exception e)
        {
            log.LogWarning("room {Room}: a member's server did not take notice {Seq} ({Error}); its members leave", notice.Room, notice.Seq, e.GetType().Name);
            var r = room;
            if (r == null) return;
            foreach (var m in r.Members.Values.Where(m => m.Server.Equals(server)).ToList())
                await Remove(m.Connection, kicked: false);
        }
    }
}
