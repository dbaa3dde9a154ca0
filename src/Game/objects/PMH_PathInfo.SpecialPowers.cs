using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Where the special powers lie: one per neighbour street at most, and the chase's own magnet, coin multiplier and shield.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Power kinds of the chase route, as rows of the chase table.</summary>
    public const int ChaseMagnet = 0, ChaseCoins = 1, ChaseShield = 2;

    static int DrawSpl(int min, int max) => PMH_GameView.RandomValueGen_Obj(min, max, SplStream, "sysRandomWithSeed_SplObj");

    /// <summary>Table row of the k-th power (0 magnet ... 9 slow-down).</summary>
    static int PowerRow(int k) => PMH_FileReading.nobjLen - PMH_Constants.nNoOfSplPowers + k;

    /// <summary>Drops the powers lying off the current street and its neighbours; their age does not matter.</summary>
    public void removingTimeExceeded_SplPowersDatas()
    {
        var list = pObj.splPowersObj_PlacedDetails;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (r != null && (nAdjPIDs.Contains(r.nPathId) || r.nPathId == currentPathIndex)) continue;
            list.RemoveAt(i);
            if (r != null) spareRecords.Push(r);
        }
    }

    /// <summary>Next object's distance, width and spacing from the current-path array; the street's end when none.</summary>
    (float n, float ow, float om) NextObjectBounds(int idx, float L)
    {
        if (idx < 0 || pObj.obj[idx] is not { } q) return (L - 3.5f, 0f, 0f);
        float n = q.fDistFrmStrtPnt;
        if (q.objType == PMH_ObjTypes.Car && q.bVehicleCrossedCurPath && q.bTravRev && q.nPathId >= 0 && q.nPathId < nPathCount)
            n = pathLength[q.nPathId] - q.fDistFrmStrtPnt;
        return (n, q.fWidth, q.fMinDstBwObj);
    }

    /// <summary>The lane of a power beside the ball or bottle around its spot (smoke bombs and traps take their lane, others the opposite one).</summary>
    internal float PowerLaneFromNeighbours(int powerId, float start, int nextIdx, float g, int P, float x)
    {
        float o = start;
        int prevIdx = findNxtObjIdBasedDistinRevPath(g);
        foreach (int idx in (ReadOnlySpan<int>)[nextIdx, prevIdx])
        {
            if (idx < 0 || pObj.obj[idx] is not { } q) continue;
            if (q.objType is not (PMH_ObjTypes.KickBall or PMH_ObjTypes.Bottle)) continue;
            if (powerId is PMH_ObjIds.SmokeBomb or PMH_ObjIds.Trap) o = q.fOffset;
            else o = q.fOffset == fCenterOffset ? -fTotalOffsetDeviation : -q.fOffset;
        }
        return offset_Adjustment_fr_Splpowers(o, P, x);
    }

    PMH_ObjInfo PowerRecord(int row, int P, float x, float o, float? minDist = null)
    {
        var f = Fields(row);
        var pos = findPos(P, x, o);
        var rot = findRotation(posFrFndngRot, prevPosFrFndngRot);
        return SpareRecord().Renew(IntField(f, 0), P, x, o, pos, rot, IntField(f, 1), IntField(f, 2), f.Length > 3 ? f[3] : "",
            FloatField(f, 4), FloatField(f, 5), FloatField(f, 6), FloatField(f, 7), plyrcrsd: false, plcedtme: SceneClock,
            lfeTme: FloatField(f, 9), mindist: minDist ?? FloatField(f, 8) + 0.5f, disabled: false);
    }

    /// <summary>
    /// Fills each neighbour street's pattern power slots, then lays at most one more power on each
    /// street that holds none and wins its chance, in the first free spot.
    /// </summary>
    public void splPowersInfoSelection(List<int> PIDx)
    {
        float o = 0;
        foreach (int P in PIDx)
        {
            if (P < 0 || P >= nPathCount) continue;
            float L = pathLength[P];
            patternBased_TrapItems_Placement(P, PMH_PatternMarkers.SpecialObject);
            bool holds = false;
            foreach (var s in pObj.splPowersObj_PlacedDetails)
                if (s != null && s.nPathId == P) { holds = true; break; }
            if (holds) continue;
            if (DrawSpl(0, 100) >= PMH_Constants.nSplPowers_PlacingProb) continue;
            objDetInCurPath(P);
            float x = 4, g = 4;
            int t = 0;
            bool done = false;
            while (x < L - 3 && !done)
            {
                int next = findNxtObjIdBasedDistinFrwdPath(g);
                var (n, ow, om) = NextObjectBounds(next, L);
                x = g + 2.5f;
                if (x < n - ow / 2 - om / 2)
                {
                    g = x + 0.2f;
                    if (x < L - 3 && !isSelectedObjColllidedWithAlreadyPlacedPattern(P, x, 0.4f, 2.5f))
                    {
                        int row = specialPowerObjIndexSeletion(P);
                        if (row < 0) continue;
                        int id = IntField(Fields(row), 1);
                        if (InRace && id is PMH_ObjIds.MedPlus or PMH_ObjIds.MedKit) continue;
                        o = PowerLaneFromNeighbours(id, o, next, g, P, x);
                        var power = PowerRecord(row, P, x, o);
                        pObj.splPowersObj_PlacedDetails.Add(power);
                        PMH_PlacementTally.Count(power);
                        break;
                    }
                }
                else
                {
                    x = n + ow / 2;
                    g = x;
                }
                done = t > 98;
                t++;
            }
        }
    }

    /// <summary>
    /// The chase's magnet, coin multiplier or shield, whichever is due, in the first free spot of the
    /// street the hero has just entered; the chase clock is stamped only when one is laid.
    /// </summary>
    public void splPowersInfoSelection_Chase(int givenPathId)
    {
        int P = givenPathId;
        if (P < 0 || P >= nPathCount) return;
        float L = pathLength[P];
        objDetInCurPath(P);
        int row = specialPowerObjIndexSeletion_Chase();
        if (row < 0) return;
        var f = Fields(row);
        float m = FloatField(f, 8) + 0.5f, w = FloatField(f, 5);
        float x = 4, g = 4;
        int t = 0, next = -1;
        bool done = false, found = false;
        while (x < L - 3 && !done)
        {
            next = findNxtObjIdBasedDistinFrwdPath(g);
            var (n, ow, om) = NextObjectBounds(next, L);
            x = g + m;
            if (x < n - ow / 2 - om / 2)
            {
                g = x + w / 2;
                if (x < L - 3 && !isSelectedObjColllidedWithAlreadyPlacedPattern(P, x, w, m)) { found = true; break; }
            }
            else
            {
                x = n + ow / 2;
                g = x;
            }
            done = t > 48;
            t++;
        }
        if (!found) return;
        float o = PowerLaneFromNeighbours(IntField(f, 1), 0f, next, g, P, x);
        var chasePower = PowerRecord(row, P, x, o, m);
        pObj.splPowersObj_PlacedDetails.Add(chasePower);
        PMH_PlacementTally.Count(chasePower);
        PMH_ObjPlacing.splPowersPlacing(pObj.splPowersObj_PlacedDetails);

        float now = World.CurrentOrNull?.Clock.Time ?? 0f;
        var table = PMH_Constants.splPowers_Chase_placedObj;
        int k = row == PowerRow(0) ? ChaseMagnet : row == PowerRow(3) || row == PowerRow(4) ? ChaseCoins : row == PowerRow(7) ? ChaseShield : -1;
        if (k >= 0 && table != null && k < table.GetLength(0) && table.GetLength(1) >= 2)
        {
            table[k, 0] = 1;
            table[k, 1] = now;
        }
        if (k == ChaseCoins && PMH_Constants.Interval_Coin == 60) PMH_Constants.Interval_Coin = 120;
        PMH_Constants.splPowers_Chase_LastPlacedTime = now;
    }

    /// <summary>The chase power due now: magnet, coins x2 or x3, or shield, each on its own interval; -1 when none is due.</summary>
    public int specialPowerObjIndexSeletion_Chase()
    {
        float now = World.CurrentOrNull?.Clock.Time ?? 0f;
        var table = PMH_Constants.splPowers_Chase_placedObj;
        if (table == null || table.GetLength(0) < 3 || table.GetLength(1) < 2) return -1;
        Span<int> due = stackalloc int[3];
        int count = DueChaseKinds(now, table, PMH_Constants.Interval_Magnet, PMH_Constants.Interval_Coin, PMH_Constants.Interval_Shield, due);
        if (count == 0) return -1;
        int kind = due[DrawSpl(0, count)];
        return kind switch
        {
            ChaseMagnet => PowerRow(0),
            ChaseCoins => PowerRow(ChaseCoinsPower(DrawSpl(0, 100))),
            _ => PowerRow(7),
        };
    }

    /// <summary>Coins x2 (place 3) for a draw of 65 or less, else coins x3 (place 4).</summary>
    public static int ChaseCoinsPower(int draw) => draw <= 65 ? 3 : 4;

    /// <summary>
    /// The chase kinds due at now, in the order magnet, coins, shield: not placed in this cycle and
    /// more than their interval past their last placement. A finished cycle starts again first.
    /// </summary>
    public static int DueChaseKinds(float now, float[,] table, float magnet, float coins, float shield, Span<int> due)
    {
        if (table[0, 0] == 1 && table[1, 0] == 1 && table[2, 0] == 1)
            table[0, 0] = table[1, 0] = table[2, 0] = 0;
        int count = 0;
        for (int k = 0; k < 3; k++)
        {
            float interval = k == ChaseMagnet ? magnet : k == ChaseCoins ? coins : shield;
            if (table[k, 0] == 0 && now - table[k, 1] > interval) due[count++] = k;
        }
        return count;
    }
}
