using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// A value that no playing state of any layer animates goes back to its rest value, the value the
/// transform had before the animator's clips first wrote it, blended during a transition; a layer
/// whose state does not animate a value passes on what the layers below it give.
/// </summary>
[Collection("Engine")]
public sealed class AnimationRestPoseTests : IDisposable
{
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    // Run moves the legs and bobs the hip; Fall lays the hip flat and lowers it; Spin turns the hip
    // about y alone (first bound after a fall); Grow scales the chest. An upper layer hits the chest
    // and otherwise plays an empty state.
    const string Moves = """
        { "holdUnanimated": HOLD,
          "parameters": [ { "name": "Move", "type": "int" }, { "name": "Hit", "type": "int" } ],
          "layers": [
            { "name": "Base", "default": "Run", "states": [
              { "name": "Run", "length": 1, "loop": true, "curves": [
                { "path": "Body/hip", "property": "position.y", "keys": [[0, 2], [0.5, 2.2], [1, 2]] },
                { "path": "Body/hip/leg", "property": "rotation.x", "keys": [[0, -30], [0.5, 30], [1, -30]] } ] },
              { "name": "Fall", "length": 1, "curves": [
                { "path": "Body/hip", "property": "position.y", "keys": [[0, 2], [1, 0.5]] },
                { "path": "Body/hip", "property": "rotation.x", "keys": [[0, 0], [1, -90]] },
                { "path": "Body/hip/spine/chest", "property": "rotation.z", "keys": [[0, 0], [1, 150]] } ] },
              { "name": "Spin", "length": 1, "loop": true, "curves": [
                { "path": "Body/hip", "property": "rotation.y", "keys": [[0, 0], [1, 360]] } ] },
              { "name": "Grow", "length": 1, "curves": [
                { "path": "Body/hip/spine/chest", "property": "scale.x", "keys": [[0, 1], [1, 3]] },
                { "path": "Body/hip/spine/chest", "property": "rotation.x", "keys": [[0, 10], [1, 10]] } ] } ],
              "transitions": [
                { "from": "Any", "to": "Run", "duration": 0.2, "conditions": [ { "param": "Move", "mode": "equals", "value": 0 } ] },
                { "from": "Any", "to": "Fall", "duration": 0.1, "conditions": [ { "param": "Move", "mode": "equals", "value": 1 } ] },
                { "from": "Any", "to": "Spin", "duration": 0.2, "conditions": [ { "param": "Move", "mode": "equals", "value": 2 } ] },
                { "from": "Any", "to": "Grow", "duration": 0.2, "conditions": [ { "param": "Move", "mode": "equals", "value": 3 } ] } ] },
            { "name": "Hit", "default": "Empty", "states": [
              { "name": "Empty", "length": 1, "loop": true },
              { "name": "Strike", "length": 0.5, "curves": [
                { "path": "Body/hip/spine/chest", "property": "rotation.x", "keys": [[0, 0], [0.25, -25], [0.5, -40]] } ] } ],
              "transitions": [
                { "from": "Any", "to": "Strike", "duration": 0.1, "conditions": [ { "param": "Hit", "mode": "equals", "value": 1 } ] },
                { "from": "Strike", "to": "Empty", "duration": 0.2, "conditions": [ { "param": "Hit", "mode": "equals", "value": 0 } ] } ] } ] }
        """;

    static readonly string[] Parts = ["Body/hip", "Body/hip/leg", "Body/hip/spine", "Body/hip/spine/chest"];

    // The figure's own pose, as its model gives it: nothing at identity, so a rest value is told from a default.
    static readonly Vector3[] RestPositions = [new(0, 2.5f, 0), new(0.3f, -0.1f, 0), new(0, 0.5f, 0.1f), new(0, 0.6f, 0)];
    static readonly Vector3[] RestAngles = [new(5, 0, 0), new(0, 0, 180), new(-8, 0, 0), new(0, 20, 0)];
    static readonly Vector3[] RestScales = [Vector3.One, new(0.2f, 0.12f, 0.4f), Vector3.One, new(0.35f, 0.14f, 0.4f)];

    (SceneObject obj, Animator a) Made(string name, bool hold = false)
    {
        var (obj, a, _) = w.Character(Moves.Replace("HOLD", hold ? "true" : "false"), name);
        new SceneObject("Body").Transform.SetParent(obj.Transform, false);
        for (int i = 0; i < Parts.Length; i++)
        {
            int cut = Parts[i].LastIndexOf('/');
            var part = new SceneObject(Parts[i][(cut + 1)..]);
            part.Transform.SetParent(obj.Transform.Find(Parts[i][..cut])!, false);
            part.Transform.LocalPosition = RestPositions[i];
            part.Transform.LocalRotation = MathX.Euler(RestAngles[i]);
            part.Transform.LocalScale = RestScales[i];
        }
        return (obj, a);
    }

