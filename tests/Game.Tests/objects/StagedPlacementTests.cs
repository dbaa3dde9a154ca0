/*
 * Tests the laying of objects along a street as the mover advances, and the arithmetic and lookups
 * used beside it. The first two tests drive whole frames on a two-street network from
 * OnThirtyUnitStreet, which presets the step counter, the step spacing and the distance covered.
 * The later tests call single methods in a GameBoot, in a StreetTestWorld or on a bare grid. Much
 * of the state is static, so it is reset before each case. DrawRangeLog and the Draws counter let
 * the tests check the order and number of random draws as well as the results.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The staged placement driver: the steps along a street, the difficulty raise, the weight grids and the queries.</summary>
[Collection("Game")]
public sealed class StagedPlacementTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts from reset
    /// statics too.
    /// </summary>
    public StagedPlacementTests() => GameStatics.ResetAll();

    /// <summary>A 30-unit street (31 points) running north, with a 30-unit street on straight after it.</summary>
    static HeroRun OnThirtyUnitStreet(float startAt, float speed)
    {
        // The run is handed back open; the calling test disposes it.
        var run = new HeroRun();
        // 31 points one unit apart give a length of 30. The second street starts at z 32, two
        // units past the end of the first at z 30, and is its only neighbour, which the tests see
        // as nAdjPIDs holding just 1.
        run.UseNetwork(
            run.Path("First_0_2_0_1", Enumerable.Range(0, 31).Select(i => new Vector3(0, 0, i)).ToArray()),
            run.Path("Next_1_2_0_1", Enumerable.Range(0, 31).Select(i => new Vector3(0, 0, 32 + i)).ToArray()));
        var hero = run.Hero;
        // A chase with a robber still fresh fills the streets as the hero advances.
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        PMH_AIPlayer.AI_PlayerObj = new PMH_PathInfo(run.Network!);
        PMH_AIPlayer.AI_PlayerObj.nEnergyMeter = 1;
        run.StartOn(0, 0, speed);
        // Fills the weight grids and their sums, so it comes before the first frame, whose steps
        // may already draw objects.
        hero.PlayerObj!.CumulativeProbCalc();
        hero.PartialObjPlacement_curStep = 0;
        // Spreads the 15 steps over the first 40 percent of the street: 30 x 0.4 / 15 = 0.8 units.
        // Step k is due at 0.8 k, and the last one, step 14, at 11.2.
        hero.PartialObjPlacement_MinDist = 30 * 0.4f / 15;
        hero.PlayerObj.fDistFrmStrtPnt = startAt;
        return run;
    }

    [Fact]
    public void Each_step_runs_once_in_the_first_frame_at_its_distance_on_a_thirty_unit_street()
    {
        // At 60 frames a second this is 0.3 units a frame, less than the 0.8 between steps, so no
        // frame can owe two of them. The 60 frames allowed below cover 18 units, enough to pass
        // the last mark at 11.2.
        using var run = OnThirtyUnitStreet(0, 0.3f * 60);
        var hero = run.Hero;
        var s = hero.PlayerObj!;
        var firstFrameOf = new Dictionary<int, (float before, float at)>();
        for (int f = 0; f < 60 && hero.PartialObjPlacement_curStep < 15; f++)
        {
            int before = hero.PartialObjPlacement_curStep;
            float was = s.fDistFrmStrtPnt;
            run.Frame();
            int after = hero.PartialObjPlacement_curStep;
            Assert.InRange(after - before, 0, 1);
            // The counter's value before the frame is the number of the step that ran in it. Both
            // distances are kept so that running too early and running too late can be told apart.
            if (after > before) firstFrameOf[before] = (was, s.fDistFrmStrtPnt);
        }
        Assert.Equal(Enumerable.Range(0, 15), firstFrameOf.Keys.OrderBy(k => k));
        // Step k ran in the first frame whose distance reached 0.8 k: the frame before had not.
        foreach (var (k, (was, at)) in firstFrameOf)
        {
            Assert.True(at >= 0.8f * k - 1e-4f, $"step {k} at {at}");
            // Step 0 is exempt because its mark is 0 and the mover starts there, so no earlier
            // distance could lie below it.
            Assert.True(k == 0 || was < 0.8f * k, $"step {k} late: {was} was reached the frame before");
        }
        Assert.Equal(0, s.pObj.nPathID);
        Assert.Equal(new List<int> { 1 }, s.nAdjPIDs);
    }

    [Fact]
    public void A_first_frame_past_twelve_runs_every_step_at_once_and_no_more()
    {
        // 12.2 lies past the last mark, 14 x 0.8 = 11.2, so all 15 steps are owed in the very
        // first frame.
        using var run = OnThirtyUnitStreet(12.2f, 1f);
        var hero = run.Hero;
        var s = hero.PlayerObj!;
        Log.Clear();
        // A marker value: had the table been kept instead of made anew, 77 would still stand here
        // after the frame.
        s.nPatternPlacementDetails[0, 0] = 77;
        // Giving the static log a list turns recording on; each entry holds a draw's label and its
        // range, in the order drawn.
        PMH_GameView.DrawRangeLog = new();
        run.Frame();
        Assert.Equal(15, hero.PartialObjPlacement_curStep);
        Assert.Equal(new List<int> { 1 }, s.nAdjPIDs);
        // Step 8 made the laid-pattern table afresh and drew its objects; step 14, last, drew for the surprise runner.
        Assert.NotEqual(77, s.nPatternPlacementDetails[0, 0]);
        var labels = PMH_GameView.DrawRangeLog.Select(e => e.label).ToList();
        Assert.Contains("sysRandomWithSeed_ObjInfo", labels);
        Assert.True(labels.LastIndexOf("SurpriseAI") > labels.LastIndexOf("sysRandomWithSeed_ObjInfo"), string.Join(",", labels.Distinct()));
        // Step 2 drew the street's static gate.
        Assert.Contains(("general", 0.0, 999999.0), PMH_GameView.DrawRangeLog);
        // With the counter at 15 no step is left, so a second frame must not add to the objects
        // already laid.
        int laid = s.pObj.objFrDraw.Count;
        run.Frame();
        Assert.Equal(laid, s.pObj.objFrDraw.Count);
    }

    /// <summary>
    /// A raise needs both conditions: 100 still goes to 103, but 101 stays even after 30 seconds,
    /// and exactly 20.0 seconds is not enough.
    /// </summary>
    [Theory]
    [InlineData(100, 20.5, 103, true)]
    [InlineData(101, 30.0, 101, false)]
    [InlineData(50, 20.0, 50, false)]
    [InlineData(50, 25.0, 53, true)]
    public void The_raise_adds_three_after_more_than_20_seconds_up_to_103(int prob, double elapsed, int expected, bool renewed)
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        PMH_Constants.nDynamicObj_PlacingProb = prob;
        PMH_Hero.fTimeFrObjDiffculty = 1000;
        PMH_Hero.startFrame = 1000 + elapsed;
        s.objDiffcultySelection();
        Assert.Equal(expected, PMH_Constants.nDynamicObj_PlacingProb);
        // The timer restarts only along with a raise; otherwise it keeps its old start of 1000.
        Assert.Equal(renewed ? 1000 + elapsed : 1000, PMH_Hero.fTimeFrObjDiffculty);
        // The value is worked out from the raised probability, not the old one: 30 / 103 + 1 is
        // about 1.291 and 30 / 53 + 1 about 1.566.
        if (renewed) Assert.Equal(30f / expected + 1, PMH_Constants.fRandValFrObjPlacing, 5);
    }

    /// <summary>
    /// The bottle's 60 x 60 = 3600 gives 360 at boost 1 and 720 at boost 2; the ball's 50 x 50 =
    /// 2500 gives 250, and 375 at boost 1.5. In the race row both are exactly half the product,
    /// 1800 and 1250, although the boosts are 2 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 1.5f, 720, 375, 960, 540)]
    [InlineData(false, 1f, 1f, 360, 250, 960, 540)]
    [InlineData(true, 2f, 1.5f, 1800, 1250, -1, -1)]
    public void The_shipped_table_gives_the_hand_computed_weights(bool race, float bottleBoost, float ballBoost, int bottle, int ball, int medPlus, int medKit)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = race;
        PMH_Constants.Multiplier_Bottle = bottleBoost;
        PMH_Constants.Multiplier_Ball = ballBoost;
        PMH_Constants.nKick_Throw_AdjFactor = 1;
        // With no upgrades and the factor above at 1, only the race flag and the two boosts vary
        // between the rows.
        Array.Clear(PMH_Constants.nUpgrade_CurState);
        var s = hero.PlayerObj!;
        s.CumulativeProbCalc();
        var g = s.pObj.DynamicObjIndexBasedProbability;
        var p = s.pObj.specialPowersIndexBasedProbability;
        Assert.Equal((41, 20), (PMH_Constants.nNoOfStaticObj, PMH_Constants.nNoOfDynamicObj));
        // Grid row i is table row 41 + i: 100 (40 x 40), the balls at 53 (50 x 50), the bottle at 57 (60 x 60).
        Assert.Equal((41, 40, 40, 1600), (g[0, 0], g[0, 1], g[0, 2], g[0, 3]));
        Assert.Equal((53, ball), (g[12, 0], g[12, 3]));
        Assert.Equal((57, bottle), (g[16, 0], g[16, 3]));
        // The 20 dynamic kinds fill rows 0 to 19, so row 20 is the first one past them and carries
        // no weight.
        Assert.Equal(0, g[20, 3]);
        Assert.Equal(Enumerable.Range(0, 20).Sum(i => g[i, 3]), PMH_Constants.nSumOfProb_DynamicObj);
        // Powers: 900 (30 x 30), 901 (40 x 40 x 0.6), 902 (30 x 30 x 0.6), -1 each in a race.
        Assert.Equal((67, 900), (p[0, 0], p[0, 3]));
        Assert.Equal((68, medPlus), (p[1, 0], p[1, 3]));
        Assert.Equal((69, medKit), (p[2, 0], p[2, 3]));
        // The sum takes weights of -1 as they stand, so in a race the two health rows each pull it
        // down by 1.
        Assert.Equal(Enumerable.Range(0, 10).Sum(i => p[i, 3]), PMH_Constants.nSumOfProb_SplPowersObj);
        Assert.Equal((61, 10000, 62, 400), (s.pObj.CoinObjIndexBasedProbability[0, 0], s.pObj.CoinObjIndexBasedProbability[0, 3], s.pObj.CoinObjIndexBasedProbability[1, 0], s.pObj.CoinObjIndexBasedProbability[1, 3]));
        // The manager hangs on a static, so the race flag is put back for whatever runs next.
        PMH_GameView.pMultiplayerManager.pMultiplyerData.bMultiPlayerMode = false;
    }

    /// <summary>
    /// The running totals are 0, 10, 9 and 13, because the -1 is added like any other weight. A
    /// draw of 11 therefore stops at the last row, and 14 is beyond the end and gives -1. The
    /// result is the number in the row's first column, not its index.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]    // a draw of 0 takes the first row, weight 0 or not
    [InlineData(10, 6)]
    [InlineData(9, 6)]    // the row of weight -1 is never taken
    [InlineData(11, 8)]
    [InlineData(14, -1)]
    public void The_weighted_draw_takes_the_first_row_whose_running_total_reaches_the_draw(int r, int row)
    {
        var grid = new int[,] { { 5, 0, 0, 0 }, { 6, 0, 0, 10 }, { 7, 0, 0, -1 }, { 8, 0, 0, 4 } };
        Assert.Equal(row, PMH_PathInfo.WeightedRow(grid, 4, r));
    }

    /// <summary>
    /// The numbers to skip are those of the first column. With 5 and 7 out, the totals are 10 and
    /// 14, so a draw of 11 takes row 8. With 6 out they end at 3, so draws of 4 and 10 reach no
    /// row. 9 names no row here.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(10, new[] { 6 })]
    [InlineData(4, new[] { 6 })]
    [InlineData(11, new[] { 5, 7 })]
    [InlineData(3, new[] { 6, 8 })]
    [InlineData(14, new[] { 9 })]
    public void Rows_listed_to_skip_take_no_part_as_with_a_skip_test(int r, int[] skip)
    {
        var grid = new int[,] { { 5, 0, 0, 0 }, { 6, 0, 0, 10 }, { 7, 0, 0, -1 }, { 8, 0, 0, 4 } };
        var list = new List<int>(skip);
        // An empty list has to behave like having no test at all, hence the null.
        Func<int, bool>? test = skip.Length == 0 ? null : list.Contains;
        Assert.Equal(PMH_PathInfo.WeightedRow(grid, 4, r, test), PMH_PathInfo.WeightedRow(grid, 4, r, list));
        // The comparison above has already run the list overload once, so one-time setup stays out
        // of the count. The counter covers this thread only, so work on other threads cannot
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) PMH_PathInfo.WeightedRow(grid, 4, r, list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void The_neighbours_for_placement_refill_the_list_given(int path, bool reverse)
    {
        using var w = new StreetTestWorld(withCity: true);
        var s = new PMH_PathInfo();
        // Stale entries: a method that only appended to the list would fail the comparison with
        // the newly made one below.
        var list = new List<int> { 99, 98, 97, 96 };
        var same = s.findAdjPathFrObjPlacing(path, reverse, list);
        Assert.Same(list, same);
        Assert.Equal(s.findAdjPathFrObjPlacing(path, reverse), list);
    }

    /// <summary>
    /// The limit itself does not count: from 3, the 6 at index 2 is nearest, and nothing lies
    /// beyond 8. Equal distances go to the first record. With a record at 0, both orders expect
    /// index 1, so the order in the list matters there as well as the distance.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 5f }, -1f, 1)]
    [InlineData(new[] { 5f, 0f }, -1f, 1)]
    [InlineData(new[] { 3f, 3f }, 1f, 0)]
    [InlineData(new[] { 3f, 8f, 6f }, 3f, 2)]
    [InlineData(new[] { 3f, 8f }, 8f, -1)]
    public void The_nearest_object_beyond_a_distance(float[] at, float given, int expected)
    {
        using var w = new StreetTestWorld(withCity: true);
        var s = new PMH_PathInfo();
        foreach (var d in at) s.pObj.objFrDraw.Add(new PMH_ObjInfo { nPathId = 4, fDistFrmStrtPnt = d });
        // Gathers the records of street 4 as the current street's objects; the search works on
        // that set, so this call has to come first.
        s.objDetInCurPath(4);
        Assert.Equal(at.Length, s.pObj.nTotObjinCurPath);
        Assert.Equal(expected, s.findNxtObjIdBasedDistinFrwdPath(given));
    }

    /// <summary>
    /// The mirror of the forward search: below 7 the largest distance wins, 6 at index 2. Ties go
    /// to the first record, and an object exactly at the given distance is not before it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, 8f, 6f }, 7f, 2)]
    [InlineData(new[] { 3f, 3f }, 5f, 0)]
    [InlineData(new[] { 3f, 8f }, 3f, -1)]
    public void The_nearest_object_before_a_distance(float[] at, float given, int expected)
    {
        using var w = new StreetTestWorld(withCity: true);
        var s = new PMH_PathInfo();
        foreach (var d in at) s.pObj.objFrDraw.Add(new PMH_ObjInfo { nPathId = 4, fDistFrmStrtPnt = d });
        s.objDetInCurPath(4);
        Assert.Equal(expected, s.findNxtObjIdBasedDistinRevPath(given));
    }

    [Fact]
    public void Clearing_empties_every_list_of_the_mover()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        var o = s.pObj;
        // One record goes into each list, so a list that the clearing passed over would show up as
        // not empty.
        foreach (var list in new[] { o.objFrDraw, o.staticObj_PlacedDetails, o.movingObj, o.pCoinDatas, o.missionObj_PlacedDetails, o.splPowersObj_PlacedDetails, o.patternBasedTrapItemsDetails })
            list.Add(new PMH_ObjInfo { nPathId = 1 });
        s.DestroyAllTypesofObjects(false);
        foreach (var list in new[] { o.objFrDraw, o.staticObj_PlacedDetails, o.movingObj, o.pCoinDatas, o.missionObj_PlacedDetails, o.splPowersObj_PlacedDetails, o.patternBasedTrapItemsDetails })
            Assert.Empty(list);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    public void The_mixed_number_is_below_its_range_or_unreduced_for_0(int range, int below)
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        var values = Enumerable.Range(0, 200).Select(_ => s.getRandomNumber(range)).ToList();
        // For range 0 no remainder is taken, so the bound is the sum 107617; for range 100 the
        // values run from 0 to 99.
        Assert.All(values, v => Assert.InRange(v, 0, below == 0 ? 9349 + 89 + 98179 : below - 1));
        if (range == 0) Assert.Contains(values, v => v >= 100);
    }

    [Fact]
    public void A_shuffle_of_one_element_draws_nothing()
    {
        using var boot = new GameBoot();
        long before = boot.Hero.sysRandom.Draws;
        var one = new List<int> { 4 };
        PMH_Suffle.Shuffle(one);
        Assert.Equal(before, boot.Hero.sysRandom.Draws);
        var many = Enumerable.Range(0, 10).ToList();
        PMH_Suffle.Shuffle(many);
        // A shuffle of n elements costs n - 1 draws, so ten take 9. The count matters because
        // sysRandom is shared: one draw more or less would shift every later result taken from it.
        Assert.Equal(before + 9, boot.Hero.sysRandom.Draws);
        Assert.Equal(Enumerable.Range(0, 10), many.OrderBy(v => v));
    }

    /// <summary>
    /// In these rows 902 counts although it lies on another street and health is full. 901 counts
    /// when it lies on the street entered with health at 0.5, but not at 0.2 and not when it lies
    /// elsewhere. 700 does not count even on that street.
    /// </summary>
    [Theory]
    [InlineData(902, false, 1f, true)]
    [InlineData(901, true, 0.5f, true)]
    [InlineData(901, true, 0.2f, false)]
    [InlineData(901, false, 1f, false)]
    [InlineData(700, true, 1f, false)]
    public void Entering_a_street_counts_a_health_item_ahead_as_just_met(int id, bool onNewStreet, float health, bool counted)
    {
        using var w = new StreetTestWorld(withCity: true);
        var s = new PMH_PathInfo();
        s.PathInit(25, 1);
        s.fTotDistTraveled = 321;
        PMH_GameView.nHealth_hero = health;
        int n = s.pointCount[25];
        int straight = s.getAdjPathID(25, false, 0);
        s.pObj.splPowersObj_PlacedDetails.Add(new PMH_ObjInfo { objID = id, nPathId = onNewStreet ? straight : 3, fDistFrmStrtPnt = 6 });
        // The last two points of street 25 serve as the positions that carry the mover over its
        // end on to the street straight ahead.
        Assert.Equal(1, s.findNearstPath(25, s.PointAt(25, n - 2), s.PointAt(25, n - 1), 0, true));
        Assert.Equal(straight, s.currentPathIndex);
        // Counting copies the distance travelled, 321; a value of 1 means that nothing was
        // counted.
        Assert.Equal(counted ? 321 : 1, PMH_PathInfo.lastPlacedHealthDist);
        Assert.Equal(onNewStreet ? 1 : 0, s.pObj.nTotObjinCurPath);
    }
}
