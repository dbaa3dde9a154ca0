using System.Diagnostics;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;
using Xunit.Abstractions;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// A server of a cluster of two over one Redis slowed down, not stopped: held to one core that busy
/// loops share with it. With two servers one vote declares the other dead, so the other's patience
/// alone keeps it a member.
/// </summary>
public class SlowServerTests(ITestOutputHelper output)
{
    static readonly TimeSpan Slowed = TimeSpan.FromSeconds(25);
    const int BusyLoops = 4;

    [Fact]
    public async Task A_server_slowed_on_one_busy_core_stays_a_member_its_clients_stay_and_its_rooms_go_on()
    {
        using var cluster = new RedisCluster(2);
        var (fast, slow) = (cluster.Servers[0], cluster.Servers[1]);
        await using var master = await TestRoomClient.ConnectLikeTheGame(slow);
        await using var racer = await TestRoomClient.ConnectLikeTheGame(fast);
        // A client of the slow server that reads its clock and makes rooms now and then, and one that
        // waits outside any room: it hears nothing from its server but the server's pings.
        await using var idle = await TestRoomClient.ConnectLikeTheGame(slow);
        await using var waiting = await TestRoomClient.ConnectLikeTheGame(slow);
        var room = await master.Create(TestRoomClient.RoomOf(2, league: 2));
        Assert.Equal(room.Name, (await racer.JoinRandom(2, "C0=2"))?.Name);

        using (var load = new BusyCore(slow.Id, BusyLoops))
        {
            var since = Stopwatch.StartNew();
            var slowest = TimeSpan.Zero;
            for (int round = 1; since.Elapsed < Slowed; round++)
            {
                var clock = Stopwatch.StartNew();
                await idle.ServerTime();
                if (clock.Elapsed > slowest) slowest = clock.Elapsed;
                await master.SetPlayer(master.Actor, "score", PropValue.Of(round));
                await racer.SetPlayer(racer.Actor, "score", PropValue.Of(round));
                foreach (var c in new[] { master, racer })
                    await c.Until(x => x.RoomNow()?.Members.Count == 2 && x.RoomNow()!.Members.All(m => m.Props.TryGetValue("score", out var v) && v.I == round), "the scores of round " + round);
                // Now and then a room made on the slow server is found and joined from the other.
                if (round % 10 == 0)
                {
                    var made = await idle.Create(TestRoomClient.RoomOf(4, league: 8));
                    await using var joiner = await TestRoomClient.Connect(fast);
                    Assert.Equal(made.Name, (await joiner.JoinRandom(4, "C0=8"))?.Name);
                    await joiner.Leave();
                    await idle.Leave();
                }
                await Task.Delay(200);
            }
            output.WriteLine($"slowed on core {load.Core} with {BusyLoops} busy loops for {since.Elapsed.TotalSeconds:0.0} s: the slowest clock reading took {slowest.TotalMilliseconds:0} ms");
        }

        foreach (var c in new[] { master, racer, idle, waiting })
        {
            Assert.False(c.Closed, $"a client closed: {c.CloseError?.Message}");
            Assert.Empty(c.LostRoomsNow());
            Assert.Empty(c.Faults);
        }
        foreach (var s in cluster.Servers)
        {
            Assert.False(s.HasExited, s.Output);
            Assert.DoesNotContain("declared dead", s.Output);
        }
    }
}
