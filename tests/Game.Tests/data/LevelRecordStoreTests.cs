/*
 * Checks the two level-record stores, PMH_saveLevelData over LevelInfo.db and
 * PMH_SaveDailyChallengesDatas over DCinfo.db, with real SQLite files in a temporary folder.
 * StoreTestWorld supplies the world they open in, and its Restart plays the next app start on the
 * same data. Tests mostly open a store with Make, write with Save, which scrambles the record, and
 * read with getTableData, which unscrambles it. Others go to the layers below, SQLitePassByQuery
 * and DBSettings, or check the text forms of the table rows.
 */
using System.Text;
using SQLite;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>A world with its own data folder and, when asked, its own packaged-assets folder.</summary>
internal sealed class StoreTestWorld : IDisposable
{
    public static string ShippedPackaged => Path.Combine(AppContext.BaseDirectory, "Packaged");

    public string Root { get; }
    public string DataPath { get; }
    public World World { get; private set; }

    public StoreTestWorld(string? packagedRoot = null, string? dataPath = null)
    {
        GameStatics.ResetAll();
        Log.Reset();
        UtcClock.Reset();
        Root = Path.Combine(Path.GetTempPath(), "sc-store-" + Guid.NewGuid().ToString("N"));
        // Dispose deletes Root only, so a caller that passes a data path outside it has to clean
        // that folder up itself.
        DataPath = dataPath ?? Path.Combine(Root, "data");
        World = Open(packagedRoot);
    }

