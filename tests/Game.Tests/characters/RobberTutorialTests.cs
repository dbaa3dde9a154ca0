/*
 * Stages the mission tutorials and checks two rules for the robber: what a thrown object does to
 * him when it touches him, and how one frame changes his speed. The hit test builds a whole game
 * through TutorialWithRobber, sets the meters and speeds by hand, then lets physics find the
 * contact made by Hit. The tiring tests use a RobberRun placed by OnALongStreet and advance
 * exactly one frame. Mission, mode and daily challenge flags live partly in static fields, so the
 * shared collection keeps these tests from running beside others in it.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The first tutorials' own rules for the robber: what a hit does to his energy and speed, and how he tires each frame.</summary>
[Collection("Game")]
public sealed class RobberTutorialTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every data row starts from reset statics,
    /// and a daily challenge flag set by one row can't reach the next.
    /// </summary>
    public RobberTutorialTests() => GameStatics.ResetAll();

    const float Dt = 1f / 60f;

    /// <summary>
    /// The robber is picked while the mode is the endless run, and only then do the mode, mission
    /// number and mission type change, so the selection itself never runs under mission rules.
    /// </summary>
    static GameBoot TutorialWithRobber(int mission)
    {
        var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        hero.ChasingMode_AIPlayerInfoSel(0, 25, 0);
        PMH_Hero.bRobbingSceneFinished = true;
        hero.nAIPlayerActionState = 0;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = mission;
        hero.pMissionData!.nMissionType = (int)MissionTypes.MT_Collection;
        return boot;
    }

    /// <summary>
    /// Puts the object on the robber, a quarter unit above his position, instead of throwing it.
    /// Being kinematic and without gravity it stays there, so the steps only have to report the
    /// contact.
    /// </summary>
    static void Hit(World world)
    {
        var o = new SceneObject("700") { Tag = "ThrowObj" };
        o.Transform.Position = PMH_AIPlayer.AI_Player!.Transform.Position + new Vector3(0, 0.25f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        for (int i = 0; i < 3; i++) world.Step(Dt);
    }

    [Theory]
    // mission, energy before, on street 17 (distance into it of 30), daily challenge:
    // energy target, robber speed, hero speed after the hit (from 4 and 5), items counted
    [InlineData(0, 1f, -1f, false, 0.05f, 2.2f, 3f, 0)]
    [InlineData(0, 0.5f, 10f, false, 0.05f, 1.75f, 3.25f, 0)]
    [InlineData(0, 0.5f, 28.5f, false, 0.05f, 2.2f, 3f, 0)]
    [InlineData(1, 1f, -1f, false, 0.6f, 4f, 5f, 1)]
    [InlineData(1, 0.5f, -1f, false, 0.1f, 3f, 5f, 1)]
    [InlineData(1, 0.3f, -1f, false, 0f, 3f, 5f, 1)]
    [InlineData(2, 1f, -1f, false, 0.55f, 4f, 5f, 1)]
    [InlineData(2, 0.6f, -1f, false, 0.15f, 3f, 5f, 1)]
    [InlineData(3, 1f, -1f, false, 0.7f, 3f, 5f, 0)]
    [InlineData(3, 0.2f, -1f, false, 0f, 3f, 5f, 0)]
    [InlineData(4, 0.8f, -1f, false, 0.9f, 4f, 5f, 0)]
    // In the daily challenge the same missions are ordinary: 0.6 spread over robber 0's hits.
    [InlineData(1, 1f, -1f, true, -1f, 4f, 5f, 0)]
    public void A_tutorial_hit_sets_the_target_and_speeds_of_its_mission(int mission, float energy, float onStreet17, bool daily,
        float target, float robberSpeed, float heroSpeed, int counted)
    {
        using var boot = TutorialWithRobber(mission);
        var hero = boot.Hero;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        PMH_GameView.bDailyChallenge = daily;
        s.nEnergyMeter = energy;
        // A starting target that differs from the other rows' results: tutorial 4 expects 0.9
        // afterwards, which shows that its hit leaves the target alone.
        s.nEnergyMeterNext = 0.9f;
        s.speed = 4f;
        hero.PlayerObj!.speed = 5f;
        // A negative distance means he is not on street 17, so he is moved to 16 if the start put
        // him there. On the street the distance matters: 10 of 30 gives speeds 1.75 and 3.25,
        // while 28.5 of 30 gives the same 2.2 and 3 as being elsewhere.
        if (onStreet17 >= 0)
        {
            s.currentPathIndex = 17;
            s.pathLength[17] = 30f;
            s.fDistFrmStrtPnt = onStreet17;
        }
        else if (s.currentPathIndex == 17) s.currentPathIndex = 16;
        int items = hero.nCollectedItemCount;

        Hit(boot.World);

        // The daily target depends on how many hits robber 0 takes, so it is computed here and not
        // read from the row. If he took three, full energy would go to 1 - 0.6 / 3 = 0.8; the
        // result is never below 0.02.
        if (daily) target = Math.Max(0.02f, energy - 0.6f / PMH_AIPlayer.HitsNeeded(hero, 0));
        Assert.Equal(target, s.nEnergyMeterNext, 4);
        // The meter moves from Prev to Next over time, so Prev has to hold the energy from before
        // the hit.
        Assert.Equal(energy, s.nEnergyMeterPrev, 4);
        Assert.True(s.bEnergyMeterChangesinBezier);
        Assert.True(PMH_AIPlayer.bAttacked);
        // No tutorial gets the attacked slow step: the speed is the tutorial's own.
        Assert.Equal(robberSpeed, s.speed, 4);
        Assert.Equal(heroSpeed, hero.PlayerObj.speed, 4);
        Assert.Equal(items + counted, hero.nCollectedItemCount);
    }

    [Theory]
    // mission, energy, speed before a frame: speed and animator speed after it (NaN: the other tutorials leave his animator)
    [InlineData(0, 0.05f, 3f, 2.96f, 1.1f)]
    [InlineData(0, 0.05f, 1.52f, 1.5f, 1.1f)]
    [InlineData(0, 0.5f, 3f, 3f, 1.1f)]
    [InlineData(0, 0.5f, 1f, 1.5f, 1.1f)]
    [InlineData(3, 0.05f, 3f, 2.995f, 0.825f)]
    [InlineData(3, 0.05f, 2.001f, 2f, 0.825f)]
    [InlineData(3, 0.5f, 3f, 3f, 1.1f)]
    [InlineData(3, 0.5f, 1f, 2f, 1.1f)]
    [InlineData(1, 0.05f, 1f, 1f, float.NaN)]
    [InlineData(2, 0.05f, 1f, 1f, float.NaN)]
    [InlineData(4, 0.05f, 1f, 1f, float.NaN)]
    public void On_tutorials_0_and_3_he_tires_when_his_energy_is_low_down_to_their_floor(int mission, float energy, float speed,
        float expected, float animatorSpeed)
    {
        using var run = new RobberRun();
        OnALongStreet(run, mission);
        var s = run.Robber!;
        // With no drain and no running meter change the energy stays at the row's value, so the
        // speed change comes from the tutorial's tiring alone.
        s.EnergyDeAcceleratorFactorPerSecond = 0f;
        s.bEnergyMeterChangesinBezier = false;
        s.nEnergyMeter = energy;
        s.speed = speed;
        var animator = run.Holder!.AIHeroAnimator!;
        // A speed neither tutorial sets, so the NaN rows can tell an untouched animator from one
        // that was written.
        animator.Speed = 0.3f;

        run.Frame();

        Assert.Equal(expected, s.speed, 4);
        Assert.Equal(float.IsNaN(animatorSpeed) ? 0.3f : animatorSpeed, animator.Speed, 4);
        Assert.Equal(energy, s.nEnergyMeter, 4);
    }

    [Theory]
    [InlineData("daily challenge")]
    [InlineData("race")]
    public void The_tutorial_tiring_is_not_for_the_daily_challenge_nor_a_race(string setUp)
    {
        using var run = new RobberRun();
        OnALongStreet(run, 0);
        if (setUp == "daily challenge") PMH_GameView.bDailyChallenge = true;
        else run.Race(7);
        var s = run.Robber!;
        s.EnergyDeAcceleratorFactorPerSecond = 0f;
        s.bEnergyMeterChangesinBezier = false;
        s.nEnergyMeter = 0.05f;
        // Below tutorial 0's floor of 1.5: if its rule ran, the speed would be lifted to 1.5 and
        // the test would fail.
        s.speed = 1f;

        run.Frame();

        Assert.Equal(1f, s.speed, 4);
    }

    /// <summary>
    /// Lays a straight street of 60 points 3 apart, from z 0 to 177, then starts the robber, places
    /// him and makes the chase live. The mission settings come last, after the start and the
    /// placing are done.
    /// </summary>
    static PMH_AIPlayer OnALongStreet(RobberRun run, int mission)
    {
        run.UseNetwork(run.Run.Path("Long_0_3_0_1", Enumerable.Range(0, 60).Select(i => new Vector3(0, 0, 3f * i)).ToArray()));
        var robber = run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 2, 3.5f);
        run.LiveChase();
        run.Hero.nGameMode = (int)GameModeType.GMT_Missions;
        run.Hero.nMissionID = mission;
        run.Hero.pMissionData!.nMissionType = (int)MissionTypes.MT_Collection;
        // A goal far off, so the mission neither ends nor fails in the frame.
        run.Hero.pMissionData.nTargetCount = 1000;
        return robber;
    }
}
