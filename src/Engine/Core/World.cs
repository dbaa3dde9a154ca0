using System.Numerics;

namespace StreetChase.Engine;

/// <summary>Start-up settings of a world; the host and tests fill them.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder of the shipped resources ("Info/objDetails" is a file below it).</summary>
    public string ResourcesRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>Folder of the packaged assets (stand-in for the phone's packaged-asset address).</summary>
    public string PackagedAssetsRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Packaged");
    /// <summary>The application's name; it names the default persistent folder.</summary>
    public string AppName { get; set; } = "App";
    /// <summary>The platform the app reports it runs on.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Editor;
    /// <summary>Stands in for the path of the installed package in packaged-asset addresses.</summary>
    public string PackagePath { get; set; } = "/data/app/app/base.apk";

    string? persistentDataPath;
    /// <summary>Where stored settings and the game's files live (by default a folder named after the app in the user's data).</summary>
    public string PersistentDataPath
    {
        get => persistentDataPath ?? DefaultPersistentDataPath(AppName);
        set => persistentDataPath = value;
    }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public float FixedStep { get; set; } = 0.02f;
    /// <summary>The phone's language, by English name ("English", "French", ...).</summary>
    public string SystemLanguage { get; set; } = "English";
    public bool InternetReachable { get; set; }
    public string AppVersion { get; set; } = "1.0";
    /// <summary>The drawing quality levels (index 0 first); empty: <see cref="QualitySettings.DefaultLevels"/>.</summary>
    public IReadOnlyList<QualityLevel> QualityLevels { get; set; } = Array.Empty<QualityLevel>();
    /// <summary>Rethrow exceptions from handlers instead of logging them (tests that want to see them).</summary>
    public bool ThrowHandlerErrors { get; set; }
    /// <summary>The scenes of the build by index, for <see cref="World.LoadSceneAsync(int)"/> (index 0 is the one an app starts with).</summary>
    public IReadOnlyList<string> Scenes { get; set; } = Array.Empty<string>();
    /// <summary>How many of the latest log lines <see cref="Log.Entries"/> keeps (tests that read long runs may keep more).</summary>
    public int LogCapacity { get; set; } = Log.DefaultCapacity;
    /// <summary>How many play and stop records the audio system keeps (the newest).</summary>
    public int AudioLogCapacity { get; set; } = 4096;
    /// <summary>How many records of what particle effects and trails did the rendering system keeps (the newest).</summary>
    public int EffectLogCapacity { get; set; } = 4096;

    public static string DefaultPersistentDataPath(string appName)
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "app-data");
        return Path.Combine(baseDir, appName);
    }
}

/// <summary>
/// The scene and everything the game's platform offers. One world is current at a time
/// (<see cref="Current"/>); the game's classes reach the platform through it.
/// </summary>
public sealed class World : IDisposable
{
    static World? current;

    public static World Current => current ?? throw new InvalidOperationException("No world exists; create one first");
    public static World? CurrentOrNull => current;

    readonly List<SceneObject> roots = new();
    readonly List<(SceneObject obj, double due)> delayedDestroys = new();
    double fixedAccumulator;

