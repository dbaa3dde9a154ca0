/*
 * Runs the hero along paths frame by frame and checks distance, position and facing, then what
 * happens past a street with no continuation. Street holds the progress along the path (start
 * point, distance run, end reached), while the hero holds the distance into the current segment
 * and his position; the tests compare the two after every frame. Some use numbered streets of the
 * booted game, others a small straight network whose positions can be worked out by hand.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero running along a path frame by frame, and past a dead end.</summary>
[Collection("Game")]
public sealed class PathRunTests
{
    public PathRunTests() => GameStatics.ResetAll();

    /// <summary>
    /// At speed 3 a frame should cover 0.05, so each measured step must lie between 0.049 and
    /// 0.051.
    /// </summary>
    [Theory]
    [InlineData(25, 3f)]
    [InlineData(25, 5.5f)]
    [InlineData(8, 3f)]
    [InlineData(4, 4f)]
    [InlineData(21, 5.5f)]
    public void At_60_frames_a_second_every_frame_inside_a_path_runs_its_speed_over_60_within_2_percent(int path, float speed)
    {
        using var run = new HeroRun();
        // From point 2 on the segments are evenly spaced (street 25 begins with the short step the robbing scene ends on).
        run.StartOn(path, 2, speed);
        var s = run.Street;
        float step = speed / 60f;
        int frames = 0;
        // The frame cap turns a hero who never arrives into a failed assertion below instead of an
        // endless loop.
        while (!s.bTotalTarReached && frames < 10000)
        {
            float before = s.fDistFrmStrtPnt;
            var shownBefore = run.Hero.player!.Transform.Position;
            run.Frame();
            frames++;
            float d = s.fDistFrmStrtPnt - before;
            Assert.True(MathF.Abs(d - step) <= 0.02f * step, $"frame {frames} on path {path} ran {d}, not {step}");
            // The visible body must be moved in the same frame as the computed position, not one
            // frame behind.
            Assert.Equal(run.Hero.nextExpectedPos, run.Hero.player.Transform.Position);
            Assert.True(Vector3.Distance(shownBefore, run.Hero.nextExpectedPos) > 0.98f * step);
        }
        Assert.True(s.bTotalTarReached, "the path end was never reached");
        Assert.Equal(s.pointCount[path], s.noOfTargetReached);
        // The distance run is the curve through the points, never shorter than what is left of the path.
        Assert.True(s.fDistFrmStrtPnt >= s.pathLength[path] - 0.01f);
    }

    /// <summary>
    /// The leftover distance must not be dropped at a point: 0.95 into a segment of length 1, a
    /// step of 4/60 leaves about 0.017 for the next one.
    /// </summary>
    [Fact]
    public void A_step_past_the_end_of_a_segment_carries_on_into_the_next_segment_in_the_same_frame()
    {
        using var run = new HeroRun();
        // Evenly spaced segments from point 2 on.
        run.StartOn(25, 2, 4f);
        var s = run.Street;
        int crossings = 0;
        for (int frame = 0; frame < 2000 && !s.bTotalTarReached; frame++)
        {
            // Segment start and distance are read before the frame, because the crossing
            // overwrites both.
            int startBefore = s.nStartPoint;
            float distBefore = run.Hero.fDistBw2Points;
            float segment = Vector3.Distance(s.PointAt(25, startBefore), s.PointAt(25, startBefore + 1));
            run.Frame();
            if (s.nStartPoint == startBefore) continue;
            // Reaching the path end has no following segment to carry into, so that last
            // transition is neither checked nor counted.
            if (s.bTotalTarReached) break;
            crossings++;
            Assert.Equal(startBefore + 1, s.nStartPoint);
            Assert.Equal(startBefore + 1, s.currentPoint);
            float carried = distBefore + 4f / 60f - segment;
            Assert.True(carried > 0);
            Assert.Equal(carried, run.Hero.fDistBw2Points, 3);
            // The hero stands past the point just reached, by what was carried over.
            var reached = s.PointAt(25, s.nStartPoint);
            Assert.Equal(run.Hero.fDistBw2Points, Vector3.Distance(reached, run.Hero.PlayerCurPos), 3);
            Assert.True(run.Hero.PlayerCurPos.Z > reached.Z);
        }
        // Starting at point 2, crossings lead up to the last segment, which starts at pointCount -
        // 2; that makes pointCount - 4 of them.
        Assert.Equal(s.pointCount[25] - 4, crossings);
    }

    [Fact]
    public void A_step_that_ends_exactly_on_the_segment_end_is_no_overflow_the_next_one_is()
    {
        using var run = new HeroRun();
        // Points 0.75 apart and frames of 0.0625 at speed 3 give steps of 0.1875. All of these are
        // exact in binary, so the assertions need no tolerance.
        run.UseNetwork(run.Path("T_0_3_0_1", Enumerable.Range(0, 5).Select(i => new Vector3(0, 0, 0.75f * i)).ToArray()));
        run.StartOn(0, 0, 3f);
        var s = run.Street;

        for (int i = 0; i < 4; i++) run.Frame(0.0625f);
        // Four steps make exactly 0.75, and the hero still counts as being in segment 0; only a
        // distance beyond the segment length moves him on.
        Assert.Equal((0, 0.75f), (s.nStartPoint, run.Hero.fDistBw2Points));

        run.Frame(0.0625f);
        // The fifth step goes entirely into segment 1, putting the hero at 0.75 + 0.1875 = 0.9375.
        Assert.Equal((1, 0.1875f), (s.nStartPoint, run.Hero.fDistBw2Points));
        Assert.Equal(new Vector3(0, 0, 0.9375f), run.Hero.PlayerCurPos);
    }

    [Fact]
    public void The_speed_correction_moves_a_point_until_its_step_matches_and_never_leaves_a_negative_distance()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        var h = run.Hero;
        // Four evenly spaced points on a line, with the moved point between b and c. They are one
        // unit apart, so the distance along the segment equals z.
        Vector3 a = new(0, 0, -1), b = new(0, 0, 0), c = new(0, 0, 1), e = new(0, 0, 2);
        float dt = 1f / 60f;

        // 20 % too far: the candidate lies 0.06 from the last point where the step is 0.05.
        float dist = 0.06f;
        // The distance is passed by reference and must be corrected along with the point, or the
        // next frame would continue from the wrong place.
        var corrected = h.VelocityOptimization(3f, b, new Vector3(0, 0, 0.06f), dt, ref dist, a, b, c, e);
        float ratio = Vector3.Distance(b, corrected) / dt / 3f;
        Assert.InRange(ratio, 0.99f, 1.01f);
        Assert.Equal(corrected.Z, dist, 4);

        // The last point is almost 0.5 away from the candidate, about ten times the allowed step,
        // so the correction pulls the distance back and has to stop at 0.
        float tiny = 0.0005f;
        h.VelocityOptimization(3f, new Vector3(0, 0, 0.5f), new Vector3(0, 0, 0.0005f), dt, ref tiny, a, b, c, e);
        Assert.Equal(0f, tiny);

        // A frame time of 0 gives no speed to compare with, so point and distance come back
        // unchanged.
        float untouched = 0.3f;
        Assert.Equal(new Vector3(0, 0, 0.3f), h.VelocityOptimization(3f, b, new Vector3(0, 0, 0.3f), 0f, ref untouched, a, b, c, e));
        Assert.Equal(0.3f, untouched);
    }

    [Fact]
    public void The_body_looks_ahead_along_the_street_while_it_runs()
    {
        using var run = new HeroRun();
        run.StartOn(8, 1, 4f);
        // 300 frames are five seconds, about 20 units at speed 4, which gives the body time to
        // settle into the running direction.
        for (int i = 0; i < 300; i++) run.Frame();

        var forward = run.Hero.player!.Transform.Forward;
        // A dot product above 0.95 allows about 18 degrees between the facing and the running
        // direction.
        Assert.True(Vector3.Dot(forward, run.Hero.movingDirOfPlayer) > 0.95f, $"forward {forward}, running {run.Hero.movingDirOfPlayer}");
    }

    /// <summary>One street along +z ending at z = 9 with nothing near its end.</summary>
    static void DeadEnd(HeroRun run) =>
        run.UseNetwork(run.Path("T_0_3_0_1", new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(0, 0, 6), new Vector3(0, 0, 9)));

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(4.5f, 0.4f)]
    [InlineData(2f, -0.4f)]
    public void At_a_dead_end_the_hero_runs_1_7_past_the_end_then_falls_with_the_roll_sound_and_the_run_to_stop(float speed, float lane)
    {
        using var run = new HeroRun();
        DeadEnd(run);
        run.StartOn(0, 0, speed);
        // Both the offset and its temporary copy are set, so the hero runs in the given lane from
        // the first frame.
        run.Hero.offset_Laneoffset = run.Hero.fLaneTempOffset = lane;
        var body = run.Hero.player!.Transform;
        float furthest = 0;
        Assert.True(run.FramesUntil(() =>
        {
            // Only frames before game over count, so this keeps the furthest place the body was
            // shown while still running.
            if (!PMH_Hero.bGameOver) furthest = Math.Max(furthest, body.Position.Z);
            return PMH_Hero.bGameOver;
        }, 2000));

        // The last shown position lies at most one frame's step short of 10.7: at speed 3, between
        // 10.65 and 10.7, give or take the 0.001 margin.
        Assert.InRange(furthest, 9 + 1.7f - speed / 60f - 0.001f, 9 + 1.7f);
        // The computed position crosses the limit in the frame that ends the game, but the body is
        // not moved along with it and stays at the furthest point.
        Assert.True(run.Hero.PlayerCurPos.Z >= 9 + 1.7f);
        Assert.Equal(furthest, body.Position.Z);
        Assert.Equal(lane, body.Position.X, 4);
        Assert.False(run.Hero.bNxtPathAvail);
        var roll = Assert.Single(run.World.Audio.Played, p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_HumanRoll));
        Assert.Equal(1f, roll.VolumeScale);
        Assert.Equal("RunToStop", PMH_AnimStatesCntrler.HeroAnimator!.GetCurrentState(0).Name);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Hit, PMH_AnimStatesCntrler.nHeroAnimState);
    }

    /// <summary>
    /// Past a dead end a left swipe does not lead to the left lane: 1.15 beyond the end it takes
    /// the hero from the centre to 0.4, and at 0.65 it holds him at 0.
    /// </summary>
    [Theory]
    [InlineData(1.15f, 0.4f)]
    [InlineData(0.65f, 0f)]
    public void A_left_swipe_late_in_a_dead_end_run_takes_the_hero_to_the_right_lane_or_keeps_him_in_the_centre(float beyondEnd, float lane)
    {
        using var run = new HeroRun();
        DeadEnd(run);
        // The slow speed moves the hero only 0.025 a frame, so the swipe lands close to the chosen
        // distance and a 0.2 second change can finish before the limit at 1.7.
        run.StartOn(0, 0, 1.5f);
        Assert.True(run.FramesUntil(() => run.Hero.PlayerCurPos.Z >= 9 + beyondEnd, 2000));

        run.World.Input.FeedTouch(0, TouchPhase.Began, new Vector2(540, 960));
        run.Frame();
        run.World.Input.FeedTouch(0, TouchPhase.Moved, new Vector2(400, 960));
        float last = 0;
        Assert.True(run.FramesUntil(() =>
        {
            // Keeps the offset of the last running frame, so whatever game over does to it cannot
            // affect the result.
            if (!PMH_Hero.bGameOver) last = run.Hero.offset_Laneoffset;
            return PMH_Hero.bGameOver;
        }, 2000));

        Assert.Equal(lane, last, 4);
        // One swipe sound is expected in both rows, even where the hero stays in his lane.
        Assert.Single(run.World.Audio.Played, p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_Swipe));
    }
}
