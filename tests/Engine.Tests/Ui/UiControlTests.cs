/*
 * Drives toggles and input fields through taps, presses by path and fed keys, then checks both
 * their state and the calls they send. Bindings name the "Controller" object, whose UiProbe
 * records each call as text, so the order and number of notifications are checked along with the
 * values. Fed text and keys take effect only at the next Step, so those tests feed, step and then
 * assert.
 */
using System.Numerics;
using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class UiControlTests
{
    /// <summary>
    /// The binding has no argument of its own, so the called method receives the toggle's new
    /// value, recorded as "Flag True" or "Flag False". An empty group leaves the toggle
    /// independent.
    /// </summary>
    static Toggle MakeToggle(string name, Transform parent, Vector2 at, string group = "")
    {
        var rt = MakeElement(name, parent, at, new Vector2(40, 40));
        rt.Object.AddComponent<Image>();
        var t = rt.Object.AddComponent<Toggle>();
        t.Group = group;
        t.OnValueChanged.Add(new UiBinding("Controller", "Flag"));
        return t;
    }

    [Fact]
    public void ToggleFlipsOnEachPressAndPassesTheFlag()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("Options");
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        var music = MakeToggle("Music", canvas.Transform, Vector2.Zero);
        var mark = MakeElement("Check", music.Transform, Vector2.Zero, new Vector2(20, 20)).Object.AddComponent<Image>();
        // The checkmark is found by the child's name. Its Image is switched off first, so that
        // finding it enabled after the tap proves the toggle did it.
        music.Checkmark = "Check";
        mark.Enabled = false;

        Tap(w, new Vector2(540, 960));
        Assert.True(music.IsOn);
        Assert.True(mark.Enabled);
        Assert.True(w.World.Ui.PressButton("Options/Music"));
        Assert.False(music.IsOn);
        Assert.False(mark.Enabled);
        // The silent setter must add no call, so the probe holds just the two presses.
        music.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "Flag True", "Flag False" }, probe.Calls);
    }

    [Fact]
    public void ToggleWithAFixedArgumentOrAParameterlessMethodStillFires()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("Options");
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        var t = MakeToggle("Sound", canvas.Transform, Vector2.Zero);
        // Removes the binding added by MakeToggle, which would otherwise record a call of its own.
        t.OnValueChanged.Clear();
        t.OnValueChanged.Add(new UiBinding("Controller", "Named", "sound"));
        t.OnValueChanged.Add(new UiBinding("Controller", "Hit"));
        // Setting the property notifies just as a press does. The bindings fire in list order, and
        // a fixed argument replaces the flag.
        t.IsOn = true;
        Assert.Equal(new[] { "Named sound", "Hit" }, probe.Calls);
    }

    [Fact]
    public void TogglesOfAGroupActAsRadioButtons()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("Options");
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        var easy = MakeToggle("Easy", canvas.Transform, new Vector2(-100, 0), "level");
        var hard = MakeToggle("Hard", canvas.Transform, new Vector2(100, 0), "level");
        var other = MakeToggle("Vibrate", canvas.Transform, new Vector2(0, 100));
        other.SetIsOnWithoutNotify(true);
        easy.SetIsOnWithoutNotify(true);

        // The toggle that loses its place reports first, hence "Flag False" before "Flag True".
        // Vibrate has no group and stays on.
        Assert.True(w.World.Ui.PressButton("Options/Hard"));
        Assert.Equal((false, true, true), (easy.IsOn, hard.IsOn, other.IsOn));
        // This second press must not notify either: the probe still holds only the two calls of
        // the first.
        Assert.True(w.World.Ui.PressButton("Options/Hard")); // pressing the one that is on keeps it on
        Assert.True(hard.IsOn);
        Assert.Equal(new[] { "Flag False", "Flag True" }, probe.Calls);
    }

    /// <summary>
    /// A limit of 0 does not mean an empty field, as a four-letter name is accepted with it below.
    /// The child Text mirrors what is typed, and the element's fixed name makes its path
    /// "Profile/Name".
    /// </summary>
    static InputField MakeField(Transform parent, Vector2 at, int limit = 0)
    {
        var rt = MakeElement("Name", parent, at, new Vector2(200, 30));
        rt.Object.AddComponent<Image>();
        var f = rt.Object.AddComponent<InputField>();
        f.CharacterLimit = limit;
        MakeElement("Text", rt.Transform, Vector2.Zero, new Vector2(200, 30)).Object.AddComponent<Text>();
        f.OnEndEdit.Add(new UiBinding("Controller", "Named"));
        return f;
    }

    [Fact]
    public void FocusedFieldTakesTypingAndEndsTheEditOnReturn()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("Profile");
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        var field = MakeField(canvas.Transform, Vector2.Zero, limit: 6);
        var input = w.World.Input;

        input.FeedText("lost"); // nothing has the focus yet
        w.Step();
        Assert.Equal("", field.Text);

        Tap(w, new Vector2(540, 960));
        Assert.True(field.IsFocused);
        // Seven characters are fed; without the tab six remain, exactly the limit.
        input.FeedText("Ro\tbber");
        w.Step();
        Assert.Equal("Robber", field.Text); // the tab is dropped and the limit holds
        input.FeedKeyPress(KeyCode.Backspace);
        w.Step();
        Assert.Equal("Robbe", field.Text);
        Assert.Equal("Robbe", w.World.Ui.TextOf("Profile/Name/Text"));
        // Typing and deleting notify nobody; only the end of the edit does.
        Assert.Empty(probe.Calls);

        input.FeedKeyPress(KeyCode.Return);
        w.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Named Robbe" }, probe.Calls);
        Assert.Equal("Robbe", w.World.Ui.TextOf("Profile/Name"));
    }

    [Fact]
    public void PressingElsewhereEndsTheEdit()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("Profile");
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        var field = MakeField(canvas.Transform, new Vector2(0, 100));
        // Focus and Type act on the field directly, so no step is needed before the tap.
        field.Focus();
        field.Type("Hero");
        // At a factor of 3.375 the field covers x from 202.5 to 877.5 and y from about 1247 to
        // 1348, so this tap lands well outside.
        Tap(w, new Vector2(100, 100));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Named Hero" }, probe.Calls);
    }
}
