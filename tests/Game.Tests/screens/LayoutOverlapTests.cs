using System.Globalization;
using System.Numerics;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>
/// No two shown buttons or labels of one canvas lie over each other in the design space, on the
/// screens a fresh install reaches: each session below is played through the host, and after every
/// frame the shown canvases are checked.
/// </summary>
[Collection("Game")]
public sealed class LayoutOverlapTests
{
    /// <summary>Two elements overlap when they share more than this much of the design space each way.</summary>
    const float Slack = 0.25f;

    /// <summary>Where two elements of one canvas overlap: the canvas, the two paths, and when it was first seen.</summary>
    sealed class OverlapWatch((int w, int h) screen) : IHostPlayer
    {
        bool sized;
        public readonly SortedDictionary<string, double> Found = new(StringComparer.Ordinal);
        readonly List<Canvas> canvases = new();

        /// <summary>Looked at this often (game seconds): what stands on screen stands for longer.</summary>
        const double Every = 0.25;
        double due;

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            // The screen's shape decides where anchored elements land: set before the first frame.
            if (!sized) { (world.Input.ScreenWidth, world.Input.ScreenHeight) = screen; sized = true; }
            if (now < due) return;
            due = now + Every;
            world.Ui.VisibleRootCanvases(canvases);
            // Everything in drawing order (the canvases bottom first, each in hierarchy order), and the sheets:
            // what takes taps over half the screen or more (a pop-up's dim or backdrop, a panel over the screen).
            elements.Clear();
            sheets.Clear();
            int order = 0;
            for (int c = 0; c < canvases.Count; c++)
                if (canvases[c].IsScreenSpace) Walk(world, canvases[c].Object.Transform, c, ref order);
            foreach (var e in elements) e.Hidden = sheets.Any(s => s.Order > e.Order && !Related(s.At, e.At) && s.Rect.Contains(e.Rect.Centre));
            for (int i = 0; i < elements.Count; i++)
                for (int k = i + 1; k < elements.Count; k++)
                {
                    var a = elements[i];
                    var b = elements[k];
                    if (a.Canvas != b.Canvas || a.Hidden || b.Hidden || Related(a.At, b.At) || SameButton(a.At, b.At) || LabelOn(a, b) || LabelOn(b, a)) continue;
                    var (ra, rb) = (a.Rect, b.Rect);
                    float w = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.XMin, rb.XMin);
                    float h = MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.YMin, rb.YMin);
                    if (w <= Slack || h <= Slack) continue;
                    string key = string.CompareOrdinal(a.At.Path, b.At.Path) < 0 ? $"{a.At.Path} | {b.At.Path}" : $"{b.At.Path} | {a.At.Path}";
                    Found.TryAdd(key, world.Clock.UnscaledTimeExact);
                }
        }

        sealed class Element(Transform at, Rect rect, int canvas, int order, bool button = false)
        {
            public readonly Transform At = at;
            public readonly bool IsButton = button;
            public readonly Rect Rect = rect;
            public readonly int Canvas = canvas, Order = order;
            public bool Hidden;
        }

        readonly List<Element> elements = new();
        readonly List<Element> sheets = new();
        static readonly float HalfTheScreen = 0.5f * 320 * 480;

        void Walk(World world, Transform t, int canvas, ref int order)
        {
            var o = t.Object;
            if (!o.ActiveInHierarchy || o.GetComponent<Canvas>() is { Enabled: false } || o.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0f }) return;
            int at = order++;
            if (o.GetComponent<RectTransform>() is { } rt)
            {
                var whole = Design(world, rt.WorldRect);
                if (t.Parent != null && o.GetComponent<Graphic>() is { Enabled: true, RaycastTarget: true } && whole.Width * whole.Height >= HalfTheScreen)
                    sheets.Add(new Element(t, whole, canvas, at));
                bool button = o.GetComponent<Selectable>() is { IsActiveAndEnabled: true, IsInteractable: true } && Drawn(o);
                bool label = o.GetComponent<Text>() is { IsDrawn: true } text && text.Content.Trim().Length > 0;
                if ((button || label) && Placed(world, t) is { } r) elements.Add(new Element(t, r, canvas, at, button));
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(world, t.GetChild(i), canvas, ref order);
        }

        /// <summary>A control whose object (or a child) draws something.</summary>
        static bool Drawn(SceneObject o) => o.GetComponent<Graphic>() is { IsDrawn: true } || o.GetComponentInChildren<Graphic>() is { IsDrawn: true };

        /// <summary>The element's rectangle in the design space, cut to its scroll view (null: scrolled out of it).</summary>
        static Rect? Placed(World world, Transform t)
        {
            if (t.Object.GetComponent<RectTransform>() is not { } rt) return null;
            var r = Design(world, rt.WorldRect);
            for (var p = t.Parent; p != null; p = p.Parent)
                if (p.Object.GetComponent<ScrollRect>() is { ViewportRect: { } view })
                {
                    var v = Design(world, view.WorldRect);
                    float x0 = MathF.Max(r.XMin, v.XMin), y0 = MathF.Max(r.YMin, v.YMin), x1 = MathF.Min(r.XMax, v.XMax), y1 = MathF.Min(r.YMax, v.YMax);
                    if (x1 <= x0 || y1 <= y0) return null;
                    r = new Rect(x0, y0, x1 - x0, y1 - y0);
                }
            return r;
        }

        static Rect Design(World world, Rect pixels)
        {
            int w = world.Input.ScreenWidth, h = world.Input.ScreenHeight;
            var a = HostOptions.DesignSpace.FromScreen(new Vector2(pixels.XMin, pixels.YMin), w, h);
            var b = HostOptions.DesignSpace.FromScreen(new Vector2(pixels.XMax, pixels.YMax), w, h);
            return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }

        static bool Related(Transform a, Transform b)
        {
            for (var p = a.Parent; p != null; p = p.Parent) if (p == b) return true;
            for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
            return false;
        }

        /// <summary>A label drawn on a button beside it (a row's button under the row's texts) is that button's.</summary>
        static bool LabelOn(Element button, Element label) =>
            button.IsButton && !label.IsButton && label.At.Parent == button.At.Parent && label.Order > button.Order
            && label.Rect.XMin >= button.Rect.XMin - Slack && label.Rect.XMax <= button.Rect.XMax + Slack
            && label.Rect.YMin >= button.Rect.YMin - Slack && label.Rect.YMax <= button.Rect.YMax + Slack;

        /// <summary>Two labels of one button (its text and its price, say) belong together.</summary>
        static bool SameButton(Transform a, Transform b)
        {
            var ba = a.Object.GetComponentInParent<Selectable>();
            return ba != null && ba == b.Object.GetComponentInParent<Selectable>();
        }
    }

    /// <summary>The host's phone screen and the browser view's (the design space's own shape).</summary>
    static readonly (string name, int w, int h)[] Screens = { ("phone 1080 x 1920", 1080, 1920), ("view 480 x 720", 480, 720) };

    public static TheoryData<string, string, string[]> Sessions
    {
        get
        {
            var data = new TheoryData<string, string, string[]>();
            foreach (var (what, args) in SessionList)
                foreach (var screen in Screens) data.Add(what, screen.name, args);
            return data;
        }
    }

    static readonly (string what, string[] args)[] SessionList =
    {
        // The first session of the README: home, the nick-name entry, the map, level 1's briefing, the tutorial run, its result, level 2's briefing.
        ("first session", new[] { "--fresh", "--seconds", "70", "--input", "18 tap 160 260; 19 tap 160 246; 19.5 type \"Alice\"; 20 tap 160 182; 26 tap 202 152; 30 tap 160 240; 39.3 swipe right; 45.3 swipe left; 47.9 swipe down; 64.5 tap 223 30" }),
        // The character menu, turned to the end and back.
        ("character menu", new[] { "--fresh", "--seconds", "30", "--input", "18 tap 160 70; 20 tap 300 389; 21.5 tap 160 286; 23 tap 100 185; 25 tap 300 389; 26.5 tap 300 389; 28 tap 49 478" }),
        // The shop and its four tabs, its not-enough alert; the settings and their languages; the wheel.
        ("shop", new[] { "--fresh", "--seconds", "29", "--input", "17 tap 60 70; 19 tap 121 427; 21 tap 199 427; 23 tap 277 427; 25 tap 199 427; 26 tap 262 354" }),
        ("settings", new[] { "--fresh", "--seconds", "25", "--input", "17 tap 260 70; 19 tap 160 215" }),
        ("wheel", new[] { "--fresh", "--seed", "7", "--seconds", "40", "--input", "18 tap 40 300; 20 drag 60 300 260 300 0.2" }),
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void No_two_shown_buttons_or_labels_of_a_canvas_overlap(string what, string screen, string[] args)
    {
        var size = Screens.Single(s => s.name == screen);
        var watch = new OverlapWatch((size.w, size.h));
        try
        {
            var host = new Host(HostOptions.Parse(args), new StringWriter()) { Player = watch };
            Assert.Equal(0, host.Run());
        }
        finally
        {
            GameStatics.ResetAll();
        }
        Assert.True(watch.Found.Count == 0, $"{what} on the {screen}: overlapping in the design space:\n" + string.Join("\n", watch.Found.Select(f => $"{f.Value.ToString("F3", CultureInfo.InvariantCulture)} {f.Key}")));
    }
}
