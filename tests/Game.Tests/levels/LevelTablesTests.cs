/*
 * Guards the shipped LevelTables.txt, which PMH_LevelGenerator parses into eight tables addressed
 * by type (0 to 5), base level (0 to 4) and column. One parsed instance is shared by the tests,
 * which only read from it, comparing two rows exactly and the rest by rules on ranges, order and
 * unused columns. Further tests damage the text in memory and expect an exception that names table
 * and row. The nested class starts a whole Host on a copied resource folder to see the same errors
 * reported at start-up.
 */
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The shipped difficulty tables keep their rules, and a damaged tables file is named with its row.</summary>
public sealed class LevelTablesTests
{
    static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Info", "LevelTables.txt");
    /// <summary>
    /// Static initialisers run from top to bottom, so the path must stay declared above this field.
    /// If the shipped file does not parse, type initialisation fails and takes the tests of this
    /// class with it.
    /// </summary>
    static readonly PMH_LevelGenerator Shipped = new(File.ReadAllText(ShippedPath));

    /// <summary>
    /// These are the table numbers TableValue takes as its first argument, and also the order of
    /// the eight values in the rows written out below.
    /// </summary>
    const int Start = 0, MpStart = 1, Base = 2, MpBase = 3, Inc = 4, Dec = 5, Min = 6, Max = 7;
    /// <summary>
    /// The two groups mark an unused column differently, with -1 here and 0 in the other four
    /// tables, so most rules below loop over just one group.
    /// </summary>
    static readonly int[] ValueTables = { Start, MpStart, Base, MpBase };
    static readonly int[] OtherTables = { Inc, Dec, Min, Max };

    /// <summary>
    /// Reads a shipped value by column name. Tests that walk through the columns by number call
    /// TableValue directly.
    /// </summary>
    static int V(int table, int type, int level, MissionParams c) => Shipped.TableValue(table, type, level, (int)c);

    /// <summary>
    /// Both ends are included, unlike Enumerable.Range, whose second argument is a count: Range(17,
    /// 24) gives the eight numbers 17 to 24.
    /// </summary>
    static IEnumerable<int> Range(int from, int to) => Enumerable.Range(from, to - from + 1);

    /// <summary>Columns a type leaves unused: -1 in the value tables, 0 elsewhere.</summary>
    static readonly Dictionary<int, int[]> Unused = new()
    {
        [0] = Range(17, 24).Concat(Range(29, 44)).ToArray(),
        [1] = Range(17, 20).Append(24).Concat(Range(26, 44)).ToArray(),
        [2] = Range(17, 23).Concat(Range(26, 44)).ToArray(),
        [3] = Range(21, 44).Prepend(17).ToArray(),
        [4] = Range(18, 44).ToArray(),
        [5] = Range(17, 28).Concat(new[] { 30, 35, 40 }).ToArray(),
    };

