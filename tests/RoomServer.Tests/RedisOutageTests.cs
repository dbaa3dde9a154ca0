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
