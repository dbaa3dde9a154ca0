using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.View.Tests;

/// <summary>A text scaled by its transform goes to the page with its glyphs at that scale, as its box is.</summary>
[Collection("world")]
public sealed class ViewScaledTextTests
{
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.75f, true)]
    [InlineData(0.1f, true)]
    public void A_scaled_texts_font_and_box_shrink_alike(float scale, bool onItsParent)
    {
        using var w = new ViewWorld();
        var capture = new ViewCapture();
        var frame = new ViewFrame();
        capture.Fill(w.World, frame);
        var whole = frame.Elements.Single(e => e.Name == "NickName");
        // Scaled itself, or under a parent that is (a notice spawned under a growing panel).
        var scaled = w.Label.Transform;
        if (onItsParent)
        {
            var holder = new SceneObject("Holder");
            holder.Transform.SetParent(w.Label.Transform.Parent!, keepWorld: false);
            holder.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 40);
            w.Label.Transform.SetParent(holder.Transform, keepWorld: false);
            scaled = holder.Transform;
        }
        scaled.LocalScale = new Vector3(scale, scale, 1);
        w.Step();
        capture.Fill(w.World, frame);
        var shown = frame.Elements.Single(e => e.Name == "NickName");
        Assert.Equal(whole.Rect.W * scale, shown.Rect.W, 1);
        Assert.Equal(whole.Rect.Z * scale, shown.Rect.Z, 1);
        Assert.Equal(whole.FontSize * scale, shown.FontSize, 1);
    }
}
