/*
 * Holds PMH_Math.RotatePoint_ByAxis to the exact bits of a slower reference written with arrays,
 * and to making no heap allocations. The test builds five chosen cases and 2000 seeded ones,
 * compares both forms on each, then runs the cases again, together with PMH_Hero.LaunchDirection,
 * between two readings of the allocation counter. The reference is only useful while its
 * arithmetic keeps its order, because regrouping a sum or product can change the last bit.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The rotation about an axis worked on the stack: the same bits as the array form it replaced, and no garbage.</summary>
[Collection("Game")]
public sealed class StreetMathReuseTests
{
    /// <summary>The rotation as it was worked out with arrays on the heap, step for step.</summary>
    static Vector3 RotateWithArrays(Vector3 dSrcPt, float dRotAngle, Vector3 dRotAxis, Vector3 dRotCenter)
    {
        // 3.1416 stands in for pi and must stay as it is; Math.PI would change the bits.
        double theta = dRotAngle * 3.1416 / 180.0;
        var m = new double[9];
        double ax = dRotAxis.X, ay = dRotAxis.Y, az = dRotAxis.Z;
        var e1 = new[] { ax, ay, az };
        double[] e2;
        // Each choice is perpendicular to the axis: in the first, -(ay + az) * ax + ax * ay + ax *
        // az = 0. The signed components are compared, not their sizes.
        if (ax >= ay && ax >= az) e2 = new[] { -(ay + az), ax, ax };
        else if (ax <= ay && ay >= az) e2 = new[] { ay, -(ax + az), ay };
        else e2 = new[] { az, az, -(ax + ay) };
        var e3 = new[] { e1[1] * e2[2] - e1[2] * e2[1], e1[2] * e2[0] - e1[0] * e2[2], e1[0] * e2[1] - e1[1] * e2[0] };
        foreach (var e in new[] { e1, e2, e3 })
        {
            double len = Math.Sqrt(e[0] * e[0] + e[1] * e[1] + e[2] * e[2]);
            // A zero axis stays zero here instead of becoming NaN. The determinant is then 0, the
            // inverse stays all zeros, and the result is the rotation centre.
            if (len > 0) { e[0] /= len; e[1] /= len; e[2] /= len; }
        }
        // The basis vectors form the columns, so the turn below is about the first one, the axis.
        var b = new[] { e1[0], e2[0], e3[0], e1[1], e2[1], e3[1], e1[2], e2[2], e3[2] };
        double c = Math.Cos(theta), s = Math.Sin(theta);
        var r = new[] { 1.0, 0, 0, 0, c, s, 0, -s, c };
        var inv = new double[9];
        // For perpendicular unit vectors the transpose would be the inverse on paper, but dividing
        // cofactors rounds differently, so the long form is kept.
        double det = b[0] * (b[4] * b[8] - b[5] * b[7]) - b[1] * (b[3] * b[8] - b[5] * b[6]) + b[2] * (b[3] * b[7] - b[4] * b[6]);
        if (det != 0)
        {
            inv[0] = (b[4] * b[8] - b[5] * b[7]) / det; inv[1] = (b[2] * b[7] - b[1] * b[8]) / det; inv[2] = (b[1] * b[5] - b[2] * b[4]) / det;
            inv[3] = (b[5] * b[6] - b[3] * b[8]) / det; inv[4] = (b[0] * b[8] - b[2] * b[6]) / det; inv[5] = (b[2] * b[3] - b[0] * b[5]) / det;
            inv[6] = (b[3] * b[7] - b[4] * b[6]) / det; inv[7] = (b[1] * b[6] - b[0] * b[7]) / det; inv[8] = (b[0] * b[4] - b[1] * b[3]) / det;
        }
        static double[] Times(double[] x, double[] y)
        {
            var o = new double[9];
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                {
                    double sum = 0;
                    for (int k = 0; k < 3; k++) sum += x[i * 3 + k] * y[k * 3 + j];
                    o[i * 3 + j] = sum;
                }
            return o;
        }
        // The product is grouped as (b * r) * inv, and the point is then applied as a row vector,
        // which is why r carries its sines with the signs swapped.
        m = Times(Times(b, r), inv);
        double dx = dSrcPt.X - dRotCenter.X, dy = dSrcPt.Y - dRotCenter.Y, dz = dSrcPt.Z - dRotCenter.Z;
        return new Vector3(
            (float)(dRotCenter.X + dx * m[0] + dy * m[3] + dz * m[6]),
            (float)(dRotCenter.Y + dx * m[1] + dy * m[4] + dz * m[7]),
            (float)(dRotCenter.Z + dx * m[2] + dy * m[5] + dz * m[8]));
    }

    [Fact]
    public void The_rotation_gives_the_array_forms_bits_over_a_seeded_table_and_allocates_nothing()
    {
        GameStatics.ResetAll();
        // The fixed seed gives the same table on each run, so a failing case can be repeated.
        var random = new SeededRandom(37);
        float F(float lo, float hi) => lo + (hi - lo) * (float)random.NextDouble();
        var cases = new List<(Vector3 p, float deg, Vector3 axis, Vector3 centre)>
        {
            // The kick's and the throw's own kinds of axis, the zero axis, and axes on each branch of the basis.
            (new Vector3(1, 0.9f, 4), 20f, Vector3.Cross(Vector3.Normalize(new Vector3(0.3f, 0, 1)), Vector3.UnitY), new Vector3(1, 0.9f, 0)),
            (new Vector3(3, 0, 0), 45f, Vector3.Zero, new Vector3(1, 2, 3)),
            (new Vector3(2, 1, 0), 90f, Vector3.UnitX, Vector3.Zero),
            (new Vector3(2, 1, 0), 90f, Vector3.UnitY, Vector3.Zero),
            (new Vector3(2, 1, 0), 90f, Vector3.UnitZ, Vector3.Zero),
        };
        // Angles run past a full turn in both directions.
        for (int i = 0; i < 2000; i++)
            cases.Add((new Vector3(F(-50, 50), F(-5, 5), F(-50, 50)), F(-400, 400),
                new Vector3(F(-1, 1), F(-1, 1), F(-1, 1)), new Vector3(F(-50, 50), F(-5, 5), F(-50, 50))));
        foreach (var (p, deg, axis, centre) in cases)
        {
            var expected = RotateWithArrays(p, deg, axis, centre);
            var got = PMH_Math.RotatePoint_ByAxis(p, deg, axis, centre);
            Assert.True(BitEqual(expected, got), $"{p} {deg} {axis} {centre}: {expected} vs {got}");
        }
        // Calling once before the count keeps first-call costs out of it; the comparison loop has
        // already done that for the rotation.
        var launch = PMH_Hero.LaunchDirection(new Vector3(0, 0.9f, 0), new Vector3(2, 0.9f, 9), 20f);
        // The counter covers only this thread, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (p, deg, axis, centre) in cases) PMH_Math.RotatePoint_ByAxis(p, deg, axis, centre);
        for (int i = 0; i < 100; i++) launch = PMH_Hero.LaunchDirection(new Vector3(0, 0.9f, 0), new Vector3(2, 0.9f, 9), 20f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(launch.Length() > 0.99f);
    }

    /// <summary>
    /// Comparing bit patterns is stricter than ==: 0 and -0 differ, while a NaN equals one with the
    /// same bits.
    /// </summary>
    static bool BitEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
