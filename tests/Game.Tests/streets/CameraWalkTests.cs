/*
 * Holds the follow camera's walk and its turn arithmetic against plain reference versions,
 * comparing floats by their bits and not within a tolerance. WalkBefore and findPos_FrmGivenDatas
 * get the same random path, start, distance and side with a six-slot buffer each, and every slot
 * must agree; another test compares StretchLength and Neighbour with directly computed answers.
 * CamFollow.TurnYaw is held against a two-remainder formula, and AngleAtLeast90 against the angle
 * itself. Random input comes from fixed seeds, so a failure repeats, and the randomised tests
 * finish by counting the cases they met.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The camera's walk along the shipped city reads kept stretch lengths and kept neighbour answers:
/// what it gives is, bit for bit, what working everything out on the way gives.
/// </summary>
[Collection("Game")]
public sealed class CameraWalkTests
{
    /// <summary>
    /// The walk gives up after this many stretches and returns a zero position; gaps between paths
    /// count as stretches too. The walk under test must stop at the same count, or the long and NaN
    /// walks differ.
    /// </summary>
    const int MaxStretches = 100;

    /// <summary>The walk as it was before it kept anything: every stretch's direction, length and surrounding points worked out. The reference.</summary>
    static Vector3[] WalkBefore(PMH_PathInfo s, int pathId, int startPoint, float given, bool reverse, out bool between, int direction, Vector3[] res)
    {
        // Clears the five result slots only. A sixth slot belongs to the caller and has to survive
        // the call.
        Array.Clear(res, 0, Math.Min(5, res.Length));
        between = false;
        if (pathId < 0 || pathId >= s.nPathCount) return res;
        // Only sides 1 and 2 reach the neighbour search; any other value counts as 0.
        int side = direction == 1 || direction == 2 ? direction : 0;
        // The sign of the distance is dropped, since reverse alone decides which way the walk
        // goes. A NaN stays NaN.
        float dist = Math.Abs(given);
        int p = pathId;
        bool rev = reverse;
        // A reverse walk begins one point lower: startPoint 3 makes the first stretch run from
        // point 2 to point 1, while forwards it runs from 3 to 4.
        int k = rev ? startPoint - 1 : startPoint;
        float sum = 0;
        int stretches = 0;
        while (true)
        {
            int n = s.pointCount[p];
            if (!rev)
            {
                // A start below zero is lifted to the first point. A start at or past the last
                // point skips the loop and goes straight to the junction below.
                for (k = Math.Max(k, 0); k + 1 < n; k++)
                {
                    var a = s.PointAt(p, k);
                    var b = s.PointAt(p, k + 1);
                    var u = PMH_PathInfo.Unit(b - a);
                    float l = Vector3.Distance(a, b);
                    // Slot 1 is the point before the stretch. At the path's first point it is
                    // borrowed from the neighbouring path, and without a neighbour it is laid one
                    // stretch length behind a.
                    res[1] = k >= 1 ? s.PointAt(p, k - 1) : Entry(s, p, true) ?? a - l * u;
                    res[2] = a;
                    res[3] = b;
                    res[4] = k + 2 < n ? s.PointAt(p, k + 2) : Entry(s, p, false) ?? b + l * u;
                    between = false;
                    // The comparison is strict, so a distance exactly at the stretch end falls on
                    // the start of the next stretch or gap. A NaN is never smaller, so it walks on
                    // until the stretch limit or a dead end.
                    if (dist < sum + l) { res[0] = a + (dist - sum) * u; return res; }
                    sum += l;
                    if (++stretches >= MaxStretches) { res[0] = Vector3.Zero; return res; }
                }
            }
            else
            {
                // A reverse start past the end is pulled down to the last point. With startPoint
                // 0, k is -1, the loop is skipped and the walk leaves from point 0.
                for (k = Math.Min(k, n - 1); k - 1 >= 0; k--)
                {
                    var a = s.PointAt(p, k);
                    var b = s.PointAt(p, k - 1);
                    var u = PMH_PathInfo.Unit(b - a);
                    float l = Vector3.Distance(a, b);
                    res[1] = k + 1 < n ? s.PointAt(p, k + 1) : Entry(s, p, false) ?? a - l * u;
                    res[2] = a;
                    res[3] = b;
                    // With no neighbour, the extrapolated point lies two stretch lengths beyond b
                    // here, against one length in the forward walk. The slot is compared by bits,
                    // so the factor counts.
                    res[4] = k - 2 >= 0 ? s.PointAt(p, k - 2) : Entry(s, p, true) ?? b + 2 * l * u;
                    between = false;
                    if (dist < sum + l) { res[0] = a + (dist - sum) * u; return res; }
                    sum += l;
                    if (++stretches >= MaxStretches) { res[0] = Vector3.Zero; return res; }
                }
            }
            // e is the path end just reached and q the point before it in walking order, so the
            // path needs at least two points.
            var e = rev ? s.PointAt(p, 0) : s.PointAt(p, n - 1);
            var q = rev ? s.PointAt(p, 1) : s.PointAt(p, n - 2);
            var nb = s.findPathBasedInput(p, rev, side);
            if (nb[0] == -1)
            {
                // A dead end is extended in a straight line without limit: with distance 12 and 10
                // already walked, the position is 2 beyond e.
                between = true;
                var d = PMH_PathInfo.Unit(e - q);
                float len = Vector3.Distance(e, q);
                res[0] = e + (dist - sum) * d;
                res[1] = q;
                res[2] = e;
                res[3] = e + len * d;
                res[4] = e + 2 * len * d;
                return res;
            }
            int next = nb[0];
            // A positive nb[1] is one more than the entry point's index and means the next path is
            // walked backwards: 5 enters at point 4 and heads for point 3. Otherwise the walk
            // enters at point 0 and heads for point 1.
            int entry = nb[1] > 0 ? nb[1] - 1 : 0;
            int after = nb[1] > 0 ? nb[1] - 2 : 1;
            var entryPos = s.PointAt(next, entry);
            float gap = Vector3.Distance(e, entryPos);
            res[1] = q;
            res[2] = e;
            res[3] = entryPos;
            res[4] = s.PointAt(next, after);
            // The gap between two paths is walked like a stretch, but it is reported as between,
            // with its four surrounding points taken from both paths.
            between = true;
            if (dist < sum + gap) { res[0] = e + (dist - sum) * PMH_PathInfo.Unit(entryPos - e); return res; }
            sum += gap;
            if (++stretches >= MaxStretches) { res[0] = Vector3.Zero; return res; }
            p = next;
            rev = nb[1] > 0;
            k = entry;
        }
    }

    /// <summary>
    /// Asks for the neighbour with side 0 whatever side the walk was given, so the surrounding
    /// point at a path end may come from another path than the one the walk then takes.
    /// </summary>
    static Vector3? Entry(PMH_PathInfo s, int pid, bool rev)
    {
        var nb = s.findPathBasedInput(pid, rev, 0);
        if (nb[0] == -1) return null;
        return s.PointAt(nb[0], nb[1] > 0 ? nb[1] - 1 : 0);
    }

    /// <summary>
    /// Comparing bits tells 0 from -0 and lets a NaN match the same NaN, neither of which float
    /// equality does.
    /// </summary>
    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    [Fact]
    public void Every_stretch_of_the_city_keeps_the_length_either_way_round_and_every_end_its_neighbours()
    {
        using var w = new StreetTestWorld(withCity: true);
        var s = new PMH_PathInfo();
        Assert.True(s.nPathCount > 20);
        int stretches = 0;
        for (int p = 0; p < s.nPathCount; p++)
            for (int k = 0; k + 1 < s.pointCount[p]; k++)
            {
                float kept = s.StretchLength(p, k);
                var (a, b) = (s.PointAt(p, k), s.PointAt(p, k + 1));
                Assert.Equal(BitConverter.SingleToInt32Bits(Vector3.Distance(a, b)), BitConverter.SingleToInt32Bits(kept));
                // The length is also measured from the far end, because one kept value has to
                // serve walks in both directions.
                Assert.Equal(BitConverter.SingleToInt32Bits(Vector3.Distance(b, a)), BitConverter.SingleToInt32Bits(kept));
                stretches++;
            }
        Assert.True(stretches > 200, $"only {stretches} stretches");

        var into = new int[6];
        // The radius is static and shared with other tests, so it is remembered here and put back
        // even when an assertion fails.
        int radius = PMH_Constants.nWAY_SEARCH_RADIUS;
        try
        {
            // Kept while the search radius stands; asked afresh under another.
            foreach (int r in new[] { radius, radius + 7, 1 })
            {
                PMH_Constants.nWAY_SEARCH_RADIUS = r;
                // Path ids run one past the valid range at both ends, and sides go beyond 0 to 2,
                // so out-of-range questions must get the same answers too.
                for (int p = -1; p <= s.nPathCount; p++)
                    foreach (bool rev in new[] { false, true })
                        for (int side = -1; side <= 3; side++)
                            Assert.Equal(s.findPathBasedInput(p, rev, side), s.Neighbour(p, rev, side, into));
            }
        }
        finally { PMH_Constants.nWAY_SEARCH_RADIUS = radius; }
    }

    [Fact]
    public void Over_random_walks_of_the_city_the_camera_s_walk_gives_what_working_out_every_stretch_gives()
    {
        using var w = new StreetTestWorld(withCity: true);
        var s = new PMH_PathInfo();
        var random = new SeededRandom(4471);
        var got = new Vector3[6];
        var expected = new Vector3[6];
        int between = 0, junctions = 0, limits = 0;
        for (int i = 0; i < 60000; i++)
        {
            int p = random.Range(-1, s.nPathCount + 1);
            // An invalid path has no point count, so 3 merely gives the start a range to be drawn
            // from.
            int n = p >= 0 && p < s.nPathCount ? s.pointCount[p] : 3;
            int start = random.Range(-1, n + 2);
            bool rev = random.Range(0, 2) == 0;
            int direction = random.Range(-1, 4);
            float dist = random.Range(0, 10) switch
            {
                // Exactly at a stretch end: the lengths added as the walk adds them.
                0 => AtStretchEnd(s, p, start, rev, random.Range(1, 6)),
                1 => random.Range(-300f, 300f),
                2 => float.NaN,
                3 => random.Range(1000f, 5000f),
                _ => random.Range(-40f, 40f),
            };
            // Moves some distances to an adjacent float, to land just before or just after a
            // stretch end where the strict comparison flips. One step down from 0f gives the bits
            // of a NaN, which both walks must also treat alike.
            if (float.IsNaN(dist) is false && random.Range(0, 10) == 0) dist = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(dist) + random.Range(-1, 2));
            // A different mark for each walk in the sixth slot shows up any write past the five
            // result slots.
            got[5] = expected[5] = new Vector3(i, -i, 7);
            WalkBefore(s, p, start, dist, rev, out bool wasBetween, direction, expected);
            var returned = s.findPos_FrmGivenDatas(p, start, dist, rev, out bool isBetween, direction, got);
            Assert.Same(got, returned);
            Assert.Equal(wasBetween, isBetween);
            for (int j = 0; j < 6; j++)
                Assert.True(SameBits(expected[j], got[j]), $"walk {i} (path {p}, start {start}, {dist:R}, reverse {rev}, direction {direction}): slot {j} {got[j]} instead of {expected[j]}");
            if (wasBetween) between++;
            bool valid = p >= 0 && p < s.nPathCount;
            // Walks that end nowhere: past the stretch limit, or a NaN distance.
            if (valid && expected[0] == Vector3.Zero) limits++;
            // Counts long distances, not actual crossings; it only shows that enough walks were
            // long enough to leave their street.
            if (valid && MathF.Abs(dist) > 60) junctions++;
        }
        Assert.True(between > 1000 && junctions > 1000 && limits > 100, $"between {between}, junctions {junctions}, limits {limits}");
    }

    /// <summary>The distance at which a walk from the start reaches the end of its stretch-th stretch, summed as the walk sums.</summary>
    static float AtStretchEnd(PMH_PathInfo s, int p, int start, bool rev, int stretches)
    {
        if (p < 0 || p >= s.nPathCount) return 1f;
        int n = s.pointCount[p];
        float sum = 0;
        // Clamps the start exactly as the walk does, so both add up the same stretches.
        int k = rev ? Math.Min(start - 1, n - 1) : Math.Max(start, 0);
        for (int i = 0; i < stretches; i++)
        {
            // Stops at the path's end without crossing the gap, so the sum may cover fewer
            // stretches than asked, or be 0 when the start already lies at the end.
            if (rev ? k - 1 < 0 : k + 1 >= n) break;
            // Adds in walking order, because float sums depend on order and another one could miss
            // the exact tie.
            sum += rev ? Vector3.Distance(s.PointAt(p, k), s.PointAt(p, k - 1)) : Vector3.Distance(s.PointAt(p, k), s.PointAt(p, k + 1));
            k += rev ? -1 : 1;
        }
        return sum;
    }
}

/// <summary>The follow camera's small turns taken by shorter ways: the same answers as the long ones, bit for bit.</summary>
[Collection("Game")]
public sealed class CameraTurnTests
{
    /// <summary>
    /// Angles at and beside the wraps at 180, 360 and 720, both zeros, tiny and huge values,
    /// infinities and NaN.
    /// </summary>
    static IEnumerable<float> Edges()
    {
        foreach (float f in new[] { 0f, -0f, 1e-7f, -1e-7f, 90f, 179.99998f, 180f, 180.00002f, 359.99997f, 360f, -360f, 360.00003f, 719.9999f, 720f, -719.9999f, 1e6f, -1e6f, 3.4e38f, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, float.NaN })
            yield return f;
    }

    [Fact]
    public void Turning_a_yaw_towards_another_gives_what_the_two_remainders_give()
    {
        // Takes the shorter way round. From 350 to 10 the remainders give 20, so a factor of 0.1
        // yields 352; from 10 to 350 they give 340, which becomes -20 and yields 8.
        static float Before(float a, float b, float f)
        {
            float diff = ((b - a) % 360f + 360f) % 360f;
            if (diff > 180f) diff -= 360f;
            return a + f * diff;
        }
        var random = new SeededRandom(818);
        var values = Edges().ToList();
        for (int i = 0; i < 4000; i++) values.Add(random.Range(-800f, 800f));
        for (int i = 0; i < 200; i++) values.Add(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(360f) + random.Range(-50, 50)));
        int checks = 0;
        for (int i = 0; i < values.Count; i++)
        {
            // The list holds 22 + 4000 + 200 = 4222 values, which shares no factor with 7919, so
            // each value also serves exactly once as b. Four checks per value make 16888.
            float a = values[i], b = values[(i * 7919 + 13) % values.Count];
            foreach (float f in new[] { 0.1f, 0.75f })
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(Before(a, b, f)), BitConverter.SingleToInt32Bits(CamFollow.TurnYaw(a, b, f)));
                Assert.Equal(BitConverter.SingleToInt32Bits(Before(b, a, f)), BitConverter.SingleToInt32Bits(CamFollow.TurnYaw(b, a, f)));
                checks += 2;
            }
        }
        Assert.True(checks > 16000);
    }

    [Fact]
    public void Whether_an_angle_is_at_least_90_degrees_is_what_the_angle_says()
    {
        var random = new SeededRandom(2927);
        var pairs = new List<(Vector3, Vector3)>
        {
            (Vector3.Zero, Vector3.UnitY), (Vector3.UnitX, Vector3.Zero), (Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitY),
            (-Vector3.UnitY, Vector3.UnitY), (new Vector3(1e-9f, 0, 0), Vector3.UnitY), (new Vector3(float.NaN, 0, 0), Vector3.UnitY),
        };
        // Next to a right angle, where the angle's rounding decides: the cosine swept through 0 float by float.
        for (int i = -3000; i <= 3000; i++)
        {
            // c runs from -3e-6 to 3e-6. It is practically the cosine of the first pair's angle,
            // and a third of it that of the second pair's.
            float c = i * 1e-9f;
            pairs.Add((new Vector3(c, 1, 0), Vector3.UnitX));
            pairs.Add((new Vector3(0, c, 3), Vector3.UnitY));
        }
        for (int i = 0; i < 20000; i++)
        {
            var a = new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            var b = i % 2 == 0 ? Vector3.UnitY : new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
            pairs.Add((a, b));
        }
        int above = 0, below = 0;
        foreach (var (a, b) in pairs)
        {
            bool expected = PMH_PathInfo.Angle(a, b) >= 90f;
            Assert.True(expected == PMH_PathInfo.AngleAtLeast90(a, b), $"{a} {b}: the angle {PMH_PathInfo.Angle(a, b):R}");
            if (expected) above++; else below++;
        }
        // Both answers must occur often, or a method that always says the same could pass on
        // one-sided input.
        Assert.True(above > 5000 && below > 5000, $"{above} at least 90, {below} below");
    }
}
