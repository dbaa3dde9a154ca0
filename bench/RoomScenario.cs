using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.RoomProtocol;
using StreetChase.TestSupport;

namespace StreetChase.Bench;

/// <summary>
/// What each room of the rooms benchmark writes: every racer its "score" so many times a second,
/// the master its "mt" so many times a second, and every racer reads the server clock so many times
/// a second. The benchmark's own mix is <see cref="Assumed"/>; the race benchmark plays it again
/// with the mix a real race showed when that one is heavier.
/// </summary>
public sealed record RoomMix(double ScoresPerRacer, double BeatsPerRoom, double ClockReadsPerRacer)
{
    /// <summary>A "score" per racer every 3 s, an "mt" per room every second, no clock reads.</summary>
    public static readonly RoomMix Assumed = new(1 / 3.0, 1, 0);

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"\"score\" {ScoresPerRacer:F3}/s a racer, \"mt\" {BeatsPerRoom:F3}/s a room, clock reads {ClockReadsPerRacer:F3}/s a racer");
}

/// <summary>
/// Rooms of eight on one room server, on loopback, each writing <see cref="RoomMix"/> (by default
/// every racer its "score" every 3 s and every master its "mt" every second); measured is how long
/// a change takes to reach every member of its room (the writer too). Bounded: a fixed count of
/// rooms and a fixed window.
/// </summary>
public static class RoomScenario
{
    const int Rooms = 500;
    public const int Size = 8;
    static readonly TimeSpan Window = TimeSpan.FromSeconds(12);

    sealed class Racer
    {
        public HubConnection Hub = null!;
        public int Actor;
    }

    public static void Run(Runner run) => Run(run, RoomMix.Assumed, "rooms");

