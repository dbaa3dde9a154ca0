/*
 * Moves objects between fixed steps of a TestWorld and checks which contact events reach which
 * objects, in what order and with what data. ContactRecorder behaviours collect the events as
 * text, such as "enter Coin" or "hit Ball", and the tests compare whole lists, so a missing or
 * repeated event fails as surely as a wrong one. Contacts are worked out in tw.FixedSteps, so a
 * change to a transform, collider or layer shows only after a step. The world must exist before
 * objects are made. Three tests also count the bytes allocated while contacts begin and end, after
 * a warm-up.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other. That matters
/// because PhysicsScene.Make and Log are reached without naming a world, so tests running side by
/// side could mix their objects and messages.
/// </summary>
[Collection("Engine")]
public class PhysicsContactTests
{
    /// <summary>A hero whose body (kinematic, no gravity) carries a trigger on a child bone, and a coin trigger.</summary>
    sealed class Runner
    {
        /// <summary>
        /// Bone is a child of Hero and has no Rigidbody of its own, so its contacts belong to the
        /// hero's Body.
        /// </summary>
        public readonly SceneObject Hero, Bone, Coin;
        public readonly Rigidbody Body;
        public readonly ContactRecorder AtHero, AtBone, AtCoin;
        public readonly Collider BoneCollider, CoinCollider;

        /// <summary>
        /// Needs a living TestWorld. The bone starts at (0, 1, 0) and the coin at (5, 1, 0), so
        /// they begin apart, and moving the hero to x = 5 puts the bone's centre exactly on the
        /// coin's.
        /// </summary>
        public Runner()
        {
            Hero = PhysicsScene.Make("Hero", Vector3.Zero);
            Body = Hero.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            AtHero = Hero.With<ContactRecorder>();
            Bone = PhysicsScene.Make("Bone", new Vector3(0, 1, 0), Hero.Transform);
            BoneCollider = Bone.With<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; });
            AtBone = Bone.With<ContactRecorder>();
            Coin = PhysicsScene.Make("Coin", new Vector3(5, 1, 0));
            CoinCollider = Coin.With<BoxCollider>(b => b.IsTrigger = true);
            AtCoin = Coin.With<ContactRecorder>();
        }
    }

    /// <summary>
    /// Each row names a way to end the contact and the events the coin should hold afterwards,
    /// joined by commas. The hero's side hears the exit in all four, but a coin that was destroyed
    /// or deactivated hears no exit itself.
    /// </summary>
    [Theory]
    [InlineData("apart", "enter Bone,exit Bone")]
    [InlineData("destroy coin", "enter Bone")]             // the coin's own handlers go with it
    [InlineData("disable collider", "enter Bone,exit Bone")]
    [InlineData("deactivate coin", "enter Bone")]
    public void Trigger_enter_comes_once_per_contact_and_exit_when_it_ends(string ending, string coinEvents)
    {
        using var tw = new TestWorld();
        var r = new Runner();
        tw.FixedSteps(3);
        Assert.Empty(r.AtHero.Events);

        // Only the parent moves; the bone is carried along to (5, 1, 0), onto the coin.
        r.Hero.Transform.Position = new Vector3(5, 0, 0);
        // The overlap lasts five steps, so an enter sent again on a later step would show up as an
        // extra event.
        tw.FixedSteps(5);
        // The hero has no collider, yet it hears of the contact because its body owns the bone's
        // collider.
        Assert.Equal(new[] { "enter Coin" }, r.AtHero.Events);
        Assert.Equal(new[] { "enter Coin" }, r.AtBone.Events);
        // The coin is told of the object holding the collider, Bone, and not of the one holding
        // the body, Hero.
        Assert.Equal(new[] { "enter Bone" }, r.AtCoin.Events);
        Assert.True(tw.World.Physics.IsTouching(r.BoneCollider, r.CoinCollider));

        switch (ending)
        {
            case "apart": r.Hero.Transform.Position = Vector3.Zero; break;
            case "destroy coin": r.Coin.Destroy(); break;
            case "disable collider": r.CoinCollider.Enabled = false; break;
            case "deactivate coin": r.Coin.SetActive(false); break;
        }
        // More steps than the exit needs, so that an exit sent twice would be caught.
        tw.FixedSteps(4);

        Assert.Equal(new[] { "enter Coin", "exit Coin" }, r.AtHero.Events);
        Assert.Equal(new[] { "enter Coin", "exit Coin" }, r.AtBone.Events);
        Assert.Equal(coinEvents.Split(','), r.AtCoin.Events);
        // Holds for a destroyed or disabled collider too: the query answers false once the contact
        // has ended.
        Assert.False(tw.World.Physics.IsTouching(r.BoneCollider, r.CoinCollider));
    }

    [Fact]
    public void Exit_reaches_the_body_when_the_touching_bone_is_destroyed_and_a_new_contact_enters_again()
    {
        using var tw = new TestWorld();
        var r = new Runner();
        r.Hero.Transform.Position = new Vector3(5, 0, 0);
        tw.FixedSteps(2);
        // The body outlives its collider here, so the exit has to reach the hero although the
        // collider that touched is gone.
        r.Bone.Destroy();
        tw.FixedSteps(2);
        Assert.Equal(new[] { "enter Coin", "exit Coin" }, r.AtHero.Events);
        // The exit still carries the name of the destroyed bone.
        Assert.Equal(new[] { "enter Bone", "exit Bone" }, r.AtCoin.Events);

        // The position is relative to the parent: (0, 1, 0) under a hero at x = 5 lands on the
        // coin. This is a new collider on the same body, so it must begin a new contact.
        var hand = PhysicsScene.Make("Hand", new Vector3(0, 1, 0), r.Hero.Transform);
        hand.With<BoxCollider>(b => b.IsTrigger = true);
        tw.FixedSteps(2);
        Assert.Equal(new[] { "enter Coin", "exit Coin", "enter Coin" }, r.AtHero.Events);
        Assert.Equal("enter Hand", r.AtCoin.Events[^1]);
    }

    /// <summary>
    /// In "no body" neither collider has a Rigidbody, in "same body" B hangs below A and shares its
    /// body, and in "ignored layers" only the layer rule keeps the pair apart.
    /// </summary>
    [Theory]
    [InlineData("no body")]
    [InlineData("same body")]
    [InlineData("ignored layers")]
    public void Pairs_without_a_body_of_their_own_or_on_ignored_layers_make_no_contact(string setup)
    {
        using var tw = new TestWorld();
        var a = PhysicsScene.Make("A", Vector3.Zero);
        a.With<BoxCollider>(b => b.IsTrigger = true);
        var atA = a.With<ContactRecorder>();
        var bParent = setup == "same body" ? a.Transform : null;
        // The boxes overlap at 0.2 apart. The ignored layers case proves it, since the contact
        // begins there without any move once the layers are restored.
        var b = PhysicsScene.Make("B", new Vector3(0.2f, 0, 0), bParent);
        b.With<BoxCollider>();
        var atB = b.With<ContactRecorder>();
        if (setup != "no body") a.With<Rigidbody>(rb => rb.IsKinematic = true);
        if (setup == "ignored layers")
        {
            a.Layer = 8; b.Layer = 9;
            // Set as (9, 8) but asked as (8, 9): the order of the two layers must not matter.
            tw.World.Physics.IgnoreLayerCollision(9, 8);
            Assert.True(tw.World.Physics.GetIgnoreLayerCollision(8, 9));
        }
        tw.FixedSteps(3);
        Assert.Empty(atA.Events);
        Assert.Empty(atB.Events);

        if (setup == "ignored layers")
        {
            // Passing false restores the pair. Nothing has moved since, so the overlap already
            // there must be found in the next step.
            tw.World.Physics.IgnoreLayerCollision(8, 9, false);
            tw.FixedSteps(1);
            Assert.Equal(new[] { "enter B" }, atA.Events);
        }
    }

    [Fact]
    public void A_pair_of_layers_stays_ignored_when_another_pair_is_restored()
    {
        using var tw = new TestWorld();
        var physics = tw.World.Physics;
        var a = PhysicsScene.Make("A", Vector3.Zero);
        a.With<BoxCollider>(b => b.IsTrigger = true);
        a.With<Rigidbody>(rb => rb.IsKinematic = true);
        var atA = a.With<ContactRecorder>();
        var b = PhysicsScene.Make("B", new Vector3(0.2f, 0, 0));
        b.With<BoxCollider>();
        a.Layer = 8; b.Layer = 9;
        physics.IgnoreLayerCollision(8, 9);
        // Ignoring and restoring an unrelated pair must leave the setting for 8 and 9 as it was.
        physics.IgnoreLayerCollision(3, 4);
        physics.IgnoreLayerCollision(3, 4, false);
        tw.FixedSteps(2);
        Assert.Empty(atA.Events);
        // Restored in the opposite order to the one it was ignored in, which must lift the same
        // rule.
        physics.IgnoreLayerCollision(9, 8, false);
        tw.FixedSteps(1);
        Assert.Equal(new[] { "enter B" }, atA.Events);
    }

    [Fact]
    public void Collision_enter_comes_once_with_the_other_side_and_the_speed_of_approach()
    {
        using var tw = new TestWorld();
        var ground = PhysicsScene.Make("Ground", Vector3.Zero);
        // The top of the ground is at y = 0.5 and the bottom of the ball starts at 1.5, which
        // leaves a fall of 1 before they touch.
        ground.With<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        var atGround = ground.With<ContactRecorder>();
        var ball = PhysicsScene.Make("Ball", new Vector3(0, 2, 0));
        // Neither collider is a trigger, so the recorders note "hit" and keep a Collision rather
        // than an "enter".
        var ballCollider = ball.With<SphereCollider>(s => s.Radius = 0.5f);
        var body = ball.With<Rigidbody>();
        var atBall = ball.With<ContactRecorder>();

        tw.FixedSteps(100); // bodies pass through: the ball falls through the ground and on

        Assert.True(ball.Transform.Position.Y < -5);
        // The ball sank through the ground over many steps, and still only the first touch is
        // reported.
        Assert.Equal(new[] { "hit Ball" }, atGround.Events);
        Assert.Equal(new[] { "hit Ground" }, atBall.Events);

        var seenByGround = atGround.Collisions[0];
        Assert.Same(ballCollider, seenByGround.Collider);
        Assert.Same(body, seenByGround.Rigidbody);
        Assert.Same(ball, seenByGround.Object);
        // The ground has no Rigidbody, so the ball is given null for the other side's body.
        Assert.Null(atBall.Collisions[0].Rigidbody);
        // It fell about 1 before touching: v = sqrt(2 g h), give or take a step.
        Assert.InRange(seenByGround.RelativeVelocity.Y, -4.8f, -4.1f);
        // Each side gets the other's velocity relative to itself: the ground sees the ball coming
        // down at about -4.4, and the ball sees the ground coming up at the same speed.
        PhysicsScene.Near(-seenByGround.RelativeVelocity, atBall.Collisions[0].RelativeVelocity);
        Assert.Equal(0f, seenByGround.ContactPoint.X, 4);
        Assert.Equal(0f, seenByGround.ContactPoint.Z, 4);
        // The point lies between the ground's centre at 0 and its top at 0.5, since the ball has
        // already sunk in a little when the touch is found.
        Assert.InRange(seenByGround.ContactPoint.Y, 0f, 0.5f);
    }

    [Fact]
    public void Contacts_that_begin_in_one_step_arrive_in_the_order_the_colliders_were_added()
    {
        using var tw = new TestWorld();
        var hero = PhysicsScene.Make("Hero", new Vector3(-20, 0, 0));
        // Six wide, so at the origin it spans x from -3 to 3 and covers the centres of all three
        // spheres.
        hero.With<BoxCollider>(b => { b.Size = new Vector3(6, 1, 1); b.IsTrigger = true; });
        hero.With<Rigidbody>(b => b.IsKinematic = true);
        var atHero = hero.With<ContactRecorder>();
        // Added right to left, so the sweep along x meets them in the opposite order.
        foreach (var (name, x) in new[] { ("C1", 2f), ("C2", 0f), ("C3", -2f) })
            PhysicsScene.Make(name, new Vector3(x, 0, 0)).With<SphereCollider>(s => s.IsTrigger = true);

        // One step while still apart makes all three contacts begin together in the next one.
        tw.FixedSteps(1);
        hero.Transform.Position = Vector3.Zero;
        tw.FixedSteps(1);
        Assert.Equal(new[] { "enter C1", "enter C2", "enter C3" }, atHero.Events);
    }

    [Fact]
    public void A_failing_contact_handler_is_logged_and_the_others_still_hear_of_the_contact()
    {
        // With ThrowHandlerErrors off, an exception in a handler is counted and logged, and the
        // step goes on.
        using var tw = new TestWorld(configure: o => o.ThrowHandlerErrors = false);
        var r = new Runner();
        r.Coin.With<ThrowingContactHandler>();
        // Added after the throwing handler and on the same object, so it hears of the contact only
        // if the failure does not cut off the listeners behind it.
        var late = r.Coin.With<ContactRecorder>();
        r.Hero.Transform.Position = new Vector3(5, 0, 0);
        tw.FixedSteps(2);

        // Exactly one: the contact lasts a second step, but the enter handler is not called again.
        Assert.Equal(1, tw.World.HandlerErrors);
        Assert.True(Log.Contains("contact handler failed"));
        Assert.Equal(new[] { "enter Bone" }, late.Events);
        Assert.Equal(new[] { "enter Coin" }, r.AtHero.Events);
    }

    /// <summary>
    /// Puts a behaviour on both sides that handles triggers but not collisions, so the test covers
    /// objects with behaviours and no collision listener.
    /// </summary>
    sealed class Quiet : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) { }
    }

    [Fact]
    public void A_collision_nobody_handles_costs_no_bytes_and_the_listeners_of_one_side_share_its_collision()
    {
        using var tw = new TestWorld();
        var wall = PhysicsScene.Make("Wall", Vector3.Zero);
        wall.With<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        wall.With<Quiet>();
        var runner = PhysicsScene.Make("Runner", new Vector3(10, 0, 0));
        runner.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        runner.With<Quiet>();
        // At x = 0.5 the arm's sphere spans x from 0 to 1, inside the wall's -1 to 1; at x = 10 it
        // is well clear.
        var arm = PhysicsScene.Make("Arm", new Vector3(0, 0.5f, 0), runner.Transform);
        arm.With<SphereCollider>(s => s.Radius = 0.5f);

        // In and out of the wall every other step: a collision begins every second step.
        void Shuttle(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                runner.Transform.Position = new Vector3(i % 2 == 0 ? 0.5f : 10f, 0, 0);
                tw.FixedSteps(1);
            }
        }
        // Warms up first, so that compiling the code and growing its storage are not counted
        // below. An even number of steps leaves the runner outside, so the next Shuttle begins
        // with a fresh hit.
        Shuttle(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred collisions begin and end in here, and with nobody listening none may allocate.
        Shuttle(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Listeners: two on the wall, one on the body's object (the arm's collider belongs to it).
        var first = wall.With<ContactRecorder>();
        var second = wall.With<ContactRecorder>();
        var atRunner = runner.With<ContactRecorder>();
        // The runner goes in on steps 0, 2 and 4, which gives three hits.
        Shuttle(6);
        Assert.Equal(new[] { "hit Arm", "hit Arm", "hit Arm" }, first.Events);
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(new[] { "hit Wall", "hit Wall", "hit Wall" }, atRunner.Events);
        for (int i = 0; i < 3; i++)
        {
            // Listeners on one side share one Collision, while the two sides get different ones,
            // as each describes the opposite side.
            Assert.Same(first.Collisions[i], second.Collisions[i]);
            Assert.NotSame(first.Collisions[i], atRunner.Collisions[i]);
            Assert.Same(runner.GetComponent<Rigidbody>(), first.Collisions[i].Rigidbody);
            Assert.Null(atRunner.Collisions[i].Rigidbody);
            Assert.Same(wall.GetComponent<BoxCollider>(), atRunner.Collisions[i].Collider);
            PhysicsScene.Near(-first.Collisions[i].RelativeVelocity, atRunner.Collisions[i].RelativeVelocity);
        }
        // Kept collisions are each their own: a later one does not overwrite an earlier.
        Assert.NotSame(first.Collisions[0], first.Collisions[1]);
        // Without this, the check that the two velocities are opposite would also pass on two
        // zeros.
        Assert.NotEqual(first.Collisions[0].RelativeVelocity, Vector3.Zero);
    }
    /// <summary>Reads each Collision during its call only, as a game that lets the world reuse them does.</summary>
    sealed class Reader : Behaviour
    {
        public int Hits;
        public Collider? Other;
        public Rigidbody? OtherBody;
        public Vector3 Velocity;
        /// <summary>
        /// Kept only to compare identity after the run; its contents may since have been filled in
        /// for another call.
        /// </summary>
        public Collision? Given;

        /// <summary>
        /// Copies the values out during the call, because with ReuseCollisions on the same object
        /// is handed to the other side as well.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Hits++;
            Other = collision.Collider;
            OtherBody = collision.Rigidbody;
            Velocity = collision.RelativeVelocity;
            Given = collision;
        }
    }

    [Fact]
    public void Reused_collisions_tell_each_side_its_own_other_and_cost_no_bytes()
    {
        using var tw = new TestWorld();
        tw.World.Physics.ReuseCollisions = true;
        var wall = PhysicsScene.Make("Wall", Vector3.Zero);
        var wallBox = wall.With<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        var atWall = wall.With<Reader>();
        var runner = PhysicsScene.Make("Runner", new Vector3(10, 0, 0));
        var body = runner.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var atRunner = runner.With<Reader>();
        var runnerBox = runner.With<SphereCollider>(s => s.Radius = 0.5f);

        void Shuttle(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                runner.Transform.Position = new Vector3(i % 2 == 0 ? 0.5f : 10f, 0, 0);
                tw.FixedSteps(1);
            }
        }
        Shuttle(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Shuttle(200);
        // Stricter than the test without listeners: here both sides handle every hit, and the
        // steps must still allocate nothing.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // 20 and 200 steps with a hit on every second one make 10 + 100 = 110.
        Assert.Equal(110, atWall.Hits);
        Assert.Equal(110, atRunner.Hits);
        // Each side was told of the other, though one kept Collision served both.
        Assert.Same(runnerBox, atWall.Other);
        Assert.Same(body, atWall.OtherBody);
        Assert.Same(wallBox, atRunner.Other);
        Assert.Null(atRunner.OtherBody);
        Assert.Equal(-atWall.Velocity, atRunner.Velocity);
        Assert.NotEqual(Vector3.Zero, atWall.Velocity);
        Assert.Same(atWall.Given, atRunner.Given);
    }

    // Bodies coming near colliders for the first time, each making its list of what is near, their
    // contacts beginning together: no bytes in those steps (the lists come with their storage).
    [Fact]
    public void Bodies_coming_near_colliders_for_the_first_time_allocate_nothing()
    {
        // Builds 40 coins at x = 0 to 39, a sweeper far to the right and 12 runners far to the
        // left, 5 apart so that they touch nothing at the start.
        void Scene(TestWorld tw, out SceneObject sweeper, out List<SceneObject> runners)
        {
            for (int i = 0; i < 40; i++)
                PhysicsScene.Make("Coin" + i, new Vector3(i, 0, 0)).With<SphereCollider>(s => { s.Radius = 0.3f; s.IsTrigger = true; });
            // One long body meets every coin at once (too long a box for a list of its own).
            sweeper = PhysicsScene.Make("Sweeper", new Vector3(1000, 0, 0));
            sweeper.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            // Centred at 19.5 it spans x from -1 to 40, enough to cover all the coins at once.
            sweeper.With<BoxCollider>(b => b.Size = new Vector3(41, 1, 1));
            runners = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                var r = PhysicsScene.Make("Runner" + i, new Vector3(-1000 - 5 * i, 0, 0));
                r.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
                r.With<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.4f, 0.4f));
                runners.Add(r);
            }
        }
        // Warms up only the storage for contacts with the sweeper, then measures the runners'
        // first approach. The runners must not come near a coin earlier, or their lists would
        // already have been made.
        void Play(TestWorld tw, SceneObject sweeper, List<SceneObject> runners, bool measure)
        {
            // The sweeper's forty contacts begin and end: the contacts' storage is there after.
            sweeper.Transform.Position = new Vector3(19.5f, 0, 0);
            tw.FixedSteps(2);
            sweeper.Transform.Position = new Vector3(1000, 0, 0);
            tw.FixedSteps(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Runner i lands on coin 3i, the last one on coin 33, so twelve contacts begin in the
            // same step.
            for (int i = 0; i < runners.Count; i++) runners[i].Transform.Position = new Vector3(3 * i, 0, 0);
            tw.FixedSteps(3);
            // Read before the assertion below, whose LINQ calls and lambdas allocate memory
            // themselves.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Shows that each runner really touches its own coin, so zero bytes cannot come from
            // steps in which nothing happened.
            Assert.Equal(12, runners.Count(r => tw.World.Physics.IsTouching(r.GetComponent<BoxCollider>()!, tw.World.Physics.Colliders.First(c => c.Object.Name == "Coin" + 3 * runners.IndexOf(r)))));
            if (measure) Assert.Equal(0, bytes);
        }
        // A first world warms the code up; the second one's bodies come near for the first time.
        using (var warm = new TestWorld())
        {
            // This world is disposed before the second one is made, and its bytes are not judged
            // since the code runs here for the first time.
            Scene(warm, out var sweeper, out var runners);
            Play(warm, sweeper, runners, measure: false);
        }
        using var tw = new TestWorld();
        Scene(tw, out var s, out var rs);
        Play(tw, s, rs, measure: true);
    }
}
