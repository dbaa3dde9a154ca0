using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Positions, headings and walks along the street network's cached points.</summary>
public partial class PMH_PathInfo
{
    const int MAX_WALK_PATH_CHANGES = 100;
    const int MAX_CAMERA_STRETCHES = 100;

    /// <summary>Position found by the last findPos, with the lane offset.</summary>
    public Vector3 posFrFndngRot;
    /// <summary>Start of the segment of the last findPos, at the same offset.</summary>
    public Vector3 prevPosFrFndngRot;

    /// <summary>Ten "~"-separated speed factors per animation state.</summary>
    public string[] AnimationCurvesSpeed = new string[20];

    void FillAnimationCurvesSpeed()
    {
        for (int i = 0; i < AnimationCurvesSpeed.Length; i++) AnimationCurvesSpeed[i] = "";
        for (int i = 0; i <= 13; i++) AnimationCurvesSpeed[i] = "1~1~1~1~1~1~1~1~1~1";
        AnimationCurvesSpeed[14] = "1~1~0.9~0.85~0.8~0.8~0.9~1~1~1";
        AnimationCurvesSpeed[15] = "1~0.8~0.85~0.85~0.9~0.9~0.95~1~1~1";
        AnimationCurvesSpeed[16] = "1~1~1~1~1~1~1~1~1~1";
    }

    /// <summary>The lane axis of a segment running along u: it points to the right of u.</summary>
    public static Vector3 SideOf(Vector3 u) => Vector3.Cross(Vector3.UnitY, u);

    bool ValidPath(int pid) => pid >= 0 && pid < nPathCount;

    // ---- positions and headings ----------------------------------------------------------------

    /// <summary>The point at distance dist along path Pid, moved offset sideways (positive: right of the path's forward direction).</summary>
    public Vector3 findPos(int Pid, float dist, float offset)
    {
        if (!ValidPath(Pid)) return Vector3.Zero;
        float d = dist < pathLength[Pid] ? dist : pathLength[Pid];
        if (d < 0) d = 0.05f;
        float sum = 0;
        for (int k = 1; k < pointCount[Pid]; k++)
        {
            var a = PointAt(Pid, k - 1);
            var b = PointAt(Pid, k);
            float before = sum;
            sum += Vector3.Distance(b, a);
            if (sum >= d)
            {
                var u = Unit(b - a);
                var side = SideOf(u);
                var basePos = a + (d - before) * u;
                posFrFndngRot = basePos + side * offset;
                prevPosFrFndngRot = a + side * offset;
                return posFrFndngRot;
            }
        }
        return Vector3.Zero;
    }

    /// <summary>Heading for travel from prevpos to pos: z is the angle about up from +z, positive towards +x.</summary>
    public Vector3 findRotation(Vector3 pos, Vector3 prevpos)
    {
        var v = Unit(pos - prevpos);
        float a = Angle(v, Vector3.UnitZ);
        var c = Vector3.Cross(v, Vector3.UnitY);
        return new Vector3(c.X < 0 ? -a : a, 0, c.Z < 0 ? -a : a);
    }

    /// <summary>Length of path Pid up to point EndPnt plus the straight distance from there to objPos; 0 for EndPnt ≤ 0.</summary>
    public float objDistFrmStrtPoint(int Pid, int EndPnt, Vector3 objPos)
    {
        if (EndPnt <= 0 || !ValidPath(Pid)) return 0;
        int end = Math.Min(EndPnt, pointCount[Pid] - 1);
        float sum = 0;
        for (int k = 1; k <= end; k++) sum += Vector3.Distance(PointAt(Pid, k), PointAt(Pid, k - 1));
        return sum + Vector3.Distance(PointAt(Pid, end), objPos);
    }

