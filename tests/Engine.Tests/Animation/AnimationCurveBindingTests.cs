/*
 * Plays small controllers on a character from AnimationWorld and reads back the child transforms
 * their curves write. The children are made after the animator, and in the first test the tree
 * changes between frames, so the path has to be looked up during play. Each test case gets its own
 * world, which also resets the shared log that the warning count reads.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>Which child a clip curve moves as the animator's tree changes under it.</summary>
[Collection("Engine")]
public sealed class AnimationCurveBindingTests : IDisposable
{
    readonly AnimationWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Both keys of each curve hold the same value, so 2 and 40 are expected at whatever time the
    /// clip has reached.
    /// </summary>
    const string Bob = """
        { "layers": [ { "name": "Base", "states": [
            { "name": "Bob", "length": 1, "loop": true, "curves": [
              { "path": "Body/hip", "property": "position.y", "keys": [[0, 2], [1, 2]] },
              { "path": "Body/hip", "property": "rotation.z", "keys": [[0, 40], [1, 40]] } ] } ] } ] }
        """;

    static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    [Theory]
    [InlineData("appears later")]
    [InlineData("destroyed and made again")]
    [InlineData("moved out of the tree")]
    [InlineData("rebound")]
    public void A_curve_follows_the_child_its_path_names(string change)
    {
        var (hero, a, _) = w.Character(Bob);
        var body = Child("Body", hero.Transform);
        // With no hip yet, the three frames below run while the path leads nowhere, which is what
        // could raise the warning counted at the end.
        SceneObject? hip = change == "appears later" ? null : Child("hip", body.Transform);
        w.World.RunFrames(3);
        if (hip != null) Assert.Equal(2f, hip.Transform.LocalPosition.Y, 4);

        SceneObject? old = hip;
        switch (change)
        {
            case "appears later":
                hip = Child("hip", body.Transform);
                break;
            case "destroyed and made again":
                hip!.Destroy();
                // This frame lets the animator step once between the destruction and the new hip.
                w.World.RunFrames(1);
                hip = Child("hip", body.Transform);
                break;
            case "moved out of the tree":
                hip!.Transform.SetParent(null, false);
                // The curve had already put 2 here. Zeroing it means a later write to the moved
                // child would show up in the check for 0 below.
                hip.Transform.LocalPosition = Vector3.Zero;
                hip = Child("hip", body.Transform);
                break;
            case "rebound":
                a.Rebind();
                break;
        }
        w.World.RunFrames(2);
        Assert.Equal(2f, hip!.Transform.LocalPosition.Y, 4);
        Assert.Equal(40f, hip.Transform.LocalEulerAngles.Z, 2);
        if (change == "moved out of the tree") Assert.Equal(0f, old!.Transform.LocalPosition.Y);
        // A path that found nothing for a while warns once, not every frame.
        Assert.True(Log.Entries.Count(e => e.Message.Contains("Body/hip")) <= 1);
    }

    [Theory]
    [InlineData(false, 1.5f, 1.5f)]
    [InlineData(true, 1.5f, 1.875f)]
    public void Two_layers_moving_one_value_blend_by_the_upper_layer_s_weight(bool holdUnanimated, float firstScale, float secondScale)
    {
        // HOLD stands where a bare JSON boolean belongs, so the text is valid only after the
        // Replace.
        var json = """
            { "holdUnanimated": HOLD, "layers": [
                { "name": "Base", "states": [ { "name": "Low", "length": 1, "loop": true, "curves": [
                    { "path": "Body", "property": "position.y", "keys": [[0, 1]] } ] } ] },
                { "name": "Top", "weight": 0.25, "states": [ { "name": "High", "length": 1, "loop": true, "curves": [
                    { "path": "Body", "property": "position.y", "keys": [[0, 5]] },
                    { "path": "Body", "property": "scale.x", "keys": [[0, 3]] } ] } ] } ] }
            """.Replace("HOLD", holdUnanimated ? "true" : "false");
        var (hero, _, _) = w.Character(json);
        var body = Child("Body", hero.Transform);
        // The first frame gives 1 + 0.25 * (3 - 1) = 1.5 in both modes. Only the second tells them
        // apart, as holding gives 1.5 + 0.25 * (3 - 1.5) = 1.875, so the frames are run and
        // checked singly.
        w.World.RunFrames(1);
        Assert.Equal(firstScale, body.Transform.LocalScale.X, 4);
        w.World.RunFrames(1);
        // 1 below, blended a quarter towards 5. The scale only the top layer moves blends a quarter
        // from its rest value (1 -> 1.5, then 1.5 again); held where it stands, it blends each frame
        // from there (1 -> 1.5 -> 1.875).
        Assert.Equal(2f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(secondScale, body.Transform.LocalScale.X, 4);
    }
}
