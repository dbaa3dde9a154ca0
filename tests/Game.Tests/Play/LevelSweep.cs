using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace StreetChase.Game.Tests;

/// <summary>
/// Every map level, each daily-challenge kind and the chase, each as one script a player could
/// play: tap through to the level's briefing, tap on, then swipe and tap through the run, taking a
/// key revive whenever one is offered. A map level's button is looked up first (the map scrolls to
/// the level the camera opens on), so each script taps where the host lists it.
/// </summary>
static partial class LevelSweep
{
    public const string Utc = "2024-01-01T00:00:00Z";
    public const int MapLevels = 200;
    /// <summary>How long each script plays; its run starts at about 22 s.</summary>
    public const double End = 62;
    /// <summary>The game time a run must play after its start, gestures going on.</summary>
    public const double RunFor = 30;

    /// <summary>A host run that takes longer than this is ended (a JIT run of a minute of game time takes about 3 s).</summary>
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    /// <summary>A player with the tutorial done, a name and keys enough to take every revive offered.</summary>
    static string[] Player(string utc = Utc, int seed = 1) =>
        new[] { "--utc", utc, "--seed", seed.ToString(CultureInfo.InvariantCulture) }
            .Concat(Saved("playerPref_Tutorial=1", "knicknameavailable=1", "kgetnickname=Tester", "playerPref_TotKeyCount=5000")).ToArray();

    /// <summary>
    /// One script: the host's arguments (saved state, clock, seed), the script, when the tap that
    /// opens the briefing (none for the chase) and the tap that starts the run are made, for a map
    /// level its number and for a challenge what its list must name it.
    /// </summary>
    public sealed record Case(string Name, string[] Args, string Script, double? BriefingTap, double RunTap, int? Level = null, Regex? ChallengeName = null)
    {
        /// <summary>The command that plays it again, with the options given.</summary>
        public string Replay(string options) =>
            $"scripts/play.sh --fresh {string.Join(" ", Args)} {options} --seconds {F(End)} --input \"{Script}\"";
    }

    /// <summary>
    /// The daily-challenge kinds, each by the phone's clock (seconds after <see cref="Utc"/>) at
    /// which a player past level 21 first opens the list (17 s on), which seeds the kind's draw,
    /// and the hero's seed, which draws a challenge's own kind (a jump or a slide).
    /// </summary>
    static readonly (string kind, int clock, int seed, string name)[] ChallengeKinds =
    {
        ("collection", 36, 1, "^Collect the items$"),
        ("multiple collection", 13, 1, "^Collect the items below$"),
        ("kick", 1, 1, "^Kick [0-9]+ balls at the robber$"),
        ("throw", 16, 1, "^Throw [0-9]+ bottles at the robber$"),
        ("jump", 21, 4, "^Jump over [0-9]+ hurdles$"),
        ("slide", 21, 1, "^Slide under [0-9]+ obstacles$"),
        ("catch within a distance", 9, 1, "^Catch the robber within [0-9]+ meters$"),
        ("catch within a time", 4, 1, "^Catch the robber within [0-9]+ seconds$"),
        ("catch on energy", 7, 1, "^Catch the robber$"),
        ("word", 2, 1, "^Find the word$"),
        ("bring-back", 0, 1, "^Bring back the stolen .+!$"),
    };

    /// <summary>Swipes in every direction and taps, one every half second; a tap at the revive offer's key button takes it.</summary>
    static readonly string[] Gestures = { "swipe left", "tap 98 156", "swipe up", "tap 160 240", "swipe right", "tap 98 156", "swipe down", "tap 160 300" };

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string[] Saved(params string[] pairs) => pairs.SelectMany(p => new[] { "--saved", p }).ToArray();

    static string[] MapArgs(int level) =>
        Player().Concat(Saved($"unlocklevelpointkey={level}", $"kcurrentcameraposindex={level}")).ToArray();

    /// <summary>The entries up to the run's start, then the gestures from <paramref name="from"/> to the end.</summary>
    static string Script(string lead, double from)
    {
        var entries = new List<string> { lead };
        int i = 0;
        for (double t = from; t <= End - 0.5 + 1e-9; t += 0.5) entries.Add($"{F(t)} {Gestures[i++ % Gestures.Length]}");
        return string.Join("; ", entries);
    }

