namespace StreetChase.Game;

/// <summary>How many bottles, balls and health pick-ups a run has placed, and where the last ones went.</summary>
public partial class PMH_PathInfo
{
    public static int totalPlacedBottleCount, totalPlacedBallCount, totalPlacedHealthCount;
    public static int totalPlacedSmallHealthCount, totalPlacedNormalHealthCount;
    public static double lastPlacedBottleDist = 1, lastPlacedBallDist = 1, lastPlacedHealthDist = 1;
    public static double DistFromPrevHealth;
    public static int prevPlacedHealthID = 902;

    /// <summary>When mission items were last laid on each street (game seconds; 0 never); fresh for every run.</summary>
    public float[] collItemPlacdTimeInPath = Array.Empty<float>();
    /// <summary>How far into his start street the mover starts; the start placement lays objects behind it.</summary>
    public float fGameStrtDist;

    static class PlacementCounterStatics
    {
        internal static void ResetStatics() => ResetPlacementCounters();
    }

    /// <summary>A run starts with nothing placed.</summary>
    public static void ResetPlacementCounters()
    {
        totalPlacedBottleCount = totalPlacedBallCount = totalPlacedHealthCount = 0;
        totalPlacedSmallHealthCount = totalPlacedNormalHealthCount = 0;
        lastPlacedBottleDist = lastPlacedBallDist = lastPlacedHealthDist = 1;
        DistFromPrevHealth = PMH_Constants.NormalHealthDistance;
        prevPlacedHealthID = 902;
    }
}
