using StreetChase.Engine;

namespace StreetChase.Game;

public partial class ShopScreenManager : Behaviour
{
    public static int currentTab;

    internal static void ResetStatics() => currentTab = 0;

    /// <summary>Shows a tab of the shop with its list scrolled from src to dest over duration seconds.</summary>
    [Pending("shop screen")]
    public static void setScrollValInTab(float src, float dest, float duration, int tabVal) => PendingOperation.Called();
}
