using System.Diagnostics;
using System.Globalization;
using StreetChase.TestSupport;

namespace StreetChase.Bench;

/// <summary>
/// What a real race of eight costs the room server: eight host processes enter one room of one
/// server process from the home screen (as the race tests enter), race, and the server's own
/// counters and /proc/PID/stat are read over the race's middle. Per racer a second, each way: the
/// hub's messages and the bytes on the wire; the server's CPU per racer-minute (its idle rate, read
/// just before, taken off) and its managed heap per room. Each is held against the same figure of
/// the mix the rooms benchmark assumes ("score" per racer every 3 s, "mt" per room every second),
/// played by that benchmark's writers in a room of eight on the same server once the race's room
/// has ended, over a window as long. Met when the race stays within it; when it does not, the
/// rooms benchmark runs again with the race's mix.
/// </summary>
public static class RaceTrafficScenario
{
    /// <summary>The rooms mix plays in one room of eight, as the race's.</summary>
    const int Racers = 8, ReferenceRooms = 1;
    /// <summary>The race time every racer's remote configuration gives, in seconds.</summary>
    const int RaceSeconds = 40;
    /// <summary>The window starts this long after the race start and ends this long before its end.</summary>
    const double Margin = 4;
    /// <summary>Traffic within 10 % of the assumed mix's counts as within it (writers start at drawn offsets, so windows cut their periods unevenly).</summary>
    const double TrafficSlack = 1.10;
    /// <summary>CPU and heap figures of one room are noisier (10 ms CPU ticks, a heap's own wobble): within 1.5 times.</summary>
    const double CostSlack = 1.5;
    static readonly TimeSpan IdleWindow = TimeSpan.FromSeconds(8), EntryLimit = TimeSpan.FromSeconds(180);
    /// <summary>How long the rooms mix plays before its window opens, so its window runs optimised code as the race's does.</summary>
    static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);

    /// <summary>One reading of the server: its counters, its CPU seconds and resident bytes, and when (seconds on the bench's clock).</summary>
    sealed record Reading(ServerTraffic Traffic, double Cpu, long Resident, double At);

    static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>At a window's opening: the counters (after a full collection), then the CPU, so the collection's CPU stays outside.</summary>
    static Reading Opening(ServerProcess server)
    {
        var t = server.Traffic(collect: true);
        var p = ProcStat.Read(server.Id);
        return new Reading(t, p?.CpuSeconds ?? double.NaN, p?.ResidentBytes ?? 0, Clock.Elapsed.TotalSeconds);
    }

    /// <summary>At a window's close: the CPU first, then the counters.</summary>
    static Reading Closing(ServerProcess server)
    {
        var p = ProcStat.Read(server.Id);
        double at = Clock.Elapsed.TotalSeconds;
        var t = server.Traffic(collect: true);
        return new Reading(t, p?.CpuSeconds ?? double.NaN, p?.ResidentBytes ?? 0, at);
    }

    /// <summary>What one window cost, per racer a second (messages, bytes), per racer-minute (CPU ms) and per room (heap and resident bytes).</summary>
    sealed record Figures(double Seconds, int Racers, int Rooms, double InMessages, double InBytes, double OutMessages, double OutBytes,
        double CpuMsPerRacerMinute, double RawCpuMsPerRacerMinute, double IdleCpuMsPerSecond, double HeapPerRoom, double ResidentPerRoom, RoomMix Mix, long OtherRequests)
    {
        public static Figures Of(Reading idleFrom, Reading idleTo, Reading from, Reading to, int racers, int rooms)
        {
            var d = to.Traffic - from.Traffic;
            double s = to.At - from.At;
            double idleRate = (idleTo.Cpu - idleFrom.Cpu) / (idleTo.At - idleFrom.At);
            double cpu = Math.Max(0, to.Cpu - from.Cpu - idleRate * s);
            long mixed = d["in.SetPlayerProperties"] + d["in.SetRoomProperties"] + d["in.GetServerTime"] + d["in.Ping"];
            return new Figures(s, racers, rooms,
                d.MessagesIn / (racers * s), d.BytesIn / (racers * s), d.MessagesOut / (racers * s), d.BytesOut / (racers * s),
                cpu * 1000 / racers / (s / 60), (to.Cpu - from.Cpu) * 1000 / racers / (s / 60), idleRate * 1000,
                (to.Traffic.Heap - idleTo.Traffic.Heap) / (double)rooms, (to.Resident - idleTo.Resident) / (double)rooms,
                new RoomMix(d["in.SetPlayerProperties"] / (racers * s), d["in.SetRoomProperties"] / (rooms * s), d["in.GetServerTime"] / (racers * s)),
                d.MessagesIn - mixed);
        }
    }

    public static void Run(Runner run)
    {
        if (Environment.ProcessorCount == 1)
            Console.WriteLine($"{"race-traffic",-18} note: pinned to one core, the eight hosts and the server share it (run with --no-pin)");
        using var server = ServerProcess.Start();
        var race = Race(server, out string? failure);
        if (race == null)
        {
            run.ReportLine("race-traffic", failure ?? "no race", $"a race of {Racers} host processes", false);
            return;
        }
        string others = race.OtherRequests > 0 ? $", {race.OtherRequests} other requests" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"race-traffic",-18} {Racers} hosts in one room, {race.Seconds:F1} s from {Margin} s after the start: {race.Mix}{others}; CPU {race.RawCpuMsPerRacerMinute:F1} ms a racer-minute before the idle {race.IdleCpuMsPerSecond:F1} ms a second is taken off"));
        var assumed = Reference(server, TimeSpan.FromSeconds(race.Seconds));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"race-traffic",-18} the rooms benchmark's mix ({RoomMix.Assumed}) in a room of {RoomScenario.Size} on the same server after the race: in {assumed.InMessages:F2} messages {assumed.InBytes:F0} B, out {assumed.OutMessages:F2} messages {assumed.OutBytes:F0} B a racer a second, CPU {assumed.CpuMsPerRacerMinute:F1} ms a racer-minute ({assumed.RawCpuMsPerRacerMinute:F1} before the idle {assumed.IdleCpuMsPerSecond:F1} ms a second is taken off), heap {assumed.HeapPerRoom / 1024:F0} KB a room"));

        bool Within(string name, double measured, double reference, double slack, string unit, string format)
        {
            bool met = measured <= reference * slack;
            string m = measured.ToString(format, CultureInfo.InvariantCulture), r = reference.ToString(format, CultureInfo.InvariantCulture);
            run.ReportLine(name, $"{m} {unit}", string.Create(CultureInfo.InvariantCulture, $"within the rooms mix's {r} (x{slack:F2})"), met);
            return met;
        }
        bool all = true;
        all &= Within("race-in-messages", race.InMessages, assumed.InMessages, TrafficSlack, "messages a racer a second, client to server", "F2");
        all &= Within("race-in-bytes", race.InBytes, assumed.InBytes, TrafficSlack, "B a racer a second, client to server", "F0");
        all &= Within("race-out-messages", race.OutMessages, assumed.OutMessages, TrafficSlack, "messages a racer a second, server to client", "F2");
        all &= Within("race-out-bytes", race.OutBytes, assumed.OutBytes, TrafficSlack, "B a racer a second, server to client", "F0");
        all &= Within("race-cpu", race.CpuMsPerRacerMinute, assumed.CpuMsPerRacerMinute, CostSlack, "ms server CPU a racer-minute (idle taken off)", "F1");
        all &= Within("race-memory", race.HeapPerRoom / 1024, assumed.HeapPerRoom / 1024, CostSlack,
            string.Create(CultureInfo.InvariantCulture, $"KB server heap a room (resident {race.ResidentPerRoom / 1024:F0} KB)"), "F0");
        if (!all)
        {
            // The rooms benchmark's own goal under what the race really sends.
            Console.WriteLine($"{"race-traffic",-18} the race is heavier than the rooms mix: the rooms benchmark again with the race's mix");
            RoomScenario.Run(run, race.Mix, "rooms-race-mix");
        }
    }

    /// <summary>
    /// The rooms benchmark's own mix, measured exactly as the race was, on the same server once the
    /// race's room has ended: the same process, so the same idle work and the same warm code.
    /// </summary>
    static Figures Reference(ServerProcess server, TimeSpan window)
    {
        var wait = Stopwatch.StartNew();
        while (server.Traffic().Rooms > 0 && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(250);
        var (idleFrom, idleTo) = Idle(server, warm: false);
        Reading? from = null, to = null;
        RoomScenario.Play(server.Url, ReferenceRooms, RoomMix.Assumed, Settle, window, null, () => from = Opening(server), () => to = Closing(server));
        return Figures.Of(idleFrom, idleTo, from!, to!, ReferenceRooms * RoomScenario.Size, ReferenceRooms);
    }

    /// <summary>
    /// The server's idle CPU rate and heap, after one room of eight played the rooms mix and left:
    /// what the first room ever costs once (code compiled, pools and caches made) is not a room's.
    /// </summary>
    static (Reading from, Reading to) Idle(ServerProcess server, bool warm = true)
    {
        if (warm) RoomScenario.Play(server.Url, 1, RoomMix.Assumed, Settle, TimeSpan.FromSeconds(2), null, null, null);
        Thread.Sleep(2000);
        var from = Opening(server);
        Thread.Sleep(IdleWindow);
        return (from, Closing(server));
    }

    static Figures? Race(ServerProcess server, out string? failure)
    {
        failure = null;
        var (idleFrom, idleTo) = Idle(server);
        using var racers = new RaceHosts(server.Url, Racers, RaceSeconds);
        try
        {
            if (!racers.WaitAll(h => h.Has("race start level "), EntryLimit))
            {
                failure = $"not every racer started within {EntryLimit.TotalSeconds} s: {racers.Count(h => h.Has("race start level "))} of {Racers}\n" + racers.LastLines(server);
                return null;
            }
            Thread.Sleep(TimeSpan.FromSeconds(Margin));
            var from = Opening(server);
            var window = TimeSpan.FromSeconds(RaceSeconds - 2 * Margin);
            // A racer whose race ended early would leave the window short of traffic: noted below.
            racers.WaitAny(h => h.Has("screen Screen_MultiPlayerGameOver"), window);
            var to = Closing(server);
            // Where the window lay in the race, on the first racer's game clock.
            var first = racers[0];
            double start = first.At("race start level "), run = first.At("screen Screen_GameScreen"), over = first.At("screen Screen_MultiPlayerGameOver");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{"race-traffic",-18} racer 1: race start at {start:F1} s of its game time, its run on screen {run - start:F1} s later, its result screen {over - start:F1} s later (NaN: not yet at the window's end)"));
            int done = racers.Count(h => h.Has("screen Screen_MultiPlayerGameOver"));
            if (to.Traffic.Rooms != 1) failure = $"the server held {to.Traffic.Rooms} rooms, not one";
            if (done > 0) Console.WriteLine($"{"race-traffic",-18} note: {done} of {Racers} racers reached the result screen within the window");
            var figures = Figures.Of(idleFrom, idleTo, from, to, Racers, 1);
            if (failure != null)
            {
                failure += "\n" + racers.LastLines(server);
                return null;
            }
            return figures;
        }
        finally
        {
            racers.Dispose();
        }
    }
}
