namespace StreetChase.Engine;

// Interim: the physics helper replaces this file.
public sealed class PhysicsWorld
{
    readonly World world;
    internal PhysicsWorld(World world) => this.world = world;
    internal void FixedStep(float dt) { }
}

public abstract class Collider : Component { }
public sealed class Collision { }
