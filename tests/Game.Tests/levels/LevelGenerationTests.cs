/*
 * Tests how the level generator builds its records and raises, eases or replaces their values.
 * Most tests use level 35, which leads to type 1 and base 0: the first call stores the table row,
 * and each further call reads the saved record, raises one group of values, sets that group's flag
 * and saves again. The order of calls therefore matters within a test, while a new world and a
 * hero with a fixed seed separate the tests. Race tests put a multiplayer manager and a new hero
 * in place before they ask for levels.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Starter, generated, race and eased level records, and the repeat rule with its saved flags.</summary>
[Collection("Game")]
public sealed class LevelGenerationTests : IDisposable
{
    const int Seed = 4711;
    readonly KitTestWorld world = new();
    readonly PMH_LevelGenerator generator;

    public LevelGenerationTests()
    {
        // Outside a race the generator draws from this hero's stream, so the fixed seed lets a
        // second generator with the same seed predict each draw.
        PMH_GameView.pHero = new PMH_Hero { sysRandom = new SeededRandom(Seed) };
        generator = new PMH_LevelGenerator();
    }

    public void Dispose() => world.Dispose();

    static PMH_Preference Pref => PMH_Preference.getInstance();
    /// <summary>
    /// The numbers follow the prefix without a separator: type 3 and level 4 end the key in "34".
    /// </summary>
    static string MapKey(int type, int level) => PMH_Constants.playerPref_LevelGeneration + type + level;

    static PMH_Missions Saved(string key)
    {
        // On failure the assertion shows the reader's problem text, so a record that was not saved
        // or does not parse explains itself.
        Assert.True(PMH_Missions.TryFromJson(Pref._Get(key, "Null"), out var record, out string problem), problem);
        return record;
    }

    static int Ones(string flags) => flags.Split('/').Count(f => f == "1");

    /// <summary>The values of a challenge record of base 0 that the increment groups raise, with their names.</summary>
    static Dictionary<string, float> Raised(PMH_Missions r) => new()
    {
        ["static enabling"] = r.nStaticObjEnablingInPathVal, ["static"] = r.StaticObjPlacingDifficulty,
        ["surprise"] = r.nSurpriseplayerProb, ["kick-throw"] = r.nKickThrowAdjVal,
        ["dynamic"] = r.nDynamicObjPlacingProb, ["powers"] = r.nSplPowersProb, ["vehicle"] = r.nVehicleProb,
        ["robber"] = r.nAIplayerIdx, ["hero energy"] = r.HeroStartEnergy, ["robber energy"] = r.EnemyStartEnergy,
        ["crossed"] = r.fChallengeCrossedProb, ["missing"] = r.fCollectionItem_MissingProb,
    };

    /// <summary>What one raise of each group does to the challenge row of base 0 (unchanged values left out).</summary>
    static readonly Dictionary<string, float>[] GroupChanges =
    {
        new(),
        new() { ["static enabling"] = 38, ["static"] = 53, ["surprise"] = 82, ["kick-throw"] = 0.9f },
        new() { ["dynamic"] = 73, ["powers"] = 77 },
        new() { ["robber"] = 1, ["hero energy"] = 77 },
        new() { ["crossed"] = 0.48f, ["missing"] = 0.19f },
    };

    // ---- the repeat rule -------------------------------------------------------------------------

    [Fact]
    public void The_first_level_of_a_kind_stores_the_table_row_with_no_flags_set()
    {
        // With -1 for both type and level, the kind comes from the level number: 35 gives type 1,
        // base 0.
        var record = generator.LevelGenerationDatas(35, -1, -1);

        Assert.Equal((1, 0), (record.nMissionType, record.nBaseLevelIdx));
        var saved = Saved(MapKey(1, 0));
        Assert.Equal(record.ToJson(), saved.ToJson());
        Assert.Equal("0/0/0/0", saved.incrementData);
        // These are the starting values that the later tests count from, for example target 4,
        // hero energy 80 and kick-throw 1.0.
        Assert.Equal((4, 70, 50, 35, 80, 1.0f, 0.2f, 0.5f), (saved.nTargetCount, saved.nDynamicObjPlacingProb, saved.StaticObjPlacingDifficulty,
            saved.nStaticObjEnablingInPathVal, saved.HeroStartEnergy, saved.nKickThrowAdjVal, saved.fCollectionItem_MissingProb, saved.fChallengeCrossedProb));
        Assert.Equal(("Null", true, (int)ChallengesTypes.CT_Throw), (saved.WordTobeFind, saved.bIsAiPlayerNeed, saved.nChallengesInnerItemType));
    }

    [Fact]
    public void Each_repeat_raises_the_target_and_exactly_the_group_its_new_flag_names()
    {
        var first = generator.LevelGenerationDatas(35, -1, -1);
        var second = generator.LevelGenerationDatas(35, -1, -1);

        Assert.Equal(5, second.nTargetCount);
        Assert.Equal(1, Ones(second.incrementData));
        // Groups count from 1 because entry 0 of the expected changes is empty: flags "0/0/1/0"
        // have their "1" at index 2 and name group 3, which lowers hero energy from 80 to 77 and
        // raises the robber to 1.
        int group = second.incrementData.Split('/').ToList().IndexOf("1") + 1;
        var before = Raised(first);
        var after = Raised(second);
        // Only values that differ are kept, so a change outside the named group fails the test
        // too. Robber energy is watched although no group of this kind changes it.
        var changed = before.Keys.Where(k => before[k] != after[k]).ToDictionary(k => k, k => after[k]);
        Assert.Equal(GroupChanges[group].OrderBy(p => p.Key), changed.OrderBy(p => p.Key));
        Assert.Equal(second.ToJson(), Saved(MapKey(1, 0)).ToJson());
    }

    [Fact]
    public void Four_repeats_use_every_group_once_and_the_fifth_starts_over()
    {
        // This call only stores the row. The four in the loop are the repeats, which take the
        // target from 4 to 8.
        generator.LevelGenerationDatas(35, -1, -1);
        var flags = new List<string>();
        PMH_Missions last = null!;
        for (int i = 0; i < 4; i++)
        {
            last = generator.LevelGenerationDatas(35, -1, -1);
            flags.Add(last.incrementData);
        }

        Assert.Equal(new[] { 1, 2, 3, 4 }, flags.Select(Ones));
        Assert.Equal("1/1/1/1", flags[^1]);
        Assert.Equal(8, last.nTargetCount);
        var all = Raised(last);
        // After one full round each group has been raised once, so the single changes of all
        // groups must appear together in the last record.
        foreach (var change in GroupChanges)
            foreach (var (name, value) in change) Assert.Equal(value, all[name]);

        // With all flags set, the next repeat clears them and sets one again. Values and target
        // are not reset: the target goes on from 8 to 9.
        var fifth = generator.LevelGenerationDatas(35, -1, -1);
        Assert.Equal(1, Ones(fifth.incrementData));
        Assert.Equal(9, fifth.nTargetCount);
    }

    [Fact]
    public void Negative_steps_go_below_the_minimum_and_stop_at_0_and_raises_stop_at_the_maximum()
    {
        PMH_Missions record = null!;
        // The loop makes 151 calls: one stores the row and 150 are repeats, which is 37 full
        // rounds of four and two more. The target would be 154 and is held at 40.
        for (int i = 0; i <= 150; i++) record = generator.LevelGenerationDatas(35, -1, -1);

        // Over 37 raises of each group: every raise has met its maximum; the lowered values (hero
        // energy 80 by 3, kick-throw 1.0 by 0.1, the two shares by 1 and 2 percent) have passed
        // their table minimums (50, 0.5, 0, 0) and stop at 0.
        Assert.Equal((40, 0, 9, 75, 75, 100), (record.nTargetCount, record.HeroStartEnergy, record.nAIplayerIdx,
            record.nStaticObjEnablingInPathVal, record.StaticObjPlacingDifficulty, record.nDynamicObjPlacingProb));
        Assert.Equal((0f, 0f, 0f), (record.nKickThrowAdjVal, record.fCollectionItem_MissingProb, record.fChallengeCrossedProb));
    }

    /// <summary>The group a repeat raised, from the flags before and after it.</summary>
    static int GroupSet(string before, string after)
    {
        // Four set flags count as none, because the next repeat begins a new round. From "1/1/1/1"
        // to "0/1/0/0" the answer is therefore group 2.
        var b = (before == "1/1/1/1" ? "0/0/0/0" : before).Split('/');
        var a = after.Split('/');
        for (int g = 0; g < 4; g++) if (a[g] == "1" && b[g] == "0") return g + 1;
        // Zero means that no flag was newly set. The caller counts such repeats in slot 0 and
        // expects none.
        return 0;
    }

    [Fact]
    public void Each_repeat_lowers_by_its_step_past_the_table_minimum()
    {
        var record = generator.LevelGenerationDatas(35, -1, -1);
        // Slot 0 is for repeats that set no flag, slots 1 to 4 count the raises of each group. The
        // expected values are worked out from these counts, so the test does not depend on which
        // group is drawn when.
        var raises = new int[5];
        for (int repeat = 1; repeat <= 40; repeat++)
        {
            // The flags must be taken before the call, since the record variable is replaced by
            // the new one.
            string before = record.incrementData;
            record = generator.LevelGenerationDatas(35, -1, -1);
            raises[GroupSet(before, record.incrementData)]++;
            // Kick-throw 1.0 lowered by 0.1 per raise of group 1 (table minimum 0.5), hero energy 80
            // by 3 per raise of group 3 (minimum 50), the crossed share 50 % by 2 per raise of group 4.
            Assert.Equal(Math.Max(0, 10 - raises[1]) / 10f, record.nKickThrowAdjVal, 4);
            Assert.Equal(Math.Max(0, 80 - 3 * raises[3]), record.HeroStartEnergy);
            Assert.Equal(Math.Max(0, 50 - 2 * raises[4]) / 100f, record.fChallengeCrossedProb, 4);
            // The target rises with each repeat whichever group is raised, and meets its limit of
            // 40 at repeat 36.
            Assert.Equal(Math.Min(40, 4 + repeat), record.nTargetCount);
        }
        Assert.Equal(0, raises[0]);
        // Forty repeats are ten rounds of four groups, so the raises of each group lie around ten.
        Assert.All(raises[1..], n => Assert.InRange(n, 9, 11));
    }

    [Fact]
    public void Kinds_keep_their_own_keys_and_a_given_kind_wins_over_the_level_number()
    {
        generator.LevelGenerationDatas(35, -1, -1);
        // Level 35 alone would give type 1, base 0; the explicit 2 and 3 override it. Both kinds
        // then hold records with no flags, which shows that the second call did not count as a
        // repeat of the first.
        var other = generator.LevelGenerationDatas(35, 2, 3);
        Assert.Equal((2, 3), (other.nMissionType, other.nBaseLevelIdx));
        Assert.Equal("0/0/0/0", Saved(MapKey(2, 3)).incrementData);
        Assert.Equal("0/0/0/0", Saved(MapKey(1, 0)).incrementData);
        var byNumber = generator.LevelGenerationDatas(49, -1, -1);
        Assert.Equal((3, 4), (byNumber.nMissionType, byNumber.nBaseLevelIdx));
        // A given type is checked, not clamped: type 6 throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => generator.LevelGenerationDatas(0, 6, 0));
    }

    /// <summary>
    /// Each case is a delayed write, because the member data is built before the test's own world
    /// exists. The first text goes straight into the settings and cannot be read back as stored.
    /// The others pass through the preference class and fail on their content: cut-off JSON, three
    /// flags, a flag that is neither 0 nor 1, and no flags.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "the store's default", key => World.Current.Settings.SetString(key, "garbage@1") },
        { "broken JSON", key => Pref._Set(key, "{\"nTargetCount\":9,") },
        { "three flags", key => Pref._Set(key, "{\"nTargetCount\":9,\"incrementData\":\"1/0/1\"}") },
        { "a flag of 2", key => Pref._Set(key, "{\"nTargetCount\":9,\"incrementData\":\"0/2/0/0\"}") },
        { "no flags", key => Pref._Set(key, "{\"nTargetCount\":9}") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_saved_record_that_does_not_read_starts_its_kind_fresh_with_one_log_line(string damage, Action<string> write)
    {
        string key = MapKey(1, 0);
        write(key);
        // Cleared after the damage is written, so the single line counted below comes from the
        // generator's read.
        Log.Clear();

        var record = generator.LevelGenerationDatas(35, -1, -1);

        // Target 4 is the table's; a 9 or 10 would mean that something of the damaged record had
        // been carried over.
        Assert.Equal(("0/0/0/0", 4), (record.incrementData, record.nTargetCount));
        Assert.True(Log.Entries.Count(e => e.Message.Contains(key, StringComparison.Ordinal)) == 1, $"{damage}: one line names the key");
        // The fresh record replaces the damaged text, so the next call can read it and count as a
        // repeat.
        Assert.Equal(record.ToJson(), Saved(key).ToJson());
    }

    // ---- the fill order of the draws -------------------------------------------------------------

    [Fact]
    public void The_fill_draws_word_action_collection_kind_bring_back_item_and_item_kinds_in_that_order()
    {
        // Word finding: the word, then the collection kind (the unused column is not 0), then the item.
        var mirror = new SeededRandom(Seed);
        // The mirror is asked for numbers in the order the generator should use them. One draw too
        // many, too few or out of order would shift the numbers that follow, so the order of these
        // assertions is part of the test.
        var word = generator.StarterLevelDatas(0, 3, 2);
        Assert.Equal(generator.WordList(5)[mirror.Range(0, 140)], word.WordTobeFind);
        Assert.Equal(mirror.Range(1, 9), word.nCollectionInnerItemType);
        Assert.Equal(mirror.Range(0, 7), word.nBringBackItemInnerType);

        // Jump or slide: the action draw comes before the collection kind.
        var jumpSlide = generator.StarterLevelDatas(0, 1, 4);
        // A draw above 49 chooses action 3, any other action 2.
        Assert.Equal(mirror.Range(0, 100) > 49 ? 3 : 2, jumpSlide.nChallengesInnerItemType);
        Assert.Equal(mirror.Range(1, 9), jumpSlide.nCollectionInnerItemType);
        Assert.Equal(mirror.Range(0, 7), jumpSlide.nBringBackItemInnerType);

        // Coins are not drawn; three item kinds take one share of the eight each.
        var coins = generator.StarterLevelDatas(0, 0, 0);
        // The kind of a coin level is fixed at 0, so the mirror takes no number for it and goes
        // straight to the bring-back item.
        Assert.Equal(0, coins.nCollectionInnerItemType);
        Assert.Equal(mirror.Range(0, 7), coins.nBringBackItemInnerType);
        var multiple = generator.StarterLevelDatas(0, 5, 1);
        Assert.Equal(mirror.Range(1, 9), multiple.nCollectionInnerItemType);
        Assert.Equal(mirror.Range(0, 7), multiple.nBringBackItemInnerType);
        // With three item kinds each share is two wide, 8 / 3 rounded down: the rows start at 1, 3
        // and 5 and add their own draw.
        for (int k = 0; k < 3; k++) Assert.Equal(1 + 2 * k + mirror.Range(0, 2), multiple.nMultipleCollectionDatas[k, 0]);
        // The next numbers agree only if the starter calls above used as many draws as the mirror.
        Assert.Equal(mirror.Range(0, 1000), PMH_GameView.pHero!.sysRandom.Range(0, 1000));
    }

    [Fact]
    public void A_multiple_collection_record_takes_its_rows_from_the_table_and_only_the_generators_pack()
    {
        var starter = generator.StarterLevelDatas(0, 5, 0);
        Assert.Equal("", starter.pMultipleCollectionDatasString);
        Assert.Equal(2, starter.nNumOfMultipleCollection);
        // With two item kinds the eight are split in halves, 1 to 4 and 5 to 8, so the two rows
        // cannot get the same kind.
        Assert.InRange(starter.nMultipleCollectionDatas[0, 0], 1, 4);
        Assert.InRange(starter.nMultipleCollectionDatas[1, 0], 5, 8);
        // Column 0 holds the drawn kind; columns 1 to 4 come from the table. The third row is
        // unused in this level and stays zero.
        Assert.Equal(new[] { 50, 4, 4, 70 }, Enumerable.Range(1, 4).Select(c => starter.nMultipleCollectionDatas[0, c]));
        Assert.All(Enumerable.Range(0, 5), c => Assert.Equal(0, starter.nMultipleCollectionDatas[2, c]));

        var generated = generator.LevelGenerationDatas(0, 5, 0);
        var pieces = generated.pMultipleCollectionDatasString.Split('-');
        Assert.Equal(11, pieces.Length);
        // The packed text runs row by row with five values each, so piece 5 is the kind in the
        // second row.
        Assert.Equal(generated.nMultipleCollectionDatas[1, 0].ToString(), pieces[5]);
    }

    // ---- easing after failures -------------------------------------------------------------------

    [Theory]
    [InlineData(70, 5, 33)]
    [InlineData(10, -8, 5)]
    [InlineData(30, -5, 16)]
    [InlineData(5, 0, 2)]     // 2.5 goes to the even neighbour
    [InlineData(7, 0, 4)]     // 3.5 too
    [InlineData(0, 5, 0)]
    [InlineData(100, -10, 55)]
    public void Easing_lowers_by_the_percentage_then_halves_to_the_nearest_whole_number(int v, int d, int expected)
    {
        // The percentage comes off first, then the rest is halved: 70 less 5 % is 66.5, half is
        // 33.25, so 33. A negative percentage adds: 30 with -5 becomes 31.5, half is 15.75, so 16.
        Assert.Equal(expected, PMH_LevelGenerator.EasedValue(v, d));
    }

    [Fact]
    public void Tenths_and_hundredths_come_back_as_the_whole_numbers_they_were()
    {
        // Most tenths and hundredths have no exact float, so multiplying back can land just beside
        // the whole number; rounding has to bring it home.
        for (int v = 0; v <= 200; v++) Assert.Equal(v, PMH_LevelGenerator.WholeOf(v / 10f, 10));
        for (int v = 0; v <= 100; v++) Assert.Equal(v, PMH_LevelGenerator.WholeOf(v / 100f, 100));
        // 1.25 times 10 is exactly 12.5, and a half goes to the even neighbour, 12.
        Assert.Equal(12, PMH_LevelGenerator.WholeOf(1.25f, 10));
    }

    [Fact]
    public void Easing_a_challenge_record_halves_its_values_within_their_minimums()
    {
        var record = generator.StarterLevelDatas(0, 1, 0);
        // Both values are set by hand so that the results are known: 1.0 is eased as 10 tenths and
        // gives 5, and 0.3 as 30 hundredths gives 16, hence 0.5 and 0.16.
        record.nKickThrowAdjVal = 1.0f;
        record.fCollectionItem_MissingProb = 0.3f;
        // Kept to show that easing leaves the robber and the target alone.
        int robber = record.nAIplayerIdx, target = record.nTargetCount;

        generator.Level_Prob_Decrement(ref record);

        Assert.Equal(40, record.nDynamicObjPlacingProb);          // 70 eases to 33, held at 40
        Assert.Equal((14, 14), (record.nStaticObjEnablingInPathVal, record.StaticObjPlacingDifficulty));
        Assert.Equal(0.5f, record.nKickThrowAdjVal);
        Assert.Equal(0.16f, record.fCollectionItem_MissingProb);
        Assert.Equal(0.26f, record.fChallengeCrossedProb);
        Assert.Equal((38, 40), (record.nSurpriseplayerProb, record.nSplPowersProb)); // 70 raised by 5 % first: 36.75 gives 37, held at 40
        Assert.Equal((robber, target), (record.nAIplayerIdx, record.nTargetCount));
    }

    [Fact]
    public void Easing_a_catching_record_keeps_the_robbers_start_energy()
    {
        // Type 2 is the catching kind. Its robber energy of 80 would come out near 40 if it were
        // halved like the other values. The minimums belong to the kind as well: the dynamic
        // probability stops at 55 here, at 40 in the challenge record.
        var record = generator.StarterLevelDatas(0, 2, 1);
        Assert.Equal(80, record.EnemyStartEnergy);
        generator.Level_Prob_Decrement(ref record);
        Assert.Equal(80, record.EnemyStartEnergy);
        Assert.Equal(55, record.nDynamicObjPlacingProb);   // 80 eases to 38, held at 55
        Assert.Equal(0.6f, record.nKickThrowAdjVal);       // 12 x 1.07 / 2 = 6.42 gives 6
    }

    [Fact]
    public void A_record_without_a_table_kind_is_left_as_it_is()
    {
        var record = new PMH_Missions { nMissionType = -1, nDynamicObjPlacingProb = 70 };
        generator.Level_Prob_Decrement(ref record);
        Assert.Equal(70, record.nDynamicObjPlacingProb);
        // The log line names the method, so a record skipped for its type of -1 leaves a trace.
        Assert.True(Log.Contains("Level_Prob_Decrement"));
    }

    // ---- race levels -----------------------------------------------------------------------------

    static PMH_MultiplayerManager StartRace(int seed, int heroSeed)
    {
        var manager = new PMH_MultiplayerManager();
        // The streams and the race flag must be in place before a level is asked for, because race
        // levels draw from the manager's streams. The hero gets a separate seed, so that a draw
        // from the wrong generator shows up in the records.
        manager.CreateSeededStreams(seed);
        manager.pMultiplyerData.bMultiPlayerMode = true;
        PMH_GameView.pMultiplayerManager = manager;
        PMH_GameView.pHero = new PMH_Hero { sysRandom = new SeededRandom(heroSeed) };
        return manager;
    }

    static byte[] RaceCalls(PMH_LevelGenerator g)
    {
        var text = new System.Text.StringBuilder();
        for (int code = 0; code < 30; code++)
        {
            // Starter and generated calls alternate, so the comparison also covers how the two
            // kinds of call share the race's draws. The codes run from 0 to 29 for starters and
            // from 30 to 59 for generated levels.
            text.Append(g.StarterLevelDatas_Multiplayer(code, -1, -1).ToJson());
            text.Append(g.LevelGenerationDatas_Multiplayer(code + 30, -1, -1).ToJson());
        }
        return System.Text.Encoding.UTF8.GetBytes(text.ToString());
    }

    [Fact]
    public void Two_racers_with_one_seed_make_the_same_records_whatever_their_own_generators()
    {
        StartRace(99, heroSeed: 1);
        byte[] first = RaceCalls(new PMH_LevelGenerator());
        StartRace(99, heroSeed: 2);
        byte[] second = RaceCalls(new PMH_LevelGenerator());
        Assert.Equal(first, second);

        StartRace(100, heroSeed: 1);
        Assert.NotEqual(first, RaceCalls(new PMH_LevelGenerator()));
        // The hero was just made anew with seed 1 and still gives that seed's first number, so the
        // race calls took nothing from it.
        Assert.Equal(new SeededRandom(1).Range(0, 1000), PMH_GameView.pHero!.sysRandom.Range(0, 1000));
    }

    [Theory]
    [InlineData(3, new[] { 6, 6, 6, 7, 7 })]
    [InlineData(4, new[] { 7, 7, 7, 7, 7 })]
    [InlineData(0, new[] { 3, 3, 3, 4, 4 })]
    public void A_race_word_level_holds_five_words_the_last_two_one_letter_longer_up_to_seven(int level, int[] lengths)
    {
        StartRace(5, heroSeed: 1);
        var record = generator.LevelGenerationDatas_Multiplayer(0, 3, level);
        // The first three words have level + 3 letters and the last two one more, but never above
        // seven: level 3 gives 6 and 7, while level 4 stays at 7 throughout.
        Assert.Equal(lengths, record.MP_WordTobeFind.Select(w => w.Length));
        // The single word field holds the five words joined without a separator, 17 letters for
        // level 0. The list is needed to tell where each word ends.
        Assert.Equal(string.Concat(record.MP_WordTobeFind), record.WordTobeFind);
        for (int i = 0; i < 5; i++) Assert.Contains(record.MP_WordTobeFind[i], generator.WordList(lengths[i]));
    }

    [Theory]
    [InlineData(4, 2, 3)]
    [InlineData(5, 1, 0)]
    [InlineData(2, 3, 2)]
    public void Race_bring_back_and_multiple_collection_kinds_become_word_and_collection_levels(int type, int level, int becomes)
    {
        StartRace(5, heroSeed: 1);
        var record = generator.LevelGenerationDatas_Multiplayer(0, type, level);
        // Type 4 turns into 3 and type 5 into 0, while type 2 shows that other kinds may pass
        // unchanged. The base level is kept in each case.
        Assert.Equal((becomes, level, "0/0/0/0"), (record.nMissionType, record.nBaseLevelIdx, record.incrementData));
        Assert.Equal(-1, record.nNumOfMultipleCollection);
        Assert.Equal(generator.TableValue(3, becomes, level, (int)MissionParams.MP_DynamicObj_PlacingProb), record.nDynamicObjPlacingProb);
        // Nothing is saved under the kind that was asked for.
        Assert.False(Pref._isKey_AlreadyPresent(MapKey(type, level)));
    }

    [Fact]
    public void Outside_a_race_starter_levels_choose_one_word()
    {
        var record = generator.StarterLevelDatas(0, 3, 3);
        Assert.Equal(6, record.WordTobeFind.Length);
        // The race slots hold empty strings, not null, so code that goes through them needs no
        // null check.
        Assert.All(record.MP_WordTobeFind, w => Assert.Equal("", w));
    }

    [Fact]
    public void The_hardest_record_takes_the_maximums_but_keeps_the_kind_values()
    {
        var record = generator.MaxLevelDatas(5, -1);
        Assert.Equal((1, 0), (record.nMissionType, record.nBaseLevelIdx));
        // Robber 0 and hero energy 80 are the kind's own starting values. The other four stand at
        // their upper limits; for dynamic, static and target these are the 100, 75 and 40 at which
        // long repeating stops.
        Assert.Equal((0, 80, 100, 100, 75, 40), (record.nAIplayerIdx, record.HeroStartEnergy, record.nDynamicObjPlacingProb,
            record.nSurpriseplayerProb, record.StaticObjPlacingDifficulty, record.nTargetCount));
        Assert.Equal(2f, record.nKickThrowAdjVal);
    }
}
