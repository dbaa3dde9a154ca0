using System.Globalization;
using System.Reflection;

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
}

/// <summary>
/// Saved settings by the name of their key in the constants (the host's way to set a value before
/// boot). Only the playerPref_ keys count; the value goes through the game's store like any other.
/// </summary>
public static class SavedSettingNames
{
    /// <summary>The stored key for a constants field name, or null when the name is not a saved setting.</summary>
    public static string? KeyOf(string name)
    {
        if (!name.StartsWith("playerPref_", StringComparison.Ordinal)) return null;
        var field = typeof(PMH_Constants).GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.FieldType == typeof(string) ? field.GetValue(null) as string : null;
    }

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
        }),
        (SavedKind.Real, new[]
        {
            "AdsIgonreFirstInstall_StrtTime", "DailyChallenge_LastAddedTime", "NewBadgeMoreGamesHomeScreen_Time",
            "SpinTime", "feedLastShareTime", "LifeLastAddedTime",
        }),
        (SavedKind.Text, new[] { "CaugthDatas", "DailyChallengeDatas", "Language_Idx", "hero_purchase" }));

    static Dictionary<string, SavedKind> Table(params (SavedKind kind, string[] names)[] groups)
    {
        var table = new Dictionary<string, SavedKind>(StringComparer.Ordinal);
        foreach (var (kind, names) in groups)
            foreach (var n in names) table.Add("playerPref_" + n, kind);
        return table;
    }

    /// <summary>The kind of value the setting holds (Any for a name the game reads no kind for).</summary>
    public static SavedKind KindOf(string name) => kinds.GetValueOrDefault(name, SavedKind.Any);

    /// <summary>What is wrong with the value for the setting (of the wrong kind, or out of range); null when it fits.</summary>
    public static string? Problem(string name, string value)
    {
        switch (KindOf(name))
        {
            case SavedKind.Whole or SavedKind.Count:
                {
                    // Digits only: no hexadecimal, no exponent, no fraction, no white space.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                        return $"'{value}' for {name} is not a whole number from {(KindOf(name) == SavedKind.Count ? 0 : int.MinValue)} to {int.MaxValue}";
                    if (KindOf(name) == SavedKind.Count && i < 0) return $"{name} cannot be below 0 (given {value})";
                    return null;
                }
            case SavedKind.Real:
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
                    ? null : $"'{value}' for {name} is not a finite number";
            default:
                return null;
        }
    }

    /// <summary>
    /// Stores a value given as text: by the setting's kind (an Any setting takes a whole number as an
    /// int, another number as a float, anything else as text); then saves the store. False when the
    /// name is not a saved setting, the value does not fit it, or the store refuses writes.
    /// </summary>
    public static bool Store(string name, string value)
    {
        var key = KeyOf(name);
        if (key == null || Problem(name, value) != null) return false;
        var pref = PMH_Preference.getInstance();
        if (!pref.WritesAllowed()) return false;
        var kind = KindOf(name);
        if (kind is SavedKind.Whole or SavedKind.Count
            || (kind == SavedKind.Any && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
            pref._Set(key, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
        else if (kind == SavedKind.Real
            || (kind == SavedKind.Any && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float any) && float.IsFinite(any)))
            pref._Set(key, float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture));
        else pref._Set(key, value);
        pref._SaveAll();
        return true;
    }
}
