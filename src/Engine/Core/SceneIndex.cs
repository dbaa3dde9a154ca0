namespace StreetChase.Engine;

/// <summary>
/// What the world's lookups read instead of walking the scene: the objects by name and by tag,
/// the components by type, and every object's place in scene order (depth first over the roots),
/// worked out again only after the hierarchy has changed.
/// </summary>
internal sealed class SceneIndex
{
    readonly World world;
    readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>>.AlternateLookup<ReadOnlySpan<char>> byNameSpan;
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly Dictionary<Type, (int version, List<List<Component>> lists)> queries = new();
    readonly List<SceneObject> ordered = new();
    readonly Stack<Transform> walk = new();
    int typeVersion;
    int orderedVersion = -1;

    /// <summary>Goes up whenever an object joins, leaves or moves in the hierarchy.</summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>Goes up with the hierarchy, and also when a component comes or goes or an object is renamed or retagged.</summary>
    public int ContentVersion { get; private set; }

    public SceneIndex(World world)
    {
        this.world = world;
        byNameSpan = byName.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public void HierarchyChanged() { HierarchyVersion++; ContentVersion++; }

    // ---- scene order -------------------------------------------------------------------------

    /// <summary>Every object of the world in scene order (kept until the hierarchy changes).</summary>
    public List<SceneObject> Ordered
    {
        get
        {
            if (orderedVersion != HierarchyVersion) Rebuild();
            return ordered;
        }
    }

    /// <summary>The object's place in scene order.</summary>
    public int OrderOf(SceneObject o)
    {
        if (orderedVersion != HierarchyVersion) Rebuild();
        return o.sceneOrder;
    }

    void Rebuild()
    {
        ordered.Clear();
        var roots = world.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) walk.Push(roots[i].Transform);
        while (walk.Count > 0)
        {
            var t = walk.Pop();
            t.Object.sceneOrder = ordered.Count;
            ordered.Add(t.Object);
            for (int i = t.children.Count - 1; i >= 0; i--) walk.Push(t.children[i]);
        }
        orderedVersion = HierarchyVersion;
    }

    // ---- objects -------------------------------------------------------------------------------

    public void Added(SceneObject o)
    {
        o.nameSlot = AddTo(byName, o.Name, o);
        o.tagSlot = AddTo(byTag, o.Tag, o);
        foreach (var c in o.components) if (!c.IsDestroyed) Added(c);
        HierarchyChanged();
    }

    public void Removed(SceneObject o)
    {
        RemoveFrom(byName, o.Name, o.nameSlot, static (x, i) => x.nameSlot = i);
        RemoveFrom(byTag, o.Tag, o.tagSlot, static (x, i) => x.tagSlot = i);
        o.nameSlot = o.tagSlot = -1;
        foreach (var c in o.components) Removed(c);
        HierarchyChanged();
    }

    public void Renamed(SceneObject o, string oldName)
    {
        RemoveFrom(byName, oldName, o.nameSlot, static (x, i) => x.nameSlot = i);
        o.nameSlot = AddTo(byName, o.Name, o);
        ContentVersion++;
    }

    public void Retagged(SceneObject o, string oldTag)
    {
        RemoveFrom(byTag, oldTag, o.tagSlot, static (x, i) => x.tagSlot = i);
        o.tagSlot = AddTo(byTag, o.Tag, o);
        ContentVersion++;
    }

    // Entries know their place in their list, so leaving is a swap with the last one.
    static int AddTo(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>(1);
        list.Add(o);
        return list.Count - 1;
    }

    static void RemoveFrom(Dictionary<string, List<SceneObject>> index, string key, int slot, Action<SceneObject, int> moved)
    {
        if (slot < 0 || !index.TryGetValue(key, out var list) || slot >= list.Count) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            moved(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    /// <summary>The objects of that name, in no particular order (empty when none).</summary>
    public List<SceneObject>? Named(ReadOnlySpan<char> name) => byNameSpan.TryGetValue(name, out var list) ? list : null;

    public List<SceneObject>? Tagged(string tag) => byTag.TryGetValue(tag, out var list) ? list : null;

    /// <summary>The first object of the list in scene order that passes the test.</summary>
    public SceneObject? First(List<SceneObject>? list, bool activeOnly, bool rootsOnly = false)
    {
        if (list == null || list.Count == 0) return null;
        SceneObject? best = null;
        int bestOrder = int.MaxValue;
        bool single = list.Count == 1;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (activeOnly && !o.ActiveInHierarchy) continue;
            if (rootsOnly && o.Transform.Parent != null) continue;
            if (single) return o;
            int order = OrderOf(o);
            if (order < bestOrder) { best = o; bestOrder = order; }
        }
        return best;
    }

    // ---- components --------------------------------------------------------------------------

    public void Added(Component c)
    {
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list))
        {
            byType[t] = list = new List<Component>();
            typeVersion++;
        }
        if (c.indexSlot >= 0) return;
        c.indexSlot = list.Count;
        list.Add(c);
        ContentVersion++;
    }

    /// <summary>
    /// Room in the list of the type's components for more to come, so adding them grows nothing;
    /// only for a type that has its list already (a type's first component makes it, and the order
    /// the types came in is what type queries read).
    /// </summary>
    public void MakeRoom(Type t, int more)
    {
        if (byType.TryGetValue(t, out var list) && list.Capacity < list.Count + more) list.Capacity = list.Count + more;
    }

    /// <summary>
    /// Room in the list of the name's objects for more to come; a name no object has had yet gets its
    /// list now (an empty list reads as none, as one whose objects all left does).
    /// </summary>
    public void MakeRoomNamed(string name, int more) => RoomIn(byName, name, more);

    /// <summary>Room in the list of the tag's objects for more to come, as <see cref="MakeRoomNamed"/>.</summary>
    public void MakeRoomTagged(string tag, int more) => RoomIn(byTag, tag, more);

    static void RoomIn(Dictionary<string, List<SceneObject>> index, string key, int more)
    {
        if (more <= 0 && !index.ContainsKey(key)) return;
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>(more);
        else if (list.Capacity < list.Count + more) list.Capacity = list.Count + more;
    }

    public void Removed(Component c)
    {
        int slot = c.indexSlot;
        if (slot < 0) return;
        c.indexSlot = -1;
        ContentVersion++;
        if (!byType.TryGetValue(c.GetType(), out var list) || slot >= list.Count) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            list[slot].indexSlot = slot;
        }
        list.RemoveAt(last);
    }

    /// <summary>The component lists of every type that is a T.</summary>
    public List<List<Component>> ListsOf(Type wanted)
    {
        if (queries.TryGetValue(wanted, out var q) && q.version == typeVersion) return q.lists;
        var lists = q.lists ?? new List<List<Component>>();
        lists.Clear();
        foreach (var (type, list) in byType)
            if (wanted.IsAssignableFrom(type)) lists.Add(list);
        queries[wanted] = (typeVersion, lists);
        return lists;
    }

    /// <summary>Compares components by their object's scene order, then their place on it.</summary>
    public int CompareInScene(Component a, Component b)
    {
        if (a.Object != b.Object) return OrderOf(a.Object).CompareTo(OrderOf(b.Object));
        return a.Object.components.IndexOf(a).CompareTo(b.Object.components.IndexOf(b));
    }
}
