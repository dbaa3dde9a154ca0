/*
 * Checks that the static log keeps only its newest lines while its per-level counts go on counting
 * dropped ones. The tests write numbered messages, work out which numbers should survive, and
 * compare them with the entries. Capacity comes from a world's options or is set directly.
 */
namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test case, so a small capacity does not leak into other tests
    /// using the static log.
    /// </summary>
    public void Dispose()
    {
        Log.Reset();
        Log.Capacity = Log.DefaultCapacity;
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(5, 6)]
    [InlineData(5, 23)]
    [InlineData(100, 99)]
    [InlineData(100, 1000)]
    [InlineData(1, 4)]
    public void The_log_keeps_the_newest_lines_up_to_the_world_s_capacity_and_counts_all(int capacity, int lines)
    {
        using var tw = new TestWorld(configure: o => o.LogCapacity = capacity);
        Assert.Equal(capacity, Log.Capacity);
        for (int i = 0; i < lines; i++)
        {
            // Every fourth line is a warning: 23 lines give i = 3, 7, 11, 15 and 19, which is 23 /
            // 4 = 5.
            if (i % 4 == 3) Log.Warning("line " + i); else Log.Info("line " + i);
        }
        int kept = Math.Min(capacity, lines);
        Assert.Equal(kept, Log.Entries.Count);
        var expected = Enumerable.Range(lines - kept, kept).Select(i => "line " + i).ToList();
        Assert.Equal(expected, Log.Entries.Select(e => e.Message).ToList());
        for (int i = 0; i < kept; i++) Assert.Equal(expected[i], Log.Entries[i].Message);
        Assert.Equal(lines / 4, Log.Written(LogLevel.Warning));
        Assert.Equal(lines - lines / 4, Log.Written(LogLevel.Info));
        Assert.Equal(0, Log.Written(LogLevel.Error));
        Assert.True(Log.Contains("line " + (lines - 1)));
        Assert.Equal(lines > capacity, !Log.Contains("line 0"));
        // One past the last kept line must throw even when the log is not full, as with 99 lines
        // in a capacity of 100.
        Assert.Throws<ArgumentOutOfRangeException>(() => Log.Entries[kept]);
    }

    [Theory]
    [InlineData(10, 25, 4)]   // shrinking keeps the newest that fit
    [InlineData(10, 25, 40)]  // enlarging keeps what was kept and takes more
    [InlineData(200, 150, 50)]
    public void Changing_the_capacity_keeps_the_newest_lines(int first, int lines, int second)
    {
        Log.Reset();
        Log.Capacity = first;
        for (int i = 0; i < lines; i++) Log.Info("a" + i);
        Log.Capacity = second;
        // For 10, 25, 40 the first capacity already cut the lines to a15..a24; enlarging cannot
        // bring older ones back.
        int kept = Math.Min(Math.Min(first, lines), second);
        Assert.Equal(Enumerable.Range(lines - kept, kept).Select(i => "a" + i), Log.Entries.Select(e => e.Message));
        for (int i = 0; i < 30; i++) Log.Info("b" + i);
        var all = Enumerable.Range(lines - kept, kept).Select(i => "a" + i).Concat(Enumerable.Range(0, 30).Select(i => "b" + i)).ToList();
        // For 200, 150, 50 the 50 kept and 30 new lines make 80, so the first 30 drop out, leaving
        // a130..a149 and b0..b29.
        Assert.Equal(all.Skip(Math.Max(0, all.Count - second)), Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Clearing_empties_the_lines_and_the_counts()
    {
        Log.Reset();
        Log.Error("x");
        Log.Clear();
        Assert.Empty(Log.Entries);
        Assert.Equal(0, Log.Written(LogLevel.Error));
    }
}
