using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>One room whose members are connected to two different servers of one cluster.</summary>
public class ClusterRoomTests(TwoServers servers) : IClassFixture<TwoServers>
{
    [Fact]
    public async Task Notices_reach_both_members_and_the_writer_in_one_order()
    {
        await using var a = await TestRoomClient.Connect(servers.First);
        await using var b = await TestRoomClient.Connect(servers.Second);
        var room = await a.Create(TestRoomClient.RoomOf(4, league: 3));
        var joined = await b.JoinRandom(4, "C0=3");
        Assert.NotNull(joined);
        Assert.Equal(room.Name, joined!.Name);
        Assert.Equal(new[] { 1, 2 }, joined.Members.Select(m => m.Actor));
        long joinedAt = joined.Seq;
        await a.Until(c => c.RoomNow()!.Members.Count == 2, "the joiner on the other server");

        // Both write at once, from both servers: the master the room, each its own score.
        const int writes = 40;
        var fromA = Task.Run(async () =>
        {
            for (int i = 0; i < writes; i++)
            {
                await a.SetRoom("st", PropValue.Of(i + 0.5));
                await a.SetPlayer(a.Actor, "score", PropValue.Of(i));
            }
        });
        var fromB = Task.Run(async () =>
        {
            for (int i = 0; i < writes; i++) await b.SetPlayer(b.Actor, "score", PropValue.Of(1000 + i));
        });
        await Task.WhenAll(fromA, fromB);
        long last = joinedAt + 3 * writes;
        await a.Until(c => c.RoomNow()!.Seq == last, "every notice on the first member");
        await b.Until(c => c.RoomNow()!.Seq == last, "every notice on the second member");

        Assert.Empty(a.Faults);
        Assert.Empty(b.Faults);
        // Each member got the notices in number order (or, after a missing one, the whole room again),
        // and a number means the same change on both: both end with the same room.
        Dictionary<long, string> Trace(TestRoomClient c) => c.NoticesNow().Where(n => n.Seq > joinedAt)
            .ToDictionary(n => n.Seq, n => $"{n.Kind} {n.Actor} {string.Join(",", n.Props!.Select(p => p.Key + "=" + p.Value))}");
        var ta = Trace(a);
        var tb = Trace(b);
        foreach (var (seq, change) in ta)
            if (tb.TryGetValue(seq, out var other)) Assert.Equal(change, other);
        Assert.Equal(Describe(a.RoomNow()!), Describe(b.RoomNow()!));
        // Values keep their types: a real stays a real, a whole number a whole number.
        Assert.Equal(PropType.Real, a.RoomNow()!.Props["st"].Type);
        Assert.Equal(PropValue.Of(writes - 0.5), b.RoomNow()!.Props["st"]);
        Assert.Equal(PropValue.Of(1000 + writes - 1), a.RoomNow()!.Members.Single(m => m.Actor == b.Actor).Props["score"]);
        Assert.Equal(PropType.Real, b.RoomNow()!.Props["mt"].Type);
        await a.Leave();
        await b.Leave();
    }

    [Fact]
    public async Task The_master_role_is_handed_over_across_servers_and_the_room_goes_when_both_leave()
    {
        await using var a = await TestRoomClient.Connect(servers.First);
        await using var b = await TestRoomClient.Connect(servers.Second);
        await using var late = await TestRoomClient.Connect(servers.Second);
        await a.Create(TestRoomClient.RoomOf(2, league: 6));
        Assert.NotNull(await b.JoinRandom(2, "C0=6"));
        Assert.Equal(a.Actor, b.RoomNow()!.MasterActor);

        await a.Hub.InvokeAsync(RoomHubNames.SetMasterClient, b.Actor);
        await a.Until(c => c.RoomNow()!.MasterActor == c.RoomNow()!.Members[1].Actor, "the hand-over on the old master");
        await b.Until(c => c.RoomNow()!.MasterActor == c.Actor, "the hand-over on the new master");
        // The new master writes the room; the old one no longer may.
        await b.SetRoom("levelNum", PropValue.Of(16));
        await Assert.ThrowsAnyAsync<Exception>(() => a.SetRoom("levelNum", PropValue.Of(7)));
        await a.Until(c => c.RoomNow()!.Props.TryGetValue("levelNum", out var v) && v.I == 16, "the new master's write");

        // The old master opens the room again for nobody: only the master reopens, but anyone closes.
        await a.Hub.InvokeAsync(RoomHubNames.SetRoomOpen, false);
        await Assert.ThrowsAnyAsync<Exception>(() => a.Hub.InvokeAsync(RoomHubNames.SetRoomOpen, true));
        await b.Hub.InvokeAsync(RoomHubNames.SetRoomOpen, true);

        await a.Leave();
        await b.Until(c => c.RoomNow()!.Members.Count == 1, "the leave");
        await b.Leave();
        // Nothing is left to join, on either server.
        Assert.Null(await late.JoinRandom(2, "C0=6"));
    }

    [Fact]
    public async Task A_leave_that_leaves_one_racer_makes_it_master_before_the_notice()
    {
        await using var a = await TestRoomClient.Connect(servers.Second);
        await using var b = await TestRoomClient.Connect(servers.First);
        await a.Create(TestRoomClient.RoomOf(2, league: 7));
        Assert.NotNull(await b.JoinRandom(2, "C0=7"));
        await a.Until(c => c.RoomNow()!.Members.Count == 2, "the joiner");
        await a.Leave();
        await b.Until(c => c.NoticesNow().Any(n => n.Kind == NoticeKind.PlayerLeft), "the leave notice");
        var left = b.NoticesNow().Single(n => n.Kind == NoticeKind.PlayerLeft);
        Assert.Equal(b.Actor, left.MasterActor);
        // It may write "st" and close the room at once.
        await b.SetRoom("st", PropValue.Of(1.0));
        await b.Hub.InvokeAsync(RoomHubNames.SetRoomOpen, false);
        await b.Leave();
    }

