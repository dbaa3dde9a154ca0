namespace StreetChase.View.Tests;

/// <summary>
/// Whether the page draws its texts in their fonts: once the fonts the screen asked for are in, each
/// shown text against a copy of it laid out again by the page (at its size, or fitted to its box as
/// the page fits it), its size and every drawn character's place equal; and every character shown
/// drawn by a font that has it, not as the box of a missing glyph. A rule of the sweep on any held state.
/// </summary>
static class TextFonts
{
    /// <summary>The rule's name in the sweep's table.</summary>
    public const string Rule = "texts drawn in their fonts and fitted in them";

    /// <summary>
    /// Waits (the evaluation's bound) until no range of a font is loading and the page has drawn
    /// twice since, then reads. A text is shown when it holds more than blanks, is drawn at half its
    /// opacity or more and has a box. Its copy takes its place hidden, is laid out by the page's own
    /// fit and taken out again; the characters are compared one by one, in page pixels.
    /// </summary>
    const string Read = @"async () => {
        while (document.fonts.status === 'loading') await document.fonts.ready;
        await new Promise((r) => requestAnimationFrame(() => requestAnimationFrame(r)));
        const texts = [...document.querySelectorAll('#overlay .el')].filter((d) => {
            const e = viewState.els.get(Number(d.dataset.id));
            return e && e.k === 0 && (e.c & 255) >= 128 && d.textContent.trim().length > 0 && d.offsetWidth > 0 && d.offsetHeight > 0;
        });
        const glyphs = (div) => {
            const out = [], range = document.createRange();
            const walker = document.createTreeWalker(div, NodeFilter.SHOW_TEXT);
            for (let node; (node = walker.nextNode());) {
                const t = node.textContent;
                for (let c = 0; c < t.length; c++) {
                    if (/\s/.test(t[c])) continue;
                    const wide = t.codePointAt(c) > 0xffff ? 2 : 1;
                    range.setStart(node, c);
                    range.setEnd(node, c + wide);
                    const r = range.getBoundingClientRect();
                    out.push({ ch: t.slice(c, c + wide), l: r.left, t: r.top, w: r.width, h: r.height });
                    c += wide - 1;
                }
            }
            return out;
        };
        const px = (d) => parseFloat(getComputedStyle(d).fontSize);
        const f = (v) => v.toFixed(1);
        const faults = [];
        for (const div of texts) {
            const copy = div.cloneNode(true);
            copy.style.visibility = 'hidden';
            div.after(copy);
            try {
                if (!viewFitText(copy)) continue;
                const shown = glyphs(div), again = glyphs(copy), at = `${div.dataset.canvas}/${div.dataset.name} '${div.textContent}'`;
                if (Math.abs(px(div) - px(copy)) > 0.15) {
                    faults.push(`${at} is drawn at ${f(px(div))} px, laid out again in its fonts at ${f(px(copy))} px`);
                    continue;
                }
                const i = shown.findIndex((g, n) => !again[n] || Math.abs(g.l - again[n].l) > 0.5 || Math.abs(g.t - again[n].t) > 0.5
                    || Math.abs(g.w - again[n].w) > 0.5 || Math.abs(g.h - again[n].h) > 0.5);
                if (i >= 0 || shown.length !== again.length) {
                    const g = shown[i] ?? shown[shown.length - 1], a = again[i] ?? again[again.length - 1];
                    faults.push(`${at}: '${g.ch}' is drawn ${f(g.w)} x ${f(g.h)} px at ${f(g.l)},${f(g.t)}, laid out again in its fonts ${f(a.w)} x ${f(a.h)} px at ${f(a.l)},${f(a.t)}`);
                }
            } finally { copy.remove(); }
        }
        // Every character shown, in its text's font, against the box a font draws for a character
        // it lacks (a private-use one): equal pixels are that box.
        const canvas = document.createElement('canvas');
        canvas.width = canvas.height = 48;
        const g = canvas.getContext('2d', { willReadFrequently: true });
        const pixels = (font, ch) => {
            g.clearRect(0, 0, 48, 48);
            g.font = font;
            g.fillStyle = '#000';
            g.textBaseline = 'middle';
            g.fillText(ch, 4, 24);
            return g.getImageData(0, 0, 48, 48).data.join(',');
        };
        // And each character of the shipped font's scripts (from U+2E80 on) as wide on the page as the
        // canvas draws it at that size: a text whose size the browser laid out before the font came
        // keeps the fallback's box, in a copy too.
        const missing = new Map(), seen = new Set(), zoom = document.getElementById('overlay').getBoundingClientRect().width / 320;
        const one = document.createRange();
        for (const div of texts) {
            const walker = document.createTreeWalker(div, NodeFilter.SHOW_TEXT);
            for (let node; (node = walker.nextNode());) {
                const cs = getComputedStyle(node.parentElement), font = `${cs.fontStyle} ${cs.fontWeight} 32px ${cs.fontFamily}`;
                if (!missing.has(font)) missing.set(font, pixels(font, '\u{10FFFD}'));
                const t = node.textContent;
                for (let c = 0; c < t.length; c++) {
                    const ch = String.fromCodePoint(t.codePointAt(c));
                    const at = c;
                    c += ch.length - 1;
                    if (/\s/.test(ch)) continue;
                    if (!seen.has(font + ch)) {
                        seen.add(font + ch);
                        if (pixels(font, ch) === missing.get(font))
                            faults.push(`${div.dataset.canvas}/${div.dataset.name} '${div.textContent}': '${ch}' is drawn as the missing-glyph box (no font of ${cs.fontFamily} has it)`);
                    }
                    if (ch.codePointAt(0) < 0x2e80) continue;
                    one.setStart(node, at);
                    one.setEnd(node, at + ch.length);
                    g.font = font;
                    const drawn = one.getBoundingClientRect().width, wide = g.measureText(ch).width * parseFloat(cs.fontSize) / 32 * zoom;
                    if (Math.abs(drawn - wide) > Math.max(1.5, wide * 0.2)) {
                        faults.push(`${div.dataset.canvas}/${div.dataset.name} '${div.textContent}': '${ch}' is drawn ${f(drawn)} px wide, ${f(wide)} px in its font at ${cs.fontSize}`);
                        break;
                    }
                }
            }
        }
        return { texts: texts.map((d) => d.textContent), faults };
    }";

    /// <summary>What was read: the shown texts and the faults.</summary>
    public sealed class Reading
    {
        public string[] Texts { get; set; } = [];
        public string[] Faults { get; set; } = [];
    }

    /// <summary>Reads the page as it stands and notes each fault on the session, named by the screen; returns the shown texts.</summary>
    public static async Task<string[]> CheckAsync(ScreenSession s, string screen)
    {
        var reading = await s.Page.EvaluateAsync<Reading>(Read);
        foreach (var fault in reading.Faults) s.Check(false, $"{screen}: {fault}");
        return reading.Texts;
    }
}
