/*
 * Builds a small scene in a new world, so view tests can draw one without the game. The
 * constructor makes the world first, because the scene objects are handed none and rely on the
 * current one, and ends by running one frame. Tests then add boxes or step frames, and disposing
 * resets the world before deleting its data folder.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.View.Tests;

/// <summary>The tests that make a world in this process run one at a time (the world is the current one).</summary>
[CollectionDefinition("world", DisableParallelization = true)]
public sealed class WorldCollection { }

/// <summary>A small scene without the game: a camera, a few boxes in front of it and a canvas with a label.</summary>
sealed class ViewWorld : IDisposable
{
    public readonly World World;
    readonly string data = Path.Combine(Path.GetTempPath(), "sc-viewworld-" + Guid.NewGuid().ToString("N"));
    public readonly List<SceneObject> Boxes = new();
    public readonly Text Label;
    public readonly Camera Camera;

    public ViewWorld(int boxes = 3, string label = "Score 0")
    {
        Log.Reset();
        World = new World(new WorldOptions { PersistentDataPath = data, ThrowHandlerErrors = true, ScreenWidth = 320, ScreenHeight = 480 });
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0, 2, -10);
        Camera = eye.AddComponent<Camera>();
        // Three boxes land at x -1.5, 0 and 1.5, centred on the camera; more extend only to the
        // right, a fourth at 3.
        for (int i = 0; i < boxes; i++) AddBox(new Vector3(i * 1.5f - 1.5f, 0.5f, 0));
        var canvas = new SceneObject("HudCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var text = new SceneObject("NickName");
        text.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rt = text.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 40);
        rt.AnchoredPosition = new Vector2(0, 100);
        Label = text.AddComponent<Text>();
        Label.Content = label;
        Label.FontSize = 20;
        World.Step(1f / 60f);
    }

    public SceneObject AddBox(Vector3 at)
    {
        // The count is read before the box joins the list, so names start at Box0.
        var box = new SceneObject("Box" + Boxes.Count) { Visual = new VisualHint(VisualShape.Box, Vector3.One, Color.White) };
        box.Transform.Position = at;
        var r = box.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material { Colour = new Color(0.2f, 0.6f, 1f) };
        Boxes.Add(box);
        return box;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public void Dispose()
    {
        World.Reset();
        // A folder that was never created throws DirectoryNotFoundException, itself an
        // IOException, so it is ignored too; UnauthorizedAccessException still reaches the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
