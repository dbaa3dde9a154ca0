/*
 * Plays one collection level from set-up to the first ring picked up, with real frames in place of
 * direct calls to the collision code. The test saves a level record and loads it through
 * setLevelData, starts the hero on street 25 and runs frames until the stepwise placement has
 * passed step 12. It then steers by a timed swipe into the lane of the nearest ring on the next
 * street and waits for the collected count to rise. The placed records, the shown objects and the
 * hero's position are checked along the way.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>A collection level of rings set up by the run set-up and played frame by frame.</summary>
[Collection("Game")]
public sealed class CollectionRunTests
{
    public CollectionRunTests() => GameStatics.ResetAll();

    /// <summary>The hero's body for contacts is the model set-up's own: the body's relay and the thigh and chest boxes.</summary>
    static void BodyContacts(HeroRun run)
    {
        // The lookups demand that the children exist and carry their components, so a change in
        // the model set-up fails here with a clear place and not later as a ring that is never
        // collected.
        var model = run.Hero.player!;
        Assert.NotNull(model.Transform.Find("Body")!.Object.GetComponent<PMH_EnergyItemCollision>());
        Assert.NotNull(model.Transform.Find(PMH_Constants.Path_Hero_thingR)!.Object.GetComponent<BoxCollider>());
        Assert.NotNull(model.Transform.Find(PMH_Constants.Path_Hero_Chest)!.Object.GetComponent<BoxCollider>());
    }

    [Fact]
    public void A_ring_level_lays_rings_on_the_next_streets_at_step_12_and_running_over_them_counts()
    {
        using var run = new HeroRun();
        var hero = run.Hero;
        var record = new PMH_Missions
        {
            nMissionType = (int)MissionTypes.MT_Collection, nCollectionInnerItemType = (int)CollectionItemTypes.Rings,
            nTargetCount = 30, nCollectionItemPlacingProb = 100, fMinDistBtwCollectionObj = 1,
            nStartPathID = 25, nStartPointID = 1, bTravRev = false, nRetryCount = 0, nLevelStarCount = -1,
            spdFactor = 1f, HeroStartEnergy = 100, EnemyStartEnergy = 100, nBaseLevelIdx = 0,
        };
        // The record has to be saved before setLevelData(20) runs, since the set-up reads level 20
        // back. The checks after it confirm that the loaded level is a collection with its count
        // at 0.
        hero.Save_LevelData(20, 1, record, 0);
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.bDailyChallenge = false;
        PMH_Hero.bRobbingSceneFinished = true;
        hero.setLevelData(20);
        Assert.Equal((int)MissionTypes.MT_Collection, hero.pMissionData.nMissionType);
        Assert.Equal(0, hero.nCollectedItemCount);

        var s = hero.PlayerObj!;
        run.StartOn(25, 1, 3f);
        run.AttachAnimStates();
        BodyContacts(run);
        PMH_Hero.bStrtButton = true;
        // Nothing on the way may end the run: a long key shield.
        PMH_Constants.useKeyTotLifeTime = 1000f;
        // The shield counts from its start time, so it is started at the present clock time and
        // its 1000 covers the frames played below.
        PMH_Constants.useKeyLifeStartTime = run.World.Clock.Time;
        hero.PartialObjPlacement_curStep = 0;
        // Sets the distance between placement steps to a fifteenth of 40 percent of the street: a
        // street of 30 would give 0.8.
        hero.PartialObjPlacement_MinDist = s.pathLength[25] * 0.4f / 15;
        // An entry is a time on the unscaled clock followed by a move. The only move is due at
        // 600, so the hero runs on without input for now.
        run.Play("600 swipe up");

        // Waits for the counter to go past 12, because only then has step 12 itself been carried
        // out.
        Assert.True(run.FramesUntil(() => hero.PartialObjPlacement_curStep > 12, 60 * 30), "step 12 never ran");
        Assert.Equal(25, s.currentPathIndex);
        var rings = s.pObj.missionObj_PlacedDetails.Where(r => r.objID == (int)CollectionItemTypes.Rings).ToList();
        Assert.NotEmpty(rings);
        Assert.All(rings, r => Assert.Contains(r.nPathId, s.nAdjPIDs.Append(25)));
        // The check before would also pass with rings on street 25 alone, so at least one must lie
        // on an adjoining street.
        Assert.Contains(rings, r => s.nAdjPIDs.Contains(r.nPathId));
        // Shown objects are named after their item id. The pattern skips null entries as well as
        // destroyed objects, and the count left must match the records with that id.
        var shown = PMH_ObjPlacing.missionObjInstanceList.Where(o => o is { IsDestroyed: false } && o.Name == "3").ToList();
        Assert.Equal(s.pObj.missionObj_PlacedDetails.Count(r => r.objID == 3), shown.Count);

        // Into the lane of the first ring on the street straight on, well before the junction.
        int next = s.getAdjPathID(25, false, 0);
        var first = rings.Where(r => r.nPathId == next).OrderBy(r => r.fDistFrmStrtPnt).First();
        // The sign of the ring's offset picks the swipe from the centre lane; a ring at offset 0
        // needs none.
        string swipe = first.fOffset < 0 ? "swipe left" : first.fOffset > 0 ? "swipe right" : "";
        double t = run.World.Clock.UnscaledTimeExact + 0.1;
        // The invariant culture keeps the decimal point in the time, which a comma locale would
        // otherwise break.
        if (swipe.Length > 0) run.Play(t.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + swipe);

        bool counted = run.FramesUntil(() => hero.nCollectedItemCount > 0, 60 * 20);
        Assert.True(counted, $"no ring collected; streets {string.Join(",", run.Loop.Paths)}, game over {PMH_Hero.bGameOver}");
        Assert.Equal(next, s.currentPathIndex);
        // A ring may count a little before its recorded place: one at 6 is accepted from 5.5 on.
        Assert.True(s.fDistFrmStrtPnt >= first.fDistFrmStrtPnt - 0.5f);
    }
}
