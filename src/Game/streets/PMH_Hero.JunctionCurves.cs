using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The curve that carries the hero across the gap between the end of one street and the start of
/// the next: out along the old street, in along the new one, in his lane.
/// </summary>
public partial class PMH_Hero
{
    /// <summary>Turns are run one and a half times faster than straight passes.</summary>
    public const float TurnSpeedFactor = 1.5f;

    /// <summary>The control points of the junction curve, in its first frame; the street copy already stands on the new path.</summary>
    void JunctionCurveSetUp()
    {
        var s = PlayerObj!;
        int Q = s.currentPathIndex, c = s.currentPoint;
        bool rev = s.bTraverseReverse;
        s._nextPos = ScenePoint(s, rev ? c - 1 : c);
        s._nextToTarPos = ScenePoint(s, rev ? c - 2 : c + 1);
        pathIDFrFindingPosBasedGivenDist = Q;
        StrtPosIDFrFindingPosBasedGivenDist = rev ? c - 1 : c;
        s._prevPos = s.PointAt(s.prevPathID_BeforeLastPointID);
        s._curPos = s.PointAt(s.prevPathID_LastPointID);
        // After a dead-end run that found a turn the hero is already past the end: the curve starts where he is.
        bool noStraight = s.nAdjpathToCurPath.Count > 0 && s.nAdjpathToCurPath[0] == -1;
        if (noStraight && player != null && Vector3.Distance(player.Transform.Position, s._curPos) > 0.6f
            && !bUseKey && !bInvisibleMode && !bReduceAlpha)
            s._curPos = player.Transform.Position;
        bSelectDataFrMovingBWPath = true;
    }

    /// <summary>One frame on the junction curve (cur, next: the gap's ends; prev, end: the points beyond them).</summary>
    public void MovingInBetweenPath(Vector3 curpos, Vector3 nextpos, Vector3 prevpos, Vector3 endpos)
    {
        var s = PlayerObj!;
        float v = s.speed, dt = FrameTime, o = offset_Laneoffset;
        var adj = s.nAdjpathToCurPath;
        float K = adj.Count >= 1 && adj[0] == s.currentPathIndex ? 1f : TurnSpeedFactor;
        fDistBw2Points += K * v * dt;

        var a1 = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(curpos - prevpos));
        var a2 = PMH_PathInfo.SideOf(PMH_PathInfo.Unit(endpos - nextpos));
        playerbeforePrevPos = PlayerprevPos;
        PlayerprevPos = PlayerCurPos;

        Vector3 prevL = prevpos + o * a1, curL = curpos + o * a1, nextL = nextpos + o * a2, endL = endpos + o * a2;
        float G = Vector3.Distance(curL, nextL);
        var body = player?.Transform;

