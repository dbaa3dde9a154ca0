/*
 * Feeds the PMH_PathInfo constructor single paths with degenerate, non-finite or overflowing
 * points and checks that the exception names the path, its slot and the fault, and that the log
 * names the path too.
 */
using System.Numerics;

namespace StreetChase.Game.Tests;

/// <summary>Paths whose points give no usable length are rejected by name before anything moves on them.</summary>
[Collection("Game")]
public sealed class StreetPointTests
{
    /// <summary>
    /// In the last row each coordinate is finite, but the step from -3e38 to 3e38 is 6e38, past the
    /// float maximum of about 3.4e38, so only the computed length shows the fault.
    /// </summary>
    public static TheoryData<string, Vector3[], string> Unusable => new()
    {
        { "all points at one place", new[] { new Vector3(2, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, 2) }, "all its points are at one place (length 0)" },
        { "an infinite coordinate", new[] { Vector3.Zero, new Vector3(0, 0, float.PositiveInfinity), new Vector3(0, 0, 9) }, "point 1" },
        { "a coordinate that is not a number", new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(float.NaN, 0, 9) }, "point 2" },
        { "a length past the float range", new[] { new Vector3(0, 0, -3e38f), new Vector3(0, 0, 3e38f), new Vector3(0, 0, -3e38f) }, "its length is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_path_without_a_usable_length_is_rejected_naming_it(string name, Vector3[] points, string fault)
    {
        using var w = new StreetTestWorld();
        var path = w.Path("Street_0_3_0_1", points);

        var e = Assert.Throws<PMH_StreetNetworkException>(() => new PMH_PathInfo(new[] { path }));

        Assert.Contains("path 'Street_0_3_0_1' (slot 0)", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.True(StreetChase.Engine.Log.Contains("Street_0_3_0_1"), name);
    }

    [Fact]
    public void A_path_with_repeated_points_but_some_length_is_taken()
    {
        using var w = new StreetTestWorld();
        // The first segment has length 0 and the second 4; a repeated point is accepted as long as
        // the sum is above 0.
        var path = w.Path("Street_0_3_0_1", Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 4));
        Assert.Equal(4f, new PMH_PathInfo(new[] { path }).pathLength[0]);
    }
}
