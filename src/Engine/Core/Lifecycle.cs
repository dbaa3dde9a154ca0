using System.Reflection;

namespace StreetChase.Engine;

/// <summary>
/// Gives a behaviour type its place in every pass of the frame: lower orders run first, equal
/// orders in the order the behaviours were created. Types without it run at 0; subclasses take
/// their base type's order unless they give their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Runs the creation, enable, start, disable and destroy handlers at the right moments.</summary>
public sealed class Lifecycle
{
    [Flags]
    internal enum Handlers { None = 0, Frame = 1, Late = 2, Fixed = 4, Gui = 8 }

    static readonly Dictionary<Type, (Handlers handlers, int order)> typeCache = new();

    internal readonly BehaviourList All = new(),
        Frame = new((byte)Handlers.Frame), Late = new((byte)Handlers.Late), Fixed = new((byte)Handlers.Fixed), Gui = new((byte)Handlers.Gui);
    readonly List<Behaviour> pendingStart = new();
    readonly List<SceneObject> pendingDestroy = new();
    // Lists for walking trees and snapshotting components, reused (handlers may nest walks).
    readonly Stack<List<SceneObject>> objectLists = new();
    readonly Stack<List<Component>> componentLists = new();
    readonly World world;
    long creationSeq;

    internal Lifecycle(World world) => this.world = world;

    /// <summary>The run order of a behaviour type (see <see cref="RunOrderAttribute"/>).</summary>
    public static int RunOrderOf(Type type) => Describe(type).order;

    /// <summary>The passes a behaviour type joins (for tests: <see cref="Handlers"/> as a number).</summary>
    internal static int HandlersOf(Type type) => (int)Describe(type).handlers;

    static (Handlers handlers, int order) Describe(Type t)
    {
        lock (typeCache)
        {
            if (typeCache.TryGetValue(t, out var d)) return d;
            // A type's own methods count whatever their access; a base type's private ones are not its heirs'.
            var (inherited, baseOrder) = Inherited(t.BaseType);
            var h = inherited | Declared(t, withPrivate: true);
            int order = t.GetCustomAttribute<RunOrderAttribute>(inherit: false)?.Order ?? baseOrder;
            return typeCache[t] = (h, order);
        }
    }

    /// <summary>
    /// The handlers a type gives the types below it and its run order (inherited unless it gives
    /// its own), read once per type: a native build reads a type's methods slowly, and every
    /// behaviour type's chain of base types was read again for each handler.
    /// </summary>
    static (Handlers handlers, int order) Inherited(Type? t)
    {
        if (t == null || t == typeof(Behaviour) || t == typeof(object)) return (Handlers.None, 0);
        if (inheritedCache.TryGetValue(t, out var d)) return d;
        var (h, order) = Inherited(t.BaseType);
        h |= Declared(t, withPrivate: false);
        order = t.GetCustomAttribute<RunOrderAttribute>(inherit: false)?.Order ?? order;
        return inheritedCache[t] = (h, order);
    }

    static readonly Dictionary<Type, (Handlers handlers, int order)> inheritedCache = new();

