using System.Globalization;
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The race side of the controller: entering the lobby, PLAY with its checks, play again, the lobby's and
/// the result screen's ways out, the alerts' buttons and the frozen run of a lost connection.
/// </summary>
public partial class PMH_GameView
{
    /// <summary>Seconds between two update alerts.</summary>
    public static int nTimeInter = 86400;

    /// <summary>The stage the developer start gives the race (typed into the tester panel).</summary>
    public static int nCurrentStage;

    /// <summary>Name of the racer whose nick name is empty.</summary>
    public const string UnnamedRacer = "Player";

    static PMH_MultiplayerManager? RaceManager => pMultiplayerManager;
    static MP_LeaderboardCanvasScript? Lobby => pMultiplayerManager?.pMP_LeaderboardScript;

    static void ButtonSound() => pHero?.playSound(SoundIdx.Sound_ButtonClick, 1f);

    // ---- entering the lobby ------------------------------------------------------------------

    /// <summary>Enters the race lobby (screen mode 23) with a network manager ready and empty standings.</summary>
    public void MultiplayerButtonEvent()
    {
        var m = RaceManager;
        bMP_GameOverFinishedBtnClick = false;
        if (m != null) m.bGameOverPlayBtnClick = m.bMP_PlayBtnClicked = m.bMP_GameOverPlayBtnClicked = false;
        m?.createMP_Manager();
        PMH_MP_NetworkManager.ClearStandings();
        setScreenMode((int)ScreenModes.Screen_MultiPlayer);
        if (m?.pMultiplyerData is { } data)
        {
            if (data.bMultiPlayerMode && m.MP_Game_canvas is { ActiveSelf: true } race) race.SetActive(false);
            data.bMultiPlayerMode = data.bEndlessRunModeGameover = data.bEndlessRunMode = false;
        }
        // The engine's canvases draw without cameras: the lobby has none to assign.
        ShowLobbyTesterPanel();
        // A race ended here keeps its room until the next PLAY (a result may still be on its way), but
        // the lobby is not that room's: it comes at its PLAY state.
        if (!MP_RoomService.IsConnected || PMH_MultiplayerManager.nMp_CurrentState == Mp_State.mp_OnDisconnectCalled
            || pMP_timer is { bLocalRaceEnded: true })
            Lobby?.setMP_CanvasData();
        if (bMP_ExitAlertClicked)
        {
            Lobby?.setMP_CanvasData();
            bMP_ExitAlertClicked = false;
        }
    }

    // ---- PLAY --------------------------------------------------------------------------------

    /// <summary>The lobby's PLAY: the hand hint stops for good, then the entry.</summary>
    public void canvas_Multiplayer_PlayEvent()
    {
        ButtonSound();
        if (Lobby is { } lobby)
        {
            lobby.nplayBtnHandTap = 0;
            lobby.bCanShowHandOnPlay = false;
        }
        var pref = PMH_Preference.getInstance();
        pref._Set(PMH_Constants.playerPref_MultiPlayerPlayBtnHandTapAnim, 0);
        pref._SaveAll();
        MultiplayerPlayBtn_Event();
    }

    /// <summary>The entry fee of the league the racer is in; past the last league, the last fee.</summary>
    static int EntryFee(PMH_MultiplayerData data) => data.LeagueFee(data.nCurrLeague);

