using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// Converts between the 320 x 480 design space and screen pixels. The screen size is read at every
/// call so a resolution change takes effect at once; divide first, then multiply, for exact floats.
/// </summary>
public static class PMH_UIcommonFunc
{
    public const float DesignWidth = 320f;
    public const float DesignHeight = 480f;

    static float W => World.Current.Input.ScreenWidth;
    static float H => World.Current.Input.ScreenHeight;

    public static float ScaleX(float x) => x / DesignWidth * W;
    public static float ScaleY(float y) => y / DesignHeight * H;
    public static float reScaleX(float x) => x / W * DesignWidth;
    public static float reScaleY(float y) => y / H * DesignHeight;
    public static float ScaleXwithAspect(float x) => 2.08f / W;
    public static float ScaleYwithAspect(float y) => H * 2.08f;
}
