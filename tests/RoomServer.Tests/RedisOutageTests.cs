using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;
using Xunit.Abstractions;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>The cluster's Redis goes away for a while and comes back empty (it keeps nothing on disk).</summary>
public class RedisOutageTests
{
    [Fact]
    public async Task A_room_in_play_goes_on_while_redis_is_away_and_the_cluster_takes_new_rooms_once_it_is_back()
    {
        using var cluster = new RedisCluster(2);
        await using var a = await TestRoomClient.Connect(cluster.Servers[0]);
        await using var b = await TestRoomClient.Connect(cluster.Servers[1]);
        await a.Create(TestRoomClient.RoomOf(4, league: 2));
        Assert.NotNull(await b.JoinRandom(4, "C0=2"));
        await a.Until(x => x.RoomNow()!.Members.Count == 2, "the joiner");

        async Task Race(int from, int writes)
        {
            for (int i = from; i < from + writes; i++)
            {
                await a.SetPlayer(a.Actor, "score", PropValue.Of(i));
                await b.SetPlayer(b.Actor, "score", PropValue.Of(i));
                await Task.Delay(50);
            }
            foreach (var c in new[] { a, b })
                await c.Until(x => x.RoomNow()!.Members.All(m => m.Props.TryGetValue("score", out var v) && v.I == from + writes - 1), "the last scores");
        }

        cluster.Redis.Kill();
        await Race(0, 60);
        cluster.Redis.Restart();
        await Race(100, 60);

        Assert.Empty(a.Faults);
        Assert.Empty(b.Faults);
        Assert.Equal(2, a.RoomNow()!.Members.Count);
        Assert.All(cluster.Servers, s => Assert.False(s.HasExited, s.Output));

        // Back, the cluster makes and fills new rooms across its servers.
        await using var maker = await TestRoomClient.Connect(cluster.Servers[1]);
        await using var joiner = await TestRoomClient.Connect(cluster.Servers[0]);
        var deadline = DateTime.UtcNow + TestRoomClient.Wait;
        while (true)
        {
            try
            {
                await maker.Create(TestRoomClient.RoomOf(2, league: 7));
                break;
            }
            catch (Exception) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
        Assert.NotNull(await joiner.JoinRandom(2, "C0=7"));
        await a.Leave();
        await b.Leave();
        await maker.Leave();
        await joiner.Leave();
        foreach (var s in cluster.Servers)
            await DiagnosticsTests.StatusUntil(s, x => x.Rooms.Count == 0 && x.ClusterRooms == 0, "nothing left on " + s.Url);
    }
}

/// <summary>With the cluster's Redis away, what needs it is refused at once instead of waiting out the runtime's retries.</summary>
public class RedisOutageRefusalTests(ITestOutputHelper output)
{
    /// <summary>The server answers within 2 s; a loaded machine may add a little.</summary>
    static readonly TimeSpan AnsweredWithin = TimeSpan.FromSeconds(3);

    [Fact]
    public async Task Creates_on_every_server_and_a_join_of_a_room_not_looked_up_yet_are_refused_at_once_as_the_room_service_not_available()
    {
        using var cluster = new RedisCluster(2);
        var s = cluster.Servers;
        // A findable room on server 0 that server 1 has never called.
        await using var owner = await TestRoomClient.Connect(s[0]);
        var room = await owner.Create(TestRoomClient.RoomOf(4, league: 3));
        await using var maker0 = await TestRoomClient.Connect(s[0]);
        await using var maker1 = await TestRoomClient.Connect(s[1]);
        await using var joiner = await TestRoomClient.Connect(s[1]);

        cluster.Redis.Kill();
        async Task Refused(string what, Func<Task> call)
        {
            var w = Stopwatch.StartNew();
            var e = await Assert.ThrowsAsync<HubException>(() => call().WaitAsync(AnsweredWithin));
            output.WriteLine($"{what}: refused after {w.Elapsed.TotalSeconds:0.00} s");
            Assert.True(Refusals.Is(e.Message, Refusals.ServiceUnavailable), e.Message);
        }
        await Task.WhenAll(
            Refused("a create on server 0", () => maker0.Create(TestRoomClient.RoomOf(2, league: 1))),
            Refused("a create on server 1", () => maker1.Create(TestRoomClient.RoomOf(2, league: 1))),
            Refused("a join on server 1", () => joiner.JoinRandom(4, "C0=3")));

        // Back at once (empty): a create the servers stopped waiting for either goes through late, and
        // its refused maker leaves that room at once, or fails for good. One that met the store's closed
        // socket failed outright, with nothing left to settle.
        cluster.Redis.Restart();
        foreach (var server in s)
            server.WaitForLine(l => l.Contains("answered CreateRoom late", StringComparison.Ordinal)
                || l.Contains("did not take CreateRoom after all", StringComparison.Ordinal)
                || l.Contains("failed CreateRoom", StringComparison.Ordinal), TestRoomClient.Wait);
        foreach (var server in s)
            await DiagnosticsTests.StatusUntil(server, x => x.Rooms.All(r => r.Name == room.Name), "no room of a refused maker on " + server.Url);

        // The refused callers make and join rooms again; the refused joiner is in no room it was refused.
        var w = Stopwatch.StartNew();
        RoomSnapshot made;
        while (true)
        {
            try
            {
                made = await maker1.Create(TestRoomClient.RoomOf(2, league: 1));
                break;
            }
            catch (HubException) when (w.Elapsed < TestRoomClient.Wait)
            {
                await Task.Delay(200);
            }
        }
        Assert.Equal(made.Name, (await joiner.JoinRandom(2, "C0=1"))?.Name);
        Assert.Single(owner.RoomNow()!.Members);
        await maker1.Leave();
        await joiner.Leave();
        await owner.Leave();
        foreach (var server in s)
            await DiagnosticsTests.StatusUntil(server, x => x.Rooms.Count == 0 && x.ClusterRooms == 0, "nothing left on " + server.Url);
    }
}
