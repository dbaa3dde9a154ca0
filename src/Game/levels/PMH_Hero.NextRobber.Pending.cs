namespace StreetChase.Game;

/// <summary>The next robber's creation after a catch, which the robber run-data work builds.</summary>
public partial class PMH_Hero
{
    /// <summary>Brings the already chosen next robber in at a street, point and world position.</summary>
    [Pending("robber run data")]
    public void NextAIPlayerSAelection(int strtPathID, int strtPointID, float Pos_x, float Pos_y, float Pos_z) => PendingOperation.Called();
}
