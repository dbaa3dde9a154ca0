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

    static readonly Dictionary<(Type, string, int), System.Reflection.MethodInfo?> provided = new();
    static readonly HashSet<(Type, string)> noted = new();

    internal static void ResetStatics()
    {
        provided.Clear();
        noted.Clear();
    }

    /// <summary>
    /// The one check behind which the game calls operations that later parts of the game provide:
    /// calls the operation with these arguments when it exists; a missing one is noted once, not
    /// on every call (some are called every frame).
    /// </summary>
    public static bool CallIfPresent(object target, string method, params object?[] args)
    {
        var type = target.GetType();
        if (!provided.TryGetValue((type, method, args.Length), out var found))
            provided[(type, method, args.Length)] = found = type.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
                .FirstOrDefault(m => m.Name == method && m.GetParameters().Length == args.Length);
        if (found == null)
        {
            if (noted.Add((type, method))) Log.Info($"{type.Name}.{method} is not part of this build; skipped");
            return false;
        }
        try
        {
            found.Invoke(target, args);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }
}
