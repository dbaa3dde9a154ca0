using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>Many joiners at once against as many free seats: every one of them is seated.</summary>
public class BurstSeatingTests
{
    const int Rooms = 200, Size = 4, Joiners = 600, InFlight = 200;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Six_hundred_joiners_two_hundred_at_a_time_fill_the_six_hundred_free_seats_of_two_hundred_rooms(int servers)
    {
        using var cluster = new RedisCluster(servers);
        var clients = new List<TestRoomClient>();
        try
        {
            async Task<List<TestRoomClient>> Connect(int count, int offset)
            {
                var made = await Task.WhenAll(Enumerable.Range(0, count).Select(i => TestRoomClient.Connect(cluster.Servers[(i + offset) % servers])));
                lock (clients) clients.AddRange(made);
                return made.ToList();
            }
            var makers = await Connect(Rooms, 0);
            var rooms = new HashSet<string>();
            // Made one after another, so the oldest-first order is the order of making.
            foreach (var m in makers) rooms.Add((await m.Create(TestRoomClient.RoomOf(Size, league: 4))).Name);
            var joiners = await Connect(Joiners, 1);

            using var gate = new SemaphoreSlim(InFlight);
            var seated = await Task.WhenAll(joiners.Select(async j =>
            {
                await gate.WaitAsync();
                try { return (await j.JoinRandom(Size, "C0=4"))?.Name; }
                finally { gate.Release(); }
            }));

            Assert.Equal(0, seated.Count(s => s == null));
            Assert.All(seated, s => Assert.Contains(s!, rooms));
            // Every room is full, and no room took more than its size.
            Assert.All(seated.GroupBy(s => s), g => Assert.Equal(Size - 1, g.Count()));
            foreach (var m in makers) await m.Until(x => x.RoomNow()!.Members.Count == Size, "a full room on its maker");
            Assert.All(clients, c => Assert.Empty(c.Faults));
            // Nothing is left to find.
            var late = (await Connect(1, 0))[0];
            Assert.Null(await late.JoinRandom(Size, "C0=4"));
        }
        finally
        {
            await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        }
    }
}
