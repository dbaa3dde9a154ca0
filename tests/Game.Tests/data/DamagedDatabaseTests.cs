/*
 * Checks what the level store and the star store do when their SQLite file is unreadable: the bad
 * file is renamed, an empty one takes its place, and reading and saving go on. A test writes bad
 * bytes to the path the store will open, opens the store, and then compares the renamed copy, the
 * log and the records. Damaged supplies the kinds of bad bytes, and env.Restart stands for the
 * next launch. One test breaks the table under an open store instead, and the last goes through
 * GameBoot and MapAPI.
 */
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Database files damaged between two launches: kept aside, and the store works again from a clean start.</summary>
[Collection("Game")]
public sealed class DamagedDatabaseTests : IDisposable
{
    readonly StoreTestWorld env = new();
    string DbPath => Path.Combine(env.DataPath, PMH_saveLevelData.FileName);

    public void Dispose() => env.Dispose();

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A sound level database holding many records, as a player's file grows.</summary>
    byte[] SoundFileWithRecords()
    {
        // Sixty records of over 900 characters spread the file over many pages, so that cutting it
        // loses real content. The store is closed at the end of the using, before the bytes are
        // read.
        using (var store = new PMH_saveLevelData())
            for (int level = 1; level <= 60; level++)
                Assert.True(store.saveTableInfo(level, 1, PMH_EncodeDecode.encrypt(Bytes(new string('r', 900) + level))));
        var bytes = File.ReadAllBytes(DbPath);
        // Clears the path, so that the test can place the damaged version there.
        File.Delete(DbPath);
        return bytes;
    }

    /// <summary>
    /// Each name selects a case in Damaged. "first page overwritten" has no case of its own and
    /// reaches the default branch, as would any new or misspelt name.
    /// </summary>
    public static TheoryData<string> Damages => new() { "random bytes", "text", "cut in half", "header only", "first page overwritten" };

