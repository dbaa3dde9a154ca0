using System.Diagnostics;
using System.Globalization;

namespace StreetChase.Bench;

/// <summary>
/// Frame costs of the engine and the game, each scenario printed with its goal and whether it was
/// met. Every scenario runs for a fixed warm-up time first, so the measured window runs the
/// optimised code, then for a fixed measured window. Run on demand:
///   dotnet run --project bench -c Release [-- --only NAME[,NAME]] [--warmup S] [--window S]
/// Exit code 0 when every goal run was met.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = BenchOptions.Parse(args);
        if (options == null) return 2;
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

    public const string Usage = "usage: bench [--only NAME[,NAME...]] [--warmup SECONDS (at least 1.5)] [--window SECONDS]";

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

    /// <summary>Runs frame for the warm-up time, then measures it over the window.</summary>
    public Measurement Measure(Action frame)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < options.Warmup) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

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

    /// <summary>Prints one scenario: what it measured, its goal, and met or missed.</summary>
    public void Report(string name, Measurement m, string goal, bool met, string? note = null)
    {
        if (met) Met++; else Missed++;
        Console.WriteLine($"{name,-18} {m}  goal: {goal}  {(met ? "met" : "missed")}{(note != null ? "  " + note : "")}");
    }
}
