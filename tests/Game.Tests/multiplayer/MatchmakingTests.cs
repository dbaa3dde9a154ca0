/*
 * Drives the game's network manager against a live server and judges the room search by the lines
 * it logged, the room it ended in and the manager's own fields. A searching test calls
 * SearchFromTheLobby, which arranges the static state and raises the connect flags, then
 * FramesUntil, which steps the game until the server's answers have taken effect. Other racers are
 * TestRoomClient connections to the same server. The room service and the log are static, so a
 * test that searches twice must leave, disconnect and reset the log in between.
 */
using System.Diagnostics;
using StreetChase.Engine;
using StreetChase.RoomProtocol;

namespace StreetChase.Game.Tests;

/// <summary>The network manager's room search against the real server, run as a process for this class.</summary>
[Collection("Game")]
public sealed class MatchmakingTests : IDisposable
{
    /// <summary>
    /// Bounds one FramesUntil wait, not a whole test: a test with four waits may take about a
    /// minute before it fails.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each league row meets its own server,
    /// with no rooms left by another.
    /// </summary>
    readonly ServerProcess server = ServerProcess.Start();
    readonly GameBoot boot = new();

    public void Dispose()
    {
        // The room service is static and outlives this instance, so it is closed by hand, while
        // the server it talks to is still running.
        MP_RoomService.Disconnect();
        boot.Dispose();
        server.Dispose();
    }

    static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;

    /// <summary>The lobby as PLAY leaves it: the room size drawn, the connection asked for.</summary>
    void SearchFromTheLobby(int league, int size, bool inLobby = true)
    {
        boot.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        Manager.pMultiplyerData.nCurrLeague = league;
        // From the home screen the search is prepared in just the same way; that is the case in
        // which the connection is reset.
        PMH_GameView.setScreenMode((int)(inLobby ? ScreenModes.Screen_MultiPlayer : ScreenModes.Screen_HomeScreen));
        // A fresh network manager takes the league when it starts.
        Manager.destroyMP_Manager();
        Manager.createMP_Manager();
        // The frames let the new manager start and take the league before the search is asked for.
        boot.Frames(2);
        MP_RoomService.ServerUrl = server.Url;
        PMH_MP_NetworkManager.nRoomLength = size;
        // Only raises flags: the search runs in the frames the caller steps next, so a test can
        // still change the manager's Version after this returns.
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = true;
    }

    /// <summary>
    /// Tests the condition before the first step, so one that already holds costs no frame. Each
    /// turn steps 1/60 s of game time but sleeps only 5 ms, so game time can run up to about three
    /// times as fast as the clock.
    /// </summary>
    void FramesUntil(Func<bool> done, string what)
    {
        var w = Stopwatch.StartNew();
        while (!done())
        {
            if (w.Elapsed > Limit) Assert.Fail("waited in vain for " + what + "\n" + string.Join("\n", Log.Entries.Select(e => e.Message)));
            boot.World.Step(1f / 60f);
            // The server answers in real time from its own process; the pause leaves it room to do
            // so.
            Thread.Sleep(5);
        }
    }

    static string[] Searches() => RoomClockRun.Searches();

    /// <summary>Each league's own, neighbouring and all-league filters, letter for letter.</summary>
    public static readonly TheoryData<int, string, string, string> LeagueFilters = new()
    {
        { 0, "C0=0", "C0=0 OR C0=1 OR C0=2", "C0=0 OR C0=1 OR C0=2 OR C0=3 OR C0=4 OR C0=5 OR C0=6 OR C0=7 OR C0=8 OR C0=9" },
        { 1, "C0=1", "C0=0 OR C0=2 OR C0=3 OR C0=4 OR C0=5", "C0=1 OR C0=0 OR C0=2 OR C0=3 OR C0=4 OR C0=5 OR C0=6 OR C0=7 OR C0=8 OR C0=9" },
        { 2, "C0=2", "C0=0 OR C0=1 OR C0=2 OR C0=3 OR C0=4", "C0=2 OR C0=1 OR C0=3 OR C0=0 OR C0=4 OR C0=5 OR C0=6 OR C0=7 OR C0=8 OR C0=9" },
        { 3, "C0=3", "C0=2 OR C0=4 OR C0=1 OR C0=0 OR C0=5 OR C0=6", "C0=3 OR C0=2 OR C0=4 OR C0=1 OR C0=0 OR C0=5 OR C0=6 OR C0=7 OR C0=8 OR C0=9" },
        { 4, "C0=4", "C0=3 OR C0=5 OR C0=2 OR C0=6 OR C0=1 OR C0=7 OR C0=0", "C0=4 OR C0=3 OR C0=5 OR C0=2 OR C0=1 OR C0=6 OR C0=7 OR C0=8 OR C0=9 OR C0=0" },
        { 5, "C0=5", "C0=4 OR C0=6 OR C0=3 OR C0=7 OR C0=2 OR C0=8", "C0=5 OR C0=4 OR C0=6 OR C0=3 OR C0=7 OR C0=8 OR C0=2 OR C0=1 OR C0=0 OR C0=9" },
        { 6, "C0=6", "C0=5 OR C0=7 OR C0=4 OR C0=8 OR C0=3 OR C0=9", "C0=6 OR C0=5 OR C0=7 OR C0=4 OR C0=8 OR C0=9 OR C0=3 OR C0=2 OR C0=1 OR C0=0" },
        { 7, "C0=7", "C0=6 OR C0=8 OR C0=5 OR C0=9 OR C0=4 OR C0=3", "C0=7 OR C0=6 OR C0=8 OR C0=9 OR C0=5 OR C0=4 OR C0=3 OR C0=2 OR C0=1 OR C0=0" },
        { 8, "C0=8", "C0=7 OR C0=9 OR C0=6 OR C0=5 OR C0=4 OR C0=3", "C0=8 OR C0=7 OR C0=9 OR C0=6 OR C0=5 OR C0=4 OR C0=3 OR C0=2 OR C0=1 OR C0=0" },
        { 9, "C0=9", "C0=8 OR C0=7 OR C0=6 OR C0=5 OR C0=4 OR C0=1", "C0=9 OR C0=8 OR C0=7 OR C0=6 OR C0=5 OR C0=4 OR C0=3 OR C0=2 OR C0=1 OR C0=0" },
    };

