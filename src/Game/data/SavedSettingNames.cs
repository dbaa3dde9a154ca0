using System.Globalization;
using System.Reflection;

namespace StreetChase.Game;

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

    /// <summary>
    /// Stores a value given as text: a whole number as an int, another number as a float, anything
    /// else as text; then saves the store. False when the name is not a saved setting.
    /// </summary>
    public static bool Store(string name, string value)
    {
        var key = KeyOf(name);
        if (key == null) return false;
        var pref = PMH_Preference.getInstance();
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) pref._Set(key, i);
        else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) pref._Set(key, f);
        else pref._Set(key, value);
        pref._SaveAll();
        return true;
    }
}
