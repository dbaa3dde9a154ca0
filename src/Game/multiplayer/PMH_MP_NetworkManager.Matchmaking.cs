using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The network manager's search for a race room: connect, a widening chain of lobby filters, then a room of its own.</summary>
public partial class PMH_MP_NetworkManager
{
    /// <summary>The current network manager.</summary>
    public static PMH_MP_NetworkManager? inst;
    /// <summary>Room size chosen at PLAY: 2, 4 or 8; 0 after start-up.</summary>
    public static int nRoomLength;
    /// <summary>A connection is wanted; the request goes out on the first frame the internet is reachable.</summary>
    public static bool ConnectInUpdate;
    /// <summary>PLAY was pressed: the connection serves a lobby search.</summary>
    public static bool playBtnClicked;
    /// <summary>Row step of the race player list.</summary>
    public static float GapVal = -35;
    /// <summary>A room was joined; cleared on the next frame.</summary>
    public static bool MP_bNewPlayer;
    /// <summary>Reconnection attempts of the join watchdog.</summary>
    public static int nConnectionRetryCount;

    public bool AutoConnect = true;
    /// <summary>Step of the search: 0 none, 1 first search sent, 2-3 filter searches sent, 4 room created.</summary>
    public int roomFinder;
    /// <summary>The game version sent to the room service.</summary>
    public string Version = "1";
    public string sRoomName = "";
    public int nCurrentLeague;
    public string filter = "C1=1", filter_1 = "", filter_2 = "", filter_3 = "";
    public const string sqlLobby = "myLobby";

    /// <summary>The neighbouring and all-league filters by league (0 to 9), letter for letter.</summary>
    static readonly string[,] LeagueFilters =
    {
        { "C0=0 OR C0=1 OR C0=2", "C0=0 OR C0=1 OR C0=2 OR C0=3 OR C0=4 OR C0=5 OR C0=6 OR C0=7 OR C0=8 OR C0=9" },
        { "C0=0 OR C0=2 OR C0=3 OR C0=4 OR C0=5", "C0=1 OR C0=0 OR C0=2 OR C0=3 OR C0=4 OR C0=5 OR C0=6 OR C0=7 OR C0=8 OR C0=9" },
        { "C0=0 OR C0=1 OR C0=2 OR C0=3 OR C0=4", "C0=2 OR C0=1 OR C0=3 OR C0=0 OR C0=4 OR C0=5 OR C0=6 OR C0=7 OR C0=8 OR C0=9" },
        { "C0=2 OR C0=4 OR C0=1 OR C0=0 OR C0=5 OR C0=6", "C0=3 OR C0=2 OR C0=4 OR C0=1 OR C0=0 OR C0=5 OR C0=6 OR C0=7 OR C0=8 OR C0=9" },
        { "C0=3 OR C0=5 OR C0=2 OR C0=6 OR C0=1 OR C0=7 OR C0=0", "C0=4 OR C0=3 OR C0=5 OR C0=2 OR C0=1 OR C0=6 OR C0=7 OR C0=8 OR C0=9 OR C0=0" },
        { "C0=4 OR C0=6 OR C0=3 OR C0=7 OR C0=2 OR C0=8", "C0=5 OR C0=4 OR C0=6 OR C0=3 OR C0=7 OR C0=8 OR C0=2 OR C0=1 OR C0=0 OR C0=9" },
        { "C0=5 OR C0=7 OR C0=4 OR C0=8 OR C0=3 OR C0=9", "C0=6 OR C0=5 OR C0=7 OR C0=4 OR C0=8 OR C0=9 OR C0=3 OR C0=2 OR C0=1 OR C0=0" },
        { "C0=6 OR C0=8 OR C0=5 OR C0=9 OR C0=4 OR C0=3", "C0=7 OR C0=6 OR C0=8 OR C0=9 OR C0=5 OR C0=4 OR C0=3 OR C0=2 OR C0=1 OR C0=0" },
        { "C0=7 OR C0=9 OR C0=6 OR C0=5 OR C0=4 OR C0=3", "C0=8 OR C0=7 OR C0=9 OR C0=6 OR C0=5 OR C0=4 OR C0=3 OR C0=2 OR C0=1 OR C0=0" },
        { "C0=8 OR C0=7 OR C0=6 OR C0=5 OR C0=4 OR C0=1", "C0=9 OR C0=8 OR C0=7 OR C0=6 OR C0=5 OR C0=4 OR C0=3 OR C0=2 OR C0=1 OR C0=0" },
    };

