using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The hero's animation-state holder on his current model. There is one hero at a time, so the
/// state the run logic writes and the heights the collision tests read are class-wide. Each frame
/// it pushes the wanted state into the animator, keeps the feet and head heights through a jump or
/// a slide, makes the blob shadow follow, and it closes the kick and throw windows.
/// </summary>
public partial class PMH_AnimStatesCntrler : Behaviour
{
    /// <summary>The animator of the hero's current model.</summary>
    public static Animator? HeroAnimator;
    public static float feetPos, HeadPos;
    /// <summary>The state the run logic wants (a <see cref="Human_Animation_Types"/> value).</summary>
    public static int nHeroAnimState;
    /// <summary>Feet reference of the blocking test: the hero's y, plus his height while in a jump.</summary>
    public static float fjmpFeetPosFrPit;
    /// <summary>The normalised start time of the current jump or slide has been taken.</summary>
    public static bool bAnimstrtNorTime;
    /// <summary>0 none, 1 the end animation has finished, 6 the caught robber has reached his throw, -1 the mission success plays.</summary>
    public static int nGameOverAnimFinshd;
    public static float fKickAnimFulLen = 0.92f, fkickAnimHitLen = 0.72f, fkickEnableAnimatorSpd;
    /// <summary>Times since the level was loaded: ball launched, ball pushed, bottle thrown, bottle pushed.</summary>
    public static double objFlyTrueTime, objMovTrueTime, dThrowObjTrueTime, dThrowObjMovTrueTime;
    /// <summary>Length in seconds of each kick and throw window.</summary>
    public static float fKickThrowObjDuration = 1f;
    public static Vector3 Shadow_MinScale, Shadow_MaxScale;
    public static float Shadow_MinVec_X, Shadow_MinVec_Y, Shadow_MinVec_Z, Shadow_MinVec_RotY;

    public PMH_Hero? pHero;
    public float fJumpNormalizeTime = 0.464f;
    public float fSlideNormalizeTime = 0.526f;
    public float fAnimNormStrtTime = 0.3f;
    public float fJumpIncreseFactor, fslideIncreseFactor;

    /// <summary>The blob shadow's resting pose under the model's "Body" bone.</summary>
    public static readonly Vector3 ShadowRestPosition = new(0, 0.004957264f, 0.001880343f);
    public const float ShadowRestScaleX = 0.001495727f, ShadowSlideScaleX = 0.002495727f;

    const string StateRunning = "Running", StateJump = "Jump", StateSliding = "Sliding";
    const string AnimStateParameter = "AnimState";
    static readonly int AnimStateId = Animator.ParameterId(AnimStateParameter);

    protected override void OnStart()
    {
        pHero = World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_Hero>() ?? PMH_GameView.pHero;
        var model = pHero?.player;
        HeroAnimator = model != null ? model.GetComponent<Animator>() ?? model.GetComponentInChildren<Animator>(true) : null;
        fjmpFeetPosFrPit = HeroY();
        fJumpNormalizeTime = 0.464f;
        fSlideNormalizeTime = 0.526f;
        fAnimNormStrtTime = 0.3f;
        ComputeHeightSteps();
        bAnimstrtNorTime = false;
        nGameOverAnimFinshd = 0;
    }

    PMH_Hero? Hero => pHero ?? PMH_GameView.pHero;

    /// <summary>The world height of the hero's current model.</summary>
    float HeroY()
    {
        var model = Hero?.player;
        return model != null ? model.Transform.Position.Y : Transform.Position.Y;
    }

    void ComputeHeightSteps()
    {
        float y = HeroY();
        float H = PMH_Constants.HeroHeight;
        fJumpIncreseFactor = JumpHeightStep(y, H, fJumpNormalizeTime);
        fslideIncreseFactor = SlideHeightStep(y, H, fSlideNormalizeTime);
    }

    /// <summary>The per-frame height step of a jump.</summary>
    public static float JumpHeightStep(float heroY, float heroHeight, float jumpSpan) => (heroY + heroHeight) / (jumpSpan * 0.5f) / 100f;

    /// <summary>The per-frame height step of a slide.</summary>
    public static float SlideHeightStep(float heroY, float heroHeight, float slideSpan) => (heroY + heroHeight * 0.25f) / (slideSpan * 0.5f) / 100f;

