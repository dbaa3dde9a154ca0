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
    static readonly Lazy<Task<(List<LevelSweep.Case> cases, List<string> faults)>> plan =
        new(() => LevelSweep.Plan(Parallel, chase: true));

    string Host()
    {
        var (native, why) = NativeHost.Built;
        string host = native != null ? $"the native host {native}" : $"the JIT host ({why})";
        output.WriteLine($"host: {host}; {Parallel} processes side by side");
        return host;
    }

    [Fact]
    public async Task Every_map_level_and_challenge_kind_shows_its_briefing_and_plays_its_run_with_no_warning_or_error()
    {
        Host();
        var clock = Stopwatch.StartNew();
        var (all, faults) = await plan.Value;
        var cases = all.Where(c => c.Name != "chase").ToList();
        var gate = new SemaphoreSlim(Parallel);
        var runs = await Task.WhenAll(cases.Select(c => LevelSweep.Play(c, NativeHost.StartInfo, gate, "--buttons", "--log")));
        var failed = new List<string>(faults);
        for (int i = 0; i < cases.Count; i++)
            if (LevelSweep.Check(cases[i], runs[i].code, runs[i].output) is { } why)
                failed.Add($"{cases[i].Name}: {why}\n  to play it again: {cases[i].Replay("--buttons --log")}");
        output.WriteLine($"{cases.Count} scripts played in {clock.Elapsed.TotalSeconds:0.0} s (buttons looked up first), {failed.Count} failed");
        foreach (var f in failed) output.WriteLine(f);
        Assert.True(failed.Count == 0, $"{failed.Count} of {LevelSweep.MapLevels} map levels and the challenge kinds failed:\n" + string.Join("\n", failed));
    }

    [Fact]
    public async Task Every_map_level_challenge_kind_and_the_chase_plays_to_the_same_digest_on_the_native_and_the_JIT_host()
    {
        Host();
        var clock = Stopwatch.StartNew();
        var (cases, faults) = await plan.Value;
        var gate = new SemaphoreSlim(Parallel);
        // Each pair side by side with the others; the native runs take a tenth of the JIT's time.
        var pairs = await Task.WhenAll(cases.Select(async c =>
        {
            var native = LevelSweep.Play(c, NativeHost.StartInfo, gate, "--digest");
            var jit = LevelSweep.Play(c, LevelSweep.Jit, gate, "--digest");
            return (native: await native, jit: await jit);
        }));
        var failed = new List<string>(faults);
        for (int i = 0; i < cases.Count; i++)
        {
            var (native, jit) = pairs[i];
            string? why = jit.code != 0 ? $"the JIT host exited with {jit.code}"
                : native.code != 0 ? $"the native host exited with {native.code}"
                : GoldenRun.FirstDifference(jit.output, native.output) is { } d ? $"the native host's output differs from the JIT host's: {d}" : null;
            if (why != null)
                failed.Add($"{cases[i].Name}: {why}\n  to play it again: {cases[i].Replay("--digest")} (and the JIT host: dotnet run -c Release --project src/Play -- the same arguments)");
        }
        output.WriteLine($"{cases.Count} scripts played by both hosts in {clock.Elapsed.TotalSeconds:0.0} s, {failed.Count} differ");
        foreach (var f in failed) output.WriteLine(f);
        Assert.True(failed.Count == 0, $"{failed.Count} scripts differ between the hosts (expected: the JIT host, actual: the native host):\n" + string.Join("\n", failed));
    }
}
