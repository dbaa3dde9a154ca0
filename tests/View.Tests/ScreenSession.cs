using System.Text.RegularExpressions;
using Microsoft.Playwright;
using StreetChase.Engine;

namespace StreetChase.View.Tests;

/// <summary>
/// A host played by its own script (in game time, paced to real time) and watched in the page: waits
/// for the host's lines, reads what the page shows and saves a screenshot of each screen it reaches.
/// </summary>
sealed class ScreenSession : IAsyncDisposable
{
    public readonly HostProcess Host;
    public IPage Page = null!;
    IPlaywright? playwright;
    IBrowser? browser;
    readonly List<string> problems = new();
    readonly string shots;

    ScreenSession(string folder, HostProcess? host)
    {
        shots = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", folder);
        Directory.CreateDirectory(shots);
        Host = host!;
    }

    ScreenSession(string folder, string[] args) : this(folder, new HostProcess(new[] { "--view", "--port", "0", "--buttons" }.Concat(args).ToArray())) { }

    /// <summary>A session over a page already open on a host's view (the browser and the host stay the caller's, and are not disposed; a host not given is not waited on).</summary>
    public static ScreenSession Over(IPage page, HostProcess? host, string folder)
    {
        var s = new ScreenSession(folder, host) { Page = page, borrowed = true };
        page.PageError += (_, e) => { lock (s.problems) s.problems.Add(e); };
        page.Console += (_, m) => { if (m.Type == "error") lock (s.problems) s.problems.Add(m.Text); };
        return s;
    }

    bool borrowed;

    /// <summary>The faults noted since the last call (page errors among them), taken out.</summary>
    public List<string> TakeFaults()
    {
        var taken = new List<string>(faults);
        faults.Clear();
        lock (problems) { taken.AddRange(problems.Select(p => "page: " + p)); problems.Clear(); }
        return taken;
    }

    /// <summary>How the session's browser differs from the usual one.</summary>
    public sealed class Options
    {
        /// <summary>The browser sees only the system's DejaVu fonts (a machine without a Japanese font).</summary>
        public bool LatinFontsOnly { get; init; }
    }

    /// <summary>Starts the host with these arguments and opens its page in a window of the design space's shape.</summary>
    public static Task<ScreenSession> StartAsync(string folder, params string[] args) => StartAsync(folder, new Options(), args);

