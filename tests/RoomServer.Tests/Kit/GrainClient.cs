using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Serialization;
using StreetChase.RoomProtocol;
using StreetChase.TestSupport;

namespace StreetChase.RoomServer.Tests.Kit;

/// <summary>
/// An Orleans client of a server's cluster, connected through that server's gateway: its requests go
/// straight at a room's grain, past the hub and the lobby, so the grain's own rules answer them.
/// </summary>
public sealed class GrainClient : IAsyncDisposable
{
    readonly IHost host;
    readonly List<Sink> sinks = new();

    GrainClient(IHost host) => this.host = host;

    public IClusterClient Cluster => host.Services.GetRequiredService<IClusterClient>();

    public static async Task<GrainClient> Connect(ServerProcess server)
    {
        var host = new HostBuilder()
            .UseOrleansClient(client =>
            {
                client.UseLocalhostClustering(server.GatewayPort, server.ServiceId, server.ClusterId);
                // The rooms' messages travel as JSON, as between the servers.
                client.Services.AddSerializer(s => s.AddJsonSerializer(isSupported: t => t.Namespace is { } ns && ns.StartsWith("StreetChase.Room", StringComparison.Ordinal)));
            })
            .Build();
        using var cts = new CancellationTokenSource(TestRoomClient.Wait);
        try
        {
            await host.StartAsync(cts.Token);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return new GrainClient(host);
    }

    /// <summary>The notices a room sends this client's members.</summary>
    public sealed class Sink : IRoomObserver
    {
        readonly List<RoomNotice> notices = new();
        public IRoomObserver Reference { get; internal set; } = null!;

        public Task OnNotice(RoomNotice notice)
        {
            lock (notices) notices.Add(notice);
            return Task.CompletedTask;
        }

        public Task OnRoomLost(string room, string cause) => Task.CompletedTask;

        public List<RoomNotice> Notices
        {
            get { lock (notices) return notices.ToList(); }
        }
    }

    /// <summary>A receiver of room notices a room can send to, as a server's relay is (kept alive as long as this client).</summary>
    public Sink NewSink()
    {
        var sink = new Sink();
        sink.Reference = Cluster.CreateObjectReference<IRoomObserver>(sink);
        sinks.Add(sink);
        return sink;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var s in sinks) Cluster.DeleteObjectReference<IRoomObserver>(s.Reference);
        try { await host.StopAsync(TestRoomClient.Wait); }
        finally { host.Dispose(); }
    }
}
