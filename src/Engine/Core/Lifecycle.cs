using System.Reflection;

namespace StreetChase.Engine;

/// <summary>Runs the creation, enable, start, disable and destroy handlers at the right moments.</summary>
public sealed class Lifecycle
{
    [Flags]
    internal enum Handlers { None = 0, Frame = 1, Late = 2, Fixed = 4, Gui = 8 }

    static readonly Dictionary<Type, Handlers> handlerCache = new();

    internal readonly BehaviourList All = new(), Frame = new(), Late = new(), Fixed = new(), Gui = new();
    readonly List<Behaviour> pendingStart = new();
    readonly World world;

    internal Lifecycle(World world) => this.world = world;

    static Handlers HandlersOf(Type t)
    {
        if (handlerCache.TryGetValue(t, out var h)) return h;
        h = Handlers.None;
        if (Overrides(t, nameof(Behaviour.OnFrame))) h |= Handlers.Frame;
        if (Overrides(t, nameof(Behaviour.OnLateFrame))) h |= Handlers.Late;
        if (Overrides(t, nameof(Behaviour.OnFixedStep))) h |= Handlers.Fixed;
        if (Overrides(t, nameof(Behaviour.OnGui))) h |= Handlers.Gui;
        return handlerCache[t] = h;
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    internal void Attached(Behaviour b)
    {
        All.Add(b);
        var h = HandlersOf(b.GetType());
        if ((h & Handlers.Frame) != 0) Frame.Add(b);
        if ((h & Handlers.Late) != 0) Late.Add(b);
        if ((h & Handlers.Fixed) != 0) Fixed.Add(b);
        if ((h & Handlers.Gui) != 0) Gui.Add(b);
        if (b.Object.ActiveInHierarchy)
        {
            Create(b);
            if (b.Enabled && b.Object.ActiveInHierarchy && !b.IsDestroyed) Enable(b);
        }
    }

    void Create(Behaviour b)
    {
        if (b.created) return;
        b.created = true;
        world.RunHandler(b, static x => x.OnCreate());
    }

    void Enable(Behaviour b)
    {
        if (b.enabledHandlerCalled || b.IsDestroyed) return;
        b.enabledHandlerCalled = true;
        if (!b.started && !b.queuedForStart) { b.queuedForStart = true; pendingStart.Add(b); }
        world.RunHandler(b, static x => x.OnEnabled());
    }

    void Disable(Behaviour b)
    {
        if (!b.enabledHandlerCalled) return;
        b.enabledHandlerCalled = false;
        world.RunHandler(b, static x => x.OnDisabled());
    }

    internal void AfterEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        if (!b.created) Create(b);
        if (b.Enabled && b.Object.ActiveInHierarchy) Enable(b); else Disable(b);
    }

    /// <summary>Recomputes the active flags below root, then runs the handlers of what changed.</summary>
    internal void RefreshTree(SceneObject root) => RefreshTrees([root]);

    /// <summary>Like <see cref="RefreshTree"/> for several trees at once: every flag is set before the first handler runs (scene loads).</summary>
    internal void RefreshTrees(IReadOnlyList<SceneObject> roots)
    {
        var turnedOn = new List<SceneObject>();
        var turnedOff = new List<SceneObject>();
        foreach (var root in roots) Recompute(root, turnedOn, turnedOff);
        foreach (var o in turnedOff)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c is Behaviour b)
                {
                    Disable(b);
                    world.Scheduler.StopRoutinesOf(b);
                }
                c.ActiveStateChanged();
            }
        }
        foreach (var o in turnedOn)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c.IsDestroyed || !o.ActiveInHierarchy) continue;
                if (c is Behaviour b)
                {
                    Create(b);
                    if (b.Enabled && o.ActiveInHierarchy) Enable(b);
                }
                c.ActiveStateChanged();
            }
        }
    }

    static void Recompute(SceneObject o, List<SceneObject> on, List<SceneObject> off)
    {
        bool now = o.ComputeActive();
        if (now != o.activeInHierarchy)
        {
            o.activeInHierarchy = now;
            (now ? on : off).Add(o);
        }
        foreach (var child in o.Transform.children) Recompute(child.Object, on, off);
    }

    internal void ProcessPendingStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.queuedForStart = false;
            if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.started = true;
            world.RunHandler(b, static x => x.OnStart());
        }
        pendingStart.Clear();
    }

    internal void DestroyObject(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        foreach (var o in all)
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed) Disable(b);
        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray()) DestroyComponentCore(c);
            o.IsDestroyed = true;
            o.activeInHierarchy = false;
        }
        foreach (var o in all) o.components.Clear();
        if (root.Transform.Parent == null) world.RemoveRoot(root);
        root.Transform.DetachForDestroy();
        foreach (var o in all) { o.IsInWorld = false; world.ForgetObject(o); }
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children) Collect(c.Object, into);
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Behaviour b) Disable(b);
        DestroyComponentCore(c);
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.created) world.RunHandler(b, static x => x.OnDestroyed());
            world.Scheduler.ForgetOwner(b);
            All.Remove(b); Frame.Remove(b); Late.Remove(b); Fixed.Remove(b); Gui.Remove(b);
        }
        c.IsDestroyed = true;
        c.OnDetached();
    }

    internal void Compact()
    {
        All.Compact(); Frame.Compact(); Late.Compact(); Fixed.Compact(); Gui.Compact();
    }
}

/// <summary>
/// A list the frame loop walks by index: removal leaves a hole that is closed after the frame,
/// so handlers may add and destroy behaviours while it is walked, without allocating.
/// </summary>
internal sealed class BehaviourList
{
    Behaviour?[] items = new Behaviour?[64];
    int count, holes;

    public int Count => count;
    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        for (int i = count - 1; i >= 0; i--)
            if (ReferenceEquals(items[i], b)) { items[i] = null; holes++; return; }
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++) if (items[r] != null) items[w++] = items[r];
        Array.Clear(items, w, count - w);
        count = w; holes = 0;
    }

    public IEnumerable<Behaviour> Live()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } b) yield return b;
    }
}
