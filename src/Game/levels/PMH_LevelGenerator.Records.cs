using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Turning a level kind (mission type, base level) into a mission record, the repeat rule that
/// makes each new generated level of a kind a little harder, and the easing of a failed level.
/// Every draw goes through <see cref="PMH_GameView.RandomValueGen(int, int)"/> in a fixed order, so
/// racers who share a seed make the same records.
/// </summary>
public partial class PMH_LevelGenerator
{
    const int ItemKindCount = 9;        // CollectionItemTypes
    const int BringBackItemCount = 7;   // BringBackItems
    const int IncrementGroupCount = 5;  // INCREMENT_DATAS
    const int GroupRedraws = 50;
    const int LongestRaceWord = 7;

    // ---- the operations ------------------------------------------------------------------------

    /// <summary>A starter map level (below 35) from <c>StartProb</c>; not saved here.</summary>
    public PMH_Missions StarterLevelDatas(int selectedLevel, int givenMode, int givenBaseLevel)
    {
        var (type, level) = KindOf(selectedLevel, givenMode, givenBaseLevel);
        var record = new PMH_Missions();
        FillFromRow(record, StartProb, type, level, raceWords: true, pack: false, drawCollectionKind: true);
        return record;
    }

    /// <summary>A starter race level from <c>MP_StartProb</c>.</summary>
    public PMH_Missions StarterLevelDatas_Multiplayer(int selectedLevel, int givenMode, int givenBaseLevel)
    {
        var (type, level) = KindOf(selectedLevel, givenMode, givenBaseLevel);
        var record = new PMH_Missions();
        FillFromRow(record, MP_StartProb, type, level, raceWords: true, pack: false, drawCollectionKind: true);
        return record;
    }

    /// <summary>
    /// A generated map level: the kind's last saved record is written back into <c>BaseProb</c>
    /// and raised once (targets always, one more group in turn), then the record is made from the
    /// row and saved under the kind's key.
    /// </summary>
    public PMH_Missions LevelGenerationDatas(int selectedLevel, int givenMode, int givenBaseLevel)
    {
        var (type, level) = KindOf(selectedLevel, givenMode, givenBaseLevel);
        string key = KindKey(PMH_Constants.playerPref_LevelGeneration, type, level);
        var record = ReadKindRecord(key);
        if (record != null) RepeatKind(record, type, level);
        else
        {
            record = new PMH_Missions();
            record.incrementData = incBaseString;
        }
        FillFromRow(record, BaseProb, type, level, raceWords: false, pack: true, drawCollectionKind: true);
        StoreKindRecord(key, record);
        return record;
    }

    /// <summary>A generated race level from <c>MP_BaseProb</c>; bring-back races become word races and multiple collections plain ones.</summary>
    public PMH_Missions LevelGenerationDatas_Multiplayer(int selectedLevel, int givenMode, int givenBaseLevel)
    {
        var record = new PMH_Missions();
        var (type, level) = KindOf(selectedLevel, givenMode, givenBaseLevel);
        if (type == (int)MissionTypes.MT_BringBackHere) type = (int)MissionTypes.MT_WordFinding;
        else if (type == (int)MissionTypes.MT_MultipleCollection) type = (int)MissionTypes.MT_Collection;
        record.incrementData = incBaseString;
        FillFromRow(record, MP_BaseProb, type, level, raceWords: true, pack: true, drawCollectionKind: true);
        return record;
    }

    /// <summary>
    /// Eases a level that keeps failing: each decrement column is lowered by its percentage, halved,
    /// rounded to the nearest whole number and kept at least at its minimum. Nothing is saved here.
    /// </summary>
    public void Level_Prob_Decrement(ref PMH_Missions pTempMisisonData)
    {
        var record = pTempMisisonData;
        int type = record.nMissionType, level = record.nBaseLevelIdx;
        if (!IsTableKind(type, level))
        {
            // Tutorial and chase records have no table row to ease by.
            Log.Warning($"Level_Prob_Decrement: a record of kind ({type}, {level}) has no table row; it stays as it is");
            return;
        }
        GetArrayFromString(ref pTempMisisonData);

        var work = new int[Columns];
        RecordToRow(record, work);
        work[(int)MissionParams.MP_ChallengeInnerType] = record.nChallengesInnerItemType;
        work[(int)MissionParams.MP_CatchingInnerType] = record.nCatchingInnerItemType;
        work[(int)MissionParams.MP_MultiColl_NoOfitems] = record.nNumOfMultipleCollection;

        for (int i = 0; i < nMode_DecParamsTotCount[type]; i++)
        {
            int c = Mode_DecParamIdx[type, i];
            // The robber's start energy stands in the catching row but is never eased.
            if (c == (int)MissionParams.MP_Catch_EnemyStartEnergy || c < 0) continue;
            work[c] = Math.Max(EasedValue(work[c], DecProb[type, level, c]), MinProb[type, level, c]);
        }
        RowToRecord(work, record);
    }

