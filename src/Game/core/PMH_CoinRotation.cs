using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Spins a pick-up model about its own vertical axis while a run is live.</summary>
public class PMH_CoinRotation : Behaviour
{
    public float RotateSpeed = 20f;

    // Every pick-up turns by the same angle in a frame: its rotation is worked out once, not once a pick-up.
    static float turnedBy = float.NaN;
    static Quaternion turn = Quaternion.Identity;

    internal static void ResetStatics()
    {
        turnedBy = float.NaN;
        turn = Quaternion.Identity;
    }

    protected override void OnFrame()
    {
        if (!IsLiveRun()) return;
        float angle = RotateSpeed * World.Clock.DeltaTime * 6f;
        if (angle != turnedBy)
        {
            turn = MathX.Euler(new Vector3(0f, angle, 0f));
            turnedBy = angle;
        }
        // What Transform.Rotate does, with the turn already worked out.
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }

    /// <summary>Pick-ups stand still in menus, pauses and once the run is over.</summary>
    internal static bool IsLiveRun() =>
        PMH_Hero.bStrtButton && PMH_Hero.bRobbingSceneFinished &&
        !PMH_Hero.bPauseButton && !PMH_Hero.bGameOver && !PMH_Hero.bLevelUp;
}
