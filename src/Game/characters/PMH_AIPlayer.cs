using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The robber. One runs at a time, so nearly all of his record is class-wide: the hero's run
/// loop, the placement, the cameras and the screens read and write it without holding the robber.
/// The behaviour on his object adds the few per-object fields and his frame handlers.
/// </summary>
[RunOrder(FrameOrder.StreetCharacters)]
public partial class PMH_AIPlayer : Behaviour
{
    // ---- the record, in its declared order ------------------------------------------------------

    /// <summary>The robber's own street copy; null while no robber has been set up.</summary>
    public static PMH_PathInfo? AI_PlayerObj;
    public static PMH_Hero? pHero;
    /// <summary>The robber's scene object.</summary>
    public static SceneObject? AI_Player;
    /// <summary>His lane: sideways from the centre line, positive to the right of his running direction.</summary>
    public static float AI_offset_Laneoffset;
    public static float AI_DestinationOffset;
    public static float AI_fprevOffet;
    /// <summary>The exit side for the coming junction (0 straight, 1 and 2 the turns); -1 after set-up.</summary>
    public static int nInputFrAIPlayer;
    public static bool AI_bGameOver;
    public static bool AI_bNxtPathAvail;
    public int AI_playerCollisionStates;
    /// <summary>The junction curve's points are prepared.</summary>
    public static bool AI_bSelectDataFrMovingBWPath;
    public int AI_pathIDFrFindingPosBasedGivenDist;
    public int AI_StrtPosIDFrFindingPosBasedGivenDist;
    public static Vector3 AI_prevAnimpointVec;
    public static Vector3 AI_crossProductVal;
    public static Vector3 AI_nextExpectedPos;
    public static Vector3 AI_movingDirOfPlayer;
    public static Vector3 AI_animPointVec;
    public static Vector3 AI_animPointVec_Spline;
    /// <summary>Distance covered on the current segment or junction curve.</summary>
    public static float AI_fDistBw2Points;
    public static Vector3 AI_PlayerprevPos;
    public static Vector3 AI_PlayerCurPos;
    public static float fCurVelocity;
    public static float fAvgVelocity;
    /// <summary>Hidden and stopped while he is moved far from the hero.</summary>
    public static bool bPauseAIPlayer;
    public static bool bRePositionsFinished;
    public static bool bUTurnAnimationPlaying;
    public static Texture?[] AiPlayerTextures = Array.Empty<Texture?>();
    /// <summary>Whole percentage; the higher, the more often he flees at a junction.</summary>
    public static int nIntelligenceValue;
    public static PMH_AIPlayerAnimStateCtrl? pAIPlayerAnimController;
    /// <summary>The empty object at his left hand that carries the stolen bag.</summary>
    public static SceneObject? AI_Wrist;
    public static SceneObject? AI_Head;
    public static SceneObject? AI_Headforshadow;
    /// <summary>The placed objects on his current path, taken whenever he enters one.</summary>
    public static List<PMH_ObjInfo> ObjListInCurPathOfAIPlayer = new();
    public static float fAIavgSpdFluct;
    public static float fAiSpdChangeVal;
    public static bool bAttacked;
    public static float dAttackedStartTime;
    public static float dAttackedTotTime;
    public static bool bRobberDisconnect;
    public static bool bRobberHighSpd;
    public static float fRobberHighSpdStrtTime;
    /// <summary>The hit animation is playing.</summary>
    public static bool AI_Attacked;
    public Vector3 lastCollidedEnergyItemPos;
    public int[] nxtPathDet = new int[6];
    public static float fTimeOffsetChange;
    /// <summary>How long a lane change takes.</summary>
    public static float fTarTime = 0.75f;
    public Vector3[] NeededPos;

    /// <summary>
    /// The extra seconds (0 to 4) before his next timed lane switch; -1 until it is drawn. It is
    /// drawn once per interval, so the robber stream does not follow the frame count.
    /// </summary>
    public static int AI_nOffsetSwitchExtraSecs = -1;

    public PMH_AIPlayer()
    {
        AI_pathIDFrFindingPosBasedGivenDist = -1;
        AI_StrtPosIDFrFindingPosBasedGivenDist = -1;
        lastCollidedEnergyItemPos = Vector3.Zero;
        NeededPos = new Vector3[6];
    }

    internal static void ResetStatics()
    {
        AI_PlayerObj = null;
        pHero = null;
        AI_Player = null;
        AI_offset_Laneoffset = AI_DestinationOffset = AI_fprevOffet = 0f;
        nInputFrAIPlayer = 0;
        AI_bGameOver = false;
        AI_bNxtPathAvail = false;
        AI_bSelectDataFrMovingBWPath = false;
        AI_prevAnimpointVec = AI_crossProductVal = AI_nextExpectedPos = AI_movingDirOfPlayer = Vector3.Zero;
        AI_animPointVec = AI_animPointVec_Spline = AI_PlayerprevPos = AI_PlayerCurPos = Vector3.Zero;
        AI_fDistBw2Points = 0f;
        fCurVelocity = fAvgVelocity = 0f;
        bPauseAIPlayer = bRePositionsFinished = bUTurnAnimationPlaying = false;
        AiPlayerTextures = Array.Empty<Texture?>();
        nIntelligenceValue = 0;
        pAIPlayerAnimController = null;
        AI_Wrist = AI_Head = AI_Headforshadow = null;
        ObjListInCurPathOfAIPlayer = new List<PMH_ObjInfo>();
        fAIavgSpdFluct = fAiSpdChangeVal = 0f;
        bAttacked = false;
        dAttackedStartTime = dAttackedTotTime = 0f;
        bRobberDisconnect = bRobberHighSpd = false;
        fRobberHighSpdStrtTime = 0f;
        AI_Attacked = false;
        fTimeOffsetChange = 0f;
        fTarTime = 0.75f;
        AI_nOffsetSwitchExtraSecs = -1;
    }

    static float Now => World.Current.Clock.Time;
    static float FrameTime => World.Current.Clock.DeltaTime;

    /// <summary>The robber's animator, when he has one.</summary>
    static Animator? RobberAnimator => pAIPlayerAnimController?.AIHeroAnimator;

    /// <summary>The state the robber should be in (a <see cref="Human_Animation_Types"/> value).</summary>
    static void SetState(Human_Animation_Types state)
    {
        if (pAIPlayerAnimController != null) pAIPlayerAnimController.nHeroAnimState = (int)state;
    }

    static int CurrentState => pAIPlayerAnimController?.nHeroAnimState ?? -1;
}
