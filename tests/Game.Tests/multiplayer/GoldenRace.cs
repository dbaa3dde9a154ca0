using System.Globalization;
using System.Text;

namespace StreetChase.Game.Tests;

/// <summary>
/// A recorded race: a room of N racers on one server, each played by the bot until a race time of its own
/// (then steered into the next obstacle), every racer given one race seed so the race lays the same
/// streets each time. Each racer's race lines from its race start are its expected result, kept in
/// GoldenRaces/NAME/NICK.txt; values that hang on the server clock's end of the race are checked by rule.
/// With STREETCHASE_RECORD_RACES=1 (scripts/record-golden.sh) the run writes them instead.
/// </summary>
internal sealed class GoldenRace
{
    public const string RecordVariable = "STREETCHASE_RECORD_RACES";
    /// <summary>Race lines this near the race time's end (or past it) may differ with the server's clock.</summary>
    const int EndMargin = 3;
    /// <summary>The seed the racers write into the room (any one of them may lead it).</summary>
    const int RaceSeed = 4242;
    const int Fee = 100, StartCoins = 1000, LevelTarget = 100;

    public required string Name { get; init; }
    public required int Size { get; init; }
    public required string ModeWeights { get; init; }
    /// <summary>The race level the room runs, one of the mode's (a chase race 6, 16, 21, 25, 29 or 36).</summary>
    public required int Level { get; init; }
    public int RaceSeconds { get; init; } = 20;
    /// <summary>Racer k's let-go time, in seconds of its race.</summary>
    public required double[] LetGo { get; init; }
    /// <summary>Further bot options of every racer (a mission race's own, e.g. word=1).</summary>
    public string Bot { get; init; } = "";

    static bool Recording => Environment.GetEnvironmentVariable(RecordVariable) is "1" or "true";

    /// <summary>Where the expected files are: the source tree's when recording, else the copy beside the tests.</summary>
    string Folder()
    {
        if (!Recording) return Path.Combine(AppContext.BaseDirectory, "GoldenRaces", Name);
        string? root = StreetChase.PlayerBot.GoldenRun.RepositoryRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("recording races: no StreetChase.slnx above " + AppContext.BaseDirectory);
        return Path.Combine(root, "tests", "Game.Tests", "GoldenRaces", Name);
    }

    /// <summary>A racer's race lines: its "race start", every "race t=" line after it and its "race final", without their game times.</summary>
    public static List<string> RaceLinesOf(IEnumerable<string> texts)
    {
        var kept = new List<string>();
        bool started = false;
        foreach (var t in texts)
        {
            if (t.StartsWith("race start level ", StringComparison.Ordinal)) started = true;
            if (started && t.StartsWith("race ", StringComparison.Ordinal) && !t.StartsWith("race settled ", StringComparison.Ordinal)) kept.Add(t);
        }
        return kept;
    }

