namespace StreetChase.Game;

/// <summary>Steps of the standings and the lobby buttons that the race result screen calls.</summary>
public partial class PMH_GameView
{
    /// <summary>The rank markers' targets from the groups, on the race screen.</summary>
    [Pending("race results and league progress")]
    public static void MP_setGroupRankDataLogic() => PendingOperation.Called();

    /// <summary>The shared places of the groups (equal scores, one place).</summary>
    [Pending("race results and league progress")]
    public static void MP_setPlayerGroupRank() => PendingOperation.Called();
}

public partial class PMH_MP_NetworkManager
{
    /// <summary>Writes the local racer's league rank into the room standings and its result row.</summary>
    [Pending("race results and league progress")]
    public static void UpdateGameLocalPlayerRank() => PendingOperation.Called();
}
