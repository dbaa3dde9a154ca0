using System.Diagnostics;
using StreetChase.Game.Tests;
using Xunit.Abstractions;

namespace StreetChase.View.Tests;

/// <summary>
/// Japanese as the page draws it on a machine with no Japanese font of its own: the browser sees only
/// DejaVu's fonts, so every Japanese glyph it draws comes from the font the page ships. What the page
/// shows is compared with the same texts laid out again once the fonts are in.
/// </summary>
[Collection("sweep")]
public sealed class ViewFontTests(ITestOutputHelper output)
{
    /// <summary>
    /// The font's ranges loaded, each holding a character a screen showed (the page loads no range it
    /// does not need), and how many there are.
    /// </summary>
    const string Ranges = @"() => {
        // Every character the screens so far showed (a loaded range stays loaded), and the space the
        // browser asks each font for its line metrics.
        const shown = window.shownCharacters ??= new Set([' ']);
        for (const d of document.querySelectorAll('#overlay .el')) if (d.dataset.text !== undefined) for (const ch of d.textContent) shown.add(ch);
        const inRange = (range, cp) => range.split(',').some(r => {
            const [a, b] = r.trim().replace(/^U\+/i, '').split('-').map(h => parseInt(h, 16));
            return cp >= a && cp <= (b ?? a);
        });
        const all = [...document.fonts].filter(f => f.family.replace(/""/g, '') === 'Noto Sans JP');
        const loaded = all.filter(f => f.status === 'loaded');
        const needless = loaded.filter(f => ![...shown].some(ch => inRange(f.unicodeRange, ch.codePointAt(0)))).map(f => f.unicodeRange.slice(0, 40));
        return { faces: all.length, loaded: loaded.length, needless };
    }";

    public sealed class FontRanges
    {
        public int Faces { get; set; }
        public int Loaded { get; set; }
        public string[] Needless { get; set; } = Array.Empty<string>();
    }

    static readonly System.Text.RegularExpressions.Regex Japanese = new(@"[\u3000-\u30ff\u3400-\u9fff\uff00-\uffef]");

    static async Task CheckJapaneseAsync(ScreenSession s, string screen, params string[] expected)
    {
        var texts = (await TextFonts.CheckAsync(s, screen)).Where(t => Japanese.IsMatch(t)).ToArray();
        s.Check(texts.Length > 0, $"{screen}: no Japanese text shown");
        foreach (var text in expected)
            s.Check(texts.Any(t => t.Contains(text, StringComparison.Ordinal)), $"{screen}: '{text}' not shown (shown: {string.Join(" | ", texts)})");
        var ranges = await s.Page.EvaluateAsync<FontRanges>(Ranges);
        s.Check(ranges.Loaded > 0, $"{screen}: none of the page font's {ranges.Faces} ranges loaded");
        s.Check(ranges.Needless.Length == 0, $"{screen}: ranges loaded that hold nothing a screen showed: {string.Join(" | ", ranges.Needless)}");
        await s.ShotAsync(screen);
    }

    [ChromiumFact]
    public async Task Japanese_texts_and_a_typed_Japanese_nick_name_are_drawn_in_the_pages_font_on_a_machine_without_one()
    {
        await using var s = await ScreenSession.StartAsync("japanese", new ScreenSession.Options { LatinFontsOnly = true },
            "--fresh", "--saved", "playerPref_Language_Idx=5", "--saved", "playerPref_Tutorial=1", "--saved", "unlocklevelpointkey=11",
            "--seconds", "36", "--input", "18 tap 160 260; 19 tap 160 246; 19.5 type \"" + Nick + "\"; 24 tap 160 182; 27 tap 49 470; 31 tap 260 70");

        // The first start's nick name, typed in Japanese, in its field.
        await s.ReachAsync(@"text EditNickNameCanvas/MasterObj/InputField/Text """ + Nick + @"""$", "EditNickNameCanvas", 0.8);
        await CheckJapaneseAsync(s, "nick-name", Nick);

        await s.ReachAsync(@"^(2[7-9]|30)\.\d+ canvas shown HomeScreenCanvas$", "HomeScreenCanvas", 1.5);
        await CheckJapaneseAsync(s, "home");

        await s.ReachAsync(@"^31\.\d+ canvas shown SettingsCanvas$", "SettingsCanvas", 1.5);
        await CheckJapaneseAsync(s, "settings");
        s.AssertAll();
    }

    /// <summary>
    /// Every state the crawl of the screens reaches, played for a player in Japanese and held, each
    /// page opened on it afresh (its fonts' ranges loaded as its first screen asks for them): the
    /// fonts' rule of the sweep on each. The sweep's other rules are in its table, not asserted here.
    /// </summary>
    [ChromiumFact]
    public async Task Every_state_the_crawl_reaches_shows_its_Japanese_texts_in_their_fonts_and_fitted_in_them()
    {
        var clock = Stopwatch.StartNew();
        int parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        string data = Path.Combine(Path.GetTempPath(), "sc-fonts-crawl-" + Guid.NewGuid().ToString("N"));
        var crawl = new ScreenCrawl(parallel, TimeSpan.FromSeconds(150), data);
        try { await crawl.Crawl(ScreenCrawl.Starts); }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
        var states = crawl.Nodes.Select(n => new ScreenSweep.State($"crawl state {n.Id} ({n.Start.Name}: {n.State.Screen} [{string.Join(", ", n.State.Canvases.Where(c => c != "parentCanvas"))}])",
            "Japanese", n.Start.Args.Concat(new[] { "--language", "Japanese" }).ToList(), ScreenCrawl.Script(n.Start, n.Path), n.State.Begin + ScreenCrawl.Settle)).ToList();
        var sweep = new ScreenSweep(Math.Clamp(Environment.ProcessorCount / 2, 2, 6), "sweep-japanese");
        await sweep.CheckAllAsync(states);
        string table = sweep.Table(clock.Elapsed, Math.Clamp(Environment.ProcessorCount / 2, 2, 6), $"crawl: {crawl.Nodes.Count} states, played in Japanese");
        File.WriteAllText(Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "sweep-japanese", "sweep.txt"),
            table + "states checked:\n" + string.Join("\n", states.Select(st => st.Name)) + "\n");
        output.WriteLine(table);
        var faults = sweep.Faults.Where(f => f.Check == TextFonts.Rule).ToList();
        Assert.True(sweep.Checked == states.Count && faults.Count == 0 && sweep.Broken.Count == 0,
            $"{states.Count} states, {sweep.Checked} checked; {faults.Count} faults of '{TextFonts.Rule}':\n" + string.Join("\n", faults.Select(f => $"{f.State.Name}: {f.What} | {f.State.Replay} | {f.Shot}"))
            + "\n" + string.Join("\n", sweep.Broken));
    }

    /// <summary>The nick name a player types in Japanese.</summary>
    const string Nick = "さくら花子";
}
