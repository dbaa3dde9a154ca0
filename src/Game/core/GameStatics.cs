using System.Reflection;

namespace StreetChase.Game;

/// <summary>
/// The game keeps its shared state in class-wide fields. Every class that has such fields declares
/// <c>internal static void ResetStatics()</c> putting them back to their start values; this calls
/// them all, so a test or a second game in one process starts clean.
/// </summary>
public static class GameStatics
{
    static MethodInfo[]? resetters;

    public static void ResetAll()
    {
        resetters ??= typeof(GameStatics).Assembly.GetTypes()
            .Select(t => t.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes))
            .Where(m => m != null && !m.ContainsGenericParameters)
            .Cast<MethodInfo>()
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .ToArray();
        foreach (var m in resetters) m.Invoke(null, null);
    }
}
