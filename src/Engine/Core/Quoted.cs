using System.Globalization;

namespace StreetChase.Engine;

/// <summary>Outside input quoted in a message: whole when short, else its start and how long it was, so a huge token cannot flood the message.</summary>
public static class Quoted
{
    /// <summary>The most characters of the input a message quotes.</summary>
    public const int MaxLength = 80;

    /// <summary>The text itself, or its first <see cref="MaxLength"/> characters, "..." and its length ("... (70000 characters)").</summary>
    public static string Cut(string? text)
    {
        if (text == null) return "";
        if (text.Length <= MaxLength) return text;
        // Never half of a surrogate pair.
        int keep = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return string.Concat(text.AsSpan(0, keep), "... (", text.Length.ToString(CultureInfo.InvariantCulture), " characters)");
    }
}
