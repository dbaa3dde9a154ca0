using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using StreetChase.Game.Tests;
using Xunit.Abstractions;

namespace StreetChase.View.Tests;

/// <summary>
/// The page's checks on every state the crawl of the screens reaches and on the briefing and the
/// run of every mission kind the levels use: in English for the start's own player and for one
/// whose wallet is at its limits, and in each other language on every distinct screen; each state
/// played at full speed, held (--hold) and compared with what the crawl had there.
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

    [Theory]
    // what the held host listed beside the crawl's state, whether it is the crawl's state in English and in another language
    [InlineData("", true, true)]
    [InlineData("16.4 button MapScreenCanvas/BackButton \"Back\" at 33 457\n", false, false)]
    [InlineData("16.4 canvas shown ToastCanvas\n", false, false)]
    [InlineData("16.4 text TutorialHandTapCanvas/AnimText \"Desliza hacia abajo para deslizarte\"\n", false, true)]
    [InlineData("16.4 canvas hidden TutorialHandTapCanvas\n", false, false)]
    public void A_held_frame_is_the_crawls_state_with_its_targets_at_their_points_and_its_prompt_in_any_language(string after, bool english, bool translated)
    {
        const string Crawled = "15 screen Screen_Tutorial\n15 canvas shown TutorialHandTapCanvas\n15 run in play\n15 text TutorialHandTapCanvas/AnimText \"Swipe down to slide\"\n"
            + "15 buttons 1\n15 button MapScreenCanvas/BackButton \"Back\" at 0 480\n";
        var crawled = ScreenSweep.HeldState(Crawled.Split('\n'), 17);
        var held = ScreenSweep.HeldState((Crawled + after.Replace("16.4 button", "16.4 buttons 1\n16.4 button", StringComparison.Ordinal)).Split('\n'), 17);
        Assert.Equal(english, ScreenSweep.Same(held, crawled));
        Assert.Equal(translated, ScreenSweep.Same(held, crawled, translated: true));
    }

    [ChromiumFact]
    public async Task The_text_contrast_rule_passes_the_held_home_and_finds_a_label_set_to_its_buttons_colour()
    {
        using var host = new HostProcess("--view", "--hold", "--port", "0", "--buttons", "--fresh", "--utc", ScreenCrawl.Utc, "--seed", "1", "--seconds", "19");
        var address = (await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;
        await host.WaitForAsync(@"^\S+ view held$", TimeSpan.FromSeconds(60));
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await Chromium.LaunchAsync(playwright);
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
        page.SetDefaultTimeout(30_000);
        await page.GotoAsync(address);
        await page.WaitForFunctionAsync("() => window.viewState && viewState.frame > 0 && document.querySelector(\"#overlay .el[data-canvas='HomeScreenCanvas']\") !== null");
        await page.EvaluateAsync("() => document.fonts.ready");
        var s = ScreenSession.Over(page, host, "contrast");
        await TextContrast.CheckAsync(s, "home");
        Assert.Empty(s.TakeFaults());
        // A label on a plain opaque button, its ink set to the button's colour.
        string label = await page.EvaluateAsync<string>(@"() => {
            const els = [...document.querySelectorAll('#overlay .el')];
            for (let i = 0; i < els.length; i++) {
                const d = els[i];
                if (d.dataset.text === undefined || d.textContent.trim().length === 0) continue;
                const t = d.getBoundingClientRect(), x = (t.left + t.right) / 2, y = (t.top + t.bottom) / 2;
                const under = els.slice(0, i).reverse().find(o => o.dataset.text === undefined && getComputedStyle(o).backgroundImage === 'none' && getComputedStyle(o).maskImage === 'none'
                    && /^rgb\(/.test(getComputedStyle(o).backgroundColor) && parseFloat(getComputedStyle(o).opacity) === 1 && (() => { const r = o.getBoundingClientRect(); return x >= r.left && x <= r.right && y >= r.top && y <= r.bottom && r.width < innerWidth / 2; })());
                if (!under) continue;
                const style = document.createElement('style');
                style.textContent = `#overlay .el[data-id='${d.dataset.id}'] { color: ${getComputedStyle(under).backgroundColor} !important; }`;
                document.head.appendChild(style);
                return `${d.dataset.canvas}/${d.dataset.name} '${d.textContent.trim()}'`;
            }
            return '';
        }");
        Assert.NotEqual("", label);
        await page.EvaluateAsync("() => new Promise((done) => requestAnimationFrame(() => requestAnimationFrame(() => done())))");
        await TextContrast.CheckAsync(s, "home");
        var faults = s.TakeFaults();
        Assert.True(faults.Count == 1 && faults[0].StartsWith($"home: {label} in ", StringComparison.Ordinal) && faults[0].Contains(" stands out 1.00:1 ", StringComparison.Ordinal), $"{label}: {string.Join("\n", faults)}");
    }

    [Fact]
    public async Task A_crawl_run_and_the_held_view_list_the_same_targets_at_the_same_points_on_a_screen_with_buttons_at_its_edges()
    {
        // The map of a player at level 11: its back button stands in the screen's top corner.
        var start = ScreenCrawl.Starts.Single(s => s.Name == "level 11");
        var path = new[] { (17.0, new ScreenCrawl.Step("Missions", new[] { (0.0, "tap 160 260") })) };
        const double At = 21;
        string data = Path.Combine(Path.GetTempPath(), "sc-sweep-same-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "crawl"));
        Directory.CreateDirectory(Path.Combine(data, "view"));
        try
        {
            var (code, output) = await NativeHost.Run(NativeHost.StartInfo(ScreenCrawl.HostArgs(start, null, Path.Combine(data, "crawl"), path, At)), TimeSpan.FromSeconds(120), below: false);
            Assert.True(code == 0, output);
            var crawled = ScreenSweep.HeldState(output.Split('\n'), At);
            Assert.True(crawled?.Screen == "Screen_MapScreen" && crawled.Targets.Any(t => t.Key == "MapScreenCanvas/BackButton"), output);
            using var host = new HostProcess(NativeHost.StartInfo(start.Args.Concat(new[] { "--data", Path.Combine(data, "view"), "--view", "--hold", "--port", "0", "--buttons", "--seconds", F(At), "--input", ScreenCrawl.Script(start, path) })));
            await host.WaitForAsync(@"^\S+ view held$", TimeSpan.FromSeconds(120));
            var held = ScreenSweep.HeldState(host.Lines, At);
            Assert.True(ScreenSweep.Same(held, crawled), $"crawl:\n{output}\nheld view:\n{string.Join("\n", host.Lines)}");
        }
        finally { Directory.Delete(data, true); }
    }

    [ChromiumFact]
    public async Task Every_state_the_crawl_reaches_and_every_mission_kind_keeps_the_pages_rules_in_every_language_and_at_the_wallets_limits()
    {
        var clock = Stopwatch.StartNew();
        var (native, why) = NativeHost.Built;
        output.WriteLine(native != null ? $"host: {native}" : $"host: the JIT host ({why})");
        // The crawl's host runs each take a core, below the other tests' processes: all but two cores.
        int parallel = Math.Clamp(Environment.ProcessorCount - 2, 2, 14);
        string data = Path.Combine(Path.GetTempPath(), "sc-sweep-crawl-" + Guid.NewGuid().ToString("N"));
        // Each start crawled as it is and with the wallet at its limits: a state held for a player is one the crawl reached for him.
        var full = ScreenCrawl.Starts.Select(s => s with { Name = s.Name + ", " + ScreenSweep.Full.Name, Args = s.Args.Concat(ScreenSweep.Full.Args).ToArray() }).ToArray();
        var crawl = new ScreenCrawl(parallel, CrawlBudget, data);
        try { await crawl.Crawl(ScreenCrawl.Starts.Concat(full).ToArray()); }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
        var crawled = clock.Elapsed;
        var places = crawl.Nodes.Select(n => new Place($"crawl state {n.Id} ({n.Start.Name}: {n.State.Screen} [{string.Join(", ", n.State.Canvases.Where(c => c != "parentCanvas"))}])",
            n.Start.Args, ScreenCrawl.Script(n.Start, n.Path), n.State.Begin + ScreenCrawl.Settle, n.State, Array.IndexOf(full, n.Start) >= 0)).ToList();
        // The probes' runs are bound to 90 s each: as many side by side as before.
        var kinds = await MissionKindsAsync(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        var probed = clock.Elapsed;
        var states = Split(places, kinds.Places);
        int parallelSweep = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var sweep = new ScreenSweep(parallelSweep, "sweep");
        // A kind whose briefing or run never came cannot be checked: it fails the sweep.
        sweep.Broken.AddRange(kinds.Problems);
        await sweep.CheckAllAsync(states);
        string split = string.Join(", ", states.GroupBy(s => s.Player).Select(g => $"{g.Key} {g.Count()}"));
        string table = sweep.Table(clock.Elapsed, parallelSweep,
            $"crawl: {crawl.Nodes.Count} states in {crawled.TotalSeconds:0} s ({crawl.LeftOver} steps untried); mission and daily-challenge kinds: {kinds.Places.Count / 2} found in {(probed - crawled).TotalSeconds:0} s; held states checked in {(clock.Elapsed - probed).TotalSeconds:0} s; "
            + $"{states.Count} states ({split}; {places.Count(p => !p.Full)} crawl states and {kinds.Places.Count} kinds' places in English as they are, {places.Count(p => p.Full)} crawl states and the kinds' places at the wallet's limits, "
            + $"{places.Where(p => !p.Full).Select(p => p.Screen).Distinct().Count()} distinct screens in each other language); machine: {Environment.ProcessorCount} cores, load {Load()}");
        File.WriteAllText(Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "sweep", "sweep.txt"), table);
        output.WriteLine(table);
        Assert.True(sweep.Faults.Count == 0 && sweep.Broken.Count == 0 && sweep.Mismatched.Count == 0 && sweep.Matched == states.Count(s => s.Crawled != null), table);
    }

    /// <summary>How long the crawl starts new runs: every step of both walks is tried well within it on a machine to itself.</summary>
    static readonly TimeSpan CrawlBudget = TimeSpan.FromSeconds(420);

    /// <summary>A place to hold: its name, the host's arguments, the script, the moment, what the crawl or the probe had there, and whether it is the wallet's crawl.</summary>
    sealed record Place(string Name, IReadOnlyList<string> Args, string Script, double At, ScreenCrawl.Snapshot? Crawled, bool Full = false)
    {
        /// <summary>The screen a player tells apart: the screen and its canvases.</summary>
        public string Screen => Crawled == null ? Name : Crawled.Screen + " [" + string.Join(",", Crawled.Canvases.Order(StringComparer.Ordinal)) + "]";
    }

    /// <summary>
    /// The states the sweep holds: in English every crawl state (its start's own, and its start's
    /// with the wallet at its limits) and every kind's briefing and run, as they are and at the
    /// wallet's limits; each other language on every distinct screen once, its crawl states taken
    /// in turn so the languages look at different states of one screen, and on the kinds' places in turn.
    /// </summary>
    static List<ScreenSweep.State> Split(List<Place> crawl, List<Place> kinds)
    {
        // The wallet's crawl states have the wallet in their start's arguments already.
        ScreenSweep.State Held(Place p, ScreenSweep.Player player) =>
            new(p.Name, player.Name, p.Args.Concat(p.Full ? Array.Empty<string>() : player.Args).ToList(), p.Script, p.At) { Crawled = p.Crawled };
        var states = new List<ScreenSweep.State>();
        states.AddRange(crawl.Select(p => Held(p, p.Full ? ScreenSweep.Full : ScreenSweep.Fresh)));
        states.AddRange(kinds.Select(p => Held(p, ScreenSweep.Fresh)));
        states.AddRange(kinds.Select(p => Held(p, ScreenSweep.Full)));
        var screens = crawl.Where(p => !p.Full).GroupBy(p => p.Screen).Select(g => g.ToList()).ToList();
        for (int l = 0; l < ScreenSweep.Languages.Length; l++)
        {
            for (int g = 0; g < screens.Count; g++) states.Add(Held(screens[g][(l + g) % screens[g].Count], ScreenSweep.Languages[l]));
            // A briefing and its run in the same language.
            for (int k = l * 2; k < kinds.Count; k += ScreenSweep.Languages.Length * 2)
                states.AddRange(kinds.Skip(k).Take(2).Select(p => Held(p, ScreenSweep.Languages[l])));
        }
        return states;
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
    sealed record Kinds(List<Place> Places, List<string> Problems);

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
                // On the view's screen, so the map level's point it finds is the one the held view taps.
                var args = player.Concat(new[] { "--fresh", "--screen", ScreenCrawl.Screen, "--buttons", "--seconds", F(seconds), "--input", script }).ToList();
                using var host = new HostProcess(NativeHost.StartInfo(args));
                host.WaitForExit(TimeSpan.FromSeconds(90));
                return host.Lines.ToArray();
            }
            finally { gate.Release(); }
        }
        double Time(string l) => double.Parse(l[..l.IndexOf(' ')], CultureInfo.InvariantCulture);
        // The briefing and the run a script leads to: the kind they show, or why none came.
        async Task<(string? kind, double briefing, double run, string? problem, string[] lines)> Briefing(IReadOnlyList<string> player, string script, string what)
        {
            var lines = await Run(player, 32, script);
            var shown = lines.FirstOrDefault(l => l.EndsWith(" canvas shown MissionInfoCanvas", StringComparison.Ordinal));
            // The first levels run as the tutorial's.
            var game = lines.FirstOrDefault(l => l.EndsWith(" screen Screen_GameScreen", StringComparison.Ordinal) || l.EndsWith(" screen Screen_Tutorial", StringComparison.Ordinal));
            if (shown == null || game == null)
            {
                string error = lines.FirstOrDefault(l => l.Contains(" log error: ", StringComparison.Ordinal)) ?? lines.LastOrDefault() ?? "no output";
                return (null, 0, 0, $"{what}: no {(shown == null ? "briefing" : "run")} ({error}); replay: scripts/play.sh --fresh --screen {ScreenCrawl.Screen} --buttons --log {string.Join(" ", player)} --seconds 32 --input \"{script}\"", lines);
            }
            double briefing = Time(shown), run = Time(game);
            var texts = lines.Where(l => Time(l) < briefing + 1.2 && l.Contains(" text MissionInfoCanvas/MasterObj/", StringComparison.Ordinal)
                    && !l.Contains("/Title ", StringComparison.Ordinal) && !l.Contains("/TapToContinue/", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(" text ", StringComparison.Ordinal) + 6)..])
                .Select(t => t.Contains("/FindWord/Word ", StringComparison.Ordinal) ? t[..t.IndexOf(' ')] : Regex.Replace(t, @"\d+", "#"))
                .Distinct().Order(StringComparer.Ordinal);
            var canvases = lines.Where(l => Math.Abs(Time(l) - run) < 0.01 && l.Contains(" canvas shown ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" canvas shown ", StringComparison.Ordinal) + 14)..]).Order(StringComparer.Ordinal);
            return (string.Join("; ", texts) + " on " + string.Join(", ", canvases), briefing, run, null, lines);
        }
        var levels = Enumerable.Range(2, Levels - 1).Select(async level =>
        {
            var player = Player(level);
            var map = await Run(player, 19.2, "17 tap 160 260");
            var at = map.Select(l => Regex.Match(l, $@"^\S+ map level {level} at (-?\d+) (-?\d+): open")).LastOrDefault(m => m.Success);
            if (at == null) return (what: "", player, script: "", found: ((string?)null, 0.0, 0.0, (string?)$"map level {level}: not listed open on the map", Array.Empty<string>()));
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
            // What the probe had before it then: the held frame must show the same.
            foreach (var (name, at) in new[] { ($"{k.what}'s briefing ({k.found.Item1})", k.found.Item2 + 1.1), ($"{k.what}'s run ({k.found.Item1})", k.found.Item3 + 1.5) })
                kinds.Places.Add(new Place(name, k.player, k.script, at, ScreenSweep.HeldState(k.found.Item5, at)));
        }
        return kinds;
    }
}

/// <summary>The sweeps run alone, after the other browser tests: many browsers and hosts at once, and a real-clock race.</summary>
[CollectionDefinition("sweep", DisableParallelization = true)]
public sealed class SweepCollection { }
