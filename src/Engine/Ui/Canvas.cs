using System.Numerics;

namespace StreetChase.Engine;

/// <summary>Overlay canvases draw over the scene; camera and world canvases draw inside it.</summary>
public enum CanvasRenderMode { Overlay, Camera, World }

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a tree of UI elements. Its rect is the whole screen in canvas units: the screen
/// size divided by <see cref="ScaleFactor"/>. Canvases nested in another canvas are laid out by
/// their own rect transform and draw with their root canvas.
/// </summary>
public sealed class Canvas : Component
{
    CanvasRenderMode renderMode = CanvasRenderMode.Overlay;
    int sortingOrder;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (renderMode == value) return;
            renderMode = value;
            ShownOrOrderChanged();
        }
    }

    /// <summary>Higher orders draw later, on top, and take touches first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            ShownOrOrderChanged();
        }
    }
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The design resolution the layout was made for.</summary>
    public Vector2 ReferenceResolution = new(320, 480);
    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them.</summary>
    public float MatchWidthOrHeight;
    /// <summary>The scale used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor = 1f;
    /// <summary>The camera a camera-space canvas draws through (none: it draws as an overlay).</summary>
    public Camera? WorldCamera;
    /// <summary>How far in front of <see cref="WorldCamera"/> a camera-space canvas stands, in world units.</summary>
    public float PlaneDistance = 100f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor;
            var input = Object?.World.Input ?? World.Current.Input;
            var screen = input.ScreenSize;
            var reference = ReferenceResolution;
            float match = MatchWidthOrHeight;
            // The same inputs give the same factor: the logarithms and the power only when one changed
            // (the layout of an element moved every frame asks for it at each move).
            if (!scaleKnown || screen != scaleScreen || reference != scaleReference || match != scaleMatch)
            {
                scaleFactor = ComputeScaleFactor(screen, reference, match);
                scaleScreen = screen; scaleReference = reference; scaleMatch = match;
                scaleKnown = true;
            }
            return scaleFactor;
        }
    }

    [NotCopied] Vector2 scaleScreen, scaleReference;
    [NotCopied] float scaleMatch, scaleFactor;
    [NotCopied] bool scaleKnown;

    /// <summary>
    /// The scale a reference-resolution layout gets on a screen: the width and height ratios are
    /// blended in log space by match, so a 0.5 match is their geometric mean.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float m = Math.Clamp(match, 0f, 1f);
        // The ends exactly, so layouts matched to one side come out in whole units.
        if (m == 0f) return screen.X / reference.X;
        if (m == 1f) return screen.Y / reference.Y;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>The size of the canvas in canvas units (a world canvas: the size of its rect).</summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == CanvasRenderMode.World)
                return GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
            var screen = (Object?.World.Input ?? World.Current.Input).ScreenSize;
            float s = ScaleFactor;
            return s > 0 ? screen / s : screen;
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool IsRoot => Object != null && UiTree.RootCanvasOf(Object) == this;

    /// <summary>The outermost canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas => Object == null ? this : UiTree.RootCanvasOf(Object) ?? this;

    /// <summary>Active in the hierarchy and enabled, and so is every canvas above it.</summary>
    public bool IsVisible
    {
        get => IsActiveAndEnabled && UiTree.CanvasesEnabled(Object);
    }

    /// <summary>Touches reach this canvas's buttons (world canvases take only direct presses).</summary>
    public bool IsScreenSpace => RenderMode != CanvasRenderMode.World;

    protected internal override void OnAttached() { World.Ui.ShapeVersion++; World.Ui.Register(this); }
    protected internal override void OnDetached() { World.Ui.ShapeVersion++; World.Ui.Unregister(this); }

    // Switched on or off, its object shown or hidden: the list of shown canvases is worked out again.
    protected internal override void ActiveStateChanged() => ShownOrOrderChanged();

    void ShownOrOrderChanged() => Object?.World?.Ui.CanvasChanged();
}

/// <summary>Fades and locks a UI subtree at once.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    /// <summary>False lets touches pass through the subtree to what lies below.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>Groups above this one no longer apply below it.</summary>
    public bool IgnoreParentGroups;
}

/// <summary>Walks of the UI hierarchy shared by the UI components.</summary>
internal static class UiTree
{
    /// <summary>The outermost canvas at or above the object.</summary>
    public static Canvas? RootCanvasOf(SceneObject o)
    {
        Canvas? found = null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>No canvas at or above the object is switched off.</summary>
    public static bool CanvasesEnabled(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { Enabled: false }) return false;
        return true;
    }

    /// <summary>Every canvas group on the way up agrees (a group ignoring its parents ends the walk).</summary>
    public static bool GroupsAllow(SceneObject o, Func<CanvasGroup, bool> allows)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            // Indexed: a foreach over the read-only view would box its enumerator at every level.
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (!allows(g)) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>The combined alpha of the canvas groups above the object.</summary>
    public static float GroupAlpha(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    a *= g.Alpha;
                    if (g.IgnoreParentGroups) return a;
                }
        }
        return a;
    }
}
