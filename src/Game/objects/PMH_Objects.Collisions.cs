using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The hero against the objects of his current path: blocking objects, balls and bottles in reach,
/// and the mission items and challenge objects he passes. Distances along the path and lane offsets
/// decide, not physics contacts.
/// </summary>
public partial class PMH_Objects
{
    /// <summary>How far past a ball or bottle it is still "ahead"; beyond this it counts as passed.</summary>
    const float PassedMargin = 0.15f;
    /// <summary>A ball comes into reach this far ahead.</summary>
    const float KickReach = 4f;
    /// <summary>A bottle can be picked from this far ahead up to <see cref="BottleReachPast"/> past it.</summary>
    const float BottleReachAhead = 0.75f, BottleReachPast = 0.1f;
    /// <summary>A blocking object's extent along the path shrinks by this at each end.</summary>
    const float BlockingShrink = 0.25f;

    /// <summary>
    /// One frame's test of the hero against <see cref="ObjListInCurPathOfHero"/>, first record first;
    /// the first record that reports decides. Returns 2 (blocked), 4 (ball in reach), 6 (bottle in
    /// reach) or 11 (nothing). <paramref name="playerSpd"/> is not used.
    /// </summary>
    public int CheckCollisions(float PlayerdistFrmStrtPnt, Vector3 playerPos, float offset, bool TravRev, float TotPathLength, float playerSpd)
    {
        var hero = PMH_GameView.pHero;
        bool missions = hero != null && hero.nGameMode == 1;
        // Two item records at one place count once; the memory lasts this call only.
        int lastCountedPath = -1;
        float lastCountedDist = -1;
        float d = PlayerdistFrmStrtPnt;
        float b = TravRev ? -offset : offset;
        float W = PMH_Constants.HeroWidth;
        var list = ObjListInCurPathOfHero;

        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r == null) continue;
            float e = TravRev ? TotPathLength - r.fDistFrmStrtPnt : r.fDistFrmStrtPnt;
            bool onPath = r.nPathId == nPathID;
            bool dynamic = r.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Dynamic;
            bool isStatic = r.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Static;

            if (dynamic && r.objType == PMH_ObjTypes.KickBall && !r.bplyrCrsd)
            {
                if (d <= e + PassedMargin)
                {
                    if (onPath && InWidenedLane(r, b, W) && d >= e - KickReach)
                    {
                        kickObjId = i;
                        fDistfrmPlyrTo_KickObj = e - d;
                        return PMH_CollisionResult.KickInReach;
                    }
                }
                else
                {
                    r.bplyrCrsd = true;
                    PMH_Hero.bKickWithinAnimRange = false;
                    PMH_Hero.bKickAnimCanEnable = false;
                }
            }
            else if (dynamic && r.objType == PMH_ObjTypes.Bottle && !r.bplyrCrsd)
            {
                if (d <= e + PassedMargin)
                {
                    if (onPath && InWidenedLane(r, b, W) && e - BottleReachAhead <= d && d <= e + BottleReachPast)
                    {
                        PickObjId = i;
                        fDistfrmPlyrTo_pickObj = e - d;
                        return PMH_CollisionResult.BottleInReach;
                    }
                }
                else r.bplyrCrsd = true;
            }
            else if (isStatic && !r.bplyrCrsd)
            {
                float half = r.fWidth / 2;
                if (d <= e + half)
                {
                    // The pit test reads the feet reference: the hero's y on the ground, y + his height in a jump.
                    if (onPath && InBareLane(r, b)
                        && (e + BlockingShrink) - half <= d && d <= (e - BlockingShrink) + half
                        && playerPos.Y + r.fHeight >= PMH_AnimStatesCntrler.fjmpFeetPosFrPit
                        && r.objType == PMH_ObjTypes.Blocking && !r.bDisabled)
                        return PMH_CollisionResult.Blocked;
                }
                else r.bplyrCrsd = true;
            }

