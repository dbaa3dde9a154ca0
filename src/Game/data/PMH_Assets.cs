using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Quiet resource reads: a missing asset gives null and one log line, so content left out never
/// stops the loading order. A damaged one (it exists but cannot be read) does the same after
/// start-up; during start-up it stops start-up, which would otherwise finish half-made.
/// </summary>
internal static class PMH_Assets
{
    /// <summary>Paths already reported missing: each is written to the log once.</summary>
    static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    internal static void ResetStatics() => reportedMissing.Clear();

    public static T? Load<T>(string path) where T : class
    {
        var world = World.CurrentOrNull;
        if (world == null) return null;
        try
        {
            var asset = world.Resources.Load(typeof(T), path) as T;
            if (asset == null && reportedMissing.Add(path)) Log.Warning($"\"{path}\" not found; it is left out");
            return asset;
        }
        catch (ResourceFormatException e)
        {
            Damaged($"\"{path}\" could not be read, it is left out: {e.Message}", e);
            return null;
        }
    }

    static void Damaged(string warning, ResourceFormatException e)
    {
        if (PMH_Hero.StartUpRunning) PMH_Hero.FailStartUp(e.Message);
        else Log.Warning(warning);
    }

    /// <summary>A copy of the template at the given place, or null when the template is missing.</summary>
    public static SceneObject? Spawn(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = Load<ObjectTemplate>(path);
        if (template == null) return null;
        try
        {
            return template.Instantiate(World.Current, position, rotation, parent);
        }
        catch (ResourceFormatException e)
        {
            Damaged($"\"{path}\" could not be copied, it is left out: {e.Message}", e);
            return null;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"\"{path}\" could not be copied, it is left out: {e.Message}");
            return null;
        }
    }
}
