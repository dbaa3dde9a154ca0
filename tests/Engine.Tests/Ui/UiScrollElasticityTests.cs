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
