using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>A short sample of the soak (scripts/soak.sh plays every map level on ten seeds, on demand).</summary>
[Collection("Game")]
public sealed class SoakSampleTests
{
    [Theory]
    // a tutorial level, a kick challenge, the bring-back demonstration, a generated level past the tables' 35
    [InlineData(2, 1)]
    [InlineData(6, 2)]
    [InlineData(14, 1)]
    [InlineData(41, 3)]
    public void A_bot_played_map_level_is_decided_without_a_stall_a_crash_or_a_handler_error(int level, int seed)
    {
        var r = Soak.RunOne(level, seed, 420);
        Assert.Equal("", r.Crash);
        Assert.Equal("", r.Stall);
        Assert.Equal(0, r.HandlerErrors);
        Assert.True(r.Won || r.Lost, r.Line());
    }

    [Fact]
    public void The_table_counts_each_level_and_the_totals()
    {
        var results = new[]
        {
            new SoakResult(3, 1, "won", "", 0, "", "tutorial"), new SoakResult(3, 2, "lost", "", 2, "", "tutorial"),
            new SoakResult(7, 1, "none", "placement", 0, "", "catching"), new SoakResult(7, 2, "none", "", 0, "exit 1", "-"),
        };
        var lines = Soak.Table(results).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("| 3 | tutorial | 2 | 1 | 1 | 0 | 0 | 2 |", lines[2]);
        Assert.Equal("| 7 | catching | 2 | 0 | 0 | 1 placement | 1 | 0 |", lines[3]);
        Assert.Equal("| all | | 4 | 1 | 1 | 1 | 1 | 2 |", lines[4]);
        Assert.All(results, r => Assert.Equal(r, SoakResult.Parse(r.Line())));
    }
}
