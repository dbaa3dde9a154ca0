using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The room clock: the shared schedule ("st" race start, "g_start" race end, in server seconds),
/// the master's duties (heartbeat, schedule, findable, closing, early start, giving up), take-over
/// of a silent master, the join watchdog, disconnects, the race clock and the result-screen wait.
/// Every "now" of the schedule is server time; only the watchdog and the heartbeat interval use
/// local time.
/// </summary>
public partial class PMH_MP_Timer : MP_RoomCallbacksBehaviour
{
    public const string sTimeToStartProp = "st";
    public const string sTimeToStartProp_game = "g_start";
    public const string sMasterJoinedTime = "mt";
    public const string sRoomStartTime = "rst";
    public const string sdisconnect = "dis";

    /// <summary>Waits before the start: [0] 8-rooms, [1] 4-rooms.</summary>
    public int[] nRoomTime = { 25, 20 };
    /// <summary>[0] heartbeat interval, [1] heartbeat age that lets the next player take over.</summary>
    public int[] nMasterCheckTime = { 1, 2 };
    public double masterAckCheckTime, masterAckTime, dTimeForCloseRoom, dTimeToStart, dTimeToStartgame;
    public double dRoomTimeWaitingForStart = 20, dGameTimeingInSecs, nCurrentTimeSecs;
    public bool bRoomOpenStatus = true, bGameStart;
    /// <summary>A room has been joined since this clock started.</summary>
    public static bool bJoinedRoom;
    public bool bClientJoined;
    /// <summary>The race time is up.</summary>
    public bool bGamefinish;
    public bool bUpdateFilter_1 = true;
    public double dStartTime;
    public bool bMasterClientSwitched;
    public int nRoomLength, nPlayerCount;
    public bool bcloseRoom = true, bReassignTime, bOpenRoomAfter_2Sec, bTwoPlayerUpdate, bMaxPlayerReach = true, bGetPlayerData;
    public double dxIdealTime, dopenRoom;
    public bool bCallDisconnectOnce = true, bGameFetchingResults, bResetConnection, bClientSwitchedToMaster;
    /// <summary>This phone's race has ended (its result screen came up): a lost room cannot end it again.</summary>
    public bool bLocalRaceEnded;

    const double Set = 0.001, Known = 0.0001;
    const double WatchdogSeconds = 15, AloneSeconds = 20, RestartWait = 25, EarlyStart = 5, ReopenAfter = 2;
    /// <summary>Seconds after the race end by which the racers still running at it have sent their last score.</summary>
    public const double LastScoresDue = 2;

    static PMH_MultiplayerManager? Manager => PMH_GameView.pMultiplayerManager;
    static MP_LeaderboardCanvasScript? Lobby => Manager?.pMP_LeaderboardScript;
    static int Mode => PMH_GameView.nScreenMode;
    static bool InLobby => Mode == (int)ScreenModes.Screen_MultiPlayer;
    /// <summary>The lobby shows this room: not once this phone's race in it has ended (the player came back by Home).</summary>
    bool LobbyOfThisRoom => InLobby && !bLocalRaceEnded;
    static bool OnResults => Mode == (int)ScreenModes.Screen_MultiPlayerGameOver;
    static double ServerNow => MP_RoomService.ServerTime;
    double LocalNow => World.Clock.UnscaledTimeExact;
    static int PlayersInRoom => MP_RoomService.CurrentRoom?.PlayerCount ?? 0;
    static bool IsMaster => MP_RoomService.IsMasterClient;

    // ---- clock queries -------------------------------------------------------------------------

    public bool bIsItTimeYet => dTimeToStart > Set && ServerNow + 1 >= dTimeToStart;
    public double dSecondsUntilItsTime => dTimeToStart > Set ? Math.Max(dTimeToStart - ServerNow, 0) : 0;
    public bool bIsItGameTimeYet => dTimeToStartgame > Set && ServerNow + 1 > dTimeToStartgame;
    public double dSecondsUntilItsGameTime => dTimeToStartgame > Set ? Math.Max(dTimeToStartgame - ServerNow, 0) : 0;