    /// <summary>The value lowered by d percent (raised for a negative d) and halved, to the nearest whole number, halves to even.</summary>
    public static int EasedValue(int v, int d)
    {
        float x = (v + v * (d / -100f)) * 0.5f;
        return (int)MathF.Round(x, MidpointRounding.ToEven);
    }

    /// <summary>A record of the hardest values of a kind; nothing calls it in play.</summary>
    public PMH_Missions MaxLevelDatas(int selectedLevel, int givenMode)
    {
        var (type, level) = KindOf(selectedLevel, givenMode, -1);
        var record = new PMH_Missions();
        FillFromRow(record, BaseProb, type, level, raceWords: false, pack: false, drawCollectionKind: true, hardest: MaxProb);
        return record;
    }

    // ---- kinds and their saved records ---------------------------------------------------------

    /// <summary>The kind of a level: the given type and base, or those of the level number for -1.</summary>
    static (int type, int level) KindOf(int selectedLevel, int givenMode, int givenBaseLevel)
    {
        int type = givenMode != -1 ? givenMode : selectedLevel / 5 % 6;
        int level = givenBaseLevel != -1 ? givenBaseLevel : selectedLevel % 5;
        if (!IsTableKind(type, level))
            throw new ArgumentOutOfRangeException(nameof(selectedLevel), $"level {selectedLevel} of kind ({type}, {level}) has no row in the difficulty tables");
        return (type, level);
    }

    /// <summary>The saved-setting key of a kind: the prefix, then the type and base digits.</summary>
    public static string KindKey(string prefix, int type, int level) =>
        prefix + type.ToString(CultureInfo.InvariantCulture) + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The kind's saved record, or null when there is none or it does not read (a damaged setting
    /// reads as "Null", broken JSON, increment flags that are not four 0/1 flags): such a kind
    /// starts fresh, and the key is named once in the log.
    /// </summary>
    static PMH_Missions? ReadKindRecord(string key)
    {
        var pref = PMH_Preference.getInstance();
        if (!pref._isKey_AlreadyPresent(key)) return null;
        string text = pref._Get(key, "Null");
        if (!PMH_Missions.TryFromJson(text, out var record, out string problem))
        {
            Log.Warning($"Level generation: the saved record '{key}' cannot be read ({problem}); its kind starts fresh");
            return null;
        }
        if (!IsIncrementFlags(record.incrementData))
        {
            Log.Warning($"Level generation: the saved record '{key}' has the increment flags '{record.incrementData}'; its kind starts fresh");
            return null;
        }
        return record;
    }

    /// <summary>Four "/"-separated flags, each 0 or 1.</summary>
    public static bool IsIncrementFlags(string? text)
    {
        if (text == null) return false;
        var flags = text.Split('/');
        if (flags.Length != 4) return false;
        foreach (var f in flags) if (f != "0" && f != "1") return false;
        return true;
    }

    static void StoreKindRecord(string key, PMH_Missions record)
    {
        var pref = PMH_Preference.getInstance();
        pref._Set(key, record.ToJson());
        pref._SaveAll();
    }

