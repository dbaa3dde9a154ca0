using System.Numerics;
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Power-ups, glows, kick balls and bottles come from pools: laying the same batches with the pools and with every copy
/// made anew must leave the same scene (ids, names, places, scene order, components, collider
/// order), and once the pools hold enough, laying a batch allocates nothing.
/// </summary>
[Collection("Game")]
public sealed class PooledPickUpTests
{
    public PooledPickUpTests() => GameStatics.ResetAll();

    static List<List<PMH_ObjInfo>> Batches(int seed, int count, int[] ids)
    {
        var random = new SeededRandom(seed);
        var batches = new List<List<PMH_ObjInfo>>();
        for (int b = 0; b < count; b++)
        {
            var batch = new List<PMH_ObjInfo>();
            int n = random.Range(0, 7);
            for (int i = 0; i < n; i++)
            {
                // Now and then an id that names no power, which lays nothing.
                int id = random.Range(0, 12) == 0 ? 950 : ids[random.Range(0, ids.Length)];
                var at = new Vector3(random.Range(-3, 4) * 0.5f, 0, random.Range(0, 60) * 0.5f);
                batch.Add(ObjectPoolTests.Rec(id, at, yaw: random.Range(0, 4) * 90f, height: 0.2f + 0.1f * random.Range(0, 3)));
            }
            batches.Add(batch);
        }
        return batches;
    }

    static bool Watched(SceneObject o) =>
        o.Tag == PMH_Constants.Tag_SplPowers || o.Tag == PMH_Constants.Tag_Glow || o.Tag == PMH_Constants.Tag_KickObj || o.Tag == PMH_Constants.Tag_ThrowObj
        || o.Transform.Root.Object.Name.StartsWith("Throw_BottleCrackAnim", StringComparison.Ordinal);

    static readonly int[] PowerIds = { 900, 901, 902, 903, 904, 905, 906, 907, 908, 909 };
    static readonly int[] BallAndBottleIds = { 500, 501, 502, 503, 700, 700 };

    static void Fingerprint(World world, StringBuilder into)
    {
        foreach (var o in world.AllObjects())
        {
            if (!Watched(o)) continue;
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            into.Append($" {o.Id}:{o.Name}:{o.Tag}:{o.ActiveInHierarchy}:{world.SceneOrderOf(o)}:{p.X:F4},{p.Y:F4},{p.Z:F4}:{r.Y:F4},{r.W:F4}:");
            foreach (var c in o.Components) into.Append(c.GetType().Name).Append(c.Enabled ? '+' : '-');
            if (o.GetComponent<PMH_CoinRotation>() is { } spin) into.Append($" spin={spin.RotateSpeed}");
            if (o.GetComponent<PMH_Rotation_X_axis>() is { } turn) into.Append($" turn={turn.RotateSpeed}");
            if (o.GetComponent<PMH_ObjBouncing>() is { } bounce) into.Append($" bounce={bounce.startY:F4}/{bounce.bounceAnimTime:F4}");
            if (o.GetComponent<MeshRenderer>()?.SharedMaterial is { } m) into.Append($" {m.Name}/{m.MainTexture?.Name}");
            if (o.GetComponent<Rigidbody>() is { } body) into.Append($" body={body.Velocity.Y:F4}/{body.UseGravity}");
            if (o.GetComponent<BoxCollider>() is { } box) into.Append($" box={box.IsTrigger}/{box.Size.X:F5}");
            if (o.GetComponent<ClipPlayer>() is { } clips) into.Append($" clip={clips.CurrentClip}/{clips.Time:F4}");
            if (o.GetComponent<ParticleEffect>() is { } effect) into.Append($" effect={effect.IsPlaying}/{effect.ParticleCount}");
        }
        into.Append("\n colliders:");
        var colliders = world.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (Watched(colliders[i].Object)) into.Append($" {i}:{colliders[i].Object.Id}");
        into.Append('\n');
    }

