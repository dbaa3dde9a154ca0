using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>The characters as the page draws them, in a browser, in a chase after one that ended with the hero fallen on his back.</summary>
public sealed class ViewUprightTests
{
    /// <summary>
    /// For every drawn head near the chase camera: its height above the nearest hip. A standing
    /// character's head is about 0.18 above his hip; one lying on his back, about 0.02.
    /// </summary>
    const string HeadsAboveHips = @"() => {
        const cam = viewState.cams[0];
        if (!cam) return [];
        const eye = [cam.pos[0], cam.pos[1], -cam.pos[2]];
        const at = (id) => { const m = viewPlace(id); return [m[12], m[13], m[14]]; };
        const parts = [...viewState.objs.entries()].filter(([, o]) => o.active).map(([id, o]) => ({ name: o.name, p: at(id) }));
        const hips = parts.filter(o => o.name === 'hip');
        const heads = parts.filter(o => o.name === 'head' && Math.hypot(o.p[0] - eye[0], o.p[2] - eye[2]) < 30);
        const out = [];
        for (const head of heads) {
            const hip = hips.map(h => ({ h, d: Math.hypot(...h.p.map((v, i) => v - head.p[i])) })).sort((a, b) => a.d - b.d)[0];
            if (hip && hip.d < 0.6) out.push(head.p[1] - hip.h.p[1]);
        }
        return out;
    }";

    [ChromiumFact]
    public async Task In_the_chase_after_a_fall_backwards_every_character_stands_upright()
    {
        // The first chase ends with the hero falling on his back; the result screen's retry starts the second.
        using var host = new HostProcess("--view", "--port", "0", "--fresh", "--seconds", "75", "--seed", "2", "--utc", "2024-01-01T00:00:00Z",
            "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester", "--saved", "unlocklevelpointkey=11",
            "--input", "17 tap 160 140; 20 tap 30 458; 23 tap 160 200; 55 tap 240 40");
        var address = (await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await Chromium.LaunchAsync(playwright);
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
        var problems = new List<string>();
        page.PageError += (_, e) => { lock (problems) problems.Add(e); };
        page.SetDefaultTimeout(60_000);
        await page.GotoAsync(address);

        // Sampled four times a second until the host ends, each sample with the chase it falls in.
        double lowestInFirst = double.MaxValue;
        var second = new List<double[]>();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(150);
        string? secondStart = null;
        DateTime? secondSeen = null;
        while (DateTime.UtcNow < until && second.Count < 40)
        {
            var chases = host.Lines.Where(l => l.EndsWith(" screen Screen_GameScreen", StringComparison.Ordinal)).ToList();
            var heights = await page.EvaluateAsync<double[]>(HeadsAboveHips);
            if (chases.Count == 1 && heights.Length > 0) lowestInFirst = Math.Min(lowestInFirst, heights.Min());
            if (chases.Count >= 2)
            {
                secondStart ??= chases[1];
                secondSeen ??= DateTime.UtcNow;
                // A second for the run's start to blend the hero from his idle into his run.
                if (DateTime.UtcNow - secondSeen > TimeSpan.FromSeconds(1) && heights.Length > 0) second.Add(heights);
            }
            await Task.Delay(250);
        }

        Assert.True(lowestInFirst < 0.06, $"the first chase never showed a character lying down (lowest head {lowestInFirst} above its hip)");
        Assert.True(second.Count >= 20, $"the second chase ({secondStart ?? "never started"}) was drawn in {second.Count} samples");
        // The hero and the robber at least, in most samples.
        Assert.True(second.Count(s => s.Length >= 2) >= second.Count / 2, $"two characters in only {second.Count(s => s.Length >= 2)} of {second.Count} samples");
        var lying = second.Select((s, i) => (i, low: s.Min())).Where(x => x.low < 0.1).ToList();
        Assert.True(lying.Count == 0, $"in {lying.Count} of {second.Count} samples of the second chase a head came near its hip: {string.Join(", ", lying.Take(5).Select(x => $"{x.low:0.000} (sample {x.i})"))}");
        lock (problems) Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
