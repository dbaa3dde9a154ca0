using StreetChase.Engine;

namespace StreetChase.Game;

public partial class PMH_AIPlayer
{
    /// <summary>The robber's hand the bag hangs from; null while no robber is bound.</summary>
    public static SceneObject? AI_Wrist;

    static class WristStatics
    {
        internal static void ResetStatics() => AI_Wrist = null;
    }
}
