namespace StreetChase.Game;

/// <summary>What the run display shows of the direction maps and of a mission's failure message.</summary>
public partial class PMH_GameView
{
    /// <summary>Direction of the robber on the direction map, degrees.</summary>
    public static float enemyAngle;
    /// <summary>Direction of the bring-back target on its map, degrees.</summary>
    public static float BB_mapItem;
    /// <summary>Text sizes of the time-up and distance-exceeded failure messages.</summary>
    public static int nSizeTimeUp = 30, nSizeDistanceExceeded = 24;

    static class RunEndDisplayStatics
    {
        internal static void ResetStatics()
        {
            enemyAngle = BB_mapItem = 0f;
            nSizeTimeUp = 30;
            nSizeDistanceExceeded = 24;
        }
    }
}