    /// <summary>
    /// One repeat of a kind from its saved record: the record's values go back into the
    /// <c>BaseProb</c> row, then the targets and one free group are raised by their steps.
    /// </summary>
    void RepeatKind(PMH_Missions record, int type, int level)
    {
        GetArrayFromString(ref record);
        WriteBack(BaseProb, type, level, record, collectionKind: false, itemRows: true);

        var columns = new List<int>(8);
        AddGroup(columns, (int)INCREMENT_DATAS.INC_Target);
        if (record.incrementData == incFinishdString) record.incrementData = incBaseString;
        var flags = record.incrementData.Split('/');
        int g = PMH_GameView.RandomValueGen(1, IncrementGroupCount);
        for (int redraw = 0; flags[g - 1] != "0" && redraw < GroupRedraws; redraw++)
            g = PMH_GameView.RandomValueGen(1, IncrementGroupCount);
        AddGroup(columns, g);
        flags[g - 1] = "1";
        record.incrementData = string.Join("/", flags);

        foreach (int c in columns)
        {
            int v = BaseProb[type, level, c];
            // An unused column stays marked as unused.
            if (v == -1) continue;
            BaseProb[type, level, c] = Raised(v, IncProb[type, level, c], MaxProb[type, level, c]);
        }
    }

    /// <summary>
    /// A repeat's step: capped at the maximum, with no floor at the table's minimum, so a negative step
    /// goes on lowering the value. Every raised column is a count, probability, factor, energy or
    /// distance, where a negative value means nothing (and -1 would read as unused): it stops at 0.
    /// </summary>
    internal static int Raised(int value, int step, int max)
    {
        long v = (long)value + step;
        if (v > max) v = max;
        if (v < 0) v = 0;
        return (int)v;
    }

    /// <summary>Capped at the maximum, then lifted to the minimum, as the remote shift does.</summary>
    static int Bounded(long value, int min, int max)
    {
        if (value > max) value = max;
        if (value < min) value = min;
        return (int)value;
    }

    void AddGroup(List<int> columns, int group)
    {
        for (int i = 0; i < nInc_GroupTotCount[group]; i++)
            if (Inc_Group[group, i] != -1) columns.Add(Inc_Group[group, i]);
    }

    // ---- record and row ------------------------------------------------------------------------

    /// <summary>
    /// Writes a record's values back into a table row. The remote overrides also write the
    /// collection kind; the item rows are written by the repeat and the starter overrides.
    /// </summary>
    void WriteBack(int[,,] table, int type, int level, PMH_Missions record, bool collectionKind, bool itemRows)
    {
        var row = new int[Columns];
        for (int c = 0; c < Columns; c++) row[c] = table[type, level, c];
        RecordToRow(record, row, itemRows);
        if (collectionKind) row[(int)MissionParams.MP_CollInnerType_Interval] = record.nCollectionInnerItemType;
        for (int c = 0; c < Columns; c++) table[type, level, c] = row[c];
    }

