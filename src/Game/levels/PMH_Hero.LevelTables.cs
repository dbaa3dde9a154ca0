using System.Text;
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Which kind of mission every numbered level is: the predefined tables and the map's button kind.</summary>
public partial class PMH_Hero
{
    public PMH_LevelGenerator? pPMH_LevGenerator;
    public PMH_Missions pMissionData = new();

    // (mission type, base level) of map levels 0 to 34; tutorial levels 0 to 4 are built in code.
    static readonly int[,] MapLevelKinds =
    {
        { -1, -1 }, { -1, -1 }, { -1, -1 }, { -1, -1 }, { -1, -1 },
        { 1, 0 }, { 2, 3 }, { 1, 2 }, { 0, 2 }, { 1, 4 }, { 3, 0 }, { 3, 1 }, { 5, 0 }, { 4, 0 }, { 4, 1 },
        { 0, 0 }, { 2, 1 }, { 3, 2 }, { 1, 1 }, { 5, 1 }, { 4, 2 }, { 2, 4 }, { 0, 4 }, { 3, 3 }, { 5, 2 },
        { 2, 2 }, { 0, 1 }, { 4, 3 }, { 5, 3 }, { 2, 0 }, { 0, 3 }, { 4, 4 }, { 1, 3 }, { 3, 4 }, { 5, 4 },
    };

    static readonly int[,] RaceLevelKinds =
    {
        { 1, 0 }, { 6, 3 }, { 1, 2 }, { 0, 2 }, { 1, 4 }, { 1, 0 }, { 6, 3 }, { 1, 2 }, { 0, 2 }, { 1, 4 },
        { 3, 0 }, { 3, 1 }, { 0, 0 }, { 1, 2 }, { 1, 2 }, { 0, 0 }, { 6, 4 }, { 3, 2 }, { 1, 1 }, { 0, 1 },
        { 1, 2 }, { 6, 4 }, { 0, 4 }, { 3, 3 }, { 0, 2 }, { 6, 3 }, { 0, 1 }, { 1, 3 }, { 0, 3 }, { 6, 4 },
        { 0, 3 }, { 1, 4 }, { 1, 3 }, { 3, 4 }, { 0, 4 },
    };

    static readonly int[,] DailyChallengeKinds = { { 1, 0 }, { 3, 1 }, { 1, 4 }, { 0, 1 }, { 2, 4 } };

    /// <summary>Map button kinds of the tutorial levels 0 to 4.</summary>
    static readonly int[] TutorialButtonKinds = { 4, 6, 5, 4, 0 };

    /// <summary>Fills the map-level and daily-challenge tables, then the race-level table.</summary>
    public void loadPredefinedMissionLevelInfo()
    {
        nPreDefinedMissionLevelInfo = (int[,])MapLevelKinds.Clone();
        nPreDefinedLevelInfo_DailyChallenge = (int[,])DailyChallengeKinds.Clone();
        loadPredefinedMultiplayerLevelInfo();
    }

    public void loadPredefinedMultiplayerLevelInfo() => nPreDefinedMultiplayerLevelInfo = (int[,])RaceLevelKinds.Clone();

    /// <summary>The map button kind of a 0-based level: 0 collection, 2 bring-back, 3 word, 4 chase, 5 ball, 6 bottle, 7 jump and slide; -1 none.</summary>
    public int getMissionModeInfo(int index)
    {
        if (index < 0) return -1;
        if (index < nTutorialLevelCount) return index < TutorialButtonKinds.Length ? TutorialButtonKinds[index] : -1;
        int type, level;
        if (index < nPreDefinedMissionLevelInfo.GetLength(0))
        {
            type = nPreDefinedMissionLevelInfo[index, 0];
            level = nPreDefinedMissionLevelInfo[index, 1];
        }
        else if (index - 35 < GeneratedLevelDatas.Length && index >= 35)
        {
            int code = GeneratedLevelDatas[index - 35];
            type = code / 5 % 6;
            level = code % 5;
        }
        else (type, level) = SavedLevelKind(index);
        return type switch
        {
            0 or 5 => 0,
            2 => 4,
            3 => 3,
            4 => 2,
            1 => level <= 1 ? 6 : level <= 3 ? 5 : 7,
            _ => -1,
        };
    }

    /// <summary>Type and base level of the saved record of a level beyond the shipped tables; (-1, -1) without one.</summary>
    (int type, int level) SavedLevelKind(int index)
    {
        if (PMH_GameView.pMultiplayerManager?.pMultiplyerData.bMultiPlayerMode == true) return (-1, -1);
        var bytes = pPmhSavelevelData?.getTableData(index, 1);
        if (bytes == null) return (-1, -1);
        try
        {
            using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(bytes));
            var root = doc.RootElement;
            int Member(string name) =>
                root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : -1;
            return (Member(nameof(PMH_Missions.nMissionType)), Member(nameof(PMH_Missions.nBaseLevelIdx)));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or DecoderFallbackException)
        {
            Log.Warning($"getMissionModeInfo: the saved record of level {index} cannot be read: {e.Message}");
            return (-1, -1);
        }
    }
}