    protected override void OnStart()
    {
        ConnectInUpdate = false;
        playBtnClicked = false;
        inst = this;
        bIsAllPlayerComplete = false;
        MP_bNewPlayer = false;
        nRoomLength = 0;
        roomFinder = 0;
        nCurrentLeague = PMH_GameView.pMultiplayerManager?.pMultiplyerData?.nCurrLeague ?? 0;
        nConnectionRetryCount = 0;
    }

    protected override void OnFrame()
    {
        if (MP_bNewPlayer && !joinedThisFrame) MP_bNewPlayer = false;
        joinedThisFrame = false;
        if (isConnectedInternet() && ConnectInUpdate && AutoConnect && !MP_RoomService.IsConnected)
        {
            PMH_MultiplayerManager.nMp_CurrentState = Mp_State.mp_JoiningMasterServer;
            AssignFilter();
            ConnectInUpdate = false;
            MP_RoomService.ConnectUsingSettings();
            // Phones of another version draw from other generators: the server keeps them apart.
            MP_RoomService.GameVersion = Version;
        }
    }

    bool joinedThisFrame;

    /// <summary>Sets the own-league, neighbouring and all-league filters from the league.</summary>
    public void AssignFilter()
    {
        if (FiltersOf(nCurrentLeague) is not { } f) return;
        (filter_1, filter_2, filter_3) = f;
    }

    /// <summary>The own-league, neighbouring and all-league filters of a league; none for another number.</summary>
    public static (string own, string neighbours, string all)? FiltersOf(int league) =>
        league < 0 || league >= LeagueFilters.GetLength(0) ? null
            : ("C0=" + league.ToString(CultureInfo.InvariantCulture), LeagueFilters[league, 0], LeagueFilters[league, 1]);

    /// <summary>The device reaches the internet.</summary>
    public bool isConnectedInternet() => PMH_GameView.pHero?.isConnectedInternet() ?? false;

    public void leaveRoom() => MP_RoomService.LeaveRoom();

    static bool InLobby => PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MultiPlayer;

    /// <summary>
    /// The room is one whose race ended here, kept only until the next PLAY: the lobby (entered again by
    /// Home) is no longer its, so its comings and goings are not drawn there.
    /// </summary>
    static bool RaceEndedHere => PMH_GameView.pMP_timer is { bLocalRaceEnded: true };

    /// <summary>The full reset: disconnect, this behaviour and the clock removed, a fresh network manager.</summary>
    static void ResetSequence()
    {
        var m = PMH_GameView.pMultiplayerManager;
        if (m == null) return;
        m.disconnect();
        m.destroyMP_Manager();
        m.destroyTimer();
        m.createMP_Manager();
    }

    public override void OnConnectedToMaster()
    {
        if (InLobby && playBtnClicked)
        {
            PMH_MultiplayerManager.nMp_CurrentState = Mp_State.mp_JoinedMasterServer;
            MP_RoomService.JoinRandomRoom(nRoomLength, filter);
            roomFinder = 1;
        }
        else ResetSequence();
    }

    public override void OnJoinRandomFailed(string message)
    {
        switch (roomFinder)
        {
            case 1:
                MP_RoomService.JoinRandomRoom(nRoomLength, filter_1);
                roomFinder = 2;
                break;
            case 2:
                MP_RoomService.JoinRandomRoom(nRoomLength, filter_2);
                roomFinder = 3;
                break;
            case 3:
                MP_RoomService.JoinRandomRoom(nRoomLength, filter_3);
                roomFinder = 4;
                break;
            case 4:
                MP_RoomService.CreateRoom(new MP_RoomOptions
                {
                    MaxPlayers = nRoomLength,
                    CustomRoomProperties = new() { ["C0"] = nCurrentLeague, ["C1"] = 0, ["C4"] = nRoomLength, ["mt"] = 0.0, ["dis"] = 0 },
                    CustomRoomPropertiesForLobby = new[] { "C0", "C1" },
                    TakeOverAge = TakeOverAge(),
                });
                var data = PMH_GameView.pMultiplayerManager?.pMultiplyerData;
                PMH_GameView.pHero?.post_Analytics_MP_Room_Creation(
                    (data?.nCurrLeague ?? 0).ToString(CultureInfo.InvariantCulture) + "~" + (data?.nCurrLevel ?? 0).ToString(CultureInfo.InvariantCulture), "local", nRoomLength);
                break;
        }
    }

