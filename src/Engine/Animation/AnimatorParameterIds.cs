namespace StreetChase.Engine;

/// <summary>
/// A number for each parameter name asked for, the same in every animator and controller of the
/// process, so that a call made every frame finds its parameter without a lookup by name. Names
/// are only ever added: a number, once given, keeps its name.
/// </summary>
static class AnimatorParameterIds
{
    static readonly object gate = new();
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static string[] names = [];

    public static int Of(string name)
    {
        lock (gate)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = ids.Count;
            var grown = new string[id + 1];
            names.CopyTo(grown, 0);
            grown[id] = name;
            names = grown;
            ids[name] = id;
            return id;
        }
    }

    /// <summary>The name numbered id, or null for a number never given.</summary>
    public static string? Name(int id)
    {
        var known = Volatile.Read(ref names);
        return (uint)id < (uint)known.Length ? known[id] : null;
    }
}
