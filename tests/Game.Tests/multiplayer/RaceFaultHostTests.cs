using System.Diagnostics;
using System.Globalization;
using StreetChase.RoomProtocol;
using static StreetChase.Game.Tests.RaceLines;

namespace StreetChase.Game.Tests;

/// <summary>
/// Races of four hosts over real servers where things go wrong: racers on two servers of one cluster,
/// a racer killed mid-race, the master killed in the lobby wait and mid-race. Processes only, each
/// class its own collection, so they run side by side and beside the "Game" collection.
/// </summary>
public static class RaceFaultHostTests
{
    const int RaceSeconds = 20;
    /// <summary>Game seconds from a racer's race start to its result screen: the race ends 1 s before "g_start", the result comes 1 s later.</summary>
    const double ResultsAfterStart = RaceSeconds + 1;
    /// <summary>How long after the race time a result may take at most: the 2-s delay, a 5-s poll, and a loaded machine's frames.</summary>
    const double SettleBound = 12;

    static RaceSettings Four() => new() { Size = 4, RaceSeconds = RaceSeconds, HostSeconds = 90 };

    static string? Line(Racer r, string starts) => r.Lines.FirstOrDefault(l => Text(l).StartsWith(starts, StringComparison.Ordinal));

    /// <summary>The racer's race start line (level and seed), its game time, and the one final line's text.</summary>
    static (string start, double at, string final, double finalAt) RaceOf(RaceScenario race, Racer r)
    {
        var starts = r.Lines.Where(l => Text(l).StartsWith("race start level ", StringComparison.Ordinal)).ToList();
        Assert.True(starts.Count == 1, $"{r.Nick} started {starts.Count} races\n{race.Report()}");
        var finals = r.Lines.Where(l => Text(l).StartsWith("race final ", StringComparison.Ordinal)).ToList();
        Assert.True(finals.Count == 1, $"{r.Nick} has {finals.Count} final results\n{race.Report()}");
        string summary = r.Texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal));
        Assert.True(summary.Contains("errors 0, handler errors 0", StringComparison.Ordinal), $"{r.Nick}: {summary}\n{race.Report()}");
        return (Text(starts[0]), At(starts[0]), Text(finals[0]), At(finals[0]));
    }

    static string StandingsOf(string final) => final[..final.IndexOf(" settled ", StringComparison.Ordinal)];

    /// <summary>Waits (bounded) until a racer's digest has counted the race to the given second.</summary>
    static void WaitForRaceSecond(RaceScenario race, Racer r, int second)
    {
        string mark = "race t=" + second.ToString(CultureInfo.InvariantCulture) + ".";
        Assert.True(r.WaitForLine(l => Text(l).StartsWith(mark, StringComparison.Ordinal), race.Limit) != null,
            $"{r.Nick} never reached second {second} of the race\n{race.Report()}");
    }

    /// <summary>Waits (bounded) until the server's status holds; the last one.</summary>
    static ServerStatus StatusUntil(RaceScenario race, ServerProcess server, Func<ServerStatus, bool> holds, string what)
    {
        var w = Stopwatch.StartNew();
        while (true)
        {
            var s = server.Status().GetAwaiter().GetResult();
            if (holds(s)) return s;
            if (w.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail($"waited in vain for {what}; the server holds {s}\n{race.Report()}");
            Thread.Sleep(100);
        }
    }

    /// <summary>After the race: every server holds no room and the cluster lists none.</summary>
    static void NoRoomLeft(RaceScenario race)
    {
        foreach (var s in race.Servers)
            StatusUntil(race, s, x => x.Rooms.Count == 0 && x.ClusterRooms == 0, "no room on " + s.Url);
    }

    /// <summary>The one room all survivors share, on whichever server it lives.</summary>
    static RoomStatus TheRoom(RaceScenario race)
    {
        var rooms = race.Servers.SelectMany(s => s.Status().GetAwaiter().GetResult().Rooms).ToList();
        Assert.True(rooms.Count == 1, $"{rooms.Count} rooms: {string.Join("; ", rooms)}\n{race.Report()}");
        return rooms[0];
    }

    /// <summary>Waits until a racer other than the given one says it is master; the time it took on the wall clock.</summary>
    static (Racer master, TimeSpan after) NextMaster(RaceScenario race, Racer gone, Stopwatch sinceKill)
    {
        while (sinceKill.Elapsed < race.Limit)
        {
            if (race.Racers.FirstOrDefault(r => r != gone && !r.HasExited && r.IsMaster) is { } m) return (m, sinceKill.Elapsed);
            Thread.Sleep(20);
        }
        Assert.Fail("nobody became master after the kill\n" + race.Report());
        return default;
    }

    public sealed class Cluster
    {
        [Fact]
        public void Four_racers_two_on_each_server_of_a_cluster_race_in_one_room_with_one_start_and_identical_standings()
        {
            using var race = new RaceScenario(Four(), servers: 2);
            var racers = new[] { race.AddRacer(letGo: 6), race.AddRacer(letGo: 9), race.AddRacer(letGo: 12, server: 1), race.AddRacer(letGo: null, server: 1) };
            foreach (var r in racers)
                Assert.True(r.WaitForText("race start level ", race.Limit) != null, $"{r.Nick} never started\n{race.Report()}");
            // One room across the cluster, its members on both servers.
            var room = TheRoom(race);
            Assert.Equal(4, room.Players);
            foreach (var s in race.Servers) Assert.Equal(2, s.Status().GetAwaiter().GetResult().Connections);
            race.WaitForAll();

            var runs = racers.Select(r => RaceOf(race, r)).ToList();
            Assert.Single(runs.Select(x => x.start).Distinct());
            foreach (var r in racers)
                Assert.Contains(r.Texts, t => t.StartsWith("room " + room.Name + " players 4/4 ", StringComparison.Ordinal));
            Assert.Single(runs.Select(x => StandingsOf(x.final)).Distinct());
            var standings = Standings(runs[0].final);
            Assert.Equal(racers.Select(r => r.Nick).OrderBy(n => n, StringComparer.Ordinal), standings.Select(s => s.Name).OrderBy(n => n, StringComparer.Ordinal));
            NoRoomLeft(race);
            race.End();
        }
    }

    public sealed class KilledRacer
    {
        [Fact]
        public void A_racer_killed_mid_race_the_rest_end_on_time_and_agree_the_leaver_with_his_last_score_and_no_room_stays()
        {
            using var race = new RaceScenario(Four());
            var racers = new[] { race.AddRacer(letGo: null), race.AddRacer(letGo: null), race.AddRacer(letGo: null), race.AddRacer(letGo: null) };
            var master = race.WaitForMaster();
            var victim = racers.First(r => r != master);
            WaitForRaceSecond(race, victim, 10);
            race.Kill(victim);
            race.WaitForAll();
            // What his own screen counted each second, up to his end.
            var shown = victim.Texts.Where(t => t.StartsWith("digest ", StringComparison.Ordinal)).Select(DigestScore).ToList();

            var rest = racers.Where(r => r != victim).ToList();
            var runs = rest.Select(r => RaceOf(race, r)).ToList();
            Assert.Single(runs.Select(x => x.start).Distinct());
            Assert.Single(runs.Select(x => StandingsOf(x.final)).Distinct());
            var standings = Standings(runs[0].final);
            Assert.Equal(4, standings.Count);
            var left = standings.Single(s => s.Name == victim.Nick);
            // His last score as the room held it: what his phone sent (every 3 s) before it went, so no more
            // than a second's gain over what it last showed, and, while his score only grew, no less than it
            // showed 5 s before the end.
            int step = shown.Zip(shown.Skip(1), (a, b) => b - a).DefaultIfEmpty(0).Max();
            Assert.InRange(left.Score, 0, shown[^1] + step);
            if (shown.Zip(shown.Skip(1), (a, b) => b >= a).All(up => up) && shown.Count > 5)
                Assert.True(left.Score >= shown[^6], $"the leaver's {left.Score} under the {shown[^6]} shown 5 s before his end\n{race.Report()}");
            foreach (var x in runs)
                Assert.True(x.finalAt - x.at <= ResultsAfterStart + SettleBound, $"settled {x.finalAt - x.at:F1} s after the start\n{race.Report()}");
            NoRoomLeft(race);
            race.End();
        }

        /// <summary>The score field of a digest line.</summary>
        static int DigestScore(string digest)
        {
            int at = digest.IndexOf(" score=", StringComparison.Ordinal);
            if (at < 0) return 0;
            string v = digest[(at + 7)..];
            v = v[..Math.Max(0, v.IndexOf(' ') < 0 ? v.Length : v.IndexOf(' '))];
            return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        }
    }

    public sealed class MasterKilledInTheLobby
    {
        [Fact]
        public void The_master_killed_in_the_lobby_wait_the_next_racer_is_master_within_2_s_and_the_start_keeps_its_schedule()
        {
            using var race = new RaceScenario(Four());
            var racers = new[] { race.AddRacer(letGo: 8), race.AddRacer(letGo: 11), race.AddRacer(letGo: 14), race.AddRacer(letGo: null) };
            // The room full: its start is 5 s on.
            foreach (var r in racers)
                Assert.True(r.WaitForLine(l => Text(l).StartsWith("room ", StringComparison.Ordinal) && Text(l).Contains(" players 4/4 ", StringComparison.Ordinal), race.Limit) != null,
                    $"{r.Nick} never saw the room full\n{race.Report()}");
            var master = race.WaitForMaster();
            var schedule = TheRoom(race);
            double start = schedule.Number("st") ?? 0;
            Assert.True(start > 0, "no start written: " + schedule);
            Assert.All(racers, r => Assert.Null(Line(r, "race start level ")));
            var sinceKill = Stopwatch.StartNew();
            race.Kill(master);
            var (next, after) = NextMaster(race, master, sinceKill);
            Assert.True(after < TimeSpan.FromSeconds(2), $"{next.Nick} master {after.TotalSeconds:F2} s after the kill\n{race.Report()}");
            var rest = racers.Where(r => r != master).ToList();
            foreach (var r in rest)
                Assert.True(r.WaitForText("race start level ", race.Limit) != null, $"{r.Nick} never started\n{race.Report()}");
            var during = TheRoom(race);
            Assert.Equal(start, during.Number("st"));
            Assert.Equal(3, during.Players);
            race.WaitForAll();

            var runs = rest.Select(r => RaceOf(race, r)).ToList();
            Assert.Single(runs.Select(x => x.start).Distinct());
            Assert.Single(runs.Select(x => StandingsOf(x.final)).Distinct());
            NoRoomLeft(race);
            race.End();
        }
    }

    public sealed class MasterKilledMidRace
    {
        [Fact]
        public void The_master_killed_mid_race_nobody_beats_any_more_the_next_racer_is_master_at_once_and_the_race_ends_at_the_first_end()
        {
            using var race = new RaceScenario(Four());
            var racers = new[] { race.AddRacer(letGo: null), race.AddRacer(letGo: null), race.AddRacer(letGo: null), race.AddRacer(letGo: null) };
            var master = race.WaitForMaster();
            WaitForRaceSecond(race, master, 8);
            var before = TheRoom(race);
            double end = before.Number("g_start") ?? 0, heartbeat = before.Number("mt") ?? 0, start = before.Number("st") ?? 0;
            Assert.True(end > start && start > 0, "no schedule: " + before);
            // Once the race started nobody beats: the last "mt" is from before the start.
            Assert.True(heartbeat <= start, $"a heartbeat after the start: {before}");
            var sinceKill = Stopwatch.StartNew();
            race.Kill(master);
            var (next, after) = NextMaster(race, master, sinceKill);
            Assert.True(after < TimeSpan.FromSeconds(2), $"{next.Nick} master {after.TotalSeconds:F2} s after the kill\n{race.Report()}");
            Thread.Sleep(3000);
            var later = TheRoom(race);
            Assert.Equal((heartbeat, end, 3), (later.Number("mt") ?? 0, later.Number("g_start") ?? 0, later.Players));
            race.WaitForAll();

            var rest = racers.Where(r => r != master).ToList();
            var runs = rest.Select(r => RaceOf(race, r)).ToList();
            Assert.Single(runs.Select(x => x.start).Distinct());
            Assert.Single(runs.Select(x => StandingsOf(x.final)).Distinct());
            foreach (var (r, x) in rest.Zip(runs))
            {
                // The race ends at the first end: the result screen by the race time after the start, the result soon after.
                var results = r.Lines.First(l => Text(l) == "screen Screen_MultiPlayerGameOver");
                Assert.True(At(results) - x.at <= ResultsAfterStart + 1.5, $"{r.Nick}'s results {At(results) - x.at:F1} s after the start\n{race.Report()}");
                Assert.True(x.finalAt - x.at <= ResultsAfterStart + SettleBound, $"{r.Nick} settled {x.finalAt - x.at:F1} s after the start\n{race.Report()}");
            }
            NoRoomLeft(race);
            race.End();
        }
    }
}
