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
        world = new World(new WorldOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "sc-watch-" + Guid.NewGuid().ToString("N")) });
    }

    public void Dispose()
    {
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
        lines.Capacity = 100;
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
                if (change) texts[frame % texts.Count].Content = "value " + frame;
                int linesBefore = lines.Count;
                long counted = ChangedTextBytes.Total;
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

    /// <summary>The watcher as it was before texts counted their changes: every shown text read and compared each frame. The reference.</summary>
    sealed class WatcherBefore
    {
        /// <summary>A text of a shown canvas, its path, and what was last reported for it (null: not shown).</summary>
        sealed class Watched(Text text, string path)
        {
            public readonly Text Text = text;
            public readonly string Path = path;
            public string? Reported;
            /// <summary>Game time of the last report; what it last read, and whether it changed the frame before.</summary>
            public double ReportedAt = double.NegativeInfinity;
            public string? Seen;
            public bool ChangedLastFrame, Held;
        }
    
        /// <summary>A text that keeps changing is printed at most once in this many game seconds, with its latest value.</summary>
        public const double ChangingTextInterval = 1.0;
    
        /// <summary>A shown root canvas and its texts in hierarchy order.</summary>
        sealed class ShownCanvas(Canvas canvas, string path)
        {
            public readonly Canvas Canvas = canvas;
            public string Path = path;
            public readonly List<Watched> Texts = new();
        }
    
        readonly Action<string> report;
        readonly List<string> shown = new();
        readonly List<ShownCanvas> shownCanvases = new();
        readonly List<Canvas> now = new();
        readonly List<Text> gather = new();
        World? world;
        int contentVersion = -1;
    
        public WatcherBefore(Action<string> report) => this.report = report;
    
        /// <summary>The root canvases on screen after the last observation, in drawing order.</summary>
        public IReadOnlyList<string> Shown => shown;
    
        public void Observe(World world)
        {
            if (this.world != world) { this.world = world; shownCanvases.Clear(); shown.Clear(); contentVersion = -1; }
            world.Ui.VisibleRootCanvases(now);
            bool contentChanged = contentVersion != world.ContentVersion;
            if (contentChanged || !SameCanvases()) UpdateCanvases(contentChanged);
            contentVersion = world.ContentVersion;
    
            double clock = world.Clock.UnscaledTimeExact;
            foreach (var canvas in shownCanvases)
                foreach (var w in canvas.Texts)
                {
                    var t = w.Text;
                    if (t.IsDestroyed || !t.Enabled || !t.Object.ActiveInHierarchy) { w.Reported = null; w.Seen = null; w.Held = w.ChangedLastFrame = false; continue; }
                    var content = t.Content;
                    bool changed = w.Seen != null && !Same(w.Seen, content);
                    bool changing = changed && w.ChangedLastFrame;
                    w.Seen = content;
                    w.ChangedLastFrame = changed;
                    if (w.Reported != null && Same(w.Reported, content)) { w.Held = false; continue; }
                    // A text changing frame after frame waits out its second and then shows where it has got to.
                    if (w.Reported != null && (changing || w.Held) && clock - w.ReportedAt < ChangingTextInterval) { w.Held = true; continue; }
                    Report(w, content, clock);
                }
        }
    
        /// <summary>Prints the latest value of every text still held back (at the end of a run).</summary>
        public void Flush()
        {
            double clock = world?.Clock.UnscaledTimeExact ?? 0;
            foreach (var canvas in shownCanvases)
                foreach (var w in canvas.Texts)
                    if (w.Held && w.Seen != null && !w.Text.IsDestroyed) Report(w, w.Seen, clock);
        }
    
        void Report(Watched w, string content, double now)
        {
            w.Reported = content;
            w.ReportedAt = now;
            w.Held = false;
            report($"text {w.Path} \"{content.Replace("\n", "\\n")}\"");
        }
    
        static bool Same(string a, string b) => ReferenceEquals(a, b) || a == b;
    
        bool SameCanvases()
        {
            if (now.Count != shownCanvases.Count) return false;
            for (int i = 0; i < now.Count; i++) if (now[i] != shownCanvases[i].Canvas) return false;
            return true;
        }
    
        /// <summary>Works out the canvases shown and hidden, and gathers their texts again (keeping what was reported at unchanged paths).</summary>
        void UpdateCanvases(bool contentChanged)
        {
            // Most content changes happen away from the shown canvases (pick-ups placed and taken):
            // their texts are then the ones watched, and are only started afresh.
            if (contentChanged && SameCanvases() && SameTexts()) { RestartTexts(); return; }
            var previous = new Dictionary<Canvas, ShownCanvas>();
            foreach (var s in shownCanvases) previous.TryAdd(s.Canvas, s);
            var reported = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var s in shownCanvases)
                foreach (var w in s.Texts)
                    if (w.Reported != null) reported[w.Path] = w.Reported;
    
            var next = new List<ShownCanvas>(now.Count);
            foreach (var c in now)
            {
                if (!previous.TryGetValue(c, out var s) || contentChanged)
                {
                    var path = c.Object.Transform.Path;
                    if (s == null) s = new ShownCanvas(c, path);
                    else s.Path = path;
                    Gather(s);
                }
                next.Add(s);
            }
            var names = next.Select(s => s.Path).ToList();
            foreach (var gone in shown.Except(names).ToList())
            {
                report($"canvas hidden {gone}");
                foreach (var key in reported.Keys.Where(k => k == gone || k.StartsWith(gone + "/", StringComparison.Ordinal)).ToList())
                    reported.Remove(key);
            }
            foreach (var added in names.Except(shown)) report($"canvas shown {added}");
            shown.Clear();
            shown.AddRange(names);
            shownCanvases.Clear();
            shownCanvases.AddRange(next);
    
            // A text keeps what was reported for it while it stays at its path on a shown canvas.
            foreach (var s in shownCanvases)
                foreach (var w in s.Texts)
                    w.Reported = reported.TryGetValue(w.Path, out var r) ? r : null;
        }
    
        /// <summary>Whether every shown canvas still has its path and the same texts at the same paths.</summary>
        bool SameTexts()
        {
            foreach (var s in shownCanvases)
            {
                if (!s.Canvas.Object.Transform.PathEquals(s.Path)) return false;
                gather.Clear();
                s.Canvas.Object.GetComponentsInChildren(includeInactive: true, gather);
                bool same = gather.Count == s.Texts.Count;
                for (int i = 0; same && i < gather.Count; i++)
                    same = ReferenceEquals(gather[i], s.Texts[i].Text) && gather[i].Transform.PathEquals(s.Texts[i].Path);
                gather.Clear();
                if (!same) return false;
            }
            return true;
        }
    
        readonly Dictionary<string, string> reportedByPath = new(StringComparer.Ordinal);
    
        /// <summary>What gathering the same texts again gives: each starts afresh with what was last reported at its path.</summary>
        void RestartTexts()
        {
            reportedByPath.Clear();
            foreach (var s in shownCanvases)
                foreach (var w in s.Texts)
                    if (w.Reported != null) reportedByPath[w.Path] = w.Reported;
            foreach (var s in shownCanvases)
                foreach (var w in s.Texts)
                {
                    w.Reported = reportedByPath.TryGetValue(w.Path, out var r) ? r : null;
                    w.ReportedAt = double.NegativeInfinity;
                    w.Seen = null;
                    w.ChangedLastFrame = w.Held = false;
                }
        }
    
        void Gather(ShownCanvas s)
        {
            s.Texts.Clear();
            gather.Clear();
            s.Canvas.Object.GetComponentsInChildren(includeInactive: true, gather);
            foreach (var t in gather) s.Texts.Add(new Watched(t, t.Transform.Path));
            gather.Clear();
        }
    }

    [Fact]
    public void Over_a_random_scene_the_watcher_reports_what_reading_every_text_each_frame_reports()
    {
        var random = new SeededRandom(9173);
        var canvases = new List<SceneObject>();
        var texts = new List<Text>();
        for (int c = 0; c < 4; c++)
        {
            var root = Node("Canvas" + c, null);
            root.AddComponent<Canvas>().SortingOrder = c % 2;
            canvases.Add(root);
            var panel = Node("Panel", root.Transform);
            for (int i = 0; i < 5; i++)
            {
                var t = Node("Label" + i, i % 2 == 0 ? root.Transform : panel.Transform).AddComponent<Text>();
                t.Content = "start " + i;
                texts.Add(t);
            }
        }
        // Values a text takes: some shared, so a text often gets back what it showed or what was reported.
        string[] values = { "0", "1", "12 m", "12 m ", "GO", "line\nbreak", "" };

        var now = new List<string>();
        var then = new List<string>();
        var watcher = new UiWatcher(l => now.Add($"{world.Clock.FrameCount} {l}"));
        var reference = new WatcherBefore(l => then.Add($"{world.Clock.FrameCount} {l}"));
        var ticking = texts[0];
        for (int frame = 0; frame < 4000; frame++)
        {
            int ops = random.Range(0, 4);
            for (int o = 0; o < ops; o++)
            {
                var live = texts.Where(t => !t.IsDestroyed).ToList();
                var t = live[random.Range(0, live.Count)];
                switch (random.Range(0, 12))
                {
                    // A new string of a value, often the one it has.
                    case 0: case 1: case 2: t.Content = new string(values[random.Range(0, values.Length)].AsSpan()); break;
                    case 3: t.Content = "n " + random.Range(0, 3); break;
                    case 4: t.Enabled = !t.Enabled; break;
                    case 5: t.Object.SetActive(!t.Object.ActiveSelf); break;
                    case 6: { var c = canvases[random.Range(0, canvases.Count)]; c.SetActive(!c.ActiveSelf); break; }
                    case 7: { var c = canvases[random.Range(0, canvases.Count)].GetComponent<Canvas>()!; c.Enabled = !c.Enabled; break; }
                    case 8: if (random.Range(0, 4) == 0) t.Object.Name += "x"; break;
                    case 9:
                        if (random.Range(0, 3) == 0)
                        {
                            var added = Node("Added" + frame, canvases[random.Range(0, canvases.Count)].Transform).AddComponent<Text>();
                            added.Content = "added";
                            texts.Add(added);
                        }
                        break;
                    case 10: if (live.Count > 8 && random.Range(0, 3) == 0) t.Object.Destroy(); break;
                    case 11: canvases[random.Range(0, canvases.Count)].GetComponent<Canvas>()!.SortingOrder = random.Range(0, 3); break;
                }
            }
            // One text counts frame after frame for a while, as a score does (held and shown once a second).
            if (frame % 400 < 150) ticking.Content = "score " + frame;
            // Content elsewhere in the scene changes now and then (a pick-up placed).
            if (random.Range(0, 10) == 0) Node("Coin" + frame, null).AddComponent<Text>().Enabled = false;
            world.Step(1f / 60f);
            watcher.Observe(world);
            reference.Observe(world);
        }
        watcher.Flush();
        reference.Flush();
        Assert.True(then.Count > 1000, $"only {then.Count} lines");
        Assert.Contains(then, l => l.Contains("canvas hidden"));
        Assert.Contains(then, l => l.Contains("score "));
        Assert.Equal(then, now);
    }

    [Fact]
    public void Printing_characters_a_canvas_shown_again_its_texts_and_a_changed_text_cost_no_bytes()
    {
        var stays = Hud(3);
        var popup = Node("Popup", null);
        popup.AddComponent<Canvas>();
        Node("Title", popup.Transform).AddComponent<Text>().Content = "title\nline two";
        var printed = new System.Text.StringBuilder(1 << 16);
        var watcher = UiWatcher.Printing(l => printed.Append(l).Append('|'));
        var expected = new System.Text.StringBuilder();
        for (int round = 0; round < 5; round++)
        {
            // Hidden while something elsewhere changes too; shown again; a text of the other canvas changed.
            popup.SetActive(false);
            Node("Coin" + round, null);
            world.Step(1f / 60f);
            long hide = Observed(watcher);
            popup.SetActive(true);
            world.Step(1f / 60f);
            long show = Observed(watcher);
            stays[1].Content = "value " + round;
            world.Step(1f / 60f);
            long change = Observed(watcher);
            // The first rounds grow the working sets and the line to their sizes.
            if (round > 1) Assert.Equal((0L, 0L, 0L), (hide, show, change));
            if (round == 0) continue;
            expected.Append("canvas hidden Popup|canvas shown Popup|text Popup/Title \"title\\nline two\"|");
            expected.Append($"text Hud/Label1 \"value {round}\"|");
        }
        var all = printed.ToString();
        Assert.StartsWith("canvas shown Hud|", all);
        Assert.EndsWith(expected.ToString(), all);

        long Observed(UiWatcher w)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Observe(world);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void A_canvas_hidden_beside_one_that_stays_costs_the_watcher_its_line_only()
    {
        var stays = Hud(5);
        var other = Node("Popup", null);
        other.AddComponent<Canvas>();
        Node("Title", other.Transform).AddComponent<Text>().Content = "title";
        var lines = new List<string>(100);
        var watcher = new UiWatcher(l => lines.Add(l));
        for (int i = 0; i < 3; i++) { world.Step(1f / 60f); watcher.Observe(world); }
        for (int round = 0; round < 3; round++)
        {
            // Hidden while something elsewhere in the scene changes too, so the staying canvas's texts are gathered again.
            other.SetActive(false);
            Node("Coin" + round, null);
            world.Step(1f / 60f);
            int before = lines.Count;
            // The scene's own index is brought up to date first (it grows with the scene).
            world.Ui.VisibleRootCanvases(new List<Canvas>());
            long start = GC.GetAllocatedBytesForCurrentThread();
            watcher.Observe(world);
            long made = GC.GetAllocatedBytesForCurrentThread() - start;
            Assert.Equal(new[] { "canvas hidden Popup" }, lines.Skip(before));
            // The first time its working lists grow to their size.
            if (round > 0) Assert.Equal(ChangedTextBytes.SizeOf(lines[^1]), made);
            other.SetActive(true);
            world.Step(1f / 60f);
            watcher.Observe(world);
            Assert.Contains("canvas shown Popup", lines.Skip(before));
        }
        // The staying canvas's texts were reported once, not again after being gathered again.
        Assert.Single(lines, l => l == "text Hud/Label0 \"start 0\"");
        stays[0].Content = "changed";
        world.Step(1f / 60f);
        watcher.Observe(world);
        Assert.Equal("text Hud/Label0 \"changed\"", lines[^1]);
    }
}
