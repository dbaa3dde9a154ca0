using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// One element flying over the run screen to the top bar: a picture, or a text for a found letter
/// or word. Points are screen pixels with y from the top; the pick-up overlay draws it.
/// </summary>
public class PMH_BezierAnimation
{
    public Vector3 StrtPos, IntermediatePos, TarPos;
    /// <summary>Curve parameter, 0 to 1.</summary>
    public float fTime;
    /// <summary>The parameter grows by twice this per second.</summary>
    public float fAnimSpd;
    public Sprite? pSprite;
    public bool createdComponent;
    public SceneObject? GO;
    public RectTransform? img_Rect;
    public float fstrtWidth, fstrtHeight, fcenterWidth, fcenterHeight, fendWidth, fendHeight;
    public string textToDisplay = "";
    public Color textColor;
    public float fFontSize;
    public bool isSameRatio;
    public bool isWordFinding;

    public PMH_BezierAnimation(Sprite? sprImg, bool sameRatio, Vector3 strt, Vector3 centre, Vector3 end, float strTime, float animSpd,
        float strtWidth, float strtHeight, float centerWidth, float centerHeight, float endWidth, float endHeight)
    {
        pSprite = sprImg;
        isSameRatio = sameRatio;
        SetFlight(strt, centre, end, strTime, animSpd, strtWidth, strtHeight, centerWidth, centerHeight, endWidth, endHeight);
        isWordFinding = false;
        createdComponent = false;
    }

    public PMH_BezierAnimation(string text, Vector3 strt, Vector3 centre, Vector3 end, float strTime, float animSpd,
        float strtWidth, float strtHeight, float centerWidth, float centerHeight, float endWidth, float endHeight,
        Color textcolor, float fontsize)
    {
        textToDisplay = text ?? "";
        SetFlight(strt, centre, end, strTime, animSpd, strtWidth, strtHeight, centerWidth, centerHeight, endWidth, endHeight);
        textColor = textcolor;
        fFontSize = fontsize;
        isWordFinding = true;
        createdComponent = false;
    }

    void SetFlight(Vector3 strt, Vector3 centre, Vector3 end, float strTime, float animSpd,
        float strtWidth, float strtHeight, float centerWidth, float centerHeight, float endWidth, float endHeight)
    {
        StrtPos = strt;
        IntermediatePos = centre;
        TarPos = end;
        fTime = strTime;
        fAnimSpd = animSpd;
        fstrtWidth = strtWidth; fstrtHeight = strtHeight;
        fcenterWidth = centerWidth; fcenterHeight = centerHeight;
        fendWidth = endWidth; fendHeight = endHeight;
    }
}

/// <summary>One coin or bag flying through the 3D scene along a quadratic Bezier curve.</summary>
public class PMH_CoinAnimation
{
    public Vector3 StrtPos, IntermediatePos, TarPos;
    public float fTime;

    public PMH_CoinAnimation(Vector3 strt, Vector3 centre, Vector3 end, float strTime)
    {
        StrtPos = strt;
        IntermediatePos = centre;
        TarPos = end;
        fTime = strTime;
    }
}
