namespace StreetChase.Engine;

/// <summary>A clip a <see cref="ClipPlayer"/> can play.</summary>
public sealed class ClipRecord
{
    public string Name { get; set; } = "";
    /// <summary>Length in seconds.</summary>
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }

    public ClipRecord() { }
    public ClipRecord(string name, float length, bool loop = false) { Name = name; Length = length; Loop = loop; }
}

/// <summary>
/// Plays one named clip at a time, without a state machine (panel slides, pop-ups). Advances
/// with game time; a clip that does not loop stops at its end. Deactivating the object stops it.
/// </summary>
public sealed class ClipPlayer : Component
{
    public List<ClipRecord> Clips { get; set; } = new();
    /// <summary>The clip <see cref="Play()"/> plays; empty takes the first clip.</summary>
    public string DefaultClip { get; set; } = "";
    /// <summary>Play the default clip each time the object becomes active (and the player enabled).</summary>
    public bool PlayOnEnable { get; set; } = true;
    public float Speed { get; set; } = 1f;

    [NotCopied] ClipRecord? current;
    [NotCopied] float time;
    [NotCopied] bool wasLive, pendingStart;
    /// <summary>The animation system's number for it (the order of the frame's walk); -1 before it is added.</summary>
    [NotCopied] internal long addedAt = -1;

    protected internal override void OnAttached()
    {
        World.Animation.Add(this);
        if (wasLive) World.Animation.LiveChanged(this, true);
    }

    protected internal override void OnDetached() => World.Animation.Remove(this);

    protected internal override void ActiveStateChanged()
    {
        bool live = IsActiveAndEnabled;
        if (live == wasLive) return;
        wasLive = live;
        if (addedAt >= 0) World.Animation.LiveChanged(this, live);
        if (live)
        {
            // Started at the first look, so that settings given right after activation count.
            pendingStart = PlayOnEnable;
        }
        else
        {
            pendingStart = false;
            current = null;
            time = 0;
        }
    }

    void ResolvePending()
    {
        if (!pendingStart) return;
        pendingStart = false;
        if (PlayOnEnable && IsActiveAndEnabled) Play();
    }

    public ClipRecord? FindClip(string name)
    {
        foreach (var c in Clips) if (c != null && c.Name == name) return c;
        return null;
    }

    public void AddClip(string name, float length, bool loop = false)
    {
        Clips.RemoveAll(c => c?.Name == name);
        Clips.Add(new ClipRecord(name, length, loop));
    }

    /// <summary>Plays the default clip from its start; false (with a warning) when there is none.</summary>
    public bool Play()
    {
        pendingStart = false;
        if (DefaultClip.Length > 0) return Play(DefaultClip);
        var first = Clips.FirstOrDefault(c => c != null);
        if (first == null)
        {
            Log.Warning($"ClipPlayer on '{Object.Name}' has no clip to play");
            return false;
        }
        return Start(first);
    }

    /// <summary>Plays a clip by name from its start, replacing what plays; an unknown name logs a warning and returns false.</summary>
    public bool Play(string name)
    {
        pendingStart = false;
        var clip = FindClip(name);
        if (clip == null)
        {
            Log.Warning($"ClipPlayer on '{Object.Name}' has no clip '{name}'");
            return false;
        }
        return Start(clip);
    }

    bool Start(ClipRecord clip)
    {
        current = clip;
        time = 0;
        return true;
    }

    public void Stop()
    {
        pendingStart = false;
        current = null;
        time = 0;
    }

    public void Stop(string name)
    {
        if (current?.Name == name) Stop();
    }

    /// <summary>Whether a clip plays: any clip when name is null, else that clip.</summary>
    public bool IsPlaying(string? name = null)
    {
        ResolvePending();
        return current != null && (name == null || current.Name == name);
    }

    /// <summary>The name of the clip that plays, or "".</summary>
    public string CurrentClip { get { ResolvePending(); return current?.Name ?? ""; } }

    /// <summary>Seconds into the clip that plays (within one loop).</summary>
    public float Time { get { ResolvePending(); return time; } set => time = Math.Max(0, value); }

    public float NormalizedTime
    {
        get { ResolvePending(); return current == null || current.Length <= 0 ? 0 : time / current.Length; }
    }

    internal void Advance(float dt)
    {
        // Nothing playing and nothing to start: the rest would do nothing either.
        if (current == null && !pendingStart) return;
        if (!IsActiveAndEnabled) return;
        ResolvePending();
        if (current == null) return;
        time += dt * Speed;
        if (current.Loop)
        {
            if (current.Length > 0 && time >= current.Length) time %= current.Length;
        }
        else if (time >= current.Length)
        {
            time = current.Length;
            current = null;
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        Clips = ((ClipPlayer)source).Clips.Where(c => c != null).Select(c => new ClipRecord(c.Name, c.Length, c.Loop)).ToList();
    }

    // The records a reused copy had, held while its settings are copied again (one world's frame at a time).
    [ThreadStatic] static List<ClipRecord>? heldRecords;

    protected internal override void ReuseFrom(Component source, CloneMap map)
    {
        // As CopyFrom: records of its own, equal to the source's; its last use's records are filled again.
        var held = heldRecords ??= new List<ClipRecord>();
        held.Clear();
        foreach (var r in Clips) if (r != null) held.Add(r);
        base.ReuseFrom(source, map);
        var list = Clips;
        list.Clear();
        int k = 0;
        foreach (var c in ((ClipPlayer)source).Clips)
        {
            if (c == null) continue;
            var r = k < held.Count ? held[k] : new ClipRecord();
            k++;
            r.Name = c.Name;
            r.Length = c.Length;
            r.Loop = c.Loop;
            list.Add(r);
        }
        held.Clear();
    }
}
