using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The fifteen steps by which the streets ahead of the hero are filled, one street at a time.</summary>
public enum Object_Placement_Techniques
{
    OPT_ObjDiffculty_AdjPathInfoSelection = 0,
    OPT_StaticObj_RemovingOldObjInfo = 1,
    OPT_StaticObj_InfoSel = 2,
    OPT_StaticObj_Draw = 3,
    OPT_Vehicle_RemovingOldObjInfo = 4,
    OPT_Vehicle_InfoSel = 5,
    OPT_Vehicle_DestructionOfOldObj_Draw = 6,
    OPT_DynamicObj_RemovingOldObjInfo = 7,
    OPT_DynamicObj_InfoSel = 8,
    OPT_DynamicObj_DestructionOfOldObj_Draw = 9,
    OPT_EnergyObj_RemovingOldObjInfo = 10,
    OPT_EnergyObj_InfoSel = 11,
    OPT_EnergyObj_DestructionOfOldObj_Draw = 12,
    OPT_SpecialPowerSel = 13,
    OPT_SurpriseAIplayerSelection = 14,
}

/// <summary>
/// The staged placement driver: the steps themselves, the difficulty raise, the neighbour list,
/// the weight grids and their shared draw, and the mixed random number.
/// </summary>
public partial class PMH_PathInfo
{
    /// <summary>Rows of the laid-pattern table.</summary>
    public const int PatternTableRows = 10;

    PMH_PatternDataLoading? patternTables;

    /// <summary>The pattern tables; read the first time placement needs them.</summary>
    public PMH_PatternDataLoading pPMH_PatternDataLoading
    {
        get => patternTables ??= new PMH_PatternDataLoading();
        set => patternTables = value;
    }

    public int[,] nPatternPlacementDetails = new int[PatternTableRows, 8];
    public int nPatternPlacedCount;
    // Each holds at most the three neighbours a selection walks: made with room for them, the first one left out grows nothing.
    public List<int> didntPlacedBottleList = new(3), didntPlacedBallList = new(3), didntPlacedHealthList = new(3);

    static PMH_Hero? Hero => PMH_GameView.pHero;
    static bool InRace => PMH_GameView.RaceRunning;
    static SeededRandom? ObjStream => PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_ObjInfo;
    static SeededRandom? SplStream => PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_SplObj;
    /// <summary>Seconds since the game scene was loaded.</summary>
    static float SceneClock => World.CurrentOrNull?.Clock.TimeSinceSceneLoad ?? 0f;

    /// <summary>An integer draw on the placement stream.</summary>
    static int DrawObj(int min, int max) => PMH_GameView.RandomValueGen_Obj(min, max, ObjStream, "sysRandomWithSeed_ObjInfo");

    /// <summary>A real draw on the placement stream.</summary>
    static float DrawObj(double min, double max) => PMH_GameView.RandomValueGen_Obj(min, max, ObjStream, "sysRandomWithSeed_ObjInfo");

