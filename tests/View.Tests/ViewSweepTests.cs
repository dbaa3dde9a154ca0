using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using StreetChase.Game.Tests;
using Xunit.Abstractions;

namespace StreetChase.View.Tests;

/// <summary>
/// The page's checks on every state the crawl of the screens reaches and on the briefing and the
/// run of every mission kind the levels use, each for a fresh player, a rich one and one playing in
/// German, each state played at full speed and held (--hold).
/// </summary>
[Collection("sweep")]
public sealed class ViewSweepTests(ITestOutputHelper output)
{
    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [ChromiumFact]
    public async Task A_held_view_shows_the_frame_at_its_seconds_and_takes_no_input()
    {
        using var host = new HostProcess("--view", "--hold", "--port", "0", "--buttons", "--fresh", "--utc", ScreenCrawl.Utc, "--seed", "1", "--seconds", "19");
        var address = (await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;
        // Played ahead of the wall clock to its end, then held there.
        var held = await host.WaitForAsync(@"^(\S+) view held$", TimeSpan.FromSeconds(60));
        Assert.Equal("19.000", held.Groups[1].Value);
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await Chromium.LaunchAsync(playwright);
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
        await page.GotoAsync(address);
        await page.WaitForFunctionAsync("() => window.viewState && viewState.frame > 0 && document.querySelector(\"#overlay .el[data-canvas='HomeScreenCanvas']\") !== null",
            null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        const string Texts = "() => [...document.querySelectorAll('#overlay .el')].map(d => `${d.dataset.canvas}/${d.dataset.name} ${d.textContent} ${d.getAttribute('style')}`).join('\\n')";
        var before = await page.EvaluateAsync<string>(Texts);
        // The page's tap on Missions is not taken: the home screen stays as it was.
        await page.Mouse.ClickAsync(240, 720 - 260 * 1.5f);
        await Task.Delay(1500);
        Assert.Equal(before, await page.EvaluateAsync<string>(Texts));
        Assert.DoesNotContain(host.Lines, l => l.Contains("MapScreenCanvas", StringComparison.Ordinal) || Regex.IsMatch(l, @"^(19\.0[1-9]|19\.[1-9]|[2-9]\d)"));
    }

    [ChromiumFact]
    public async Task Every_state_the_crawl_reaches_and_every_mission_kind_keeps_the_pages_rules_for_three_players()
    {
        var clock = Stopwatch.StartNew();
        var (native, why) = NativeHost.Built;
        output.WriteLine(native != null ? $"host: {native}" : $"host: the JIT host ({why})");
        int parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        string data = Path.Combine(Path.GetTempPath(), "sc-sweep-crawl-" + Guid.NewGuid().ToString("N"));
        var crawl = new ScreenCrawl(parallel, TimeSpan.FromSeconds(150), data);
        try { await crawl.Crawl(ScreenCrawl.Starts); }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
        var crawled = clock.Elapsed;
        var places = crawl.Nodes.Select(n => (name: $"crawl state {n.Id} ({n.Start.Name}: {n.State.Screen} [{string.Join(", ", n.State.Canvases.Where(c => c != "parentCanvas"))}])",
            args: (IReadOnlyList<string>)n.Start.Args, script: ScreenCrawl.Script(n.Start, n.Path), at: n.State.Begin + ScreenCrawl.Settle)).ToList();
        var kinds = await MissionKindsAsync(parallel);
        places.AddRange(kinds.Places);
        var probed = clock.Elapsed;
        var states = places.SelectMany(p => ScreenSweep.Players.Select(pl => new ScreenSweep.State(p.name, pl.Name, p.args.Concat(pl.Args).ToList(), p.script, p.at))).ToList();
        var sweep = new ScreenSweep(Math.Clamp(Environment.ProcessorCount / 2, 2, 6), "sweep");
        // A kind whose briefing or run never came cannot be checked: it fails the sweep.
        sweep.Broken.AddRange(kinds.Problems);
        await sweep.CheckAllAsync(states);
        string table = sweep.Table(clock.Elapsed, Math.Clamp(Environment.ProcessorCount / 2, 2, 6),
            $"crawl: {crawl.Nodes.Count} states in {crawled.TotalSeconds:0} s ({crawl.LeftOver} steps untried); mission and daily-challenge kinds: {kinds.Places.Count / 2} found in {(probed - crawled).TotalSeconds:0} s; held states checked in {(clock.Elapsed - probed).TotalSeconds:0} s; "
            + $"{states.Count} states for {ScreenSweep.Players.Length} players; machine: {Environment.ProcessorCount} cores, load {Load()}");
        File.WriteAllText(Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "sweep", "sweep.txt"), table);
        output.WriteLine(table);
        Assert.True(sweep.Faults.Count == 0 && sweep.Broken.Count == 0, table);
    }

    static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";

    static string[] Player(int level) => new[]
    {
        "--utc", ScreenCrawl.Utc, "--seed", "1",
        "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
        "--saved", $"unlocklevelpointkey={level}", "--saved", $"kcurrentcameraposindex={level}",
    };

    /// <summary>How many of the map's levels, and how many days of daily challenges, are probed for their kinds.</summary>
    const int Levels = 200, Days = 60;

    /// <summary>Where the kinds are found: each a briefing and a run to check, or a start that led to no briefing.</summary>
    sealed record Kinds(List<(string name, IReadOnlyList<string> args, string script, double at)> Places, List<string> Problems);

    /// <summary>
    /// The briefing and the run's display of the first level of each mission kind, and of the first
    /// day of each daily-challenge kind: every one's briefing read through the host (its texts' paths
    /// and words, numbers and the word to find aside, and its run's canvases).
    /// </summary>
    static async Task<Kinds> MissionKindsAsync(int parallel)
    {
        var gate = new SemaphoreSlim(parallel);
        async Task<string[]> Run(IReadOnlyList<string> player, double seconds, string script)
        {
            await gate.WaitAsync();
            try
            {
                var args = player.Concat(new[] { "--fresh", "--buttons", "--seconds", F(seconds), "--input", script }).ToList();
                using var host = new HostProcess(NativeHost.StartInfo(args));
                host.WaitForExit(TimeSpan.FromSeconds(90));
                return host.Lines.ToArray();
            }
            finally { gate.Release(); }
        }
        double Time(string l) => double.Parse(l[..l.IndexOf(' ')], CultureInfo.InvariantCulture);
        // The briefing and the run a script leads to: the kind they show, or why none came.
        async Task<(string? kind, double briefing, double run, string? problem)> Briefing(IReadOnlyList<string> player, string script, string what)
        {
            var lines = await Run(player, 32, script);
            var shown = lines.FirstOrDefault(l => l.EndsWith(" canvas shown MissionInfoCanvas", StringComparison.Ordinal));
            // The first levels run as the tutorial's.
            var game = lines.FirstOrDefault(l => l.EndsWith(" screen Screen_GameScreen", StringComparison.Ordinal) || l.EndsWith(" screen Screen_Tutorial", StringComparison.Ordinal));
            if (shown == null || game == null)
            {
                string error = lines.FirstOrDefault(l => l.Contains(" log error: ", StringComparison.Ordinal)) ?? lines.LastOrDefault() ?? "no output";
                return (null, 0, 0, $"{what}: no {(shown == null ? "briefing" : "run")} ({error}); replay: scripts/play.sh --fresh --buttons --log {string.Join(" ", player)} --seconds 32 --input \"{script}\"");
            }
            double briefing = Time(shown), run = Time(game);
            var texts = lines.Where(l => Time(l) < briefing + 1.2 && l.Contains(" text MissionInfoCanvas/MasterObj/", StringComparison.Ordinal)
                    && !l.Contains("/Title ", StringComparison.Ordinal) && !l.Contains("/TapToContinue/", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(" text ", StringComparison.Ordinal) + 6)..])
                .Select(t => t.Contains("/FindWord/Word ", StringComparison.Ordinal) ? t[..t.IndexOf(' ')] : Regex.Replace(t, @"\d+", "#"))
                .Distinct().Order(StringComparer.Ordinal);
            var canvases = lines.Where(l => Math.Abs(Time(l) - run) < 0.01 && l.Contains(" canvas shown ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" canvas shown ", StringComparison.Ordinal) + 14)..]).Order(StringComparer.Ordinal);
            return (string.Join("; ", texts) + " on " + string.Join(", ", canvases), briefing, run, null);
        }
        var levels = Enumerable.Range(2, Levels - 1).Select(async level =>
        {
            var player = Player(level);
            var map = await Run(player, 19.2, "17 tap 160 260");
            var at = map.Select(l => Regex.Match(l, $@"^\S+ map level {level} at (-?\d+) (-?\d+): open")).LastOrDefault(m => m.Success);
            if (at == null) return (what: "", player, script: "", found: ((string?)null, 0.0, 0.0, (string?)$"map level {level}: not listed open on the map"));
            string script = $"17 tap 160 260; 19.3 tap {at.Groups[1].Value} {at.Groups[2].Value}; 23 tap 160 240";
            return (what: $"level {level}", player, script, found: await Briefing(player, script, $"map level {level}"));
        });
        // The challenges' first day, on other days of the year: its kind is drawn by the day.
        var days = Enumerable.Range(0, Days).Select(async day =>
        {
            var player = Player(30).ToArray();
            player[1] = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(day).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            const string script = "17 tap 160 140; 18.5 tap 160 351; 23 tap 160 240";
            return (what: $"daily challenge of {player[1][..10]}", player: (string[])player, script, found: await Briefing(player, script, $"the daily challenge of {player[1][..10]}"));
        });
        var all = await Task.WhenAll(levels.Concat(days));
        var kinds = new Kinds(new(), new());
        // One line for each cause, naming every level or day it stops and the first one's replay.
        foreach (var cause in all.Where(a => a.found.Item4 != null && !a.found.Item4.EndsWith(": not listed open on the map", StringComparison.Ordinal))
                     .GroupBy(a => Regex.Replace(a.found.Item4![(a.found.Item4!.IndexOf(": no ", StringComparison.Ordinal) + 2)..a.found.Item4!.IndexOf("; replay: ", StringComparison.Ordinal)], @"\d+(\.\d+)?", "#")))
            kinds.Problems.Add($"{string.Join(", ", cause.Select(a => a.what))}: {cause.Key}; the first: {cause.First().found.Item4}");
        foreach (var k in all.Where(a => a.found.Item1 != null).GroupBy(a => (a.what.StartsWith("daily", StringComparison.Ordinal), a.found.Item1)).Select(g => g.First()))
        {
            kinds.Places.Add(($"{k.what}'s briefing ({k.found.Item1})", k.player, k.script, k.found.Item2 + 1.1));
            kinds.Places.Add(($"{k.what}'s run ({k.found.Item1})", k.player, k.script, k.found.Item3 + 1.5));
        }
        return kinds;
    }
}

/// <summary>The sweeps run alone, after the other browser tests: many browsers and hosts at once, and a real-clock race.</summary>
[CollectionDefinition("sweep", DisableParallelization = true)]
public sealed class SweepCollection { }