    /// <summary>
    /// The cases: the map levels whose buttons were found, each challenge kind and, with
    /// <paramref name="chase"/>, the chase; with what went wrong finding a level's button.
    /// </summary>
    public static async Task<(List<Case> cases, List<string> faults)> Plan(int parallel, bool chase)
    {
        var gate = new SemaphoreSlim(parallel);
        var found = await Task.WhenAll(Enumerable.Range(1, MapLevels).Select(level => FindButton(level, gate)));
        var cases = new List<Case>();
        var faults = new List<string>();
        for (int i = 0; i < found.Length; i++)
        {
            int level = i + 1;
            if (found[i].at is not { } at)
            {
                faults.Add($"map level {level}: no tap: {found[i].why}");
                continue;
            }
            // As a player who has read the map: half a second after its buttons stand, then the briefing's button once it shows.
            double tap = Math.Max(18.7, Math.Ceiling((at.time + 0.5) * 10) / 10);
            string lead = $"17 tap 160 260; {F(tap)} tap {F(at.x)} {F(at.y)}; {F(tap + 2.3)} tap 160 240";
            cases.Add(new Case($"map level {level}", MapArgs(level), Script(lead, tap + 3.8), tap, tap + 2.3, Level: level));
        }
        foreach (var (kind, clock, seed, name) in ChallengeKinds)
        {
            string utc = DateTime.Parse(Utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal).AddSeconds(clock).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            var args = Player(utc, seed).Concat(Saved("unlocklevelpointkey=60", "kcurrentcameraposindex=60")).ToArray();
            // Challenges on the home screen, the first day's tab, its briefing's button.
            cases.Add(new Case($"daily challenge {kind}", args, Script("17 tap 160 140; 19 tap 160 351; 21 tap 160 240", 22.5), 19, 21, ChallengeName: new Regex(name)));
        }
        if (chase) cases.Add(new Case("chase", MapArgs(1), Script("17 tap 160 200", 22.5), null, 17));
        return (cases, faults);
    }

    /// <summary>Where and when the map lists the level's button once Missions is tapped, with the camera on that level.</summary>
    static async Task<((double time, double x, double y)? at, string why)> FindButton(int level, SemaphoreSlim gate)
    {
        var args = MapArgs(level).Concat(new[] { "--buttons", "--seconds", "21", "--input", "17 tap 160 260" }).ToList();
        var (code, output) = await Run(NativeHost.StartInfo, args, gate);
        if (code != 0) return (null, $"the host exited with {code}: {Tail(output)}");
        (double, double, double)? last = null;
        foreach (var line in output.Split('\n'))
        {
            var m = ButtonLine().Match(line);
            if (m.Success && m.Groups["level"].Value == level.ToString(CultureInfo.InvariantCulture)) last = (D(m, "t"), D(m, "x"), D(m, "y"));
        }
        return last is { } l ? (l, "") : (null, $"its button is not listed open on the map (to look: {new Case("", MapArgs(level), "17 tap 160 260", null, 17).Replay("--buttons")})");
    }

    static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^(?<t>[0-9.]+) map level (?<level>[0-9]+) at (?<x>-?[0-9]+) (?<y>-?[0-9]+): open")]
    private static partial Regex ButtonLine();

