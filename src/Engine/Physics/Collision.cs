using System.Numerics;

namespace StreetChase.Engine;

/// <summary>A collision contact as one side sees it: everything refers to the other side.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 contactPoint)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactPoint = contactPoint;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }
    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's velocity minus this side's (a static side counts as at rest).</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>The centre of the overlap of the two world boxes.</summary>
    public Vector3 ContactPoint { get; }

    public override string ToString() => $"Collision with '{Collider.Object?.Name}'";
}
