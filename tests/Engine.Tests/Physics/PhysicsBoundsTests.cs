using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public class PhysicsBoundsTests
{
    // Parent at (10, 0, 0), turned 90 degrees about y, scaled (2, 1, 1); child 1 along the
    // parent's z. The parent's x stretch happens before the turn, so it ends up along world z.
    [Theory]
    [InlineData("box", 9.5f, -1f, -1f, 12.5f, 1f, 1f)]
    [InlineData("box turned", 10.5f, -1f, -3f, 11.5f, 1f, 3f)]     // turned inside the stretch: its long side is stretched
    [InlineData("capsule-z", 9.5f, -0.5f, -1f, 12.5f, 0.5f, 1f)]
    [InlineData("capsule-x", 10.5f, -0.5f, -3f, 11.5f, 0.5f, 3f)]
    [InlineData("capsule-short", 10.5f, -0.5f, -1f, 11.5f, 0.5f, 1f)]   // shorter than its caps: a sphere
    [InlineData("sphere", 11.25f, -0.25f, -0.5f, 11.75f, 0.25f, 0.5f)]
    public void World_bounds_follow_a_scaled_turned_parent(string shape, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        using var tw = new TestWorld();
        var parent = PhysicsScene.Make("Parent", new Vector3(10, 0, 0));
        parent.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = PhysicsScene.Make("Child", new Vector3(0, 0, 1), parent.Transform);

        Collider c = shape switch
        {
            "box" => child.With<BoxCollider>(b => b.Size = new Vector3(1, 2, 3)),
            "box turned" => child.With<BoxCollider>(b => { b.Size = new Vector3(1, 2, 3); b.Transform.LocalRotation = MathX.Euler(0, 90, 0); }),
            "capsule-z" => child.With<CapsuleCollider>(k => { k.Radius = 0.5f; k.Height = 3; k.Direction = 2; }),
            "capsule-x" => child.With<CapsuleCollider>(k => { k.Radius = 0.5f; k.Height = 3; k.Direction = 0; }),
            "capsule-short" => child.With<CapsuleCollider>(k => { k.Radius = 0.5f; k.Height = 0.4f; k.Direction = 1; }),
            _ => child.With<SphereCollider>(s => { s.Radius = 0.25f; s.Center = new Vector3(0, 0, 0.5f); }),
        };

        var b = c.Bounds;
        PhysicsScene.Near(new Vector3(minX, minY, minZ), b.Min);
        PhysicsScene.Near(new Vector3(maxX, maxY, maxZ), b.Max);
    }

    [Fact]
    public void A_box_turned_45_degrees_is_enclosed_by_the_wider_box()
    {
        using var tw = new TestWorld();
        var o = PhysicsScene.Make("Turned", new Vector3(0, 2, 0));
        o.Transform.LocalRotation = MathX.Euler(0, 45, 0);
        var box = o.With<BoxCollider>(b => b.Center = new Vector3(0, 0, 1));

        var half = MathF.Sqrt(0.5f);
        var centre = new Vector3(MathF.Sin(MathF.PI / 4), 2, MathF.Cos(MathF.PI / 4));
        PhysicsScene.Near(centre - new Vector3(half, 0.5f, half), box.Bounds.Min);
        PhysicsScene.Near(centre + new Vector3(half, 0.5f, half), box.Bounds.Max);
    }

    [Fact]
    public void Attached_body_is_the_nearest_enabled_one_up_the_hierarchy()
    {
        using var tw = new TestWorld();
        var hero = PhysicsScene.Make("Hero", Vector3.Zero);
        var heroBody = hero.With<Rigidbody>();
        var hip = PhysicsScene.Make("hip", Vector3.Zero, hero.Transform);
        var hand = PhysicsScene.Make("hand", Vector3.Zero, hip.Transform);
        var handCollider = hand.With<SphereCollider>();
        var loose = PhysicsScene.Make("Coin", Vector3.Zero).With<BoxCollider>();

        Assert.Same(heroBody, handCollider.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);

        var hipBody = hip.With<Rigidbody>();
        Assert.Same(hipBody, handCollider.AttachedRigidbody);
        hipBody.Enabled = false;
        Assert.Same(heroBody, handCollider.AttachedRigidbody);
    }
}
