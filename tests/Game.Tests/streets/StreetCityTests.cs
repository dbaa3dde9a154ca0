/*
 * Checks the authored city against a hand-written table of junctions and a set of measured limits.
 * Parse turns a table row into path ends, and ArmOnSide works out from the compass which arm lies
 * straight on, left or right, so the expected neighbours do not depend on the network code they
 * are compared with. Further tests check that the table is complete, that junctions lie far enough
 * apart for the radius search, and that names, shapes, start points and the intro path fit
 * together. Where the network is needed, the city world is created before PMH_PathInfo.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The authored city: its paths, junctions and start street.</summary>
[Collection("Game")]
public sealed class StreetCityTests
{
    /// <summary>
    /// Every junction of the city as it is meant: the path ends meeting there ("s" point 0, "e"
    /// last point) and the arm of the crossing each lies on (N = +z, E = +x, S, W).
    /// </summary>
    public static TheoryData<string, string> Junctions => new()
    {
        { "Joint_00_06_07_22", "0e:N 6s:S 7s:W 22e:E" },
        { "Joint_00_01_07", "0s:N 1e:W 7e:E" },
        { "Joint_01_03_20", "1s:E 3s:N 20e:S" },
        { "Joint_02_13_15_29", "2e:W 13s:S 15s:E 29e:N" },
        { "Joint_02_03_14_29", "2s:E 3e:W 14e:S 29s:N" },
        { "Joint_04_17_19", "4e:S 17e:W 19e:N" },
        { "Joint_04_09_21_27", "4s:E 9e:N 21s:S 27e:W" },
        { "Joint_05_08_21_26", "5e:W 8e:N 21e:S 26e:E" },
        { "Joint_05_18_20", "5s:S 18e:E 20s:N" },
        { "Joint_06_16_24", "6e:N 16s:E 24e:S" },
        { "Joint_08_09_23_25", "8s:W 9s:E 23e:N 25e:S" },
        { "Joint_10_11_17", "10e:S 11s:E 17s:N" },
        { "Joint_10_11_12", "10s:N 11e:E 12s:W 23s:S" },
        { "Joint_12_18_24", "12e:E 18s:W 24s:N" },
        { "Joint_13_14_22", "13e:E 14s:N 22s:W" },
        { "Joint_15_16_19", "15e:N 16e:W 19s:S" },
        { "Joint_25_26_27", "25s:N 26s:W 27s:E" },
    };

    /// <summary>
    /// One path end at a junction. AtStart means the end at point 0, otherwise the one at the last
    /// point.
    /// </summary>
    record End(int Path, bool AtStart, char Arm);

    /// <summary>
    /// The last character before the colon tells the end and the digits ahead of it the path:
    /// "13s:S" gives path 13, AtStart true, arm S.
    /// </summary>
    static List<End> Parse(string ends) => ends.Split(' ').Select(e =>
    {
        var (end, arm) = (e[..e.IndexOf(':')], e[^1]);
        return new End(int.Parse(end[..^1]), end[^1] == 's', arm);
    }).ToList();

    /// <summary>
    /// N and S lie along z, E and W along x, matching the table's compass. Letters other than N, S
    /// and E count as west.
    /// </summary>
    static Vector3 ArmDirection(char arm) => arm switch
    {
        'N' => Vector3.UnitZ,
        'S' => -Vector3.UnitZ,
        'E' => Vector3.UnitX,
        _ => -Vector3.UnitX,
    };

    /// <summary>The arm straight on, to the left and to the right of a mover arriving on an arm.</summary>
    static char ArmOnSide(char arrivalArm, int side)
    {
        // Arriving on the south arm means travelling north: straight on is north, left west, right east.
        const string clockwise = "NESW";
        // Adding 2 gives the opposite arm, which is the way the mover travels. Arriving on W (3)
        // gives (3 + 2) % 4 = 1, east; left is (1 + 3) % 4 = 0, north, and right is 2, south.
        // Adding 3 instead of taking 1 away keeps the index from going negative.
        int travel = (clockwise.IndexOf(arrivalArm) + 2) % 4;
        return side switch
        {
            0 => clockwise[travel],
            1 => clockwise[(travel + 3) % 4],
            _ => clockwise[(travel + 1) % 4],
        };
    }

    static Vector3 EndPoint(PMH_PathInfo net, End e) => net.PointAt(e.Path, e.AtStart ? 0 : net.pointCount[e.Path] - 1);

    [Theory]
    [MemberData(nameof(Junctions))]
    public void Every_end_at_a_junction_finds_the_neighbours_its_geometry_intends(string joint, string ends)
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = new PMH_PathInfo();
        var list = Parse(ends);
        var jointPos = w.World.Find("Terrian/" + joint)!.Transform.Position;
        // In the street-object table, column 1 holds the joint at point 0 and column 0 the joint
        // at the last point, hence the swapped-looking index below.
        foreach (var e in list)
        {
            // The end belongs to this joint in the street-object table and lies on its arm.
            Assert.Equal(joint, PMH_PathInfo.StreetJointNames[e.Path, e.AtStart ? 1 : 0]);
            var p = EndPoint(net, e);
            Assert.True(Vector3.Distance(p, jointPos) < PMH_Constants.nWAY_SEARCH_RADIUS, $"{e} lies {Vector3.Distance(p, jointPos)} from {joint}");
            Assert.True(PMH_PathInfo.Angle(p - jointPos, ArmDirection(e.Arm)) < 1f, $"{e} is not on arm {e.Arm} of {joint}");

            // Side 0 is straight on, 1 left and 2 right, the same numbering that
            // findPathBasedInput and getAdjPathID take.
            for (int side = 0; side < 3; side++)
            {
                char wanted = ArmOnSide(e.Arm, side);
                // Null when no path lies on the wanted arm, which must come back as -1. At
                // Joint_00_01_07, path 1 arrives on W heading east: straight on is 7, left is 0,
                // and on the right there is nothing.
                var expected = list.FirstOrDefault(o => o.Arm == wanted);
                var r = net.findPathBasedInput(e.Path, e.AtStart, side);
                Assert.True((expected?.Path ?? -1) == r[0], $"{joint}: path {e.Path} ({(e.AtStart ? "point 0" : "last point")}) on side {side}: expected {expected?.Path ?? -1}, found {r[0]}");
                Assert.Equal(r[0], net.getAdjPathID(e.Path, e.AtStart, side));
                // A neighbour entered at its last point is reported with the point count itself,
                // not the count less one: on a path of 10 points r[1] is 10, while the last index
                // is 9.
                if (expected != null) Assert.Equal(expected.AtStart ? 0 : net.pointCount[expected.Path], r[1]);
                // The last slot counts the other ends found at the joint, whatever side was asked
                // for: 3 at a crossing of four ends, 2 at one of three.
                Assert.Equal(list.Count - 1, r[4]);
            }
        }
    }

    [Fact]
    public void The_junction_table_covers_every_end_of_every_street_once()
    {
        var ends = Junctions.Select(row => (string)row[1]).SelectMany(Parse).Select(e => (e.Path, e.AtStart)).ToList();
        // Catches an end listed twice; the comparison below then catches one left out or one too
        // many. Together they demand two ends for each street except the intro path.
        Assert.Equal(ends.Count, ends.Distinct().Count());
        var all = Enumerable.Range(0, PMH_PathInfo.STREET_COUNT).Where(p => p != PMH_PathInfo.INTRO_PATH)
            .SelectMany(p => new[] { (p, true), (p, false) });
        Assert.Equal(all.OrderBy(x => x), ends.OrderBy(x => x));
    }

    /// <summary>
    /// The intro path ends within one unit of two real joints, so a search by distance could pick
    /// it up as a neighbour; the tables must leave it out.
    /// </summary>
    [Fact]
    public void No_adjacency_result_is_the_intro_path_and_every_street_end_has_a_way_on()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = new PMH_PathInfo();
        Assert.Equal(PMH_PathInfo.STREET_COUNT, net.nPathCount);
        for (int p = 0; p < net.nPathCount; p++)
            for (int side = 0; side < 3; side++)
            {
                Assert.NotEqual(PMH_PathInfo.INTRO_PATH, net.nAdjPaths_Frwd[p, side]);
                Assert.NotEqual(PMH_PathInfo.INTRO_PATH, net.nAdjPaths_Rev[p, side]);
            }
        // Here the intro path is skipped as a starting street, since it is not joined to the
        // network, while the loop above checks its rows too.
        for (int p = 0; p < net.nPathCount; p++)
        {
            if (p == PMH_PathInfo.INTRO_PATH) continue;
            foreach (bool rev in new[] { false, true })
                Assert.True(Enumerable.Range(0, 3).Any(s => net.getAdjPathID(p, rev, s) >= 0), $"path {p} {(rev ? "point 0" : "last point")} is a dead end");
        }
    }

    /// <summary>
    /// Neighbours are searched for within nWAY_SEARCH_RADIUS of an end. If ends of two junctions
    /// came closer than that, a street of the wrong junction could be taken for a neighbour.
    /// </summary>
    [Fact]
    public void Ends_of_different_junctions_lie_farther_apart_than_the_search_radius()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = new PMH_PathInfo();
        var ends = Junctions.SelectMany(row => Parse((string)row[1]).Select(e => (joint: (string)row[0], e))).ToList();
        foreach (var a in ends)
            foreach (var b in ends)
            {
                if (a.joint == b.joint) continue;
                float d = Vector3.Distance(EndPoint(net, a.e), EndPoint(net, b.e));
                Assert.True(d >= PMH_Constants.nWAY_SEARCH_RADIUS, $"{a.e} and {b.e} of different junctions are {d} apart");
            }
    }

    [Fact]
    public void The_paths_keep_the_limits_and_their_names_give_their_slots()
    {
        using var w = new StreetTestWorld(withCity: true);
        var paths = w.World.Paths;
        Assert.Equal(30, paths.Count);
        for (int i = 0; i < paths.Count; i++)
        {
            // A name such as "Straight_0_3_0_1" splits into five fields, of which the second must
            // equal the path's place in the list. Inserting or reordering a path therefore means
            // renaming those after it.
            var fields = paths[i].Name.Split('_');
            Assert.Equal(5, fields.Length);
            Assert.Equal(i.ToString(), fields[1]);
            Assert.InRange(int.Parse(fields[3]), 0, 3);
            Assert.InRange(int.Parse(fields[4]), 0, 2);
            Assert.InRange(paths[i].Points.Count, 3, 100);
        }
    }

    /// <summary>
    /// PathInit chooses the direction from the point of entry, so both groups of start points must
    /// fall on their own side. A short street cannot manage that: with 9 points, n - 7 is 2, which
    /// would have to run forward and in reverse at once.
    /// </summary>
    [Fact]
    public void Every_start_street_is_long_enough_for_the_start_points_of_both_directions()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = new PMH_PathInfo();
        for (int p = 0; p < net.nPathCount; p++)
        {
            if (p == PMH_PathInfo.INTRO_PATH) continue;
            int n = net.pointCount[p];
            // Forward starts at points 2 and 7, reverse ones at the count less 3 and 7.
            foreach (var (point, reverse) in new[] { (2, false), (7, false), (n - 3, true), (n - 7, true), (1, false) })
            {
                // The same network object is entered again for each point, so PathInit has to set
                // the direction both ways and not keep the previous one.
                net.PathInit(p, point);
                Assert.True(reverse == net.bTraverseReverse, $"path {p} entered at {point} runs {(net.bTraverseReverse ? "in reverse" : "forward")}");
            }
        }
    }

    [Fact]
    public void The_city_varies_in_kind_and_shape_and_has_its_three_bridges()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = new PMH_PathInfo();
        var streets = Enumerable.Range(0, net.nPathCount).Where(p => p != PMH_PathInfo.INTRO_PATH).ToList();
        // A value added to either enum needs at least one street that uses it, or these two checks
        // fail.
        foreach (var kind in Enum.GetValues<LOCATIONS_TYPE>()) Assert.Contains(streets, p => net.pathLocation[p] == (int)kind);
        foreach (var shape in Enum.GetValues<Path_Shape>()) Assert.Contains(streets, p => net.path_Shape_Type[p] == (int)shape);
        // The bridge list is compared in order, and the streets are walked by rising index, so the
        // expected numbers must stay sorted.
        Assert.Equal(new[] { 16, 20, 24 }, streets.Where(p => net.pathLocation[p] == (int)LOCATIONS_TYPE.LT_Bridge));
        // Ramps climb somewhere; straight streets do not bend.
        foreach (var p in streets)
        {
            var ys = Enumerable.Range(0, net.pointCount[p]).Select(k => net.PointAt(p, k).Y).ToList();
            if (net.path_Shape_Type[p] == (int)Path_Shape.PS_Ramp) Assert.True(ys.Max() - ys.Min() > 1f, $"ramp {p} is flat");
            if (net.path_Shape_Type[p] == (int)Path_Shape.PS_Straight)
            {
                var a = net.PointAt(p, 0);
                // The unit vector from the first point to the last. The length of its cross
                // product with a point's offset from the first is that point's distance from the
                // straight line.
                var u = PMH_PathInfo.Unit(net.PointAt(p, net.pointCount[p] - 1) - a);
                // The first and last points define the line, so the inner ones are what can stray
                // from it.
                for (int k = 1; k < net.pointCount[p] - 1; k++)
                    Assert.True(Vector3.Cross(net.PointAt(p, k) - a, u).Length() < 0.01f, $"straight street {p} bends at point {k}");
            }
        }
    }

    [Fact]
    public void The_chase_starts_on_street_25_beside_the_robbing_scene_and_the_intro_ends_there()
    {
        using var w = new StreetTestWorld(withCity: true);
        var net = new PMH_PathInfo();
        var heroStart = new Vector3(1.1f, 0.042f, -69.751f);
        Assert.True(Vector3.Distance(net.PointAt(25, 0), heroStart) < 1.5f);
        // The robber walks from the approach start towards point 0 and the hero curves into point 1.
        var approach = new Vector3(0.346f, 0.04f, -71.007f);
        Assert.InRange(Vector3.Distance(approach, net.PointAt(25, 0)), 1.5f, 4f);
        Assert.True(net.PointAt(25, 1).Z > heroStart.Z);

        // The intro path is stored running towards the chase: point 0 lies at the far joint and
        // the last point at the joint where street 25 begins.
        int last = net.pointCount[28] - 1;
        var jointStart = w.World.Find("Terrian/Joint_25_26_27")!.Transform.Position;
        var jointFar = w.World.Find("Terrian/Joint_08_09_23_25")!.Transform.Position;
        Assert.True(Vector3.Distance(net.PointAt(28, last), jointStart) < 1f);
        Assert.True(Vector3.Distance(net.PointAt(28, 0), jointFar) < 1f);
        // The intro target waits at the first camera joint point once the path is done.
        Assert.True(Vector3.Distance(net.PointAt(28, last), new Vector3(0.475f, 0.04f, -70.146f)) < 0.01f);

        // A chase enters street 25 at point 1, forward, towards street 23 straight on.
        net.PathInit(25, 1);
        Assert.False(net.bTraverseReverse);
        // Street 23 is straight on from both of its ends: from street 25 going forward, and from
        // street 10 left through point 0.
        Assert.Equal(23, net.getAdjPathID(25, false, 0));
        Assert.Equal(23, net.getAdjPathID(10, true, 0));
    }
}
