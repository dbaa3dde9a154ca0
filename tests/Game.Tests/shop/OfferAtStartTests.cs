namespace StreetChase.Game.Tests;

/// <summary>The character offers of the remote configuration are read at start-up, whether or not a start-up alert shows.</summary>
[Collection("Game")]
public class OfferAtStartTests
{
    [Theory]
    // the remote value (END: an hour after the start), the price the menu shows for position 3 (Super Agile)
    [InlineData("END~3,40000", "40000")]
    [InlineData("END~3,60000", "50000")]
    [InlineData("1704063600~3,40000", "50000")]
    public void The_menu_shows_a_running_offer_price_before_anything_is_bought(string value, string shown)
    {
        try
        {
            var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1",
                "--remote", "offer_avatars=" + value.Replace("END", "1704070800"), "--seconds", "24",
                "--input", "17 tap 160 70; 20 tap 300 389; 21 tap 300 389; 22 tap 300 389");
            int menu = HostRun.After(lines, -1, "screen Screen_Menu");
            int price = HostRun.After(lines, menu, $"text MenuScreenCanvas/BuyBut/Price \"{shown}\"");
            Assert.StartsWith("22.", lines[price]);
            HostRun.After(lines, price, "text MenuScreenCanvas/BuyBut/Description \"Super Agile\"");
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
}
