using StreetChase.Engine;

namespace StreetChase.Game;

public partial class PMH_Objects
{
    /// <summary>Ids of static rows whose scene object the scene lacks; they are never switched on.</summary>
    public HashSet<int> staticObjWithoutSceneObject = new();
}

/// <summary>Which of the static obstacles built into the streets around the hero are switched on.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Never switched on by the choice, though they stay in the catalogue.</summary>
    public const int ConstructionSiteA = 600, ConstructionSiteB = 601;

    /// <summary>A neighbour street takes part when its mixed draw (0 to 99) is at most the gate.</summary>
    public static bool StaticPathTakesPart(int g, int gate) => g <= gate;

    /// <summary>A candidate is switched on when its draw (0 to 99) is at most the chance.</summary>
    public static bool StaticCandidateWins(int draw, int chance) => draw <= chance;

    /// <summary>Drops switched-on obstacles that lie off the hero's streets and have outlived their time; step 3 hides them.</summary>
    public void RemoveTimeExceeded_StaticObj()
    {
        float now = SceneClock;
        var list = pObj.staticObj_PlacedDetails;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (r == null) { list.RemoveAt(i); continue; }
            if (r.objPlaceType != 0) continue;
            if (nAdjPIDs.Contains(r.nPathId) || r.nPathId == currentPathIndex) continue;
            if (now - r.fObjPlacedTime > r.fLifeTime)
            {
                list.RemoveAt(i);
                spareRecords.Push(r);
            }
        }
    }

    /// <summary>
    /// For each street of the list that passes its gate, switches on the catalogue obstacles of that
    /// street that are not on yet, keep their spacing and win their draw.
    /// </summary>
    public void StaticObjPlacingInfoselection(List<int> PIDx)
    {
        var chances = PMH_Constants.nValArrForEachStaticObjEnableProbability;
        foreach (int path in PIDx)
        {
            if (!StaticPathTakesPart(getRandomNumber(100), PMH_Constants.nValfrStaticObjEnablingInPath)) continue;
            int p = chances is { Length: > 0 } ? chances[0] : 0;
            foreach (var c in StaticObjDetailsInGivenPath(path, staticCopies))
            {
                if (isStaticObjAlreadyPlaced(c.objID)) continue;
                if (isSelectedStaticObjCollidedWithAlreadyPlacedObjects(c)) continue;
                if (!StaticCandidateWins(DrawObj(0, 100), p)) continue;
                if (c.objID is ConstructionSiteA or ConstructionSiteB) continue;
                if (pObj.staticObjWithoutSceneObject.Contains(c.objID)) continue;
                var on = SpareRecord();
                on.CopyFrom(c);
                on.bDisabled = false;
                on.fObjPlacedTime = SceneClock;
                pObj.staticObj_PlacedDetails.Add(on);
                PMH_PlacementTally.Count(on);
            }
        }
    }

    /// <summary>Copies of the catalogue records lying on path pid, in catalogue order.</summary>
    public List<PMH_ObjInfo> StaticObjDetailsInGivenPath(int pid)
    {
        var list = new List<PMH_ObjInfo>();
        foreach (var r in pObj.staticObj_TotalDetails)
            if (r != null && r.nPathId == pid) list.Add(r.Copy());
        return list;
    }

    /// <summary>The same copies in the records the reader keeps: the static selection reads them only inside its call.</summary>
    internal List<PMH_ObjInfo> StaticObjDetailsInGivenPath(int pid, PathCopies kept)
    {
        kept.Begin();
        foreach (var r in pObj.staticObj_TotalDetails)
            if (r != null && r.nPathId == pid)
            {
                var c = kept.Next();
                c.CopyFrom(r);
                kept.List.Add(c);
            }
        return kept.List;
    }

    // The static selection's candidates.
    readonly PathCopies staticCopies = new();

    /// <summary>Whether the obstacle of this id is already switched on (on any street).</summary>
    public bool isStaticObjAlreadyPlaced(int id)
    {
        foreach (var r in pObj.staticObj_PlacedDetails)
            if (r != null && r.objID == id) return true;
        return false;
    }

    /// <summary>
    /// Whether a static candidate comes too close to the objects on its street: static ones in its own
    /// lane, dynamic ones in any lane, cars by 5 more.
    /// </summary>
    public bool isSelectedStaticObjCollidedWithAlreadyPlacedObjects(PMH_ObjInfo c)
    {
        float d = c.fDistFrmStrtPnt, w = c.fWidth, m = c.fMinDstBwObj, o = c.fOffset;
        objDetInCurPath(c.nPathId);
        int next = findNxtObjIdBasedDistinFrwdPath(d);
        if (next >= 0 && pObj.obj[next] is { } q)
        {
            float front = d + w / 2 + m;
            bool clash = front > q.fDistFrmStrtPnt - q.fWidth / 2 - q.fMinDstBwObj && (q.objPlaceType != 0 || q.fOffset == o);
            if (q.objType == PMH_ObjTypes.Car && front > VehicleDistOnPath(q) - 5) clash = true;
            if (clash) return true;
        }
        int prev = findNxtObjIdBasedDistinRevPath(d);
        if (prev < 0 || pObj.obj[prev] is not { } r) return false;
        float back = d - w / 2 - m;
        bool hit = r.fDistFrmStrtPnt + r.fWidth / 2 + r.fMinDstBwObj > back && (r.objPlaceType != 0 || r.fOffset == o);
        if (r.objType == PMH_ObjTypes.Car && back < VehicleDistOnPath(r) + 5) hit = true;
        return hit;
    }

    /// <summary>A car's distance on the street it lies on, mirrored when it has crossed onto it against its direction.</summary>
    float VehicleDistOnPath(PMH_ObjInfo v) =>
        v.bVehicleCrossedCurPath && v.bTravRev && v.nPathId >= 0 && v.nPathId < nPathCount ? pathLength[v.nPathId] - v.fDistFrmStrtPnt : v.fDistFrmStrtPnt;

    /// <summary>
    /// Shows every cover and hides (and silences) every other static object, then hides the covers of
    /// the switched-on pits and shows, with their sound, the switched-on sites.
    /// </summary>
    public void Enable_PlacedStaticObjects()
    {
        var objs = pObj.StaticGameObjectsArray;
        string cap = PMH_Constants.Cap ?? "Cap";
        foreach (var e in objs)
        {
            if (e == null || e.IsDestroyed) continue;
            if (e.Name.EndsWith(cap, StringComparison.Ordinal)) e.SetActive(true);
            else
            {
                e.GetComponent<AudioSource>()?.Stop();
                e.SetActive(false);
            }
        }
        bool soundOn = Hero is not { nSound: not 0 };
        foreach (var r in pObj.staticObj_PlacedDetails)
        {
            if (r == null || r.bDisabled) continue;
            foreach (var e in objs)
            {
                if (e == null || e.IsDestroyed) continue;
                if (r.objID is >= 300 and <= 399 && e.Name == r.objName + cap)
                {
                    e.SetActive(false);
                    break;
                }
                if (e.Name == r.objName)
                {
                    e.SetActive(true);
                    if (soundOn) e.GetComponent<AudioSource>()?.Play();
                    break;
                }
            }
        }
    }
}
