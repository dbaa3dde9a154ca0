using System.Globalization;

namespace StreetChase.Game.Tests;

/// <summary>
/// The ways off a race's result screen, through two hosts and the room server as processes of their
/// own, each racer entered through the home screen's hidden race button as --race-entry presses it
/// (which hides the home canvas, as a player's tap would). Home with the result banked, the server
/// then killed, on the home screen and in a chase started from it; Home and then PLAY; Home while the
/// result is undecided; and every other way off, each leading to a screen with buttons. Processes
/// only, each class a collection of its own, so they run side by side and beside the "Game" collection.
/// </summary>
public static class RaceHomeHostTests
{
    const string ResultHome = "Multiplayer_GameOver_canvas/Home_Btn", ResultPlay = "Multiplayer_GameOver_canvas/PLAY_Btn",
        ResultBack = "Multiplayer_GameOver_canvas/Interface_Btn", ResultLeaderboard = "Multiplayer_GameOver_canvas/MP_LeaderBoardBtn",
        AlertWait = "Multiplayer_ExitAlert/MasterObj/Button_No", AlertExit = "Multiplayer_ExitAlert/MasterObj/Button_Yes",
        HomeChase = "HomeScreenCanvas/ChaseBtn", LobbyPlay = "Multiplayer_Leaderboard/PLAY_Btn";
    const string Results = "screen Screen_MultiPlayerGameOver", Home = "screen Screen_HomeScreen", Lobby = "screen Screen_MultiPlayer";
    const string HomeCanvas = "HomeScreenCanvas/", LobbyCanvas = "Multiplayer_Leaderboard/", ResultCanvas = "Multiplayer_GameOver_canvas/";

    /// <summary>
    /// A chase race of two on fixed streets (one seed and level for every run), the host printing what
    /// a tap reaches: Ann let go at 8 s into the next obstacle, pressing what she is told.
    /// </summary>
    static RaceScenario RaceOfTwo(int raceSeconds, out Racer ann, string annPresses, int hostSeconds = 90, params string[] extra)
    {
        var settings = new RaceSettings { Size = 2, RaceSeconds = raceSeconds, HostSeconds = hostSeconds };
        settings.Extra.AddRange(new[] { "--race-seed", "4242", "--race-level", "16", "--buttons" });
        settings.Extra.AddRange(extra);
        var race = new RaceScenario(settings);
        ann = race.AddRacer(letGo: 8, bot: "crash=1 " + annPresses);
        return race;
    }

    /// <summary>Bob's phone sent away early in the race (his run paused, his score low), staying in the room: Ann, ending first, holds place 1 while he still races, so her result waits for his end.</summary>
    static Racer AwayEarly(RaceScenario race) =>
        race.AddRacer(letGo: null, input: (race.PlayAt(1) + 10).ToString(CultureInfo.InvariantCulture) + " background");

    static string Text(string line) => RaceLines.Text(line);

    /// <summary>The index of the first line whose text is exactly <paramref name="text"/> from <paramref name="from"/> on; -1 if none.</summary>
    static int IndexOf(string[] lines, string text, int from = 0) => Array.FindIndex(lines, Math.Max(from, 0), l => Text(l) == text);

    static int IndexOf(string[] lines, Func<string, bool> text, int from = 0) => Array.FindIndex(lines, Math.Max(from, 0), l => text(Text(l)));

