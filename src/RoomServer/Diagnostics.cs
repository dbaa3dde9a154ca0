using System.Collections.Concurrent;
using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer;

/// <summary>The rooms whose grains live in this process, by name, and the lobby's activation when it lives here.</summary>
public sealed class RoomRegistry
{
    readonly ConcurrentDictionary<string, byte> names = new(StringComparer.Ordinal);
    IGrainContext? lobby;

    public void Add(string name) => names.TryAdd(name, 0);
    public void Remove(string name) => names.TryRemove(name, out _);
    public ICollection<string> Names => names.Keys;

    public IGrainContext? Lobby => Volatile.Read(ref lobby);
    public void LobbyHere(IGrainContext context) => Volatile.Write(ref lobby, context);
    public void LobbyGone(IGrainContext context) => Interlocked.CompareExchange(ref lobby, null, context);
}

public static class Diagnostics
{
    /// <summary>
    /// GET /diagnostics: this process's connections and rooms (size, players, master, open, visible,
    /// room properties) and the number of rooms in the cluster's lobby (null while the lobby cannot be
    /// reached), as JSON. Only counts and what
    /// every member of a room sees anyway; an operator's and a test's view.
    /// </summary>
    public static void Map(WebApplication app) => app.MapGet(RoomHubNames.DiagnosticsPath, async (IGrainFactory grains, RoomRegistry registry, RoomRelay relay) =>
    {
        var status = new ServerStatus { Connections = relay.ConnectionCount };
        foreach (var name in registry.Names.ToArray())
            if (await grains.GetGrain<IRoomGrain>(name).Describe() is { } room) status.Rooms.Add(room);
        status.Rooms.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        // What this server knows answers even while the lobby's server is being lost.
        try
        {
            status.ClusterRooms = await grains.GetGrain<ILobbyGrain>(0).Count().WaitAsync(LobbyWait);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            status.ClusterRooms = null;
        }
        return Results.Json(status);
    });

    static readonly TimeSpan LobbyWait = TimeSpan.FromSeconds(1);

    public static RoomStatus Describe(RoomState r)
    {
        var s = new RoomStatus { Name = r.Name, Size = r.MaxPlayers, Players = r.Members.Count, Master = r.MasterActor, Open = r.IsOpen, Visible = r.IsVisible };
        foreach (var (k, v) in r.Props) s.Props[k] = v.ToObject();
        return s;
    }
}
