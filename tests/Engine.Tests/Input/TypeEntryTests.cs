/*
 * Checks script entries that type text, from parsing the quoted string to its arrival in an input
 * field. The parsing tests need no world. The others build a field on a canvas, feed a
 * ScriptedInput, step the world and then look at the field and at TextTaken. Text reaches a field
 * only while that field has the focus, which a tap or a call to Focus must give it first.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Engine.Tests;

/// <summary>Text typed from a script: what the entry reads, and where the text goes.</summary>
[Collection("Engine")]
public sealed class TypeEntryTests
{
    [Theory]
    // the entry, the text it types
    [InlineData("1 type \"Alice\"", "Alice")]
    [InlineData("1 TYPE   \"two  spaces\"  ", "two  spaces")]
    [InlineData("1 type \"a;b#c\"", "a;b#c")]
    [InlineData("1 type \"say \\\"hi\\\"\"", "say \"hi\"")]
    [InlineData("1 type \"back\\\\slash\"", "back\\slash")]
    [InlineData("1 type \"Zoë 東京\"", "Zoë 東京")]
    public void A_type_entry_takes_its_quoted_text_whole(string entry, string text)
    {
        // Appending more entries proves that the quoted text ends where it should. The comment
        // swallows the third entry, which leaves two, while a ; or # inside quotes belongs to the
        // text.
        var script = InputScript.Parse(entry + "; 2 key backspace # a comment; 3 type \"x\"");
        Assert.Equal(2, script.Entries.Count);
        Assert.Equal(ScriptAction.Type, script.Entries[0].Action);
        Assert.Equal(text, script.Entries[0].Text);
        Assert.Equal(KeyCode.Backspace, script.Entries[1].Key);
    }

    [Theory]
    [InlineData("1 type Alice", "type needs one quoted text")]
    [InlineData("1 type", "type needs one quoted text")]
    [InlineData("1 type \"Alice", "type needs one quoted text")]
    [InlineData("1 type \"Al\" \"ice\"", "type needs one quoted text")]
    [InlineData("1 type \"\"", "type needs a text to enter")]
    public void A_type_entry_without_one_quoted_text_is_refused_naming_its_line(string entry, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("0 tap 1 1\n" + entry, "moves.txt"));
        Assert.Contains($"moves.txt line 2 (\"{entry}\")", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The world must exist before the canvas, which is built without being handed one. The caller
    /// has to dispose of the world.
    /// </summary>
    static (TestWorld world, InputField field) FieldOnCanvas()
    {
        var t = new TestWorld();
        var canvas = UiTestKit.MakeCanvas("Entry", match: 0.5f);
        var rt = UiTestKit.MakeElement("Field", canvas.Transform, Vector2.Zero, new Vector2(200, 40));
        rt.Object.AddComponent<Image>();
        var field = rt.Object.AddComponent<InputField>();
        return (t, field);
    }

    static void Play(World w, string text)
    {
        // The 0.5 equals the match value of the canvas, so a design point and the field scale
        // alike.
        var script = ScriptedInput.FromText(text, DesignSpace.ScaledLikeCanvases(new Vector2(320, 480), 0.5f));
        // Stops after 60 frames even if the script is not finished, so entries have to come due
        // within the first second.
        for (int i = 0; i < 60 && !script.IsFinished; i++)
        {
            script.Feed(w.Input, w.Clock.UnscaledTimeExact + 1f / 60f);
            w.Step(1f / 60f);
        }
        w.Step(1f / 60f);
    }

    [Fact]
    public void Typed_text_goes_into_the_field_a_tap_focused_and_backspace_takes_the_last_character_out()
    {
        var (t, field) = FieldOnCanvas();
        using var _ = t;
        // The text grows to "Alicee", loses its last letter and then gains " B".
        Play(t.World, "0.05 tap 160 240; 0.2 type \"Alicee\"; 0.3 key backspace; 0.4 type \" B\"");
        Assert.True(field.IsFocused);
        Assert.Equal("Alice B", field.Text);
    }

    [Fact]
    public void Text_typed_with_no_field_in_focus_goes_nowhere_and_says_so()
    {
        var (t, field) = FieldOnCanvas();
        using var _ = t;
        var w = t.World;
        var script = ScriptedInput.FromText("0.05 type \"Alice\"", DesignSpace.Stretched(new Vector2(320, 480)));
        script.Feed(w.Input, 0.05);
        w.Step(1f / 60f);
        Assert.Equal("Alice", w.Input.InputString);
        Assert.False(w.Input.TextTaken);
        Assert.Equal("", field.Text);
        // Focused, the next text is taken.
        field.Focus();
        w.Input.FeedText("Bob");
        w.Step(1f / 60f);
        Assert.True(w.Input.TextTaken);
        // Only "Bob" arrives: the text typed without focus is not kept for a field focused later.
        Assert.Equal("Bob", field.Text);
    }
}
