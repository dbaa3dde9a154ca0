using System.Text;
using System.Globalization;
using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer;

/// <summary>One term of a lobby filter: lobby key = whole number.</summary>
public sealed class FilterTerm
{
    public string Key { get; set; } = "";
    public int Value { get; set; }
}

/// <summary>
/// Every rule by which the server refuses a request, in one place. Each check returns null when the
/// request may go ahead, else the reason, which goes back to the client and into the log. A refused
/// request changes nothing.
/// </summary>
public static class RoomRules
{
    /// <summary>The room keys a room may hold, with their types.</summary>
    public static readonly IReadOnlyDictionary<string, PropType> RoomKeys = new Dictionary<string, PropType>(StringComparer.Ordinal)
    {
        ["C0"] = PropType.Int, ["C1"] = PropType.Int, ["C4"] = PropType.Int,
        ["mt"] = PropType.Real, ["dis"] = PropType.Int, ["rst"] = PropType.Real,
        ["st"] = PropType.Real, ["g_start"] = PropType.Real,
        ["levelNum"] = PropType.Int, ["gametime"] = PropType.Int, ["SeedNum"] = PropType.Int,
    };

    /// <summary>The racer keys a member may hold, with their types.</summary>
    public static readonly IReadOnlyDictionary<string, PropType> PlayerKeys = new Dictionary<string, PropType>(StringComparer.Ordinal)
    {
        ["score"] = PropType.Int, ["name"] = PropType.Text, ["isPlaying"] = PropType.Bool,
        ["isComplete"] = PropType.Bool, ["isFailed"] = PropType.Bool, ["localid"] = PropType.Int,
        ["nStageNum"] = PropType.Int, ["playerranks"] = PropType.Int,
    };

    /// <summary>The keys a new room starts with, all of them and no others.</summary>
    public static readonly string[] InitialRoomKeys = { "C0", "C1", "C4", "mt", "dis" };
    /// <summary>The room keys a lobby filter may name.</summary>
    public static readonly string[] LobbyKeys = { "C0", "C1" };
    public static readonly int[] RoomSizes = { 2, 4, 8 };

    public const int MaxKeysPerWrite = 16;
    public const int MaxTextLength = 32;
    public const int MaxFilterLength = 256;
    public const int MaxFilterTerms = 16;
    public const double MinTakeOverAge = 0.5, MaxTakeOverAge = 60;
    /// <summary>
    /// A claim may come this much before the age by the server's reading: the claimer judges the age
    /// on its own estimate of server time, and the server must never be stricter than that rule.
    /// </summary>
    public const double TakeOverTolerance = 0.05;
    /// <summary>
    /// How far past the server's time a heartbeat "mt" may be written: a master's reading of server
    /// time may run a little ahead, but a heartbeat from the future would hold every take-over off.
    /// </summary>
    public const double MaxHeartbeatAhead = 5;

    /// <summary>A property table: known keys of their type, bounded in count and text length.</summary>
    public static string? CheckProps(IReadOnlyDictionary<string, PropType> known, Dictionary<string, PropValue>? props, bool allowEmpty = false)
    {
        if (props == null) return "no properties";
        if (props.Count == 0 && !allowEmpty) return "no properties";
        if (props.Count > MaxKeysPerWrite) return $"more than {MaxKeysPerWrite} keys";
        foreach (var (key, value) in props)
        {
            if (key == null || !known.TryGetValue(key, out var type)) return $"unknown key \"{Shorten(key)}\"";
            if (value == null) return $"no value for \"{key}\"";
            if (value.Type != type) return $"\"{key}\" must be {type}, not {value.Type}";
            if (type == PropType.Text)
            {
                if (value.S == null) return $"no text for \"{key}\"";
                if (value.S.Length > MaxTextLength) return $"\"{key}\" longer than {MaxTextLength}";
            }
            if (type == PropType.Real && !double.IsFinite(value.R)) return $"\"{key}\" is not a finite number";
        }
        return null;
    }

