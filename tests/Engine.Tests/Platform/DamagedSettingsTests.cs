/*
 * Damages the stored settings file, or what lies around it, and checks what StoredSettings saves
 * from it. A test prepares the file in a temporary folder, builds a StoredSettings on that folder,
 * which loads at once, and then looks at the values, the log and the files left after Save. Log
 * and AtomicFile hold static state, so the constructor clears the first and Dispose resets the
 * second.
 */
using System.Text;

namespace StreetChase.Engine.Tests;

/// <summary>A settings file damaged between launches, or a folder tampered with: every value that can be kept is kept.</summary>
[Collection("Engine")]
public sealed class DamagedSettingsTests : IDisposable
{
    readonly PlatformTempFolder temp = new();

    /// <summary>
    /// Tests search the log for warnings, and one asserts there are none, so entries of earlier
    /// tests must be gone.
    /// </summary>
    public DamagedSettingsTests() => Log.Clear();

    public void Dispose()
    {
        // Puts back the TempToken that the planted link test replaces; otherwise later saves would
        // go on using its names.
        AtomicFile.ResetStatics();
        temp.Dispose();
    }

    string SettingsFile => temp.File(StoredSettings.FileName);

    /// <summary>A file of many values as the game writes it: coins first, then 48 others.</summary>
    byte[] SavedFile(out StoredSettings written)
    {
        // Keys k00 to k47 take turns as string, int and float, so a cut falls among entries of all
        // three types. The strings grow with i.
        written = new StoredSettings(temp.Path);
        written.SetInt("a_coins", 4321);
        for (int i = 0; i < 48; i++)
        {
            if (i % 3 == 0) written.SetString($"k{i:D2}", "value " + new string('v', i));
            else if (i % 3 == 1) written.SetInt($"k{i:D2}", i * 1000);
            else written.SetFloat($"k{i:D2}", i + 0.25f);
        }
        Assert.True(written.Save());
        return File.ReadAllBytes(SettingsFile);
    }

    static void AssertSame(StoredSettings expected, StoredSettings actual, string key)
    {
        // All three getters are compared although a key holds one type, so that a value restored
        // under another type can be noticed too.
        Assert.Equal(expected.GetString(key, "-"), actual.GetString(key, "-"));
        Assert.Equal(expected.GetInt(key, -1), actual.GetInt(key, -1));
        Assert.Equal(expected.GetFloat(key, -1), actual.GetFloat(key, -1));
    }

    public static TheoryData<string> Damages => new() { "byte-order mark", "cut at 4500 bytes", "cut inside a key", "cut after a comma", "garbage after the coins" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Every_complete_entry_survives_and_the_damaged_file_is_kept(string damage)
    {
        var whole = SavedFile(out var written);
        // The names from Damages pick the arm here and steer the checks below. A new name without
        // its own arm falls into the garbage case. Character positions serve as byte positions in
        // the cuts because the keys and values are plain ASCII.
        byte[] bad = damage switch
        {
            "byte-order mark" => new byte[] { 0xEF, 0xBB, 0xBF }.Concat(whole).ToArray(),
            "cut at 4500 bytes" => whole[..Math.Min(4500, whole.Length - 10)],
            "cut inside a key" => whole[..(Encoding.UTF8.GetString(whole).IndexOf("\"k30", StringComparison.Ordinal) + 3)],
            "cut after a comma" => whole[..(Encoding.UTF8.GetString(whole).IndexOf("\"k20", StringComparison.Ordinal) - 1)],
            _ => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(whole).Replace("\"k05\"", "#!garbage")),
        };
        File.WriteAllBytes(SettingsFile, bad);
        string text = Encoding.UTF8.GetString(bad);

        var read = new StoredSettings(temp.Path);

        // Every key whose entry closed before the fault is there with its value.
        int kept = 0;
        foreach (var key in written.Keys)
        {
            // An entry counts as complete if its key and a closing brace after it are still in the
            // text; no stored value contains a brace. With garbage in place of k05 the later
            // entries are still whole in the text, but only keys sorting before k05 are demanded:
            // a_coins and k00 to k04.
            int at = text.IndexOf($"\"{key}\"", StringComparison.Ordinal);
            int close = at < 0 ? -1 : text.IndexOf('}', at);
            bool complete = damage == "byte-order mark" || (close >= 0 && (damage != "garbage after the coins" || string.CompareOrdinal(key, "k05") < 0));
            if (!complete) continue;
            AssertSame(written, read, key);
            kept++;
        }
        // Keeps the loop from passing without having compared anything much.
        Assert.True(kept >= 2, $"only {kept} values were kept");
        Assert.Equal(4321, read.GetInt("a_coins"));
        // A byte-order mark is no damage: all values load, without a warning.
        if (damage == "byte-order mark")
        {
            Assert.Equal(written.Count, read.Count);
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
            return;
        }
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("were kept", StringComparison.Ordinal));

