using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// A shape for contacts and ray casts. Contacts and ray casts use its world box
/// (<see cref="Bounds"/>): the local shape's box carried through the object's whole hierarchy.
/// Only enabled colliders on active objects take part.
/// </summary>
public abstract class Collider : Component
{
    Vector3 center;

    /// <summary>Reports trigger enter/exit instead of collision contacts.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    [NotCopied] internal int serial;

    // The physics step's bookkeeping: where the collider stands (live list, body or static list,
    // static grid cells), whether it waits to be looked at again, and whether its grid box holds it
    // however its object turns.
    [NotCopied] internal int liveIndex = -1, roleIndex = -1, oversizedIndex = -1, firstNode = -1;
    [NotCopied] internal ColliderRole role;
    [NotCopied] internal bool reported, recheck;
    [NotCopied] internal bool spinsInPlace;
    [NotCopied] internal Vector3 gridCentre;
    [NotCopied] internal float gridRoom;
    [NotCopied] internal Rigidbody? body;
    [NotCopied] internal int sx0, sy0, sz0, sx1, sy1, sz1;

    /// <summary>Tells physics that the shape changed (it looks at the collider again at the next step).</summary>
    protected void ShapeChanged()
    {
        if (Object != null && !IsDestroyed) World.Physics.Report(this, recheck: false);
    }

    /// <summary>The shape's box in the object's local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>World-space box around the shape (position, rotation and scale of every parent).</summary>
    public Bounds Bounds
    {
        get
        {
            var local = LocalBounds;
            var m = Transform.LocalToWorld;
            Vector3 lo = local.Min, hi = local.Max;
            // The eight corners carried into the world, gathered in the order Bounds.Enclosing takes them.
            var min = Vector3.Transform(lo, m);
            var max = min;
            for (int i = 1; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new Bounds(min, max);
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
    protected internal override void ActiveStateChanged() => World.Physics.Report(this, recheck: true);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    public override Bounds LocalBounds => Bounds.FromCenterSize(Center, Vector3.Abs(Size));
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    public override Bounds LocalBounds => Bounds.FromCenterSize(Center, new Vector3(2 * MathF.Abs(Radius)));
}

/// <summary>
/// A capsule of <see cref="Height"/> end to end (caps included) along the local axis
/// <see cref="Direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public int Direction { get => direction; set { direction = value; ShapeChanged(); } }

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

/// <summary>Where physics keeps a live collider: with the bodies' (worked out each step) or in the grid of those without a body.</summary>
internal enum ColliderRole : byte { None, Body, Static }