    /// <summary>Runs one placement step for this mover; other indexes, and the vehicle steps 4 to 6, do nothing.</summary>
    public void objplaceInfo(int Index)
    {
        var hero = Hero;
        bool missions = hero != null && hero.nGameMode == (int)GameModeType.GMT_Missions;
        int type = hero?.pMissionData?.nMissionType ?? -1;
        switch ((Object_Placement_Techniques)Index)
        {
            case Object_Placement_Techniques.OPT_ObjDiffculty_AdjPathInfoSelection:
                objDiffcultySelection();
                pObj.nPathID = currentPathIndex;
                findAdjPathFrObjPlacing(currentPathIndex, bTraverseReverse, nAdjPIDs);
                break;
            case Object_Placement_Techniques.OPT_StaticObj_RemovingOldObjInfo:
                RemoveTimeExceeded_StaticObj();
                break;
            case Object_Placement_Techniques.OPT_StaticObj_InfoSel:
                StaticObjPlacingInfoselection(nAdjPIDs);
                break;
            case Object_Placement_Techniques.OPT_StaticObj_Draw:
                Enable_PlacedStaticObjects();
                break;
            case Object_Placement_Techniques.OPT_DynamicObj_RemovingOldObjInfo:
                RemoveTimeExceeded_DynamiObj(ref pObj.objFrDraw, spareRecords);
                ClearKeepingRecords(pObj.patternBasedTrapItemsDetails);
                break;
            case Object_Placement_Techniques.OPT_DynamicObj_InfoSel:
                DynamicObjInfoSelection(nAdjPIDs);
                patternBasedDynamicObjPlacement();
                break;
            case Object_Placement_Techniques.OPT_DynamicObj_DestructionOfOldObj_Draw:
                PMH_ObjPlacing.objDestruction();
                PMH_ObjPlacing.objPlaceAtRuntime(pObj.objFrDraw);
                RefreshMoverLists();
                break;
            case Object_Placement_Techniques.OPT_EnergyObj_RemovingOldObjInfo:
                if (missions && type is (int)MissionTypes.MT_Collection or (int)MissionTypes.MT_WordFinding or (int)MissionTypes.MT_MultipleCollection)
                    removingTimeExceeded_missionItemDatas();
                RemoveTimeExceeded_DynamiObj(ref pObj.pCoinDatas, spareRecords);
                break;
            case Object_Placement_Techniques.OPT_EnergyObj_InfoSel:
                Coin_PlacingInfoSel(nAdjPIDs, false);
                if (missions) MissionItemsSelection(hero!.pMissionData);
                break;
            case Object_Placement_Techniques.OPT_EnergyObj_DestructionOfOldObj_Draw:
                if (missions && type is (int)MissionTypes.MT_Collection or (int)MissionTypes.MT_MultipleCollection)
                {
                    PMH_ObjPlacing.collectionItemsDestruction();
                    PMH_ObjPlacing.CollectionItemPlacing(pObj.missionObj_PlacedDetails);
                    if (type == (int)MissionTypes.MT_Collection && hero!.pMissionData.nCollectionInnerItemType == 0)
                        PMH_ObjPlacing.Rotate_CollectionItems_Coins();
                }
                PMH_ObjPlacing.Coin_Destruction();
                PMH_ObjPlacing.Coin_Placing(pObj.pCoinDatas);
                PMH_ObjPlacing.Rotation_Coin();
                break;
            case Object_Placement_Techniques.OPT_SpecialPowerSel:
                removingTimeExceeded_SplPowersDatas();
                splPowersInfoSelection(nAdjPIDs);
                PMH_ObjPlacing.splPowersPlacing(pObj.splPowersObj_PlacedDetails);
                break;
            case Object_Placement_Techniques.OPT_SurpriseAIplayerSelection:
                hero?.SurpriseAIPlayerDataSelection();
                break;
        }
    }

    void MissionItemsSelection(PMH_Missions m)
    {
        switch ((MissionTypes)m.nMissionType)
        {
            case MissionTypes.MT_Collection when m.nCollectionInnerItemType == 0:
                Coin_PlacingInfoSel(nAdjPIDs, true);
                break;
            case MissionTypes.MT_Collection:
            case MissionTypes.MT_MultipleCollection:
                CollectionObjPlacementInObjstacles(nAdjPIDs);
                break;
            case MissionTypes.MT_WordFinding:
                WF_CharPlacementSel(nAdjPIDs, m.nWF_NoOfCharPer_20Meters);
                break;
        }
    }

    /// <summary>The hero's and the robber's object lists after a respawn of the dynamic objects.</summary>
    void RefreshMoverLists()
    {
        pObj.ObjListInCurPathOfHero = HeroObjectList(pObj.nPathID);
        if (Hero is { isAIplayerAvailable: true } && PMH_AIPlayer.AI_PlayerObj is { } robber)
            PMH_AIPlayer.ObjListInCurPathOfAIPlayer = RobberObjectList(robber.currentPathIndex);
    }

    /// <summary>Every 20 s of play, at a street entry, the dynamic placing chance rises by 3 (to at most 103).</summary>
    public void objDiffcultySelection()
    {
        double now = PMH_Hero.startFrame;
        if (now - PMH_Hero.fTimeFrObjDiffculty <= 20.0) return;
        if (PMH_Constants.nDynamicObj_PlacingProb > 100) return;
        PMH_Constants.nDynamicObj_PlacingProb += 3;
        CumulativeProbCalc();
        PMH_Constants.fRandValFrObjPlacing = PMH_Constants.fInitRandValfrObjPlacing / PMH_Constants.nDynamicObj_PlacingProb + PMH_Constants.nConsValFrRandValSelection;
        PMH_Hero.fTimeFrObjDiffculty = now;
    }

