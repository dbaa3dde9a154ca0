using SQLite;
using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.PlayerBot;

/// <summary>What a data folder holds of the map's progress, read as the next start would read it (nothing is written).</summary>
public static class SavedProgress
{
    /// <summary>"unlocked N stars S": the highest unlocked level, and the stars saved for the level.</summary>
    public static string Describe(string folder, int level)
    {
        GameStatics.ResetAll();
        try
        {
            var options = GameWorldOptions.Create();
            options.PersistentDataPath = folder;
            using var world = new World(options);
            int unlocked = PMH_Preference.getInstance()._Get(MapAPI.kUNLOCKLEVELPOINT, 1);
            int stars = 0;
            string db = Path.Combine(folder, MapAPI.sDBName);
            if (File.Exists(db))
            {
                using var conn = new SQLiteConnection(db, SQLiteOpenFlags.ReadOnly);
                var rows = conn.Query<SQL_LevelStarCount>("select * from SQL_LevelStarCount where LevelID = ?", level);
                if (rows.Count > 0) stars = rows[^1].LevelStarCount;
            }
            return $"unlocked {unlocked} stars {stars}";
        }
        finally
        {
            World.Reset();
            GameStatics.ResetAll();
        }
    }
}