    [Fact]
    public async Task A_member_whose_connection_ends_leaves_the_room_and_its_master_role_passes_on()
    {
        var a = await TestRoomClient.Connect(servers.First);
        await using var b = await TestRoomClient.Connect(servers.Second);
        await using var late = await TestRoomClient.Connect(servers.First);
        await a.Create(TestRoomClient.RoomOf(2, league: 2));
        Assert.NotNull(await b.JoinRandom(2, "C0=2"));
        await a.DisposeAsync();
        await b.Until(c => c.RoomNow()!.Members.Count == 1 && c.RoomNow()!.MasterActor == c.Actor, "the leave of the closed connection");
        // The room has a place again for the next search.
        Assert.NotNull(await late.JoinRandom(2, "C0=2"));
        await b.Leave();
        await late.Leave();
    }

    [Fact]
    public async Task A_take_over_is_refused_under_the_take_over_age_and_granted_at_it()
    {
        await using var a = await TestRoomClient.Connect(servers.First);
        await using var b = await TestRoomClient.Connect(servers.Second);
        await using var c3 = await TestRoomClient.Connect(servers.Second);
        await a.Create(TestRoomClient.RoomOf(4, league: 8));
        Assert.NotNull(await b.JoinRandom(4, "C0=8"));
        Assert.NotNull(await c3.JoinRandom(4, "C0=8"));

        // The heartbeat 1 s old: too young for the next player, however long the claim takes to arrive
        // on a loaded machine (the boundary itself is the rules' table's).
        await a.SetRoom("mt", PropValue.Of(await a.ServerTime() - 1.0));
        var young = await Assert.ThrowsAnyAsync<Exception>(() => b.Hub.InvokeAsync(RoomHubNames.SetMasterClient, b.Actor));
        Assert.Contains("heartbeat", young.Message);
        // 2 s old: the player after the master takes over; the one after him may not.
        await a.SetRoom("mt", PropValue.Of(await a.ServerTime() - 2.0));
        await Assert.ThrowsAnyAsync<Exception>(() => c3.Hub.InvokeAsync(RoomHubNames.SetMasterClient, c3.Actor));
        await b.Hub.InvokeAsync(RoomHubNames.SetMasterClient, b.Actor);
        // The claim holds for the writes that follow it on the same connection.
        await b.SetRoom("st", PropValue.Of(5.0));
        await c3.Until(c => c.RoomNow()!.MasterActor == b.Actor && c.RoomNow()!.Props.ContainsKey("st"), "the take-over");
        await a.Leave();
        await b.Leave();
        await c3.Leave();
    }

    [Fact]
    public async Task A_member_the_master_sends_away_is_disconnected_by_the_server()
    {
        await using var a = await TestRoomClient.Connect(servers.First);
        await using var b = await TestRoomClient.Connect(servers.Second);
        await using var c3 = await TestRoomClient.Connect(servers.First);
        await a.Create(TestRoomClient.RoomOf(4, league: 1));
        Assert.NotNull(await b.JoinRandom(4, "C0=1"));
        Assert.NotNull(await c3.JoinRandom(4, "C0=1"));
        await a.Hub.InvokeAsync(RoomHubNames.CloseConnection, b.Actor);
        await b.Until(x => x.Closed && x.ClosedCause == DisconnectCauses.DisconnectByServerLogic, "the kicked member's disconnect");
        await c3.Until(x => x.RoomNow()!.Members.Count == 2, "the kicked member's leave");
        Assert.DoesNotContain(c3.RoomNow()!.Members, m => m.Actor == 2);
        await a.Leave();
        await c3.Leave();
    }

    [Fact]
    public async Task Members_on_either_server_read_the_server_time_alike()
    {
        await using var a = await TestRoomClient.Connect(servers.First);
        await using var b = await TestRoomClient.Connect(servers.Second);
        // Each reading is taken against the local clock halfway through its round trip.
        async Task<(double offset, double trip)> Offset(TestRoomClient c)
        {
            var best = (offset: 0.0, trip: double.MaxValue);
            for (int i = 0; i < 10; i++)
            {
                var w = Stopwatch.StartNew();
                double sent = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                double server = await c.ServerTime();
                double trip = w.Elapsed.TotalSeconds;
                if (trip < best.trip) best = (server - (sent + trip / 2), trip);
            }
            return best;
        }
        var (offA, tripA) = await Offset(a);
        var (offB, tripB) = await Offset(b);
        Assert.True(Math.Abs(offA - offB) < 0.005 + (tripA + tripB) / 2, $"server times differ by {Math.Abs(offA - offB) * 1000:0.0} ms");
        // It counts seconds since 1970 in UTC.
        Assert.InRange(await a.ServerTime() - (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds, -1, 1);
    }

    static string Describe(RoomSnapshot s) =>
        $"{s.Seq} master {s.MasterActor} room {string.Join(",", s.Props.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))} "
        + string.Join(" ", s.Members.Select(m => m.Actor + ":" + string.Join(",", m.Props.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))));
}
