using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The hero's frame, on every screen for the life of the app: the phase the run flags select
/// (robbing scene, live run, end of a run, the wait for the next robber), then the same
/// housekeeping every frame. The late frame keeps the hero from sinking below the street.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>The street last reported to the host; -1 before the first.</summary>
    public int nReportedStreet = -1;

    // The frame-rate text last written, and the number it shows.
    int nFpsTextOf = int.MinValue;
    string sFpsText = "";

    protected override void OnFrame()
    {
        startFrame = World.Clock.TimeExact;
        if (!bRobbingSceneFinished && !bPauseButton)
        {
            RobbingSceneFrame();
        }
        else if (bStrtButton && !bPauseButton && bRobbingSceneFinished && bMissionIntro)
        {
            if (bGameOver && !bNextAIPlayerGonnaPickPurse) EndOfRunFrame();
            else if (!bGameOver && bNextAIPlayerGonnaPickPurse) BagPickUpWaitFrame();
            else if (!bGameOver && !bNextAIPlayerGonnaPickPurse) LiveRunFrame();
        }
        FrameHousekeeping();
    }

    /// <summary>The steps at the end of every frame, whatever the phase.</summary>
    void FrameHousekeeping()
    {
        AndroidMobileButtonEvents();
        calcFPS();
        CountDownAnimation();
        pPMh_LifeCalc?.lifeAddingProcessCalc();
    }

    /// <summary>One frame of the live run; a step that ends the run's frame returns early.</summary>
    public void LiveRunFrame()
    {
        var street = PlayerObj;
        if (street == null) return;
        var clock = World.Clock;

        // 1. A race whose shared clock has run out.
        var mp = PMH_GameView.pMultiplayerManager?.pMultiplyerData;
        if (mp != null && mp.bMultiPlayerMode && mp.bEndlessRunModeGameover)
        {
            bGameOver = true;
            isAIplayerAvailable = false;
            PMH_GameView.inst?.surviveCloseButEvents();
            return;
        }

        // 2. The catch test.
        if (isAIplayerAvailable && !bSpdInc && !bSpdDec)
        {
            if (nGameMode == 1 && nMissionID < nTutorialLevelCount && !PMH_GameView.bDailyChallenge) DemoLevels_LevelUp_Checking();
            else Checking_LevelUp();
        }

        // 3. Movement.
        if (bAIMode) AutomaticPlayFrame(street, clock.DeltaTime);
        else ManualPlayFrame(street);

        // 10. The key shield's look.
        if (bReduceAlpha) ReducingPlayerAlphaWhileUsingUseKey(false);

        // 11. Energy, speed and score.
        if (isAIplayerAvailable)
        {
            DisplayDirectionOfEnemy();
            EnergyMeterCalcHero();
            if (nAIPlayerActionState == 0)
            {
                int type = pMissionData?.nMissionType ?? -1;
                bool chase = nGameMode == 0 && !bSpdInc && !bSpdDec;
                bool challengeOrCatching = nGameMode == 1 && (type == (int)MissionTypes.MT_Challenges || type == (int)MissionTypes.MT_Catching);
                if (chase || challengeOrCatching) SpeedCalc();
            }
        }
        if (nAIPlayerActionState == 0 && !bSpdInc && !bSpdDec && nGameMode == 1
            && pMissionData?.nMissionType == (int)MissionTypes.MT_Challenges
            && pMissionData.nChallengesInnerItemType is 2 or 3 or 4)
            SpeedCalc();
        AnimationSpeedCalc();
        if (nGameMode == 0)
        {
            ScoreCalculation();
            GlobalSpdMultiplierCalc();
        }
        if (InRace && pMissionData?.nMissionType == (int)MissionTypes.MT_Collection && pMissionData.nCollectionInnerItemType == 0)
            MP_updateCoinScore();

        // 12. The held bottle.
        HeldBottleFrame(street);

        // 13. Mission completion.
        if (nGameMode == 1 && !bMissionCompleted)
        {
            if (InRace) MP_MultiplayerCompletionChecking();
            else MissionCompletionChecking();
        }

        // 14, 15. Special powers and coin flights.
        if (bSplPowersActivated) splPowersFunctionalities();
        if (pCoinObj.Count > 0) CoinAnimation();
    }

    /// <summary>Automatic play: lanes eased, movement, and the dodge ahead; no input, no collisions.</summary>
    void AutomaticPlayFrame(PMH_PathInfo street, float dt)
    {
        if (offset_Laneoffset != fDestinationLaneOffset)
        {
            fTimeOffsetChange += dt;
            if (fTimeOffsetChange >= 0.25f)
            {
                offset_Laneoffset = fDestinationLaneOffset;
                fTimeOffsetChange = 0f;
            }
            else offset_Laneoffset = PMH_EaseFunction.Linear_ease(fTimeOffsetChange, fprevOffet, fDestinationLaneOffset, 0.25f);
        }
        Movement();
        int path = street.currentPathIndex;
        int r = AIMode_CollisonCheck(street.fDistFrmStrtPnt + 1.2f, offset_Laneoffset, street.bTraverseReverse, street.pathLength[path], path);
        if (r is 0 or 2) PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Jumping;
        else if (r == 1) PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Sliding;
    }

    /// <summary>Manual play: input, lanes and movement, turn preparation, the surprise character, actions, pick-ups, collisions.</summary>
    void ManualPlayFrame(PMH_PathInfo street)
    {
        // 4. Input; during the catching blow the queue waits, but lanes and movement go on.
        if (nAIPlayerActionState != 2)
        {
            TchObj?.TouchProcessingArea();
            TakeQueuedInput();
        }
        OffsetFixing(0.2f);
        Movement();
        ReportStreet(street);

        // 5. Turn preparation in the last 2 units of the path.
        int path = street.currentPathIndex;
        if (street.fDistFrmStrtPnt >= street.pathLength[path] - 2f && !bSplTurning)
        {
            bTurning = true;
            street.Show_AdjStreets(path, street.bTraverseReverse);
        }

        // 6. The surprise character.
        surprisePlayerActionInit();

        // 7. Actions by input code.
        ActOnInput();

        // 8. Pick-up bookkeeping.
        if (!bKickWithinAnimRange)
        {
            street.pObj.kickObjId = -1;
            PMH_Objects.kickObj_InstanceID = -1;
        }
        if (bPickObjSelected && World.Clock.Time - dPickobjSelectdTime > 2 && !AnimatorPlaying("Pick"))
        {
            PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
            bPickObjSelected = false;
        }

        // 9. The collision test.
        CollisionStep(street);
    }

    /// <summary>
    /// The head of the input queue becomes the current code when it differs from it; a repeat is
    /// dropped, except left and right, which wait until the current one has been used.
    /// </summary>
    public static void TakeQueuedInput()
    {
        var queue = userInputQueue;
        if (queue.Count < 1) return;
        int head = queue.Peek();
        if (head != nUserInput) nUserInput = queue.Dequeue();
        else if (head != 1 && head != 2) queue.Dequeue();
    }

    void ActOnInput()
    {
        int state = PMH_AnimStatesCntrler.nHeroAnimState;
        bool jumping = state == (int)Human_Animation_Types.Human_Anim_Jumping;
        bool shifting = bLeftLaneShift || bRightLaneShift;
        switch (nUserInput)
        {
            case 5:
                int mode = PMH_GameView.nScreenMode;
                if (mode == (int)ScreenModes.Screen_GameScreen || mode == (int)ScreenModes.Screen_Tutorial)
                {
                    if (bKickWithinAnimRange && !jumping && !AnimatorPlaying("Leftkick") && !AnimatorPlaying("Kick"))
                    {
                        bKickAnimCanEnable = true;
                    }
                    else if (bThrwObjPicked && !jumping && !AnimatorPlaying("Throw"))
                    {
                        PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Throw;
                        playSound(SoundIdx.Sound_Throw, 1f);
                    }
                }
                nUserInput = 0;
                break;
            case 4:
                if (!AnimatorPlaying("Pick") && state != (int)Human_Animation_Types.Human_Anim_Sliding && !shifting)
                {
                    PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Sliding;
                    playSound(SoundIdx.Sound_Slide, 0.9f);
                }
                break;
            case 3:
                if (!jumping && !shifting)
                {
                    PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Jumping;
                    playSound(SoundIdx.Sound_Jump, 1f);
                }
                break;
        }
    }

    void CollisionStep(PMH_PathInfo street)
    {
        int path = street.currentPathIndex;
        var pos = player?.Transform.Position ?? PlayerCurPos;
        var objects = street.pObj;
        playerCollisionStates = objects.CheckCollisions(street.fDistFrmStrtPnt, pos, offset_Laneoffset, street.bTraverseReverse, street.pathLength[path], street.speed);
        bool jumping = PMH_AnimStatesCntrler.nHeroAnimState == (int)Human_Animation_Types.Human_Anim_Jumping;
        switch (playerCollisionStates)
        {
            case 2:
                bool shielded = World.Clock.Time - PMH_Constants.useKeyLifeStartTime < PMH_Constants.useKeyTotLifeTime;
                if (shielded || bInvisibleMode || bAutoMaticModefrTesting) break;
                PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Pit;
                playSound(SoundIdx.Sound_PitFall, 0.3f);
                bGameOver = true;
                bLevelUp = false;
                gameoverHideItems();
                break;
            case 4:
                if (At(objects.ObjListInCurPathOfHero, objects.kickObjId) is { bplyrCrsd: false } && !jumping)
                {
                    bKickWithinAnimRange = true;
                    kickObjects();
                }
                break;
            case 6:
                if (At(objects.ObjListInCurPathOfHero, objects.PickObjId) is { bplyrCrsd: false })
                    pickingThrowObjects();
                break;
        }
        if (nGameMode == 1 && nMissionID <= 2)
            objects.CheckCollisions_Tutorial(street.fDistFrmStrtPnt, pos, offset_Laneoffset, street.bTraverseReverse, street.pathLength[path], street.speed, path, bThrwObjPicked, nMissionID);
    }

    static PMH_ObjInfo? At(List<PMH_ObjInfo> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>A held bottle follows the hand; one that is not the bottle object is let go at once.</summary>
    void HeldBottleFrame(PMH_PathInfo street)
    {
        int held = PMH_Objects.PickedObj_InstanceID;
        var list = PMH_ObjPlacing.dynObjList;
        if (bThrwObjPicked && !bPickdObjCanThrow && held != -1 && held < list.Count
            && list[held] is { IsDestroyed: false } bottle && bottle.Name == "700")
        {
            if (Hero_HandWristPos != null) bottle.Transform.Position = Hero_HandWristPos.Transform.Position;
            if (player != null) bottle.Transform.Rotation = player.Transform.Rotation;
            bottle.Transform.LocalScale = new Vector3(40f, 40f, 40f);
            var robber = PMH_AIPlayer.AI_PlayerObj;
            if (nGameMode == 1 && nMissionID <= 2 && robber != null
                && robber.currentPathIndex == street.currentPathIndex && street.fDistFrmStrtPnt > 1f
                && DistanceToRobber() < 8f && !(street.currentPathIndex == 23 && nMissionID == 0))
                PMH_GameView.nArrowAnimType = 4;
        }
        else if (bThrwObjPicked)
        {
            PMH_Objects.PickedObj_InstanceID = -1;
            bThrwObjPicked = false;
        }
    }

    /// <summary>Tells the host the street the hero has just entered.</summary>
    void ReportStreet(PMH_PathInfo street)
    {
        if (street.bMovingFinishdInPath || street.currentPathIndex == nReportedStreet) return;
        nReportedStreet = street.currentPathIndex;
        HostReport.Line("street", StreetText(nReportedStreet));
    }

    // The streets' numbers as the report writes them, made once each.
    static readonly string[] streetTexts = new string[128];

    static string StreetText(int street) =>
        street >= 0 && street < streetTexts.Length
            ? streetTexts[street] ??= street.ToString(CultureInfo.InvariantCulture)
            : street.ToString(CultureInfo.InvariantCulture);

    /// <summary>The straight distance from the hero to the robber; far when either is missing.</summary>
    float DistanceToRobber()
    {
        var robber = PMH_AIPlayer.AI_Player;
        if (player == null || robber == null || robber.IsDestroyed) return float.MaxValue;
        return Vector3.Distance(player.Transform.Position, robber.Transform.Position);
    }

    static bool AnimatorPlaying(string clip) => PMH_AnimStatesCntrler.HeroAnimator?.GetCurrentState(0).IsName(clip) == true;

    protected override void OnLateFrame()
    {
        if (PMH_GameView.nScreenMode != (int)ScreenModes.Screen_GameScreen) return;
        var s = PlayerObj;
        if (s == null || player == null) return;
        int path = s.prevPathID_LastPointID[0, 0], point = s.prevPathID_LastPointID[0, 1];
        if (path < 0 || path >= s.pointCount.Length || point < 0 || point >= s.pointCount[path]) return;
        float floor = s.PointAt(path, point).Y;
        var p = player.Transform.Position;
        if (p.Y < floor) player.Transform.Position = new Vector3(p.X, floor, p.Z);
    }

    /// <summary>Measures the frame rate once a second and lets the far clip follow it.</summary>
    public void calcFPS()
    {
        float dt = World.Clock.DeltaTime;
        if (dt > 0f)
        {
            float r = 1f / dt;
            if (fMinFrameTime > r) fMinFrameTime = r;
        }
        double elapsed = startFrame - fLastFPSTick;
        if (elapsed > 1.0)
        {
            nMinFramTime = (int)fMinFrameTime;
            fMinFrameTime = 999f;
            if (nMinFramTime < nMinFrameCount) nMinFrameCount = nMinFramTime;
            // Rounded to four places before the truncation to two, so a steady 60 a second does not read 59.99 from the clock's rounding.
            fDispFPS = Math.Truncate(Math.Round(nDispFrames / elapsed * 100.0, 2)) / 100.0;
            nDispFrames = 0;
            fLastFPSTick = startFrame;
            int mode = PMH_GameView.nScreenMode;
            if (mode == (int)ScreenModes.Screen_GameScreen || mode == (int)ScreenModes.Screen_Tutorial)
            {
                nTotFps += (float)fDispFPS;
                nTotSec += 1f;
            }
            AdjustCullDist();
        }
        nDispFrames++;
        nDispFPS = (int)fDispFPS;
        // The text only changes with the number; a new one each frame would be garbage each frame.
        if (nDispFPS != nFpsTextOf || !ReferenceEquals(PMH_GameView.pFps, sFpsText))
        {
            nFpsTextOf = nDispFPS;
            PMH_GameView.pFps = sFpsText = nDispFPS.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The far clip grows 0.2 a sample at 60 frames a second or more and shrinks below, within its bounds.</summary>
    public void AdjustCullDist()
    {
        if (World.Clock.Time - fTimeForFpsBased3dModelUsage <= 1f) return;
        currCull += nDispFPS >= 60 ? 0.2f : -0.2f;
        if (currCull > maxCull) currCull = maxCull;
        else if (currCull < minCull) currCull = minCull;
        if (_MainCam_Component != null) _MainCam_Component.FarClipPlane = currCull;
    }
}
