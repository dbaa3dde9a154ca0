/*
 * Closes a run over many frames, with nGameOverAnimFinshd, nScreenMode and flags such as bLevelUp
 * and bLevelFailed telling which step is due. EndOfRunFrame takes the catch path while a robber
 * exists and bLevelUp is set; otherwise RunEndedWithoutCatch handles completed missions, crashes
 * and results. After a catch in the chase, LaunchBag throws the bag on, and BagPickUpWaitFrame
 * later watches the next robber until the hero may run again. Steps guard against repeating by
 * changing the screen or flag that let them in, so the order of those changes matters. Races leave
 * by their own exits, which report the score to the multiplayer side.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The end of a run, frame by frame once it has ended: the catch finish and the hand-over to the
/// next robber, mission success, the pit, the crash with its revive offer and the results.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>The direction to the robber must have turned this far (dot product) for a catch to finish without closing in.</summary>
    public const float CatchTurnDot = 0.35f;
    /// <summary>The hero keeps running at the caught robber while the direction has turned less than this.</summary>
    public const float CatchRunUpDot = 0.15f;
    /// <summary>Missions whose crash restarts them at once, outside daily challenges and races.</summary>
    public static bool RestartsAtOnce(int missionId) => missionId < 5 || missionId == 13;

    /// <summary>
    /// Reads -1 when the robber has no animation controller, and a write is then dropped, so
    /// callers need no null test.
    /// </summary>
    static int RobberState
    {
        get => PMH_AIPlayer.pAIPlayerAnimController?.nHeroAnimState ?? -1;
        set { if (PMH_AIPlayer.pAIPlayerAnimController != null) PMH_AIPlayer.pAIPlayerAnimController.nHeroAnimState = value; }
    }

    /// <summary>
    /// Falls back to PlayerCurPos when the hero object is missing or destroyed, so the distance
    /// tests below still have a position to work with.
    /// </summary>
    Vector3 HeroPosition => player != null && !player.IsDestroyed ? player.Transform.Position : PlayerCurPos;

    /// <summary>A frame of the ended run: the catch finish, success, crash, revive offer and results.</summary>
    public void EndOfRunFrame()
    {
        // Only the game screen is cleared. Result and revive screens must stay, because the steps
        // below read nScreenMode to tell what is already showing.
        if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen) PMH_GameView.setScreenMode((int)ScreenModes.Screen_None);
        var robber = PMH_AIPlayer.AI_Player;
        // With the robber gone, a frame goes to RunEndedWithoutCatch even when bLevelUp is set.
        // There bLevelUp counts as busy, so no revive is offered.
        if (robber != null && !robber.IsDestroyed && bLevelUp)
        {
            var race = PMH_GameView.pMultiplayerManager?.pMultiplyerData;
            // A race whose shared clock has run out takes precedence over finishing the catch.
            if (InRaceNow && race != null && race.bEndlessRunModeGameover)
            {
                Log.Info("update hero " + nScore_Current);
                if (RaceTimeUp())
                {
                    Log.Info("levelup time finished " + nScore_Current);
                    MP_TimeUpGameOver(true);
                }
                else PMH_GameView.MultiplayerGameoverEvent(nScore_Current, MP_GameOverOpt.Times_Up);
                return;
            }
            CatchFinishFrame(robber);
            return;
        }
        RunEndedWithoutCatch();
    }

    /// <summary>The race clock reports the time up while the revive window is not shown.</summary>
    bool RaceTimeUp() => PMH_GameView.SaveMeAlertCanvas?.ActiveInHierarchy != true && PMH_GameView.pMP_timer is { bGamefinish: true };

    void CatchFinishFrame(SceneObject robber)
    {
        int mode = PMH_GameView.nScreenMode;
        bool resultUp = mode is (int)ScreenModes.Screen_LevelupScreen or (int)ScreenModes.Screen_GameOverScreen;
        var toRobber = robber.Transform.Position - HeroPosition;
        AIplayerToHeroCurVecInGameLevelUpScreen = PMH_PathInfo.Unit(toRobber);
        // Compares the direction to the robber now with the one stored for the start of the catch:
        // 1 means unchanged, 0 a right angle, below 0 that the hero has passed him. The limits
        // 0.35 and 0.15 are turns of about 70 and 81 degrees.
        float turned = Vector3.Dot(AIplayerToHeroStrtVecInGameLevelUpScreen, AIplayerToHeroCurVecInGameLevelUpScreen);
        // The animation flag must be 1 and no result may be up; then being close, having turned
        // far enough or running out of time will do. The time limit ends a catch in which the hero
        // neither gets near nor passes.
        bool complete = !resultUp && !bLevelUpButtonPressed && PMH_AnimStatesCntrler.nGameOverAnimFinshd == 1
            && (toRobber.Length() < PMH_Constants.fLevelUpOuterRadius || turned <= CatchTurnDot
                || World.Clock.Time - PMH_Constants.fLevelUpStartTime > PMH_Constants.fLevelUpAnimTotTime);
        if (complete)
        {
            CatchComplete();
            return;
        }
        if (!bLevelUpButtonPressed)
        {
            // The limit lies below CatchTurnDot so that the hero runs on past the robber if the
            // turn is reached before the animation flag is 1. At 0.15 he stops and waits.
            if (!resultUp && turned > CatchRunUpDot)
            {
                OffsetFixing(0.5f);
                Movement();
                // Movement has changed the hero's position, so the stored direction is worked out
                // again.
                AIplayerToHeroCurVecInGameLevelUpScreen = PMH_PathInfo.Unit(robber.Transform.Position - HeroPosition);
            }
            return;
        }
        // Reached once the level-up button has been pressed. LaunchBag sets the flag from 6 to 0,
        // so the throw happens once, and later frames move the bag for as long as it is listed in
        // pCoinObj.
        if (PMH_AnimStatesCntrler.nGameOverAnimFinshd == 6) LaunchBag();
        else if (bBagMovingInCurve && Endless_Bag != null && pCoinObj.Contains(Endless_Bag)) BagMovementinCurveShape();
    }

    void CatchComplete()
    {
        RobberState = (int)Human_Animation_Types.Human_Anim_LevelUp;
        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Idle;
        int mode = PMH_GameView.nScreenMode;
        if (nGameMode == 1)
        {
            // Missions below nTutorialLevelCount finish as catches whatever their type says.
            bool catching = pMissionData?.nMissionType == (int)MissionTypes.MT_Catching || nMissionID < nTutorialLevelCount;
            if (catching)
            {
                // CatchFinishFrame does not count these two screens as results and keeps calling
                // here, so this return stops the mission from ending again.
                if (mode is (int)ScreenModes.Screen_MissionCompleted or (int)ScreenModes.Screen_MapScreen) return;
                var animator = PMH_AnimStatesCntrler.HeroAnimator;
                // A mission catch takes two passes. The first plays the success clip and sets the
                // flag to -1, which keeps CatchFinishFrame from completing again; when the flag is
                // back at 1 with the clip showing, the second ends the mission.
                if (animator != null && animator.GetCurrentState(0).IsName("MissionSuccess") && PMH_AnimStatesCntrler.nGameOverAnimFinshd == 1)
                {
                    MissionEnd(fromCatch: true);
                }
                else if (PMH_AnimStatesCntrler.nHeroAnimState != (int)Human_Animation_Types.Human_Anim_MissionSucces)
                {
                    PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_MissionSucces;
                    animator?.Play("MissionSuccess", 0);
                    PMH_AnimStatesCntrler.nGameOverAnimFinshd = -1;
                    Hero_Shadow?.SetActive(false);
                    playSound(SoundIdx.Sound_LevelUp, 0.35f);
                }
            }
            else if (pMissionData?.nMissionType == (int)MissionTypes.MT_Challenges && bMissionManualEnding)
            {
                // Here a catch counts as a failure. With bLevelUp cleared, the next frame goes to
                // RunEndedWithoutCatch and, if nothing else is busy, ReviveOfferDue closes the run
                // because bMissionManualEnding is set.
                bLevelFailed = true;
                bLevelUp = false;
                PlayerObj?.DestroyAllTypesofObjects(false);
            }
            return;
        }

        playSound(SoundIdx.Sound_LevelUp, 0.35f);
        int index = nAIPlayerIndex;
        // An index outside the list gives null: the catch is still shown, but no count is raised.
        var caught = index >= 0 && index < pPMH_CaughtDet.Count ? pPMH_CaughtDet[index] : null;
        // Indexes start at 0, so 9 is the tenth robber, whose catch ends the chase with the
        // game-over screen instead of the level-up one. Either screen makes resultUp true in
        // CatchFinishFrame, which keeps this catch from being counted twice.
        if (index == 9)
        {
            b10thEnemyCaught = true;
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
            // Asked on the first catch ever: this one, counted just below, makes the count 1.
            if (caught?.nCaughtCount == 0 && isConnectedInternet()) PMH_GameView.pRateit?.ForceShowRateitAlert();
            HighScore_calc();
            PMH_GameView.pMissionLevelComplitedInfo?.Invoke(index, 0, nHigh_Score_Chase, 0);
        }
        else PMH_GameView.setScreenMode((int)ScreenModes.Screen_LevelupScreen);
        if (_AudioSource3 != null && _AudioSource3.IsPlaying) _AudioSource3.Stop();
        // A catch in a race leaves before the count, the save and the achievement.
        if (InRaceNow) return;
        if (caught != null) caught.nCaughtCount++;
        save_CaugthDetails();
        // Robbers are numbered from 1 here, so index 0 is passed as 1.
        PMH_Achivements.completeAchivements(4, index + 1, -1);
        if (PMH_GameView.pRateit?.bShowRateItAlert == true) PMH_GameView.bAchievementAlert = false;
    }

    void RunEndedWithoutCatch()
    {
        if (nGameMode == 1 && bMissionCompleted)
        {
            if (InRaceNow)
            {
                Log.Info("Game over 1 " + nScore_Current);
                if (RaceTimeUp())
                {
                    Log.Info("mode time finished " + nScore_Current);
                    MP_TimeUpGameOver(true);
                }
                else
                {
                    Log.Info("mode time not finished " + nScore_Current);
                    PMH_GameView.MultiplayerGameoverEvent(nScore_Current, MP_GameOverOpt.Times_Up);
                }
                return;
            }
            int m = PMH_GameView.nScreenMode;
            // MissionEnd changes the screen to one of those excluded here, so the mission ends
            // once and not on each following frame.
            if (PMH_AnimStatesCntrler.nGameOverAnimFinshd == 1 && m != (int)ScreenModes.Screen_MissionCompleted && m != (int)ScreenModes.Screen_MapScreen)
            {
                PMH_AnimStatesCntrler.HeroAnimator?.Play("Idle", 0);
                PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Idle;
                MissionEnd(fromCatch: false);
            }
            return;
        }

        // State 2 is the pit, as CollisionStep treats it. Shrinking and sinking go on together,
        // even while the steps below are busy, and both stop once the scale has reached the
        // minimum.
        if (playerCollisionStates == 2 && player != null)
        {
            var min = new Vector3(PMH_Constants.HeroMinimumScale);
            var scale = player.Transform.LocalScale;
            if (Vector3.DistanceSquared(scale, min) > 1e-10f)
            {
                player.Transform.LocalScale = PlayerObj?.ScaleDownObject(scale, min, 0.5f) ?? scale;
                ScaleDownObjectHeight();
            }
        }

        int mode = PMH_GameView.nScreenMode;
        // Any of these holds back the revive offer: a catch in progress, an unfinished end
        // animation, the energy alert, a key in use, or a revive screen already up.
        bool busy = bLevelUp || PMH_AnimStatesCntrler.nGameOverAnimFinshd != 1 || PMH_GameView.bOutOfEnergyTextAlert || bUseKey
            || mode == (int)ScreenModes.Screen_SurviveScreen || mode == (int)ScreenModes.Screen_NotEnoughKeys;
        if (busy)
        {
            // An offer left unanswered past its time is closed as if declined. Results wait for a
            // later frame, since only one of the two branches runs.
            if (!bUseKey && mode == (int)ScreenModes.Screen_SurviveScreen
                && World.Clock.Time - PMH_Constants.useKeyLifeStartTime > PMH_Constants.useKeyTotLifeTime
                && PMH_AnimStatesCntrler.nGameOverAnimFinshd == 1)
                PMH_GameView.inst?.surviveCloseButEvents();
            else if (bLevelFailed && !bUseKey) ShowResults();
            return;
        }
        ReviveOfferDue();
    }

    /// <summary>The end animation has finished and nothing else shows: restart, end or offer the revive.</summary>
    void ReviveOfferDue()
    {
        bool daily = PMH_GameView.bDailyChallenge, race = InRaceNow;
        // Missions 0 to 4 and 13 skip both the offer and the results, but not as a daily challenge
        // or in a race.
        if (nGameMode == 1 && !daily && !race && RestartsAtOnce(nMissionID))
        {
            var mission = pMissionData;
            // The retry is counted and saved only while nLevelStarCount is -1. ShowResults applies
            // the same rule to missions that do not restart at once.
            if (mission != null && mission.nLevelStarCount == -1)
            {
                mission.nRetryCount++;
                Save_LevelData(nMissionID, 1, mission, 1);
            }
            PMH_GameView.inst?.mission_ButtonEvents(nMissionID);
            playSound(SoundIdx.Sound_PowerPick, 1f);
            removeCoinAnimationDatas();
            return;
        }
        if (bMissionManualEnding) PMH_GameView.inst?.surviveCloseButEvents();
        else if (race && RaceSecondsLeft() < 6) PMH_GameView.inst?.surviveCloseButEvents();
        else
        {
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_SurviveScreen);
            float now = World.Clock.Time;
            // RunEndedWithoutCatch measures the offer's expiry from this time, and CollisionStep
            // measures the pit shield from the same field, so changing it affects both.
            PMH_Constants.useKeyLifeStartTime = now;
            PMH_Constants.fSurviveScreenStrtTime = now;
            PMH_GameView.fSaveMeTextFillingCurTime = 0f;
        }
        removeCoinAnimationDatas();
    }

    /// <summary>The race's remaining whole seconds, read from the race display; plenty when it shows none.</summary>
    int RaceSecondsLeft()
    {
        var canvas = pMP_GameCanvasData;
        int type = pMissionData?.nMissionType ?? -1;
        // The clock sits in one of two places on the race display, depending on mode and mission
        // type. Any missing link on the way ends as a null text, and the large return value then
        // leaves the revive offer open.
        SceneObject? image = nGameMode == 0 || type == (int)MissionTypes.MT_WordFinding
            ? canvas?.obj_GameCanvas_Image_Time
            : canvas?.obj_GameCanvas_Image_ObjHead?.Transform.Find("OneObjParent/Image_Time")?.Object;
        var text = image?.Transform.Find("Text_Time")?.Object.GetComponent<Text>();
        if (text == null) return int.MaxValue;
        return (int)PMH_GameView.GetTimeIntervelFormattoSec(text.Content);
    }

    /// <summary>The run is lost: the result screen, the run counted, the retry noted.</summary>
    void ShowResults()
    {
        bool daily = PMH_GameView.bDailyChallenge;
        if (InRaceNow)
        {
            // The false marks a lost run; the finishing paths above pass true. If time is not up,
            // a failed mission reports -1 as its score, while the chase reports the score reached.
            if (RaceTimeUp()) MP_TimeUpGameOver(false);
            else PMH_GameView.MultiplayerGameoverEvent(nGameMode == 1 ? -1 : nScore_Current, MP_GameOverOpt.Level_Failed);
            bLevelFailed = false;
        }
        else
        {
            nLastLoadedLevel = 0;
            PMH_GameView.SaveMeAlertCanvas?.SetActive(false);
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameOverScreen);
            if (!daily && nGameMode == 0 && isConnectedInternet())
            {
                // Looks only at robbers before the current one, so index 3 checks 0, 1 and 2. The
                // first caught exactly once brings up the prompt, and the break keeps it to one.
                for (int i = 0; i < nAIPlayerIndex && i < pPMH_CaughtDet.Count; i++)
                {
                    if (pPMH_CaughtDet[i].nCaughtCount != 1) continue;
                    PMH_GameView.pRateit?.ForceShowRateitAlert();
                    break;
                }
            }
            // Runs before the chase result is reported below, which passes nHigh_Score_Chase.
            HighScore_calc();
            // RunEndedWithoutCatch calls this method while the flag is set, so clearing it keeps
            // the loss from being counted again on the next frame.
            bLevelFailed = false;
            // A daily challenge leaves out the life, the retry count and the result report.
            if (!daily)
            {
                canDecrease_Life();
                if (nGameMode == 1)
                {
                    var mission = pMissionData;
                    if (mission != null && mission.nLevelStarCount == -1)
                    {
                        mission.nRetryCount++;
                        Save_LevelData(nMissionID, 1, mission, 1);
                    }
                    if (PMH_GameView.pIGT_ScrollData_MC_FbGlobal.Count == 0) PMH_GameView.CallGetScoreFunction_Action?.Invoke(1);
                }
                else PMH_GameView.pMissionLevelComplitedInfo?.Invoke(nAIPlayerIndex, 0, nHigh_Score_Chase, 0);
            }
            if (PMH_GameView.pRateit?.bShowRateItAlert == true) PMH_GameView.bAchievementAlert = false;
        }
        PlayerObj?.DestroyAllTypesofObjects(false);
        if (_AudioSource3 != null && _AudioSource3.IsPlaying) _AudioSource3.Stop();
        if (_AudioSource2 != null && _AudioSource2.IsPlaying) _AudioSource2.Stop();
    }

    /// <summary>The mission's goal is reached: its score and stars, then the result screen.</summary>
    void MissionEnd(bool fromCatch)
    {
        nLastLoadedLevel = 0;
        if (_AudioSource3 != null && _AudioSource3.IsPlaying) _AudioSource3.Stop();
        PlayerObj?.DestroyAllTypesofObjects(false);
        var mission = pMissionData;
        // The icon is turned off only for a mission that already has stars, in mode 1 with the
        // game-over screen up. Without a catch the earlier setting is left as it is.
        if (fromCatch)
            MissionEndManager.showCoinIcon = !(nGameMode == 1 && PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameOverScreen && mission is { nLevelStarCount: > 0 });
        if (mission != null && mission.nMissionType == (int)MissionTypes.MT_Collection && mission.nCollectionInnerItemType == 0
            && mission.nLevelStarCount > 0 && nCollectedItemCount > 0)
            PMH_GameView.bCoinWatchVideoEnable = false;
        // The score is worked out before the screen changes, so keep this order.
        ScoreCalc_Missions();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MissionCompleted);
    }

    /// <summary>The caught robber throws the bag ahead along the street for the next robber.</summary>
    void LaunchBag()
    {
        var s = PlayerObj;
        if (s == null) return;
        Vector3[] centre, landing;
        // The throw follows the hero's street. If he has finished a path, the bag is aimed from
        // that path's end with distances 2 and 3.5, otherwise from his current point with 1 and
        // 2.5; either way the landing lies 1.5 beyond the middle.
        if (s.bMovingFinishdInPath && s.prevPathIndex >= 0)
        {
            int p = s.prevPathIndex;
            bool rev = s.bTravRevFrPrevPath;
            int side = SideOnward(s, p, rev);
            // Picks the last point but one in the direction of travel: of 10 points, 8 going
            // forward and 1 in reverse.
            int start = rev ? 1 : s.pointCount[p] - 2;
            centre = s.TarPosFindngfrKickThrowObjBasedDist(p, start, 2f, rev, side);
            landing = s.TarPosFindngfrKickThrowObjBasedDist(p, start, 3.5f, rev, side);
        }
        else
        {
            int p = s.currentPathIndex;
            bool rev = s.bTraverseReverse;
            int side = SideOnward(s, p, rev);
            int cur = s.currentPoint;
            // Keeps the start off the path's last point. Of 10 points, forward 9 becomes 8 and 4
            // stays 4; in reverse 5 becomes 4, and anything below 3 becomes 1.
            int start = rev ? (cur >= 3 ? cur - 1 : 1) : (cur == s.pointCount[p] - 1 ? cur - 1 : cur);
            centre = s.TarPosFindngfrKickThrowObjBasedDist(p, start, 1f, rev, side);
            landing = s.TarPosFindngfrKickThrowObjBasedDist(p, start, 2.5f, rev, side);
        }
        // Kept in a field because BagPickUpWaitFrame steers the next robber to this same lane
        // offset.
        fEndlessBag_offset_inPicking = findOffsetforPurseandAIinLevelup();
        var dir = PMH_PathInfo.Unit(landing[0] - landing[2]);
        // A level vector at right angles to the street turns the lane offset into a sideways
        // shift: with dir along +Z it is +X, so an offset of 0.3 moves the landing 0.3 along X.
        var lateral = Vector3.Cross(Vector3.UnitY, dir);
        var from = PMH_AIPlayer.AI_Wrist?.Transform.Position ?? PMH_AIPlayer.AI_Player?.Transform.Position ?? HeroPosition;
        var end = landing[0] + new Vector3(0, 0.1f, 0) + lateral * fEndlessBag_offset_inPicking;
        pCoinAnim.Add(PMH_CoinAnimation.Flight(from, centre[0] + new Vector3(0, 0.85f, 0), end, 0f));
        if (Endless_Bag != null) pCoinObj.Add(Endless_Bag);
        RobberState = (int)Human_Animation_Types.Human_Anim_LevelUp;
        // Leaving 6 stops CatchFinishFrame from throwing again, and bBagMovingInCurve lets it move
        // the bag from the next frame on.
        PMH_AnimStatesCntrler.nGameOverAnimFinshd = 0;
        bBagMovingInCurve = true;
    }

    static int SideOnward(PMH_PathInfo s, int path, bool rev)
    {
        // An id of -1 means no street on that side. Side 0 is preferred, then 1; 2 is returned
        // untested as the last choice.
        if (s.getAdjPathID(path, rev, 0) != -1) return 0;
        return s.getAdjPathID(path, rev, 1) != -1 ? 1 : 2;
    }

    /// <summary>A frame of the wait while the next robber picks up the stolen bag; the hero stands.</summary>
    public void BagPickUpWaitFrame()
    {
        var robber = PMH_AIPlayer.AI_Player;
        if (robber == null || robber.IsDestroyed) return;
        var fromRobber = HeroPosition - robber.Transform.Position;
        PlayerToAICurVecwhileGonnaPickPurse = PMH_PathInfo.Unit(fromRobber);
        // A dot product of 0 or less means the direction between robber and hero has swung by at
        // least a right angle since it was stored, so the robber has gone by. Until then nothing
        // below happens.
        bool passed = Vector3.Dot(PlayerToAIStrtVecwhileGonnaPickPurse, PlayerToAICurVecwhileGonnaPickPurse) <= 0f;
        if (!passed) return;
        var bag = Endless_Bag;
        // The state test keeps the pick-up from restarting. Once he is picking, frames fall
        // through to the distance test below.
        if (bag != null && !bag.IsDestroyed && bBagMovingInCurve && RobberState != (int)Human_Animation_Types.Human_Anim_Picking
            && Vector3.Distance(bag.Transform.Position, robber.Transform.Position) <= 1f)
        {
            RobberState = (int)Human_Animation_Types.Human_Anim_Picking;
            // Starts a lane change towards the bag: the present offset becomes the starting value,
            // the timer goes to zero and the bag's offset is the goal.
            PMH_AIPlayer.AI_fprevOffet = PMH_AIPlayer.AI_offset_Laneoffset;
            PMH_AIPlayer.fTimeOffsetChange = 0f;
            PMH_AIPlayer.AI_DestinationOffset = fEndlessBag_offset_inPicking;
            PMH_Constants.AI_dStrtTimefrOffsetSwitchng = World.Clock.TimeExact;
        }
        else if (fromRobber.Length() > PMH_Constants.fRadius_heroStrtToChaseNewAiPlayer)
        {
            // Clearing this flag makes OnFrame choose LiveRunFrame again. The release depends on
            // distance alone, so the hero sets off even if the bag was not picked up.
            bNextAIPlayerGonnaPickPurse = false;
            bBagMovingInCurve = false;
            nAIPlayerActionState = 0;
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
            PMH_AnimStatesCntrler.HeroAnimator?.CrossFade("IdleToRun", 0.35f, 0);
            PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
        }
    }

    /// <summary>Hides the hero's shadow and whatever he carries (a held bottle, a special power).</summary>
    public void gameoverHideItems()
    {
        Hero_Shadow?.SetActive(false);
        int held = PMH_Objects.PickedObj_InstanceID;
        if (bThrwObjPicked && !bPickdObjCanThrow && held != -1)
        {
            var list = PMH_ObjPlacing.dynObjList;
            // The bottle is shrunk, not removed, so other indexes into dynObjList stay valid. The
            // flags below must be cleared too, because HeldBottleFrame sets a held bottle back to
            // full size.
            if (held >= 0 && held < list.Count && list[held] is { IsDestroyed: false } bottle)
                bottle.Transform.LocalScale = new Vector3(0.01f);
            bThrwObjPicked = false;
            PMH_Objects.PickedObj_InstanceID = -1;
        }
        splPower_Hide();
    }

    /// <summary>Sinks the hero into a pit: his local height moves towards -0.5 by the frame time.</summary>
    public void ScaleDownObjectHeight()
    {
        if (player == null) return;
        // Each frame covers this fraction of the remaining depth: from 0 a frame of 0.02 seconds
        // sinks him to -0.01. The clamp makes a frame longer than a second land on -0.5 and not
        // overshoot it.
        float t = Math.Clamp(World.Clock.DeltaTime, 0f, 1f);
        var p = player.Transform.LocalPosition;
        player.Transform.LocalPosition = new Vector3(p.X, p.Y + (-0.5f - p.Y) * t, p.Z);
    }
}
