using System.Globalization;
using System.Reflection;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>What kind of value a saved setting holds, as the game reads it back.</summary>
public enum SavedKind
{
    /// <summary>Not one the game reads by a kind of its own: a whole number, another number or a text, as given.</summary>
    Any,
    /// <summary>A whole number (32 bits).</summary>
    Whole,
    /// <summary>A whole number of something the player holds or has done: never below 0.</summary>
    Count,
    /// <summary>A finite real number (times, stamps).</summary>
    Real,
    /// <summary>A text (lists the game writes itself, a language index).</summary>
    Text,
    /// <summary>A finite real number kept exactly (a stamp in whole seconds).</summary>
    Exact,
}

/// <summary>
/// Saved settings by name (the host's way to set a value before boot): a playerPref_ name of the
/// constants, or the key a setting is stored under (the playerPref_ keys and the game's other keys,
/// such as the map's unlocked level "unlocklevelpointkey"). The value goes through the store as the
/// game writes that setting: encoded, or as plain text for the few the game keeps so.
/// </summary>
public static class SavedSettingNames
{
    /// <summary>A setting the game stores under a key of its own: its kind, whether it is kept as plain text, and its least and greatest value.</summary>
    public readonly record struct Stored(string Key, SavedKind Kind, bool Plain = false, int Least = int.MinValue, int Most = int.MaxValue);

    /// <summary>The settings stored under keys of their own, outside the playerPref_ names (keys made per level, board or achievement left out).</summary>
    static Stored[] OwnKeys() => new Stored[]
    {
        // The map: the highest unlocked level (1-based) and the level it opens at (0: none chosen yet).
        new(MapAPI.kUNLOCKLEVELPOINT, SavedKind.Count, Least: 1),
        new(MapAPI.kCurrentCameraPosIndex, SavedKind.Count),
        new(PMH_MapAPI.UnlockedLevelPointKey, SavedKind.Count),
        new(PMH_MapAPI.CharAnimPointKey, SavedKind.Count),
        // The nick name, kept as plain text, and whether one was given.
        new(PMH_GameView.kGetNickName, SavedKind.Text, Plain: true),
        new(PMH_GameView.kNickNameAvailable, SavedKind.Whole),
        new(PMH_GameView.kFBLoginfirstTime, SavedKind.Whole),
        new(PMH_GameView.WorldChampPointKey, SavedKind.Whole, Plain: true),
        new(PMH_LeaderboardAchievements.KEY_GAME_LAUNCHES_GPLUS_SIGN_IN_ALERT, SavedKind.Count, Plain: true),
        new(LoginManager.AutoLoginKey, SavedKind.Whole, Plain: true),
        new(StartUpAlerts.GDPR_String, SavedKind.Whole),
        new(PMH_RateIt.RateItFinishedKey, SavedKind.Whole),
        new(PMH_Constants.pref_mp_totalpoints, SavedKind.Count),
        new(PMH_Constants.pref_mp_rank, SavedKind.Count),
        // The lives counter's total and its exact stamp beside the playerPref_ ones.
        new(PMH_Constants.playerPref_currentLifeCount + "Tot", SavedKind.Count),
        new(PMH_Constants.playerPref_LifeLastAddedTime + "Exact", SavedKind.Exact),
    };

    /// <summary>Every setting by its stored key, the playerPref_ ones under theirs with their kinds (read when asked: the constants' keys are set by their reset).</summary>
    static Dictionary<string, Stored> ByKey()
    {
        var table = new Dictionary<string, Stored>(StringComparer.Ordinal);
        foreach (var field in typeof(PMH_Constants).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (!field.Name.StartsWith("playerPref_", StringComparison.Ordinal) || field.FieldType != typeof(string)) continue;
            if (field.GetValue(null) is string key && key.Length > 0) table.TryAdd(key, OfName(field.Name, key));
        }
        foreach (var own in OwnKeys())
            if (own.Key is { Length: > 0 }) table.TryAdd(own.Key, own);
        return table;
    }

