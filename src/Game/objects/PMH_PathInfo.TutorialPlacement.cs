namespace StreetChase.Game;

/// <summary>The fixed object layouts of the tutorial levels and the bring-back demonstration level.</summary>
public partial class PMH_PathInfo
{
    /// <summary>One placement of a layout: a row of the object table at a street, distance and lane.</summary>
    public readonly record struct TutorialPlacement(int row, int path, float dist, float offset);

    const int StartStreet = -1;
    /// <summary>Distance kinds of a layout line: a fixed distance, a share of the street's length, or its end.</summary>
    enum At { Fixed, Share, End }

    readonly record struct LayoutLine(int row, int path, At kind, float value, int[] lanes);

    static readonly int[] Centre = { 0 }, AllLanes = { 0, 1, -1 };
    static int[] Lane(int side) => new[] { side };

    // Lanes: 0 centre, 1 right (+d), -1 left (-d). Each all-lanes line makes a wall of three.
    static readonly LayoutLine[] Level0 =
    {
        new(59, StartStreet, At.Fixed, 10, Centre),
        new(42, StartStreet, At.Fixed, 16, Centre),
        new(58, StartStreet, At.Fixed, 22, Lane(-1)),
        new(59, StartStreet, At.Fixed, 25, Lane(1)),
        new(48, StartStreet, At.Fixed, 30, Centre),
        new(57, 10, At.Fixed, 5, Centre),
        new(57, 10, At.Fixed, 18, Lane(-1)),
        new(57, 11, At.Fixed, 5, Centre),
        new(57, 11, At.Fixed, 12, Lane(1)),
        new(57, 11, At.Fixed, 18, Lane(-1)),
        new(57, 17, At.Fixed, 5, Centre),
        new(57, 17, At.Fixed, 12, Lane(1)),
        new(59, 12, At.Fixed, 0.1f, AllLanes),
        new(59, 9, At.Fixed, 0.1f, AllLanes),
        new(59, 8, At.End, 0, AllLanes),
    };

    static readonly LayoutLine[] Level1 =
    {
        new(57, StartStreet, At.Share, 0.25f, Centre),
        new(57, StartStreet, At.Share, 0.5f, Lane(1)),
        new(57, StartStreet, At.Share, 0.75f, Lane(-1)),
        new(59, 12, At.Fixed, 0.1f, AllLanes),
        new(59, 9, At.Fixed, 0.1f, AllLanes),
        new(59, 8, At.End, 0, AllLanes),
    };

    static readonly LayoutLine[] Level2 =
    {
        new(54, StartStreet, At.Fixed, 4.5f, Centre),
        new(54, StartStreet, At.Share, 0.75f, Lane(-1)),
        new(59, 12, At.Fixed, 0.1f, AllLanes),
        new(59, 9, At.Fixed, 0.1f, AllLanes),
        new(59, 8, At.End, 0, AllLanes),
    };

    static readonly LayoutLine[] BringBackDemo =
    {
        new(59, 22, At.Fixed, 0.1f, AllLanes),
        new(59, 6, At.Fixed, 0.1f, AllLanes),
        new(59, 1, At.End, 0, AllLanes),
    };

    /// <summary>The start layout of a mission id (none for ids without one), with S the start street.</summary>
    public static List<TutorialPlacement> TutorialLayout(int missionID, int S, Func<int, float> lengthOf, float d)
    {
        var lines = missionID switch
        {
            0 => Level0,
            1 => Level1,
            2 => Level2,
            PMH_Constants.nBB_Demo_LevelID => BringBackDemo,
            _ => Array.Empty<LayoutLine>(),
        };
        var list = new List<TutorialPlacement>();
        foreach (var line in lines)
        {
            int p = line.path == StartStreet ? S : line.path;
            float dist = line.kind switch
            {
                At.Share => lengthOf(p) * line.value,
                At.End => lengthOf(p),
                _ => line.value,
            };
            foreach (int lane in line.lanes) list.Add(new TutorialPlacement(line.row, p, dist, lane * d));
        }
        return list;
    }

