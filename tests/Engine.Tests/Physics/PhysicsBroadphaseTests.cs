using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// The contacts found must be exactly the overlapping pairs that may touch, however the colliders
/// are laid out: compared pair by pair with a check of every pair after each step.
/// </summary>
[Collection("Engine")]
public class PhysicsBroadphaseTests
{
    sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        protected internal override void OnFixedStep() => Transform.Position += Velocity * World.Clock.FixedDeltaTime;
    }

    /// <summary>Statics and bodies of a layout: axis of the row, counts, size ranges.</summary>
    public static TheoryData<string, Vector3, int, int, float, float, float, float, int> Layouts => new()
    {
        // name, row axis, statics, bodies, static size min/max, body size min/max, every how many bodies one is 60 times bigger
        { "row along x", Vector3.UnitX, 120, 2, 1f, 1f, 0.8f, 0.8f, 0 },
        { "row along y", Vector3.UnitY, 120, 2, 1f, 1f, 0.8f, 0.8f, 0 },
        { "row along z", Vector3.UnitZ, 120, 2, 1f, 1f, 0.8f, 0.8f, 0 },
        { "many bodies", Vector3.UnitZ, 80, 60, 0.5f, 2f, 0.5f, 2f, 0 },
        { "mixed sizes", new Vector3(1, 0.2f, 1), 60, 30, 0.1f, 30f, 0.05f, 12f, 0 },
        { "huge bodies", Vector3.UnitZ, 60, 12, 0.5f, 1f, 0.5f, 1f, 5 },
        { "long statics", Vector3.UnitZ, 20, 10, 40f, 400f, 0.5f, 1f, 0 },
        { "bodies only", Vector3.UnitX, 0, 40, 1f, 1f, 0.5f, 3f, 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Contacts_are_exactly_the_overlapping_pairs_that_may_touch(string layout, Vector3 axis, int statics, int bodies,
        float staticMin, float staticMax, float bodyMin, float bodyMax, int hugeEvery)
    {
        using var tw = new TestWorld();
        var rng = new SeededRandom(layout.Length * 7919 + statics);
        var all = new List<Collider>();
        float length = Math.Max(statics, bodies) * 1.2f;

        Vector3 Along(float t) => axis * t + new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)) * 0.6f;
        Vector3 Size(float min, float max) => new(rng.Range(min, max), rng.Range(min, max), rng.Range(min, max));

        for (int i = 0; i < statics; i++)
        {
            var o = PhysicsScene.Make("S" + i, Along(rng.Range(0f, length)));
            all.Add(o.With<BoxCollider>(b => { b.Size = Size(staticMin, staticMax); b.IsTrigger = i % 3 != 0; }));
        }
        for (int i = 0; i < bodies; i++)
        {
            var o = PhysicsScene.Make("B" + i, Along(rng.Range(0f, length)));
            o.With<Rigidbody>(b => { b.IsKinematic = i % 2 == 0; b.UseGravity = false; });
            var v = axis * rng.Range(-20f, 20f);
            o.With<Mover>(m => m.Velocity = v);
            var size = Size(bodyMin, bodyMax) * (hugeEvery > 0 && i % hugeEvery == 0 ? 60 : 1);
            all.Add(o.With<BoxCollider>(b => { b.Size = size; b.IsTrigger = i % 4 == 1; }));
            if (i % 5 == 0)
            {
                // A second collider of the same body on a child: never in contact with its own body.
                var child = PhysicsScene.Make("B" + i + "/part", new Vector3(0, 0.3f, 0), o.Transform);
                all.Add(child.With<SphereCollider>(s => s.Radius = bodyMin));
            }
        }
        tw.World.Physics.IgnoreLayerCollision(3, 4);
        for (int i = 0; i < all.Count; i += 7) all[i].Object.Layer = 3 + i % 2;

        int touching = 0;
        for (int step = 0; step < 8; step++)
        {
            // Some colliders are switched off and on between steps, directly or through their object or a
            // parent; some are moved or resized, and some bodies switched off and on (their colliders
            // standing without a body meanwhile).
            for (int k = 0; k < all.Count / 10; k++)
            {
                var c = all[rng.Range(0, all.Count)];
                switch (rng.Range(0, 6))
                {
                    case 0: c.Enabled = !c.Enabled; break;
                    case 1: c.Object.SetActive(!c.Object.ActiveSelf); break;
                    case 2: (c.Transform.Parent?.Object ?? c.Object).SetActive(!(c.Transform.Parent?.Object ?? c.Object).ActiveSelf); break;
                    case 3: c.Transform.Position += Along(rng.Range(-3f, 3f)) - Along(0); break;
                    case 4: if (c is BoxCollider box) box.Size *= rng.Range(0.5f, 2f); break;
                    default:
                        var body = (c.Transform.Parent?.Object ?? c.Object).GetComponent<Rigidbody>();
                        if (body != null) body.Enabled = !body.Enabled;
                        break;
                }
            }
            tw.FixedSteps(1);
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    var a = all[i]; var b = all[j];
                    var ra = a.AttachedRigidbody; var rb = b.AttachedRigidbody;
                    bool expected = a.IsActiveAndEnabled && b.IsActiveAndEnabled
                        && (ra != null || rb != null) && ra != rb
                        && !tw.World.Physics.GetIgnoreLayerCollision(a.Object.Layer, b.Object.Layer)
                        && a.Bounds.Intersects(b.Bounds);
                    bool actual = tw.World.Physics.IsTouching(a, b);
                    if (expected != actual)
                        Assert.Fail($"{layout}, step {step}: {a.Object.Name} and {b.Object.Name} touching {actual}, expected {expected}");
                    if (actual) touching++;
                }
        }
        // The layouts are dense enough that contacts happen at all.
        Assert.True(touching > 0, $"{layout}: no contact in any step");
    }

    // Boxes past the grid's edge cells (two million units out), across zero and at numbers the grid
    // cannot place (huge, NaN): contacts stay the pairs the check of every pair finds.
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.25f)]
    [InlineData(2.5e6f)]
    [InlineData(-2.5e6f)]
    [InlineData(1e30f)]
    [InlineData(float.NaN)]
    public void Contacts_stay_exact_at_the_grid_edges_and_past_them(float at)
    {
        using var tw = new TestWorld();
        var colliders = new List<Collider>();
        for (int i = 0; i < 6; i++)
        {
            var o = PhysicsScene.Make("Static" + i, new Vector3(at + 0.7f * i, 0.3f * i, -at));
            colliders.Add(o.With<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 1f)));
        }
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var o = PhysicsScene.Make("Body" + i, new Vector3(at + 1.1f * i, 0.4f, -at));
            o.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            colliders.Add(o.With<BoxCollider>(b => b.Size = new Vector3(0.8f, 0.8f, 0.8f)));
            bodies.Add(o);
        }
        int touching = 0;
        for (int step = 0; step < 8; step++)
        {
            for (int i = 0; i < bodies.Count; i++) bodies[i].Transform.Position += new Vector3(0.45f, 0, 0);
            tw.FixedSteps(1);
            for (int i = 0; i < colliders.Count; i++)
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    bool expected = tw.World.Physics.MayTouch(colliders[i], colliders[j]);
                    Assert.True(expected == tw.World.Physics.IsTouching(colliders[i], colliders[j]), $"step {step}: {colliders[i].Object.Name} and {colliders[j].Object.Name}");
                    if (expected) touching++;
                }
        }
        // Where the numbers place the boxes at all, they meet.
        Assert.Equal(float.IsNaN(at), touching == 0);
    }

    [Fact]
    public void Two_static_colliders_never_make_a_contact_even_overlapping()
    {
        using var tw = new TestWorld();
        var a = PhysicsScene.Make("A", Vector3.Zero);
        var ca = a.With<BoxCollider>(b => b.IsTrigger = true);
        var atA = a.With<ContactRecorder>();
        var b = PhysicsScene.Make("B", new Vector3(0.2f, 0, 0));
        var cb = b.With<BoxCollider>();
        var atB = b.With<ContactRecorder>();
        tw.FixedSteps(3);
        Assert.False(tw.World.Physics.IsTouching(ca, cb));
        Assert.Empty(atA.Events);
        Assert.Empty(atB.Events);
    }
}

