using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// A shape for contacts and ray casts. Contacts and ray casts use its world box
/// (<see cref="Bounds"/>): the local shape's box carried through the object's whole hierarchy.
/// Only enabled colliders on active objects take part.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports trigger enter/exit instead of collision contacts.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    [NotCopied] internal int serial;
    [NotCopied] internal bool inLive;

    // The physics step's bookkeeping: this step's entry, the last world box and where it sits
    // in the grid of colliders without a body.
    [NotCopied] internal int entryIndex;
    [NotCopied] internal bool entryCached, inStaticGrid, staticOversized;
    [NotCopied] internal int entryVersion;
    [NotCopied] internal Bounds entryLocal;
    [NotCopied] internal Vector3 entrySize, entryCenter;
    [NotCopied] internal PhysicsWorld.Entry entry;
    [NotCopied] internal bool bodyCached;
    [NotCopied] internal int bodyHierarchy, bodyChanges;
    [NotCopied] internal Rigidbody? body;
    [NotCopied] internal int sx0, sy0, sz0, sx1, sy1, sz1;

    /// <summary>The shape's box in the object's local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>World-space box around the shape (position, rotation and scale of every parent).</summary>
    public Bounds Bounds
    {
        get
        {
            var local = LocalBounds;
            var m = Transform.LocalToWorld;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X,
                                    (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                                    (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                corners[i] = Vector3.Transform(c, m);
            }
            return Bounds.Enclosing(corners);
        }
    }

    /// <summary>
    /// The enabled rigid body on this object or the nearest parent that has one; null for a
    /// static collider.
    /// </summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Object == null) return null;
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var c in t.Object.components)
                    if (c is Rigidbody rb && !rb.IsDestroyed && rb.Enabled) return rb;
            return null;
        }
    }

    /// <summary>Takes part in contacts and ray casts.</summary>
    internal bool Participates => IsActiveAndEnabled && Object.IsInWorld;

    protected internal override void OnAttached() => World.Physics.Register(this);
    protected internal override void OnDetached() => World.Physics.Unregister(this);
    protected internal override void ActiveStateChanged() => World.Physics.MaybeLive(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds LocalBounds => Bounds.FromCenterSize(Center, Vector3.Abs(Size));
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override Bounds LocalBounds => Bounds.FromCenterSize(Center, new Vector3(2 * MathF.Abs(Radius)));
}

/// <summary>
/// A capsule of <see cref="Height"/> end to end (caps included) along the local axis
/// <see cref="Direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    public override Bounds LocalBounds
    {
        get
        {
            float r = MathF.Abs(Radius);
            float half = MathF.Max(MathF.Abs(Height) * 0.5f, r);
            var size = Direction switch
            {
                0 => new Vector3(2 * half, 2 * r, 2 * r),
                2 => new Vector3(2 * r, 2 * r, 2 * half),
                _ => new Vector3(2 * r, 2 * half, 2 * r),
            };
            return Bounds.FromCenterSize(Center, size);
        }
    }
}
