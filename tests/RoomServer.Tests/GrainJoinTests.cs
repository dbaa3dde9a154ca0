using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>
/// A join that reaches a room's grain whatever the lobby holds (as one whose listing trails the room
/// does): the grain itself takes a room with a free seat and refuses a full one.
/// </summary>
public class GrainJoinTests(OneServer host) : IClassFixture<OneServer>
{
    [Theory]
    // the room's size, its members, whether a join sent straight at its grain is taken
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(4, 3, true)]
    [InlineData(4, 4, false)]
    [InlineData(8, 8, false)]
    public async Task A_join_sent_straight_at_a_room_s_grain_is_refused_once_the_room_is_full(int size, int members, bool taken)
    {
        // A league of each case's own: no other case's rooms are found.
        int league = 10 * size + members;
        string filter = "C0=" + league;
        var clients = new List<TestRoomClient>();
        await using var grains = await GrainClient.Connect(host.Server);
        try
        {
            var maker = await TestRoomClient.Connect(host.Server);
            clients.Add(maker);
            string room = (await maker.Create(TestRoomClient.RoomOf(size, league))).Name;
            for (int i = 1; i < members; i++)
            {
                var joiner = await TestRoomClient.Connect(host.Server);
                clients.Add(joiner);
                Assert.Equal(room, (await joiner.JoinRandom(size, filter))?.Name);
            }
            await maker.Until(c => c.RoomNow()!.Members.Count == members, "the room's members");

            var grain = grains.Cluster.GetGrain<IRoomGrain>(room);
            var sink = grains.NewSink();
            string connection = "straight-" + Guid.NewGuid().ToString("N");
            var request = new JoinRandomRequest { MaxPlayers = size, Filter = filter, PlayerProps = new() { ["name"] = PropValue.Of("straight") } };
            var reply = await grain.Join(connection, request, new[] { new FilterTerm { Key = "C0", Value = league } }, sink.Reference, "straight");

            Assert.Null(reply.Refusal);
            if (taken)
            {
                Assert.Equal(members + 1, reply.Room!.Members.Count);
                await maker.Until(c => c.RoomNow()!.Members.Count == members + 1, "the straight joiner on the maker");
                await grain.Leave(connection);
                return;
            }
            Assert.Null(reply.Room);
            Assert.Null(await grain.GetSnapshot(connection));
            Assert.Equal(size, (await host.Server.Status()).Rooms.Single(r => r.Name == room).Players);
            Assert.Equal(size, maker.RoomNow()!.Members.Count);
            Assert.Empty(sink.Notices);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
