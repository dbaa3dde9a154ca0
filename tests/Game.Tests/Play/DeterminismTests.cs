using System.Globalization;
using System.Text.RegularExpressions;
using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>
/// A run repeats from its script: in another process, byte for byte; with another seed the streets
/// change; with the phone's frame time at 1/30 s the rules that are not counted in frames still hold.
/// </summary>
[Collection("Game")]
public sealed class DeterminismTests
{
    static string GoldenFolder(string name) => Path.Combine(AppContext.BaseDirectory, "GoldenRuns", name);

    [Fact]
    public void The_recorded_chase_played_in_two_processes_gives_its_recorded_output_in_both()
    {
        var run = GoldenRun.Load(GoldenFolder("chase-robbers"));
        var args = run.Args.Concat(new[] { "--input-file", Path.Combine(run.Folder, GoldenRun.InputFile) }).ToArray();
        var first = GoldenRun.Normalise(HostRun.ProcessOutput(args));
        var second = GoldenRun.Normalise(HostRun.ProcessOutput(args));
        Assert.Null(GoldenRun.FirstDifference(first, second));
        Assert.Null(GoldenRun.FirstDifference(run.ReadDigest()!, first));
    }

    // ---- seeds ------------------------------------------------------------------------------------

    const string ToTheRun = "17.5 tap 160 200";

    static string[] Seeded(int seed, string step = "1/60") => new[]
    {
        "--fresh", "--digest", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--step", step,
        "--saved", "playerPref_Tutorial=1", "--seconds", "35", "--input", ToTheRun,
    };

    [Fact]
    public void One_seed_lays_the_same_streets_twice_and_another_seed_lays_other_streets()
    {
        var a = HostRun.Lines(Seeded(7));
        var again = HostRun.Lines(Seeded(7));
        var other = HostRun.Lines(Seeded(8));
        Assert.Equal(a, again);
        string laid(string[] lines) => lines.Single(l => l.Contains(" summary placement laid "));
        Assert.NotEqual(laid(a), laid(other));
        // Both ran the same street network: the hero starts on street 25 either way.
        Assert.Contains(a, l => l.EndsWith(" street 25"));
        Assert.Contains(other, l => l.EndsWith(" street 25"));
    }

    // ---- frame time -------------------------------------------------------------------------------

    sealed record Second(string Screen, int Path, float Dist, float Energy, int Score);

    static readonly Regex DigestLine = new(@"^\S+ digest (\d+) screen=(\w+) path=(\d+) point=\d+ dist=(-?[\d.]+) .* energy=(-?[\d.]+) score=(-?\d+) ", RegexOptions.Compiled);

    static Dictionary<int, Second> BySecond(string[] lines)
    {
        var seconds = new Dictionary<int, Second>();
        foreach (var line in lines)
        {
            var m = DigestLine.Match(line);
            if (!m.Success) continue;
            float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            seconds[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] =
                new Second(m.Groups[2].Value, int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), F(4), F(5), int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture));
        }
        return seconds;
    }

    [Fact]
    public void At_thirty_frames_a_second_the_run_keeps_its_distances_energy_and_score()
    {
        var at60 = BySecond(HostRun.Lines(Seeded(7)));
        var at30 = BySecond(HostRun.Lines(Seeded(7, "1/30")));
        int compared = 0;
        for (int t = 24; t <= 33; t++)
        {
            var a = at60[t];
            var b = at30[t];
            Assert.Equal("Screen_GameScreen", a.Screen);
            Assert.Equal(a.Screen, b.Screen);
            Assert.Equal(a.Path, b.Path);
            // The run starts on a frame, so at 1/30 s it may start up to a few of those frames later.
            Assert.True(MathF.Abs(a.Dist - b.Dist) <= 0.3f + 0.01f * a.Dist, $"second {t}: distance {a.Dist} at 1/60 s, {b.Dist} at 1/30 s");
            Assert.True(MathF.Abs(a.Energy - b.Energy) <= 0.005f, $"second {t}: energy {a.Energy} at 1/60 s, {b.Energy} at 1/30 s");
            Assert.True(Math.Abs(a.Score - b.Score) <= 60 + a.Score / 50, $"second {t}: score {a.Score} at 1/60 s, {b.Score} at 1/30 s");
            compared++;
        }
        Assert.Equal(10, compared);
        // A second of running gives the same distance at either frame time.
        Assert.Equal(at60[33].Dist - at60[24].Dist, at30[33].Dist - at30[24].Dist, 0.1f);
        Assert.Equal(at60[33].Score - at60[24].Score, at30[33].Score - at30[24].Score, 30f);
    }
}