    // ---- start and frame -----------------------------------------------------------------------

    protected override void OnStart()
    {
        PMH_MultiplayerManager.bGameStartTimer = false;
        bJoinedRoom = false;
        dRoomTimeWaitingForStart = 20;
        dxIdealTime = LocalNow;
        PMH_GameView.pMP_timer = this;
        MP_RoomService.FetchServerTimestamp();
        AssignMasterCheckTime();
        AssignRoomTime();
    }

    protected override void OnFrame()
    {
        if (!bJoinedRoom)
        {
            Watchdog();
            return;
        }
        Animation();
        if (bGameStart) return;
        if (Mode == (int)ScreenModes.Screen_PurchaseScreen && MP_RoomService.IsConnected)
        {
            ResetConnection();
            return;
        }
        if (NextAfterMaster() is { IsLocal: true } next && ServerNow - masterAckCheckTime >= nMasterCheckTime[1])
            MP_RoomService.SetMasterClient(next);
        if (InLobby || OnResults)
        {
            if (IsMaster) MasterUpdate();
            GameStart();
        }
    }

    /// <summary>No room within 15 s of local time: one silent reconnect, then the toast and back to PLAY.</summary>
    void Watchdog()
    {
        if (LocalNow - dxIdealTime <= WatchdogSeconds) return;
        switch (PMH_MP_NetworkManager.nConnectionRetryCount)
        {
            case 0:
                bResetConnection = true;
                PMH_MP_NetworkManager.nConnectionRetryCount = 1;
                // Without a connection no disconnect notice would come to start the reconnect.
                if (MP_RoomService.IsConnected) Manager?.disconnect();
                else Reconnect();
                break;
            case 1:
                PMH_MP_NetworkManager.nConnectionRetryCount = 2;
                PMH_GameView.Start_Toast(PMH_Constants.CheckConnection);
                if (MP_RoomService.IsConnected) Manager?.disconnect();
                else ResetConnection();
                break;
        }
    }

    /// <summary>The watchdog's silent retry: the network manager connects again, with a fresh clock.</summary>
    static void Reconnect()
    {
        var m = Manager;
        if (m == null) return;
        PMH_MP_NetworkManager.ConnectInUpdate = PMH_MP_NetworkManager.playBtnClicked = true;
        m.destroyTimer();
        m.createTimer();
    }

    /// <summary>The player after the master in the room's order, wrapping round; null outside a room.</summary>
    static MP_RoomPlayer? NextAfterMaster()
    {
        var room = MP_RoomService.CurrentRoom;
        if (room == null || room.Players.Count == 0) return null;
        MP_RoomPlayer? first = null;
        bool seenMaster = false;
        foreach (var (id, p) in room.Players)
        {
            first ??= p;
            if (seenMaster) return p;
            if (id == room.MasterClientId) seenMaster = true;
        }
        return seenMaster ? first : null;
    }

    // ---- the master's duties -------------------------------------------------------------------