    /// <summary>The record's values in the columns they came from; tenths and percentages back to whole numbers.</summary>
    static void RecordToRow(PMH_Missions r, int[] row, bool itemRows = true)
    {
        row[(int)MissionParams.MP_AI_StartIndex] = r.nAIplayerIdx;
        row[(int)MissionParams.MP_Catch_HeroStartEnergy] = r.HeroStartEnergy;
        row[(int)MissionParams.MP_Catch_EnemyStartEnergy] = r.EnemyStartEnergy;
        row[(int)MissionParams.MP_StaticObjEnabVal] = r.nStaticObjEnablingInPathVal;
        row[(int)MissionParams.MP_StaticObj_PlacingProb] = r.StaticObjPlacingDifficulty;
        row[(int)MissionParams.MP_DynamicObj_PlacingProb] = r.nDynamicObjPlacingProb;
        row[(int)MissionParams.MP_Kick_Throw_AdjFactor] = WholeOf(r.nKickThrowAdjVal, 10);
        row[(int)MissionParams.MP_Vehicle_SelProb] = r.nVehicleProb;
        row[(int)MissionParams.MP_SurprisePlayer_SelProb] = r.nSurpriseplayerProb;
        row[(int)MissionParams.MP_SplPowers_PlacingProb] = r.nSplPowersProb;
        row[(int)MissionParams.MP_SplPow_Pos_AdjFact] = r.nSpl_Pos_AdjVal;
        row[(int)MissionParams.MP_SplPow_Neg_AdjFact] = r.nSpl_Neg_AdjVal;
        row[(int)MissionParams.MP_Coin_PlacingProb] = r.nCoinPlacingProb;
        row[(int)MissionParams.MP_BB_AbsDist] = r.fBringBackitem_AbsDistfrmStrt;
        row[(int)MissionParams.MP_WF_OringinalCharPlacingProb] = r.nWF_OringinalCharPlacingProb;
        row[(int)MissionParams.MP_WF_NoOfCharPer_20Mtr] = r.nWF_NoOfCharPer_20Meters;
        row[(int)MissionParams.MP_Challenge_BaseProb] = r.nChallengeItem_BaseProb;
        row[(int)MissionParams.MP_Challenge_DiffProb] = r.nChallengeItem_DiffProb;
        row[(int)MissionParams.MP_Target] = r.nTargetCount;
        row[(int)MissionParams.MP_CollObjMinDist] = (int)r.fMinDistBtwCollectionObj;
        row[(int)MissionParams.MP_CollObjPlacingProb] = r.nCollectionItemPlacingProb;
        row[(int)MissionParams.MP_CollectionItems_MissingProb] = WholeOf(r.fCollectionItem_MissingProb, 100);
        row[(int)MissionParams.MP_Challenge_CrossedProb] = WholeOf(r.fChallengeCrossedProb, 100);
        if (!itemRows) return;
        int items = Math.Min(r.nNumOfMultipleCollection, r.nMultipleCollectionDatas.GetLength(0));
        for (int k = 0; k < items; k++)
        {
            row[(int)MissionParams.MP_MultiColl_Target_1 + 5 * k] = r.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_Target];
            row[(int)MissionParams.MP_MultiColl_MinDist_1 + 5 * k] = r.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_MinDist];
            row[(int)MissionParams.MP_MultiColl_placingProb_1 + 5 * k] = r.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_PlacingProb];
        }
    }

    /// <summary>The eased work row back into the fields it was taken from.</summary>
    static void RowToRecord(int[] row, PMH_Missions r)
    {
        r.nAIplayerIdx = row[(int)MissionParams.MP_AI_StartIndex];
        r.HeroStartEnergy = row[(int)MissionParams.MP_Catch_HeroStartEnergy];
        r.EnemyStartEnergy = row[(int)MissionParams.MP_Catch_EnemyStartEnergy];
        r.nStaticObjEnablingInPathVal = row[(int)MissionParams.MP_StaticObjEnabVal];
        r.StaticObjPlacingDifficulty = row[(int)MissionParams.MP_StaticObj_PlacingProb];
        r.nDynamicObjPlacingProb = row[(int)MissionParams.MP_DynamicObj_PlacingProb];
        r.nKickThrowAdjVal = row[(int)MissionParams.MP_Kick_Throw_AdjFactor] / 10f;
        r.nVehicleProb = row[(int)MissionParams.MP_Vehicle_SelProb];
        r.nSurpriseplayerProb = row[(int)MissionParams.MP_SurprisePlayer_SelProb];
        r.nSplPowersProb = row[(int)MissionParams.MP_SplPowers_PlacingProb];
        r.nSpl_Pos_AdjVal = row[(int)MissionParams.MP_SplPow_Pos_AdjFact];
        r.nSpl_Neg_AdjVal = row[(int)MissionParams.MP_SplPow_Neg_AdjFact];
        r.nCoinPlacingProb = row[(int)MissionParams.MP_Coin_PlacingProb];
        r.fBringBackitem_AbsDistfrmStrt = row[(int)MissionParams.MP_BB_AbsDist];
        r.nWF_OringinalCharPlacingProb = row[(int)MissionParams.MP_WF_OringinalCharPlacingProb];
        r.nWF_NoOfCharPer_20Meters = row[(int)MissionParams.MP_WF_NoOfCharPer_20Mtr];
        r.nChallengeItem_BaseProb = row[(int)MissionParams.MP_Challenge_BaseProb];
        r.nChallengeItem_DiffProb = row[(int)MissionParams.MP_Challenge_DiffProb];
        r.nTargetCount = row[(int)MissionParams.MP_Target];
        r.fMinDistBtwCollectionObj = row[(int)MissionParams.MP_CollObjMinDist];
        r.nCollectionItemPlacingProb = row[(int)MissionParams.MP_CollObjPlacingProb];
        r.fCollectionItem_MissingProb = row[(int)MissionParams.MP_CollectionItems_MissingProb] / 100f;
        r.fChallengeCrossedProb = row[(int)MissionParams.MP_Challenge_CrossedProb] / 100f;
        r.nChallengesInnerItemType = row[(int)MissionParams.MP_ChallengeInnerType];
        r.nCatchingInnerItemType = row[(int)MissionParams.MP_CatchingInnerType];
        r.nNumOfMultipleCollection = row[(int)MissionParams.MP_MultiColl_NoOfitems];
        int items = Math.Min(r.nNumOfMultipleCollection, r.nMultipleCollectionDatas.GetLength(0));
        for (int k = 0; k < items; k++)
        {
            r.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_Target] = row[(int)MissionParams.MP_MultiColl_Target_1 + 5 * k];
            r.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_MinDist] = row[(int)MissionParams.MP_MultiColl_MinDist_1 + 5 * k];
            r.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_PlacingProb] = row[(int)MissionParams.MP_MultiColl_placingProb_1 + 5 * k];
        }
    }

    /// <summary>
    /// A stored tenth or hundredth back to the table's whole number. Single-precision values such
    /// as 0.53 are not exact, so the product is rounded to the nearest whole number (halves to
    /// even) rather than cut or tested for being whole.
    /// </summary>
    public static int WholeOf(float value, int scale) => (int)Math.Round((double)value * scale, MidpointRounding.ToEven);

    /// <summary>
    /// Fills a record from the row (type, base) in the fixed step order, which fixes the order of
    /// the draws: words, challenge action, collection kind, bring-back item, item kinds. With
    /// <paramref name="hardest"/>, every column but the kind columns comes from that table.
    /// </summary>
    void FillFromRow(PMH_Missions m, int[,,] table, int type, int level, bool raceWords, bool pack, bool drawCollectionKind, int[,,]? hardest = null)
    {
        int V(MissionParams p)
        {
            int c = (int)p;
            if (hardest != null && !IsKindColumn(p)) return hardest[type, level, c];
            return table[type, level, c];
        }

        // 1, 2: the kind and the values every type uses
        m.nBaseLevelIdx = level;
        m.nMissionType = type;
        m.nZoneID = V(MissionParams.MP_ZoneIDx);
        m.nHeroIdx = V(MissionParams.MP_HeroIDx);
        m.bIsAiPlayerNeed = V(MissionParams.MP_isAiAvail) != 0;
        m.nAIplayerIdx = V(MissionParams.MP_AI_StartIndex);
        m.HeroStartEnergy = V(MissionParams.MP_Catch_HeroStartEnergy);
        m.EnemyStartEnergy = V(MissionParams.MP_Catch_EnemyStartEnergy);
        m.nStaticObjEnablingInPathVal = V(MissionParams.MP_StaticObjEnabVal);
        m.StaticObjPlacingDifficulty = V(MissionParams.MP_StaticObj_PlacingProb);
        m.nDynamicObjPlacingProb = V(MissionParams.MP_DynamicObj_PlacingProb);
        m.nKickThrowAdjVal = V(MissionParams.MP_Kick_Throw_AdjFactor) / 10f;
        m.nVehicleProb = V(MissionParams.MP_Vehicle_SelProb);
        m.nSurpriseplayerProb = V(MissionParams.MP_SurprisePlayer_SelProb);
        m.nSplPowersProb = V(MissionParams.MP_SplPowers_PlacingProb);
        m.nSpl_Pos_AdjVal = V(MissionParams.MP_SplPow_Pos_AdjFact);
        m.nSpl_Neg_AdjVal = V(MissionParams.MP_SplPow_Neg_AdjFact);
        m.nCoinPlacingProb = V(MissionParams.MP_Coin_PlacingProb);

        // 3: the word, five of them in a race
        int n = V(MissionParams.MP_WF_WordLength);
        if (n < 1) m.WordTobeFind = "Null";
        else
        {
            m.nWF_OringinalCharPlacingProb = V(MissionParams.MP_WF_OringinalCharPlacingProb);
            m.nWF_NoOfCharPer_20Meters = V(MissionParams.MP_WF_NoOfCharPer_20Mtr);
            if (raceWords && PMH_GameView.RaceRunning)
            {
                for (int i = 0; i < 3; i++) m.MP_WordTobeFind[i] = selectWordsBasedGivenLength(n);
                if (n < LongestRaceWord) n++;
                for (int i = 3; i < 5; i++) m.MP_WordTobeFind[i] = selectWordsBasedGivenLength(n);
                m.WordTobeFind = string.Concat(m.MP_WordTobeFind);
            }
            else m.WordTobeFind = selectWordsBasedGivenLength(n);
        }

        // 4, 5, 6
        m.fBringBackitem_AbsDistfrmStrt = V(MissionParams.MP_BB_AbsDist);
        m.nChallengesInnerItemType = V(MissionParams.MP_ChallengeInnerType);
        if (m.nChallengesInnerItemType == (int)ChallengesTypes.CT_Jump_Slide)
            m.nChallengesInnerItemType = PMH_GameView.RandomValueGen(0, 100) > 49 ? (int)ChallengesTypes.CT_Slide : (int)ChallengesTypes.CT_Jump;
        m.nChallengeItem_BaseProb = V(MissionParams.MP_Challenge_BaseProb);
        m.nChallengeItem_DiffProb = V(MissionParams.MP_Challenge_DiffProb);
        m.nCatchingInnerItemType = V(MissionParams.MP_CatchingInnerType);
        m.nTargetCount = V(MissionParams.MP_Target);

        // 7, 8: the collected item (any value but coins means "some item") and the bring-back item
        m.nCollectionInnerItemType = V(MissionParams.MP_CollInnerType_Interval);
        if (m.nCollectionInnerItemType != 0 && drawCollectionKind)
            m.nCollectionInnerItemType = PMH_GameView.RandomValueGen(1, ItemKindCount);
        m.nBringBackItemInnerType = PMH_GameView.RandomValueGen(0, BringBackItemCount);

        // 9, 10: collection spacing, and one item kind from each share of the eight for each row
        m.fMinDistBtwCollectionObj = V(MissionParams.MP_CollObjMinDist);
        m.nCollectionItemPlacingProb = V(MissionParams.MP_CollObjPlacingProb);
        int items = V(MissionParams.MP_MultiColl_NoOfitems);
        m.nNumOfMultipleCollection = items;
        if (items > 0)
        {
            int rows = Math.Min(items, m.nMultipleCollectionDatas.GetLength(0));
            int step = (ItemKindCount - 1) / items;
            for (int k = 0; k < rows; k++)
            {
                int kind = Math.Min(1 + k * step + PMH_GameView.RandomValueGen(0, step), ItemKindCount - 1);
                m.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_ObjType] = kind;
                m.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_ObjProb] = V(MissionParams.MP_MultiColl_ObjSelProb_1 + 5 * k);
                m.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_Target] = V(MissionParams.MP_MultiColl_Target_1 + 5 * k);
                m.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_MinDist] = V(MissionParams.MP_MultiColl_MinDist_1 + 5 * k);
                m.nMultipleCollectionDatas[k, (int)MultipleCollectionDetails.MCD_PlacingProb] = V(MissionParams.MP_MultiColl_placingProb_1 + 5 * k);
            }
        }

        // 11, 12
        if (pack) ConvertArrayToString(ref m);
        m.fCollectionItem_MissingProb = V(MissionParams.MP_CollectionItems_MissingProb) / 100f;
        m.fChallengeCrossedProb = V(MissionParams.MP_Challenge_CrossedProb) / 100f;
    }

    /// <summary>Columns the hardest record takes from <c>BaseProb</c>: the kind of level rather than its difficulty.</summary>
    static bool IsKindColumn(MissionParams p) => p is MissionParams.MP_ZoneIDx or MissionParams.MP_HeroIDx
        or MissionParams.MP_isAiAvail or MissionParams.MP_AI_StartIndex or MissionParams.MP_Catch_HeroStartEnergy
        or MissionParams.MP_Catch_EnemyStartEnergy or MissionParams.MP_CatchingInnerType
        or MissionParams.MP_CollInnerType_Interval or MissionParams.MP_MultiColl_NoOfitems;
}
