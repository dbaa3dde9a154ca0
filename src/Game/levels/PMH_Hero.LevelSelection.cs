using System.Globalization;
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Which kind a level is, where it starts, how fast it runs, and the records of daily challenges
/// and race levels. Start-street and reward draws use the hero's stream, so racers who share a
/// seed get the same street.
/// </summary>
public partial class PMH_Hero
{
    const float NoRecordBase = 0.7f;
    const float DailyChallengeMinFactor = 0.9f;

    // ---- the kind of a level -----------------------------------------------------------------

    /// <summary>(mission type, base level) of a map or race level; (-1, -1) for the tutorial rows and beyond the shipped codes.</summary>
    public (int type, int level) LevelKind(int level, bool race)
    {
        var table = race ? nPreDefinedMultiplayerLevelInfo : nPreDefinedMissionLevelInfo;
        if (level >= 0 && level < table.GetLength(0)) return (table[level, 0], table[level, 1]);
        int i = level - table.GetLength(0);
        if (level >= 0 && i >= 0 && i < GeneratedLevelDatas.Length) return SplitLevelCode(GeneratedLevelDatas[i]);
        return (-1, -1);
    }

    public static (int type, int level) SplitLevelCode(int code) => (code / 5 % 6, code % 5);

    // ---- start street ----------------------------------------------------------------------------

    /// <summary>A start street of the zone (any zone for -1), drawn from the hero's stream.</summary>
    public PMH_ZoneData selectStartPathInfo(int index_zone)
    {
        var hero = PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_Hero;
        int zone = index_zone;
        if (zone == -1) zone = PMH_GameView.RandomValueGen_Obj(0, ZoneData.Length, hero, "StartZone");
        var list = zone >= 0 && zone < ZoneData.Length ? ZoneData[zone] : null;
        if (list == null || list.Count == 0)
        {
            // Without zone data the chase's street is the one every network has.
            Log.Warning($"selectStartPathInfo: zone {index_zone} has no start streets; street 25 is used");
            return new PMH_ZoneData(25, false);
        }
        return list[PMH_GameView.RandomValueGen_Obj(0, list.Count, hero, "StartPath")];
    }

    /// <summary>Point 7 for a bring-back item's room to run, else 2; counted from the far end when reversed.</summary>
    public static int StartPointOf(int missionType, bool reverse, int pointCount)
    {
        bool bringBack = missionType == (int)MissionTypes.MT_BringBackHere;
        if (!reverse) return bringBack ? 7 : 2;
        return pointCount - (bringBack ? 7 : 3);
    }

    /// <summary>A new record's start street, start point, retries and stars.</summary>
    void NewRecordStart(PMH_Missions record)
    {
        pPmhZoneData = selectStartPathInfo(record.nZoneID);
        record.nStartPathID = pPmhZoneData.nPathID;
        record.bTravRev = pPmhZoneData.bIsReverse;
        record.nStartPointID = StartPointOf(record.nMissionType, record.bTravRev, StreetPointCount(record.nStartPathID));
        record.nRetryCount = 0;
        record.nLevelStarCount = -1;
    }

    int StreetPointCount(int path) =>
        PlayerObj != null && path >= 0 && path < PlayerObj.pointCount.Length ? PlayerObj.pointCount[path] : 0;

    // ---- speed factor ------------------------------------------------------------------------------

    /// <summary>The speed factor of a level set up for the first time, from the retries of the two levels before it.</summary>
    public float Mission_Spd_Adjustments(int curMissionID)
    {
        if (curMissionID < nTutorialLevelCount && !PMH_GameView.bDailyChallenge) return PMH_Constants.fDiffSpd_CurVal_Mission;
        var last = retrive_Saved_LevelData(curMissionID - 1, RecordRowType);
        var before = retrive_Saved_LevelData(curMissionID - 2, RecordRowType);
        float b = last != null && last.spdFactor >= 0.1f ? last.spdFactor : NoRecordBase;
        float a = 0.7f * (last?.nRetryCount ?? 0) + 0.3f * (before?.nRetryCount ?? 0);
        return SpeedFactorFor(b, a, PMH_Constants.fDiffSpd_MinVal_Mission, PMH_Constants.fDiffSpd_MaxVal_Mission);
    }

    /// <summary>The base moved by the step for the weighted retries a, within the bounds.</summary>
    public static float SpeedFactorFor(float b, float a, float min, float max)
    {
        float r = b + SpeedStepFor(a);
        if (r < min) r = min;
        if (r > max) r = max;
        return r;
    }

    public static float SpeedStepFor(float a)
    {
        if (a < 0.3f) return 0.15f;
        if (a < 0.7f) return 0.10f;
        if (a < 1.4f) return 0.07f;
        if (a < 2.0f) return 0.04f;
        if (a < 3.0f) return 0.02f;
        if (a >= 6.0f) return -0.15f;
        if (a >= 5.0f) return -0.10f;
        if (a >= 4.4f) return -0.07f;
        if (a >= 3.7f) return -0.04f;
        return -0.02f;
    }

