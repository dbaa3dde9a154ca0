/*
 * Checks what a game can ask of its host application through a world's App: packaged files, the
 * device id, the data folder, urls and quitting, reachability and language. xUnit builds a new
 * instance for each case, so the constructor fills a fresh temporary folder,
 * PlatformTestWorld.Make puts a world over it, and the assertions look at App, at the folder on
 * disk and at the log. Log, World and UtcClock are static and outlive a case, so the constructor
 * clears the first and Dispose resets the other two.
 */
namespace StreetChase.Engine.Tests;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other, which the
/// static state needs.
/// </summary>
[Collection("Engine")]
public sealed class PlatformAppTests : IDisposable
{
    readonly PlatformTempFolder temp = new();
    /// <summary>
    /// The zero byte and 0xfe, which never occurs in UTF-8, would expose a read that goes through
    /// text instead of raw bytes.
    /// </summary>
    readonly byte[] levelInfo = { 0x53, 0x51, 0x4c, 0x00, 0x01, 0xfe };

    public PlatformAppTests()
    {
        Log.Clear();
        Directory.CreateDirectory(temp.File("packaged/sub"));
        File.WriteAllBytes(temp.File("packaged/LevelInfo.db"), levelInfo);
        File.WriteAllBytes(temp.File("packaged/sub/DCinfo.db"), new byte[] { 7, 7 });
        // Lies one level above the packaged folder, so a name with enough ".." steps points at a
        // file that really exists.
        File.WriteAllText(temp.File("secret.txt"), "outside");
    }

    public void Dispose()
    {
        World.Reset();
        UtcClock.Reset();
        temp.Dispose();
    }

    [Theory]
    [InlineData("LevelInfo.db")]
    [InlineData("jar:file:///data/app/somewhere/base.apk!/assets/LevelInfo.db")]
    [InlineData("jar:file://!/assets/LevelInfo.db")]
    public void A_packaged_file_is_read_by_name_or_by_address(string nameOrAddress)
    {
        var w = PlatformTestWorld.Make(temp);
        // The two addresses carry different package paths, one of them empty, and still give the
        // same bytes: only the part after "!/assets/" picks the file.
        Assert.Equal(levelInfo, w.App.ReadPackagedAsset(nameOrAddress));
    }

    [Fact]
    public void The_address_the_app_gives_reads_the_file_and_has_the_packaged_form()
    {
        var w = PlatformTestWorld.Make(temp);
        string address = w.App.PackagedAssetAddress("sub/DCinfo.db");
        Assert.StartsWith("jar:file://", address);
        Assert.EndsWith("!/assets/sub/DCinfo.db", address);
        Assert.Equal(new byte[] { 7, 7 }, w.App.ReadPackagedAsset(address));
    }

    [Fact]
    public void Name_platform_package_and_default_folder_come_from_the_options()
    {
        var options = new WorldOptions { AppName = "Racer", Platform = RuntimePlatform.IPhone, PackagePath = "/apps/racer.pkg" };
        // No folder is set here, so the path is the default one, whose last part is the app name.
        Assert.Equal("Racer", Path.GetFileName(options.PersistentDataPath));
        Assert.Equal(WorldOptions.DefaultPersistentDataPath("Racer"), options.PersistentDataPath);
        Assert.NotEqual(new WorldOptions().PersistentDataPath, options.PersistentDataPath);

        var w = PlatformTestWorld.Make(temp, o => { o.AppName = "Racer"; o.Platform = RuntimePlatform.IPhone; o.PackagePath = "/apps/racer.pkg"; });
        Assert.Equal(RuntimePlatform.IPhone, w.App.Platform);
        // The number is written out because a cast of the enum member would still pass if its
        // value moved.
        Assert.Equal(2, w.App.PlatformCode);
        Assert.Equal("jar:file:///apps/racer.pkg!/assets/LevelInfo.db", w.App.PackagedAssetAddress("LevelInfo.db"));
        // The bytes were only written to the temporary packaged folder, so the read succeeds
        // without opening anything at /apps/racer.pkg.
        Assert.Equal(levelInfo, w.App.ReadPackagedAsset(w.App.PackagedAssetAddress("LevelInfo.db")));
        // A folder given outright wins over the one named after the app.
        Assert.Equal(temp.File("data"), w.App.PersistentDataPath);
    }

