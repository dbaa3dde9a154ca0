using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Collection items along the hero's neighbour streets, their expiry, and the place of a bring-back
/// mission's item.
/// </summary>
public partial class PMH_PathInfo
{
    /// <summary>The street network's placeholder street, never a place for items.</summary>
    public const int PlaceholderPath = 28;
    /// <summary>Scan passes per street of the collection layout (a cluster comes on top).</summary>
    public const int CollectionScanPasses = 100;
    /// <summary>A street laid less than this long ago (engine seconds) is not laid again.</summary>
    public const float CollectionGuardSeconds = 30f;
    /// <summary>Counted tries of the fallback bring-back place.</summary>
    public const int BringBackFallbackTries = 100;
    /// <summary>
    /// Uncounted redraws of the placeholder or current street the fallback allows before it gives up;
    /// a network with no other street would otherwise redraw for ever.
    /// </summary>
    public const int BringBackFallbackRedraws = 10000;
    /// <summary>Rows of a multiple-collection table that can be in use.</summary>
    public const int MaxMultipleCollectionRows = 3;

    /// <summary>Engine seconds since start-up; the collection and letter guards age by it.</summary>
    static float EngineNow => World.CurrentOrNull?.Clock.Time ?? 0f;

    // ---- rules ---------------------------------------------------------------------------------

    /// <summary>Height of an item laid over a jump obstacle (objType 0), under a slide one (1), or elsewhere.</summary>
    public static float MissionItemHeight(int objType, bool atObstacle) =>
        !atObstacle ? 0.3f : objType == PMH_ObjTypes.Jump ? 0.75f : objType == PMH_ObjTypes.Slide ? 0f : 0.3f;

    /// <summary>The lane of an item laid at an obstacle with lane offset O: the obstacle's side, else the centre.</summary>
    public static float ObstacleLane(float O, float d) => O < -0.2f ? -d : O > 0.2f ? d : 0f;

    /// <summary>Rows in use of a multiple-collection table: at most three, and no more than it holds.</summary>
    public static int MultipleCollectionRowsInUse(int declared, int[,]? table) =>
        table == null ? 0 : Math.Clamp(declared, 0, Math.Min(MaxMultipleCollectionRows, table.GetLength(0)));

    /// <summary>The row taken by a weight draw d: the first whose running weight sum reaches d; -1 when none does.</summary>
    public static int MultipleCollectionRow(int[,]? table, int rowsInUse, int d)
    {
        if (table == null || table.GetLength(1) <= (int)MultipleCollectionDetails.MCD_PlacingProb) return -1;
        long sum = 0;
        for (int r = 0; r < rowsInUse && r < table.GetLength(0); r++)
        {
            sum += table[r, (int)MultipleCollectionDetails.MCD_ObjProb];
            if (sum >= d) return r;
        }
        return -1;
    }

    /// <summary>Whether a straight-line distance lies within 0.8 to 1.5 times the asked one, both ends included.</summary>
    public static bool IsBringBackDistance(float dist, float asked) => asked > 0 && dist >= 0.8f * asked && dist <= 1.5f * asked;

    // ---- shared scan helper ----------------------------------------------------------------------

    /// <summary>
    /// The nearest object of the current-path array beyond c: its type, distance, width, spacing and
    /// lane. A car that has crossed onto the street and drives it reversed counts from the other end.
    /// Without one: type -1 at L - 3, zero width and lane, spacing noneSpacing.
    /// </summary>
    (int T, float D, float W, float Q, float O) NextObjectAhead(float c, float L, float noneSpacing)
    {
        int i = findNxtObjIdBasedDistinFrwdPath(c);
        if (i < 0 || pObj.obj[i] is not { } o) return (-1, L - 3, 0f, noneSpacing, 0f);
        float D = o.fDistFrmStrtPnt;
        if (o.objType == PMH_ObjTypes.Car && o.bVehicleCrossedCurPath && o.bVehicleDestPathTravRev && ValidPath(o.nPathId))
            D = pathLength[o.nPathId] - D;
        return (o.objType, D, o.fWidth, o.fMinDstBwObj, o.fOffset);
    }

    float LaneOf(int k) => k == 0 ? -fTotalOffsetDeviation : k == 2 ? fTotalOffsetDeviation : 0f;

