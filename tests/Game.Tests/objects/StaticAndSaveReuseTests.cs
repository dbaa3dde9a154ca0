/*
 * Checks that code working from kept storage gives the same results as code that makes everything
 * new. Each test gets its expected values from the allocating way, compares them with the reusing
 * way on the same input, and two of them then measure the bytes allocated on the thread. Fields
 * turns a record into text for the comparison, and SwitchOn fixes the seed and the chances so that
 * two separate boots draw alike.
 */
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The static selection's candidates and switched-on records, and a saved count's digits, from kept storage.</summary>
[Collection("Game")]
public sealed class StaticAndSaveReuseTests
{
    public StaticAndSaveReuseTests() => GameStatics.ResetAll();

    /// <summary>
    /// Reads the public fields by reflection, so a field added to the record later is compared
    /// without a change here. Values are compared by their text.
    /// </summary>
    static string Fields(PMH_ObjInfo r) => string.Join("|", typeof(PMH_ObjInfo).GetFields().Select(f => f.GetValue(r)));

    [Fact]
    public void The_kept_candidates_of_every_street_equal_new_copies_field_for_field_and_allocate_nothing()
    {
        using var boot = new GameBoot();
        var s = boot.Hero.PlayerObj!;
        Assert.NotEmpty(s.pObj.staticObj_TotalDetails);
        // One store serves all streets, so each result is turned into text before the next call
        // can overwrite it.
        var kept = new PMH_PathInfo.PathCopies();
        int seen = 0;
        for (int p = 0; p < s.nPathCount; p++)
        {
            var fresh = s.StaticObjDetailsInGivenPath(p).Select(Fields).ToList();
            Assert.Equal(fresh, s.StaticObjDetailsInGivenPath(p, kept).Select(Fields).ToList());
            seen += fresh.Count;
        }
        // Without this the comparison could pass on nothing but empty streets.
        Assert.True(seen > 0);
        // The loop above has already visited every street with this store, so it has grown as far
        // as needed and a second round should allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int p = 0; p < s.nPathCount; p++) s.StaticObjDetailsInGivenPath(p, kept);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static (List<string> placed, List<PMH_ObjInfo> records) SwitchOn(PMH_PathInfo s, int seed)
    {
        s.pObj.staticObj_PlacedDetails.Clear();
        PMH_Constants.nValfrStaticObjEnablingInPath = 100;
        PMH_Constants.nValArrForEachStaticObjEnableProbability = new[] { 100, 100, 100 };
        // The same seed on a newly booted game repeats the same draws, which makes the two runs
        // comparable.
        PMH_GameView.pMultiplayerManager!.sysRandomWithSeed_ObjInfo = new SeededRandom(seed);
        s.StaticObjPlacingInfoselection(Enumerable.Range(0, s.nPathCount).ToList());
        // The text is a snapshot of the fields, while the second list holds the very same record
        // objects, needed to check where they came from.
        return (s.pObj.staticObj_PlacedDetails.Select(Fields).ToList(), s.pObj.staticObj_PlacedDetails.ToList());
    }

    [Fact]
    public void Obstacles_switched_on_from_spares_equal_new_copies_and_the_removal_gives_them_back()
    {
        List<string> fresh;
        using (var boot = new GameBoot())
        {
            // With the spares drained first, the records switched on have to be new ones; their
            // text is the yardstick for the second run.
            var s = boot.Hero.PlayerObj!;
            while (s.SpareRecordCount > 0) s.SpareRecord();
            fresh = SwitchOn(s, 9).placed;
        }
        Assert.NotEmpty(fresh);
        using (var boot = new GameBoot())
        {
            var s = boot.Hero.PlayerObj!;
            while (s.SpareRecordCount > 0) s.SpareRecord();
            // The spares carry leftover values on purpose: a field not overwritten on reuse would
            // differ from the fresh text. Five more than needed are supplied, so the stock cannot
            // run out.
            var spares = Enumerable.Range(0, fresh.Count + 5).Select(i => new PMH_ObjInfo { objID = 1000 + i, objName = "old", bplyrCrsd = true, placedDist = 7, fVechicleSpeed = 3 }).ToList();
            foreach (var r in spares) s.GiveBackRecord(r);
            var (placed, records) = SwitchOn(s, 9);
            Assert.Equal(fresh, placed);
            // Compares by reference, since equal fields alone would not prove that a spare was
            // reused.
            Assert.All(records, r => Assert.Contains(spares, x => ReferenceEquals(x, r)));

            // Outlived and off the hero's streets: the removal takes them back.
            int before = s.SpareRecordCount;
            // Records on the hero's street and its neighbours are left out because the removal
            // keeps those however old they are.
            var gone = records.Where(r => r.nPathId != s.currentPathIndex && !s.nAdjPIDs.Contains(r.nPathId)).ToList();
            Assert.NotEmpty(gone);
            foreach (var r in gone) r.fObjPlacedTime = -1e6f;
            s.RemoveTimeExceeded_StaticObj();
            Assert.Equal(before + gone.Count, s.SpareRecordCount);
            Assert.All(gone, r => Assert.DoesNotContain(r, s.pObj.staticObj_PlacedDetails));
        }
    }

    /// <summary>The digits as they were written with a string builder.</summary>
    static string EncodeWithBuilder(string key, long value, int b)
    {
        var sb = new StringBuilder();
        if (value < 0) sb.Append('-');
        // long.MinValue has no positive counterpart in a long, so 1 is added before negating and
        // again afterwards as unsigned, which gives 2^63 without overflow.
        ulong m = value < 0 ? (ulong)(-(value + 1)) + 1UL : (ulong)value;
        ulong ub = (ulong)b;
        while (true)
        {
            sb.Append(key[(int)(m % ub)]);
            // Digits come lowest first, and the loop stops while the rest is still below b x (b +
            // 1), so the last digit can be b itself. In base 10, 105 gives key[5] then key[10],
            // while 110 goes round again and gives key[0], key[1], key[1]. Base 35 therefore reads
            // the key up to index 35.
            if (m < ub * (ub + 1)) break;
            m /= ub;
        }
        if (m >= ub) sb.Append(key[(int)(m / ub)]);
        return sb.ToString();
    }

    [Fact]
    public void A_saved_whole_number_is_written_with_the_same_digits_and_only_its_text_is_allocated()
    {
        var pref = new PMH_Preference();
        var random = new SeededRandom(11);
        var values = new List<long> { 0, 1, -1, 9, 10, 35, 36, 37, 1295, 1296, long.MaxValue, long.MinValue, long.MinValue + 1, int.MaxValue, int.MinValue };
        for (int i = 0; i < 300; i++) values.Add((long)((random.NextDouble() - 0.5) * 2 * long.MaxValue));
        for (int i = 0; i < 300; i++) values.Add(random.Range(-100000, 100000));
        for (int b = 2; b <= 35; b++)
            foreach (long v in values)
            {
                string expected = EncodeWithBuilder(pref.key, v, b);
                Assert.Equal(expected, pref.EncodeInteger(v, b));
            }
        // A first call keeps one-time setup out of the measurement.
        pref.EncodeInteger(123456, 7);
        long before = GC.GetAllocatedBytesForCurrentThread();
        string text = pref.EncodeInteger(123456, 7);
        // Arguments are evaluated left to right, so SizeOf runs before the second reading and
        // anything it allocated would be counted too.
        Assert.Equal(ChangedTextBytes.SizeOf(text), GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
