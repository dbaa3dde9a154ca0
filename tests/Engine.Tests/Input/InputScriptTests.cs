/*
 * Checks the text format for scripted input and its playback into a running test world. One group
 * of tests hands text to InputScript.Parse and inspects the entries or the FormatException. The
 * others wrap the parsed script in a ScriptedInput and repeat a fixed cycle: feed the script with
 * the current unscaled time, step the world by one frame, then read what arrived. Feed has to come
 * before the step, because input that is fed shows only once the next frame runs. The tests share
 * static state such as UtcClock, and the common collection keeps them from running in parallel.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class InputScriptTests
{
    // The design space scripts are written in here; the player of a script chooses it.
    static readonly Vector2 Design = new(320, 480);

    /// <summary>
    /// Action names, directions and keys are read without regard to case, and some keys have a
    /// second name: "back" gives Escape and "enter" gives Return. A swipe may leave out its start
    /// point, while a clock shift carries a sign and may be fractional, as in "+0.5".
    /// </summary>
    [Theory]
    [InlineData("2.5 swipe left", 2.5, ScriptAction.Swipe, "Left")]
    [InlineData("5 SWIPE Up", 5.0, ScriptAction.Swipe, "Up")]
    [InlineData("2 swipe left 160 360", 2.0, ScriptAction.Swipe, "Left from 160,360")]
    [InlineData("3.0 tap 160 240", 3.0, ScriptAction.Tap, "160,240")]
    [InlineData("4.0 key escape", 4.0, ScriptAction.Key, "Escape")]
    [InlineData("4 key back", 4.0, ScriptAction.Key, "Escape")]
    [InlineData("4 key enter", 4.0, ScriptAction.Key, "Return")]
    [InlineData("1 key m", 1.0, ScriptAction.Key, "M")]
    [InlineData("6 hold 100 200 0.5", 6.0, ScriptAction.Hold, "100,200 for 0.5")]
    [InlineData("7 tilt 0.3 0 -1", 7.0, ScriptAction.Tilt, "0.3,0,-1")]
    [InlineData("6.5 DRAG 40 100 280.5 90 0.25", 6.5, ScriptAction.Drag, "40,100 to 280.5,90 for 0.25")]
    [InlineData("8 background", 8.0, ScriptAction.Background, "")]
    [InlineData("9 Foreground", 9.0, ScriptAction.Foreground, "")]
    [InlineData("10 clock +180", 10.0, ScriptAction.Clock, "180")]
    [InlineData("11 CLOCK -86400", 11.0, ScriptAction.Clock, "-86400")]
    [InlineData("12 clock +0.5", 12.0, ScriptAction.Clock, "0.5")]
    public void ParsesAGoodEntry(string line, double time, ScriptAction action, string detail)
    {
        var e = Assert.Single(InputScript.Parse(line).Entries);
        Assert.Equal(time, e.Time);
        Assert.Equal(action, e.Action);
        // Folds the fields that matter for each action into one string, so a single expected
        // column serves all the rows. Tilt has no arm of its own and lands in the default one, so
        // a row for a new action needs an arm here or it would be printed as a tilt.
        string got = action switch
        {
            ScriptAction.Swipe => e.Start is { } from ? $"{e.Direction} from {from.X},{from.Y}" : e.Direction.ToString(),
            ScriptAction.Tap => $"{e.Position.X},{e.Position.Y}",
            ScriptAction.Key => e.Key.ToString(),
            ScriptAction.Hold => $"{e.Position.X},{e.Position.Y} for {e.Duration}",
            ScriptAction.Drag => $"{e.Position.X},{e.Position.Y} to {e.End.X},{e.End.Y} for {e.Duration}",
            ScriptAction.Background or ScriptAction.Foreground => "",
            ScriptAction.Clock => e.ClockShift.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => $"{e.Tilt.X},{e.Tilt.Y},{e.Tilt.Z}",
        };
        Assert.Equal(detail, got);
    }

    /// <summary>
    /// The text has five lines: a comment, two entries with a trailing comment, an empty line, a
    /// line of blanks, and a tap followed by empty entries. Sorting by time gives 1, 2, 3, whose
    /// line numbers are 2, 5, 2, so line numbers count skipped lines and survive the sort. Source
    /// is the entry alone, trimmed and without its comment.
    /// </summary>
    [Fact]
    public void SplitsOnSemicolonsAndLinesSkipsCommentsAndOrdersByTime()
    {
        var script = InputScript.Parse("# warm-up\n3 key space; 1 swipe right   # first\n\n  \r\n2 tap 0 0 ;;");
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, script.Entries.Select(e => e.Time));
        Assert.Equal(new[] { 2, 5, 2 }, script.Entries.Select(e => e.Line));
        Assert.Equal("1 swipe right", script.Entries[0].Source);
    }

    /// <summary>
    /// One bad entry makes the whole parse throw, even when the entries before it are good. The
    /// rows with two lines prove that the number is that of the faulty line and not of the first
    /// one. A clock shift without a sign, such as "180", is refused, and so is one with an
    /// exponent.
    /// </summary>
    [Theory]
    [InlineData("soon swipe left", 1, "'soon' is not a time")]
    [InlineData("1 swipe sideways", 1, "unknown swipe direction 'sideways'")]
    [InlineData("1 swipe left 160", 1, "swipe needs both x and y of its start")]
    [InlineData("1 swipe left 160 360 2", 1, "too many values for swipe")]
    [InlineData("1 swipe", 1, "swipe needs a direction")]
    [InlineData("1 swipe up x 2", 1, "x 'x' is not a number")]
    [InlineData("1 tap 160", 1, "tap needs x and y")]
    [InlineData("1 tap 160 240 9", 1, "too many values for tap")]
    [InlineData("1 tap x 240", 1, "x 'x' is not a number")]
    [InlineData("1 key f13", 1, "unknown key 'f13'")]
    [InlineData("1 hold 10 10 0", 1, "hold duration must be above 0")]
    [InlineData("1 drag 10 10 20 20", 1, "drag needs x and y of the start, x and y of the end and a duration")]
    [InlineData("1 drag 10 10 20 20 0.5 1", 1, "too many values for drag")]
    [InlineData("1 drag 10 10 20 20 -1", 1, "drag duration must be above 0")]
    [InlineData("1 drag 10 10 20 up 1", 1, "y 'up' is not a number")]
    [InlineData("1 jump", 1, "unknown action 'jump'")]
    [InlineData("-2 key a", 1, "negative")]
    [InlineData("1 background now", 1, "too many values for background")]
    [InlineData("1 key a\n2 tilt 1 2", 2, "tilt needs x, y and z")]
    [InlineData("# fine\n1 swipe up; 5", 2, "no action after the time")]
    [InlineData("1 key a\n2 clock 180", 2, "clock needs a signed number of seconds")]
    [InlineData("1 clock +soon", 1, "clock needs a signed number of seconds, e.g. +180 or -86400, not '+soon'")]
    [InlineData("1 clock +", 1, "clock needs a signed number")]
    [InlineData("1 clock +1e5", 1, "clock needs a signed number")]
    [InlineData("1 clock", 1, "clock needs a signed number")]
    [InlineData("1 clock +1 +2", 1, "too many values for clock")]
    [InlineData("1 clock -9999999999999", 1, "clock moves at most")]
    public void BadEntryThrowsNamingTheLineAndTheFault(string text, int line, string fault)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains($"line {line}", e.Message);
        Assert.Contains(fault, e.Message);
    }

    sealed class PauseListener : Behaviour
    {
        /// <summary>
        /// Stores the frame number with each call, so that a test can check the timing and the
        /// order as well as the value.
        /// </summary>
        public readonly List<(int frame, bool paused)> Heard = new();
        protected internal override void OnAppPause(bool paused) => Heard.Add((World.Clock.FrameCount, paused));
    }

    [Fact]
    public void BackgroundAndForegroundReachTheBehavioursAtTheStartOfTheirFrame()
    {
        using var w = new TestWorld();
        var listener = new SceneObject("Listener").AddComponent<PauseListener>();
        // With frames of 1/60 s the feed in round i happens at i/60 s, so 0.05 comes due in round
        // 3 and 0.1 in round 6. The listener must hear each change within the very step that
        // follows that feed, which is why the frame numbers are collected after each step.
        var script = new ScriptedInput(InputScript.Parse("0.05 background; 0.1 foreground"), Design);
        var frames = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            script.Feed(w.World.Input, w.World.Clock.UnscaledTimeExact);
            w.World.Step(1f / 60f);
            frames.Add(w.World.Clock.FrameCount);
        }
        Assert.Equal(new[] { (frames[3], true), (frames[6], false) }, listener.Heard);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void ClockEntriesMoveThePhonesClockAtTheirFrameAndSayWhatChanged()
    {
        using var w = new TestWorld();
        var start = new DateTime(2025, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        // The clock is static and outlives the test world, so the finally block has to reset it
        // even when an assertion fails. Otherwise later tests would read the fixed time.
        UtcClock.Fix(start);
        try
        {
            var script = new ScriptedInput(InputScript.Parse("0.05 clock +180; 0.1 clock -86400.5"), Design);
            var told = new List<(int frame, DateTime now)>();
            // The handler reads the clock as it is called, which shows that the shift has been
            // applied before the event is raised.
            script.DeviceChanged += e => told.Add((w.World.Clock.FrameCount, UtcClock.Now));
            for (int i = 0; i < 10; i++)
            {
                script.Feed(w.World.Input, w.World.Clock.UnscaledTimeExact);
                w.World.Step(1f / 60f);
            }
            // Shifts add up: +180 and then -86400.5 leave the clock 86220.5 seconds before the
            // start. The frame numbers are 3 and 6, the counts before the step of those rounds, so
            // the event comes out of Feed and not out of the step.
            Assert.Equal(new[] { (3, start.AddSeconds(180)), (6, start.AddSeconds(180 - 86400.5)) }, told);
            Assert.Equal(start.AddSeconds(180 - 86400.5), UtcClock.Now);
            // Far past the calendar's end the clock stays at its last day rather than failing.
            for (int i = 0; i < 200; i++) UtcClock.Move(TimeSpan.FromSeconds(InputScript.MaxClockShift));
            Assert.Equal(DateTime.MaxValue, UtcClock.Now);
            // Fixing the clock again must drop the accumulated shift; otherwise the time would
            // stay at the end of the calendar.
            UtcClock.Fix(start);
            Assert.Equal(start, UtcClock.Now);
        }
        finally { UtcClock.Reset(); }
    }

    /// <summary>
    /// Plays a script for a number of frames and returns the touches seen in each, with index i
    /// holding what was fed at i/60 s. Each frame's touches are copied into a list of their own, so
    /// later steps cannot change what was recorded. An empty inner list means that no finger was
    /// present in that frame.
    /// </summary>
    static List<List<Touch>> PlayFrames(TestWorld w, ScriptedInput script, int frames)
    {
        var seen = new List<List<Touch>>();
        for (int i = 0; i < frames; i++)
        {
            script.Feed(w.World.Input, w.World.Clock.UnscaledTimeExact);
            w.Step();
            seen.Add(w.World.Input.Touches.ToList());
        }
        return seen;
    }

    /// <summary>
    /// The last two columns are the start in screen pixels. Design points scale per axis, by
    /// 1080/320 = 3.375 across and 1920/480 = 4 up, so "160 360" becomes 540,1440. Without a start
    /// point the swipe begins at the centre of the screen. The travel is 270 pixels across or 480
    /// up or down, and y grows upwards.
    /// </summary>
    [Theory]
    [InlineData("left", -270f, 0f, "", 540f, 960f)]
    [InlineData("right", 270f, 0f, "", 540f, 960f)]
    [InlineData("up", 0f, 480f, "", 540f, 960f)]
    [InlineData("down", 0f, -480f, "", 540f, 960f)]
    [InlineData("left", -270f, 0f, " 160 360", 540f, 1440f)]  // a start point in the design space
    [InlineData("down", 0f, -480f, " 32 480", 108f, 1920f)]
    public void SwipeRunsSixFramesFromItsStartOverAQuarterOfTheScreen(string direction, float dx, float dy, string start, float x0, float y0)
    {
        using var w = new TestWorld(); // 1080 x 1920
        var script = ScriptedInput.FromText($"0 swipe {direction}{start}", Design);
        var frames = PlayFrames(w, script, 8);

        var touches = frames.Take(6).Select(f => Assert.Single(f)).ToList();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended },
                     touches.Select(t => t.Phase));
        var centre = new Vector2(x0, y0);
        var travel = new Vector2(dx, dy);
        // Six touches span five equal steps, so touch k lies k/5 of the way: a swipe to the left
        // moves 54 pixels a frame and reaches its full 270 in the frame that also ends it.
        for (int k = 0; k < 6; k++)
        {
            var expected = centre + travel * (k / 5f);
            Assert.True(Vector2.Distance(expected, touches[k].Position) < 1e-3f, $"frame {k}: {touches[k].Position} instead of {expected}");
        }
        Assert.Equal(Vector2.Zero, touches[0].DeltaPosition);
        // The ending touch still carries the movement of its last step, so code that measures
        // speed on release sees a moving finger.
        Assert.True(Vector2.Distance(travel / 5f, touches[5].DeltaPosition) < 1e-3f);
        Assert.Empty(frames[6]);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void TapIsScaledFromTheDesignSpaceAndEntriesWaitForTheirTime()
    {
        using var w = new TestWorld();
        var script = ScriptedInput.FromText("0.1 tap 80 120", Design);
        var frames = PlayFrames(w, script, 10); // frames are fed at 0, 1/60, ...; 0.1 s is the 7th
        int first = frames.FindIndex(f => f.Count > 0);
        Assert.Equal(6, first);
        // The scale is 3.375 across and 4 up, which turns 80,120 into 270,480. A tap takes two
        // frames, one for Began and one for Ended at the same point, and the finger is gone in the
        // third.
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(270, 480), Vector2.Zero), frames[first][0]);
        Assert.Equal(TouchPhase.Ended, Assert.Single(frames[first + 1]).Phase);
        Assert.Equal(new Vector2(270, 480), frames[first + 1][0].Position);
        Assert.Empty(frames[first + 2]);
    }

    [Fact]
    public void HoldKeepsTheFingerDownForItsDuration()
    {
        using var w = new TestWorld();
        var script = ScriptedInput.FromText("0 hold 160 240 0.5", Design);
        var frames = PlayFrames(w, script, 40);
        int ended = frames.FindIndex(f => f.Any(t => t.Phase == TouchPhase.Ended));
        Assert.Equal(30, ended); // fed at 30/60 s
        // The 29 frames between the press and the release report Stationary, each with exactly one
        // touch.
        Assert.All(frames.Skip(1).Take(29), f => Assert.Equal(TouchPhase.Stationary, Assert.Single(f).Phase));
        Assert.Equal(new Vector2(540, 960), frames[ended][0].Position);
    }

    /// <summary>
    /// The position follows the elapsed time and not a count of frames. For 0.1 s the third frame
    /// after the press is at 0.05 s, half of the way, which is 540,800 on the screen. A drag always
    /// needs at least two frames, since Began and Ended are separate touches.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)]   // 30 frames of 1/60 s
    [InlineData(0.1, 6)]
    [InlineData(0.001, 1)] // shorter than a frame: down, then up at the end in the next frame
    public void DragMovesAtEvenSpeedFrameByFrameAndLiftsAtItsEnd(double seconds, int frames)
    {
        using var w = new TestWorld(); // 1080 x 1920
        var script = ScriptedInput.FromText($"0 drag 40 100 280 300 {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}", Design);
        var seen = PlayFrames(w, script, frames + 3);
        var touches = seen.Take(frames + 1).Select(f => Assert.Single(f)).ToList();
        var from = new Vector2(135, 400);
        var to = new Vector2(945, 1200);
        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        Assert.Equal(from, touches[0].Position);
        for (int k = 1; k <= frames; k++)
        {
            // The last touch must be exactly at the end point, even when its frame comes later
            // than the duration. With 0.001 s the formula would give a fraction of about 16.7 and
            // overshoot far off the screen.
            var expected = k == frames ? to : from + (to - from) * (float)(k / 60.0 / seconds);
            Assert.Equal(k == frames ? TouchPhase.Ended : TouchPhase.Moved, touches[k].Phase);
            Assert.True(Vector2.Distance(expected, touches[k].Position) < 1e-2f, $"frame {k}: {touches[k].Position} instead of {expected}");
            Assert.True(Vector2.Distance(touches[k].Position - touches[k - 1].Position, touches[k].DeltaPosition) < 1e-2f, $"frame {k}: delta {touches[k].DeltaPosition}");
        }
        Assert.Empty(seen[frames + 1]);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void KeyEntryPressesForOneFrameAndTiltSetsTheAccelerometer()
    {
        using var w = new TestWorld();
        var script = ScriptedInput.FromText("0 key left; 0 tilt 0.25 -0.5 -1", Design);
        var input = w.World.Input;
        script.Feed(input, 0);
        w.Step();
        Assert.True(input.GetKeyDown(KeyCode.LeftArrow));
        Assert.Equal(new Vector3(0.25f, -0.5f, -1), input.Acceleration);
        // The second feed is what lets the key go: the press lasts from one feed to the next, and
        // the script counts as finished only after the release.
        script.Feed(input, w.World.Clock.UnscaledTimeExact);
        w.Step();
        Assert.True(input.GetKeyUp(KeyCode.LeftArrow));
        Assert.False(input.GetKey(KeyCode.LeftArrow));
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void TapPointsScaleFromTheDesignSpaceThePlayerGives()
    {
        using var w = new TestWorld(); // 1080 x 1920
        // Half of a 200 wide space is half of 1080, and a quarter of a 400 high one is a quarter
        // of 1920. A space with a side of zero cannot be scaled from and is refused when the
        // script is made.
        var frames = PlayFrames(w, ScriptedInput.FromText("0 tap 100 100", new Vector2(200, 400)), 1);
        Assert.Equal(new Vector2(540, 480), Assert.Single(frames[0]).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => ScriptedInput.FromText("0 tap 1 1", new Vector2(0, 480)));
    }

    [Fact]
    public void GesturesAtTheSameTimeUseSeparateFingers()
    {
        using var w = new TestWorld();
        var frames = PlayFrames(w, ScriptedInput.FromText("0 tap 10 10; 0 swipe up", Design), 1);
        // With one shared finger the second gesture would collide with the tap, so each gesture
        // that is running needs an id of its own.
        Assert.Equal(new[] { 0, 1 }, frames[0].Select(t => t.FingerId));
    }

    /// <summary>
    /// Plays the same 150 entries twice, first with a separate script for each entry and then as
    /// one script, and compares the input state after every frame. State left over in a reused
    /// gesture would show up as a difference.
    /// </summary>
    [Fact]
    public void Gestures_taken_again_after_earlier_ones_feed_what_new_ones_feed_and_cost_no_allocation()
    {
        // One after another, each over before the next starts, every kind and some of each twice in a row.
        var random = new SeededRandom(6151);
        var entries = new List<string>();
        double at = 0.1;
        string[] keys = { "left", "right", "space", "escape" };
        for (int i = 0; i < 150; i++)
        {
            // Set inside the switch by hold and drag only, so that the next entry's time can allow
            // for how long they last.
            double seconds = 0;
            string what = random.Range(0, 5) switch
            {
                0 => $"tap {random.Range(0, 320)} {random.Range(0, 480)}",
                1 => $"swipe {new[] { "left", "right", "up", "down" }[random.Range(0, 4)]}" + (random.Range(0, 2) == 0 ? "" : $" {random.Range(20, 300)} {random.Range(20, 460)}"),
                2 => $"hold {random.Range(0, 320)} {random.Range(0, 480)} {(seconds = random.Range(1, 6) / 10.0).ToString(System.Globalization.CultureInfo.InvariantCulture)}",
                3 => $"drag {random.Range(0, 320)} {random.Range(0, 480)} {random.Range(0, 320)} {random.Range(0, 480)} {(seconds = random.Range(1, 6) / 10.0).ToString(System.Globalization.CultureInfo.InvariantCulture)}",
                _ => $"key {keys[random.Range(0, keys.Length)]}",
            };
            entries.Add($"{at.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} {what}");
            // The pause of 0.2 to 0.3 s after the duration keeps gestures from overlapping; a
            // swipe, the longest kind without a duration, ends after 5/60 s. Overlapping gestures
            // would need several fingers at once and leave fewer ended ones to reuse.
            at += seconds + 0.2 + random.Range(0, 3) / 20.0;
        }
        // Half a second more than the entries need, so that the last gesture can end before
        // IsFinished is checked.
        int frames = (int)(at * 60) + 30;

        var keysSeen = new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.Escape };
        // Each entry in a script of its own: every gesture is new.
        var expected = new List<string>();
        using (var apart = new TestWorld())
        {
            var alone = entries.Select(e => ScriptedInput.FromText(e, Design)).ToList();
            for (int f = 0; f < frames; f++)
            {
                foreach (var s in alone) s.Feed(apart.World.Input, apart.World.Clock.UnscaledTimeExact);
                apart.Step();
                expected.Add(Seen(apart.World.Input));
            }
        }
        // The whole script in one: its gestures come from those that ended before.
        using var one = new TestWorld();
        var script = ScriptedInput.FromText(string.Join("; ", entries), Design);
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            // Only Feed lies between the two readings. The step and the text built by Seen
            // allocate on their own account and must stay outside.
            long before = GC.GetAllocatedBytesForCurrentThread();
            script.Feed(one.World.Input, one.World.Clock.UnscaledTimeExact);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first third of the run may allocate, as the first gestures of each kind have to
            // be created; after that Feed must get by with what it has.
            if (f >= frames / 3) bytes += made;
            one.Step();
            Assert.Equal(expected[f], Seen(one.World.Input));
        }
        // Guards against a comparison that passes because nothing happened in either world.
        Assert.Contains(expected, e => e.Contains("Moved"));

        // Writes positions and deltas in round-trip format, so even the smallest difference
        // between the two runs makes the strings unequal.
        string Seen(InputState input) =>
            string.Join(" ", input.Touches.Select(t => $"{t.FingerId}:{t.Phase}:{t.Position.X:R},{t.Position.Y:R}:{t.DeltaPosition.X:R},{t.DeltaPosition.Y:R}"))
            + " keys " + string.Join("", keysSeen.Select(k => input.GetKey(k) ? "1" : "0"));
        Assert.True(script.IsFinished);
        Assert.Equal(0, bytes);
    }
}
