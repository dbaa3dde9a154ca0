using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace StreetChase.Engine;

// The runtime's Quaternion.CreateFromYawPitchRoll, step for step. The host and the bench run with
// tiering off, so the runtime's ahead-of-time body of it is used for ever, and that body calls its
// generic vector sine and cosine through several layers that are not inlined: about 470 ns a call
// against about 50 here. Turns are written into transforms and from there into every digest, so the
// bits must not move: the halves of the three angles go through the same polynomials, the same
// fused (or unfused, as the machine decides) multiply-adds and the same choice of method, which the
// runtime makes for the three lanes (and a fourth of zero) together, not one by one.
public static partial class MathX
{
    // Bits of |half angle| at the runtime's borders: pi/4, 2^-13, 2^-27 and 5e6.
    const int QuarterPiBits = 0x3F490FDB, SmallBits = 0x3C000000, TinyBits = 0x39000000, HugeBits = 0x4A989680;

    internal static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        // Without vector hardware the runtime takes its one-lane path instead: ask it.
        if (!Vector128.IsHardwareAccelerated) return Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);

        float hr = roll * 0.5f, hp = pitch * 0.5f, hy = yaw * 0.5f;
        float sr, cr, sp, cp, sy, cy;
        int ur = AbsBits(hr), up = AbsBits(hp), uy = AbsBits(hy);
        int widest = Math.Max(ur, Math.Max(up, uy));
        if (widest <= QuarterPiBits)
        {
            if (widest >= SmallBits)
            {
                sr = (float)SinPoly(hr); cr = (float)CosNear(hr);
                sp = (float)SinPoly(hp); cp = (float)CosNear(hp);
                sy = (float)SinPoly(hy); cy = (float)CosNear(hy);
            }
            else
            {
                SinCosSmall(hr, out sr, out cr);
                SinCosSmall(hp, out sp, out cp);
                SinCosSmall(hy, out sy, out cy);
            }
        }
        else if (widest < HugeBits)
        {
            SinCosReduced(hr, out sr, out cr);
            SinCosReduced(hp, out sp, out cp);
            SinCosReduced(hy, out sy, out cy);
        }
        else
        {
            // A huge angle, an infinity or NaN: the runtime asks the one-number sine and cosine, for
            // every lane, and keeps their answers as they are.
            (sr, cr) = float.SinCos(hr);
            (sp, cp) = float.SinCos(hp);
            (sy, cy) = float.SinCos(hy);
            return Combine(sr, cr, sp, cp, sy, cy);
        }
        if (ur < TinyBits) { sr = hr; cr = 1f; }
        if (up < TinyBits) { sp = hp; cp = 1f; }
        if (uy < TinyBits) { sy = hy; cy = 1f; }
        return Combine(sr, cr, sp, cp, sy, cy);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Quaternion Combine(float sr, float cr, float sp, float cp, float sy, float cy)
    {
        Quaternion q;
        q.X = cy * sp * cr + sy * cp * sr;
        q.Y = sy * cp * cr - cy * sp * sr;
        q.Z = cy * cp * sr - sy * sp * cr;
        q.W = cy * cp * cr + sy * sp * sr;
        return q;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int AbsBits(float v) => BitConverter.SingleToInt32Bits(v) & 0x7FFFFFFF;

    // Every half angle below 2^-13: single-precision Taylor terms.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SinCosSmall(float x, out float s, out float c)
    {
        float x2 = x * x, x3 = x2 * x;
        s = float.MultiplyAddEstimate(-0.16666667f, x3, x);
        c = float.MultiplyAddEstimate(-0.5f, x2, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double SinPoly(double x)
    {
        double x2 = x * x, x3 = x2 * x, x4 = x2 * x2;
        double p = double.MultiplyAddEstimate(
            double.MultiplyAddEstimate(2.7557316103728802E-06, x2, -0.00019841269836761127), x4,
            double.MultiplyAddEstimate(0.00833333333333095, x2, -0.16666666666666666));
        return double.MultiplyAddEstimate(p, x3, x);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double CosPoly(double x)
    {
        double x2 = x * x, x4 = x2 * x2;
        return double.MultiplyAddEstimate(
            double.MultiplyAddEstimate(-2.755731727234489E-07, x2, 2.4801587298767044E-05), x4,
            double.MultiplyAddEstimate(-0.0013888888888887398, x2, 0.041666666666666664));
    }

    // Cosine when every half angle lies within pi/4 (1 - x^2/2 with its rounding error put back).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double CosNear(double x)
    {
        double x2 = x * x, x4 = x2 * x2, r = x2 * 0.5, t = 1.0 - r;
        return double.MultiplyAddEstimate(CosPoly(x), x4, t + ((1.0 - t) - r));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double CosReduced(double x)
    {
        double x2 = x * x, x4 = x2 * x2;
        return double.MultiplyAddEstimate(CosPoly(x), x4, double.MultiplyAddEstimate(-0.5, x2, 1.0));
    }

    // Some half angle beyond pi/4: reduced by multiples of pi/2 (in three parts), then the quadrant
    // picks the polynomial and the sign.
    static void SinCosReduced(float value, out float s, out float c)
    {
        const double TwoOverPi = 0.6366197723675814, Shift = 6755399441055744.0; // 1.5 * 2^52
        double x = value, ax = Math.Abs(x);
        double dn = double.MultiplyAddEstimate(TwoOverPi, ax, Shift);
        long region = BitConverter.DoubleToInt64Bits(dn);
        dn -= Shift;
        double rhead = double.MultiplyAddEstimate(-1.5707963267341256, dn, ax);
        double rtail = dn * 6.077100506303966E-11;
        double r = rhead - rtail;
        rtail = double.MultiplyAddEstimate(2.0222662487959506E-21, dn, -((rhead - r) - rtail));
        r -= rtail;
        double sinR = SinPoly(r), cosR = CosReduced(r);
        bool odd = (region & 1) != 0;
        double sv = odd ? cosR : sinR, cv = odd ? sinR : cosR;
        long negative = (long)((ulong)BitConverter.DoubleToInt64Bits(x) >> 63), upper = (long)((ulong)region >> 1);
        if ((((negative & upper) | (~negative & ~upper)) & 1) == 0) sv = -sv;
        if (((region + 1) & 2) != 0) cv = -cv;
        s = (float)sv;
        c = (float)cv;
    }
}
