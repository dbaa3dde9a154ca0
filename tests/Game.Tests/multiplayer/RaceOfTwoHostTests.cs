using System.Globalization;

namespace StreetChase.Game.Tests;

/// <summary>
/// A real race of two: the room server and two hosts as processes of their own, entered from the home
/// screen. Processes only: it runs beside the "Game" collection.
/// </summary>
[Collection(nameof(RaceOfTwoHostTests))]
public sealed class RaceOfTwoHostTests
{
    const double FirstPlay = 21, SecondPlay = 25;

    static string Text(string line) => RaceLines.Text(line);
    static double At(string line) => RaceLines.At(line);
    static Dictionary<string, string> Shown(string[] lines, string canvas) => RaceLines.Shown(lines, canvas);
    static List<string> ResultRows(string[] lines) => RaceLines.ResultRows(lines);

    [Fact]
    public void Two_hosts_enter_from_the_home_screen_meet_in_one_room_and_race()
    {
        // Chase races only, whose length the race time gives; every race time 20 s. Nobody steers:
        // both bots let go at the race's start.
        using var scenario = new RaceScenario(new RaceSettings { Size = 2, RaceSeconds = 20, HostSeconds = 90 });
        scenario.AddRacer(letGo: 0, playAt: FirstPlay);
        scenario.AddRacer(letGo: 0, playAt: SecondPlay);
        // The one who made the room (alone in it at first) leads it.
        var master = scenario.WaitForMaster();
        Assert.True(master.WaitForText("room ", scenario.Limit) is { } made && made.Contains(" players 1/2 master yes", StringComparison.Ordinal),
            $"{master.Nick} leads a room it did not make\n" + scenario.Report());
        scenario.WaitForAll();
        var hosts = scenario.Racers.Select(r => r.Lines).ToArray();
        string Both() => scenario.Report(400);

        var seeds = new List<string>();
        var startedAt = new List<double>();
        foreach (var lines in hosts)
        {
            var texts = lines.Select(Text).ToList();
            int entry = texts.IndexOf("race entry: the home screen's race button");
            Assert.True(entry >= 0, Both());
            int lobby = texts.IndexOf("screen Screen_MultiPlayer", entry);
            Assert.True(lobby > entry, "no lobby after the race entry\n" + Both());
            int start = texts.FindIndex(lobby, t => t.StartsWith("race start level ", StringComparison.Ordinal));
            Assert.True(start > lobby, "no race started\n" + Both());
            seeds.Add(texts[start]);
            startedAt.Add(At(lines[start]));
            // The race runs: its digest lines count on from the start.
            var race = texts.Skip(start).Where(t => t.StartsWith("race t=", StringComparison.Ordinal)).ToList();
            Assert.True(race.Count >= 10, "the race ran fewer than 10 s\n" + Both());
            Assert.True(texts.Skip(start).Contains("screen Screen_GameScreen"), "the race never reached its game screen\n" + Both());
            // The race ends on the result screen (the crash's revive offer refused by its own clock, or the race time up).
            Assert.True(texts.Skip(start).Contains("screen Screen_MultiPlayerGameOver"), "no result screen after the race\n" + Both());
            string summary = texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal));
            Assert.True(summary.Contains("errors 0, handler errors 0", StringComparison.Ordinal), summary + "\n" + Both());
        }
        // One room: both raced its level and seed.
        Assert.Equal(seeds[0], seeds[1]);
        // The full room starts about 5 s after the second racer's PLAY (the search and the set-up take a little).
        Assert.InRange(startedAt[1] - SecondPlay, 3.0, 20.0);

        foreach (var lines in hosts)
        {
            // Both lobbies list both racers, the room full at 2 / 2, and count down to the start.
            var lobby = Shown(lines, "Multiplayer_Leaderboard/");
            Assert.True(lobby.Values.Contains("\"Ann\"") && lobby.Values.Contains("\"Bob\""), "the lobby lists " + string.Join(", ", lobby.Values) + "\n" + Both());
            Assert.Equal(("\"2\"", "\"2\""), (lobby["Image_TotPlayers/Text_curr_players"], lobby["Image_TotPlayers/Text_tot_players"]));
            var countdown = lines.Select(Text).Where(t => t.StartsWith("text Multiplayer_Leaderboard/Text_Time_Val/Text_Time \"", StringComparison.Ordinal))
                .Select(t => t[(t.IndexOf('"') + 1)..^1]).Where(v => v.Length > 0 && char.IsDigit(v[0])).ToList();
            Assert.Equal(new[] { "4", "3", "2", "1" }, countdown);
            // The race is settled once: its points and coins banked a single time.
            Assert.Single(lines, l => Text(l).StartsWith("race settled ", StringComparison.Ordinal));
        }
        // Both phones agree on the final standings (name:score:place:group place:points:coins of each racer);
        // what follows "settled" is each phone's own league and wallet, its win the coins of its own entry.
        var finals = hosts.Select(lines => Text(lines.Single(l => Text(l).StartsWith("race final ", StringComparison.Ordinal)))).ToList();
        string Standings(string final) => final[..final.IndexOf(" settled ", StringComparison.Ordinal)];
        Assert.Equal(Standings(finals[0]), Standings(finals[1]));
        var entries = Standings(finals[0])["race final ".Length..].Split(' ').Select(e => e.Split(':')).ToDictionary(e => e[0]);
        Assert.Equal(new[] { "Ann", "Bob" }, entries.Keys.OrderBy(k => k, StringComparer.Ordinal));
        string[] names = { "Ann", "Bob" };
        for (int i = 0; i < 2; i++)
            Assert.EndsWith(" won=" + entries[names[i]][5], finals[i], StringComparison.Ordinal);
        // Both result screens show the same rows, and the banner by the scores: a draw for both, else the winner's own.
        // A row is made with the name in lower case and refreshed with it as the racer wrote it: which of
        // the two a phone shows last depends on whether a poll came after its rows were made.
        var rows = hosts.Select(h => ResultRows(h).Select(r => r.ToLowerInvariant()).ToList()).ToList();
        Assert.Equal(2, rows[0].Count);
        Assert.Equal(rows[0], rows[1]);
        Assert.All(rows.SelectMany(r => r), r => Assert.Matches("^\"(ann|bob)\" ", r));
        int ann = int.Parse(entries["Ann"][1], CultureInfo.InvariantCulture), bob = int.Parse(entries["Bob"][1], CultureInfo.InvariantCulture);
        for (int i = 0; i < 2; i++)
        {
            var banner = Shown(hosts[i], "Multiplayer_GameOver_canvas/").GetValueOrDefault("WinnerBg/WinnerTxt");
            int mine = i == 0 ? ann : bob, theirs = i == 0 ? bob : ann;
            if (mine == theirs) Assert.Equal("\"Match Draw\"", banner);
            else if (mine > theirs) Assert.Equal("\"Winner\"", banner);
            else Assert.Null(banner);
        }
        scenario.End();
    }
}