    /// <summary>True when MovingPoint is level with or beyond DestPoint, seen from SrcPoint.</summary>
    public bool isTargetReached(Vector3 SrcPoint, Vector3 MovingPoint, Vector3 DestPoint) =>
        Vector3.Dot(Unit(DestPoint - SrcPoint), Unit(DestPoint - MovingPoint)) <= 0;

    /// <summary>
    /// The Catmull-Rom point between firstPt and secondPt at parameter min(dist, L) / L, L the chord;
    /// a negative distance lies on the curve's extension before firstPt.
    /// </summary>
    public Vector3 CurvePoints(Vector3 prevPt, Vector3 firstPt, Vector3 secondPt, Vector3 nextPt, float dist)
    {
        float l = Vector3.Distance(firstPt, secondPt);
        float t = Math.Min(dist, l) / l;
        var m1 = (firstPt - prevPt) / 2 + (secondPt - firstPt) / 2;
        var m2 = (secondPt - firstPt) / 2 + (nextPt - secondPt) / 2;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1;
        float h10 = t3 - 2 * t2 + t;
        float h01 = 3 * t2 - 2 * t3;
        float h11 = t3 - t2;
        return h01 * secondPt + (h11 * m2 + (h10 * m1 + h00 * firstPt));
    }

    // ---- walks along the network ------------------------------------------------------------------

    /// <summary>
    /// Walks GivenDistance from point StartingPosID of path curPathID across junctions (side picks the
    /// branch): [0] the position, [1] to [4] the control points of the stretch it lies on.
    /// </summary>
    public Vector3[] PositionBasedGivenDistBw2Points(int curPathID, int StartingPosID, float GivenDistance, bool TraverseReverse, int side) =>
        Walk(curPathID, StartingPosID, GivenDistance, TraverseReverse, side, stopAtStretchEnd: false, new Vector3[5]);

    /// <summary>The same walk into the first five slots of a caller's array, for callers that walk every frame.</summary>
    public Vector3[] PositionBasedGivenDistBw2Points(int curPathID, int StartingPosID, float GivenDistance, bool TraverseReverse, int side, Vector3[] result) =>
        Walk(curPathID, StartingPosID, GivenDistance, TraverseReverse, side, stopAtStretchEnd: false, result);

    /// <summary>The same walk, but a distance reached exactly at a stretch end stops on that stretch.</summary>
    public Vector3[] TarPosFindngfrKickThrowObjBasedDist(int curPathID, int StartingPosID, float GivenDistance, bool TraverseReverse, int side) =>
        Walk(curPathID, StartingPosID, GivenDistance, TraverseReverse, side, stopAtStretchEnd: true, new Vector3[5]);

    /// <summary>The same walk into the first five slots of a caller's array (a kick or a throw during the run).</summary>
    public Vector3[] TarPosFindngfrKickThrowObjBasedDist(int curPathID, int StartingPosID, float GivenDistance, bool TraverseReverse, int side, Vector3[] result) =>
        Walk(curPathID, StartingPosID, GivenDistance, TraverseReverse, side, stopAtStretchEnd: true, result);

