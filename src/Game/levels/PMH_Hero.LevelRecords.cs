using System.Text;
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The saved level records: a level's mission record (row type 1) and the objects placed for it
/// (row type 0), in the map-level store and, by challenge index, in the daily-challenge store.
/// A race never touches the map-level store, so every racer builds the same level.
/// </summary>
public partial class PMH_Hero
{
    public const int RecordRowType = 1;
    public const int PlacedObjectsRowType = 0;

    static bool InRace => PMH_GameView.pMultiplayerManager?.pMultiplyerData.bMultiPlayerMode == true;

    // ---- mission records -----------------------------------------------------------------------

    /// <summary>
    /// Writes a map level's record. With canCall 1 a level under a remote override first gets its
    /// street speed lowered and its record shifted back, so the stored record keeps the unshifted values.
    /// </summary>
    public void Save_LevelData(int _levelID, int _Type, PMH_Missions pMission, int canCall)
    {
        if (InRace || pMission == null) return;
        if (canCall == 1)
        {
            int at = PMH_GameView.difficultyLevels.IndexOf(_levelID);
            if (at >= 0 && at < PMH_GameView.difficultyFactor.Count)
            {
                int f = PMH_GameView.difficultyFactor[at];
                if (PlayerObj != null) PlayerObj.speed -= RemoteSpeedShift(f);
                if (pPMH_LevGenerator != null)
                {
                    if (_levelID < PreDefinedLevelRows) pPMH_LevGenerator.ResetStarterLevelsWithFirebaseValues(ref pMission, f);
                    else pPMH_LevGenerator.ResetLevelsWithFirebaseValues(ref pMission, f);
                }
            }
        }
        WriteRecord(pPmhSavelevelData, _levelID, _Type, pMission);
    }

    /// <summary>A map level's saved record, or null (none saved, unreadable, or a race).</summary>
    public PMH_Missions? retrive_Saved_LevelData(int _levelID, int _Type) =>
        InRace ? null : ReadRecord(pPmhSavelevelData, _levelID, _Type, "retrive_Saved_LevelData");

    /// <summary>A daily challenge's saved record, or null.</summary>
    public PMH_Missions? retrive_Saved_DailyChallenge_LevelData(int _levelID, int _Type) =>
        ReadRecord(pSaveDC_Datas, _levelID, _Type, "retrive_Saved_DailyChallenge_LevelData");

    /// <summary>The remote speed change for a factor: 0.1 a step upward, 0.07 downward, at most ten steps.</summary>
    public static float RemoteSpeedShift(int factor)
    {
        float f = Math.Clamp(factor, -10, 10);
        return f >= 0 ? f * 0.1f : f * 0.07f;
    }

    int PreDefinedLevelRows => nPreDefinedMissionLevelInfo.GetLength(0) > 0 ? nPreDefinedMissionLevelInfo.GetLength(0) : 35;

    void WriteRecord(PMH_LevelRecordStore? store, int levelID, int type, PMH_Missions record)
    {
        if (record.nMissionType == (int)MissionTypes.MT_MultipleCollection) pPMH_LevGenerator?.ConvertArrayToString(ref record);
        WriteRow(store, levelID, type, Encoding.UTF8.GetBytes(record.ToJson()));
    }

    static void WriteRow(PMH_LevelRecordStore? store, int levelID, int type, byte[] plain)
    {
        if (store == null)
        {
            Log.Warning($"level {levelID}: no level store is open; row type {type} is not saved");
            return;
        }
        // A table that cannot be read is left alone: its record may be there, just out of reach.
        store.saveTableInfo(levelID, type, PMH_EncodeDecode.encrypt(plain));
    }