    /// <summary>
    /// Lays the batches one after another with a few frames between: the powers, touching one now and
    /// then, or the kick balls and bottles, kicking one now and then.
    /// </summary>
    static string Lay(bool pooled, bool powers, List<List<PMH_ObjInfo>> batches, out long steadyBytes, bool reserved = false)
    {
        using var boot = new GameBoot();
        var world = boot.World;
        if (!pooled)
        {
            PMH_ObjPlacing.PowerUpPools = new CopyPool?[10];
            PMH_ObjPlacing.GlowPool = null;
            PMH_ObjPlacing.KickBallPools = new CopyPool?[4];
            PMH_ObjPlacing.BottlePool = null;
        }
        PMH_Hero.bStrtButton = PMH_Hero.bRobbingSceneFinished = true;
        var log = new StringBuilder();
        steadyBytes = 0;
        for (int round = 0; round < 3; round++)
        {
            // Every round plays the same: the pools hold what a round needs after the first.
            var random = new SeededRandom(5);
            // As before a chase: the pools make copies ahead of what the rounds before had out.
            if (reserved) PMH_ObjPlacing.ReservePoolCopies();
            for (int b = 0; b < batches.Count; b++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (powers)
                {
                    PMH_ObjPlacing.splPowersPlacing(batches[b]);
                    if (random.Range(0, 3) == 0) PMH_ObjPlacing.addGlow(new Vector3(b, 0, 1), Vector3.Zero, 0.3f);
                }
                else
                {
                    PMH_ObjPlacing.objDestruction();
                    PMH_ObjPlacing.objPlaceAtRuntime(batches[b]);
                }
                // The first rounds fill the pools (and their lists); the last lays what they already hold.
                if (round == 2) steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (!powers)
                {
                    // A ball or bottle kicked as the hero does: a body and its push, a trail for a ball.
                    var laid = PMH_ObjPlacing.dynObjList.Where(o => o != null).ToList();
                    if (laid.Count > 0 && random.Range(0, 2) == 0)
                    {
                        var o = laid[random.Range(0, laid.Count)]!;
                        // Held still: a ball in flight stays on the street and never comes back to its pool.
                        o.AddComponent<Rigidbody>().UseGravity = false;
                        if (o.Tag == PMH_Constants.Tag_KickObj)
                        {
                            o.AddComponent<TrailRenderer>().StartWidth = 0.04f;
                            o.AddComponent<PMH_KickObjects>().fMovForce = 3f;
                        }
                        else o.AddComponent<PMH_ThrowObjects>().fMovForce = 3.5f;
                        o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
                        o.GetComponent<BoxCollider>()!.IsTrigger = true;
                    }
                }
                var shown = PMH_ObjPlacing.splPowersInstanceList;
                // A power taken by the hero is switched off; a glow touched goes.
                if (shown.Count > 0 && random.Range(0, 2) == 0) shown[random.Range(0, shown.Count)]!.SetActive(false);
                var glows = PMH_ObjPlacing.GlowInstanceList;
                if (glows.Count > 0 && random.Range(0, 3) == 0) PMH_ObjPlacing.destroy_GlowObjBased_GivenPos(glows[^1]!.Transform.Position);
                // Three frames: a fixed step among them, so what was given back is ready for the next batch.
                for (int f = 0; f < 3; f++) world.Step(1f / 60f);
                log.Append($"batch {round}.{b}:");
                Fingerprint(world, log);
            }
        }
        var pools = powers ? PMH_ObjPlacing.PowerUpPools : PMH_ObjPlacing.KickBallPools;
        lastPools = pools.Where(p => p != null).Select(p => (p!.Copies, p.MostOut)).ToList();
        return log.ToString();
    }

    // The pools' copies made and most out at once, as the last Lay left them.
    static List<(int copies, int mostOut)> lastPools = new();

