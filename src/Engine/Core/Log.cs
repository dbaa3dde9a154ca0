
namespace StreetChase.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(double Time, LogLevel Level, string Message);

/// <summary>
/// The engine's log. Keeps the latest lines for tests (at most <see cref="Capacity"/>, set from
/// <see cref="WorldOptions.LogCapacity"/> when a world starts), counts every line written, and
/// hands each line to <see cref="Sink"/> (the host prints them when asked to).
/// </summary>
public static class Log
{
    public const int DefaultCapacity = 2048;

    static readonly Ring<LogEntry> entries = new(DefaultCapacity);
    static readonly int[] written = new int[3];
    static readonly object gate = new();

    /// <summary>Called for every line as it is written (the host prints them when asked to).</summary>
    public static Action<LogEntry>? Sink;

    /// <summary>The kept lines, oldest first; older ones have made room for newer ones.</summary>
    public static IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>How many lines are kept; setting it keeps the newest that fit.</summary>
    public static int Capacity
    {
        get => entries.Capacity;
        set { lock (gate) entries.Capacity = Math.Max(1, value); }
    }

    /// <summary>Lines of that level written since the last <see cref="Clear"/>, kept or not.</summary>
    public static int Written(LogLevel level) => (uint)level < written.Length ? written[(int)level] : 0;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var e = new LogEntry(World.CurrentOrNull?.Clock.Time ?? 0, level, message);
        lock (gate)
        {
            entries.Add(e);
            if ((uint)level < written.Length) written[(int)level]++;
        }
        Sink?.Invoke(e);
    }

    public static bool Contains(string fragment)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void Clear()
    {
        lock (gate)
        {
            entries.Clear();
            Array.Clear(written);
        }
    }

    public static void Reset()
    {
        Clear();
        Sink = null;
    }
}
