using System.Globalization;
using System.Text.RegularExpressions;
using StreetChase.Game.Tests;

namespace StreetChase.View.Tests;

/// <summary>
/// --check-frames through the real host and a page's socket: the host stops on each frame a page is
/// to check until the page says it has checked it, and the run is the headless run frame for frame.
/// </summary>
public sealed class ViewCheckFramesTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    static readonly Regex Check = new(@"^(\S+) view check (\d+)$");
    static readonly Regex Digest = new(@"^\S+ (digest sha256 [0-9a-f]{64} over \d+ lines)$");
    static double Time(string line) => double.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture);

    [Fact]
    public async Task The_host_stops_on_each_frame_to_check_until_the_page_has_checked_it_and_plays_the_headless_run()
    {
        // The intro's fly-over moves on every frame; the home screen comes off the half-second beat.
        string[] run = { "--fresh", "--utc", ScreenCrawl.Utc, "--seed", "1", "--seconds", "18", "--digest" };
        using var host = new HostProcess(NativeHost.StartInfo(run.Concat(new[] { "--view", "--check-frames", "--port", "0" })));
        var address = new Uri((await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", Wait)).Groups[1].Value);
        await using var page = await PageClient.ConnectAsync(address);
        var model = new PageModel();
        var checks = new List<(double time, int frame)>();
        int from = 0;
        string? digest = null;
        while (digest == null)
        {
            var next = await host.WaitForAsync($"{Check}|{Digest}", Wait, from);
            var lines = host.Lines;
            int at = Enumerable.Range(from, lines.Count - from).First(i => Check.IsMatch(lines[i]) || Digest.IsMatch(lines[i]));
            if (Digest.Match(lines[at]) is { Success: true } end) { digest = end.Groups[1].Value; break; }
            int frame = int.Parse(next.Groups[2].Value, CultureInfo.InvariantCulture);
            // The page is sent the frame to check, whatever it had.
            while (model.Frame != frame)
            {
                var text = await page.ReceiveTextAsync(Wait) ?? throw new Xunit.Sdk.XunitException($"no frame {frame} came (the page has {model.Frame})");
                if (!text.StartsWith("{\"t\":\"full\"", StringComparison.Ordinal) && !text.StartsWith("{\"t\":\"delta\"", StringComparison.Ordinal)) continue;
                Assert.True(model.Apply(text));
                await page.SendAsync(new { t = "ack", f = model.Frame });
            }
            // Unchecked, the game goes no further.
            if (checks.Count < 3)
            {
                await Task.Delay(700);
                Assert.Equal(at + 1, host.Lines.Count);
            }
            checks.Add((double.Parse(next.Groups[1].Value, CultureInfo.InvariantCulture), frame));
            await page.SendAsync(new { t = "checked", f = frame });
            from = at + 1;
        }
        Assert.Equal(0, host.WaitForExit(Wait));

        var all = host.Lines;
        Assert.Equal(1, checks[0].frame);
        // The fly-over is checked at least every half second of game time.
        double flyOverEnd = Time(all.First(l => l.EndsWith(" intro fly-over ended", StringComparison.Ordinal)));
        var during = checks.Where(c => c.time <= flyOverEnd).ToList();
        Assert.True(during.Count >= 2 * (int)flyOverEnd, $"{during.Count} checks in a fly-over of {flyOverEnd} s");
        for (int i = 1; i < during.Count; i++) Assert.InRange(during[i].time - during[i - 1].time, 0, 0.5 + 1e-6);
        // The home screen's canvas is checked on the frame it shows.
        double home = Time(all.First(l => l.EndsWith(" canvas shown HomeScreenCanvas", StringComparison.Ordinal)));
        Assert.Contains(checks, c => Math.Abs(c.time - home) < 1e-6);

        // The headless run, for its digest.
        var (code, headless) = await NativeHost.Run(NativeHost.StartInfo(run), Wait, below: false);
        Assert.Equal(0, code);
        Assert.Equal(Digest.Match(headless.TrimEnd('\n').Split('\n')[^1]).Groups[1].Value, digest);
    }
}
