using System.Diagnostics;
using System.Globalization;

namespace StreetChase.Game.Tests;

/// <summary>
/// The test assembly run as a program: `dotnet Game.Tests.dll --scenario NAME [ARG...]` plays one
/// scenario in a process of its own, so the game's class-wide state is that scenario's alone and
/// long scenarios can run side by side. Exit 0 when it passed, 1 when it failed (the reason on
/// standard output), 2 for a bad command line.
/// </summary>
public static class ScenarioMain
{
    public const string Argument = "--scenario", ParentArgument = "--parent-pid";
    public const string PassedLine = "scenario passed";

    public static int Main(string[] args)
    {
        var rest = new List<string>(args);
        if (rest.Count >= 2 && rest[^2] == ParentArgument && int.TryParse(rest[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int parent))
        {
            WatchParent(parent);
            rest.RemoveRange(rest.Count - 2, 2);
        }
        var all = RoomClockScenarios.All.Concat(RaceFaultScenarios.All).Concat(RaceResultScenarios.All).ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        if (rest.Count < 2 || rest[0] != Argument || !all.TryGetValue(rest[1], out var scenario))
        {
            Console.Error.WriteLine("usage: Game.Tests --scenario NAME [ARG...] [--parent-pid N]; scenarios: " + string.Join(", ", all.Keys));
            return 2;
        }
        try
        {
            scenario(rest.Skip(2).ToArray()).GetAwaiter().GetResult();
            Console.WriteLine(PassedLine);
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine("scenario failed: " + e);
            return 1;
        }
    }

    /// <summary>A scenario whose test runner died ends too (its own children, the servers, watch it in turn).</summary>
    static void WatchParent(int pid)
    {
        var watcher = new Thread(() =>
        {
            while (true)
            {
                bool gone;
                try
                {
                    using var p = Process.GetProcessById(pid);
                    gone = p.HasExited;
                }
                catch (ArgumentException)
                {
                    gone = true;
                }
                if (gone) Environment.Exit(3);
                Thread.Sleep(1000);
            }
        }) { IsBackground = true, Name = "parent watch" };
        watcher.Start();
    }
}

/// <summary>The test side: one scenario started as its own process, waited for within a bound, ended by its id.</summary>
internal static class ScenarioProcess
{
    /// <summary>Generous: a loaded machine stretches every wait; the scenarios bound their own waits tighter.</summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    /// <summary>Runs the scenario and fails the test with its output unless it passed.</summary>
    public static async Task Run(string scenario, params string[] args)
    {
        var start = DotnetApp.StartInfo(Path.GetFileName(typeof(ScenarioMain).Assembly.Location));
        start.ArgumentList.Add(ScenarioMain.Argument);
        start.ArgumentList.Add(scenario);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add(ScenarioMain.ParentArgument);
        start.ArgumentList.Add(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

        var output = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool ended = false;
        try
        {
            using var limit = new CancellationTokenSource(Limit);
            try
            {
                await process.WaitForExitAsync(limit.Token);
                ended = true;
            }
            catch (OperationCanceledException) { }
        }
        finally
        {
            if (!process.HasExited)
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                process.WaitForExit(10_000);
            }
        }
        // The last lines of output arrive after the exit.
        if (process.HasExited)
            try { await Task.Run(() => process.WaitForExit()).WaitAsync(TimeSpan.FromSeconds(10)); } catch (TimeoutException) { }
        string text;
        lock (output) text = output.ToString();
        string what = $"scenario {scenario} {string.Join(" ", args)}";
        if (!ended) Assert.Fail($"{what} did not end within {Limit.TotalSeconds} s and was ended:\n{text}");
        if (process.ExitCode != 0 || !text.Contains(ScenarioMain.PassedLine, StringComparison.Ordinal))
            Assert.Fail($"{what} exited {process.ExitCode}:\n{text}");
    }

    /// <summary>Several rows of a table, each its own process, side by side; every row's failure is told.</summary>
    public static async Task RunRows(string scenario, params string[][] rows)
    {
        var runs = rows.Select(r => (row: r, task: Run(scenario, r))).ToList();
        var failures = new List<string>();
        foreach (var (row, task) in runs)
        {
            try { await task; }
            catch (Exception e) { failures.Add($"row {string.Join(" ", row)}: {e.Message}"); }
        }
        if (failures.Count > 0) Assert.Fail(string.Join("\n\n", failures));
    }
}