    /// <summary>
    /// PLAY: the connection, update and coin checks, then the room size, the racer's properties and
    /// the search with its room clock.
    /// </summary>
    public void MultiplayerPlayBtn_Event()
    {
        var m = RaceManager;
        var data = m?.pMultiplyerData;
        if (m == null || data == null) return;
        // The flags below are the last race's: a result of it on its way is banked before they go.
        PMH_MP_NetworkManager.SettleResultOnItsWay();
        m.bCanExitAlert = false;
        PMH_MP_NetworkManager.nConnectionRetryCount = 0;
        nTimeInter = 86400;
        m.bGameOverAnimFinished = false;
        m.bMP_PlayBtnClicked = true;
        m.bGameOverDelay = m.bGameDelayCallOnce = m.bMP_GameFinish = m.bBeforeGameFinish = false;
        int fee = EntryFee(data);
        if (pHero?.isConnectedInternet() != true)
        {
            HS_ShowNoInternetAlert();
            return;
        }
        var pref = PMH_Preference.getInstance();
        if (bUpdateAlertOnce && IsNewerVersion(nFireBaseGameVersionArray, nMpGameVersionArray))
        {
            long now = currentTimeSecs();
            if (pref._isKey_AlreadyPresent(PMH_Constants.playerPref_MP_LastShownUpdateGAmeTime))
            {
                if (now - pref._Get(PMH_Constants.playerPref_MP_LastShownUpdateGAmeTime, 0f) > nTimeInter)
                {
                    pref._Set(PMH_Constants.playerPref_MP_LastShownUpdateGAmeTime, (float)now);
                    pref._SaveAll();
                    Lobby?.Go_UpdateAlert?.SetActive(true);
                    return;
                }
            }
            else
            {
                pref._Set(PMH_Constants.playerPref_MP_LastShownUpdateGAmeTime, (float)now);
                pref._SaveAll();
            }
        }
        // Considered once a visit from the home screen: a later PLAY of this visit goes straight on.
        bUpdateAlertOnce = false;
        int coins = PMH_Constants.nTotNoOfCoins;
        // Free trials still need the fee in hand.
        if (coins < fee)
        {
            Lobby?.setMP_NotEnoughCoinAlert(fee - coins);
            return;
        }
        // The results left by Home keep their room and clock: this search starts on a fresh connection and clock.
        bool stale = MP_RoomService.HasConnection;
        if (stale)
        {
            m.destroyTimer();
            MP_RoomService.DropConnection();
            PMH_MultiplayerManager.nMp_CurrentState = Mp_State.mp_Disconncted;
        }
        var lobby = Lobby;
        // The kept room's notices are not this search's: its first takes the first slot.
        if (stale) lobby?.ClearStatusTexts();
        lobby?.setMP_PlayCanvasData(true);
        RememberRoomClock();
        if (MP_LeaderboardCanvasScript.nFreeTrialCnt == 0) Set_DecreaseCoinAnim(coins, coins - fee, 1f);
        if (lobby != null) lobby.bCancelBtn = false;
        PMH_MP_NetworkManager.nRoomLength = RoomSizeFor(RandomValueGen(0, 100), data);
        data.nCurrLeague = pref._Get(PMH_Constants.playerPref_MP_LeagueNum, data.nCurrLeague);
        // The network manager of the old race took its league then; the race may have moved it.
        if (stale && PMH_MP_NetworkManager.inst is { } network) network.nCurrentLeague = data.nCurrLeague;
        var me = MP_RoomService.LocalPlayer;
        ScoreExtensions.Set_MP_PlayerName(me, RacerName(strNickName));
        ScoreExtensions.Set_MP_PlayerPlayingStatus(me, true);
        ScoreExtensions.Set_MP_PlayerCompletedStatus(me, false);
        ScoreExtensions.Set_MP_PlayerMissionFailed(me, false);
        ScoreExtensions.Set_MP_PlayerScore(me, 0);
        ScoreExtensions.Set_MP_PlayerCurrentStage(me, data.nCurrLeague);
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = true;
        m.createTimer();
        data.nPrevLeague = data.nCurrLeague;
    }

    /// <summary>The name a racer enters rooms with.</summary>
    public static string RacerName(string? nickName) => string.IsNullOrEmpty(nickName) ? UnnamedRacer : nickName;