    public void Run()
    {
        Assert.Equal(Size, LetGo.Length);
        var settings = new RaceSettings { Size = Size, ModeWeights = ModeWeights, RaceSeconds = RaceSeconds, HostSeconds = 60 + RaceSeconds + 2 * Size };
        // The master's seed and level fixed: its own draws of them hang on how long it waited in the lobby.
        settings.Extra.AddRange(new[] { "--race-seed", RaceSeed.ToString(CultureInfo.InvariantCulture), "--race-level", Level.ToString(CultureInfo.InvariantCulture) });
        using var race = new RaceScenario(settings);
        for (int k = 0; k < Size; k++) race.AddRacer(LetGo[k], bot: "crash=1 " + Bot);
        race.WaitForAll();
        string Report() => race.Report(80);
        var racers = race.Racers.ToList();
        var texts = racers.Select(r => r.Texts).ToList();

        foreach (var (r, t) in racers.Zip(texts))
        {
            Assert.True(t.Last(x => x.StartsWith("summary frames ", StringComparison.Ordinal)).Contains("errors 0, handler errors 0", StringComparison.Ordinal),
                $"{r.Nick} logged errors\n" + Report());
            Assert.Single(t, x => x == "screen Screen_MultiPlayer");
        }
        // One room, one start: every racer was in the same room, which held them all, and started once.
        var rooms = texts.Select(t => t.Where(x => x.StartsWith("room ", StringComparison.Ordinal) && x != "room none").Select(x => x.Split(' ')[1]).Distinct().ToList()).ToList();
        Assert.True(rooms.All(r => r.Count == 1) && rooms.Select(r => r[0]).Distinct().Count() == 1,
            "the racers were not all in one room: " + string.Join("; ", rooms.Select(r => string.Join(",", r))) + "\n" + Report());
        Assert.All(texts, t => Assert.Contains($"room {rooms[0][0]} players {Size}/{Size} master ", string.Join("\n", t)));
        var starts = texts.Select(t => t.Where(x => x.StartsWith("race start level ", StringComparison.Ordinal)).ToList()).ToList();
        Assert.True(starts.All(s => s.Count == 1), "a racer did not start exactly once\n" + Report());
        Assert.Single(starts.Select(s => s[0]).Distinct());
        Assert.EndsWith($" seed {RaceSeed}", starts[0][0]);

        var lines = texts.Select(RaceLinesOf).ToList();
        var finals = lines.Select(l => l.Where(x => x.StartsWith("race final ", StringComparison.Ordinal)).ToList()).ToList();
        Assert.True(finals.All(f => f.Count == 1), "a racer's race was not final and settled exactly once\n" + Report());
        foreach (var t in texts) Assert.Single(t, x => x.StartsWith("race settled ", StringComparison.Ordinal));

        // Before anyone let go every racer ran the same race: the same streets, draws and records laid, second by second.
        int together = (int)Math.Floor(LetGo.Min());
        var shared = lines.Select(l => Timed(l).Where(x => Second(x) < together).ToList()).ToList();
        Assert.True(shared[0].Count >= together - 1, $"racer {racers[0].Nick} wrote {shared[0].Count} race lines before {together} s\n" + Report());
        for (int k = 1; k < Size; k++)
            Assert.True(shared[k].SequenceEqual(shared[0]), $"{racers[k].Nick} ran another race than {racers[0].Nick} before letting go:\n"
                + FirstDifference(shared[0], shared[k]) + "\n" + Report());

        // The final standings are the same on every racer.
        var standings = finals.Select(f => RaceLines.Standings(f[0])).ToList();
        foreach (var s in standings.Skip(1)) Assert.Equal(standings[0], s);
        var table = standings[0];
        Assert.Equal(racers.Select(r => r.Nick).OrderBy(n => n, StringComparer.Ordinal), table.Select(e => e.Name).OrderBy(n => n, StringComparer.Ordinal));
        CheckShares(table, Report);

        // Each racer's coins and league points moved once by its own share; the wallet also took the run's coins.
        for (int k = 0; k < Size; k++)
        {
            var mine = table.Single(e => e.Name == racers[k].Nick);
            var settled = RaceLines.Settled(finals[k][0]);
            int collected = Timed(lines[k]).Select(x => Field(x, "coins")).DefaultIfEmpty(0).Last();
            bool up = mine.Points >= LevelTarget;
            Assert.Equal(new Dictionary<string, int>
            {
                ["league"] = 0, ["level"] = up ? 1 : 0, ["points"] = up ? 0 : mine.Points,
                ["coins"] = StartCoins + mine.Coins + collected, ["won"] = mine.Coins,
            }, settled);
        }

        var expected = new List<string>[Size];
        if (Recording)
        {
            Directory.CreateDirectory(Folder());
            foreach (var f in Directory.GetFiles(Folder(), "*.txt")) File.Delete(f);
            for (int k = 0; k < Size; k++)
                File.WriteAllText(Path.Combine(Folder(), racers[k].Nick + ".txt"),
                    $"# {Name}: racer {racers[k].Nick}, let go at {LetGo[k].ToString(CultureInfo.InvariantCulture)} s; re-record with scripts/record-golden.sh {Name}\n"
                    + string.Join("\n", lines[k]) + "\n");
        }
        for (int k = 0; k < Size; k++)
        {
            string file = Path.Combine(Folder(), racers[k].Nick + ".txt");
            Assert.True(File.Exists(file), $"no recorded race {file}: record it with scripts/record-golden.sh {Name}");
            expected[k] = File.ReadAllLines(file).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        }
        // Which racers' runs ended (their race lines stopped) before the server's end could touch them.
        var ended = Enumerable.Range(0, Size).Where(k => Timed(expected[k]).Count < RaceSeconds - EndMargin).Select(k => racers[k].Nick).ToHashSet();
        for (int k = 0; k < Size; k++)
            if (Compare(expected[k], lines[k], racers[k].Nick, ended.Contains(racers[k].Nick)) is { } problem)
                Assert.Fail($"{Name}, racer {racers[k].Nick}: {problem}\n(an intended change? re-record with: bash scripts/record-golden.sh {Name})\n" + Report());

        // A racer started again on its saved state pays nothing more: the lobby shows the settled league and the wallet holds the settled coins.
        foreach (var r in racers) race.Restart(r, letGo: null, seconds: 20, play: false);
        race.WaitForAll();
        for (int k = 0; k < Size; k++)
        {
            var again = race.Racers[k].Lines;
            var settled = RaceLines.Settled(finals[k][0]);
            Assert.DoesNotContain(again, l => RaceLines.Text(l).StartsWith("race ", StringComparison.Ordinal) && !RaceLines.Text(l).StartsWith("race entry", StringComparison.Ordinal));
            string last = RaceLines.Text(again.Last(l => RaceLines.Text(l) is var t && t.StartsWith("digest ", StringComparison.Ordinal) && char.IsDigit(t["digest ".Length])));
            Assert.Contains($" coins={settled["coins"]}+0 ", last);
            var lobby = RaceLines.Shown(again, "Multiplayer_Leaderboard/");
            Assert.Equal($"\"{settled["points"]}\"", lobby.GetValueOrDefault("Image_level/Text_currPoints"));
            Assert.Equal($"\"Level {settled["level"] + 1}\"", lobby.GetValueOrDefault("Text/Text_level_No"));
        }
        race.End();
    }

