namespace StreetChase.Engine;

/// <summary>
/// A particle effect (smoke, sparks) as a stand-in: it keeps its playing state and an estimate of
/// its live particles in scaled game time, and logs every play, pause, stop, emit and clear in
/// <see cref="RenderingSystem.Effects"/>, which is what tests look at (nothing is drawn).
/// Like an audio source it plays only while active and enabled.
/// </summary>
public sealed class ParticleEffect : Component
{
    public bool PlayOnEnable = true;
    public bool Loop = true;
    /// <summary>Seconds one cycle emits for (a non-looping effect stops emitting after it).</summary>
    public float Duration = 5f;
    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 1f;
    /// <summary>Particles per second while it emits.</summary>
    public float EmissionRate = 10f;
    public int MaxParticles = 1000;
    public Color StartColour = Color.White;
    public float StartSize = 1f;
    public Material? Material;

    [NotCopied] bool playing, paused, wasActive;
    // Emitting time: what was run before the last resume, and the game time of that resume.
    [NotCopied] double runBefore, resumedAt, clearedRun;
    // Game time at which continuous emission last stopped (for the particles still alive).
    [NotCopied] double stoppedAt = double.NegativeInfinity, stoppedRun;
    [NotCopied] readonly List<(double at, int count)> bursts = new();

    double Now => Object?.World.Clock.TimeExact ?? 0;

    /// <summary>Seconds it has emitted in this play (paused time not counted).</summary>
    public float Time => (float)RunTime();

    double RunTime() => playing ? runBefore + (paused ? 0 : Now - resumedAt) : 0;

    /// <summary>Playing, not paused and, unless it loops, within its duration.</summary>
    public bool IsPlaying => playing && !paused && (Loop || RunTime() < Duration);
    public bool IsPaused => playing && paused;
    public bool IsEmitting => IsPlaying && EmissionRate > 0;

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || ParticleCount > 0;

    /// <summary>The particles alive now: the continuous emission of the last lifetime plus live bursts, at most <see cref="MaxParticles"/>.</summary>
    public int ParticleCount
    {
        get
        {
            double now = Now, life = Math.Max(0, StartLifetime), n = 0;
            if (playing)
            {
                double run = RunTime();
                double end = Loop ? run : Math.Min(run, Duration);
                // Particles emitted in the last lifetime, since the last clear, before the cycle ended.
                n += EmissionRate * Math.Max(0, end - Math.Max(clearedRun, run - life));
            }
            else if (stoppedAt > double.NegativeInfinity)
            {
                double since = now - stoppedAt;
                n += EmissionRate * Math.Max(0, Math.Min(stoppedRun, life) - since);
            }
            for (int i = 0; i < bursts.Count; i++)
                if (now - bursts[i].at < life) n += bursts[i].count;
            // Frame times add up with rounding; a hair below a whole particle counts as one.
            return (int)Math.Clamp(Math.Floor(n + 1e-3), 0, Math.Max(0, MaxParticles));
        }
    }

    /// <summary>Starts emitting (and resumes a paused effect); with children, their effects too.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, Op.Play, false);
    }

    /// <summary>Stops emitting; particles alive live out unless clear is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, Op.Stop, clear);
    }

    /// <summary>Holds the effect where it is.</summary>
    public void Pause(bool withChildren = true)
    {
        ForEach(withChildren, Op.Pause, false);
    }

    /// <summary>Drops every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        ForEach(withChildren, Op.Clear, false);
    }

    /// <summary>Emits count particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (Object == null || IsDestroyed || count <= 0) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Particle effect on '{Object.Name}' cannot emit while it is inactive");
            return;
        }
        PruneBursts();
        bursts.Add((Now, count));
        World.Rendering.RecordEffect(this, EffectAction.Emit, count);
    }

    enum Op { Play, Stop, Pause, Clear }

    void ForEach(bool withChildren, Op op, bool clear)
    {
        if (Object == null || IsDestroyed) return;
        if (!withChildren) { Do(this, op, clear); return; }
        foreach (var e in Object.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) Do(e, op, clear);

        static void Do(ParticleEffect e, Op op, bool clear)
        {
            switch (op)
            {
                case Op.Play: e.PlayOne(); break;
                case Op.Stop: e.StopOne(EffectAction.Stop, clear); break;
                case Op.Pause: e.PauseOne(); break;
                default: e.ClearOne(); break;
            }
        }
    }

    void PlayOne()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Particle effect on '{Object.Name}' cannot play while it is inactive");
            return;
        }
        if (playing && !paused && IsPlaying) return;
        if (playing && paused)
        {
            paused = false;
            resumedAt = Now;
        }
        else
        {
            // A finished cycle (or a stopped effect) starts over.
            playing = true;
            paused = false;
            runBefore = clearedRun = 0;
            resumedAt = Now;
        }
        World.Rendering.RecordEffect(this, EffectAction.Play, 0);
    }

    void PauseOne()
    {
        if (!playing || paused) return;
        runBefore = RunTime();
        paused = true;
        World.Rendering.RecordEffect(this, EffectAction.Pause, 0);
    }

    void StopOne(EffectAction action, bool clear)
    {
        if (clear) { bursts.Clear(); stoppedAt = double.NegativeInfinity; }
        if (!playing) return;
        double run = RunTime();
        double end = Loop ? run : Math.Min(run, Duration);
        if (!clear)
        {
            // What was emitted lives out its lifetime after the emission ended.
            stoppedAt = Now - (run - end);
            stoppedRun = Math.Max(0, end - clearedRun);
        }
        playing = paused = false;
        runBefore = 0;
        if (Object != null) World.Rendering.RecordEffect(this, action, 0);
    }

    void ClearOne()
    {
        bursts.Clear();
        stoppedAt = double.NegativeInfinity;
        // Live particles go; emission goes on within the same cycle.
        if (playing) clearedRun = RunTime();
        if (Object != null) World.Rendering.RecordEffect(this, EffectAction.Clear, 0);
    }

    void PruneBursts()
    {
        double now = Now, life = Math.Max(0, StartLifetime);
        for (int i = bursts.Count - 1; i >= 0; i--) if (now - bursts[i].at >= life) bursts.RemoveAt(i);
    }

    protected internal override void OnDetached()
    {
        if (wasActive) StopOne(EffectAction.Deactivated, clear: true);
        wasActive = false;
    }

    protected internal override void ActiveStateChanged()
    {
        bool now = IsActiveAndEnabled;
        if (now == wasActive) return;
        wasActive = now;
        if (!now) StopOne(EffectAction.Deactivated, clear: true);
        else if (PlayOnEnable) PlayOne();
    }
}
