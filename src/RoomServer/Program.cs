using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;
using Orleans.Configuration;
using Orleans.Serialization;
using StreetChase.RoomProtocol;

// The race room server: one SignalR hub over Orleans grains, one grain a room. Several processes
// form one cluster: with --redis, every server keeps the cluster's member list and its grain
// directory in that Redis, so the cluster outlives any one of them; without it, for development,
// the first is the primary, the others join it with --join and --cluster-id.
//
//   --urls URL              where clients connect (ASP.NET's own option; default http://127.0.0.1:5080)
//   --silo-port N           port between the cluster's servers (default: a free one)
//   --gateway-port N        the silo's gateway port (default: a free one)
//   --redis HOST:PORT       the Redis that holds the cluster's members and grain directory
//   --join HOST:PORT        (without --redis) the primary server's silo endpoint; without it this process is the primary
//   --cluster-id ID         the cluster to form or join (default: "rooms" with --redis, else a fresh one)
//   --max-users N           connected users this server takes (default 10000)
//   --parent-pid N          end when that process ends (tests start servers with it)
//
// A line "traffic" on the standard input prints one line of what the server has carried since it
// started (see TrafficCounters.Report); "traffic collect" collects the garbage first, so the heap
// figure is what is live. The benchmark reads it.

namespace StreetChase.RoomServer;

public static class ServerMain
{
    public static async Task<int> Main(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var config = builder.Configuration;

        int siloPort, gatewayPort, maxUsers;
        int? parentPid = null;
        IPEndPoint? primary = null;
        string? redis = config["redis"];
        try
        {
            siloPort = PortOption(config["silo-port"]);
            gatewayPort = PortOption(config["gateway-port"]);
            maxUsers = config["max-users"] is { } mu ? int.Parse(mu, NumberStyles.None, CultureInfo.InvariantCulture) : 10_000;
            if (maxUsers < 1) throw new FormatException("--max-users must be at least 1");
            if (config["join"] is { } join) primary = IPEndPoint.Parse(join);
            if (config["parent-pid"] is { } pp) parentPid = int.Parse(pp, NumberStyles.None, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Console.Error.WriteLine($"usage: {e.Message}");
            return 2;
        }
        string clusterId = config["cluster-id"] ?? (redis != null ? "rooms" : "rooms-" + Guid.NewGuid().ToString("N")[..12]);
        if (primary != null && config["cluster-id"] == null)
        {
            Console.Error.WriteLine("usage: --join needs the primary's --cluster-id");
            return 2;
        }
        if (primary != null && redis != null)
        {
            Console.Error.WriteLine("usage: --join is for a cluster without --redis");
            return 2;
        }
        if (config["urls"] == null) builder.WebHost.UseUrls("http://127.0.0.1:5080");

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; });
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        // A refused request is logged once, by the hub, without a stack trace.
        builder.Logging.AddFilter("Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher", LogLevel.None);
        // The first seconds of a silo may report a slow start as an anomaly.
        builder.Logging.AddFilter("Orleans.Runtime.Watchdog", LogLevel.Error);

