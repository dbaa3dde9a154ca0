using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.View;

/// <summary>
/// Reads what the world draws into a <see cref="ViewFrame"/>: every enabled camera in depth order
/// with the objects it draws, the visible screen canvases' elements in drawing order, and which
/// street ribbons are shown. Numbers are rounded to what the page needs (a millimetre, a thousandth;
/// sizes to four significant digits), so a change below that is no change. Reuses its lists: a frame allocates nothing once they have grown.
/// </summary>
public sealed class ViewCapture
{
    /// <summary>
    /// The space element rectangles are given in (the game's layout, y from the bottom) and how it lies
    /// on the screen: the host's, so a point the page sends lands where the page showed it.
    /// </summary>
    public DesignSpace Space { get; set; } = DesignSpace.Stretched(new Vector2(320, 480));
    /// <summary>Cameras beyond this many are not drawn (a camera is one bit of an object's mask).</summary>
    public const int MaxCameras = 31;

    readonly List<Camera> cameras = new();
    readonly List<Canvas> canvases = new();
    /// <summary>What is still to walk, each with the view its scroll views cut it to (none: null).</summary>
    readonly List<(Transform Transform, Rect? Clip)> stack = new();
    readonly HashSet<int> ribbonOwners = new();
    IReadOnlyList<ViewRibbon> ribbons = Array.Empty<ViewRibbon>();

    /// <summary>The ribbons drawn in place of their owners' own hints.</summary>
    public IReadOnlyList<ViewRibbon> Ribbons
    {
        get => ribbons;
        set
        {
            ribbons = value ?? Array.Empty<ViewRibbon>();
            ribbonOwners.Clear();
            foreach (var r in ribbons) ribbonOwners.Add(r.Owner.Id);
        }
    }

    public void Fill(World world, ViewFrame into)
    {
        into.Clear();
        into.Frame = world.Clock.FrameCount;
        into.Time = world.Clock.UnscaledTimeExact;
        into.SceneLoad = world.SceneLoads;
        into.Focus = world.Ui.FocusedField != null;
        FillCameras(world, into);
        FillCanvases(world, into);
        foreach (var r in ribbons)
            if (!r.Owner.IsDestroyed && r.Owner.ActiveInHierarchy) into.Streets.Add(r.Owner.Id);
    }

    void FillCameras(World world, ViewFrame into)
    {
        Camera.CollectAll(cameras);
        float sw = Math.Max(1, world.Input.ScreenWidth), sh = Math.Max(1, world.Input.ScreenHeight);
        for (int c = 0; c < cameras.Count && c < MaxCameras; c++)
        {
            var cam = cameras[c];
            var snap = world.Rendering.Capture(cam);
            var px = snap.PixelRect;
            into.Cameras.Add(new ViewCamera(cam.Object.Id, R3(snap.Position), R4(snap.Rotation), R3(snap.FieldOfView), R3(snap.Aspect),
                R3(snap.NearClipPlane), R3(snap.FarClipPlane), snap.Orthographic, R3(snap.OrthographicSize),
                new Vector4(R4(px.X / sw), R4(px.Y / sh), R4(px.Z / sw), R4(px.W / sh)), (int)snap.ClearMode, Rgba(snap.BackgroundColour)));
            int bit = 1 << c;
            if (ribbons.Count > 0 && cam.DrawsLayer(ribbons[0].Owner.Layer)) into.StreetCameras |= bit;
            foreach (ref readonly var e in snap.Entries)
            {
                int id = e.Object.Id;
                if (e.Shape == VisualShape.RoadStrip && ribbonOwners.Contains(id)) continue;
                if (into.Objects.TryGetValue(id, out var seen))
                {
                    into.Objects[id] = seen with { Cameras = seen.Cameras | bit };
                    continue;
                }
                var hint = e.Object.Visual;
                into.Objects.Add(id, new ViewObject(id, e.Shape, Sig(e.Size), R3(e.World), Rgba(e.Colour), e.Active, bit, e.Object.Name, hint?.Glyph,
                    hint?.Sweep ?? VisualHint.WholeTurn));
            }
        }
    }

