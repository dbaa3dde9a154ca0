using System.Globalization;

namespace StreetChase.TestSupport;

/// <summary>
/// One "traffic" line of a room server, read back: each KEY=VALUE word as a number. "in." keys count
/// what the clients sent, "out." keys what the server sent; see the server's TrafficCounters.
/// </summary>
public sealed class ServerTraffic
{
    readonly Dictionary<string, long> values;

    ServerTraffic(Dictionary<string, long> values) => this.values = values;

    public static ServerTraffic Parse(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0] != "traffic") throw new FormatException($"not a traffic line: '{line}'");
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var w in words.Skip(1))
        {
            int eq = w.IndexOf('=');
            if (eq <= 0 || !long.TryParse(w.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
                throw new FormatException($"'{w}' in the traffic line is not KEY=NUMBER");
            values[w[..eq]] = v;
        }
        return new ServerTraffic(values);
    }

    /// <summary>A count by its key (0 when the line has no such key).</summary>
    public long this[string key] => values.GetValueOrDefault(key);

    public IEnumerable<string> Keys => values.Keys;

    public long BytesIn => this["in.bytes"];
    public long BytesOut => this["out.bytes"];
    public long MessagesIn => this["in.messages"];
    public long MessagesOut => this["out.messages"];
    /// <summary>The managed heap after a full collection, in bytes.</summary>
    public long Heap => this["heap"];
    public long Open => this["open"];
    public long Rooms => this["rooms"];
    /// <summary>The server's garbage collections (every generation's count in the first's).</summary>
    public long Collections => this["gc.count"];
    /// <summary>How long the server's collections paused its threads, in microseconds.</summary>
    public long PauseMicroseconds => this["gc.pause.us"];

    /// <summary>What was carried between two readings (the gauges, open, rooms and heap, are the later reading's).</summary>
    public static ServerTraffic operator -(ServerTraffic later, ServerTraffic earlier)
    {
        var d = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (k, v) in later.values)
            d[k] = k is "open" or "rooms" or "heap" ? v : v - earlier[k];
        return new ServerTraffic(d);
    }
}
