/*
 * Checks the obstacle patterns from text file to laid objects. The tests build a
 * PMH_PatternDataLoading from text, put it on the street copy of a booted hero, and look at the
 * object records, the log or the chosen pattern number. File15 writes a valid pattern text, and
 * LaidPattern places one pattern of it by filling the placement table by hand, so
 * patternBasedDynamicObjPlacement can be called without a random choice before it. The game keeps
 * much of its state in statics, so they are reset before each test, and a test that counts log
 * entries clears the log after booting.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The obstacle pattern file, the pattern choice and the records a laid pattern turns into.</summary>
[Collection("Game")]
public sealed class ObstaclePatternTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one of them.
    /// Classes of one collection do not run in parallel, which keeps the shared statics to one test
    /// at a time.
    /// </summary>
    public ObstaclePatternTests() => GameStatics.ResetAll();

    /// <summary>A sound file of 15 one-row patterns; pattern i may be given rows of its own.</summary>
    static string File15(Dictionary<int, string[]>? rows = null)
    {
        var sb = new System.Text.StringBuilder("15\n");
        for (int i = 0; i < 15; i++)
        {
            var r = rows != null && rows.TryGetValue(i, out var own) ? own : new[] { "-1\t605\t-1" };
            // The first column is the row count and has to match the rows that follow, so it is
            // taken from the array and not written as a constant.
            sb.Append($"{r.Length}~10~4~8~4\n");
            foreach (var line in r) sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void The_shipped_patterns_hold_15_with_their_rules()
    {
        using var boot = new GameBoot();
        var t = boot.Hero.PlayerObj!.pPMH_PatternDataLoading;
        Assert.Equal(15, t.nTotalPatternCount);
        var dynamicIds = new HashSet<int> { 100, 101, 102, 103, 200, 201, 202, 203, 204, 205, 206, 605, 606, 607, 608, 400, 401, 402, 403 };
        for (int i = 0; i < 15; i++)
        {
            Assert.InRange(t.nPatternParams[i][(int)PatternDetails.PD_MaxDist], 6, 20);
            Assert.InRange(t.nPatternParams[i][(int)PatternDetails.PD_MinDistBtwPatterns], 3, 8);
            // Column 0 of the parameters is the number of rows, so it must agree with the rows
            // that were really read.
            Assert.Equal(t.nPatternParams[i][0], t.nPatternDatas[i].Length);
            var cells = t.nPatternDatas[i].SelectMany(r => r).ToList();
            // A cell is -1 for empty, 10 or 20 for a special place, or an object id from the set
            // above. A new id in the shipped file has to be added to that set.
            Assert.All(cells, v => Assert.True(v is -1 or 10 or 20 || dynamicIds.Contains(v), $"pattern {i} cell {v}"));
            if (i >= 12) Assert.Contains(20, cells);
            // These five are the patterns that the choice falls back on after many retries, so
            // they have to stay easy to pass.
            if (i is 0 or 1 or 3 or 6 or 10)
            {
                // One obstacle, and two of the three lanes free in every row.
                Assert.Single(cells, v => v >= 100);
                Assert.All(t.nPatternDatas[i], r => Assert.True(r.Count(v => v >= 100) <= 1));
            }
        }
        // The range covers patterns 0 to 10. The test about curved streets and ramps searches the
        // same range for a car and throws if there is none.
        Assert.Contains(Enumerable.Range(0, 11), i => t.nPatternDatas[i].SelectMany(r => r).Any(v => v is >= 400 and <= 403));
    }

    [Fact]
    public void Comment_lines_and_blank_lines_anywhere_read_as_without_them()
    {
        using var w = new StreetTestWorld();
        var plain = new PMH_PatternDataLoading(File15());
        // Each line break becomes a break, a comment line and a blank line, so the extra lines
        // fall between the header, the parameter lines and the rows, as well as before and after
        // them all.
        var commented = new PMH_PatternDataLoading("// patterns\n\n" + File15().Replace("\n", "\n// note\n\n"));
        Assert.Equal(15, commented.nTotalPatternCount);
        Assert.Equal(plain.nPatternParams, commented.nPatternParams);
        Assert.Equal(plain.nPatternDatas, commented.nPatternDatas);
    }

    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "empty", "", "ends after line 0" },
        { "fewer than 15", File15().Replace("15\n", "14\n"), "line 1 holds 14 patterns" },
        { "not a number", File15().Replace("15\n", "fifteen\n"), "line 1 'fifteen'" },
        { "a cell that is no whole number", File15(new() { [2] = new[] { "-1\t6o5\t-1" } }), "line 7 '6o5'" },
        { "cut short", string.Join('\n', File15().Split('\n').Take(20)), "ends after line 20" },
        { "a parameter line of four columns", File15().Replace("1~10~4~8~4\n-1\t605\t-1\n1~10", "1~10~4~8\n-1\t605\t-1\n1~10"), "line 2 the parameter line of pattern 0 has 4 columns" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_pattern_file_is_one_error_naming_resource_and_line_and_no_pattern_is_laid(string name, string text, string expected)
    {
        using var boot = new GameBoot();
        // Cleared after the boot, so that only errors from reading the damaged text are counted.
        Log.Clear();
        var s = boot.Hero.PlayerObj!;
        s.pPMH_PatternDataLoading = new PMH_PatternDataLoading(text);
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // The case name is the failure message, which tells which damaged text gave more or fewer
        // errors than one.
        Assert.True(errors.Count == 1, name);
        Assert.Contains("Info/Patterns", errors[0].Message);
        Assert.Contains(expected, errors[0].Message);
        Assert.Equal(0, s.pPMH_PatternDataLoading.nTotalPatternCount);

        // With a count of 0 patterns the normal placing call must still return without laying
        // anything.
        s.fGameStrtDist = 1;
        s.placingObjAtStartPah(25);
        Assert.Equal(0, s.nPatternPlacedCount);
        Assert.Empty(s.pObj.objFrDraw);
        // -1 is the answer for no pattern, so callers must not use the result as an index before
        // checking it.
        Assert.Equal(-1, s.patternIDselectionMethod(0, 2, false));
    }

    /// <summary>The booted hero's street copy with the given patterns and pattern 0 laid on path 2 from 10 to 18.</summary>
    static PMH_PathInfo LaidPattern(GameBoot boot, string[] rows, int special = 0, int pattern = 0)
    {
        var s = boot.Hero.PlayerObj!;
        // Only the named pattern gets the given rows; the other 14 keep the default row of File15.
        s.pPMH_PatternDataLoading = new PMH_PatternDataLoading(File15(new() { [pattern] = rows }));
        s.nPatternPlacedCount = 1;
        // Column 0 is the path, 1 the pattern, 3 the start, 4 the end and 5 the special object id.
        // Column 2 gets 8, the distance from 10 to 18.
        foreach (var (c, v) in new[] { (0, 2), (1, pattern), (2, 8), (3, 10), (4, 18), (5, special) }) s.nPatternPlacementDetails[0, c] = v;
        // Emptied so that the tests count only what this pattern makes, also when one test calls
        // this helper twice.
        s.pObj.objFrDraw.Clear();
        s.pObj.patternBasedTrapItemsDetails.Clear();
        return s;
    }

    [Fact]
    public void A_row_of_one_id_repeated_makes_one_object_and_ids_apart_make_one_each()
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var s = LaidPattern(boot, new[] { "100\t100\t100" });
        s.patternBasedDynamicObjPlacement();
        var block = Assert.Single(s.pObj.objFrDraw);
        float W = s.pathWidth[2];
        Assert.Equal((100, 2, 10f), (block.objID, block.nPathId, block.fDistFrmStrtPnt));
        // The bar starts at the left limit, 0.35 of the path width from the middle, and is moved
        // in by half its width of 1.1. On a path 4 wide that is -1.4 + 0.55 = -0.85.
        Assert.Equal(1.1f / 2 - 0.35f * W, block.fOffset, 4);
        Assert.Equal(s.findPos(2, 10, block.fOffset), block.ObjPos);

        s = LaidPattern(boot, new[] { "605\t-1\t605" });
        s.patternBasedDynamicObjPlacement();
        // The two outer lanes mirror each other, each moved in by 0.15 from its limit. The empty
        // cell between them keeps the equal ids from becoming one object.
        Assert.Equal(new[] { 0.15f - 0.35f * W, 0.35f * W - 0.15f }, s.pObj.objFrDraw.Select(r => r.fOffset).ToArray());
    }

    [Fact]
    public void Rows_of_a_pattern_are_spread_over_its_span_and_laid_backwards_when_it_ends_before_it_starts()
    {
        using var boot = new GameBoot();
        var s = LaidPattern(boot, new[] { "-1\t605\t-1", "-1\t606\t-1", "-1\t605\t-1" });
        s.patternBasedDynamicObjPlacement();
        // The first row lies on the start and the last on the end, so three rows over 8 units are
        // 8 / 2 = 4 apart.
        Assert.Equal(new[] { 10f, 14f, 18f }, s.pObj.objFrDraw.Select(r => r.fDistFrmStrtPnt).ToArray());
        s = LaidPattern(boot, new[] { "-1\t605\t-1", "-1\t606\t-1", "-1\t605\t-1" });
        // Start 30 and end 22 give a step of -4, so the first row still lies at the start and the
        // distances fall.
        s.nPatternPlacementDetails[0, 3] = 30;
        s.nPatternPlacementDetails[0, 4] = 22;
        s.patternBasedDynamicObjPlacement();
        Assert.Equal(new[] { 30f, 26f, 22f }, s.pObj.objFrDraw.Select(r => r.fDistFrmStrtPnt).ToArray());
    }

    [Theory]
    [InlineData(false, 1, 2)]
    [InlineData(true, 3, 0)]
    public void A_ball_pattern_with_three_special_cells_gets_one_ball_and_two_power_slots_and_three_balls_in_a_race(bool race, int balls, int slots)
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        if (race) PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        // Each row holds one cell of 20. In single play one of the three becomes the ball 502 and
        // the other two become power slots; in a race all three become balls.
        var s = LaidPattern(boot, new[] { "-1\t20\t-1", "20\t-1\t-1", "-1\t-1\t20" }, special: 502);
        s.patternBasedDynamicObjPlacement();
        Assert.Equal(balls, s.pObj.objFrDraw.Count(r => r.objID == 502 && r.objType == PMH_ObjTypes.KickBall));
        Assert.Equal(slots, s.pObj.patternBasedTrapItemsDetails.Count(r => r.objPlaceType == 20));
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = false;
    }

    [Fact]
    public void A_cell_naming_an_id_the_table_lacks_is_reported_when_read_and_makes_nothing()
    {
        using var boot = new GameBoot();
        Log.Clear();
        var s = LaidPattern(boot, new[] { "999\t-1\t605" });
        // Checked before anything is placed, which shows that the report comes from reading the
        // file.
        Assert.True(Log.Contains("object id 999"));
        s.patternBasedDynamicObjPlacement();
        // The unknown id drops only its own cell; the 605 in the same row is still laid.
        Assert.Equal(new[] { 605 }, s.pObj.objFrDraw.Select(r => r.objID).ToArray());
        Assert.Equal("", s.getDynamicObjDatasBasedonObjIndex(999));
    }

    [Fact]
    public void Health_in_a_low_pattern_takes_the_first_cell_that_is_no_bar_even_an_empty_one()
    {
        using var boot = new GameBoot();
        boot.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        var s = LaidPattern(boot, new[] { "100\t-1\t605" }, special: 901, pattern: 5);
        s.patternBasedDynamicObjPlacement();
        var health = Assert.Single(s.pObj.splPowersObj_PlacedDetails);
        Assert.Equal(901, health.objID);
        // Offset 0 is the middle lane. The first cell holds the bar 100, so the health goes to the
        // empty second cell and does not replace the 605 in the third.
        Assert.Equal(0f, health.fOffset);
        Assert.Equal(new[] { 100, 605 }, s.pObj.objFrDraw.Select(r => r.objID).ToArray());
    }

    [Theory]
    [InlineData(6, new[] { 0, 1, 3 })]
    [InlineData(10, new[] { 0, 1, 3 })]
    [InlineData(11, new[] { 0, 1, 3, 6, 10 })]
    public void Many_retries_pick_only_the_easy_patterns(int retries, int[] set)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.pMissionData.nRetryCount = retries;
        var s = hero.PlayerObj!;
        // The sets must be equal, so each allowed pattern has to turn up and no other may. With an
        // even choice among five, 300 draws practically cannot miss one.
        var seen = Enumerable.Range(0, 300).Select(_ => s.patternIDselectionMethod(0, 0, false)).ToHashSet();
        Assert.Equal(set.ToHashSet(), seen);
    }

    [Fact]
    public void A_pattern_with_a_car_stays_off_curved_streets_and_ramps()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        int car = Enumerable.Range(0, 11).First(i => s.pPMH_PatternDataLoading.nPatternDatas[i].SelectMany(r => r).Any(v => v is >= 400 and <= 499));
        foreach (var (shape, ok) in new[] { (Path_Shape.PS_Curved, false), (Path_Shape.PS_Straight, true), (Path_Shape.PS_Ramp, false) })
        {
            int p = Enumerable.Range(0, s.nPathCount).First(i => s.path_Shape_Type[i] == (int)shape);
            Assert.Equal(ok, s.isSelectedPatternCanPlace(p, car));
            // Pattern 0 is allowed on all three shapes, so a refusal above is due to the car and
            // not to the path.
            Assert.True(s.isSelectedPatternCanPlace(p, 0));
        }
    }

    [Fact]
    public void The_span_tests_see_objects_inside_and_patterns_laid_either_way()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        // The object is 1 wide, so it reaches about half a unit to each side of 20. A span from
        // 20.2 therefore still hits it, although its middle lies outside, while a span from 21
        // does not.
        s.pObj.objFrDraw.Add(new PMH_ObjInfo { nPathId = 2, fDistFrmStrtPnt = 20, fWidth = 1 });
        Assert.True(s.isSelectedPatternColllidedWithAlreadyPlacedObjects(2, 10, 25, false));
        Assert.True(s.isSelectedPatternColllidedWithAlreadyPlacedObjects(2, 20.2f, 30, false));
        Assert.False(s.isSelectedPatternColllidedWithAlreadyPlacedObjects(2, 21, 30, false));
        // For a pattern laid backwards the start is the larger number and the last argument is
        // true.
        Assert.True(s.isSelectedPatternColllidedWithAlreadyPlacedObjects(2, 30, 19, true));
        Assert.False(s.isSelectedPatternColllidedWithAlreadyPlacedObjects(3, 10, 25, false));

        s.nPatternPlacedCount = 1;
        // The record runs from 30 down to 22, so 25 lies inside it only if the test handles both
        // directions. 35 is past the start, and path 1 holds no pattern.
        foreach (var (c, v) in new[] { (0, 2), (3, 30), (4, 22) }) s.nPatternPlacementDetails[0, c] = v;
        Assert.True(s.isSelectedObjColllidedWithAlreadyPlacedPattern(2, 25, 0.3f, 1));
        Assert.False(s.isSelectedObjColllidedWithAlreadyPlacedPattern(2, 35, 0.3f, 1));
        Assert.False(s.isSelectedObjColllidedWithAlreadyPlacedPattern(1, 25, 0.3f, 1));
    }

    [Fact]
    public void A_game_shipped_with_a_damaged_pattern_file_stops_start_up_naming_it_once_and_lays_no_pattern()
    {
        using var copy = new ResourceCopy();
        File.WriteAllText(System.IO.Path.Combine(copy.Root, "Info", "Patterns.txt"), "15\n2~8~4~6~4\n102\t-1\n");
        {
            using var boot = new GameBoot(resourcesRoot: copy.Root);
            // No run can be laid without patterns: start-up stops and says why.
            Assert.Equal("Info/Patterns: ends after line 3; row 2 of pattern 0 is missing", PMH_Hero.StartUpFailure);
            // The start-up message can name the same resource, so it is left out; what remains is
            // the error of the reading itself.
            var errors = Log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("Info/Patterns") && !e.Message.StartsWith("Start-up stopped", StringComparison.Ordinal)).ToList();
            Assert.Single(errors);
            Assert.Contains("ends after line 3", errors[0].Message);
            // The hero stays switched off: no frame of a run is played on the half-made game.
            var hero = boot.World.FindWithTag(PMH_Constants.Tag_Player)!.GetComponent<PMH_Hero>()!;
            Assert.False(hero.Enabled);
            boot.World.RunFrames(30);
            Assert.Equal(0, hero.PlayerObj!.nPatternPlacedCount);
            Assert.Empty(hero.PlayerObj.pObj.objFrDraw);
            // Counted again after 30 frames, to show that the error is not logged anew while the
            // world runs on.
            Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Info/Patterns") && !e.Message.StartsWith("Start-up stopped", StringComparison.Ordinal));
            Assert.Equal(0, boot.World.HandlerErrors);
        }
    }
}
