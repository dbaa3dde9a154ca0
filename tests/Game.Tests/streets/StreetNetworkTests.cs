/*
 * Checks PMH_PathInfo, the street network, on small hand-placed paths: which path follows an end,
 * what the constructor reads or refuses, and how the mover's state changes. The choice tests lay
 * Approach in slot 0, so travel on it runs along +z to the origin, and candidate ends are placed
 * around that point by distance and angle. findPathBasedInput and getAdjPathID answer for side 0
 * (straight on), 1 (left) or 2 (right), while findNearstPath makes the live choice and moves the
 * mover onto the path it finds. PathInit sets the mover's fields for a path and a starting point.
 * Each test builds its own StreetTestWorld before its paths.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters here
/// because the tests read the static Log and one of them lets PMH_PathInfo find the current world
/// by itself.
/// </summary>
[Collection("Game")]
public sealed class StreetNetworkTests
{
    static readonly Vector3 Origin = Vector3.Zero;

    /// <summary>A path running along +z that ends at the origin: its last point's travel direction is +z.</summary>
    static WaypointPath Approach(StreetTestWorld w, int slot) => w.Line(slot, new Vector3(0, 0, -4), Origin);

    /// <summary>
    /// A point at dist from the origin whose angle to reference, as the network measures it, is
    /// exactly degrees: the float coordinates near the ideal point are searched step by step.
    /// </summary>
    static Vector3 AtExactAngleFromForward(float degrees, float dist, Vector3 reference)
    {
        double rad = degrees * Math.PI / 180;
        // The second axis must be perpendicular to the reference, or the cosine and sine below
        // would not give the wanted angle. This choice holds for +z and for either direction along
        // x, the references used here.
        var across = reference == Vector3.UnitZ ? Vector3.UnitX : Vector3.UnitZ;
        var ideal = (float)Math.Cos(rad) * dist * reference + (float)Math.Sin(rad) * dist * across;
        // Moves v by n representable floats, upwards for a positive n and downwards for a negative
        // one; n = 0 returns v unchanged.
        static float Step(float v, int n)
        {
            for (int i = 0; i < Math.Abs(n); i++) v = n > 0 ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
            return v;
        }
        // Tries up to 60 float steps away from the ideal x and z in all four sign combinations,
        // nearest first along each axis. The ideal point itself is a = b = 0.
        for (int a = 0; a <= 60; a++)
            for (int b = 0; b <= 60; b++)
                foreach (var (sa, sb) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                {
                    var c = new Vector3(Step(ideal.X, sa * a), ideal.Y, Step(ideal.Z, sb * b));
                    // The exact comparison is intended: it uses the network's own Unit and Angle,
                    // so a limit test sits on the very value the network will compare, with no
                    // rounding in between.
                    if (PMH_PathInfo.Angle(PMH_PathInfo.Unit(c), reference) == degrees) return c;
                }
        throw new InvalidOperationException($"no float point at exactly {degrees} degrees");
    }

    [Fact]
    public void An_end_with_nothing_within_the_radius_has_no_neighbour_on_any_side()
    {
        using var w = new StreetTestWorld();
        // The candidate starts 5.5 units ahead, beyond the radius of 5, although its direction is
        // a perfect straight on.
        var net = new PMH_PathInfo(new[] { Approach(w, 0), w.Line(1, new Vector3(0, 0, 5.5f), new Vector3(0, 0, 20)) });
        for (int side = 0; side < 3; side++)
        {
            var r = net.findPathBasedInput(0, false, side);
            Assert.Equal(-1, r[0]);
            // A count of 0 also shows that a path is not its own neighbour: the ends of path 0 lie
            // 0 and 4 units from the origin, both within the radius.
            Assert.Equal(0, r[4]);
            Assert.Equal(-1, net.getAdjPathID(0, false, side));
        }
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.0001f, false)]
    [InlineData(9.5f, true)]
    public void A_straight_candidate_is_accepted_up_to_ten_degrees(float degrees, bool accepted)
    {
        using var w = new StreetTestWorld();
        var c = AtExactAngleFromForward(degrees, 3f, Vector3.UnitZ);
        // The path runs on outwards from c, so its far end is about 11 units away and only the
        // near end is in reach. That is why the count below is 1 in every row, accepted or not.
        var net = new PMH_PathInfo(new[] { Approach(w, 0), w.Line(1, c, c + 8 * PMH_PathInfo.Unit(c)) });
        var r = net.findPathBasedInput(0, false, 0);
        Assert.Equal(accepted ? 1 : -1, r[0]);
        Assert.Equal(1, r[4]);
        Assert.Equal(0, r[1]);
    }

    [Theory]
    [InlineData(1, 80f, true)]
    [InlineData(1, 80.001f, false)]
    [InlineData(2, 80f, true)]
    [InlineData(2, 80.001f, false)]
    public void A_turn_is_accepted_up_to_eighty_degrees(int side, float degrees, bool accepted)
    {
        using var w = new StreetTestWorld();
        // Left of +z is -x, right is +x.
        var reference = side == 1 ? -Vector3.UnitX : Vector3.UnitX;
        // At 80 degrees off the side direction the point lies ahead, about 0.52 sideways and 2.95
        // along z. It is then about 10 degrees off straight on, so the side range and the straight
        // range meet there.
        var c = AtExactAngleFromForward(degrees, 3f, reference);
        Assert.Equal(degrees, PMH_PathInfo.Angle(PMH_PathInfo.Unit(c), reference));
        var net = new PMH_PathInfo(new[] { Approach(w, 0), w.Line(1, c, c + 8 * PMH_PathInfo.Unit(c)) });
        Assert.Equal(accepted ? 1 : -1, net.findPathBasedInput(0, false, side)[0]);
    }

    /// <summary>
    /// The distance test is strict: an end at 5 is neither chosen nor counted, one at 4.999 is
    /// both.
    /// </summary>
    [Theory]
    [InlineData(5f, -1, 0)]
    [InlineData(4.999f, 1, 1)]
    public void A_candidate_at_exactly_the_radius_is_not_one(float dist, int expected, int counted)
    {
        using var w = new StreetTestWorld();
        var net = new PMH_PathInfo(new[] { Approach(w, 0), w.Line(1, new Vector3(0, 0, dist), new Vector3(0, 0, dist + 10)) });
        var r = net.findPathBasedInput(0, false, 0);
        Assert.Equal(expected, r[0]);
        Assert.Equal(counted, r[4]);
    }

    [Fact]
    public void Equal_angles_go_to_the_later_path()
    {
        using var w = new StreetTestWorld();
        // Both ends lie 45 degrees off the left direction (-x), one ahead and one behind.
        var net = new PMH_PathInfo(new[]
        {
            Approach(w, 0),
            w.Line(1, new Vector3(-2, 0, 2), new Vector3(-12, 0, 2)),
            w.Line(2, new Vector3(-2, 0, -2), new Vector3(-12, 0, -2)),
        });
        // The later path can win only if an equal angle replaces the best one so far; a strict
        // comparison would keep path 1. Both query methods must agree on this.
        Assert.Equal(2, net.findPathBasedInput(0, false, 1)[0]);
        Assert.Equal(2, net.getAdjPathID(0, false, 1));
    }

    [Fact]
    public void Equal_angles_on_one_path_go_to_its_last_point()
    {
        using var w = new StreetTestWorld();
        // Both ends of the U lie 45 degrees off the left direction and about 2.8 units away, so
        // one path supplies two equal candidates.
        var u = w.Path("U_1_3_0_0", new Vector3(-2, 0, 2), new Vector3(-9, 0, 2), new Vector3(-9, 0, -2), new Vector3(-2, 0, -2));
        var net = new PMH_PathInfo(new[] { Approach(w, 0), u });
        var r = net.findPathBasedInput(0, false, 1);
        Assert.Equal(1, r[0]);
        // The second value is the entry: 0 stands for the first point, and the point count, here
        // 4, stands for the last point, whose index is 3. The fifth value counts both ends of the
        // path.
        Assert.Equal(new[] { 1, 4, 2, 1, 2, 0 }, r);
    }

    [Fact]
    public void Ends_rejected_for_their_angle_are_still_counted()
    {
        using var w = new StreetTestWorld();
        // Each near end lies about 76 degrees off +z, inside the radius but far over the ten
        // degrees allowed for straight on. The count therefore tells "something is near, but not
        // in this direction" from "nothing is near".
        var net = new PMH_PathInfo(new[]
        {
            Approach(w, 0),
            w.Line(1, new Vector3(-2, 0, 0.5f), new Vector3(-12, 0, 0.5f)),
            w.Line(2, new Vector3(2, 0, 0.5f), new Vector3(12, 0, 0.5f)),
        });
        var r = net.findPathBasedInput(0, false, 0);
        Assert.Equal(-1, r[0]);
        Assert.Equal(2, r[4]);
        Assert.Equal(0, r[5]);
    }

    [Fact]
    public void The_intro_slot_is_never_a_neighbour_even_within_the_radius()
    {
        using var w = new StreetTestWorld();
        var paths = new List<WaypointPath>();
        // The list must reach slot 28 for the intro path to exist. The other slots are filled with
        // paths hundreds of units away, so that only the intro path is within the radius of the
        // approach's end.
        for (int i = 0; i < 29; i++)
        {
            if (i == 0) { paths.Add(Approach(w, 0)); continue; }
            if (i == PMH_PathInfo.INTRO_PATH) { paths.Add(w.Line(i, new Vector3(0, 0, 2), new Vector3(0, 0, 20))); continue; }
            var far = new Vector3(100 * i, 0, 500);
            paths.Add(w.Line(i, far, far + new Vector3(0, 0, 10)));
        }
        var net = new PMH_PathInfo(paths);
        Assert.Equal(-1, net.findPathBasedInput(0, false, 0)[0]);
        Assert.Equal(0, net.findPathBasedInput(0, false, 0)[4]);
        Assert.Equal(0, net.findNearstPath(0, new Vector3(0, 0, -1), Origin, 0, false));
        // The intro path itself still finds its own neighbours.
        Assert.Equal(0, net.findPathBasedInput(PMH_PathInfo.INTRO_PATH, true, 0)[0]);
    }

    /// <summary>
    /// The rows use a path of seven points. Forward, the reached count is point + 1, so point 2
    /// gives 3; in reverse it is 7 - point + 1, so point 3 gives 5 and the entry value 7 gives 1.
    /// The middle point, 3, already runs in reverse.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(3, true, 5)]
    [InlineData(2, false, 3)]
    [InlineData(7, true, 1)]
    public void PathInit_runs_away_from_the_nearer_end(int point, bool reverse, int reached)
    {
        using var w = new StreetTestWorld();
        var net = new PMH_PathInfo(new[] { w.Line(0, Origin, new Vector3(0, 0, 12), 7) });
        // These fields get values other than the expected ones first, so the assertions below
        // prove that PathInit resets them.
        net.fMinAngle = 3;
        net.bTotalTarReached = true;
        net.fDistFrmStrtPnt = 8;
        net.PathInit(0, point);
        Assert.Equal(reverse, net.bTraverseReverse);
        Assert.Equal(reached, net.noOfTargetReached);
        Assert.Equal(point, net.currentPoint);
        Assert.Equal(point, net.nStartPoint);
        Assert.Equal(0, net.currentPathIndex);
        Assert.Equal(0f, net.fDistFrmStrtPnt);
        Assert.False(net.bTotalTarReached);
        Assert.Equal(9999f, net.fMinAngle);
        Assert.Equal(7, net.waypoints.Count);
        Assert.Equal("T_0_3_0_1", net.pathContainer!.Name);
    }

    [Fact]
    public void The_constructor_reads_every_field_of_the_names_and_the_point_tables()
    {
        using var w = new StreetTestWorld();
        var net = new PMH_PathInfo(new[]
        {
            w.Path("Market_0_2.5_2_0", Origin, new Vector3(3, 0, 4), new Vector3(3, 1, 4)),
            w.Path("Bridge_1_4_3_2", new Vector3(50, 0, 0), new Vector3(50, 0, 10), new Vector3(50, 0, 20)),
        });
        Assert.Equal(2, net.nPathCount);
        // The tables are longer than the number of paths, so only the first two entries are
        // compared; an unused slot keeps a point count of 0.
        Assert.Equal(new[] { 2.5f, 4f }, net.pathWidth[..2]);
        Assert.Equal(new[] { (int)LOCATIONS_TYPE.LT_Market, (int)LOCATIONS_TYPE.LT_Bridge }, net.pathLocation[..2]);
        Assert.Equal(new[] { (int)Path_Shape.PS_Curved, (int)Path_Shape.PS_Ramp }, net.path_Shape_Type[..2]);
        Assert.Equal(new[] { 3, 3 }, net.pointCount[..2]);
        // The segments are (3, 0, 4), of length 5, and one unit upwards, which makes 6. Height
        // therefore counts towards the length.
        Assert.Equal(6f, net.pathLength[0], 5);
        Assert.Equal(20f, net.pathLength[1], 5);
        Assert.Equal(new Vector3(3, 1, 4), net.PointAt(0, 2));
        Assert.Equal(0, net.pointCount[2]);
        Assert.Equal(-1, net.prevPathIndex);
        Assert.Equal(9999f, net.fMinAngle);
        Assert.Equal(3.5f, net.speed);
        Assert.Equal(0.4f, net.fTotalOffsetDeviation);
        Assert.Equal("1~0.8~0.85~0.85~0.9~0.9~0.95~1~1~1", net.AnimationCurvesSpeed[15]);
        Assert.Equal("", net.AnimationCurvesSpeed[17]);
        // The name is split at its underscores and the parts are counted from 0, so index 2 is the
        // width.
        Assert.Equal("2.5", net.getCurPathIdx_Width("Market_0_2.5_2_0", 2));
        Assert.Equal("", net.getCurPathIdx_Width("Market_0_2.5_2_0", 7));
    }

    /// <summary>
    /// With points at z = 0, 1 and 3, three points give 1 + 2 = 3 and two give 1. Fewer than two
    /// points have no segment, so the sum is 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3f)]
    [InlineData(2, 1f)]
    [InlineData(1, 0f)]
    [InlineData(0, 0f)]
    public void TotPathDistance_sums_the_distances_of_the_first_points(int count, float expected)
    {
        using var w = new StreetTestWorld();
        var path = w.Path("x", Origin, new Vector3(0, 0, 1), new Vector3(0, 0, 3));
        Assert.Equal(expected, PMH_PathInfo.TotPathDistance(path.Points, count));
    }

    /// <summary>
    /// The columns are the path's name, its number of points and the text the error must contain.
    /// The first five names have a field that does not parse or is absent, the sixth carries 4
    /// while its path sits in slot 0, and the last two break the limits of 3 to 100 points.
    /// </summary>
    public static TheoryData<string, int, string> BadNetworks => new()
    {
        { "Street_x_3_0_1", 3, "Street_x_3_0_1" },
        { "Street_0_wide_0_1", 3, "Street_0_wide_0_1" },
        { "Street_0_3_city_1", 3, "Street_0_3_city_1" },
        { "Street_0_3_0_bent", 3, "Street_0_3_0_bent" },
        { "Street_0_3_0", 3, "Street_0_3_0" },
        { "Street_4_3_0_1", 3, "Street_4_3_0_1" },
        { "Long_0_3_0_1", 101, "Long_0_3_0_1" },
        { "Short_0_3_0_1", 2, "Short_0_3_0_1" },
    };

    [Theory]
    [MemberData(nameof(BadNetworks))]
    public void A_bad_path_is_rejected_with_a_message_naming_it(string name, int points, string named)
    {
        using var w = new StreetTestWorld();
        var path = w.Path(name, Enumerable.Range(0, points).Select(i => new Vector3(0, 0, i)).ToArray());
        var e = Assert.Throws<PMH_StreetNetworkException>(() => new PMH_PathInfo(new[] { path }));
        Assert.Contains(named, e.Message);
        Assert.True(Log.Contains(named));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(3)]
    public void Paths_at_the_point_limits_are_taken(int points)
    {
        // Points lie one unit apart, so a path of n points has a length of n - 1; the limits
        // themselves, 3 and 100, are accepted.
        using var w = new StreetTestWorld();
        var path = w.Path("Street_0_3_0_1", Enumerable.Range(0, points).Select(i => new Vector3(0, 0, i)).ToArray());
        var net = new PMH_PathInfo(new[] { path });
        Assert.Equal(points, net.pointCount[0]);
        Assert.Equal(points - 1, net.pathLength[0], 3);
        Assert.Equal(new Vector3(0, 0, points - 1), net.PointAt(0, points - 1));
    }

    [Fact]
    public void More_than_fifty_paths_are_rejected_naming_the_first_too_many()
    {
        using var w = new StreetTestWorld();
        var paths = Enumerable.Range(0, 51).Select(i => w.Line(i, new Vector3(20 * i, 0, 0), new Vector3(20 * i, 0, 10))).ToList();
        var e = Assert.Throws<PMH_StreetNetworkException>(() => new PMH_PathInfo(paths));
        // Slots count from 0, so the fifty-first path is the one numbered 50. The same list cut to
        // fifty is then accepted, which shows that the number alone caused the refusal.
        Assert.Contains("T_50_3_0_1", e.Message);
        var fifty = new PMH_PathInfo(paths.Take(50).ToList());
        Assert.Equal(50, fifty.nPathCount);
    }

    [Fact]
    public void The_default_constructor_reads_the_current_worlds_paths()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = new PMH_PathInfo();
        Assert.Equal(w.World.Paths.Count, net.nPathCount);
        Assert.Equal(w.World.Paths[7].Points.Count, net.pointCount[7]);
    }

    // ---- the live choice -------------------------------------------------------------------------

    static PMH_PathInfo Crossing(StreetTestWorld w) => new(new[]
    {
        Approach(w, 0),
        w.Line(1, new Vector3(0, 0, 4), new Vector3(0, 0, 14)),   // straight on
        w.Line(2, new Vector3(-12, 0, 2), new Vector3(-2, 0, 2)),  // left, entered at its last point
        w.Line(3, new Vector3(2, 0, 2), new Vector3(12, 0, 2)),    // right, entered at point 0
    });

    /// <summary>
    /// Columns are the input, the path entered, the entry value and the direction. An input other
    /// than 1 or 2, such as 5, acts as straight on; a path entered at its last point is run in
    /// reverse.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, false)]
    [InlineData(5, 1, 0, false)]
    [InlineData(1, 2, 3, true)]
    [InlineData(2, 3, 0, false)]
    public void The_live_choice_puts_the_mover_on_the_chosen_path(int input, int path, int entry, bool reverse)
    {
        using var w = new StreetTestWorld();
        var net = Crossing(w);
        net.PathInit(0, 0);
        Assert.Equal(1, net.findNearstPath(0, new Vector3(0, 0, -1), Origin, input, false));
        Assert.Equal(path, net.currentPathIndex);
        Assert.Equal(path, (int)net.fMinPathIdx);
        Assert.Equal(entry, (int)net.fMinPathCurPntIdx);
        Assert.Equal(entry, net.currentPoint);
        Assert.Equal(reverse, net.bTraverseReverse);
    }

    [Fact]
    public void A_turn_takes_the_nearest_end_whatever_its_angle()
    {
        using var w = new StreetTestWorld();
        // The only end in reach lies ahead and slightly right: 170 degrees from the left direction.
        var c = AtExactAngleFromForward(170f, 3f, -Vector3.UnitX);
        // The end lies at about x = 2.95, z = 0.52. getAdjPathID refuses it as a left neighbour
        // because 170 is over 80 degrees, while findNearstPath, given the same left input, takes
        // it.
        var net = new PMH_PathInfo(new[] { Approach(w, 0), w.Line(1, c, c + new Vector3(0, 0, 10)) });
        Assert.Equal(-1, net.getAdjPathID(0, false, 1));
        Assert.Equal(1, net.findNearstPath(0, new Vector3(0, 0, -1), Origin, 1, false));
        Assert.Equal(1, net.currentPathIndex);
        // Entering the path starts the next search afresh.
        Assert.Equal(9999f, net.fMinAngle);
    }

    [Fact]
    public void Straight_on_without_a_continuation_leaves_the_mover_where_it_is()
    {
        using var w = new StreetTestWorld();
        // The near end is about 63 degrees off +z. Unlike a turn, straight on keeps its angle
        // limit in the live choice too, so the result is 0 and the mover's path stays as it was.
        var net = new PMH_PathInfo(new[] { Approach(w, 0), w.Line(1, new Vector3(2, 0, 1), new Vector3(12, 0, 1)) });
        net.PathInit(0, 0);
        Assert.Equal(0, net.findNearstPath(0, new Vector3(0, 0, -1), Origin, 0, false));
        Assert.Equal(0, net.currentPathIndex);
        Assert.True(net.fMinAngle > 10f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void With_no_end_in_reach_no_side_finds_a_path_and_the_old_choice_is_not_reused(int input)
    {
        using var w = new StreetTestWorld();
        var net = Crossing(w);
        net.PathInit(0, 0);
        // This successful right turn leaves path 3 stored as the last choice. The search from the
        // end of path 1 must then fail by itself, since a leftover choice would carry the mover to
        // a street more than ten units away.
        Assert.Equal(1, net.findNearstPath(0, new Vector3(0, 0, -1), Origin, 2, false));
        net.PathInit(1, 0);
        Assert.Equal(0, net.findNearstPath(1, new Vector3(0, 0, 13), new Vector3(0, 0, 14), input, false));
        Assert.Equal(1, net.currentPathIndex);
        Assert.Equal(0, net.currentPoint);
    }
}