    static void NoErrors(RaceScenario race, Racer r)
    {
        string summary = r.Texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal));
        Assert.True(summary.Contains("errors 0, handler errors 0", StringComparison.Ordinal), $"{r.Nick}: {summary}\n{race.Report()}");
    }

    /// <summary>
    /// Within 3 s of game time after the line numbered <paramref name="from"/>, a tap reaches buttons
    /// of the canvas; those of <paramref name="must"/> among them. Fails naming what came else.
    /// </summary>
    static void ButtonsCome(string[] lines, int from, string canvas, string what, Func<string> report, params string[] must)
    {
        Assert.True(from >= 0, what + ": it never came\n" + report());
        var buttons = RaceLines.ButtonsWithin(lines, from, canvas);
        Assert.True(buttons != null, $"{what}: no button of {canvas} within 3 s\n" + report());
        foreach (var b in must) Assert.True(buttons!.Contains(b), $"{what}: {b} is not among {string.Join(", ", buttons)}\n" + report());
    }

    /// <summary>The banked and collected coins of a digest line, added.</summary>
    static int Coins(string digest)
    {
        string field = digest.Split(' ').First(f => f.StartsWith("coins=", StringComparison.Ordinal))["coins=".Length..];
        return field.Split('+').Sum(c => int.Parse(c, CultureInfo.InvariantCulture));
    }

    /// <summary>How many script entries had started by the game time, as the last digest line by then counts them.</summary>
    static int Entries(string[] lines, double by)
    {
        string digest = Text(lines.Last(l => RaceLines.TimeOf(l) <= by && Text(l).StartsWith("digest ", StringComparison.Ordinal) && Text(l).Contains(" input=", StringComparison.Ordinal)));
        return int.Parse(digest[(digest.IndexOf(" input=", StringComparison.Ordinal) + " input=".Length)..].Split(' ')[0], CultureInfo.InvariantCulture);
    }

    /// <summary>What the placement laid, by kind, from a "laid obstacles 3, cars 0, ..." text.</summary>
    static Dictionary<string, int> Laid(string text)
    {
        string part = text[(text.IndexOf(" laid ", StringComparison.Ordinal) + " laid ".Length)..];
        int end = part.IndexOf(';');
        if (end >= 0) part = part[..end];
        return part.Split(',').Select(k => k.Trim().Split(' ')).ToDictionary(k => k[0], k => int.Parse(k[1], CultureInfo.InvariantCulture));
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
            // The home screen itself, its buttons within reach, not the mode alone.
            Assert.True(ann.WaitForLine(l => RaceLines.TimeOf(l) > RaceLines.At(home!) + 3, race.Limit) != null, "Ann's host stopped\n" + Report());
            ButtonsCome(ann.Lines, Array.IndexOf(ann.Lines, home), HomeCanvas, "Ann's home screen", Report, HomeCanvas + "Missions", HomeChase);
            race.Servers[0].Kill();
            // Her phone lets the room go.
            Assert.True(ann.WaitForLine(l => Text(l) == "room none", race.Limit, Array.IndexOf(ann.Lines, home)) != null,
                "Ann's phone kept the room of the killed server\n" + Report());
            race.WaitForAll();

            var texts = ann.Texts;
            int end = texts.IndexOf(Results), back = texts.IndexOf(Home, end), settled = texts.FindIndex(t => t.StartsWith("race settled ", StringComparison.Ordinal));
            Assert.True(end >= 0 && settled > end && back > settled, "Ann's result was not banked before her Home\n" + Report());
            // Her race ended once: one result screen, banked once, and after Home neither the lobby nor the connection-lost alert.
            Assert.Single(texts, t => t == Results);
            Assert.Single(texts, t => t.StartsWith("race settled ", StringComparison.Ordinal));
            Assert.DoesNotContain(texts.Skip(back), t => t == Lobby || t.StartsWith("canvas shown MultiPlayerConnectionLost", StringComparison.Ordinal));
            Assert.DoesNotContain(texts, t => t.StartsWith("canvas shown Multiplayer_ExitAlert", StringComparison.Ordinal));
            Assert.Equal(Home, texts.Last(t => t.StartsWith("screen ", StringComparison.Ordinal)));
            Assert.Contains("screen Screen_HomeScreen,", texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal)));
            Assert.Contains(texts.Skip(back), t => t.StartsWith("button " + HomeCanvas, StringComparison.Ordinal));
            NoErrors(race, ann);
            race.End();
        }
    }

    public sealed class HomeThenAChase
    {
        [Fact]
        public void Home_with_the_result_banked_then_a_chase_from_the_home_screen_goes_on_with_its_objects_and_coins_when_the_server_dies()
        {
            // As above, then Chase a second after the home screen shows; the bot plays the chase (it let
            // go of the race only). The server dies once the chase is under way.
            using var race = RaceOfTwo(30, out var ann,
                $"press=Screen_MultiPlayerGameOver:{ResultHome}:1:4 press=Screen_HomeScreen:{HomeChase}:1:1", hostSeconds: 100);
            race.AddRacer(letGo: null);
            string Report() => race.Report(120);
            var results = ann.WaitForText(Results, race.Limit);
            Assert.True(results != null, "Ann's race never ended\n" + Report());
            var home = ann.WaitForLine(l => Text(l) == Home, race.Limit, Array.IndexOf(ann.Lines, results));
            Assert.True(home != null, "Ann never went home from her results\n" + Report());
            int homeAt = Array.IndexOf(ann.Lines, home);
            var chase = ann.WaitForLine(l => Text(l) == "screen Screen_GameScreen", race.Limit, homeAt);
            Assert.True(chase != null, "Chase on the home screen led to no chase\n" + Report());
            ButtonsCome(ann.Lines, homeAt, HomeCanvas, "Ann's home screen", Report, HomeChase);
            race.Servers[0].Kill();
            var lost = ann.WaitForLine(l => Text(l) == "room none", race.Limit, homeAt);
            Assert.True(lost != null, "Ann's phone kept the room of the killed server\n" + Report());
            race.WaitForAll();

            var lines = ann.Lines;
            var texts = ann.Texts;
            int go = Array.IndexOf(lines, lost), chased = Array.IndexOf(lines, chase);
            double goneAt = RaceLines.At(lost!);
            // The race ended once, banked before Home.
            Assert.Single(texts, t => t == Results);
            Assert.Single(texts, t => t.StartsWith("race settled ", StringComparison.Ordinal));
            Assert.True(texts.FindIndex(t => t.StartsWith("race settled ", StringComparison.Ordinal)) < homeAt, "Ann's result was not banked before her Home\n" + Report());
            // After Home: no lobby, no connection-lost alert, no leave alert; the chase stays on screen.
            Assert.DoesNotContain(texts.Skip(homeAt), t => t == Lobby || t == Results
                || t.StartsWith("canvas shown MultiPlayerConnectionLost", StringComparison.Ordinal) || t.StartsWith("canvas shown Multiplayer_ExitAlert", StringComparison.Ordinal));
            var digests = lines.Skip(go).Where(l => Text(l).StartsWith("digest ", StringComparison.Ordinal) && !Text(l).StartsWith("digest sha256", StringComparison.Ordinal)).ToList();
            Assert.Contains(digests, l => RaceLines.At(l) >= goneAt + 5 && Text(l).Contains(" screen=Screen_GameScreen ", StringComparison.Ordinal));
            // Its coins: none lost after the server went (the wallet and the run's count never drop).
            int coinsThen = Coins(Text(lines.Take(go).Last(l => Text(l).StartsWith("digest ", StringComparison.Ordinal) && Text(l).Contains(" coins=", StringComparison.Ordinal))));
            Assert.All(digests, d => Assert.True(Coins(Text(d)) >= coinsThen, $"coins lost after the server went: {coinsThen}, then {Text(d)}\n" + Report()));
            // Its objects: the hero runs on into new streets, and the chase laid obstacles and coins of its own.
            Assert.Contains(lines.Skip(go), l => Text(l).StartsWith("street ", StringComparison.Ordinal));
            var inTheRace = Laid(texts.Last(t => t.StartsWith("race t=", StringComparison.Ordinal)));
            var inAll = Laid(texts.Single(t => t.StartsWith("summary placement laid ", StringComparison.Ordinal)));
            foreach (var kind in new[] { "obstacles", "coins" })
                Assert.True(inAll[kind] > inTheRace[kind], $"the chase laid no {kind}: {inAll[kind]} in all, {inTheRace[kind]} by the race's end\n" + Report());
            Assert.True(chased < go, "the chase was not under way when the server went\n" + Report());
            NoErrors(race, ann);
            race.End();
        }
    }

    public sealed class HomeThenPlay
    {
        [Fact]
        public void Home_with_the_result_banked_then_PLAY_searches_a_new_room_on_a_fresh_connection_and_counts_the_race_once()
        {
            // Ann goes home with her early result banked, enters the lobby again (the host presses the race
            // button the second time the home screen shows) and taps PLAY there. Bob runs to the race's end
            // and leaves his final results by their back button.
            using var race = RaceOfTwo(30, out var ann,
                $"press=Screen_MultiPlayerGameOver:{ResultHome}:1:4 press=Screen_MultiPlayer:{LobbyPlay}:1:1", extra: new[] { "--race-entries", "2" });
            var bob = race.AddRacer(letGo: null, bot: $"press=Screen_MultiPlayerGameOver:{ResultBack}:1:6");
            string Report() => race.Report(120);
            race.WaitForAll();

            var lines = ann.Lines;
            var texts = ann.Texts;
            int end = IndexOf(lines, Results);
            Assert.True(end >= 0, "Ann's race never ended\n" + Report());
            int home = IndexOf(lines, Home, end), lobby = IndexOf(lines, Lobby, home);
            ButtonsCome(lines, home, HomeCanvas, "Ann's home screen", Report, HomeChase);
            ButtonsCome(lines, lobby, LobbyCanvas, "Ann's lobby after Home", Report, LobbyPlay);
            Assert.True(IndexOf(lines, "race entry: the home screen's race button", home) > home, "no race entry after Home\n" + Report());
            // The race's room, then none, then one of PLAY's own: made afresh, this phone alone in it and its master.
            static bool InRoom(string t) => t.StartsWith("room ", StringComparison.Ordinal) && t != "room none";
            string raced = texts.Take(end).Last(InRoom);
            int again = IndexOf(lines, InRoom, lobby), none = IndexOf(lines, "room none", end);
            Assert.True(again > lobby, "PLAY after Home found no room\n" + Report());
            Assert.True(none > end && none < again, "the race's room was not let go before the new one\n" + Report());
            Assert.NotEqual(raced.Split(' ')[1], Text(lines[again]).Split(' ')[1]);
            Assert.EndsWith(" players 1/2 master yes", Text(lines[again]), StringComparison.Ordinal);
            // Counted once: one race, one result screen, banked once.
            Assert.Single(texts, t => t.StartsWith("race start level ", StringComparison.Ordinal));
            Assert.Single(texts, t => t == Results);
            Assert.Single(texts, t => t.StartsWith("race settled ", StringComparison.Ordinal));
            NoErrors(race, ann);

            // Bob's back on final results: the lobby with its buttons.
            var bl = bob.Lines;
            int bobEnd = IndexOf(bl, Results);
            Assert.True(bobEnd >= 0, "Bob's race never ended\n" + Report());
            ButtonsCome(bl, IndexOf(bl, Lobby, bobEnd), LobbyCanvas, "Bob's lobby after back", Report, LobbyPlay);
            Assert.DoesNotContain(bob.Texts, t => t.StartsWith("canvas shown Multiplayer_ExitAlert", StringComparison.Ordinal));
            NoErrors(race, bob);
            race.End();
        }
    }

    public sealed class HomeWhileUndecided
    {
        [Fact]
        public void Home_while_the_result_is_undecided_shows_the_leave_result_alert_and_waiting_the_result_is_banked_there_once()
        {
            // Bob's phone is sent away early in the race and stays in the room: Ann, ending first, holds
            // place 1 while he still races, so her result waits for his end (the time-out). She presses
            // Home a second after her results show, then the alert's Wait.
            using var race = RaceOfTwo(20, out var ann,
                $"press=Screen_MultiPlayerGameOver:{ResultHome}:1:1 press=Screen_MultiPlayerGameOver:{AlertWait}:1:1");
            AwayEarly(race);
            string Report() => race.Report(120);
            race.WaitForAll();

            var texts = ann.Texts;
            int end = texts.IndexOf(Results);
            int shown = texts.FindIndex(Math.Max(end, 0), t => t == "canvas shown Multiplayer_ExitAlert");
            int hidden = shown < 0 ? -1 : texts.FindIndex(shown, t => t == "canvas hidden Multiplayer_ExitAlert");
            int settled = texts.FindIndex(t => t.StartsWith("race settled ", StringComparison.Ordinal));
            Assert.True(end >= 0 && shown > end, "Home showed no leave-result alert\n" + Report());
            Assert.True(hidden > shown && settled > hidden, "the result was not settled after the alert's Wait\n" + Report());
            // Wait leads back to the result screen and its buttons.
            ButtonsCome(ann.Lines, hidden, ResultCanvas, "Ann's results after Wait", Report, ResultHome);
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

    /// <summary>
    /// One way off the result screen: the race it is tried in, who tries it, the line it has come to
    /// (the screen it leads to; empty: none, the result screen stays, from the set of buttons that shows
    /// the one tapped, a second before the tap), and that screen's canvas with a button of it.
    /// </summary>
    sealed record WayOff(string Name, string Race, int Racer, string After, string Canvas, string Button);

    /// <summary>The races the ways off are tried in: what Ann presses; what Bob presses, or "away": sent away early, so Ann's result stays undecided.</summary>
    static readonly Dictionary<string, (string ann, string bob)> Races = new()
    {
        // Both crash, Ann first, Bob at 12 s: once his end comes, both results are final. Ann's PLAY
        // waits 10 s so it comes after the final result; Bob's leaderboard button shows only then.
        ["final"] = ($"press=Screen_MultiPlayerGameOver:{ResultPlay}:1:10", $"press=Screen_MultiPlayerGameOver:{ResultLeaderboard}:1:1"),
        ["undecided, back"] = ($"press=Screen_MultiPlayerGameOver:{ResultBack}:1:1 press=Screen_MultiPlayerGameOver:{AlertExit}:1:1", "away"),
        ["undecided, home"] = ($"press=Screen_MultiPlayerGameOver:{ResultHome}:1:1 press=Screen_MultiPlayerGameOver:{AlertExit}:1:1", "away"),
    };

    static readonly WayOff[] Ways =
    {
        // PLAY searches at once: the lobby shows its leaderboard button while it does.
        new("PLAY on final results", "final", 0, Lobby, LobbyCanvas, LobbyCanvas + "LeaderBoardBtn"),
        // The games service answers nothing: the result screen stays, with its buttons.
        new("the leaderboard on final results", "final", 1, "", ResultCanvas, ResultHome),
        new("back, then the alert's Exit", "undecided, back", 0, Lobby, LobbyCanvas, LobbyPlay),
        new("Home, then the alert's Exit", "undecided, home", 0, Home, HomeCanvas, HomeChase),
    };

    public sealed class WaysOffTheResults
    {
        [Fact]
        public void Every_way_off_the_race_results_leads_to_a_screen_with_buttons()
        {
            // Each race runs side by side with the others, its processes ended by their ids whatever happens.
            var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
            var runs = Races.Select(r => Task.Run(() =>
            {
                try { Try(r.Key, r.Value.ann, r.Value.bob, failures); }
                catch (Exception e) { failures.Add($"race \"{r.Key}\": {e.Message}"); }
            })).ToArray();
            Task.WaitAll(runs);
            Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
        }

        static void Try(string name, string annPresses, string bob, System.Collections.Concurrent.ConcurrentBag<string> failures)
        {
            using var race = RaceOfTwo(20, out _, annPresses);
            if (bob == "away") AwayEarly(race);
            else race.AddRacer(letGo: 12, bot: "crash=1 " + bob);
            race.WaitForAll();
            string Report() => race.Report(120);
            foreach (var way in Ways.Where(w => w.Race == name))
            {
                try
                {
                    var racer = race.Racers[way.Racer];
                    var lines = racer.Lines;
                    int end = IndexOf(lines, Results);
                    Assert.True(end >= 0, $"{racer.Nick}'s race never ended\n" + Report());
                    bool alert = IndexOf(lines, "canvas shown Multiplayer_ExitAlert", end) > end;
                    Assert.True(alert == name.StartsWith("undecided", StringComparison.Ordinal), $"{racer.Nick}: the leave alert {(alert ? "came" : "never came")}\n" + Report());
                    string what = $"{racer.Nick}, {way.Name}";
                    if (way.After.Length > 0)
                    {
                        ButtonsCome(lines, IndexOf(lines, way.After, end), way.Canvas, what, Report, way.Button);
                        continue;
                    }
                    // The screen stays: 3 s after the tap its buttons are still those a tap reaches.
                    string tapped = ResultLeaderboard;
                    int shown = IndexOf(lines, t => t.StartsWith("button " + tapped + " ", StringComparison.Ordinal), end);
                    Assert.True(shown > end, $"{what}: {tapped} never showed\n" + Report());
                    double later = RaceLines.At(lines[shown]) + 1 + 3;
                    Assert.True(lines.Any(l => RaceLines.TimeOf(l) > later), $"{what}: the host stopped\n" + Report());
                    Assert.DoesNotContain(lines.Skip(shown), l => RaceLines.TimeOf(l) <= later && Text(l).StartsWith("screen ", StringComparison.Ordinal));
                    // The tap was given: the digest counts one script entry more.
                    Assert.True(Entries(lines, later) > Entries(lines, RaceLines.At(lines[shown])), $"{what}: no tap on {tapped}\n" + Report());
                    int set = Array.FindLastIndex(lines, l => RaceLines.TimeOf(l) <= later && Text(l).StartsWith("buttons ", StringComparison.Ordinal));
                    ButtonsCome(lines, set, way.Canvas, what, Report, way.Button);
                }
                catch (Exception e)
                {
                    failures.Add($"{way.Name}: {e.Message}");
                }
            }
            foreach (var r in race.Racers) NoErrors(race, r);
            race.End();
        }
    }
}