    /// <summary>
    /// Each filter is tried only because the one before found nothing. The first, "C1=1", asks
    /// nothing about the league; the next three widen from the own league to all ten.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeagueFilters))]
    public void On_an_empty_server_a_league_tries_the_four_filters_then_creates_its_room(int league, string own, string neighbours, string all)
    {
        SearchFromTheLobby(league, 4);
        FramesUntil(() => MP_RoomService.InRoom, "a room");
        // Compares the whole sequence, so a skipped, repeated or reordered search fails as well as
        // a wrong text.
        Assert.Equal(new[]
        {
            "MP_RoomService: join random size 4 filter \"C1=1\"",
            $"MP_RoomService: join random size 4 filter \"{own}\"",
            $"MP_RoomService: join random size 4 filter \"{neighbours}\"",
            $"MP_RoomService: join random size 4 filter \"{all}\"",
            "MP_RoomService: create room size 4",
        }, Searches());
        var room = MP_RoomService.CurrentRoom!;
        // C1 is 0 in the new room, so as it stands a search for "C1=1" passes it by, while one for
        // its league in C0 finds it.
        Assert.Equal((league, 0, 4, 0.0, 0), ((int)room.CustomProperties["C0"], (int)room.CustomProperties["C1"], (int)room.CustomProperties["C4"],
            (double)room.CustomProperties["mt"], (int)room.CustomProperties["dis"]));
        Assert.True(MP_RoomService.IsMasterClient);
        Assert.Equal(Mp_State.mp_JoinedRoom, PMH_MultiplayerManager.nMp_CurrentState);
        // Four searches came back without a room; a fresh manager stands at 0.
        Assert.Equal(4, PMH_MP_NetworkManager.inst!.roomFinder);
    }

    [Fact]
    public async Task A_racer_never_meets_one_of_another_game_version()
    {
        // A room of another version, in the game's own league and marked findable: the game never joins it.
        await using var other = await TestRoomClient.Connect(server);
        var theirs = await other.Create(TestRoomClient.RoomOf(4, 3, version: "2"));
        // With C1 at 1 and league 3 the room fits the game's filters, so the version alone keeps
        // the two apart.
        await other.SetRoom("C1", PropValue.Of(1));
        SearchFromTheLobby(3, 4);
        FramesUntil(() => MP_RoomService.InRoom, "a room");
        Assert.True(MP_RoomService.IsMasterClient);
        Assert.NotEqual(theirs.Name, MP_RoomService.CurrentRoom!.Name);
        // Four joins that found nothing and one creation.
        Assert.Equal(5, Searches().Length);
        Assert.Equal("1", PMH_MP_NetworkManager.inst!.Version);

        // Nor does one of the other version find the game's room; one of the game's version does.
        await using var seeker = await TestRoomClient.Connect(server);
        Assert.Equal(theirs.Name, (await seeker.JoinRandom(4, "C0=3", version: "2"))!.Name);
        await using var same = await TestRoomClient.Connect(server);
        Assert.Equal(MP_RoomService.CurrentRoom!.Name, (await same.JoinRandom(4, "C0=3", version: "1"))!.Name);
        FramesUntil(() => MP_RoomService.PlayerList.Count == 2, "the racer of the same version");
        MP_RoomService.LeaveRoom();
        MP_RoomService.Disconnect();
        // The next search uses the same static service, so the old connection must be gone first.
        FramesUntil(() => !MP_RoomService.IsConnected, "the disconnection");

        // A phone of version 2 meets that room: the version goes with every search.
        Log.Reset();
        SearchFromTheLobby(3, 4);
        // Set after SearchFromTheLobby, which replaces the manager and would drop an earlier
        // change, and before the first frame that searches.
        PMH_MP_NetworkManager.inst!.Version = "2";
        FramesUntil(() => MP_RoomService.InRoom, "the room of version 2");
        // The room still has space: its creator and the seeker fill two of its four places.
        Assert.Equal(theirs.Name, MP_RoomService.CurrentRoom!.Name);
    }

