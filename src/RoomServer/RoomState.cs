using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer;

/// <summary>One member as its room keeps it: the connection it speaks through and the server that connection is on.</summary>
public sealed class MemberState
{
    public required string Connection { get; init; }
    public required int Actor { get; init; }
    public required IRoomObserver Server { get; init; }
    /// <summary>The silo of the member's server, so the room can let its members go when that server is lost.</summary>
    public required string Silo { get; init; }
    public Dictionary<string, PropValue> Props { get; } = new(StringComparer.Ordinal);
}

/// <summary>A room's whole state, owned by its grain.</summary>
public sealed class RoomState
{
    public string Name = "";
    /// <summary>When the room was made, server time: its age in the lobby.</summary>
    public double Created;
    /// <summary>The silo the room lives on.</summary>
    public string Silo = "";
    /// <summary>The game version of the room's racers, as its creator played it.</summary>
    public string Version = GameVersions.Default;
    public int MaxPlayers;
    public bool IsOpen = true, IsVisible = true;
    public double TakeOverAge = 2;
    public int MasterActor;
    public int LastActor;
    public long Seq;
    public readonly List<string> LobbyProps = new();
    public readonly Dictionary<string, PropValue> Props = new(StringComparer.Ordinal);
    /// <summary>Members by actor number, ascending: the room's player order.</summary>
    public readonly SortedDictionary<int, MemberState> Members = new();

    public MemberState? ByConnection(string connection)
    {
        foreach (var m in Members.Values)
            if (m.Connection == connection) return m;
        return null;
    }

    /// <summary>The member after the given actor in player order, wrapping around; 0 in an empty room.</summary>
    public int NextAfter(int actor)
    {
        int first = 0;
        foreach (var a in Members.Keys)
        {
            if (first == 0) first = a;
            if (a > actor) return a;
        }
        return first;
    }

    public RoomSnapshot Snapshot(int localActor)
    {
        var s = new RoomSnapshot
        {
            Name = Name, Seq = Seq, LocalActor = localActor, MasterActor = MasterActor, MaxPlayers = MaxPlayers,
            IsOpen = IsOpen, IsVisible = IsVisible, Props = new Dictionary<string, PropValue>(Props, StringComparer.Ordinal),
        };
        foreach (var m in Members.Values)
            s.Members.Add(new RoomMember { Actor = m.Actor, Props = new Dictionary<string, PropValue>(m.Props, StringComparer.Ordinal) });
        return s;
    }

    public RoomListing Listing()
    {
        var l = new RoomListing { Name = Name, Seq = Seq, Created = Created, Silo = Silo, Version = Version, MaxPlayers = MaxPlayers, Players = Members.Count, IsOpen = IsOpen, IsVisible = IsVisible };
        foreach (var k in LobbyProps)
            if (Props.TryGetValue(k, out var v) && v.Type == PropType.Int) l.LobbyValues[k] = v.I;
        return l;
    }
}