        builder.UseOrleans(silo =>
        {
            if (redis != null) ClusterInRedis(silo, redis, siloPort, gatewayPort, clusterId);
            // Development membership: the primary keeps the member list, and the cluster lives as long as it.
            else silo.UseLocalhostClustering(siloPort, gatewayPort, primary, serviceId: ServiceId, clusterId: clusterId);
            TuneMembership(silo);
            // Declared dead, the server closes its clients' connections before it ends.
            ClosingFatalErrorHandler.Register(silo);
            // Rooms live in memory as long as they have members (they are kept alive); an empty room ends itself.
            silo.Configure<GrainCollectionOptions>(o => o.CollectionAge = TimeSpan.FromDays(1));
            silo.Services.AddSerializer(s => s.AddJsonSerializer(isSupported: t => t.Namespace is { } ns && ns.StartsWith("StreetChase.Room", StringComparison.Ordinal)));
        });
        var traffic = new TrafficCounters();
        builder.Services.AddSingleton(traffic);
        builder.WebHost.ConfigureKestrel(k => k.ConfigureEndpointDefaults(listen => listen.Use(WireCounting.Middleware(traffic))));
        builder.Services.AddSingleton<ServerClock>();
        builder.Services.AddSingleton(new ConnectionLimit(maxUsers));
        builder.Services.AddSingleton<RoomRelay>();
        builder.Services.AddSingleton<RoomRegistry>();
        builder.Services.AddHostedService<ClusterWatch>();
        builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = 16 * 1024;
            o.EnableDetailedErrors = false;
            // A client hears from the server at least this often, so it can tell a hung or cut-off
            // server by its silence (see RoomConnectionTimes) instead of waiting 30 s.
            o.KeepAliveInterval = RoomConnectionTimes.ServerKeepAlive;
        }).AddJsonProtocol(o => MP_RoomJson.UseFor(o.PayloadSerializerOptions));
        // Registered after SignalR's own JSON protocol, so it takes that protocol's name.
        builder.Services.AddSingleton<IHubProtocol>(sp => new CountingHubProtocol(
            new JsonHubProtocol(sp.GetRequiredService<IOptions<Microsoft.AspNetCore.SignalR.JsonHubProtocolOptions>>()), traffic));

        var app = builder.Build();
        app.MapHub<RoomHub>(RoomHubNames.Path);
        Diagnostics.Map(app);
        await app.StartAsync();
        // One line each that tests and scripts read: where clients connect, and how another server joins.
        foreach (var url in app.Urls) Console.WriteLine($"listening {url}");
        Console.WriteLine($"cluster {clusterId} silo 127.0.0.1:{siloPort}{(redis != null ? " redis " + redis : primary == null ? " primary" : " joined " + primary)}");
        // Where an Orleans client of the cluster connects (the tests send requests straight at a room's grain).
        Console.WriteLine($"gateway 127.0.0.1:{gatewayPort} service {ServiceId}");
        if (parentPid is { } parent) _ = WatchParent(parent, app.Lifetime);
        _ = Task.Run(() => AnswerInput(traffic, app.Services.GetRequiredService<RoomRelay>()));
        await app.WaitForShutdownAsync();
        return 0;
    }

    const string ServiceId = "streetchase-rooms";

    /// <summary>
    /// Membership and the grain directory in Redis: a server that dies takes neither with it, and a
    /// room lives on its own server whatever server dies (the directory's entry of a room is not held
    /// by another server that may die with it). A Redis that lost its data is written again by the
    /// servers that live (see RedisClustering).
    /// </summary>
    static void ClusterInRedis(ISiloBuilder silo, string redis, int siloPort, int gatewayPort, string clusterId)
    {
        silo.Configure<ClusterOptions>(o =>
        {
            o.ClusterId = clusterId;
            o.ServiceId = ServiceId;
        });
        silo.Configure<EndpointOptions>(o =>
        {
            o.AdvertisedIPAddress = IPAddress.Loopback;
            o.SiloPort = siloPort;
            o.GatewayPort = gatewayPort;
        });
        silo.UseRedisCluster(RedisOptions(redis));
    }

    /// <summary>
    /// Reconnects on its own while Redis is away, and never gives up on a start: a server waits for
    /// its Redis rather than dying.
    /// </summary>
    static StackExchange.Redis.ConfigurationOptions RedisOptions(string redis)
    {
        var o = StackExchange.Redis.ConfigurationOptions.Parse(redis);
        o.AbortOnConnectFail = false;
        o.ConnectTimeout = 2000;
        o.SyncTimeout = 2000;
        o.AsyncTimeout = 2000;
        return o;
    }

    /// <summary>
    /// A server that stops answering is declared dead within about 4 s instead of Orleans' 15 or so.
    /// Probes go out as often as their timeout, which adapts to the answers between half a second and
    /// a second, and three missed make a server suspect. A killed server refuses them at once. A hung
    /// or cut-off one resets nothing, and the runtime holds a vote back while its last message is
    /// younger than three of the longest timeouts (so that a slow server is not taken for a dead one):
    /// with that at 1 s, it takes 3 s of silence and the next missed probe. A live server, however
    /// loaded, sends something well within that, and a probe that missed because the prober itself
    /// stalled does not count. The others' votes are read from the table every 2 s besides gossip.
    /// The rooms' members are told of a lost room once it is declared (see RoomRelay), within the 5 s
    /// a racer waits.
    /// </summary>
    static void TuneMembership(ISiloBuilder silo) => silo.Configure<ClusterMembershipOptions>(o =>
    {
        o.ProbeTimeout = TimeSpan.FromSeconds(1);
        o.MinProbeTimeout = TimeSpan.FromMilliseconds(500);
        o.MaxProbeTimeout = TimeSpan.FromSeconds(1);
        o.NumMissedProbesLimit = 3;
        o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
    });

    /// <summary>Answers the lines of the standard input; its end (none attached) ends nothing but this.</summary>
    static void AnswerInput(TrafficCounters traffic, RoomRelay relay)
    {
        try
        {
            while (Console.In.ReadLine() is { } line)
            {
                string command = line.Trim();
                if (command is "traffic" or "traffic collect")
                    Console.WriteLine(traffic.Report(relay.ConnectionCount, relay.RoomCount, collect: command != "traffic"));
            }
        }
        catch (IOException) { }
    }

    static int PortOption(string? text)
    {
        if (text == null) return FreePort();
        int port = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        if (port is < 1 or > 65535) throw new FormatException("a port is 1 to 65535");
        return port;
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static async Task WatchParent(int pid, IHostApplicationLifetime lifetime)
    {
        while (!lifetime.ApplicationStopping.IsCancellationRequested)
        {
            bool gone;
            try
            {
                using var p = System.Diagnostics.Process.GetProcessById(pid);
                gone = p.HasExited;
            }
            catch (ArgumentException)
            {
                gone = true;
            }
            if (gone)
            {
                lifetime.StopApplication();
                return;
            }
            await Task.Delay(1000);
        }
    }
}
