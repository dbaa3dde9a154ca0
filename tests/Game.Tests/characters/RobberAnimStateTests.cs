/*
 * Drives the robber's animator holder in a fixture run. Its frame copies nHeroAnimState into the
 * animator, and EndOfAnimCheck is called directly with the event numbers, without waiting for a
 * clip to reach them. Each test takes its objects from Robber, sets the flags and states that
 * decide the branch, raises the event and reads the effects back from the holder, the hero, the
 * bag and the game view. Many of those are static, which is why the constructor resets them.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The robber's animator holder: the state copied every frame and his clips' events.</summary>
[Collection("Game")]
public sealed class RobberAnimStateTests
{
    public RobberAnimStateTests() => GameStatics.ResetAll();

    /// <summary>A fixture robber set up on street 25 as a mission's robber selection does, the hero on that street too.</summary>
    static (RobberRun run, PMH_AIPlayerAnimStateCtrl holder, Animator animator) Robber()
    {
        var run = new RobberRun();
        run.Run.StartOn(25, 1, 3f);
        run.StartRobber(3, 25, 1);
        // A set-up that bound no holder or animator fails here with its own message, not later as
        // a null reference inside a test.
        var holder = run.Holder ?? throw new InvalidOperationException("the robber's set-up bound no holder");
        return (run, holder, holder.AIHeroAnimator ?? throw new InvalidOperationException("the robber has no animator"));
    }

    [Fact]
    public void Every_frame_the_wanted_state_goes_into_AnimState_and_without_an_animator_only_a_line_is_logged()
    {
        var (run, holder, animator) = Robber();
        using var _ = run;
        holder.nHeroAnimState = 14;
        run.Frame();
        Assert.Equal(14, animator.GetInteger("AnimState"));

        // The local variable still refers to the animator after the holder has let go of it. The
        // 14 left in it shows that the wanted state 1 was not written.
        holder.AIHeroAnimator = null;
        holder.nHeroAnimState = 1;
        run.Frame();
        Assert.Equal(14, animator.GetInteger("AnimState"));
        Assert.True(Log.Contains("animator null "));
    }

    /// <summary>
    /// The robber index counts from 0, so 9 is the tenth. Robber 8 in the chase and robber 9 in
    /// game mode 1 both take the other branch.
    /// </summary>
    [Theory]
    [InlineData(0, 9, true)]
    [InlineData(0, 8, false)]
    [InlineData(1, 9, false)]
    public void Event_1_after_the_tenth_chase_robber_plays_the_hero_s_success_else_it_ends_the_game_over_animation(int mode, int robber, bool success)
    {
        var (run, holder, _) = Robber();
        using var __ = run;
        var hero = run.Hero;
        hero.nGameMode = mode;
        hero.nAIPlayerIndex = robber;
        var heroAnimator = PMH_AnimStatesCntrler.HeroAnimator!;
        // The starting values 7 and 4 differ from the 24 and -1 that the success branch writes, so
        // an untouched value can be told from a written one.
        PMH_AnimStatesCntrler.nHeroAnimState = 7;
        PMH_GameView.nArrowAnimType = 4;
        // Clip name and volume must both match, so the same sound played at another volume isn't
        // counted.
        int sounds() => run.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_LevelUp) && Math.Abs(p.VolumeScale - 0.35f) < 1e-6f);

        holder.EndOfAnimCheck(1);

        Assert.Equal(success ? 24 : 7, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.Equal(success ? 0 : 1, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        Assert.Equal(success, heroAnimator.GetCurrentState(0).IsName("MissionSuccess"));
        Assert.Equal(success ? 1 : 0, sounds());
        Assert.Equal(success ? -1 : 4, PMH_GameView.nArrowAnimType);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 15)]
    public void Event_2_sets_running_unless_the_u_turn_plays(bool uTurn, int state)
    {
        var (run, holder, _) = Robber();
        using var __ = run;
        PMH_AIPlayer.bUTurnAnimationPlaying = uTurn;
        // Starting at 15 makes both outcomes visible: the state becomes 1, or stays 15 while the
        // U-turn flag is set.
        holder.nHeroAnimState = 15;
        holder.EndOfAnimCheck(2);
        Assert.Equal(state, holder.nHeroAnimState);
    }

    [Fact]
    public void Event_5_ends_the_u_turn_attacked_at_the_hero_s_speed()
    {
        var (run, holder, animator) = Robber();
        using var _ = run;
        // The two speeds differ, so the 4.25 found on the robber afterwards can only have come
        // from the hero.
        PMH_AIPlayer.AI_PlayerObj!.speed = 1f;
        run.Hero.PlayerObj!.speed = 4.25f;
        PMH_AIPlayer.bUTurnAnimationPlaying = true;
        holder.nHeroAnimState = 15;
        // This frame carries state 15 into the animator before the event. No frame runs between
        // the event and the checks, so the event itself must start the Running clip.
        run.Frame(0.5f);

        holder.EndOfAnimCheck(5);

        Assert.Equal(1, holder.nHeroAnimState);
        Assert.True(animator.GetCurrentState(0).IsName("Running"));
        Assert.False(PMH_AIPlayer.bUTurnAnimationPlaying);
        Assert.True(PMH_AIPlayer.bAttacked);
        Assert.Equal(run.World.Clock.Time, PMH_AIPlayer.dAttackedStartTime);
        Assert.Equal(4.25f, PMH_AIPlayer.AI_PlayerObj.speed);
    }

    [Fact]
    public void Events_4_6_24_and_25_pick_up_throw_and_snatch_the_bag_and_start_the_robber()
    {
        var (run, holder, _) = Robber();
        using var __ = run;
        PMH_Hero.bBagMovingInCurve = true;
        holder.nHeroAnimState = 4;
        holder.EndOfAnimCheck(4);
        Assert.Equal(1, holder.nHeroAnimState);
        Assert.False(PMH_Hero.bBagMovingInCurve);

        holder.EndOfAnimCheck(6);
        Assert.Equal(6, PMH_AnimStatesCntrler.nGameOverAnimFinshd);

        var girl = run.Hero.Heroine!.GetComponent<Animator>()!;
        // The companion's state is cleared first, so the 14 read below comes from event 24.
        girl.SetInteger("GirlState", 0);
        holder.EndOfAnimCheck(24);
        Assert.True(PMH_Hero.bBagInHeroinHand);
        // The snatch: the companion's animator goes to its state 14.
        Assert.Equal(14, girl.GetInteger("GirlState"));

        holder.nHeroAnimState = 0;
        // Both timers start away from zero so that their reset by event 25 can be seen.
        PMH_Hero.fTime_robbScene = 3f;
        PMH_Hero.fTime_CamJoint = 0.4f;
        holder.EndOfAnimCheck(25);
        Assert.True(PMH_Hero.bAIplayerStart);
        Assert.Equal((0f, 0f, 1), (PMH_Hero.fTime_robbScene, PMH_Hero.fTime_CamJoint, holder.nHeroAnimState));

        // Events 3 and 50 must leave the state alone; 14 is neither the idle 0 nor the running 1
        // that other events set.
        holder.nHeroAnimState = 14;
        holder.EndOfAnimCheck(3);
        holder.EndOfAnimCheck(50);
        Assert.Equal(14, holder.nHeroAnimState);
    }
}
