using System.Numerics;

namespace StreetChase.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>The box around points (at least one).</summary>
    public static Bounds Enclosing(ReadOnlySpan<Vector3> points)
    {
        var min = points[0]; var max = points[0];
        for (int i = 1; i < points.Length; i++) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
        return new(min, max);
    }

    /// <summary>Inside or on the surface.</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Overlapping or touching.</summary>
    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>
    /// Slab test: the distance along the ray where it enters the box, with the normal of the
    /// entered face. A ray that starts inside the box does not hit it.
    /// </summary>
    public bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0; normal = Vector3.Zero;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int nearAxis = -1; float nearSign = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Component(ray.Origin, axis), d = Component(ray.Direction, axis);
            float lo = Component(Min, axis), hi = Component(Max, axis);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            float sign = -1f; // entering through the low face when moving up the axis
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tNear) { tNear = t1; nearAxis = axis; nearSign = sign; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (nearAxis < 0 || tNear < 0) return false;
        distance = tNear;
        normal = nearAxis switch { 0 => new(nearSign, 0, 0), 1 => new(0, nearSign, 0), _ => new(0, 0, nearSign) };
        return true;
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}

/// <summary>A half-line from Origin along Direction (kept at unit length).</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit
{
    public Collider Collider { get; init; }
    public Vector3 Point { get; init; }
    public float Distance { get; init; }
    /// <summary>Normal of the face of the collider's world box that the ray entered.</summary>
    public Vector3 Normal { get; init; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
