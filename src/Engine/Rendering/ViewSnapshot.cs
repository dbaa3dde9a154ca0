using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// One thing a camera draws: an object's visual hint placed in the world with the colour it is
/// drawn in. <see cref="Colour"/> is the hint's own colour tinted (multiplied) by the material's.
/// </summary>
/// <param name="Object">The object whose hint is drawn.</param>
/// <param name="Shape">The hint's shape.</param>
/// <param name="Size">The hint's size, in the object's own units.</param>
/// <param name="World">The object's local-to-world matrix (row vectors: point * matrix).</param>
/// <param name="Colour">The colour drawn: <paramref name="BaseColour"/> times <paramref name="MaterialColour"/>.</param>
/// <param name="BaseColour">The hint's own colour.</param>
/// <param name="MaterialColour">The main colour of the drawing renderer's material (white without one).</param>
/// <param name="Material">The material drawn with, if any.</param>
/// <param name="Renderer">The renderer that draws it; null for a hint without a renderer, drawn as it is.</param>
/// <param name="Active">False when its renderer is switched off: the object is in view but not drawn.</param>
/// <param name="Distance">Distance along the camera's view axis.</param>
/// <param name="Fog">How much fog covers it, 0 to 1.</param>
public readonly record struct DrawEntry(
    SceneObject Object, VisualShape Shape, Vector3 Size, Matrix4x4 World, Color Colour, Color BaseColour,
    Color MaterialColour, Material? Material, Renderer? Renderer, bool Active, float Distance, float Fog)
{
    public Vector3 Position => World.Translation;
}

/// <summary>
/// What a camera would draw at one moment, taken by <see cref="RenderingSystem.Capture"/>: the
/// camera's settings, the fog and quality level, and one <see cref="DrawEntry"/> per visual hint of
/// an active object that is on one of the camera's layers and inside its view between the near and
/// far clip planes (tested with a sphere round the hint), in scene order. A later view draws from
/// it without reaching into the scene. Refilled in place: taking it again allocates nothing once
/// its buffer is large enough.
/// </summary>
public sealed class ViewSnapshot
{
    struct Pending
    {
        public Transform Transform;
        public Renderer? Skin;
    }

    DrawEntry[] entries = new DrawEntry[64];
    readonly List<Pending> stack = new();

    internal ViewSnapshot() { }

