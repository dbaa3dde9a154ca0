using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Location kind of a street, field 3 of its path name; it picks the ambient sound.</summary>
public enum LOCATIONS_TYPE { LT_City = 0, LT_Forest = 1, LT_Market = 2, LT_Bridge = 3 }

/// <summary>Shape of a street, field 4 of its path name; object placement reads it.</summary>
public enum Path_Shape { PS_Curved = 0, PS_Straight = 1, PS_Ramp = 2 }

/// <summary>The scene's paths break the limits the network is built for.</summary>
public sealed class PMH_StreetNetworkException(string message) : Exception(message);

/// <summary>
/// One mover's copy of the street network, built from the scene's waypoint paths, with the
/// mover's place on it: current path, next point and direction of travel. Other subsystems add
/// their halves (placement, speed, movement) in their own files.
/// </summary>
public partial class PMH_PathInfo
{
    public const int MAX_PATHS = 50;
    public const int MAX_POINTS_PER_PATH = 100;
    /// <summary>Fewer points leave no segment before an end to take the travel direction from.</summary>
    public const int MIN_POINTS_PER_PATH = 3;
    /// <summary>The intro fly-over's path: never a candidate, never a neighbour.</summary>
    public const int INTRO_PATH = 28;

    // ---- path tables (filled by the constructor, read-only afterwards) -----------------------

    public float[,,] pointPos = new float[MAX_PATHS, MAX_POINTS_PER_PATH, 3];
    public int[] pointCount = new int[MAX_PATHS];
    public float[] pathLength = new float[MAX_PATHS];
    public float[] pathWidth = new float[MAX_PATHS];
    public int[] pathLocation = new int[MAX_PATHS];
    public int[] path_Shape_Type = new int[MAX_PATHS];
    /// <summary>Neighbour of the last point of path p on side s (0 straight, 1 left, 2 right); -1 none.</summary>
    public int[,] nAdjPaths_Frwd = new int[0, 3];
    /// <summary>Neighbour of point 0 of path p on side s; -1 none.</summary>
    public int[,] nAdjPaths_Rev = new int[0, 3];
    /// <summary>Number of paths the network was built from (N).</summary>
    public int nPathCount;

    // ---- the mover's place on the network ---------------------------------------------------

    public WaypointPath? pathContainer;
    public List<Transform> waypoints = new();
    public int currentPathIndex;
    public int currentPoint;
    public int nStartPoint;
    public bool bTraverseReverse;
    public int noOfTargetReached;
    public bool bTargetReached;
    public bool bTotalTarReached;
    public float fDistFrmStrtPnt;
    public float fMinAngle = 9999f;
    public float fMinPathIdx;
    public float fMinPathCurPntIdx;
    public int prevPathIndex = -1;
    public int[,] prevPathID_LastPointID = new int[1, 2];
    public int[,] prevPathID_BeforeLastPointID = new int[1, 2];
    public bool bTravRevFrPrevPath;
    /// <summary>The straight, left and right neighbours at the junction ahead; room for them made with the street (a robber's first junction made it).</summary>
    public List<int> nAdjpathToCurPath = new(4);
    public List<int> nAdjPIDs = new();

    // ---- start values of fields that the speed, energy, lane and display code use -------------

    public float speed = 3.5f;
    public float setSpeed = 3.5f;
    public float PrevSpeed = 3.5f;
    public float MaxSpeed = 3.5f;
    public float PrevMaxSpeed = 3.5f;
    public float nEnergyMeter = 1f;
    public float nEnergyMeterPrev = 1f;
    public float nEnergyMeterNext = 1f;
    /// <summary>The robber's energy levels, filled by run set-up.</summary>
    public int[] EnergyLevelsArr = new int[5];
    /// <summary>The robber's pick-up chances, filled by run set-up.</summary>
    public int[] EnergyPickingProbArr = new int[5];
    /// <summary>Design screen size; start-up overwrites the hero's with the real one.</summary>
    public float fDeviceWidth = 320f;
    public float fDeviceHeight = 480f;
    /// <summary>Lanes lie at minus this, 0 and plus this across the path.</summary>
    public float fTotalOffsetDeviation = 0.4f;

