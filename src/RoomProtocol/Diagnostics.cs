using System.Text.Json;

namespace StreetChase.RoomProtocol;

/// <summary>What one room server holds, as its diagnostics page shows it: its connections, the rooms living in it, the rooms its cluster lists.</summary>
public sealed class ServerStatus
{
    public int Connections { get; set; }
    public List<RoomStatus> Rooms { get; set; } = new();
    /// <summary>Rooms the cluster's lobby lists; null while the lobby cannot be reached.</summary>
    public int? ClusterRooms { get; set; }

    public override string ToString() =>
        $"connections {Connections}, cluster rooms {(ClusterRooms is { } n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unknown")}, rooms here: " + (Rooms.Count == 0 ? "none" : string.Join("; ", Rooms));
}

/// <summary>One room as the diagnostics show it: size, players, master, open, visible and the room properties as plain values.</summary>
public sealed class RoomStatus
{
    public string Name { get; set; } = "";
    public int Size { get; set; }
    public int Players { get; set; }
    public int Master { get; set; }
    public bool Open { get; set; }
    public bool Visible { get; set; }
    public Dictionary<string, object> Props { get; set; } = new(StringComparer.Ordinal);

    /// <summary>A room property that is a number (as written, or as read back from the page); null when the room has none.</summary>
    public double? Number(string key) => Props.TryGetValue(key, out var v) ? v switch
    {
        double d => d,
        int i => i,
        JsonElement { ValueKind: JsonValueKind.Number } e => e.GetDouble(),
        _ => null,
    } : null;

    public override string ToString() =>
        $"{Name} size {Size} players {Players} master {Master} open {Open} visible {Visible} "
        + string.Join(",", Props.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + (p.Value is JsonElement e ? e.GetRawText() : p.Value)));
}
