/*
 * Mirrors the Resources folder beside the test binaries into a uniquely named temp folder, so a
 * test can overwrite files without touching the shipped ones.
 */
namespace StreetChase.Game.Tests;

/// <summary>A private copy of the shipped resources that a test may change; removed on dispose.</summary>
internal sealed class ResourceCopy : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "sc-res-" + Guid.NewGuid().ToString("N"));

    public ResourceCopy()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            // File.Copy creates no folders, so each file's subfolder must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, is swallowed so that leftovers do not
        // fail the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
