using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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

          --seconds N        game time to run, in seconds (default 30)
          --step S           length of one frame in seconds (default 0.0166667, i.e. 60 a second)
          --realtime         pace frames to the wall clock (and the game's target frame rate)
          --input "SCRIPT"   input entries separated by ';', e.g. "2.5 swipe left; 3.0 tap 160 240"
          --input-file FILE  input entries from a file, one per line ('#' starts a comment)
          --scene NAME       scene to boot (default Game)
          --resources DIR    folder of the game's resources (default: the copy next to the host)
          --data DIR         folder of the saved state (default: the user's data folder)
          --fresh            start from an empty saved state in a temporary folder
          --language NAME    the phone's language, e.g. English, French (default English)
          --online           the phone has an internet connection
          --log              also print the engine's log lines
          --digest           print one line of the game's state per game second and, at the end,
                             a SHA-256 over those lines; the wall clock is pinned (see --utc)
          --utc TIME         the wall clock starts at TIME (e.g. 2024-01-01T00:00:00Z) and runs
                             with game time (default: the real clock; with --digest 2024-01-01)
          --help             this text

        Script entries: <seconds> swipe left|right|up|down | tap X Y | hold X Y SECONDS |
        key left|right|up|down|space|escape|enter|back|<letter> | tilt X Y Z
        (X and Y in the host's 320 x 480 design space, y from the bottom).
        """;

    public static int Main(string[] args)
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
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        return new Host(options, Console.Out).Run();
    }
}

public sealed class HostUsageException(string message) : Exception(message);

public sealed class HostOptions
{
    /// <summary>The space script taps and holds are given in: the game's 320 x 480 layout, y from the bottom.</summary>
    public static readonly Vector2 DesignSpace = new(320, 480);

    public float Seconds = 30f;
    public float Step = 1f / 60f;
    public bool RealTime;
    public string InputScript = "";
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

    /// <summary>The wall clock of a digest run without --utc.</summary>
    public static readonly DateTime DigestStartUtc = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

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
                case "--seconds": o.Seconds = Number(0); break;
                case "--step":
                    o.Step = Number(0.0001f);
                    if (o.Step > 1) throw new HostUsageException("--step: a frame may last at most 1 second");
                    break;
                case "--realtime": o.RealTime = true; break;
                case "--input": o.InputScript += (o.InputScript.Length > 0 ? "\n" : "") + Next(); break;
                case "--input-file":
                    {
                        var f = Next();
                        try { o.InputScript += (o.InputScript.Length > 0 ? "\n" : "") + File.ReadAllText(f); }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            throw new HostUsageException($"--input-file: cannot read '{f}': {e.Message}");
                        }
                        break;
                    }
                case "--scene": o.Scene = Next(); break;
                case "--resources":
                    o.ResourcesFolder = Next();
                    if (!Directory.Exists(o.ResourcesFolder)) throw new HostUsageException($"--resources: no folder '{o.ResourcesFolder}'");
                    break;
                case "--data": o.DataFolder = Next(); break;
                case "--fresh": o.Fresh = true; break;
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
                case "--help" or "-h": o.Help = true; break;
                default: throw new HostUsageException($"unknown option '{a}'");
            }
        }
        if (o.Fresh && o.DataFolder != null) throw new HostUsageException("--fresh and --data exclude each other");
        if (o.Digest && o.StartUtc == null) o.StartUtc = DigestStartUtc;
        return o;
    }
}

/// <summary>Runs one game session and writes what happens, one line per change.</summary>
public sealed class Host
{
    readonly HostOptions options;
    readonly TextWriter output;
    readonly UiWatcher watcher;
    string lastScreen = "";

    public World? World { get; private set; }

    public Host(HostOptions options, TextWriter output)
    {
        this.options = options;
        this.output = output;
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

    public int Run()
    {
        ScriptedInput script;
        try
        {
            script = new ScriptedInput(Engine.InputScript.Parse(options.InputScript), HostOptions.DesignSpace);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"bad input script: {e.Message}");
            return 2;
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

        var digest = options.Digest ? new RunDigest() : null;
        try
        {
            if (options.StartUtc is { } start)
            {
                // Runs with the game's unscaled time, so timers and the generators seeded from the clock repeat.
                UtcClock.Source = () => start + TimeSpan.FromSeconds(World?.Clock.UnscaledTimeExact ?? 0);
            }
            Log.Reset();
            if (options.ShowLog) Log.Sink = e => Line($"log {e.Level.ToString().ToLowerInvariant()}: {e.Message}");
            HostReport.Sink = (kind, text) =>
            {
                if (kind == "screen") lastScreen = text;
                Line($"{kind} {text}");
            };
            // Also loads the game's assembly, so the scene finds the game's behaviours by name.
            Game.GameStatics.ResetAll();
            World = new World(worldOptions);
            // The publisher's layer is not here: its methods take the calls and answer nothing.
            World.Platform.Activity = new ScriptedActivity();
            try
            {
                World.LoadScene(options.Scene);
            }
            catch (ResourceFormatException e)
            {
                Console.Error.WriteLine($"cannot boot scene '{options.Scene}': {e.Message}");
                return 1;
            }
            Line($"boot scene {options.Scene}");
            watcher.Observe(World);

            int frames = (int)Math.Round(options.Seconds / options.Step);
            var pace = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                script.Feed(World.Input, World.Clock.UnscaledTimeExact + options.Step);
                World.Step(options.Step);
                watcher.Observe(World);
                digest?.AfterFrame(World, script.Script.Entries.Count - script.Pending, DigestLine);
                if (World.App.QuitRequested) { Line("quit"); break; }
                if (options.RealTime) Pace(pace, f + 1);
            }
            World.NotifyQuit();
            Summary();
            if (digest != null) Line($"digest sha256 {digest.Hash()} over {digest.Lines} lines");
            return 0;
        }
        finally
        {
            World?.Dispose();
            HostReport.Reset();
            Log.Sink = null;
            if (options.StartUtc != null) UtcClock.Reset();
            if (tempData != null) try { Directory.Delete(tempData, true); } catch (IOException) { }
        }
    }

    void Pace(Stopwatch pace, int framesDone)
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
        Line($"summary frames {w.Clock.FrameCount}, game time {w.Clock.Time.ToString("F3", CultureInfo.InvariantCulture)} s" +
             (lastScreen.Length > 0 ? $", screen {lastScreen}" : "") +
             $", canvases shown [{string.Join(", ", watcher.Shown)}], warnings {warnings}, errors {errors}, handler errors {w.HandlerErrors}");
    }
}