    public static string? CheckPlayerProps(Dictionary<string, PropValue>? props, bool allowEmpty = false) => CheckProps(PlayerKeys, props, allowEmpty);
    public static string? CheckRoomProps(Dictionary<string, PropValue>? props) => CheckProps(RoomKeys, props);

    /// <summary>
    /// A write of room properties after the creation: the room size "C4" stays as created, and a
    /// heartbeat "mt" is at most <see cref="MaxHeartbeatAhead"/> s past the server's time now.
    /// </summary>
    public static string? CheckRoomWrite(Dictionary<string, PropValue> props, double now)
    {
        if (props.ContainsKey("C4")) return "\"C4\" is the room size, fixed when the room was created";
        return CheckHeartbeat(props, now);
    }

    static string? CheckHeartbeat(Dictionary<string, PropValue> props, double now) =>
        props.TryGetValue("mt", out var mt) && mt is { Type: PropType.Real } && mt.R > now + MaxHeartbeatAhead
            ? $"\"mt\" {Short(mt.R)} is more than {Short(MaxHeartbeatAhead)} s past the server time {Short(now)}"
            : null;

    /// <summary>A room as created: its size, its five initial keys with "C4" equal to the size, a heartbeat not ahead of the server, lobby keys, take-over age.</summary>
    public static string? CheckCreate(CreateRoomRequest? req, double now)
    {
        if (req == null) return "no request";
        if (Array.IndexOf(RoomSizes, req.MaxPlayers) < 0) return $"room size {req.MaxPlayers} is not 2, 4 or 8";
        if (CheckRoomProps(req.InitialProps) is { } bad) return bad;
        if (req.InitialProps.Count != InitialRoomKeys.Length || InitialRoomKeys.Any(k => !req.InitialProps.ContainsKey(k)))
            return "a room starts with exactly \"C0\", \"C1\", \"C4\", \"mt\" and \"dis\"";
        if (req.InitialProps["C4"].I != req.MaxPlayers) return "\"C4\" must equal the room size";
        if (CheckHeartbeat(req.InitialProps, now) is { } ahead) return ahead;
        if (req.LobbyProps == null || req.LobbyProps.Count > LobbyKeys.Length || req.LobbyProps.Any(k => Array.IndexOf(LobbyKeys, k) < 0))
            return "lobby keys are only \"C0\" and \"C1\"";
        if (CheckVersion(req.Version) is { } version) return version;
        if (!(req.TakeOverAge >= MinTakeOverAge && req.TakeOverAge <= MaxTakeOverAge)) return $"take-over age outside {Short(MinTakeOverAge)}..{Short(MaxTakeOverAge)} s";
        return CheckPlayerProps(req.PlayerProps, allowEmpty: true);
    }

