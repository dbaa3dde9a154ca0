using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace StreetChase.Game.Tests;

/// <summary>
/// The race sweep: rooms of 2, 4 and 8 real racers (a native host and player bots) over one and two
/// servers, every PLAY and act at a moment drawn from the seed relative to the line that opens its
/// phase, several seeds side by side within a bound. Each seed's timings are printed; a failure
/// names the seed, the room, the servers and the timings, with the command that plays it again
/// (RACE_SWEEP_SEEDS=N, or several joined by commas).
/// </summary>
[Collection(nameof(RaceSweepTests))]
public sealed class RaceSweepTests(ITestOutputHelper output)
{
    /// <summary>Every room size over one and two servers, with a leave and a kill inside the decision's 2-s step among them.</summary>
    internal static readonly int[] DefaultSeeds = { 3, 20, 23, 25, 28, 60 };
    static readonly TimeSpan Budget = TimeSpan.FromMinutes(8);

    static int[] Seeds =>
        Environment.GetEnvironmentVariable("RACE_SWEEP_SEEDS") is { Length: > 0 } given
            ? given.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : DefaultSeeds;

    [Fact]
    public async Task Racers_of_rooms_of_2_4_and_8_race_bank_once_agree_and_keep_a_way_off_at_every_drawn_timing()
    {
        var (native, why) = NativeHost.Built;
        output.WriteLine(native != null ? $"native host: {native}" : $"native host: none, the JIT host runs ({why})");
        var plans = Seeds.Select(s => new SweepPlan(s)).ToList();
        foreach (var plan in plans) output.WriteLine(plan.Timings);
        var runs = new List<RaceSweepRun>();
        try
        {
            var started = new List<Task<string?>>();
            foreach (var plan in plans)
                started.Add(Task.Run(async () =>
                {
                    RaceSweepRun run;
                    lock (runs)
                    {
                        run = new RaceSweepRun(plan);
                        runs.Add(run);
                    }
                    await run.Play();
                    var problems = RaceSweepChecks.Problems(run);
                    return problems.Count == 0 ? null
                        : $"race sweep seed {plan.Seed} (room {plan.Size}, servers {plan.Servers}) failed:\n  " + string.Join("\n  ", problems)
                          + "\n" + plan.Timings + "\nwhat happened:\n" + run.Happened + "again: " + plan.Again + "\nevery line (each led by its wall time): " + run.Keep() + "\n" + run.Report();
                }));
            var all = Task.WhenAll(started);
            if (await Task.WhenAny(all, Task.Delay(Budget)) != all)
                Assert.Fail($"the sweep took over {Budget.TotalMinutes} min; seeds {string.Join(",", plans.Select(p => p.Seed))}\n"
                    + string.Join("\n", plans.Select(p => p.Timings)));
            var failures = (await all).Where(f => f != null).ToList();
            foreach (var plan in plans) output.WriteLine($"seed {plan.Seed}: {(failures.Any(f => f!.StartsWith($"race sweep seed {plan.Seed} ", StringComparison.Ordinal)) ? "failed" : "held")}");
            Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        }
        finally
        {
            lock (runs) foreach (var run in runs) run.Dispose();
        }
    }
}

/// <summary>The sweep's real-clock runs side by side with the other tests would starve each other: this collection runs alone.</summary>
[CollectionDefinition(nameof(RaceSweepTests), DisableParallelization = true)]
public sealed class RaceSweepCollection { }

/// <summary>What must hold in every run of the sweep, read from the racers' lines.</summary>
internal static class RaceSweepChecks
{
    /// <summary>A host in real time keeps its game time to the wall clock: over its last seconds it lags no further than this behind its best.</summary>
    const double ClockTail = 4, ClockDrift = 3;

    static string Text(string line) => RaceLines.Text(line);

    /// <summary>
    /// Where the game time fell behind the wall clock for good: by the run's last seconds it lags the
    /// wall by over <see cref="ClockDrift"/> seconds more than it ever did before. A host starved for a
    /// moment by a loaded machine runs its frames back to back until it has caught up; one whose clock
    /// runs slow never does. Null when it kept up.
    /// </summary>
    static string? SlowClock((string Line, double Wall)[] lines)
    {
        var timed = lines.Where(l => RaceLines.TimeOf(l.Line) != null).Select(l => (Game: RaceLines.At(l.Line), l.Wall)).ToList();
        if (timed.Count == 0) return null;
        double end = timed[^1].Game;
        var (least, at) = (double.MaxValue, 0.0);
        foreach (var (game, wall) in timed.Where(t => t.Game < end - ClockTail))
            if (wall - game < least) (least, at) = (wall - game, game);
        var tail = timed.Where(t => t.Game >= end - ClockTail).ToList();
        if (least == double.MaxValue || tail.Count == 0) return null;
        double lag = tail.Min(t => t.Wall - t.Game) - least;
        return lag > ClockDrift ? $"its game time ends {Num(lag)} s further behind the wall clock than at {Num(at)} s" : null;
    }

