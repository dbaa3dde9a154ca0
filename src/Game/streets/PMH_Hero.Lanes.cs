using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The three lanes: a left or right swipe moves the hero one lane over in a set time; near a
/// path end the swipe belongs to the junction first. The tilt variant steers the offset directly.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>Nothing reported: the hero is not on a dead-end run.</summary>
    public const float NotOnDeadEndRun = 99f;

    /// <summary>Starts and advances lane changes; called once a frame before the movement, T the switching time.</summary>
    public void OffsetFixing(float OffsetSwitchingTime)
    {
        var s = PlayerObj;
        if (s == null) return;
        float D = s.fTotalOffsetDeviation;
        if (!bTurning)
        {
            LaneChangeStartRules(D, dropUnusable: true);
        }
        else if (nUserInput == 1 && laneShiftDistCheck() < 1f)
        {
            AdjustPlayerLaneOnDeadEnds(1, laneShiftDistCheck() < 0.56f ? D : 0f);
        }
        else if (nUserInput == 2 && laneShiftDistCheck() < 1f)
        {
            AdjustPlayerLaneOnDeadEnds(2, laneShiftDistCheck() < 0.56f ? -D : 0f);
        }
        else if ((nUserInput == 1 && HeroAdjPath(1) == -1) || (nUserInput == 2 && HeroAdjPath(2) == -1))
        {
            // No street on that side at the coming junction: the swipe is a lane change after all.
            LaneChangeStartRules(D, dropUnusable: false);
        }
        AdvanceLaneChange(OffsetSwitchingTime);
    }

    /// <summary>
    /// The neighbour on a side of the far end of the path being run. Only entering a path fills the
    /// list, so on the start path the cache answers (on a junction curve: the end just left).
    /// </summary>
    int HeroAdjPath(int side)
    {
        if (side < nHeroAdjPath.Count) return nHeroAdjPath[side];
        var s = PlayerObj!;
        if (s.bMovingFinishdInPath) return side < s.nAdjpathToCurPath.Count ? s.nAdjpathToCurPath[side] : -1;
        return s.getAdjPathID(s.currentPathIndex, s.bTraverseReverse, side);
    }

    /// <summary>A pending left or right swipe starts a lane change when there is a lane on that side and none runs.</summary>
    void LaneChangeStartRules(float D, bool dropUnusable)
    {
        bool running = bLeftLaneShift || bRightLaneShift;
        int state = PMH_AnimStatesCntrler.nHeroAnimState;
        if (nUserInput == 1 && offset_Laneoffset != -D && !running && state != (int)Human_Animation_Types.Human_Anim_LeftLane)
            StartLaneChange(left: true);
        else if (nUserInput == 2 && offset_Laneoffset != D && !running && state != (int)Human_Animation_Types.Human_Anim_RightLane)
            StartLaneChange(left: false);
        else if (dropUnusable && (nUserInput == 1 || nUserInput == 2) && !running)
            nUserInput = 0;
    }

    void StartLaneChange(bool left)
    {
        playSound(SoundIdx.Sound_Swipe, 0.8f);
        bLeftLaneShift = left;
        bRightLaneShift = !left;
        fprevOffet = offset_Laneoffset;
        fDestinationLaneOffset = FindNxtLaneOffset(offset_Laneoffset);
        PMH_AnimStatesCntrler.nHeroAnimState = (int)(left ? Human_Animation_Types.Human_Anim_LeftLane : Human_Animation_Types.Human_Anim_RightLane);
    }

    /// <summary>
    /// The offset runs linearly over T; the easing takes the time before this frame's step, so the
    /// first frame keeps the start offset and the frame reaching T snaps to the target.
    /// </summary>
    void AdvanceLaneChange(float T)
    {
        if (!bLeftLaneShift && !bRightLaneShift)
        {
            offset_Laneoffset = fLaneTempOffset;
            return;
        }
        fLaneTempOffset = PMH_EaseFunction.Linear_ease(fTimeOffsetChange, fprevOffet, fDestinationLaneOffset, T);
        fTimeOffsetChange += FrameTime;
        if (fTimeOffsetChange >= T)
        {
            fTimeOffsetChange = 0f;
            if (bLeftLaneShift) bLeftLaneShift = false;
            else bRightLaneShift = false;
            fLaneTempOffset = fDestinationLaneOffset;
            if (PMH_AnimStatesCntrler.nHeroAnimState != (int)Human_Animation_Types.Human_Anim_Picking)
                PMH_AnimStatesCntrler.nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
            // A jump or slide asked for meanwhile still waits its turn.
            if (nUserInput != 3 && nUserInput != 4) nUserInput = 0;
        }
        offset_Laneoffset = fLaneTempOffset;
    }

    /// <summary>The offset of the lane next to curOffset in the direction of the running lane change.</summary>
    public float FindNxtLaneOffset(float curOffset)
    {
        float D = PlayerObj?.fTotalOffsetDeviation ?? 0.4f;
        float C = centerOffset;
        if (curOffset == -D) return bLeftLaneShift ? -D : bRightLaneShift ? C : -D;
        if (curOffset == C) return bLeftLaneShift ? -D : bRightLaneShift ? D : C;
        if (curOffset == D) return bLeftLaneShift ? C : D;
        return curOffset;
    }

    /// <summary>
    /// During the dead-end run: how far the hero's centre-line point is from 1.5 beyond the path
    /// end, after moving it on by one frame's step; 99 otherwise.
    /// </summary>
    public float laneShiftDistCheck()
    {
        var s = PlayerObj;
        if (s == null || !s.bTotalTarReached || !bTurning || bNxtPathAvail || s.prevPathIndex < 0) return NotOnDeadEndRun;
        var (E, u) = StepPastDeadEnd(s);
        return Vector3.Distance(E + 1.5f * u, PlayerCurPos);
    }

    /// <summary>The lane change with tilt steering as an alternative; the run set-up switches tilt off.</summary>
    public void OffsetFixing_or_AcceleroMeter(float OffsetSwitchingTime)
    {
        var s = PlayerObj;
        if (s == null) return;
        var raw = World.Input.Acceleration;
        AccObj ??= new PMH_AcceleroMeter();
        TchObj ??= new PMH_TouchHandler();
        Acceleration = AccObj.LowPassFilter(raw);
        float D = s.fTotalOffsetDeviation;

        if (bAcceleroMeterEnabled)
        {
            if (initAccDiff == 10000f)
            {
                initAccDiff = MathF.Round(raw.X, 3, MidpointRounding.ToEven);
                fInitAccAngle = TchObj.angleBtwTwoPts(0, 0, raw.X, raw.Z);
                fMinAccRange = ((fInitAccAngle - 45f) % 360f + 360f) % 360f;
                fMaxAccRange = (fInitAccAngle + 45f) % 360f;
                offset_Laneoffset = 0f;
            }
            float a = TchObj.angleBtwTwoPts(0, 0, Acceleration.X, Acceleration.Z);
            if (a > fMinAccRange || a < fMaxAccRange)
            {
                float limit = s.pathWidth[s.currentPathIndex] * 0.5f * D;
                float o = MathF.Round((a - fInitAccAngle) * D / 45f, 3, MidpointRounding.ToEven);
                offset_Laneoffset = Math.Clamp(o, -limit, limit);
            }
            return;
        }

        if (s.bMovingFinishdInPath && !bHeroPathSelctionUptoReachAnotherPathEndFinishd && isAIplayerAvailable && s.currentPathIndex != RobberPathIndex)
        {
            var adj = s.nAdjpathToCurPath;
            int Side(int i) => i < adj.Count ? adj[i] : -1;
            bTurning = (nUserInput == 1 && Side(1) != -1 && Side(1) != s.currentPathIndex)
                       || (nUserInput == 2 && Side(2) != -1 && Side(2) != s.currentPathIndex);
        }
        if (!bTurning) LaneChangeStartRules(D, dropUnusable: true);
        AdvanceLaneChange(OffsetSwitchingTime);
    }
}
