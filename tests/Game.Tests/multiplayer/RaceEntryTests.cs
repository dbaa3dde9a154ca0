using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The race lobby's entry: the home race button, PLAY with its checks, play again and the ways out of the race screens.</summary>
[Collection("Game")]
public sealed class RaceEntryTests : IDisposable
{
    internal readonly HeroRun run = new();

    public void Dispose()
    {
        MP_RoomService.Disconnect();
        UtcClock.Reset();
        run.Dispose();
    }

    static PMH_GameView View => PMH_GameView.inst!;
    static PMH_MultiplayerManager Manager => PMH_GameView.pMultiplayerManager!;
    static PMH_MultiplayerData Data => Manager.pMultiplyerData;
    static HomeScreenManager Home => PMH_GameView.HomeScreenCanvas!.GetComponent<HomeScreenManager>()!;

    /// <summary>The home screen online, eight levels open, the race button pressed: the lobby.</summary>
    internal void EnterLobby(int coins = 1000, int freeTrials = 0, string nick = "Ann")
    {
        // No search left from an earlier visit.
        Manager.destroyTimer();
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = false;
        run.World.App.Reachability = InternetReachability.ViaLocalNetwork;
        PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, 8);
        PMH_Constants.nTotNoOfCoins = coins;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_TotCoins, coins);
        PMH_GameView.strNickName = nick;
        PMH_GameView.nMp_ButtonState = 1;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        PMH_GameView.HomeScreenCanvas!.SetActive(true);
        run.Frame();
        Home.HS_MultiplayerBtnEvent();
        Assert.Equal(ScreenModes.Screen_MultiPlayer, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(Manager.MP_Leaderboard_canvas!.ActiveSelf);
        // The lobby reads the trials left when it first shows.
        MP_LeaderboardCanvasScript.nFreeTrialCnt = freeTrials;
    }

    static bool Searching => PMH_MP_NetworkManager.ConnectInUpdate && PMH_MP_NetworkManager.playBtnClicked && Manager.pTimerObj != null;

    static bool UpdateAlertShown => PMH_Hero.FindChild(Manager.MP_Leaderboard_canvas, "UpdateAlert")!.Object.ActiveSelf;

    static object? Mine(string key) => MP_RoomService.LocalPlayer.CustomProperties.TryGetValue(key, out var v) ? v : null;

    // ---- PLAY ------------------------------------------------------------------------------------

    [Theory]
    // coins, league (fee), free trials left, whether the search starts, the lobby's coin count-down
    [InlineData(99, 0, 0, false, false)]
    [InlineData(99, 0, 3, false, false)]
    [InlineData(100, 0, 3, true, false)]
    [InlineData(100, 0, 0, true, true)]
    [InlineData(249, 1, 0, false, false)]
    [InlineData(600, 9, 0, true, true)]
    public void PLAY_needs_the_fee_in_hand_even_with_free_trials_and_counts_it_down_only_without_them(int coins, int league, int trials, bool searches, bool countDown)
    {
        EnterLobby(coins, trials);
        Data.nCurrLeague = league;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_MP_LeagueNum, league);
        View.canvas_Multiplayer_PlayEvent();
        Assert.Equal(searches, Searching);
        Assert.Equal(countDown, PMH_GameView.bDecreaseCoinAnim);
        int fee = Data.LeagueFee(league);
        var alert = PMH_Hero.FindChild(Manager.MP_Leaderboard_canvas, "NotEnoughAlert")!;
        Assert.Equal(!searches, alert.Object.ActiveSelf);
        if (!searches) Assert.Contains("<b> " + (fee - coins) + " </b>", alert.Find("Heading")!.Object.GetComponent<Text>()!.Content);
        if (countDown) Assert.Equal((coins, coins - fee), (PMH_GameView.nTotalCoin, PMH_GameView.nReduceCoin));
        // The fee is charged at the race start, not here.
        Assert.Equal(coins, PMH_Constants.nTotNoOfCoins);
        // The PLAY hint stops for good with the first press.
        Assert.Equal(0, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_MultiPlayerPlayBtnHandTapAnim, 1));
        Assert.Equal(0, Manager.pMP_LeaderboardScript!.nplayBtnHandTap);
        Assert.True(Manager.bMP_PlayBtnClicked);
    }

    [Fact]
    public void PLAY_offline_shows_the_no_internet_alert_and_starts_nothing()
    {
        EnterLobby();
        run.World.App.Reachability = InternetReachability.NotReachable;
        View.MultiplayerPlayBtn_Event();
        Assert.True(PMH_GameView.NoInternetConnectionAlert!.ActiveSelf);
        Assert.False(Searching);
        Assert.Empty(MP_RoomService.LocalPlayer.CustomProperties);
    }

    [Theory]
    // eight, four (two takes the rest), the draw, the room size
    [InlineData(50, 30, 49, 8)]
    [InlineData(50, 30, 50, 4)]
    [InlineData(50, 30, 79, 4)]
    [InlineData(50, 30, 80, 2)]
    [InlineData(0, 0, 0, 2)]
    [InlineData(0, 100, 99, 4)]
    public void The_room_size_follows_the_room_chances(int eight, int four, int r, int size)
    {
        var data = new PMH_MultiplayerData { nEightRoomPercentage = eight, nFourRoomPercentage = four };
        Assert.Equal(size, PMH_GameView.RoomSizeFor(r, data));
    }

    [Theory]
    [InlineData("", "Player")]
    [InlineData("Ann", "Ann")]
    public void PLAY_writes_the_racers_properties_with_the_stored_league_and_a_drawn_room_size(string nick, string name)
    {
        EnterLobby(nick: nick);
        Data.nEightRoomPercentage = 0;
        Data.nFourRoomPercentage = 100;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_MP_LeagueNum, 3);
        View.MultiplayerPlayBtn_Event();
        Assert.Equal(name, Mine("name"));
        Assert.Equal(true, Mine("isPlaying"));
        Assert.Equal(false, Mine("isComplete"));
        Assert.Equal(false, Mine("isFailed"));
        Assert.Equal(0, Mine("score"));
        Assert.Equal(3, Mine("nStageNum"));
        Assert.Equal(4, PMH_MP_NetworkManager.nRoomLength);
        Assert.Equal((3, 3), (Data.nCurrLeague, Data.nPrevLeague));
    }

    [Theory]
    // configured, app: whether the configured one is newer
    [InlineData("1.2.0", "2.0.0", false)]
    [InlineData("2.1.0", "2.0.5", true)]
    [InlineData("2.0.0", "2.0.0", false)]
    [InlineData("2.0.5", "2.1.0", false)]
    [InlineData("1.3", "1.2.9", true)]
    [InlineData("1.2.3.9", "1.2.3.1", false)]
    [InlineData("3", "2.9.9", true)]
    [InlineData("2.0.1", "2.0", true)]
    public void The_configured_version_is_newer_by_its_first_differing_part_of_three(string configured, string app, bool newer)
    {
        var (c, a) = HomeScreenManager.VersionParts(configured, app);
        Assert.Equal(newer, PMH_GameView.IsNewerVersion(c, a));
    }

    [Fact]
    public void An_older_configured_version_never_shows_the_update_alert_nor_stores_a_time()
    {
        PMH_GameView.sMp_FirebaseGameVersion = "1.2.0";
        PMH_GameView.sMpGameVersion = "2.0.0";
        EnterLobby();
        View.MultiplayerPlayBtn_Event();
        Assert.False(UpdateAlertShown);
        Assert.True(Searching);
        Assert.False(PMH_Preference.getInstance()._isKey_AlreadyPresent(PMH_Constants.playerPref_MP_LastShownUpdateGAmeTime));
    }

    [Fact]
    public void A_newer_version_is_noted_at_the_first_PLAY_and_alerted_once_on_a_visit_a_day_later()
    {
        UtcClock.Fix(GameBoot.Now);
        PMH_GameView.sMp_FirebaseGameVersion = "2.1.0";
        PMH_GameView.sMpGameVersion = "2.0.5";
        var pref = PMH_Preference.getInstance();
        EnterLobby();
        View.MultiplayerPlayBtn_Event();
        Assert.False(UpdateAlertShown);
        Assert.True(Searching);
        long first = PMH_GameView.currentTimeSecs();
        Assert.Equal(first, pref._Get(PMH_Constants.playerPref_MP_LastShownUpdateGAmeTime, 0f), 32f);

        // Back home; a new visit within the day goes on without the alert.
        View.canvas_Multiplayer_CancelEvent();
        View.MultiplayerBackButtonEvent();
        UtcClock.Fix(GameBoot.Now.AddSeconds(86000));
        EnterLobby();
        View.MultiplayerPlayBtn_Event();
        Assert.False(UpdateAlertShown);
        Assert.True(Searching);

        // A visit more than a day after the note: the alert, no search, the time noted again.
        View.canvas_Multiplayer_CancelEvent();
        View.MultiplayerBackButtonEvent();
        UtcClock.Fix(GameBoot.Now.AddSeconds(86500));
        EnterLobby();
        View.MultiplayerPlayBtn_Event();
        Assert.True(UpdateAlertShown);
        Assert.False(Searching);
        Assert.Equal(first + 86500, pref._Get(PMH_Constants.playerPref_MP_LastShownUpdateGAmeTime, 0f), 32f);

        // The next PLAY of this visit skips it.
        View.MultiplayerPlayBtn_Event();
        Assert.True(Searching);
        Assert.False(PMH_GameView.bUpdateAlertOnce);
    }

    // ---- the ways out --------------------------------------------------------------------------

    /// <summary>The result screen as a race leaves it, the results final or still pending.</summary>
    internal void OnResults(bool final)
    {
        EnterLobby();
        PMH_MP_NetworkManager.players.Add(new playerInfo { name = "Ann", isLocalPlayer = true });
        Manager.createTimer();
        Manager.bCanExitAlert = final;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MultiPlayerGameOver);
        Assert.True(Manager.MP_GameOver_canvas!.ActiveSelf);
    }

    [Theory]
    // the button, results final, the screen it leads to
    [InlineData("menu", false, ScreenModes.Screen_MultiPlayerGameOver)]
    [InlineData("menu", true, ScreenModes.Screen_Menu)]
    [InlineData("free", false, ScreenModes.Screen_MultiPlayerGameOver)]
    [InlineData("free", true, ScreenModes.Screen_PurchaseScreen)]
    [InlineData("play again", false, ScreenModes.Screen_MultiPlayerGameOver)]
    public void Pending_results_hold_every_way_out_behind_the_leave_alert(string button, bool final, ScreenModes to)
    {
        OnResults(final);
        switch (button)
        {
            case "menu": View.canvas_MenuBtnEvent(); break;
            case "free": View.MP_FreeBtnEvent(); break;
            default: View.MP_GameoverPlayEvent(); break;
        }
        Assert.Equal(to, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(!final, Manager.MP_ExitAlert_canvas!.ActiveSelf);
        // Leaving final results drops the clock and the standings.
        Assert.Equal(!final, Manager.pTimerObj != null);
        Assert.Equal(final ? 0 : 1, PMH_MP_NetworkManager.players.Count);
        if (button == "free" && final)
        {
            Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
            Assert.Equal(3, ShopScreenManager.currentTab);
            Assert.False(Manager.MP_Leaderboard_canvas!.ActiveSelf);
        }
    }

    /// <summary>The paths of the buttons a tap reaches now.</summary>
    List<string> Reachable()
    {
        var reached = new List<(Selectable control, System.Numerics.Vector2 centre)>();
        run.World.Ui.TapTargets(reached);
        return reached.Select(r => r.control.Transform.Path).ToList();
    }

    /// <summary>Taps a button where the host would, once it has stood a moment, and gives the tap a few frames.</summary>
    void Tap(string path)
    {
        run.FramesUntil(() => false, 60);
        var world = run.World;
        var rect = world.Ui.FindObject(path) is { ActiveInHierarchy: true } o ? o.GetComponent<RectTransform>() : null;
        Assert.True(rect != null, path + " is not shown");
        var p = StreetChase.Play.HostOptions.DesignSpace.FromScreen(rect!.ScreenCentre, world.Input.ScreenWidth, world.Input.ScreenHeight);
        run.Play(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{world.Clock.UnscaledTimeExact + 0.05:0.000} tap {p.X:0.##} {p.Y:0.##}"));
        run.FramesUntil(() => false, 20);
    }

    [Theory]
    // the language's index; the results' Score header and its Points header
    [InlineData(0, "Score", "Points")]
    [InlineData(1, "Puntuación", "Puntos")]
    [InlineData(2, "Pontuação", "Pontos")]
    [InlineData(4, "Punkte", "Ligapunkte")]
    public void The_race_results_head_their_score_and_their_points_with_words_of_their_own(int language, string score, string points)
    {
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_Language_Idx, language.ToString(System.Globalization.CultureInfo.InvariantCulture));
        run.Hero.MultiLanguageDataSel();
        OnResults(final: true);
        run.Frame();
        const string header = "Multiplayer_GameOver_canvas/MasterObj/Panel/Header/";
        Assert.Equal((score, points), (run.World.Ui.TextOf(header + "Score"), run.World.Ui.TextOf(header + "Points")));
    }

    [Fact]
    public void Every_button_of_the_race_results_is_within_a_taps_reach()
    {
        OnResults(final: true);
        run.FramesUntil(() => false, 90);
        var buttons = Reachable();
        foreach (var b in new[] { "PLAY_Btn", "Interface_Btn", "Home_Btn" })
            Assert.True(buttons.Contains("Multiplayer_GameOver_canvas/" + b), $"{b} is out of reach; a tap reaches {string.Join(", ", buttons)}");
    }

    [Theory]
    // the way home, whether the results were final then
    [InlineData("home", true)]
    [InlineData("home, then the alert's exit", false)]
    [InlineData("the race screens' back home", true)]
    public void Every_way_home_from_the_race_results_shows_the_home_screen_its_buttons_and_the_home_street(string way, bool final)
    {
        OnResults(final);
        Manager.bBeforeGameFinish = false;
        PMH_MP_NetworkManager.bIsAllPlayerComplete = false;
        // The race button hid the home canvas on its way to the lobby.
        Assert.False(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        var streets = run.Street.pStreets;
        foreach (var s in streets) s?.SetActive(true);
        switch (way)
        {
            case "home":
                Tap("Multiplayer_GameOver_canvas/Home_Btn");
                break;
            case "home, then the alert's exit":
                Tap("Multiplayer_GameOver_canvas/Home_Btn");
                Assert.True(Manager.MP_ExitAlert_canvas!.ActiveSelf, "Home asked nothing");
                Tap("Multiplayer_ExitAlert/MasterObj/Button_Yes");
                break;
            default:
                View.GameInterfaceBackButtonEvent();
                run.FramesUntil(() => false, 20);
                break;
        }
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.HomeScreenCanvas.ActiveSelf, "the home canvas stayed hidden");
        Assert.False(Manager.MP_GameOver_canvas!.ActiveSelf);
        Assert.False(Manager.MP_ExitAlert_canvas!.ActiveSelf);
        var buttons = Reachable();
        foreach (var b in new[] { "HomeScreenCanvas/Missions", "HomeScreenCanvas/ChaseBtn" })
            Assert.True(buttons.Contains(b), $"{b} is out of reach; a tap reaches {string.Join(", ", buttons)}");
        // The home street alone, the hero idle at his robbing-scene place.
        for (int i = 0; i < streets.Length; i++)
            if (streets[i] != null) Assert.True(streets[i]!.ActiveSelf == (i == 25), $"street {i} shown: {streets[i]!.ActiveSelf}");
        Assert.Equal((int)Human_Animation_Types.Human_Anim_Idle, PMH_AnimStatesCntrler.nHeroAnimState);
        Assert.False(PMH_Hero.bStrtButton || PMH_Hero.bRobbingSceneFinished);
        // Home with nothing pending keeps the room's clock and the standings for a result on its way;
        // the alert's exit gives them up; the race screens' back takes the network manager away.
        if (way.StartsWith("home", StringComparison.Ordinal))
        {
            Assert.Equal(way == "home", Manager.pTimerObj != null);
            Assert.Equal(way == "home" ? 1 : 0, PMH_MP_NetworkManager.players.Count);
        }
        Assert.Equal(way != "the race screens' back home", Manager.pNetWorkMgrObj != null);
    }

    [Fact]
    public void Yes_on_the_leave_alert_goes_to_the_lobby_and_no_stays()
    {
        OnResults(final: false);
        View.canvas_MenuBtnEvent();
        View.canvas_MP_ExitAlert_No();
        Assert.False(Manager.MP_ExitAlert_canvas!.ActiveSelf);
        Assert.Equal(ScreenModes.Screen_MultiPlayerGameOver, (ScreenModes)PMH_GameView.nScreenMode);

        View.canvas_MenuBtnEvent();
        View.canvas_MP_ExitAlert_Yes();
        Assert.False(Manager.MP_ExitAlert_canvas.ActiveSelf);
        Assert.False(Manager.MP_GameOver_canvas!.ActiveSelf);
        Assert.Equal(ScreenModes.Screen_MultiPlayer, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Null(Manager.pTimerObj);
        Assert.NotNull(Manager.pNetWorkMgrObj);
        Assert.Empty(PMH_MP_NetworkManager.players);
        Assert.False(PMH_GameView.bMP_ExitAlertClicked);
    }

    [Fact]
    public void Play_again_after_a_league_change_goes_to_the_lobby_without_a_search()
    {
        OnResults(final: true);
        Data.nPrevLeague = 1;
        Data.nCurrLeague = 2;
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = false;
        View.canvas_GameOver_PlayEvent();
        Assert.Equal(ScreenModes.Screen_MultiPlayer, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(Manager.MP_GameOver_canvas!.ActiveSelf);
        Assert.False(Searching);
        Assert.Null(Manager.pTimerObj);
        Assert.False(Manager.bGameOverPlayBtnClick);
    }

    [Fact]
    public void Play_again_in_the_same_league_without_a_connection_searches_at_once()
    {
        OnResults(final: true);
        Data.nPrevLeague = Data.nCurrLeague = 0;
        PMH_Preference.getInstance()._Set(PMH_Constants.playerPref_MP_LeagueNum, 0);
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = false;
        View.MP_GameoverPlayEvent();
        Assert.Equal(ScreenModes.Screen_MultiPlayer, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(Searching);
        Assert.False(Manager.MP_GameOver_canvas!.ActiveSelf);
    }

    [Fact]
    public void Play_again_short_of_the_fee_shows_the_result_screens_alert_with_the_missing_coins()
    {
        OnResults(final: true);
        Data.nPrevLeague = Data.nCurrLeague = 0;
        PMH_Constants.nTotNoOfCoins = 60;
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = false;
        View.MP_GameoverPlayEvent();
        Assert.Equal(ScreenModes.Screen_MultiPlayerGameOver, (ScreenModes)PMH_GameView.nScreenMode);
        var alert = PMH_Hero.FindChild(Manager.MP_GameOver_canvas, "NotEnoughAlert")!;
        Assert.True(alert.Object.ActiveSelf);
        Assert.Contains(" 40 ", alert.Find("Heading")!.Object.GetComponent<Text>()!.Content);
        Assert.False(Searching);
    }

    [Fact]
    public void The_lobby_home_button_leaves_the_race_mode_and_the_lobby()
    {
        EnterLobby();
        Data.bMultiPlayerMode = true;
        PMH_MP_NetworkManager.players.Add(new playerInfo { name = "Ann" });
        View.canvas_MultiplayerBackButtonEvent();
        Assert.Equal(ScreenModes.Screen_HomeScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.HomeScreenCanvas!.ActiveSelf);
        Assert.False(Manager.MP_Leaderboard_canvas!.ActiveSelf);
        Assert.False(Data.bMultiPlayerMode);
        Assert.Empty(PMH_MP_NetworkManager.players);
    }

    [Fact]
    public void Cancel_puts_the_lobby_back_and_the_not_enough_alerts_store_button_opens_the_shop()
    {
        EnterLobby();
        View.MultiplayerPlayBtn_Event();
        View.canvas_Multiplayer_CancelEvent();
        Assert.True(Manager.pMP_LeaderboardScript!.bCancelBtn);

        View.canvas_MP_NotEnoughAlert_StoreEvent();
        Assert.Equal(ScreenModes.Screen_PurchaseScreen, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.True(PMH_GameView.ShopScreenCanvas!.ActiveSelf);
        Assert.Null(Manager.pTimerObj);
    }

    [Fact]
    public void The_top_bar_shows_the_saved_coins_less_a_count_on_the_lobby_only()
    {
        EnterLobby(coins: 500);
        var count = PMH_Hero.FindChild(Manager.MP_Leaderboard_canvas, "TopBar")!.Find("Image_coin/count")!.Object.GetComponent<Text>()!;
        View.Decrease_Coin(120);
        Assert.Equal("380", count.Content);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        View.Decrease_Coin(10);
        Assert.Equal("380", count.Content);
    }

    [Fact]
    public void A_lost_connection_freezes_the_run()
    {
        EnterLobby();
        var hero = run.Hero;
        hero.bCanResume = true;
        View.MP_ConnectionLostButtonEvents();
        Assert.True(PMH_Hero.bPauseButton);
        Assert.False(hero.bCanResume);
        if (PMH_AnimStatesCntrler.HeroAnimator is { } animator) Assert.True(animator.IsInPlayback);
    }

    // ---- the race's own quit ways --------------------------------------------------------------

    [Fact]
    public void The_race_quit_panel_counts_the_attempt_banks_the_runs_coins_and_returns_to_the_lobby()
    {
        EnterLobby(coins: 400);
        PMH_GameView.nLevelnum = 6;
        Manager.testing();
        Assert.True(Data.bMultiPlayerMode);
        int attempts = Data.nMPAttempts;
        PMH_Constants.nNoOfCollectedCoins = 37;
        PMH_MP_Timer.CanMpGameQuit();
        Assert.Equal(attempts + 1, Data.nMPAttempts);
        Assert.Equal(437, PMH_Constants.nTotNoOfCoins);
        Assert.Equal(437, PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, 0));
        Assert.Equal(ScreenModes.Screen_MultiPlayer, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.False(Data.bMultiPlayerMode);
    }

    [Fact]
    public void Quit_in_the_race_pause_ends_the_race_on_time_for_the_result_screen()
    {
        EnterLobby();
        PMH_GameView.nLevelnum = 6;
        Manager.testing();
        var pause = PMH_GameView.PauseAlertCanvas!;
        pause.SetActive(true);
        run.Frame();
        pause.GetComponent<PauseAlertScript>()!.Quit();
        Assert.Equal(ScreenModes.Screen_MultiPlayerGameOver, (ScreenModes)PMH_GameView.nScreenMode);
        Assert.Equal(false, Mine("isFailed"));
        Assert.Equal(true, Mine("isComplete"));
    }
}

#if DEBUG
/// <summary>The lobby's tester panel, in Debug builds only.</summary>
[Collection("Game")]
[Trait("Build", "Debug")]
public sealed class RaceLobbyTesterPanelTests : IDisposable
{
    readonly RaceEntryTests entry = new();

    public void Dispose() => entry.Dispose();

    [Theory]
    // --testers, whether the panel shows
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_lobbys_tester_panel_shows_with_the_tester_panels_only(bool testers, bool shown)
    {
        GameWorldOptions.TesterPanels = testers;
        entry.EnterLobby();
        Assert.Equal(shown, PMH_Hero.FindChild(PMH_GameView.pMultiplayerManager!.MP_Leaderboard_canvas, "forTesting")!.Object.ActiveSelf);
    }

    [Fact]
    public void The_tester_panel_switches_the_self_running_mode_and_shows_it()
    {
        entry.EnterLobby();
        bool before = entry.run.Hero.bAIMode;
        PMH_GameView.inst!.canvas_MP_SetAIMode();
        Assert.Equal(!before, entry.run.Hero.bAIMode);
        var text = PMH_Hero.FindChild(PMH_GameView.pMultiplayerManager!.MP_Leaderboard_canvas, "forTesting")!.Find("AIMode")!.Object.GetComponent<Text>()!;
        Assert.Equal("AIMode=" + (!before ? "True" : "False"), text.Content);
    }

    [Theory]
    // typed level, typed stage, stored "nLevelnum", the level raced, the stage
    [InlineData("12", "3", null, 12, 3)]
    [InlineData("3", "", null, 6, 0)]
    [InlineData("x", "", 9, 9, 0)]
    [InlineData("", "", null, 5, 0)]
    public void The_tester_panels_race_takes_the_typed_level_else_the_stored_one_and_never_below_5(string level, string stage, int? stored, int raced, int nStage)
    {
        entry.EnterLobby();
        if (stored is { } s) entry.run.World.Settings.SetInt("nLevelnum", s);
        var panel = PMH_Hero.FindChild(PMH_GameView.pMultiplayerManager!.MP_Leaderboard_canvas, "forTesting")!;
        panel.Find("InputField")!.Object.GetComponent<InputField>()!.Text = level;
        panel.Find("InputField1")!.Object.GetComponent<InputField>()!.Text = stage;
        PMH_GameView.inst!.canvas_MP_testing();
        Assert.Equal(raced, PMH_GameView.nLevelnum);
        Assert.Equal(nStage, PMH_GameView.nCurrentStage);
        Assert.Equal(raced, PMH_GameView.pMultiplayerManager!._nLevelNum);
        Assert.True(PMH_GameView.pMultiplayerManager!.pMultiplyerData.bMultiPlayerMode);
    }
}
#endif
