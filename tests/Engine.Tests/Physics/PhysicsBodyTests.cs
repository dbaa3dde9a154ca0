/*
 * Checks how a Rigidbody moves under gravity, drag, pushes and turning pushes, and what holds it
 * still. A test builds its own TestWorld, adds a body through PhysicsScene, sets a velocity or
 * queues a push, runs fixed steps and compares the result with a value worked out by hand. Pushes
 * act only when a step runs, so the order of setup, push and step matters. The log and other
 * statics are shared, which is why the class belongs to the Engine collection.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public class PhysicsBodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_falling_body_follows_the_closed_form_of_gravity_with_drag(float drag)
    {
        const float dt = 0.005f, seconds = 1f;
        using var tw = new TestWorld(configure: o => o.FixedStep = dt);
        var o = PhysicsScene.Make("Stone", new Vector3(1, 10, 2));
        var body = o.With<Rigidbody>(b => b.Drag = drag);
        // Rounded because the float quotient may land just below 200, and a plain cast would then
        // lose a step.
        tw.FixedSteps((int)MathF.Round(seconds / dt));

        const float g = 9.81f;
        float t = seconds;
        // dv/dt = -g - k v: v = -(g/k)(1 - e^(-k t)), fall = (g/k)(t - (1 - e^(-k t)) / k); k = 0 is free fall.
        float v = drag == 0 ? -g * t : -(g / drag) * (1 - MathF.Exp(-drag * t));
        // Without drag the fall after one second is 4.905, so the stone should be near height
        // 5.095.
        float fall = drag == 0 ? 0.5f * g * t * t : (g / drag) * (t - (1 - MathF.Exp(-drag * t)) / drag);
        // Stepping errs by about g * dt per second of flight.
        float tolerance = 1.5f * g * dt * t;
        // The tolerance comes to 1.5 * 9.81 * 0.005 * 1, about 0.074.
        Assert.Equal(v, body.Velocity.Y, tolerance);
        Assert.Equal(10 - fall, o.Transform.Position.Y, tolerance);
        Assert.Equal(1f, o.Transform.Position.X, 5);
        Assert.Equal(2f, o.Transform.Position.Z, 5);
    }

    [Theory]
    [InlineData(0.5f, 10)]
    [InlineData(2f, 25)]
    public void Drag_divides_the_velocity_by_one_plus_drag_times_step_each_step(float drag, int steps)
    {
        using var tw = new TestWorld();
        var body = PhysicsScene.Make("Puck", Vector3.Zero).With<Rigidbody>(b => { b.Drag = drag; b.UseGravity = false; });
        body.Velocity = new Vector3(8, 0, 0);
        tw.FixedSteps(steps);
        // With drag 0.5 and a step of 0.02 each step divides by 1.01, so ten steps bring 8 down to
        // about 7.242. Gravity is off, so drag alone changes the velocity.
        float expected = 8 * MathF.Pow(1 / (1 + drag * PhysicsScene.Step), steps);
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    /// <summary>
    /// For a push of 4 on a mass of 2 the speeds are 0.04, 0.08, 2 and 4. Only Force and Impulse
    /// divide by the mass, and only Force and Acceleration multiply by the step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 4f * PhysicsScene.Step / 2f)]
    [InlineData(ForceMode.Acceleration, 4f * PhysicsScene.Step)]
    [InlineData(ForceMode.Impulse, 4f / 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void A_push_changes_velocity_by_its_mode_once(ForceMode mode, float expectedSpeed)
    {
        using var tw = new TestWorld();
        var o = PhysicsScene.Make("Bottle", Vector3.Zero);
        var body = o.With<Rigidbody>(b => { b.Mass = 2; b.UseGravity = false; });
        body.AddForce(new Vector3(0, 0, 4), mode);
        Assert.Equal(Vector3.Zero, body.Velocity); // applied at the next fixed step

        tw.FixedSteps(1);
        PhysicsScene.Near(new Vector3(0, 0, expectedSpeed), body.Velocity, 1e-5f);
        // The body has already moved by a full step at the new speed, so velocity is updated
        // before position.
        PhysicsScene.Near(new Vector3(0, 0, expectedSpeed * PhysicsScene.Step), o.Transform.Position, 1e-5f);

        tw.FixedSteps(2); // nothing is left over for later steps
        PhysicsScene.Near(new Vector3(0, 0, expectedSpeed), body.Velocity, 1e-5f);
        // Three steps have now run in all, each at the same speed; a push applied again would show
        // here as extra distance.
        PhysicsScene.Near(new Vector3(0, 0, 3 * expectedSpeed * PhysicsScene.Step), o.Transform.Position, 1e-5f);
    }

    [Fact]
    public void A_turning_push_spins_the_body_about_the_world_axis_up_to_the_speed_limit()
    {
        using var tw = new TestWorld();
        var o = PhysicsScene.Make("Ball", Vector3.Zero);
        o.Transform.LocalRotation = MathX.Euler(0, 0, 90); // rolled: its own y no longer points up
        var body = o.With<Rigidbody>(b => { b.UseGravity = false; b.AngularDrag = 0; });
        // The axis is given in world space. Were it taken in the ball's own rolled frame, the spin
        // would not be about world y.
        body.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        tw.FixedSteps(10);

        PhysicsScene.Near(new Vector3(0, 2, 0), body.AngularVelocity, 1e-5f);
        // Ten steps at 2 radians per second make 0.4 radians, so forward becomes about (0.389, 0,
        // 0.921).
        float turned = 2 * 10 * PhysicsScene.Step; // radians about +y: +z swings towards +x
        PhysicsScene.Near(new Vector3(MathF.Sin(turned), 0, MathF.Cos(turned)), o.Transform.Forward, 1e-4f);

        // The push alone is about 1732 long, far beyond the limit. The check is on the length of
        // the whole vector, not on each axis.
        body.AddTorque(new Vector3(1000, 1000, 1000), ForceMode.VelocityChange);
        tw.FixedSteps(1);
        Assert.Equal(body.MaxAngularVelocity, body.AngularVelocity.Length(), 3);

        // Freezing must both keep the present orientation and clear the spin left by the push
        // above.
        body.FreezeRotation = true;
        var before = o.Transform.Rotation;
        tw.FixedSteps(3);
        Assert.Equal(before, o.Transform.Rotation);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("frozen")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("asleep")]
    public void Bodies_that_physics_must_not_move_stay_put(string reason)
    {
        using var tw = new TestWorld();
        var start = new Vector3(1, 5, -2);
        var o = PhysicsScene.Make("Crate", start);
        var body = o.With<Rigidbody>();
        // Without the hindrance under test this velocity and gravity would move the crate, so an
        // unchanged position means something.
        body.Velocity = new Vector3(0, 3, 0);
        switch (reason)
        {
            case "kinematic": body.IsKinematic = true; break;
            case "frozen": body.Constraints = BodyConstraints.FreezePosition; break;
            case "disabled": body.Enabled = false; break;
            case "inactive": o.SetActive(false); break;
            case "asleep": body.Sleep(); break;
        }
        // The sleeping body gets no push, so that case tests sleep on its own.
        if (reason != "asleep") body.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);

        tw.FixedSteps(10);
        Assert.Equal(start, o.Transform.Position);

        if (reason == "kinematic")
        {
            body.IsKinematic = false; // and the push given while kinematic is gone
            tw.FixedSteps(1);
            // The impulse along x was given while kinematic and must not come back, whereas the
            // upward velocity of 3 set earlier still lifts the crate in this step.
            Assert.Equal(0f, body.Velocity.X);
            Assert.True(o.Transform.Position.Y > start.Y);
        }
    }

    [Fact]
    public void Freezing_one_axis_keeps_the_others_moving()
    {
        using var tw = new TestWorld();
        var o = PhysicsScene.Make("Ball", Vector3.Zero);
        var body = o.With<Rigidbody>(b => b.Constraints = BodyConstraints.FreezePositionY);
        body.Velocity = new Vector3(1, 0, 2);
        tw.FixedSteps(5);
        // Five steps last 0.1 seconds, giving 0.1 along x and 0.2 along z. Gravity is on, yet y
        // must stay at 0.
        PhysicsScene.Near(new Vector3(5 * PhysicsScene.Step, 0, 10 * PhysicsScene.Step), o.Transform.Position, 1e-5f);
    }

    [Fact]
    public void Gravity_is_the_worlds_and_can_be_changed()
    {
        using var tw = new TestWorld();
        Assert.Equal(new Vector3(0, -9.81f, 0), tw.World.Physics.Gravity);
        tw.World.Physics.Gravity = new Vector3(2, 0, 0);
        var body = PhysicsScene.Make("Drop", Vector3.Zero).With<Rigidbody>();
        tw.FixedSteps(5);
        // Gravity of 2 over five steps of 0.02 gives a speed of 0.2, written here as 10 steps'
        // worth.
        PhysicsScene.Near(new Vector3(10 * PhysicsScene.Step, 0, 0), body.Velocity, 1e-5f);
    }

    [Fact]
    public void A_body_under_a_moved_parent_moves_in_world_space()
    {
        using var tw = new TestWorld();
        var street = PhysicsScene.Make("Street", new Vector3(100, 0, 0));
        street.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        street.Transform.LocalScale = new Vector3(2, 2, 2);
        var o = PhysicsScene.Make("Bottle", Vector3.Zero, street.Transform);
        var body = o.With<Rigidbody>(b => b.UseGravity = false);
        body.Velocity = new Vector3(0, 0, 1);
        tw.FixedSteps(10);
        // The bottle moves 0.2 along world z. Had the velocity been taken in the parent's space,
        // the turn and the doubled scale would have carried it 0.4 along x instead.
        PhysicsScene.Near(new Vector3(100, 0, 10 * PhysicsScene.Step), o.Transform.Position, 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_mass_that_is_not_positive_is_refused_with_a_warning(float mass)
    {
        using var tw = new TestWorld();
        var body = PhysicsScene.Make("Crate", Vector3.Zero).With<Rigidbody>(b => b.Mass = 4);
        // NaN is among the cases because it compares false with everything, so a test for mass <=
        // 0 alone would let it through.
        body.Mass = mass;
        Assert.Equal(4f, body.Mass);
        // TestWorld clears the log when it is made, so the warning comes from this test.
        Assert.True(Log.Contains("refused, keeps 4"));
    }
}
