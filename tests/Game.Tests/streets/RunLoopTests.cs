/*
 * Runs the hero through the engine frame by frame and checks what queued input, an approaching
 * path end, staged object placement and the frame rate do to him. A test creates a HeroRun, puts
 * the hero on a street with StartOn, sets the fields it needs by hand, then steps with Frame or
 * FramesUntil and reads the state back. The input queue, screen mode, cull distances and animation
 * state are static, so tests share them and the constructor clears them first.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero's run loop driven through the engine: input, turn preparation, staged placement, the far clip.</summary>
[Collection("Game")]
public sealed class RunLoopTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so a queue entry or
    /// cull distance left by one case is gone before the next.
    /// </summary>
    public RunLoopTests() => GameStatics.ResetAll();

    /// <summary>
    /// Lane offsets run from -D on the left through 0 to +D on the right. The tests compare them
    /// exactly, so a shift has to end on the lane value itself and not merely near it.
    /// </summary>
    const float D = 0.4f;
    static int State => PMH_AnimStatesCntrler.nHeroAnimState;
    const int Jumping = (int)Human_Animation_Types.Human_Anim_Jumping;

    /// <summary>
    /// Sets the current, temporary, previous and destination offsets together, so the hero stands
    /// settled in the lane with no shift half described.
    /// </summary>
    static void InLane(PMH_Hero h, float lane) =>
        h.offset_Laneoffset = h.fLaneTempOffset = h.fprevOffet = h.fDestinationLaneOffset = lane;

    /// <summary>
    /// Input code 1 asks for left. From +0.4 one left leads to 0 and the next to -0.4, so reaching
    /// -D proves that both entries were used.
    /// </summary>
    [Fact]
    public void Left_left_from_the_right_lane_takes_the_second_left_once_the_first_is_used()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        InLane(run.Hero, D);
        PMH_Hero.userInputQueue.Enqueue(1);
        PMH_Hero.userInputQueue.Enqueue(1);

        run.Frame();
        // The first is being acted on; the second waits in the queue.
        Assert.True(run.Hero.bLeftLaneShift);
        Assert.Equal(new[] { 1 }, PMH_Hero.userInputQueue);

        Assert.True(run.FramesUntil(() => run.Hero.offset_Laneoffset == -D, 120));
        Assert.Empty(PMH_Hero.userInputQueue);
    }

    [Fact]
    public void Jump_jump_drops_the_second_while_the_first_is_current()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        PMH_Hero.userInputQueue.Enqueue(3);
        PMH_Hero.userInputQueue.Enqueue(3);

        run.Frame();
        Assert.Equal(Jumping, State);
        Assert.Equal(3, PMH_Hero.nUserInput);
        // This frame takes the second 3 out of the queue while the jump from the first still runs,
        // and the current input stays as it was.
        run.Frame();
        Assert.Empty(PMH_Hero.userInputQueue);
        Assert.Equal(3, PMH_Hero.nUserInput);
        // State and input code look the same after one jump or two, so the single jump sound is
        // what shows that no second jump began.
        Assert.Single(run.World.Audio.Played, p => p.ClipName == run.Hero._AudioClips[(int)SoundIdx.Sound_Jump].Name);
    }

    [Fact]
    public void A_jump_asked_for_during_a_lane_shift_starts_as_the_shift_ends()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        PMH_Hero.userInputQueue.Enqueue(2);
        run.Frame();
        Assert.True(run.Hero.bRightLaneShift);
        PMH_Hero.userInputQueue.Enqueue(3);

        // The limit of 120 stops a shift that does not end from hanging the test, and the count
        // afterwards shows that the loop really watched a shift in progress.
        int shiftFrames = 0;
        while (run.Hero.bRightLaneShift && shiftFrames < 120)
        {
            Assert.NotEqual(Jumping, State);
            run.Frame();
            shiftFrames++;
        }
        Assert.True(shiftFrames > 3, "the shift ended at once");
        Assert.Equal(D, run.Hero.offset_Laneoffset);
        // The jump may begin in the frame that ends the shift or in the one after it; both are
        // accepted.
        if (State != Jumping) run.Frame();
        Assert.Equal(Jumping, State);
    }

    [Theory]
    [InlineData(ScreenModes.Screen_GameScreen, true)]
    [InlineData(ScreenModes.Screen_Tutorial, true)]
    [InlineData(ScreenModes.Screen_None, false)]
    [InlineData(ScreenModes.Screen_PauseScreen, false)]
    public void A_tap_throws_a_held_bottle_only_on_the_game_screens_and_is_consumed_on_every_screen(ScreenModes mode, bool throws)
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        PMH_GameView.nScreenMode = (int)mode;
        PMH_Hero.bThrwObjPicked = true;
        PMH_Hero.userInputQueue.Enqueue(5);

        run.Frame();

        // The tap, code 5, must be used up even on the two screens where it throws nothing;
        // otherwise it would still be waiting when play goes on.
        Assert.Equal(0, PMH_Hero.nUserInput);
        Assert.Empty(PMH_Hero.userInputQueue);
        Assert.Equal(throws, State == (int)Human_Animation_Types.Human_Anim_Throw);
    }

    [Fact]
    public void During_the_catching_blow_the_queue_is_not_read_but_lanes_and_movement_go_on()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        // The shift from the middle to the left lane is set up by hand, because in action state 2
        // a queued left would stay unread.
        run.Hero.fprevOffet = 0f;
        run.Hero.fDestinationLaneOffset = -D;
        run.Hero.bLeftLaneShift = true;
        run.Hero.nAIPlayerActionState = 2;
        PMH_Hero.userInputQueue.Enqueue(4);
        float d0 = run.Street.fDistFrmStrtPnt;

        for (int i = 0; i < 30; i++) run.Frame();

        Assert.Equal(new[] { 4 }, PMH_Hero.userInputQueue);
        Assert.Equal(0, PMH_Hero.nUserInput);
        Assert.True(run.Street.fDistFrmStrtPnt > d0 + 1f);
        Assert.Equal(-D, run.Hero.offset_Laneoffset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_last_two_units_the_turn_is_prepared_and_the_side_streets_shown_every_frame_unless_a_special_turn_runs(bool special)
    {
        using var run = new HeroRun();
        var s = run.Street;
        run.StartOn(25, 1, 6f);
        // Sides 1 and 2 are left and right. A negative id means no street on that side, so such
        // sides are filtered out before the lookup in pStreets.
        int left = s.getAdjPathID(25, false, 1), right = s.getAdjPathID(25, false, 2);
        var sides = new[] { left, right }.Where(p => p >= 0).Select(p => s.pStreets[p]!).ToArray();
        Assert.NotEmpty(sides);
        float L = s.pathLength[25];

        int shownFrames = 0, lastTwoFrames = 0;
        for (int i = 0; i < 1200 && s.currentPathIndex == 25 && !s.bMovingFinishdInPath; i++)
        {
            // Hiding the side streets and setting the flag again before each frame means that a
            // street found active was shown by this very frame, not left over from an earlier one.
            foreach (var o in sides) o.SetActive(false);
            run.Hero.bSplTurning = special;
            // Taken before the frame, with 0.2 to spare, so frames starting right at the boundary
            // are not judged. With L = 50, a frame from 47.7 to 47.9 must prepare nothing, while
            // one from 47.85 to 47.95 is left out.
            bool before = s.fDistFrmStrtPnt < L - 2f - 0.2f;
            run.Frame();
            if (s.currentPathIndex != 25 || s.bMovingFinishdInPath) break;
            if (s.fDistFrmStrtPnt >= L - 2f)
            {
                lastTwoFrames++;
                if (sides.All(o => o.ActiveSelf)) shownFrames++;
                Assert.Equal(!special, run.Hero.bTurning);
            }
            else if (before)
            {
                Assert.False(run.Hero.bTurning);
                Assert.DoesNotContain(sides, o => o.ActiveSelf);
            }
        }
        // Without enough frames in the last two units the comparison below could pass as 0 equals
        // 0.
        Assert.True(lastTwoFrames > 10);
        Assert.Equal(special ? 0 : lastTwoFrames, shownFrames);
    }

    [Fact]
    public void A_fifty_long_street_spaces_the_fifteen_placement_steps_four_thirds_apart_and_a_hero_past_twenty_runs_the_rest_at_once()
    {
        using var run = new HeroRun();
        run.UseNetwork(run.Path("Straight_0_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(0, 0, 5f * i)).ToArray()));
        run.StartOn(0, 0, 3f);
        var h = run.Hero;
        Assert.Equal(15, PMH_Constants.PartialObjPlacement_MaxStep);
        h.PartialObjPlacement_curStep = 0;
        // Fifteen steps share the first 40% of the street: 50 × 0.4 = 20 units, and 20 / 15 = 4/3
        // between steps.
        h.PartialObjPlacement_MinDist = 50f * 0.4f / 15f;
        Assert.Equal(4f / 3f, h.PartialObjPlacement_MinDist, 5);

        // Steps by the distances: at most one a frame, each once the hero reaches step × 4/3.
        var table = new (float dist, int stepAfter)[] { (0f, 1), (0.5f, 1), (1.34f, 2), (2.0f, 2), (2.67f, 3), (2.7f, 3) };
        // At 0 step 0 is due, so the counter becomes 1. 0.5 is short of 4/3, 1.34 passes it and
        // gives 2, 2.67 passes 8/3 and gives 3, and 2.7 is short of the next at 4.
        foreach (var (dist, stepAfter) in table)
        {
            run.Street.fDistFrmStrtPnt = dist;
            h.PartialObjPlacementTechnique();
            Assert.Equal(stepAfter, h.PartialObjPlacement_curStep);
        }
        // 20.5 lies past the 20 units the steps cover, so one call takes the counter from 3 to 15
        // instead of to 4.
        run.Street.fDistFrmStrtPnt = 20.5f;
        h.PartialObjPlacementTechnique();
        Assert.Equal(15, h.PartialObjPlacement_curStep);
    }

    [Theory]
    [InlineData(1f / 60f, 0.2f, 28f)]
    [InlineData(1f / 30f, -0.2f, 23f)]
    public void The_far_clip_moves_a_fifth_a_second_towards_its_bound_as_the_frame_rate_asks(float step, float perSecond, float bound)
    {
        using var run = new HeroRun();
        var cam = run.Hero._MainCam_Component!;
        PMH_Hero.minCull = 23f;
        PMH_Hero.maxCull = 28f;
        PMH_Hero.currCull = 25f;
        run.Hero.fTimeForFpsBased3dModelUsage = -10f;
        // A first sample to start from.
        run.FramesUntil(() => cam.FarClipPlane == PMH_Hero.currCull && PMH_Hero.currCull != 25f, 200, step);
        float start = PMH_Hero.currCull;
        // Three seconds are 180 or 90 frames and should move the clip by 0.6 up or down. The 0.21
        // allowed either way covers one second's change falling just inside or outside the window.
        int frames = (int)MathF.Round(3f / step);
        for (int i = 0; i < frames; i++) run.Frame(step);
        Assert.InRange(PMH_Hero.currCull - start, 3 * perSecond - 0.21f, 3 * perSecond + 0.21f);
        Assert.Equal(PMH_Hero.currCull, cam.FarClipPlane);

        // Thirty more seconds at 0.2 could move the clip 6 units, more than the 5 between 23 and
        // 28, so it must have reached its bound and stayed there.
        for (int i = 0; i < (int)(30f / step); i++) run.Frame(step);
        Assert.Equal(bound, PMH_Hero.currCull, 4);
    }
}
