/*
 * Runs the chased robber frame by frame: OnFrame ends a finished hit, then moves him or picks his
 * end-of-game pose, and last hangs the bag on him. A live frame takes the lane first, then
 * movement, speed and collisions. Movement_AiPlayer switches on bMovingFinishdInPath between the
 * spline inside a path and the curve across a junction. Both measure progress in AI_fDistBw2Points
 * and keep two positions: AI_PlayerCurPos on the centre line, and AI_nextExpectedPos, shifted into
 * his lane, where the body is put. This state is static, so setDatas has to prepare it before a
 * run.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// What the robber does every frame, and how he runs: his lane and its timed switches, the
/// spline through a path's points, the curve across a junction, and the height clamp.
/// </summary>
public partial class PMH_AIPlayer
{
    /// <summary>A turn is run one and a half times as fast as straight on; the body looks this far ahead.</summary>
    public const float TurnSpeedFactor = 1.5f;

    // The in-path control points depend only on the path, the segment's start point and the direction:
    // they are worked out once per segment, not every frame.
    int segmentPath = -1, segmentStart = -1;
    bool segmentReverse;
    /// <summary>
    /// Compared by reference, so the new PMH_PathInfo that init makes is not mistaken for the
    /// street whose points were worked out before.
    /// </summary>
    PMH_PathInfo? segmentStreet;

    /// <summary>
    /// All three start flags must be up and the pause off; init_AiPlayerDatas lowers
    /// bAIplayerStart, which holds the robber still until it is raised again.
    /// </summary>
    static bool RunIsLive => PMH_Hero.bStrtButton && PMH_Hero.bAIplayerStart && PMH_Hero.bMissionIntro && !PMH_Hero.bPauseButton;

    static PMH_Hero? Hero => pHero ?? PMH_GameView.pHero;

    /// <summary>
    /// With no mission data the comparison is between null and a number, which gives false.
    /// </summary>
    static bool InMissionOfType(PMH_Hero hero, MissionTypes type) =>
        hero.nGameMode == (int)GameModeType.GMT_Missions && hero.pMissionData?.nMissionType == (int)type;

    /// <summary>
    /// Mission numbers count from 0, so with a tutorial count of 4, missions 0 to 3 qualify, unless
    /// a daily challenge is being played.
    /// </summary>
    static bool OnTutorialLevel(PMH_Hero hero) =>
        hero.nGameMode == (int)GameModeType.GMT_Missions && hero.nMissionID < hero.nTutorialLevelCount && !PMH_GameView.bDailyChallenge;

    static bool RaceRunning => PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;

    /// <summary>The robber's frame, in the game's order.</summary>
    protected override void OnFrame()
    {
        // A robber object left over from an earlier set-up must not drive the shared record a second time.
        if (AI_Player != Object) return;
        // Stands outside the live check, so a hit can still end while the run is not live; the
        // pause button is tested inside.
        RecoverFromHit();
        var hero = Hero;
        if (hero != null && AI_PlayerObj != null && RunIsLive)
        {
            if (!PMH_Hero.bGameOver) LiveFrame(hero);
            else if (hero.nGameMode == (int)GameModeType.GMT_EndlessRun || InMissionOfType(hero, MissionTypes.MT_Catching) || OnTutorialLevel(hero))
                GameOverInChase(hero);
            else
                GameOverInOtherMissions(hero);
        }
        // Comes after the movement, so the bag takes the hand's position of this frame and does
        // not trail one step behind.
        CarryBag(hero);
    }

    /// <summary>The hit animation has played to its end: he runs on (unless he is turning round).</summary>
    static void RecoverFromHit()
    {
        var holder = pAIPlayerAnimController;
        var animator = holder?.AIHeroAnimator;
        if (holder == null || animator == null || PMH_Hero.bPauseButton) return;
        // While the animator blends between states the test is put off to a later frame.
        if (!AI_Attacked || animator.IsInTransition(0)) return;
        var state = animator.GetCurrentState(0);
        // A normalized time of 1 is one full pass of the animation; at 0.9 he is still reeling.
        if (!state.IsName(PMH_Constants.AI_AttackedState) || state.NormalizedTime < 1f) return;
        if (holder.nHeroAnimState != (int)Human_Animation_Types.Human_Anim_Attacked) return;
        AI_Attacked = false;
        // The hit flag is already cleared here, so during a turn-round the turn's own animation
        // state is left alone and is not overwritten by running.
        if (!bUTurnAnimationPlaying) SetState(Human_Animation_Types.Human_Anim_Running);
    }

    void LiveFrame(PMH_Hero hero)
    {
        // A pause of the robber or a turn-round stops lane, running, speed and collision work
        // together; UTurn below is still called, so that a turn can go on.
        if (!bPauseAIPlayer && !bUTurnAnimationPlaying)
        {
            // Must precede the movement, which places the body with the lane offset worked out
            // here.
            OffsetFixing_AIPlayer();
            if (hero.bEnergyItemsAnimation && hero.pCoinObj.Count >= 1) hero.GameOverScreen_CoinAnimation(5);
            Movement_AiPlayer();
            // The step for this frame has been made, so a new speed reaches the collision check
            // below at once but the running only in the next frame.
            if (!PMH_Hero.bLevelUp) SpeedByGameMode(hero);

            var s = AI_PlayerObj!;
            // Path index and path length are read after the movement, because that step may have
            // taken him onto another path.
            AI_playerCollisionStates = AI_CheckCollisions(s.fDistFrmStrtPnt, AI_PlayerCurPos, AI_offset_Laneoffset, s.bTraverseReverse,
                s.pathLength[s.currentPathIndex], s.speed, s.currentPathIndex);
            // Results other than jump and slide leave his animation state as it is.
            if (AI_playerCollisionStates == AI_COLLISION_JUMP) SetState(Human_Animation_Types.Human_Anim_Jumping);
            else if (AI_playerCollisionStates == AI_COLLISION_SLIDE) SetState(Human_Animation_Types.Human_Anim_Sliding);
        }
        UTurn();
    }

    /// <summary>
    /// The order of the cases matters: a tutorial level that is also a challenge skips the energy
    /// rule and goes to the tutorial case. There, missions other than 0 and 3 keep their speed. In
    /// a race a tutorial level falls through to the last case, which needs a catching mission and
    /// bSpdInc off.
    /// </summary>
    void SpeedByGameMode(PMH_Hero hero)
    {
        if (InMissionOfType(hero, MissionTypes.MT_Challenges) && !OnTutorialLevel(hero))
        {
            energyMeterChanges_ChallengeMode();
        }
        else if (OnTutorialLevel(hero) && !RaceRunning)
        {
            if (hero.nMissionID is 0 or 3) TutorialSpeedRule(hero.nMissionID);
        }
        else if (!hero.bSpdInc && (hero.nGameMode == (int)GameModeType.GMT_EndlessRun || InMissionOfType(hero, MissionTypes.MT_Catching)))
        {
            SpeedCalc_AI();
        }
    }

    /// <summary>The first tutorials: he tires and slows down for the learner.</summary>
    void TutorialSpeedRule(int mission)
    {
        var s = AI_PlayerObj!;
        AI_EnergyMeterChanges(0f);
        var animator = RobberAnimator;
        // Set back on each call, so the slower animation below lasts just as long as the meter
        // stays under 0.1.
        if (animator != null) animator.Speed = PMH_Constants.nAnimation_Default_Spd;
        if (mission == 3)
        {
            if (s.nEnergyMeter < 0.1f)
            {
                // The loss is per frame, not per second: at 60 frames a second this takes off 0.3
                // a second, so going from 5 down to the floor of 2 needs about 10 seconds.
                s.speed -= 0.005f;
                if (animator != null) animator.Speed = 0.75f * PMH_Constants.nAnimation_Default_Spd;
            }
            if (s.speed < 2f) s.speed = 2f;
        }
        else
        {
            if (s.nEnergyMeter < 0.1f) s.speed -= 0.04f;
            // The floor holds whether he is tired or not, so a speed already below 1.5 is raised
            // to it. With 0.04 a frame, a fall from 5.5 to 1.5 takes 100 frames.
            if (s.speed < 1.5f) s.speed = 1.5f;
        }
    }

    /// <summary>
    /// Cases are tried from the most specific on: the level-up button, then a won level, then a
    /// lost or ended one. The first two return, so the poses at the bottom belong to a game over
    /// without a level-up.
    /// </summary>
    void GameOverInChase(PMH_Hero hero)
    {
        if (hero.bLevelUpButtonPressed)
        {
            if (PMH_AnimStatesCntrler.nGameOverAnimFinshd != 0) SetState(Human_Animation_Types.Human_Anim_FallThrow);
            return;
        }
        bool levelUpScreen = PMH_GameView.nScreenMode == (int)ScreenModes.Screen_LevelupScreen;
        if (PMH_Hero.bLevelUp)
        {
            if (PMH_AnimStatesCntrler.nHeroAnimState == (int)Human_Animation_Types.Human_Anim_Pit) SetState(Human_Animation_Types.Human_Anim_Idle);
            else if (!levelUpScreen) SetState(Human_Animation_Types.Human_Anim_GameOver);

            var heroAnimator = PMH_AnimStatesCntrler.HeroAnimator;
            bool successPlays = heroAnimator != null && heroAnimator.GetCurrentState(0).IsName("MissionSuccess");
            // He keeps running until the hero's closing animation has finished or his success
            // animation plays. While that one plays unfinished, neither branch acts and the pose
            // chosen above stands.
            if (PMH_AnimStatesCntrler.nGameOverAnimFinshd != 1 && !successPlays) Movement_AiPlayer();
            else if (PMH_AnimStatesCntrler.nGameOverAnimFinshd == 1 && !levelUpScreen) SetState(Human_Animation_Types.Human_Anim_LevelUp);
            return;
        }
        if (hero.nGameMode == (int)GameModeType.GMT_Missions && hero.nMissionID is 1 or 2) SetState(Human_Animation_Types.Human_Anim_GonnaDie);
        else if (InMissionOfType(hero, MissionTypes.MT_Catching) && hero.bMissionManualEnding) Movement_AiPlayer();
        else SetState(Human_Animation_Types.Human_Anim_Idle);
    }

    void GameOverInOtherMissions(PMH_Hero hero)
    {
        // Outside the challenges he just stands idle, whatever the outcome.
        if (!InMissionOfType(hero, MissionTypes.MT_Challenges))
        {
            SetState(Human_Animation_Types.Human_Anim_Idle);
            return;
        }
        // A manually ended challenge lets him run on, except in a race, where he stops.
        if (hero.bMissionManualEnding)
        {
            if (RaceRunning) SetState(Human_Animation_Types.Human_Anim_Idle);
            else Movement_AiPlayer();
        }
        else
        {
            SetState(PMH_Hero.bLevelUp || hero.bMissionCompleted ? Human_Animation_Types.Human_Anim_GonnaDie : Human_Animation_Types.Human_Anim_Idle);
        }
    }

    /// <summary>The stolen bag hangs at his hand, while the run is live and in the later missions.</summary>
    static void CarryBag(PMH_Hero? hero)
    {
        var bag = hero?.Endless_Bag;
        // While the bag flies along its own curve its position belongs to that motion, so it is
        // not pulled back to the hand.
        if (hero == null || bag == null || bag.IsDestroyed || PMH_Hero.bBagMovingInCurve || AI_Wrist == null || AI_Player == null) return;
        // From mission 3 on the bag follows him even when the run is not live, for example during
        // a pause.
        if (!RunIsLive && !(hero.nGameMode == (int)GameModeType.GMT_Missions && hero.nMissionID >= 3)) return;
        bag.Transform.Position = AI_Wrist.Transform.Position;
        // Position comes from the hand but rotation from the body, so the bag does not swing with
        // the wrist.
        bag.Transform.Rotation = AI_Player.Transform.Rotation;
    }

    // ---- lanes ----------------------------------------------------------------------------------

    /// <summary>His timed lane switch, and the lane change under way.</summary>
    public void OffsetFixing_AIPlayer()
    {
        var s = AI_PlayerObj;
        if (s == null) return;
        float now = Now;
        // A negative value means that no extra wait has been drawn. It is drawn once per switch
        // and then kept; drawing it in each frame would make the waiting time jump about.
        if (AI_nOffsetSwitchExtraSecs < 0)
            AI_nOffsetSwitchExtraSecs = PMH_GameView.RandomValueGen_Obj(0, 5, PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_AI, "sysRandomWithSeed_AI");
        if (now - PMH_Constants.AI_dStrtTimefrOffsetSwitchng > PMH_Constants.AI_dOffsetSwitchingTime + AI_nOffsetSwitchExtraSecs)
        {
            PMH_Constants.AI_dStrtTimefrOffsetSwitchng = now;
            AI_nOffsetSwitchExtraSecs = -1;
            // The present lane is kept as the fixed start of the easing; easing from the moving
            // value would bend the linear change.
            AI_fprevOffet = AI_offset_Laneoffset;
            AI_DestinationOffset = FindDestinationOffset(AI_offset_Laneoffset, 0f, 0.2f, s.bTraverseReverse);
        }
        if (AI_offset_Laneoffset != AI_DestinationOffset)
        {
            AI_offset_Laneoffset = PMH_EaseFunction.Linear_ease(fTimeOffsetChange, AI_fprevOffet, AI_DestinationOffset, fTarTime);
            fTimeOffsetChange += FrameTime;
            if (fTimeOffsetChange >= fTarTime)
            {
                fTimeOffsetChange = 0;
                // The exact target is stored at the end, so the equality test above turns false
                // and the easing stops; a rounding rest would start it again.
                AI_offset_Laneoffset = AI_DestinationOffset;
            }
        }
    }

    /// <summary>
    /// The lane (in his running frame) that gets him past a thing at path offset objOff with half
    /// width objLen: the other side of it when it covers the centre line, else the centre.
    /// </summary>
    public static float FindDestinationOffset(float curOff, float objOff, float objLen, bool TravRev)
    {
        // Example with centre 0 and deviation 0.4: a thing at -0.4 with half width 0.2 reaches to
        // -0.2, so the centre is free and 0 is returned. With half width 0.5 it reaches to 0.1, so
        // he goes to 0.4. A thing at 0.3 with half width 0.3 just touches the centre, which counts
        // as covered, and gives -0.4. Running in reverse flips the sign, because his left and
        // right are swapped.
        var hero = Hero;
        float c = hero?.centerOffset ?? 0f;
        float D = hero?.PlayerObj?.fTotalOffsetDeviation ?? AI_PlayerObj?.fTotalOffsetDeviation ?? 0.4f;
        float result;
        if (objOff == c) result = D;
        else if (objOff < c) result = objOff + objLen < c ? c : D;
        else result = objOff - objLen > c ? c : -D;
        return TravRev ? -result : result;
    }

    // ---- movement -------------------------------------------------------------------------------

    /// <summary>One frame of running: inside a path, or on the curve across a junction.</summary>
    public void Movement_AiPlayer()
    {
        var s = AI_PlayerObj;
        if (s == null) return;
        if (!s.bMovingFinishdInPath)
        {
            AI_PlayerMovement();
            return;
        }
        // The curve overwrites the control points in the street copy. Clearing the key makes
        // SetUpSegment work them out again once he is back inside a path, even if path, point and
        // direction match the old key.
        segmentPath = -1;
        // The four curve points are chosen once, in the first frame on the junction, and kept
        // until the curve is done.
        if (!AI_bSelectDataFrMovingBWPath)
        {
            int c = s.currentPoint, p = s.currentPathIndex;
            if (s.bTraverseReverse)
            {
                // In reverse, currentPoint is one above the index of the point meant: with 5 on a
                // five-point path he enters at point 4 and heads for point 3. Forward, 0 means
                // point 0 and then point 1.
                s._nextPos = WaypointAt(s, c - 1);
                s._nextToTarPos = WaypointAt(s, c - 2);
                AI_StrtPosIDFrFindingPosBasedGivenDist = c - 1;
            }
            else
            {
                s._nextPos = WaypointAt(s, c);
                s._nextToTarPos = WaypointAt(s, c + 1);
                AI_StrtPosIDFrFindingPosBasedGivenDist = c;
            }
            AI_pathIDFrFindingPosBasedGivenDist = p;
            s._prevPos = s.PointAt(s.prevPathID_BeforeLastPointID);
            s._curPos = s.PointAt(s.prevPathID_LastPointID);
            AI_bSelectDataFrMovingBWPath = true;
        }
        MovingInBetweenPath_AIPlayer(s._curPos, s._nextPos, s._prevPos, s._nextToTarPos);
        if (!s.bMovingFinishdInPath)
        {
            AI_bSelectDataFrMovingBWPath = false;
            // Collisions must now look at the things of the path just entered; if no list can be
            // had, the old one stays rather than null.
            ObjListInCurPathOfAIPlayer = Hero?.PlayerObj?.RobberObjectList(s.currentPathIndex) ?? ObjListInCurPathOfAIPlayer;
        }
    }

    static Vector3 WaypointAt(PMH_PathInfo s, int k)
    {
        int p = s.currentPathIndex;
        // An index past either end repeats the end point, so a short path still yields two control
        // points.
        return s.PointAt(p, Math.Clamp(k, 0, s.pointCount[p] - 1));
    }

    /// <summary>One frame inside the current path; at its end, the exit choice.</summary>
    public void AI_PlayerMovement()
    {
        var s = AI_PlayerObj!;
        if (!s.bTotalTarReached)
        {
            SetUpSegment(s);
            MovingInPath_AIPlayer(s._curPos, s._nextPos, s._prevPos, s._nextToTarPos);
            // The distance has already been carried into the next segment, so the point counters
            // must move on now, before SetUpSegment runs in the next frame.
            if (s.bTargetReached)
            {
                s.bTargetReached = false;
                s.noOfTargetReached++;
                int step = s.bTraverseReverse ? -1 : 1;
                s.currentPoint += step;
                s.nStartPoint += step;
                // Five waypoints make four segments, so the fourth one reached ends the path.
                if (s.noOfTargetReached >= s.waypoints.Count - 1) s.bTotalTarReached = true;
            }
        }
        // Tested separately from the block above, so the exit step runs in the same frame in which
        // the last segment ends, and again in later frames while the flag stays up.
        if (s.bTotalTarReached) PathEndStep();
    }

    /// <summary>The four control points of the segment from the current start point on.</summary>
    void SetUpSegment(PMH_PathInfo s)
    {
        int p = s.currentPathIndex, st = s.nStartPoint, n = s.pointCount[p];
        bool rev = s.bTraverseReverse;
        AI_pathIDFrFindingPosBasedGivenDist = p;
        // This is the index of the segment's end point, from which the look-ahead and the
        // carry-over walk on: start point 2 gives 3 forward and 0 in reverse.
        AI_StrtPosIDFrFindingPosBasedGivenDist = rev ? st - 2 : st + 1;
        if (segmentStreet == s && segmentPath == p && segmentStart == st && segmentReverse == rev) return;
        segmentStreet = s;
        segmentPath = p;
        segmentStart = st;
        segmentReverse = rev;
        if (!rev)
        {
            // On a five-point path, start point 0 gives current 0, next 1 and end 2, while the
            // point before comes from the straight-on neighbour or, without one, is mirrored. At
            // start point 3 the end point lies past the path and is found the same way at the
            // other end. These outer points shape the spline's bend at the joint.
            s._curPos = s.PointAt(p, Math.Clamp(st, 0, n - 1));
            s._nextPos = s.PointAt(p, Math.Clamp(st + 1, 0, n - 1));
            s._prevPos = st > 0 ? s.PointAt(p, Math.Min(st - 1, n - 1)) : JoiningPoint(s, p, true) ?? Mirror(s._curPos, s._nextPos);
            s._nextToTarPos = st + 2 < n ? s.PointAt(p, Math.Max(st + 2, 0)) : JoiningPoint(s, p, false) ?? Extend(s._curPos, s._nextPos);
        }
        else
        {
            // Reverse start points are one above the index: 5 on a five-point path gives current
            // 4, next 3 and end 2, with the point before taken from beyond the path's far end.
            s._curPos = s.PointAt(p, Math.Clamp(st - 1, 0, n - 1));
            s._nextPos = s.PointAt(p, Math.Clamp(st - 2, 0, n - 1));
            s._prevPos = st < n ? s.PointAt(p, Math.Max(st, 0)) : JoiningPoint(s, p, false) ?? Mirror(s._curPos, s._nextPos);
            s._nextToTarPos = st - 3 >= 1 ? s.PointAt(p, Math.Min(st - 3, n - 1)) : JoiningPoint(s, p, true) ?? Extend(s._curPos, s._nextPos);
        }
    }

    /// <summary>Where the straight-on neighbour of one end of path p is entered; null when there is none.</summary>
    static Vector3? JoiningPoint(PMH_PathInfo s, int p, bool pointZeroEnd)
    {
        var nb = s.findPathBasedInput(p, pointZeroEnd, 0, s.StraightScratch);
        if (nb[0] == -1) return null;
        // The entry number follows the same counting as currentPoint: 0 means point 0, and 5 means
        // point 4 of a path entered from its far end.
        return s.PointAt(nb[0], nb[1] > 0 ? nb[1] - 1 : 0);
    }

    /// <summary>
    /// With cur at z 0 and next at z 4, Mirror gives z -4 and Extend gives z 8, so the made-up
    /// point continues the segment in a straight line at equal spacing.
    /// </summary>
    static Vector3 Mirror(Vector3 cur, Vector3 next) => cur - PMH_PathInfo.Unit(next - cur) * Vector3.Distance(next, cur);

    static Vector3 Extend(Vector3 cur, Vector3 next) => next + PMH_PathInfo.Unit(next - cur) * Vector3.Distance(next, cur);

    /// <summary>One frame along the segment from curpos to nextpos; a step past its end carries on into the next one.</summary>
    public int MovingInPath_AIPlayer(Vector3 curpos, Vector3 nextpos, Vector3 prevpos, Vector3 endpos)
    {
        var s = AI_PlayerObj!;
        var hero = Hero!;
        float dt = FrameTime, v = s.speed;
        float L = Vector3.Distance(curpos, nextpos);
        // Progress in world units from the segment's start: speed 5 and a frame of 0.02 seconds
        // add 0.1.
        AI_fDistBw2Points += v * dt;
        AI_PlayerprevPos = AI_PlayerCurPos;

        if (AI_fDistBw2Points <= L)
        {
            AI_animPointVec_Spline = AI_PlayerCurPos = s.CurvePoints(prevpos, curpos, nextpos, endpos, AI_fDistBw2Points);
            LanePosition();
            // Needs the previous and current centre points set above. It may shift the point and
            // its distance, so it has to run before Place moves the body.
            CorrectSpeed(hero, s, dt, prevpos, curpos, nextpos, endpos);
            Place(s, dt);

            // The point looked at lies ahead by half the distance covered in the segment. In a
            // segment of length 4, at 2 he looks at 3; at 3 the target is 4.5, which lies 0.5 into
            // what follows.
            float t = TurnSpeedFactor * AI_fDistBw2Points;
            if (t < L)
            {
                LookAt(s.CurvePoints(prevpos, curpos, nextpos, endpos, t) + AI_offset_Laneoffset * AI_crossProductVal);
            }
            else
            {
                // N[0] is the point found and N[1] to N[4] are the control points around it, with
                // N[2] the start of its segment; hence the distance from N[2] to N[0] is the place
                // on that curve.
                var N = s.PositionBasedGivenDistBw2Points(AI_pathIDFrFindingPosBasedGivenDist, AI_StrtPosIDFrFindingPosBasedGivenDist, t - L, s.bTraverseReverse, nInputFrAIPlayer, NeededPos);
                LookAt(s.CurvePoints(N[1], N[2], N[3], N[4], Vector3.Distance(N[0], N[2])) + AI_offset_Laneoffset * PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[0] - N[1])));
            }
        }
        else
        {
            // The surplus is kept, so no ground is lost at a waypoint: 4.1 in a segment of 4
            // leaves 0.1 for the next one.
            AI_fDistBw2Points -= L;
            var N = s.PositionBasedGivenDistBw2Points(AI_pathIDFrFindingPosBasedGivenDist, AI_StrtPosIDFrFindingPosBasedGivenDist, AI_fDistBw2Points, s.bTraverseReverse, nInputFrAIPlayer, NeededPos);
            AI_fDistBw2Points = Vector3.Distance(N[0], N[2]);
            AI_animPointVec_Spline = AI_PlayerCurPos = s.CurvePoints(N[1], N[2], N[3], N[4], AI_fDistBw2Points);
            LanePosition();
            CorrectSpeed(hero, s, dt, N[1], N[2], N[3], N[4]);
            Place(s, dt);
            s.bTargetReached = true;
        }
        // Smooths the measured speed: an average of 5 and a frame at 6 give 5.1.
        fAvgVelocity = 0.1f * fCurVelocity + 0.9f * fAvgVelocity;
        return 0;
    }

    static void LanePosition()
    {
        // The side vector comes from the step just made, so AI_PlayerprevPos must hold last
        // frame's centre point when this is called.
        AI_movingDirOfPlayer = PMH_PathInfo.Unit(AI_PlayerCurPos - AI_PlayerprevPos);
        AI_crossProductVal = PMH_PathInfo.SideOf(AI_movingDirOfPlayer);
        AI_nextExpectedPos = AI_animPointVec_Spline + AI_offset_Laneoffset * AI_crossProductVal;
    }

    /// <summary>
    /// A frame without elapsed time counts as speed 0, which avoids a division by zero.
    /// </summary>
    static float MeasuredSpeed(float dt) => dt > 0 ? Vector3.Distance(AI_PlayerprevPos, AI_PlayerCurPos) / dt : 0f;

    /// <summary>The curve point is moved until his step matches his speed within 2 %.</summary>
    static void CorrectSpeed(PMH_Hero hero, PMH_PathInfo s, float dt, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4)
    {
        fCurVelocity = MeasuredSpeed(dt);
        float v = s.speed;
        // At speed 5, measured values between 4.9 and 5.1 pass. Spline distance and real distance
        // differ in bends, so without this he would speed up and slow down along the path.
        if (0.98f * v < fCurVelocity && fCurVelocity < 1.02f * v) return;
        AI_animPointVec_Spline = AI_PlayerCurPos = hero.VelocityOptimization(v, AI_PlayerprevPos, AI_PlayerCurPos, dt, ref AI_fDistBw2Points, p1, p2, p3, p4);
        // The centre point has moved, so direction and lane position worked out before are stale.
        LanePosition();
    }

    static void Place(PMH_PathInfo s, float dt)
    {
        // Progress along the path is counted on the centre line, while the total below counts the
        // body's way, sideways lane changes included. The total must be taken before the body is
        // moved, or the step would be 0.
        s.fDistFrmStrtPnt += Vector3.Distance(AI_PlayerCurPos, AI_PlayerprevPos);
        var body = AI_Player?.Transform;
        s.fTotDistTraveled += Vector3.Distance(body?.Position ?? AI_nextExpectedPos, AI_nextExpectedPos);
        fCurVelocity = MeasuredSpeed(dt);
        if (body != null) body.Position = AI_nextExpectedPos;
    }

    /// <summary>Turns his body's forward axis to the target, up kept up.</summary>
    static void LookAt(Vector3 target)
    {
        var body = AI_Player?.Transform;
        if (body == null) return;
        var d = target - body.Position;
        // A target closer than 0.00001 gives no usable direction, so he keeps his rotation.
        if (d.LengthSquared() <= 1e-10f) return;
        body.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>One frame on the curve from the end of the path left (curpos) to the entry of the new one (nextpos), in his lane.</summary>
    public int MovingInBetweenPath_AIPlayer(Vector3 curpos, Vector3 nextpos, Vector3 prevpos, Vector3 endpos)
    {
        var s = AI_PlayerObj!;
        var hero = Hero!;
        float dt = FrameTime, o = AI_offset_Laneoffset;
        var adj = s.nAdjpathToCurPath;
        // The first neighbour in the list counts as straight on and is run at normal speed;
        // another one, or an empty list, gets the turn factor.
        float k = adj.Count >= 1 && adj[0] == s.currentPathIndex ? 1f : TurnSpeedFactor;
        AI_fDistBw2Points += k * s.speed * dt;

        // The two paths have different side directions, so the lane offset is applied with a on
        // the path left and with b on the one entered; one shared vector would put him out of his
        // lane at one end.
        var a = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(curpos - prevpos));
        var b = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(endpos - nextpos));
        AI_crossProductVal = b;
        Vector3 P1 = prevpos + o * a, C1 = curpos + o * a, N1 = nextpos + o * b, E1 = endpos + o * b;
        float g = Vector3.Distance(C1, N1);
        AI_PlayerprevPos = AI_PlayerCurPos;

        if (AI_fDistBw2Points <= g)
        {
            // Progress is measured on the lane curve, which is shorter on the inside of a turn,
            // and scaled for the centre line: 1.5 of a lane gap of 3 is 2 of a centre gap of 4. A
            // gap of 0 skips the division.
            float share = g > 0 ? Vector3.Distance(curpos, nextpos) * AI_fDistBw2Points / g : AI_fDistBw2Points;
            AI_animPointVec_Spline = AI_PlayerCurPos = hero.MovingInBtwPathsUsingEqualDist(prevpos, curpos, nextpos, endpos, share);
            AI_nextExpectedPos = hero.MovingInBtwPathsUsingEqualDist(P1, C1, N1, E1, AI_fDistBw2Points);
            MoveBody(s, dt);

            float t = TurnSpeedFactor * AI_fDistBw2Points;
            if (t < g)
            {
                LookAt(hero.MovingInBtwPathsUsingEqualDist(P1, C1, N1, E1, t));
            }
            else
            {
                var N = s.PositionBasedGivenDistBw2Points(AI_pathIDFrFindingPosBasedGivenDist, AI_StrtPosIDFrFindingPosBasedGivenDist, t - g, s.bTraverseReverse, nInputFrAIPlayer, NeededPos);
                // Beyond the curve he looks at the end point of the segment found, shifted into
                // his lane.
                LookAt(N[3] + o * PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[4] - N[3])));
            }
        }
        else
        {
            var N = s.PositionBasedGivenDistBw2Points(AI_pathIDFrFindingPosBasedGivenDist, AI_StrtPosIDFrFindingPosBasedGivenDist, AI_fDistBw2Points - g, s.bTraverseReverse, nInputFrAIPlayer, NeededPos);
            // From here on the distance counts from the start of the new path's segment, as
            // MovingInPath_AIPlayer expects in the next frame.
            AI_fDistBw2Points = Vector3.Distance(N[0], N[2]);
            AI_animPointVec_Spline = AI_PlayerCurPos = hero.MovingInBtwPathsUsingEqualDist(N[1], N[2], N[3], N[4], AI_fDistBw2Points);
            var c1 = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[2] - N[1]));
            var c2 = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[4] - N[3]));
            var c3 = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[0] - N[2]));
            AI_nextExpectedPos = hero.MovingInBtwPathsUsingEqualDist(N[1] + o * c1, N[2] + o * c1, N[3] + o * c2, N[4] + o * c2,
                Vector3.Distance(N[0] + o * c3, N[2] + o * c1));
            MoveBody(s, dt);
            // Hands control back to the in-path movement; Movement_AiPlayer sees the change right
            // after this call and drops the chosen curve points.
            s.bMovingFinishdInPath = false;
        }
        fAvgVelocity = 0.1f * fCurVelocity + 0.9f * fAvgVelocity;
        return 0;
    }

    /// <summary>
    /// Differs from Place: speed is measured on the body's own step, and fDistFrmStrtPnt is left
    /// alone, since ground covered on a junction belongs to no path.
    /// </summary>
    static void MoveBody(PMH_PathInfo s, float dt)
    {
        var body = AI_Player?.Transform;
        float step = Vector3.Distance(body?.Position ?? AI_nextExpectedPos, AI_nextExpectedPos);
        s.fTotDistTraveled += step;
        fCurVelocity = dt > 0 ? step / dt : 0f;
        if (body != null) body.Position = AI_nextExpectedPos;
    }

    /// <summary>He never sinks below the last joint he passed.</summary>
    protected override void OnLateFrame()
    {
        var s = AI_PlayerObj;
        // The object test keeps a leftover robber from moving the shared one, as in OnFrame.
        if (s == null || AI_Player != Object || PMH_GameView.nScreenMode != (int)ScreenModes.Screen_GameScreen) return;
        float h = s.PointAt(s.prevPathID_LastPointID).Y;
        var pos = AI_Player.Transform.Position;
        // Height is raised but not lowered: with the joint at 0.08, a body at 0.05 is lifted to
        // 0.08 and one at 0.5 stays, so jumps are untouched.
        if (pos.Y < h) AI_Player.Transform.Position = new Vector3(pos.X, h, pos.Z);
    }
}
