/*
 * Checks how the robber is bound to his scene object and put at his start, and how a restart swaps
 * or keeps him. Tests build a model through RobberRun, call PMH_AIPlayer's binding, set-up or
 * restart methods, and then read that class's static fields, the path data in run.Robber and the
 * screen values in PMH_GameView. Because statics keep their values, some tests first write wrong
 * ones, so that a passing check shows that the call set them. The last test calls the lane choice
 * alone.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The collection makes xunit run these tests one after another with the others that use the same
/// statics.
/// </summary>
[Collection("Game")]
public class RobberRecordTests
{
    /// <summary>
    /// Counts the root itself and then its whole subtree, so a second hanger is found wherever it
    /// was attached.
    /// </summary>
    static int CountNamed(SceneObject root, string name) =>
        (root.Name == name ? 1 : 0) + root.Transform.Children.Sum(c => CountNamed(c.Object, name));

    [Fact]
    public void Binding_the_same_robber_twice_makes_one_hanger_one_holder_and_one_animator_with_the_robber_controller()
    {
        using var run = new RobberRun();
        var robber = run.MakeRobber(3);
        PMH_AIPlayer.init_AiplayerComponents();
        // The second call meets an object that already has its parts and must reuse them; the
        // counts of 1 below depend on it.
        PMH_AIPlayer.init_AiplayerComponents();

        var o = robber.Object;
        Assert.Same(o, PMH_AIPlayer.AI_Player);
        Assert.Same(run.Hero, PMH_AIPlayer.pHero);
        Assert.Equal(1, CountNamed(o, "AIWRIST"));
        Assert.Single(o.GetComponents<PMH_AIPlayerAnimStateCtrl>());
        Assert.Single(o.GetComponents<Animator>());

        var hand = o.FindChild("Body/hip/spine/chest/shoulder.L/upper_arm.L/forearm.L/hand.L")!;
        Assert.Same(hand.Transform, PMH_AIPlayer.AI_Wrist!.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.00059f, 0), PMH_AIPlayer.AI_Wrist.Transform.LocalPosition);
        Assert.Same(o.FindChild("Body/hip/spine/chest/neck/head/head_end"), PMH_AIPlayer.AI_Head);
        Assert.Same(o.FindChild("Body/hip/spine/chest/neck/head"), PMH_AIPlayer.AI_Headforshadow);

        var holder = PMH_AIPlayer.pAIPlayerAnimController!;
        var animator = holder.AIHeroAnimator!;
        Assert.Same(o.GetComponent<Animator>(), animator);
        Assert.Equal("Controller/AIPlayerCtrlr", animator.Controller!.Path);
        Assert.True(animator.ApplyRootMotion);
        Assert.Equal(1.1f, animator.Speed, 5);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Idle, holder.nHeroAnimState);
        Assert.False(Log.Contains("Add box collider"));
    }

    [Fact]
    public void Bad_robber_models_are_bound_as_far_as_they_go_and_logged()
    {
        using var run = new RobberRun();

        // No hand bone: the hanger goes on the robber object itself, once.
        var handless = run.MakeRobber(3, withCollider: false, withHand: false);
        PMH_AIPlayer.init_AiplayerComponents();
        PMH_AIPlayer.init_AiplayerComponents();
        Assert.Same(handless.Object.Transform, PMH_AIPlayer.AI_Wrist!.Transform.Parent);
        Assert.Equal(1, CountNamed(handless.Object, "AIWRIST"));
        // Two bindings leave a single entry for the missing hand.
        Assert.Single(Log.Entries, e => e.Message.Contains("Robber 3") && e.Message.Contains("Snatch" + PMH_Constants.Path_AIPlayerWrist_Left));
        // No box collider: the line, and play goes on.
        Assert.True(Log.Contains("Add box collider to the AiPlayer 3 for checking  the collisions"));
        Assert.NotNull(PMH_AIPlayer.pAIPlayerAnimController);

        // A robber index outside the rows binds nothing.
        PMH_AIPlayer.ResetStatics();
        run.Hero.nAIPlayerIndex = 12;
        PMH_AIPlayer.init_AiplayerComponents();
        Assert.Null(PMH_AIPlayer.AI_Player);
        Assert.Null(PMH_AIPlayer.pAIPlayerAnimController);
        Assert.True(Log.Contains("Robber 12: there is no robber row"));
    }

    [Fact]
    public void A_set_up_leaves_him_full_of_energy_in_the_hero_centre_lane_at_his_start_point()
    {
        using var run = new RobberRun();
        var robber = run.MakeRobber(3);
        // A centre other than 0 shows that his lanes are taken from the hero and not just reset to
        // zero.
        run.Hero.centerOffset = 0.1f;
        PMH_AIPlayer.bAttacked = PMH_AIPlayer.bRobberDisconnect = PMH_AIPlayer.bPauseAIPlayer = PMH_AIPlayer.bUTurnAnimationPlaying = true;
        PMH_GameView.nHelath_Enemy = 0.3f;
        PMH_GameView.bLowEnergy_Enemy = true;
        // Moves the clock on, so the time stamp checked below must have been taken at set-up.
        run.Frames(10);
        robber.init(25, 3);

        var s = run.Robber!;
        Assert.Equal(1f, s.nEnergyMeter);
        Assert.Equal(1f, s.nEnergyMeterPrev);
        Assert.Equal(1f, PMH_GameView.nHelath_Enemy);
        Assert.False(PMH_GameView.bLowEnergy_Enemy);
        Assert.False(PMH_AIPlayer.bAttacked);
        Assert.False(PMH_AIPlayer.bRobberDisconnect);
        Assert.False(PMH_AIPlayer.bPauseAIPlayer);
        Assert.False(PMH_AIPlayer.bUTurnAnimationPlaying);
        Assert.Equal(2f, PMH_AIPlayer.dAttackedTotTime);
        Assert.All(new[] { PMH_AIPlayer.AI_offset_Laneoffset, PMH_AIPlayer.AI_DestinationOffset, PMH_AIPlayer.AI_fprevOffet }, o => Assert.Equal(0.1f, o));
        Assert.Equal(-1, PMH_AIPlayer.nInputFrAIPlayer);
        Assert.True(PMH_AIPlayer.AI_bNxtPathAvail);
        Assert.Equal(run.World.Clock.Time, (float)PMH_Constants.AI_dStrtTimefrOffsetSwitchng);

        Assert.False(s.bTraverseReverse);
        Assert.Equal((25, 3), (s.nGameStrtPath, s.nGameStrtPoint));
        var at = s.PointAt(25, 3);
        Assert.Equal(at, PMH_AIPlayer.AI_PlayerCurPos);
        Assert.Equal(at, run.RobberObject!.Transform.Position);
        Assert.Equal(s.objDistFrmStrtPoint(25, 3, at), s.fDistFrmStrtPnt, 4);
        Assert.Equal(s.fDistFrmStrtPnt, s.fTotDistTraveled);
    }

    [Fact]
    public void A_reversed_start_stands_at_the_point_before_and_counts_from_the_far_end()
    {
        using var run = new RobberRun();
        var robber = run.MakeRobber(3);
        robber.init(25, 12);

        var s = run.Robber!;
        Assert.True(s.bTraverseReverse);
        Assert.Equal(s.PointAt(25, 11), PMH_AIPlayer.AI_PlayerCurPos);
        // Position and distance use different points here: he stands at point 11, while his
        // distance is the street's length less the way to point 12.
        Assert.Equal(s.pathLength[25] - s.objDistFrmStrtPoint(25, 12, s.PointAt(25, 12)), s.fDistFrmStrtPnt, 4);

        // The chase's own set-up keeps him standing until the robbing scene lets him go.
        PMH_Hero.bAIplayerStart = true;
        robber.init_AiPlayerDatas(25, 3);
        Assert.False(PMH_Hero.bAIplayerStart);
    }

    [Fact]
    public void A_chase_restart_goes_back_to_the_first_robber_and_a_restart_with_him_keeps_object_and_street_copy()
    {
        using var run = new RobberRun();
        run.StartRobber(3, 25, 3);
        run.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var street = run.Robber;

        // He goes from robber 3 to robber 0 with a new object, while the path data object stays
        // the same instance.
        PMH_AIPlayer.AI_player_Restart(25, 2);
        var first = PMH_AIPlayer.AI_Player!;
        Assert.Equal(0, run.Hero.nAIPlayerIndex);
        Assert.Equal("AIPlayer0", first.Tag);
        Assert.Equal("Rocky", first.Name);
        Assert.Same(street, run.Robber);
        Assert.Equal(street!.PointAt(25, 2), first.Transform.Position);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Running, run.RobberState);
        // No frame has run yet: the state number already says running while the animator still
        // plays Idle.
        Assert.Equal("Idle", run.Holder!.AIHeroAnimator!.GetCurrentState(0).Name);

        // Robber 0 is now the current one, so this restart keeps the object and just moves it to
        // point 4.
        PMH_AIPlayer.AI_player_Restart(25, 4);
        Assert.Same(first, PMH_AIPlayer.AI_Player);
        Assert.Same(street, run.Robber);
        Assert.Equal(street.PointAt(25, 4), first.Transform.Position);

        // The robber object left from before the restart does not drive him too: he runs at his speed.
        if (first.GetComponent<PMH_AIPlayer>() == null) first.AddComponent<PMH_AIPlayer>();
        run.LiveChase();
        run.HoldSpeedRule();
        street.speed = 3f;
        run.Frame();
        float from = street.fDistFrmStrtPnt;
        run.Frames(60);
        // At speed 3, 60 frames cover 3 units; a second component moving him as well would give
        // about 6.
        Assert.Equal(3f, street.fDistFrmStrtPnt - from, 1);
    }

    /// <summary>
    /// The length reaches to both sides of objOff: -0.3 with 0.35 spans -0.65 to 0.05, crosses the
    /// centre and sends him to 0.4, while -0.4 with 0.2 ends at -0.2 and leaves the centre free.
    /// For a thing right on the centre he takes 0.4. Running reversed negates the lane.
    /// </summary>
    [Theory]
    // objOff, objLen, reversed: destination lane (centre 0, lanes at ±0.4)
    [InlineData(0f, 0.2f, false, 0.4f)]
    [InlineData(0f, 0.2f, true, -0.4f)]
    [InlineData(-0.4f, 0.2f, false, 0f)]
    [InlineData(-0.3f, 0.35f, false, 0.4f)]
    [InlineData(0.4f, 0.2f, false, 0f)]
    [InlineData(0.3f, 0.35f, false, -0.4f)]
    [InlineData(0.3f, 0.35f, true, 0.4f)]
    public void The_way_past_a_thing_is_its_other_side_when_it_covers_the_centre_else_the_centre(float objOff, float objLen, bool rev, float expected)
    {
        using var run = new RobberRun();
        Assert.Equal(expected, PMH_AIPlayer.FindDestinationOffset(123f, objOff, objLen, rev), 5);
    }
}
