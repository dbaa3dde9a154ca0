using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Cars that drive out of a side street into the hero's street. Nothing in the run chooses them: the
/// vehicle steps of the staged placement stay empty, since a run with them would draw more and lay
/// cars the streets were not laid out for.
/// </summary>
public partial class PMH_PathInfo
{
    /// <summary>A chosen car keeps this spacing from its neighbours.</summary>
    public const float VehicleSpacing = 3.0f;

    /// <summary>May append one car parked halfway along a side street of the hero's street end, bound across the junction.</summary>
    public void MovingObjInfoSelection()
    {
        if (getRandomNumber(100) > PMH_Constants.nVehicle_SelProb) return;
        int[] side = findPathBasedInput(currentPathIndex, bTraverseReverse, 1);
        if (side[0] < 0) side = findPathBasedInput(currentPathIndex, bTraverseReverse, 2);
        int p = side[0];
        if (p < 0 || p >= nPathCount) return;
        if (path_Shape_Type[p] is (int)Path_Shape.PS_Curved or (int)Path_Shape.PS_Ramp) return;
        if (side[4] < 2) return;
        foreach (var v in pObj.movingObj)
            if (v != null && (nAdjPIDs.Contains(v.nPathId) || nAdjPIDs.Contains(v.VehicleDestPathID))) return;

        int n = PMH_FileReading.nobjLen;
        int row = n - PMH_Constants.nNoOfSplPowers - PMH_Constants.nNoOfMovingObj + DrawObj(0, PMH_Constants.nNoOfMovingObj);
        var f = Fields(row);
        float speed = FloatField(f, 8) + DrawObj(0.5, 1.5);

        // The junction is met at p's first point (entered at 0) or its last (entered at its point count).
        int c = pointCount[p];
        if (c < 2) return;
        bool rev = side[1] == 0;
        int start = rev ? c / 2 : c - c / 2;
        start = Math.Clamp(start, rev ? 1 : 0, rev ? c - 1 : c - 2);
        int next = rev ? start - 1 : start + 1;
        float offset = DrawObj(0, 2) == 0 ? -fTotalOffsetDeviation / 1.5f : fTotalOffsetDeviation / 1.5f;

        var a = PointAt(p, start);
        var b = PointAt(p, next);
        var pos = a + SideOf(Unit(b - a)) * offset;
        var behind = PointAt(p, rev ? Math.Min(start + 1, c - 1) : Math.Max(start - 1, 0)) + SideOf(Unit(b - a)) * offset;
        var rot = findRotation(pos, behind);
        float fromFirst = 0;
        for (int k = 1; k <= start; k++) fromFirst += Vector3.Distance(PointAt(p, k - 1), PointAt(p, k));
        float driven = rev ? pathLength[p] - fromFirst : fromFirst;

        int[] dest = findPathBasedInput(p, rev, 0);
        int destPath = dest[0];
        if (destPath < 0 || destPath is 4 or 5 or 25) return;
        foreach (var v in pObj.movingObj)
            if (v != null && v.VehicleDestPathID == destPath) return;
        bool destRev = dest[1] != 0;
        int dc = pointCount[destPath];
        int destCur = Math.Clamp(dest[2], 0, Math.Max(0, dc - 1)), destNext = Math.Clamp(dest[3], 0, Math.Max(0, dc - 1));

        // Points counted as a mover entering p there counts them, so the count reaches p's point count at the junction.
        int reached = rev ? c - start : start + 1;
        var car = new PMH_ObjInfo(speed, IntField(f, 0), p, offset, pos, rot, IntField(f, 1), IntField(f, 2), f.Length > 3 ? f[3] : "",
            FloatField(f, 4), FloatField(f, 5), FloatField(f, 6), FloatField(f, 7), movEnable: false, reachd: false, init: false,
            curpnt: start, dstPos: b, AnimPnt: pos, dstPid: destPath, nxtPnt: next, travrev: rev, noOfTarRchd: reached,
            dstpathCurPntId: destCur, dstPathTravRev: destRev, CrsdCurPath: false, dstpathNxtPntID: destNext,
            distfrmStrt: driven, reachTme: 0, distbtw2pnts: 0, mindist: VehicleSpacing);
        if (isSelectedVEHICLEObjCollidedWithAlreadyPlacedObjects(car)) return;
        pObj.movingObj.Add(car);
    }

    /// <summary>Whether a car candidate comes too close to the objects of its street (half spacings, any lane; cars by 5).</summary>
    public bool isSelectedVEHICLEObjCollidedWithAlreadyPlacedObjects(PMH_ObjInfo c)
    {
        float d = c.fDistFrmStrtPnt, w = c.fWidth, m = c.fMinDstBwObj;
        objDetInCurPath(c.nPathId);
        int next = findNxtObjIdBasedDistinFrwdPath(d);
        if (next >= 0 && pObj.obj[next] is { } q)
        {
            if (d + w / 2 + m / 2 > q.fDistFrmStrtPnt - q.fWidth / 2 - q.fMinDstBwObj / 2) return true;
            if (q.objType == PMH_ObjTypes.Car && d + w / 2 + m > VehicleDistOnPath(q) - 5) return true;
        }
        int prev = findNxtObjIdBasedDistinRevPath(d);
        if (prev >= 0 && pObj.obj[prev] is { } r)
        {
            if (r.fDistFrmStrtPnt + r.fWidth / 2 + r.fMinDstBwObj / 2 > d - w / 2 - m / 2) return true;
            if (r.objType == PMH_ObjTypes.Car && VehicleDistOnPath(r) + 5 > d - w / 2 - m) return true;
        }
        return false;
    }

    /// <summary>Drops cars off the hero's streets that stopped more than 5 s ago or never started.</summary>
    public void RemoveTimeExceeded_Vehicles(List<PMH_ObjInfo> list)
    {
        float now = SceneClock;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var v = list[i];
            if (v == null || v.objType != PMH_ObjTypes.Car) continue;
            int path = v.bVehicleCrossedCurPath ? v.VehicleDestPathID : v.nPathId;
            if (path == currentPathIndex || nAdjPIDs.Contains(path)) continue;
            bool stoppedLongAgo = v.bvehicleReachd && now - v.VehicleReachTime > 5;
            bool neverStarted = !v.bdataInit && !v.bvehicleMoveEnabled && v.VehicleReachTime == 0;
            if (stoppedLongAgo || neverStarted) list.RemoveAt(i);
        }
    }
}
