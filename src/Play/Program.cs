using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using StreetChase.Engine;
using StreetChase.TestSupport;

namespace StreetChase.Play;

/// <summary>
/// The command-line host: boots the game scene, advances it frame by frame, feeds scripted input
/// and prints what a player would see as it changes.
/// </summary>
public static class Program
{
    public const string Usage = """
        Usage: dotnet run --project src/Play -- [options]

          --seconds N        game time to run, in seconds (default 30, at most a week)
          --step S           length of one frame in seconds, or a fraction such as 1/30
                             (default 1/60)
          --realtime         pace frames to the wall clock (and the game's target frame rate)
          --input "SCRIPT"   input entries separated by ';', e.g. "2.5 swipe left; 3.0 tap 160 240"
          --input-file FILE  input entries from a file, one per line ('#' starts a comment; at most 1 MiB)
          --scene NAME       scene to boot (default Game)
          --resources DIR    folder of the game's resources (default: the copy next to the host)
          --data DIR         folder of the saved state (default: the user's data folder)
          --fresh            start from an empty saved state in a temporary folder
          --saved NAME=VALUE store VALUE under the saved setting NAME (a playerPref_ name) before
                             the game boots, e.g. --saved playerPref_Tutorial=1; repeatable
          --language NAME    the phone's language, e.g. English, French (default English)
          --online           the phone has an internet connection
          --log              also print the engine's log lines
          --digest           print one line of the game's state per game second and, at the end,
                             a SHA-256 over those lines; the wall clock is pinned (see --utc)
          --utc TIME         the wall clock starts at TIME (e.g. 2024-01-01T00:00:00Z) and runs
                             with game time (default: the real clock; with --digest 2024-01-01)
          --seed N           seed the hero's random generator with N (default: from the clock)
          --testers          Debug builds only: place the tester panels (the test canvas with its
                             shortcut buttons and frame-rate read-out, the debug overlay)
          --help             this text

        Script entries: <seconds> swipe left|right|up|down [X Y] | tap X Y | hold X Y SECONDS |
        drag X1 Y1 X2 Y2 SECONDS | key left|right|up|down|space|escape|enter|back|<letter> |
        tilt X Y Z | background | foreground
        (X and Y in the host's 320 x 480 design space, y from the bottom; at most 10 fingers at once).

        Exit codes: 0 done, 1 the scene cannot boot, 2 bad arguments or script, 3 start-up failed,
        4 another host uses the data folder, 130/143 stopped by Ctrl+C/SIGTERM (saved first).
        """;