    /// <summary>Starts the host with these arguments and opens its page in a browser of these options.</summary>
    public static async Task<ScreenSession> StartAsync(string folder, Options options, params string[] args)
    {
        var s = new ScreenSession(folder, args);
        try
        {
            var address = (await s.Host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;
            s.playwright = await Playwright.CreateAsync();
            s.browser = await Chromium.LaunchAsync(s.playwright, options.LatinFontsOnly);
            s.Page = await s.browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
            s.Page.PageError += (_, e) => { lock (s.problems) s.problems.Add(e); };
            s.Page.Console += (_, m) => { if (m.Type == "error") lock (s.problems) s.problems.Add(m.Text); };
            s.Page.SetDefaultTimeout(30_000);
            await s.Page.GotoAsync(address);
            return s;
        }
        catch
        {
            await s.DisposeAsync();
            throw;
        }
    }

    /// <summary>Waits for the host's line, then for the page to show the canvas and settle (its pop-in clips end).</summary>
    public async Task ReachAsync(string line, string canvas, double settle = 1.2)
    {
        await Host.WaitForAsync(line, TimeSpan.FromSeconds(120));
        await Page.Locator($"[data-canvas='{canvas}']").First.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Attached });
        await Task.Delay(TimeSpan.FromSeconds(settle));
    }

    /// <summary>Saves what the page shows as NAME.png in this session's folder, and checks how its texts are laid out.</summary>
    public async Task<string> ShotAsync(string name)
    {
        var file = Path.Combine(shots, name + ".png");
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = file });
        await TextLayout.CheckAsync(this, name);
        return file;
    }

    /// <summary>The texts the page shows (every text element's characters).</summary>
    public Task<string[]> TextsAsync() =>
        Page.EvaluateAsync<string[]>("() => [...document.querySelectorAll('#overlay .el')].filter(d => d.dataset.text !== undefined).map(d => d.textContent)");

    static readonly Regex Markup = new(@"</?(b|i|color|size)\b[^>]*>");

    /// <summary>No text shows the game's style tags as characters.</summary>
    public async Task CheckNoTagShownAsync(string screen)
    {
        var shown = (await TextsAsync()).Where(t => Markup.IsMatch(t)).ToArray();
        Check(shown.Length == 0, $"{screen}: tags shown as text: {string.Join(" | ", shown)}");
    }

    /// <summary>
    /// The counter (an element of the canvas by name) has a picture: it, or an element inside its box,
    /// is drawn as the icon (any icon when none is named).
    /// </summary>
    public async Task<string?> CounterPictureAsync(string canvas, string counter, string? icon)
    {
        var found = await Page.EvaluateAsync<string?>(@"([canvas, counter, icon]) => {
            const els = [...document.querySelectorAll(`#overlay .el[data-canvas='${canvas}']`)];
            const boxes = els.filter(e => e.dataset.name === counter);
            if (boxes.length === 0) return `no ${counter}`;
            const inside = (a, b) => a.left >= b.left - 0.5 && a.right <= b.right + 0.5 && a.top >= b.top - 0.5 && a.bottom <= b.bottom + 0.5;
            for (const box of boxes) {
                const r = box.getBoundingClientRect();
                const drawn = els.filter(e => e.dataset.icon && inside(e.getBoundingClientRect(), r) && (icon === null || e.dataset.icon === icon));
                if (drawn.some(e => getComputedStyle(e).maskImage.includes('svg') || getComputedStyle(e).backgroundImage.includes('svg'))) return null;
            }
            const seen = els.filter(e => inside(e.getBoundingClientRect(), boxes[0].getBoundingClientRect())).map(e => `${e.dataset.name}:${e.dataset.picture ?? '-'}:${e.dataset.icon ?? '-'}`);
            return `${counter} holds no ${icon ?? 'picture'} (inside: ${seen.join(', ')})`;
        }", new object?[] { canvas, counter, icon });
        return found;
    }

    /// <summary>The element's own pixels as the page drew them (a screenshot of its box).</summary>
    public async Task<Texture> PixelsAsync(ILocator element, string? saveAs = null)
    {
        var png = await element.ScreenshotAsync(new LocatorScreenshotOptions { Path = saveAs == null ? null : Path.Combine(shots, saveAs + ".png") });
        var t = new Texture(1, 1);
        Assert.True(t.LoadImage(png), "the element's screenshot is not a PNG the decoder reads");
        return t;
    }

    /// <summary>The page's 3D drawing alone, without the canvases over it (row 0 at the bottom, as the design space's y).</summary>
    public async Task<Texture> DrawingAsync()
    {
        var url = await Page.EvaluateAsync<string>("() => document.getElementById('gl').toDataURL('image/png')");
        var t = new Texture(1, 1);
        Assert.True(t.LoadImage(Convert.FromBase64String(url[(url.IndexOf(',') + 1)..])), "the drawing is not a PNG the decoder reads");
        return t;
    }

    /// <summary>The share of pixels, sampled on a grid, that differ clearly between two pictures of one size.</summary>
    public static double Difference(Texture a, Texture b)
    {
        int w = Math.Min(a.Width, b.Width), h = Math.Min(a.Height, b.Height), differ = 0, all = 0;
        for (int y = 0; y < h; y += 2)
            for (int x = 0; x < w; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                all++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 0.3f) differ++;
            }
        return all == 0 ? 0 : differ / (double)all;
    }

    readonly List<string> faults = new();

    /// <summary>Notes a fault and goes on, so every screen is still reached and saved; <see cref="AssertAll"/> fails on any.</summary>
    public void Check(bool ok, string fault)
    {
        if (!ok) faults.Add(fault);
    }

    /// <summary>Each counter (canvas, name, icon) holds its picture.</summary>
    public async Task CheckCountersAsync(string canvas, params (string Counter, string? Icon)[] counters)
    {
        foreach (var (counter, icon) in counters)
            if (await CounterPictureAsync(canvas, counter, icon) is { } fault) faults.Add($"{canvas}: {fault}");
    }

    /// <summary>No page error, and no fault noted on any screen.</summary>
    public void AssertAll()
    {
        lock (problems) faults.AddRange(problems.Select(p => "page: " + p));
        Assert.True(faults.Count == 0, $"screenshots in {shots}:\n" + string.Join("\n", faults));
    }

    public async ValueTask DisposeAsync()
    {
        if (borrowed) return;
        if (browser != null) await browser.DisposeAsync();
        playwright?.Dispose();
        Host.Dispose();
    }
}
