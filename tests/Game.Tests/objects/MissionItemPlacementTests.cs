/*
 * Checks where mission items, word letters and tutorial objects are laid on the streets of the
 * booted city. The Mission helper boots a game, empties every placement list and sets chances and
 * spacing so that a test can call one placement method directly and read the lists it fills. As
 * many places are drawn at random, tests either repeat the call and check rules that hold for each
 * draw, or set a chance to 0 or 100. Small static rules, such as the weight draw and the letter
 * budget, are tested on their own with exact boundary values. The race test also compares draw
 * counts, since each kind of placement must use its own seeded stream.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Collection items, the bring-back place, word letters and the tutorial layouts on the city's streets.</summary>
[Collection("Game")]
public sealed class MissionItemPlacementTests
{
    public MissionItemPlacementTests() => GameStatics.ResetAll();

    static void Race(bool on) => PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = on;

    /// <summary>A booted game in a mission of the given type, every street bare, no street laid yet.</summary>
    static GameBoot Mission(int type, Action<PMH_Missions>? set = null)
    {
        var boot = new GameBoot();
        // Frames run before the mission is set up, so whatever they lay is removed by Bare below.
        boot.Frames(3);
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        hero.nMissionID = 20;
        var m = new PMH_Missions { nMissionType = type, nCollectionInnerItemType = 3, WordTobeFind = "CAT", nWF_OringinalCharPlacingProb = 100 };
        // The test's changes come before the letter array is built, so a changed word also gives
        // the hero matching letters.
        set?.Invoke(m);
        hero.pMissionData = m;
        hero.pCharArray = m.WordTobeFind.Select(c => new PMH_CharArray(c, false, 0, 0, 1, 1, 10)).ToArray();
        var s = hero.PlayerObj!;
        Bare(s);
        // Neutral values: full chance and a spacing of 1. The letter clock is set to the present,
        // so no forced word letter is due until a test moves it back.
        PMH_Constants.fRandValFrObjPlacing = 1f;
        PMH_Constants.nCollItemPlacingProb = 100;
        PMH_Constants.fMinDistBtwCollectionItems = 1f;
        PMH_Constants.fWF_OriginalCharPlacedTime = Now;
        return boot;
    }

    static float Now => World.Current.Clock.Time;

    /// <summary>
    /// Besides the lists, the laying times are replaced by zeros, so each street counts as not yet
    /// laid. Without that, a second placement call within 30 s would leave the streets' scan out.
    /// </summary>
    static void Bare(PMH_PathInfo s)
    {
        var o = s.pObj;
        o.staticObj_PlacedDetails.Clear();
        o.objFrDraw.Clear();
        o.movingObj.Clear();
        o.missionObj_PlacedDetails.Clear();
        o.splPowersObj_PlacedDetails.Clear();
        o.pCoinDatas.Clear();
        o.patternBasedTrapItemsDetails.Clear();
        s.collItemPlacdTimeInPath = new float[s.nPathCount];
    }

    /// <summary>The city's longest street other than the placeholder.</summary>
    static int Longest(PMH_PathInfo s) =>
        Enumerable.Range(0, s.nPathCount).Where(p => p != PMH_PathInfo.PlaceholderPath).OrderByDescending(p => s.pathLength[p]).First();

    /// <summary>The longest street the hundred scan passes can cover.</summary>
    static int Medium(PMH_PathInfo s) =>
        Enumerable.Range(0, s.nPathCount).Where(p => p != PMH_PathInfo.PlaceholderPath && s.pathLength[p] < 80).OrderByDescending(p => s.pathLength[p]).First();

    /// <summary>
    /// The world position comes from the same street and distance as the record, in the middle
    /// lane, so both ways of locating the obstacle agree.
    /// </summary>
    static PMH_ObjInfo Obstacle(PMH_PathInfo s, int p, float dist, int id, int type) =>
        new(1, p, dist, 0, s.findPos(p, dist, 0), Vector3.Zero, id, type, "o" + id, 0.35f, 0.25f, 0.25f, 0.3f, false, 0, 20, 3, false);

    /// <summary>Cluster starts: three items in one lane at h, h + 1.625, h + 5.375.</summary>
    static List<float> Clusters(List<PMH_ObjInfo> items)
    {
        // Works from the gaps between neighbours in one lane: 1.625, then 3.75, together 5.375.
        // The small tolerance absorbs float error. Another item of the same lane inside the
        // pattern would hide the cluster, as only three neighbours in a row are compared.
        var starts = new List<float>();
        var byLane = items.GroupBy(i => i.fOffset);
        foreach (var lane in byLane)
        {
            var d = lane.Select(i => i.fDistFrmStrtPnt).OrderBy(x => x).ToList();
            for (int i = 0; i + 2 < d.Count; i++)
                if (MathF.Abs(d[i + 1] - d[i] - 1.625f) < 1e-3f && MathF.Abs(d[i + 2] - d[i + 1] - 3.75f) < 1e-3f) starts.Add(d[i]);
        }
        return starts;
    }

    // ---- collection items ------------------------------------------------------------------------

    [Fact]
    public void At_chance_100_items_sit_over_jumps_under_slides_and_between_with_one_cluster_at_most()
    {
        using var boot = Mission(0);
        var s = boot.Hero.PlayerObj!;
        int p = Longest(s);
        float L = s.pathLength[p];
        bool over = false, under = false;
        int clusters = 0;
        // Placement is random, so forty fresh layouts are made. The rules are checked on each,
        // while finding an item over the jump, one under the slide and more than five clusters is
        // asked of all forty together.
        for (int call = 0; call < 40; call++)
        {
            Bare(s);
            s.pObj.objFrDraw.Add(Obstacle(s, p, 20, 102, PMH_ObjTypes.Jump));
            s.pObj.objFrDraw.Add(Obstacle(s, p, 40, 204, PMH_ObjTypes.Slide));
            s.CollectionObjPlacementInObjstacles(new List<int> { p });
            var items = s.pObj.missionObj_PlacedDetails;
            Assert.NotEmpty(items);
            foreach (var i in items)
            {
                Assert.Equal((p, 3, PMH_ObjTypes.MissionItem, "null"), (i.nPathId, i.objID, i.objType, i.objName));
                Assert.True(i.fDistFrmStrtPnt < L - 3);
                // The height follows from the distance: 0.75 exactly at the jump obstacle at 20, 0
                // at the slide obstacle at 40, and 0.3 anywhere else.
                float expected = MathF.Abs(i.fDistFrmStrtPnt - 20) < 1e-4f ? 0.75f : MathF.Abs(i.fDistFrmStrtPnt - 40) < 1e-4f ? 0f : 0.3f;
                Assert.Equal(expected, i.fHeight);
                over |= expected == 0.75f;
                under |= expected == 0f;
            }
            int here = Clusters(items).Count;
            Assert.InRange(here, 0, 1);
            clusters += here;
        }
        Assert.True(over && under, $"over {over}, under {under}");
        Assert.True(clusters > 5, "clusters " + clusters);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void At_chance_0_no_item_and_no_cluster_is_laid(int type)
    {
        using var boot = Mission(type, m =>
        {
            m.nNumOfMultipleCollection = 2;
            // The last column is the row's chance, 0 here. The general chance is set to 0 as well,
            // since it rules type 0 and the draws made before a row is chosen.
            m.nMultipleCollectionDatas = new int[,] { { 2, 50, 5, 1, 0 }, { 4, 50, 5, 1, 0 }, { 0, 0, 0, 0, 0 } };
        });
        PMH_Constants.nCollItemPlacingProb = 0;
        var s = boot.Hero.PlayerObj!;
        s.CollectionObjPlacementInObjstacles(Enumerable.Range(0, s.nPathCount).ToList());
        Assert.Empty(s.pObj.missionObj_PlacedDetails);
    }

    [Fact]
    public void A_bare_street_is_scanned_up_to_three_before_its_end()
    {
        using var boot = Mission(0);
        var s = boot.Hero.PlayerObj!;
        int p = Medium(s);
        float L = s.pathLength[p];
        s.CollectionObjPlacementInObjstacles(new List<int> { p });
        float last = s.pObj.missionObj_PlacedDetails.Max(i => i.fDistFrmStrtPnt);
        // Guards the setup, so that the range below is tested on a street long enough to need many
        // scan passes.
        Assert.True(L > 40, "street length " + L);
        // The last pass ends within a cluster's reach (or one step) of L - 3.
        Assert.InRange(last, L - 3 - 4f, L - 3);
    }

    [Fact]
    public void A_street_laid_under_30_s_ago_keeps_its_items_but_its_slots_are_laid_again()
    {
        using var boot = Mission(0);
        var s = boot.Hero.PlayerObj!;
        int p = Longest(s);
        // A pattern slot at 10 is laid by its own step, apart from the scan, which lets the test
        // tell the two apart.
        s.pObj.patternBasedTrapItemsDetails.Add(new PMH_ObjInfo(PMH_PatternMarkers.CollectionItem, p, 10, 1));
        s.CollectionObjPlacementInObjstacles(new List<int> { p });
        var first = s.pObj.missionObj_PlacedDetails.ToList();
        Assert.True(first.Count > 3);

        // One second later the street is still inside its 30 s, so the scan adds nothing and only
        // the slot's item is appended, after the unchanged first items.
        boot.Frames(60);
        s.CollectionObjPlacementInObjstacles(new List<int> { p });
        var second = s.pObj.missionObj_PlacedDetails;
        Assert.Equal(first.Count + 1, second.Count);
        Assert.Equal(first, second.Take(first.Count));
        Assert.Equal(10f, second[^1].fDistFrmStrtPnt);

        // Just past 30 s the scan runs again, so more than the single slot item must be added.
        s.collItemPlacdTimeInPath[p] = Now - 30.01f;
        s.CollectionObjPlacementInObjstacles(new List<int> { p });
        Assert.True(s.pObj.missionObj_PlacedDetails.Count > first.Count + 3);
    }

    [Fact]
    public void The_expiry_keeps_only_items_on_the_current_street_and_its_neighbours()
    {
        using var boot = Mission(0);
        var s = boot.Hero.PlayerObj!;
        // Street 25 is current with 23 and 8 next to it, so the items on 9 and 12 go. The
        // comparison also fixes that the kept ones stay in order.
        s.currentPathIndex = 25;
        s.nAdjPIDs = new List<int> { 23, 8 };
        foreach (int p in new[] { 25, 9, 23, 12, 8 })
            s.pObj.missionObj_PlacedDetails.Add(new PMH_ObjInfo(1, p, 5, 0));
        s.removingTimeExceeded_missionItemDatas();
        Assert.Equal(new[] { 25, 23, 8 }, s.pObj.missionObj_PlacedDetails.Select(i => i.nPathId));
    }

    /// <summary>
    /// The weights 0, 50 and 30 add up to 0, 50 and 80. A draw of 0 is reached by the first row, 1
    /// to 50 by the second, 51 to 80 by the third, and 81 by none, which gives -1. With one row in
    /// use even a draw of 1 exceeds the sum.
    /// </summary>
    public static TheoryData<int, int, int> RowDraws => new()
    {
        { 3, 0, 0 }, { 3, 1, 1 }, { 3, 50, 1 }, { 3, 51, 2 }, { 3, 80, 2 }, { 3, 81, -1 }, { 3, 99, -1 },
        { 1, 1, -1 }, { 0, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(RowDraws))]
    public void A_weight_draw_takes_the_first_row_reaching_it_even_at_weight_0_and_none_above_the_sum(int rows, int d, int row)
    {
        var table = new int[,] { { 3, 0, 5, 2, 100 }, { 4, 50, 5, 2, 100 }, { 5, 30, 5, 2, 100 } };
        Assert.Equal(row, PMH_PathInfo.MultipleCollectionRow(table, rows, d));
    }

    /// <summary>
    /// The count is held between 0 and the table's three rows, so a wrong declared number cannot
    /// lead to reading outside the table.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(-1, 0)]
    public void More_than_three_collection_rows_read_three(int declared, int used) =>
        Assert.Equal(used, PMH_PathInfo.MultipleCollectionRowsInUse(declared, new int[3, 5]));

    [Fact]
    public void A_multiple_collection_draw_above_the_weights_keeps_the_kind_chance_and_spacing_before_it()
    {
        // One row of weight 10: a draw of 11 or more keeps what came before, at first kind 1 at spacing 1;
        // once the row is drawn its kind and spacing stay, as no draw leads back.
        using var boot = Mission(5, m =>
        {
            m.nNumOfMultipleCollection = 5;
            m.nMultipleCollectionDatas = new int[,] { { 6, 10, 5, 2, 100 }, { 0, 0, 0, 0, 0 }, { 0, 0, 0, 0, 0 } };
        });
        var s = boot.Hero.PlayerObj!;
        // All streets are laid in one call, since a kind once drawn must carry over from street to
        // street.
        s.CollectionObjPlacementInObjstacles(Enumerable.Range(0, s.nPathCount).ToList());
        var items = s.pObj.missionObj_PlacedDetails;
        Assert.True(items.Count > 20, "items " + items.Count);
        // The list is in laying order, so the first item of kind 6 splits it: everything before
        // has the starting kind and spacing, everything after has the row's.
        var kinds = items.Select(i => (i.objID, i.fMinDstBwObj)).ToList();
        int first6 = kinds.FindIndex(k => k.objID == 6);
        Assert.True(first6 >= 0);
        Assert.All(kinds.Take(first6), k => Assert.Equal((1, 1f), k));
        Assert.All(kinds.Skip(first6), k => Assert.Equal((6, 2f), k));
    }

    // ---- bring-back place ----------------------------------------------------------------------

    [Theory]
    [InlineData(24f, 30f, true)]
    [InlineData(45f, 30f, true)]
    [InlineData(23.99f, 30f, false)]
    [InlineData(45.01f, 30f, false)]
    [InlineData(0f, 0f, false)]
    public void A_bring_back_distance_counts_from_0_8_to_1_5_times_both_ends_included(float dist, float asked, bool ok) =>
        Assert.Equal(ok, PMH_PathInfo.IsBringBackDistance(dist, asked));

    /// <summary>
    /// Three distances on the real city, the accepted band growing with them: 12 to 22.5 for 15,
    /// and 48 to 90 for 60.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void The_bring_back_place_lies_at_its_distance_off_the_start_street_and_the_placeholder(float A)
    {
        using var boot = Mission(4);
        var s = boot.Hero.PlayerObj!;
        var S = s.PointAt(25, 7);
        for (int k = 0; k < 10; k++)
        {
            // Each draw starts with an empty list, so Single proves that one call lays exactly one
            // item.
            s.pObj.missionObj_PlacedDetails.Clear();
            var pos = s.findPos_Based_AbsoluteDist(25, 7, false, A);
            var r = Assert.Single(s.pObj.missionObj_PlacedDetails);
            Assert.Equal(r.ObjPos, pos);
            Assert.NotEqual(25, r.nPathId);
            Assert.NotEqual(PMH_PathInfo.PlaceholderPath, r.nPathId);
            Assert.InRange(Vector3.Distance(S, pos), 0.8f * A, 1.5f * A);
            Assert.Equal((-1, -1, 0f, 10f, 0.35f), (r.objID, r.objType, r.fOffset, r.fLifeTime, r.fHeight));
        }
    }

    [Theory]
    [InlineData(100000f)]
    [InlineData(0f)]
    public void When_no_street_lies_at_the_distance_zero_comes_back_and_the_fallback_lays_the_item(float A)
    {
        using var boot = Mission(4);
        var s = boot.Hero.PlayerObj!;
        // The zero vector means that nothing was found, and no record may be left behind. The
        // asked distance of 0 fails as well, although 0 would lie inside its own band.
        Assert.Equal(Vector3.Zero, s.findPos_Based_AbsoluteDist(25, 7, false, A));
        Assert.Empty(s.pObj.missionObj_PlacedDetails);

        // The argument is the street to stay away from. The fallback asks for no distance, so it
        // succeeds where the search above could not.
        var pos = s.bringBackHere_DataSel(25);
        var r = Assert.Single(s.pObj.missionObj_PlacedDetails);
        Assert.Equal(r.ObjPos, pos);
        Assert.NotEqual(Vector3.Zero, pos);
        Assert.NotEqual(25, r.nPathId);
        Assert.NotEqual(PMH_PathInfo.PlaceholderPath, r.nPathId);
        // The item must stand in one of the three lanes, more than 8 units from the street's start
        // and at least 3 from its end.
        Assert.Contains(r.fOffset, new[] { -0.4f, 0f, 0.4f });
        Assert.InRange(r.fDistFrmStrtPnt, 8.1f, s.pathLength[r.nPathId] - 3);
    }

    [Fact]
    public void The_fallback_on_a_network_of_one_street_gives_up_after_its_bounded_redraws()
    {
        using var run = new HeroRun();
        // 31 points one unit apart make a street of length 30. It is also the start street, which
        // the fallback must refuse, so no draw can succeed.
        run.UseNetwork(run.Path("Only_0_2_0_1", Enumerable.Range(0, 31).Select(i => new Vector3(0, 0, i)).ToArray()));
        var s = run.Hero.PlayerObj!;
        PMH_GameView.DrawRangeLog = new();
        Assert.Equal(Vector3.Zero, s.bringBackHere_DataSel(0));
        // One first draw plus the allowed redraws: the loop has to end by count, as a search until
        // success would hang on this network.
        Assert.Equal(PMH_PathInfo.BringBackFallbackRedraws + 1, PMH_GameView.DrawRangeLog.Count);
        Assert.Empty(s.pObj.missionObj_PlacedDetails);
    }

    // ---- word letters --------------------------------------------------------------------------

    [Theory]
    [InlineData(30f, 2, 3)]
    [InlineData(19.9f, 1, 0)]
    [InlineData(20f, 1, 1)]
    [InlineData(45f, 2, 4)]
    [InlineData(30f, 0, 0)]
    public void A_streets_letter_budget_is_its_length_times_letters_per_20(float L, int per20, int max) =>
        Assert.Equal(max, PMH_PathInfo.LetterBudget(L, per20));

    /// <summary>
    /// A laid letter's objID is an index into Alphabetics; this turns it back into the character.
    /// </summary>
    static char Letter(int idx) => (char)PMH_ObjPlacing.Alphabetics[idx];

    [Fact]
    public void A_forced_word_letter_comes_once_per_20_s_and_only_when_no_word_letter_lies_there_yet()
    {
        using var boot = Mission(3, m => m.nWF_OringinalCharPlacingProb = 0);
        var s = boot.Hero.PlayerObj!;
        // The wait is strict: exactly 20 s is not yet due, 20.01 s is.
        Assert.False(PMH_PathInfo.ForcedLetterDue(100f, 80f));
        Assert.True(PMH_PathInfo.ForcedLetterDue(100.01f, 80f));

        // At chance 0 only a forced letter is of the word.
        PMH_Constants.fWF_OriginalCharPlacedTime = Now - 20.5f;
        // With true, a word letter already lies on the street, so none is forced although 20.5 s
        // have passed. The allowed set is the alphabet without C, A and T, and the clock stays as
        // it was.
        Assert.Contains(Letter(s.findLetterIdx("CAT", true)), "BDEFGHIJKLMNOPQRSUVWXYZ");
        Assert.Equal(Now - 20.5f, PMH_Constants.fWF_OriginalCharPlacedTime);
        // With false the letter is forced and the clock moves to the present. The thirty calls
        // that follow run at that same time, so none of them is due and all must give decoys.
        Assert.Contains(Letter(s.findLetterIdx("CAT", false)), "CAT");
        Assert.Equal(Now, PMH_Constants.fWF_OriginalCharPlacedTime);
        for (int i = 0; i < 30; i++)
            Assert.DoesNotContain(Letter(s.findLetterIdx("CAT", false)), "CAT");
    }

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void At_chance_100_the_first_letter_of_a_street_is_of_the_word_and_the_rest_decoys_at_0_all_decoys(int chance)
    {
        using var boot = Mission(3, m => m.nWF_OringinalCharPlacingProb = chance);
        var s = boot.Hero.PlayerObj!;
        // Streets over 30 have room for several letters, which the rule about the first letter and
        // the rest needs.
        var streets = Enumerable.Range(0, s.nPathCount).Where(p => s.pathLength[p] > 30).ToList();
        // 20 letters per 20 units allow 30 on a street of 30, so the spacing between letters, not
        // the budget, limits the number.
        s.WF_CharPlacementSel(streets, 20);
        var letters = s.pObj.missionObj_PlacedDetails;
        Assert.True(letters.Count > streets.Count);
        // Grouping keeps the laying order within each street, so the first entry of a group is the
        // letter laid first.
        foreach (var g in letters.GroupBy(l => l.nPathId))
        {
            var word = g.Select(l => "CAT".Contains(Letter(l.objID))).ToList();
            if (chance == 100) Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, word.Count - 1)), word);
            else Assert.All(word, Assert.False);
            Assert.All(g, l => Assert.Equal((PMH_ObjTypes.MissionItem, 1.0f, 4f, 10f), (l.objType, l.fWidth, l.fMinDstBwObj, l.fLifeTime)));
        }
    }

    [Fact]
    public void A_street_still_holding_a_letter_scans_from_7_and_no_letter_comes_within_5_of_another()
    {
        using var boot = Mission(3);
        var s = boot.Hero.PlayerObj!;
        int p = Longest(s);
        // On a bare street the scan's first letter lies at 4; this is the value that the held
        // letter below changes to 7.
        s.WF_CharPlacementSel(new List<int> { p }, 20);
        Assert.Equal(4f, s.pObj.missionObj_PlacedDetails.Min(l => l.fDistFrmStrtPnt));

        Bare(s);
        var held = new PMH_ObjInfo(1, p, 24, 0, s.findPos(p, 24, 0), Vector3.Zero, 2, -1, "null", 0.25f, 1, 0.3f, 0.35f, false, 0, 10, 4, false);
        s.pObj.missionObj_PlacedDetails.Add(held);
        s.WF_CharPlacementSel(new List<int> { p }, 20);
        // The first record is the held letter, so skipping it leaves only those laid by this call.
        var laid = s.pObj.missionObj_PlacedDetails.Skip(1).ToList();
        Assert.Equal(7f, laid.Min(l => l.fDistFrmStrtPnt));
        var all = s.pObj.missionObj_PlacedDetails;
        // Each new letter is compared with all records before it, the held one included. Its own
        // position is taken in the middle of the street, so its lane offset does not count towards
        // the 5 units.
        foreach (var l in laid)
            foreach (var other in all.TakeWhile(o => o != l))
                Assert.True(Vector3.Distance(s.findPos(p, l.fDistFrmStrtPnt, 0), other.ObjPos) >= 5, $"{l.fDistFrmStrtPnt} near {other.fDistFrmStrtPnt}");
    }

    /// <summary>
    /// A small letter with a digit, no letter at all and a capital outside A to Z: none of these
    /// words can supply an index of its own.
    /// </summary>
    [Theory]
    [InlineData("a1")]
    [InlineData("")]
    [InlineData("É")]
    public void A_word_of_no_letters_A_to_Z_gives_letters_that_have_models(string word)
    {
        using var boot = Mission(3, m => m.WordTobeFind = word);
        var s = boot.Hero.PlayerObj!;
        // The clock is set far back, so a forced word letter is due at the first call, though the
        // word has none to give. A valid index must come back all the same.
        PMH_Constants.fWF_OriginalCharPlacedTime = -100;
        for (int i = 0; i < 200; i++)
        {
            int idx = s.findLetterIdx(word, false);
            Assert.InRange(idx, 0, 25);
            Assert.InRange(Letter(idx), 'A', 'Z');
        }
        s.WF_CharPlacementSel(Enumerable.Range(0, s.nPathCount).ToList(), 2);
        Assert.NotEmpty(s.pObj.missionObj_PlacedDetails);
        Assert.All(s.pObj.missionObj_PlacedDetails, l => Assert.InRange(l.objID, 0, 25));
    }

    // ---- streams -------------------------------------------------------------------------------

    [Fact]
    public void In_a_race_letters_draw_only_on_the_word_stream_and_collection_items_only_on_the_object_stream()
    {
        using var boot = Mission(0);
        var s = boot.Hero.PlayerObj!;
        var mp = PMH_GameView.pMultiplayerManager!;
        // Four streams from one seed. As each kind of placement draws on its own stream, an extra
        // draw for letters cannot shift where objects or items go.
        mp.CreateSeededStreams(99);
        Race(true);
        var streets = new List<int> { 23, 8, 9 };
        var streams = new[] { mp.sysRandomWithSeed!, mp.sysRandomWithSeed_ObjInfo!, mp.sysRandomWithSeed_SplObj!, mp.sysRandomWithSeed_WordObj! };
        // A snapshot of the draw counters, taken before and after each placement; the differences
        // show which streams were used.
        long[] Draws() => streams.Select(r => r.Draws).ToArray();

        var before = Draws();
        // The tally runs on between calls, so its value is kept here and only the increase is
        // compared.
        int items = PMH_PlacementTally.Laid[Array.IndexOf(PMH_PlacementTally.KindNames, "items")];
        PMH_GameView.DrawRangeLog = new();
        s.CollectionObjPlacementInObjstacles(streets);
        Assert.NotEmpty(s.pObj.missionObj_PlacedDetails);
        // The host's placement summary counts them as items.
        Assert.Equal(items + s.pObj.missionObj_PlacedDetails.Count, PMH_PlacementTally.Laid[Array.IndexOf(PMH_PlacementTally.KindNames, "items")]);
        Assert.Equal(new[] { "sysRandomWithSeed_ObjInfo" }, PMH_GameView.DrawRangeLog.Select(e => e.label).Distinct());
        var after = Draws();
        Assert.Equal(new[] { before[0], before[2], before[3] }, new[] { after[0], after[2], after[3] });
        // The log and the stream's counter must grow by the same number, so no draw on this stream
        // goes past the logged draw method.
        Assert.Equal(PMH_GameView.DrawRangeLog.Count, after[1] - before[1]);

        Bare(s);
        // The same boot goes on with a word mission, so the counters are read afresh and compared
        // only with this second starting point.
        boot.Hero.pMissionData.nMissionType = 3;
        before = Draws();
        PMH_GameView.DrawRangeLog = new();
        s.WF_CharPlacementSel(streets, 2);
        Assert.NotEmpty(s.pObj.missionObj_PlacedDetails);
        Assert.Equal(new[] { "sysRandomWithSeed_WordObj" }, PMH_GameView.DrawRangeLog.Select(e => e.label).Distinct());
        after = Draws();
        Assert.Equal(before.Take(3), after.Take(3));
        Assert.Equal(PMH_GameView.DrawRangeLog.Count, after[3] - before[3]);
        Race(false);
    }

    // ---- tutorial layouts ----------------------------------------------------------------------

    static readonly Dictionary<int, int> IdOfRow = new() { [42] = 102, [48] = 204, [54] = 501, [57] = 700, [58] = 608, [59] = 607 };

    [Theory]
    [InlineData(0, 21)]
    [InlineData(1, 12)]
    [InlineData(2, 11)]
    [InlineData(13, 9)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(7, 0)]
    public void A_tutorial_level_lays_its_table_on_the_city(int mission, int count)
    {
        using var boot = Mission(0);
        var s = boot.Hero.PlayerObj!;
        // An object from before the call. Since the counts below must match the table exactly, it
        // has to be cleared, even by the levels whose table is empty.
        s.pObj.objFrDraw.Add(new PMH_ObjInfo(1, 3, 5, 0));
        s.tutorial_ObjPlacing_atStarting(25, mission);
        var laid = s.pObj.objFrDraw;
        // The same table worked out from the city's real lengths with a lane offset of 0.4, so
        // laid objects are compared entry by entry and in order.
        var table = PMH_PathInfo.TutorialLayout(mission, 25, p => s.pathLength[p], 0.4f);
        Assert.Equal(count, laid.Count);
        Assert.Equal(count, table.Count);
        for (int i = 0; i < count; i++)
        {
            var (r, t) = (laid[i], table[i]);
            Assert.Equal((IdOfRow[t.row], t.path, t.dist, t.offset), (r.objID, r.nPathId, r.fDistFrmStrtPnt, r.fOffset));
            // An object at the full length in the middle lane must lie on the street's last point,
            // which checks the position as well as the stored distance.
            if (t.dist == s.pathLength[t.path] && t.offset == 0)
                Assert.True(Vector3.Distance(s.PointAt(t.path, s.pointCount[t.path] - 1), r.ObjPos) < 1e-3f);
        }
        // The hero's list must already hold the objects of his street 25, as found by the lookup
        // by street.
        Assert.Equal(s.objDetInGivenPath(25).Count, s.pObj.ObjListInCurPathOfHero.Count);
        if (mission == 0)
        {
            // For the first level the streets, distances and lanes are also written out, so a
            // mistake shared by the table and its laying would still show.
            Assert.Equal(new[] { 25, 25, 25, 25, 25, 10, 10, 11, 11, 11, 17, 17 }, laid.Take(12).Select(r => r.nPathId));
            Assert.Equal(new[] { 10f, 16f, 22f, 25f, 30f }, laid.Take(5).Select(r => r.fDistFrmStrtPnt));
            Assert.Equal(new[] { 0f, 0.4f, -0.4f }, laid.Skip(12).Take(3).Select(r => r.fOffset));
        }
    }

    [Fact]
    public void The_run_set_up_of_level_14_lays_the_demonstrations_three_walls()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.bDailyChallenge = false;
        // The robbing scene counts as finished and the daily challenge as off before setLevelData
        // runs, as the whole level set-up is tested here, not the layout method alone.
        PMH_Hero.bRobbingSceneFinished = true;
        hero.setLevelData(PMH_Constants.nBB_Demo_LevelID);
        var s = hero.PlayerObj!;
        var walls = s.pObj.objFrDraw;
        Assert.Equal(9, walls.Count);
        Assert.All(walls, w => Assert.Equal(607, w.objID));
        Assert.Equal(new[] { 22, 22, 22, 6, 6, 6, 1, 1, 1 }, walls.Select(w => w.nPathId));
        // The last wall stands at the very end of street 1, so its distance follows the street's
        // real length.
        Assert.Equal(s.pathLength[1], walls[^1].fDistFrmStrtPnt);
        Assert.Equal(s.objDetInGivenPath(22).Count, s.pObj.ObjListInCurPathOfHero.Count);
    }

    [Theory]
    [InlineData(1, 700)]
    [InlineData(2, 501)]
    public void A_junction_with_three_fresh_exits_adds_nine_and_a_street_met_again_keeps_one_set(int mission, int id)
    {
        using var boot = Mission(0);
        var s = boot.Hero.PlayerObj!;
        s.tutorial_ObjPlacing_atStarting(25, mission);
        int before = s.pObj.objFrDraw.Count;
        // The three exits are checked first, as the nine added objects come from three on each.
        var exits = s.findAdjPathFrObjPlacing(25, false);
        Assert.Equal(3, exits.Count);
        s.tutorial_ObjPlacing_AdjPath(mission, 25, false);
        var added = s.pObj.objFrDraw.Skip(before).ToList();
        Assert.Equal(9, added.Count);
        Assert.All(added, r => Assert.Equal(id, r.objID));
        // Each exit gets objects at a quarter, half and three quarters of its length, in lanes 0,
        // -0.4 and 0.4. Rounding to four places removes float error from the division.
        foreach (int N in exits)
            Assert.Equal(new[] { (0.25f, 0f), (0.5f, -0.4f), (0.75f, 0.4f) },
                added.Where(r => r.nPathId == N).Select(r => (r.fDistFrmStrtPnt / s.pathLength[N], r.fOffset)).Select(x => (MathF.Round(x.Item1, 4), x.fOffset)));

        // Meeting the same junction again must not double the sets, and mission 0 has no objects
        // to add at a junction.
        s.tutorial_ObjPlacing_AdjPath(mission, 25, false);
        Assert.Equal(before + 9, s.pObj.objFrDraw.Count);
        s.tutorial_ObjPlacing_AdjPath(0, 25, false);
        Assert.Equal(before + 9, s.pObj.objFrDraw.Count);
    }

    [Fact]
    public void A_street_that_is_an_exit_of_two_junctions_in_a_row_gets_one_set_of_bottles()
    {
        using var boot = Mission(0);
        var s = boot.Hero.PlayerObj!;
        s.tutorial_ObjPlacing_atStarting(25, 1);
        // Run on from 25, street 23 is travelled against its points, street 10 along them: 11 follows both.
        var shared = s.findAdjPathFrObjPlacing(23, true).Intersect(s.findAdjPathFrObjPlacing(10, false)).ToList();
        Assert.Equal(new[] { 11 }, shared);
        s.tutorial_ObjPlacing_AdjPath(1, 23, true);
        s.tutorial_ObjPlacing_AdjPath(1, 10, false);
        // Three, not six: the second junction must notice the set that the first one laid on
        // street 11.
        foreach (int p in shared)
            Assert.Equal(3, s.pObj.objFrDraw.Count(r => r.nPathId == p && r.objID == 700));
    }

    [Fact]
    public void A_junction_without_exits_adds_nothing_but_respawns_the_list()
    {
        using var run = new HeroRun();
        run.UseNetwork(run.Path("Only_0_2_0_1", Enumerable.Range(0, 31).Select(i => new Vector3(0, 0, i)).ToArray()));
        var s = run.Hero.PlayerObj!;
        // The starting layout puts three objects on the only street, which gives the junction call
        // below something to list again.
        s.tutorial_ObjPlacing_atStarting(0, 1);
        Assert.Equal(3, s.pObj.objFrDraw.Count);
        // A fresh empty list takes the place of the hero's list, so the three entries found
        // afterwards must come from the junction call, which refills it even when it adds no
        // object.
        s.pObj.ObjListInCurPathOfHero = new List<PMH_ObjInfo>();
        s.tutorial_ObjPlacing_AdjPath(1, 0, false);
        Assert.Equal(3, s.pObj.objFrDraw.Count);
        Assert.Equal(3, s.pObj.ObjListInCurPathOfHero.Count);
    }
}
