using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Where the hero goes on at the end of a path: the street the player swiped for, straight on,
/// the way to the robber when the game chooses, or nowhere (the dead-end run).
/// </summary>
public partial class PMH_Hero
{
    /// <summary>Draws after the first one in which the catch looks for the robber's street.</summary>
    const int CatchSideRedraws = 50;

    int RobberPathIndex => PMH_AIPlayer.AI_PlayerObj?.currentPathIndex ?? -1;

    /// <summary>The path-end procedure: runs every frame in which the hero stands past the last point of his path.</summary>
    void PathEndProcedure()
    {
        var s = PlayerObj!;
        int P = s.currentPathIndex;
        bool R = s.bTraverseReverse;

        if (isAIplayerAvailable && bLevelUp)
        {
            var stream = PMH_GameView.pMultiplayerManager?.sysRandomWithSeed_Hero;
            nUserInput = PMH_GameView.RandomValueGen_Obj(0, 3, stream, "sysRandomWithSeed_Hero");
            for (int i = 0; i < CatchSideRedraws && !LeadsToRobber(s.getAdjPathID(P, R, nUserInput)); i++)
                nUserInput = PMH_GameView.RandomValueGen_Obj(0, 3, stream, "sysRandomWithSeed_Hero");
        }
        else if (bReduceAlpha && nUserInput == 0
                 && (World.Clock.Time - PMH_Constants.useKeyLifeStartTime < PMH_Constants.useKeyTotLifeTime || bInvisibleMode))
        {
            nUserInput = selectpathNearToAI();
        }
        if (bAIMode || bAutoMaticModefrTesting) nUserInput = selectpathNearToAI();

        // Refilled in place: its readers take it at each call and keep nothing of it.
        int straight = s.getAdjPathID(P, R, 0), left = s.getAdjPathID(P, R, 1), right = s.getAdjPathID(P, R, 2);
        var adjacent = s.nAdjpathToCurPath;
        adjacent.Clear();
        adjacent.Add(straight);
        adjacent.Add(left);
        adjacent.Add(right);

        bool refused = bCanTurnDisable();
        if (refused) bTurning = false;

        var (before, last) = RecordPathBeingLeft(s);
        bNxtPathAvail = s.findNearstPath(P, before, last, refused ? 0 : nUserInput, true) == 1;

        if (bNxtPathAvail)
        {
            s.bMovingFinishdInPath = true;
            // A straight-on pass leaves a late swipe a moment to still turn.
            if (nUserInput != 1 && nUserInput != 2) bHeroPathSelctionUptoReachAnotherPathEndFinishd = false;
        }
        else if (bLevelUp)
        {
            PMH_AnimStatesCntrler.nGameOverAnimFinshd = 1;
        }
        else if (HeroMovingInDeadEnds())
        {
            playSound(SoundIdx.Sound_HumanRoll, 1f);
            bGameOver = true;
            GameOver_AnimationSelection(3);
        }

        // A refused swipe stays for the lane change on the new street.
        if (!refused) nUserInput = 0;
        playEnvironmentSound(SoundIdx.Sound_None, 1, Vector3.Zero, 0f, false, false, 0f, 0f);
    }

    bool LeadsToRobber(int neighbour) => neighbour != -1 && neighbour == RobberPathIndex;

    /// <summary>Remembers the path being left and its last two points run; gives their scene positions (before, last).</summary>
    (Vector3 before, Vector3 last) RecordPathBeingLeft(PMH_PathInfo s)
    {
        int P = s.currentPathIndex;
        bool R = s.bTraverseReverse;
        s.bTravRevFrPrevPath = R;
        s.prevPathIndex = P;
        int L = R ? s.currentPoint - 1 : s.currentPoint;
        int B = R ? s.currentPoint : s.currentPoint - 1;
        s.prevPathID_LastPointID[0, 0] = P;
        s.prevPathID_LastPointID[0, 1] = L;
        s.prevPathID_BeforeLastPointID[0, 0] = P;
        s.prevPathID_BeforeLastPointID[0, 1] = B;
        return (ScenePoint(s, B), ScenePoint(s, L));
    }

    /// <summary>Where point k of the mover's current path stands in the scene.</summary>
    static Vector3 ScenePoint(PMH_PathInfo s, int k) =>
        k >= 0 && k < s.waypoints.Count ? s.waypoints[k].Position : s.PointAt(s.currentPathIndex, Math.Clamp(k, 0, s.pointCount[s.currentPathIndex] - 1));