    public static int Main(string[] args)
    {
        try
        {
            HostOptions options;
            try
            {
                options = HostOptions.Parse(args);
            }
            catch (HostUsageException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine("Try --help.");
                return ExitCodes.Usage;
            }
            if (options.Help)
            {
                Console.WriteLine(Usage);
                return ExitCodes.Done;
            }
            foreach (var note in options.Notes) Console.Error.WriteLine(note);
            return new Host(options, Console.Out).Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The player gets what went wrong, not the host's insides.
            Console.Error.WriteLine($"the host stopped: {e.GetType().Name}: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}

/// <summary>What the host's exit code says.</summary>
public static class ExitCodes
{
    public const int Done = 0;
    /// <summary>The scene cannot boot, or the host met an error of its own.</summary>
    public const int Failed = 1;
    public const int Usage = 2;
    /// <summary>The game's start-up stopped or one of its steps failed.</summary>
    public const int StartUpFailed = 3;
    public const int DataInUse = 4;
    public const int Interrupted = 130;
    public const int Terminated = 143;
}

public sealed class HostUsageException(string message) : Exception(message);

public sealed class HostOptions
{
    /// <summary>The space script taps and holds are given in: the game's 320 x 480 layout, y from the bottom.</summary>
    public static readonly Vector2 DesignSpace = new(320, 480);

    /// <summary>The longest run the host makes (a week of game time); more is capped with a note.</summary>
    public const double MaxSeconds = 7 * 24 * 3600;
    /// <summary>The largest input file read; a script of gestures is far smaller.</summary>
    public const int MaxScriptBytes = 1 << 20;

    public double Seconds = 30;
    public float Step = 1f / 60f;
    public bool RealTime;
    /// <summary>The input entries by source ("--input", or the file name), in the order given.</summary>
    public List<(string origin, string text)> InputSources = new();
    /// <summary>Things the host changed from what was asked, for the player to read.</summary>
    public List<string> Notes = new();
    public string Scene = "Game";
    public string? ResourcesFolder;
    public string? DataFolder;
    public bool Fresh;
    public string Language = "English";
    public bool Online;
    public bool ShowLog;
    public bool Digest;
    /// <summary>Where the wall clock starts, when it is pinned to the game's time.</summary>
    public DateTime? StartUtc;
    public bool Help;
    /// <summary>Saved settings to store before boot: the constants' field name and the value's text, in order.</summary>
    public List<(string Name, string Value)> Saved = new();
    /// <summary>Seeds the hero's generator, so two runs with one seed lay the same streets.</summary>
    public int? Seed;
    /// <summary>Place the tester panels (Debug builds only).</summary>
    public bool Testers;

    /// <summary>The wall clock of a digest run without --utc.</summary>
    public static readonly DateTime DigestStartUtc = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A "NAME=VALUE" pair whose name is a saved-setting key of the game's constants.</summary>
    static (string, string) SavedSetting(string text)
    {
        int eq = text.IndexOf('=');
        if (eq <= 0) throw new HostUsageException($"--saved: '{text}' is not NAME=VALUE");
        string name = text[..eq], value = text[(eq + 1)..];
        if (Game.SavedSettingNames.KeyOf(name) == null)
            throw new HostUsageException($"--saved: '{name}' is not a saved setting (a playerPref_ name of the game's constants)");
        return (name, value);
    }

    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new HostUsageException($"{a} needs a value");
                return args[++i];
            }
            float Number(float min)
            {
                var s = Next();
                if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min)
                    throw new HostUsageException($"{a}: '{s}' is not a number of at least {min.ToString(CultureInfo.InvariantCulture)}");
                return v;
            }
            switch (a)
            {
                case "--seconds":
                    {
                        var text = Next();
                        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
                            throw new HostUsageException($"{a}: '{text}' is not a number of at least 0");
                        if (v > MaxSeconds)
                        {
                            o.Notes.Add($"--seconds: {text} is more than a run may last; running {MaxSeconds.ToString(CultureInfo.InvariantCulture)} s instead");
                            v = MaxSeconds;
                        }
                        o.Seconds = v;
                        break;
                    }
                case "--step" when i + 1 < args.Length && args[i + 1].Contains('/'):
                    {
                        // A fraction such as 1/30: the phone's frame time as it is usually given.
                        var text = Next();
                        var parts = text.Split('/');
                        if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
                            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) || !(den > 0) || !float.IsFinite(num / den) || num / den < 0.0001f)
                            throw new HostUsageException($"{a}: '{text}' is not a number or a fraction of at least 0.0001");
                        o.Step = num / den;
                        if (o.Step > 1) throw new HostUsageException("--step: a frame may last at most 1 second");
                        break;
                    }
                case "--step":
                    o.Step = Number(0.0001f);
                    if (o.Step > 1) throw new HostUsageException("--step: a frame may last at most 1 second");
                    break;
                case "--realtime": o.RealTime = true; break;
                case "--input": o.InputSources.Add(("--input", Next())); break;
                case "--input-file":
                    {
                        var f = Next();
                        o.InputSources.Add((f, ReadScriptFile(f)));
                        break;
                    }
                case "--scene": o.Scene = Next(); break;
                case "--resources":
                    o.ResourcesFolder = Next();
                    if (!Directory.Exists(o.ResourcesFolder)) throw new HostUsageException($"--resources: no folder '{o.ResourcesFolder}'");
                    break;
                case "--data":
                    o.DataFolder = Next();
                    // An empty name would put the saved state into whatever folder the host runs in.
                    if (string.IsNullOrWhiteSpace(o.DataFolder)) throw new HostUsageException("--data: the folder name is empty");
                    if (File.Exists(o.DataFolder)) throw new HostUsageException($"--data: '{o.DataFolder}' is a file, not a folder");
                    break;
                case "--fresh": o.Fresh = true; break;
                case "--saved": o.Saved.Add(SavedSetting(Next())); break;
                case "--language": o.Language = Next(); break;
                case "--online": o.Online = true; break;
                case "--log": o.ShowLog = true; break;
                case "--digest": o.Digest = true; break;
                case "--utc":
                    {
                        var s = Next();
                        if (!DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
                            throw new HostUsageException($"--utc: '{s}' is not a date and time (e.g. 2024-01-01T00:00:00Z)");
                        o.StartUtc = DateTime.SpecifyKind(t, DateTimeKind.Utc);
                        break;
                    }
                case "--seed":
                    {
                        var text = Next();
                        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                            throw new HostUsageException($"--seed: '{text}' is not a whole number from {int.MinValue} to {int.MaxValue}");
                        o.Seed = seed;
                        break;
                    }
                case "--testers":
                    // The panels wipe saved data and hand out coins: a Release game does not carry them.
                    if (!Game.GameWorldOptions.TesterPanelsBuilt)
                        throw new HostUsageException("--testers: the tester panels are in Debug builds only; run the Debug host (dotnet run --project src/Play -c Debug -- --testers ...)");
                    o.Testers = true;
                    break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new HostUsageException($"unknown option '{a}'");
            }
        }
        if (o.Fresh && o.DataFolder != null) throw new HostUsageException("--fresh and --data exclude each other");
        if (o.Digest && o.StartUtc == null) o.StartUtc = DigestStartUtc;
        return o;
    }

    /// <summary>All the input script entries, each naming its source in messages.</summary>
    public InputScript ParseScript() => Engine.InputScript.Parse(InputSources);

    /// <summary>
    /// The text of an input file: a regular file of at most <see cref="MaxScriptBytes"/> bytes.
    /// Devices, folders and endless streams are refused before they can fill the memory.
    /// </summary>
    internal static string ReadScriptFile(string f)
    {
        const string option = "--input-file";
        if (string.IsNullOrWhiteSpace(f)) throw new HostUsageException($"{option}: the file name is empty");
        if (Directory.Exists(f)) throw new HostUsageException($"{option}: '{f}' is a folder, not a file");
        if (!File.Exists(f)) throw new HostUsageException($"{option}: no file '{f}'");
        var bytes = new byte[MaxScriptBytes + 1];
        int read = 0;
        long length;
        try
        {
            using var fs = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (!fs.CanSeek) throw new HostUsageException($"{option}: '{f}' is not a regular file");
            length = fs.Length;
            if (length > MaxScriptBytes)
                throw new HostUsageException($"{option}: '{f}' holds {length} bytes, more than the {MaxScriptBytes} a script may have");
            for (int n; read < bytes.Length && (n = fs.Read(bytes, read, bytes.Length - read)) > 0;) read += n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new HostUsageException($"{option}: cannot read '{f}': {e.Message}");
        }
        // A device says it holds nothing and reads without end; a regular file reads what it holds.
        if (read != length) throw new HostUsageException($"{option}: '{f}' is not a regular file");
        using var reader = new StreamReader(new MemoryStream(bytes, 0, read), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/// <summary>
/// Something that plays along while the host runs (a test's player bot): before each frame it reads
/// the game and may add entries to the script, due at <paramref name="now"/> or later.
/// </summary>
public interface IHostPlayer
{
    void BeforeFrame(World world, double now, ScriptedInput script);
}

/// <summary>Runs one game session and writes what happens, one line per change.</summary>
public sealed class Host
{
    readonly HostOptions options;
    readonly TextWriter output;
    readonly TextWriter errors;
    readonly UiWatcher watcher;
    string lastScreen = "";
    int robbersCaught;
    // The map level last played (the game forgets it when the level ends).
    int lastMapLevel;
    bool lastRobberCaught;
    bool startUpFailed;
    // Set from a signal handler's thread; the frame loop looks at it between frames.
    volatile int stopSignal;

    public World? World { get; private set; }
    /// <summary>Plays along with the script, frame by frame (none by default).</summary>
    public IHostPlayer? Player { get; set; }
    /// <summary>The data folder of the last run (a temporary one with --fresh, removed when the run ends).</summary>
    public string? DataFolder { get; private set; }

    public Host(HostOptions options, TextWriter output, TextWriter? errors = null)
    {
        this.options = options;
        this.output = output;
        this.errors = errors ?? Console.Error;
        watcher = new UiWatcher(Line);
    }

    void Line(string text) => output.WriteLine(Stamp(text));

    string Stamp(string text) => $"{(World?.Clock.UnscaledTime ?? 0).ToString("F3", CultureInfo.InvariantCulture)} {text}";

    // Writes a digest line and gives it back as written, for the hash.
    string DigestLine(string text)
    {
        var line = Stamp(text);
        output.WriteLine(line);
        return line;
    }

    /// <summary>
    /// Ends the run after the current frame, as the app ends when it quits (the quit-time save runs
    /// and a temporary data folder is removed). Ctrl+C and SIGTERM land here; safe from any thread.
    /// </summary>
    public void RequestStop(PosixSignal signal) => stopSignal = signal == PosixSignal.SIGINT ? ExitCodes.Interrupted : ExitCodes.Terminated;

    /// <summary>Ends the run after the current frame as if its time were up (a player that has seen enough).</summary>
    public void RequestEnd() => endRequested = true;
    volatile bool endRequested;

    public int Run()
    {
        ScriptedInput script;
        try
        {
            script = new ScriptedInput(options.ParseScript(), HostOptions.DesignSpace);
        }
        catch (FormatException e)
        {
            errors.WriteLine($"bad input script: {e.Message}");
            return ExitCodes.Usage;
        }

        string? tempData = null;
        var data = options.DataFolder;
        if (options.Fresh)
            data = tempData = Path.Combine(Path.GetTempPath(), "streetchase-" + Guid.NewGuid().ToString("N"));
        var worldOptions = Game.GameWorldOptions.Create();
        worldOptions.SystemLanguage = options.Language;
        worldOptions.InternetReachable = options.Online;
        if (data != null) worldOptions.PersistentDataPath = data;
        if (options.ResourcesFolder != null) worldOptions.ResourcesRoot = options.ResourcesFolder;
        DataFolder = worldOptions.PersistentDataPath;

        // Two hosts on one saved state would each save over the other's changes.
        var dataLock = DataFolderLock.Take(worldOptions.PersistentDataPath, out var lockProblem, out bool inUse);
        if (dataLock == null)
        {
            errors.WriteLine(lockProblem);
            if (tempData != null) try { Directory.Delete(tempData, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return inUse ? ExitCodes.DataInUse : ExitCodes.Failed;
        }

        var digest = options.Digest ? new RunDigest() : null;
        var signals = new List<PosixSignalRegistration>();
        try
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                try
                {
                    signals.Add(PosixSignalRegistration.Create(signal, c =>
                    {
                        c.Cancel = true;
                        RequestStop(c.Signal);
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }

            if (options.StartUtc is { } start)
            {
                // Runs with the game's unscaled time, so timers and the generators seeded from the clock repeat.
                UtcClock.Source = () => start + TimeSpan.FromSeconds(World?.Clock.UnscaledTimeExact ?? 0);
            }
            Log.Reset();
            if (options.ShowLog) Log.Sink = e => Line($"log {e.Level.ToString().ToLowerInvariant()}: {WithoutStackTrace(e.Message)}");
            HostReport.Sink = (kind, text) =>
            {
                if (kind == "screen")
                {
                    lastScreen = text;
                    // The caught-robber screen comes once a catch.
                    if (text == "Screen_LevelupScreen") robbersCaught++;
                }
                if (kind == "startup" && (text.StartsWith("failed", StringComparison.Ordinal) || text.StartsWith("step failed", StringComparison.Ordinal)))
                    startUpFailed = true;
                Line($"{kind} {text}");
            };
            // Also loads the game's assembly, so the scene finds the game's behaviours by name.
            Game.GameStatics.ResetAll();
            Game.GameWorldOptions.HeroSeed = options.Seed;
            Game.GameWorldOptions.TesterPanels = options.Testers;
            World = new World(worldOptions);
            foreach (var (name, value) in options.Saved) Game.SavedSettingNames.Store(name, value);
            // The publisher's layer is not here: its methods take the calls and answer nothing.
            World.Platform.Activity = new ScriptedActivity();
            try
            {
                World.LoadScene(options.Scene);
            }
            catch (ResourceFormatException e)
            {
                errors.WriteLine($"cannot boot scene '{options.Scene}': {e.Message}");
                return ExitCodes.Failed;
            }
            Line($"boot scene {options.Scene}");
            watcher.Observe(World);

            long frames = (long)Math.Round(options.Seconds / options.Step);
            var pace = Stopwatch.StartNew();
            int code = ExitCodes.Done;
            for (long f = 0; f < frames; f++)
            {
                if (stopSignal != 0 || endRequested) break;
                try
                {
                    Player?.BeforeFrame(World, World.Clock.UnscaledTimeExact + options.Step, script);
                    script.Feed(World.Input, World.Clock.UnscaledTimeExact + options.Step);
                }
                catch (FormatException e)
                {
                    errors.WriteLine($"bad input script: {e.Message}");
                    code = ExitCodes.Usage;
                    break;
                }
                World.Step(options.Step);
                watcher.Observe(World);
                if (Game.PMH_GameView.pHero is { } played)
                {
                    if (played.nLastLoadedLevel > 0) lastMapLevel = played.nLastLoadedLevel;
                    // The last robber's catch goes straight to the results, without the caught-robber screen.
                    if (played.b10thEnemyCaught && !lastRobberCaught) robbersCaught++;
                    lastRobberCaught = played.b10thEnemyCaught;
                }
                digest?.AfterFrame(World, script.Script.Entries.Count - script.Pending, DigestLine);
                if (World.App.QuitRequested) { Line("quit"); break; }
                if (options.RealTime) Pace(pace, f + 1);
            }
            if (stopSignal != 0)
            {
                Line(stopSignal == ExitCodes.Interrupted ? "stopped by Ctrl+C" : "stopped by SIGTERM");
                code = stopSignal;
            }
            watcher.Flush();
            World.NotifyQuit();
            Summary();
            if (digest != null) Line($"digest sha256 {digest.Hash()} over {digest.Lines} lines");
            if (code == ExitCodes.Done && startUpFailed) code = ExitCodes.StartUpFailed;
            return code;
        }
        finally
        {
            foreach (var s in signals) s.Dispose();
            World?.Dispose();
            HostReport.Reset();
            Log.Sink = null;
            if (options.StartUtc != null) UtcClock.Reset();
            dataLock.Dispose();
            if (tempData != null) try { Directory.Delete(tempData, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A log message without the lines of a stack trace (handler errors carry one for the log).</summary>
    internal static string WithoutStackTrace(string message)
    {
        if (!message.Contains("\n", StringComparison.Ordinal)) return message;
        var kept = message.Split('\n')
            .Where(l => !l.StartsWith("   at ", StringComparison.Ordinal) && !l.StartsWith("--- End of", StringComparison.Ordinal))
            .Select(l => l.TrimEnd('\r'));
        return string.Join("\n", kept).TrimEnd();
    }

    void Pace(Stopwatch pace, long framesDone)
    {
        float step = options.Step;
        int target = World!.Clock.TargetFrameRate;
        if (target > 0) step = Math.Max(step, 1f / target);
        var due = TimeSpan.FromSeconds(framesDone * step);
        var wait = due - pace.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    void Summary()
    {
        var w = World!;
        // Counted as written: the log keeps only its latest lines.
        int warnings = Log.Written(LogLevel.Warning);
        int errors = Log.Written(LogLevel.Error);
        Line(PlacementSummary());
        if (w.Ui.IsShown("ChaseEndCanvas"))
        {
            string distance = w.Ui.TextOf("ChaseEndCanvas/DistanceCountTxt") ?? "-";
            Line($"summary chase distance {distance} m, robbers caught {robbersCaught}");
        }
        // After a map level: what the map keeps of it.
        if (lastMapLevel > 0 && Game.PMH_GameView.pMapObj is { } map)
            Line($"summary map level {lastMapLevel}: stars saved {map.getLevelStarDetails(lastMapLevel)}, unlocked level {map.getUnlockedLevel()}");
        Line($"summary frames {w.Clock.FrameCount}, game time {w.Clock.Time.ToString("F3", CultureInfo.InvariantCulture)} s" +
             (lastScreen.Length > 0 ? $", screen {lastScreen}" : "") +
             $", canvases shown [{string.Join(", ", watcher.Shown)}], warnings {warnings}, errors {errors}, handler errors {w.HandlerErrors}");
    }

    /// <summary>The records the placement laid, by kind, and the draws of the hero's generator and the race's placement streams.</summary>
    static string PlacementSummary()
    {
        var hero = Game.PMH_GameView.pHero;
        var mp = Game.PMH_GameView.pMultiplayerManager;
        string draws = $"hero {hero?.sysRandom.Draws ?? 0}";
        if (mp?.sysRandomWithSeed_ObjInfo is { } obj) draws += $", race objects {obj.Draws}, race general {mp.sysRandomWithSeed?.Draws ?? 0}";
        return $"summary placement laid {Game.PMH_PlacementTally.Describe()}; draws {draws}";
    }
}
