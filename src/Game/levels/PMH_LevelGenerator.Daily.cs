using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Daily challenges: the same row fill and repeat rule as generated map levels, on the same
/// <c>BaseProb</c>, with a saved record of their own per kind that starts from the map levels'
/// record, and two repeats per challenge.
/// </summary>
public partial class PMH_LevelGenerator
{
    /// <summary>Bring-back challenges wait until the map has unlocked past this level.</summary>
    const int BringBackDailyUnlockLevel = 13;

    public PMH_Missions LevelGenerationDatas_DailyChallenge(int selectedLevel, int givenMode, int givenBaseLevel)
    {
        int type = givenMode;
        if (givenMode == -1)
        {
            type = selectedLevel % 6;
            if (type == (int)MissionTypes.MT_BringBackHere && UnlockedMapLevel() <= BringBackDailyUnlockLevel)
                type = (int)MissionTypes.MT_WordFinding;
        }
        int level = givenBaseLevel != -1 ? givenBaseLevel : selectedLevel % 5;
        if (!IsTableKind(type, level))
            throw new ArgumentOutOfRangeException(nameof(selectedLevel), $"daily challenge {selectedLevel} of kind ({type}, {level}) has no row in the difficulty tables");

        string dailyKey = KindKey(PMH_Constants.playerPref_LevelGeneration_DailyChallenge, type, level);
        string mapKey = KindKey(PMH_Constants.playerPref_LevelGeneration, type, level);
        PMH_Missions record = null!;
        for (int pass = 0; pass < 2; pass++)
        {
            // An unreadable record falls through to the next source, as if it were not there.
            var saved = ReadKindRecord(dailyKey) ?? ReadKindRecord(mapKey);
            if (saved != null)
            {
                record = saved;
                RepeatKind(record, type, level);
            }
            else
            {
                record = new PMH_Missions();
                record.incrementData = incBaseString;
            }
            FillFromRow(record, BaseProb, type, level, raceWords: false, pack: true, drawCollectionKind: true);
            StoreKindRecord(dailyKey, record);
        }
        return record;
    }

    static int UnlockedMapLevel() =>
        PMH_GameView.pMapObj?.getUnlockedLevel() ?? PMH_Preference.getInstance()._Get(MapAPI.kUNLOCKLEVELPOINT, 1);
}
