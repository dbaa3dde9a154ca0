/*
 * Checks the limits of input scripts at two stages. InputScript.Parse merges sources, reports
 * errors by source and line, and refuses too many touches at one moment. ScriptedInput then plays
 * entries frame by frame, giving out finger ids and refusing a gesture when none is free. Playback
 * tests call Feed before Step on each frame, since the step is what makes fed touches visible; the
 * Play helper records them as text, so that two runs can be compared.
 */
namespace StreetChase.Engine.Tests;

/// <summary>Scripts from several sources and scripts that ask for more fingers than a screen has.</summary>
[Collection("Engine")]
public sealed class InputScriptLimitsTests
{
    static readonly System.Numerics.Vector2 Design = new(320, 480);

    [Fact]
    public void A_bad_line_names_its_source_and_its_own_line()
    {
        // Line numbers start again for each source, and a comment line counts; semicolons separate
        // entries without starting a new line.
        var sources = new[] { ("--input", "0.5 swipe left; 1 tap 1 2"), ("moves.txt", "# warm-up\n2 key space\n3 fly away") };
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(sources));
        Assert.Contains("Input script moves.txt line 3 (\"3 fly away\")", e.Message);

        var good = InputScript.Parse(new[] { ("--input", "2 tap 1 1"), ("moves.txt", "\n1 key space") });
        // Entries are ordered by time across sources, so the one at 1 s comes first. Its line is 2
        // because the empty first line counts.
        Assert.Equal(new[] { ("moves.txt", 2), ("--input", 1) }, good.Entries.Select(x => (x.Origin, x.Line)));
    }

    [Theory]
    [InlineData(10, "tap 5 5", true)]
    [InlineData(11, "tap 5 5", false)]
    [InlineData(11, "hold 5 5 1", false)]
    [InlineData(500, "swipe left", false)]
    [InlineData(2000, "tap 5 5", false)]
    [InlineData(2000, "key space", true)]
    public void Gestures_at_one_time_may_use_at_most_the_fingers_the_input_tracks(int count, string gesture, bool taken)
    {
        // Each entry starts at 1 s, so the touches compete for fingers at once; keys use none,
        // which is why 2000 of them are accepted.
        string text = string.Join(";", Enumerable.Repeat("1 " + gesture, count));
        if (taken)
        {
            Assert.Equal(count, InputScript.Parse(text).Entries.Count);
            return;
        }
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains($"more than {InputState.MaxTouches} touches at 1 s", e.Message);
        Assert.Contains("line 1", e.Message);
    }

    [Fact]
    public void Ten_fingers_at_once_get_the_ids_0_to_9_and_a_lifted_one_is_free_again_a_frame_later()
    {
        using var w = new TestWorld();
        // Nine taps and one hold take all ten fingers at time 0. The hold keeps its finger for the
        // whole test, while those of the taps come free.
        var script = ScriptedInput.FromText(string.Join(";", Enumerable.Repeat("0 tap 5 5", 9)) + "; 0 hold 9 9 1; 0.02 tap 1 1; 0.05 tap 2 2", Design);
        var seen = new List<List<Touch>>();
        for (int i = 0; i < 5; i++)
        {
            script.Feed(w.World.Input, w.World.Clock.UnscaledTimeExact);
            w.Step();
            seen.Add(w.World.Input.Touches.ToList());
        }
        Assert.Equal(Enumerable.Range(0, 10), seen[0].Select(t => t.FingerId));
        // Frame 1 lifts the nine taps, so the tap of frame 2 gets finger 0 again; that one is lifted
        // in frame 3, where the next tap must take another finger.
        var began = seen.SelectMany((f, i) => f.Where(t => t.Phase == TouchPhase.Began).Select(t => (i, t.FingerId))).Skip(10);
        // The first ten beginnings are skipped above. A finger lifted in a frame is not reused in
        // that same frame, so the second tap gets 1, the lowest one free.
        Assert.Equal(new[] { (2, 0), (3, 1) }, began);
    }

    [Fact]
    public void A_gesture_that_finds_every_finger_held_is_refused_with_its_line()
    {
        using var w = new TestWorld();
        // The tap starts at another time than the holds, so parsing accepts the script. The clash
        // shows only in playback, at 0.5 s, when the ten holds still have 1.5 s to run.
        var script = ScriptedInput.FromText(string.Join("\n", Enumerable.Repeat("0 hold 5 5 2", 10)) + "\n0.5 tap 1 1", Design);
        var e = Assert.Throws<FormatException>(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                script.Feed(w.World.Input, w.World.Clock.UnscaledTimeExact);
                w.Step();
            }
        });
        Assert.Contains("line 11 (\"0.5 tap 1 1\")", e.Message);
        Assert.Contains("every one of the 10 fingers", e.Message);
    }

    [Fact]
    public void Thousands_of_gestures_in_a_row_all_play()
    {
        using var w = new TestWorld();
        // Ten at each frame time, for 200 frames: no finger is ever short and every tap ends.
        var lines = Enumerable.Range(0, 200).SelectMany(f => Enumerable.Repeat($"{(f * 3 / 60.0).ToString(System.Globalization.CultureInfo.InvariantCulture)} tap 5 5", 10));
        var script = ScriptedInput.FromText(string.Join("\n", lines), Design);
        int began = 0;
        // The groups start 0.05 s, or three frames, apart. The last is due at 199 * 3 = frame 597,
        // so 620 frames leave room for it to end, and the bound stops a script that never
        // finishes.
        for (int i = 0; i < 620 && !script.IsFinished; i++)
        {
            script.Feed(w.World.Input, w.World.Clock.UnscaledTimeExact);
            w.Step();
            began += w.World.Input.Touches.Count(t => t.Phase == TouchPhase.Began);
        }
        Assert.True(script.IsFinished);
        Assert.Equal(2000, began);
    }

    /// <summary>Every touch fed over some frames, by frame index.</summary>
    static List<string> Play(ScriptedInput script, int frames, Action<int, double>? before = null)
    {
        using var w = new TestWorld();
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // The time at the end of the coming step, not at its start; entries due by then are
            // fed in this frame.
            double now = w.World.Clock.UnscaledTimeExact + 1f / 60f;
            // Runs ahead of Feed, so an entry added here can still play in the same frame.
            before?.Invoke(i, now);
            script.Feed(w.World.Input, now);
            w.Step();
            foreach (var t in w.World.Input.Touches) seen.Add($"{i}:{t.FingerId}:{t.Phase}:{t.Position.X:F0},{t.Position.Y:F0}");
            foreach (var k in new[] { KeyCode.LeftArrow, KeyCode.Space }) if (w.World.Input.GetKeyDown(k)) seen.Add($"{i}:{k}");
        }
        return seen;
    }

    [Fact]
    public void Entries_added_while_playing_play_as_the_same_entries_written_in_the_script()
    {
        // A player adds a swipe and a key while a hold runs; written in the script from the start they play alike.
        var live = ScriptedInput.FromText("0 hold 10 10 0.2; 0.3 tap 20 20", Design);
        var seenLive = Play(live, 30, (i, now) =>
        {
            // Frame 3 feeds up to 4 / 60 = 0.0667 s. Cutting this to 0.066 keeps the entry due in
            // this frame, while rounding to 0.067 would put it off to the next. Frame 18 gives
            // 0.316 in the same way.
            if (i == 3) live.Add($"{Math.Floor(now * 1000) / 1000:0.000} swipe left; {Math.Floor(now * 1000) / 1000:0.000} key left", "bot");
            if (i == 18) live.Add($"{Math.Floor(now * 1000) / 1000:0.000} tap 30 30", "bot");
        });
        var whole = ScriptedInput.FromText("0 hold 10 10 0.2; 0.3 tap 20 20; 0.066 swipe left; 0.066 key left; 0.316 tap 30 30", Design);
        Assert.Equal(Play(whole, 30), seenLive);
        // The hold still has finger 0, so the added swipe must begin with finger 1.
        Assert.Contains(seenLive, s => s.StartsWith("3:1:Began", StringComparison.Ordinal));
        Assert.Contains("3:LeftArrow", seenLive);
        Assert.Equal(5, live.Script.Entries.Count);
    }

    [Fact]
    public void An_entry_added_for_a_time_already_played_is_refused()
    {
        var script = ScriptedInput.FromText("0.1 tap 1 1", Design);
        // Ten frames reach about 0.167 s, so the tap at 0.1 has started, 0.05 is past and 0.2 is
        // still ahead.
        Play(script, 10);
        var e = Assert.Throws<ArgumentException>(() => script.Add("0.05 tap 2 2", "bot"));
        Assert.Contains("already started", e.Message);
        Assert.Throws<FormatException>(() => script.Add("0.5 jump", "bot"));
        script.Add("0.2 tap 2 2", "bot");
        // Just the last addition waits: the two refused ones must leave nothing behind.
        Assert.Equal(1, script.Pending);
    }
}