    /// <summary>The heartbeat age after which the next player takes over: the second number of "mp_master_check" (2 when it is not a whole number).</summary>
    static double TakeOverAge()
    {
        var parts = (PMH_GameView.sMastercheckTime ?? "").Split('~');
        return parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int age) && age > 0 ? age : 2;
    }

    public override void OnJoinedRoom()
    {
        if (InLobby && PMH_MultiplayerManager.nMp_CurrentState == Mp_State.mp_JoinedMasterServer)
        {
            PMH_MultiplayerManager.nMp_CurrentState = Mp_State.mp_JoinedRoom;
            MP_bNewPlayer = true;
            joinedThisFrame = true;
            sRoomName = MP_RoomService.CurrentRoom?.Name ?? "";
            var lobby = PMH_GameView.pMultiplayerManager?.pMP_LeaderboardScript;
            if (lobby != null)
            {
                lobby.bZoomAnim = lobby.bRefreshPlayerList = true;
                lobby.MP_RankObj?.SetActive(false);
                lobby.MP_PointsObj?.SetActive(false);
            }
            lobby?.setPlayerCanvasData(PMH_Constants.str_YouName + " " + PMH_Constants.MP_Joined);
            lobby?.CreateScrollViewOfJoinedPlayers();
            PMH_GameView.pHero?.playSound(SoundIdx.Sound_PowerPick, 0.75f);
            var room = MP_RoomService.CurrentRoom;
            int league = room?.CustomProperties.TryGetValue("C0", out var c0) == true && c0 is int l ? l : -1;
            var data = PMH_GameView.pMultiplayerManager?.pMultiplyerData;
            PMH_GameView.pHero?.post_Analytics_MP_RoomJoining("local",
                (data?.nCurrLeague ?? 0).ToString(CultureInfo.InvariantCulture) + "~" + (data?.nCurrLevel ?? 0).ToString(CultureInfo.InvariantCulture),
                league, 0, MP_RoomService.IsMasterClient ? "master" : "client");
        }
        else ResetSequence();
    }

    public override void OnPlayerEnteredRoom(MP_RoomPlayer newPlayer)
    {
        if (RaceEndedHere) return;
        var lobby = PMH_GameView.pMultiplayerManager?.pMP_LeaderboardScript;
        if (lobby != null) lobby.bZoomAnim = true;
        lobby?.setPlayerCanvasData(ScoreExtensions.Get_MP_PlayerName(newPlayer) + " " + PMH_Constants.MP_Joined);
        lobby?.CreateScrollViewOfJoinedPlayers();
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_PowerPick, 0.75f);
    }

    /// <summary>
    /// A racer left. Only the lobby hears of it: the leaver is gone and its properties are not this
    /// phone's to write; the standings take a racer missing from the room as complete with its last score.
    /// </summary>
    public override void OnPlayerLeftRoom(MP_RoomPlayer otherPlayer)
    {
        KeepLeaversLastScore(otherPlayer);
        if (!InLobby || RaceEndedHere) return;
        var lobby = PMH_GameView.pMultiplayerManager?.pMP_LeaderboardScript;
        if (lobby != null) lobby.bZoomAnim = true;
        lobby?.setPlayerCanvasData(ScoreExtensions.Get_MP_PlayerName(otherPlayer) + " " + PMH_Constants.MP_Left);
        lobby?.CreateScrollViewOfJoinedPlayers();
        PMH_GameView.pHero?.playSound(SoundIdx.Sound_PowerPick, 0.75f);
    }

    /// <summary>
    /// The leaver's entry keeps the last score the room held for him, not the one this phone's last
    /// poll read: every phone heard the same notices, so all keep the same score and agree on the result.
    /// </summary>
    static void KeepLeaversLastScore(MP_RoomPlayer leaver)
    {
        if (PMH_GameView.pMultiplayerManager is not { bMP_GameFinish: false }) return;
        if (!leaver.CustomProperties.ContainsKey(RacePlayerScores.PlayerScoreProp)) return;
        int id = ScoreExtensions.Get_MP_PlayerLocalId(leaver), score = ScoreExtensions.GetScore(leaver);
        if (id < 0 || score == -1) return;
        bool raceScreen = PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen;
        for (int i = 0; i < players.Count; i++)
        {
            var e = players[i];
            if (e.localPlayerid != id || e.isLocalPlayer) continue;
            e.nNextScore = score;
            if (!(raceScreen && e.bChangeAnim)) e.score = score;
        }
    }

    public override void OnDisconnected(MP_DisconnectCause cause)
    {
        PMH_MultiplayerManager.nMp_CurrentState = Mp_State.mp_Disconncted;
        if (cause != MP_DisconnectCause.DisconnectByClientLogic) PMH_GameView.pHero?.post_Analytics_MP_DisconnectingCause(cause.ToString());
        roomFinder = 0;
    }

    public override void OnCreateRoomFailed(string message) => ResetSequence();

    static class MatchmakingStatics
    {
        internal static void ResetStatics()
        {
            inst = null;
            nRoomLength = 0;
            ConnectInUpdate = playBtnClicked = MP_bNewPlayer = false;
            GapVal = -35;
            nConnectionRetryCount = 0;
        }
    }
}
