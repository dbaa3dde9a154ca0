using System.Diagnostics;
using StreetChase.PlayerBot;
using Xunit.Abstractions;

namespace StreetChase.Game.Tests;

/// <summary>
/// Every map level and each daily-challenge kind played through the host a player's run command
/// starts: the level's button tapped, its briefing, its run and half a minute of swipes and taps in
/// it, with no warning and no error; and each of them and the chase played by the native and the
/// JIT host to the same output, digest lines included.
/// </summary>
public sealed class LevelSweepTests(ITestOutputHelper output)
{
    static int Parallel => Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    /// <summary>The buttons are looked up once for both tests (a class's tests run one after the other).</summary>
    static readonly Lazy<Task<(List<LevelSweep.Case> cases, List<string> faults, TimeSpan took)>> plan = new(async () =>
    {
        var clock = Stopwatch.StartNew();
        var (cases, faults) = await LevelSweep.Plan(Parallel, chase: true);
        return (cases, faults, clock.Elapsed);
    });

    async Task<(List<LevelSweep.Case> cases, List<string> faults)> Plan()
    {
        var (native, why) = NativeHost.Built;
        output.WriteLine($"host: {(native != null ? $"the native host {native}" : $"the JIT host ({why})")}; {Parallel} processes side by side");
        var (cases, faults, took) = await plan.Value;
        output.WriteLine($"the map levels' buttons looked up in {took.TotalSeconds:0.0} s");
        return (cases, faults);
    }

    /// <summary>
    /// Each failure, then the commands that play them again: all of them in the test's output, the
    /// first few in the message (each script is a line of a hundred entries).
    /// </summary>
    string Report(string heading, List<(string what, string? replay)> failed)
    {
        string Text(int replays)
        {
            var text = new System.Text.StringBuilder(heading).Append('\n');
            foreach (var (what, _) in failed) text.Append(what).Append('\n');
            var shown = failed.Where(f => f.replay != null).ToList();
            foreach (var (what, replay) in shown.Take(replays))
                text.Append("to play ").Append(what[..what.IndexOf(':')]).Append(" again: ").Append(replay).Append('\n');
            if (shown.Count > replays) text.Append($"(the other {shown.Count - replays} commands are in the test's output)\n");
            return text.ToString();
        }
        output.WriteLine(Text(int.MaxValue));
        return Text(ReplaysShown);
    }

    const int ReplaysShown = 5;

    [Fact]
    public async Task Every_map_level_and_challenge_kind_shows_its_briefing_and_plays_its_run_with_no_warning_or_error()
    {
        var clock = Stopwatch.StartNew();
        var (all, faults) = await Plan();
        var cases = all.Where(c => c.BriefingTap != null).ToList();
        var gate = new SemaphoreSlim(Parallel);
        var runs = await Task.WhenAll(cases.Select(c => LevelSweep.Play(c, NativeHost.StartInfo, gate, "--buttons", "--log")));
        var failed = new List<(string what, string? replay)>(faults.Select(f => (f, (string?)null)));
        for (int i = 0; i < cases.Count; i++)
            if (LevelSweep.Check(cases[i], runs[i].code, runs[i].output) is { Count: > 0 } wrong)
                failed.Add(($"{cases[i].Name}: {string.Join("; ", wrong)}", cases[i].Replay("--buttons --log")));
        output.WriteLine($"{cases.Count} scripts played in {clock.Elapsed.TotalSeconds:0.0} s (with the buttons looked up), {failed.Count} failed");
        Assert.True(failed.Count == 0, Report($"{failed.Count} of the {LevelSweep.MapLevels} map levels and the challenge kinds failed:", failed));
    }

    [Fact]
    public async Task Every_map_level_challenge_kind_and_the_chase_plays_to_the_same_digest_on_the_native_and_the_JIT_host()
    {
        var clock = Stopwatch.StartNew();
        var (cases, faults) = await Plan();
        var gate = new SemaphoreSlim(Parallel);
        // Each pair side by side with the others; the native runs take a tenth of the JIT's time.
        var pairs = await Task.WhenAll(cases.Select(async c =>
        {
            var native = LevelSweep.Play(c, NativeHost.StartInfo, gate, "--digest");
            var jit = LevelSweep.Play(c, LevelSweep.Jit, gate, "--digest");
            return (native: await native, jit: await jit);
        }));
        var failed = new List<(string what, string? replay)>(faults.Select(f => (f, (string?)null)));
        for (int i = 0; i < cases.Count; i++)
        {
            var (native, jit) = pairs[i];
            string? why = jit.code != 0 ? $"the JIT host exited with {jit.code}"
                : native.code != 0 ? $"the native host exited with {native.code}"
                : GoldenRun.FirstDifference(jit.output, native.output) is { } d ? $"the native host's output differs from the JIT host's: {d}" : null;
            if (why != null)
                failed.Add(($"{cases[i].Name}: {why}", cases[i].Replay("--digest") + " (the JIT host: dotnet run -c Release --project src/Play -- the same arguments)"));
        }
        output.WriteLine($"{cases.Count} scripts played by both hosts in {clock.Elapsed.TotalSeconds:0.0} s, {failed.Count} differ");
        Assert.True(failed.Count == 0, Report($"{failed.Count} of the scripts differ between the hosts (expected: the JIT host, actual: the native host):", failed));
    }

