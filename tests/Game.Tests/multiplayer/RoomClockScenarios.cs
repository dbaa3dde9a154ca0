using System.Diagnostics;
using System.Globalization;
using StreetChase.Engine;
using StreetChase.RoomProtocol;
using static StreetChase.Game.Tests.RoomClockRun;

namespace StreetChase.Game.Tests;

/// <summary>
/// The room clock against the real server, each scenario a process of its own (see ScenarioMain):
/// the booted game at real pace, the other racers scripted peers. Loaded machines stretch every
/// wait, so times are bounded by server readings taken on both sides of what they bound.
/// </summary>
internal static class RoomClockScenarios
{
    public static readonly IReadOnlyDictionary<string, Func<string[], Task>> All = new Dictionary<string, Func<string[], Task>>(StringComparer.Ordinal)
    {
        [nameof(TwoRoomStart)] = TwoRoomStart,
        [nameof(ResultWait)] = ResultWait,
        [nameof(DownToOne)] = DownToOne,
        [nameof(AloneTooLong)] = AloneTooLong,
        [nameof(Watchdog)] = Watchdog,
        [nameof(SilentMaster)] = SilentMaster,
        [nameof(RefusedTakeOver)] = RefusedTakeOver,
        [nameof(DisconnectWhileWaiting)] = DisconnectWhileWaiting,
        [nameof(UnservedSearch)] = UnservedSearch,
        [nameof(BigRoomFills)] = BigRoomFills,
        [nameof(Findable)] = Findable,
        [nameof(MasterPauses)] = MasterPauses,
        [nameof(LeavingTheLobbyLeavesTheRoom)] = LeavingTheLobbyLeavesTheRoom,
        [nameof(LeaverInTheLastSeconds)] = LeaverInTheLastSeconds,
        [nameof(DisconnectInTheRace)] = DisconnectInTheRace,
    };

    const double Slack = 0.2;

    static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    static int Seconds(string clockText)
    {
        var parts = clockText.Split(':');
        Assert.Equal(2, parts.Length);
        Assert.Equal((2, 2), (parts[0].Length, parts[1].Length));
        return Int(parts[0]) * 60 + Int(parts[1]);
    }

    /// <summary>The game's own room, made by its search, with its start reference.</summary>
    internal static void OwnRoom(RoomClockRun run) =>
        run.FramesUntil(() => MP_RoomService.InRoom && RoomDouble("rst") > 0, "the game's own room with its start reference");

    /// <summary>A scripted peer's room in league 3, its start reference and heartbeat written now.</summary>
    static async Task<(TestRoomClient peer, double reference)> PeersRoom(RoomClockRun run, ServerProcess server, int size)
    {
        var peer = await run.Peer(server);
        await peer.Create(TestRoomClient.RoomOf(size, 3));
        double reference = await peer.ServerTime();
        await peer.SetRoom("rst", PropValue.Of(reference));
        await peer.SetRoom("mt", PropValue.Of(reference));
        return (peer, reference);
    }

    /// <summary>The distinct texts a text showed while the frames ran until done.</summary>
    static List<string> Watch(RoomClockRun run, Text text, Func<bool> done, string what) => Watch(run, text, done, what, null);

    /// <summary>The same, noting the longest gap in server time between two frames (a stalled machine skips seconds).</summary>
    static List<string> Watch(RoomClockRun run, Text text, Func<bool> done, string what, double[]? longestGap)
    {
        var shown = new List<string>();
        double last = Now;
        run.FramesUntil(() =>
        {
            double now = Now;
            if (longestGap != null) longestGap[0] = Math.Max(longestGap[0], now - last);
            last = now;
            if (shown.Count == 0 || shown[^1] != text.Content) shown.Add(text.Content);
            return done();
        }, what);
        return shown;
    }

