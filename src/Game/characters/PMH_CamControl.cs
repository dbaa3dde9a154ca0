using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The camera driver on the main camera; the hero's start-up sets it up.</summary>
[RunOrder(FrameOrder.Cameras)]
public class PMH_CamControl : Behaviour
{
    public CamFollow? pCamFollow;
    /// <summary>The map camera's start position has been set since the map screen was entered.</summary>
    public bool bSetPos;

    /// <summary>Creates and readies the path-follow camera.</summary>
    public void _Start()
    {
        pCamFollow = new CamFollow(this);
        pCamFollow.initCamFollow();
        bSetPos = false;
    }
}

/// <summary>The camera that hangs behind the intro target and later follows the hero.</summary>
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
        float diff = ((targetYaw - camYaw) % 360f + 360f) % 360f;
        if (diff > 180f) diff -= 360f;
        currentRotation = MathX.Euler(0, camYaw + 0.75f * diff, 0);
        fAngleNeedtoRotate = fAvgAngleToRotate = fCamAvgFluct = 0f;
    }
}
