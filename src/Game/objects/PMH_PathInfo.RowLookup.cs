namespace StreetChase.Game;

/// <summary>Finding an object's table row by id, the weighted choice of a special power, and moving a pick-up off a coin.</summary>
public partial class PMH_PathInfo
{
    /// <summary>Passes of the power choice before it gives up; far more than a sound table needs.</summary>
    public const int PowerChoicePasses = 64;

    /// <summary>
    /// The table row of object id <paramref name="id"/>, searched among the special powers, the
    /// vehicles and the dynamic rows in that order; -1 when none of them holds it.
    /// </summary>
    public static int RowIndexOfObjectId(int id)
    {
        int n = Math.Min(PMH_FileReading.nobjLen, PMH_FileReading.data.Length);
        int spl = PMH_Constants.nNoOfSplPowers, mov = PMH_Constants.nNoOfMovingObj, nrg = PMH_Constants.nNoOfEnergyItems;
        int Search(int from, int to)
        {
            for (int r = Math.Max(0, from); r <= to && r < n; r++)
                if (IntField(Fields(r), 1) == id) return r;
            return -1;
        }
        int found = Search(n - spl, n - 1);
        if (found < 0) found = Search(n - mov - spl, n - spl - 1);
        if (found < 0) found = Search(StaticRowCount(), n - mov - nrg - spl - 1);
        return found;
    }

    /// <summary>The text of the row of object id <paramref name="index"/>; empty when no searched row holds it.</summary>
    public string getDynamicObjDatasBasedonObjIndex(int index)
    {
        int row = RowIndexOfObjectId(index);
        return row < 0 ? "" : PMH_FileReading.data[row];
    }

    /// <summary>Whether a health item may come now: the hero is not low and the last one lies 0.3 to 0.8 of its spacing back.</summary>
    static bool HealthWindowOpen() => HealthWindowOpen(Hero?.PlayerObj?.fTotDistTraveled ?? 0, 0.3);

    /// <summary>The health window at a distance run z, opening at the given share of the spacing.</summary>
    static bool HealthWindowOpen(double z, double from)
    {
        var hero = Hero;
        double since = z - lastPlacedHealthDist, D = DistFromPrevHealth;
        bool f = PMH_GameView.nHealth_hero > 0.23f && from * D <= since && since <= 0.8 * D;
        if (hero != null && hero.nGameMode == (int)GameModeType.GMT_Missions)
        {
            var m = hero.pMissionData;
            if (m.nMissionType is (int)MissionTypes.MT_Collection or (int)MissionTypes.MT_MultipleCollection) f = false;
            if (m.nMissionType == (int)MissionTypes.MT_Challenges && m.nChallengesInnerItemType is (int)ChallengesTypes.CT_Slide or (int)ChallengesTypes.CT_Jump) f = false;
        }
        return f;
    }

