/*
 * Checks how PMH_Translator turns an XML text with one section per language into a table of names
 * and texts, and what it gives when a language, a name or the XML itself is missing or broken. A
 * test builds a translator from the fixture that the test world loads, or from an inline document,
 * then reads Strings, getString and the static Log. The class belongs to the "Game" collection,
 * and xUnit does not run classes of one collection in parallel, so the shared Log and world are
 * not disturbed by its other classes.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class TranslatorTests : IDisposable
{
    /// <summary>
    /// Points into the build output, so the fixture has to be copied beside the test assembly
    /// before the world can load it.
    /// </summary>
    static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Translator");
    readonly KitTestWorld world = new(resourcesRoot: FixtureRoot);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Throws on a missing fixture, so that a wrong path is not mistaken for a translator that
    /// found no texts.
    /// </summary>
    string Xml => world.World.Resources.LoadText("Info/TranslationDATAS") ?? throw new InvalidOperationException("fixture missing");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Texts_of_the_requested_language(bool web)
    {
        var t = new PMH_Translator(Xml, "French", web);
        Assert.Equal("Musique", t.getString("Music"));
        Assert.Equal("Paramètres", t.getString("Settings"));
        Assert.Equal("Obtenez 999 pièces", t.getString("GetXCoins"));
        // Tied to the fixture: another named entry in its French section changes this count.
        Assert.Equal(7, t.Strings.Count);
        Assert.False(Log.Contains("does not exist"));
    }

    [Fact]
    public void Inner_text_drops_markup()
    {
        var t = new PMH_Translator(Xml, "English", false);
        Assert.Equal("Are you sure?", t.getString("AreYouSure"));
    }

    /// <summary>
    /// The "english" row shows that the language name is matched by case: it counts as missing and
    /// falls back to "English".
    /// </summary>
    [Theory]
    [InlineData("Italian", false)]
    [InlineData("Italian", true)]
    [InlineData("english", false)]
    public void A_missing_language_falls_back_to_English_with_one_error_line(string language, bool web)
    {
        // Built before the log is reset, so that nothing this load logs can be counted among the
        // lines checked below.
        var english = new PMH_Translator(Xml, "English", false);
        Log.Reset();
        var t = new PMH_Translator(Xml, language, web);
        Assert.Equal(english.Strings, t.Strings);
        Assert.Equal("Music", t.getString("Music"));
        var lines = Log.Entries.Where(e => e.Message.StartsWith("The specified language does not exist: ")).ToList();
        Assert.Single(lines);
        Assert.Equal("The specified language does not exist: " + language, lines[0].Message);
        Assert.Equal(LogLevel.Error, lines[0].Level);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("FrenchOnly")]   // only another language has it
    public void A_missing_name_gives_empty_text_and_its_error_line(string name)
    {
        var t = new PMH_Translator(Xml, "English", false);
        Assert.Equal("", t.getString(name));
        Assert.True(Log.Contains("The specified string does not exist: " + name));
    }

    [Fact]
    public void An_entry_without_a_name_is_stored_under_the_empty_name()
    {
        var t = new PMH_Translator(Xml, "English", false);
        Assert.Equal("Untitled", t.getString(""));
    }

    [Fact]
    public void A_new_load_replaces_the_table()
    {
        var t = new PMH_Translator(Xml, "French", false);
        // "FrenchOnly" was in the first table, so its empty result proves that the second load
        // clears the table and does not merge into it.
        t.setLanguage(Xml, "English");
        Assert.Equal("Music", t.getString("Music"));
        Assert.Equal("", t.getString("FrenchOnly"));
    }

    /// <summary>
    /// No row has German. The first has no English to fall back on and gives 0 texts; the second
    /// falls back to English, skips the comment and the loose "z", and keeps one of the two entries
    /// named "a". The other rows are refused as XML, among them the one with a DOCTYPE.
    /// </summary>
    [Theory]
    [InlineData("<Root><French><t name=\"a\">x</t></French></Root>", 0, "The specified language does not exist: German")]   // no English either
    [InlineData("<Root><English><t name=\"a\">x</t><!-- note --><t name=\"a\">y</t>z</English></Root>", 1, "The specified language does not exist: German")]
    [InlineData("not xml at all", 0, "not valid XML")]
    [InlineData("", 0, "not valid XML")]
    [InlineData("<!DOCTYPE r [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><Root><English><t name=\"a\">&e;</t></English></Root>", 0, "not valid XML")]
    public void Odd_texts_never_throw_nor_loop(string xml, int texts, string logged)
    {
        var t = new PMH_Translator(xml, "German", false);
        Assert.Equal(texts, t.Strings.Count);
        if (texts == 1) Assert.Equal("x", t.getString("a"));   // the first of a repeated name stays
        Assert.True(Log.Contains(logged));
    }
}