    void MasterUpdate()
    {
        double now = ServerNow;
        int players = PlayersInRoom;
        if (dStartTime <= Known)
        {
            dStartTime = now;
            SetRoom(sRoomStartTime, dStartTime);
            SetRoom(sMasterJoinedTime, now);
            masterAckTime = LocalNow;
        }
        if (LocalNow - masterAckTime > nMasterCheckTime[0])
        {
            SetRoom(sMasterJoinedTime, ServerNow);
            masterAckTime = LocalNow;
        }
        if (dTimeToStart <= Set && bClientJoined && now > Known) WriteSchedule(now);
        if (players == 1 && dStartTime > Known && now - dStartTime > AloneSeconds)
        {
            PMH_GameView.Start_Toast(PMH_Constants.NoPlayerFound);
            Manager?.disconnect();
            return;
        }
        if (bReassignTime) ReassignTime();
        if (dSecondsUntilItsTime <= EarlyStart && bRoomOpenStatus && players > 1)
        {
            var room = MP_RoomService.CurrentRoom!;
            room.SetVisible(false);
            room.SetOpen(false);
            bRoomOpenStatus = false;
        }
        if (bOpenRoomAfter_2Sec && ServerNow - dTimeForCloseRoom > ReopenAfter)
        {
            OpenRoom();
            bOpenRoomAfter_2Sec = false;
        }
        if (dSecondsUntilItsTime <= EarlyStart && players > 2 && bcloseRoom)
        {
            CloseRoom();
            bcloseRoom = false;
        }
        if (players == 2 && dSecondsUntilItsTime < 20 && !bTwoPlayerUpdate && nRoomLength == 2)
        {
            SetRoom(sTimeToStartProp, ServerNow + EarlyStart);
            bTwoPlayerUpdate = true;
        }
        if (bMaxPlayerReach) MaxPlayerReached();
        // One reading of the server clock for the time left and the end it gives: the standings built in
        // between take a moment, which must not move the race's end past "st" plus the race time.
        double at = ServerNow;
        double left = dTimeToStart > Set ? Math.Max(dTimeToStart - at, 0) : 0;
        if (left > 0 && left <= 3 && !bGetPlayerData && players > 1)
        {
            bGetPlayerData = true;
            Manager?.MP_setGroupData();
            dGameTimeingInSecs = left + GameTime();
            dTimeToStartgame = at + dGameTimeingInSecs;
            SetRoom(sTimeToStartProp_game, dTimeToStartgame);
        }
        if (ServerNow - dStartTime > dopenRoom && bUpdateFilter_1) UpdateSqlFilter_1();
    }

    /// <summary>
    /// "st" and "g_start" from now, in one change. The master keeps its own values at once; a phone
    /// that has only asked for the role takes them from the change notice, so a refused claim (whose
    /// write the server refuses too) leaves its clock as it was.
    /// </summary>
    void WriteSchedule(double now, bool keep = true)
    {
        double start = now + dRoomTimeWaitingForStart, end = now + dGameTimeingInSecs;
        if (keep) (dTimeToStart, dTimeToStartgame) = (start, end);
        MP_RoomService.CurrentRoom?.SetCustomProperties(new Dictionary<string, object>
        {
            [sTimeToStartProp] = start,
            [sTimeToStartProp_game] = end,
        });
    }

    public void MaxPlayerReached()
    {
        if (dSecondsUntilItsTime >= 7 && (nRoomLength == 4 || nRoomLength == 8) && PlayersInRoom == nRoomLength)
        {
            SetRoom(sTimeToStartProp, ServerNow + EarlyStart);
            bMaxPlayerReach = false;
        }
    }

    public void ReassignTime()
    {
        int players = PlayersInRoom;
        if (players <= 1) PMH_MultiplayerManager.bGameStartTimer = false;
        if (!bRoomOpenStatus && MP_RoomService.CurrentRoom is { } room)
        {
            room.SetVisible(true);
            room.SetOpen(true);
            bRoomOpenStatus = true;
        }
        if (players < 2) return;
        WaitingTime();
        WriteSchedule(ServerNow);
        bReassignTime = false;
        bGetPlayerData = false;
        bcloseRoom = true;
        bClientJoined = true;
    }

    public void UpdateSqlFilter_1()
    {
        SetRoom("C1", 1);
        bUpdateFilter_1 = false;
    }

    public void CloseRoom()
    {
        if (MP_RoomService.CurrentRoom is not { IsOpen: true } room) return;
        room.SetOpen(false);
        room.SetVisible(false);
    }

    public void OpenRoom()
    {
        if (MP_RoomService.CurrentRoom is not { IsOpen: false } room) return;
        room.SetOpen(true);
        room.SetVisible(true);
    }

    public void ChangeMasterClientifAvailble()
    {
        if (!IsMaster || PlayersInRoom <= 1) return;
        if (NextAfterMaster() is { IsLocal: false } next) MP_RoomService.SetMasterClient(next);
    }

