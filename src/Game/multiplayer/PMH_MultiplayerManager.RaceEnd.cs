namespace StreetChase.Game;

public partial class PMH_MultiplayerManager
{
    /// <summary>The exit alert was opened by Home: its Exit leads to the home screen, not to the lobby.</summary>
    public bool bExitAlertToHome;

    /// <summary>This race's result is banked: no later step banks it again.</summary>
    public bool bResultBanked;

    /// <summary>Leaves the race service: disconnects, removes the clock and the network manager, refreshes the lobby and adds a fresh network manager.</summary>
    public void LeaveRaceRoom()
    {
        disconnect();
        destroyTimer();
        destroyMP_Manager();
        pMP_LeaderboardScript?.setMP_CanvasData();
        createMP_Manager();
    }

    /// <summary>The leave-result alert, for a way off the result screen while the result is not settled.</summary>
    public void ShowExitAlert(bool toHome = false)
    {
        bExitAlertToHome = toHome;
        MP_ExitAlert_canvas?.SetActive(true);
    }

    /// <summary>Leaves the results for good: the room, its clock and the standings go; a fresh network manager waits for the next PLAY.</summary>
    public void LeaveResults()
    {
        disconnect();
        destroyTimer();
        destroyMP_Manager();
        PMH_MP_NetworkManager.ClearStandings();
        createMP_Manager();
        PMH_GameView.bMP_GameOverFinishedBtnClick = false;
    }
}