    /// <summary>The room size of a draw r in [0, 100): 8, 4 or 2 by the configured chances.</summary>
    public static int RoomSizeFor(int r, PMH_MultiplayerData data) =>
        r < data.nEightRoomPercentage ? 8 : r < data.nEightRoomPercentage + data.nFourRoomPercentage ? 4 : 2;

    /// <summary>
    /// Whether the configured version is newer than the app's: the first three parts compared in order,
    /// the first that differs deciding (a missing part reads as 0).
    /// </summary>
    public static bool IsNewerVersion(int[]? configured, int[]? app)
    {
        for (int i = 0; i < 3; i++)
        {
            int c = configured != null && i < configured.Length ? configured[i] : 0;
            int a = app != null && i < app.Length ? app[i] : 0;
            if (c != a) return c > a;
        }
        return false;
    }


    /// <summary>The room clock on the main object, once it exists.</summary>
    static void RememberRoomClock()
    {
        if (pMP_timer == null && World.CurrentOrNull?.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_MP_Timer>() is { } clock)
            pMP_timer = clock;
    }

    // ---- play again --------------------------------------------------------------------------

    public void canvas_GameOver_PlayEvent()
    {
        ButtonSound();
        MP_GameoverPlayEvent();
    }

    /// <summary>
    /// PLAY on the result screen: while results are pending the leave alert; after a league change
    /// the lobby without a search; else the same checks as PLAY and a new search.
    /// </summary>
    public void MP_GameoverPlayEvent()
    {
        var m = RaceManager;
        var data = m?.pMultiplyerData;
        if (m == null || data == null) return;
        if (nScreenMode == (int)ScreenModes.Screen_MultiPlayerGameOver && !m.bCanExitAlert)
        {
            ShowLeaveResultsAlert();
            return;
        }
        if (data.nCurrLeague != data.nPrevLeague)
        {
            m.MP_GameOver_canvas?.SetActive(false);
            m.destroyTimer();
            MultiplayerButtonEvent();
            Lobby?.setMP_PlayCanvasData(false);
            return;
        }
        m.bGameOverPlayBtnClick = m.bMP_GameOverPlayBtnClicked = true;
        int fee = EntryFee(data);
        if (pHero?.isConnectedInternet() != true)
        {
            HS_ShowNoInternetAlert();
            return;
        }
        if (PMH_Constants.nTotNoOfCoins < fee)
        {
            m.GameOverScript?.setGameOver_NotEnoughCoinAlert(fee - PMH_Constants.nTotNoOfCoins);
            return;
        }
        Lobby?.setMP_PlayCanvasData(true);
        RememberRoomClock();
        if (MP_RoomService.IsConnected) m.disconnect();
        else
        {
            m.MP_GameOver_canvas?.SetActive(false);
            m.destroyTimer();
            MultiplayerButtonEvent();
            Lobby?.setMP_PlayCanvasData(true);
            MultiplayerPlayBtn_Event();
        }
        data.nPrevLeague = data.nCurrLeague;
    }

    static void ShowLeaveResultsAlert() => RaceManager?.ShowExitAlert();

    // ---- the lobby's buttons -----------------------------------------------------------------

    public void canvas_Multiplayer_CancelEvent()
    {
        if (Lobby is { } lobby)
        {
            lobby.bCancelBtn = true;
            lobby.setMP_PlayCanvasData(false);
        }
        RaceManager?.disconnect();
    }

    public void canvas_MP_NotEnoughAlert_StoreEvent()
    {
        HomeButtons()?.HS_ShopBtn();
        RaceManager?.disconnect();
        RaceManager?.destroyTimer();
    }

    public void canvas_MP_NotEnoughAlert_LaterEvent()
    {
        ButtonSound();
        Lobby?.setNotEnough_Later(true);
    }

