/*
 * Checks what the carousel camera draws by projecting the boxes of the visible parts onto the
 * screen and comparing rectangles and depths. For each centred position the test opens the menu
 * with the helpers of MenuBuyingTests, lets it run, and collects the parts of every active
 * character through Drawn. Projected turns each part into a screen rectangle with a depth range.
 * Characters in view must fit the screen and clear the top bar and counters, and the farthest
 * depth among them is kept for the backdrop check at the end.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>What the character menu's carousel camera shows: whole characters below the top bar and its counters, and nothing of the scene behind.</summary>
[Collection("Game")]
public sealed class MenuCarouselFramingTests
{
    /// <summary>The screen rectangle (pixels, y up) the camera draws an object's box into, and its nearest and farthest depth.</summary>
    static (Rect rect, float near, float far) Projected(Camera cam, SceneObject o)
    {
        // Corners lie half the size either side of the box's centre. The three low bits of k pick
        // the signs of X, Y and Z, so k = 5 gives plus X, minus Y, plus Z, and the eight values
        // cover all corners.
        var size = o.Visual!.Size * 0.5f;
        var m = o.Transform.LocalToWorld;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? -size.X : size.X, (k & 2) == 0 ? -size.Y : size.Y, (k & 4) == 0 ? -size.Z : size.Z);
            var p = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); z0 = MathF.Min(z0, p.Z); z1 = MathF.Max(z1, p.Z);
        }
        return (new Rect(x0, y0, x1 - x0, y1 - y0), z0, z1);
    }

    static IEnumerable<SceneObject> Drawn(Transform t)
    {
        // An inactive object ends the walk for its whole branch, since nothing below it is drawn.
        // Objects without a shape are skipped themselves, but their children are still visited.
        if (!t.Object.ActiveInHierarchy) yield break;
        if (t.Object.Visual is { Shape: not VisualShape.None }) yield return t.Object;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var o in Drawn(t.GetChild(i))) yield return o;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    public void The_characters_in_view_stand_whole_below_the_top_bar_and_counters_before_a_backdrop(int centre)
    {
        using var boot = MenuBuyingTests.MenuWith(0);
        MenuBuyingTests.Centre(centre);
        boot.Frames(30);
        var cam = PMH_GameView.HS_selectionCamera!;
        Assert.True(cam.Object.ActiveInHierarchy);
        int w = boot.World.Input.ScreenWidth, h = boot.World.Input.ScreenHeight;
        var canvas = PMH_GameView.MenuScreenCanvas!.Transform;
        var above = new[] { "TopBar", "LifeImgBtn", "KeyImgBtn", "CoinImgBtn" }
            .Select(n => (n, rect: canvas.Find(n)!.Object.GetComponent<RectTransform>()!.WorldRect)).ToList();

        int seen = 0;
        var notes = new List<string>();
        float farthest = 0;
        foreach (var model in PMH_GameView.characters_List)
        {
            if (model is not { ActiveInHierarchy: true }) continue;
            var parts = Drawn(model.Transform).ToList();
            var boxes = parts.Select(o => Projected(cam, o)).ToList();
            // Only a character the camera draws: where he stands lies inside its far plane and across the screen.
            var at = cam.WorldToScreenPoint(model.Transform.Position);
            notes.Add($"{model.Name} at {at} parts {boxes.Count}");
            // The depth test uses the standing point, not the boxes, so a character left out here
            // does not count towards the farthest depth either.
            if (boxes.Count == 0 || at.Z > cam.FarClipPlane || at.X < 0 || at.X > w) continue;
            seen++;
            farthest = MathF.Max(farthest, boxes.Max(b => b.far));
            float top = boxes.Max(b => b.rect.YMax), bottom = boxes.Min(b => b.rect.YMin);
            Assert.True(bottom >= 0 && top <= h, $"{model.Name} spans {bottom} to {top} of {h}");
            // Two rectangles overlap only when they cross on both axes. The comparisons are
            // strict, so touching edges pass.
            foreach (var (name, rect) in above)
                foreach (var b in boxes)
                    Assert.False(b.rect.XMax > rect.XMin && b.rect.XMin < rect.XMax && b.rect.YMax > rect.YMin && b.rect.YMin < rect.YMax,
                        $"{model.Name} reaches {name}: {b.rect.XMin:0}..{b.rect.XMax:0} x {b.rect.YMin:0}..{b.rect.YMax:0} against {rect.XMin:0}..{rect.XMax:0} x {rect.YMin:0}..{rect.YMax:0}");
        }
        // Without this minimum the loop could pass by finding nobody in view. The notes list every
        // active character, skipped ones too, to explain a failure.
        Assert.True(seen >= 2, $"{seen} characters in view: " + string.Join("; ", notes));

        // The backdrop: behind every character drawn, inside the far plane, over the whole screen.
        var backdrop = cam.Object.Transform.Find("CarouselBackdrop")!.Object;
        Assert.True(backdrop.ActiveInHierarchy);
        var (cover, near, far) = Projected(cam, backdrop);
        Assert.True(near > farthest && far < cam.FarClipPlane, $"the backdrop lies {near} to {far} away, the characters up to {farthest}, the far plane {cam.FarClipPlane}");
        Assert.True(cover.XMin <= 0 && cover.YMin <= 0 && cover.XMax >= w && cover.YMax >= h, $"the backdrop covers {cover.XMin} {cover.YMin} {cover.XMax} {cover.YMax} of {w} x {h}");
        // The right place is not enough: the camera draws the backdrop only if its mask has the
        // bit of the backdrop's layer.
        Assert.True((cam.CullingMask & (1 << backdrop.Layer)) != 0);
    }
}
