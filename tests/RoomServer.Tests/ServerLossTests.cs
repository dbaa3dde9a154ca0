using System.Diagnostics;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;
using Xunit.Abstractions;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// A cluster of three servers over one Redis loses each server in turn (killed, as a crash would),
/// while rooms with members on every server wait or race. The killed one is started again before the
/// next is killed.
/// </summary>
public class ServerLossTests(RedisCluster cluster, ITestOutputHelper output) : IClassFixture<RedisCluster>
{
    /// <summary>A member of a lost room hears of it within this of its server's loss.</summary>
    static readonly TimeSpan ToldWithin = TimeSpan.FromSeconds(5);
    /// <summary>An open room is found again within this, a new room made and joined within the next.</summary>
    static readonly TimeSpan FoundWithin = TimeSpan.FromSeconds(5);
    static readonly TimeSpan NewRoomWithin = TimeSpan.FromSeconds(10);

    sealed class Room
    {
        public required string Name;
        public required int League;
        public required bool Racing;
        public required List<(TestRoomClient client, int server)> Members;
    }

    [Fact]
    public async Task Each_server_lost_in_turn_ends_only_its_rooms_tells_their_members_and_the_rest_go_on()
    {
        var servers = cluster.Servers;
        for (int victim = 0; victim < servers.Length; victim++)
        {
            var clients = new List<TestRoomClient>();
            try
            {
                await Round(victim, 100 * (victim + 1), clients);
            }
            finally
            {
                foreach (var c in clients) await c.DisposeAsync();
            }
            // Once everyone has gone, no server holds a room and the lobby lists none.
            foreach (var s in servers.Where((_, i) => i != victim))
                await DiagnosticsTests.StatusUntil(s, x => x.Rooms.Count == 0 && x.ClusterRooms == 0, $"nothing left on {s.Url} after losing server {victim}");
            cluster.Restart(victim);
        }
        foreach (var s in servers)
            await DiagnosticsTests.StatusUntil(s, x => x.Rooms.Count == 0 && x.ClusterRooms == 0 && x.Connections == 0, "nothing left on " + s.Url);
    }

