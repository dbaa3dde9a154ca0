using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// Copies of one original that go back to the pool when destroyed and are handed out again, so
/// objects made and destroyed over and over (pick-ups laid along each street) cost no memory once
/// the pool holds enough. A copy taken is what <see cref="World.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>
/// would make at the root: new ids, the original's settings and components copied again, its
/// colliders and behaviours counted as new ones (pair order, run order), the same handlers in
/// the same order; a component added to a copy goes back to the pool with it and is what a new one
/// is when added again to any of the pool's copies (the kinds one copy's use adds are kept for the
/// next, whichever copy that is). A copy given back is destroyed as any object is (its handlers run, lookups and
/// physics forget it) and waits until the waiting starts have run and a fixed step has ended its
/// contacts before it is used again. A copy whose objects or components were changed in kind
/// (children or components removed, moved or added other than by AddComponent) is let go.
/// </summary>
public sealed class CopyPool
{
    readonly SceneObject original;
    readonly World world;
    readonly string cloneName;
    readonly List<SceneObject> ready = new();
    readonly List<(SceneObject copy, long starts, long steps)> waiting = new();
    /// <summary>Components added to copies and given back with them, ready for an AddComponent on any copy; shared by every copy's objects.</summary>
    readonly List<Component> spares = new();
    /// <summary>Those given back with copies still waiting, and when they were.</summary>
    readonly List<(Component part, long starts, long steps)> waitingSpares = new();
    readonly string? notReusable;
    readonly Type[] madeWithCopies;
    // Copies made (blank ones too), and the most out of the pool at once.
    int copies, mostOut;
    // The names and tags copies came back with (the game names and tags what it lays), a few at most.
    const int GivenKept = 4;
    readonly List<string> namesGiven = new(GivenKept), tagsGiven = new(GivenKept);