    /// <summary>The scene paths, in slot order, as they were when the network was built.</summary>
    readonly WaypointPath[] scenePaths;

    /// <summary>The paths this network was built from, so another mover can copy the same streets.</summary>
    public IReadOnlyList<WaypointPath> ScenePaths => scenePaths;

    /// <summary>Builds the network and its adjacency caches from the current world's paths.</summary>
    public PMH_PathInfo() : this(World.Current.Paths) { }

    /// <summary>Builds the network from the given paths (the scene's, in slot order).</summary>
    public PMH_PathInfo(IReadOnlyList<WaypointPath> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Count > MAX_PATHS)
            Reject($"the scene has {paths.Count} paths; the street network holds at most {MAX_PATHS} (path '{paths[MAX_PATHS].Name}' and after are too many)");
        nPathCount = paths.Count;
        scenePaths = new WaypointPath[nPathCount];

        CreatePlacementState();

        int mostPoints = 0;
        for (int p = 0; p < nPathCount; p++)
        {
            var path = paths[p];
            scenePaths[p] = path;
            var points = path.Points;
            mostPoints = Math.Max(mostPoints, points.Count);
            if (points.Count > MAX_POINTS_PER_PATH)
                Reject($"path '{path.Name}' (slot {p}) has {points.Count} points; at most {MAX_POINTS_PER_PATH} are allowed");
            if (points.Count < MIN_POINTS_PER_PATH)
                Reject($"path '{path.Name}' (slot {p}) has {points.Count} points; at least {MIN_POINTS_PER_PATH} are needed");
            var (index, width, location, shape) = ParseName(path.Name, p);
            if (index != p)
                Reject($"path '{path.Name}' is in slot {p} but its name gives index {index}");
            pathWidth[p] = width;
            pathLocation[p] = location;
            path_Shape_Type[p] = shape;
            pointCount[p] = points.Count;
            for (int k = 0; k < points.Count; k++)
            {
                var at = points[k].Position;
                if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z))
                    Reject($"path '{path.Name}' (slot {p}): point {k} {at} is not a finite position");
            }
            pathLength[p] = TotPathDistance(points, points.Count);
            // Finite points far apart can still add up past the float range; all-equal points give a path of no length.
            if (!float.IsFinite(pathLength[p]))
                Reject($"path '{path.Name}' (slot {p}): its length is not a finite number");
            if (pathLength[p] <= 0)
                Reject($"path '{path.Name}' (slot {p}): all its points are at one place (length 0)");
            for (int k = 0; k < points.Count; k++)
            {
                var v = points[k].Position;
                pointPos[p, k, 0] = v.X;
                pointPos[p, k, 1] = v.Y;
                pointPos[p, k, 2] = v.Z;
            }
        }

        // Room for the longest path at once: a path entry refills the list without growing it.
        waypoints.Capacity = Math.Max(waypoints.Capacity, mostPoints);
        FillAnimationCurvesSpeed();
        builtRadius = PMH_Constants.nWAY_SEARCH_RADIUS;
        stretchLength = new float[nPathCount * MAX_POINTS_PER_PATH];
        for (int p = 0; p < nPathCount; p++)
            for (int k = 0; k + 1 < pointCount[p]; k++)
                stretchLength[p * MAX_POINTS_PER_PATH + k] = Vector3.Distance(PointAt(p, k), PointAt(p, k + 1));
        store_AdjPaths_Det();
    }

    /// <summary>
    /// The length of each stretch, point k to k + 1 of path p (at p * MAX_POINTS_PER_PATH + k), as
    /// Vector3.Distance gives it either way round: the tables do not change once built, so the walks
    /// that run every frame read it instead of working it out again.
    /// </summary>
    readonly float[] stretchLength;

    /// <summary>Vector3.Distance(PointAt(p, k), PointAt(p, k + 1)), bit for bit.</summary>
    internal float StretchLength(int p, int k) => stretchLength[p * MAX_POINTS_PER_PATH + k];

    /// <summary>The neighbour search radius the adjacency tables were built with.</summary>
    readonly int builtRadius;

    /// <summary>
    /// Whether building from paths now would give these tables: the same path objects (their names
    /// never change) at the same points, and the same neighbour search radius.
    /// </summary>
    public bool BuiltFrom(IReadOnlyList<WaypointPath> paths)
    {
        if (paths.Count != nPathCount || builtRadius != PMH_Constants.nWAY_SEARCH_RADIUS) return false;
        for (int p = 0; p < nPathCount; p++)
        {
            var path = paths[p];
            if (!ReferenceEquals(path, scenePaths[p])) return false;
            var points = path.Points;
            if (points.Count != pointCount[p]) return false;
            for (int k = 0; k < points.Count; k++)
            {
                var v = points[k].Position;
                if (v.X != pointPos[p, k, 0] || v.Y != pointPos[p, k, 1] || v.Z != pointPos[p, k, 2]) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Everything but the tables built from the paths back to a new copy's values: the mover's place,
    /// the start values and the placement state. For a mover that appears again and again (the tables
    /// are read-only once built, so they stay).
    /// </summary>
    public void ResetToFresh()
    {
        pathContainer = null;
        waypoints.Clear();
        currentPathIndex = currentPoint = nStartPoint = 0;
        bTraverseReverse = false;
        noOfTargetReached = 0;
        bTargetReached = bTotalTarReached = false;
        fDistFrmStrtPnt = 0;
        fMinAngle = 9999f;
        fMinPathIdx = fMinPathCurPntIdx = 0;
        prevPathIndex = -1;
        Array.Clear(prevPathID_LastPointID);
        Array.Clear(prevPathID_BeforeLastPointID);
        bTravRevFrPrevPath = false;
        nAdjpathToCurPath.Clear();
        nAdjPIDs.Clear();

        speed = setSpeed = PrevSpeed = MaxSpeed = PrevMaxSpeed = 3.5f;
        nEnergyMeter = nEnergyMeterPrev = nEnergyMeterNext = 1f;
        if (EnergyLevelsArr.Length == 5) Array.Clear(EnergyLevelsArr);
        else EnergyLevelsArr = new int[5];
        if (EnergyPickingProbArr.Length == 5) Array.Clear(EnergyPickingProbArr);
        else EnergyPickingProbArr = new int[5];
        fDeviceWidth = 320f;
        fDeviceHeight = 480f;
        fTotalOffsetDeviation = 0.4f;

        BaseSpeed = prevBaseSpeed = Ref_BaseSpeed = MinSpeed = 3.5f;
        SpeedAccelerationFactor = EnergyDeAcceleratorFactorPerSecond = EnergyDecMinVal = EnergyDecMaxVal = 0;
        prevSpeedProportion = dEnergyIncValWhenNotVisibleToHero = 0;

        nGameStrtPath = nGameStrtPoint = 0;
        animPointX = animPointY = animPointZ = 0;
        bEnergyMeterChangesinBezier = false;
        fTimeForEnergyMeterChanges = 0;
        bIncraseSpeed_SplPower = false;
        dIncreaseSpdTotTime = 0;
        dEnergyIncreasingStrtTime = 0;

        bMovingFinishdInPath = false;
        _prevPos = _curPos = _nextPos = _nextToTarPos = Vector3.Zero;
        fTotDistTraveled = 0;
        fCenterOffset = 0;
        posFrFndngRot = prevPosFrFndngRot = Vector3.Zero;
        // Street objects are looked up for the hero's copy only; a copy that has none keeps its empty tables.
        if (pStreets.Length != 0) pStreets = Array.Empty<SceneObject?>();
        if (pStreetJoints.Length != 0) pStreetJoints = new SceneObject?[0, 2];

        ResetPlacementState();
    }

    /// <summary>Object placement sets its state back to a new copy's (see <see cref="ResetToFresh"/>).</summary>
    partial void ResetPlacementState();

    /// <summary>Object placement creates its lists here (`pObj`, the pattern loader, ...); the path count is known by then.</summary>
    partial void CreatePlacementState();

    /// <summary>Object placement refreshes the hero's object list and health memory after the hero's path change.</summary>
    partial void AfterHeroPathChange();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static void Reject(string message)
    {
        Log.Error("Street network: " + message);
        throw new PMH_StreetNetworkException(message);
    }

    static (int index, float width, int location, int shape) ParseName(string name, int slot)
    {
        var fields = name.Split('_');
        if (fields.Length < 5)
            Reject($"path '{name}' (slot {slot}) needs five '_'-separated fields: text_index_width_location_shape");
        if (!int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            Reject($"path '{name}' (slot {slot}): index '{fields[1]}' is not a whole number");
        if (!float.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float width) || !float.IsFinite(width))
            Reject($"path '{name}' (slot {slot}): width '{fields[2]}' is not a number");
        if (!int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int location))
            Reject($"path '{name}' (slot {slot}): location kind '{fields[3]}' is not a whole number");
        if (!int.TryParse(fields[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int shape))
            Reject($"path '{name}' (slot {slot}): shape '{fields[4]}' is not a whole number");
        return (index, width, location, shape);
    }

    // ---- small readers -------------------------------------------------------------------------

    /// <summary>Point k of path p from the cached table.</summary>
    public Vector3 PointAt(int p, int k) => new(pointPos[p, k, 0], pointPos[p, k, 1], pointPos[p, k, 2]);

    /// <summary>Field retIdx of str split at "_"; empty when there is no such field.</summary>
    public string getCurPathIdx_Width(string str, int retIdx)
    {
        if (string.IsNullOrEmpty(str)) return "";
        var fields = str.Split('_');
        return retIdx >= 0 && retIdx < fields.Length ? fields[retIdx] : "";
    }

    /// <summary>What <see cref="getCurPathIdx_Width"/> gives, read in place.</summary>
    static ReadOnlySpan<char> NameField(string? str, int retIdx)
    {
        if (string.IsNullOrEmpty(str) || retIdx < 0) return default;
        var rest = str.AsSpan();
        for (int i = 0; i < retIdx; i++)
        {
            int cut = rest.IndexOf('_');
            if (cut < 0) return default;
            rest = rest[(cut + 1)..];
        }
        int end = rest.IndexOf('_');
        return end < 0 ? rest : rest[..end];
    }

    /// <summary>Sum of the distances between the consecutive points 0 … waypntLen − 1; 0 for fewer than two.</summary>
    public static float TotPathDistance(IReadOnlyList<Transform> wayPnts, int waypntLen)
    {
        int n = Math.Min(waypntLen, wayPnts.Count);
        float sum = 0;
        for (int k = 1; k < n; k++) sum += Vector3.Distance(wayPnts[k].Position, wayPnts[k - 1].Position);
        return sum;
    }

    /// <summary>The same over plain positions.</summary>
    public static float TotPathDistance(IReadOnlyList<Vector3> wayPnts, int waypntLen)
    {
        int n = Math.Min(waypntLen, wayPnts.Count);
        float sum = 0;
        for (int k = 1; k < n; k++) sum += Vector3.Distance(wayPnts[k], wayPnts[k - 1]);
        return sum;
    }

    /// <summary>v / |v|, or the zero vector when |v| is at most 0.00001.</summary>
    public static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len <= 0.00001f ? Vector3.Zero : v / len;
    }

    /// <summary>Unsigned angle in degrees; 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        double ax = a.X, ay = a.Y, az = a.Z, bx = b.X, by = b.Y, bz = b.Z;
        double den = Math.Sqrt((ax * ax + ay * ay + az * az) * (bx * bx + by * by + bz * bz));
        if (den < 1e-15) return 0f;
        double c = Math.Clamp((ax * bx + ay * by + az * bz) / den, -1.0, 1.0);
        return (float)(Math.Acos(c) * 57.29578);
    }

    /// <summary>
    /// Angle(a, b) >= 90, bit for bit, without the arc cosine where the cosine's sign settles it: the
    /// angle comes to 90 degrees near a cosine of 1.4e-7, so one clearly above or below 0 tells.
    /// </summary>
    public static bool AngleAtLeast90(Vector3 a, Vector3 b)
    {
        double ax = a.X, ay = a.Y, az = a.Z, bx = b.X, by = b.Y, bz = b.Z;
        double den = Math.Sqrt((ax * ax + ay * ay + az * az) * (bx * bx + by * by + bz * bz));
        if (den < 1e-15) return false;
        double c = Math.Clamp((ax * bx + ay * by + az * bz) / den, -1.0, 1.0);
        if (c > 1e-6) return false;
        if (c < -1e-6) return true;
        return (float)(Math.Acos(c) * 57.29578) >= 90f;
    }

    /// <summary>cross(d, up): points to the left of d seen from above.</summary>
    public static Vector3 LeftOf(Vector3 d) => Vector3.Cross(d, Vector3.UnitY);

    // ---- adjacency -----------------------------------------------------------------------------

    /// <summary>
    /// The neighbour of one path end on a side: [0] path or -1, [1] entry point for PathInit,
    /// [2] and [3] the next two points on it, [4] the ends within the search radius, [5] 0.
    /// </summary>
    public int[] findPathBasedInput(int pid, bool travRev, int side) => findPathBasedInput(pid, travRev, side, new int[6]);

    /// <summary>The same search into a caller's six slots, for the walks that ask every frame.</summary>
    public int[] findPathBasedInput(int pid, bool travRev, int side, int[] r)
    {
        Array.Clear(r, 0, 6);
        r[0] = -1;
        if (pid < 0 || pid >= nPathCount) return r;
        int n = pointCount[pid];
        var e = travRev ? PointAt(pid, 0) : PointAt(pid, n - 1);
        var b = travRev ? PointAt(pid, 1) : PointAt(pid, n - 2);
        var t = Unit(e - b);
        var reference = side switch { 1 => LeftOf(t), 2 => -LeftOf(t), _ => t };

        float best = 9999f;
        float radius = PMH_Constants.nWAY_SEARCH_RADIUS;
        for (int i = 0; i < nPathCount; i++)
        {
            if (i == INTRO_PATH || i == pid) continue;
            int last = pointCount[i] - 1;
            for (int end = 0; end < 2; end++)
            {
                int k = end == 0 ? 0 : last;
                var c = PointAt(i, k);
                if (!(Vector3.Distance(c, e) < radius)) continue;
                r[4]++;
                float a = Angle(Unit(c - e), reference);
                if (best >= a)
                {
                    best = a;
                    r[0] = i;
                    if (k == 0) { r[1] = 0; r[2] = 1; r[3] = 2; }
                    else { r[1] = k + 1; r[2] = k - 1; r[3] = k - 2; }
                }
            }
        }
        float limit = side == 1 || side == 2 ? 80f : 10f;
        if (best > limit) r[0] = -1;
        return r;
    }

    /// <summary>Fills the cached neighbours of both ends of every path on every side.</summary>
    public void store_AdjPaths_Det()
    {
        nAdjPaths_Frwd = new int[nPathCount, 3];
        nAdjPaths_Rev = new int[nPathCount, 3];
        var found = new int[nPathCount * 6 * 6];
        for (int p = 0; p < nPathCount; p++)
            for (int s = 0; s < 3; s++)
            {
                var frwd = findPathBasedInput(p, false, s);
                var rev = findPathBasedInput(p, true, s);
                nAdjPaths_Frwd[p, s] = frwd[0];
                nAdjPaths_Rev[p, s] = rev[0];
                Array.Copy(frwd, 0, found, NeighbourSlot(p, false, s), 6);
                Array.Copy(rev, 0, found, NeighbourSlot(p, true, s), 6);
            }
        neighbours = found;
        neighboursRadius = PMH_Constants.nWAY_SEARCH_RADIUS;
    }

    // What findPathBasedInput answered for each end and side when the tables were built, and with which search radius.
    int[] neighbours = Array.Empty<int>();
    int neighboursRadius;

    static int NeighbourSlot(int pid, bool travRev, int side) => ((pid * 2 + (travRev ? 1 : 0)) * 3 + side) * 6;

    /// <summary>What <see cref="findPathBasedInput(int, bool, int, int[])"/> gives, from the answers kept while the search radius stands.</summary>
    internal int[] Neighbour(int pid, bool travRev, int side, int[] r)
    {
        if (pid < 0 || pid >= nPathCount || neighboursRadius != PMH_Constants.nWAY_SEARCH_RADIUS || neighbours.Length == 0)
            return findPathBasedInput(pid, travRev, side, r);
        // Any side but left and right is a search straight on.
        int at = NeighbourSlot(pid, travRev, side == 1 || side == 2 ? side : 0);
        for (int i = 0; i < 6; i++) r[i] = neighbours[at + i];
        return r;
    }

    /// <summary>The cached neighbour: of point 0 when travRev, else of the last point; -1 none.</summary>
    public int getAdjPathID(int pathIdx, bool travRev, int side)
    {
        if (pathIdx < 0 || pathIdx >= nPathCount || side < 0 || side > 2) return -1;
        return travRev ? nAdjPaths_Rev[pathIdx, side] : nAdjPaths_Frwd[pathIdx, side];
    }

    // ---- entering a path -----------------------------------------------------------------------

    public void SetPath(WaypointPath newPath)
    {
        pathContainer = newPath;
        // Refilled in place: only this copy reads its list, always through the field.
        waypoints.Clear();
        var points = newPath.Points;
        for (int k = 0; k < points.Count; k++) waypoints.Add(points[k]);
    }

    /// <summary>Puts the mover at point curPoint of path pathID, running away from the nearer end.</summary>
    public void PathInit(int pathID, int curPoint)
    {
        if (pathID < 0 || pathID >= nPathCount)
        {
            Log.Warning($"PathInit: there is no path {pathID}");
            return;
        }
        var path = scenePaths[pathID];
        SetPath(path);
        fDistFrmStrtPnt = 0;
        currentPoint = nStartPoint = curPoint;
        currentPathIndex = int.Parse(NameField(path.Name, 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
        bTargetReached = bTotalTarReached = false;
        fMinAngle = 9999f;
        if (curPoint < pointCount[pathID] / 2)
        {
            bTraverseReverse = false;
            noOfTargetReached = curPoint + 1;
        }
        else
        {
            bTraverseReverse = true;
            noOfTargetReached = pointCount[currentPathIndex] - curPoint + 1;
        }
    }

    /// <summary>
    /// The live choice of the next path at a path end: input 1 left, 2 right, anything else
    /// straight on. Returns 1 with the mover already on the new path, 0 when there is none.
    /// </summary>
    public int findNearstPath(int curPathID, Vector3 prevPos, Vector3 endPos, int userIp, bool canCheck)
    {
        fMinAngle = 9999f;
        var t = Unit(endPos - prevPos);
        var reference = userIp switch { 1 => LeftOf(t), 2 => -LeftOf(t), _ => t };
        float radius = PMH_Constants.nWAY_SEARCH_RADIUS;
        bool any = false;
        for (int i = 0; i < nPathCount; i++)
        {
            if (i == INTRO_PATH || i == curPathID) continue;
            int last = pointCount[i] - 1;
            for (int end = 0; end < 2; end++)
            {
                int k = end == 0 ? 0 : last;
                var c = PointAt(i, k);
                if (!(Vector3.Distance(c, endPos) < radius)) continue;
                any = true;
                float a = Angle(Unit(c - endPos), reference);
                if (a <= fMinAngle)
                {
                    fMinAngle = a;
                    fMinPathIdx = i;
                    fMinPathCurPntIdx = k == 0 ? 0 : pointCount[i];
                }
            }
        }
        // With no end in reach there is nothing to turn into either: the old choice must not be reused.
        if (!any) return 0;
        if (userIp != 1 && userIp != 2 && fMinAngle > 10f) return 0;
        PathInit((int)fMinPathIdx, (int)fMinPathCurPntIdx);
        if (canCheck) AfterHeroPathChange();
        return 1;
    }
}
