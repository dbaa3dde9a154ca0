namespace StreetChase.Game;

/// <summary>The robber's catch-up when he is far away on another street.</summary>
public partial class PMH_AIPlayer
{
    /// <summary>Starts his disconnection: a fast phase to catch up, then the hero's speed until he is near.</summary>
    [Pending("robber speed, energy and hits")]
    public static void setDissconnectSpdCalc() => PendingOperation.Called();
}
