using System.Numerics;

namespace StreetChase.Engine;

/// <summary>What the audio log records.</summary>
public enum AudioStopReason
{
    /// <summary>Stop() was called.</summary>
    Stopped,
    /// <summary>A non-looping clip reached its end.</summary>
    Ended,
    /// <summary>The source's object was deactivated, or the source disabled or removed.</summary>
    Deactivated,
    /// <summary>Play() restarted the clip while it was playing.</summary>
    Restarted,
}

/// <summary>A clip that started playing (the main clip of a source, or a one-shot); a value, so a record costs no allocation.</summary>
public readonly record struct AudioPlayEntry(int Frame, float Time, string ObjectName, string ClipName, bool OneShot,
    float Volume, float VolumeScale, float Pitch, bool Loop, bool Muted);

/// <summary>A source's main clip that stopped.</summary>
public readonly record struct AudioStopEntry(int Frame, float Time, string ObjectName, string ClipName, AudioStopReason Reason);

/// <summary>
/// Keeps the audio sources and listeners, advances playback once per frame in unscaled time and
/// keeps a log of what played and stopped, which is what tests look at (nothing is heard).
/// </summary>
public sealed class AudioSystem
{
    readonly World world;
    readonly List<AudioSource> sources = new();
    readonly List<AudioListener> listeners = new();
    // The newest records only: a session of a week plays millions of clips.
    readonly Ring<AudioPlayEntry> played;
    readonly Ring<AudioStopEntry> stops;
    float masterVolume = 1f;

    internal AudioSystem(World world)
    {
        this.world = world;
        int capacity = Math.Max(1, world.Options.AudioLogCapacity);
        played = new Ring<AudioPlayEntry>(capacity);
        stops = new Ring<AudioStopEntry>(capacity);
    }

    /// <summary>Overall volume, 0 to 1, applied on top of every source's own.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, no source advances (playing ones hold their place); plays still start.</summary>
    public bool Paused { get; set; }

