using System.Globalization;
using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.PlayerBot;

/// <summary>Writes a small saved state through the game's own store, as the game would have left it.</summary>
public static class SavedState
{
    /// <summary>
    /// A data folder holding these values: a playerPref_ name stands for its stored key, any other
    /// name is the stored key itself (e.g. the map's "unlocklevelpointkey"). A whole number is stored
    /// as one, another number as a real, anything else as text.
    /// </summary>
    public static void Write(string folder, IEnumerable<(string Key, string Value)> values)
    {
        GameStatics.ResetAll();
        try
        {
            var options = GameWorldOptions.Create();
            options.PersistentDataPath = folder;
            using var world = new World(options);
            var pref = PMH_Preference.getInstance();
            foreach (var (name, value) in values)
            {
                string key = StoredKey(name);
                // The nick name is kept as plain text beside the encoded values, as the game writes it.
                if (key == PMH_GameView.kGetNickName) world.Settings.SetString(key, value);
                else if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) pref._Set(key, i);
                else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) pref._Set(key, f);
                else pref._Set(key, value);
            }
            pref._SaveAll();
            world.Settings.Save();
        }
        finally
        {
            World.Reset();
            GameStatics.ResetAll();
        }
    }

    /// <summary>
    /// Adds map-level records to a data folder's level store, as the game writes them: each record
    /// as JSON text, scrambled, in its row of type 1.
    /// </summary>
    public static void WriteLevelRecords(string folder, IEnumerable<(int Id, PMH_Missions Record)> records)
    {
        GameStatics.ResetAll();
        try
        {
            var options = GameWorldOptions.Create();
            options.PersistentDataPath = folder;
            using var world = new World(options);
            using var store = new PMH_saveLevelData();
            foreach (var (id, record) in records)
                store.saveTableInfo(id, 1, PMH_EncodeDecode.encrypt(System.Text.Encoding.UTF8.GetBytes(record.ToJson())));
        }
        finally
        {
            World.Reset();
            GameStatics.ResetAll();
        }
    }

    /// <summary>A playerPref_ name stands for its stored key; any other name is the stored key itself.</summary>
    static string StoredKey(string name) => name.StartsWith("playerPref_", StringComparison.Ordinal)
        ? SavedSettingNames.KeyOf(name) ?? throw new FormatException($"'{name}' is not a saved setting")
        : name;

    /// <summary>
    /// What a data folder holds under these names, read as the next start would read it, each as
    /// text of the type its expected value has (as <see cref="Write"/> stores it); "(none)" when
    /// the value is missing or not of that type. Nothing is written.
    /// </summary>
    public static List<(string Key, string Value)> Read(string folder, IEnumerable<(string Key, string Value)> expected)
    {
        GameStatics.ResetAll();
        try
        {
            var options = GameWorldOptions.Create();
            options.PersistentDataPath = folder;
            using var world = new World(options);
            var pref = PMH_Preference.getInstance();
            var read = new List<(string, string)>();
            foreach (var (name, value) in expected)
            {
                string key = StoredKey(name);
                string got;
                if (key == PMH_GameView.kGetNickName) got = world.Settings.HasKey(key) ? world.Settings.GetString(key, "") : "(none)";
                else if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    got = pref._isKey_AlreadyPresent(key) && pref._Get(key, int.MinValue) is var i && i != int.MinValue ? i.ToString(CultureInfo.InvariantCulture) : "(none)";
                else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                    got = pref._isKey_AlreadyPresent(key) && pref._Get(key, float.NaN) is var r && !float.IsNaN(r) ? r.ToString(CultureInfo.InvariantCulture) : "(none)";
                else got = pref._isKey_AlreadyPresent(key) ? pref._Get(key, "(none)") : "(none)";
                read.Add((name, got));
            }
            return read;
        }
        finally
        {
            World.Reset();
            GameStatics.ResetAll();
        }
    }
}