    /// <summary>The neighbour layout of tutorial levels 1 (bottles) and 2 (kick balls) for one street N.</summary>
    public static List<TutorialPlacement> TutorialNeighbourLayout(int missionID, int N, float L, float d)
    {
        var list = new List<TutorialPlacement>(3);
        if (missionID is not (1 or 2)) return list;
        int row = missionID == 1 ? BottleRow : FirstBallRow + 1;
        list.Add(new TutorialPlacement(row, N, L * 0.25f, 0));
        list.Add(new TutorialPlacement(row, N, L * 0.5f, -d));
        list.Add(new TutorialPlacement(row, N, L * 0.75f, d));
        return list;
    }

    float LengthOrZero(int p) => ValidPath(p) ? pathLength[p] : 0f;

    PMH_ObjInfo TutorialRecord(TutorialPlacement t) => RecordFromRow(t.row, t.path, t.dist, null, t.offset, vehicleSpacing: false);

    /// <summary>Lays the fixed objects of a tutorial level (or the bring-back demonstration) afresh and spawns them.</summary>
    public void tutorial_ObjPlacing_atStarting(int pathID, int missionID)
    {
        pObj.objFrDraw.Clear();
        PMH_ObjPlacing.objDestruction();
        foreach (var t in TutorialLayout(missionID, pathID, LengthOrZero, fTotalOffsetDeviation))
        {
            if (!ValidPath(t.path)) continue;
            var rec = TutorialRecord(t);
            pObj.objFrDraw.Add(rec);
            PMH_PlacementTally.Count(rec);
        }
        PMH_ObjPlacing.objPlaceAtRuntime(pObj.objFrDraw);
        RefreshTutorialLists(pathID);
    }

    /// <summary>
    /// Adds the neighbour layout of tutorial levels 1 and 2 on the streets at the end of curPid the
    /// mover heads to, then respawns the whole list. A street met twice (an exit of two junctions in a
    /// row) keeps one set of its objects.
    /// </summary>
    public void tutorial_ObjPlacing_AdjPath(int missionID, int curPid, bool travRev)
    {
        var adj = ValidPath(curPid) ? findAdjPathFrObjPlacing(curPid, travRev) : new List<int>();
        if (missionID is 1 or 2)
        {
            foreach (int N in adj)
            {
                if (!ValidPath(N)) continue;
                foreach (var t in TutorialNeighbourLayout(missionID, N, pathLength[N], fTotalOffsetDeviation))
                {
                    if (AlreadyInDrawList(t)) continue;
                    var rec = TutorialRecord(t);
                    pObj.objFrDraw.Add(rec);
                    PMH_PlacementTally.Count(rec);
                }
            }
        }
        PMH_ObjPlacing.objDestruction();
        PMH_ObjPlacing.objPlaceAtRuntime(pObj.objFrDraw);
        RefreshTutorialLists(currentPathIndex);
    }

    bool AlreadyInDrawList(TutorialPlacement t)
    {
        var f = Fields(t.row);
        int id = IntField(f, 1), type = IntField(f, 2);
        foreach (var r in pObj.objFrDraw)
            if (r != null && r.objID == id && r.objType == type && r.nPathId == t.path && r.fDistFrmStrtPnt == t.dist && r.fOffset == t.offset)
                return true;
        return false;
    }

    void RefreshTutorialLists(int heroPath)
    {
        pObj.nPathID = currentPathIndex;
        pObj.ObjListInCurPathOfHero = HeroObjectList(heroPath);
        if (Hero is { isAIplayerAvailable: true } && PMH_AIPlayer.AI_PlayerObj is { } robber)
            PMH_AIPlayer.ObjListInCurPathOfAIPlayer = RobberObjectList(robber.currentPathIndex);
    }
}
