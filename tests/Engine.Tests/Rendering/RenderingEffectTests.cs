/*
 * Checks particle effects and trails through the log that World.Rendering.Effects keeps, and also
 * fog and quality levels. Smoke builds a particle effect with known settings, world.Step moves
 * time on by sixtieths of a second, and LogOf picks out the records of one object in the order
 * they were made. The log and the live particle counts both depend on the order of calls, so steps
 * cannot be moved freely between them. Tests that need fixture files or other options open a
 * second TestWorld and read from that one.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class RenderingEffectTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so a world, its log and its frame count are
    /// not carried over from one test to the next.
    /// </summary>
    readonly TestWorld world = new();
    World World => world.World;

    public void Dispose() => world.Dispose();

    (ParticleEffect effect, SceneObject obj) Smoke(bool playOnEnable = false, bool loop = true, float duration = 5f)
    {
        // Set up while inactive, as a template is, so playing on enable sees the settings.
        var o = new SceneObject("Smoke");
        o.SetActive(false);
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnEnable = playOnEnable;
        e.Loop = loop;
        e.Duration = duration;
        // Ten particles a second that live one second each: 30 frames of playing give 5 alive, and
        // a looping effect levels off at 10. The counts expected in the tests below rest on these
        // two values.
        e.EmissionRate = 10;
        e.StartLifetime = 1;
        o.SetActive(true);
        return (e, o);
    }

    /// <summary>
    /// The query is lazy, so it reads the log when the assertion walks it and not when LogOf is
    /// called.
    /// </summary>
    IEnumerable<(string, EffectAction, int)> LogOf(string obj) =>
        World.Rendering.Effects.Where(e => e.ObjectName == obj).Select(e => (e.Effect, e.Action, e.Count));

    [Fact]
    public void Play_pause_emit_clear_and_stop_are_logged_with_frame_and_time()
    {
        var (smoke, _) = Smoke();
        world.Step(3);
        smoke.Play();
        smoke.Play();            // already playing: nothing new
        world.Step(30);
        smoke.Pause();
        // Emitting works while paused and is logged with its count; the other actions carry a
        // count of 0. The Play that follows is logged again because it resumes a paused effect.
        smoke.Emit(12);
        smoke.Play();
        smoke.Clear();
        smoke.Stop();
        smoke.Stop();            // already stopped: nothing new

        Assert.Equal(new[]
        {
            ("ParticleEffect", EffectAction.Play, 0), ("ParticleEffect", EffectAction.Pause, 0), ("ParticleEffect", EffectAction.Emit, 12),
            ("ParticleEffect", EffectAction.Play, 0), ("ParticleEffect", EffectAction.Clear, 0), ("ParticleEffect", EffectAction.Stop, 0),
        }, LogOf("Smoke"));
        var first = World.Rendering.Effects[0];
        // The effect started after 3 steps, so its record has frame 3 and time 3 / 60 = 0.05 s.
        // The pause came 30 steps later, at frame 33.
        Assert.Equal(3, first.Frame);
        Assert.Equal(3 / 60f, first.Time, 4);
        Assert.Equal(33, World.Rendering.Effects[1].Frame);

        World.Rendering.ClearLog();
        Assert.Empty(World.Rendering.Effects);
    }

    [Fact]
    public void The_log_keeps_the_newest_records_up_to_its_capacity_in_order_and_costs_nothing_once_full()
    {
        int capacity = World.Options.EffectLogCapacity;
        var (smoke, _) = Smoke();
        world.Step(1);
        // Each emit is one record; its count tells the records apart. A frame between emits lets the
        // effect drop its spent bursts, so what is measured once the log is full is the log.
        int emits = capacity * 2 + 7;
        long before = 0;
        for (int i = 0; i < emits; i++)
        {
            // By now capacity + 1 emits have been made, so the log is full and has already
            // replaced a record. Growth while filling is left out of the measurement.
            if (i == capacity + 1) before = GC.GetAllocatedBytesForCurrentThread();
            smoke.Emit(i % 1000 + 1);
            world.Step(1);
        }
        // Read before the assertions, which allocate memory of their own.
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(capacity, World.Rendering.Effects.Count);
        for (int k = 0; k < capacity; k++)
            Assert.Equal((emits - capacity + k) % 1000 + 1, World.Rendering.Effects[k].Count);
        Assert.All(World.Rendering.Effects, e => Assert.Equal(EffectAction.Emit, e.Action));
        Assert.Equal(0, spent);
    }

    [Fact]
    public void Playing_on_enable_and_deactivation_are_logged_and_an_inactive_effect_does_not_play()
    {
        var (smoke, obj) = Smoke(playOnEnable: true);
        Assert.True(smoke.IsPlaying);
        obj.SetActive(false);
        Assert.False(smoke.IsPlaying);
        // Both calls are refused with a message in the general Log and leave no record among the
        // effects, which is why neither shows in the list expected below.
        smoke.Play();
        smoke.Emit(3);
        Assert.True(Log.Contains("cannot play while it is inactive"));
        Assert.True(Log.Contains("cannot emit while it is inactive"));
        // Activating the object again counts as enabling, so the effect plays a second time.
        // Disabling only the component then logs the same Deactivated action as switching off the
        // object.
        obj.SetActive(true);
        smoke.Enabled = false;

        Assert.Equal(new[] { EffectAction.Play, EffectAction.Deactivated, EffectAction.Play, EffectAction.Deactivated },
            LogOf("Smoke").Select(e => e.Item2));
        Assert.Equal(0, smoke.ParticleCount);
    }

    [Fact]
    public void A_one_cycle_effect_stops_emitting_after_its_duration_and_its_particles_live_out()
    {
        var (smoke, _) = Smoke(loop: false, duration: 2f);
        smoke.Play();
        world.Step(30);                      // 0.5 s: 5 particles
        Assert.Equal(5, smoke.ParticleCount);
        world.Step(60);                      // 1.5 s: a lifetime's worth
        Assert.Equal(10, smoke.ParticleCount);
        Assert.True(smoke.IsPlaying);
        // Emission ended at 2 s after 20 particles. Those born before 1.5 s are gone by now, which
        // leaves the 5 from the last half second.
        world.Step(60);                      // 2.5 s: done emitting half a second ago
        Assert.False(smoke.IsPlaying);
        Assert.Equal(5, smoke.ParticleCount);
        // IsPlaying turns false when emission ends, while IsAlive stays true until the last
        // particle is gone.
        Assert.True(smoke.IsAlive);
        world.Step(60);
        Assert.Equal(0, smoke.ParticleCount);
        Assert.False(smoke.IsAlive);
    }

    [Fact]
    public void Bursts_stopping_and_clearing_change_the_live_count()
    {
        var (smoke, _) = Smoke();
        // A burst needs no Play first. Its 7 particles are counted together with the 5 that half a
        // second of playing adds.
        smoke.Emit(7);
        Assert.Equal(7, smoke.ParticleCount);
        smoke.Play();
        world.Step(30);
        Assert.Equal(7 + 5, smoke.ParticleCount);
        smoke.Stop();
        Assert.Equal(7 + 5, smoke.ParticleCount);
        world.Step(36);                      // 1.1 s after the burst, 0.6 s after the stop
        Assert.Equal(0, smoke.ParticleCount);

        smoke.Play();
        world.Step(30);
        smoke.Emit(4);
        smoke.Clear();
        Assert.Equal(0, smoke.ParticleCount);
        // Clear removes the live particles but does not stop the effect, so another half second
        // brings 5 new ones. Stop(clear: true) does both.
        world.Step(30);
        Assert.Equal(5, smoke.ParticleCount);
        smoke.Stop(clear: true);
        Assert.Equal(0, smoke.ParticleCount);
        smoke.MaxParticles = 3;
        // MaxParticles caps a burst as well: of the 10 asked for, 3 come to life.
        smoke.Emit(10);
        Assert.Equal(3, smoke.ParticleCount);
    }

    [Fact]
    public void Stopping_with_children_reaches_every_effect_below()
    {
        var (smoke, obj) = Smoke(playOnEnable: true);
        var child = new SceneObject("Puff");
        child.Transform.SetParent(obj.Transform);
        // The object is active and PlayOnEnable is left at its default, so the effect starts as
        // soon as it is added.
        var puff = child.AddComponent<ParticleEffect>();
        Assert.True(puff.IsPlaying);

        // Stop reaches the children by default; the Play after it opts out, so the child's log
        // ends with its Stop.
        smoke.Stop();
        Assert.False(smoke.IsPlaying || puff.IsPlaying);
        smoke.Play(withChildren: false);
        Assert.True(smoke.IsPlaying);
        Assert.False(puff.IsPlaying);
        Assert.Equal(new[] { EffectAction.Play, EffectAction.Stop }, LogOf("Puff").Select(e => e.Item2));
    }

    [Fact]
    public void A_trail_logs_switching_adding_points_and_clearing()
    {
        var o = new SceneObject("Ball");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        // The first assignment logs a Stop because a new trail is emitting; repeating the value
        // logs nothing.
        trail.Emitting = false;
        trail.Emitting = true;
        trail.AddPosition(new Vector3(0, 0, 1));
        trail.AddPosition(new Vector3(0, 0, 2));
        Assert.Equal(2, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 2), trail.Points[^1]);
        trail.Clear();

        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(new[]
        {
            ("TrailRenderer", EffectAction.Stop, 0), ("TrailRenderer", EffectAction.Play, 0), ("TrailRenderer", EffectAction.Emit, 1),
            ("TrailRenderer", EffectAction.Emit, 1), ("TrailRenderer", EffectAction.Clear, 0),
        }, LogOf("Ball"));
    }

    [Fact]
    public void A_template_carries_effects_whose_settings_log_nothing_and_whose_play_on_enable_does()
    {
        using var tw = new TestWorld(ResourcesTests.FixtureRoot);
        var ball = tw.World.Resources.Load<ObjectTemplate>("Rendering/Fx")!.Instantiate(tw.World);
        var trail = ball.GetComponent<TrailRenderer>()!;
        var fx = ball.GetComponent<ParticleEffect>()!;

        Assert.False(trail.Emitting);
        Assert.Equal((0.4f, 0.2f), (trail.Time, trail.StartWidth));
        Assert.Same(tw.World.Resources.Load<Material>("Rendering/Glass"), trail.SharedMaterial);
        Assert.True(fx.IsPlaying);
        // The whole log is compared, so a record caused by applying the trail's Emitting setting
        // would fail here. Only the effect's own start may appear.
        Assert.Equal(new[] { ("Ball(Clone)", "ParticleEffect", EffectAction.Play) },
            tw.World.Rendering.Effects.Select(e => (e.ObjectName, e.Effect, e.Action)));
        // A trail is no mesh: the ball is drawn once, by its mesh renderer.
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        ball.Transform.Position = new Vector3(0, 0, 5);
        var snap = tw.World.Rendering.Capture(camera);
        Assert.Equal(1, snap.Count);
        Assert.Same(ball.GetComponent<MeshRenderer>(), snap[0].Renderer);
    }

    [Fact]
    public void Effects_and_settings_are_read_from_a_template_entry()
    {
        var o = new SceneObject("Fx");
        // The last two digits of the colour are its alpha: hexadecimal 80 is 128, giving 128 /
        // 255. The keys are the property names with a small first letter.
        var json = System.Text.Json.JsonDocument.Parse("""{ "loop": false, "duration": 1.5, "emissionRate": 40, "startColour": "#ff000080" }""").RootElement;
        var fx = o.AddComponent<ParticleEffect>();
        JsonSettings.Apply(fx, json, World.Resources, "test");
        Assert.Equal((false, 1.5f, 40f, new Color(1, 0, 0, 128 / 255f)), (fx.Loop, fx.Duration, fx.EmissionRate, fx.StartColour));
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 16f, 0.5f)]
    [InlineData(FogMode.Linear, 25f, 1f)]
    [InlineData(FogMode.Exponential, 20f, 0.6321206f)]
    [InlineData(FogMode.ExponentialSquared, 20f, 0.6321206f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 0f)]
    public void Fog_thickens_with_distance_by_its_mode(FogMode mode, float distance, float expected)
    {
        var fog = World.Rendering.Fog;
        fog.Enabled = true;
        fog.Mode = mode;
        fog.StartDistance = 12;
        fog.EndDistance = 20;
        fog.Density = 0.05f;
        // Linear fog runs from 0 at 12 to 1 at 20, so 16 gives (16 - 12) / 8 = 0.5, and distances
        // outside are held to 0 or 1. For the other modes density × distance is 0.05 × 20 = 1,
        // which squaring leaves unchanged, so both give 1 - 1/e, about 0.632.
        Assert.Equal(expected, fog.State.Amount(distance), 4);

        fog.Enabled = false;
        Assert.Equal(0f, fog.State.Amount(distance));
    }

    [Fact]
    public void Quality_levels_default_to_three_and_out_of_range_levels_are_taken_to_the_nearest()
    {
        var q = World.Rendering.Quality;
        Assert.Equal(new[] { "High", "Medium", "Low" }, q.Levels.Select(l => l.Name));
        Assert.Equal((0, "High"), (q.Level, q.Name));

        // Only real changes are recorded. The second call asks for the current level, and 7 is
        // taken to 2, which is also current; -1 is taken to 0. That leaves two entries, 0 to 2 and
        // 2 to 0, the first with its expensive changes held back.
        q.SetLevel(2, applyExpensiveChanges: false);
        q.SetLevel(2);
        q.SetLevel(7);
        q.SetLevel(-1);
        Assert.Equal(0, q.Level);
        Assert.True(Log.Contains("Quality level 7 does not exist; 2 ('Low') is used"));
        Assert.Equal(new[] { new QualityChange(0, 0, 2, false), new QualityChange(0, 2, 0, true) }, q.Changes);
        // Names are found whatever their case, and an unknown name gives -1.
        Assert.Equal(1, q.IndexOf("medium"));
        Assert.Equal(-1, q.IndexOf("Ultra"));
    }

    [Fact]
    public void Quality_levels_come_from_the_options_when_given()
    {
        using var tw = new TestWorld(configure: o => o.QualityLevels = new[] { new QualityLevel("Fast"), new QualityLevel("Fancy", 80f, 4) });
        var q = tw.World.Rendering.Quality;
        // Levels given in the options replace the three defaults and are not added to them.
        Assert.Equal(2, q.Count);
        q.SetLevel(1);
        Assert.Equal(new QualityLevel("Fancy", 80f, 4), q.Current);
    }
}
