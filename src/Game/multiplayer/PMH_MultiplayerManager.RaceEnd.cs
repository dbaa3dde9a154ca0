namespace StreetChase.Game;

public partial class PMH_MultiplayerManager
{
    /// <summary>Leaves the race service: disconnects, removes the clock and the network manager, refreshes the lobby and adds a fresh network manager.</summary>
    public void LeaveRaceRoom()
    {
        disconnect();
        destroyTimer();
        destroyMP_Manager();
        pMP_LeaderboardScript?.setMP_CanvasData();
        createMP_Manager();
    }
}