    public WorldOptions Options { get; }
    public Clock Clock { get; } = new();
    public Scheduler Scheduler { get; }
    public Lifecycle Lifecycle { get; }
    public ResourceStore Resources { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public GuiPass Gui { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public RenderingSystem Rendering { get; }
    public StoredSettings Settings { get; }
    public AppServices App { get; }
    public PlatformBridge Platform { get; }
    public HttpService Http { get; }
    /// <summary>The scene's named waypoint paths.</summary>
    public WaypointPaths Paths { get; internal set; } = new();

    internal SceneIndex Index { get; }

    /// <summary>Goes up whenever an object joins, leaves or moves in the hierarchy (caches of scene order check it).</summary>
    public int HierarchyVersion => Index.HierarchyVersion;

    /// <summary>Goes up with the hierarchy, and also when a component is added or removed or an object renamed or retagged.</summary>
    public int ContentVersion => Index.ContentVersion;

    /// <summary>
    /// Whether the engine is inside a frame, a handler or a wake-up of objects: a destroy made now
    /// waits for its end (see <see cref="SceneObject.Destroy"/>).
    /// </summary>
    public bool InFrame => batchDepth > 0;
    int batchDepth;

    internal void BeginBatch() => batchDepth++;
    internal void EndBatchWithoutFlush() => batchDepth--;

    /// <summary>Ends an engine call; the outermost one carries out the destroys made inside it.</summary>
    internal void EndBatch()
    {
        if (batchDepth == 1 && Lifecycle.HasPendingDestroys && !IsDisposed) Lifecycle.FlushDestroys();
        batchDepth--;
    }

    public string SceneName { get; private set; } = "";
    public int HandlerErrors { get; private set; }
    public bool IsDisposed { get; private set; }

    public World(WorldOptions? options = null)
    {
        current?.Dispose();
        current = this;
        Options = options ?? new WorldOptions();
        Log.Capacity = Options.LogCapacity;
        Clock.FixedDeltaTime = Options.FixedStep;
        Index = new SceneIndex(this);
        Scheduler = new Scheduler(this);
        Lifecycle = new Lifecycle(this);
        Resources = new ResourceStore(Options.ResourcesRoot);
        Layers.Reset();
        Layers.LoadFrom(Resources);
        Input = new InputState(this);
        Ui = new UiSystem(this);
        Gui = new GuiPass(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderingSystem(this);
        App = new AppServices(this);
        Settings = new StoredSettings(Options.PersistentDataPath);
        Platform = new PlatformBridge(this);
        Http = new HttpService(this);
    }

    // ---- objects ---------------------------------------------------------------------------

    public IReadOnlyList<SceneObject> Roots => roots;

    // Each object knows whether it is one of the roots, so adding one need not search thousands.
    internal void AddRoot(SceneObject o)
    {
        if (o.isRoot) return;
        Ui.ChainMoved(o.Transform);
        roots.Add(o);
        o.isRoot = true;
        Index.HierarchyChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!o.isRoot) return;
        Ui.ChainMoved(o.Transform);
        roots.Remove(o);
        o.isRoot = false;
        Index.HierarchyChanged();
    }

    internal int RootIndexOf(SceneObject o) => o.isRoot ? roots.IndexOf(o) : -1;
    internal void MoveRoot(SceneObject o, int index)
    {
        if (!o.isRoot) return;
        Ui.ChainMoved(o.Transform);
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        Index.HierarchyChanged();
    }

    internal void HierarchyChanged() => Index.HierarchyChanged();

    /// <summary>Grows whenever a transform gets another parent or is cut off for destruction, so a cache of who lies below whom knows when to look again.</summary>
    internal long ParentsVersion;

    /// <summary>An object's place in scene order (depth first over the roots).</summary>
    public int SceneOrderOf(SceneObject o) => Index.OrderOf(o);

    /// <summary>A new empty object that is not yet part of the scene; <see cref="Adopt"/> adds it.</summary>
    public SceneObject CreateDetached(string name) => new(this, name, attach: false);

    /// <summary>Adds an assembled tree to the scene under parent (null: at the root) and wakes it.</summary>
    public void Adopt(SceneObject root, Transform? parent)
    {
        if (root.IsInWorld) throw new InvalidOperationException($"'{root.Name}' is in the scene already");
        if (parent == null) AddRoot(root);
        root.Transform.AttachRaw(parent);
        MarkInWorld(root);
        Lifecycle.JoinedParent(root);
        Lifecycle.RefreshTree(root);

        static void MarkInWorld(SceneObject o)
        {
            o.IsInWorld = true;
            foreach (var c in o.Transform.children) MarkInWorld(c.Object);
        }
    }

    /// <summary>Every object in scene order (depth first over the roots), active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.Object;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    /// <summary>
    /// Finds an active object. A plain name matches the first active object of that name in scene
    /// order. A path "A/B/C" starts at an active object named A (a root first, else the first
    /// in scene order) and walks down through active children.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var path = nameOrPath.AsSpan();
        bool fromRoot = path[0] == '/';
        path = path.TrimStart('/');
        while (path.Length > 0 && path[^1] == '/') path = path[..^1];
        if (path.Length == 0) return null;
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
        var named = Index.Named(first);
        if (rest.IsEmpty && !fromRoot)
            return Index.First(named, activeOnly: true);
        var start = Index.First(named, activeOnly: true, rootsOnly: true);
        if (start == null && !fromRoot) start = Index.First(named, activeOnly: true);
        return start == null ? null : Walk(start, rest);
    }

    static SceneObject? ActiveChild(SceneObject o, ReadOnlySpan<char> name)
    {
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].Object;
            if (c.ActiveInHierarchy && name.SequenceEqual(c.Name)) return c;
        }
        return null;
    }

    /// <summary>Walks down a path of active children ("B/C"); empty segments are skipped.</summary>
    static SceneObject? Walk(SceneObject from, ReadOnlySpan<char> path)
    {
        var o = from;
        while (path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            if (part.IsEmpty) continue;
            var next = ActiveChild(o, part);
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>The first active object with the tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag) => Index.First(Index.Tagged(tag), activeOnly: true);

    /// <summary>
    /// Room for more objects with the tag, so tagging that many later grows nothing (call it outside
    /// the frames that must not allocate), a tag no object has had yet too.
    /// </summary>
    public void MakeRoomTagged(string tag, int more) => Index.MakeRoomTagged(tag, more);

    /// <summary>Room for more objects with the name, as <see cref="MakeRoomTagged"/> for a tag.</summary>
    public void MakeRoomNamed(string name, int more) => Index.MakeRoomNamed(name, more);

    /// <summary>Every active object with the tag, in scene order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        var tagged = Index.Tagged(tag);
        if (tagged == null) return list;
        foreach (var o in tagged) if (o.ActiveInHierarchy) list.Add(o);
        if (list.Count > 1) list.Sort(compareInScene ??= (a, b) => Index.OrderOf(a).CompareTo(Index.OrderOf(b)));
        return list;
    }

    Comparison<SceneObject>? compareInScene;
    Comparison<Component>? compareComponents;

    /// <summary>The first active component of type T in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        Component? best = null;
        foreach (var list in Index.ListsOf(typeof(T)))
            foreach (var c in list)
                if (!c.IsDestroyed && c.Object.ActiveInHierarchy && (best == null || Index.CompareInScene(c, best) < 0)) best = c;
        return best as T;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<Component>();
        foreach (var list in Index.ListsOf(typeof(T)))
            foreach (var c in list)
                if (!c.IsDestroyed && (includeInactive || c.Object.ActiveInHierarchy)) found.Add(c);
        if (found.Count > 1) found.Sort(compareComponents ??= Index.CompareInScene);
        var result = new List<T>(found.Count);
        foreach (var c in found) result.Add((T)(object)c);
        return result;
    }

    // ---- copies ----------------------------------------------------------------------------

    /// <summary>A deep copy of an object with its components and children, named "(Clone)" after it.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation, parent, keepLocal: parent != null);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, position, rotation, parent, keepLocal: false);

    SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocal)
    {
        // The map and the list are the world's own, reused: a copy made inside a copy's handlers gets fresh ones.
        var map = spareMap ?? new CloneMap();
        var pairs = sparePairs ?? new List<(Component from, Component to)>();
        spareMap = null; sparePairs = null;
        var copy = CloneTree(original, map, pairs);
        copy.Name = original.Name + "(Clone)";
        foreach (var (from, to) in pairs) to.CopyFrom(from, map);
        foreach (var (_, to) in pairs) to.Object.Attach(to);
        map.Clear();
        pairs.Clear();
        spareMap = map; sparePairs = pairs;
        if (parent == null) AddRoot(copy);
        copy.Transform.AttachRaw(parent);
        if (!keepLocal) { copy.Transform.Position = position; copy.Transform.Rotation = rotation; }
        Mark(copy);
        Lifecycle.JoinedParent(copy);
        Lifecycle.RefreshTree(copy);
        return copy;
    }

    static void Mark(SceneObject o) { o.IsInWorld = true; foreach (var c in o.Transform.children) Mark(c.Object); }

    /// <summary>
    /// A used copy of original (destroyed, kept whole by its pool) made what
    /// <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/> at the root would make:
    /// new ids, its settings and its components' copied again, the same handlers in the same order,
    /// its colliders and behaviours counted as new ones. cloneName is the original's name with "(Clone)".
    /// </summary>
    internal SceneObject Reuse(SceneObject original, SceneObject used, string cloneName, Vector3 position, Quaternion rotation)
    {
        var map = spareMap ?? new CloneMap();
        var pairs = sparePairs ?? new List<(Component from, Component to)>();
        spareMap = null; sparePairs = null;
        ReviveTree(original, used, map, pairs);
        used.Name = cloneName;
        foreach (var (from, to) in pairs) to.ReuseFrom(from, map);
        foreach (var (_, to) in pairs) to.Object.Reattach(to);
        map.Clear();
        pairs.Clear();
        spareMap = map; sparePairs = pairs;
        AddRoot(used);
        used.Transform.AttachRaw(null);
        used.Transform.Position = position;
        used.Transform.Rotation = rotation;
        Mark(used);
        Lifecycle.JoinedParent(used);
        Lifecycle.RefreshTree(used);
        return used;
    }

    // In the order CloneTree makes objects: the same ids, the same pairs.
    void ReviveTree(SceneObject src, SceneObject o, CloneMap map, List<(Component, Component)> pairs)
    {
        o.ReviveAsCopyOf(src, NextObjectId());
        map.Add(src, o);
        map.Add(src.Transform, o.Transform);
        int k = 0;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = o.components[k++];
            cc.Revive(c.Enabled);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }
        var children = src.Transform.children;
        for (int i = 0; i < children.Count; i++) ReviveTree(children[i].Object, o.Transform.children[i].Object, map, pairs);
    }

    /// <summary>
    /// A pool's blank copy of src's tree: its objects and components made as a copy's are, and filled
    /// as a handed-out copy's (so handing it out fills in place what it holds, as for a used copy),
    /// nothing of it in the world, no id taken; <see cref="Reuse"/> hands it out as it does a used copy.
    /// </summary>
    internal SceneObject BlankCopy(SceneObject src)
    {
        var map = spareMap ?? new CloneMap();
        var pairs = sparePairs ?? new List<(Component from, Component to)>();
        spareMap = null; sparePairs = null;
        var blank = BlankTree(src, map, pairs);
        foreach (var (from, to) in pairs) to.ReuseFrom(from, map);
        map.Clear();
        pairs.Clear();
        spareMap = map; sparePairs = pairs;
        return blank;
    }

    SceneObject BlankTree(SceneObject src, CloneMap map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(this, src.Name, attach: false, takeId: false);
        map.Add(src, o);
        map.Add(src.Transform, o.Transform);
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = ComponentCopier.Create(c.GetType());
            cc.Object = o;
            o.components.Add(cc);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }
        var children = src.Transform.children;
        for (int i = 0; i < children.Count; i++) BlankTree(children[i].Object, map, pairs).Transform.AttachRaw(o.Transform);
        return o;
    }

    /// <summary>Forgets the delayed destroys of root's tree (it is gone already; a pool's copy must not go again in its next use).</summary>
    internal void ForgetDelayedDestroys(SceneObject root)
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var t = delayedDestroys[i].obj.Transform;
            while (t.Parent != null) t = t.Parent;
            if (t.Object == root) delayedDestroys.RemoveAt(i);
        }
    }

    CloneMap? spareMap;
    List<(Component from, Component to)>? sparePairs;

    SceneObject CloneTree(SceneObject src, CloneMap map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(this, src.Name, attach: false) { Tag = src.Tag, Layer = src.Layer, Visual = src.Visual };
        if (!src.ActiveSelf) o.SetActiveSelfRaw(false);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        map.Add(src, o);
        map.Add(src.Transform, o.Transform);
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = ComponentCopier.Create(c.GetType());
            cc.Object = o;
            cc.SetEnabledRaw(c.Enabled);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }
        var children = src.Transform.children;
        for (int i = 0; i < children.Count; i++)
            CloneTree(children[i].Object, map, pairs).Transform.AttachRaw(o.Transform);
        return o;
    }

    /// <summary>Destroys the object after a delay in scaled seconds (at the end of the frame the time is reached).</summary>
    public void DestroyAfter(SceneObject obj, float delay)
    {
        if (delay <= 0) { obj.Destroy(); return; }
        delayedDestroys.Add((obj, Clock.TimeExact + delay));
    }

    // ---- the frame ---------------------------------------------------------------------------

    readonly List<Action> frameStartPumps = new();

    /// <summary>
    /// Runs the action at the start of every frame, after platform messages and web replies: a
    /// service that receives on other threads hands its events to the game there, between frames.
    /// </summary>
    public void AddFrameStartPump(Action pump)
    {
        if (!frameStartPumps.Contains(pump)) frameStartPumps.Add(pump);
    }

    public void RemoveFrameStartPump(Action pump) => frameStartPumps.Remove(pump);

    void RunFrameStartPumps()
    {
        for (int i = 0; i < frameStartPumps.Count; i++)
        {
            if (Options.ThrowHandlerErrors) { frameStartPumps[i](); continue; }
            try { frameStartPumps[i](); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in a frame-start pump: {e.Message}\n{e.StackTrace}"); }
        }
    }

    // The per-frame passes call their handler directly (a struct type argument per pass, so each
    // walk is compiled with its own call and no delegate).
    internal interface IPassHandler { void Run(Behaviour b); }
    internal readonly struct FrameHandler : IPassHandler { public void Run(Behaviour b) => b.OnFrame(); }
    internal readonly struct LateHandler : IPassHandler { public void Run(Behaviour b) => b.OnLateFrame(); }
    internal readonly struct FixedHandler : IPassHandler { public void Run(Behaviour b) => b.OnFixedStep(); }
    internal readonly struct DelegateHandler(Action<Behaviour> handler) : IPassHandler { public void Run(Behaviour b) => handler(b); }

    /// <summary>
    /// One frame of dt unscaled seconds: input and messages, starts, UI presses, fixed physics
    /// steps with their contact events, frame handlers, due invocations and routines, animators,
    /// late frame handlers, audio, delayed destroys, and the immediate-mode GUI pass.
    /// </summary>
    public void Step(float dt)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(World));
        BeginBatch();
        try { StepFrame(dt); }
        finally { EndBatch(); }
    }

    /// <summary>While set, each frame adds the time of its passes to it (a measurement; the game never reads it).</summary>
    public FrameProfile? Profile { get; set; }

    void StepFrame(float dt)
    {
        var profile = Profile;
        long mark = 0, allocated = 0;
        profile?.Begin(out mark, out allocated);
        Clock.Advance(dt);
        LoadRequestedScene();
        Input.BeginFrame();
        DeliverAppPauses();
        Platform.DeliverMessages();
        Http.DeliverResponses();
        RunFrameStartPumps();
        Lifecycle.ProcessPendingStarts();
        Ui.RouteInput();

        fixedAccumulator += Clock.DeltaTime;
        float frameDelta = Clock.DeltaTime;
        int steps = 0;
        while (fixedAccumulator + 1e-7 >= Clock.FixedDeltaTime && Clock.FixedDeltaTime > 0 && steps < 10)
        {
            fixedAccumulator -= Clock.FixedDeltaTime;
            steps++;
            Clock.InFixedStep = true;
            Clock.DeltaTime = Clock.FixedDeltaTime;
            Lifecycle.ProcessPendingStarts();
            profile?.Lap(ref mark, ref allocated, FramePass.Other);
            RunList<FixedHandler>(Lifecycle.Fixed);
            profile?.Lap(ref mark, ref allocated, FramePass.Handlers);
            Physics.FixedStep(Clock.FixedDeltaTime);
            profile?.Lap(ref mark, ref allocated, FramePass.Physics);
            Clock.InFixedStep = false;
            Clock.DeltaTime = frameDelta;
        }
        if (steps == 10) fixedAccumulator = 0;

        Lifecycle.ProcessPendingStarts();
        profile?.Lap(ref mark, ref allocated, FramePass.Other);
        RunList<FrameHandler>(Lifecycle.Frame);
        Scheduler.RunDueInvocations();
        Scheduler.ResumeRoutines();
        profile?.Lap(ref mark, ref allocated, FramePass.Handlers);
        Animation.Advance(Clock.DeltaTime);
        profile?.Lap(ref mark, ref allocated, FramePass.Animation);
        RunList<LateHandler>(Lifecycle.Late);
        Ui.SettleScrolls(Clock.UnscaledDeltaTime);
        profile?.Lap(ref mark, ref allocated, FramePass.Late);
        Audio.Advance(Clock.UnscaledDeltaTime);
        RunDelayedDestroys();
        Lifecycle.FlushDestroys();
        Gui.RunPass();
        Input.EndFrame();
        Lifecycle.Compact();
        if (profile != null)
        {
            profile.Lap(ref mark, ref allocated, FramePass.Other);
            profile.Frames++;
            profile.FixedSteps += steps;
        }
    }

    /// <summary>Runs frames of dt until seconds of unscaled time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>
    /// Runs one pass's handler for every started, live, active and enabled behaviour of the list,
    /// in its order. What <see cref="RunHandler(Behaviour, Action{Behaviour})"/> does for each, with
    /// one batch level for the whole walk and a direct call: an exception is logged and the walk goes
    /// on with the next behaviour (unless the options rethrow it).
    /// </summary>
    internal void RunList<T>(BehaviourList list, T handler = default) where T : struct, IPassHandler
    {
        // A walk inside a walk of the same list (and the check of the live ones) goes over the whole list.
        bool live = list.BeginWalk() && !WalkWholeLists;
        batchDepth++;
        try
        {
            int i = 0;
            Behaviour? running = null;
            if (Options.ThrowHandlerErrors)
            {
                if (live) RunLive(list, handler, 0);
                else RunEach(list, handler, ref i, list.Count, ref running);
            }
            else
            {
                // One guard for the walk (cheaper than one a handler): a failure is logged and the
                // walk goes on after the behaviour that failed.
                int n = list.Count;
                while (i < (live ? list.LiveCount : n))
                {
                    try
                    {
                        if (!live) RunEach(list, handler, ref i, n, ref running);
                        else { RunLive(list, handler, i); break; }
                    }
                    catch (Exception e)
                    {
                        // Held apart from the list: its slot is empty if it destroyed its own object.
                        if (live) i = list.Cursor;
                        HandlerFailed(live ? list.RunningAt(i) : running!, e);
                        i++;
                    }
                }
            }
        }
        finally
        {
            // Never the outermost batch (a frame is one), so the destroys wait for the frame's end as before.
            EndBatch();
            list.EndWalk();
        }
    }

    /// <summary>
    /// Walks the whole pass list rather than the ones that can run (a check for tests: both walks
    /// must run the same handlers in the same order).
    /// </summary>
    internal bool WalkWholeLists;

    // The count is read at each step: one that comes on ahead of the walk joins it. The list
    // knows where the walk stands and the one it runs (a reference kept by the walk would cost a
    // write barrier each time).
    static void RunLive<T>(BehaviourList list, T handler, int i) where T : struct, IPassHandler
    {
        for (; i < list.LiveCount; i++)
        {
            var b = list.Live(i);
            if (b == null || !b.started || b.halted || !b.Enabled || b.IsDestroyed) continue;
            var o = b.Object;
            if (o == null || !o.activeInHierarchy) continue;
            list.Reached(i);
            handler.Run(b);
        }
    }

    static void RunEach<T>(BehaviourList list, T handler, ref int i, int n, ref Behaviour? running) where T : struct, IPassHandler
    {
        for (; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.started || b.halted || !b.Enabled || b.IsDestroyed) continue;
            var o = b.Object;
            if (o == null || !o.activeInHierarchy) continue;
            running = b;
            handler.Run(b);
        }
    }

    /// <summary>
    /// Runs one handler; an exception is logged (the frame goes on) unless the options rethrow it.
    /// Nothing runs for a behaviour whose object is being destroyed.
    /// </summary>
    internal void RunHandler(Behaviour b, Action<Behaviour> handler)
    {
        if (b.halted) return;
        batchDepth++;
        try
        {
            if (Options.ThrowHandlerErrors) handler(b);
            else
            {
                try { handler(b); }
                catch (Exception e) { HandlerFailed(b, e); }
            }
        }
        finally { EndBatch(); }
    }

    internal void RunHandler(Behaviour b, Action<Behaviour, object?> handler, object? arg)
    {
        if (b.halted) return;
        batchDepth++;
        try
        {
            if (Options.ThrowHandlerErrors) handler(b, arg);
            else
            {
                try { handler(b, arg); }
                catch (Exception e) { HandlerFailed(b, e); }
            }
        }
        finally { EndBatch(); }
    }

    /// <summary>Runs a handler that closes a behaviour's life (disable, destroy): these run on the way out too.</summary>
    internal void RunClosingHandler(Behaviour b, Action<Behaviour> handler)
    {
        if (Options.ThrowHandlerErrors) { handler(b); return; }
        try { handler(b); }
        catch (Exception e) { HandlerFailed(b, e); }
    }

    void HandlerFailed(Behaviour b, Exception e)
    {
        HandlerErrors++;
        Log.Error($"{e.GetType().Name} in {b.GetType().Name} of '{b.Object?.Name}': {e.Message}\n{e.StackTrace}");
    }

    void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = Clock.TimeExact + 1e-7;
        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            var (obj, due) = delayedDestroys[i];
            if (due <= now) { obj.Destroy(); delayedDestroys.RemoveAt(i--); }
        }
    }

    // ---- scenes and application events --------------------------------------------------

    /// <summary>
    /// Replaces the scene with the scene file "Scenes/&lt;name&gt;" of the resources; objects kept on
    /// scene load stay. Throws <see cref="ResourceFormatException"/> when the file is missing or bad.
    /// </summary>
    public void LoadScene(string name)
    {
        var scene = SceneFile.Load(Resources, name);
        foreach (var r in roots.ToArray()) if (!r.KeepOnSceneLoad) r.DestroyImmediate();
        delayedDestroys.Clear();
        SceneCleared?.Invoke(name);
        SceneName = name;
        SceneLoads++;
        Clock.MarkSceneLoad();
        scene.Build(this);
        SceneLoaded?.Invoke(name);
    }

    public void ReloadScene() => LoadScene(SceneName);

    /// <summary>How many scenes were loaded (a view draws the whole scene again after each).</summary>
    public int SceneLoads { get; private set; }

    int lastObjectId;
    internal int NextObjectId() => ++lastObjectId;

    /// <summary>Told during a scene load once the old scene is gone and before the new one (named) is built.</summary>
    public event Action<string>? SceneCleared;

    /// <summary>Told after each scene load with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    string? requestedScene;

    /// <summary>
    /// Loads the scene of that build index (<see cref="WorldOptions.Scenes"/>) at the start of the next
    /// frame, so the frame that asked runs to its end in the old scene. A later request replaces an
    /// earlier one not yet loaded.
    /// </summary>
    public void LoadSceneAsync(int buildIndex)
    {
        var scenes = Options.Scenes;
        if (buildIndex < 0 || buildIndex >= scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"the build has {scenes.Count} scenes, none at index {buildIndex}");
        requestedScene = scenes[buildIndex];
    }

    /// <summary>Loads the named scene at the start of the next frame, as <see cref="LoadSceneAsync(int)"/> does.</summary>
    public void LoadSceneAsync(string name) => requestedScene = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>A scene asked for by a load that is not done yet, or null.</summary>
    public string? RequestedScene => requestedScene;

    void LoadRequestedScene()
    {
        if (requestedScene == null) return;
        string name = requestedScene;
        requestedScene = null;
        LoadScene(name);
    }

    readonly List<bool> appPauses = new();

    /// <summary>The host's background and foreground moves fed for this frame.</summary>
    void DeliverAppPauses()
    {
        Input.TakeAppPauses(appPauses);
        if (appPauses.Count == 0) return;
        foreach (var paused in appPauses) SetAppPaused(paused);
        appPauses.Clear();
    }

    /// <summary>Tells every behaviour that the app goes to the background (true) or comes back (false).</summary>
    public void SetAppPaused(bool paused)
    {
        Input.SetBackground(paused);
        // Every behaviour hears of it before what its handlers destroy goes.
        BeginBatch();
        try
        {
            foreach (var b in Lifecycle.All.Snapshot())
                if (b.IsActiveAndEnabled) RunHandler(b, (x, p) => x.OnAppPause((bool)p!), paused);
        }
        finally { EndBatch(); }
    }

    /// <summary>Tells every behaviour that the app quits, and saves the stored settings.</summary>
    public void NotifyQuit()
    {
        BeginBatch();
        try
        {
            foreach (var b in Lifecycle.All.Snapshot())
                if (b.IsActiveAndEnabled) RunHandler(b, static x => x.OnAppQuit());
        }
        finally { EndBatch(); }
        Settings.Save();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var r in roots.ToArray()) r.DestroyImmediate();
        Scheduler.Clear();
        IsDisposed = true;
        if (current == this) current = null;
    }

    /// <summary>Ends the current world, if any, so the next test or game starts clean.</summary>
    public static void Reset() => current?.Dispose();
}
