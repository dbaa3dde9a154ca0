/*
 * Drives lane changes on a hero running a street and checks where the lane offset, shift flags,
 * pending input and swipe sound end up. Most tests start the hero with StartOn, feed scripted
 * swipes or raw touches, step frames and then read the hero's fields, while the table tests call a
 * single hero method directly. Input and animation state are static, so they outlive a HeroRun and
 * have to be reset before each test. Lanes sit at -0.4, 0 and 0.4.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Lane changes by swipes and by tilt, driven through the engine's input on the booted game.</summary>
[Collection("Game")]
public sealed class LaneChangeTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this clears static state such as
    /// PMH_Hero.nUserInput and userInputQueue before each theory row too.
    /// </summary>
    public LaneChangeTests() => GameStatics.ResetAll();

    /// <summary>
    /// Distance from the centre lane to a side lane. Tests compare against it exactly, so a
    /// finished change must land on the lane value itself, not near it.
    /// </summary>
    const float D = 0.4f;

    /// <summary>
    /// Counts only one-shot plays at volume exactly 0.8, so a swipe sound played any other way
    /// shows up as a missing one.
    /// </summary>
    static int SwipeSounds(HeroRun run) =>
        run.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_Swipe) && p.OneShot && p.VolumeScale == 0.8f);

    /// <summary>
    /// Sets the current, temporary, previous and destination offsets together, so the hero rests in
    /// the lane with no leftover distance to cover.
    /// </summary>
    static void InLane(PMH_Hero hero, float offset) => hero.offset_Laneoffset = hero.fLaneTempOffset = hero.fprevOffet = hero.fDestinationLaneOffset = offset;

    /// <summary>
    /// At 0.4 over 0.2 seconds the hero moves 2 units a second, or 0.12 in a frame of 0.06. The
    /// frame that starts the change still reads 0, and the last step goes from -0.24 straight to
    /// -0.4, which is more than 0.12.
    /// </summary>
    [Fact]
    public void A_left_change_from_the_centre_over_a_fifth_of_a_second_in_frames_of_0_06_runs_0_minus_0_12_minus_0_24_minus_0_4()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        run.Play("0.1 swipe left");

        var offsets = new List<float>();
        var states = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            // Reading the flag before and after the frame keeps both the frame that raises it and
            // the one that clears it; checking only afterwards would lose the final -0.4.
            bool before = run.Hero.bLeftLaneShift;
            run.Frame(0.06f);
            if (before || run.Hero.bLeftLaneShift)
            {
                offsets.Add(run.Hero.offset_Laneoffset);
                states.Add(PMH_AnimStatesCntrler.nHeroAnimState);
            }
        }

        Assert.Equal(4, offsets.Count);
        // Rounding absorbs float error in the intermediate steps; the next assertion demands the
        // exact lane value at the end.
        Assert.Equal(new[] { 0f, -0.12f, -0.24f, -0.4f }, offsets.Select(o => MathF.Round(o, 5)).ToArray());
        Assert.Equal(-D, run.Hero.offset_Laneoffset);
        Assert.Equal(new[] { 10, 10, 10, 1 }, states.ToArray());
        Assert.Equal(0, PMH_Hero.nUserInput);
        Assert.Equal(1, SwipeSounds(run));
    }

    /// <summary>
    /// The swipe must leave both the pending input and the queue, or it would fire later from
    /// another lane. No sound plays, since no change starts.
    /// </summary>
    [Fact]
    public void A_left_swipe_in_the_left_lane_does_nothing_and_is_used_up()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        InLane(run.Hero, -D);
        run.Play("0.1 swipe left");

        for (int i = 0; i < 40; i++) run.Frame();

        Assert.Equal(-D, run.Hero.offset_Laneoffset);
        Assert.False(run.Hero.bLeftLaneShift || run.Hero.bRightLaneShift);
        Assert.Equal(0, PMH_Hero.nUserInput);
        Assert.Empty(PMH_Hero.userInputQueue);
        Assert.Equal(0, SwipeSounds(run));
    }

    [Fact]
    public void Two_quick_left_swipes_from_the_right_lane_end_in_the_left_lane_the_second_waiting_for_the_first()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        InLane(run.Hero, D);
        run.Play("0.1 swipe left; 0.2 swipe left");

        bool secondWaited = false;
        for (int i = 0; i < 60; i++)
        {
            run.Frame();
            // A destination of 0 singles out the first change, from 0.4 to the centre; the second
            // one heads for -0.4. The swipes are 0.1 seconds apart and a change takes 0.2, so the
            // second, queued as 1, has to wait.
            if (run.Hero.bLeftLaneShift && run.Hero.fDestinationLaneOffset == 0f && PMH_Hero.userInputQueue.Contains(1)) secondWaited = true;
        }

        Assert.True(secondWaited, "the second swipe never waited in the queue while the first change ran");
        Assert.Equal(-D, run.Hero.offset_Laneoffset);
        Assert.Equal(2, SwipeSounds(run));
    }

    /// <summary>
    /// Input 3 is the jump. The lane change must finish in the right lane without consuming it, so
    /// it is still in nUserInput after all 40 frames.
    /// </summary>
    [Fact]
    public void A_jump_swiped_during_a_lane_change_is_still_pending_when_the_change_ends()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        run.Play("0.1 swipe right; 0.22 swipe up");

        bool jumpDuringChange = false;
        for (int i = 0; i < 40; i++)
        {
            run.Frame();
            jumpDuringChange |= run.Hero.bRightLaneShift && PMH_Hero.nUserInput == 3;
        }

        Assert.True(jumpDuringChange, "the jump did not arrive while the change ran");
        Assert.Equal(D, run.Hero.offset_Laneoffset);
        Assert.False(run.Hero.bRightLaneShift);
        Assert.Equal(3, PMH_Hero.nUserInput);
    }

    /// <summary>A street along +z ending at the origin, and the streets met there.</summary>
    static void JunctionFixture(HeroRun run, bool withLeftStreet)
    {
        // List order gives the path numbers the theory expects: 0 is the approach, 1 the street
        // straight ahead and 2 the optional one towards -x.
        var paths = new List<WaypointPath>
        {
            run.Path("T_0_3_0_1", new Vector3(0, 0, -30), new Vector3(0, 0, -20), new Vector3(0, 0, -10), new Vector3(0, 0, 0)),
            run.Path("T_1_3_0_1", new Vector3(0, 0, 3), new Vector3(0, 0, 13), new Vector3(0, 0, 23)),
        };
        if (withLeftStreet) paths.Add(run.Path("T_2_3_0_1", new Vector3(-2, 0, 1.5f), new Vector3(-12, 0, 1.5f), new Vector3(-22, 0, 1.5f)));
        run.UseNetwork(paths.ToArray());
    }

    /// <summary>
    /// With a street on the left the swipe picks path 2 and the lane stays 0; without one it moves
    /// the hero to the left lane and he carries on along path 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 2)]
    [InlineData(false, -D, 1)]
    public void A_swipe_within_two_units_of_a_path_end_is_a_lane_change_only_without_a_street_on_that_side(bool leftStreet, float lane, int nextPath)
    {
        using var run = new HeroRun();
        JunctionFixture(run, leftStreet);
        run.StartOn(0, 0, 3f);
        var s = run.Street;
        // Stopping 1.5 short of the end puts the hero inside the two-unit zone. At speed 3 the
        // 28.5 units take about 570 frames, well under the limit.
        Assert.True(run.FramesUntil(() => s.fDistFrmStrtPnt > s.pathLength[0] - 1.5f, 1000));
        Assert.True(run.Hero.bTurning);

        run.World.Input.FeedTouch(0, TouchPhase.Began, new Vector2(540, 960));
        // A frame runs between the two touch events so that the start is processed before the move
        // 140 pixels to the left.
        run.Frame();
        run.World.Input.FeedTouch(0, TouchPhase.Moved, new Vector2(400, 960));
        Assert.True(run.FramesUntil(() => run.Loop.Paths.Count > 1, 600));

        Assert.Equal(lane, run.Hero.offset_Laneoffset);
        Assert.Equal(nextPath, run.Loop.Paths[^1]);
    }

    /// <summary>
    /// Outer lanes clamp: from -0.4 a left change still gives -0.4. With no change running the lane
    /// is returned as is, and so is 0.2, which is not a lane.
    /// </summary>
    [Theory]
    [InlineData(-D, false, false, -D)]
    [InlineData(-D, true, false, -D)]
    [InlineData(-D, false, true, 0f)]
    [InlineData(0f, false, false, 0f)]
    [InlineData(0f, true, false, -D)]
    [InlineData(0f, false, true, D)]
    [InlineData(D, false, false, D)]
    [InlineData(D, true, false, 0f)]
    [InlineData(D, false, true, D)]
    [InlineData(0.2f, true, false, 0.2f)]
    public void The_next_lane_is_one_over_in_the_direction_of_the_running_change(float current, bool left, bool right, float next)
    {
        using var run = new HeroRun();
        run.Hero.bLeftLaneShift = left;
        run.Hero.bRightLaneShift = right;

        Assert.Equal(next, run.Hero.FindNxtLaneOffset(current));
    }

    /// <summary>
    /// In each row the target equals the offset passed in, and the flag follows the side it lies
    /// on: from lane 0.4 to offset 0 is a left shift, while equal values raise neither flag.
    /// </summary>
    [Theory]
    [InlineData(1, -D, D, true, false, D)]
    [InlineData(1, -D, 0f, true, false, 0f)]
    [InlineData(1, 0f, D, true, false, D)]
    [InlineData(1, 0f, 0f, false, false, 0f)]
    [InlineData(1, D, D, false, false, D)]
    [InlineData(1, D, 0f, false, true, 0f)]
    [InlineData(2, -D, -D, false, false, -D)]
    [InlineData(2, -D, 0f, true, false, 0f)]
    [InlineData(2, 0f, -D, false, true, -D)]
    [InlineData(2, 0f, 0f, false, false, 0f)]
    [InlineData(2, D, -D, false, true, -D)]
    [InlineData(2, D, 0f, false, true, 0f)]
    public void A_swipe_at_the_end_of_a_dead_end_run_shifts_or_holds_the_lane_by_its_table(int swipe, float lane, float offset, bool right, bool left, float target)
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        InLane(run.Hero, lane);
        // Both flags start raised, so the rows expecting false prove that the call clears them
        // rather than merely leaving them alone.
        run.Hero.bLeftLaneShift = run.Hero.bRightLaneShift = true;

        run.Hero.AdjustPlayerLaneOnDeadEnds(swipe, offset);

        Assert.Equal((right, left), (run.Hero.bRightLaneShift, run.Hero.bLeftLaneShift));
        Assert.Equal((lane, target), (run.Hero.fprevOffet, run.Hero.fDestinationLaneOffset));
        // The sound plays even in rows where the lane is held.
        Assert.Equal(1, SwipeSounds(run));
    }

    [Fact]
    public void A_swipe_the_dead_end_table_does_not_list_changes_nothing()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        InLane(run.Hero, 0f);

        // Raised beforehand to show that an unlisted pair, here swipe 1 with offset -0.4, returns
        // without clearing the flags.
        run.Hero.bRightLaneShift = true;

        run.Hero.AdjustPlayerLaneOnDeadEnds(1, -D);

        Assert.True(run.Hero.bRightLaneShift);
        Assert.Equal(0, SwipeSounds(run));
    }

    [Fact]
    public void Outside_the_dead_end_run_the_lane_distance_check_reports_99_and_moves_nothing()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        // While bTurning is set the check returns 99 instead of a measured distance and leaves the
        // position untouched.
        run.Hero.bTurning = true;
        var at = run.Hero.PlayerCurPos;

        Assert.Equal(99f, run.Hero.laneShiftDistCheck());
        Assert.Equal(at, run.Hero.PlayerCurPos);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(8)]
    public void Tilt_steering_follows_the_tilt_and_stops_at_the_street_edge(int path)
    {
        using var run = new HeroRun();
        run.StartOn(path, 1, 3f);
        // With the loop off, the test itself calls the steering method once per frame, after the
        // frame has delivered the tilt.
        run.Loop.Enabled = false;
        PMH_Hero.bAcceleroMeterEnabled = true;
        run.Play("0 tilt 0 0 -1; 0.5 tilt -1 0 0.2");

        var offsets = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            run.Frame();
            run.Hero.OffsetFixing_or_AcceleroMeter(0.2f);
            offsets.Add(run.Hero.offset_Laneoffset);
        }

        // The limit scales with the street: a width of 4 would give 4 * 0.5 * 0.4 = 0.8.
        float edge = run.Street.pathWidth[path] * 0.5f * D;
        // The reference angle comes from the first tilt, 0 0 -1, and must still be 270 after the
        // tilt changes at 0.5 seconds.
        Assert.Equal(270f, run.Hero.fInitAccAngle);
        Assert.Equal(0f, offsets[0]);
        // An offset strictly between 0 and the edge shows that the hero drifts there over several
        // frames instead of jumping.
        Assert.Contains(offsets, o => o < 0 && o > -edge);
        Assert.Equal(-edge, offsets[^1]);
    }
}
