namespace StreetChase.Game;

public partial class PMH_GameView
{
    /// <summary>With true, clears the pending delete of app requests.</summary>
    [Pending("mail box and app requests")]
    public void processAppReqDataHandling(bool bForce) => PendingOperation.Called();
}
