/*
 * Checks the mission record's JSON form, the packing of its item table into a dash-separated
 * string, the letter cell, the byte scrambler and the word lists. Each test drives the record or
 * the level generator directly, without booting a game. The generator's word draws come from the
 * random stream of the static PMH_GameView.pHero, so the constructor puts a seeded hero there
 * first. Tests that predict a draw build a second stream with the same seed, 4711, and step it
 * alongside. The class shares the "Game" collection because that hero is static, and xUnit does
 * not run tests of one collection in parallel.
 */
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The mission record, its JSON form, its packed item table and the letter cell.</summary>
[Collection("Game")]
public sealed class MissionRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own world and a stream
    /// at its first draw, and Dispose ends that world.
    /// </summary>
    readonly KitTestWorld world = new();
    readonly PMH_LevelGenerator generator;

    public MissionRecordTests()
    {
        // The seed must match the mirror streams in the word tests. The generator is created in
        // the constructor body, not in a field initializer, so that this hero is already in place.
        PMH_GameView.pHero = new PMH_Hero { sysRandom = new SeededRandom(4711) };
        generator = new PMH_LevelGenerator();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The comparison is by sequence, so moving, renaming or adding a serialized member fails the
    /// test even when the values still read back. The item table is absent here: it travels only as
    /// pMultipleCollectionDatasString.
    /// </summary>
    static readonly string[] MemberOrder =
    {
        "nMissionType", "nCollectionInnerItemType", "nTargetCount", "nHeroIdx", "bIsAiPlayerNeed", "nAIplayerIdx",
        "nStaticObjEnablingInPathVal", "StaticObjPlacingDifficulty", "nDynamicObjPlacingProb", "fMinDistBtwCollectionObj",
        "nCollectionItemPlacingProb", "fBringBackitem_AbsDistfrmStrt", "nCatchingInnerItemType", "nChallengesInnerItemType",
        "nChallengeItem_BaseProb", "nChallengeItem_DiffProb", "WordTobeFind", "MP_WordTobeFind", "nWF_OringinalCharPlacingProb",
        "nWF_NoOfCharPer_20Meters", "nSurpriseplayerProb", "nSplPowersProb", "nVehicleProb", "nKickThrowAdjVal", "nSpl_Pos_AdjVal",
        "nSpl_Neg_AdjVal", "nCoinPlacingProb", "nZoneID", "nStartPathID", "nStartPointID", "bTravRev", "nNumOfMultipleCollection",
        "pMultipleCollectionDatasString", "nRetryCount", "nLevelStarCount", "nLevelScore", "fCollectionItem_MissingProb",
        "fChallengeCrossedProb", "spdFactor", "HeroStartEnergy", "EnemyStartEnergy", "AIEndIdx", "incrementData",
        "nBaseLevelIdx", "nBringBackItemInnerType",
    };

    [Fact]
    public void A_new_records_json_has_its_45_members_in_declared_order_and_no_table()
    {
        var record = new PMH_Missions();
        using var doc = JsonDocument.Parse(record.ToJson());
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();

        Assert.Equal(45, names.Length);
        Assert.Equal(MemberOrder, names);
        Assert.Equal(5, doc.RootElement.GetProperty("MP_WordTobeFind").GetArrayLength());
        // The table is 3 rows of 5 cells; the packing tests below rely on these sizes.
        Assert.Equal((5, 3, 5), (record.MP_WordTobeFind.Length, record.nMultipleCollectionDatas.GetLength(0), record.nMultipleCollectionDatas.GetLength(1)));
        Assert.All(record.MP_WordTobeFind, w => Assert.Equal("", w));
        Assert.Equal((0, ""), (record.nLevelStarCount, record.incrementData));
    }

    [Fact]
    public void A_generated_record_reads_back_to_the_same_json()
    {
        var record = generator.LevelGenerationDatas(0, 5, 1);
        // These two members are set by hand so that a fraction and a true flag also make the trip.
        // Comparing the two texts covers the serialized members at once.
        record.spdFactor = 0.85f;
        record.bTravRev = true;
        string text = record.ToJson();

        Assert.True(PMH_Missions.TryFromJson(text, out var read, out _));
        Assert.Equal(text, read.ToJson());
        Assert.Equal(record.pMultipleCollectionDatasString, read.pMultipleCollectionDatasString);
    }

    [Fact]
    public void Reading_starts_from_the_constructor_and_takes_the_members_present()
    {
        // Two of five words are given and one of them is null. The null becomes an empty string
        // and the three absent entries keep the constructor's empty strings, so the array stays
        // five long.
        Assert.True(PMH_Missions.TryFromJson("{\"nTargetCount\":7,\"WordTobeFind\":\"OWL\",\"MP_WordTobeFind\":[\"A\",null]}", out var read, out _));
        Assert.Equal((7, "OWL", ""), (read.nTargetCount, read.WordTobeFind, read.incrementData));
        Assert.Equal(new[] { "A", "", "", "", "" }, read.MP_WordTobeFind);
        Assert.Equal(3, read.nMultipleCollectionDatas.GetLength(0));
    }

    /// <summary>
    /// Covers three kinds of failure: text that is not JSON, such as "Null" with a capital or a
    /// cut-off object; valid JSON that is no object, such as null or an array; and a member of the
    /// wrong type, such as 2.5 for an integer. In each case the out record can still be used and
    /// has a target count of 0.
    /// </summary>
    [Theory]
    [InlineData("Null")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"nTargetCount\":")]
    [InlineData("{\"nTargetCount\":\"five\"}")]
    [InlineData("{\"nTargetCount\":2.5}")]
    [InlineData("[1,2,3]")]
    public void A_text_that_is_not_a_record_does_not_read(string text)
    {
        Assert.False(PMH_Missions.TryFromJson(text, out var read, out string problem));
        Assert.NotEqual("", problem);
        Assert.Equal(0, read.nTargetCount);
    }

    /// <summary>
    /// Each row holds the row count, the cell values in row order and the packed text. A dash
    /// follows each number, the last one too, so 2 rows give 10 numbers and 10 dashes. A count of 0
    /// or below packs to an empty text.
    /// </summary>
    public static TheoryData<int, int[], string> Packings => new()
    {
        { 2, new[] { 3, 50, 4, 4, 70, 5, 50, 3, 3, 65 }, "3-50-4-4-70-5-50-3-3-65-" },
        { 3, Enumerable.Range(1, 15).ToArray(), "1-2-3-4-5-6-7-8-9-10-11-12-13-14-15-" },
        { 1, new[] { 0, 0, 0, 0, 0 }, "0-0-0-0-0-" },
        { 0, new[] { 9, 9, 9, 9, 9 }, "" },
        { -1, new[] { 9, 9, 9, 9, 9 }, "" },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void The_item_table_packs_its_used_rows_and_unpacks_them_again(int count, int[] values, string text)
    {
        var record = new PMH_Missions { nNumOfMultipleCollection = count };
        // Cells are filled row by row: value 7 goes to row 1, column 2.
        for (int i = 0; i < values.Length; i++) record.nMultipleCollectionDatas[i / 5, i % 5] = values[i];
        generator.ConvertArrayToString(ref record);
        Assert.Equal(text, record.pMultipleCollectionDatasString);

        var fresh = new PMH_Missions { nNumOfMultipleCollection = count, pMultipleCollectionDatasString = text };
        // A marker in the very last cell shows whether unpacking writes beyond the used rows. With
        // a count of 3 that cell is in use and receives 15 instead.
        fresh.nMultipleCollectionDatas[2, 4] = 77;
        generator.GetArrayFromString(ref fresh);
        for (int i = 0; i < Math.Max(0, count) * 5; i++) Assert.Equal(values[i], fresh.nMultipleCollectionDatas[i / 5, i % 5]);
        if (count < 3) Assert.Equal(77, fresh.nMultipleCollectionDatas[2, 4]);
    }

    /// <summary>
    /// The cells start at 8, so an 8 in the result marks one that was left alone. A piece that is
    /// no number skips just its own cell: in "3-x-4-4-70-" the 4 after the x still lands in column
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("3-50-4-", new[] { 3, 50, 4, 8, 8 })]
    [InlineData("3-x-4-4-70-", new[] { 3, 8, 4, 4, 70 })]
    [InlineData("", new[] { 8, 8, 8, 8, 8 })]
    public void Missing_or_unreadable_pieces_keep_their_cells_and_are_logged(string text, int[] expected)
    {
        var record = new PMH_Missions { nNumOfMultipleCollection = 1, pMultipleCollectionDatasString = text };
        for (int c = 0; c < 5; c++) record.nMultipleCollectionDatas[0, c] = 8;
        generator.GetArrayFromString(ref record);

        Assert.Equal(expected, Enumerable.Range(0, 5).Select(c => record.nMultipleCollectionDatas[0, c]));
        Assert.True(Log.Contains("GetArrayFromString"));
    }

    [Fact]
    public void An_item_count_beyond_the_table_packs_only_the_rows_it_has()
    {
        var record = new PMH_Missions { nNumOfMultipleCollection = 5 };
        generator.ConvertArrayToString(ref record);
        // With 15 numbers and a dash after each, Split returns 16 pieces, the last one empty,
        // hence the minus 1.
        Assert.Equal(15, record.pMultipleCollectionDatasString.Split('-').Length - 1);
        generator.GetArrayFromString(ref record);
        Assert.True(Log.Contains("only 3 are kept"));
    }

    [Fact]
    public void A_letter_cell_keeps_what_it_was_made_with()
    {
        // The neighbouring numbers all differ, so two swapped constructor arguments would show.
        var cell = new PMH_CharArray('Q', false, 10.5f, 20f, 30f, 40f, 18);
        Assert.Equal(('Q', false, 10.5f, 20f, 30f, 40f, 18), (cell.character, cell.isEnable, cell.X, cell.Y, cell.fwidth, cell.fHeight, cell.fFontSize));
    }

    [Fact]
    public void Scrambling_then_unscrambling_gives_back_every_length_up_to_35()
    {
        for (int n = 0; n <= 35; n++)
        {
            // The cast wraps at 256, so i = 7 gives 270 and is stored as 14. Because 37 is odd, no
            // value repeats within these lengths, and a misplaced byte cannot hide behind an equal
            // one.
            byte[] original = Enumerable.Range(0, n).Select(i => (byte)(i * 37 + 11)).ToArray();
            byte[] work = (byte[])original.Clone();
            PMH_EncodeDecode.decrypt(PMH_EncodeDecode.encrypt(work));
            Assert.Equal(original, work);
        }
        byte[] seven = { 1, 2, 3, 4, 5, 6, 7 };
        Assert.Equal(new byte[] { 7, 6, 5, 4, 3, 2, 1 }, PMH_EncodeDecode.encrypt(seven));
    }

    // ---- words -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_length_outside_the_lists_gives_WORD_without_a_draw(int length)
    {
        // If the call had used up a draw, the hero's stream would be one step ahead of this one
        // and the next numbers would differ.
        var mirror = new SeededRandom(4711);
        Assert.Equal("WORD", generator.selectWordsBasedGivenLength(length));
        Assert.Equal(mirror.Range(0, 1000), PMH_GameView.pHero!.sysRandom.Range(0, 1000));
    }

    [Theory]
    [InlineData(3, 94)]
    [InlineData(4, 140)]
    [InlineData(5, 140)]
    [InlineData(6, 140)]
    [InlineData(7, 140)]
    [InlineData(8, 140)]
    [InlineData(9, 140)]
    public void Each_list_holds_distinct_upper_case_words_of_its_length_and_is_drawn_by_position(int length, int count)
    {
        var list = generator.WordList(length);
        Assert.Equal(count, list.Count);
        Assert.Equal(count, list.Distinct().Count());
        // The tripled braces leave one literal pair around the number, so length 3 gives
        // ^[A-Z]{3}$.
        Assert.All(list, w => Assert.Matches($"^[A-Z]{{{length}}}$", w));

        var mirror = new SeededRandom(4711);
        // Both streams advance together, so this holds for 20 rounds only if each selection takes
        // exactly one draw over the list's full size.
        for (int i = 0; i < 20; i++) Assert.Equal(list[mirror.Range(0, count)], generator.selectWordsBasedGivenLength(length));
    }

    /// <summary>
    /// Words are drawn by position, so reordering a list changes which word a given seed yields.
    /// Slots 93 and 139 are the last ones of lists of 94 and 140 words.
    /// </summary>
    [Theory]
    [InlineData(3, 26, "OWL")]
    [InlineData(3, 58, "BOX")]
    [InlineData(5, 21, "TRUCK")]
    [InlineData(5, 107, "STORM")]
    [InlineData(6, 19, "BRIDGE")]
    [InlineData(6, 48, "POCKET")]
    [InlineData(8, 68, "MOUNTAIN")]
    [InlineData(8, 97, "HOSPITAL")]
    [InlineData(9, 18, "TREASURES")]
    [InlineData(3, 0, "AWE")]
    [InlineData(3, 93, "FAT")]
    [InlineData(7, 139, "ADDRESS")]
    [InlineData(9, 139, "PARTICLES")]
    public void Words_stand_at_their_places(int length, int slot, string word)
    {
        Assert.Equal(word, generator.WordList(length)[slot]);
    }
}
