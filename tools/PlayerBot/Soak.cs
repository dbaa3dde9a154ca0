using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using StreetChase.Engine;
using StreetChase.Game;
using StreetChase.Play;

namespace StreetChase.PlayerBot;

/// <summary>What one soak run came to.</summary>
public sealed record SoakResult(int Level, int Seed, string Outcome, string Stall, int HandlerErrors, string Crash, string Kind)
{
    public bool Won => Outcome == "won";
    public bool Lost => Outcome == "lost";

    /// <summary>One line a parent process reads back: "soak LEVEL SEED OUTCOME STALL ERRORS KIND CRASH".</summary>
    public string Line() => $"soak {Level} {Seed} {Outcome} {(Stall.Length == 0 ? "-" : Stall)} {HandlerErrors} {Kind} {(Crash.Length == 0 ? "-" : Crash.Replace(' ', '_'))}";

    public static SoakResult? Parse(string line)
    {
        var f = line.Trim().Split(' ');
        if (f.Length != 8 || f[0] != "soak" || !int.TryParse(f[1], out int level) || !int.TryParse(f[2], out int seed) || !int.TryParse(f[5], out int errors)) return null;
        return new SoakResult(level, seed, f[3], f[4] == "-" ? "" : f[4], errors, f[7] == "-" ? "" : f[7].Replace('_', ' '), f[6]);
    }
}

/// <summary>
/// Watches a bot-played map level once a game second, as a player would notice trouble: a run
/// whose placement stops for good (nothing new laid for 60 s while the hero runs into four new
/// streets one after another; a single long street may rightly take a minute), a hero who
/// stands still on the game screen for 60 s, a screen that stays unchanged for 60 s before the
/// level is decided, and a level still undecided when the time is up.
/// </summary>
public sealed class SoakProbe : IHostPlayer
{
    public const double StallSeconds = 60;
    public const int StallStreets = 4;

    readonly Bot bot;
    readonly int level;
    double nextSample = 1, screenSince, progressSince, placedSince, decidedAt = double.NaN;
    int screen = -1, placed = -1, path = -1, point = -1, streetsSincePlaced;
    readonly StringBuilder streetsSeen = new();

    /// <summary>What the stall looked like, for the one who looks into it.</summary>
    public string Note { get; private set; } = "";
    float dist = float.NaN;

    public SoakProbe(Bot bot, int level)
    {
        this.bot = bot;
        this.level = level;
    }

    /// <summary>"won" (the level's result screen), "lost" (the run-over screen of the mission), else "".</summary>
    public string Outcome { get; private set; } = "";
    /// <summary>The first stall seen before the level was decided: "placement", "frozen", "screen:NAME"; else "".</summary>
    public string Stall { get; private set; } = "";

    public void BeforeFrame(World world, double now, ScriptedInput script)
    {
        bot.BeforeFrame(world, now, script);
        if (now < nextSample) return;
        nextSample = Math.Floor(now) + 1;
        if (Outcome.Length > 0 || Stall.Length > 0)
        {
            // Decided: a few seconds more for the result screen's handlers, then the app quits.
            if (double.IsNaN(decidedAt)) decidedAt = now;
            else if (now - decidedAt >= 3) world.App.Quit();
            return;
        }

        int mode = PMH_GameView.nScreenMode;
        var hero = PMH_GameView.pHero;
        if (hero != null && hero.nGameMode == (int)GameModeType.GMT_Missions && hero.nMissionID == level - 1)
        {
            if (mode == (int)ScreenModes.Screen_MissionCompleted) { Outcome = "won"; return; }
            if (mode == (int)ScreenModes.Screen_GameOverScreen) { Outcome = "lost"; return; }
        }
        if (mode != screen) { screen = mode; screenSince = now; }

        var s = hero?.PlayerObj;
        bool live = mode == (int)ScreenModes.Screen_GameScreen && PMH_Hero.bStrtButton && !PMH_Hero.bPauseButton;
        if (s != null && (s.currentPathIndex != path || s.currentPoint != point || s.fDistFrmStrtPnt != dist))
        {
            if (s.currentPathIndex != path) { streetsSincePlaced++; streetsSeen.Append(' ').Append(s.currentPathIndex); }
            (path, point, dist) = (s.currentPathIndex, s.currentPoint, s.fDistFrmStrtPnt);
            progressSince = now;
        }
        int laid = PMH_PlacementTally.Laid.Sum();
        if (laid != placed || !live) { placed = laid; placedSince = now; streetsSincePlaced = 0; streetsSeen.Clear(); }

        if (live && now - placedSince >= StallSeconds && streetsSincePlaced >= StallStreets && now - progressSince < StallSeconds)
        {
            Stall = "placement";
            Note = $"at {now:F0} s nothing laid since {placedSince:F0} s, streets{streetsSeen}";
        }
        else if (live && now - progressSince >= StallSeconds) Stall = "frozen";
        // The run screens change by themselves (a run, its revive offer); the others wait for the bot.
        else if (mode != (int)ScreenModes.Screen_GameScreen && mode != (int)ScreenModes.Screen_Tutorial && now - screenSince >= StallSeconds)
            Stall = "screen:" + ((ScreenModes)mode).ToString().Replace("Screen_", "");
    }

