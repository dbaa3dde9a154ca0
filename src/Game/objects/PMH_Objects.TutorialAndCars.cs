using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The tutorial's hint arrow for the next object, and the box test against moving cars.</summary>
public partial class PMH_Objects
{
    /// <summary>Hint arrow kinds: none, jump, slide, towards the negative side, towards the positive side, kick.</summary>
    public const int Hint_None = -1, Hint_Jump = 0, Hint_Slide = 1, Hint_NegativeSide = 2, Hint_PositiveSide = 3, Hint_Kick = 4;

    const int TutorialEndWallPath = 17;

    /// <summary>
    /// Tutorial missions 0 to 2: closes the end wall of path 17 once as the hero nears its end, then
    /// points the hint arrow (<see cref="PMH_GameView.nArrowAnimType"/>) at the first object ahead
    /// that asks for a move.
    /// </summary>
    public void CheckCollisions_Tutorial(float PlayerdistFrmStrtPnt, Vector3 playerPos, float offset, bool TravRev, float TotPathLength,
        float playerSpd, int playerPathID, bool bPickdobj, int missionId)
    {
        var hero = PMH_GameView.pHero;
        float d = PlayerdistFrmStrtPnt;
        float b = TravRev ? -offset : offset;

        if (playerPathID == TutorialEndWallPath && missionId <= 2 && hero != null && hero.missionEndWall != null
            && !hero.missionEndWall.IsDestroyed && d >= TotPathLength - 1.75f)
        {
            // The clip playing by itself marks a wall that has closed already.
            var wall = hero.missionEndWall.GetComponentInChildren<ClipPlayer>(true);
            if (wall != null && !wall.PlayOnEnable)
            {
                wall.Play();
                wall.PlayOnEnable = true;
                hero.playSound(SoundIdx.Sound_GateClose, 1f, false);
            }
        }

        float lane = hero?.PlayerObj?.fTotalOffsetDeviation ?? 0.4f;
        float centre = hero?.centerOffset ?? 0f;
        int current = PMH_GameView.nArrowAnimType;
        var list = ObjListInCurPathOfHero;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null || r.nPathId != playerPathID) continue;
            float e = TravRev ? TotPathLength - r.fDistFrmStrtPnt : r.fDistFrmStrtPnt;
            bool dynamic = r.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Dynamic;
            bool nearAhead = e - r.fWidth - 2.5f <= d && d <= e + r.fWidth / 2;

