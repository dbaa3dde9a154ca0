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
        SetPicture(sprImg, sameRatio);
        SetFlight(strt, centre, end, strTime, animSpd, strtWidth, strtHeight, centerWidth, centerHeight, endWidth, endHeight);
    }

    public PMH_BezierAnimation(string text, Vector3 strt, Vector3 centre, Vector3 end, float strTime, float animSpd,
        float strtWidth, float strtHeight, float centerWidth, float centerHeight, float endWidth, float endHeight,
        Color textcolor, float fontsize)
    {
        SetText(text, textcolor, fontsize);
        SetFlight(strt, centre, end, strTime, animSpd, strtWidth, strtHeight, centerWidth, centerHeight, endWidth, endHeight);
    }

    // Landed elements wait here for the next pick-up: a pick-up in the run makes no new one.
    static readonly Stack<PMH_BezierAnimation> landed = new();

    /// <summary>Landed elements kept for reuse.</summary>
    internal static int Kept => landed.Count;

    internal static void ResetStatics() => landed.Clear();

    /// <summary>A picture's flight: a landed element set back to what the constructor makes, or a new one.</summary>
    public static PMH_BezierAnimation Picture(Sprite? sprImg, bool sameRatio, Vector3 strt, Vector3 centre, Vector3 end, float strTime, float animSpd,
        float strtWidth, float strtHeight, float centerWidth, float centerHeight, float endWidth, float endHeight)
    {
        if (!landed.TryPop(out var e))
            return new PMH_BezierAnimation(sprImg, sameRatio, strt, centre, end, strTime, animSpd, strtWidth, strtHeight, centerWidth, centerHeight, endWidth, endHeight);
        e.SetPicture(sprImg, sameRatio);
        e.SetFlight(strt, centre, end, strTime, animSpd, strtWidth, strtHeight, centerWidth, centerHeight, endWidth, endHeight);
        return e;
    }

    /// <summary>A text's flight (a found letter or word): a landed element set back to what the constructor makes, or a new one.</summary>
    public static PMH_BezierAnimation Text(string text, Vector3 strt, Vector3 centre, Vector3 end, float strTime, float animSpd,
        float strtWidth, float strtHeight, float centerWidth, float centerHeight, float endWidth, float endHeight,
        Color textcolor, float fontsize)
    {
        if (!landed.TryPop(out var e))
            return new PMH_BezierAnimation(text, strt, centre, end, strTime, animSpd, strtWidth, strtHeight, centerWidth, centerHeight, endWidth, endHeight, textcolor, fontsize);
        e.SetText(text, textcolor, fontsize);
        e.SetFlight(strt, centre, end, strTime, animSpd, strtWidth, strtHeight, centerWidth, centerHeight, endWidth, endHeight);
        return e;
    }

    /// <summary>The element has landed and left its list, referenced nowhere else: the next flight may reuse it.</summary>
    public static void Landed(PMH_BezierAnimation e) => landed.Push(e);

    // Every field as a new element of that kind has it (SetFlight sets the rest).
    void SetPicture(Sprite? sprImg, bool sameRatio)
    {
        pSprite = sprImg;
        isSameRatio = sameRatio;
        isWordFinding = false;
        textToDisplay = "";
        textColor = default;
        fFontSize = 0f;
        Unseat();
    }

    void SetText(string text, Color textcolor, float fontsize)
    {
        pSprite = null;
        isSameRatio = false;
        isWordFinding = true;
        textToDisplay = text ?? "";
        textColor = textcolor;
        fFontSize = fontsize;
        Unseat();
    }

    void Unseat()
    {
        createdComponent = false;
        GO = null;
        img_Rect = null;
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

    public PMH_CoinAnimation(Vector3 strt, Vector3 centre, Vector3 end, float strTime) => Set(strt, centre, end, strTime);

    // Landed flights wait here for the next pulled coin or bag.
    static readonly Stack<PMH_CoinAnimation> landed = new();

    /// <summary>Landed flights kept for reuse.</summary>
    internal static int Kept => landed.Count;

    internal static void ResetStatics() => landed.Clear();

    /// <summary>A flight: a landed one set back to what the constructor makes, or a new one.</summary>
    public static PMH_CoinAnimation Flight(Vector3 strt, Vector3 centre, Vector3 end, float strTime)
    {
        if (!landed.TryPop(out var f)) return new PMH_CoinAnimation(strt, centre, end, strTime);
        f.Set(strt, centre, end, strTime);
        return f;
    }

    /// <summary>The flight has landed and left its list, referenced nowhere else: the next one may reuse it.</summary>
    public static void Landed(PMH_CoinAnimation f) => landed.Push(f);

    void Set(Vector3 strt, Vector3 centre, Vector3 end, float strTime)
    {
        StrtPos = strt;
        IntermediatePos = centre;
        TarPos = end;
        fTime = strTime;
    }
}