    /// <summary>The setting a name stands for: a playerPref_ name's, or the one stored under that key; null when it is neither.</summary>
    public static Stored? SettingOf(string name)
    {
        if (name.StartsWith("playerPref_", StringComparison.Ordinal))
        {
            var field = typeof(PMH_Constants).GetField(name, BindingFlags.Public | BindingFlags.Static);
            return field?.FieldType == typeof(string) && field.GetValue(null) is string key ? OfName(name, key) : null;
        }
        return ByKey().TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>The stored key for a name, or null when the name is no saved setting.</summary>
    public static string? KeyOf(string name) => SettingOf(name)?.Key;
    // The kinds the game reads its settings as (the rest are Any).
    static readonly IReadOnlyDictionary<string, SavedKind> kinds = Table(
        (SavedKind.Count, new[]
        {
            "TotCoins", "TotKeyCount", "currentLifeCount", "HighScore_Chase", "HighScore_Mission", "TotScore_Chase",
            "TotScore_Mission", "KickCount", "ThrowCount", "chaseTotAttempts", "SpinCount", "Tot3StarCount",
            "feedShareCount", "MPAttempts",
        }),
        (SavedKind.Whole, new[]
        {
            "Music", "Sound", "Notification", "Tutorial", "chaseNewBadge", "MultiPlayerNewbadge", "DailyChallengeNewbadge",
            "Combo1", "Combo2", "RemoveAds", "AdsIgonreFirstInstall", "LW_HandAnim", "ChaseUnlockAlert", "MultiPlayerLockAlert",
            "DailyChallengeUnlockAlert", "CoinWatchvideo_HandAnim", "Mission_NewBadge", "DailyChallenge_HandAnim",
            "DailyChallenge_PreFilledLev", "ForcedLowMode", "didClickMoreGames", "firstMissionFbConnect", "hero_menu",
            "isNewBadgeMoreGamesHomeScreenShown", "RewardedVideoLastShow", "rewardedTimeInterVal", "DailyChallengeDatas_v111",
            "LW_UnpaidPrize",
        }),
        (SavedKind.Real, new[]
        {
            "AdsIgonreFirstInstall_StrtTime", "DailyChallenge_LastAddedTime", "NewBadgeMoreGamesHomeScreen_Time",
            "SpinTime", "feedLastShareTime", "LifeLastAddedTime",
        }),
        (SavedKind.Text, new[] { "CaugthDatas", "DailyChallengeDatas", "DailyChallengeDatas_New", "Language_Idx", "hero_purchase" }));

    /// <summary>The playerPref_ settings the game keeps as plain text beside the encoded ones (the challenge list in its new place).</summary>
    static readonly IReadOnlySet<string> plainNames = new HashSet<string>(StringComparer.Ordinal) { "playerPref_DailyChallengeDatas_New" };

    static Dictionary<string, SavedKind> Table(params (SavedKind kind, string[] names)[] groups)
    {
        var table = new Dictionary<string, SavedKind>(StringComparer.Ordinal);
        foreach (var (kind, names) in groups)
            foreach (var n in names) table.Add("playerPref_" + n, kind);
        return table;
    }

    static SavedKind KindOfName(string name) => kinds.GetValueOrDefault(name, SavedKind.Any);

    /// <summary>The playerPref_ settings whose whole numbers lie in a range of their own.</summary>
    static readonly IReadOnlyDictionary<string, (int least, int most)> ranges = new Dictionary<string, (int, int)>(StringComparer.Ordinal)
    {
        // The wheel's segment whose prize is saved as unpaid.
        ["playerPref_LW_UnpaidPrize"] = (0, 9),
    };

    static Stored OfName(string name, string key)
    {
        var (least, most) = ranges.GetValueOrDefault(name, (int.MinValue, int.MaxValue));
        return new Stored(key, KindOfName(name), plainNames.Contains(name), least, most);
    }

    /// <summary>The kind of value the setting holds (Any for one the game reads no kind for).</summary>
    public static SavedKind KindOf(string name) => SettingOf(name)?.Kind ?? SavedKind.Any;

    /// <summary>What is wrong with the value for the setting (of the wrong kind, or out of range); null when it fits.</summary>
    public static string? Problem(string name, string value)
    {
        var setting = SettingOf(name);
        var kind = setting?.Kind ?? SavedKind.Any;
        switch (kind)
        {
            case SavedKind.Whole or SavedKind.Count:
                {
                    int least = kind == SavedKind.Count ? Math.Max(0, setting!.Value.Least) : setting?.Least ?? int.MinValue;
                    int greatest = setting?.Most ?? int.MaxValue;
                    // Digits only: no hexadecimal, no exponent, no fraction, no white space.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                        return $"'{value}' for {name} is not a whole number from {least} to {greatest}";
                    if (i < least) return $"{name} cannot be below {least} (given {value})";
                    if (i > greatest) return $"{name} cannot be above {greatest} (given {value})";
                    return null;
                }
            case SavedKind.Real:
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                    ? null : $"'{value}' for {name} is not a finite number";
            case SavedKind.Exact:
                return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
                    ? null : $"'{value}' for {name} is not a finite number";
            default:
                return null;
        }
    }

    /// <summary>
    /// Stores a value given as text: by the setting's kind (an Any setting takes a whole number as an
    /// int, another number as a float, anything else as text), encoded or plain as the game keeps it;
    /// then saves the store. False when the name is not a saved setting, the value does not fit it,
    /// or the store refuses writes.
    /// </summary>
    public static bool Store(string name, string value)
    {
        if (SettingOf(name) is not { } setting || Problem(name, value) != null) return false;
        var pref = PMH_Preference.getInstance();
        if (!pref.WritesAllowed()) return false;
        var key = setting.Key;
        var kind = setting.Kind;
        bool whole = kind is SavedKind.Whole or SavedKind.Count
            || (kind == SavedKind.Any && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
        bool real = !whole && (kind == SavedKind.Real
            || (kind == SavedKind.Any && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float any) && float.IsFinite(any)));
        if (setting.Plain)
        {
            // Kept beside the encoded values as the game writes it.
            if (World.CurrentOrNull is not { } world) return false;
            if (whole) world.Settings.SetInt(key, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
            else world.Settings.SetString(key, value);
            world.Settings.Save();
            return true;
        }
        if (whole) pref._Set(key, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
        else if (kind == SavedKind.Exact) pref._Set(key, double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture));
        else if (real) pref._Set(key, float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture));
        else pref._Set(key, value);
        pref._SaveAll();
        return true;
    }
}
