using System.Diagnostics;

namespace StreetChase.RoomServer;

/// <summary>What the lobby knows of a room: enough to pick rooms for a search.</summary>
public sealed class RoomListing
{
    public string Name { get; set; } = "";
    /// <summary>The room's notice number when the listing was made: a later listing of the room has a higher one.</summary>
    public long Seq { get; set; }
    /// <summary>When the room was made (server time): its age among the others, kept when it lists itself again.</summary>
    public double Created { get; set; }
    /// <summary>The silo the room lives on: its listing goes when that server is lost.</summary>
    public string Silo { get; set; } = "";
    public string Version { get; set; } = StreetChase.RoomProtocol.GameVersions.Default;
    public int MaxPlayers { get; set; }
    public int Players { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public Dictionary<string, int> LobbyValues { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>One search's ask of the lobby: rooms of a size that match the filter, none it has tried already.</summary>
public sealed class LobbyQuery
{
    public int MaxPlayers { get; set; }
    public string Version { get; set; } = StreetChase.RoomProtocol.GameVersions.Default;
    public FilterTerm[] Terms { get; set; } = [];
    /// <summary>How many rooms to hand out at most.</summary>
    public int Count { get; set; }
    /// <summary>Rooms this search has tried: they are not handed out again.</summary>
    public HashSet<string> Tried { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The list of rooms a search looks through, oldest first. Rooms report to it; it never calls a
/// room, so no two grains wait on each other. Its view may trail a room's: the room's own join
/// check decides. It lives in one grain's memory; when that goes with its server, the rooms list
/// themselves again in the new one (see ClusterWatch), told by its new <see cref="Epoch"/>.
/// </summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    Task Update(RoomListing listing);
    Task Remove(string name);
    /// <summary>
    /// Up to the query's count of rooms, oldest first, that are open, visible, of that size, with a
    /// seat not already handed out, matching the filter and not tried; the first one's seat is
    /// handed to this search.
    /// </summary>
    Task<List<string>> Find(LobbyQuery query);
    /// <summary>How many rooms the cluster lists, open or not.</summary>
    Task<int> Count();
    /// <summary>The rooms that lived on those silos are gone with their servers.</summary>
    Task ServersLost(string[] silos);
    /// <summary>This activation of the lobby: a new one holds no listings until the rooms send them.</summary>
    Task<Guid> Epoch();
}

[KeepAlive]
public sealed class LobbyGrain(RoomRegistry registry) : Grain, ILobbyGrain
{
    readonly RoomListings listings = new();
    readonly Guid epoch = Guid.NewGuid();
    static readonly Stopwatch clock = Stopwatch.StartNew();

    // Known to this server while it lives here: a second lobby that won the registration takes over from it (see DirectoryKeeper).
    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        registry.LobbyHere(GrainContext);
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        registry.LobbyGone(GrainContext);
        return Task.CompletedTask;
    }

    public Task Update(RoomListing listing)
    {
        listings.Update(listing);
        return Task.CompletedTask;
    }

    public Task Remove(string name)
    {
        listings.Remove(name);
        return Task.CompletedTask;
    }

    public Task<List<string>> Find(LobbyQuery query) => Task.FromResult(listings.Find(query, clock.Elapsed.TotalSeconds));

    public Task<int> Count() => Task.FromResult(listings.Count);

    public Task ServersLost(string[] silos)
    {
        listings.RemoveOn(silos);
        return Task.CompletedTask;
    }

    public Task<Guid> Epoch() => Task.FromResult(epoch);
}

/// <summary>
/// The lobby's rooms, oldest first. Listings may arrive out of order (rooms do not wait for the lobby
/// on every change): one older than the listing held is dropped, and so is one that comes after its
/// room's end. A seat handed to a search counts as taken until the room's listing shows the join, or
/// for <see cref="HandedFor"/> at most, so searches in flight together are sent to different seats.
/// </summary>
public sealed class RoomListings
{
    /// <summary>How many ended rooms are remembered against late listings.</summary>
    public const int RemovedKept = 100_000;
    /// <summary>Seconds a handed-out seat counts as taken without the room's listing showing its join.</summary>
    public const double HandedFor = 2;

    sealed class Held(RoomListing listing, long order)
    {
        public RoomListing Listing = listing;
        public readonly long Order = order;
        /// <summary>When each seat handed out and not yet seen taken stops counting, earliest first.</summary>
        public readonly Queue<double> Handed = new();
    }

    long nextOrder;
    readonly SortedDictionary<(double created, long order), Held> byAge = new();
    readonly Dictionary<string, Held> byName = new(StringComparer.Ordinal);
    readonly HashSet<string> removed = new(StringComparer.Ordinal);
    readonly Queue<string> removedOrder = new();

    public int Count => byAge.Count;

    public void Update(RoomListing listing)
    {
        if (removed.Contains(listing.Name)) return;
        if (!byName.TryGetValue(listing.Name, out var held))
        {
            held = new Held(listing, ++nextOrder);
            byName[listing.Name] = held;
            byAge[(listing.Created, held.Order)] = held;
            return;
        }
        if (held.Listing.Seq > listing.Seq) return;
        // Seats handed out that the room now shows taken no longer count twice.
        for (int joined = listing.Players - held.Listing.Players; joined > 0 && held.Handed.Count > 0; joined--) held.Handed.Dequeue();
        listing.Created = held.Listing.Created;
        held.Listing = listing;
    }

    public void Remove(string name)
    {
        if (byName.Remove(name, out var held)) byAge.Remove((held.Listing.Created, held.Order));
        if (removed.Add(name))
        {
            removedOrder.Enqueue(name);
            if (removedOrder.Count > RemovedKept) removed.Remove(removedOrder.Dequeue());
        }
    }

    /// <summary>Removes the rooms that lived on those silos.</summary>
    public void RemoveOn(string[] silos)
    {
        foreach (var held in byName.Values.Where(h => Array.IndexOf(silos, h.Listing.Silo) >= 0).ToList()) Remove(held.Listing.Name);
    }

    /// <summary>Up to count rooms, oldest first, that are open, visible, of that size and game version, not full, and match the filter; no seat is handed out.</summary>
    public List<string> Find(int maxPlayers, string version, FilterTerm[] terms, int count) =>
        Find(new LobbyQuery { MaxPlayers = maxPlayers, Version = version, Terms = terms, Count = count }, now: 0, handOut: false);

    /// <summary>The query's rooms, oldest first, at that time (seconds, for the handed-out seats); the first one's seat is handed out.</summary>
    public List<string> Find(LobbyQuery query, double now, bool handOut = true)
    {
        var found = new List<string>();
        Held? first = null;
        foreach (var held in byAge.Values)
        {
            var l = held.Listing;
            if (l.MaxPlayers != query.MaxPlayers || l.Version != query.Version || !l.IsOpen || !l.IsVisible) continue;
            while (held.Handed.Count > 0 && held.Handed.Peek() <= now) held.Handed.Dequeue();
            if (l.Players + held.Handed.Count >= l.MaxPlayers) continue;
            if (query.Tried.Contains(l.Name) || !RoomRules.Matches(l.LobbyValues, query.Terms)) continue;
            first ??= held;
            found.Add(l.Name);
            if (found.Count >= query.Count) break;
        }
        if (handOut) first?.Handed.Enqueue(now + HandedFor);
        return found;
    }
}
