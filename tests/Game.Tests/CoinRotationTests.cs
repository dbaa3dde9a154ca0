/*
 * Checks that PMH_CoinRotation.TurnBy gives exactly the quaternion MathX.Euler gives for a turn
 * about Y, for single angles and over a long chain of turns.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>The pick-ups' turn, worked out once for each angle in use, is the turn Transform.Rotate would make.</summary>
[Collection("Game")]
public sealed class CoinRotationTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each starts from reset game statics.
    /// </summary>
    public CoinRotationTests() => GameStatics.ResetAll();

    [Fact]
    public void Every_angle_turns_as_the_rotation_worked_out_afresh_even_with_more_angles_than_kept()
    {
        // Eight distinct angles, with 2 and 3.5 coming back after others have been asked for.
        float[] angles = { 2f, 3.5f, 2f, 7f, 11f, 13f, 2f, 3.5f, 17f, 2f, -4f, 0f };
        foreach (var a in angles)
            Assert.Equal(MathX.Euler(new Vector3(0f, a, 0f)), PMH_CoinRotation.TurnBy(a));
    }

    [Fact]
    public void A_turned_pick_up_ends_where_transform_rotate_would_leave_it()
    {
        var start = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, 0.2f, 0.6f));
        var byRotate = start;
        var byTurn = start;
        for (int i = 0; i < 300; i++)
        {
            float a = i % 3 == 0 ? 2f : 6.5f;
            byRotate = Quaternion.Normalize(byRotate * MathX.Euler(new Vector3(0f, a, 0f)));
            byTurn = Quaternion.Normalize(byTurn * PMH_CoinRotation.TurnBy(a));
        }
        // Compared without tolerance: both sides multiply and normalise alike, so any difference
        // in TurnBy would carry through the 300 turns.
        Assert.Equal(byRotate, byTurn);
    }
}
