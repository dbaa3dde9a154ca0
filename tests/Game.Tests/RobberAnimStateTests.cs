/*
 * Checks the robber's animator holder on a bare object, without running a chase. The holder does
 * two jobs: each frame it copies `nHeroAnimState` into the animator's `AnimState`, and
 * `EndOfAnimCheck` turns clip event numbers into changes of game state. Much of that state is
 * static and shared with the hero and the view, so each test sets the values it needs after boot,
 * calls the event by hand and reads the statics back.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The robber's animator holder: the state copied every frame and his clips' events.</summary>
[Collection("Game")]
public sealed class RobberAnimStateTests
{
    public RobberAnimStateTests() => GameStatics.ResetAll();

    /// <summary>A robber object with an animator that knows "Running" and the holder on it, as his binding leaves it.</summary>
    static (PMH_AIPlayerAnimStateCtrl holder, Animator animator) Robber(GameBoot boot)
    {
        var robber = new SceneObject("AIPlayer3");
        var animator = robber.AddComponent<Animator>();
        // The robber gets the hero's controller, which supplies the "Running" state that event 5
        // switches to.
        animator.Controller = boot.World.Resources.Load<AnimatorController>("Controller/Hero");
        var holder = robber.AddComponent<PMH_AIPlayerAnimStateCtrl>();
        holder.AIHeroAnimator = animator;
        PMH_AIPlayer.pAIPlayerAnimController = holder;
        return (holder, animator);
    }

    [Fact]
    public void Every_frame_the_wanted_state_goes_into_AnimState_and_without_an_animator_only_a_line_is_logged()
    {
        using var boot = new GameBoot();
        var (holder, animator) = Robber(boot);
        holder.nHeroAnimState = 14;
        boot.World.Step(1f / 60f);
        Assert.Equal(14, animator.GetInteger("AnimState"));

        // With the animator gone the new state 1 has nowhere to go, so the old animator must still
        // read 14 after the step.
        holder.AIHeroAnimator = null;
        holder.nHeroAnimState = 1;
        boot.World.Step(1f / 60f);
        Assert.Equal(14, animator.GetInteger("AnimState"));
        Assert.True(Log.Contains("animator null "));
    }

    /// <summary>
    /// The robber index counts from zero, so 9 is the tenth robber. Index 8 fails on the robber and
    /// mode 1 fails on the mode; both then take the game-over branch.
    /// </summary>
    [Theory]
    [InlineData(0, 9, true)]
    [InlineData(0, 8, false)]
    [InlineData(1, 9, false)]
    public void Event_1_after_the_tenth_chase_robber_plays_the_hero_s_success_else_it_ends_the_game_over_animation(int mode, int robber, bool success)
    {
        using var boot = new GameBoot();
        var (holder, _) = Robber(boot);
        var hero = boot.Hero;
        hero.nGameMode = mode;
        hero.nAIPlayerIndex = robber;
        var heroAnimator = hero.HeroCharacters_Low[0].GetComponent<Animator>()!;
        hero.HeroCharacters_Low[0].SetActive(true);
        PMH_AnimStatesCntrler.HeroAnimator = heroAnimator;
        // 7 and 4 are starting values that the game-over branch must leave alone, while the
        // success branch changes them to 24 and -1.
        PMH_AnimStatesCntrler.nHeroAnimState = 7;
        PMH_GameView.nArrowAnimType = 4;
        // The volume is compared with a small tolerance because it is a float, and a level-up
        // sound at another volume is not counted.
        int sounds() => boot.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_LevelUp) && Math.Abs(p.VolumeScale - 0.35f) < 1e-6f);

        holder.EndOfAnimCheck(1);

        Assert.Equal(success ? 24 : 7, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.Equal(success ? 0 : 1, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        Assert.Equal(success, heroAnimator.GetCurrentState(0).IsName("MissionSuccess"));
        Assert.Equal(success ? 1 : 0, sounds());
        Assert.Equal(success ? -1 : 4, PMH_GameView.nArrowAnimType);
    }

    /// <summary>
    /// The state starts at 15 in both cases, so an event ignored during the U-turn shows as 15 and
    /// an accepted one as 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 15)]
    public void Event_2_sets_running_unless_the_u_turn_plays(bool uTurn, int state)
    {
        using var boot = new GameBoot();
        var (holder, _) = Robber(boot);
        PMH_AIPlayer.bUTurnAnimationPlaying = uTurn;
        holder.nHeroAnimState = 15;
        holder.EndOfAnimCheck(2);
        Assert.Equal(state, holder.nHeroAnimState);
    }

    [Fact]
    public void Event_5_ends_the_u_turn_attacked_at_the_hero_s_speed()
    {
        using var boot = new GameBoot();
        var (holder, animator) = Robber(boot);
        // The robber starts at 1 and the hero at 4.25, so the final 4.25 can only have come from
        // the hero.
        PMH_AIPlayer.AI_PlayerObj = new PMH_PathInfo { speed = 1f };
        boot.Hero.PlayerObj!.speed = 4.25f;
        PMH_AIPlayer.bUTurnAnimationPlaying = true;
        holder.nHeroAnimState = 15;
        // Half a second passes first, so the attack's start time is compared with a clock that has
        // already moved on.
        boot.World.Step(0.5f);

        holder.EndOfAnimCheck(5);

        Assert.Equal(1, holder.nHeroAnimState);
        Assert.True(animator.GetCurrentState(0).IsName("Running"));
        Assert.False(PMH_AIPlayer.bUTurnAnimationPlaying);
        Assert.True(PMH_AIPlayer.bAttacked);
        Assert.Equal(boot.World.Clock.Time, PMH_AIPlayer.dAttackedStartTime);
        Assert.Equal(4.25f, PMH_AIPlayer.AI_PlayerObj.speed);
    }

    [Fact]
    public void Events_4_6_24_and_25_pick_up_throw_and_snatch_the_bag_and_start_the_robber()
    {
        using var boot = new GameBoot();
        var (holder, _) = Robber(boot);
        PMH_Hero.bBagMovingInCurve = true;
        holder.nHeroAnimState = 4;
        holder.EndOfAnimCheck(4);
        Assert.Equal(1, holder.nHeroAnimState);
        Assert.False(PMH_Hero.bBagMovingInCurve);

        holder.EndOfAnimCheck(6);
        Assert.Equal(6, PMH_AnimStatesCntrler.nGameOverAnimFinshd);

        // The events run in sequence on one boot, so values set by earlier ones are still in place
        // here.
        holder.EndOfAnimCheck(24);
        Assert.True(PMH_Hero.bBagInHeroinHand);

        holder.nHeroAnimState = 0;
        // Both scene timers start above zero so that event 25 is seen to reset them as well as
        // start the robber.
        PMH_Hero.fTime_robbScene = 3f;
        PMH_Hero.fTime_CamJoint = 0.4f;
        holder.EndOfAnimCheck(25);
        Assert.True(PMH_Hero.bAIplayerStart);
        Assert.Equal((0f, 0f, 1), (PMH_Hero.fTime_robbScene, PMH_Hero.fTime_CamJoint, holder.nHeroAnimState));

        // Numbers 3 and 50 have no effect on the robber's state, although the hero's own holder
        // acts on both.
        holder.nHeroAnimState = 14;
        holder.EndOfAnimCheck(3);
        holder.EndOfAnimCheck(50);
        Assert.Equal(14, holder.nHeroAnimState);
    }
}
