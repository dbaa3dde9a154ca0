using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using StreetChase.RoomProtocol;

namespace StreetChase.TestSupport;

/// <summary>
/// A stand-in for a room server that takes connections and keeps them alive (it pings as the real
/// one does and tells its time) but never answers a room request: as a server whose cluster hangs
/// would, were it not for its own limits. It runs in the test's process on a free port and notes
/// every request it was sent.
/// </summary>
public sealed class SilentRoomServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ConcurrentQueue<string> requests;

    public string Url { get; }

    /// <summary>The names of the requests it was sent, in order (the clock's readings left out).</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    SilentRoomServer(WebApplication app, string url, ConcurrentQueue<string> requests)
    {
        this.app = app;
        this.requests = requests;
        Url = url;
    }

    public static async Task<SilentRoomServer> Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var requests = new ConcurrentQueue<string>();
        builder.Services.AddSingleton(requests);
        builder.Services.AddSignalR(o => o.KeepAliveInterval = RoomConnectionTimes.ServerKeepAlive)
            .AddJsonProtocol(o => MP_RoomJson.UseFor(o.PayloadSerializerOptions));
        var app = builder.Build();
        app.MapHub<SilentHub>(RoomHubNames.Path);
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new SilentRoomServer(app, url, requests);
    }

    public async ValueTask DisposeAsync()
    {
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5))) await app.StopAsync(limit.Token);
        await app.DisposeAsync();
    }

    sealed class SilentHub(ConcurrentQueue<string> requests) : Hub
    {
        public double GetServerTime() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;

        public Task<RoomSnapshot?> JoinRandomRoom(JoinRandomRequest request) => Never<RoomSnapshot?>(RoomHubNames.JoinRandomRoom);

        public Task<RoomSnapshot> CreateRoom(CreateRoomRequest request) => Never<RoomSnapshot>(RoomHubNames.CreateRoom);

        public Task LeaveRoom() => Never<bool>(RoomHubNames.LeaveRoom);

        async Task<T> Never<T>(string request)
        {
            requests.Enqueue(request);
            await Task.Delay(Timeout.Infinite, Context.ConnectionAborted);
            return default!;
        }
    }
}
