/*
 * Tests PhysicsWorld.LooseBox directly, then the contacts of moving bodies in whole steps. The
 * first two tests take no steps: they compare the box with the collider's exact Bounds over random
 * shapes and poses, and list the colliders that must get no box. The third steps a world of static
 * and thrown colliders and, after each step, hands the full list of colliders to
 * PhysicsBroadphaseChangeTests, which compares the contacts with a check of every pair. The random
 * numbers come from fixed seeds, so a failing case can be run again from its message.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// A body's collider at the root stands by a box around its object's position until something comes
/// near: that box must hold its world box however it is turned, scaled, mirrored or placed, and
/// bodies thrown and falling past the colliders without a body and past each other must make
/// exactly the contacts a check of every pair finds.
/// </summary>
[Collection("Engine")]
public class PhysicsLooseBoxTests
{
    [Theory]
    [InlineData(1, 4000)]
    [InlineData(2, 4000)]
    public void The_box_around_a_root_collider_holds_its_world_box(int seed, int cases)
    {
        using var tw = new TestWorld();
        var rng = new SeededRandom(seed * 7001);
        int held = 0;
        for (int i = 0; i < cases; i++)
        {
            var o = PhysicsScene.Make("C" + i, Vector3.Zero);
            // Reaches from 0.01 to 100,000, so both tiny and huge coordinates occur. Near 100,000
            // neighbouring floats are about 0.008 apart, so rounding there can be larger than a
            // careless margin.
            float far = MathF.Pow(10f, rng.Range(-2f, 5f));
            o.Transform.LocalPosition = new Vector3(rng.Range(-far, far), rng.Range(-far, far), rng.Range(-far, far));
            var turn = MathX.Euler(new Vector3(rng.Range(-180f, 180f), rng.Range(-180f, 180f), rng.Range(-180f, 180f)));
            // Now and then a turn a little off unit length, as sums of turns drift.
            o.Transform.LocalRotation = rng.Range(0, 4) == 0 ? turn * (1f + rng.Range(-4e-5f, 4e-5f)) : Quaternion.Normalize(turn);
            // One draw in ten gives 0, which flattens the collider along that axis, and about half
            // of the others are negative and mirror it.
            float Scale() => rng.Range(0, 10) == 0 ? 0f : rng.Range(-3f, 3f);
            // Half of the cases share one scale on all axes, and the others draw each axis by
            // itself.
            o.Transform.LocalScale = rng.Range(0, 2) == 0 ? new Vector3(Scale()) : new Vector3(Scale(), Scale(), Scale());
            Collider c = rng.Range(0, 3) switch
            {
                0 => o.With<SphereCollider>(s => s.Radius = rng.Range(0.01f, 2f)),
                1 => o.With<CapsuleCollider>(s => { s.Radius = rng.Range(0.01f, 1f); s.Height = rng.Range(0.1f, 4f); s.Direction = rng.Range(0, 3); }),
                _ => o.With<BoxCollider>(b => b.Size = new Vector3(rng.Range(0.01f, 4f), rng.Range(0.01f, 4f), rng.Range(0.01f, 8f))),
            };
            // An offset centre swings around the object's position as the object turns, so a box
            // around that position has to reach far enough for the offset as well.
            if (rng.Range(0, 2) == 0) c.Center = new Vector3(rng.Range(-2f, 2f), rng.Range(-2f, 2f), rng.Range(-2f, 2f));
            // Every pose drawn here must get a box, including rotations slightly off unit length;
            // a refusal fails the case.
            Assert.True(PhysicsWorld.LooseBox(c, out var loose), $"case {i}: no box");
            var exact = c.Bounds;
            // Compared without tolerance: a loose box short by a single rounding step already
            // counts as a failure.
            bool holds = loose.Min.X <= exact.Min.X && loose.Min.Y <= exact.Min.Y && loose.Min.Z <= exact.Min.Z
                && loose.Max.X >= exact.Max.X && loose.Max.Y >= exact.Max.Y && loose.Max.Z >= exact.Max.Z;
            Assert.True(holds, $"case {i}: {loose} does not hold {exact}");
            held++;
            // Removed at once, so the world does not fill up with thousands of colliders.
            o.Destroy();
        }
        Assert.Equal(cases, held);
    }

    [Fact]
    public void A_collider_below_a_parent_or_turned_by_no_rotation_has_no_such_box()
    {
        using var tw = new TestWorld();
        var parent = PhysicsScene.Make("Parent", Vector3.One);
        // Below a parent, the local position is not the place in the world, so no box can be built
        // around it alone.
        var child = PhysicsScene.Make("Child", Vector3.One, parent.Transform).With<SphereCollider>();
        Assert.False(PhysicsWorld.LooseBox(child, out _));
        var stretched = PhysicsScene.Make("Stretched", Vector3.One);
        // This quaternion has length 1.5, far beyond the drift of 0.00004 that the random cases
        // expect to be accepted.
        stretched.Transform.LocalRotation = new Quaternion(0, 0, 0, 1.5f);
        Assert.False(PhysicsWorld.LooseBox(stretched.With<SphereCollider>(), out _));
        // Comparisons with NaN are false, so no box could be shown to hold such a collider.
        var lost = PhysicsScene.Make("Lost", new Vector3(float.NaN, 0, 0));
        Assert.False(PhysicsWorld.LooseBox(lost.With<SphereCollider>(), out _));
    }

    [Theory]
    [InlineData(1, 12, 60)]
    [InlineData(2, 30, 120)]
    [InlineData(3, 6, 200)]
    public void Thrown_bodies_falling_past_the_street_and_each_other_make_exactly_the_contacts_every_pair_finds(int seed, int thrown, int statics)
    {
        using var tw = new TestWorld();
        var physics = tw.World.Physics;
        var rng = new SeededRandom(seed * 4099);
        // The check draws its pairs from this list, so a collider left out of it would go
        // unchecked.
        var all = new List<Collider>();
        for (int i = 0; i < statics; i++)
        {
            var o = PhysicsScene.Make("S" + i, new Vector3(rng.Range(-6f, 6f), rng.Range(-1f, 2f), rng.Range(0f, 40f)));
            if (rng.Range(0, 3) == 0) o.Transform.Rotation = MathX.Euler(new Vector3(0, rng.Range(-40f, 40f), 0));
            all.Add(rng.Range(0, 3) == 0
                ? o.With<SphereCollider>(s => { s.Radius = rng.Range(0.2f, 0.6f); s.IsTrigger = true; })
                : o.With<BoxCollider>(b => b.Size = new Vector3(rng.Range(0.3f, 3f), rng.Range(0.3f, 2f), rng.Range(0.3f, 5f))));
        }
        // A big flat collider (more cells than the grid files): every body is judged against it.
        var ground = PhysicsScene.Make("Ground", new Vector3(0, -3f, 20f));
        // Its top is at y = -2.9, below the street, so falling bodies meet it later and pass
        // through.
        all.Add(ground.With<BoxCollider>(b => b.Size = new Vector3(60f, 0.2f, 90f)));
        var bodies = new List<SceneObject>();
        for (int i = 0; i < thrown; i++)
        {
            var o = PhysicsScene.Make("T" + i, new Vector3(rng.Range(-4f, 4f), rng.Range(0f, 4f), rng.Range(0f, 40f)));
            o.Transform.Rotation = MathX.Euler(new Vector3(rng.Range(-180f, 180f), rng.Range(-180f, 180f), 0));
            // Not made kinematic, so the steps themselves move and turn these bodies, unlike tests
            // that place them by hand.
            o.With<Rigidbody>(b =>
            {
                b.Velocity = new Vector3(rng.Range(-3f, 3f), rng.Range(0f, 8f), rng.Range(-6f, 6f));
                b.AngularVelocity = new Vector3(rng.Range(-6f, 6f), rng.Range(-6f, 6f), rng.Range(-6f, 6f));
            });
            all.Add(rng.Range(0, 2) == 0
                ? o.With<BoxCollider>(b => b.Size = new Vector3(rng.Range(0.1f, 0.6f), rng.Range(0.1f, 0.6f), rng.Range(0.1f, 1f)))
                : o.With<CapsuleCollider>(s => { s.Radius = rng.Range(0.05f, 0.3f); s.Height = rng.Range(0.2f, 1f); }));
            // Scaled after the collider was added, so its box has to follow the scale as it is now
            // and not as it was then.
            if (rng.Range(0, 4) == 0) o.Transform.LocalScale = new Vector3(rng.Range(0.5f, 2f));
            bodies.Add(o);
        }
        int touching = 0;
        for (int step = 0; step < 150; step++)
        {
            // Now and then one is thrown again from the street, or put beside another falling one, far
            // below the street, where their boxes come just near enough to touch or not.
            if (step % 4 == 1)
            {
                var o = bodies[rng.Range(0, bodies.Count)];
                var body = o.GetComponent<Rigidbody>()!;
                if (rng.Range(0, 2) == 0)
                {
                    o.Transform.Position = new Vector3(rng.Range(-4f, 4f), rng.Range(0f, 3f), rng.Range(0f, 40f));
                    body.Velocity = new Vector3(rng.Range(-3f, 3f), rng.Range(2f, 8f), rng.Range(-6f, 6f));
                }
                else
                {
                    // This may draw the same body again, which then merely shifts by the offset.
                    var beside = bodies[rng.Range(0, bodies.Count)];
                    var off = new Vector3(rng.Range(-0.8f, 0.8f), rng.Range(-0.8f, 0.8f), rng.Range(-0.8f, 0.8f));
                    o.Transform.Position = beside.Transform.Position + off;
                    // With equal velocities the two keep falling side by side, so they stay at the
                    // edge of touching for more than one step.
                    body.Velocity = beside.GetComponent<Rigidbody>()!.Velocity;
                }
            }
            tw.FixedSteps(1);
            // Adds up the touching pairs of each step, so a pair that touches for three steps
            // counts three times.
            touching += PhysicsBroadphaseChangeTests.AssertEveryPairAsWorkedOutAfresh(physics, all, $"seed {seed}, step {step}");
        }
        // Guards against a scene where hardly anything meets, in which the pair checks would pass
        // without proving much.
        Assert.True(touching > 10, $"seed {seed}: only {touching} contacts over the steps");
    }
}
