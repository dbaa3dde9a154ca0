using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The hero's animation-state holder on his current model. There is one hero at a time, so the
/// state the run logic writes and the heights the collision tests read are class-wide.
/// </summary>
public partial class PMH_AnimStatesCntrler : Behaviour
{
    /// <summary>The animator of the hero's current model.</summary>
    public static Animator? HeroAnimator;
    public static float feetPos, HeadPos;
    /// <summary>The state the run logic wants (a <see cref="Human_Animation_Types"/> value).</summary>
    public static int nHeroAnimState;
    public static float fjmpFeetPosFrPit;
    /// <summary>The normalised start time of the current jump or slide has been taken.</summary>
    public static bool bAnimstrtNorTime;
    /// <summary>0 none, 1 the end animation has finished, 6 the caught robber has reached his throw, -1 the mission success plays.</summary>
    public static int nGameOverAnimFinshd;
    public static float fKickAnimFulLen = 0.92f, fkickAnimHitLen = 0.72f, fkickEnableAnimatorSpd;
    public static double objFlyTrueTime, objMovTrueTime, dThrowObjTrueTime, dThrowObjMovTrueTime;
    public static float fKickThrowObjDuration = 1f;
    public static Vector3 Shadow_MinScale, Shadow_MaxScale;
    public static float Shadow_MinVec_X, Shadow_MinVec_Y, Shadow_MinVec_Z, Shadow_MinVec_RotY;

    public PMH_Hero? pHero;
    public float fJumpNormalizeTime = 0.464f;
    public float fSlideNormalizeTime = 0.526f;
    public float fAnimNormStrtTime = 0.3f;
    public float fJumpIncreseFactor, fslideIncreseFactor;

    internal static void ResetStatics()
    {
        HeroAnimator = null;
        feetPos = HeadPos = 0f;
        nHeroAnimState = 0;
        fjmpFeetPosFrPit = 0f;
        bAnimstrtNorTime = false;
        nGameOverAnimFinshd = 0;
        fKickAnimFulLen = 0.92f; fkickAnimHitLen = 0.72f; fkickEnableAnimatorSpd = 0f;
        objFlyTrueTime = objMovTrueTime = dThrowObjTrueTime = dThrowObjMovTrueTime = 0;
        fKickThrowObjDuration = 1f;
        Shadow_MinScale = Shadow_MaxScale = Vector3.Zero;
        Shadow_MinVec_X = Shadow_MinVec_Y = Shadow_MinVec_Z = Shadow_MinVec_RotY = 0f;
    }
}
