/*
 * Plays whole frames of a run and checks how swipes, the jump clip and blocking objects decide
 * whether the hero goes on. Each test takes a prepared run from Running, puts blocks on the hero's
 * street with BlockAhead, queues swipes by their time in seconds and then steps frames, watching
 * the animator's state and the static game-over flag. As the speed is fixed, a block's arrival
 * time and a swipe's time can be compared directly.
 */
using System.Numerics;

namespace StreetChase.Game.Tests;

/// <summary>
/// End to end: the booted game, the hero running street 25 at 60 frames a second with his animation
/// holder, swipes fed as the host feeds them, and the run loop's input, movement and collision steps.
/// </summary>
[Collection("Game")]
public sealed class JumpOverObstaclesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so static state such as bGameOver is reset
    /// before every one.
    /// </summary>
    public JumpOverObstaclesTests() => GameStatics.ResetAll();

    const float Speed = 3f;

    /// <summary>A blocking street object in the hero's lane at the distance he reaches after the given seconds.</summary>
    static PMH_ObjInfo BlockAhead(HeroRun run, float seconds, float height)
    {
        var s = run.Street;
        // At speed 3, 0.6 s puts the block 1.8 units ahead. Distances are stored from the street's
        // start, so for a reversed run the value is taken back from its length.
        float along = s.fDistFrmStrtPnt + Speed * seconds;
        float dist = s.bTraverseReverse ? s.pathLength[s.currentPathIndex] - along : along;
        var r = new PMH_ObjInfo(0, s.currentPathIndex, dist, 0f, Vector3.Zero, new Vector3(270, 90, 0), 300, PMH_ObjTypes.Blocking,
            "Barricade300", 0.35f, 1f, height, 0f, false, 0, 30, 2, false);
        s.pObj.ObjListInCurPathOfHero.Add(r);
        return r;
    }

    static HeroRun Running()
    {
        var run = new HeroRun();
        run.StartOn(25, 1, Speed);
        run.AttachAnimStates();
        var s = run.Street;
        s.pObj.nPathID = s.currentPathIndex;
        // Emptied so that only the blocks a test adds can stop the hero. StartOn must have run
        // before, as it sets the current street used here.
        s.pObj.ObjListInCurPathOfHero.Clear();
        return run;
    }

    [Fact]
    public void A_swipe_up_jumps_over_a_low_block_and_after_the_jump_a_second_swipe_jumps_again_into_a_high_one()
    {
        using var run = Running();
        var low = BlockAhead(run, 0.6f, 0.4f);
        var high = BlockAhead(run, 2.6f, 0.5f);
        // The blocks are reached at about 0.6 s and 2.6 s, so each swipe comes half a second
        // before its block and only the heights, 0.4 and 0.5, make the outcome differ.
        run.Play("0.1 swipe up; 2.1 swipe up");

        var jumpsSeen = new List<float>();
        string last = "";
        // 240 frames are 4 s, which bounds the loop if the high block fails to end the run.
        for (int i = 0; i < 240 && !PMH_Hero.bGameOver; i++)
        {
            run.Frame();
            string now = PMH_AnimStatesCntrler.HeroAnimator!.GetCurrentState(0).Name;
            // Only the change into Jump counts, since the state stays the same for many frames of
            // one jump.
            if (now == "Jump" && last != "Jump") jumpsSeen.Add(run.World.Clock.Time);
            last = now;
        }

        Assert.True(low.bplyrCrsd, "the low block was never passed");
        Assert.Equal(2, jumpsSeen.Count);
        Assert.True(PMH_Hero.bGameOver, "the high block did not stop the run");
        Assert.Equal(PMH_CollisionResult.Blocked, run.Loop.CollisionResults[^1]);
        Assert.Equal(1, run.Loop.CollisionResults.Count(r => r == PMH_CollisionResult.Blocked));
        Assert.False(high.bplyrCrsd);
        // The crash came in the air: the feet reference was raised by the hero's height.
        Assert.Equal(run.Hero.player!.Transform.Position.Y + PMH_Constants.HeroHeight, PMH_AnimStatesCntrler.fjmpFeetPosFrPit, 4);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Pit, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.Equal(1, run.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_PitFall)));
        Assert.Equal(2, run.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_Jump)));
    }

    [Fact]
    public void Without_a_swipe_the_hero_runs_into_the_low_block()
    {
        using var run = Running();
        var low = BlockAhead(run, 0.6f, 0.4f);

        bool over = run.FramesUntil(() => PMH_Hero.bGameOver, 120);

        Assert.True(over);
        Assert.False(low.bplyrCrsd);
        Assert.Equal(PMH_CollisionResult.Blocked, run.Loop.CollisionResults[^1]);
    }

    [Fact]
    public void A_second_swipe_during_the_jump_does_not_jump_again_until_the_clip_frees_the_input()
    {
        using var run = Running();
        run.Play("0.1 swipe up; 0.5 swipe up");

        int jumps = 0;
        string last = "";
        // 150 frames are 2.5 s, long enough for the clip to end and for a held-back second swipe
        // to show itself as another jump.
        for (int i = 0; i < 150; i++)
        {
            run.Frame();
            string now = PMH_AnimStatesCntrler.HeroAnimator!.GetCurrentState(0).Name;
            if (now == "Jump" && last != "Jump") jumps++;
            last = now;
        }

        Assert.Equal(1, jumps);
        Assert.Equal(0, PMH_Hero.nUserInput);
        Assert.Equal("Running", last);
        Assert.False(PMH_Hero.bGameOver);
    }
}