    /// <summary>Places by score (equal scores share one), and each racer's share: its place's points and coins averaged over its group, rounded up to 5.</summary>
    void CheckShares(List<RaceLines.Standing> table, Func<string> report)
    {
        int[] points = Size switch { 2 => new[] { 50, 10 }, 4 => new[] { 75, 40, 20, 5 }, 8 => new[] { 100, 90, 80, 60, 45, 25, 10, 5 }, _ => throw new ArgumentOutOfRangeException() };
        double[] coins = Size switch
        {
            2 => new[] { 1.5, 0 }, 4 => new[] { 1.5, 0.75, 0.25, 0 }, 8 => new[] { 1.5, 1.25, 0.75, 0.6, 0.4, 0.2, 0.1, 0 },
            _ => throw new ArgumentOutOfRangeException(),
        };
        var distinct = table.OrderByDescending(e => e.Score).ThenBy(e => e.Place).ToList();
        foreach (var e in table)
        {
            int shared = 1 + table.Count(o => o.Score > e.Score);
            var group = table.Where(o => o.Score == e.Score).Select(o => o.Place - 1).ToList();
            int sharePoints = (int)Math.Ceiling(group.Average(p => points[p]) / 5) * 5;
            int shareCoins = (int)Math.Ceiling(group.Average(p => coins[p] * Fee) / 5) * 5;
            Assert.True(e.Shared == shared && e.Points == sharePoints && e.Coins == shareCoins,
                $"{e.Name} scored {e.Score}: shared place {e.Shared} (expected {shared}), points {e.Points} ({sharePoints}), coins {e.Coins} ({shareCoins})\n" + report());
        }
        Assert.Equal(Enumerable.Range(1, Size), table.Select(e => e.Place).OrderBy(p => p));
        Assert.Equal(distinct.Select(e => e.Place), Enumerable.Range(1, Size));
        // The places differ, as the racers let go at times of their own: each gets its own place's share.
        if (table.Select(e => e.Score).Distinct().Count() == Size)
            Assert.Equal(points.Zip(coins, (p, c) => (p, (int)Math.Ceiling(c * Fee / 5) * 5)), distinct.Select(e => (e.Points, e.Coins)));
    }

    /// <summary>
    /// Null when the race lines match the recorded ones: the start, and every second up to the race time's
    /// last few: the same streets, draws and records laid, positions and scores within a frame's slack,
    /// the same screens in order; later seconds (the server's end of the race) by rule: the same seed and level,
    /// counts that never fall, a score no lower. In the final standings the racer's own score is the
    /// recorded one (within the slack) when its run had ended before then, else no lower than at its last
    /// compared second; places and shares follow the scores by rule (checked on every racer).
    /// </summary>
    string? Compare(List<string> expected, List<string> actual, string nick, bool ended)
    {
        if (expected.Count == 0 || actual.Count == 0 || expected[0] != actual[0])
            return $"the race start differs: expected '{expected.FirstOrDefault()}', got '{actual.FirstOrDefault()}'";
        var e = Timed(expected);
        var a = Timed(actual);
        int exact = RaceSeconds - EndMargin;
        var ee = e.Where(x => Second(x) <= exact).ToList();
        var ae = a.Where(x => Second(x) <= exact).ToList();
        if (Math.Abs(ee.Count - ae.Count) > 1) return $"the run wrote {ae.Count} race lines up to {exact} s, {ee.Count} when recorded";
        for (int i = 0; i < Math.Min(ee.Count, ae.Count); i++)
            if (LineDifference(ee[i], ae[i]) is { } what) return $"the race lines differ at {Second(ee[i])} s ({what}):\n  expected: {ee[i]}\n  actual:   {ae[i]}";
        // The screens in the order the racer saw them (a change may fall a frame either side of a second).
        if (!Screens(ee).SequenceEqual(Screens(ae))) return $"the racer saw the screens {string.Join(", ", Screens(ae))}, recorded {string.Join(", ", Screens(ee))}";
        string head = ae.Count > 0 ? Head(ae[^1]) : "";
        string? previous = ae.Count > 0 ? ae[^1] : null;
        foreach (var x in a.Skip(ae.Count))
        {
            if (Head(x) != head) return $"a late race line is of another race: '{x}'";
            if (previous != null && (Field(x, "score") < Field(previous, "score") || Draws(x).Zip(Draws(previous)).Any(p => p.First < p.Second)))
                return $"a late race line went back: '{previous}' then '{x}'";
            previous = x;
        }
        var want = RaceLines.Standings(expected.Last()).Single(s => s.Name == nick);
        var got = RaceLines.Standings(actual.Last()).SingleOrDefault(s => s.Name == nick);
        if (got == null) return $"{nick} is missing from the final standings";
        int floor = ae.Count > 0 ? Field(ae[^1], "score") : 0;
        if (ended ? Math.Abs(got.Score - want.Score) > ScoreSlack : got.Score < floor - ScoreSlack)
            return $"{nick}'s final score is {got.Score}, recorded {want.Score}" + (ended ? "" : $" (at least {floor}, its score {exact} s into the race)");
        return null;
    }