    PMH_ObjInfo MissionRecord(int p, float dist, float offset, int id, float len, float wid, float hei, float hei1, float life, float spacing)
    {
        var pos = findPos(p, dist, offset);
        var rot = findRotation(posFrFndngRot, prevPosFrFndngRot);
        var r = new PMH_ObjInfo(1, p, dist, offset, pos, rot, id, PMH_ObjTypes.MissionItem, "null",
            len, wid, hei, hei1, plyrcrsd: false, plcedtme: SceneClock, lfeTme: life, mindist: spacing, disabled: false);
        pObj.missionObj_PlacedDetails.Add(r);
        PMH_PlacementTally.Count(r);
        return r;
    }

    // ---- expiry --------------------------------------------------------------------------------

    /// <summary>Drops the mission items lying off the current street and its neighbours, last first.</summary>
    public void removingTimeExceeded_missionItemDatas()
    {
        var list = pObj.missionObj_PlacedDetails;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (r == null || (!nAdjPIDs.Contains(r.nPathId) && r.nPathId != currentPathIndex)) list.RemoveAt(i);
        }
    }

    // ---- collection layout -------------------------------------------------------------------------

    /// <summary>Lays the collection items of the given streets, in order, into the mission list. Spawns nothing.</summary>
    public void CollectionObjPlacementInObjstacles(List<int> PIDx)
    {
        var m = Hero?.pMissionData;
        bool multiple = m != null && m.nMissionType == (int)MissionTypes.MT_MultipleCollection;
        int rowsInUse = multiple ? MultipleCollectionRowsInUse(m!.nNumOfMultipleCollection, m.nMultipleCollectionDatas) : 0;
        // What a multiple-collection draw that reaches no row keeps.
        int kind = 1, b = PMH_Constants.nCollItemPlacingProb;
        float spacing = PMH_Constants.fMinDistBtwCollectionItems;
        float s = PMH_Constants.fRandValFrObjPlacing;

        foreach (int p in PIDx)
        {
            if (!ValidPath(p)) continue;
            float L = pathLength[p];
            patternBased_TrapItems_Placement(p, PMH_PatternMarkers.CollectionItem);

            float now = EngineNow;
            if (p < collItemPlacdTimeInPath.Length)
            {
                float stamp = collItemPlacdTimeInPath[p];
                if (stamp != 0 && now - stamp < CollectionGuardSeconds) continue;
                collItemPlacdTimeInPath[p] = now;
            }
            objDetInCurPath(p);

            float c = 4;
            int k = 0;
            bool clusterDone = false;
            for (int i = 0; i <= CollectionScanPasses - 1 && c < L - 3;)
            {
                if (multiple)
                {
                    int row = MultipleCollectionRow(m!.nMultipleCollectionDatas, rowsInUse, DrawObj(0, 100));
                    if (row >= 0)
                    {
                        var t = m.nMultipleCollectionDatas;
                        kind = t[row, (int)MultipleCollectionDetails.MCD_ObjType];
                        b = t[row, (int)MultipleCollectionDetails.MCD_PlacingProb];
                        spacing = t[row, (int)MultipleCollectionDetails.MCD_MinDist];
                    }
                }
                else if (m != null)
                {
                    kind = m.nCollectionInnerItemType;
                    b = PMH_Constants.nCollItemPlacingProb;
                    spacing = PMH_Constants.fMinDistBtwCollectionItems;
                }

                var (T, D, W, Q, O) = NextObjectAhead(c, L, 0f);
                float g = DrawObj(0.1 * s, 0.3 * s);

                if (!clusterDone && DrawObj(0, 100) < b && D - W / 2 - c > 6 && DrawObj(0, 100) <= 9)
                {
                    int lane = DrawObj(0, 3);
                    float h = c + 1.5f * spacing;
                    float off = offset_Adjustment_fr_Splpowers(LaneOf(lane), p, h);
                    int n = DrawObj(2, 4);
                    c = h + 0.125f;
                    for (int j = 0; j < n; j++)
                    {
                        MissionRecord(p, h, off, kind, 0.25f, 0.25f, 0.3f, 0.25f, 2f, spacing);
                        h = c + 1.5f;
                        c = h + 2.25f;
                        if (c > L - 3) break;
                    }
                    clusterDone = true;
                    continue;
                }

                float? spot = null;
                float height = 0.3f, lane0 = 0f;
                int r = DrawObj(0, 100);
                if (r < 20 && DrawObj(0, 100) < b && T is PMH_ObjTypes.Jump or PMH_ObjTypes.Slide && D - c < W / 2 + spacing + 0.25f + Q)
                {
                    spot = D;
                    height = MissionItemHeight(T, atObstacle: true);
                    lane0 = ObstacleLane(O, fTotalOffsetDeviation);
                    c = spacing + D + 0.25f + g;
                }
                else
                {
                    c = c + spacing + g;
                    if (c >= D - W / 2 - Q / 2) c = D + W / 2;
                    else
                    {
                        spot = c;
                        lane0 = LaneOf(k);
                        c += 0.125f;
                    }
                }

                if (spot is float x && x < L - 3 && DrawObj(0, 100) < b)
                    MissionRecord(p, x, offset_Adjustment_fr_Splpowers(lane0, p, x), kind, 0.25f, 0.25f, height, 0.25f, 2f, spacing);

                k = (k + 1) % 3;
                i++;
            }
        }
    }

    // ---- bring-back place ------------------------------------------------------------------------

    /// <summary>
    /// A place for the bring-back item some 0.8 to 1.5 times absDist in a straight line from the start
    /// point, on a shuffled other street; appends its record. The zero vector when none was found.
    /// </summary>
    public Vector3 findPos_Based_AbsoluteDist(int strtPID, int strtPointID, bool travRev, float absDist)
    {
        if (!ValidPath(strtPID) || pointCount[strtPID] <= 0) return Vector3.Zero;
        var S = PointAt(strtPID, Math.Clamp(strtPointID, 0, pointCount[strtPID] - 1));

        var candidates = new List<int>(nPathCount);
        for (int q = 0; q < nPathCount; q++)
            if (q != strtPID && q != PlaceholderPath) candidates.Add(q);
        PMH_Suffle.Shuffle(candidates);
        // No distance is 0.8 to 1.5 times nothing: such a level falls back at once.
        if (!(absDist > 0) || !float.IsFinite(absDist)) return Vector3.Zero;

        foreach (int q in candidates)
        {
            float Lq = pathLength[q];
            float x = DrawObj(1.0, 3.0);
            for (int step = 0; step < 50 && x < Lq - 2.5f; step++)
            {
                var P = findPos(q, x, 0);
                if (IsBringBackDistance(Vector3.Distance(S, P), absDist))
                {
                    var r = MissionRecord(q, x, 0, -1, 0.25f, 0.25f, 0.35f, 0.35f, 10f, PMH_Constants.fMinDistBtwCollectionItems);
                    return r.ObjPos;
                }
                x += DrawObj(1.0, 3.0);
            }
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// The fallback bring-back place: a free spot early on a random street other than the placeholder
    /// and curPathID; appends its record. The zero vector when none was found.
    /// </summary>
    public Vector3 bringBackHere_DataSel(int curPathID)
    {
        if (nPathCount <= 0) return Vector3.Zero;
        float m = PMH_Constants.fMinDistBtwCollectionItems, s = PMH_Constants.fRandValFrObjPlacing;
        int q = -1, redraws = 0;
        float x = 0;
        bool found = false;
        for (int tries = 0; tries < BringBackFallbackTries;)
        {
            q = DrawObj(0, nPathCount);
            if (q == PlaceholderPath || q == curPathID)
            {
                if (++redraws > BringBackFallbackRedraws) return Vector3.Zero;
                continue;
            }
            tries++;
            objDetInCurPath(q);
            float Lq = pathLength[q];
            x = DrawObj(2.0, 4.0) + 5;
            var (_, D, W, Q, _) = NextObjectAhead(x, Lq, 0f);
            x = m + x + DrawObj(0.1 * s, 0.3 * s);
            if (x < D - W / 2 - Q / 2)
            {
                found = true;
                break;
            }
        }
        if (!found) return Vector3.Zero;
        int lane = DrawObj(0, 3);
        if (x >= pathLength[q] - 3) return Vector3.Zero;
        return MissionRecord(q, x, LaneOf(lane), -1, 0.5f, 0.25f, 0.35f, 0.25f, 10f, m).ObjPos;
    }

    // ---- queries the word layout may use -----------------------------------------------------------

    /// <summary>Whether a mission item lies on path pid.</summary>
    public bool isGivenPathAlreadyInMissionObjPlacdDetatils(int pid)
    {
        foreach (var r in pObj.missionObj_PlacedDetails)
            if (r != null && r.nPathId == pid) return true;
        return false;
    }

    /// <summary>Whether dist lies strictly within the spacing of the first mission item on path pid.</summary>
    public bool isGivenDistCollideWithAlreadyPlacedObjInMissionObjPlacdDetatils(int pid, float dist)
    {
        foreach (var r in pObj.missionObj_PlacedDetails)
            if (r != null && r.nPathId == pid) return Math.Abs(dist - r.fDistFrmStrtPnt) < r.fMinDstBwObj;
        return false;
    }
}