    /// <summary>
    /// The handlers a type declares itself: an instance method of a handler's name without
    /// parameters (an override, or one that hides the base's), as a look-up by name finds it.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static Handlers Declared(Type t, bool withPrivate)
    {
        if (t == typeof(Behaviour)) return Handlers.None;
        var h = Handlers.None;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            var flag = m.Name switch
            {
                nameof(Behaviour.OnFrame) => Handlers.Frame,
                nameof(Behaviour.OnLateFrame) => Handlers.Late,
                nameof(Behaviour.OnFixedStep) => Handlers.Fixed,
                nameof(Behaviour.OnGui) => Handlers.Gui,
                _ => Handlers.None,
            };
            if (flag != Handlers.None && (withPrivate || !m.IsPrivate) && m.GetParameters().Length == 0) h |= flag;
        }
        return h;
    }

    internal void Attached(Behaviour b)
    {
        var (h, order) = Describe(b.GetType());
        b.runOrder = order;
        b.creationSeq = creationSeq++;
        b.passes = (byte)h;
        // Added to an object on its way out: it goes with it and runs nothing before.
        if (b.Object.destroyPending) b.halted = true;
        All.Add(b);
        if ((h & Handlers.Frame) != 0) Frame.Add(b);
        if ((h & Handlers.Late) != 0) Late.Add(b);
        if ((h & Handlers.Fixed) != 0) Fixed.Add(b);
        if ((h & Handlers.Gui) != 0) Gui.Add(b);
        if (b.Enabled && b.Object.activeInHierarchy && !b.halted) CameOn(b);
        if (b.Object.ActiveInHierarchy)
        {
            Create(b);
            if (b.Enabled && b.Object.ActiveInHierarchy && !b.IsDestroyed) Enable(b);
        }
    }

    void Create(Behaviour b)
    {
        if (b.created || b.halted) return;
        b.created = true;
        world.RunHandler(b, static x => x.OnCreate());
    }

    void Enable(Behaviour b)
    {
        if (b.enabledHandlerCalled || b.IsDestroyed || b.halted) return;
        b.enabledHandlerCalled = true;
        if (!b.started && !b.queuedForStart) { b.queuedForStart = true; pendingStart.Add(b); }
        world.RunHandler(b, static x => x.OnEnabled());
    }

    void Disable(Behaviour b)
    {
        if (!b.enabledHandlerCalled) return;
        b.enabledHandlerCalled = false;
        // Runs for objects on their way out too: it closes what the enable handler opened.
        world.RunClosingHandler(b, static x => x.OnDisabled());
    }

    /// <summary>b is switched on, its object active and it is not on its way out: its passes may run it.</summary>
    void CameOn(Behaviour b)
    {
        int missing = b.passes & ~b.liveLists;
        if (missing == 0) return;
        if ((missing & (int)Handlers.Frame) != 0) Frame.CameOn(b);
        if ((missing & (int)Handlers.Late) != 0) Late.CameOn(b);
        if ((missing & (int)Handlers.Fixed) != 0) Fixed.CameOn(b);
        if ((missing & (int)Handlers.Gui) != 0) Gui.CameOn(b);
    }

    /// <summary>Behaviours may have been switched off or their objects made inactive.</summary>
    void MayHaveGoneOff()
    {
        Frame.MayHaveGoneOff(); Late.MayHaveGoneOff(); Fixed.MayHaveGoneOff(); Gui.MayHaveGoneOff();
    }

    internal void AfterEnabledChanged(Behaviour b)
    {
        if (!b.Enabled) { if (b.liveLists != 0) MayHaveGoneOff(); }
        else if (!b.IsDestroyed && !b.halted && b.Object.activeInHierarchy) CameOn(b);
        if (b.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        if (!b.created) Create(b);
        if (b.Enabled && b.Object.ActiveInHierarchy) Enable(b); else Disable(b);
    }

    List<SceneObject> RentObjects() => objectLists.Count > 0 ? objectLists.Pop() : new List<SceneObject>();
    void Return(List<SceneObject> list) { list.Clear(); objectLists.Push(list); }
    List<Component> RentComponents() => componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
    void Return(List<Component> list) { list.Clear(); componentLists.Push(list); }

    /// <summary>Recomputes the active flags below root, then runs the handlers of what changed.</summary>
    internal void RefreshTree(SceneObject root)
    {
        var turnedOn = RentObjects();
        var turnedOff = RentObjects();
        Recompute(root, turnedOn, turnedOff);
        RunChanges(turnedOn, turnedOff);
    }

    /// <summary>Like <see cref="RefreshTree"/> for several trees at once: every flag is set before the first handler runs (scene loads).</summary>
    internal void RefreshTrees(IReadOnlyList<SceneObject> roots)
    {
        var turnedOn = RentObjects();
        var turnedOff = RentObjects();
        for (int i = 0; i < roots.Count; i++) Recompute(roots[i], turnedOn, turnedOff);
        RunChanges(turnedOn, turnedOff);
    }

    void RunChanges(List<SceneObject> turnedOn, List<SceneObject> turnedOff)
    {
        if (turnedOn.Count == 0 && turnedOff.Count == 0) { Return(turnedOn); Return(turnedOff); return; }
        // Destroys made by these handlers wait until every one of them has run.
        world.BeginBatch();
        try { RunChangeHandlers(turnedOn, turnedOff); }
        finally { world.EndBatch(); }
    }

    void RunChangeHandlers(List<SceneObject> turnedOn, List<SceneObject> turnedOff)
    {
        var snapshot = RentComponents();
        foreach (var o in turnedOff)
        {
            snapshot.Clear();
            snapshot.AddRange(o.components);
            foreach (var c in snapshot)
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
            snapshot.Clear();
            snapshot.AddRange(o.components);
            foreach (var c in snapshot)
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
        Return(snapshot);
        Return(turnedOn);
        Return(turnedOff);
    }

    void Recompute(SceneObject o, List<SceneObject> on, List<SceneObject> off)
    {
        bool now = o.ComputeActive();
        if (now != o.activeInHierarchy)
        {
            o.activeInHierarchy = now;
            (now ? on : off).Add(o);
            if (!now) MayHaveGoneOff();
            else
            {
                var components = o.components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Behaviour { Enabled: true, IsDestroyed: false, halted: false } b) CameOn(b);
            }
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) Recompute(children[i].Object, on, off);
    }

    internal void ProcessPendingStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.queuedForStart = false;
            if (b.started || b.IsDestroyed || b.halted || !b.IsActiveAndEnabled) continue;
            b.started = true;
            world.RunHandler(b, static x => x.OnStart());
        }
        pendingStart.Clear();
        StartPasses++;
    }

    /// <summary>How many times the waiting starts were run (a pool's copy given back waits for one to pass).</summary>
    internal long StartPasses { get; private set; }

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>
    /// Marks an object and what is below it for destruction at the end of the frame: from now on
    /// none of their handlers runs, but they stay in the scene until <see cref="FlushDestroys"/>.
    /// </summary>
    internal void QueueDestroy(SceneObject root)
    {
        Mark(root);

        void Mark(SceneObject o)
        {
            if (o.destroyPending || o.IsDestroyed) return;
            o.destroyPending = true;
            pendingDestroy.Add(o);
            foreach (var c in o.components) if (c is Behaviour b) b.halted = true;
            var children = o.Transform.children;
            for (int i = 0; i < children.Count; i++) Mark(children[i].Object);
        }
    }

    internal bool HasPendingDestroys => pendingDestroy.Count > 0;

    /// <summary>An object put under one on its way out goes with it.</summary>
    internal void JoinedParent(SceneObject o)
    {
        var parent = o.Transform.Parent;
        if (parent != null && parent.Object.destroyPending && !o.destroyPending && !o.IsDestroyed) QueueDestroy(o);
    }

    /// <summary>Destroys everything marked in this frame (and whatever their destroy handlers destroy in turn).</summary>
    internal void FlushDestroys()
    {
        // Index walk: destroy handlers may mark more objects, which go in the same flush.
        world.BeginBatch();
        try
        {
            for (int i = 0; i < pendingDestroy.Count; i++)
            {
                var o = pendingDestroy[i];
                if (!o.IsDestroyed) DestroyObject(o);
            }
            pendingDestroy.Clear();
        }
        finally { world.EndBatchWithoutFlush(); }
    }

    internal void DestroyObject(SceneObject root)
    {
        var all = RentObjects();
        Collect(root, all);
        var snapshot = RentComponents();
        foreach (var o in all)
        {
            o.destroyPending = true;
            foreach (var c in o.components) if (c is Behaviour b) b.halted = true;
        }
        foreach (var o in all)
        {
            snapshot.Clear();
            snapshot.AddRange(o.components);
            foreach (var c in snapshot)
                if (c is Behaviour b && !b.IsDestroyed) Disable(b);
        }
        foreach (var o in all)
        {
            snapshot.Clear();
            snapshot.AddRange(o.components);
            foreach (var c in snapshot) DestroyComponentCore(c);
            o.IsDestroyed = true;
            o.activeInHierarchy = false;
        }
        if (root.Transform.Parent == null) world.RemoveRoot(root);
        root.Transform.DetachForDestroy();
        foreach (var o in all) o.IsInWorld = false;
        // A pool's copy goes back to it whole, its components kept for the copy's next use.
        if (root.pool == null || !root.pool.TakeBack(root))
            foreach (var o in all) o.components.Clear();
        Return(snapshot);
        Return(all);
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Object, into);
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
            b.halted = true;
            if (b.created) world.RunClosingHandler(b, static x => x.OnDestroyed());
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
/// The behaviours of one pass in run order (<see cref="RunOrderAttribute"/>, then creation). The
/// frame loop walks it by index: removal leaves a hole and additions wait in a side list, both
/// settled only when no walk is under way, so handlers may add and destroy behaviours while it
/// is walked without anything being skipped or run twice, and without allocating.
/// </summary>
/// <remarks>
/// A pass list also keeps the behaviours that can run (switched on, object active, not on its way
/// out) apart, in the same order, and the pass walks those: most behaviours of a street sit on
/// switched-off pooled pick-ups and hidden screens. One that comes on during a walk and lies
/// ahead of the behaviour being run joins the walk at its place, as it would be reached in the
/// whole list; one behind it, or added since the walk began, waits for the next walk, as there.
/// One that goes off is let go at the next settle (the walk tests each one it reaches anyway).
/// </remarks>
internal sealed class BehaviourList
{
    Behaviour?[] items = new Behaviour?[64];
    Behaviour[] added = new Behaviour[16];
    Behaviour?[] scratch = Array.Empty<Behaviour?>();
    int count, holes, addedCount, walking;
    // Anything to settle (a hole, an addition, one come on or gone off).
    bool unsettled;
    // Behaviours with a creation number below this are in items (numbers only grow): one added
    // since the walk began has not started, so it need not join it.
    long settledBelow;

