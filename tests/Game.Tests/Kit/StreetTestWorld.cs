using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// A fresh game state and world for street tests, with its own data folder and a resources
/// folder holding only the authored city (the paths scene and the street objects).
/// </summary>
internal sealed class StreetTestWorld : IDisposable
{
    static string Shipped => System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");

    public World World { get; }
    readonly string root;

    public StreetTestWorld(bool withCity = false)
    {
        GameStatics.ResetAll();
        Log.Reset();
        root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sc-streets-" + Guid.NewGuid().ToString("N"));
        var resources = System.IO.Path.Combine(root, "Resources");
        Directory.CreateDirectory(System.IO.Path.Combine(resources, "Scenes"));
        Directory.CreateDirectory(System.IO.Path.Combine(resources, "Objects"));
        if (withCity)
        {
            File.Copy(System.IO.Path.Combine(Shipped, "Scenes", "Game.paths.json"), System.IO.Path.Combine(resources, "Scenes", "Game.paths.json"));
            File.Copy(System.IO.Path.Combine(Shipped, "Objects", "Terrian.json"), System.IO.Path.Combine(resources, "Objects", "Terrian.json"));
        }
        World = new World(new WorldOptions
        {
            PersistentDataPath = System.IO.Path.Combine(root, "data"),
            ResourcesRoot = resources,
            ThrowHandlerErrors = true,
        });
        if (withCity)
        {
            World.LoadScene("Game.paths");
            var template = World.Resources.Load<ObjectTemplate>("Objects/Terrian") ?? throw new InvalidOperationException("no Terrian template");
            template.Instantiate(World).Name = PMH_PathInfo.TERRAIN_NAME;
        }
    }

    /// <summary>A waypoint path made of fresh point objects at the given positions.</summary>
    public WaypointPath Path(string name, params Vector3[] points) => MakePath(name, points);

    /// <summary>A waypoint path of fresh point objects in the current world.</summary>
    public static WaypointPath MakePath(string name, params Vector3[] points)
    {
        var holder = new SceneObject(name);
        var transforms = new List<Transform>();
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("p" + i);
            p.Transform.SetParent(holder.Transform, keepWorld: false);
            p.Transform.LocalPosition = points[i];
            transforms.Add(p.Transform);
        }
        return new WaypointPath(name, transforms);
    }

    /// <summary>A path named for its slot ("T_slot_3_0_1") running straight from a to b in steps.</summary>
    public WaypointPath Line(int slot, Vector3 a, Vector3 b, int points = 3) =>
        Path($"T_{slot}_3_0_1", Enumerable.Range(0, points).Select(i => Vector3.Lerp(a, b, i / (float)(points - 1))).ToArray());

    public void Dispose()
    {
        World.Reset();
        GameStatics.ResetAll();
        try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
