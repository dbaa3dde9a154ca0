/*
 * Builds an engine world without loading a scene or stepping a frame, leaving both to the test;
 * the statics it resets belong to the whole process, so two instances must not overlap.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>A fresh game state and world with its own data folder; ended and cleaned up on dispose.</summary>
internal sealed class KitTestWorld : IDisposable
{
    public static string GameResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public World World { get; }
    public string DataPath { get; }

    public KitTestWorld(string? resourcesRoot = null, int width = 1080, int height = 1920)
    {
        GameStatics.ResetAll();
        Log.Reset();
        UtcClock.Reset();
        DataPath = Path.Combine(Path.GetTempPath(), "sc-kit-" + Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions
        {
            PersistentDataPath = DataPath,
            ResourcesRoot = resourcesRoot ?? GameResources,
            ScreenWidth = width,
            ScreenHeight = height,
            ThrowHandlerErrors = true,
        });
    }

    public void Dispose()
    {
        World.Reset();
        UtcClock.Reset();
        GameStatics.ResetAll();
        // The folder may not exist, hence the check; an IOException while deleting is swallowed so
        // that leftover files do not fail the test.
        try { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