    PMH_Missions? ReadRecord(PMH_LevelRecordStore? store, int levelID, int type, string operation)
    {
        var bytes = store?.getTableData(levelID, type);
        if (bytes == null) return null;
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            Log.Warning($"{operation}: the record of level {levelID} is not UTF-8 text ({e.Message}); it counts as missing");
            return null;
        }
        if (!PMH_Missions.TryFromJson(text, out var record, out string problem))
        {
            Log.Warning($"{operation}: the record of level {levelID} cannot be read ({problem}); it counts as missing");
            return null;
        }
        if (record.nMissionType == (int)MissionTypes.MT_MultipleCollection) pPMH_LevGenerator?.GetArrayFromString(ref record);
        return record;
    }

    // ---- placed objects ------------------------------------------------------------------------

    public void Save_MissionObjPlacedInfo(int _levelID, int _Type, List<PMH_ObjInfo> pObjInfo)
    {
        if (InRace) return;
        WriteRow(pPmhSavelevelData, _levelID, _Type, EncodePlacedObjects(pObjInfo));
    }

    public void Save_DailyChallenge_ObjPlacedInfo(int _levelID, int _Type, List<PMH_ObjInfo> pObjInfo) =>
        WriteRow(pSaveDC_Datas, _levelID, _Type, EncodePlacedObjects(pObjInfo));

    /// <summary>The saved placed objects of a map level in their order, or null (none, unreadable, or a race).</summary>
    public List<PMH_ObjInfo>? retrive_Saved_MissionObjPlacedInfos(int _levelID, int _Type)
    {
        if (InRace) return null;
        return DecodeStored(pPmhSavelevelData, _levelID, _Type, "retrive_Saved_MissionObjPlacedInfos");
    }

    public List<PMH_ObjInfo>? retrive_Saved_DailyChallenge_ObjPlacedInfos(int _levelID, int _Type) =>
        DecodeStored(pSaveDC_Datas, _levelID, _Type, "retrive_Saved_DailyChallenge_ObjPlacedInfos");

    static List<PMH_ObjInfo>? DecodeStored(PMH_LevelRecordStore? store, int levelID, int type, string operation)
    {
        var bytes = store?.getTableData(levelID, type);
        if (bytes == null) return null;
        var list = DecodePlacedObjects(bytes, out string problem);
        if (list == null) Log.Warning($"{operation}: the placed objects of level {levelID} cannot be read ({problem}); they count as missing");
        return list;
    }

    /// <summary>Each record's JSON text in ASCII followed by one zero byte, in list order (placed-object texts are plain ASCII JSON).</summary>
    public static byte[] EncodePlacedObjects(IReadOnlyList<PMH_ObjInfo>? list)
    {
        var bytes = new List<byte>();
        if (list != null)
            foreach (var o in list)
            {
                // The default escaping keeps every text ASCII, so a zero byte can only be a separator.
                bytes.AddRange(Encoding.ASCII.GetBytes(JsonSerializer.Serialize(o ?? new PMH_ObjInfo(), PMH_RecordJson.PlacedObject)));
                bytes.Add(0);
            }
        return bytes.ToArray();
    }

    /// <summary>The records of an unscrambled blob in order; null with the reason when any piece is not a record.</summary>
    public static List<PMH_ObjInfo>? DecodePlacedObjects(byte[] bytes, out string problem)
    {
        var list = new List<PMH_ObjInfo>();
        int start = 0;
        for (int i = 0; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] != 0) continue;
            if (i == bytes.Length && start == i) break;
            if (i == bytes.Length)
            {
                problem = "the last text has no closing zero byte";
                return null;
            }
            for (int k = start; k < i; k++)
                if (bytes[k] > 127)
                {
                    problem = $"byte {k} is not ASCII";
                    return null;
                }
            string text = Encoding.ASCII.GetString(bytes, start, i - start);
            try
            {
                var o = JsonSerializer.Deserialize(text, PMH_RecordJson.PlacedObject);
                if (o == null)
                {
                    problem = $"text {list.Count} is not a record";
                    return null;
                }
                o.objName ??= "";
                list.Add(o);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                problem = $"text {list.Count}: {e.Message}";
                return null;
            }
            start = i + 1;
        }
        problem = "";
        return list;
    }

    // ---- easing once per retry count -------------------------------------------------------------

    /// <summary>
    /// The retry count a level was last eased at. Kept beside the record, not in it, so the record's
    /// stored form stays as it is; a reopened briefing at the same count eases nothing more.
    /// </summary>
    public static string EasedAtKey(bool dailyChallenge, int level) =>
        (dailyChallenge ? "dc8easd2rt" : "lv8easd2rt") + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Never won, an even retry count above 0 and not eased at that count yet.</summary>
    public static bool DueForEasing(PMH_Missions record, bool dailyChallenge, int level)
    {
        if (record.nLevelStarCount != -1 || record.nRetryCount == 0 || record.nRetryCount % 2 != 0) return false;
        return PMH_Preference.getInstance()._Get(EasedAtKey(dailyChallenge, level), -1) != record.nRetryCount;
    }

    public static void MarkEased(PMH_Missions record, bool dailyChallenge, int level)
    {
        var pref = PMH_Preference.getInstance();
        pref._Set(EasedAtKey(dailyChallenge, level), record.nRetryCount);
        pref._SaveAll();
    }

    /// <summary>A new record of the level starts with no easing behind it.</summary>
    static void ForgetEasing(bool dailyChallenge, int level)
    {
        var pref = PMH_Preference.getInstance();
        string key = EasedAtKey(dailyChallenge, level);
        if (pref._isKey_AlreadyPresent(key)) pref._Delete_GivenKey(key);
    }
}