    // The ones that can run (and those gone off since the last settle), with their own side list.
    readonly byte liveBit;
    Behaviour?[] live = new Behaviour?[64];
    Behaviour[] liveAdded = new Behaviour[16];
    int liveCount, liveHoles, liveAddedCount;
    bool liveStale;
    // Where the outermost walk of the live ones stands (-1: none under way), and the place in the
    // order of the one it runs if that one has left the list since.
    int cursor = -1;
    int cursorOrder;
    long cursorSeq;
    Behaviour? cursorGone;

    /// <summary>A list of every behaviour (no live ones kept).</summary>
    public BehaviourList() { }

    /// <summary>A pass list; liveBit is its own bit of <see cref="Behaviour.liveLists"/>.</summary>
    public BehaviourList(byte liveBit) => this.liveBit = liveBit;

    public int Count => count;
    public Behaviour? this[int i] => items[i];

    internal int LiveCount => liveCount;
    internal Behaviour? Live(int i) => live[i];

    public void Add(Behaviour b)
    {
        if (addedCount == added.Length) Array.Resize(ref added, added.Length * 2);
        added[addedCount++] = b;
        unsettled = true;
    }

    public void Remove(Behaviour b)
    {
        unsettled = true;
        if ((b.liveLists & liveBit) != 0) RemoveLive(b);
        if (RemoveWaiting(added, ref addedCount, b)) return;
        for (int i = count - 1; i >= 0; i--)
            if (ReferenceEquals(items[i], b)) { items[i] = null; holes++; return; }
    }

