using System.Numerics;
using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

/// <summary>
/// How far a scroll view's list goes: from its start to its last shown row, whatever the content's
/// rect says; a clamped list stops at its ends, an elastic one springs back to them, and one shorter
/// than its view rests at its start.
/// </summary>
[Collection("Engine")]
public sealed class UiScrollRangeTests
{
    const float PixelsPerUnit = 3.375f, ViewHeight = 100f, RowHeight = 50f;
    // Past either end of every list below, and still on the screen.
    const float Travel = 250f;

    /// <summary>The content's height, its rows (top-aligned, one after another), the rows hidden, and where the list's far end lies.</summary>
    public sealed record Layout(string Name, float ContentHeight, int Rows, int ShownRows, float FarEnd)
    {
        public override string ToString() => Name;
    }

    static readonly Layout[] Layouts =
    {
        new("rows fill the content", 300, 6, 6, 200),
        new("content laid out taller than its rows", 600, 4, 4, 100),
        new("rows built past the content's rect", 100, 5, 5, 150),
        new("rows hidden below the first two", 600, 6, 2, 0),
        new("one row, shorter than the view", 600, 1, 1, 0),
    };

    public static TheoryData<ScrollRect.Movement, Layout, int> Cases()
    {
        var data = new TheoryData<ScrollRect.Movement, Layout, int>();
        foreach (var movement in new[] { ScrollRect.Movement.Clamped, ScrollRect.Movement.Elastic })
            foreach (var layout in Layouts)
                foreach (int steps in new[] { 2, 40 }) // a flick in two frames, a slow drag over forty
                    data.Add(movement, layout, steps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_list_dragged_past_either_end_stops_or_springs_back_there_and_its_rows_still_take_taps(ScrollRect.Movement movement, Layout layout, int steps)
    {
        using var w = new TestWorld();
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        var canvas = MakeCanvas("List");
        var view = MakeElement("Scroll", canvas.Transform, Vector2.Zero, new Vector2(200, ViewHeight));
        view.Object.AddComponent<Image>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = MakeElement("Content", view.Transform, Vector2.Zero, new Vector2(200, layout.ContentHeight));
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < layout.Rows; i++)
        {
            var row = MakeButton("Row" + i, content.Transform, new Vector2(0, -RowHeight / 2 - RowHeight * i), new Vector2(200, RowHeight),
                new UiBinding("Controller", "Named", "row" + i)).GetComponent<RectTransform>()!;
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1);
            row.Object.SetActive(i < layout.ShownRows);
        }
        w.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // Up past the far end: a finger moving up pulls the list up.
        Drag(w, view.ScreenCentre, Travel, steps);
        float held = content.AnchoredPosition.Y;
        if (movement == ScrollRect.Movement.Clamped) Assert.Equal(layout.FarEnd, held, 2);
        else Assert.InRange(held, layout.FarEnd + 1f, Travel - 1f); // stretched past the end, less than the finger went
        Release(w, view.ScreenCentre + new Vector2(0, Travel * PixelsPerUnit));
        Assert.Equal(layout.FarEnd, content.AnchoredPosition.Y, 2);
        Assert.False(scroll.IsOutsideRange);
        TapARowInView(w, view, probe);

        // Down past the start.
        Drag(w, view.ScreenCentre, -Travel, steps);
        held = content.AnchoredPosition.Y;
        if (movement == ScrollRect.Movement.Clamped) Assert.Equal(0f, held, 2);
        else Assert.InRange(held, layout.FarEnd - Travel + 1f, -1f);
        Release(w, view.ScreenCentre - new Vector2(0, Travel * PixelsPerUnit));
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.False(scroll.IsOutsideRange);
        TapARowInView(w, view, probe);
        Assert.Equal("Named row0", probe.Calls[^1]); // back at its start, the first row is on top
    }

    static void Drag(TestWorld w, Vector2 from, float units, int steps)
    {
        var input = w.World.Input;
        input.FeedTouch(0, TouchPhase.Began, from);
        w.Step();
        for (int i = 1; i <= steps; i++)
        {
            input.FeedTouch(0, TouchPhase.Moved, from + new Vector2(0, units * PixelsPerUnit * i / steps));
            w.Step();
        }
    }

    static void Release(TestWorld w, Vector2 at)
    {
        w.World.Input.FeedTouch(0, TouchPhase.Ended, at);
        w.Step(90); // 1.5 s: an elastic return is over well within it
    }

    /// <summary>Some row lies in the view, takes the tap there, and no row outside the view is offered.</summary>
    static void TapARowInView(TestWorld w, RectTransform view, UiProbe probe)
    {
        var targets = new List<(Selectable control, Vector2 screenCentre)>();
        w.World.Ui.TapTargets(targets);
        var rows = targets.Where(t => t.control.Object.Name.StartsWith("Row", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.True(view.ContainsScreenPoint(r.screenCentre), $"{r.control.Object.Name} offered outside the view"));
        int before = probe.Calls.Count;
        Tap(w, rows[0].screenCentre);
        Assert.Equal(new[] { "Named " + rows[0].control.Object.Name.ToLowerInvariant() }, probe.Calls.Skip(before));
    }
}
