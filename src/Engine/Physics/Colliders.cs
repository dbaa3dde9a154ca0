using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
            // Each carried coordinate, rounding and all, only grows or only shrinks with each local one (by
            // the sign of its matrix entry), so each face of the box is that coordinate of one known corner,
            // carried. When those are finite and not zero they are the extremes of all eight corners bit for
            // bit; otherwise (a sign of zero or a NaN to choose) the eight are gathered.
            var min = Extreme(lo, hi, m);
            var max = Extreme(hi, lo, m);
            if (Plain(min) && Plain(max)) return new Bounds(min.AsVector3(), max.AsVector3());
            return Enclosing(lo, hi, m);
        }
    }

    /// <summary>
    /// Each world coordinate carried from the corner that takes a's value on the local axes whose
    /// matrix entry for it is not negative and b's on the others (the lowest of the eight when a is the
    /// low corner, the highest when it is the high one): each lane works out what Vector3.Transform
    /// does for its own corner, the same operations in the same order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Extreme(Vector3 a, Vector3 b, in Matrix4x4 m)
    {
        Vector128<float> r1 = m.X.AsVector128(), r2 = m.Y.AsVector128(), r3 = m.Z.AsVector128(), r4 = m.W.AsVector128();
        var zero = Vector128<float>.Zero;
        var x = Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(r1, zero), Vector128.Create(a.X), Vector128.Create(b.X));
        var y = Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(r2, zero), Vector128.Create(a.Y), Vector128.Create(b.Y));
        var z = Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(r3, zero), Vector128.Create(a.Z), Vector128.Create(b.Z));
        var p = r1 * x;
        p = Vector128.MultiplyAddEstimate(r2, y, p);
        p = Vector128.MultiplyAddEstimate(r3, z, p);
        return p + r4;
    }

    /// <summary>X, Y and Z finite and not zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Plain(Vector128<float> v)
    {
        var zero = Vector128<float>.Zero;
        var plain = Vector128.Equals(v - v, zero) & ~Vector128.Equals(v, zero);
        return (plain.ExtractMostSignificantBits() & 7) == 7;
    }

    /// <summary>The box around the eight carried corners, gathered in the order Bounds.Enclosing takes them.</summary>
    static Bounds Enclosing(Vector3 lo, Vector3 hi, in Matrix4x4 m)
    {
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

    /// <summary>The world box gathered from all eight corners, as <see cref="Bounds"/> was always worked out (a check for tests).</summary>
    internal Bounds BoundsOfCorners()
    {
        var local = LocalBounds;
        return Enclosing(local.Min, local.Max, Transform.LocalToWorld);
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
