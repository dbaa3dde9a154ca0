using System.Diagnostics;
using Microsoft.Playwright;
using StreetChase.Game.Tests;
using Xunit.Abstractions;

namespace StreetChase.View.Tests;

/// <summary>
/// The page's checks on the race screens, which cannot be held (the room server's clock is real):
/// a race of two over the room server, each racer entered through the home screen's race button and
/// played by the bot, the first one's view read as it reaches the lobby (with its sign-in prompt,
/// then idle), its search, the race and the results. For the three players side by side.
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
        var sweep = new ScreenSweep(RacePlayers.Length, "sweep-race");
        using var playwright = await Playwright.CreateAsync();
        var reports = await Task.WhenAll(RacePlayers.Select(p => RaceAsync(sweep, playwright, p)));
        string table = sweep.Table(clock.Elapsed, RacePlayers.Length, $"races: {RacePlayers.Length} of two side by side; machine: {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Trim()}");
        File.WriteAllText(Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "sweep-race", "sweep.txt"), table);
        output.WriteLine(table);
        Assert.True(sweep.Faults.Count == 0 && sweep.Broken.Count == 0, table + "\n" + string.Join("\n", reports.Where(r => r.Length > 0)));
    }

    /// <summary>One race: Ann's view checked at each of her race screens; the racers' last lines when a screen never came.</summary>
    static async Task<string> RaceAsync(ScreenSweep sweep, IPlaywright playwright, (string Name, int Coins, string[] Extra) player)
    {
        // PLAY late: the lobby stands with its sign-in prompt from the entry to 29 s, idle to 30 s.
        var settings = new RaceSettings { Size = 2, RaceSeconds = 20, HostSeconds = 100, FirstPlay = 30, FirstGap = 3 };
        settings.Extra.AddRange(new[] { "--race-seed", "4242", "--race-level", "16", "--buttons", "--view", "--port", "0" });
        settings.Extra.AddRange(player.Extra);
        using var race = new RaceScenario(settings);
        var ann = race.AddRacer(letGo: null, coins: player.Coins);
        race.AddRacer(letGo: null, coins: player.Coins);
        string how = $"the race of two in {nameof(ViewRaceSweepTests)} ({player.Name}), Ann's view";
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
            ("race results", l => RaceLines.Text(l) == "screen Screen_MultiPlayerGameOver", 2.5),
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
            var state = new ScreenSweep.State(name, player.Name, player.Extra, "", RaceLines.At(found) + settle, how);
            await sweep.CheckPageAsync(session, ann.Lines, state);
        }
        return report;
    }
}
