/*
 * Tests the lucky wheel by booting a whole game, opening the wheel from the home screen and
 * feeding timed touches and keys while stepping the clock. Most tests go through ShowWheel and
 * then Play, and read the outcome from the wheel's state, the static counters, the texts shown and
 * the settings on disk. A seeded spin is compared with a watched run of the same seed, drag and
 * frame step, so the prize due is known without being written down. The game keeps much of its
 * state in statics, so boots run one after another, and each is disposed before the next begins.
 * The host tests drive a run from command-line arguments and search its printed lines in order.
 */
using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The lucky wheel on its screen: drags and releases fed as the host feeds them, the prize, the alert, the buttons and the free spin.</summary>
[Collection("Game")]
public sealed class LuckyWheelTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the game's statics are
    /// reset before every case and nothing carries over from the case before.
    /// </summary>
    public LuckyWheelTests() => GameStatics.ResetAll();

    /// <summary>
    /// Script coordinates are given in this space, the host's own, so a drag means the same finger
    /// path here as in a host run. The local function named Design in the camera test hides this
    /// field there.
    /// </summary>
    static readonly DesignSpace Design = StreetChase.Play.HostOptions.DesignSpace;

    /// <summary>The home screen after the intro, then its wheel button pressed with this many spins.</summary>
    static PMH_LuckyWheel ShowWheel(GameBoot boot, int spins, Action? before = null)
    {
        // Waits for both the mode and the active canvas, because the icon pressed below belongs to
        // that canvas. One more frame then lets the screen run before it is touched.
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true));
        boot.Frames(1);
        var hero = boot.Hero;
        // The live count and the saved one are set together, so that whichever the game reads next
        // gives the same number.
        hero.nLuckyWheel_SpinCount = spins;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_SpinCount, spins);
        // Runs after the spins are set and before the press, so a test can change what the wheel
        // finds as it opens: the seed, the time of the last spin, or the flags that say where it
        // was opened from.
        before?.Invoke();
        Assert.True(boot.World.Ui.PressButton("HomeScreenCanvas/LuckyWheel_Icon"));
        boot.Frames(1);
        Assert.True(PMH_LuckyWheel.isActive);
        Assert.False(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        return PMH_GameView.pLuckyWheel!;
    }

    /// <summary>Plays a script from the next frame on, frame by frame (of that step), until it has ended.</summary>
    static void Play(GameBoot boot, string entries, float step = GameBootFrames.Sixtieth)
    {
        // Script times count from the frame about to be stepped, not from the clock's present
        // reading, so an entry at 0 falls on the first frame of the loop below.
        double t0 = boot.World.Clock.UnscaledTimeExact + step;
        // Rewrites each entry's leading time as an absolute one and leaves the rest untouched:
        // with t0 at 10, "1.5 key back" becomes "11.5 key back". The split stops at two parts
        // because the arguments after the time contain spaces. The invariant culture keeps the
        // decimal point on machines that would write a comma.
        var text = string.Join(";", entries.Split(';').Select(e => e.Trim()).Where(e => e.Length > 0)
            .Select(e => { var w = e.Split(' ', 2); return (t0 + double.Parse(w[0], CultureInfo.InvariantCulture)).ToString("0.######", CultureInfo.InvariantCulture) + " " + w[1]; }));
        var script = ScriptedInput.FromText(text, Design);
        // The cap of 6000 frames, 100 seconds at sixty a second, turns a script that never
        // finishes into a failed assertion instead of an endless loop.
        for (int i = 0; i < 6000 && !script.IsFinished; i++)
        {
            // Input is fed with the time the coming step will reach, and before that step, so the
            // frame sees the touches that belong to it.
            script.Feed(boot.World.Input, boot.World.Clock.UnscaledTimeExact + step);
            boot.World.Step(step);
        }
        Assert.True(script.IsFinished);
    }

    /// <summary>What the saved-settings file on disk holds for a key, against the store in memory.</summary>
    static bool Flushed(GameBoot boot, string key) =>
        new StoredSettings(boot.World.Settings.Folder).GetString(key, "<none>") == boot.World.Settings.GetString(key, "<none>");

    // ---- segments ----------------------------------------------------------------------------

    [Theory]
    // angle, segment; every boundary: c = trunc(angle + 2.25) on either side of each upper bound
    [InlineData(0f, 0)]
    [InlineData(57.9f, 0)]
    [InlineData(58.75f, 1)]
    [InlineData(87.9f, 1)]
    [InlineData(88.75f, 2)]
    [InlineData(102.9f, 2)]
    [InlineData(103.75f, 3)]
    [InlineData(147.9f, 3)]
    [InlineData(148.75f, 4)]
    [InlineData(177.9f, 4)]
    [InlineData(178.75f, 5)]
    [InlineData(252.9f, 5)]
    [InlineData(253.75f, 6)]
    [InlineData(267.9f, 6)]
    [InlineData(268.75f, 7)]
    [InlineData(297.9f, 7)]
    [InlineData(298.75f, 8)]
    [InlineData(342.9f, 8)]
    [InlineData(343.75f, 9)]
    [InlineData(357.6f, 9)]
    [InlineData(358f, 9)]
    [InlineData(359f, 9)]
    [InlineData(359.5f, 0)]
    [InlineData(360f, 0)]
    public void The_pointer_reads_the_segment_of_the_angle(float angle, int segment)
    {
        // Worked from the rule above: 57.9 + 2.25 = 60.15 truncates to 60 and is still segment 0,
        // while 58.75 + 2.25 = 61 is segment 1. Round the top the last segment runs on past 359,
        // and by 359.5 the pointer is back in segment 0.
        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 1);
        Assert.Equal(segment, wheel.SegmentAt(angle));
        // SegmentAt was asked directly above. Setting the angle also checks that the wheel's own
        // offer and the text on screen come from the same reading.
        wheel.fWheel_RotationalAngle = angle;
        boot.Frames(2); // the controller turns the wheel after the screen has drawn its texts
        Assert.Equal(wheel.value_str[segment], wheel.LuckyOfffer);
        Assert.Equal(wheel.LuckyOfffer, boot.World.Ui.TextOf("LuckyWheelCanvas/RewardInSpin"));
    }

    /// <summary>
    /// Sets the wheel on the point of stopping instead of spinning it, so the angle it pays for is
    /// exact. By the segment rule 358 pays "5000 Coins", 359.5 "1 Life", 100 "1 Keys" and 260 "5
    /// Lives".
    /// </summary>
    [Theory]
    // angle where the wheel stops, lives before; the prize paid
    [InlineData(358f, 25, "coins", 5000)]
    [InlineData(359.5f, 25, "lives", 1)]
    [InlineData(100f, 25, "keys", 1)]
    [InlineData(260f, 24, "lives", 5)] // 24 + 5: above the counter's maximum
    public void A_stop_pays_the_frame_after_with_ten_icons_from_the_pointer_and_flushes_the_prize(float angle, int lives, string kind, int amount)
    {
        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 1);
        var life = boot.Hero.pPMh_LifeCalc!;
        life.nCurLifeCount = lives;
        int coins = PMH_Constants.nTotNoOfCoins, keys = PMH_Constants.nTotKeysCount;
        wheel.fWheel_RotationalAngle = angle;
        // A state of 4 is a paid spin still turning, and this speed is low enough for the next
        // frame to end it. That frame moves to state 5 without paying, and the one after pays and
        // returns to 0.
        wheel.nWheelRotationState = 4;
        wheel.fWheel_Speed = 0.069f;
        boot.Frames(1);
        Assert.Equal(5, wheel.nWheelRotationState);
        // Nothing may be paid on the stopping frame. This pins the order of stop first, payment
        // one frame later.
        Assert.Equal((coins, keys, lives), (PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotKeysCount, life.nCurLifeCount));
        boot.Frames(1);
        Assert.Equal(0, wheel.nWheelRotationState);
        // All three differences are compared at once, so a prize that also moved one of the other
        // counters would fail. In the last row lives go from 24 to 29, which shows that a prize is
        // added whole and not cut to the maximum.
        var paid = (PMH_Constants.nTotNoOfCoins - coins, PMH_Constants.nTotKeysCount - keys, life.nCurLifeCount - lives);
        Assert.Equal(kind switch { "coins" => (amount, 0, 0), "keys" => (0, amount, 0), _ => (0, 0, amount) }, paid);
        Assert.True(Flushed(boot, PMH_Constants.playerPref_TotCoins) && Flushed(boot, PMH_Constants.playerPref_TotKeyCount));

        Assert.Equal(PMH_LuckyWheel.FlyInIcons, PMH_CollectionAnim.GO_ChildObj.Length);
        // The icons start at the centre of the pointer arrow and fly to the counter of the prize's
        // kind. The destination is checked on the first icon, the start on all of them.
        var arrow = wheel.ArrowPos!.GetComponent<RectTransform>()!.ScreenCentre;
        Assert.All(PMH_CollectionAnim.childAnimData, d => Assert.Equal(arrow, d.vSrc));
        var counter = (kind switch { "coins" => wheel.CoinImg, "keys" => wheel.KeyImg, _ => wheel.LifeImg })!.GetComponent<RectTransform>()!.ScreenCentre;
        Assert.Equal(counter, PMH_CollectionAnim.childAnimData[0].vDst);
        // The counter's text follows the payment by a frame, so it is read only after one more
        // step.
        boot.Frames(1);
        string shown = kind switch { "coins" => "CoinBg/CoinCnt", "keys" => "KeyBg/KeyCnt", _ => "HeartBg/LifeCnt" };
        int now = kind switch { "coins" => PMH_Constants.nTotNoOfCoins, "keys" => PMH_Constants.nTotKeysCount, _ => life.nCurLifeCount };
        Assert.Equal(now.ToString(CultureInfo.InvariantCulture), boot.World.Ui.TextOf("LuckyWheelCanvas/BottomBg/" + shown));
    }

    // ---- releases -------------------------------------------------------------------------

    [Theory]
    // the drag in the design space (y from the bottom) and its seconds; the state it leaves, the spin used
    [InlineData("100 300 220 300", 0.5, 4, true)]     // 405 px in 0.5 s on 1080 x 1920: 810 px/s
    [InlineData("100 300 220 300", 0.58, 3, false)]   // about 700 px/s: slow
    [InlineData("220 300 100 300", 0.2, 2, false)]    // fast, but backwards
    [InlineData("60 220 60 280", 0.1, 4, true)]       // up across the line left of the centre: a forward step, not a turn back
    public void A_release_spins_coasts_slowly_or_turns_back(string points, double seconds, int state, bool spinUsed)
    {
        // Starts with two spins, so that a spin used (one left) is told apart from a release that
        // costs nothing (two left).
        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 2);
        var steps = new List<float>();
        float last = wheel.fWheel_RotationalAngle;
        double t0 = boot.World.Clock.UnscaledTimeExact + 1.0 / 60;
        // The script is built by hand instead of through Play, because the loop has to look at the
        // wheel after every frame.
        var script = ScriptedInput.FromText($"{t0.ToString("0.######", CultureInfo.InvariantCulture)} drag {points} {seconds.ToString(CultureInfo.InvariantCulture)}", Design);
        while (!script.IsFinished)
        {
            script.Feed(boot.World.Input, boot.World.Clock.UnscaledTimeExact + 1.0 / 60);
            boot.World.Step(1f / 60f);
            // State 1 is the drag itself, in which the speed is the angle turned since the frame
            // before. These steps show the direction and the size of the finger's movement.
            if (wheel.nWheelRotationState == 1) steps.Add(wheel.fWheel_Speed);
        }
        Assert.Equal(state, wheel.nWheelRotationState);
        Assert.Equal(spinUsed ? 1 : 2, boot.Hero.nLuckyWheel_SpinCount);
        Assert.NotEmpty(steps);
        // Where the drag crosses the line left of the centre, an angle measured round the centre
        // jumps by a whole turn. Unless the jump is taken out, one step comes out near 360
        // degrees, and a forward drag can look like a backward one.
        Assert.All(steps, s => Assert.True(MathF.Abs(s) < 90f, $"a drag step of {s} degrees"));
        // The last step before the release has to agree with the outcome: negative exactly when
        // the wheel turns back.
        Assert.Equal(state == 2, steps[^1] < 0);
        // One frame slows the wheel by the factor 1 + SpinRate / 60, so dividing by it gives the
        // speed at the release, which has to lie between 19 and 23. The spin count and the time of
        // use must be on disk already, so that closing the game cannot give the spin back.
        if (spinUsed)
        {
            // The release frame has already slowed the spin once.
            Assert.InRange(wheel.fWheel_Speed / (1f + PMH_LuckyWheel.SpinRate / 60f), 19f, 23f);
            Assert.True(Flushed(boot, PMH_Constants.playerPref_SpinCount) && Flushed(boot, PMH_Constants.playerPref_SpinTime));
            Assert.Equal(PMH_GameView.currentTimeSecs(), boot.Hero.fLuckyWheel_Spin_AddedTime);
        }
        else
        {
            // Two frames let the message be chosen and drawn. It stays until the wheel has come to
            // rest by itself, and goes one frame later.
            boot.Frames(2);
            string text = state == 2 ? PMH_Constants.WrongDirection : PMH_Constants.Slow;
            Assert.Equal(text, boot.World.Ui.TextOf("LuckyWheelCanvas/WrongDirection"));
            Assert.True(boot.World.Ui.IsShown("LuckyWheelCanvas/WrongDirection"));
            Assert.True(boot.StepUntil(() => wheel.nWheelRotationState == 0, maxSeconds: 20f));
            boot.Frames(1);
            Assert.False(boot.World.Ui.IsShown("LuckyWheelCanvas/WrongDirection"));
            // A slow or backward turn is still free once it has run out: neither the release nor
            // the stop takes a spin.
            Assert.Equal(2, boot.Hero.nLuckyWheel_SpinCount);
        }
    }

    /// <summary>
    /// The label painted on a wedge and the label the code pays by are kept in different places,
    /// the scene and value_str, so both are held to one expected list. Their order is the segment
    /// order, which the payment tests rely on as well.
    /// </summary>
    [Fact]
    public void Each_segments_marker_is_written_with_its_prizes_label()
    {
        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 1);
        var expected = new[] { "1 Life", "1000 Coins", "1 Keys", "500 Coins", "3 Lives", "250 Coins", "5 Lives", "2000 Coins", "2 Lives", "5000 Coins" };
        Assert.Equal(expected, wheel.value_str);
        for (int i = 0; i < expected.Length; i++)
        {
            var segment = wheel.Transform.Find("Segment" + i.ToString(CultureInfo.InvariantCulture));
            Assert.NotNull(segment);
            // Only children named "Prize_..." are markers, as a segment also holds its slice.
            // Assert.Single fails on none as well as on two, and hands back the one found.
            var markers = Enumerable.Range(0, segment!.ChildCount).Select(k => segment.GetChild(k).Object).Where(o => o.Name.StartsWith("Prize_", StringComparison.Ordinal)).ToArray();
            Assert.Equal(expected[i], Assert.Single(markers).Visual?.Glyph);
        }
    }

    /// <summary>
    /// Ties what the player sees to what is paid: the wedge drawn under the pointer is worked out
    /// from the scene's geometry and compared with SegmentAt, which works from the angle alone.
    /// </summary>
    [Fact]
    public void At_every_angle_the_one_wedge_under_the_pointer_is_the_segment_that_pays()
    {
        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 1);
        var pointer = boot.World.Roots.Single(r => r.Name == "Luckywheel").Transform.Find("WheelPointer");
        Assert.NotNull(pointer);
        var slices = Enumerable.Range(0, wheel.WHEEL_ANGLE.Length)
            .Select(i => wheel.Transform.Find("Segment" + i.ToString(CultureInfo.InvariantCulture) + "/Slice")!.Object).ToArray();
        Assert.All(slices, s => Assert.Equal(VisualShape.Disc, s.Visual?.Shape));
        // Only Z is changed in the loop, and the wheel's tilt in X and Y is kept. No frame is
        // stepped meanwhile, so the controller cannot overwrite the rotation set here.
        var e = wheel.Transform.LocalEulerAngles;
        var wrong = new List<string>();
        // A quarter degree apart, between the whole degrees the segments' bounds fall on.
        for (int step = 0; step < 1440; step++)
        {
            // Gives 0.125, 0.375 and so on to 359.875. A bound such as 58.75 therefore falls
            // between two samples, and rounding at an exact edge cannot decide the result.
            float angle = step * 0.25f + 0.125f;
            wheel.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, angle);
            var towards = pointer!.Position - wheel.Transform.Position;
            var under = Enumerable.Range(0, slices.Length).Where(i => Covers(slices[i], towards)).ToArray();
            // No wedge (a gap) and two wedges (an overlap) count as wrong, as does a single wedge
            // that is not the one paid for.
            if (under.Length != 1 || under[0] != wheel.SegmentAt(angle))
                wrong.Add($"{angle}: under the pointer [{string.Join(", ", under)}], pays {wheel.SegmentAt(angle)}");
        }
        // Failures are collected and the first twenty printed, so a shifted wedge shows as a range
        // of angles and not only as its first one.
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(20)));
    }

    /// <summary>Whether the wedge, its point at the wheel's centre, lies across the direction on the wheel's face.</summary>
    static bool Covers(SceneObject slice, Vector3 towards)
    {
        // The part of the direction that points out of the wheel's face is removed first, because
        // the pointer may stand in front of the disc, and that depth would widen the angle
        // measured.
        var t = slice.Transform;
        var flat = towards - Vector3.Dot(towards, t.Forward) * t.Forward;
        // Rounding can bring the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN. The clamp prevents that. The slice's Up is its middle line, so a sweep of
        // 30 degrees covers anything less than 15 to either side.
        double between = Math.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flat), t.Up), -1f, 1f)) * 180 / Math.PI;
        return between < slice.Visual!.Sweep / 2;
    }

    /// <summary>
    /// The wheel must judge each touch by itself. A tap right after a backward drag has no
    /// direction of its own, and would give state 2 instead of 3 if the old drag's direction were
    /// still remembered.
    /// </summary>
    [Fact]
    public void A_tap_after_a_backward_drag_is_slow_and_a_touch_from_outside_the_area_turns_nothing()
    {
        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 1);
        Play(boot, "0 drag 220 300 100 300 0.2");
        Assert.True(boot.StepUntil(() => wheel.nWheelRotationState == 0, maxSeconds: 20f));
        Play(boot, "0 tap 160 300");
        Assert.Equal(3, wheel.nWheelRotationState);
        Assert.True(boot.StepUntil(() => wheel.nWheelRotationState == 0, maxSeconds: 20f));

        float angle = wheel.fWheel_RotationalAngle;
        // From above the touch area down across the wheel, fast.
        Play(boot, "0 drag 160 470 160 200 0.1");
        // The finger crosses the whole wheel quickly, yet the touch began outside the area, so it
        // is ignored to its end. The spin count below also shows that neither the backward drag
        // nor the tap cost anything.
        Assert.Equal((0, angle), (wheel.nWheelRotationState, wheel.fWheel_RotationalAngle));
        Assert.Equal(1, boot.Hero.nLuckyWheel_SpinCount);
    }

    /// <summary>
    /// The later tests rest on this one: they predict a prize from a separate run, which holds only
    /// if seed, drag and frame step settle the result completely.
    /// </summary>
    [Fact]
    public void A_fast_drag_with_a_seed_spins_to_the_same_prize_every_time()
    {
        string Spin()
        {
            using var boot = new GameBoot();
            // The seed is set just before the wheel opens, so random numbers drawn during the boot
            // cannot shift the sequence the spin uses.
            var wheel = ShowWheel(boot, 1, () => boot.Hero.sysRandom.Reseed(7));
            int coins = PMH_Constants.nTotNoOfCoins;
            Play(boot, "0 drag 100 300 220 300 0.2");
            Assert.Equal(4, wheel.nWheelRotationState);
            Assert.True(boot.StepUntil(() => wheel.nWheelRotationState == 0, maxSeconds: 60f));
            // The resting angle is compared along with the label, because two different stops
            // inside one segment would share a label.
            return wheel.LuckyOfffer + " at " + wheel.fWheel_RotationalAngle.ToString("0.###", CultureInfo.InvariantCulture);
        }
        Assert.Equal(Spin(), Spin());
    }

    /// <summary>Coins, keys and lives now.</summary>
    static (int coins, int keys, int lives) Counters(GameBoot boot) =>
        (PMH_Constants.nTotNoOfCoins, PMH_Constants.nTotKeysCount, boot.Hero.pPMh_LifeCalc!.nCurLifeCount);

    /// <summary>
    /// Subtracts counter by counter. With the later reading first, the result is what was paid in
    /// between.
    /// </summary>
    static (int, int, int) Less((int c, int k, int l) a, (int c, int k, int l) b) => (a.c - b.c, a.k - b.k, a.l - b.l);

    /// <summary>What a seeded fast drag pays when the player watches the wheel stop, at that frame step.</summary>
    static ((int, int, int) paid, string label) WatchedSpin(float step = GameBootFrames.Sixtieth)
    {
        // Gives the other tests their expected prize. A caller must use the same seed, drag and
        // step, since the step changes how many frames the spin takes and so where it stops.
        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 1, () => boot.Hero.sysRandom.Reseed(7));
        var before = Counters(boot);
        Play(boot, "0 drag 100 300 220 300 0.2", step);
        Assert.True(boot.StepUntil(() => wheel.nWheelRotationState == 0, step, maxSeconds: 60f));
        return (Less(Counters(boot), before), wheel.LuckyOfffer);
    }

    /// <summary>
    /// Leaving a spin must neither lose the prize nor pay it twice. Each way out has to settle at
    /// once the prize that watching would have brought.
    /// </summary>
    [Theory]
    // how the wheel is left 1.5 s into a spin paid for
    [InlineData("back key")]
    [InlineData("home button")]
    [InlineData("spin packs")]
    [InlineData("background")]
    public void A_spin_left_while_it_turns_pays_where_it_would_have_stopped_once_and_saves_it(string leave)
    {
        // Finished before the next boot starts, because both use the same statics. The check that
        // something was paid keeps the comparison below from passing on nothing.
        var watched = WatchedSpin();
        Assert.NotEqual((0, 0, 0), watched.paid);

        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 1, () => boot.Hero.sysRandom.Reseed(7));
        var before = Counters(boot);
        Play(boot, "0 drag 100 300 220 300 0.2");
        Assert.Equal(4, wheel.nWheelRotationState);
        // The spin is already used at the release, so by leaving the player gives up only the
        // watching.
        Assert.Equal(0, boot.Hero.nLuckyWheel_SpinCount);
        switch (leave)
        {
            case "back key": Play(boot, "1.5 key back"); break;
            // The background entry leaves at 1.5 s and returns at 3 s, and the script ends only
            // after the return. The checks below therefore see a wheel screen that stayed open,
            // with its spin already settled.
            case "background": Play(boot, "1.5 background; 3 foreground"); break;
            default:
                // Ninety frames at sixty a second make the same 1.5 seconds the scripted ways out
                // wait for.
                boot.Frames(90);
                Assert.True(boot.World.Ui.PressButton("LuckyWheelCanvas/" + (leave == "home button" ? "HomeBtn" : "MoreSpinLW")));
                boot.Frames(1);
                break;
        }
        // Only going to the background keeps the wheel screen up. In all four cases the state is 0
        // and the prize is in the counters, although the wheel had no time to run out.
        Assert.Equal(leave == "background", PMH_LuckyWheel.isActive);
        Assert.Equal(0, wheel.nWheelRotationState);
        Assert.Equal(watched.paid, Less(Counters(boot), before));
        Assert.Equal(watched.label, wheel.LuckyOfffer);
        Assert.Equal(0, boot.Hero.nLuckyWheel_SpinCount);
        foreach (var key in new[] { PMH_Constants.playerPref_TotCoins, PMH_Constants.playerPref_TotKeyCount, PMH_Constants.playerPref_currentLifeCount, PMH_Constants.playerPref_SpinCount })
            Assert.True(Flushed(boot, key), "not on disk: " + key);

        // Home, and the wheel opened again: nothing more is paid, however long it is watched.
        var paid = Counters(boot);
        // The way home depends on how the wheel was left. After the background case the wheel is
        // still open, and after the spin packs the store is. One back key leads home from either,
        // and the other two cases are there already.
        if (PMH_LuckyWheel.isActive || PMH_GameView.nScreenMode != (int)ScreenModes.Screen_HomeScreen) Play(boot, "0 key back");
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true, maxSeconds: 5f));
        Assert.True(boot.World.Ui.PressButton("HomeScreenCanvas/LuckyWheel_Icon"));
        // Twenty seconds is longer than a full spin takes, so an old spin still running underneath
        // would stop and pay within the watch.
        boot.Frames(20 * 60);
        Assert.True(PMH_LuckyWheel.isActive);
        Assert.Equal((0, 0f), (wheel.nWheelRotationState, wheel.fWheel_RotationalAngle));
        Assert.Equal(paid, Counters(boot));
        Assert.Equal(0, boot.Hero.nLuckyWheel_SpinCount);
    }

    /// <summary>The saved state a kill now leaves (what is on disk), in a folder of its own for the next start.</summary>
    static string KilledNow(GameBoot boot)
    {
        // Must be called while the boot is alive: the copy then holds what had reached the disk by
        // that moment, and nothing that shutting down might still write. Relative paths are kept,
        // so a new boot finds the folder laid out as before.
        string copy = Path.Combine(Path.GetTempPath(), "sc-killed-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(boot.DataPath, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(boot.DataPath, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    /// <summary>The home screen's coins, keys and lives as shown.</summary>
    static (string coins, string keys, string lives) HomeCounters(GameBoot boot) =>
        (boot.World.Ui.TextOf("HomeScreenCanvas/CoinIcon/HS_CoinCount")!, boot.World.Ui.TextOf("HomeScreenCanvas/KeyIcon/HS_KeyCount")!,
            boot.World.Ui.TextOf("HomeScreenCanvas/LifeIcon/LifeCount")!);

    /// <summary>
    /// Turns counts into the same strings HomeCounters reads from the screen, so that the two
    /// tuples compare directly.
    /// </summary>
    static (string, string, string) Shown((int c, int k, int l) n) =>
        (n.c.ToString(CultureInfo.InvariantCulture), n.k.ToString(CultureInfo.InvariantCulture), n.l.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The two further frames give the home screen time to write its counter texts, which the
    /// callers read next.
    /// </summary>
    static void AtHome(GameBoot boot)
    {
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true));
        boot.Frames(2);
    }

    /// <summary>
    /// The prize is decided and saved at the release, so a kill during the spin leaves a note of
    /// what is owed. The rows cover a kill at once, in the middle, shortly before the stop and
    /// after the payment.
    /// </summary>
    [Theory]
    // seconds after the release the game is killed, frames a second
    [InlineData(0.0, 60)]  // on the release's own frame
    [InlineData(2.0, 60)]
    [InlineData(15.0, 60)] // just before the stop
    [InlineData(2.0, 30)]  // a slower phone: fewer frames, fewer turns, a prize of its own
    [InlineData(20.0, 60)] // after the stop and the payment: nothing is due
    public void A_spin_killed_while_the_wheel_turns_is_paid_at_the_next_start_once_as_watched_to_its_stop(double after, int fps)
    {
        float step = 1f / fps;
        // Watched at the same frame step as the killed run. At 30 frames a second the spin ends on
        // another segment, so a prize taken from a 60-frame run would be the wrong one to expect.
        var watched = WatchedSpin(step);
        Assert.NotEqual((0, 0, 0), watched.paid);

        string killed;
        (int, int, int) before;
        using (var boot = new GameBoot())
        {
            var wheel = ShowWheel(boot, 1, () => boot.Hero.sysRandom.Reseed(7));
            before = Counters(boot);
            Play(boot, "0 drag 100 300 220 300 0.2", step);
            Assert.Equal(4, wheel.nWheelRotationState);
            // For example, 2.0 seconds at 30 frames a second is 60 steps, and 15.0 at 60 is 900.
            boot.Frames((int)Math.Round(after * fps), step);
            // With this seed the wheel stops between 15 and 20 seconds after the release, so 16
            // separates the rows killed in mid-spin from the row killed after the payment.
            Assert.Equal(after < 16 ? 4 : 0, wheel.nWheelRotationState);
            killed = KilledNow(boot);
            // What the kill leaves: the spin used, and the prize unpaid only while the wheel turns.
            var disk = new StoredSettings(killed);
            var pref = PMH_Preference.getInstance();
            Assert.Equal(boot.World.Settings.GetString(PMH_Constants.playerPref_SpinCount, "-"), disk.GetString(PMH_Constants.playerPref_SpinCount, "<none>"));
            Assert.Equal(after < 16, disk.HasKey(PMH_Constants.playerPref_LW_UnpaidPrize));
            // What is saved is the segment's index, not its label, so it goes through value_str to
            // be compared. If nothing were saved, the default of -1 would throw here.
            if (after < 16) Assert.Equal(watched.label, wheel.value_str[pref._Get(PMH_Constants.playerPref_LW_UnpaidPrize, -1)]);
        }

        // Two starts after the kill: the prize is there once, neither twice nor never.
        var paid = Shown(Add(before, watched.paid));
        for (int start = 0; start < 2; start++)
        {
            using var boot = new GameBoot(dataPath: killed);
            AtHome(boot);
            Assert.Equal(paid, HomeCounters(boot));
            Assert.Equal(0, boot.Hero.nLuckyWheel_SpinCount);
            Assert.False(boot.World.Settings.HasKey(PMH_Constants.playerPref_LW_UnpaidPrize));
            // The second start runs on a copy taken from the first while that is still alive. It
            // shows that paying and clearing the note had both reached the disk, as otherwise the
            // prize would be added again.
            killed = KilledNow(boot);
        }
        Directory.Delete(killed, recursive: true);
    }

    /// <summary>
    /// The counterpart of Less: counters before plus prize gives counters after.
    /// </summary>
    static (int, int, int) Add((int c, int k, int l) a, (int c, int k, int l) b) => (a.c + b.c, a.k + b.k, a.l + b.l);

    /// <summary>
    /// Sets the saved note directly, without a spin, so that the start-up payment is tested for
    /// coins, keys, lives and an index outside the wheel's ten segments.
    /// </summary>
    [Theory]
    // the segment saved as unpaid; coins, keys and lives it pays on a fresh install's 100, 3 and 25
    [InlineData(0, 100, 3, 26)]
    [InlineData(1, 1100, 3, 25)]
    [InlineData(2, 100, 4, 25)]
    [InlineData(8, 100, 3, 27)]
    [InlineData(9, 5100, 3, 25)]
    [InlineData(12, 100, 3, 25)] // no such segment (another version's): nothing, with a warning, and cleared
    public void A_prize_found_unpaid_at_start_up_is_paid_and_cleared_in_the_same_save(int segment, int coins, int keys, int lives)
    {
        // The data folder is prepared before the boot, because an unpaid prize is looked for while
        // the game starts.
        string data = GameBoot.PrepareData((pref, _) => pref._Set(PMH_Constants.playerPref_LW_UnpaidPrize, segment));
        using (var boot = new GameBoot(dataPath: data))
        {
            AtHome(boot);
            Assert.Equal(Shown((coins, keys, lives)), HomeCounters(boot));
            // The warning has to appear for the unknown segment 12 and must not appear for a valid
            // one.
            Assert.Equal(segment > 9, Log.Entries.Any(e => e.Message.Contains("unpaid prize names segment 12")));
            // Flushed with the payment: a kill now keeps both.
            var disk = new StoredSettings(boot.DataPath);
            Assert.False(disk.HasKey(PMH_Constants.playerPref_LW_UnpaidPrize));
            foreach (var key in new[] { PMH_Constants.playerPref_TotCoins, PMH_Constants.playerPref_TotKeyCount, PMH_Constants.playerPref_currentLifeCount })
                Assert.Equal(boot.World.Settings.GetString(key, "<none>"), disk.GetString(key, "<none>"));
            data = KilledNow(boot);
        }
        // Starts once more on what was on disk. The same counters show that the prize was paid
        // once.
        using (var again = new GameBoot(dataPath: data))
        {
            AtHome(again);
            Assert.Equal(Shown((coins, keys, lives)), HomeCounters(again));
        }
    }

    // ---- no spins, buttons and the back key -----------------------------------------------

    [Fact]
    public void Without_spins_a_touch_opens_the_alert_whose_store_button_opens_the_spin_packs()
    {
        using var boot = new GameBoot();
        // With no spin left and a day gone by, the game would grant a free one. Setting the last
        // use to now keeps the count at 0 while the test runs.
        var wheel = ShowWheel(boot, 0, () => boot.Hero.fLuckyWheel_Spin_AddedTime = PMH_GameView.currentTimeSecs());
        Play(boot, "0 hold 160 240 0.1");
        Assert.True(boot.World.Ui.IsShown("LuckyWheelCanvas/NotEnoughAlert"));
        Assert.Equal("Spins Available : 0", boot.World.Ui.TextOf("LuckyWheelCanvas/NotEnoughAlert/Heading"));
        Assert.Equal("Want more?", boot.World.Ui.TextOf("LuckyWheelCanvas/NotEnoughAlert/Description"));
        // The touch that opens the alert must not turn the wheel as well. With no spin left, the
        // countdown stands in the place of the spin count.
        Assert.Equal(0f, wheel.fWheel_RotationalAngle);
        Assert.True(boot.World.Ui.IsShown("LuckyWheelCanvas/MoreSpinLW/NextSpinTime"));
        Assert.False(boot.World.Ui.IsShown("LuckyWheelCanvas/MoreSpinLW/SpinCnt"));

        Assert.True(boot.World.Ui.PressButton("LuckyWheelCanvas/NotEnoughAlert/StoreBtn"));
        boot.Frames(1);
        Assert.Equal((int)ScreenModes.Screen_PurchaseScreen, PMH_GameView.nScreenMode);
        // The store opens on its first tab with the scroll target at the spin packs, so the player
        // who asked for spins does not land at the top of the list.
        Assert.Equal((0, PMH_LuckyWheel.SpinPacksScroll), (ShopScreenManager.currentTab, ShopScreenManager.destY));
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        Assert.False(PMH_LuckyWheel.isActive);
        Assert.False(wheel.NotEnoughAlert!.ActiveSelf);
    }

    /// <summary>
    /// The alert is hidden only when its slide-out has ended, so for a while it is closing but
    /// still active. A second close in that time must not disturb the first.
    /// </summary>
    [Fact]
    public void The_alert_slides_out_and_hides_after_its_close_a_second_close_meanwhile_changes_nothing()
    {
        using var boot = new GameBoot();
        var wheel = ShowWheel(boot, 0, () => boot.Hero.fLuckyWheel_Spin_AddedTime = PMH_GameView.currentTimeSecs());
        Play(boot, "0 tap 160 240");
        // Waits until the slide-in has finished, so that the close begins from an alert at rest.
        Assert.True(boot.StepUntil(() => wheel.NotEnoughAlert!.GetComponent<ClipPlayer>()!.IsPlaying() == false, maxSeconds: 2f));
        Assert.True(boot.World.Ui.PressButton("LuckyWheelCanvas/NotEnoughAlert/LaterBtn"));
        // Half a second into the slide-out the alert is closed again and must still be there.
        // Forty frames later, 70 after the first close, it must be gone.
        boot.Frames(30);
        wheel.HS_CloseNotEnoughAlert(false);
        Assert.True(wheel.NotEnoughAlert!.ActiveSelf);
        boot.Frames(40);
        Assert.False(wheel.NotEnoughAlert.ActiveSelf);
        Assert.True(PMH_LuckyWheel.isActive);
    }

    [Theory]
    // where the wheel was opened from; the mode the back key leads to
    [InlineData("pause", (int)ScreenModes.Screen_PauseScreen)]
    [InlineData("shop", (int)ScreenModes.Screen_PurchaseScreen)]
    [InlineData("home", (int)ScreenModes.Screen_HomeScreen)]
    public void The_back_key_leaves_the_wheel_for_where_it_came_from(string from, int mode)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var wheel = ShowWheel(boot, 1, () =>
        {
            // Shows street 10 as if a run were under way, so that the last check can tell whether
            // leaving the wheel changed the scene behind it.
            hero.PlayerObj!.ShowGiven_Streets(10, false, false);
            // These two flags tell the wheel where it was opened from. With neither set, the back
            // key leads to the home screen.
            PMH_Hero.bPauseButton = from == "pause";
            PMH_LuckyWheel.cameFromShop = from == "shop";
        });
        Assert.Equal(from == "pause", wheel.BackImg!.ActiveSelf);
        Play(boot, "0 key back");
        Assert.Equal(mode, PMH_GameView.nScreenMode);
        Assert.False(PMH_LuckyWheel.isActive);
        // The flags have to be cleared on leaving. If cameFromShop stayed set, the next visit,
        // from home, would end in the shop.
        Assert.False(PMH_GameView.bLuckyWheel);
        Assert.False(PMH_LuckyWheel.cameFromShop);
        Assert.True(hero._MainCam!.ActiveSelf);
        var shown = from switch { "pause" => PMH_GameView.PauseAlertCanvas, "shop" => PMH_GameView.ShopScreenCanvas, _ => PMH_GameView.HomeScreenCanvas };
        Assert.True(shown!.ActiveSelf);
        // Only the way home puts street 25 back in place of street 10. Returning to the pause or
        // shop screen must leave the player's street as it was.
        Assert.Equal(from == "home", hero.PlayerObj!.pStreets[25]!.ActiveSelf && !hero.PlayerObj.pStreets[10]!.ActiveSelf);
    }

    /// <summary>
    /// One release of the key must close one screen. If the next screen saw the same release, the
    /// player would be taken back two steps, or be asked to quit the game.
    /// </summary>
    [Theory]
    // where the wheel was opened from; the mode its back key leads to
    [InlineData("home", (int)ScreenModes.Screen_HomeScreen)]
    [InlineData("pause", (int)ScreenModes.Screen_PauseScreen)]
    [InlineData("shop", (int)ScreenModes.Screen_PurchaseScreen)]
    public void The_wheel_takes_the_back_key_on_its_release_and_the_screen_it_leads_to_takes_nothing_of_it(string from, int mode)
    {
        using var boot = new GameBoot();
        // The home screen runs once the first second's frame rate is measured.
        Assert.True(boot.StepUntil(() => PMH_Hero.calculatedFPS));
        ShowWheel(boot, 1, () =>
        {
            PMH_Hero.bPauseButton = from == "pause";
            PMH_LuckyWheel.cameFromShop = from == "shop";
        });
        // The exit alert opens on the home screen's back key.
        PMH_GameView.FirebaseDefaults["back_method"] = 1;
        var input = boot.World.Input;

        // Down and up are fed on separate frames to show that the press alone does nothing and the
        // release closes the wheel.
        input.FeedKeyDown(KeyCode.Escape);
        boot.Frames(1);
        Assert.True(PMH_LuckyWheel.isActive);
        input.FeedKeyUp(KeyCode.Escape);
        boot.Frames(1);
        Assert.False(PMH_LuckyWheel.isActive);
        Assert.Equal(mode, PMH_GameView.nScreenMode);

        // A second of frames later the screen it led to stands as it came up.
        boot.Frames(60);
        Assert.Equal(mode, PMH_GameView.nScreenMode);
        // The exit alert is the visible sign that the home screen took the key for itself, which
        // is why back_method was set above.
        Assert.False(HomeScreenManager.ExitAlert!.ActiveSelf);
        var shown = from switch { "pause" => PMH_GameView.PauseAlertCanvas, "shop" => PMH_GameView.ShopScreenCanvas, _ => PMH_GameView.HomeScreenCanvas };
        Assert.True(shown!.ActiveSelf);

        // Its own press and release it takes: home opens the exit alert.
        if (from != "home") return;
        // Shows that the alert can open at all in this setup. Without it, the check that the alert
        // stayed shut would prove nothing.
        Play(boot, "0 key back");
        boot.Frames(5);
        Assert.True(HomeScreenManager.ExitAlert.ActiveSelf);
    }

    /// <summary>
    /// The key goes down on one screen and up on another. The home screen may act only on a release
    /// whose press it also received, so this one belongs to neither.
    /// </summary>
    [Fact]
    public void A_back_key_pressed_on_the_wheel_and_released_at_home_is_not_the_home_screen_s()
    {
        using var boot = new GameBoot();
        // The home screen runs once the first second's frame rate is measured.
        Assert.True(boot.StepUntil(() => PMH_Hero.calculatedFPS));
        ShowWheel(boot, 1);
        PMH_GameView.FirebaseDefaults["back_method"] = 1;
        var input = boot.World.Input;
        input.FeedKeyDown(KeyCode.Escape);
        boot.Frames(1);
        // Held while the wheel's home button leads home.
        Assert.True(boot.World.Ui.PressButton("LuckyWheelCanvas/HomeBtn"));
        boot.Frames(2);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        input.FeedKeyUp(KeyCode.Escape);
        boot.Frames(30);
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, PMH_GameView.nScreenMode);
        Assert.False(HomeScreenManager.ExitAlert!.ActiveSelf);
    }

    // ---- through the host ------------------------------------------------------------------

    [Fact]
    public void The_host_spins_a_fresh_install_s_free_spin_with_a_drag_and_a_seed_repeats_the_prize()
    {
        // The tap at 18 s hits the wheel's icon, and the drag ends at 20.2 s. At 38 s the clock
        // jumps 86390 seconds, which makes it 00:00:28 on the next day, a few seconds more than a
        // day after the spin was used.
        string[] Run() => HostRun.Lines("--fresh", "--seed", "7", "--utc", "2024-01-01T00:00:00Z", "--seconds", "40",
            "--input", "18 tap 40 300; 20 drag 60 300 260 300 0.2; 38 clock +86390");
        var lines = Run();
        // HostRun.After gives the index of the line it finds, and each index starts the next
        // search. The chain therefore checks the order of events as well as their presence.
        int shown = HostRun.After(lines, -1, "canvas shown LuckyWheelCanvas");
        int count = HostRun.After(lines, shown - 1, "text LuckyWheelCanvas/MoreSpinLW/SpinCnt \"1\"");
        int countdown = HostRun.After(lines, count, "text LuckyWheelCanvas/MoreSpinLW/NextSpinTime \"23 : 59 : 59\"");
        // The label the wheel stopped on, and the counter of its kind raised by its amount afterwards.
        var labels = lines.Where(l => l.Contains(" text LuckyWheelCanvas/RewardInSpin \"")).ToList();
        // Takes the text between the first quote and the one that ends the line. For "1000 Coins"
        // the amount is 1000 and the kind "Coins".
        string prize = labels[^1][(labels[^1].IndexOf('"') + 1)..^1];
        var parts = prize.Split(' ');
        int amount = int.Parse(parts[0], CultureInfo.InvariantCulture);
        // Pairs the counter with a fresh install's starting amount. "Life" and "Lives" both fall
        // to the last arm, since the label changes with the number.
        var (counter, before) = parts[1] switch
        {
            "Coins" => ("CoinBg/CoinCnt", 100),
            "Keys" => ("KeyBg/KeyCnt", 3),
            _ => ("HeartBg/LifeCnt", 25),
        };
        int paid = HostRun.After(lines, countdown, $"text LuckyWheelCanvas/BottomBg/{counter} \"{before + amount}\"");
        // A day after the spin was used the free one comes.
        int moved = HostRun.After(lines, paid, "clock 2024-01-02T00:00:28.000Z");
        HostRun.After(lines, moved - 1, "text LuckyWheelCanvas/MoreSpinLW/SpinCnt \"1\"");
        // Compares the whole series of labels that passed the pointer, not only the last, so the
        // second run has to turn the same way throughout.
        Assert.Equal(labels, Run().Where(l => l.Contains(" text LuckyWheelCanvas/RewardInSpin \"")).ToList());
    }

    [Fact]
    public void The_host_pays_a_spin_left_by_the_back_key_once_and_a_restart_shows_it_on_the_home_counters()
    {
        const string Utc = "2024-01-01T00:00:00Z", Open = "18 tap 40 300", Drag = "20 drag 60 300 260 300 0.2";
        // Watched to its stop, the seeded spin lands on this label.
        var watched = HostRun.Lines("--fresh", "--seed", "7", "--utc", Utc, "--seconds", "45", "--input", Open + "; " + Drag);
        var labels = watched.Where(l => l.Contains(" text LuckyWheelCanvas/RewardInSpin \"")).ToList();
        var parts = labels[^1][(labels[^1].IndexOf('"') + 1)..^1].Split(' ');
        int amount = int.Parse(parts[0], CultureInfo.InvariantCulture);
        var (coins, keys, lives) = parts[1] switch
        {
            "Coins" => (100 + amount, 3, 25),
            "Keys" => (100, 3 + amount, 25),
            _ => (100, 3, 25 + amount),
        };
        string Home(string counter, int n) => $"text HomeScreenCanvas/{counter} \"{n.ToString(CultureInfo.InvariantCulture)}\"";

        // Both runs below share this new, empty folder. The first therefore starts with 100 coins,
        // 3 keys and 25 lives, and the second finds what the first saved.
        string data = Path.Combine(Path.GetTempPath(), "sc-wheel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The back key 1.5 s after the release, with the wheel still turning.
            var first = HostRun.Lines("--data", data, "--seed", "7", "--utc", Utc, "--seconds", "24", "--input", Open + "; " + Drag + "; 21.7 key back");
            int home = HostRun.After(first, HostRun.After(first, -1, "canvas shown LuckyWheelCanvas"), "canvas shown HomeScreenCanvas");
            // The home screen has to come up at the moment of the back key, which shows that the
            // wheel did not hold the player until it stopped.
            Assert.StartsWith("21.7", first[home]);
            HostRun.After(first, home, Home("CoinIcon/HS_CoinCount", coins));
            HostRun.After(first, home, Home("KeyIcon/HS_KeyCount", keys));
            HostRun.After(first, home, Home("LifeIcon/LifeCount", lives));

            // Started again on the same folder: the prize is there, the spin is spent, and the wheel pays nothing more.
            var second = HostRun.Lines("--data", data, "--utc", Utc, "--seconds", "45", "--input", Open);
            int shown = HostRun.After(second, -1, "screen Screen_HomeScreen");
            HostRun.After(second, shown, Home("CoinIcon/HS_CoinCount", coins));
            HostRun.After(second, shown, Home("KeyIcon/HS_KeyCount", keys));
            HostRun.After(second, shown, Home("LifeIcon/LifeCount", lives));
            int wheel = HostRun.After(second, shown, "canvas shown LuckyWheelCanvas");
            HostRun.After(second, wheel, "text LuckyWheelCanvas/BottomBg/CoinBg/CoinCnt \"" + coins.ToString(CultureInfo.InvariantCulture) + "\"");
            // The spin was used about 20 seconds after midnight in the first run, and this run's
            // clock starts at midnight again. The countdown therefore opens a little above 24
            // hours and passes 23 : 59 : 59 a few seconds later.
            HostRun.After(second, wheel, "text LuckyWheelCanvas/MoreSpinLW/NextSpinTime \"23 : 59 : 59\"");
            Assert.DoesNotContain(second, l => l.Contains(" text LuckyWheelCanvas/MoreSpinLW/SpinCnt "));
            // A single line for each counter means it was written when the wheel opened and did
            // not change in the rest of the run, so no second payment was made.
            Assert.Single(second, l => l.Contains(" text LuckyWheelCanvas/BottomBg/CoinBg/CoinCnt "));
            Assert.Single(second, l => l.Contains(" text LuckyWheelCanvas/BottomBg/KeyBg/KeyCnt "));
            Assert.Single(second, l => l.Contains(" text LuckyWheelCanvas/BottomBg/HeartBg/LifeCnt "));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// From the pause screen both the game button and the home button lead back to the pause, so a
    /// run in progress is not dropped by way of the wheel.
    /// </summary>
    [Theory]
    // where the wheel was opened from, the button pressed; the mode it leads to
    [InlineData("pause", "GameScreenBtn", (int)ScreenModes.Screen_PauseScreen)]
    [InlineData("pause", "HomeBtn", (int)ScreenModes.Screen_PauseScreen)]
    [InlineData("shop", "ShopBackBtn", (int)ScreenModes.Screen_PurchaseScreen)]
    [InlineData("home", "HomeBtn", (int)ScreenModes.Screen_HomeScreen)]
    [InlineData("home", "MoreSpinLW", (int)ScreenModes.Screen_PurchaseScreen)]
    public void The_wheel_s_buttons_lead_back_or_to_the_spin_packs(string from, string button, int mode)
    {
        using var boot = new GameBoot();
        ShowWheel(boot, 1, () =>
        {
            PMH_Hero.bPauseButton = from == "pause";
            PMH_LuckyWheel.cameFromShop = from == "shop";
        });
        // The return buttons depend on the origin: the game button shows only when the wheel was
        // opened from the pause, the shop's back button only when it was opened from the shop.
        Assert.Equal(from == "pause", boot.World.Ui.IsShown("LuckyWheelCanvas/GameScreenBtn"));
        Assert.Equal(from == "shop", boot.World.Ui.IsShown("LuckyWheelCanvas/ShopBackBtn"));
        Assert.True(boot.World.Ui.PressButton("LuckyWheelCanvas/" + button));
        boot.Frames(1);
        Assert.Equal(mode, PMH_GameView.nScreenMode);
        Assert.False(PMH_LuckyWheel.isActive);
        if (button == "MoreSpinLW") Assert.Equal(PMH_LuckyWheel.SpinPacksScroll, ShopScreenManager.destY);
    }

    [Theory]
    // spins left, the button pressed: the spin counter, or the no-spin alert's store button
    [InlineData(1, "MoreSpinLW")]
    [InlineData(0, "NotEnoughAlert/StoreBtn")]
    public void The_spin_pack_buttons_show_the_store_list_at_the_spin_packs_from_the_first_frame(int spins, string button)
    {
        using var boot = new GameBoot();
        // Setting the last use to now keeps a free spin from arriving in the row with none, where
        // the tap has to bring up the alert and its store button.
        ShowWheel(boot, spins, () => boot.Hero.fLuckyWheel_Spin_AddedTime = PMH_GameView.currentTimeSecs());
        if (spins == 0) Play(boot, "0 tap 160 240");
        Assert.True(boot.World.Ui.PressButton("LuckyWheelCanvas/" + button));
        var list = ShopScreenManager.inst!.TabContents[0]!;
        var view = ShopScreenManager.inst!.StoreScrollView!;
        // The row is measured by its rectangle in the world, as is the view, so the test sees what
        // is really visible and not only where the list was told to scroll.
        var packs = list.Find("12")!.Object.GetComponent<RectTransform>()!;
        boot.Frames(1);
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        Assert.Equal(0, ShopScreenManager.currentTab);
        // Put at the spin packs at once; that place lies past the list's end, which the elastic view
        // then springs back to: the packs, its last row, show all the while and rest on the view's bottom.
        Assert.InRange(list.LocalPosition.Y, ShopScreenManager.SpinPacksAt - 30f, ShopScreenManager.SpinPacksAt);
        Assert.True(Inside(packs.WorldRect, view.ViewportRect!.WorldRect), $"{packs.WorldRect} in {view.ViewportRect!.WorldRect}");
        // A second and a half lets the spring come to rest. The bottom edges then have to agree to
        // one decimal place.
        boot.Frames(90);
        Assert.True(Inside(packs.WorldRect, view.ViewportRect!.WorldRect), $"{packs.WorldRect} in {view.ViewportRect!.WorldRect}");
        Assert.Equal(view.ViewportRect!.WorldRect.YMin, packs.WorldRect.YMin, 1);

        // Compares only the vertical extent, because the list scrolls up and down. Half a unit is
        // allowed for rounding at the edges.
        static bool Inside(Rect r, Rect v) => r.YMin >= v.YMin - 0.5f && r.YMax <= v.YMax + 0.5f;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1440)] // a tall phone: the wider field of view
    public void The_wheel_camera_shows_the_disc_round_the_touch_centre_filling_the_touch_area_s_width(int width, int height)
    {
        // The touch code and the camera each have their own idea of where the wheel is, so the
        // disc's drawn position is turned into design units and compared with the constants the
        // touches are judged by.
        using var boot = new GameBoot(width, height);
        var wheel = ShowWheel(boot, 1);
        var cam = boot.World.Find("Luckywheel/Luckywheel_Cam")!.GetComponent<Camera>()!;
        var disc = wheel.Transform.Position;
        float radius = wheel.Object.Visual!.Size.X / 2;
        Vector2 Design(Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            return new Vector2(PMH_UIcommonFunc.reScaleX(p.X), FromTop(p.Y));
        }
        // Screen heights are measured from the bottom and the touch area from the top, so the
        // scaled height is subtracted from the design height.
        float FromTop(float y) => PMH_UIcommonFunc.DesignHeight - PMH_UIcommonFunc.reScaleY(y);
        var centre = Design(disc);
        Assert.True(Vector2.Distance(PMH_LuckyWheel.DesignCentre, centre) < 1f, $"the disc's centre shows at {centre}");
        var area = PMH_LuckyWheel.DesignTouchArea;
        float left = Design(disc - new Vector3(radius, 0, 0)).X, right = Design(disc + new Vector3(radius, 0, 0)).X;
        // Which edge of the disc appears on the left depends on the way the camera faces, so the
        // two are sorted before they are compared.
        float lo = MathF.Min(left, right), hi = MathF.Max(left, right);
        Assert.InRange(lo, area.X, area.X + 20);
        Assert.InRange(hi, area.XMax - 40, area.XMax);
        float top = Design(disc + new Vector3(0, radius, 0)).Y, bottom = Design(disc - new Vector3(0, radius, 0)).Y;
        // Measured from the top, the larger value is the lower edge. It has to stay within the
        // area, as a touch beginning on a part of the disc outside it would be ignored.
        Assert.True(MathF.Max(top, bottom) <= area.YMax, $"the disc reaches below the touch area: {top}, {bottom}");
    }

    // ---- the free spin -------------------------------------------------------------------

    [Theory]
    // spins saved, seconds since the last spin was used; spins once the home screen has stood a while
    [InlineData(0, 86400, 1)]
    [InlineData(0, 86399, 0)]
    [InlineData(1, 86400, 1)]
    [InlineData(2, 10 * 86400, 2)]
    [InlineData(3, 0, 3)]
    public void A_free_spin_comes_only_when_none_is_left_and_a_day_has_passed(int spins, int since, int after)
    {
        // Both conditions are needed. With no spins, 86400 seconds bring one and 86399 do not;
        // with two spins left even ten days add nothing, so free spins do not pile up.
        using var boot = new GameBoot();
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_SpinCount, spins);
        pref._Set(PMH_Constants.playerPref_SpinTime, PMH_GameView.currentTimeSecs() - (double)since);
        pref._SaveAll();
        // The values are saved and the game started again, so the count and the time are taken
        // from the settings as after a real pause in play.
        boot.Reboot();
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true));
        boot.Frames(120);
        Assert.Equal(after, boot.Hero.nLuckyWheel_SpinCount);
        // The saved count has to match the live one, so that a spin granted here is still there at
        // the next start.
        Assert.Equal(after, pref._Get(PMH_Constants.playerPref_SpinCount, -1));
    }

    [Fact]
    public void The_last_spin_used_counts_down_a_day_to_a_free_one_and_a_clock_set_back_shows_the_real_wait()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        Assert.Equal(1, hero.nLuckyWheel_SpinCount); // a fresh install's first start
        // Using the spin also records the present time, from which the countdown below is
        // reckoned.
        hero.decrease_LuckyWheel_SpinCount(1);
        Assert.Equal(0, hero.nLuckyWheel_SpinCount);
        var t = GameBoot.Now;
        // The wait is 86400 seconds less those passed. With the clock set back by 100 it is 86500,
        // or 24 hours, 1 minute and 40 seconds, and is shown as such. After 86399 one second
        // remains. The granting case stands last because it changes the count and the recorded
        // time.
        var cases = new (double seconds, string text, int spins)[]
        {
            (-100, "24 : 01 : 40", 0),
            (1, "23 : 59 : 59", 0),
            (30 * 60, "23 : 30 : 00", 0),
            (86399, "00 : 00 : 01", 0),
            (86400, "24:00:00", 1),
        };
        foreach (var (seconds, text, spins) in cases)
        {
            UtcClock.Fix(t.AddSeconds(seconds));
            // No frame is stepped between the cases, so this call does more than format the text:
            // once the day is over it also adds the free spin.
            Assert.Equal(text, hero.getRemainingTimeFr_Spin_Adding());
            Assert.Equal(spins, hero.nLuckyWheel_SpinCount);
        }
        // Granting the spin moves the recorded time to now and sets the flag for the wheel icon's
        // animation on the home screen.
        Assert.Equal(PMH_GameView.currentTimeSecs(), hero.fLuckyWheel_Spin_AddedTime);
        Assert.True(HomeScreenManager.bLuckyWheelAnim);
    }
}