    Vector3[] Walk(int p, int s, float given, bool rev, int side, bool stopAtStretchEnd, Vector3[] res)
    {
        Array.Clear(res, 0, Math.Min(5, res.Length));
        if (!ValidPath(p)) return res;
        if (side != 1 && side != 2) side = 0;
        float sum = 0;
        bool Inside() => stopAtStretchEnd ? given <= sum : given < sum;

        for (int changes = 0; changes < MAX_WALK_PATH_CHANGES; changes++)
        {
            int n = pointCount[p];
            if (!rev)
            {
                for (int k = Math.Max(s, 0); k + 1 < n; k++)
                {
                    var a = PointAt(p, k);
                    var b = PointAt(p, k + 1);
                    float r = given - sum;
                    sum += Vector3.Distance(b, a);
                    if (!Inside()) continue;
                    var u = Unit(b - a);
                    res[0] = a + r * u;
                    res[2] = a;
                    res[3] = b;
                    res[1] = k >= 1 ? PointAt(p, k - 1) : NeighbourEntry(p, true, side) ?? a - 2 * r * u;
                    res[4] = k + 2 < n ? PointAt(p, k + 2) : NeighbourEntry(p, false, side) ?? b + 2 * r * u;
                    return res;
                }
            }
            else
            {
                for (int k = Math.Min(s, n - 1); k - 1 >= 0; k--)
                {
                    var a = PointAt(p, k);
                    var b = PointAt(p, k - 1);
                    float r = given - sum;
                    sum += Vector3.Distance(b, a);
                    if (!Inside()) continue;
                    var u = Unit(b - a);
                    res[0] = a + r * u;
                    res[2] = a;
                    res[3] = b;
                    res[1] = k + 1 < n ? PointAt(p, k + 1) : NeighbourEntry(p, false, side) ?? a - 2 * r * u;
                    res[4] = k - 2 >= 0 ? PointAt(p, k - 2) : NeighbourEntry(p, true, side) ?? b + 2 * r * u;
                    return res;
                }
            }

            var e = rev ? PointAt(p, 0) : PointAt(p, n - 1);
            var q = rev ? PointAt(p, 1) : PointAt(p, n - 2);
            var nb = findPathBasedInput(p, rev, side, walkScratch);
            if (nb[0] == -1) return DeadEndStretch(res, e, q, given - sum);
            int next = nb[0];
            int entry = nb[1] > 0 ? nb[1] - 1 : 0;
            var entryPos = PointAt(next, entry);
            float rest = given - sum;
            sum += Vector3.Distance(e, entryPos);
            if (Inside())
            {
                res[0] = e + rest * Unit(entryPos - e);
                res[1] = q;
                res[2] = e;
                res[3] = entryPos;
                res[4] = PointAt(next, nb[2]);
                return res;
            }
            p = next;
            s = entry;
            rev = nb[1] > 0;
        }
        Array.Clear(res, 0, Math.Min(5, res.Length));
        return res;
    }

    /// <summary>The point a neighbour is entered at: n[1] − 1 when entered at its last point, else its point 0; null when none.</summary>
    /// <summary>Past a dead end the walk goes on along the last segment (end e, the point before it q).</summary>
    static Vector3[] DeadEndStretch(Vector3[] res, Vector3 e, Vector3 q, float beyond)
    {
        var u = Unit(e - q);
        float l = Vector3.Distance(e, q);
        res[0] = e + beyond * u;
        res[1] = q;
        res[2] = e;
        res[3] = e + l * u;
        res[4] = e + 2 * l * u;
        return res;
    }

    // The neighbour searches of the per-frame walks write here (nothing keeps their answer).
    readonly int[] neighbourScratch = new int[6];
    /// <summary>The walks' junction look-up: read at once, before the next one.</summary>
    readonly int[] walkScratch = new int[6];

    /// <summary>Six slots for the hero's straight-on look-ups of each frame.</summary>
    internal readonly int[] StraightScratch = new int[6];

    Vector3? NeighbourEntry(int pid, bool travRev, int side)
    {
        var nb = Neighbour(pid, travRev, side, neighbourScratch);
        if (nb[0] == -1) return null;
        return PointAt(nb[0], nb[1] > 0 ? nb[1] - 1 : 0);
    }

    /// <summary>
    /// The camera's walk: |given_DistFrmStartPoint| from point given_StartPointID (counted from the
    /// point count in reverse), branching by given_direction; bMovingBtwPaths tells whether the
    /// stretch returned is a junction gap or a dead-end extension.
    /// </summary>
    public Vector3[] findPos_FrmGivenDatas(int given_PathID, int given_StartPointID, float given_DistFrmStartPoint, bool given_TraverseReverse, out bool bMovingBtwPaths, int given_direction) =>
        findPos_FrmGivenDatas(given_PathID, given_StartPointID, given_DistFrmStartPoint, given_TraverseReverse, out bMovingBtwPaths, given_direction, new Vector3[5]);

