/*
 * Tests the robber's steering on small made-up street networks and once on the city itself. The
 * junction tests build a Crossing, let AtTheEnd set up the chase and stand him on his last
 * segment, then call Exit for one path-end step and read the street chosen. The obstacle and
 * turning tests start from OnALongStreet, place one thing near him and call Check, UTurn or a
 * whole frame. Much of the state they set and read is static, on PMH_AIPlayer, PMH_Hero,
 * PMH_Constants and PMH_SurpriseAIplayer, so the "Game" collection keeps other test classes of
 * that collection from running at the same time.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The robber's decisions: exits at a path's end, getting past obstacles, turning back, and a chase through the city.</summary>
[Collection("Game")]
public sealed class RobberJunctionTests
{
    /// <summary>
    /// The robber's speed in the small networks. The failure gate test compares against 1.25 times
    /// this value, 4.375.
    /// </summary>
    const float Speed = 3.5f;

    /// <summary>
    /// A street "Main" along +z ending at (0, 0, 20), the exits that are asked for beyond it
    /// ("Straight" on, "Left" towards -x, "Right" towards +x) and a street "Far" away from all.
    /// </summary>
    sealed class Crossing
    {
        /// <summary>
        /// Maps a street's name to its index in Paths. Tests look exits up by name because leaving
        /// one out moves the later ones down: "Left" is 2 with all exits, but 1 without "Straight".
        /// </summary>
        public readonly Dictionary<string, int> Path = new();
        public readonly WaypointPath[] Paths;

        public Crossing(RobberRun run, bool straight = true, bool left = true, bool right = true)
        {
            var list = new List<WaypointPath>();
            void Add(string name, Vector3 from, Vector3 step)
            {
                // The count before the add is the index the street is about to get. "Main" is
                // added first, so it has index 0 in every Crossing, and callers rely on that when
                // they pass a bare 0.
                Path[name] = list.Count;
                list.Add(run.Run.Path($"{name}_{list.Count}_3_0_1", Enumerable.Range(0, 11).Select(i => from + i * step).ToArray()));
            }
            // Eleven points 2 apart put the end at z = 20. The exits begin within 1.5 units of
            // that point, while "Far" starts 200 away and must not be taken for an exit.
            Add("Main", Vector3.Zero, new Vector3(0, 0, 2));
            if (straight) Add("Straight", new Vector3(0, 0, 21), new Vector3(0, 0, 2));
            if (left) Add("Left", new Vector3(-1, 0, 21), new Vector3(-2, 0, 0));
            if (right) Add("Right", new Vector3(1, 0, 21), new Vector3(2, 0, 0));
            Add("Far", new Vector3(200, 0, 0), new Vector3(0, 0, 2));
            Paths = list.ToArray();
        }
    }

    /// <summary>The robber standing at the end of "Main" as his last segment leaves him, the hero's body at heroAt on the given street.</summary>
    static PMH_AIPlayer AtTheEnd(RobberRun run, Crossing c, int heroPath, Vector3 heroAt, int intelligence = 50)
    {
        // The order matters: the streets must be in place before a robber is started on them, and
        // PutAtTheEnd comes last because it writes into the street copy that belongs to the
        // current robber.
        run.UseNetwork(c.Paths);
        var robber = run.StartRobber(3, 0, 0, intelligence);
        run.RobberOnHeroNetwork(0, 1, Speed);
        run.LiveChase();
        run.Hero.PlayerObj!.PathInit(heroPath, 1);
        run.Hero.player = new SceneObject("HeroBody") { Position = heroAt };
        PutAtTheEnd(run);
        return robber;
    }

    /// <summary>
    /// Sets the walking state by hand instead of running him up the street, so a test can repeat
    /// the same junction as often as it likes. It needs a robber already on the network, and always
    /// puts him on path 0.
    /// </summary>
    static void PutAtTheEnd(RobberRun run)
    {
        var s = run.Robber!;
        s.PathInit(0, 0);
        int n = s.pointCount[0];
        // With the 11 points of "Main", n - 2 is point 9: he is on the segment from point 9 to
        // point 10, and 10 targets count as reached.
        s.currentPoint = s.nStartPoint = n - 2;
        s.noOfTargetReached = n - 1;
        s.bTotalTarReached = true;
        // Cleared here so that finding it true after the step proves that this very step found a
        // next path.
        s.bMovingFinishdInPath = false;
        // Points 8 and 9 lie at z 16 and 18, so the movement recorded last is along +z, the
        // direction in which "Straight" goes on.
        PMH_AIPlayer.AI_PlayerprevPos = s.PointAt(0, n - 3);
        PMH_AIPlayer.AI_PlayerCurPos = s.PointAt(0, n - 2);
        run.RobberObject!.Transform.Position = s.PointAt(0, n - 2);
    }

    /// <summary>
    /// Takes one path-end step and returns the index of the street chosen. Call PutAtTheEnd before
    /// each use; otherwise the flag left by the last step would satisfy the assertion.
    /// </summary>
    static int Exit(RobberRun run, PMH_AIPlayer robber)
    {
        robber.PathEndStep();
        var s = run.Robber!;
        Assert.True(s.bMovingFinishdInPath, "no next path was found");
        return s.currentPathIndex;
    }

    /// <summary>
    /// Places for the hero's body, seen from the robber at z = 18. Behind is 28 back on the line of
    /// "Main", so "Left" and "Right" mirror each other about it; ToTheLeft is exactly level with
    /// him, 30 to the side.
    /// </summary>
    static readonly Vector3 Behind = new(0, 0, -10), ToTheLeft = new(-30, 0, 18);

    [Fact]
    public void The_first_junction_of_each_new_robber_street_allocates_nothing_and_lists_the_three_exits()
    {
        using var run = new RobberRun();
        var c = new Crossing(run);
        var robber = AtTheEnd(run, c, c.Path["Far"], Behind);
        // One unmeasured junction first, so that work done only on a first call, such as static
        // set-up, does not count against the measured ones.
        Exit(run, robber);
        // Each robber gets a new street copy: its first junction is measured, the copy made before.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long spent = 0;
            for (int i = 0; i < 10; i++)
            {
                run.RobberOnHeroNetwork(0, 1, Speed);
                PutAtTheEnd(run);
                // The counter is read right around the step, which leaves the new street copy and
                // the assertion out of the sum.
                long before = GC.GetAllocatedBytesForCurrentThread();
                robber.PathEndStep();
                spent += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(run.Robber!.bMovingFinishdInPath);
            }
            // Keeping the lowest of three rounds lets a single stray allocation by the runtime
            // pass, while an allocation made at every junction would show up in all three.
            least = Math.Min(least, spent);
        }
        Assert.Equal(0, least);
        // The order is checked as well as the content: with every exit present the list must be 1,
        // 2, 3, without "Main" (0) or "Far" (4).
        Assert.Equal(new[] { c.Path["Straight"], c.Path["Left"], c.Path["Right"] }, run.Robber!.nAdjpathToCurPath);
    }

    [Theory]
    // case, the street he takes
    [InlineData("bag", "Right")]
    [InlineData("closing in", "Straight")]
    [InlineData("attacked", "Straight")]
    [InlineData("catch", "Straight")]
    [InlineData("tutorial", "Straight")]
    [InlineData("flee from behind", "Straight")]
    [InlineData("flee from the left", "Right")]
    [InlineData("approach from the left", "Left")]
    [InlineData("approach tie", "Right")]
    public void At_a_path_end_he_takes_the_exit_the_case_asks_for(string which, string expected)
    {
        using var run = new RobberRun();
        var c = new Crossing(run);
        // Only the bag case has the hero on an exit, and it expects the robber to take that same
        // street. In the others the hero is on "Far", so no exit coincides with his path.
        int heroPath = which == "bag" ? c.Path["Right"] : c.Path["Far"];
        var heroAt = which.EndsWith("left", StringComparison.Ordinal) ? ToTheLeft : Behind;
        // The draw runs from 0 to 100 and intelligence 0 flees only on a 0. The flee cases use 100
        // so that they hold without a chosen seed.
        int intelligence = which.StartsWith("flee", StringComparison.Ordinal) ? 100 : 50;
        var robber = AtTheEnd(run, c, heroPath, heroAt, intelligence);
        var hero = run.Hero;
        switch (which)
        {
            case "bag": hero.bNextAIPlayerGonnaPickPurse = true; break;
            case "closing in": hero.nAIPlayerActionState = 1; break;
            case "attacked": run.Holder!.AIHeroAnimator!.Play("Attacked", 0); break;
            case "catch": PMH_Hero.bLevelUp = true; break;
            case "tutorial": hero.nGameMode = 1; hero.nMissionID = 2; break;
        }
        // "approach from the left" has the hero level on the left, so "Left" leads towards him. In
        // "approach tie" he is straight behind, "Left" and "Right" are equally good, and the later
        // one wins.
        if (which.StartsWith("approach", StringComparison.Ordinal))
        {
            // A draw above 0 makes a robber of intelligence 0 come towards the hero.
            run.Race(SeedWhoseFirstDraw(d => d != 0));
            PMH_AIPlayer.nIntelligenceValue = 0;
        }
        Assert.Equal(c.Path[expected], Exit(run, robber));
        Assert.Equal(0, PMH_AIPlayer.nInputFrAIPlayer);
        Assert.True(PMH_AIPlayer.AI_bNxtPathAvail);
    }

    /// <summary>A race seed whose first draw in [0, 101) passes the test.</summary>
    static int SeedWhoseFirstDraw(Func<int, bool> test)
    {
        // The loop has no upper limit, so the test must be one that some draw can pass. It is of
        // use only while the robber's decision is the first draw taken from the race generator.
        for (int seed = 1; ; seed++)
            if (test(new SeededRandom(seed).Range(0, 101))) return seed;
    }

    [Fact]
    public void A_robber_of_intelligence_zero_flees_only_on_a_draw_of_zero()
    {
        using var run = new RobberRun();
        var c = new Crossing(run);
        var robber = AtTheEnd(run, c, c.Path["Far"], ToTheLeft, intelligence: 0);
        // The hero is level on the left, so fleeing gives "Right" where approaching would give
        // "Left"; the result alone shows which way the draw went.
        run.Race(SeedWhoseFirstDraw(d => d == 0));
        Assert.Equal(c.Path["Right"], Exit(run, robber));
    }

    [Fact]
    public void Two_exits_at_one_angle_go_to_the_later_side_when_fleeing_too()
    {
        using var run = new RobberRun();
        // Without "Straight" the two exits left lie at the same angle from a hero directly behind,
        // so only the tie rule can decide.
        var c = new Crossing(run, straight: false);
        var robber = AtTheEnd(run, c, c.Path["Far"], Behind, intelligence: 100);
        Assert.Equal(c.Path["Right"], Exit(run, robber));
    }

    [Fact]
    public void An_exit_onto_the_hero_path_is_drawn_again()
    {
        using var run = new RobberRun();
        var c = new Crossing(run);
        var robber = AtTheEnd(run, c, c.Path["Straight"], Behind, intelligence: 100);
        // Fleeing from behind would pick "Straight", but the hero is on it. The fixed seed makes
        // the draws that follow repeatable, so the test can demand that both other exits turn up
        // within 20 rounds.
        run.Hero.sysRandom = new SeededRandom(99);
        var taken = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            PutAtTheEnd(run);
            // The hero is put back too, so each round starts from the same situation.
            run.Hero.PlayerObj!.PathInit(c.Path["Straight"], 1);
            taken.Add(Exit(run, robber));
        }
        Assert.Equal(new HashSet<int> { c.Path["Left"], c.Path["Right"] }, taken);
    }

    [Fact]
    public void With_the_hero_on_his_path_the_same_way_he_takes_a_random_existing_exit()
    {
        using var run = new RobberRun();
        var c = new Crossing(run, straight: false);
        // Path 0 is "Main", the robber's own street, and the hero starts on it at point 1, heading
        // the same way.
        var robber = AtTheEnd(run, c, 0, Behind);
        run.Hero.sysRandom = new SeededRandom(5);
        var taken = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            PutAtTheEnd(run);
            run.Hero.PlayerObj!.PathInit(0, 1);
            taken.Add(Exit(run, robber));
        }
        // Both exits must turn up in 30 rounds and nothing else may, so a draw that falls on the
        // missing "Straight" must not be let through.
        Assert.Equal(new[] { c.Path["Left"], c.Path["Right"] }, taken.Distinct().OrderBy(p => p));
    }

    // ---- obstacles ---------------------------------------------------------------------------------

    static PMH_AIPlayer OnALongStreet(RobberRun run)
    {
        // Sixty points 3 apart make a straight street 177 long without exits. It leaves room for a
        // hero at point 50, who comes from far ahead in the other direction.
        run.UseNetwork(run.Run.Path("Long_0_3_0_1", Enumerable.Range(0, 60).Select(i => new Vector3(0, 0, 3f * i)).ToArray()));
        var robber = run.StartRobber(3, 0, 0);
        run.RobberOnHeroNetwork(0, 2, Speed);
        run.LiveChase();
        return robber;
    }

    static PMH_ObjInfo Obj(int placeType, int type, float dist, float offset, float length = 0.4f, float width = 0.5f) =>
        new() { objPlaceType = placeType, objType = type, nPathId = 0, fDistFrmStrtPnt = dist, fOffset = offset, fLength = length, fWidth = width };

    /// <summary>
    /// Asks for the collision decision with the robber's state as it is now, so set lane, distance
    /// and obstacles first. In these tests 0 calls for a jump, 1 for a slide and 11 for neither; a
    /// lane change also returns 11 and shows only in AI_DestinationOffset.
    /// </summary>
    static int Check(RobberRun run, PMH_AIPlayer robber)
    {
        var s = run.Robber!;
        return robber.AI_CheckCollisions(s.fDistFrmStrtPnt, PMH_AIPlayer.AI_PlayerCurPos, PMH_AIPlayer.AI_offset_Laneoffset, s.bTraverseReverse, s.pathLength[0], s.speed, 0);
    }

    /// <summary>
    /// Makes the present, wanted and previous offset equal, which means he is settled in the lane
    /// with no switch under way. The lanes lie at -0.4, 0 and 0.4.
    /// </summary>
    static void InLane(float o) => PMH_AIPlayer.AI_offset_Laneoffset = PMH_AIPlayer.AI_DestinationOffset = PMH_AIPlayer.AI_fprevOffet = o;

    /// <summary>
    /// The rows fit a length that lies across the street, centred on the offset. An object of 0.9
    /// at 0.4 spans -0.05 to 0.85 and covers the middle, so he leaves for -0.4; one of 0.3 at 0
    /// spans -0.15 to 0.15 and leaves the lane at -0.4 free.
    /// </summary>
    [Theory]
    // his lane, object offset, object length: result and the lane he makes for
    [InlineData(0f, 0f, 1f, 0, 0f)]
    [InlineData(0.4f, 0.4f, 0.4f, 11, 0f)]
    [InlineData(0f, 0.4f, 0.9f, 11, -0.4f)]
    [InlineData(-0.4f, 0f, 0.3f, 11, -0.4f)]
    public void A_blocking_object_ahead_gives_a_jump_in_the_middle_and_a_lane_change_off_it(float lane, float offset, float length, int result, float destination)
    {
        using var run = new RobberRun();
        var robber = OnALongStreet(run);
        InLane(lane);
        // A time the clock cannot show, so that a switch started by the check can be told from
        // none.
        PMH_Constants.AI_dStrtTimefrOffsetSwitchng = -100;
        PMH_AIPlayer.ObjListInCurPathOfAIPlayer = new List<PMH_ObjInfo> { Obj(0, 2, run.Robber!.fDistFrmStrtPnt + 1f, offset, length, 0.8f) };
        Assert.Equal(result, Check(run, robber));
        Assert.Equal(destination, PMH_AIPlayer.AI_DestinationOffset, 5);
        // The previous offset must stay at the old lane, as the switch starts from there.
        Assert.Equal(lane, PMH_AIPlayer.AI_fprevOffet);
        if (destination != lane) Assert.Equal(run.World.Clock.Time, (float)PMH_Constants.AI_dStrtTimefrOffsetSwitchng);
    }

    [Fact]
    public void In_his_frame_a_blocking_object_in_the_middle_makes_him_jump_and_a_running_jump_is_not_restarted()
    {
        using var run = new RobberRun();
        var robber = OnALongStreet(run);
        var s = run.Robber!;
        PMH_AIPlayer.ObjListInCurPathOfAIPlayer = new List<PMH_ObjInfo> { Obj(0, 2, s.fDistFrmStrtPnt + 1f, 0f, 1f, 0.8f) };
        run.Frame();
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Jumping, run.RobberState);
        Assert.Equal(0, robber.AI_playerCollisionStates);

        // A hurdle to jump: while he jumps it is passed, while he runs it is jumped; the same for a bar to slide under.
        var hurdle = Obj(1, 0, s.fDistFrmStrtPnt + 1f, 0f);
        var bar = Obj(1, 1, s.fDistFrmStrtPnt + 1f, 0f);
        foreach (var (obstacle, own, result) in new[] { (hurdle, 2, 11), (hurdle, 1, 0), (bar, 3, 11), (bar, 1, 1) })
        {
            PMH_AIPlayer.ObjListInCurPathOfAIPlayer = new List<PMH_ObjInfo> { obstacle };
            // The animation state is set directly, without playing a clip, because the check's
            // answer depends on what he is doing: 2 goes with the jump, 3 with the slide and 1
            // with running.
            run.Holder!.nHeroAnimState = own;
            Assert.Equal(result, Check(run, robber));
        }
    }

    [Fact]
    public void A_car_in_his_lane_moves_him_aside_without_putting_off_his_timed_switch()
    {
        using var run = new RobberRun();
        var robber = OnALongStreet(run);
        var s = run.Robber!;
        PMH_Constants.AI_dStrtTimefrOffsetSwitchng = -100;
        // The car is 0.5 plus its own width ahead, 1.7 in all. It goes into the moving objects of
        // the hero's street, not into the robber's own obstacle list.
        var car = new PMH_ObjInfo { nPathId = 0, fDistFrmStrtPnt = s.fDistFrmStrtPnt + 0.5f + 1.2f, fWidth = 1.2f, fOffset = 0f, objType = 3 };
        run.Hero.PlayerObj!.pObj.movingObj.Add(car);
        InLane(0f);
        Assert.Equal(11, Check(run, robber));
        Assert.Equal(-0.4f, PMH_AIPlayer.AI_DestinationOffset);
        // Unlike a standing object, a car changes the wanted lane but must leave the start time of
        // the switch untouched.
        Assert.Equal(-100, PMH_Constants.AI_dStrtTimefrOffsetSwitchng);

        // One in the other lane leaves him be.
        car.fOffset = 0.4f;
        InLane(-0.4f);
        Assert.Equal(11, Check(run, robber));
        Assert.Equal(-0.4f, PMH_AIPlayer.AI_DestinationOffset);
    }

    /// <summary>
    /// He reacts only within a band of distances: a hero 1 behind makes him move to 0.4, while one
    /// 0.2 behind is too near and one 3 behind too far.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.4f)]
    [InlineData(0.2f, 0f)]
    [InlineData(3f, 0f)]
    public void Under_the_hero_speed_power_he_gives_way_to_the_hero_right_behind_him_in_his_lane(float ahead, float destination)
    {
        using var run = new RobberRun();
        var robber = OnALongStreet(run);
        var hero = run.Hero;
        hero.bSpdInc = true;
        hero.offset_Laneoffset = 0f;
        hero.PlayerObj!.fDistFrmStrtPnt = run.Robber!.fDistFrmStrtPnt - ahead;
        InLane(0f);
        Assert.Equal(11, Check(run, robber));
        Assert.Equal(destination, PMH_AIPlayer.AI_DestinationOffset);
    }

    /// <summary>
    /// The reaction covers a narrow stretch: 13.1 lies inside it, 12.9 and 13.3 on either side.
    /// Only the distance along the path is set; the body is not moved.
    /// </summary>
    [Theory]
    [InlineData(13.1f, 1, true)]
    [InlineData(13.3f, 11, false)]
    [InlineData(12.9f, 11, false)]
    public void Before_the_failure_gate_he_slides_to_the_centre_speeding_up(float dist, int result, bool faster)
    {
        using var run = new RobberRun();
        var robber = OnALongStreet(run);
        var hero = run.Hero;
        hero.nGameMode = 1;
        hero.bMissionManualEnding = true;
        hero.missionEndWall = new SceneObject("EndGate");
        var s = run.Robber!;
        s.fDistFrmStrtPnt = dist;
        InLane(0.4f);
        Assert.Equal(result, Check(run, robber));
        // The check itself writes the new speed into the robber's street, 3.5 * 1.25 = 4.375, as
        // well as returning the slide.
        Assert.Equal(faster ? Speed * 1.25f : Speed, s.speed, 5);
        Assert.Equal(faster ? 0f : 0.4f, PMH_AIPlayer.AI_DestinationOffset);
    }

    /// <summary>
    /// An offset that no lane has. If it is still there after the check, nothing wrote a new
    /// destination.
    /// </summary>
    const float NoReaction = 0.123f;

    /// <summary>
    /// From the middle he goes to 0.4, and from 0.4 right across to -0.4. At 4 apart the character
    /// is too far off, and at 0.25 he is not counted as being in its lane at 0.4.
    /// </summary>
    [Theory]
    // his lane, the character's lane, how far apart: the lane he makes for (NoReaction: none)
    [InlineData(0f, 0f, 2f, 0.4f)]
    [InlineData(0.4f, 0.4f, 2f, -0.4f)]
    [InlineData(0.4f, 0.4f, 4f, NoReaction)]
    [InlineData(0.25f, 0.4f, 2f, NoReaction)]
    public void He_moves_out_of_the_lane_of_a_surprise_character_close_by_on_his_path(float lane, float its, float apart, float destination)
    {
        using var run = new RobberRun();
        var robber = OnALongStreet(run);
        run.Hero.isSurpriseAiAvailable = true;
        var street = new PMH_PathInfo(run.Run.Network!);
        street.PathInit(0, 3);
        PMH_SurpriseAIplayer.Surprise_PlayerObj = street;
        PMH_SurpriseAIplayer.offset_Laneoffset = its;
        PMH_SurpriseAIplayer.SurpriseAI = new SceneObject("Surprise") { Position = run.RobberObject!.Transform.Position + new Vector3(0, 0, apart) };
        // The offsets are set one by one because InLane would overwrite the marker in the
        // destination.
        PMH_AIPlayer.AI_offset_Laneoffset = lane;
        PMH_AIPlayer.AI_fprevOffet = lane;
        PMH_AIPlayer.AI_DestinationOffset = NoReaction;
        Assert.Equal(11, Check(run, robber));
        Assert.Equal(destination, PMH_AIPlayer.AI_DestinationOffset);
    }

    // ---- turning back ------------------------------------------------------------------------------

    [Fact]
    public void Meeting_the_hero_head_on_he_turns_back_stands_while_the_clip_plays_then_runs_on_attacked_at_the_hero_speed()
    {
        using var run = new RobberRun();
        var robber = OnALongStreet(run);
        // Running for a while first brings him some way along, so that the mirrored distances
        // differ from the plain ones.
        run.Frames(30);
        var s = run.Robber!;
        var hero = run.Hero;
        hero.PlayerObj!.PathInit(0, 50);
        Assert.True(hero.PlayerObj.bTraverseReverse);
        hero.PlayerObj.speed = 4.2f;
        hero.player = new SceneObject("HeroBody") { Position = run.RobberObject!.Transform.Position + new Vector3(0, 0, 7.5f) };
        InLane(0.4f);

        // Read before the turn, which reverses these values. On this street a distance of 10
        // becomes 167, and 1 covered of a segment of 3 becomes 2.
        float dist = s.fDistFrmStrtPnt, covered = PMH_AIPlayer.AI_fDistBw2Points;
        float segment = Vector3.Distance(s._curPos, s._nextPos);
        robber.UTurn();
        Assert.Equal((int)Human_Animation_Types.Human_Anim_UTurn, run.RobberState);
        Assert.True(s.bTraverseReverse);
        Assert.True(PMH_AIPlayer.bUTurnAnimationPlaying);
        Assert.Equal(s.pathLength[0] - dist, s.fDistFrmStrtPnt, 4);
        Assert.Equal(segment - covered, PMH_AIPlayer.AI_fDistBw2Points, 4);
        // Left and right swap when he faces the other way, so 0.4 must become -0.4 in all three
        // offsets for him to stay on the same side of the street.
        Assert.All(new[] { PMH_AIPlayer.AI_offset_Laneoffset, PMH_AIPlayer.AI_DestinationOffset, PMH_AIPlayer.AI_fprevOffet }, o => Assert.Equal(-0.4f, o));
        Assert.Equal(s.currentPoint, s.nStartPoint);

        var at = run.RobberObject.Transform.Position;
        int still = 0;
        Assert.True(run.FramesUntil(() =>
        {
            if (PMH_AIPlayer.bUTurnAnimationPlaying) { Assert.Equal(at, run.RobberObject.Transform.Position); still++; }
            return !PMH_AIPlayer.bUTurnAnimationPlaying;
        }, 120));
        // Guards the loop above: without a lower limit, a clip that ended at once would pass with
        // his standing still hardly checked.
        Assert.True(still >= 30);
        Assert.True(PMH_AIPlayer.bAttacked);
        // After the turn he takes over the hero's 4.2 in place of his own speed.
        Assert.Equal(4.2f, s.speed);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Running, run.RobberState);

        // Now he runs the hero's way: no second turn, and he moves again.
        run.Frames(10);
        Assert.False(PMH_AIPlayer.bUTurnAnimationPlaying);
        Assert.NotEqual(at, run.RobberObject.Transform.Position);
    }

    [Theory]
    [InlineData(8.5f, false)]
    [InlineData(7.5f, true)]
    public void Only_a_hero_closer_than_eight_on_his_path_running_the_other_way_turns_him(float apart, bool turns)
    {
        using var run = new RobberRun();
        var robber = OnALongStreet(run);
        run.Hero.PlayerObj!.PathInit(0, 50);
        run.Hero.player = new SceneObject("HeroBody") { Position = run.RobberObject!.Transform.Position + new Vector3(0, 0, apart) };
        robber.UTurn();
        Assert.Equal(turns, PMH_AIPlayer.bUTurnAnimationPlaying);

        // The same way he never turns.
        PMH_AIPlayer.bUTurnAnimationPlaying = false;
        // Gives both the same direction and asks again. The 7.5 row shows that direction matters,
        // since at 8.5 the distance alone already keeps him from turning.
        run.Robber!.bTraverseReverse = run.Hero.PlayerObj.bTraverseReverse;
        robber.UTurn();
        Assert.False(PMH_AIPlayer.bUTurnAnimationPlaying);
    }

    // ---- the city ----------------------------------------------------------------------------------

    [Fact]
    public void Chased_through_the_city_for_a_minute_he_crosses_three_junctions_and_never_enters_the_intro_path()
    {
        using var run = new RobberRun();
        // Outside a race the street placement draws from this generator too, so the seed also sets his route:
        // this one leads him through three shorter streets within the minute.
        run.Hero.sysRandom = new SeededRandom(2025);
        // Both near the top of their speeds, as late in a chase.
        run.Run.StartOn(25, 1, 5f);
        run.StartRobber(3, 25, 3, intelligence: 41);
        PMH_AIPlayer.AI_PlayerObj!.speed = 5f;
        run.LiveChase();
        // The hero does not fall on the street's blocks, so the chase lasts the minute.
        run.Hero.bAutoMaticModefrTesting = true;
        run.Run.Play("8 swipe left; 20 swipe right; 33 swipe left; 47 swipe right");

        var paths = new List<int> { run.Robber!.currentPathIndex };
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            run.Frame();
            var s = run.Robber!;
            // At a junction currentPathIndex already names the next street while the finished flag
            // is still set, so a street counts only once he is moving on it. Only the last entry
            // is compared, so a street he comes back to later counts again.
            if (!s.bMovingFinishdInPath && s.currentPathIndex != paths[^1]) paths.Add(s.currentPathIndex);
        }
        // The list starts with his first street, so four entries mean three junctions crossed. The
        // message prints the route, which helps when a change in the order of draws sends him
        // another way.
        Assert.True(paths.Count >= 4, "robber's paths: " + string.Join(",", paths));
        Assert.DoesNotContain(PMH_PathInfo.INTRO_PATH, paths);
        Assert.False(Log.Contains("Next path not found"));
        // He must not end up below that point of his street; the 0.0001 allows for rounding.
        Assert.True(run.Robber!.PointAt(run.Robber.prevPathID_LastPointID).Y <= run.RobberObject!.Transform.Position.Y + 1e-4f);
    }
}
