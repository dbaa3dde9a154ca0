/*
 * Calls the rule checks directly, with no server and with the time passed in, so the results don't
 * depend on the clock. A check answers null when it accepts and the refusal text otherwise, and
 * the tests compare that text in full. They cover room writes, creation, racers' properties and
 * claims on the master's role, along with the number format the refusals share.
 */
using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer.Tests;

/// <summary>The server's rules as pure functions: what a room write may hold, and how refusals print numbers.</summary>
public class RoomRulesTests
{
    /// <summary>
    /// A quarter is exact in binary, so Now + 5 and Now - 2 are exact too and the tests can stand
    /// right on a limit.
    /// </summary>
    const double Now = 1_800_000_000.25;

    /// <summary>
    /// The limit itself is accepted: 5.0 passes and 5.01 is refused, printed as 1800000005.26.
    /// There is no lower bound here, as -1e300 passes, and the st and g_start rows show that the
    /// bound belongs to mt alone.
    /// </summary>
    [Theory]
    // key, value past the server time (or an absolute value with absolute), refusal part (null: taken)
    [InlineData("mt", 0.0, false, null)]
    [InlineData("mt", 4.99, false, null)]
    [InlineData("mt", 5.0, false, null)]
    [InlineData("mt", 5.01, false, "\"mt\" 1800000005.26 is more than 5 s past the server time 1800000000.25")]
    [InlineData("mt", 1e300, true, "\"mt\" 1E+300 is more than 5 s past the server time 1800000000.25")]
    [InlineData("mt", -1e300, true, null)]
    [InlineData("mt", 0.0, true, null)]
    // The start and the race end may lie far ahead.
    [InlineData("st", 1e9, false, null)]
    [InlineData("g_start", 1e300, true, null)]
    public void A_heartbeat_is_at_most_5_s_past_the_server_time(string key, double value, bool absolute, string? refusal)
    {
        var props = new Dictionary<string, PropValue> { [key] = PropValue.Of(absolute ? value : Now + value) };
        Assert.Equal(refusal, RoomRules.CheckRoomWrite(props, Now));
    }

    /// <summary>
    /// The value written makes no difference, even when it repeats the current size. The mt beside
    /// it is valid, so C4 alone causes the refusal, and one bad key refuses the whole write.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void The_room_size_is_never_written_after_the_creation(int size)
    {
        var props = new Dictionary<string, PropValue> { ["C4"] = PropValue.Of(size), ["mt"] = PropValue.Of(Now) };
        Assert.Equal("\"C4\" is the room size, fixed when the room was created", RoomRules.CheckRoomWrite(props, Now));
    }

    /// <summary>
    /// C4 equals MaxPlayers and the five required keys are there, so mt is the only thing that can
    /// be refused as the same request is reused. Zero passes, Now + 5 passes as the edge, and Now +
    /// 60 fails with the same text as a later write.
    /// </summary>
    [Fact]
    public void A_room_is_created_with_a_heartbeat_no_further_ahead()
    {
        var request = new CreateRoomRequest
        {
            MaxPlayers = 4, LobbyProps = new() { "C0", "C1" },
            InitialProps = new() { ["C0"] = PropValue.Of(1), ["C1"] = PropValue.Of(0), ["C4"] = PropValue.Of(4), ["mt"] = PropValue.Of(0.0), ["dis"] = PropValue.Of(0) },
        };
        Assert.Null(RoomRules.CheckCreate(request, Now));
        request.InitialProps["mt"] = PropValue.Of(Now + 5);
        Assert.Null(RoomRules.CheckCreate(request, Now));
        request.InitialProps["mt"] = PropValue.Of(Now + 60);
        Assert.Equal("\"mt\" 1800000060.25 is more than 5 s past the server time 1800000000.25", RoomRules.CheckCreate(request, Now));
    }

