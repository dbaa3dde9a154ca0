/*
 * Opens the map screen in a running game and checks what the player meets there: the counters, the
 * shortcuts to the shop, the back button and the back key. OpenMap boots the game, lets it start,
 * switches the screen mode and runs frames until the buttons stand. Presses go through the world's
 * Ui by path, and a frame follows before the result is read from the static PMH_GameView and
 * ShopScreenManager. A second group calls map operations directly, such as turning the stars or
 * removing a number.
 */
using System.Numerics;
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
        // Start-up gets its frames before the screen changes, and the map gets its own to place
        // the buttons. The caller owns the returned boot and has to dispose it.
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
        Assert.Equal("1_mbtn", map.gameobject_Btn[0].Name);
        // With level 1 unlocked, level 2 on button 1 is shown but locked.
        Assert.Equal(MapAPI.LockedButtonName, map.gameobject_Btn[1].Name);

        var ui = boot.World.Ui;
        Assert.Equal(PMH_Constants.nTotKeysCount.ToString(), ui.TextOf("MapScreenCanvas/HS_KeyCount"));
        Assert.Equal(PMH_Constants.nTotNoOfCoins.ToString(), ui.TextOf("MapScreenCanvas/HS_CoinCount"));
        var life = boot.Hero.pPMh_LifeCalc!;
        Assert.Equal(life.nCurLifeCount.ToString(), ui.TextOf("MapScreenCanvas/LifeIcon/LifeCount"));

        life.nCurLifeCount = 4;
        PMH_Constants.nTotKeysCount += 7;
        // Nothing asks for a refresh: the values are changed behind the screen's back and one
        // frame has to bring them into the texts.
        Frames(boot, 1);
        Assert.Equal("4", ui.TextOf("MapScreenCanvas/LifeIcon/LifeCount"));
        Assert.Equal(PMH_Constants.nTotKeysCount.ToString(), ui.TextOf("MapScreenCanvas/HS_KeyCount"));
    }

    [Theory]
    [InlineData("HS_KeyAdd", 322.5917f)]
    [InlineData("HS_CoinAdd", 0f)]
    [InlineData("HS_AddLife", 0f)]
    public void The_shop_shortcuts_open_the_first_tab_scrolling_to_their_packs(string button, float dest)
    {
        using var boot = OpenMap();
        int ads = boot.World.Platform.CallCount("ShowInterstitial");
        // Starts from another tab, so the 0 checked below must come from the button.
        ShopScreenManager.currentTab = 2;

        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/" + button));
        Frames(boot, 1);

        Assert.Equal((int)ScreenModes.Screen_PurchaseScreen, PMH_GameView.nScreenMode);
        Assert.True(ShopScreenManager.isScrolling);
        Assert.Equal(570f, ShopScreenManager.srcY);
        // The three shortcuts share the start at 570 and the duration and differ in where they
        // stop: 322.5917 for keys, 0 for coins and lives.
        Assert.Equal(dest, ShopScreenManager.destY);
        Assert.Equal(0.6f, ShopScreenManager.scrollDuration);
        Assert.Equal(0, ShopScreenManager.currentTab);
        Assert.False(PMH_GameView.MapScreenCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        // Leaving for the shop also destroys the map's buttons, as the back button does.
        Assert.Empty(PMH_GameView.pMapObj!.gameobject_Btn);
        Assert.True(boot.World.Platform.CallCount("ShowInterstitial") > ads);
    }

    [Fact]
    public void During_the_next_level_animation_back_only_asks_for_an_advert_and_the_shop_buttons_do_nothing()
    {
        using var boot = OpenMap();
        // Set by hand in place of a won level, to hold the map in the state where it must not be
        // left.
        PMH_GameView.bMapButtonAnim = true;
        int ads = boot.World.Platform.CallCount("ShowInterstitial");

        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/BackButton"));
        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/HS_KeyAdd"));
        Frames(boot, 1);

        // Two presses, one request: a second one would mean that the shop shortcut had acted as
        // well.
        Assert.Equal(ads + 1, boot.World.Platform.CallCount("ShowInterstitial"));
        Assert.Equal((int)ScreenModes.Screen_MapScreen, PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.MapScreenCanvas!.ActiveSelf);
        Assert.Equal(200, PMH_GameView.pMapObj!.gameobject_Btn.Count);
        Assert.False(ShopScreenManager.isScrolling);
    }

    // ---- operations the map keeps but does not call ------------------------------------------------

    static float TurnAboutUp(Quaternion before, Quaternion after)
    {
        // Gives the signed turn about the vertical in degrees, from the cross and dot products of
        // the two up directions. From +Z to +X the cross product points up and the dot product is
        // 0, so the turn is +90.
        var f0 = Vector3.Transform(Vector3.UnitY, before);
        var f1 = Vector3.Transform(Vector3.UnitY, after);
        // The stars lie flat (90 degrees about x): their own up points along the street; compare it about the vertical.
        return MathF.Atan2(Vector3.Cross(f0, f1).Y, Vector3.Dot(f0, f1)) * 180f / MathF.PI;
    }

    [Fact]
    public void Update_rotation_angle_turns_the_unlocked_levels_stars_at_80_30_and_50_degrees_a_second()
    {
        using var boot = OpenMap();
        var map = PMH_GameView.pMapObj!;
        map.insertLevelStarData(1, 3);
        map.insertLevelStarData(2, 3);
        Frames(boot, 1);
        // Stars for levels 1 and 2 unlock level 3, so this is button 2.
        var btn = map.gameobject_Btn[map.getUnlockedLevel() - 1];
        var stars = new[] { "star1", "star2", "star3" }.Select(n => MapAPI.StarParent(btn).Find(n)!).ToArray();
        var before = stars.Select(t => t.Rotation).ToArray();
        // Read after the last frame, so the call below works with the same frame time. At 1/60 s
        // the turns would be about 1.33, 0.5 and 0.83 degrees.
        float dt = boot.World.Clock.DeltaTime;

        map.updateRotationAngle();

        Assert.Equal(new[] { 80f, 30f, 50f }.Select(r => MathF.Round(r * dt, 2)), stars.Select((t, k) => MathF.Round(TurnAboutUp(before[k], t.Rotation), 2)));
    }

    [Fact]
    public void Destroy_level_id_removes_the_number_of_the_button_ten_back_wrapping_to_the_end()
    {
        using var boot = OpenMap();
        var map = PMH_GameView.pMapObj!;
        for (int level = 1; level <= 3; level++) map.insertLevelStarData(level, 1);
        // Leaving and coming back builds the buttons anew, now with numbers on the levels unlocked
        // above.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        Frames(boot, 2);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        Frames(boot, 3);
        // Lists the buttons that carry a number, so that the end of the test can show that button
        // 2 lost its own and no other did.
        var shown = map.gameobject_Btn.Select((b, i) => (b, i)).Where(x => x.b.Transform.Find(MapAPI.LevelHolderName) != null).Select(x => x.i).ToList();
        Assert.Contains(2, shown);

        // 12 - 10 = 2, the button of level 3.
        map.destroyLevelID(12);
        map.destroyLevelID(5);     // ten back from 5 is button 195, far from the camera: no number shows there
        Frames(boot, 1);

        Assert.Null(map.gameobject_Btn[2].Transform.Find(MapAPI.LevelHolderName));
        Assert.Equal(shown.Where(i => i != 2), map.gameobject_Btn.Select((b, i) => (b, i)).Where(x => x.b.Transform.Find(MapAPI.LevelHolderName) != null).Select(x => x.i));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(2f, 2f, 45f)]
    [InlineData(0f, 0f, 0f)]
    public void Find_rotation_is_the_signed_angle_from_the_forward_axis(float x, float z, float degrees)
    {
        using var boot = OpenMap();
        // Height plays no part: y is 3 in each row. The angle grows from +Z towards +X, so (2, 2)
        // gives 45, and the zero vector gives 0 instead of failing.
        Assert.Equal(degrees, PMH_GameView.pMapObj!.findRotation(new Vector3(x, 3f, z)), 3);
    }

    [Fact]
    public void Destroy_and_reinit_removes_every_button_and_reads_the_unlocked_level_again()
    {
        using var boot = OpenMap();
        var map = PMH_GameView.pMapObj!;
        var old = map.gameobject_Btn;
        // The list is swapped for a new one, so the buttons are copied first; otherwise there
        // would be nothing left to ask whether they were destroyed.
        var buttons = old.ToArray();
        map.insertLevelStarData(1, 2);
        map.insertLevelStarData(2, 1);

        map.destroyandReInitGameObj();
        Frames(boot, 1);

        Assert.All(buttons, b => Assert.True(b.IsDestroyed));
        Assert.Empty(map.gameobject_Btn);
        Assert.NotSame(old, map.gameobject_Btn);
        // Levels 1 and 2 were won, so both the getter and the count read back by the map must say
        // 3.
        Assert.Equal(3, map.getUnlockedLevel());
        Assert.Equal(3, map.nBtnUnlockedCnt);
    }

    [Fact]
    public void Get_start_achievements_reads_the_star_flags_and_the_table_and_changes_nothing()
    {
        using var boot = OpenMap();
        var map = PMH_GameView.pMapObj!;
        map.insertLevelStarData(1, 3);
        var pref = PMH_Preference.getInstance();
        // One flag is set and another is left unset, so a change in either direction would be
        // noticed.
        pref._Set("sc_ach_three_stars_25", 1);
        int warnings = Log.Written(LogLevel.Warning);

        map.getStartAchivements();

        Assert.Equal(3, map.getLevelStarDetails(1));
        Assert.Equal(1, pref._Get("sc_ach_three_stars_25", 0));
        Assert.Equal(0, pref._Get("sc_ach_stars_first_10", 0));
        Assert.Equal(2, map.getUnlockedLevel());
        Assert.Equal(warnings, Log.Written(LogLevel.Warning));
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
        // With the alert up, the Escape key must not close the map beneath it; the screen and its
        // 200 buttons stay.
        PMH_GameView.NoInternetConnectionAlert!.SetActive(true);
        boot.World.Input.FeedKeyPress(KeyCode.Escape);
        Frames(boot, 3);
        Assert.True(PMH_GameView.MapScreenCanvas!.ActiveSelf);
        Assert.Equal(200, PMH_GameView.pMapObj!.gameobject_Btn.Count);
    }
}
