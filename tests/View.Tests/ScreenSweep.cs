using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Playwright;
using StreetChase.Game.Tests;

namespace StreetChase.View.Tests;

/// <summary>
/// The page's checks on many states, each played by the host at full speed to its moment and held
/// there (--view --hold), then read in headless Chromium: every shown text inside its box and under
/// nothing but a pop-up's panel, no two texts on each other, no picture drawn as a bare rectangle,
/// every text, icon and wheel label 3:1 against what lies behind it, every icon clear of numbers, and nothing
/// tappable outside the game's frame or under the page's own strip. Side by side, bounded.
/// </summary>
sealed class ScreenSweep
{
    /// <summary>One state to check: its name, the player it is played for, the host's arguments, the script and the moment it is held at.</summary>
    public sealed record State(string Name, string Player, IReadOnlyList<string> Args, string Script, double HoldAt, string? How = null)
    {
        /// <summary>What the crawl (or the probe that found the place) had before it at HoldAt: the held frame must show the same.</summary>
        public ScreenCrawl.Snapshot? Crawled { get; init; }

        public string Replay => How ?? $"scripts/play.sh --fresh --view --hold --buttons {string.Join(" ", Args.Select(Quote))} --seconds {F(HoldAt)} --input {Quote(Script)}";
        static string Quote(string a) => a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_=.:/+,".Contains(c)) ? a : "\"" + a.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
    }

    /// <summary>A rule broken: where, which rule, what, how to see it again, and the screenshot.</summary>
    public sealed record Fault(State State, string Check, string What, string Shot);

    /// <summary>A player the states are played for: his name and what the host is given for him.</summary>
    public sealed record Player(string Name, string[] Args);

    /// <summary>The wallet at the limits the counters show: 99999999 coins, 99999 keys and 99999 lives.</summary>
    public static readonly string[] Wallet = { "--saved", "playerPref_TotCoins=99999999", "--saved", "playerPref_TotKeyCount=99999", "--saved", "playerPref_currentLifeCount=99999" };

    /// <summary>The English players, on every state: the start's own saved state, and that state with the wallet at its limits.</summary>
    public static readonly Player Fresh = new("fresh", Array.Empty<string>()), Full = new("wallet at its limits", Wallet);

    /// <summary>The other languages, each on every distinct screen at least once.</summary>
    public static readonly Player[] Languages = new[] { "Spanish", "Portuguese", "French", "German", "Japanese" }.Select(l => new Player(l, new[] { "--language", l })).ToArray();

    readonly SemaphoreSlim gate;
    readonly string shots;
    readonly string dataRoot;
    public readonly List<Fault> Faults = new();
    public readonly List<(State state, string check, string what, string allowed)> Allowed = new();
    public readonly List<string> Broken = new();
    /// <summary>Held frames that showed another state than the one they were played to.</summary>
    public readonly List<string> Mismatched = new();
    /// <summary>The states whose rules were read, by name and player, and how many of them were compared with their crawl state.</summary>
    public readonly List<string> Names = new();
    public int Checked;
    readonly HashSet<State> matched = new(ReferenceEqualityComparer.Instance);
    /// <summary>The held frames that showed the state the crawl reached (a state read again counts once).</summary>
    public int Matched { get { lock (Faults) return matched.Count; } }
    int shotCount;

