using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The game builds some lookups by gluing an object's name to a child path without a separator
/// ("Hero_3" + "Body/hip" = "Hero_3Body/hip"). This resolves them: a plain lookup first; when that
/// fails, the active object whose name is the longest proper prefix of the first segment is taken
/// (the first such in scene order), and the rest of the segment names its child. For start-up, not
/// for every frame.
/// </summary>
public static class PMH_GluedFind
{
    public static SceneObject? Find(string gluedPath) => Find(World.Current, gluedPath);

    public static SceneObject? Find(World world, string gluedPath)
    {
        if (string.IsNullOrEmpty(gluedPath)) return null;
        var plain = world.Find(gluedPath);
        if (plain != null || gluedPath[0] == '/') return plain;

        int slash = gluedPath.IndexOf('/');
        string first = slash < 0 ? gluedPath : gluedPath[..slash];
        string after = slash < 0 ? "" : gluedPath[slash..];
        SceneObject? best = null;
        SceneObject? bestFound = null;
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.Name.Length == 0 || o.Name.Length >= first.Length) continue;
            if (best != null && o.Name.Length <= best.Name.Length) continue;
            if (!first.StartsWith(o.Name, StringComparison.Ordinal)) continue;
            var found = Walk(o, (first[o.Name.Length..] + after).Split('/', StringSplitOptions.RemoveEmptyEntries));
            if (found == null) continue;
            best = o;
            bestFound = found;
        }
        return bestFound;
    }

    // Down through active children only, as the plain lookup does.
    static SceneObject? Walk(SceneObject from, string[] names)
    {
        var o = from;
        foreach (var name in names)
        {
            SceneObject? next = null;
            for (int i = 0; i < o.Transform.ChildCount; i++)
            {
                var c = o.Transform.GetChild(i).Object;
                if (c.Name == name && c.ActiveInHierarchy) { next = c; break; }
            }
            if (next == null) return null;
            o = next;
        }
        return o;
    }
}
