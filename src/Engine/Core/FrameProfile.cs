using System.Diagnostics;

namespace StreetChase.Engine;

/// <summary>The parts of a frame a <see cref="FrameProfile"/> times.</summary>
public enum FramePass
{
    /// <summary>The fixed steps' physics: integration, contacts and their handlers.</summary>
    Physics,
    /// <summary>Fixed-step and frame handlers, due invocations and routines.</summary>
    Handlers,
    Animation,
    /// <summary>Late frame handlers.</summary>
    Late,
    /// <summary>Input, messages, starts, UI presses, audio, destroys, the GUI pass.</summary>
    Other,
}

/// <summary>
/// Wall-clock time a world spends in each pass of its frames, and the bytes the pass allocates on
/// the frame's thread, summed while the world keeps one (the benchmark sets it; nothing in the game
/// reads it, so game time stays the frame clock's).
/// </summary>
public sealed class FrameProfile
{
    public const int PassCount = 5;
    readonly long[] ticks = new long[PassCount];
    readonly long[] bytes = new long[PassCount];
    readonly long[] textBytes = new long[PassCount];
    long textMark;

    /// <summary>Frames and fixed steps run while this profile was kept.</summary>
    public long Frames { get; internal set; }
    public long FixedSteps { get; internal set; }

    /// <summary>Stopwatch ticks spent in the pass so far.</summary>
    public long Ticks(FramePass pass) => ticks[(int)pass];

    public double Microseconds(FramePass pass) => ticks[(int)pass] * 1e6 / Stopwatch.Frequency;

    /// <summary>Bytes allocated on the frame's thread in the pass so far.</summary>
    public long Bytes(FramePass pass) => bytes[(int)pass];

    /// <summary>Of those bytes, the ones spent on texts that changed (<see cref="ChangedTextBytes"/>, while it counts).</summary>
    public long TextBytes(FramePass pass) => textBytes[(int)pass];

    public void Clear()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        Array.Clear(textBytes);
        Frames = FixedSteps = 0;
    }

    /// <summary>Sets the marks to now, at a frame's start.</summary>
    internal void Begin(out long mark, out long allocated)
    {
        mark = Stopwatch.GetTimestamp();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        textMark = ChangedTextBytes.Total;
    }

    /// <summary>Adds the time and the bytes since the marks to the pass and moves the marks to now.</summary>
    internal void Lap(ref long mark, ref long allocated, FramePass pass)
    {
        long now = Stopwatch.GetTimestamp();
        long total = GC.GetAllocatedBytesForCurrentThread();
        long text = ChangedTextBytes.Total;
        ticks[(int)pass] += now - mark;
        bytes[(int)pass] += total - allocated;
        textBytes[(int)pass] += text - textMark;
        mark = now;
        allocated = total;
        textMark = text;
    }
}
