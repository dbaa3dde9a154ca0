/*
 * Measures a live view end to end: a host plays the game on its own thread while a headless
 * browser shows its page, and callbacks on the view server gather the figures. Run looks for a
 * browser and blocks on RunAsync, which waits for the server, hooks the callbacks, opens the page,
 * waits for play to begin and then measures for a fixed window. The callbacks share the measuring
 * flag and the lists with RunAsync, and they are set before the page loads so that the first whole
 * frame is caught. The host is asked to end before the figures are worked out and reported.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Playwright;
using StreetChase.Play;
using StreetChase.PlayerBot;

namespace StreetChase.Bench;

/// <summary>
/// The bot's chase with the page open in the system's chromium (WebGL through SwiftShader) at 480 x 720
/// for 30 s of the run: the frames the page draws a second, the bytes a frame takes on the socket (the
/// first, whole one printed apart), and the host's time to read and encode a frame, with gen-2
/// collections counted over the window.
/// </summary>
public static class ViewScenario
{
    const double Window = 30;
    static readonly string[] Flags =
    {
        "--headless", "--disable-gpu", "--no-sandbox", "--disable-background-networking", "--disable-component-update",
        "--disable-sync", "--no-first-run", "--disable-quic", "--enable-unsafe-swiftshader",
    };

    public static void Run(Runner run)
    {
        var chromium = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);
        if (chromium == null)
        {
            // Returns without calling Report, so a machine with no browser gives no result for
            // this scenario instead of a failed one.
            Console.WriteLine("view               skipped: no chromium (apt-get install -y chromium)");
            return;
        }
        // Blocks until the scenario is over; GetResult rethrows the exception itself, not wrapped
        // in an AggregateException.
        RunAsync(run, chromium).GetAwaiter().GetResult();
    }

    static async Task RunAsync(Runner run, string chromium)
    {
        var options = HostOptions.Parse(new[]
        {
            "--view", "--port", "0", "--fresh", "--utc", "2024-01-01T00:00:00Z", "--seed", "7",
            "--saved", "playerPref_Tutorial=1", "--saved", "playerPref_TotKeyCount=100000",
            "--seconds", "600", "--input", "17.5 tap 160 200",
        });
        var bot = new Bot(BotOptions.Parse("from=22 press=Screen_SurviveScreen:SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtnOne|SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtn:40"));
        var host = new Host(options, TextWriter.Null, TextWriter.Null) { Player = bot };
        var game = new Thread(() => host.Run()) { Name = "game" };
        game.Start();
        try
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (host.View == null && DateTime.UtcNow < until) await Task.Delay(20);
            // The wait above also ends at its time limit, so View may still be null here; the
            // throw passes through finally, which ends the host.
            var server = host.View ?? throw new InvalidOperationException("the view did not start");

            var sizes = new List<int>();
            int first = -1;
            var publish = new List<double>();
            var fps = new List<int>();
            bool measuring = false;
            server.FrameSent = (bytes, whole) =>
            {
                // Taken whether or not measuring is on, as the page connects before the window
                // opens. Later whole frames go into neither figure, which keeps them out of the
                // delta sizes.
                if (first < 0 && whole) first = bytes;
                else if (measuring && !whole) sizes.Add(bytes);
            };
            long publishBytes = 0;
            server.Published = (seconds, bytes) => { if (measuring) { publish.Add(seconds); publishBytes += bytes; } };
            server.StatsReceived = stats =>
            {
                // Stats without a whole-number fps are passed over. The lock pairs with the one
                // around the average below.
                if (measuring && stats.TryGetProperty("fps", out var f) && f.TryGetInt32(out int n)) lock (fps) fps.Add(n);
            };

            using var playwright = await Playwright.CreateAsync();
            await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true, Args = Flags });
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
            await page.GotoAsync(server.Address.ToString());

            // The run starts after the robbery; the window opens a few seconds into it.
            until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            while (Game.PMH_GameView.nScreenMode != (int)Game.ScreenModes.Screen_GameScreen && DateTime.UtcNow < until) await Task.Delay(50);
            await Task.Delay(3000);
            // CollectionCount is a running total for the whole process, so only the difference
            // over the window counts.
            int gen2 = GC.CollectionCount(2);
            measuring = true;
            await Task.Delay(TimeSpan.FromSeconds(Window));
            measuring = false;
            int gen2During = GC.CollectionCount(2) - gen2;
            host.RequestEnd();

            sizes.Sort();
            publish.Sort();
            // With no samples the result is NaN, which fails every <= test below, so an empty
            // window cannot pass.
            double mean = sizes.Count > 0 ? sizes.Average() : double.NaN;
            // Needs the sorted list. With 100 sizes, 0.95 * 99 = 94.05 is cut to index 94, the
            // 95th smallest; a single size gives index 0.
            double p95 = sizes.Count > 0 ? sizes[(int)(0.95 * (sizes.Count - 1))] : double.NaN;
            double drawn;
            lock (fps) drawn = fps.Count > 0 ? fps.Average() : 0;
            double hostMs = publish.Count > 0 ? publish.Average() * 1000 : double.NaN;
            double hostP95 = publish.Count > 0 ? publish[(int)(0.95 * (publish.Count - 1))] * 1000 : double.NaN;
            // From milliseconds to microseconds: a mean of 0.0004 s is 0.4 ms and goes in as 400.
            // All three reports share this measurement.
            var m = new Measurement(hostMs * 1000, publish.Count > 0 ? publishBytes / (double)publish.Count : 0, publish.Count);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"view               first frame {first} B whole; {sizes.Count} deltas in {Window:F0} s: mean {mean:F0} B, 95th percentile {p95:F0} B; screen mode {Game.PMH_GameView.nScreenMode}"));
            // The test uses the unrounded average: 29.96 prints as 30.0 and still fails.
            run.Report("view-drawn", m, ">= 30 frames drawn a second under SwiftShader at 480 x 720", drawn >= 30, string.Create(CultureInfo.InvariantCulture, $"({drawn:F1} a second)"));
            run.Report("view-bytes", m, "mean <= 4 KB and 95th percentile <= 8 KB a frame", mean <= 4096 && p95 <= 8192,
                string.Create(CultureInfo.InvariantCulture, $"(mean {mean:F0} B, 95th {p95:F0} B)"));
            run.Report("view-host", m, "<= 1 ms a frame to read and encode, no gen-2 collection", hostMs <= 1 && gen2During == 0,
                string.Create(CultureInfo.InvariantCulture, $"(mean {hostMs:F3} ms, 95th {hostP95:F3} ms, {gen2During} gen-2 collections)"));
        }
        finally
        {
            // Reached on failure too, when the earlier request may not have been made. The browser
            // and Playwright are already disposed by now, as their scope is the try block.
            host.RequestEnd();
            game.Join(TimeSpan.FromSeconds(30));
        }
    }
}
