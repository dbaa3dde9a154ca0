using System.Numerics;

namespace StreetChase.Engine;

/// <summary>
/// The scene's physics: integrates rigid bodies each fixed step, then finds contacts between
/// colliders by overlap of their world boxes and reports them to behaviours; answers ray casts.
/// A pair of colliders makes contacts only when at least one belongs to a rigid body (kinematic or
/// not), they belong to different bodies, and their layers are not set to ignore each other.
/// </summary>
public sealed class PhysicsWorld
{
    readonly World world;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly int[] ignoredLayers = new int[Layers.Count];
    int nextSerial = 1;

    // Contacts of the last step, sorted by key, so events come in a fixed order.
    List<Contact> contacts = new();
    List<Contact> spareContacts = new();
    readonly List<Contact> ended = new();
    readonly Stack<Contact> freeContacts = new();
    readonly List<Candidate> begun = new();
    readonly List<Entry> entries = new();
    readonly List<Candidate> candidates = new();

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Acceleration of bodies that use gravity, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Every registered collider (also disabled and inactive ones), in the order they were added.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Collider c) { c.serial = nextSerial++; colliders.Add(c); MaybeLive(c); }
    internal void Unregister(Collider c) => colliders.Remove(c);

    // The colliders that may take part: switched-off ones (pooled copies) cost nothing a step.
    // A collider joins when it becomes active and enabled and leaves at the first step it is not.
    readonly List<Collider> live = new();

    internal void MaybeLive(Collider c)
    {
        if (c.inLive || !c.Participates) return;
        c.inLive = true;
        live.Add(c);
    }

    void DropIdle()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var c = live[i];
            if (c.Participates) continue;
            c.inLive = false;
            if (c.inStaticGrid) StaticRemove(c);
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
    }
    internal void Register(Rigidbody rb) { bodies.Add(rb); bodyChanges++; }
    internal void Unregister(Rigidbody rb) { bodies.Remove(rb); bodyChanges++; }

    // Counts the changes that may give a collider another body (a body added, removed, switched
    // on or off); with the world's hierarchy version it tells when a collider's body is still the one found.
    internal int bodyChanges;

    Rigidbody? BodyOf(Collider c)
    {
        int hierarchy = world.HierarchyVersion;
        if (c.bodyCached && c.bodyHierarchy == hierarchy && c.bodyChanges == bodyChanges) return c.body;
        c.body = c.AttachedRigidbody;
        c.bodyHierarchy = hierarchy;
        c.bodyChanges = bodyChanges;
        c.bodyCached = true;
        return c.body;
    }

    // ---- layer collision matrix ---------------------------------------------------------------

    /// <summary>Colliders on layers a and b make no contacts with each other while ignore is set (ray casts are not affected).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count) { Log.Warning($"IgnoreLayerCollision: layer {a} or {b} is outside 0..31"); return; }
        if (ignore) { ignoredLayers[a] |= 1 << b; ignoredLayers[b] |= 1 << a; }
        else { ignoredLayers[a] &= ~(1 << b); ignoredLayers[b] &= ~(1 << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (ignoredLayers[a] & (1 << b)) != 0;

    /// <summary>Whether the two colliders were in contact after the last fixed step.</summary>
    public bool IsTouching(Collider a, Collider b)
    {
        long key = KeyOf(a, b);
        foreach (var c in contacts) if (c.Key == key) return true;
        return false;
    }

    // ---- the fixed step ------------------------------------------------------------------------

    internal void FixedStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Simulated) bodies[i].Integrate(dt, Gravity);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Simulated) bodies[i].MeasureMotion(dt);
        UpdateContacts();
    }

    internal struct Entry
    {
        public Collider Collider;
        public Bounds Bounds;
        public Rigidbody? Body;
        // A box collider's own box in the world (centre and half edges), for static boxes turned in place.
        public bool IsBox;
        public Vector3 Centre, HalfX, HalfY, HalfZ;
    }

    /// <summary>The collider's entry, worked out again only when its world matrix or shape changed.</summary>
    static Entry EntryOf(Collider c, Rigidbody? body, out bool changed)
    {
        int version = c.Transform.WorldVersion;
        var local = c.LocalBounds;
        var size = c is BoxCollider box ? box.Size : default;
        var centre = c.Center;
        changed = !c.entryCached || c.entryVersion != version || !SameBits(c.entryLocal, local)
            || !SameBits(c.entrySize, size) || !SameBits(c.entryCenter, centre);
        if (changed)
        {
            c.entry = MakeEntry(c, null);
            c.entryVersion = version;
            c.entryLocal = local;
            c.entrySize = size;
            c.entryCenter = centre;
            c.entryCached = true;
        }
        var e = c.entry;
        e.Body = body;
        return e;
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool SameBits(Bounds a, Bounds b) => SameBits(a.Min, b.Min) && SameBits(a.Max, b.Max);

    static Entry MakeEntry(Collider c, Rigidbody? body)
    {
        var e = new Entry { Collider = c, Bounds = c.Bounds, Body = body };
        if (c is BoxCollider box)
        {
            var m = c.Transform.LocalToWorld;
            var h = Vector3.Abs(box.Size) * 0.5f;
            e.IsBox = true;
            e.Centre = Vector3.Transform(box.Center, m);
            e.HalfX = Vector3.TransformNormal(new Vector3(h.X, 0, 0), m);
            e.HalfY = Vector3.TransformNormal(new Vector3(0, h.Y, 0), m);
            e.HalfZ = Vector3.TransformNormal(new Vector3(0, 0, h.Z), m);
        }
        return e;
    }

    /// <summary>Two world boxes overlap (touching counts) unless one of the separating-axis tests parts them.</summary>
    static bool BoxesOverlap(in Entry a, in Entry b)
    {
        var d = b.Centre - a.Centre;
        Span<Vector3> ea = stackalloc Vector3[3] { a.HalfX, a.HalfY, a.HalfZ };
        Span<Vector3> eb = stackalloc Vector3[3] { b.HalfX, b.HalfY, b.HalfZ };
        for (int i = 0; i < 3; i++)
        {
            if (Parted(Vector3.Cross(ea[(i + 1) % 3], ea[(i + 2) % 3]), d, ea, eb)) return false;
            if (Parted(Vector3.Cross(eb[(i + 1) % 3], eb[(i + 2) % 3]), d, ea, eb)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (Parted(Vector3.Cross(ea[i], eb[j]), d, ea, eb)) return false;
        return true;
    }

    static bool Parted(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> ea, ReadOnlySpan<Vector3> eb)
    {
        float len2 = axis.LengthSquared();
        // Parallel edges give no axis of their own; flat boxes keep the other tests.
        if (!(len2 > 1e-12f)) return false;
        float ra = MathF.Abs(Vector3.Dot(ea[0], axis)) + MathF.Abs(Vector3.Dot(ea[1], axis)) + MathF.Abs(Vector3.Dot(ea[2], axis));
        float rb = MathF.Abs(Vector3.Dot(eb[0], axis)) + MathF.Abs(Vector3.Dot(eb[1], axis)) + MathF.Abs(Vector3.Dot(eb[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > (ra + rb) * (1f + 1e-5f) + 1e-6f * MathF.Sqrt(len2);
    }

    struct Candidate
    {
        public long Key;
        public Entry A, B;
        public bool Trigger;
    }

    sealed class Contact
    {
        public long Key;
        public Collider A = null!, B = null!;
        public Rigidbody? BodyA, BodyB;
        public bool Trigger;
    }

    static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.serial, b.serial), hi = Math.Max(a.serial, b.serial);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- broadphase: a uniform grid holding only the colliders of bodies -------------------------
    //
    // Every body collider looks up the other body colliders in the cells its box covers, and the
    // colliders without a body in a grid of their own, so the cost follows how many boxes are near
    // a body whichever way the scene is laid out, and two colliders without a body are never even
    // compared. The body grid is rebuilt each step from reused storage.

    readonly List<int> bodyEntries = new();     // indices into entries of the colliders with a body
    readonly List<int> oversized = new();       // body colliders that cover too many cells for the grid
    readonly List<float> bodySizes = new();
    readonly Dictionary<long, int> cellHeads = new();
    readonly List<int> nodeNext = new(), nodeEntry = new();
    int[] stamps = Array.Empty<int>();
    int stamp;
    float cellSize = 1f, inverseCell = 1f;

    /// <summary>A body collider spanning more cells than this is paired with every collider instead.</summary>
    const int MaxCellsPerBody = 64;
    /// <summary>Cells stay within this many of the origin on each axis (farther boxes share the edge cells); 21 bits a coordinate.</summary>
    const int CellLimit = 1 << 20;

    void FindCandidates()
    {
        entries.Clear();
        candidates.Clear();
        bodyEntries.Clear();
        oversized.Clear();
        staticEntries.Clear();
        DropIdle();
        foreach (var c in live)
        {
            var body = BodyOf(c);
            int index = entries.Count;
            c.entryIndex = index;
            var e = EntryOf(c, body, out bool changed);
            entries.Add(e);
            if (body != null)
            {
                bodyEntries.Add(index);
                if (c.inStaticGrid) StaticRemove(c);
            }
            else
            {
                staticEntries.Add(index);
                if (c.inStaticGrid && changed) StaticRemove(c);
                if (!c.inStaticGrid) StaticInsert(c, e.Bounds);
            }
        }
        if (bodyEntries.Count > 0)
        {
            BuildGrid();
            if (stamps.Length < entries.Count) stamps = new int[Math.Max(entries.Count, stamps.Length * 2)];
            foreach (int i in bodyEntries) PairWithGrid(i);
            foreach (int i in bodyEntries) PairWithStatics(i);
            foreach (int o in oversized)
                for (int i = 0; i < entries.Count; i++)
                {
                    // Two oversized bodies meet once, from the first of them.
                    if (i == o || (IsOversized(i) && i < o)) continue;
                    TryPair(o, i);
                }
        }
        candidates.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    bool IsOversized(int entry) => oversized.Count > 0 && oversized.Contains(entry);

    void BuildGrid()
    {
        // Cells about as big as the middle body box: bodies cover a few cells each.
        bodySizes.Clear();
        foreach (int i in bodyEntries)
        {
            var size = entries[i].Bounds.Size;
            float m = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            bodySizes.Add(float.IsFinite(m) ? m : 0f);
        }
        bodySizes.Sort();
        float median = bodySizes[bodySizes.Count / 2];
        cellSize = MathF.Max(median, 0.25f);
        inverseCell = 1f / cellSize;

        cellHeads.Clear();
        nodeNext.Clear();
        nodeEntry.Clear();
        foreach (int i in bodyEntries)
        {
            Span(entries[i].Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            double cells = (double)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerBody) { oversized.Add(i); continue; }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        long key = CellKey(x, y, z);
                        nodeEntry.Add(i);
                        nodeNext.Add(cellHeads.TryGetValue(key, out int head) ? head : -1);
                        cellHeads[key] = nodeNext.Count - 1;
                    }
        }
    }

    /// <summary>Pairs one collider with the grid's body colliders near it; body with body only towards later entries.</summary>
    void PairWithGrid(int i)
    {
        if (IsOversized(i)) return;
        bool isBody = entries[i].Body != null;
        int gridBodies = bodyEntries.Count - oversized.Count;
        if (gridBodies == 0) return;
        stamp++;
        if (stamp == int.MaxValue) { Array.Clear(stamps); stamp = 1; }
        Span(entries[i].Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        double cells = (double)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > gridBodies)
        {
            // A box wider than the bodies are many: looking at each body is cheaper than each cell.
            foreach (int j in bodyEntries)
                if (j != i && (!isBody || j > i) && !IsOversized(j)) TryPair(i, j);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cellHeads.TryGetValue(CellKey(x, y, z), out int node)) continue;
                    for (; node >= 0; node = nodeNext[node])
                    {
                        int j = nodeEntry[node];
                        if (j == i || (isBody && j < i) || stamps[j] == stamp) continue;
                        stamps[j] = stamp;
                        TryPair(i, j);
                    }
                }
    }

    // ---- the colliders without a body: a grid of fixed cells kept from step to step ----------------
    //
    // They rarely move, so each stays in its cells until it moves, gets a body or leaves; every
    // body looks up the cells its box covers.

    const float StaticCellSize = 4f;
    const int MaxCellsPerStatic = 512;
    readonly Dictionary<long, List<Collider>> staticCells = new();
    readonly Stack<List<Collider>> spareCellLists = new();
    readonly List<Collider> staticOversized = new();
    readonly List<int> staticEntries = new();   // indices into entries of the colliders without a body

    void StaticInsert(Collider c, Bounds b)
    {
        c.inStaticGrid = true;
        StaticSpan(b, out c.sx0, out c.sy0, out c.sz0, out c.sx1, out c.sy1, out c.sz1);
        double cells = (double)(c.sx1 - c.sx0 + 1) * (c.sy1 - c.sy0 + 1) * (c.sz1 - c.sz0 + 1);
        c.staticOversized = cells > MaxCellsPerStatic;
        if (c.staticOversized) { staticOversized.Add(c); return; }
        for (int x = c.sx0; x <= c.sx1; x++)
            for (int y = c.sy0; y <= c.sy1; y++)
                for (int z = c.sz0; z <= c.sz1; z++)
                {
                    long key = CellKey(x, y, z);
                    if (!staticCells.TryGetValue(key, out var list))
                    {
                        list = spareCellLists.Count > 0 ? spareCellLists.Pop() : new List<Collider>();
                        staticCells[key] = list;
                    }
                    list.Add(c);
                }
    }

    void StaticRemove(Collider c)
    {
        c.inStaticGrid = false;
        if (c.staticOversized) { staticOversized.Remove(c); c.staticOversized = false; return; }
        for (int x = c.sx0; x <= c.sx1; x++)
            for (int y = c.sy0; y <= c.sy1; y++)
                for (int z = c.sz0; z <= c.sz1; z++)
                {
                    long key = CellKey(x, y, z);
                    if (!staticCells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    if (list.Count == 0) { staticCells.Remove(key); spareCellLists.Push(list); }
                }
    }

    /// <summary>Pairs one body collider (not oversized) with the colliders without a body near it.</summary>
    void PairWithStatics(int j)
    {
        if (IsOversized(j) || staticEntries.Count == 0) return;
        stamp++;
        if (stamp == int.MaxValue) { Array.Clear(stamps); stamp = 1; }
        StaticSpan(entries[j].Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        double cells = (double)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > staticEntries.Count)
        {
            foreach (int i in staticEntries) TryPair(i, j);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!staticCells.TryGetValue(CellKey(x, y, z), out var list)) continue;
                    for (int k = 0; k < list.Count; k++)
                    {
                        int i = list[k].entryIndex;
                        if (stamps[i] == stamp) continue;
                        stamps[i] = stamp;
                        TryPair(i, j);
                    }
                }
        foreach (var c in staticOversized) TryPair(c.entryIndex, j);
    }

    static void StaticSpan(Bounds b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = StaticCell(b.Min.X); y0 = StaticCell(b.Min.Y); z0 = StaticCell(b.Min.Z);
        x1 = Math.Max(x0, StaticCell(b.Max.X)); y1 = Math.Max(y0, StaticCell(b.Max.Y)); z1 = Math.Max(z0, StaticCell(b.Max.Z));
    }

    static int StaticCell(float v)
    {
        float c = MathF.Floor(v * (1f / StaticCellSize));
        if (!(c > -CellLimit)) return -CellLimit; // also NaN
        return c < CellLimit ? (int)c : CellLimit - 1;
    }

    void Span(Bounds b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Cell(b.Min.X); y0 = Cell(b.Min.Y); z0 = Cell(b.Min.Z);
        x1 = Math.Max(x0, Cell(b.Max.X)); y1 = Math.Max(y0, Cell(b.Max.Y)); z1 = Math.Max(z0, Cell(b.Max.Z));
    }

    int Cell(float v)
    {
        float c = MathF.Floor(v * inverseCell);
        if (!(c > -CellLimit)) return -CellLimit; // also NaN
        return c < CellLimit ? (int)c : CellLimit - 1;
    }

    static long CellKey(int x, int y, int z) =>
        ((long)(x + CellLimit) << 42) | ((long)(y + CellLimit) << 21) | (long)(z + CellLimit);

    void TryPair(int i, int j)
    {
        var a = entries[i];
        var b = entries[j];
        if (a.Body == null && b.Body == null) return;
        if (a.Body == b.Body) return; // colliders of one body never touch each other
        if (GetIgnoreLayerCollision(a.Collider.Object.Layer, b.Collider.Object.Layer)) return;
        if (!a.Bounds.Intersects(b.Bounds)) return;
        // A static box stands as it was placed, often turned along a street: a body meets its own box.
        // Bodies meet each other by their world-aligned boxes, which keeps small fast objects catchable.
        if ((a.Body == null || b.Body == null) && a.IsBox && b.IsBox && !BoxesOverlap(a, b)) return;
        bool aFirst = a.Collider.serial < b.Collider.serial;
        candidates.Add(new Candidate
        {
            Key = KeyOf(a.Collider, b.Collider),
            A = aFirst ? a : b,
            B = aFirst ? b : a,
            Trigger = a.Collider.IsTrigger || b.Collider.IsTrigger,
        });
    }

    void UpdateContacts()
    {
        FindCandidates();
        // The lists are reused from step to step so a quiet frame allocates nothing.
        var previous = contacts;
        var next = spareContacts;
        next.Clear(); ended.Clear(); begun.Clear();

        int p = 0, q = 0;
        while (p < previous.Count || q < candidates.Count)
        {
            long pk = p < previous.Count ? previous[p].Key : long.MaxValue;
            long qk = q < candidates.Count ? candidates[q].Key : long.MaxValue;
            if (pk == qk && previous[p].Trigger == candidates[q].Trigger) { next.Add(previous[p]); p++; q++; }
            else if (pk <= qk) { ended.Add(previous[p]); p++; if (pk == qk) { begun.Add(candidates[q]); q++; } }
            else { begun.Add(candidates[q]); q++; }
        }

        contacts = next;
        spareContacts = previous;
        foreach (var c in ended)
            if (c.Trigger)
            {
                Deliver(c.A, c.BodyA, TriggerExit, c.B);
                Deliver(c.B, c.BodyB, TriggerExit, c.A);
            }
        // Ended contacts are nowhere else: they serve the ones that begin.
        foreach (var c in ended)
        {
            c.A = c.B = null!;
            c.BodyA = c.BodyB = null;
            freeContacts.Push(c);
        }
        ended.Clear();

        foreach (var cand in begun)
        {
            var a = cand.A.Collider; var b = cand.B.Collider;
            // An earlier handler of this step may have switched one of them off.
            if (!a.Participates || !b.Participates) continue;
            var contact = freeContacts.Count > 0 ? freeContacts.Pop() : new Contact();
            contact.Key = cand.Key; contact.A = a; contact.B = b;
            contact.BodyA = cand.A.Body; contact.BodyB = cand.B.Body; contact.Trigger = cand.Trigger;
            InsertSorted(contact);
            if (cand.Trigger)
            {
                Deliver(a, contact.BodyA, TriggerEnter, b);
                Deliver(b, contact.BodyB, TriggerEnter, a);
            }
            else
            {
                var point = OverlapCentre(cand.A.Bounds, cand.B.Bounds);
                var va = contact.BodyA?.PointVelocity ?? Vector3.Zero;
                var vb = contact.BodyB?.PointVelocity ?? Vector3.Zero;
                Deliver(a, contact.BodyA, CollisionEnter, new Collision(b, contact.BodyB, vb - va, point));
                Deliver(b, contact.BodyB, CollisionEnter, new Collision(a, contact.BodyA, va - vb, point));
            }
        }
    }

    void InsertSorted(Contact c)
    {
        int lo = 0, hi = contacts.Count;
        while (lo < hi) { int mid = (lo + hi) / 2; if (contacts[mid].Key < c.Key) lo = mid + 1; else hi = mid; }
        contacts.Insert(lo, c);
    }

    static Vector3 OverlapCentre(Bounds a, Bounds b) => (Vector3.Max(a.Min, b.Min) + Vector3.Min(a.Max, b.Max)) * 0.5f;

    static readonly Action<Behaviour, object?> TriggerEnter = static (b, o) => b.OnTriggerEnter((Collider)o!);
    static readonly Action<Behaviour, object?> TriggerExit = static (b, o) => b.OnTriggerExit((Collider)o!);
    static readonly Action<Behaviour, object?> CollisionEnter = static (b, o) => b.OnCollisionEnter((Collision)o!);

    // Receiver lists are reused; a handler that somehow delivers again gets a list of its own.
    readonly List<List<Behaviour>> receiverLists = new();
    int deliveryDepth;

    /// <summary>Runs the handler on the behaviours of the collider's object and, when different, of its body's object.</summary>
    void Deliver(Collider self, Rigidbody? body, Action<Behaviour, object?> handler, object arg)
    {
        if (deliveryDepth == receiverLists.Count) receiverLists.Add(new List<Behaviour>());
        var receivers = receiverLists[deliveryDepth++];
        try
        {
            Collect(self.Object, receivers);
            if (body != null && body.Object != self.Object) Collect(body.Object, receivers);
            for (int i = 0; i < receivers.Count; i++)
            {
                var b = receivers[i];
                if (b.IsActiveAndEnabled) world.RunHandler(b, handler, arg);
            }
        }
        finally
        {
            receivers.Clear();
            deliveryDepth--;
        }

        static void Collect(SceneObject? o, List<Behaviour> into)
        {
            if (o == null || o.IsDestroyed) return;
            foreach (var c in o.components) if (c is Behaviour b) into.Add(b);
        }
    }

    // ---- ray casts -----------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider whose world box the ray enters within maxDistance, among enabled
    /// colliders on active objects of the layers in layerMask; triggers only when hitTriggers.
    /// A collider whose box holds the ray's origin is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        hit = default;
        bool found = false;
        int bestSerial = int.MaxValue;
        foreach (var c in live)
        {
            if (!TryHit(c, ray, maxDistance, layerMask, hitTriggers, out var h)) continue;
            if (!found || h.Distance < hit.Distance || (h.Distance == hit.Distance && c.serial < bestSerial))
            {
                hit = h; bestSerial = c.serial; found = true;
            }
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool hitTriggers = true) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit of the ray, nearest first (as <see cref="Raycast(Ray, out RaycastHit, float, int, bool)"/> chooses them).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        var hits = new List<(RaycastHit hit, int serial)>();
        foreach (var c in live)
            if (TryHit(c, ray, maxDistance, layerMask, hitTriggers, out var h)) hits.Add((h, c.serial));
        hits.Sort(static (x, y) => x.hit.Distance != y.hit.Distance ? x.hit.Distance.CompareTo(y.hit.Distance) : x.serial.CompareTo(y.serial));
        return hits.Select(x => x.hit).ToArray();
    }

    static bool TryHit(Collider c, Ray ray, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!c.Participates || (c.IsTrigger && !hitTriggers)) return false;
        int layer = c.Object.Layer;
        if ((uint)layer >= Layers.Count || (layerMask & (1 << layer)) == 0) return false;
        if (!c.Bounds.IntersectRay(ray, out float d, out var normal) || d > maxDistance) return false;
        hit = new RaycastHit { Collider = c, Distance = d, Point = ray.GetPoint(d), Normal = normal };
        return true;
    }
}
