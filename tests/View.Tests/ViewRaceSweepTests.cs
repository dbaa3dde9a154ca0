using System.Diagnostics;
using Microsoft.Playwright;
using StreetChase.Game.Tests;
using Xunit.Abstractions;

namespace StreetChase.View.Tests;

/// <summary>
/// The page's checks on the race screens, which cannot be held (the room server's clock is real):
/// a race of two over the room server, each racer entered through the home screen's race button and
/// played by the bot, the first one's view read as it reaches the lobby (with its sign-in prompt,
/// then idle), its search, the race and the results. For the three players side by side, and a
/// race of eight for the fresh player beside them: on the results, every racer's row shown inside
/// the panel and clear of the buttons, and the level and league rings drawn as rings.
/// </summary>
[Collection("sweep")]
public sealed class ViewRaceSweepTests(ITestOutputHelper output)
{
    /// <summary>What the player is given beside what the race gives every racer (tutorial done, eight levels, a nick name).</summary>
    static readonly (string Name, int Coins, string[] Extra)[] RacePlayers =
    {
        ("fresh", 1000, Array.Empty<string>()),
        ("rich", 250000, new[] { "--saved", "playerPref_TotKeyCount=1200", "--saved", "playerPref_currentLifeCount=125" }),
        ("German", 1000, new[] { "--language", "German" }),
    };

