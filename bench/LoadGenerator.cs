using System.Diagnostics;
using System.Globalization;

namespace StreetChase.Bench;

/// <summary>
/// The rooms and joins benchmarks' thousands of clients in a process of their own, started on the cores the
/// core split leaves the bench, so its runtime is sized by them: a heap and a collecting thread a
/// core. In the bench's own runtime, sized for its one pinned core, every collection stopped all
/// the clients for tens of milliseconds while one thread marked their buffers, and the rooms' p99
/// measured the load generator's collections rather than the server. Bounded: the process ends
/// within its limit or is killed by its id, also when the bench fails.
/// </summary>
public static class LoadGenerator
{
    /// <summary>The first argument of the bench started as a load generator.</summary>
    public const string Argument = "--room-clients";
    const string RoomsKind = "rooms", JoinsKind = "joins";
    const string SetUpLine = "set up";

    /// <summary>
    /// Once the clients' rooms are made: what the set-up left is collected before the measured
    /// traffic starts, here and (by the line's hook) in the server, so the windows see the steady
    /// traffic's collections, not the one-off promotion of thousands of connections' state that a
    /// server that has held its rooms a while did long ago. The line tells the bench.
    /// </summary>
    public static void SetUpDone()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Console.WriteLine(SetUpLine);
    }

    /// <summary>Longest a load generator may take beyond its settling time and window (its rooms' set-up and leave).</summary>
    static readonly TimeSpan Overhead = TimeSpan.FromSeconds(150);

    /// <summary>What the load generator's process was and did in the window.</summary>
    public sealed record ClientProcess(int Processors, bool ServerGc, int Collections, double PauseMs)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Processors} processors, {(ServerGc ? "a heap each" : "one heap")}, {Collections} collections pausing it {PauseMs:F0} ms in the window");
    }

    /// <summary>
    /// Plays the mix at the server's address in that many rooms of eight, from a process of its own;
    /// the hooks run in this process once its rooms are made and collected (the server's set-up is
    /// to be collected then too) and as its window opens and closes. The rooms made, the delivery
    /// times of the window sorted, and what the process was.
    /// </summary>
    public static (int rooms, double[] latencies, ClientProcess process) Play(string url, int roomCount, RoomMix mix, TimeSpan settle, TimeSpan window, Action? setUp, Action? opened, Action? closed)
    {
        string results = Path.Combine(Path.GetTempPath(), $"streetchase-room-clients-{Environment.ProcessId}-{Guid.NewGuid():N}.bin");
        var c = CultureInfo.InvariantCulture;
        try
        {
            var done = Start(new[]
            {
                RoomsKind, url, roomCount.ToString(c), mix.ScoresPerRacer.ToString("R", c), mix.BeatsPerRoom.ToString("R", c), mix.ClockReadsPerRacer.ToString("R", c),
                ((long)settle.TotalMilliseconds).ToString(c), ((long)window.TotalMilliseconds).ToString(c), results,
            }, settle + window + Overhead, line =>
            {
                if (line == SetUpLine) setUp?.Invoke();
                else if (line == "opened") opened?.Invoke();
                else if (line == "closed") closed?.Invoke();
            });
            var bytes = File.ReadAllBytes(results);
            var latencies = new double[bytes.Length / sizeof(double)];
            Buffer.BlockCopy(bytes, 0, latencies, 0, latencies.Length * sizeof(double));
            return (int.Parse(done["rooms"], c), latencies, ProcessOf(done));
        }
        finally
        {
            File.Delete(results);
        }
    }

    /// <summary>
    /// The room search benchmark's clients (see <see cref="JoinsScenario"/>) at the server's address,
    /// from a process of their own: its lines printed as they come, its goals counted in the run.
    /// </summary>
    public static void Joins(string url, Runner run, Action setUp)
    {
        var done = Start(new[] { JoinsKind, url }, JoinsScenario.Longest + Overhead, line =>
        {
            if (line == SetUpLine) setUp();
            else Console.WriteLine(line);
        });
        var c = CultureInfo.InvariantCulture;
        run.Count(int.Parse(done["met"], c), int.Parse(done["missed"], c));
    }

    /// <summary>
    /// Runs the bench as a load generator with the arguments, on this process's cores, handing each
    /// line it prints to the handler; the words of its closing "done" line. Killed by its id when it
    /// outlives the limit or this process fails.
    /// </summary>
    static Dictionary<string, string> Start(string[] arguments, TimeSpan limit, Action<string> line)
    {
        var start = Pinning.SelfStart();
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // A collector sized by the cores it was given, collecting in parallel.
        start.Environment["DOTNET_gcServer"] = "1";
        start.ArgumentList.Add(Argument);
        foreach (var a in arguments) start.ArgumentList.Add(a);

        var errors = new System.Text.StringBuilder();
        string? done = null;
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("done ", StringComparison.Ordinal)) done = e.Data;
            else line(e.Data);
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        try
        {
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            if (!child.WaitForExit(limit))
                throw new TimeoutException($"the load generator did not end within {limit.TotalSeconds:F0} s");
            child.WaitForExit();
            if (child.ExitCode != 0 || done == null)
                throw new InvalidOperationException($"the load generator ended with {child.ExitCode}: {errors}");
            return done.Split(' ').Skip(1).Select(w => w.Split('=', 2)).ToDictionary(w => w[0], w => w[1]);
        }
        finally
        {
            try { if (!child.HasExited) child.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
        }
    }

    static ClientProcess ProcessOf(Dictionary<string, string> done) => new(int.Parse(done["processors"], CultureInfo.InvariantCulture),
        done["server-gc"] == "1", int.Parse(done["collections"], CultureInfo.InvariantCulture), double.Parse(done["pause-ms"], CultureInfo.InvariantCulture));

    /// <summary>The words of the "done" line that say what the process was.</summary>
    static string Itself() => string.Create(CultureInfo.InvariantCulture,
        $"processors={Environment.ProcessorCount} server-gc={(System.Runtime.GCSettings.IsServerGC ? 1 : 0)}");

    /// <summary>What this load generator's process is, in words.</summary>
    public static string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"a process of its own with {Environment.ProcessorCount} processors, {(System.Runtime.GCSettings.IsServerGC ? "a heap each" : "one heap")}");

    /// <summary>The load generator's own run: the arguments after <see cref="Argument"/>.</summary>
    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        if (args.Length == 2 && args[0] == JoinsKind)
        {
            var run = new Runner(new BenchOptions());
            JoinsScenario.Clients(args[1], run);
            Console.WriteLine($"done met={run.Met} missed={run.Missed} {Itself()}");
            return 0;
        }
        if (args.Length != 9 || args[0] != RoomsKind)
        {
            Console.Error.WriteLine("usage: bench --room-clients rooms URL ROOMS SCORES BEATS CLOCKS SETTLE-MS WINDOW-MS RESULTS-FILE | joins URL");
            return 2;
        }
        var mix = new RoomMix(double.Parse(args[3], c), double.Parse(args[4], c), double.Parse(args[5], c));
        int collections = 0;
        TimeSpan paused = TimeSpan.Zero;
        var (rooms, latencies) = RoomScenario.Play(args[1], int.Parse(args[2], c), mix,
            TimeSpan.FromMilliseconds(long.Parse(args[6], c)), TimeSpan.FromMilliseconds(long.Parse(args[7], c)),
            SetUpDone,
            () =>
            {
                collections = GC.CollectionCount(0);
                paused = GC.GetTotalPauseDuration();
                Console.WriteLine("opened");
            },
            () =>
            {
                collections = GC.CollectionCount(0) - collections;
                paused = GC.GetTotalPauseDuration() - paused;
                Console.WriteLine("closed");
            });
        var bytes = new byte[latencies.Length * sizeof(double)];
        Buffer.BlockCopy(latencies, 0, bytes, 0, bytes.Length);
        File.WriteAllBytes(args[8], bytes);
        Console.WriteLine(string.Create(c, $"done rooms={rooms} {Itself()} collections={collections} pause-ms={paused.TotalMilliseconds:F1}"));
        return 0;
    }
}
