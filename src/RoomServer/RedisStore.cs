using Microsoft.Extensions.Options;
using Orleans.Configuration;
using Orleans.GrainDirectory;
using Orleans.Runtime.Hosting;
using StackExchange.Redis;

namespace StreetChase.RoomServer;

/// <summary>
/// This server's connection to the cluster's Redis, shared by the member table and the grain
/// directory, and the names of the cluster's keys there. It connects on first use and reconnects on
/// its own while Redis is away.
/// </summary>
public sealed class RedisStore(ConfigurationOptions options, ClusterOptions cluster) : IAsyncDisposable
{
    readonly SemaphoreSlim connecting = new(1, 1);
    ConnectionMultiplexer? connection;
    readonly string prefix = cluster.ServiceId + "/" + cluster.ClusterId + "/";

    /// <summary>A key of this cluster's.</summary>
    public RedisKey Key(string name) => prefix + name;

    public async Task<IDatabase> Database()
    {
        if (Volatile.Read(ref connection) is { } c) return c.GetDatabase();
        await connecting.WaitAsync();
        try
        {
            connection ??= await ConnectionMultiplexer.ConnectAsync(options);
            return connection.GetDatabase();
        }
        finally
        {
            connecting.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (connection is { } c) await c.DisposeAsync();
    }
}

public static class RedisClustering
{
    /// <summary>
    /// The cluster's member list and grain directory in that Redis, both of our own so that a Redis
    /// that lost its data (started again empty, or a replica taking over before it caught up) is
    /// written again by the servers that live: the member table by whichever server reads it first
    /// (see <see cref="RedisMembershipTable"/>), the directory by each server for the grains it holds
    /// (see <see cref="DirectoryKeeper"/>).
    /// </summary>
    public static ISiloBuilder UseRedisCluster(this ISiloBuilder silo, ConfigurationOptions options)
    {
        silo.Services.AddSingleton(sp => new RedisStore(options, sp.GetRequiredService<IOptions<ClusterOptions>>().Value));
        silo.Services.AddSingleton<RedisMembershipTable>();
        silo.Services.AddSingleton<IMembershipTable>(sp => sp.GetRequiredService<RedisMembershipTable>());
        silo.Services.AddSingleton<RedisDirectory>();
        silo.AddGrainDirectory(GrainDirectoryAttribute.DEFAULT_GRAIN_DIRECTORY, (sp, _) => sp.GetRequiredService<RedisDirectory>());
        silo.Services.AddHostedService<DirectoryKeeper>();
        return silo;
    }
}
