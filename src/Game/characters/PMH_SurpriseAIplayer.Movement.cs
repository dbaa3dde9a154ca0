/*
 * Runs the surprise runner frame by frame. SlideTacklingWithRunnigAction eases the lane, moves the
 * runner, then probes the street ahead for a jump, slide or dodge; a dodge only sets a new target
 * lane, which the next frames ease towards. Movement_AiPlayer switches on bMovingFinishdInPath:
 * while it is false AI_PlayerMovement follows the street segment by segment, and once PathEnd has
 * found an exit MovingInBetweenPath_AIPlayer crosses the junction and clears the flag. Both movers
 * share AI_fDistBw2Points, the distance run in the current segment or crossing, and carry any
 * overshoot into the next one.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The runner's way over the streets: the spline through its street's points in its lane, the curve
/// across a junction, and at a street's end the exit that heads for the hero. It keeps one speed:
/// no correction and no quicker turns.
/// </summary>
public partial class PMH_SurpriseAIplayer
{
    public const float LaneChangeTime = 0.25f;
    /// <summary>
    /// Added to the distance run before the probe: at 10 along the street, objects are tested
    /// against 11.2.
    /// </summary>
    public const float LookAhead = 1.2f;

    /// <summary>One frame of the runner: lane easing, movement, then the obstacle ahead.</summary>
    public void SlideTacklingWithRunnigAction()
    {
        var f = Surprise_PlayerObj;
        // The null check for the whole frame: the methods called below use Surprise_PlayerObj
        // without testing it again.
        if (f == null) return;
        if (offset_Laneoffset != fDestinationLaneOffset)
        {
            // The ease is read before the timer grows. With frames of 0.1 s it is read at 0, 0.1
            // and 0.2; the timer then stands at 0.3, past 0.25, and the change ends in that third
            // frame.
            offset_Laneoffset = PMH_EaseFunction.Linear_ease(fTimeOffsetChange, fprevOffet, fDestinationLaneOffset, LaneChangeTime);
            fTimeOffsetChange += FrameTime;
            // The exact assignment is what ends the change, since the outer test compares floats
            // for inequality. The timer goes back to 0 so that the next lane change starts from
            // its beginning.
            if (fTimeOffsetChange >= LaneChangeTime)
            {
                fTimeOffsetChange = 0f;
                offset_Laneoffset = fDestinationLaneOffset;
            }
        }
        Movement_AiPlayer();
        // Read after the move, which may have taken the runner onto another street; the probe must
        // use the street, distance and direction that hold now.
        int p = f.currentPathIndex;
        int r = AI_CheckCollisions(f.fDistFrmStrtPnt + LookAhead, offset_Laneoffset, f.bTraverseReverse, f.pathLength[p], p);
        if (r == 0) setSurprisePlayerAction((int)Human_Animation_Types.Human_Anim_Jumping);
        else if (r == 1) setSurprisePlayerAction((int)Human_Animation_Types.Human_Anim_Sliding);
    }

    /// <summary>0 jump, 1 slide, 11 nothing; may start a dodge on the way.</summary>
    public int AI_CheckCollisions(float d, float o, bool reversed, float T, int p)
    {
        var f = Surprise_PlayerObj!;
        float dev = phero?.PlayerObj?.fTotalOffsetDeviation ?? f.fTotalOffsetDeviation;
        // The runner's lane is relative to its heading, the offsets of objects to the street's own
        // direction, so a reversed runner's lane changes sign before they are compared.
        if (reversed) o = -o;
        // Indexed: a list's enumerator costs a write barrier at each step.
        var vehicles = f.pObj.movingObj;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v == null) continue;
            bool crossed = v.bVehicleCrossedCurPath;
            // A vehicle that has crossed a junction is tested on its destination street and with
            // that street's travel direction.
            int street = crossed ? v.VehicleDestPathID : v.nPathId;
            float s = v.fDistFrmStrtPnt - v.fWidth, b = v.fOffset;
            if (crossed ? v.bVehicleDestPathTravRev : v.bTravRev)
            {
                b = -b;
                if (crossed) s = T - v.fDistFrmStrtPnt;
            }
            // d counts from the end where the runner entered, so a reversed runner's is turned
            // into the street's measure: with T = 40 and d = 10 the test point is 28.5.
            float at = reversed ? T - d - 1.5f : d;
            if (MathF.Abs(at - s) <= 1f && street == p && MathF.Abs(o - b) <= dev)
            {
                fprevOffet = offset_Laneoffset;
                // The target is the side away from the vehicle: b = -1 with dev = 1.2 gives 1.2,
                // negated again for a reversed runner. The loop goes on, so the last vehicle that
                // matches decides, and a dodge in the object loop below can still replace it.
                float dest = b < 0 ? dev : -dev;
                fDestinationLaneOffset = reversed ? -dest : dest;
            }
        }
        var objects = ObjListInCurPathOfAIPlayer;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj == null) continue;
            // Here the object is converted to the runner's measure instead, so d can be compared
            // as it is.
            float s = reversed ? T - obj.fDistFrmStrtPnt : obj.fDistFrmStrtPnt;
            float w = obj.fWidth, l = obj.fLength, fo = obj.fOffset;
            bool dodge = false;
            if (obj.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Static || obj.objType is PMH_ObjTypes.KickBall or PMH_ObjTypes.Bottle)
            {
                // A kick ball or bottle that isn't static is dropped here and never causes a
                // reaction.
                if (obj.objPlaceType != (int)OBJECT_PLACING_TYPE.OPT_Static || obj.nPathId != p || d > s + w / 2f) continue;
                float m = PMH_Constants.AIPlayerWidth / 3f;
                if (!(fo - l / 2f - m <= o && o <= fo + l / 2f + m && s - w / 2f <= d && d <= s + w / 2f)) continue;
                // A block on the centre line is jumped; one to either side falls through to the
                // dodge. The return ends the scan, but a dodge already set by an earlier object or
                // vehicle stays in force.
                if (obj.objType == PMH_ObjTypes.Blocking && fo == 0f) return 0;
                dodge = obj.objType is PMH_ObjTypes.Blocking or PMH_ObjTypes.LaneHint;
            }
            else
            {
                // The window lies before the object and ends at its middle: with s = 20 and w = 1,
                // d must be from 19 to 20.
                if (obj.nPathId != p || !(fo - l / 2f <= o && o <= fo + l / 2f && s - w / 2f - 0.5f <= d && d <= s)) continue;
                if (obj.objType == PMH_ObjTypes.Jump) return 0;
                if (obj.objType == PMH_ObjTypes.Slide) return 1;
                // In this branch a car is dodged only while it stands still; a car with speed gets
                // no reaction from this loop.
                dodge = obj.objType is PMH_ObjTypes.LaneHint or PMH_ObjTypes.SplPower || (obj.objType == PMH_ObjTypes.Car && obj.fVechicleSpeed <= 0f);
            }
            if (dodge)
            {
                fprevOffet = offset_Laneoffset;
                fDestinationLaneOffset = DodgeLane(fo, l / 2f, centerOffset, dev, reversed);
            }
        }
        return PMH_CollisionResult.None;
    }

    // ---- movement --------------------------------------------------------------------------------

    public void Movement_AiPlayer()
    {
        var f = Surprise_PlayerObj!;
        // False means the runner is on a street, true that it is crossing to the next one.
        if (!f.bMovingFinishdInPath)
        {
            AI_PlayerMovement();
            return;
        }
        // Done once per crossing; the flag holds the four curve points until the far side is
        // reached. The curve starts from the old street's last two points, which PathEnd stored,
        // and ends at the first two of the new street in the running direction.
        if (!AI_bSelectDataFrMovingBWPath)
        {
            int c = f.currentPoint;
            if (f.bTraverseReverse)
            {
                f._nextPos = Waypoint(f, c - 1);
                f._nextToTarPos = Waypoint(f, c - 2);
                // The index of the point in _nextPos, from which any distance beyond the crossing
                // is measured.
                AI_StrtPosIDFrFindingPosBasedGivenDist = c - 1;
            }
            else
            {
                f._nextPos = Waypoint(f, c);
                f._nextToTarPos = Waypoint(f, c + 1);
                AI_StrtPosIDFrFindingPosBasedGivenDist = c;
            }
            AI_pathIDFrFindingPosBasedGivenDist = f.currentPathIndex;
            f._prevPos = f.PointAt(f.prevPathID_BeforeLastPointID);
            f._curPos = f.PointAt(f.prevPathID_LastPointID);
            AI_bSelectDataFrMovingBWPath = true;
        }
        MovingInBetweenPath_AIPlayer(f._curPos, f._nextPos, f._prevPos, f._nextToTarPos);
        if (!f.bMovingFinishdInPath)
        {
            // Starts the distance count afresh from the new street's position, so that Lane does
            // not add the jump across the junction to fDistFrmStrtPnt.
            AI_prevAnimpointVec = f.AnimPoint;
            AI_bSelectDataFrMovingBWPath = false;
            // The probe reads this list, so it must change with the street; without a hero the old
            // list stays.
            if (phero?.PlayerObj is { } hs) ObjListInCurPathOfAIPlayer = hs.SurpriseObjectList(f.currentPathIndex);
        }
    }

    public void AI_PlayerMovement()
    {
        var f = Surprise_PlayerObj!;
        if (!f.bTotalTarReached)
        {
            SetUpSegment(f);
            MovingInPath_AIPlayer(f._curPos, f._nextPos, f._prevPos, f._nextToTarPos);
            if (f.bTargetReached)
            {
                f.bTargetReached = false;
                f.noOfTargetReached++;
                int step = f.bTraverseReverse ? -1 : 1;
                f.currentPoint += step;
                f.nStartPoint += step;
                // A street of n waypoints has n - 1 segments: with 5 points the fourth one reached
                // ends it.
                if (f.noOfTargetReached >= f.waypoints.Count - 1) f.bTotalTarReached = true;
            }
        }
        // Tested outside the block above, so the exit search runs in the same frame as the last
        // segment, and again every frame while no exit is found.
        if (f.bTotalTarReached) PathEnd(f);
    }

    void PathEnd(PMH_PathInfo f)
    {
        // The side must be chosen before the search, which takes it as input.
        nInputFrAIPlayer = selectpathNearToAI();
        int p = f.currentPathIndex, c = f.currentPoint, n = f.pointCount[p];
        bool rev = f.bTraverseReverse;
        f.prevPathIndex = p;
        f.bTravRevFrPrevPath = rev;
        f.prevPathID_LastPointID[0, 0] = p;
        // The point index runs one higher when reversed. With 5 points, forward c = 4 stores
        // points 4 and 3; reversed c = 1 stores points 0 and 1.
        f.prevPathID_LastPointID[0, 1] = Math.Clamp(rev ? c - 1 : c, 0, n - 1);
        f.prevPathID_BeforeLastPointID[0, 0] = p;
        f.prevPathID_BeforeLastPointID[0, 1] = Math.Clamp(rev ? c : c - 1, 0, n - 1);
        var before = rev ? f.PointAt(p, Math.Min(1, n - 1)) : f.PointAt(p, Math.Max(n - 2, 0));
        var last = rev ? f.PointAt(p, 0) : f.PointAt(p, n - 1);
        AI_bNxtPathAvail = f.findNearstPath(p, before, last, nInputFrAIPlayer, false) == 1;
        if (AI_bNxtPathAvail) f.bMovingFinishdInPath = true;
        else if (PMH_Hero.bLevelUp) PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
        else Log.Info("Next path not found");
        // Back to 0, the straight-on side, for the position look-ups on the next street.
        nInputFrAIPlayer = 0;
    }

    void SetUpSegment(PMH_PathInfo f)
    {
        int p = f.currentPathIndex, st = f.nStartPoint, n = f.pointCount[p];
        AI_pathIDFrFindingPosBasedGivenDist = p;
        if (!f.bTraverseReverse)
        {
            // The index of the segment's end point, from which MovingInPath_AIPlayer measures its
            // overshoot.
            AI_StrtPosIDFrFindingPosBasedGivenDist = st + 1;
            f._curPos = f.PointAt(p, Math.Clamp(st, 0, n - 1));
            f._nextPos = f.PointAt(p, Math.Clamp(st + 1, 0, n - 1));
            // The spline needs a point on either side of the segment. At a street's end it comes
            // from the straight-on street, whichever exit the runner takes, or else by reflection:
            // current 0 and next 4 give -4.
            f._prevPos = st > 0 ? f.PointAt(p, Math.Min(st - 1, n - 1)) : Joining(f, p, true) ?? Mirror(f._nextPos, f._curPos);
            f._nextToTarPos = st + 2 < n ? f.PointAt(p, st + 2) : Joining(f, p, false) ?? Mirror(f._curPos, f._nextPos);
        }
        else
        {
            AI_StrtPosIDFrFindingPosBasedGivenDist = st - 2;
            // Reversed, the start index is one above the current point: with 5 points and st = 5
            // the segment runs from point 4 to point 3.
            f._curPos = f.PointAt(p, Math.Clamp(st - 1, 0, n - 1));
            f._nextPos = f.PointAt(p, Math.Clamp(st - 2, 0, n - 1));
            f._prevPos = st < n ? f.PointAt(p, Math.Max(st, 0)) : Joining(f, p, false) ?? Mirror(f._nextPos, f._curPos);
            f._nextToTarPos = st >= 4 ? f.PointAt(p, st - 3) : Joining(f, p, true) ?? Mirror(f._curPos, f._nextPos);
        }
    }

    /// <summary>The point where the straight-on street at one end of p is joined; null with none.</summary>
    static Vector3? Joining(PMH_PathInfo f, int p, bool firstPointEnd)
    {
        var nb = f.findPathBasedInput(p, firstPointEnd, 0, f.StraightScratch);
        if (nb[0] == -1) return null;
        return f.PointAt(nb[0], nb[1] > 0 ? nb[1] - 1 : 0);
    }

    /// <summary>The mirror image of a in b.</summary>
    static Vector3 Mirror(Vector3 a, Vector3 b) => 2f * b - a;

    public int MovingInPath_AIPlayer(Vector3 curpos, Vector3 nextpos, Vector3 prevpos, Vector3 endpos)
    {
        var f = Surprise_PlayerObj!;
        float step = f.speed * FrameTime;
        var v = PMH_PathInfo.Unit(nextpos - curpos);
        float L = Vector3.Distance(curpos, nextpos);
        // Adds this frame's step to the distance already run in the segment; what is left over
        // from the previous one is included.
        float d = AI_fDistBw2Points + step;
        AI_fDistBw2Points = d;
        float o = offset_Laneoffset;
        if (d <= L)
        {
            f.AnimPoint += v * step;
            AI_animPointVec = f.AnimPoint;
            // The old spline point must be saved before the new one is set, because Lane takes the
            // heading from the difference of the two.
            AI_PlayerprevPos = AI_animPointVec_Spline;
            AI_animPointVec_Spline = AI_PlayerCurPos = f.CurvePoints(prevpos, curpos, nextpos, endpos, d);
            Lane(f);
            // Looks at the spline half as far again as the runner has come, but not past the
            // segment: with L = 6, d = 2 looks at 3, and from d = 4 on at 6. Lane must run first,
            // as it sets the side vector used here.
            LookAt(f.CurvePoints(prevpos, curpos, nextpos, endpos, MathF.Min(1.5f * d, L)) + o * AI_crossProductVal);
        }
        else
        {
            // The step went past the end point, so the position is looked up d - L beyond it: L =
            // 6 and d = 6.2 leave 0.2. N[0] is the new position, N[1] to N[4] the curve points
            // around it.
            var N = f.PositionBasedGivenDistBw2Points(AI_pathIDFrFindingPosBasedGivenDist, AI_StrtPosIDFrFindingPosBasedGivenDist, d - L, f.bTraverseReverse, nInputFrAIPlayer, NeededPos);
            f.AnimPoint = AI_animPointVec = N[0];
            AI_PlayerprevPos = AI_animPointVec_Spline;
            AI_animPointVec_Spline = AI_PlayerCurPos = f.CurvePoints(N[1], N[2], N[3], N[4], Vector3.Distance(N[0], N[2]));
            Lane(f);
            AI_fDistBw2Points = d - L;
            // Tells AI_PlayerMovement to advance the point index, so that the next frame sets up
            // the following segment.
            f.bTargetReached = true;
        }
        return 0;
    }

    /// <summary>Puts the runner in its lane beside the new spline point and counts the distance run.</summary>
    void Lane(PMH_PathInfo f)
    {
        AI_movingDirOfPlayer = PMH_PathInfo.Unit(AI_PlayerCurPos - AI_PlayerprevPos);
        AI_crossProductVal = PMH_PathInfo.SideOf(AI_movingDirOfPlayer);
        AI_movOffset = AI_animPointVec_Spline + offset_Laneoffset * AI_crossProductVal;
        // Two distances are kept: this one along the centre line, which the probe uses, and the
        // total below along the lane actually run. The total must be added before the position is
        // overwritten.
        f.fDistFrmStrtPnt += Vector3.Distance(AI_prevAnimpointVec, AI_animPointVec);
        AI_prevAnimpointVec = AI_animPointVec;
        f.fTotDistTraveled += Vector3.Distance(Transform.Position, AI_movOffset);
        Transform.Position = AI_movOffset;
    }

    public int MovingInBetweenPath_AIPlayer(Vector3 curpos, Vector3 nextpos, Vector3 prevpos, Vector3 endpos)
    {
        var f = Surprise_PlayerObj!;
        var hero = phero;
        // The hero supplies the junction curve; without one the runner stays where it is and the
        // crossing remains open.
        if (hero == null) return 0;
        float d = AI_fDistBw2Points + f.speed * FrameTime;
        AI_fDistBw2Points = d;
        float o = offset_Laneoffset;
        var a = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(curpos - prevpos));
        var b = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(endpos - nextpos));
        // The whole curve is shifted into the lane, using the old street's side vector for its
        // first two points and the new street's for the last two.
        Vector3 P1 = prevpos + o * a, C1 = curpos + o * a, N1 = nextpos + o * b, E1 = endpos + o * b;
        float g = Vector3.Distance(C1, N1);
        if (d <= g)
        {
            AI_PlayerprevPos = AI_animPointVec_Spline;
            // Progress is measured along the lane, so it is scaled for the centre line: a centre
            // gap of 8 with a lane gap of 6 turns d = 3 into 4. The test on g avoids dividing zero
            // by zero.
            float share = g > 0 ? Vector3.Distance(curpos, nextpos) * d / g : d;
            AI_animPointVec_Spline = AI_PlayerCurPos = hero.MovingInBtwPathsUsingEqualDist(prevpos, curpos, nextpos, endpos, share);
            var pos = hero.MovingInBtwPathsUsingEqualDist(P1, C1, N1, E1, d);
            f.fTotDistTraveled += Vector3.Distance(Transform.Position, pos);
            AI_movOffset = pos;
            Transform.Position = pos;
            float t = 1.5f * d;
            if (t < g) LookAt(hero.MovingInBtwPathsUsingEqualDist(P1, C1, N1, E1, t));
            else
            {
                // The look-ahead point lies beyond the crossing, so the runner already turns
                // towards the new street.
                var N = f.PositionBasedGivenDistBw2Points(AI_pathIDFrFindingPosBasedGivenDist, AI_StrtPosIDFrFindingPosBasedGivenDist, t - g, f.bTraverseReverse, nInputFrAIPlayer, NeededPos);
                LookAt(N[3] + o * PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[4] - N[3])));
            }
        }
        else
        {
            var N = f.PositionBasedGivenDistBw2Points(AI_pathIDFrFindingPosBasedGivenDist, AI_StrtPosIDFrFindingPosBasedGivenDist, d - g, f.bTraverseReverse, nInputFrAIPlayer, NeededPos);
            f.AnimPoint = AI_animPointVec = N[0];
            AI_PlayerprevPos = AI_animPointVec_Spline;
            AI_animPointVec_Spline = AI_PlayerCurPos = hero.MovingInBtwPathsUsingEqualDist(N[1], N[2], N[3], N[4], Vector3.Distance(N[0], N[2]));
            var c1 = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[2] - N[1]));
            var c2 = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[4] - N[3]));
            var c3 = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(N[0] - N[2]));
            var pos = hero.MovingInBtwPathsUsingEqualDist(N[1] + o * c1, N[2] + o * c1, N[3] + o * c2, N[4] + o * c2,
                Vector3.Distance(N[0] + o * c3, N[2] + o * c1));
            f.fTotDistTraveled += Vector3.Distance(Transform.Position, pos);
            // The overshoot becomes the start distance on the new street's first segment.
            AI_fDistBw2Points = d - g;
            AI_movOffset = pos;
            Transform.Position = pos;
            LookAt(N[3] + o * c2);
            // Ends the crossing; Movement_AiPlayer sees this right after the call and loads the
            // new street's objects.
            f.bMovingFinishdInPath = false;
        }
        return 0;
    }

    // A runner waiting at a street without an exit asks every frame: the buffers are kept.
    readonly int[][] exitBuf = [new int[6], new int[6], new int[6]];
    /// <summary>
    /// Null marks a side without an exit.
    /// </summary>
    readonly float?[] angleBuf = new float?[3];

    /// <summary>The side to take at the current street's end, heading for the hero.</summary>
    public int selectpathNearToAI()
    {
        var f = Surprise_PlayerObj!;
        var hs = phero?.PlayerObj;
        var model = HeroModel;
        int p = f.currentPathIndex;
        int heroSide = -1;
        var exits = exitBuf;
        for (int side = 0; side < 3; side++)
        {
            // A reversed runner leaves at the street's first point, so its direction also names
            // the end to search.
            f.findPathBasedInput(p, f.bTraverseReverse, side, exits[side]);
            // An exit that leads straight onto the hero's street beats any angle; if several do,
            // the lowest side wins.
            if (heroSide < 0 && hs != null && exits[side][0] != -1 && exits[side][0] == hs.currentPathIndex) heroSide = side;
        }
        var angles = angleBuf;
        // The buffer is reused, so angles from an earlier junction must be cleared.
        angles[0] = angles[1] = angles[2] = null;
        if (heroSide < 0)
        {
            var h = PMH_PathInfo.Unit((model?.Transform.Position ?? Transform.Position) - Transform.Position);
            var m = PMH_PathInfo.Unit(AI_PlayerCurPos - AI_PlayerprevPos);
            var E = Waypoint(f, f.currentPoint);
            for (int side = 0; side < 3; side++)
            {
                var nb = exits[side];
                if (nb[0] == -1) continue;
                var J = f.PointAt(nb[0], nb[1] > 0 ? nb[1] - 1 : 0);
                // The angle between the direction to the hero and the direction to the exit's
                // joining point, seen from 0.25 ahead of the street's end.
                angles[side] = AngleBetween(h, J - (E + 0.25f * m));
            }
        }
        return PickSide(heroSide, angles);
    }
}
