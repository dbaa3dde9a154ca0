using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// Draws its object with a material. <see cref="SharedMaterial"/> is the material as loaded,
/// shared with every object that uses the same path; <see cref="Material"/> gives the renderer a
/// copy of its own on first use, so changing it (fading one character) leaves the others alone.
/// What is drawn comes from the objects' visual hints (see <see cref="SkinnedMeshRenderer"/> and
/// <see cref="MeshRenderer"/>); a switched-off renderer draws nothing.
/// </summary>
public abstract class Renderer : Component
{
    [NotCopied] Material? shared;
    // The renderer's own copy and the material it was copied from; the copy is kept after another
    // material is set, so setting the same material again and changing it reuses it.
    [NotCopied] Material? instance;
    [NotCopied] Material? instanceOf;
    // The copy before, and its material: switching between two materials (a see-through look and
    // the own one) and changing each reuses both copies.
    [NotCopied] Material? previous;
    [NotCopied] Material? previousOf;

    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    /// <summary>The material as assigned (loaded materials are shared by everyone who loads them); null for none.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set => shared = value;
    }

    /// <summary>
    /// The renderer's own material: on first use after a material was assigned it becomes a copy
    /// of it, which only this renderer draws with (the copies of the last two materials are kept and
    /// taken again, their properties copied anew). Setting it assigns like <see cref="SharedMaterial"/>.
    /// Null when no material is assigned.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (shared == null || ReferenceEquals(shared, instance)) return shared;
            if (instance != null && ReferenceEquals(instanceOf, shared)) instance.CopyPropertiesFrom(shared);
            else
            {
                (previous, previousOf, instance, instanceOf) = (instance, instanceOf, previous, previousOf);
                if (instance != null && ReferenceEquals(instanceOf, shared)) instance.CopyPropertiesFrom(shared);
                else
                {
                    instance = new Material(shared);
                    instanceOf = shared;
                }
            }
            shared = instance;
            return instance;
        }
        set => shared = value;
    }

    /// <summary>Whether the renderer draws with a copy of its own.</summary>
    public bool HasOwnMaterial => shared != null && ReferenceEquals(shared, instance);

    /// <summary>The colour it tints with: its material's main colour, white without a material.</summary>
    public Color MaterialColour => shared?.Colour ?? Color.White;

    /// <summary>Whether it draws the visual hints of objects (trails draw a path instead).</summary>
    internal virtual bool DrawsVisuals => true;

    /// <summary>
    /// World-space box around the hints it draws (for a skinned renderer its active bones' too);
    /// an empty box at its object's position when it draws none.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            bool any = false;
            var box = new Bounds(Transform.Position, Transform.Position);
            Gather(Object, ref box, ref any, top: true);
            return box;
        }
    }

    void Gather(SceneObject o, ref Bounds box, ref bool any, bool top)
    {
        if (!top)
        {
            if (o.IsInWorld && !o.ActiveInHierarchy) return;
            foreach (var c in o.components) if (c is Renderer { DrawsVisuals: true, IsDestroyed: false }) return;
        }
        if (o.Visual is { Shape: not VisualShape.None } hint)
        {
            var m = o.Transform.LocalToWorld;
            var half = hint.Size * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), m);
                box = any ? box.Encapsulate(corner) : new Bounds(corner, corner);
                any = true;
            }
        }
        if (!DrawsBones) return;
        foreach (var child in o.Transform.children) Gather(child.Object, ref box, ref any, top: false);
    }

    /// <summary>Whether it draws the hints of the objects below its own (a jointed model).</summary>
    internal virtual bool DrawsBones => false;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Renderer)source;
        if (s.HasOwnMaterial)
        {
            // The copy gets a copy: fading the original later must not fade the copy.
            instance = shared = new Material(s.shared!);
            instanceOf = s.instanceOf;
        }
        else shared = s.shared;
    }

    /// <summary>Whether the material has the name a new copy of from would get (without building it).</summary>
    static bool NamedAsCopyOf(Material own, Material from)
    {
        const string Suffix = " (Instance)";
        if (from.Source != null) return own.Name == from.Name;
        var name = own.Name.AsSpan();
        return name.Length == from.Name.Length + Suffix.Length && name.StartsWith(from.Name) && name.EndsWith(Suffix);
    }

    protected internal override void ReuseFrom(Component source, CloneMap map)
    {
        // The copy's own material of its last use is filled again rather than made anew.
        var own = instance;
        base.ReuseFrom(source, map);
        var s = (Renderer)source;
        if (s.HasOwnMaterial)
        {
            var from = s.shared!;
            if (own != null && ReferenceEquals(own.Source, from.Source ?? from) && NamedAsCopyOf(own, from) && own.Path == from.Path)
                own.CopyPropertiesFrom(from);
            else own = new Material(from);
            instance = shared = own;
            instanceOf = s.instanceOf;
        }
        else shared = s.shared;
    }
}

/// <summary>Draws the visual hint of its own object.</summary>
public sealed class MeshRenderer : Renderer { }

/// <summary>
/// Draws a jointed model: the visual hints of its object and of every descendant (the bones)
/// that has no renderer of its own, all with its material and on its object's layer.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    internal override bool DrawsBones => true;
}

/// <summary>
/// A trail behind a moving object (a stand-in: it keeps its points and logs switching on and off,
/// clearing and added points in <see cref="RenderingSystem.Effects"/>; nothing is drawn).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [NotCopied] bool emitting = true;
    [NotCopied] readonly List<Vector3> points = new();

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Time = 5f;
    public float StartWidth = 1f;
    public float EndWidth;
    public Color StartColour = Color.White;
    public Color EndColour = Color.White;
    public float MinVertexDistance = 0.1f;

    internal override bool DrawsVisuals => false;

    // Settings read from a file while its tree is still being built are not events.
    bool Logs => Object is { IsInWorld: true };

    /// <summary>Whether it lays new points; switching logs Play or Stop.</summary>
    public bool Emitting
    {
        get => emitting;
        set
        {
            if (emitting == value) return;
            emitting = value;
            if (Logs) World.Rendering.RecordEffect(this, value ? EffectAction.Play : EffectAction.Stop, 0);
        }
    }

    /// <summary>The points added so far, oldest first.</summary>
    public IReadOnlyList<Vector3> Points => points;
    public int PositionCount => points.Count;

    /// <summary>Adds a point (logged as Emit).</summary>
    public void AddPosition(Vector3 position)
    {
        points.Add(position);
        if (Logs) World.Rendering.RecordEffect(this, EffectAction.Emit, 1);
    }

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        points.Clear();
        if (Logs) World.Rendering.RecordEffect(this, EffectAction.Clear, 0);
    }
}