            if (missions) CountMissionObject(hero!, r, onPath, dynamic, d, e, b, playerPos, ref lastCountedPath, ref lastCountedDist);
        }
        return PMH_CollisionResult.None;
    }

    static bool InWidenedLane(PMH_ObjInfo r, float b, float W) =>
        r.fOffset - r.fLength / 2 - W <= b && b <= r.fOffset + r.fLength / 2 + W;

    static bool InBareLane(PMH_ObjInfo r, float b) =>
        r.fOffset - r.fLength / 2 <= b && b <= r.fOffset + r.fLength / 2;

    static bool WithinItemSpan(PMH_ObjInfo r, float d, float e) => e - r.fWidth / 2 <= d && d <= e + r.fWidth / 2;

    /// <summary>Counts the mission items and challenge objects the hero passes, by mission type.</summary>
    void CountMissionObject(PMH_Hero hero, PMH_ObjInfo r, bool onPath, bool dynamic, float d, float e, float b, Vector3 playerPos,
        ref int lastCountedPath, ref float lastCountedDist)
    {
        var mission = hero.pMissionData;
        if (mission == null) return;
        bool freeItem = onPath && dynamic && r.objType == PMH_ObjTypes.MissionItem && !r.bplyrCrsd && WithinItemSpan(r, d, e);
        switch ((MissionTypes)mission.nMissionType)
        {
            case MissionTypes.MT_MultipleCollection:
                if (!freeItem) break;
                r.bplyrCrsd = true;
                CountMultipleCollectionItem(hero, mission, r.objID);
                break;

            case MissionTypes.MT_Challenges:
            {
                int inner = mission.nChallengesInnerItemType;
                if (onPath && dynamic && !r.bDisabled && IsChallengeObject(inner, r.objType) && e - 0.25f <= d && d < e + 0.25f)
                {
                    hero.nNoOfCollectionObjHeroCrossed++;
                    r.bDisabled = true;
                }
                if (!r.bplyrCrsd && dynamic && (r.objType == PMH_ObjTypes.Jump || r.objType == PMH_ObjTypes.Slide) && onPath
                    && InBareLane(r, b) && e - 0.05f <= d && d < e + 0.25f)
                {
                    bool success =
                        inner == (int)ChallengesTypes.CT_Jump && r.objType == PMH_ObjTypes.Jump && playerPos.Y + r.fHeight <= PMH_AnimStatesCntrler.feetPos
                        || inner == (int)ChallengesTypes.CT_Slide && r.objType == PMH_ObjTypes.Slide && playerPos.Y + r.fHeight1 >= PMH_AnimStatesCntrler.HeadPos;
                    if (success)
                    {
                        r.bplyrCrsd = true;
                        hero.nCollectedItemCount++;
                        var race = PMH_GameView.pMultiplayerManager?.pMultiplyerData;
                        if (race != null && race.bMultiPlayerMode) RaceChallengeSuccess(hero, race, r);
                    }
                }
                break;
            }

            case MissionTypes.MT_WordFinding:
                if (!freeItem) break;
                CountLetter(hero, r.objID);
                r.bplyrCrsd = true;
                break;

            case MissionTypes.MT_Collection:
                if (!freeItem) break;
                if (r.nPathId == lastCountedPath && r.fDistFrmStrtPnt == lastCountedDist)
                {
                    r.bplyrCrsd = true;
                    break;
                }
                hero.nNoOfCollectionObjHeroCrossed++;
                lastCountedPath = r.nPathId;
                lastCountedDist = r.fDistFrmStrtPnt;
                r.bplyrCrsd = true;
                break;
        }
    }

    /// <summary>Which objects a challenge counts as met: throw-bottle, kick-ball, jump-obstacle, slide-bar.</summary>
    static bool IsChallengeObject(int inner, int objType) =>
        (inner, objType) is (1, PMH_ObjTypes.Bottle) or (0, PMH_ObjTypes.KickBall) or (2, PMH_ObjTypes.Jump) or (3, PMH_ObjTypes.Slide);

    static void CountMultipleCollectionItem(PMH_Hero hero, PMH_Missions mission, int objID)
    {
        var table = mission.nMultipleCollectionDatas;
        int rows = Math.Min(mission.nNumOfMultipleCollection, table.GetLength(0));
        for (int k = 0; k < rows; k++)
        {
            if (table[k, (int)MultipleCollectionDetails.MCD_ObjType] != objID) continue;
            if (k < hero.nNoOfMulitpleCollObjHeroCrossed.Length) hero.nNoOfMulitpleCollObjHeroCrossed[k]++;
            if (k < hero.nCollectedMultipleItemCount.Length && k < hero.nNoOfMultiColObjCrossedUntillTargetAcheived.Length
                && hero.nCollectedMultipleItemCount[k] <= table[k, (int)MultipleCollectionDetails.MCD_Target])
                hero.nNoOfMultiColObjCrossedUntillTargetAcheived[k]++;
            return;
        }
    }

    /// <summary>
    /// A passed letter counts against the last cell of the word that holds it and is still open;
    /// an id that names no letter counts nothing.
    /// </summary>
    static void CountLetter(PMH_Hero hero, int objID)
    {
        var letters = PMH_ObjPlacing.Alphabetics;
        if (objID < 0 || objID >= letters.Length) return;
        char letter = (char)letters[objID];
        var cells = hero.pCharArray;
        for (int i = cells.Length - 1; i >= 0; i--)
        {
            var cell = cells[i];
            if (cell == null || cell.character != letter || cell.isEnable) continue;
            hero.nNoOf_WF_CharCrossed++;
            return;
        }
    }

    /// <summary>
    /// A jump or slide challenge met in a race: a "+1" flies from the object to the item counter of
    /// the race display, the counter's image plays, and the new score goes to the room. Without the
    /// race display only the score moves.
    /// </summary>
    static void RaceChallengeSuccess(PMH_Hero hero, PMH_MultiplayerData race, PMH_ObjInfo r) => RaceObjectPoint(hero, race, r.ObjPos);

    /// <summary>A race challenge's "+1" flying from an object at objPos to the race display's counter, and the score sent.</summary>
    internal static void RaceObjectPoint(PMH_Hero hero, PMH_MultiplayerData race, Vector3 objPos)
    {
        var head = hero.pMP_GameCanvasData?.obj_GameCanvas_Image_ObjHead;
        var oneObj = head?.Transform.Find("One_Obj");
        var label = oneObj?.Find("1Obj1_Text");
        var camera = hero._MainCam_Component ?? Camera.Main;
        if (label != null && camera != null)
        {
            float deviceHeight = hero.PlayerObj?.fDeviceHeight ?? World.Current.Input.ScreenHeight;
            var screen = camera.WorldToScreenPoint(objPos);
            var start = new Vector3(screen.X, deviceHeight - screen.Y, 0);
            var middle = new Vector3(PMH_UIcommonFunc.ScaleX(300), PMH_UIcommonFunc.ScaleY(240), -10);
            var at = label.Position;
            var end = new Vector3(at.X, PMH_UIcommonFunc.ScaleY(480) - at.Y, at.Z);
            var rects = PMH_GameView.rect_MultipleCollectionItemImg;
            var first = rects.Length > 0 ? rects[0] : Rect.Zero;
            float w = first.Width / 2, h = first.Height / 2;
            hero.pBezierAnimation.Add(PMH_BezierAnimation.Text("+1", start, middle, end, 0f, 0.5f, w, h, w * 1.7f, h * 1.7f,
                PMH_UIcommonFunc.ScaleX(20), PMH_UIcommonFunc.ScaleY(20), new Color(1f, 235f / 255f, 4f / 255f, 1f), PMH_UIcommonFunc.ScaleX(16)));
            hero.nBezierAnimUIelementCount = hero.pBezierAnimation.Count;
        }
        oneObj?.Find("1Obj1_Image")?.Object.GetComponent<ClipPlayer>()?.Play();
        race.MP_PlayerScore += 1;
        PMH_MP_NetworkManager.UpdateLocalPlayerScore(race.MP_PlayerScore);
    }
}