    // A map level's run as the native host prints it with --buttons --log, cut to what the checks read.
    const string Played = "0.017 log info: Database written\n17.017 screen Screen_MapScreen\n18.717 screen Screen_MissionInfoScreen\n" +
        "22.017 screen Screen_GameScreen\n22.017 run in play\n30.000 run stopped\n33.017 run in play\n";
    const string Clean = "62.000 summary map level 15: stars saved 0, unlocked level 15\n62.000 summary frames 3720, game time 62.000 s, screen Screen_GameScreen, canvases shown [parentCanvas], warnings 0, errors 0, handler errors 0\n";

    [Theory]
    [InlineData(Played + Clean, 0, "")]
    [InlineData(Played + "40.100 log warning: something\n" + Clean, 0, "a warning or error line: 40.100 log warning: something")]
    [InlineData(Played + "62.000 summary frames 3720, game time 62.000 s, screen Screen_GameScreen, canvases shown [parentCanvas], warnings 0, errors 1, handler errors 1\n", 0,
        "the summary counts warnings or errors")]
    // The tap on the level met an error: no briefing, no run.
    [InlineData("17.017 screen Screen_MapScreen\n18.717 log error: NotSupportedException in PMH_GameView\n" + Clean, 0,
        "a warning or error line: 18.717 log error: NotSupportedException in PMH_GameView; no briefing after the tap at 18.7 s (the screen then Screen_MapScreen); no run after the tap at 21 s")]
    [InlineData("17.017 screen Screen_MapScreen\n" + Clean, 0, "no briefing after the tap at 18.7 s (the screen then Screen_MapScreen); no run after the tap at 21 s (the screen then Screen_MapScreen)")]
    // A briefing and a run that come late are another level's, which a gesture's tap on the map opened.
    [InlineData("17.017 screen Screen_MapScreen\n23.017 screen Screen_MissionInfoScreen\n28.017 screen Screen_GameScreen\n28.017 run in play\n" +
        "62.000 summary map level 16: stars saved 0, unlocked level 15\n62.000 summary frames 3720, game time 62.000 s, warnings 0, errors 0, handler errors 0\n", 0,
        "no briefing after the tap at 18.7 s (the screen then Screen_MapScreen); no run after the tap at 21 s (the screen then Screen_MapScreen); the run was not map level 15's (62.000 summary map level 16:")]
    [InlineData("17.017 screen Screen_MapScreen\n18.717 screen Screen_MissionInfoScreen\n45.000 run in play\n" + Clean, 0, "no run after the tap at 21 s (the screen then Screen_MissionInfoScreen)")]
    [InlineData(Played + "note: ended after 120 s\n", -1, "the host exited with -1")]
    public void A_run_is_judged_by_its_briefing_its_run_and_its_log(string printed, int code, string expected)
    {
        var level = new LevelSweep.Case("map level 15", Array.Empty<string>(), "", 18.7, 21, Level: 15);
        string told = string.Join("; ", LevelSweep.Check(level, code, printed));
        if (expected.Length == 0) Assert.Equal("", told);
        else Assert.StartsWith(expected, told);
    }

    [Fact]
    public void A_challenge_is_judged_by_the_kind_its_list_names()
    {
        var kind = new LevelSweep.Case("daily challenge jump", Array.Empty<string>(), "", 18.7, 21, ChallengeName: new System.Text.RegularExpressions.Regex("^Jump over [0-9]+ hurdles$"));
        string list(string name) => $"17.017 text DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/0/ChallengeName \"{name}\"\n" + Played + Clean;
        Assert.Empty(LevelSweep.Check(kind, 0, list("Jump over 10 hurdles")));
        Assert.StartsWith("the list names the challenge 'Slide under 10 obstacles'", Assert.Single(LevelSweep.Check(kind, 0, list("Slide under 10 obstacles"))));
    }
}
