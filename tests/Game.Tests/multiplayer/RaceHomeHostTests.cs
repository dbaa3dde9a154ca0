using System.Globalization;

namespace StreetChase.Game.Tests;

/// <summary>
/// Home on a race's result screen, through two hosts and the room server as processes of their own:
/// the first racer goes home once its result is banked and the server then dies; the first racer
/// presses Home while its result is undecided. Processes only, each class a collection of its own,
/// so they run side by side and beside the "Game" collection.
/// </summary>
public static class RaceHomeHostTests
{
    const string ResultHome = "Multiplayer_GameOver_canvas/Home_Btn", AlertWait = "Multiplayer_ExitAlert/MasterObj/Button_No";
    const string Results = "screen Screen_MultiPlayerGameOver", Home = "screen Screen_HomeScreen";

    /// <summary>A chase race of two on fixed streets (one seed and level for every run), Ann let go at 8 s into the next obstacle.</summary>
    static RaceScenario RaceOfTwo(int raceSeconds, out Racer ann, string annPresses)
    {
        var settings = new RaceSettings { Size = 2, RaceSeconds = raceSeconds, HostSeconds = 90 };
        settings.Extra.AddRange(new[] { "--race-seed", "4242", "--race-level", "16" });
        var race = new RaceScenario(settings);
        ann = race.AddRacer(letGo: 8, bot: "crash=1 " + annPresses);
        return race;
    }

    static string Text(string line) => RaceLines.Text(line);

    /// <summary>The index of the first text that is exactly <paramref name="text"/> from <paramref name="from"/> on; -1 if none.</summary>
    static int IndexOf(List<string> texts, string text, int from = 0) => texts.FindIndex(from, t => t == text);

    static void NoErrors(RaceScenario race, Racer r)
    {
        string summary = r.Texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal));
        Assert.True(summary.Contains("errors 0, handler errors 0", StringComparison.Ordinal), $"{r.Nick}: {summary}\n{race.Report()}");
    }

    public sealed class HomeAfterTheResult
    {
        [Fact]
        public void The_first_racer_goes_home_with_its_early_result_banked_and_the_server_killed_then_ends_no_race_again()
        {
            // Ann crashes first, below Bob who runs on: her place 2 is settled 2 s after her result screen
            // opens, and 4 s after it opened she presses Home.
            using var race = RaceOfTwo(30, out var ann, $"press=Screen_MultiPlayerGameOver:{ResultHome}:1:4");
            race.AddRacer(letGo: null);
            string Report() => race.Report(120);
            var results = ann.WaitForText(Results, race.Limit);
            Assert.True(results != null, "Ann's race never ended\n" + Report());
            var home = ann.WaitForLine(l => Text(l) == Home, race.Limit, Array.IndexOf(ann.Lines, results));
            Assert.True(home != null, "Ann never went home from her results\n" + Report());
            race.Servers[0].Kill();
            // Her phone lets the room go.
            Assert.True(ann.WaitForLine(l => Text(l) == "room none", race.Limit, Array.IndexOf(ann.Lines, home)) != null,
                "Ann's phone kept the room of the killed server\n" + Report());
            race.WaitForAll();

            var texts = ann.Texts;
            int end = IndexOf(texts, Results), back = IndexOf(texts, Home, end), settled = texts.FindIndex(t => t.StartsWith("race settled ", StringComparison.Ordinal));
            Assert.True(end >= 0 && settled > end && back > settled, "Ann's result was not banked before her Home\n" + Report());
            // Her race ended once: one result screen, banked once, and after Home neither the lobby nor the connection-lost alert.
            Assert.Single(texts, t => t == Results);
            Assert.Single(texts, t => t.StartsWith("race settled ", StringComparison.Ordinal));
            Assert.DoesNotContain(texts.Skip(back), t => t == "screen Screen_MultiPlayer" || t.StartsWith("canvas shown MultiPlayerConnectionLost", StringComparison.Ordinal));
            Assert.DoesNotContain(texts, t => t.StartsWith("canvas shown Multiplayer_ExitAlert", StringComparison.Ordinal));
            Assert.Equal(Home, texts.Last(t => t.StartsWith("screen ", StringComparison.Ordinal)));
            Assert.Contains("screen Screen_HomeScreen,", texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal)));
            NoErrors(race, ann);
            race.End();
        }
    }

    public sealed class HomeWhileUndecided
    {
        [Fact]
        public void Home_while_the_result_is_undecided_shows_the_leave_result_alert_and_waiting_the_result_is_banked_there_once()
        {
            // Bob's phone is sent away early in the race (his run paused, his score low) and stays in the
            // room: Ann, ending first, holds place 1 while he still races, so her result waits for his end
            // (the time-out). She presses Home a second after her results show, then the alert's Wait.
            using var race = RaceOfTwo(20, out var ann,
                $"press=Screen_MultiPlayerGameOver:{ResultHome}:1:1 press=Screen_MultiPlayerGameOver:{AlertWait}:1:1");
            race.AddRacer(letGo: null, input: (race.PlayAt(1) + 10).ToString(CultureInfo.InvariantCulture) + " background");
            string Report() => race.Report(120);
            race.WaitForAll();

            var texts = ann.Texts;
            int end = IndexOf(texts, Results);
            int shown = texts.FindIndex(Math.Max(end, 0), t => t == "canvas shown Multiplayer_ExitAlert");
            int hidden = shown < 0 ? -1 : texts.FindIndex(shown, t => t == "canvas hidden Multiplayer_ExitAlert");
            int settled = texts.FindIndex(t => t.StartsWith("race settled ", StringComparison.Ordinal));
            Assert.True(end >= 0 && shown > end, "Home showed no leave-result alert\n" + Report());
            Assert.True(hidden > shown && settled > hidden, "the result was not settled after the alert's Wait\n" + Report());
            // Home left nothing: the result screen stayed up until the result came there, banked once.
            Assert.DoesNotContain(texts.Skip(end), t => t == Home);
            Assert.Single(texts, t => t.StartsWith("race settled ", StringComparison.Ordinal));
            var final = texts.Single(t => t.StartsWith("race final ", StringComparison.Ordinal));
            Assert.Equal(1, RaceLines.Standings(final).Single(s => s.Name == ann.Nick).Place);
            Assert.Equal(Results, texts.Last(t => t.StartsWith("screen ", StringComparison.Ordinal)));
            NoErrors(race, ann);
            race.End();
        }
    }
}
