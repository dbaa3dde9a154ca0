using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The toast box: full colour for 2 s, fading over the next, hidden after 3 s; showing it again starts over.</summary>
public class ToastScript : Behaviour
{
    public Image? ToastBg;
    public Text? ToastTxt;
    public Color BgClr, TxtClr;
    /// <summary>Seconds shown so far.</summary>
    public float StartTime;

    public const float FadeFrom = 2f, HideAfter = 3f;

    protected override void OnCreate()
    {
        ToastBg = Transform.Find("ToastBg")?.Object.GetComponent<Image>();
        ToastTxt = Transform.Find("ToastBg/Tst_Txt")?.Object.GetComponent<Text>();
        if (ToastBg != null) BgClr = ToastBg.Colour;
        if (ToastTxt != null) TxtClr = ToastTxt.Colour;
    }

    protected override void OnEnabled()
    {
        StartTime = 0;
        if (ToastBg != null) ToastBg.Colour = BgClr;
        if (ToastTxt != null) ToastTxt.Colour = TxtClr;
    }

    protected override void OnDisabled() => StartTime = 0;

    protected override void OnFrame()
    {
        StartTime += World.Clock.DeltaTime;
        if (StartTime > HideAfter)
        {
            Object.SetActive(false);
            return;
        }
        if (StartTime > FadeFrom)
        {
            float a = FadeAlpha(StartTime);
            if (ToastBg != null) ToastBg.Colour = new Color(BgClr.R, BgClr.G, BgClr.B, a);
            if (ToastTxt != null) ToastTxt.Colour = new Color(TxtClr.R, TxtClr.G, TxtClr.B, a);
        }
    }

    /// <summary>The fade's alpha past 2 s; below 0 from 2.75 s, which draws nothing.</summary>
    public static float FadeAlpha(float shown) => 0.75f - (shown - FadeFrom);
}
