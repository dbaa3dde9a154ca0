using System.Diagnostics;
using System.Globalization;

namespace StreetChase.Bench;

/// <summary>
/// Frame costs of the engine and the game, each scenario printed with its goal and whether it was
/// met. Every scenario runs for a fixed warm-up time first, so the measured window runs the
/// optimised code, then for a fixed measured window. The bench runs pinned to one core: it sets
/// its process affinity and starts itself again there, so the runtime sees one processor as on a
/// one-core machine (and the host processes it starts inherit the core). Run on demand:
///   dotnet run --project bench -c Release [-- --only NAME[,NAME]] [--warmup S] [--window S] [--core N | --no-pin]
/// Exit code 0 when every goal run was met.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == LoadGenerator.Argument) return LoadGenerator.Run(args[1..]);
        var options = BenchOptions.Parse(args);
        if (options == null) return 2;
        if (!options.NoPin && options.PinnedCore == null) return Pinning.RunPinned(args, options.Core);
        Console.WriteLine(options.PinnedCore is int core
            ? $"pinned to core {core} by process affinity; the runtime sees {Environment.ProcessorCount} processor(s)"
            : $"not pinned: {Environment.ProcessorCount} processors (the one-core goals are not what they say)");
        var runner = new Runner(options);
        Scenarios.RunAll(runner);
        Console.WriteLine(runner.Missed == 0
            ? $"all {runner.Met} goals met"
            : $"{runner.Met} goals met, {runner.Missed} missed");
        return runner.Missed == 0 ? 0 : 1;
    }
}

public sealed class BenchOptions
{
    /// <summary>Wall-clock seconds each scenario runs before it is measured.</summary>
    public double Warmup = 2.0;
    /// <summary>Wall-clock seconds of the measured window.</summary>
    public double Window = 2.0;
    public HashSet<string>? Only;
    /// <summary>The core to pin to (default: the last one this process may use); --no-pin runs where the system puts it.</summary>
    public int? Core;
    public bool NoPin;
    /// <summary>Set in the pinned copy of the bench (the core it runs on).</summary>
    public int? PinnedCore;
    public string? HostPath;

    public const string Usage = "usage: bench [--only NAME[,NAME...]] [--warmup SECONDS (at least 1.5)] [--window SECONDS] [--core N | --no-pin] [--host PATH (a published host for the cold scenario)]";

    public static BenchOptions? Parse(string[] args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "--only" when next != null:
                    o.Only = new HashSet<string>(next.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.OrdinalIgnoreCase);
                    i++;
                    break;
                case "--warmup" when next != null && double.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w >= 1.5:
                    o.Warmup = w; i++;
                    break;
                case "--window" when next != null && double.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0:
                    o.Window = m; i++;
                    break;
                case "--core" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c < 64:
                    o.Core = c; i++;
                    break;
                case "--host" when next != null:
                    o.HostPath = Path.GetFullPath(next); i++;
                    break;
                case "--no-pin":
                    o.NoPin = true;
                    break;
                case Pinning.PinnedArgument when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var p):
                    o.PinnedCore = p; i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    Console.WriteLine("scenarios: " + string.Join(", ", Scenarios.Names));
                    return null;
                default:
                    Console.Error.WriteLine($"bad argument '{a}'");
                    Console.Error.WriteLine(Usage);
                    return null;
            }
        }
        return o;
    }
}

/// <summary>What one measured window gave.</summary>
public readonly record struct Measurement(double MicrosecondsPerFrame, double BytesPerFrame, long Frames)
{
    /// <summary>A few bytes over a whole window (a list growing once) is not an allocation per frame.</summary>
    public bool AllocationFree => BytesPerFrame < 1;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{MicrosecondsPerFrame,8:F2} us {BytesPerFrame,10:F1} B a frame ({Frames} frames)");
}

public sealed class Runner(BenchOptions options)
{
    public int Met { get; private set; }
    public int Missed { get; private set; }

    public bool Wants(string name) => options.Only == null || options.Only.Contains(name);

    public double WarmupSeconds => options.Warmup;

    /// <summary>The host the cold scenario starts (default: the bench's own copy of it).</summary>
    public string? HostPath => options.HostPath;

    /// <summary>Runs frame for the warm-up time, then measures it over the window.</summary>
    public Measurement Measure(Action frame, Action? beforeWindow = null)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < options.Warmup) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        beforeWindow?.Invoke();

        long frames = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var window = Stopwatch.StartNew();
        while (window.Elapsed.TotalSeconds < options.Window)
        {
            frame();
            frames++;
        }
        window.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Measurement(window.Elapsed.TotalMilliseconds * 1000.0 / frames, (double)bytes / frames, frames);
    }

    /// <summary>Prints a scenario measured otherwise than by frames.</summary>
    /// <summary>Goals met and missed elsewhere (a load generator's), counted in this run.</summary>
    public void Count(int met, int missed)
    {
        Met += met;
        Missed += missed;
    }

    public void ReportLine(string name, string measured, string goal, bool met)
    {
        if (met) Met++; else Missed++;
        Console.WriteLine($"{name,-18} {measured}  goal: {goal}  {(met ? "met" : "missed")}");
    }

    /// <summary>Prints one scenario: what it measured, its goal, and met or missed.</summary>
    public void Report(string name, Measurement m, string goal, bool met, string? note = null)
    {
        if (met) Met++; else Missed++;
        Console.WriteLine($"{name,-18} {m}  goal: {goal}  {(met ? "met" : "missed")}{(note != null ? "  " + note : "")}");
    }
}

/// <summary>Pins the bench to one core and runs it again there.</summary>
public static class Pinning
{
    public const string PinnedArgument = "--pinned-core";

    public static int RunPinned(string[] args, int? wanted)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return RunUnpinned(args, "this system does not set process affinity");
        using var self = Process.GetCurrentProcess();
        long mask;
        try { mask = (long)self.ProcessorAffinity; }
        catch (PlatformNotSupportedException) { return RunUnpinned(args, "this system does not set process affinity"); }
        int core = wanted ?? (63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)mask));
        if (core < 0 || (mask & (1L << core)) == 0) { Console.Error.WriteLine($"core {core} is not one this process may use"); return 2; }
        try { self.ProcessorAffinity = (IntPtr)(1L << core); }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
            return RunUnpinned(args, e.Message);
        }
        // A process started now inherits the one core, and its runtime starts seeing one processor.
        var start = SelfStart();
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add(PinnedArgument);
        start.ArgumentList.Add(core.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    static int RunUnpinned(string[] args, string why)
    {
        Console.WriteLine($"cannot pin ({why})");
        var start = SelfStart();
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--no-pin");
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>This bench started again (through the dotnet driver when it runs under one).</summary>
    public static ProcessStartInfo SelfStart()
    {
        string path = Environment.ProcessPath!;
        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        // Run through the dotnet driver: the bench's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Pinning).Assembly.Location);
        return start;
    }
}
