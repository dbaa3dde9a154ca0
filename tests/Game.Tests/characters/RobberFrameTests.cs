/*
 * Checks the robber's frame in a fixture chase wherever something other than plain running decides
 * what he does. OnALongStreet lays a straight street, starts him on it and makes the chase live; a
 * test then sets static flags on PMH_AIPlayer and PMH_Hero, runs frames and reads his state, his
 * position or the bag's. The last two tests lay their own streets and call RePositioning_AIPlayer
 * repeatedly: the first call hides him, and later calls look for an exit and bring him back. There
 * the order of the calls and the hero's place on his street decide the result.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The robber's frame outside plain running: recovery from a hit, the game-over branches, the bag, hiding far away.</summary>
[Collection("Game")]
public sealed class RobberFrameTests
{
    const float Speed = 3.5f;

    static PMH_AIPlayer OnALongStreet(RobberRun run)
    {
        // Sixty points 3 apart make a street 177 long. At a speed of 3.5 he doesn't come near its
        // end in the frames these tests run, so no turning gets in the way.
        run.UseNetwork(run.Run.Path("Long_0_3_0_1", Enumerable.Range(0, 60).Select(i => new Vector3(0, 0, 3f * i)).ToArray()));
        var robber = run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 2, Speed);
        run.LiveChase();
        return robber;
    }

    [Fact]
    public void Once_the_hit_clip_has_played_out_he_runs_again_and_without_an_animator_he_still_runs()
    {
        using var run = new RobberRun();
        OnALongStreet(run);
        // The hit is staged by hand: the state chooses the clip, and AI_Attacked is the flag that
        // the frame takes back when the clip is over. Both are needed for the recovery to run.
        run.Holder!.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Attacked;
        PMH_AIPlayer.AI_Attacked = true;
        Assert.True(run.FramesUntil(() => !PMH_AIPlayer.AI_Attacked, 60));
        // The clip is 0.5 s long; the state is given up in the frame after it has played out.
        Assert.InRange(run.World.Clock.Time, 0.5f, 0.6f + 0.2f);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Running, run.RobberState);

        // With no animator the end of the clip can't be read, so the flag stays set. His position
        // must change all the same, since a missing animator may not freeze him.
        run.Holder.AIHeroAnimator = null;
        PMH_AIPlayer.AI_Attacked = true;
        var at = run.RobberObject!.Transform.Position;
        run.Frames(5);
        Assert.True(PMH_AIPlayer.AI_Attacked);
        Assert.NotEqual(at, run.RobberObject.Transform.Position);
        Assert.True(Log.Contains("animator null "));
    }

    [Theory]
    // set-up of the finished run: the robber's state afterwards, and whether he still moves
    [InlineData("caught, blow landed", 17, false)]
    [InlineData("catch, hero fell", 0, true)]
    [InlineData("catch", 5, true)]
    [InlineData("catch, end animation over", 16, false)]
    [InlineData("tutorial 1 lost", 30, false)]
    [InlineData("chase lost", 0, false)]
    [InlineData("catching mission behind the gate", 1, true)]
    [InlineData("challenge behind the gate", 1, true)]
    [InlineData("challenge won", 30, false)]
    [InlineData("collection lost", 0, false)]
    public void When_the_run_is_over_his_state_and_running_follow_the_way_it_ended(string how, int state, bool moves)
    {
        using var run = new RobberRun();
        OnALongStreet(run);
        // A few frames first get him moving, so that standing still later is the work of the
        // ending.
        run.Frames(3);
        var hero = run.Hero;
        // Each row starts from Running, which makes an expected state of 1 mean that the ending
        // left him as he was.
        run.Holder!.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
        // The run is over in each row; the flags set in the switch tell the endings apart.
        PMH_Hero.bGameOver = true;
        switch (how)
        {
            // The value 6 is the one that clip event 6 leaves in nGameOverAnimFinshd.
            case "caught, blow landed": hero.bLevelUpButtonPressed = true; PMH_AnimStatesCntrler.nGameOverAnimFinshd = 6; break;
            case "catch, hero fell": PMH_Hero.bLevelUp = true; PMH_AnimStatesCntrler.nHeroAnimState = 8; break;
            case "catch": PMH_Hero.bLevelUp = true; break;
            // This differs from the plain catch only in the finished end animation: the state goes
            // from 5 to 16 and he stops.
            case "catch, end animation over": PMH_Hero.bLevelUp = true; PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1; break;
            case "tutorial 1 lost": hero.nGameMode = 1; hero.nMissionID = 1; break;
            case "catching mission behind the gate":
                hero.nGameMode = 1; hero.nMissionID = 20; hero.pMissionData!.nMissionType = (int)MissionTypes.MT_Catching; hero.bMissionManualEnding = true; break;
            case "challenge behind the gate":
                // The same mission type as the next case, but ended by bMissionManualEnding: he
                // runs on in state 1, whereas bMissionCompleted stops him in state 30.
                hero.nGameMode = 1; hero.nMissionID = 20; hero.pMissionData!.nMissionType = (int)MissionTypes.MT_Challenges; hero.bMissionManualEnding = true; break;
            case "challenge won":
                hero.nGameMode = 1; hero.nMissionID = 20; hero.pMissionData!.nMissionType = (int)MissionTypes.MT_Challenges; hero.bMissionCompleted = true; break;
            case "collection lost":
                hero.nGameMode = 1; hero.nMissionID = 20; hero.pMissionData!.nMissionType = (int)MissionTypes.MT_Collection; break;
        }
        // The position is taken after the flags are set, so the single frame that follows decides
        // whether he moves.
        var at = run.RobberObject!.Transform.Position;
        run.Frame();
        Assert.Equal(state, run.RobberState);
        Assert.Equal(moves, at != run.RobberObject.Transform.Position);
    }

    [Fact]
    public void The_stolen_bag_hangs_at_his_hand_while_he_runs_but_not_while_it_flies()
    {
        using var run = new RobberRun();
        OnALongStreet(run);
        var bag = new SceneObject("Bag");
        run.Hero.Endless_Bag = bag;
        run.Frames(5);
        // The bag takes its position from the wrist but its rotation from the robber's body.
        Assert.Equal(PMH_AIPlayer.AI_Wrist!.Transform.Position, bag.Transform.Position);
        Assert.Equal(run.RobberObject!.Transform.Rotation, bag.Transform.Rotation);

        // While the bag flies along its curve something else places it, so his frame must not pull
        // it back to the hand.
        PMH_Hero.bBagMovingInCurve = true;
        var held = bag.Transform.Position;
        run.Frames(5);
        Assert.Equal(held, bag.Transform.Position);

        // Outside a live run the bag follows him only in the later missions.
        PMH_Hero.bBagMovingInCurve = false;
        PMH_Hero.bStrtButton = false;
        // Shifting him moves the wrist away from the bag. Without the shift, a bag that follows
        // and one that stays could not be told apart.
        run.RobberObject.Transform.Position += new Vector3(1, 0, 0);
        run.Frame();
        Assert.Equal(held, bag.Transform.Position);
        // With bStrtButton still false, game mode 1 and mission 3 are enough for the bag to follow
        // again.
        run.Hero.nGameMode = 1;
        run.Hero.nMissionID = 3;
        run.Frame();
        Assert.Equal(PMH_AIPlayer.AI_Wrist.Transform.Position, bag.Transform.Position);
    }

    [Fact]
    public void A_hidden_robber_with_no_exit_ahead_of_the_hero_gives_up_after_fifty_redraws_and_runs_on()
    {
        using var run = new RobberRun();
        // The hero runs a dead-end street far from the robber's.
        run.UseNetwork(
            run.Run.Path("Robber_0_3_0_1", Enumerable.Range(0, 10).Select(i => new Vector3(0, 0, 3f * i)).ToArray()),
            run.Run.Path("Hero_1_3_0_1", Enumerable.Range(0, 10).Select(i => new Vector3(100, 0, 3f * i)).ToArray()));
        var robber = run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 1, Speed);
        run.Hero.PlayerObj!.PathInit(1, 1);
        run.Hero.player = new SceneObject("HeroBody") { Position = new Vector3(100, 0, 3) };
        // The seed 31 makes the robber's draws repeatable, so the number he used can be checked at
        // the end.
        var race = run.Race(31);

        robber.RePositioning_AIPlayer();
        Assert.True(PMH_AIPlayer.bPauseAIPlayer);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Idle, run.RobberState);
        // The call before these frames only hid him and set him idle; the call after them does the
        // search for an exit.
        run.Frames(6 * 60);

        robber.RePositioning_AIPlayer();
        Assert.False(PMH_AIPlayer.bPauseAIPlayer);
        Assert.False(PMH_AIPlayer.bRePositionsFinished);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Running, run.RobberState);
        // A second generator with the same seed makes 51 draws, the first pick and its fifty
        // redraws. If the robber drew once more or less, the next numbers of the two would part.
        var reference = new SeededRandom(31);
        for (int i = 0; i < 51; i++) reference.Range(0, 3);
        // The wide range makes it very unlikely that two generators at different points agree by
        // chance.
        Assert.Equal(reference.Range(0, 1 << 30), race.sysRandomWithSeed_AI!.Range(0, 1 << 30));
    }

    [Fact]
    public void A_hidden_robber_is_put_on_an_exit_ahead_of_the_hero_in_time_for_him()
    {
        using var run = new RobberRun();
        // The hero's street ends at (100, 0, 27); beyond it a street runs on to the north.
        run.UseNetwork(
            run.Run.Path("Robber_0_3_0_1", Enumerable.Range(0, 10).Select(i => new Vector3(0, 0, 3f * i)).ToArray()),
            run.Run.Path("Hero_1_3_0_1", Enumerable.Range(0, 10).Select(i => new Vector3(100, 0, 3f * i)).ToArray()),
            run.Run.Path("Ahead_2_3_0_1", Enumerable.Range(0, 10).Select(i => new Vector3(100, 0, 28 + 3f * i)).ToArray()));
        var robber = run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 1, Speed);
        var heroStreet = run.Hero.PlayerObj!;
        heroStreet.PathInit(1, 1);
        heroStreet.speed = 4f;
        run.Hero.player = new SceneObject("HeroBody") { Position = new Vector3(100, 0, 3) };

        robber.RePositioning_AIPlayer();
        run.Frames(6 * 60);
        robber.RePositioning_AIPlayer();
        // An exit has been chosen, street 2, but he isn't on it yet: the finished flag marks the
        // choice and the pause flag still holds him.
        Assert.True(PMH_AIPlayer.bRePositionsFinished);
        Assert.Equal(2, robber.nxtPathDet[0]);

        // Close to the end of his street, with time enough for the robber: he is put on it and runs.
        heroStreet.fDistFrmStrtPnt = heroStreet.pathLength[1] - 7f;
        run.Robber!.speed = 3f;
        robber.RePositioning_AIPlayer();
        Assert.False(PMH_AIPlayer.bRePositionsFinished);
        Assert.True(PMH_AIPlayer.bPauseAIPlayer);
        // Fast enough, the next call chooses again and puts him there.
        run.Robber.speed = 10f;
        robber.RePositioning_AIPlayer();
        Assert.False(PMH_AIPlayer.bPauseAIPlayer);
        Assert.Equal(2, run.Robber!.currentPathIndex);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Running, run.RobberState);
    }
}
