using System.Numerics;
using System.Text;

namespace StreetChase.Engine.Tests;

/// <summary>
/// A pool's copies against copies made anew: the same scripted scene of pick-ups laid, touched,
/// destroyed and laid again is played once with <see cref="World.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>
/// and once with <see cref="CopyPool.Take"/>, and everything the game and the physics can see
/// (ids, names, scene order, handler calls and their order, collider serials, contacts, lookups)
/// must read the same frame by frame.
/// </summary>
[Collection("Engine")]
public sealed class CopyPoolTests
{
    static readonly StringBuilder trace = new();
    static bool tracing = true;

    static string Who(SceneObject? o) => o == null ? "-" : $"{o.Id}:{o.Name}";

    /// <summary>Logs its handlers; spins its object while it lives, so physics sees it turn.</summary>
    sealed class Spinner : Behaviour
    {
        public float Speed = 10f;
        public List<int> Seen = new();
        public int[] Marks = new int[3];
        [NotCopied] public int Frames;
        [NotCopied] public readonly List<int> RunLog = new();

        protected internal override void OnCreate() { if (tracing) trace.Append($" create {Who(Object)} speed={Speed}"); }
        protected internal override void OnEnabled() { if (tracing) trace.Append($" enable {Who(Object)}"); }
        protected internal override void OnStart() { if (tracing) trace.Append($" start {Who(Object)} frames={Frames} log={RunLog.Count} seen={string.Join('.', Seen)} marks={string.Join('.', Marks)}"); }
        protected internal override void OnDisabled() { if (tracing) trace.Append($" disable {Who(Object)}"); }
        protected internal override void OnDestroyed() { if (tracing) trace.Append($" destroy {Who(Object)}"); }
        protected internal override void OnFrame()
        {
            Frames++;
            // Not while quiet: the original spins for ever and its log would grow.
            if (tracing) RunLog.Add(Frames);
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * MathX.Euler(0, Speed, 0));
            if (tracing) trace.Append($" spin {Who(Object)}#{Frames}");
            if (tracing && Frames == 1) trace.Append($" log={RunLog.Count}");
        }
    }

    /// <summary>Added to some copies after they are taken (what a kicked ball gets).</summary>
    sealed class Kicked : Behaviour
    {
        public float Force = 1f;
        [NotCopied] public int Pushes;
        [NotCopied] public readonly List<Vector3> Path = new();

        protected internal override void OnStart() { if (tracing) trace.Append($" kicked-start {Who(Object)} force={Force} pushes={Pushes} path={Path.Count}"); }
        protected internal override void OnFrame()
        {
            Pushes++;
            Path.Add(Transform.Position);
            Transform.Position += new Vector3(0, 0, 0.01f * Force);
        }
    }

    /// <summary>The runner's contacts, with the other object as it stands.</summary>
    sealed class Recorder : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) { if (tracing) trace.Append($" enter {Who(other.Object)} serial={other.serial}"); }
        protected internal override void OnTriggerExit(Collider other) { if (tracing) trace.Append($" exit {Who(other.Object)} destroyed={other.Object.IsDestroyed}"); }
    }

    /// <summary>Lays, destroys and changes copies from inside the frame, by a seeded stream.</summary>
    sealed class Driver : Behaviour
    {
        public Func<Vector3, SceneObject> Make = null!;
        public SeededRandom Random = null!;
        public List<SceneObject> Live = null!;

        protected internal override void OnFrame()
        {
            int n = Random.Range(0, 3);
            for (int i = 0; i < n; i++)
            {
                var copy = Make(new Vector3(Random.Range(-2, 3) * 0.5f, 0, Random.Range(0, 40) * 0.25f));
                trace.Append($" made {Who(copy)}");
                if (Random.Range(0, 4) == 0) copy.Name = "Renamed";
                if (Random.Range(0, 3) == 0)
                {
                    copy.AddComponent<Rigidbody>().UseGravity = false;
                    copy.AddComponent<Kicked>().Force = Random.Range(1, 5);
                }
                if (Random.Range(0, 5) == 0) copy.GetComponent<Spinner>()!.Speed = 33;
                Live.Add(copy);
            }
            int kills = Random.Range(0, 3);
            for (int i = 0; i < kills && Live.Count > 0; i++)
            {
                int k = Random.Range(0, Live.Count);
                var o = Live[k];
                Live.RemoveAt(k);
                switch (Random.Range(0, 4))
                {
                    case 0: Destroy(o, Random.Range(1, 4) * 0.05f); break;
                    case 1: o.SetActive(false); Destroy(o); break;
                    default: Destroy(o); break;
                }
            }
        }
    }

    static SceneObject MakeOriginal(bool sparks = true)
    {
        var o = new SceneObject("Pick") { Tag = "Pick" };
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Name = "Gold" };
        renderer.Material!.Colour = new Color(1, 0.8f, 0, 1);
        var spin = o.AddComponent<Spinner>();
        spin.Seen.Add(7);
        spin.Marks[1] = 5;
        var clips = o.AddComponent<ClipPlayer>();
        clips.AddClip("Crack", 0.3f);
        clips.AddClip("Shine", 1f, loop: true);
        clips.DefaultClip = "Crack";
        if (sparks)
        {
            // An effect logs each play and stop (what the view reads), so it allocates whatever pool it comes from.
            var effect = o.AddComponent<ParticleEffect>();
            effect.Loop = false;
            effect.Duration = 0.2f;
        }
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(o.Transform, keepWorld: false);
        glow.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        glow.AddComponent<SphereCollider>().IsTrigger = true;
        glow.AddComponent<Spinner>().Speed = -5;
        // The original stands far off, switched off components apart, as game masters do.
        o.Transform.Position = new Vector3(0, -100, 0);
        return o;
    }

    /// <summary>Everything observable after a frame.</summary>
    static void Snapshot(World w, SceneObject runner)
    {
        trace.Append("\n objects:");
        foreach (var o in w.AllObjects())
            trace.Append($" {Who(o)}/{o.Tag}/{(o.ActiveInHierarchy ? 1 : 0)}/{w.SceneOrderOf(o)}/{o.Transform.Position.Z:F3}/{o.Components.Count}");
        trace.Append("\n colliders:");
        foreach (var c in w.Physics.Colliders) trace.Append($" {c.serial}:{Who(c.Object)}/{(c.Participates ? 1 : 0)}");
        trace.Append("\n frame order:");
        for (int i = 0; i < w.Lifecycle.Frame.Count; i++)
            if (w.Lifecycle.Frame[i] is { } b) trace.Append($" {Who(b.Object)}/{b.GetType().Name}/{b.creationSeq}");
        var box = runner.GetComponent<BoxCollider>()!;
        trace.Append("\n touching:");
        foreach (var c in w.Physics.Colliders) if (c != box && w.Physics.IsTouching(box, c)) trace.Append($" {Who(c.Object)}");
        trace.Append($"\n find Pick(Clone)={Who(w.Find("Pick(Clone)"))} Renamed={Who(w.Find("Renamed"))} tagged={string.Join(",", w.FindAllWithTag("Pick").Select(Who))}");
        trace.Append($" spinners={string.Join(",", w.FindComponents<Spinner>().Select(s => $"{Who(s.Object)}:{s.Frames}:{s.Speed}"))}");
        foreach (var p in w.FindComponents<ClipPlayer>(includeInactive: true))
            trace.Append($" clips {Who(p.Object)}:{p.CurrentClip}:{p.Time:F3}:{string.Join('.', p.Clips.Select(c => $"{c.Name}/{c.Length}/{c.Loop}"))}");
        foreach (var e in w.FindComponents<ParticleEffect>(includeInactive: true))
            trace.Append($" sparks {Who(e.Object)}:{e.IsPlaying}:{e.ParticleCount}:{e.Time:F3}");
        var materials = w.FindComponents<MeshRenderer>(includeInactive: true).Select(r => $"{r.HasOwnMaterial}:{r.SharedMaterial?.Name}:{r.SharedMaterial?.Colour.G}");
        trace.Append($" materials={string.Join(",", materials)}\n");
    }

    static string Play(bool pooled, int seed, out CopyPool? pool, out int reused, bool prepared = false, int reserve = 0)
    {
        trace.Clear();
        using var tw = new TestWorld();
        var w = tw.World;
        var original = MakeOriginal();
        var runnerObj = new SceneObject("Runner");
        var body = runnerObj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        runnerObj.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1, 0.5f);
        runnerObj.AddComponent<Recorder>();
        var made = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        int again = 0;
        var p = !pooled ? null : prepared ? new CopyPool(original, typeof(Rigidbody), typeof(Kicked)) : new CopyPool(original);
        p?.Reserve(reserve);
        var driverObj = new SceneObject("Driver");
        var driver = driverObj.AddComponent<Driver>();
        driver.Random = new SeededRandom(seed);
        driver.Live = new List<SceneObject>();
        driver.Make = at =>
        {
            var copy = p != null ? p.Take(at, MathX.Euler(0, 30, 0)) : w.Instantiate(original, at, MathX.Euler(0, 30, 0));
            if (!made.Add(copy)) again++;
            return copy;
        };
        for (int frame = 0; frame < 240; frame++)
        {
            runnerObj.Transform.Position = new Vector3(MathF.Sin(frame * 0.1f), 0, (frame % 80) * 0.125f);
            trace.Append($"frame {frame}:");
            tw.Step();
            // Between frames too: a destroy acts at once there.
            if (frame % 37 == 5 && driver.Live.Count > 0)
            {
                var o = driver.Live[0];
                driver.Live.RemoveAt(0);
                o.Destroy();
            }
            Snapshot(w, runnerObj);
        }
        pool = p;
        reused = again;
        return trace.ToString();
    }

    /// <summary>prepared: the pool makes the components the scene adds with each copy; reserve: blank copies it makes before the scene starts.</summary>
    [Theory]
    [InlineData(1, false, false, 0)]
    [InlineData(2, false, true, 0)]
    [InlineData(3, true, false, 0)]
    [InlineData(4, true, true, 0)]
    [InlineData(5, false, true, 6)]
    [InlineData(6, true, false, 40)]
    public void A_pools_copies_read_the_same_as_copies_made_anew(int seed, bool byReflection, bool prepared, int reserve)
    {
        ComponentCopier.ByReflection = byReflection;
        try
        {
            string fresh = Play(pooled: false, seed, out _, out int freshAgain);
            string pooled = Play(pooled: true, seed, out var pool, out int reused, prepared, reserve);
            Assert.True(pool!.Copies >= reserve);
            Assert.True(pool.Copies >= pool.MostOut);
            Assert.Equal(0, freshAgain);
            // The scene reused copies many times, so the comparison covers reuse.
            Assert.True(reused > 50, $"only {reused} copies were reused");
            Assert.Null(pool!.NotReusable);
            if (fresh != pooled)
            {
                var a = fresh.Split('\n');
                var b = pooled.Split('\n');
                int i = 0;
                while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
                Assert.Fail($"line {i} differs\nmade anew: {(i < a.Length ? a[i] : "<end>")}\npooled:    {(i < b.Length ? b[i] : "<end>")}");
            }
        }
        finally { ComponentCopier.ByReflection = false; }
    }

    [Fact]
    public void Taking_and_giving_back_copies_allocates_nothing_once_the_pool_holds_enough()
    {
        using var tw = new TestWorld();
        using var quiet = new Quiet();
        var w = tw.World;
        var original = MakeOriginal(sparks: false);
        var pool = new CopyPool(original);
        var live = new List<SceneObject>(16);
        void Cycle()
        {
            for (int i = 0; i < 8; i++)
            {
                var copy = pool.Take(new Vector3(i, 0, 0), Quaternion.Identity);
                copy.Name = "Laid";
                copy.AddComponent<Kicked>().Force = 2;
                live.Add(copy);
            }
            tw.Step();
            foreach (var o in live) o.Destroy();
            live.Clear();
            tw.Step();
        }
        for (int i = 0; i < 10; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Cycle();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(8, pool.Kept);
    }

    [Fact]
    public void Copies_made_anew_come_back_and_go_out_again_without_the_pools_lists_growing()
    {
        using var tw = new TestWorld();
        using var quiet = new Quiet();
        var original = MakeOriginal(sparks: false);
        // Another pool's copies went the same way a few times: the world's own lists have grown.
        var other = new CopyPool(original);
        for (int round = 0; round < 3; round++)
        {
            var laid = Enumerable.Range(0, 4).Select(i => other.Take(new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
            tw.Step();
            foreach (var o in laid) o.Destroy();
            tw.Step(2);
        }
        var pool = new CopyPool(original);
        // Two copies made in play, the pool never reserved ahead (it had none out before).
        var first = new[] { pool.Take(Vector3.Zero, Quaternion.Identity), pool.Take(Vector3.One, Quaternion.Identity) };
        tw.Step();
        var again = new SceneObject[2];
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in first) o.Destroy();
        tw.Step(2);
        again[0] = pool.Take(Vector3.Zero, Quaternion.Identity);
        again[1] = pool.Take(Vector3.One, Quaternion.Identity);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The same two, handed out again.
        Assert.Equal(first.ToHashSet(), again.ToHashSet());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Copies_reserved_ahead_take_no_id_and_are_handed_out_without_copies_made_then()
    {
        using var tw = new TestWorld();
        using var quiet = new Quiet();
        var w = tw.World;
        var original = MakeOriginal(sparks: false);
        var live = new List<SceneObject>(16);
        void Cycle(CopyPool pool)
        {
            for (int i = 0; i < 8; i++)
            {
                var copy = pool.Take(new Vector3(i, 0, 0), Quaternion.Identity);
                copy.AddComponent<Kicked>().Force = 2;
                live.Add(copy);
            }
            tw.Step();
            foreach (var o in live) o.Destroy();
            live.Clear();
            tw.Step();
        }
        // The world's own lists grow with a first pool's copies; a second pool's first use is then the pool's alone.
        var first = new CopyPool(original, typeof(Kicked));
        for (int i = 0; i < 5; i++) Cycle(first);
        var pool = new CopyPool(original, typeof(Kicked));
        var marker = new SceneObject("Before");
        pool.Reserve(8);
        Assert.Equal((8, 8, 0), (pool.Copies, pool.Kept, pool.MostOut));
        // Reserving took no id: the next object made has the one after the marker's.
        var after = new SceneObject("After");
        Assert.Equal(marker.Id + 1, after.Id);

        // Handing the reserved copies out makes none: a fraction of what making them costs (a first
        // use still grows what only use fills, as a new copy's does), then nothing once used.
        var making = new CopyPool(original, typeof(Kicked));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(making);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(pool);
        long firstUse = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(pool);
        long again = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(firstUse * 8 < made, $"{firstUse} B handing out reserved copies, {made} B making them");
        Assert.Equal(0, again);
        Assert.Equal((8, 8, 8), (pool.Copies, pool.Kept, pool.MostOut));
        // Reserving what the pool holds already makes none.
        pool.Reserve(8);
        Assert.Equal(8, pool.Copies);
    }

    [Fact]
    public void A_new_copys_first_use_takes_the_components_made_with_it_while_used_copies_stay_out()
    {
        using var tw = new TestWorld();
        using var quiet = new Quiet();
        var w = tw.World;
        var original = new SceneObject("Bottle");
        original.AddComponent<BoxCollider>();
        original.AddComponent<Spinner>();
        // The world's lists grow first to more than the copies below need, as in a long game.
        var warm = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = w.Instantiate(original, Vector3.Zero, Quaternion.Identity);
            o.AddComponent<Rigidbody>();
            o.AddComponent<Kicked>();
            warm.Add(o);
        }
        tw.Step();
        foreach (var o in warm) o.Destroy();
        tw.Step(2);

        // Eight new copies used (thrown: they stay out); the bytes their uses allocate.
        long Use(CopyPool pool)
        {
            var copies = new List<SceneObject>(8);
            for (int i = 0; i < 8; i++) copies.Add(pool.Take(new Vector3(i, 0, 0), Quaternion.Identity));
            tw.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var c in copies)
            {
                c.AddComponent<Rigidbody>().UseGravity = false;
                c.AddComponent<Kicked>().Force = 3;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            tw.Step();
            Assert.All(copies, c => Assert.Equal(3, c.GetComponent<Kicked>()!.Force));
            Assert.All(copies, c => Assert.Equal(1, c.GetComponent<Kicked>()!.Pushes));
            return bytes;
        }
        var plain = new CopyPool(original);
        Assert.True(Use(plain) > 0);
        var prepared = new CopyPool(original, typeof(Rigidbody), typeof(Kicked));
        Assert.Equal(0, prepared.KeptComponents);
        Assert.Equal(0, Use(prepared));
        Assert.Equal(0, prepared.KeptComponents);
        Assert.Throws<ArgumentException>(() => new CopyPool(original, typeof(string)));
    }

    [Fact]
    public void Copies_reserved_ahead_are_used_all_at_once_without_the_worlds_list_of_what_their_use_adds_growing()
    {
        using var tw = new TestWorld();
        using var quiet = new Quiet();
        var w = tw.World;
        var original = new SceneObject("Bottle");
        original.AddComponent<Spinner>();
        // The world's run lists grow first to more than the uses below need, as in a long game;
        // one kicked object lives on, so the world lists that kind already.
        var warm = new List<SceneObject>();
        for (int i = 0; i < 200; i++) warm.Add(w.Instantiate(original, Vector3.Zero, Quaternion.Identity));
        var kept = w.Instantiate(original, Vector3.Zero, Quaternion.Identity);
        kept.AddComponent<Kicked>();
        tw.Step();
        foreach (var o in warm) o.Destroy();
        tw.Step(2);

        // n copies out at once, each used (kicked: they stay out); the bytes their uses allocate.
        long Use(CopyPool pool, int n)
        {
            var copies = new List<SceneObject>(n);
            for (int i = 0; i < n; i++) copies.Add(pool.Take(new Vector3(i, 0, 0), Quaternion.Identity));
            tw.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var c in copies) c.AddComponent<Kicked>().Force = 3;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            tw.Step();
            Assert.All(copies, c => Assert.Equal((3f, 1), (c.GetComponent<Kicked>()!.Force, c.GetComponent<Kicked>()!.Pushes)));
            Assert.Equal(n + 1, w.FindComponents<Kicked>().Count);
            foreach (var c in copies) c.Destroy();
            tw.Step(2);
            return bytes;
        }
        // Made as they are taken, the copies' kicks grow the world's list of kicked ones.
        Assert.True(Use(new CopyPool(original, typeof(Kicked)), 12) > 0);
        // Reserved ahead, more of them out than the list has grown to: it has room already.
        var pool = new CopyPool(original, typeof(Kicked));
        pool.Reserve(40);
        Assert.Equal(0, Use(pool, 40));
        Assert.Equal(0, Use(pool, 40));
    }

    /// <summary>
    /// earlyOut copies are out when the pool reserves reserve in all (laid in the chase before); they
    /// come back together, then every copy is out at once, each thrown when thrown: the physics meets
    /// more bodies than ever before.
    /// </summary>
    [Theory]
    [InlineData(24, false)]
    [InlineData(0, true)]
    [InlineData(24, true)]
    public void Copies_reserved_ahead_come_back_and_go_out_all_at_once_without_a_list_of_the_pools_or_the_physics_growing(int earlyOut, bool thrown)
    {
        using var tw = new TestWorld();
        using var quiet = new Quiet();
        var w = tw.World;
        var original = new SceneObject("Bottle");
        original.AddComponent<BoxCollider>();
        original.AddComponent<Spinner>();
        original.Transform.Position = new Vector3(0, -100, 0);
        // One body stands far off from the start (the runner), so the world lists bodies already.
        var runner = new SceneObject("Runner");
        runner.AddComponent<BoxCollider>();
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        runner.Transform.Position = new Vector3(0, 0, -500);
        long Cycle(CopyPool pool, int earlyOut, int reserve, bool thrown)
        {
            var early = new List<SceneObject>(earlyOut);
            for (int i = 0; i < earlyOut; i++) early.Add(pool.Take(new Vector3(i * 10, 0, 50), Quaternion.Identity));
            tw.Step();
            pool.Reserve(reserve);
            Assert.Equal(reserve, pool.Copies);
            var all = new List<SceneObject>(reserve);
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var o in early) o.Destroy();
            tw.Step(2);
            for (int i = 0; i < reserve; i++) all.Add(pool.Take(new Vector3(i * 10, 0, 0), Quaternion.Identity));
            if (thrown)
                foreach (var c in all) c.AddComponent<Rigidbody>().UseGravity = false;
            tw.Step(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(thrown ? reserve + 1 : 1, w.Physics.Bodies.Count);
            Assert.Equal(0, pool.Kept);
            Assert.All(all, c => Assert.Equal(2, c.GetComponent<Spinner>()!.Frames));
            // All of them come back together too.
            foreach (var c in all) c.Destroy();
            tw.Step(2);
            Assert.Equal(reserve, pool.Kept);
            return bytes;
        }
        // Other pools' copies go the same way first, as in a long game: the world's lists of objects,
        // behaviours and colliders grow to more than the copies below need, and a few bodies join.
        Cycle(new CopyPool(original, typeof(Rigidbody)), earlyOut, 40, thrown: false);
        Cycle(new CopyPool(original, typeof(Rigidbody)), Math.Min(earlyOut, 2), 4, thrown);
        Assert.Equal(0, Cycle(new CopyPool(original, typeof(Rigidbody)), earlyOut, 40, thrown));
    }

    /// <summary>
    /// name, tag: what the game gives each copy it lays (null: it keeps the clone's); named first:
    /// no copy had the name before the room was made, the world given room for it by name.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("501", null, false)]
    [InlineData(null, "KickObj", false)]
    [InlineData("501", "KickObj", false)]
    [InlineData("Bottle", null, true)]
    public void Copies_reserved_ahead_are_out_all_at_once_under_their_names_and_tags_without_the_lookup_lists_growing(string? name, string? tag, bool namedFirst)
    {
        using var tw = new TestWorld();
        using var quiet = new Quiet();
        var w = tw.World;
        var original = new SceneObject("Ball") { Tag = "Ball" };
        original.AddComponent<Spinner>();
        // A child: every copy's joins the lists of its name and tag.
        var shine = new SceneObject("Shine") { Tag = "Glow" };
        shine.Transform.SetParent(original.Transform, keepWorld: false);
        // Objects of the same kinds under other names grow the world's other lists first, as in a long game.
        var other = new SceneObject("Other");
        other.AddComponent<Spinner>();
        var warm = new List<SceneObject>();
        for (int i = 0; i < 60; i++) warm.Add(w.Instantiate(other, Vector3.Zero, Quaternion.Identity));
        tw.Step();
        foreach (var o in warm) o.Destroy();
        tw.Step(2);

        var copies = new List<SceneObject>(40);
        bool naming = !namedFirst;
        void Lay(CopyPool pool, int n)
        {
            for (int i = 0; i < n; i++)
            {
                var copy = pool.Take(new Vector3(i, 0, 0), Quaternion.Identity);
                if (name != null && naming) copy.Name = name;
                if (tag != null) copy.Tag = tag;
                copies.Add(copy);
            }
        }
        void Clear()
        {
            foreach (var c in copies) c.Destroy();
            copies.Clear();
            tw.Step(2);
        }
        // Another pool's copies went the same way once; this pool's few in the chase before.
        Lay(new CopyPool(original), 2);
        Clear();
        var pool = new CopyPool(original);
        Lay(pool, 3);
        Clear();
        pool.Reserve(40);
        if (namedFirst) w.MakeRoomNamed(name!, 40);
        naming = true;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Lay(pool, 40);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The original keeps its tag.
        Assert.Equal(tag == null ? 41 : 40, w.FindAllWithTag(tag ?? "Ball").Count());
        Assert.Equal(name ?? "Ball(Clone)", w.Find(name ?? "Ball(Clone)")!.Name);
        Assert.Equal(41, w.FindAllWithTag("Glow").Count);
        Assert.Equal(0, bytes);
        Clear();
    }

    [Fact]
    public void Components_given_back_with_one_copy_serve_another_copys_first_use()
    {
        using var tw = new TestWorld();
        using var quiet = new Quiet();
        var pool = new CopyPool(MakeOriginal(sparks: false));
        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        var kicked = a.AddComponent<Kicked>();
        kicked.Force = 4;
        tw.Step(3);
        Assert.True(kicked.Pushes > 0);
        var b = pool.Take(Vector3.One, Quaternion.Identity);
        a.Destroy();
        Assert.Equal(1, pool.KeptComponents);
        // Not before a's copy could be handed out again.
        Assert.NotSame(kicked, b.AddComponent<Kicked>());
        tw.Step(2);
        Assert.Same(a, pool.Take(Vector3.Zero, Quaternion.Identity));
        var c = pool.Take(Vector3.UnitZ, Quaternion.Identity);
        Assert.NotSame(a, c);
        var again = c.AddComponent<Kicked>();
        Assert.Same(kicked, again);
        Assert.Same(c, again.Object);
        Assert.Equal(1f, again.Force);
        Assert.Equal(0, again.Pushes);
        Assert.Empty(again.Path);
        tw.Step();
        Assert.Equal(1, again.Pushes);
    }

    sealed class Quiet : IDisposable
    {
        public Quiet() => tracing = false;
        public void Dispose() => tracing = true;
    }

    sealed class Own : Behaviour
    {
        [NotCopied] public readonly object Gate = new();
    }

    [Fact]
    public void An_original_with_a_component_that_cannot_be_made_new_again_gets_every_copy_made_anew()
    {
        using var tw = new TestWorld();
        var original = new SceneObject("Odd");
        original.AddComponent<Own>();
        var pool = new CopyPool(original);
        Assert.Contains("Gate", pool.NotReusable);
        var first = pool.Take(Vector3.Zero, Quaternion.Identity);
        first.Destroy();
        tw.Step(2);
        var second = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, pool.Kept);
    }

    [Fact]
    public void A_copy_changed_in_kind_is_let_go_and_one_given_back_waits_for_the_next_frame()
    {
        using var tw = new TestWorld();
        var pool = new CopyPool(MakeOriginal());
        var changed = pool.Take(Vector3.Zero, Quaternion.Identity);
        changed.RemoveComponent(changed.GetComponent<MeshRenderer>()!);
        changed.Destroy();
        Assert.Equal(0, pool.Kept);
        var kept = pool.Take(Vector3.Zero, Quaternion.Identity);
        kept.Destroy();
        Assert.Equal(1, pool.Kept);
        Assert.True(kept.IsDestroyed);
        Assert.Null(kept.GetComponent<Spinner>());
        // Not before the waiting starts have run and a fixed step has ended its contacts.
        Assert.NotSame(kept, pool.Take(Vector3.Zero, Quaternion.Identity));
        tw.Step(2);
        var again = pool.Take(Vector3.One, Quaternion.Identity);
        Assert.Same(kept, again);
        Assert.False(again.IsDestroyed);
        // Clip records of its own, as a new copy's.
        var records = again.GetComponent<ClipPlayer>()!.Clips;
        Assert.Equal(new[] { "Crack", "Shine" }, records.Select(c => c.Name));
        Assert.DoesNotContain(records, r => pool.Original.GetComponent<ClipPlayer>()!.Clips.Contains(r));
        Assert.Equal(Vector3.One, again.Transform.Position);
        Assert.NotNull(again.GetComponent<Spinner>());
    }
}