    /// <summary>Timing step: closes the kick and throw windows once their second is over.</summary>
    protected override void OnFixedStep()
    {
        ComputeHeightSteps();
        double now = World.Clock.TimeSinceSceneLoad;
        if (PMH_Hero.bkickObjFly && now - objFlyTrueTime > fKickThrowObjDuration)
        {
            StopKickedBall();
            PMH_Hero.bkickObjFly = false;
            PMH_Hero.bKickobjCanMove = true;
        }
        else if (PMH_Hero.bKickObjMoving && now - objMovTrueTime > fKickThrowObjDuration)
        {
            StopKickedBall();
            PMH_Hero.bKickObjMoving = false;
            PMH_Hero.bKickobjCanMove = true;
        }

        if (PMH_Hero.bThrowObjMoving && now - dThrowObjMovTrueTime > fKickThrowObjDuration)
        {
            PMH_Hero.bThrowObjMoving = false;
            return;
        }
        if (PMH_Hero.bPickdObjCanThrow && now - dThrowObjTrueTime > fKickThrowObjDuration)
        {
            PMH_Hero.bPickdObjCanThrow = false;
            PMH_Objects.PickedObj_InstanceID = -1;
            PMH_Objects.ThrowObj_Placed_Pos = Vector3.Zero;
        }
    }

    /// <summary>The kicked ball lies still where it ended up; without one recorded only the flags change.</summary>
    static void StopKickedBall()
    {
        int k = PMH_Objects.kickObj_InstanceID;
        var list = PMH_ObjPlacing.dynObjList;
        if (k < 0 || k >= list.Count) return;
        var body = list[k]?.GetComponent<Rigidbody>();
        if (body == null) return;
        body.IsKinematic = true;
        body.FreezeRotation = true;
    }

    /// <summary>Animation step: heights and shadow by the animator's state, then the wanted state into the animator.</summary>
    protected override void OnFrame()
    {
        var animator = HeroAnimator;
        if (!PMH_Hero.bGameOver && !PMH_Hero.bPauseButton && animator != null)
        {
            var state = animator.GetCurrentState(0);
            bool inTransition = animator.IsInTransition(0);
            float y = HeroY();
            float H = PMH_Constants.HeroHeight;
            var shadow = Hero?.Hero_Shadow?.Transform;
            if (state.IsName(StateRunning))
            {
                feetPos = y;
                HeadPos = y + H;
                fjmpFeetPosFrPit = y;
            }
            else if (state.IsName(StateJump))
            {
                if (inTransition)
                {
                    if (shadow != null) shadow.LocalScale = Shadow_MinScale;
                }
                else JumpStep(state.NormalizedTime, y, H, shadow);
            }
            else if (state.IsName(StateSliding))
                SlideStep(state.NormalizedTime, inTransition, y, H, shadow);
        }
        animator?.SetInteger(AnimStateId, nHeroAnimState);
    }

    void TakeStartTime(float t)
    {
        if (bAnimstrtNorTime) return;
        fAnimNormStrtTime = t;
        bAnimstrtNorTime = true;
    }

    // The height steps are per frame, as the collision tables were tuned at a fixed frame rate.
    void JumpStep(float t, float y, float H, Transform? shadow)
    {
        TakeStartTime(t);
        fjmpFeetPosFrPit = y + H;
        float f = fJumpIncreseFactor;
        bool rising = t <= fAnimNormStrtTime + fJumpNormalizeTime * 0.5f;
        if (rising)
        {
            feetPos += 4 * f;
            HeadPos += 4 * f;
        }
        else
        {
            feetPos -= 6 * f;
            HeadPos -= 6 * f;
        }
        if (shadow == null) return;
        var s = shadow.LocalScale;
        float step = 0.005f * f;
        float t01 = Math.Clamp(t, 0f, 1f);
        if (rising)
            shadow.LocalScale = s.X + step < Shadow_MaxScale.X ? Slerp(s, new Vector3(s.X + step, s.Y, s.Z + step), t01) : Shadow_MaxScale;
        else
            shadow.LocalScale = s.X - step > Shadow_MinScale.X ? Slerp(s, new Vector3(s.X - step, s.Y, s.Z - step), t01) : Shadow_MinScale;
    }

