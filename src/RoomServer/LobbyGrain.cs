namespace StreetChase.RoomServer;

/// <summary>What the lobby knows of a room: enough to pick rooms for a search.</summary>
public sealed class RoomListing
{
    public string Name { get; set; } = "";
    /// <summary>The room's notice number when the listing was made: a later listing of the room has a higher one.</summary>
    public long Seq { get; set; }
    public string Version { get; set; } = StreetChase.RoomProtocol.GameVersions.Default;
    public int MaxPlayers { get; set; }
    public int Players { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public Dictionary<string, int> LobbyValues { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The list of rooms a search looks through, oldest first. Rooms report to it; it never calls a
/// room, so no two grains wait on each other. Its view may trail a room's: the room's own join
/// check decides.
/// </summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    Task Update(RoomListing listing);
    Task Remove(string name);
    /// <summary>Up to count rooms, oldest first, that are open, visible, of that size and game version, not full, and match the filter.</summary>
    Task<List<string>> Find(int maxPlayers, string version, FilterTerm[] terms, int count);
    /// <summary>How many rooms the cluster lists, open or not.</summary>
    Task<int> Count();
}

public sealed class LobbyGrain : Grain, ILobbyGrain
{
    readonly RoomListings listings = new();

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

    public Task<List<string>> Find(int maxPlayers, string version, FilterTerm[] terms, int count) => Task.FromResult(listings.Find(maxPlayers, version, terms, count));

    public Task<int> Count() => Task.FromResult(listings.Count);
}

/// <summary>
/// The lobby's rooms, oldest first. Listings may arrive out of order (rooms do not wait for the lobby
/// on every change): one older than the listing held is dropped, and so is one that comes after its
/// room's end.
/// </summary>
public sealed class RoomListings
{
    /// <summary>How many ended rooms are remembered against late listings.</summary>
    public const int RemovedKept = 100_000;

    long nextOrder;
    readonly SortedDictionary<long, RoomListing> byAge = new();
    readonly Dictionary<string, long> orderOf = new(StringComparer.Ordinal);
    readonly HashSet<string> removed = new(StringComparer.Ordinal);
    readonly Queue<string> removedOrder = new();

    public int Count => byAge.Count;

    public void Update(RoomListing listing)
    {
        if (removed.Contains(listing.Name)) return;
        if (!orderOf.TryGetValue(listing.Name, out long order))
        {
            order = ++nextOrder;
            orderOf[listing.Name] = order;
        }
        else if (byAge[order].Seq > listing.Seq) return;
        byAge[order] = listing;
    }

    public void Remove(string name)
    {
        if (orderOf.Remove(name, out long order)) byAge.Remove(order);
        if (removed.Add(name))
        {
            removedOrder.Enqueue(name);
            if (removedOrder.Count > RemovedKept) removed.Remove(removedOrder.Dequeue());
        }
    }

    /// <summary>Up to count rooms, oldest first, that are open, visible, of that size and game version, not full, and match the filter.</summary>
    public List<string> Find(int maxPlayers, string version, FilterTerm[] terms, int count)
    {
        var found = new List<string>();
        foreach (var l in byAge.Values)
        {
            if (l.MaxPlayers != maxPlayers || l.Version != version || !l.IsOpen || !l.IsVisible || l.Players >= l.MaxPlayers) continue;
            if (!RoomRules.Matches(l.LobbyValues, terms)) continue;
            found.Add(l.Name);
            if (found.Count >= count) break;
        }
        return found;
    }
}
