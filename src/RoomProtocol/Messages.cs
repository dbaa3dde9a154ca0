namespace StreetChase.RoomProtocol;

/// <summary>One member of a room: its number (in join order, from 1) and its properties.</summary>
public sealed class RoomMember
{
    public int Actor { get; set; }
    public Dictionary<string, PropValue> Props { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>A room as one member sees it at notice number <see cref="Seq"/>.</summary>
public sealed class RoomSnapshot
{
    public string Name { get; set; } = "";
    /// <summary>The number of the last notice this state includes.</summary>
    public long Seq { get; set; }
    /// <summary>The actor number of the member this snapshot was made for.</summary>
    public int LocalActor { get; set; }
    public int MasterActor { get; set; }
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public Dictionary<string, PropValue> Props { get; set; } = new(StringComparer.Ordinal);
    /// <summary>The members in ascending actor number.</summary>
    public List<RoomMember> Members { get; set; } = new();
}

public enum NoticeKind { PlayerJoined = 1, PlayerLeft = 2, PlayerProps = 3, RoomProps = 4, MasterChanged = 5, OpenVisible = 6 }

/// <summary>
/// One change of a room, numbered by the room: members apply notices in number order, and a member
/// whose server sees a number missing gets the room's whole state again.
/// </summary>
public sealed class RoomNotice
{
    public string Room { get; set; } = "";
    public long Seq { get; set; }
    public NoticeKind Kind { get; set; }
    /// <summary>The member the notice is about (joined, left, properties written); 0 for room notices.</summary>
    public int Actor { get; set; }
    /// <summary>The changed keys only (properties), or the joiner's whole table.</summary>
    public Dictionary<string, PropValue>? Props { get; set; }
    /// <summary>The master after this notice.</summary>
    public int MasterActor { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    /// <summary>A leave that the master asked for (the member was sent away).</summary>
    public bool Kicked { get; set; }
}

/// <summary>
/// The game version a racer plays: racers of different versions draw from different generators, so
/// they never meet in one room. A request without one (a client from before versions were sent) plays <see cref="Default"/>.
/// </summary>
public static class GameVersions
{
    public const string Default = "1";

    /// <summary>The version a request plays: its own, or the default when it names none.</summary>
    public static string Of(string? version) => string.IsNullOrEmpty(version) ? Default : version;
}

/// <summary>What a racer asks for when it creates a room.</summary>
public sealed class CreateRoomRequest
{
    public int MaxPlayers { get; set; }
    /// <summary>The creator's game version (see <see cref="GameVersions"/>); only racers of that version join.</summary>
    public string? Version { get; set; }
    public Dictionary<string, PropValue> InitialProps { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Room keys the lobby may filter on.</summary>
    public List<string> LobbyProps { get; set; } = new();
    /// <summary>Seconds a master's heartbeat "mt" must be old before the next member may take over.</summary>
    public double TakeOverAge { get; set; } = 2;
    /// <summary>The creator's own properties, published on joining.</summary>
    public Dictionary<string, PropValue> PlayerProps { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>A search for an open room of one size whose lobby keys match the filter.</summary>
public sealed class JoinRandomRequest
{
    public int MaxPlayers { get; set; }
    /// <summary>The searcher's game version (see <see cref="GameVersions"/>): only rooms of that version are found.</summary>
    public string? Version { get; set; }
    public string Filter { get; set; } = "";
    public Dictionary<string, PropValue> PlayerProps { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>Names of the hub's methods and of the messages the server sends.</summary>
public static class RoomHubNames
{
    public const string Path = "/rooms";
    /// <summary>The server's diagnostics page (GET, JSON of <see cref="ServerStatus"/>).</summary>
    public const string DiagnosticsPath = "/diagnostics";

    // Requests (client to server), one per hub method.
    public const string GetServerTime = nameof(GetServerTime);
    public const string CreateRoom = nameof(CreateRoom);
    public const string JoinRandomRoom = nameof(JoinRandomRoom);
    public const string LeaveRoom = nameof(LeaveRoom);
    public const string SetPlayerProperties = nameof(SetPlayerProperties);
    public const string SetRoomProperties = nameof(SetRoomProperties);
    public const string SetMasterClient = nameof(SetMasterClient);
    public const string SetRoomOpen = nameof(SetRoomOpen);
    public const string SetRoomVisible = nameof(SetRoomVisible);
    public const string CloseConnection = nameof(CloseConnection);

    // Messages (server to client).
    public const string Notice = nameof(Notice);
    public const string RoomState = nameof(RoomState);
    public const string Refused = nameof(Refused);
    /// <summary>
    /// The member's room ended without its leave (the server that held it was lost). Its argument is
    /// the room's name; the connection stays up, out of any room, and may create or join at once. A
    /// client takes it as a lost connection.
    /// </summary>
    public const string RoomLost = nameof(RoomLost);
}

/// <summary>Why the server ended or refused a connection.</summary>
public static class DisconnectCauses
{
    /// <summary>The server holds as many connections as it is configured for.</summary>
    public const string MaxCcuReached = nameof(MaxCcuReached);
    /// <summary>The room's master sent this member away, or the server ends (the cluster declared it dead).</summary>
    public const string DisconnectByServerLogic = nameof(DisconnectByServerLogic);
}

/// <summary>How the server words a refused request: <see cref="Prefix"/> and the reason. A client tells the reasons it acts on by their text.</summary>
public static class Refusals
{
    public const string Prefix = "refused: ";

    /// <summary>
    /// The cluster behind the server cannot make or find rooms now (its store is away, or a server it
    /// needs does not answer): the server says so at once rather than keep the caller waiting, and a
    /// client takes it as a lost connection.
    /// </summary>
    public const string ServiceUnavailable = "the room service is not available";

    /// <summary>True when the error text a client got ends with the server's refusal for that reason (a client's hub library puts its own words before it).</summary>
    public static bool Is(string? message, string reason) =>
        message != null && message.EndsWith(reason, StringComparison.Ordinal)
        && message.AsSpan(0, message.Length - reason.Length).EndsWith(Prefix, StringComparison.Ordinal);
}

/// <summary>How long each side of a room connection waits on the other.</summary>
public static class RoomConnectionTimes
{
    /// <summary>The server pings a connection that has had no message from it for this long.</summary>
    public static readonly TimeSpan ServerKeepAlive = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A client that has heard nothing from its server for this long (pings included) takes the
    /// connection as lost: a hung server or a cut network resets no socket. Over three of the
    /// server's pings, so a slow server is not taken for a lost one.
    /// </summary>
    public static readonly TimeSpan ServerTimeout = TimeSpan.FromSeconds(7);

    /// <summary>A client takes a request left unanswered this long as a lost connection.</summary>
    public static readonly TimeSpan RequestLimit = TimeSpan.FromSeconds(10);
}
