/*
 * Checks that JsonNames.Of gives a JSON property's name just as JsonProperty.Name does, with
 * escapes decoded, and that a name met in two separate documents comes back as one shared string.
 */
using System.Text.Json;

namespace StreetChase.Engine.Tests;

public sealed class JsonNamesTests
{
    /// <summary>
    /// The raw name and the decoded one can differ: in the fourth case the parser gets an escaped p
    /// followed by "os", and the result must be "pos".
    /// </summary>
    [Theory]
    [InlineData("{\"position\": 1}", "position")]
    [InlineData("{\"\": 1}", "")]
    [InlineData("{\"m_Text\": 1}", "m_Text")]
    [InlineData("{\"\\u0070os\": 1}", "pos")]
    [InlineData("{\"a\\\"b\": 1}", "a\"b")]
    [InlineData("{\"caf\u00e9\": 1}", "caf\u00e9")]
    [InlineData("{\"\u65e5\u672c\": 1}", "\u65e5\u672c")]
    public void A_name_reads_as_the_reader_reads_it(string json, string expected)
    {
        using var doc = JsonDocument.Parse(json);
        var p = doc.RootElement.EnumerateObject().First();
        Assert.Equal(p.Name, JsonNames.Of(p));
        Assert.Equal(expected, JsonNames.Of(p));
    }

    [Fact]
    public void A_name_met_again_is_the_same_text_and_a_long_one_is_still_read_whole()
    {
        using var one = JsonDocument.Parse("{\"sharedKeyName\": 1}");
        using var two = JsonDocument.Parse("{\"x\": 0, \"sharedKeyName\": 2}");
        var first = JsonNames.Of(one.RootElement.EnumerateObject().First());
        var second = JsonNames.Of(two.RootElement.EnumerateObject().Last());
        Assert.Equal("sharedKeyName", first);
        // Same compares references, so equal text in a new string would fail here; the
        // 300-character name below is checked for its text only.
        Assert.Same(first, second);

        var longName = new string('k', 300);
        using var big = JsonDocument.Parse($"{{\"{longName}\": 1}}");
        Assert.Equal(longName, JsonNames.Of(big.RootElement.EnumerateObject().First()));
    }
}
