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

    /// <summary>A copy without the placement distance, which belongs to the placed record only.</summary>
    static PMH_ObjInfo PlainCopy(PMH_ObjInfo r)
    {
        var c = r.Copy();
        c.placedDist = 0;
        return c;
    }
}
