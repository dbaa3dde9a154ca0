using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>Random join: which rooms a filtered search of one size may find, oldest first.</summary>
public class SearchTests(OneServer host) : IClassFixture<OneServer>
{
    [Fact]
    public async Task A_search_finds_only_open_visible_rooms_of_its_size_and_leagues_with_room_oldest_first()
    {
        var clients = new List<TestRoomClient>();
        async Task<TestRoomClient> Client()
        {
            var c = await TestRoomClient.Connect(host.Server);
            clients.Add(c);
            return c;
        }
        try
        {
            async Task<string> Room(int size, int league, Func<TestRoomClient, Task>? then = null)
            {
                var c = await Client();
                var s = await c.Create(TestRoomClient.RoomOf(size, league));
                if (then != null) await then(c);
                return s.Name;
            }
            var closed = await Room(4, 4, c => c.Hub.InvokeAsync(RoomHubNames.SetRoomOpen, false));
            var hidden = await Room(4, 3, c => c.Hub.InvokeAsync(RoomHubNames.SetRoomVisible, false));
            var small = await Room(2, 3);
            var large = await Room(8, 4);
            var otherLeague = await Room(4, 5);
            var full = await Room(4, 4);
            for (int i = 0; i < 3; i++) Assert.Equal(full, (await (await Client()).JoinRandom(4, "C0=4"))!.Name);
            var oldest = await Room(4, 3);
            var newer = await Room(4, 4);

            // Each search takes the oldest room that still has room: three join the first, three the second.
            var found = new List<string?>();
            for (int i = 0; i < 7; i++) found.Add((await (await Client()).JoinRandom(4, "C0=3 OR C0=4"))?.Name);
            Assert.Equal(new[] { oldest, oldest, oldest, newer, newer, newer, null }, found);
            Assert.DoesNotContain(closed, found);
            Assert.DoesNotContain(hidden, found);
            Assert.DoesNotContain(small, found);
            Assert.DoesNotContain(large, found);
            Assert.DoesNotContain(otherLeague, found);

            // The first search of the chain finds rooms of any league once the master marks them searchable.
            var marked = await Client();
            var markedRoom = await marked.Create(TestRoomClient.RoomOf(2, league: 8));
            Assert.Null(await (await Client()).JoinRandom(2, "C1=1"));
            await marked.SetRoom("C1", PropValue.Of(1));
            Assert.Equal(markedRoom.Name, (await (await Client()).JoinRandom(2, "C1=1"))!.Name);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}

/// <summary>Racers of different game versions never meet: a room keeps its creator's version, a search finds only its own.</summary>
public class VersionTests(OneServer host) : IClassFixture<OneServer>
{
    [Fact]
    public async Task Racers_of_two_game_versions_never_share_a_room_and_a_racer_naming_none_plays_version_1()
    {
        var clients = new List<TestRoomClient>();
        async Task<TestRoomClient> Client()
        {
            var c = await TestRoomClient.Connect(host.Server);
            clients.Add(c);
            return c;
        }
        try
        {
            // League 6 and size 8: no other test's rooms.
            var none = (await (await Client()).Create(TestRoomClient.RoomOf(8, 6))).Name;
            var two = (await (await Client()).Create(TestRoomClient.RoomOf(8, 6, version: "2"))).Name;
            var one = (await (await Client()).Create(TestRoomClient.RoomOf(8, 6, version: "1"))).Name;

            var found = new List<string?>();
            foreach (var version in new[] { "2", "1", null, "2", "3" })
                found.Add((await (await Client()).JoinRandom(8, "C0=6", version: version))?.Name);
            // Oldest first within a version; a room or a search naming none is version 1; a version nobody plays finds nothing.
            Assert.Equal(new[] { two, none, none, two, null }, found);

            // The rooms hold what their version let in: the creator and the joiners of its version.
            var players = (await host.Server.Status()).Rooms.ToDictionary(r => r.Name, r => r.Players);
            Assert.Equal((3, 3, 1), (players[none], players[two], players[one]));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_game_version_longer_than_a_name_is_refused()
    {
        await using var c = await TestRoomClient.Connect(host.Server);
        var e = await Assert.ThrowsAsync<Microsoft.AspNetCore.SignalR.HubException>(() => c.Create(TestRoomClient.RoomOf(2, 0, version: new string('9', 40))));
        Assert.Contains("game version longer than 32", e.Message);
        e = await Assert.ThrowsAsync<Microsoft.AspNetCore.SignalR.HubException>(() => c.JoinRandom(2, "C0=0", version: new string('9', 40)));
        Assert.Contains("game version longer than 32", e.Message);
    }
}

/// <summary>A server that takes two users refuses the third with its own cause.</summary>
public class UserLimitTests : IDisposable
{
    readonly ServerProcess server = ServerProcess.Start(null, "--max-users", "2");

    [Fact]
    public async Task The_user_past_the_limit_is_refused_with_the_limit_cause_and_a_leaver_frees_a_place()
    {
        await using var a = await TestRoomClient.Connect(server);
        await using var b = await TestRoomClient.Connect(server);
        await using (var c = await TestRoomClient.Connect(server))
        {
            await c.Until(x => x.ClosedCause == DisconnectCauses.MaxCcuReached && x.Closed, "the refusal");
        }
        await a.DisposeAsync();
        await Task.Delay(200);
        await using var d = await TestRoomClient.Connect(server);
        Assert.NotNull(await d.Create(TestRoomClient.RoomOf(2, 0)));
        Assert.Null(d.ClosedCause);
    }

    public void Dispose() => server.Dispose();
}
