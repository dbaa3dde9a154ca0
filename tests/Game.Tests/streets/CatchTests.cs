/*
 * Puts hero and robber on one straight street with the run's loop switched off, calls single rules
 * by hand and checks the state they leave. OnOneStreet builds the scene, Placed makes objects that
 * a test adds to the hero's lists, and Checking_LevelUp then moves nAIPlayerActionState between 0
 * (apart), 1 (closing in) and 2 (striking); Game_LevelUp finishes the catch. Other tests ask for
 * the lane of the stolen bag, the choices of automatic play and the start of the surprise
 * character. Robber, screen and animation state is static, so it is reset before each test.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Catching the robber: closing in, where the strike may start, the strike, the catch and letting go.</summary>
[Collection("Game")]
public sealed class CatchTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row starts from reset
    /// statics as well.
    /// </summary>
    public CatchTests() => GameStatics.ResetAll();

    /// <summary>
    /// Sideways distance from the centre lane to an outer one; -D is the left lane and D the right.
    /// </summary>
    const float D = 0.4f;

    /// <summary>Hero and robber on one long straight street, the hero at d, the robber ahead of him by the given amount, the run stopped.</summary>
    static HeroRun OnOneStreet(float d, float ahead, float heroSpeed = 3f)
    {
        var run = new HeroRun();
        // Sixty points 4 apart along z make a street from 0 to 236, on which the distance along
        // the street equals z.
        run.UseNetwork(run.Path("Long_0_3_0_1", Enumerable.Range(0, 60).Select(i => new Vector3(0, 0, 4f * i)).ToArray()));
        run.StartOn(0, 1, heroSpeed);
        run.Loop.Enabled = false;
        // Street distance and scene position are set separately, here and for the robber, and must
        // agree. Some tests later move only one of them to see which one a rule reads.
        run.Street.fDistFrmStrtPnt = d;
        run.Hero.player!.Transform.Position = new Vector3(0, 0, d);

        var robber = new PMH_PathInfo(run.Network!);
        robber.PathInit(0, 1);
        robber.fDistFrmStrtPnt = d + ahead;
        robber.speed = 3.5f;
        robber.nEnergyMeter = robber.nEnergyMeterPrev = 1f;
        robber.EnergyDeAcceleratorFactorPerSecond = 0.05f;
        PMH_AIPlayer.AI_PlayerObj = robber;
        PMH_AIPlayer.AI_Player = new SceneObject("AIPlayer0") { Position = new Vector3(0, 0, d + ahead) };
        PMH_AIPlayer.AI_offset_Laneoffset = 0f;
        run.Hero.isAIplayerAvailable = true;
        run.Frame();
        return run;
    }

    /// <summary>
    /// Only builds the object on path 0; the caller chooses the list it goes into, and with it
    /// which rule sees it.
    /// </summary>
    static PMH_ObjInfo Placed(int kind, float dist, float width = 0.5f) =>
        new() { objPlaceType = 1, objType = kind, nPathId = 0, fDistFrmStrtPnt = dist, fWidth = width, fLength = 0.4f };

    [Fact]
    public void Within_the_outer_radius_the_robber_tires_at_twice_his_drain_and_the_hero_does_not_drain()
    {
        using var run = OnOneStreet(10f, 0.7f);
        var robber = PMH_AIPlayer.AI_PlayerObj!;
        // An object further down keeps the strike from starting on the spot.
        run.Street.pObj.ObjListInCurPathOfHero.Add(Placed(0, 30f));
        run.Street.pObj.objFrDraw.Add(Placed(0, 13f));
        float dt = run.World.Clock.DeltaTime;

        run.Hero.Checking_LevelUp();

        Assert.Equal(1, run.Hero.nAIPlayerActionState);
        // At 0.7 apart the rule is closing in but not striking, so one call takes 2 * 0.05 * dt
        // from the robber's full meter.
        Assert.Equal(1f - 2f * 0.05f * dt, robber.nEnergyMeter, 5);
        Assert.Equal(robber.nEnergyMeter, PMH_GameView.nHelath_Enemy);
        run.Hero.EnergyMeterCalcHero();
        Assert.Equal(1f, run.Street.nEnergyMeter);
    }

    /// <summary>
    /// With the hero at 10 and the object at 16, kinds 0, 1 and 5 forbid the strike, while 4, 6 and
    /// 9 are ignored.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(4, true)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    public void An_obstacle_six_ahead_blocks_the_strike_but_balls_bottles_and_powers_do_not(int kind, bool may)
    {
        using var run = OnOneStreet(10f, 0.3f);
        run.Street.pObj.objFrDraw.Add(Placed(kind, 16f));
        Assert.Equal(may, run.Hero.CanPlayLevelUpSeq());
    }

    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(1.6f, true)]
    [InlineData(50f, true)]
    [InlineData(-4.5f, false)]
    [InlineData(-5.5f, true)]
    public void No_strike_starts_under_one_and_a_half_along_the_street_or_under_five_to_go(float d, bool may)
    {
        using var run = OnOneStreet(1f, 0.3f);
        float L = run.Street.pathLength[0];
        // A negative row counts back from the street's end: with 236 to run, -4.5 means 231.5, too
        // near the end, and -5.5 means 230.5, where the strike may start.
        run.Street.fDistFrmStrtPnt = d < 0 ? L + d : d;
        Assert.Equal(may, run.Hero.CanPlayLevelUpSeq());
    }

    [Fact]
    public void The_strike_plays_the_hit_on_layer_one_and_its_end_ends_the_run_as_a_catch_with_the_hero_beside_the_robber()
    {
        using var run = OnOneStreet(10f, 0.3f);
        var robber = PMH_AIPlayer.AI_PlayerObj!;
        // Read before the strike, so that the expected robber speed uses the speed the hero came
        // in with.
        float heroSpeed = run.Street.speed;

        run.Hero.Checking_LevelUp();

        Assert.Equal(2, run.Hero.nAIPlayerActionState);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_LevelUp, PMH_AnimStatesCntrler.nHeroAnimState);
        // The robber's new speed is nine parts his own and one part the hero's, cut by 15 percent:
        // with 3.5 and 3 it is 3.45 * 0.85 = 2.9325.
        Assert.Equal((0.9f * 3.5f + 0.1f * heroSpeed) * 0.85f, robber.speed, 4);
        run.Frame();
        Assert.True(PMH_AnimStatesCntrler.HeroAnimator!.GetCurrentState(1).IsName("GameOverHit"));

        run.Hero.Game_LevelUp();

        Assert.True(PMH_Hero.bGameOver);
        Assert.True(PMH_Hero.bLevelUp);
        Assert.Equal((int)ScreenModes.Screen_None, PMH_GameView.nScreenMode);
        Assert.True(run.Hero.bLeftLaneShift);
        Assert.Equal(-D, run.Hero.fDestinationLaneOffset);
        // The vector is a direction of length 1, not the gap of 0.3 between the two.
        Assert.Equal(new Vector3(0, 0, 1), run.Hero.AIplayerToHeroStrtVecInGameLevelUpScreen);
    }

    [Fact]
    public void A_strike_and_its_catch_after_a_key_shield_allocate_nothing_and_leave_the_same_state_each_time()
    {
        using var run = OnOneStreet(10f, 0.3f);
        var hero = run.Hero;
        var world = run.World;
        var mesh = hero.pHero_MeshRenderer!;
        var own = mesh.SharedMaterial!;
        // Room for all 61 expected reports is reserved up front, since a list growing during the
        // measurement would itself allocate.
        var screens = new List<string>(64);
        HostReport.Sink = (kind, text) => { if (kind == "screen") screens.Add(text); };
        try
        {
            void Catch()
            {
                // The revive's key shield shows the see-through look, then the robber is struck and caught.
                hero.bReduceAlpha = true;
                // Set relative to the clock, which does not advance between catches, so every
                // round sees the same three seconds gone by.
                PMH_Constants.useKeyLifeStartTime = world.Clock.Time - 3f;
                hero.ReducingPlayerAlphaWhileUsingUseKey(false);
                // Undoes what the previous catch left behind, so that each round again starts from
                // a running hero with the robber 0.3 ahead.
                PMH_Hero.bGameOver = PMH_Hero.bLevelUp = false;
                hero.nAIPlayerActionState = 0;
                PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
                PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
                PMH_AIPlayer.AI_PlayerObj!.fDistFrmStrtPnt = run.Street.fDistFrmStrtPnt + 0.3f;
                hero.Checking_LevelUp();
                hero.Game_LevelUp();
            }
            // One catch runs unmeasured first, so that work done only once does not count and the
            // resulting state can be checked on its own.
            Catch();
            Assert.Equal(2, hero.nAIPlayerActionState);
            Assert.True(PMH_Hero.bLevelUp);
            Assert.Same(own, mesh.SharedMaterial);
            Assert.Equal(1f, own.Colour.A);
            Assert.Equal(new[] { "Screen_None" }, screens);

            // The least of three windows: a catch's own allocation shows in every one, a one-off of the runtime's in one only.
            long least = long.MaxValue;
            for (int w = 0; w < 3; w++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 20; i++) Catch();
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, least);
            // One unmeasured catch and three windows of twenty make 61, so each catch reports its
            // screen exactly once.
            Assert.Equal(61, screens.Count);
            Assert.All(screens, s => Assert.Equal("Screen_None", s));
            Assert.Same(own, mesh.SharedMaterial);
            Assert.Equal(1f, own.Colour.A);
            Assert.Equal(2, hero.nAIPlayerActionState);
        }
        finally { HostReport.Sink = null; }
    }

    [Fact]
    public void Out_of_the_inner_radius_the_hero_closes_the_gap_and_the_robber_gives_up_his_energy()
    {
        using var run = OnOneStreet(10f, 0.45f);
        // 0.4 to the side and 0.45 ahead is about 0.6 apart: nearer than the 0.7 that merely tires
        // the robber, yet not near enough for the strike.
        PMH_AIPlayer.AI_Player!.Transform.Position = new Vector3(0.4f, 0, 10.45f);
        PMH_AIPlayer.AI_offset_Laneoffset = D;

        run.Hero.Checking_LevelUp();

        Assert.Equal(1, run.Hero.nAIPlayerActionState);
        Assert.Equal(0f, PMH_AIPlayer.AI_PlayerObj!.nEnergyMeter);
        Assert.Equal(0.75f * run.Street.speed, PMH_AIPlayer.AI_PlayerObj.speed, 4);
        Assert.True(run.Hero.bRightLaneShift);
        // The hero heads for the robber's own lane, which closes the sideways part of the gap.
        Assert.Equal(D, run.Hero.fDestinationLaneOffset);
    }

    /// <summary>
    /// Each row gives the state before, the distance apart and the state after.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, 0)]
    [InlineData(2, 2f, 0)]
    [InlineData(2, 1.4f, 2)]
    public void More_than_one_and_a_half_apart_the_catch_is_let_go(int state, float apart, int after)
    {
        using var run = OnOneStreet(10f, 5f);
        run.Street.pObj.objFrDraw.Add(Placed(0, 13f));
        // Only the scene position is set to the tested distance. The robber stays 5 ahead along
        // the street, and the 1.4 row still holds on, so the distance between the objects decides.
        PMH_AIPlayer.AI_Player!.Transform.Position = new Vector3(apart, 0, 10f);
        run.Hero.nAIPlayerActionState = state;
        PMH_Hero.bLevelUp = true;

        run.Hero.Checking_LevelUp();

        Assert.Equal(after, run.Hero.nAIPlayerActionState);
        Assert.Equal(after != 0, PMH_Hero.bLevelUp);
    }

    [Fact]
    public void A_robber_fallen_behind_on_the_same_street_is_sped_up_past_the_hero()
    {
        using var run = OnOneStreet(10f, -1f);
        run.Street.pObj.ObjListInCurPathOfHero.Add(Placed(0, 30f));
        // The robber's object stands 20 away, too far for a catch, while his street distance is 1
        // behind the hero; that street distance triggers the speed-up.
        PMH_AIPlayer.AI_Player!.Transform.Position = new Vector3(0, 0, 30f);
        run.Hero.Checking_LevelUp();
        Assert.Equal(run.Street.speed + 0.8f, PMH_AIPlayer.AI_PlayerObj!.speed, 4);
    }

    /// <summary>
    /// In every row the bag lands in a lane that neither of the two occupies, even where both share
    /// one.
    /// </summary>
    [Theory]
    // robber lane, hero lane, bag lane
    [InlineData(0f, -D, D)]
    [InlineData(0f, 0f, -D)]
    [InlineData(-D, 0f, D)]
    [InlineData(-D, -D, 0f)]
    [InlineData(D, -D, 0f)]
    [InlineData(D, D, -D)]
    public void The_stolen_bag_lands_away_from_the_hero(float robber, float hero, float bag)
    {
        using var run = OnOneStreet(10f, 1f);
        PMH_AIPlayer.AI_offset_Laneoffset = robber;
        run.Hero.offset_Laneoffset = hero;
        Assert.Equal(bag, run.Hero.findOffsetforPurseandAIinLevelup());
    }

    [Fact]
    public void In_a_challenge_mission_the_robber_is_never_caught()
    {
        // The same 0.3 gap starts a strike in the other tests, so the untouched state and meter
        // come from the mission type alone.
        using var run = OnOneStreet(10f, 0.3f);
        run.Hero.nGameMode = 1;
        run.Hero.pMissionData.nMissionType = (int)MissionTypes.MT_Challenges;
        run.Hero.Checking_LevelUp();
        Assert.Equal(0, run.Hero.nAIPlayerActionState);
        Assert.Equal(1f, PMH_AIPlayer.AI_PlayerObj!.nEnergyMeter);
    }

    /// <summary>
    /// A lane is clear when the object's reach misses it. At -D a half length of 0.2 covers -0.6 to
    /// -0.2 and leaves the centre free, while 0.5 reaches 0.1 and pushes the hero on to D. For an
    /// object in the centre both outer lanes are free, and the travel direction picks one.
    /// </summary>
    [Theory]
    // object lane, half length, travel reversed, lane the hero takes (centre lane 0)
    [InlineData(0f, 0.2f, false, D)]
    [InlineData(-D, 0.2f, false, 0f)]
    [InlineData(-D, 0.5f, false, D)]
    [InlineData(D, 0.2f, false, 0f)]
    [InlineData(D, 0.5f, false, -D)]
    [InlineData(0f, 0.2f, true, -D)]
    [InlineData(-D, 0.2f, true, 0f)]
    public void Automatic_play_passes_an_object_in_the_nearest_clear_lane(float objOff, float halfLength, bool rev, float lane)
    {
        using var run = OnOneStreet(10f, 20f);
        Assert.Equal(lane, run.Hero.FindAImodeDestinationOffset(objOff, halfLength, rev));
    }

    [Theory]
    // placement class, kind, object lane, result (0 jump, 1 slide, 11 nothing), lane the hero heads for
    [InlineData(0, 2, 0f, 0, 0f)]
    [InlineData(0, 2, -D, 11, 0f)]
    [InlineData(1, 0, 0f, 0, 0f)]
    [InlineData(1, 1, 0f, 1, 0f)]
    [InlineData(1, 5, 0f, 11, D)]
    [InlineData(1, 4, 0f, 11, 0f)]
    [InlineData(1, 6, 0f, 11, 0f)]
    public void Automatic_play_jumps_a_centre_pit_slides_under_bars_and_steps_round_what_it_cannot_pass(int placeType, int kind, float objOff, int result, float heads)
    {
        using var run = OnOneStreet(10f, 20f);
        var h = run.Hero;
        // A pit in the left lane, one lane over from the hero.
        if (objOff != 0f) h.offset_Laneoffset = h.fDestinationLaneOffset = -D;
        else h.offset_Laneoffset = h.fDestinationLaneOffset = 0f;
        // The object starts at 11.2, the very distance handed to the check, 1.2 ahead of the hero.
        var o = Placed(kind, 11.2f, 0.6f);
        o.objPlaceType = placeType;
        o.fOffset = objOff;
        o.fLength = 0.5f;
        run.Street.pObj.ObjListInCurPathOfHero.Add(o);

        int r = h.AIMode_CollisonCheck(10f + 1.2f, h.offset_Laneoffset, false, run.Street.pathLength[0], 0);

        Assert.Equal(result, r);
        Assert.Equal(objOff != 0f && kind == 2 ? 0f : heads, h.fDestinationLaneOffset);
    }

    [Theory]
    // kind, distance, starts
    [InlineData(0, 50f, true)]
    [InlineData(1, 50f, true)]
    [InlineData(2, 25f, false)]
    [InlineData(2, 15f, true)]
    public void A_standing_surprise_character_starts_at_once_and_a_runner_when_the_hero_is_within_twenty(int kind, float distance, bool starts)
    {
        // Standing characters start even at 50 away, but the runner, kind 2, waits at 25 and
        // starts at 15.
        using var run = OnOneStreet(10f, 20f);
        var ch = new SceneObject("SurpriseAIPlayer") { Position = run.Hero.player!.Transform.Position + new System.Numerics.Vector3(0, 0, distance) };
        PMH_SurpriseAIplayer.SurpriseAI = ch;
        PMH_SurpriseAIplayer.playerAction = kind;
        run.Hero.isSurpriseAiAvailable = true;
        run.Hero.nSound = 0;

        run.Hero.surprisePlayerActionInit();

        Assert.Equal(starts, PMH_SurpriseAIplayer.bCanStart);
        var source = ch.GetComponent<AudioSource>();
        // Only a runner that has started gets an audio source; standing characters start without
        // one.
        Assert.Equal(kind == 2 && starts, source != null);
        if (source != null)
        {
            Assert.Equal(1f, source.SpatialBlend);
            Assert.Equal(0.6f, source.Volume);
        }
    }
}
