using System.Diagnostics;
using System.Globalization;
using StreetChase.Engine;
using StreetChase.Game;
using StreetChase.Play;
using StreetChase.PlayerBot;

namespace StreetChase.Bench;

/// <summary>
/// A whole chase played by the test player through the host: the robbery, the run after each of the
/// ten robbers, the caught-robber screens; the player revives with keys when he crashes, so the chase
/// goes on until the tenth catch (or the time cap). Measured frame by frame while the run is on screen.
/// The measured play is the second chase of one world (the player presses "play again" on the first
/// chase's results): the first fills what a world fills once (the audio log's storage growing towards
/// its cap, the pools' lists), so the second shows what a chase costs from then on.
/// </summary>
public static class ChaseScenario
{
    const int Robbers = 10;
    const double CapSeconds = 3600;

    /// <summary>Measures each frame (the time and the bytes since the call before) and plays the bot.</summary>
    sealed class Meter(Bot bot, Host host, int chases) : IHostPlayer
    {
        /// <summary>The chase under way, from 1; the last one is the measured one.</summary>
        public int Chase = 1;
        public int Chases => chases;
        readonly Stopwatch clock = new();
        long lastTicks, lastBytes, lastTextBytes;
        bool started;
        public long RunFrames, RunTicks, RunBytes, AllFrames;
        public long SteadyFrames, SteadyBytes, SteadyTicks;
        /// <summary>Of the steady bytes, those of texts that changed (their new strings, the host's lines printing them).</summary>
        public long SteadyTextBytes;
        public long EarlierSteadyFrames, EarlierSteadyBytes;
        /// <summary>Gen-2 collections when the measured chase began.</summary>
        public int Gen2AtMeasured = -1;
        public int SteadyObjects;
        public int Catches, FirstCatches;
        // The world's pass times: totals at the last frame, and what the steady frames added.
        public readonly FrameProfile Profile = new();
        readonly long[] lastPass = new long[FrameProfile.PassCount];
        readonly long[] lastPassBytes = new long[FrameProfile.PassCount];
        readonly long[] lastPassTextBytes = new long[FrameProfile.PassCount];
        public readonly long[] SteadyPass = new long[FrameProfile.PassCount];
        public readonly long[] SteadyPassBytes = new long[FrameProfile.PassCount];
        public readonly long[] SteadyPassTextBytes = new long[FrameProfile.PassCount];
        long lastSteps;
        public long SteadySteps;
        int lastMode;
        bool tenth;
        double runSince = double.NaN;

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            long ticks = clock.ElapsedTicks, bytes = GC.GetAllocatedBytesForCurrentThread(), textBytes = ChangedTextBytes.Total;
            int mode = PMH_GameView.nScreenMode;
            if (started)
            {
                // What the frame just run cost (the host's feed, step, watcher and digest).
                long dt = ticks - lastTicks, db = bytes - lastBytes;
                AllFrames++;
                // The chases before the measured one: their steady bytes only, to show what the first fills.
                if (lastMode == (int)ScreenModes.Screen_GameScreen && Chase < chases && now - runSince > 5)
                {
                    EarlierSteadyFrames++; EarlierSteadyBytes += db;
                }
                if (lastMode == (int)ScreenModes.Screen_GameScreen && Chase == chases)
                {
                    RunFrames++; RunTicks += dt; RunBytes += db;
                    // Steady state: a few seconds into a run, when the street around the hero is laid.
                    if (now - runSince > 5)
                    {
                        SteadyFrames++; SteadyBytes += db; SteadyTicks += dt;
                        SteadyTextBytes += textBytes - lastTextBytes;
                        for (int p = 0; p < FrameProfile.PassCount; p++)
                        {
                            SteadyPass[p] += Profile.Ticks((FramePass)p) - lastPass[p];
                            SteadyPassBytes[p] += Profile.Bytes((FramePass)p) - lastPassBytes[p];
                            SteadyPassTextBytes[p] += Profile.TextBytes((FramePass)p) - lastPassTextBytes[p];
                        }
                        SteadySteps += Profile.FixedSteps - lastSteps;
                        if (SteadyObjects == 0) SteadyObjects = world.AllObjects().Count();
                    }
                }
            }
            world.Profile = Profile;
            for (int p = 0; p < FrameProfile.PassCount; p++)
            {
                lastPass[p] = Profile.Ticks((FramePass)p);
                lastPassBytes[p] = Profile.Bytes((FramePass)p);
                lastPassTextBytes[p] = Profile.TextBytes((FramePass)p);
            }
            lastSteps = Profile.FixedSteps;
            if (mode == (int)ScreenModes.Screen_GameScreen && lastMode != mode) runSince = now;
            if (mode == (int)ScreenModes.Screen_LevelupScreen && lastMode != mode) Catches++;
            // The tenth catch goes straight to the results.
            var hero = PMH_GameView.pHero;
            if (hero != null && hero.b10thEnemyCaught && !tenth) Catches++;
            tenth = hero?.b10thEnemyCaught == true;
            bool results = mode == (int)ScreenModes.Screen_GameOverScreen;
            if (results && lastMode != mode && Chase < chases)
            {
                // The bot presses "play again" on these results: the next chase begins.
                FirstCatches += Catches;
                Catches = 0;
                Chase++;
                if (Chase == chases) Gen2AtMeasured = GC.CollectionCount(2);
            }
            else if (Chase == chases)
            {
                if (Catches >= Robbers && mode != (int)ScreenModes.Screen_LevelupScreen) host.RequestEnd();
                if (results && lastMode != mode) host.RequestEnd();
            }
            lastMode = mode;
            bot.BeforeFrame(world, now, script);
            started = true;
            if (!clock.IsRunning) clock.Start();
            lastTicks = clock.ElapsedTicks;
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            lastTextBytes = ChangedTextBytes.Total;
        }
    }

    public static void Run(Runner run)
    {
        // As the other scenarios warm up first: a chase played before, so the measured one runs optimised code.
        // A chase reaches much more code than one frame loop: it warms three times as long.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3 * run.WarmupSeconds) Play(run, measure: false);
        // The warm-up's worlds are garbage now; they are not the measured run's to collect.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Play(run, measure: true);
    }

    static void Play(Runner run, bool measure)
    {
        var options = HostOptions.Parse(new[]
        {
            "--fresh", "--utc", "2024-01-01T00:00:00Z", "--seed", "7",
            "--saved", "playerPref_Tutorial=1", "--saved", "playerPref_TotKeyCount=100000",
            "--seconds", (measure ? CapSeconds : 120).ToString(CultureInfo.InvariantCulture), "--input", "17.5 tap 160 200",
        });
        // The measured play is two chases: "play again" on the first one's results.
        int chases = measure ? 2 : 1;
        var bot = new Bot(BotOptions.Parse("from=22 press=Screen_SurviveScreen:SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtnOne|SaveMeAlertCanvas/ParentObj/SaveMeBG/UseKeyBtn:40"
            + (chases > 1 ? " press=Screen_GameOverScreen:ChaseEndCanvas/PlayAgainBtn:" + (chases - 1).ToString(CultureInfo.InvariantCulture) : "")));
        var host = new Host(options, TextWriter.Null, TextWriter.Null);
        var meter = new Meter(bot, host, chases);
        host.Player = meter;

        int gen2 = GC.CollectionCount(2);
        var wall = Stopwatch.StartNew();
        // The measured play tells the bytes of texts that change from the rest.
        ChangedTextBytes.Counting = measure;
        int code;
        try { code = host.Run(); }
        finally { ChangedTextBytes.Counting = false; }
        wall.Stop();
        int gen2During = GC.CollectionCount(2) - gen2;
        if (!measure) return;
        if (meter.Chase < chases)
        {
            Console.WriteLine($"chase              the measured chase never began: {meter.FirstCatches + meter.Catches} robbers caught in chase {meter.Chase} of {chases}");
            run.Report("chase-frame", new Measurement(double.NaN, double.NaN, 0), "a second chase to measure", false);
            return;
        }
        int gen2Measured = GC.CollectionCount(2) - meter.Gen2AtMeasured;
        double earlierBytes = meter.EarlierSteadyFrames > 0 ? meter.EarlierSteadyBytes / (double)meter.EarlierSteadyFrames : double.NaN;

        double frameSeconds = options.Step;
        double runWall = meter.RunTicks / (double)Stopwatch.Frequency;
        double runGame = meter.RunFrames * frameSeconds;
        double speed = runWall > 0 ? runGame / runWall : 0;
        double allGame = meter.AllFrames * frameSeconds;
        double steadyBytes = meter.SteadyFrames > 0 ? meter.SteadyBytes / (double)meter.SteadyFrames : double.NaN;
        double steadyMicros = meter.SteadyFrames > 0 ? meter.SteadyTicks * 1e6 / Stopwatch.Frequency / meter.SteadyFrames : double.NaN;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chase              exit {code}, {meter.FirstCatches} then {meter.Catches} of {Robbers} robbers caught in two chases of one world, {allGame:F0} s of game in {wall.Elapsed.TotalSeconds:F2} s ({allGame / wall.Elapsed.TotalSeconds:F0}x with boot and screens), {bot.Gestures} gestures"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chase              the second chase running: {runGame:F0} s of game in {runWall:F2} s; steady state {steadyMicros:F1} us and {steadyBytes:F0} B a frame ({meter.SteadyFrames} frames, {meter.SteadyObjects} objects); the first chase's steady frames {earlierBytes:F0} B"));
        var m = new Measurement(steadyMicros, steadyBytes, meter.SteadyFrames);
        run.Report("chase-speed", m, ">= 300x real time on one core (game seconds per wall second while running)", speed >= 300,
            string.Create(CultureInfo.InvariantCulture, $"({speed:F0}x)"));
        run.Report("chase-gen2", m, "no gen-2 collection during the measured chase", gen2Measured == 0, $"({gen2Measured} gen-2 collections; {gen2During} in both chases)");
        run.Report("chase-alloc", m, "<= 1 KB allocated a frame in steady state", steadyBytes <= 1024,
            string.Create(CultureInfo.InvariantCulture, $"({steadyBytes:F0} B)"));
        // Texts that change may allocate (their new strings, the host's lines printing them); nothing else may.
        double textBytes = meter.SteadyFrames > 0 ? meter.SteadyTextBytes / (double)meter.SteadyFrames : double.NaN;
        long restTotal = meter.SteadyBytes - meter.SteadyTextBytes;
        var rest = new Measurement(steadyMicros, steadyBytes - textBytes, meter.SteadyFrames);
        // Not a byte over the whole measured chase: the bytes repeat exactly from run to run.
        run.Report("chase-alloc-rest", rest, "0 B allocated a steady frame apart from texts that change", restTotal == 0,
            string.Create(CultureInfo.InvariantCulture, $"(rest {rest.BytesPerFrame:F1} B a frame, {restTotal} B in all; changed texts {textBytes:F1} B a frame; total {steadyBytes:F1} B)"));

        // Where the steady frame goes: each pass of the world's frame, and the host's own work
        // (input feed, screen watcher, digest) as what the frame cost beyond the world's step.
        double Per(long ticks) => meter.SteadyFrames > 0 ? ticks * 1e6 / Stopwatch.Frequency / meter.SteadyFrames : double.NaN;
        double physicsStep = meter.SteadySteps > 0 ? meter.SteadyPass[(int)FramePass.Physics] * 1e6 / Stopwatch.Frequency / meter.SteadySteps : double.NaN;
        double world = 0;
        foreach (var t in meter.SteadyPass) world += Per(t);
        double hostWork = steadyMicros - world;
        // Where the steady frame's bytes come from, pass by pass (the host's: what is left).
        double BytesPer(FramePass pass) => meter.SteadyFrames > 0 ? meter.SteadyPassBytes[(int)pass] / (double)meter.SteadyFrames : double.NaN;
        double worldBytes = 0;
        foreach (var b in meter.SteadyPassBytes) worldBytes += b;
        double hostBytes = meter.SteadyFrames > 0 ? steadyBytes - worldBytes / meter.SteadyFrames : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chase              steady bytes a frame by pass: physics {BytesPer(FramePass.Physics):F0}, handlers {BytesPer(FramePass.Handlers):F0}, animation {BytesPer(FramePass.Animation):F0}, late {BytesPer(FramePass.Late):F0}, other {BytesPer(FramePass.Other):F0}, host {hostBytes:F0}"));
        // The same apart from changed texts: what is left to take out.
        double RestPer(FramePass pass) => meter.SteadyFrames > 0 ? (meter.SteadyPassBytes[(int)pass] - meter.SteadyPassTextBytes[(int)pass]) / (double)meter.SteadyFrames : double.NaN;
        double worldTextBytes = 0;
        foreach (var b in meter.SteadyPassTextBytes) worldTextBytes += b;
        double hostRest = meter.SteadyFrames > 0 ? hostBytes - (meter.SteadyTextBytes - worldTextBytes) / meter.SteadyFrames : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chase              steady bytes a frame apart from changed texts by pass: physics {RestPer(FramePass.Physics):F1}, handlers {RestPer(FramePass.Handlers):F1}, animation {RestPer(FramePass.Animation):F1}, late {RestPer(FramePass.Late):F1}, other {RestPer(FramePass.Other):F1}, host {hostRest:F1}"));
        Budget(run, "pass-physics", physicsStep, 5, "a fixed step");
        Budget(run, "pass-handlers", Per(meter.SteadyPass[(int)FramePass.Handlers]), 9, "a frame");
        Budget(run, "pass-animation", Per(meter.SteadyPass[(int)FramePass.Animation]), 2, "a frame");
        Budget(run, "pass-late", Per(meter.SteadyPass[(int)FramePass.Late]), 1, "a frame");
        Budget(run, "pass-other", Per(meter.SteadyPass[(int)FramePass.Other]), 1.5, "a frame");
        Budget(run, "pass-host", hostWork, 2, "a frame (feed, watcher, digest)");
        run.Report("chase-frame", m, "<= 20 us a steady frame on one core", steadyMicros <= 20,
            string.Create(CultureInfo.InvariantCulture, $"({steadyMicros:F1} us)"));
    }

    static void Budget(Runner run, string name, double micros, double goal, string per) =>
        run.Report(name, new Measurement(micros, 0, 0), string.Create(CultureInfo.InvariantCulture, $"<= {goal} us {per}"), micros <= goal);

    /// <summary>
    /// Twenty short chases in one process, memory measured after a forced collection after each:
    /// from the second to the twentieth nothing may pile up.
    /// </summary>
    public static void Memory(Runner run)
    {
        var after = new List<long>();
        for (int i = 0; i < 20; i++)
        {
            Play(run, measure: false);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            after.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        double grew = (after[^1] - after[1]) / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chase-memory       after chases 2, 10, 20: {after[1] / 1048576.0:F1}, {after[9] / 1048576.0:F1}, {after[^1] / 1048576.0:F1} MB"));
        run.Report("chase-memory", new Measurement(0, 0, 0), "memory after a forced collection within 1 MB from the 2nd to the 20th chase",
            Math.Abs(grew) <= 1, string.Create(CultureInfo.InvariantCulture, $"({grew:+0.00;-0.00} MB)"));
    }
}
