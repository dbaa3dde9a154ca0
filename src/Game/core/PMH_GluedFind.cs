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

    public static SceneObject? Find(World world, string gluedPath) => Find(world, null, gluedPath);

    /// <summary>
    /// As <see cref="Find(World, string)"/>, with the glued name looked for in the character's own
    /// hierarchy (the object and what lies under it, in scene order) instead of the whole scene:
    /// a character's bones found without a walk of every object.
    /// </summary>
    public static SceneObject? Find(SceneObject character, string gluedPath) => Find(character.World, character, gluedPath);

    static SceneObject? Find(World world, SceneObject? within, string gluedPath)
    {
        if (string.IsNullOrEmpty(gluedPath)) return null;
        var plain = world.Find(gluedPath);
        if (plain != null || gluedPath[0] == '/') return plain;

        int slash = gluedPath.IndexOf('/');
        var search = new Search(slash < 0 ? gluedPath : gluedPath[..slash], slash < 0 ? "" : gluedPath[slash..]);
        if (within == null)
            foreach (var o in world.AllObjects()) search.Consider(o);
        else
            search.Under(within.Transform);
        return search.Found;
    }

    /// <summary>The longest active name that is a proper prefix of the first segment and leads on to the rest; the first in scene order.</summary>
    sealed class Search(string first, string after)
    {
        SceneObject? best;
        public SceneObject? Found;

        public void Consider(SceneObject o)
        {
            if (!o.ActiveInHierarchy || o.Name.Length == 0 || o.Name.Length >= first.Length) return;
            if (best != null && o.Name.Length <= best.Name.Length) return;
            if (!first.StartsWith(o.Name, StringComparison.Ordinal)) return;
            var found = Walk(o, (first[o.Name.Length..] + after).Split('/', StringSplitOptions.RemoveEmptyEntries));
            if (found == null) return;
            best = o;
            Found = found;
        }

        // The object, then each child's hierarchy in order: the scene's order.
        public void Under(Transform t)
        {
            Consider(t.Object);
            for (int i = 0; i < t.ChildCount; i++) Under(t.GetChild(i));
        }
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
