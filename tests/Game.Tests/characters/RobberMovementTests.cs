/*
 * Drives a robber along small hand-made streets and checks, frame by frame, where he stands, which
 * lane he takes and how far he has come. A test builds a RobberRun, gives it a network, starts
 * robber 3, places him on a path at a set speed and makes the chase live; LongStreet and Junction
 * supply some of the streets. Results are read from static fields of PMH_AIPlayer and
 * PMH_Constants as well as from run.Robber, so the tests share process-wide state, and the "Game"
 * collection keeps them from running side by side.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The robber's frame: lanes and their timed switch, the spline through a path, junction curves, the height clamp.</summary>
[Collection("Game")]
public sealed class RobberMovementTests
{
    const float Speed = 3.5f;

    /// <summary>One straight street 294 long along +z, long enough for two timed switches.</summary>
    static WaypointPath LongStreet(RobberRun run) =>
        run.Run.Path("Long_0_3_0_1", Enumerable.Range(0, 99).Select(i => new Vector3(0, 0, 3f * i)).ToArray());

    /// <summary>
    /// The network must be in place before the robber starts, as he is put on path 0 of it. Point 1
    /// sends him along +z, and point 97, near the far end, sends him back.
    /// </summary>
    static void RobberOnLongStreet(RobberRun run, int point)
    {
        run.UseNetwork(LongStreet(run));
        run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, point, Speed);
        run.LiveChase();
    }

    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, -0.4f)]
    public void Without_obstacles_the_first_switch_comes_past_thirty_seconds_and_the_draw_to_the_lane_right_of_the_street(bool reversed, float lane)
    {
        using var run = new RobberRun();
        run.Race(777);
        RobberOnLongStreet(run, reversed ? 97 : 1);
        Assert.Equal(reversed, run.Robber!.bTraverseReverse);
        // A second generator with the race's seed repeats the robber's first draw, so the expected
        // switch time is known: 30 seconds plus r after set-up.
        int r = new SeededRandom(777).Range(0, 5);
        double setUp = PMH_Constants.AI_dStrtTimefrOffsetSwitchng;

        Assert.True(run.FramesUntil(() => PMH_AIPlayer.AI_DestinationOffset != 0f, 60 * 40));
        double switched = run.World.Clock.TimeExact;
        Assert.InRange(switched - setUp, 30 + r, 30 + r + 1.5 / 60);
        Assert.Equal(switched, PMH_Constants.AI_dStrtTimefrOffsetSwitchng, 4);
        Assert.Equal(lane, PMH_AIPlayer.AI_DestinationOffset);

        // Linear over 0.75 s: half-way after about 22 frames, there after 45.
        var offsets = new List<float> { PMH_AIPlayer.AI_offset_Laneoffset };
        for (int i = 0; i < 50; i++)
        {
            run.Frame();
            offsets.Add(PMH_AIPlayer.AI_offset_Laneoffset);
        }
        Assert.Equal(0f, offsets[0]);
        Assert.Equal(lane * 22f / 45f, offsets[23], 2);
        // FindIndex wants the lane value exactly, so the slide has to end on the lane itself; a
        // slide that stopped short would give -1 and fail the range.
        int arrived = offsets.FindIndex(o => o == lane);
        Assert.InRange(arrived, 44, 46);
        for (int i = 1; i < offsets.Count; i++) Assert.True(Math.Abs(offsets[i]) >= Math.Abs(offsets[i - 1]));

        // The next timed switch picks that same lane: he stays in it.
        double first = PMH_Constants.AI_dStrtTimefrOffsetSwitchng;
        // The destination stays the same at this switch, so the new time stamp is the sign that it
        // took place. The limit of 36 seconds covers the longest accepted interval, 35.
        Assert.True(run.FramesUntil(() => PMH_Constants.AI_dStrtTimefrOffsetSwitchng != first, 60 * 36));
        Assert.InRange(PMH_Constants.AI_dStrtTimefrOffsetSwitchng - first, 30, 35);
        Assert.Equal(lane, PMH_AIPlayer.AI_DestinationOffset);
        run.Frames(30);
        Assert.Equal(lane, PMH_AIPlayer.AI_offset_Laneoffset);
    }

    /// <summary>The robber stream's next value after a run to just past his first switch at the given frame rate.</summary>
    static int NextRobberDrawAfterFirstSwitch(float fps)
    {
        using var run = new RobberRun();
        var race = run.Race(4242);
        RobberOnLongStreet(run, 1);
        // The limit is given in seconds times fps, so both rates cover the same 40 seconds of
        // play: 2400 frames at 60, 1200 at 30.
        Assert.True(run.FramesUntil(() => PMH_AIPlayer.AI_DestinationOffset != 0f, (int)(fps * 40), 1f / fps));
        run.Frames((int)fps, 1f / fps);
        // Drawing from the stream itself shows how far it has been used, since an extra draw
        // before this one would shift the value. The wide range makes a chance match unlikely.
        return race.sysRandomWithSeed_AI!.Range(0, 1 << 30);
    }

    [Fact]
    public void Racers_at_sixty_and_thirty_frames_a_second_leave_the_robber_stream_at_one_place_after_his_first_switch()
    {
        int at60 = NextRobberDrawAfterFirstSwitch(60);
        int at30 = NextRobberDrawAfterFirstSwitch(30);
        Assert.Equal(at60, at30);
        // One draw for the first interval, one for the next: the stream does not follow the frame count.
        var reference = new SeededRandom(4242);
        reference.Range(0, 5);
        reference.Range(0, 5);
        Assert.Equal(reference.Range(0, 1 << 30), at60);
    }

    [Fact]
    public void On_a_curved_street_his_measured_speed_stays_within_two_percent_of_his_speed()
    {
        using var run = new RobberRun();
        // A quarter circle of radius 30 in 40 points.
        var arc = Enumerable.Range(0, 40).Select(i =>
        {
            // The angle runs from 0 at point 0 to a quarter turn at point 39, so the street leaves
            // the origin along +z and ends at (30, 0, 30).
            double a = Math.PI / 2 * i / 39;
            return new Vector3((float)(30 - 30 * Math.Cos(a)), 0, (float)(30 * Math.Sin(a)));
        }).ToArray();
        run.UseNetwork(run.Run.Path("Arc_0_3_0_0", arc));
        run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 1, Speed);
        run.LiveChase();
        run.HoldSpeedRule();

        var s = run.Robber!;
        int frames = 0;
        while (!s.bTotalTarReached && frames < 60 * 20)
        {
            var before = PMH_AIPlayer.AI_PlayerCurPos;
            float dist = s.fDistFrmStrtPnt;
            run.Frame();
            frames++;
            // The frame that reaches the end is left out, as it may cover less than a full step.
            if (s.bTotalTarReached) break;
            float measured = Vector3.Distance(before, PMH_AIPlayer.AI_PlayerCurPos) * 60f;
            Assert.InRange(measured / Speed, 0.98f, 1.02f);
            Assert.Equal(Vector3.Distance(before, PMH_AIPlayer.AI_PlayerCurPos), s.fDistFrmStrtPnt - dist, 4);
        }
        // The arc is about 47 long, some 790 frames from point 1 at 3.5 a second, so 600 shows
        // that the loop did not end early.
        Assert.True(frames > 600);
        // His body stands in his lane on the spline and faces the way on.
        Assert.Equal(PMH_AIPlayer.AI_nextExpectedPos, run.RobberObject!.Transform.Position);
    }

    [Fact]
    public void A_step_past_a_point_carries_on_into_the_next_segment_in_the_same_frame()
    {
        using var run = new RobberRun();
        run.UseNetwork(run.Run.Path("Steps_0_3_0_1", Enumerable.Range(0, 10).Select(i => new Vector3(0, 0, 2f * i)).ToArray()));
        run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 1, Speed);
        run.LiveChase();
        run.HoldSpeedRule();
        var s = run.Robber!;
        float step = Speed / 60f;
        // Stops one frame before point 4, when the 2-long segment has less than one step, 0.058,
        // left in it.
        Assert.True(run.FramesUntil(() => s.currentPoint == 3 && PMH_AIPlayer.AI_fDistBw2Points + step > 2f, 60 * 5));
        float before = PMH_AIPlayer.AI_fDistBw2Points;
        run.Frame();
        // With 1.96 done, a step of 0.0583 leaves a rest of 0.0183, so he must stand at z 8.0183;
        // dropping the rest would put him at 8.
        float rest = before + step - 2f;
        Assert.Equal(4, s.currentPoint);
        Assert.Equal(4, s.nStartPoint);
        Assert.Equal(rest, PMH_AIPlayer.AI_fDistBw2Points, 3);
        Assert.Equal(8f + rest, PMH_AIPlayer.AI_PlayerCurPos.Z, 3);
        Assert.Equal(8f + rest, s.fDistFrmStrtPnt, 3);
    }

    /// <summary>A street along +z ending at (0, y, 20) and, beyond it, the given neighbours.</summary>
    static WaypointPath[] Junction(RobberRun run, bool straight, bool left, bool right, float y = 0, float nextY = 0)
    {
        var paths = new List<WaypointPath>
        {
            run.Run.Path("Main_0_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(0, y, 2f * i)).ToArray()),
        };
        // Neighbours are numbered in the order they are added, so the number in a name equals its
        // place in the returned array; Main holds 0.
        int slot = 1;
        void Add(string name, Vector3 from, Vector3 step)
        {
            paths.Add(run.Run.Path($"{name}_{slot++}_3_0_1", Enumerable.Range(0, 11).Select(i => from + i * step).ToArray()));
        }
        if (straight) Add("Straight", new Vector3(0, nextY, 21), new Vector3(0, 0, 2));
        if (left) Add("Left", new Vector3(-1, nextY, 21), new Vector3(-2, 0, 0));
        if (right) Add("Right", new Vector3(1, nextY, 21), new Vector3(2, 0, 0));
        return paths.ToArray();
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1.5f)]
    public void A_junction_curve_is_run_at_his_speed_straight_on_and_half_as_fast_again_in_a_turn(bool straight, float factor)
    {
        using var run = new RobberRun();
        run.UseNetwork(Junction(run, straight, left: !straight, right: false));
        run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 1, Speed);
        run.LiveChase();
        run.Hero.nAIPlayerActionState = 1;  // closing in: straight on where he can
        var s = run.Robber!;

        var steps = new List<float>();
        float last = 0;
        // The condition doubles as a probe: it is run between frames and collects the curve
        // distance gained in each. The first reading has no earlier one to subtract, so last > 0
        // skips it.
        Assert.True(run.FramesUntil(() =>
        {
            if (s.bMovingFinishdInPath)
            {
                if (PMH_AIPlayer.AI_bSelectDataFrMovingBWPath && last > 0) steps.Add(PMH_AIPlayer.AI_fDistBw2Points - last);
                last = PMH_AIPlayer.AI_fDistBw2Points;
            }
            return s.currentPathIndex == 1 && !s.bMovingFinishdInPath;
        }, 60 * 10));
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(steps.Count >= 5);
        Assert.All(steps, d => Assert.Equal(factor * Speed / 60f, d, 4));
        // The slots are straight, left and right, each holding a path index or -1 for none.
        Assert.Equal(new List<int> { straight ? 1 : -1, straight ? -1 : 1, -1 }, s.nAdjpathToCurPath);
    }

    [Fact]
    public void Below_the_last_joint_he_passed_he_is_lifted_to_its_height()
    {
        using var run = new RobberRun();
        // The street ahead runs down a slope from the joint at height 1.
        var paths = Junction(run, straight: true, left: false, right: false, y: 1f, nextY: 1f);
        var down = Enumerable.Range(0, 11).Select(i => new Vector3(0, 1f - 0.1f * i, 21 + 2f * i)).ToArray();
        paths[1] = run.Run.Path("Down_1_3_0_2", down);
        run.UseNetwork(paths);
        run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 1, Speed);
        run.LiveChase();
        run.HoldSpeedRule();
        var s = run.Robber!;

        // After 8 along the slope the run itself is at about 1 - 0.05 * 8 = 0.6, clearly below the
        // joint at 1.
        Assert.True(run.FramesUntil(() => s.currentPathIndex == 1 && s.fDistFrmStrtPnt > 8f, 60 * 10));
        Assert.True(PMH_AIPlayer.AI_nextExpectedPos.Y < 0.7f);
        // The body is lifted while AI_nextExpectedPos keeps the unlifted height, so the two differ
        // here.
        Assert.Equal(s.PointAt(s.prevPathID_LastPointID).Y, run.RobberObject!.Transform.Position.Y, 5);
        Assert.Equal(1f, run.RobberObject.Transform.Position.Y, 5);

        // Off the game screen the height is left as the run put it.
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_None;
        run.Frame();
        Assert.Equal(PMH_AIPlayer.AI_nextExpectedPos.Y, run.RobberObject.Transform.Position.Y, 5);
    }
}