    /// <summary>The room a race start's line belongs to: the last room line before it.</summary>
    static string? RoomBefore((string Line, double Wall)[] lines, int i)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            string t = Text(lines[j].Line);
            if (t == "room none") return null;
            if (t.StartsWith("room ", StringComparison.Ordinal)) return t.Split(' ')[1];
        }
        return null;
    }

    static int Wallet(string digest)
    {
        string field = digest.Split(' ').First(f => f.StartsWith("coins=", StringComparison.Ordinal))["coins=".Length..];
        return int.Parse(field.Split('+')[0], CultureInfo.InvariantCulture);
    }

    static string? LastDigest((string Line, double Wall)[] lines) =>
        lines.Select(l => Text(l.Line)).LastOrDefault(t => t.StartsWith("digest ", StringComparison.Ordinal) && t.Contains(" coins=", StringComparison.Ordinal));

    static string Standings(string final) => final[..final.IndexOf(" settled ", StringComparison.Ordinal)];

    public static List<string> Problems(RaceSweepRun run)
    {
        var problems = new List<string>();
        var plan = run.Plan;
        // The race of each room: when its first racer started it (wall clock), its start line, its finals.
        var startOf = new Dictionary<string, double>(StringComparer.Ordinal);
        var finals = new Dictionary<string, List<(string Nick, string Final)>>(StringComparer.Ordinal);
        foreach (var runs in run.Runs)
            foreach (var r in runs)
            {
                var lines = r.Timed;
                string? room = null;
                for (int i = 0; i < lines.Length; i++)
                {
                    string t = Text(lines[i].Line);
                    if (t.StartsWith("race start level ", StringComparison.Ordinal) && (room = RoomBefore(lines, i)) != null)
                        startOf[room] = Math.Min(startOf.GetValueOrDefault(room, double.MaxValue), lines[i].Wall);
                    if (t.StartsWith("race final ", StringComparison.Ordinal) && room != null)
                    {
                        if (!finals.TryGetValue(room, out var list)) finals[room] = list = new();
                        list.Add((r.Nick, t));
                    }
                }
            }

        for (int k = 0; k < plan.Size; k++)
        {
            var p = plan.Racers[k];
            var runs = run.Runs[k];
            for (int n = 0; n < runs.Count; n++)
            {
                var r = runs[n];
                string who = n == 0 ? p.Nick : $"{p.Nick} (started again)";
                var lines = r.Timed;
                if (!r.Killed)
                {
                    int? code = r.Finish(TimeSpan.Zero);
                    if (code != 0) problems.Add($"{who}: ended with exit code {code?.ToString(CultureInfo.InvariantCulture) ?? "none (still running)"}");
                    var summary = lines.LastOrDefault(l => Text(l.Line).StartsWith("summary frames ", StringComparison.Ordinal));
                    var boot = lines.FirstOrDefault(l => Text(l.Line).StartsWith("boot scene ", StringComparison.Ordinal));
                    if (summary.Line == null || boot.Line == null) problems.Add($"{who}: no boot or summary line");
                    else
                    {
                        if (!Text(summary.Line).Contains("warnings 0, errors 0, handler errors 0", StringComparison.Ordinal)) problems.Add($"{who}: {Text(summary.Line)}");
                        if (SlowClock(lines) is { } slow) problems.Add($"{who}: {slow}");
                    }
                    var buttons = lines.LastOrDefault(l => Text(l.Line).StartsWith("buttons ", StringComparison.Ordinal));
                    if (buttons.Line != null && Text(buttons.Line) == "buttons none")
                        problems.Add($"{who}: its last screen ({Text(summary.Line ?? "")}) has nothing to tap");
                }
                // Each race of this run: banked at most once, and exactly once when it was decided here.
                var starts = Enumerable.Range(0, lines.Length).Where(i => Text(lines[i].Line).StartsWith("race start level ", StringComparison.Ordinal)).ToList();
                for (int s = 0; s < starts.Count; s++)
                {
                    int end = s + 1 < starts.Count ? starts[s + 1] : lines.Length;
                    var segment = lines[starts[s]..end];
                    string? room = RoomBefore(lines, starts[s]);
                    var settles = segment.Where(l => Text(l.Line).StartsWith("race settled ", StringComparison.Ordinal)).ToList();
                    var decided = segment.FirstOrDefault(l => Text(l.Line) == "bot race decided");
                    if (settles.Count > 1) problems.Add($"{who}: the race of room {room} was banked {settles.Count} times");
                    var mine = room != null && finals.TryGetValue(room, out var fs)
                        ? RaceLines.Standings(fs[0].Final).FirstOrDefault(e => e.Name == p.Nick) : null;
                    if (settles.Count == 1 && mine != null && RaceLines.Settled(Text(settles[0].Line))["won"] != mine.Coins)
                        problems.Add($"{who}: banked {Text(settles[0].Line)}, but the standings give {mine}");
                    if (decided.Line == null || settles.Count > 0) continue;
                    bool last = s == starts.Count - 1;
                    if (!(r.Killed && last))
                        problems.Add($"{who}: the race of room {room} was decided at {RaceLines.At(decided.Line).ToString("0.000", CultureInfo.InvariantCulture)} and never banked");
                    else if (n + 1 < runs.Count && mine != null && LastDigest(segment) is { } before && LastDigest(runs[n + 1].Timed) is { } after
                             && Wallet(after) != Wallet(before) + mine.Coins)
                        problems.Add($"{who}: killed with its result decided and not banked; started again its wallet holds {Wallet(after)}, not {Wallet(before)} + {mine.Coins}");
                }
            }
        }

        // Every racer in a room before its race started raced with it, unless its own act took it off first.
        foreach (var (room, at) in startOf)
            for (int k = 0; k < plan.Size; k++)
            {
                var first = run.Runs[k][0];
                var lines = first.Timed;
                string? inRoom = null;
                foreach (var (line, wall) in lines)
                {
                    if (wall > at - 1) break;
                    string t = Text(line);
                    if (t == "room none") inRoom = null;
                    else if (t.StartsWith("room ", StringComparison.Ordinal)) inRoom = t.Split(' ')[1];
                }
                if (inRoom != room) continue;
                if (!double.IsNaN(run.ActedAt[k]) && run.ActedAt[k] <= at + 3) continue;
                bool raced = Enumerable.Range(0, lines.Length).Any(i => Text(lines[i].Line).StartsWith("race start level ", StringComparison.Ordinal) && RoomBefore(lines, i) == room);
                if (!raced) problems.Add($"{plan.Racers[k].Nick}: in room {room} before its race started (wall {Num(at)} s), never raced with it");
            }

        // Every phone shows the same final standings.
        foreach (var (room, list) in finals)
        {
            var distinct = list.Select(f => Standings(f.Final)).Distinct(StringComparer.Ordinal).ToList();
            if (distinct.Count > 1) problems.Add($"room {room}: the phones' final standings differ: " + string.Join("; ", list.Select(f => $"{f.Nick} {Standings(f.Final)}")));
        }
        return problems;
    }

    static string Num(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>The sweep's draws: its own, in one order, and the default seeds reaching the short windows.</summary>
public sealed class SweepPlanTests
{
    [Fact]
    public void A_seed_draws_the_same_timings_every_time_and_seeds_apart_draw_apart()
    {
        Assert.Equal(new SweepPlan(28).Timings, new SweepPlan(28).Timings);
        var plays = Enumerable.Range(1, 40).Select(s => string.Join(" ", new SweepPlan(s).Racers.Skip(1).Select(r => r.LetGo))).ToList();
        Assert.Equal(plays.Count, plays.Distinct().Count());
    }

    [Fact]
    public void The_default_seeds_race_every_room_size_over_one_and_two_servers_and_hit_every_phase_act_and_join_moment()
    {
        var plans = RaceSweepTests.DefaultSeeds.Select(s => new SweepPlan(s)).ToList();
        string all = string.Join("\n", plans.Select(p => p.Timings));
        foreach (int size in new[] { 2, 4, 8 })
            foreach (int servers in new[] { 1, 2 })
                Assert.True(plans.Any(p => p.Size == size && p.Servers == servers), $"no room of {size} over {servers} servers:\n{all}");
        var racers = plans.SelectMany(p => p.Racers).ToList();
        foreach (var when in Enum.GetValues<PlayWhen>())
            Assert.True(racers.Any(r => r.When == when), $"no PLAY {when}:\n{all}");
        foreach (var phase in Enum.GetValues<SweepPhase>())
            Assert.True(racers.Any(r => r.Phase == phase), $"no act in {phase}:\n{all}");
        foreach (var act in Enum.GetValues<SweepAct>())
            Assert.True(racers.Any(r => r.Act == act && r.Phase != null), $"no {act}:\n{all}");
        // The racer whose arrival sets the start leaves for the lobby or PLAY inside the decision's 2-s step;
        // a joiner after the start is set is killed inside it.
        Assert.True(racers.Any(r => r.When == PlayWhen.Before && r.Act is SweepAct.Lobby or SweepAct.Play
            && (r.Phase == SweepPhase.Decision && r.ActDelay < 2 || r.Phase == SweepPhase.Fetching && r.ActDelay < 0.5)), all);
        Assert.True(racers.Any(r => r.When is PlayWhen.At or PlayWhen.After && r.Act == SweepAct.Kill && r.Phase == SweepPhase.Decision && r.ActDelay < 2), all);
    }
}