    public Camera Camera { get; private set; } = null!;
    public int Frame { get; private set; }
    public float Time { get; private set; }

    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; }
    /// <summary>World to camera axes (x right, y up, z forward; row vectors).</summary>
    public Matrix4x4 View { get; private set; }
    public float FieldOfView { get; private set; }
    public float Aspect { get; private set; }
    public float NearClipPlane { get; private set; }
    public float FarClipPlane { get; private set; }
    public bool Orthographic { get; private set; }
    public float OrthographicSize { get; private set; }
    public Vector4 PixelRect { get; private set; }
    public CameraClearMode ClearMode { get; private set; }
    public Color BackgroundColour { get; private set; }
    public FogState Fog { get; private set; }
    public int QualityLevel { get; private set; }

    /// <summary>Entries in the snapshot.</summary>
    public int Count { get; private set; }
    /// <summary>Hints of active objects on the camera's layers left out because they lie outside the view.</summary>
    public int Culled { get; private set; }

    public ref readonly DrawEntry this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref entries[index];
        }
    }

    /// <summary>The entries (valid until the next capture for the same camera).</summary>
    public ReadOnlySpan<DrawEntry> Entries => new(entries, 0, Count);

    public ReadOnlySpan<DrawEntry>.Enumerator GetEnumerator() => Entries.GetEnumerator();

    /// <summary>The first entry of that object, or null.</summary>
    public DrawEntry? EntryOf(SceneObject obj)
    {
        for (int i = 0; i < Count; i++) if (ReferenceEquals(entries[i].Object, obj)) return entries[i];
        return null;
    }

    internal void Fill(World world, Camera camera, FogState fog, int qualityLevel)
    {
        Camera = camera;
        Frame = world.Clock.FrameCount;
        Time = world.Clock.Time;
        var eye = camera.Transform.Position;
        var turn = camera.Transform.Rotation;
        var inverse = Quaternion.Inverse(turn);
        Position = eye;
        Rotation = turn;
        View = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inverse);
        FieldOfView = camera.FieldOfView;
        Aspect = camera.Aspect;
        NearClipPlane = camera.NearClipPlane;
        FarClipPlane = camera.FarClipPlane;
        Orthographic = camera.Orthographic;
        OrthographicSize = camera.OrthographicSize;
        PixelRect = camera.PixelRect;
        ClearMode = camera.ClearMode;
        BackgroundColour = camera.BackgroundColour;
        Fog = fog;
        QualityLevel = qualityLevel;
        Count = 0;
        Culled = 0;

        var cull = new Culler(camera, eye, inverse);
        int mask = camera.CullingMask;
        var roots = world.Roots;
        stack.Clear();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Add(new Pending { Transform = roots[i].Transform });
        while (stack.Count > 0)
        {
            var p = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var t = p.Transform;
            var o = t.Object;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;

            Renderer? own = null;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Renderer r && r.DrawsVisuals && !r.IsDestroyed) { own = r; break; }
            var skin = own is { DrawsBones: true } ? own : p.Skin;
            var drawer = own ?? p.Skin;

            if (o.Visual is { Shape: not VisualShape.None } hint)
            {
                int layer = drawer?.Object.Layer ?? o.Layer;
                if ((uint)layer < Layers.Count && (mask & (1 << layer)) != 0)
                {
                    var worldMatrix = t.LocalToWorld;
                    if (cull.Sees(worldMatrix, hint.Size, out float depth)) Add(o, hint, worldMatrix, drawer, depth, fog);
                    else Culled++;
                }
            }

            var children = t.children;
            for (int i = children.Count - 1; i >= 0; i--)
                stack.Add(new Pending { Transform = children[i], Skin = skin });
        }
    }

    void Add(SceneObject o, VisualHint hint, in Matrix4x4 world, Renderer? drawer, float depth, in FogState fog)
    {
        if (Count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        var material = drawer?.SharedMaterial;
        var tint = material?.Colour ?? Color.White;
        var c = hint.Colour;
        var drawn = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        bool active = drawer == null || drawer.Enabled;
        entries[Count++] = new DrawEntry(o, hint.Shape, hint.Size, world, drawn, c, tint, material, drawer, active, depth, fog.Amount(depth));
    }

    /// <summary>Tests a sphere round a hint against the camera's view volume, in the camera's axes.</summary>
    readonly struct Culler
    {
        readonly Vector3 eye;
        readonly Quaternion inverse;
        readonly float near, far, tanX, tanY, normX, normY, halfW, halfH;
        readonly bool ortho;

        public Culler(Camera camera, Vector3 eye, Quaternion inverse)
        {
            this.eye = eye;
            this.inverse = inverse;
            near = camera.NearClipPlane;
            far = camera.FarClipPlane;
            ortho = camera.Orthographic;
            float aspect = camera.Aspect;
            tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1e-3f, 179.9f) * 0.5f * MathX.Deg2Rad);
            tanX = tanY * aspect;
            normX = MathF.Sqrt(1 + tanX * tanX);
            normY = MathF.Sqrt(1 + tanY * tanY);
            halfH = camera.OrthographicSize;
            halfW = halfH * aspect;
        }

        public bool Sees(in Matrix4x4 world, Vector3 size, out float depth)
        {
            var centre = Vector3.Transform(world.Translation - eye, inverse);
            depth = centre.Z;
            // The hint's half diagonal through the object's world scale (each matrix row is a scaled axis).
            float sx = size.X * new Vector3(world.M11, world.M12, world.M13).Length();
            float sy = size.Y * new Vector3(world.M21, world.M22, world.M23).Length();
            float sz = size.Z * new Vector3(world.M31, world.M32, world.M33).Length();
            float r = 0.5f * MathF.Sqrt(sx * sx + sy * sy + sz * sz);
            if (centre.Z + r < near || centre.Z - r > far) return false;
            if (ortho) return MathF.Abs(centre.X) - r <= halfW && MathF.Abs(centre.Y) - r <= halfH;
            return (MathF.Abs(centre.X) - tanX * centre.Z) / normX <= r && (MathF.Abs(centre.Y) - tanY * centre.Z) / normY <= r;
        }
    }
}
