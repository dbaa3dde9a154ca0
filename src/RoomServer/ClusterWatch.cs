namespace StreetChase.RoomServer;

/// <summary>
/// What this server does when part of the cluster is lost. A server declared dead: the members here
/// of rooms that lived on it are told their room is lost, and the rooms living here let go of the
/// members that were connected to it. A lobby lost with its server (or one that gave way to another
/// activation, see DirectoryKeeper): a new activation knows no room, so every room living here lists
/// itself again as soon as this server sees the new one.
/// </summary>
public sealed class ClusterWatch(IClusterMembershipService membership, IGrainFactory grains, RoomRelay relay, RoomRegistry registry, ILogger<ClusterWatch> log)
    : BackgroundService
{
    /// <summary>How often the lobby's activation is looked at: a rebuilt listing is ready within this of the new lobby.</summary>
    static readonly TimeSpan LobbyLook = TimeSpan.FromMilliseconds(500);
    static readonly TimeSpan LobbyWait = TimeSpan.FromSeconds(1);

    protected override Task ExecuteAsync(CancellationToken stop) => Task.WhenAll(WatchMembers(stop), WatchLobby(stop));

    async Task WatchMembers(CancellationToken stop)
    {
        var lost = new HashSet<SiloAddress>();
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stop))
            {
                var now = new List<string>();
                foreach (var m in snapshot.Members.Values)
                    if (m.Status == SiloStatus.Dead && lost.Add(m.SiloAddress)) now.Add(m.SiloAddress.ToParsableString());
                if (now.Count == 0) continue;
                log.LogWarning("servers declared dead: {Silos}", string.Join(", ", now));
                relay.SilosLost(now);
                var silos = now.ToArray();
                foreach (var name in registry.Names.ToArray()) _ = TellRoom(name, silos);
                _ = TellLobby(silos);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    async Task TellRoom(string room, string[] silos)
    {
        try
        {
            await grains.GetGrain<IRoomGrain>(room).ServersLost(silos);
        }
        catch (Exception e)
        {
            log.LogWarning("room {Room}: not told of lost servers ({Error})", room, e.GetType().Name);
        }
    }

    async Task TellLobby(string[] silos)
    {
        try
        {
            await grains.GetGrain<ILobbyGrain>(0).ServersLost(silos);
        }
        catch (Exception e)
        {
            // A lobby lost with them starts empty: it lists no room of theirs.
            log.LogInformation("the lobby was not told of lost servers ({Error})", e.GetType().Name);
        }
    }

    async Task WatchLobby(CancellationToken stop)
    {
        Guid known = Guid.Empty;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var epoch = await grains.GetGrain<ILobbyGrain>(0).Epoch().WaitAsync(LobbyWait, stop);
                if (epoch != known)
                {
                    var rooms = registry.Names.ToArray();
                    if (known != Guid.Empty) log.LogWarning("a new lobby answers; the {Count} rooms living here list themselves again", rooms.Length);
                    known = epoch;
                    foreach (var name in rooms) _ = Relist(name);
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogInformation("the lobby did not answer ({Error})", e.GetType().Name);
            }
            try
            {
                await Task.Delay(LobbyLook, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    async Task Relist(string room)
    {
        try
        {
            await grains.GetGrain<IRoomGrain>(room).Relist();
        }
        catch (Exception e)
        {
            log.LogWarning("room {Room}: not listed again ({Error})", room, e.GetType().Name);
        }
    }
}