    /// <summary>
    /// What a native run of a case shows wrong, each check that failed (none: its briefing showed,
    /// its run started and the host played on with it for RunFor, with no warning and no error).
    /// </summary>
    public static List<string> Check(Case c, int code, string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var wrong = new List<string>();
        if (code != 0) wrong.Add($"the host exited with {code}: {Tail(output)}");
        // A warning or an error, and the handler errors the closing summary counts.
        var bad = lines.FirstOrDefault(l => l.Contains(" log warning: ", StringComparison.Ordinal) || l.Contains(" log error: ", StringComparison.Ordinal));
        if (bad != null) wrong.Add($"a warning or error line: {bad}");
        var summary = lines.LastOrDefault(l => l.Contains(" summary frames ", StringComparison.Ordinal));
        if (summary == null) wrong.Add("no closing summary");
        else if (!summary.EndsWith("warnings 0, errors 0, handler errors 0", StringComparison.Ordinal)) wrong.Add($"the summary counts warnings or errors: {summary}");
        if (c.ChallengeName is { } name)
        {
            var named = lines.Select(l => Regex.Match(l, "^[0-9.]+ text DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/0/ChallengeName \"(.*)\"$"))
                .FirstOrDefault(m => m.Success)?.Groups[1].Value;
            if (named == null || !name.IsMatch(named))
                wrong.Add($"the list names the challenge '{named ?? "(nothing)"}', not {name} (the kind's draw moved: pick another clock or seed for it)");
        }
        // The briefing and the run come at once after their taps: later ones are those of what a gesture tapped.
        if (c.BriefingTap is { } tap && !(TimeOf(lines, "screen Screen_MissionInfoScreen", tap) is { } briefing && briefing <= tap + Soon))
            wrong.Add($"no briefing after the tap at {F(tap)} s (the screen then {ScreenAt(lines, tap + Soon)})");
        double end = TimeOf(lines, "summary frames", 0) ?? 0;
        if (!(TimeOf(lines, "run in play", c.RunTap) is { } start && start <= c.RunTap + Soon))
            wrong.Add($"no run after the tap at {F(c.RunTap)} s (the screen then {ScreenAt(lines, c.RunTap + Soon)})");
        else if (end - start < RunFor - 1e-6) wrong.Add($"the run started at {F(start)} s, but the host ended at {F(end)} s");
        if (c.Level is { } level && !lines.Any(l => l.Contains($" summary map level {level}:", StringComparison.Ordinal)))
            wrong.Add($"the run was not map level {level}'s ({lines.FirstOrDefault(l => l.Contains(" summary map level ", StringComparison.Ordinal)) ?? "no map level played"})");
        return wrong;
    }

    static double? TimeOf(string[] lines, string what, double after)
    {
        foreach (var l in lines)
        {
            int space = l.IndexOf(' ');
            if (space <= 0 || !l.AsSpan(space + 1).StartsWith(what, StringComparison.Ordinal)) continue;
            if (double.TryParse(l.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out double t) && t > after) return t;
        }
        return null;
    }

    /// <summary>How soon after its tap a briefing or a run shows (a run starts a second after the briefing's tap).</summary>
    const double Soon = 2;

    /// <summary>The screen shown at a game time.</summary>
    static string ScreenAt(string[] lines, double time)
    {
        string screen = "none";
        foreach (var l in lines)
        {
            var m = Regex.Match(l, "^([0-9.]+) screen (.+)$");
            if (!m.Success) continue;
            if (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > time) break;
            screen = m.Groups[2].Value;
        }
        return screen;
    }

    static string Tail(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", lines.Skip(Math.Max(0, lines.Length - 3)));
    }

    /// <summary>
    /// Plays a case through a host (its own saved state in a folder of its own) with the options
    /// given, waiting for a place among the processes side by side.
    /// </summary>
    public static Task<(int code, string output)> Play(Case c, Func<IEnumerable<string>, ProcessStartInfo> host, SemaphoreSlim gate, params string[] options) =>
        Run(host, c.Args.Concat(options).Concat(new[] { "--seconds", F(End), "--input", c.Script }).ToList(), gate);

    /// <summary>The JIT host: the Play assembly built beside the tests, as `dotnet run --project src/Play` runs it.</summary>
    public static ProcessStartInfo Jit(IEnumerable<string> args)
    {
        var start = DotnetApp.StartInfo("StreetChase.Play.dll");
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    static async Task<(int code, string output)> Run(Func<IEnumerable<string>, ProcessStartInfo> host, List<string> args, SemaphoreSlim gate)
    {
        await gate.WaitAsync();
        string data = Path.Combine(Path.GetTempPath(), "sc-sweep-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            return await HostProcess(host(args.Prepend(data).Prepend("--data")));
        }
        finally
        {
            gate.Release();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One host run, below the other tests' processes: the race tests beside it keep to the real clock.</summary>
    static Task<(int code, string output)> HostProcess(ProcessStartInfo start) => NativeHost.Run(start, RunLimit, below: true);
}
