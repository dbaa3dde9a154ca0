namespace StreetChase.Game;

/// <summary>
/// The game keeps its shared state in class-wide fields. Every class that has such fields declares
/// <c>internal static void ResetStatics()</c> putting them back to their start values; this calls
/// them all, so a test or a second game in one process starts clean.
/// </summary>
public static partial class GameStatics
{
    static Action[]? resetters;

    /// <summary>Every class's reset, in the order of the classes' full names.</summary>
    internal static IReadOnlyList<Action> Resetters => resetters ??= Listed();

    public static void ResetAll()
    {
        foreach (var reset in Resetters) reset();
    }
}