    /// <summary>
    /// The folder lies under Root and so goes away with it in Dispose.
    /// </summary>
    public string NewFolder(string name)
    {
        string p = Path.Combine(Root, name);
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>Ends the world and starts another on the same data folder (the next app start).</summary>
    public void Restart(string? packagedRoot = null)
    {
        // DataPath is left as it is, which makes this a restart and not a new installation.
        // GameStatics.ResetAll and Log.Reset are not called here, so tests that look for log lines
        // clear the log themselves.
        World.Reset();
        World = Open(packagedRoot);
    }

    /// <summary>
    /// Null means the shipped assets, so a Restart without an argument returns to them even when
    /// the world before used another folder.
    /// </summary>
    World Open(string? packagedRoot) => new(new WorldOptions
    {
        PersistentDataPath = DataPath,
        ResourcesRoot = KitTestWorld.GameResources,
        PackagedAssetsRoot = packagedRoot ?? ShippedPackaged,
    });

    public void Dispose()
    {
        World.Reset();
        UtcClock.Reset();
        GameStatics.ResetAll();
        // An IOException here, for instance from a file that is still open, is swallowed and
        // leaves the folder behind instead of failing the test.
        try { if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

[Collection("Game")]
public sealed class LevelRecordStoreTests : IDisposable
{
    readonly List<IDisposable> owned = new();
    StoreTestWorld env;

    public LevelRecordStoreTests() => env = Own(new StoreTestWorld());

    public void Dispose()
    {
        // Runs backwards because env is owned first: the stores close their files before env
        // deletes the folder that holds them.
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
    }

    /// <summary>
    /// Some tests dispose an owned store early and Dispose then does it again, so a store has to
    /// bear a second Dispose.
    /// </summary>
    T Own<T>(T d) where T : IDisposable { owned.Add(d); return d; }

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
    /// <summary>
    /// Keeps a missing record apart from an empty one in the failure message.
    /// </summary>
    static string Text(byte[]? bytes) => bytes == null ? "<none>" : Encoding.UTF8.GetString(bytes);

    // The callers' save: update the row when present, insert it otherwise; the blob goes in scrambled.
    static void Save(PMH_LevelRecordStore store, int level, int kind, string record)
    {
        byte[] blob = PMH_EncodeDecode.encrypt(Bytes(record));
        // updateTableInfo returns the number of rows it changed, so expecting 1 also fails when a
        // level and kind have duplicate rows.
        if (store.isAlreadyPresent(level, kind)) Assert.Equal(1, store.updateTableInfo(level, kind, blob));
        else Assert.True(store.insertTableInfo(level, kind, blob));
    }

    PMH_LevelRecordStore Make(bool daily) => Own<PMH_LevelRecordStore>(daily ? new PMH_SaveDailyChallengesDatas() : new PMH_saveLevelData());

    static string FileOf(bool daily) => daily ? "DCinfo.db" : "LevelInfo.db";

    /// <summary>
    /// The two classes keep their connection under different names. Tests use it to see the raw
    /// rows, past the unscrambling that getTableData does.
    /// </summary>
    static SQLiteConnection ConnectionOf(PMH_LevelRecordStore store) =>
        store switch
        {
            PMH_saveLevelData s => s.sqlliteConn!,
            PMH_SaveDailyChallengesDatas d => d.pSql!,
            _ => throw new InvalidOperationException(),
        };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_use_copies_the_packaged_database_into_the_persistent_folder(bool daily)
    {
        // A packaged copy that already holds a record shows the file really came from the package.
        string packaged = env.NewFolder("packaged");
        // A second world with an empty packaged folder, whose store has to create the database by
        // itself. That database, with one record in it, becomes the package.
        using (var maker = new StoreTestWorld(env.NewFolder("empty-package")))
        {
            // The store is disposed before the copy, so the database is closed and the record is
            // in the file.
            using (var s = daily ? (PMH_LevelRecordStore)new PMH_SaveDailyChallengesDatas() : new PMH_saveLevelData())
                Save(s, 12, 1, "{\"shipped\":true}");
            File.Copy(Path.Combine(maker.DataPath, FileOf(daily)), Path.Combine(packaged, FileOf(daily)));
        }
        // The inner world's Dispose reset the current world, so env needs a new one. No store has
        // been opened in env yet, so its data folder holds no database and the packaged one must
        // be fetched.
        env.Restart(packaged);
        Log.Clear();

        var store = Make(daily);

        Assert.Equal("{\"shipped\":true}", Text(store.getTableData(12, 1)));
        Assert.True(File.Exists(Path.Combine(env.DataPath, FileOf(daily))));
        Assert.True(Log.Contains("Database not in Persistent path "));
        Assert.True(Log.Contains("Database written"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_packaged_database_holds_the_empty_table(bool daily)
    {
        byte[] shipped = File.ReadAllBytes(Path.Combine(StoreTestWorld.ShippedPackaged, FileOf(daily)));

        var store = Make(daily);

        Assert.Equal(0, store.getTotalRowsCount());
        // Equal bytes show that the shipped table is already complete and that opening it writes
        // nothing to the file.
        Assert.Equal(shipped, File.ReadAllBytes(Path.Combine(env.DataPath, FileOf(daily))));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_packaged_copy_the_database_is_created_and_works(bool daily)
    {
        // The folder exists but is empty, so there is no database to copy.
        env.Restart(env.NewFolder("nothing-packaged"));

        var store = Make(daily);
        Save(store, 4, 1, "mission");

        Assert.Equal(1, store.getTotalRowsCount());
        Assert.Equal("mission", Text(store.getTableData(4, 1)));
        Assert.True(File.Exists(Path.Combine(env.DataPath, FileOf(daily))));
    }

    [Fact]
    public void An_existing_database_is_kept_on_the_next_start()
    {
        Save(Make(false), 7, 1, "kept");
        // Closes the first store before the restart, so "kept" can only come from the file.
        foreach (var d in owned.OfType<PMH_LevelRecordStore>()) d.Dispose();
        env.Restart();
        Log.Clear();

        var again = Make(false);

        Assert.Equal("kept", Text(again.getTableData(7, 1)));
        // The copy step logs this line, so its absence shows that the packaged file was not laid
        // over the player's data.
        Assert.False(Log.Contains("Database not in Persistent path "));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saving_the_same_level_and_kind_twice_leaves_one_row_with_the_second_record(bool daily)
    {
        var store = Make(daily);

        Save(store, 3, 1, "first");
        // The first save finds no row and inserts; this one finds it and updates, which is what
        // keeps the count at one.
        Save(store, 3, 1, "second");

        Assert.Equal(1, store.getTotalRowsCount());
        Assert.Equal("second", Text(store.getTableData(3, 1)));
    }

    [Fact]
    public void Both_kinds_of_one_level_live_side_by_side()
    {
        var store = Make(false);

        Save(store, 9, 1, "mission record");
        Save(store, 9, 0, "placed objects");
        Save(store, 10, 1, "next level");

        Assert.Equal(3, store.getTotalRowsCount());
        Assert.Equal("mission record", Text(store.getTableData(9, 1)));
        Assert.Equal("placed objects", Text(store.getTableData(9, 0)));
        // Level and kind together pick a row: level 10 has a record of kind 1, yet asking for kind
        // 0 gives null.
        Assert.Null(store.getTableData(10, 0));
        Assert.False(store.isAlreadyPresent(11, 1));
    }

    [Fact]
    public void With_duplicate_rows_the_last_in_table_order_is_read_and_update_replaces_them_all()
    {
        var store = Make(false);
        // insertTableInfo does not look for an existing row, so calling it directly, past Save, is
        // how duplicates arise.
        store.insertTableInfo(8, 1, PMH_EncodeDecode.encrypt(Bytes("older")));
        store.insertTableInfo(8, 1, PMH_EncodeDecode.encrypt(Bytes("newer")));

        Assert.Equal("newer", Text(store.getTableData(8, 1)));
        Assert.Equal(2, store.updateTableInfo(8, 1, PMH_EncodeDecode.encrypt(Bytes("both"))));
        // Reads the rows through the connection, because getTableData shows only one of the two.
        Assert.All(ConnectionOf(store).Query<SQL_ByteArrayTab>("select * from SQL_ByteArrayTab"),
            row => Assert.Equal("both", Text(PMH_EncodeDecode.decrypt(row.byteArray!))));
    }

    [Fact]
    public void Daily_challenge_and_map_records_are_separate_files()
    {
        var map = Make(false);
        var daily = Make(true);

        // Both stores use level 2, so a shared file or table would show up in the checks below.
        Save(daily, 2, 1, "challenge");
        Save(map, 2, 0, "map objects");

        Assert.False(map.isAlreadyPresent(2, 1));
        Assert.Null(map.getTableData(2, 1));
        Assert.False(daily.isAlreadyPresent(2, 0));
        Assert.Equal("challenge", Text(daily.getTableData(2, 1)));
        Assert.Equal(1, map.getTotalRowsCount());
        Assert.Equal(1, daily.getTotalRowsCount());
        Assert.Equal("LevelInfo.db", map.dbName);
        Assert.Equal("DCinfo.db", daily.dbName);
    }

    [Fact]
    public void Blobs_are_stored_scrambled_and_read_back_unscrambled()
    {
        var store = Make(false);
        byte[] plain = Bytes("{\"nMissionType\":2,\"nTargetCount\":15}");

        // Hands encrypt a copy, so plain keeps its bytes for the comparisons even if encrypt works
        // in place.
        Assert.True(store.insertTableInfo(1, 1, PMH_EncodeDecode.encrypt((byte[])plain.Clone())));

        byte[] raw = ConnectionOf(store).Query<SQL_ByteArrayTab>("select * from SQL_ByteArrayTab")[0].byteArray!;
        Assert.NotEqual(plain, raw);
        Assert.Equal(plain, PMH_EncodeDecode.decrypt(raw));
        Assert.Equal(plain, store.getTableData(1, 1));
    }

    [Theory]
    [InlineData("x'); DROP TABLE SQL_ByteArrayTab; --")]
    [InlineData("\" or 1=1; delete from SQL_ByteArrayTab; --")]
    [InlineData("O'Brien's \"quoted\" record")]
    public void Quotes_and_sql_in_a_record_are_stored_as_text(string record)
    {
        var store = Make(false);

        Save(store, 5, 1, record);
        Save(store, 6, 1, "neighbour");
        // This save takes the update path, so the quotes pass through both the insert and the
        // update. The neighbour row shows that nothing outside level 5 was touched.
        Save(store, 5, 1, record + " again");

        Assert.Equal(2, store.getTotalRowsCount());
        Assert.Equal(record + " again", Text(store.getTableData(5, 1)));
        Assert.Equal("neighbour", Text(store.getTableData(6, 1)));
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE Names;--")]
    [InlineData("a' where 1=1 --")]
    public void Pass_by_query_binds_values_instead_of_running_them(string value)
    {
        var conn = ConnectionOf(Make(false));
        Assert.Equal(0, conn.SQLitePassByQuery("create table Names (name text)"));

        Assert.Equal(1, conn.SQLitePassByQuery("insert into Names (name) values (?)", value));
        Assert.Equal(1, conn.SQLitePassByQuery("insert into Names (name) values (?)", "other"));
        // The value is bound in the where clause as well, so only the row with exactly that text
        // is renamed and "other" remains.
        Assert.Equal(1, conn.SQLitePassByQuery("update Names set name = ? where name = ?", "renamed", value));

        Assert.Equal(new[] { "other", "renamed" }, conn.QueryScalars<string>("select name from Names order by name"));
    }

    [Fact]
    public void Pass_by_query_counts_the_rows_its_own_statement_changed()
    {
        var conn = ConnectionOf(Make(false));
        conn.SQLitePassByQuery("create table Stars (LevelID integer, LevelStarCount integer)");
        for (int i = 1; i <= 3; i++) conn.SQLitePassByQuery("insert into Stars values (?, ?)", i, 1);

        // Levels 2 and 3 are above 1, so two of the three rows change. SQLite's own change counter
        // stays at that 2 during a create table, which the next check relies on.
        Assert.Equal(2, conn.SQLitePassByQuery("update Stars set LevelStarCount = ? where LevelID > ?", 3, 1));
        // A statement that changes no row must not echo the count of the one before it.
        Assert.Equal(0, conn.SQLitePassByQuery("create table if not exists Stars (LevelID integer)"));
        // No row has level 99. The 0 without a warning sets "nothing matched" apart from the -1 of
        // a statement that failed.
        Assert.Equal(0, conn.SQLitePassByQuery("update Stars set LevelStarCount = ? where LevelID = ?", 3, 99));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_failed_statement_is_logged_and_not_reported_as_no_change()
    {
        var conn = ConnectionOf(Make(false));

        int result = conn.SQLitePassByQuery("update NoSuchTable set a = ?", 1);

        Assert.Equal(-1, result);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no such table", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Store_operations_on_a_dropped_table_report_failure_and_log()
    {
        var store = Make(false);
        Save(store, 1, 1, "gone");
        // The first drop succeeds and the log is cleared after it, so only the calls on the
        // missing table are counted below.
        Assert.True(store.dropTable());
        Log.Clear();

        Assert.False(store.insertTableInfo(1, 1, Bytes("x")));
        Assert.Equal(-1, store.updateTableInfo(1, 1, Bytes("x")));
        Assert.Equal(-1, store.getTotalRowsCount());
        // False here and null from getTableData also mean "no such record"; only the log entry
        // tells a failure from an absence.
        Assert.False(store.isAlreadyPresent(1, 1));
        Assert.Null(store.getTableData(1, 1));
        Assert.False(store.dropTable());
        // The six calls since the clearing (insert, update, count, presence, read, drop) log one
        // error apiece, each beginning with the file name.
        Assert.Equal(6, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("LevelInfo.db: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Drop_empties_the_table_until_the_next_start_makes_it_again()
    {
        var store = Make(true);
        Save(store, 1, 1, "a");
        Save(store, 2, 0, "b");

        Assert.True(store.dropTable());
        Assert.Equal(-1, store.getTotalRowsCount());

        // A second store on the same folder stands in for the next start: opening it makes the
        // table again, empty, and the dropped rows do not return.
        var next = Make(true);
        Assert.Equal(0, next.getTotalRowsCount());
        Assert.Null(next.getTableData(1, 1));
    }

    [Fact]
    public void A_damaged_database_file_is_kept_aside_and_the_store_starts_again_from_the_packaged_copy()
    {
        // SQLite knows its files by a fixed header at the start, so a file of '#' characters is
        // refused as not being a database.
        byte[] junk = Encoding.ASCII.GetBytes(new string('#', 4096));
        Directory.CreateDirectory(env.DataPath);
        string path = Path.Combine(env.DataPath, "LevelInfo.db");
        File.WriteAllBytes(path, junk);

        var store = Make(false);

        Assert.Equal(0, store.getTotalRowsCount());
        Save(store, 1, 1, "x");
        Assert.Equal("x", Text(store.getTableData(1, 1)));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Database 'LevelInfo.db' is damaged", StringComparison.Ordinal));
        store.Dispose();
        // The set-aside file must hold the junk byte for byte, so the player's damaged data is not
        // lost when the store starts again.
        Assert.Equal(junk, File.ReadAllBytes(path + ".damaged"));
    }

    [Theory]
    [InlineData("../outside.db")]
    [InlineData("sub/inside.db")]
    [InlineData("..")]
    [InlineData("")]
    public void A_database_name_that_leaves_the_persistent_folder_is_refused(string name)
    {
        // A refused name gives null and a warning rather than an exception, so callers have to
        // check the connection.
        var conn = PMH_SQLiteHelper.DBSettings(name);

        Assert.Null(conn);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Database name rejected", StringComparison.Ordinal));
        // From the data folder, "../outside.db" would land in Root; neither that file nor the
        // folder "sub" may be made on the way to the refusal.
        Assert.False(File.Exists(Path.Combine(env.Root, "outside.db")));
        Assert.False(Directory.Exists(Path.Combine(env.DataPath, "sub")));
    }

    [Fact]
    public void Record_text_forms_follow_the_log_format()
    {
        // The blob prints as its type name, so neither its content nor its length reaches the log.
        Assert.Equal("[LevelID=3,Type=1, byteArray=System.Byte[]]", new SQL_ByteArrayTab { LevelID = 3, Type = 1, byteArray = new byte[2] }.ToString());
        Assert.Equal("[LevelID=8, LevelStarCount=2]", new SQL_LevelStarCount { LevelID = 8, LevelStarCount = 2 }.ToString());
        // The labels are not the member names: UID prints as UserID and userCurrentLevel as
        // CurrentLevel. An unset picData prints as nothing, and the uneven spaces after the commas
        // belong to the format.
        Assert.Equal("[Id=1, UserID=u, UserName=Ann,CurrentLevel=4, Score=90, picData=,isImgLoad=True,gameMode=m,gameType=t]",
            new SQL_FBFrndTable { Id = 1, UID = "u", Name = "Ann", userCurrentLevel = 4, Score = 90, isImageLoad = true, gameMode = "m", gameType = "t" }.ToString());
        Assert.Equal("[Id=1, UserID=u, UserName=Ann,CurrentLevel=4, Score=90, picData=,isImgLoad=False,gameType=t]",
            new SQL_FBFrndTableChase { Id = 1, UID = "u", Name = "Ann", userCurrentLevel = 4, Score = 90, gameType = "t" }.ToString());
        Assert.Equal("[Id=2, UserID=v, UserName=Bo,CurrentLevel=5, Score=7, gameType=g]",
            new SQL_GlobalListTableMission { Id = 2, UID = "v", Name = "Bo", userCurrentLevel = 5, Score = 7, gameType = "g" }.ToString());
        Assert.Equal("[sUserId=id1,sMultiPlayerInfo=info]", new SQL_MultiplayerData { sUserId = "id1", sMultiPlayerInfo = "info" }.ToString());
    }
}
