/*
 * Checks how a canvas turns the screen size into a scale factor and how rects below it come out in
 * screen pixels, with y counted upwards. Each test opens a TestWorld first, because canvases and
 * elements are made without being handed a world, yet w.World finds them afterwards. Unless a test
 * changes it, the screen is 1080 x 1920 and the factor 3.375, so expected rects are canvas units
 * times 3.375. The last tests cover drawing order, looking up texts by path, and settings read
 * from JSON.
 */
using System.Numerics;
using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, so worlds opened under this name do
/// not overlap.
/// </summary>
[Collection("Engine")]
public sealed class UiCanvasTests
{
    /// <summary>
    /// Compares each side by itself, so one wrong edge is enough to fail. A NaN fails too, since
    /// every comparison with it is false.
    /// </summary>
    static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
                    && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
                    $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// For values in canvas units: passes when the points lie less than 0.001 apart, which leaves
    /// room for float rounding.
    /// </summary>
    static void NearV(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The ratios are 1080 / 320 = 3.375 and 1920 / 480 = 4, and the factor is 3.375^(1 - match) *
    /// 4^match. A match of 0.25 gives 3.375 * (4 / 3.375)^0.25 = 3.52144, where a plain linear
    /// blend would give 3.53125.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.375f)]
    [InlineData(1f, 4f)]
    [InlineData(0.5f, 3.6742346f)] // geometric mean of 3.375 and 4
    [InlineData(0.25f, 3.52144f)]
    public void ScaleFactorBlendsWidthAndHeightRatiosInLogSpace(float match, float expected)
    {
        using var w = new TestWorld(); // 1080 x 1920 against 320 x 480
        var canvas = MakeCanvas("HomeScreen", match: match);
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // Size is the screen measured in canvas units. With match 0 the width is exactly the
        // reference's 320, and the height comes out at 1920 / 3.375 = 568.89.
        Assert.Equal(1080f / expected, canvas.Size.X, 2);
        Assert.Equal(1920f / expected, canvas.Size.Y, 2);
    }

    [Fact]
    public void The_scale_factor_kept_from_the_last_ask_is_the_one_worked_out_anew()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("HomeScreen");
        var rng = new SeededRandom(37);
        var input = w.World.Input;
        int changes = 0;
        for (int i = 0; i < 5000; i++)
        {
            // Mostly the same inputs again (the kept factor), now and then one of them changed.
            switch (rng.Range(0, 12))
            {
                // One draw in three sets the width to zero, so a screen without area is covered as
                // well.
                case 0: input.ScreenWidth = rng.Range(0, 3) == 0 ? 0 : rng.Range(200, 3000); changes++; break;
                case 1: input.ScreenHeight = rng.Range(200, 3000); changes++; break;
                // Negative zero matters here: -0f == 0f is true, yet dividing by them gives
                // infinities of opposite sign. A kept factor whose inputs are compared with ==
                // could therefore be stale.
                case 2: canvas.ReferenceResolution = new Vector2(rng.Range(0, 4) == 0 ? -0f : rng.Range(100f, 1000f), rng.Range(100f, 1000f)); changes++; break;
                // The match also runs outside 0 to 1, so the kept factor must agree with the
                // static calculation for such values too.
                case 3: canvas.MatchWidthOrHeight = rng.Range(0, 3) switch { 0 => 0f, 1 => -0f, _ => rng.Range(-0.5f, 1.5f) }; changes++; break;
            }
            float expected = Canvas.ComputeScaleFactor(input.ScreenSize, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            // Compared as bits, so that 0 and -0 count as different and no rounding tolerance can
            // hide a stale factor.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(canvas.ScaleFactor));
        }
        // Four of the twelve draws change an input, about 1667 in 5000 rounds. The floor of 1000
        // makes sure the test did not mostly ask again with unchanged inputs.
        Assert.True(changes > 1000, $"{changes} changes");
    }

    [Fact]
    public void ConstantPixelSizeIgnoresTheScreen()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("Hud");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ConstantScaleFactor = 2f;
        Assert.Equal(2f, canvas.ScaleFactor);
        // The size still follows the screen, as 1080 / 2 by 1920 / 2; only the factor is
        // independent of it.
        Assert.Equal(new Vector2(540, 960), canvas.Size);
    }

