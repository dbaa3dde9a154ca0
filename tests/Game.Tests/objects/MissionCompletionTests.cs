/*
 * Checks when a mission is won, when it is lost and what each end leaves behind. Most tests boot a
 * game, put the hero into a mission through the Mission helper, set counters, time or distance by
 * hand and call one step of the hero directly, so no real play is needed to reach a limit. The
 * gate tests call createEndingWall with a chosen street position, while the race tests call the
 * time-up method and then step the world until its delayed report arrives. Nearly all results are
 * read from static game state, which is why the constructor resets it before each case.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>A mission's goal and limits each frame, the failure gate, the won and lost ends and the race's time-up.</summary>
[Collection("Game")]
public sealed class MissionCompletionTests
{
    public MissionCompletionTests() => GameStatics.ResetAll();

    /// <summary>
    /// Sets mission mode by hand. The start time is the present clock time, so no mission time has
    /// been used until a test moves that start back.
    /// </summary>
    static PMH_Hero Mission(GameBoot boot, PMH_Missions r, int level = 30)
    {
        var hero = boot.Hero;
        hero.nGameMode = 1;
        hero.nMissionID = level;
        hero.pMissionData = r;
        hero.dMissionStrtTime = boot.World.Clock.TimeExact;
        return hero;
    }

    [Theory]
    // tutorial done, level (0-based), daily, race alert due, daily alert due, unlocked level, daily list stored, in-app alert;
    // the unlock it gives: 1 chase, 2 race, 3 daily challenges, 0 none
    [InlineData(0, 4, false, 1, 1, 12, false, false, 1)]
    [InlineData(0, 4, true, 1, 1, 12, false, false, 2)]    // level 5 as a daily challenge: not the chase
    [InlineData(1, 4, false, 1, 1, 12, false, false, 2)]
    [InlineData(1, 9, false, 1, 1, 7, false, false, 2)]
    [InlineData(1, 9, false, 1, 1, 6, false, false, 0)]    // the race needs an unlocked level above 6
    [InlineData(1, 9, false, 0, 1, 11, false, false, 3)]
    [InlineData(1, 9, false, 0, 1, 10, false, false, 0)]   // the daily challenges above 10
    [InlineData(1, 9, false, 0, 1, 11, true, false, 0)]    // never once a list was stored
    [InlineData(0, 4, false, 1, 1, 12, false, true, 0)]    // nothing while an in-app alert shows
    public void A_won_mission_gives_the_first_due_unlock(int tutorial, int level, bool daily, int mpAlert, int dcAlert, int unlocked, bool listStored, bool inapp, int unlock)
    {
        // The unlocked level and the stored list go into the data before the game boots on it; the
        // check of getUnlockedLevel below proves that the level was read back.
        string data = GameBoot.PrepareData((pref, settings) =>
        {
            pref._Set(MapAPI.kUNLOCKLEVELPOINT, unlocked);
            if (listStored) settings.SetString(PMH_Constants.playerPref_DailyChallengeDatas_New, "[]");
        });
        using var boot = new GameBoot(dataPath: data);
        var hero = Mission(boot, new PMH_Missions { nMissionType = 0, nTargetCount = 5 }, level);
        Assert.Equal(unlocked, PMH_GameView.pMapObj!.getUnlockedLevel());
        hero.nTutorial = tutorial;
        hero.nMpUnlockAlert = mpAlert;
        hero.nDcUnlockAlert = dcAlert;
        // Badges and alerts start at 1, so a 0 afterwards shows which unlock was given, and a 1
        // shows that the other unlocks were left alone.
        hero.nChaseNewBadge = hero.nMpNewBadge = hero.nDcNewBadge = 1;
        hero.nChaseUnlockAlert = 1;
        PMH_GameView.bDailyChallenge = daily;
        PMH_GameView.bInappAlert = inapp;
        hero.bCanShowMpUnlockAlert = hero.bCanShowDcUnlockAlert = false;

        hero.setData_MissionCompleted();

        var pref = PMH_Preference.getInstance();
        Assert.True(hero.bMissionCompleted && PMH_Hero.bGameOver);
        // The tutorial flag may turn from 0 to 1 only with the chase unlock; rows that start at 1
        // make the right side false.
        Assert.Equal(unlock == 1, hero.nTutorial == 1 && tutorial == 0);
        Assert.Equal(unlock == 1 ? 0 : 1, hero.nChaseUnlockAlert);
        Assert.Equal(unlock == 1 ? 0 : 1, hero.nChaseNewBadge);
        Assert.Equal(unlock == 2, hero.bCanShowMpUnlockAlert);
        Assert.Equal(unlock == 2 ? 0 : 1, hero.nMpNewBadge);
        Assert.Equal(unlock == 3, hero.bCanShowDcUnlockAlert);
        Assert.Equal(unlock == 3 ? 0 : 1, hero.nDcNewBadge);
        // Each default passed to _Get is the opposite of the expected value, so a key that was
        // never written fails the check too.
        if (unlock == 1) Assert.Equal((1, 0, 0), (pref._Get(PMH_Constants.playerPref_Tutorial, 0), pref._Get(PMH_Constants.playerPref_ChaseUnlockAlert, 1), pref._Get(PMH_Constants.playerPref_chaseNewBadge, 1)));
        if (unlock == 2) Assert.Equal(0, pref._Get(PMH_Constants.playerPref_MultiPlayerNewbadge, 1));
        if (unlock == 3) Assert.Equal(0, pref._Get(PMH_Constants.playerPref_DailyChallengeNewbadge, 1));
        // An unlock must also be saved to the settings at once, not just set in memory.
        if (unlock != 0) Assert.False(boot.World.Settings.HasUnsavedChanges);
    }

    [Fact]
    public void A_collection_of_20_with_margin_0_25_gets_the_gate_flag_once_25_have_passed()
    {
        using var boot = new GameBoot();
        // The margin raises the number of items that may pass: 20 * (1 + 0.25) = 25. With 12
        // collected the target is still open, so 24 passed gives no gate and 25 does.
        PMH_Constants.fMissionItemMissingProb = 0.25f;
        var hero = Mission(boot, new PMH_Missions { nMissionType = 0, nTargetCount = 20, nCollectionInnerItemType = 1 });
        hero.nCollectedItemCount = 12;
        hero.nNoOfCollectionObjHeroCrossed = 24;
        hero.MissionCompletionChecking();
        Assert.False(hero.bMissionManualEnding);
        hero.nNoOfCollectionObjHeroCrossed = 25;
        hero.MissionCompletionChecking();
        Assert.True(hero.bMissionManualEnding);
        Assert.False(hero.bMissionCompleted);
    }

    /// <summary>
    /// The limits are 60 s for inner type 0 and 500 for the distance type. The rows enclose the
    /// warning between 3.1 and 2.8 s left, and between 31 and 29 of distance left; the last row of
    /// each type lies past the limit, where warning and failure are both set.
    /// </summary>
    [Theory]
    [InlineData(0, 56.9, false, false)]
    [InlineData(0, 57.2, true, false)]
    [InlineData(0, 60.2, true, true)]
    [InlineData(1, 469.0, false, false)]
    [InlineData(1, 471.0, true, false)]
    [InlineData(1, 501.0, true, true)]
    public void A_catch_within_a_limit_warns_near_it_and_fails_past_it(int inner, double used, bool warned, bool failed)
    {
        using var boot = new GameBoot();
        var hero = Mission(boot, new PMH_Missions { nMissionType = 2, nCatchingInnerItemType = inner, nTargetCount = inner == 0 ? 60 : 500 });
        // Used time is made by moving the start back. Used distance is given in real-world units,
        // so it is divided by the multiplier to get the game distance that the hero's path keeps.
        if (inner == 0) hero.dMissionStrtTime = boot.World.Clock.TimeExact - used;
        else hero.PlayerObj!.fTotDistTraveled = (float)used / PMH_Constants.GAME_TO_REAL_WORLD_DIST_MULTIPLIER;
        // Cleared so that a game over seen below can come only from this one check.
        PMH_Hero.bGameOver = false;

        hero.MissionCompletionChecking();

        Assert.Equal(warned, PMH_GameView.bCatchMode_End);
        Assert.Equal(failed, PMH_Hero.bGameOver);
        Assert.Equal(failed, hero.bMissionManualEnding);
        if (failed)
        {
            Assert.Equal(inner == 0 ? PMH_Constants.TimeUp : PMH_Constants.DistanceExceed, PMH_GameView.sAlertText);
            Assert.Equal((int)Human_Animation_Types.Human_Anim_Looser, PMH_AnimStatesCntrler.nHeroAnimState);
            Assert.True(PMH_GameView.bOutOfEnergyTextAlert);
        }
    }

    [Fact]
    public void A_reached_collection_target_ends_the_run_as_won()
    {
        using var boot = new GameBoot();
        var hero = Mission(boot, new PMH_Missions { nMissionType = 0, nTargetCount = 5, nCollectionInnerItemType = 0 });
        // Exactly the target, not one above it: reaching the count is enough to win, and a win
        // must leave the manual-ending flag unset.
        hero.nCollectedItemCount = 5;
        hero.MissionCompletionChecking();
        Assert.True(hero.bMissionCompleted);
        Assert.True(PMH_Hero.bGameOver);
        Assert.False(hero.bMissionManualEnding);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_MissionSucces, PMH_AnimStatesCntrler.nHeroAnimState);
    }

    /// <summary>
    /// The bound is strict: a street of exactly 10 gets no gate, one of 10.5 does.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    public void The_failure_gate_stands_17_into_a_street_longer_than_10(float length, bool gate)
    {
        using var boot = new GameBoot();
        var hero = Mission(boot, new PMH_Missions { nMissionType = 0, nTargetCount = 5 });
        PMH_ObjPlacing.EndWall = new SceneObject("EndWall");
        var s = hero.PlayerObj!;
        // One unit into the street and placement step 0 meet the other conditions for a gate, so
        // the street's length alone decides the result.
        s.fDistFrmStrtPnt = 1f;
        s.bTraverseReverse = false;
        hero.PartialObjPlacement_curStep = 0;
        // The real length is kept and put back in the finally block, so the override ends even
        // when an assertion throws.
        float old = s.pathLength[s.currentPathIndex];
        s.pathLength[s.currentPathIndex] = length;
        try
        {
            hero.createEndingWall();
            Assert.Equal(gate, hero.missionEndWall != null);
            if (gate)
            {
                Assert.Equal("EndGate", hero.missionEndWall!.Name);
                Assert.Equal(PMH_Constants.Tag_MissionFailedGate, hero.missionEndWall.Tag);
                // The expected place is worked out while the length is still overridden, so
                // findPos sees the same street as the gate's placement did.
                Assert.Equal(s.findPos(s.currentPathIndex, 17f, 0.4f), hero.missionEndWall.Transform.Position);
            }
        }
        finally { s.pathLength[s.currentPathIndex] = old; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_failure_gate_closes_every_lane_so_it_cannot_be_run_round(bool reversed)
    {
        using var boot = new GameBoot();
        var hero = Mission(boot, new PMH_Missions { nMissionType = 0, nTargetCount = 5 });
        var s = hero.PlayerObj!;
        s.fDistFrmStrtPnt = 1f;
        s.bTraverseReverse = reversed;
        hero.PartialObjPlacement_curStep = 0;
        int p = s.currentPathIndex;
        // Guards the setup: the gate's 17 units must fit on the real street, as the length is not
        // overridden here.
        Assert.True(s.pathLength[p] > 20f);

        hero.createEndingWall();

        var gate = hero.missionEndWall!;
        var box = gate.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // Against the street's direction, 17 units from the hero's end lie at length - 17 from its
        // start.
        float at = reversed ? s.pathLength[p] - 17f : 17f;
        foreach (float lane in new[] { -0.4f, 0f, 0.4f })
        {
            // The hero's lanes lie to the right of the way he runs: against the street's own side when reversed.
            var local = gate.Transform.InverseTransformPoint(s.findPos(p, at, reversed ? -lane : lane));
            // The lane point is taken into the gate's own space, so its rotation does not matter.
            // Each lane needs 0.2 of box on both sides: with a centred box, the lane at 0.4 needs
            // a half width of at least 0.6. The Z check shows that the gate stands across all
            // three lanes at one distance.
            Assert.InRange(local.X, box.Center.X - box.Size.X / 2 + 0.2f, box.Center.X + box.Size.X / 2 - 0.2f);
            Assert.InRange(local.Z, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void No_gate_before_the_hero_is_half_a_unit_into_the_street_or_while_its_placement_runs()
    {
        using var boot = new GameBoot();
        var hero = Mission(boot, new PMH_Missions { nMissionType = 0, nTargetCount = 5 });
        PMH_ObjPlacing.EndWall = new SceneObject("EndWall");
        var s = hero.PlayerObj!;
        // At least 30 long, so the street's length cannot be the reason why no gate appears.
        s.pathLength[s.currentPathIndex] = Math.Max(s.pathLength[s.currentPathIndex], 30f);
        s.fDistFrmStrtPnt = 0.4f;
        hero.createEndingWall();
        Assert.Null(hero.missionEndWall);
        s.fDistFrmStrtPnt = 2f;
        // The hero is now far enough in at 2 units, so the running placement step is the only
        // thing left to hold the gate back.
        hero.PartialObjPlacement_curStep = 3;
        hero.createEndingWall();
        Assert.Null(hero.missionEndWall);
    }

    [Fact]
    public void A_race_clock_running_out_during_the_hit_animation_reports_without_the_failure_animation()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        hero.nScore_Current = 4321;
        var data = PMH_GameView.pMultiplayerManager!.pMultiplyerData;
        data.bMultiPlayerMode = true;
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Hit;
        // Kept to show that the time-up text is not set while the hit animation plays.
        string alert = PMH_GameView.sAlertText;

        hero.MP_TimeUpGameOver(true);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Hit, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.Equal(alert, PMH_GameView.sAlertText);
        Assert.NotEqual((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);

        // 70 frames are about 1.17 s. The report is delayed: the screen has not changed right
        // after the call and must have by the end of this loop.
        for (int i = 0; i < 70; i++) boot.World.Step(1f / 60f);

        Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
        Assert.Equal(4321, ScoreExtensions.GetScore(PMH_MP_NetworkManager.LocalPlayer));
        Assert.False(data.bMultiPlayerMode);
        Assert.Equal(1, data.nMPAttempts);
    }

    [Fact]
    public void A_race_clock_running_out_while_running_fails_the_run_and_reports_minus_one_in_a_mission_race()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 1;
        hero.pMissionData = new PMH_Missions { nMissionType = 1 };
        // A score is published beforehand, so the last check can tell an untouched score from one
        // overwritten by the report.
        ScoreExtensions.AddScore(PMH_MP_NetworkManager.LocalPlayer, 77);
        PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode = true;
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;

        hero.MP_TimeUpGameOver(false);
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Looser, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.Equal(PMH_Constants.TimeUp, PMH_GameView.sAlertText);
        Assert.False(PMH_GameView.bOutOfEnergyTextAlert);

        for (int i = 0; i < 70; i++) boot.World.Step(1f / 60f);
        Assert.Equal((int)ScreenModes.Screen_MultiPlayerGameOver, PMH_GameView.nScreenMode);
        // -1: the score published during the race stands
        Assert.Equal(77, ScoreExtensions.GetScore(PMH_MP_NetworkManager.LocalPlayer));
    }

    [Fact]
    public void The_robbers_distance_refreshes_on_its_own_clock_even_when_the_chase_score_refreshed_this_frame()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 0;
        // Puts the chase score's own timer at half a second, so both refreshes can fall due close
        // together when the two calls run in the same frame.
        hero.fDispChaseScoreTotTime = 0.5f;
        var heroPos = hero.player != null ? hero.player.Transform.Position : hero.PlayerCurPos;
        PMH_AIPlayer.AI_Player = new SceneObject("AIPlayer0");
        // With the height of 3 counted in, the distance would be about 12.6 instead of 12.25, so
        // the expected value also proves that height is dropped.
        PMH_AIPlayer.AI_Player.Transform.Position = heroPos + new Vector3(0, 3, 12.25f);
        // -1 cannot be a distance, so it would remain visible if no refresh took place in the 40
        // frames, about 0.67 s.
        PMH_GameView.fDirMapDist = -1f;
        for (int i = 0; i < 40; i++)
        {
            boot.World.Step(1f / 60f);
            hero.ScoreCalculation();
            hero.DisplayDirectionOfEnemy();
        }
        // 12.25 shows as 12.2 (ties to the even tenth); the height is left out
        Assert.Equal(12.2f, PMH_GameView.fDirMapDist);
        Assert.InRange(PMH_GameView.enemyAngle, 0f, 360f);
    }

    /// <summary>
    /// The first row matters most: a check that all letters are found holds for an empty array, yet
    /// a word without letters must not count as won.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void A_word_completes_once_every_letter_is_found_and_never_without_letters(int letters, int found, bool done)
    {
        using var boot = new GameBoot();
        var hero = Mission(boot, new PMH_Missions { nMissionType = 3 });
        // The mission starts at the present clock time, so the full 100 must still be left after
        // the check.
        hero.dLiftTime_of_WordFindingMode = 100;
        // The first letters up to the found count are marked as found: 3 and 2 give A and B found
        // and C open.
        hero.pCharArray = Enumerable.Range(0, letters).Select(k => new PMH_CharArray((char)('A' + k), k < found, 0, 0, 10, 10, 20)).ToArray();
        hero.MissionCompletionChecking();
        Assert.Equal(done, hero.bMissionCompleted);
        Assert.Equal(100, hero.nTimeLeft_in_WordFindingMode);
    }

    /// <summary>
    /// With a margin of 0.5, a target of 2 is used up after 3 passed and a target of 1 after 1.5,
    /// so 1 passed is too few and 2 are enough. The second row therefore gets no gate because of
    /// its last item alone. In the first row every target is met, which wins without anything
    /// having passed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 1 }, new[] { 2, 2, 1 }, new[] { 0, 0, 0 }, true, false)]
    [InlineData(new[] { 2, 2, 1 }, new[] { 2, 1, 1 }, new[] { 3, 3, 1 }, false, false)]
    [InlineData(new[] { 2, 2, 1 }, new[] { 1, 1, 0 }, new[] { 3, 3, 2 }, false, true)]
    public void A_multiple_collection_completes_row_by_row_and_gets_the_gate_when_every_row_has_passed(
        int[] targets, int[] collected, int[] passed, bool done, bool gate)
    {
        using var boot = new GameBoot();
        PMH_Constants.fMissionItemMissingProb = 0.5f;
        var table = new int[3, 5];
        // Only the target column is filled; the other columns stay 0, as the completion check
        // needs just the targets.
        for (int k = 0; k < 3; k++) table[k, (int)MultipleCollectionDetails.MCD_Target] = targets[k];
        var hero = Mission(boot, new PMH_Missions { nMissionType = 5, nMultipleCollectionDatas = table });
        hero.nCollectedMultipleItemCount = collected;
        hero.nNoOfMulitpleCollObjHeroCrossed = passed;
        hero.MissionCompletionChecking();
        Assert.Equal(done, hero.bMissionCompleted);
        Assert.Equal(gate, hero.bMissionManualEnding);
    }
}
