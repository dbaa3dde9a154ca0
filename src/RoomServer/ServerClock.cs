using System.Diagnostics;

namespace StreetChase.RoomServer;

/// <summary>
/// The room service's time in seconds since 1970-01-01 UTC. Anchored to UTC when the process starts
/// and run on a monotonic stopwatch from there, so it never runs backwards within a process; every
/// server process on one clock (the machines of a cluster keep UTC) reads it alike to a few ms.
/// </summary>
public sealed class ServerClock
{
    readonly double anchor = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
    readonly Stopwatch since = Stopwatch.StartNew();

    public double Now => anchor + since.Elapsed.TotalSeconds;
}
