namespace StreetChase.RoomServer;

/// <summary>What the lobby knows of a room: enough to pick rooms for a search.</summary>
public sealed class RoomListing
{
    public string Name { get; set; } = "";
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
    /// <summary>Up to count rooms, oldest first, that are open, visible, of that size, not full, and match the filter.</summary>
    Task<List<string>> Find(int maxPlayers, FilterTerm[] terms, int count);
}

public sealed class LobbyGrain : Grain, ILobbyGrain
{
    long nextOrder;
    readonly SortedDictionary<long, RoomListing> byAge = new();
    readonly Dictionary<string, long> orderOf = new(StringComparer.Ordinal);

    public Task Update(RoomListing listing)
    {
        if (!orderOf.TryGetValue(listing.Name, out long order))
        {
            order = ++nextOrder;
            orderOf[listing.Name] = order;
        }
        byAge[order] = listing;
        return Task.CompletedTask;
    }

    public Task Remove(string name)
    {
        if (orderOf.Remove(name, out long order)) byAge.Remove(order);
        return Task.CompletedTask;
    }

    public Task<List<string>> Find(int maxPlayers, FilterTerm[] terms, int count)
    {
        var found = new List<string>();
        foreach (var l in byAge.Values)
        {
            if (l.MaxPlayers != maxPlayers || !l.IsOpen || !l.IsVisible || l.Players >= l.MaxPlayers) continue;
            if (!RoomRules.Matches(l.LobbyValues, terms)) continue;
            found.Add(l.Name);
            if (found.Count >= count) break;
        }
        return Task.FromResult(found);
    }
}
