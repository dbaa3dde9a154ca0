/*
 * These tests pin how PMH_PathInfo lays bottles, balls, health items, powers and patterns on
 * streets. A typical test boots a GameBoot or HeroRun, writes the static fields that steer
 * placement (last placed distances, counts, hero health, weight sums), runs a selection method,
 * then reads the laid records or the log of random draws. The weights come from CumulativeProbCalc
 * or are written into the probability table by hand, and must be there before a choice is made.
 * DynamicObjInfoSelection walks the given streets and fills the pattern table, which
 * patternBasedDynamicObjPlacement then turns into objects. As much of this state is static, the
 * order of set-up lines matters.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The dynamic obstacles: spacing gaps, lane offsets, the generic and power choices, the walk along a street and its draws.</summary>
[Collection("Game")]
public sealed class DynamicPlacementTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the statics are reset before every fact
    /// and every theory row. Without this, a last placed distance of 1e9 or a lowered hero health
    /// would leak into the next case.
    /// </summary>
    public DynamicPlacementTests() => GameStatics.ResetAll();

    static void Race(bool on) => PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = on;

    /// <summary>
    /// Columns are the four boost levels, race flag, game mode, chase factor, then the expected
    /// bottle, ball, kit and plus gaps. Between the first and fourth rows the bottle and ball gaps
    /// halve with the factor (104 to 52, 80 to 40), while the kit and plus gaps stay at 112.5 and
    /// 75.
    /// </summary>
    public static TheoryData<int[], bool, int, float, double[]> Gaps => new()
    {
        { new[] { 0, 0, 0, 0 }, false, 1, 1f, new[] { 104, 80, 112.5, 75 } },
        { new[] { 5, 0, 0, 0 }, false, 1, 1f, new[] { 71.5, 80, 112.5, 75 } },
        { new[] { 0, 0, 2, 2 }, false, 1, 1f, new[] { 104, 80, 120.536, 80.357 } },
        { new[] { 0, 0, 0, 0 }, false, 0, 0.5f, new[] { 52, 40, 112.5, 75 } },
        { new[] { 5, 5, 0, 0 }, true, 0, 0.5f, new[] { 11.2, 4.0, 112.5, 75 } },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void The_supply_gaps_follow_the_boosts_the_chase_factor_and_races(int[] boosts, bool race, int mode, float chaseFactor, double[] expected)
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = mode;
        Race(race);
        for (int i = 0; i < 4; i++) PMH_Constants.nUpgrade_CurState[i] = boosts[i];
        PMH_GameView.chaseBallBottleDistFactor = chaseFactor;
        // SupplyGaps takes no arguments and answers from the hero and static state, so mode, race
        // flag, boosts and factor must all be written before this call.
        var (bottle, ball, kit, plus) = PMH_PathInfo.SupplyGaps();
        Assert.Equal(expected, new[] { bottle, ball, kit, plus }.Select(v => Math.Round(v, 3)).ToArray());
        Race(false);
    }

    /// <summary>
    /// Turns logged draws into text such as "0-3 0-2", dropping the labels. The invariant culture
    /// keeps a bound like 0.3 written with a point on machines whose locale uses a comma, which the
    /// expected strings and the regex below rely on.
    /// </summary>
    static string Ranges(IEnumerable<(string label, double min, double max)> log) =>
        string.Join(" ", log.Select(e => e.min.ToString(CultureInfo.InvariantCulture) + "-" + e.max.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The expected text has two draws per call: the first has no effect on the lane, the second
    /// picks it. A ball's second range 0-3 yields three lanes, a bottle's 0-2 yields two. Dropping
    /// the unused draw would shift all later results of the same random sequence, so it counts as
    /// behaviour.
    /// </summary>
    [Theory]
    [InlineData(PMH_ObjTypes.KickBall, 0.3f, "0-3 0-3", new[] { -0.4f, 0f, 0.4f })]
    [InlineData(PMH_ObjTypes.Bottle, 0.1f, "0-3 0-2", new[] { -0.35f, 0.5f })]
    public void A_single_objects_lane_comes_after_a_discarded_draw_and_is_pulled_in(int type, float length, string draws, float[] lanes)
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        Assert.Equal(0.4f, s.fTotalOffsetDeviation);
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            // A fresh log per call keeps the comparison to the draws of this one call; the sixty
            // repeats make it very unlikely that a lane is missed.
            PMH_GameView.DrawRangeLog = new();
            seen.Add(MathF.Round(s.fndRandOffset(type, length, 2), 4));
            Assert.Equal(draws, Ranges(PMH_GameView.DrawRangeLog));
        }
        Assert.Equal(lanes.ToHashSet(), seen);
    }

    [Fact]
    public void A_wide_slide_bar_drawn_to_the_centre_goes_to_a_side_lane_and_stays_on_the_street()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        // The bar's half length is 0.55, so a centre at a - 0.55 puts its outer end exactly at a,
        // and the other side mirrors it. Set equality also proves that the centre lane never came
        // up in the eighty tries.
        float a = s.pathWidth[2] * 0.35f;
        var seen = Enumerable.Range(0, 80).Select(_ => MathF.Round(s.fndRandOffset(PMH_ObjTypes.Slide, 1.1f, 2), 4)).ToHashSet();
        Assert.Equal(new[] { MathF.Round(0.55f - a, 4), MathF.Round(a - 0.55f, 4) }.ToHashSet(), seen);
    }

    [Fact]
    public void The_lookup_finds_the_bottle_in_row_57_and_the_powers_come_as_the_chase_allows()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var s = hero.PlayerObj!;
        // Ids and rows are different numbers: id 700 sits in row 57, and an id that is not in the
        // data gives -1 instead of an exception.
        Assert.Equal(57, PMH_PathInfo.RowIndexOfObjectId(700));
        Assert.Equal(PMH_FileReading.data[57], s.getDynamicObjDatasBasedonObjIndex(700));
        Assert.Equal(-1, PMH_PathInfo.RowIndexOfObjectId(12));

        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        s.CumulativeProbCalc();
        // Half-way through the health spacing, so the health items may come too.
        PMH_GameView.nHealth_hero = 1;
        PMH_PathInfo.DistFromPrevHealth = 100;
        PMH_PathInfo.lastPlacedHealthDist = s.fTotDistTraveled - 50;
        // The choice returns row numbers, which the next line turns into ids through the second
        // '~' cell. A result of -1 would throw there, so the test also demands that each of the
        // 400 draws finds a row.
        var rows = Enumerable.Range(0, 400).Select(_ => s.specialPowerObjIndexSeletion(2)).ToHashSet();
        var ids = rows.Select(r => int.Parse(PMH_FileReading.data[r].Split('~')[1], CultureInfo.InvariantCulture)).ToHashSet();
        Assert.Subset(new HashSet<int> { 901, 902, 905, 906, 909 }, ids);
        Assert.Contains(905, ids);
        Assert.Contains(901, ids);

        // With a weight sum of zero there is nothing to draw from, and the choice answers with the
        // fixed row 72 rather than -1.
        PMH_Constants.nSumOfProb_SplPowersObj = 0;
        Assert.Equal(72, s.specialPowerObjIndexSeletion(2));
    }

    /// <summary>
    /// The distance is judged as a share of the spacing since the last health item: 15 of 100 is
    /// 0.15 and past the opening at 0.1, while 5 of 100 is 0.05 and still before it. At 85 the
    /// window has closed again in the chase, which leaves rows 67 to 69 out.
    /// </summary>
    [Theory]
    // chase, distance run (the last health item at 0, spacing 100); the rows the variant can give (-1: none)
    [InlineData(true, 15f, new[] { 67, 68, 69, 70, 71, 72, 73, 74, 75, 76 })]   // open from 0.1 of the spacing
    // closed: no health, no magnet; the draw still spans the magnet's weight, so a draw past the rest finds none
    [InlineData(true, 85f, new[] { 70, 71, 72, 73, 74, 75, 76, -1 })]
    [InlineData(false, 50f, new[] { 67, 68, 69, 70, 71, 72, 73, 74, 75, 76 })]
    [InlineData(false, 5f, new[] { -1 })]                                        // closed outside the chase: nothing
    public void The_power_choice_variant_opens_the_health_window_at_a_tenth_and_picks_among_the_rows_from_its_draw(bool chase, float dist, int[] rows)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = chase ? (int)GameModeType.GMT_EndlessRun : (int)GameModeType.GMT_Missions;
        hero.pMissionData = new PMH_Missions { nMissionType = (int)MissionTypes.MT_WordFinding };
        var s = hero.PlayerObj!;
        var p = s.pObj.specialPowersIndexBasedProbability;
        // Column 0 holds the data row and column 3 its weight. Ten rows of weight 10 need the sum
        // of 100 set on the next line; the two must agree, as the draw is made against the sum.
        for (int i = 0; i < 10; i++) { p[i, 0] = 67 + i; p[i, 3] = 10; }
        PMH_Constants.nSumOfProb_SplPowersObj = 100;
        PMH_GameView.nHealth_hero = 1;
        PMH_PathInfo.DistFromPrevHealth = 100;
        PMH_PathInfo.lastPlacedHealthDist = 0;

        var seen = Enumerable.Range(0, 600).Select(_ => s.specialPowerObjIndexSeletionModified(2, dist)).ToHashSet();

        Assert.Equal(rows.ToHashSet(), seen);
        PMH_Constants.nSumOfProb_SplPowersObj = 0;
        // The zero sum is settled ahead of the health window: in the last case the same distance
        // of 5 has just given only -1, yet the answer here is 72.
        Assert.Equal(72, s.specialPowerObjIndexSeletionModified(2, dist));
    }

    [Theory]
    // object type, where its path lies (0 the hero's, 1 a neighbour, 2 elsewhere), place type, age past its
    // lifetime, the held bottle, passed by the hero; whether the expiry removes it
    [InlineData(0, 2, 1, true, false, false, true)]
    [InlineData(0, 2, 1, false, false, false, false)]
    [InlineData(0, 1, 1, true, false, false, false)]   // a neighbour is spared
    [InlineData(0, 0, 1, true, false, false, false)]   // so is the hero's street
    [InlineData(0, 2, 0, true, false, false, false)]   // static records never age out
    [InlineData(6, 2, 1, true, true, false, false)]    // the bottle in the hero's hand survives however old
    [InlineData(6, 2, 1, true, false, false, true)]
    [InlineData(7, 1, 1, true, false, false, true)]    // a coin is not spared on a neighbour
    [InlineData(7, 0, 1, true, false, false, false)]
    [InlineData(7, 0, 1, false, false, true, true)]    // a passed coin goes even on the hero's street
    [InlineData(8, 2, 1, false, false, true, true)]
    [InlineData(0, 2, 1, false, false, true, false)]   // passing counts only for coins
    public void The_expiry_removes_timed_records_off_the_heros_streets_and_passed_coins(int type, int where, int placeType, bool old, bool held, bool passed, bool removed)
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        // Street 4 is the hero's, 5 and 6 are its neighbours, and 9 is neither, which gives the
        // three places the "where" column chooses from.
        s.currentPathIndex = 4;
        s.nAdjPIDs = new List<int> { 5, 6 };
        int path = where == 0 ? 4 : where == 1 ? 6 : 9;
        float now = boot.World.Clock.TimeSinceSceneLoad;
        var pos = new Vector3(3, 0, 7);
        // The record lives 20 seconds, so a birth 25 seconds ago has expired and one 5 seconds ago
        // has not. Birth times are taken relative to the scene clock, as the expiry measures age
        // against it.
        var r = new PMH_ObjInfo(placeType, path, 10f, 0f, pos, Vector3.Zero, 300, type, "300", 0.3f, 0.3f, 0.25f, 0f, passed, now - (old ? 25f : 5f), 20f, 3f, false);
        var other = new PMH_ObjInfo(1, 4, 12f, 0f, Vector3.One, Vector3.Zero, 301, 0, "301", 0.3f, 0.3f, 0.25f, 0f, false, now, 20f, 3f, false);
        PMH_Hero.bThrwObjPicked = held;
        // A picked up bottle is recognised by its place: the flag is set and the noted position
        // equals the record's. In the other cases the position is moved far off so that it matches
        // neither record.
        PMH_Objects.ThrowObj_Placed_Pos = held ? pos : new Vector3(-50, 0, 0);
        var list = new List<PMH_ObjInfo> { other, r };

        // The list goes in by reference, so the check afterwards reads the variable and holds
        // whether the method edits the list or replaces it. The fresh record on the hero's street
        // must survive in each case, and the order must be kept.
        s.RemoveTimeExceeded_DynamiObj(ref list);

        Assert.Equal(removed ? new[] { other } : new[] { other, r }, list);
    }

    [Theory]
    // the lists that hold the hero's street: bottle, ball, health
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void An_item_wanted_on_the_heros_street_but_not_laid_there_is_due_again_one_gap_earlier(bool bottle, bool ball, bool health)
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        s.currentPathIndex = 4;
        // The fourth gap, the one for the medical plus, is the step by which the health distance
        // is moved back; the kit's gap is not used for this.
        var (gb, gk, _, hs) = PMH_PathInfo.SupplyGaps();
        PMH_PathInfo.lastPlacedBottleDist = PMH_PathInfo.lastPlacedBallDist = PMH_PathInfo.lastPlacedHealthDist = 500;
        s.didntPlacedBottleList = bottle ? new List<int> { 7, 4 } : new List<int> { 7 };
        s.didntPlacedBallList = ball ? new List<int> { 4 } : new List<int>();
        s.didntPlacedHealthList = health ? new List<int> { 4 } : new List<int> { 9 };

        // No street to walk: only the preparation and the completion run.
        s.DynamicObjInfoSelection(new List<int>());

        // Only a list holding street 4 counts: {7, 4} moves the bottle distance back, {7} does
        // not. With a gap of 104, for example, 500 would become 396, so the item falls due again
        // that much sooner.
        Assert.Equal(bottle ? 500 - gb : 500, PMH_PathInfo.lastPlacedBottleDist, 6);
        Assert.Equal(ball ? 500 - gk : 500, PMH_PathInfo.lastPlacedBallDist, 6);
        Assert.Equal(health ? 500 - hs : 500, PMH_PathInfo.lastPlacedHealthDist, 6);
        // All three lists end empty, including entries for streets other than the hero's such as 7
        // and 9, so a miss is not carried into a later call.
        Assert.Empty(s.didntPlacedBottleList);
        Assert.Empty(s.didntPlacedBallList);
        Assert.Empty(s.didntPlacedHealthList);
    }

    [Fact]
    public void A_power_choice_whose_every_draw_is_filtered_out_gives_up()
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var s = boot.Hero.PlayerObj!;
        var p = s.pObj.specialPowersIndexBasedProbability;
        for (int i = 0; i < 10; i++) { p[i, 0] = 67 + i; p[i, 3] = 0; }
        p[0, 3] = 10; // the magnet only, which the chase never takes from this choice
        // The sum equals the single weight left, so every draw lands on the magnet and is refused.
        // The pass limit is then the only thing that ends the loop, and the log shows one draw per
        // pass.
        PMH_Constants.nSumOfProb_SplPowersObj = 10;
        PMH_GameView.DrawRangeLog = new();
        Assert.Equal(-1, s.specialPowerObjIndexSeletion(2));
        Assert.Equal(PMH_PathInfo.PowerChoicePasses, PMH_GameView.DrawRangeLog.Count);
    }

    [Theory]
    [InlineData(0f, 10.5f, -0.4f)]
    [InlineData(0f, 11.0f, 0f)]
    [InlineData(-0.4f, 10f, 0.4f)]
    [InlineData(0.4f, 10f, 0.4f)]
    public void A_pick_up_moves_off_a_coin_at_its_distance(float offset, float coinAt, float expected)
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        // The coin shares the pick-up's lane except in the last case, where it lies opposite at
        // -0.4 and the pick-up stays. A coin 0.5 away still pushes the pick-up aside, one 1.0 away
        // no longer does.
        s.pObj.pCoinDatas.Add(new PMH_ObjInfo { nPathId = 2, fDistFrmStrtPnt = coinAt, fOffset = offset == 0.4f ? -0.4f : offset });
        Assert.Equal(expected, s.offset_Adjustment_fr_Splpowers(offset, 2, 10));
        // Street 3 has no coin, so the same offset and distance come back unchanged: coins count
        // only on their own street.
        Assert.Equal(offset, s.offset_Adjustment_fr_Splpowers(offset, 3, 10));
    }

    [Fact]
    public void A_coin_and_a_mission_item_at_one_place_keep_the_coins_answer_when_the_item_lies_on_the_other_side()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        s.pObj.pCoinDatas.Add(new PMH_ObjInfo { nPathId = 2, fDistFrmStrtPnt = 10, fOffset = -0.4f });
        s.pObj.missionObj_PlacedDetails.Add(new PMH_ObjInfo { nPathId = 2, fDistFrmStrtPnt = 10, fOffset = 0.4f });
        // The coin moves the pick-up from -0.4 to 0.4. The mission item lies in that very lane,
        // yet it does not push the pick-up back onto the coin.
        Assert.Equal(0.4f, s.offset_Adjustment_fr_Splpowers(-0.4f, 2, 10));
    }

    [Fact]
    public void The_generic_choice_gives_up_at_once_when_nothing_weighs_and_after_its_draws_when_nothing_passes()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        s.CumulativeProbCalc();
        // Rows 41 to 60 are the whole generic range, and the second argument lists rows to leave
        // out. With all twenty left out the method returns before it draws, which the empty log
        // confirms.
        var all = Enumerable.Range(41, 20).ToList();
        PMH_GameView.DrawRangeLog = new();
        Assert.Equal(-1, s.DynObjSeletion(2, all));
        Assert.Empty(PMH_GameView.DrawRangeLog);

        s.pathLocation[2] = 7;
        Assert.Equal(-1, s.DynObjSeletion(2, new List<int>()));
        // The street's location value now makes each candidate fail, so only the draw limit ends
        // the search. The upper bound is double because one attempt may use a second draw.
        Assert.InRange(PMH_GameView.DrawRangeLog.Count, PMH_PathInfo.GenericChoiceDraws, 2 * PMH_PathInfo.GenericChoiceDraws);
        s.pathLocation[2] = 0;
        Assert.InRange(s.DynObjSeletion(2, new List<int>()), 41, 60);
    }

    [Fact]
    public void Balls_on_the_robbing_street_pass_only_with_a_draw_below_3()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        s.CumulativeProbCalc();
        var rows = Enumerable.Range(0, 300).Select(_ => s.DynObjSeletion(25, new List<int>())).ToList();
        var open = Enumerable.Range(0, 300).Select(_ => s.DynObjSeletion(2, new List<int>())).ToList();
        int Balls(List<int> r) => r.Count(v => v is >= 53 and <= 56);
        // Rows 53 to 56 are the balls. The comparison is strict, so 50 balls on street 2 allow at
        // most 9 on street 25, and no balls at all on street 2 would fail as well.
        Assert.True(Balls(rows) * 5 < Balls(open), $"balls on 25: {Balls(rows)}, on 2: {Balls(open)}");
    }

    /// <summary>Nothing is due: the last bottle, ball and health item lie far ahead of the run.</summary>
    static void NothingDue()
    {
        // Call this before making one item due, since it overwrites all three distances and the
        // health. An item is due once the run is a gap past its last one, which 1e9 puts out of
        // reach.
        PMH_PathInfo.lastPlacedBallDist = PMH_PathInfo.lastPlacedBottleDist = PMH_PathInfo.lastPlacedHealthDist = 1e9;
        PMH_GameView.nHealth_hero = 1;
    }

    [Fact]
    public void Forced_health_lays_patterns_12_to_14_and_never_on_the_robbing_street()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var s = hero.PlayerObj!;
        s.CumulativeProbCalc();
        PMH_GameView.nHealth_hero = 0.5f;
        PMH_PathInfo.lastPlacedHealthDist = -10000;
        PMH_PathInfo.lastPlacedBallDist = PMH_PathInfo.lastPlacedBottleDist = 1e9;
        s.DynamicObjInfoSelection(new List<int> { 2 });
        Assert.True(s.nPatternPlacedCount >= 1);
        // In the pattern table column 0 is the street, column 1 the pattern and column 5 the id of
        // its power item. A forced health pattern must therefore show 901 or 902 in the last of
        // these.
        Assert.InRange(s.nPatternPlacementDetails[0, 1], 12, 14);
        Assert.Contains(s.nPatternPlacementDetails[0, 5], new[] { 901, 902 });
        Assert.Equal(2, s.nPatternPlacementDetails[0, 0]);

        for (int run = 0; run < 5; run++)
        {
            // Health is made overdue again and the laid objects are cleared before each round, so
            // the missing patterns 12 to 14 are due to the street and not to leftovers from the
            // round before.
            PMH_PathInfo.lastPlacedHealthDist = -10000;
            s.pObj.objFrDraw.Clear();
            s.pObj.splPowersObj_PlacedDetails.Clear();
            s.DynamicObjInfoSelection(new List<int> { 25 });
            for (int r = 0; r < s.nPatternPlacedCount; r++) Assert.InRange(s.nPatternPlacementDetails[r, 1], 0, 10);
        }
    }

    [Fact]
    public void A_call_that_fits_more_than_ten_patterns_lays_ten()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var s = hero.PlayerObj!;
        var sb = new System.Text.StringBuilder("15\n");
        // Each of the fifteen patterns has a single row with one real cell, 605; the -1 cells lay
        // nothing. One pattern thus equals one object, which makes the count at the end easy to
        // check.
        for (int i = 0; i < 15; i++) sb.Append("1~6~3~6~3\n-1\t605\t-1\n");
        s.pPMH_PatternDataLoading = new PMH_PatternDataLoading(sb.ToString());
        s.CumulativeProbCalc();
        NothingDue();
        PMH_Constants.nDynamicObj_PlacingProb = 100;
        s.DynamicObjInfoSelection(new List<int> { 4, 16 });
        Assert.Equal(PMH_PathInfo.PatternTableRows, s.nPatternPlacedCount);
        for (int r = 0; r < s.nPatternPlacedCount; r++) Assert.Contains(s.nPatternPlacementDetails[r, 0], new[] { 4, 16 });
        // The selection only fills the table, though its walk may lay loose objects of its own.
        // Counting after it and before the placement isolates the ten objects that come from the
        // ten patterns.
        int before = s.pObj.objFrDraw.Count;
        s.patternBasedDynamicObjPlacement();
        Assert.Equal(10, s.pObj.objFrDraw.Count - before);
    }

    [Fact]
    public void One_walk_draws_in_the_order_of_its_steps()
    {
        using var run = new HeroRun();
        run.UseNetwork(run.Path("Short_0_2_0_1", Enumerable.Range(0, 15).Select(i => new Vector3(0, 0, i)).ToArray()));
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        hero.nAIPlayerIndex = 0;
        var s = hero.PlayerObj!;
        s.PathInit(0, 0);
        s.CumulativeProbCalc();
        NothingDue();
        PMH_Constants.nDynamicObj_PlacingProb = 0;
        PMH_Constants.fRandValFrObjPlacing = 1;
        PMH_GameView.DrawRangeLog = new();
        s.DynamicObjInfoSelection(new List<int> { 0 });

        // The upper bound of the generic draw is the full weight sum less the weights of rows 53
        // to 57, the balls and the bottle, which the walk leaves out of this choice. With a sum of
        // 200 and 50 for those rows, the draw would be logged as 0-150.
        string R = (PMH_Constants.nSumOfProb_DynamicObj - Enumerable.Range(0, 20).Where(i => s.pObj.DynamicObjIndexBasedProbability[i, 0] is >= 53 and <= 57)
            .Sum(i => s.pObj.DynamicObjIndexBasedProbability[i, 3])).ToString(CultureInfo.InvariantCulture);
        string log = Ranges(PMH_GameView.DrawRangeLog);
        // The spacing scale; then per step: the pattern gate, the generic choice (redrawn while it fails), the
        // spacing draw and, when the object fits, its lane (a discarded draw, the lane, a side for wide bars).
        var step = $"0-100 (0-{R} )+0\\.3-1( 0-3 0-3( 0-2)?)?";
        // The pattern is anchored at both ends, so an extra, missing or swapped draw fails the
        // test. With a bound of 150, one step could read "0-100 0-150 0.3-1 0-3 0-3"; a step whose
        // object does not fit stops after 0.3-1.
        Assert.Matches(new Regex($"^0-100( {step})+$"), log);
        Assert.All(PMH_GameView.DrawRangeLog, e => Assert.Equal("sysRandomWithSeed_ObjInfo", e.label));
        Assert.NotEmpty(s.pObj.objFrDraw);
        // The street is 14 units long, so objects between 4 and 10 leave four units clear at both
        // ends.
        Assert.All(s.pObj.objFrDraw, o => Assert.InRange(o.fDistFrmStrtPnt, 4, 10));
    }

    /// <summary>What one forward walk of a long street laid, in the order it laid it (a forward walk lays by rising distance).</summary>
    static List<PMH_ObjInfo> Walked(PMH_PathInfo s, int p)
    {
        s.pObj.objFrDraw.Clear();
        s.pObj.splPowersObj_PlacedDetails.Clear();
        // The counts feed the spacing formula, so they start at zero to match the counters kept by
        // the test. Health and power items go to a list of their own, which is why both lists are
        // merged before sorting.
        PMH_PathInfo.totalPlacedBallCount = PMH_PathInfo.totalPlacedBottleCount = 0;
        s.DynamicObjInfoSelection(new List<int> { p });
        return s.pObj.objFrDraw.Concat(s.pObj.splPowersObj_PlacedDetails).Where(o => o.nPathId == p).OrderBy(o => o.fDistFrmStrtPnt).ToList();
    }

    [Fact]
    public void Balls_and_bottles_in_a_row_are_spaced_by_their_gap_per_count_and_a_bottle_after_a_ball_takes_the_mirrored_lane()
    {
        using var run = new HeroRun();
        run.UseNetwork(run.Path("Long_0_2_0_1", Enumerable.Range(0, 61).Select(i => new Vector3(0, 0, 2f * i)).ToArray()));
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var s = hero.PlayerObj!;
        s.PathInit(0, 0);
        s.CumulativeProbCalc();
        // Gaps under a unit: a ball (or bottle) is due again one step after the last; no health is due.
        PMH_Constants.BallDistance = 1;
        PMH_Constants.BottleDistance = 1;
        PMH_PathInfo.lastPlacedBallDist = PMH_PathInfo.lastPlacedBottleDist = -1e9;
        PMH_PathInfo.lastPlacedHealthDist = 1e9;
        PMH_GameView.nHealth_hero = 1;
        PMH_Constants.nDynamicObj_PlacingProb = 0;
        var (Gb, Gk, _, _) = PMH_PathInfo.SupplyGaps();
        // The gaps must really be below one unit, otherwise balls and bottles would not follow
        // each other closely enough to form the pairs checked below.
        Assert.InRange(Gk, 0.1, 1);
        Assert.InRange(Gb, 0.1, 1);
        int ballPairs = 0, bottlePairs = 0, mirrored = 0;
        // Both due from the start, so they take turns; or only one kind (the other's last one lies far ahead).
        foreach (var (ballAt, bottleAt) in new[] { (-1e9, -1e9), (-1e9, 1e9), (1e9, -1e9) })
        for (int seed = 1; seed <= 12; seed++)
        {
            // A fixed seed makes each of the 36 walks repeatable, so a failing pair can be
            // reproduced.
            hero.sysRandom = new SeededRandom(seed);
            PMH_PathInfo.lastPlacedBallDist = ballAt;
            PMH_PathInfo.lastPlacedBottleDist = bottleAt;
            var laid = Walked(s, 0);
            int B = 0, J = 0;
            for (int n = 0; n < laid.Count; n++)
            {
                var o = laid[n];
                var before = n > 0 ? laid[n - 1] : null;
                if (before?.objType == PMH_ObjTypes.KickBall && o.objType == PMH_ObjTypes.KickBall)
                {
                    // The spacing grows with the balls already laid in this walk. With a gap of
                    // 0.8 and two balls before this one, it is 0.3 x 0.8 x 3 = 0.72. B is raised
                    // only at the end of the loop body, so it does not yet include the current
                    // ball.
                    Assert.Equal((float)(0.3 * Gk * (B + 1)), o.fMinDstBwObj, 4);
                    ballPairs++;
                }
                if (before?.objType == PMH_ObjTypes.Bottle && o.objType == PMH_ObjTypes.Bottle)
                {
                    Assert.Equal((float)(0.3 * Gb * (J + 1)), o.fMinDstBwObj, 4);
                    bottlePairs++;
                }
                // A neighbour in the centre lane is skipped, because offset 0 has no mirrored
                // side.
                if (before != null && before.fOffset != 0
                    && ((before.objType == PMH_ObjTypes.KickBall && o.objType == PMH_ObjTypes.Bottle) || (before.objType == PMH_ObjTypes.Bottle && o.objType == PMH_ObjTypes.KickBall)))
                {
                    Assert.Equal(-before.fOffset, o.fOffset, 4);
                    mirrored++;
                }
                if (o.objType == PMH_ObjTypes.KickBall) B++;
                if (o.objType == PMH_ObjTypes.Bottle) J++;
            }
        }
        // The checks above run only when a matching pair turns up, so this makes sure that each of
        // the three kinds was met at least once.
        Assert.True(ballPairs > 0 && bottlePairs > 0 && mirrored > 0, $"ball pairs {ballPairs}, bottle pairs {bottlePairs}, mirrored {mirrored}");
    }

    /// <summary>
    /// A hero of a catching mission (so no forced health pattern takes the health item) at the start of a
    /// straight street of 120 units, nothing due unless a test makes it so, no patterns.
    /// </summary>
    static PMH_PathInfo LongStraightStreet(HeroRun run)
    {
        // The 61 points lie two units apart, which gives the 120 units. The caller owns the run
        // and must keep it alive while it uses the returned street, and must make items due after
        // this call, since NothingDue runs inside it.
        run.UseNetwork(run.Path("Long_0_2_0_1", Enumerable.Range(0, 61).Select(i => new Vector3(0, 0, 2f * i)).ToArray()));
        var hero = run.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = 20;
        hero.pMissionData!.nMissionType = (int)MissionTypes.MT_Catching;
        var s = hero.PlayerObj!;
        s.PathInit(0, 0);
        s.CumulativeProbCalc();
        NothingDue();
        PMH_Constants.nDynamicObj_PlacingProb = 0;
        return s;
    }

    [Theory]
    // balls placed so far (PK = Gk x (count + 1)) against PH: the first thing laid when a ball and a health item are due
    [InlineData(0, false)]
    [InlineData(100000, true)]
    public void With_a_ball_and_a_health_item_due_the_health_item_wins_only_when_PK_is_above_PH(int ballsPlaced, bool healthFirst)
    {
        using var run = new HeroRun();
        var s = LongStraightStreet(run);
        PMH_Constants.BallDistance = 1;
        var (_, Gk, Hn, Hs) = PMH_PathInfo.SupplyGaps();
        double PH = Hn + Hs;
        // Checks that the row lies on the side of the threshold it claims before the walk is
        // judged: PK is the ball gap times the count plus one, PH the sum of the kit and plus
        // gaps.
        Assert.Equal(healthFirst, Gk * (ballsPlaced + 1) > PH);
        PMH_GameView.nHealth_hero = 0.5f;
        PMH_PathInfo.lastPlacedBallDist = PMH_PathInfo.lastPlacedHealthDist = -1e9;
        s.pObj.objFrDraw.Clear();
        s.pObj.splPowersObj_PlacedDetails.Clear();
        // The ball count is set by hand just before the walk. The Walked helper would not do here,
        // as it puts this count back to zero.
        PMH_PathInfo.totalPlacedBallCount = ballsPlaced;
        PMH_PathInfo.totalPlacedBottleCount = PMH_PathInfo.totalPlacedSmallHealthCount = PMH_PathInfo.totalPlacedNormalHealthCount = 0;
        s.DynamicObjInfoSelection(new List<int> { 0 });

        var first = s.pObj.objFrDraw.Concat(s.pObj.splPowersObj_PlacedDetails).Where(o => o.nPathId == 0).MinBy(o => o.fDistFrmStrtPnt);
        Assert.NotNull(first);
        if (healthFirst) Assert.Contains(first!.objID, new[] { PMH_ObjIds.MedPlus, PMH_ObjIds.MedKit });
        else Assert.Equal(PMH_ObjTypes.KickBall, first!.objType);
    }

    [Fact]
    public void At_low_health_the_first_health_item_keeps_eight_tenths_of_its_spacing()
    {
        float Spacing(float health)
        {
            using var run = new HeroRun();
            var s = LongStraightStreet(run);
            PMH_GameView.nHealth_hero = health;
            PMH_PathInfo.lastPlacedHealthDist = -1e9;
            s.DynamicObjInfoSelection(new List<int> { 0 });
            var first = s.pObj.splPowersObj_PlacedDetails.Where(o => o.nPathId == 0).MinBy(o => o.fDistFrmStrtPnt);
            Assert.NotNull(first);
            return first!.fMinDstBwObj;
        }
        float normal = Spacing(0.5f);
        // A spacing of zero would satisfy the eight tenths rule trivially. A normal spacing of 5,
        // for instance, must become 4 at a health of 0.2; both runs start afresh, so they have to
        // make the same draws.
        Assert.True(normal > 0);
        Assert.Equal(0.8f * normal, Spacing(0.2f), 4);
    }

    [Fact]
    public void At_low_health_the_health_item_waits_for_the_low_health_gap_since_the_last_one()
    {
        float FirstHealth(int previous, double lastHealthAt)
        {
            using var run = new HeroRun();
            var s = LongStraightStreet(run);
            // Far into the run, so the street's own length says nothing and only the distance run counts.
            s.fTotDistTraveled = 1000;
            PMH_GameView.nHealth_hero = 0.2f;
            PMH_PathInfo.prevPlacedHealthID = previous;
            PMH_PathInfo.lastPlacedHealthDist = lastHealthAt;
            s.pObj.objFrDraw.Clear();
            s.pObj.splPowersObj_PlacedDetails.Clear();
            s.DynamicObjInfoSelection(new List<int> { 0 });
            var first = s.pObj.splPowersObj_PlacedDetails.Where(o => o.nPathId == 0 && o.objID is PMH_ObjIds.MedPlus or PMH_ObjIds.MedKit)
                .MinBy(o => o.fDistFrmStrtPnt);
            return first?.fDistFrmStrtPnt ?? float.NaN;
        }
        // The street is entered at 1048. For step 30, a last plus at 1069 with gap 9 and a last
        // kit at 1067 with gap 11 both come due at 1078, which is 30 units into the street.
        double entry = 1000 + 0.4 * 120;
        // After a medical plus the gap is 9, after a kit 11: with the gap run at the same step the item
        // lies at the same place, never before that step.
        foreach (float step in new[] { 30f, 50f, 70f })
        {
            float plus = FirstHealth(PMH_ObjIds.MedPlus, entry + step - 9), kit = FirstHealth(PMH_ObjIds.MedKit, entry + step - 11);
            Assert.False(float.IsNaN(plus) || float.IsNaN(kit), $"no health item with the gap run at {step}");
            Assert.InRange(plus, step, step + 5);
            Assert.Equal(plus, kit, 3);
        }
    }

    [Fact]
    public void Each_neighbour_is_walked_the_way_the_hero_will_run_it_from_the_end_he_enters()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var s = hero.PlayerObj!;
        s.PathInit(25, 1);
        s.CumulativeProbCalc();
        NothingDue();
        PMH_Constants.nDynamicObj_PlacingProb = 0;
        var neighbours = s.findAdjPathFrObjPlacing(25, false);
        Assert.Equal(3, neighbours.Count);
        s.DynamicObjInfoSelection(neighbours);
        var entries = Enumerable.Range(0, 3).Select(side => s.findPathBasedInput(25, false, side)).ToList();
        // Both directions must occur among the three neighbours, or the order check below would
        // cover only one of them. Element 0 is the street, and a nonzero element 1 means it is
        // walked from its far end.
        Assert.Contains(entries, e => e[1] != 0);
        Assert.Contains(entries, e => e[1] == 0);
        foreach (var e in entries)
        {
            var d = s.pObj.objFrDraw.Where(o => o.nPathId == e[0]).Select(o => o.fDistFrmStrtPnt).ToList();
            // A single object is in order either way, so at least two are needed for the falling
            // or rising distances to prove the direction. The list is read unsorted because its
            // order is the order of laying.
            Assert.True(d.Count >= 2, $"street {e[0]}: {d.Count} objects");
            var expected = e[1] != 0 ? d.OrderByDescending(v => v) : d.OrderBy(v => v);
            Assert.Equal(expected, d);
        }
    }

    [Fact]
    public void Items_due_but_left_out_on_every_neighbour_are_noted_in_lists_made_with_room_for_them()
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        // A street copy as the game makes one, at a junction with three neighbours where everything is due and nothing is laid.
        var s = new PMH_PathInfo(boot.World.Paths);
        s.PathInit(25, 1);
        s.CumulativeProbCalc();
        PMH_Constants.nDynamicObj_PlacingProb = 0;
        PMH_PathInfo.lastPlacedBallDist = PMH_PathInfo.lastPlacedBottleDist = PMH_PathInfo.lastPlacedHealthDist = -1e9;
        PMH_GameView.nHealth_hero = 1;
        var neighbours = s.findAdjPathFrObjPlacing(25, false);
        Assert.Equal(3, neighbours.Count);
        var lists = new[] { s.didntPlacedBottleList, s.didntPlacedBallList, s.didntPlacedHealthList };
        // Capacities are read before the call and compared after it. As a List raises its capacity
        // when it must grow, equal numbers show that the noted streets fitted in the room reserved
        // beforehand.
        var room = lists.Select(l => l.Capacity).ToArray();

        s.DynamicObjInfoSelection(neighbours);

        var noted = lists.SelectMany(l => l).ToList();
        Assert.NotEmpty(noted);
        Assert.All(noted, street => Assert.Contains(street, neighbours));
        // Noting them grew no list: a street's first left-out item allocates nothing.
        Assert.Equal(room, lists.Select(l => l.Capacity).ToArray());
    }

    [Fact]
    public void Cells_that_are_neither_ids_nor_slots_make_nothing()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        var sb = new System.Text.StringBuilder("15\n");
        for (int i = 0; i < 15; i++) sb.Append("1~6~3~6~3\n5\t30\t-12\n");
        s.pPMH_PatternDataLoading = new PMH_PatternDataLoading(sb.ToString());
        s.nPatternPlacedCount = 1;
        // Fills one table row by hand: street 2 in column 0, pattern 0 in column 1 and no power id
        // in column 5. This drives the placement alone, without a walk that could lay loose
        // objects and spoil the empty lists expected below.
        foreach (var (c, v) in new[] { (0, 2), (1, 0), (2, 6), (3, 10), (4, 16), (5, 0) }) s.nPatternPlacementDetails[0, c] = v;
        s.patternBasedDynamicObjPlacement();
        Assert.Empty(s.pObj.objFrDraw);
        Assert.Empty(s.pObj.patternBasedTrapItemsDetails);
        Assert.Empty(s.pObj.splPowersObj_PlacedDetails);
    }
}