    /// <summary>
    /// Each row is wrong in at most one way. An empty name is accepted, but a Text value holding no
    /// string is not, and a missing value has its own refusal. The length limit falls between 32
    /// and 33 characters; an unknown key is cut after 40, so 41 letters print as 40 and three dots.
    /// </summary>
    public static TheoryData<string, PropValue?, string?> RacerValues => new()
    {
        // key, value, refusal (null: taken)
        { "name", PropValue.Of("Alice"), null },
        { "name", PropValue.Of(""), null },
        { "name", PropValue.Of(new string('x', 32)), null },
        { "name", PropValue.Of(new string('x', 33)), "\"name\" longer than 32" },
        { "name", new PropValue { Type = PropType.Text }, "no text for \"name\"" },
        { "name", null, "no value for \"name\"" },
        { "name", PropValue.Of(5), "\"name\" must be Text, not Int" },
        { "score", PropValue.Of("5"), "\"score\" must be Int, not Text" },
        { "coins", PropValue.Of(5), "unknown key \"coins\"" },
        // A client's text is written out, never passed to the log's terminal as it is.
        { "\u001b]0;owned\u0007", PropValue.Of(5), "unknown key \"\\u001b]0;owned\\u0007\"" },
        { "a\0b\tc\u009b", PropValue.Of(5), "unknown key \"a\\0b\\tc\\u009b\"" },
        { new string('k', 41), PropValue.Of(5), $"unknown key \"{new string('k', 40)}...\"" },
    };

    [Theory]
    [MemberData(nameof(RacerValues))]
    public void A_racers_property_is_refused_for_what_is_wrong_with_it(string key, PropValue? value, string? refusal) =>
        Assert.Equal(refusal, RoomRules.CheckPlayerProps(new Dictionary<string, PropValue> { [key] = value! }));

    /// <summary>
    /// At most three decimals are kept and trailing zeros dropped, so 0.1234567 gives 0.123 and 2.0
    /// gives 2. Huge values switch to an exponent, which keeps 1e300 from filling a refusal with
    /// some 300 digits.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(2.0, "2")]
    [InlineData(0.1234567, "0.123")]
    [InlineData(-1.5, "-1.5")]
    [InlineData(1_800_000_000.123456, "1800000000.123")]
    [InlineData(1e300, "1E+300")]
    [InlineData(-1.25e300, "-1.25E+300")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    public void Refusals_print_numbers_short(double value, string text) => Assert.Equal(text, RoomRules.Short(value));

    /// <summary>
    /// The heartbeat's age is the server time minus mt, and a claim is refused while that is under
    /// TakeOverAge. An mt of 1e300 gives an age of -1E+300, so a heartbeat from the future blocks
    /// the claim; 1.23456 s prints as 1.235 and is still too young; exactly 2 s is enough.
    /// </summary>
    [Fact]
    public void A_claim_on_a_heartbeat_from_the_future_is_refused_with_short_numbers()
    {
        var room = new RoomState { TakeOverAge = 2 };
        // Both actors are members and actor 1 is master, so the heartbeat's age is what decides.
        // Server can stay null because the check doesn't use it on these paths.
        foreach (int a in new[] { 1, 2 })
            room.Members[a] = new MemberState { Connection = "c" + a, Actor = a, Server = null!, Silo = "s1" };
        room.MasterActor = 1;
        room.Props["mt"] = PropValue.Of(1e300);
        Assert.Equal("the master's heartbeat is -1E+300 s old, under 2 s", RoomRules.CheckSetMaster(room, 2, 2, Now));
        room.Props["mt"] = PropValue.Of(Now - 1.23456);
        Assert.Equal("the master's heartbeat is 1.235 s old, under 2 s", RoomRules.CheckSetMaster(room, 2, 2, Now));
        room.Props["mt"] = PropValue.Of(Now - 2);
        Assert.Null(RoomRules.CheckSetMaster(room, 2, 2, Now));
    }
}
