using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// A view that a finger drags its content through. The list it scrolls is what the content shows:
/// its shown rows (its active children) from the content's pivot, where the list starts, or the
/// content's own rect when it holds no rows; a list shorter than its view counts as long as the
/// view from its start, so it rests there. <see cref="NormalizedPosition"/> is (0, 0) with the
/// list's lower-left corner at the view's, (1, 1) with its upper-right corner there.
/// A drag longer than the UI's drag threshold does not press the button it began on.
/// An elastic view lets a drag pull the content past its edges against a growing resistance, and
/// brings content left outside (by a drag or by code) back to the edge over about
/// <see cref="Elasticity"/> seconds of frame time once no finger holds it.
/// </summary>
public sealed class ScrollRect : Component
{
    /// <summary>How far the content may go: anywhere, past the edges and back, or never past them.</summary>
    public enum Movement { Unrestricted, Elastic, Clamped }

    /// <summary>Path of the content below this object (empty: "Viewport/Content", else "Content").</summary>
    public string Content = "";
    /// <summary>Path of the viewport below this object (empty: "Viewport", else this object).</summary>
    public string Viewport = "";
    public bool Horizontal = true;
    public bool Vertical = true;
    public Movement MovementType = Movement.Clamped;
    /// <summary>Smoothing time in seconds of the return from beyond an edge (0: at once).</summary>
    public float Elasticity = 0.1f;

    RectTransform? contentRect, viewportRect;
    [NotCopied] Vector2 returnVelocity;

    protected internal override void OnAttached() => World.Ui.Register(this);
    protected internal override void OnDetached() => World.Ui.Unregister(this);

    public RectTransform? ContentRect
    {
        get
        {
            if (contentRect is { IsDestroyed: false }) return contentRect;
            var t = Content.Length > 0 ? Transform.Find(Content) : Transform.Find("Viewport/Content") ?? Transform.Find("Content");
            return contentRect = t?.Object.GetComponent<RectTransform>();
        }
        set => contentRect = value;
    }

