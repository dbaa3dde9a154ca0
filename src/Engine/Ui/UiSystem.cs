using System.Numerics;

namespace StreetChase.Engine;

/// <summary>A text of a canvas: its object's path and its content as given.</summary>
public readonly record struct UiTextEntry(string Path, string Content);

/// <summary>
/// The canvases of the world and the routing of touches and clicks to their controls. A finger
/// (or the mouse) that goes down and comes up on the same control presses it on release; the
/// control hit is the topmost: canvases by mode (overlay over the others), then by sorting order,
/// then by scene order, and inside a canvas the later element in the hierarchy. Graphics that
/// catch touches block what lies below them.
/// </summary>
public sealed class UiSystem
{
    const int MousePointer = -1, InspectorPointer = -2;

    sealed class Pointer
    {
        public Selectable? Target;
        public ScrollRect? Scroll;
        public Vector2 Start, Last;
        public bool Dragging;
    }

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly Dictionary<int, Pointer> pointers = new();
    readonly List<ScrollRect> scrolls = new();

    internal UiSystem(World world) => this.world = world;

    /// <summary>Every canvas of the world, in the order they appeared.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The object of the control pressed last (settable, as when the game picks a default).</summary>
    public SceneObject? CurrentSelected { get; set; }

    /// <summary>The button clicked in this frame, if any.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The input field that takes typing.</summary>
    public InputField? FocusedField { get; internal set; }

    /// <summary>How far (pixels) a finger moves inside a scroll view before it drags instead of pressing.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Grows whenever a canvas or a rect transform comes or goes (with the world's parents version, what layouts look up may have changed).</summary>
    internal long ShapeVersion;

    /// <summary>Rect transforms look up their canvases and parents' rects at every use (a check for tests).</summary>
    internal bool LookUpLayoutEveryTime;

    internal void Register(Canvas c) { if (!canvases.Contains(c)) { canvases.Add(c); registryVersion++; } }
    internal void Unregister(Canvas c) { if (canvases.Remove(c)) registryVersion++; }

    // Goes up when a canvas is switched on or off, its object shown or hidden, or its mode or sorting order set.
    int canvasVersion;
    internal void CanvasChanged() => canvasVersion++;
    internal void Register(ScrollRect s) { if (!scrolls.Contains(s)) scrolls.Add(s); }
    internal void Unregister(ScrollRect s) => scrolls.Remove(s);

    /// <summary>Elastic scroll views that no finger drags bring their content back inside (after the late handlers).</summary>
    internal void SettleScrolls(float dt)
    {
        for (int i = 0; i < scrolls.Count; i++)
        {
            var s = scrolls[i];
            if (s.MovementType != ScrollRect.Movement.Elastic || !s.IsActiveAndEnabled || IsDragged(s)) continue;
            s.Settle(dt);
        }
    }

    bool IsDragged(ScrollRect s)
    {
        foreach (var p in pointers.Values) if (p.Scroll == s && p.Dragging) return true;
        return false;
    }

    // ---- drawing order ---------------------------------------------------------------------

    /// <summary>A canvas with what its place in the drawing order depends on.</summary>
    struct Placed
    {
        public Canvas Canvas, Root;
        public int Rank, Sorting, RootOrder, OwnOrder, Registered;
    }

    sealed class DrawingOrder : IComparer<Placed>
    {
        public static readonly DrawingOrder Instance = new();
        public int Compare(Placed a, Placed b)
        {
            int c = a.Rank.CompareTo(b.Rank);
            if (c == 0) c = a.Sorting.CompareTo(b.Sorting);
            if (c == 0) c = a.RootOrder.CompareTo(b.RootOrder);
            if (c == 0) c = a.OwnOrder.CompareTo(b.OwnOrder);
            if (c == 0) c = a.Registered.CompareTo(b.Registered);
            return c;
        }
    }

    // Every canvas in drawing order, sorted again only when the set of canvases, a root's mode or
    // sorting order, or the place of an object on a canvas's way up to its root has changed.
    Placed[] placed = Array.Empty<Placed>();
    int placedCount, registryVersion, placedRegistry = -1, placedChains = -1;
    readonly List<Canvas> visible = new();

