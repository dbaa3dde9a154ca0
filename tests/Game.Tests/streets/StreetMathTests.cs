/*
 * Checks the vector, matrix and curve helpers of PMH_Math and PMH_LagrangeInterPolation against
 * results known from geometry or recomputed here by a second method. Rotations are compared with
 * Rodrigues and curves with a double-precision Lagrange, so an error would have to occur in both
 * forms to go unseen. The rest use points on the axes and small matrices whose answers can be read
 * off. Several tests also fix what comes back when there is no answer, such as parallel planes,
 * singular matrices or a zero axis.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class StreetMathTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The rotation about an axis by the vector formula, with the game's 3.1416 for pi.</summary>
    static Vector3 Rodrigues(Vector3 point, float degrees, Vector3 axis, Vector3 centre)
    {
        // Using Math.PI here would leave a small angle between the two forms that grows with the
        // turn.
        double theta = degrees * 3.1416 / 180;
        var v = Vector3.Normalize(axis);
        var d = point - centre;
        // The part of d along the axis is kept while the part across it turns. The axis is
        // normalised first, so a zero axis gives NaN here and has to be tested separately.
        return centre + d * (float)Math.Cos(theta) + Vector3.Cross(v, d) * (float)Math.Sin(theta) + v * Vector3.Dot(v, d) * (float)(1 - Math.Cos(theta));
    }

    [Fact]
    public void Rotating_plus_x_by_90_about_y_gives_minus_z()
    {
        GameStatics.ResetAll();
        Near(new Vector3(0, 0, -1), PMH_Math.RotatePoint_ByAxis(Vector3.UnitX, 90, Vector3.UnitY, Vector3.Zero));
    }

    /// <summary>
    /// The axes need not have unit length, and the rows reach all three ways the rotation can pick
    /// its basis. The last check holds whatever the formula: a turn keeps the distance from the
    /// centre.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 37f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -120f, 1f, 0f, 0f, 2f, -1f, 0.5f)]
    [InlineData(-4f, 0.5f, 2f, 200f, 0.3f, 0.4f, 0.5f, 1f, 1f, 1f)]
    [InlineData(0f, 5f, 0f, 45f, 0.2f, 1f, 0.9f, -3f, 0f, 2f)]
    [InlineData(2f, 0f, 0f, 90f, 1f, 1f, 0f, 0f, 0f, 0f)]
    public void The_rotation_matches_the_vector_formula_about_any_axis_and_centre(float px, float py, float pz, float degrees, float ax, float ay, float az, float cx, float cy, float cz)
    {
        GameStatics.ResetAll();
        var p = new Vector3(px, py, pz);
        var axis = new Vector3(ax, ay, az);
        var centre = new Vector3(cx, cy, cz);
        var r = PMH_Math.RotatePoint_ByAxis(p, degrees, axis, centre);
        Near(Rodrigues(p, degrees, axis, centre), r, 1e-4f);
        Assert.Equal(Vector3.Distance(p, centre), Vector3.Distance(r, centre), 3);
    }

    [Fact]
    public void A_full_turn_moves_the_point_a_little_and_a_zero_axis_gives_the_centre()
    {
        GameStatics.ResetAll();
        var p = new Vector3(3, 0, 0);
        // With 3.1416 for pi a full turn is 6.2832, about 0.0000147 too much, which at radius 3
        // moves the point by about 0.000044. The lower bound fails if an exact pi is put in.
        float moved = Vector3.Distance(p, PMH_Math.RotatePoint_ByAxis(p, 360, Vector3.UnitY, Vector3.Zero));
        Assert.InRange(moved, 1e-5f, 1e-3f);
        Assert.Equal(new Vector3(1, 2, 3), PMH_Math.RotatePoint_ByAxis(p, 45, Vector3.Zero, new Vector3(1, 2, 3)));
    }

    /// <summary>
    /// The result is 180 plus the signed heading from the reference: (3, 3) has heading 45 and
    /// gives 225. Straight ahead is therefore 180, straight back 360, and two equal points give 180
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 180f)]
    [InlineData(5f, 0f, 270f)]
    [InlineData(-5f, 0f, 90f)]
    [InlineData(0f, -5f, 360f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(3f, 3f, 225f)]
    public void AngleBtwPoints_measures_the_direction_against_the_reference(float x, float z, float expected)
    {
        GameStatics.ResetAll();
        var from = new Vector3(10, 0, -4);
        Assert.Equal(expected, PMH_Math.AngleBtwPoints(from + new Vector3(x, 0, z), from, Vector3.UnitZ), 3);
    }

    [Fact]
    public void The_midpoint_lies_halfway()
    {
        Assert.Equal(new Vector3(1, 2, -3), PMH_Math.MidPointforTwo3dPoints(new Vector3(0, 4, -2), new Vector3(2, 0, -4)));
    }

    [Fact]
    public void Matrix_products_need_matching_sizes_and_inverses_undo_the_matrix()
    {
        var output = new double[] { 7, 7, 7, 7 };
        // A 2 by 3 matrix cannot multiply a 2 by 2 one, as 3 columns meet 2 rows. The output keeps
        // its old contents, so a caller sees no other sign in it.
        PMH_Math.vds_matrixMultiply(2, 3, new double[6], 2, 2, new double[4], output);
        Assert.Equal(new double[] { 7, 7, 7, 7 }, output);

        var m = new double[] { 2, 1, 0, 1, 3, 1, 0, 1, 4 };
        var inv = new double[9];
        PMH_Math.vds_matrixInverse(3, m, inv);
        var product = new double[9];
        // Multiplying back tests the inverse without writing out its fractions.
        PMH_Math.vds_matrixMultiply(3, 3, m, 3, 3, inv, product);
        var identity = new double[] { 1, 0, 0, 0, 1, 0, 0, 0, 1 };
        for (int i = 0; i < 9; i++) Assert.Equal(identity[i], product[i], 9);

        // The determinant is 1 * 4 - 2 * 2 = 0, so there is no inverse and the output is left as
        // it was.
        var singular = new double[] { 1, 2, 2, 4 };
        var untouched = new double[] { 5, 5, 5, 5 };
        PMH_Math.vds_matrixInverse(2, singular, untouched);
        Assert.Equal(new double[] { 5, 5, 5, 5 }, untouched);
    }

    /// <summary>
    /// The order decides what is read, not the array's length: order 0 gives 0 although the array
    /// holds a 9. For order 3, 2 * (12 - 1) - 1 * (4 - 0) = 18.
    /// </summary>
    [Theory]
    [InlineData(1, new double[] { -3 }, -3)]
    [InlineData(2, new double[] { 1, 2, 3, 4 }, -2)]
    [InlineData(3, new double[] { 2, 1, 0, 1, 3, 1, 0, 1, 4 }, 18)]
    [InlineData(4, new double[] { 1, 0, 2, -1, 3, 0, 0, 5, 2, 1, 4, -3, 1, 0, 5, 0 }, 30)]
    [InlineData(0, new double[] { 9 }, 0)]
    public void Determinants_follow_the_cofactor_expansion(int order, double[] matrix, double expected)
    {
        Assert.Equal(expected, PMH_Math.vds_matrixDeterminent(order, matrix), 9);
    }

    // ---- curve interpolation ------------------------------------------------------------------------

    static readonly float[] HeroCurve = { 0.1f, 0.95f, 0.08f, 0.8f, 0.06f, 0.5f, 0.04f, 0.3f, 0.02f, 0.1f, 0f, 0f };
    /// <summary>
    /// Both curves are flat lists of x and y in turn, with x falling. No x may occur twice, because
    /// the polynomial divides by the differences between them.
    /// </summary>
    static readonly float[] AiCurve = { 1f, 1f, 0.75f, 0.97f, 0.5f, 0.9f, 0.25f, 0.75f, 0.1f, 0.65f, 0f, 0.6f };

    [Theory]
    [InlineData(false, 0.1f, 0.95f)]
    [InlineData(false, 0.06f, 0.5f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 1f, 1f)]
    [InlineData(true, 0.5f, 0.9f)]
    [InlineData(true, 0.25f, 0.75f)]
    [InlineData(true, 0f, 0.6f)]
    public void The_shipped_curves_pass_through_their_reference_pairs(bool ai, float x, float y)
    {
        var curve = new PMH_LagrangeInterPolation();
        curve.addReferenceValues(ai ? AiCurve : HeroCurve);
        // Twelve values make six reference pairs.
        Assert.Equal(6, curve.p.Length);
        Assert.Equal(y, curve.getResultValue(x), 4);
    }

    /// <summary>The Lagrange polynomial evaluated independently in double precision.</summary>
    static double Lagrange(float[] pairs, double x)
    {
        int n = pairs.Length / 2;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            double l = 1;
            // Each factor makes l zero at another pair's x, and l is 1 at its own, so the sum
            // passes through each pair.
            for (int j = 0; j < n; j++) if (j != i) l *= (x - pairs[2 * j]) / (pairs[2 * i] - pairs[2 * j]);
            sum += pairs[2 * i + 1] * l;
        }
        return sum;
    }

    /// <summary>
    /// 1.2 and -0.1 lie outside the pairs' range of 0 to 1 and still follow the polynomial, so a
    /// caller wanting a bounded result must limit x itself.
    /// </summary>
    [Theory]
    [InlineData(0.875f)]
    [InlineData(0.6f)]
    [InlineData(1.2f)]
    [InlineData(-0.1f)]
    public void Between_and_beyond_the_pairs_the_polynomial_is_evaluated_without_clamping(float x)
    {
        var curve = new PMH_LagrangeInterPolation();
        curve.addReferenceValues(AiCurve);
        Assert.Equal(Lagrange(AiCurve, x), curve.getResultValue(x), 3);
    }

    [Fact]
    public void Three_pairs_of_a_square_extrapolate_it_and_an_odd_value_is_ignored()
    {
        var curve = new PMH_LagrangeInterPolation();
        // The pairs (0, 0), (1, 1) and (2, 4) fix y = x * x, hence 9 at 3 and 2.25 at -1.5. The
        // seventh value has no partner and makes no pair.
        curve.addReferenceValues(new[] { 0f, 0f, 1f, 1f, 2f, 4f, 9f });
        Assert.Equal(3, curve.p.Length);
        Assert.Equal(9f, curve.getResultValue(3), 4);
        Assert.Equal(2.25f, curve.getResultValue(-1.5f), 4);
        // A curve with no pairs has an empty sum and gives 0.
        Assert.Equal(0f, new PMH_LagrangeInterPolation().getResultValue(0.5f));
    }

    // ---- the general toolkit ------------------------------------------------------------------------

    [Fact]
    public void The_toolkit_gives_its_textbook_results()
    {
        GameStatics.ResetAll();
        // The angle runs over the full circle, and the third vector sets its sense: turning it
        // over changes 270 into 90.
        Assert.Equal(270f, PMH_Math.AngleBtwVectors(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(90f, PMH_Math.AngleBtwVectors(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), 3);
        Near(new Vector3(0, 0, 5), PMH_Math.AddVectorLength(new Vector3(0, 0, 3), 2));
        // A zero vector has no direction to stretch, so it stays zero.
        Assert.Equal(Vector3.Zero, PMH_Math.SetVectorLength(Vector3.Zero, 4));

        Assert.True(PMH_Math.LinePlaneIntersection(out var hit, new Vector3(1, 5, 1), -Vector3.UnitY, Vector3.UnitY, new Vector3(0, 2, 0)));
        Near(new Vector3(1, 2, 1), hit);
        Assert.False(PMH_Math.LinePlaneIntersection(out _, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitY));

        // The planes y = 1 and x = 3 meet in a line along z. Which z the point has and which way
        // the line runs are open, so the checks accept either.
        Assert.True(PMH_Math.PlanePlaneIntersection(out var linePoint, out var lineVec, Vector3.UnitY, new Vector3(0, 1, 0), Vector3.UnitX, new Vector3(3, 0, 0)));
        Near(new Vector3(3, 1, linePoint.Z), linePoint);
        Assert.Equal(1f, MathF.Abs(Vector3.Normalize(lineVec).Z), 4);
        Assert.False(PMH_Math.PlanePlaneIntersection(out _, out _, Vector3.UnitY, Vector3.Zero, Vector3.UnitY, Vector3.One));

        // The vectors' lengths count as well as their directions: a first vector of 4 reaches the
        // crossing at x = 2, one of 1 stops short and gives false.
        Assert.True(PMH_Math.LineLineIntersection(out var cross, Vector3.Zero, new Vector3(4, 0, 0), new Vector3(2, 0, -1), new Vector3(0, 0, 3)));
        Near(new Vector3(2, 0, 0), cross);
        Assert.False(PMH_Math.LineLineIntersection(out _, Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, -1), new Vector3(0, 0, 3)));

        Assert.True(PMH_Math.ClosestPointsOnTwoLines(out var c1, out var c2, Vector3.Zero, Vector3.UnitX, new Vector3(0, 2, 5), Vector3.UnitZ));
        Near(Vector3.Zero, c1);
        Near(new Vector3(0, 2, 0), c2);

        Near(new Vector3(3, 0, 0), PMH_Math.ProjectPointOnLine(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(3, 4, 0)));
        // The line version gives x = 3; the segment version stops at the end, x = 1.
        Near(new Vector3(1, 0, 0), PMH_Math.ProjectPointOnLineSegment(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(3, 4, 0)));
        // 0 means between the ends, 1 before the first point and 2 beyond the second.
        Assert.Equal(1, PMH_Math.PointOnWhichSideOfLineSegment(Vector3.Zero, Vector3.UnitX, new Vector3(-1, 0, 0)));
        Assert.Equal(0, PMH_Math.PointOnWhichSideOfLineSegment(Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, 0, 0)));
        Assert.Equal(2, PMH_Math.PointOnWhichSideOfLineSegment(Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0)));
        Near(new Vector3(1, 0, 2), PMH_Math.ProjectPointOnPlane(Vector3.UnitY, Vector3.Zero, new Vector3(1, 5, 2)));
        Near(new Vector3(1, 0, 2), PMH_Math.ProjectVectorOnPlane(Vector3.UnitY, new Vector3(1, 5, 2)));
        Assert.Equal(-2f, PMH_Math.SignedDistancePlanePoint(Vector3.UnitY, new Vector3(0, 3, 0), new Vector3(5, 1, 5)));
        Assert.Equal(-90f, PMH_Math.SignedVectorAngle(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), 3);
        // These two angles are in radians, while the angles above are in degrees.
        Assert.Equal(MathF.PI / 2, PMH_Math.DotProductAngle(Vector3.UnitX, Vector3.UnitZ), 4);
        Assert.Equal(MathF.PI / 2, PMH_Math.AngleVectorPlane(Vector3.UnitY, Vector3.UnitY), 4);

        // The order of the points sets the normal's sign: (0, 0, 3) cross (3, 0, 0) points up. The
        // inner point is the mean of the three corners.
        PMH_Math.PlaneFrom3Points(out var normal, out var inside, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(3, 0, 0));
        Near(Vector3.UnitY, normal);
        Near(new Vector3(1, 0, 1), inside);

        var q = MathX.Euler(0, 90, 0);
        Near(Vector3.UnitX, PMH_Math.GetForwardVector(q));
        Near(-Vector3.UnitZ, PMH_Math.GetRightVector(q));
        Near(Vector3.UnitY, PMH_Math.GetUpVector(q));
        var turned = PMH_Math.SubtractRotation(MathX.Euler(0, 120, 0), MathX.Euler(0, 30, 0));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, turned));
        // System.Numerics applies the left matrix first, so the offset is not rotated and reads
        // back as (4, 5, 6).
        var m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(4, 5, 6);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, PMH_Math.QuaternionFromMatrix(m)));
        Assert.Equal(new Vector3(4, 5, 6), PMH_Math.PositionFromMatrix(m));

        // Here the second corner is the one opposite the first; IsLineInRectangle below takes its
        // corners in order around the edge.
        Assert.True(PMH_Math.IsPointInRectangle(new Vector3(1, 0, 1), Vector3.Zero, new Vector3(2, 0, 2), new Vector3(2, 0, 0), new Vector3(0, 0, 2)));
        Assert.False(PMH_Math.IsPointInRectangle(new Vector3(3, 0, 1), Vector3.Zero, new Vector3(2, 0, 2), new Vector3(2, 0, 0), new Vector3(0, 0, 2)));
        // Both ends lie outside, yet the line cuts through and counts.
        Assert.True(PMH_Math.IsLineInRectangle(new Vector3(-1, 0, 1), new Vector3(3, 0, 1), Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2)));
        Assert.False(PMH_Math.IsLineInRectangle(new Vector3(-1, 0, 3), new Vector3(3, 0, 3), Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2)));
        Assert.True(PMH_Math.AreLineSegmentsCrossing(Vector3.Zero, new Vector3(2, 0, 2), new Vector3(0, 0, 2), new Vector3(2, 0, 0)));
        // The lines would meet at (2, 0, 2), but the first segment ends at (1, 0, 1).
        Assert.False(PMH_Math.AreLineSegmentsCrossing(Vector3.Zero, new Vector3(1, 0, 1), new Vector3(0, 0, 4), new Vector3(4, 0, 0)));

        Near(new Vector3(0.5f, 0, 0), PMH_Math.ProjectPoint_On_GivenLine(new Vector3(0.5f, 3, 0), Vector3.Zero, new Vector3(5, 0, 0)));
        // The point is held at 1 from the line's start here, although the second point is at 5. In
        // the next check the two points coincide and that point is returned.
        Near(new Vector3(1, 0, 0), PMH_Math.ProjectPoint_On_GivenLine(new Vector3(4, 3, 0), Vector3.Zero, new Vector3(5, 0, 0)));
        Assert.Equal(new Vector3(2, 2, 2), PMH_Math.ProjectPoint_On_GivenLine(new Vector3(4, 3, 0), new Vector3(2, 2, 2), new Vector3(2, 2, 2)));
    }

    [Fact]
    public void Aligning_turns_and_places_an_object()
    {
        using var w = new StreetTestWorld();
        var o = new SceneObject("box");
        PMH_Math.VectorsToTransform(o, new Vector3(1, 2, 3), Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Near(Vector3.UnitX, o.Transform.Forward);

        // The last two vectors name the object's own axes to align: its local x is turned to -z,
        // so Right is checked instead of Forward.
        PMH_Math.LookRotationExtended(o, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY);
        Near(-Vector3.UnitZ, o.Transform.Right);

        // The object's local point (0, 0, 1) has to land on (10, 0, 10), so with no turn its own
        // position becomes (10, 0, 9). The earlier rotation is replaced, not added to.
        PMH_Math.PreciseAlign(o, Vector3.UnitZ, Vector3.UnitY, new Vector3(10, 0, 10), Vector3.UnitZ, Vector3.UnitY, new Vector3(0, 0, 1));
        Near(new Vector3(10, 0, 10), o.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(Vector3.UnitZ, o.Transform.Forward);
    }
}
