using StreetChase.RoomProtocol;

namespace StreetChase.Game;

/// <summary>
/// A member of the race room as the room service hands it out: its number in the room and its
/// custom properties as last written (its own) or received (others').
/// </summary>
public class MP_RoomPlayer
{
    public string NickName = "";
    public bool IsLocal;
    /// <summary>The service's number of the member in the room (join order, from 1); 0 outside a room.</summary>
    public int ID;
    readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> CustomProperties => properties;

    /// <summary>The room's master is this member.</summary>
    public bool IsMasterClient => MP_RoomService.CurrentRoom is { } room && room.MasterClientId == ID && ID != 0;

    /// <summary>
    /// Writes the given keys; other keys keep their values. The local racer keeps them at once and
    /// sends them when in a room (they travel with the next join otherwise); another member's
    /// properties are not this phone's to keep, so the request only goes to the server.
    /// </summary>
    public void SetCustomProperties(IReadOnlyDictionary<string, object> changed)
    {
        if (IsLocal) Apply(changed);
        MP_RoomService.SendPlayerProperties(this, changed);
    }

    internal void Apply(IReadOnlyDictionary<string, object> changed)
    {
        foreach (var kv in changed) properties[kv.Key] = kv.Value;
        if (changed.TryGetValue("name", out var n) && n is string s) NickName = s;
    }

    internal void Replace(Dictionary<string, PropValue> table)
    {
        properties.Clear();
        Apply(MP_RoomService.ToObjects(table));
    }

    internal void ClearProperties()
    {
        properties.Clear();
        NickName = "";
    }
}

/// <summary>The room this phone is in, as its notices built it.</summary>
public class MP_Room
{
    public string Name = "";
    public int MaxPlayers;
    public bool IsOpen, IsVisible;
    public int MasterClientId;
    /// <summary>The number of the room's last notice applied here.</summary>
    public long Seq;
    readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);
    /// <summary>The members by number, ascending: the room's player order, the same on every phone.</summary>
    public readonly SortedDictionary<int, MP_RoomPlayer> Players = new();

    public IReadOnlyDictionary<string, object> CustomProperties => properties;
    public int PlayerCount => Players.Count;

    // The members in order, kept as a list so the standings poll reads them without allocating.
    readonly List<MP_RoomPlayer> members = new();
    bool membersStale = true;

    /// <summary>The members in player order; refreshed after the room service changes them (or when the count moved).</summary>
    public IReadOnlyList<MP_RoomPlayer> Members
    {
        get
        {
            if (membersStale || members.Count != Players.Count)
            {
                members.Clear();
                foreach (var p in Players.Values) members.Add(p);
                membersStale = false;
            }
            return members;
        }
    }

    internal void MembersChanged() => membersStale = true;

    internal void ApplyProps(IReadOnlyDictionary<string, object> changed)
    {
        foreach (var kv in changed) properties[kv.Key] = kv.Value;
    }

    internal void ClearProps() => properties.Clear();

    /// <summary>Asks the server to write these room keys; every member, this one too, takes them from the notice.</summary>
    public void SetCustomProperties(IReadOnlyDictionary<string, object> changed) => MP_RoomService.SendRoomProperties(changed);

    /// <summary>Opens or closes the room to joiners (any member closes it; only the master reopens it).</summary>
    public void SetOpen(bool open) => MP_RoomService.Send(RoomHubNames.SetRoomOpen, open);

    /// <summary>Shows or hides the room to searches (the master only).</summary>
    public void SetVisible(bool visible) => MP_RoomService.Send(RoomHubNames.SetRoomVisible, visible);
}