    /// <summary>
    /// Parses a lobby filter: terms KEY=INT over the lobby keys, joined by " OR ". Anything else
    /// (another key, another operator, a value that is not a whole number) is refused.
    /// </summary>
    public static string? ParseFilter(string? text, out FilterTerm[] terms)
    {
        terms = Array.Empty<FilterTerm>();
        if (string.IsNullOrEmpty(text)) return "empty filter";
        if (text.Length > MaxFilterLength) return $"filter longer than {MaxFilterLength}";
        var parts = text.Split(" OR ");
        if (parts.Length > MaxFilterTerms) return $"more than {MaxFilterTerms} filter terms";
        var parsed = new FilterTerm[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int eq = parts[i].IndexOf('=');
            if (eq <= 0) return $"filter term \"{Shorten(parts[i])}\" is not KEY=INT";
            string key = parts[i][..eq], value = parts[i][(eq + 1)..];
            if (Array.IndexOf(LobbyKeys, key) < 0) return $"filter key \"{Shorten(key)}\" is not a lobby key";
            if (value.Length == 0 || value.Length > 10 || !value.All(c => c is >= '0' and <= '9' || c == '-')
                || !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                return $"filter term \"{Shorten(parts[i])}\" is not KEY=INT";
            parsed[i] = new FilterTerm { Key = key, Value = n };
        }
        terms = parsed;
        return null;
    }

    /// <summary>A game version: none (the default), or a short text.</summary>
    public static string? CheckVersion(string? version) =>
        version != null && version.Length > MaxTextLength ? $"game version longer than {MaxTextLength}" : null;

    public static string? CheckSize(int maxPlayers) => Array.IndexOf(RoomSizes, maxPlayers) < 0 ? $"room size {maxPlayers} is not 2, 4 or 8" : null;

    /// <summary>Whether a room's lobby values match any term of the filter.</summary>
    public static bool Matches(IReadOnlyDictionary<string, int> lobbyValues, FilterTerm[] terms)
    {
        foreach (var t in terms)
            if (lobbyValues.TryGetValue(t.Key, out int v) && v == t.Value) return true;
        return false;
    }

    // The rules that depend on the room: who may write what.

    public static string? CheckPlayerWrite(int caller, int target) =>
        caller == target ? null : "a member writes only its own properties";

    public static string? CheckRoomWrite(RoomState room, int caller) =>
        caller == room.MasterActor ? null : "only the master writes room properties";

    /// <summary>Any member may close the room; only the master reopens it.</summary>
    public static string? CheckSetOpen(RoomState room, int caller, bool open) =>
        open && caller != room.MasterActor ? "only the master opens the room" : null;

    public static string? CheckSetVisible(RoomState room, int caller) =>
        caller == room.MasterActor ? null : "only the master shows or hides the room";

    public static string? CheckKick(RoomState room, int caller, int target)
    {
        if (caller != room.MasterActor) return "only the master sends members away";
        if (target == caller) return "the master cannot send itself away";
        return room.Members.ContainsKey(target) ? null : $"player {target} is not a member";
    }

    /// <summary>
    /// The master role changes hands only by the master's hand-over, or when the member next after the
    /// master in player order claims it for itself once the room's heartbeat "mt" is at least the
    /// room's take-over age old (a room without "mt" counts as silent).
    /// </summary>
    public static string? CheckSetMaster(RoomState room, int caller, int target, double now)
    {
        if (!room.Members.ContainsKey(target)) return $"player {target} is not a member";
        if (caller == room.MasterActor) return null;
        if (target != caller) return "only the master hands the master role to another";
        if (room.NextAfter(room.MasterActor) != caller) return "only the player after the master takes over";
        double age = room.Props.TryGetValue("mt", out var mt) && mt.Type == PropType.Real ? now - mt.R : double.PositiveInfinity;
        return age >= room.TakeOverAge - TakeOverTolerance ? null
            : $"the master's heartbeat is {Short(age)} s old, under {Short(room.TakeOverAge)} s";
    }

    /// <summary>
    /// A client's text quoted in a refusal (and the log line it goes to): at most 40 characters, its
    /// control characters written out so a terminal shows them rather than obeys them.
    /// </summary>
    internal static string Shorten(string? s)
    {
        if (s == null) return "";
        bool cut = s.Length > 40;
        if (cut) s = s[..40];
        var b = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            if (!char.IsControl(c)) b.Append(c);
            else if (c == '\0') b.Append("\\0");
            else if (c == '\t') b.Append("\\t");
            else if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        if (cut) b.Append("...");
        return b.ToString();
    }

    /// <summary>A number as a refusal prints it: at most three decimals, and a power of ten once it is long.</summary>
    public static string Short(double v) =>
        double.IsFinite(v) && Math.Abs(v) < 1e10 ? v.ToString("0.###", CultureInfo.InvariantCulture) : v.ToString("0.###E+0", CultureInfo.InvariantCulture);
}
