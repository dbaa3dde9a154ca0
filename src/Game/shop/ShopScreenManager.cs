using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The shop screen. Other screens open it through one request that names the tab and a scroll of
/// that tab's list; the shop plays the scroll once it is shown.
/// </summary>
public partial class ShopScreenManager : Behaviour
{
    public static bool isScrolling;
    public static float scrollTimer, srcY, destY, scrollDuration;
    public static int scrollInTabVal;
    /// <summary>0 Store, 1 Combo, 2 Boost, 3 Free.</summary>
    public static int currentTab;
    /// <summary>The Free tab's video was watched to the end (its row then starts its cool-down).</summary>
    public static bool didRewardVideoWatch;
    /// <summary>The video on its way was asked for by the shop; its close stamps the shop's own cool-down.</summary>
    public static bool rewardVideoFromShop;

    /// <summary>The screen behaviour on the shop canvas, once it was created.</summary>
    public static ShopScreenManager? inst;

    internal static void ResetStatics()
    {
        isScrolling = false;
        scrollTimer = srcY = destY = scrollDuration = 0;
        scrollInTabVal = currentTab = 0;
        didRewardVideoWatch = rewardVideoFromShop = false;
        inst = null;
        ResetFreeStatics();
    }

    /// <summary>Makes the shop open on the tab with its list scrolling from src to dest over duration seconds.</summary>
    public static void setScrollValInTab(float src, float dest, float duration, int tabVal)
    {
        isScrolling = true;
        scrollTimer = 0;
        srcY = src;
        destY = dest;
        scrollInTabVal = tabVal;
        scrollDuration = duration;
        currentTab = tabVal;
    }

    public static int getCurrentTab() => currentTab;

    public static void SetCurrentTab(int val) => currentTab = val;
}