    /// <summary>Every source attached to an object of the world, active or not.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The first listener that is active and enabled, if any.</summary>
    public AudioListener? Listener
    {
        get
        {
            foreach (var l in listeners) if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    /// <summary>The clips started, oldest first: the newest <see cref="WorldOptions.AudioLogCapacity"/> of them.</summary>
    public IReadOnlyList<AudioPlayEntry> Played => played;
    /// <summary>The main clips stopped, oldest first: the newest <see cref="WorldOptions.AudioLogCapacity"/> of them.</summary>
    public IReadOnlyList<AudioStopEntry> Stops => stops;

    public void ClearLog()
    {
        played.Clear();
        stops.Clear();
    }

    /// <summary>Where distances are measured from: the listener, else the origin.</summary>
    public Vector3 ListenerPosition => Listener?.Transform.Position ?? Vector3.Zero;

    internal void Register(AudioSource s)
    {
        if (sources.Contains(s)) return;
        sources.Add(s);
        s.registered = ++registrations;
        if (s.Sounding) StartedSounding(s);
    }

    internal void Unregister(AudioSource s)
    {
        sources.Remove(s);
        if (s.inSounding) { sounding.Remove(s); s.inSounding = false; }
    }

    // The sources that may be sounding, in the order they came (as in the list of all): a frame
    // advances these only, not the hundreds of silent ones on pooled objects. A source joins when it
    // starts a clip or a one-shot and leaves once a frame finds it silent.
    readonly List<AudioSource> sounding = new();
    int registrations;

    /// <summary>The sources a frame advances (for tests): every sounding one, perhaps a few gone silent since.</summary>
    internal IReadOnlyList<AudioSource> SoundingSources => sounding;

    internal void StartedSounding(AudioSource s)
    {
        if (s.inSounding || !sources.Contains(s)) return;
        int at = sounding.Count;
        while (at > 0 && sounding[at - 1].registered > s.registered) at--;
        sounding.Insert(at, s);
        s.inSounding = true;
    }
    internal void Register(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void Unregister(AudioListener l) => listeners.Remove(l);

    internal void RecordPlay(AudioSource s, AudioClip clip, bool oneShot, float volumeScale) =>
        played.Add(new AudioPlayEntry(world.Clock.FrameCount, world.Clock.Time, s.Object.Name, clip.Name, oneShot,
            s.Volume, volumeScale, s.Pitch, !oneShot && s.Loop, s.Mute));

    internal void RecordStop(AudioSource s, AudioClip? clip, AudioStopReason reason) =>
        stops.Add(new AudioStopEntry(world.Clock.FrameCount, world.Clock.Time, s.Object?.Name ?? "", clip?.Name ?? "", reason));

    /// <summary>Moves every playing source on by dt unscaled seconds (times its pitch).</summary>
    internal void Advance(float dt)
    {
        if (Paused || dt <= 0) return;
        // Indexed walk: advancing never adds or removes sources, nor starts one.
        // A silent source has nothing to advance; those found silent leave the walk.
        int kept = 0;
        for (int i = 0; i < sounding.Count; i++)
        {
            var s = sounding[i];
            if (s.Sounding && s.IsActiveAndEnabled) s.Advance(dt);
            if (s.Sounding) sounding[kept++] = s;
            else s.inSounding = false;
        }
        if (kept < sounding.Count) sounding.RemoveRange(kept, sounding.Count - kept);
    }
}

/// <summary>How a positional source fades between its minimum and maximum distance.</summary>
public enum AudioRolloff { Logarithmic, Linear }

/// <summary>
/// Plays a clip: a main clip (Play, Stop, Pause, UnPause) and any number of overlapping one-shots.
/// A source plays only while it is enabled and its object active; deactivating it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f;
    int priority = 128;

    /// <summary>The main clip; a change takes effect at the next Play.</summary>
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Plays the clip when the source becomes active and enabled (on creation too).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed; also shortens or stretches the clip. Not below 0.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Math.Max(0f, value); }
    /// <summary>0: heard the same everywhere; 1: fully positional.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public float MinDistance { get => minDistance; set => minDistance = Math.Max(0f, value); }
    public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(0f, value); }
    /// <summary>Spread angle of a positional source in degrees (a mixing hint only).</summary>
    public float Spread { get; set; }
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;
    /// <summary>0 (most important) to 256.</summary>
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    [NotCopied] bool playing, paused, wasActive;
    /// <summary>Its place among the system's sources, and whether the system's walk of sounding ones holds it.</summary>
    [NotCopied] internal int registered;
    [NotCopied] internal bool inSounding;
    [NotCopied] double position, delayLeft;
    [NotCopied] AudioClip? current;
    // Room for a few from the start: a source's first one-shot, often in the middle of a chase, grows nothing.
    [NotCopied] readonly List<(AudioClip clip, float scale, double left)> oneShots = new(4);

    /// <summary>The main clip plays (or waits out its start delay); false while paused.</summary>
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    /// <summary>One-shots that are still sounding.</summary>
    public int OneShotsPlaying => oneShots.Count;

    /// <summary>The main clip plays, waits out its delay or is paused, or a one-shot sounds: only then has a frame anything to advance.</summary>
    internal bool Sounding => playing || oneShots.Count > 0;

