using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>
/// What a player sees of the game's pictures on a screen the page shows: no picture drawn as a bare
/// rectangle, every icon standing out from what lies behind it and clear of the texts beside it, and
/// the lucky wheel's labels readable on their wedges.
/// </summary>
static class ScreenPictures
{
    /// <summary>The least contrast ratio an icon or a wheel's label may have against what lies behind it, as for texts.</summary>
    const double Least = 3.0;

    /// <summary>Shown images this large on the screen (CSS pixels of the 480 x 720 window, each side) are pictures a player looks at.</summary>
    const double Smallest = 20, Largest = 120;

    static readonly System.Text.RegularExpressions.Regex Number = new(@"^[\d\s.,:/+-]*\d[\d\s.,:/+-]*$");

    /// <summary>
    /// Each shown image of the game's: its name, canvas, picture, box, whether it is drawn as a shape
    /// or a picture, whether it holds other elements (a panel), its colour and opacity; each shown
    /// text's laid-out extent.
    /// </summary>
    const string Read = @"() => {
        const els = [...document.querySelectorAll('#overlay .el')];
        const onScreen = (r) => r.right > 0 && r.bottom > 0 && r.left < innerWidth && r.top < innerHeight;
        const shownImage = (d) => d.dataset.text === undefined && parseFloat(getComputedStyle(d).opacity) >= 0.5;
        const colour = (c) => { const m = /rgba?\(([^)]*)\)/.exec(c); if (!m) return [0, 0, 0, 0]; const v = m[1].split(',').map(Number); return [v[0], v[1], v[2], v.length > 3 ? v[3] : 1]; };
        const centred = (a, b) => a.width * a.height > 0 && (a.left + a.right) / 2 >= b.left && (a.left + a.right) / 2 <= b.right && (a.top + a.bottom) / 2 >= b.top && (a.top + a.bottom) / 2 <= b.bottom;
        const inside = (a, b) => a.left >= b.left - 0.5 && a.right <= b.right + 0.5 && a.top >= b.top - 0.5 && a.bottom <= b.bottom + 0.5 && a.width * a.height > 0;
        // The 3D drawing under the canvases, read where a point is (CSS pixels of the window).
        const gl = document.getElementById('gl'), glBox = gl.getBoundingClientRect();
        const reader = document.createElement('canvas');
        reader.width = gl.width; reader.height = gl.height;
        const g = reader.getContext('2d');
        g.drawImage(gl, 0, 0);
        const drawing = (x, y) => {
            const px = Math.floor((x - glBox.left) / glBox.width * gl.width), py = Math.floor((y - glBox.top) / glBox.height * gl.height);
            if (px < 0 || py < 0 || px >= gl.width || py >= gl.height) return [0, 0, 0];
            const d = g.getImageData(px, py, 1, 1).data;
            return [d[0], d[1], d[2]];
        };
        const contains = (r, x, y) => x >= r.left && x <= r.right && y >= r.top && y <= r.bottom;
        // What lies behind a point of element i: the drawing, then every plain picture drawn before it there, laid over it.
        const behindOf = (i, x, y) => {
            let c = drawing(x, y);
            for (let k = 0; k < i; k++) {
                const o = els[k];
                if (o.dataset.text !== undefined || !contains(o.getBoundingClientRect(), x, y)) continue;
                const cs = getComputedStyle(o);
                if (cs.maskImage !== 'none' || cs.backgroundImage !== 'none' || (cs.clipPath !== 'none' && cs.clipPath !== '')) continue;
                const v = colour(cs.backgroundColor), a = v[3] * parseFloat(cs.opacity);
                c = [0, 1, 2].map(j => v[j] * a + c[j] * (1 - a));
            }
            return c;
        };
        const images = [], texts = [];
        els.forEach((d, i) => {
            const r = d.getBoundingClientRect();
            if (!onScreen(r)) return;
            const cs = getComputedStyle(d);
            if (d.dataset.text !== undefined) {
                if (d.textContent.trim().length === 0 || colour(cs.color)[3] < 0.5) return;
                const range = document.createRange();
                range.selectNodeContents(d);
                const t = range.getBoundingClientRect();
                texts.push({ id: d.dataset.id, name: d.dataset.name, text: d.textContent, x: t.left, y: t.top, w: t.width, h: t.height });
                return;
            }
            if (!shownImage(d)) return;
            const mask = cs.maskImage.includes('svg'), picture = cs.backgroundImage.includes('svg');
            const c = colour(cs.backgroundColor);
            // A panel holds what is drawn on it, or tints a label it lies over (a tab's marker).
            const holds = els.some((o, k) => k !== i && (k > i ? (o.dataset.text === undefined ? shownImage(o) : o.textContent.trim().length > 0) : o.dataset.text !== undefined && o.textContent.trim().length > 0)
                && centred(o.getBoundingClientRect(), r));
            // An icon under an opaque picture drawn after it is hidden (a pop-up's panel over the screen it opened from).
            const covered = els.slice(i + 1).some(o => o.dataset.text === undefined && colour(getComputedStyle(o).backgroundColor)[3] * parseFloat(getComputedStyle(o).opacity) >= 0.9
                && getComputedStyle(o).maskImage === 'none' && inside(r, o.getBoundingClientRect()));
            const under = mask ? behindOf(i, (r.left + r.right) / 2, (r.top + r.bottom) / 2) : [0, 0, 0];
            images.push({ behindR: under[0], behindG: under[1], behindB: under[2], id: d.dataset.id, name: d.dataset.name, canvas: d.dataset.canvas, picture: d.dataset.picture ?? '', icon: d.dataset.icon ?? '',
                          mask, drawn: picture, holds, covered, filled: cs.clipPath !== 'none' && cs.clipPath !== '' || cs.maskImage.includes('gradient'),
                          r: c[0], g: c[1], b: c[2], a: c[3] * parseFloat(cs.opacity), x: r.left, y: r.top, w: r.width, h: r.height });
        });
        return { images, texts };
    }";

    public sealed class Shown
    {
        public Img[] Images { get; set; } = Array.Empty<Img>();
        public Txt[] Texts { get; set; } = Array.Empty<Txt>();
    }

    public sealed class Img
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
        public string Canvas { get; set; } = "";
        public string Picture { get; set; } = "";
        public string Icon { get; set; } = "";
        public bool Mask { get; set; }
        public bool Drawn { get; set; }
        public bool Holds { get; set; }
        public bool Covered { get; set; }
        public double BehindR { get; set; }
        public double BehindG { get; set; }
        public double BehindB { get; set; }
        public bool Filled { get; set; }
        public double R { get; set; }
        public double G { get; set; }
        public double B { get; set; }
        public double A { get; set; }
        public double X { get; set; }
        public double Y { get; set; }
        public double W { get; set; }
        public double H { get; set; }
        public override string ToString() => $"{Canvas}/{Name} (picture '{Picture}', {W:0}x{H:0} at {X:0},{Y:0})";
    }

    public sealed class Txt
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
        public string Text { get; set; } = "";
        public double X { get; set; }
        public double Y { get; set; }
        public double W { get; set; }
        public double H { get; set; }
    }

    /// <summary>
    /// No shown image of the game's between the sizes is a bare rectangle unless it is a panel (it
    /// holds other elements); every icon drawn as a shape meets the least ratio against what lies
    /// behind it and keeps clear of every text's extent. Faults go to the session, named by the screen.
    /// </summary>
    /// <summary>The shown images and texts as <see cref="CheckAsync"/> reads them.</summary>
    public static Task<Shown> ShownAsync(ScreenSession s) => s.Page.EvaluateAsync<Shown>(Read);

    /// <summary>
    /// The canvas's shown images of these names, each drawn as the icon (a picture of its own or a
    /// shape; "item" for a collection item: the one its picture names) and under nothing opaque drawn
    /// after it; faults go to the session.
    /// </summary>
    public static async Task CheckDrawnAsAsync(ScreenSession s, string screen, string canvas, params (string Name, string Icon)[] pictures)
    {
        var shown = await ShownAsync(s);
        foreach (var (name, icon) in pictures)
        {
            var found = shown.Images.Where(i => i.Canvas == canvas && i.Name == name).ToArray();
            s.Check(found.Length > 0, $"{screen}: no {canvas}/{name} shown");
            foreach (var i in found)
                s.Check((icon == "item" ? i.Picture.Length == 1 && i.Icon == "item" + i.Picture : i.Icon == icon) && (i.Mask || i.Drawn) && !i.Covered,
                    $"{screen}: {i} is drawn as '{i.Icon}' ({(i.Mask ? "shape" : i.Drawn ? "picture" : "plain box")}{(i.Covered ? ", under an opaque picture" : "")}), not as '{icon}'");
        }
    }

    public static async Task CheckAsync(ScreenSession s, string screen)
    {
        var shown = System.Text.Json.JsonSerializer.Deserialize<Shown>(await s.Page.EvaluateAsync<string>($"() => JSON.stringify(({Read})())"), TextLayout.Json)!;
        foreach (var i in shown.Images)
        {
            if (i.W < Smallest || i.H < Smallest || i.W > Largest || i.H > Largest) continue;
            if (i.Mask || i.Drawn || i.Filled || i.Covered) continue;
            s.Check(i.Holds, $"{screen}: {i} is drawn as a bare rectangle");
        }
        var icons = shown.Images.Where(i => i.Mask && !i.Filled && !i.Covered && i.A > 0.01 && i.W >= 4 && i.H >= 4).ToList();
        foreach (var i in icons)
        {
            // The shape is drawn contained: a square of the box's shorter side, centred.
            var (x, y, side) = Square(i);
            // An icon keeps clear of its number (a counter's). The free spin's wheel is no counter's:
            // it flies out of the lives counter into the wheel button, over what lies between.
            if (i.Name == "LuckyWheenAnimImg") continue;
            foreach (var t in shown.Texts.Where(t => Number.IsMatch(t.Text)))
            {
                double gapX = Math.Max(t.X - (x + side), x - (t.X + t.W)), gapY = Math.Max(t.Y - (y + side), y - (t.Y + t.H));
                s.Check(gapX >= 1 || gapY >= 1, $"{screen}: {i} drawn as '{i.Icon}' touches the text '{t.Text}' ({t.W:0}x{t.H:0} at {t.X:0},{t.Y:0})");
            }
        }
        foreach (var i in icons)
        {
            var behind = new StreetChase.Engine.Color((float)(i.BehindR / 255), (float)(i.BehindG / 255), (float)(i.BehindB / 255));
            var ink = new StreetChase.Engine.Color((float)(i.R / 255), (float)(i.G / 255), (float)(i.B / 255));
            double ratio = Ratio(Over(ink, (float)i.A, behind), behind);
            s.Check(ratio >= Least, $"{screen}: {i} drawn as '{i.Icon}' in rgb({i.R},{i.G},{i.B}) stands out {ratio:0.00}:1 from rgb({i.BehindR:0},{i.BehindG:0},{i.BehindB:0}) behind it");
        }
    }

    static (double X, double Y, double Side) Square(Img i)
    {
        double side = Math.Min(i.W, i.H);
        return (i.X + (i.W - side) / 2, i.Y + (i.H - side) / 2, side);
    }

    /// <summary>
    /// Each of the wheel's labels against its wedge as the page drew them: the label's colour and the
    /// wedge's drawn pixels between the hub and the label.
    /// </summary>
    public static async Task CheckWheelLabelsAsync(ScreenSession s, string when)
    {
        var labels = await WheelDrawing.LabelsAsync(s);
        s.Check(labels.Count > 0, $"wheel {when}: no labels read");
        foreach (var (name, label, wedge) in labels)
        {
            double ratio = Ratio(label, wedge);
            s.Check(ratio >= Least, $"wheel {when}: {name} in {label} stands out {ratio:0.00}:1 from its wedge drawn in {wedge}");
        }
    }

    static double Linear(float c) => c <= 0.04045f ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    static double Luminance(StreetChase.Engine.Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Ratio(StreetChase.Engine.Color a, StreetChase.Engine.Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static StreetChase.Engine.Color Over(StreetChase.Engine.Color top, float alpha, StreetChase.Engine.Color under)
    {
        float a = Math.Clamp(alpha, 0f, 1f);
        return new(top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a));
    }
}

