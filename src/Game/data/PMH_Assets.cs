using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Quiet resource reads for start-up: a missing or damaged asset gives null and one log line,
/// so one bad file never stops the loading order.
/// </summary>
internal static class PMH_Assets
{
    public static T? Load<T>(string path) where T : class
    {
        var world = World.CurrentOrNull;
        if (world == null) return null;
        try
        {
            var asset = world.Resources.Load(typeof(T), path) as T;
            if (asset == null) Log.Warning($"\"{path}\" not found; it is left out");
            return asset;
        }
        catch (ResourceFormatException e)
        {
            Log.Warning($"\"{path}\" could not be read, it is left out: {e.Message}");
            return null;
        }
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
        catch (Exception e) when (e is ResourceFormatException or InvalidOperationException)
        {
            Log.Warning($"\"{path}\" could not be copied, it is left out: {e.Message}");
            return null;
        }
    }
}