    [ChromiumFact]
    public async Task The_race_screens_keep_the_pages_rules_as_a_race_of_two_reaches_them()
    {
        var clock = Stopwatch.StartNew();
        var races = RacePlayers.Select(p => (Player: p, Size: 2)).Append((Player: RacePlayers[0], Size: 8)).ToArray();
        var sweep = new ScreenSweep(races.Length, "sweep-race");
        using var playwright = await Playwright.CreateAsync();
        var reports = await Task.WhenAll(races.Select(r => RaceAsync(sweep, playwright, r.Player, r.Size)));
        string table = sweep.Table(clock.Elapsed, races.Length, $"races: {RacePlayers.Length} of two and one of eight side by side; machine: {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Trim()}");
        File.WriteAllText(Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "sweep-race", "sweep.txt"), table);
        output.WriteLine(table);
        Assert.True(sweep.Faults.Count == 0 && sweep.Broken.Count == 0, table + "\n" + string.Join("\n", reports.Where(r => r.Length > 0)));
    }

    /// <summary>One race of the size: Ann's view checked at each of her race screens; the racers' last lines when a screen never came.</summary>
    static async Task<string> RaceAsync(ScreenSweep sweep, IPlaywright playwright, (string Name, int Coins, string[] Extra) player, int size)
    {
        // PLAY late: the lobby stands with its sign-in prompt from the entry to 29 s, idle to 30 s.
        var settings = new RaceSettings { Size = size, RaceSeconds = 20, HostSeconds = 100, FirstPlay = 30, FirstGap = 3 };
        settings.Extra.AddRange(new[] { "--race-seed", "4242", "--race-level", "16", "--buttons", "--view", "--port", "0" });
        settings.Extra.AddRange(player.Extra);
        using var race = new RaceScenario(settings);
        var ann = race.AddRacer(letGo: null, coins: player.Coins);
        for (int k = 1; k < size; k++) race.AddRacer(letGo: null, coins: player.Coins);
        string how = $"the race of {size} in {nameof(ViewRaceSweepTests)} ({player.Name}), Ann's view";
        await using var browser = await Chromium.LaunchAsync(playwright);
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
        page.SetDefaultTimeout(30_000);
        var session = ScreenSession.Over(page, null, "sweep-race");
        var address = ann.WaitForLine(l => l.Contains(" view http://", StringComparison.Ordinal), race.Limit);
        if (address == null) { lock (sweep.Faults) sweep.Broken.Add($"{player.Name}: Ann's view never opened"); return race.Report(); }
        await page.GotoAsync(address[(address.IndexOf("http://", StringComparison.Ordinal))..]);

        // Each screen as its line comes (and the buttons after it have stood), then a moment for the page to draw it.
        var moments = new (string Name, Func<string, bool> Line, double Settle)[]
        {
            ("race lobby with its sign-in prompt", l => RaceLines.Text(l) == "screen Screen_MultiPlayer", 2),
            ("race lobby", l => RaceLines.TimeOf(l) is >= 29 and < 30 && RaceLines.Text(l).StartsWith("buttons ", StringComparison.Ordinal), 0.2),
            ("race lobby searching", l => RaceLines.TimeOf(l) is >= 30 && RaceLines.Text(l).StartsWith("buttons ", StringComparison.Ordinal), 1),
            ("race", l => RaceLines.Text(l) == "screen Screen_GameScreen", 3),
            (size == 2 ? "race results" : $"race results of {size}", l => RaceLines.Text(l) == "screen Screen_MultiPlayerGameOver", 2.5),
            // Final and settled: no more regrouping, the rows glide once more to their places.
            (size == 2 ? "race results final" : $"race results of {size} final", l => RaceLines.Text(l).StartsWith("race final ", StringComparison.Ordinal), 1.5),
        };
        int from = 0;
        var report = "";
        foreach (var (name, line, settle) in moments)
        {
            var found = ann.WaitForLine(line, race.Limit, from);
            if (found == null)
            {
                lock (sweep.Faults) sweep.Broken.Add($"{name} ({player.Name}): never came in {how}");
                report = race.Report();
                break;
            }
            from = Array.IndexOf(ann.Lines, found);
            await Task.Delay(TimeSpan.FromSeconds(settle));
            // The result rows drop in as the game's clock allows: read once they have come to rest.
            bool results = name.StartsWith("race results", StringComparison.Ordinal) && name.EndsWith(" final", StringComparison.Ordinal);
            if (results) await RowsAtRestAsync(page);
            var state = new ScreenSweep.State(name, player.Name, player.Extra, "", RaceLines.At(found) + settle, how);
            var more = results ? await ResultsFaultsAsync(page, ann.Lines, size) : null;
            await sweep.CheckPageAsync(session, ann.Lines, state, more);
            if (more != null)
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "sweep-race", $"results-of-{size}-{player.Name}.png") });
        }
        return report;
    }

    /// <summary>Waits, at most 10 s, until the result rows stand where they stood a moment before (a loaded machine's host lags the real clock).</summary>
    static async Task RowsAtRestAsync(IPage page)
    {
        const string Rows = @"() => [...document.querySelectorAll(""#overlay .el[data-canvas='Multiplayer_GameOver_canvas']"")]
            .filter(d => /^[1-8]$/.test(d.dataset.name) && d.dataset.text === undefined)
            .map(d => { const r = d.getBoundingClientRect(); return `${d.dataset.name}:${r.left.toFixed(1)},${r.top.toFixed(1)}`; }).join(' ')";
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        string last = await page.EvaluateAsync<string>(Rows);
        while (DateTime.UtcNow < until)
        {
            await Task.Delay(300);
            string now = await page.EvaluateAsync<string>(Rows);
            if (now == last && now.Length > 0) return;
            last = now;
        }
    }

    const string ResultsCheck = "race results: every row in the panel, clear of the buttons; rings drawn as rings";

    /// <summary>
    /// The results as the page shows them: one row for each racer, each inside the results panel
    /// ("MasterObj") and clear of every button a tap reaches; the level and league rings drawn as rings
    /// (their middle and corners show what lies behind, their band does not).
    /// </summary>
    static async Task<List<(string, string)>> ResultsFaultsAsync(IPage page, IReadOnlyList<string> lines, int size)
    {
        var buttons = ScreenSweep.LastButtons(lines).Where(b => b.Name.StartsWith("Multiplayer_GameOver_canvas/", StringComparison.Ordinal))
            .Select(b => b.Name[(b.Name.LastIndexOf('/') + 1)..]).ToArray();
        var faults = (await page.EvaluateAsync<string[]>(@"([size, buttons]) => {
            const els = [...document.querySelectorAll(""#overlay .el[data-canvas='Multiplayer_GameOver_canvas']"")]
                .filter(d => { const r = d.getBoundingClientRect(); return r.width > 0 && r.height > 0 && parseFloat(getComputedStyle(d).opacity) >= 0.5; });
            const f = (r) => `x ${r.left.toFixed(0)}..${r.right.toFixed(0)} y ${r.top.toFixed(0)}..${r.bottom.toFixed(0)}`;
            const meets = (a, b) => Math.min(a.right, b.right) - Math.max(a.left, b.left) > 0.5 && Math.min(a.bottom, b.bottom) - Math.max(a.top, b.top) > 0.5;
            const faults = [];
            const panel = els.find(d => d.dataset.name === 'MasterObj');
            if (!panel) return ['no results panel MasterObj shown'];
            const p = panel.getBoundingClientRect();
            // A racer's row is the image named by his player index.
            const rows = els.filter(d => /^[1-8]$/.test(d.dataset.name) && d.dataset.text === undefined);
            if (rows.length !== size) faults.push(`${rows.length} rows shown for a race of ${size}`);
            const taps = els.filter(d => d.dataset.text === undefined && buttons.includes(d.dataset.name));
            if (taps.length === 0) faults.push(`none of the listed buttons (${buttons.join(', ')}) shown`);
            for (const row of rows) {
                const r = row.getBoundingClientRect();
                if (r.left < p.left - 0.5 || r.right > p.right + 0.5 || r.top < p.top - 0.5 || r.bottom > p.bottom + 0.5)
                    faults.push(`row ${row.dataset.name} (${f(r)}) reaches outside the panel (${f(p)})`);
                for (const b of taps) if (meets(r, b.getBoundingClientRect())) faults.push(`row ${row.dataset.name} (${f(r)}) lies under the button ${b.dataset.name} (${f(b.getBoundingClientRect())})`);
            }
            return faults;
        }", new object[] { size, buttons })).Select(w => (ResultsCheck, w)).ToList();
        foreach (var ring in new[] { "RawImage_Level", "RawImage_league" })
        {
            var el = page.Locator($"#overlay .el[data-canvas='Multiplayer_GameOver_canvas'][data-name='{ring}']");
            if (await el.CountAsync() != 1) { faults.Add((ResultsCheck, $"no {ring} shown")); continue; }
            var png = await el.ScreenshotAsync();
            var t = new StreetChase.Engine.Texture(1, 1);
            if (!t.LoadImage(png)) { faults.Add((ResultsCheck, $"{ring}: its screenshot is no PNG")); continue; }
            // The middle, a corner, and the band's point between them on the diagonal's way up.
            var middle = t.GetPixel(t.Width / 2, t.Height / 2);
            var corner = t.GetPixel(1, 1);
            var band = t.GetPixel(t.Width / 2, (int)(t.Height * 0.1));
            float Differs(StreetChase.Engine.Color a, StreetChase.Engine.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            if (Differs(middle, corner) > 0.06f || Differs(band, middle) < 0.15f)
                faults.Add((ResultsCheck, $"{ring} is not drawn as a ring: its middle {middle}, corner {corner} and band {band}"));
        }
        return faults;
    }
}