    /// <summary>
    /// The ".." cases aim at the real secret.txt: "sub/../../secret.txt" goes into packaged/sub,
    /// back to packaged, then up to the temporary folder. Where a backslash is no separator, that
    /// case is just a name that does not exist, and null is still the answer.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("jar:file://x.apk!/assets/../secret.txt")]
    [InlineData("sub/../../secret.txt")]
    [InlineData("sub\\..\\..\\secret.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    [InlineData("http://example.invalid/LevelInfo.db")]
    [InlineData("Missing.db")]
    public void A_name_outside_the_packaged_folder_or_a_missing_file_gives_null(string nameOrAddress)
    {
        var w = PlatformTestWorld.Make(temp);
        Assert.Null(w.App.ReadPackagedAsset(nameOrAddress));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void An_absolute_path_to_a_real_file_outside_is_refused()
    {
        var w = PlatformTestWorld.Make(temp);
        // Proves that the null below comes from the refusal and not from a missing file.
        Assert.True(File.Exists(temp.File("secret.txt")));
        Assert.Null(w.App.ReadPackagedAsset(temp.File("secret.txt")));
    }

    [Fact]
    public void The_device_id_is_made_once_and_read_back_by_later_worlds()
    {
        UtcClock.Fix(new DateTime(2024, 3, 1, 12, 0, 0));
        var first = PlatformTestWorld.Make(temp).App.DeviceId;
        // Drops the first world, so the id can only reach the second one through the disk.
        World.Reset();
        // Another clock would make another id: the second world must have read the file.
        UtcClock.Fix(new DateTime(2031, 7, 9, 1, 2, 3));
        var second = PlatformTestWorld.Make(temp).App.DeviceId;

        Assert.Equal(first, second);
        Assert.Matches("^[0-9a-f]{32}$", first);
        // The file holds the bare id; a trailing line break would fail this comparison.
        Assert.Equal(first, File.ReadAllText(temp.File("data/device-id")));
        // Also shows that writing the id leaves no temporary file beside it.
        Assert.Equal(new[] { "device-id" }, Directory.GetFiles(temp.File("data")).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void Installs_made_at_different_times_get_different_ids()
    {
        // A second folder is needed because a world over the first would read back the id already
        // stored there.
        using var other = new PlatformTempFolder();
        UtcClock.Fix(new DateTime(2024, 3, 1, 12, 0, 0));
        var a = PlatformTestWorld.Make(temp).App.DeviceId;
        UtcClock.Fix(new DateTime(2024, 3, 1, 12, 0, 1));
        var b = PlatformTestWorld.Make(other).App.DeviceId;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void An_empty_device_id_file_is_replaced_by_a_new_id()
    {
        Directory.CreateDirectory(temp.File("data"));
        // The file has three bytes, all white space, so a check for zero length alone would take
        // it for a stored id.
        File.WriteAllText(temp.File("data/device-id"), "  \n");
        var id = PlatformTestWorld.Make(temp).App.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(temp.File("data/device-id")));
    }

    [Fact]
    public void The_persistent_folder_is_created_when_first_asked_for()
    {
        var w = PlatformTestWorld.Make(temp);
        // Must stay ahead of the next line, since reading PersistentDataPath is what creates the
        // folder.
        Assert.False(Directory.Exists(temp.File("data")));
        Assert.Equal(temp.File("data"), w.App.PersistentDataPath);
        Assert.True(Directory.Exists(temp.File("data")));
    }

    [Fact]
    public void Quit_urls_and_the_activity_indicator_are_recorded()
    {
        var w = PlatformTestWorld.Make(temp);
        Assert.False(w.App.QuitRequested);
        w.App.OpenUrl("https://example.invalid/privacy");
        w.App.OpenUrl("market://details?id=x");
        w.App.StartActivityIndicator();
        Assert.True(w.App.ActivityIndicatorShown);
        w.App.StopActivityIndicator();
        w.App.Quit();
        w.App.Log("hello from the game");

        Assert.True(w.App.QuitRequested);
        Assert.False(w.App.ActivityIndicatorShown);
        Assert.Equal(new[] { "https://example.invalid/privacy", "market://details?id=x" }, w.App.OpenedUrls);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Message == "hello from the game");
    }

    [Theory]
    [InlineData(true, "French", "2.3.1", InternetReachability.ViaLocalNetwork)]
    [InlineData(false, "English", "1.0", InternetReachability.NotReachable)]
    public void Reachability_language_and_version_come_from_the_options(bool online, string language, string version, InternetReachability reach)
    {
        // The bool option turns into a kind of connection: true gives ViaLocalNetwork, false gives
        // NotReachable.
        var w = PlatformTestWorld.Make(temp, o => { o.InternetReachable = online; o.SystemLanguage = language; o.AppVersion = version; });
        Assert.Equal((online, reach, language, version), (w.App.InternetReachable, w.App.Reachability, w.App.SystemLanguage, w.App.AppVersion));
        Assert.Equal(RuntimePlatform.Editor, w.App.Platform);
        Assert.Equal((int)RuntimePlatform.Editor, w.App.PlatformCode);

        w.App.InternetReachable = !online;
        w.App.SystemLanguage = "German";
        Assert.Equal(!online, w.App.InternetReachable);
        Assert.Equal("German", w.App.SystemLanguage);
    }

    [Fact]
    public void Carrier_data_counts_as_reachable()
    {
        var w = PlatformTestWorld.Make(temp);
        w.App.Reachability = InternetReachability.ViaCarrierData;
        Assert.True(w.App.InternetReachable);
        // Setting true while already reachable must keep the present kind; mapping true straight
        // to ViaLocalNetwork would lose the carrier setting.
        w.App.InternetReachable = true;
        Assert.Equal(InternetReachability.ViaCarrierData, w.App.Reachability);
    }
}
