namespace StreetChase.RoomServer;

/// <summary>
/// Writes this server's registrations back into Redis once Redis lost them (started again empty, or
/// a replica taking over before it caught up): every room and the lobby living here would otherwise
/// be found by no server that had not called them before, and the first call of such a server would
/// start a second activation of its own. Redis's count of this server's registrations, looked at
/// twice a second, tells the loss.
///
/// In the gap a second activation may have started elsewhere and registered: the registration
/// decides. A room's second activation never holds the room (a room is made once, under a fresh
/// name, and an activation without it has nothing to hand over and goes after its call), so the
/// activation that holds the room writes its registration over it. The lobby's second activation may
/// hold listings of its own: the one registered stays, and this one yields; the rooms of every
/// server list themselves again in it as soon as they see its new epoch (see ClusterWatch), so no
/// listing is lost. A registration on a dead server, or an old one of this server's, is written over.
/// </summary>
public sealed class DirectoryKeeper(RedisDirectory directory, RedisMembershipTable members, RoomRegistry registry, IGrainFactory grains,
    IClusterMembershipService membership, ILogger<DirectoryKeeper> log) : BackgroundService
{
    static readonly TimeSpan Look = TimeSpan.FromMilliseconds(500);

    enum Outcome { Written, Yielded, Dropped, Unsettled }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        bool unsettled = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (unsettled || !await directory.Intact())
                {
                    unsettled = true;
                    unsettled = await Reclaim();
                }
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                // Redis away: looked at again in a moment.
                log.LogInformation("the registrations in Redis were not looked at ({Error})", e.GetType().Name);
            }
            try
            {
                await Task.Delay(Look, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>Writes every registration of this server again; true when one is still contended.</summary>
    async Task<bool> Reclaim()
    {
        // The member table heals itself when read: read it now rather than at Orleans' next refresh.
        try
        {
            await members.ReadAll();
        }
        catch (Exception e)
        {
            log.LogWarning("the member table was not read ({Error})", e.GetType().Name);
        }
        await directory.Recount();
        var rooms = registry.Names.Select(n => grains.GetGrain<IRoomGrain>(n).GetGrainId()).ToHashSet();
        var lobby = grains.GetGrain<ILobbyGrain>(0).GetGrainId();
        var held = directory.Held.ToArray();
        var outcomes = await Task.WhenAll(held.Select(a => Reclaim(a, rooms.Contains(a.GrainId), a.GrainId.Equals(lobby))));
        log.LogWarning("Redis had lost registrations of this server: {Written} written again, {Yielded} yielded to another activation, {Dropped} let go, {Unsettled} contended",
            outcomes.Count(o => o == Outcome.Written), outcomes.Count(o => o == Outcome.Yielded), outcomes.Count(o => o == Outcome.Dropped), outcomes.Count(o => o == Outcome.Unsettled));
        return outcomes.Contains(Outcome.Unsettled);
    }

    async Task<Outcome> Reclaim(GrainAddress address, bool heldRoom, bool lobby)
    {
        var registered = await directory.Reclaim(address, over: null);
        for (int tries = 0; registered != null && !address.Matches(registered); tries++)
        {
            if (tries == 2) return Outcome.Unsettled;
            var other = registered.SiloAddress;
            bool dead = other == null || other.Equals(address.SiloAddress) || membership.CurrentSnapshot.GetSiloStatus(other) == SiloStatus.Dead;
            if (!dead && !heldRoom)
            {
                directory.Forget(address);
                if (!lobby) return Outcome.Dropped;
                if (registry.Lobby is { } here && here.ActivationId.Equals(address.ActivationId))
                    here.Deactivate(new DeactivationReason(DeactivationReasonCode.DuplicateActivation, $"the lobby on {other} holds the registration"));
                return Outcome.Yielded;
            }
            registered = await directory.Reclaim(address, over: registered);
        }
        // Deactivated meanwhile: its registration goes again.
        if (!directory.Holds(address)) await directory.Unregister(address);
        return Outcome.Written;
    }
}
