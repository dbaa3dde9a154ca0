/*
 * Measures what `UiWatcher.Observe` allocates on a small canvas of labels built for the test. The
 * world is stepped first and then observed, and the thread's allocated bytes around `Observe` are
 * compared with the growth of `ChangedTextBytes.Total`, which must match on each frame. The
 * counter is static, so it is switched off after the measurement and reset on disposal.
 */
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The watcher over a small scene of its own: what it costs when texts change and when none does.</summary>
[Collection("Game")]
public sealed class UiWatcherChangeTests : IDisposable
{
    readonly World world;

    public UiWatcherChangeTests()
    {
        GameStatics.ResetAll();
        // A fresh GUID in the path gives each test its own data folder, which `Dispose` can delete
        // whole.
        world = new World(new WorldOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "sc-watch-" + Guid.NewGuid().ToString("N")) });
    }

    public void Dispose()
    {
        // The path is taken before the world is disposed, and the folder is deleted only after
        // that.
        var data = world.Options.PersistentDataPath;
        ChangedTextBytes.Reset();
        world.Dispose();
        GameStatics.ResetAll();
        if (Directory.Exists(data)) Directory.Delete(data, true);
    }

    static SceneObject Node(string name, Transform? parent)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.AddComponent<RectTransform>();
        return o;
    }

    List<Text> Hud(int texts)
    {
        var root = Node("Hud", null);
        root.AddComponent<Canvas>();
        var list = new List<Text>();
        for (int i = 0; i < texts; i++)
        {
            var t = Node("Label" + i, root.Transform).AddComponent<Text>();
            t.Content = "start " + i;
            list.Add(t);
        }
        return list;
    }

    [Fact]
    public void What_the_watcher_allocates_for_a_changed_text_is_counted_as_the_texts_and_an_unchanged_frame_allocates_nothing()
    {
        var texts = Hud(6);
        var lines = new List<string>();
        var watcher = new UiWatcher(l => lines.Add(l));
        // Room for 100 lines is reserved because the callback adds to this list inside `Observe`.
        // If the list grew there, its new array would be measured but not counted, and the
        // equality would break.
        lines.Capacity = 100;
        // Three frames report the starting texts and get first-time work out of the way before
        // anything is measured.
        for (int i = 0; i < 3; i++) { world.Step(1f / 60f); watcher.Observe(world); }
        Assert.Contains("text Hud/Label5 \"start 5\"", lines);
        try
        {
            ChangedTextBytes.Counting = true;
            for (int frame = 0; frame < 20; frame++)
            {
                world.Step(1f / 60f);
                // Every other frame one text changes, once a second at most reported (a text changing frame after frame is held).
                bool change = frame % 2 == 0;
                // Changes fall on even frames and there are six labels, so only labels 0, 2 and 4
                // are touched: frame 8 gives 8 % 6 = 2, which sets Label2 to "value 8".
                if (change) texts[frame % texts.Count].Content = "value " + frame;
                int linesBefore = lines.Count;
                long counted = ChangedTextBytes.Total;
                // Read after the step and the text change, so only the allocations of `Observe` on
                // this thread fall between the two readings.
                long before = GC.GetAllocatedBytesForCurrentThread();
                watcher.Observe(world);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                counted = ChangedTextBytes.Total - counted;
                Assert.Equal(made, counted);
                if (lines.Count > linesBefore) Assert.True(made > 0, $"frame {frame}: a line printed without bytes counted");
                else Assert.Equal(0, made);
            }
        }
        finally { ChangedTextBytes.Counting = false; }
        Assert.Contains("text Hud/Label0 \"value 0\"", lines);
    }
}
