namespace StreetChase.Game;

/// <summary>The robber's restart, which the robber's own work builds.</summary>
public partial class PMH_AIPlayer
{
    /// <summary>Puts the current robber back at a path and point for a restarted run.</summary>
    [Pending("robber record and movement")]
    public static void AI_player_Restart(int StrtPath, int StrtPoint) => PendingOperation.Called();
}
