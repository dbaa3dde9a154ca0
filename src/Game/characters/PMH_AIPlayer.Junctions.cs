using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The robber's decisions: the exit at a path's end, getting past what lies ahead, turning back
/// when he meets the hero head-on, and the two unused ones (a junction clash test and hiding far away).
/// </summary>
public partial class PMH_AIPlayer
{
    /// <summary>Obstacle test results: jump, slide, nothing to do.</summary>
    public const int AI_COLLISION_JUMP = 0, AI_COLLISION_SLIDE = 1, AI_COLLISION_NONE = 11;
    /// <summary>Draws after the first one when a random exit is looked for.</summary>
    public const int ExitRedraws = 50;
    /// <summary>Hero and robber closer than this on one path, running at each other: he turns back.</summary>
    public const float UTurnDistance = 8f;

    static int DrawSide(SeededRandom? stream, string name) => PMH_GameView.RandomValueGen_Obj(0, 3, stream, name);

    static SeededRandom? PathStream => PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_AIPathSelection;
    static SeededRandom? AIStream => PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_AI;

    static int HeroPath(PMH_Hero hero) => hero.PlayerObj?.currentPathIndex ?? -1;

    // ---- the path's end --------------------------------------------------------------------------

    /// <summary>At the end of his path: the exit, the path left behind, and the hand-over to the next path.</summary>
    public void PathEndStep()
    {
        var s = AI_PlayerObj!;
        var hero = Hero!;
        int p = s.currentPathIndex;
        bool rev = s.bTraverseReverse;
        nInputFrAIPlayer = ChooseExitSide(hero, s);

        var adj = s.nAdjpathToCurPath;
        adj.Clear();
        for (int side = 0; side < 3; side++) adj.Add(s.getAdjPathID(p, rev, side));

        s.prevPathIndex = p;
        s.bTravRevFrPrevPath = rev;
        s.prevPathID_LastPointID[0, 0] = p;
        s.prevPathID_LastPointID[0, 1] = rev ? s.currentPoint - 1 : s.currentPoint;
        s.prevPathID_BeforeLastPointID[0, 0] = p;
        s.prevPathID_BeforeLastPointID[0, 1] = rev ? s.currentPoint : s.currentPoint - 1;

        int n = s.pointCount[p];
        var beforeLast = s.PointAt(p, rev ? 1 : n - 2);
        var last = s.PointAt(p, rev ? 0 : n - 1);
        AI_bNxtPathAvail = s.findNearstPath(p, beforeLast, last, nInputFrAIPlayer, false) == 1;
        if (AI_bNxtPathAvail) s.bMovingFinishdInPath = true;
        else if (PMH_Hero.bLevelUp) PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
        else Log.Info("Next path not found");
        nInputFrAIPlayer = 0;
    }

    /// <summary>The exit side for the junction ahead, by the first case that applies.</summary>
    int ChooseExitSide(PMH_Hero hero, PMH_PathInfo s)
    {
        int p = s.currentPathIndex;
        bool rev = s.bTraverseReverse;
        int heroPath = HeroPath(hero);
        bool samePath = heroPath == p;

        if (hero.bNextAIPlayerGonnaPickPurse && !samePath)
        {
            // He is to snatch the bag: onto the hero's path whenever one of the exits leads there.
            int side = DrawSide(PathStream, "sysRandomWithSeed_AIPath");
            for (int i = 0; i < ExitRedraws && s.getAdjPathID(p, rev, side) != heroPath; i++) side = DrawSide(PathStream, "sysRandomWithSeed_AIPath");
            return side;
        }
        if (hero.bNextAIPlayerGonnaPickPurse && samePath || hero.nAIPlayerActionState == 1 || PMH_Hero.bLevelUp
            || RobberAnimator?.GetCurrentState(0).IsName(PMH_Constants.AI_AttackedState) == true
            || hero.nGameMode == (int)GameModeType.GMT_Missions && hero.nMissionID < hero.nTutorialLevelCount)
        {
            if (s.getAdjPathID(p, rev, 0) != -1) return 0;
            return s.getAdjPathID(p, rev, 1) != -1 ? 1 : 2;
        }
        if (samePath && hero.PlayerObj!.bTraverseReverse == rev)
        {
            int side = DrawSide(PathStream, "sysRandomWithSeed_AIPath");
            for (int i = 0; i < ExitRedraws && s.getAdjPathID(p, rev, side) == -1; i++) side = DrawSide(PathStream, "sysRandomWithSeed_AIPath");
            return side;
        }
        return SelectNextPathIDBasedOnIntelligence();
    }

