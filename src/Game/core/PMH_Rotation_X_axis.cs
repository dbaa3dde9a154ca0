using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Spins a flat pick-up (a glow) about its own z axis while a run is live.</summary>
public class PMH_Rotation_X_axis : Behaviour
{
    public float RotateSpeed = 30f;

    [NotCopied] TurnCache turn;

    protected override void OnFrame()
    {
        if (!PMH_CoinRotation.IsLiveRun()) return;
        // What Transform.Rotate does, with the turn kept from the last frame.
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn.Euler(new Vector3(0f, 0f, RotateSpeed * World.Clock.DeltaTime * 8f)));
    }
}
