using System.Numerics;
using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

/// <summary>Elastic scroll views: a drag past an edge is resisted, and released content comes back to the edge.</summary>
[Collection("Engine")]
public sealed class UiScrollElasticityTests
{
    const float PixelsPerUnit = 3.375f;

    // A view 100 units high over a list 300 high, top-aligned: the list's anchored y runs 0 to 200.
    static (ScrollRect scroll, RectTransform content) List(ScrollRect.Movement movement, float elasticity = 0.1f)
    {
        var canvas = MakeCanvas("Shop");
        var view = MakeElement("List", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        view.Object.AddComponent<Image>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Elasticity = elasticity;
        var content = MakeElement("Content", view.Transform, Vector2.Zero, new Vector2(200, 300));
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        return (scroll, content);
    }

    static void Drag(TestWorld w, float units, bool release = true)
    {
        var start = new Vector2(540, 960);
        var input = w.World.Input;
        input.FeedTouch(0, TouchPhase.Began, start);
        w.Step();
        var end = start - new Vector2(0, units * PixelsPerUnit); // a finger moving down pulls the list down
        input.FeedTouch(0, TouchPhase.Moved, end);
        w.Step();
        if (!release) return;
        input.FeedTouch(0, TouchPhase.Ended, end);
        w.Step();
    }

    [Theory]
    [InlineData(ScrollRect.Movement.Clamped, 0f, 0f)]
    [InlineData(ScrollRect.Movement.Unrestricted, -60f, -60f)]
    public void A_clamped_view_stops_at_its_edge_and_an_unrestricted_one_stays_where_it_was_left(ScrollRect.Movement movement, float dragged, float later)
    {
        using var w = new TestWorld();
        var (_, content) = List(movement);
        Drag(w, 60);
        Assert.Equal(dragged, content.AnchoredPosition.Y, 2);
        w.Step(60);
        Assert.Equal(later, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void An_elastic_drag_past_the_top_is_resisted_held_out_while_held_and_eased_back_to_the_edge_after()
    {
        using var w = new TestWorld();
        var (scroll, content) = List(ScrollRect.Movement.Elastic);
        Drag(w, 60, release: false);
        float stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -33f, -10f); // less than the 60 units the finger moved
        w.Step(30);
        Assert.Equal(stretched, content.AnchoredPosition.Y, 3); // the finger still holds it

        w.World.Input.FeedTouch(0, TouchPhase.Ended, new Vector2(540, 960 - 60 * PixelsPerUnit));
        w.Step();
        float first = content.AnchoredPosition.Y;
        Assert.InRange(first, stretched + 0.01f, -0.01f); // on its way, not yet back
        var path = new List<float> { first };
        for (int i = 0; i < 60; i++) { w.Step(); path.Add(content.AnchoredPosition.Y); }
        for (int i = 1; i < path.Count; i++) Assert.True(path[i] >= path[i - 1], $"frame {i}: {path[i - 1]} to {path[i]}");
        Assert.Equal(0f, content.AnchoredPosition.Y, 3); // exactly on the edge, never past it
        Assert.False(scroll.IsOutsideRange);
    }

    [Theory]
    // moves the finger's 60 units are fed in: one flick, or a slow drag
    [InlineData(1)]
    [InlineData(30)]
    public void A_drag_past_an_edge_stretches_the_content_along_the_rubber_curve_however_it_is_fed(int moves)
    {
        using var w = new TestWorld();
        var (_, content) = List(ScrollRect.Movement.Elastic);
        var start = new Vector2(540, 960);
        var input = w.World.Input;
        input.FeedTouch(0, TouchPhase.Began, start);
        w.Step();
        for (int i = 1; i <= moves; i++)
        {
            input.FeedTouch(0, TouchPhase.Moved, start - new Vector2(0, 60 * PixelsPerUnit * i / moves));
            w.Step();
        }
        // (1 - 1 / (0.55 f / v + 1)) v for the finger's 60 past the top of a view 100 high.
        Assert.Equal(-(1f - 1f / (0.55f * 60f / 100f + 1f)) * 100f, content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    public void Strokes_one_after_another_past_an_edge_never_take_the_content_a_view_out_and_it_springs_back(int movesAStroke)
    {
        using var w = new TestWorld();
        var (scroll, content) = List(ScrollRect.Movement.Elastic);
        var input = w.World.Input;
        var start = new Vector2(540, 800); // near the view's bottom
        for (int stroke = 0; stroke < 12; stroke++)
        {
            input.FeedTouch(0, TouchPhase.Began, start);
            w.Step();
            for (int i = 1; i <= movesAStroke; i++)
            {
                input.FeedTouch(0, TouchPhase.Moved, start + new Vector2(0, 250 * PixelsPerUnit * i / movesAStroke));
                w.Step();
                // Pulled up past the list's end at 200: never as far as a whole view (100) beyond it.
                Assert.InRange(content.AnchoredPosition.Y, 0f, 200f + 99f);
            }
            input.FeedTouch(0, TouchPhase.Ended, start + new Vector2(0, 250 * PixelsPerUnit));
            w.Step();
        }
        Assert.True(content.AnchoredPosition.Y > 200f + 50f, $"{content.AnchoredPosition.Y}"); // well stretched by then
        w.Step(90);
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
        Assert.False(scroll.IsOutsideRange);
    }

    [Theory]
    [InlineData(0.1f, -300f, 0f)]
    [InlineData(0.2f, -300f, 0f)]
    [InlineData(0.2f, 260f, 200f)]
    [InlineData(0f, -300f, 0f)]
    public void Content_put_past_an_edge_by_code_returns_in_a_few_times_the_elasticity(float elasticity, float putAt, float edge)
    {
        using var w = new TestWorld();
        var (scroll, content) = List(ScrollRect.Movement.Elastic, elasticity);
        w.Step();
        content.AnchoredPosition = new Vector2(0, putAt);
        int n = 0;
        while (scroll.IsOutsideRange && n < 600) { w.Step(); n++; }
        Assert.Equal(edge, content.AnchoredPosition.Y, 3);
        // A critically damped return settles within a few smoothing times; none at all is one frame.
        if (elasticity == 0) Assert.Equal(1, n);
        else Assert.InRange(n / 60f, 3 * elasticity, 6 * elasticity);
    }

    [Fact]
    public void Inside_its_range_an_elastic_view_keeps_its_content_where_it_is()
    {
        using var w = new TestWorld();
        var (_, content) = List(ScrollRect.Movement.Elastic);
        content.AnchoredPosition = new Vector2(0, 123.5f);
        w.Step(30);
        Assert.Equal(123.5f, content.AnchoredPosition.Y, 3);
    }
}
