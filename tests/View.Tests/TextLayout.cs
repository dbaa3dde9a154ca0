namespace StreetChase.View.Tests;

/// <summary>
/// How the page lays out the texts it shows: each shown text's glyphs (the laid-out extent of its
/// characters, read from the page's own layout) against its box, and against what is drawn after it.
/// </summary>
static class TextLayout
{
    /// <summary>A text the page shows: canvas and name, its characters, and whether all of it lies in view (not cut by its scroll view).</summary>
    public sealed class Shown
    {
        public string Canvas { get; set; } = "";
        public string Name { get; set; } = "";
        public string Text { get; set; } = "";
        public bool Whole { get; set; }
    }

    /// <summary>The texts shown and the faults found on the page as it stands.</summary>
    public sealed class Reading
    {
        public Shown[] Texts { get; set; } = [];
        public string[] Faults { get; set; } = [];
    }

    /// <summary>
    /// Reads the page in its page pixels. A text's glyphs are its drawn characters' extents (blanks
    /// draw nothing). A text is shown when it is drawn at half its opacity or more,
    /// holds more than blanks and some of its glyphs lie in view (its scroll view's and the screen's).
    /// What is drawn after a shown text and overlaps its glyphs in view: another text's glyphs, or an
    /// image of more than a tint's opacity (a hint hand's outline apart), cut to its scroll view and its fill. An image at least as
    /// large as the text's box both ways is a panel (a pop-up's) laid over it: one over all of the
    /// glyphs hides the text (not shown); one over part of them is the pop-up's edge (as is one of a
    /// pop-up's canvas that spans the text's glyphs one way, a toast's strip), and a text on it
    /// over this one's glyphs lies on the pop-up, not on this text. Anything else
    /// over the glyphs covers them: a fault, as glyphs that run past their box are.
    /// </summary>
    const string Read = @"() => {
        const overlay = document.getElementById('overlay');
        const o = overlay.getBoundingClientRect();
        const zoom = o.width / 320;
        const page = (r) => ({ l: o.left + r[0] * zoom, t: o.top + (480 - r[1] - r[3]) * zoom, r: o.left + (r[0] + r[2]) * zoom, b: o.top + (480 - r[1]) * zoom });
        const meet = (a, b) => !a || !b ? (a ?? b) : { l: Math.max(a.l, b.l), t: Math.max(a.t, b.t), r: Math.min(a.r, b.r), b: Math.min(a.b, b.b) };
        const none = (a) => !a || a.r - a.l < 1 || a.b - a.t < 1;
        const within = (a, b) => a.l >= b.l - 1 && a.r <= b.r + 1 && a.t >= b.t - 1 && a.b <= b.b + 1;
        const f = (a) => `x ${a.l.toFixed(0)}..${a.r.toFixed(0)} y ${a.t.toFixed(0)}..${a.b.toFixed(0)}`;
        const screen = { l: o.left, t: o.top, r: o.right, b: o.bottom };
        const items = [...overlay.querySelectorAll('.el')].map((div) => {
            const e = viewState.els.get(Number(div.dataset.id));
            const box = page(e.r), view = meet(screen, e.clip ? page(e.clip) : null), alpha = (e.c & 255) / 255;
            let ink = null;
            if (e.k === 0 && div.textContent.trim().length > 0) {
                // Each drawn character's extent: a blank that hangs at the end of a wrapped line draws nothing.
                const range = document.createRange(), rects = [];
                const walker = document.createTreeWalker(div, NodeFilter.SHOW_TEXT);
                for (let node; (node = walker.nextNode());) {
                    const t = node.textContent;
                    for (let c = 0; c < t.length; c++) {
                        if (/\s/.test(t[c])) continue;
                        range.setStart(node, c);
                        range.setEnd(node, c + 1);
                        for (const r of range.getClientRects()) if (r.width > 0 && r.height > 0) rects.push(r);
                    }
                }
                if (rects.length > 0) ink = { l: Math.min(...rects.map((r) => r.left)), t: Math.min(...rects.map((r) => r.top)),
                                              r: Math.max(...rects.map((r) => r.right)), b: Math.max(...rects.map((r) => r.bottom)) };
            }
            // What an image draws of its box: its scroll view's part, and a bar's filled share.
            let drawn = meet(box, view);
            if (e.k !== 0 && e.it === 3 && (e.fm === 0 || e.fm === 1)) {
                const w = (box.r - box.l) * e.fa, h = (box.b - box.t) * e.fa;
                const bar = e.fm === 0 ? (e.fo === 1 ? { ...box, l: box.r - w } : { ...box, r: box.l + w })
                                       : (e.fo === 1 ? { ...box, b: box.t + h } : { ...box, t: box.b - h });
                drawn = meet(drawn, bar);
            }
            const seen = ink && meet(ink, view);
            return { e, box, view, alpha, ink, seen, drawn, text: div.textContent, hand: div.dataset.icon === 'hand' };
        });
        const texts = [], faults = [];
        items.forEach((it, i) => {
            if (it.e.k !== 0 || !it.ink || it.alpha < 0.5 || none(it.seen)) return;
            const name = `${it.e.cv}/${it.e.n} '${it.text.replace(/\n/g, ' ')}'`;
            let hidden = false, under = null;
            const panels = [];
            for (const later of items.slice(i + 1)) {
                const text = later.e.k === 0;
                // A hint hand points at what it lies on, drawn as an outline that lets it show through.
                if (later.hand || (text ? !later.ink || later.alpha < 0.5 : later.alpha <= 0.55)) continue;
                const over = text ? later.seen : later.drawn;
                if (none(over) || none(meet(over, it.seen))) continue;
                const panel = !text && later.box.r - later.box.l >= it.box.r - it.box.l - 1 && later.box.b - later.box.t >= it.box.b - it.box.t - 1;
                // A pop-up of another canvas (a toast's strip) whose panel spans the text's glyphs one way: its edge, not a cover.
                const spans = (a, b) => a.l <= b.l + 1 && a.r >= b.r - 1 || a.t <= b.t + 1 && a.b >= b.b - 1;
                if (!text && !panel && later.e.cv !== it.e.cv && spans(later.box, it.seen)) { panels.push(over); continue; }
                if (panel && within(it.seen, over)) { hidden = true; break; }
                if (panel) { panels.push(over); continue; }
                // A text on a pop-up that lies over this one: the pop-up's panel under it covers the overlap.
                if (text && panels.some((p) => within(meet(over, it.seen), p))) continue;
                if (under === null) under = `${later.e.cv}/${later.e.n}${text ? ` '${later.text.replace(/\n/g, ' ')}'` : ''} over ${f(meet(over, it.seen))}`;
            }
            if (hidden) return;
            texts.push({ canvas: it.e.cv, name: it.e.n, text: it.text, whole: within(it.ink, it.view) });
            if (!within(it.ink, it.box)) faults.push(`${name} laid out over ${f(it.ink)} runs past its box ${f(it.box)}`);
            if (under !== null) faults.push(`${name} (${f(it.seen)}) lies under ${under}`);
        });
        return { texts, faults };
    }";

    // As JSON text: the page's two empty lists of a screen without texts come back to the driver as one list of the wrong type.
    public static async Task<Reading> ReadAsync(ScreenSession s) =>
        System.Text.Json.JsonSerializer.Deserialize<Reading>(await s.Page.EvaluateAsync<string>($"() => JSON.stringify(({Read})())"), Json)!;

    internal static readonly System.Text.Json.JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Notes each text of the screen that runs past its box or lies under what is drawn after it.</summary>
    public static async Task CheckAsync(ScreenSession s, string screen, bool someText = true)
    {
        var read = await ReadAsync(s);
        // A screen picked for its texts shows some; a sweep's state may show none (a run's first moment).
        if (someText) s.Check(read.Texts.Length > 0, $"{screen}: no text shown");
        foreach (var fault in read.Faults) s.Check(false, $"{screen}: {fault}");
    }
}
