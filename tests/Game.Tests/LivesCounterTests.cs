/*
 * Tests the life counter: its starting value, spending, the timed refill, and capped and uncapped
 * additions. UtcClock is fixed at a chosen number of seconds after a reference date, so elapsed
 * time is exact and no test waits. Each test makes its KitTestWorld first, then fixes the clock
 * and builds a counter over the settings keys.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class LivesCounterTests
{
    static readonly DateTime Reference = new(2016, 10, 3, 0, 0, 0, DateTimeKind.Utc);

    public LivesCounterTests() => GameStatics.ResetAll();

    /// <summary>
    /// A maximum of 25 lives and 3 minutes per life, which the counter exposes as an interval of
    /// 180 seconds.
    /// </summary>
    static PMH_LifeCalc NewCounter() =>
        new(25, 3.0f, PMH_Constants.playerPref_currentLifeCount, PMH_Constants.playerPref_LifeLastAddedTime);

    static void At(double secondsSinceReference) => UtcClock.Fix(Reference.AddSeconds(secondsSinceReference));

    [Fact]
    public void A_new_player_starts_full_and_nothing_is_written_until_the_first_change()
    {
        using var kit = new KitTestWorld();
        At(300_000_000);
        var lives = NewCounter();

        Assert.Equal(25, lives.nCurLifeCount);
        Assert.Equal(180f, lives.fLife_ReSpawn_Interval);
        Assert.False(kit.World.Settings.HasKey(PMH_Constants.playerPref_currentLifeCount));
    }

    /// <summary>
    /// Going from 25 to 24 starts the refill wait, so the stamp becomes 5000. Going from 27 to 26
    /// is still above the maximum, and at 2 a wait is already running, so both keep the old stamp.
    /// Spending 3 from 2 stops at 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(25, 1, 24, true)]
    [InlineData(27, 1, 26, false)]
    [InlineData(2, 3, 0, false)]
    public void Spending_stamps_the_refill_clock_only_when_leaving_the_full_state(int start, int spend, int after, bool stamped)
    {
        using var kit = new KitTestWorld();
        At(1000);
        var lives = NewCounter();
        lives.nCurLifeCount = start;
        float before = lives.fLastLifeAddedTime;
        At(5000);

        lives.decreaseLifeCount(spend);

        Assert.Equal(after, lives.nCurLifeCount);
        Assert.Equal(stamped ? 5000f : before, lives.fLastLifeAddedTime);
        // A second counter reads the stored value, so this shows that spending was saved.
        Assert.Equal(after, NewCounter().nCurLifeCount);
    }

    /// <summary>
    /// 400 seconds hold two intervals of 180, so 20 becomes 22 and the stamp moves 360, leaving 40
    /// seconds counted towards the next life. From 24 the maximum lets in only one life, yet the
    /// stamp still moves 360. 10800 seconds are 60 intervals, cut to 25 lives.
    /// </summary>
    [Theory]
    [InlineData(20, 400, 22, 360)]
    [InlineData(24, 400, 25, 360)]
    [InlineData(0, 10800, 25, 10800)]
    [InlineData(20, 100, 20, 0)]
    public void The_refill_adds_whole_intervals_up_to_the_maximum_and_keeps_the_rhythm(int start, int elapsed, int after, int stampMoved)
    {
        using var kit = new KitTestWorld();
        At(1000);
        var lives = NewCounter();
        lives.nCurLifeCount = start;
        lives.fLastLifeAddedTime = 1000;
        At(1000 + elapsed);

        lives.lifeAddingProcessCalc();

        Assert.Equal(after, lives.nCurLifeCount);
        Assert.Equal(1000f + stampMoved, lives.fLastLifeAddedTime);
    }

    [Fact]
    public void A_clock_set_back_adds_nothing()
    {
        using var kit = new KitTestWorld();
        At(100_000);
        var lives = NewCounter();
        lives.nCurLifeCount = 3;
        lives.fLastLifeAddedTime = 100_000;
        // One day before the last stamp, so the elapsed time is negative and the wait left is
        // longer than one whole interval.
        At(100_000 - 86400);

        lives.lifeAddingProcessCalc();

        Assert.Equal(3, lives.nCurLifeCount);
        Assert.True(lives.getRemainingTimeFrLifeAdding() > 180);
    }

    [Fact]
    public void The_unlimited_addition_passes_the_maximum_and_the_capped_one_stops_at_it()
    {
        using var kit = new KitTestWorld();
        At(1000);
        var lives = NewCounter();
        lives.nCurLifeCount = 23;
        lives.forceAddLifeCount(5);
        // The forced addition lifts the total along with the current count, to 28, while the given
        // count stays at 25.
        Assert.Equal((28, 28, 25), (lives.nCurLifeCount, lives.nTotLifeCount, lives.nTotGivenLifeCount));

        lives.nCurLifeCount = 23;
        lives.addLifeCount(5);
        Assert.Equal(25, lives.nCurLifeCount);
    }
}
