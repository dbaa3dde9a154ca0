/*
 * Checks the generator's daily-challenge records and the remote shift of its placing
 * probabilities. The test world and a hero with a fixed random seed are set up before the
 * generator runs, and the test world is disposed afterwards. The daily tests first put map or
 * daily records into the preference store, then ask for a challenge and compare flags, targets and
 * stored texts. The shift tests pass one record by reference through a regenerate call and then a
 * reset call with the same factor, so what the first call writes is what the second one takes
 * back.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Daily-challenge records with their own saved kinds, and the remote shift of obstacle probabilities.</summary>
[Collection("Game")]
public sealed class DailyAndRemoteLevelTests : IDisposable
{
    const int Seed = 2024;
    readonly KitTestWorld world = new();
    readonly PMH_LevelGenerator generator;

    public DailyAndRemoteLevelTests()
    {
        PMH_GameView.pHero = new PMH_Hero { sysRandom = new SeededRandom(Seed) };
        generator = new PMH_LevelGenerator();
    }

    public void Dispose() => world.Dispose();

    static PMH_Preference Pref => PMH_Preference.getInstance();
    /// <summary>
    /// Type and level are joined with no separator, so type 1 and level 0 end the key in "10". The
    /// daily key differs only in its prefix, which is what keeps the two sets of records apart.
    /// </summary>
    static string MapKey(int type, int level) => PMH_Constants.playerPref_LevelGeneration + type + level;
    static string DailyKey(int type, int level) => PMH_Constants.playerPref_LevelGeneration_DailyChallenge + type + level;
    static int Ones(string flags) => flags.Split('/').Count(f => f == "1");

    static PMH_Missions Saved(string key)
    {
        // The reader's own problem text is the assertion message, so a failing test says why the
        // stored text did not parse.
        Assert.True(PMH_Missions.TryFromJson(Pref._Get(key, "Null"), out var record, out string problem), problem);
        return record;
    }

    // ---- daily challenges ------------------------------------------------------------------------

    [Fact]
    public void With_nothing_saved_a_challenge_is_one_repeat_above_the_table()
    {
        // The table row of this kind has target 4 and no flags, and one repeat gives 5 and one
        // flag. The next challenge adds two repeats, for 7 and three flags. The third adds two
        // more: the first fills the fourth flag, the second starts a new round, which leaves one
        // flag while the target goes on to 9.
        var first = generator.LevelGenerationDatas_DailyChallenge(0, 1, 0);
        Assert.Equal((1, 5), (Ones(first.incrementData), first.nTargetCount));
        Assert.Equal(first.ToJson(), Saved(DailyKey(1, 0)).ToJson());
        Assert.False(Pref._isKey_AlreadyPresent(MapKey(1, 0)));

        var second = generator.LevelGenerationDatas_DailyChallenge(1, 1, 0);
        Assert.Equal((3, 7), (Ones(second.incrementData), second.nTargetCount));

        var third = generator.LevelGenerationDatas_DailyChallenge(2, 1, 0);
        Assert.Equal((1, 9), (Ones(third.incrementData), third.nTargetCount));
    }

    [Fact]
    public void A_first_challenge_starts_two_repeats_above_the_map_levels_of_its_kind_and_never_changes_their_record()
    {
        // The first map call stores the plain row with target 4, the second raises it to 5 with
        // one flag. The challenge below builds on that: 1 + 2 flags and 5 + 2 as target.
        generator.LevelGenerationDatas(35, -1, -1);
        generator.LevelGenerationDatas(35, -1, -1);
        string mapText = Pref._Get(MapKey(1, 0), "");
        Assert.Equal(5, Saved(MapKey(1, 0)).nTargetCount);

        var challenge = generator.LevelGenerationDatas_DailyChallenge(0, 1, 0);
        Assert.Equal((3, 7), (Ones(challenge.incrementData), challenge.nTargetCount));
        generator.LevelGenerationDatas_DailyChallenge(1, 1, 0);
        generator.LevelGenerationDatas_DailyChallenge(2, 1, 0);
        Assert.Equal(mapText, Pref._Get(MapKey(1, 0), ""));
    }

    [Theory]
    [InlineData(13, 3)]
    [InlineData(1, 3)]
    [InlineData(14, 4)]
    public void A_derived_bring_back_challenge_waits_for_the_map_past_level_13(int unlocked, int type)
    {
        // With -1 for type and level the kind is derived. The unlocked level decides it: at 13 the
        // challenge is still a word level (type 3), at 14 it becomes type 4, both on base 4.
        Pref._Set(MapAPI.kUNLOCKLEVELPOINT, unlocked);
        var record = generator.LevelGenerationDatas_DailyChallenge(4, -1, -1);
        Assert.Equal((type, 4), (record.nMissionType, record.nBaseLevelIdx));
        // A word level of base 4 carries a word of seven letters; the other kind carries the
        // literal text "Null", not a null reference.
        if (type == 3) Assert.Equal(7, record.WordTobeFind.Length);
        else Assert.Equal("Null", record.WordTobeFind);
        Assert.True(Pref._isKey_AlreadyPresent(DailyKey(type, 4)));
    }

    [Fact]
    public void An_unreadable_daily_record_falls_through_to_the_map_record_and_then_to_a_fresh_start()
    {
        generator.LevelGenerationDatas(35, -1, -1);
        generator.LevelGenerationDatas(35, -1, -1);
        // This is well-formed JSON with two flags where four are needed, so the record is refused
        // for its content, not its syntax.
        Pref._Set(DailyKey(1, 0), "{\"incrementData\":\"1/1\"}");
        Log.Clear();

        var fromMap = generator.LevelGenerationDatas_DailyChallenge(0, 1, 0);
        // The numbers equal those of a first challenge above a map record with one flag and target
        // 5, which shows that the map record was used as the base.
        Assert.Equal((3, 7), (Ones(fromMap.incrementData), fromMap.nTargetCount));
        Assert.Single(Log.Entries, e => e.Message.Contains(DailyKey(1, 0), StringComparison.Ordinal));

        // Both texts go straight into the settings, past the preference class, so neither the
        // daily nor the map record can serve as a base for the next call.
        World.Current.Settings.SetString(DailyKey(1, 0), "damaged@0");
        World.Current.Settings.SetString(MapKey(1, 0), "damaged@0");
        var fresh = new PMH_LevelGenerator().LevelGenerationDatas_DailyChallenge(1, 1, 0);
        Assert.Equal((1, 5), (Ones(fresh.incrementData), fresh.nTargetCount));
        // Falling back to a fresh start must not repair or overwrite the map record; its damaged
        // text stays as it was.
        Assert.Equal("damaged@0", World.Current.Settings.GetString(MapKey(1, 0)));
    }

    // ---- remote shifts ---------------------------------------------------------------------------

    const int Dynamic = (int)MissionParams.MP_DynamicObj_PlacingProb, Static = (int)MissionParams.MP_StaticObj_PlacingProb;

    [Theory]
    [InlineData(2, 76, 36, 70, 30)]
    [InlineData(11, 100, 63, 67, 30)]
    [InlineData(-3, 61, 21, 70, 30)]
    [InlineData(int.MaxValue, 100, 75, 40, 5)]
    public void A_starter_level_is_shifted_before_the_run_and_back_before_saving(int factor, int dynamicUp, int staticUp, int dynamicBack, int staticBack)
    {
        // The starter row holds 70 and 30, and each unit of the factor moves both by 3: factor 2
        // gives 76 and 36. Results are held within bounds, so the way back need not end at the
        // start: with factor 11, 70 + 33 stops at 100, and 100 - 33 gives 67. The largest int must
        // end at the bounds too, not wrap around.
        var record = generator.StarterLevelDatas(5, 1, 0);
        int kind = record.nCollectionInnerItemType;

        generator.RegenerateStarterLevelsWithFirebaseValues(5, ref record, factor);
        Assert.Equal((dynamicUp, staticUp), (record.nDynamicObjPlacingProb, record.StaticObjPlacingDifficulty));
        // The shift is written into the generator's starter table as well as into the record, so
        // it reaches later starters of this kind.
        Assert.Equal((dynamicUp, staticUp), (generator.StartProb[1, 0, Dynamic], generator.StartProb[1, 0, Static]));
        Assert.Equal(kind, record.nCollectionInnerItemType);
        // A starter of the same kind made meanwhile reads the shifted row.
        Assert.Equal(dynamicUp, generator.StarterLevelDatas(5, 1, 0).nDynamicObjPlacingProb);

        generator.ResetStarterLevelsWithFirebaseValues(ref record, factor);
        Assert.Equal((dynamicBack, staticBack), (record.nDynamicObjPlacingProb, record.StaticObjPlacingDifficulty));
        Assert.Equal((80, 4), (record.nSurpriseplayerProb, record.nChallengeItem_BaseProb));
    }

    [Fact]
    public void A_factor_of_zero_keeps_the_probabilities_but_draws_the_bring_back_item_anew()
    {
        var record = generator.StarterLevelDatas(5, 1, 0);
        // The mirror has the hero's seed and skips the two draws the starter call made, collection
        // kind and bring-back item. Its next draw is then the one the regenerate call must take.
        var mirror = new SeededRandom(Seed);
        mirror.Range(1, 9);
        mirror.Range(0, 7);
        int kind = record.nCollectionInnerItemType;

        generator.RegenerateStarterLevelsWithFirebaseValues(5, ref record, 0);

        Assert.Equal((70, 30), (record.nDynamicObjPlacingProb, record.StaticObjPlacingDifficulty));
        Assert.Equal(mirror.Range(0, 7), record.nBringBackItemInnerType);
        Assert.Equal(kind, record.nCollectionInnerItemType);
        // Equal next draws show that both streams stand at the same place, so regenerating took
        // one draw and no more.
        Assert.Equal(mirror.Range(0, 1000), PMH_GameView.pHero!.sysRandom.Range(0, 1000));
    }

    [Fact]
    public void A_generated_level_is_shifted_on_the_current_values_of_the_kind_it_is_given()
    {
        var record = generator.LevelGenerationDatas(35, -1, -1);
        generator.RegenerateLevelsWithFirebaseValues(40, ref record, 2, -1, -1);
        // Two units at 3 each lift the generated row from 70 and 50 to 76 and 56, and the reset
        // takes the same 6 off again.
        Assert.Equal((76, 56), (record.nDynamicObjPlacingProb, record.StaticObjPlacingDifficulty));
        Assert.Equal("", record.pMultipleCollectionDatasString);
        generator.ResetLevelsWithFirebaseValues(ref record, 2);
        Assert.Equal((70, 50), (record.nDynamicObjPlacingProb, record.StaticObjPlacingDifficulty));

        // The given kind wins over the record's: the record's 70 goes into the catching row of base 1 and moves by its step of 3.
        var other = generator.StarterLevelDatas(0, 1, 0);
        generator.RegenerateLevelsWithFirebaseValues(40, ref other, 1, 2, 1);
        Assert.Equal((2, 1, 73), (other.nMissionType, other.nBaseLevelIdx, other.nDynamicObjPlacingProb));
    }

    [Fact]
    public void A_record_with_no_table_kind_is_not_shifted()
    {
        // Type -1 has no row in the table. Up and down by the same factor would cancel out anyway,
        // so the log text is what shows that no row was used.
        var record = new PMH_Missions { nMissionType = -1, nDynamicObjPlacingProb = 70 };
        generator.RegenerateStarterLevelsWithFirebaseValues(1, ref record, 3);
        generator.ResetStarterLevelsWithFirebaseValues(ref record, 3);
        Assert.Equal(70, record.nDynamicObjPlacingProb);
        Assert.True(Log.Contains("no table row"));
    }
}
