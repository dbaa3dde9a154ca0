namespace StreetChase.Game;

public partial class PMH_GameView
{
    /// <summary>A request for received gifts is being processed with the social network.</summary>
    public static bool bProcessDeleteAppReqCall;

    static class AppRequestStatics
    {
        internal static void ResetStatics() => bProcessDeleteAppReqCall = false;
    }

    /// <summary>With true, drops a pending gift request so the next one can start.</summary>
    public void processAppReqDataHandling(bool bForce)
    {
        if (bForce) bProcessDeleteAppReqCall = false;
    }
}