    /// <summary>The side (0 straight, 1 left, 2 right) that leads to the robber's street, or points most towards him.</summary>
    public int selectpathNearToAI()
    {
        var s = PlayerObj!;
        int P = s.currentPathIndex;
        bool R = s.bTraverseReverse;
        var n = new int[3][];
        for (int side = 0; side < 3; side++) n[side] = s.findPathBasedInput(P, R, side);

        if (!isAIplayerAvailable) return n[0][0] != -1 ? 0 : n[1][0] != -1 ? 1 : 2;

        int robberPath = RobberPathIndex;
        for (int side = 0; side < 3; side++)
            if (robberPath >= 0 && n[side][0] == robberPath) return side;

        var robberPos = PMH_AIPlayer.AI_Player?.Transform.Position ?? Vector3.Zero;
        var heroPos = player?.Transform.Position ?? PlayerCurPos;
        var t = PMH_PathInfo.Unit(robberPos - heroPos);
        movingDirOfPlayer = PMH_PathInfo.Unit(PlayerCurPos - PlayerprevPos);
        var q = ScenePoint(s, s.currentPoint) + 0.25f * movingDirOfPlayer;
        int best = 0;
        float bestAngle = float.MaxValue;
        for (int side = 0; side < 3; side++)
        {
            if (n[side][0] == -1) continue;
            var e = s.PointAt(n[side][0], n[side][1] > 0 ? n[side][1] - 1 : 0);
            float a = PMH_PathInfo.Angle(t, PMH_PathInfo.Unit(e - q));
            if (a <= bestAngle) { bestAngle = a; best = side; }
        }
        return best;
    }

    /// <summary>True when the swipe asks for a turn that would take the hero away from the robber.</summary>
    public bool bCanTurnDisable()
    {
        if (!isAIplayerAvailable || !bTurning) return false;
        var s = PlayerObj!;
        float D = s.fTotalOffsetDeviation;
        bool asksTurn = (nUserInput == 1 && offset_Laneoffset != -D) || (nUserInput == 2 && offset_Laneoffset != D);
        if (!asksTurn) return false;
        int robberPath = RobberPathIndex;
        if (s.bMovingFinishdInPath) return s.currentPathIndex == robberPath;

        int P = s.currentPathIndex;
        bool R = s.bTraverseReverse;
        int straight = s.getAdjPathID(P, R, 0), asked = s.getAdjPathID(P, R, nUserInput);
        if (straight == -1 || asked == -1) return false;
        bool robberThere = robberPath >= 0 && (straight == robberPath || s.getAdjPathID(P, R, 1) == robberPath || s.getAdjPathID(P, R, 2) == robberPath);
        if (!robberThere) return false;
        return asked != robberPath;
    }

    /// <summary>
    /// The late turn: during the first half of a straight-on junction gap a left or right swipe
    /// still takes the side street; the curve starts again towards it.
    /// </summary>
    public void pathSelctionUptoReachAnotherPathEnd()
    {
        var s = PlayerObj!;
        var C = s._curPos;
        var N = s._nextPos;
        if (!(Vector3.Distance(C, PlayerCurPos) < 0.5f * Vector3.Distance(C, N)))
        {
            bHeroPathSelctionUptoReachAnotherPathEndFinishd = true;
            return;
        }
        var adj = s.nAdjpathToCurPath;
        int Side(int i) => i < adj.Count ? adj[i] : -1;
        bool wanted = (nUserInput == 1 && Side(1) != -1 && Side(1) != s.currentPathIndex)
                      || (nUserInput == 2 && Side(2) != -1 && Side(2) != s.currentPathIndex);
        if (!wanted) return;

        var L = s.PointAt(s.prevPathID_LastPointID);
        var B = s.PointAt(s.prevPathID_BeforeLastPointID);
        if (bCanTurnDisable())
        {
            bTurning = false;
        }
        else
        {
            bNxtPathAvail = s.findNearstPath(s.prevPathIndex, B, L, nUserInput, true) == 1;
            nUserInput = 0;
        }
        s.bMovingFinishdInPath = true;
        bSelectDataFrMovingBWPath = false;
        bHeroPathSelctionUptoReachAnotherPathEndFinishd = true;
        fDistBw2Points = 0.2f;
    }

    /// <summary>After a revive bought with keys: the way on towards the robber from a path end.</summary>
    public void NxtPathSelectionWhileUsing_UseKey()
    {
        var s = PlayerObj;
        if (s != null && s.bTotalTarReached)
        {
            nUserInput = selectpathNearToAI();
            int P = s.currentPathIndex;
            var (before, last) = RecordPathBeingLeft(s);
            bNxtPathAvail = s.findNearstPath(P, before, last, nUserInput, true) == 1;
            if (bNxtPathAvail) s.bMovingFinishdInPath = true;
            nUserInput = 0;
        }
        if (playerCollisionStates == 2 && player != null) player.Transform.LocalScale = Vector3.One;
    }
}