    async Task Round(int victim, int leagues, List<TestRoomClient> clients)
    {
        var servers = cluster.Servers;
        async Task<TestRoomClient> Client(int server)
        {
            var c = await TestRoomClient.Connect(servers[server]);
            clients.Add(c);
            return c;
        }

        // Four rooms of four, three members each on the three servers: room j made on server j % 3.
        var rooms = new List<Room>();
        for (int j = 0; j < 4; j++)
        {
            int league = leagues + j;
            var members = new List<(TestRoomClient, int)>();
            var creator = await Client(j % 3);
            var made = await creator.Create(TestRoomClient.RoomOf(4, league));
            members.Add((creator, j % 3));
            for (int k = 1; k < 3; k++)
            {
                var joiner = await Client((j + k) % 3);
                Assert.Equal(made.Name, (await joiner.JoinRandom(4, $"C0={league}"))?.Name);
                members.Add((joiner, (j + k) % 3));
            }
            rooms.Add(new Room { Name = made.Name, League = league, Racing = j >= 2, Members = members });
        }
        foreach (var r in rooms)
            foreach (var (c, _) in r.Members)
                await c.Until(x => x.RoomNow()?.Members.Count == 3, "three members in " + r.Name);

        // Each room lives on its maker's server.
        var onVictim = (await servers[victim].Status()).Rooms.Select(r => r.Name).ToHashSet();
        var lost = rooms.Where(r => onVictim.Contains(r.Name)).ToList();
        var kept = rooms.Except(lost).ToList();
        Assert.Equal(rooms.Where((_, j) => j % 3 == victim).Select(r => r.Name), lost.Select(r => r.Name));

        // The racing rooms' members write their scores all along.
        using var stopRacing = new CancellationTokenSource();
        var writers = rooms.Where(r => r.Racing).SelectMany(r => r.Members).Where(m => m.server != victim)
            .Select(m => Task.Run(async () =>
            {
                for (int i = 0; !stopRacing.IsCancellationRequested; i++)
                {
                    try { await m.client.SetPlayer(m.client.Actor, "score", PropValue.Of(i)); }
                    // A room on the killed server refuses writes until its members are told.
                    catch (Exception) when (lost.Any(r => r.Members.Contains(m))) { if (m.client.RoomNow() == null) return; }
                    await Task.Delay(50);
                }
            })).ToList();
        await Task.Delay(300);

        servers[victim].Kill();
        var sinceKill = Stopwatch.StartNew();
        var survivors = Enumerable.Range(0, servers.Length).Where(i => i != victim).ToArray();

        // What each survivor knows answers at once, whatever the lobby's state.
        foreach (var s in survivors) Assert.NotNull(await servers[s].Status());

        // New rooms are made and joined on the survivors.
        var newRoom = Task.Run(async () =>
        {
            var maker = await Client(survivors[0]);
            var joiner = await Client(survivors[1]);
            while (true)
            {
                try
                {
                    await maker.Create(TestRoomClient.RoomOf(4, leagues + 9));
                    if (await joiner.JoinRandom(4, $"C0={leagues + 9}") != null) return sinceKill.Elapsed;
                    await maker.Leave();
                }
                catch (Exception) when (sinceKill.Elapsed < NewRoomWithin)
                {
                    if (maker.RoomNow() != null) try { await maker.Leave(); } catch (Exception) { }
                }
                if (sinceKill.Elapsed > NewRoomWithin) throw new TimeoutException("no new room made and joined on the survivors");
                await Task.Delay(200);
            }
        });

        // Every member of a lost room on a survivor is told, and is free at once for a new room.
        foreach (var r in lost)
            foreach (var (c, server) in r.Members.Where(m => m.server != victim))
            {
                await c.Until(x => x.LostRoomsNow().Contains(r.Name), $"the loss of room {r.Name} on a member of server {server}");
                output.WriteLine($"server {victim}: room {r.Name} told on server {server} {sinceKill.Elapsed.TotalSeconds:0.00} s after the kill");
                Assert.True(sinceKill.Elapsed < ToldWithin, $"told of the lost room {sinceKill.Elapsed.TotalSeconds:0.0} s after the kill");
                Assert.Null(c.RoomNow());
                var again = await c.Create(TestRoomClient.RoomOf(2, leagues + 8));
                Assert.Equal(c.Actor, again.MasterActor);
                await c.Leave();
            }

        // An open room that lives on is found again (the lobby may have gone with the server).
        var waiting = kept.First(r => !r.Racing);
        var finder = await Client(survivors[0]);
        while (await finder.JoinRandom(4, $"C0={waiting.League}") is not { } found)
        {
            Assert.True(sinceKill.Elapsed < FoundWithin, $"room {waiting.Name} not found again {sinceKill.Elapsed.TotalSeconds:0.0} s after the kill");
            await Task.Delay(100);
        }
        Assert.Equal(waiting.Name, finder.RoomNow()!.Name);
        output.WriteLine($"server {victim}: open room found again {sinceKill.Elapsed.TotalSeconds:0.00} s after the kill");
        var madeAt = await newRoom;
        output.WriteLine($"server {victim}: new room made and joined {madeAt.TotalSeconds:0.00} s after the kill");
        Assert.True(madeAt < NewRoomWithin, $"a new room joined {madeAt.TotalSeconds:0.0} s after the kill");

        // The rooms that live on keep every member still connected; the lost server's members leave.
        foreach (var r in kept)
            foreach (var (c, _) in r.Members.Where(m => m.server != victim))
                await c.Until(x => x.RoomNow() is { } now && now.Members.Count == (r == waiting ? 3 : 2) && now.Name == r.Name,
                    $"room {r.Name} without the lost server's member");
        stopRacing.Cancel();
        await Task.WhenAll(writers);

        // The races end alike on every racer: each writes its final score, and all see the same room.
        foreach (var r in kept.Where(r => r.Racing))
        {
            var racers = r.Members.Where(m => m.server != victim).Select(m => m.client).ToList();
            foreach (var c in racers) await c.SetPlayer(c.Actor, "score", PropValue.Of(1000 + c.Actor));
            foreach (var c in racers)
                await c.Until(x => x.RoomNow()!.Members.All(m => m.Props["score"].I == 1000 + m.Actor), "the final scores on " + r.Name);
            var standings = racers.Select(c => Standings(c.RoomNow()!)).Distinct().ToList();
            Assert.Single(standings);
            Assert.All(racers, c => Assert.Empty(c.Faults));
        }
        foreach (var r in rooms)
            foreach (var (c, _) in r.Members.Where(m => m.server != victim))
                if (c.RoomNow() != null) await c.Leave();
        await finder.Leave();
    }

    static string Standings(RoomSnapshot s) =>
        string.Join(" ", s.Members.OrderBy(m => m.Actor).Select(m => $"{m.Actor}:{m.Props["score"].I}")) + " master " + s.MasterActor;
}