    // A race starts at a game time of its own each run (the lobby waits on the wall clock), and the game
    // keeps its times in single precision: positions can differ in the last decimal, and a run can end a
    // frame earlier or later. The streets, streams and records laid must be the same.
    const float DistSlack = 0.1f, LaneSlack = 0.05f;
    const int ScoreSlack = 30;

    /// <summary>What differs between two race lines of one second beyond those slacks; null when nothing does.</summary>
    static string? LineDifference(string expected, string actual)
    {
        if (Head(expected) != Head(actual)) return "seed or level";
        if (Text(expected, "path") != Text(actual, "path")) return "street";
        if (expected[expected.IndexOf(" draws ", StringComparison.Ordinal)..] != actual[actual.IndexOf(" draws ", StringComparison.Ordinal)..]) return "draws or records laid";
        // A screen change (the crash) that fell on the other side of this second: the run's numbers jump there.
        if (Text(expected, "screen") != Text(actual, "screen")) return null;
        if (Math.Abs(Real(expected, "dist") - Real(actual, "dist")) > DistSlack) return "distance";
        if (Math.Abs(Real(expected, "lane") - Real(actual, "lane")) > LaneSlack) return "lane";
        if (Math.Abs(Field(expected, "point") - Field(actual, "point")) > 1) return "street point";
        if (Math.Abs(Field(expected, "score") - Field(actual, "score")) > ScoreSlack) return "score";
        if (Math.Abs(Field(expected, "coins") - Field(actual, "coins")) > 1) return "coins";
        return null;
    }

    static List<string> Screens(List<string> lines)
    {
        var seen = new List<string>();
        foreach (var l in lines)
            if (Text(l, "screen") is { } s && (seen.Count == 0 || seen[^1] != s)) seen.Add(s);
        return seen;
    }

    static string? Text(string line, string name)
    {
        foreach (var part in line.Split(' '))
            if (part.StartsWith(name + "=", StringComparison.Ordinal)) return part[(name.Length + 1)..];
        return null;
    }

    static double Real(string line, string name) =>
        double.TryParse(Text(line, name), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN;

    static List<string> Timed(List<string> lines) => lines.Where(l => l.StartsWith("race t=", StringComparison.Ordinal)).ToList();

    static int Second(string line) => (int)double.Parse(line["race t=".Length..line.IndexOf(' ', "race t=".Length)], CultureInfo.InvariantCulture);

    /// <summary>The seed and level of a race line.</summary>
    static string Head(string line) => string.Join(' ', line.Split(' ').Skip(2).Take(2));

    static int Field(string line, string name)
    {
        foreach (var part in line.Split(' '))
            if (part.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(part[(name.Length + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                return v;
        return 0;
    }

    /// <summary>Every count after "draws" (stream draws and records laid), in order.</summary>
    static IEnumerable<int> Draws(string line) => line[line.IndexOf(" draws ", StringComparison.Ordinal)..]
        .Split(new[] { ' ', ',', '=' }, StringSplitOptions.RemoveEmptyEntries)
        .Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : -1).Where(v => v >= 0);

    static string FirstDifference(List<string> expected, List<string> actual)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Math.Max(expected.Count, actual.Count); i++)
        {
            string? x = i < expected.Count ? expected[i] : null, y = i < actual.Count ? actual[i] : null;
            if (x == y) continue;
            sb.Append($"line {i + 1}:\n  expected: {x ?? "(no more lines)"}\n  actual:   {y ?? "(no more lines)"}");
            break;
        }
        return sb.ToString();
    }
}
