using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// The layout rect of a UI element inside its parent's rect, in canvas units.
/// The anchors mark a region of the parent (0..1 of its size); the element's size is that
/// region's size plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> is where its pivot
/// sits relative to the anchor point. The object's Transform carries the same position
/// (LocalPosition = anchor point + anchored position, relative to the parent's pivot), plus the
/// scale and rotation applied about the pivot; moving either moves the element.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the rect (0..1 of its size) that sits at its position and that it turns and scales about.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);

    // Anchored position and Transform.LocalPosition describe the same thing; whichever was
    // written last wins, and layout changes of the parent keep the anchored position.
    Vector2 anchored;
    Vector2 lastWritten;
    bool synced, anchoredPending;

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchored; }
        set { anchored = value; anchoredPending = true; if (Object != null) Sync(); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>Stretches the rect over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    // What the layout looks up: its own canvas and whether that is a root one, its parent's rect,
    // or the parent's canvas when that is a root one without a rect. Kept while no transform gets
    // another parent and no canvas or rect comes or goes (a marker moved each frame looked them
    // all up again, at every level of its parents).
    // (Not copied: a copy looks them up for itself.)
    [NotCopied] long shapeParents = -1, shapeUi = -1;
    [NotCopied] Canvas? ownCanvas;
    [NotCopied] bool ownIsRoot;
    [NotCopied] RectTransform? parentRect;
    [NotCopied] Canvas? parentRootCanvas;

    void LookUpShape()
    {
        var world = Object.World;
        if (shapeParents == world.ParentsVersion && shapeUi == world.Ui.ShapeVersion && !world.Ui.LookUpLayoutEveryTime) return;
        ownCanvas = Object.GetComponent<Canvas>();
        ownIsRoot = ownCanvas is { } c && c.IsRoot;
        var parent = Transform.Parent;
        parentRect = parent?.Object.GetComponent<RectTransform>();
        parentRootCanvas = parent != null && parentRect == null && parent.Object.GetComponent<Canvas>() is { } pc && pc.IsRoot ? pc : null;
        shapeParents = world.ParentsVersion;
        shapeUi = world.Ui.ShapeVersion;
    }

    Canvas? OwnCanvas { get { LookUpShape(); return ownCanvas; } }
    bool IsRootCanvas { get { LookUpShape(); return ownIsRoot; } }

    /// <summary>The size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (Object != null && IsRootCanvas) return OwnCanvas!.Size;
            return ParentSize() * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rect in its own units, relative to the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            var pivot = EffectivePivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    Vector2 EffectivePivot => Object != null && IsRootCanvas ? new Vector2(0.5f, 0.5f) : Pivot;

    /// <summary>The bounding rect of the element on the screen, in pixels from the bottom-left.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            return Rect.Bounding(corners);
        }
    }

    /// <summary>The four corners on the screen (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = LocalToScreen;
        corners[0] = Apply(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Apply(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Apply(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Apply(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Where the centre of the rect is on the screen.</summary>
    public Vector2 ScreenCentre => Apply(LocalRect.Centre, LocalToScreen);

    /// <summary>Whether a screen point lies on the element (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(LocalToScreen, out var inverse)) return false;
        return LocalRect.Contains(Apply(screenPoint, inverse));
    }

    /// <summary>From this element's units to screen pixels (a world canvas: to world units).</summary>
    public Matrix4x4 LocalToScreen
    {
        get
        {
            var root = UiTree.RootCanvasOf(Object);
            var m = Matrix4x4.Identity;
            for (var t = Transform; t != null && (root == null || t != root.Transform); t = t.Parent)
            {
                t.Object.GetComponent<RectTransform>()?.Sync();
                m *= ToParent(t);
            }
            if (root == null) return m;
            if (root.RenderMode == CanvasRenderMode.World) return m * root.Transform.LocalToWorld;
            var screen = root.World.Input.ScreenSize;
            return m * Matrix4x4.CreateScale(root.ScaleFactor) * Matrix4x4.CreateTranslation(screen.X / 2f, screen.Y / 2f, 0);
        }
    }

    /// <summary>From this element's units to its parent's: its scale, turn and place.</summary>
    internal Matrix4x4 LocalToParent
    {
        get
        {
            Sync();
            return ToParent(Transform);
        }
    }

    static Matrix4x4 ToParent(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    internal static Vector2 Apply(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }

    (Vector2 size, Vector2 pivot) ParentRect()
    {
        LookUpShape();
        if (parentRect is { } prt) return (prt.Size, prt.EffectivePivot);
        if (parentRootCanvas is { } c) return (c.Size, new Vector2(0.5f, 0.5f));
        return (Vector2.Zero, new Vector2(0.5f, 0.5f));
    }

    Vector2 ParentSize() => Object == null ? Vector2.Zero : ParentRect().size;

    /// <summary>The anchor point in the parent's units, relative to the parent's pivot.</summary>
    Vector2 AnchorReference()
    {
        var (size, pivot) = ParentRect();
        var parentMin = -pivot * size;
        var lo = parentMin + AnchorMin * size;
        var hi = parentMin + AnchorMax * size;
        return lo + (hi - lo) * Pivot;
    }

    protected internal override void OnAttached()
    {
        World.Ui.ShapeVersion++;
        // A fresh element left at the parent's pivot takes its place from the anchored position;
        // one placed by its transform keeps that place.
        if (synced || anchoredPending) return;
        var lp = Transform.LocalPosition;
        if (lp.X == 0 && lp.Y == 0) { synced = true; lastWritten = Vector2.Zero; }
    }

    protected internal override void OnDetached() => World.Ui.ShapeVersion++;

    internal void Sync()
    {
        if (Object == null || IsRootCanvas) return;
        var reference = AnchorReference();
        var lp = Transform.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (!anchoredPending && (!synced || current != lastWritten))
        {
            // The transform was placed directly (or never synced): it wins.
            anchored = current - reference;
            lastWritten = current;
        }
        else
        {
            var wanted = anchored + reference;
            if (wanted != current) Transform.LocalPosition = new Vector3(wanted, lp.Z);
            lastWritten = wanted;
        }
        anchoredPending = false;
        synced = true;
    }
}
