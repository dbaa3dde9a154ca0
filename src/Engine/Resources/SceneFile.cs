using System.Numerics;
using System.Text.Json;

namespace StreetChase.Engine;

/// <summary>A named path as its scene file gives it: the point positions in order.</summary>
public sealed record WaypointPathDefinition(string Name, IReadOnlyList<Vector3> Points);

/// <summary>
/// A scene file "Scenes/&lt;name&gt;": its root objects in order and its waypoint paths. Read and
/// checked completely by <see cref="Load"/>; <see cref="Build"/> makes the live scene.
/// </summary>
public sealed class SceneFile
{
    /// <summary>The object holding one child per path, each holding its point objects "p0", "p1", ...</summary>
    public const string PathsObjectName = "WaypointPaths";

    readonly ResourceStore resources;

    SceneFile(ResourceStore resources, string name, string file, IReadOnlyList<ObjectNode> objects, IReadOnlyList<WaypointPathDefinition> paths)
    {
        this.resources = resources;
        Name = name;
        File = file;
        Objects = objects;
        Paths = paths;
    }

    public string Name { get; }
    /// <summary>"Scenes/Game.json".</summary>
    public string File { get; }
    public IReadOnlyList<ObjectNode> Objects { get; }
    public IReadOnlyList<WaypointPathDefinition> Paths { get; }

    /// <summary>The scene "Scenes/&lt;name&gt;"; throws <see cref="ResourceFormatException"/> when it is missing or bad.</summary>
    public static SceneFile Load(ResourceStore store, string name)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.LoadScene("Scenes/" + name) ?? throw new ResourceFormatException($"Scenes/{name}: not found");
    }

    internal static SceneFile Parse(JsonElement json, ResourceStore store, string file, string name)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ResourceFormatException($"{file}: a scene is an object with \"objects\" and \"paths\"");
        var objects = new List<ObjectNode>();
        var paths = new List<WaypointPathDefinition>();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ResourceFormatException($"{file}: \"objects\" must be an array");
                    foreach (var o in p.Value.EnumerateArray()) objects.Add(ObjectTreeReader.ReadNode(o, store, file, null));
                    break;
                case "paths":
                    var list = p.Value.ValueKind == JsonValueKind.String ? PathsFromFile(p.Value.GetString()!, store, file) : p.Value;
                    if (list.ValueKind != JsonValueKind.Array) throw new ResourceFormatException($"{file}: \"paths\" must be an array, or the resource path of a file holding one");
                    var names = new HashSet<string>(StringComparer.Ordinal);
                    // A bad point is named in the file it is in.
                    string pathsFile = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : file;
                    foreach (var e in list.EnumerateArray())
                    {
                        var path = ReadPath(e, store, pathsFile, paths.Count);
                        if (!names.Add(path.Name)) throw new ResourceFormatException($"{file}: path '{path.Name}' is given twice");
                        paths.Add(path);
                    }
                    break;
                default:
                    throw new ResourceFormatException($"{file}: unknown key '{p.Name}' (a scene has \"objects\" and \"paths\")");
            }
        }
        return new SceneFile(store, name, file, objects, paths);
    }

    // The city's paths are big and authored apart from the rest of the scene: { "paths": [ ... ] }.
    static JsonElement PathsFromFile(string path, ResourceStore store, string file)
    {
        var text = store.LoadText(path) ?? throw new ResourceFormatException($"{file}: \"paths\": no resource '{path}'");
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("paths", out var paths))
                return paths.Clone();
        }
        catch (JsonException e) { throw new ResourceFormatException($"{path}: {e.Message}", e); }
        throw new ResourceFormatException($"{path}: expected an object with a \"paths\" array");
    }

    static WaypointPathDefinition ReadPath(JsonElement e, ResourceStore store, string file, int index)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ResourceFormatException($"{file}: path {index} must be an object with \"name\" and \"points\"");
        string? name = null;
        JsonElement? pointList = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "name" && p.Value.ValueKind == JsonValueKind.String) name = p.Value.GetString();
            else if (p.Name == "points" && p.Value.ValueKind == JsonValueKind.Array) pointList = p.Value;
            else throw new ResourceFormatException($"{file}: path {index}: key '{p.Name}': a path has a text \"name\" and an array \"points\"");
        }
        if (string.IsNullOrEmpty(name)) throw new ResourceFormatException($"{file}: path {index} needs a text \"name\"");
        var points = new List<Vector3>();
        if (pointList is { } list)
            foreach (var pt in list.EnumerateArray())
            {
                // Named, so a bad point can be found in a file of many paths.
                try { points.Add((Vector3)JsonSettings.Convert(pt, typeof(Vector3), store, $"points[{points.Count}]")!); }
                catch (JsonSettings.SettingError err) { throw err.ToFormat(file, $"path {index} '{name}', "); }
            }
        return new WaypointPathDefinition(name, points);
    }

    /// <summary>
    /// Makes the scene's objects at the root in file order, then the paths object, and sets
    /// <see cref="World.Paths"/>. Every object exists and is active before the first creation handler runs.
    /// </summary>
    public void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var builder = new ObjectTreeBuilder(world, resources, File);
        var roots = new List<SceneObject>();
        foreach (var node in Objects) roots.Add(builder.Build(node));

        var paths = new List<WaypointPath>();
        if (Paths.Count > 0)
        {
            var holder = world.CreateDetached(PathsObjectName);
            foreach (var def in Paths)
            {
                var pathObject = world.CreateDetached(def.Name);
                pathObject.Transform.AttachRaw(holder.Transform);
                var points = new List<Transform>(def.Points.Count);
                for (int i = 0; i < def.Points.Count; i++)
                {
                    var point = world.CreateDetached("p" + i);
                    point.Transform.LocalPosition = def.Points[i];
                    point.Transform.AttachRaw(pathObject.Transform);
                    points.Add(point.Transform);
                }
                paths.Add(new WaypointPath(def.Name, points));
            }
            roots.Add(holder);
        }
        builder.AttachComponents();
        // Paths first: creation handlers may read them.
        world.Paths = new WaypointPaths(paths);

        foreach (var r in roots)
        {
            world.AddRoot(r);
            MarkInWorld(r);
        }
        world.Lifecycle.RefreshTrees(roots);

        static void MarkInWorld(SceneObject o)
        {
            o.IsInWorld = true;
            foreach (var c in o.Transform.Children) MarkInWorld(c.Object);
        }
    }

    public override string ToString() => $"SceneFile '{File}'";
}