    void SlideStep(float t, bool inTransition, float y, float H, Transform? shadow)
    {
        TakeStartTime(t);
        feetPos = y;
        fjmpFeetPosFrPit = y;
        float s = fslideIncreseFactor;
        bool goingDown = t <= fAnimNormStrtTime + fSlideNormalizeTime * 0.5f;
        if (goingDown)
        {
            if (HeadPos >= y + H) HeadPos = y + H;
            HeadPos -= 5 * s;
        }
        else
        {
            HeadPos += 6 * s;
            if (HeadPos > y + H) HeadPos = y + H;
        }
        if (shadow == null) return;

        var p = shadow.LocalPosition;
        if (goingDown)
        {
            p.X = p.X - 0.001f > Shadow_MinVec_X ? p.X - 0.001f : Shadow_MinVec_X;
            p.Z = p.Z + 0.001f < Shadow_MinVec_Z ? p.Z + 0.001f : Shadow_MinVec_Z;
            p.Y = p.Y - 0.001f > Shadow_MinVec_Y ? p.Y - 0.001f : Shadow_MinVec_Y;
            shadow.LocalPosition = p;
            shadow.LocalRotation = FlatShadowRotation(shadow);
            var scale = shadow.LocalScale;
            shadow.LocalScale = new Vector3(ShadowSlideScaleX, scale.Y, scale.Z);
        }
        else
        {
            p.X = p.X + 0.001f < 0 ? p.X + 0.001f : 0;
            p.Z = p.Z - 0.001f > ShadowRestPosition.Z ? p.Z - 0.001f : ShadowRestPosition.Z;
            p.Y = p.Y + 0.0005f < 0.5f ? p.Y + 0.0005f : 0;
            shadow.LocalPosition = p;
        }

        if (inTransition)
        {
            shadow.LocalPosition = ShadowRestPosition;
            shadow.LocalRotation = FlatShadowRotation(shadow);
            var scale = shadow.LocalScale;
            shadow.LocalScale = new Vector3(ShadowRestScaleX, scale.Y, scale.Z);
        }
    }

    /// <summary>Lying flat; the z part of the current rotation quaternion is taken as degrees about z.</summary>
    static Quaternion FlatShadowRotation(Transform shadow) => MathX.Euler(90, 0, shadow.LocalRotation.Z);

    /// <summary>Spherical interpolation of two vectors: direction turned, length blended.</summary>
    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var across = nb - na * dot;
        float acrossLength = across.Length();
        var dir = acrossLength < 1e-9f ? Vector3.Normalize(Vector3.Lerp(na, nb, t)) : na * MathF.Cos(theta) + across / acrossLength * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    /// <summary>The hero's animation events; the number says which one fired.</summary>
    public void EndOfAnimCheck(int val)
    {
        var hero = Hero;
        switch (val)
        {
            case 1:
                nGameOverAnimFinshd = 1;
                break;
            case 2:
                PMH_Hero.nUserInput = 0;
                BackToRunOrIdle(logIdle: false);
                break;
            case 3:
                hero?.Throw_pickedObjects();
                PMH_Hero.bThrwObjPicked = false;
                PMH_Hero.nUserInput = 0;
                BackToRunOrIdle(logIdle: true);
                break;
            case 5:
                nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Walking;
                if (hero?.PlayerObj != null) hero.PlayerObj.speed = 2f;
                if (PMH_AIPlayer.AI_PlayerObj != null) PMH_AIPlayer.AI_PlayerObj.speed = 2.85f;
                hero?.playSound(SoundIdx.Sound_Slap, 0.1f);
                hero?.Game_LevelUp();
                break;
            case 49:
                HeroAnimator?.Play("RunBlend", 0);
                break;
            case 50:
                hero?.playSound(SoundIdx.Sound_Footstep, 1f);
                break;
        }
    }

    /// <summary>The end of a move: idle on the home screen, else running again unless the run is over.</summary>
    static void BackToRunOrIdle(bool logIdle)
    {
        if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen)
        {
            if (logIdle) Log.Info(" idle aniam ");
            HeroAnimator?.Play("Idle", 0);
            nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Idle;
        }
        else if (!PMH_Hero.bGameOver)
            nHeroAnimState = (int)Human_Animation_Types.Human_Anim_Running;
    }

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
