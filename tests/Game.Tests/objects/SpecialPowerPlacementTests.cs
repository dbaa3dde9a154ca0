/*
 * Checks where special powers are laid on the streets, when the chase's timed kinds fall due, and
 * when laid powers are removed. ChaseBoot supplies a booted chase and its PMH_PathInfo; a test
 * then adds ball, bottle or pattern records, runs a selection method and reads the list of placed
 * powers. The chase's timing lives in static intervals and a table with one row per kind, holding
 * a placed flag and a time, so tests set these before selecting. DueChaseKinds takes its table as
 * an argument and is tested without a boot.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Where the special powers lie: one per neighbour street at most, and the chase's timed magnet, coin multiplier and shield.</summary>
[Collection("Game")]
public sealed class SpecialPowerPlacementTests
{
    public SpecialPowerPlacementTests()
    {
        GameStatics.ResetAll();
        PMH_GameView.DrawRangeLog = null;
    }

    /// <summary>
    /// Takes the first n streets by index that are at least 30 long, which leaves room for the
    /// objects these tests put at 3 to 20 from the start.
    /// </summary>
    static List<int> LongStreets(PMH_PathInfo s, int n) =>
        Enumerable.Range(0, s.nPathCount).Where(p => p != PMH_PathInfo.INTRO_PATH && s.pathLength[p] >= 30).Take(n).ToList();

    /// <summary>
    /// Boots a chase and steps one frame before touching the path data. Setting the pattern count
    /// to 0 matters: a counted pattern blocks its stretch of street, and one left from the boot
    /// could take the spot a test expects.
    /// </summary>
    static GameBoot ChaseBoot(out PMH_PathInfo s)
    {
        var boot = new GameBoot();
        boot.World.Step(1f / 60f);
        boot.Hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        s = boot.Hero.PlayerObj!;
        s.CumulativeProbCalc();
        s.nPatternPlacedCount = 0;
        return boot;
    }

    [Fact]
    public void Each_neighbour_street_gets_one_power_at_most_and_one_holding_a_power_draws_no_chance()
    {
        using var boot = ChaseBoot(out var s);
        // At 100 a chance drawn from 0 to 100 is meant to succeed, so the outcome does not hang on
        // the random numbers. Of three streets one already holds a power, hence two logged draws.
        PMH_Constants.nSplPowers_PlacingProb = 100;
        var streets = LongStreets(s, 3);
        s.pObj.splPowersObj_PlacedDetails.Add(new PMH_ObjInfo { nPathId = streets[0], objID = 905, objType = 9, fDistFrmStrtPnt = 20 });
        var log = PMH_GameView.DrawRangeLog = new();

        s.splPowersInfoSelection(streets);

        Assert.Equal(2, log.Count(e => e.label == "sysRandomWithSeed_SplObj" && e.min == 0 && e.max == 100));
        foreach (int p in streets)
            Assert.Single(s.pObj.splPowersObj_PlacedDetails, r => r.nPathId == p);
        // The chase's own kinds never come from this choice.
        Assert.DoesNotContain(s.pObj.splPowersObj_PlacedDetails, r => r.objID is 900 or 903 or 904 or 907);
        var laid = s.pObj.splPowersObj_PlacedDetails[1];
        Assert.Equal((1, 9, 2.5f, false), (laid.objPlaceType, laid.objType, laid.fMinDstBwObj, laid.bDisabled));

        // A second pass finds every street holding one.
        log.Clear();
        s.splPowersInfoSelection(streets);
        Assert.Equal(3, s.pObj.splPowersObj_PlacedDetails.Count);
        Assert.DoesNotContain(log, e => e.label == "sysRandomWithSeed_SplObj");
    }

    /// <summary>
    /// NaN means no ball behind. Where both balls exist the one behind decides: 905 with -0.4 ahead
    /// and 0.4 behind takes 0.4, and 908 takes its opposite, -0.4. A ball in the middle has no
    /// opposite side, so 908 goes to -0.4.
    /// </summary>
    [Theory]
    [InlineData(905, -0.4f, float.NaN, -0.4f)]
    [InlineData(905, -0.4f, 0.4f, 0.4f)]
    [InlineData(906, 0f, float.NaN, 0f)]
    [InlineData(908, 0.4f, float.NaN, -0.4f)]
    [InlineData(908, 0f, float.NaN, -0.4f)]
    [InlineData(908, -0.4f, 0.4f, -0.4f)]
    public void Smoke_bombs_and_traps_take_the_lane_of_the_ball_beside_them_other_powers_the_opposite_one(int id, float ahead, float behind, float lane)
    {
        using var boot = ChaseBoot(out var s);
        int p = LongStreets(s, 1)[0];
        s.pObj.objFrDraw.Add(new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.KickBall, nPathId = p, fDistFrmStrtPnt = 10, fOffset = ahead, fWidth = 0.2f });
        if (!float.IsNaN(behind))
            s.pObj.objFrDraw.Add(new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.KickBall, nPathId = p, fDistFrmStrtPnt = 3, fOffset = behind, fWidth = 0.2f });
        // Run after the balls are recorded and before the search, which is given a distance but no
        // street.
        s.objDetInCurPath(p);
        int next = s.findNxtObjIdBasedDistinFrwdPath(6.5f);
        Assert.Equal(lane, s.PowerLaneFromNeighbours(id, 0.1f, next, 6.65f, p, 6.5f));
    }

    [Theory]
    [InlineData(0.4f, -0.4f)]
    [InlineData(0f, -0.4f)]
    [InlineData(-0.35f, 0.35f)]
    public void A_chase_magnet_with_a_bottle_beyond_its_spot_takes_the_other_side(float bottle, float lane)
    {
        using var boot = ChaseBoot(out var s);
        int p = LongStreets(s, 1)[0];
        // A zero interval makes the magnet due at once, and 1e9 keeps coins and shield from coming
        // due, so a single power is laid.
        PMH_Constants.splPowers_Chase_placedObj = new float[4, 4];
        (PMH_Constants.Interval_Magnet, PMH_Constants.Interval_Coin, PMH_Constants.Interval_Shield) = (0f, 1e9f, 1e9f);
        s.pObj.objFrDraw.Add(new PMH_ObjInfo { objPlaceType = 1, objType = PMH_ObjTypes.Bottle, nPathId = p, fDistFrmStrtPnt = 10, fOffset = bottle, fWidth = 0.3f, fMinDstBwObj = 1 });
        float now = boot.World.Clock.Time;

        s.splPowersInfoSelection_Chase(p);

        var magnet = Assert.Single(s.pObj.splPowersObj_PlacedDetails);
        Assert.Equal((900, p, 6.5f, lane), (magnet.objID, magnet.nPathId, magnet.fDistFrmStrtPnt, magnet.fOffset));
        Assert.Equal(2.5f, magnet.fMinDstBwObj);
        Assert.Equal((1f, now), (PMH_Constants.splPowers_Chase_placedObj[0, 0], PMH_Constants.splPowers_Chase_placedObj[0, 1]));
        Assert.Equal(now, PMH_Constants.splPowers_Chase_LastPlacedTime);
    }

    /// <summary>The due kinds for a table of (placed, time) rows.</summary>
    static int[] Due(float now, float[,] table, float coinInterval)
    {
        // The buffer has room for the three kinds; the call returns how many it filled. It may
        // also clear flags in the caller's table.
        Span<int> due = stackalloc int[3];
        int n = PMH_PathInfo.DueChaseKinds(now, table, 180, coinInterval, 120, due);
        return due[..n].ToArray();
    }

    [Fact]
    public void Chase_kinds_come_due_on_their_own_intervals_and_a_finished_cycle_starts_again()
    {
        // With both columns at 0 a kind is due once now passes its interval: 60 for coins (1), 120
        // for the shield (2), 180 for the magnet (0).
        var fresh = new float[4, 4];
        Assert.Empty(Due(30, fresh, 60));
        Assert.Equal(new[] { 1 }, Due(61, fresh, 60));
        Assert.Equal(new[] { 1, 2 }, Due(121, fresh, 60));
        Assert.Equal(new[] { 0, 1, 2 }, Due(181, fresh, 60));

        // Coins placed at 61, then waiting 120 s.
        var afterCoins = new float[4, 4];
        afterCoins[1, 0] = 1; afterCoins[1, 1] = 61;
        Assert.Equal(new[] { 2 }, Due(150, afterCoins, 120));

        // All three placed: the cycle starts again, yet only coins are past their interval.
        var cycle = new float[4, 4];
        (cycle[0, 0], cycle[0, 1], cycle[1, 0], cycle[1, 1], cycle[2, 0], cycle[2, 1]) = (1, 181, 1, 61, 1, 121);
        // At 200 the magnet has waited 19 s, coins 139 s and the shield 79 s, so just coins pass
        // their 120. The flags are cleared, but the waits still count from the old times.
        Assert.Equal(new[] { 1 }, Due(200, cycle, 120));
        Assert.Equal((0f, 0f, 0f), (cycle[0, 0], cycle[1, 0], cycle[2, 0]));

        Assert.Equal(3, PMH_PathInfo.ChaseCoinsPower(0));
        Assert.Equal(3, PMH_PathInfo.ChaseCoinsPower(65));
        Assert.Equal(4, PMH_PathInfo.ChaseCoinsPower(66));
    }

    [Fact]
    public void The_first_coin_multiplier_stretches_the_coin_interval_and_a_failed_search_leaves_the_stamp()
    {
        using var boot = ChaseBoot(out var s);
        int p = LongStreets(s, 1)[0];
        PMH_Constants.splPowers_Chase_placedObj = new float[4, 4];
        (PMH_Constants.Interval_Magnet, PMH_Constants.Interval_Coin, PMH_Constants.Interval_Shield) = (1e9f, 60f, 1e9f);
        // A time of -100 on a clock that has barely started makes the 60 s coin wait already over.
        PMH_Constants.splPowers_Chase_placedObj[1, 1] = -100;
        PMH_Constants.splPowers_Chase_LastPlacedTime = -50;

        // A laid pattern over the whole street leaves no spot.
        s.nPatternPlacementDetails[0, 0] = p;
        s.nPatternPlacementDetails[0, 3] = 0;
        // Cutting the length to an int and adding 1 puts the end past the street's real end, so no
        // strip is left free.
        s.nPatternPlacementDetails[0, 4] = (int)s.pathLength[p] + 1;
        s.nPatternPlacedCount = 1;
        s.splPowersInfoSelection_Chase(p);
        Assert.Empty(s.pObj.splPowersObj_PlacedDetails);
        // A failed search must change neither stamp, flag nor interval, or the power would count
        // as laid and the next street would not try again.
        Assert.Equal(-50f, PMH_Constants.splPowers_Chase_LastPlacedTime);
        Assert.Equal(0f, PMH_Constants.splPowers_Chase_placedObj[1, 0]);
        Assert.Equal(60f, PMH_Constants.Interval_Coin);

        // The next entry, on a free street, lays the multiplier.
        s.nPatternPlacedCount = 0;
        s.splPowersInfoSelection_Chase(p);
        var coins = Assert.Single(s.pObj.splPowersObj_PlacedDetails);
        Assert.Contains(coins.objID, new[] { 903, 904 });
        Assert.Equal(120f, PMH_Constants.Interval_Coin);
        Assert.Equal(boot.World.Clock.Time, PMH_Constants.splPowers_Chase_LastPlacedTime);
    }

    [Fact]
    public void Powers_off_the_current_and_neighbour_streets_go_whatever_their_age()
    {
        using var boot = ChaseBoot(out var s);
        s.currentPathIndex = 3;
        s.nAdjPIDs = new List<int> { 4, 5 };
        // Stamped with the present time, so age cannot be what removes the records on streets 6
        // and 9.
        foreach (int p in new[] { 3, 4, 5, 6, 9 })
            s.pObj.splPowersObj_PlacedDetails.Add(new PMH_ObjInfo { nPathId = p, objID = 905, fObjPlacedTime = boot.World.Clock.TimeSinceSceneLoad });
        s.removingTimeExceeded_SplPowersDatas();
        Assert.Equal(new[] { 3, 4, 5 }, s.pObj.splPowersObj_PlacedDetails.Select(r => r.nPathId).ToArray());
    }
}
