namespace StreetChase.Game;

/// <summary>The chase's difficulty factors; the remote value "chase_factor" replaces them.</summary>
public partial class PMH_GameView
{
    public static float chaseSpeedFactor = 1f;
    public static float chaseObstacleFactor = 1f;
    public static float chaseBallBottleDistFactor = 1f;
    /// <summary>Extra bottles and balls every chase robber takes before he is caught.</summary>
    public static int chaseAdditionBallBottle = 2;

    // A holder of its own, so this partial file's reset does not clash with the controller's.
    static class ChaseFactorStatics
    {
        internal static void ResetStatics()
        {
            chaseSpeedFactor = 1f;
            chaseObstacleFactor = 1f;
            chaseBallBottleDistFactor = 1f;
            chaseAdditionBallBottle = 2;
        }
    }
}
