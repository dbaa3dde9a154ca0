using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using StreetChase.Game.Tests;
using StreetChase.PlayerBot;
using Xunit.Abstractions;

namespace StreetChase.View.Tests;

/// <summary>
/// The page's sweep over whole runs: golden runs played by the host at full speed with
/// --check-frames, which stops on each frame the page is to check (at least every 0.5 s of game time
/// and on each frame a canvas's element or a picture is shown or hidden) until the page says it has
/// checked it. Every such frame is read with the sweep's rules; the run must still end on its digest.
/// </summary>
[Collection("sweep")]
public sealed class ViewRunSweepTests(ITestOutputHelper output)
{
    /// <summary>One golden run of each mission kind, of the chase and of the lucky wheel.</summary>
    public static readonly string[] Runs =
    {
        "map-level-06-throw-won", "map-level-07-catching-won", "map-level-08-kick-won", "map-level-09-collection-won",
        "map-level-10-slide-won", "map-level-11-word-won", "map-level-13-multiple-collection-won", "map-level-14-bring-back-won",
        "map-level-16-coins-won", "chase-robbers", "lucky-wheel-free-spin",
    };

    /// <summary>The game's other languages, each over one whole run (English is the runs' own).</summary>
    public static readonly string[] Languages = { "Spanish", "Portuguese", "French", "German", "Japanese" };

    /// <summary>The run each other language is checked over: a briefing, a run with its counters, power-ups and coins, and the results.</summary>
    public const string LanguageRun = "map-level-16-coins-won";

    /// <summary>A run to check: a golden run, in the phone's language given (null: the run's own).</summary>
    public sealed record Case(string Run, string? Language)
    {
        public override string ToString() => Language == null ? Run : $"{Run} in {Language}";
    }

    public static IEnumerable<Case> Cases() =>
        Runs.Select(r => new Case(r, null)).Concat(Languages.Select(l => new Case(LanguageRun, l)));

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [ChromiumFact]
    public async Task Every_mission_kind_the_chase_and_the_wheel_keep_the_pages_rules_over_their_whole_runs_in_every_language()
    {
        var clock = Stopwatch.StartNew();
        var (native, why) = NativeHost.Built;
        output.WriteLine(native != null ? $"host: {native}" : $"host: the JIT host ({why})");
        int parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 6);
        var sweep = new ScreenSweep(parallel, "sweep-runs");
        var runs = new RunSweep(sweep, output);
        await runs.CheckAllAsync(Cases().ToList(), parallel);
        string table = sweep.Table(clock.Elapsed, parallel,
            $"runs: {runs.Summary.Count} whole runs, {sweep.Checked} frames checked in {clock.Elapsed.TotalSeconds:0} s; machine: {Environment.ProcessorCount} cores, load {Load()}\n"
            + string.Join("\n", runs.Summary.OrderBy(s => s, StringComparer.Ordinal)));
        File.WriteAllText(Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "sweep-runs", "sweep.txt"), table);
        output.WriteLine(table);
        Assert.True(sweep.Faults.Count == 0 && sweep.Broken.Count == 0, table);
    }

    static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
}

/// <summary>Plays golden runs with --check-frames, each read in a page of its own, several side by side.</summary>
sealed class RunSweep(ScreenSweep sweep, ITestOutputHelper? output = null)
{
    static readonly Regex CheckLine = new(@"^(?<t>\S+) view check (?<f>\d+)$");
    static readonly Regex DigestLine = new(@"^\S+ (digest sha256 [0-9a-f]{64} over \d+ lines)$");
    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>One line a run: its frames checked, its faults' moments repeated, how long it took.</summary>
    public readonly List<string> Summary = new();

