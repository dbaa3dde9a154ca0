using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The hero's run along the street network: one frame along a path segment with the speed kept
/// honest, entering a new street, and the run past a dead end.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>A special turn is under way; the turn preparation waits for it.</summary>
    public bool bSplTurning;

    /// <summary>How far past a dead end the hero runs before he falls.</summary>
    public const float DeadEndRunOut = 1.7f;

    static float FrameTime => World.Current.Clock.DeltaTime;

    /// <summary>One frame of movement: on the junction curve, or inside the current path.</summary>
    public void Movement()
    {
        var street = PlayerObj;
        if (street == null) return;
        if (street.bMovingFinishdInPath)
        {
            if (!bSelectDataFrMovingBWPath) JunctionCurveSetUp();
            MovingInBetweenPath(street._curPos, street._nextPos, street._prevPos, street._nextToTarPos);
            if (!street.bMovingFinishdInPath) EnterNewPath();
            if (!bHeroPathSelctionUptoReachAnotherPathEndFinishd) pathSelctionUptoReachAnotherPathEnd();
            return;
        }

        PlayerMovement();
        if (nAIPlayerActionState == 0 && PartialObjPlacement_curStep < PMH_Constants.PartialObjPlacement_MaxStep && !bMissionManualEnding)
        {
            if (StagedPlacementRuns()) PartialObjPlacementTechnique();
        }
        else if (bMissionManualEnding)
        {
            MissionEndGateStep();
        }
    }

    /// <summary>
    /// Runs the street's placement steps over the first 40 % of it: one step per frame as the hero
    /// passes each step distance, and every step left at once when he is past them all.
    /// </summary>
    public void PartialObjPlacementTechnique()
    {
        var street = PlayerObj;
        if (street == null) return;
        float d = street.fDistFrmStrtPnt;
        int last = PMH_Constants.PartialObjPlacement_MaxStep;
        if (d > PartialObjPlacement_MinDist * last)
        {
            // The last index names no step; the counter ends there so nothing runs twice.
            for (int step = PartialObjPlacement_curStep; step <= last; step++)
            {
                PartialObjPlacement_curStep = step;
                street.objplaceInfo(step);
            }
        }
        else if (d >= PartialObjPlacement_MinDist * PartialObjPlacement_curStep)
        {
            street.objplaceInfo(PartialObjPlacement_curStep);
            PartialObjPlacement_curStep++;
        }
    }

    /// <summary>The runs in which the streets are filled while the hero advances.</summary>
    bool StagedPlacementRuns()
    {
        if (nGameMode == 0 && (PMH_AIPlayer.AI_PlayerObj?.nEnergyMeter ?? 0f) > 0.05f) return true;
        if (nGameMode == 1 && nMissionID >= 4 && nMissionID != 13) return true;
        if (PMH_GameView.bDailyChallenge) return true;
        return PMH_GameView.pMultiplayerManager?.pMultiplyerData?.bMultiPlayerMode == true;
    }

    /// <summary>A mission that ends on its own: the end gate is made, then closes once as the hero nears it.</summary>
    void MissionEndGateStep()
    {
        if (missionEndWall == null || missionEndWall.IsDestroyed)
        {
            createEndingWall();
            return;
        }
        if (PlayerObj!.fDistFrmStrtPnt <= PMH_Constants.nDistBtwHero_MissionEndGate - 3.5f) return;
        var gate = missionEndWall.GetComponentInChildren<ClipPlayer>(true);
        // The gate's clip playing by itself marks that it has closed already.
        if (gate == null || gate.PlayOnEnable) return;
        gate.Play();
        gate.PlayOnEnable = true;
        playSound(SoundIdx.Sound_GateClose, 1f);
    }

    /// <summary>The work of entering a street once the junction curve has brought the hero onto it.</summary>
    void EnterNewPath()
    {
        var street = PlayerObj!;
        bSelectDataFrMovingBWPath = false;
        bTurning = false;
        bSplTurning = false;
        nCoinSoundIdx = 0;
        bHeroPathSelctionUptoReachAnotherPathEndFinishd = true;
        PartialObjPlacement_curStep = 0;

        int path = street.currentPathIndex;
        bool rev = street.bTraverseReverse;
        PartialObjPlacement_MinDist = street.pathLength[path] * 0.4f / PMH_Constants.PartialObjPlacement_MaxStep;
        street.pObj.ObjListInCurPathOfHero = street.HeroObjectList(path);
        street.pObj.nPathID = path;

        if (nSound == 0) StartStreetAmbience(street, path);

        if (nGameMode == 1 && nMissionID < nTutorialLevelCount && !PMH_GameView.bDailyChallenge && nMissionID is 1 or 2)
            street.tutorial_ObjPlacing_AdjPath(nMissionID, path, rev);

        if (Heroine != null && !Heroine.IsDestroyed && Heroine.ActiveSelf
            && !(nGameMode == 1 && pMissionData?.nMissionType == (int)MissionTypes.MT_BringBackHere))
            Heroine.SetActive(false);

        if (rev) TurnSpeedPowersForReverseTravel(street);

        // Refilled in place: only the lane look-ups read it, and always the current street's.
        nHeroAdjPath.Clear();
        for (int side = 0; side < 3; side++) nHeroAdjPath.Add(street.getAdjPathID(path, rev, side));

        if (nGameMode == 0 && World.Clock.Time - PMH_Constants.splPowers_Chase_LastPlacedTime > PMH_Constants.splPowers_Chase_Interval)
            street.splPowersInfoSelection_Chase(path);

        street.ShowGiven_Streets(path, rev, true);
    }

    /// <summary>The looping sound of the street's surroundings, from its middle point.</summary>
    void StartStreetAmbience(PMH_PathInfo street, int path)
    {
        SoundIdx sound;
        float volume;
        switch ((LOCATIONS_TYPE)street.pathLocation[path])
        {
            case LOCATIONS_TYPE.LT_Bridge when path is 16 or 20 or 24: sound = SoundIdx.Sound_Wind; volume = 0.2f; break;
            case LOCATIONS_TYPE.LT_Bridge: sound = SoundIdx.Sound_Water; volume = 0.2f; break;
            case LOCATIONS_TYPE.LT_Market: sound = SoundIdx.Sound_Market; volume = 0.1f; break;
            case LOCATIONS_TYPE.LT_Forest: sound = SoundIdx.Sound_Forest; volume = 1f; break;
            default: return;
        }
        var middle = street.PointAt(path, street.pointCount[path] / 2);
        playEnvironmentSound(sound, 0, middle, volume, true, true, 8f, street.pathLength[path] * 0.5f - 2f);
    }

    /// <summary>Speed-up and slow-down pick-ups face the travel direction, so in reverse travel they turn about.</summary>
    void TurnSpeedPowersForReverseTravel(PMH_PathInfo street)
    {
        foreach (var o in street.pObj.ObjListInCurPathOfHero)
        {
            if (o.objType != 9 || (o.objID != 908 && o.objID != 909)) continue;
            foreach (var shown in PMH_ObjPlacing.splPowersInstanceList)
            {
                if (shown == null || shown.IsDestroyed || !SamePlace(shown.Transform.Position, o.ObjPos)) continue;
                var e = shown.Transform.EulerAngles;
                shown.Transform.Rotation = MathX.Euler(e.X, e.Y - 180f, e.Z);
                var placed = street.pObj.splPowersObj_PlacedDetails;
                for (int k = 0; k < placed.Count; k++)
                {
                    var record = placed[k];
                    if (!SamePlace(record.ObjPos, o.ObjPos)) continue;
                    record.objRot = new Vector3(record.objRot.X, record.objRot.Y, e.Y - 180f);
                    break;
                }
                break;
            }
        }
    }

    static bool SamePlace(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-10f;
    }

    /// <summary>One frame inside the current path, or the path-end procedure once its last point is passed.</summary>
    public void PlayerMovement()
    {
        var s = PlayerObj;
        if (s == null) return;
        if (s.bTotalTarReached)
        {
            PathEndProcedure();
            return;
        }

        int P = s.currentPathIndex, S = s.nStartPoint, N = s.pointCount[P];
        if (!s.bTraverseReverse)
        {
            s._curPos = s.PointAt(P, S);
            s._nextPos = s.PointAt(P, S + 1);
            pathIDFrFindingPosBasedGivenDist = P;
            StrtPosIDFrFindingPosBasedGivenDist = S + 1;
            s._prevPos = S > 0 ? s.PointAt(P, S - 1) : StraightEntryOr(s, P, true, s._curPos, s._curPos - s._nextPos);
            if (S == 0) s._nextToTarPos = s.PointAt(P, 2);
            else s._nextToTarPos = S + 2 < N ? s.PointAt(P, S + 2) : StraightEntryOr(s, P, false, s._nextPos, s._nextPos - s._curPos);
        }
        else
        {
            s._curPos = s.PointAt(P, S - 1);
            s._nextPos = s.PointAt(P, S - 2);
            pathIDFrFindingPosBasedGivenDist = P;
            StrtPosIDFrFindingPosBasedGivenDist = S - 2;
            s._prevPos = S < N ? s.PointAt(P, S) : StraightEntryOr(s, P, false, s._curPos, s._curPos - s._nextPos);
            if (S == N) s._nextToTarPos = s.PointAt(P, N - 3);
            else s._nextToTarPos = S - 3 > 0 ? s.PointAt(P, S - 3) : StraightEntryOr(s, P, true, s._nextPos, s._nextPos - s._curPos);
        }

        MovingInPath(s._curPos, s._nextPos, s._prevPos, s._nextToTarPos);

        if (s.bTargetReached)
        {
            s.bTargetReached = false;
            int step = s.bTraverseReverse ? -1 : 1;
            s.nStartPoint += step;
            s.currentPoint += step;
            s.noOfTargetReached++;
            if (s.noOfTargetReached == s.pointCount[P]) s.bTotalTarReached = true;
        }
    }

    /// <summary>
    /// The entry point of the straight-on neighbour of one end of path P; without one, the segment
    /// extended past that end by its own length (from, along away).
    /// </summary>
    static Vector3 StraightEntryOr(PMH_PathInfo s, int P, bool pointZeroEnd, Vector3 from, Vector3 away)
    {
        var n = s.findPathBasedInput(P, pointZeroEnd, 0, s.StraightScratch);
        if (n[0] != -1) return s.PointAt(n[0], n[1] > 0 ? n[1] - 1 : 0);
        return from + PMH_PathInfo.Unit(away) * away.Length();
    }

    /// <summary>One frame along the segment from cur to next (prev before it, end after it).</summary>
    public void MovingInPath(Vector3 curpos, Vector3 nextpos, Vector3 prevpos, Vector3 endpos)
    {
        var s = PlayerObj!;
        float v = s.speed, dt = FrameTime;
        fDistBw2Points += v * dt;
        playerbeforePrevPos = PlayerprevPos;
        PlayerprevPos = PlayerCurPos;

        float L = Vector3.Distance(curpos, nextpos);
        Vector3 c1 = prevpos, c2 = curpos, c3 = nextpos, c4 = endpos;
        bool overflow = L < fDistBw2Points;
        if (overflow)
        {
            // The rest of the step carries on along the network in this same frame.
            fDistBw2Points -= L;
            NeededPos = s.PositionBasedGivenDistBw2Points(pathIDFrFindingPosBasedGivenDist, StrtPosIDFrFindingPosBasedGivenDist, fDistBw2Points, s.bTraverseReverse, nUserInput, NeededPos);
            fDistBw2Points = Vector3.Distance(NeededPos[0], NeededPos[2]);
            (c1, c2, c3, c4) = (NeededPos[1], NeededPos[2], NeededPos[3], NeededPos[4]);
        }
        SetCurvePoint(s.CurvePoints(c1, c2, c3, c4, fDistBw2Points));

        fCurVelocity = MeasuredSpeed(dt);
        if (!(0.98f * v < fCurVelocity && fCurVelocity < 1.02f * v))
            SetCurvePoint(VelocityOptimization(v, PlayerprevPos, PlayerCurPos, dt, ref fDistBw2Points, c1, c2, c3, c4));

        s.fDistFrmStrtPnt += Vector3.Distance(PlayerCurPos, PlayerprevPos);
        var body = player?.Transform;
        s.fTotDistTraveled += Vector3.Distance(body?.Position ?? nextExpectedPos, nextExpectedPos);
        fCurVelocity = MeasuredSpeed(dt);
        if (body != null) body.Position = nextExpectedPos;

        if (overflow)
        {
            // The body keeps last frame's heading when the segment changed under it.
            s.bTargetReached = true;
        }
        else
        {
            float A = 1.5f * fDistBw2Points;
            Vector3 target;
            if (A < L)
            {
                target = s.CurvePoints(prevpos, curpos, nextpos, endpos, A) + crossProductVal * offset_Laneoffset;
            }
            else
            {
                NeededPos = s.PositionBasedGivenDistBw2Points(pathIDFrFindingPosBasedGivenDist, StrtPosIDFrFindingPosBasedGivenDist, A - L, s.bTraverseReverse, nUserInput, NeededPos);
                var u = PMH_PathInfo.Unit(NeededPos[0] - NeededPos[1]);
                target = s.CurvePoints(NeededPos[1], NeededPos[2], NeededPos[3], NeededPos[4], Vector3.Distance(NeededPos[0], NeededPos[2]))
                    + PMH_PathInfo.SideOf(u) * offset_Laneoffset;
            }
            LookAtTarget(target);
        }
        fAvgSpdFluctuation += v - MeasuredSpeed(dt);
    }

    /// <summary>The centre-line point of the frame, its travel direction and lane axis, and the shown position.</summary>
    void SetCurvePoint(Vector3 c)
    {
        animPointVec_Spline = PlayerCurPos = c;
        movingDirOfPlayer = PMH_PathInfo.Unit(c - PlayerprevPos);
        crossProductVal = PMH_PathInfo.SideOf(movingDirOfPlayer);
        nextExpectedPos = c + crossProductVal * offset_Laneoffset;
    }

    /// <summary>Centre-line speed of the frame; 0 for a frame without time.</summary>
    float MeasuredSpeed(float dt) => dt > 0 ? Vector3.Distance(PlayerprevPos, PlayerCurPos) / dt : 0f;

    /// <summary>Turns the body's forward axis to the target, up kept up.</summary>
    void LookAtTarget(Vector3 target)
    {
        var body = player?.Transform;
        if (body == null) return;
        var d = target - body.Position;
        if (d.LengthSquared() <= 1e-10f) return;
        body.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>
    /// Moves the candidate point P along the curve until its step from P0 matches the speed within
    /// 1 %, in at most 8 tries; selectedDist follows it and never goes below 0. The step grows while
    /// the error keeps its sign; once the error has flipped the step halves each try. (Going back to
    /// the base step on a flip and growing again circled round the 1 % window on streets whose
    /// segments are long against a frame's step.)
    /// </summary>
    public Vector3 VelocityOptimization(float speed, Vector3 prevHeroPos, Vector3 calcHeroPos, float frameTime, ref float selectedDist,
        Vector3 prevPos, Vector3 curPos, Vector3 nextPos, Vector3 endPos)
    {
        var street = PlayerObj;
        if (frameTime == 0 || street == null) return calcHeroPos;
        float a = Vector3.Distance(curPos, nextPos) / 1000f;
        float c = a;
        int d = 0;
        bool flipped = false;
        var P = calcHeroPos;
        float e = selectedDist;
        for (int i = 0; i < 8; i++)
        {
            float r = Vector3.Distance(prevHeroPos, P) / frameTime / speed;
            int sign;
            if (r > 1.01f) sign = -1;
            else if (r < 0.99f) sign = 1;
            else break;
            flipped |= d != 0 && sign != d;
            float next = flipped ? c / 2 : d == 0 ? c : c < 5 * a ? 2 * c : c + a;
            e += sign * next;
            d = sign;
            P = street.CurvePoints(prevPos, curPos, nextPos, endPos, e);
            c = next;
        }
        selectedDist = Math.Max(e, 0f);
        return P;
    }

    /// <summary>
    /// Moves the hero one frame's step on along the last segment of the path he ran out of, in his
    /// lane; gives that path's end and the segment's direction.
    /// </summary>
    (Vector3 end, Vector3 dir) StepPastDeadEnd(PMH_PathInfo s)
    {
        var E = s.PointAt(s.prevPathID_LastPointID);
        var B = s.PointAt(s.prevPathID_BeforeLastPointID);
        var u = PMH_PathInfo.Unit(E - B);
        PlayerCurPos += u * s.speed * FrameTime;
        movingDirOfPlayer = PMH_PathInfo.Unit(PlayerCurPos - PlayerprevPos);
        crossProductVal = PMH_PathInfo.SideOf(movingDirOfPlayer);
        nextExpectedPos = PlayerCurPos + crossProductVal * offset_Laneoffset;
        return (E, u);
    }

    /// <summary>One frame of the run straight on past a dead end; true once the hero is 1.7 beyond it.</summary>
    public bool HeroMovingInDeadEnds()
    {
        var s = PlayerObj!;
        var (E, u) = StepPastDeadEnd(s);
        if (s.isTargetReached(E, PlayerCurPos, E + DeadEndRunOut * u)) return true;
        if (player != null) player.Transform.Position = nextExpectedPos;
        PlayerprevPos = PlayerCurPos;
        return false;
    }

    /// <summary>
    /// A swipe near the end of the dead-end run: close to the end it carries the hero to the outer
    /// lane opposite the swipe (offset ±D), a little earlier to the centre (offset 0).
    /// </summary>
    public void AdjustPlayerLaneOnDeadEnds(int userInputVal, float offset)
    {
        var s = PlayerObj!;
        float D = s.fTotalOffsetDeviation, C = s.fCenterOffset, cur = offset_Laneoffset;
        // (shift: +1 right, -1 left, 0 stay; target)
        (int shift, float target)? row = null;
        if (userInputVal == 1)
        {
            if (cur == -D && offset == D) row = (1, D);
            else if (cur == -D && offset == C) row = (1, C);
            else if (cur == C && offset == D) row = (1, D);
            else if (cur == C && offset == C) row = (0, cur);
            else if (cur == D && offset == D) row = (0, cur);
            else if (cur == D && offset == C) row = (-1, C);
        }
        else if (userInputVal == 2)
        {
            if (cur == -D && offset == -D) row = (0, cur);
            else if (cur == -D && offset == C) row = (1, C);
            else if (cur == C && offset == -D) row = (-1, -D);
            else if (cur == C && offset == 0) row = (0, cur);
            else if (cur == D && offset == -D) row = (-1, -D);
            else if (cur == D && offset == C) row = (-1, C);
        }
        if (row is not { } r) return;

        playSound(SoundIdx.Sound_Swipe, 0.8f);
        if (r.shift == 0)
        {
            bLeftLaneShift = bRightLaneShift = false;
            fprevOffet = fDestinationLaneOffset = cur;
            return;
        }
        bLeftLaneShift = r.shift < 0;
        bRightLaneShift = r.shift > 0;
        fprevOffet = cur;
        fDestinationLaneOffset = r.target;
    }
}
