using SQLite;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The level-record table SQL_ByteArrayTab in one database file: at most one row per level and
/// kind, kept so by its callers (update when present, insert otherwise). Blobs arrive scrambled
/// and leave unscrambled. A database error is logged and reported by the result, never taken
/// for "nothing there".
/// </summary>
public abstract class PMH_LevelRecordStore : IDisposable
{
    public string dbName;

    protected PMH_LevelRecordStore(string databaseName)
    {
        dbName = databaseName;
        DBSettings(dbName);
        var conn = Connection;
        if (conn == null) return;
        try { PMH_SQLiteHelper.EnsureTable<SQL_ByteArrayTab>(conn); }
        catch (SQLiteException e) { Log.Warning($"{dbName}: could not create SQL_ByteArrayTab: {e.Message}"); }
    }

    /// <summary>The open connection, held in the field the store names.</summary>
    protected abstract SQLiteConnection? Connection { get; set; }

    /// <summary>Makes sure the file exists in the persistent folder and opens the connection.</summary>
    public void DBSettings(string DatabaseName) => Connection = PMH_SQLiteHelper.DBSettings(DatabaseName);

    /// <summary>Adds a row; false (logged) when the database refuses it.</summary>
    public bool insertTableInfo(int _leveID, int _type, byte[] _byteData) =>
        Run("insert", conn => conn.Insert(new SQL_ByteArrayTab { LevelID = _leveID, Type = _type, byteArray = _byteData }, typeof(SQL_ByteArrayTab)) > 0, false);

    /// <summary>Replaces the blob of every row of this level and kind; the rows changed, or -1 on a database error.</summary>
    public int updateTableInfo(int _leveID, int _type, byte[] _byteData) =>
        Run("update", conn => PMH_SQLiteHelper.ExecuteCounted(conn,
            "update SQL_ByteArrayTab set byteArray = ? where LevelID = ? and Type = ?", _byteData, _leveID, _type), -1);

    /// <summary>Whether a row of this level and kind exists (false, logged, when the table cannot be read).</summary>
    public bool isAlreadyPresent(int _leveID, int _type) => presence(_leveID, _type) == PMH_RecordRead.Found;

    /// <summary>Whether a row of this level and kind exists, or that the table could not be read.</summary>
    public PMH_RecordRead presence(int _leveID, int _type) =>
        Run("query", conn => conn.ExecuteScalar<int>("select count(*) from SQL_ByteArrayTab where LevelID = ? and Type = ?", _leveID, _type) > 0
            ? PMH_RecordRead.Found : PMH_RecordRead.Absent, PMH_RecordRead.Failed);

    /// <summary>The unscrambled blob of the last matching row in table order, or null when there is none (or on a logged error).</summary>
    public byte[]? getTableData(int _leveID, int _type) => readTableData(_leveID, _type, out var data) == PMH_RecordRead.Found ? data : null;

    /// <summary>As <see cref="getTableData"/>, telling "no such record" from "the record could not be read".</summary>
    public PMH_RecordRead readTableData(int _leveID, int _type, out byte[]? data)
    {
        byte[]? found = null;
        var result = Run("query", conn =>
        {
            var rows = conn.Query<SQL_ByteArrayTab>(
                "select * from SQL_ByteArrayTab where LevelID = ? and Type = ? order by rowid", _leveID, _type);
            if (rows.Count == 0) return PMH_RecordRead.Absent;
            found = PMH_EncodeDecode.decrypt(rows[^1].byteArray ?? Array.Empty<byte>());
            return PMH_RecordRead.Found;
        }, PMH_RecordRead.Failed);
        data = result == PMH_RecordRead.Found ? found : null;
        return result;
    }

    /// <summary>
    /// Saves a record the way callers do (update when present, insert otherwise); when the table
    /// cannot be read nothing is written, so a record that is there but unreadable is not doubled
    /// or replaced. False when nothing was saved.
    /// </summary>
    public bool saveTableInfo(int _leveID, int _type, byte[] _byteData)
    {
        switch (presence(_leveID, _type))
        {
            case PMH_RecordRead.Found: return updateTableInfo(_leveID, _type, _byteData) > 0;
            case PMH_RecordRead.Absent: return insertTableInfo(_leveID, _type, _byteData);
            default:
                Log.Error($"{dbName}: record {_leveID} of kind {_type} not saved: the table could not be read");
                return false;
        }
    }

    /// <summary>The number of rows, or -1 (logged) when the table cannot be read.</summary>
    public int getTotalRowsCount() =>
        Run("query", conn => conn.ExecuteScalar<int>("select count(*) from SQL_ByteArrayTab"), -1);

    /// <summary>Deletes every row, then drops the table; it comes back with the next store made on the file.</summary>
    public bool dropTable() =>
        Run("drop", conn =>
        {
            conn.DeleteAll<SQL_ByteArrayTab>();
            conn.DropTable<SQL_ByteArrayTab>();
            return true;
        }, false);

    /// <summary>Closes the connection (the game keeps it for its whole life; hosts and tests end it).</summary>
    public void Dispose()
    {
        Connection?.Dispose();
        Connection = null;
    }

    T Run<T>(string what, Func<SQLiteConnection, T> action, T failed)
    {
        var conn = Connection;
        if (conn == null) { Unavailable(what); return failed; }
        try { return action(conn); }
        catch (SQLiteException e)
        {
            // An error, not a warning: the caller gets a failure, which is not the same as "nothing there".
            Log.Error($"{dbName}: {what} failed: {e.Message}");
            return failed;
        }
    }

    void Unavailable(string what) => Log.Warning($"{dbName}: {what} failed: the database is not open");
}

/// <summary>What a read of a saved record found.</summary>
public enum PMH_RecordRead { Found, Absent, Failed }

/// <summary>The saved records of the mission-map levels, in "LevelInfo.db".</summary>
public class PMH_saveLevelData : PMH_LevelRecordStore
{
    public const string FileName = "LevelInfo.db";

    public SQLiteConnection? sqlliteConn;

    public PMH_saveLevelData() : base(FileName) { }

    protected override SQLiteConnection? Connection { get => sqlliteConn; set => sqlliteConn = value; }
}

/// <summary>The saved records of the daily challenges, in "DCinfo.db".</summary>
public class PMH_SaveDailyChallengesDatas : PMH_LevelRecordStore
{
    public const string FileName = "DCinfo.db";

    public SQLiteConnection? pSql;

    public PMH_SaveDailyChallengesDatas() : base(FileName) { }

    protected override SQLiteConnection? Connection { get => pSql; set => pSql = value; }
}
