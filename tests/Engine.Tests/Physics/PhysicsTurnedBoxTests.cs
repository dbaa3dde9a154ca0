using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// A static box meets bodies as it stands: a long thin bar turned across a diagonal street does not
/// reach a small box beside it that its world-aligned box would take in. Two bodies still meet by
/// their world-aligned boxes.
/// </summary>
[Collection("Engine")]
public class PhysicsTurnedBoxTests
{
    /// <summary>A 1.1 x 0.25 x 0.25 bar turned by the angle about the vertical axis, and a 0.1 cube on a kinematic body at the offset.</summary>
    static (TestWorld tw, ContactRecorder atCube) Scene(float degrees, Vector3 cubeAt, bool barMoves = false)
    {
        var tw = new TestWorld();
        var bar = PhysicsScene.Make("Bar", Vector3.Zero);
        if (barMoves) bar.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        bar.With<BoxCollider>(b => { b.Size = new Vector3(1.1f, 0.25f, 0.25f); b.IsTrigger = true; });
        var cube = PhysicsScene.Make("Cube", cubeAt);
        cube.With<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        cube.With<BoxCollider>(b => b.Size = new Vector3(0.1f, 0.1f, 0.1f));
        var atCube = cube.With<ContactRecorder>();
        return (tw, atCube);
    }

    public static IEnumerable<object[]> Cases()
    {
        // Along the bar's own depth (its local z) at 31 degrees: 0.3 from its middle is clear of its
        // 0.125 half depth and the cube's 0.05, though well inside its world-aligned box.
        var depth = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 31f * MathF.PI / 180f));
        var length = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 31f * MathF.PI / 180f));
        yield return new object[] { 31f, depth * 0.3f, false };
        yield return new object[] { 31f, depth * 0.15f, true };      // the edges overlap
        yield return new object[] { 31f, depth * 0.175f, true };     // touching counts
        yield return new object[] { 31f, length * 0.5f, true };      // near the bar's end, along it
        yield return new object[] { 31f, length * 0.65f, false };    // past its end
        yield return new object[] { 0f, new Vector3(0, 0, 0.3f), false };
        yield return new object[] { 0f, new Vector3(0.5f, 0, 0.15f), true };
        yield return new object[] { 90f, new Vector3(0.3f, 0, 0), false };
        yield return new object[] { 90f, new Vector3(0, 0, 0.5f), true };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_turned_bar_touches_only_what_its_own_box_reaches(float degrees, Vector3 cubeAt, bool touches)
    {
        var (tw, atCube) = Scene(degrees, cubeAt);
        using (tw)
        {
            tw.FixedSteps(2);
            Assert.Equal(touches ? new[] { "enter Bar" } : Array.Empty<string>(), atCube.Events);
        }
    }

    [Fact]
    public void Two_bodies_meet_by_their_world_aligned_boxes()
    {
        var depth = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 31f * MathF.PI / 180f));
        var (tw, atCube) = Scene(31f, depth * 0.3f, barMoves: true);
        using (tw)
        {
            tw.FixedSteps(2);
            Assert.Equal(new[] { "enter Bar" }, atCube.Events);
        }
    }
}
