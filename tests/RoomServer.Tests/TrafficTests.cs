using System.Text.Json;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>The server's own count of what it carried, each way, as its "traffic" line reports it.</summary>
public sealed class TrafficTests : IClassFixture<OneServer>
{
    readonly ServerProcess server;

    public TrafficTests(OneServer host) => server = host.Server;

    [Fact]
    public async Task Counts_each_request_each_notice_and_answer_and_the_bytes_both_ways()
    {
        await using var master = await TestRoomClient.Connect(server);
        await using var member = await TestRoomClient.Connect(server);
        await master.Create(TestRoomClient.RoomOf(2, league: 7));
        Assert.NotNull(await member.JoinRandom(2, "C0=7"));
        await master.Until(c => c.RoomNow()!.Members.Count == 2, "the member");
        await member.Until(c => c.RoomNow()!.Members.Count == 2, "the member's own join");

        var before = server.Traffic();
        Assert.True(before.Open >= 2, $"{before.Open} connections open");
        Assert.Equal(1, before.Rooms);
        const int Scores = 5, Beats = 3, Clocks = 4;
        for (int i = 1; i <= Scores; i++) await master.SetPlayer(master.Actor, "score", PropValue.Of(100 * i));
        for (int i = 1; i <= Beats; i++) await master.SetRoom("mt", PropValue.Of(i + 0.5));
        for (int i = 0; i < Clocks; i++) await member.ServerTime();
        await member.Until(c => c.RoomNow()!.Props["mt"].R == Beats + 0.5, "the last heartbeat");
        await master.Until(c => c.RoomNow()!.Props["mt"].R == Beats + 0.5, "the last heartbeat");
        var d = server.Traffic(collect: true) - before;

        Assert.Equal(Scores, d["in.SetPlayerProperties"]);
        Assert.Equal(Beats, d["in.SetRoomProperties"]);
        Assert.Equal(Clocks, d["in.GetServerTime"]);
        Assert.Equal(Scores + Beats + Clocks, d.MessagesIn);
        // Each change reaches both members; each request is answered once.
        Assert.Equal(2 * (Scores + Beats), d["out.Notice"]);
        Assert.Equal(Scores + Beats + Clocks, d["out.Answer"]);
        Assert.Equal(2 * (Scores + Beats) + Scores + Beats + Clocks, d.MessagesOut);
        Assert.Equal(0, d["tcp"]);

        // On the wire each request is at least its JSON arguments, and a frame carries little more than
        // its JSON: a masked WebSocket header of 6 to 8 bytes and the invocation's envelope.
        int scoreArgs = JsonSerializer.Serialize(new Dictionary<string, PropValue> { ["score"] = PropValue.Of(500) }, JsonSerializerOptions.Web).Length;
        Assert.InRange(d.BytesIn, (long)(Scores + Beats + Clocks) * 40, (long)(Scores + Beats + Clocks) * 200);
        Assert.True(d.BytesIn > Scores * scoreArgs, $"{d.BytesIn} bytes in");
        // Every notice names its room (32 hexadecimal digits) and carries the change.
        Assert.InRange(d.BytesOut, 2L * (Scores + Beats) * 32, 2L * (Scores + Beats) * 400 + (Scores + Beats + Clocks) * 120L);
        Assert.True(d.Heap > 0);
        // The collection asked for is counted, with its pause.
        Assert.True(d.Collections >= 1, $"{d.Collections} collections");
        Assert.True(d.PauseMicroseconds > 0, $"{d.PauseMicroseconds} µs paused");
    }

    [Fact]
    public async Task Counts_the_connections_on_the_wire_and_their_negotiation()
    {
        var before = server.Traffic();
        await using (var client = await TestRoomClient.Connect(server))
        {
            var d = server.Traffic() - before;
            // The negotiation and the socket: two connections, and bytes both ways before any request.
            Assert.Equal(2, d["tcp"]);
            Assert.True(d.BytesIn > 100 && d.BytesOut > 100, $"{d.BytesIn} in, {d.BytesOut} out");
            Assert.Equal(0, d["in.SetPlayerProperties"]);
        }
    }
}
