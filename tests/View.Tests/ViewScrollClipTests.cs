using System.Numerics;
using System.Text;
using StreetChase.Engine;

namespace StreetChase.View.Tests;

/// <summary>What a scroll view holds goes to the page with the view that cuts it; nothing else carries one.</summary>
[Collection("world")]
public sealed class ViewScrollClipTests
{
    [Fact]
    public void A_scroll_views_rows_carry_its_view_as_they_move_and_the_view_itself_and_the_rest_carry_none()
    {
        using var w = new ViewWorld();
        var canvas = w.Label.Transform.Parent!;
        // A view 200 x 100 (x 60 to 260, y 140 to 240) holding a row across its bottom edge.
        var list = new SceneObject("List");
        list.Transform.SetParent(canvas, keepWorld: false);
        var view = list.AddComponent<RectTransform>();
        view.SizeDelta = new Vector2(200, 100);
        view.AnchoredPosition = new Vector2(0, -50);
        list.AddComponent<Image>().Colour = new Color(0.1f, 0.2f, 0.3f);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Content = "Rows";
        scroll.Horizontal = false;
        var rows = new SceneObject("Rows");
        rows.Transform.SetParent(list.Transform, keepWorld: false);
        var content = rows.AddComponent<RectTransform>();
        (content.AnchorMin, content.AnchorMax, content.Pivot, content.SizeDelta) = (new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, 300));
        var row = new SceneObject("Row");
        row.Transform.SetParent(rows.Transform, keepWorld: false);
        var rt = row.AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta) = (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(200, 40));
        row.AddComponent<Text>().Content = "Row 1";
        w.Step();

        var capture = new ViewCapture();
        var frame = new ViewFrame();
        capture.Fill(w.World, frame);
        ViewElement Named(string name) => frame.Elements.Single(e => e.Name == name);
        Assert.Equal(new Vector4(60, 140, 200, 100), Named("List").Rect);
        Assert.Null(Named("List").Clip);
        Assert.Null(Named("NickName").Clip);
        Assert.Equal(new Vector4(60, 120, 200, 40), Named("Row").Rect);
        Assert.Equal(Named("List").Rect, Named("Row").Clip);
        var json = Encoding.UTF8.GetString(new ViewEncoder().Full(frame, capture.Ribbons).Span);
        Assert.Equal(1, json.Split("\"clip\"").Length - 1);
        Assert.Matches("\"n\":\"Row\",[^}]*\"r\":\\[60,120,200,40\\],[^}]*\"clip\":\\[60,140,200,100\\]", json);

        // Dragged up into the view: the row moves, the view stays; the change goes out as the row's.
        // The list ends with the row: it stops with the row on the view's bottom edge, 20 of the 30 up.
        var before = new ViewFrame();
        before.CopyFrom(frame);
        scroll.DragBy(new Vector2(0, 30));
        w.Step();
        capture.Fill(w.World, frame);
        Assert.Equal(new Vector4(60, 140, 200, 40), Named("Row").Rect);
        Assert.Equal(new Vector4(60, 140, 200, 100), Named("Row").Clip);
        var delta = Encoding.UTF8.GetString(new ViewEncoder().Delta(before, frame).Span);
        Assert.Contains("\"n\":\"Row\"", delta);
        Assert.DoesNotContain("\"n\":\"List\"", delta);
    }
}
