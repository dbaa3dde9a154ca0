using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using StreetChase.Game;
using StreetChase.RoomProtocol;
using StreetChase.TestSupport;

namespace StreetChase.Bench;

/// <summary>
/// Room searches on one room server holding 10,000 open rooms of mixed leagues and sizes, on
/// loopback. Each search is the game's chain ("C1=1", the own league, the neighbouring leagues,
/// all leagues) until a room answers; the searcher then leaves and searches again. Measured: the
/// joins a second the server answers with searchers back to back (capacity), the p99 from the
/// first search to the room at the goal's rate of 2,000 searches a second (started on schedule,
/// so a queue counts against it), and meanwhile the spread of the server-time readings of eight
/// game clients in one room. Bounded: fixed rooms, searchers and windows.
/// </summary>
public static class JoinsScenario
{
    const int OpenRooms = 10_000, Searchers = 512, BackToBack = 256, Rate = 2_000, SpreadRooms = 10, RoomOfEight = 8;
    static readonly int[] Sizes = { 2, 4, 8 };
    static readonly TimeSpan Window = TimeSpan.FromSeconds(8), SetUpLimit = TimeSpan.FromSeconds(180);

    sealed class Searcher
    {
        public HubConnection Hub = null!;
        public Random Draw = null!;
    }

    /// <summary>Longest the clients' part may take: the set-up, three windows, the clocks and the leave.</summary>
    public static readonly TimeSpan Longest = SetUpLimit + 3 * Window + TimeSpan.FromSeconds(2 + 60 + 60);

