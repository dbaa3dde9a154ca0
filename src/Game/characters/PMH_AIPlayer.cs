using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The robber. One runs at a time, so his record is class-wide: the hero's junction choice reads
/// his street copy and his scene object from here.
/// </summary>
public partial class PMH_AIPlayer : Behaviour
{
    /// <summary>The robber's own street copy; null while no robber has been set up.</summary>
    public static PMH_PathInfo? AI_PlayerObj;
    /// <summary>The robber's scene object.</summary>
    public static SceneObject? AI_Player;

    // A holder of its own, so the robber's other parts can keep their own reset.
    static class StreetStateStatics
    {
        internal static void ResetStatics()
        {
            AI_PlayerObj = null;
            AI_Player = null;
        }
    }
}
