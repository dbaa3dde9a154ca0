using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Spins a pick-up model about its own vertical axis while a run is live.</summary>
public class PMH_CoinRotation : Behaviour
{
    public float RotateSpeed = 20f;

    // Pick-ups of one kind turn by the same angle in a frame: the few turns in use are worked out once.
    const int Turns = 4;
    static readonly float[] turnAngles = { float.NaN, float.NaN, float.NaN, float.NaN };
    static readonly Quaternion[] turns = new Quaternion[Turns];
    static int nextTurn;

    internal static void ResetStatics()
    {
        Array.Fill(turnAngles, float.NaN);
        Array.Clear(turns);
        nextTurn = 0;
    }

    internal static Quaternion TurnBy(float angle)
    {
        for (int i = 0; i < Turns; i++)
            if (turnAngles[i] == angle) return turns[i];
        int k = nextTurn;
        nextTurn = (nextTurn + 1) % Turns;
        turnAngles[k] = angle;
        return turns[k] = MathX.Euler(new Vector3(0f, angle, 0f));
    }

    protected override void OnFrame()
    {
        if (!IsLiveRun()) return;
        // What Transform.Rotate does, with the turn already worked out.
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * TurnBy(RotateSpeed * World.Clock.DeltaTime * 6f));
    }

    /// <summary>Pick-ups stand still in menus, pauses and once the run is over.</summary>
    internal static bool IsLiveRun() =>
        PMH_Hero.bStrtButton && PMH_Hero.bRobbingSceneFinished &&
        !PMH_Hero.bPauseButton && !PMH_Hero.bGameOver && !PMH_Hero.bLevelUp;
}
