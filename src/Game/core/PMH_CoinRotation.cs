using System.Numerics;
using System.Runtime.CompilerServices;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Spins a pick-up model about its own vertical axis while a run is live.</summary>
public class PMH_CoinRotation : Behaviour
{
    public float RotateSpeed = 20f;

    // The turn of the last frame: the same angle frame after frame needs no new trigonometry.
    [NotCopied] TurnCache turn;

    protected override void OnFrame()
    {
        if (!IsLiveRun()) return;
        // What Transform.Rotate does, with the turn already worked out.
        var t = Transform;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * turn.Euler(new Vector3(0f, RotateSpeed * World.Clock.DeltaTime * 6f, 0f)));
    }

    /// <summary>Pick-ups stand still in menus, pauses and once the run is over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsLiveRun() =>
        PMH_Hero.bStrtButton && PMH_Hero.bRobbingSceneFinished &&
        !PMH_Hero.bPauseButton && !PMH_Hero.bGameOver && !PMH_Hero.bLevelUp;
}