    /// <summary>
    /// A draw weighted by his intelligence: flee (the exit at the largest angle from the hero) or
    /// approach (the smallest). Never onto the hero's own path while a redraw can avoid it.
    /// </summary>
    public int SelectNextPathIDBasedOnIntelligence()
    {
        var s = AI_PlayerObj!;
        var hero = Hero!;
        int p = s.currentPathIndex;
        bool rev = s.bTraverseReverse;
        int r = PMH_GameView.RandomValueGen_Obj(0, 101, AIStream, "sysRandomWithSeed_AI");
        bool flee = r <= nIntelligenceValue;

        var robberPos = AI_Player?.Transform.Position ?? AI_PlayerCurPos;
        var heroPos = hero.player?.Transform.Position ?? robberPos;
        var h = PMH_PathInfo.Unit(heroPos - robberPos);
        AI_movingDirOfPlayer = PMH_PathInfo.Unit(AI_PlayerCurPos - AI_PlayerprevPos);
        var B = s.PointAt(p, Math.Clamp(s.currentPoint, 0, s.pointCount[p] - 1)) + 0.25f * AI_movingDirOfPlayer;

        int best = 0;
        float bestScore = flee ? 0f : 9999f;
        for (int side = 0; side < 3; side++)
        {
            var nb = s.findPathBasedInput(p, rev, side);
            if (nb[0] == -1) continue;
            var J = s.PointAt(nb[0], nb[1] > 0 ? nb[1] - 1 : 0);
            float score = PMH_PathInfo.Angle(h, J - B);
            if (flee ? score >= bestScore : score <= bestScore)
            {
                bestScore = score;
                best = side;
            }
        }

        int heroPath = HeroPath(hero);
        if (s.getAdjPathID(p, rev, best) == heroPath && heroPath != -1)
        {
            for (int i = 0; i < ExitRedraws; i++)
            {
                best = DrawSide(AIStream, "sysRandomWithSeed_AI");
                int exit = s.getAdjPathID(p, rev, best);
                if (exit != -1 && exit != heroPath) break;
            }
        }
        return best;
    }

    // ---- what lies ahead -------------------------------------------------------------------------

    static void LaneChange(float destination, bool resetTimer = true)
    {
        AI_fprevOffet = AI_offset_Laneoffset;
        AI_DestinationOffset = destination;
        if (resetTimer) PMH_Constants.AI_dStrtTimefrOffsetSwitchng = Now;
    }

