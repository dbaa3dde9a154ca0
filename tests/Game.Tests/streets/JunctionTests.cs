/*
 * Drives a hero through junctions frame by frame and checks which street he enters and how he
 * crosses the gap between two streets. A typical test starts him on street 25, feeds a swipe or
 * sets up a robber, and steps frames until run.Loop.Paths holds a second street. He is in the gap
 * while bMovingFinishdInPath is true, with fDistBw2Points as the distance covered there. Sides are
 * 0 straight on, 1 left and 2 right, for swipes and getAdjPathID alike. The last tests call the
 * curve functions directly with made-up points. The constructor resets static game state before
 * each test.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Junction choice and junction curves on the authored city, with swipes fed through the engine's input.</summary>
[Collection("Game")]
public sealed class JunctionTests
{
    public JunctionTests() => GameStatics.ResetAll();

    static readonly Vector2 Centre = new(540, 960);

    static Vector2 SwipeTravel(int side) => side switch { 1 => new Vector2(-200, 0), 2 => new Vector2(200, 0), _ => new Vector2(0, 200) };

    /// <summary>A swipe as a finger gives it: down this frame, moved on the next (when it counts).</summary>
    static void Swipe(HeroRun run, int side)
    {
        run.World.Input.FeedTouch(0, TouchPhase.Began, Centre);
        run.Frame();
        run.World.Input.FeedTouch(0, TouchPhase.Moved, Centre + SwipeTravel(side));
        run.Frame();
        // The lift gets no frame of its own: the game sees it in the next frame the caller steps.
        // The swipe itself has used two frames by then.
        run.World.Input.FeedTouch(0, TouchPhase.Ended, Centre + SwipeTravel(side));
    }

    static void RunToTheLastUnitsOf(HeroRun run, float unitsLeft)
    {
        var s = run.Street;
        // The index is taken once, so the limit stays that of the present street even if the index
        // changes during the wait. With a length of 20 and 1.5 units left, the wait ends at the
        // first frame at 18.5 or more.
        int path = s.currentPathIndex;
        Assert.True(run.FramesUntil(() => s.fDistFrmStrtPnt >= s.pathLength[path] - unitsLeft, 5000), "the hero never came near the path end");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_swipe_before_the_end_of_street_25_turns_into_the_neighbour_on_that_side_along_the_curve(int side)
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        var s = run.Street;
        int neighbour = s.getAdjPathID(25, false, side);
        Assert.NotEqual(-1, neighbour);
        RunToTheLastUnitsOf(run, 1.5f);

        Swipe(run, side);
        var curveDistances = new List<float>();
        var shown = new List<Vector3>();
        // Samples are taken only while he is in the gap, so neighbouring entries in the lists are
        // one frame apart.
        Assert.True(run.FramesUntil(() =>
        {
            if (s.bMovingFinishdInPath) { curveDistances.Add(run.Hero.fDistBw2Points); shown.Add(run.Hero.player!.Transform.Position); }
            return run.Loop.Paths.Count > 1;
        }, 2000));

        Assert.Equal(new[] { 25, neighbour }, run.Loop.Paths);
        // A swipe spent on a turn leaves the lane alone; a refused one would show here as a lane
        // change.
        Assert.Equal(0f, run.Hero.offset_Laneoffset);
        Assert.False(run.Hero.bTurning);
        Assert.True(curveDistances.Count > 10);
        // On a turning curve he moves at 1.5 times his street speed: 1.5 × 3 / 60 = 0.075 a frame.
        // Straight through a junction it is 3 / 60 = 0.05.
        float turnStep = 1.5f * 3f / 60f;
        for (int i = 1; i < curveDistances.Count; i++)
            Assert.Equal(turnStep, curveDistances[i] - curveDistances[i - 1], 4);
        // The curve leaves along street 25 (+z) and bends towards the side asked for.
        var last = s.PointAt(25, s.pointCount[25] - 1);
        // (The speed correction may place the first point a hair behind the end it starts from.)
        Assert.All(shown, p => Assert.True(p.Z >= last.Z - 0.01f, $"{p} lies behind the end of street 25 {last}"));
        // Running along +z, left is towards smaller x, so side 1 must end more than 1 unit below
        // the x of the street's last point and side 2 more than 1 above it.
        Assert.True(side == 1 ? shown[^1].X < last.X - 1 : shown[^1].X > last.X + 1, $"the curve ended at {shown[^1]}");
        // The list holds the neighbours of the street just entered, in side order, looked up for
        // the direction he now runs it in.
        Assert.Equal(new List<int> { s.getAdjPathID(neighbour, s.bTraverseReverse, 0), s.getAdjPathID(neighbour, s.bTraverseReverse, 1), s.getAdjPathID(neighbour, s.bTraverseReverse, 2) }, run.Hero.nHeroAdjPath);
    }

    [Fact]
    public void Without_a_swipe_the_hero_runs_straight_on_through_the_junction_at_his_own_speed()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        var s = run.Street;
        var curveDistances = new List<float>();
        Assert.True(run.FramesUntil(() =>
        {
            if (s.bMovingFinishdInPath) curveDistances.Add(run.Hero.fDistBw2Points);
            return run.Loop.Paths.Count > 1;
        }, 3000));

        Assert.Equal(new[] { 25, s.getAdjPathID(25, false, 0) }, run.Loop.Paths);
        // Street 23 is entered at its last point, so he runs it backwards.
        Assert.True(s.bTraverseReverse);
        for (int i = 1; i < curveDistances.Count; i++)
            Assert.Equal(3f / 60f, curveDistances[i] - curveDistances[i - 1], 4);
        // Straight on, the centre line runs straight from the end of 25 into 23.
        Assert.Equal(0.72f, run.Hero.PlayerCurPos.X, 3);
    }

    [Fact]
    public void The_distance_run_past_the_end_of_the_curve_carries_into_the_new_street_in_the_same_frame()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        var s = run.Street;
        // Both flags are awaited so that the end point of the gap is read while he is crossing it;
        // the copy in gapEnd then stays as it is when he moves on.
        Assert.True(run.FramesUntil(() => s.bMovingFinishdInPath && run.Hero.bSelectDataFrMovingBWPath, 3000));
        var gapEnd = s._nextPos;
        float before = 0;
        Assert.True(run.FramesUntil(() =>
        {
            // Overwritten in each gap frame, so it ends as the distance covered in the last frame
            // before he entered the street.
            if (s.bMovingFinishdInPath) { before = run.Hero.fDistBw2Points; return false; }
            return true;
        }, 600));

        float gap = Vector3.Distance(s._curPos, gapEnd);
        // The last step is a full frame at speed 3, and what reaches beyond the gap is the carry:
        // with 2.98 covered of a gap of 3, 2.98 + 0.05 − 3 = 0.03.
        float carried = before + 3f / 60f - gap;
        Assert.True(carried > 0);
        Assert.Equal(carried, run.Hero.fDistBw2Points, 4);
        Assert.False(s.bMovingFinishdInPath);
        // Already on street 23 in that frame, past its entry point towards its next one.
        var entry = s.PointAt(23, s.pointCount[23] - 1);
        var along = Vector3.Normalize(s.PointAt(23, s.pointCount[23] - 2) - entry);
        Assert.Equal(entry, gapEnd);
        Assert.True(Vector3.Dot(run.Hero.PlayerCurPos - entry, along) > 0);
        // Running backwards, the point counter is one above the index of the point passed, so
        // entering at the last point, pointCount − 1, gives pointCount.
        Assert.Equal(s.pointCount[23], s.nStartPoint);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void A_late_swipe_after_a_straight_pass_turns_in_the_first_half_of_the_gap_only(float shareOfGap, bool turns)
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        var s = run.Street;
        int straight = s.getAdjPathID(25, false, 0), left = s.getAdjPathID(25, false, 1);
        Assert.True(run.FramesUntil(() => s.bMovingFinishdInPath && run.Hero.bSelectDataFrMovingBWPath, 3000));
        // After a straight pass the choice is still open, which is what lets a later swipe change
        // the street.
        Assert.False(run.Hero.bHeroPathSelctionUptoReachAnotherPathEndFinishd);
        var C = s._curPos;
        float gap = Vector3.Distance(C, s._nextPos);
        float share() => Vector3.Distance(C, run.Hero.PlayerCurPos) / gap;
        // The swipe counts two frames after the finger goes down.
        float stepShare = 3f / 60f / gap;
        // The wait ends two steps early so that the swipe counts near the wanted share. With a gap
        // of 3 a step is 0.05 / 3, about 0.017, so for a share of 0.4 the finger goes down at
        // about 0.367.
        Assert.True(run.FramesUntil(() => share() >= shareOfGap - 2 * stepShare, 600));

        Swipe(run, 1);
        float atSwipe = share();
        Assert.True(run.FramesUntil(() => run.Loop.Paths.Count > 1, 2000));

        Assert.InRange(atSwipe, shareOfGap - 0.05f, shareOfGap + 0.05f);
        Assert.Equal(new[] { 25, turns ? left : straight }, run.Loop.Paths);
    }

    [Fact]
    public void A_late_turn_starts_the_curve_again_a_fifth_of_a_unit_along_it()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        var s = run.Street;
        // He is more than 1 unit into the gap, so a distance of 0.2 afterwards can only come from
        // the restart.
        Assert.True(run.FramesUntil(() => s.bMovingFinishdInPath && run.Hero.fDistBw2Points > 1f, 3000));
        // The input is set directly and the method called by hand, so no frame adds movement to
        // the 0.2 before it is checked.
        PMH_Hero.nUserInput = 1;

        run.Hero.pathSelctionUptoReachAnotherPathEnd();

        Assert.Equal(0.2f, run.Hero.fDistBw2Points);
        Assert.True(s.bMovingFinishdInPath);
        Assert.False(run.Hero.bSelectDataFrMovingBWPath);
        Assert.True(run.Hero.bHeroPathSelctionUptoReachAnotherPathEndFinishd);
        Assert.Equal(s.getAdjPathID(25, false, 1), s.currentPathIndex);
        // The swipe is used up by the turn, so it cannot act a second time as a lane change.
        Assert.Equal(0, PMH_Hero.nUserInput);
    }

    /// <summary>A robber on the given street, standing at its middle.</summary>
    static void RobberOn(HeroRun run, int path)
    {
        var robber = new PMH_PathInfo();
        robber.PathInit(path, 0);
        PMH_AIPlayer.AI_PlayerObj = robber;
        PMH_AIPlayer.AI_Player = new SceneObject("AIPlayer0");
        // His street comes from PathInit and his position from the scene object, and the two can
        // be set apart: one test moves only the object afterwards.
        PMH_AIPlayer.AI_Player.Transform.Position = robber.PointAt(path, robber.pointCount[path] / 2);
        run.Hero.isAIplayerAvailable = true;
    }

    [Fact]
    public void A_left_swipe_away_from_the_robber_running_straight_on_is_refused_and_becomes_a_lane_change_on_the_new_street()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        int straight = run.Street.getAdjPathID(25, false, 0);
        RobberOn(run, straight);
        RunToTheLastUnitsOf(run, 1.5f);

        Swipe(run, 1);
        Assert.True(run.FramesUntil(() => run.Loop.Paths.Count > 1, 2000));
        // The lane change goes on after he enters the street, so half a second more is run before
        // the offset is read.
        for (int i = 0; i < 30; i++) run.Frame();

        Assert.Equal(new[] { 25, straight }, run.Loop.Paths);
        Assert.Equal(-0.4f, run.Hero.offset_Laneoffset);
    }

    [Fact]
    public void A_right_swipe_from_the_right_lane_is_never_refused()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        RobberOn(run, run.Street.getAdjPathID(25, false, 0));
        // Right lanes have positive offsets, 0.4 here against −0.4 after a change to the left.
        // Both fields are set so that they agree on the lane he is in.
        run.Hero.offset_Laneoffset = run.Hero.fLaneTempOffset = 0.4f;
        RunToTheLastUnitsOf(run, 1.5f);

        Swipe(run, 2);
        Assert.True(run.FramesUntil(() => run.Loop.Paths.Count > 1, 2000));

        Assert.Equal(new[] { 25, run.Street.getAdjPathID(25, false, 2) }, run.Loop.Paths);
    }

    [Theory]
    [InlineData("auto")]
    [InlineData("key shield")]
    [InlineData("catch")]
    public void The_game_takes_the_street_the_robber_runs_into_when_it_chooses_for_the_hero(string why)
    {
        using var run = new HeroRun();
        // Close to the junction, so that the five seconds of the key shield last until it.
        run.StartOn(25, 7, 5f);
        int right = run.Street.getAdjPathID(25, false, 2);
        RobberOn(run, right);
        // Each case sets one state in which the game chooses for the hero. No swipe is given, so a
        // right turn can only be the game's choice; without one he would run straight on.
        switch (why)
        {
            case "auto": run.Hero.bAIMode = true; break;
            case "key shield":
                run.Hero.bReduceAlpha = true;
                PMH_Constants.useKeyLifeStartTime = run.World.Clock.Time;
                break;
            default: PMH_Hero.bLevelUp = true; break;
        }

        Assert.True(run.FramesUntil(() => run.Loop.Paths.Count > 1, 3000));

        Assert.Equal(new[] { 25, right }, run.Loop.Paths);
    }

    [Fact]
    public void With_the_robber_off_every_neighbour_the_automatic_choice_takes_the_side_pointing_most_at_him()
    {
        using var run = new HeroRun();
        run.StartOn(25, 1, 3f);
        RobberOn(run, 12);
        // Left of a run along +z is −x, so a robber at x −40 lies on the left side. Only the
        // object moves; his street index stays 12, so the choice has to rest on where he stands.
        PMH_AIPlayer.AI_Player!.Transform.Position = new Vector3(-40, 0, -30);
        run.Hero.bAIMode = true;

        Assert.True(run.FramesUntil(() => run.Loop.Paths.Count > 1, 3000));

        Assert.Equal(new[] { 25, run.Street.getAdjPathID(25, false, 1) }, run.Loop.Paths);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Entering_a_street_in_reverse_turns_its_speed_pick_ups_about(int side, bool turned)
    {
        using var run = new HeroRun();
        run.StartOn(25, 7, 5f);
        var s = run.Street;
        int next = s.getAdjPathID(25, false, side);
        var place = s.PointAt(next, 3);
        // The record keeps the turn about the vertical axis in objRot.Z, while the scene object
        // below carries the same 30 degrees about Y.
        var record = new PMH_ObjInfo { nPathId = next, objType = 9, objID = 908, ObjPos = place, objRot = new Vector3(0, 0, 30) };
        s.pObj.splPowersObj_PlacedDetails.Add(record);
        var shown = new SceneObject("spl_SpdInc");
        shown.Transform.Position = place;
        shown.Transform.Rotation = MathX.Euler(0, 30, 0);
        PMH_ObjPlacing.splPowersInstanceList.Add(shown);
        RunToTheLastUnitsOf(run, 1.5f);
        if (side != 0) Swipe(run, side);

        Assert.True(run.FramesUntil(() => run.Loop.Paths.Count > 1, 2000));

        Assert.Equal(turned, s.bTraverseReverse);
        Assert.Equal(turned ? 210f : 30f, shown.Transform.EulerAngles.Y, 3);
        // Turning about shows as 30 + 180 = 210 on the object and as 30 − 180 = −150 in the
        // record, which is the same heading.
        Assert.Equal(turned ? -150f : 30f, record.objRot.Z, 3);
        // The list for the new street holds an entry with this id that is not the placed record
        // itself, and nPathID below tells which street the list belongs to.
        Assert.Contains(s.pObj.ObjListInCurPathOfHero, o => o.objID == 908 && o != record);
        Assert.Equal(next, s.pObj.nPathID);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.3f, 1)]
    [InlineData(4.25f, 2)]
    [InlineData(9f, 2)]
    public void The_equal_distance_curve_runs_from_the_gap_start_to_its_end(float dist, int expect)
    {
        using var run = new HeroRun();
        // The gap from cur to next is √18, about 4.243 long, so 4.25 and 9 both lie past its end
        // and must give the end point, not one beyond it.
        Vector3 prev = new(0, 0, -3), cur = new(0, 0, 0), next = new(-3, 0, 3), end = new(-6, 0, 3);
        var p = run.Hero.MovingInBtwPathsUsingEqualDist(prev, cur, next, end, dist);

        switch (expect)
        {
            case 0: Assert.Equal(cur, p); break;
            case 2: Assert.True(Vector3.Distance(next, p) < 1e-5f, $"{p}"); break;
            default:
                // Inside the gap it bends: ahead of the start and off the straight chord.
                Assert.True(p.Z > 0 && p.X < 0);
                // On the chord x + z is 0, so this sum shows how far the point bulges away from
                // it.
                Assert.True(MathF.Abs(p.X + p.Z) > 0.01f, $"{p} lies on the chord");
                break;
        }
    }

    [Fact]
    public void The_mid_point_curve_passes_its_corner_point_and_goes_on_from_there()
    {
        using var run = new HeroRun();
        Vector3 prev = new(0, 0, -3), cur = new(0, 0, 0), next = new(-4, 0, 4), end = new(-7, 0, 4);
        var u1 = Vector3.Normalize(cur - prev);
        var u2 = Vector3.Normalize(next - end);
        float g = Vector3.Distance(cur, next);
        // The corner is the middle of the chord, pushed by 0.15 of the gap along the average of u1
        // and u2. Here the gap is 5.657, the middle (−2, 0, 2) and the push 0.424 on x and z,
        // which gives (−1.576, 0, 2.424), 2.891 from the start.
        var k = (cur + next) / 2 + 0.15f * g * (u1 + u2) / 2;
        float d1 = Vector3.Distance(cur, k);

        Assert.True(Vector3.Distance(k, run.Hero.MovingInBtwPathsUsingMidPoint(prev, cur, next, end, d1)) < 1e-5f);
        // Half a unit past the corner he must be nearer the end than the corner is, so the second
        // stretch continues the first and does not turn back.
        var beyond = run.Hero.MovingInBtwPathsUsingMidPoint(prev, cur, next, end, d1 + 0.5f);
        Assert.True(Vector3.Distance(beyond, next) < Vector3.Distance(k, next));
        Assert.Equal(cur, run.Hero.MovingInBtwPathsUsingMidPoint(prev, cur, next, end, 0f));
    }

    [Fact]
    public void The_tilted_direction_leans_up_by_its_share_and_is_zero_when_there_is_none()
    {
        using var run = new HeroRun();
        // The direction (0, 0, 1) with 1 added upwards is (0, 1, 1), which leans 45 degrees once
        // brought to length 1.
        var v = run.Hero.FindAvgVectorBasedGivenPosition(Vector3.Zero, new Vector3(0, 0, 5), 1f);

        Assert.Equal(1f, v.Length(), 5);
        Assert.Equal(45f, PMH_PathInfo.Angle(v, Vector3.UnitZ), 3);
        // Straight down with 1 added upwards cancels to nothing. Dividing that by its length would
        // give NaN, so the method has to return zero here.
        Assert.Equal(Vector3.Zero, run.Hero.FindAvgVectorBasedGivenPosition(Vector3.Zero, new Vector3(0, -2, 0), 1f));
    }
}
