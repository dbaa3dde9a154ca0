using System.Numerics;
using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

/// <summary>A scroll view's rows take taps only inside its view, as they are drawn only there.</summary>
[Collection("Engine")]
public sealed class UiScrollClipTests
{
    [Theory]
    // the viewport: the scroll view itself, or a "Viewport" child holding the content
    [InlineData(false)]
    [InlineData(true)]
    public void A_row_scrolled_out_of_the_view_takes_no_tap_until_it_is_scrolled_in(bool viewportChild)
    {
        using var w = new TestWorld();
        var probe = new SceneObject("Controller").AddComponent<UiProbe>();
        var canvas = MakeCanvas("List");
        // Behind the list, where the hidden rows lie, a button of the screen's own.
        var under = MakeButton("Under", canvas.Transform, new Vector2(0, -125), new Vector2(200, 150), new UiBinding("Controller", "Named", "under"));
        // A view 100 units high over three rows of 100, top-aligned: only the first shows.
        var view = MakeElement("Scroll", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var holder = viewportChild ? MakeElement("Viewport", view.Transform, Vector2.Zero, new Vector2(200, 100)) : view;
        var content = MakeElement("Content", holder.Transform, Vector2.Zero, new Vector2(200, 300));
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var rows = new Button[3];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = MakeButton("Row" + i, content.Transform, new Vector2(0, -50 - 100 * i), new Vector2(200, 100), new UiBinding("Controller", "Named", "row" + i));
            var rt = rows[i].GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        }
        w.Step();
        var rowCentre = rows[1].GetComponent<RectTransform>()!.ScreenCentre;

        var targets = new List<(Selectable control, Vector2 screenCentre)>();
        w.World.Ui.TapTargets(targets);
        Assert.Equal(new Selectable[] { under, rows[0] }, targets.Select(t => t.control));
        Tap(w, rowCentre);

        // Scrolled by one row: the second row shows where the first was, and takes the tap there.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        w.Step();
        w.World.Ui.TapTargets(targets);
        Assert.Contains(rows[1], targets.Select(t => t.control));
        Assert.DoesNotContain(rows[0], targets.Select(t => t.control));
        Tap(w, rows[1].GetComponent<RectTransform>()!.ScreenCentre);

        Assert.Equal(new[] { "Named under", "Named row1" }, probe.Calls);
    }
}
