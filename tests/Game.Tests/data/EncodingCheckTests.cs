/*
 * Checks what becomes of stored preferences when the constants in Config/Preference.json are not
 * those the values were written with. Launch and BootAndQuit each play one run of the app: they
 * reset the world and the statics, build a new world over the same data folder and quit, which
 * saves the settings. Tests chain such runs with one salt or the other and then look at the file,
 * or read values through PMH_Preference. Under foreign constants the preferences refuse to write
 * and log one error, until _deleteAll clears the store.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Stored values and the constants they were written with: a change of constants never costs a value.</summary>
[Collection("Game")]
public sealed class EncodingCheckTests : IDisposable
{
    const string RealSalt = "Qm4tR8vX2kP7wZ1nB5cJ9hL3sD6";
    const string OtherSalt = "Zz9yY8xX7wW6vV5uU4tT3sS2rR1";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the launches of one case share this folder
    /// and no other case sees it.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "sc-enc-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Resource folders made by Constants, one for each call, kept here so that Dispose can delete
    /// them.
    /// </summary>
    readonly List<string> folders = new();

    public void Dispose()
    {
        // The world goes before the folders it works on. An IOException while deleting is
        // swallowed, so a leftover temporary folder does not fail a test.
        World.Reset();
        GameStatics.ResetAll();
        foreach (var f in folders.Append(data))
            try { if (Directory.Exists(f)) Directory.Delete(f, recursive: true); } catch (IOException) { }
    }

    /// <summary>A resources folder with only the constants, the given salt in them.</summary>
    string Constants(string salt)
    {
        string root = Path.Combine(Path.GetTempPath(), "sc-enc-res-" + Guid.NewGuid().ToString("N"));
        folders.Add(root);
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        File.WriteAllText(Path.Combine(root, "Config", "Preference.json"), $"{{\"base\": 31, \"swapDistance\": 5, \"salt\": \"{salt}\"}}");
        return root;
    }

    /// <summary>One launch over the shared data folder: the action runs, then the settings are saved as on quit.</summary>
    void Launch(string salt, Action<PMH_Preference, StoredSettings> action)
    {
        // The old world and the statics go first, and getInstance is asked only once the new world
        // stands, so the preferences work with this launch's salt and settings.
        World.Reset();
        GameStatics.ResetAll();
        Log.Reset();
        var world = new World(new WorldOptions { PersistentDataPath = data, ResourcesRoot = Constants(salt) });
        action(PMH_Preference.getInstance(), world.Settings);
        world.NotifyQuit();
    }

    string FileText => File.ReadAllText(Path.Combine(data, StoredSettings.FileName));

    /// <summary>The texts on the disk now, by key.</summary>
    Dictionary<string, string> StoredTexts()
    {
        var settings = new StoredSettings(data);
        // The default "\0" marks a key that has no text to give; such keys are left out.
        return settings.Keys.Where(k => settings.GetString(k, "\0") != "\0").ToDictionary(k => k, k => settings.GetString(k));
    }

    public static TheoryData<string, bool, bool> Cases => new()
    {
        // how the store was written before, whether the check value was there, whether the writes may go on
        { "values with the real constants", true, true },
        { "values with the real constants", false, true },
        { "values with other constants", true, false },
        { "only plain values", false, true },
        { "nothing", false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writes_go_on_only_when_the_stored_values_match_the_constants(string before, bool withCheck, bool writable)
    {
        // The case's wording drives the setup: "other" in it picks the other salt, and a wording
        // that starts with "values" writes two preferences below.
        string saltBefore = before.Contains("other", StringComparison.Ordinal) ? OtherSalt : RealSalt;
        Launch(saltBefore, (pref, settings) =>
        {
            if (before.StartsWith("values", StringComparison.Ordinal))
            {
                pref._Set(PMH_Constants.playerPref_TotCoins, 1234);
                pref._Set("kname", "Runner");
            }
            // SetInt goes past PMH_Preference, so this value is stored without its encoding.
            if (before == "only plain values") settings.SetInt("getworldchamppoint", 9);
            // Done after the writes, so encoded values are left with no record of the constants
            // that wrote them. The real constants must still be allowed to write over them.
            if (!withCheck) settings.DeleteKey(PMH_Preference.kEncodingCheck);
        });
        // A launch that stores nothing may leave no file, which counts as empty text here.
        string savedBefore = File.Exists(Path.Combine(data, StoredSettings.FileName)) ? FileText : "";

        Launch(RealSalt, (pref, settings) =>
        {
            pref._Set(PMH_Constants.playerPref_TotCoins, 5);
            pref._Set("knew", 7);
            // When writing is refused, _Get returns the caller's default: 99 for the coins,
            // because the stored 1234 cannot be read with this salt, and 0 for "knew", because the
            // 7 was not kept.
            Assert.Equal(writable ? 5 : 99, pref._Get(PMH_Constants.playerPref_TotCoins, 99));
            Assert.Equal(writable ? 7 : 0, pref._Get("knew", 0));
            var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
            if (writable) Assert.Empty(errors);
            else Assert.Single(errors, e => e.Message.Contains("nothing is written", StringComparison.Ordinal));
        });

        if (!writable)
        {
            // Not one byte of what the other constants wrote has changed, and they still read it.
            Assert.Equal(savedBefore, FileText);
            Launch(OtherSalt, (pref, _) =>
            {
                Assert.Equal(1234, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
                Assert.Equal("Runner", pref._Get("kname", ""));
            });
        }
        else
        {
            Launch(RealSalt, (pref, settings) =>
            {
                Assert.Equal(5, pref._Get(PMH_Constants.playerPref_TotCoins, 0));
                // By now the check value is there also for the cases that started without one.
                Assert.Equal(new PMH_PreferenceEncoding(31, 5, RealSalt).Fingerprint, settings.GetString(PMH_Preference.kEncodingCheck));
            });
        }
    }

    /// <summary>Boots the game scene over the shared data folder and quits it, as a player's launch.</summary>
    void BootAndQuit(string resourcesRoot)
    {
        World.Reset();
        GameStatics.ResetAll();
        Log.Reset();
        // Both boots see the same moment, so the passing of time cannot alter a saved value. The
        // finally gives the clock back even when a boot throws.
        UtcClock.Fix(GameBoot.Now);
        try
        {
            var world = new World(new WorldOptions
            {
                PersistentDataPath = data,
                ResourcesRoot = resourcesRoot,
                PackagedAssetsRoot = Path.Combine(AppContext.BaseDirectory, "Packaged"),
            });
            world.LoadScene("Game");
            // Half a second of game time, so that start-up and the first frames get their chance
            // to write settings before the quit.
            world.RunFrames(30, 1f / 60f);
            world.NotifyQuit();
        }
        finally { UtcClock.Reset(); }
    }

    [Fact]
    public void A_game_launched_with_other_constants_leaves_every_saved_value_for_the_real_ones()
    {
        Launch(RealSalt, (pref, _) => pref._Set(PMH_Constants.playerPref_TotCoins, 4321));
        BootAndQuit(Path.Combine(AppContext.BaseDirectory, "Resources"));
        var saved = StoredTexts();
        Assert.Contains(PMH_Constants.playerPref_TotCoins, saved.Keys);
        // The comparison of texts further down would prove little if the boot had saved next to
        // nothing.
        Assert.True(saved.Count > 10, $"only {saved.Count} stored values");

        using var other = new ResourceCopy();
        // Base and swap distance are the same as in Constants; the salt alone makes the stored
        // values foreign.
        File.WriteAllText(Path.Combine(other.Root, "Config", "Preference.json"), $"{{\"base\": 31, \"swapDistance\": 5, \"salt\": \"{OtherSalt}\"}}");
        BootAndQuit(other.Root);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("nothing is written", StringComparison.Ordinal));
        // Every value the real constants wrote is there unchanged (plain values of other classes may move on).
        Assert.Equal(saved, StoredTexts());

        // Equal texts show that nothing was overwritten; this also shows that the balance can
        // still be decoded.
        Launch(RealSalt, (pref, _) => Assert.Equal(4321, pref._Get(PMH_Constants.playerPref_TotCoins, 0)));
    }

    [Fact]
    public void The_fingerprint_tells_constants_apart_and_does_not_hold_the_salt()
    {
        var real = new PMH_PreferenceEncoding(31, 5, RealSalt).Fingerprint;
        Assert.Equal(16, real.Length);
        // Looks for the first six characters only, so a shortened piece of the salt would be
        // noticed too.
        Assert.DoesNotContain(RealSalt[..6], real);
        Assert.Equal(real, new PMH_PreferenceEncoding(31, 5, RealSalt).Fingerprint);
        // One constant is changed at a time, so none of the three can drop out of the fingerprint
        // unnoticed.
        Assert.NotEqual(real, new PMH_PreferenceEncoding(31, 5, OtherSalt).Fingerprint);
        Assert.NotEqual(real, new PMH_PreferenceEncoding(30, 5, RealSalt).Fingerprint);
        Assert.NotEqual(real, new PMH_PreferenceEncoding(31, 4, RealSalt).Fingerprint);
    }

    [Fact]
    public void Clearing_the_data_lets_a_refused_store_start_anew()
    {
        Launch(OtherSalt, (pref, _) => pref._Set("kcoins", 3));
        Launch(RealSalt, (pref, _) =>
        {
            pref._Set("kcoins", 4);
            // 0 is the default: the 3 cannot be read with this salt, and the 4 was refused.
            Assert.Equal(0, pref._Get("kcoins", 0));
            // Clearing lifts the refusal at once, within the same launch.
            pref._deleteAll();
            pref._Set("kcoins", 4);
            Assert.Equal(4, pref._Get("kcoins", 0));
        });
    }
}