    public void canvas_MP_ExitAlert_Yes()
    {
        bMP_ExitAlertClicked = true;
        ButtonSound();
        var m = RaceManager;
        m?.MP_ExitAlert_canvas?.SetActive(false);
        if (m is { bExitAlertToHome: true })
        {
            // Home asked: the result is given up with its room, and the home screen comes.
            m.bExitAlertToHome = false;
            m.LeaveResults();
            homeScreenButtonEvents();
            return;
        }
        m?.disconnect();
        GameInterfaceButtonEvent();
    }

    public void canvas_MP_ExitAlert_No()
    {
        ButtonSound();
        var m = RaceManager;
        if (m == null) return;
        m.bExitAlertToHome = false;
        m.MP_ExitAlert_canvas?.SetActive(false);
    }

    /// <summary>From the result screen back to the lobby, with a fresh network manager and no clock.</summary>
    public void GameInterfaceButtonEvent()
    {
        var m = RaceManager;
        m?.MP_GameOver_canvas?.SetActive(false);
        bDailyChallenge = false;
        bNetWorkConnection = false;
        m?.createMP_Manager();
        PMH_MP_NetworkManager.ClearStandings();
        MultiplayerButtonEvent();
        m?.destroyTimer();
    }

    public void canvas_MP_InterfaceBackBtnEvent() => GameInterfaceBackButtonEvent();

    /// <summary>From a race canvas straight home, the home screen as every way home shows it, the camera at the lobby's spot.</summary>
    public void GameInterfaceBackButtonEvent()
    {
        var m = RaceManager;
        if (World.CurrentOrNull?.FindWithTag("MainCamera") is { } cam && m != null)
        {
            cam.Transform.Position = m.mp_CamPos;
            cam.Transform.Rotation = MathX.Euler(-1.213f, 2.792f, 0f);
        }
        homeScreenButtonEvents();
        m?.destroyMP_Manager();
    }

    public void canvas_MenuBtnEvent()
    {
        if (!LeaveCheck()) return;
        HomeButtons()?.HS_MenuBtn();
    }

    /// <summary>The free-coins button of the lobby or the results: the shop's race free tab.</summary>
    public void MP_FreeBtnEvent()
    {
        ButtonSound();
        if (!LeaveCheck()) return;
        RaceManager?.MP_Leaderboard_canvas?.SetActive(false);
        setScreenMode((int)ScreenModes.Screen_PurchaseScreen);
        ShopScreenCanvas?.SetActive(true);
        ShopScreenCanvas?.GetComponent<ShopScreenManager>()?.FreebtnEvent_MP();
    }

    /// <summary>
    /// Whether a button may leave the race screens: on the results still pending it shows the leave
    /// alert instead; on final results it drops the room, the clock and the standings first.
    /// </summary>
    static bool LeaveCheck()
    {
        if (nScreenMode != (int)ScreenModes.Screen_MultiPlayerGameOver) return true;
        var m = RaceManager;
        if (m == null) return true;
        if (!m.bCanExitAlert)
        {
            ShowLeaveResultsAlert();
            return false;
        }
        m.LeaveResults();
        return true;
    }

    static HomeScreenManager? HomeButtons() => HomeScreenCanvas?.GetComponent<HomeScreenManager>();

    public void canvas_MultiplayerBackButtonEvent() => MultiplayerBackButtonEvent();

    /// <summary>The lobby's way home; the race state goes with it.</summary>
    public void MultiplayerBackButtonEvent()
    {
        homeScreenButtonEvents();
        MP_ClearData();
    }

    /// <summary>Race display and lobby off, standings empty, disconnected, out of race mode.</summary>
    public static void MP_ClearData()
    {
        var m = RaceManager;
        if (m?.MP_Game_canvas is { ActiveSelf: true } race) race.SetActive(false);
        if (m?.MP_Leaderboard_canvas is { ActiveSelf: true } lobby) lobby.SetActive(false);
        PMH_MP_NetworkManager.ClearStandings();
        m?.disconnect();
        if (m?.pMultiplyerData is { } data) data.bMultiPlayerMode = false;
    }