    /// <summary>The whole numbers among the texts, a repeat of the one before left out.</summary>
    static int[] Numbers(IEnumerable<string> texts)
    {
        var found = new List<int>();
        foreach (var t in texts)
            if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && (found.Count == 0 || found[^1] != n)) found.Add(n);
        return found.ToArray();
    }

    // ---- the schedule ------------------------------------------------------------------------------

    /// <summary>A 2-room starts about 5 s after the second arrival with the room's level and seed; lobby 4, 3, 2, 1; the race clock.</summary>
    static async Task TwoRoomStart(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 2);
        OwnRoom(run);
        Assert.True(MP_RoomService.IsMasterClient);
        run.FramesUntil(() => RoomDouble("mt") >= RoomDouble("rst"), "the first heartbeat");

        var peer = await run.Peer(server);
        double beforeArrival = await peer.ServerTime();
        Assert.NotNull(await peer.JoinRandom(2, "C0=3", "Bob"));
        var lobbyTime = LobbyTimeText();
        var gap = new double[1];
        var lobbyShown = Watch(run, lobbyTime, () => RoomDouble("st") > 0 && RoomDouble("st") < Now + 10, "the early start of the full room");
        double start = RoomDouble("st"), seen = Now;
        Assert.InRange(start, beforeArrival + 5 - Slack, seen + 5 + Slack);

        lobbyShown.AddRange(Watch(run, lobbyTime, () => PMH_MultiplayerManager.bGameStartTimer, "the start-imminent flag", gap));
        lobbyShown.AddRange(Watch(run, lobbyTime, () => RoomClock is { bGameStart: true }, "the race start", gap));
        double startedAt = Now;
        Assert.True(startedAt >= start - 1 - 0.05, $"started at {startedAt}, start {start}");
        // The full 2-room's lobby counts only its last seconds.
        var lobbyCount = Numbers(lobbyShown);
        if (gap[0] < 0.9) Assert.Equal(new[] { 4, 3, 2, 1 }, lobbyCount);
        else
        {
            // The machine stalled for a second or more: the seconds it skipped were never shown, the rest in order.
            Console.WriteLine($"note: a {gap[0]:F2} s stall between frames; the lobby showed {string.Join(", ", lobbyCount)}");
            Assert.Equal(lobbyCount.OrderByDescending(n => n).Distinct(), lobbyCount);
            Assert.True(lobbyCount.Length > 0 && lobbyCount[0] <= 4 && lobbyCount[^1] == 1, "the lobby showed " + string.Join(", ", lobbyCount));
        }

        Assert.Equal(Mp_State.mp_GameStarted, PMH_MultiplayerManager.nMp_CurrentState);
        var room = MP_RoomService.CurrentRoom!;
        Assert.False(room.IsOpen);
        Assert.Equal((int)room.CustomProperties["levelNum"], Manager._nLevelNum);
        Assert.Equal((int)room.CustomProperties["SeedNum"], (int)Manager.pMultiplyerData.dRoomCreationTime);
        // The race end is "st" plus the race time, written by the master 3 s before the start.
        Assert.Equal(start + ScoreExtensions.getMPGameTime(MP_RoomService.LocalPlayer), RoomDouble("g_start"), 0.001);
        await peer.Until(p => p.RoomNow() is { IsOpen: false, IsVisible: false }, "the peer seeing the room closed");

        // The race clock reads the race end on the server clock.
        var clock = RoomClock!;
        var timeText = PMH_GameView.pHero!.MP_RaceTimeText();
        Assert.NotNull(timeText);
        run.Boot.Frames(3);
        int left = (int)Math.Floor(clock.dTimeToStartgame - Now);
        Assert.InRange(Seconds(timeText!.Content), left - 1, left + 1);

        // The last seconds, as if the race end were near: red, and the large number counts down.
        clock.dTimeToStartgame = Now + 4.9;
        var endTime = PMH_Hero.FindChild(Manager.MP_Game_canvas, "GameEndTime")!.Object;
        var counted = new List<string>();
        double lastFrame = Now, endGap = 0;
        run.FramesUntil(() =>
        {
            endGap = Math.Max(endGap, Now - lastFrame);
            lastFrame = Now;
            if (endTime.ActiveSelf && endTime.GetComponent<Text>()!.Content is { } c && (counted.Count == 0 || counted[^1] != c)) counted.Add(c);
            return clock.bGamefinish;
        }, "the race end");
        double endedAt = Now;
        Assert.Equal(new Color(1, 0, 0, 1), timeText.Colour);
        var endCount = Numbers(counted);
        if (endGap < 0.9) Assert.Equal(new[] { 4, 3, 2, 1 }, endCount);
        else
        {
            Console.WriteLine($"note: a {endGap:F2} s stall between frames; the race's last seconds showed {string.Join(", ", endCount)}");
            Assert.Equal(endCount.OrderByDescending(n => n).Distinct(), endCount);
            Assert.True(endCount.Length > 0 && endCount[0] <= 4, "the last seconds showed " + string.Join(", ", endCount));
        }
        Assert.DoesNotContain(counted, c => c != "" && !int.TryParse(c, out int _));
        Assert.InRange(clock.dTimeToStartgame - endedAt, 0.0, 1.0 + 0.1);
        Assert.True(Manager.pMultiplyerData.bEndlessRunModeGameover);
        Assert.False(PMH_GameView.bUpdateInterval);
    }

    /// <summary>
    /// A 4- or 8-room that fills while 7 s or more are left starts 5 s later; one that fills with less
    /// left keeps its start. Args: size, "early" or "late".
    /// </summary>
    static async Task BigRoomFills(string[] args)
    {
        int size = Int(args[0]);
        bool early = args[1] == "early";
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, size);
        OwnRoom(run);
        var first = await run.Peer(server);
        double before = await first.ServerTime();
        Assert.NotNull(await first.JoinRandom(size, "C0=3", "Bob"));
        run.FramesUntil(() => RoomDouble("st") > 0, "the schedule");
        double scheduled = RoomDouble("st");
        double wait = size == 8 ? 25 : 20;
        Assert.InRange(scheduled, before + wait - Slack, Now + wait + Slack);

        var rest = new List<TestRoomClient>();
        for (int i = 2; i < size; i++) rest.Add(await run.Peer(server));
        if (!early) run.FramesUntil(() => RoomClock!.dSecondsUntilItsTime < 6.6, "less than 7 s left", TimeSpan.FromSeconds(60));
        double leftAtFill = RoomClock!.dSecondsUntilItsTime;
        double fillStart = await rest[0].ServerTime();
        // The game steps no frame while the peers join, so the room cannot close before they are in.
        foreach (var p in rest) Assert.NotNull(await p.JoinRandom(size, "C0=3"));
        run.FramesUntil(() => MP_RoomService.CurrentRoom?.PlayerCount == size, "the full room");
        if (early)
        {
            Assert.True(leftAtFill >= 7, $"filled with {leftAtFill:F2} s left");
            run.FramesUntil(() => RoomDouble("st") != scheduled, "the early start");
            double filledBy = Now;
            Assert.InRange(RoomDouble("st"), fillStart + 5 - Slack, filledBy + 5 + Slack);
        }
        else
        {
            Assert.InRange(leftAtFill, 5.0, 7.0);
            run.FramesFor(0.5);
            Assert.Equal(scheduled, RoomDouble("st"));
        }
        double start = RoomDouble("st");
        run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start", TimeSpan.FromSeconds(60));
        Assert.True(Now >= start - 1 - 0.05, $"started at {Now}, start {start}");
        Assert.Equal(start, RoomClock!.dTimeToStart);
        await first.Until(p => p.RoomNow() is { IsOpen: false }, "the closed room");
    }

    /// <summary>
    /// The room is marked findable ("C1" = 1) 10 s after its start reference, 15 s in 8-rooms, as the
    /// server's own first search finds it; the second arrival sets the wait. Args: size, seconds to
    /// findable, the wait from the second arrival (0: not checked).
    /// </summary>
    static async Task Findable(string[] args)
    {
        int size = Int(args[0]), after = Int(args[1]), wait = Int(args[2]);
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, size);
        OwnRoom(run);
        double reference = RoomDouble("rst");
        var seeker = await run.Peer(server);

        Task<RoomSnapshot?>? attempt = null;
        double askedAt = 0, foundAskedAt = 0;
        var pace = Stopwatch.StartNew();
        int misses = 0;
        run.FramesUntil(() =>
        {
            if (attempt is { IsCompleted: true })
            {
                if (attempt.Result != null)
                {
                    foundAskedAt = askedAt;
                    return true;
                }
                misses++;
                attempt = null;
            }
            if (attempt == null && pace.Elapsed > TimeSpan.FromMilliseconds(200))
            {
                askedAt = Now;
                attempt = seeker.JoinRandom(size, "C1=1", "Seeker");
                pace.Restart();
            }
            return false;
        }, "the room found by the first search");
        double joinedBy = Now;
        Assert.True(misses > 0, "found at the first try");
        // The marker cannot be on the server before the master wrote it, nor long after.
        Assert.True(joinedBy >= reference + after - 0.05, $"found {joinedBy - reference:F2} s after the start reference");
        Assert.True(foundAskedAt <= reference + after + 1.5, $"asked {foundAskedAt - reference:F2} s after the start reference");
        Assert.Equal(1, (int)MP_RoomService.CurrentRoom!.CustomProperties["C1"]);
        if (wait > 0)
        {
            run.FramesUntil(() => RoomDouble("st") > 0, "the schedule");
            Assert.InRange(RoomDouble("st"), foundAskedAt + wait - Slack, Now + wait + Slack);
        }
    }

    /// <summary>A finished phone on the result screen shows the time left, then fetches and marks every entry complete.</summary>
    static async Task ResultWait(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 2);
        OwnRoom(run);
        var peer = await run.Peer(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=3", "Bob"));
        // As the other racer's phone does: its number in the standings, still running.
        await peer.SetPlayer(peer.Actor, "localid", PropValue.Of(2));
        await peer.SetPlayer(peer.Actor, "isPlaying", PropValue.Of(true));
        await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(false));
        run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start");
        var clock = RoomClock!;
        Assert.Equal(2, PMH_MP_NetworkManager.players.Count);
        Assert.All(PMH_MP_NetworkManager.players, e => Assert.False(e.bIsGameCompleted));

        // This phone finished early and waits for the others.
        PMH_GameView.MultiplayerGameoverEvent(10, MP_GameOverOpt.Times_Up);
        clock.dTimeToStartgame = Now + 3.5;
        var wait = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "Text_waitTime")!.Object.GetComponent<Text>()!;
        var shown = Watch(run, wait, () => clock.bGameFetchingResults, "the fetching of results");
        Assert.Contains(PMH_Constants.GameEndsIn + " 1", shown);
        Assert.Contains(PMH_Constants.GameEndsIn + " 2", shown);
        Assert.Equal(PMH_Constants.MP_FetchingResults, wait.Content);
        Assert.All(PMH_MP_NetworkManager.players, e => Assert.True(e.bIsGameCompleted && e.bIsPlaying));
        // Nothing was written on the other racer.
        await Task.Delay(200);
        Assert.DoesNotContain("refused", server.Output);
    }

    /// <summary>Down to one player before the start: the start moves, the room closes for 2 s, and a joiner restarts the wait.</summary>
    static async Task DownToOne(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 4);
        OwnRoom(run);
        var first = await run.Peer(server);
        double before = await first.ServerTime();
        Assert.NotNull(await first.JoinRandom(4, "C0=3", "Bob"));
        run.FramesUntil(() => RoomDouble("st") > 0, "the schedule");
        Assert.InRange(RoomDouble("st"), before + 20 - Slack, Now + 20 + Slack);
        // A 4-room's lobby counts the whole wait.
        var lobbyTime = LobbyTimeText();
        run.FramesUntil(() => Numbers(new[] { lobbyTime.Content }) is [>= 17 and <= 20], "the lobby counting the wait");

        before = await first.ServerTime();
        double oldStart = RoomDouble("st");
        await first.Leave();
        run.FramesUntil(() => MP_RoomService.CurrentRoom is { IsOpen: false } && RoomDouble("st") != oldStart, "the closed room and its new start");
        Assert.InRange(RoomDouble("st"), before + 25 - Slack, Now + 25 + Slack);
        double closedAt = RoomClock!.dTimeForCloseRoom;
        run.FramesUntil(() => MP_RoomService.CurrentRoom is { IsOpen: true, IsVisible: true }, "the reopened room");
        Assert.True(Now - closedAt >= 2, "reopened too soon");
        // Alone again, the lobby shows the connection dots.
        Assert.Empty(Numbers(new[] { lobbyTime.Content }));

        var second = await run.Peer(server);
        before = await second.ServerTime();
        Assert.NotNull(await second.JoinRandom(4, "C0=3", "Cid"));
        oldStart = RoomDouble("st");
        run.FramesUntil(() => RoomDouble("st") != oldStart, "the restarted wait");
        Assert.InRange(RoomDouble("st"), before + 20 - Slack, Now + 20 + Slack);
        Assert.False(PMH_MultiplayerManager.bGameStartTimer);
    }

    /// <summary>
    /// A leaver in the last 5 s stops nothing while two or more are left; with one left the start is
    /// called off and moved 25 s on. Args: "three" (a full 4-room loses one) or "one" (a 2-room loses its other).
    /// </summary>
    static async Task LeaverInTheLastSeconds(string[] args)
    {
        bool oneLeft = args[0] == "one";
        int size = oneLeft ? 2 : 4;
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, size);
        OwnRoom(run);
        var peers = new List<TestRoomClient>();
        for (int i = 1; i < size; i++) peers.Add(await run.Peer(server));
        foreach (var p in peers) Assert.NotNull(await p.JoinRandom(size, "C0=3"));
        // Full: the early start, 5 s on.
        run.FramesUntil(() => PMH_MultiplayerManager.bGameStartTimer, "the start-imminent flag");
        double start = RoomDouble("st");
        Assert.InRange(RoomClock!.dSecondsUntilItsTime, 0.0, 5.0);
        double leftAt = await peers[^1].ServerTime();
        await peers[^1].Leave();
        run.FramesUntil(() => MP_RoomService.CurrentRoom?.PlayerCount == size - 1, "the leave");
        if (!oneLeft)
        {
            Assert.True(PMH_MultiplayerManager.bGameStartTimer);
            run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start");
            Assert.Equal(start, RoomDouble("st"));
            Assert.True(Now >= start - 1 - 0.05);
            Assert.Equal(size - 1, PMH_MP_NetworkManager.players.Count);
            return;
        }
        Assert.False(PMH_MultiplayerManager.bGameStartTimer);
        run.FramesUntil(() => RoomDouble("st") != start, "the moved start");
        Assert.InRange(RoomDouble("st"), leftAt + 25 - Slack, Now + 25 + Slack);
        run.FramesUntil(() => Now > start + 0.5, "the old start gone by");
        Assert.False(RoomClock!.bGameStart);
        Assert.False(PMH_MultiplayerManager.bGameStartTimer);
        Assert.NotEqual(Mp_State.mp_GameStarted, PMH_MultiplayerManager.nMp_CurrentState);
        Assert.True(MP_RoomService.CurrentRoom!.IsOpen, "the room was not reopened");
    }

    // ---- the master ---------------------------------------------------------------------------------

    /// <summary>A master alone over 20 s shows `NoPlayerFound` and is back at PLAY.</summary>
    static async Task AloneTooLong(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 2);
        OwnRoom(run);
        double reference = RoomDouble("rst");
        Assert.NotEqual("", PMH_Constants.NoPlayerFound);
        run.FramesUntil(() => ToastText == PMH_Constants.NoPlayerFound, "the toast");
        Assert.InRange(Now - reference, 20.0, 30.0);
        run.AssertAtPlay();
    }

    /// <summary>A silent master is taken over by the next player, who keeps the room's start reference.</summary>
    static async Task SilentMaster(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        var (peer, reference) = await PeersRoom(run, server, 2);

        run.PlayFromTheLobby(server, 3, 2);
        var sent = MP_RoomService.SentLog = new();
        bool Claimed() => sent.Any(s => s.method == RoomHubNames.SetMasterClient);
        run.FramesUntil(() => MP_RoomService.InRoom, "the peer's room");
        Assert.False(MP_RoomService.IsMasterClient);
        // The claim goes out on the first frame the heartbeat is 2 s old (or at the join, if that is later):
        // a frame that began with it that old has claimed by its end. The grant comes a round trip later,
        // however long a loaded machine makes that.
        bool due = false;
        run.FramesUntil(() =>
        {
            Assert.True(!due || Claimed(), $"a frame went by with the heartbeat {Now - reference:F2} s old and no claim");
            due = Now - reference >= 2;
            return MP_RoomService.IsMasterClient;
        }, "the take-over");
        double tookOver = Now;
        var claim = sent.First(s => s.method == RoomHubNames.SetMasterClient);
        Assert.True(claim.at - reference >= 2, $"claimed {claim.at - reference:F2} s after the last heartbeat");
        Assert.True(tookOver - reference >= 2 - 0.1, $"took over {tookOver - reference:F2} s after the last heartbeat");
        Assert.Equal(reference, RoomClock!.dStartTime, 6);
        // The new master beats: "mt" moves on, "rst" stays.
        run.FramesUntil(() => RoomDouble("mt") > tookOver, "the new master's heartbeat");
        Assert.Equal(reference, RoomDouble("rst"), 6);
    }

    /// <summary>
    /// A take-over the server refuses leaves the clock as it was: claimed on a later frame, or at once
    /// on joining a room whose heartbeat is already old (with the schedule written then). Args: "later" or "at-join".
    /// </summary>
    static async Task RefusedTakeOver(string[] args)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        var peer = await run.Peer(server);
        // The server lets a member take over only after 5 s; the game asks after 2 s.
        await peer.Create(TestRoomClient.RoomOf(2, 3, takeOverAge: 5));
        double reference = await peer.ServerTime();
        await peer.SetRoom("mt", PropValue.Of(reference));
        if (args[0] == "at-join")
            while (await peer.ServerTime() < reference + 2.3) await Task.Delay(50);

        run.PlayFromTheLobby(server, 3, 2);
        run.FramesUntil(() => MP_RoomService.InRoom, "the peer's room");
        run.FramesUntil(() => Log.Entries.Any(e => e.Message.Contains("refused") && e.Message.Contains("SetMasterClient", StringComparison.OrdinalIgnoreCase)), "a refused claim");
        if (args[0] == "at-join")
            run.FramesUntil(() => Log.Entries.Any(e => e.Message.Contains("refused SetRoomProperties", StringComparison.Ordinal)), "the refused schedule");
        run.Boot.Frames(2);
        var clock = RoomClock!;
        Assert.False(MP_RoomService.IsMasterClient);
        Assert.Equal((0.0, false, 0.0, 0.0), (clock.dStartTime, clock.bMasterClientSwitched, clock.dTimeToStart, RoomDouble("st")));
        Assert.Equal(reference, clock.masterAckCheckTime, 6);
        // Once the heartbeat is old enough for the server too, the claim holds.
        run.FramesUntil(() => MP_RoomService.IsMasterClient, "the granted claim");
        Assert.True(Now - reference >= 5 - 0.1);
    }

    /// <summary>A pausing master hands the role to the next player before it leaves; the lobby is back at PLAY.</summary>
    static async Task MasterPauses(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 4);
        OwnRoom(run);
        var second = await run.Peer(server);
        var third = await run.Peer(server);
        Assert.NotNull(await second.JoinRandom(4, "C0=3", "Bob"));
        Assert.NotNull(await third.JoinRandom(4, "C0=3", "Cid"));
        run.FramesUntil(() => MP_RoomService.CurrentRoom?.PlayerCount == 3 && RoomDouble("st") > 0, "the schedule of three");
        int me = MP_RoomService.LocalPlayer.ID;
        // The second's own notices may still be behind the game's: it must see the three before the leave can show.
        await second.Until(p => p.RoomNow() is { Members.Count: 3 }, "the third in the second's room");

        run.Boot.World.SetAppPaused(true);
        run.Boot.Frames(1);
        run.Boot.World.SetAppPaused(false);
        foreach (var peer in new[] { second, third })
        {
            await peer.Until(p => p.RoomNow() is { } r && r.Members.All(m => m.Actor != me), "the master's leave");
            Assert.Equal(2, peer.RoomNow()!.Members.Count);
            Assert.Equal(second.Actor, peer.RoomNow()!.MasterActor);
        }
        // The role went by the master's own hand-over, to the next in order, before it left. A peer the
        // server sent the whole room again (a notice late past its wait) lacks some notices; every peer
        // that has both saw them in that order, and one at least has both.
        int ordered = 0;
        var seen = new List<string>();
        foreach (var peer in new[] { second, third })
        {
            var notices = peer.NoticesNow();
            int handedOver = notices.FindIndex(n => n.Kind == NoticeKind.MasterChanged && n.Actor == second.Actor);
            int left = notices.FindIndex(n => n.Kind == NoticeKind.PlayerLeft && n.Actor == me);
            seen.Add($"actor {peer.Actor}: hand-over notice {handedOver}, leave notice {left}");
            if (handedOver < 0 || left < 0) continue;
            Assert.True(handedOver < left, string.Join("; ", seen));
            ordered++;
        }
        Assert.True(ordered > 0, string.Join("; ", seen));
        Assert.False(PMH_MultiplayerManager.bGameStartTimer);
        run.AssertAtPlay();
    }

    /// <summary>Opening the shop from the lobby, or pausing the app there, leaves the room. Args: "shop" or "pause".</summary>
    static async Task LeavingTheLobbyLeavesTheRoom(string[] args)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        var (master, _) = await PeersRoom(run, server, 4);
        // The peer's heartbeat keeps the game from taking over.
        using var stop = new CancellationTokenSource();
        var beat = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await master.SetRoom("mt", PropValue.Of(await master.ServerTime()));
                    await Task.Delay(400, stop.Token);
                }
                catch (OperationCanceledException) { }
            }
        });
        try
        {
            run.PlayFromTheLobby(server, 3, 4);
            run.FramesUntil(() => MP_RoomService.InRoom && PMH_MP_Timer.bJoinedRoom, "the peer's room");
            run.Boot.Frames(10);
            Assert.False(MP_RoomService.IsMasterClient);
            int me = MP_RoomService.LocalPlayer.ID;
            await master.Until(p => p.RoomNow() is { } r && r.Members.Any(m => m.Actor == me), "the game in the peer's room");
            if (args[0] == "shop") PMH_GameView.setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
            else
            {
                run.Boot.World.SetAppPaused(true);
                run.Boot.Frames(1);
                run.Boot.World.SetAppPaused(false);
            }
            run.FramesUntil(() => RoomClock == null, "the clock gone");
            await master.Until(p => p.RoomNow() is { Members.Count: 1 }, "the game's leave");
            Assert.Contains(master.NoticesNow(), n => n.Kind == NoticeKind.PlayerLeft && n.Actor == me && !n.Kicked);
            Assert.Equal(master.Actor, master.RoomNow()!.MasterActor);
            run.AssertAtPlay();
        }
        finally
        {
            stop.Cancel();
            await beat;
        }
    }

    // ---- the watchdog and disconnects ---------------------------------------------------------------

    /// <summary>Without a room in 15 s of local time the clock retries once silently, then shows `CheckConnection`.</summary>
    static async Task Watchdog(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 2);
        // No internet: the search never gets a room. Local time only: the frames need not wait.
        run.Boot.World.App.Reachability = InternetReachability.NotReachable;
        run.Boot.Frames(2);
        var firstClock = RoomClock;
        Assert.NotNull(firstClock);
        run.Boot.Frames(56, 0.25f);
        Assert.Same(firstClock, RoomClock);
        Assert.Equal(0, PMH_MP_NetworkManager.nConnectionRetryCount);
        run.Boot.Frames(8, 0.25f);
        Assert.Equal(1, PMH_MP_NetworkManager.nConnectionRetryCount);
        Assert.NotNull(RoomClock);
        Assert.NotSame(firstClock, RoomClock);
        Assert.NotEqual(PMH_Constants.CheckConnection, ToastText);
        Assert.True(PMH_MP_NetworkManager.ConnectInUpdate);
        run.Boot.Frames(64, 0.25f);
        Assert.Equal(PMH_Constants.CheckConnection, ToastText);
        Assert.Null(RoomClock);
    }

    /// <summary>
    /// The server gone, full or frozen (its sockets stay open, nothing answers) while searching or
    /// waiting: the toast of its cause, back at PLAY. Args: "gone", "full" or "frozen".
    /// </summary>
    static async Task DisconnectWhileWaiting(string[] args)
    {
        bool userLimit = args[0] == "full", frozen = args[0] == "frozen";
        await using var run = new RoomClockRun();
        var server = userLimit ? run.Server("--max-users", "1") : run.Server();
        var other = await run.Peer(server);
        run.PlayFromTheLobby(server, 3, 2);
        if (!userLimit)
        {
            run.FramesUntil(() => MP_RoomService.InRoom, "the game's room");
            if (frozen) server.Freeze();
            else server.Kill();
        }
        string expected = userLimit ? PMH_Constants.AllRoomsFilled : PMH_Constants.MP_DisconnectedPleaseCheck;
        Assert.NotEqual("", expected);
        run.FramesUntil(() => ToastText == expected, "the toast " + expected);
        if (frozen)
        {
            // A frozen server's sockets stay open: its silence told (the server timeout), not a request's limit, which comes later.
            Assert.Contains(Log.Entries, e => e.Message == "MP_RoomConnection: closed by " + nameof(TimeoutException));
            Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(" unanswered for ", StringComparison.Ordinal));
        }
        Assert.Equal(Mp_State.mp_Disconncted, PMH_MultiplayerManager.nMp_CurrentState);
        Assert.Null(Manager.pTimerObj);
        Assert.Null(RoomClock);
        run.AssertAtPlay();
    }

    /// <summary>
    /// A search the room service cannot serve: a join or a create it refuses as not available (the
    /// cluster's Redis away), or a request it never answers (a stand-in that keeps the connection alive).
    /// Each is a lost connection: the toast, no next filter, no create, back at PLAY. Args:
    /// "refused-join", "refused-create" or "unanswered".
    /// </summary>
    static async Task UnservedSearch(string[] args)
    {
        string how = args[0];
        using var redis = how == "unanswered" ? null : RedisProcess.Start();
        await using var silent = how == "unanswered" ? await SilentRoomServer.Start() : null;
        await using var run = new RoomClockRun();
        string cluster = "rooms-" + Guid.NewGuid().ToString("N")[..8];
        string url;
        string[] searches;
        ServerProcess? game = null;
        if (how == "unanswered")
        {
            url = silent!.Url;
            searches = ["MP_RoomService: join random size 2 filter \"C1=1\""];
        }
        else if (how == "refused-join")
        {
            // A findable room on another server, which the game's server has never called.
            game = run.Server(redis!, cluster);
            var (peer, _) = await PeersRoom(run, run.Server(redis!, cluster), 2);
            await peer.SetRoom("C1", PropValue.Of(1));
            url = game.Url;
            searches = ["MP_RoomService: join random size 2 filter \"C1=1\""];
        }
        else
        {
            game = run.Server(redis!, cluster);
            url = game.Url;
            var (own, neighbours, all) = PMH_MP_NetworkManager.FiltersOf(3)!.Value;
            searches =
            [
                "MP_RoomService: join random size 2 filter \"C1=1\"",
                $"MP_RoomService: join random size 2 filter \"{own}\"",
                $"MP_RoomService: join random size 2 filter \"{neighbours}\"",
                $"MP_RoomService: join random size 2 filter \"{all}\"",
                "MP_RoomService: create room size 2",
            ];
        }
        // The lobby is up, where it lives known to the game's server, before Redis goes.
        var w = Stopwatch.StartNew();
        while (game != null && (await game.Status()).ClusterRooms == null)
        {
            Assert.True(w.Elapsed < Limit, "the lobby never came up");
            await Task.Delay(100);
        }
        redis?.Kill();
        run.PlayFromTheLobby(url, 3, 2);
        run.FramesUntil(() => ToastText == PMH_Constants.MP_DisconnectedPleaseCheck, "the toast");
        Assert.Equal(Mp_State.mp_Disconncted, PMH_MultiplayerManager.nMp_CurrentState);
        Assert.False(MP_RoomService.InRoom);
        run.AssertAtPlay();
        run.Boot.Frames(30);
        Assert.Equal(searches, Searches());
        if (silent != null) Assert.Equal([RoomHubNames.JoinRandomRoom], silent.Requests);
    }

    /// <summary>
    /// The connection lost in the race: the connection-lost canvas, the race ended as a leaver, the lobby;
    /// under the race's briefing, the briefing hidden too; on the result screen: the toast and the lobby.
    /// Args: "race", "briefing" or "results".
    /// </summary>
    static async Task DisconnectInTheRace(string[] args)
    {
        bool onResults = args[0] == "results", briefing = args[0] == "briefing";
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 2);
        OwnRoom(run);
        var peer = await run.Peer(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=3", "Bob"));
        run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start");
        var briefingCanvas = PMH_GameView.MissionInfoCanvas!;
        if (briefing)
        {
            // The race's briefing, held up (it goes by itself after 1.2 s) until the connection is lost.
            Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
            Assert.True(briefingCanvas.ActiveSelf);
            briefingCanvas.GetComponent<MissionInfoScript>()!.dAlertStartTime = double.MaxValue / 2;
        }
        run.FramesFor(0.5);
        var data = Manager.pMultiplyerData;
        Assert.True(data.bMultiPlayerMode);
        if (briefing) Assert.True(briefingCanvas.ActiveSelf && PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MissionInfoScreen);
        else run.FramesUntil(() => !briefingCanvas.ActiveSelf, "the briefing gone by itself");
        if (onResults)
        {
            PMH_GameView.MultiplayerGameoverEvent(10, MP_GameOverOpt.Times_Up);
            Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
        }
        int attempts = data.nMPAttempts;
        var lost = Manager.MP_ConnectionLost_canvas!;
        Assert.False(lost.ActiveSelf);

        server.Kill();
        run.FramesUntil(() => RoomClock == null, "the clock gone");
        Assert.Equal(Mp_State.mp_Disconncted, PMH_MultiplayerManager.nMp_CurrentState);
        if (onResults)
        {
            Assert.Equal(PMH_Constants.MP_DisconnectedPleaseCheck, ToastText);
            Assert.False(lost.ActiveSelf);
            // The race had already ended here: no second end.
            Assert.Equal(attempts, data.nMPAttempts);
        }
        else
        {
            Assert.True(lost.ActiveSelf);
            // The race ended for this player as a leaver (not failed), on the race result screen's way.
            Assert.Equal(attempts + 1, data.nMPAttempts);
            Assert.Equal(false, MP_RoomService.LocalPlayer.CustomProperties["isFailed"]);
            Assert.False(data.bMultiPlayerMode);
        }
        Assert.False(briefingCanvas.ActiveSelf, "the briefing stayed up");
        RoomClockRun.AssertBackToTheLobby();
        run.AssertAtPlay();
    }
}
