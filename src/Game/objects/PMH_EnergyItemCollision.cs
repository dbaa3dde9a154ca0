using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>On the hero model's "Body": hands every trigger contact of the body to the hero.</summary>
public class PMH_EnergyItemCollision : Behaviour
{
    public PMH_Hero? pHero;
    public SceneObject? CubeObj;

    /// <summary>A scene without "Cube" is reported once, however many bodies start.</summary>
    static bool cubeMissingReported;

    internal static void ResetStatics() => cubeMissingReported = false;

    protected override void OnStart()
    {
        pHero = World.FindWithTag(PMH_Constants.Tag_Player)?.GetComponent<PMH_Hero>();
        CubeObj = World.Find("Cube");
        if (CubeObj == null && !cubeMissingReported)
        {
            cubeMissingReported = true;
            Log.Warning("\"Cube\" not found; it is left out");
        }
        // The scene's untagged cube: a first contact that changes nothing.
        var cube = CubeObj?.GetComponent<Collider>();
        if (cube != null) pHero?.EnergyItemCollision(cube);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (pHero != null) pHero.EnergyItemCollision(other);
    }
}
