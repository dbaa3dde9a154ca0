using System.Globalization;

namespace StreetChase.Engine;

/// <summary>
/// Outside input quoted in a message: its control characters written out, so a terminal shows them
/// rather than obeys them (an escape sequence that retitles or colours it, a NUL that hides itself),
/// and whole when short, else its start and how long it was, so a huge token cannot flood the message.
/// </summary>
public static class Quoted
{
    /// <summary>The most characters of the input a message quotes.</summary>
    public const int MaxLength = 80;

    /// <summary>
    /// The text escaped (see <see cref="Escape"/>), or its first <see cref="MaxLength"/> characters
    /// escaped, "..." and its length ("... (70000 characters)").
    /// </summary>
    public static string Cut(string? text)
    {
        if (text == null) return "";
        if (text.Length <= MaxLength) return Escape(text);
        // Never half of a surrogate pair.
        int keep = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return string.Concat(Escape(text[..keep]), "... (", text.Length.ToString(CultureInfo.InvariantCulture), " characters)");
    }

    /// <summary>
    /// The text with every control character (U+0000 to U+001F, U+007F to U+009F) written out: "\0"
    /// for a NUL, "\t", "\n" and "\r" for a tab, a new line and a carriage return, "\u001b" (four
    /// lower-case hex digits) for the others; the text itself when it holds none.
    /// </summary>
    public static string Escape(string? text)
    {
        if (text == null) return "";
        int length = EscapedLength(text);
        if (length == text.Length) return text;
        return string.Create(length, text, (into, t) => EscapeInto(t, into));
    }

    /// <summary>The length of the text escaped; with <paramref name="keepTabs"/> tabs stay as they are.</summary>
    public static int EscapedLength(ReadOnlySpan<char> text, bool keepTabs = false)
    {
        int length = text.Length;
        foreach (char c in text)
            if (char.IsControl(c) && !(keepTabs && c == '\t')) length += Form(c).Length - 1;
        return length;
    }

    /// <summary>Writes the text escaped into <paramref name="into"/> (at least its <see cref="EscapedLength"/>); the characters written.</summary>
    public static int EscapeInto(ReadOnlySpan<char> text, Span<char> into, bool keepTabs = false)
    {
        int n = 0;
        foreach (char c in text)
        {
            if (!char.IsControl(c) || keepTabs && c == '\t')
            {
                into[n++] = c;
                continue;
            }
            var form = Form(c);
            form.CopyTo(into[n..]);
            n += form.Length;
        }
        return n;
    }

    /// <summary>A control character's written form: a text kept for each, so escaping allocates nothing but its result.</summary>
    static string Form(char c) => c < 0x20 ? LowForms[c] : c == '\u007f' ? "\\u007f" : HighForms[c - 0x80];

    static readonly string[] LowForms = Forms(0, 0x20);
    static readonly string[] HighForms = Forms(0x80, 0x20);

    static string[] Forms(int first, int count)
    {
        var forms = new string[count];
        for (int i = 0; i < count; i++)
        {
            char c = (char)(first + i);
            forms[i] = c switch
            {
                '\0' => "\\0",
                '\t' => "\\t",
                '\n' => "\\n",
                '\r' => "\\r",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            };
        }
        return forms;
    }
}
