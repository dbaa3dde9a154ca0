using SQLite;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Opening of the game's database files in the persistent folder (a fresh install starts from the
/// packaged copy) and the plain-statement operation of a connection.
/// </summary>
public static class PMH_SQLiteHelper
{
    /// <summary>
    /// Makes sure the database file exists in the persistent folder (copied from the packaged
    /// assets, or left empty when there is no packaged copy) and opens it for reading and writing.
    /// Null (with a warning) when the name would leave the folder or the file cannot be opened.
    /// An existing file is never replaced, so a damaged one keeps what it holds.
    /// </summary>
    public static SQLiteConnection? DBSettings(string DatabaseName)
    {
        if (!IsPlainFileName(DatabaseName))
        {
            Log.Warning($"Database name rejected: '{DatabaseName}'");
            return null;
        }
        var app = World.Current.App;
        string path = Path.Combine(app.PersistentDataPath, DatabaseName);
        if (!File.Exists(path))
        {
            Log.Info("Database not in Persistent path ");
            byte[] bytes = app.ReadPackagedAsset(app.PackagedAssetAddress(DatabaseName)) ?? Array.Empty<byte>();
            if (AtomicFile.Write(path, bytes)) Log.Info("Database written");
        }
        try
        {
            return new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        }
        catch (SQLiteException e)
        {
            Log.Warning($"Could not open database '{DatabaseName}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Runs one statement with its values bound as parameters (never spliced into the text) and
    /// gives the number of rows it changed, or -1 after a database error, which is logged: a
    /// failed statement must not look like one that matched nothing.
    /// </summary>
    public static int SQLitePassByQuery(this SQLiteConnection conn, string query, params object?[] args)
    {
        try { return ExecuteCounted(conn, query, args); }
        catch (SQLiteException e)
        {
            Log.Warning(e.Message);
            return -1;
        }
    }

    /// <summary>Runs one statement with bound values; the rows it changed. Database errors pass on.</summary>
    internal static int ExecuteCounted(SQLiteConnection conn, string query, params object?[] args)
    {
        // The count of the last INSERT/UPDATE/DELETE outlives other statements; the difference
        // of the running total is right for every kind of statement.
        long before = SQLitePCL.raw.sqlite3_total_changes(conn.Handle);
        conn.Execute(query, args);
        return (int)(SQLitePCL.raw.sqlite3_total_changes(conn.Handle) - before);
    }

    /// <summary>A single file name: no folder part, no "..", nothing rooted.</summary>
    internal static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name == "." || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(new[] { '/', '\\' }) >= 0 || Path.IsPathRooted(name)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