    /// <summary>The same walk into the first five slots of the caller's array (the camera walks every frame).</summary>
    public Vector3[] findPos_FrmGivenDatas(int given_PathID, int given_StartPointID, float given_DistFrmStartPoint, bool given_TraverseReverse, out bool bMovingBtwPaths, int given_direction, Vector3[] res)
    {
        for (int i = 0, m = Math.Min(5, res.Length); i < m; i++) res[i] = default;
        bMovingBtwPaths = false;
        if (!ValidPath(given_PathID)) return res;
        int side = given_direction == 1 || given_direction == 2 ? given_direction : 0;
        float dist = Math.Abs(given_DistFrmStartPoint);
        int p = given_PathID;
        bool rev = given_TraverseReverse;
        int k = rev ? given_StartPointID - 1 : given_StartPointID;
        float sum = 0;
        int stretches = 0;

        // Each stretch passed adds its length; only the stretch the walk ends on is worked out
        // (its direction, the points around it), with the same expressions as ever.
        while (true)
        {
            int n = pointCount[p];
            if (!rev)
            {
                for (k = Math.Max(k, 0); k + 1 < n; k++)
                {
                    float l = StretchLength(p, k);
                    bool inside = dist < sum + l;
                    if (!inside && stretches + 1 < MAX_CAMERA_STRETCHES) { sum += l; stretches++; continue; }
                    var a = PointAt(p, k);
                    var b = PointAt(p, k + 1);
                    var u = Unit(b - a);
                    res[1] = k >= 1 ? PointAt(p, k - 1) : NeighbourEntry(p, true, 0) ?? a - l * u;
                    res[2] = a;
                    res[3] = b;
                    res[4] = k + 2 < n ? PointAt(p, k + 2) : NeighbourEntry(p, false, 0) ?? b + l * u;
                    bMovingBtwPaths = false;
                    res[0] = inside ? a + (dist - sum) * u : Vector3.Zero;
                    return res;
                }
            }
            else
            {
                for (k = Math.Min(k, n - 1); k - 1 >= 0; k--)
                {
                    float l = StretchLength(p, k - 1);
                    bool inside = dist < sum + l;
                    if (!inside && stretches + 1 < MAX_CAMERA_STRETCHES) { sum += l; stretches++; continue; }
                    var a = PointAt(p, k);
                    var b = PointAt(p, k - 1);
                    var u = Unit(b - a);
                    res[1] = k + 1 < n ? PointAt(p, k + 1) : NeighbourEntry(p, false, 0) ?? a - l * u;
                    res[2] = a;
                    res[3] = b;
                    res[4] = k - 2 >= 0 ? PointAt(p, k - 2) : NeighbourEntry(p, true, 0) ?? b + 2 * l * u;
                    bMovingBtwPaths = false;
                    res[0] = inside ? a + (dist - sum) * u : Vector3.Zero;
                    return res;
                }
            }

            var e = rev ? PointAt(p, 0) : PointAt(p, n - 1);
            var q = rev ? PointAt(p, 1) : PointAt(p, n - 2);
            var nb = Neighbour(p, rev, side, walkScratch);
            if (nb[0] == -1)
            {
                bMovingBtwPaths = true;
                return DeadEndStretch(res, e, q, dist - sum);
            }
            int next = nb[0];
            int entry = nb[1] > 0 ? nb[1] - 1 : 0;
            int after = nb[1] > 0 ? nb[1] - 2 : 1;
            var entryPos = PointAt(next, entry);
            float gap = Vector3.Distance(e, entryPos);
            res[1] = q;
            res[2] = e;
            res[3] = entryPos;
            res[4] = PointAt(next, after);
            bMovingBtwPaths = true;
            if (dist < sum + gap) { res[0] = e + (dist - sum) * Unit(entryPos - e); return res; }
            sum += gap;
            if (++stretches >= MAX_CAMERA_STRETCHES) { res[0] = Vector3.Zero; return res; }
            p = next;
            rev = nb[1] > 0;
            k = entry;
        }
    }

