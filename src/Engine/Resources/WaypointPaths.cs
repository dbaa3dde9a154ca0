using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace StreetChase.Engine;

/// <summary>A named path of the scene: the transforms of its point objects, in order.</summary>
public sealed class WaypointPath
{
    public WaypointPath(string name, IReadOnlyList<Transform> points)
    {
        Name = name;
        Points = points;
    }

    public string Name { get; }
    public IReadOnlyList<Transform> Points { get; }

    public override string ToString() => $"WaypointPath '{Name}' ({Points.Count} points)";
}

/// <summary>The scene's waypoint paths in the fixed order of its file, also by name.</summary>
public sealed class WaypointPaths : IReadOnlyList<WaypointPath>
{
    readonly List<WaypointPath> entries = new();
    readonly Dictionary<string, WaypointPath> byName = new(StringComparer.Ordinal);

    public WaypointPaths() { }

    /// <summary>Paths in order; a name given twice keeps its first path for lookups by name.</summary>
    public WaypointPaths(IEnumerable<WaypointPath> paths)
    {
        foreach (var p in paths)
        {
            entries.Add(p);
            byName.TryAdd(p.Name, p);
        }
    }

    public int Count => entries.Count;
    public WaypointPath this[int index] => entries[index];
    public IReadOnlyList<WaypointPath> Entries => entries;

    public bool TryGet(string name, [MaybeNullWhen(false)] out WaypointPath path) => byName.TryGetValue(name, out path);

    public IEnumerator<WaypointPath> GetEnumerator() => entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
