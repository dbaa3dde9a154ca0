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

    internal AnimationSystem(World world) => this.world = world;

    /// <summary>Holds every animator and clip player where it is (no time passes for them, no event fires).</summary>
    public bool Frozen { get; set; }

    /// <summary>The registered animators, active or not.</summary>
    public IReadOnlyList<Animator> Animators => animators.Live();
    public IReadOnlyList<ClipPlayer> ClipPlayers => players.Live();

    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(ClipPlayer p) => players.Add(p);
    internal void Remove(ClipPlayer p) => players.Remove(p);

    internal void Advance(float dt)
    {
        if (Frozen || world.IsDisposed) return;
        // Ones added during the walk (by a clip event) start next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++) animators[i]?.Advance(dt);
        n = players.Count;
        for (int i = 0; i < n; i++) players[i]?.Advance(dt);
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
}
