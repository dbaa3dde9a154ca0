namespace StreetChase.Game;

public partial class PMH_MultiplayerManager
{
    /// <summary>Disconnects from the race service, rebuilds the manager's race objects and refreshes the lobby's standings.</summary>
    [Pending("race results and leaving a race")]
    public void LeaveRaceRoom() => PendingOperation.Called();
}