    [Fact]
    public async Task A_size_4_seeker_never_joins_a_room_of_2_or_8_and_joins_a_4_room_of_its_league()
    {
        await using var two = await TestRoomClient.Connect(server);
        await using var eight = await TestRoomClient.Connect(server);
        await two.Create(TestRoomClient.RoomOf(2, 3));
        await eight.Create(TestRoomClient.RoomOf(8, 3));
        // Both rooms are in league 3 and marked with C1, so only their size can keep the game out.
        await two.SetRoom("C1", PropValue.Of(1));
        await eight.SetRoom("C1", PropValue.Of(1));
        SearchFromTheLobby(3, 4);
        FramesUntil(() => MP_RoomService.InRoom, "a room");
        Assert.True(MP_RoomService.IsMasterClient);
        Assert.Equal(4, MP_RoomService.CurrentRoom!.MaxPlayers);
        MP_RoomService.LeaveRoom();
        MP_RoomService.Disconnect();
        FramesUntil(() => !MP_RoomService.IsConnected, "the disconnection");

        await using var four = await TestRoomClient.Connect(server);
        var mine = await four.Create(TestRoomClient.RoomOf(4, 1));
        // Drops the first search's lines, so that the count below covers the second search alone.
        Log.Reset();
        SearchFromTheLobby(0, 4);
        FramesUntil(() => MP_RoomService.InRoom, "the neighbour's room");
        Assert.Equal(mine.Name, MP_RoomService.CurrentRoom!.Name);
        Assert.False(MP_RoomService.IsMasterClient);
        // Own league 0 has no room; league 1 is a neighbour of 0.
        Assert.Equal(3, Searches().Length);
    }

    [Fact]
    public async Task A_racer_who_leaves_is_written_nothing_by_the_others()
    {
        SearchFromTheLobby(6, 2);
        FramesUntil(() => MP_RoomService.InRoom, "a room");
        await using var peer = await TestRoomClient.Connect(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=6"));
        FramesUntil(() => MP_RoomService.PlayerList.Count == 2, "the peer");
        await peer.Leave();
        FramesUntil(() => MP_RoomService.PlayerList.Count == 1, "the leave");
        // Gives the game time to write to the departed racer, if it were going to, before the log
        // is searched for a refusal.
        boot.Frames(30);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("refused"));
        // The server's output comes from another process; checked at once, a late refusal would be
        // missed.
        await Task.Delay(200);
        Assert.DoesNotContain("refused", server.Output);
        Assert.Equal(Mp_State.mp_JoinedRoom, PMH_MultiplayerManager.nMp_CurrentState);
    }

    [Fact]
    public void Connecting_away_from_the_lobby_resets_the_connection_with_a_fresh_network_manager()
    {
        SearchFromTheLobby(0, 2, inLobby: false);
        // Kept before any frame runs, to tell the replacement from the manager that asked for the
        // connection.
        var first = PMH_MP_NetworkManager.inst;
        FramesUntil(() => PMH_MultiplayerManager.nMp_CurrentState == Mp_State.mp_Disconncted, "the reset");
        Assert.False(MP_RoomService.InRoom);
        Assert.Empty(Searches());
        boot.Frames(2);
        Assert.NotSame(first, PMH_MP_NetworkManager.inst);
        Assert.Equal(0, PMH_MP_NetworkManager.inst!.roomFinder);
    }

    /// <summary>
    /// Checks the texts without a search, so a failure here points to AssignFilter and one in the
    /// search test alone to the order of the search.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeagueFilters))]
    public void The_filters_of_a_league_are_its_texts_letter_for_letter(int league, string own, string neighbours, string all)
    {
        Manager.createMP_Manager();
        boot.Frames(2);
        var m = PMH_MP_NetworkManager.inst!;
        // Set after the two frames, because the manager takes its league when it starts and would
        // overwrite an earlier value.
        m.nCurrentLeague = league;
        m.AssignFilter();
        Assert.Equal((own, neighbours, all), (m.filter_1, m.filter_2, m.filter_3));
    }

    [Fact]
    public void Another_league_number_leaves_the_filters_unchanged()
    {
        Manager.createMP_Manager();
        boot.Frames(2);
        var m = PMH_MP_NetworkManager.inst!;
        // Lies outside the leagues 0 to 9 that have filters, so AssignFilter must neither throw
        // nor fall back on another league's texts.
        m.nCurrentLeague = 12;
        m.AssignFilter();
        Assert.Equal(("", "", ""), (m.filter_1, m.filter_2, m.filter_3));
    }
}
