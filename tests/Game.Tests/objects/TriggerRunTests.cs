using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// End to end through the engine: the hero runs street 25 with his body's trigger relay, coins, a jump
/// block (102) and a slide bar (200) spawned from their pools ahead in his lane; the physics step's
/// contacts reach the hero's contact handler.
/// </summary>
[Collection("Game")]
public sealed class TriggerRunTests
{
    public TriggerRunTests() => GameStatics.ResetAll();

    const float Speed = 3f;
    const float BlockAhead = 3f, BarAhead = 6f;
    // The block is reached about 1 s in; a jump keeps the boxes above it from about 0.1 s to 0.4 s after
    // the swipe, a slide keeps them under the bar for about half a second.
    const string JumpInTime = "0.7 swipe up", SlideInTime = "1.6 swipe down";

    /// <summary>
    /// The hero's body for contacts is the model set-up's own: the kinematic body and relay on "Body"
    /// and the trigger boxes on the thigh and the chest, which the jump and slide clips lift and lower.
    /// </summary>
    static void BodyContacts(HeroRun run)
    {
        var model = run.Hero.player!;
        var body = model.Transform.Find("Body")!.Object;
        Assert.NotNull(body.GetComponent<Rigidbody>());
        Assert.NotNull(body.GetComponent<PMH_EnergyItemCollision>());
        Assert.NotNull(model.Transform.Find(PMH_Constants.Path_Hero_thingR)!.Object.GetComponent<BoxCollider>());
        Assert.NotNull(model.Transform.Find(PMH_Constants.Path_Hero_Chest)!.Object.GetComponent<BoxCollider>());
    }

    static HeroRun Chase()
    {
        var run = new HeroRun();
        run.StartOn(25, 1, Speed);
        run.AttachAnimStates();
        BodyContacts(run);
        var s = run.Street;
        s.pObj.nPathID = s.currentPathIndex;
        s.pObj.ObjListInCurPathOfHero.Clear();
        PMH_Hero.bStrtButton = PMH_Hero.bRobbingSceneFinished = true;
        PMH_Constants.useKeyLifeStartTime = -100f;
        PMH_Constants.nNoOfCollectedCoins = 0;
        run.Hero.nGameMode = 0;
        run.Hero.nAIPlayerIndex = 0;

        // Three coins, then the block and the bar, in the hero's lane ahead of him.
        var start = run.Hero.player!.Transform.Position;
        var ahead = run.Hero.player.Transform.Forward;
        ahead = Vector3.Normalize(new Vector3(ahead.X, 0, ahead.Z));
        PMH_ObjInfo Ahead(int id, float d, float height) =>
            ObjectPoolTests.Rec(id, start + ahead * d, path: s.currentPathIndex, yaw: 0, height: height, dist: s.fDistFrmStrtPnt + d);
        var coins = new List<PMH_ObjInfo> { Ahead(0, 1.0f, 0.15f), Ahead(0, 1.4f, 0.15f), Ahead(0, 1.8f, 0.15f) };
        PMH_ObjPlacing.Coin_Destruction();
        PMH_ObjPlacing.Coin_Placing(coins);
        PMH_ObjPlacing.objDestruction();
        PMH_ObjPlacing.objPlaceAtRuntime(new List<PMH_ObjInfo> { Ahead(102, BlockAhead, 0.25f), Ahead(200, BarAhead, 0.6f) });
        return run;
    }

    static float Along(HeroRun run) => run.Street.fDistFrmStrtPnt;

    [Fact]
    public void Without_a_swipe_the_coins_are_taken_through_the_body_and_the_jump_block_ends_the_run_with_state_5()
    {
        using var run = Chase();
        float from = Along(run);

        bool over = run.FramesUntil(() => PMH_Hero.bGameOver, 120);

        Assert.True(over, "the block never stopped the hero");
        Assert.Equal(3, PMH_Constants.nNoOfCollectedCoins);
        Assert.Equal(3 * 250, run.Hero.nScore_Coin_Chase);
        Assert.All(PMH_ObjPlacing.Coin_PlacingList, c => Assert.False(c!.ActiveSelf));
        Assert.Equal((int)Human_Animation_Types.Human_Anim_GameOver, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.InRange(Along(run) - from, BlockAhead - 0.4f, BlockAhead);
        Assert.Equal(1, run.World.Audio.Played.Count(p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_Collision_Wood1)));
    }

    [Fact]
    public void A_timely_swipe_up_clears_the_block_and_the_bar_then_ends_the_run_standing()
    {
        using var run = Chase();
        float from = Along(run);
        run.Play(JumpInTime);

        bool over = run.FramesUntil(() => PMH_Hero.bGameOver, 200);

        Assert.True(over);
        Assert.InRange(Along(run) - from, BarAhead - 0.4f, BarAhead);
        Assert.Equal("RunToStop", PMH_AnimStatesCntrler.HeroAnimator!.GetCurrentState(0).Name);
    }

    [Fact]
    public void A_jump_that_lands_before_the_block_still_hits_it()
    {
        using var run = Chase();
        float from = Along(run);
        run.Play("0.3 swipe up");

        bool over = run.FramesUntil(() => PMH_Hero.bGameOver, 120);

        Assert.True(over);
        Assert.InRange(Along(run) - from, BlockAhead - 0.4f, BlockAhead);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_GameOver, PMH_AnimStatesCntrler.nHeroAnimState);
    }

    [Fact]
    public void The_boxes_are_over_the_block_whenever_the_feet_height_is_and_under_the_bar_whenever_the_head_height_is()
    {
        using var run = Chase();
        var block = HeroContactBoxTests.Row(102);
        var bar = HeroContactBoxTests.Row(200);
        var model = run.Hero.player!;
        var boxes = model.GetComponentsInChildren<BoxCollider>(true);
        run.Play(JumpInTime + "; " + SlideInTime);
        int overFrames = 0, underFrames = 0;

        run.FramesUntil(() =>
        {
            var state = PMH_AnimStatesCntrler.HeroAnimator!.GetCurrentState(0).Name;
            float y = model.Transform.Position.Y, low = float.MaxValue, high = float.MinValue;
            foreach (var b in boxes) { low = Math.Min(low, b.Bounds.Min.Y - y); high = Math.Max(high, b.Bounds.Max.Y - y); }
            if (state == "Jump" && PMH_AnimStatesCntrler.feetPos - y > block.Height)
            {
                overFrames++;
                Assert.True(low > block.Height, $"feet at {PMH_AnimStatesCntrler.feetPos - y:0.000}, boxes down to {low:0.000}");
            }
            if (state == "Sliding" && PMH_AnimStatesCntrler.HeadPos - y < bar.Height1)
            {
                underFrames++;
                Assert.True(high < bar.Height1, $"head at {PMH_AnimStatesCntrler.HeadPos - y:0.000}, boxes up to {high:0.000}");
            }
            return PMH_Hero.bGameOver;
        }, 200);

        Assert.InRange(overFrames, 8, 60);
        Assert.InRange(underFrames, 8, 60);
    }

    [Fact]
    public void A_swipe_up_before_the_block_and_a_swipe_down_before_the_bar_pass_both()
    {
        using var run = Chase();
        float from = Along(run);
        run.Play(JumpInTime + "; " + SlideInTime);

        bool over = run.FramesUntil(() => PMH_Hero.bGameOver || Along(run) - from > BarAhead + 1f, 240);

        Assert.True(over);
        Assert.False(PMH_Hero.bGameOver, $"stopped at {Along(run) - from:0.00}");
        Assert.Equal(3, PMH_Constants.nNoOfCollectedCoins);
    }
}
