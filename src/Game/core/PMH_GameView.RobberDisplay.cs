namespace StreetChase.Game;

/// <summary>The robber-hit indicator of the in-run display.</summary>
public partial class PMH_GameView
{
    /// <summary>The robber's energy bar shows that he was hit.</summary>
    public static bool bLowEnergy_Enemy;
    /// <summary>When the indicator came on.</summary>
    public static float fLowEnergy_Enemy_StrtTime;

    static class RobberDisplayStatics
    {
        internal static void ResetStatics()
        {
            bLowEnergy_Enemy = false;
            fLowEnergy_Enemy_StrtTime = 0f;
        }
    }
}