    // ---- every phone's start -------------------------------------------------------------------

    void GameStart()
    {
        double left = dSecondsUntilItsTime;
        if (left > 0 && left <= EarlyStart) PMH_MultiplayerManager.bGameStartTimer = true;
        if (!IsMaster && left > 0 && left <= 3 && !bGetPlayerData)
        {
            bGetPlayerData = true;
            Manager?.MP_setGroupData();
        }
        if (bIsItTimeYet && PlayersInRoom > 1 && !bIsItGameTimeYet && bGetPlayerData)
        {
            var room = MP_RoomService.CurrentRoom!;
            if (room.IsOpen)
            {
                // Closed first, so nobody walks into a race under way; the start follows a frame later.
                room.SetOpen(false);
                return;
            }
            PMH_MultiplayerManager.nMp_CurrentState = Mp_State.mp_GameStarted;
            Manager?.StartMP_Game();
            bGameStart = true;
        }
    }

    // ---- configuration -------------------------------------------------------------------------

    /// <summary>Two whole numbers split at "~"; anything else keeps the defaults.</summary>
    public static bool TryParsePair(string? text, out int first, out int second)
    {
        first = second = 0;
        var parts = (text ?? "").Split('~');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out second);
    }

    public void AssignMasterCheckTime()
    {
        if (TryParsePair(PMH_GameView.sMastercheckTime, out int interval, out int age)) nMasterCheckTime = new[] { interval, age };
        else
        {
            Log.Warning($"PMH_MP_Timer: \"mp_master_check\" \"{PMH_GameView.sMastercheckTime}\" is not two whole numbers; 1~2 kept");
            nMasterCheckTime = new[] { 1, 2 };
        }
    }

    public void WaitingTime()
    {
        if (TryParsePair(PMH_GameView.sMp_RoomWaitingTime, out int eight, out int four)) nRoomTime = new[] { eight, four };
        else
        {
            Log.Warning($"PMH_MP_Timer: \"mp_room_wait\" \"{PMH_GameView.sMp_RoomWaitingTime}\" is not two whole numbers; 25~20 kept");
            nRoomTime = new[] { 25, 20 };
        }
        switch (nRoomLength)
        {
            case 2: dRoomTimeWaitingForStart = 20; break;
            case 8: dRoomTimeWaitingForStart = nRoomTime[0]; break;
            case 4: dRoomTimeWaitingForStart = nRoomTime[1]; break;
        }
    }

    public void AssignRoomTime()
    {
        if (nRoomLength == 2 || nRoomLength == 4) dopenRoom = 10;
        else if (nRoomLength == 8) dopenRoom = 15;
    }

    static int GameTime() => ScoreExtensions.getMPGameTime(MP_RoomService.LocalPlayer);

    static void SetRoom(string key, object value) =>
        MP_RoomService.CurrentRoom?.SetCustomProperties(new Dictionary<string, object> { [key] = value });


    // ---- room callbacks ------------------------------------------------------------------------

    public override void OnJoinedRoom()
    {
        if (!InLobby) return;
        var room = MP_RoomService.CurrentRoom;
        if (room == null) return;
        var local = MP_RoomService.LocalPlayer;
        if (!room.CustomProperties.ContainsKey(sMasterJoinedTime) && !IsMaster)
        {
            CloseRoom();
            bClientSwitchedToMaster = true;
            MP_RoomService.SetMasterClient(local);
        }
        if (IsMaster) WriteLevelData(local);
        dGameTimeingInSecs = dRoomTimeWaitingForStart + GameTime();
        bCallDisconnectOnce = true;
        nPlayerCount = room.PlayerCount;
        bJoinedRoom = true;
        // The master writes the start once, and again only when the room fills: a joiner in between
        // would never hear it from a change.
        TakeSchedule(room.CustomProperties);
        if (NextAfterMaster() is { IsLocal: true })
        {
            double now = ServerNow;
            if (now - masterAckCheckTime >= nMasterCheckTime[1])
            {
                MP_RoomService.SetMasterClient(local);
                if (now > Known && room.PlayerCount == 2) WriteSchedule(now, keep: IsMaster);
            }
        }
        if (IsMaster && !bGameStart)
        {
            nRoomLength = PMH_MP_NetworkManager.nRoomLength;
            MasterClientSwitched_OnJoined();
            Lobby?.MP_OnJoinedCanvasData(nRoomLength, room.PlayerCount);
        }
        if (!IsMaster)
        {
            nRoomLength = room.CustomProperties.TryGetValue("C4", out var c4) && c4 is int size ? size : 0;
            Lobby?.MP_OnJoinedCliendCanvasData(nRoomLength, room.PlayerCount);
        }
        if (InLobby) Lobby?.MP_Set_CurrentPlayerCount(room.PlayerCount, nRoomLength);
        AssignRoomTime();
    }

    static void WriteLevelData(MP_RoomPlayer local)
    {
        ScoreExtensions.setMPLevelData(local);
        ScoreExtensions.setMPGameTime(local);
        ScoreExtensions.setMPRoomCreationTime(local);
    }

    public void MasterClientSwitched_OnJoined()
    {
        MP_RoomService.FetchServerTimestamp();
        dStartTime = ServerNow;
        if (dStartTime > Known)
        {
            SetRoom(sRoomStartTime, dStartTime);
            SetRoom(sMasterJoinedTime, dStartTime);
            masterAckTime = LocalNow;
        }
        WaitingTime();
    }

    public override void OnPlayerEnteredRoom(MP_RoomPlayer newPlayer)
    {
        nPlayerCount = PlayersInRoom;
        if (IsMaster && !bMasterClientSwitched) bClientJoined = true;
        if (LobbyOfThisRoom) Lobby?.MP_Set_CurrentPlayerCount(nPlayerCount, nRoomLength);
    }

    public override void OnPlayerLeftRoom(MP_RoomPlayer otherPlayer)
    {
        nPlayerCount = PlayersInRoom;
        if (PMH_MultiplayerManager.bGameStartTimer && nPlayerCount > 1)
        {
            if (LobbyOfThisRoom) Lobby?.MP_Set_CurrentPlayerCount(nPlayerCount, nRoomLength);
            return;
        }
        if (nPlayerCount == 1) PMH_MultiplayerManager.bGameStartTimer = false;
        if (nPlayerCount == 1 && !bGameStart)
        {
            double now = ServerNow;
            bReassignTime = true;
            dStartTime = now;
            dTimeToStart = 0;
            SetRoom(sTimeToStartProp, now + RestartWait);
            CloseRoom();
            bOpenRoomAfter_2Sec = true;
            dTimeForCloseRoom = now;
            bTwoPlayerUpdate = false;
            bMaxPlayerReach = true;
            bClientJoined = false;
        }
        if (LobbyOfThisRoom) Lobby?.MP_Set_CurrentPlayerCount(nPlayerCount, nRoomLength);
    }

    public override void OnMasterClientSwitched(MP_RoomPlayer newMasterClient)
    {
        var room = MP_RoomService.CurrentRoom;
        if (IsMaster && bClientSwitchedToMaster && LobbyOfThisRoom && room != null)
        {
            foreach (var p in room.Players.Values.ToArray())
                if (!p.IsLocal) MP_RoomService.CloseConnection(p);
            WriteLevelData(MP_RoomService.LocalPlayer);
            OpenRoom();
            MasterClientSwitched_OnJoined();
            Lobby?.MP_Set_CurrentPlayerCount(room.PlayerCount, nRoomLength);
            AssignRoomTime();
            return;
        }
        masterAckTime = LocalNow;
        if (IsMaster && room != null && room.PlayerCount >= 2)
        {
            AssignRoomTime();
            dStartTime = room.CustomProperties.TryGetValue(sRoomStartTime, out var rst) && rst is double start ? start : ServerNow;
            bMasterClientSwitched = true;
            if (dSecondsUntilItsTime >= EarlyStart) CloseRoom();
            // Inside the last 3 s this phone built its standings as a racer, so its own 3-s step will not
            // come: the race end the old master may not have fixed yet is written here, to the same value.
            if (!bGameStart && bGetPlayerData && dTimeToStart > Set)
            {
                dTimeToStartgame = dTimeToStart + GameTime();
                SetRoom(sTimeToStartProp_game, dTimeToStartgame);
            }
        }
    }

    public override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed)
    {
        TakeSchedule(changed);
        if (changed.TryGetValue(sdisconnect, out var dis) && dis is int d && d == 1) ResetConnection();
    }

    /// <summary>The start, the race end and the heartbeat, from a change or from the room as it stands.</summary>
    void TakeSchedule(IReadOnlyDictionary<string, object> props)
    {
        if (props.TryGetValue(sTimeToStartProp, out var st) && st is double start) dTimeToStart = start;
        if (props.TryGetValue(sTimeToStartProp_game, out var g) && g is double end) dTimeToStartgame = end;
        if (props.TryGetValue(sMasterJoinedTime, out var mt)) masterAckCheckTime = mt is double heartbeat ? heartbeat : ServerNow;
    }

    // ---- clocks on screen ----------------------------------------------------------------------

    void Animation()
    {
        if (bGameStart && !bIsItGameTimeYet) RaceClock();
        if (!bGamefinish && bIsItGameTimeYet)
        {
            bGamefinish = true;
            if (Manager?.pMultiplyerData is { } data) data.bEndlessRunModeGameover = true;
            PMH_GameView.bUpdateInterval = false;
        }
        LobbyCountdown();
        if (OnResults) ResultWait();
    }

    // Looked up once a race, not every frame.
    Text? raceTimeText, endTimeText, lobbyTimeText, waitText, rewardText;
    SceneObject? endTimeObj, rewardObj;
    bool raceTextsFound, lobbyTextFound, resultTextsFound;
    int shownRaceSecs = -1, shownEndSecs = -1, shownLobbySecs = -1, shownWaitSecs = -1;
    float shownCoins = float.NaN;
    static readonly Color Red = new(1, 0, 0, 1);

    void RaceClock()
    {
        nCurrentTimeSecs = Math.Floor(dSecondsUntilItsGameTime);
        int secs = (int)nCurrentTimeSecs;
        if (!raceTextsFound)
        {
            raceTextsFound = true;
            raceTimeText = PMH_GameView.pHero?.MP_RaceTimeText();
            endTimeObj = PMH_Hero.FindChild(Manager?.MP_Game_canvas, "GameEndTime")?.Object;
            endTimeText = endTimeObj?.GetComponent<Text>();
        }
        if (raceTimeText != null && secs != shownRaceSecs)
        {
            shownRaceSecs = secs;
            raceTimeText.Content = ClockText(secs);
        }
        if (secs > 0 && secs < 5)
        {
            if (raceTimeText != null) raceTimeText.Colour = Red;
            if (endTimeObj is { ActiveSelf: false }) endTimeObj.SetActive(true);
            if (endTimeText != null && secs != shownEndSecs)
            {
                shownEndSecs = secs;
                endTimeText.Content = secs.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Minutes and seconds, two digits each: 65 reads "01:05".</summary>
    public static string ClockText(int secs)
    {
        if (secs < 0) secs = 0;
        return (secs / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (secs % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    void LobbyCountdown()
    {
        if (!lobbyTextFound)
        {
            lobbyTextFound = true;
            var holder = PMH_Hero.FindChild(Manager?.MP_Leaderboard_canvas, "Text_Time_Val");
            lobbyTimeText = holder != null ? PMH_Hero.FindChild(holder.Object, "Text_Time")?.Object.GetComponent<Text>() : null;
        }
        if (lobbyTimeText == null) return;
        if (OnResults || PlayersInRoom <= 1)
        {
            string dots = PMH_GameView.PMH_MP_DrawConnectionDots();
            if (!ReferenceEquals(lobbyTimeText.Content, dots)) lobbyTimeText.Content = dots;
            shownLobbySecs = -1;
            return;
        }
        int secs = (int)Math.Floor(dSecondsUntilItsTime);
        int most = nRoomLength == 2 ? 4 : 25;
        if (secs >= 1 && secs <= most && secs != shownLobbySecs)
        {
            shownLobbySecs = secs;
            lobbyTimeText.Content = secs.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The result screen's wait. When the race time runs out, and the last scores of those who ran to
    /// the end are due, every standings entry is marked complete and playing on this phone (the other
    /// racers' properties are not ours to write), so a racer whose phone fell silent holds nothing up.
    /// </summary>
    void ResultWait()
    {
        var m = Manager;
        if (m == null) return;
        if (!resultTextsFound)
        {
            resultTextsFound = true;
            waitText = PMH_Hero.FindChild(m.MP_GameOver_canvas, "Text_waitTime")?.Object.GetComponent<Text>();
            rewardObj = PMH_Hero.FindChild(m.MP_GameOver_canvas, "Rewarded")?.Object;
            rewardText = rewardObj?.GetComponent<Text>();
        }
        int t = (int)Math.Floor(dSecondsUntilItsGameTime);
        float coins = m.pMultiplyerData?.nLocalPlayerCoincount ?? 0;
        if (t >= 1 && !PMH_MP_NetworkManager.bIsAllPlayerComplete && !m.bGameOverDelay)
        {
            if (!m.bBeforeGameFinish)
            {
                if (t != shownWaitSecs)
                {
                    shownWaitSecs = t;
                    SetWait(PMH_Constants.GameEndsIn + " " + t.ToString(CultureInfo.InvariantCulture));
                }
            }
            else if (coins != 0) ShowReward(coins);
            else SetWait(PMH_Constants.GameFinished);
        }
        else if (t == 0 && !bGameFetchingResults && !m.bMP_GameFinish)
        {
            if (!m.bBeforeGameFinish || m.bGameOverDelay) SetWait(PMH_Constants.MP_FetchingResults);
            else if (coins != 0) ShowReward(coins);
            // Racers who run to the end send their last score as the race ends (their race is over a
            // second before it, their result a second later): entries are closed only once those are in,
            // or this phone would settle with the scores of a few seconds before and disagree with theirs.
            if (ServerNow < dTimeToStartgame + LastScoresDue) return;
            bGameFetchingResults = true;
            foreach (var entry in PMH_MP_NetworkManager.players)
            {
                entry.bIsGameCompleted = true;
                entry.bIsPlaying = true;
            }
        }
    }

    void SetWait(string text)
    {
        if (waitText == null) return;
        if (!waitText.Object.ActiveSelf) waitText.Object.SetActive(true);
        if (!string.Equals(waitText.Content, text, StringComparison.Ordinal)) waitText.Content = text;
    }

    void ShowReward(float coins)
    {
        if (rewardObj is { ActiveSelf: false }) rewardObj.SetActive(true);
        if (waitText?.Object is { ActiveSelf: true } w) w.SetActive(false);
        if (coins == shownCoins || rewardText == null) return;
        shownCoins = coins;
        rewardText.Content = coins.ToString(CultureInfo.InvariantCulture) + " " + PMH_Constants.Rewarded;
    }

    // ---- connection ----------------------------------------------------------------------------

    public override void OnDisconnected(MP_DisconnectCause cause)
    {
        PMH_MultiplayerManager.bGameStartTimer = false;
        PMH_MultiplayerManager.nMp_CurrentState = Mp_State.mp_Disconncted;
        if (!bCallDisconnectOnce) return;
        bCallDisconnectOnce = false;
        var m = Manager;
        if (cause == MP_DisconnectCause.DisconnectByClientLogic)
        {
            if (bGameStart)
            {
                if (OnResults && m is { bGameOverPlayBtnClick: true })
                {
                    m.bGameOverPlayBtnClick = false;
                    m.MP_GameOver_canvas?.SetActive(false);
                    m.destroyTimer();
                    PMH_GameView.inst?.MultiplayerButtonEvent();
                    Lobby?.setMP_PlayCanvasData(true);
                    PMH_GameView.inst?.MultiplayerPlayBtn_Event();
                }
            }
            else if (bResetConnection) Reconnect();
            else ResetConnection();
            return;
        }
        if (OnResults)
        {
            PMH_GameView.Start_Toast(PMH_Constants.MP_DisconnectedPleaseCheck);
            PMH_MP_NetworkManager.SettleResultOnItsWay();
            ResetConnection();
            PMH_GameView.inst?.MultiplayerButtonEvent();
            return;
        }
        if (bLocalRaceEnded)
        {
            // The player has left the result screen (Home, and on to wherever): the room only goes.
            PMH_MP_NetworkManager.SettleResultOnItsWay();
            ResetConnection();
            return;
        }
        bool raceOnScreen = (Mode == (int)ScreenModes.Screen_GameScreen || Mode == (int)ScreenModes.Screen_MissionInfoScreen || Mode == (int)ScreenModes.Screen_PauseScreen)
            && m?.pMultiplyerData?.bMultiPlayerMode == true;
        if (raceOnScreen || bGameStart)
        {
            m?.MP_ConnectionLost_canvas?.SetActive(true);
            // The race ends under the briefing: it would stay up over the result screen.
            if (Mode == (int)ScreenModes.Screen_MissionInfoScreen && PMH_GameView.MissionInfoCanvas is { ActiveSelf: true } briefing) briefing.SetActive(false);
            PMH_GameView.MultiplayerGameoverEvent(-1, MP_GameOverOpt.Player_Left);
            ResetConnection();
            PMH_GameView.inst?.MultiplayerButtonEvent();
            return;
        }
        PMH_GameView.Start_Toast(cause == MP_DisconnectCause.MaxCcuReached ? PMH_Constants.AllRoomsFilled : PMH_Constants.MP_DisconnectedPleaseCheck);
        ResetConnection();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) return;
        PMH_MultiplayerManager.bGameStartTimer = false;
        if (MP_RoomService.IsConnected && IsMaster)
        {
            ChangeMasterClientifAvailble();
            if (!bGameStart) Manager?.disconnect();
        }
        else if (MP_RoomService.IsConnected && MP_RoomService.InRoom && !bGameStart) ResetConnection();
    }

    // ---- leaving -------------------------------------------------------------------------------

    /// <summary>Leaves the room and puts the lobby back at its PLAY state; this clock goes.</summary>
    public static void ResetConnection()
    {
        var m = Manager;
        if (m == null) return;
        m.bGameOverAnimFinished = true;
        m.bMP_PlayBtnClicked = false;
        m.disconnect();
        m.destroyTimer();
        m.destroyMP_Manager();
        PMH_MP_NetworkManager.ClearStandings();
        Lobby?.setMP_CanvasData();
        m.createMP_Manager();
    }

    /// <summary>Ends this player's race at once (as a leaver) and returns to the lobby.</summary>
    public static void CanMpGameQuit()
    {
        PMH_GameView.MultiplayerGameoverEvent(-1, MP_GameOverOpt.Player_Left);
        var m = Manager;
        if (m != null)
        {
            m.bGameOverAnimFinished = true;
            m.disconnect();
            m.destroyTimer();
            m.destroyMP_Manager();
        }
        PMH_MP_NetworkManager.ClearStandings();
        Lobby?.setMP_CanvasData();
        m?.createMP_Manager();
        PMH_GameView.inst?.MultiplayerButtonEvent();
    }

    static class TimerStatics
    {
        internal static void ResetStatics() => bJoinedRoom = false;
    }
}

public partial class PMH_GameView
{
    /// <summary>The room clock while one runs; null otherwise.</summary>
    public static PMH_MP_Timer? pMP_timer;

    static class RaceTimerStatics
    {
        internal static void ResetStatics() => pMP_timer = null;
    }
}
