/*
 * Runs UiWatcher beside a plain reference that gathers the whole UI again on every call, and
 * demands the same lines in the same order. Both observe the same world straight after each step,
 * and each line starts with the frame number, so a report that comes a frame late fails just as a
 * missing one does. A second test puts control characters into one visible text and checks the
 * form in which the watcher writes them.
 */
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class UiWatcherTests
{
    /// <summary>The watcher as first written: everything gathered again every frame. What it reports is the reference.</summary>
    sealed class PlainWatcher(Action<string> report)
    {
        /// <summary>
        /// Paths of the root canvases found by the previous call; Observe compares against them and
        /// then replaces the whole list.
        /// </summary>
        readonly List<string> shown = new();
        /// <summary>
        /// Last reported content by text path. An entry lives only while its text is seen, so a
        /// text that goes and returns is reported again even if unchanged.
        /// </summary>
        readonly Dictionary<string, string> texts = new();

        public void Observe(World world)
        {
            var now = world.Ui.VisibleCanvases().Where(c => c.IsRoot).ToList();
            var names = now.Select(c => c.Object.Transform.Path).ToList();
            foreach (var gone in shown.Except(names).ToList())
            {
                report($"canvas hidden {gone}");
                // The added slash keeps neighbours out: when "Menu" goes, "Menu/Title" is
                // forgotten but "Menu2/Title" stays.
                foreach (var key in texts.Keys.Where(k => k == gone || k.StartsWith(gone + "/", StringComparison.Ordinal)).ToList())
                    texts.Remove(key);
            }
            // Has to run before shown is cleared, or each canvas would count as new on each frame.
            foreach (var added in names.Except(shown)) report($"canvas shown {added}");
            shown.Clear();
            shown.AddRange(names);
            var seen = new HashSet<string>();
            foreach (var canvas in now)
                foreach (var (path, content) in world.Ui.TextsOf(canvas))
                {
                    // Marked before the unchanged check, so that a text which keeps its content
                    // survives the clean-up at the end.
                    seen.Add(path);
                    if (texts.TryGetValue(path, out var old) && old == content) continue;
                    // Two texts with one path but different contents overwrite each other here, so
                    // both are reported on each call.
                    texts[path] = content;
                    report($"text {path} \"{content.Replace("\n", "\\n")}\"");
                }
            foreach (var key in texts.Keys.Where(k => !seen.Contains(k)).ToList()) texts.Remove(key);
        }
    }

    [Fact]
    public void The_watcher_reports_what_a_full_comparison_every_frame_reports()
    {
        using var boot = new GameBoot();
        var w = boot.World;
        var fast = new List<string>();
        var plain = new List<string>();
        var watcher = new UiWatcher(l => fast.Add($"{w.Clock.FrameCount} {l}"));
        var reference = new PlainWatcher(l => plain.Add($"{w.Clock.FrameCount} {l}"));

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                w.Step(1f / 60f);
                watcher.Observe(w);
                reference.Observe(w);
            }
        }

        Frames(5);
        // Screens come and go, a shown text changes, one is switched off and on, one moves.
        foreach (int mode in new[] { 0, 6, 9, 7, 1, 3, 0 })
        {
            PMH_GameView.setScreenMode(mode);
            Frames(3);
            var texts = w.Ui.VisibleCanvases().Where(c => c.IsRoot).SelectMany(c => c.Object.GetComponentsInChildren<Text>()).ToList();
            if (texts.Count == 0) continue;
            texts[0].Content = "changed " + mode;
            Frames(2);
            // Off for a single frame, so both watchers get exactly one Observe in which to see it.
            texts[^1].Enabled = false;
            Frames(1);
            texts[^1].Enabled = true;
            Frames(1);
            // The content stays while the path changes: the reference drops the old key and
            // reports the same content under the new path.
            texts[0].Object.Name += "_renamed";
            Frames(1);
            // A text that appears under a root which is already there, so no canvas line announces
            // it.
            var extra = new SceneObject("Extra" + mode);
            extra.Transform.SetParent(texts[0].Transform.Root);
            extra.AddComponent<RectTransform>();
            extra.AddComponent<Text>().Content = "extra " + mode;
            Frames(2);
        }

        // Two empty lists would also be equal, so these checks first prove that the run produced
        // lines of the kinds that matter.
        Assert.True(plain.Count > 20, $"only {plain.Count} lines");
        Assert.Contains(plain, l => l.Contains("canvas hidden"));
        Assert.Contains(plain, l => l.Contains("_renamed"));
        Assert.Equal(plain, fast);
    }

    [Fact]
    public void A_texts_control_characters_are_written_out_and_its_tabs_kept()
    {
        using var boot = new GameBoot();
        var w = boot.World;
        var lines = new List<string>();
        var watcher = new UiWatcher(lines.Add);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                w.Step(1f / 60f);
                watcher.Observe(w);
            }
        }
        Frames(5);
        Text? text = null;
        foreach (int mode in new[] { 0, 6, 9, 7, 1, 3 })
        {
            PMH_GameView.setScreenMode(mode);
            Frames(3);
            // Gives null when the screen has no enabled text, and the loop then tries the next
            // mode.
            text = w.Ui.VisibleCanvases().Where(c => c.IsRoot).SelectMany(c => c.Object.GetComponentsInChildren<Text>()).FirstOrDefault(t => t.Enabled);
            if (text != null) break;
        }
        Assert.NotNull(text);
        // A name from outside as the game may show it, beside a text laid out with a line break and tabs.
        text.Content = "Al\u001b]0;owned\u0007ice\0 \u009b1m\nMission\n\t\tFailed";
        Frames(40);
        watcher.Flush();

        Assert.Contains(lines, l => l.EndsWith(" \"Al\\u001b]0;owned\\u0007ice\\0 \\u009b1m\\nMission\\n\t\tFailed\"", StringComparison.Ordinal));
        // Covers each gathered line, not just the one for this text; the tab is the one control
        // character let through.
        Assert.DoesNotContain(lines, l => l.Any(c => char.IsControl(c) && c != '\t'));
    }
}
