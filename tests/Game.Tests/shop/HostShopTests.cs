/*
 * Plays one scripted 25-second host run of taps and escape keys, then follows the printed lines
 * from the shop opening to the alert and back home. The static game state is reset at the end even
 * when a check fails, so later tests do not inherit it.
 */
namespace StreetChase.Game.Tests;

/// <summary>The host in the shop: the home screen's shop button, the Boost tab's unaffordable row, the back key twice.</summary>
[Collection("Game")]
public class HostShopTests
{
    [Fact]
    public void The_shop_opens_from_home_a_boost_too_dear_shows_the_alert_and_the_back_key_closes_it_then_leaves()
    {
        try
        {
            // Each input is a time in seconds and an action, and each tap needs the screen the one
            // before it opened.
            var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seconds", "25",
                "--input", "17 tap 60 70; 18 tap 199 440; 20 tap 262 354; 21 key escape; 23 key escape");
            int shop = HostRun.After(lines, -1, "screen Screen_PurchaseScreen");
            // These searches all start at the shop line, so their order among themselves is free.
            HostRun.After(lines, shop, "canvas shown ShopScreenCanvas");
            HostRun.After(lines, shop, "text ShopScreenCanvas/StoreBtn/StoreHeading \"Store\"");
            HostRun.After(lines, shop, "text ShopScreenCanvas/StoreTab_Content/Scroll View/Viewport/Content/0/Heading2 \"2,000 Coins\"");
            HostRun.After(lines, shop, "text ShopScreenCanvas/StoreTab_Content/Scroll View/Viewport/Content/5/Heading2 \"10 Keys\"");
            HostRun.After(lines, shop, "text ShopScreenCanvas/StoreTab_Content/Scroll View/Viewport/Content/0/PriceButton/Text \"Free\"");
            int alert = HostRun.After(lines, shop, "text ShopScreenCanvas/NotEnoughAlert/Heading \"Need<color=\"yellow\"><b> 17 </b></color>Keys\"");
            int home = HostRun.After(lines, alert, "screen Screen_HomeScreen");
            // The first escape, at 21 s, must only close the alert; home starting with "23." ties
            // leaving to the second.
            Assert.StartsWith("23.", lines[home]);
            // Going back and then home is one change of screen: it prints once.
            Assert.DoesNotContain(lines.Skip(home + 1), l => l.EndsWith(" screen Screen_HomeScreen", StringComparison.Ordinal));
            HostRun.After(lines, home, "canvas hidden ShopScreenCanvas");
            Assert.Contains(lines, l => l.Contains("warnings 0, errors 0, handler errors 0"));
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
}
