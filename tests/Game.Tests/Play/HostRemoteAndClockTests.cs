/*
 * Plays the host with a fixed starting clock and checks two things set from outside the game: a
 * remote value that allows the exit alert, and a shift of the phone's clock that moves the next
 * life's refill. Both tests script their input from 17 s, when the home screen is up, and read the
 * results from the timed output lines.
 */
using System.Globalization;

namespace StreetChase.Game.Tests;

/// <summary>The host's remote-configuration values and the phone's clock, seen as a player sees them.</summary>
[Collection("Game")]
public class HostRemoteAndClockTests
{
    // The exit alert's OK on the home screen (design space, y from the bottom).
    const string ExitOk = "100 192";

    static double TimeOf(string line) => double.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// The same key and tap are played in both cases, so the remote value alone decides whether the
    /// alert opens and its OK quits the game.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_on_the_home_screen_offers_the_exit_only_where_the_remote_value_allows_it(bool exitAllowed)
    {
        var args = new List<string> { "--fresh", "--utc", "2025-06-01T00:00:00Z", "--seconds", "20", "--input", $"17 key back; 18.5 tap {ExitOk}" };
        if (exitAllowed) args.AddRange(new[] { "--remote", "back_method=1" });

        var lines = HostRun.Lines(args.ToArray());

        int home = HostRun.After(lines, -1, "screen Screen_HomeScreen");
        if (exitAllowed)
        {
            Assert.Contains(lines, l => l.EndsWith(" remote back_method=1", StringComparison.Ordinal));
            int alert = HostRun.After(lines, home, "text HomeScreenCanvas/ExitAlert/Text \"Are you sure you want to leave?\"");
            Assert.InRange(TimeOf(lines[alert]), 17, 17.1);
            int quit = HostRun.After(lines, alert, "quit");
            Assert.InRange(TimeOf(lines[quit]), 18.5, 18.6);
        }
        else
        {
            Assert.DoesNotContain(lines, l => l.Contains(" remote ", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("ExitAlert", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.EndsWith(" quit", StringComparison.Ordinal));
            // 20 s at 60 frames a second is 1200 frames: the run went its full length instead of
            // quitting at 18.5 s.
            Assert.StartsWith("20.000 summary frames 1200", lines[^1]);
        }
    }

    /// <summary>
    /// A shift of +150.5 s at 17 s makes the clock read 00:02:47.5, which leaves 12.5 s to wait, so
    /// the life comes at 29.5 s. A day back puts it out of reach of the 200 s run, which NaN marks.
    /// </summary>
    [Theory]
    // 24 lives stamped at boot (00:00:00): the life is due when the phone's clock reads 00:03:00.
    [InlineData("+150.5", "2025-06-01T00:02:47.500Z", 29.5)]
    [InlineData("+0", "2025-06-01T00:00:17.000Z", 180.0)]
    [InlineData("-86400", "2025-05-31T00:00:17.000Z", double.NaN)]
    public void The_clock_entry_moves_the_phones_clock_and_the_lives_refill_follows_it(string shift, string clockLine, double lifeAt)
    {
        var lines = HostRun.Lines("--fresh", "--utc", "2025-06-01T00:00:00Z", "--saved", "playerPref_currentLifeCount=24", "--digest",
            "--seconds", "200", "--input", $"17 clock {shift}");

        int home = HostRun.After(lines, -1, "text HomeScreenCanvas/LifeIcon/LifeCount \"24\"");
        int clock = HostRun.After(lines, home, "clock " + clockLine);
        Assert.Equal(17.0, TimeOf(lines[clock]), 3);
        var refilled = lines.Where(l => l.EndsWith(" text HomeScreenCanvas/LifeIcon/LifeCount \"25\"", StringComparison.Ordinal)).ToList();
        if (double.IsNaN(lifeAt))
        {
            Assert.Empty(refilled);
            Assert.Contains(lines, l => l.StartsWith("200.000 digest 200 ", StringComparison.Ordinal) && l.Contains(" lives=24 "));
            return;
        }
        var life = Assert.Single(refilled);
        Assert.InRange(TimeOf(life), lifeAt, lifeAt + 0.02);
        // The last whole second before the life: 29 for 29.5, and 179 for 180.0. Without the small
        // subtraction 180.0 would give 180, whose digest already shows 25 lives.
        int second = (int)Math.Floor(lifeAt - 0.001);
        Assert.Contains(lines, l => l.StartsWith($"{second}.000 digest {second} ", StringComparison.Ordinal) && l.Contains(" lives=24 "));
        Assert.Contains(lines, l => l.StartsWith($"{second + 1}.000 digest {second + 1} ", StringComparison.Ordinal) && l.Contains(" lives=25 "));
    }
}
