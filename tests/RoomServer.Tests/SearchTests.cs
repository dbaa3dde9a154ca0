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
