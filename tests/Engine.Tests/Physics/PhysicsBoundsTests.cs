/*
 * Checks the world-space boxes that colliders report and which Rigidbody a collider belongs to.
 * Fixed cases compare Bounds with corners worked out by hand for turned, scaled and offset shapes.
 * A seeded random test then compares Bounds with BoundsOfCorners over many placements, bit for
 * bit, and counts the results so that it also fails if one kind of case hardly occurs. The last
 * test follows AttachedRigidbody as bodies are added and disabled. No physics step is run; the
 * values are read straight after the setup.
 */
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

        // Direction 0 lays the capsule's length along its local x and 2 along its local z. Height
        // counts the caps, so height 3 reaches 1.5 either way from the centre.
        Collider c = shape switch
        {
            "box" => child.With<BoxCollider>(b => b.Size = new Vector3(1, 2, 3)),
            "box turned" => child.With<BoxCollider>(b => { b.Size = new Vector3(1, 2, 3); b.Transform.LocalRotation = MathX.Euler(0, 90, 0); }),
            "capsule-z" => child.With<CapsuleCollider>(k => { k.Radius = 0.5f; k.Height = 3; k.Direction = 2; }),
            "capsule-x" => child.With<CapsuleCollider>(k => { k.Radius = 0.5f; k.Height = 3; k.Direction = 0; }),
            "capsule-short" => child.With<CapsuleCollider>(k => { k.Radius = 0.5f; k.Height = 0.4f; k.Direction = 1; }),
            _ => child.With<SphereCollider>(s => { s.Radius = 0.25f; s.Center = new Vector3(0, 0, 0.5f); }),
        };

        // For "box" the centre lands at (11, 0, 0). The half size (0.5, 1, 1.5) is stretched to
        // (1, 1, 1.5) and then turned, which swaps x and z, so the box spans 9.5 to 12.5 in x and
        // -1 to 1 in z.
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
        // The centre offset is local and turns with the object, so the box's middle lies near
        // (0.707, 2, 0.707), not at z = 1.
        var box = o.With<BoxCollider>(b => b.Center = new Vector3(0, 0, 1));

        // A unit square turned 45 degrees reaches half its diagonal along each axis, about 0.707
        // rather than 0.5.
        var half = MathF.Sqrt(0.5f);
        var centre = new Vector3(MathF.Sin(MathF.PI / 4), 2, MathF.Cos(MathF.PI / 4));
        PhysicsScene.Near(centre - new Vector3(half, 0.5f, half), box.Bounds.Min);
        PhysicsScene.Near(centre + new Vector3(half, 0.5f, half), box.Bounds.Max);
    }

    // The world box comes from the one corner each face is carried from; it must be the box of all
    // eight carried corners bit for bit: turned any way, mirrored, flattened, quarter turns with exact
    // zeros (and negative ones) in the matrix, faces on the origin's planes, far from the origin.
    [Theory]
    [InlineData(1, 20_000)]
    [InlineData(2, 20_000)]
    public void The_world_box_is_the_box_of_its_eight_carried_corners_bit_for_bit(int seed, int cases)
    {
        using var tw = new TestWorld();
        // The seed is fixed for each run, so the case number in a failure message leads back to
        // the same placement.
        var rng = new SeededRandom(seed * 7919);
        // Arguments are evaluated before the choice, so a random value passed in uses up a draw
        // even when it is not picked. Reordering such calls changes the cases that follow.
        float Pick(params float[] values) => values[rng.Range(0, values.Length)];
        Quaternion Turn() => rng.Range(0, 4) switch
        {
            0 => Quaternion.Identity,
            1 => MathX.Euler(Pick(0, 90, 180, 270, -90), Pick(0, 90, 180, -90), Pick(0, 90, -180)),
            2 => MathX.Euler(0, rng.Range(-180f, 180f), 0),
            _ => MathX.Euler(rng.Range(-180f, 180f), rng.Range(-180f, 180f), rng.Range(-180f, 180f)),
        };
        // In twelve draws, on average one is flat, one mirrored and one exactly 1; the rest lie
        // between 0.1 and 3.
        float Scale() => rng.Range(0, 12) switch { 0 => 0f, 1 => -rng.Range(0.1f, 3f), 2 => 1f, _ => rng.Range(0.1f, 3f) };
        // A quarter of the places are exactly 0 and another quarter are half or whole units, which
        // help to put faces exactly on an origin plane. The other half are spread over the given
        // range.
        float Place(float far) => rng.Range(0, 4) == 0 ? 0f : rng.Range(0, 3) == 0 ? Pick(-0.5f, 0.5f, 1f, -1f) : rng.Range(-far, far);

        var parent = PhysicsScene.Make("Parent", Vector3.Zero);
        var child = PhysicsScene.Make("Child", Vector3.Zero, parent.Transform);
        // The three colliders sit on one object, so each case tests them under the same transform.
        var box = child.With<BoxCollider>();
        var sphere = child.With<SphereCollider>();
        var capsule = child.With<CapsuleCollider>();
        int fromCorners = 0, plain = 0;
        for (int i = 0; i < cases; i++)
        {
            // Only the parent is placed this far out; the child stays within 2 units on each axis,
            // so at 1e5 its offset is small beside the parent's position and rounding counts.
            float far = Pick(1f, 100f, 1e5f);
            parent.Transform.LocalPosition = new Vector3(Place(far), Place(far), Place(far));
            parent.Transform.LocalRotation = Turn();
            parent.Transform.LocalScale = rng.Range(0, 3) == 0 ? Vector3.One : new Vector3(Scale(), Scale(), Scale());
            child.Transform.LocalPosition = new Vector3(Place(2f), Place(2f), Place(2f));
            child.Transform.LocalRotation = Turn();
            child.Transform.LocalScale = rng.Range(0, 2) == 0 ? Vector3.One : new Vector3(Scale(), Scale(), Scale());
            var centre = rng.Range(0, 2) == 0 ? Vector3.Zero : new Vector3(Place(1f), Place(1f), Place(1f));
            box.Center = sphere.Center = capsule.Center = centre;
            // The x size can be 0 and the z size -1, so flat and inside-out boxes are compared
            // too.
            box.Size = new Vector3(Pick(0f, 1f, 0.5f, 2f, rng.Range(0.01f, 4f)), Pick(1f, rng.Range(0.01f, 4f)), Pick(-1f, 1f, rng.Range(0.01f, 4f)));
            sphere.Radius = Pick(0.5f, 0f, rng.Range(0.01f, 2f));
            capsule.Radius = rng.Range(0.01f, 1f);
            capsule.Height = rng.Range(0f, 4f);
            capsule.Direction = rng.Range(0, 3);
            foreach (Collider c in new Collider[] { box, sphere, capsule })
            {
                var got = c.Bounds;
                // The box made from all eight corners is the reference that Bounds must match.
                var expected = c.BoundsOfCorners();
                if (!SameBits(got.Min, expected.Min) || !SameBits(got.Max, expected.Max))
                    Assert.Fail($"case {i} {c.GetType().Name}: {got} but the corners make {expected}");
                // Comparing with == takes 0 and -0 alike, so a face of either sign counts as lying
                // on an origin plane.
                bool zeroFace = got.Min.X == 0 || got.Min.Y == 0 || got.Min.Z == 0 || got.Max.X == 0 || got.Max.Y == 0 || got.Max.Z == 0;
                if (zeroFace) fromCorners++; else plain++;
            }
        }
        // Both ways are taken: faces off the origin's planes (one corner each) and on them (all eight).
        Assert.True(plain > cases, $"{plain} boxes from one corner a face");
        // Each run checks 60,000 boxes, three a case. More than 20,000 must have no face on an
        // origin plane and more than 1,000 must have one; otherwise the random mix no longer
        // covers both.
        Assert.True(fromCorners > cases / 20, $"{fromCorners} boxes with a face on an origin plane");
    }

    /// <summary>
    /// Compares bits because == would call 0 and -0 equal and so hide a difference in sign.
    /// </summary>
    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    [Fact]
    public void Attached_body_is_the_nearest_enabled_one_up_the_hierarchy()
    {
        using var tw = new TestWorld();
        var hero = PhysicsScene.Make("Hero", Vector3.Zero);
        var heroBody = hero.With<Rigidbody>();
        var hip = PhysicsScene.Make("hip", Vector3.Zero, hero.Transform);
        var hand = PhysicsScene.Make("hand", Vector3.Zero, hip.Transform);
        var handCollider = hand.With<SphereCollider>();
        // The coin has no body on itself and no parent, so its attached body must be null.
        var loose = PhysicsScene.Make("Coin", Vector3.Zero).With<BoxCollider>();

        Assert.Same(heroBody, handCollider.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);

        // Hip lies between hand and hero, so its new body takes over from the hero's.
        var hipBody = hip.With<Rigidbody>();
        Assert.Same(hipBody, handCollider.AttachedRigidbody);
        // Disabling it hands the collider back to the hero's body at the next read, with no step
        // in between.
        hipBody.Enabled = false;
        Assert.Same(heroBody, handCollider.AttachedRigidbody);
    }
}
