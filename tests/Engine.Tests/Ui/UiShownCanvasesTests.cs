using static StreetChase.Engine.Tests.UiTestKit;

namespace StreetChase.Engine.Tests;

/// <summary>The shown root canvases, kept between calls: always what working them out afresh gives.</summary>
[Collection("Engine")]
public sealed class UiShownCanvasesTests
{
    // Worked out afresh from the scene's own order: the visible root canvases, overlays last, then by
    // sorting order, by their place in the scene, and in the order they came.
    static List<Canvas> Afresh(World w)
    {
        var all = w.Ui.Canvases.ToList();
        return all.Where(c => !c.IsDestroyed && c.IsRoot && c.IsVisible)
            .OrderBy(c => c.RenderMode == CanvasRenderMode.Overlay ? 1 : 0)
            .ThenBy(c => c.SortingOrder)
            .ThenBy(c => w.SceneOrderOf(c.Object))
            .ThenBy(c => all.IndexOf(c))
            .ToList();
    }

    // Every visible canvas, nested ones with their root canvas, in the same order.
    static List<Canvas> AllAfresh(World w)
    {
        var all = w.Ui.Canvases.ToList();
        return all.Where(c => !c.IsDestroyed && c.IsVisible)
            .OrderBy(c => c.RootCanvas.RenderMode == CanvasRenderMode.Overlay ? 1 : 0)
            .ThenBy(c => c.RootCanvas.SortingOrder)
            .ThenBy(c => w.SceneOrderOf(c.RootCanvas.Object))
            .ThenBy(c => w.SceneOrderOf(c.Object))
            .ThenBy(c => all.IndexOf(c))
            .ToList();
    }

    static bool Under(Transform t, Transform above)
    {
        for (var p = t; p != null; p = p.Parent) if (p == above) return true;
        return false;
    }

    // Moves t under parent unless that would put it below itself.
    static void Move(Transform t, Transform? parent)
    {
        if (parent == null || !Under(parent, t)) t.SetParent(parent, keepWorld: false);
    }

    static string Names(IEnumerable<Canvas> list) => string.Join(", ", list.Select(c => c.Object.Name));

    [Fact]
    public void Over_a_random_scene_the_kept_list_is_the_list_worked_out_afresh()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var random = new SeededRandom(3701);
        var holders = new List<SceneObject>();
        var canvases = new List<Canvas>();
        for (int i = 0; i < 6; i++) holders.Add(new SceneObject("Holder" + i));
        for (int i = 0; i < 14; i++)
        {
            var c = MakeCanvas("Canvas" + i, sortingOrder: random.Range(0, 4));
            // Some at the root, some under holders, some nested in another canvas.
            int where = random.Range(0, 3);
            if (where == 1) c.Transform.SetParent(holders[random.Range(0, holders.Count)].Transform, keepWorld: false);
            else if (where == 2 && canvases.Count > 0) c.Transform.SetParent(canvases[random.Range(0, canvases.Count)].Transform, keepWorld: false);
            canvases.Add(c);
        }
        // A pick-up like object far from any canvas, added and removed as a street fills.
        var street = new SceneObject("Street");

