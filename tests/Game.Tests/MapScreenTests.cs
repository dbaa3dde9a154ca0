/*
 * Drives the map screen of a booted game: its 200 level buttons, the counters, the shop shortcuts
 * and the ways back out. OpenMap boots the game, sets the screen mode and runs a few frames on
 * either side of the change. The tests then press buttons by their canvas path and step frames
 * before reading the result. Screen mode, canvases and the map object are static members of
 * PMH_GameView, so the constructor resets game state before each test.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class MapScreenTests
{
    public MapScreenTests() => GameStatics.ResetAll();

    static void Frames(GameBoot boot, int n = 2) => boot.World.RunFrames(n);

    static GameBoot OpenMap()
    {
        var boot = new GameBoot();
        Frames(boot, 3);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        Frames(boot, 3);
        return boot;
    }

    [Fact]
    public void A_fresh_map_shows_level_1_and_the_counters_follow_changes()
    {
        using var boot = OpenMap();
        var map = PMH_GameView.pMapObj!;
        Assert.True(PMH_GameView.MapScreenCanvas!.ActiveSelf);
        Assert.Equal(200, map.gameobject_Btn.Count);
        Assert.True(map.gameobject_Btn[0].ActiveSelf);
        // A button's name carries its state: the open level has its number before "_mbtn", while a
        // locked one has the shared locked name.
        Assert.Equal("1_mbtn", map.gameobject_Btn[0].Name);
        Assert.Equal(MapAPI.LockedButtonName, map.gameobject_Btn[1].Name);

        var ui = boot.World.Ui;
        Assert.Equal(PMH_Constants.nTotKeysCount.ToString(), ui.TextOf("MapScreenCanvas/HS_KeyCount"));
        Assert.Equal(PMH_Constants.nTotNoOfCoins.ToString(), ui.TextOf("MapScreenCanvas/HS_CoinCount"));
        var life = boot.Hero.pPMh_LifeCalc!;
        Assert.Equal(life.nCurLifeCount.ToString(), ui.TextOf("MapScreenCanvas/LifeIcon/LifeCount"));

        // The values are set directly with no call to the map, and one frame must be enough for
        // the labels to follow.
        life.nCurLifeCount = 4;
        PMH_Constants.nTotKeysCount += 7;
        Frames(boot, 1);
        Assert.Equal("4", ui.TextOf("MapScreenCanvas/LifeIcon/LifeCount"));
        Assert.Equal(PMH_Constants.nTotKeysCount.ToString(), ui.TextOf("MapScreenCanvas/HS_KeyCount"));
    }

    /// <summary>
    /// Each shortcut scrolls from 570 to its own packs: keys stop at 322.5917, coins and lives go
    /// on to 0.
    /// </summary>
    [Theory]
    [InlineData("HS_KeyAdd", 322.5917f)]
    [InlineData("HS_CoinAdd", 0f)]
    [InlineData("HS_AddLife", 0f)]
    public void The_shop_shortcuts_open_the_first_tab_scrolling_to_their_packs(string button, float dest)
    {
        using var boot = OpenMap();
        int ads = boot.World.Platform.CallCount("ShowInterstitial");
        // Starts on another tab, so that finding tab 0 afterwards proves the shortcut switched it.
        ShopScreenManager.currentTab = 2;

        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/" + button));
        Frames(boot, 1);

        Assert.Equal((int)ScreenModes.Screen_PurchaseScreen, PMH_GameView.nScreenMode);
        Assert.True(ShopScreenManager.isScrolling);
        Assert.Equal(570f, ShopScreenManager.srcY);
        Assert.Equal(dest, ShopScreenManager.destY);
        Assert.Equal(0.6f, ShopScreenManager.scrollDuration);
        Assert.Equal(0, ShopScreenManager.currentTab);
        Assert.False(PMH_GameView.MapScreenCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        // Leaving the map empties its button list as well as hiding the canvas.
        Assert.Empty(PMH_GameView.pMapObj!.gameobject_Btn);
        // Asks for at least one more advert request, not an exact number.
        Assert.True(boot.World.Platform.CallCount("ShowInterstitial") > ads);
    }

    [Fact]
    public void During_the_next_level_animation_back_only_asks_for_an_advert_and_the_shop_buttons_do_nothing()
    {
        using var boot = OpenMap();
        // Setting the flag directly puts the map in its animation state without completing a
        // level.
        PMH_GameView.bMapButtonAnim = true;
        int ads = boot.World.Platform.CallCount("ShowInterstitial");

        // PressButton returns true for both buttons, so they can still be pressed during the
        // animation; the outcome of the press is what differs.
        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/BackButton"));
        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/HS_KeyAdd"));
        Frames(boot, 1);

        // Two presses add exactly one request: it comes from Back, and the key shortcut neither
        // asks for an advert nor opens the shop.
        Assert.Equal(ads + 1, boot.World.Platform.CallCount("ShowInterstitial"));
        Assert.Equal((int)ScreenModes.Screen_MapScreen, PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.MapScreenCanvas!.ActiveSelf);
        Assert.Equal(200, PMH_GameView.pMapObj!.gameobject_Btn.Count);
        Assert.False(ShopScreenManager.isScrolling);
    }

    [Fact]
    public void Back_leaves_the_map_and_removes_its_buttons()
    {
        using var boot = OpenMap();
        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/BackButton"));
        Frames(boot, 1);
        Assert.False(PMH_GameView.MapScreenCanvas!.ActiveSelf);
        Assert.Empty(PMH_GameView.pMapObj!.gameobject_Btn);
    }

    [Fact]
    public void The_back_key_with_the_no_internet_alert_up_stays_on_the_map()
    {
        using var boot = OpenMap();
        PMH_GameView.NoInternetConnectionAlert!.SetActive(true);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        Frames(boot, 3);
        Assert.True(PMH_GameView.MapScreenCanvas!.ActiveSelf);
        // Leaving would have emptied this list, so a full count shows that the map was not torn
        // down.
        Assert.Equal(200, PMH_GameView.pMapObj!.gameobject_Btn.Count);
    }
}
