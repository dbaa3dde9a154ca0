using System.Runtime.CompilerServices;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Marks an operation that is declared with its real signature but not built yet. Its body calls
/// <see cref="PendingOperation.Called"/> and returns the caller's neutral default, so callers are
/// wired for real now and the build lists what is still missing.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, AllowMultiple = false, Inherited = false)]
public sealed class PendingAttribute : Attribute
{
    /// <summary>What builds it (a short name of the work still to do).</summary>
    public string Owner { get; }

    public PendingAttribute(string owner) => Owner = owner;
}

/// <summary>Notes a call of a pending operation once per operation, not on every call (some run every frame).</summary>
public static class PendingOperation
{
    // Keyed by the caller's own file and member texts, so a call every frame allocates nothing.
    static readonly HashSet<(string file, string operation)> noted = new();

    internal static void ResetStatics() => noted.Clear();

    public static void Called(string owner = "", [CallerMemberName] string operation = "", [CallerFilePath] string file = "")
    {
        if (noted.Add((file, operation)))
            Log.Info($"{System.IO.Path.GetFileNameWithoutExtension(file)}.{operation} is not built yet; skipped");
    }

    /// <summary>Every operation of the game still marked pending, as "Type.Method", sorted.</summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Reads every method of the game's assembly; for the tests, which run on the JIT.")]
    public static IReadOnlyList<string> List()
    {
        var found = new List<string>();
        foreach (var t in typeof(PendingOperation).Assembly.GetTypes())
            foreach (var m in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.GetCustomAttributes(typeof(PendingAttribute), false).Length > 0) found.Add(t.Name + "." + m.Name);
        found.Sort(StringComparer.Ordinal);
        return found;
    }
}
