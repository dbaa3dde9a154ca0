using System.Numerics;

namespace StreetChase.Engine;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the step, mass counts (newtons).</summary>
    Force,
    /// <summary>A continuous acceleration over the step, mass ignored.</summary>
    Acceleration,
    /// <summary>A blow at once, mass counts (velocity changes by value / mass).</summary>
    Impulse,
    /// <summary>A change of velocity at once, mass ignored.</summary>
    VelocityChange,
}

/// <summary>Axes of a body that physics must not move or turn.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Moves its object under forces, torques, gravity and drag, once per fixed step. Bodies do not
/// push each other apart: they pass through other bodies and the ground and only report
/// contacts, so the game stops them itself. Colliders on this object and on children without a
/// body of their own belong to it. Kinematic bodies are not moved by physics (forces are
/// ignored) but still make contacts. Angular velocity is in radians per second, world space.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    Vector3 velocity, angularVelocity;

    [NotCopied] Vector3 pendingAcceleration, pendingVelocityChange;
    [NotCopied] Vector3 pendingAngularAcceleration, pendingAngularVelocityChange;
    [NotCopied] bool sleeping;
    [NotCopied] internal Vector3 lastPosition;
    [NotCopied] internal bool hasLastPosition;
    [NotCopied] internal Vector3 measuredVelocity;

    /// <summary>Mass in kilograms; values at or below zero are refused.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (value > 0 && float.IsFinite(value)) mass = value;
            else Log.Warning($"Rigidbody on '{Object?.Name}': mass {value} refused, keeps {mass}");
        }
    }

    /// <summary>Linear drag: each step velocity *= 1 / (1 + Drag * dt).</summary>
    public float Drag { get; set; }
    /// <summary>Angular drag, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>Physics never turns the body.</summary>
    public bool FreezeRotation { get; set; }
    public BodyConstraints Constraints { get; set; }
    /// <summary>Upper limit of the angular speed, radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>World velocity in units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity { get => velocity; set { velocity = value; sleeping = false; } }

    /// <summary>World angular velocity in radians per second (axis times speed). Setting it wakes the body.</summary>
    public Vector3 AngularVelocity { get => angularVelocity; set { angularVelocity = value; sleeping = false; } }

    /// <summary>
    /// How fast the body moves as contacts see it: its velocity, or for a kinematic body the
    /// distance its object moved over the last fixed step.
    /// </summary>
    public Vector3 PointVelocity => IsKinematic ? measuredVelocity : velocity;

    public bool IsSleeping => sleeping;
    /// <summary>Stops integration until <see cref="WakeUp"/>, a force or a new velocity.</summary>
    public void Sleep() { sleeping = true; velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
    public void WakeUp() => sleeping = false;

    /// <summary>Queues a force for the next fixed step (Force, Acceleration) or a change of velocity at it (Impulse, VelocityChange).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / mass; break;
            default: pendingVelocityChange += force; break;
        }
        sleeping = false;
    }

    /// <summary>
    /// Queues a torque (world axis times strength), applied like <see cref="AddForce"/>. The body
    /// turns as if its moment of inertia were its mass about every axis.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAngularAcceleration += torque / mass; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularVelocityChange += torque / mass; break;
            default: pendingAngularVelocityChange += torque; break;
        }
        sleeping = false;
    }

    /// <summary>The body's object's world position.</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    internal bool Simulated => IsActiveAndEnabled && Object.IsInWorld;

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || sleeping) { ClearPending(); return; }

        var v = velocity + pendingVelocityChange + pendingAcceleration * dt;
        if (UseGravity) v += gravity * dt;
        v *= 1f / (1f + MathF.Max(0f, Drag) * dt);
        if ((Constraints & BodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((Constraints & BodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((Constraints & BodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        velocity = v;

        var w = angularVelocity + pendingAngularVelocityChange + pendingAngularAcceleration * dt;
        w *= 1f / (1f + MathF.Max(0f, AngularDrag) * dt);
        if (FreezeRotation) w = Vector3.Zero;
        if ((Constraints & BodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((Constraints & BodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((Constraints & BodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        float speed = w.Length();
        if (speed > MaxAngularVelocity && MaxAngularVelocity >= 0) { w *= MaxAngularVelocity / speed; speed = MaxAngularVelocity; }
        angularVelocity = w;
        ClearPending();

        if (v != Vector3.Zero) Transform.Position += v * dt;
        if (speed > 1e-9f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
        }
    }

    void ClearPending()
    {
        pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingAngularAcceleration = pendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>Tracks how far the object moved since the last step, for kinematic bodies' contact speeds.</summary>
    internal void MeasureMotion(float dt)
    {
        var p = Transform.Position;
        measuredVelocity = hasLastPosition && dt > 0 ? (p - lastPosition) / dt : Vector3.Zero;
        lastPosition = p;
        hasLastPosition = true;
    }

    protected internal override void OnAttached() => World.Physics.Register(this);
    protected internal override void OnDetached() => World.Physics.Unregister(this);
    protected internal override void ActiveStateChanged()
    {
        hasLastPosition = false; measuredVelocity = Vector3.Zero;
        World.Physics.SubtreeChanged(Transform);
    }
}
