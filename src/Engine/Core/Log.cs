namespace StreetChase.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(double Time, LogLevel Level, string Message);

/// <summary>The engine's log. Keeps every line for tests; the host may also echo it.</summary>
public static class Log
{
    static readonly List<LogEntry> entries = new();

    /// <summary>Called for every line as it is written (the host prints them when asked to).</summary>
    public static Action<LogEntry>? Sink;

    public static IReadOnlyList<LogEntry> Entries => entries;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var e = new LogEntry(World.CurrentOrNull?.Clock.Time ?? 0, level, message);
        entries.Add(e);
        Sink?.Invoke(e);
    }

    public static bool Contains(string fragment) => entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public static void Clear() => entries.Clear();

    public static void Reset()
    {
        entries.Clear();
        Sink = null;
    }
}
