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
        CopyObjectsOnPath(pid, list, null);
        return list;
    }

    /// <summary>
    /// The same copies as <see cref="objDetInGivenPath"/>, written into the records the reader keeps:
    /// for the placement and car tests, which read them only until their next call. The list and its
    /// records are overwritten by that call.
    /// </summary>
    internal List<PMH_ObjInfo> objDetInGivenPath(int pid, PathCopies kept)
    {
        kept.Begin();
        CopyObjectsOnPath(pid, kept.List, kept);
        return kept.List;
    }

    void CopyObjectsOnPath(int pid, List<PMH_ObjInfo> list, PathCopies? kept)
    {
        PMH_ObjInfo CopyOf(PMH_ObjInfo r)
        {
            PMH_ObjInfo c;
            if (kept == null) c = r.Copy();
            else
            {
                c = kept.Next();
                c.CopyFrom(r);
            }
            // The placement distance belongs to the placed record only.
            c.placedDist = 0;
            list.Add(c);
            return c;
        }
        void AddFrom(List<PMH_ObjInfo> records)
        {
            for (int i = 0; i < records.Count; i++)
                if (records[i] is { } r && r.nPathId == pid) CopyOf(r);
        }
        AddFrom(pObj.staticObj_PlacedDetails);
        AddFrom(pObj.objFrDraw);
        var moving = pObj.movingObj;
        for (int i = 0; i < moving.Count; i++)
        {
            if (moving[i] is not { } v) continue;
            int path = v.bVehicleCrossedCurPath ? v.VehicleDestPathID : v.nPathId;
            if (path != pid) continue;
            var c = CopyOf(v);
            c.nPathId = path;
            c.bTravRev = v.bVehicleCrossedCurPath ? v.bVehicleDestPathTravRev : v.bTravRev;
            c.VehicleReachTime = 0;
            c.fdistBtw2points = 0;
            c.fMinDstBwObj = 3.0f;
        }
        AddFrom(pObj.missionObj_PlacedDetails);
        AddFrom(pObj.splPowersObj_PlacedDetails);
    }

    /// <summary>A list of path copies and the records behind it, kept by one reader and reused at each of its calls.</summary>
    internal sealed class PathCopies
    {
        public readonly List<PMH_ObjInfo> List = new();
        readonly List<PMH_ObjInfo> records = new();

        public void Begin() => List.Clear();

        /// <summary>Records and room for twice the longest list so far, made now rather than while a run needs them.</summary>
        public void Reserve()
        {
            int want = 2 * records.Count;
            while (records.Count < want) records.Add(new PMH_ObjInfo());
            if (List.Capacity < want) List.Capacity = want;
        }

        /// <summary>The next kept record (a new one only when the list is longer than ever before).</summary>
        public PMH_ObjInfo Next()
        {
            int i = List.Count;
            if (i == records.Count) records.Add(new PMH_ObjInfo());
            return records[i];
        }

        /// <summary>The most records it has held.</summary>
        public int Most => records.Count;

        /// <summary>Room made for n copies (records and list), so a list that long later makes nothing.</summary>
        public void MakeRoom(int n)
        {
            if (List.Capacity < n) List.Capacity = n;
            if (records.Capacity < n) records.Capacity = n;
            while (records.Count < n) records.Add(new PMH_ObjInfo());
        }
    }

    // The readers' kept copies: each reads its list only inside its own call.
    readonly PathCopies patternCopies = new(), coinCopies = new(), vehicleCopies = new();

    /// <summary>
    /// Two kept lists written in turn, for a list that is held between refreshes (the hero's, the
    /// robber's, the surprise character's current-street list): a list or a record of it still held
    /// from before a refresh keeps what it had, as a new list would have left it.
    /// </summary>
    internal sealed class AlternatingCopies
    {
        readonly PathCopies first = new(), second = new();
        bool secondNext;

        public PathCopies Next()
        {
            var next = secondNext ? second : first;
            secondNext = !secondNext;
            return next;
        }

        /// <summary>Both lists emptied, the first one next (as new).</summary>
        public void Reset()
        {
            first.Begin();
            second.Begin();
            secondNext = false;
        }

        public int Most => Math.Max(first.Most, second.Most);

        /// <summary>Room made in both lists for n copies.</summary>
        public void MakeRoom(int n)
        {
            first.MakeRoom(n);
            second.MakeRoom(n);
        }
    }

    /// <summary>
    /// Gives each current-street list room for the longest any of them has held (at a robber's
    /// set-up): the hero's, the robber's and the surprise character's lists copy the same streets,
    /// so a street entry makes no copy once one of them has met a street that full.
    /// </summary>
    public void MakeRoomInStreetLists() => MakeRoomInStreetLists(StreetListsMost);

    int StreetListsMost => Math.Max(heroListCopies.Most, Math.Max(robberListCopies.Most, surpriseListCopies.Most));

    void MakeRoomInStreetLists(int most)
    {
        heroListCopies.MakeRoom(most);
        robberListCopies.MakeRoom(most);
        surpriseListCopies.MakeRoom(most);
    }

    readonly AlternatingCopies heroListCopies = new(), robberListCopies = new(), surpriseListCopies = new();

    /// <summary>
    /// Before a chase: the kept current-street lists make records for twice the longest any of them
    /// has held, the other kept lists for twice their own longest, so a chase whose streets hold
    /// more makes none while it runs (kept records are filled before they are read: nothing else
    /// changes).
    /// </summary>
    public void ReserveKeptLists()
    {
        MakeRoomInStreetLists(2 * StreetListsMost);
        patternCopies.Reserve();
        coinCopies.Reserve();
        vehicleCopies.Reserve();
    }

    /// <summary>The hero's current-street list: the copies of <see cref="objDetInGivenPath(int)"/>, in kept records.</summary>
    public List<PMH_ObjInfo> HeroObjectList(int pid) => objDetInGivenPath(pid, heroListCopies.Next());

    /// <summary>The robber's current-street list, as <see cref="HeroObjectList"/>.</summary>
    public List<PMH_ObjInfo> RobberObjectList(int pid) => objDetInGivenPath(pid, robberListCopies.Next());

    /// <summary>The surprise character's current-street list, as <see cref="HeroObjectList"/>.</summary>
    public List<PMH_ObjInfo> SurpriseObjectList(int pid) => objDetInGivenPath(pid, surpriseListCopies.Next());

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
}