    /// <summary>At the end of the time: a level still undecided never ended.</summary>
    public void Finish()
    {
        if (Outcome.Length == 0 && Stall.Length == 0) Stall = "unended";
    }
}

/// <summary>
/// The soak: the bot plays every map level on several seeds, each run in a process of its own
/// (the game's state is class-wide), a few side by side, each from a saved state that reaches the
/// level, and a table says per level how many were won, lost, stalled, crashed or had handler errors.
/// </summary>
public static class Soak
{
    public const string Usage = "usage: PlayerBot soak [--from N] [--to N] [--seeds N] [--seconds S] [--jobs N]";

    /// <summary>The last map level: the map's buttons.</summary>
    public static int LastLevel => MapAPI.ButtonCount;

    /// <summary>The saved state that reaches a level: the tutorial done past level 5, keys for revives, a name, the level unlocked and in view.</summary>
    public static List<(string Key, string Value)> SavedStateFor(int level) => new()
    {
        ("playerPref_Tutorial", level > 5 ? "1" : "0"),
        ("playerPref_TotKeyCount", "200"),
        ("knicknameavailable", "1"),
        ("kgetnickname", "Tester"),
        ("unlocklevelpointkey", level.ToString(CultureInfo.InvariantCulture)),
        ("kcurrentcameraposindex", level.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>The last tutorial level's own speed factor, which its record keeps.</summary>
    const float LastTutorialSpeedFactor = 0.8f;

    /// <summary>
    /// The records of the two map levels before a level, as a player who won every level at the first
    /// try has them: no retries, three stars, and the speed factor the game gave each when it was first
    /// set up (the factor grows by the game's own step from the last tutorial level on). A level's speed
    /// comes from these two (a state without them gives the slowest start a fresh install has).
    /// </summary>
    public static List<(int Id, PMH_Missions Record)> WonBefore(int level)
    {
        int tutorials = 5, last = level - 2;
        var records = new List<(int, PMH_Missions)>();
        float factor = LastTutorialSpeedFactor;
        for (int id = tutorials - 1; id <= last; id++)
        {
            if (id >= tutorials) factor = PMH_Hero.SpeedFactorFor(factor, 0, PMH_Constants.fDiffSpd_MinVal_Mission, PMH_Constants.fDiffSpd_MaxVal_Mission);
            if (id >= last - 1) records.Add((id, new PMH_Missions { nRetryCount = 0, nLevelStarCount = 3, spdFactor = factor }));
        }
        return records;
    }

    /// <summary>The bot of a map level: its button, the briefing's tap, a key revive after each crash, and every mission skill on.</summary>
    public static BotOptions BotFor(int level) => BotOptions.Parse(
        "from=17 word=1 items=1 fetch=1 challenge=1 prompts=1 press=Screen_HomeScreen:HomeScreenCanvas/Missions " +
        $"press=Screen_MapScreen:scene/{level}_mbtn " +
        "press=Screen_SurviveScreen:SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtnOne|SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtn:7");

    /// <summary>One map level on one seed, in this process.</summary>
    public static SoakResult RunOne(int level, int seed, double seconds, TextWriter? notes = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "streetchase-soak-" + Guid.NewGuid().ToString("N"));
        string kind = "-";
        try
        {
            SavedState.Write(data, SavedStateFor(level));
            SavedState.WriteLevelRecords(data, WonBefore(level));
            var probe = new SoakProbe(new Bot(BotFor(level)), level);
            var args = new[] { "--data", data, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--input", "" };
            var output = new StringWriter();
            var host = new Host(HostOptions.Parse(args), output, TextWriter.Null) { Player = probe };
            int code = host.Run();
            kind = KindOf(PMH_GameView.pHero);
            probe.Finish();
            if (probe.Note.Length > 0) notes?.WriteLine($"level {level} seed {seed}: {probe.Note}");
            string text = output.ToString();
            int errors = HandlerErrors(text);
            string crash = code == ExitCodes.Done ? "" : "exit " + code;
            return new SoakResult(level, seed, probe.Outcome.Length > 0 ? probe.Outcome : "none", probe.Stall, errors, crash, kind);
        }
        catch (Exception e)
        {
            return new SoakResult(level, seed, "none", "", 0, e.GetType().Name, kind);
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    static readonly Regex HandlerErrorCount = new(@"handler errors (\d+)", RegexOptions.Compiled);

    static int HandlerErrors(string output)
    {
        var m = HandlerErrorCount.Matches(output);
        return m.Count == 0 ? 0 : int.Parse(m[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    static string KindOf(PMH_Hero? hero)
    {
        var m = hero?.pMissionData;
        if (m == null) return "-";
        return m.nMissionType switch
        {
            -1 => "tutorial",
            (int)MissionTypes.MT_Collection => "collection",
            (int)MissionTypes.MT_Challenges => "challenge",
            (int)MissionTypes.MT_Catching => "catching",
            (int)MissionTypes.MT_WordFinding => "word",
            (int)MissionTypes.MT_BringBackHere => "bring-back",
            (int)MissionTypes.MT_MultipleCollection => "multiple",
            _ => "type" + m.nMissionType,
        };
    }

    /// <summary>The command: runs the levels and seeds in child processes, prints each result as it comes and the table at the end.</summary>
    public static int Run(string[] args)
    {
        int from = 1, to = LastLevel, seeds = 10, jobs = Math.Max(1, Environment.ProcessorCount - 1);
        double seconds = 900;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--from": from = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--to": to = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--jobs": jobs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    default: throw new FormatException("unknown option " + args[i]);
                }
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        if (from < 1 || to > LastLevel || from > to || seeds < 1 || jobs < 1 || seconds < 30)
        {
            Console.Error.WriteLine($"levels run from 1 to {LastLevel}, seeds and jobs from 1, seconds from 30");
            return 2;
        }

        var work = new Queue<(int, int)>();
        for (int level = from; level <= to; level++)
            for (int seed = 1; seed <= seeds; seed++) work.Enqueue((level, seed));
        var results = new List<SoakResult>();
        var running = new List<(Process p, int level, int seed, Stopwatch clock, StringBuilder output)>();
        // A run gets its game time at well under real speed; far past that it is taken as hung.
        var hung = TimeSpan.FromSeconds(Math.Max(120, seconds));
        while (work.Count > 0 || running.Count > 0)
        {
            while (running.Count < jobs && work.Count > 0)
            {
                var (level, seed) = work.Dequeue();
                running.Add(Start(level, seed, seconds));
            }
            Thread.Sleep(50);
            for (int k = running.Count - 1; k >= 0; k--)
            {
                var r = running[k];
                SoakResult? result = null;
                if (r.p.HasExited)
                {
                    r.p.WaitForExit();
                    result = r.output.ToString().Split('\n').Select(SoakResult.Parse).LastOrDefault(x => x != null)
                             ?? new SoakResult(r.level, r.seed, "none", "", 0, "exit " + r.p.ExitCode, "-");
                }
                else if (r.clock.Elapsed > hung)
                {
                    try { r.p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                    r.p.WaitForExit();
                    result = new SoakResult(r.level, r.seed, "none", "hung", 0, "", "-");
                }
                if (result == null) continue;
                r.p.Dispose();
                running.RemoveAt(k);
                results.Add(result);
                Console.WriteLine(result.Line());
            }
        }
        Console.Write(Table(results));
        return results.Any(r => r.Stall.Length > 0 || r.Crash.Length > 0 || r.HandlerErrors > 0) ? 1 : 0;
    }

    static (Process, int, int, Stopwatch, StringBuilder) Start(int level, int seed, double seconds)
    {
        string self = typeof(Soak).Assembly.Location;
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!string.Equals(Path.GetFileNameWithoutExtension(Environment.ProcessPath), Path.GetFileNameWithoutExtension(self), StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(self);
        foreach (var a in new[] { "soak-run", level.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        var p = new Process { StartInfo = info };
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Append(e.Data).Append('\n'); };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (p, level, seed, Stopwatch.StartNew(), output);
    }

    /// <summary>Per level: its kind, won, lost, stalls (with their kinds), crashes and handler errors; then the totals.</summary>
    public static string Table(IReadOnlyCollection<SoakResult> results)
    {
        var sb = new StringBuilder();
        sb.Append("| level | kind | runs | won | lost | stalls | crashes | handler errors |\n|---|---|---|---|---|---|---|---|\n");
        foreach (var g in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var stalls = g.Where(r => r.Stall.Length > 0).GroupBy(r => r.Stall).Select(s => $"{s.Count()} {s.Key}").ToList();
            string kind = g.Select(r => r.Kind).FirstOrDefault(k => k != "-") ?? "-";
            sb.Append($"| {g.Key} | {kind} | {g.Count()} | {g.Count(r => r.Won)} | {g.Count(r => r.Lost)} | {(stalls.Count == 0 ? "0" : string.Join(", ", stalls))} | {g.Count(r => r.Crash.Length > 0)} | {g.Sum(r => r.HandlerErrors)} |\n");
        }
        sb.Append($"| all | | {results.Count} | {results.Count(r => r.Won)} | {results.Count(r => r.Lost)} | {results.Count(r => r.Stall.Length > 0)} | {results.Count(r => r.Crash.Length > 0)} | {results.Sum(r => r.HandlerErrors)} |\n");
        return sb.ToString();
    }
}
