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
            var address = (await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;

            using var playwright = await Playwright.CreateAsync();
            await using var browser = await Chromium.LaunchAsync(playwright);
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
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
            int from = host.Lines.Count;
            await chase.ClickAsync();

            // Within 15 s of the click: the run's screen (mode 1), and the hero 5 units further along
            // street 25 than where the digest first finds him on it.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            TimeSpan Left() => deadline - DateTime.UtcNow;
            await host.WaitForAsync(@"screen Screen_GameScreen$", Left(), from);
            var first = await host.WaitForAsync(@"digest \d+ screen=Screen_GameScreen path=25 point=\d+ dist=([\d.]+)", Left(), from);
            double start = double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture);
            var further = await WaitForDistanceAsync(host, from, start + 5, Left());
            Assert.True(further >= start + 5, $"street 25: {start} then {further}");

            var shot = Path.Combine(ResultsFolder(), "view-chase.png");
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = shot });
            Assert.True(Colours(File.ReadAllBytes(shot)) > 1, "the screenshot is of one colour");

            lock (requests)
            {
                Assert.NotEmpty(requests);
                var origin = address.TrimEnd('/');
                var ws = "ws" + origin[4..];
                Assert.All(requests, r => Assert.True(r.StartsWith(origin + "/", StringComparison.Ordinal) || r.StartsWith(ws + "/", StringComparison.Ordinal), r));
            }
            lock (problems) Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }

    static async Task<double> WaitForDistanceAsync(HostProcess host, int from, double atLeast, TimeSpan within)
    {
        var re = new Regex(@"digest \d+ screen=Screen_GameScreen path=25 point=\d+ dist=([\d.]+)");
        var until = DateTime.UtcNow + within;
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
        for (int y = 0; y < t.Height && seen.Count < 4; y += 7)
            for (int x = 0; x < t.Width && seen.Count < 4; x += 7)
                seen.Add(t.GetPixel(x, y));
        return seen.Count;
    }

    /// <summary>The test project's results folder (kept next to the other test results).</summary>
    internal static string ResultsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "View.Tests.csproj"))) dir = dir.Parent;
        var folder = Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
