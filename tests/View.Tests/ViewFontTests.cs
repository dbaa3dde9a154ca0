namespace StreetChase.View.Tests;

/// <summary>
/// Japanese as the page draws it on a machine with no Japanese font of its own: the browser sees only
/// DejaVu's fonts, so every Japanese glyph it draws comes from the font the page ships.
/// </summary>
public sealed class ViewFontTests
{
    /// <summary>
    /// Each Japanese character the screen's texts show, drawn in its text's font, against the box a font
    /// draws for a character it lacks (a private-use one): equal pixels are that box. And the font's
    /// ranges loaded, each holding a character a screen showed (the page loads no range it does not need).
    /// </summary>
    const string Read = @"() => {
        const japanese = /[\u3000-\u30ff\u3400-\u9fff\uff00-\uffef]/u;
        const texts = [...document.querySelectorAll('#overlay .el')].filter(d => d.dataset.text !== undefined && japanese.test(d.textContent));
        const canvas = document.createElement('canvas');
        canvas.width = 48; canvas.height = 48;
        const g = canvas.getContext('2d', { willReadFrequently: true });
        const pixels = (font, ch) => {
            g.clearRect(0, 0, 48, 48);
            g.font = font;
            g.fillStyle = '#000';
            g.textBaseline = 'middle';
            g.fillText(ch, 4, 24);
            return g.getImageData(0, 0, 48, 48).data.join(',');
        };
        // Every character the screens so far showed (a loaded range stays loaded), and the space the
        // browser asks each font for its line metrics.
        const shown = window.shownCharacters ??= new Set([' ']);
        for (const d of document.querySelectorAll('#overlay .el')) if (d.dataset.text !== undefined) for (const ch of d.textContent) shown.add(ch);
        const boxes = [];
        for (const d of texts) {
            const cs = getComputedStyle(d), font = `${cs.fontWeight} 32px ${cs.fontFamily}`;
            const missing = pixels(font, '\u{10FFFD}');
            for (const ch of new Set([...d.textContent].filter(c => japanese.test(c)))) {
                if (pixels(font, ch) === missing) boxes.push(`${d.dataset.name} '${ch}'`);
            }
        }
        const inRange = (range, cp) => range.split(',').some(r => {
            const [a, b] = r.trim().replace(/^U\+/i, '').split('-').map(h => parseInt(h, 16));
            return cp >= a && cp <= (b ?? a);
        });
        const all = [...document.fonts].filter(f => f.family.replace(/""/g, '') === 'Noto Sans JP');
        const loaded = all.filter(f => f.status === 'loaded');
        const needless = loaded.filter(f => ![...shown].some(ch => inRange(f.unicodeRange, ch.codePointAt(0)))).map(f => f.unicodeRange.slice(0, 40));
        return { texts: texts.map(d => d.textContent), boxes, faces: all.length, loaded: loaded.length, needless };
    }";

    public sealed class Drawn
    {
        public string[] Texts { get; set; } = Array.Empty<string>();
        public string[] Boxes { get; set; } = Array.Empty<string>();
        public int Faces { get; set; }
        public int Loaded { get; set; }
        public string[] Needless { get; set; } = Array.Empty<string>();
    }

    static async Task CheckJapaneseAsync(ScreenSession s, string screen, params string[] expected)
    {
        // The ranges come as the texts ask for them: wait (a bounded while) until every face asked for has come.
        await s.Page.EvaluateAsync("() => document.fonts.ready");
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        await s.Page.EvaluateAsync("() => document.fonts.ready");
        await s.ShotAsync(screen);
        var drawn = await s.Page.EvaluateAsync<Drawn>(Read);
        s.Check(drawn.Texts.Length > 0, $"{screen}: no Japanese text shown");
        foreach (var text in expected)
            s.Check(drawn.Texts.Any(t => t.Contains(text, StringComparison.Ordinal)), $"{screen}: '{text}' not shown (shown: {string.Join(" | ", drawn.Texts)})");
        s.Check(drawn.Boxes.Length == 0, $"{screen}: drawn as the missing-glyph box: {string.Join(", ", drawn.Boxes)}");
        s.Check(drawn.Loaded > 0, $"{screen}: none of the page font's {drawn.Faces} ranges loaded");
        s.Check(drawn.Needless.Length == 0, $"{screen}: ranges loaded that hold nothing a screen showed: {string.Join(" | ", drawn.Needless)}");
    }

    [ChromiumFact]
    public async Task Japanese_texts_and_a_typed_Japanese_nick_name_are_drawn_in_the_pages_font_on_a_machine_without_one()
    {
        await using var s = await ScreenSession.StartAsync("japanese", new ScreenSession.Options { LatinFontsOnly = true },
            "--fresh", "--saved", "playerPref_Language_Idx=5", "--saved", "playerPref_Tutorial=1", "--saved", "unlocklevelpointkey=11",
            "--seconds", "34", "--input", "18 tap 160 260; 19 tap 160 246; 19.5 type \"" + Nick + "\"; 22 tap 160 182; 25 tap 49 470; 29 tap 260 70");

        // The first start's nick name, typed in Japanese, in its field.
        await s.ReachAsync(@"text EditNickNameCanvas/MasterObj/InputField/Text """ + Nick + @"""$", "EditNickNameCanvas", 0.8);
        await CheckJapaneseAsync(s, "nick-name", Nick);

        await s.ReachAsync(@"^2[5-8]\.\d+ canvas shown HomeScreenCanvas$", "HomeScreenCanvas", 1.5);
        await CheckJapaneseAsync(s, "home");

        await s.ReachAsync(@"^29\.\d+ canvas shown SettingsCanvas$", "SettingsCanvas", 1.5);
        await CheckJapaneseAsync(s, "settings");
        s.AssertAll();
    }

    /// <summary>The nick name a player types in Japanese.</summary>
    const string Nick = "さくら花子";
}
