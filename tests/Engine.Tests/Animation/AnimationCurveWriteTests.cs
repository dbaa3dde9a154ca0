using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// What the curves write, frame by frame, while children are moved away, destroyed and made again
/// and other code turns them: a child is written while it lies below the animator, and a value
/// already there is not written again.
/// </summary>
[Collection("Engine")]
public sealed class AnimationCurveWriteTests : IDisposable
{
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    // Runs 0.5 s: the height climbs, then holds; the x turn moves, then holds; the y turn holds, then moves.
    const string Json = """
        { "layers": [ { "name": "Base", "states": [
            { "name": "Go", "length": 0.5, "loop": true, "curves": [
              { "path": "Body/hip", "property": "position.y", "keys": [[0, 1], [0.25, 2], [0.5, 2]] },
              { "path": "Body/hip", "property": "rotation.x", "keys": [[0, 0], [0.2, 40], [0.5, 40]] },
              { "path": "Body/hip", "property": "rotation.y", "keys": [[0, 10], [0.4, 10], [0.5, -20]] } ] } ] } ] }
        """;

    static float Curve(float t, (float time, float value)[] keys)
    {
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return v0 + (v1 - v0) * ((t - t0) / (t1 - t0));
            }
        return keys[^1].value;
    }

    static readonly (float, float)[] Y = [(0, 1), (0.25f, 2), (0.5f, 2)];
    static readonly (float, float)[] RX = [(0, 0), (0.2f, 40), (0.5f, 40)];
    static readonly (float, float)[] RY = [(0, 10), (0.4f, 10), (0.5f, -20)];

    [Fact]
    public void A_child_is_written_exactly_while_it_lies_below_and_a_new_one_of_that_path_takes_its_place()
    {
        var (hero, a, _) = w.Character(Json);
        var body = new SceneObject("Body");
        body.Transform.SetParent(hero.Transform, false);
        SceneObject NewHip(Transform parent)
        {
            var h = new SceneObject("hip");
            h.Transform.SetParent(parent, false);
            return h;
        }
        var hip = NewHip(body.Transform);
        var outside = new SceneObject("Outside");
        var rng = new SeededRandom(99);
        int written = 0, leftAlone = 0;
        var gone = new List<SceneObject>();
        for (int frame = 0; frame < 600; frame++)
        {
            switch (rng.NextUInt() % 12)
            {
                case 0: // moved out of the tree: left alone from now on, and no hip is found
                    gone.Add(hip);
                    hip.Transform.SetParent(outside.Transform, false);
                    hip = NewHip(Pick(rng) ? body.Transform : outside.Transform);
                    break;
                case 1: // destroyed, and another made below the body
                    hip.DestroyImmediate();
                    hip = NewHip(body.Transform);
                    break;
                case 2: // a move elsewhere in the scene changes nothing for the bound child
                    new SceneObject("Other").Transform.SetParent(outside.Transform);
                    break;
                case 3: // someone else moves the child: the next frame writes over it
                    hip.Transform.LocalPosition = new Vector3(5, 5, 5);
                    break;
                case 4: // the body comes and goes: a hip below it is out of the tree with it
                    body.Transform.SetParent(body.Transform.Parent == null ? hero.Transform : null, false);
                    break;
                case 5: // destroyed, and none there for a while
                    if (!hip.IsDestroyed) hip.DestroyImmediate();
                    break;
                case 6: // a copy of the body's tree made elsewhere changes nothing either
                    w.World.Instantiate(body, outside.Transform);
                    break;
                default:
                    if (hip.IsDestroyed && Pick(rng)) hip = NewHip(body.Transform);
                    break;
            }
            foreach (var g in gone) g.Transform.LocalPosition = new Vector3(frame, 0, 0);
            var unmoved = hip.Transform.LocalPosition;
            w.World.Step(AnimationWorld.Frame);
            float t = a.GetCurrentState().NormalizedTime % 1f * 0.5f;
            bool below = hip.Transform.Parent == body.Transform && body.Transform.Parent == hero.Transform;
            if (below)
            {
                Assert.Equal(Curve(t, Y), hip.Transform.LocalPosition.Y, 4);
                var want = MathX.Euler(Curve(t, RX), Curve(t, RY), 0);
                Assert.True(MathF.Abs(Quaternion.Dot(want, hip.Transform.LocalRotation)) > 0.99999f, $"frame {frame}");
                written++;
            }
            else
            {
                Assert.Equal(unmoved, hip.Transform.LocalPosition);
                leftAlone++;
            }
            foreach (var g in gone) Assert.Equal(new Vector3(frame, 0, 0), g.Transform.LocalPosition);
        }
        Assert.True(written > 100 && leftAlone > 50, $"written {written}, left alone {leftAlone}");
    }

    static bool Pick(SeededRandom rng) => (rng.NextUInt() & 1) == 0;

    [Fact]
    public void A_value_that_holds_still_is_not_written_again_and_one_that_moves_is()
    {
        var (hero, a, _) = w.Character(Json);
        var body = new SceneObject("Body");
        body.Transform.SetParent(hero.Transform, false);
        var hip = new SceneObject("hip");
        hip.Transform.SetParent(body.Transform, false);
        var ht = hip.Transform;
        int stillFrames = 0, movingFrames = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            int before = ht.WorldVersion;
            var rotation = ht.LocalRotation;
            w.World.Step(AnimationWorld.Frame);
            float t = a.GetCurrentState().NormalizedTime % 1f * 0.5f;
            float prev = (a.GetCurrentState().NormalizedTime - AnimationWorld.Frame / 0.5f) % 1f * 0.5f;
            // From 0.25 s to 0.4 s every curve holds its value; the frame that enters the hold writes it.
            const float Margin = 0.005f;
            bool still = prev >= 0.25f + Margin && t <= 0.4f - Margin && t > prev;
            if (still)
            {
                Assert.Equal(before, ht.WorldVersion);
                Assert.Equal(rotation, ht.LocalRotation);
                stillFrames++;
            }
            else if (t > prev && frame > 0 && (prev < 0.25f - Margin || t > 0.4f + Margin))
            {
                Assert.NotEqual(before, ht.WorldVersion);
                movingFrames++;
            }
            Assert.Equal(Curve(t, Y), ht.LocalPosition.Y, 4);
        }
        Assert.True(stillFrames >= 30 && movingFrames > 100, $"still {stillFrames}, moving {movingFrames}");
    }

    [Fact]
    public void A_turn_made_by_other_code_keeps_its_angle_on_the_axis_no_curve_moves()
    {
        var (hero, a, _) = w.Character(Json);
        var body = new SceneObject("Body");
        body.Transform.SetParent(hero.Transform, false);
        var hip = new SceneObject("hip");
        hip.Transform.SetParent(body.Transform, false);
        var rng = new SeededRandom(5);
        float z = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            uint r = rng.NextUInt() % 6;
            if (r == 0)
            {
                var turn = MathX.Euler(rng.NextUInt() % 90, rng.NextUInt() % 90, rng.NextUInt() % 90);
                hip.Transform.LocalRotation = turn;
                z = MathX.ToEuler(turn).Z;
            }
            else if (r == 1)
            {
                // The same rotation written back by other code is still ours.
                hip.Transform.LocalRotation = hip.Transform.LocalRotation;
            }
            w.World.Step(AnimationWorld.Frame);
            float t = a.GetCurrentState().NormalizedTime % 1f * 0.5f;
            var want = MathX.Euler(Curve(t, RX), Curve(t, RY), z);
            Assert.True(MathF.Abs(Quaternion.Dot(want, hip.Transform.LocalRotation)) > 0.99999f, $"frame {frame}: {MathX.ToEuler(hip.Transform.LocalRotation)} for z {z}");
        }
    }
}
