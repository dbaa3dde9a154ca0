/*
 * Checks StoredSettings, the typed key and value store that keeps its entries in memory and writes
 * them to one JSON file on Save. A restart is played by building a second StoredSettings over the
 * same folder, so whatever it returns must have gone through the disk. Two tests go through a
 * whole world instead, where quitting does the saving. The rest covers types and defaults, texts
 * made only when needed, damaged files, which are set aside and not lost, and a save that fails.
 * Many tests read the shared log, so the constructor clears it first.
 */
using System.Text;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class SettingsTests : IDisposable
{
    readonly PlatformTempFolder temp = new();

    public SettingsTests() => Log.Clear();

    public void Dispose()
    {
        // Only the test that builds worlds needs this; it comes before the folder is deleted
        // because those worlds use it.
        World.Reset();
        temp.Dispose();
    }

    string SettingsFile => temp.File(StoredSettings.FileName);

    [Fact]
    public void Values_of_every_type_survive_a_restart()
    {
        var s = new StoredSettings(temp.Path);
        s.SetInt("coins", -12345);
        s.SetInt("max", int.MaxValue);
        // 0.1 has no exact binary form, so the exact comparison after the reload demands that
        // enough digits are written.
        s.SetFloat("speed", 0.1f);
        // The smallest normal float, which a fixed number of decimals would turn into zero.
        s.SetFloat("tiny", 1.17549435E-38f);
        s.SetString("record", "3a2@98765");
        // Quotes and the line break need escaping in JSON, and the other characters need an
        // encoding that keeps them.
        s.SetString("name", "Grüße, 東京 ✓ \"quoted\"\n");
        s.SetString("empty", "");
        Assert.True(s.Save());

        var again = new StoredSettings(temp.Path);
        Assert.Equal(-12345, again.GetInt("coins"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(0.1f, again.GetFloat("speed"));
        Assert.Equal(1.17549435E-38f, again.GetFloat("tiny"));
        Assert.Equal("3a2@98765", again.GetString("record"));
        Assert.Equal("Grüße, 東京 ✓ \"quoted\"\n", again.GetString("name"));
        // An empty text is a stored value and not a missing one, so the fallback must not be
        // returned.
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "fallback"));
        Assert.Equal(7, again.Count);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Reals_without_a_json_form_survive_a_restart(float value)
    {
        var s = new StoredSettings(temp.Path);
        s.SetFloat("odd", value);
        s.Save();
        // The default of 5 differs from all three values, so a dropped entry cannot pass.
        // Assert.Equal treats NaN as equal to NaN, unlike the == operator.
        Assert.Equal(value, new StoredSettings(temp.Path).GetFloat("odd", 5f));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_world_saves_when_the_app_quits_and_the_next_world_reads_it()
    {
        var w = PlatformTestWorld.Make(temp);
        w.Settings.SetInt("AutoLogin", 1);
        w.Settings.SetString("kGetNickName", "Zoë");
        // There is no call to Save here: quitting must write the file by itself.
        w.NotifyQuit();
        World.Reset();

        var next = PlatformTestWorld.Make(temp);
        Assert.Equal(1, next.Settings.GetInt("AutoLogin"));
        Assert.Equal("Zoë", next.Settings.GetString("kGetNickName"));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_save()
    {
        var s = new StoredSettings(temp.Path);
        s.SetInt("a", 1);
        Assert.True(s.HasUnsavedChanges);
        Assert.False(File.Exists(SettingsFile));
        // A second store over the same folder sees only the disk, where the key has not arrived.
        Assert.False(new StoredSettings(temp.Path).HasKey("a"));
    }

    /// <summary>
    /// Nothing is converted between types, not even where it would be easy: the text "42" read as
    /// an int gives the default -7, and the int 42 read as a float gives -7.5.
    /// </summary>
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void Reading_with_another_type_gives_the_default(string stored, string read)
    {
        var s = new StoredSettings(temp.Path);
        switch (stored)
        {
            case "int": s.SetInt("k", 42); break;
            case "float": s.SetFloat("k", 4.5f); break;
            default: s.SetString("k", "42"); break;
        }
        // Saving and loading first means the type checked below is the one recorded in the file.
        s.Save();
        var again = new StoredSettings(temp.Path);
        // HasKey ignores the type, so a key can be present while a read of it gives the default.
        Assert.True(again.HasKey("k"));
        switch (read)
        {
            case "int": Assert.Equal(-7, again.GetInt("k", -7)); break;
            case "float": Assert.Equal(-7.5f, again.GetFloat("k", -7.5f)); break;
            default: Assert.Equal("dflt", again.GetString("k", "dflt")); break;
        }
    }

    /// <summary>A text made from a number, counting how often it was made.</summary>
    sealed class Count : ILaterText
    {
        /// <summary>
        /// Made goes up only in Make, which lets the test tell when the store really builds the
        /// text.
        /// </summary>
        public int Value, Made;
        public string Make() { Made++; return "n" + Value; }
        /// <summary>
        /// Compares without calling Make, so the store can ask whether a text is current and leave
        /// Made as it was.
        /// </summary>
        public bool Makes(string text) => text == "n" + Value;
    }

    [Fact]
    public void A_text_set_as_its_maker_is_made_once_when_read_or_saved_and_stored_as_a_text()
    {
        var s = new StoredSettings(temp.Path);
        // Saving the empty store first means the unsaved change seen below can only come from
        // SetLater.
        Assert.True(s.Save());
        var count = new Count { Value = 3 };
        s.SetLater("kicks", count);
        Assert.Equal(0, count.Made);
        Assert.True(s.HasUnsavedChanges);
        Assert.True(s.HasKey("kicks"));
        Assert.True(s.Holds("kicks", count));
        // A text still to be made already counts as a text, so reading it as an int gives the
        // default.
        Assert.Equal(-1, s.GetInt("kicks", -1));

        // Saved as the text it makes, and read back after a restart as a plain text.
        Assert.True(s.Save());
        // Save had to make the text; the read further down reuses that result, and the count stays
        // at 1.
        Assert.Equal(1, count.Made);
        Assert.Equal("n3", new StoredSettings(temp.Path).GetString("kicks"));
        Assert.Equal("n3", s.GetString("kicks"));
        Assert.Equal(1, count.Made);
        // Once made, the plain text takes the place of its maker, which the store then no longer
        // holds.
        Assert.False(s.Holds("kicks", count));

        // The text it holds already: no change to save.
        s.SetLater("kicks", count);
        // The stored text is "n3" and Value is still 3, so Makes("n3") is true and nothing has to
        // be written.
        Assert.False(s.HasUnsavedChanges);
        // The maker now stands for "n4", which differs from the stored "n3", so setting the same
        // object again is a change.
        count.Value = 4;
        s.SetLater("kicks", count);
        Assert.True(s.HasUnsavedChanges);
        // Set again, it counts as a change; a plain text equal to what it makes is none.
        Assert.True(s.Save());
        count.Value = 5;
        s.SetLater("kicks", count);
        Assert.True(s.Save());
        // The save just above wrote "n5", so setting that same text by hand changes nothing.
        s.SetString("kicks", "n5");
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal("n5", new StoredSettings(temp.Path).GetString("kicks"));

        // Replaced or deleted, it is no longer held.
        s.SetLater("kicks", count);
        // A plain text must displace the maker, or a later read could bring back "n5".
        s.SetString("kicks", "other");
        Assert.False(s.Holds("kicks", count));
        Assert.Equal("other", s.GetString("kicks"));
        // The stored text is "other", which the maker does not match, so it is taken up as a new
        // value before the key is deleted.
        s.SetLater("kicks", count);
        s.DeleteKey("kicks");
        Assert.False(s.HasKey("kicks"));
        Assert.Equal("gone", s.GetString("kicks", "gone"));
    }

    [Fact]
    public void A_missing_key_gives_the_default()
    {
        var s = new StoredSettings(temp.Path);
        Assert.False(s.HasKey("none"));
        Assert.Equal(9, s.GetInt("none", 9));
        // Without a default argument a missing int is 0 and a missing text is empty, not null.
        Assert.Equal(0, s.GetInt("none"));
        Assert.Equal("", s.GetString("none"));
        Assert.Equal(2.5f, s.GetFloat("none", 2.5f));
    }

    [Fact]
    public void A_later_set_of_another_type_replaces_the_value()
    {
        var s = new StoredSettings(temp.Path);
        s.SetInt("k", 3);
        s.SetString("k", "three");
        Assert.Equal("three", s.GetString("k"));
        // A key has one slot shared by all types: the text pushed out the 3, so the int read falls
        // back to 0.
        Assert.Equal(0, s.GetInt("k"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_restart()
    {
        var s = new StoredSettings(temp.Path);
        s.SetInt("keep", 1);
        s.SetInt("drop", 2);
        // Puts both keys on disk, so the next save has to remove one from an existing file.
        s.Save();
        s.DeleteKey("drop");
        s.Save();
        var again = new StoredSettings(temp.Path);
        Assert.True(again.HasKey("keep"));
        Assert.False(again.HasKey("drop"));

        again.DeleteAll();
        Assert.Equal(0, again.Count);
        // DeleteAll empties only the memory; the file follows with this save.
        again.Save();
        Assert.Equal(0, new StoredSettings(temp.Path).Count);
    }

    /// <summary>
    /// Each case makes the whole file unusable: JSON cut off in the middle, bytes that are no text,
    /// no bytes at all, a root that is not an object, and well-formed JSON with a format number
    /// that is not accepted.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":{\"type\":\"int\",\"va"),
        new byte[] { 0xff, 0x00, 0x13, 0x37, 0x80 },
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("{\"format\":99,\"values\":{}}"),
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_starts_empty_stays_untouched_and_is_kept_aside_at_save(byte[] damaged)
    {
        File.WriteAllBytes(SettingsFile, damaged);

        var s = new StoredSettings(temp.Path);
        Assert.Equal(0, s.Count);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(StoredSettings.FileName));

        s.SetInt("fresh", 5);
        // Neither loading nor setting a value touches the damaged file; only Save does.
        Assert.Equal(damaged, File.ReadAllBytes(SettingsFile));

        Assert.True(s.Save());
        // The old bytes are kept under the damaged suffix, so the save destroys nothing that might
        // still be recovered.
        Assert.Equal(damaged, File.ReadAllBytes(SettingsFile + StoredSettings.DamagedSuffix));
        Assert.Equal(5, new StoredSettings(temp.Path).GetInt("fresh"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_even_when_nothing_changed()
    {
        var bad = Encoding.UTF8.GetBytes("not json");
        File.WriteAllBytes(SettingsFile, bad);
        var s = new StoredSettings(temp.Path);
        // Nothing was set, yet Save must still act, or each later start would meet the same
        // damaged file and warn again.
        Assert.True(s.Save());
        Assert.Equal(bad, File.ReadAllBytes(SettingsFile + StoredSettings.DamagedSuffix));
        // The first load has already logged its warning, which would spoil the check below.
        Log.Clear();
        Assert.Equal(0, new StoredSettings(temp.Path).Count);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void An_earlier_damaged_copy_is_not_overwritten()
    {
        var first = Encoding.UTF8.GetBytes("first damage");
        var second = Encoding.UTF8.GetBytes("second damage");
        File.WriteAllBytes(SettingsFile, first);
        new StoredSettings(temp.Path).Save();
        File.WriteAllBytes(SettingsFile, second);
        new StoredSettings(temp.Path).Save();

        // The suffixes are spelled out to fix the naming on disk: the first copy has no number and
        // the next one gets ".2".
        Assert.Equal(first, File.ReadAllBytes(SettingsFile + ".damaged"));
        Assert.Equal(second, File.ReadAllBytes(SettingsFile + ".damaged.2"));
    }

    [Fact]
    public void Readable_values_of_a_partly_damaged_file_are_kept()
    {
        // Of the three entries only "good" is usable: "bad" claims to be an int but holds a text,
        // and "odd" has an unknown type.
        File.WriteAllText(SettingsFile,
            "{\"format\":1,\"values\":{\"good\":{\"type\":\"int\",\"value\":3},\"bad\":{\"type\":\"int\",\"value\":\"x\"},\"odd\":{\"type\":\"blob\",\"value\":1}}}");
        var s = new StoredSettings(temp.Path);
        Assert.Equal(3, s.GetInt("good"));
        Assert.False(s.HasKey("bad"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
        s.Save();
        // The file is set aside even though a part was readable, because the new one no longer
        // contains the entries that were dropped.
        Assert.True(File.Exists(SettingsFile + StoredSettings.DamagedSuffix));
    }

    [Fact]
    public void Save_creates_the_folder_and_leaves_no_temporary_file()
    {
        // Two levels are missing, so Save has to create the parent as well.
        string folder = Path.Combine(temp.Path, "deep", "er");
        var s = new StoredSettings(folder);
        s.SetString("a", "b");
        Assert.True(s.Save());
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(new[] { StoredSettings.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void A_failed_save_keeps_the_values_and_the_old_file()
    {
        var s = new StoredSettings(temp.Path);
        s.SetInt("a", 1);
        s.Save();
        var before = File.ReadAllBytes(SettingsFile);
        // Folders in the way of every temporary name make the write fail.
        AtomicFile.TempToken = () => "taken";
        // With the token fixed, the temporary path is known in advance, and a folder standing
        // there cannot be opened as a file.
        Directory.CreateDirectory(AtomicFile.TempPathFor(SettingsFile));

        s.SetInt("a", 2);
        // TempToken is static, so it is restored even when the assertion fails; otherwise later
        // tests could not save either.
        try { Assert.False(s.Save()); }
        finally { AtomicFile.ResetStatics(); }
        // After the failure memory holds 2 and the disk still holds 1, and the change stays marked
        // as unsaved so that a later Save can try again.
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(2, s.GetInt("a"));
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