    byte[] Damaged(string damage)
    {
        // The fixed seed produces the same noise in every run, so a failure can be repeated.
        var random = new SeededRandom(11);
        switch (damage)
        {
            case "random bytes":
                var noise = new byte[8192];
                for (int i = 0; i < noise.Length; i++) noise[i] = (byte)random.Range(0, 256);
                return noise;
            case "text":
                return Bytes(string.Concat(Enumerable.Repeat("file is not a database\n", 200)));
            case "cut in half":
                var whole = SoundFileWithRecords();
                return whole[..(whole.Length / 2)];
            case "header only":
                // An SQLite header is exactly 100 bytes long, so this file starts correctly and
                // has nothing behind it.
                return SoundFileWithRecords()[..100];
            default:
                var over = SoundFileWithRecords();
                // The 100 header bytes stay intact, so the file still passes for a database by its
                // signature, and the damage shows only when the content behind it is read.
                for (int i = 100; i < 4096 && i < over.Length; i++) over[i] = (byte)random.Range(0, 256);
                return over;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_level_database_is_moved_aside_once_and_saving_works_again(string damage)
    {
        byte[] bad = Damaged(damage);
        Directory.CreateDirectory(env.DataPath);
        File.WriteAllBytes(DbPath, bad);
        Log.Clear();

        using (var store = new PMH_saveLevelData())
        {
            Assert.Equal(0, store.getTotalRowsCount());
            // Absent and not Failed: after the recovery the store is merely empty, and so the save
            // that follows is allowed.
            Assert.Equal(PMH_RecordRead.Absent, store.readTableData(5, 1, out _));
            Assert.True(store.saveTableInfo(5, 1, PMH_EncodeDecode.encrypt(Bytes("after"))));
        }
        // Exactly one line, although three operations ran: the damage is dealt with once and not
        // met again by each call.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'LevelInfo.db' is damaged", StringComparison.Ordinal));
        // The copy must match byte for byte, so the file has to be moved before anything is
        // written to it.
        Assert.Equal(bad, File.ReadAllBytes(DbPath + PMH_SQLiteHelper.DamagedSuffix));

        // The next launch finds the new file sound and keeps what was saved.
        env.Restart();
        Log.Clear();
        using var again = new PMH_saveLevelData();
        Assert.Equal("after", Encoding.UTF8.GetString(again.getTableData(5, 1)!));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_damaged_file_gets_a_numbered_name_and_the_first_copy_stays()
    {
        Directory.CreateDirectory(env.DataPath);
        // Occupies the first name, so the new copy has to go to ".damaged.2" and must not
        // overwrite the older one.
        File.WriteAllBytes(DbPath + PMH_SQLiteHelper.DamagedSuffix, Bytes("older"));
        File.WriteAllBytes(DbPath, Bytes(new string('x', 5000)));

        using (var store = new PMH_saveLevelData()) Assert.Equal(0, store.getTotalRowsCount());

        Assert.Equal("older", File.ReadAllText(DbPath + ".damaged"));
        Assert.Equal(new string('x', 5000), File.ReadAllText(DbPath + ".damaged.2"));
    }

    [Fact]
    public void A_damaged_packaged_copy_gives_an_empty_working_store()
    {
        string packaged = env.NewFolder("packaged");
        File.WriteAllBytes(Path.Combine(packaged, PMH_saveLevelData.FileName), Bytes(new string('p', 3000)));
        // From here on the store sees a packaged copy that is bad as well. Neither file can be
        // used, so the store has to begin with an empty database of its own.
        env.Restart(packaged);
        Directory.CreateDirectory(env.DataPath);
        File.WriteAllBytes(DbPath, Bytes(new string('d', 3000)));

        using var store = new PMH_saveLevelData();
        Assert.Equal(0, store.getTotalRowsCount());
        Assert.True(store.saveTableInfo(1, 0, Bytes("x")));
        // The player's own bytes are the ones kept under the first name, not those of the packaged
        // copy.
        Assert.Equal(new string('d', 3000), File.ReadAllText(DbPath + ".damaged"));
    }

    /// <summary>
    /// Separates three outcomes: Absent for no such record, Found with the bytes, and Failed when
    /// the table cannot be read. Both Absent and Failed hand back null, so a caller must look at
    /// the result and not only at the bytes.
    /// </summary>
    [Fact]
    public void A_read_error_is_not_no_such_record_and_saving_then_writes_nothing()
    {
        using var store = new PMH_saveLevelData();
        Assert.Equal(PMH_RecordRead.Absent, store.readTableData(3, 1, out var none));
        Assert.Null(none);
        Assert.True(store.saveTableInfo(3, 1, PMH_EncodeDecode.encrypt(Bytes("kept"))));
        Assert.Equal(PMH_RecordRead.Found, store.readTableData(3, 1, out var found));
        Assert.Equal("kept", Encoding.UTF8.GetString(found!));

        // The table goes away under the store (as a broken file would make it unreadable).
        store.sqlliteConn!.Execute("alter table SQL_ByteArrayTab rename to Hidden");
        Log.Clear();

        Assert.Equal(PMH_RecordRead.Failed, store.readTableData(3, 1, out var failed));
        Assert.Null(failed);
        Assert.Equal(PMH_RecordRead.Failed, store.presence(3, 1));
        // While the store cannot tell whether a record exists, it refuses to save and logs that;
        // the old record comes through unchanged once the table is back.
        Assert.False(store.saveTableInfo(3, 1, PMH_EncodeDecode.encrypt(Bytes("over"))));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not saved", StringComparison.Ordinal));

        store.sqlliteConn!.Execute("alter table Hidden rename to SQL_ByteArrayTab");
        Assert.Equal("kept", Encoding.UTF8.GetString(store.getTableData(3, 1)!));
        Assert.Equal(1, store.getTotalRowsCount());
    }

    [Fact]
    public void A_damaged_star_database_is_moved_aside_at_boot_and_stars_are_recorded_again()
    {
        // A folder with a random name keeps parallel or earlier runs apart. It is filled before
        // the boot, because the star database is opened during start-up.
        string data = Path.Combine(Path.GetTempPath(), "sc-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string stars = Path.Combine(data, MapAPI.sDBName);
        File.WriteAllBytes(stars, Bytes(new string('s', 6000)));
        using var boot = new GameBoot(dataPath: data);
        var map = PMH_GameView.pMapObj!;

        map.insertLevelStarData(4, 2);

        // Reading the 2 stars of level 4 back shows that the replacement file has a working table,
        // not just that the bad file was renamed.
        Assert.Equal(2, map.getLevelStarDetails(4));
        Assert.True(File.Exists(stars + ".damaged"));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"'{MapAPI.sDBName}' is damaged", StringComparison.Ordinal));
    }
}