/// <summary>
/// What a camera draws in front of a canvas drawn through it, as the page lays it: the layer of it lies
/// just after the canvas's elements, and some of it over the canvas's opaque panel.
/// </summary>
static class FrontLayer
{
    const string Read = @"(canvas) => {
        const front = document.getElementById('front');
        if (!front || front.style.display === 'none') return `no drawing in front of ${canvas}`;
        const before = front.previousElementSibling;
        if (!before || before.dataset.canvas !== canvas) return `the drawing in front lies after ${before?.dataset.canvas ?? 'nothing'}, not after ${canvas}`;
        const later = [...document.querySelectorAll(`#overlay .el[data-canvas='${canvas}']`)]
            .filter(d => front.compareDocumentPosition(d) & Node.DOCUMENT_POSITION_FOLLOWING);
        if (later.length > 0) return `${later.length} elements of ${canvas} are drawn over the drawing in front of it`;
        const box = front.getBoundingClientRect();
        const copy = document.createElement('canvas');
        copy.width = front.width; copy.height = front.height;
        const g = copy.getContext('2d');
        g.drawImage(front, 0, 0);
        const data = g.getImageData(0, 0, copy.width, copy.height).data;
        const sx = copy.width / box.width, sy = copy.height / box.height;
        // The canvas's opaque panels (its images of at least half the screen's width).
        const panels = [...document.querySelectorAll(`#overlay .el[data-canvas='${canvas}']`)].filter(d => d.dataset.text === undefined).filter(d => {
            const cs = getComputedStyle(d), m = /rgba?\(([^)]*)\)/.exec(cs.backgroundColor), v = m ? m[1].split(',').map(Number) : [0, 0, 0, 0];
            const r = d.getBoundingClientRect();
            return (v.length < 4 || v[3] >= 0.9) && parseFloat(cs.opacity) >= 0.9 && r.width >= box.width / 2;
        }).map(d => d.getBoundingClientRect());
        if (panels.length === 0) return `no opaque panel in ${canvas}`;
        let over = 0, drawn = 0;
        for (let y = 0; y < copy.height; y += 2)
            for (let x = 0; x < copy.width; x += 2) {
                if (data[(y * copy.width + x) * 4 + 3] < 200) continue;
                drawn++;
                const px = box.left + x / sx, py = box.top + y / sy;
                if (panels.some(r => px >= r.left && px <= r.right && py >= r.top && py <= r.bottom)) over++;
            }
        return over > 0 ? null : `nothing drawn in front of ${canvas}'s panel (${drawn} pixels drawn in front elsewhere)`;
    }";

    /// <summary>Null when the camera's drawing in front of the canvas lies over the canvas's panel, else what is wrong.</summary>
    public static Task<string?> FaultAsync(ScreenSession s, string canvas) => s.Page.EvaluateAsync<string?>(Read, canvas);

    const string Covered = @"([canvas, buttons]) => {
        const front = document.getElementById('front');
        if (!front || front.style.display === 'none') return [`no drawing in front of ${canvas}`];
        const box = front.getBoundingClientRect();
        const copy = document.createElement('canvas');
        copy.width = front.width; copy.height = front.height;
        const g = copy.getContext('2d');
        g.drawImage(front, 0, 0);
        const data = g.getImageData(0, 0, copy.width, copy.height).data;
        const sx = copy.width / box.width, sy = copy.height / box.height;
        // The drawing's opaque pixels inside a box of the window's pixels.
        const under = (r) => {
            let n = 0;
            for (let y = Math.max(0, Math.floor((r.top - box.top) * sy)); y < Math.min(copy.height, Math.ceil((r.bottom - box.top) * sy)); y++)
                for (let x = Math.max(0, Math.floor((r.left - box.left) * sx)); x < Math.min(copy.width, Math.ceil((r.right - box.left) * sx)); x++)
                    if (data[(y * copy.width + x) * 4 + 3] >= 128) n++;
            return n;
        };
        const f = (r) => `x ${r.left.toFixed(0)}..${r.right.toFixed(0)} y ${r.top.toFixed(0)}..${r.bottom.toFixed(0)}`;
        const shown = (d) => { const r = d.getBoundingClientRect(); return r.width > 0 && r.height > 0 && parseFloat(getComputedStyle(d).opacity) >= 0.5; };
        const faults = [];
        for (const d of document.querySelectorAll(`#overlay .el[data-canvas='${canvas}']`)) {
            if (!shown(d)) continue;
            let r, what;
            if (d.dataset.text !== undefined) {
                if (d.textContent.trim().length === 0) continue;
                const range = document.createRange();
                range.selectNodeContents(d);
                r = range.getBoundingClientRect();
                what = `the label ${d.dataset.name} '${d.textContent.trim()}'`;
            } else if (buttons.includes(d.dataset.name)) {
                r = d.getBoundingClientRect();
                what = `the button ${d.dataset.name}`;
            } else continue;
            const n = under(r);
            if (n > 0) faults.push(`${what} (${f(r)}) lies under the drawing in front of it (${n} of its pixels)`);
        }
        return faults;
    }";

    /// <summary>
    /// The canvas's shown labels (their drawn characters) and buttons of these names (their boxes) on
    /// which the camera's drawing in front of the canvas lies: one fault each.
    /// </summary>
    public static async Task<string[]> CoveredAsync(ScreenSession s, string canvas, IReadOnlyList<string> buttons) =>
        await s.Page.EvaluateAsync<string[]>(Covered, new object[] { canvas, buttons.ToArray() });
}
