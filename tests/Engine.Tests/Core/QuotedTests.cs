/*
 * Checks the Quoted helpers against each other as well as against fixed strings. One table feeds
 * Escape, Cut, EscapedLength and EscapeInto, so the ways that return a string and the one that
 * fills a buffer must agree. A sweep over the 65,536 UTF-16 units then fixes which of them get
 * escaped, and two more tests cover keepTabs and the cut at 80 characters.
 */
using StreetChase.Engine;

namespace StreetChase.Engine.Tests;

/// <summary>Outside text as a message quotes it: control characters written out, a long text cut to its start and length.</summary>
public class QuotedTests
{
    public static TheoryData<string, string> Forms => new()
    {
        // the text, as a message quotes it
        { "Alice", "Alice" },
        { "", "" },
        { "\u001b]0;owned\u0007", "\\u001b]0;owned\\u0007" },
        { "\u001b[31mred\u001b[0m", "\\u001b[31mred\\u001b[0m" },
        { "ta\0p", "ta\\0p" },
        { "a\tb", "a\\tb" },
        { "one\ntwo\r\n", "one\\ntwo\\r\\n" },
        { "\u0001\u001f", "\\u0001\\u001f" },
        { "\u007f", "\\u007f" },
        { "\u0080\u0085\u009b\u009f", "\\u0080\\u0085\\u009b\\u009f" },
        // Not control characters: a space, a no-break space, letters and symbols of other scripts, a backslash.
        { " \u00a0é€😀\\u001b", " \u00a0é€😀\\u001b" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Control_characters_are_written_out_and_the_rest_kept(string text, string quoted)
    {
        Assert.Equal(quoted, Quoted.Escape(text));
        Assert.Equal(quoted, Quoted.Cut(text));
        Assert.Equal(quoted.Length, Quoted.EscapedLength(text));
        // Sized to exactly the expected form, so the returned count and the content together show
        // that the buffer is filled to its end.
        var into = new char[quoted.Length];
        Assert.Equal(quoted.Length, Quoted.EscapeInto(text, into));
        Assert.Equal(quoted, new string(into));
        Assert.DoesNotContain(quoted, char.IsControl);
    }

    [Fact]
    public void Every_control_character_has_a_written_form_and_no_other_character_has()
    {
        for (int c = 0; c <= 0xffff; c++)
        {
            string one = ((char)c).ToString();
            string quoted = Quoted.Escape(one);
            bool control = c < 0x20 || c is >= 0x7f and <= 0x9f;
            // Text with nothing to escape must come back as the same instance, not as an equal
            // copy.
            Assert.True(control ? quoted.StartsWith('\\') && quoted.Length > 1 : ReferenceEquals(one, quoted), $"U+{c:X4}: \"{quoted}\"");
        }
    }

    [Fact]
    public void Kept_tabs_stay_and_the_rest_is_written_out()
    {
        const string text = "Mission\n\t\tFailed\u001b";
        // The measuring call and the writing call need the same keepTabs value: here 17 characters
        // become 23, with both tabs still counted as one each.
        var into = new char[Quoted.EscapedLength(text, keepTabs: true)];
        Assert.Equal(into.Length, Quoted.EscapeInto(text, into, keepTabs: true));
        Assert.Equal("Mission\\n\t\tFailed\\u001b", new string(into));
    }

    [Fact]
    public void A_long_text_is_cut_to_its_first_80_characters_written_out_and_its_length()
    {
        Assert.Equal(new string('x', 80) + "... (70000 characters)", Quoted.Cut(new string('x', 70_000)));
        // The limit counts characters of the source, so 80 escapes of six characters each give 480
        // before the suffix.
        Assert.Equal(string.Concat(Enumerable.Repeat("\\u001b", 80)) + "... (60000 characters)", Quoted.Cut(new string('\u001b', 60_000)));
        Assert.Equal(new string('x', 80), Quoted.Cut(new string('x', 80)));
        // Never half of a surrogate pair.
        Assert.Equal(new string('x', 79) + "... (83 characters)", Quoted.Cut(new string('x', 79) + "😀xx"));
    }
}