    void RemoveLive(Behaviour b)
    {
        b.liveLists = (byte)(b.liveLists & ~liveBit);
        if (RemoveWaiting(liveAdded, ref liveAddedCount, b)) return;
        for (int i = liveCount - 1; i >= 0; i--)
            if (ReferenceEquals(live[i], b))
            {
                if (i == cursor) { cursorOrder = b.runOrder; cursorSeq = b.creationSeq; cursorGone = b; }
                live[i] = null;
                liveHoles++;
                return;
            }
    }

    // Out of a side list of additions (kept in the order they came).
    static bool RemoveWaiting(Behaviour[] waiting, ref int waitingCount, Behaviour b)
    {
        for (int i = waitingCount - 1; i >= 0; i--)
            if (ReferenceEquals(waiting[i], b))
            {
                Array.Copy(waiting, i + 1, waiting, i, waitingCount - i - 1);
                waiting[--waitingCount] = null!;
                return true;
            }
        return false;
    }

    /// <summary>b (of this list) may run now: switched on, its object active, not on its way out.</summary>
    public void CameOn(Behaviour b)
    {
        if ((b.liveLists & liveBit) != 0) return;
        b.liveLists |= liveBit;
        unsettled = true;
        if (cursor >= 0 && b.creationSeq < settledBelow && AheadOfWalk(b))
        {
            // The walk under way would reach it in the whole list: it joins at its place.
            if (liveCount == live.Length) Array.Resize(ref live, live.Length * 2);
            int p = liveCount;
            while (p > cursor + 1 && (live[p - 1] is not { } x || Before(b, x))) p--;
            Array.Copy(live, p, live, p + 1, liveCount - p);
            live[p] = b;
            liveCount++;
            return;
        }
        if (liveAddedCount == liveAdded.Length) Array.Resize(ref liveAdded, liveAdded.Length * 2);
        liveAdded[liveAddedCount++] = b;
    }

    /// <summary>Some behaviour of this list may have gone off: the next settle lets go of those that did.</summary>
    public void MayHaveGoneOff() { liveStale = true; unsettled = true; }

    static bool CanRun(Behaviour b) => b.Enabled && !b.IsDestroyed && !b.halted && b.Object is { activeInHierarchy: true };

    /// <summary>Starts a walk: the list is settled first, and stays as it is until <see cref="EndWalk"/>. True for the outermost walk.</summary>
    public bool BeginWalk()
    {
        bool outermost = walking == 0;
        if (outermost) Settle();
        walking++;
        return outermost;
    }

