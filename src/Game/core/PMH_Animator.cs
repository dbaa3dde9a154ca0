using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// One tween: restarted with <see cref="resetAllValues"/>, evaluated once a frame with
/// <see cref="easeFunctions"/>, finished from the first evaluation past its duration.
/// </summary>
public class PMH_Animator
{
    public float fAnimStartTime;
    public float fAnimCurTime;
    public float fEndAnimCurTime;
    public bool bEndingAnimStart;
    public bool bAnimFinished;
    public bool isReverse;

    static float Now => World.Current.Clock.Time;

    public void resetAllValues()
    {
        fAnimCurTime = 0f;
        fEndAnimCurTime = 0f;
        fAnimStartTime = Now;
        bEndingAnimStart = false;
        bAnimFinished = false;
        isReverse = false;
    }

    public bool isAnimFinished() => bAnimFinished;
    public void setAnimFinished(bool flag) => bAnimFinished = flag;
    public void setIsReverse(bool flag) => isReverse = flag;
    public bool getIsReverse() => isReverse;

    /// <summary>
    /// The eased value for the time measured at the previous call (the time advances after the
    /// value is taken), so the first call after a restart gives the start exactly.
    /// </summary>
    public float easeFunctions(float strt, float end, float fTotDuration, EASE_ANIMATION_TYPES EaseType)
    {
        float t = fAnimCurTime;
        float from = isReverse ? end : strt, to = isReverse ? strt : end;
        if (!(t <= fTotDuration))
        {
            bAnimFinished = true;
            return to;
        }
        float value = PMH_EaseFunction.Evaluate(EaseType, t, from, to, fTotDuration);
        fAnimCurTime = Now - fAnimStartTime;
        return value;
    }

    /// <summary>Quadratic Bezier point; curTime is taken as at most 1.</summary>
    public Vector2 Bezier_2D(Vector2 srcPos, Vector2 cenPos, Vector2 tarPos, float curTime) =>
        PMH_EaseFunction.Bezier(srcPos, cenPos, tarPos, MathF.Min(curTime, 1f));

    public Vector3 Bezier_3D(Vector3 strt, Vector3 centre, Vector3 endpos, float curTime, float totTime) =>
        PMH_EaseFunction.getBezierCurve_3D(strt, centre, endpos, curTime, totTime);

    /// <summary>A panel that drops in from srcY (y grows downwards) and wobbles as it lands.</summary>
    public Rect comingfrm_Top(Rect rect, float srcY, float fTotDuration, float fAmplitude, float fFrequency, float fDecay)
    {
        if (fAnimCurTime > fTotDuration)
        {
            bAnimFinished = true;
            return rect;
        }
        float y = PMH_EaseFunction.Bounce_easeOut(fAnimCurTime, srcY, rect.Y, fTotDuration);
        fAnimCurTime = Now - fAnimStartTime;
        if (y >= rect.Y - rect.Height) bEndingAnimStart = true;
        float w = 0f;
        if (bEndingAnimStart)
        {
            w = PMH_EaseFunction.customeBounce(fAnimCurTime, fAmplitude, fFrequency, fDecay);
            fEndAnimCurTime += World.Current.Clock.DeltaTime;
        }
        return new Rect(rect.X + w / 2f, y - w / 4f, rect.Width - w / 2f, rect.Height + w / 2f);
    }
}

/// <summary>One timed special-power icon of the run display.</summary>
public class PMH_DisplayProperties
{
    public int ID;
    public Rect drawPos;
    public Sprite? pSprite;
    public float fStrtTime;
    public float fTotTime;
    public float fAnimStrtTime;
    public float fAnimTotTime;

    public PMH_DisplayProperties(int id, Rect pos, Sprite? spr, float strtTime, float totTime) => Set(id, pos, spr, strtTime, totTime);

    /// <summary>What a new one made with these values holds (a record taken again).</summary>
    public PMH_DisplayProperties Set(int id, Rect pos, Sprite? spr, float strtTime, float totTime)
    {
        ID = id;
        drawPos = pos;
        pSprite = spr;
        fStrtTime = strtTime;
        fTotTime = totTime;
        fAnimStrtTime = 0f;
        fAnimTotTime = 1f;
        return this;
    }
}

/// <summary>One key frame of animation data.</summary>
public class PMH_JsonAnimData
{
    public Vector3 location;
    public Vector3 rotation;
    public Vector3 scaling;
    public Vector3 dimensions;
    public int framestep;

    public PMH_JsonAnimData(Vector3 loc, Vector3 rot, Vector3 scal, Vector3 dim, int frmstp)
    {
        location = loc;
        rotation = rot;
        scaling = scal;
        dimensions = dim;
        framestep = frmstp;
    }
}
