/*
 * Checks two groups of static PMH_GameView helpers, the clock readings and the random draws. The
 * clock tests pin UtcClock to a chosen moment and compare the seconds, minutes and milliseconds
 * since 2017-06-20 UTC with exact numbers. The random tests install a multiplayer manager and a
 * hero, then replay a second SeededRandom of the same seed beside the code to see which generator
 * a draw used up. StartRace creates the seeded streams and switches multiplayer mode on; without
 * that mode draws come from the hero, even when the streams exist.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class ClockTests : IDisposable
{
    /// <summary>
    /// 17,337 days of 86,400 seconds.
    /// </summary>
    const long OffsetSeconds = 1_497_916_800; // 1970-01-01 to 2017-06-20
    readonly KitTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Half a second before the zero point is -0.5, which gives 0 where rounding down would give
    /// -1. The last row is 2445.5 days: 2445.5 x 86,400 = 211,291,200.
    /// </summary>
    [Theory]
    [InlineData("2017-06-20T00:00:00", 0L)]
    [InlineData("2017-06-20T00:01:05", 65L)]
    [InlineData("2017-06-19T23:59:59", -1L)]
    [InlineData("2017-06-19T23:59:59.5", 0L)]     // cut toward zero
    [InlineData("2017-06-21T00:00:00.999", 86400L)]
    [InlineData("2024-02-29T12:00:00", 211_291_200L)]
    public void Seconds_since_the_games_zero_point(string utc, long expected)
    {
        UtcClock.Fix(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, PMH_GameView.currentTimeSecs());
    }

    /// <summary>
    /// The 2001 moment lies before the game's zero point: it is 1,000,000,000 in Unix seconds and
    /// -497,916,800 in the game's, and the offset must still hold.
    /// </summary>
    [Theory]
    [InlineData("2017-06-20T00:00:00")]
    [InlineData("2019-03-04T05:06:07")]
    [InlineData("2031-12-31T23:59:59")]
    [InlineData("2001-09-09T01:46:40")]
    public void The_two_zero_points_are_a_fixed_offset_apart(string utc)
    {
        UtcClock.Fix(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(OffsetSeconds, PMH_GameView.currentTimeSecsFromUTC1970() - PMH_GameView.currentTimeSecs());
        // DateTimeOffset takes a time of unspecified kind as local, so away from UTC this also
        // requires UtcClock.Now to carry the UTC kind.
        Assert.Equal(new DateTimeOffset(UtcClock.Now).ToUnixTimeSeconds(), PMH_GameView.currentTimeSecsFromUTC1970());
    }

    [Fact]
    public void Minutes_keep_their_fraction_and_milliseconds_are_whole()
    {
        // The moment is 90.25 s after zero: 90.25 / 60 = 1.5041667 minutes, or 90,250 ms.
        UtcClock.Fix(new DateTime(2017, 6, 20, 0, 1, 30, 250, DateTimeKind.Utc));
        Assert.Equal(1.5041667f, PMH_GameView.currentTimeMins(), 5);
        Assert.Equal(90_250L, PMH_GameView.currentTimeMilliSecs());
    }

    [Fact]
    public void The_clock_is_read_as_utc_whatever_its_kind()
    {
        var utc = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The same instant is handed out once as local time and once as UTC. A reading that
        // ignored the kind would be off by the machine's distance from UTC; on a machine set to
        // UTC the two cannot differ.
        UtcClock.Source = () => utc.ToLocalTime();
        long fromLocal = PMH_GameView.currentTimeSecs();
        UtcClock.Fix(utc);
        Assert.Equal(PMH_GameView.currentTimeSecs(), fromLocal);
    }

    /// <summary>
    /// Text without a colon counts as seconds, and "10:5" is 10 x 60 + 5 = 605. One unreadable part
    /// makes the whole result 0, so "1:xx" does not give 60.
    /// </summary>
    [Theory]
    [InlineData("1:05", 65.0)]
    [InlineData("2:30", 150.0)]
    [InlineData("0:00", 0.0)]
    [InlineData("42", 42.0)]
    [InlineData("1:05:30", 65.0)]   // parts after the second are ignored
    [InlineData("10:5", 605.0)]
    [InlineData("", 0.0)]
    [InlineData("abc", 0.0)]
    [InlineData("1:xx", 0.0)]
    public void Minutes_colon_seconds_to_seconds(string text, double expected)
    {
        Assert.Equal(expected, PMH_GameView.GetTimeIntervelFormattoSec(text));
    }
}

[Collection("Game")]
public sealed class RandomValueTests : IDisposable
{
    const int Seed = 12345;
    readonly KitTestWorld world = new();
    readonly PMH_MultiplayerManager manager;

    public RandomValueTests()
    {
        manager = new PMH_MultiplayerManager();
        PMH_GameView.pMultiplayerManager = manager;
        // The hero's seed differs from the race seed, so the values drawn tell which generator
        // served them.
        PMH_GameView.pHero = new PMH_Hero { sysRandom = new SeededRandom(777) };
    }

    public void Dispose() => world.Dispose();

    static SeededRandom[] Streams(PMH_MultiplayerManager m) => new[]
    {
        m.sysRandomWithSeed!, m.sysRandomWithSeed_AI!, m.sysRandomWithSeed_AISurprise!, m.sysRandomWithSeed_Hero!,
        m.sysRandomWithSeed_AIPathSelection!, m.sysRandomWithSeed_ObjInfo!, m.sysRandomWithSeed_SplObj!, m.sysRandomWithSeed_WordObj!,
    };

    void StartRace(int seed)
    {
        manager.CreateSeededStreams(seed);
        manager.pMultiplyerData.bMultiPlayerMode = true;
    }

    /// <summary>
    /// The upper bound is exclusive, so (0, 1) holds only 0. Equal bounds form an empty range, and
    /// there the bound itself comes back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ranges_of_one_value_always_give_it(bool race)
    {
        if (race) StartRace(Seed);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(0, PMH_GameView.RandomValueGen(0, 1));
            Assert.Equal(5, PMH_GameView.RandomValueGen(5, 5));
            Assert.Equal(0, PMH_GameView.RandomValueGen_Obj(0, 1, manager.sysRandomWithSeed_AI, "sysRandomWithSeed_AI"));
        }
    }

    [Theory]
    [InlineData(false, -3, 4)]
    [InlineData(true, 0, 101)]
    [InlineData(true, -1000, -990)]
    public void Whole_draws_stay_in_the_half_open_range(bool race, int min, int max)
    {
        if (race) StartRace(Seed);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int r = PMH_GameView.RandomValueGen(min, max);
            Assert.InRange(r, min, max - 1);
            seen.Add(r);
        }
        // Every value of the range has to turn up. With 101 values, 2000 draws miss a given one
        // with a chance of roughly e^-20, and as the seeds are constant the outcome is the same in
        // each run.
        Assert.Equal(Math.Min(max - min, 2000), seen.Count);
    }

    [Fact]
    public void Real_draws_stay_in_the_half_open_range()
    {
        for (int i = 0; i < 2000; i++)
        {
            float r = PMH_GameView.RandomValueGen(2.0, 4.5);
            Assert.True(r >= 2f && r < 4.5f, $"{r}");
        }
    }

    [Fact]
    public void Equal_seeds_give_the_same_fixed_sequence_on_every_machine()
    {
        StartRace(Seed);
        // ToArray draws the twelve values now; left lazy, they would be drawn after the manager
        // has been exchanged below. The bound 101 lets 100 occur, as the eighth value shows.
        var first = Enumerable.Range(0, 12).Select(_ => PMH_GameView.RandomValueGen_Obj(0, 101, manager.sysRandomWithSeed_AI, "sysRandomWithSeed_AI")).ToArray();

        var other = new PMH_MultiplayerManager();
        other.CreateSeededStreams(Seed);
        other.pMultiplyerData.bMultiPlayerMode = true;
        // The second manager plays the other machine. It must be installed as well as passed,
        // because the draw looks up the race mode in the static manager.
        PMH_GameView.pMultiplayerManager = other;
        var second = Enumerable.Range(0, 12).Select(_ => PMH_GameView.RandomValueGen_Obj(0, 101, other.sysRandomWithSeed_AI, "sysRandomWithSeed_AI")).ToArray();

        // Written-out values also catch a change in the generator itself, which comparing the two
        // runs would miss since both would change alike.
        Assert.Equal(new[] { 25, 21, 77, 30, 24, 84, 64, 100, 91, 71, 65, 85 }, first);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    public void All_eight_streams_start_alike_from_any_seed(int seed)
    {
        manager.CreateSeededStreams(seed);
        // Eight values are taken from one stream before the next is read, so two fields sharing a
        // generator would show a continued sequence instead of the same start.
        var sequences = Streams(manager).Select(s => Enumerable.Range(0, 8).Select(_ => s.Range(0, 1000)).ToArray()).ToArray();
        var reference = new SeededRandom(seed);
        var expected = Enumerable.Range(0, 8).Select(_ => reference.Range(0, 1000)).ToArray();
        Assert.All(sequences, s => Assert.Equal(expected, s));
        Assert.Equal(8, Streams(manager).Distinct().Count());
    }

    [Fact]
    public void In_a_race_plain_draws_come_from_the_shared_stream()
    {
        StartRace(Seed);
        // The reference must repeat the draws in the same order and of the same kind, first a
        // whole number and then a real one, to stay in step with the shared stream.
        var reference = new SeededRandom(Seed);
        var hero = new SeededRandom(777);
        Assert.Equal(reference.Range(0, 1000), PMH_GameView.RandomValueGen(0, 1000));
        double d = reference.NextDouble();
        Assert.Equal((float)((4.5 - 2.0) * d + 2.0), PMH_GameView.RandomValueGen(2.0, 4.5));
        // The hero's generator was not touched.
        Assert.Equal(hero.Range(0, 1000), PMH_GameView.pHero!.sysRandom.Range(0, 1000));
    }

    [Fact]
    public void Outside_a_race_the_named_stream_stays_untouched()
    {
        manager.CreateSeededStreams(Seed);
        var hero = new SeededRandom(777);
        // The stream is passed in but the mode is off, so these five draws must follow the hero's
        // generator, and the real draw after them is its sixth.
        for (int i = 0; i < 5; i++)
            Assert.Equal(hero.Range(0, 101), PMH_GameView.RandomValueGen_Obj(0, 101, manager.sysRandomWithSeed_AI, "sysRandomWithSeed_AI"));
        Assert.Equal((float)((1.0 - 0.0) * hero.NextDouble()), PMH_GameView.RandomValueGen_Obj(0.0, 1.0, manager.sysRandomWithSeed_ObjInfo, "sysRandomWithSeed_ObjInfo"));

        // A fresh generator of the race seed yields the first values the two named streams should
        // still hold.
        var fresh = new SeededRandom(Seed);
        Assert.Equal(fresh.Range(0, 101), manager.sysRandomWithSeed_AI!.Range(0, 101));
        Assert.Equal(new SeededRandom(Seed).NextDouble(), manager.sysRandomWithSeed_ObjInfo!.NextDouble());
    }

    [Fact]
    public void In_a_race_a_missing_stream_falls_back_to_the_hero()
    {
        StartRace(Seed);
        var hero = new SeededRandom(777);
        Assert.Equal(hero.Range(0, 101), PMH_GameView.RandomValueGen_Obj(0, 101, null, "none"));
        // The shared stream must still give its first value, which shows that the fallback did not
        // go there.
        Assert.Equal(new SeededRandom(Seed).Range(0, 101), manager.sysRandomWithSeed!.Range(0, 101));
    }

    [Fact]
    public void Each_stream_serves_only_its_own_draws()
    {
        StartRace(Seed);
        // The streams start alike, so if these ten draws had moved the AI stream on, its next
        // value would no longer be the reference's first.
        for (int i = 0; i < 10; i++) PMH_GameView.RandomValueGen_Obj(0, 100, manager.sysRandomWithSeed_ObjInfo, "sysRandomWithSeed_ObjInfo");
        var reference = new SeededRandom(Seed);
        Assert.Equal(reference.Range(0, 101), PMH_GameView.RandomValueGen_Obj(0, 101, manager.sysRandomWithSeed_AI, "sysRandomWithSeed_AI"));
    }

    [Fact]
    public void Without_a_hero_draws_still_work()
    {
        // With multiplayer mode off the hero would be the source, so removing him leaves the draw
        // to a fallback that notes it in the log.
        PMH_GameView.pHero = null;
        int r = PMH_GameView.RandomValueGen(10, 20);
        Assert.InRange(r, 10, 19);
        Assert.True(Log.Contains("no hero yet"));
    }
}
