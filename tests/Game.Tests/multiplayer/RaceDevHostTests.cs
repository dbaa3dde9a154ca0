namespace StreetChase.Game.Tests;

#if DEBUG
/// <summary>The developer race started by the host: racers who share a seed build the same race.</summary>
[Trait("Build", "Debug")]
public class RaceDevHostTests
{
    static string[] RaceLines(int seed, int level = 6) =>
        HostRun.ProcessOutput("--fresh", "--saved", "playerPref_Tutorial=1", "--race-dev", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--digest", "--seconds", "40")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains(" race ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public async Task Two_hosts_with_one_seed_print_the_same_race_lines_and_another_seed_differs()
    {
        var runs = await Task.WhenAll(Task.Run(() => RaceLines(7)), Task.Run(() => RaceLines(7)), Task.Run(() => RaceLines(8)));
        var (a, b, c) = (runs[0], runs[1], runs[2]);
        Assert.Contains(a, l => l.EndsWith(" race start level 6 seed 7", StringComparison.Ordinal));
        var timed = a.Where(l => l.Contains(" race t=", StringComparison.Ordinal)).ToArray();
        Assert.True(timed.Length > 15, string.Join("\n", a));
        // The race lines count whole seconds from the race's own start, whatever frame it started on.
        var times = timed.Select(l => l[(l.IndexOf(" race t=", StringComparison.Ordinal) + " race t=".Length)..].Split(' ')[0]);
        Assert.Equal(Enumerable.Range(1, timed.Length).Select(t => t.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".000"), times);
        Assert.Contains(" seed=7 level=6 screen=", timed[0]);
        Assert.Contains(" coins=0 draws general=", timed[0]);
        Assert.Contains(" laid obstacles ", timed[^1]);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Where(l => l.Contains(" race t=")).Select(l => l[l.IndexOf(" draws", StringComparison.Ordinal)..]),
            c.Where(l => l.Contains(" race t=")).Select(l => l[l.IndexOf(" draws", StringComparison.Ordinal)..]));
    }
}
#endif