    [Fact]
    public void RootCanvasCoversTheScreen()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("HomeScreen", match: 0.5f);
        // The rect is in pixels, so the scale factor cancels out: even with a match of 0.5 the
        // root spans the whole screen.
        Near(new Rect(0, 0, 1080, 1920), canvas.GetComponent<RectTransform>()!.WorldRect);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentWithTheirOffsets()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("HomeScreen"); // scale 3.375, 320 x 568.9 units
        // With stretched anchors the size is added to the span between them. The anchors set below
        // span 320 x 284.44 units, so the panel is 300 x 244.44 units, or 1012.5 x 825 pixels.
        var panel = MakeElement("Panel", canvas.Transform, Vector2.Zero, new Vector2(-20, -40));
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0.5f);
        // 10 units in from the sides, 20 from the bottom and from the screen's middle.
        Near(new Rect(33.75f, 67.5f, 1012.5f, 825f), panel.WorldRect);
        // The two offsets are the distances of the rect's corners from their anchors, so their
        // difference must give back the size that was set.
        Assert.Equal(new Vector2(-20, -40), panel.OffsetMax - panel.OffsetMin);

        var badge = MakeElement("Badge", panel.Transform, new Vector2(-5, -5), new Vector2(40, 20));
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        // Set once more after the anchors and pivot, so that the offset counts from the panel's
        // top right corner. That corner is at (1046.25, 892.5); 5 units are 16.875 pixels, which
        // puts the badge's own corner at (1029.375, 875.625).
        badge.AnchoredPosition = new Vector2(-5, -5);
        Near(new Rect(894.375f, 808.125f, 135f, 67.5f), badge.WorldRect);
    }

    [Fact]
    public void RotationAndScaleOfTheTransformTurnTheRectAboutItsPivot()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("HomeScreen");
        var bar = MakeElement("Bar", canvas.Transform, Vector2.Zero, new Vector2(100, 20));
        // A quarter turn about the centre makes the 337.5 x 67.5 pixel bar 67.5 wide and 337.5
        // high.
        bar.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        Near(new Rect(540 - 33.75f, 960 - 168.75f, 67.5f, 337.5f), bar.WorldRect);
        // The hit test must follow the turn: 40 units up is within the half length of 50, while 40
        // units sideways is beyond the half thickness of 10. Without the rotation both answers
        // would be reversed.
        Assert.True(bar.ContainsScreenPoint(new Vector2(540, 960 + 40 * 3.375f)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(540 + 40 * 3.375f, 960)));

        bar.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        // The scale works on top of the size: 100 x 20 units become 50 x 40, or 168.75 x 135
        // pixels, still centred on the pivot.
        bar.Transform.LocalScale = new Vector3(0.5f, 2, 1);
        Near(new Rect(540 - 84.375f, 960 - 67.5f, 168.75f, 135f), bar.WorldRect);
    }

    [Fact]
    public void AnchoredPositionAndLocalPositionMoveTogether()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("HomeScreen");
        var coins = MakeElement("Coins", canvas.Transform, new Vector2(-20, -20), new Vector2(60, 20));
        coins.AnchorMin = coins.AnchorMax = Vector2.One;
        coins.AnchoredPosition = new Vector2(-20, -20);
        // Local positions count from the middle of the canvas, so its top right corner is at (160,
        // 284.44) and an offset of -20 leaves x at 140.
        float halfHeight = 1920 / 3.375f / 2;
        Assert.Equal(140f, coins.Transform.LocalPosition.X, 3);
        Assert.Equal(halfHeight - 20, coins.Transform.LocalPosition.Y, 3);

        coins.Transform.LocalPosition += new Vector3(-10, 0, 0); // a tween moving the transform
        NearV(new Vector2(-30, -20), coins.AnchoredPosition);

        // The width alone decides the factor here, so it stays 3.375 and only the canvas height
        // shrinks, from 568.9 to 426.7 units. The moved offset of -30 must survive this, while the
        // local y is worked out again from the new corner.
        w.World.Input.ScreenHeight = 1440; // the layout changes: the corner offset stays
        NearV(new Vector2(-30, -20), coins.AnchoredPosition);
        Assert.Equal(1440 / 3.375f / 2 - 20, coins.Transform.LocalPosition.Y, 3);
        Assert.Equal(1440 - 10 * 3.375f, coins.WorldRect.YMax, 2); // the pivot is 20 units down, the top edge 10
    }

    [Fact]
    public void FreshElementSitsAtItsAnchor()
    {
        using var w = new TestWorld();
        var canvas = MakeCanvas("HomeScreen");
        var o = new SceneObject("Corner");
        o.Transform.SetParent(canvas.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        // Nothing set a size or position, so this pins the defaults: 100 x 100 units at no offset
        // from the anchor, here the bottom left corner.
        Near(new Rect(0, 0, 337.5f, 337.5f), rt.WorldRect);
    }

    [Fact]
    public void VisibleCanvasesComeInDrawingOrder()
    {
        using var w = new TestWorld();
        var top = MakeCanvas("Popup", sortingOrder: 5);
        var home = MakeCanvas("HomeScreen");
        var hud = MakeCanvas("Hud");
        // World canvases come before the others whatever their sorting order: 50 would otherwise
        // put this one last.
        var world = MakeCanvas("WorldLabels", sortingOrder: 50);
        world.RenderMode = CanvasRenderMode.World;
        var hidden = MakeCanvas("Shop", sortingOrder: 9);
        hidden.Object.SetActive(false);
        var off = MakeCanvas("Pause", sortingOrder: 7);
        off.Enabled = false;
        // A nested canvas comes right after its root, ahead of the next root of the same order.
        // That is why Inner stands between HomeScreen and Hud.
        var nested = MakeElement("Inner", home.Transform, Vector2.Zero, Vector2.One).Object.AddComponent<Canvas>();

        Assert.Equal(new[] { "WorldLabels", "HomeScreen", "Inner", "Hud", "Popup" },
                     w.World.Ui.VisibleCanvases().Select(c => c.Object.Name));
        Assert.False(nested.IsRoot);
        Assert.Same(home, nested.RootCanvas);
    }

    [Fact]
    public void InspectionReadsTextsAndVisibility()
    {
        using var w = new TestWorld();
        var home = MakeCanvas("HomeScreen");
        var coins = MakeElement("Coins", home.Transform, Vector2.Zero, new Vector2(50, 20));
        var value = MakeElement("Value", coins.Transform, Vector2.Zero, new Vector2(50, 20)).Object.AddComponent<Text>();
        value.Content = "<b>1,250</b>";
        var title = MakeElement("Title", home.Transform, Vector2.Zero, new Vector2(50, 20)).Object.AddComponent<Text>();
        title.Content = "Street Chase";
        var gone = MakeElement("Gone", home.Transform, Vector2.Zero, new Vector2(50, 20));
        gone.Object.AddComponent<Text>().Content = "hidden";
        gone.Object.SetActive(false);
        var faded = MakeElement("Faded", home.Transform, Vector2.Zero, Vector2.One);
        // The object stays active; only its group's alpha of 0 makes it count as not shown.
        faded.Object.AddComponent<CanvasGroup>().Alpha = 0;
        var img = MakeElement("Icon", coins.Transform, Vector2.Zero, Vector2.One).Object.AddComponent<Image>();
        img.Enabled = false;

        var ui = w.World.Ui;
        // TextOf returns the content with its tags, while PlainContent strips them. It also reads
        // inactive objects, and gives null for a path that leads nowhere.
        Assert.Equal("<b>1,250</b>", ui.TextOf("HomeScreen/Coins/Value"));
        Assert.Equal("1,250", value.PlainContent);
        Assert.Equal("<b>1,250</b>", ui.TextOf("HomeScreen/Coins")); // the first text below
        Assert.Equal("hidden", ui.TextOf("HomeScreen/Gone"));
        Assert.Null(ui.TextOf("HomeScreen/Nothing"));
        // Unlike TextOf, the listing leaves out the text of the inactive object.
        Assert.Equal(new[] { new UiTextEntry("HomeScreen/Coins/Value", "<b>1,250</b>"), new UiTextEntry("HomeScreen/Title", "Street Chase") },
                     ui.TextsOf("HomeScreen"));

        Assert.True(ui.IsShown("HomeScreen/Coins/Value"));
        Assert.False(ui.IsShown("HomeScreen/Gone"));
        Assert.False(ui.IsShown("HomeScreen/Faded"));
        // The object itself is active here, so it is the disabled Image that makes it not shown.
        Assert.False(ui.IsShown("HomeScreen/Coins/Icon"));
        // Disabling the root canvas hides what lies below it, though no element changed.
        home.Enabled = false;
        Assert.False(ui.IsShown("HomeScreen/Coins/Value"));
    }

    [Fact]
    public void ComponentsTakeTheirSettingsFromObjectTreeEntries()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Play");
        // The JSON document is disposed when this returns, so a component must have taken its
        // values by then. The asserts below read them only afterwards.
        void Apply(Component c, string json)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            JsonSettings.Apply(c, doc.RootElement, w.World.Resources, "test.json");
        }
        var canvas = o.AddComponent<Canvas>();
        Apply(canvas, """{ "renderMode": "Camera", "sortingOrder": 4, "referenceResolution": [640, 960], "matchWidthOrHeight": 1 }""");
        var rt = o.AddComponent<RectTransform>();
        Apply(rt, """{ "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 1], "sizeDelta": [-10, 0], "anchoredPosition": [5, 0] }""");
        var text = o.AddComponent<Text>();
        Apply(text, """{ "content": "<color=#ff0000>GO</color>", "colour": "#00ff00", "fontSize": 22, "bestFit": true, "alignment": "MiddleCentre" }""");
        var image = o.AddComponent<Image>();
        Apply(image, """{ "type": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.4, "raycastTarget": false }""");
        var raw = o.AddComponent<RawImage>();
        Apply(raw, """{ "uvRect": { "x": 0.5, "y": 0, "width": 0.5, "height": 1 } }""");
        var button = o.AddComponent<Button>();
        // The second binding names neither target nor argument. It must equal a binding made with
        // an empty target and the constructor's default argument.
        Apply(button, """{ "interactable": false, "onClick": [ { "target": "../Controller", "method": "Count", "argument": "3" }, { "method": "Hit" } ] }""");
        var toggle = o.AddComponent<Toggle>();
        Apply(toggle, """{ "isOn": true, "group": "level", "onValueChanged": [ { "target": "Controller", "method": "Flag" } ] }""");
        var field = o.AddComponent<InputField>();
        Apply(field, """{ "text": "Hero", "characterLimit": 12, "onEndEdit": [ { "target": "Controller", "method": "Named" } ] }""");

        Assert.Equal((CanvasRenderMode.Camera, 4, new Vector2(640, 960), 1f), (canvas.RenderMode, canvas.SortingOrder, canvas.ReferenceResolution, canvas.MatchWidthOrHeight));
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 1), new Vector2(-10, 0), new Vector2(5, 0)), (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.AnchoredPosition));
        // Enum names, hex colours and flags each arrive as their own type; Content keeps the
        // colour tag that PlainContent drops.
        Assert.Equal(("<color=#ff0000>GO</color>", "GO", Color.Green, 22, true, TextAlign.MiddleCentre), (text.Content, text.PlainContent, text.Colour, text.FontSize, text.BestFit, text.Alignment));
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 0.4f, false), (image.Type, image.FillMethod, image.FillAmount, image.RaycastTarget));
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), raw.UvRect);
        Assert.Equal(new[] { new UiBinding("../Controller", "Count", "3"), new UiBinding("", "Hit") }, button.OnClick);
        Assert.False(button.Interactable);
        Assert.Equal((true, "level", "Flag"), (toggle.IsOn, toggle.Group, toggle.OnValueChanged[0].Method));
        Assert.Equal(("Hero", 12, "Named"), (field.Text, field.CharacterLimit, field.OnEndEdit[0].Method));
    }
}
