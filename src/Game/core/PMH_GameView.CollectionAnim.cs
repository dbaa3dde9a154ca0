using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The letter slots the pick-up overlay flies found letters into.</summary>
public partial class PMH_GameView
{
    /// <summary>Single player; slots 0 to 3 are bound, the fifth stays empty.</summary>
    public static SceneObject?[] WordFindingPickupText = new SceneObject?[5];
    /// <summary>Races; slots 0 to 3 are bound, the fifth stays empty.</summary>
    public static SceneObject?[] MP_WordFindingPickupText = new SceneObject?[5];

    // A holder of its own, so this partial file's reset does not clash with the controller's.
    static class PickupSlotStatics
    {
        internal static void ResetStatics()
        {
            WordFindingPickupText = new SceneObject?[5];
            MP_WordFindingPickupText = new SceneObject?[5];
        }
    }
}
