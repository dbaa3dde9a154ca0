using SQLite;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Opening of the game's database files in the persistent folder (a fresh install starts from the
/// packaged copy) and the plain-statement operation of a connection.
/// </summary>
public static class PMH_SQLiteHelper
{
    public const string DamagedSuffix = ".damaged";

    /// <summary>
    /// The table of T made or completed as <see cref="SQLiteConnection.CreateTable{T}"/> makes it.
    /// A table that already has every column of T (and T asks for no index) is left as it is
    /// without it: its check maps the table's description with the culture's casing, whose first
    /// use builds the collation tables, about a twelfth of a native start-up.
    /// </summary>
    internal static void EnsureTable<[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.All)] T>(SQLiteConnection conn)
    {
        var map = conn.GetMapping<T>();
        if (map.Columns.All(c => !c.Indices.Any()))
        {
            var existing = conn.QueryScalars<string>("select name from pragma_table_info(?)", map.TableName);
            if (existing.Count > 0 && map.Columns.All(c => existing.Contains(c.Name, StringComparer.OrdinalIgnoreCase))) return;
        }
        conn.CreateTable<T>();
    }

    /// <summary>
    /// Makes sure the database file exists in the persistent folder (copied from the packaged
    /// assets, or left empty when there is no packaged copy) and opens it for reading and writing.
    /// Null (with a warning) when the name would leave the folder or the file cannot be opened.
    /// A file that is not a sound database (cut short, overwritten, not a database at all) is
    /// moved aside as "&lt;name&gt;.damaged" (numbered when one exists) and the store starts again as on
    /// a first launch; when it cannot be moved it stays untouched and nothing is opened on it.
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
        // A first copy cut short by a killed app leaves only its temporary file behind.
        AtomicFile.RemoveStale(path);
        // A pipe or a device under the name would take no stars (or never answer): kept aside as damaged.
        string? damage = null;
        SQLiteConnection? conn = null;
        if (!BoundedFile.IsRegular(path, out string refused)) damage = refused;
        else
        {
            if (!File.Exists(path)) WriteFirstCopy(app, DatabaseName, path);
            conn = Open(DatabaseName, path, out damage);
        }
        if (damage == null) return conn;

        string? aside = MoveAside(path);
        if (aside == null)
        {
            Log.Error($"Database '{DatabaseName}' is damaged ({damage}) and could not be moved aside; it is left as it is and not used");
            return null;
        }
        Log.Error($"Database '{DatabaseName}' is damaged ({damage}); kept as '{Path.GetFileName(aside)}', starting again from the packaged copy");
        WriteFirstCopy(app, DatabaseName, path);
        conn = Open(DatabaseName, path, out damage);
        if (damage == null) return conn;
        // The packaged copy itself is no database: an empty file is one, as on a first launch without it.
        Log.Error($"Database '{DatabaseName}': the packaged copy is damaged too ({damage}); starting empty");
        if (!AtomicFile.Write(path, Array.Empty<byte>())) return null;
        conn = Open(DatabaseName, path, out damage);
        return damage == null ? conn : null;
    }

    static void WriteFirstCopy(AppServices app, string name, string path)
    {
        Log.Info("Database not in Persistent path ");
        byte[] bytes = app.ReadPackagedAsset(app.PackagedAssetAddress(name)) ?? Array.Empty<byte>();
        if (AtomicFile.Write(path, bytes)) Log.Info("Database written");
    }

    /// <summary>The open connection when the file reads as a sound database; else null and why (damage) or null and no damage (cannot open).</summary>
    static SQLiteConnection? Open(string name, string path, out string? damage)
    {
        damage = null;
        SQLiteConnection conn;
        try
        {
            conn = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        }
        catch (SQLiteException e) when (IsDamage(e))
        {
            damage = e.Message;
            return null;
        }
        catch (SQLiteException e)
        {
            Log.Warning($"Could not open database '{name}': {e.Message}");
            return null;
        }
        try
        {
            // Reads every page's structure; a file cut short or overwritten fails here, not at the first save.
            var verdict = conn.QueryScalars<string>("pragma quick_check");
            if (verdict.Count == 1 && verdict[0] == "ok") return conn;
            damage = string.Join("; ", verdict.Take(3));
        }
        catch (SQLiteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        catch (SQLiteException e)
        {
            // Busy or out of disk: not the file's fault; keep it and use it as it is.
            Log.Warning($"Database '{name}' could not be checked: {e.Message}");
            return conn;
        }
        conn.Dispose();
        if (damage.Length == 0) damage = "its check gives no answer";
        return null;
    }

    static bool IsDamage(SQLiteException e) => e.Result is SQLite3.Result.NonDBFile or SQLite3.Result.Corrupt;

    /// <summary>Moves the file (and a journal left with it) to a free "&lt;name&gt;.damaged" name; null when it cannot.</summary>
    static string? MoveAside(string path)
    {
        string aside = path + DamagedSuffix;
        for (int i = 2; File.Exists(aside) || File.Exists(aside + "-journal") || File.Exists(aside + "-wal"); i++)
            aside = path + DamagedSuffix + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not move '{path}' aside: {e.Message}");
            return null;
        }
        // A journal belongs to the file it was written for; left behind it would be played into the new copy.
        foreach (var tail in new[] { "-journal", "-wal", "-shm" })
        {
            try { if (File.Exists(path + tail)) File.Move(path + tail, aside + tail); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not move '{path + tail}' aside: {e.Message}");
            }
        }
        return aside;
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