    // ---- small operations ---------------------------------------------------------------------------

    /// <summary>curSize moved towards tarSize by the frame time × scaleFactor, clamped to 0 … 1.</summary>
    public Vector3 ScaleDownObject(Vector3 curSize, Vector3 tarSize, float scaleFactor)
    {
        float s = Math.Clamp(World.Current.Clock.DeltaTime * scaleFactor, 0f, 1f);
        return curSize + (tarSize - curSize) * s;
    }

    /// <summary>
    /// As findPos, giving the shifted position and both ends of its segment; the outputs stay as
    /// they were when the path has no segment.
    /// </summary>
    public void find_CurPos_PrevPos_BasedGivenDist(int Pid, float dist, float offset, ref Vector3 curPos, ref Vector3 prevWaypointPos, ref Vector3 nextWaypointPos)
    {
        if (!ValidPath(Pid)) return;
        float d = dist < pathLength[Pid] ? dist : pathLength[Pid];
        if (d < 0) d = 0.05f;
        float sum = 0;
        for (int k = 1; k < pointCount[Pid]; k++)
        {
            var a = PointAt(Pid, k - 1);
            var b = PointAt(Pid, k);
            float before = sum;
            sum += Vector3.Distance(b, a);
            if (sum < d) continue;
            var u = Unit(b - a);
            var basePos = a + (d - before) * u;
            curPos = basePos + SideOf(u) * offset;
            prevWaypointPos = a + SideOf(u) * offset;
            nextWaypointPos = b + SideOf(Unit(b - basePos)) * offset;
            return;
        }
    }

    /// <summary>(0, 0, signed angle from refForward), negative when cross(v, refUp).z is below 0.</summary>
    public Vector3 findRotationSample(Vector3 pos, Vector3 prevpos, Vector3 refForward, Vector3 refUp)
    {
        var v = Unit(pos - prevpos);
        float a = Angle(refForward, v);
        return new Vector3(0, 0, Vector3.Cross(v, refUp).Z < 0 ? -a : a);
    }

    /// <summary>The four bottom corners of a box centred at pos: len along x, height along y, wid along z.</summary>
    public Vector3[] GetBounds(Vector3 pos, float wid, float height, float len)
    {
        float x0 = pos.X - len / 2, x1 = pos.X + len / 2, y = pos.Y - height / 2, z0 = pos.Z - wid / 2, z1 = pos.Z + wid / 2;
        return new[] { new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z0), new Vector3(x1, y, z1) };
    }

    /// <summary>Screen pixels to −1 … 1 on both axes.</summary>
    public Vector3 DeviceCoordinatesToGraphCoordinates(Vector3 deviceCoorinates, float devicewidth, float deviceHeight) =>
        new(2 * deviceCoorinates.X / devicewidth - 1, 2 * deviceCoorinates.Y / deviceHeight - 1, 0);

    /// <summary>The speed factor of an animation state (a `Human_Animation_Types` value) at a normalised time.</summary>
    public float GetAnimSpeedBasedNormalizeTime(int HumanAnimationState, float fNorTime)
    {
        int v = (int)Math.Round(Math.Min(fNorTime, 1f) * 10f, MidpointRounding.ToEven);
        string row = HumanAnimationState >= 0 && HumanAnimationState < AnimationCurvesSpeed.Length ? AnimationCurvesSpeed[HumanAnimationState] : "";
        if (string.IsNullOrEmpty(row)) row = AnimationCurvesSpeed[0];
        var parts = row.Split('~');
        int idx = Math.Clamp(v - 1, 0, parts.Length - 1);
        return float.TryParse(parts[idx], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 1f;
    }
}
