/*
 * Checks the immediate-mode GUI: behaviours draw in OnGui each frame, and a control's return value
 * tells what the user did to it. Tests feed clicks, touches, mouse or typed text, then step the
 * world, and only that step runs OnGui and lets a control respond. Panel draws one of each control
 * for most tests, and the commands left by the last frame show what was drawn and where.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class GuiTests
{
    /// <summary>Draws a rotated panel with a button, the way a debug overlay would.</summary>
    public sealed class Panel : Behaviour
    {
        /// <summary>
        /// Spans x 100 to 300 and y 200 to 250, with its centre at (200, 225); the click positions
        /// in the tests are chosen around these edges.
        /// </summary>
        public static readonly Rect ButtonRect = new(100, 200, 200, 50);
        public float Rotation;
        public readonly List<int> ClickedFrames = new();
        public string Name = "";
        public Texture? Icon;

        protected internal override void OnGui()
        {
            Gui.Label(new Rect(10, 10, 100, 20), "Score 40", new GuiStyle { FontSize = 20, Colour = Color.Yellow });
            Gui.DrawTexture(new Rect(0, 0, 32, 32), Icon);
            // The turn applies to what is drawn after it, so it comes after the label and the
            // texture, and the identity matrix set below keeps the text field upright.
            if (Rotation != 0) Gui.RotateAroundPivot(Rotation, ButtonRect.Centre);
            if (Gui.Button(ButtonRect, "Restart")) ClickedFrames.Add(World.Clock.FrameCount);
            Gui.Matrix = Matrix4x4.Identity;
            // The field holds no text of its own here: it takes the current value and returns the
            // edited one, which must be stored for the next frame.
            Name = Gui.TextField(new Rect(100, 400, 200, 40), Name);
        }
    }

    [Theory]
    [InlineData(0f, 200f, 225f, true)]
    [InlineData(0f, 120f, 210f, true)]
    [InlineData(0f, 90f, 225f, false)]
    [InlineData(0f, 200f, 260f, false)]
    [InlineData(90f, 200f, 140f, true)]  // turned upright about its centre: 50 wide, 200 tall
    [InlineData(90f, 120f, 210f, false)]
    [InlineData(45f, 200f, 225f, true)]
    public void ButtonReturnsTrueForAClickInsideItsRectAfterTheMatrix(float rotation, float x, float y, bool clicked)
    {
        using var w = new TestWorld();
        var panel = new SceneObject("Debug").AddComponent<Panel>();
        panel.Rotation = rotation;
        w.Step();
        w.World.Gui.FeedClick(new Vector2(x, y));
        // The first of these steps is frame 2 and takes the click; the second shows that the click
        // is not reported again.
        w.Step(2);
        Assert.Equal(clicked ? new[] { 2 } : Array.Empty<int>(), panel.ClickedFrames);
    }

    [Fact]
    public void LiftedFingerClicksWithYTurnedToCountFromTheTop()
    {
        using var w = new TestWorld(); // 1920 high
        var panel = new SceneObject("Debug").AddComponent<Panel>();
        var input = w.World.Input;
        // Touches count y from the bottom and the GUI from the top, so 1920 - 225 = 1695 lands on
        // the button's centre line.
        input.FeedTouch(0, TouchPhase.Began, new Vector2(200, 1920 - 225));
        w.Step();
        Assert.Empty(panel.ClickedFrames); // a press alone is no click
        input.FeedTouch(0, TouchPhase.Ended, new Vector2(200, 1920 - 225));
        w.Step();
        Assert.Equal(new[] { 2 }, panel.ClickedFrames);

        // Unturned, this y of 225 is 1695 from the top, far outside 200 to 250, so the count of
        // clicks must stay at one.
        input.FeedMouse(new Vector2(200, 225), pressed: true); // y from the bottom: below the button
        input.FeedMouse(new Vector2(200, 225), pressed: false);
        w.Step();
        Assert.Single(panel.ClickedFrames);
    }

    [Fact]
    public void PassRecordsWhatWasDrawn()
    {
        using var w = new TestWorld();
        var icon = new Texture { Name = "icon" };
        var panel = new SceneObject("Debug").AddComponent<Panel>();
        panel.Icon = icon;
        panel.Rotation = 90;
        w.Step();
        var cmds = w.World.Gui.Commands;
        Assert.Equal(new[] { GuiCommandKind.Label, GuiCommandKind.Texture, GuiCommandKind.Button, GuiCommandKind.TextField }, cmds.Select(c => c.Kind));
        Assert.Equal(("Score 40", Color.Yellow, 20), (cmds[0].Text, cmds[0].Colour, cmds[0].Style!.FontSize));
        Assert.Same(icon, cmds[1].Texture);
        Assert.Equal(Panel.ButtonRect, cmds[2].Rect);
        // Turning by 90 swaps the sides to 50 by 200 about the centre (200, 225), so the corner
        // lies at 200 - 25 = 175 and 225 - 100 = 125.
        var turned = cmds[2].ScreenRect;
        Assert.Equal((175f, 125f, 50f, 200f), (MathF.Round(turned.X, 3), MathF.Round(turned.Y, 3), MathF.Round(turned.Width, 3), MathF.Round(turned.Height, 3)));

        // A disabled behaviour draws nothing, and the commands of the frame before must not
        // linger.
        panel.Enabled = false;
        w.Step();
        Assert.Empty(w.World.Gui.Commands);
    }

    [Fact]
    public void TextFieldTakesTypingOnceClicked()
    {
        using var w = new TestWorld();
        var panel = new SceneObject("Debug").AddComponent<Panel>();
        var input = w.World.Input;
        w.Step();
        input.FeedText("ignored");
        w.Step();
        Assert.Equal("", panel.Name);

        // Click and text are fed before the same step, and the text must not be lost while the
        // field gains focus.
        w.World.Gui.FeedClick(new Vector2(150, 420));
        input.FeedText("Ace");
        w.Step();
        input.FeedText("s");
        // The backspace has to act after the typed s and remove just that; the other way round the
        // name would end as Acs.
        input.FeedKeyPress(KeyCode.Backspace);
        w.Step();
        Assert.Equal("Ace", panel.Name);

        w.World.Gui.FeedClick(new Vector2(5, 900)); // elsewhere: the field lets go
        w.Step();
        input.FeedText("!");
        w.Step();
        Assert.Equal("Ace", panel.Name);
    }

    [Fact]
    public void EarlierButtonTakesAClickBeforeAnOverlappingLaterOne()
    {
        using var w = new TestWorld();
        var pair = new SceneObject("Pair").AddComponent<OverlappingButtons>();
        // The point lies in both rectangles, A reaching from 0 to 100 and B from 25 to 125 on each
        // axis.
        w.World.Gui.FeedClick(new Vector2(50, 50));
        w.Step();
        Assert.Equal((true, false), (pair.First, pair.Second));
    }

    public sealed class OverlappingButtons : Behaviour
    {
        public bool First, Second;
        protected internal override void OnGui()
        {
            // The |= keeps a click seen in an earlier frame, and it still calls the button once
            // the flag is set, so the control is drawn each frame.
            First |= Gui.Button(new Rect(0, 0, 100, 100), "A");
            Second |= Gui.Button(new Rect(25, 25, 100, 100), "B");
        }
    }
}
