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

    [Theory]
    // level, then (mission id, speed factor) of each record written: none before the tutorials are done,
    // the last tutorial keeps its own 0.8, and each level won at the first try adds 0.15 up to 1.25
    [InlineData(2, new int[0], new float[0])]
    [InlineData(6, new[] { 4 }, new[] { 0.8f })]
    [InlineData(7, new[] { 4, 5 }, new[] { 0.8f, 0.95f })]
    [InlineData(9, new[] { 6, 7 }, new[] { 1.1f, 1.25f })]
    [InlineData(11, new[] { 8, 9 }, new[] { 1.25f, 1.25f })]
    public void A_level_is_reached_with_the_records_of_the_two_levels_before_it_won_at_the_first_try(int level, int[] ids, float[] factors)
    {
        var records = Soak.WonBefore(level);
        Assert.Equal(ids, records.Select(r => r.Id));
        Assert.Equal(factors.Length, records.Count);
        for (int i = 0; i < factors.Length; i++)
        {
            Assert.Equal(factors[i], records[i].Record.spdFactor, 4);
            Assert.Equal(0, records[i].Record.nRetryCount);
            Assert.Equal(3, records[i].Record.nLevelStarCount);
        }
    }

    [Fact]
    public void The_records_written_for_a_level_are_what_the_game_reads_when_it_sets_the_level_up()
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-soak-records-" + Guid.NewGuid().ToString("N"));
        SavedState.WriteLevelRecords(data, Soak.WonBefore(11));
        using var boot = new GameBoot(dataPath: data);
        Assert.Equal(1.25f, boot.Hero.retrive_Saved_LevelData(9, 1)!.spdFactor, 4);
        // Map level 11 is mission 10: the fastest start, where a state without records gives the slowest (0.85).
        Assert.Equal(1.25f, boot.Hero.Mission_Spd_Adjustments(10), 4);
        Assert.Equal(0.85f, boot.Hero.Mission_Spd_Adjustments(12), 4);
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