            if (dynamic && r.objType != PMH_ObjTypes.KickBall && r.objType != PMH_ObjTypes.Bottle)
            {
                if (!InBareLane(r, b) || !nearAhead) continue;
                switch (r.objType)
                {
                    case PMH_ObjTypes.Jump:
                        RestartHintUnless(current == Hint_Jump);
                        PMH_GameView.nArrowAnimType = Hint_Jump;
                        return;
                    case PMH_ObjTypes.Slide:
                        RestartHintUnless(current == Hint_Slide);
                        PMH_GameView.nArrowAnimType = Hint_Slide;
                        return;
                    case PMH_ObjTypes.LaneHint:
                        RestartHintUnless(current == Hint_NegativeSide || current == Hint_PositiveSide);
                        if (b == -lane) PMH_GameView.nArrowAnimType = Hint_PositiveSide;
                        else if (b == lane) PMH_GameView.nArrowAnimType = Hint_NegativeSide;
                        else if (b == centre) PMH_GameView.nArrowAnimType = Hint_PositiveSide;
                        // Between lanes: keep whatever the arrow shows.
                        return;
                    default:
                        continue;
                }
            }
            if (missionId == 0 && dynamic && r.objType == PMH_ObjTypes.Bottle && !bPickdobj)
            {
                if (e - r.fWidth - 5f <= d && d <= e + r.fWidth / 2 && b != r.fOffset)
                {
                    PMH_GameView.nArrowAnimType = findTarOffset(r.fOffset, b, TravRev);
                    return;
                }
                continue;
            }
            if (dynamic && r.objType == PMH_ObjTypes.KickBall && nearAhead && b == r.fOffset)
            {
                PMH_GameView.nArrowAnimType = Hint_Kick;
                return;
            }
        }
        PMH_GameView.nArrowAnimType = Hint_None;
    }

    static void RestartHintUnless(bool sameKind)
    {
        if (!sameKind) PMH_GameView.pAnim_MissionCompleted_star3?.resetAllValues();
    }

    /// <summary>The lane-change direction towards an object: 2 to the negative side, 3 to the positive, swapped in reverse travel.</summary>
    public int findTarOffset(float objOff, float heroOffset, bool travRev)
    {
        int dir = objOff < 0 ? Hint_NegativeSide
            : objOff > 0 ? Hint_PositiveSide
            : heroOffset > 0 ? Hint_NegativeSide : Hint_PositiveSide;
        if (travRev) dir = dir == Hint_NegativeSide ? Hint_PositiveSide : Hint_NegativeSide;
        return dir;
    }

    /// <summary>
    /// The car at <paramref name="ObjId"/> of <see cref="movingObj"/> against four short probes from
    /// the hero's middle: 10 when one enters the car's world-aligned box and the car reaches his feet.
    /// </summary>
    public int CollisionCheckFrMovingObj(int ObjId, Vector3 playerPos)
    {
        if (ObjId < 0 || ObjId >= movingObj.Count || movingObj[ObjId] == null) return PMH_CollisionResult.None;
        var car = movingObj[ObjId];
        var half = new Vector3(car.fLength / 2, car.fHeight / 2, car.fWidth / 2);
        minBound = car.ObjPos - half;
        maxBound = car.ObjPos + half;

        float W = PMH_Constants.HeroWidth;
        var c = playerPos + new Vector3(0, PMH_Constants.HeroHeight / 2, 0);
        playerLines[0] = new PMH_LineVector(c, c + new Vector3(0, 0, W));
        playerLines[1] = new PMH_LineVector(c, c - new Vector3(0, 0, W));
        playerLines[2] = new PMH_LineVector(c, c + new Vector3(W, 0, 0));
        playerLines[3] = new PMH_LineVector(c, c - new Vector3(W, 0, 0));
        for (int k = 0; k < 4; k++)
        {
            var hit = Vector3.Zero;
            if (CheckLineBox(minBound, maxBound, playerLines[k]!.strtLinePnts, playerLines[k]!.endLinePnts, ref hit)
                && car.fHeight1 >= PMH_AnimStatesCntrler.feetPos)
                return PMH_CollisionResult.CarHit;
        }
        return PMH_CollisionResult.None;
    }

    /// <summary>Segment L1-L2 against the box B1-B2 (strict comparisons); the first hit point goes to <paramref name="Hit"/>.</summary>
    public bool CheckLineBox(Vector3 B1, Vector3 B2, Vector3 L1, Vector3 L2, ref Vector3 Hit)
    {
        if (L2.X < B1.X && L1.X < B1.X) return false;
        if (L2.X > B2.X && L1.X > B2.X) return false;
        if (L2.Y < B1.Y && L1.Y < B1.Y) return false;
        if (L2.Y > B2.Y && L1.Y > B2.Y) return false;
        if (L2.Z < B1.Z && L1.Z < B1.Z) return false;
        if (L2.Z > B2.Z && L1.Z > B2.Z) return false;
        if (L1.X > B1.X && L1.X < B2.X && L1.Y > B1.Y && L1.Y < B2.Y && L1.Z > B1.Z && L1.Z < B2.Z)
        {
            Hit = L1;
            return true;
        }
        return GetIntersection(L1.X - B1.X, L2.X - B1.X, L1, L2, ref Hit) && InBox(Hit, B1, B2, 1)
            || GetIntersection(L1.Y - B1.Y, L2.Y - B1.Y, L1, L2, ref Hit) && InBox(Hit, B1, B2, 2)
            || GetIntersection(L1.Z - B1.Z, L2.Z - B1.Z, L1, L2, ref Hit) && InBox(Hit, B1, B2, 3)
            || GetIntersection(L1.X - B2.X, L2.X - B2.X, L1, L2, ref Hit) && InBox(Hit, B1, B2, 1)
            || GetIntersection(L1.Y - B2.Y, L2.Y - B2.Y, L1, L2, ref Hit) && InBox(Hit, B1, B2, 2)
            || GetIntersection(L1.Z - B2.Z, L2.Z - B2.Z, L1, L2, ref Hit) && InBox(Hit, B1, B2, 3);
    }

    /// <summary>Where the segment crosses a plane, from both ends' signed distances to it; false when both lie on one side.</summary>
    public bool GetIntersection(float fDst1, float fDst2, Vector3 P1, Vector3 P2, ref Vector3 Hit)
    {
        if (fDst1 * fDst2 >= 0f) return false;
        if (fDst1 == fDst2) return false;
        Hit = P1 + (P2 - P1) * (-fDst1 / (fDst2 - fDst1));
        return true;
    }

    /// <summary>The point lies strictly inside the box on the two axes across the face's axis (1 x, 2 y, 3 z).</summary>
    public bool InBox(Vector3 Hit, Vector3 B1, Vector3 B2, int Axis) => Axis switch
    {
        1 => Hit.Z > B1.Z && Hit.Z < B2.Z && Hit.Y > B1.Y && Hit.Y < B2.Y,
        2 => Hit.Z > B1.Z && Hit.Z < B2.Z && Hit.X > B1.X && Hit.X < B2.X,
        3 => Hit.X > B1.X && Hit.X < B2.X && Hit.Y > B1.Y && Hit.Y < B2.Y,
        _ => false,
    };
}