    /// <summary>A bottle breaks at each record's place: its shards fall and go after a while, as after a hit.</summary>
    static string Break(bool pooled, List<List<PMH_ObjInfo>> batches, out int reused)
    {
        var made = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        reused = 0;
        using var boot = new GameBoot();
        var world = boot.World;
        if (!pooled) PMH_ObjPlacing.BottleShardsPool = null;
        var master = PMH_ObjPlacing.Throw_BottleCrackAnim!;
        var log = new StringBuilder();
        for (int b = 0; b < batches.Count; b++)
        {
            foreach (var r in batches[b])
            {
                var shards = PMH_ObjPlacing.BottleShards(master, r.ObjPos + new Vector3(0, 0.2f, 0), Quaternion.Identity);
                if (!made.Add(shards)) reused++;
                shards.SetActive(true);
                if (shards.GetComponent<Rigidbody>() == null) shards.AddComponent<Rigidbody>();
                world.DestroyAfter(shards, 0.02f * (1 + b % 4));
            }
            for (int f = 0; f < 3; f++) world.Step(1f / 60f);
            log.Append($"batch {b}:");
            Fingerprint(world, log);
        }
        return log.ToString();
    }

    [Fact]
    public void Pooled_bottle_shards_fall_and_go_as_shards_made_anew_do()
    {
        var batches = Batches(seed: 23, count: 30, BallAndBottleIds);
        string fresh = Break(pooled: false, batches, out int freshReused);
        string pooled = Break(pooled: true, batches, out int reused);
        Assert.Contains("clip=", pooled);
        Assert.Equal(0, freshReused);
        Assert.True(reused > 20, $"only {reused} shards were reused");
        Same(fresh, pooled);
    }

    static void Same(string fresh, string pooled)
    {
        if (fresh == pooled) return;
        var a = fresh.Split('\n');
        var b = pooled.Split('\n');
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        Assert.Fail($"line {i} differs\nmade anew: {(i < a.Length ? a[i] : "<end>")}\npooled:    {(i < b.Length ? b[i] : "<end>")}");
    }

    [Theory]
    [InlineData(true, 24)]
    [InlineData(false, 25)]
    public void Copies_made_ahead_before_each_round_leave_the_scene_copies_made_anew_leave(bool powers, int seed)
    {
        var batches = Batches(seed, count: 30, powers ? PowerIds : BallAndBottleIds);
        string fresh = Lay(pooled: false, powers, batches, out _);
        string pooled = Lay(pooled: true, powers, batches, out _, reserved: true);
        Same(fresh, pooled);
        // Before the last round each pool made twice the most it had out at once.
        Assert.NotEmpty(lastPools);
        Assert.All(lastPools, p => Assert.True(p.copies >= 2 * p.mostOut, $"{p.copies} copies, {p.mostOut} out at most"));
        Assert.Contains(lastPools, p => p.mostOut > 0);
    }

    [Theory]
    [InlineData(true, 21)]
    [InlineData(false, 22)]
    public void Pooled_copies_leave_the_scene_copies_made_anew_leave_and_allocate_nothing_once_warm(bool powers, int seed)
    {
        var batches = Batches(seed, count: 30, powers ? PowerIds : BallAndBottleIds);
        string fresh = Lay(pooled: false, powers, batches, out long freshBytes);
        string pooled = Lay(pooled: true, powers, batches, out long pooledBytes);
        if (powers)
        {
            Assert.Contains(":905:", pooled);
            Assert.Contains(":Glow:", pooled);
        }
        else
        {
            Assert.Contains(":700:ThrowObj:", pooled);
            Assert.Contains(":501:KickObj:", pooled);
            Assert.Contains("PMH_KickObjects+", pooled);
        }
        Same(fresh, pooled);
        Assert.True(freshBytes > 10_000, $"copies made anew allocated only {freshBytes} B");
        Assert.Equal(0, pooledBytes);
    }
}
