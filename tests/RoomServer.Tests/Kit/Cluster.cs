using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests.Kit;

/// <summary>Two server processes forming one cluster, for one test class.</summary>
public sealed class TwoServers : IDisposable
{
    public readonly ServerProcess First, Second;

    public TwoServers()
    {
        First = ServerProcess.Start();
        try
        {
            Second = ServerProcess.Start(First);
        }
        catch
        {
            First.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Second?.Dispose();
        First.Dispose();
    }
}

/// <summary>One server process, for one test class.</summary>
public sealed class OneServer : IDisposable
{
    public readonly ServerProcess Server = ServerProcess.Start();
    public void Dispose() => Server.Dispose();
}

/// <summary>
/// Three server processes whose members and grain directory one Redis of the test's own keeps, for
/// one test class. A server can be killed and started again in its place.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    public readonly RedisProcess Redis;
    public readonly string ClusterId = "rooms-" + Guid.NewGuid().ToString("N")[..8];
    public readonly ServerProcess[] Servers;

    public RedisCluster() : this(3) { }

    internal RedisCluster(int count, bool durableRedis = false)
    {
        Redis = RedisProcess.Start(durableRedis);
        Servers = new ServerProcess[count];
        try
        {
            // One after another: the first started is the oldest member.
            for (int i = 0; i < count; i++) Servers[i] = ServerProcess.StartWithRedis(Redis, ClusterId);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Starts the server again after its kill, as a new member of the cluster.</summary>
    public void Restart(int i)
    {
        Servers[i].Dispose();
        Servers[i] = ServerProcess.StartWithRedis(Redis, ClusterId);
    }

    public void Dispose()
    {
        foreach (var s in Servers) s?.Dispose();
        Redis.Dispose();
    }
}
