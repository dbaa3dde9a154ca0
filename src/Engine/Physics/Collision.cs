using System.Numerics;

namespace StreetChase.Engine;

/// <summary>A collision contact as one side sees it: everything refers to the other side.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 contactPoint) =>
        Set(other, otherBody, relativeVelocity, contactPoint);

    /// <summary>Fills it for a contact (a kept one, see <see cref="PhysicsWorld.ReuseCollisions"/>).</summary>
    internal Collision Set(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 contactPoint)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactPoint = contactPoint;
        return this;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; private set; }
    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's velocity minus this side's (a static side counts as at rest).</summary>
    public Vector3 RelativeVelocity { get; private set; }
    /// <summary>The centre of the overlap of the two world boxes.</summary>
    public Vector3 ContactPoint { get; private set; }

    public override string ToString() => $"Collision with '{Collider.Object?.Name}'";
}
