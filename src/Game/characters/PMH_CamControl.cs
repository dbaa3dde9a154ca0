using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The camera driver on the main camera; the hero's start-up sets it up. After every other frame
/// handler it lets the map mover drive the camera on the map screen and the follow camera elsewhere.
/// </summary>
[RunOrder(FrameOrder.Cameras)]
public class PMH_CamControl : Behaviour
{
    public CamFollow? pCamFollow;
    public MapLevelCamMove? pMapCamMove;
    /// <summary>The map camera's start position has been set since the map screen was entered.</summary>
    public bool bSetPos;

    /// <summary>Creates and readies the path-follow camera and the map mover.</summary>
    public void _Start()
    {
        pCamFollow = new CamFollow(this);
        pCamFollow.initCamFollow();
        pMapCamMove = new MapLevelCamMove();
        bSetPos = false;
    }

    protected override void OnLateFrame()
    {
        if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MapScreen)
        {
            // A pop-up over the map holds the camera where it is.
            if (IsUp(PMH_GameView.NoMoreLivesCanvas) || IsUp(PMH_GameView.AskFriendsCanvas)) return;
            if (pMapCamMove == null) return;
            if (!bSetPos)
            {
                pMapCamMove.setCameraStartPos();
                bSetPos = true;
            }
            pMapCamMove.checkLateUpdate();
        }
        else
        {
            bSetPos = false;
            pCamFollow?.UpdateCamera();
        }
    }

    static bool IsUp(SceneObject? canvas) => canvas != null && canvas.ActiveInHierarchy;
}

/// <summary>
/// The camera that hangs behind the intro target until a run is under way, then follows the hero
/// from behind with a smoothed position and look point and turns a little towards the street ahead.
/// </summary>
public class CamFollow
{
    readonly PMH_CamControl owner;

    public Transform? camTarget;
    public float CamdistFrmTarget;
    public float CamheightFrmGround;
    public float heightToAddinLookAt;
    public SceneObject? _Go_CamIntro;
    public Vector3 CamCurPos;
    public PMH_Hero? pHero;
    public Vector3[] NeededPos = new Vector3[6];
    public Vector3 tempLookat;
    public float lookAtTotDistFrmTarget;
    public bool bMovingBtwPaths;
    public Vector3 camPrevDir_Lookat;
    public Vector3 camPrevDir_Pos;
    public Quaternion currentRotation = Quaternion.Identity;
    public float fAngleNeedtoRotate, fAvgAngleToRotate, fCamAvgFluct;
    public Vector3 mCamPrevPos;
    public PMH_Animator? pAnim;

    /// <summary>Where the robbing scene takes place: point 1 of street 25.</summary>
    const int RobbingScenePath = 25, RobbingScenePoint = 1;

    public CamFollow(PMH_CamControl owner) => this.owner = owner;

    public void initCamFollow()
    {
        var world = owner.World;
        var target = world.FindWithTag(PMH_Constants.Tag_Player);
        camTarget = target?.Transform;
        pHero = target?.GetComponent<PMH_Hero>();
        CamdistFrmTarget = 1f;
        CamheightFrmGround = 0.45f;
        heightToAddinLookAt = 0.3f;
        _Go_CamIntro = new SceneObject(PMH_Constants.CamIntroTarget);
        _Go_CamIntro.AddComponent<GameIntro>();
        NeededPos = new Vector3[6];
        lookAtTotDistFrmTarget = 3f;
        bMovingBtwPaths = false;
        var cam = owner.Transform.Position;
        camPrevDir_Lookat = camTarget != null ? PMH_PathInfo.Unit(camTarget.Position - cam) : Vector3.Zero;
        ReAssignValues();
        mCamPrevPos = cam;
        pAnim = new PMH_Animator();
    }

    /// <summary>Turns the camera's yaw three quarters of the way towards the target's yaw.</summary>
    public void ReAssignValues()
    {
        float camYaw = owner.Transform.EulerAngles.Y;
        float targetYaw = camTarget?.EulerAngles.Y ?? camYaw;
        currentRotation = MathX.Euler(0, TurnYaw(camYaw, targetYaw, 0.75f), 0);
        fAngleNeedtoRotate = fAvgAngleToRotate = fCamAvgFluct = 0f;
    }

    /// <summary>Yaw a turned towards yaw b by the fraction f, the short way round.</summary>
    public static float TurnYaw(float a, float b, float f)
    {
        float diff = Rem360(Rem360(b - a) + 360f);
        if (diff > 180f) diff -= 360f;
        return a + f * diff;
    }

    /// <summary>v % 360: a remainder is exact, and below 360 either way it is v itself (the division is skipped).</summary>
    static float Rem360(float v) => MathF.Abs(v) < 360f ? v : v % 360f;

    /// <summary>
    /// The turn towards the street ahead, limited and smoothed: a rise of more than 3 degrees above
    /// the average is cut to 3, a fall is not; the average keeps 96 % of itself each frame.
    /// </summary>
    public static (float limited, float average) SmoothTurn(float needed, float average)
    {
        if (needed - average > 3f) needed = average + 3f;
        return (needed, 0.96f * average + 0.04f * needed);
    }

    /// <summary>One frame of the camera: follow mode once the intro is over and a run is under way, else intro mode.</summary>
    public void UpdateCamera()
    {
        if (GameIntro.bIntroOver && PMH_Hero.bStrtButton && PMH_Hero.bRobbingSceneFinished) FollowHero();
        else HangBehindIntroTarget();
    }

