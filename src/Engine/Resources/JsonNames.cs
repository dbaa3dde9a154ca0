using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace StreetChase.Engine;

/// <summary>
/// The key names of resource files as shared texts. The files repeat a few hundred keys tens of
/// thousands of times ("type", "position", "m_Text" ...): reading each as a new text was a large
/// part of what start-up allocated.
/// </summary>
internal static class JsonNames
{
    /// <summary>Names beyond this many are read as new texts (files from outside could hold any number).</summary>
    const int MaxNames = 16384;
    const int MaxNameBytes = 128;

    static readonly object gate = new();
    static readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> byChars = names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The property's name, the same text as <see cref="JsonProperty.Name"/>.</summary>
    public static string Of(JsonProperty p)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(p);
        // Escaped or unusual names are left to the reader itself.
        if (raw.Length > MaxNameBytes || raw.IndexOf((byte)'\\') >= 0 || !Utf8.IsValid(raw)) return p.Name;
        // A UTF-8 name has at most as many UTF-16 units as it has bytes.
        Span<char> chars = stackalloc char[raw.Length];
        int length = Encoding.UTF8.GetChars(raw, chars);
        var name = chars[..length];
        lock (gate)
        {
            if (byChars.TryGetValue(name, out var known)) return known;
            if (names.Count >= MaxNames) return p.Name;
            var made = name.ToString();
            names.Add(made, made);
            return made;
        }
    }
}
