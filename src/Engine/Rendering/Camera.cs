using System.Numerics;
using System.Runtime.CompilerServices;

namespace StreetChase.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearMode { Skybox, SolidColour, DepthOnly, Nothing }

/// <summary>
/// A view of the scene from its object: it looks along the transform's forward (+z) with the
/// transform's up as up. Maps between world points, viewport points (0..1 across the camera's
/// rectangle, z = distance along the view axis) and screen points (pixels from the bottom-left
/// corner of the screen), and makes rays for picking.
/// </summary>
public sealed class Camera : Component
{
    static readonly ConditionalWeakTable<World, List<Camera>> registry = new();

    float? aspect;
    // Refilled by every capture of this camera, so capturing allocates nothing in steady state.
    [NotCopied] internal ViewSnapshot? snapshot;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>
    /// Viewport on the screen in 0..1 units: X, Y of the bottom-left corner, Z width, W height.
    /// The part outside the screen is cut off when the camera maps points.
    /// </summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Drawing order: cameras of higher depth draw later, over the others.</summary>
    public float Depth { get; set; }
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Skybox;
    public Color BackgroundColour { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers the camera draws (a <see cref="Layers.Mask"/> bit mask).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Width over height: the viewport's in pixels unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspect is { } a) return a;
            var r = PixelRect;
            return r.W > 0 && r.Z > 0 ? r.Z / r.W : 1f;
        }
        set
        {
            if (value > 0 && float.IsFinite(value)) aspect = value;
            else Log.Warning($"Camera on '{Object?.Name}': aspect {value} refused");
        }
    }

    /// <summary>Whether <see cref="Aspect"/> was set rather than taken from the viewport.</summary>
    public bool HasSetAspect => aspect.HasValue;
    /// <summary>Goes back to the viewport's aspect.</summary>
    public void ResetAspect() => aspect = null;

    public bool DrawsLayer(int layer) => (uint)layer < Layers.Count && (CullingMask & (1 << layer)) != 0;

    // ---- screen and viewport -------------------------------------------------------------------

    /// <summary>The screen in pixels: the input's screen size, else the world's options.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var w = Object?.World ?? World.CurrentOrNull;
            if (w == null) return new(1, 1);
            int sw = w.Input.ScreenWidth, sh = w.Input.ScreenHeight;
            if (sw <= 0 || sh <= 0) { sw = w.Options.ScreenWidth; sh = w.Options.ScreenHeight; }
            return new(Math.Max(1, sw), Math.Max(1, sh));
        }
    }

    /// <summary>The viewport in pixels (X, Y, width, height), cut to the screen.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var s = ScreenSize;
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0f, 1f), y0 = Math.Clamp(r.Y, 0f, 1f);
            float x1 = Math.Clamp(r.X + r.Z, 0f, 1f), y1 = Math.Clamp(r.Y + r.W, 0f, 1f);
            return new(x0 * s.X, y0 * s.Y, MathF.Max(0, x1 - x0) * s.X, MathF.Max(0, y1 - y0) * s.Y);
        }
    }

    public float PixelWidth => PixelRect.Z;
    public float PixelHeight => PixelRect.W;

    // ---- mapping -----------------------------------------------------------------------------

    Vector3 Eye => Transform.Position;
    Quaternion Turn => Transform.Rotation;

    float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179.9f) * 0.5f * MathX.Deg2Rad);

    /// <summary>Half the view's width and height at that distance (perspective) or anywhere (orthographic).</summary>
    Vector2 HalfExtent(float depth)
    {
        float halfH = Orthographic ? OrthographicSize : TanHalfFov * depth;
        return new(halfH * Aspect, halfH);
    }

    /// <summary>A world point in the camera's axes (x right, y up, z forward), scale ignored.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) => Vector3.Transform(world - Eye, Quaternion.Inverse(Turn));

    public Vector3 CameraToWorldPoint(Vector3 local) => Eye + Vector3.Transform(local, Turn);

    /// <summary>
    /// (0, 0) bottom-left to (1, 1) top-right of the viewport; z is the distance along the view
    /// axis (negative behind the camera, where x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        var h = HalfExtent(Orthographic ? 1f : c.Z);
        return new(0.5f + 0.5f * c.X / h.X, 0.5f + 0.5f * c.Y / h.Y, c.Z);
    }

    /// <summary>Pixels from the bottom-left of the screen; z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z along the view axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var h = HalfExtent(Orthographic ? 1f : viewport.Z);
        return CameraToWorldPoint(new((viewport.X * 2 - 1) * h.X, (viewport.Y * 2 - 1) * h.Y, viewport.Z));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new(r.X + viewport.X * r.Z, r.Y + viewport.Y * r.W, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new(r.Z > 0 ? (screen.X - r.X) / r.Z : 0, r.W > 0 ? (screen.Y - r.Y) / r.W : 0, screen.Z);
    }

    /// <summary>The ray from the near plane through viewport (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var h = HalfExtent(1f);
        float sx = viewport.X * 2 - 1, sy = viewport.Y * 2 - 1;
        if (Orthographic)
        {
            var origin = CameraToWorldPoint(new(sx * h.X, sy * h.Y, NearClipPlane));
            return new Ray(origin, Transform.Forward);
        }
        var dir = new Vector3(sx * h.X, sy * h.Y, 1f);
        return new Ray(CameraToWorldPoint(dir * NearClipPlane), Vector3.Transform(dir, Turn));
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0));

    /// <summary>The ray from the near plane through a screen point in pixels; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    // ---- copies and lookups ------------------------------------------------------------------

    /// <summary>Takes over another camera's settings (not its transform and not its on/off state).</summary>
    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView;
        aspect = other.aspect;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        Rect = other.Rect;
        Orthographic = other.Orthographic;
        OrthographicSize = other.OrthographicSize;
        Depth = other.Depth;
        ClearMode = other.ClearMode;
        BackgroundColour = other.BackgroundColour;
        CullingMask = other.CullingMask;
    }

    /// <summary>The first enabled camera on an active object tagged "MainCamera", in scene order; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w == null || !registry.TryGetValue(w, out var list)) return null;
            Camera? only = null; int count = 0;
            foreach (var c in list)
                if (c.IsActiveAndEnabled && c.Object.CompareTag("MainCamera")) { only ??= c; count++; }
            if (count <= 1) return only;
            foreach (var o in w.FindAllWithTag("MainCamera"))
                foreach (var comp in o.Components)
                    if (comp is Camera c && c.IsActiveAndEnabled) return c;
            return only;
        }
    }

    /// <summary>The enabled cameras on active objects of the current world, by depth (lowest first).</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w == null || !registry.TryGetValue(w, out var list)) return Array.Empty<Camera>();
            // OrderBy is stable: equal depths keep the order the cameras were added in.
            return list.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToArray();
        }
    }

    /// <summary>The cameras of <see cref="AllCameras"/> into a list of the caller's (cleared first), without allocating.</summary>
    public static void CollectAll(List<Camera> into)
    {
        into.Clear();
        var w = World.CurrentOrNull;
        if (w == null || !registry.TryGetValue(w, out var list)) return;
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps equal depths in the order the cameras were added in.
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    protected internal override void OnAttached() => registry.GetOrCreateValue(World).Add(this);

    protected internal override void OnDetached()
    {
        if (registry.TryGetValue(World, out var list)) list.Remove(this);
    }
}
