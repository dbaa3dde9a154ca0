/*
 * Checks how energy drains, how speed is worked out and how fast the running animation plays.
 * Standing sets the hero on a street with the loop off and a full meter, so that a test calls
 * EnergyMeterCalcHero, SpeedCalc or AnimationSpeedCalc itself. RobberAt adds a robber where
 * distance matters, and DrainOverOneSecond passes one second and returns the energy lost. The
 * chase factor test alone keeps the loop running, because that factor grows with playing time.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The hero's energy meter, running speed, animation speed and the chase's speed factor.</summary>
[Collection("Game")]
public sealed class EnergySpeedTests
{
    public EnergySpeedTests() => GameStatics.ResetAll();

    /// <summary>
    /// Base drain per second, written into the hero's street data so that the expected drains are
    /// simple multiples of it.
    /// </summary>
    const float Factor = 0.02f;

    /// <summary>The hero on street 25 with the run stopped, so the test alone calls the energy and speed rules each frame.</summary>
    static HeroRun Standing(float speed = 3f, float refSpeed = 3f)
    {
        var run = new HeroRun();
        run.StartOn(25, 1, speed);
        run.Loop.Enabled = false;
        run.Street.Ref_BaseSpeed = refSpeed;
        run.Street.EnergyDeAcceleratorFactorPerSecond = Factor;
        run.Street.nEnergyMeter = run.Street.nEnergyMeterPrev = 1f;
        return run;
    }

    /// <summary>A robber on a path, his object at a given distance from the hero.</summary>
    static void RobberAt(HeroRun run, int path, float distance)
    {
        var robber = new PMH_PathInfo();
        robber.PathInit(path, 0);
        PMH_AIPlayer.AI_PlayerObj = robber;
        PMH_AIPlayer.AI_Player = new SceneObject("AIPlayer0") { Position = run.Hero.player!.Transform.Position + new Vector3(distance, 0, 0) };
        run.Hero.isAIplayerAvailable = true;
    }

    /// <summary>
    /// Advances the clock before each meter call, sixty times, and returns the loss as a positive
    /// number. Other tests use it just to let a second pass.
    /// </summary>
    static float DrainOverOneSecond(HeroRun run)
    {
        float start = run.Street.nEnergyMeter;
        for (int i = 0; i < 60; i++)
        {
            run.Frame();
            run.Hero.EnergyMeterCalcHero();
        }
        return start - run.Street.nEnergyMeter;
    }

    /// <summary>
    /// A speed of 4.8 against the reference 3 drains 1.6 times as fast. A robber far off on another
    /// path doubles the drain even in state 1, a near one stops it in states 1 and 2, and game mode
    /// 1 takes 15 percent off.
    /// </summary>
    [Theory]
    // speed, robber (none, "near": same path 10 away, "far": another path 30 away), closing-in state, game mode, drain per second
    [InlineData(3f, "none", 0, 0, Factor)]
    [InlineData(4.8f, "none", 0, 0, 1.6f * Factor)]
    [InlineData(3f, "far", 0, 0, 2f * Factor)]
    [InlineData(3f, "far", 1, 0, 2f * Factor)]
    [InlineData(3f, "near", 1, 0, 0f)]
    [InlineData(3f, "near", 2, 0, 0f)]
    [InlineData(3f, "near", 0, 0, Factor)]
    [InlineData(3f, "none", 0, 1, 0.85f * Factor)]
    public void The_drain_follows_the_speed_the_distance_to_the_robber_and_the_catch(float speed, string robber, int actionState, int mode, float perSecond)
    {
        using var run = Standing(speed);
        run.Street.speed = speed;
        run.Hero.nGameMode = mode;
        if (robber != "none") RobberAt(run, robber == "far" ? 26 : 25, robber == "far" ? 30f : 10f);
        run.Hero.nAIPlayerActionState = actionState;

        Assert.Equal(perSecond, DrainOverOneSecond(run), 4);
    }

    [Fact]
    public void A_race_never_drains_with_time()
    {
        using var run = Standing();
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        Assert.Equal(0f, DrainOverOneSecond(run));
    }

    [Fact]
    public void A_pick_up_from_three_to_eight_tenths_shows_the_middle_after_a_second_and_the_full_value_after_two()
    {
        using var run = Standing();
        var s = run.Street;
        s.nEnergyMeterPrev = 0.3f;
        s.nEnergyMeterNext = 0.8f;
        s.fTimeForEnergyMeterChanges = 0f;
        s.bEnergyMeterChangesinBezier = true;

        DrainOverOneSecond(run);
        // Half of the two-second change lies midway between 0.3 and 0.8, at 0.55.
        Assert.Equal(0.55f, s.nEnergyMeter, 2);
        Assert.Equal(0.55f, PMH_GameView.nHealth_hero, 2);
        DrainOverOneSecond(run);
        // One frame more, since 120 added float steps can end a hair short of two seconds.
        run.Frame();
        run.Hero.EnergyMeterCalcHero();
        Assert.Equal(0.8f, s.nEnergyMeter, 4);
        Assert.False(s.bEnergyMeterChangesinBezier);
    }

    [Fact]
    public void An_empty_meter_shows_the_out_of_energy_text_and_the_warning_stays_two_seconds_after_energy_comes_back()
    {
        using var run = Standing();
        var s = run.Street;
        // Less than one frame's drain, about 0.02 / 60 = 0.00033, so a single call would pass zero
        // and the meter has to stop there.
        s.nEnergyMeter = 0.0002f;
        run.Frame();
        run.Hero.EnergyMeterCalcHero();

        Assert.Equal(0f, s.nEnergyMeter);
        Assert.Equal(PMH_Constants.OutOfEnergy, PMH_GameView.sAlertText);
        Assert.Equal(PMH_GameView.nSizeOutOfEnergy, PMH_GameView.nSizeAlertText);
        Assert.True(PMH_GameView.bLowEnergy_Hero);

        s.nEnergyMeter = 0.5f;
        for (int i = 0; i < 60; i++) { run.Frame(); run.Hero.EnergyMeterCalcHero(); }
        Assert.True(PMH_GameView.bLowEnergy_Hero);
        // Sixty frames after the refill the warning still stands; these 70 bring the total to
        // about 2.2 seconds, past its two.
        for (int i = 0; i < 70; i++) { run.Frame(); run.Hero.EnergyMeterCalcHero(); }
        Assert.False(PMH_GameView.bLowEnergy_Hero);
    }

    /// <summary>
    /// A zero or negative base speed, or a zero reference, makes the ratio 1 although the hero runs
    /// at 6. The sixty frames may log this only once.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(3f, 0f)]
    [InlineData(-1f, 3f)]
    public void A_hero_row_without_a_usable_speed_drains_at_ratio_one_and_says_so_once(float baseSpeed, float refSpeed)
    {
        using var run = Standing(3f, refSpeed);
        run.Street.BaseSpeed = baseSpeed;
        run.Street.speed = 6f;

        Assert.Equal(Factor, DrainOverOneSecond(run), 4);
        Assert.Single(Log.Entries, e => e.Message.Contains("speed ratio 1"));
    }

    [Fact]
    public void The_chase_factor_reaches_one_point_three_after_150_s_of_play_and_one_point_six_after_400_s_not_counting_pauses_and_a_catch_resets_it()
    {
        using var run = new HeroRun();
        run.UseNetwork(run.Path("Long_0_3_0_1", Enumerable.Range(0, 60).Select(i => new Vector3(0, 0, 4f * i)).ToArray()));
        // The slow pace keeps the hero on the street: even at 1.6 times 0.3 for all 400 seconds he
        // covers 192 of its 236.
        run.StartOn(0, 1, 0.3f);
        const float dt = 0.1f;

        for (int i = 0; i < 1500; i++) run.Frame(dt);
        Assert.Equal(1.3f, PMH_Constants.fGlobal_Spd_Multiplier, 3);

        PMH_Hero.bPauseButton = true;
        // Fifty paused seconds that must not count. The 2500 frames afterwards add 250 to the
        // first 150 seconds and reach 400.
        for (int i = 0; i < 500; i++) run.Frame(dt);
        Assert.Equal(1.3f, PMH_Constants.fGlobal_Spd_Multiplier, 3);
        PMH_Hero.bPauseButton = false;

        for (int i = 0; i < 2500; i++) run.Frame(dt);
        Assert.False(PMH_Hero.bGameOver);
        Assert.Equal(1.6f, PMH_Constants.fGlobal_Spd_Multiplier, 4);

        run.Hero.Game_LevelUp();
        Assert.Equal(1.0f, PMH_Constants.fGlobal_Spd_Multiplier);
    }

    [Fact]
    public void The_chase_speed_is_the_factor_times_the_base_capped_at_the_maximum()
    {
        using var run = Standing(4f);
        var s = run.Street;
        s.MaxSpeed = 6f;
        PMH_Constants.fGlobal_Spd_Multiplier = 1.3f;
        run.Hero.SpeedCalc();
        // 1.3 * 4 = 5.2 stays under the maximum of 6, while 1.6 * 4 = 6.4 below is cut to 6.
        Assert.Equal(5.2f, s.speed, 4);
        Assert.Equal(5.2f, run.Hero.fTempChaseSpdStrtUpAdj, 4);
        PMH_Constants.fGlobal_Spd_Multiplier = 1.6f;
        run.Hero.SpeedCalc();
        Assert.Equal(6f, s.speed);
        Assert.Equal(6f, s.PrevSpeed);
    }

    /// <summary>
    /// Missions run at 0.85 of the base. Each step of the factor adds 0.1 or takes 0.07, with at
    /// most ten steps counted: 15 gives +1.0 and -20 gives -0.7. From a base of 1 that would leave
    /// 0.15, so the floor of 0.65 applies.
    /// </summary>
    [Theory]
    [InlineData(4f, 15, 0.85f * 4f + 1.0f)]
    [InlineData(4f, -20, 0.85f * 4f - 0.7f)]
    [InlineData(1f, -20, 0.65f)]
    [InlineData(4f, 5, 0.85f * 4f + 0.5f)]
    [InlineData(4f, 0, 0.85f * 4f)]
    public void A_mission_listed_with_a_difficulty_factor_changes_speed_by_a_tenth_up_and_seven_hundredths_down_with_a_floor(float baseSpeed, int factor, float expected)
    {
        using var run = Standing(baseSpeed);
        var s = run.Street;
        // High enough that the speed cap does not touch any of the expected values.
        s.MaxSpeed = 20f;
        run.Hero.nGameMode = 1;
        run.Hero.nMissionID = 7;
        // The two lists run in parallel: mission 7 stands at index 1, so its factor is the second
        // entry.
        PMH_GameView.difficultyLevels = new List<int> { 3, 7 };
        PMH_GameView.difficultyFactor = new List<int> { 1, factor };

        run.Hero.SpeedCalc();

        Assert.Equal(expected, s.speed, 4);
    }

    [Fact]
    public void The_running_animation_plays_at_1_15_at_the_base_speed_and_never_faster_than_1_35()
    {
        using var run = Standing();
        Assert.Equal(1.15f, run.Hero.RunningAnimationSpeed(1f), 4);
        Assert.Equal(0.75f, run.Hero.RunningAnimationSpeed(0f), 4);
        foreach (float ratio in new[] { 1.1f, 1.3f, 1.6f, 2f, 3f })
            Assert.True(run.Hero.RunningAnimationSpeed(ratio) <= 1.35f);

        // Running at the base speed is ratio 1, so the animator must receive the same 1.15 that
        // the formula gives above.
        run.Street.speed = run.Street.BaseSpeed;
        run.Hero.AnimationSpeedCalc();
        Assert.Equal(1.15f, PMH_AnimStatesCntrler.HeroAnimator!.Speed, 4);
    }
}