    /// <summary>Every part's local pose, for comparing two figures part by part.</summary>
    static (Vector3 position, Quaternion rotation, Vector3 scale)[] Pose(SceneObject obj) =>
        Parts.Select(p => obj.Transform.Find(p)!).Select(t => (t.LocalPosition, t.LocalRotation, t.LocalScale)).ToArray();

    static void SamePose(SceneObject expected, SceneObject actual, string when)
    {
        var e = Pose(expected);
        var a = Pose(actual);
        for (int i = 0; i < Parts.Length; i++)
        {
            Assert.True(Vector3.Distance(e[i].position, a[i].position) < 1e-4f, $"{when}: {Parts[i]} at {a[i].position}, a fresh one at {e[i].position}");
            Assert.True(MathF.Abs(Quaternion.Dot(e[i].rotation, a[i].rotation)) > 0.99999f, $"{when}: {Parts[i]} turned {MathX.ToEuler(a[i].rotation)}, a fresh one {MathX.ToEuler(e[i].rotation)}");
            Assert.True(Vector3.Distance(e[i].scale, a[i].scale) < 1e-4f, $"{when}: {Parts[i]} scaled {a[i].scale}, a fresh one {e[i].scale}");
        }
    }

    /// <summary>Plays the moves in turn, each for its frames.</summary>
    static void Play(Animator a, World world, params (int move, int frames)[] moves)
    {
        foreach (var (move, frames) in moves)
        {
            a.SetInteger("Move", move);
            world.RunFrames(frames);
        }
    }

    public static TheoryData<string, int[]> Before => new()
    {
        { "a fall", [1] },
        { "a fall, then a spin first bound after it", [1, 2] },
        { "a grow", [3] },
        { "a spin, a fall and a grow", [2, 1, 3] },
    };

    [Theory]
    [MemberData(nameof(Before))]
    public void After_a_transition_a_state_stands_as_it_does_after_a_fresh_start(string what, int[] moves)
    {
        var (used, a) = Made("Used");
        w.World.RunFrames(20);
        foreach (var m in moves) Play(a, w.World, (m, 70));
        a.SetInteger("Move", 0);
        w.World.RunFrames(30);
        Assert.Equal("Run", a.GetCurrentState().Name);
        Assert.False(a.IsInTransition());

        // A fresh figure running from the same point of its clip.
        var (fresh, b) = Made("Fresh");
        b.Play("Run", 0, a.GetCurrentState().NormalizedTime);
        w.World.RunFrames(1);
        for (int k = 0; k < 40; k++)
        {
            SamePose(fresh, used, $"{what}, frame {k}");
            w.World.RunFrames(1);
        }
    }

    [Theory]
    [InlineData("position", 0.25f)]
    [InlineData("position", 0.75f)]
    [InlineData("rotation", 0.5f)]
    [InlineData("scale", 0.5f)]
    public void During_a_transition_a_value_only_the_state_left_animates_blends_towards_its_rest_value(string value, float at)
    {
        // Grow holds the chest's scale at 3 and its x turn at 10 after its clip's end; Fall holds the
        // hip at 0.5 high. The fade to Spin (0.2 s) moves neither.
        var (obj, a) = Made("Figure");
        int move = value == "position" ? 1 : 3;
        Play(a, w.World, (move, 80));
        a.SetInteger("Move", 2);
        // The fade starts in the frame the parameter is seen; then at frames of 1/60 s.
        w.World.RunFrames(1 + (int)MathF.Round(at * 0.2f * 60) - 1);
        float f = a.GetTransitionProgress();
        Assert.True(a.IsInTransition() && f > 0 && f < 1, $"progress {f}");
        var hip = obj.Transform.Find("Body/hip")!;
        var chest = obj.Transform.Find("Body/hip/spine/chest")!;
        switch (value)
        {
            case "position":
                Assert.Equal(0.5f + (RestPositions[0].Y - 0.5f) * f, hip.LocalPosition.Y, 4);
                break;
            case "rotation":
                Assert.Equal(10f + (RestAngles[3].X - 10f) * f, Signed(MathX.ToEuler(chest.LocalRotation).X), 2);
                break;
            default:
                Assert.Equal(3f + (RestScales[3].X - 3f) * f, chest.LocalScale.X, 4);
                break;
        }
        w.World.RunFrames(20);
        Assert.False(a.IsInTransition());
        Assert.Equal(RestPositions[0].Y, hip.LocalPosition.Y, 5);
        Assert.Equal(RestScales[3], chest.LocalScale);
        Assert.Equal(MathX.Euler(RestAngles[3]), chest.LocalRotation);
    }

