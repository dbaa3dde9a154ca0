using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// A coin-collection mission set up by the run set-up and played frame by frame through the engine:
/// the magnet pulls the mission's coins, the goal is reached, the success clip plays, and the result
/// stores the score and stars in the level's record.
/// </summary>
[Collection("Game")]
public sealed class MissionRunEndToEndTests
{
    public MissionRunEndToEndTests() => GameStatics.ResetAll();

    /// <summary>The run loop's mission steps, in its order, until the run ends; then the result once the success clip has played.</summary>
    sealed class MissionSteps : Behaviour
    {
        public bool ResultDone;
        public int SuccessFrames;

        protected override void OnFrame()
        {
            var hero = GetComponent<PMH_Hero>()!;
            if (!PMH_Hero.bGameOver)
            {
                if (hero.bSplPowersActivated) hero.splPowersFunctionalities();
                if (hero.pCoinObj.Count > 0) hero.CoinAnimation();
                hero.MissionCompletionChecking();
                return;
            }
            if (!hero.bMissionCompleted || ResultDone) return;
            var state = PMH_AnimStatesCntrler.HeroAnimator?.GetCurrentState(0);
            if (state is { } st && st.IsName("MissionSuccess")) SuccessFrames++;
            // The run loop's end of the run: the success clip has finished and the result screen is up.
            if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MissionCompleted)
            {
                ResultDone = true;
                return;
            }
            if (state is not { } s2 || s2.IsName("MissionSuccess") && s2.NormalizedTime >= 1f)
            {
                hero.removeCoinAnimationDatas();
                hero.ScoreCalc_Missions();
                ResultDone = true;
            }
        }
    }

    [Fact]
    public void A_coin_collection_reaches_its_target_plays_the_success_clip_and_stores_score_and_stars()
    {
        using var run = new HeroRun();
        var hero = run.Hero;
        const int level = 22;
        var record = new PMH_Missions
        {
            nMissionType = 0, nCollectionInnerItemType = 0, nTargetCount = 6, nStartPathID = 25, nStartPointID = 1,
            bTravRev = false, nLevelStarCount = -1, spdFactor = 1f, HeroStartEnergy = 100, EnemyStartEnergy = 100,
            fCollectionItem_MissingProb = 0.5f,
        };
        hero.Save_LevelData(level, 1, record, 0);
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.bDailyChallenge = false;
        PMH_Hero.bRobbingSceneFinished = true;
        hero.setLevelData(level);
        Assert.Equal(level, hero.nMissionID);
        Assert.Equal(0, hero.pMissionData.nMissionType);

        run.StartOn(25, 1, hero.PlayerObj!.speed);
        run.AttachAnimStates();
        var s = run.Street;
        s.pObj.nPathID = s.currentPathIndex;
        s.pObj.ObjListInCurPathOfHero.Clear();
        run.Loop.Enabled = true;
        var steps = hero.Object.AddComponent<MissionSteps>();

        // The mission's coins lie ahead in the centre lane, as the placement lays them.
        s.pObj.missionObj_PlacedDetails.Clear();
        PMH_ObjPlacing.missionObjInstanceList.Clear();
        for (int k = 0; k < 6; k++)
        {
            float d = s.fDistFrmStrtPnt + 3f + k;
            var at = s.findPos(s.currentPathIndex, d, 0f);
            s.pObj.missionObj_PlacedDetails.Add(new PMH_ObjInfo { nPathId = s.currentPathIndex, fDistFrmStrtPnt = d, ObjPos = at });
            var coin = new SceneObject("MissionCoin" + k);
            coin.Transform.Position = at;
            PMH_ObjPlacing.missionObjInstanceList.Add(coin);
        }
        // The magnet is picked up as the run starts.
        hero.bSplPowersActivated = hero.bMagnet = true;
        PMH_Constants.fMagnetPowerStartTime = run.World.Clock.Time;
        PMH_GameView.pPmhDispProp.Add(new PMH_DisplayProperties(900, default, null, PMH_Constants.fMagnetPowerStartTime, 10f));
        hero.update_SplPowerDisplayPos();
        hero.dMissionStrtTime = run.World.Clock.TimeExact;

        for (int i = 0; i < 60 * 12 && !steps.ResultDone; i++) run.Frame();

        Assert.True(hero.bMissionCompleted, $"collected {hero.nCollectedItemCount} of 6");
        Assert.True(hero.nCollectedItemCount >= 6);
        Assert.Empty(s.pObj.missionObj_PlacedDetails);
        Assert.True(steps.SuccessFrames > 0, "the success clip never played");
        Assert.True(steps.ResultDone, "the result never came");
        Assert.Equal(3, hero.nStar_Current);
        var stored = hero.retrive_Saved_LevelData(level, 1)!;
        Assert.Equal(hero.nScore_Current, stored.nLevelScore);
        Assert.Equal(3, stored.nLevelStarCount);
        Assert.InRange(stored.nLevelScore, 35000 + 14000, 50000);
    }

    /// <summary>The run loop's bag step after a catch, while the bag flies.</summary>
    sealed class BagSteps : Behaviour
    {
        protected override void OnFrame()
        {
            var hero = GetComponent<PMH_Hero>()!;
            if (PMH_Hero.bBagMovingInCurve && hero.pCoinAnim.Count > 0) hero.BagMovementinCurveShape();
        }
    }

    [Fact]
    public void A_caught_robbers_bag_lands_and_the_next_robber_comes_for_it_from_behind_the_heros_entry_point()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_EndlessRun;
        PMH_Hero.bRobbingSceneFinished = false;
        hero.ChasingMode_AIPlayerInfoSel(0, 25, 1);
        hero.nAIPlayerIndex = 0;
        hero.setLevelData(-1);
        for (int i = 0; i < 10; i++) boot.World.Step(1f / 60f);
        var s = hero.PlayerObj!;
        // The hero ran on and entered street 25 at point 5 before the catch.
        s.nStartPoint = 5;
        s.bTraverseReverse = false;
        s.bMovingFinishdInPath = false;
        int attempts = hero.pPMH_CaughtDet[1].nAttempts;
        var firstRobber = PMH_AIPlayer.AI_Player;

        // The catch hands the bag over: its flight from the robber's hand to the street.
        var bag = hero.Endless_Bag ?? new SceneObject("Endless_Bag");
        hero.pCoinAnim.Add(new PMH_CoinAnimation(new Vector3(0, 1.5f, 0), new Vector3(0, 3f, 1f), new Vector3(0, 0, 2f), 0f));
        hero.pCoinObj.Add(bag);
        PMH_Hero.bBagMovingInCurve = true;
        PMH_Hero.bGameOver = PMH_Hero.bLevelUp = true;
        hero.Object.AddComponent<BagSteps>();

        for (int i = 0; i < 60 && hero.pCoinAnim.Count > 0; i++) boot.World.Step(1f / 60f);

        Assert.Empty(hero.pCoinAnim);
        Assert.Equal(1, hero.nAIPlayerIndex);
        Assert.True(hero.bNextAIPlayerGonnaPickPurse);
        Assert.False(PMH_Hero.bGameOver || PMH_Hero.bLevelUp);
        Assert.Equal(attempts + 1, hero.pPMH_CaughtDet[1].nAttempts);
        var ai = PMH_AIPlayer.AI_PlayerObj!;
        Assert.Equal((25, 2, false), (ai.currentPathIndex, ai.nStartPoint, ai.bTraverseReverse));
        Assert.NotNull(PMH_AIPlayer.AI_Player);
        Assert.NotSame(firstRobber, PMH_AIPlayer.AI_Player);
        Assert.Equal(1f, PMH_GameView.nHelath_Enemy);
        Assert.InRange(hero.PlayerToAIStrtVecwhileGonnaPickPurse.Length(), 0.999f, 1.001f);
        Assert.Equal(0, boot.World.HandlerErrors);
    }
}
