namespace StreetChase.Game;

/// <summary>What the result screens share with the controller.</summary>
public partial class PMH_GameView
{
    /// <summary>Which list the chase result's box shows: 0 friends, 1 top chase, 2 caught table.</summary>
    public static int nGameoverScrollType;
    /// <summary>Caught crosses the robber-faces row has shown so far.</summary>
    public static int nCurBustedBadgeIdx;

    static class ResultScreenStatics
    {
        internal static void ResetStatics() => nGameoverScrollType = nCurBustedBadgeIdx = 0;
    }
}