    /// <summary>
    /// A pool of copies of original. addedInUse names the components a copy's use adds (a body
    /// and a flight for a thrown bottle): one of each is made with every new copy and kept with the
    /// spares, so a copy's first use allocates none, even while used copies stay out.
    /// </summary>
    public CopyPool(SceneObject original, params Type[] addedInUse)
    {
        this.original = original ?? throw new ArgumentNullException(nameof(original));
        world = original.World;
        cloneName = original.Name + "(Clone)";
        notReusable = WhyNot(original);
        foreach (var t in addedInUse)
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) throw new ArgumentException($"{t.Name} is not a component type");
        madeWithCopies = notReusable == null ? Array.FindAll(addedInUse, t => ComponentReuse.WhyNotAsNew(t) == null) : Type.EmptyTypes;
    }

    /// <summary>The original the copies are made of.</summary>
    public SceneObject Original => original;

    /// <summary>Why used copies cannot be handed out again (every copy is then made anew), or null.</summary>
    public string? NotReusable => notReusable;

    /// <summary>Copies given back and kept for a later <see cref="Take"/>.</summary>
    public int Kept => ready.Count + waiting.Count;

    /// <summary>Components kept for the copies' AddComponent, ready or waiting with their copies.</summary>
    public int KeptComponents => spares.Count + waitingSpares.Count;

    /// <summary>Copies the pool has made, kept or out.</summary>
    public int Copies => copies;

    /// <summary>The most copies out of the pool at once so far.</summary>
    public int MostOut => mostOut;

    /// <summary>
    /// Makes blank copies until the pool has made count in all, so that many can be out at once
    /// without a copy made then (call it outside the frames that must not allocate). A blank copy
    /// takes no id and joins nothing until it is taken: then it gets what a new copy gets, in the
    /// same order, so reserving changes nothing the game or the physics sees. The world's lists of the
    /// kinds a use adds, the pool's own lists, the physics' lists of colliders and bodies and the lists
    /// of the names and tags the copies and their children had get room for every copy's.
    /// </summary>
    public void Reserve(int count)
    {
        if (notReusable != null || world.IsDisposed || original.IsDestroyed) return;
        for (; copies < count; copies++)
        {
            var blank = world.BlankCopy(original);
            RoomForUse(blank);
            ShareSpares(blank);
            foreach (var t in madeWithCopies) spares.Add(ComponentCopier.Create(t));
            ready.Add(blank);
        }
        // Every copy may be out with what its use adds: the world's lists of those kinds have room for them.
        foreach (var t in madeWithCopies) world.Index.MakeRoom(t, copies);
        // Every copy may come back at once, and be out at once with its colliders and bodies in the physics.
        RoomToComeBack();
        int colliders = 0, bodies = 0;
        CountPhysics(original, ref colliders, ref bodies);
        foreach (var t in madeWithCopies)
        {
            if (typeof(Collider).IsAssignableFrom(t)) colliders++;
            else if (t == typeof(Rigidbody)) bodies++;
        }
        world.Physics.MakeRoom(copies * colliders, copies * bodies);
        // And every copy may be out at once under its clone name, or under a name or tag it was given,
        // with its children under theirs.
        world.Index.MakeRoomNamed(cloneName, copies);
        world.Index.MakeRoomTagged(original.Tag, copies);
        RoomForChildren(original);
        foreach (var name in namesGiven) world.Index.MakeRoomNamed(name, copies);
        foreach (var tag in tagsGiven) world.Index.MakeRoomTagged(tag, copies);
    }

    void RoomForChildren(SceneObject o)
    {
        foreach (var child in o.Transform.children)
        {
            world.Index.MakeRoomNamed(child.Object.Name, copies);
            world.Index.MakeRoomTagged(child.Object.Tag, copies);
            RoomForChildren(child.Object);
        }
    }

    static void Remember(List<string> given, string text)
    {
        if (given.Count < GivenKept && !given.Contains(text)) given.Add(text);
    }

    static void CountPhysics(SceneObject o, ref int colliders, ref int bodies)
    {
        foreach (var c in o.components)
        {
            if (c.IsDestroyed) continue;
            if (c is Collider) colliders++;
            else if (c is Rigidbody) bodies++;
        }
        foreach (var child in o.Transform.children) CountPhysics(child.Object, ref colliders, ref bodies);
    }

    static string? WhyNot(SceneObject o)
    {
        foreach (var c in o.components)
            if (!c.IsDestroyed && ComponentReuse.WhyNotAsCopy(c.GetType()) is { } why) return why;
        foreach (var child in o.Transform.children)
            if (WhyNot(child.Object) is { } why) return why;
        return null;
    }

    /// <summary>A copy of the original at the root, at that place and turn.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        if (notReusable == null && !world.IsDisposed && !original.IsDestroyed && original.IsInWorld)
        {
            Ripen();
            if (ready.Count > 0)
            {
                var used = ready[^1];
                ready.RemoveAt(ready.Count - 1);
                used.pool = this;
                CountOut();
                return world.Reuse(original, used, cloneName, position, rotation);
            }
        }
        var copy = world.Instantiate(original, position, rotation);
        copy.pool = this;
        if (notReusable == null)
        {
            ShareSpares(copy);
            foreach (var t in madeWithCopies) spares.Add(ComponentCopier.Create(t));
            RoomForUse(copy);
            copies++;
            CountOut();
            // A new copy allocates anyway: the pool's lists get room for it now, so its coming back grows none.
            RoomToComeBack();
        }
        return copy;
    }

    /// <summary>Every object of the copy takes added components from the pool's spares.</summary>
    void ShareSpares(SceneObject o)
    {
        o.spareComponents = spares;
        foreach (var child in o.Transform.children) ShareSpares(child.Object);
    }

    // The copy's list has room for what its first use adds, as a used copy's has: that use grows nothing.
    void RoomForUse(SceneObject copy)
    {
        var list = copy.components;
        if (list.Capacity < list.Count + madeWithCopies.Length) list.Capacity = list.Count + madeWithCopies.Length;
    }

    // The pool's lists hold every copy, and every part made with them, coming back at once.
    void RoomToComeBack()
    {
        int parts = copies * madeWithCopies.Length;
        ready.EnsureCapacity(copies);
        waiting.EnsureCapacity(copies);
        spares.EnsureCapacity(parts);
        waitingSpares.EnsureCapacity(parts);
    }

    void CountOut() => mostOut = Math.Max(mostOut, copies - ready.Count - waiting.Count);

    /// <summary>Lets go of every kept copy.</summary>
    public void Clear()
    {
        copies -= ready.Count + waiting.Count;
        ready.Clear();
        waiting.Clear();
        spares.Clear();
        waitingSpares.Clear();
    }

    void Ripen()
    {
        if (waiting.Count == 0) return;
        long starts = world.Lifecycle.StartPasses, steps = world.Physics.Steps;
        int s = 0;
        for (int i = 0; i < waitingSpares.Count; i++)
        {
            var e = waitingSpares[i];
            if (starts > e.starts && steps > e.steps) spares.Add(e.part);
            else waitingSpares[s++] = e;
        }
        waitingSpares.RemoveRange(s, waitingSpares.Count - s);
        int w = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var e = waiting[i];
            if (starts > e.starts && steps > e.steps) ready.Add(e.copy);
            else waiting[w++] = e;
        }
        waiting.RemoveRange(w, waiting.Count - w);
    }

    /// <summary>
    /// The copy has just been destroyed (out of the world, every component destroyed): true when the
    /// pool keeps it whole; false lets it go as any destroyed object.
    /// </summary>
    internal bool TakeBack(SceneObject copy)
    {
        copy.pool = null;
        if (notReusable != null) return false;
        if (world.IsDisposed || copy.World != world || !SameKind(original, copy))
        {
            copies--;
            return false;
        }
        KeepAdded(copy);
        Remember(namesGiven, copy.Name);
        Remember(tagsGiven, copy.Tag);
        world.ForgetDelayedDestroys(copy);
        waiting.Add((copy, world.Lifecycle.StartPasses, world.Physics.Steps));
        return true;
    }

    /// <summary>The copy still has the original's objects and, first on each, its components in kind.</summary>
    static bool SameKind(SceneObject src, SceneObject o)
    {
        int k = 0;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            if (k >= o.components.Count || o.components[k].GetType() != c.GetType()) return false;
            k++;
        }
        var a = src.Transform.children;
        var b = o.Transform.children;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!SameKind(a[i].Object, b[i].Object)) return false;
        return true;
    }

    /// <summary>
    /// Components added to the copy since it was made leave its list; those that can be new ones
    /// again wait with the copy, then are kept for AddComponent on any of the pool's copies.
    /// </summary>
    void KeepAdded(SceneObject o)
    {
        int own = 0;
        var src = FindSource(o);
        foreach (var c in src.components) if (!c.IsDestroyed) own++;
        var list = o.components;
        for (int i = own; i < list.Count; i++)
        {
            var c = list[i];
            if (ComponentReuse.WhyNotAsNew(c.GetType()) != null) continue;
            waitingSpares.Add((c, world.Lifecycle.StartPasses, world.Physics.Steps));
        }
        if (list.Count > own) list.RemoveRange(own, list.Count - own);
        foreach (var child in o.Transform.children) KeepAdded(child.Object);
    }

    // The original's object at the copy's place in the tree.
    SceneObject FindSource(SceneObject o)
    {
        if (o.Transform.Parent == null) return original;
        var parent = FindSource(o.Transform.Parent.Object);
        int at = o.Transform.Parent.children.IndexOf(o.Transform);
        return parent.Transform.children[at].Object;
    }
}
