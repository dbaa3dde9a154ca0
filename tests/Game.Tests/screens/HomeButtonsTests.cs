/*
 * Calls the home screen's button handlers on a simulated game and checks which screen, pop-up,
 * counter or saved preference changes. Tests that need the game get a HeroRun from Home, which
 * arranges the hero, opens the home canvas and runs a frame; they then reach the handlers through
 * Manager. ViewportOf and VersionParts are tested as plain functions with no game behind them.
 * Much of the checked state is static on PMH_GameView and HomeScreenManager, so the constructor's
 * reset has to come before the rest.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The home screen's remaining buttons: the map's hand, the daily challenges, the race and the online buttons.</summary>
[Collection("Game")]
public sealed class HomeButtonsTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so this reset keeps statics
    /// changed by one row from leaking into the next.
    /// </summary>
    public HomeButtonsTests() => GameStatics.ResetAll();

    /// <summary>
    /// Looked up at each use rather than cached, because each run sets up its own canvas. It needs
    /// an open run: the ! marks only quiet the compiler and do not guard against null.
    /// </summary>
    static HomeScreenManager Manager => PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>()!;

    /// <summary>
    /// The callback runs once the hero exists but before the screen mode and canvas are set, so
    /// whatever the screen reads while opening already sees the arranged state. The caller owns the
    /// returned run and disposes it.
    /// </summary>
    static HeroRun Home(Action<PMH_Hero>? before = null)
    {
        var run = new HeroRun();
        PMH_Hero.calculatedFPS = true;
        before?.Invoke(run.Hero);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        return run;
    }

    static void Frames(HeroRun run, int n)
    {
        for (int i = 0; i < n; i++) run.Frame();
    }

    /// <summary>
    /// Writes the level to the preferences, so a test can also raise it between two taps of the
    /// same run.
    /// </summary>
    static void Unlocked(int level) => PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, level);

    // ---- the map's hand ----------------------------------------------------------------------

    [Theory]
    [InlineData(true)]   // a named player goes straight to the map
    [InlineData(false)]  // a fresh one names himself first ("Guest" after three empty OKs)
    public void The_map_hand_stands_on_level_1s_button_as_the_map_first_shows_it(bool named)
    {
        using var run = Home();
        // Set before the tap, since HS_Missions goes either to the map or to the nickname pop-up
        // depending on it.
        if (named) PMH_Preference.getInstance()._Set(PMH_GameView.kNickNameAvailable, 1);
        var hand = PMH_GameView.HandTapParent!;
        // The centre is a start that cannot pass by accident: it equals (160, 240) on a 320 x 480
        // screen, outside both ranges checked at the end, so the hand must really have been moved.
        hand.AnchorMin = hand.AnchorMax = new Vector2(0.5f, 0.5f);
        Manager.HS_Missions();
        if (!named)
        {
            var popup = PMH_GameView.EditNickNameCanvas!.GetComponent<NickNameScreenManager>()!;
            for (int i = 0; i < 3; i++) popup.HS_nickNameOk();
        }
        Frames(run, 3);
        Assert.Equal(ScreenModes.Screen_MapScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.HandTapCanvas!.ActiveSelf);

        var button = PMH_GameView.pMapObj!.gameobject_Btn[0];
        // Projects the button through the live camera to get the expected place independently of
        // the code that set the hand. Z is the distance ahead of the camera, and X and Y run from
        // 0 to 1 inside the view.
        var seen = Camera.Main!.WorldToViewportPoint(button.Transform.Position);
        Assert.True(seen.Z > 0);
        Assert.InRange(seen.X, 0f, 1f);
        Assert.InRange(seen.Y, 0f, 1f);
        Assert.Equal(seen.X, hand.AnchorMin.X, 3);
        Assert.Equal(seen.Y, hand.AnchorMin.Y, 3);
        // Equal anchors pin the hand to one point; different ones would make its size depend on
        // the parent's.
        Assert.Equal(hand.AnchorMin, hand.AnchorMax);
        // Where the host's tap on level 1 lands (206, 159 of 320 x 480).
        Assert.InRange(hand.AnchorMin.X * 320f, 196f, 216f);
        Assert.InRange(hand.AnchorMin.Y * 480f, 149f, 169f);
    }

    [Fact]
    public void A_point_ahead_of_the_camera_maps_into_the_viewport_and_one_behind_does_not()
    {
        var eye = Vector3.Zero;
        var look = new Vector3(0, 0, 10);
        // A point on the line of sight falls on the centre whatever the angle and aspect, hence
        // the odd aspect of 0.5 here.
        Assert.Equal(new Vector2(0.5f, 0.5f), HomeScreenManager.ViewportOf(eye, look, 60f, 0.5f, new Vector3(0, 0, 5)));
        // At 90 degrees half the view's height equals the depth, as tan 45 is 1. A point 5 up at
        // depth 5 is therefore exactly on the top edge: 0.5 + 0.5 * 5 / 5 = 1.
        var up = HomeScreenManager.ViewportOf(eye, look, 90f, 1f, new Vector3(0, 5, 5))!.Value;
        Assert.Equal(1f, up.Y, 4);
        // Null rather than a mirrored position: dividing by a negative depth would otherwise give
        // a plausible point for something out of sight.
        Assert.Null(HomeScreenManager.ViewportOf(eye, look, 60f, 1f, new Vector3(0, 0, -5)));
    }

    // ---- daily challenges --------------------------------------------------------------------

    [Fact]
    public void At_unlocked_level_10_the_daily_challenge_button_shows_its_toast_and_at_11_opens_the_list()
    {
        // The three fields start at the opposite of what the successful tap must leave, so the
        // checks after level 11 prove a change and not a default.
        using var run = Home(h => { h.nDcUnlockAlert = 1; h.nDcNewBadge = 0; h.bCanShowDcUnlockAlert = true; Unlocked(10); });
        Manager.HS_dailyCHallenge();
        Assert.True(HomeScreenManager.UnlockToast!.ActiveSelf);
        Assert.Equal(PMH_Constants.Complete10Mission, HomeScreenManager.UnlockToastText!.Content);
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        // A refused tap must not create the stored list, because the unlock check treats a stored
        // list as a reason not to announce the daily challenges.
        Assert.False(run.World.Settings.HasKey(PMH_Constants.playerPref_DailyChallengeDatas_New));

        // Same run, one level higher: the handler reads the level at the tap, so the screen need
        // not be reopened.
        Unlocked(11);
        Manager.HS_dailyCHallenge();
        var hero = run.Hero;
        Assert.Equal(ScreenModes.Screen_DailyChallenge, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.True(PMH_GameView.DailyChallengeScreenCanvas!.ActiveSelf);
        var pref = PMH_Preference.getInstance();
        Assert.Equal(1, hero.nDcNewBadge);
        // The fallback given to _Get is the opposite of the expected value, here and below, so a
        // key that was never written fails the check.
        Assert.Equal(1, pref._Get(PMH_Constants.playerPref_DailyChallengeNewbadge, 0));
        Assert.Equal(0, hero.nDcUnlockAlert);
        Assert.Equal(0, pref._Get(PMH_Constants.playerPref_DailyChallengeUnlockAlert, 1));
        Assert.False(hero.bCanShowDcUnlockAlert);
        Assert.Equal(1, pref._Get(PMH_Constants.playerPref_DailyChallenge_HandAnim, 0));
        // The first challenge was made and the list saved with it.
        Assert.Single(hero.pPMH_DailyChallenge);
        Assert.Equal(1, hero.pPMH_DailyChallenge[0].nDay);
        // The counter runs one ahead of the list: making the challenge for day 1 leaves it at 2.
        Assert.Equal(2, PMH_GameView.nDailyChallengeCount);
        Assert.EndsWith("~", run.World.Settings.GetString(PMH_Constants.playerPref_DailyChallengeDatas_New, ""));
    }

    // ---- the race ------------------------------------------------------------------------------

    [Theory]
    // "mp_button", unlocked level, what the tap gives
    [InlineData(0, 3, "maintenance")]
    [InlineData(0, 20, "maintenance")]
    [InlineData(1, 7, "locked")]
    [InlineData(1, 8, "lobby")]
    public void The_race_button_checks_maintenance_then_level_8_then_enters_the_lobby(int state, int level, string outcome)
    {
        // The rows fix the order of the checks. State 0 wins even at level 20, and with state 1
        // level 7 is the last one refused and 8 the first let in. Badge 0 and alert 1 are the
        // values that entering the lobby must flip and a refusal must leave.
        using var run = Home(h => { h.nMpNewBadge = 0; h.nMpUnlockAlert = 1; Unlocked(level); });
        PMH_GameView.nMp_ButtonState = state;
        Log.Clear();
        Manager.HS_MultiplayerBtnEvent();
        // Both flags are expected whatever the outcome, so they have to be set before the handler
        // returns on a refusal.
        Assert.True(Manager.bFetchData);
        Assert.True(PMH_GameView.bUpdateAlertOnce);
        // Visibility and text are checked together, so a toast with another message does not count
        // as the maintenance one.
        Assert.Equal(outcome == "maintenance", PMH_GameView.ToastCanvas!.ActiveSelf && PMH_GameView.Tst_Text!.Content == "Sorry! Under Maintenance");
        Assert.Equal(outcome == "locked", HomeScreenManager.UnlockToast!.ActiveSelf);
        // The 99 in the text is a placeholder. The number put in is the levels to complete, 7, one
        // below the unlocked level that opens the race.
        if (outcome == "locked") Assert.Equal(PMH_Constants.Complete99MissionToPlayMP.Replace("99", " 7 "), HomeScreenManager.UnlockToastText!.Content);
        bool lobby = outcome == "lobby";
        Assert.Equal(lobby, PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MultiPlayer);
        Assert.Equal(lobby, PMH_GameView.pMultiplayerManager!.MP_Leaderboard_canvas!.ActiveSelf);
        Assert.Equal(!lobby, PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        var pref = PMH_Preference.getInstance();
        Assert.Equal(lobby ? 0 : 1, run.Hero.nMpUnlockAlert);
        Assert.Equal(lobby ? 1 : 0, run.Hero.nMpNewBadge);
        if (lobby)
        {
            Assert.Equal(0, pref._Get(PMH_Constants.playerPref_MultiPlayerLockAlert, 1));
            Assert.Equal(1, pref._Get(PMH_Constants.playerPref_MultiPlayerNewbadge, 0));
        }
    }

    /// <summary>
    /// Both arrays take the length of the newest version. Against "1.3" the app's "1.2.9" is cut to
    /// 1,2 and its 9 plays no part, while against "2.0.1" the app's "2.0" is padded to 2,0,0. An
    /// empty newest version still gives one part, 0, so there is something to compare.
    /// </summary>
    [Theory]
    // newest version, app version, the two arrays as the lobby compares them
    [InlineData("1.2.3", "1.2.3", "1,2,3", "1,2,3")]
    [InlineData("1.3", "1.2.9", "1,3", "1,2")]
    [InlineData("2.0.1", "2.0", "2,0,1", "2,0,0")]
    [InlineData("1.x.4", "1.2.b", "1,0,4", "1,2,0")]
    [InlineData("", "1.0", "0", "1")]
    public void Version_parts_that_are_missing_or_not_numbers_read_as_0(string newest, string app, string newestParts, string appParts)
    {
        var (n, a) = HomeScreenManager.VersionParts(newest, app);
        Assert.Equal(newestParts, string.Join(",", n));
        Assert.Equal(appParts, string.Join(",", a));
    }

    [Fact]
    public void The_race_button_fetches_the_league_points_once_per_screen()
    {
        // Level 3 is too low for the lobby, so the counter moves even when the race itself is
        // refused.
        using var run = Home(h => Unlocked(3));
        run.World.Settings.SetInt(PMH_GameView.WorldChampPointKey, 1);
        PMH_GameView.nGetMaxStagePointCheck = 0;
        Manager.HS_MultiplayerBtnEvent();
        Assert.Equal(1, PMH_GameView.nGetMaxStagePointCheck);
        run.World.Settings.SetInt(PMH_GameView.WorldChampPointKey, 0);
        // Cleared again so that the second tap is judged alone: with the stored key at 0 the
        // counter must stay where it is.
        PMH_GameView.nGetMaxStagePointCheck = 0;
        Manager.HS_MultiplayerBtnEvent();
        Assert.Equal(0, PMH_GameView.nGetMaxStagePointCheck);
    }

    // ---- the online buttons ------------------------------------------------------------------

    [Theory]
    [InlineData("send life", false)]
    [InlineData("send life", true)]
    [InlineData("mailbox", false)]
    [InlineData("mailbox", true)]
    public void Send_life_and_the_mailbox_need_a_connection(string button, bool online)
    {
        using var run = Home();
        run.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        // Starts true because the online mailbox is the one case that must clear it; the other
        // three rows must leave it alone.
        PMH_GameView.bProcessDeleteAppReqCall = true;
        // Counted before the tap, so that interstitials shown while the run was set up do not
        // matter.
        int ads = run.World.Platform.CallCount("ShowInterstitial");
        if (button == "send life") Manager.HS_SendLifeBtn();
        else Manager.HS_MailBoxBtn();
        var canvas = button == "send life" ? PMH_GameView.SendLifeCanvas! : PMH_GameView.MailBoxCanvas!;
        // Send life shows its interstitial before the connection matters, as the count rises
        // offline too. The mailbox adds none either way.
        Assert.Equal(button == "send life" ? ads + 1 : ads, run.World.Platform.CallCount("ShowInterstitial"));
        Assert.Equal(!online, PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        Assert.Equal(online, canvas.ActiveSelf);
        // The mission button goes away only when the canvas really opens; the offline alert leaves
        // the home buttons in place.
        Assert.Equal(!online, HomeScreenManager.MissionBtn!.ActiveSelf);
        Assert.Equal(!(online && button == "mailbox"), PMH_GameView.bProcessDeleteAppReqCall);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_games_service_buttons_sign_in_online_and_say_no_internet_offline(bool leaderboard, bool online)
    {
        using var run = Home();
        run.World.App.Reachability = online ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        // Online the handler must clear this flag and offline it must keep it, which is visible
        // only if it starts true.
        run.Hero.bCanShowAdOnForeGround = true;
        PMH_GameView.bLeaderBoardbtnClick = PMH_GameView.bleaderboardHSbtnClick = true;
        int ads = run.World.Platform.CallCount("ShowInterstitial");
        if (leaderboard) Manager.HS_GoogleLeaderBoard();
        else Manager.HS_Achievement();
        // Here the achievements button is the one with an interstitial, online or not; the
        // leaderboard button adds none.
        Assert.Equal(leaderboard ? ads : ads + 1, run.World.Platform.CallCount("ShowInterstitial"));
        Assert.Equal(!online, PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        Assert.Equal(!online, run.Hero.bCanShowAdOnForeGround);
        // Expected offline as well, so the object has to be created before the connection is
        // checked.
        Assert.NotNull(PMH_GameView.pLeaderBoard);
        if (leaderboard) Assert.False(PMH_GameView.bLeaderBoardbtnClick || PMH_GameView.bleaderboardHSbtnClick);
    }

    [Fact]
    public void The_friends_leaderboard_button_asks_for_both_lists_and_opens_the_pop_up()
    {
        using var run = Home();
        // Offline on purpose: the pop-up and both display states must not wait for a connection.
        run.World.App.Reachability = InternetReachability.NotReachable;
        Manager.HS_FBLeaderboardBtn();
        Assert.True(PMH_GameView.LeaderBoardCanvasAlert!.ActiveSelf);
        Assert.Equal(1, PMH_GameView.nLeaderBoard_Chase_DispState);
        Assert.Equal(1, PMH_GameView.nLeaderBoard_Mission_DispState);
    }

    [Fact]
    public void Free_lives_opens_the_free_tab_with_the_share_rewards_off_but_Instagrams()
    {
        using var run = Home();
        // All six start on, so the five found off below were switched off by the handler, and
        // Instagram's was left alone.
        PMH_GameView.canfbShare = PMH_GameView.cantwitterShare = PMH_GameView.canwhatsappShare = PMH_GameView.cansmsShare = PMH_GameView.canmailShare = PMH_GameView.caninstaShare = true;
        Manager.HS_FreeLives();
        Assert.Equal(3, ShopScreenManager.currentTab);
        Assert.Equal(ScreenModes.Screen_PurchaseScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(PMH_GameView.canfbShare || PMH_GameView.cantwitterShare || PMH_GameView.canwhatsappShare || PMH_GameView.cansmsShare || PMH_GameView.canmailShare);
        Assert.True(PMH_GameView.caninstaShare);
    }

    [Fact]
    public void The_wheel_button_shows_the_wheel_with_its_camera()
    {
        using var run = Home();
        var wheel = PMH_GameView.pLuckyWheel!.Object;
        // Hidden first, so that finding it active afterwards is the button's doing.
        wheel.SetActive(false);
        Manager.HS_LuckyWheel();
        Assert.True(wheel.ActiveSelf);
        Assert.True(PMH_GameView.bLuckyWheel);
        Assert.False(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        PMH_LuckyWheel.setLuckyWheelActive(false);
        Assert.False(wheel.ActiveSelf);
    }
}
