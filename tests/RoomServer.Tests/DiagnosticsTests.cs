/*
 * Runs clients against real server processes and checks their state from two sides: the status
 * report each server gives, and the room state and notices each client receives. StatusUntil polls
 * the report until a condition holds and is shared by both test classes; Room picks one room out
 * of a report by name. The tests of a class share its servers, so each test in the first class
 * uses its own league value, which keeps a random join from landing in another test's room. Server
 * changes reach clients and reports with a delay, so most checks wait for a state rather than read
 * it once.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// What a server holds, read from its diagnostics page, and members whose connections break without
/// a goodbye (as a killed phone's do): they leave at once, their master role passes on, and the room
/// goes with its last member.
/// </summary>
public class DiagnosticsTests(OneServer host) : IClassFixture<OneServer>
{
    ServerProcess Server => host.Server;

    /// <summary>Reads the server until the condition holds (at most <see cref="TestRoomClient.Wait"/>); the last report.</summary>
    internal static async Task<ServerStatus> StatusUntil(ServerProcess server, Func<ServerStatus, bool> condition, string what)
    {
        // The condition is tested before the clock, so a report that meets it counts even if it
        // arrives after the limit. The last report goes into the exception to show what the server
        // still held.
        var w = Stopwatch.StartNew();
        while (true)
        {
            var s = await server.Status();
            if (condition(s)) return s;
            if (w.Elapsed > TestRoomClient.Wait) throw new TimeoutException($"waited in vain for {what}; the server holds {s}");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Null means the server does not hold the room. SingleOrDefault throws if a report lists the
    /// name twice, so each lookup also checks that it is unique.
    /// </summary>
    static RoomStatus? Room(ServerStatus s, string name) => s.Rooms.SingleOrDefault(r => r.Name == name);

    [Fact]
    public async Task The_page_shows_each_room_with_its_members_master_and_properties_until_its_last_member_leaves()
    {
        await using var a = await TestRoomClient.Connect(Server);
        await using var b = await TestRoomClient.Connect(Server);
        var created = await a.Create(TestRoomClient.RoomOf(4, league: 5));
        await a.SetRoom("st", PropValue.Of(12.5));
        Assert.NotNull(await b.JoinRandom(4, "C0=5"));
        // Both facts must hold in the same report, because the checks below read that one report
        // and not a fresh one.
        var s = await StatusUntil(Server, x => Room(x, created.Name) is { Players: 2 } r && r.Number("st") == 12.5, "the room of two with its start");
        var room = Room(s, created.Name)!;
        Assert.Equal((4, a.Actor, true, true), (room.Size, room.Master, room.Open, room.Visible));
        Assert.Equal(5, room.Number("C0"));
        // Lower bounds only: the server is shared with the other tests of the class, so an exact
        // count could include theirs.
        Assert.True(s.Connections >= 2, s.ToString());
        Assert.True(s.ClusterRooms >= 1, s.ToString());

        // The second member closes the room while the first is still master; the wait below then
        // needs the closed state to outlast the change of master.
        await b.Hub.InvokeAsync(RoomHubNames.SetRoomOpen, false);
        await a.Leave();
        s = await StatusUntil(Server, x => Room(x, created.Name) is { Players: 1, Open: false } r && r.Master == b.Actor, "the leave and the closed room");
        await b.Leave();
        await StatusUntil(Server, x => Room(x, created.Name) == null, "the room's end");
    }

    [Fact]
    public async Task A_master_cut_off_without_a_goodbye_leaves_at_once_the_next_member_is_master_and_the_room_goes_with_the_last()
    {
        var master = await TestRoomClient.Connect(Server, droppable: true);
        var second = await TestRoomClient.Connect(Server, droppable: true);
        await using var third = await TestRoomClient.Connect(Server);
        try
        {
            var created = await master.Create(TestRoomClient.RoomOf(4, league: 4));
            Assert.NotNull(await second.JoinRandom(4, "C0=4"));
            Assert.NotNull(await third.JoinRandom(4, "C0=4"));
            // Starts from a known three members, so the count of two awaited below can only come
            // from the drop.
            await third.Until(c => c.RoomNow()!.Members.Count == 3, "three members");

            int masterActor = master.Actor;
            var w = Stopwatch.StartNew();
            master.Drop();
            // The next member in order is master as soon as the leave is known, well before any take-over age.
            await third.Until(c => c.RoomNow() is { } r && r.Members.Count == 2 && r.MasterActor == second.Actor, "the dropped master's leave");
            Assert.True(w.Elapsed < TimeSpan.FromSeconds(2), $"the leave took {w.Elapsed.TotalSeconds:0.00} s");
            // Single also fails on a repeated notice: one drop must be told to the remaining
            // member exactly once.
            var left = third.NoticesNow().Single(n => n.Kind == NoticeKind.PlayerLeft);
            Assert.Equal((masterActor, second.Actor), (left.Actor, left.MasterActor));
            // The new master may write the room at once.
            await second.SetRoom("g_start", PropValue.Of(99.0));

            second.Drop();
            await third.Until(c => c.RoomNow() is { Members.Count: 1 } r && r.MasterActor == c.Actor, "the second drop");
            await StatusUntil(Server, x => Room(x, created.Name) is { Players: 1 }, "one member left");
            await third.Leave();
            var s = await StatusUntil(Server, x => Room(x, created.Name) == null, "the room's end");
            Assert.DoesNotContain(s.Rooms, r => r.Name == created.Name);
        }
        finally
        {
            await master.DisposeAsync();
            await second.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_room_whose_members_are_all_cut_off_ends_and_no_search_finds_it()
    {
        var a = await TestRoomClient.Connect(Server, droppable: true);
        var b = await TestRoomClient.Connect(Server, droppable: true);
        await using var late = await TestRoomClient.Connect(Server);
        try
        {
            // Two members in a room of eight leave six free seats, so the empty search at the end
            // cannot be explained by a full room.
            var created = await a.Create(TestRoomClient.RoomOf(8, league: 9));
            Assert.NotNull(await b.JoinRandom(8, "C0=9"));
            a.Drop();
            b.Drop();
            await StatusUntil(Server, x => Room(x, created.Name) == null, "the room's end");
            // Searched once without a retry, so the room must be unfindable as soon as the report
            // no longer shows it.
            Assert.Null(await late.JoinRandom(8, "C0=9"));
        }
        finally
        {
            await a.DisposeAsync();
            await b.DisposeAsync();
        }
    }
}

/// <summary>The diagnostics of a cluster: a room lives on one process, both list it, neither holds it after its members go.</summary>
public class ClusterDiagnosticsTests(TwoServers servers) : IClassFixture<TwoServers>
{
    [Fact]
    public async Task A_room_across_two_servers_is_held_once_listed_by_both_and_gone_from_both_when_its_members_are_cut_off()
    {
        var a = await TestRoomClient.Connect(servers.First, droppable: true);
        var b = await TestRoomClient.Connect(servers.Second, droppable: true);
        try
        {
            var created = await a.Create(TestRoomClient.RoomOf(2, league: 0));
            Assert.NotNull(await b.JoinRandom(2, "C0=0"));
            // Each server's report is read only once below, so the join across servers has to be
            // complete first.
            await a.Until(c => c.RoomNow()!.Members.Count == 2, "the joiner from the other server");
            var first = await servers.First.Status();
            var second = await servers.Second.Status();
            // The two reports are counted together: 1 means one process holds the room, 2 would
            // mean that both do. The holder must count both players, though one is connected to
            // the other server.
            Assert.Equal(1, first.Rooms.Concat(second.Rooms).Count(r => r.Name == created.Name));
            Assert.Equal(2, first.Rooms.Concat(second.Rooms).Single(r => r.Name == created.Name).Players);
            // The server that does not hold the room must count it too, which is why both are
            // checked.
            Assert.True(first.ClusterRooms >= 1 && second.ClusterRooms >= 1, $"{first}\n{second}");

            // The master on the first server goes: the member on the second is master at once.
            a.Drop();
            await b.Until(c => c.RoomNow() is { Members.Count: 1 } r && r.MasterActor == c.Actor, "the dropped master's leave across the cluster");
            b.Drop();
            foreach (var s in new[] { servers.First, servers.Second })
                await DiagnosticsTests.StatusUntil(s, x => !x.Rooms.Any(r => r.Name == created.Name), "the room's end on " + s.Url);
        }
        finally
        {
            await a.DisposeAsync();
            await b.DisposeAsync();
        }
    }
}
