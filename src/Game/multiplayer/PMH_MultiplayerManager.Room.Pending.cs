namespace StreetChase.Game;

/// <summary>The race room as the multiplayer service hands it out.</summary>
public partial class PMH_MultiplayerManager
{
    /// <summary>The members of the current room in the service's order; none while no room is joined.</summary>
    [Pending("race rooms")]
    public static IReadOnlyList<MP_RoomPlayer> CurrentRoomPlayers()
    {
        PendingOperation.Called();
        return Array.Empty<MP_RoomPlayer>();
    }
}