    public ScreenSweep(int parallel, string folder)
    {
        gate = new SemaphoreSlim(parallel);
        shots = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", folder);
        if (Directory.Exists(shots)) Directory.Delete(shots, true);
        Directory.CreateDirectory(shots);
        dataRoot = Path.Combine(Path.GetTempPath(), "sc-sweep-" + Guid.NewGuid().ToString("N"));
    }

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Checks every state, a browser for each worker, at most the gate's number at once.</summary>
    public async Task CheckAllAsync(IReadOnlyList<State> states)
    {
        using var playwright = await Playwright.CreateAsync();
        var queue = new System.Collections.Concurrent.ConcurrentQueue<State>(states);
        int workers = gate.CurrentCount;
        try
        {
            await Task.WhenAll(Enumerable.Range(0, workers).Select(async w =>
            {
                await using var browser = await Chromium.LaunchAsync(playwright);
                while (queue.TryDequeue(out var state))
                {
                    // A loaded machine can miss a page's bound once: the state is read again before it counts as not reached.
                    try
                    {
                        try { await CheckAsync(browser, state); }
                        catch (Exception e) when (e is TimeoutException || e.Message.StartsWith("Timeout ", StringComparison.Ordinal)) { await CheckAsync(browser, state); }
                    }
                    // A state that cannot be read fails the sweep, and the others are still checked.
                    catch (Exception e)
                    {
                        lock (Faults) Broken.Add($"{state.Name} ({state.Player}): {e.Message.Split('\n')[0]}; replay: {state.Replay}");
                    }
                }
            }));
        }
        finally
        {
            try { if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, true); } catch (IOException) { }
        }
    }

    /// <summary>One state: the host held on it, the page opened on it, every rule read.</summary>
    async Task CheckAsync(IBrowser browser, State state)
    {
        string data = Path.Combine(dataRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var args = new List<string>(state.Args) { "--data", data, "--view", "--hold", "--port", "0", "--buttons", "--seconds", F(state.HoldAt) };
        if (state.Script.Length > 0) { args.Add("--input"); args.Add(state.Script); }
        using var host = new HostProcess(NativeHost.StartInfo(args));
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 480, Height = 720 } });
        try
        {
            var address = (await host.WaitForAsync(@"view (http://127\.0\.0\.1:\d+/)$", TimeSpan.FromSeconds(60))).Groups[1].Value;
            await host.WaitForAsync(@"^\S+ view held$", TimeSpan.FromSeconds(120));
            if (state.Crawled is { } crawled)
            {
                var held = HeldState(host.Lines, state.HoldAt);
                // The tutorial's prompt is read in the player's language; the crawl read it in English.
                if (!Same(held, crawled, translated: state.Args.Contains("--language")))
                {
                    lock (Faults) Mismatched.Add($"{state.Name} ({state.Player}): the held frame shows {Describe(held)}, not the crawl's {Describe(crawled)}; replay: {state.Replay}");
                    return;
                }
                lock (Faults) matched.Add(state);
            }
            var page = await context.NewPageAsync();
            page.SetDefaultTimeout(60_000);
            var session = ScreenSession.Over(page, host, "sweep");
            await page.GotoAsync(address);
            await page.WaitForFunctionAsync("() => window.viewState && viewState.frame > 0 && viewStats.drawn > 1");
            // A few drawings of the held frame: the fonts and the overlay laid out.
            await page.EvaluateAsync("() => document.fonts.ready");
            await Task.Delay(300);
            await CheckPageAsync(session, host.Lines, state);
        }
        finally
        {
            await context.CloseAsync();
            host.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What the held host listed last before its moment: the state as the crawl reads it.</summary>
    public static ScreenCrawl.Snapshot? HeldState(IReadOnlyList<string> lines, double at) =>
        ScreenCrawl.Parse(string.Join("\n", lines), 0, at).Snapshots.LastOrDefault(s => s.Begin <= at + 1e-6);

    /// <summary>The same screen, canvases, focus, run and prompt (only that there is one, when translated), and the same targets at the same points.</summary>
    public static bool Same(ScreenCrawl.Snapshot? a, ScreenCrawl.Snapshot? b, bool translated = false) =>
        a != null && b != null && Points(a).SequenceEqual(Points(b))
        && (translated ? Untold(a).Key == Untold(b).Key : a.Key == b.Key);

    static ScreenCrawl.Snapshot Untold(ScreenCrawl.Snapshot s) => s with { Prompt = s.Prompt == null ? null : "" };

    static IEnumerable<string> Points(ScreenCrawl.Snapshot s) =>
        s.Targets.Select(t => $"{t.Key} at {F(t.X)} {F(t.Y)}").Order(StringComparer.Ordinal);

    static string Describe(ScreenCrawl.Snapshot? s) => s == null ? "nothing" :
        $"{s.Screen} [{string.Join(", ", s.Canvases.Where(c => c != "parentCanvas"))}] targets [{string.Join(", ", Points(s))}]"
        + (s.Focus != null ? $" focus {s.Focus}" : "") + (s.Run ? " run in play" : "") + (s.Prompt != null ? $" prompt \"{s.Prompt}\"" : "");

    /// <summary>Every rule on the page as it stands, the host's lines so far telling what a tap reaches; a screenshot when any is broken.</summary>
    public async Task CheckPageAsync(ScreenSession s, IReadOnlyList<string> lines, State state)
    {
        var page = s.Page;
        var found = new List<(string check, string what)>();
        void Take(string check) { foreach (var f in s.TakeFaults()) found.Add((check, f)); }
        await TextLayout.CheckAsync(s, state.Name, someText: false);
        Take("text in its box, under nothing but a pop-up");
        await s.CheckNoTagShownAsync(state.Name);
        Take("no tag shown as text");
        await ScreenPictures.CheckAsync(s, state.Name);
        Take("pictures: no bare rectangle, icons 3:1 and clear of numbers");
        await TextContrast.CheckAsync(s, state.Name);
        Take("text 3:1 against what lies behind it");
        if (await WheelShownAsync(page))
        {
            await ScreenPictures.CheckWheelLabelsAsync(s, state.Name);
            Take("wheel labels 3:1");
        }
        foreach (var f in await TappableFaultsAsync(page, lines)) found.Add(("tappable inside the frame, clear of the page's strip", f));
        lock (Faults) { Checked++; Names.Add($"{state.Name} ({state.Player}){(state.Crawled != null ? ", its crawl state matched" : "")}"); }
        var kept = new List<(string check, string what)>();
        foreach (var (check, what) in found)
        {
            string what1 = what.StartsWith(state.Name + ": ", StringComparison.Ordinal) ? what[(state.Name.Length + 2)..] : what;
            if (SweepExceptions.Allows(state, check, what1) is { } allowed) lock (Faults) Allowed.Add((state, check, what1, allowed));
            else kept.Add((check, what1));
        }
        if (kept.Count == 0) return;
        string name = Regex.Replace(state.Name, @"[^\w.-]+", "_");
        string shot = Path.Combine(shots, $"{(name.Length > 80 ? name[..80] : name)}-{Interlocked.Increment(ref shotCount)}-{state.Player}.png");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = shot });
        lock (Faults) foreach (var (check, what) in kept) Faults.Add(new Fault(state, check, what, shot));
    }

    static Task<bool> WheelShownAsync(IPage page) =>
        page.EvaluateAsync<bool>("() => [...document.querySelectorAll(\"#overlay .el[data-canvas='LuckyWheelCanvas']\")].some(e => e.getBoundingClientRect().width > 0 && parseFloat(getComputedStyle(e).opacity) > 0)");

    static readonly Regex ButtonLine = new(@"^(?<t>\S+) (?:button (?<path>.+?) ""[^""]*"" at (?<x>-?\d+) (?<y>-?\d+)|map level (?<level>\d+) at (?<lx>-?\d+) (?<ly>-?\d+): open.*)$");

    /// <summary>
    /// What a tap reaches on the held frame (the host's last listing) against the page: each point
    /// inside the game's frame and off the page's own strip, and each button's box clear of the strip.
    /// </summary>
    static async Task<List<string>> TappableFaultsAsync(IPage page, IReadOnlyList<string> lines)
    {
        int last = -1;
        for (int i = 0; i < lines.Count; i++)
            if (Regex.IsMatch(lines[i], @"^\S+ buttons ")) last = i;
        var targets = new List<object>();
        if (last >= 0)
            for (int i = last + 1; i < lines.Count; i++)
            {
                var m = ButtonLine.Match(lines[i]);
                if (!m.Success)
                {
                    if (lines[i].Contains(" carousel ", StringComparison.Ordinal) || lines[i].Contains(" map level ", StringComparison.Ordinal)) continue;
                    break;
                }
                if (m.Groups["path"].Success)
                    targets.Add(new { name = m.Groups["path"].Value, x = double.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), y = double.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture) });
                else
                    targets.Add(new { name = "map level " + m.Groups["level"].Value, x = double.Parse(m.Groups["lx"].Value, CultureInfo.InvariantCulture), y = double.Parse(m.Groups["ly"].Value, CultureInfo.InvariantCulture) });
            }
        if (targets.Count == 0) return new List<string>();
        return (await page.EvaluateAsync<string[]>(@"(targets) => {
            const o = document.getElementById('overlay').getBoundingClientRect();
            const zoom = o.width / 320;
            // The page's own lines: the controls' help and the status.
            const strips = ['controls', 'status'].map((id) => document.getElementById(id))
                .filter((d) => d && d.isConnected && d.textContent.trim().length > 0 && getComputedStyle(d).display !== 'none' && getComputedStyle(d).visibility !== 'hidden')
                .map((d) => ({ r: d.getBoundingClientRect(), text: d.textContent.trim() })).filter((s) => s.r.width > 0 && s.r.height > 0);
            const inside = (x, y, r) => x >= r.left && x <= r.right && y >= r.top && y <= r.bottom;
            const meets = (a, b) => a.left < b.right && b.left < a.right && a.top < b.bottom && b.top < a.bottom;
            const f = (r) => `x ${r.left.toFixed(0)}..${r.right.toFixed(0)} y ${r.top.toFixed(0)}..${r.bottom.toFixed(0)}`;
            // What of a button the page draws: a scroll view's row only inside its view (its clip-path's inset, in the element's own units).
            const drawn = (d) => {
                const r = d.getBoundingClientRect(), m = /inset\(([^)]*)\)/.exec(getComputedStyle(d).clipPath || '');
                if (!m || d.offsetWidth <= 0 || d.offsetHeight <= 0) return r;
                const v = m[1].trim().split(/\s+/).map(parseFloat);
                const [t, ri, b, l] = v.length === 4 ? v : v.length === 3 ? [v[0], v[1], v[2], v[1]] : v.length === 2 ? [v[0], v[1], v[0], v[1]] : [v[0], v[0], v[0], v[0]];
                const sx = r.width / d.offsetWidth, sy = r.height / d.offsetHeight;
                return { left: r.left + l * sx, right: r.right - ri * sx, top: r.top + t * sy, bottom: r.bottom - b * sy };
            };
            const faults = [];
            const frame = { left: Math.max(0, o.left), top: Math.max(0, o.top), right: Math.min(innerWidth, o.right), bottom: Math.min(innerHeight, o.bottom) };
            for (const t of targets) {
                const x = o.left + t.x * zoom, y = o.top + (480 - t.y) * zoom;
                if (!inside(x, y, frame)) faults.push(`${t.name} is tapped at ${x.toFixed(0)},${y.toFixed(0)}, outside the game's frame ${f(frame)}`);
                const parts = t.name.split('/');
                const el = t.name.startsWith('map level ') ? null : [...document.querySelectorAll('#overlay .el')].find(d => d.dataset.canvas === parts[0] && d.dataset.name === parts[parts.length - 1]
                    && inside(x, y, d.getBoundingClientRect()));
                for (const strip of strips) {
                    if (inside(x, y, strip.r)) faults.push(`${t.name} is tapped at ${x.toFixed(0)},${y.toFixed(0)}, under the page's strip '${strip.text}' (${f(strip.r)})`);
                    else if (el && meets(drawn(el), strip.r))
                        faults.push(`${t.name} (${f(drawn(el))}) lies partly under the page's strip '${strip.text}' (${f(strip.r)})`);
                }
            }
            return faults;
        }", targets)).ToList();
    }

    /// <summary>The faults as a table, grouped by check, each with its state, element, replay and screenshot.</summary>
    public string Table(TimeSpan took, int parallel, string? head = null)
    {
        var t = new StringBuilder();
        if (head != null) t.AppendLine(head);
        t.AppendLine(CultureInfo.InvariantCulture, $"sweep: {Checked} states checked ({parallel} side by side) in {took.TotalSeconds:0} s; {Matched} held frames matched their crawl state, {Mismatched.Count} did not; {Faults.Count} faults, {Allowed.Count} allowed by the written exceptions, {Broken.Count} states not reached");
        foreach (var (state, check, what, allowed) in Allowed.OrderBy(a => a.allowed, StringComparer.Ordinal))
            t.AppendLine(CultureInfo.InvariantCulture, $"allowed ({allowed}): {state.Name} ({state.Player}): {check}: {what}");
        foreach (var b in Broken) t.AppendLine("not reached: " + b);
        foreach (var m in Mismatched) t.AppendLine("MISMATCH | " + m);
        foreach (var f in Faults.OrderBy(f => f.Check, StringComparer.Ordinal).ThenBy(f => f.State.Name, StringComparer.Ordinal))
            t.AppendLine(CultureInfo.InvariantCulture, $"FAULT | {f.State.Name} ({f.State.Player}) | {f.Check} | {f.What} | {f.State.Replay} | {f.Shot}");
        foreach (var n in Names.Order(StringComparer.Ordinal)) t.AppendLine("checked: " + n);
        return t.ToString();
    }
}