    // The two rows given in full: column, then Start, MP_Start, Base, MP_Base, Inc, Dec, Min, Max.
    static readonly int[][] ChallengesBase0 =
    {
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 2, 1, 1, 1, 1, 0, 0, 0, 0 },
        new[] { 3, 1, 1, 0, 1, 1, 0, 0, 9 }, new[] { 4, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 5, 100, 100, 80, 90, -3, 0, 50, 80 },
        new[] { 6, 100, 100, 100, 100, 0, 0, 0, 100 }, new[] { 7, 30, 30, 35, 0, 3, 5, 5, 75 }, new[] { 8, 30, 30, 50, 0, 3, 5, 5, 75 },
        new[] { 9, 70, 70, 70, 75, 3, 5, 40, 100 }, new[] { 10, 12, 60, 10, 40, -1, -8, 5, 20 }, new[] { 11, 0, 0, 0, 20, 0, 0, 0, 0 },
        new[] { 12, 80, 80, 80, 70, 2, 5, 5, 100 }, new[] { 13, 70, 70, 75, 60, 2, -5, 40, 100 }, new[] { 14, 7, 7, 7, 7, 0, 0, 0, 1 },
        new[] { 15, 3, 3, 3, 3, 0, 0, 0, 9 }, new[] { 16, 35, 35, 35, 40, 0, 0, 5, 35 }, new[] { 21, 1, 1, 1, 1, 0, 0, 0, 1 },
        new[] { 22, 4, 8, 10, 10, 0, 0, 0, 2 }, new[] { 23, 4, 4, 5, 20, 0, 0, 0, 2 }, new[] { 25, 3, 3, 4, 10, 1, 0, 3, 40 },
        new[] { 45, 30, 30, 20, 30, -1, -5, 0, 20 }, new[] { 46, 50, 50, 50, 100, -2, -5, 0, 50 },
    };

    /// <summary>
    /// Type 2, base level 1. The first number is the column and the rows are looked up by it, so
    /// their order is free. Column 25, for example, starts at 1000, has a base of 1100, a step of
    /// 100 and no easing, and is bounded by 1000 and 2500.
    /// </summary>
    static readonly int[][] CatchingBase1 =
    {
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 1, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 4, 0, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 2, 1, 1, 1, 1, 0, 0, 0, 1 }, new[] { 3, 2, 2, 3, 3, 1, 0, 0, 7 }, new[] { 5, 70, 70, 70, 70, -3, 0, 50, 70 },
        new[] { 6, 80, 80, 85, 85, 5, -10, 30, 100 }, new[] { 7, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 8, 0, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 11, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 9, 80, 80, 80, 80, 3, 5, 55, 100 }, new[] { 10, 12, 12, 12, 12, -1, -7, 5, 20 },
        new[] { 12, 80, 80, 80, 80, 3, 5, 5, 100 }, new[] { 13, 65, 65, 85, 85, 3, -5, 60, 100 }, new[] { 14, 7, 7, 6, 6, 0, 0, 0, 1 },
        new[] { 15, 3, 3, 4, 4, 0, 0, 0, 9 }, new[] { 16, 30, 30, 40, 40, 0, 0, 5, 40 }, new[] { 24, 1, 1, 1, 1, 0, 0, 0, 1 },
        new[] { 25, 1000, 1000, 1100, 1100, 100, 0, 1000, 2500 }, new[] { 45, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 46, 0, 0, 0, 0, 0, 0, 0, 0 },
    };

    /// <summary>
    /// Pairs of type and base level. The test picks its table by type alone, so a further pair also
    /// needs a change there.
    /// </summary>
    public static TheoryData<int, int> GivenRows => new() { { 1, 0 }, { 2, 1 } };

    [Theory]
    [MemberData(nameof(GivenRows))]
    public void The_two_rows_given_in_full_are_shipped_exactly(int type, int level)
    {
        var given = type == 1 ? ChallengesBase0 : CatchingBase1;
        var listed = given.Select(r => r[0]).ToHashSet();
        for (int c = 0; c < PMH_LevelGenerator.Columns; c++)
        {
            // Slicing with [1..] drops the column number and leaves the eight expected values. A
            // column missing from the list is not skipped: it must hold the unused markers, four
            // times -1 and four times 0.
            int[] expected = listed.Contains(c) ? given.First(r => r[0] == c)[1..] : new[] { -1, -1, -1, -1, 0, 0, 0, 0 };
            int[] shipped = Enumerable.Range(0, 8).Select(t => Shipped.TableValue(t, type, level, c)).ToArray();
            Assert.True(expected.SequenceEqual(shipped), $"column {c}: [{string.Join(", ", shipped)}], expected [{string.Join(", ", expected)}]");
        }
    }

    [Fact]
    public void Unused_columns_hold_minus_one_in_the_value_tables_and_zero_in_the_others()
    {
        for (int type = 0; type < 6; type++)
            for (int level = 0; level < 5; level++)
                for (int c = 0; c < PMH_LevelGenerator.Columns; c++)
                {
                    // The check works both ways in the value tables: an unused column must be -1
                    // and a used one must be 0 or more. The other tables are checked only for
                    // unused columns, because a used column may hold 0 or a negative step there.
                    bool unused = Unused[type].Contains(c);
                    foreach (int t in ValueTables)
                    {
                        int v = Shipped.TableValue(t, type, level, c);
                        Assert.True(unused ? v == -1 : v >= 0, $"table {t} row ({type}, {level}) column {c} holds {v}");
                    }
                    if (unused)
                        foreach (int t in OtherTables)
                            Assert.True(Shipped.TableValue(t, type, level, c) == 0, $"table {t} row ({type}, {level}) column {c} is not 0");
                }
    }

    [Fact]
    public void Zones_rise_from_0_to_3_or_4_and_hero_and_end_index_are_zero()
    {
        for (int type = 0; type < 6; type++)
            foreach (int t in ValueTables)
            {
                var zones = Enumerable.Range(0, 5).Select(b => V(t, type, b, MissionParams.MP_ZoneIDx)).ToArray();
                Assert.Equal(0, zones[0]);
                Assert.Contains(zones[4], new[] { 3, 4 });
                // Steps of 0 or 1 from 0 up to 3 or 4 mean that a row of zones either rises at
                // each base level or stands still exactly once, as in 0, 1, 2, 3, 3.
                for (int b = 1; b < 5; b++) Assert.InRange(zones[b] - zones[b - 1], 0, 1);
            }
        // This runs over all eight tables, so the steps and bounds of the two columns must be 0 as
        // well as their values.
        for (int t = 0; t < 8; t++)
            for (int type = 0; type < 6; type++)
                for (int b = 0; b < 5; b++)
                {
                    Assert.Equal(0, V(t, type, b, MissionParams.MP_HeroIDx));
                    Assert.Equal(0, V(t, type, b, MissionParams.MP_AI_EndIndex));
                }
    }

    [Fact]
    public void A_robber_runs_in_challenges_of_base_0_to_3_and_in_every_catching_level_only()
    {
        // The condition reads as (type 1 and base up to 3) or type 2. A challenge of base 4 must
        // therefore hold 0, while catching holds 1 at base 4 too.
        for (int type = 0; type < 6; type++)
            for (int b = 0; b < 5; b++)
                foreach (int t in ValueTables)
                    Assert.Equal((type == 1 && b <= 3) || type == 2 ? 1 : 0, V(t, type, b, MissionParams.MP_isAiAvail));
    }

    [Fact]
    public void Targets_word_lengths_and_item_counts_follow_the_base_level()
    {
        foreach (int t in ValueTables)
            for (int b = 0; b < 5; b++)
            {
                // The target changes scale with the interval: bases 0 and 1 have interval 0 and
                // targets of 100 to 175, the higher ones a positive interval and targets of 5 to
                // 35. Math.Sign maps any positive interval to 1, and the unused marker -1 would
                // fail.
                int collect = V(t, 0, b, MissionParams.MP_Target);
                if (b <= 1) Assert.InRange(collect, 100, 175);
                else Assert.InRange(collect, 5, 35);
                Assert.Equal(b <= 1 ? 0 : 1, Math.Sign(V(t, 0, b, MissionParams.MP_CollInnerType_Interval)));

                // The inner kind decides the scale of the target: 60 to 125 for kind 0 and 500 to
                // 1100 for kind 1. Base 4 is fixed to kind 2 with target 0.
                int kind = V(t, 2, b, MissionParams.MP_CatchingInnerType), target = V(t, 2, b, MissionParams.MP_Target);
                if (b == 4) Assert.Equal((2, 0), (kind, target));
                else if (kind == 0) Assert.InRange(target, 60, 125);
                else
                {
                    Assert.Equal(1, kind);
                    Assert.InRange(target, 500, 1100);
                }

                // Words grow by one letter per base level, from 3 letters at base 0 to 7 at base
                // 4.
                Assert.Equal(b + 3, V(t, 3, b, MissionParams.MP_WF_WordLength));
                Assert.Equal(new[] { 2, 3, 2, 3, 2 }[b], V(t, 5, b, MissionParams.MP_MultiColl_NoOfitems));
            }
    }

    [Fact]
    public void Race_starter_levels_differ_from_map_starters_in_the_thirteen_values_only()
    {
        // Collects each cell where the map and race starter tables disagree, so an unplanned
        // difference fails the test just as a missing one does.
        var differences = new List<(int type, int level, int column)>();
        for (int type = 0; type < 6; type++)
            for (int b = 0; b < 5; b++)
                for (int c = 0; c < PMH_LevelGenerator.Columns; c++)
                    if (Shipped.TableValue(Start, type, b, c) != Shipped.TableValue(MpStart, type, b, c)) differences.Add((type, b, c));

        // Three columns at each of the bases 0 to 3 make twelve, and one more cell for type 0 at
        // base 3 makes thirteen. The list is built base by base but the differences are found type
        // by type, so both are sorted before comparing.
        var expected = new List<(int, int, int)>();
        for (int b = 0; b <= 3; b++)
        {
            expected.Add((1, b, 10));
            expected.Add((1, b, 22));
            expected.Add((3, b, 20));
        }
        expected.Add((0, 3, 16));
        Assert.Equal(expected.OrderBy(x => x), differences.OrderBy(x => x));
        // The list above only says where the tables differ. These checks pin the values, such as
        // 12 against 60 for the kick factor, and a race challenge probability twice that of the
        // map.
        for (int b = 0; b <= 3; b++)
        {
            Assert.Equal((12, 60), (V(Start, 1, b, MissionParams.MP_Kick_Throw_AdjFactor), V(MpStart, 1, b, MissionParams.MP_Kick_Throw_AdjFactor)));
            Assert.Equal(2 * V(Start, 1, b, MissionParams.MP_Challenge_BaseProb), V(MpStart, 1, b, MissionParams.MP_Challenge_BaseProb));
            Assert.Equal(6, V(MpStart, 3, b, MissionParams.MP_WF_NoOfCharPer_20Mtr));
        }
        Assert.Equal(0, V(MpStart, 0, 3, MissionParams.MP_Coin_PlacingProb));
    }

    [Fact]
    public void Levels_get_harder_as_the_base_rises()
    {
        var harder = new[] { MissionParams.MP_StaticObjEnabVal, MissionParams.MP_StaticObj_PlacingProb, MissionParams.MP_DynamicObj_PlacingProb };
        for (int type = 0; type < 6; type++)
            foreach (int t in new[] { Start, Base })
                for (int b = 1; b < 5; b++)
                {
                    // Equal neighbours pass, so a value may stay level from one base to the next
                    // but may not fall. The hero's start energy runs the other way and may not
                    // rise.
                    foreach (var c in harder)
                        Assert.True(V(t, type, b, c) >= V(t, type, b - 1, c), $"table {t} type {type} column {c} falls at base {b}");
                    Assert.True(V(t, type, b, MissionParams.MP_Catch_HeroStartEnergy) <= V(t, type, b - 1, MissionParams.MP_Catch_HeroStartEnergy));
                    // The robber's start index is compared only where a robber runs, which leaves
                    // out type 1 at base 4.
                    if (V(t, type, b, MissionParams.MP_isAiAvail) == 1)
                        Assert.True(V(t, type, b, MissionParams.MP_AI_StartIndex) >= V(t, type, b - 1, MissionParams.MP_AI_StartIndex));
                }
    }

    [Fact]
    public void Steps_easing_and_bounds_stay_in_their_ranges()
    {
        // These are the columns of the five raise groups in the test below, in the same order. A
        // column added to a group there belongs here too, or its starting value goes unchecked.
        var raised = new[] { 25, 32, 37, 42, 7, 8, 12, 10, 9, 13, 11, 3, 5, 6, 46, 45, 19, 17 };
        for (int type = 0; type < 6; type++)
            for (int b = 0; b < 5; b++)
                for (int c = 0; c < PMH_LevelGenerator.Columns; c++)
                {
                    Assert.InRange(Shipped.TableValue(Inc, type, b, c), -5, 100);
                    Assert.InRange(Shipped.TableValue(Dec, type, b, c), -10, 5);
                    int min = Shipped.TableValue(Min, type, b, c), max = Shipped.TableValue(Max, type, b, c);
                    Assert.True(min <= max, $"row ({type}, {b}) column {c}: minimum {min} above maximum {max}");
                    int current = Shipped.TableValue(Base, type, b, c);
                    // Only raised columns must start within their maximum. Others may lie above
                    // it: column 22 of type 1, base 0 has a base value of 10 and a maximum of 2.
                    // The value -1 marks an unused column and is skipped.
                    if (raised.Contains(c) && current != -1)
                        Assert.True(current <= max, $"row ({type}, {b}) column {c}: a raised value {current} starts above its maximum {max}");
                }
    }

    [Fact]
    public void Failures_ease_and_repeats_raise_their_listed_columns()
    {
        // One line per type, listing the columns eased after failures in the order the generator
        // must return them.
        int[][] eased =
        {
            new[] { 7, 8, 9, 11, 12, 13, 16, 45 }, new[] { 7, 8, 9, 10, 11, 12, 13, 46, 45 }, new[] { 7, 8, 9, 10, 11, 12, 13, 6 },
            new[] { 7, 8, 9, 11, 12, 13 }, new[] { 7, 8, 9, 11, 12, 13 }, new[] { 7, 8, 9, 11, 12, 13, 45 },
        };
        int[][] groups = { new[] { 25, 32, 37, 42 }, new[] { 7, 8, 12, 10 }, new[] { 9, 13, 11 }, new[] { 3, 5, 6 }, new[] { 46, 45, 19, 17 } };
        for (int type = 0; type < 6; type++)
        {
            Assert.Equal(eased[type].Length, Shipped.DecParamCounts[type]);
            // The generator keeps nine slots per type and fills the rest with -1. Type 1 uses all
            // nine, while type 3 has six columns followed by three times -1.
            Assert.Equal(eased[type].Concat(Enumerable.Repeat(-1, 9 - eased[type].Length)), Enumerable.Range(0, 9).Select(i => Shipped.DecParam(type, i)));
        }
        for (int g = 0; g < 5; g++)
        {
            Assert.Equal(groups[g].Length, Shipped.IncGroupCounts[g]);
            // Groups have four slots, padded the same way, so the group 9, 13, 11 reads back as 9,
            // 13, 11, -1.
            Assert.Equal(groups[g].Concat(Enumerable.Repeat(-1, 4 - groups[g].Length)), Enumerable.Range(0, 4).Select(i => Shipped.IncGroupColumn(g, i)));
        }
        Assert.Equal(("0/0/0/0", "1/1/1/1"), (Shipped.IncBaseString, Shipped.IncFinishedString));
    }

    // ---- damaged files ---------------------------------------------------------------------------

    static string ShippedText => File.ReadAllText(ShippedPath);

    /// <summary>The shipped text with the first line starting with <paramref name="start"/> inside the table <paramref name="table"/> replaced.</summary>
    static string Replace(string table, string start, Func<string, string> change)
    {
        var lines = ShippedText.Split('\n');
        // The header must match a whole line, so BaseProb does not stop at MP_BaseProb. Splitting
        // at \n alone also means the shipped file needs plain \n line ends, or no header would be
        // found.
        int at = Array.IndexOf(lines, table);
        Assert.True(at >= 0, table);
        // The same row labels occur under each table, so the search starts at the header and takes
        // the first match after it.
        int row = Array.FindIndex(lines, at, l => l.StartsWith(start, StringComparison.Ordinal));
        lines[row] = change(lines[row]);
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Pairs of a damaged text and a part of the expected message. Some damages appear twice, once
    /// for the table and row and once for the reason, because the line number between the two is
    /// left out. Value positions count from 0: in row (1, 0) the number 80 stands in columns 5 and
    /// 12, both become 8x, and the message names the first, value 5.
    /// </summary>
    public static TheoryData<string, string> DamagedTexts => new()
    {
        { Replace("BaseProb", "1 0:", l => l.Replace("~80~", "~8x~")), "Info/LevelTables: BaseProb row (1, 0), line " },
        { Replace("BaseProb", "1 0:", l => l.Replace("~80~", "~8x~")), ": value 5 '8x' is not a whole number" },
        { Replace("MaxProb", "2 1:", l => l[..l.LastIndexOf('~')]), "Info/LevelTables: MaxProb row (2, 1), line " },
        { Replace("MaxProb", "2 1:", l => l[..l.LastIndexOf('~')]), ": 46 values, 47 are needed" },
        { Replace("StartProb", "3 2:", l => "3 3" + l[3..]), "Info/LevelTables: StartProb row (3, 2)" },
        { Replace("IncProb", "0 0:", l => l.Replace(":", "")), "Info/LevelTables: IncProb row (0, 0)" },
        { Replace("MP_BaseProb", "5 1:", l => l.Replace("~-1~3~-1~", "~-1~4~-1~")), "MP_BaseProb row (5, 1), line " },
        { Replace("MP_BaseProb", "5 1:", l => l.Replace("~-1~3~-1~", "~-1~4~-1~")), ": 4 item kinds, at most 3 are possible" },
        { ShippedText.Replace("\nDecProb\n", "\nDecTable\n"), "'DecTable' where the table DecProb is expected" },
        { ShippedText[..ShippedText.IndexOf("\n4 2:", ShippedText.IndexOf("\nMinProb", StringComparison.Ordinal), StringComparison.Ordinal)], "Info/LevelTables: MinProb row (4, 2): the file ends before this row" },
        { ShippedText + "\nextra\n", "'extra' after the last table" },
        { "", "the file ends before the table StartProb" },
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_file_names_the_table_and_the_row(string text, string expected)
    {
        // Parsing happens in the constructor, so a damaged text never yields a generator with
        // partly filled tables.
        var e = Assert.Throws<ResourceFormatException>(() => new PMH_LevelGenerator(text));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Comments_blank_lines_and_windows_line_ends_are_read()
    {
        // The line ends are converted first, so the second replacement has to look for the header
        // between \r\n pairs. It puts a blank line and a comment in front of BaseProb.
        var text = ShippedText.Replace("\n", "\r\n").Replace("\r\nBaseProb\r\n", "\r\n\r\n// the current values\r\nBaseProb\r\n");
        var read = new PMH_LevelGenerator(text);
        // Reading 1100 from the base table, the value given for column 25 of type 2, base 1, shows
        // that the inserted lines did not shift the rows.
        Assert.Equal(1100, read.TableValue(Base, 2, 1, 25));
    }

    /// <summary>
    /// Starting a Host touches the game's static state, so this class joins the Game collection,
    /// whose tests don't run in parallel with one another. The table tests outside it need no such
    /// limit.
    /// </summary>
    [Collection("Game")]
    public sealed class AtStartUp
    {
        [Fact]
        public void A_damaged_tables_file_stops_start_up_naming_file_and_row()
        {
            using var resources = new ResourceCopy();
            string file = Path.Combine(resources.Root, "Info", "LevelTables.txt");
            var lines = File.ReadAllLines(file);
            int table = Array.IndexOf(lines, "DecProb");
            int row = Array.FindIndex(lines, table, l => l.StartsWith("2 4:", StringComparison.Ordinal));
            // Puts one extra value in front of the row, making 48 instead of 47. The expected
            // message is about the count, so the count is checked before the word oops is read as
            // a number.
            lines[row] = lines[row].Replace(":", ": oops~");
            File.WriteAllLines(file, lines);

            var output = new StringWriter();
            // Run has to return normally: a failed start-up is reported in the output and not
            // thrown to the caller.
            new Host(HostOptions.Parse(new[] { "--fresh", "--seconds", "0.1", "--resources", resources.Root }), output).Run();
            var shown = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

            // The array index counts from 0 and the reported line from 1, hence row + 1.
            Assert.Contains(shown, l => l.Contains($"startup failed: Info/LevelTables: DecProb row (2, 4), line {row + 1}: 48 values, 47 are needed", StringComparison.Ordinal));
            Assert.DoesNotContain(shown, l => l.EndsWith(" startup done", StringComparison.Ordinal));
            Assert.DoesNotContain(shown, l => l.Contains("   at ", StringComparison.Ordinal));
        }

        [Fact]
        public void A_missing_tables_file_stops_start_up()
        {
            using var resources = new ResourceCopy();
            // The file is removed from the folder passed with --resources, so the shipped one
            // stays in place for the other tests.
            File.Delete(Path.Combine(resources.Root, "Info", "LevelTables.txt"));
            var output = new StringWriter();
            new Host(HostOptions.Parse(new[] { "--fresh", "--seconds", "0.1", "--resources", resources.Root }), output).Run();
            Assert.Contains("startup failed: Info/LevelTables is missing", output.ToString());
        }
    }

    [Fact]
    public void Every_item_of_a_multiple_collection_can_be_drawn_so_every_target_can_be_met()
    {
        foreach (int t in ValueTables)
            for (int b = 0; b < 5; b++)
            {
                // The item count limits which rows may be drawn, so with two items the third row
                // must never come up, whatever its weight column holds.
                int items = V(t, 5, b, MissionParams.MP_MultiColl_NoOfitems);
                Assert.InRange(items, 2, 3);
                var table = new int[3, 5];
                // The weight columns of the three items lie five apart, hence 5 * k. Only the
                // weight is filled in and the other cells stay 0.
                for (int k = 0; k < 3; k++)
                    table[k, (int)MultipleCollectionDetails.MCD_ObjProb] = V(t, 5, b, MissionParams.MP_MultiColl_ObjSelProb_1 + 5 * k);
                // A weight draw from 0 to 99 takes the first row whose running sum reaches it: every row must be taken by some draw.
                var taken = Enumerable.Range(0, 100).Select(d => PMH_PathInfo.MultipleCollectionRow(table, items, d)).ToHashSet();
                // With weights 60 and 40, draws 0 to 60 take row 0 and 61 to 99 take row 1. An
                // item of weight 0 after another would never be taken, as the row before it
                // reaches the same sum first, and its target could not be met.
                Assert.Equal(Enumerable.Range(0, items), taken.Order());
            }
    }
}
