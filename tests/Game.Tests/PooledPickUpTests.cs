using System.Numerics;
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Power-ups and glows come from pools: laying the same batches with the pools and with every copy
/// made anew must leave the same scene (ids, names, places, scene order, components, collider
/// order), and once the pools hold enough, laying a batch allocates nothing.
/// </summary>
[Collection("Game")]
public sealed class PooledPickUpTests
{
    public PooledPickUpTests() => GameStatics.ResetAll();

    static List<List<PMH_ObjInfo>> Batches(int seed, int count)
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
                int id = random.Range(0, 12) == 0 ? 950 : 900 + random.Range(0, 10);
                var at = new Vector3(random.Range(-3, 4) * 0.5f, 0, random.Range(0, 60) * 0.5f);
                batch.Add(ObjectPoolTests.Rec(id, at, yaw: random.Range(0, 4) * 90f, height: 0.2f + 0.1f * random.Range(0, 3)));
            }
            batches.Add(batch);
        }
        return batches;
    }

    static bool Watched(SceneObject o) => o.Tag == PMH_Constants.Tag_SplPowers || o.Tag == PMH_Constants.Tag_Glow;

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
        }
        into.Append("\n colliders:");
        var colliders = world.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (Watched(colliders[i].Object)) into.Append($" {i}:{colliders[i].Object.Id}");
        into.Append('\n');
    }

    /// <summary>Lays the batches one after another with a few frames between, touching a power now and then.</summary>
    static string Lay(bool pooled, List<List<PMH_ObjInfo>> batches, out long steadyBytes)
    {
        using var boot = new GameBoot();
        var world = boot.World;
        if (!pooled)
        {
            PMH_ObjPlacing.PowerUpPools = new CopyPool?[10];
            PMH_ObjPlacing.GlowPool = null;
        }
        PMH_Hero.bStrtButton = PMH_Hero.bRobbingSceneFinished = true;
        var random = new SeededRandom(5);
        var log = new StringBuilder();
        steadyBytes = 0;
        for (int round = 0; round < 3; round++)
            for (int b = 0; b < batches.Count; b++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                PMH_ObjPlacing.splPowersPlacing(batches[b]);
                if (random.Range(0, 3) == 0) PMH_ObjPlacing.addGlow(new Vector3(b, 0, 1), Vector3.Zero, 0.3f);
                // The first two rounds fill the pools; the third lays what they already hold.
                if (round == 2) steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                var shown = PMH_ObjPlacing.splPowersInstanceList;
                // A power taken by the hero is switched off; a glow touched goes.
                if (shown.Count > 0 && random.Range(0, 2) == 0) shown[random.Range(0, shown.Count)]!.SetActive(false);
                var glows = PMH_ObjPlacing.GlowInstanceList;
                if (glows.Count > 0 && random.Range(0, 3) == 0) PMH_ObjPlacing.destroy_GlowObjBased_GivenPos(glows[^1]!.Transform.Position);
                int frames = random.Range(1, 4);
                for (int f = 0; f < frames; f++) world.Step(1f / 60f);
                log.Append($"batch {round}.{b}:");
                Fingerprint(world, log);
            }
        return log.ToString();
    }

    [Fact]
    public void Pooled_powers_and_glows_leave_the_scene_copies_made_anew_leave_and_allocate_nothing_once_warm()
    {
        var batches = Batches(seed: 21, count: 30);
        string fresh = Lay(pooled: false, batches, out long freshBytes);
        string pooled = Lay(pooled: true, batches, out long pooledBytes);
        Assert.Contains("905:", pooled);
        Assert.Contains(":Glow:", pooled);
        if (fresh != pooled)
        {
            var a = fresh.Split('\n');
            var b = pooled.Split('\n');
            int i = 0;
            while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
            Assert.Fail($"line {i} differs\nmade anew: {(i < a.Length ? a[i] : "<end>")}\npooled:    {(i < b.Length ? b[i] : "<end>")}");
        }
        Assert.True(freshBytes > 10_000, $"copies made anew allocated only {freshBytes} B");
        Assert.Equal(0, pooledBytes);
    }
}
