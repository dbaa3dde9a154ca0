namespace StreetChase.Engine.Tests;

/// <summary>A fresh temporary folder, deleted again on dispose.</summary>
sealed class PlatformTempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sc-platform-" + Guid.NewGuid().ToString("N"));

    public PlatformTempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

static class PlatformTestWorld
{
    /// <summary>A world whose persistent and packaged folders are below the given temporary folder.</summary>
    public static World Make(PlatformTempFolder folder, Action<WorldOptions>? adjust = null)
    {
        var options = new WorldOptions
        {
            PersistentDataPath = folder.File("data"),
            PackagedAssetsRoot = folder.File("packaged"),
            ResourcesRoot = folder.File("resources"),
        };
        adjust?.Invoke(options);
        return new World(options);
    }
}
