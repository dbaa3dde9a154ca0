namespace StreetChase.Game;

/// <summary>The gate that closes a mission which ends by itself.</summary>
public partial class PMH_Hero
{
    /// <summary>Places the failure gate ahead of the hero once he is far enough into a long street.</summary>
    [Pending("mission completion and run end")]
    public void createEndingWall() => PendingOperation.Called();
}
