/*
 * Checks that records laid from spares match records laid new, and that removal, re-laying and
 * clearing hand records back to the stock of spares. Streets wraps a booted game: SetUp must come
 * first, because it fills Paths, then Lay resets the state that steers placement and runs it, and
 * Fingerprint turns the three resulting lists into text. Where a test needs an exact spare count
 * it calls DrainSpares and then adds known records. Placement keeps much of its state in statics,
 * so the tests share one xUnit collection and do not run in parallel with each other.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Drawn objects, pattern cells and slots, and powers laid from records the placement took back: the
/// same records, field for field, as laid new, and no garbage once the spare records are there.
/// </summary>
[Collection("Game")]
public sealed class PlacedRecordReuseTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no case starts from
    /// the statics another one left.
    /// </summary>
    public PlacedRecordReuseTests() => GameStatics.ResetAll();

    /// <summary>
    /// Reflection picks up the public fields, so one added to the record later is compared without
    /// a change here.
    /// </summary>
    static string Fields(PMH_ObjInfo r) => string.Join("|", typeof(PMH_ObjInfo).GetFields().Select(f => f.GetValue(r)));

    /// <summary>A record holding another value in every field, as one taken off a list after play.</summary>
    static PMH_ObjInfo Scrambled(int n)
    {
        var r = new PMH_ObjInfo();
        foreach (var f in typeof(PMH_ObjInfo).GetFields())
        {
            // Raised before use, so Scrambled(7) gives the first field 8, 8.5 or "old8" by its
            // type. A field type not listed throws, so it cannot stay at its default unnoticed.
            n++;
            object v = f.FieldType == typeof(int) ? n : f.FieldType == typeof(float) ? n + 0.5f : f.FieldType == typeof(bool) ? true
                : f.FieldType == typeof(string) ? "old" + n : f.FieldType == typeof(Vector3) ? new Vector3(n, n + 1, n + 2) : throw new InvalidOperationException(f.Name);
            f.SetValue(r, v);
        }
        return r;
    }

    sealed class Streets(GameBoot boot)
    {
        public readonly PMH_Hero Hero = boot.Hero;
        public PMH_PathInfo S => Hero.PlayerObj!;
        public List<int> Paths = new();

        public void SetUp()
        {
            Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
            S.CumulativeProbCalc();
            PMH_Constants.nDynamicObj_PlacingProb = 100;
            // Three long streets away from the hero's, as the streets ahead of him.
            Paths = Enumerable.Range(0, S.nPathCount).Where(p => p != PMH_PathInfo.INTRO_PATH && p != S.currentPathIndex && S.pathLength[p] >= 30).Take(3).ToList();
            // Take(3) returns fewer without complaint when too few streets qualify, so the count
            // is checked here.
            Assert.Equal(3, Paths.Count);
        }

        /// <summary>The placement's own step for the streets ahead, from the same start each time.</summary>
        public void Lay(int seed) => Lay(new SeededRandom(seed));

        /// <summary>
        /// Takes a ready stream so that a caller measuring allocations can make the stream before
        /// the measurement starts.
        /// </summary>
        public void Lay(SeededRandom stream)
        {
            var o = S.pObj;
            // Clear drops the records without returning them to the spares; a caller that wants
            // them reused gives them back first.
            o.objFrDraw.Clear();
            o.splPowersObj_PlacedDetails.Clear();
            o.patternBasedTrapItemsDetails.Clear();
            // These totals and last distances are static and carry over from one lay to the next.
            // Left alone, they would let the same seed start from a different state.
            PMH_PathInfo.totalPlacedBallCount = PMH_PathInfo.totalPlacedBottleCount = PMH_PathInfo.totalPlacedHealthCount = 0;
            PMH_PathInfo.totalPlacedSmallHealthCount = PMH_PathInfo.totalPlacedNormalHealthCount = 0;
            PMH_PathInfo.lastPlacedBallDist = PMH_PathInfo.lastPlacedBottleDist = PMH_PathInfo.lastPlacedHealthDist = 1e9;
            PMH_GameView.nHealth_hero = 0.5f;
            PMH_GameView.pMultiplayerManager!.sysRandomWithSeed_ObjInfo = stream;
            S.DynamicObjInfoSelection(Paths);
            S.patternBasedDynamicObjPlacement();
        }

        public List<PMH_ObjInfo> Laid() =>
            S.pObj.objFrDraw.Concat(S.pObj.splPowersObj_PlacedDetails).Concat(S.pObj.patternBasedTrapItemsDetails).ToList();

        /// <summary>
        /// One string per list, led by its index, so a record that lands in the wrong list or in
        /// another order shows as a difference.
        /// </summary>
        public List<string> Fingerprint() =>
            new[] { S.pObj.objFrDraw, S.pObj.splPowersObj_PlacedDetails, S.pObj.patternBasedTrapItemsDetails }
                .Select((l, i) => i + ":" + string.Join("\n", l.Select(Fields))).ToList();

        public void DrainSpares()
        {
            while (S.SpareRecordCount > 0) S.SpareRecord();
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    [InlineData(61)]
    public void Records_laid_from_spares_equal_new_ones_and_the_removal_gives_its_records_back(int seed)
    {
        List<string> fresh;
        int laid;
        using (var boot = new GameBoot())
        {
            var w = new Streets(boot);
            w.SetUp();
            // With no spares left the records of this lay have to be new, which makes the
            // fingerprint the reference for the second boot.
            w.DrainSpares();
            w.Lay(seed);
            fresh = w.Fingerprint();
            laid = w.Laid().Count;
            Assert.Equal(0, w.S.SpareRecordCount);
        }
        // Guards against a comparison that passes because almost nothing was laid.
        Assert.True(laid >= 5, $"seed {seed}: {laid} records laid");

        using (var boot = new GameBoot())
        {
            var w = new Streets(boot);
            w.SetUp();
            w.DrainSpares();
            // Fifty more than needed, so the stock cannot run out. The seeds lie 100 apart to give
            // the records different stale values.
            var spares = Enumerable.Range(0, laid + 50).Select(i => Scrambled(i * 100)).ToList();
            foreach (var r in spares) w.S.GiveBackRecord(r);
            w.Lay(seed);
            // A field the placement forgot to overwrite would still hold its scrambled value and
            // break this equality.
            Assert.Equal(fresh, w.Fingerprint());
            var given = new HashSet<PMH_ObjInfo>(spares, ReferenceEqualityComparer.Instance);
            Assert.All(w.Laid(), r => Assert.Contains(r, given));
            // One spare leaves the stock per record laid: with 12 laid, 62 were given and 50
            // remain.
            Assert.Equal(spares.Count - laid, w.S.SpareRecordCount);

            // Aged out on a street away from the hero's: the removal step takes every drawn record and
            // slot back (the powers' list is not recycled), and the next lay is made of them.
            var o = w.S.pObj;
            int away = Enumerable.Range(0, w.S.nPathCount).First(q => q != w.S.currentPathIndex && q != PMH_PathInfo.INTRO_PATH && !w.S.nAdjPIDs.Contains(q));
            int drawn = o.objFrDraw.Count, slots = o.patternBasedTrapItemsDetails.Count, before = w.S.SpareRecordCount;
            // Only the drawn records are moved away and aged; the slots are left as they are, yet
            // the count below expects them back too.
            foreach (var r in o.objFrDraw)
            {
                r.nPathId = away;
                r.fObjPlacedTime = -1e6f;
                r.bplyrCrsd = r.bDisabled = true;
                r.objName = "gone";
            }
            w.S.objplaceInfo((int)Object_Placement_Techniques.OPT_DynamicObj_RemovingOldObjInfo);
            Assert.Empty(o.objFrDraw);
            Assert.Empty(o.patternBasedTrapItemsDetails);
            Assert.Equal(before + drawn + slots, w.S.SpareRecordCount);

            w.Lay(seed);
            Assert.NotEmpty(w.Laid());
            Assert.All(w.Laid(), r => Assert.Contains(r, given));

            // Laid once more from its spares, the placement makes nothing new.
            foreach (var r in o.objFrDraw) { r.nPathId = away; r.fObjPlacedTime = -1e6f; }
            w.S.objplaceInfo((int)Object_Placement_Techniques.OPT_DynamicObj_RemovingOldObjInfo);
            // The removal step leaves the powers alone and Lay only clears their list, so they are
            // returned by hand to keep the stock full.
            foreach (var r in o.splPowersObj_PlacedDetails) w.S.GiveBackRecord(r);
            var stream = new SeededRandom(seed);
            // Read after the stream is made and after earlier lays have warmed the lists, so the
            // difference covers the placement alone.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            w.Lay(stream);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Assert.NotEmpty(w.Laid());
            Assert.All(w.Laid(), r => Assert.Contains(r, given));
        }
    }

    [Fact]
    public void A_renewed_marker_equals_the_one_the_constructor_makes_whatever_it_held()
    {
        foreach (var (place, path, dist, offset) in new[] { (10, 4, 12.5f, 2f), (20, 0, 0f, 0f), (20, 49, 99f, 1f) })
        {
            // Scrambled(7) leaves no number at zero and no flag false, so the row of zeros also
            // reveals a field that RenewMarker fails to write.
            var used = Scrambled(7);
            var made = new PMH_ObjInfo(place, path, dist, offset);
            Assert.Same(used, used.RenewMarker(place, path, dist, offset));
            Assert.Equal(Fields(made), Fields(used));
        }
    }

    [Fact]
    public void A_street_laid_again_and_the_end_of_a_run_give_their_coins_and_drawn_records_back()
    {
        using var boot = new GameBoot();
        var w = new Streets(boot);
        w.SetUp();
        w.Lay(5);
        var s = w.S;
        var o = s.pObj;
        PMH_Constants.nCoin_PlacingProb = 400;
        s.coinPlacing_In_GivenPath(w.Paths[0], false);
        Assert.NotEmpty(o.pCoinDatas);
        // Laying a street's coins again takes the old ones back before it lays.
        int before = s.SpareRecordCount, coins = o.pCoinDatas.Count;
        var old = o.pCoinDatas.ToList();
        s.coinPlacing_In_GivenPath(w.Paths[0], false);
        Assert.Equal(coins, o.pCoinDatas.Count);
        Assert.All(o.pCoinDatas, c => Assert.Contains(old, x => ReferenceEquals(x, c)));
        Assert.Equal(before, s.SpareRecordCount);

        // The run's end clears every list: the coins, drawn records, powers and slots are kept.
        o.splPowersObj_PlacedDetails.Add(new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.SplPower, objID = PMH_ObjIds.Magnet, nPathId = w.Paths[1], fDistFrmStrtPnt = 9 });
        coins = o.pCoinDatas.Count;
        // The counts are read before the clearing, which empties the lists they come from.
        int drawn = o.objFrDraw.Count, slots = o.patternBasedTrapItemsDetails.Count, powers = o.splPowersObj_PlacedDetails.Count;
        before = s.SpareRecordCount;
        s.DestroyAllTypesofObjects(false);
        Assert.Equal(before + coins + drawn + slots + powers, s.SpareRecordCount);
        Assert.Empty(o.objFrDraw);
        Assert.Empty(o.pCoinDatas);
        Assert.Empty(o.splPowersObj_PlacedDetails);
    }

    [Fact]
    public void Powers_left_behind_on_streets_away_from_the_hero_go_back_to_the_spares_and_the_near_ones_stay()
    {
        using var boot = new GameBoot();
        var w = new Streets(boot);
        w.SetUp();
        var s = w.S;
        var powers = s.pObj.splPowersObj_PlacedDetails;
        powers.Clear();
        int away = Enumerable.Range(0, s.nPathCount).First(q => q != s.currentPathIndex && q != PMH_PathInfo.INTRO_PATH && !s.nAdjPIDs.Contains(q));
        var near = new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.SplPower, objID = PMH_ObjIds.Shield, nPathId = s.currentPathIndex, fDistFrmStrtPnt = 4 };
        var far = new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.SplPower, objID = PMH_ObjIds.Trap, nPathId = away, fDistFrmStrtPnt = 6 };
        // The far power goes in first, so removing it shifts the near one, which must still be
        // kept. Neither sets a placed time, so age does not tell them apart.
        powers.Add(far);
        powers.Add(near);
        // With the stock empty, a count of one and the identity of the next spare prove that the
        // far record itself came back.
        w.DrainSpares();
        s.removingTimeExceeded_SplPowersDatas();
        Assert.Equal(new[] { near }, powers);
        Assert.Equal(1, s.SpareRecordCount);
        Assert.Same(far, s.SpareRecord());
    }
}