        // Saving keeps the damaged file aside and writes the kept values whole.
        read.SetInt("after", 1);
        Assert.True(read.Save());
        // The copy set aside must match the damaged file byte for byte, so nothing that could not
        // be read is lost by saving.
        Assert.Equal(bad, File.ReadAllBytes(SettingsFile + StoredSettings.DamagedSuffix));
        var again = new StoredSettings(temp.Path);
        Assert.Equal(read.Count, again.Count);
        Assert.Equal(4321, again.GetInt("a_coins"));
    }

    [Fact]
    public void A_file_of_another_version_keeps_nothing_but_is_kept_aside()
    {
        // The JSON is well formed and its entry readable, so it is the format number alone that
        // makes the load drop the value.
        File.WriteAllText(SettingsFile, "{\"format\":2,\"values\":{\"a\":{\"type\":\"int\",\"value\":3}}}");
        var s = new StoredSettings(temp.Path);
        Assert.Equal(0, s.Count);
        Assert.True(s.Save());
        Assert.True(File.Exists(SettingsFile + StoredSettings.DamagedSuffix));
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_warns_at_load_and_saving_fails()
    {
        Directory.CreateDirectory(SettingsFile);
        var s = new StoredSettings(temp.Path);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is a folder", StringComparison.Ordinal));
        // Loading only warns, and the store still takes values in memory. Save reports the failure
        // by returning false and leaves the folder in place.
        s.SetInt("a", 1);
        Assert.False(s.Save());
        Assert.True(Directory.Exists(SettingsFile));
    }

    public static TheoryData<string> PlantedNames => new() { "old fixed name", "the next fresh name" };

    [Theory]
    [MemberData(nameof(PlantedNames))]
    public void A_link_planted_at_a_temporary_name_never_receives_the_settings(string planted)
    {
        string target = temp.File("elsewhere.txt");
        File.WriteAllText(target, "not yours");
        string link = planted == "old fixed name" ? SettingsFile + ".tmp" : SettingsFile + ".guess.tmp";
        if (planted != "old fixed name")
        {
            // The writer's first pick is the planted name; it must move on to another.
            int calls = 0;
            // The first call returns "guess", whose name is already taken by the link. The second
            // finds calls at 1, raises it to 2 and returns "fresh2", which is free.
            AtomicFile.TempToken = () => calls++ == 0 ? "guess" : "fresh" + calls;
        }
        // The link must be there before Save picks its name. A writer that opened it would write
        // through into elsewhere.txt, which the check after saving would show.
        File.CreateSymbolicLink(link, target);

        var s = new StoredSettings(temp.Path);
        s.SetInt("coins", 77);
        Assert.True(s.Save());

        Assert.Equal("not yours", File.ReadAllText(target));
        Assert.Equal(77, new StoredSettings(temp.Path).GetInt("coins"));
        // The planted link itself is left out of the check; the writer's own temporary file must
        // be gone.
        Assert.DoesNotContain(Directory.GetFiles(temp.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal) && f != link);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_writer_are_removed_at_the_next_load()
    {
        var s = new StoredSettings(temp.Path);
        s.SetInt("a", 1);
        s.Save();
        // Stands for a write that stopped halfway: the name has the writer's token pattern and the
        // JSON breaks off.
        File.WriteAllText(SettingsFile + ".0123456789abcdef.tmp", "{\"format\":1,\"val");

        // Loading does the clean-up, so this line has to run before the folder is listed.
        Assert.Equal(1, new StoredSettings(temp.Path).GetInt("a"));
        Assert.Equal(new[] { StoredSettings.FileName }, Directory.GetFiles(temp.Path).Select(Path.GetFileName).ToArray());
    }
}
