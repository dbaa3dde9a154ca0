using System.Diagnostics;
using System.Text.Json;
using Orleans.Configuration;
using StackExchange.Redis;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;
using Xunit.Abstractions;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// The cluster's Redis loses its data (started again empty: it kept nothing on disk) while rooms
/// wait on every server. The cluster writes its member list and the places of its rooms and its
/// lobby back on its own, so a server killed later is noticed as if Redis had never lost a thing.
/// </summary>
public class RedisLossTests(ITestOutputHelper output)
{
    /// <summary>How long after Redis is back the server is killed.</summary>
    static readonly TimeSpan KillAfter = TimeSpan.FromSeconds(10);
    /// <summary>A member of a room lost with the killed server hears of it within this of the kill.</summary>
    static readonly TimeSpan ToldWithin = TimeSpan.FromSeconds(5);
    /// <summary>Every open room living on a survivor is found by a search from either survivor within this of the kill.</summary>
    static readonly TimeSpan FoundWithin = TimeSpan.FromSeconds(10);

    sealed record Room(string Name, int League, int Server, List<(TestRoomClient client, int server)> Members);

    /// <summary>A search from that server finds the room of that league within the time.</summary>
    static async Task Find(TestRoomClient finder, string room, int league, Stopwatch since, TimeSpan within, string what)
    {
        while (await finder.JoinRandom(4, $"C0={league}") == null)
        {
            Assert.True(since.Elapsed < within, $"{what} not found {since.Elapsed.TotalSeconds:0.0} s on");
            await Task.Delay(100);
        }
        Assert.Equal(room, finder.RoomNow()!.Name);
        await finder.Leave();
    }

