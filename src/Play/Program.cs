using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using StreetChase.Engine;
using StreetChase.TestSupport;

namespace StreetChase.Play;

/// <summary>
/// The command-line host: boots the game scene, advances it frame by frame, feeds scripted input
/// and prints what a player would see as it changes.
/// </summary>
public static class Program
{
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
                Console.Error.WriteLine(UsageMessage.Of(e.Message, args));
                Console.Error.WriteLine("Try --help.");
                return ExitCodes.Usage;
            }
            if (options.Help)
            {
                Console.Write(HostCommandLine.Help());
                return ExitCodes.Done;
            }
            foreach (var note in options.Notes) Console.Error.WriteLine(note);
            return new Host(options, Console.Out).Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The player gets what went wrong, not the host's insides.
            Console.Error.WriteLine($"the host stopped: {e.GetType().Name}: {Quoted.Escape(e.Message)}");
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
    /// <summary>The terminal was closed (SIGHUP): the run ends as on SIGTERM.</summary>
    public const int HungUp = 129;
    public const int Interrupted = 130;
    public const int Terminated = 143;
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
    readonly TapTargets tapTargets;
    string lastScreen = "";
    // The scene the player is in once the boot scene has been left (null: still the boot scene's screens).
    string? sceneLeftTo;
    int robbersCaught;
    // The map level last played (the game forgets it when the level ends).
    int lastMapLevel;
    bool lastRobberCaught;
    bool startUpFailed;
    bool clockMoved;
    // Set from a signal handler's thread; the frame loop looks at it between frames.
    volatile int stopSignal;

    public World? World { get; private set; }
    /// <summary>The page server of a view session (null otherwise).</summary>
    public StreetChase.View.ViewServer? View { get; private set; }
    /// <summary>Plays along with the script, frame by frame (none by default).</summary>
    public IHostPlayer? Player { get; set; }
    /// <summary>The data folder of the last run (a temporary one with --fresh, removed when the run ends).</summary>
    public string? DataFolder { get; private set; }

    public Host(HostOptions options, TextWriter output, TextWriter? errors = null)
    {
        this.options = options;
        this.output = output;
        this.errors = errors ?? Console.Error;
        watcher = UiWatcher.Printing(Line);
        tapTargets = new TapTargets(Line, HostOptions.DesignSpace, options.Buttons);
    }

    // Every line may carry text from outside (a script's, a services file's, a name from a room):
    // its control characters are written out, never sent to the terminal as they are.
    void Line(string text) => output.WriteLine(Stamp(Quoted.Escape(text)));

    // The watcher's lines are put together here with their stamp, so printing one makes no string of it.
    char[] lineBuffer = new char[256];

    void Line(ReadOnlySpan<char> text)
    {
        // The stamp as Stamp writes it: the unscaled time with three decimals, then a space.
        float time = World?.Clock.UnscaledTime ?? 0;
        int n;
        while (!time.TryFormat(lineBuffer, out n, "F3", CultureInfo.InvariantCulture) || n + 1 + text.Length > lineBuffer.Length)
            lineBuffer = new char[Math.Max(lineBuffer.Length * 2, text.Length + 64)];
        lineBuffer[n++] = ' ';
        text.CopyTo(lineBuffer.AsSpan(n));
        output.WriteLine(lineBuffer.AsSpan(0, n + text.Length));
    }

    // A game's report line ("street 12") put together in kept characters.
    char[] reportBuffer = new char[64];

    void Line(string kind, string text)
    {
        int length = kind.Length + 1 + Quoted.EscapedLength(text);
        if (reportBuffer.Length < length) reportBuffer = new char[Math.Max(reportBuffer.Length * 2, length)];
        kind.CopyTo(reportBuffer);
        reportBuffer[kind.Length] = ' ';
        Quoted.EscapeInto(text, reportBuffer.AsSpan(kind.Length + 1));
        Line(reportBuffer.AsSpan(0, length));
    }

    int linksPrinted;
    // The room as last printed: none printed yet, or its name (null once out of it), head count, size and master role.
    bool roomPrinted;
    string? roomName;
    int roomPlayers, roomSize;
    bool roomMaster;

    /// <summary>
    /// "room NAME players P/M master yes|no" whenever the room this phone is in, its head count or
    /// the master role changes ("room none" once out of it), so a test can tell who leads the room.
    /// </summary>
    void PrintRoom()
    {
        var room = Game.MP_RoomService.CurrentRoom;
        if (room == null)
        {
            if (!roomPrinted || roomName == null) return;
            roomName = null;
            Line("room none");
            return;
        }
        bool master = Game.MP_RoomService.IsMasterClient;
        if (roomPrinted && roomName == room.Name && roomPlayers == room.PlayerCount && roomSize == room.MaxPlayers && roomMaster == master) return;
        (roomPrinted, roomName, roomPlayers, roomSize, roomMaster) = (true, room.Name, room.PlayerCount, room.MaxPlayers, master);
        Line(string.Create(CultureInfo.InvariantCulture, $"room {Quoted.Cut(room.Name)} players {room.PlayerCount}/{room.MaxPlayers} master {(master ? "yes" : "no")}"));
    }

    /// <summary>"link ADDRESS" for every link the game has handed to the phone (a store page, a mail) since the last frame.</summary>
    void PrintLinks()
    {
        if (World == null) return;
        var urls = World.App.OpenedUrls;
        while (linksPrinted < urls.Count) Line($"link {urls[linksPrinted++]}");
    }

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
    /// and a temporary data folder is removed). Ctrl+C, SIGTERM and SIGHUP land here; safe from any thread.
    /// </summary>
    public void RequestStop(PosixSignal signal) => stopSignal = signal switch
    {
        PosixSignal.SIGINT => ExitCodes.Interrupted,
        PosixSignal.SIGHUP => ExitCodes.HungUp,
        _ => ExitCodes.Terminated,
    };

    static string StopName(int code) => code switch
    {
        ExitCodes.Interrupted => "Ctrl+C",
        ExitCodes.HungUp => "SIGHUP",
        _ => "SIGTERM",
    };

    /// <summary>How long a signal waits for the run to come to its stop before the host ends without it.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(10);
    int stopWatchStarted;
    volatile bool runEnded;

    /// <summary>
    /// After a signal: a run that does not reach its stop in time (a read that blocks, a frame that
    /// hangs) is ended anyway, its temporary folder removed, with the signal's exit code.
    /// </summary>
    void WatchStop(string? tempData)
    {
        if (Interlocked.Exchange(ref stopWatchStarted, 1) != 0) return;
        var watch = new Thread(() =>
        {
            Thread.Sleep(StopGrace);
            if (runEnded) return;
            int code = stopSignal;
            errors.WriteLine($"stopped by {StopName(code)}: the run did not come to a stop within {StopGrace.TotalSeconds} s, ended without the quit-time save");
            if (tempData != null) try { Directory.Delete(tempData, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Environment.Exit(code);
        }) { IsBackground = true, Name = "stop watch" };
        watch.Start();
    }

    /// <summary>Ends the run after the current frame as if its time were up (a player that has seen enough).</summary>
    public void RequestEnd() => endRequested = true;
    volatile bool endRequested;

    public int Run()
    {
        ScriptedInput script;
        try
        {
            script = new ScriptedInput(options.ParseScript(), HostOptions.DesignSpace);
            foreach (var e in script.Script.Entries)
                if (e.Action == ScriptAction.Publisher && !PublisherAnswer.IsReply(e.Message))
                    throw new FormatException($"Input script {(e.Origin.Length > 0 ? Quoted.Cut(e.Origin) + " " : "")}line {e.Line} (\"{Quoted.Cut(e.Source)}\"): '{Quoted.Cut(e.Message)}' is no message the publisher sends ({string.Join(", ", Game.HuaweiManager.ActivityMethods.Where(m => m.Reply != null).Select(m => m.Reply))})");
            script.DeviceChanged += e =>
            {
                // Told once the frame it moved has run, with the phone's clock at that frame.
                if (e.Action == ScriptAction.Clock) clockMoved = true;
                // Sent unasked, as the publisher's layer may: it arrives at the next frame's start.
                else if (e.Action == ScriptAction.Publisher) World?.Platform.SendMessageToObject(Game.HuaweiManager.ObjectName, e.Message, e.Text);
            };
        }
        catch (FormatException e)
        {
            errors.WriteLine($"bad input script: {Quoted.Escape(e.Message)}");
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
        if (options.View) (worldOptions.ScreenWidth, worldOptions.ScreenHeight) = (ViewSession.ScreenWidth, ViewSession.ScreenHeight);
        if (options.Screen is { } screen) (worldOptions.ScreenWidth, worldOptions.ScreenHeight) = screen;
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
        ViewSession? view = null;
        try
        {
            if (options.View)
            {
                view = ViewSession.Start(options, out var problem);
                if (view == null)
                {
                    errors.WriteLine(problem);
                    return ExitCodes.Usage;
                }
                View = view.Server;
            }
            // A closed terminal (SIGHUP) ends the run as SIGTERM does; other signals keep their default.
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            {
                try
                {
                    signals.Add(PosixSignalRegistration.Create(signal, c =>
                    {
                        c.Cancel = true;
                        RequestStop(c.Signal);
                        WatchStop(tempData);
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
                    // The caught-robber screen comes once a catch.
                    if (text == "Screen_LevelupScreen") robbersCaught++;
                    // A screen set again over itself (a button that goes back and then goes home) changes nothing a player sees.
                    bool same = text == lastScreen;
                    lastScreen = text;
                    sceneLeftTo = null;
                    if (same) return;
                }
                if (kind == "startup" && (text.StartsWith("failed", StringComparison.Ordinal) || text.StartsWith("step failed", StringComparison.Ordinal)))
                    startUpFailed = true;
                Line(kind, text);
            };
            // Also loads the game's assembly, so the scene finds the game's behaviours by name.
            Game.GameStatics.ResetAll();
            Game.GameWorldOptions.HeroSeed = options.Seed;
            Game.GameWorldOptions.TesterPanels = options.Testers;
            Game.MP_RoomService.ServerUrl = options.RoomServer;
            Game.PMH_MultiplayerManager.DeveloperRaceSeed = options.Seed;
            Game.PMH_MultiplayerManager.RoomRaceSeed = options.RaceSeed;
            Game.PMH_MultiplayerManager.RoomRaceLevel = options.RaceLevel;
            World = new World(worldOptions);
            foreach (var (name, value) in options.Saved)
            {
                if (Game.SavedSettingNames.Store(name, value)) continue;
                // Dropping it quietly would run a game other than the one asked for.
                Line($"startup failed: --saved {name}: the saved settings take no writes (see the log: their constants differ, or the store is unavailable)");
                return ExitCodes.StartUpFailed;
            }
            // Checked when the options were read.
            foreach (var (key, value) in options.Remote) Game.PMH_GameView.SetRemoteOverride(key, value, out _);
            // The publisher's layer is not here: a stand-in answers as the --publisher rules say.
            var publisher = PublisherAnswer.StandIn(options.Publisher);
            World.Platform.Activity = publisher;
            World.Platform.CallMade += c =>
            {
                if (publisher.HasRule(c.Method)) Line($"publisher call {c.Method}{string.Concat(c.Args.Select(a => " " + a.ToString(CultureInfo.InvariantCulture)))}");
            };
            World.Platform.Delivering += m =>
            {
                if (m.ObjectName == Game.HuaweiManager.ObjectName) Line($"publisher reply {m.Method} \"{Quoted.Cut(m.Text)}\"{(m.Delivered ? "" : " (nothing receives it)")}");
            };
            // The online stand-in answers as the services file says; by default nothing answers.
            // With a services file each request shows as an "online" line.
            if (options.Services is { } services)
            {
                services.Apply();
                Game.PMH_OnlineServices.Report = text => Line("online " + text);
            }
            try
            {
                World.LoadScene(options.Scene);
            }
            catch (ResourceFormatException e)
            {
                errors.WriteLine($"cannot boot scene '{Quoted.Cut(options.Scene)}': {Quoted.Escape(e.Message)}");
                return ExitCodes.Failed;
            }
            Line($"boot scene {Quoted.Cut(options.Scene)}");
            // A new scene starts without a screen of the game's: the first one it sets is printed, even the one of before.
            World.SceneCleared += name => { lastScreen = ""; sceneLeftTo = name; };
            World.SceneLoaded += name => Line($"scene {name}");
            options.Services?.ScheduleCalls();
            watcher.Observe(World);
            if (view != null) Line($"view {view.Server.Address}");

            long frames = (long)Math.Round(options.Seconds / options.Step);
            bool raceDevPending = options.RaceDev != null;
            int raceEntriesLeft = options.RaceEntries;
            // Each entry waits for the home screen to show anew: it is left for the lobby, and comes back after a race.
            bool homeShownAnew = true;
            var pace = Stopwatch.StartNew();
            paceDue = 0;
            int code = ExitCodes.Done;
            for (long f = 0; f < frames; f++)
            {
                if (stopSignal != 0 || endRequested) break;
                try
                {
                    Player?.BeforeFrame(World, World.Clock.UnscaledTimeExact + options.Step, script);
                    if (!options.CheckFrames) view?.BeforeFrame(World.Clock.UnscaledTimeExact + options.Step, script);
                    script.Feed(World.Input, World.Clock.UnscaledTimeExact + options.Step);
                }
                catch (FormatException e)
                {
                    errors.WriteLine($"bad input script: {Quoted.Escape(e.Message)}");
                    code = ExitCodes.Usage;
                    break;
                }
                World.Step(options.Step);
                if (clockMoved)
                {
                    clockMoved = false;
                    Line($"clock {UtcClock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)}");
                }
                view?.AfterFrame(World);
                watcher.Observe(World);
                PrintLinks();
                if (options.RoomServer != null) PrintRoom();
                tapTargets.Observe(World);
                if (World.Input.InputString.Length > 0 && !World.Input.TextTaken)
                    Line($"note: typed \"{Quoted.Cut(World.Input.InputString)}\" went nowhere: no input field has the focus (tap one first)");
                if (Game.PMH_GameView.pHero is { } played)
                {
                    if (played.nLastLoadedLevel > 0) lastMapLevel = played.nLastLoadedLevel;
                    // The last robber's catch goes straight to the results, without the caught-robber screen.
                    if (played.b10thEnemyCaught && !lastRobberCaught) robbersCaught++;
                    lastRobberCaught = played.b10thEnemyCaught;
                }
                if (raceDevPending && Game.PMH_GameView.nScreenMode == (int)Game.ScreenModes.Screen_HomeScreen
                    && Game.PMH_GameView.pMultiplayerManager is { } races)
                {
                    raceDevPending = false;
                    // As the home screen's buttons do when they leave it.
                    Game.PMH_GameView.HomeScreenCanvas?.SetActive(false);
                    Game.PMH_GameView.nLevelnum = options.RaceDev!.Value;
                    races.testing();
                }
                // The race button is hidden on every frame of the home screen: its handler is called as its tap would.
                bool homeShown = Game.PMH_GameView.nScreenMode == (int)Game.ScreenModes.Screen_HomeScreen
                    && Game.PMH_GameView.HomeScreenCanvas is { ActiveInHierarchy: true };
                if (!homeShown) homeShownAnew = true;
                else if (raceEntriesLeft > 0 && homeShownAnew
                    && Game.PMH_GameView.HomeScreenCanvas!.GetComponent<Game.HomeScreenManager>() is { } homeButtons)
                {
                    raceEntriesLeft--;
                    homeShownAnew = false;
                    Line("race entry: the home screen's race button");
                    homeButtons.HS_MultiplayerBtnEvent();
                }
                digest?.AfterFrame(World, script.Script.Entries.Count - script.Pending, DigestLine);
                if (World.App.QuitRequested) { Line("quit"); break; }
                if (options.CheckFrames && view != null && view.Server.CheckDue(World, HostOptions.CheckSpacing, f == frames - 1))
                {
                    Line($"view check {World.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)}");
                    if (!view.Server.WaitChecked(World, () => stopSignal != 0 || endRequested)) continue;
                }
                if (options.RealTime) Pace(pace);
            }
            if (options.Hold && view != null && code == ExitCodes.Done && !World.App.QuitRequested) Hold(view);
            if (stopSignal != 0)
            {
                Line($"stopped by {StopName(stopSignal)}");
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
            runEnded = true;
            foreach (var s in signals) s.Dispose();
            // The pages are told the game has ended before it goes.
            view?.Dispose();
            World?.Dispose();
            HostReport.Reset();
            Log.Sink = null;
            if (options.StartUtc != null) UtcClock.Reset();
            else UtcClock.ClearOffset();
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

    /// <summary>
    /// The page held on the last frame: sent again to each page that comes, the game not advanced and
    /// the page's inputs not taken, until a signal or an end request.
    /// </summary>
    void Hold(ViewSession view)
    {
        Line("view held");
        while (stopSignal == 0 && !endRequested)
        {
            view.AfterFrame(World!);
            Thread.Sleep(33);
        }
    }

    // When the frame just run is due on the wall clock, in seconds since the loop began.
    double paceDue;

    void Pace(Stopwatch pace)
    {
        // Each frame of --step game time takes as long on the wall clock, whatever the game's target
        // frame rate: a phone at a target of 30 runs each frame for 1/30 s, so the game's timers (the
        // room's heartbeat and watchdogs among them) keep to the server's real clock. Stepping at the
        // same --step as a run that is not paced keeps the frames the same as that run's.
        paceDue += options.Step;
        var wait = TimeSpan.FromSeconds(paceDue) - pace.Elapsed;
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
             (lastScreen.Length > 0 ? $", screen {lastScreen}" : sceneLeftTo != null ? $", scene {sceneLeftTo}" : "") +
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
