using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The shop's not-enough alert, the share alert and the start-up alert: a second close while one slides out.</summary>
[Collection("Game")]
public sealed class AlertSlideOutTests
{
    public AlertSlideOutTests() => GameStatics.ResetAll();

    static ShopScreenManager Shop => ShopScreenManager.inst!;

    /// <summary>Opens the alert the way the game does; answers its object and the path of its close button.</summary>
    static (SceneObject alert, string close) Open(GameBoot boot, string which)
    {
        switch (which)
        {
            case "shop":
                // The Boost tab's row a player cannot pay for.
                PMH_Constants.nTotNoOfCoins = 0;
                Shop.RowPressed(4);
                return (Shop.NotEnoughAlert!, "ShopScreenCanvas/NotEnoughAlert/LaterBtn");
            case "share":
                PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>()!.HS_AllShare();
                return (PMH_GameView.AllShareAlert!, "AllShareCanvas/MasterOBJ/CloseBtn");
            default:
                StartUpAlerts.CurrentAlert = (int)StartupAlertType.CoinPack;
                PMH_GameView.StartupAlertCanvas!.SetActive(true);
                return (PMH_GameView.StartupAlertCanvas, "StartupAlertCanvas/MasterObj/CloseBtn");
        }
    }

    [Theory]
    // the alert; frames from the first close to the second: while it slides, or after the slide with its hide still to come
    [InlineData("shop", 30)]
    [InlineData("share", 30)]
    [InlineData("start-up", 30)]
    [InlineData("shop", 63)]
    [InlineData("share", 63)]
    [InlineData("start-up", 63)]
    public void A_second_close_while_the_alert_slides_out_leaves_no_hide_behind_for_the_reopened_alert(string which, int secondClose)
    {
        using var boot = new GameBoot();
        Assert.True(boot.StepUntil(() => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_HomeScreen && PMH_GameView.HomeScreenCanvas?.ActiveSelf == true));
        boot.Frames(1);
        if (which == "shop")
        {
            Assert.True(boot.World.Ui.PressButton("HomeScreenCanvas/Shop_Icon"));
            boot.Frames(1);
            Shop.BoostbtnEvent(false);
            boot.Frames(1);
        }
        var (alert, close) = Open(boot, which);
        boot.Frames(60); // the alert has come in
        Assert.True(alert.ActiveSelf);

        Assert.True(boot.World.Ui.PressButton(close));
        boot.Frames(secondClose);
        Assert.True(alert.ActiveSelf);
        Assert.True(boot.World.Ui.PressButton(close));
        boot.Frames(72 - secondClose); // 1.2 s after the first close: it has hidden the alert
        Assert.False(alert.ActiveSelf);

        Open(boot, which);
        boot.Frames(1);
        Assert.True(alert.ActiveSelf);
        boot.Frames(120); // past where a hide of the second close would fall
        Assert.True(alert.ActiveSelf);

        // Closed once more, it goes as the first did.
        Assert.True(boot.World.Ui.PressButton(close));
        boot.Frames(70);
        Assert.False(alert.ActiveSelf);
    }
}
