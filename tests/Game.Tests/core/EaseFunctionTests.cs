/*
 * Checks tween curves and the animator that plays them. The first class treats the curves as plain
 * functions of time, start, end and duration, and compares their values with numbers worked out by
 * hand. The second drives an animator against a test world: reset the animator, step the world's
 * clock, then call the animator again. An animator reads the clock only when it is called and
 * answers with the time its previous call stored, so the tests often call twice before they
 * compare a value.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

public sealed class EaseFunctionTests
{
    /// <summary>
    /// Taken from the enum itself, so a curve added there is tested for its two ends without a new
    /// row here.
    /// </summary>
    public static IEnumerable<object[]> AllCurves =>
        Enum.GetValues<EASE_ANIMATION_TYPES>().Select(t => new object[] { t });

    /// <summary>
    /// Columns are method name, time, start, end, duration and expected value. The third number is
    /// the end, not the change: linear from 10 to 20 at half time gives 15. Bounce out at 0.2 is
    /// still on its first parabola, 7.5625 * 0.2 * 0.2 = 0.3025.
    /// </summary>
    [Theory]
    [InlineData("Linear_ease", 0.5f, 10f, 20f, 1f, 15f)]
    [InlineData("Quad_easeIn", 0.5f, 0f, 1f, 1f, 0.25f)]
    [InlineData("Quad_easeOut", 0.5f, 0f, 1f, 1f, 0.75f)]
    [InlineData("Cubic_easeOut", 0.5f, 0f, 1f, 1f, 0.875f)]
    [InlineData("Cubic_easeIn", 0.5f, 0f, 1f, 1f, 0.125f)]
    [InlineData("Quart_easeIn", 0.5f, 0f, 16f, 1f, 1f)]
    [InlineData("Quint_easeOut", 0.5f, 0f, 32f, 1f, 31f)]
    [InlineData("Bounce_easeOut", 1f, 0f, 1f, 1f, 1f)]
    [InlineData("Bounce_easeOut", 0.2f, 0f, 1f, 1f, 0.3025f)]
    [InlineData("Expo_easeIn", 0f, 5f, 9f, 2f, 5f)]
    [InlineData("Expo_easeOut", 2f, 5f, 9f, 2f, 9f)]
    [InlineData("Elastic_easeOut", 2f, 3f, 7f, 2f, 7f)]
    [InlineData("Elastic_easeIn", 0f, 3f, 7f, 2f, 3f)]
    [InlineData("Sine_easeOut", 1f, 0f, 2f, 2f, 1.4142135f)]
    [InlineData("Circle_easeIn", 0.6f, 0f, 1f, 1f, 0.2f)]
    public void Samples(string name, float t, float s, float e, float d, float expected)
    {
        // The curve is found by its name as text, so renaming a method compiles but fails here at
        // run time, and an overload with the same name would make the lookup ambiguous.
        var f = typeof(PMH_EaseFunction).GetMethod(name)!;
        float value = (float)f.Invoke(null, new object[] { t, s, e, d })!;
        Assert.Equal(expected, value, 5);
    }

    [Fact]
    public void Expo_ease_in_returns_the_start_exactly_at_zero()
    {
        // The usual exponential 2^(10(t/d - 1)) still leaves 1/1024 of the range at time 0, about
        // 0.004 here, so the exact start needs a case of its own. The next assertion keeps that
        // case from reaching beyond 0.
        Assert.Equal(5f, PMH_EaseFunction.Expo_easeIn(0f, 5f, 9f, 2f));
        Assert.NotEqual(5f, PMH_EaseFunction.Expo_easeIn(1e-6f, 5f, 9f, 2f));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_runs_from_start_to_end(EASE_ANIMATION_TYPES type)
    {
        // A negative start and a duration other than 1 expose a curve that takes the end for the
        // change or forgets to divide by the duration.
        Assert.Equal(-3f, PMH_EaseFunction.Evaluate(type, 0f, -3f, 5f, 2f), 4);
        Assert.Equal(5f, PMH_EaseFunction.Evaluate(type, 2f, -3f, 5f, 2f), 4);
    }

    [Theory]
    [InlineData(EASE_ANIMATION_TYPES.Linear)]
    [InlineData(EASE_ANIMATION_TYPES.Quad_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Cubic_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Quart_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Quint_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Sine_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Expo_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Circle_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Back_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Bounce_easeInOut)]
    [InlineData(EASE_ANIMATION_TYPES.Elastic_easeInOut)]
    public void In_out_curves_pass_the_middle_at_half_time(EASE_ANIMATION_TYPES type)
    {
        // Half of duration 3 is 1.5, and the middle of -3 and 5 is 1.
        Assert.Equal(1f, PMH_EaseFunction.Evaluate(type, 1.5f, -3f, 5f, 3f), 4);
    }

    [Theory]
    [InlineData(EASE_ANIMATION_TYPES.Quad_easeIn, EASE_ANIMATION_TYPES.Quad_easeOut)]
    [InlineData(EASE_ANIMATION_TYPES.Cubic_easeIn, EASE_ANIMATION_TYPES.Cubic_easeOut)]
    [InlineData(EASE_ANIMATION_TYPES.Quart_easeIn, EASE_ANIMATION_TYPES.Quart_easeOut)]
    [InlineData(EASE_ANIMATION_TYPES.Quint_easeIn, EASE_ANIMATION_TYPES.Quint_easeOut)]
    [InlineData(EASE_ANIMATION_TYPES.Sine_easeIn, EASE_ANIMATION_TYPES.Sine_easeOut)]
    [InlineData(EASE_ANIMATION_TYPES.Expo_easeIn, EASE_ANIMATION_TYPES.Expo_easeOut)]
    [InlineData(EASE_ANIMATION_TYPES.Circle_easeIn, EASE_ANIMATION_TYPES.Circle_easeOut)]
    [InlineData(EASE_ANIMATION_TYPES.Back_easeIn, EASE_ANIMATION_TYPES.Back_easeOut)]
    [InlineData(EASE_ANIMATION_TYPES.Bounce_easeIn, EASE_ANIMATION_TYPES.Bounce_easeOut)]
    public void Ease_out_mirrors_ease_in(EASE_ANIMATION_TYPES easeIn, EASE_ANIMATION_TYPES easeOut)
    {
        // The mirror rule is out(t) = start + end - in(duration - t), here with 1 + 6 = 7. For the
        // quadratic pair at 0.3, ease in at 1.7 gives 4.6125 and ease out gives 2.3875, which add
        // up to 7.
        foreach (float t in new[] { 0.3f, 0.9f, 1.7f })
        {
            float inValue = PMH_EaseFunction.Evaluate(easeIn, 2f - t, 1f, 6f, 2f);
            float outValue = PMH_EaseFunction.Evaluate(easeOut, t, 1f, 6f, 2f);
            Assert.Equal(7f - inValue, outValue, 4);
        }
    }

    [Fact]
    public void Back_dips_below_the_start_and_overshoots_the_end()
    {
        // Clamping the result to the range from start to end would break both of these.
        Assert.True(PMH_EaseFunction.Back_easeIn(0.2f, 0f, 1f, 1f) < 0f);
        Assert.True(PMH_EaseFunction.Back_easeOut(0.8f, 0f, 1f, 1f) > 1f);
    }

    [Fact]
    public void Curves_extrapolate_outside_the_duration()
    {
        // The curves don't clamp time: at twice the duration the quadratic gives 2 * 2 = 4 and the
        // line gives 10 + 2 * 10 = 30. A caller that wants to stop at the end has to do so itself,
        // as the animator does.
        Assert.Equal(4f, PMH_EaseFunction.Quad_easeIn(2f, 0f, 1f, 1f), 5);
        Assert.Equal(30f, PMH_EaseFunction.Linear_ease(2f, 10f, 20f, 1f), 5);
    }

    [Fact]
    public void Damped_bounce_and_elastic_with_amplitude()
    {
        Assert.Equal(0f, PMH_EaseFunction.customeBounce(0f, 3f, 2f, 1f), 5);
        // The numbers fit a sine with 2 swings per unit of time: 0.125 is a quarter swing, where
        // the sine is 1, which leaves the amplitude 3 divided by the damping e^0.125.
        Assert.Equal(3f / MathF.Exp(0.125f), PMH_EaseFunction.customeBounce(0.125f, 3f, 2f, 1f), 5);
        // Here the third argument is the change and not the end, unlike in the curves above: 4 +
        // 10 = 14.
        Assert.Equal(4f, PMH_EaseFunction.easeOutElastic(0f, 4f, 10f, 1f, 2f, 0.3f));
        Assert.Equal(14f, PMH_EaseFunction.easeOutElastic(1f, 4f, 10f, 1f, 2f, 0.3f));
        // With change and amplitude both 0, a phase computed from their quotient would be 0/0, and
        // NaN would spread into the result.
        Assert.True(float.IsFinite(PMH_EaseFunction.easeOutElastic(0.5f, 0f, 0f, 1f, 0f, 0.3f)));
    }

    [Fact]
    public void Bezier_points()
    {
        var a = new Vector2(0, 0); var c = new Vector2(5, 10); var b = new Vector2(10, 0);
        // At 0.5 the weights are 1/4, 1/2 and 1/4, giving (5, 5). At 2 they are 1, -4 and 4,
        // giving (20, -40), so the static function runs on past the end point while the animator's
        // 2D version below stops there.
        Assert.Equal(new Vector2(5, 5), PMH_EaseFunction.getBezierCurve(a, c, b, 0.5f));
        Assert.Equal(new Vector2(20, -40), PMH_EaseFunction.getBezierCurve(a, c, b, 2f));
        var anim = new PMH_Animator();
        Assert.Equal(b, anim.Bezier_2D(a, c, b, 3f));

        var s3 = Vector3.Zero; var c3 = new Vector3(5, 0, 0); var e3 = new Vector3(10, 0, 0);
        // The last argument is the largest time allowed. The control point lies midway, so X is
        // simply 10 times the time: 1.5 gives 15, and 3 is held at 1.75.
        Assert.Equal(15f, anim.Bezier_3D(s3, c3, e3, 1.5f, 1.75f).X, 4);   // beyond the end point
        Assert.Equal(anim.Bezier_3D(s3, c3, e3, 1.75f, 1.75f), anim.Bezier_3D(s3, c3, e3, 3f, 1.75f));
        Assert.Equal(PMH_EaseFunction.getBezierCurve_3D(s3, c3, e3, 0.4f, 1f), anim.Bezier_3D(s3, c3, e3, 0.4f, 1f));
    }

    [Fact]
    public void Display_record_starts_its_animation_at_zero_of_one()
    {
        var p = new PMH_DisplayProperties(901, new Rect(1, 2, 3, 4), null, 12.5f, 10f);
        Assert.Equal((901, new Rect(1, 2, 3, 4), 12.5f, 10f, 0f, 1f), (p.ID, p.drawPos, p.fStrtTime, p.fTotTime, p.fAnimStrtTime, p.fAnimTotTime));
    }
}

/// <summary>
/// The animator is built without a world yet follows this one's clock, so it reaches the current
/// world through shared state. The collection keeps these tests from running in parallel with
/// others that use it.
/// </summary>
[Collection("Game")]
public sealed class AnimatorTests : IDisposable
{
    readonly KitTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Ease_functions_lag_one_call_and_never_evaluate_past_the_end()
    {
        var anim = new PMH_Animator();
        anim.resetAllValues();
        var values = new List<float>();
        var finished = new List<bool>();
        // The calls fall at times 0, 0.5, 1.2 and 1.3, and each uses the time stored by the one
        // before. The third therefore returns the value for 0.5, and only the fourth sees 1.2,
        // past the duration, and returns the end.
        foreach (float dt in new[] { 0f, 0.5f, 0.7f, 0.1f })
        {
            if (dt > 0) world.World.Step(dt);
            values.Add(anim.easeFunctions(10f, 20f, 1f, EASE_ANIMATION_TYPES.Quad_easeIn));
            finished.Add(anim.isAnimFinished());
        }
        Assert.Equal(new[] { 10f, 10f, PMH_EaseFunction.Quad_easeIn(0.5f, 10f, 20f, 1f), 20f }, values);
        Assert.Equal(new[] { false, false, false, true }, finished);
        // The finishing call stores no new time, so this stays at 1.2 and not 1.3.
        Assert.Equal(1.2f, anim.fAnimCurTime, 4);
    }

    [Fact]
    public void Reverse_runs_from_end_to_start_and_a_restart_clears_it()
    {
        var anim = new PMH_Animator();
        world.World.Step(3f);
        anim.resetAllValues();
        Assert.Equal(3f, anim.fAnimStartTime, 4);
        // Has to follow the reset, which clears the reverse flag.
        anim.setIsReverse(true);
        Assert.True(anim.getIsReverse());
        Assert.Equal(20f, anim.easeFunctions(10f, 20f, 1f, EASE_ANIMATION_TYPES.Linear));
        world.World.Step(0.25f);
        // This call only stores the 0.25; the next one returns its value, 20 - 0.25 * 10 = 17.5.
        anim.easeFunctions(10f, 20f, 1f, EASE_ANIMATION_TYPES.Linear);
        Assert.Equal(17.5f, anim.easeFunctions(10f, 20f, 1f, EASE_ANIMATION_TYPES.Linear), 4);
        world.World.Step(2f);
        anim.easeFunctions(10f, 20f, 1f, EASE_ANIMATION_TYPES.Linear);
        Assert.Equal(10f, anim.easeFunctions(10f, 20f, 1f, EASE_ANIMATION_TYPES.Linear));
        Assert.True(anim.isAnimFinished());

        anim.resetAllValues();
        Assert.False(anim.getIsReverse());
        Assert.False(anim.isAnimFinished());
        Assert.Equal(0f, anim.fAnimCurTime);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Unknown_ease_types_are_linear(int type)
    {
        // The third call returns the value for 0.5 of 2, a quarter of 8, which is 2. A quadratic
        // ease in would give 0.5.
        var anim = new PMH_Animator();
        anim.resetAllValues();
        anim.easeFunctions(0f, 8f, 2f, (EASE_ANIMATION_TYPES)type);
        world.World.Step(0.5f);
        anim.easeFunctions(0f, 8f, 2f, (EASE_ANIMATION_TYPES)type);
        Assert.Equal(2f, anim.easeFunctions(0f, 8f, 2f, (EASE_ANIMATION_TYPES)type), 4);
    }

    [Fact]
    public void Tweens_stand_still_while_time_is_frozen()
    {
        var anim = new PMH_Animator();
        anim.resetAllValues();
        world.World.Clock.TimeScale = 0f;
        world.World.Step(5f);
        // The result is dropped on purpose: a single call would return the start even if the clock
        // had moved, so only the second proves that it stood still.
        anim.easeFunctions(0f, 1f, 1f, EASE_ANIMATION_TYPES.Linear);
        Assert.Equal(0f, anim.easeFunctions(0f, 1f, 1f, EASE_ANIMATION_TYPES.Linear));
        Assert.False(anim.isAnimFinished());
    }

    [Fact]
    public void Panel_from_the_top_lands_then_is_returned_unchanged()
    {
        var anim = new PMH_Animator();
        anim.resetAllValues();
        var rect = new Rect(10, 100, 50, 20);
        var first = anim.comingfrm_Top(rect, -200f, 1f, 4f, 2f, 3f);
        Assert.Equal(-200f, first.Y, 4);      // starts at the source height, no wobble yet
        Assert.Equal(rect.Width, first.Width, 4);
        // The animator moves on only when called, so every step needs its call. Four steps reach
        // 1.6, by which time the ending phase must have begun; the next call, with no step
        // between, returns the target rectangle itself.
        for (int i = 0; i < 4; i++) { world.World.Step(0.4f); anim.comingfrm_Top(rect, -200f, 1f, 4f, 2f, 3f); }
        Assert.True(anim.bEndingAnimStart);
        Assert.True(anim.fEndAnimCurTime > 0f);
        Assert.Equal(rect, anim.comingfrm_Top(rect, -200f, 1f, 4f, 2f, 3f));
        Assert.True(anim.isAnimFinished());
    }
}