    /// <summary>
    /// The weighted choice of a special-power row (67 to 76) with the run's filter; 72 (smoke bomb)
    /// when the powers weigh nothing; -1 when no pass finds a power the run allows.
    /// </summary>
    public int specialPowerObjIndexSeletion(int PathID)
    {
        const int smokeBomb = 72, medPlus = 68;
        var hero = Hero;
        var grid = pObj.specialPowersIndexBasedProbability;
        int count = PMH_Constants.nNoOfSplPowers;
        int firstRow = PMH_FileReading.nobjLen - count;
        for (int pass = 0; pass < PowerChoicePasses; pass++)
        {
            if (PMH_Constants.nSumOfProb_SplPowersObj == 0) return smokeBomb;
            bool f = HealthWindowOpen();
            int row = -1;
            for (int tries = 0; tries < 8 && row == -1; tries++)
            {
                int R = PMH_Constants.nSumOfProb_SplPowersObj;
                if (!f) R -= grid[1, 3] + grid[2, 3];
                int r = getRandomNumber(R);
                row = WeightedRow(grid, count, r, f ? null : k => k == medPlus || k == medPlus + 1);
            }
            int b = row - firstRow;
            int mode = hero?.nGameMode ?? 0;
            if (mode == (int)GameModeType.GMT_EndlessRun)
            {
                if (b is 0 or 3 or 4 or 7 or 8) continue;
                return row;
            }
            if (mode != (int)GameModeType.GMT_Missions) return row;
            var m = hero!.pMissionData;
            switch ((MissionTypes)m.nMissionType)
            {
                case MissionTypes.MT_Collection:
                case MissionTypes.MT_MultipleCollection:
                    if (b is 0 or 1 or 2 or 3 or 4 or 9) continue;
                    return row;
                case MissionTypes.MT_Challenges:
                case MissionTypes.MT_Catching:
                    if (m.nMissionType == (int)MissionTypes.MT_Challenges && m.nChallengesInnerItemType is (int)ChallengesTypes.CT_Jump or (int)ChallengesTypes.CT_Slide) return smokeBomb;
                    if (InRace) return smokeBomb;
                    int d = PMH_GameView.RandomValueGen_Obj(0, 100, SplStream, "sysRandomWithSeed_SplObj");
                    return f && d < 60 ? medPlus : smokeBomb;
                case MissionTypes.MT_WordFinding:
                case MissionTypes.MT_BringBackHere:
                    if (b is 0 or 2 or 3 or 4 or 6 or 7) continue;
                    return row;
                default:
                    return row;
            }
        }
        return -1;
    }

    /// <summary>
    /// A variant of the power choice that nothing calls: the health window opens at 0.1 of the spacing
    /// and is measured at <paramref name="dist"/>; one weight draw, then one of the rows the walk
    /// reaches from the draw on, picked on the special-power stream; -1 when none is left.
    /// </summary>
    public int specialPowerObjIndexSeletionModified(int PathID, float dist)
    {
        const int smokeBomb = 72, magnet = 67, medPlus = 68;
        if (PMH_Constants.nSumOfProb_SplPowersObj == 0) return smokeBomb;
        var grid = pObj.specialPowersIndexBasedProbability;
        int count = Math.Min(PMH_Constants.nNoOfSplPowers, grid.GetLength(0));
        bool f = HealthWindowOpen(dist, 0.1);
        bool chase = (Hero?.nGameMode ?? 0) == (int)GameModeType.GMT_EndlessRun;
        int R = PMH_Constants.nSumOfProb_SplPowersObj;
        if (!f) R -= grid[1, 3] + grid[2, 3];
        int r = getRandomNumber(R);
        var rows = new List<int>(count);
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            int row = grid[i, 0];
            bool health = row == medPlus || row == medPlus + 1;
            if (!f && (health || !chase || row == magnet)) continue;
            total += grid[i, 3];
            if (total >= r) rows.Add(row);
        }
        if (rows.Count == 0) return -1;
        return rows[PMH_GameView.RandomValueGen_Obj(0, rows.Count, SplStream, "sysRandomWithSeed_SplObj")];
    }

    /// <summary>Moves a pick-up's lane off a coin, then off a mission item, lying within 1 of the same distance.</summary>
    public float offset_Adjustment_fr_Splpowers(float oldOffset, int curPid, float distFrmStrt)
    {
        float V = fTotalOffsetDeviation;
        static bool SameSide(float a, float b) => (a < 0 && b < 0) || (a > 0 && b > 0);
        static PMH_ObjInfo? At(List<PMH_ObjInfo> list, int pid, float d)
        {
            foreach (var o in list)
                if (o != null && o.nPathId == pid && o.fDistFrmStrtPnt - 1 < d && d < o.fDistFrmStrtPnt + 1) return o;
            return null;
        }
        float r = oldOffset;
        var coin = At(pObj.pCoinDatas, curPid, distFrmStrt);
        if (coin != null)
            r = oldOffset == 0 && coin.fOffset == 0 ? -V : SameSide(oldOffset, coin.fOffset) ? -oldOffset : oldOffset;
        var item = At(pObj.missionObj_PlacedDetails, curPid, distFrmStrt);
        if (item == null) return r;
        if (oldOffset == 0 && item.fOffset == 0) return -V;
        if (SameSide(oldOffset, item.fOffset)) return -oldOffset;
        return r;
    }
}