    /// <summary>
    /// Tests what lies ahead of him on his path: 0 jump, 1 slide, 11 nothing to do (a lane change
    /// may have been started). Distances are in his running direction; oP is his lane in the path's frame.
    /// </summary>
    public int AI_CheckCollisions(float PlayerdistFrmStrtPnt, Vector3 playerPos, float offset, bool TravRev, float TotPathLength, float playerSpd, int AIPlayerPathID)
    {
        var s = AI_PlayerObj!;
        var hero = Hero!;
        float d = PlayerdistFrmStrtPnt, L = TotPathLength, o = offset;
        float D = s.fTotalOffsetDeviation;
        float oP = TravRev ? -o : o;

        // Cars coming along his lane: he steps aside (without postponing his timed switch).
        var vehicles = hero.PlayerObj?.pObj.movingObj;
        if (vehicles != null)
        {
            float at = TravRev ? L - d - 1.5f : d;
            for (int i = 0; i < vehicles.Count; i++)
            {
                var v = vehicles[i];
                if (v == null) continue;
                bool crossed = v.bVehicleCrossedCurPath;
                int vPath = crossed ? v.VehicleDestPathID : v.nPathId;
                bool vRev = crossed ? v.bVehicleDestPathTravRev : v.bTravRev;
                float ov = vRev ? -v.fOffset : v.fOffset;
                float x = crossed && vRev ? L - v.fDistFrmStrtPnt : v.fDistFrmStrtPnt - v.fWidth;
                if (vPath != AIPlayerPathID || at < x - 1 || at > x + 1 || oP < ov - D || oP > ov + D) continue;
                float dest = ov < 0 ? D : -D;
                LaneChange(TravRev ? -dest : dest, resetTimer: false);
            }
        }

        // The failure gate: he slides under it in the centre, speeding up.
        if (hero.nGameMode == (int)GameModeType.GMT_Missions && hero.bMissionManualEnding && hero.missionEndWall != null
            && !hero.missionEndWall.IsDestroyed && s.currentPathIndex == HeroPath(hero))
        {
            float gate = PMH_Constants.nDistBtwHero_MissionEndGate;
            if (gate - 4f < s.fDistFrmStrtPnt && s.fDistFrmStrtPnt < gate - 3.8f)
            {
                s.speed *= 1.25f;
                LaneChange(0f);
                return AI_COLLISION_SLIDE;
            }
        }

        var objects = ObjListInCurPathOfAIPlayer;
        int state = CurrentState;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj == null || obj.nPathId != AIPlayerPathID) continue;
            float x = TravRev ? L - obj.fDistFrmStrtPnt : obj.fDistFrmStrtPnt;
            if (obj.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Static)
            {
                float side = obj.fLength / 2 + PMH_Constants.AIPlayerWidth / 3;
                if (d < x - 1.6f - obj.fWidth / 2 || d > x || oP < obj.fOffset - side || oP > obj.fOffset + side) continue;
                if (obj.objType == 2 && obj.fOffset == 0) return AI_COLLISION_JUMP;
                if (obj.objType is 2 or 5) LaneChange(FindDestinationOffset(o, obj.fOffset, obj.fLength / 2, TravRev));
            }
            else if (obj.objPlaceType == (int)OBJECT_PLACING_TYPE.OPT_Dynamic && obj.objType != 4 && obj.objType != 6)
            {
                float side = obj.fLength / 2;
                if (d < x - obj.fWidth / 2 - 1.05f || d > x - 0.75f || oP < obj.fOffset - side || oP > obj.fOffset + side) continue;
                if (obj.objType == 0 && state != (int)Human_Animation_Types.Human_Anim_Jumping) return AI_COLLISION_JUMP;
                if (obj.objType == 1 && state != (int)Human_Animation_Types.Human_Anim_Sliding) return AI_COLLISION_SLIDE;
                if (obj.objType is 5 or 9 || obj.objType == 3 && obj.fVechicleSpeed <= 0)
                    LaneChange(FindDestinationOffset(o, obj.fOffset, obj.fLength / 2, TravRev));
            }
        }

        // The surprise character in his lane close by.
        var surprise = PMH_SurpriseAIplayer.SurpriseAI;
        var surpriseStreet = PMH_SurpriseAIplayer.Surprise_PlayerObj;
        if (hero.isSurpriseAiAvailable && surprise != null && !surprise.IsDestroyed && surpriseStreet != null && AI_Player != null)
        {
            float oS = surpriseStreet.bTraverseReverse ? -PMH_SurpriseAIplayer.offset_Laneoffset : PMH_SurpriseAIplayer.offset_Laneoffset;
            if (oP == oS && surpriseStreet.currentPathIndex == s.currentPathIndex
                && Vector3.Distance(surprise.Transform.Position, AI_Player.Transform.Position) < 3f)
                LaneChange(FindDestinationOffset(o, oS, hero.PlayerObj?.fTotalOffsetDeviation ?? D, TravRev));
        }

        // The hero speeding up behind him, or coming at him, in his lane: he gives way.
        var heroStreet = hero.PlayerObj;
        if (hero.bSpdInc && heroStreet != null && s.currentPathIndex == heroStreet.currentPathIndex)
        {
            float heroD = heroStreet.fTotalOffsetDeviation;
            if (s.bTraverseReverse == heroStreet.bTraverseReverse)
            {
                float ahead = s.fDistFrmStrtPnt - heroStreet.fDistFrmStrtPnt;
                if (o == hero.offset_Laneoffset && 0.25f < ahead && ahead < 2f)
                    LaneChange(FindDestinationOffset(o, hero.offset_Laneoffset, heroD, TravRev));
            }
            else
            {
                float m = o == 0 ? 0 : -o;
                if (m == hero.offset_Laneoffset) LaneChange(m == 0 ? -heroD : -o);
            }
        }
        return AI_COLLISION_NONE;
    }

    // ---- turning back ----------------------------------------------------------------------------

    /// <summary>Hero and robber running at each other (or apart) on one path, close: he turns into the hero's direction.</summary>
    public void UTurn()
    {
        var s = AI_PlayerObj;
        var hero = Hero;
        var heroStreet = hero?.PlayerObj;
        if (s == null || heroStreet == null || bUTurnAnimationPlaying) return;
        if (s.currentPathIndex != heroStreet.currentPathIndex || s.bTraverseReverse == heroStreet.bTraverseReverse) return;
        if (AI_Player == null || hero!.player == null) return;
        if (Vector3.Distance(AI_Player.Transform.Position, hero.player.Transform.Position) >= UTurnDistance) return;

        int n = s.pointCount[s.currentPathIndex];
        s.noOfTargetReached = n - s.noOfTargetReached;
        s.currentPoint = s.bTraverseReverse ? s.noOfTargetReached - 1 : n - s.noOfTargetReached + 1;
        s.bTraverseReverse = heroStreet.bTraverseReverse;
        s.nStartPoint = s.currentPoint;
        s.fDistFrmStrtPnt = s.pathLength[s.currentPathIndex] - s.fDistFrmStrtPnt;

        SetState(Human_Animation_Types.Human_Anim_UTurn);
        s.bTotalTarReached = false;
        AI_bSelectDataFrMovingBWPath = false;
        bUTurnAnimationPlaying = true;
        PMH_Constants.AI_dStrtTimefrOffsetSwitchng = Now;
        AI_offset_Laneoffset = AI_DestinationOffset = AI_fprevOffet = -AI_offset_Laneoffset;
        AI_fDistBw2Points = Vector3.Distance(s._curPos, s._nextPos) - AI_fDistBw2Points;
    }

    /// <summary>The U-turn clip has ended: he runs on, attacked, at the hero's speed.</summary>
    public static void EndOfUTurn()
    {
        SetState(Human_Animation_Types.Human_Anim_Running);
        RobberAnimator?.Play("Running", 0);
        bUTurnAnimationPlaying = false;
        bAttacked = true;
        dAttackedStartTime = Now;
        var heroStreet = Hero?.PlayerObj;
        if (AI_PlayerObj != null && heroStreet != null) AI_PlayerObj.speed = heroStreet.speed;
    }

    // ---- not used by the game -------------------------------------------------------------------

    /// <summary>True when one of his exits leads onto the hero's path against the hero's direction.</summary>
    public bool isAIclashesWithHeroInjunction()
    {
        var s = AI_PlayerObj;
        var hero = Hero;
        var heroStreet = hero?.PlayerObj;
        if (s == null || heroStreet == null || AI_Player == null || hero!.player == null) return false;
        if (s.currentPathIndex == heroStreet.currentPathIndex) return false;
        if (Vector3.Distance(AI_Player.Transform.Position, hero.player.Transform.Position) >= UTurnDistance) return false;
        for (int side = 0; side < 3; side++)
        {
            var nb = s.findPathBasedInput(s.currentPathIndex, s.bTraverseReverse, side);
            if (nb[0] == heroStreet.currentPathIndex && (nb[1] != 0) != heroStreet.bTraverseReverse) return true;
        }
        return false;
    }

    /// <summary>
    /// A robber lost far from the hero hides, is put on an exit ahead of the hero and runs again
    /// when the hero gets there in time, or when the hero comes close.
    /// </summary>
    public void RePositioning_AIPlayer()
    {
        var s = AI_PlayerObj;
        var hero = Hero;
        var heroStreet = hero?.PlayerObj;
        if (s == null || heroStreet == null || AI_Player == null || hero!.player == null) return;
        int heroPath = heroStreet.currentPathIndex;
        bool heroRev = heroStreet.bTraverseReverse;
        float apart = Vector3.Distance(AI_Player.Transform.Position, hero.player.Transform.Position);
        float now = Now;

        if (!bPauseAIPlayer && !bRePositionsFinished && s.currentPathIndex != heroPath
            && s.findPathBasedInput(heroPath, heroRev, 0)[0] != s.currentPathIndex && apart > 15f)
        {
            bPauseAIPlayer = true;
            PMH_Constants.AI_dStrtTimeFrAIPlayerHiding = now;
            SetState(Human_Animation_Types.Human_Anim_Idle);
        }

        if (bPauseAIPlayer && !bRePositionsFinished && now - PMH_Constants.AI_dStrtTimeFrAIPlayerHiding > PMH_Constants.AI_dTotHiddingTime)
        {
            bool found = false;
            for (int i = 0; i <= ExitRedraws && !found; i++)
            {
                nxtPathDet = s.findPathBasedInput(heroPath, heroRev, DrawSide(AIStream, "sysRandomWithSeed_AI"));
                found = nxtPathDet[0] != -1 && nxtPathDet[0] != heroPath;
            }
            if (found)
            {
                bRePositionsFinished = true;
            }
            else
            {
                // No exit ahead of the hero but his own path: the robber just runs on.
                bPauseAIPlayer = bRePositionsFinished = false;
                SetState(Human_Animation_Types.Human_Anim_Running);
                return;
            }
        }

        if (bPauseAIPlayer && bRePositionsFinished)
        {
            float heroLen = heroStreet.pathLength[heroPath];
            if (heroStreet.fDistFrmStrtPnt > heroLen - 2 * heroStreet.speed)
            {
                int p = nxtPathDet[0], k = nxtPathDet[3];
                int count = s.pointCount[p];
                var A = s.PointAt(p, Math.Clamp(k, 0, count - 1));
                var B = k > count / 2 ? s.PointAt(p, count - 1) : s.PointAt(p, 0);
                float heroTime = heroStreet.speed > 0 ? (heroLen - heroStreet.fDistFrmStrtPnt) / heroStreet.speed : float.MaxValue;
                if (s.speed > 0 && 2 * Vector3.Distance(A, B) / s.speed < heroTime)
                {
                    s.PathInit(p, k);
                    if (s.currentPoint > count / 2)
                    {
                        s.bTraverseReverse = false;
                        s.noOfTargetReached = s.currentPoint;
                        s.currentPoint = s.nStartPoint = s.currentPoint - 1;
                    }
                    else
                    {
                        s.bTraverseReverse = true;
                        s.noOfTargetReached = count - s.currentPoint;
                        s.currentPoint = s.nStartPoint = s.currentPoint + 1;
                    }
                    AI_fDistBw2Points = 0;
                    bPauseAIPlayer = bRePositionsFinished = false;
                    SetState(Human_Animation_Types.Human_Anim_Running);
                }
                else
                {
                    bRePositionsFinished = false;
                }
            }
        }

        if (bPauseAIPlayer && apart < 3f)
        {
            bPauseAIPlayer = bRePositionsFinished = false;
            SetState(Human_Animation_Types.Human_Anim_Running);
            if (s.bTraverseReverse != heroRev)
            {
                s.bTraverseReverse = heroRev;
                s.noOfTargetReached = heroRev ? s.pointCount[s.currentPathIndex] - s.currentPoint : s.currentPoint + 1;
            }
        }
    }
}