    static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    public static TheoryData<string> Restarts => new() { "rebound", "switched off", "its object off", "controller changed", "a child destroyed", "bound ahead" };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void The_rest_pose_outlives_restarts_and_bindings_made_again(string restart)
    {
        var (used, a) = Made("Used");
        if (restart == "bound ahead") a.Prepare();
        Play(a, w.World, (3, 70), (1, 80));
        var hip = used.Transform.Find("Body/hip")!;
        Assert.True(MathF.Abs(Signed(MathX.ToEuler(hip.LocalRotation).X) + 90) < 1, "the fall laid the hip flat");
        switch (restart)
        {
            case "rebound": a.Rebind(); break;
            case "switched off": a.Enabled = false; w.World.RunFrames(1); a.Enabled = true; break;
            case "its object off": used.SetActive(false); w.World.RunFrames(1); used.SetActive(true); break;
            case "controller changed":
                a.Controller = AnimationWorld.Controller(Moves.Replace("HOLD", "false"));
                break;
            case "a child destroyed":
                // The leg goes, then the animator is switched off: its bindings are made again, and
                // the new leg's rest pose is its own.
                used.Transform.Find("Body/hip/leg")!.Object.DestroyImmediate();
                w.World.RunFrames(1);
                used.SetActive(false);
                var leg = new SceneObject("leg");
                leg.Transform.SetParent(hip, false);
                leg.Transform.LocalPosition = RestPositions[1];
                leg.Transform.LocalRotation = MathX.Euler(RestAngles[1]);
                leg.Transform.LocalScale = RestScales[1];
                used.SetActive(true);
                break;
        }
        // Run again from its start, bound anew where the restart made the bindings again.
        a.Play("Run", 0, 0);
        a.SetInteger("Move", 0);
        var (fresh, b) = Made("Fresh");
        w.World.RunFrames(1);
        for (int k = 0; k < 30; k++)
        {
            SamePose(fresh, used, $"{restart}, frame {k}");
            w.World.RunFrames(1);
        }
        _ = b;
    }

    [Fact]
    public void A_layer_whose_state_animates_nothing_passes_the_value_below_it_through()
    {
        var (obj, a) = Made("Figure");
        var chest = obj.Transform.Find("Body/hip/spine/chest")!;
        // Grow turns the chest 10 about x in the base layer; the upper layer's Empty leaves it.
        Play(a, w.World, (3, 30));
        Assert.Equal("Empty", a.GetCurrentState(1).Name);
        Assert.Equal(10f, Signed(MathX.ToEuler(chest.LocalRotation).X), 2);

        // A strike in the upper layer takes the chest, then hands it back to the base layer's 10.
        a.SetInteger("Hit", 1);
        w.World.RunFrames(40);
        Assert.Equal("Strike", a.GetCurrentState(1).Name);
        Assert.Equal(-40f, Signed(MathX.ToEuler(chest.LocalRotation).X), 2);
        a.SetInteger("Hit", 0);
        w.World.RunFrames(6);
        Assert.True(a.IsInTransition(1));
        float mid = Signed(MathX.ToEuler(chest.LocalRotation).X);
        Assert.InRange(mid, -39f, 9f);
        w.World.RunFrames(20);
        Assert.Equal("Empty", a.GetCurrentState(1).Name);
        Assert.Equal(10f, Signed(MathX.ToEuler(chest.LocalRotation).X), 2);

        // With a base state that leaves the chest alone, it is at rest: the empty state pins nothing.
        a.SetInteger("Move", 0);
        w.World.RunFrames(30);
        Assert.Equal(MathX.Euler(RestAngles[3]), chest.LocalRotation);
        Assert.Equal(RestScales[3], chest.LocalScale);
    }

    [Fact]
    public void A_controller_that_holds_what_no_state_animates_leaves_a_fall_where_it_lies()
    {
        var (obj, a) = Made("Figure", hold: true);
        Play(a, w.World, (1, 80), (0, 40));
        Assert.Equal("Run", a.GetCurrentState().Name);
        var hip = obj.Transform.Find("Body/hip")!;
        var chest = obj.Transform.Find("Body/hip/spine/chest")!;
        Assert.Equal(-90f, Signed(MathX.ToEuler(hip.LocalRotation).X), 1);
        Assert.Equal(150f, Signed(MathX.ToEuler(chest.LocalRotation).Z), 1);
    }

    [Fact]
    public void Setting_values_back_to_rest_frame_after_frame_allocates_nothing()
    {
        var (obj, a) = Made("Figure");
        (int, int)[] moves = [(1, 40), (2, 40), (3, 40), (0, 40)];
        void Round() => Play(a, w.World, moves);
        Round();
        a.SetInteger("Hit", 1);
        w.World.RunFrames(30);
        a.SetInteger("Hit", 0);
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Round();
            a.SetInteger("Hit", 1);
            w.World.RunFrames(30);
            a.SetInteger("Hit", 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round ends running: the fall's and the spin's turns are gone again.
        Assert.Equal(MathX.Euler(RestAngles[0]), obj.Transform.Find("Body/hip")!.LocalRotation);
    }
}
