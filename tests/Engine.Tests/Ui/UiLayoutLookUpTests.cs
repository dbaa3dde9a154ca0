/*
 * Plays the same random changes twice from one seed, once looking the layout up at every use and
 * once with kept look-ups, and compares the logs. Play builds the interface, changes it over 600
 * frames and writes down the rects after each frame's changes. What it does depends only on the
 * random numbers and on which objects and components exist, not on any computed rect, so both runs
 * make the same changes in the same order.
 */
using System.Numerics;
using System.Text;

namespace StreetChase.Engine.Tests;

/// <summary>
/// Rect transforms keep what their layout looks up (their canvas, their parent's rect) while the
/// hierarchy and its canvases and rects stand. Checked against looking everything up at each use:
/// random interfaces of fixed seeds (nested canvases, rects under plain objects) whose rects are
/// moved and resized, whose objects get other parents, canvases and rects added and removed and
/// objects destroyed, must lay out to the same bits.
/// </summary>
[Collection("Engine")]
public class UiLayoutLookUpTests
{
    /// <summary>
    /// Writes the bits instead of decimals, so that even a difference in the last place or in the
    /// sign of zero shows up in the text.
    /// </summary>
    static void Write(StringBuilder log, Vector2 v) =>
        log.Append(BitConverter.SingleToInt32Bits(v.X)).Append(',').Append(BitConverter.SingleToInt32Bits(v.Y)).Append(' ');

    static string Play(int seed, bool lookUpEveryTime, out int changes)
    {
        using var tw = new TestWorld();
        var w = tw.World;
        // Set before any object exists, so the whole run uses one way of looking up.
        w.Ui.LookUpLayoutEveryTime = lookUpEveryTime;
        var rng = new SeededRandom(seed);
        var log = new StringBuilder();
        var objects = new List<SceneObject>();
        changes = 0;

        // May return a destroyed object, since those stay in the list; callers have to check.
        SceneObject Any() => objects[rng.Range(0, objects.Count)];
        Vector2 AnyVector(float range) => new(rng.Range(-range, range), rng.Range(-range, range));

        for (int i = 0; i < 3; i++)
        {
            var root = new SceneObject("canvas" + i);
            var c = root.AddComponent<Canvas>();
            c.MatchWidthOrHeight = rng.Range(0, 3) * 0.5f;
            root.AddComponent<RectTransform>();
            objects.Add(root);
        }
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("o" + i);
            // The parent is drawn from objects made earlier, so no cycle can arise here and the
            // trees can grow several levels deep.
            o.Transform.SetParent(Any().Transform, keepWorld: false);
            // About one object in seven gets no rect, so some rects have to find their layout
            // through plain objects.
            if (rng.Value < 0.85f)
            {
                var rt = o.AddComponent<RectTransform>();
                rt.AnchorMin = new Vector2(rng.Range(0, 3) * 0.5f, rng.Range(0, 3) * 0.5f);
                // Takes the larger value per axis, so the maximum never lies below the minimum: a
                // minimum of (0.5, 0) and a draw of (0, 1) give (0.5, 1).
                rt.AnchorMax = Vector2.Max(rt.AnchorMin, new Vector2(rng.Range(0, 3) * 0.5f, rng.Range(0, 3) * 0.5f));
                rt.SizeDelta = AnyVector(200);
            }
            if (rng.Value < 0.1f) o.AddComponent<Canvas>();
            objects.Add(o);
        }

        for (int frame = 0; frame < 600; frame++)
        {
            // From 0 to 8 changes; a frame with none reads the kept look-ups again with nothing
            // altered.
            int n = rng.Range(0, 9);
            for (int k = 0; k < n; k++)
            {
                var o = Any();
                if (o.IsDestroyed) continue;
                var rt = o.GetComponent<RectTransform>();
                int what = rng.Range(0, 100);
                if (what < 30) { if (rt != null) rt.AnchoredPosition = AnyVector(300); }
                else if (what < 40) o.Transform.LocalPosition = new Vector3(AnyVector(300), 0);
                else if (what < 50) { if (rt != null) { rt.SizeDelta = AnyVector(200); rt.Pivot = new Vector2(rng.Value, rng.Value); } }
                else if (what < 62)
                {
                    var parent = rng.Value < 0.1f ? null : Any();
                    bool cycle = false;
                    // Walks up from the new parent. Meeting the object itself means the parent is
                    // that object or lies below it, and the move is skipped because it would close
                    // a loop.
                    for (var p = parent?.Transform; p != null; p = p.Parent) if (p == o.Transform) cycle = true;
                    if (!cycle && parent is not { IsDestroyed: true }) { o.Transform.SetParent(parent?.Transform, keepWorld: rng.Value < 0.5f); changes++; }
                }
                else if (what < 72)
                {
                    // Swaps the component's presence: a rect is removed if there is one and added
                    // if not, so parents gain and lose rects while children remain.
                    if (rt != null) Behaviour.Destroy(rt); else o.AddComponent<RectTransform>().SizeDelta = AnyVector(100);
                    changes++;
                }
                else if (what < 80)
                {
                    if (o.GetComponent<Canvas>() is { } c) Behaviour.Destroy(c); else o.AddComponent<Canvas>();
                    changes++;
                }
                else if (what < 84 && objects.Count(x => !x.IsDestroyed) > 20) { o.DestroyImmediate(); changes++; }
                else if (what < 88)
                {
                    // Draws of 80 to 83 also end up here when 20 or fewer objects are alive, so a
                    // small population is copied instead of destroyed. Draws from 88 up do
                    // nothing.
                    var copy = w.Instantiate(o, o.Transform.Parent);
                    objects.Add(copy);
                    changes++;
                }
            }
            // Every rect read, as a frame of the game would: its place, size and rect.
            foreach (var o in objects)
            {
                if (o.IsDestroyed || o.GetComponent<RectTransform>() is not { } rt) continue;
                Write(log, rt.AnchoredPosition);
                Write(log, rt.Size);
                var r = rt.LocalRect;
                Write(log, new Vector2(r.XMin, r.YMin));
                var lp = o.Transform.LocalPosition;
                Write(log, new Vector2(lp.X, lp.Y));
            }
            // One line per frame, so a mismatch can be reported by its frame number.
            log.Append('\n');
            w.Step(1f / 60f);
        }
        return log.ToString();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(41)]
    [InlineData(5150)]
    public void Kept_look_ups_lay_out_as_looking_up_at_each_use(int seed)
    {
        var every = Play(seed, lookUpEveryTime: true, out int changes).Split('\n');
        var kept = Play(seed, lookUpEveryTime: false, out _).Split('\n');
        // Only changes to parents, components and objects are counted, not moves or resizes, since
        // those are what can make a kept look-up stale.
        Assert.True(changes > 150, $"{changes} changes of the hierarchy");
        Assert.Equal(every.Length, kept.Length);
        for (int i = 0; i < every.Length; i++)
            Assert.True(every[i] == kept[i], $"frame {i}: the layouts differ");
        // Two empty logs would be equal as well, so the length shows that rects were really
        // written.
        Assert.True(every.Sum(l => l.Length) > 100_000, "the rects were read");
    }
}