    public static void Run(Runner run)
    {
        var (server, split) = CoreSplit.Start(() => ServerProcess.Start(null, "--max-users", (OpenRooms + Searchers + SpreadRooms * RoomOfEight + 100).ToString(CultureInfo.InvariantCulture)));
        using var serverLease = server;
        using var coreLease = split;
        Console.WriteLine($"{"joins",-18} {(split?.ToString() ?? "server and clients share the machine's cores")} (the server's process: {CoreSplit.CoresOf(server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? "?"}, the load generator's: {CoreSplit.CoresOf("self") ?? "?"}); before: {CoreSplit.Load()}");
        try
        {
            // The clients play from a process of their own (see LoadGenerator).
            LoadGenerator.Joins(server.Url, run, () => server.Traffic(collect: true));
        }
        finally
        {
            var warnings = server.Output.Split('\n').Where(l => l.Contains("warn", StringComparison.OrdinalIgnoreCase)).ToList();
            if (warnings.Count > 0) Console.WriteLine($"{"joins",-18} the server warned {warnings.Count} times, first: {warnings[0].Trim()}");
        }
    }

    /// <summary>The clients' part, in the load generator: the rooms, the searchers and the three measures, reported to the run.</summary>
    public static void Clients(string url, Runner run)
    {
        Console.WriteLine($"{"joins",-18} load generator: {LoadGenerator.Describe()}");
        var masters = new ConcurrentBag<HubConnection>();
        var searchers = new List<Searcher>();
        var setUp = Stopwatch.StartNew();
        try
        {
            // The rooms: each its own master, drawn from a fixed seed so every run holds the same mix.
            var draw = new Random(48);
            var rooms = Enumerable.Range(0, OpenRooms).Select(_ => (size: Sizes[draw.Next(3)], league: draw.Next(10), findable: draw.Next(2))).ToArray();
            Parallel.ForEach(rooms, new ParallelOptions { MaxDegreeOfParallelism = 64 }, r =>
            {
                if (setUp.Elapsed > SetUpLimit) return;
                var hub = Plain(url);
                hub.StartAsync().Wait();
                masters.Add(hub);
                hub.InvokeAsync<RoomSnapshot>(RoomHubNames.CreateRoom, new CreateRoomRequest
                {
                    MaxPlayers = r.size,
                    InitialProps = new() { ["C0"] = PropValue.Of(r.league), ["C1"] = PropValue.Of(r.findable), ["C4"] = PropValue.Of(r.size), ["mt"] = PropValue.Of(0.0), ["dis"] = PropValue.Of(0) },
                    LobbyProps = new() { "C0", "C1" },
                }).Wait();
            });
            for (int i = 0; i < Searchers; i++) searchers.Add(new Searcher { Hub = Plain(url), Draw = new Random(1000 + i) });
            Parallel.ForEach(searchers, new ParallelOptions { MaxDegreeOfParallelism = 64 }, s => s.Hub.StartAsync().Wait());
            Console.WriteLine($"{"joins",-18} set up {masters.Count} rooms and {Searchers} searchers in {setUp.Elapsed.TotalSeconds:F1} s");
            if (masters.Count < OpenRooms)
            {
                run.ReportLine("joins", $"only {masters.Count} rooms set up within {SetUpLimit.TotalSeconds} s", "10,000 open rooms", false);
                return;
            }
            LoadGenerator.SetUpDone();

            // Warm the server's paths, then its capacity: searchers back to back.
            BackToBackJoins(searchers.Take(BackToBack).ToList(), TimeSpan.FromSeconds(2), out _, out _);
            BackToBackJoins(searchers.Take(BackToBack).ToList(), Window, out int joined, out int unanswered);
            double perSecond = joined / Window.TotalSeconds;
            string backToBackLoad = CoreSplit.Load();
            // A chain that ends without a room is no fault (the game then makes its own room), but it is no join either.
            run.ReportLine("joins", $"{perSecond:F0} joins a second ({BackToBack} searchers back to back, {OpenRooms} open rooms; {unanswered} chains found every room they tried full; {backToBackLoad})",
                "2,000 joins a second", perSecond >= 2000);

            // The latency at the goal's rate, and the clocks of rooms of eight under that load.
            var spreads = new List<double>();
            var clocks = Task.Run(() => spreads.AddRange(ClockSpreads(url)));
            var latencies = Paced(searchers, Window, out int late, out int failed);
            clocks.Wait(TimeSpan.FromSeconds(60));
            string pacedLoad = CoreSplit.Load();
            var sorted = latencies.OrderBy(x => x).ToArray();
            double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            run.ReportLine("joins-p99", $"{sorted.Length} searches at {Rate} a second: p50 {P(0.5):F1} ms, p99 {P(0.99):F1} ms, max {P(1):F1} ms ({late} started late for want of a free searcher, {failed} without a room; {pacedLoad})",
                "p99 under 50 ms from search to room", sorted.Length > 0 && P(0.99) < 50);
            var s = spreads.OrderBy(x => x).ToArray();
            run.ReportLine("joins-clock", s.Length == 0 ? "no room of eight read its clocks"
                    : $"{s.Length} rooms of {RoomOfEight} game clients: server-time spread median {s[s.Length / 2]:F2} ms, max {s[^1]:F2} ms ({pacedLoad})",
                "spread under 10 ms", s.Length == SpreadRooms && s[^1] < 10);
        }
        finally
        {
            Parallel.ForEach(searchers.Select(x => x.Hub).Concat(masters), new ParallelOptions { MaxDegreeOfParallelism = 64 },
                h => h.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)));
        }
    }

    /// <summary>A plain client straight on the socket (the bench's thousands of rooms need no negotiation round).</summary>
    static HubConnection Plain(string url) =>
        new HubConnectionBuilder().WithUrl(url.TrimEnd('/') + RoomHubNames.Path, HttpTransportType.WebSockets, o => o.SkipNegotiation = true).Build();

    /// <summary>The game's search chain for a drawn size and league; true when a room answered. The searcher leaves it again.</summary>
    static async Task<bool> Search(Searcher s)
    {
        int size = Sizes[s.Draw.Next(3)], league = s.Draw.Next(10);
        var (own, neighbours, all) = PMH_MP_NetworkManager.FiltersOf(league)!.Value;
        foreach (var filter in new[] { "C1=1", own, neighbours, all })
        {
            var room = await s.Hub.InvokeAsync<RoomSnapshot?>(RoomHubNames.JoinRandomRoom, new JoinRandomRequest { MaxPlayers = size, Filter = filter });
            if (room == null) continue;
            await s.Hub.InvokeAsync(RoomHubNames.LeaveRoom);
            return true;
        }
        return false;
    }

