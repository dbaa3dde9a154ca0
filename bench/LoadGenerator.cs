using System.Diagnostics;
using System.Globalization;

namespace StreetChase.Bench;

/// <summary>
/// The rooms benchmark's thousands of clients in a process of their own, started on the cores the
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
    /// the hooks run in this process as its window opens and closes. The rooms made, the delivery
    /// times of the window sorted, and what the process was.
    /// </summary>
    public static (int rooms, double[] latencies, ClientProcess process) Play(string url, int roomCount, RoomMix mix, TimeSpan settle, TimeSpan window, Action? opened, Action? closed)
    {
        string results = Path.Combine(Path.GetTempPath(), $"streetchase-room-clients-{Environment.ProcessId}-{Guid.NewGuid():N}.bin");
        var start = Pinning.SelfStart();
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // A collector sized by the cores it was given, collecting in parallel.
        start.Environment["DOTNET_gcServer"] = "1";
        var c = CultureInfo.InvariantCulture;
        foreach (var a in new[]
        {
            Argument, url, roomCount.ToString(c), mix.ScoresPerRacer.ToString("R", c), mix.BeatsPerRoom.ToString("R", c), mix.ClockReadsPerRacer.ToString("R", c),
            ((long)settle.TotalMilliseconds).ToString(c), ((long)window.TotalMilliseconds).ToString(c), results,
        }) start.ArgumentList.Add(a);

        var errors = new System.Text.StringBuilder();
        string? done = null;
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "opened") opened?.Invoke();
            else if (e.Data == "closed") closed?.Invoke();
            else if (e.Data?.StartsWith("done ", StringComparison.Ordinal) == true) done = e.Data;
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        try
        {
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            if (!child.WaitForExit(settle + window + Overhead))
                throw new TimeoutException($"the load generator did not end within {(settle + window + Overhead).TotalSeconds:F0} s");
            child.WaitForExit();
            if (child.ExitCode != 0 || done == null)
                throw new InvalidOperationException($"the load generator ended with {child.ExitCode}: {errors}");
            var words = done.Split(' ').Skip(1).Select(w => w.Split('=')).ToDictionary(w => w[0], w => w[1]);
            var bytes = File.ReadAllBytes(results);
            var latencies = new double[bytes.Length / sizeof(double)];
            Buffer.BlockCopy(bytes, 0, latencies, 0, latencies.Length * sizeof(double));
            return (int.Parse(words["rooms"], c), latencies, new ClientProcess(int.Parse(words["processors"], c), words["server-gc"] == "1",
                int.Parse(words["collections"], c), double.Parse(words["pause-ms"], c)));
        }
        finally
        {
            try { if (!child.HasExited) child.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            File.Delete(results);
        }
    }

    /// <summary>The load generator's own run: the arguments after <see cref="Argument"/>.</summary>
    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        if (args.Length != 8)
        {
            Console.Error.WriteLine("usage: bench --room-clients URL ROOMS SCORES BEATS CLOCKS SETTLE-MS WINDOW-MS RESULTS-FILE");
            return 2;
        }
        var mix = new RoomMix(double.Parse(args[2], c), double.Parse(args[3], c), double.Parse(args[4], c));
        int collections = 0;
        TimeSpan paused = TimeSpan.Zero;
        var (rooms, latencies) = RoomScenario.Play(args[0], int.Parse(args[1], c), mix,
            TimeSpan.FromMilliseconds(long.Parse(args[5], c)), TimeSpan.FromMilliseconds(long.Parse(args[6], c)),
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
        File.WriteAllBytes(args[7], bytes);
        Console.WriteLine(string.Create(c, $"done rooms={rooms} processors={Environment.ProcessorCount} server-gc={(System.Runtime.GCSettings.IsServerGC ? 1 : 0)} collections={collections} pause-ms={paused.TotalMilliseconds:F1}"));
        return 0;
    }
}