    // Objects joining or leaving the scene elsewhere, or moving where no canvas lies below them,
    // keep the canvases' order among themselves (a street filling with pick-ups does that all the
    // time); only a move of an object on a canvas's way up to its root can change it, or what
    // is shown. Those transforms carry the mark of the last time the order was worked out.
    int chainMark = 1, chainsVersion;
    // A canvas kept out of the scene (a copy being built) has no way up to mark: while there is
    // one, any change of the hierarchy makes the order be worked out again, as it joins.
    bool placedOutside;
    int placedHierarchy = -1;

    /// <summary>Told before a transform gets another parent or place among its siblings, or leaves the scene.</summary>
    internal void ChainMoved(Transform t)
    {
        if (t.canvasChainMark == chainMark) chainsVersion++;
    }

    /// <summary>How many times the drawing order was worked out (for tests).</summary>
    internal int OrderBuilds { get; private set; }

    void EnsureOrder()
    {
        bool stale = placedRegistry != registryVersion || placedChains != chainsVersion || (placedOutside && placedHierarchy != world.HierarchyVersion);
        for (int i = 0; !stale && i < placedCount; i++)
        {
            ref var p = ref placed[i];
            if (Rank(p.Root) != p.Rank || p.Root.SortingOrder != p.Sorting) stale = true;
        }
        if (!stale) return;
        if (placed.Length < canvases.Count) placed = new Placed[Math.Max(canvases.Count, placed.Length * 2)];
        placedCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed) continue;
            var root = c.RootCanvas;
            placed[placedCount++] = new Placed
            {
                Canvas = c, Root = root, Rank = Rank(root), Sorting = root.SortingOrder,
                Registered = i,
            };
        }
        RankSceneOrder();
        for (int i = 0; i < placedCount; i++)
        {
            ref var p = ref placed[i];
            p.RootOrder = OrderOf(p.Root.Object);
            p.OwnOrder = OrderOf(p.Canvas.Object);
        }
        Array.Sort(placed, 0, placedCount, DrawingOrder.Instance);
        placedRegistry = registryVersion;
        placedChains = chainsVersion;
        placedHierarchy = world.HierarchyVersion;
        OrderBuilds++;
    }

    int OrderOf(SceneObject o) => o.IsInWorld && !o.IsDestroyed && orderRank.TryGetValue(o, out int r) ? r : int.MaxValue;

    // The canvases' objects in scene order (depth first over the roots), told apart by their places
    // among their siblings from the top down: a few dozen objects are ranked without working out
    // the order of the whole scene, which a street full of pick-ups makes slow.
    readonly Dictionary<SceneObject, int> orderRank = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> ranked = new();
    readonly List<Transform> chain = new();
    readonly SiblingPlaces places = new();

    void RankSceneOrder()
    {
        orderRank.Clear();
        ranked.Clear();
        places.Clear();
        // The transforms marked before are no longer watched; the ones walked now are.
        chainMark++;
        placedOutside = false;
        for (int i = 0; i < placedCount; i++)
        {
            Place(placed[i].Root.Object);
            Place(placed[i].Canvas.Object);
        }
        ranked.Sort(places);
        for (int i = 0; i < ranked.Count; i++) orderRank[ranked[i]] = i;
        ranked.Clear();
        places.Clear();
    }

    void Place(SceneObject o)
    {
        if (!o.IsInWorld && !o.IsDestroyed) placedOutside = true;
        if (!o.IsInWorld || o.IsDestroyed || places.Has(o)) return;
        chain.Clear();
        for (var t = o.Transform; t != null; t = t.Parent) { chain.Add(t); t.canvasChainMark = chainMark; }
        int start = places.Begin();
        for (int k = chain.Count - 1; k >= 0; k--)
        {
            var t = chain[k];
            places.Append(t.Parent == null ? world.RootIndexOf(t.Object) : t.Parent.children.IndexOf(t));
        }
        places.End(o, start);
        ranked.Add(o);
        chain.Clear();
    }

    /// <summary>Each object's places among its siblings from the top down, compared as scene order is: by the first place that differs, an ancestor before what lies below it.</summary>
    sealed class SiblingPlaces : IComparer<SceneObject>
    {
        readonly List<int> all = new();
        readonly Dictionary<SceneObject, (int start, int length)> spans = new(ReferenceEqualityComparer.Instance);

        public void Clear() { all.Clear(); spans.Clear(); }
        public bool Has(SceneObject o) => spans.ContainsKey(o);
        public int Begin() => all.Count;
        public void Append(int place) => all.Add(place);
        public void End(SceneObject o, int start) => spans[o] = (start, all.Count - start);

        public int Compare(SceneObject? a, SceneObject? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            var (sa, la) = spans[a!];
            var (sb, lb) = spans[b!];
            int n = Math.Min(la, lb);
            for (int i = 0; i < n; i++)
            {
                int c = all[sa + i].CompareTo(all[sb + i]);
                if (c != 0) return c;
            }
            return la.CompareTo(lb);
        }
    }

    /// <summary>The visible canvases in drawing order, in a list kept by the system (valid until the next call).</summary>
    internal List<Canvas> VisibleInOrder()
    {
        EnsureOrder();
        visible.Clear();
        for (int i = 0; i < placedCount; i++)
        {
            var c = placed[i].Canvas;
            if (!c.IsDestroyed && c.IsVisible) visible.Add(c);
        }
        return visible;
    }

    /// <summary>The visible canvases (active, enabled, under enabled canvases) in drawing order.</summary>
    public List<Canvas> VisibleCanvases() => new(VisibleInOrder());

    /// <summary>The visible root canvases in drawing order into a list of the caller's (cleared first).</summary>
    public void VisibleRootCanvases(List<Canvas> into)
    {
        // Worked out again only when a canvas came or went, was shown or hidden, or the order may have changed.
        if (rootsRegistry != registryVersion || rootsChains != chainsVersion || rootsCanvas != canvasVersion
            || (placedOutside && rootsHierarchy != world.HierarchyVersion))
        {
            visibleRoots.Clear();
            EnsureOrder();
            for (int i = 0; i < placedCount; i++)
            {
                ref var p = ref placed[i];
                if (p.Root == p.Canvas && !p.Canvas.IsDestroyed && p.Canvas.IsVisible) visibleRoots.Add(p.Canvas);
            }
            (rootsRegistry, rootsChains, rootsCanvas, rootsHierarchy) = (registryVersion, chainsVersion, canvasVersion, world.HierarchyVersion);
        }
        into.Clear();
        into.AddRange(visibleRoots);
    }

    readonly List<Canvas> visibleRoots = new();
    int rootsRegistry = -1, rootsChains = -1, rootsCanvas = -1, rootsHierarchy = -1;

    static int Rank(Canvas c) => c.RenderMode == CanvasRenderMode.Overlay ? 1 : 0;

    // ---- hit tests ---------------------------------------------------------------------------

    /// <summary>The topmost element under a screen point (pixels from the bottom-left) and the control it belongs to.</summary>
    public (SceneObject? hit, Selectable? control) HitTest(Vector2 screenPoint)
    {
        // Root screen canvases that take touches, topmost first.
        EnsureOrder();
        for (int i = placedCount - 1; i >= 0; i--)
        {
            ref var p = ref placed[i];
            var canvas = p.Canvas;
            if (p.Root != canvas || canvas.IsDestroyed || !canvas.IsScreenSpace || !canvas.IsVisible) continue;
            SceneObject? best = null;
            Walk(canvas.Object, screenPoint, ref best);
            if (best != null) return (best, ControlOf(best, canvas));
        }
        return (null, null);
    }

    /// <summary>
    /// The controls a tap reaches now, in drawing order of their root canvases (topmost last) and in
    /// hierarchy order within one: each interactable control on a visible screen canvas whose centre
    /// lies on the screen and hits that very control (nothing on top takes the tap there).
    /// </summary>
    public void TapTargets(List<(Selectable control, Vector2 screenCentre)> into)
    {
        into.Clear();
        EnsureOrder();
        var screen = world.Input.ScreenSize;
        for (int i = 0; i < placedCount; i++)
        {
            var canvas = placed[i].Canvas;
            if (placed[i].Root != canvas || canvas.IsDestroyed || !canvas.IsScreenSpace || !canvas.IsVisible) continue;
            foreach (var control in canvas.Object.GetComponentsInChildren<Selectable>())
            {
                if (!control.IsActiveAndEnabled || !control.IsInteractable || control.GetComponent<RectTransform>() is not { } rt) continue;
                var centre = rt.ScreenCentre;
                if (centre.X < 0 || centre.Y < 0 || centre.X > screen.X || centre.Y > screen.Y) continue;
                if (HitTest(centre).control == control) into.Add((control, centre));
            }
        }
    }

    static void Walk(SceneObject o, Vector2 p, ref SceneObject? best)
    {
        if (!o.ActiveInHierarchy) return;
        bool catches = false, outsideView = false;
        foreach (var c in o.components)
        {
            if (c.IsDestroyed) continue;
            if (c is Canvas { Enabled: false }) return;
            if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return;
            if (c is Selectable { Enabled: true } || c is Graphic { Enabled: true, RaycastTarget: true }) catches = true;
            if (c is ScrollRect { Enabled: true, ViewportRect: { } view } && !view.ContainsScreenPoint(p)) outsideView = true;
        }
        if (catches && o.GetComponent<RectTransform>() is { } rt && rt.ContainsScreenPoint(p)) best = o;
        // What a scroll view holds is cut to its view: a row scrolled out of it takes no tap.
        if (outsideView) return;
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Object, p, ref best);
    }

    static Selectable? ControlOf(SceneObject hit, Canvas canvas)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Object.components)
                if (c is Selectable { Enabled: true, IsDestroyed: false } s) return s;
            if (t == canvas.Transform) break;
        }
        return null;
    }

    // ---- routing -----------------------------------------------------------------------------

    internal void RouteInput()
    {
        PressedButton = null;
        if (FocusedField is { } f && !f.IsActiveAndEnabled) FocusedField = null;
        var input = world.Input;

        // Indexed: a foreach over the read-only list would box its enumerator each frame.
        for (int ti = 0; ti < input.Touches.Count; ti++)
        {
            var t = input.Touches[ti];
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(t.FingerId, t.Position); break;
                case TouchPhase.Moved: PointerMove(t.FingerId, t.Position); break;
                case TouchPhase.Ended: PointerMove(t.FingerId, t.Position); PointerUp(t.FingerId, t.Position); break;
                case TouchPhase.Cancelled: if (pointers.Remove(t.FingerId, out var gone)) { gone.Target = null; gone.Scroll = null; sparePointers.Push(gone); } break;
            }
        }

        if (!input.MouseFromTouch)
        {
            var m = input.MousePosition;
            if (input.GetMouseButtonDown(0)) PointerDown(MousePointer, m);
            if (input.GetMouseButton(0) || input.GetMouseButtonUp(0)) PointerMove(MousePointer, m);
            if (input.GetMouseButtonUp(0)) PointerUp(MousePointer, m);
        }

        if (FocusedField is { } field)
        {
            if (input.InputString.Length > 0) { field.Type(input.InputString); input.TakeText(); }
            if (input.GetKeyDown(KeyCode.Backspace)) field.Backspace();
            if (input.GetKeyDown(KeyCode.Return)) field.EndEdit();
        }
    }

    // Pointers that ended, taken again by the next finger down: a tap costs no allocation.
    readonly Stack<Pointer> sparePointers = new();

    void PointerDown(int id, Vector2 p)
    {
        var (hit, control) = HitTest(p);
        if (FocusedField is { } f && control != f) f.EndEdit();
        var ptr = sparePointers.Count > 0 ? sparePointers.Pop() : new Pointer();
        ptr.Target = control is { IsInteractable: true } ? control : null;
        ptr.Scroll = hit?.GetComponentInParent<ScrollRect>() is { IsActiveAndEnabled: true } s ? s : null;
        ptr.Start = ptr.Last = p;
        ptr.Dragging = false;
        if (pointers.Remove(id, out var replaced)) sparePointers.Push(replaced);
        pointers[id] = ptr;
    }

    void PointerMove(int id, Vector2 p)
    {
        if (!pointers.TryGetValue(id, out var ptr)) return;
        if (ptr.Scroll != null)
        {
            if (!ptr.Dragging && Vector2.Distance(p, ptr.Start) > DragThreshold)
            {
                ptr.Dragging = true;
                ptr.Last = ptr.Start;
            }
            if (ptr.Dragging) ptr.Scroll.DragBy(p - ptr.Last);
        }
        ptr.Last = p;
    }

    /// <summary>Ends a pointer; returns the control it pressed, if any.</summary>
    Selectable? PointerUp(int id, Vector2 p)
    {
        if (!pointers.Remove(id, out var ptr)) return null;
        var target = ptr.Target;
        bool dragged = ptr.Dragging;
        ptr.Target = null;
        ptr.Scroll = null;
        sparePointers.Push(ptr);
        if (target == null || dragged) return null;
        var (_, control) = HitTest(p);
        if (control != target) return null;
        return Press(control) ? control : null;
    }

    internal bool IsHeld(Selectable s)
    {
        foreach (var p in pointers.Values) if (p.Target == s && !p.Dragging) return true;
        return false;
    }

    /// <summary>
    /// Presses a control as a finger would on release: it must be active, enabled and
    /// interactable. Returns whether it was pressed.
    /// </summary>
    public bool Press(Selectable control)
    {
        if (control.IsDestroyed || !control.IsActiveAndEnabled || !control.IsInteractable) return false;
        CurrentSelected = control.Object;
        if (control is Button b) PressedButton = b;
        control.Activate();
        return true;
    }

    // ---- bindings ----------------------------------------------------------------------------

    /// <summary>Runs the bindings of a control; value goes to bindings without a fixed argument.</summary>
    internal void RunBindings(Component source, List<UiBinding> bindings, object? value)
    {
        if (bindings.Count == 0) return;
        // Walked over copies (a handler may change the lists), rented so that a press allocates nothing.
        var bound = System.Buffers.ArrayPool<UiBinding>.Shared.Rent(bindings.Count);
        int boundCount = bindings.Count;
        bindings.CopyTo(bound);
        try
        {
            for (int i = 0; i < boundCount; i++)
            {
                var binding = bound[i];
                if (binding == null || string.IsNullOrEmpty(binding.Method)) continue;
                var target = ResolveTarget(source, binding.Target);
                if (target == null)
                {
                    Log.Warning($"{source.GetType().Name} '{source.Object.Name}': no object '{binding.Target}' for '{binding.Method}'");
                    continue;
                }
                object? argument = binding.Argument ?? value;
                bool any = false;
                var parts = target.components;
                var held = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, parts.Count));
                int heldCount = parts.Count;
                parts.CopyTo(held);
                try
                {
                    for (int k = 0; k < heldCount; k++)
                    {
                        if (held[k] is not Behaviour b || b.IsDestroyed || !MethodCaller.Has(b.GetType(), binding.Method)) continue;
                        // The handler is one kept delegate; the binding it calls goes in a field, kept across nested presses.
                        var (outerBinding, outerCalled) = (calling, called);
                        (calling, called) = (binding, false);
                        try { world.RunHandler(b, callBinding ??= CallBinding, argument); }
                        finally
                        {
                            if (called) any = true;
                            (calling, called) = (outerBinding, outerCalled);
                        }
                    }
                }
                finally
                {
                    Array.Clear(held, 0, heldCount);
                    System.Buffers.ArrayPool<Component>.Shared.Return(held);
                }
                if (!any) Log.Warning($"{source.GetType().Name} '{source.Object.Name}': no behaviour of '{target.Name}' takes '{binding.Method}'" + (argument == null ? "" : $"({argument})"));
            }
        }
        finally
        {
            Array.Clear(bound, 0, boundCount);
            System.Buffers.ArrayPool<UiBinding>.Shared.Return(bound);
        }
    }

    // The binding being called and whether a behaviour took it.
    UiBinding? calling;
    bool called;
    Action<Behaviour, object?>? callBinding;

    void CallBinding(Behaviour x, object? a)
    {
        var binding = calling!;
        bool took = MethodCaller.Call(x, binding.Method, a, warn: false);
        // A method without a parameter still answers a control that passes its value.
        if (!took && binding.Argument == null && a != null) took = MethodCaller.Call(x, binding.Method, null, warn: false);
        if (took) called = true;
    }

    internal void RunListener(Component source, Action listener)
    {
        if (world.Options.ThrowHandlerErrors) { listener(); return; }
        try { listener(); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in a listener of {source.GetType().Name} '{source.Object?.Name}': {e.Message}"); }
    }

    /// <summary>The object a binding targets (see <see cref="UiBinding"/>).</summary>
    public SceneObject? ResolveTarget(Component source, string path)
    {
        if (string.IsNullOrEmpty(path)) return source.Object;
        if (!path.StartsWith("./", StringComparison.Ordinal) && !path.StartsWith("../", StringComparison.Ordinal) && path != "." && path != "..")
            return world.Find(path);
        Transform? at = (UiTree.RootCanvasOf(source.Object)?.Object ?? source.Transform.Root.Object).Transform;
        bool aboveRoots = false;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                if (at == null) return null;
                at = at.Parent;
                aboveRoots = at == null;
                continue;
            }
            if (aboveRoots)
            {
                at = world.Roots.FirstOrDefault(r => r.Name == part && r.ActiveInHierarchy)?.Transform
                     ?? world.Roots.FirstOrDefault(r => r.Name == part)?.Transform;
                aboveRoots = false;
            }
            else at = at?.Find(part);
            if (at == null) return null;
        }
        return aboveRoots ? null : at?.Object;
    }

    /// <summary>The toggles of a toggle's group under its root canvas.</summary>
    internal List<Toggle> GroupOf(Toggle toggle)
    {
        var root = UiTree.RootCanvasOf(toggle.Object)?.Object ?? toggle.Transform.Root.Object;
        return root.GetComponentsInChildren<Toggle>(includeInactive: true).Where(t => t.Group == toggle.Group).ToList();
    }

    // ---- inspection for tests and the host --------------------------------------------------

    /// <summary>An object by name or path: an active one first (as World.Find), else an inactive one.</summary>
    public SceneObject? FindObject(string path)
    {
        var found = world.Find(path);
        if (found != null || string.IsNullOrEmpty(path)) return found;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var rest = string.Join('/', parts.Skip(1));
        foreach (var r in world.Roots)
            if (r.Name == parts[0] && (rest.Length == 0 ? r : r.FindChild(rest)) is { } hit) return hit;
        if (path[0] == '/') return null;
        foreach (var o in world.AllObjects())
            if (o.Name == parts[0] && (rest.Length == 0 ? o : o.FindChild(rest)) is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// The text shown at a path ("HomeScreen/Coins/Value"): the object's Text, else its input
    /// field's text, else the first Text below it. Null when there is none.
    /// </summary>
    public string? TextOf(string path)
    {
        var o = FindObject(path);
        if (o == null) return null;
        if (o.GetComponent<Text>() is { } t) return t.Content;
        if (o.GetComponent<InputField>() is { } f) return f.Text;
        return o.GetComponentInChildren<Text>(includeInactive: true)?.Content;
    }

    /// <summary>The texts of a canvas (or any subtree) that are active and enabled, in hierarchy order.</summary>
    public List<UiTextEntry> TextsOf(string path)
    {
        var o = FindObject(path);
        return o == null ? new List<UiTextEntry>() : TextsOf(o);
    }

    public List<UiTextEntry> TextsOf(Canvas canvas) => TextsOf(canvas.Object);

    static List<UiTextEntry> TextsOf(SceneObject root) =>
        root.GetComponentsInChildren<Text>().Where(t => t.Enabled).Select(t => new UiTextEntry(t.Transform.Path, t.Content)).ToList();

    /// <summary>
    /// Whether the object at a path is on screen: active in the hierarchy, under enabled
    /// canvases, not faded out by a canvas group, and its own graphic (if it has any) enabled.
    /// </summary>
    public bool IsShown(string path)
    {
        var o = FindObject(path);
        if (o == null || !o.ActiveInHierarchy) return false;
        if (!UiTree.CanvasesEnabled(o) || UiTree.GroupAlpha(o) <= 0) return false;
        var graphics = o.GetComponents<Graphic>();
        return graphics.Count == 0 || graphics.Any(g => g.Enabled);
    }

    /// <summary>
    /// Presses the control at a path the way a finger would: down and up at the centre of its
    /// rect, through the same hit test as touches (whatever lies on top there takes the press).
    /// Controls on world canvases are pressed directly. Returns whether that control was pressed.
    /// </summary>
    public bool PressButton(string path)
    {
        var o = FindObject(path);
        if (o == null) { Log.Warning($"PressButton: no object '{path}'"); return false; }
        var control = o.GetComponent<Selectable>();
        if (control == null) { Log.Warning($"PressButton: '{path}' has no button"); return false; }
        if (!o.ActiveInHierarchy) return false;
        var canvas = UiTree.RootCanvasOf(o);
        var rt = o.GetComponent<RectTransform>();
        if (canvas == null || rt == null || !canvas.IsScreenSpace) return Press(control);
        var p = rt.ScreenCentre;
        PointerDown(InspectorPointer, p);
        return PointerUp(InspectorPointer, p) == control;
    }
}
