using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Remote difficulty overrides: a level named in the remote list has its two obstacle placing
/// probabilities shifted by its factor times their step before the run, and shifted back before
/// its record is saved, so the saved record keeps the unshifted values.
/// </summary>
public partial class PMH_LevelGenerator
{
    /// <summary>Starter level: shifts the <c>StartProb</c> row back down before the record is saved.</summary>
    public void ResetStarterLevelsWithFirebaseValues(ref PMH_Missions pTempMisisonData, int factor) =>
        ShiftObstacles(StartProb, pTempMisisonData, pTempMisisonData.nMissionType, pTempMisisonData.nBaseLevelIdx, -(long)factor, starter: true, "ResetStarterLevelsWithFirebaseValues");

    /// <summary>Generated level: shifts the <c>BaseProb</c> row back down before the record is saved.</summary>
    public void ResetLevelsWithFirebaseValues(ref PMH_Missions pTempMisisonData, int factor) =>
        ShiftObstacles(BaseProb, pTempMisisonData, pTempMisisonData.nMissionType, pTempMisisonData.nBaseLevelIdx, -(long)factor, starter: false, "ResetLevelsWithFirebaseValues");

    /// <summary>Starter level: shifts the <c>StartProb</c> row up and refills the record before the run.</summary>
    public void RegenerateStarterLevelsWithFirebaseValues(int selectedLevel, ref PMH_Missions pTempMisisonData, int factor) =>
        ShiftObstacles(StartProb, pTempMisisonData, pTempMisisonData.nMissionType, pTempMisisonData.nBaseLevelIdx, factor, starter: true, "RegenerateStarterLevelsWithFirebaseValues");

    /// <summary>Generated level: shifts the <c>BaseProb</c> row of the given kind (the record's for -1) up and refills the record.</summary>
    public void RegenerateLevelsWithFirebaseValues(int selectedLevel, ref PMH_Missions pTempMisisonData, int factor, int modeVal, int baselevel)
    {
        int type = modeVal != -1 ? modeVal : pTempMisisonData.nMissionType;
        int level = baselevel != -1 ? baselevel : pTempMisisonData.nBaseLevelIdx;
        ShiftObstacles(BaseProb, pTempMisisonData, type, level, factor, starter: false, "RegenerateLevelsWithFirebaseValues");
    }

    /// <summary>
    /// The record goes back into the row, the static and dynamic obstacle probabilities move by
    /// the factor times their step within their bounds, and the record is refilled from the row
    /// (keeping its collection kind; the other draws are made anew).
    /// </summary>
    void ShiftObstacles(int[,,] table, PMH_Missions record, int type, int level, long factor, bool starter, string operation)
    {
        if (!IsTableKind(type, level))
        {
            // Tutorial records carry no table kind; there is nothing to shift them by.
            Log.Warning($"{operation}: a record of kind ({type}, {level}) has no table row; it stays as it is");
            return;
        }
        WriteBack(table, type, level, record, collectionKind: true, itemRows: starter);

        for (int g = 0; g < IncrementGroupCount; g++)
            for (int i = 0; i < nInc_GroupTotCount[g]; i++)
            {
                int c = Inc_Group[g, i];
                if (c != (int)MissionParams.MP_StaticObj_PlacingProb && c != (int)MissionParams.MP_DynamicObj_PlacingProb) continue;
                int v = table[type, level, c];
                if (v == -1) continue;
                // In long: a large remote factor must not wrap around.
                table[type, level, c] = Bounded(v + factor * IncProb[type, level, c], MinProb[type, level, c], MaxProb[type, level, c]);
            }

        FillFromRow(record, table, type, level, raceWords: false, pack: true, drawCollectionKind: false);
    }
}
