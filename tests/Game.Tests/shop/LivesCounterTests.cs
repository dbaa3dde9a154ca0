/*
 * Checks the counter that hands out lives over time, with the clock fixed by hand so that no test
 * waits. At sets the time, NewCounter loads count and stamp from the preferences, and building a
 * second counter stands in for restarting the game. Since loading happens in the constructor,
 * clock and saved values must be set before NewCounter is called. The stamp is saved twice, as a
 * float and under a key ending in "Exact", and several tests depend on the difference.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// share static game state and the fixed clock.
/// </summary>
[Collection("Game")]
public class LivesCounterTests
{
    static readonly DateTime Reference = new(2016, 10, 3, 0, 0, 0, DateTimeKind.Utc);
    // A 2025 instant: its seconds since the reference lie past 2^28, where a float keeps only every 32nd second.
    static readonly long T = (long)(new DateTime(2025, 6, 1, 0, 0, 7, DateTimeKind.Utc) - Reference).TotalSeconds;

    public LivesCounterTests() => GameStatics.ResetAll();

    /// <summary>
    /// At most 25 lives, one every 3.0 minutes, which the counter turns into 180 seconds.
    /// </summary>
    static PMH_LifeCalc NewCounter() =>
        new(25, 3.0f, PMH_Constants.playerPref_currentLifeCount, PMH_Constants.playerPref_LifeLastAddedTime);

    static void At(double secondsSinceReference) => UtcClock.Fix(Reference.AddSeconds(secondsSinceReference));

    static PMH_Preference Pref => PMH_Preference.getInstance();

    [Fact]
    public void The_test_instant_is_one_a_float_cannot_hold()
    {
        // T is 273283207, above 2^28 = 268435456. The nearest float is 273283200, seven seconds
        // early, so a stamp that passed through a float would be noticed by the exact comparisons
        // below.
        Assert.True(T > 1 << 28);
        Assert.NotEqual(T, (long)(float)T);
    }

    [Fact]
    public void A_new_player_starts_full_and_nothing_is_written_until_the_first_change()
    {
        using var kit = new KitTestWorld();
        At(T);
        var lives = NewCounter();

        Assert.Equal(25, lives.nCurLifeCount);
        Assert.Equal(180f, lives.fLife_ReSpawn_Interval);
        Assert.Equal(T, lives.dLastLifeAddedTime);
        // The count and stamp above exist only in memory so far; loading must not write them.
        Assert.False(kit.World.Settings.HasKey(PMH_Constants.playerPref_currentLifeCount));
        Assert.False(kit.World.Settings.HasKey(PMH_Constants.playerPref_LifeLastAddedTime + "Exact"));
    }

    [Fact]
    public void Stepped_frame_by_frame_from_0_each_life_comes_a_whole_interval_after_the_last()
    {
        using var kit = new KitTestWorld();
        At(T);
        var lives = NewCounter();
        // Spending all 25 leaves the full state and so stamps T, the zero point of every arrival.
        lives.decreaseLifeCount(25);
        var arrivals = new List<double>();
        // 60 frames a second; the frame clock and the phone's clock run together.
        for (long frame = 1; frame <= 4600L * 60; frame++)
        {
            // Dividing the frame number, rather than adding up sixtieths, gives exactly 180.0 at
            // frame 10800, so the arrivals can be compared without a tolerance.
            double now = frame / 60.0;
            At(T + now);
            int before = lives.nCurLifeCount;
            lives.lifeAddingProcessCalc();
            // Records one entry per life gained, so two lives in one frame would show up as a
            // repeated time.
            for (int i = before; i < lives.nCurLifeCount; i++) arrivals.Add(now);
        }

        Assert.Equal(25, arrivals.Count);
        // The last life is due at 25 * 180 = 4500 s; the loop runs to 4600 s so that one too many
        // would also be caught.
        Assert.Equal(Enumerable.Range(1, 25).Select(k => 180.0 * k), arrivals);
        Assert.Equal(25, lives.nCurLifeCount);
    }

    /// <summary>
    /// 25 to 24 leaves the full state and stamps. 27 to 26 is still above the maximum, and 2 less 3
    /// stops at 0 with the refill already running, so both keep the old stamp.
    /// </summary>
    [Theory]
    [InlineData(25, 1, 24, true)]
    [InlineData(27, 1, 26, false)]
    [InlineData(2, 3, 0, false)]
    public void Spending_stamps_the_refill_clock_only_when_leaving_the_full_state(int start, int spend, int after, bool stamped)
    {
        using var kit = new KitTestWorld();
        // Building the counter 5000 s early makes its first stamp differ from T, so a kept stamp
        // and a new one can be told apart.
        At(T - 5000);
        var lives = NewCounter();
        lives.nCurLifeCount = start;
        long before = lives.dLastLifeAddedTime;
        At(T);

        lives.decreaseLifeCount(spend);

        Assert.Equal(after, lives.nCurLifeCount);
        Assert.Equal(stamped ? T : before, lives.dLastLifeAddedTime);
        // A second counter reads only what was saved, proving that spending writes both count and
        // stamp.
        var reloaded = NewCounter();
        Assert.Equal((after, lives.dLastLifeAddedTime), (reloaded.nCurLifeCount, reloaded.dLastLifeAddedTime));
        if (!stamped) return;
        Assert.Equal(180, lives.getRemainingTimeFrLifeAdding());
        AssertNextLifeAt(lives, T + 180);
    }

    /// <summary>One second before the stamp's interval is over nothing comes; at its end the 25th life.</summary>
    static void AssertNextLifeAt(PMH_LifeCalc lives, long due)
    {
        // Expects a counter holding 24 lives, and leaves the clock at the due time.
        At(due - 1);
        lives.lifeAddingProcessCalc();
        Assert.Equal(24, lives.nCurLifeCount);
        At(due);
        lives.lifeAddingProcessCalc();
        Assert.Equal(25, lives.nCurLifeCount);
    }

    /// <summary>
    /// 400 s hold two whole intervals, 360 s, with 40 s over: 20 becomes 22 and the stamp moves by
    /// 360, keeping the 40 s towards the next life. From 24 only one life fits, yet the stamp still
    /// moves by 360. 10870 s are 60 intervals, capped at 25 lives, and 179 s give nothing.
    /// </summary>
    [Theory]
    [InlineData(20, 400, 22, 360)]
    [InlineData(24, 400, 25, 360)]
    [InlineData(0, 10800, 25, 10800)]
    [InlineData(0, 10870, 25, 10800)]
    [InlineData(20, 179, 20, 0)]
    public void The_refill_adds_whole_intervals_up_to_the_maximum_and_keeps_the_rhythm(int start, int elapsed, int after, int stampMoved)
    {
        using var kit = new KitTestWorld();
        At(T);
        var lives = NewCounter();
        lives.nCurLifeCount = start;
        lives.dLastLifeAddedTime = T;
        At(T + elapsed);

        lives.lifeAddingProcessCalc();

        Assert.Equal(after, lives.nCurLifeCount);
        Assert.Equal(T + stampMoved, lives.dLastLifeAddedTime);
    }

    [Fact]
    public void A_clock_set_back_adds_nothing()
    {
        using var kit = new KitTestWorld();
        At(T);
        var lives = NewCounter();
        lives.nCurLifeCount = 3;
        lives.dLastLifeAddedTime = T;
        // One day back puts the stamp 86400 s in the future, so the wait becomes that day plus one
        // interval, 86580 s.
        At(T - 86400);

        lives.lifeAddingProcessCalc();

        Assert.Equal(3, lives.nCurLifeCount);
        Assert.Equal(86400 + 180, lives.getRemainingTimeFrLifeAdding());
    }

    [Fact]
    public void The_unlimited_addition_passes_the_maximum_and_the_capped_one_stops_at_it()
    {
        using var kit = new KitTestWorld();
        At(T);
        var lives = NewCounter();
        lives.nCurLifeCount = 23;
        lives.forceAddLifeCount(5);
        // 23 + 5 = 28 raises the current count and the total, while the total given stays at 25.
        Assert.Equal((28, 28, 25), (lives.nCurLifeCount, lives.nTotLifeCount, lives.nTotGivenLifeCount));
        Assert.Equal(28, NewCounter().nCurLifeCount);

        lives.nCurLifeCount = 23;
        lives.addLifeCount(5);
        Assert.Equal(25, lives.nCurLifeCount);
    }

    [Fact]
    public void A_restart_keeps_the_exact_stamp_so_the_life_still_comes_at_its_time()
    {
        using var kit = new KitTestWorld();
        At(T);
        // The counter is dropped at once, so only the saved values reach the one built below.
        NewCounter().decreaseLifeCount(1);
        At(T + 100);

        var restarted = NewCounter();
        Assert.Equal((24, T), (restarted.nCurLifeCount, restarted.dLastLifeAddedTime));
        // 100 s of the interval passed while no counter existed, leaving 180 - 100 = 80.
        Assert.Equal(80, restarted.getRemainingTimeFrLifeAdding());
        // The older float key is still written beside the exact one.
        Assert.Equal((float)T, Pref._Get(PMH_Constants.playerPref_LifeLastAddedTime, 0f), 1e-7f * T);
        AssertNextLifeAt(restarted, T + 180);
    }

    [Fact]
    public void A_save_with_only_the_float_stamp_loads_and_refills_from_it()
    {
        using var kit = new KitTestWorld();
        // Rounded to a multiple of 32 this is 273282816, which makes 391 s elapsed instead of 400:
        // two lives, and 31 s carried over.
        float old = T - 400;
        Pref._Set(PMH_Constants.playerPref_currentLifeCount, 20);
        Pref._Set(PMH_Constants.playerPref_LifeLastAddedTime, old);
        At(T);

        var lives = NewCounter();
        Assert.Equal((long)old, lives.dLastLifeAddedTime);
        lives.lifeAddingProcessCalc();

        long elapsed = T - (long)old;
        Assert.Equal(20 + elapsed / 180, lives.nCurLifeCount);
        Assert.Equal(T - elapsed % 180, lives.dLastLifeAddedTime);
        // The refill also writes the exact key, so the next load no longer depends on the rounded
        // float.
        Assert.Equal((double)lives.dLastLifeAddedTime, Pref._Get(PMH_Constants.playerPref_LifeLastAddedTime + "Exact", 0.0));
    }

    /// <summary>
    /// Negative counts load as 0 and a valid 7 is kept. NaN, infinity and 1e300, which is finite
    /// but too large for a long, are all dropped; with no float stamp saved either, the current
    /// time takes their place.
    /// </summary>
    [Theory]
    [InlineData(-5, double.NaN, 0)]
    [InlineData(-1, double.PositiveInfinity, 0)]
    [InlineData(7, 1e300, 7)]
    public void Damaged_saves_load_as_no_lives_owed_and_a_stamp_of_now(int savedCount, double savedStamp, int loadedCount)
    {
        using var kit = new KitTestWorld();
        Pref._Set(PMH_Constants.playerPref_currentLifeCount, savedCount);
        Pref._Set(PMH_Constants.playerPref_LifeLastAddedTime + "Exact", savedStamp);
        At(T);

        var lives = NewCounter();

        Assert.Equal((loadedCount, T), (lives.nCurLifeCount, lives.dLastLifeAddedTime));
    }

    [Fact]
    public void A_damaged_exact_stamp_falls_back_to_the_float_one()
    {
        using var kit = new KitTestWorld();
        Pref._Set(PMH_Constants.playerPref_LifeLastAddedTime, (float)(T - 640));
        Pref._Set(PMH_Constants.playerPref_LifeLastAddedTime + "Exact", double.NaN);
        At(T);

        // Reads the float back for the expected value, because rounding moves T - 640 by a few
        // seconds; the range check makes sure it is still near that time and not the fallback of
        // 0.
        long older = (long)Pref._Get(PMH_Constants.playerPref_LifeLastAddedTime, 0f);
        Assert.InRange(older, T - 700, T - 580);
        Assert.Equal(older, NewCounter().dLastLifeAddedTime);
    }
}
