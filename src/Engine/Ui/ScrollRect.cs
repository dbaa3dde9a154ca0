using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// A view that a finger drags its content rect through. <see cref="NormalizedPosition"/> is (0, 0)
/// with the content's lower-left corner at the view's, (1, 1) with its upper-right corner there.
/// A drag longer than the UI's drag threshold does not press the button it began on.
/// </summary>
public sealed class ScrollRect : Component
{
    /// <summary>Path of the content below this object (empty: "Viewport/Content", else "Content").</summary>
    public string Content = "";
    /// <summary>Path of the viewport below this object (empty: "Viewport", else this object).</summary>
    public string Viewport = "";
    public bool Horizontal = true;
    public bool Vertical = true;

    RectTransform? contentRect, viewportRect;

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
            if (Horizontal && content.Width > view.Width) move.X = view.XMin - n.X * (content.Width - view.Width) - content.XMin;
            if (Vertical && content.Height > view.Height) move.Y = view.YMin - n.Y * (content.Height - view.Height) - content.YMin;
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

    /// <summary>Moves the content by screen pixels, kept inside the scroll range.</summary>
    public void DragBy(Vector2 pixels)
    {
        if (!Rects(out var view, out var content)) return;
        var move = Vector2.Zero;
        if (Horizontal && content.Width > view.Width)
            move.X = Math.Clamp(content.XMin + pixels.X, view.XMax - content.Width, view.XMin) - content.XMin;
        if (Vertical && content.Height > view.Height)
            move.Y = Math.Clamp(content.YMin + pixels.Y, view.YMax - content.Height, view.YMin) - content.YMin;
        MoveContent(move);
    }

    bool Rects(out Rect view, out Rect content)
    {
        view = content = default;
        var c = ContentRect; var v = ViewportRect;
        if (c == null || v == null) return false;
        view = v.WorldRect;
        content = c.WorldRect;
        return true;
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
