/*
 * Checks how coins are laid along the streets, first through the sizing, gap, arch and bend
 * helpers alone, then through whole layouts made in a booted game. A layout test sets the game
 * mode or mission and nCoin_PlacingProb, calls Coin_PlacingInfoSel for chosen streets and reads
 * the records left in pObj.pCoinDatas. Where a layout must repeat, the random source is seeded
 * first: hero.sysRandom for a chase, the streams of CreateSeededStreams for a race. Much of this
 * state is static, so the constructor resets it, and the shared collection keeps these tests from
 * running beside others of the same collection.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Coin runs over jumps, under slides and along the free stretches of the streets.</summary>
[Collection("Game")]
public sealed class CoinPlacementTests
{
    public CoinPlacementTests()
    {
        GameStatics.ResetAll();
        // The log is a static that one test below switches on, so it is cleared here or later
        // tests would go on recording their draws.
        PMH_GameView.DrawRangeLog = null;
    }

    /// <summary>
    /// The tuple holds the coins of an obstacle run, a count that grows with the street (8, 10, 15
    /// for lengths 20, 30, 40) and the gap between free runs. In a race the gap is 40 on a street
    /// of 40, so no second run fits behind the first.
    /// </summary>
    [Theory]
    [InlineData(false, 20f, 8, 8, 2.5f)]
    [InlineData(false, 30f, 8, 10, 2.5f)]
    [InlineData(false, 40f, 8, 15, 2.5f)]
    [InlineData(true, 40f, 6, 4, 40f)]
    public void Run_sizes_follow_the_street_length_and_a_race_leaves_room_for_one_free_run(bool race, float L, int a, int count, float g)
    {
        Assert.Equal((a, count, g), PMH_PathInfo.CoinRunSizes(race, L));
    }

    /// <summary>
    /// The gap of 2.5 passed in becomes 12 only when both conditions hold: a single-player chase
    /// and at least one attempt made. Rows 1 and 4 each break one of them and get 2.5 back.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 2.5f)]
    [InlineData(true, 1, 12f)]
    [InlineData(true, 3, 12f)]
    [InlineData(false, 1, 2.5f)]
    public void A_single_player_chase_widens_the_gap_after_its_first_free_run(bool singleChase, int attempts, float gap)
    {
        Assert.Equal(gap, PMH_PathInfo.FreeRunGap(2.5f, singleChase, attempts));
    }

    /// <summary>
    /// The lifts follow half a sine wave, 0.295 * sin(k * pi / 8), with its top at k = 4. By the
    /// curve k = 7 would be 0.1129 like k = 1, but the last of the eight coins is put down to 0,
    /// and an index past the run gives 0 too.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.1129f)]
    [InlineData(2, 0.2086f)]
    [InlineData(3, 0.2725f)]
    [InlineData(4, 0.2950f)]
    [InlineData(5, 0.2725f)]
    [InlineData(6, 0.2086f)]
    [InlineData(7, 0f)]
    [InlineData(8, 0f)]
    public void An_arched_run_rises_to_its_fifth_coin_and_ends_on_the_street(int k, float lift)
    {
        Assert.Equal(lift, PMH_PathInfo.CoinArchLift(k), 4);
    }

    [Fact]
    public void A_lane_bend_keeps_the_old_lane_for_its_first_coin_then_goes_a_third_over_then_lands()
    {
        var bend = new CoinLaneBend();
        bend.Start(0f, 0.4f);
        var lanes = new List<float>();
        float r = 0f;
        // Next takes the lane of the coin before and returns the lane of the next, so each result
        // is fed back in. From 0 to 0.4 that gives 0, 0.1333, 0.4, and the fourth call, with the
        // bend finished, hands 0.4 back unchanged.
        for (int i = 0; i < 4; i++) lanes.Add(r = bend.Next(r));
        Assert.Equal(new[] { 0f, 0.4f / 3, 0.4f, 0.4f }, lanes.ToArray(), new Close());
        Assert.False(bend.Active);

        // A bend whose target is the lane already stays active without moving.
        var still = new CoinLaneBend();
        still.Start(0.4f, 0.4f);
        Assert.Equal(0.4f, still.Next(0.4f));
        Assert.True(still.Active);
    }

    /// <summary>
    /// Compares lanes within 0.00001, because a third of 0.4 need not come out bit for bit the
    /// same. The hash is one constant: values that count as equal must share a hash, and no finer
    /// hash can promise that under a tolerance.
    /// </summary>
    sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// Puts the hero in a mission with a new record that has only the type and the inner item set.
    /// The item matters for collection levels: the callers below pass 0 for a coin collection, and
    /// the default 1 stands for something other than coins.
    /// </summary>
    static void Mission(PMH_Hero hero, int id, MissionTypes type, int item = 1)
    {
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = id;
        hero.pMissionData = new PMH_Missions { nMissionType = (int)type, nCollectionInnerItemType = item };
    }

    /// <summary>
    /// Expected chances with nCoin_PlacingProb at 100, so they read as shares of that setting: a
    /// chase gets half, a coin collection 90, and a race halves that to 45. Tutorial level 4 gets
    /// 90 and not 200, which shows that the coin collection rule wins over the tutorial rule.
    /// </summary>
    public static TheoryData<string, int> Chances => new()
    {
        { "chase", 50 },
        { "coin collection", 90 },
        { "coin collection race", 45 },
        { "chase race", 15 },
        { "daily challenge", 65 },
        { "tutorial level", 200 },
        { "tutorial level 4 (coin collection)", 90 },
        { "map mission", 65 },
    };

    [Theory]
    [MemberData(nameof(Chances))]
    public void The_run_chance_follows_the_kind_of_run(string run, int chance)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        PMH_Constants.nCoin_PlacingProb = 100;
        // The label itself turns the race on, so a new row with "race" in its name becomes a
        // multiplayer case without further code.
        if (run.Contains("race"))
        {
            PMH_GameView.pMultiplayerManager!.CreateSeededStreams(5);
            PMH_GameView.pMultiplayerManager.pMultiplyerData.bMultiPlayerMode = true;
        }
        // Mission id 20 stands for a level past the tutorial, ids 2 and 4 for tutorial levels. The
        // daily challenge needs its static flag besides the mission, and the default branch takes
        // the map mission row.
        switch (run)
        {
            case "chase" or "chase race": hero.nGameMode = 0; break;
            case "coin collection" or "coin collection race": Mission(hero, 20, MissionTypes.MT_Collection, 0); break;
            case "daily challenge": Mission(hero, 20, MissionTypes.MT_Challenges); PMH_GameView.bDailyChallenge = true; break;
            case "tutorial level": Mission(hero, 2, MissionTypes.MT_Challenges); break;
            case "tutorial level 4 (coin collection)": Mission(hero, 4, MissionTypes.MT_Collection, 0); break;
            default: Mission(hero, 20, MissionTypes.MT_Catching); break;
        }
        Assert.Equal(chance, PMH_PathInfo.CoinRunChance());
    }

    /// <summary>A street long enough for an obstacle run and free runs.</summary>
    static int LongStreet(PMH_PathInfo s) =>
        Enumerable.Range(0, s.nPathCount).First(p => p != PMH_PathInfo.INTRO_PATH && s.pathLength[p] >= 40);

    [Fact]
    public void A_tutorial_level_arches_eight_coins_over_a_jump_and_every_coin_stands_in_a_hero_lane()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        s.CumulativeProbCalc();
        Mission(hero, 2, MissionTypes.MT_Challenges);
        PMH_Constants.nCoin_PlacingProb = 100;
        int p = LongStreet(s);
        s.pObj.objFrDraw.Add(new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.Jump, nPathId = p, fDistFrmStrtPnt = 20, fOffset = 0, fWidth = 0.5f, fMinDstBwObj = 2, fLength = 0.8f });

        s.Coin_PlacingInfoSel(new List<int> { p }, false);

        var coins = s.pObj.pCoinDatas;
        Assert.All(coins, c => Assert.Equal((p, 0, 7, 1.2f), (c.nPathId, c.objID, c.objType, c.fMinDstBwObj)));
        // The run starts half the spacing and half the width before the jump and steps by the pitch 1.325.
        float s0 = 20 - 1 - 0.25f;
        for (int k = 0; k < 8; k++)
        {
            // With s0 = 18.75 the first coin is due at 20.075, the highest (k = 4) at 25.375 and
            // the last at 29.35.
            float d = s0 + (k + 1) * 1.325f;
            // Free runs share the list with the arched run, so a coin is looked up by its distance
            // and the centre lane, not by its index.
            var c = coins.FirstOrDefault(c => MathF.Abs(c.fDistFrmStrtPnt - d) < 1e-3f && c.fOffset == 0);
            Assert.True(c != null, $"arched coin {k} at {d}");
            // The lift is measured from the street's own height at that point, since a street need
            // not lie at height 0.
            var street = s.findPos(p, d, 0);
            Assert.Equal(PMH_PathInfo.CoinArchLift(k), c!.ObjPos.Y - street.Y, 3);
        }
        // Streets of width 2 put the coin lanes on the hero's.
        Assert.Equal(2f, s.pathWidth[p]);
        // The comparison is exact, so a coin laid in mid-bend at a third of 0.4 would fail here as
        // well.
        Assert.All(coins, c => Assert.Contains(c.fOffset, new[] { -0.4f, 0f, 0.4f }));
    }

    [Fact]
    public void A_mission_whose_coin_chance_is_0_gets_no_coins_and_a_chase_makes_no_street_draw()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        var streets = Enumerable.Range(0, s.nPathCount).Where(p => p != PMH_PathInfo.INTRO_PATH).ToList();
        Mission(hero, 20, MissionTypes.MT_Catching);
        PMH_Constants.nCoin_PlacingProb = 0;
        // All streets but the intro path are offered, so the empty list comes from the chance of 0
        // and not from a lack of room.
        s.Coin_PlacingInfoSel(streets, false);
        Assert.Empty(s.pObj.pCoinDatas);

        hero.nGameMode = 0;
        // Twice the chase's halving: every run the tests allow is laid.
        PMH_Constants.nCoin_PlacingProb = 400;
        // The log is started only now, so its first entry is the first draw of this one placement
        // call.
        var log = PMH_GameView.DrawRangeLog = new();
        s.Coin_PlacingInfoSel(new List<int> { LongStreet(s) }, false);
        // A mission decides per street with a draw from 1 to 100, and a chase must not begin with
        // one. An extra draw would shift the draws after it and so change seeded layouts. Indexing
        // entry 0 also demands that something was drawn.
        Assert.NotEqual(("sysRandomWithSeed_ObjInfo", 1.0, 100.0), log[0]);
        Assert.NotEmpty(s.pObj.pCoinDatas);
    }

    [Fact]
    public void A_race_street_gets_one_free_run_at_most()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        var mp = PMH_GameView.pMultiplayerManager!;
        mp.pMultiplyerData.bMultiPlayerMode = true;
        hero.nGameMode = 0;
        // Ten times the setting at which a race chase has a chance of 15, so that a low chance is
        // not what keeps the street empty.
        PMH_Constants.nCoin_PlacingProb = 1000;
        int p = LongStreet(s);
        int laid = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            // The streams are made anew and the old coins cleared for each seed, so the seeds do
            // not influence one another.
            mp.CreateSeededStreams(seed);
            s.pObj.pCoinDatas.Clear();
            s.Coin_PlacingInfoSel(new List<int> { p }, false);
            var coins = s.pObj.pCoinDatas;
            Assert.True(coins.Count <= 4, $"seed {seed}: {coins.Count} coins");
            // Even steps of 1.325 prove that the coins form one run; the start of a second run
            // would show up as a wider step.
            for (int i = 1; i < coins.Count; i++)
                Assert.Equal(1.325f, coins[i].fDistFrmStrtPnt - coins[i - 1].fDistFrmStrtPnt, 3);
            if (coins.Count > 0) laid++;
        }
        // Both outcomes must occur among the 40 seeds. Without this check the loop would also pass
        // if no race street ever got a coin.
        Assert.InRange(laid, 1, 39);
    }

    [Fact]
    public void A_race_free_run_holds_the_count_drawn_from_the_race_placement_stream()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        var mp = PMH_GameView.pMultiplayerManager!;
        mp.pMultiplyerData.bMultiPlayerMode = true;
        hero.nGameMode = 0;
        PMH_Constants.nCoin_PlacingProb = 1000;
        int p = LongStreet(s);
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            mp.CreateSeededStreams(seed);
            s.pObj.pCoinDatas.Clear();
            s.Coin_PlacingInfoSel(new List<int> { p }, false);
            int laid = s.pObj.pCoinDatas.Count;
            // A street left empty gives no count to compare with the stream, so the seed is
            // skipped.
            if (laid == 0) continue;
            // The same stream replayed: the lane, then the count (3 below 42 of 90, else 4).
            var reference = new SeededRandom(seed);
            // The lane value is dropped, but the draw has to be made: it moves the stream on by
            // one, so that the next draw is the one the placement used for its count.
            reference.Range(0, 3);
            int drawn = reference.Range(0, 90) < 42 ? 3 : 4;
            Assert.True(drawn == laid, $"seed {seed}: {laid} coins laid, {drawn} drawn");
            seen.Add(laid);
        }
        // Guards against a loop that skipped everything or met one count only: both 3 and 4 have
        // to turn up.
        Assert.Equal(new[] { 3, 4 }, seen.OrderBy(c => c).ToArray());
    }

    [Fact]
    public void Coin_records_the_removal_takes_off_are_laid_again_equal_to_new_ones_and_without_allocating()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        hero.nGameMode = 0;
        PMH_Constants.nCoin_PlacingProb = 400;
        int p = LongStreet(s);
        var streets = new List<int> { p };
        // Turns a record into text through reflection, so a public field added later is compared
        // without a change here.
        static string Fields(PMH_ObjInfo r) => string.Join("|", typeof(PMH_ObjInfo).GetFields().Select(f => f.GetValue(r)));
        // Reseeds, lays and returns the coins as text. The text is a snapshot, which is needed
        // because AgeOut later overwrites the same record objects.
        List<string> LayWith(int seed)
        {
            hero.sysRandom = new SeededRandom(seed);
            s.Coin_PlacingInfoSel(streets, false);
            return s.pObj.pCoinDatas.Select(Fields).ToList();
        }
        // Every laid coin aged out on a street away from the hero's, marked and renamed as play could leave it.
        int away = Enumerable.Range(0, s.nPathCount).First(q => q != s.currentPathIndex && q != PMH_PathInfo.INTRO_PATH && !s.nAdjPIDs.Contains(q));
        void AgeOut()
        {
            foreach (var c in s.pObj.pCoinDatas)
            {
                // The removal has to see a coin that is both old and on a street the hero is not
                // on or next to. The other changes below only dirty the record, so that a field
                // left over on reuse would show in the comparison.
                c.nPathId = away;
                c.fObjPlacedTime = -1e6f;
                c.bplyrCrsd = c.bDisabled = true;
                c.objName = "gone";
                c.placedDist = 9;
            }
            s.objplaceInfo((int)Object_Placement_Techniques.OPT_EnergyObj_RemovingOldObjInfo);
            Assert.Empty(s.pObj.pCoinDatas);
        }

        foreach (int seed in new[] { 3, 17, 40 })
        {
            var fresh = LayWith(seed);
            Assert.NotEmpty(fresh);
            // Copies the references before the removal empties the list; they are what proves
            // afterwards that the same objects came back.
            var old = s.pObj.pCoinDatas.ToList();
            AgeOut();
            Assert.Equal(fresh, LayWith(seed));
            Assert.All(s.pObj.pCoinDatas, c => Assert.Contains(old, o => ReferenceEquals(o, c)));
            // Leaves the coins as spare records again, so the next seed starts with an empty list.
            AgeOut();
        }

        // Laying from spare records once they are there: nothing new.
        LayWith(3);
        AgeOut();
        // LayWith would allocate its random source and its strings, so the source is made before
        // the count is read and the placement is called directly.
        hero.sysRandom = new SeededRandom(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Coin_PlacingInfoSel(streets, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(s.pObj.pCoinDatas);
    }

    [Fact]
    public void A_renewed_record_equals_the_one_the_constructor_makes_whatever_it_held()
    {
        var used = new PMH_ObjInfo();
        int n = 1;
        // Gives each public field a value a new record would not have, different for each number,
        // text and vector. A field of a type not listed throws, so this test has to be extended
        // together with the record.
        foreach (var f in typeof(PMH_ObjInfo).GetFields())
        {
            object v = f.FieldType == typeof(int) ? n : f.FieldType == typeof(float) ? n + 0.5f : f.FieldType == typeof(bool) ? true
                : f.FieldType == typeof(string) ? "old" + n : f.FieldType == typeof(Vector3) ? new Vector3(n, n + 1, n + 2) : throw new InvalidOperationException(f.Name);
            f.SetValue(used, v);
            n++;
        }
        var rows = new (int place, int path, float dist, float offset, int id, int type, string? name, bool crossed, bool disabled)[]
        {
            (1, 4, 12.5f, -0.4f, 0, 7, "Coin", false, false),
            (0, 0, 0f, 0f, 300, 2, null, true, true),
            (10, 49, 99f, 0.4f, -1, -1, "", false, true),
        };
        // The same used record goes through all rows, so the later rows also start from what the
        // row before left in it, for example a name followed by null.
        foreach (var r in rows)
        {
            var made = new PMH_ObjInfo(r.place, r.path, r.dist, r.offset, new Vector3(1, 2, 3), new Vector3(0, 90, 0), r.id, r.type, r.name!,
                0.5f, 0.6f, 0.7f, 0.8f, r.crossed, 3f, 20f, 1.5f, r.disabled);
            var renewed = used.Renew(r.place, r.path, r.dist, r.offset, new Vector3(1, 2, 3), new Vector3(0, 90, 0), r.id, r.type, r.name!,
                0.5f, 0.6f, 0.7f, 0.8f, r.crossed, 3f, 20f, 1.5f, r.disabled);
            Assert.Same(used, renewed);
            foreach (var f in typeof(PMH_ObjInfo).GetFields())
                Assert.True(Equals(f.GetValue(made), f.GetValue(renewed)), $"{r} {f.Name}");
        }
    }

    /// <summary>
    /// Reseeds and lays without clearing the list, which lets a caller test a repeat. The result
    /// holds copied values, so clearing or reusing the records later leaves it as it was.
    /// </summary>
    static List<(float d, float o, Vector3 pos)> Lay(PMH_Hero hero, int p, int seed)
    {
        var s = hero.PlayerObj!;
        hero.sysRandom = new SeededRandom(seed);
        s.Coin_PlacingInfoSel(new List<int> { p }, false);
        return s.pObj.pCoinDatas.Select(c => (c.fDistFrmStrtPnt, c.fOffset, c.ObjPos)).ToList();
    }

    [Fact]
    public void Laying_a_street_twice_adds_no_duplicates_and_the_frame_rate_changes_no_coin()
    {
        var first = new List<List<(float, float, Vector3)>>();
        foreach (float dt in new[] { 1f / 60f, 1f / 30f })
        {
            using var boot = new GameBoot();
            var hero = boot.Hero;
            var s = hero.PlayerObj!;
            hero.nGameMode = 0;
            PMH_Constants.nCoin_PlacingProb = 400;
            int p = LongStreet(s);
            // A block in the centre lane bends the free runs that meet it.
            s.pObj.objFrDraw.Add(new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.Blocking, nPathId = p, fDistFrmStrtPnt = 14, fOffset = 0, fWidth = 1.5f, fMinDstBwObj = 1, fLength = 0.6f });
            // Thirty frames are half a second at one rate and a whole second at the other, so a
            // placement that depended on elapsed time would differ.
            for (int i = 0; i < 30; i++) boot.World.Step(dt);
            var layouts = new List<List<(float, float, Vector3)>>();
            for (int seed = 1; seed <= 60; seed++)
            {
                // Cleared before the first of the two layings only. The second runs on top of the
                // first with the same seed and must leave the count as it is.
                s.pObj.pCoinDatas.Clear();
                var coins = Lay(hero, p, seed);
                Assert.NotEmpty(coins);
                Assert.Equal(coins.Count, Lay(hero, p, seed).Count);
                layouts.Add(coins);
            }
            // Some layouts lay a coin a third of the way over, in the middle of a bend.
            Assert.Contains(layouts, l => l.Any(c => MathF.Abs(MathF.Abs(c.Item2) - 0.4f / 3) < 1e-4f));
            // The first frame rate stores its 60 layouts and the second is compared with them seed
            // by seed, exactly and in order.
            if (first.Count == 0) first = layouts;
            else for (int i = 0; i < first.Count; i++) Assert.Equal(first[i], layouts[i]);
        }
    }

    [Fact]
    public void A_chase_set_up_lays_its_start_street_coins_and_replaces_any_earlier_ones()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        // A left-over coin on street 3. If the set-up only added to the list, this record would
        // break the check below that all coins lie on the start street.
        s.pObj.pCoinDatas.Add(new PMH_ObjInfo { nPathId = 3, fDistFrmStrtPnt = 5 });
        hero.sysRandom = new SeededRandom(12);
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        PMH_Hero.bRobbingSceneFinished = false;
        hero.ChasingMode_AIPlayerInfoSel(0, 25, 1);
        hero.nAIPlayerIndex = 0;
        hero.setLevelData(-1);

        var coins = s.pObj.pCoinDatas;
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.Equal(s.nGameStrtPath, c.nPathId));
        // The last coin may stand up to one pitch of 1.325 beyond the point 3 before the street's
        // end: on a street of 40 that is 38.325.
        Assert.All(coins, c => Assert.InRange(c.fDistFrmStrtPnt, 0f, s.pathLength[s.nGameStrtPath] - 3 + 1.325f));
    }
}
