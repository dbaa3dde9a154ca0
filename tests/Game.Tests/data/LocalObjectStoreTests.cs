/*
 * Checks that pmh_SerializerLocalStore writes a record to a named file in the persistent data
 * folder, loads it back and deletes it, and that bad names or contents give false or null instead
 * of an exception. Tests act through Save, Load and delete, then compare the outcome with the disk
 * and with the static Log. Because Log is shared, the class joins the "Game" collection, whose
 * tests xUnit runs one after another. The hand-written samples take a file to be a JSON object
 * with a type name under "type" and the record under "data".
 */
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The values are public fields, which System.Text.Json skips unless IncludeFields is set, as it is
/// on StoredRunJson.
/// </summary>
public sealed class StoredRun
{
    public int nLevel;
    public string sName = "";
    public float fSpeed;
    public List<int> nScores = new();
    public PMH_CaughtDetails? pCaught;
}

/// <summary>
/// Shares nLevel with StoredRun, so the field names alone would not stop a saved StoredRun from
/// being read as this type.
/// </summary>
public sealed class OtherRecord
{
    public int nLevel;
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[System.Text.Json.Serialization.JsonSerializable(typeof(StoredRun))]
[System.Text.Json.Serialization.JsonSerializable(typeof(OtherRecord))]
internal sealed partial class StoredRunJson : System.Text.Json.Serialization.JsonSerializerContext;

[Collection("Game")]
public sealed class LocalObjectStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's world.
    /// </summary>
    readonly StoreTestWorld env = new();

    public void Dispose() => env.Dispose();

    string InData(string name) => Path.Combine(env.DataPath, name);

    /// <summary>
    /// Quotes test the escaping, the unsorted scores show that order is kept, and 1.25 is exact in
    /// binary, so the float can be compared for equality.
    /// </summary>
    static StoredRun Sample() => new()
    {
        nLevel = 14, sName = "Quote \" and 'tick'", fSpeed = 1.25f, nScores = { 3, 1, 4 },
        pCaught = new PMH_CaughtDetails("Nimble", 2, 5),
    };

    [Fact]
    public void A_record_round_trips_through_its_file()
    {
        Assert.True(pmh_SerializerLocalStore.Save("run.bin", Sample(), StoredRunJson.Default.StoredRun));

        var back = pmh_SerializerLocalStore.Load("run.bin", StoredRunJson.Default.StoredRun);

        Assert.NotNull(back);
        Assert.Equal(14, back!.nLevel);
        Assert.Equal("Quote \" and 'tick'", back.sName);
        Assert.Equal(1.25f, back.fSpeed);
        Assert.Equal(new[] { 3, 1, 4 }, back.nScores);
        Assert.Equal(("Nimble", 2, 5), (back.pCaught!.Name, back.pCaught.nCaughtCount, back.pCaught.nAttempts));
        // Both log lines must end in the size actually on disk.
        long length = new FileInfo(InData("run.bin")).Length;
        Assert.True(Log.Contains("File Save path : " + InData("run.bin")));
        Assert.True(Log.Contains("Save file " + InData("run.bin") + " is sucess " + length));
        Assert.True(Log.Contains("Read file " + InData("run.bin") + " is sucess " + length));
        Assert.False(File.Exists(InData("run.bin") + ".tmp"));
    }

    [Fact]
    public void Saving_again_replaces_the_record()
    {
        pmh_SerializerLocalStore.Save("run.bin", Sample(), StoredRunJson.Default.StoredRun);
        pmh_SerializerLocalStore.Save("run.bin", new StoredRun { nLevel = 2 }, StoredRunJson.Default.StoredRun);

        Assert.Equal(2, pmh_SerializerLocalStore.Load("run.bin", StoredRunJson.Default.StoredRun)!.nLevel);
    }

    [Theory]
    [InlineData("../escape.bin")]
    [InlineData("../../escape.bin")]
    [InlineData("sub/escape.bin")]
    [InlineData("sub\\escape.bin")]
    [InlineData("..")]
    [InlineData("/tmp/escape.bin")]
    [InlineData("")]
    public void A_name_that_leaves_the_persistent_folder_is_refused(string name)
    {
        Assert.False(pmh_SerializerLocalStore.Save(name, Sample(), StoredRunJson.Default.StoredRun));
        Assert.Null(pmh_SerializerLocalStore.Load(name, StoredRunJson.Default.StoredRun));
        pmh_SerializerLocalStore.delete(name);

        // One warning each from Save, Load and delete makes three.
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Local store: file name rejected", StringComparison.Ordinal)));
        Assert.False(File.Exists(Path.Combine(env.Root, "escape.bin")));
        Assert.False(File.Exists("/tmp/escape.bin"));
        Assert.False(Directory.Exists(InData("sub")));
    }

    [Theory]
    [InlineData("garbage \u0001\u0002 not json")]
    [InlineData("{\"type\":\"StreetChase.Game.Tests.StoredRun\",\"data\":{\"nLevel\":")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"type\":\"StreetChase.Game.Tests.StoredRun\",\"data\":{\"nLevel\":\"fourteen\"}}")]
    [InlineData("{\"type\":7,\"data\":{}}")]
    [InlineData("{\"type\":\"System.IO.FileInfo\",\"data\":{\"nLevel\":1}}")]
    [InlineData("")]
    public void A_damaged_file_reads_as_nothing(string content)
    {
        // The test writes the file itself, without a Save before it, so it has to create the
        // folder.
        Directory.CreateDirectory(env.DataPath);
        File.WriteAllBytes(InData("run.bin"), Encoding.UTF8.GetBytes(content));

        Assert.Null(pmh_SerializerLocalStore.Load("run.bin", StoredRunJson.Default.StoredRun));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Load excep : ", StringComparison.Ordinal));
        // A failed load must leave the damaged file as it was.
        Assert.Equal(content, File.ReadAllText(InData("run.bin")));
    }

    [Fact]
    public void Loading_as_another_type_gives_nothing()
    {
        pmh_SerializerLocalStore.Save("run.bin", Sample(), StoredRunJson.Default.StoredRun);

        Assert.Null(pmh_SerializerLocalStore.Load("run.bin", StoredRunJson.Default.OtherRecord));
        // The message has to name the requested type, not the stored one.
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("Load excep : ", StringComparison.Ordinal) && e.Message.Contains(nameof(OtherRecord)));
    }

    [Fact]
    public void A_name_never_saved_gives_nothing_and_logs_only_the_path()
    {
        Assert.Null(pmh_SerializerLocalStore.Load("never.bin", StoredRunJson.Default.StoredRun));

        // Single also proves that a missing file logs no warning and no "Load excep" line.
        var line = Assert.Single(Log.Entries);
        Assert.Equal("File Load path : " + InData("never.bin"), line.Message);
    }

    [Fact]
    public void After_delete_the_name_gives_nothing()
    {
        pmh_SerializerLocalStore.Save("run.bin", Sample(), StoredRunJson.Default.StoredRun);

        pmh_SerializerLocalStore.delete("run.bin");

        Assert.False(File.Exists(InData("run.bin")));
        Assert.Null(pmh_SerializerLocalStore.Load("run.bin", StoredRunJson.Default.StoredRun));
        Assert.True(Log.Contains("Call delete file... : run.bin Path : " + InData("run.bin")));
        // Clearing first lets Single see just what the second delete logs.
        Log.Clear();
        pmh_SerializerLocalStore.delete("run.bin");
        Assert.Equal("file not present in path...", Assert.Single(Log.Entries).Message);
    }
}
