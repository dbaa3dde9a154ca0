/*
 * Checks kicking balls and throwing bottles, from the tap to the flight at the robber.
 * KickThrowTests holds the hero still on a straight street with the run loop off, places one
 * record with its scene object and calls the hero's methods directly. The distance to the object
 * decides which clip starts, and the launch or pick-up follows when the object is almost reached
 * while that clip plays. The later classes run whole frames with touch input, on a long test
 * street or in the booted game. Much of the state is static, so the classes share one xUnit
 * collection and don't run in parallel.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class KickThrowTests
{
    /// <summary>
    /// The hero's distance along the test street. It falls exactly on the street's second point, z
    /// 10, so currentPoint 1 fits it.
    /// </summary>
    const float At = 10f;

    /// <summary>The hero standing on a long straight street along +z, the run loop's stand-in off; a ball or bottle record k ahead.</summary>
    static HeroRun Street(out PMH_PathInfo s)
    {
        var run = new HeroRun();
        run.UseNetwork(
            run.Path("T_0_3_0_1", new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30), new Vector3(0, 0, 40)),
            run.Path("T_1_3_0_1", new Vector3(0, 0, 43), new Vector3(0, 0, 53), new Vector3(0, 0, 63)));
        run.StartOn(0, 0, 3f);
        // With the loop off the hero stays where he is put, and a test sees the effect of its own
        // calls to the kick and pick methods.
        run.Loop.Enabled = false;
        s = run.Street;
        // At a point of the street: the target is taken along the street from the point the hero last passed.
        s.fDistFrmStrtPnt = At;
        s.currentPoint = 1;
        run.Hero.player!.Transform.Position = new Vector3(0, 0, At);
        // There is no robber unless a test brings one, so a launch is aimed as if he were out of
        // sight.
        run.Hero.isAIplayerAvailable = false;
        run.Hero.nGameMode = 0;
        PMH_Constants.fGlobal_Spd_Multiplier = 1.2f;
        return run;
    }

    /// <summary>
    /// Puts one object where the hero's code looks for it: the scene list, the record list of his
    /// street and the draw list. The record list is cleared first, so the new record has index 0,
    /// the value given to kickObjId or PickObjId. Record and scene object share one position,
    /// because the object is found by it. The distance k is set by hand, as no run loop measures it
    /// here.
    /// </summary>
    static (PMH_ObjInfo record, SceneObject obj) Place(PMH_PathInfo s, int type, float along, float offset, float k, bool ball)
    {
        var pos = new Vector3(offset, 0.05f, along);
        var r = new PMH_ObjInfo(1, 0, along, offset, pos, Vector3.Zero, ball ? 500 : 700, type, ball ? "500" : "700",
            0.2f, 0.2f, 0.2f, 0f, false, 0f, 100f, 0f, false);
        var o = new SceneObject(ball ? "500" : "700");
        o.Transform.Position = pos;
        PMH_ObjPlacing.dynObjList.Add(o);
        s.pObj.ObjListInCurPathOfHero.Clear();
        s.pObj.ObjListInCurPathOfHero.Add(r);
        s.pObj.objFrDraw.Add(r);
        if (ball) { s.pObj.kickObjId = 0; s.pObj.fDistfrmPlyrTo_KickObj = k; }
        else { s.pObj.PickObjId = 0; s.pObj.fDistfrmPlyrTo_pickObj = k; }
        return (r, o);
    }

    /// <summary>
    /// The rows go from far to near: 2.6 is too far, 2.0 starts the clip at its beginning, 1.5 at
    /// 0.35, 0.5 at half, and 0.1 is too near. State 9 is the right kick and 12 the left one.
    /// </summary>
    [Theory]
    [InlineData(2.6f, false, 1, null)]
    [InlineData(2.0f, false, 9, 0f)]
    [InlineData(2.0f, true, 12, 0f)]
    [InlineData(1.5f, false, 9, 0.35f)]
    [InlineData(1.5f, true, 12, 0.35f)]
    [InlineData(0.5f, false, 9, 0.5f)]
    [InlineData(0.1f, false, 1, null)]
    public void A_tap_starts_the_kick_clip_by_the_distance_to_the_ball(float k, bool leftInReverse, int state, float? clipFrom)
    {
        using var run = Street(out var s);
        // A ball at a positive offset lies on the left when the hero runs the street backwards.
        s.bTraverseReverse = leftInReverse;
        // The offset is 0.4 in each row, so the running direction alone decides between the left
        // and the right kick.
        Place(s, PMH_ObjTypes.KickBall, At + k, leftInReverse ? 0.4f : 0.4f, k, ball: true);
        var animator = PMH_AnimStatesCntrler.HeroAnimator!;
        // Clip and state both start as running, so a change in either comes from the call below.
        animator.Play("Running", 0, 0f);
        PMH_AnimStatesCntrler.nHeroAnimState = 1;
        PMH_Hero.bKickAnimCanEnable = true;
        PMH_Hero.bKickobjCanMove = true;

        run.Hero.kickObjects();

        Assert.Equal(PMH_Hero.KickWindow(k), clipFrom);
        Assert.Equal(state, PMH_AnimStatesCntrler.nHeroAnimState);
        // A tap inside a window is used up by it; a tap outside the windows stays set and the
        // state remains 1.
        Assert.Equal(clipFrom == null, PMH_Hero.bKickAnimCanEnable);
        var now = animator.GetCurrentState(0);
        // A start from 0 only changes the state number and leaves the running clip playing at this
        // moment, while a later start jumps into the kick clip at once. Null fails the comparison
        // too, so rows without a kick are checked in the else branch.
        if (clipFrom is > 0f)
        {
            Assert.True(now.IsName(leftInReverse ? "Leftkick" : "Kick"));
            Assert.Equal(clipFrom.Value, now.NormalizedTime, 3);
        }
        else Assert.True(now.IsName("Running"));
        Assert.False(PMH_Hero.bkickObjFly);
    }

    [Fact]
    public void The_ball_is_launched_once_below_005_while_the_kick_clip_plays_towards_where_the_robber_will_be()
    {
        using var run = Street(out var s);
        var (record, ball) = Place(s, PMH_ObjTypes.KickBall, At + 0.02f, 0f, 0.02f, ball: true);
        // The ball is near enough but the running clip plays, so nothing is launched: distance and
        // kick clip are both needed.
        PMH_AnimStatesCntrler.HeroAnimator!.Play("Running", 0, 0f);
        run.Hero.kickObjects();
        Assert.False(PMH_Hero.bkickObjFly);

        PMH_AnimStatesCntrler.HeroAnimator!.Play("Kick", 0, 0.6f);
        run.Hero.kickObjects();
        Assert.True(PMH_Hero.bkickObjFly);
        Assert.Equal(PMH_Constants.Tag_KickObj, ball.Tag);
        Assert.NotNull(ball.GetComponent<Rigidbody>());
        Assert.NotNull(ball.GetComponent<TrailRenderer>());
        var kick = ball.GetComponent<PMH_KickObjects>()!;
        // The id is the ball's index in dynObjList, so removing an earlier entry of that list
        // would make it point at another object.
        Assert.Equal(PMH_ObjPlacing.dynObjList.IndexOf(ball), PMH_Objects.kickObj_InstanceID);
        Assert.DoesNotContain(record, s.pObj.objFrDraw);
        // Out of sight: 8 along the street, rising at 15 degrees.
        float g = run.World.Physics.Gravity.Y;
        // The range formula v² = D × g / sin 2θ has sin 30° = 0.5 below the line for 15 degrees,
        // which makes it 2 × D × g. With D 8 and g 9.81 that is about 12.5 a second.
        Assert.Equal(MathF.Sqrt(2f * 8f * -g), kick.vel.Length(), 3);
        Assert.Equal(15f, MathF.Asin(kick.dir.Y) * 180f / MathF.PI, 0);
        Assert.True(kick.dir.Z > 0.9f);
        Assert.Contains(run.World.Audio.Played, p => p.ClipName.Contains("kick", StringComparison.OrdinalIgnoreCase));

        // A second call is no second launch.
        var first = kick.vel;
        // The body is taken off so that a second launch would show as a new one, even if it gave
        // the same velocity.
        ball.RemoveComponent(ball.GetComponent<Rigidbody>()!);
        run.Hero.kickObjects();
        Assert.Null(ball.GetComponent<Rigidbody>());
        Assert.Equal(first, kick.vel);
    }

    [Theory]
    // robber on the hero's path 5 ahead at 4 a second, chase factor 1.2, lead 0.65: 8.12, the target 8.09 ahead
    [InlineData(true, 5f, 8.12f, 8.09f)]
    // behind the hero, or on his street the other way: nothing to fly, aimed as out of sight
    [InlineData(true, -6f, 8f, 7.97f)]
    [InlineData(true, -9f, 8f, 7.97f)]
    // out of sight
    [InlineData(false, 0f, 8f, 7.97f)]
    public void The_flight_goes_to_where_the_robber_will_be(bool robberOnPath, float ahead, float D, float targetAhead)
    {
        using var run = Street(out var s);
        var robber = new SceneObject("Robber");
        var rs = new PMH_PathInfo(run.Network!);
        // The test network has only streets 0 and 1, so 5 stands for a street the hero is not on.
        rs.currentPathIndex = robberOnPath ? 0 : 5;
        rs.fDistFrmStrtPnt = s.fDistFrmStrtPnt + ahead;
        rs.speed = 4f;
        PMH_AIPlayer.AI_PlayerObj = rs;
        PMH_AIPlayer.AI_Player = robber;
        PMH_AIPlayer.AI_offset_Laneoffset = 0.4f;
        run.Hero.isAIplayerAvailable = true;

        var t = run.Hero.FindTarPosForKick_ThrowObjects(out float flight, 0.65f);

        Assert.Equal(D, flight, 3);
        // The flight is the lead over the hero plus what the robber runs meanwhile: 5 + 4 × 1.2 ×
        // 0.65 = 8.12. At 6 behind it would be −6 + 3.12 = −2.88, and a negative flight puts a
        // negative number under the root of the speed, which gives NaN; the fixed 8 prevents that.
        Assert.False(float.IsNaN(PMH_Hero.KickSpeed(flight, -9.81f)));
        // The target is 0.03 nearer than the flight, for 8.12 as for 8, which is why targetAhead
        // is 8.09 or 7.97.
        Assert.Equal(At + targetAhead, t.Z, 2);
        // In the robber's lane (up × the street's direction, as the lanes are laid).
        Assert.Equal(0.4f, t.X, 3);
    }

    [Theory]
    // Partway into a segment, 4 past its start point, the target still lies the flight ahead of
    // the hero, not of the point behind him; in the robber's lane, which is across the street
    // from the hero's, so a target short of the flight would send the ball wide of him.
    [InlineData(false, 14f, 1, 22.09f, 0.4f)]
    [InlineData(false, 10f, 1, 18.09f, 0.4f)]
    // Running the street backwards from its end: 14 from the end is z 26, 4 past point 3 (z 30).
    [InlineData(true, 14f, 4, 17.91f, -0.4f)]
    [InlineData(true, 10f, 4, 21.91f, -0.4f)]
    public void The_target_lies_the_flight_ahead_of_the_hero_wherever_he_is_in_his_segment(bool reverse, float dist, int point, float targetZ, float targetX)
    {
        using var run = Street(out var s);
        s.bTraverseReverse = reverse;
        s.fDistFrmStrtPnt = dist;
        // Forwards the counter is the index of the point passed. Backwards it is one more, so 4
        // stands for point 3 at z 30.
        s.currentPoint = s.nStartPoint = point;
        run.Hero.offset_Laneoffset = -0.4f;
        // The robber is 5 ahead in the hero's own running direction in each row, so the flight is
        // the same and only the hero's place differs.
        var rs = new PMH_PathInfo(run.Network!) { currentPathIndex = 0, bTraverseReverse = reverse, fDistFrmStrtPnt = dist + 5f, speed = 4f };
        PMH_AIPlayer.AI_PlayerObj = rs;
        PMH_AIPlayer.AI_Player = new SceneObject("Robber");
        PMH_AIPlayer.AI_offset_Laneoffset = 0.4f;
        run.Hero.isAIplayerAvailable = true;

        var t = run.Hero.FindTarPosForKick_ThrowObjects(out float flight, 0.65f);

        // 5 ahead at 4 a second, chase factor 1.2, lead 0.65: 8.12, taken 0.03 short.
        Assert.Equal(8.12f, flight, 3);
        // Forwards 14 + 8.09 = 22.09; backwards the street's end at 40 gives 40 − 14 − 8.09 =
        // 17.91.
        Assert.Equal(targetZ, t.Z, 2);
        // An offset is counted from the direction of running, so the robber's 0.4 lies at x −0.4
        // when the street is run backwards.
        Assert.Equal(targetX, t.X, 3);
    }

    /// <summary>
    /// The correction goes in steps and does not grow steadily with the flight: 5.5 and 6.5 give
    /// 0.07 but 6 gives 0.05. Between 8.4 and 8.5 it changes from 0.03 to 0.05, so a small change
    /// in flight can switch the step.
    /// </summary>
    [Theory]
    [InlineData(4.4f, 0f)]
    [InlineData(4.7f, 0.01f)]
    [InlineData(5.5f, 0.07f)]
    [InlineData(6f, 0.05f)]
    [InlineData(6.5f, 0.07f)]
    [InlineData(8.4f, 0.03f)]
    [InlineData(8.5f, 0.05f)]
    public void The_target_is_taken_a_little_short_by_the_flight(float a, float c) => Assert.Equal(c, PMH_Hero.ShortCorrection(a));

    [Theory]
    [InlineData(8.12f)]
    [InlineData(20f)]
    public void Through_the_physics_step_a_kicked_ball_lands_about_its_flight_distance_away(float D)
    {
        using var run = Street(out _);
        var ball = new SceneObject("500");
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent<Rigidbody>();
        var kick = ball.AddComponent<PMH_KickObjects>();
        // The target has the ball's own height, 1, because the speed is worked out for a flight
        // that comes down to the height it started from.
        var dir = PMH_Hero.LaunchDirection(ball.Transform.Position, new Vector3(0, 1, D), PMH_Hero.KickElevation);
        kick.dir = dir;
        kick.vel = PMH_Hero.KickSpeed(D, run.World.Physics.Gravity.Y) * dir;
        // The flag is raised only after a frame has passed with body and kick component in place,
        // and the measured flight starts from the position read after that.
        run.Frame();
        PMH_Hero.bkickObjFly = true;
        var last = ball.Transform.Position;
        Vector3? landed = null;
        for (int i = 0; i < 600 && landed == null; i++)
        {
            run.World.Step(run.World.Clock.FixedDeltaTime);
            var p = ball.Transform.Position;
            // The ball starts at height 1 itself, so z above 0.5 keeps the start from counting as
            // the landing. The spot is interpolated between two steps: falling from 1.1 to 0.9
            // gives 0.1 / 0.2 = 0.5, halfway between them.
            if (p.Y < 1f && p.Z > 0.5f) landed = Vector3.Lerp(last, p, (last.Y - 1f) / (last.Y - p.Y));
            last = p;
        }
        Assert.NotNull(landed);
        // The fixed step lands it one step's travel early at most.
        float step = kick.vel.Z * run.World.Clock.FixedDeltaTime;
        Assert.InRange(landed!.Value.Z, D - step - 0.02f * D, D + 0.02f * D);
        // On a long flight one step's travel matters less, so the tighter limits of 2 percent hold
        // on both sides: 19.6 to 20.4.
        if (D >= 20f) Assert.InRange(landed.Value.Z, 0.98f * D, 1.02f * D);
        Assert.Equal(0f, landed.Value.X, 3);
    }

    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 3.5f)]
    public void Passed_without_action_a_ball_or_bottle_is_knocked_along_x(bool isBall, float impulse)
    {
        using var run = Street(out var s);
        // A distance of −0.1 puts the object just behind the hero, with no tap given and the state
        // still running.
        var (record, o) = Place(s, isBall ? PMH_ObjTypes.KickBall : PMH_ObjTypes.Bottle, At - 0.1f, 0f, -0.1f, isBall);
        PMH_Hero.bKickobjCanMove = true;
        PMH_AnimStatesCntrler.nHeroAnimState = 1;
        if (isBall) run.Hero.kickObjects(); else run.Hero.pickingThrowObjects();

        Assert.True(isBall ? PMH_Hero.bKickObjMoving : PMH_Hero.bThrowObjMoving);
        Assert.DoesNotContain(record, s.pObj.objFrDraw);
        var body = o.GetComponent<Rigidbody>()!;
        // The impulse shows as velocity only after a physics step, so a frame is run before the
        // body is read.
        run.Frame();
        // Unit mass: the impulse is the speed along +x.
        Assert.Equal(impulse, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
    }

    [Fact]
    public void A_record_with_no_scene_object_at_its_place_does_nothing_to_the_scene()
    {
        using var run = Street(out var s);
        var (record, o) = Place(s, PMH_ObjTypes.KickBall, At + 0.01f, 0f, 0.01f, ball: true);
        // Half a unit aside, the object no longer matches the position in its record, so the
        // search finds nothing. The id then stays −1 and the record stays in the draw list.
        o.Transform.Position += new Vector3(0.5f, 0, 0);
        PMH_AnimStatesCntrler.HeroAnimator!.Play("Kick", 0, 0.6f);
        run.Hero.kickObjects();
        Assert.Null(o.GetComponent<Rigidbody>());
        Assert.Equal(-1, PMH_Objects.kickObj_InstanceID);
        Assert.Contains(record, s.pObj.objFrDraw);

        // Place clears the street's record list, so index 0 now means the bottle and no longer the
        // ball.
        var (bottleRecord, bottle) = Place(s, PMH_ObjTypes.Bottle, At + 0.01f, 0.3f, 0.01f, ball: false);
        bottle.Transform.Position += new Vector3(0.5f, 0, 0);
        PMH_Hero.bPickObjSelected = true;
        PMH_AnimStatesCntrler.HeroAnimator!.Play("Pick", 0, 0.6f);
        run.Hero.pickingThrowObjects();
        Assert.False(PMH_Hero.bThrwObjPicked);
        Assert.Equal(-1, PMH_Objects.PickedObj_InstanceID);
    }

    /// <summary>
    /// The reach is a little shorter than for a kick: 2.1 is too far, 1.97 is taken and sets state
    /// 4, 1.5 jumps into the clip at 0.25 and 0.5 at 0.35. At 0.1 it is too late to start. No tap
    /// is needed, unlike for a kick.
    /// </summary>
    [Theory]
    [InlineData(2.1f, false, null)]
    [InlineData(1.97f, true, null)]
    [InlineData(1.5f, true, 0.25f)]
    [InlineData(0.5f, true, 0.35f)]
    [InlineData(0.1f, false, null)]
    public void A_bottle_is_picked_by_its_distance(float p, bool picks, float? clipFrom)
    {
        using var run = Street(out var s);
        Place(s, PMH_ObjTypes.Bottle, At + p, 0f, p, ball: false);
        var animator = PMH_AnimStatesCntrler.HeroAnimator!;
        animator.Play("Running", 0, 0f);
        PMH_AnimStatesCntrler.nHeroAnimState = 1;
        run.Hero.pickingThrowObjects();
        Assert.Equal(picks, PMH_Hero.bPickObjSelected);
        Assert.Equal(picks ? 4 : 1, PMH_AnimStatesCntrler.nHeroAnimState);
        if (clipFrom != null)
        {
            Assert.True(animator.GetCurrentState(0).IsName("Pick"));
            Assert.Equal(clipFrom.Value, animator.GetCurrentState(0).NormalizedTime, 3);
        }
    }

    [Fact]
    public void A_picked_bottle_is_taken_below_005_and_thrown_once_on_the_release_never_during_game_over()
    {
        using var run = Street(out var s);
        var (record, bottle) = Place(s, PMH_ObjTypes.Bottle, At + 0.02f, 0f, 0.02f, ball: false);
        // The earlier stage is set by hand: the bottle is already selected and the pick clip is
        // playing, which is what the taking at 0.02 needs.
        PMH_Hero.bPickObjSelected = true;
        PMH_AnimStatesCntrler.HeroAnimator!.Play("Pick", 0, 0.6f);
        run.Hero.pickingThrowObjects();
        Assert.True(PMH_Hero.bThrwObjPicked);
        Assert.False(PMH_Hero.bPickObjSelected);
        Assert.Equal(PMH_ObjPlacing.dynObjList.IndexOf(bottle), PMH_Objects.PickedObj_InstanceID);
        Assert.Equal(record.ObjPos, PMH_Objects.ThrowObj_Placed_Pos);

        // The run loop carries it at the hand (taken in its own frame, it is lifted there at once).
        bottle.Transform.Position = run.Hero.Hero_HandWristPos?.Transform.Position ?? bottle.Transform.Position + new Vector3(0.05f, 0.3f, 0f);
        // One frame of the run loop carries the bottle to the hand and sets its scale to 40. The
        // loop is then off again, so the throws below come from this test's own calls.
        run.Loop.Enabled = true;
        run.Frame();
        run.Loop.Enabled = false;
        Assert.Equal(new Vector3(40f), bottle.Transform.LocalScale);
        if (run.Hero.Hero_HandWristPos != null)
            Assert.True(Vector3.Distance(run.Hero.Hero_HandWristPos.Transform.Position, bottle.Transform.Position) < 0.1f);

        // Game over blocks the throw but does not use the bottle up: the same call works once the
        // flag is cleared.
        PMH_Hero.bGameOver = true;
        run.Hero.Throw_pickedObjects();
        Assert.Null(bottle.GetComponent<Rigidbody>());
        Assert.False(PMH_Hero.bPickdObjCanThrow);

        PMH_Hero.bGameOver = false;
        run.Hero.Throw_pickedObjects();
        Assert.True(PMH_Hero.bPickdObjCanThrow);
        Assert.Equal(PMH_Constants.Tag_ThrowObj, bottle.Tag);
        var flight = bottle.GetComponent<PMH_ThrowObjects>()!;
        float g = run.World.Physics.Gravity.Y;
        // The flight is 8 again, with no robber about. The throw divides by 0.34202012 where the
        // kick divides by 0.5, so the bottle leaves faster: with g 9.81 about 15.1 a second
        // against 12.5.
        Assert.Equal(MathF.Sqrt(8f * -g / 0.34202012f), flight.vel.Length(), 3);
        Assert.DoesNotContain(record, s.pObj.objFrDraw);

        run.Hero.nGameMode = 1;
        run.Hero.pMissionData.nMissionType = (int)MissionTypes.MT_Challenges;
        run.Hero.pMissionData.nChallengesInnerItemType = 1;
        // The mission is now a challenge, so the repeated call is checked for two effects: it must
        // not count a miss and must not change the velocity.
        int missed = run.Hero.nNoOfChallengeObjHeroMissed;
        var v = flight.vel;
        run.Hero.Throw_pickedObjects();
        Assert.Equal(missed, run.Hero.nNoOfChallengeObjHeroMissed);
        Assert.Equal(v, flight.vel);
    }
}

/// <summary>
/// Follows one kick through whole frames: the tap starts the clip, the clip launches the ball, the
/// hit raises nTot_KickCount, and the energy text drops after that. Each stage is awaited with its
/// own limit, so a failure tells which one broke.
/// </summary>
[Collection("Game")]
public class KickAtTheRobberTests
{
    [Fact]
    public void A_tap_as_a_ball_comes_within_reach_kicks_it_at_the_robber_whose_energy_text_drops_on_the_hit()
    {
        using var run = new RobberRun();
        run.UseNetwork(run.Run.Path("Long_0_3_0_1", Enumerable.Range(0, 100).Select(i => new Vector3(0, 0, i)).ToArray()));
        run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 8, 3.5f);
        run.LiveChase();
        run.Run.StartOn(0, 0, 3.5f);
        run.Run.AttachAnimStates();
        var hero = run.Hero;
        hero.isAIplayerAvailable = true;
        PMH_Constants.fGlobal_Spd_Multiplier = 1f;
        // This street's placement steps are done, so the ball below stays the one lying there.
        hero.PartialObjPlacement_curStep = PMH_Constants.PartialObjPlacement_MaxStep;

        // A ball lying in the hero's lane a little way ahead.
        var s = run.Run.Street;
        var pos = new Vector3(0, 0.1f, 10.02f);
        var ball = run.World.Resources.Load<ObjectTemplate>("Objects/Kick_FootBall-white")!.Instantiate(run.World, pos, Quaternion.Identity);
        PMH_ObjPlacing.dynObjList.Add(ball);
        var record = new PMH_ObjInfo(1, 0, pos.Z, 0f, pos, Vector3.Zero, 500, PMH_ObjTypes.KickBall, ball.Name, 0.2f, 0.2f, 0.2f, 0f, false, 0f, 100f, 0f, false);
        s.pObj.nPathID = 0;
        s.pObj.ObjListInCurPathOfHero.Clear();
        s.pObj.ObjListInCurPathOfHero.Add(record);
        s.pObj.objFrDraw.Add(record);

        run.Frames(2);
        var energy = PMH_GameView.lifebarRobberTxt!;
        Assert.Equal("100%", energy.Content);
        // Below 2.4 the ball lies in the farthest window, from 2.5 to 1.85 away, so the kick clip
        // plays from its start.
        Assert.True(run.FramesUntil(() => PMH_Hero.bKickWithinAnimRange && s.pObj.fDistfrmPlyrTo_KickObj < 2.4f, 600));
        var at = new Vector2(540, 960);
        // The finger goes down and up at the same point; with no travel this is a tap and not a
        // swipe.
        run.World.Input.FeedTouch(new Touch(0, TouchPhase.Began, at, Vector2.Zero));
        run.Frame();
        run.World.Input.FeedTouch(new Touch(0, TouchPhase.Ended, at, Vector2.Zero));

        Assert.True(run.FramesUntil(() => PMH_Hero.bkickObjFly, 120), "the ball was not kicked");
        Assert.Equal(PMH_Constants.Tag_KickObj, ball.Tag);
        // The count is read after the launch and rises only on the hit, so it tells a hit from a
        // ball that flies past.
        int kicks = hero.nTot_KickCount;
        Assert.True(run.FramesUntil(() => hero.nTot_KickCount > kicks, 120), "the ball did not hit the robber");
        // The text may change some frames after the hit, so it is waited for and not read at once.
        Assert.True(run.FramesUntil(() => energy.Content != "100%", 120));
        Assert.EndsWith("%", energy.Content);
        Assert.True(int.Parse(energy.Content.TrimEnd('%')) < 100);
    }
}

/// <summary>
/// Guards the match between the kick windows and the length of the clip. The base speed is the same
/// in each row, 2.55 / 0.85 = 4.8 / 1.6 = 3, and the animator speeds up with the hero. A ball 2.4
/// away therefore takes 2.4 / 3 = 0.8 seconds of clip time in a slow or a fast run. After a change
/// to a window, a clip or the clip's speed, these rows show whether ball and clip still meet.
/// </summary>
[Collection("Game")]
public class KickWindowRunTests
{
    /// <summary>
    /// The kick clip lasts long enough for every tap the kick windows take: from the start (2.5 to
    /// 1.85 out), from 0.35 (1.85 to 1.04) and from 0.5 (1 to 0.2), the ball is still ahead when the
    /// clip would end unless it runs, at a map level's running speed (a hero at 85% of his base,
    /// 2.55) as well as at a fast chase's.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2.55f, 0.85f)]
    [InlineData(1.95f, 2.55f, 0.85f)]
    [InlineData(1.75f, 2.55f, 0.85f)]
    [InlineData(1.4f, 2.55f, 0.85f)]
    [InlineData(1.12f, 2.55f, 0.85f)]
    [InlineData(0.95f, 2.55f, 0.85f)]
    [InlineData(0.35f, 2.55f, 0.85f)]
    [InlineData(2.4f, 4.8f, 1.6f)]
    [InlineData(1.75f, 4.8f, 1.6f)]
    [InlineData(0.9f, 4.8f, 1.6f)]
    public void A_tap_anywhere_in_a_kick_window_launches_the_ball(float tapAt, float speed, float ratio)
    {
        using var run = new RobberRun();
        run.UseNetwork(run.Run.Path("Long_0_3_0_1", Enumerable.Range(0, 100).Select(i => new Vector3(0, 0, i)).ToArray()));
        run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 12, speed);
        run.LiveChase();
        // StartOn takes the base speed, and the factor makes it the wanted one: 3 × 0.85 = 2.55.
        // The factor's minimum and maximum are pinned below as well, so the chase cannot move it,
        // and the speed is checked before the tap.
        run.Run.StartOn(0, 0, speed / ratio);
        run.Run.AttachAnimStates();
        var hero = run.Hero;
        hero.isAIplayerAvailable = true;
        // The chase factor gives the speed, and the animator runs as fast as the speed ratio says.
        PMH_Constants.fGlobal_Spd_Multiplier = PMH_Constants.fGlobal_Spd_Multiplier_Min = PMH_Constants.fGlobal_Spd_Multiplier_Max = ratio;
        hero.PartialObjPlacement_curStep = PMH_Constants.PartialObjPlacement_MaxStep;

        var s = run.Run.Street;
        var pos = new Vector3(0, 0.1f, 8.02f);
        var ball = run.World.Resources.Load<ObjectTemplate>("Objects/Kick_FootBall-white")!.Instantiate(run.World, pos, Quaternion.Identity);
        PMH_ObjPlacing.dynObjList.Add(ball);
        var record = new PMH_ObjInfo(1, 0, pos.Z, 0f, pos, Vector3.Zero, 500, PMH_ObjTypes.KickBall, ball.Name, 0.2f, 0.2f, 0.2f, 0f, false, 0f, 100f, 0f, false);
        s.pObj.nPathID = 0;
        s.pObj.ObjListInCurPathOfHero.Clear();
        s.pObj.ObjListInCurPathOfHero.Add(record);
        s.pObj.objFrDraw.Add(record);

        // The wait ends at the first frame at or under tapAt, which can be up to one step under
        // it: 4.8 / 60 = 0.08 in the fast rows.
        Assert.True(run.FramesUntil(() => PMH_Hero.bKickWithinAnimRange && s.pObj.fDistfrmPlyrTo_KickObj <= tapAt, 600));
        Assert.Equal(speed, s.speed, 2);
        var at = new Vector2(540, 960);
        run.World.Input.FeedTouch(new Touch(0, TouchPhase.Began, at, Vector2.Zero));
        run.Frame();
        run.World.Input.FeedTouch(new Touch(0, TouchPhase.Ended, at, Vector2.Zero));

        // The wait ends at the launch or once the ball is 0.1 behind the hero, so a missed kick
        // fails at once with the message below.
        Assert.True(run.FramesUntil(() => PMH_Hero.bkickObjFly || s.pObj.fDistfrmPlyrTo_KickObj < -0.1f, 240));
        Assert.True(PMH_Hero.bkickObjFly, $"a tap {tapAt} out played the kick but never launched the ball (state {PMH_AnimStatesCntrler.nHeroAnimState})");
        Assert.Equal(PMH_Constants.Tag_KickObj, ball.Tag);
    }
}

/// <summary>
/// Plays the kick in the booted game, from the home screen through the robbing scene into a chase,
/// with scripted taps as the only input. It thereby also covers the steps the other tests set by
/// hand, such as the measuring of the distance to the ball.
/// </summary>
[Collection("Game")]
public class ChaseKickTests
{
    public ChaseKickTests() => GameStatics.ResetAll();

    [Fact]
    public void In_a_chase_from_the_home_screen_a_tap_as_a_ball_comes_within_reach_kicks_it_at_the_robber()
    {
        // The tutorial preference is written into the data before the boot, so the game finds it
        // there when it starts.
        string data = GameBoot.PrepareData((pref, _) => pref._Set(PMH_Constants.playerPref_Tutorial, 1));
        using var boot = new GameBoot(dataPath: data);
        var w = boot.World;
        ScriptedInput? script = null;
        // Steps the game at 60 frames a second until done holds or the time is used up. The script
        // is fed the time at which the coming frame ends, so a tap due within that frame reaches
        // it. The variable script is shared with the test body, which swaps it between calls.
        bool Until(Func<bool> done, float seconds)
        {
            for (int i = 0, n = (int)(seconds * 60); i < n; i++)
            {
                script?.Feed(w.Input, w.Clock.UnscaledTimeExact + 1f / 60f);
                w.Step(1f / 60f);
                if (done()) return true;
            }
            return false;
        }
        Assert.True(Until(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true, 30f));
        // Script times are absolute clock times, so the tap is written as now plus one second.
        script = ScriptedInput.FromText($"{w.Clock.UnscaledTimeExact + 1:0.###} tap 160 200", StreetChase.Play.HostOptions.DesignSpace);
        Assert.True(Until(() => PMH_Hero.bRobbingSceneFinished && PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen, 20f));
        // Dropping the used script matters for the loop below, which plans its tap only while
        // script is null.
        script = null;
        var s = boot.Hero.PlayerObj!;
        Assert.True(Until(() => s.fDistFrmStrtPnt > 2f, 5f));

        // A ball lying in his lane a few steps ahead, as the placement lays them.
        var hero = boot.Hero;
        int path = s.currentPathIndex;
        float ahead = s.fDistFrmStrtPnt + 5f;
        // A record is measured from the street's beginning, the hero from where he entered. On a
        // street of 40, running backwards and 14 in, 5 ahead is 40 − 19 = 21.
        float along = s.bTraverseReverse ? s.pathLength[path] - ahead : ahead;
        var body = hero.player!.Transform;
        // The height is taken out of the forward direction, so the ball is laid 5 units away on
        // the level of the body's position.
        var pos = body.Position + Vector3.Normalize(new Vector3(body.Forward.X, 0, body.Forward.Z)) * 5f;
        var ball = w.Resources.Load<ObjectTemplate>("Objects/Kick_FootBall-white")!.Instantiate(w, pos, Quaternion.Identity);
        PMH_ObjPlacing.dynObjList.Add(ball);
        // Running backwards swaps left and right, so the lane offset changes its sign along with
        // the distance.
        var record = new PMH_ObjInfo(1, path, along, s.bTraverseReverse ? -hero.offset_Laneoffset : hero.offset_Laneoffset, pos, Vector3.Zero,
            500, PMH_ObjTypes.KickBall, ball.Name, 0.2f, 0.2f, 0.2f, 0f, false, w.Clock.Time, 100f, 0f, false);
        s.pObj.ObjListInCurPathOfHero.Insert(0, record);
        s.pObj.objFrDraw.Add(record);

        // Taps as the host would give them, each time a ball comes within reach.
        bool kicked = false;
        int frames = 0, inReach = 0;
        // Runs for at most 90 seconds of game time. A game over ends it too, and the message below
        // reports the counts needed to tell the cases apart.
        for (int i = 0; i < 60 * 90 && !kicked && !PMH_Hero.bGameOver; i++, frames++)
        {
            if (PMH_Hero.bKickWithinAnimRange) inReach++;
            float k = s.pObj.fDistfrmPlyrTo_KickObj;
            // From 1.9 to 2.4 lies inside the window that plays the clip from its start.
            // bKickAnimCanEnable must be false, as true would mean a tap is already waiting.
            bool reach = PMH_Hero.bKickWithinAnimRange && k > 1.9f && k < 2.4f && !PMH_Hero.bKickAnimCanEnable;
            // The tap is planned once, 0.01 seconds ahead; from then on script is set and the loop
            // goes on feeding it.
            if (reach && script == null) script = ScriptedInput.FromText($"{w.Clock.UnscaledTimeExact + 0.01:0.###} tap 160 240", StreetChase.Play.HostOptions.DesignSpace);
            script?.Feed(w.Input, w.Clock.UnscaledTimeExact + 1f / 60f);
            w.Step(1f / 60f);
            kicked = PMH_Hero.bkickObjFly;
        }
        Assert.True(kicked, $"no ball was kicked in {frames} frames, {inReach} with a ball in reach, game over {PMH_Hero.bGameOver}, balls {boot.Hero.PlayerObj!.pObj.ObjListInCurPathOfHero.Count(r => r.objType == PMH_ObjTypes.KickBall)}");
        // The tag shows that the ball launched is the one laid here and not another on the street.
        Assert.Equal(PMH_Constants.Tag_KickObj, ball.Tag);
        var robber = PMH_AIPlayer.AI_Player!.Transform.Position;
        var flight = ball.GetComponent<PMH_KickObjects>()!;
        // Launched towards the robber, rising.
        var toRobber = robber - ball.Transform.Position;
        // Only the level parts are compared, and a positive product means less than 90 degrees
        // between them. A rise of 15 degrees has a y of about 0.26, which clears the 0.2 asked for
        // next.
        Assert.True(Vector3.Dot(new Vector3(flight.dir.X, 0, flight.dir.Z), new Vector3(toRobber.X, 0, toRobber.Z)) > 0);
        Assert.True(flight.dir.Y > 0.2f);
        Assert.DoesNotContain(record, s.pObj.objFrDraw);
    }
}