    [Fact]
    public async Task After_redis_comes_back_empty_a_killed_server_is_noticed_and_the_rooms_of_the_others_live_on()
    {
        using var cluster = new RedisCluster();
        var servers = cluster.Servers;
        var clients = new List<TestRoomClient>();
        var home = new Dictionary<TestRoomClient, ServerProcess>();
        async Task<TestRoomClient> Client(int server)
        {
            var c = await TestRoomClient.Connect(servers[server]);
            clients.Add(c);
            home[c] = servers[server];
            return c;
        }
        try
        {
            // Each server makes a room of four with a member from every server, and a room of four
            // only its maker is in, so no other server has ever called it.
            var rooms = new List<Room>();
            for (int j = 0; j < servers.Length; j++)
            {
                var members = new List<(TestRoomClient, int)>();
                var maker = await Client(j);
                var made = await maker.Create(TestRoomClient.RoomOf(4, league: 10 + j));
                members.Add((maker, j));
                for (int k = 1; k < servers.Length; k++)
                {
                    var joiner = await Client((j + k) % servers.Length);
                    Assert.Equal(made.Name, (await joiner.JoinRandom(4, $"C0={10 + j}"))?.Name);
                    members.Add((joiner, (j + k) % servers.Length));
                }
                rooms.Add(new Room(made.Name, 10 + j, j, members));
                var alone = await Client(j);
                rooms.Add(new Room((await alone.Create(TestRoomClient.RoomOf(4, league: 20 + j))).Name, 20 + j, j, [(alone, j)]));
            }
            foreach (var r in rooms)
                foreach (var (c, _) in r.Members)
                    await c.Until(x => x.RoomNow()?.Members.Count == r.Members.Count, "every member in " + r.Name);

            cluster.Redis.Restart();
            var sinceBack = Stopwatch.StartNew();
            while (cluster.Redis.KeyCount() <= 0 && sinceBack.Elapsed < KillAfter) await Task.Delay(50);
            output.WriteLine($"the cluster wrote Redis again {sinceBack.Elapsed.TotalSeconds:0.00} s after it came back empty");
            if (KillAfter > sinceBack.Elapsed) await Task.Delay(KillAfter - sinceBack.Elapsed);

            const int victim = 0;
            var killed = servers[victim];
            killed.Kill();
            var sinceKill = Stopwatch.StartNew();
            var survivors = Enumerable.Range(0, servers.Length).Where(i => i != victim).ToArray();
            var lost = rooms.Where(r => r.Server == victim).ToList();
            var kept = rooms.Except(lost).ToList();

            // Every member on a survivor of a room of the killed server is told.
            foreach (var r in lost)
                foreach (var (c, server) in r.Members.Where(m => m.server != victim))
                {
                    await c.Until(x => x.LostRoomsNow().Contains(r.Name), $"the loss of room {r.Name} on a member of server {server}");
                    output.WriteLine($"room {r.Name} told lost on server {server} {sinceKill.Elapsed.TotalSeconds:0.00} s after the kill");
                    Assert.True(sinceKill.Elapsed < ToldWithin, $"told of the lost room {sinceKill.Elapsed.TotalSeconds:0.0} s after the kill");
                    Assert.Null(c.RoomNow());
                }

            // Every open room living on a survivor is found from either survivor, the one nobody else called included.
            foreach (var from in survivors)
                foreach (var r in kept)
                {
                    await Find(await Client(from), r.Name, r.League, sinceKill, FoundWithin, $"room {r.Name} of server {r.Server}, from server {from} after the kill,");
                    output.WriteLine($"room of server {r.Server} found from server {from} {sinceKill.Elapsed.TotalSeconds:0.00} s after the kill");
                }

            // The rooms living on survivors keep every member still connected, and let the killed server's go.
            foreach (var r in kept)
                foreach (var (c, _) in r.Members.Where(m => m.server != victim))
                {
                    await c.Until(x => x.RoomNow() is { } now && now.Name == r.Name && now.Members.Count == r.Members.Count(m => m.server != victim),
                        $"room {r.Name} without the killed server's member");
                    Assert.DoesNotContain(r.Name, c.LostRoomsNow());
                    Assert.Empty(c.Faults);
                }
            // Each lives on its own server only, and the lobby counts them and no other.
            foreach (var s in survivors)
            {
                var status = await DiagnosticsTests.StatusUntil(servers[s], x => x.ClusterRooms == kept.Count, $"the {kept.Count} rooms of the survivors in the lobby");
                Assert.Equal(kept.Where(r => r.Server == s).Select(r => r.Name).Order(), status.Rooms.Select(r => r.Name).Order());
            }

            // The killed server comes back as a new member: it makes rooms the others join and finds theirs.
            cluster.Restart(victim);
            var back = await Client(victim);
            var again = await back.Create(TestRoomClient.RoomOf(4, league: 30));
            foreach (var s in survivors)
            {
                var joiner = await Client(s);
                Assert.Equal(again.Name, (await joiner.JoinRandom(4, "C0=30"))?.Name);
            }
            await back.SetRoom("st", PropValue.Of(7.5));
            foreach (var c in clients.Where(c => c.RoomNow()?.Name == again.Name))
                await c.Until(x => x.RoomNow()!.Members.Count == 3 && x.RoomNow()!.Props.ContainsKey("st"), "the new room on every member");
            var finderBack = await Client(victim);
            var lone = kept.First(r => r.Members.Count == 1);
            Assert.Equal(lone.Name, (await finderBack.JoinRandom(4, $"C0={lone.League}"))?.Name);

            foreach (var c in clients)
                if (c.RoomNow() != null && home[c] != killed) await c.Leave();
            foreach (var s in servers)
                await DiagnosticsTests.StatusUntil(s, x => x.Rooms.Count == 0 && x.ClusterRooms == 0, "nothing left on " + s.Url);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// In the moment Redis is empty, a second activation of the lobby registers on another server (as
    /// the first call of a server that never called the lobby would make one): the registration decides,
    /// the first lobby yields, and the rooms of every server list themselves in the one that stays. A
    /// server started after it finds every room, and its room is found from every other.
    /// </summary>
    [Fact]
    public async Task A_second_lobby_registered_while_redis_was_empty_takes_over_and_every_room_is_found_from_every_server()
    {
        using var cluster = new RedisCluster();
        var servers = cluster.Servers;
        var clients = new List<TestRoomClient>();
        ServerProcess? late = null;
        try
        {
            var rooms = new List<string>();
            for (int j = 0; j < servers.Length; j++)
            {
                var c = await TestRoomClient.Connect(servers[j]);
                clients.Add(c);
                rooms.Add((await c.Create(TestRoomClient.RoomOf(4, league: 40 + j))).Name);
            }

            var store = new RedisStore(ConfigurationOptions.Parse(cluster.Redis.Address), new ClusterOptions { ServiceId = "streetchase-rooms", ClusterId = cluster.ClusterId });
            await using var _ = store;
            var db = await store.Database();
            var lobbyKey = store.Key("grain/lobby/0");
            var first = JsonSerializer.Deserialize<GrainAddress>((await db.StringGetAsync(lobbyKey)).ToString())!;
            var elsewhere = (await db.HashKeysAsync(store.Key("members"))).Select(k => k.ToString()).Where(k => k.StartsWith("row/", StringComparison.Ordinal))
                .Select(k => SiloAddress.FromParsableString(k["row/".Length..])).First(s => !s.Equals(first.SiloAddress));
            var second = new GrainAddress { GrainId = first.GrainId, SiloAddress = elsewhere, ActivationId = ActivationId.NewId(), MembershipVersion = first.MembershipVersion };
            // Both at once, before any server looks at Redis again.
            await Task.WhenAll(db.ExecuteAsync("FLUSHALL"), db.StringSetAsync(lobbyKey, JsonSerializer.Serialize(second)));
            var sinceLoss = Stopwatch.StartNew();

            late = ServerProcess.StartWithRedis(cluster.Redis, cluster.ClusterId);
            var maker = await TestRoomClient.Connect(late);
            clients.Add(maker);
            rooms.Add((await maker.Create(TestRoomClient.RoomOf(4, league: 40 + servers.Length))).Name);
            // Timed from here: a loaded machine may take its time to start a server.
            var since = Stopwatch.StartNew();
            var all = servers.Append(late).ToArray();
            for (int from = 0; from < all.Length; from++)
                for (int j = 0; j < rooms.Count; j++)
                {
                    var finder = await TestRoomClient.Connect(all[from]);
                    clients.Add(finder);
                    await Find(finder, rooms[j], 40 + j, since, FoundWithin, $"the room of server {j}, from server {from},");
                }
            output.WriteLine($"every room found from every server {sinceLoss.Elapsed.TotalSeconds:0.00} s after Redis was emptied, {since.Elapsed.TotalSeconds:0.00} s after the fourth server's room was made");
            foreach (var s in all)
                await DiagnosticsTests.StatusUntil(s, x => x.ClusterRooms == rooms.Count, $"the {rooms.Count} rooms in the lobby");
            // The lobby that registered stays.
            var now = JsonSerializer.Deserialize<GrainAddress>((await db.StringGetAsync(lobbyKey)).ToString())!;
            Assert.Equal(elsewhere, now.SiloAddress);
            foreach (var c in clients)
                if (c.RoomNow() != null) await c.Leave();
            foreach (var s in all)
                await DiagnosticsTests.StatusUntil(s, x => x.Rooms.Count == 0 && x.ClusterRooms == 0, "nothing left on " + s.Url);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
            late?.Dispose();
        }
    }
    /// <summary>
    /// Run as the guide runs it, Redis keeps its data in an append-only file: killed and started again,
    /// it comes back with the member table and the rooms' places as they were, nothing to heal, and a
    /// server killed afterwards is noticed and its rooms' members told as ever.
    /// </summary>
    [Fact]
    public async Task A_redis_that_keeps_its_data_comes_back_whole_and_a_server_killed_after_is_noticed()
    {
        using var cluster = new RedisCluster(3, durableRedis: true);
        var servers = cluster.Servers;
        var clients = new List<TestRoomClient>();
        async Task<TestRoomClient> Client(int server)
        {
            var c = await TestRoomClient.Connect(servers[server]);
            clients.Add(c);
            return c;
        }
        try
        {
            // A room of the server to be killed with a member on another, and a room nobody else has called on a third.
            var maker = await Client(0);
            var lost = await maker.Create(TestRoomClient.RoomOf(2, league: 50));
            var member = await Client(1);
            Assert.Equal(lost.Name, (await member.JoinRandom(2, "C0=50"))?.Name);
            await member.Until(x => x.RoomNow()?.Members.Count == 2, "both in the room");
            var alone = await Client(2);
            var kept = await alone.Create(TestRoomClient.RoomOf(4, league: 51));

            var store = new RedisStore(ConfigurationOptions.Parse(cluster.Redis.Address), new ClusterOptions { ServiceId = "streetchase-rooms", ClusterId = cluster.ClusterId });
            await using var _ = store;
            async Task<string> TableVersion() => (await (await store.Database()).HashGetAsync(store.Key("members"), "version")).ToString();
            string before = await TableVersion();
            long keys = cluster.Redis.KeyCount();
            // Written out each second: what the file holds after a second is all there is.
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            cluster.Redis.Restart();
            Assert.True(cluster.Redis.KeyCount() >= keys, $"{cluster.Redis.KeyCount()} keys back of {keys}");
            // The same table, not one written again by a server that found it lost.
            string after = await TableVersion();
            Assert.True(int.Parse(after, System.Globalization.CultureInfo.InvariantCulture) < int.Parse(before, System.Globalization.CultureInfo.InvariantCulture) + RedisMembershipTable.VersionGap,
                $"table version {before} before, {after} after");

            servers[0].Kill();
            var sinceKill = Stopwatch.StartNew();
            await member.Until(x => x.LostRoomsNow().Contains(lost.Name), "the loss of the killed server's room");
            output.WriteLine($"told of the lost room {sinceKill.Elapsed.TotalSeconds:0.00} s after the kill");
            Assert.True(sinceKill.Elapsed < ToldWithin, $"told of the lost room {sinceKill.Elapsed.TotalSeconds:0.0} s after the kill");
            await Find(await Client(1), kept.Name, 51, sinceKill, FoundWithin, "the room nobody else called, after the kill,");
            await alone.Leave();
            foreach (var s in servers.Skip(1))
                await DiagnosticsTests.StatusUntil(s, x => x.Rooms.Count == 0 && x.ClusterRooms == 0, "nothing left on " + s.Url);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
