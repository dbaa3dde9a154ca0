using System.Numerics;

namespace StreetChase.Engine;

/// <summary>An object of the scene: a name, tag, layer, transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool activeInHierarchy;
    bool isInWorld;
    string name;
    string tag = "Untagged";
    internal int sceneOrder;
    internal int nameSlot = -1, tagSlot = -1;
    internal bool destroyPending;
    // A copy taken from a pool goes back to it when destroyed, with the components added to it since
    // (kept destroyed, for AddComponent to take again).
    internal CopyPool? pool;
    internal List<Component>? spareComponents;

    public string Name
    {
        get => name;
        set
        {
            value ??= "";
            if (value == name) return;
            var old = name;
            name = value;
            if (isInWorld) World.Index.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (value == tag) return;
            var old = tag;
            tag = value;
            if (isInWorld) World.Index.Retagged(this, old);
        }
    }

    public int Layer;
    /// <summary>How a renderer would draw this object (shape, size, colour); no effect on the game.</summary>
    public VisualHint? Visual;

    public Transform Transform { get; }
    public World World { get; }
    /// <summary>A number of its own in its world, never given to another object of that world (a view's key for it).</summary>
    public int Id { get; private set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// <see cref="Destroy"/> was called: the object stays in the scene until the end of the frame
    /// (lookups still find it) but none of its handlers runs again.
    /// </summary>
    public bool IsDestroyPending => destroyPending;
    /// <summary>Whether the object is part of the world yet (objects of a template are assembled first).</summary>
    public bool IsInWorld
    {
        get => isInWorld;
        internal set
        {
            if (value == isInWorld) return;
            isInWorld = value;
            if (value) World.Index.Added(this); else World.Index.Removed(this);
            if (Transform.colliderCount > 0) World.Physics.ObjectChanged(this, recheck: true);
        }
    }
    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeepOnSceneLoad { get; set; }
    // In its world's list of roots (only the world sets it).
    internal bool isRoot;

    /// <summary>A new empty object at the scene root of the current world, active.</summary>
    public SceneObject(string name = "Object") : this(World.Current, name, attach: true) { }

    internal SceneObject(World world, string name, bool attach, bool takeId = true)
    {
        World = world;
        // A pool's blank copy takes its ids when it is handed out, so making it moves no later id.
        Id = takeId ? world.NextObjectId() : 0;
        this.name = name ?? "";
        Transform = new Transform(this);
        if (attach)
        {
            world.AddRoot(this);
            IsInWorld = true;
            activeInHierarchy = true;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public string LayerName { get => Layers.LayerToName(Layer); set { int l = Layers.NameToLayer(value); if (l >= 0) Layer = l; else Log.Warning($"Unknown layer '{value}'"); } }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    internal void RefreshActiveInHierarchy()
    {
        if (!IsInWorld) return;
        World.Lifecycle.RefreshTree(this);
    }

    internal bool ComputeActive() => activeSelf && IsInWorld && !IsDestroyed && (Transform.Parent == null || Transform.Parent.Object.activeInHierarchy);

    // ---- components ----------------------------------------------------------------------

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(Spare(typeof(T)) ?? new T());

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return Attach(Spare(type) ?? (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Whether c, made beforehand and never added, or removed from this object by <see cref="RemoveComponent"/>,
    /// can be added to it by <see cref="AddAgain"/>: a removed one not while it still waits for the
    /// start it was due before it went (a new one would be started after the ones waiting, that one
    /// in its old place).
    /// </summary>
    public bool CanAddAgain(Component c) =>
        !IsDestroyed && (c.Object == null ? !c.IsDestroyed : c.Object == this && c.IsDestroyed && !components.Contains(c))
        && c is not Behaviour { queuedForStart: true };

    /// <summary>
    /// Adds c, made beforehand or removed from this object before, as AddComponent adds a new one: at
    /// the end of the components, switched on, with a new place in the run order and its create,
    /// enable and start handlers to run as a new one's. The caller sets a removed one's own fields
    /// back to a new one's first: what lets a component that comes and goes be kept (or made while
    /// loading) instead of made anew each time.
    /// </summary>
    public void AddAgain(Component c)
    {
        if (!CanAddAgain(c)) throw new InvalidOperationException($"{c.GetType().Name} is not a component removed from '{Name}' and free to be added again");
        c.Revive(enabled: true);
        Attach(c);
    }

    /// <summary>A component of exactly that type kept from this copy's last use, made what a new one is; null when none is kept.</summary>
    Component? Spare(Type type)
    {
        var spares = spareComponents;
        if (spares == null || IsDestroyed) return null;
        for (int i = 0; i < spares.Count; i++)
        {
            var c = spares[i];
            if (c.GetType() != type) continue;
            spares.RemoveAt(i);
            ComponentReuse.AsNew(c);
            c.Revive(enabled: true);
            return c;
        }
        return null;
    }

    /// <summary>A used object put back as a new copy of src stands before it joins the world (its components apart).</summary>
    internal void ReviveAsCopyOf(SceneObject src, int id)
    {
        Id = id;
        name = src.name;
        tag = src.tag;
        Layer = src.Layer;
        Visual = src.Visual;
        activeSelf = src.activeSelf;
        activeInHierarchy = false;
        IsDestroyed = false;
        destroyPending = false;
        KeepOnSceneLoad = false;
        nameSlot = tagSlot = -1;
        var t = src.Transform;
        Transform.ResetLocal(t.LocalPosition, t.LocalRotation, t.LocalScale);
    }

    /// <summary>Attaches a component this object already lists (a used copy's), as <see cref="Attach"/> does a new one.</summary>
    internal void Reattach(Component c)
    {
        if (isInWorld) World.Index.Added(c);
        c.OnAttached();
        if (c is Behaviour b) World.Lifecycle.Attached(b);
        else c.ActiveStateChanged();
    }

    internal Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Object = this;
        components.Add(c);
        if (isInWorld) World.Index.Added(c);
        c.OnAttached();
        if (c is Behaviour b) World.Lifecycle.Attached(b);
        else c.ActiveStateChanged();
        return c;
    }

    // Indexed: a list's enumerator costs a write barrier at each step, and these run every frame.
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++) if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++) if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or a descendant (depth first, self first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsInWorld) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>The same walk, appending to the caller's list (nothing allocated once it has room).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        Collect(this, into, includeInactive);

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.activeInHierarchy && o.IsInWorld) return;
            foreach (var c in o.components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o.Transform.children) Collect(child.Object, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Removes and destroys one component at once.</summary>
    public void RemoveComponent(Component c)
    {
        if (c.Object != this || c.IsDestroyed) return;
        World.Lifecycle.DestroyComponent(c);
        components.Remove(c);
        if (isInWorld) World.Index.Removed(c);
    }

    // ---- lookups and life -----------------------------------------------------------------

    /// <summary>A descendant by path "A/B"; inactive ones are found too.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    /// <summary>
    /// Destroys this object, its components and its children at the end of the frame: until then
    /// lookups still find it, but none of its handlers runs again. Called between frames (by the
    /// host or a test, outside any handler) or on an object not yet in the world, it acts at once.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed || destroyPending) return;
        if (!isInWorld || !World.InFrame) { World.Lifecycle.DestroyObject(this); return; }
        World.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Destroys this object, its components and its children now (their disable and destroy handlers run at once).</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        World.Lifecycle.DestroyObject(this);
    }

    /// <summary>Calls a method by name (no argument or one) on every behaviour of this object that has it.</summary>
    public bool SendMessage(string methodName, object? argument = null, bool warnIfMissing = true)
    {
        bool any = false;
        foreach (var c in components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed && MethodCaller.Has(b.GetType(), methodName))
                any |= MethodCaller.Call(b, methodName, argument, warn: false);
        if (!any && warnIfMissing) Log.Warning($"SendMessage '{methodName}' found no receiver on '{Name}'");
        return any;
    }

    public override string ToString() => $"SceneObject '{Name}'";

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}

/// <summary>A disc is a flat cylinder across the size's x and y, as thick as its z.</summary>
public enum VisualShape { None, Box, Capsule, Sphere, RoadStrip, Disc }

/// <summary>
/// A simple drawing hint so a renderer can show the scene later. A glyph (a digit, a star) is what
/// the shape stands for: a view that can draws the glyph, as large as the shape, in place of it.
/// A disc's sweep (degrees, up to a whole turn) is the wedge of it drawn, from its centre, halved
/// either side of the object's up axis.
/// </summary>
public sealed record VisualHint(VisualShape Shape, Vector3 Size, Color Colour, string? Glyph = null, float Sweep = VisualHint.WholeTurn)
{
    public const float WholeTurn = 360f;
}