    public async Task CheckAllAsync(IReadOnlyList<ViewRunSweepTests.Case> cases, int parallel)
    {
        string root = GoldenRun.RepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no repository root");
        string dataRoot = Path.Combine(Path.GetTempPath(), "sc-run-sweep-" + Guid.NewGuid().ToString("N"));
        using var playwright = await Playwright.CreateAsync();
        var queue = new System.Collections.Concurrent.ConcurrentQueue<ViewRunSweepTests.Case>(cases);
        try
        {
            await Task.WhenAll(Enumerable.Range(0, parallel).Select(async _ =>
            {
                await using var browser = await Chromium.LaunchAsync(playwright);
                while (queue.TryDequeue(out var c))
                {
                    var run = GoldenRun.Load(Path.Combine(GoldenRun.RunsFolder(root), c.Run));
                    // A run that cannot be played to its end fails the sweep, and the others are still checked.
                    try { await CheckRunAsync(browser, run, c.Language, dataRoot); }
                    catch (Exception e)
                    {
                        lock (sweep.Faults) sweep.Broken.Add($"{c}: {e.Message.Split('\n')[0]}");
                    }
                }
            }));
        }
        finally
        {
            try { if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, true); } catch (IOException) { }
        }
    }

    /// <summary>One run: the host started on its saved state, every frame it stops on read in the page, its digest compared at the end.</summary>
    public async Task CheckRunAsync(IBrowser browser, GoldenRun run, string? language, string dataRoot)
    {
        var took = Stopwatch.StartNew();
        string data = Path.Combine(dataRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataRoot);
        // The saved values through the host's own --saved: the test process keeps the game's statics untouched.
        var args = run.UsesFixture && run.FixtureValues.Count > 0
            ? run.Args.Where(a => a != "--fresh").Append("--fresh").Concat(run.FixtureValues.SelectMany(v => new[] { "--saved", $"{v.Key}={v.Value}" }))
                .Concat(new[] { "--input-file", Path.GetFullPath(Path.Combine(run.Folder, GoldenRun.InputFile)) }).ToList()
            : run.Prepare(data);
        if (language != null) args.AddRange(new[] { "--language", language });
        string player = language ?? "English";
        string name = language == null ? run.Name : $"{run.Name} in {language}";
        using var host = new HostProcess(NativeHost.StartInfo(args.Concat(new[] { "--view", "--check-frames", "--port", "0", "--buttons" })));
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
        try
        {
            var address = (await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;
            var page = await context.NewPageAsync();
            page.SetDefaultTimeout(60_000);
            var session = ScreenSession.Over(page, host, "sweep-runs");
            await page.GotoAsync(address);
            var seen = new Dictionary<string, int>();
            int from = 0, checks = 0;
            string? digest = null;
            while (digest == null)
            {
                var (lines, at) = await NextAsync(host, from, TimeSpan.FromSeconds(120));
                if (DigestLine.Match(lines[at]) is { Success: true } end) { digest = end.Groups[1].Value; break; }
                var check = CheckLine.Match(lines[at]);
                int frame = int.Parse(check.Groups["f"].Value, CultureInfo.InvariantCulture);
                double time = double.Parse(check.Groups["t"].Value, CultureInfo.InvariantCulture);
                // The frame drawn and the fonts it needs loaded, then laid out once more.
                await page.WaitForFunctionAsync("(f) => window.viewState && viewState.frame === f && viewStats.drawnFrame === f", frame);
                await page.EvaluateAsync("() => document.fonts.ready.then(() => new Promise((r) => requestAnimationFrame(() => requestAnimationFrame(r))))");
                var state = new ScreenSweep.State($"{name} at {F(time)} s (frame {frame})", player, args, "", time,
                    $"the golden run {run.Name} held at {F(time)} s: scripts/play.sh --view --hold --buttons {Replay(run, language)} --seconds {F(time)}");
                await sweep.CheckPageAsync(session, lines.Take(at + 1).ToList(), state, seen: seen);
                await page.EvaluateAsync("(f) => viewChecked(f)", frame);
                checks++;
                from = at + 1;
            }
            int code = host.WaitForExit(TimeSpan.FromSeconds(60));
            var expected = GoldenRun.Lines(run.ReadDigest() ?? "")[^1];
            if (code != 0) throw new InvalidOperationException($"the host ended with exit code {code}");
            // The run in the view is the golden run frame for frame (a language changes no draw of the game's).
            if (!expected.EndsWith(" " + digest, StringComparison.Ordinal))
                throw new InvalidOperationException($"the run ended on '{digest}', not on its golden '{expected}'");
            string repeats = string.Join("; ", seen.Where(kv => kv.Value > 1).Select(kv => $"{kv.Value} moments: {kv.Key}"));
            lock (sweep.Faults) Summary.Add($"run {name}: {checks} frames checked in {took.Elapsed.TotalSeconds:0} s" + (repeats.Length > 0 ? $"; faults seen again: {repeats}" : ""));
            output?.WriteLine($"run {name}: {checks} frames in {took.Elapsed.TotalSeconds:0} s");
        }
        finally
        {
            await context.CloseAsync();
            host.Dispose();
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>How the run's state is replayed by hand: its arguments with its saved state written by run.txt's fixture line.</summary>
    static string Replay(GoldenRun run, string? language) =>
        string.Join(" ", run.Args.Where(a => a != "--fresh")) + " --fresh"
        + string.Concat(run.FixtureValues.Select(v => $" --saved {v.Key}={v.Value}")) + $" --input-file tests/Game.Tests/GoldenRuns/{run.Name}/input.txt"
        + (language != null ? " --language " + language : "");

    /// <summary>The host's lines and the index of the next check or digest line from <paramref name="from"/>, waiting up to the bound.</summary>
    static async Task<(IReadOnlyList<string> lines, int at)> NextAsync(HostProcess host, int from, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (true)
        {
            var all = host.Lines;
            for (int i = from; i < all.Count; i++)
                if (CheckLine.IsMatch(all[i]) || DigestLine.IsMatch(all[i])) return (all, i);
            if (DateTime.UtcNow > until) throw new TimeoutException($"no frame to check nor the digest within {within.TotalSeconds} s after: {(all.Count > 0 ? all[^1] : "no output")}");
            await Task.Delay(5);
        }
    }
}