    void FollowHero()
    {
        var target = camTarget;
        if (target == null || target.Object.IsDestroyed || PMH_Hero.bPauseButton) return;
        var cam = owner.Transform;
        var T = target.Position;

        currentRotation = MathX.Euler(0, TurnYaw(MathX.YawOf(cam.Rotation), YawOfTarget(target.Rotation), 0.1f), 0);
        var F = Vector3.Transform(Vector3.UnitZ, currentRotation);
        CamCurPos = 0.8f * (T - F * CamdistFrmTarget) + 0.2f * mCamPrevPos;
        cam.Position = new Vector3(CamCurPos.X, T.Y + CamheightFrmGround + 0.75f * PMH_Constants.fDist_GroundTo_HeroHead, CamCurPos.Z);
        mCamPrevPos = CamCurPos;

        tempLookat = 0.95f * T + 0.05f * (CamCurPos + camPrevDir_Lookat * Vector3.Distance(CamCurPos, T));
        cam.Rotation = MathX.LookRotation(new Vector3(tempLookat.X, tempLookat.Y + heightToAddinLookAt + PMH_Constants.fDist_GroundTo_HeroHead, tempLookat.Z) - cam.Position, Vector3.UnitY);
        camPrevDir_Lookat = PMH_PathInfo.Unit(tempLookat - CamCurPos);

        fAngleNeedtoRotate = 0f;
        var street = pHero?.PlayerObj;
        if (street != null && pHero != null)
        {
            int p = street.currentPathIndex;
            bool validPath = p >= 0 && p < street.nPathCount;
            if (validPath && street.fDistFrmStrtPnt > CamdistFrmTarget + 1.25f && street.pathLength[p] - street.fDistFrmStrtPnt > lookAtTotDistFrmTarget)
                fAngleNeedtoRotate = TurnTowardsStreetAhead(street, pHero, T);
        }

        (fAngleNeedtoRotate, fAvgAngleToRotate) = SmoothTurn(fAngleNeedtoRotate, fAvgAngleToRotate);
        cam.Rotate(new Vector3(0, fAvgAngleToRotate, 0));
    }

    // The hero runs straight on much of the time: his turn stands from frame to frame, and so does its yaw.
    Quaternion targetTurn;
    float targetYaw;
    bool targetYawKnown;

    /// <summary>MathX.YawOf of the target's turn, worked out again only when the turn's bits change.</summary>
    float YawOfTarget(Quaternion q)
    {
        if (!targetYawKnown || !SameBits(q, targetTurn))
        {
            targetTurn = q;
            targetYaw = MathX.YawOf(q);
            targetYawKnown = true;
        }
        return targetYaw;
    }

    static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Signed horizontal angle, seen from the camera, between the hero and the spline point ahead of him (positive to the right).</summary>
    float TurnTowardsStreetAhead(PMH_PathInfo street, PMH_Hero hero, Vector3 T)
    {
        street.findPos_FrmGivenDatas(street.currentPathIndex, street.nStartPoint, lookAtTotDistFrmTarget + hero.fDistBw2Points,
            street.bTraverseReverse, out bMovingBtwPaths, 0, NeededPos);
        var D = PMH_PathInfo.Unit(NeededPos[0] - NeededPos[1]);
        tempLookat = street.CurvePoints(NeededPos[1], NeededPos[2], NeededPos[3], NeededPos[4], Vector3.Distance(NeededPos[0], NeededPos[2]))
            + Vector3.Cross(Vector3.UnitY, D) * hero.offset_Laneoffset;
        var u = PMH_PathInfo.Unit(Flat(T - CamCurPos));
        var v = PMH_PathInfo.Unit(Flat(tempLookat - CamCurPos));
        float angle = PMH_PathInfo.Angle(u, v);
        if (PMH_PathInfo.AngleAtLeast90(Vector3.Cross(u, v), Vector3.UnitY)) angle = -angle;
        return angle;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    void HangBehindIntroTarget()
    {
        var intro = _Go_CamIntro;
        if (intro == null || intro.IsDestroyed) return;
        var cam = owner.Transform;
        var pos = intro.Transform.Position - Vector3.UnitZ * CamdistFrmTarget;
        var street = pHero?.PlayerObj;
        var P = street != null && RobbingScenePath < street.nPathCount && RobbingScenePoint < street.pointCount[RobbingScenePath]
            ? street.PointAt(RobbingScenePath, RobbingScenePoint) : Vector3.Zero;
        Vector3 look;
        if (PMH_Hero.bCamStartFollow)
        {
            float t = PMH_Hero.fTime_CamJoint;
            pos.Y = 0.6f + (0.8f - 0.6f) * t / 0.5f;
            look = new Vector3(P.X, 0.65f + (0.778f - 0.65f) * t / 0.5f, P.Z);
            PMH_Hero.fTime_CamJoint = Math.Min(0.5f, t + owner.World.Clock.DeltaTime);
        }
        else
        {
            pos.Y = 0.6f;
            look = new Vector3(P.X, 0.65f, P.Z);
        }
        cam.Position = pos;
        cam.Rotation = MathX.LookRotation(look - pos, Vector3.UnitY);
        mCamPrevPos = pos;
        camPrevDir_Lookat = Vector3.UnitZ;
    }
}