    /// <summary>The neighbours of pid at the end reached travelling in direction bTravRevers: straight, left, right, missing sides left out.</summary>
    public List<int> findAdjPathFrObjPlacing(int pid, bool bTravRevers) => findAdjPathFrObjPlacing(pid, bTravRevers, new List<int>(3));

    /// <summary>The same neighbours written into list (cleared first), which is returned.</summary>
    public List<int> findAdjPathFrObjPlacing(int pid, bool bTravRevers, List<int> list)
    {
        list.Clear();
        for (int side = 0; side < 3; side++)
        {
            int n = getAdjPathID(pid, bTravRevers, side);
            if (n != -1) list.Add(n);
        }
        return list;
    }

    // ---- weight grids ----------------------------------------------------------------------------

    // The object table's rows, each split once per table read: placement looks rows up for every
    // record it makes, and a lookup by id walks them all.
    static string[]? splitFrom;
    static string[]?[] splitRows = Array.Empty<string[]?>();

    static class RowFieldStatics
    {
        internal static void ResetStatics()
        {
            splitFrom = null;
            splitRows = Array.Empty<string[]?>();
        }
    }

    /// <summary>The fields of an object table row (shared: read them, never change them).</summary>
    static string[] Fields(int row)
    {
        var data = PMH_FileReading.data;
        if (row < 0 || row >= data.Length) return Array.Empty<string>();
        if (!ReferenceEquals(splitFrom, data))
        {
            splitFrom = data;
            splitRows = new string[data.Length][];
        }
        return splitRows[row] ??= data[row].Split('~');
    }