        if (G < fDistBw2Points)
        {
            // Off the curve: what is left of the step is run on the new street in this same frame.
            NeededPos = s.PositionBasedGivenDistBw2Points(pathIDFrFindingPosBasedGivenDist, StrtPosIDFrFindingPosBasedGivenDist, fDistBw2Points - G, s.bTraverseReverse, nUserInput, NeededPos);
            fDistBw2Points = Vector3.Distance(NeededPos[0], NeededPos[2]);
            var (sa, ta, wa) = NewStretchAxes();
            animPointVec_Spline = PlayerCurPos = MovingInBtwPathsUsingEqualDist(NeededPos[1], NeededPos[2], NeededPos[3], NeededPos[4], fDistBw2Points);
            nextExpectedPos = LaneShiftedStretchPoint(o, sa, ta, wa);
            crossProductVal = wa;
            MoveBodyTo(s, body, dt);
            s.bMovingFinishdInPath = false;
        }
        else
        {
            float gap = Vector3.Distance(curpos, nextpos);
            float centreDist = G > 0 ? fDistBw2Points * gap / G : fDistBw2Points;
            animPointVec_Spline = PlayerCurPos = MovingInBtwPathsUsingEqualDist(prevpos, curpos, nextpos, endpos, centreDist);
            nextExpectedPos = MovingInBtwPathsUsingEqualDist(prevL, curL, nextL, endL, fDistBw2Points);
            crossProductVal = a2;
            MoveBodyTo(s, body, dt);

            float A = 1.5f * fDistBw2Points;
            Vector3 target;
            if (A < G)
            {
                target = MovingInBtwPathsUsingEqualDist(prevL, curL, nextL, endL, A);
            }
            else
            {
                NeededPos = s.PositionBasedGivenDistBw2Points(pathIDFrFindingPosBasedGivenDist, StrtPosIDFrFindingPosBasedGivenDist, A - G, s.bTraverseReverse, nUserInput, NeededPos);
                var (sa, ta, wa) = NewStretchAxes();
                target = LaneShiftedStretchPoint(o, sa, ta, wa);
            }
            LookAtTarget(target);
        }
        fAvgSpdFluctuation += v - MeasuredSpeed(dt);
    }

    /// <summary>The lane axes of the walk's stretch: its start, its end and the walked point's own.</summary>
    (Vector3 s, Vector3 t, Vector3 w) NewStretchAxes() => (
        PMH_PathInfo.SideOf(PMH_PathInfo.Unit(NeededPos[2] - NeededPos[1])),
        PMH_PathInfo.SideOf(PMH_PathInfo.Unit(NeededPos[4] - NeededPos[3])),
        PMH_PathInfo.SideOf(PMH_PathInfo.Unit(NeededPos[0] - NeededPos[2])));

    /// <summary>The walked point in the hero's lane, on the lane-shifted stretch.</summary>
    Vector3 LaneShiftedStretchPoint(float o, Vector3 sa, Vector3 ta, Vector3 wa) =>
        MovingInBtwPathsUsingEqualDist(NeededPos[1] + o * sa, NeededPos[2] + o * sa, NeededPos[3] + o * ta, NeededPos[4] + o * ta,
            Vector3.Distance(NeededPos[0] + o * wa, NeededPos[2] + o * sa));

    void MoveBodyTo(PMH_PathInfo s, Transform? body, float dt)
    {
        float step = Vector3.Distance(body?.Position ?? nextExpectedPos, nextExpectedPos);
        s.fTotDistTraveled += step;
        fCurVelocity = dt > 0 ? step / dt : 0f;
        if (body != null) body.Position = nextExpectedPos;
    }

    /// <summary>
    /// The curve point at dist from cur towards next whose outer control points are pushed out
    /// along their own streets by the gap: wide junctions give wide curves, joining without a kink.
    /// </summary>
    public Vector3 MovingInBtwPathsUsingEqualDist(Vector3 prev, Vector3 cur, Vector3 next, Vector3 end, float dist)
    {
        float g = Vector3.Distance(cur, next);
        if (g <= 0f) return cur;
        var prevOut = prev + g * PMH_PathInfo.Unit(prev - cur);
        var endOut = end + g * PMH_PathInfo.Unit(end - next);
        return PlayerObj!.CurvePoints(prevOut, cur, next, endOut, dist);
    }

    /// <summary>The vehicles' curve: two halves through a corner point pushed out from the gap's middle.</summary>
    public Vector3 MovingInBtwPathsUsingMidPoint(Vector3 prev, Vector3 cur, Vector3 next, Vector3 end, float dist)
    {
        var u1 = PMH_PathInfo.Unit(cur - prev);
        var u2 = PMH_PathInfo.Unit(next - end);
        var m = PMH_Math.MidPointforTwo3dPoints(cur, next);
        float g = Vector3.Distance(cur, next);
        var k = m + 0.15f * g * (u1 + u2) / 2f;
        float d1 = Vector3.Distance(cur, k);
        var street = PlayerObj!;
        return d1 < dist ? street.CurvePoints(cur, k, next, end, dist - d1) : street.CurvePoints(prev, cur, k, next, dist);
    }

    /// <summary>The direction from strt to end tilted upwards by the given share of up.</summary>
    public Vector3 FindAvgVectorBasedGivenPosition(Vector3 strt, Vector3 end, float upVectPercentage)
    {
        var sum = PMH_PathInfo.Unit(end - strt) + Vector3.UnitY * upVectPercentage;
        return sum.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(sum * 0.5f);
    }
}
