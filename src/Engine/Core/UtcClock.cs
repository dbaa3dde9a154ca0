namespace StreetChase.Engine;

/// <summary>
/// The only place that reads the wall clock. Tests and replays set <see cref="Source"/>
/// to a fixed or scripted time so runs repeat exactly.
/// </summary>
public static class UtcClock
{
    public static Func<DateTime>? Source;

    public static DateTime Now => Source?.Invoke() ?? DateTime.UtcNow;

    /// <summary>Fixes the clock at one instant.</summary>
    public static void Fix(DateTime utc) => Source = () => DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public static void Reset() => Source = null;
}