    static int IntField(string[] f, int k) =>
        k < f.Length && int.TryParse(f[k].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;

    static float FloatField(string[] f, int k) =>
        k < f.Length && float.TryParse(f[k].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    /// <summary>Rows of the table that begin with "0": the static section.</summary>
    static int StaticRowCount()
    {
        int n = Math.Min(PMH_FileReading.nobjLen, PMH_FileReading.data.Length), s = 0;
        while (s < n && PMH_FileReading.data[s].StartsWith('0')) s++;
        return s;
    }

    int StaticCount => pObj.staticObj_TotalDetails.Count > 0 ? pObj.staticObj_TotalDetails.Count : StaticRowCount();

    /// <summary>Rebuilds the dynamic, energy and special-power weight grids and their sums.</summary>
    public void CumulativeProbCalc()
    {
        var hero = Hero;
        bool missions = hero != null && hero.nGameMode == (int)GameModeType.GMT_Missions;
        var m = hero?.pMissionData;
        PMH_Constants.nNoOfStaticObj = 0;
        PMH_Constants.nSumOfProb_DynamicObj = PMH_Constants.nSumOfProb_CoinObj = PMH_Constants.nSumOfProb_SplPowersObj = 0;
        PMH_Constants.nNoOfStaticObj = StaticCount;
        int n = PMH_FileReading.nobjLen, S = PMH_Constants.nNoOfStaticObj;
        int rows = pObj.DynamicObjIndexBasedProbability.GetLength(0);
        int dynEnd = n - PMH_Constants.nNoOfEnergyItems - PMH_Constants.nNoOfMovingObj - PMH_Constants.nNoOfSplPowers;

        PMH_Constants.nNoOfDynamicObj = 0;
        var g = pObj.DynamicObjIndexBasedProbability;
        for (int i = 0; S + i < dynEnd && i < rows; i++)
        {
            var f = Fields(S + i);
            int t = IntField(f, 2);
            g[i, 0] = S + i;
            g[i, 1] = IntField(f, 10);
            g[i, 2] = IntField(f, 11);
            if (missions && m != null && m.nMissionType == (int)MissionTypes.MT_Challenges)
            {
                int bonusType = m.nChallengesInnerItemType switch
                {
                    (int)ChallengesTypes.CT_Kick => PMH_ObjTypes.KickBall,
                    (int)ChallengesTypes.CT_Throw => PMH_ObjTypes.Bottle,
                    (int)ChallengesTypes.CT_Jump => PMH_ObjTypes.Jump,
                    (int)ChallengesTypes.CT_Slide => PMH_ObjTypes.Slide,
                    _ => int.MinValue,
                };
                if (t == bonusType)
                {
                    g[i, 1] += m.nChallengeItem_BaseProb;
                    g[i, 2] += m.nChallengeItem_DiffProb;
                }
            }
            g[i, 3] = g[i, 1] * g[i, 2];
            if (t == PMH_ObjTypes.Bottle || t == PMH_ObjTypes.KickBall)
            {
                float factor = InRace ? 5f : t == PMH_ObjTypes.Bottle ? PMH_Constants.Multiplier_Bottle : PMH_Constants.Multiplier_Ball;
                g[i, 3] = (int)(PMH_Constants.nKick_Throw_AdjFactor * g[i, 3] * factor);
                if (missions) g[i, 3] = (int)(g[i, 3] / Math.Min(PMH_Constants.fDiffSpd_CurVal_Mission, 1.0f));
                g[i, 3] = (int)(g[i, 3] * 0.1);
            }
            PMH_Constants.nSumOfProb_DynamicObj += g[i, 3];
            PMH_Constants.nNoOfDynamicObj++;
        }

        var c = pObj.CoinObjIndexBasedProbability;
        for (int i = 0; i < PMH_Constants.nNoOfEnergyItems && i < rows; i++)
        {
            int row = PMH_Constants.nNoOfStaticObj + PMH_Constants.nNoOfDynamicObj + i;
            var f = Fields(row);
            c[i, 0] = row;
            c[i, 1] = IntField(f, 10);
            c[i, 2] = IntField(f, 11);
            c[i, 3] = c[i, 1] * c[i, 2];
            PMH_Constants.nSumOfProb_CoinObj += c[i, 3];
        }

        var p = pObj.specialPowersIndexBasedProbability;
        var boosts = PMH_Constants.nUpgrade_CurState ?? Array.Empty<int>();
        int Boost(int k) => k < boosts.Length ? boosts[k] : 0;
        for (int i = 0; i < PMH_Constants.nNoOfSplPowers && i < rows; i++)
        {
            int row = n - PMH_Constants.nNoOfSplPowers + i;
            var f = Fields(row);
            p[i, 0] = row;
            p[i, 1] = IntField(f, 10);
            p[i, 2] = IntField(f, 11);
            p[i, 3] = p[i, 1] * p[i, 2];
            int id = IntField(f, 1);
            if (id is >= 900 and <= 909)
            {
                p[i, 3] *= id is 905 or 906 or 908 or 909 ? PMH_Constants.nSplPow_Neg_AdjFactor : PMH_Constants.nSplPow_Pos_AdjFactor;
                if (id == PMH_ObjIds.MedKit) p[i, 3] *= Boost(3) + 1;
                if (id == PMH_ObjIds.MedPlus) p[i, 3] *= Boost(2) + 1;
            }
            if (id is PMH_ObjIds.MedPlus or PMH_ObjIds.MedKit)
                p[i, 3] = InRace ? -1 : (int)(p[i, 3] * 0.6);
            PMH_Constants.nSumOfProb_SplPowersObj += p[i, 3];
        }
    }

    /// <summary>
    /// The shared weighted draw over grid rows [first, first + count): the first row whose running
    /// total reaches r, or -1. Rows for which <paramref name="skip"/> holds take no part.
    /// </summary>
    internal static int WeightedRow(int[,] grid, int count, int r, Func<int, bool>? skip = null)
    {
        long total = 0;
        for (int i = 0; i < count && i < grid.GetLength(0); i++)
        {
            if (skip != null && skip(grid[i, 0])) continue;
            total += grid[i, 3];
            if (total >= r) return grid[i, 0];
        }
        return -1;
    }

    /// <summary>The same draw with the rows listed in <paramref name="skipRows"/> taking no part (no delegate to make per draw).</summary>
    internal static int WeightedRow(int[,] grid, int count, int r, List<int> skipRows)
    {
        long total = 0;
        for (int i = 0; i < count && i < grid.GetLength(0); i++)
        {
            if (skipRows.Contains(grid[i, 0])) continue;
            total += grid[i, 3];
            if (total >= r) return grid[i, 0];
        }
        return -1;
    }

    // ---- queries over the placed objects -----------------------------------------------------------

    /// <summary>Fills the current-path array with copies of the objects on path pid.</summary>
    public void objDetInCurPath(int pid)
    {
        // The same copies objDetInGivenPath makes, written into records kept for the array: the catch
        // test asks for them every frame, and the array's readers only look at them until the next call.
        int cap = pObj.obj.Length;
        if (curPathCopies.Length != cap) curPathCopies = new PMH_ObjInfo[cap];
        int count = 0;
        void Put(PMH_ObjInfo r, bool vehicle, int path)
        {
            if (count < cap)
            {
                var c = curPathCopies[count] ??= new PMH_ObjInfo();
                c.CopyFrom(r);
                c.placedDist = 0;
                if (vehicle)
                {
                    c.nPathId = path;
                    c.bTravRev = r.bVehicleCrossedCurPath ? r.bVehicleDestPathTravRev : r.bTravRev;
                    c.VehicleReachTime = 0;
                    c.fdistBtw2points = 0;
                    c.fMinDstBwObj = 3.0f;
                }
                pObj.obj[count] = c;
            }
            count++;
        }
        void From(List<PMH_ObjInfo> records)
        {
            for (int i = 0; i < records.Count; i++)
                if (records[i] is { } r && r.nPathId == pid) Put(r, false, pid);
        }
        From(pObj.staticObj_PlacedDetails);
        From(pObj.objFrDraw);
        var moving = pObj.movingObj;
        for (int i = 0; i < moving.Count; i++)
        {
            if (moving[i] is not { } v) continue;
            int path = v.bVehicleCrossedCurPath ? v.VehicleDestPathID : v.nPathId;
            if (path == pid) Put(v, true, path);
        }
        From(pObj.missionObj_PlacedDetails);
        From(pObj.splPowersObj_PlacedDetails);
        if (count > cap)
            Log.Warning($"objDetInCurPath: path {pid} holds {count} objects; only the first {cap} are searched");
        pObj.nTotObjinCurPath = Math.Min(count, cap);
    }

    // The records objDetInCurPath writes its copies into.
    PMH_ObjInfo?[] curPathCopies = Array.Empty<PMH_ObjInfo>();

    /// <summary>The nearest object of the current-path array beyond givenDist; -1 none (an object at 0 counts as none found).</summary>
    public int findNxtObjIdBasedDistinFrwdPath(float givenDist)
    {
        int best = -1;
        float bestDist = 0;
        for (int i = 0; i < pObj.nTotObjinCurPath; i++)
        {
            var o = pObj.obj[i];
            if (o == null || !(o.fDistFrmStrtPnt > givenDist)) continue;
            if (bestDist == 0 || o.fDistFrmStrtPnt < bestDist)
            {
                bestDist = o.fDistFrmStrtPnt;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The nearest object before givenDist; -1 none (the mirror of the forward search).</summary>
    public int findNxtObjIdBasedDistinRevPath(float givenDist)
    {
        int best = -1;
        float bestDist = 0;
        for (int i = 0; i < pObj.nTotObjinCurPath; i++)
        {
            var o = pObj.obj[i];
            if (o == null || !(o.fDistFrmStrtPnt < givenDist)) continue;
            if (bestDist == 0 || o.fDistFrmStrtPnt > bestDist)
            {
                bestDist = o.fDistFrmStrtPnt;
                best = i;
            }
        }
        return best;
    }

    // ---- mixed random number ---------------------------------------------------------------------

    /// <summary>A mixed random number below maxRange (the mixed value itself for 0).</summary>
    public int getRandomNumber(int maxRange)
    {
        int r = PMH_GameView.RandomValueGen(0, 999999);
        int x = r % 9349 + r % 89 + r % 98179;
        return maxRange == 0 ? x : x % maxRange;
    }
}

/// <summary>In-place list shuffle from the general random source.</summary>
public static class PMH_Suffle
{
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = PMH_GameView.RandomValueGen(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

public partial class PMH_PathInfo
{
    /// <summary>After the hero's path change: his street's objects again, and a health item ahead counts as just met.</summary>
    partial void AfterHeroPathChange()
    {
        objDetInCurPath(currentPathIndex);
        bool Counts(PMH_ObjInfo o) => o != null && (o.objID == PMH_ObjIds.MedKit
            || (o.objID == PMH_ObjIds.MedPlus && o.nPathId == currentPathIndex && PMH_GameView.nHealth_hero >= 0.23f));
        foreach (var o in pObj.objFrDraw)
            if (Counts(o)) lastPlacedHealthDist = fTotDistTraveled;
        foreach (var o in pObj.splPowersObj_PlacedDetails)
            if (Counts(o)) lastPlacedHealthDist = fTotDistTraveled;
    }
}
