/*
 * Builds two ResourceStore instances over one folder, one of them with UsesListings off, and
 * compares their answers path by path. Stores makes the pair and SameFor compares them, first on a
 * tree the test writes itself, then on the folder ShippedRoot finds. The tree must be complete
 * before the stores are used, because a listing made once would miss files added later.
 */
namespace StreetChase.Engine.Tests;

/// <summary>
/// A store that looks names up in folder listings made once finds for every path what a store
/// asking the file system about each name and extension finds: the same file, the same answer to
/// whether it exists, the same text; on a made-up tree of awkward names and on the shipped resources.
/// </summary>
public sealed class ResourceListingTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sc-listing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The shipped-resources test never creates this folder, so Delete throws
        // DirectoryNotFoundException there; that is an IOException and is swallowed.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    void Write(string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    static (ResourceStore listed, ResourceStore asked) Stores(string root) =>
        (new ResourceStore(root), new ResourceStore(root) { UsesListings = false });

    static void SameFor(ResourceStore listed, ResourceStore asked, IEnumerable<string> paths)
    {
        // Two stores that find nothing agree on everything, so at least one path has to resolve
        // for the comparison to mean anything.
        int found = 0;
        foreach (var path in paths)
        {
            var file = asked.ResolveFile(path);
            Assert.True(file == listed.ResolveFile(path), $"'{path}': '{listed.ResolveFile(path)}' vs '{file}'");
            Assert.True(asked.Exists(path) == listed.Exists(path), $"'{path}' exists");
            Assert.True(asked.LoadText(path) == listed.LoadText(path), $"'{path}' text");
            // Clips are compared by name, and a missing clip gives null, so both stores must also
            // miss together.
            Assert.True(asked.Load<AudioClip>(path)?.Name == listed.Load<AudioClip>(path)?.Name, $"'{path}' clip");
            if (file != null) found++;
        }
        Assert.True(found > 0, "no path found anything");
        // The two counters show that the stores took different routes; if both worked the same
        // way, their agreement would prove nothing.
        Assert.True(listed.ListedFolders > 0, "the store asked the file system, as the other one does");
        Assert.Equal(0, asked.ListedFolders);
    }

    [Fact]
    public void Awkward_names_resolve_as_asking_the_file_system_does()
    {
        Write("Data/blob.bytes", "blob");
        // Three files share one bare name, so "Data/both" forces a choice between extensions and
        // both stores must make the same one.
        Write("Data/both.xml", "xml");
        Write("Data/both.json", "{}");
        Write("Data/both.txt", "txt");
        Write("Data/Mixed.Json", "{\"a\": 1}");
        Write("Data/mixed.CSV", "csv");
        Write("Data/exact", "no extension");
        Write("Data/exact.txt", "with extension");
        Write("Data/dot.name.txt", "dots");
        Write("Data/upper.TXT", "upper extension");
        // Where the file system tells case apart these are two files, and "Data/TWICE" matches
        // neither exactly; elsewhere the second write replaces the first. The expected answer is
        // taken from the asking store, so the test holds either way. The Sub and sub folders below
        // do the same for directories.
        Write("Data/Twice.txt", "upper");
        Write("Data/twice.txt", "lower");
        Write("Data/FolderLike/inside.txt", "inside");
        Write("Sub/Inner/f.txt", "f");
        Write("sub/inner/g.txt", "g");
        Write("CASE/Only.txt", "only");
        // The name "coin" is both a record here and a file of its own, while "Jump" exists only as
        // a record, so the clip comparison covers both cases.
        Write("Audio/sounds.records.json", "{ \"kind\": \"audio\", \"records\": [ { \"name\": \"coin\" }, { \"name\": \"Jump\" } ] }");
        Write("Audio/coin.txt", "a file beats a record");
        Directory.CreateDirectory(Path.Combine(root, "Empty"));
        File.CreateSymbolicLink(Path.Combine(root, "Data", "linked.txt"), Path.Combine(root, "Data", "blob.bytes"));
        // The link's target doesn't exist, yet a folder listing still shows the link's name, so a
        // listing alone could give a different answer from a lookup.
        File.CreateSymbolicLink(Path.Combine(root, "Data", "broken.txt"), Path.Combine(root, "Data", "nowhere"));
        Directory.CreateSymbolicLink(Path.Combine(root, "LinkedDir"), Path.Combine(root, "Sub"));

        var paths = new List<string>();
        foreach (var p in new[]
        {
            "Data/blob", "Data/blob.bytes", "data/BLOB", "DATA/Blob.Bytes", "Data/both", "Data/Both", "Data/both.json", "Data/mixed",
            "Data/MIXED.json", "Data/mixed.csv", "Data/exact", "Data/EXACT", "Data/exact.txt", "Data/dot.name", "Data/dot", "Data/upper",
            "Data/Upper.txt", "Data/twice", "Data/TWICE", "Data/Twice", "Data/FolderLike", "Data/folderlike/INSIDE", "Data/FolderLike/inside.txt",
            "Sub/Inner/f", "sub/inner/f", "SUB/INNER/G", "sub/Inner/g", "case/only", "Case/ONLY.TXT", "Audio/coin", "audio/COIN", "Audio/jump",
            "Audio/JUMP", "Audio/sounds.records", "Empty/x", "Empty", "Data/linked", "Data/broken", "LinkedDir/Inner/f", "linkeddir/inner/F",
            "Nowhere/x", "Data/none", "Data/../Data/blob", "./Data/blob", "Data//blob", "Data\\blob", "",
        })
            paths.Add(p);
        var (listed, asked) = Stores(root);
        // Asked twice: once found, a path is answered from what the store kept.
        SameFor(listed, asked, paths.Concat(paths));
    }

    [Fact]
    public void Every_shipped_resource_resolves_as_asking_the_file_system_does()
    {
        var shipped = ShippedRoot();
        var paths = new List<string>();
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // Resource paths are written with forward slashes, while GetRelativePath uses the
            // platform's separator.
            var rel = Path.GetRelativePath(shipped, f).Replace('\\', '/');
            // Only the last extension goes: "a/b.records.json" becomes "a/b.records". The two case
            // variants test matching by case, and the added "x" gives a near miss that normally
            // finds nothing.
            var bare = Path.ChangeExtension(rel, null);
            paths.AddRange(new[] { rel, bare, bare.ToUpperInvariant(), bare.ToLowerInvariant(), bare + "x" });
        }
        // Each file adds five paths, so passing takes at least 201 files; a wrong or nearly empty
        // folder fails here.
        Assert.True(paths.Count > 1000, $"only {paths.Count} paths");
        var (listed, asked) = Stores(shipped);
        SameFor(listed, asked, paths);
    }

    static string ShippedRoot()
    {
        // Tests run from a build output folder, so the search climbs parent by parent until
        // src/Game/Resources exists below one of them; Parent is null at the drive's root, which
        // ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Game", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("the game's resources (src/Game/Resources) above " + AppContext.BaseDirectory);
    }
}
