namespace StreetChase.Engine;

/// <summary>
/// Every animator and clip player of the world; the frame loop advances them once per frame with
/// the scaled frame time, after the routines and before the late frame handlers.
/// </summary>
public sealed class AnimationSystem
{
    readonly World world;
    readonly HoleList<Animator> animators = new();
    readonly HoleList<ClipPlayer> players = new();
    // The ones whose objects are active and that are switched on, in the order they were added:
    // most players and animators sit on pooled objects that are off, and the frame walks only these.
    readonly LiveList<Animator> liveAnimators = new();
    readonly LiveList<ClipPlayer> livePlayers = new();
    long added;

    internal AnimationSystem(World world) => this.world = world;

    /// <summary>Holds every animator and clip player where it is (no time passes for them, no event fires).</summary>
    public bool Frozen { get; set; }

    /// <summary>The registered animators, active or not.</summary>
    public IReadOnlyList<Animator> Animators => animators.Live();
    public IReadOnlyList<ClipPlayer> ClipPlayers => players.Live();

    /// <summary>The animators and players the frame walks (live ones), in the order they were added.</summary>
    internal IReadOnlyList<Animator> LiveAnimators => liveAnimators.Items;
    internal IReadOnlyList<ClipPlayer> LiveClipPlayers => livePlayers.Items;

    internal void Add(Animator a) { a.addedAt = added++; animators.Add(a); }
    internal void Remove(Animator a) { animators.Remove(a); liveAnimators.Remove(a, a.addedAt); }
    internal void Add(ClipPlayer p) { p.addedAt = added++; players.Add(p); }
    internal void Remove(ClipPlayer p) { players.Remove(p); livePlayers.Remove(p, p.addedAt); }

    /// <summary>An animator's object turned on or off (or the animator itself).</summary>
    internal void LiveChanged(Animator a, bool live)
    {
        if (live) liveAnimators.Insert(a, a.addedAt); else liveAnimators.Remove(a, a.addedAt);
    }

    internal void LiveChanged(ClipPlayer p, bool live)
    {
        if (live) livePlayers.Insert(p, p.addedAt); else livePlayers.Remove(p, p.addedAt);
    }

    internal void Advance(float dt)
    {
        if (Frozen || world.IsDisposed) return;
        // Ones added during the walk (by a clip event) start next frame; one switched on during
        // the walk is advanced when the walk has not passed its place yet, as in a walk of all.
        long end = added;
        long after = -1;
        while (liveAnimators.Next(after, end) is { } a)
        {
            after = a.addedAt;
            a.Advance(dt);
        }
        end = added;
        after = -1;
        while (livePlayers.Next(after, end) is { } p)
        {
            after = p.addedAt;
            p.Advance(dt);
        }
        animators.Compact();
        players.Compact();
    }

    /// <summary>A list walked by index: removal leaves a hole closed after the walk.</summary>
    sealed class HoleList<T> where T : class
    {
        readonly List<T?> items = new();
        int holes;

        public int Count => items.Count;
        public T? this[int i] => items[i];
        public void Add(T item) => items.Add(item);

        public void Remove(T item)
        {
            int i = items.IndexOf(item);
            if (i < 0) return;
            items[i] = null;
            holes++;
        }

        public void Compact()
        {
            if (holes == 0) return;
            items.RemoveAll(x => x == null);
            holes = 0;
        }

        public IReadOnlyList<T> Live() => items.Where(x => x != null).Select(x => x!).ToList();
    }

    /// <summary>
    /// Items kept sorted by the number they were added with, so a walk can go on from a number
    /// whatever was inserted or removed behind or ahead of it.
    /// </summary>
    sealed class LiveList<T> where T : class
    {
        readonly List<T> items = new();
        readonly List<long> keys = new();

        public IReadOnlyList<T> Items => items;

        /// <summary>Where key is, or the complement of where it would go.</summary>
        int Find(long key)
        {
            int lo = 0, hi = keys.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                long k = keys[mid];
                if (k == key) return mid;
                if (k < key) lo = mid + 1; else hi = mid - 1;
            }
            return ~lo;
        }

        public void Insert(T item, long key)
        {
            int i = Find(key);
            if (i >= 0) return;
            items.Insert(~i, item);
            keys.Insert(~i, key);
        }

        public void Remove(T item, long key)
        {
            int i = Find(key);
            if (i < 0) return;
            items.RemoveAt(i);
            keys.RemoveAt(i);
        }

        /// <summary>The first item added after the one numbered after and before end, or null.</summary>
        public T? Next(long after, long end)
        {
            int i = Find(after);
            i = i >= 0 ? i + 1 : ~i;
            return i < keys.Count && keys[i] < end ? items[i] : null;
        }
    }
}
