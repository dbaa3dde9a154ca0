/*
 * Tests the rules that let the hero catch the robber: hits, the energy meter, the speed rules and
 * the release of a thrown bottle. ChaseWithRobber boots a chase, Projectile puts a collider on the
 * robber, and Physics steps the world until his contact handler has run. A hit sets a new energy
 * target and usually narrows the static gap in PMH_Constants; the meter then follows as the tests
 * call its update once per step. SpeedCalc_AI is called by hand in the same way, and the last test
 * plays the whole chain in a running chase.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The robber's speed rule, energy meter and hits by fixture bottles and balls, and the thrown bottle's release.</summary>
[Collection("Game")]
public sealed class RobberHitTests
{
    /// <summary>
    /// The gap is a static that hits lower, so without a reset the next case would start from the
    /// narrowed one.
    /// </summary>
    public RobberHitTests() => GameStatics.ResetAll();

    const float Dt = 1f / 60f;

    /// <summary>Robber 0 of a single-player chase, set up as the chase start does; the run not yet live.</summary>
    static GameBoot ChaseWithRobber(int robber = 0)
    {
        var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        hero.ChasingMode_AIPlayerInfoSel(robber, 25, 0);
        PMH_Hero.bRobbingSceneFinished = true;
        hero.nAIPlayerActionState = 0;
        return boot;
    }

    /// <summary>A bottle (or ball) with a box and a kinematic body touching the robber, offset sideways so each touches at its own place.</summary>
    static SceneObject Projectile(World world, string tag, float offset)
    {
        // The place is read from the robber at the moment of the call, so a projectile has to be
        // made after he has been set up or moved.
        var at = PMH_AIPlayer.AI_Player!.Transform.Position + new Vector3(offset, 0.25f, 0);
        var o = new SceneObject(tag == "ThrowObj" ? "700" : "Ball") { Tag = tag };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 0.1f, 0.1f);
        var rb = o.AddComponent<Rigidbody>();
        // A kinematic body without gravity stays where it is put, so the contact comes from the
        // overlap alone and not from a fall or a push.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return o;
    }

    /// <summary>
    /// The chase isn't live in these tests, so meter and speed change over time only where a test
    /// calls their methods itself after a step.
    /// </summary>
    static void Physics(World world, int frames = 3)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    [Fact]
    public void The_first_bottle_on_robber_0_lowers_the_target_and_the_gap_by_a_quarter_step_and_the_fourth_leaves_the_catch_radius()
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var hero = boot.Hero;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        float R = PMH_Constants.ChasingRadius;
        Assert.Equal(R, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY);
        Assert.Equal(4, PMH_AIPlayer.HitsNeeded(hero, 0));
        int throws = hero.nTot_ThrowCount;

        var bottle = Projectile(world, "ThrowObj", 0f);
        Physics(world);

        Assert.Equal(throws + 1, hero.nTot_ThrowCount);
        // Four hits share 0.6 of the meter, so each takes 0.15 and the first sets the target to
        // 0.85. The meter itself gets there later, through the blend.
        Assert.Equal(1f - 0.15f, s.nEnergyMeterNext, 4);
        Assert.True(s.bEnergyMeterChangesinBezier);
        // The way from the chasing radius down to 0.75 is split evenly over the hits needed. After
        // one of four the gap has closed by a quarter of it, after all four it is 0.75.
        Assert.Equal(R - (R - 0.75f) / 4, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY, 4);
        Assert.True(PMH_AIPlayer.bAttacked && PMH_AIPlayer.AI_Attacked);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Attacked, PMH_AIPlayer.pAIPlayerAnimController!.nHeroAnimState);
        // The spent bottle becomes a trigger and shrinks to almost nothing, so it no longer acts
        // as a solid body against the robber.
        Assert.True(bottle.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(new Vector3(0.01f, 0.01f, 0.01f), bottle.Transform.LocalScale);
        Assert.True(PMH_GameView.bLowEnergy_Enemy);
        // The fallback of -1 can't be mistaken for a saved count, so the check fails if nothing
        // was stored.
        Assert.Equal(hero.nTot_ThrowCount, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_ThrowCount, -1));
        Assert.Contains(world.Audio.Played, p => p.ClipName == PMH_Hero.SoundClipName(SoundIdx.Sound_GlassBreak));

        for (int k = 1; k < 4; k++)
        {
            // Each bottle touches 0.02 further along, because a hit at the place of an earlier one
            // isn't counted again.
            Projectile(world, "ThrowObj", 0.02f * k);
            Physics(world);
        }
        Assert.Equal(throws + 4, hero.nTot_ThrowCount);
        Assert.Equal(0.75f, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY, 4);
    }

    [Fact]
    public void The_meter_reaches_the_new_target_in_two_seconds()
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var robber = PMH_AIPlayer.AI_Player!.GetComponent<PMH_AIPlayer>()!;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        // The steady drain is turned off, so the blend alone moves the meter.
        s.EnergyDeAcceleratorFactorPerSecond = 0f;
        Projectile(world, "ThrowObj", 0f);
        // Steps are taken singly until the hit registers, so that the two seconds are counted from
        // the start of the blend.
        Physics(world, 1);
        while (!s.bEnergyMeterChangesinBezier) Physics(world, 1);

        // Sixty steps are one second, half of the blend: the meter has covered half of the 0.15
        // and stands near 0.925.
        for (int i = 0; i < 60; i++) { world.Step(Dt); robber.AI_EnergyMeterChanges(0); }
        Assert.Equal(1f - 0.15f / 2, s.nEnergyMeter, 2);
        Assert.True(s.bEnergyMeterChangesinBezier);
        // Two steps more than a full second leave room for rounding, so the blend has surely
        // closed before the flag is read.
        for (int i = 0; i < 62; i++) { world.Step(Dt); robber.AI_EnergyMeterChanges(0); }
        Assert.False(s.bEnergyMeterChangesinBezier);
        Assert.Equal(0.85f, s.nEnergyMeter, 2);
        Assert.Equal(s.nEnergyMeter, PMH_GameView.nHelath_Enemy);
    }

    [Fact]
    public void A_bottle_touching_twice_at_one_place_counts_once()
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var hero = boot.Hero;
        int throws = hero.nTot_ThrowCount;
        var bottle = Projectile(world, "ThrowObj", 0f);
        Physics(world);
        var at = bottle.Transform.Position;
        // The hit had made the bottle a tiny trigger. Both changes are undone so that it can touch
        // again; otherwise the unchanged count would prove nothing.
        bottle.GetComponent<BoxCollider>()!.IsTrigger = false;
        bottle.Transform.LocalScale = Vector3.One;
        // Lifting it away and bringing it back ends the old contact and begins a new one. Only the
        // remembered place then keeps the hit from counting twice.
        bottle.Transform.Position = at + new Vector3(0, 50, 0);
        Physics(world);
        bottle.Transform.Position = at;
        Physics(world);

        Assert.Equal(throws + 1, hero.nTot_ThrowCount);
    }

    [Fact]
    public void A_ball_hits_with_its_own_count_and_other_objects_do_nothing()
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var hero = boot.Hero;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        int kicks = hero.nTot_KickCount;
        float G = PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY;

        Projectile(world, "Untagged", 0f);
        Physics(world);
        Assert.Equal(G, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY);
        Assert.False(PMH_AIPlayer.bAttacked);

        Projectile(world, "KickObj", 0.05f);
        Physics(world);
        // The second argument picks the kind of hit, 0 for bottles and 1 for balls. Robber 0 needs
        // five balls against four bottles.
        int n = PMH_AIPlayer.HitsNeeded(hero, 1);
        Assert.Equal(5, n);
        Assert.Equal(kicks + 1, hero.nTot_KickCount);
        // Five hits share the same 0.6, so a ball takes 0.12 and sets the target to 0.88.
        Assert.Equal(1f - 0.6f / n, s.nEnergyMeterNext, 4);
        Assert.Equal(G - (PMH_Constants.ChasingRadius - 0.75f) / n, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY, 4);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(12, true)]
    public void A_mission_hit_sets_the_attacked_speed_only_after_mission_5(int mission, bool slowed)
    {
        using var boot = ChaseWithRobber();
        var hero = boot.Hero;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = mission;
        hero.pMissionData!.nMissionType = (int)MissionTypes.MT_Catching;
        // The hero's 3.2 and the robber's 4.4 differ, so the speed after the hit shows whether it
        // was taken from the hero or left alone.
        hero.PlayerObj!.speed = 3.2f;
        s.speed = 4.4f;
        float G = PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY;

        Projectile(boot.World, "ThrowObj", 0f);
        Physics(boot.World);

        int n = PMH_AIPlayer.HitsNeeded(hero, 0);
        Assert.Equal(2, n);
        float next = G - (PMH_Constants.ChasingRadius - 0.75f) / n;
        Assert.Equal(next, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY, 4);
        Assert.True(PMH_AIPlayer.bAttacked);
        // The attacked speed is the hero's plus half the change of the gap. The change is
        // negative, so the robber becomes slower than the hero and is caught up with. In mission 5
        // he keeps his 4.4, although the gap narrows just the same.
        Assert.Equal(slowed ? 3.2f + (next - G) / 2 : 4.4f, s.speed, 4);
    }

    [Fact]
    public void A_bottle_challenge_ignores_balls_and_its_energy_may_reach_zero()
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var hero = boot.Hero;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = 20;
        var m = hero.pMissionData!;
        m.nMissionType = (int)MissionTypes.MT_Challenges;
        m.nChallengesInnerItemType = (int)ChallengesTypes.CT_Throw;
        // In a challenge the target count sets the step: with 2, a bottle takes half of the meter.
        m.nTargetCount = 2;
        float G = PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY;

        Projectile(world, "KickObj", 0f);
        Physics(world);
        Assert.Equal(1f, s.nEnergyMeterNext);
        Assert.Equal(0, hero.nCollectedItemCount);
        Assert.Equal(G, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY);

        Projectile(world, "ThrowObj", 0.03f);
        Physics(world);
        Assert.Equal(0.5f, s.nEnergyMeterNext, 4);
        // These 130 steps are a little longer than the two-second blend, so the second bottle
        // starts from a meter settled at 0.5 and its target comes out as 0.
        for (int i = 0; i < 130; i++)
        {
            world.Step(Dt);
            PMH_AIPlayer.AI_Player!.GetComponent<PMH_AIPlayer>()!.energyMeterChanges_ChallengeMode();
        }
        Projectile(world, "ThrowObj", 0.06f);
        Physics(world);
        Assert.Equal(2, hero.nCollectedItemCount);
        for (int i = 0; i < 130; i++)
        {
            world.Step(Dt);
            PMH_AIPlayer.AI_Player!.GetComponent<PMH_AIPlayer>()!.energyMeterChanges_ChallengeMode();
        }
        // This lies under the 0.02 at which the meter stops outside challenges, so the floor
        // doesn't apply here.
        Assert.InRange(s.nEnergyMeter, 0f, 0.01f);
        // Challenge hits count towards the target and leave the chase gap as it was.
        Assert.Equal(G, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY);
    }

    [Theory]
    [InlineData("ThrowObj", ChallengesTypes.CT_Throw, 1)]
    [InlineData("KickObj", ChallengesTypes.CT_Kick, 1)]
    [InlineData("KickObj", ChallengesTypes.CT_Throw, 0)]
    public void In_a_challenge_race_the_asked_hit_scores_a_point_and_leaves_the_meter_to_the_room(string tag, ChallengesTypes asked, int points)
    {
        using var boot = ChaseWithRobber();
        var hero = boot.Hero;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = 20;
        var m = hero.pMissionData!;
        m.nMissionType = (int)MissionTypes.MT_Challenges;
        m.nChallengesInnerItemType = (int)asked;
        m.nTargetCount = 4;
        var race = PMH_GameView.pMultiplayerManager!.pMultiplyerData;
        race.bMultiPlayerMode = true;
        // The 0.7 is a mark: a hit that started a blend with a target count of 4 would aim for a
        // different value.
        s.nEnergyMeterNext = 0.7f;

        Projectile(boot.World, tag, 0f);
        Physics(boot.World);

        // One hit has to show in three places: the race data, the hero's item count and the local
        // player's network score.
        Assert.Equal(points, race.MP_PlayerScore);
        Assert.Equal(points, hero.nCollectedItemCount);
        Assert.Equal(points, ScoreExtensions.GetScore(PMH_MP_NetworkManager.LocalPlayer));
        // In a race the room decides the meter: the hit starts no blend.
        Assert.Equal(0.7f, s.nEnergyMeterNext);
        Assert.False(s.bEnergyMeterChangesinBezier);
    }

    [Theory]
    [InlineData("KickObj")]
    [InlineData("ThrowObj")]
    public void A_hit_saves_its_count_in_the_stored_form_and_repeated_hits_allocate_nothing(string tag)
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var hero = boot.Hero;
        var pref = PMH_Preference.getInstance();
        bool kick = tag == "KickObj";
        string key = kick ? PMH_Constants.playerPref_KickCount : PMH_Constants.playerPref_ThrowCount;
        int Count() => kick ? hero.nTot_KickCount : hero.nTot_ThrowCount;
        // Out of the physics' reach: the robber's contact handler is handed the same contact at a new place each hit.
        var thing = Projectile(world, tag, 50f);
        var robber = PMH_AIPlayer.AI_Player!.GetComponent<PMH_AIPlayer>()!;
        // A single contact object is built once and reused, so that the test's own calls add
        // nothing to the measured allocations.
        var contact = (Collision)Activator.CreateInstance(typeof(Collision), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null,
            new object?[] { thing.GetComponent<BoxCollider>()!, thing.GetComponent<Rigidbody>(), Vector3.Zero, Vector3.Zero }, null)!;
        // The handler isn't public, so it is found by reflection. Binding it to a typed delegate
        // avoids the argument array that a reflective call would allocate on each hit.
        var hit = typeof(PMH_AIPlayer).GetMethod("OnCollisionEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .CreateDelegate<Action<Collision>>(robber);
        int hits = 0;
        void Hit()
        {
            // A new place for each hit keeps the handler from taking it for a repeat and leaving
            // it out of the count.
            thing.Transform.Position = new Vector3(50f + 0.01f * ++hits, 0f, 0f);
            hit(contact);
        }
        int before = Count();
        // Sound off: the one-shots of a world that is not stepped never end, so their sources would pile up.
        hero.nSound = 1;
        // Five hits before measuring get one-time costs out of the way, such as first-use set-up
        // and compiling.
        for (int i = 0; i < 5; i++) Hit();

        // A bottle's shards are objects of the world (taken back seconds later); a ball's hit makes nothing.
        long least = long.MaxValue;
        // The smallest of three rounds is kept, so a stray allocation in one of them doesn't fail
        // the test, while one made on each hit would show in all three.
        for (int w = 0; w < 3; w++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Hit();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        if (kick) Assert.Equal(0, least);
        // Five hits to warm up and three rounds of twenty make 65.
        Assert.Equal(before + 65, Count());

        // The count as it was always written: its encoded digits, "@" and their checksum; saved so and read back.
        string encoded = pref._Encode_Int(Count());
        string stored = encoded + "@" + pref.CRC(encoded).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(world.Settings.HasUnsavedChanges);
        Assert.True(world.Settings.Save());
        // A second settings object on the same folder reads what was saved there, so this checks
        // the stored file and not just the values in memory.
        Assert.Equal(stored, new StoredSettings(world.Settings.Folder).GetString(key));
        Assert.Equal(stored, world.Settings.GetString(key));
        Assert.Equal(Count(), pref._Get(key, -1));
        Assert.Equal(0, world.HandlerErrors);
    }

    [Fact]
    public void A_challenge_target_of_zero_empties_the_meter_in_one_hit()
    {
        using var boot = ChaseWithRobber();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = 20;
        var m = hero.pMissionData!;
        m.nMissionType = (int)MissionTypes.MT_Challenges;
        m.nChallengesInnerItemType = (int)ChallengesTypes.CT_Kick;
        // A step of one over the target count has no finite value for 0. The hit must set the
        // energy target to exactly 0, not to an infinite or undefined number.
        m.nTargetCount = 0;

        Projectile(boot.World, "KickObj", 0f);
        Physics(boot.World);

        Assert.Equal(0f, PMH_AIPlayer.AI_PlayerObj!.nEnergyMeterNext);
        Assert.False(float.IsNaN(PMH_AIPlayer.AI_PlayerObj.nEnergyMeterNext));
    }

    [Fact]
    public void Outside_challenges_the_energy_never_goes_below_the_floor()
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var robber = PMH_AIPlayer.AI_Player!.GetComponent<PMH_AIPlayer>()!;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        // Eight hits of 0.15 would take 1.2, more than the full meter, so the later ones must run
        // into the floor of 0.02. The 125 steps after each let its blend finish before the next.
        for (int k = 0; k < 8; k++)
        {
            Projectile(world, "ThrowObj", 0.02f * k);
            Physics(world);
            for (int i = 0; i < 125; i++)
            {
                world.Step(Dt);
                robber.AI_EnergyMeterChanges(0);
            }
        }
        Assert.Equal(0.02f, s.nEnergyMeterNext, 5);
        Assert.Equal(0.02f, s.nEnergyMeter, 3);
        Assert.Equal(s.nEnergyMeter, PMH_GameView.nHelath_Enemy);
    }

    /// <summary>
    /// Beyond the gap he slows slightly, 3 to 2.985; nearer than nine tenths of it he speeds up, 3
    /// to 3.05. In between, with both 2.25 and 2.5 included for a gap of 2.5, he takes the held
    /// speed of 2.9. The wider step when too near opens the distance faster than it is closed.
    /// </summary>
    public static TheoryData<float, float, float, float, float> GapRows => new()
    {
        // speed, distance, gap, held speed -> new speed
        { 3f, 3.0f, 2.5f, 2.9f, 2.985f },
        { 3f, 2.0f, 2.5f, 2.9f, 3.05f },
        { 3f, 2.3f, 2.5f, 2.9f, 2.9f },
        { 3f, 2.5f, 2.5f, 2.9f, 2.9f },
        { 3f, 2.25f, 2.5f, 2.9f, 2.9f },
    };

    [Theory]
    [MemberData(nameof(GapRows))]
    public void The_gap_rule(float speed, float d, float G, float held, float expected) =>
        Assert.Equal(expected, PMH_AIPlayer.GapSpeed(speed, d, G, held), 5);

    /// <summary>
    /// The floor of 2 outranks the top speed: with a maximum of 1.5 the result is still 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 5f, 2f)]
    [InlineData(6f, 5f, 5f)]
    [InlineData(3f, 5f, 3f)]
    [InlineData(1f, 1.5f, 2f)]
    public void The_speed_stays_between_the_floor_and_his_top_speed(float speed, float max, float expected) =>
        Assert.Equal(expected, PMH_AIPlayer.ClampSpeed(speed, max));

    [Fact]
    public void Far_away_on_another_street_he_runs_fast_for_five_seconds_then_with_the_hero_until_near()
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var hero = boot.Hero;
        var robber = PMH_AIPlayer.AI_Player!.GetComponent<PMH_AIPlayer>()!;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        // With the global factor at 1 the hero's base speed of 3 can be used unscaled in the
        // expected values.
        PMH_Constants.fGlobal_Spd_Multiplier = 1f;
        // The robber is on street 25. Both conditions are needed for him to count as cut off:
        // another street, and the distance of 20 set below.
        hero.PlayerObj!.PathInit(27, 0);
        hero.PlayerObj.SetBaseSpeed(3f);
        // The top speed is set well above 3.75, so that the cap doesn't hide the fast run.
        s.MaxSpeed = 10f;
        hero.player!.Transform.Position = PMH_AIPlayer.AI_Player.Transform.Position + new Vector3(20, 0, 0);

        robber.SpeedCalc_AI();
        Assert.True(PMH_AIPlayer.bRobberDisconnect && PMH_AIPlayer.bRobberHighSpd);
        // The 290 steps last about 4.8 seconds and stay inside the five. His speed is then a
        // quarter above the hero's, 3 times 1.25.
        for (int i = 0; i < 290; i++)
        {
            world.Step(Dt);
            robber.SpeedCalc_AI();
            Assert.Equal(3.75f, s.speed, 4);
        }
        // Twenty more steps bring the time to about 5.2 seconds, past the limit, and he falls back
        // to the hero's speed while still cut off.
        for (int i = 0; i < 20; i++)
        {
            world.Step(Dt);
            robber.SpeedCalc_AI();
        }
        Assert.False(PMH_AIPlayer.bRobberHighSpd);
        Assert.Equal(3f, s.speed, 4);

        float G = PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY;
        // At 1.05 times the gap he is near enough again: the cut-off ends although the hero is
        // still on the other street.
        hero.player.Transform.Position = PMH_AIPlayer.AI_Player.Transform.Position + new Vector3(1.05f * G, 0, 0);
        world.Step(Dt);
        robber.SpeedCalc_AI();
        Assert.False(PMH_AIPlayer.bRobberDisconnect);
    }

    [Fact]
    public void Far_away_on_another_street_his_energy_rises_else_it_drifts_down()
    {
        using var boot = ChaseWithRobber();
        var world = boot.World;
        var hero = boot.Hero;
        var robber = PMH_AIPlayer.AI_Player!.GetComponent<PMH_AIPlayer>()!;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        // A drain of 0.06 per second over 60 steps takes the meter from 0.5 to 0.44.
        s.EnergyDeAcceleratorFactorPerSecond = 0.06f;
        s.nEnergyMeter = 0.5f;
        hero.player!.Transform.Position = PMH_AIPlayer.AI_Player.Transform.Position + new Vector3(5, 0, 0);
        for (int i = 0; i < 60; i++) { world.Step(Dt); robber.AI_EnergyMeterChanges(0); }
        Assert.Equal(0.44f, s.nEnergyMeter, 3);

        // On another street and 30 away the same factor works upwards, so one second brings the
        // meter back to 0.5.
        hero.PlayerObj!.PathInit(27, 0);
        hero.player.Transform.Position = PMH_AIPlayer.AI_Player.Transform.Position + new Vector3(30, 0, 0);
        for (int i = 0; i < 60; i++) { world.Step(Dt); robber.AI_EnergyMeterChanges(0); }
        Assert.Equal(0.5f, s.nEnergyMeter, 3);
    }

    /// <summary>
    /// The fixture adds no rigid body itself; the tests take it from the behaviour's Rb. The step
    /// gives the behaviour its start before they read it.
    /// </summary>
    static (SceneObject bottle, PMH_ThrowObjects behaviour) ThrowFixture(World world)
    {
        var bottle = new SceneObject("700") { Tag = "ThrowObj" };
        bottle.Transform.Position = new Vector3(0, 5, 0);
        bottle.AddComponent<BoxCollider>();
        var behaviour = bottle.AddComponent<PMH_ThrowObjects>();
        world.Step(Dt);
        return (bottle, behaviour);
    }

    [Fact]
    public void A_thrown_bottle_flies_off_with_its_launch_velocity_at_once_and_only_once()
    {
        using var boot = new GameBoot();
        var world = boot.World;
        var (bottle, b) = ThrowFixture(world);
        var rb = b.Rb!;
        Assert.True(rb.IsKinematic);
        Assert.False(rb.UseGravity);
        Assert.Equal(1f, rb.Mass);
        b.vel = new Vector3(0, 2, 6);

        // The launch velocity has to be in place before this flag is raised, since the very next
        // step releases the bottle with it.
        PMH_Hero.bPickdObjCanThrow = true;
        world.Step(0.05f);

        Assert.True(b.btest);
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
        Assert.Equal(6f, rb.Velocity.Z, 4);
        Assert.True(rb.AngularVelocity.Length() > 0);
        // A new velocity after the release must change nothing: btest marks the bottle as gone,
        // and the flag that released it is still raised.
        b.vel = new Vector3(0, 0, 20);
        world.Step(0.05f);
        Assert.Equal(6f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void A_knocked_bottle_waits_out_the_hero_jump_and_is_pushed_once()
    {
        using var boot = new GameBoot();
        var world = boot.World;
        var (bottle, b) = ThrowFixture(world);
        var rb = b.Rb!;
        b.fMovForce = 3.5f;
        b.dir = new Vector3(1, 0, 0);
        // This is the second way to release a bottle, a push along dir with fMovForce in place of
        // a launch velocity.
        PMH_Hero.bThrowObjMoving = true;
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Jumping;

        world.Step(0.1f);
        Assert.False(b.btest);
        Assert.True(rb.IsKinematic);

        // The hero's running state alone lets the held push go; the other values are those of the
        // step before.
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
        world.Step(0.05f);
        Assert.True(b.btest);
        // The push of 3.5 turns up unchanged as velocity along dir, and the next step must not add
        // to it.
        Assert.Equal(3.5f, rb.Velocity.X, 3);
        float x = rb.Velocity.X;
        world.Step(0.05f);
        Assert.Equal(x, rb.Velocity.X, 4);
    }

    [Fact]
    public void After_the_run_the_bottle_is_not_released()
    {
        using var boot = new GameBoot();
        var world = boot.World;
        var (_, b) = ThrowFixture(world);
        // The end of the run outranks the throw flag, so the body stays kinematic and never starts
        // to fall.
        PMH_Hero.bGameOver = true;
        PMH_Hero.bPickdObjCanThrow = true;
        world.Step(0.05f);
        Assert.False(b.btest);
        Assert.True(b.Rb!.IsKinematic);
    }

    [Fact]
    public void In_the_booted_chase_four_bottles_bring_the_gap_to_the_catch_radius_and_the_robber_settles_inside_it()
    {
        using var run = new HeroRun();
        var world = run.World;
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        hero.ChasingMode_AIPlayerInfoSel(0, 25, 0);
        PMH_Constants.fGlobal_Spd_Multiplier = 1f;
        // The chase's speed factor held at its start, so the hero keeps the base speed compared with below.
        PMH_Constants.fGlobal_Spd_Multiplier_Max = 1f;
        float heroSpeed = hero.PlayerObj!.BaseSpeed;
        run.StartOn(25, 0, heroSpeed);
        // The run counts as live only with the whole set of flags: intro and robbing scene done,
        // robber started, nothing paused or over, and the game screen showing.
        PMH_Hero.bStrtButton = PMH_Hero.bAIplayerStart = PMH_Hero.bMissionIntro = PMH_Hero.bRobbingSceneFinished = true;
        PMH_Hero.bPauseButton = PMH_Hero.bGameOver = PMH_Hero.bLevelUp = false;
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
        var s = PMH_AIPlayer.AI_PlayerObj!;
        var robber = PMH_AIPlayer.AI_Player!;
        float Gap() => Vector3.Distance(hero.player!.Transform.Position, robber.Transform.Position);

        // He pulls away to the chase gap and holds it.
        for (int i = 0; i < 90; i++) run.Frame();
        float R = PMH_Constants.ChasingRadius;
        Assert.InRange(Gap(), R - 0.3f, R + 0.1f);
        Assert.Equal(25, s.currentPathIndex);

        int throws = hero.nTot_ThrowCount;
        for (int k = 0; k < 4; k++)
        {
            // The offsets run from -0.04 to 0.02, so the four bottles touch at four different
            // places and each one counts.
            Projectile(world, "ThrowObj", 0.02f * (k - 2));
            for (int i = 0; i < 30; i++) run.Frame();
        }
        Assert.Equal(throws + 4, hero.nTot_ThrowCount);
        Assert.Equal(0.75f, PMH_Constants.INITIAL_DISTGAP_BTW_HERO_ENEMY, 4);

        for (int i = 0; i < 240; i++) run.Frame();
        // The gap he aims for is now 0.75, and he has to settle inside it, within the hero's
        // reach, without being run over.
        Assert.InRange(Gap(), 0.5f, 0.75f);
        Assert.Equal(25, s.currentPathIndex);
        // Once the distance has settled he runs at the hero's speed; any lasting difference would
        // open or close the gap again.
        Assert.Equal(heroSpeed, s.speed, 3);
        // Each hit aims 0.15 below where the meter stands, mid-blend when they come this fast.
        Assert.InRange(s.nEnergyMeter, 0.4f, 0.7f);
        Assert.Equal(0, world.HandlerErrors);
    }
}
