/*
 * Gives a test its own World over a uniquely named temporary folder. The log is cleared before the
 * world is made, and Dispose resets the world and the static clock and report before deleting the
 * folder.
 */
namespace StreetChase.Engine.Tests;

/// <summary>A world with its own temporary data folder, ended and cleaned up on dispose.</summary>
public sealed class TestWorld : IDisposable
{
    public World World { get; }
    public string DataPath { get; }

    public TestWorld(string? resourcesRoot = null, Action<WorldOptions>? configure = null)
    {
        Log.Reset();
        DataPath = Path.Combine(Path.GetTempPath(), "sc-test-" + Guid.NewGuid().ToString("N"));
        var options = new WorldOptions { PersistentDataPath = DataPath, ThrowHandlerErrors = true };
        if (resourcesRoot != null) options.ResourcesRoot = resourcesRoot;
        // Runs after the defaults are set, so a test can override them, but Dispose deletes only
        // DataPath.
        configure?.Invoke(options);
        World = new World(options);
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => World.RunFrames(frames, dt);

    public void Dispose()
    {
        World.Reset();
        UtcClock.Reset();
        HostReport.Reset();
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