/// <summary>
/// Random scenes (fixed seeds) changed in every way between steps: moved, turned, spun in place,
/// resized, reshaped, switched off and on, given a body or a parent or losing them, destroyed and
/// added. After each step the contacts must be exactly the pairs that a check of every pair finds.
/// </summary>
[Collection("Engine")]
public class PhysicsBroadphaseChangeTests
{
    sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        protected internal override void OnFixedStep() => Transform.Position += Velocity * World.Clock.FixedDeltaTime;
    }

    sealed class Spin : Behaviour
    {
        public float DegreesPerStep;
        protected internal override void OnFixedStep() =>
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * MathX.Euler(new Vector3(0, DegreesPerStep, 0)));
    }

    [Theory]
    [InlineData(1, 150, 8)]
    [InlineData(2, 60, 25)]
    [InlineData(3, 300, 4)]
    [InlineData(4, 20, 20)]
    public void Contacts_stay_the_pairs_a_check_of_every_pair_finds_while_the_scene_changes(int seed, int statics, int bodies)
    {
        using var tw = new TestWorld();
        var physics = tw.World.Physics;
        var rng = new SeededRandom(seed * 104729);
        var all = new List<Collider>();
        var bodyObjects = new List<SceneObject>();
        float extent = 6f + MathF.Sqrt(statics + bodies) * 2f;

        Vector3 Anywhere() => new(rng.Range(-extent, extent), rng.Range(-2f, 2f), rng.Range(-extent, extent));
        Quaternion AnyTurn() => MathX.Euler(new Vector3(rng.Range(-180f, 180f), rng.Range(-180f, 180f), rng.Range(-180f, 180f)));

        Collider AddShape(SceneObject o)
        {
            Collider c = rng.Range(0, 4) switch
            {
                0 => o.With<SphereCollider>(s => s.Radius = rng.Range(0.1f, 1.5f)),
                1 => o.With<CapsuleCollider>(s => { s.Radius = rng.Range(0.1f, 0.8f); s.Height = rng.Range(0.5f, 3f); s.Direction = rng.Range(0, 3); }),
                _ => o.With<BoxCollider>(b => b.Size = new Vector3(rng.Range(0.2f, 3f), rng.Range(0.2f, 3f), rng.Range(0.2f, 12f))),
            };
            c.IsTrigger = rng.Range(0, 3) == 0;
            c.Center = rng.Range(0, 3) == 0 ? new Vector3(rng.Range(-1f, 1f), 0, rng.Range(-1f, 1f)) : Vector3.Zero;
            all.Add(c);
            return c;
        }

        SceneObject AddStatic()
        {
            var o = PhysicsScene.Make("S" + all.Count, Anywhere());
            o.Transform.LocalRotation = rng.Range(0, 2) == 0 ? AnyTurn() : Quaternion.Identity;
            AddShape(o);
            // Pick-ups spin in place about their vertical axis.
            if (rng.Range(0, 4) == 0) o.With<Spin>(s => s.DegreesPerStep = rng.Range(-15f, 15f));
            return o;
        }

        SceneObject AddBody()
        {
            var o = PhysicsScene.Make("B" + all.Count, Anywhere());
            o.With<Rigidbody>(b => { b.IsKinematic = rng.Range(0, 2) == 0; b.UseGravity = false; b.Velocity = new Vector3(rng.Range(-8f, 8f), 0, rng.Range(-8f, 8f)); });
            AddShape(o);
            if (rng.Range(0, 3) == 0) AddShape(PhysicsScene.Make(o.Name + "/part", new Vector3(0, 0.5f, 0), o.Transform));
            bodyObjects.Add(o);
            return o;
        }

        for (int i = 0; i < statics; i++) AddStatic();
        for (int i = 0; i < bodies; i++) AddBody();
        physics.IgnoreLayerCollision(2, 5);

        int touching = 0;
        for (int step = 0; step < 30; step++)
        {
            for (int k = 0; k < 1 + all.Count / 8; k++)
            {
                var c = all[rng.Range(0, all.Count)];
                if (c.IsDestroyed) continue;
                var o = c.Object;
                switch (rng.Range(0, 16))
                {
                    case 0: c.Enabled = !c.Enabled; break;
                    case 1: o.SetActive(!o.ActiveSelf); break;
                    case 2: o.Transform.Position = Anywhere(); break;
                    case 3: o.Transform.Position += new Vector3(rng.Range(-0.5f, 0.5f), 0, rng.Range(-0.5f, 0.5f)); break;
                    case 4: o.Transform.Rotation = AnyTurn(); break;
                    case 5: o.Transform.LocalScale = new Vector3(rng.Range(0.3f, 2.5f)); break;
                    case 6:
                        if (c is BoxCollider box) box.Size *= rng.Range(0.5f, 2f);
                        else if (c is SphereCollider sphere) sphere.Radius *= rng.Range(0.5f, 2f);
                        else if (c is CapsuleCollider capsule) { capsule.Height *= rng.Range(0.5f, 2f); capsule.Direction = rng.Range(0, 3); }
                        break;
                    case 7: c.Center = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)); break;
                    case 8:
                    {
                        // A body switched off or on: its colliders stand without one meanwhile.
                        var body = o.GetComponentInParent<Rigidbody>();
                        if (body != null) body.Enabled = !body.Enabled;
                        break;
                    }
                    case 9:
                    {
                        // A body added to or removed from the collider's own object.
                        var body = o.GetComponent<Rigidbody>();
                        if (body != null) o.RemoveComponent(body);
                        else o.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
                        break;
                    }
                    case 10:
                    {
                        // Carried by a body, or put back at the root.
                        var carrier = bodyObjects[rng.Range(0, bodyObjects.Count)];
                        if (o.Transform.Parent == null && !carrier.IsDestroyed && carrier != o && !IsBelow(carrier.Transform, o.Transform))
                            o.Transform.SetParent(carrier.Transform, keepWorld: rng.Range(0, 2) == 0);
                        else o.Transform.SetParent(null);
                        break;
                    }
                    case 11: o.Layer = rng.Range(0, 2) == 0 ? 2 : rng.Range(4, 6); break;
                    case 12: c.IsTrigger = !c.IsTrigger; break;
                    case 13: if (rng.Range(0, 2) == 0) o.Destroy(); else o.RemoveComponent(c); break;
                    case 14: if (rng.Range(0, 2) == 0) AddStatic(); else AddBody(); break;
                    default: AddShape(o); break;
                }
            }
            tw.FixedSteps(1);
            touching += AssertEveryPairAsWorkedOutAfresh(physics, all, $"seed {seed}, step {step}");
        }
        Assert.True(touching > 0, $"seed {seed}: no contact in any step");
    }

    /// <summary>Bobs its object up and down in steps of Amplitude (some beyond the room a moved collider gets), turning it on the way when Turn is set.</summary>
    sealed class Bob : Behaviour
    {
        public float Amplitude, DegreesPerStep;
        public bool TurnFirst;
        int phase;
        protected internal override void OnFixedStep()
        {
            phase++;
            var t = Transform;
            if (TurnFirst && DegreesPerStep != 0) t.LocalRotation = Quaternion.Normalize(t.LocalRotation * MathX.Euler(new Vector3(0, DegreesPerStep, 0)));
            t.Position += new Vector3(0, phase % 8 < 4 ? Amplitude : -Amplitude, 0);
            if (!TurnFirst && DegreesPerStep != 0) t.LocalRotation = Quaternion.Normalize(t.LocalRotation * MathX.Euler(new Vector3(0, DegreesPerStep, 0)));
        }
    }

    /// <summary>Spins its object about a tilted axis before each step (the check after it sees what physics saw).</summary>
    sealed class Tumble : Behaviour
    {
        public float DegreesPerStep;
        protected internal override void OnFixedStep() =>
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * MathX.Euler(new Vector3(DegreesPerStep * 0.3f, DegreesPerStep, 0)));
    }

    [Theory]
    [InlineData(11, 120, 10)]
    [InlineData(12, 250, 6)]
    [InlineData(13, 60, 20)]
    public void Contacts_stay_exact_while_pick_ups_spin_and_bob_in_place(int seed, int pickUps, int bodies)
    {
        // Pick-ups turned or moved alone keep their grid cells (their turns and small moves are not
        // reported): every other change to them, their parents or their shapes must still be seen.
        using var tw = new TestWorld();
        var physics = tw.World.Physics;
        var rng = new SeededRandom(seed * 7919);
        var all = new List<Collider>();
        var objects = new List<SceneObject>();
        float extent = 4f + MathF.Sqrt(pickUps + bodies);

        Vector3 Anywhere() => new(rng.Range(-extent, extent), rng.Range(-1f, 1f), rng.Range(-extent, extent));
        // Most pick-ups stand near the edges of the grid's cells (2 units: every 4 is one), where a collider that
        // strayed from its cells unseen would miss a body.
        int edges = (int)(extent / 4f);
        float NearEdge() => 4f * rng.Range(-edges, edges + 1) + rng.Range(-0.7f, 0.7f);
        Vector3 NearEdges() => rng.Range(0, 4) == 0 ? Anywhere() : new(NearEdge(), rng.Range(-1f, 1f), NearEdge());

        Collider AddShape(SceneObject o, bool offCentre)
        {
            Collider c = rng.Range(0, 3) switch
            {
                0 => o.With<SphereCollider>(s => s.Radius = rng.Range(0.1f, 0.9f)),
                1 => o.With<CapsuleCollider>(s => { s.Radius = rng.Range(0.1f, 0.5f); s.Height = rng.Range(0.3f, 2f); s.Direction = rng.Range(0, 3); }),
                _ => o.With<BoxCollider>(b => b.Size = new Vector3(rng.Range(0.1f, 1.5f), rng.Range(0.1f, 1.5f), rng.Range(0.1f, 1.5f))),
            };
            c.IsTrigger = rng.Range(0, 2) == 0;
            if (offCentre) c.Center = new Vector3(rng.Range(-0.8f, 0.8f), 0, rng.Range(-0.8f, 0.8f));
            all.Add(c);
            return c;
        }

        for (int i = 0; i < pickUps; i++)
        {
            var o = PhysicsScene.Make("P" + i, NearEdges());
            objects.Add(o);
            AddShape(o, offCentre: rng.Range(0, 6) == 0);
            switch (rng.Range(0, 5))
            {
                case 0: o.With<Tumble>(s => s.DegreesPerStep = rng.Range(-20f, 20f)); break;
                case 1: o.With<Bob>(b => { b.Amplitude = rng.Range(0.01f, 0.3f); }); break;
                case 2: o.With<Bob>(b => { b.Amplitude = rng.Range(0.01f, 0.1f); b.DegreesPerStep = rng.Range(-30f, 30f); b.TurnFirst = rng.Range(0, 2) == 0; }); break;
                case 3:
                {
                    // A spinning parent carries a collider off its axis: that one moves when the parent turns.
                    o.With<Tumble>(s => s.DegreesPerStep = rng.Range(5f, 30f));
                    var child = PhysicsScene.Make(o.Name + "/gem", new Vector3(rng.Range(0.3f, 1.2f), 0, 0), o.Transform);
                    AddShape(child, offCentre: false);
                    if (rng.Range(0, 2) == 0) child.With<Tumble>(s => s.DegreesPerStep = rng.Range(-40f, 40f));
                    break;
                }
                default: break;
            }
        }
        for (int i = 0; i < bodies; i++)
        {
            var o = PhysicsScene.Make("B" + i, Anywhere());
            o.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; b.Velocity = Vector3.Zero; });
            var v = new Vector3(rng.Range(-6f, 6f), 0, rng.Range(-6f, 6f));
            o.With<Mover>(m => m.Velocity = v);
            AddShape(o, offCentre: false);
        }

        int touching = 0;
        for (int step = 0; step < 120; step++)
        {
            for (int k = 0; k < 1 + objects.Count / 10; k++)
            {
                var o = objects[rng.Range(0, objects.Count)];
                var t = o.Transform;
                switch (rng.Range(0, 11))
                {
                    // Each of these must be reported, quiet turns and moves before them or not.
                    case 0: t.LocalScale = new Vector3(rng.Range(0.5f, 1.8f)); break;
                    case 1: t.LocalScale = new Vector3(rng.Range(0.5f, 1.8f), rng.Range(0.5f, 1.8f), 1f); break;
                    case 2: t.LocalRotation = MathX.Euler(new Vector3(0, rng.Range(-180f, 180f), 0)) * rng.Range(0.3f, 2.5f); break;
                    case 9:
                        // A quiet turn, then a change that is not.
                        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * MathX.Euler(new Vector3(0, 10f, 0)));
                        if (rng.Range(0, 2) == 0) t.LocalScale = new Vector3(rng.Range(1.5f, 2.5f));
                        else t.Position += new Vector3(rng.Range(1f, 3f), 0, 0);
                        break;
                    case 10:
                        // A quiet move, then a turn that is not a rotation.
                        t.Position += new Vector3(0, 0.05f, 0);
                        t.LocalRotation = MathX.Euler(new Vector3(rng.Range(-90f, 90f), 0, 0)) * 2.2f;
                        break;
                    case 3: t.Position += new Vector3(rng.Range(-2f, 2f), rng.Range(-0.5f, 0.5f), rng.Range(-2f, 2f)); break;
                    case 4: t.Position += new Vector3(0, rng.Range(-0.2f, 0.2f), 0); t.LocalRotation = MathX.Euler(new Vector3(rng.Range(-90f, 90f), 0, 0)); break;
                    case 5: t.LocalRotation = MathX.Euler(new Vector3(0, 0, rng.Range(-90f, 90f))); t.Position += new Vector3(rng.Range(-1f, 1f), 0, 0); break;
                    case 6:
                    {
                        var c = o.GetComponent<Collider>();
                        if (c != null) c.Center = rng.Range(0, 2) == 0 ? Vector3.Zero : new Vector3(rng.Range(-0.5f, 0.5f), 0, 0);
                        break;
                    }
                    case 7:
                    {
                        // A pick-up carried by a moving parent for a while.
                        var carrier = objects[rng.Range(0, objects.Count)];
                        if (t.Parent == null && carrier != o && !IsBelow(carrier.Transform, t)) t.SetParent(carrier.Transform, keepWorld: true);
                        else t.SetParent(null);
                        break;
                    }
                    default: o.SetActive(!o.ActiveSelf); break;
                }
            }
            tw.FixedSteps(1);
            // The check works every world matrix out, which ends every quiet state: it looks every
            // third step, so quiet turns and moves also pile up over steps before other changes.
            if (step % 3 != 2) continue;
            touching += AssertEveryPairAsWorkedOutAfresh(physics, all, $"seed {seed}, step {step}");
        }
        Assert.True(touching > 20, $"seed {seed}: only {touching} contacts over the steps");
    }

    [Theory]
    [InlineData("turned, then moved onto the body")]
    [InlineData("turned, then grown onto the body")]
    [InlineData("moved a little, then stretched by a turn that is no rotation")]
    [InlineData("moved a little, then moved onto the body")]
    [InlineData("off its centre, turned round onto the body")]
    [InlineData("carried off the axis of a spinning pick-up")]
    [InlineData("bobbing along in small steps")]
    public void A_pick_up_that_reaches_a_body_touches_it_after_quiet_turns_and_moves(string how)
    {
        // The body stands in the grid cells (2 units) next to the pick-up's, which is small and
        // centred, so its own turns and small moves are not reported. Far-off statics make the
        // body look in its grid cells rather than at every static.
        using var tw = new TestWorld();
        for (int i = 0; i < 40; i++) PhysicsScene.Make("Far" + i, new Vector3(-60f - 3f * i, 0, 0)).With<BoxCollider>();
        var body = PhysicsScene.Make("Body", new Vector3(6f, 0, 0));
        body.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var reached = body.With<BoxCollider>();
        var pickUp = PhysicsScene.Make("PickUp", new Vector3(2f, 0, 0));
        var t = pickUp.Transform;
        var sphere = pickUp.With<SphereCollider>(s => { s.Radius = 0.3f; s.IsTrigger = true; });
        Collider toucher = sphere;
        if (how.StartsWith("off its centre"))
        {
            t.Position = new Vector3(3.4f, 0, 0);
            sphere.Center = new Vector3(-2f, 0, 0);
        }
        if (how.StartsWith("carried"))
        {
            t.Position = new Vector3(3.4f, 0, 0);
            toucher = PhysicsScene.Make("PickUp/gem", new Vector3(-2f, 0, 0), t).With<SphereCollider>(s => s.Radius = 0.3f);
        }
        // A first move gives the pick-up room to move in its cells.
        t.Position += new Vector3(0, 0.01f, 0);
        tw.FixedSteps(2);
        var physics = tw.World.Physics;
        Assert.False(physics.IsTouching(toucher, reached), how + ": touching before");

        var spin = Quaternion.Normalize(MathX.Euler(new Vector3(0, 30f, 0)));
        for (int step = 0; step < 20 && !physics.IsTouching(toucher, reached); step++)
        {
            switch (how)
            {
                case "turned, then moved onto the body":
                    t.LocalRotation = Quaternion.Normalize(t.LocalRotation * spin);
                    t.Position = new Vector3(5.8f, 0, 0);
                    break;
                case "turned, then grown onto the body":
                    t.LocalRotation = Quaternion.Normalize(t.LocalRotation * spin);
                    t.LocalScale = new Vector3(12f);
                    break;
                case "moved a little, then stretched by a turn that is no rotation":
                    sphere.Radius = 0.4f;
                    tw.FixedSteps(1);
                    t.Position += new Vector3(0, 0.05f, 0);
                    t.LocalRotation = MathX.Euler(new Vector3(0, 0, 90f)) * 2.5f;
                    break;
                case "moved a little, then moved onto the body":
                    t.Position += new Vector3(0, 0.05f, 0);
                    t.Position = new Vector3(5.8f, 0, 0);
                    break;
                case "bobbing along in small steps":
                    t.Position += new Vector3(0.2f, step % 2 == 0 ? 0.05f : -0.05f, 0);
                    break;
                default:
                    // Half a turn in steps of 30 degrees swings what is off the axis over to the body.
                    t.LocalRotation = Quaternion.Normalize(t.LocalRotation * spin);
                    break;
            }
            tw.FixedSteps(1);
            bool expected = physics.MayTouch(toucher, reached);
            Assert.True(expected == physics.IsTouching(toucher, reached), $"{how}, step {step}: touching {!expected}, expected {expected}");
        }
        Assert.True(physics.IsTouching(toucher, reached), how + ": not touching after");
    }

    /// <summary>Each pair of the colliders still there touches exactly when a check worked out afresh says it may; gives how many touch.</summary>
    internal static int AssertEveryPairAsWorkedOutAfresh(PhysicsWorld physics, List<Collider> all, string when)
    {
        var now = all.Where(c => !c.IsDestroyed).ToList();
        // Each object knows how many of its colliders stand in the static grid (a move of one with none is not looked into).
        foreach (var c in now)
        {
            int standing = c.Object.GetComponents<Collider>().Count(x => x.role == ColliderRole.Static);
            Assert.True(standing == c.Transform.staticColliderCount, $"{when}: {c.Object.Name} counts {c.Transform.staticColliderCount} colliders in the grid, holds {standing}");
        }
        int touching = 0;
        for (int i = 0; i < now.Count; i++)
            for (int j = i + 1; j < now.Count; j++)
            {
                bool expected = physics.MayTouch(now[i], now[j]);
                bool actual = physics.IsTouching(now[i], now[j]);
                if (expected != actual)
                    Assert.Fail($"{when}: {now[i].Object.Name} ({now[i].GetType().Name}) and {now[j].Object.Name} ({now[j].GetType().Name}) touching {actual}, expected {expected}");
                if (actual) touching++;
            }
        return touching;
    }

    static bool IsBelow(Transform t, Transform above)
    {
        for (var p = t; p != null; p = p.Parent) if (p == above) return true;
        return false;
    }
}
