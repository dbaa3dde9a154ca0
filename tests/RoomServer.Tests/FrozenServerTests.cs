using System.Diagnostics;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;
using Xunit.Abstractions;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// Servers of a cluster of three over one Redis that stop answering without a word (frozen: a hung
/// process, a cut network; their sockets stay open and nothing resets them), each let go on again
/// afterwards. Every frozen process is let go or killed, also when the test fails.
/// </summary>
public class FrozenServerTests(ITestOutputHelper output)
{
    /// <summary>The survivors' members of a frozen server's room hear of its loss within this.</summary>
    static readonly TimeSpan ToldWithin = TimeSpan.FromSeconds(5);
    /// <summary>A client of the frozen server that times out as the game does notices within this.</summary>
    static readonly TimeSpan NoticedWithin = TimeSpan.FromSeconds(10);
    static readonly TimeSpan Stop = TimeSpan.FromSeconds(30);
    /// <summary>A server let go after it was declared dead ends within this (its clients told first).</summary>
    static readonly TimeSpan EndsWithin = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task A_frozen_server_is_declared_dead_within_5_s_its_own_clients_notice_within_10_s_and_let_go_it_closes_their_connections_before_it_ends()
    {
        using var cluster = new RedisCluster(3);
        var s = cluster.Servers;
        var clients = new List<TestRoomClient>();
        async Task<TestRoomClient> Client(ServerProcess server, bool gameLike = true)
        {
            var c = gameLike ? await TestRoomClient.ConnectLikeTheGame(server) : await TestRoomClient.Connect(server);
            clients.Add(c);
            return c;
        }
        try
        {
            // A room on server 0 with members on the others, a room on server 1 with a member on server 2,
            // and on server 0 a client outside any room.
            var maker = await Client(s[0]);
            var lost = await maker.Create(TestRoomClient.RoomOf(4, league: 3));
            var members = new[] { await Client(s[1]), await Client(s[2]) };
            foreach (var m in members) Assert.Equal(lost.Name, (await m.JoinRandom(4, "C0=3"))?.Name);
            var keeper = await Client(s[1]);
            var kept = await keeper.Create(TestRoomClient.RoomOf(2, league: 4));
            var racer = await Client(s[2]);
            Assert.Equal(kept.Name, (await racer.JoinRandom(2, "C0=4"))?.Name);
            var idle = await Client(s[0]);
            await maker.Until(x => x.RoomNow()?.Members.Count == 3, "the room's three members");

            // Frozen for 30 s.
            s[0].Freeze();
            var sinceFreeze = Stopwatch.StartNew();
            try
            {
                foreach (var m in members)
                {
                    await m.Until(x => x.LostRoomsNow().Contains(lost.Name), "the lost room on a survivor's member");
                    output.WriteLine($"frozen server 0: its room told lost on a survivor {sinceFreeze.Elapsed.TotalSeconds:0.00} s after the stop");
                    Assert.True(sinceFreeze.Elapsed < ToldWithin, $"told of the lost room {sinceFreeze.Elapsed.TotalSeconds:0.0} s after the stop");
                    Assert.Null(m.RoomNow());
                }
                foreach (var c in new[] { maker, idle })
                {
                    await c.Until(x => x.Closed, "the frozen server's client to notice");
                    output.WriteLine($"frozen server 0: a client of its own noticed {sinceFreeze.Elapsed.TotalSeconds:0.00} s after the stop");
                    Assert.True(sinceFreeze.Elapsed < NoticedWithin, $"noticed {sinceFreeze.Elapsed.TotalSeconds:0.0} s after the stop");
                    Assert.IsType<TimeoutException>(c.CloseError);
                }

                // The survivors go on: the room living there races, and a new room is made and joined.
                await Race(keeper, racer, 1);
                await NewRoomOn(s[1], s[2], clients, league: 5);
                while (sinceFreeze.Elapsed < Stop) await Task.Delay(100);
                await Race(keeper, racer, 2);
            }
            finally
            {
                s[0].Thaw();
            }
            await Ends(s[0], "server 0");

            // Server 1 frozen until it is declared dead, then let go at once: its clients, still waiting
            // on it, hear from it that it ends before their own timeout runs out.
            var patient = await Client(s[1], gameLike: false);
            s[1].Freeze();
            sinceFreeze.Restart();
            try
            {
                await racer.Until(x => x.LostRoomsNow().Contains(kept.Name), "the room of server 1 lost on its member of server 2");
                output.WriteLine($"frozen server 1: its room told lost {sinceFreeze.Elapsed.TotalSeconds:0.00} s after the stop");
            }
            finally
            {
                s[1].Thaw();
            }
            var sinceThaw = Stopwatch.StartNew();
            foreach (var c in new[] { keeper, patient })
            {
                await c.Until(x => x.Closed, "the close of a client of server 1");
                output.WriteLine($"frozen server 1: a client closed by it {sinceThaw.Elapsed.TotalSeconds:0.00} s after it went on");
                Assert.Equal(DisconnectCauses.DisconnectByServerLogic, c.ClosedCause);
                Assert.False(c.CloseError is TimeoutException, "the client timed out before the server closed it");
            }
            await Ends(s[1], "server 1");
            await NewRoomOn(s[2], s[2], clients, league: 6);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    /// <summary>Each of the two writes its score and sees the other's.</summary>
    static async Task Race(TestRoomClient a, TestRoomClient b, int round)
    {
        await a.SetPlayer(a.Actor, "score", PropValue.Of(100 * round + a.Actor));
        await b.SetPlayer(b.Actor, "score", PropValue.Of(100 * round + b.Actor));
        foreach (var c in new[] { a, b })
            await c.Until(x => x.RoomNow()!.Members.All(m => m.Props.TryGetValue("score", out var v) && v.I == 100 * round + m.Actor), "the scores of round " + round);
    }

    /// <summary>A new room made on one server and joined on the other, tried again until it is (at most <see cref="TestRoomClient.Wait"/>).</summary>
    static async Task NewRoomOn(ServerProcess makerServer, ServerProcess joinerServer, List<TestRoomClient> clients, int league)
    {
        var maker = await TestRoomClient.Connect(makerServer);
        clients.Add(maker);
        var joiner = await TestRoomClient.Connect(joinerServer);
        clients.Add(joiner);
        var w = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                var room = await maker.Create(TestRoomClient.RoomOf(2, league));
                if ((await joiner.JoinRandom(2, $"C0={league}"))?.Name == room.Name) break;
                await maker.Leave();
            }
            catch (Exception) when (w.Elapsed < TestRoomClient.Wait)
            {
                if (maker.RoomNow() != null) try { await maker.Leave(); } catch (Exception) { }
            }
            if (w.Elapsed > TestRoomClient.Wait) throw new TimeoutException($"no new room of league {league} made and joined");
            await Task.Delay(200);
        }
        await maker.Leave();
        await joiner.Leave();
    }

    async Task Ends(ServerProcess server, string name)
    {
        var w = Stopwatch.StartNew();
        while (!server.HasExited && w.Elapsed < EndsWithin) await Task.Delay(50);
        Assert.True(server.HasExited, $"{name} went on after it was declared dead:\n{server.Output}");
        output.WriteLine($"{name} ended {w.Elapsed.TotalSeconds:0.00} s after it went on, exit code {server.ExitCode}");
        Assert.NotEqual(0, server.ExitCode);
    }
}
