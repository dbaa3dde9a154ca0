namespace StreetChase.Game;

/// <summary>Queries over the objects placed on the streets of a street copy.</summary>
public partial class PMH_PathInfo
{
    /// <summary>
    /// Fresh copies of the objects placed on path pid: static obstacles, drawn objects, vehicles
    /// (on the path they have crossed into, once crossed), mission items and special powers, each
    /// list in its own order. Coins are not listed.
    /// </summary>
    public List<PMH_ObjInfo> objDetInGivenPath(int pid)
    {
        var list = new List<PMH_ObjInfo>();
        void AddFrom(List<PMH_ObjInfo> records)
        {
            foreach (var r in records)
                if (r != null && r.nPathId == pid) list.Add(PlainCopy(r));
        }
        AddFrom(pObj.staticObj_PlacedDetails);
        AddFrom(pObj.objFrDraw);
        foreach (var v in pObj.movingObj)
        {
            if (v == null) continue;
            int path = v.bVehicleCrossedCurPath ? v.VehicleDestPathID : v.nPathId;
            if (path != pid) continue;
            var c = PlainCopy(v);
            c.nPathId = path;
            c.bTravRev = v.bVehicleCrossedCurPath ? v.bVehicleDestPathTravRev : v.bTravRev;
            c.VehicleReachTime = 0;
            c.fdistBtw2points = 0;
            c.fMinDstBwObj = 3.0f;
            list.Add(c);
        }
        AddFrom(pObj.missionObj_PlacedDetails);
        AddFrom(pObj.splPowersObj_PlacedDetails);
        return list;
    }

    /// <summary>
    /// The nearest object placed on path pid ahead of the hero at d (positions in his direction of
    /// running) that is not a ball, a bottle or a power; the same sources and order as
    /// <see cref="objDetInGivenPath"/>, read where they lie instead of copied. Null when there is none.
    /// </summary>
    public PMH_ObjInfo? NearestObstacleAhead(int pid, float d, float L, bool rev, out float nearestPos)
    {
        PMH_ObjInfo? nearest = null;
        float best = float.MaxValue;
        void Look(PMH_ObjInfo o)
        {
            if (o.objType is 4 or 6 or 9) return;
            float pos = rev ? L - o.fDistFrmStrtPnt : o.fDistFrmStrtPnt;
            if (pos > d && pos < best)
            {
                nearest = o;
                best = pos;
            }
        }
        void LookIn(List<PMH_ObjInfo> records)
        {
            for (int i = 0; i < records.Count; i++)
                if (records[i] is { } r && r.nPathId == pid) Look(r);
        }
        LookIn(pObj.staticObj_PlacedDetails);
        LookIn(pObj.objFrDraw);
        var moving = pObj.movingObj;
        for (int i = 0; i < moving.Count; i++)
            if (moving[i] is { } v && (v.bVehicleCrossedCurPath ? v.VehicleDestPathID : v.nPathId) == pid) Look(v);
        LookIn(pObj.missionObj_PlacedDetails);
        LookIn(pObj.splPowersObj_PlacedDetails);
        nearestPos = best;
        return nearest;
    }

    /// <summary>A copy without the placement distance, which belongs to the placed record only.</summary>
    static PMH_ObjInfo PlainCopy(PMH_ObjInfo r)
    {
        var c = r.Copy();
        c.placedDist = 0;
        return c;
    }
}
