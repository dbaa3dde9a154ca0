/*
 * Checks that requests the server must refuse fail for the caller, are logged and leave the room
 * alone. One server, a room of two and an outsider are built once by the fixture and shared by the
 * whole class. A theory walks a table of named cases, sending each request straight over the
 * caller's hub connection, then has the master make one allowed write, whose sequence number shows
 * whether anything else got through. Two further tests cover the allowed side: a heartbeat
 * slightly ahead, and a member closing the room. Because the room outlives each test, a test must
 * leave the members, the master and the open state as it found them.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.RoomProtocol;
using StreetChase.RoomServer.Tests.Kit;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests;

/// <summary>A master, a member and an outsider on one server, and the requests the server refuses them.</summary>
public sealed class RefusalRoom : IAsyncLifetime
{
    public readonly OneServer Host = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the first test. Master creates
    /// the room and so may write its properties; Member only joins it, which is what the "by a
    /// member" cases depend on.
    /// </summary>
    public TestRoomClient Master = null!, Member = null!;
    /// <summary>Connected, in no room.</summary>
    public TestRoomClient Outsider = null!;

    /// <summary>
    /// The order matters: the room must exist before Member searches for it, and league 2 is what
    /// the filter C0=2 matches. With two members in a room of four there are places left, so the
    /// refusal of a search or a create by Member comes from already being in a room.
    /// </summary>
    public async Task InitializeAsync()
    {
        Master = await TestRoomClient.Connect(Host.Server);
        Member = await TestRoomClient.Connect(Host.Server);
        Outsider = await TestRoomClient.Connect(Host.Server);
        await Master.Create(TestRoomClient.RoomOf(4, league: 2));
        await Member.JoinRandom(4, "C0=2");
        // The tests take their baseline from Master's view. Without this wait the first one could
        // start from a snapshot with one member, and the join's own notice would then upset the
        // sequence check.
        await Master.Until(c => c.RoomNow()!.Members.Count == 2, "the member");
    }

    /// <summary>
    /// Clients go before the server, so that they close their connections while it is still
    /// running.
    /// </summary>
    public async Task DisposeAsync()
    {
        await Master.DisposeAsync();
        await Member.DisposeAsync();
        await Outsider.DisposeAsync();
        Host.Dispose();
    }
}

/// <summary>
/// xUnit hands the same fixture to each test and runs the tests of one class one after another.
/// Values such as SeedNum and mt therefore carry over, and a test compares with the state it met
/// rather than with a fresh room.
/// </summary>
public class RefusalTests(RefusalRoom room) : IClassFixture<RefusalRoom>
{
    static Dictionary<string, PropValue> Props(params (string key, PropValue value)[] kv) => kv.ToDictionary(p => p.key, p => p.value);

    /// <summary>
    /// Starts from a complete request and lets the case spoil one thing, so the refusal can only
    /// come from that change. Removing mt, for example, leaves four of the five required keys and
    /// gives the "exactly" refusal.
    /// </summary>
    static CreateRoomRequest Altered(Action<CreateRoomRequest> change)
    {
        var r = TestRoomClient.RoomOf(4, league: 1);
        change(r);
        return r;
    }

    static JoinRandomRequest Search(string filter, int size = 4) => new() { MaxPlayers = size, Filter = filter };

    /// <summary>Each case: who asks, and what.</summary>
    static readonly Dictionary<string, (string reason, Func<RefusalRoom, TestRoomClient> who, Func<RefusalRoom, HubConnection, Task> ask)> Cases = new()
    {
        ["another's property"] = ("its own properties", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetPlayerProperties, r.Master.Actor, Props(("score", PropValue.Of(9))))),
        ["room write by a member"] = ("only the master writes", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomProperties, Props(("st", PropValue.Of(3.0))))),
        ["the disconnect key by a member"] = ("only the master writes", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomProperties, Props(("dis", PropValue.Of(1))))),
        ["kick by a member"] = ("only the master sends", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.CloseConnection, r.Master.Actor)),
        ["kick of a non-member"] = ("not a member", r => r.Master, (r, h) => h.InvokeAsync(RoomHubNames.CloseConnection, 40)),
        ["reopen by a member"] = ("only the master opens", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomOpen, true)),
        ["hide by a member"] = ("only the master shows", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomVisible, false)),
        ["filter with AND"] = ("not KEY=INT", r => r.Outsider, (r, h) => h.InvokeAsync<RoomSnapshot?>(RoomHubNames.JoinRandomRoom, Search("C0=1 AND C1=1"))),
        ["filter on the room size"] = ("not a lobby key", r => r.Outsider, (r, h) => h.InvokeAsync<RoomSnapshot?>(RoomHubNames.JoinRandomRoom, Search("C4=2"))),
        ["filter value not a number"] = ("not KEY=INT", r => r.Outsider, (r, h) => h.InvokeAsync<RoomSnapshot?>(RoomHubNames.JoinRandomRoom, Search("C0=a"))),
        ["search while in a room"] = ("already in a room", r => r.Member, (r, h) => h.InvokeAsync<RoomSnapshot?>(RoomHubNames.JoinRandomRoom, Search("C0=2"))),
        ["room key of the wrong type"] = ("must be Real", r => r.Master, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomProperties, Props(("st", PropValue.Of(3))))),
        ["racer key of the wrong type"] = ("must be Int", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetPlayerProperties, r.Member.Actor, Props(("score", PropValue.Of("9"))))),
        ["unknown racer key"] = ("unknown key", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetPlayerProperties, r.Member.Actor, Props(("coins", PropValue.Of(9))))),
        ["unknown room key"] = ("unknown key", r => r.Master, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomProperties, Props(("C9", PropValue.Of(9))))),
        ["oversized name"] = ("longer than", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetPlayerProperties, r.Member.Actor, Props(("name", PropValue.Of(new string('x', 200)))))),
        ["a name without its text"] = ("no text for \"name\"", r => r.Member, (r, h) => h.InvokeAsync(RoomHubNames.SetPlayerProperties, r.Member.Actor, Props(("name", new PropValue { Type = PropType.Text })))),
        ["oversized message"] = ("more than 16 keys", r => r.Master, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomProperties, Enumerable.Range(0, 40).ToDictionary(i => "k" + i, i => PropValue.Of(i)))),
        ["create while in a room"] = ("already in a room", r => r.Member, (r, h) => h.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, TestRoomClient.RoomOf(4, league: 1))),
        ["room of an unknown size"] = ("room size 3", r => r.Outsider, (r, h) => h.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, TestRoomClient.RoomOf(3, league: 1))),
        ["room whose C4 is not its size"] = ("must equal the room size", r => r.Outsider, (r, h) => h.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, Altered(q => q.InitialProps["C4"] = PropValue.Of(2)))),
        ["room with a sixth key"] = ("exactly", r => r.Outsider, (r, h) => h.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, Altered(q => q.InitialProps["st"] = PropValue.Of(1.0)))),
        ["room without the heartbeat"] = ("exactly", r => r.Outsider, (r, h) => h.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, Altered(q => q.InitialProps.Remove("mt")))),
        ["room created with a heartbeat from the future"] = ("\"mt\" 1E+300 is more than 5 s past the server time", r => r.Outsider,
            (r, h) => h.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, Altered(q => q.InitialProps["mt"] = PropValue.Of(1e300)))),
        ["a heartbeat from the future"] = ("\"mt\" 1E+300 is more than 5 s past the server time", r => r.Master, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomProperties, Props(("mt", PropValue.Of(1e300))))),
        ["a heartbeat 6 s ahead"] = ("more than 5 s past the server time", r => r.Master,
            async (r, h) => await h.InvokeAsync(RoomHubNames.SetRoomProperties, Props(("mt", PropValue.Of(await r.Master.ServerTime() + 6))))),
        ["the room size changed"] = ("\"C4\" is the room size, fixed", r => r.Master, (r, h) => h.InvokeAsync(RoomHubNames.SetRoomProperties, Props(("C4", PropValue.Of(2))))),
        ["the room size written again"] = ("\"C4\" is the room size, fixed", r => r.Master,
            (r, h) => h.InvokeAsync(RoomHubNames.SetRoomProperties, Props(("C4", PropValue.Of(4)), ("mt", PropValue.Of(1.0))))),
    };

    /// <summary>
    /// Only the names are theory data. The cases hold delegates, which xUnit can't serialise, while
    /// a string lets each case be listed and run by itself; the test looks the rest up in Cases.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task Is_refused_logged_and_changes_nothing(string name)
    {
        var (reason, who, ask) = Cases[name];
        var caller = who(room);
        var before = room.Master.RoomNow()!;
        string logged = "from connection " + caller.ConnectionId;
        // One client is refused in several cases, so finding its connection id in the log proves
        // nothing. If the id already occurs twice, the wait below needs a third occurrence.
        int loggedBefore = Count(room.Host.Server.Output, logged);

        // Goes through the bare hub connection, so the server's own answer is what gets checked.
        // ThrowsAsync wants exactly HubException: a timeout or a lost connection doesn't pass as a
        // refusal.
        var e = await Assert.ThrowsAsync<HubException>(() => ask(room, caller.Hub));
        Assert.Contains("refused: ", e.Message);
        // The server's output is put in the failure message, as the exception text alone may not
        // tell why another rule answered first.
        Assert.True(e.Message.Contains(reason), e.Message + "\n" + room.Host.Server.Output);
        // The log line can reach the captured output after the caller has its answer, hence a wait
        // instead of a direct check.
        room.Host.Server.WaitForLine(l => l.Contains("refused") && l.Contains(logged) && Count(room.Host.Server.Output, logged) > loggedBefore, TimeSpan.FromSeconds(10));

        // One allowed write afterwards is the next notice on both members, and apart from it the room is as it was.
        string marker = "marker " + name;
        // The hash is stable within one process, which is all that's needed, and it differs from
        // case to case barring a collision. The wait below is thus not met by the marker an
        // earlier case left behind.
        await room.Master.SetRoom("SeedNum", PropValue.Of(marker.GetHashCode()));
        foreach (var c in new[] { room.Master, room.Member })
        {
            await c.Until(x => x.RoomNow()!.Props.TryGetValue("SeedNum", out var v) && v.I == marker.GetHashCode(), "the marker write");
            var after = c.RoomNow()!;
            // Catches a refused request that still sent a notice. With the room at 7 before, the
            // marker must be 8; a leaked change would have taken 8 and pushed the marker to 9.
            // Member's view is held to the same number as Master's.
            Assert.Equal(before.Seq + 1, after.Seq);
            Assert.Empty(c.Faults);
            // Undoes the marker in the later snapshot so that the comparison covers the rest. In
            // the first case to run SeedNum may not exist yet, so the placeholder 0 is removed
            // again by the next statement.
            after.Props["SeedNum"] = before.Props.GetValueOrDefault("SeedNum") ?? PropValue.Of(0);
            if (!before.Props.ContainsKey("SeedNum")) after.Props.Remove("SeedNum");
            Assert.Equal(Describe(before), Describe(after));
        }
    }

    [Fact]
    public async Task A_heartbeat_a_little_ahead_of_the_server_is_taken()
    {
        // Three seconds lies inside the 5 s allowance, and the lead only shrinks while the request
        // travels. The 6 s case in the table is the other side of the limit.
        double ahead = await room.Master.ServerTime() + 3;
        await room.Master.SetRoom("mt", PropValue.Of(ahead));
        // Exact equality of doubles works because System.Text.Json writes them so that they read
        // back to the same value.
        await room.Member.Until(c => c.RoomNow()!.Props.TryGetValue("mt", out var v) && v.R == ahead, "the heartbeat 3 s ahead");
    }

    [Fact]
    public async Task A_member_may_close_the_room_and_only_the_master_reopens_it()
    {
        // Each side waits to see the other's change before going on, so the reopen can't overtake
        // the close. The test ends with the room open, as the other tests expect it.
        await room.Member.Hub.InvokeAsync(RoomHubNames.SetRoomOpen, false);
        await room.Master.Until(c => !c.RoomNow()!.IsOpen, "the close");
        await room.Master.Hub.InvokeAsync(RoomHubNames.SetRoomOpen, true);
        await room.Member.Until(c => c.RoomNow()!.IsOpen, "the reopen");
    }

    /// <summary>
    /// Counts occurrences, not lines: a line naming the connection twice adds two. The caller only
    /// asks whether the number has grown, so that does no harm.
    /// </summary>
    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Properties are sorted by key because a dictionary promises no order, while members keep the
    /// snapshot's order, so a reordering shows as a difference. Seq is left out since the marker
    /// write moves it on purpose.
    /// </summary>
    static string Describe(RoomSnapshot s) =>
        $"master {s.MasterActor} open {s.IsOpen} visible {s.IsVisible} room {string.Join(",", s.Props.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))} "
        + string.Join(" ", s.Members.Select(m => m.Actor + ":" + string.Join(",", m.Props.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))));
}
