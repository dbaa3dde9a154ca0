/*
 * Plays a seeded chase until the staged placement has passed its coin steps, then compares three
 * views of the result: the placement records, the scene objects that show them and the running
 * tally. The setup order matters, because the hero must be put on the chosen street before the
 * placement step is rewound, and the records are read only once the frames have run. Settings and
 * coin pool are static, so the constructor resets statics before the test starts.
 */
namespace StreetChase.Game.Tests;

/// <summary>A chase played frame by frame: what the staged placement lays on the streets ahead.</summary>
[Collection("Game")]
public sealed class ChaseCoinsAndStaticsRunTests
{
    public ChaseCoinsAndStaticsRunTests()
    {
        GameStatics.ResetAll();
        PMH_GameView.DrawRangeLog = null;
    }

    [Fact]
    public void On_the_next_street_the_chase_lays_arched_and_flat_coin_runs_and_hides_the_covers_of_the_pits_it_opens()
    {
        using var run = new RobberRun();
        // A fixed seed makes the hero's random draws repeat from run to run.
        run.Hero.sysRandom = new Engine.SeededRandom(31);
        run.Run.StartOn(25, 1, 5f);
        run.StartRobber(3, 25, 3, intelligence: 41);
        run.LiveChase();
        var s = run.Hero.PlayerObj!;
        s.CumulativeProbCalc();
        PMH_Constants.nCoin_PlacingProb = 100;
        PMH_Constants.nValfrStaticObjEnablingInPath = 100;
        PMH_Constants.nValArrForEachStaticObjEnableProbability = new[] { 100, 25, 40 };
        // The hero comes onto the street straight on from 25, as a junction leaves him.
        var entry = s.findPathBasedInput(25, false, 0);
        int street = entry[0];
        Assert.NotEqual(-1, street);
        // entry[0] is the street and entry[1] the end he enters by: 0 starts him at its first
        // point, anything else at its last, pointCount - 1.
        run.Run.StartOn(street, entry[1] == 0 ? 0 : s.pointCount[street] - 1, 7f);
        run.Hero.PartialObjPlacement_curStep = 0;
        // The step distance scales with the street: a length of 150 gives 150 * 0.4 / 15 = 4.
        run.Hero.PartialObjPlacement_MinDist = s.pathLength[street] * 0.4f / 15;
        // Waiting for a step above 12 means step 12 itself has finished; the cap is 1800 frames.
        Assert.True(run.FramesUntil(() => run.Hero.PartialObjPlacement_curStep > 12, 60 * 30), "placement never reached its coin steps");
        Assert.Equal(street, s.currentPathIndex);

        var ahead = s.nAdjPIDs;
        Assert.NotEmpty(ahead);
        var coins = s.pObj.pCoinDatas.Where(c => ahead.Contains(c.nPathId)).ToList();
        Assert.NotEmpty(coins);
        var lifts = Enumerable.Range(0, 8).Select(PMH_PathInfo.CoinArchLift).ToArray();
        int raised = 0;
        foreach (var c in coins)
        {
            // Lift is the record's height above the street surface at the same distance and
            // offset, so slopes cancel out. It must match one of the eight arch values.
            float lift = c.ObjPos.Y - s.findPos(c.nPathId, c.fDistFrmStrtPnt, c.fOffset).Y;
            Assert.Contains(lifts, l => MathF.Abs(l - lift) < 1e-3f);
            if (lift > 0.1f) raised++;
        }
        Assert.True(raised > 0, "no coin run arches over an obstacle");
        // Step 12 showed a pooled coin at each record's place, lifted with it.
        Assert.Equal(150, PMH_ObjPlacing.nCoinCount);
        var all = s.pObj.pCoinDatas;
        // Record i is shown by pooled coin i, so records past the pool's 150 have no coin to
        // compare.
        for (int i = 0; i < all.Count && i < PMH_ObjPlacing.nCoinCount; i++)
        {
            if (!ahead.Contains(all[i].nPathId)) continue;
            var pooled = PMH_ObjPlacing._Coins[i]!;
            Assert.True(pooled.ActiveSelf, $"coin {i}");
            // ObjPos already contains the arch lift; fHeight is added on top of it.
            Assert.True(System.Numerics.Vector3.Distance(all[i].ObjPos + new System.Numerics.Vector3(0, all[i].fHeight, 0), pooled.Transform.Position) < 1e-3f, $"coin {i}");
        }

        // The statics switched on around the hero have their covers hidden; the rest show theirs.
        var on = s.pObj.staticObj_PlacedDetails.Where(r => r.objID is >= 300 and <= 399).Select(r => r.objID).ToHashSet();
        Assert.NotEmpty(on);
        for (int i = 0; i < s.pObj.staticObj_TotalDetails.Count; i++)
        {
            var r = s.pObj.staticObj_TotalDetails[i];
            if (r.objID is < 300 or > 399) continue;
            // Both lists share the index i, and a cover is active exactly when its id is not among
            // the placed ones.
            Assert.Equal(!on.Contains(r.objID), s.pObj.StaticGameObjectsArray[i]!.ActiveSelf);
        }
        // The tally may exceed the count here, since coins holds only records on the streets
        // ahead. A kind name missing from KindNames gives index -1 and fails the test by
        // exception.
        Assert.True(PMH_PlacementTally.Laid[Array.IndexOf(PMH_PlacementTally.KindNames, "coins")] >= coins.Count);
        Assert.True(PMH_PlacementTally.Laid[Array.IndexOf(PMH_PlacementTally.KindNames, "statics")] >= on.Count);
        Assert.Equal(0, run.World.HandlerErrors);
    }
}
