using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    // Some pair of layers ignores the other: only then is a pair's layers worth looking up.
    bool anyIgnored;
    int nextSerial = 1;

    // Contacts of the last step, sorted by key, so events come in a fixed order. Sized for a busy
    // street from the start, so a chase that meets more at once than before grows nothing.
    const int ContactRoom = 64;
    List<Contact> contacts = new(ContactRoom);
    List<Contact> spareContacts = new(ContactRoom);
    readonly List<Contact> ended = new(ContactRoom);
    readonly Stack<Contact> freeContacts = new(ContactRoom);
    readonly List<int> begun = new(ContactRoom);
    // The body colliders' entries of this step, by their place in bodyColliders, and the pairs found:
    // flat arrays written in place, so a step copies no entries and stores no references for pairs.
    Entry[] entries = new Entry[16];
    int entryCount;
    Candidate[] candidates = new Candidate[64];
    int candidateCount;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Acceleration of bodies that use gravity, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Every registered collider (also disabled and inactive ones), in the order they were added.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    // ---- registration and reports ------------------------------------------------------------
    //
    // Nothing walks every collider each step: a collider is looked at again only when it was
    // reported (added, switched on or off, moved, resized, its body or its place in the hierarchy
    // changed). Colliders of bodies are worked out each step; the others wait in their grid cells.

    internal void Register(Collider c)
    {
        c.serial = nextSerial++;
        colliders.Add(c);
        c.Transform.colliderCount++;
        Report(c, recheck: true);
    }

    internal void Unregister(Collider c)
    {
        // Serials grow as colliders are added, so the list is in serial order.
        int lo = 0, hi = colliders.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int s = colliders[mid].serial;
            if (s == c.serial) { colliders.RemoveAt(mid); break; }
            if (s < c.serial) lo = mid + 1; else hi = mid - 1;
        }
        c.Transform.colliderCount--;
        Report(c, recheck: true);
    }

    // The colliders that may take part (ray casts look at these): switched-off ones (pooled copies)
    // cost nothing a step. A collider joins when it is reported active and enabled and leaves at the
    // first step it is not.
    readonly List<Collider> live = new();
    readonly List<Collider> bodyColliders = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> reported = new();

    /// <summary>
    /// Something the broadphase keeps about the collider may be out of date; with recheck, also
    /// whether it takes part and which body it belongs to.
    /// </summary>
    internal void Report(Collider c, bool recheck)
    {
        if (c.role == ColliderRole.Static) slots[c.roleIndex].Known = false;
        // A body's colliders are worked out afresh each step: only a recheck concerns them.
        if (!recheck && c.role == ColliderRole.Body) return;
        if (recheck)
        {
            c.recheck = true;
            if (c.liveIndex < 0 && c.Participates) AddTo(live, c, ref c.liveIndex);
        }
        if (c.reported) return;
        c.reported = true;
        reported.Add(c);
    }

    /// <summary>The object moved, joined or left the world: its colliders are looked at again at the next step.</summary>
    internal void ObjectChanged(SceneObject o, bool recheck)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) Report(c, recheck);
    }

    /// <summary>A body or a parent changed at t: every collider at or below it may belong to another body now.</summary>
    internal void SubtreeChanged(Transform t)
    {
        if (t.colliderCount > 0) ObjectChanged(t.Object, recheck: true);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) SubtreeChanged(children[i]);
    }

    // ---- quiet changes: pick-ups that spin or bob in place --------------------------------------
    //
    // A small collider centred on its object's origin stands in the static grid by a box around
    // its centre that no turn changes, and once it has moved, with room to move (GridBox). A turn or
    // a small move of such an object alone need not be reported: its cells still hold it, and its
    // entry is worked out again when a body comes near. The transform stays dirty meanwhile and
    // reports any other change (Transform.MarkDirty).

    /// <summary>A moved collider's grid box leaves this much room on each side; it may move half of it quietly.</summary>
    const float MoveRoom = 0.5f;

    /// <summary>
    /// The object turned to rotation, nothing else changed: true when its colliders need not be
    /// reported. The turn must be a rotation (unit length) and the object's own scale the same on
    /// every axis, so that no corner reaches farther from the centre than before. Again: the
    /// object changed only quietly since its colliders were last judged and forgotten (nothing
    /// about them can have changed meanwhile without the transform's matrix being worked out), so
    /// only the new rotation needs judging.
    /// </summary>
    internal bool TurnedQuietly(SceneObject o, Quaternion rotation, bool again)
    {
        bool rotates = MathF.Abs(rotation.LengthSquared() - 1f) < 1e-4f;
        if (again) return rotates;
        // Nothing of it stands in the grid (a body's object): its colliders are worked out each step anyway.
        if (o.Transform.staticColliderCount == 0) return true;
        var scale = o.Transform.LocalScale;
        bool keeps = rotates && scale.X == scale.Y && scale.Y == scale.Z;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.role == ColliderRole.Static && !(keeps && c.spinsInPlace)) return false;
        Forget(o);
        return true;
    }

    /// <summary>The object (at the root) moved to position, nothing else changed: true when its colliders need not be reported (again: as for TurnedQuietly).</summary>
    internal bool MovedQuietly(SceneObject o, Vector3 position, bool again)
    {
        if (o.Transform.staticColliderCount == 0) return true;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.role != ColliderRole.Static) continue;
            if (!c.spinsInPlace) return false;
            var d = Vector3.Abs(position - c.gridCentre);
            float half = c.gridRoom * 0.5f;
            if (!(d.X <= half && d.Y <= half && d.Z <= half)) return false; // also NaN
        }
        if (!again) Forget(o);
        return true;
    }

    /// <summary>The entries of the object's colliders without a body are out of date.</summary>
    void Forget(SceneObject o)
    {
        if (o.Transform.staticColliderCount == 0) return;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.role == ColliderRole.Static) slots[c.roleIndex].Known = false;
    }

    static void AddTo(List<Collider> list, Collider c, ref int index)
    {
        index = list.Count;
        list.Add(c);
    }

    void TakeReports()
    {
        // Index walk: nothing here reports again.
        for (int i = 0; i < reported.Count; i++)
        {
            var c = reported[i];
            c.reported = false;
            bool recheck = c.recheck;
            c.recheck = false;
            if (!c.Participates || c.IsDestroyed) { Leave(c); continue; }
            if (c.liveIndex < 0) AddTo(live, c, ref c.liveIndex);
            if (recheck || c.role == ColliderRole.None) Place(c, c.AttachedRigidbody);
            else if (c.role == ColliderRole.Static) StaticMoved(c);
        }
        reported.Clear();
    }

    void Place(Collider c, Rigidbody? body)
    {
        c.body = body;
        if (body != null)
        {
            if (c.role == ColliderRole.Body) return;
            if (c.role == ColliderRole.Static) LeaveStatics(c);
            c.role = ColliderRole.Body;
            AddTo(bodyColliders, c, ref c.roleIndex);
            if (near.Length < bodyColliders.Count) near = NearLists(near, near.Length * 2);
            near[c.roleIndex].Valid = false;
            near[c.roleIndex].Loose = false;
        }
        else if (c.role == ColliderRole.Static) StaticMoved(c);
        else
        {
            if (c.role == ColliderRole.Body) LeaveBodies(c);
            c.role = ColliderRole.Static;
            c.Transform.staticColliderCount++;
            AddTo(staticColliders, c, ref c.roleIndex);
            if (slots.Length < staticColliders.Count) Array.Resize(ref slots, slots.Length * 2);
            slots[c.roleIndex] = default;
            StaticInsert(c, GridBox(c));
        }
    }

    void Leave(Collider c)
    {
        if (c.liveIndex >= 0) SwapRemove(live, c.liveIndex, static x => ref x.liveIndex);
        c.liveIndex = -1;
        if (c.role == ColliderRole.Body) LeaveBodies(c);
        else if (c.role == ColliderRole.Static) LeaveStatics(c);
        c.body = null;
    }

    void LeaveBodies(Collider c)
    {
        // The last one's list of what is near it follows it; the list storage stays for reuse.
        int last = bodyColliders.Count - 1;
        (near[c.roleIndex], near[last]) = (near[last], near[c.roleIndex]);
        SwapRemove(bodyColliders, c.roleIndex, static x => ref x.roleIndex);
        c.role = ColliderRole.None;
        c.roleIndex = -1;
    }

    void LeaveStatics(Collider c)
    {
        StaticRemove(c);
        int index = c.roleIndex, last = staticColliders.Count - 1;
        SwapRemove(staticColliders, index, static x => ref x.roleIndex);
        if (index != last)
        {
            // The last one takes the free place: its slot and its grid nodes follow.
            slots[index] = slots[last];
            for (int n = staticColliders[index].firstNode; n >= 0; n = snOwnNext[n]) snSlot[n] = index;
        }
        slots[last] = default;
        // The bodies' lists of what is near them name slots by place.
        nearEpoch++;
        c.Transform.staticColliderCount--;
        c.role = ColliderRole.None;
        c.roleIndex = -1;
    }

    delegate ref int IndexOf(Collider c);

    /// <summary>Takes the item at index out by moving the last one into its place (order does not matter in these lists).</summary>
    static void SwapRemove(List<Collider> list, int index, IndexOf slot)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            slot(moved) = index;
        }
        list.RemoveAt(last);
    }

    internal void Register(Rigidbody rb) { bodies.Add(rb); SubtreeChanged(rb.Transform); }

    /// <summary>
    /// Room for that many more colliders and bodies to join (a pool's copies, made ahead), so that
    /// their joining grows none of the lists they enter; what the lists hold, and in which order, is
    /// as before. Colliders join without a body first; with bodies to come they may join as a body's.
    /// </summary>
    internal void MakeRoom(int moreColliders, int moreBodies)
    {
        Room(colliders, moreColliders);
        Room(live, moreColliders);
        Room(reported, moreColliders);
        Room(staticColliders, moreColliders);
        if (slots.Length < staticColliders.Capacity) Array.Resize(ref slots, staticColliders.Capacity);
        if (moreBodies <= 0) return;
        Room(bodies, moreBodies);
        Room(bodyColliders, moreColliders);
        int n = bodyColliders.Capacity;
        if (near.Length < n) near = NearLists(near, n);
        if (entries.Length < n) Array.Resize(ref entries, n);
        if (sweepKeys.Length < n) { sweepKeys = new float[n]; sweepOrder = new int[n]; }
    }

    static void Room<T>(List<T> list, int more)
    {
        if (more > 0 && list.Capacity < list.Count + more) list.Capacity = list.Count + more;
    }
    internal void Unregister(Rigidbody rb) { bodies.Remove(rb); SubtreeChanged(rb.Transform); }

    // ---- layer collision matrix ---------------------------------------------------------------

    /// <summary>Colliders on layers a and b make no contacts with each other while ignore is set (ray casts are not affected).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count) { Log.Warning($"IgnoreLayerCollision: layer {a} or {b} is outside 0..31"); return; }
        if (ignore) { ignoredLayers[a] |= 1 << b; ignoredLayers[b] |= 1 << a; }
        else { ignoredLayers[a] &= ~(1 << b); ignoredLayers[b] &= ~(1 << a); }
        anyIgnored = Array.Exists(ignoredLayers, static m => m != 0);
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

    /// <summary>How many fixed steps ran (a pool's copy given back waits until the contacts of its last use have ended).</summary>
    internal long Steps { get; private set; }

    internal void FixedStep(float dt)
    {
        Steps++;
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
        // A box collider's own box in the world (centre and half edges), for static boxes turned in place;
        // a body's are worked out only when a static box's test needs them (AxesKnown).
        public bool IsBox, AxesKnown;
        // Its half edges lie exactly along the world's axes, in order, with numbers for lengths.
        public bool Aligned;
        // A body's Bounds are a box that holds its world box, worked out without its matrix (LooseBox):
        // the world box is worked out only when something comes that near.
        public bool Loose;
        public Vector3 Centre, HalfX, HalfY, HalfZ;
    }

    // The colliders without a body, by their place in staticColliders: their entries (worked out
    // again only after they were reported or turned, so one standing still costs nothing until a
    // body comes near) and the stamp of the last body that looked at them, side by side for the
    // pairing loop.
    internal struct StaticSlot
    {
        public Entry Entry;
        // The box it stands by in the grid, which holds its world box even while its entry is not known.
        public Bounds Holds;
        public long Stamp;
        public bool Known;
    }

    StaticSlot[] slots = new StaticSlot[64];

    void Know(int index)
    {
        slots[index].Entry = MakeEntry(staticColliders[index], null);
        slots[index].Known = true;
    }

    static Entry MakeEntry(Collider c, Rigidbody? body)
    {
        var e = new Entry { Collider = c, Bounds = c.Bounds, Body = body };
        if (c is BoxCollider) KnowAxes(ref e);
        return e;
    }

    /// <summary>
    /// A body's entry, written over last step's: its own box's axes wait until a static box's test
    /// needs them, and at the root its world box until something is near. Centre and half edges are
    /// left as they were: nothing reads them before KnowAxes.
    /// </summary>
    static void MakeBodyEntry(ref Entry e, Collider c, Rigidbody? body, bool tryLoose)
    {
        // The same collider as last step mostly: no reference stored again.
        if (!ReferenceEquals(e.Collider, c)) e.Collider = c;
        if (!ReferenceEquals(e.Body, body)) e.Body = body;
        e.IsBox = c is BoxCollider;
        e.AxesKnown = e.Aligned = false;
        if (tryLoose && LooseBox(c, out var loose)) { e.Bounds = loose; e.Loose = true; }
        else { e.Bounds = c.Bounds; e.Loose = false; }
    }

    /// <summary>
    /// For a collider at the root turned by a rotation: a box around its object's position that holds its
    /// world box, from its local values alone (a thrown object falling far from everything needs no matrix).
    /// No corner lies farther from the position than the farthest corner of its local box, scaled;
    /// a little more covers the rounding of the matrix and its sums.
    /// </summary>
    internal static bool LooseBox(Collider c, out Bounds box)
    {
        box = default;
        var t = c.Transform;
        if (t.Parent != null) return false;
        if (!(MathF.Abs(t.LocalRotation.LengthSquared() - 1f) < 1e-4f)) return false;
        var local = c.LocalBounds;
        var reach = Vector3.Max(Vector3.Abs(local.Min), Vector3.Abs(local.Max)) * Vector3.Abs(t.LocalScale);
        var p = t.LocalPosition;
        float far = MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
        float r = reach.Length() * 1.001f + 1e-3f + far * 1e-5f;
        if (!float.IsFinite(r) || !float.IsFinite(far)) return false;
        box = new Bounds(p - new Vector3(r), p + new Vector3(r));
        return true;
    }

    void MakeExact(ref Entry e)
    {
        if (!e.Loose) return;
        e.Bounds = e.Collider.Bounds;
        e.Loose = false;
        // Something was near: the next step works its world box out at once.
        near[e.Collider.roleIndex].Loose = false;
    }

    static void KnowAxes(ref Entry e)
    {
        var box = (BoxCollider)e.Collider;
        var m = box.Transform.LocalToWorld;
        var h = Vector3.Abs(box.Size) * 0.5f;
        e.IsBox = true;
        e.AxesKnown = true;
        e.Centre = Vector3.Transform(box.Center, m);
        e.HalfX = Vector3.TransformNormal(new Vector3(h.X, 0, 0), m);
        e.HalfY = Vector3.TransformNormal(new Vector3(0, h.Y, 0), m);
        e.HalfZ = Vector3.TransformNormal(new Vector3(0, 0, h.Z), m);
        e.Aligned = IsAligned(e);
    }

    internal static bool IsAligned(in Entry e) =>
        e.HalfX.Y == 0 && e.HalfX.Z == 0 && e.HalfY.X == 0 && e.HalfY.Z == 0 && e.HalfZ.X == 0 && e.HalfZ.Y == 0
        && float.IsFinite(e.HalfX.X) && float.IsFinite(e.HalfY.Y) && float.IsFinite(e.HalfZ.Z);

    /// <summary>Two world boxes overlap (touching counts) unless one of the separating-axis tests parts them.</summary>
    internal static bool BoxesOverlap(in Entry a, in Entry b)
    {
        if (a.Aligned && b.Aligned)
        {
            var d = b.Centre - a.Centre;
            if (float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z)) return AlignedBoxesOverlap(d, a, b);
        }
        return TurnedBoxesOverlap(a, b);
    }

    /// <summary>
    /// The separating-axis tests of two boxes whose half edges lie along the world's axes, with the
    /// very numbers the general tests work out: every axis then has one coordinate that is not zero
    /// (s, along axis k), each dot product with it is the one product that is not an exact zero, and
    /// the three crosses of parallel edges are zero (no axis).
    /// </summary>
    static bool AlignedBoxesOverlap(Vector3 d, in Entry a, in Entry b)
    {
        float ax = a.HalfX.X, ay = a.HalfY.Y, az = a.HalfZ.Z, bx = b.HalfX.X, by = b.HalfY.Y, bz = b.HalfZ.Z;
        // A body well inside a box along all three axes (the usual pair): no test can part them.
        if (ClearlyWithin(d.X, ax, bx) && ClearlyWithin(d.Y, ay, by) && ClearlyWithin(d.Z, az, bz)) return true;
        return !(AxisParted(ay * az, d.X, ax, bx) || AxisParted(by * bz, d.X, ax, bx)
            || AxisParted(az * ax, d.Y, ay, by) || AxisParted(bz * bx, d.Y, ay, by)
            || AxisParted(ax * ay, d.Z, az, bz) || AxisParted(bx * by, d.Z, az, bz)
            || AxisParted(ax * by, d.Z, az, bz) || AxisParted(ax * bz, d.Y, ay, by)
            || AxisParted(ay * bx, d.Z, az, bz) || AxisParted(ay * bz, d.X, ax, bx)
            || AxisParted(az * bx, d.Y, ay, by) || AxisParted(az * by, d.X, ax, bx));
    }

    /// <summary>
    /// The centres lie apart along the axis by at most 0.9999 of the two half edges a and b: none of the
    /// four tests along it (<see cref="AxisParted"/>, whatever its s) parts them. Their roundings move
    /// each side by a few parts in 10^7, their margin alone gives 10^-5; the bounds on the edges keep
    /// every product within range (no overflow, and underflow far below the margin).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool ClearlyWithin(float d, float a, float b)
    {
        float r = MathF.Abs(a) + MathF.Abs(b);
        return MathF.Abs(d) <= r * 0.9999f && r >= 1e-20f && MathF.Abs(a) <= 1e9f && MathF.Abs(b) <= 1e9f;
    }

    /// <summary><see cref="Parted"/> for an axis with one coordinate s that is not zero, and the other vectors' coordinates along it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool AxisParted(float s, float d, float a, float b)
    {
        float len2 = s * s;
        if (!(len2 > 1e-12f)) return false;
        float ra = MathF.Abs(a * s);
        float rb = MathF.Abs(b * s);
        return MathF.Abs(d * s) > (ra + rb) * (1f + 1e-5f) + 1e-6f * MathF.Sqrt(len2);
    }

    /// <summary>The separating-axis tests of any two boxes: their 3 + 3 face axes and the 9 crosses of their edges.</summary>
    internal static bool TurnedBoxesOverlap(in Entry a, in Entry b)
    {
        // Any one separating axis parts them, so the order of the tests does not change the answer.
        var d = b.Centre - a.Centre;
        Vector3 a0 = a.HalfX, a1 = a.HalfY, a2 = a.HalfZ, b0 = b.HalfX, b1 = b.HalfY, b2 = b.HalfZ;
        return !(Parted(Vector3.Cross(a1, a2), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(b1, b2), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a2, a0), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(b2, b0), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a0, a1), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(b0, b1), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a0, b0), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a0, b1), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a0, b2), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a1, b0), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a1, b1), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a1, b2), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a2, b0), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a2, b1), d, a0, a1, a2, b0, b1, b2)
            || Parted(Vector3.Cross(a2, b2), d, a0, a1, a2, b0, b1, b2));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Parted(in Vector3 axis, in Vector3 d, in Vector3 a0, in Vector3 a1, in Vector3 a2, in Vector3 b0, in Vector3 b1, in Vector3 b2)
    {
        float len2 = axis.LengthSquared();
        // Parallel edges give no axis of their own; flat boxes keep the other tests.
        if (!(len2 > 1e-12f)) return false;
        float ra = MathF.Abs(Vector3.Dot(a0, axis)) + MathF.Abs(Vector3.Dot(a1, axis)) + MathF.Abs(Vector3.Dot(a2, axis));
        float rb = MathF.Abs(Vector3.Dot(b0, axis)) + MathF.Abs(Vector3.Dot(b1, axis)) + MathF.Abs(Vector3.Dot(b2, axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > (ra + rb) * (1f + 1e-5f) + 1e-6f * MathF.Sqrt(len2);
    }

    // A pair found this step (A the one added first), by where their entries stand: a body
    // collider's place in entries, or a static slot s as ~s. The entries stay as they were found
    // until the next step (nothing but FindCandidates writes them), so a contact that begins reads
    // its colliders, bodies and boxes there.
    struct Candidate
    {
        public long Key;
        public int A, B;
        public bool Trigger;
    }

    ref Entry EntryOf(int side) => ref side >= 0 ? ref entries[side] : ref slots[~side].Entry;

    sealed class Contact
    {
        public long Key;
        public Collider A = null!, B = null!;
        public Rigidbody? BodyA, BodyB;
        public bool Trigger;
    }

    // The candidates in key order: their keys sorted with their places in candidates (a pair is
    // found once, so keys are unique and the order is the same however they were found).
    long[] sortKeys = new long[64];
    int[] sortOrder = new int[64];

    void SortCandidates()
    {
        int n = candidateCount;
        if (sortKeys.Length < n) { sortKeys = new long[n * 2]; sortOrder = new int[n * 2]; }
        var found = candidates.AsSpan(0, n);
        if (n > 32)
        {
            for (int i = 0; i < n; i++) { sortKeys[i] = found[i].Key; sortOrder[i] = i; }
            Array.Sort(sortKeys, sortOrder, 0, n);
            return;
        }
        // A step's few candidates: insertion into place as they are read.
        for (int i = 0; i < n; i++)
        {
            long key = found[i].Key;
            int j = i;
            for (; j > 0 && sortKeys[j - 1] > key; j--) { sortKeys[j] = sortKeys[j - 1]; sortOrder[j] = sortOrder[j - 1]; }
            sortKeys[j] = key;
            sortOrder[j] = i;
        }
    }

    static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.serial, b.serial), hi = Math.Max(a.serial, b.serial);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- broadphase: body colliders meet each other pair by pair, or by a sweep along x ------------
    //
    // A handful of body colliders meet pair by pair; more are sorted by the lower x edge of their
    // boxes and each meets those that begin before its box ends. Every body collider looks up the
    // colliders without a body in a grid of their own (below), so the cost follows how many boxes are
    // near a body whichever way the scene is laid out, and two colliders without a body are never even
    // compared. Which pairs are found does not depend on how: each is judged by the same exact tests,
    // found once, and the candidates are put in key order.

    /// <summary>Up to this many body colliders meet each other pair by pair, without the sweep.</summary>
    const int FewBodies = 16;
    /// <summary>Cells stay within this many of the origin on each axis (farther boxes share the edge cells); 21 bits a coordinate.</summary>
    const int CellLimit = 1 << 20;
    float[] sweepKeys = new float[32];
    int[] sweepOrder = new int[32];
    long stamp;

    void FindCandidates()
    {
        TakeReports();
        candidateCount = 0;
        int n = bodyColliders.Count;
        // Entries of bodies that left hold on to nothing.
        if (entryCount > n) Array.Clear(entries, n, entryCount - n);
        entryCount = n;
        if (n == 0) return;
        if (entries.Length < n) Array.Resize(ref entries, Math.Max(n, entries.Length * 2));
        // Entries of the body colliders; the statics' are worked out when a body comes near.
        var span = entries.AsSpan(0, n);
        for (int i = 0; i < n; i++) MakeBodyEntry(ref span[i], bodyColliders[i], bodyColliders[i].body, near[i].Loose);
        if (n <= FewBodies)
        {
            // Most pairs lie apart: judged here before a call (a box made exact meanwhile is read as it is now).
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                    if (Overlap(span[i].Bounds, span[j].Bounds)) PairBodies(i, j);
        }
        else SweepBodies(span);
        for (int i = 0; i < n; i++) PairWithStatics(i, ref span[i]);
        SortCandidates();
    }

    void SweepBodies(Span<Entry> span)
    {
        if (sweepKeys.Length < span.Length) { sweepKeys = new float[span.Length * 2]; sweepOrder = new int[span.Length * 2]; }
        int n = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var b = span[i].Bounds;
            // A box without a number for its x edges overlaps nothing.
            if (float.IsNaN(b.Min.X) || float.IsNaN(b.Max.X)) continue;
            sweepKeys[n] = b.Min.X;
            sweepOrder[n] = i;
            n++;
        }
        Array.Sort(sweepKeys, sweepOrder, 0, n);
        for (int p = 0; p < n; p++)
        {
            // Boxes made exact meanwhile lie inside the ones sorted: the sweep still meets every pair that overlaps.
            ref var a = ref span[sweepOrder[p]];
            float end = a.Bounds.Max.X;
            for (int q = p + 1; q < n && sweepKeys[q] <= end; q++) PairBodies(sweepOrder[p], sweepOrder[q]);
        }
    }

    // ---- the colliders without a body: a grid of fixed cells kept from step to step ----------------
    //
    // They rarely move, so each stays in its cells until it moves out of them, gets a body or
    // leaves; every body looks up the cells its box covers. A small collider stands in the grid by
    // the box around its bounding sphere, which no turn changes: a spinning pick-up keeps its cells.
    // Each cell is a chain of nodes, and each collider keeps a chain of its own nodes, so leaving
    // costs the cells it covered and no list search.

    // About twice a body's width: a body looks up a few cells holding few statics each.
    const float StaticCellSize = 2f;
    /// <summary>A collider within this size stands in the grid by a box no turn changes.</summary>
    const float SmallStatic = 4f;
    const int MaxCellsPerStatic = 512;
    readonly CellTable staticHeads = new();
    // Node storage: the collider's slot, its cell, the cell's chain both ways, the collider's next node
    // (freed nodes chain through it too).
    int[] snSlot = new int[256];
    long[] snKey = new long[256];
    int[] snPrev = new int[256], snNext = new int[256], snOwnNext = new int[256];
    int snCount, snFree = -1;
    readonly List<Collider> staticOversized = new();

    /// <summary>
    /// The box the collider stands by in the grid: its world box or, for a small one, a box that
    /// holds it however it turns, with room to move for one that has moved.
    /// </summary>
    static Bounds GridBox(Collider c, float room = 0f)
    {
        var local = c.LocalBounds;
        var m = c.Transform.LocalToWorld;
        var centre = Vector3.Transform(local.Center, m);
        // No corner of the carried box lies farther from its centre than its half diagonal times the
        // matrix's Frobenius norm; a little more covers rounding.
        float norm = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 + m.M21 * m.M21 + m.M22 * m.M22
            + m.M23 * m.M23 + m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        float far = MathF.Max(MathF.Abs(centre.X), MathF.Max(MathF.Abs(centre.Y), MathF.Abs(centre.Z)));
        float r = local.Extents.Length() * norm * 1.001f + 1e-3f + far * 1e-5f;
        bool small = r * 2f <= SmallStatic;
        // Centred on the object's origin, with a rotation and the same scale on every axis: another
        // such turn of the object alone moves no corner out of the box (TurnedQuietly).
        var t = c.Transform;
        var scale = t.LocalScale;
        c.spinsInPlace = small && c.Center == Vector3.Zero && MathF.Abs(t.LocalRotation.LengthSquared() - 1f) < 1e-4f
            && scale.X == scale.Y && scale.Y == scale.Z;
        c.gridCentre = centre;
        c.gridRoom = c.spinsInPlace ? room : 0f;
        if (small) return new Bounds(centre - new Vector3(r + c.gridRoom), centre + new Vector3(r + c.gridRoom));
        return c.Bounds;
    }

    void StaticMoved(Collider c)
    {
        // One that moved once will likely move again: it gets room to (a bobbing pick-up).
        var box = GridBox(c, MoveRoom);
        slots[c.roleIndex].Holds = box;
        StaticSpan(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (x0 == c.sx0 && y0 == c.sy0 && z0 == c.sz0 && x1 == c.sx1 && y1 == c.sy1 && z1 == c.sz1) return;
        StaticRemove(c);
        StaticInsertSpan(c, x0, y0, z0, x1, y1, z1);
    }

    void StaticInsert(Collider c, Bounds b)
    {
        slots[c.roleIndex].Holds = b;
        StaticSpan(b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        StaticInsertSpan(c, x0, y0, z0, x1, y1, z1);
    }

    void StaticInsertSpan(Collider c, int x0, int y0, int z0, int x1, int y1, int z1)
    {
        c.sx0 = x0; c.sy0 = y0; c.sz0 = z0; c.sx1 = x1; c.sy1 = y1; c.sz1 = z1;
        double cells = (double)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        c.firstNode = -1;
        if (cells > MaxCellsPerStatic)
        {
            c.oversizedIndex = staticOversized.Count;
            staticOversized.Add(c);
            return;
        }
        // The cells now hold one more: the bodies' lists of what is near them may miss it.
        FiledIn(x0, y0, z0, x1, y1, z1);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = CellKey(x, y, z);
                    int n = NewNode();
                    int head = staticHeads.TryGetValue(key, out int h) ? h : -1;
                    snSlot[n] = c.roleIndex;
                    snKey[n] = key;
                    snPrev[n] = -1;
                    snNext[n] = head;
                    if (head >= 0) snPrev[head] = n;
                    staticHeads.Set(key, n);
                    snOwnNext[n] = c.firstNode;
                    c.firstNode = n;
                }
    }

    int NewNode()
    {
        if (snFree >= 0) { int f = snFree; snFree = snOwnNext[f]; return f; }
        if (snCount == snSlot.Length)
        {
            int size = snCount * 2;
            Array.Resize(ref snSlot, size); Array.Resize(ref snKey, size);
            Array.Resize(ref snPrev, size); Array.Resize(ref snNext, size); Array.Resize(ref snOwnNext, size);
        }
        return snCount++;
    }

    void StaticRemove(Collider c)
    {
        if (c.oversizedIndex >= 0)
        {
            SwapRemove(staticOversized, c.oversizedIndex, static x => ref x.oversizedIndex);
            c.oversizedIndex = -1;
            return;
        }
        for (int n = c.firstNode; n >= 0;)
        {
            int own = snOwnNext[n];
            int prev = snPrev[n], after = snNext[n];
            if (after >= 0) snPrev[after] = prev;
            if (prev >= 0) snNext[prev] = after;
            else if (after >= 0) staticHeads.Set(snKey[n], after);
            else staticHeads.Remove(snKey[n]);
            snSlot[n] = -1;
            snOwnNext[n] = snFree;
            snFree = n;
            n = own;
        }
        c.firstNode = -1;
    }

    // What each body collider found near it in the grid, by its place in bodyColliders: the slots
    // filed in the cells of a span a little wider than its box (Near), so a body that stays inside
    // that span looks at them again without looking up a cell. A list stands until a collider is
    // filed in one of its cells (FiledIn) or the slots move (nearEpoch); a collider that left its
    // cells stays listed meanwhile and is judged by the same exact tests, so it finds nothing.
    struct NearList
    {
        public int[] Slots;
        public int Count;
        public bool Valid;
        // The body was far from every collider without a body at its last step: a loose box may do.
        public bool Loose;
        public long Epoch;
        public int X0, Y0, Z0, X1, Y1, Z1;
    }

    /// <summary>A body's list covers the cells of its box grown by this much on each side.</summary>
    const float NearRoom = 0.5f;
    /// <summary>A list covers at most this many cells (a bigger body looks its cells up each step).</summary>
    const int MaxNearCells = 64;
    NearList[] near = NearLists([], 16);

    /// <summary>
    /// The lists of what is near each body collider, grown to size: each comes with its storage, so a
    /// body joining at a place no body stood at before allocates nothing in the step.
    /// </summary>
    static NearList[] NearLists(NearList[] old, int size)
    {
        var lists = new NearList[size];
        Array.Copy(old, lists, old.Length);
        for (int i = old.Length; i < size; i++) lists[i].Slots = new int[16];
        return lists;
    }
    long nearEpoch;
    // Every cell a collider was ever filed in lies within these (a body outside them finds nothing).
    int filedX0 = int.MaxValue, filedY0 = int.MaxValue, filedZ0 = int.MaxValue;
    int filedX1 = int.MinValue, filedY1 = int.MinValue, filedZ1 = int.MinValue;

    void FiledIn(int x0, int y0, int z0, int x1, int y1, int z1)
    {
        filedX0 = Math.Min(filedX0, x0); filedY0 = Math.Min(filedY0, y0); filedZ0 = Math.Min(filedZ0, z0);
        filedX1 = Math.Max(filedX1, x1); filedY1 = Math.Max(filedY1, y1); filedZ1 = Math.Max(filedZ1, z1);
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            ref var list = ref near[i];
            if (list.Valid && x0 <= list.X1 && x1 >= list.X0 && y0 <= list.Y1 && y1 >= list.Y0 && z0 <= list.Z1 && z1 >= list.Z0)
                list.Valid = false;
        }
    }

    /// <summary>Pairs one body collider with the colliders without a body near it.</summary>
    void PairWithStatics(int j, ref Entry body)
    {
        if (staticColliders.Count == 0) return;
        if (body.Loose)
        {
            if (!MayBeNearStatics(body.Bounds)) return;
            MakeExact(ref body);
        }
        // Exact now: it stays as it is for the rest of the step.
        var box = body.Bounds;
        StaticSpan(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        double cells = (double)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > staticColliders.Count)
        {
            for (int s = 0; s < staticColliders.Count; s++) PairWithStatic(s, ref body, box, j);
            return;
        }
        if (!(x0 <= filedX1 && x1 >= filedX0 && y0 <= filedY1 && y1 >= filedY0 && z0 <= filedZ1 && z1 >= filedZ0))
            near[j].Loose = !MayBeNearStatics(box);
        else
        {
            ref var list = ref near[j];
            if (!(list.Valid && list.Epoch == nearEpoch && x0 >= list.X0 && x1 <= list.X1 && y0 >= list.Y0 && y1 <= list.Y1 && z0 >= list.Z0 && z1 <= list.Z1))
                MakeNearList(ref list, box, x0, y0, z0, x1, y1, z1);
            if (list.Valid)
            {
                var listed = list.Slots;
                for (int k = 0, count = list.Count; k < count; k++) PairWithStatic(listed[k], ref body, box, j);
            }
            else
            {
                int count = Filed(x0, y0, z0, x1, y1, z1, ref filedScratch);
                for (int k = 0; k < count; k++) PairWithStatic(filedScratch[k], ref body, box, j);
            }
        }
        for (int k = 0; k < staticOversized.Count; k++) PairWithStatic(staticOversized[k].roleIndex, ref body, box, j);
    }

    int[] filedScratch = new int[64];

    /// <summary>The slots filed in the cells of the span, each once, into the array (grown as needed); gives how many.</summary>
    int Filed(int x0, int y0, int z0, int x1, int y1, int z1, ref int[] into)
    {
        stamp++;
        int count = 0;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!staticHeads.TryGetValue(CellKey(x, y, z), out int n)) continue;
                    for (; n >= 0; n = snNext[n])
                    {
                        int s = snSlot[n];
                        ref var slot = ref slots[s];
                        if (slot.Stamp == stamp) continue;
                        slot.Stamp = stamp;
                        if (count == into.Length) Array.Resize(ref into, count * 2);
                        into[count++] = s;
                    }
                }
        return count;
    }

    /// <summary>Whether a collider without a body may overlap the box: one filed in the cells it covers or a big one it meets.</summary>
    bool MayBeNearStatics(Bounds box)
    {
        StaticSpan(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (x0 <= filedX1 && x1 >= filedX0 && y0 <= filedY1 && y1 >= filedY0 && z0 <= filedZ1 && z1 >= filedZ0) return true;
        foreach (var c in staticOversized)
            if (Overlap(slots[c.roleIndex].Holds, box)) return true;
        return false;
    }

    /// <summary>Lists the slots filed in the cells around a body's box; leaves the list not valid when they are too many cells.</summary>
    void MakeNearList(ref NearList list, Bounds box, int x0, int y0, int z0, int x1, int y1, int z1)
    {
        list.Valid = false;
        var room = new Vector3(NearRoom);
        StaticSpan(new Bounds(box.Min - room, box.Max + room), out int nx0, out int ny0, out int nz0, out int nx1, out int ny1, out int nz1);
        // The grown span holds the box's own (also at the edge cells and for boxes without numbers).
        nx0 = Math.Min(nx0, x0); ny0 = Math.Min(ny0, y0); nz0 = Math.Min(nz0, z0);
        nx1 = Math.Max(nx1, x1); ny1 = Math.Max(ny1, y1); nz1 = Math.Max(nz1, z1);
        double cells = (double)(nx1 - nx0 + 1) * (ny1 - ny0 + 1) * (nz1 - nz0 + 1);
        if (cells > MaxNearCells) return;
        list.Slots ??= new int[16];
        list.Count = Filed(nx0, ny0, nz0, nx1, ny1, nz1, ref list.Slots);
        list.X0 = nx0; list.Y0 = ny0; list.Z0 = nz0; list.X1 = nx1; list.Y1 = ny1; list.Z1 = nz1;
        list.Epoch = nearEpoch;
        list.Valid = true;
    }

    /// <summary>Pairs a body collider (its world box, exact, in box) with the collider without a body in slot s when they may touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void PairWithStatic(int s, ref Entry body, in Bounds box, int j)
    {
        ref var slot = ref slots[s];
        if (!slot.Known)
        {
            // The box it stands by holds its world box: apart from that, it is apart.
            if (!Overlap(slot.Holds, box)) return;
            Know(s);
        }
        if (Overlap(slot.Entry.Bounds, box) && MayTouchStatic(slot.Entry, ref body)) AddCandidate(slot.Entry, ~s, body, j);
    }

    /// <summary>The rest of <see cref="MayTouchOverlapping"/> for a collider without a body and a body's.</summary>
    bool MayTouchStatic(in Entry st, ref Entry body)
    {
        if (anyIgnored && GetIgnoreLayerCollision(st.Collider.Object.Layer, body.Collider.Object.Layer)) return false;
        if (!st.IsBox || !body.IsBox) return true;
        if (!body.AxesKnown) KnowAxes(ref body);
        return BoxesOverlap(st, body);
    }

    static void StaticSpan(Bounds b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        var low = StaticCells(b.Min);
        var high = Vector128.Max(low, StaticCells(b.Max));
        x0 = low.GetElement(0); y0 = low.GetElement(1); z0 = low.GetElement(2);
        x1 = high.GetElement(0); y1 = high.GetElement(1); z1 = high.GetElement(2);
    }

    /// <summary>The grid cells of X, Y and Z at once: each floored to its cell and kept within CellLimit of the origin, NaN at the lowest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<int> StaticCells(Vector3 v)
    {
        var c = Vector128.Floor(v.AsVector128Unsafe() * (1f / StaticCellSize));
        var lowest = Vector128.Create((float)-CellLimit);
        c = Vector128.ConditionalSelect(Vector128.GreaterThan(c, lowest), c, lowest); // also NaN
        c = Vector128.ConditionalSelect(Vector128.LessThan(c, Vector128.Create((float)CellLimit)), c, Vector128.Create((float)(CellLimit - 1)));
        return Vector128.ConvertToInt32(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static long CellKey(int x, int y, int z) =>
        ((long)(x + CellLimit) << 42) | ((long)(y + CellLimit) << 21) | (long)(z + CellLimit);

    bool MayTouch(in Entry a, in Entry b) => Overlap(a.Bounds, b.Bounds) && MayTouchOverlapping(a, b);

    /// <summary>The same as <see cref="Bounds.Intersects"/>, the six comparisons at once: it runs for every pair looked at.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Overlap(in Bounds a, in Bounds b)
    {
        var low = Vector128.LessThanOrEqual(a.Min.AsVector128Unsafe(), b.Max.AsVector128Unsafe());
        var high = Vector128.GreaterThanOrEqual(a.Max.AsVector128Unsafe(), b.Min.AsVector128Unsafe());
        return ((low & high).ExtractMostSignificantBits() & 7) == 7;
    }

    /// <summary>The rest of <see cref="MayTouch(in Entry, in Entry)"/> for two whose world boxes overlap.</summary>
    bool MayTouchOverlapping(in Entry a, in Entry b)
    {
        if (a.Body == null && b.Body == null) return false;
        if (a.Body == b.Body) return false; // colliders of one body never touch each other
        if (anyIgnored && GetIgnoreLayerCollision(a.Collider.Object.Layer, b.Collider.Object.Layer)) return false;
        // A static box stands as it was placed, often turned along a street: a body meets its own box.
        // Bodies meet each other by their world-aligned boxes, which keeps small fast objects catchable.
        return (a.Body != null && b.Body != null) || !a.IsBox || !b.IsBox || BoxesOverlap(a, b);
    }

    /// <summary>Whether the two would make a contact as they stand now, worked out afresh from every pair's rules (a check for tests).</summary>
    internal bool MayTouch(Collider a, Collider b) =>
        a != b && a.Participates && b.Participates && MayTouch(MakeEntry(a, a.AttachedRigidbody), MakeEntry(b, b.AttachedRigidbody));

    /// <summary>Two body colliders (by their places in entries): a loose box that overlaps is made exact before they are judged.</summary>
    void PairBodies(int i, int j)
    {
        ref var a = ref entries[i];
        ref var b = ref entries[j];
        if (!Overlap(a.Bounds, b.Bounds)) return;
        if (a.Loose || b.Loose)
        {
            MakeExact(ref a);
            MakeExact(ref b);
            if (!Overlap(a.Bounds, b.Bounds)) return;
        }
        if (MayTouchOverlapping(a, b)) AddCandidate(a, i, b, j);
    }

    /// <summary>Records the pair of entries a and b, standing at sideA and sideB (see <see cref="Candidate"/>).</summary>
    void AddCandidate(in Entry a, int sideA, in Entry b, int sideB)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidateCount * 2);
        ref var c = ref candidates[candidateCount++];
        bool aFirst = a.Collider.serial < b.Collider.serial;
        c.Key = KeyOf(a.Collider, b.Collider);
        c.A = aFirst ? sideA : sideB;
        c.B = aFirst ? sideB : sideA;
        c.Trigger = a.Collider.IsTrigger || b.Collider.IsTrigger;
    }

    void UpdateContacts()
    {
        FindCandidates();
        // The lists are reused from step to step so a quiet frame allocates nothing.
        var previous = contacts;
        var next = spareContacts;
        next.Clear(); ended.Clear(); begun.Clear();

        int p = 0, q = 0;
        int found = candidateCount;
        while (p < previous.Count || q < found)
        {
            long pk = p < previous.Count ? previous[p].Key : long.MaxValue;
            long qk = q < found ? sortKeys[q] : long.MaxValue;
            if (pk == qk && previous[p].Trigger == candidates[sortOrder[q]].Trigger) { next.Add(previous[p]); p++; q++; }
            else if (pk <= qk) { ended.Add(previous[p]); p++; if (pk == qk) { begun.Add(sortOrder[q]); q++; } }
            else { begun.Add(sortOrder[q]); q++; }
        }

        contacts = next;
        spareContacts = previous;
        for (int i = 0; i < ended.Count; i++)
        {
            var c = ended[i];
            if (c.Trigger)
            {
                Deliver(c.A, c.BodyA, TriggerExit, c.B);
                Deliver(c.B, c.BodyB, TriggerExit, c.A);
            }
        }
        // Ended contacts are nowhere else: they serve the ones that begin.
        for (int i = 0; i < ended.Count; i++)
        {
            var c = ended[i];
            c.A = c.B = null!;
            c.BodyA = c.BodyB = null;
            freeContacts.Push(c);
        }
        ended.Clear();

        for (int i = 0; i < begun.Count; i++)
        {
            var cand = candidates[begun[i]];
            ref var ea = ref EntryOf(cand.A);
            ref var eb = ref EntryOf(cand.B);
            var a = ea.Collider; var b = eb.Collider;
            // An earlier handler of this step may have switched one of them off.
            if (!a.Participates || !b.Participates) continue;
            var contact = freeContacts.Count > 0 ? freeContacts.Pop() : new Contact();
            contact.Key = cand.Key; contact.A = a; contact.B = b;
            contact.BodyA = ea.Body; contact.BodyB = eb.Body; contact.Trigger = cand.Trigger;
            InsertSorted(contact);
            if (cand.Trigger)
            {
                Deliver(a, contact.BodyA, TriggerEnter, b);
                Deliver(b, contact.BodyB, TriggerEnter, a);
            }
            else
            {
                var point = OverlapCentre(ea.Bounds, eb.Bounds);
                var va = contact.BodyA?.PointVelocity ?? Vector3.Zero;
                var vb = contact.BodyB?.PointVelocity ?? Vector3.Zero;
                Deliver(a, contact.BodyA, CollisionEnter, null, new Hit(b, contact.BodyB, vb - va, point));
                Deliver(b, contact.BodyB, CollisionEnter, null, new Hit(a, contact.BodyA, va - vb, point));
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

    // Behaviour types that have a collision handler of their own, so a side nobody listens to costs no Collision.
    static readonly Dictionary<Type, bool> hearsCollisions = new();

    static bool HearsCollisions(Behaviour b)
    {
        var type = b.GetType();
        lock (hearsCollisions)
        {
            if (hearsCollisions.TryGetValue(type, out bool hears)) return hears;
            var m = type.GetMethod(nameof(Behaviour.OnCollisionEnter), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic, new[] { typeof(Collision) });
            return hearsCollisions[type] = m != null && m.DeclaringType != typeof(Behaviour);
        }
    }

    // Receiver lists are reused; a handler that somehow delivers again gets a list of its own.
    readonly List<List<Behaviour>> receiverLists = new();
    int deliveryDepth;

    /// <summary>
    /// Collision handlers are given a Collision the world keeps and fills anew for the next contact,
    /// instead of a new one each: for a game whose handlers read it during their call only (none
    /// keeps it). Off by default, so a handler may keep what it was given.
    /// </summary>
    public bool ReuseCollisions { get; set; }

    // The kept Collisions, one a delivery depth: a handler that delivers again does not refill its own.
    readonly List<Collision> keptCollisions = new();

    /// <summary>Runs the handler on the behaviours of the collider's object and, when different, of its body's object.</summary>
    void Deliver(Collider self, Rigidbody? body, Action<Behaviour, object?> handler, object arg) => Deliver(self, body, handler, arg, default);

    /// <summary>What a collision's side is told, before there is a Collision to tell it with.</summary>
    readonly struct Hit(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 point)
    {
        public readonly Collider? Other = other;
        public Collision Make() => new(Other!, otherBody, relativeVelocity, point);
        public Collision Fill(Collision kept) => kept.Set(Other!, otherBody, relativeVelocity, point);
    }

    /// <summary>
    /// With a hit (a collision), the Collision is made for the first behaviour that handles it and
    /// shared by the rest, as one made beforehand would be; behaviours without a collision handler of
    /// their own would do nothing with it and are passed by.
    /// </summary>
    void Deliver(Collider self, Rigidbody? body, Action<Behaviour, object?> handler, object? arg, in Hit hit)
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
                if (!b.IsActiveAndEnabled) continue;
                if (hit.Other != null)
                {
                    if (!HearsCollisions(b)) continue;
                    arg ??= ReuseCollisions ? hit.Fill(KeptCollision(deliveryDepth - 1)) : hit.Make();
                }
                world.RunHandler(b, handler, arg);
            }
        }
        finally
        {
            receivers.Clear();
            deliveryDepth--;
        }

        Collision KeptCollision(int depth)
        {
            while (keptCollisions.Count <= depth) keptCollisions.Add(new Collision(self, null, default, default));
            return keptCollisions[depth];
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
