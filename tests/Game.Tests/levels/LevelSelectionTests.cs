/*
 * Tests how PMH_Hero picks and stores levels: the kind a level number stands for, the speed it
 * runs at, how records and placed objects pass through the store, and how daily challenges are
 * drawn and rewarded. Pure arithmetic is checked through static methods with literal inputs. Tests
 * that need a hero or its store build a GameBoot, work on its Hero and dispose it at the end. The
 * race flag, the speed bounds and the challenge count are static state, so the constructor resets
 * the statics before a test body runs.
 */
using System.Numerics;
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Level kinds, speed factors, saved records and placed-object lists, daily-challenge kinds and rewards.</summary>
[Collection("Game")]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this reset runs
    /// before each of them. Without it the race flag or speed bounds set by one test would still
    /// hold in the next.
    /// </summary>
    public LevelSelectionTests() => GameStatics.ResetAll();

    // ---- kinds -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(5, false, 1, 0)]
    [InlineData(34, false, 5, 4)]
    [InlineData(13, false, 4, 0)]
    [InlineData(0, false, -1, -1)]
    [InlineData(1, true, 6, 3)]
    [InlineData(35, false, 1, 4)]     // code 9
    [InlineData(2034, false, 3, 3)]   // code 18
    [InlineData(2035, false, -1, -1)]
    [InlineData(90000, true, -1, -1)]
    public void A_level_number_names_its_kind(int level, bool race, int type, int baseLevel)
    {
        // A kind is packed into one code as type * 5 + base level. Level 35 is the first generated
        // one: code 9 gives type 1, base 4. Level 2034 has code 18, so type 3, base 3. Numbers
        // outside the known levels give (-1, -1).
        using var boot = new GameBoot();
        Assert.Equal((type, baseLevel), boot.Hero.LevelKind(level, race));
    }

    [Fact]
    public void The_shipped_codes_of_the_first_and_last_generated_levels()
    {
        // Codes start at level 35, so index 0 is level 35 and index 1999 is level 2034. These two
        // ends match the rows for codes 9 and 18 in the test above.
        using var boot = new GameBoot();
        var codes = boot.Hero.GeneratedLevelDatas;
        Assert.Equal(2000, codes.Length);
        Assert.Equal(9, codes[0]);
        Assert.Equal(18, codes[^1]);
    }

    // ---- speed factor ------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.7f, 0.7f, 0.77f)]   // one failure before: +0.07
    [InlineData(0.7f, 2.1f, 0.72f)]   // three: +0.02
    [InlineData(0.7f, 3.5f, 0.68f)]   // five: -0.02
    [InlineData(0.7f, 0f, 0.85f)]
    [InlineData(0.7f, 6.3f, 0.65f)]   // -0.15 stops at the floor
    [InlineData(1.2f, 0f, 1.25f)]     // +0.15 stops at the ceiling
    public void The_speed_factor_follows_the_weighted_retries_of_the_two_levels_before(float b, float a, float expected) =>
        Assert.Equal(expected, PMH_Hero.SpeedFactorFor(b, a, 0.65f, 1.25f), 4);

    /// <summary>
    /// Below three retries the factor passes through unbounded. From three on it loses 0.05 for
    /// each retry past the third, 0.25 at most, and is then bounded: 6 retries turn 1.2 into 1.2 -
    /// 0.15 = 1.05, and 20 retries turn 0.8 into 0.55, which the floor lifts to 0.65.
    /// </summary>
    [Theory]
    [InlineData(0, 0.9f, 0.9f)]
    [InlineData(2, 2.0f, 2.0f)]       // untouched, not even bounded
    [InlineData(3, 0.9f, 0.9f)]
    [InlineData(3, 2.0f, 1.25f)]      // no reduction, the bounds apply
    [InlineData(4, 0.9f, 0.85f)]
    [InlineData(6, 1.2f, 1.05f)]
    [InlineData(8, 1.2f, 0.95f)]      // at most 0.25
    [InlineData(20, 1.2f, 0.95f)]
    [InlineData(20, 0.8f, 0.65f)]
    public void Many_retries_slow_a_level(int retries, float factor, float expected) =>
        Assert.Equal(expected, PMH_Hero.DecOnRetry(retries, factor, 0.65f, 1.25f), 4);

    [Fact]
    public void Without_records_a_level_gets_0_85_and_a_race_never_reads_the_records()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        PMH_Constants.fDiffSpd_MinVal_Mission = 0.65f;
        PMH_Constants.fDiffSpd_MaxVal_Mission = 1.25f;
        Assert.Equal(0.85f, hero.Mission_Spd_Adjustments(7), 4);

        // Level 6 was retried once at speed 1.0 and level 5 has no record, so level 7 gets 1.0 +
        // 0.07 = 1.07.
        hero.Save_LevelData(6, 1, new PMH_Missions { nRetryCount = 1, spdFactor = 1.0f, nMissionType = 1 }, 0);
        Assert.Equal(1.07f, hero.Mission_Spd_Adjustments(7), 4);

        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        (PMH_Constants.fDiffSpd_MinVal_Mission, PMH_Constants.fDiffSpd_MaxVal_Mission) = (0.85f, 1.4f);
        // The record of level 6 is still stored, and 1.07 would fit between these new bounds.
        // Getting 0.85 therefore shows that the race ignored it.
        Assert.Equal(0.85f, hero.Mission_Spd_Adjustments(7), 4);
    }

    // ---- saved records and placed objects ------------------------------------------------------------

    static PMH_ObjInfo Item(int i) => new()
    {
        objPlaceType = 1, nPathId = i, fDistFrmStrtPnt = 10.5f + i, fOffset = -0.4f, ObjPos = new Vector3(i, 0.25f, -3.5f),
        objID = 700 + i, objType = 6, objName = "coll_Ring" + i, fLength = 0.5f, fLifeTime = 10, bDisabled = i % 2 == 0,
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Placed_objects_are_stored_as_zero_terminated_ascii_texts_and_come_back_equal_and_in_order(int n)
    {
        var list = Enumerable.Range(0, n).Select(Item).ToList();
        var bytes = PMH_Hero.EncodePlacedObjects(list);
        // One zero byte ends each object's text, so the count of zeros equals the count of
        // objects, and an empty list yields none.
        Assert.Equal(n, bytes.Count(b => b == 0));
        Assert.All(bytes, b => Assert.True(b < 128));
        if (n > 0) Assert.Equal(0, bytes[^1]);

        using var boot = new GameBoot();
        boot.Hero.Save_MissionObjPlacedInfo(20, 0, list);
        var back = boot.Hero.retrive_Saved_MissionObjPlacedInfos(20, 0)!;
        Assert.Equal(n, back.Count);
        for (int i = 0; i < n; i++)
        {
            // Default equality can't be used on the whole objects here, so chosen fields are
            // compared as tuples. The compared floats are exact binary fractions such as 0.25,
            // -3.5 and 10.5 + i, so plain equality holds after the trip through text.
            Assert.Equal((list[i].nPathId, list[i].objName, list[i].ObjPos, list[i].fDistFrmStrtPnt, list[i].bDisabled),
                (back[i].nPathId, back[i].objName, back[i].ObjPos, back[i].fDistFrmStrtPnt, back[i].bDisabled));
        }
    }

    [Fact]
    public void A_race_neither_writes_nor_reads_the_level_store_but_keeps_using_the_challenge_store()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var record = new PMH_Missions { nMissionType = 2, nTargetCount = 40 };
        hero.Save_LevelData(9, 1, record, 0);
        hero.Save_MissionObjPlacedInfo(9, 0, new List<PMH_ObjInfo> { Item(1) });
        // The row count is taken after both writes for level 9 and serves as the baseline that the
        // race writes for level 10 must leave unchanged.
        int rows = hero.pPmhSavelevelData!.getTotalRowsCount();

        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        Assert.Null(hero.retrive_Saved_LevelData(9, 1));
        Assert.Null(hero.retrive_Saved_MissionObjPlacedInfos(9, 0));
        hero.Save_LevelData(10, 1, record, 0);
        hero.Save_MissionObjPlacedInfo(10, 0, new List<PMH_ObjInfo> { Item(2) });
        Assert.Equal(rows, hero.pPmhSavelevelData.getTotalRowsCount());
        hero.Save_DailyChallenge_LevelData(3, 1, record);
        Assert.Equal(40, hero.retrive_Saved_DailyChallenge_LevelData(3, 1)!.nTargetCount);

        // Leaving race mode brings the level 9 data back, so the nulls above came from the mode
        // and not from deleted rows.
        PMH_GameView.pMultiplayerManager.pMultiplyerData.bMultiPlayerMode = false;
        Assert.Equal(40, hero.retrive_Saved_LevelData(9, 1)!.nTargetCount);
        Assert.Single(hero.retrive_Saved_MissionObjPlacedInfos(9, 0)!);
    }

    [Fact]
    public void A_multiple_collection_record_keeps_its_table_through_the_store()
    {
        using var boot = new GameBoot();
        var record = boot.Hero.pPMH_LevGenerator!.StarterLevelDatas(12, 5, 0);
        // The table is cloned before saving so that the comparison doesn't depend on what saving
        // does to the record's own array.
        var table = (int[,])record.nMultipleCollectionDatas.Clone();
        boot.Hero.Save_LevelData(12, 1, record, 0);
        var back = boot.Hero.retrive_Saved_LevelData(12, 1)!;
        Assert.Equal(table, back.nMultipleCollectionDatas);
    }

    /// <summary>
    /// Three ways to fail: JSON cut off after a key, bytes that are not valid UTF-8, and a word
    /// JSON does not know, since its literal is the lower-case null.
    /// </summary>
    public static TheoryData<byte[]> DamagedBlobs => new()
    {
        Encoding.UTF8.GetBytes("{\"nMissionType\":"),
        new byte[] { 0xff, 0xfe, 0x00, 0x41 },
        Encoding.UTF8.GetBytes("Null"),
    };

    [Theory]
    [MemberData(nameof(DamagedBlobs))]
    public void A_record_or_list_that_does_not_decode_counts_as_missing_and_is_logged(byte[] plain)
    {
        using var boot = new GameBoot();
        var store = boot.Hero.pPmhSavelevelData!;
        // Column 1 holds the record and column 0 the placed objects, the same numbers the two
        // reads below pass. Each call gets its own clone, so the shared theory data stays intact
        // even if encryption works in place.
        store.insertTableInfo(30, 1, PMH_EncodeDecode.encrypt((byte[])plain.Clone()));
        store.insertTableInfo(30, 0, PMH_EncodeDecode.encrypt((byte[])plain.Clone()));
        Log.Clear();
        Assert.Null(boot.Hero.retrive_Saved_LevelData(30, 1));
        Assert.Null(boot.Hero.retrive_Saved_MissionObjPlacedInfos(30, 0));
        Assert.Equal(2, Log.Entries.Count(e => e.Message.Contains("of level 30") && e.Message.Contains("as missing")));
    }

    // ---- daily challenges ------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0, 0, 500)]
    [InlineData(39, 34, 0, 500)]
    [InlineData(39, 35, 0, 1000)]
    [InlineData(10, 85, 0, 2000)]
    [InlineData(40, 0, 2, 1)]
    [InlineData(69, 84, 2, 2)]
    [InlineData(55, 99, 2, 3)]
    [InlineData(70, 0, 1, 2)]
    [InlineData(80, 50, 1, 3)]
    [InlineData(99, 85, 1, 5)]
    public void A_challenge_reward_follows_its_two_draws(int r1, int r2, int type, int count) =>
        Assert.Equal((type, count), PMH_Hero.DailyReward(r1, r2));

    /// <summary>
    /// The parts are reduced modulo 89, 991 and 9967, added, and reduced modulo the weight total
    /// 3975 to give r. The result is the first code whose running weight sum reaches r. Code 0
    /// weighs 100 and code 1 weighs 75, so r = 100 gives 0, r = 101 and 175 give 1, and r = 176
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]          // r = 0: the first code
    [InlineData(0, 100, 0, 0)]        // r = 100, reached by code 0 alone
    [InlineData(0, 101, 0, 1)]
    [InlineData(88, 990, 9966, 20)]   // r = 11044 mod 3975 = 3094; the sum reaches 3150 at code 20
    [InlineData(0, 0, 3974, 29)]      // the largest r needs every weight
    [InlineData(0, 175, 0, 1)]        // r = 175: codes 0 and 1 sum to 175
    [InlineData(0, 176, 0, 2)]
    [InlineData(0, 0, 3900, 28)]      // 3900: every weight but the last
    [InlineData(0, 0, 3901, 29)]
    [InlineData(89, 991, 9967, 0)]    // each part wraps to 0
    public void The_weighted_draw_walks_the_code_weights(int u, int v, int w, int expected)
    {
        Assert.Equal(expected, PMH_Hero.WeightedLevelCode(u, v, w));
        Assert.Equal(PMH_Hero.LevelCodeWeightTotal, PMH_Hero.LevelCodeWeights.Sum());
    }

    [Fact]
    public void A_challenge_kind_takes_the_hero_stream_first_then_three_numbers_of_its_own()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // The three numbers add up to r = 101, just past the weight 100 of code 0, so the expected
        // code is 1.
        var given = new Queue<int>(new[] { 0, 101, 0 });
        hero.DailyChallengeKindDraw = () => given.Dequeue();
        hero.sysRandom.Reseed(5);
        int code = hero.DailyChallenge_ModeSelection();
        Assert.Equal(1, code);
        Assert.Empty(given);
        // A second generator with the same seed makes one Range(0, 30) draw. If both then yield
        // the same next number, the selection advanced the hero's stream by just that draw.
        var again = new SeededRandom(5);
        again.Range(0, 30);
        Assert.Equal(again.NextUInt(), hero.sysRandom.NextUInt());
    }

    [Fact]
    public void A_new_challenge_runs_at_0_9_at_least_and_is_saved_listed_and_timed()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nDailyChallenge_PrefillLevSel = 1;
        // The list is emptied first so that Assert.Single below can only find the entry added by
        // this call.
        hero.pPMH_DailyChallenge.Clear();
        hero.select_DailyChallengeData(1, 4);

        var saved = hero.retrive_Saved_DailyChallenge_LevelData(1, 1)!;
        Assert.Equal((3, 1), (saved.nMissionType, saved.nBaseLevelIdx));
        Assert.True(saved.spdFactor >= 0.9f);
        Assert.Equal((0, -1), (saved.nRetryCount, saved.nLevelStarCount));
        var entry = Assert.Single(hero.pPMH_DailyChallenge);
        Assert.Equal(4, entry.nDay);
        Assert.Equal(2, PMH_GameView.nDailyChallengeCount);
        Assert.Contains("\"nDay\":4", boot.World.Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New));
        Assert.True(PMH_Preference.getInstance()._isKey_AlreadyPresent(PMH_Constants.playerPref_DailyChallenge_LastAddedTime));
    }

    [Fact]
    public void The_tools_write_their_lists_into_the_persistent_folder_only()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        var draws = new SeededRandom(11);
        // The shift drops one bit, so the cast to int can't turn negative and the later remainders
        // stay in range.
        hero.DailyChallengeKindDraw = () => (int)(draws.NextUInt() >> 1);
        hero.select_LevelGenerationDatas();
        hero.write_GeneratedDatasInfo();
        string text = File.ReadAllText(Path.Combine(boot.DataPath, PMH_Hero.GeneratedLevelsFile));
        var codes = PMH_Hero.ParseLevelCodes(text);
        Assert.Equal(2000, codes.Length);
        for (int i = 0; i < codes.Length; i++)
        {
            // A code may not recur within the ten places before it, so any eleven neighbours are
            // distinct. The next check divides by 5 to get the type and, from index 4 on, rejects
            // three equal types in a row, such as codes 5, 7, 9.
            for (int k = Math.Max(0, i - 10); k < i; k++) Assert.NotEqual(codes[k], codes[i]);
            if (i >= 4) Assert.False(codes[i] / 5 == codes[i - 1] / 5 && codes[i] / 5 == codes[i - 2] / 5);
        }
        var lines = File.ReadAllText(Path.Combine(boot.DataPath, PMH_Hero.GeneratedLevelInfoFile)).Split('\n');
        Assert.Equal("35,9,Challenge,4,0", lines[0]);
        // Splitting gives exactly 2000 parts only if the file doesn't end in a line break, which
        // would add an empty last part.
        Assert.Equal(2000, lines.Length);
    }
}
