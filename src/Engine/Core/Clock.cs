namespace StreetChase.Engine;

/// <summary>
/// Game time. Only the host's frame steps move it; nothing here reads the wall clock.
/// </summary>
public sealed class Clock
{
    double time, unscaledTime, sceneLoadTime;
    float timeScale = 1f;

    /// <summary>Scaled seconds since start (frozen while the time scale is 0).</summary>
    public float Time => (float)time;
    public double TimeExact => time;
    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledTime => (float)unscaledTime;
    public double UnscaledTimeExact => unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Unscaled seconds since start (the engine's real-time counter).</summary>
    public float RealtimeSinceStartup => (float)unscaledTime;
    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)(time - sceneLoadTime);
    public int FrameCount { get; private set; }
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A running average of the frame time.</summary>
    public float SmoothDeltaTime { get; private set; }
    /// <summary>The frame rate the game asks for; the host reads it when it paces frames (-1: no limit).</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>True while the fixed steps of a frame run (the frame time then is the fixed step).</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float dt)
    {
        FrameCount++;
        UnscaledDeltaTime = dt;
        unscaledTime += dt;
        DeltaTime = dt * timeScale;
        time += (double)dt * timeScale;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
    }

    internal void MarkSceneLoad() => sceneLoadTime = time;

}
