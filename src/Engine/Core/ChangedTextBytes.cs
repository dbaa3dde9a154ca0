using System.Runtime.CompilerServices;

namespace StreetChase.Engine;

/// <summary>
/// The bytes this thread spent on texts that changed, counted only while a measurement asks: the
/// new string a <see cref="Text"/> was set to, and what a host adds for printing such a change.
/// A steady frame is meant to allocate nothing else, so the benchmark takes these out of its count.
/// A string counts once, and only when it is new: a literal, or one made before the last
/// collection, was not made for this change.
/// </summary>
public static class ChangedTextBytes
{
    [ThreadStatic] static bool counting;
    [ThreadStatic] static long total;
    // The strings counted last: a string set on two texts, or set again, is one allocation.
    [ThreadStatic] static string?[]? recent;
    [ThreadStatic] static int next;
    const int Recent = 64;

    /// <summary>Whether changes on this thread are counted (off by default; setting it starts an empty list of recent strings).</summary>
    public static bool Counting
    {
        get => counting;
        set
        {
            counting = value;
            recent = value ? new string?[Recent] : null;
            next = 0;
        }
    }

    /// <summary>Bytes counted on this thread so far.</summary>
    public static long Total => total;

    /// <summary>Adds bytes spent because a text changed (a host's line that prints it), while counting.</summary>
    public static void Add(long bytes)
    {
        if (counting) total += bytes;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void Changed(string? value)
    {
        if (!counting || value == null) return;
        if (GC.GetGeneration(value) != 0 || ReferenceEquals(string.IsInterned(value), value)) return;
        var seen = recent!;
        foreach (var s in seen) if (ReferenceEquals(s, value)) return;
        seen[next] = value;
        next = (next + 1) % Recent;
        total += SizeOf(value);
    }

    /// <summary>The bytes a string of this many characters takes on the heap.</summary>
    public static long SizeOf(string s)
    {
        // Object header and type pointer, the length, the characters and their terminator, to the pointer's size.
        long raw = 2L * IntPtr.Size + 4 + 2L * (s.Length + 1);
        long align = IntPtr.Size;
        return (raw + align - 1) / align * align;
    }

    public static void Reset()
    {
        counting = false;
        total = 0;
        recent = null;
        next = 0;
    }
}
