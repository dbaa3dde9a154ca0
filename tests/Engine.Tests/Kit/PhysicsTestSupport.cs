/*
 * Helpers for the physics tests: behaviours that record or fail on contacts, and short calls that
 * build objects and run time. A test makes an object with Make, attaches components through With,
 * advances a TestWorld with FixedSteps and compares vectors with Near.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>Writes down every contact event its object receives.</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Object.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Object.Name);
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.Object.Name);
        Collisions.Add(collision);
    }
}

/// <summary>Throws on every trigger contact, to show that one failing handler does not stop the others.</summary>
public sealed class ThrowingContactHandler : Behaviour
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("contact handler failed");
}

static class PhysicsScene
{
    /// <summary>
    /// Expected values are worked out with this step, so it must equal the fixed step of a world
    /// made with default options.
    /// </summary>
    public const float Step = 0.02f;

    public static SceneObject Make(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // Parenting comes before the position, which is therefore local to the parent.
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    public static T With<T>(this SceneObject o, Action<T>? setup = null) where T : Component, new()
    {
        // The setup runs on a component already attached, so it can reach the object's Transform.
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>Runs whole frames of one fixed step each.</summary>
    public static void FixedSteps(this TestWorld tw, int steps)
    {
        for (int i = 0; i < steps; i++) tw.World.Step(tw.World.Clock.FixedDeltaTime);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance bounds the whole distance, not each axis, and a NaN distance fails.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
