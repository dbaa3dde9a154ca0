/*
 * Checks that stored game data survives a read and a save without changing by a single byte. Each
 * test works on a temporary copy of the fixture folder, with a world pointed at that copy and a
 * hero holding the level store and the daily challenge store. One test passes the database rows of
 * either store through the hero's retrieve and save methods, and the other does the same for the
 * settings file. Both also require that nothing above Info level was logged.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Saved state written by an earlier build (Fixtures/StoredRecords: a data folder after level 15,
/// a bring-back level, was played and a bring-back daily challenge started) reads with this build
/// and is written back as it was, byte for byte.
/// </summary>
[Collection("Game")]
public sealed class StoredRecordsTests : IDisposable
{
    static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "StoredRecords");

    /// <summary>
    /// A new Guid for each test gives it its own folder, so the saves never touch the fixture or
    /// another test's copy.
    /// </summary>
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "sc-stored-" + Guid.NewGuid().ToString("N"));
    readonly World world;
    readonly PMH_Hero hero;

    public StoredRecordsTests()
    {
        GameStatics.ResetAll();
        // The log is emptied before the stores are created, so a warning raised while opening them
        // also fails the test.
        Log.Reset();
        Directory.CreateDirectory(dataPath);
        // The files are in place and the world points at the folder before the hero's two stores
        // are created.
        foreach (var file in Directory.EnumerateFiles(Fixture))
            File.Copy(file, Path.Combine(dataPath, Path.GetFileName(file)));
        world = new World(new WorldOptions
        {
            PersistentDataPath = dataPath,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        hero = new PMH_Hero { pPmhSavelevelData = new PMH_saveLevelData(), pSaveDC_Datas = new PMH_SaveDailyChallengesDatas() };
    }

    public void Dispose()
    {
        // The stores are disposed before the folder is deleted, since an open database file can
        // block deletion. A remaining IOException is swallowed so that cleanup does not fail a
        // test.
        hero.pPmhSavelevelData?.Dispose();
        hero.pSaveDC_Datas?.Dispose();
        World.Reset();
        GameStatics.ResetAll();
        try { if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every row of a store as it lies in the file: level, kind and the scrambled blob.</summary>
    static List<(int level, int type, byte[] blob)> Rows(SQLite.SQLiteConnection conn) =>
        conn.Query<SQL_ByteArrayTab>("select * from SQL_ByteArrayTab order by rowid")
            .Select(r => (r.LevelID, r.Type, r.byteArray ?? Array.Empty<byte>())).ToList();

    /// <summary>
    /// Joined into the assertion messages, so that a failed read shows what was logged about it.
    /// </summary>
    static string Warnings() => string.Join("\n", Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_stored_level_row_reads_and_is_written_back_identical(bool dailyChallenge)
    {
        var conn = dailyChallenge ? hero.pSaveDC_Datas!.pSql! : hero.pPmhSavelevelData!.sqlliteConn!;
        var before = Rows(conn);
        // Both kinds of row must be present, or one branch of the loop below would pass without
        // being run.
        Assert.Contains(before, r => r.type == PMH_Hero.RecordRowType);
        Assert.Contains(before, r => r.type == PMH_Hero.PlacedObjectsRowType);

        // The loop runs over the list read beforehand, so rewriting rows does not disturb it.
        foreach (var (level, type, _) in before)
        {
            if (type == PMH_Hero.RecordRowType)
            {
                var record = dailyChallenge ? hero.retrive_Saved_DailyChallenge_LevelData(level, type) : hero.retrive_Saved_LevelData(level, type);
                Assert.True(record != null, Warnings());
                if (dailyChallenge) hero.Save_DailyChallenge_LevelData(level, type, record);
                else hero.Save_LevelData(level, type, record, 0);
            }
            else
            {
                var placed = dailyChallenge ? hero.retrive_Saved_DailyChallenge_ObjPlacedInfos(level, type) : hero.retrive_Saved_MissionObjPlacedInfos(level, type);
                Assert.True(placed != null, Warnings());
                Assert.NotEmpty(placed);
                if (dailyChallenge) hero.Save_DailyChallenge_ObjPlacedInfo(level, type, placed);
                else hero.Save_MissionObjPlacedInfo(level, type, placed);
            }
        }

        var after = Rows(conn);
        Assert.Equal(before.Count, after.Count);
        // Rows are compared by position, so the saves must keep the rowid order as well as the
        // count.
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal((before[i].level, before[i].type), (after[i].level, after[i].type));
            // The message is built for equal rows too, so decrypt runs on each blob that was
            // written back.
            Assert.True(before[i].blob.AsSpan().SequenceEqual(after[i].blob),
                $"level {before[i].level} row type {before[i].type} was written back changed:\n"
                + System.Text.Encoding.UTF8.GetString(PMH_EncodeDecode.decrypt(after[i].blob)));
        }
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_saved_values_read_and_are_written_back_identical()
    {
        string settingsFile = Path.Combine(dataPath, StoredSettings.FileName);
        // The bytes are taken before the hero reads or saves anything through the settings.
        byte[] before = File.ReadAllBytes(settingsFile);

        hero.retrive_CaughtDetails();
        Assert.Equal(10, hero.pPMH_CaughtDet!.Count);
        Assert.All(hero.pPMH_CaughtDet, c => Assert.NotEqual("", c.Name));
        hero.save_CaugthDetails();

        hero.pPMH_DailyChallenge = new List<PMH_DailyChallengeDatas>();
        hero.retrive_DailyChallenge_Details();
        Assert.Contains(hero.pPMH_DailyChallenge, d => d.sDescription.StartsWith("Bring back", StringComparison.Ordinal));
        // The flush is requested on the last save, before the file is read again below.
        hero.save_DailyChallenge_Details(flush: true);

        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
        // Comparing text first gives a readable difference. The byte comparison then catches what
        // decoding can hide, such as different invalid bytes that decode to the same replacement
        // character.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(before), File.ReadAllText(settingsFile));
        Assert.Equal(before, File.ReadAllBytes(settingsFile));
    }
}