    void FillCanvases(World world, ViewFrame into)
    {
        world.Ui.VisibleRootCanvases(canvases);
        int w = Math.Max(1, world.Input.ScreenWidth), h = Math.Max(1, world.Input.ScreenHeight);
        var origin = Space.FromScreen(Vector2.Zero, w, h);
        // Design units a pixel (the space is scaled alike on both axes, or stretched per axis).
        var unit = Space.FromScreen(Vector2.One, w, h) - origin;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsScreenSpace) continue;
            float fontScale = canvas.ScaleFactor * unit.Y;
            float canvasScale = canvas.Transform.LossyScale.Y;
            string canvasName = canvas.Object.Name;
            // A canvas drawn through a camera the frame has stands at its plane in that camera's drawing.
            int planeCamera = canvas.RenderMode == CanvasRenderMode.Camera && canvas.WorldCamera is { } through ? cameras.IndexOf(through) : -1;
            if (planeCamera >= MaxCameras) planeCamera = -1;
            float planeDistance = planeCamera >= 0 ? R3(canvas.PlaneDistance) : 0;
            stack.Clear();
            stack.Add((canvas.Transform, null));
            while (stack.Count > 0)
            {
                var (t, clip) = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                var o = t.Object;
                if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
                var comps = o.Components;
                Rect? inner = clip;
                bool drawn = false;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Graphic g && g.IsDrawn && o.GetComponent<RectTransform>() is { } rt)
                    {
                        // A text scaled by its transform (a notice growing in) draws its glyphs at that scale, as its box is.
                        float scale = g is Text && canvasScale != 0 ? MathF.Abs(o.Transform.LossyScale.Y / canvasScale) : 1;
                        var e = Element(g, rt, canvasName, origin, unit, fontScale * scale, clip) with { PlaneCamera = planeCamera, PlaneDistance = planeDistance };
                        // A caption on its own badge (an image and a text on one object): the text is
                        // drawn over the image as an element of its own, under an id no object has.
                        into.AddElement(drawn ? e with { Id = ~e.Id } : e);
                        drawn = true;
                    }
                    // A scroll view shows what it holds only inside its view.
                    else if (comps[i] is ScrollRect { ViewportRect: { } view }) inner = Cut(inner, view.WorldRect);
                }
                for (int i = t.ChildCount - 1; i >= 0; i--) stack.Add((t.GetChild(i), inner));
            }
        }
    }

    static Rect Cut(Rect? clip, Rect r)
    {
        if (clip is not { } c) return r;
        float x0 = MathF.Max(c.XMin, r.XMin), y0 = MathF.Max(c.YMin, r.YMin), x1 = MathF.Min(c.XMax, r.XMax), y1 = MathF.Min(c.YMax, r.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static Vector4 Design(Rect r, Vector2 origin, Vector2 unit) =>
        new(R2(origin.X + r.X * unit.X), R2(origin.Y + r.Y * unit.Y), R2(r.Width * unit.X), R2(r.Height * unit.Y));

    static ViewElement Element(Graphic g, RectTransform rt, string canvas, Vector2 origin, Vector2 unit, float fontScale, Rect? clip)
    {
        var rect = Design(rt.WorldRect, origin, unit);
        Vector4? cut = clip is { } view ? Design(view, origin, unit) : null;
        // An image's picture has no pixels here: it is drawn in its colour, tinted by the image's.
        var c = g is Image shown ? shown.ShownColour : g.Colour;
        uint colour = Rgba(new Color(c.R, c.G, c.B, g.DrawnAlpha));
        var name = g.Object.Name;
        bool filled = g is Image { Type: ImageType.Filled };
        var e = g switch
        {
            Text t => new ViewElement(g.Object.Id, name, canvas, ViewElementKind.Text, rect, t.Content, t.RichText,
                R2((t.BestFit ? t.MaxFontSize : t.FontSize) * fontScale), t.Alignment, t.FontStyle, colour, null, default, default, 1, 0, true,
                t.BestFit ? R2(Math.Min(t.MinFontSize, t.MaxFontSize) * fontScale) : 0),
            Image i => new ViewElement(g.Object.Id, name, canvas, ViewElementKind.Image, rect, null, false, 0, default, default, colour,
                i.Sprite?.Name, i.Type, filled ? i.FillMethod : default, filled ? R3(i.FillAmount) : 1, filled ? i.FillOrigin : 0, !filled || i.FillClockwise),
            RawImage raw => new ViewElement(g.Object.Id, name, canvas, ViewElementKind.RawImage, rect, null, false, 0, default, default, colour,
                raw.Texture?.Name, default, default, 1, 0, true),
            _ => new ViewElement(g.Object.Id, name, canvas, ViewElementKind.Image, rect, null, false, 0, default, default, colour, null, default, default, 1, 0, true),
        };
        return e with { Clip = cut };
    }

    public static uint Rgba(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) << 24 | B(c.G) << 16 | B(c.B) << 8 | B(c.A);
    }

    static float R2(float v) => MathF.Round(v * 100f) / 100f;
    static float R3(float v) => MathF.Round(v * 1000f) / 1000f;
    static float R4(float v) => MathF.Round(v * 10000f) / 10000f;
    static Vector3 R3(Vector3 v) => new(R3(v.X), R3(v.Y), R3(v.Z));

    /// <summary>
    /// A hint's size is in its object's own units, which a scaled parent can make tiny (a hero's
    /// bones are a thousandth of a metre under a body scaled 100 times): it keeps four significant digits.
    /// </summary>
    static Vector3 Sig(Vector3 v) => new(Sig(v.X), Sig(v.Y), Sig(v.Z));
    static float Sig(float v)
    {
        double a = Math.Abs((double)v);
        if (a == 0 || !double.IsFinite(a)) return v;
        // The power of ten at or below the value, from a table (a frame rounds every size it draws).
        int e = Array.BinarySearch(Powers, a);
        if (e < 0) e = ~e - 1;
        if (e < 0 || e >= Powers.Length - 1) return v;
        double scale = 1000 / Powers[e];
        return (float)(Math.Round(v * scale) / scale);
    }

    /// <summary>1e-12 to 1e12.</summary>
    static readonly double[] Powers = Enumerable.Range(-12, 25).Select(i => Math.Pow(10, i)).ToArray();
    static Quaternion R4(Quaternion q) => new(R4(q.X), R4(q.Y), R4(q.Z), R4(q.W));
    static Matrix4x4 R3(in Matrix4x4 m) => new(
        R3(m.M11), R3(m.M12), R3(m.M13), 0,
        R3(m.M21), R3(m.M22), R3(m.M23), 0,
        R3(m.M31), R3(m.M32), R3(m.M33), 0,
        R3(m.M41), R3(m.M42), R3(m.M43), 1);
}
