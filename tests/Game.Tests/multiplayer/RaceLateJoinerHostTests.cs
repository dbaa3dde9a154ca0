using static StreetChase.Game.Tests.RaceLines;

namespace StreetChase.Game.Tests;

/// <summary>
/// A racer who joins a room whose start is already set: three hosts over the room server in a room of
/// four that never fills, Ann's room, Bob's arrival writing its start, Cid arriving some seconds later.
/// Processes only, a collection of its own.
/// </summary>
public sealed class RaceLateJoinerHostTests
{
    const string Lobby = "screen Screen_MultiPlayer", Countdown = "text Multiplayer_Leaderboard/Text_Time_Val/Text_Time \"";

    static double? JoinedAt(string[] lines, string players) =>
        lines.FirstOrDefault(l => Text(l).StartsWith("room ", StringComparison.Ordinal) && Text(l).Contains(" players " + players + " ", StringComparison.Ordinal)) is { } l ? At(l) : null;

    static List<string> RaceSeconds(List<string> texts, int before) => texts
        .Where(t => t.StartsWith("race t=", StringComparison.Ordinal))
        .Where(t => double.Parse(t["race t=".Length..t.IndexOf(' ', "race t=".Length)], System.Globalization.CultureInfo.InvariantCulture) < before)
        .ToList();

    [Fact]
    public void A_racer_joining_after_the_start_is_set_counts_down_to_it_and_races_with_the_others()
    {
        // Rooms of four wait 20 s from the second arrival; Ann and Bob crash early, Cid runs to the end.
        var settings = new RaceSettings { Size = 4, RaceSeconds = 20, HostSeconds = 100, RoomWait = "20~20" };
        settings.Extra.AddRange(new[] { "--race-seed", "4242", "--race-level", "16" });
        using var race = new RaceScenario(settings);
        var ann = race.AddRacer(letGo: 8, playAt: 21, bot: "crash=1");
        var bob = race.AddRacer(letGo: 12, playAt: 26, bot: "crash=1");
        var cid = race.AddRacer(letGo: null, playAt: 30);
        string Report() => race.Report(120);
        race.WaitForAll();

        // Cid came into the room a while after Bob, whose arrival had the master write the start.
        var master = ann.Lines;
        double? second = JoinedAt(master, "2/4"), third = JoinedAt(master, "3/4");
        Assert.True(second != null && third != null, "the three never met in Ann's room\n" + Report());
        Assert.True(third - second >= 1, $"Cid joined {third - second:F2} s after Bob, before the start was written: this race proves nothing\n" + Report());

        // Cid counted down in the lobby to the start, from under the room's wait.
        var cidTexts = cid.Texts;
        int lobby = cidTexts.IndexOf(Lobby);
        var counted = cidTexts.Skip(Math.Max(lobby, 0)).Where(t => t.StartsWith(Countdown, StringComparison.Ordinal))
            .Select(t => t[Countdown.Length..^1]).Where(v => v.Length > 0 && char.IsDigit(v[0])).Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(counted.Count > 0 && counted.Max() < 20 && counted[^1] == 1, "Cid's lobby counted " + string.Join(", ", counted) + "\n" + Report());

        // All three started once, the same race: the same level and seed, the same streets, draws and
        // records second by second until Ann let go.
        var texts = race.Racers.Select(r => r.Texts).ToList();
        var starts = texts.Select(t => t.Where(x => x.StartsWith("race start level ", StringComparison.Ordinal)).ToList()).ToList();
        foreach (var (r, s) in race.Racers.Zip(starts)) Assert.True(s.Count == 1, $"{r.Nick} started {s.Count} races\n" + Report());
        Assert.Single(starts.Select(s => s[0]).Distinct());
        var together = texts.Select(t => RaceSeconds(t, 8)).ToList();
        Assert.True(together[0].Count >= 6, $"Ann wrote {together[0].Count} race lines before 8 s\n" + Report());
        Assert.Equal(together[0], together[1]);
        Assert.Equal(together[0], together[2]);

        // Each banks once, and the three phones end with the same standings, all three in them.
        var finals = new List<string>();
        foreach (var (r, t) in race.Racers.Zip(texts))
        {
            Assert.Single(t, x => x.StartsWith("race settled ", StringComparison.Ordinal));
            var final = t.Where(x => x.StartsWith("race final ", StringComparison.Ordinal)).ToList();
            Assert.True(final.Count == 1, $"{r.Nick} has {final.Count} final results\n" + Report());
            Assert.Equal(new[] { "Ann", "Bob", "Cid" }, Standings(final[0]).Select(s => s.Name).OrderBy(n => n, StringComparer.Ordinal));
            finals.Add(final[0][..final[0].IndexOf(" settled ", StringComparison.Ordinal)]);
            string summary = t.Last(x => x.StartsWith("summary frames ", StringComparison.Ordinal));
            Assert.True(summary.Contains("errors 0, handler errors 0", StringComparison.Ordinal), $"{r.Nick}: {summary}\n" + Report());
        }
        Assert.Single(finals.Distinct());
        race.End();
    }
}
