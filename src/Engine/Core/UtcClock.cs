namespace StreetChase.Engine;

/// <summary>
/// The only place that reads the wall clock. Tests and replays set <see cref="Source"/>
/// to a fixed or scripted time so runs repeat exactly; <see cref="Move"/> sets the phone's
/// clock forward or back from there, as a player can.
/// </summary>
public static class UtcClock
{
    public static Func<DateTime>? Source;

    /// <summary>How far the phone's clock has been set away from its source.</summary>
    public static TimeSpan Offset { get; private set; }

    public static DateTime Now
    {
        get
        {
            var source = Source?.Invoke() ?? DateTime.UtcNow;
            if (Offset == TimeSpan.Zero) return source;
            // Saturates at the ends of the calendar rather than throwing in a game's timer.
            long ticks = source.Ticks + Math.Clamp(Offset.Ticks, DateTime.MinValue.Ticks - source.Ticks, DateTime.MaxValue.Ticks - source.Ticks);
            return new DateTime(ticks, DateTimeKind.Utc);
        }
    }

    /// <summary>Fixes the clock at one instant (an earlier move is forgotten).</summary>
    public static void Fix(DateTime utc)
    {
        Offset = TimeSpan.Zero;
        Source = () => DateTime.SpecifyKind(utc, DateTimeKind.Utc);
    }

    /// <summary>Sets the clock forward (or back, for a negative span), as the phone's owner would.</summary>
    public static void Move(TimeSpan by)
    {
        long limit = DateTime.MaxValue.Ticks;
        Offset = new TimeSpan(Math.Clamp(Offset.Ticks + Math.Clamp(by.Ticks, -limit, limit), -limit, limit));
    }

    /// <summary>Forgets moves of the clock and keeps its source.</summary>
    public static void ClearOffset() => Offset = TimeSpan.Zero;

    public static void Reset()
    {
        Source = null;
        Offset = TimeSpan.Zero;
    }
}
