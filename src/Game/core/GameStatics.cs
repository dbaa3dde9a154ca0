using System.Reflection;
using StreetChase.Engine;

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
        // The assembly's type list is the one the component names were found in (listed once).
        resetters ??= ComponentTypes.TypesIn(typeof(GameStatics).Assembly)
            .OfType<Type>()
            .Select(t => t.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes))
            .Where(m => m != null && !m.ContainsGenericParameters)
            .Cast<MethodInfo>()
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .ToArray();
        foreach (var m in resetters) m.Invoke(null, null);
    }
}