        var kept = new List<Canvas>();
        int changes = 0;
        for (int step = 0; step < 3000; step++)
        {
            int ops = random.Range(0, 3);
            for (int o = 0; o < ops; o++)
            {
                var live = canvases.Where(c => !c.IsDestroyed).ToList();
                var c = live.Count > 0 ? live[random.Range(0, live.Count)] : null;
                // A holder that went with another one that held it is made again.
                for (int h = 0; h < holders.Count; h++) if (holders[h].IsDestroyed) holders[h] = new SceneObject("Holder" + step + "." + h);
                var holder = holders[random.Range(0, holders.Count)];
                var other = holders[random.Range(0, holders.Count)];
                switch (random.Range(0, 19))
                {
                    case 0: if (c != null) c.Enabled = !c.Enabled; break;
                    case 1: if (c != null) c.Object.SetActive(!c.Object.ActiveSelf); break;
                    case 2: holder.SetActive(!holder.ActiveSelf); break;
                    case 3: if (c != null) c.SortingOrder = random.Range(0, 4); break;
                    case 4: if (c != null) c.RenderMode = (CanvasRenderMode)random.Range(0, 3); break;
                    case 5: if (c != null && !Under(holder.Transform, c.Transform)) c.Transform.SetParent(random.Range(0, 2) == 0 ? null : holder.Transform, keepWorld: false); break;
                    case 6: if (c?.Transform.Parent != null) c.Transform.SetSiblingIndex(random.Range(0, 4)); break;
                    case 7:
                        // A canvas appears, at the root or in a holder.
                        var made = MakeCanvas("Made" + step, sortingOrder: random.Range(0, 4));
                        if (random.Range(0, 2) == 0) made.Transform.SetParent(holder.Transform, keepWorld: false);
                        canvases.Add(made);
                        break;
                    case 8: if (c != null && !holders.Contains(c.Object)) c.Object.Destroy(); break;
                    case 9:
                        // A holder becomes a canvas itself, so the canvases under it are no longer roots.
                        if (holder.GetComponent<Canvas>() == null && random.Range(0, 4) == 0) canvases.Add(holder.AddComponent<Canvas>());
                        break;
                    case 10: if (c != null) c.Object.RemoveComponent(c); break;
                    case 11: new SceneObject("Coin" + step).Transform.SetParent(street.Transform, keepWorld: false); break;
                    case 12: if (street.Transform.ChildCount > 0) street.Transform.GetChild(0).Object.Destroy(); break;
                    // A holder moved among the roots or among its siblings, or under another holder or the street.
                    case 13: holder.Transform.SetSiblingIndex(random.Range(0, 8)); break;
                    case 14: Move(holder.Transform, random.Range(0, 3) switch { 0 => null, 1 => street.Transform, _ => other.Transform }); break;
                    // Objects that hold no canvas moved in front of canvases and holders: the order among these stays.
                    case 15:
                        var before = new SceneObject("Sign" + step);
                        if (random.Range(0, 2) == 0) before.Transform.SetParent(holder.Transform, keepWorld: false);
                        before.Transform.SetSiblingIndex(0);
                        break;
                    case 16: if (street.Transform.ChildCount > 0) Move(street.Transform.GetChild(street.Transform.ChildCount - 1), random.Range(0, 2) == 0 ? null : holder.Transform); break;
                    case 17: street.Transform.SetSiblingIndex(random.Range(0, 8)); break;
                    // A holder with what it holds goes, and a new one takes its place.
                    case 18:
                        if (random.Range(0, 6) == 0) holder.Destroy();
                        break;
                }
            }
            // Destroys are carried out at the end of a frame.
            if (random.Range(0, 3) == 0) tw.Step();
            w.Ui.VisibleRootCanvases(kept);
            var expected = Afresh(w);
            Assert.True(expected.SequenceEqual(kept), $"step {step}: kept [{Names(kept)}], afresh [{Names(expected)}]");
            var every = AllAfresh(w);
            var drawn = w.Ui.VisibleCanvases();
            Assert.True(every.SequenceEqual(drawn), $"step {step}: drawn [{Names(drawn)}], afresh [{Names(every)}]");
            if (step > 0 && ops > 0) changes++;
        }
        Assert.True(changes > 1000, $"only {changes} steps changed something");
    }

    [Fact]
    public void A_street_filling_and_emptying_away_from_the_canvases_keeps_their_order()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var holder = new SceneObject("Screens");
        for (int i = 0; i < 6; i++)
        {
            var c = MakeCanvas("Canvas" + i, sortingOrder: i % 2);
            if (i % 2 == 0) c.Transform.SetParent(holder.Transform, keepWorld: false);
        }
        var street = new SceneObject("Street");
        var kept = new List<Canvas>();
        w.Ui.VisibleRootCanvases(kept);
        var first = kept.ToList();
        int builds = w.Ui.OrderBuilds;
        for (int step = 0; step < 200; step++)
        {
            // Pick-ups placed along the street and at the root, taken, moved about; a sign put in front of the screens.
            var coin = new SceneObject("Coin" + step);
            if (step % 2 == 0) coin.Transform.SetParent(street.Transform, keepWorld: false);
            if (step % 7 == 0) coin.Transform.SetAsFirstSibling();
            if (step % 5 == 0 && street.Transform.ChildCount > 1) street.Transform.GetChild(0).Object.Destroy();
            if (step % 11 == 0) new SceneObject("Sign" + step).Transform.SetParent(holder.Transform, keepWorld: false);
            tw.Step();
            w.Ui.VisibleRootCanvases(kept);
            Assert.Equal(first, kept);
        }
        Assert.Equal(builds, w.Ui.OrderBuilds);
        // A move on a canvas's way up is one that counts.
        holder.Transform.SetAsLastSibling();
        w.Ui.VisibleRootCanvases(kept);
        Assert.Equal(builds + 1, w.Ui.OrderBuilds);
        Assert.Equal(Afresh(w), kept);
    }

    [Theory]
    [InlineData("canvas among its siblings")]
    [InlineData("holder among its siblings")]
    [InlineData("holder among the roots")]
    [InlineData("holder under another")]
    public void A_move_on_a_canvas_s_way_up_reorders_the_canvases(string move)
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var top = new SceneObject("Top");
        var left = new SceneObject("Left");
        var right = new SceneObject("Right");
        left.Transform.SetParent(top.Transform, keepWorld: false);
        right.Transform.SetParent(top.Transform, keepWorld: false);
        var a = MakeCanvas("A");
        var b = MakeCanvas("B");
        var c = MakeCanvas("C");
        a.Transform.SetParent(left.Transform, keepWorld: false);
        b.Transform.SetParent(left.Transform, keepWorld: false);
        c.Transform.SetParent(right.Transform, keepWorld: false);
        var elsewhere = new SceneObject("Elsewhere");
        var kept = new List<Canvas>();
        w.Ui.VisibleRootCanvases(kept);
        Assert.Equal(new[] { a, b, c }, kept);
        switch (move)
        {
            case "canvas among its siblings": b.Transform.SetAsFirstSibling(); break;
            case "holder among its siblings": right.Transform.SetAsFirstSibling(); break;
            case "holder among the roots": elsewhere.Transform.SetParent(null); top.Transform.SetAsLastSibling(); c.Transform.SetParent(elsewhere.Transform, keepWorld: false); break;
            case "holder under another": left.Transform.SetParent(right.Transform, keepWorld: false); break;
        }
        w.Ui.VisibleRootCanvases(kept);
        Assert.Equal(Afresh(w), kept);
        Assert.NotEqual(new[] { a, b, c }, kept);
    }

    [Fact]
    public void Asking_twice_in_a_frame_without_changes_allocates_nothing()
    {
        using var tw = new TestWorld();
        for (int i = 0; i < 10; i++) MakeCanvas("Canvas" + i, sortingOrder: i % 3);
        var kept = new List<Canvas>(16);
        tw.World.Ui.VisibleRootCanvases(kept);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) tw.World.Ui.VisibleRootCanvases(kept);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, kept.Count);
    }
}