    public RectTransform? ViewportRect
    {
        get
        {
            if (viewportRect is { IsDestroyed: false }) return viewportRect;
            var t = Viewport.Length > 0 ? Transform.Find(Viewport) : Transform.Find("Viewport") ?? Transform;
            return viewportRect = t?.Object.GetComponent<RectTransform>();
        }
        set => viewportRect = value;
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Rects(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Ratio(view.XMin - content.XMin, content.Width - view.Width),
                               Ratio(view.YMin - content.YMin, content.Height - view.Height));
        }
        set
        {
            if (!Rects(out var view, out var content)) return;
            var n = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            var move = Vector2.Zero;
            if (Horizontal) move.X = view.XMin - n.X * (content.Width - view.Width) - content.XMin;
            if (Vertical) move.Y = view.YMin - n.Y * (content.Height - view.Height) - content.YMin;
            MoveContent(move);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>
    /// Moves the content by screen pixels: clamped inside the scroll range, elastic past it with a
    /// resistance that grows with the stretch, or unrestricted.
    /// </summary>
    public void DragBy(Vector2 pixels)
    {
        if (!Rects(out var view, out var content)) return;
        var move = Vector2.Zero;
        if (Horizontal) move.X = AxisMove(content.XMin, pixels.X, view.XMax - content.Width, view.XMin, view.Width);
        if (Vertical) move.Y = AxisMove(content.YMin, pixels.Y, view.YMax - content.Height, view.YMin, view.Height);
        returnVelocity = Vector2.Zero;
        MoveContent(move);
    }

    float AxisMove(float at, float delta, float min, float max, float viewSize) => MovementType switch
    {
        Movement.Clamped => Math.Clamp(at + delta, min, max) - at,
        Movement.Elastic => ElasticMove(at, delta, min, max, viewSize),
        _ => delta,
    };

    /// <summary>
    /// Where a drag puts elastic content along one axis. Inside the range it follows the finger; with
    /// the finger f past an edge it lies (1 - 1 / (0.55 f / v + 1)) v out, which never reaches the
    /// view's size v however far or often the finger goes. The stretch it has is first read back as
    /// the finger's overshoot that gives it, so a drag in many small steps, a flick in one, and
    /// strokes one after another all stay on that curve.
    /// </summary>
    static float ElasticMove(float at, float delta, float min, float max, float viewSize)
    {
        if (viewSize <= 0) return Math.Clamp(at + delta, min, max) - at;
        float finger = at > max ? max + FingerPast(at - max, viewSize) : at < min ? min - FingerPast(min - at, viewSize) : at;
        finger += delta;
        float to = finger > max ? max + Stretch(finger - max, viewSize) : finger < min ? min - Stretch(min - finger, viewSize) : finger;
        return to - at;
    }

    static float Stretch(float fingerPast, float viewSize) => (1f - 1f / (0.55f * fingerPast / viewSize + 1f)) * viewSize;

    /// <summary>The finger's overshoot that stretches content this far (content put further out by code counts as nearly a view out).</summary>
    static float FingerPast(float stretch, float viewSize)
    {
        float s = MathF.Min(stretch, 0.99f * viewSize);
        return s / (0.55f * (1f - s / viewSize));
    }

    /// <summary>Whether the list lies beyond an edge it can scroll along.</summary>
    public bool IsOutsideRange => Rects(out var view, out var content) && Overshoot(view, content) != Vector2.Zero;

    /// <summary>The move that would bring the list back to its nearest edges (zero when inside).</summary>
    Vector2 Overshoot(Rect view, Rect content)
    {
        var back = Vector2.Zero;
        if (Horizontal)
        {
            if (content.XMin > view.XMin) back.X = view.XMin - content.XMin;
            else if (content.XMax < view.XMax) back.X = view.XMax - content.XMax;
        }
        if (Vertical)
        {
            if (content.YMin > view.YMin) back.Y = view.YMin - content.YMin;
            else if (content.YMax < view.YMax) back.Y = view.YMax - content.YMax;
        }
        return back;
    }

    /// <summary>
    /// One frame of an elastic view's return: content beyond an edge eases back towards it
    /// (critically damped, smoothing time <see cref="Elasticity"/>) and stops on it.
    /// </summary>
    internal void Settle(float dt)
    {
        if (MovementType != Movement.Elastic || dt <= 0 || !Rects(out var view, out var content)) return;
        var back = Overshoot(view, content);
        if (back == Vector2.Zero)
        {
            returnVelocity = Vector2.Zero;
            return;
        }
        MoveContent(new Vector2(ReturnStep(back.X, ref returnVelocity.X, dt), ReturnStep(back.Y, ref returnVelocity.Y, dt)));
    }

    /// <summary>How far to move this frame towards a target <paramref name="back"/> pixels away.</summary>
    float ReturnStep(float back, ref float velocity, float dt)
    {
        if (back == 0) { velocity = 0; return 0; }
        if (Elasticity <= 0 || MathF.Abs(back) < 0.5f) { velocity = 0; return back; }
        // The critically damped spring's closed step towards the target (here at distance back).
        float omega = 2f / Elasticity, x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = -back;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float remaining = (change + temp) * decay; // the signed distance still to go, from the target
        // Never cross the edge: a step that would is the last.
        if (MathF.Sign(remaining) != MathF.Sign(change) || MathF.Abs(remaining) < 0.5f) { velocity = 0; return back; }
        return back + remaining;
    }

    /// <summary>The view and the list on the screen, the list at least as large as the view.</summary>
    bool Rects(out Rect view, out Rect content)
    {
        view = content = default;
        var c = ContentRect; var v = ViewportRect;
        if (c == null || v == null) return false;
        view = v.WorldRect;
        content = FillView(ListRect(c), view, c.Pivot);
        return true;
    }

    /// <summary>
    /// What the content shows, on the screen: the bounds of its shown rows and its pivot, or its own
    /// rect when no row shows. A content rect laid out taller than its rows (rows hidden, or built
    /// fewer than it was sized for) would otherwise scroll its rows out of the view.
    /// </summary>
    static Rect ListRect(RectTransform content)
    {
        var min = Vector2.Zero; var max = Vector2.Zero; // the pivot, in the content's own units
        bool rows = false;
        var children = content.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var row = children[i].Object;
            if (!row.ActiveSelf || row.IsDestroyed || row.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.LocalRect;
            var m = rt.LocalToParent;
            Widen(ref min, ref max, RectTransform.Apply(r.Min, m));
            Widen(ref min, ref max, RectTransform.Apply(new Vector2(r.XMin, r.YMax), m));
            Widen(ref min, ref max, RectTransform.Apply(r.Max, m));
            Widen(ref min, ref max, RectTransform.Apply(new Vector2(r.XMax, r.YMin), m));
            rows = true;
        }
        if (!rows) return content.WorldRect;
        var toScreen = content.LocalToScreen;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = RectTransform.Apply(min, toScreen);
        corners[1] = RectTransform.Apply(new Vector2(min.X, max.Y), toScreen);
        corners[2] = RectTransform.Apply(max, toScreen);
        corners[3] = RectTransform.Apply(new Vector2(max.X, min.Y), toScreen);
        return Rect.Bounding(corners);
    }

    static void Widen(ref Vector2 min, ref Vector2 max, Vector2 p)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    /// <summary>A list smaller than the view, grown to the view's size from its pivot's side (a top pivot keeps its top).</summary>
    static Rect FillView(Rect list, Rect view, Vector2 pivot)
    {
        float x = list.X, y = list.Y, w = list.Width, h = list.Height;
        if (w < view.Width) { x -= (view.Width - w) * pivot.X; w = view.Width; }
        if (h < view.Height) { y -= (view.Height - h) * pivot.Y; h = view.Height; }
        return new Rect(x, y, w, h);
    }

    void MoveContent(Vector2 pixels)
    {
        if (pixels == Vector2.Zero || ContentRect is not { } c) return;
        // Screen pixels per unit of the content's parent.
        var parent = c.Transform.Parent;
        float perUnit = 1f;
        if (parent != null)
        {
            var m = parent.Object.GetComponent<RectTransform>()?.LocalToScreen;
            if (m is { } mm) perUnit = new Vector2(mm.M11, mm.M12).Length();
            else if (UiTree.RootCanvasOf(c.Object) is { } canvas) perUnit = canvas.ScaleFactor;
        }
        if (perUnit <= 0) return;
        c.AnchoredPosition += pixels / perUnit;
    }

    static float Ratio(float a, float b) => b <= 0 ? 0f : Math.Clamp(a / b, 0f, 1f);
}
