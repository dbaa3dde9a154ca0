/*
 * Checks that DesignSpace maps points between a fixed layout size and real screens. The scaled
 * form is measured against Canvas.ComputeScaleFactor, so script positions and canvas layouts stay
 * in step, and the stretched form is checked with plain numbers. The last test follows a scripted
 * tap through to the touch position the world reports.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Engine.Tests;

/// <summary>How a script's design space lands on the screen, and back.</summary>
[Collection("Engine")]
public sealed class DesignSpaceTests
{
    public static TheoryData<int, int, float> Screens => new()
    {
        // screen width, height, the canvases' width-or-height match
        { 1080, 1920, 0.5f }, { 1080, 1920, 0f }, { 1080, 1920, 1f }, { 960, 1440, 0.5f }, { 1920, 1080, 0.5f }, { 720, 1280, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_point_scaled_like_the_canvases_is_where_a_canvas_of_that_layout_puts_it_and_comes_back(int w, int h, float match)
    {
        var reference = new Vector2(320, 480);
        var space = DesignSpace.ScaledLikeCanvases(reference, match);
        float s = Canvas.ComputeScaleFactor(new Vector2(w, h), reference, match);
        // The layout's centre is the screen's centre; an offset from it is that offset in canvas units.
        Assert.Equal(new Vector2(w / 2f, h / 2f), space.ToScreen(reference / 2, w, h));
        var offset = new Vector2(85, 200);
        var p = space.ToScreen(reference / 2 + offset, w, h);
        Assert.Equal(w / 2f + 85 * s, p.X, 2);
        Assert.Equal(h / 2f + 200 * s, p.Y, 2);
        // The last point lies outside the 320 by 480 layout and must come back unchanged as well,
        // so the mapping may not clamp.
        foreach (var d in new[] { new Vector2(0, 0), new Vector2(320, 480), new Vector2(12.5f, 401), new Vector2(-20, 500) })
        {
            var back = space.FromScreen(space.ToScreen(d, w, h), w, h);
            Assert.Equal(d.X, back.X, 3);
            Assert.Equal(d.Y, back.Y, 3);
        }
        // The screen's edges, in the space.
        var (min, max) = space.ScreenBounds(w, h);
        // The visible area is the screen size divided by the scale, which need not equal the
        // layout's own size when the proportions differ.
        Assert.Equal(w / s, max.X - min.X, 2);
        Assert.Equal(h / s, max.Y - min.Y, 2);
    }

    [Fact]
    public void A_stretched_space_covers_the_screen_axis_by_axis()
    {
        // Each axis has its own factor, here 1080 / 320 = 3.375 and 1920 / 480 = 4. So (160, 240)
        // goes to (540, 960), and (540, 180) comes back as (160, 45).
        var space = DesignSpace.Stretched(new Vector2(320, 480));
        Assert.Equal(new Vector2(540, 960), space.ToScreen(new Vector2(160, 240), 1080, 1920));
        Assert.Equal(new Vector2(1080, 1920), space.ToScreen(new Vector2(320, 480), 1080, 1920));
        Assert.Equal(new Vector2(160, 45), space.FromScreen(new Vector2(540, 180), 1080, 1920));
        Assert.Equal((Vector2.Zero, new Vector2(320, 480)), space.ScreenBounds(1080, 1920));
    }

    [Fact]
    public void A_script_taps_where_its_space_puts_the_point()
    {
        using var t = new TestWorld();
        var world = t.World;
        var space = DesignSpace.ScaledLikeCanvases(new Vector2(320, 480), 0.5f);
        var script = ScriptedInput.FromText("0 tap 245 440", space);
        // Fed before the step, so that the step picks the touch up.
        script.Feed(world.Input, 0);
        world.Step(1f / 60f);
        // Uses the screen size the input itself holds, so the test does not depend on the size
        // TestWorld chooses.
        var expected = space.ToScreen(new Vector2(245, 440), world.Input.ScreenWidth, world.Input.ScreenHeight);
        Assert.Equal(expected, world.Input.GetTouch(0).Position);
    }
}
