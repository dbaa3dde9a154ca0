using Microsoft.Playwright;
using StbImageSharp;

namespace StreetChase.View.Tests;

/// <summary>
/// Every shown text stands out 3:1 or more from what lies behind it, as the icons must: its ink
/// against the page's own pixels under it, read from a screenshot with the texts' ink taken away
/// (so pictures, panels and the 3D drawing all count as they are drawn).
/// </summary>
static class TextContrast
{
    const double Least = 3.0;

    /// <summary>
    /// Each shown text's runs (a rich text's coloured spans apart): ink and alpha, and the box it
    /// is drawn in (inside its scroll view's cut and the window); texts under a picture drawn after
    /// them (a pop-up's dimmer or panel over the screen it opened from) are not read.
    /// </summary>
    const string Read = @"() => {
        const els = [...document.querySelectorAll('#overlay .el')];
        const colour = (c) => { const m = /rgba?\(([^)]*)\)/.exec(c); if (!m) return [0, 0, 0, 0]; const v = m[1].split(',').map(Number); return [v[0], v[1], v[2], v.length > 3 ? v[3] : 1]; };
        const drawn = (d) => {
            const r = d.getBoundingClientRect(), m = /inset\(([^)]*)\)/.exec(getComputedStyle(d).clipPath || '');
            const box = { left: r.left, right: r.right, top: r.top, bottom: r.bottom };
            if (!m || d.offsetWidth <= 0 || d.offsetHeight <= 0) return box;
            const v = m[1].trim().split(/\s+/).map(parseFloat);
            const [t, ri, b, l] = v.length === 4 ? v : v.length === 3 ? [v[0], v[1], v[2], v[1]] : v.length === 2 ? [v[0], v[1], v[0], v[1]] : [v[0], v[0], v[0], v[0]];
            const sx = r.width / d.offsetWidth, sy = r.height / d.offsetHeight;
            return { left: r.left + l * sx, right: r.right - ri * sx, top: r.top + t * sy, bottom: r.bottom - b * sy };
        };
        const over = (o) => {
            if (o.dataset.text !== undefined) return false;
            const cs = getComputedStyle(o), op = parseFloat(cs.opacity);
            if (op < 0.3 || cs.visibility === 'hidden' || cs.display === 'none') return false;
            return cs.backgroundImage !== 'none' || colour(cs.backgroundColor)[3] * op >= 0.3;
        };
        const out = [];
        els.forEach((d, i) => {
            if (d.dataset.text === undefined || d.textContent.trim().length === 0) return;
            const cs = getComputedStyle(d), op = parseFloat(cs.opacity);
            if (cs.visibility === 'hidden' || cs.display === 'none') return;
            const cut = drawn(d);
            const walker = document.createTreeWalker(d, NodeFilter.SHOW_TEXT);
            for (let n = walker.nextNode(); n; n = walker.nextNode()) {
                if (n.textContent.trim().length === 0) continue;
                const range = document.createRange();
                range.selectNodeContents(n);
                const t = range.getBoundingClientRect();
                const left = Math.max(t.left, cut.left, 0), right = Math.min(t.right, cut.right, innerWidth);
                const top = Math.max(t.top, cut.top, 0), bottom = Math.min(t.bottom, cut.bottom, innerHeight);
                if (right - left < 2 || bottom - top < 2) continue;
                const cx = (left + right) / 2, cy = (top + bottom) / 2;
                if (els.slice(i + 1).some(o => { const r = o.getBoundingClientRect(); return cx >= r.left && cx <= r.right && cy >= r.top && cy <= r.bottom && over(o); })) continue;
                const c = colour(getComputedStyle(n.parentElement).color);
                if (c[3] * op < 0.5) continue;
                out.push({ name: `${d.dataset.canvas}/${d.dataset.name}`, text: n.textContent.trim().slice(0, 40), r: c[0], g: c[1], b: c[2], a: c[3] * op, x: left, y: top, w: right - left, h: bottom - top });
            }
        });
        return out;
    }";

    /// <summary>The page's elements by id, in drawing order.</summary>
    const string Elements = @"() => [...document.querySelectorAll('#overlay .el')].map((d) => d.dataset.id).join(',')";

    const string Hide = @"() => new Promise((done) => {
        const s = document.createElement('style');
        s.id = 'sweep-no-ink';
        s.textContent = '#overlay .el[data-text], #overlay .el[data-text] * { color: transparent !important; }';
        document.head.appendChild(s);
        requestAnimationFrame(() => requestAnimationFrame(() => done()));
    })";

    const string Show = @"() => new Promise((done) => {
        document.getElementById('sweep-no-ink')?.remove();
        requestAnimationFrame(() => requestAnimationFrame(() => done()));
    })";

    public sealed class Run
    {
        public string Name { get; set; } = "";
        public string Text { get; set; } = "";
        public double R { get; set; }
        public double G { get; set; }
        public double B { get; set; }
        public double A { get; set; }
        public double X { get; set; }
        public double Y { get; set; }
        public double W { get; set; }
        public double H { get; set; }
    }

    /// <summary>Each shown text's median contrast over its box against the pixels behind it; faults go to the session, named by the screen.</summary>
    public static async Task CheckAsync(ScreenSession s, string screen)
    {
        var page = s.Page;
        Run[] runs;
        byte[] png;
        // A live page may take a picture away or bring one between the texts' reading and the screenshot
        // (a banner's end): read both again until they see the same elements, a few times at most.
        for (int attempt = 0; ; attempt++)
        {
            string before = await page.EvaluateAsync<string>(Elements);
            runs = System.Text.Json.JsonSerializer.Deserialize<Run[]>(await page.EvaluateAsync<string>($"() => JSON.stringify(({Read})())"), TextLayout.Json)!;
            if (runs.Length == 0) return;
            await page.EvaluateAsync(Hide);
            string after;
            try
            {
                png = await page.ScreenshotAsync();
                after = await page.EvaluateAsync<string>(Elements);
            }
            finally { await page.EvaluateAsync(Show); }
            if (before == after || attempt == 4) break;
        }
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        double scale = image.Width / (double)(await page.EvaluateAsync<int>("() => innerWidth"));
        foreach (var run in runs)
        {
            var ink = new StreetChase.Engine.Color((float)(run.R / 255), (float)(run.G / 255), (float)(run.B / 255));
            var (ratio, behind) = Median(image, scale, run, ink);
            s.Check(ratio >= Least, $"{screen}: {run.Name} '{run.Text}' in rgb({run.R},{run.G},{run.B}) stands out {ratio:0.00}:1 from rgb({behind.R * 255:0},{behind.G * 255:0},{behind.B * 255:0}) behind it ({run.W:0}x{run.H:0} at {run.X:0},{run.Y:0})");
        }
    }

    /// <summary>The median, over a grid of the text's box, of its ink's contrast against each pixel behind it, with that pixel.</summary>
    static (double Ratio, StreetChase.Engine.Color Behind) Median(ImageResult image, double scale, Run run, StreetChase.Engine.Color ink)
    {
        var found = new List<(double ratio, StreetChase.Engine.Color behind)>();
        const int Across = 16, Down = 6;
        for (int j = 0; j < Down; j++)
            for (int i = 0; i < Across; i++)
            {
                int px = (int)((run.X + (i + 0.5) * run.W / Across) * scale), py = (int)((run.Y + (j + 0.5) * run.H / Down) * scale);
                if (px < 0 || py < 0 || px >= image.Width || py >= image.Height) continue;
                int at = (py * image.Width + px) * 3;
                var behind = new StreetChase.Engine.Color(image.Data[at] / 255f, image.Data[at + 1] / 255f, image.Data[at + 2] / 255f);
                found.Add((ScreenPictures.Ratio(ScreenPictures.Over(ink, (float)run.A, behind), behind), behind));
            }
        if (found.Count == 0) return (double.PositiveInfinity, ink);
        found.Sort((a, b) => a.ratio.CompareTo(b.ratio));
        return found[found.Count / 2];
    }
}
