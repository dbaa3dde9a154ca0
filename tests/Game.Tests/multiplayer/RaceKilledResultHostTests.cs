using System.Globalization;
using static StreetChase.Game.Tests.RaceLines;

namespace StreetChase.Game.Tests;

/// <summary>
/// A racer's app killed inside the 2-s step of its decided result: a race of two hosts over the room
/// server, Bob crashing early and Ann later, ahead of him, so her win is decided as her result screen
/// opens; her host is killed (SIGKILL) as it shows. Started again on her saved state, she banks that
/// result at the start, once. Processes only, a collection of its own.
/// </summary>
public sealed class RaceKilledResultHostTests
{
    const string Results = "screen Screen_MultiPlayerGameOver";

    [Fact]
    public void A_result_decided_when_the_app_is_killed_inside_its_step_is_banked_once_at_the_next_start()
    {
        var settings = new RaceSettings { Size = 2, RaceSeconds = 30, HostSeconds = 90 };
        settings.Extra.AddRange(new[] { "--race-seed", "4242", "--race-level", "16", "--buttons" });
        using var race = new RaceScenario(settings);
        var ann = race.AddRacer(letGo: 16, bot: "crash=1");
        var bob = race.AddRacer(letGo: 8, bot: "crash=1");
        string Report() => race.Report(120);

        var results = ann.WaitForText(Results, race.Limit);
        Assert.True(results != null, "Ann's race never ended\n" + Report());
        race.Kill(ann);
        var killed = ann.Texts;
        int end = killed.IndexOf(Results);
        Assert.True(end >= 0, "Ann's race never ended\n" + Report());
        Assert.True(!killed.Exists(t => t.StartsWith("race settled ", StringComparison.Ordinal)),
            "Ann's result was banked before the kill: the kill came after the step, this run proves nothing\n" + Report());
        // What her run had collected went into the wallet at her race's end.
        string lastRace = killed.Last(t => t.StartsWith("race t=", StringComparison.Ordinal));
        int collected = int.Parse(lastRace.Split(' ').First(f => f.StartsWith("coins=", StringComparison.Ordinal))["coins=".Length..], CultureInfo.InvariantCulture);

        // Bob ends the race with Ann's last score: his standings give her share, the winner's.
        race.WaitForAll();
        var bobFinal = bob.Texts.Where(t => t.StartsWith("race final ", StringComparison.Ordinal)).ToList();
        Assert.True(bobFinal.Count == 1, $"Bob has {bobFinal.Count} final results\n" + Report());
        var share = Standings(bobFinal[0]).Single(s => s.Name == "Ann");
        Assert.True(share.Place == 1 && share.Coins > 0, $"Ann did not win: {bobFinal[0]}\n" + Report());

        // Started again into the lobby, no PLAY: her result is banked at the start, once.
        var again = race.Restart(ann, letGo: null, seconds: 30, play: false);
        Assert.Equal(0, again.Finish(race.Limit));
        var texts = again.Texts;
        var settledLines = texts.Where(t => t.StartsWith("race settled ", StringComparison.Ordinal)).ToList();
        Assert.True(settledLines.Count == 1, $"Ann's start banked {settledLines.Count} times\n" + string.Join("\n", texts.Take(80)));
        var settled = Settled("race final settled " + settledLines[0]["race settled ".Length..]);
        Assert.Equal((share.Points, share.Coins, 1000 + collected + share.Coins), (settled["points"], settled["won"], settled["coins"]));
        // The lobby shows the banked points, and the wallet holds the banked coins.
        int ready = texts.FindIndex(t => t.StartsWith("startup controller ready", StringComparison.Ordinal));
        int banked = texts.IndexOf(settledLines[0]);
        Assert.True(ready < 0 || banked < ready, "the result was banked after start-up\n" + string.Join("\n", texts.Take(80)));
        var lobby = Shown(again.Lines, "Multiplayer_Leaderboard/");
        Assert.Equal($"\"{share.Points}\"", lobby.GetValueOrDefault("Image_level/Text_currPoints"));
        Assert.Contains($" coins={1000 + collected + share.Coins}+0 ", texts.Last(t => t.StartsWith("digest ", StringComparison.Ordinal) && t.Contains(" coins=", StringComparison.Ordinal)));
        string summary = texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal));
        Assert.True(summary.Contains("errors 0, handler errors 0", StringComparison.Ordinal), summary);
        race.End();
    }
}
