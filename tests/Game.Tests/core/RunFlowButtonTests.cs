/*
 * Calls the button handlers of PMH_GameView directly, as a press would, and checks the screen
 * mode, canvases, stored preferences and balances they leave. Views and flags are largely static,
 * so the statics are reset before each case, and every test that touches the game boots its own
 * GameBoot before using PMH_GameView.inst. Handlers that start an animation are followed by world
 * steps of 1/60 second, with checks just before and just after the moment something should change.
 * The word replacement is a plain function and runs without a boot.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>Opening levels from the map, the next-level animation, the no-internet alert, the banner, the nick name, the boost payment and the word replacement.</summary>
[Collection("Game")]
public sealed class RunFlowButtonTests
{
    public RunFlowButtonTests() => GameStatics.ResetAll();

    static int Mode => PMH_GameView.nScreenMode;

    /// <summary>
    /// Takes away exactly as many lives as the hero holds and confirms that none is left, so a
    /// later pop-up check cannot rest on a wrong starting count.
    /// </summary>
    static void NoLives(PMH_Hero hero)
    {
        var lives = hero.pPMh_LifeCalc!;
        lives.decreaseLifeCount(lives.nCurLifeCount);
        Assert.Equal(0, lives.nCurLifeCount);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: level 10 opens without a life, level 11 does not,
    /// and level 11 opens with the lives a fresh boot gives.
    /// </summary>
    [Theory]
    [InlineData(11, false, true)]
    [InlineData(10, false, false)]
    [InlineData(11, true, false)]
    public void A_level_above_10_needs_a_life(int level, bool withLife, bool noLivesPopUp)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        if (!withLife) NoLives(hero);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        PMH_GameView.inst!.buttonClickPoint(level);

        Assert.Equal(noLivesPopUp, PMH_GameView.NoMoreLivesCanvas!.ActiveSelf);
        Assert.Equal(noLivesPopUp, PMH_GameView.bNoMoreLiveAlert);
        // A refused level leaves the player on the map, with the pop-up over it.
        Assert.Equal(noLivesPopUp ? (int)ScreenModes.Screen_MapScreen : (int)ScreenModes.Screen_MissionInfoScreen, Mode);
        if (!noLivesPopUp)
        {
            // Levels count from 1 and missions from 0, so level 10 is mission 9.
            Assert.Equal(level - 1, hero.nMissionID);
            Assert.Equal((int)GameModeType.GMT_Missions, hero.nGameMode);
            Assert.True(PMH_Hero.bStrtButton);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_social_login_switch_on_level_1_opens_at_once_online_or_offline(bool online)
    {
        // Reachability is set before the scene is built, so start-up code already sees the chosen
        // state.
        using var boot = new GameBoot(beforeScene: w => w.App.InternetReachable = online);
        PMH_GameView.pAds!.firstFBCheck = 1;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        PMH_GameView.inst!.buttonClickPoint(1);
        Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, Mode);
        Assert.Equal(0, boot.Hero.nMissionID);
        Assert.False(PMH_GameView.inst.bFirstMissionFbAlert);
        // The fallback is 0, so reading 1 shows that a value was really stored.
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_firstMissionFbConnect, 0));
    }

    [Fact]
    public void Next_animates_the_map_1_65_and_0_8_seconds_ignoring_touches_then_opens_the_next_level()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        hero.nGameMode = 1;
        hero.nMissionID = 6;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MissionCompleted);
        PMH_GameView.inst!.Msn_NextBtnEvent();
        Assert.Equal((int)ScreenModes.Screen_MapScreen, Mode);
        Assert.True(PMH_GameView.bMapButtonAnim);
        Assert.True(PMH_GameView.bStartAnimMapBtn);

        // Turns seconds into whole frames. The calls below stop at frames 96, 102, 144 and 150,
        // while the two phases end at 1.65 seconds (frame 99) and 2.45 seconds (frame 147), so
        // each end falls between two checks.
        void Step(float s) { for (int i = 0; i < (int)Math.Round(s * 60); i++) boot.World.Step(1f / 60f); }
        Step(1.6f);
        Assert.True(PMH_GameView.bStartAnimMapBtn);
        // The back button is pressed in the middle of the animation and must not leave the map.
        PMH_GameView.inst.mapBackButtonEvents();
        Assert.Equal((int)ScreenModes.Screen_MapScreen, Mode);
        Step(0.1f);
        Assert.False(PMH_GameView.bStartAnimMapBtn);
        Step(0.7f);
        Assert.Equal((int)ScreenModes.Screen_MapScreen, Mode);
        Step(0.1f);
        Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, Mode);
        Assert.Equal(7, hero.nMissionID);
        Assert.False(PMH_GameView.bMapButtonAnim);
    }

    [Fact]
    public void Next_without_a_life_for_level_11_shows_the_no_lives_pop_up()
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        NoLives(hero);
        // Mission 9 is level 10, so the next one is level 11, the first that needs a life.
        hero.nMissionID = 9;
        PMH_GameView.inst!.Msn_NextBtnEvent();
        Assert.True(PMH_GameView.NoMoreLivesCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.bMapButtonAnim);
    }

    [Fact]
    public void Home_leaves_the_run_for_the_home_screen()
    {
        using var boot = new GameBoot();
        // Set beforehand so that the last check shows the handler clearing it.
        PMH_GameView.bDailyChallenge = true;
        PMH_GameView.inst!.homeScreenButtonEvents();
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, Mode);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.False(PMH_GameView.bDailyChallenge);
    }

    [Fact]
    public void Leaving_the_character_menu_stores_the_playing_character_and_makes_him_the_hero()
    {
        using var boot = new GameBoot();
        PMH_GameView.playing_character = 2;
        PMH_GameView.selected_character = 2;
        PMH_GameView.MenuScreenCanvas!.SetActive(true);
        PMH_GameView.inst!.HS_MenuHomeBtn();
        Assert.Equal((int)ScreenModes.Screen_HomeScreen, Mode);
        Assert.False(PMH_GameView.MenuScreenCanvas.ActiveSelf);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        // The fallback of -1 cannot be mistaken for the stored character 2.
        Assert.Equal(2, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_hero_menu, -1));
        // The camera angle is the start angle plus one character spacing for each index, here two
        // spacings.
        Assert.Equal(PMH_GameView.ang_btwn_Characters * 2 + PMH_GameView.HScam_start_angle, PMH_GameView.HScam_cur_angle);
        Assert.Equal(2, boot.Hero.nHeroIndex);
    }

    [Fact]
    public void Closing_the_no_internet_alert_twice_plays_one_close_and_hides_it_1_1_seconds_later()
    {
        using var boot = new GameBoot();
        PMH_Constants.NoInternet = "No internet";
        var view = PMH_GameView.inst!;
        view.HS_ShowNoInternetAlert();
        var alert = PMH_GameView.NoInternetConnectionAlert!;
        Assert.True(alert.ActiveSelf);
        Assert.Equal("No internet", PMH_GameView.noInternetAlert_Heading!.Content);
        // Gives the alert 40 frames, two thirds of a second, on screen before it is closed.
        for (int i = 0; i < 40; i++) boot.World.Step(1f / 60f);

        view.HS_CloseNoInternetAlert();
        Assert.True(PMH_GameView.noInternetAnim!.IsPlaying("AlertDisappearToRight"));
        boot.World.Step(1f / 60f);
        // The clip has advanced one frame by now; a second close that restarted it would change
        // this time.
        float t = PMH_GameView.noInternetAnim.Time;
        view.HS_CloseNoInternetAlert();
        Assert.Equal(t, PMH_GameView.noInternetAnim.Time);
        // With the step above, 65 frames (1.083 seconds) have passed since the first close and the
        // alert is still up. Three more make 68 (1.133 seconds), past the 1.1 seconds, or 66
        // frames, after which it hides.
        for (int i = 0; i < 64; i++) boot.World.Step(1f / 60f);
        Assert.True(alert.ActiveSelf);
        for (int i = 0; i < 3; i++) boot.World.Step(1f / 60f);
        Assert.False(alert.ActiveSelf);
    }

    [Theory]
    [InlineData((int)ScreenModes.Screen_GameScreen, false)]
    [InlineData((int)ScreenModes.Screen_Tutorial, false)]
    [InlineData((int)ScreenModes.Screen_MultiPlayer, false)]
    [InlineData((int)ScreenModes.Screen_HomeScreen, true)]
    public void An_achievement_shows_its_banner_except_during_runs_and_races(int mode, bool shown)
    {
        using var boot = new GameBoot();
        PMH_GameView.setScreenMode(mode);
        PMH_GameView.start_AchievementAlert("Catcher");
        Assert.Equal(shown, PMH_GameView.AchievementAlertCanvas!.ActiveSelf);
        if (shown) Assert.Equal("Catcher", PMH_GameView.A_DescriptionTxt!.Content);
        // One kept back is not shown later.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        // One frame on the home screen would be enough for a queued banner to appear. In the last
        // row the banner is simply still showing.
        boot.World.Step(1f / 60f);
        Assert.Equal(shown, PMH_GameView.AchievementAlertCanvas.ActiveSelf);
    }

    [Fact]
    public void An_empty_nick_name_changes_nothing_and_Guest_is_stored_and_shown_as_You()
    {
        using var boot = new GameBoot();
        var settings = boot.World.Settings;
        PMH_GameView.strNickName = "";
        PMH_GameView.inst!.nickNameOkEvent();
        // The key must be absent altogether, not merely hold an empty text.
        Assert.False(settings.HasKey(PMH_GameView.kGetNickName));

        PMH_GameView.strNickName = "Guest";
        PMH_GameView.bShowNickName = true;
        PMH_GameView.inst.nickNameOkEvent();
        Assert.Equal("Guest", settings.GetString(PMH_GameView.kGetNickName, ""));
        Assert.Equal(1, PMH_Preference.getInstance()._Get(PMH_GameView.kNickNameAvailable, 0));
        Assert.False(PMH_GameView.bShowNickName);
        Assert.Equal((int)ScreenModes.Screen_MapScreen, Mode);
        // Only the displayed name is swapped; the setting keeps the text Guest.
        Assert.Equal("You", PMH_Hero.NameText());
    }

    /// <summary>
    /// Matches are taken from left to right without overlap: in "aaa" the first two letters become
    /// "b" and the third stays, giving "ba". An empty word leaves the line as it is.
    /// </summary>
    [Theory]
    [InlineData("Get 99 coins, 99 more", "99", "5", "Get 5 coins, 5 more")]
    [InlineData("Only 999 left", "999", "12", "Only 12 left")]
    [InlineData("aaa", "aa", "b", "ba")]
    [InlineData("No placeholder", "", "5", "No placeholder")]
    [InlineData("Case 99", "Case", "x", "x 99")]
    public void ReplaceWord_fills_every_placeholder(string line, string word, string with, string expected) =>
        Assert.Equal(expected, PMH_GameView.ReplaceWord(line, word, with));

    /// <summary>
    /// The shortfall is the price minus the balance after the call. Unpaid, 300 - 100 gives 200;
    /// paid, 1,500 out of 2000 leaves 500 and gives 1000, and 2 out of 5 lives leaves 3 and gives
    /// -1. Thousands separators and surrounding spaces are accepted in the amount, while a fraction
    /// or a negative amount is refused with both texts empty and nothing taken.
    /// </summary>
    [Theory]
    // idx, amount, coins, lives, keys -> paid, currency, shortfall, coins, lives, keys after
    [InlineData(2, "3", 0, 2, 0, false, "Lives", "1", 0, 2, 0)]
    [InlineData(3, "2", 0, 5, 0, true, "Lives", "-1", 0, 3, 0)]
    [InlineData(1, "1,500", 2000, 5, 0, true, "Coins", "1000", 500, 5, 0)]
    [InlineData(4, " 300 ", 100, 5, 0, false, "Coins", "200", 100, 5, 0)]
    [InlineData(0, "2", 0, 5, 3, true, "Keys", "1", 0, 5, 1)]
    [InlineData(8, "2.5", 0, 5, 9, false, "", "", 0, 5, 9)]
    [InlineData(5, "-10", 50, 5, 0, false, "", "", 50, 5, 0)]
    [InlineData(9, "1", 50, 5, 0, false, "", "", 50, 5, 0)]
    public void canUpgrade_pays_in_the_boost_s_currency(int idx, string amount, int coins, int lives, int keys,
        bool paid, string currency, string shortfall, int coinsAfter, int livesAfter, int keysAfter)
    {
        using var boot = new GameBoot();
        var hero = boot.Hero;
        // The price goes into the current upgrade level of every boost, so the row's index finds
        // it whichever boost it means. A boost whose state has reached the end of its list has no
        // such entry and is skipped.
        foreach (var item in hero.pPurchaseItemsData_Boost)
            if (item.pPMH_UpgradeData.Count > item.nCurUpgradeState) item.pPMH_UpgradeData[item.nCurUpgradeState].Amount = amount;
        PMH_Constants.nTotNoOfCoins = coins;
        PMH_Constants.nTotKeysCount = keys;
        var life = hero.pPMh_LifeCalc!;
        life.nCurLifeCount = lives;
        var view = PMH_GameView.inst!;

        // The call takes the payment as well as answering, so the balances are compared after it
        // and must be unchanged when it returns false.
        Assert.Equal(paid, view.canUpgrade(idx));
        Assert.Equal((currency, shortfall), (view.sUpgradeAlertItemName, view.sUpgradeAlertItemCount));
        Assert.Equal((coinsAfter, livesAfter, keysAfter), (PMH_Constants.nTotNoOfCoins, life.nCurLifeCount, PMH_Constants.nTotKeysCount));
    }

    /// <summary>
    /// Type 3 belongs to none of the three kinds and must start no counting.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, false, false)]
    public void A_purchase_starts_the_counting_of_its_kind(int type, bool lives, bool keys, bool coins)
    {
        using var boot = new GameBoot();
        PMH_GameView.inst!.purchase_Items_Adding_Anim(type, 3, 8);
        Assert.Equal((lives, keys, coins), (PMH_GameView.bPurchaseWindow_LifeAdd, PMH_GameView.bPurchaseWindow_KeyAdd, PMH_GameView.bPurchaseWindow_coinAdd));
        // Picks the counter that should have received the start value 3 passed above. Type 3 has
        // no counter, so the default arm supplies 3 and only the flags are tested for it.
        int src = type switch { 0 => PMH_GameView.nPurchaseWindow_Anim_Life_Src, 1 => PMH_GameView.nPurchaseWindow_Anim_Key_Src, 2 => PMH_GameView.nPurchaseWindow_Anim_Coin_Src, _ => 3 };
        Assert.Equal(3, src);
    }
}