    /// <summary>Many retries slow the level: 0.05 for each retry above three, at most 0.25, within the bounds.</summary>
    public float Mission_Spd_Adjustments_DecOnRetry(int retryCount, float curFactor) =>
        DecOnRetry(retryCount, curFactor, PMH_Constants.fDiffSpd_MinVal_Mission, PMH_Constants.fDiffSpd_MaxVal_Mission);

    public static float DecOnRetry(int retryCount, float curFactor, float min, float max)
    {
        if (retryCount <= 2) return curFactor;
        float r = curFactor - 0.05f * (retryCount - 3);
        if (r < curFactor - 0.25f) r = curFactor - 0.25f;
        if (r < min) r = min;
        if (r > max) r = max;
        return r;
    }

    // ---- daily challenges ----------------------------------------------------------------------

    /// <summary>Builds and saves challenge index's record, makes it current and appends a new challenge entry.</summary>
    public void select_DailyChallengeData(int index, int days)
    {
        var (rewardType, rewardCount) = BuildDailyChallengeRecord(index);
        pPMH_DailyChallenge.Add(new PMH_DailyChallengeDatas(days, PMH_GameView.MissionInfo, rewardType, rewardCount));
        save_DailyChallenge_Details();
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_DailyChallenge_LastAddedTime, (double)PMH_GameView.currentTimeSecs());
        pref._SaveAll();
        PMH_GameView.nDailyChallengeCount = pPMH_DailyChallenge.Count + 1;
    }

    /// <summary>
    /// The record part of a challenge: kind, record, start, speed, save, description and the reward
    /// draws, in that order. A challenge whose record went missing is rebuilt with this alone, so
    /// the list and its timer stay as they are.
    /// </summary>
    public (int rewardType, int rewardCount) BuildDailyChallengeRecord(int index)
    {
        int type, level;
        if (index >= 0 && index < 5 && nDailyChallenge_PrefillLevSel == 1 && index < nPreDefinedLevelInfo_DailyChallenge.GetLength(0))
            (type, level) = (nPreDefinedLevelInfo_DailyChallenge[index, 0], nPreDefinedLevelInfo_DailyChallenge[index, 1]);
        else
            (type, level) = SplitLevelCode(DailyChallenge_ModeSelection());

        var record = pPMH_LevGenerator?.LevelGenerationDatas_DailyChallenge(index, type, level) ?? new PMH_Missions();
        pMissionData = record;
        NewRecordStart(record);
        record.spdFactor = Math.Max(Mission_Spd_Adjustments(UnlockedLevel()), DailyChallengeMinFactor);
        Save_DailyChallenge_LevelData(index, RecordRowType, record);
        ForgetEasing(dailyChallenge: true, index);
        string? text = DailyChallengeDescription(record);
        if (text != null) PMH_GameView.MissionInfo = text;

        var hero = PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_Hero;
        int r1 = PMH_GameView.RandomValueGen_Obj(0, 100, hero, "RewardType");
        int r2 = PMH_GameView.RandomValueGen_Obj(0, 100, hero, "RewardCount");
        return DailyReward(r1, r2);
    }

    /// <summary>Coins below 40, lucky-wheel spins below 70, else lives; the second draw picks the amount.</summary>
    public static (int rewardType, int rewardCount) DailyReward(int r1, int r2)
    {
        int band = r2 < 35 ? 0 : r2 < 85 ? 1 : 2;
        if (r1 < 40) return (0, new[] { 500, 1000, 2000 }[band]);
        if (r1 < 70) return (2, new[] { 1, 2, 3 }[band]);
        return (1, new[] { 2, 3, 5 }[band]);
    }

    /// <summary>The challenge's description by mission type; null keeps the previous one.</summary>
    static string? DailyChallengeDescription(PMH_Missions r)
    {
        string target = r.nTargetCount.ToString(CultureInfo.InvariantCulture);
        switch ((MissionTypes)r.nMissionType)
        {
            case MissionTypes.MT_Collection: return PMH_Constants.CollectObjects;
            case MissionTypes.MT_Challenges:
                return r.nChallengesInnerItemType switch
                {
                    0 => PMH_GameView.ReplaceWord(PMH_Constants.KickBall, "2", target),
                    1 => PMH_GameView.ReplaceWord(PMH_Constants.ThrowBottle, "2", target),
                    2 => PMH_GameView.ReplaceWord(PMH_Constants.JumpHurdles, "99", target),
                    3 => PMH_GameView.ReplaceWord(PMH_Constants.SlideObstacles, "99", target),
                    _ => null,
                };
            case MissionTypes.MT_Catching:
                return r.nCatchingInnerItemType switch
                {
                    2 => PMH_Constants.CatchRobber,
                    1 => PMH_GameView.ReplaceWord(Translated("CatchRobInMts"), "999", target),
                    0 => PMH_GameView.ReplaceWord(Translated("CatchRobInSec"), "999", target),
                    _ => null,
                };
            case MissionTypes.MT_WordFinding: return PMH_Constants.FindWord;
            case MissionTypes.MT_BringBackHere: return BringBackItemText(r.nBringBackItemInnerType);
            case MissionTypes.MT_MultipleCollection: return PMH_Constants.CollectBelowObjects;
            default: return null;
        }
    }

    static string Translated(string key) => pPmhTranslator?.getString(key) ?? "";

    static string BringBackItemText(int t) =>
        Enum.IsDefined(typeof(BringBackItems), t) ? Translated(((BringBackItems)t).ToString()) : "";

    static int UnlockedLevel() =>
        PMH_GameView.pMapObj?.getUnlockedLevel() ?? PMH_Preference.getInstance()._Get(MapAPI.kUNLOCKLEVELPOINT, 1);

    // ---- race levels ---------------------------------------------------------------------------

    /// <summary>Builds the race level's record from the shared stream and makes it current.</summary>
    public void MP_LevelLoad()
    {
        int L = nMissionID;
        var gen = pPMH_LevGenerator;
        PMH_Missions record;
        if (L >= 0 && L < nPreDefinedMultiplayerLevelInfo.GetLength(0))
            record = gen?.StarterLevelDatas_Multiplayer(L, nPreDefinedMultiplayerLevelInfo[L, 0], nPreDefinedMultiplayerLevelInfo[L, 1]) ?? new PMH_Missions();
        else
        {
            var (type, level) = LevelKind(L, race: true);
            record = gen?.LevelGenerationDatas_Multiplayer(L, type, level) ?? new PMH_Missions();
        }
        pMissionData = record;
        NewRecordStart(record);
        record.spdFactor = Mission_Spd_Adjustments(L);
        Endless_Mode_DataSel();
    }

    // ---- development tools (no caller in the game) ---------------------------------------------

    public const string GeneratedLevelsFile = "GeneratedLevels.txt";
    public const string GeneratedLevelInfoFile = "GeneratedLevelInfo.txt";

    /// <summary>Makes a fresh list of 2000 level codes by the generation rule and writes it as "{c0,c1,...}" into the persistent folder.</summary>
    public void select_LevelGenerationDatas()
    {
        var codes = GenerateLevelCodes(2000, KindDraw);
        WriteToolFile(GeneratedLevelsFile, "{" + string.Join(",", codes) + "}");
    }

    /// <summary>Codes by the weighted draw; no type three times running, no pair twice within ten entries.</summary>
    public static int[] GenerateLevelCodes(int count, Func<int> draw)
    {
        var codes = new int[count];
        for (int i = 0; i < count; i++)
        {
            int code;
            int tries = 0;
            do
            {
                code = WeightedLevelCode(draw(), draw(), draw());
                // A draw stream that keeps repeating must not hang the tool.
                if (++tries > 100000) throw new InvalidOperationException($"GenerateLevelCodes: entry {i} found no code that keeps the rules");
            }
            while (BreaksRepeatRule(codes, i, code));
            codes[i] = code;
        }
        return codes;
    }

    static bool BreaksRepeatRule(int[] codes, int i, int code)
    {
        int type = code / 5 % 6;
        if (i >= 4 && codes[i - 1] / 5 % 6 == type && codes[i - 2] / 5 % 6 == type) return true;
        for (int k = Math.Max(0, i - 10); k < i; k++)
            if (codes[k] == code) return true;
        return false;
    }

    /// <summary>One line per shipped code: level, code, kind name, base level and how often the pair came before.</summary>
    public void write_GeneratedDatasInfo()
    {
        string[] names = { ",Collection,", ",Challenge,", ",Catch,", ",Word,", ",BB,", ",MultiColl," };
        var lines = new List<string>();
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < GeneratedLevelDatas.Length; i++)
        {
            int code = GeneratedLevelDatas[i];
            seen.TryGetValue(code, out int before);
            seen[code] = before + 1;
            var (type, level) = SplitLevelCode(code);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{i + 35},{code}{names[type]}{level},{before}"));
        }
        WriteToolFile(GeneratedLevelInfoFile, string.Join("\n", lines));
    }

    /// <summary>The tools write only into the app's own folder, under a fixed name.</summary>
    static void WriteToolFile(string name, string text)
    {
        var folder = World.CurrentOrNull?.App.PersistentDataPath;
        if (string.IsNullOrEmpty(folder))
        {
            Log.Warning($"{name}: there is no persistent folder; nothing is written");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{name}: could not be written: {e.Message}");
        }
    }
}
