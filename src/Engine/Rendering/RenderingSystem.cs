namespace StreetChase.Engine;

/// <summary>What an effect logged.</summary>
public enum EffectAction
{
    Play,
    Pause,
    /// <summary>Stop() was called, or a trail stopped emitting.</summary>
    Stop,
    Emit,
    Clear,
    /// <summary>The effect's object was deactivated, or the effect disabled or removed.</summary>
    Deactivated,
}

/// <summary>One line of the effect log: a particle effect or a trail did something.</summary>
public readonly record struct EffectLogEntry(int Frame, float Time, string ObjectName, string Effect, EffectAction Action, int Count);

/// <summary>
/// The drawing side of the world: the fog and quality settings, the log of what particle effects
/// and trails did, and snapshots of what a camera would draw (found from the scene when asked, so
/// renderers need no registry).
/// </summary>
public sealed class RenderingSystem
{
    readonly World world;
    // The newest records only, as the audio log: effects play all session long.
    readonly Ring<EffectLogEntry> log;

    internal RenderingSystem(World world)
    {
        this.world = world;
        log = new Ring<EffectLogEntry>(Math.Max(1, world.Options.EffectLogCapacity));
        Quality = new QualitySettings(world, world.Options.QualityLevels);
    }

    public FogSettings Fog { get; } = new();
    public QualitySettings Quality { get; }

    /// <summary>What particle effects and trails did, oldest first: the newest <see cref="WorldOptions.EffectLogCapacity"/> records.</summary>
    public IReadOnlyList<EffectLogEntry> Effects => log;
    public void ClearLog() => log.Clear();

    internal void RecordEffect(Component effect, EffectAction action, int count) =>
        log.Add(new EffectLogEntry(world.Clock.FrameCount, world.Clock.Time, effect.Object?.Name ?? "", effect.GetType().Name, action, count));

    /// <summary>
    /// What the camera would draw now (see <see cref="ViewSnapshot"/>). The same snapshot object
    /// is refilled on every call for that camera, so hold on to values, not to it.
    /// </summary>
    public ViewSnapshot Capture(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var snapshot = camera.snapshot ??= new ViewSnapshot();
        snapshot.Fill(world, camera, Fog.State, Quality.Level);
        return snapshot;
    }

    /// <summary>The main camera's snapshot, or null when there is no main camera.</summary>
    public ViewSnapshot? CaptureMain() => Camera.Main is { } main ? Capture(main) : null;
}
