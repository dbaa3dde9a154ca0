/*
 * Starts the game host as a process of its own, opens the address it logs in Chromium and clicks
 * the elements the page draws. Results are read from two sides: the lines the host logs, searched
 * from an index taken just before the click, and what the page itself holds or draws. The tests
 * share no state, since each starts its own host, browser and page and disposes of them at its
 * end. The helpers below them poll the log for a distance, sample a screenshot's colours and find
 * the folder the screenshots go to.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using StreetChase.Engine;

namespace StreetChase.View.Tests;

/// <summary>The game played in a real browser: the page the host serves, clicked as a player clicks it.</summary>
public sealed class ViewBrowserTests
{
    [ChromiumFact]
    public async Task A_click_on_the_chase_button_in_the_page_starts_the_chase_and_the_hero_runs_along_street_25()
    {
        using var host = new HostProcess("--view", "--fresh", "--saved", "playerPref_Tutorial=1", "--port", "0", "--seed", "7", "--digest", "--seconds", "150");
        {
            // The port is known only once the host has logged its address, so nothing can be
            // opened before this line comes.
            var address = (await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;

            using var playwright = await Playwright.CreateAsync();
            await using var browser = await Chromium.LaunchAsync(playwright);
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
            // Playwright raises these events while the test is running, so both lists are written
            // and read under their own lock. The handlers are attached before the page is opened;
            // attached later, they would miss the first load's requests and errors.
            var requests = new List<string>();
            page.Request += (_, r) => { lock (requests) requests.Add(r.Url); };
            page.WebSocket += (_, s) => { lock (requests) requests.Add(s.Url); };
            var problems = new List<string>();
            page.PageError += (_, e) => { lock (problems) problems.Add(e); };
            page.Console += (_, m) => { if (m.Type == "error") lock (problems) problems.Add(m.Text); };
            page.SetDefaultTimeout(60_000);

            await page.GotoAsync(address);
            var chase = page.Locator("[data-canvas='HomeScreenCanvas'][data-name='ChaseBtn']");
            await chase.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 90_000 });
            // The home screen takes its buttons a moment after it shows.
            await Task.Delay(1500);
            // Taken before the click: the waits below then skip older lines, yet cannot miss one
            // logged while the click is still returning.
            int from = host.Lines.Count;
            await chase.ClickAsync();

            // Within 15 s of the click: the run's screen (mode 1), and the hero 5 units further along
            // street 25 than where the digest first finds him on it.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            // Worked out anew at each call, so the three waits share one span of 15 s. If the
            // first takes 6 s, 9 s are left for the other two together.
            TimeSpan Left() => deadline - DateTime.UtcNow;
            await host.WaitForAsync(@"screen Screen_GameScreen$", Left(), from);
            var first = await host.WaitForAsync(@"digest \d+ screen=Screen_GameScreen path=25 point=\d+ dist=([\d.]+)", Left(), from);
            double start = double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture);
            // Searches from the same index again. The line that gave the start is seen once more
            // but cannot satisfy start + 5.
            var further = await WaitForDistanceAsync(host, from, start + 5, Left());
            Assert.True(further >= start + 5, $"street 25: {start} then {further}");

            // As the page draws him, frame after frame: the hero's head (the one nearest the chase camera)
            // above his hip and his hip above his shins.
            for (int sample = 0; sample < 12; sample++)
            {
                // Null when the page has no first camera, or no active head, hip or pair of shins.
                var pose = await page.EvaluateAsync<double[]?>(HeroPose);
                Assert.NotNull(pose);
                // The head must clear the hip by more than 0.05, while the hip need only be above
                // the higher shin, and so above both. Heights of 1.50, 0.90, 0.60 pass; 0.92,
                // 0.90, 0.60 fail, as 0.92 is not over 0.95.
                Assert.True(pose![0] > pose[1] + 0.05 && pose[1] > pose[2], $"sample {sample}: head {pose[0]}, hip {pose[1]}, shins up to {pose[2]}");
                await Task.Delay(250);
            }

            var shot = Path.Combine(ResultsFolder(), "view-chase.png");
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = shot });
            Assert.True(Colours(File.ReadAllBytes(shot)) > 1, "the screenshot is of one colour");

            lock (requests)
            {
                // Assert.All passes on an empty list, so without this a recording that caught
                // nothing would look like a good one.
                Assert.NotEmpty(requests);
                var origin = address.TrimEnd('/');
                // Cuts the four letters of "http" and puts "ws" in their place, keeping host and
                // port. The slash added in the comparison below ends the port: without it, port
                // 5000 would also let 50001 through.
                var ws = "ws" + origin[4..];
                Assert.All(requests, r => Assert.True(r.StartsWith(origin + "/", StringComparison.Ordinal) || r.StartsWith(ws + "/", StringComparison.Ordinal), r));
            }
            lock (problems) Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }

    /// <summary>
    /// The drawn heights of the hero's head, hip and highest shin, from where the page draws them: the
    /// head nearest the first camera, the hip and shins nearest that head.
    /// </summary>
    const string HeroPose = @"() => {
        const cam = viewState.cams[0];
        if (!cam) return null;
        const eye = [cam.pos[0], cam.pos[1], -cam.pos[2]];
        const at = (id) => { const m = viewPlace(id); return [m[12], m[13], m[14]]; };
        const parts = [...viewState.objs.entries()].filter(([, o]) => o.active).map(([id, o]) => ({ name: o.name, p: at(id) }));
        const near = (list, to) => list.sort((a, b) => Math.hypot(a.p[0] - to[0], a.p[2] - to[2]) - Math.hypot(b.p[0] - to[0], b.p[2] - to[2]));
        const head = parts.filter(o => o.name === 'head').sort((a, b) => Math.hypot(...a.p.map((v, i) => v - eye[i])) - Math.hypot(...b.p.map((v, i) => v - eye[i])))[0];
        if (!head) return null;
        const hip = near(parts.filter(o => o.name === 'hip'), head.p)[0];
        const shins = near(parts.filter(o => o.name.startsWith('shin.')), head.p).slice(0, 2);
        if (!hip || shins.length < 2) return null;
        return [head.p[1], hip.p[1], Math.max(shins[0].p[1], shins[1].p[1])];
    }";

    [ChromiumFact]
    public async Task The_page_says_its_controls_until_the_first_click_and_the_maps_level_1_button_reads_1()
    {
        using var host = new HostProcess("--view", "--fresh", "--buttons", "--port", "0", "--seed", "7", "--seconds", "150");
        var address = (await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await Chromium.LaunchAsync(playwright);
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
        // Gathers uncaught page errors only; console errors are not counted in this test.
        var problems = new List<string>();
        page.PageError += (_, e) => { lock (problems) problems.Add(e); };
        page.SetDefaultTimeout(60_000);
        await page.GotoAsync(address);

        var controls = page.Locator("#controls");
        await controls.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible });
        var line = await controls.TextContentAsync();
        foreach (var part in new[] { "click = tap", "drag = swipe", "arrow keys", "Esc = back", "typing goes to the focused field" })
            Assert.Contains(part, line);

        // Missions, then three empty OKs: the map opens on level 1.
        var missions = page.Locator("[data-canvas='HomeScreenCanvas'][data-name='Missions']");
        await missions.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 90_000 });
        await Task.Delay(1500);
        // Still there after the home screen has come and settled, so its going further down is put
        // down to the click and not to time passing.
        Assert.True(await controls.IsVisibleAsync());
        // The top bar's counters, each with its icon drawn as a shape.
        foreach (var (icon, counter) in new[] { ("key", "KeyIcon"), ("coin", "CoinIcon"), ("life", "LifeIcon") })
        {
            var drawn = page.Locator($"[data-canvas='HomeScreenCanvas'][data-icon='{icon}']");
            Assert.Equal(1, await drawn.CountAsync());
            Assert.Contains("svg", await drawn.EvaluateAsync<string>("e => getComputedStyle(e).maskImage"));
            var box = await drawn.BoundingBoxAsync();
            var bar = await page.Locator($"[data-canvas='HomeScreenCanvas'][data-name='{counter}']").BoundingBoxAsync();
            // Inside on all four sides with no tolerance, both boxes being in the page's pixels.
            Assert.True(box!.X >= bar!.X && box.X + box.Width <= bar.X + bar.Width && box.Y >= bar.Y && box.Y + box.Height <= bar.Y + bar.Height, $"the {icon} icon lies outside its counter");
        }
        int from = host.Lines.Count;
        await missions.ClickAsync();
        // Detached means gone from the document, so a line that was merely hidden would fail here.
        await controls.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Detached, Timeout = 5_000 });
        var ok = page.Locator("[data-canvas='EditNickNameCanvas'][data-name='Button']");
        for (int i = 0; i < 3; i++)
        {
            await ok.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 15_000 });
            // Just after a click the same button may still be visible, and the wait above would
            // return at once; the pause spaces the clicks.
            await Task.Delay(500);
            await ok.ClickAsync();
        }
        await host.WaitForAsync(@"screen Screen_MapScreen$", TimeSpan.FromSeconds(20), from);

        // Level 1's digit, drawn as "1" where the host says level 1's button is, once the map stands still.
        var re = new Regex(@"map level 1 at ([\d.]+) ([\d.]+): open");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        string seen = "";
        bool reads = false;
        while (!reads && DateTime.UtcNow < until)
        {
            // The last such line since the click, because the button's place can change until the
            // map stands still. It is null until one is logged, and the loop then tries again.
            var spot = host.Lines.Skip(from).Select(l => re.Match(l)).LastOrDefault(m => m.Success);
            var glyphs = await page.EvaluateAsync<GlyphShown[]>("() => viewStats.glyphs.map(g => ({ glyph: g.glyph, name: g.name, x: g.x, y: g.y }))");
            seen = string.Join(", ", glyphs.Select(g => $"{g.Name} '{g.Glyph}' at {g.X:0} {g.Y:0}"));
            if (spot != null)
            {
                double x = double.Parse(spot.Groups[1].Value, CultureInfo.InvariantCulture), y = double.Parse(spot.Groups[2].Value, CultureInfo.InvariantCulture);
                // Name, character and place must all agree, with less than 30 between them on each
                // axis. For a button at 240 600, a glyph at 255 580 counts (15 and 20 off) and one
                // at 275 600 does not (35 off).
                reads = glyphs.Any(g => g.Name == "1_0" && g.Glyph == "1" && Math.Abs(g.X - x) < 30 && Math.Abs(g.Y - y) < 30);
                seen += $" (level 1 at {x} {y})";
            }
            if (!reads) await Task.Delay(250);
        }
        Assert.True(reads, $"no \"1\" drawn on level 1's button: {seen}");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ResultsFolder(), "view-map.png") });
        lock (problems) Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Filled from the objects the page script returns, whose keys match these properties by name;
    /// renaming one means changing the script too.
    /// </summary>
    public sealed class GlyphShown
    {
        public string Glyph { get; set; } = "";
        public string Name { get; set; } = "";
        public double X { get; set; }
        public double Y { get; set; }
    }

    /// <summary>
    /// Rescans the log from the given index every 100 ms and returns the first distance that
    /// reaches the goal. When time runs out it returns the last distance read, not the largest, so
    /// the caller must compare it again. With a goal of 7.1, readings of 2.1, 5.0 and 7.3 give 7.3;
    /// without the third the result is 5.0.
    /// </summary>
    static async Task<double> WaitForDistanceAsync(HostProcess host, int from, double atLeast, TimeSpan within)
    {
        var re = new Regex(@"digest \d+ screen=Screen_GameScreen path=25 point=\d+ dist=([\d.]+)");
        var until = DateTime.UtcNow + within;
        // Stays NaN if no line matches or no time was left to begin with. A comparison with NaN is
        // false, so the caller's assertion fails.
        double best = double.NaN;
        while (DateTime.UtcNow < until)
        {
            var lines = host.Lines;
            for (int i = from; i < lines.Count; i++)
                if (re.Match(lines[i]) is { Success: true } m)
                {
                    best = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    if (best >= atLeast) return best;
                }
            await Task.Delay(100);
        }
        return best;
    }

    /// <summary>How many different colours the picture holds (counted up to a few).</summary>
    static int Colours(byte[] png)
    {
        var t = new Texture(1, 1);
        Assert.True(t.LoadImage(png), "the screenshot is not a PNG the decoder reads");
        var seen = new HashSet<Color>();
        // Samples every seventh pixel both ways and stops at four colours, so a result of 4 means
        // four or more. A picture of 480 by 720 takes at most 69 × 103 = 7107 samples; a detail
        // lying between them goes unseen.
        for (int y = 0; y < t.Height && seen.Count < 4; y += 7)
            for (int x = 0; x < t.Width && seen.Count < 4; x += 7)
                seen.Add(t.GetPixel(x, y));
        return seen.Count;
    }

    /// <summary>The test project's results folder (kept next to the other test results).</summary>
    internal static string ResultsFolder()
    {
        // Climbs from the folder the tests run in to the one holding the project file. If the root
        // is passed without finding it, dir is null and the running folder is used instead.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "View.Tests.csproj"))) dir = dir.Parent;
        var folder = Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "TestResults");
        // Does nothing when the folder already exists, so callers need not check first.
        Directory.CreateDirectory(folder);
        return folder;
    }
}
