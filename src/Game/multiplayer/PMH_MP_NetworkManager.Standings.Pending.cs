namespace StreetChase.Game;

/// <summary>The race standings, which the race work builds.</summary>
public partial class PMH_MP_NetworkManager
{
    /// <summary>Reads every racer's shared properties into the standings and decides the final result.</summary>
    [Pending("race standings")]
    public static void UpdateGamePlayerData() => PendingOperation.Called();
}
