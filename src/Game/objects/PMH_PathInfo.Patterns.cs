/*
 * Chooses obstacle patterns, lays them along a street and turns their cells into object records.
 * placingObjAtStartPah writes one row per laid pattern into nPatternPlacementDetails and counts it
 * in nPatternPlacedCount; patternBasedDynamicObjPlacement then reads those rows and fills the
 * lists of pObj. Marker cells become slots instead, which patternBased_TrapItems_Placement fills
 * for one path, so it has work only after the pattern pass. The two span tests check a planned
 * pattern against placed objects, and a planned object against laid patterns.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Obstacle patterns: choosing and laying them, turning laid patterns into records, and the span tests.</summary>
public partial class PMH_PathInfo
{
    static readonly int[] EasyPatterns = { 0, 1, 3 }, EasierPatterns = { 0, 1, 3, 6, 10 };

    /// <summary>Whether the run allows bottles, kick balls and health items; the dynamic selection also keeps health out of races.</summary>
    static (bool bottles, bool balls, bool health) Permissions(bool raceBlocksHealth)
    {
        var hero = Hero;
        int mode = hero?.nGameMode ?? 0;
        var m = hero?.pMissionData;
        // Without a hero or mission data, and in an endless run, nothing is held back except
        // health in a race when the caller asks for that.
        if (mode == (int)GameModeType.GMT_EndlessRun || m == null) return (true, true, !(raceBlocksHealth && InRace));
        bool missions = mode == (int)GameModeType.GMT_Missions;
        // From here on bottles and balls need a reason: a catching mission allows both, a throw
        // challenge only bottles, a kick challenge only balls. Any mode other than missions gets
        // neither.
        bool catching = missions && m.nMissionType == (int)MissionTypes.MT_Catching;
        bool challenge = missions && m.nMissionType == (int)MissionTypes.MT_Challenges;
        bool bottles = catching || (challenge && m.nChallengesInnerItemType == (int)ChallengesTypes.CT_Throw);
        bool balls = catching || (challenge && m.nChallengesInnerItemType == (int)ChallengesTypes.CT_Kick);
        // Health is ruled out rather than ruled in: it stays allowed unless a race, a collection
        // mission or a jump or slide challenge forbids it.
        bool health = !(raceBlocksHealth && InRace)
            && !(missions && m.nMissionType is (int)MissionTypes.MT_Collection or (int)MissionTypes.MT_MultipleCollection)
            && !(challenge && m.nChallengesInnerItemType is (int)ChallengesTypes.CT_Jump or (int)ChallengesTypes.CT_Slide);
        return (bottles, balls, health);
    }

    /// <summary>A pattern index for the path: the easy set after many retries, else a random placeable one; -1 without patterns.</summary>
    public int patternIDselectionMethod(int difficulty, int pathid, bool isStartPath)
    {
        var tables = pPMH_PatternDataLoading;
        if (tables.nTotalPatternCount < PMH_PatternDataLoading.MinPatternCount) return -1;
        var hero = Hero;
        // Retries 6 to 10 draw from the three easy patterns and later retries from the wider set
        // of five. This path skips the placeable test, and it needs pMissionData to be set
        // whenever the mode is missions.
        if (hero != null && hero.nGameMode == (int)GameModeType.GMT_Missions && hero.pMissionData.nRetryCount >= 6)
        {
            var set = hero.pMissionData.nRetryCount <= 10 ? EasyPatterns : EasierPatterns;
            return set[DrawObj(0, set.Length)];
        }
        // The last four patterns of the table are kept out of the random draw.
        int n = tables.nTotalPatternCount - 4;
        int index = DrawObj(0, n);
        // At most ten redraws, so a street that refuses many patterns cannot hold up the
        // placement; the last index drawn is returned as it is.
        for (int i = 0; i < 10 && !isSelectedPatternCanPlace(pathid, index); i++) index = DrawObj(0, n);
        return index;
    }

    /// <summary>A pattern with a car in it stays off curved streets and ramps.</summary>
    public bool isSelectedPatternCanPlace(int pathId, int patternID)
    {
        var tables = pPMH_PatternDataLoading;
        if (patternID < 0 || patternID >= tables.nTotalPatternCount) return false;
        bool car = false;
        // Any cell from 400 to 499 counts as a car, and one is enough to mark the whole pattern.
        foreach (var row in tables.nPatternDatas[patternID])
            foreach (int v in row)
                if (v is >= 400 and <= 499) car = true;
        if (!car) return true;
        int shape = pathId >= 0 && pathId < nPathCount ? path_Shape_Type[pathId] : -1;
        return shape != (int)Path_Shape.PS_Curved && shape != (int)Path_Shape.PS_Ramp;
    }

    /// <summary>Whether the span from strtDist to endDist of path pathID meets an object placed there.</summary>
    public bool isSelectedPatternColllidedWithAlreadyPlacedObjects(int pathID, float strtDist, float endDist, bool isPathReverse)
    {
        float lo = Math.Min(strtDist, endDist), hi = Math.Max(strtDist, endDist);
        // Both ends are excluded, so an object that only touches the span does not count: one at
        // 50 with width 4 covers 48 to 52 and leaves a span of 52 to 60 free.
        bool Between(float x) => lo < x && x < hi;
        // The list is the kept one of patternCopies, overwritten by the next call that uses it, so
        // its records must not be held beyond this loop.
        foreach (var o in objDetInGivenPath(pathID, patternCopies))
        {
            float d = o.fDistFrmStrtPnt, h = o.fWidth / 2;
            // The first test catches an object that encloses the whole span, which the other three
            // miss: with the object covering 48 to 52 and a span of 49 to 51, only the start lying
            // inside it (or its centre at 50) shows the overlap.
            if ((d - h < strtDist && strtDist < d + h) || Between(d - h) || Between(d) || Between(d + h)) return true;
        }
        return false;
    }

    /// <summary>Lays up to eight patterns on the run's first street, behind the hero's start, and spawns them.</summary>
    public void placingObjAtStartPah(int pathID)
    {
        // Restarting the count makes the earlier rows void; they are overwritten, not cleared. An
        // invalid path therefore lays nothing, yet the lists below are still rebuilt.
        nPatternPlacedCount = 0;
        if (pathID >= 0 && pathID < nPathCount)
        {
            // d is where laying begins and a is the margin kept from the path's end. Running
            // forward, patterns start at least 5 past the hero; in reverse they must end before
            // about s - 6, as with L = 100 and s = 90, where a = 16 and the limit is 84.
            float L = pathLength[pathID], s = fGameStrtDist;
            int d, a;
            if (bTraverseReverse)
            {
                d = 5;
                a = (int)Math.Ceiling(L - s + 6);
            }
            else
            {
                d = (int)Math.Ceiling(s + 5);
                a = 3;
            }
            var tables = pPMH_PatternDataLoading;
            // Traced forward with L = 100, s = 10, span 20 and gap 4: d = 15 gives 22 to 42, then
            // d = 48 gives 55 to 75, then d = 81 gives 88 to 108, which passes 97 and is not
            // written. A pattern that does not fit still uses one of the eight turns and moves d
            // on.
            for (int i = 0; i < 8 && d < L - a; i++)
            {
                int p = patternIDselectionMethod(0, pathID, true);
                if (p < 0) break;
                int span = tables.nPatternParams[p][(int)PatternDetails.PD_MaxDist];
                int gap = tables.nPatternParams[p][(int)PatternDetails.PD_MinDistBtwPatterns];
                int start = d + gap + 3, end = start + span;
                if (end < L - a && nPatternPlacedCount < PatternTableRows)
                {
                    WritePatternRow(nPatternPlacedCount, pathID, p, span, start, end, 0, 0, 0);
                    nPatternPlacedCount++;
                }
                d = end + gap + 2;
            }
        }
        // The order matters: the pattern pass appends to objFrDraw, so the list is emptied first,
        // and spawning reads it afterwards. The current-street lists come last because they are
        // copies taken of the records at that moment.
        ClearKeepingRecords(pObj.objFrDraw);
        PMH_ObjPlacing.objDestruction();
        patternBasedDynamicObjPlacement();
        PMH_ObjPlacing.objPlaceAtRuntime(pObj.objFrDraw);
        pObj.ObjListInCurPathOfHero = HeroObjectList(pathID);
        if (Hero is { isAIplayerAvailable: true } && PMH_AIPlayer.AI_PlayerObj is { } robber)
            PMH_AIPlayer.ObjListInCurPathOfAIPlayer = RobberObjectList(robber.currentPathIndex);
    }

    /// <summary>
    /// Fills one row of the shared table; the caller must keep r below PatternTableRows. The
    /// pattern pass reads columns 0 to 5 and the object test reads the path, start and end. A start
    /// greater than the end means the rows run towards smaller distances.
    /// </summary>
    void WritePatternRow(int r, int path, int pattern, int span, int start, int end, int special, int c6, int c7)
    {
        nPatternPlacementDetails[r, 0] = path;
        nPatternPlacementDetails[r, 1] = pattern;
        nPatternPlacementDetails[r, 2] = span;
        nPatternPlacementDetails[r, 3] = start;
        nPatternPlacementDetails[r, 4] = end;
        nPatternPlacementDetails[r, 5] = special;
        nPatternPlacementDetails[r, 6] = c6;
        nPatternPlacementDetails[r, 7] = c7;
    }

    /// <summary>Whether v is written with three characters ("100" to "999", "-10" to "-99").</summary>
    static bool ThreeCharacters(int v) => v is (>= 100 and <= 999) or (>= -99 and <= -10);

    /// <summary>Turns every laid pattern into object records and slots.</summary>
    public void patternBasedDynamicObjPlacement()
    {
        var (bottles, balls, health) = Permissions(raceBlocksHealth: false);
        var tables = pPMH_PatternDataLoading;
        int count = Math.Min(nPatternPlacedCount, PatternTableRows);
        for (int t = 0; t < count; t++)
        {
            int P = nPatternPlacementDetails[t, 0], k = nPatternPlacementDetails[t, 1], span = nPatternPlacementDetails[t, 2];
            int start = nPatternPlacementDetails[t, 3], end = nPatternPlacementDetails[t, 4], F = nPatternPlacementDetails[t, 5];
            if (k < 0 || k >= tables.nTotalPatternCount) continue;
            if (P == 25 || P == 4) balls = false;
            var rows = tables.nPatternDatas[k];
            int R = rows.Length;
            // Whole-number division: a span of 20 over 4 rows gives a step of 6, so the last row
            // lies at 18 from the start. A single row gets step 0, which avoids dividing by zero.
            int step = R > 1 ? span / (R - 1) : 0;
            int dir = end < start ? -1 : 1;
            // Reset for each laid pattern, so it gets at most one bottle and one health item, and
            // one ball except in a race, where more 20 cells may become balls.
            bool bottlePlaced = false, ballPlaced = false, healthPlaced = false;
            for (int j = 0; j < R; j++)
            {
                float rowDist = start + dir * j * step;
                int prev = -1;
                for (int lane = 0; lane < rows[j].Length; lane++)
                {
                    int v = rows[j][lane];
                    // The special item in column 5 takes over a cell of the pattern, the first
                    // suitable one in row and lane order. Bottles and balls replace only a 20
                    // cell; later 20 cells stay special-power slots.
                    if (v == 20 && F == PMH_ObjIds.Bottle && bottles && !bottlePlaced)
                    {
                        v = PMH_ObjIds.Bottle;
                        bottlePlaced = true;
                    }
                    else if (v == 20 && F == 502 && balls && (InRace || !ballPlaced))
                    {
                        v = 502;
                        ballPlaced = true;
                    }
                    else if (health && F is PMH_ObjIds.MedPlus or PMH_ObjIds.MedKit && !healthPlaced
                        && ((k >= 12 && v == 20) || (k < 12 && v is not (100 or 101 or 200 or 201 or 202 or 203))))
                    {
                        v = F;
                        healthPlaced = true;
                    }
                    // Equal neighbouring lanes make one object, placed at the first of them: 400,
                    // 400, -1 gives a single car in lane 0. The comparison uses the value after
                    // any replacement.
                    if (v != prev && v != -1)
                    {
                        if (ThreeCharacters(v)) PatternCellRecord(v, P, rowDist, lane);
                        else if (v is PMH_PatternMarkers.CollectionItem or PMH_PatternMarkers.SpecialObject)
                        {
                            // The slot stores the lane number, not a street offset, in its
                            // fOffset; the offset is worked out when the slot is filled.
                            var slot = SpareRecord().RenewMarker(v, P, rowDist, lane);
                            pObj.patternBasedTrapItemsDetails.Add(slot);
                            PMH_PlacementTally.Count(slot);
                        }
                    }
                    prev = v;
                }
            }
        }
    }

    /// <summary>The record of one object cell; an id the table does not hold makes nothing.</summary>
    void PatternCellRecord(int id, int P, float rowDist, int lane)
    {
        int row = RowIndexOfObjectId(id);
        if (row < 0) return;
        var rec = RecordFromRow(row, P, rowDist, lane, 0f, vehicleSpacing: true);
        if (id is >= 900 and <= 909)
        {
            // Ids 900 to 909 get an adjusted offset after the record is built, so position and
            // rotation are computed again to match it. They go to the special powers' own list,
            // not to objFrDraw.
            rec.fOffset = offset_Adjustment_fr_Splpowers(rec.fOffset, P, rowDist);
            rec.ObjPos = findPos(P, rowDist, rec.fOffset);
            rec.objRot = findRotation(posFrFndngRot, prevPosFrFndngRot);
            pObj.splPowersObj_PlacedDetails.Add(rec);
        }
        else pObj.objFrDraw.Add(rec);
        PMH_PlacementTally.Count(rec);
    }

    /// <summary>
    /// A placed record from table row <paramref name="row"/> at distance dist of path P: with a pattern
    /// lane, the offset that lane gives the row's type and length, else the offset given. Cars keep 3
    /// apart and live 5 s.
    /// </summary>
    PMH_ObjInfo RecordFromRow(int row, int P, float dist, int? patternLane, float offset, bool vehicleSpacing)
    {
        var f = Fields(row);
        int type = IntField(f, 2);
        float len = FloatField(f, 4);
        float spacing = FloatField(f, 8), life = FloatField(f, 9);
        if (vehicleSpacing && type == PMH_ObjTypes.Car)
        {
            spacing = 3.0f;
            life = 5.0f;
        }
        float o = patternLane is int lane ? patternBasedOffsetSel(type, len, P, lane) : offset;
        // findRotation works from the shared fields posFrFndngRot and prevPosFrFndngRot, so keep
        // it directly after the findPos call for the same point.
        var pos = findPos(P, dist, o);
        var rot = findRotation(posFrFndngRot, prevPosFrFndngRot);
        return SpareRecord().Renew(IntField(f, 0), P, dist, o, pos, rot, IntField(f, 1), type, f.Length > 3 ? f[3] : "",
            len, FloatField(f, 5), FloatField(f, 6), FloatField(f, 7), plyrcrsd: false, plcedtme: SceneClock, lfeTme: life, mindist: spacing, disabled: false);
    }

    /// <summary>The lane offset of a pattern cell: the lane's side, pulled in so the object stays on the street.</summary>
    public float patternBasedOffsetSel(int Objtyp, float objLen, int pId, int offsetPatternID)
    {
        float D = fTotalOffsetDeviation;
        // c is the side limit. Street obstacles use 70 percent of half the width, so a street 10
        // wide gives 3.5; an unknown path gives 0, which puts the object in the middle.
        float c = Objtyp switch
        {
            PMH_ObjTypes.KickBall => D + 0.15f,
            PMH_ObjTypes.Bottle => D + 0.1f,
            PMH_ObjTypes.SplPower or PMH_ObjTypes.MissionItem => D,
            _ => (pId >= 0 && pId < nPathCount ? pathWidth[pId] : 0f) * 0.5f * 0.7f,
        };
        float b = offsetPatternID == 0 ? -c : offsetPatternID == 2 ? c : 0f;
        // Powers and mission items keep the full lane offset; other types are moved inward by half
        // their length.
        if (Objtyp is PMH_ObjTypes.SplPower or PMH_ObjTypes.MissionItem) return b;
        return PullIn(b, objLen, c);
    }

    /// <summary>
    /// Keeps an object of length len centred at b within -a to a on its own side: b = 3.5, len = 2
    /// and a = 3.5 give 2.5. An offset of 0 is returned unchanged.
    /// </summary>
    static float PullIn(float b, float len, float a)
    {
        if (b < 0 && b - len / 2 < -a) return len / 2 - a;
        if (b > 0 && b + len / 2 > a) return a - len / 2;
        return b;
    }

    /// <summary>Fills the slots of kind objTypId (10 collection item, 20 special power) on path pid.</summary>
    public void patternBased_TrapItems_Placement(int pid, int objTypId)
    {
        var hero = Hero;
        float D = fTotalOffsetDeviation;
        foreach (var slot in pObj.patternBasedTrapItemsDetails)
        {
            // Slots are only read here and stay in the list after they are filled.
            if (slot == null || slot.nPathId != pid || slot.objPlaceType != objTypId) continue;
            int lane = (int)slot.fOffset;
            float dist = slot.fDistFrmStrtPnt;
            if (objTypId == PMH_PatternMarkers.CollectionItem)
            {
                float o = lane == 2 ? D : lane == 0 ? -D : 0f;
                var m = hero?.pMissionData;
                int id = m?.nCollectionInnerItemType ?? 0, chance = PMH_Constants.nCollItemPlacingProb;
                float spacing = 1.5f;
                if (m != null && m.nMissionType == (int)MissionTypes.MT_Collection)
                    spacing = PMH_Constants.fMinDistBtwCollectionItems;
                else if (m != null && m.nMissionType == (int)MissionTypes.MT_MultipleCollection)
                {
                    // A weighted pick: the first row whose running total reaches the draw wins, so
                    // shares of 30 and 70 with a draw of 45 choose the second. The row also sets
                    // spacing and chance; if no row is reached, the defaults above stand.
                    int c = DrawObj(0, 100), total = 0;
                    for (int r = 0; r < m.nNumOfMultipleCollection && r < m.nMultipleCollectionDatas.GetLength(0); r++)
                    {
                        total += m.nMultipleCollectionDatas[r, 1];
                        if (total >= c)
                        {
                            id = m.nMultipleCollectionDatas[r, 0];
                            spacing = m.nMultipleCollectionDatas[r, 3];
                            chance = m.nMultipleCollectionDatas[r, 4];
                            break;
                        }
                    }
                }
                if (DrawObj(0, 100) < chance)
                {
                    var pos = findPos(pid, dist, o);
                    var rot = findRotation(posFrFndngRot, prevPosFrFndngRot);
                    var item = new PMH_ObjInfo(1, pid, dist, o, pos, rot, id, PMH_ObjTypes.MissionItem, "null",
                        0.4f, 0.25f, 0.35f, 0.25f, plyrcrsd: false, plcedtme: SceneClock, lfeTme: 2.0f, mindist: spacing, disabled: false);
                    pObj.missionObj_PlacedDetails.Add(item);
                    PMH_PlacementTally.Count(item);
                }
            }
            else if (objTypId == PMH_PatternMarkers.SpecialObject)
            {
                bool near = false;
                // Powers on one path keep at least 10 apart. Each power added below joins this
                // list, so it also blocks close slots later in the same pass.
                foreach (var s in pObj.splPowersObj_PlacedDetails)
                    if (s != null && s.nPathId == pid && Math.Abs(s.fDistFrmStrtPnt - dist) < 10) { near = true; break; }
                if (near) continue;
                if (DrawObj(0, 100) >= PMH_Constants.nSplPowers_PlacingProb) continue;
                int row = specialPowerObjIndexSeletion(pid);
                if (row < 0) continue;
                // The lane goes through patternBasedOffsetSel here, and the table's own spacing
                // and life are kept.
                var power = RecordFromRow(row, pid, dist, lane, 0f, vehicleSpacing: false);
                pObj.splPowersObj_PlacedDetails.Add(power);
                PMH_PlacementTally.Count(power);
            }
        }
    }

    /// <summary>Whether an object at ObjDistFrmStart, with its width and spacing, reaches into a pattern laid on the path.</summary>
    public bool isSelectedObjColllidedWithAlreadyPlacedPattern(int pathID, float ObjDistFrmStart, float ObjWid, float minDist)
    {
        // The object is widened by half its width and its spacing on both sides: at 50 with width
        // 2 and spacing 3 it reaches from 46 to 54, so a pattern from 52 to 70 is met, while one
        // starting exactly at 54 is not.
        float front = ObjDistFrmStart + ObjWid / 2 + minDist, back = ObjDistFrmStart - ObjWid / 2 - minDist;
        int count = Math.Min(nPatternPlacedCount, PatternTableRows);
        for (int t = 0; t < count; t++)
        {
            if (nPatternPlacementDetails[t, 0] != pathID) continue;
            // Start and end are sorted because a row may be laid in either direction.
            float lo = Math.Min(nPatternPlacementDetails[t, 3], nPatternPlacementDetails[t, 4]);
            float hi = Math.Max(nPatternPlacementDetails[t, 3], nPatternPlacementDetails[t, 4]);
            if ((lo < front && front < hi) || (lo < back && back < hi)) return true;
        }
        return false;
    }
}