    static void BackToBackJoins(List<Searcher> searchers, TimeSpan window, out int joined, out int unanswered)
    {
        int ok = 0, none = 0;
        var until = Stopwatch.StartNew();
        var loops = searchers.Select(s => Task.Run(async () =>
        {
            while (until.Elapsed < window)
            {
                bool found = await Search(s);
                if (until.Elapsed > window) break;
                if (found) Interlocked.Increment(ref ok); else Interlocked.Increment(ref none);
            }
        })).ToArray();
        Task.WaitAll(loops, window + TimeSpan.FromSeconds(30));
        joined = ok;
        unanswered = none;
    }

    /// <summary>Searches started on a fixed schedule; each one's time runs from its scheduled start, so waiting for a free searcher counts.</summary>
    static List<double> Paced(List<Searcher> searchers, TimeSpan window, out int late, out int failed)
    {
        var free = new ConcurrentQueue<Searcher>(searchers);
        var latencies = new ConcurrentBag<double>();
        var running = new List<Task>();
        int total = (int)(Rate * window.TotalSeconds), lateCount = 0, failedCount = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < total; i++)
        {
            double due = i * 1000.0 / Rate;
            while (clock.Elapsed.TotalMilliseconds < due) Thread.SpinWait(50);
            Searcher? s;
            while (!free.TryDequeue(out s)) Thread.Yield();
            if (clock.Elapsed.TotalMilliseconds > due + 1) lateCount++;
            running.Add(Task.Run(async () =>
            {
                bool found = await Search(s);
                double took = clock.Elapsed.TotalMilliseconds - due;
                if (found) latencies.Add(took); else Interlocked.Increment(ref failedCount);
                free.Enqueue(s);
            }));
        }
        Task.WaitAll(running.ToArray(), TimeSpan.FromSeconds(30));
        late = lateCount;
        failed = failedCount;
        return latencies.ToList();
    }

    /// <summary>Rooms of eight game clients, one after another: the spread of their server-time readings taken together.</summary>
    static List<double> ClockSpreads(string url)
    {
        var spreads = new List<double>();
        for (int r = 0; r < SpreadRooms; r++)
        {
            var clients = Enumerable.Range(0, RoomOfEight).Select(_ => new MP_RoomConnection(url)).ToArray();
            try
            {
                foreach (var c in clients) c.Start();
                var wait = Stopwatch.StartNew();
                while (clients.Any(c => !c.IsUp) && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
                if (clients.Any(c => !c.IsUp)) continue;
                // One room of eight, in a league of its own so none of the open rooms takes them.
                int league = 100 + r;
                var joined = new CountdownEvent(RoomOfEight);
                clients[0].Request<RoomSnapshot>(RoomHubNames.CreateRoom, new object?[] { new CreateRoomRequest
                {
                    MaxPlayers = RoomOfEight,
                    InitialProps = new() { ["C0"] = PropValue.Of(league), ["C1"] = PropValue.Of(0), ["C4"] = PropValue.Of(RoomOfEight), ["mt"] = PropValue.Of(0.0), ["dis"] = PropValue.Of(0) },
                    LobbyProps = new() { "C0", "C1" },
                } }, _ => joined.Signal(), _ => { });
                Pump(() => joined.CurrentCount < RoomOfEight);
                foreach (var c in clients.Skip(1))
                    c.Request<RoomSnapshot?>(RoomHubNames.JoinRandomRoom, new object?[] { new JoinRandomRequest { MaxPlayers = RoomOfEight, Filter = "C0=" + league.ToString(CultureInfo.InvariantCulture) } },
                        room => { if (room != null) joined.Signal(); }, _ => { });
                Pump(() => joined.CurrentCount == 0);
                if (joined.CurrentCount != 0) continue;
                // As the room clock does when it starts: the clock read afresh.
                foreach (var c in clients) c.SyncClock();
                Thread.Sleep(300);
                var readings = clients.Select(c => c.ServerTime).ToArray();
                spreads.Add((readings.Max() - readings.Min()) * 1000);
            }
            finally
            {
                foreach (var c in clients) c.Stop();
            }
        }
        return spreads;
    }

    /// <summary>Hands the clients' answers on (the room service's inbox, which a game empties every frame) until done, 20 s at most.</summary>
    static void Pump(Func<bool> done)
    {
        var wait = Stopwatch.StartNew();
        while (!done() && wait.Elapsed < TimeSpan.FromSeconds(20))
        {
            MP_RoomService.Dispatch();
            Thread.Sleep(2);
        }
        MP_RoomService.Dispatch();
    }
}
