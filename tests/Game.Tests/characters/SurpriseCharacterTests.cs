/*
 * Checks the surprise street character in two ways: pure rule functions get tables of inputs, and
 * whole scenes are stepped frame by frame in a HeroRun. A scene test builds streets, starts the
 * hero on one, and calls Place with a chosen first draw, which fixes whether the character stands,
 * throws or runs. It then calls Live and sets bCanStart so that the action can begin. Much of the
 * character's state is static, in PMH_SurpriseAIplayer and PMH_Hero, so the order of these steps
 * matters and the state is reset before each case.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The surprise street character: its rules as tables, and its actions played frame by frame.</summary>
[Collection("Game")]
public sealed class SurpriseCharacterTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every table row as well
    /// as every fact. Without it, static lanes, flags and the runner's path would carry over from
    /// the case before. The shared collection keeps these tests from running in parallel with
    /// others that touch the same statics.
    /// </summary>
    public SurpriseCharacterTests() => GameStatics.ResetAll();

    // ---- rules ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(61, true, 2)]
    [InlineData(99, true, 2)]
    [InlineData(60, true, 0)]
    [InlineData(31, true, 0)]
    [InlineData(30, true, 1)]
    [InlineData(0, false, 1)]
    [InlineData(61, false, -1)]
    [InlineData(99, false, -1)]
    [InlineData(60, false, 0)]
    public void Action_choice(int r, bool straightAhead, int action) =>
        Assert.Equal(action, PMH_SurpriseAIplayer.ActionFromDraw(r, straightAhead));

    /// <summary>
    /// The rows fit a choice by the remainder of the draw divided by 4: 97 leaves 1 and gives 9 as
    /// draw 1 does, and 98 leaves 2 and gives 28 as draw 2 does.
    /// </summary>
    [Theory]
    [InlineData(0, 26)] [InlineData(1, 9)] [InlineData(2, 28)] [InlineData(3, 27)] [InlineData(97, 9)] [InlineData(98, 28)]
    public void Attack_by_draw(int r, int state) => Assert.Equal(state, PMH_SurpriseAIplayer.AttackFromDraw(r));

    /// <summary>
    /// f is the obstacle's lane offset and h half its length across the street. A short obstacle in
    /// a side lane sends the runner to the centre, but with h = 0.5 one at 0.4 also covers the
    /// centre, so the far lane -0.4 is taken. Running in reverse mirrors the answer's sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, false, 0.4f)]
    [InlineData(-0.4f, 0.1f, false, 0f)]
    [InlineData(-0.4f, 0.5f, false, 0.4f)]
    [InlineData(0.4f, 0.1f, false, 0f)]
    [InlineData(0.4f, 0.5f, false, -0.4f)]
    [InlineData(0.4f, 0.5f, true, 0.4f)]
    public void Dodge_lane(float f, float h, bool reversed, float lane) =>
        Assert.Equal(lane, PMH_SurpriseAIplayer.DodgeLane(f, h, 0f, 0.4f, reversed));

    /// <summary>
    /// Attribute arguments cannot hold nullable floats, so a negative angle in the table stands for
    /// a side without an exit and is turned into null before the call. With no hero side given, the
    /// smallest angle wins; with no exits at all the answer is 0.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 40f, 10f, 80f }, 0)]     // the hero's street straight ahead beats a better angle
    [InlineData(-1, new[] { 40f, 10f, 80f }, 1)]
    [InlineData(-1, new[] { 30f, 30f, 90f }, 1)]    // equal angles: the later side
    [InlineData(-1, new[] { 30f, 90f, 30f }, 2)]
    [InlineData(-1, new[] { -1f, -1f, 50f }, 2)]    // sides without an exit never count
    [InlineData(-1, new[] { -1f, -1f, -1f }, 0)]
    public void Side_choice(int heroSide, float[] angles, int side) =>
        Assert.Equal(side, PMH_SurpriseAIplayer.PickSide(heroSide, angles.Select(a => a < 0 ? (float?)null : a).ToArray()));

    /// <summary>
    /// Lane overlap decides many rows: a bar 1.2 long at offset 0 spans -0.6 to 0.6 and so covers
    /// lane 0.4, while one 0.3 long at 0.4 spans 0.25 to 0.55 and misses lane 0. The street is 50
    /// long, so in the reversed row an object at 40 lies at 50 - 40 = 10 on the runner's own scale.
    /// </summary>
    [Theory]
    // place type, object type, street, distance along, lane offset, length; the runner's look-ahead, lane,
    // reversed; the answer (0 jump, 1 slide, 11 nothing) and whether a dodge to another lane started
    [InlineData(1, 0, 3, 10f, 0f, 1.2f, 9.9f, 0f, false, 0, false)]       // a bar just ahead: jump
    [InlineData(1, 1, 3, 10f, 0f, 1.2f, 9.6f, 0.4f, false, 1, false)]     // a slide bar across his lane: slide
    [InlineData(1, 0, 3, 10f, 0f, 1.2f, 10.2f, 0f, false, 11, false)]     // already past it
    [InlineData(1, 0, 3, 10f, 0f, 1.2f, 9.2f, 0f, false, 11, false)]      // more than half a width and 0.5 before it
    [InlineData(1, 0, 4, 10f, 0f, 1.2f, 9.9f, 0f, false, 11, false)]      // on another street
    [InlineData(1, 0, 3, 10f, 0.4f, 0.3f, 9.9f, 0f, false, 11, false)]    // in another lane
    [InlineData(1, 0, 3, 40f, 0f, 1.2f, 9.9f, 0f, true, 0, false)]        // reversed: 40 from the start is 10 ahead
    [InlineData(0, 2, 3, 10f, 0f, 0.3f, 10f, 0f, false, 0, false)]        // a static block in the centre: jump
    [InlineData(0, 2, 3, 10f, 0.4f, 0.3f, 10f, 0.4f, false, 11, true)]    // one in a side lane: dodge
    [InlineData(1, 5, 3, 10f, 0.4f, 0.3f, 9.8f, 0.4f, false, 11, true)]   // a lane marker: dodge
    [InlineData(1, 9, 3, 10f, 0.4f, 0.3f, 9.8f, 0.4f, false, 11, true)]   // a power: dodge
    [InlineData(1, 4, 3, 10f, 0f, 0.3f, 9.9f, 0f, false, 11, false)]      // a kick ball never counts
    public void The_runners_obstacle_test_jumps_slides_or_dodges(int placeType, int type, int street, float at, float offset, float length,
        float lookAhead, float lane, bool reversed, int answer, bool dodges)
    {
        using var boot = new GameBoot();
        var runner = new SceneObject("runner").AddComponent<PMH_SurpriseAIplayer>();
        PMH_SurpriseAIplayer.Surprise_PlayerObj = new PMH_PathInfo();
        // The current and the destination lane start out equal, so a destination that differs
        // after the call can only mean that a dodge began.
        PMH_SurpriseAIplayer.offset_Laneoffset = PMH_SurpriseAIplayer.fDestinationLaneOffset = lane;
        runner.ObjListInCurPathOfAIPlayer = new List<PMH_ObjInfo>
        {
            new(placeType, street, at, offset, Vector3.Zero, Vector3.Zero, 100, type, "100", length, 0.3f, 0.25f, 0f, false, 0f, 20f, 3f, false),
        };

        // The last two arguments are the street's length, 50, and its index, 3; the length is
        // needed to turn distances round for a reversed runner.
        int result = runner.AI_CheckCollisions(lookAhead, lane, reversed, 50f, 3);

        Assert.Equal(answer, result);
        Assert.Equal(dodges, PMH_SurpriseAIplayer.fDestinationLaneOffset != lane);
        // The chosen lane must agree with DodgeLane given half the object's length, here 0.15,
        // which ties this test to the table of dodge lanes above.
        if (dodges) Assert.Equal(PMH_SurpriseAIplayer.DodgeLane(offset, length / 2f, 0f, 0.4f, reversed), PMH_SurpriseAIplayer.fDestinationLaneOffset);
    }

    [Fact]
    public void The_bottle_leaves_at_the_speed_that_carries_it_the_distance_at_twenty_degrees()
    {
        // For a distance of 10 the speed is the root of 98.1 / 0.34202012, about 16.94, compared
        // to four decimals.
        Assert.Equal(MathF.Sqrt(10f * 9.81f / 0.34202012f), PMH_SurpriseAIplayer.ThrowSpeed(10f, 9.81f), 4);
        // A zero vector has no direction, so the angle is defined as exactly 0 here; dividing by
        // its length would otherwise give NaN.
        Assert.Equal(0f, PMH_SurpriseAIplayer.AngleBetween(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(90f, PMH_SurpriseAIplayer.AngleBetween(Vector3.UnitZ, Vector3.UnitX), 3);
        Assert.Equal(180f, PMH_SurpriseAIplayer.AngleBetween(Vector3.UnitZ, -Vector3.UnitZ), 3);
    }

    // ---- frame by frame -------------------------------------------------------------------------

    /// <summary>Main street along +z to (0, 0, 20); a straight-ahead street beyond it, and a left one when asked.</summary>
    static WaypointPath[] Streets(HeroRun run, bool straight, bool left)
    {
        // Eleven points 2 apart make the street 20 long, from z = 0 to z = 20. The joining streets
        // begin at z = 21, one unit past its end.
        var paths = new List<WaypointPath> { run.Path("Main_0_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(0, 0, 2f * i)).ToArray()) };
        // The number in a street's name follows its place in the list, so the left street is 2
        // when there is a straight one and 1 when there is not.
        int slot = 1;
        if (straight) paths.Add(run.Path($"Straight_{slot++}_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(0, 0, 21 + 2f * i)).ToArray()));
        if (left) paths.Add(run.Path($"Left_{slot++}_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(-1 - 2f * i, 0, 21)).ToArray()));
        return paths.ToArray();
    }

    /// <summary>A seed whose first draw in [0, 100) meets the condition.</summary>
    static int SeedWhoseFirstDraw(Func<int, bool> ok)
    {
        // There is no upper bound: a condition that no draw from 0 to 99 can meet would keep this
        // looping, so callers must ask for a value in that range.
        for (int seed = 1; ; seed++)
            if (ok(new SeededRandom(seed).Range(0, 100))) return seed;
    }

    /// <summary>
    /// Puts the static game flags into the state of a run in progress. The tests call it after
    /// Place, so the character is set up while the run still waits, and any flag a test wants
    /// different, such as bLevelUp, must be set after this call.
    /// </summary>
    static void Live()
    {
        PMH_Hero.bStrtButton = PMH_Hero.bAIplayerStart = PMH_Hero.bMissionIntro = PMH_Hero.bRobbingSceneFinished = true;
        PMH_Hero.bPauseButton = PMH_Hero.bGameOver = PMH_Hero.bLevelUp = false;
        PMH_GameView.nScreenMode = (int)ScreenModes.Screen_GameScreen;
    }

    /// <summary>The placement step's result: the first surprise model switched on with a fresh behaviour, set up on the next frame.</summary>
    static PMH_SurpriseAIplayer Place(HeroRun run, int firstDraw)
    {
        var hero = run.Hero;
        // The seed is chosen so that the next draw equals firstDraw, which works only while the
        // action is the first thing drawn from this generator during set-up. By the action table,
        // 20 gives the thrower, 45 the attacker and 80, with a street straight ahead, the runner.
        hero.sysRandom = new SeededRandom(SeedWhoseFirstDraw(r => r == firstDraw));
        var character = hero.SurpriseCharacters[0];
        character.SetActive(true);
        var behaviour = character.AddComponent<PMH_SurpriseAIplayer>();
        hero.surprisePlayerId = 0;
        hero.isSurpriseAiAvailable = true;
        // Set-up happens in this frame, not in AddComponent, so bPlaced, the bottle and the static
        // path fields can be read only after it.
        run.Frame();
        return behaviour;
    }

    /// <summary>
    /// Reads the static animator, so it is valid only once a character has been placed.
    /// </summary>
    static int State => PMH_SurpriseAIplayer.surpriseAIAnimator!.GetInteger("SurpriseAIstate");

    /// <summary>
    /// A draw of 10 would give a thrower, which needs no street straight ahead to be chosen, so the
    /// refusal comes from the missing exit and not from the draw. Refusing also switches the model
    /// off and clears the availability flag.
    /// </summary>
    [Fact]
    public void A_street_without_an_exit_at_its_far_end_gets_no_surprise_character()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: false, left: false));
        run.StartOn(0, 1, 2f);
        var s = Place(run, 10);
        Assert.False(s.bPlaced);
        Assert.False(run.Hero.isSurpriseAiAvailable);
        Assert.False(run.Hero.SurpriseCharacters[0].ActiveSelf);
    }

    [Fact]
    public void The_thrower_peeks_until_the_hero_is_within_6_on_its_street_then_throws_a_bottle_that_is_gone_4_s_later()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        run.StartOn(0, 1, 3f);
        var s = Place(run, 20);
        Assert.Equal(1, PMH_SurpriseAIplayer.playerAction);
        Assert.True(s.bPlaced);
        // Path 1 is the straight street beyond the hero's own. Standing 6 along it, the thrower is
        // at z = 27, so the hero must change streets before the throw.
        Assert.Equal(1, PMH_SurpriseAIplayer.nCurPathID);
        Assert.Equal(6f, PMH_SurpriseAIplayer.fDistfrmStart, 3);
        var bottle = s.ThrwObj!;
        Assert.Equal("SurpriseAIPlayerThrowObj", bottle.Name);
        Assert.NotNull(s.Wrist);

        Live();
        PMH_SurpriseAIplayer.bCanStart = true;
        run.Frame();
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Peek, State);
        // Until it is thrown the bottle is put at the wrist, so the two positions match exactly
        // after a frame.
        Assert.Equal(s.Wrist!.Transform.Position, bottle.Transform.Position);

        Assert.True(run.FramesUntil(() => State == (int)Human_Animation_Types.Human_Anim_Throw, 60 * 20));
        Assert.Equal(1, run.Street.currentPathIndex);
        Assert.True(Vector3.Distance(run.Hero.player!.Transform.Position, s.Transform.Position) < 6f);
        // The throw animation has begun but the hand has not let go; the rigid body is added only
        // at release, so its absence marks a bottle still held.
        Assert.Null(bottle.GetComponent<Rigidbody>());

        Assert.True(run.FramesUntil(() => bottle.GetComponent<Rigidbody>() != null, 120));
        var body = bottle.GetComponent<Rigidbody>()!;
        // From release on, gravity and the velocity move the bottle, not the hand.
        Assert.True(body.UseGravity && !body.IsKinematic);
        Assert.True(body.Velocity.Length() > 1f);
        // Aimed at where the hero will be, in his lane: it hits him and drains his energy.
        run.Street.EnergyDecMinVal = 0.1f;
        run.Street.EnergyDecMaxVal = 0.2f;
        float energy = run.Street.nEnergyMeter;
        // The limit of 120 frames is about 2 seconds, well under the 4 second lifetime, so a
        // bottle gone by then was ended by the hit and not by its timer.
        Assert.True(run.FramesUntil(() => bottle.IsDestroyed, 60 * 2));
        Assert.True(run.Street.bEnergyMeterChangesinBezier);
        // The drained value is found in nEnergyMeterNext, and the loss must lie within the minimum
        // and maximum set just above.
        Assert.InRange(energy - run.Street.nEnergyMeterNext, 0.1f, 0.2f);
    }

    [Fact]
    public void A_bottle_that_hits_nothing_is_gone_4_s_after_it_leaves_the_hand()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        run.StartOn(0, 1, 3f);
        var s = Place(run, 20);
        var bottle = s.ThrwObj!;
        // Thrown at the hero, who then stands far off his street: nothing stops it.
        s.EndOfAnimCheck(3);
        // The loop is off so that the hero can be stood at z = -50, out of the bottle's way,
        // leaving the timer as what ends it.
        run.Loop.Enabled = false;
        run.Hero.player!.Transform.Position = new Vector3(0, 0, -50);
        Assert.NotNull(bottle.GetComponent<Rigidbody>());
        double thrownAt = run.World.Clock.TimeExact;
        Assert.True(run.FramesUntil(() => bottle.IsDestroyed, 60 * 5));
        // The margin of 0.05 seconds either way allows for the bottle being removed on a whole
        // frame rather than at exactly 4 seconds.
        Assert.InRange(run.World.Clock.TimeExact - thrownAt, 3.95, 4.05);
        // The argument selects the animation that ended: 3 released the bottle above, and 2 moves
        // the character on to running.
        s.EndOfAnimCheck(2);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Running, State);
    }

    [Theory]
    // the hero's lane, started in the street's second half (he runs it in reverse)
    [InlineData(-0.4f, false)]
    [InlineData(0f, false)]
    [InlineData(0.4f, false)]
    [InlineData(-0.4f, true)]
    [InlineData(0f, true)]
    [InlineData(0.4f, true)]
    public void The_bottle_is_aimed_at_the_lane_the_hero_runs_in_either_way_along_the_street(float lane, bool reversed)
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        // Point 8 of 0 to 10 lies in the second half, at z = 16, which makes the hero run back
        // towards z = 0; point 2 makes him run forwards.
        run.StartOn(0, reversed ? 8 : 2, 3f);
        Assert.Equal(reversed, run.Street.bTraverseReverse);
        var h = run.Hero;
        // All four lane fields are set together so that he is already in the lane and not still
        // sliding over from another.
        h.offset_Laneoffset = h.fDestinationLaneOffset = h.fprevOffet = h.fLaneTempOffset = lane;
        for (int i = 0; i < 10; i++) run.Frame();

        var target = PMH_SurpriseAIplayer.ThrowTargetFor(h, run.Street);

        // The main street runs along +z, so lanes lie along x: the target shares the hero model's x.
        Assert.Equal(h.player!.Transform.Position.X, target.X, 2);
        // Lane offsets are relative to the running direction, so lane 0.4 is x = 0.4 going
        // forwards and x = -0.4 in reverse.
        Assert.Equal(reversed ? -lane : lane, target.X, 2);
        Assert.Equal(0.25f, target.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_removed_thrower_leaves_no_bottle_whether_held_or_in_flight(bool thrown)
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        run.StartOn(0, 1, 3f);
        var s = Place(run, 20);
        var bottle = s.ThrwObj!;
        if (thrown) s.EndOfAnimCheck(3);
        Assert.Equal(thrown, bottle.GetComponent<Rigidbody>() != null);

        run.Hero.destroy_SurprisePlayer();
        run.Frame();

        Assert.True(bottle.IsDestroyed);
        Assert.Null(s.ThrwObj);
        // Searching the world by name, inactive objects included, also catches a second bottle
        // that the reference held here would not show.
        Assert.DoesNotContain(run.World.FindComponents<Transform>(includeInactive: true), t => t.Object.Name == "SurpriseAIPlayerThrowObj" && !t.Object.IsDestroyed);
    }

    [Fact]
    public void A_thrower_replaced_by_a_new_placement_takes_its_bottle_with_it()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        run.StartOn(0, 1, 3f);
        var s = Place(run, 20);
        var bottle = s.ThrwObj!;

        // Only the behaviour is removed and the character's object stays, so the bottle must go
        // with the component itself.
        s.Object.RemoveComponent(s);
        run.Frame();

        Assert.True(bottle.IsDestroyed);
    }

    [Theory]
    [InlineData("holds on")]
    [InlineData("throws")]
    [InlineData("waits out the flight")]
    [InlineData("is removed")]
    public void A_thrower_whose_bottle_broke_leaves_it_alone_when_the_pool_hands_it_out_again(string then)
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        run.StartOn(0, 1, 3f);
        var s = Place(run, 20);
        var bottle = s.ThrwObj!;
        Live();
        // Only this case throws before the bottle breaks, so that its lifetime is already counting
        // when the pool hands the same object out again.
        if (then == "waits out the flight") s.EndOfAnimCheck(3);
        double armedOrThrown = run.World.Clock.TimeExact;

        // It breaks on the hero, and once its pool has it back, the next thrower's bottle is that copy again.
        run.Hero.EnergyItemCollision(bottle.GetComponent<Collider>());
        Assert.True(bottle.IsDestroyed);
        // Two frames let the destroyed bottle get back to its pool, from which the next request
        // can take it.
        run.Frame();
        run.Frame();
        var parked = new Vector3(40, 0, 40);
        var again = PMH_ObjPlacing.SurpriseBottle(PMH_ObjPlacing.Throw_Bottle!, parked, Quaternion.Identity);
        // The rest of the test depends on this: if the pool gave a different object, the old
        // thrower could not disturb it and the checks below would prove nothing.
        Assert.Same(bottle, again);
        Assert.False(again.IsDestroyed);
        // The old thrower still refers to the reused object, which no longer counts as destroyed,
        // so neither the reference nor IsDestroyed can tell it that the bottle is now another's.
        Assert.Same(bottle, s.ThrwObj);

        // What the first thrower does later with its reference touches the other's bottle no more than a
        // broken bottle: it is not carried in its hand, thrown, destroyed after the flight, or taken away with it.
        switch (then)
        {
            case "holds on":
                PMH_SurpriseAIplayer.bCanStart = true;
                for (int i = 0; i < 30; i++) run.Frame();
                break;
            case "throws":
                s.EndOfAnimCheck(3);
                run.Frame();
                break;
            case "waits out the flight":
                // Waiting half a second beyond the lifetime makes sure the old timer has run out;
                // the thrower must then drop its reference and leave the object alone.
                Assert.True(run.FramesUntil(() => run.World.Clock.TimeExact - armedOrThrown > PMH_SurpriseAIplayer.BottleLifeTime + 0.5, 60 * 6));
                Assert.Null(s.ThrwObj);
                break;
            case "is removed":
                run.Hero.destroy_SurprisePlayer();
                run.Frame();
                Assert.True(s.IsDestroyed);
                break;
        }
        // Each check catches one kind of interference: destroying or switching off the bottle,
        // throwing it, which would add a rigid body, and carrying it to the wrist, which would
        // move it from its parked spot.
        Assert.False(again.IsDestroyed);
        Assert.True(again.ActiveSelf);
        Assert.Null(again.GetComponent<Rigidbody>());
        Assert.Equal(parked, again.Transform.Position);
    }

    [Fact]
    public void The_attacker_waits_out_of_reach_and_attacks_within_1_5_on_its_street()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        run.StartOn(0, 1, 3f);
        var s = Place(run, 45);
        Assert.Equal(0, PMH_SurpriseAIplayer.playerAction);
        Live();
        PMH_SurpriseAIplayer.bCanStart = true;
        run.Frame();
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Distraction, State);
        // The attack itself is drawn and can be one of several animations, so the test asks
        // whether the state is an attack rather than naming one.
        Assert.True(run.FramesUntil(() => PMH_SurpriseAIplayer.IsAttackState(State), 60 * 20));
        Assert.Equal(PMH_SurpriseAIplayer.nCurPathID, run.Street.currentPathIndex);
        Assert.True(s.bCanAttack());
    }

    [Fact]
    public void The_runner_starts_three_points_in_comes_for_the_hero_and_tackles_once_close()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: true));
        run.StartOn(0, 1, 2f);
        var s = Place(run, 80);
        Assert.Equal(2, PMH_SurpriseAIplayer.playerAction);
        var f = PMH_SurpriseAIplayer.Surprise_PlayerObj!;
        // The runner starts on path 1 at point 3, z = 27, in reverse, so it runs down towards z =
        // 21 and on to the hero's street.
        Assert.Equal((1, 3, true), (f.currentPathIndex, f.nGameStrtPoint, f.bTraverseReverse));
        Assert.Equal(1.75f, f.speed);

        Live();
        PMH_SurpriseAIplayer.bCanStart = true;
        PMH_SurpriseAIplayer.setSurprisePlayerAction(1);
        var start = s.Transform.Position;
        bool tackled = false;
        float gapAtTackle = float.NaN;
        for (int i = 0; i < 60 * 10 && !tackled; i++)
        {
            run.Frame();
            // The street must match as well, since the gap below subtracts distances that can be
            // compared only along one street.
            if (State == (int)Human_Animation_Types.Human_Anim_Sliding && f.currentPathIndex == run.Street.currentPathIndex)
            {
                tackled = true;
                // The runner's distance counts from the opposite end, so it is first turned round.
                // On a street 20 long, a runner 12 along stands at 8 from the hero's end; with the
                // hero at 7 the gap is 1.
                gapAtTackle = f.pathLength[f.currentPathIndex] - f.fDistFrmStrtPnt - run.Street.fDistFrmStrtPnt;
            }
        }
        Assert.True(tackled);
        Assert.InRange(gapAtTackle, 0f, 2f);
        Assert.True(s.Transform.Position.Z < start.Z);
    }

    [Fact]
    public void A_second_runner_on_the_same_streets_starts_as_the_first_did_on_the_copy_it_leaves_behind()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: true));
        run.StartOn(0, 1, 2f);
        (int, int, int, bool, float, float, Vector3, Vector3, Vector3) Start(PMH_PathInfo f) =>
            (f.currentPathIndex, f.currentPoint, f.noOfTargetReached, f.bTraverseReverse, f.fDistFrmStrtPnt, f.speed, f.AnimPoint, f._prevPos, f._nextToTarPos);

        Place(run, 80);
        var f = PMH_SurpriseAIplayer.Surprise_PlayerObj!;
        var first = Start(f);
        Live();
        PMH_SurpriseAIplayer.bCanStart = true;
        PMH_SurpriseAIplayer.setSurprisePlayerAction(1);
        for (int i = 0; i < 60 * 3; i++) run.Frame();
        // Shows that three seconds of running really changed the shared path data, without which
        // the final comparison would pass even if nothing were reset.
        Assert.NotEqual(first, Start(f));
        run.Hero.destroy_SurprisePlayer();
        run.Frame();
        // The hero must still be on the first street, or the second placement would start from
        // different surroundings and could not be compared.
        Assert.Equal(0, run.Street.currentPathIndex);
        // Placed, as the first one was, while the run waits: the hero coming close would let it start at once.
        PMH_Hero.bStrtButton = false;
        PMH_SurpriseAIplayer.setSurprisePlayerAction(0);

        Place(run, 80);
        // The path object is reused and not replaced, so each value in the tuple has to be put
        // back by the new placement.
        Assert.Same(f, PMH_SurpriseAIplayer.Surprise_PlayerObj);
        Assert.Equal(first, Start(f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runner_at_a_street_end_without_an_exit_waits_there(bool catching)
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        run.StartOn(0, 1, 2f);
        var s = Place(run, 80);
        var f = PMH_SurpriseAIplayer.Surprise_PlayerObj!;
        // Sent the other way along its street, towards the far end where nothing joins.
        f.PathInit(1, 2);
        Assert.False(f.bTraverseReverse);
        Live();
        PMH_SurpriseAIplayer.bCanStart = true;
        // Set after Live, which clears it. The counter below is zeroed too, so a 1 at the end can
        // come only from this run.
        PMH_Hero.bLevelUp = catching;
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        Assert.True(run.FramesUntil(() => f.bTotalTarReached, 60 * 20));
        var end = s.Transform.Position;
        for (int i = 0; i < 30; i++) run.Frame();
        Assert.True(Vector3.Distance(end, s.Transform.Position) < 0.05f);
        Assert.False(f.bMovingFinishdInPath);
        Assert.Equal(1, f.currentPathIndex);
        // Reaching the dead end has two outcomes: while catching, the finishing animation is
        // reported as done; otherwise the failed search for a next street is logged.
        if (catching) Assert.Equal(1, PMH_AnimStatesCntrler.nGameOverAnimFinshd);
        else Assert.Contains(Log.Entries, e => e.Message == "Next path not found");
    }

    [Fact]
    public void A_standing_place_on_a_street_too_short_for_a_free_spot_falls_back_to_3_to_5()
    {
        using var run = new HeroRun();
        var main = run.Path("Main_0_3_0_1", Enumerable.Range(0, 11).Select(i => new Vector3(0, 0, 2f * i)).ToArray());
        // Four points 2 apart make this street only 6 long, so the usual standing place 6 along
        // would be its very end.
        var shortStreet = run.Path("Short_1_3_0_1", Enumerable.Range(0, 4).Select(i => new Vector3(0, 0, 21 + 2f * i)).ToArray());
        run.UseNetwork(main, shortStreet);
        run.StartOn(0, 1, 2f);
        var s = Place(run, 45);
        Assert.Equal(0, PMH_SurpriseAIplayer.playerAction);
        Assert.True(s.bPlaced);
        Assert.Equal(1, PMH_SurpriseAIplayer.nCurPathID);
        Assert.InRange(PMH_SurpriseAIplayer.fDistfrmStart, 3f, 5f);
        // InRange accepts both ends, so this excludes 5 and leaves a distance from 3 up to, but
        // not including, 5.
        Assert.NotEqual(5f, PMH_SurpriseAIplayer.fDistfrmStart);
    }

    [Fact]
    public void The_runner_lines_up_only_while_more_than_5_ahead_and_steps_out_of_the_heros_lane_once_the_run_is_over()
    {
        using var run = new HeroRun();
        run.UseNetwork(Streets(run, straight: true, left: false));
        run.StartOn(0, 1, 2f);
        Place(run, 80);
        var f = PMH_SurpriseAIplayer.Surprise_PlayerObj!;
        var hs = run.Street;
        Live();
        PMH_SurpriseAIplayer.bCanStart = true;
        PMH_SurpriseAIplayer.setSurprisePlayerAction(1);
        // Sets every lane field at once, so the hero changes lane immediately instead of sliding
        // across.
        void HeroLane(float o) { var h = run.Hero; h.offset_Laneoffset = h.fLaneTempOffset = h.fprevOffet = h.fDestinationLaneOffset = o; }
        HeroLane(0.4f);
        float Gap() => f.pathLength[f.currentPathIndex] - f.fDistFrmStrtPnt - hs.fDistFrmStrtPnt;
        bool SameStreetFacing() => f.currentPathIndex == hs.currentPathIndex && f.bTraverseReverse != hs.bTraverseReverse;

        // Runner and hero face each other, so their offsets have opposite signs for the same side:
        // to stand in the way of a hero at 0.4 the runner heads for -0.4.
        Assert.True(run.FramesUntil(() => SameStreetFacing() && Gap() > 5f && PMH_SurpriseAIplayer.fDestinationLaneOffset == -0.4f, 60 * 10));
        // Within 5 it no longer follows the hero's lane.
        Assert.True(run.FramesUntil(() => SameStreetFacing() && Gap() < 5f, 60 * 10));
        HeroLane(-0.4f);
        run.Frame();
        // Following the hero to -0.4 would have meant a destination of 0.4; the unchanged -0.4
        // shows that lining up has stopped.
        Assert.Equal(-0.4f, PMH_SurpriseAIplayer.fDestinationLaneOffset);

        // The run ends: in the hero's mirrored lane, it steps out of it.
        PMH_SurpriseAIplayer.offset_Laneoffset = PMH_SurpriseAIplayer.fDestinationLaneOffset = 0.4f;
        PMH_Hero.bGameOver = true;
        run.Frame();
        Assert.Equal(-0.4f, PMH_SurpriseAIplayer.fDestinationLaneOffset);
    }
}
