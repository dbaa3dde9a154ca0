/*
 * Exercises the resource store against fixture files: text and bytes, typed records, bundles,
 * folder listings and refused paths. One rule runs through the tests: a resource that is absent or
 * of another kind gives null or an empty list, while one that is present but malformed throws
 * ResourceFormatException. The later classes check that repeated requests return the same asset,
 * without looking in the folders again and, for bundle records, without allocating. Each test and
 * theory row gets its own TestWorld over FixtureRoot, so counts such as UnloadUnusedCount start at
 * zero.
 */
namespace StreetChase.Engine.Tests;

/// <summary>
/// Classes in one xunit collection run one after another, which matters because the engine keeps
/// state in statics such as Layers.
/// </summary>
[Collection("Engine")]
public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// Built from the test program's own folder and not the working directory, so the fixtures are
    /// found wherever the run is started. The other resource test classes use it too.
    /// </summary>
    internal static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Resources");

    readonly TestWorld world = new(FixtureRoot);
    ResourceStore Store => world.World.Resources;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The rows ask for the same files in several spellings: with or without extension, in another
    /// letter case, with a leading "./" and with a doubled slash.
    /// </summary>
    [Theory]
    [InlineData("Info/objDetails", "#objects\nBottle,3,1.5\nCoin,1,0.5\n")]
    [InlineData("Info/objDetails.txt", "#objects\nBottle,3,1.5\nCoin,1,0.5\n")]
    [InlineData("info/OBJDETAILS", "#objects\nBottle,3,1.5\nCoin,1,0.5\n")]
    [InlineData("Info/Table", "a,b\n1,2\n")]
    [InlineData("Info/mixedcase", "<root><item id=\"1\"/></root>\n")]
    [InlineData("./Info//Table.csv", "a,b\n1,2\n")]
    public void TextLoadsByPathWithOrWithoutExtension(string path, string expected)
    {
        Assert.Equal(expected, Store.LoadText(path));
        Assert.True(Store.Exists(path));
        var asset = Store.Load<TextAsset>(path);
        Assert.NotNull(asset);
        Assert.Equal(expected, asset.Text);
    }

    [Fact]
    public void BytesAreTheRawFile()
    {
        // 0xFE and 0xFF never occur in valid UTF-8, so these bytes would not survive a detour
        // through text.
        Assert.Equal(new byte[] { 0x00, 0x01, 0xFE, 0xFF, 0x7F }, Store.LoadBytes("Data/blob"));
        var asset = Store.Load<TextAsset>("Data/blob.bytes")!;
        Assert.Equal(new byte[] { 0x00, 0x01, 0xFE, 0xFF, 0x7F }, asset.Bytes);
        // Name and Path leave out the extension even though the asset was asked for with one.
        Assert.Equal("blob", asset.Name);
        Assert.Equal("Data/blob", asset.Path);
    }

    [Fact]
    public void LayerNamesComeFromTheConfigResource()
    {
        // Nothing here loads the names: they are in place as soon as the TestWorld stands over the
        // fixture folder.
        Assert.Equal(8, Layers.NameToLayer("Characters"));
        Assert.Equal(9, Layers.NameToLayer("CollisionCheck"));
    }

    /// <summary>
    /// The rows cover a missing file, a missing folder, a folder itself, the empty path and a
    /// missing record beside existing ones. None of them throws, whichever kind is asked for.
    /// </summary>
    [Theory]
    [InlineData("Info/nothing")]
    [InlineData("Nope/objDetails")]
    [InlineData("Info")]
    [InlineData("")]
    [InlineData("Audio/Sfx/missing")]
    public void MissingResourcesGiveNull(string path)
    {
        Assert.Null(Store.LoadText(path));
        Assert.Null(Store.LoadBytes(path));
        Assert.Null(Store.Load<TextAsset>(path));
        Assert.Null(Store.Load<AudioClip>(path));
        Assert.Null(Store.Load<ObjectTemplate>(path));
        Assert.False(Store.Exists(path));
    }

    /// <summary>
    /// "Info/../Table" would still be inside the root once resolved, and is expected to give null
    /// like the others.
    /// </summary>
    [Theory]
    [InlineData("../Outside")]
    [InlineData("../Outside.txt")]
    [InlineData("Info/../../Outside")]
    [InlineData("Info/../Table")]
    [InlineData("/Info/objDetails")]
    public void PathsThatCouldLeaveTheRootAreRejected(string path)
    {
        // Without this check the test could pass for the wrong reason, as a missing file gives
        // null too.
        Assert.True(File.Exists(Path.Combine(FixtureRoot, "..", "Outside.txt")), "the file outside the root must exist for this test");
        Assert.Null(Store.LoadText(path));
        Assert.Null(Store.LoadBytes(path));
        Assert.Null(Store.Load<TextAsset>(path));
        Assert.False(Store.Exists(path));
    }

    [Fact]
    public void AbsolutePathsAreRejected()
    {
        // The file is a valid fixture inside the root, so only the form of the path can make it
        // fail. Path.Combine returns a rooted second argument unchanged, so simply joining it to
        // the root would find the file.
        var absolute = Path.GetFullPath(Path.Combine(FixtureRoot, "Info", "objDetails.txt"));
        Assert.True(File.Exists(absolute));
        Assert.Null(Store.LoadText(absolute));
        Assert.False(Store.Exists(absolute));
    }

    [Theory]
    [InlineData("Audio/coin", "coin", 1.2f)]
    [InlineData("Audio/coin.json", "coin", 1.2f)]
    [InlineData("Audio/Sfx/jump", "jump", 0.4f)]
    [InlineData("audio/sfx/HIT", "hit", 0.25f)]
    public void AudioRecordsLoadFromFilesAndBundles(string path, string name, float length)
    {
        var clip = Store.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(length, clip.Length, 5);
        // Path keeps the stored spelling and not the one asked for: "audio/sfx/HIT" still gives a
        // path that starts with "Audio/" and ends with "hit".
        Assert.StartsWith("Audio/", clip.Path);
        Assert.EndsWith(name, clip.Path);
        Assert.True(Store.Exists(path));
        Assert.Same(clip, Store.Load<AudioClip>(path));
        // Asking for the base type Asset accepts a record of a derived kind and gives the same
        // kept instance.
        Assert.Same(clip, Store.Load(typeof(Asset), path));
    }

    [Fact]
    public void MaterialAndTextureRecordsReadTheirFields()
    {
        var red = Store.Load<Material>("Materials/Red")!;
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), red.Colour);
        // The material's texture is resolved through the store, so it is the very object that a
        // direct load returns.
        Assert.Same(Store.Load<Texture>("Textures/brick"), red.MainTexture);
        Assert.Equal("Textures/brick", red.MainTexture!.Path);
        Assert.Equal("Unlit", red.Shader);
        Assert.Equal("Red", red.Name);

        var blue = (Material)Store.Load(typeof(Material), "Materials/Blue")!;
        Assert.Equal(new Color(0, 0, 1, 1), blue.Colour);
        Assert.Equal("Materials/Blue", blue.Path);

        var brick = Store.Load<Texture>("Textures/brick")!;
        Assert.Equal((64, 32), (brick.Width, brick.Height));
    }

    [Fact]
    public void AnimatorRecordsAreParsedAsControllers()
    {
        var runner = Store.Load<AnimatorController>("Anim/Runner")!;
        Assert.Equal("Runner", runner.Name);
        Assert.Equal("Anim/Runner", runner.Path);
        Assert.Equal("Run", runner.Layers[0].DefaultState.Name);
        Assert.Same(runner, Store.Load<AnimatorController>("Anim/Runner"));

        // A controller that cannot be parsed throws instead of giving null, and the message starts
        // with the file name, extension included.
        var e = Assert.Throws<ResourceFormatException>(() => Store.Load<AnimatorController>("Anim/NoLayers"));
        Assert.StartsWith("Anim/NoLayers.json: ", e.Message);
        Assert.Contains("layers", e.Message);
    }

    [Theory]
    [InlineData("Audio/coin", typeof(Texture))]
    [InlineData("Audio/Sfx/jump", typeof(Material))]
    [InlineData("Materials/Red", typeof(AudioClip))]
    [InlineData("Info/objDetails", typeof(AudioClip))]
    public void ARecordOfAnotherKindIsNotLoaded(string path, Type asked)
    {
        // A record of the wrong kind counts as not found, but Exists answers for the path alone,
        // whatever the kind.
        Assert.Null(Store.Load(asked, path));
        Assert.True(Store.Exists(path));
    }

    [Fact]
    public void ARecordFileStillLoadsAsText()
    {
        var text = Store.Load<TextAsset>("Audio/coin")!;
        Assert.Contains("\"audio\"", text.Text);
    }

    [Fact]
    public void LoadAllGivesEveryRecordBelowTheFolderInPathOrder()
    {
        var clips = Store.LoadAll<AudioClip>("Audio");
        // "Audio/Sfx/..." sorts before "Audio/coin.json"; bundle records keep their file order.
        Assert.Equal(new[] { "jump", "hit", "coin" }, clips.Select(c => c.Name));
        Assert.Same(Store.Load<AudioClip>("Audio/coin"), clips[2]);
        // Red comes before Blue, so the listing is not sorted by asset name.
        Assert.Equal(new[] { "Red", "Blue" }, Store.LoadAll<Material>("Materials").Select(m => m.Name));
        Assert.Empty(Store.LoadAll<AudioClip>("Nowhere"));
        // A folder outside the root gives an empty list, just as an unknown folder does.
        Assert.Empty(Store.LoadAll<AudioClip>("../"));
    }

    [Fact]
    public void AMalformedRecordFailsNamingTheFileAndTheKey()
    {
        var e = Assert.Throws<ResourceFormatException>(() => Store.Load<AudioClip>("Bad/BadRecord"));
        Assert.Contains("Bad/BadRecord.json", e.Message);
        Assert.Contains("'length'", e.Message);
        Assert.Contains("number", e.Message);
    }

    [Fact]
    public void UnloadUnusedOnlyCountsCalls()
    {
        var clip = Store.Load<AudioClip>("Audio/coin");
        Assert.Equal(0, Store.UnloadUnusedCount);
        // UnloadUnused returns the running count, this call included. No asset is dropped, so the
        // clip loaded before is still the same object afterwards.
        Assert.Equal(1, Store.UnloadUnused());
        Assert.Equal(2, Store.UnloadUnused());
        Assert.Equal(2, Store.UnloadUnusedCount);
        Assert.Same(clip, Store.Load<AudioClip>("Audio/coin"));
    }

    [Fact]
    public void AStoreOverAMissingFolderFindsNothing()
    {
        // The folder is never created. Both making the store and asking it must work without an
        // exception.
        var store = new ResourceStore(Path.Combine(Path.GetTempPath(), "sc-missing-" + Guid.NewGuid().ToString("N")));
        Assert.Null(store.LoadText("Info/objDetails"));
        Assert.Null(store.Load<AudioClip>("Audio/coin"));
        Assert.Empty(store.LoadAll<TextAsset>(""));
    }
}