    // ---- the coin count ----------------------------------------------------------------------

    /// <summary>On the lobby or the results, the top bar shows the saved coins less <paramref name="count"/>.</summary>
    public void Decrease_Coin(int count)
    {
        var m = RaceManager;
        var canvas = nScreenMode switch
        {
            (int)ScreenModes.Screen_MultiPlayer => m?.MP_Leaderboard_canvas,
            (int)ScreenModes.Screen_MultiPlayerGameOver => m?.MP_GameOver_canvas,
            _ => null,
        };
        if (PMH_Hero.FindChild(canvas, "TopBar")?.Find("Image_coin/count")?.Object.GetComponent<Text>() is not { } text) return;
        int saved = PMH_Preference.getInstance()._Get(PMH_Constants.playerPref_TotCoins, PMH_Constants.nTotNoOfCoins);
        text.Content = (saved - count).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Starts the lobby's coin count running down from the coins before to the coins after the fee (over 1 s).</summary>
    public static void Set_DecreaseCoinAnim(int nTotalCount, int nReducecount, float fAnimTime)
    {
        nTotalCoin = nTotalCount;
        nReduceCoin = nReducecount;
        fDecreaseCoinTotTime = fAnimTime;
        fDecreaseCoinTime = 0f;
        bDecreaseCoinAnim = true;
    }

    // ---- a lost connection -------------------------------------------------------------------

    /// <summary>The connection-lost alert's freeze: the run stops where it stands, the sounds pause.</summary>
    public void MP_ConnectionLostButtonEvents()
    {
        PMH_Hero.bPauseButton = true;
        var hero = pHero;
        if (hero != null) hero.bCanResume = false;
        FreezeCharacters(hero, true);
    }

    static class RaceLobbyStatics
    {
        internal static void ResetStatics()
        {
            nTimeInter = 86400;
            nCurrentStage = 0;
        }
    }

    // ---- the lobby's tester panel ------------------------------------------------------------

    /// <summary>
    /// The lobby's "forTesting" panel: shown with the tester panels (Debug builds with --testers); a
    /// Release game removes it, since its buttons start races without a room.
    /// </summary>
    static void ShowLobbyTesterPanel()
    {
        if (PMH_Hero.FindChild(RaceManager?.MP_Leaderboard_canvas, "forTesting")?.Object is not { } panel) return;
#if DEBUG
        bool show = GameWorldOptions.TesterPanels;
        if (panel.ActiveSelf != show) panel.SetActive(show);
#else
        Destroy(panel);
#endif
    }

#if DEBUG
    /// <summary>The tester panel's switch of the hero's self-running mode.</summary>
    public void canvas_MP_SetAIMode()
    {
        var hero = pHero;
        if (hero == null) return;
        hero.bAIMode = !hero.bAIMode;
        if (PMH_Hero.FindChild(RaceManager?.MP_Leaderboard_canvas, "forTesting")?.Find("AIMode")?.Object.GetComponent<Text>() is { } text)
            text.Content = "AIMode=" + (hero.bAIMode ? "True" : "False");
    }

    /// <summary>The tester panel's race without a room: the level (and stage) typed in, else the stored level.</summary>
    public void canvas_MP_testing()
    {
        nLevelnum = World.Settings.GetInt("nLevelnum", 5);
        var panel = PMH_Hero.FindChild(RaceManager?.MP_Leaderboard_canvas, "forTesting");
        if (panel?.Find("InputField")?.Object.GetComponent<InputField>() is { } level
            && int.TryParse(level.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) nLevelnum = n;
        if (panel?.Find("InputField1")?.Object.GetComponent<InputField>() is { } stage
            && int.TryParse(stage.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) nCurrentStage = s;
        // The first race levels are the tutorial's; the developer race starts at the first real one.
        if (nLevelnum <= 4) nLevelnum = 6;
        RaceManager?.testing();
    }
#endif
}