    /// <summary>Position in the main clip in seconds.</summary>
    public float Time
    {
        get => (float)position;
        set
        {
            double len = (current ?? Clip)?.Length ?? 0;
            position = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, Math.Max(0, len));
        }
    }

    /// <summary>
    /// What the source would sound at: its volume, the master volume, muting and, for a positional
    /// source, the fall-off with the distance to the listener.
    /// </summary>
    public float AudibleVolume
    {
        get
        {
            if (Mute || Object == null) return 0f;
            float v = volume * World.Audio.MasterVolume;
            if (spatialBlend <= 0) return v;
            float d = Vector3.Distance(Transform.Position, World.Audio.ListenerPosition);
            float fall;
            if (d <= minDistance) fall = 1f;
            else if (d >= maxDistance) fall = Rolloff == AudioRolloff.Linear ? 0f : minDistance / Math.Max(maxDistance, 1e-6f);
            else if (Rolloff == AudioRolloff.Linear) fall = 1f - (d - minDistance) / Math.Max(maxDistance - minDistance, 1e-6f);
            else fall = minDistance / d;
            return v * (1f - spatialBlend + spatialBlend * fall);
        }
    }

    /// <summary>Starts the main clip from its beginning (a playing clip restarts).</summary>
    public void Play() => Play(0f);

    /// <summary>Starts the main clip after a delay in unscaled seconds.</summary>
    public void Play(float delaySeconds)
    {
        if (Object == null || IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Object.Name}' cannot play while it is inactive");
            return;
        }
        if (Clip == null) return;
        if (playing) World.Audio.RecordStop(this, current, AudioStopReason.Restarted);
        current = Clip;
        playing = true;
        World.Audio.StartedSounding(this);
        paused = false;
        position = 0;
        delayLeft = float.IsNaN(delaySeconds) ? 0 : Math.Max(0, delaySeconds);
        if (delayLeft <= 0) World.Audio.RecordPlay(this, current, oneShot: false, 1f);
    }

    /// <summary>Plays a clip once over whatever the source plays; overlapping one-shots mix.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Object == null || IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Object.Name}' cannot play while it is inactive");
            return;
        }
        oneShots.Add((clip, volumeScale, clip.Length));
        World.Audio.StartedSounding(this);
        World.Audio.RecordPlay(this, clip, oneShot: true, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => StopCore(AudioStopReason.Stopped);

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() { if (playing || oneShots.Count > 0) paused = true; }

    /// <summary>Goes on from where Pause held; does nothing when not paused.</summary>
    public void UnPause() => paused = false;

    void StopCore(AudioStopReason reason)
    {
        oneShots.Clear();
        paused = false;
        if (!playing) return;
        playing = false;
        position = 0;
        delayLeft = 0;
        if (Object != null) World.Audio.RecordStop(this, current, reason);
    }

    internal void Advance(float dt)
    {
        if (paused) return;
        double step = (double)dt * pitch;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (clip, scale, left) = oneShots[i];
            left -= step;
            if (left <= 1e-9) oneShots.RemoveAt(i); else oneShots[i] = (clip, scale, left);
        }
        if (!playing || current == null) return;

        double t = dt;
        if (delayLeft > 0)
        {
            // The start delay runs in real seconds, not clip seconds.
            if (delayLeft > t + 1e-9) { delayLeft -= t; return; }
            t -= delayLeft;
            delayLeft = 0;
            World.Audio.RecordPlay(this, current, oneShot: false, 1f);
        }
        position += t * pitch;
        double len = current.Length;
        if (position + 1e-9 < len) return;
        if (Loop) position = len > 0 ? position % len : 0;
        else StopCore(AudioStopReason.Ended);
    }

    protected internal override void OnAttached()
    {
        World.Audio.Register(this);
    }

    protected internal override void OnDetached()
    {
        if (wasActive) StopCore(AudioStopReason.Deactivated);
        wasActive = false;
        World.Audio.Unregister(this);
    }

    protected internal override void ActiveStateChanged()
    {
        bool now = IsActiveAndEnabled;
        if (now == wasActive) return;
        wasActive = now;
        if (!now) StopCore(AudioStopReason.Deactivated);
        else if (PlayOnEnable && Clip != null) Play();
    }
}

/// <summary>The ears of the scene: positional sources are heard from its object's position.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The current world's master volume.</summary>
    public static float Volume
    {
        get => World.Current.Audio.MasterVolume;
        set => World.Current.Audio.MasterVolume = value;
    }

    /// <summary>Holds every source of the current world.</summary>
    public static bool Pause
    {
        get => World.Current.Audio.Paused;
        set => World.Current.Audio.Paused = value;
    }

    protected internal override void OnAttached() => World.Audio.Register(this);
    protected internal override void OnDetached() => World.Audio.Unregister(this);
}
