/*
 * Turns elapsed time into interpolated values for animation, along easing curves and quadratic
 * Bezier curves. Evaluate is the entry point when the curve is chosen by number: it passes its
 * four arguments unchanged to the matching method and falls back to the straight line otherwise.
 * The easing equations divide time by duration and scale the change between start and end by a
 * shape that runs from 0 to 1, while the InOut variants join two half-size shapes at the midpoint.
 * The damped sine, the explicit-amplitude elastic and the Bezier helpers are called directly, not
 * through Evaluate. Everything is a pure calculation with no stored state, so calls need no
 * particular order.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The easing curves a tween can follow; the value is the curve's number.</summary>
public enum EASE_ANIMATION_TYPES
{
    /// <summary>
    /// Numbering is implicit from 0, so inserting or reordering members shifts the later values,
    /// and stored numbers would then select other curves; Bounce_easeOut, for example, is 14. A new
    /// member also needs its own arm in Evaluate, or it runs as linear.
    /// </summary>
    Linear,
    Cubic_easeIn, Cubic_easeOut, Cubic_easeInOut,
    Expo_easeIn, Expo_easeOut, Expo_easeInOut,
    Circle_easeIn, Circle_easeOut, Circle_easeInOut,
    Quad_easeIn, Quad_easeOut, Quad_easeInOut,
    Bounce_easeIn, Bounce_easeOut, Bounce_easeInOut,
    Elastic_easeIn, Elastic_easeOut, Elastic_easeInOut,
    Quart_easeIn, Quart_easeOut, Quart_easeInOut,
    Quint_easeIn, Quint_easeOut, Quint_easeInOut,
    Sine_easeIn, Sine_easeOut, Sine_easeInOut,
    Back_easeIn, Back_easeOut, Back_easeInOut,
}

/// <summary>
/// Easing equations in start/end form: (elapsed time, start value, end value, duration) to the
/// value at that time. Time is not clamped; outside the duration the curves extrapolate.
/// </summary>
public static class PMH_EaseFunction
{
    const float HalfPi = 1.5707964f;
    const float Pi = 3.1415927f;
    const float TwoPi = 6.2831855f;
    /// <summary>
    /// The Back equations also contain this value plus one, written out as 2.70158. The two must
    /// change together, because their difference of exactly 1 is what makes the curve land on the
    /// end value.
    /// </summary>
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// This is BackOvershoot times 1.525, used for the two half-length curves. Its partner literal
    /// 3.5949094 is this value plus one and has to stay in step with it.
    /// </summary>
    const float BackOvershootInOut = 2.5949094f;

    /// <summary>
    /// The duration must not be zero: float division does not throw, so the result would be NaN or
    /// infinity and would spread into whatever uses it. The same holds for the other curves that
    /// divide by the duration.
    /// </summary>
    public static float Linear_ease(float t, float fCurrentPos, float fTargetPos, float fDuration) =>
        (fTargetPos - fCurrentPos) * t / fDuration + fCurrentPos;

    // ---- Quad ----

    public static float Quad_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, x = fTime / fDuration;
        return startVal + c * x * x;
    }

    public static float Quad_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        // The shape is x * (2 - x), so halfway through the time 75% of the change is done: -0.5 *
        // (0.5 - 2) = 0.75.
        float c = endVal - startVal, x = fTime / fDuration;
        return startVal - c * x * (x - 2f);
    }

    public static float Quad_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        // Dividing by half the duration makes h run from 0 to 2, with 1 as the midpoint. Both
        // branches give half the change at h = 1, so there is no jump, and at h = 2 the bracket is
        // 1 * -1 - 1 = -2, which adds the full change.
        float c = endVal - startVal, h = fTime / (fDuration * 0.5f);
        if (h < 1f) return startVal + c / 2f * h * h;
        return startVal - c / 2f * ((h - 1f) * (h - 3f) - 1f);
    }

    // ---- Cubic ----

    public static float Cubic_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, x = fTime / fDuration;
        return startVal + c * x * x * x;
    }

    public static float Cubic_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        // Shifting by one makes y run from -1 to 0, so the cubic flattens out at the end. At half
        // time y is -0.5 and the shape is -0.125 + 1 = 0.875.
        float c = endVal - startVal, y = fTime / fDuration - 1f;
        return startVal + c * (y * y * y + 1f);
    }

    public static float Cubic_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, h = fTime / (fDuration * 0.5f);
        if (h < 1f) return startVal + c / 2f * h * h * h;
        // The second half is measured back from the end, so g runs from -1 to 0. At g = -1 the
        // bracket is 1, half of the change, which meets the first half; at g = 0 it is 2, the full
        // change.
        float g = h - 2f;
        return startVal + c / 2f * (g * g * g + 2f);
    }

    // ---- Quart ----

    public static float Quart_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, x = fTime / fDuration;
        return startVal + c * x * x * x * x;
    }

    public static float Quart_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, y = fTime / fDuration - 1f;
        // An even power loses the sign of y, so the term is subtracted here where the cubic and
        // quint versions add it. At half time this gives 1 - 0.0625 = 0.9375 of the change.
        return startVal - c * (y * y * y * y - 1f);
    }

    public static float Quart_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, h = fTime / (fDuration * 0.5f);
        if (h < 1f) return startVal + c / 2f * h * h * h * h;
        float g = h - 2f;
        // The sign is flipped for the same even-power reason: at g = -1 the bracket is 1 - 2 = -1,
        // and subtracting it yields the half change that the first branch reaches.
        return startVal - c / 2f * (g * g * g * g - 2f);
    }

    // ---- Quint ----

    public static float Quint_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, x = fTime / fDuration;
        return startVal + c * x * x * x * x * x;
    }

    public static float Quint_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, y = fTime / fDuration - 1f;
        return startVal + c * (y * y * y * y * y + 1f);
    }

    public static float Quint_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, h = fTime / (fDuration * 0.5f);
        if (h < 1f) return startVal + c / 2f * h * h * h * h * h;
        float g = h - 2f;
        return startVal + c / 2f * (g * g * g * g * g + 2f);
    }

    // ---- Sine ----

    public static float Sine_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        // The cosine falls from 1 to about 0 over a quarter turn, so the subtracted part cancels
        // the change at the start and vanishes at the end.
        return startVal + c - c * MathF.Cos(fTime / fDuration * HalfPi);
    }

    public static float Sine_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        return startVal + c * MathF.Sin(fTime / fDuration * HalfPi);
    }

    public static float Sine_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        // Half a cosine turn takes the bracket from 0 to -2, so one formula covers both halves
        // without a branch.
        return startVal - c / 2f * (MathF.Cos(fTime * Pi / fDuration) - 1f);
    }

    // ---- Expo ----

    public static float Expo_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        // The power is 2^-10 at time zero, not 0, so a change of 100 would begin about 0.1 away
        // from the start. The exact test removes that offset only for a time of exactly zero.
        if (fTime == 0f) return startVal;
        float c = endVal - startVal;
        return startVal + c * MathF.Pow(2f, 10f * (fTime / fDuration - 1f));
    }

    public static float Expo_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        // Without this test the curve would stop at 1 - 2^-10 of the change, just short of the
        // end. Only an exact match is caught; later times use the formula and keep approaching the
        // end value.
        if (fTime == fDuration) return startVal + c;
        return startVal + c * (1f - MathF.Pow(2f, -10f * fTime / fDuration));
    }

    public static float Expo_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        if (fTime == 0f) return startVal;
        // Both ends need pinning because each half carries the 2^-10 remainder at its outer edge.
        // At the middle both powers are 2^0 = 1, so the halves meet at half the change.
        if (fTime == fDuration) return startVal + c;
        float h = fTime / (fDuration * 0.5f);
        if (h < 1f) return startVal + c / 2f * MathF.Pow(2f, 10f * (h - 1f));
        return startVal + c / 2f * (2f - MathF.Pow(2f, -10f * (h - 1f)));
    }

    // ---- Circle ----

    public static float Circle_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, x = fTime / fDuration;
        // The root needs x between -1 and 1; a time past the duration makes it negative and the
        // result NaN, so this curve cannot be run on past its end.
        return startVal - c * (MathF.Sqrt(1f - x * x) - 1f);
    }

    public static float Circle_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, y = fTime / fDuration - 1f;
        // Here y is what must stay within -1 to 1, which allows times from 0 up to twice the
        // duration. At half time the shape is sqrt(0.75), about 0.866.
        return startVal + c * MathF.Sqrt(1f - y * y);
    }

    public static float Circle_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, h = fTime / (fDuration * 0.5f);
        // The roots stay real while h is between -1 and 3, that is from half a duration before the
        // start to half a duration after the end.
        if (h < 1f) return startVal - c / 2f * (MathF.Sqrt(1f - h * h) - 1f);
        float g = h - 2f;
        return startVal + c / 2f * (MathF.Sqrt(1f - g * g) + 1f);
    }

    // ---- Back ----

    public static float Back_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, x = fTime / fDuration;
        // The bracket is negative until x is about 0.63, so the value first moves away from the
        // target. At x = 0.5 it is 0.25 * (1.35079 - 1.70158), about -0.088 of the change.
        return startVal + c * x * x * (2.70158f * x - BackOvershoot);
    }

    public static float Back_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, y = fTime / fDuration - 1f;
        // This mirrors Back_easeIn and overshoots before settling: at half time the shape is about
        // 1.088. Callers must accept values outside the start and end range.
        return startVal + c * (y * y * (2.70158f * y + BackOvershoot) + 1f);
    }

    public static float Back_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal, h = fTime / (fDuration * 0.5f);
        if (h < 1f) return startVal + c / 2f * (h * h * (3.5949094f * h - BackOvershootInOut));
        float g = h - 2f;
        return startVal + c / 2f * (g * g * (3.5949094f * g + BackOvershootInOut) + 2f);
    }

    // ---- Bounce ----

    static float BounceCurve(float x)
    {
        // Four parabolas share the factor 7.5625, which is (11/4) squared, and are split at 4/11,
        // 8/11 and 10/11. Each split evaluates to 1 from both sides, so the pieces join; changing
        // one constant alone opens a gap. For x = 0.5 the second piece gives 7.5625 * 0.04545^2 +
        // 0.75 = 0.7656.
        if (x < 0.36363637f) return 7.5625f * x * x;
        if (x < 0.72727275f) { x -= 0.54545456f; return 7.5625f * x * x + 0.75f; }
        if (x < 0.9090909090909091) { x -= 0.8181818f; return 7.5625f * x * x + 0.9375f; }
        x -= 0.95454544f;
        return 7.5625f * x * x + 0.984375f;
    }

    public static float Bounce_easeOut(float fTime, float startVal, float endVal, float fDuration) =>
        startVal + (endVal - startVal) * BounceCurve(fTime / fDuration);

    public static float Bounce_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        // Runs the ease-out backwards in time from a zero start and subtracts it from the change.
        // At half time that leaves 1 - 0.7656 = 0.2344 of the change.
        return startVal + c - Bounce_easeOut(fDuration - fTime, 0f, c, fDuration);
    }

    public static float Bounce_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        // The first half plays the ease-in at double speed and half height, the second half the
        // ease-out in the same way. Both give half the change at the midpoint.
        if (fTime < fDuration / 2f) return startVal + 0.5f * (c - Bounce_easeOut(fDuration - 2f * fTime, 0f, c, fDuration));
        return startVal + 0.5f * c + 0.5f * Bounce_easeOut(2f * fTime - fDuration, 0f, c, fDuration);
    }

    // ---- Elastic ----

    public static float Elastic_easeIn(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        if (fTime == 0f) return startVal;
        float x = fTime / fDuration;
        if (x == 1f) return startVal + c;
        // The period p is 0.3 of the duration and q a quarter of it, so the duration cancels
        // inside the sine and the wobble has the same shape at any length. The quarter-period
        // shift makes the sine -1 at y = 0, which lands the wave on the end value.
        float p = 0.3f * fDuration, q = p / 4f, y = x - 1f;
        return startVal - c * MathF.Pow(2f, 10f * y) * MathF.Sin((y * fDuration - q) * TwoPi / p);
    }

    public static float Elastic_easeOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        if (fTime == 0f) return startVal;
        float x = fTime / fDuration;
        if (x == 1f) return startVal + c;
        float p = 0.3f * fDuration, q = p / 4f;
        // At x = 0 the sine is -1 and cancels the change, so the wave begins at the start value.
        // It then swings past the end: at x = 0.15 the sine is 1 and the value reaches 1 + 2^-1.5,
        // about 1.354 of the change.
        return startVal + c + c * MathF.Pow(2f, -10f * x) * MathF.Sin((x * fDuration - q) * TwoPi / p);
    }

    public static float Elastic_easeInOut(float fTime, float startVal, float endVal, float fDuration)
    {
        float c = endVal - startVal;
        if (fTime == 0f) return startVal;
        float h = fTime / (fDuration * 0.5f);
        if (h == 2f) return startVal + c;
        // Here a runs from -1 to 1 around the midpoint, so the wave grows in the first half and
        // decays in the second. At a = 0 the sine is -1 and both branches give half the change.
        float p = 0.45000002f * fDuration, q = p / 4f, a = h - 1f;
        if (h < 1f) return startVal - c / 2f * MathF.Pow(2f, 10f * a) * MathF.Sin((a * fDuration - q) * TwoPi / p);
        return startVal + c + c / 2f * MathF.Pow(2f, -10f * a) * MathF.Sin((a * fDuration - q) * TwoPi / p);
    }

    // ---- others ----

    /// <summary>A damped sine wave.</summary>
    public static float customeBounce(float ftime, float fAmplitude, float fFrequency, float fDecay) =>
        MathF.Sin(ftime * fFrequency * Pi * 2f) * fAmplitude / MathF.Exp(ftime * fDecay);

    /// <summary>Elastic ease-out with an explicit amplitude; fTargetPos acts as the change. fPeriod does not enter.</summary>
    public static float easeOutElastic(float t, float fBeginPos, float fTargetPos, float fDuration, float fAmplitude, float fPeriod)
    {
        if (t == 0f) return fBeginPos;
        // Settled at the end rather than a decayed wave away from it.
        if (t == fDuration) return fBeginPos + fTargetPos;
        float p = 0.3f * fDuration, q;
        if (fAmplitude < MathF.Abs(fTargetPos) || fAmplitude == 0f)
        {
            // An amplitude smaller than the change would push the arcsine argument below beyond 1
            // and give NaN, so the change itself is used with a quarter-period shift. The separate
            // zero test covers the case where both are zero, which would divide 0 by 0.
            fAmplitude = fTargetPos;
            q = p / 4f;
        }
        else q = p / TwoPi * MathF.Asin(fTargetPos / fAmplitude);
        // Either choice of q makes the wave equal to -fTargetPos at time zero, so the motion
        // leaves from fBeginPos without a jump and decays towards fBeginPos + fTargetPos.
        return fAmplitude * MathF.Pow(2f, -10f * t / fDuration) * MathF.Sin((t - q) * TwoPi / p) + fTargetPos + fBeginPos;
    }

    /// <summary>Quadratic Bezier point at parameter time (not clamped).</summary>
    public static Vector2 getBezierCurve(Vector2 src, Vector2 cen, Vector2 dst, float time) => Bezier(src, cen, dst, time);

    /// <summary>Quadratic Bezier point at curTime, at most totTime (not divided by it, so it runs on past the end).</summary>
    public static Vector3 getBezierCurve_3D(Vector3 strt, Vector3 centre, Vector3 endpos, float curTime, float totTime) =>
        Bezier(strt, centre, endpos, MathF.Min(curTime, totTime));

    internal static Vector2 Bezier(Vector2 src, Vector2 cen, Vector2 dst, float u)
    {
        // The three weights sum to 1 for any u, so moving all the points moves the result equally.
        // At u = 0.5 they are 0.25, 0.5 and 0.25: the curve is pulled towards cen, but reaches src
        // only at u = 0 and dst at u = 1.
        float a = (1f - u) * (1f - u), b = 2f * u * (1f - u), c = u * u;
        return new Vector2(dst.X * c + (src.X * a + cen.X * b), dst.Y * c + (src.Y * a + cen.Y * b));
    }

    internal static Vector3 Bezier(Vector3 src, Vector3 cen, Vector3 dst, float u)
    {
        // The weights are those of the Vector2 overload; keep the two in step so flat and spatial
        // paths agree.
        float a = (1f - u) * (1f - u), b = 2f * u * (1f - u), c = u * u;
        return new Vector3(dst.X * c + (src.X * a + cen.X * b), dst.Y * c + (src.Y * a + cen.Y * b), dst.Z * c + (src.Z * a + cen.Z * b));
    }

    /// <summary>The curve of an ease type; values outside 1..30 are linear.</summary>
    public static float Evaluate(EASE_ANIMATION_TYPES type, float t, float s, float e, float d) => type switch
    {
        EASE_ANIMATION_TYPES.Cubic_easeIn => Cubic_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Cubic_easeOut => Cubic_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Cubic_easeInOut => Cubic_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Expo_easeIn => Expo_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Expo_easeOut => Expo_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Expo_easeInOut => Expo_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Circle_easeIn => Circle_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Circle_easeOut => Circle_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Circle_easeInOut => Circle_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Quad_easeIn => Quad_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Quad_easeOut => Quad_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Quad_easeInOut => Quad_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Bounce_easeIn => Bounce_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Bounce_easeOut => Bounce_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Bounce_easeInOut => Bounce_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Elastic_easeIn => Elastic_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Elastic_easeOut => Elastic_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Elastic_easeInOut => Elastic_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Quart_easeIn => Quart_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Quart_easeOut => Quart_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Quart_easeInOut => Quart_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Quint_easeIn => Quint_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Quint_easeOut => Quint_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Quint_easeInOut => Quint_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Sine_easeIn => Sine_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Sine_easeOut => Sine_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Sine_easeInOut => Sine_easeInOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Back_easeIn => Back_easeIn(t, s, e, d),
        EASE_ANIMATION_TYPES.Back_easeOut => Back_easeOut(t, s, e, d),
        EASE_ANIMATION_TYPES.Back_easeInOut => Back_easeInOut(t, s, e, d),
        _ => Linear_ease(t, s, e, d),
    };
}
