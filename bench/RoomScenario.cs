using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.RoomProtocol;
using StreetChase.TestSupport;

namespace StreetChase.Bench;

/// <summary>
/// Rooms of eight on one room server, on loopback: every racer writes its "score" every 3 s and
/// every master its "mt" every second; measured is how long a change takes to reach every member
/// of its room (the writer too). Bounded: a fixed count of rooms and a fixed window.
/// </summary>
public static class RoomScenario
{
    const int Rooms = 500, Size = 8;
    static readonly TimeSpan Window = TimeSpan.FromSeconds(12);

    sealed class Racer
    {
        public HubConnection Hub = null!;
        public int Actor;
    }

    public static void Run(Runner run)
    {
        using var server = ServerProcess.Start(null, "--max-users", (Rooms * Size + 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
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
            Parallel.For(0, Rooms, new ParallelOptions { MaxDegreeOfParallelism = 16 }, r =>
            {
                var racers = new Racer[Size];
                for (int k = 0; k < Size; k++)
                {
                    var hub = new HubConnectionBuilder().WithUrl(server.Url.TrimEnd('/') + RoomHubNames.Path).Build();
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

            var stop = new CancellationTokenSource(Window + TimeSpan.FromSeconds(2));
            var writers = new List<Task>();
            foreach (var racers in rooms)
            {
                foreach (var racer in racers.Where(x => x.Actor != 0))
                    writers.Add(Task.Run(async () =>
                    {
                        await Task.Delay(Random.Shared.Next(3000));
                        while (!stop.IsCancellationRequested)
                        {
                            int id = Interlocked.Increment(ref nextId);
                            pending[id] = (clock.Elapsed.TotalMilliseconds, Size);
                            try { await racer.Hub.InvokeAsync(RoomHubNames.SetPlayerProperties, racer.Actor, new Dictionary<string, PropValue> { ["score"] = PropValue.Of(id) }); }
                            catch (Exception) { }
                            try { await Task.Delay(3000, stop.Token); } catch (OperationCanceledException) { }
                        }
                    }));
                var master = racers[0];
                writers.Add(Task.Run(async () =>
                {
                    await Task.Delay(Random.Shared.Next(1000));
                    while (!stop.IsCancellationRequested)
                    {
                        int id = Interlocked.Increment(ref nextId);
                        pending[id] = (clock.Elapsed.TotalMilliseconds, Size);
                        try { await master.Hub.InvokeAsync(RoomHubNames.SetRoomProperties, new Dictionary<string, PropValue> { ["mt"] = PropValue.Of((double)id) }); }
                        catch (Exception) { }
                        try { await Task.Delay(1000, stop.Token); } catch (OperationCanceledException) { }
                    }
                }));
            }
            Thread.Sleep(2000);
            measuring = true;
            Thread.Sleep(Window);
            measuring = false;
            Task.WaitAll(writers.ToArray(), TimeSpan.FromSeconds(10));
        }
        finally
        {
            foreach (var racers in rooms)
                foreach (var racer in racers) racer.Hub.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }

        var sorted = latencies.OrderBy(x => x).ToArray();
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        bool met = rooms.Count == Rooms && sorted.Length > 0 && P(0.99) < 50;
        run.ReportLine("rooms", $"{rooms.Count} rooms of {Size}, {sorted.Length} changes: p50 {P(0.5):F1} ms, p99 {P(0.99):F1} ms",
            $"{Rooms} rooms, p99 under 50 ms", met);
    }
}