/// <summary>A path is looked up in the folders once, whether it was found or not.</summary>
[Collection("Engine")]
public sealed class ResourceLookupTests : IDisposable
{
    readonly TestWorld world = new(ResourcesTests.FixtureRoot);
    ResourceStore Store => world.World.Resources;

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Info/objDetails", true)]
    [InlineData("Info/NoSuchFile", false)]
    [InlineData("NoSuchFolder/NoSuchFile", false)]
    [InlineData("Audio/Sfx/jump", true)]      // a record of a bundle
    [InlineData("Audio/Sfx/NoSuchSound", false)]
    public void A_path_asked_again_is_answered_without_looking_in_the_folders(string path, bool exists)
    {
        // The fallback to TextAsset is for plain text files, which may not answer to Asset. For a
        // path that does not exist first stays null, and Assert.Same below then compares null with
        // null.
        var first = Store.Load<Asset>(path) ?? (object?)Store.Load<TextAsset>(path);
        Assert.Equal(exists, first != null);
        Assert.Equal(exists, Store.Exists(path));
        // Taken after the first round, which may look in the folders. From here the count has to
        // stand still, for paths that were not found as well.
        int lookups = Store.FolderLookups;
        for (int i = 0; i < 50; i++)
        {
            var again = Store.Load<Asset>(path) ?? (object?)Store.Load<TextAsset>(path);
            Assert.Same(first, again);
            Assert.Equal(exists, Store.Exists(path));
            // Either kind will do: the text file answers as text and the bundle record as an audio
            // clip.
            Assert.Equal(exists, Store.LoadText(path) != null || Store.Load<AudioClip>(path) != null);
        }
        Assert.Equal(lookups, Store.FolderLookups);
    }
}