    /// <summary>The benchmark with a mix of its own, printed under the name.</summary>
    public static void Run(Runner run, RoomMix mix, string name)
    {
        var (server, split) = CoreSplit.Start(() => ServerProcess.Start(null, "--max-users", (Rooms * Size + 10).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        using var serverLease = server;
        using var coreLease = split;
        Console.WriteLine($"{name,-18} {(split?.ToString() ?? "server and clients share the machine's cores")} (the server's process: {CoreSplit.CoresOf(server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? "?"}, the load generator's: {CoreSplit.CoresOf("self") ?? "?"}); before: {CoreSplit.Load()}");
        string load = "";
        ServerTraffic? from = null, to = null;
        // The clients play from a process of their own (see LoadGenerator); the server's collections are read beside theirs.
        var (made, sorted, clients) = LoadGenerator.Play(server.Url, Rooms, mix, TimeSpan.FromSeconds(2), Window,
            () => server.Traffic(collect: true), () => from = server.Traffic(), () => { to = server.Traffic(); load = CoreSplit.Load(); });
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        bool met = made == Rooms && sorted.Length > 0 && P(0.99) < 50;
        string serverGc = from != null && to != null
            ? $"{to.Collections - from.Collections} collections pausing it {(to.PauseMicroseconds - from.PauseMicroseconds) / 1000.0:F0} ms in the window"
            : "its collections not read";
        Console.WriteLine($"{name,-18} load generator: {clients}; server: {serverGc}");
        run.ReportLine(name, $"{made} rooms of {Size}, {sorted.Length} changes: p50 {P(0.5):F1} ms, p99 {P(0.99):F1} ms ({load})",
            $"{Rooms} rooms, p99 under 50 ms" + (mix == RoomMix.Assumed ? "" : $" ({mix})"), met);
    }

    /// <summary>
    /// Plays the mix in that many rooms of eight for the window, after playing it for the settling
    /// time; the hooks run once the rooms are made, before the writes start, and as the window opens
    /// and closes. The rooms made and the delivery times of
    /// the window, sorted. The clients leave before it returns.
    /// </summary>
    public static (int rooms, double[] latencies) Play(string url, int roomCount, RoomMix mix, TimeSpan settle, TimeSpan window, Action? setUp, Action? opened, Action? closed)
    {
        var clock = Stopwatch.StartNew();
        // Write id -> (start, members still to hear it).
        var pending = new ConcurrentDictionary<int, (double start, int left)>();
        var latencies = new ConcurrentBag<double>();
        int nextId = 0;
        bool measuring = false;

        void Heard(RoomNotice n)
        {
            if (n.Props == null) return;
            foreach (var v in n.Props.Values)
            {
                int id = v.Type == PropType.Int ? v.I : v.Type == PropType.Real ? (int)v.R : -1;
                if (id <= 0) continue;
                while (pending.TryGetValue(id, out var p))
                {
                    var next = (p.start, p.left - 1);
                    if (!pending.TryUpdate(id, next, p)) continue;
                    if (next.Item2 == 0 && pending.TryRemove(id, out _) && measuring) latencies.Add(clock.Elapsed.TotalMilliseconds - p.start);
                    break;
                }
            }
        }

        var rooms = new List<Racer[]>();
        try
        {
            Parallel.For(0, roomCount, new ParallelOptions { MaxDegreeOfParallelism = 16 }, r =>
            {
                var racers = new Racer[Size];
                for (int k = 0; k < Size; k++)
                {
                    var hub = new HubConnectionBuilder().WithUrl(url.TrimEnd('/') + RoomHubNames.Path).Build();
                    hub.On<RoomNotice>(RoomHubNames.Notice, Heard);
                    hub.StartAsync().Wait();
                    racers[k] = new Racer { Hub = hub };
                }
                var created = racers[0].Hub.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, new CreateRoomRequest
                {
                    MaxPlayers = Size,
                    InitialProps = new() { ["C0"] = PropValue.Of(r % 9), ["C1"] = PropValue.Of(0), ["C4"] = PropValue.Of(Size), ["mt"] = PropValue.Of(0.0), ["dis"] = PropValue.Of(0) },
                    LobbyProps = new() { "C0", "C1" },
                }).Result;
                racers[0].Actor = created.LocalActor;
                // Join this room only: hide it from the others' searches once full.
                for (int k = 1; k < Size; k++)
                {
                    var s = racers[k].Hub.InvokeAsync<RoomSnapshot?>(RoomHubNames.JoinRandomRoom,
                        new JoinRandomRequest { MaxPlayers = Size, Filter = "C0=" + (r % 9) }).Result;
                    racers[k].Actor = s?.LocalActor ?? 0;
                }
                lock (rooms) rooms.Add(racers);
            });
            setUp?.Invoke();

            var stop = new CancellationTokenSource(settle + window);
            var writers = new List<Task>();
            // Each writer repeats its write at its rate, from a start drawn within one period.
            void Every(double perSecond, Func<Task> write)
            {
                if (perSecond <= 0) return;
                int period = (int)Math.Round(1000 / perSecond);
                writers.Add(Task.Run(async () =>
                {
                    await Task.Delay(Random.Shared.Next(period));
                    while (!stop.IsCancellationRequested)
                    {
                        try { await write(); }
                        catch (Exception) { }
                        try { await Task.Delay(period, stop.Token); } catch (OperationCanceledException) { }
                    }
                }));
            }
            foreach (var racers in rooms)
            {
                foreach (var racer in racers.Where(x => x.Actor != 0))
                {
                    Every(mix.ScoresPerRacer, () =>
                    {
                        int id = Interlocked.Increment(ref nextId);
                        pending[id] = (clock.Elapsed.TotalMilliseconds, Size);
                        return racer.Hub.InvokeAsync(RoomHubNames.SetPlayerProperties, racer.Actor, new Dictionary<string, PropValue> { ["score"] = PropValue.Of(id) });
                    });
                    Every(mix.ClockReadsPerRacer, () => racer.Hub.InvokeAsync<double>(RoomHubNames.GetServerTime));
                }
                var master = racers[0];
                Every(mix.BeatsPerRoom, () =>
                {
                    int id = Interlocked.Increment(ref nextId);
                    pending[id] = (clock.Elapsed.TotalMilliseconds, Size);
                    return master.Hub.InvokeAsync(RoomHubNames.SetRoomProperties, new Dictionary<string, PropValue> { ["mt"] = PropValue.Of((double)id) });
                });
            }
            Thread.Sleep(settle);
            opened?.Invoke();
            measuring = true;
            Thread.Sleep(window);
            measuring = false;
            closed?.Invoke();
            Task.WaitAll(writers.ToArray(), TimeSpan.FromSeconds(10));
        }
        finally
        {
            foreach (var racers in rooms)
                foreach (var racer in racers) racer.Hub.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }

        return (rooms.Count, latencies.OrderBy(x => x).ToArray());
    }
}
