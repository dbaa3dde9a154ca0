namespace StreetChase.Game.Tests;

/// <summary>Sums of counts and scores that stop at the largest int, and stored counts as loading reads them.</summary>
public sealed class CountSumTests
{
    [Theory]
    // count, amount, sum
    [InlineData(100, 11, 111)]
    [InlineData(int.MaxValue - 11, 11, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 11, int.MaxValue)]
    [InlineData(int.MaxValue, 2, int.MaxValue)]
    [InlineData(int.MaxValue, 1000000, int.MaxValue)]
    [InlineData(int.MaxValue, (long)int.MaxValue + 5, int.MaxValue)]
    [InlineData(5, -3, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void A_sum_that_would_pass_the_largest_int_stops_there(int count, long amount, int sum) =>
        Assert.Equal(sum, CountSum.Add(count, amount));

    [Theory]
    // stored, read
    [InlineData(0, 0)]
    [InlineData(27, 27)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-1, 0)]             // damage: no debt
    [InlineData(-5, 0)]
    [InlineData(-(1 << 30), 0)]     // the last value damage is taken for
    [InlineData(-(1 << 30) - 1, int.MaxValue)]
    [InlineData(-2147483636, int.MaxValue)]   // 2147483647 coins and 11 more, wrapped
    [InlineData(-2147483647, int.MaxValue)]   // 2147483647 lives and the wheel's 2, wrapped
    [InlineData(int.MinValue, int.MaxValue)]
    public void A_stored_count_below_0_loads_as_the_largest_int_when_it_wrapped_else_as_0(int stored, int read) =>
        Assert.Equal(read, CountSum.Loaded(stored));
}