/// <summary>
/// Checks that records are kept one per asset: asking again gives the same object, and neighbours
/// in a bundle stay apart. It also covers the colour of a sprite.
/// </summary>
[Collection("Engine")]
public sealed class ResourceRecordReuseTests : IDisposable
{
    readonly TestWorld world = new(ResourcesTests.FixtureRoot);
    ResourceStore Store => world.World.Resources;

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Audio/Sfx/jump")]
    [InlineData("audio/sfx/HIT")]
    public void A_bundle_record_asked_again_is_the_same_asset_and_allocates_nothing(string path)
    {
        // The first load may allocate, since it reads and keeps the record, so it stays outside
        // the measurement.
        var first = Store.Load<AudioClip>(path);
        Assert.NotNull(first);
        // The counter covers this thread only, so work on other threads cannot disturb it. The
        // "HIT" row also means that ignoring letter case may not cost a new string per call.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.Same(first, Store.Load<AudioClip>(path));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Two_records_of_one_bundle_are_two_assets()
    {
        // "jump" and "hit" live in one bundle; the kept assets are told apart by bundle and name.
        var jump = Store.Load<AudioClip>("Audio/Sfx/jump");
        var hit = Store.Load<AudioClip>("Audio/Sfx/hit");
        Assert.NotNull(jump);
        Assert.NotNull(hit);
        Assert.NotSame(jump, hit);
        Assert.Equal("jump", jump!.Name);
        Assert.Equal("hit", hit!.Name);
    }

    [Fact]
    public void A_pictures_own_colour_is_read_and_tints_the_image_showing_it()
    {
        var tab = Store.Load<Sprite>("Sprites/Tab")!;
        var plain = Store.Load<Sprite>("Sprites/Plain")!;
        Assert.True(Color.TryParseHex("#2360A8", out var blue));
        Assert.Equal(blue, tab.Colour);
        Assert.Equal(Color.White, plain.Colour);

        // ShownColour is the product of the two colours, channel by channel: red is 0.5 * blue.R,
        // while green and blue are the sprite's own and alpha stays 0.8.
        var image = new Image { Colour = new Color(0.5f, 1f, 1f, 0.8f), Sprite = tab };
        Assert.Equal(new Color(0.5f * blue.R, blue.G, blue.B, 0.8f), image.ShownColour);
        image.Sprite = plain;
        Assert.Equal(image.Colour, image.ShownColour);
        // Without a sprite nothing is multiplied, so the image shows its own colour, as it does
        // with the white sprite.
        image.Sprite = null;
        Assert.Equal(image.Colour, image.ShownColour);
    }
}
