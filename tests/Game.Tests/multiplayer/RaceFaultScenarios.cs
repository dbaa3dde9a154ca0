using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.RoomProtocol;
using static StreetChase.Game.Tests.RoomClockRun;

namespace StreetChase.Game.Tests;

/// <summary>
/// Racers that go without a goodbye (a killed phone's connection just ends), each scenario a process
/// of its own as the room clock's are: the booted game at real pace against the real server, the
/// other racers scripted peers that speak for themselves only, as phones do.
/// </summary>
internal static class RaceFaultScenarios
{
    public static readonly IReadOnlyDictionary<string, Func<string[], Task>> All = new Dictionary<string, Func<string[], Task>>(StringComparer.Ordinal)
    {
        [nameof(LeaverKeepsLastScore)] = LeaverKeepsLastScore,
        [nameof(MasterCutOff)] = MasterCutOff,
        [nameof(ResultWaitTakesLastScores)] = ResultWaitTakesLastScores,
    };

    const double Slack = 0.05;
    const int RaceSeconds = 20;

    /// <summary>As a racer's phone writes itself at PLAY and when the standings are built.</summary>
    internal static async Task Racer(TestRoomClient peer, string name)
    {
        await peer.SetPlayer(peer.Actor, "name", PropValue.Of(name));
        await peer.SetPlayer(peer.Actor, "score", PropValue.Of(0));
        await peer.SetPlayer(peer.Actor, "isPlaying", PropValue.Of(true));
        await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(false));
        // The standings number racers in room order, which here is join order.
        await peer.SetPlayer(peer.Actor, "localid", PropValue.Of(peer.Actor));
    }

    internal static int RoomScore(int actor) =>
        MP_RoomService.CurrentRoom?.Players.TryGetValue(actor, out var p) == true ? ScoreExtensions.GetScore(p) : int.MinValue;

    /// <summary>
    /// A racer cut off mid-race: his entry keeps the last score the room held for him at once, not
    /// the one this phone's last poll read, so every phone keeps the same; the result counts him complete.
    /// </summary>
    static async Task LeaverKeepsLastScore(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 4);
        RoomClockScenarios.OwnRoom(run);
        var peers = new List<TestRoomClient>();
        foreach (var (name, droppable) in new[] { ("Bob", false), ("Cid", true), ("Dan", false) })
        {
            var p = await run.Peer(server, droppable);
            Assert.NotNull(await p.JoinRandom(4, "C0=3", name));
            await Racer(p, name);
            peers.Add(p);
        }
        run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start of the full room");
        Assert.Equal(4, PMH_MP_NetworkManager.players.Count);
        var leaver = peers[1];
        int id = leaver.Actor;
        var entry = PMH_MP_NetworkManager.players.Single(e => e.localPlayerid == id);

        await leaver.SetPlayer(id, "score", PropValue.Of(700));
        run.FramesUntil(() => RoomScore(id) == 700, "the leaver's 700");
        // No standings poll from here to the leave: the last score reaches this phone by notice only.
        PMH_GameView.test_fMoveAnimTime = 0;
        double from = run.Boot.World.Clock.TimeExact;
        await leaver.SetPlayer(id, "score", PropValue.Of(900));
        run.FramesUntil(() => RoomScore(id) == 900, "the leaver's 900");
        Assert.NotEqual(900, entry.nNextScore);
        leaver.Drop();
        run.FramesUntil(() => MP_RoomService.CurrentRoom?.PlayerCount == 3, "the cut-off racer's leave");
        Assert.True(run.Boot.World.Clock.TimeExact - from < PMH_GameView.test_fMoveAnimTotTime, "a poll came between");
        Assert.Equal(900, entry.nNextScore);
        Assert.True(entry.bChangeAnim || entry.score == 900, $"the leaver's entry shows {entry.score}");

        // This phone's race ends: the leaver counts as complete, with his last score.
        PMH_GameView.MultiplayerGameoverEvent(10, MP_GameOverOpt.Times_Up);
        Assert.True(entry.bIsGameCompleted && entry.bIsPlaying);
        Assert.Equal(900, entry.score);
        // Nothing was written for the leaver by anyone.
        await Task.Delay(200);
        Assert.DoesNotContain("refused", server.Output);
    }

    /// <summary>
    /// A phone that finished early waits on the result screen while the other racer runs to the end; that
    /// racer's last score comes as the race ends (its result a second after its race is over). The waiting
    /// phone closes the entries only once it is due, so a poll right then still reads that last score.
    /// </summary>
    static async Task ResultWaitTakesLastScores(string[] _)
    {
        await using var run = new RoomClockRun();
        var server = run.Server();
        run.PlayFromTheLobby(server, 3, 2);
        RoomClockScenarios.OwnRoom(run);
        var peer = await run.Peer(server);
        Assert.NotNull(await peer.JoinRandom(2, "C0=3", "Bob"));
        await Racer(peer, "Bob");
        await peer.SetPlayer(peer.Actor, "score", PropValue.Of(1000));
        run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start");
        var clock = RoomClock!;
        var entry = PMH_MP_NetworkManager.players.Single(e => !e.isLocalPlayer);

        // This phone's run failed early; the race ends in 3 s, the other racer runs to it.
        PMH_GameView.MultiplayerGameoverEvent(10, MP_GameOverOpt.Level_Failed);
        double end = Now + 3;
        clock.dTimeToStartgame = end;
        var runner = Task.Run(async () =>
        {
            // As that racer's phone ends its race at the time-up: the run's score, then the flags.
            while (await peer.ServerTime() < end + 0.5) await Task.Delay(20);
            await peer.SetPlayer(peer.Actor, "score", PropValue.Of(1500));
            await peer.SetPlayer(peer.Actor, "isPlaying", PropValue.Of(true));
            await peer.SetPlayer(peer.Actor, "isComplete", PropValue.Of(true));
        });
        // A standings poll on the very frame the entries are closed.
        run.FramesUntil(() => clock.bGameFetchingResults || Manager.bMP_GameFinish, "the entries closed");
        double closedAt = Now;
        PMH_MP_NetworkManager.UpdateGamePlayerData();
        await runner;
        run.FramesUntil(() => Manager.bMP_GameFinish, "the final result");
        Assert.Equal(1500, entry.score);
        Assert.True(entry.bIsGameCompleted);
        Assert.True(closedAt >= end, $"closed {end - closedAt:F2} s before the race end");
    }

    /// <summary>The scripted master's heartbeat, every half second, until it is cut off or told to stop; the last one the server took.</summary>
    static Task<double> Heartbeat(TestRoomClient master, CancellationToken stop) => Task.Run(async () =>
    {
        double last = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                double now = await master.ServerTime();
                await master.SetRoom("mt", PropValue.Of(now));
                last = now;
                await Task.Delay(500, stop);
            }
        }
        catch (Exception) { }
        return last;
    });

    /// <summary>
    /// The room's master cut off, in the lobby wait or mid-race: the game, next in order, is master at
    /// once (by the server, not by a take-over); in the lobby it beats and fixes the race end, the start
    /// on the old schedule; mid-race nobody writes "mt" and the race ends at the first "g_start".
    /// Args: "lobby" (cut off 8 s before the start), "last" (inside the last 3 s, the race end not yet
    /// fixed after an early start) or "race" (3 s into the race).
    /// </summary>
    static async Task MasterCutOff(string[] args)
    {
        string when = args[0];
        await using var run = new RoomClockRun();
        var server = run.Server();
        var master = await run.Peer(server, droppable: true);
        await master.Create(TestRoomClient.RoomOf(4, 3));
        double reference = await master.ServerTime();
        await master.SetRoom("rst", PropValue.Of(reference));
        await master.SetRoom("mt", PropValue.Of(reference));
        await master.SetRoom("levelNum", PropValue.Of(6));
        await master.SetRoom("gametime", PropValue.Of(RaceSeconds));
        await master.SetRoom("SeedNum", PropValue.Of(4321));
        await Racer(master, "Ann");
        using var stopBeat = new CancellationTokenSource();
        var beat = Heartbeat(master, stopBeat.Token);

        run.PlayFromTheLobby(server, 3, 4);
        run.FramesUntil(() => MP_RoomService.InRoom, "the master's room");
        Assert.False(MP_RoomService.IsMasterClient);
        var third = await run.Peer(server);
        Assert.NotNull(await third.JoinRandom(4, "C0=3", "Cid"));
        await Racer(third, "Cid");

        // The master's first schedule at the second arrival; "last" then starts early, as a full room does,
        // leaving the race end of the longer wait until its 3-s step.
        double t1 = await master.ServerTime();
        double start = t1 + (when == "lobby" ? 14 : 20), end = start + RaceSeconds;
        await master.Hub.InvokeAsync(RoomHubNames.SetRoomProperties, new Dictionary<string, PropValue> { ["st"] = PropValue.Of(start), ["g_start"] = PropValue.Of(end) });
        if (when != "lobby")
        {
            start = t1 + 6;
            await master.SetRoom("st", PropValue.Of(start));
            if (when == "race")
            {
                end = start + RaceSeconds;
                await master.SetRoom("g_start", PropValue.Of(end));
            }
        }
        run.FramesUntil(() => RoomClock is { } c && c.dTimeToStart == start && c.dTimeToStartgame == (when == "last" ? t1 + 20 + RaceSeconds : end), "the schedule");

        switch (when)
        {
            case "lobby": run.FramesUntil(() => start - Now <= 8, "8 s before the start"); break;
            case "last": run.FramesUntil(() => RoomClock!.bGetPlayerData, "the standings built inside the last 3 s"); break;
            default:
                run.FramesUntil(() => RoomClock is { bGameStart: true }, "the race start");
                run.FramesFor(3);
                break;
        }
        // The beat stopped first, none in flight at the cut: its last one, as the game holds it, is what the cut leaves.
        stopBeat.Cancel();
        double mtBefore = await beat;
        run.FramesUntil(() => RoomDouble("mt") == mtBefore, "the master's last heartbeat");
        double cutAt = await master.ServerTime();
        master.Drop();
        run.FramesUntil(() => MP_RoomService.IsMasterClient, "the master role");
        Assert.True(Now - cutAt < 2, $"master {Now - cutAt:F2} s after the cut");
        Assert.Equal(2, MP_RoomService.CurrentRoom!.PlayerCount);

        if (when == "race")
        {
            // Mid-race nobody beats: "mt" stays as the old master left it, and the race end as it was.
            run.FramesFor(3);
            Assert.Equal(mtBefore, RoomDouble("mt"));
            var here = (await server.Status()).Rooms.Single();
            Assert.Equal(mtBefore, here.Number("mt")!.Value, 6);
            Assert.Equal(end, here.Number("g_start")!.Value, 6);
            run.FramesUntil(() => RoomClock!.bGamefinish, "the race end");
            Assert.InRange(Now, end - 1 - Slack, end + 1);
            Assert.Equal(mtBefore, RoomDouble("mt"));
            Assert.Equal(end, RoomDouble("g_start"));
            return;
        }
        // In the lobby the new master beats.
        run.FramesUntil(() => RoomDouble("mt") > cutAt, "the new master's heartbeat");
        // The race end is fixed to the start plus the race time, inside the last 3 s by the new master.
        run.FramesUntil(() => Math.Abs(RoomDouble("g_start") - (start + RaceSeconds)) < Slack, "the race end at the start plus the race time");
        run.FramesUntil(() => RoomClock!.bGameStart, "the race start");
        Assert.InRange(Now, start - 1 - Slack, start + 1);
        Assert.Equal(start, RoomDouble("st"));
        // Cut off before the standings were built, the master is not in them; after, he is, as a leaver.
        Assert.Equal(when == "lobby" ? 2 : 3, PMH_MP_NetworkManager.players.Count);
        run.FramesUntil(() => RoomClock!.bGamefinish, "the race end");
        Assert.InRange(Now, start + RaceSeconds - 1 - Slack, start + RaceSeconds + 1);
    }
}

/// <summary>The race's fault scenarios of <see cref="RaceFaultScenarios"/>, each class beside the others.</summary>
public static class RaceFaultTests
{
    public sealed class LeaverKeepsLastScore
    {
        [Fact]
        public Task A_racer_cut_off_mid_race_keeps_the_last_score_the_room_held_for_him_and_counts_complete() =>
            ScenarioProcess.Run("LeaverKeepsLastScore");
    }

    public sealed class ResultWaitTakesLastScores
    {
        [Fact]
        public Task A_phone_waiting_on_the_result_screen_closes_the_entries_once_the_last_scores_of_those_running_to_the_end_are_due() =>
            ScenarioProcess.Run("ResultWaitTakesLastScores");
    }

    public sealed class MasterCutOff
    {
        [Fact]
        public Task A_master_cut_off_in_the_lobby_or_mid_race_leaves_the_next_racer_master_at_once_and_the_schedule_as_it_was() =>
            ScenarioProcess.RunRows("MasterCutOff", ["lobby"], ["last"], ["race"]);
    }
}
