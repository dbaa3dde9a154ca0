using System.Numerics;

namespace StreetChase.Game;

/// <summary>The tween state of one animated child widget; a new record is all zero and false.</summary>
public class ChildCanvasData
{
    public bool bChildAnim, bExtraAnim;
    public float fAnimTotalTime, fAnimStartTime, fAnimTime;
    public Vector2 vSrc, vDst, vCenter, vCurrPos;
    public Vector3 vSrcScale, vDstScale, vCenterScale, vCurrScale;
    public Vector2 startPos, midPos, endPos;
}
