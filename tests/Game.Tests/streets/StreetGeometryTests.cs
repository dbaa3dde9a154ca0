/*
 * Checks PMH_PathInfo, the walker over street waypoint paths, against positions that can be worked
 * out by hand. Tests open a StreetTestWorld, build a small net in it through Avenue, Loop or a
 * path of their own, and compare the returned points with Near. Avenue's points lie 2 apart on the
 * z axis, so the distance walked from point 0 equals the expected z, even across the gap between
 * its two paths. Loop joins two paths into a ring, which drives the walks into their step limits.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// other classes carrying the same name.
/// </summary>
[Collection("Game")]
public sealed class StreetGeometryTests
{
    static Vector3 Z(float z) => new(0, 0, z);

    /// <summary>Path 0 runs up +z from 0 to 6 in steps of 2; with a second path it continues straight on after a gap of 2.</summary>
    static PMH_PathInfo Avenue(StreetTestWorld w, bool secondEnteredAtItsEnd = false, bool withSecond = true)
    {
        var paths = new List<WaypointPath> { w.Path("A_0_3_0_1", Z(0), Z(2), Z(4), Z(6)) };
        // Both forms cover z 8 to 14. Listing the points from the far end makes a walk coming from
        // path 0 meet the second path at its last point.
        if (withSecond)
            paths.Add(secondEnteredAtItsEnd
                ? w.Path("B_1_3_0_1", Z(14), Z(12), Z(10), Z(8))
                : w.Path("B_1_3_0_1", Z(8), Z(10), Z(12), Z(14)));
        return new PMH_PathInfo(paths);
    }

    /// <summary>
    /// The tolerance bounds the distance between the points, not each component, and a NaN fails
    /// because its comparison is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- positions --------------------------------------------------------------------------------

    [Theory]
    [InlineData(3f, 0f, 0f, 0f, 3f)]
    [InlineData(3f, 0.4f, 0.4f, 0f, 3f)]
    [InlineData(3f, -0.4f, -0.4f, 0f, 3f)]
    [InlineData(0f, 0.4f, 0.4f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 0.05f)]
    [InlineData(50f, 0f, 0f, 0f, 6f)]
    public void findPos_gives_the_point_along_the_path_shifted_to_the_right(float dist, float offset, float x, float y, float z)
    {
        // Distances off the path are held to it, but not alike at both ends: 50 stops at the end,
        // 6, while -1 lands at 0.05 and an exact 0 stays at 0.
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        Near(new Vector3(x, y, z), net.findPos(0, dist, offset));
        // findPos leaves its point and the segment's start in these two fields, so they must be
        // read before another call.
        Near(new Vector3(x, y, z), net.posFrFndngRot);
        // The segment's start at the same offset.
        float segStart = dist <= 0 ? 0 : MathF.Ceiling(Math.Min(dist, 6f) / 2f) * 2f - 2f;
        // For dist 3, ceil(1.5) * 2 - 2 gives 2; 50 is first cut to 6 and gives 4. A distance
        // ending on a point thus belongs to the segment that ends there.
        Near(new Vector3(x, y, segStart), net.prevPosFrFndngRot);
    }

    /// <summary>
    /// The offset follows the direction of travel, not a world axis: right of +z is +x, so right of
    /// -x is +z. Walking 3 from x = 10 gives x = 7.
    /// </summary>
    [Fact]
    public void A_positive_offset_on_a_path_running_along_minus_x_moves_towards_plus_z()
    {
        using var w = new StreetTestWorld();
        var net = new PMH_PathInfo(new[] { w.Path("W_0_3_0_1", new Vector3(10, 0, 0), new Vector3(5, 0, 0), Vector3.Zero) });
        Near(new Vector3(7, 0, 0.4f), net.findPos(0, 3, 0.4f));
    }

    /// <summary>
    /// The heading sits in the Z component, and straight back is +180, not -180. The 2.5 scale and
    /// the shifted origin show that neither length nor place matters.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, 45f)]
    public void findRotation_gives_the_heading_about_up_from_plus_z(float dx, float dz, float heading)
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        var from = new Vector3(3, 1, -2);
        var r = net.findRotation(from + new Vector3(dx, 0, dz) * 2.5f, from);
        Assert.Equal(heading, r.Z, 3);
        Assert.Equal(0f, r.Y);
    }

    /// <summary>
    /// Point 2 lies 4 along the path and the object 0.5 past it, hence 4.5. An end point of 0 or
    /// less gives 0 wherever the object is.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-3, 0f)]
    [InlineData(2, 4.5f)]
    public void objDistFrmStrtPoint_adds_the_distance_from_the_point_reached(int endPoint, float expected)
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        Assert.Equal(expected, net.objDistFrmStrtPoint(0, endPoint, new Vector3(0, 0, 4.5f)), 4);
    }

    /// <summary>
    /// The object runs 0.2 beside the line, so it need not touch the destination: drawing level at
    /// 4 counts, and so does having passed it at 5.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(4f, true)]
    [InlineData(5f, true)]
    public void isTargetReached_is_true_from_the_destination_on(float moving, bool reached)
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        Assert.Equal(reached, net.isTargetReached(Z(0), new Vector3(0.2f, 0, moving), Z(4)));
    }

    /// <summary>The uniform Catmull-Rom polynomial in its matrix form, independent of the game's Hermite form.</summary>
    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (3 * p1 - p0 - 3 * p2 + p3) * t * t * t);

    /// <summary>
    /// The curve parameter is dist divided by the chord p1 to p2, about 3.64 here, so 1.3 means t
    /// of about 0.36. Only the upper end is clamped: 99 gives p2, while -0.8 runs the curve back
    /// before p1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.3f)]
    [InlineData(2.7f)]
    [InlineData(-0.8f)]
    [InlineData(99f)]
    public void CurvePoints_is_the_chord_parameterised_Catmull_Rom_point(float dist)
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        Vector3 p0 = new(-2, 0, -3), p1 = new(0, 0.5f, 0), p2 = new(3, 0, 2), p3 = new(4, 1, 6);
        float chord = Vector3.Distance(p1, p2);
        var expected = CatmullRom(p0, p1, p2, p3, Math.Min(dist, chord) / chord);
        Near(expected, net.CurvePoints(p0, p1, p2, p3, dist), 1e-4f);
        if (dist == 0) Near(p1, net.CurvePoints(p0, p1, p2, p3, dist));
        if (dist >= chord) Near(p2, net.CurvePoints(p0, p1, p2, p3, dist));
    }

    /// <summary>
    /// With even spacing the square and cubic terms cancel, so distance maps straight to position:
    /// 2 + 1.25 = 3.25.
    /// </summary>
    [Fact]
    public void CurvePoints_on_evenly_spaced_points_of_a_line_follows_the_line()
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        Near(Z(3.25f), net.CurvePoints(Z(0), Z(2), Z(4), Z(6), 1.25f));
    }

    // ---- walks -----------------------------------------------------------------------------------

    [Fact]
    public void A_distance_past_a_segment_carries_into_the_next()
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w);
        var r = net.PositionBasedGivenDistBw2Points(0, 0, 3f, false, 0);
        // Index 0 is the position; 1 to 4 are the point before the segment, its start, its end and
        // the point after, in walking order.
        Near(Z(3), r[0]);
        Near(Z(0), r[1]);
        Near(Z(2), r[2]);
        Near(Z(4), r[3]);
        Near(Z(6), r[4]);
        // From point 1 the same distance lies one segment further on.
        Near(Z(5), net.PositionBasedGivenDistBw2Points(0, 1, 3f, false, 0)[0]);
    }

    /// <summary>
    /// At exactly 2 the two walks disagree on the segment, 2 to 4 against 0 to 2, though not on the
    /// position. Code that takes a direction from entries 2 and 3 depends on which walk it calls.
    /// </summary>
    [Fact]
    public void A_distance_ending_on_a_point_gives_the_following_stretch_but_the_kick_walk_the_one_ending_there()
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w);
        var main = net.PositionBasedGivenDistBw2Points(0, 0, 2f, false, 0);
        var kick = net.TarPosFindngfrKickThrowObjBasedDist(0, 0, 2f, false, 0);
        Near(Z(2), main[0]);
        Near(Z(2), kick[0]);
        Near(Z(2), main[2]);
        Near(Z(4), main[3]);
        Near(Z(0), kick[2]);
        Near(Z(2), kick[3]);
    }

    [Theory]
    [InlineData(7f, 7f, 4f, 6f, 8f, 10f)]
    [InlineData(9f, 9f, 6f, 8f, 10f, 12f)]
    [InlineData(13f, 13f, 10f, 12f, 14f, 16f)]
    public void A_walk_crosses_the_junction_gap_into_the_next_path(float dist, float at, float before, float start, float end, float after)
    {
        // The gap from 6 to 8 counts as a segment of its own, so distance 7 lies in it and its
        // outer neighbours, 4 and 10, come from different paths.
        using var w = new StreetTestWorld();
        var net = Avenue(w);
        var r = net.PositionBasedGivenDistBw2Points(0, 0, dist, false, 0);
        Near(Z(at), r[0]);
        Near(Z(before), r[1]);
        Near(Z(start), r[2]);
        Near(Z(end), r[3]);
        // Past the second path's end there is no neighbour: the point after is extrapolated.
        Near(Z(after), r[4]);
    }

    /// <summary>
    /// The expected points equal those of the forward-listed path at distance 9, so the order in
    /// which a neighbour is listed does not show in the result.
    /// </summary>
    [Fact]
    public void A_walk_entering_a_neighbour_at_its_last_point_runs_it_in_reverse()
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, secondEnteredAtItsEnd: true);
        var r = net.PositionBasedGivenDistBw2Points(0, 0, 9f, false, 0);
        Near(Z(9), r[0]);
        Near(Z(6), r[1]);
        Near(Z(8), r[2]);
        Near(Z(10), r[3]);
        Near(Z(12), r[4]);
    }

    [Fact]
    public void A_walk_past_a_dead_end_extends_along_the_last_segment()
    {
        using var w = new StreetTestWorld();
        var net = new PMH_PathInfo(new[] { w.Path("A_0_3_0_0", Z(0), Z(2), new Vector3(3, 0, 4)) });
        var r = net.PositionBasedGivenDistBw2Points(0, 0, 10f, false, 0);
        // The path is 2 + 3.606 long, which leaves 4.394 to run along the last direction. That is
        // more than one segment length, so the position lies beyond entry 3: it is not confined
        // between entries 2 and 3.
        var u = Vector3.Normalize(new Vector3(3, 0, 2));
        float length = 2 + MathF.Sqrt(13);
        Near(new Vector3(3, 0, 4) + (10 - length) * u, r[0]);
        Near(Z(2), r[1]);
        Near(new Vector3(3, 0, 4), r[2]);
        Near(new Vector3(3, 0, 4) + MathF.Sqrt(13) * u, r[3]);
        Near(new Vector3(3, 0, 4) + 2 * MathF.Sqrt(13) * u, r[4]);
    }

    /// <summary>
    /// Before and after follow the walk, so the point before is the one at higher z: 8,
    /// extrapolated by one segment behind the start at 6.
    /// </summary>
    [Fact]
    public void A_reverse_walk_runs_towards_point_0_and_extrapolates_before_a_dead_end()
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        var r = net.PositionBasedGivenDistBw2Points(0, 3, 1f, true, 0);
        Near(Z(5), r[0]);
        Near(Z(8), r[1]);
        Near(Z(6), r[2]);
        Near(Z(4), r[3]);
        Near(Z(2), r[4]);
    }

    /// <summary>Two paths forming a loop, each continuing straight into the other.</summary>
    static PMH_PathInfo Loop(StreetTestWorld w) => new(new[]
    {
        w.Path("L_0_3_0_1", Z(0), Z(5), Z(10)),
        w.Path("R_1_3_0_0", Z(12), Z(20), new Vector3(10, 0, 20), new Vector3(10, 0, -8), Z(-8), Z(-2)),
    });

    /// <summary>
    /// A round is 10 on the first path, 62 on the second and 2 for each gap, with two path changes.
    /// 49 rounds make 98 changes and still resolve; 51 pass the limit, and all five vectors come
    /// back zero.
    /// </summary>
    [Fact]
    public void A_walk_that_changes_path_a_hundred_times_gives_zero_vectors()
    {
        using var w = new StreetTestWorld();
        var net = Loop(w);
        Near(Z(7), net.PositionBasedGivenDistBw2Points(0, 0, 7f, false, 0)[0]);
        // One round of the loop is 76 long; fifty rounds are a hundred changes.
        var near = net.PositionBasedGivenDistBw2Points(0, 0, 76 * 49 + 7f, false, 0);
        // Rounding adds up over a walk of 3731, hence the wider tolerance.
        Near(Z(7), near[0], 0.05f);
        Assert.All(net.PositionBasedGivenDistBw2Points(0, 0, 76 * 51f, false, 0), v => Assert.Equal(Vector3.Zero, v));
    }

    // ---- the camera's walk ------------------------------------------------------------------------

    [Fact]
    public void The_camera_walk_tells_a_path_segment_from_a_junction_gap_and_a_dead_end()
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w);
        // The sign of the distance does not turn the walk: -3 lands 3 ahead, since direction comes
        // from the bool argument.
        var inside = net.findPos_FrmGivenDatas(0, 0, -3f, false, out bool moving, 0);
        Near(Z(3), inside[0]);
        Near(Z(2), inside[2]);
        Assert.False(moving);

        var gap = net.findPos_FrmGivenDatas(0, 0, 7f, false, out moving, 0);
        Assert.True(moving);
        Near(Z(7), gap[0]);
        Near(Z(6), gap[2]);
        Near(Z(8), gap[3]);
        Near(Z(10), gap[4]);

        // Path 1 has 6 left from its point 0, so 8 ends 2 past z = 14. The flag is true here as in
        // the gap, so it cannot tell those two cases apart.
        var dead = net.findPos_FrmGivenDatas(1, 0, 8f, false, out moving, 0);
        Assert.True(moving);
        Near(Z(16), dead[0]);
        Near(Z(14), dead[2]);
        Near(Z(16), dead[3]);
        Near(Z(18), dead[4]);
    }

    [Fact]
    public void The_camera_walk_in_reverse_counts_the_start_from_the_point_count()
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        // Start 4 means the last point, index 3 at z = 6; PositionBasedGivenDistBw2Points takes 3
        // for the same place.
        var r = net.findPos_FrmGivenDatas(0, 4, 1f, true, out bool moving, 0);
        Assert.False(moving);
        Near(Z(5), r[0]);
        Near(Z(6), r[2]);
        Near(Z(4), r[3]);
        // Beyond the path's last point the point before is extrapolated by one segment.
        Near(Z(8), r[1]);
        Near(Z(2), r[4]);
    }

    [Fact]
    public void The_camera_walk_stops_after_a_hundred_stretches_keeping_the_last_one()
    {
        using var w = new StreetTestWorld();
        var net = Loop(w);
        // A hundred stretches of at most 28 cannot use up 1e6. Unlike the other walk, this one
        // zeroes the position but still returns the stretch it stopped on.
        var r = net.findPos_FrmGivenDatas(0, 0, 1e6f, false, out _, 0);
        Assert.Equal(Vector3.Zero, r[0]);
        Assert.NotEqual(r[2], r[3]);
    }

    // ---- small operations -------------------------------------------------------------------------

    [Theory]
    [InlineData(4f, 2f)]
    [InlineData(1f, 1.5f)]
    [InlineData(0f, 1f)]
    public void ScaleDownObject_moves_by_the_frame_time_times_the_factor_at_most_to_the_target(float factor, float expected)
    {
        using var w = new StreetTestWorld();
        // The step sets the frame time the expected values rest on. Factor 1 covers 0.5 of the way
        // from 1 to 2; factor 4 would cover 2 and is held at the target.
        w.World.Step(0.5f);
        var net = Avenue(w, withSecond: false);
        Near(new Vector3(expected), net.ScaleDownObject(Vector3.One, new Vector3(2), factor));
    }

    [Theory]
    [InlineData(15, 0.2f, 0.8f)]
    [InlineData(15, 0.25f, 0.8f)]
    [InlineData(15, 1.5f, 1f)]
    [InlineData(15, 0.65f, 0.9f)]
    [InlineData(14, 0.5f, 0.8f)]
    [InlineData(18, 0.5f, 1f)]
    [InlineData(0, 0.3f, 1f)]
    public void GetAnimSpeedBasedNormalizeTime_reads_the_row_of_the_state(int state, float time, float factor)
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);
        // The state picks the row: at time 0.5, state 14 gives 0.8 and state 18 gives 1.
        Assert.Equal(factor, net.GetAnimSpeedBasedNormalizeTime(state, time));
    }

    [Fact]
    public void The_small_helpers_give_their_textbook_results()
    {
        using var w = new StreetTestWorld();
        var net = Avenue(w, withSecond: false);

        Vector3 cur = default, prev = default, next = default;
        net.find_CurPos_PrevPos_BasedGivenDist(0, 3f, 0.4f, ref cur, ref prev, ref next);
        Near(new Vector3(0.4f, 0, 3), cur);
        Near(new Vector3(0.4f, 0, 2), prev);
        Near(new Vector3(0.4f, 0, 4), next);
        var untouched = new Vector3(9, 9, 9);
        Vector3 a = untouched, b = untouched, c = untouched;
        // No path 7 exists, so the ref arguments keep what the caller put in them.
        net.find_CurPos_PrevPos_BasedGivenDist(7, 3f, 0.4f, ref a, ref b, ref c);
        Assert.Equal(untouched, a);

        Assert.Equal(new Vector3(0, 0, -90), net.findRotationSample(new Vector3(-1, 0, 0), Vector3.Zero, Vector3.UnitZ, Vector3.UnitY));
        // The sizes 2, 1 and 4 run along z, y and x. The corners are those of the bottom face, y =
        // 1 - 0.5, and their order is checked too.
        Assert.Equal(
            new[] { new Vector3(0, 0.5f, 1), new Vector3(0, 0.5f, 3), new Vector3(4, 0.5f, 1), new Vector3(4, 0.5f, 3) },
            net.GetBounds(new Vector3(2, 1, 2), 2, 1, 4));
        // Each axis maps to -1 to 1: 160 of 320 gives 0, 120 of 480 gives 2 * 0.25 - 1 = -0.5. The
        // depth is dropped.
        Assert.Equal(new Vector3(0, -0.5f, 0), net.DeviceCoordinatesToGraphCoordinates(new Vector3(160, 120, 7), 320, 480));
    }
}