    public void EndWalk()
    {
        walking--;
        if (walking == 0) { cursor = -1; cursorGone = null; }
    }

    /// <summary>The outermost walk of the live ones runs entry i.</summary>
    internal void Reached(int i) => cursor = i;

    /// <summary>The entry the outermost walk of the live ones runs.</summary>
    internal int Cursor => cursor;

    /// <summary>The behaviour the walk ran at entry i (held apart if it has left the list since).</summary>
    internal Behaviour RunningAt(int i) => live[i] ?? cursorGone!;

    // Entries join a walk only behind the one it runs, so that one keeps its index.
    bool AheadOfWalk(Behaviour b) => live[cursor] is { } running ? Before(running, b) : After(b, cursorOrder, cursorSeq);

    public void Compact() { if (walking == 0) Settle(); }

    static bool Before(Behaviour a, Behaviour b) =>
        a.runOrder != b.runOrder ? a.runOrder < b.runOrder : a.creationSeq < b.creationSeq;

    static bool After(Behaviour a, int order, long seq) => a.runOrder != order ? a.runOrder > order : a.creationSeq > seq;

    void Settle()
    {
        if (!unsettled) return;
        unsettled = false;
        if (holes > 0)
        {
            int w = 0;
            for (int r = 0; r < count; r++) if (items[r] != null) items[w++] = items[r];
            Array.Clear(items, w, count - w);
            count = w; holes = 0;
        }
        for (int i = 0; i < addedCount; i++)
            if (added[i].creationSeq >= settledBelow) settledBelow = added[i].creationSeq + 1;
        Merge(ref items, ref count, added, ref addedCount, ref scratch);
        if (liveBit == 0) return;
        if (liveHoles > 0 || liveStale)
        {
            int w = 0;
            for (int r = 0; r < liveCount; r++)
            {
                var b = live[r];
                if (b == null) continue;
                if (liveStale && !CanRun(b)) { b.liveLists = (byte)(b.liveLists & ~liveBit); continue; }
                live[w++] = b;
            }
            Array.Clear(live, w, liveCount - w);
            liveCount = w; liveHoles = 0;
            if (liveStale)
            {
                w = 0;
                for (int r = 0; r < liveAddedCount; r++)
                {
                    var b = liveAdded[r];
                    if (!CanRun(b)) { b.liveLists = (byte)(b.liveLists & ~liveBit); continue; }
                    liveAdded[w++] = b;
                }
                Array.Clear(liveAdded, w, liveAddedCount - w);
                liveAddedCount = w;
            }
            liveStale = false;
        }
        Merge(ref live, ref liveCount, liveAdded, ref liveAddedCount, ref scratch);
    }

    /// <summary>The new ones put in run order (few, so an insertion sort), then merged behind the others.</summary>
    static void Merge(ref Behaviour?[] items, ref int count, Behaviour[] added, ref int addedCount, ref Behaviour?[] scratch)
    {
        if (addedCount == 0) return;
        for (int i = 1; i < addedCount; i++)
        {
            var x = added[i];
            int j = i - 1;
            while (j >= 0 && Before(x, added[j])) { added[j + 1] = added[j]; j--; }
            added[j + 1] = x;
        }
        int total = count + addedCount;
        if (items.Length < total) Array.Resize(ref items, Math.Max(total, items.Length * 2));
        if (count > 0 && Before(added[0], items[count - 1]!))
        {
            if (scratch.Length < count) scratch = new Behaviour?[Math.Max(count, scratch.Length * 2)];
            Array.Copy(items, scratch, count);
            int a = 0, b = 0, o = 0;
            while (a < count && b < addedCount)
                items[o++] = Before(added[b], scratch[a]!) ? added[b++] : scratch[a++];
            while (a < count) items[o++] = scratch[a++];
            while (b < addedCount) items[o++] = added[b++];
            Array.Clear(scratch, 0, count);
        }
        else Array.Copy(added, 0, items, count, addedCount);
        Array.Clear(added, 0, addedCount);
        count = total;
        addedCount = 0;
    }

    /// <summary>The live behaviours in run order, newly added ones last.</summary>
    public Behaviour[] Snapshot()
    {
        var list = new List<Behaviour>(count + addedCount);
        for (int i = 0; i < count; i++) if (items[i] is { } b) list.Add(b);
        for (int i = 0; i < addedCount; i++) list.Add(added[i]);
        return list.ToArray();
    }
}
