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
