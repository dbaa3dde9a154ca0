using System.Diagnostics;
using System.Globalization;
using StreetChase.PlayerBot;

namespace StreetChase.Bench;

/// <summary>
/// What a user waits for: the golden run of the whole ten-robber chase played by a fresh host
/// process, timed from exec to exit (the best of a few tries is not taken: the median is), with the
/// moments its start-up line and the home screen's first line come out.
/// </summary>
public static class ColdScenario
{
    const string RunName = "chase-ten-robbers";
    const int Tries = 3;

    public static void Run(Runner run, string? hostPath)
    {
        string host = hostPath ?? Path.Combine(AppContext.BaseDirectory, "StreetChase.Play.dll");
        var (file, prefix) = host.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ("dotnet", new[] { host }) : (host, Array.Empty<string>());
        Chase(run, "cold", Path.GetFileName(host), file, prefix, 2.0, startupLines: true);
    }

    /// <summary>
    /// The golden chase started by file with prefix before its arguments, timed as one cold run;
    /// reported as name-chase (within the limit in seconds), with startupLines as name-startup and
    /// name-home too. False when the run could not be timed.
    /// </summary>
    internal static bool Chase(Runner run, string name, string by, string file, string[] prefix, double limit, bool startupLines)
    {
        var folder = FindRun();
        if (folder == null) { Console.WriteLine($"{name,-18} golden run {RunName} not found (run the bench from the repository)"); return false; }
        var golden = GoldenRun.Load(folder);
        var args = new List<string>(prefix);
        args.AddRange(golden.Args);
        args.Add("--input");
        args.Add(golden.ReadInput());
        string expected = LastLine(golden.ReadDigest() ?? "");

        var walls = new List<double>();
        var startups = new List<double>();
        var homes = new List<double>();
        bool same = true;
        for (int i = 0; i < Tries; i++)
        {
            var (wall, startup, home, last, code) = Once(file, args, null);
            if (code != 0) { Console.WriteLine($"{name,-18} the host ended with exit code {code}"); return false; }
            same &= last == expected;
            walls.Add(wall); startups.Add(startup); homes.Add(home);
        }
        double w = Median(walls), s = Median(startups), h = Median(homes);
        var m = new Measurement(w * 1e6, 0, 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-18} {RunName} by {by}: {string.Join(" ", walls.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))} s; output {(same ? "as recorded" : "DIFFERS from the recording")}"));
        run.Report(name + "-chase", m, string.Create(CultureInfo.InvariantCulture, $"golden ten-robber chase, exec to exit, < {limit:F2} s on one core"), w < limit && same,
            string.Create(CultureInfo.InvariantCulture, $"(median {w:F2} s)"));
        if (!startupLines) return true;
        run.Report(name + "-startup", m, "'startup done' within 250 ms of exec", s <= 0.250,
            string.Create(CultureInfo.InvariantCulture, $"(median {s * 1000:F0} ms)"));
        run.Report(name + "-home", m, "the home screen's first frame within 300 ms of exec", h <= 0.300,
            string.Create(CultureInfo.InvariantCulture, $"(median {h * 1000:F0} ms)"));
        return true;
    }

    internal static (double wall, double startup, double home, string last, int code) Once(string file, List<string> args, string? folder)
    {
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (folder != null) start.WorkingDirectory = folder;
        foreach (var a in args) start.ArgumentList.Add(a);
        double startup = double.NaN, home = double.NaN;
        string last = "";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        // Lines are stamped as they arrive: the host writes each one through at once.
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (double.IsNaN(startup) && line.EndsWith(" startup done", StringComparison.Ordinal)) startup = clock.Elapsed.TotalSeconds;
            if (double.IsNaN(home) && line.EndsWith(" screen Screen_HomeScreen", StringComparison.Ordinal)) home = clock.Elapsed.TotalSeconds;
            if (line.Length > 0) last = line;
        }
        p.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        return (wall, startup, home, last, p.ExitCode);
    }

    static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : "";
    }

    static double Median(List<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted[sorted.Count / 2];
    }

    internal static string? FindRun()
    {
        foreach (var from in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "tests", "Game.Tests", "GoldenRuns", RunName);
                if (File.Exists(Path.Combine(candidate, GoldenRun.RunFile))) return candidate;
            }
        return null;
    }
}
