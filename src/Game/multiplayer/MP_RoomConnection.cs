using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using StreetChase.Engine;
using StreetChase.RoomProtocol;

namespace StreetChase.Game;

/// <summary>
/// One connection to the room server over SignalR. Requests go out one after another in the order
/// the game made them (a request is answered before the next is sent, so the server sees them in
/// that order); everything that comes back is posted to the room service's inbox. A server silent
/// for <see cref="RoomConnectionTimes.ServerTimeout"/> (it pings every 2 s), a request unanswered for
/// <see cref="RoomConnectionTimes.RequestLimit"/>, and the server's refusal that the room service is
/// not available all end the connection as lost, with no answer to the request.
/// </summary>
public sealed class MP_RoomConnection
{
    static readonly TimeSpan ConnectLimit = TimeSpan.FromSeconds(10);
    const int ClockProbes = 5;

    readonly HubConnection hub;
    readonly Channel<Func<Task>> outbox = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource stopping = new();
    volatile bool up, stopRequested;
    int lost;
    string? refusedCause;
    // Server time = local stopwatch seconds + offset.
    double clockOffset;
    volatile bool clockKnown;
    readonly object clockGate = new();

    public MP_RoomConnection(string url)
    {
        hub = new HubConnectionBuilder().WithUrl(url.TrimEnd('/') + RoomHubNames.Path)
            .AddJsonProtocol(o => MP_RoomJson.UseFor(o.PayloadSerializerOptions))
            .WithServerTimeout(RoomConnectionTimes.ServerTimeout)
            .Build();
        hub.On<RoomNotice>(RoomHubNames.Notice, n => MP_RoomService.Post(() => MP_RoomService.NoticeReceived(this, n)));
        hub.On<RoomSnapshot>(RoomHubNames.RoomState, s => MP_RoomService.Post(() => MP_RoomService.StateReceived(this, s)));
        hub.On<string>(RoomHubNames.Refused, cause => refusedCause ??= cause);
        // A room lost with its server is a lost connection to the game: the connection ends, and the
        // game goes its way for one (off the receive loop, which the stop waits for).
        hub.On<string>(RoomHubNames.RoomLost, room =>
        {
            Log.Info($"MP_RoomConnection: room {room} lost");
            _ = Task.Run(() => hub.StopAsync());
        });
        hub.Closed += e =>
        {
            // Why it broke: a server gone resets the socket, a silent one times out.
            if (e != null) Log.Info($"MP_RoomConnection: closed by {e.GetType().Name}");
            up = false;
            var cause = CauseOf(e);
            MP_RoomService.Post(() => MP_RoomService.Disconnected(this, cause));
            outbox.Writer.TryComplete();
            return Task.CompletedTask;
        };
    }

    public bool IsUp => up;

    public double ServerTime
    {
        get
        {
            if (!clockKnown) return 0;
            lock (clockGate) return LocalSeconds() + clockOffset;
        }
    }

    static double LocalSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    MP_DisconnectCause CauseOf(Exception? e)
    {
        if (refusedCause == DisconnectCauses.MaxCcuReached) return MP_DisconnectCause.MaxCcuReached;
        if (refusedCause == DisconnectCauses.DisconnectByServerLogic) return MP_DisconnectCause.DisconnectByServerLogic;
        if (stopRequested && e == null) return MP_DisconnectCause.DisconnectByClientLogic;
        return MP_DisconnectCause.Exception;
    }

    public void Start() => _ = Run();

    async Task Run()
    {
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
            limit.CancelAfter(ConnectLimit);
            await hub.StartAsync(limit.Token);
            await Sync(limit.Token);
        }
        catch (Exception e)
        {
            Log.Info($"MP_RoomConnection: no connection ({e.GetType().Name}: {e.Message})");
            var cause = refusedCause == DisconnectCauses.MaxCcuReached ? MP_DisconnectCause.MaxCcuReached
                : stopRequested ? MP_DisconnectCause.DisconnectByClientLogic : MP_DisconnectCause.ExceptionOnConnect;
            MP_RoomService.Post(() => MP_RoomService.Disconnected(this, cause));
            try { await hub.DisposeAsync(); } catch (Exception) { }
            return;
        }
        // A refusal (the user limit) comes before any request can be answered.
        if (refusedCause != null || hub.State != HubConnectionState.Connected) return;
        up = true;
        MP_RoomService.Post(() => MP_RoomService.Connected(this));
        await foreach (var request in outbox.Reader.ReadAllAsync())
        {
            if (hub.State != HubConnectionState.Connected || Volatile.Read(ref lost) == 1) break;
            await request();
        }
    }

    /// <summary>Reads the server clock a few times and keeps the reading of the shortest round trip.</summary>
    async Task Sync(CancellationToken cancel)
    {
        double bestTrip = double.MaxValue, bestOffset = 0;
        for (int i = 0; i < ClockProbes; i++)
        {
            double sent = LocalSeconds();
            double server = await hub.InvokeAsync<double>(RoomHubNames.GetServerTime, cancel);
            double back = LocalSeconds();
            if (back - sent < bestTrip)
            {
                bestTrip = back - sent;
                bestOffset = server - (sent + back) / 2;
            }
        }
        lock (clockGate) clockOffset = bestOffset;
        clockKnown = true;
    }

    public void SyncClock() => outbox.Writer.TryWrite(async () =>
    {
        using var limit = RequestLimit();
        try { await Sync(limit.Token); }
        catch (Exception e) when (!Lost(RoomHubNames.GetServerTime, e, limit)) { Log.Info($"MP_RoomConnection: clock not read ({e.GetType().Name})"); }
    });

    /// <summary>A request without an answer; a refusal is logged.</summary>
    public void Send(string method, object?[] args) => outbox.Writer.TryWrite(async () =>
    {
        using var limit = RequestLimit();
        try { await hub.InvokeCoreAsync(method, args, limit.Token); }
        catch (Exception e) when (!Lost(method, e, limit)) { Refused(method, e); }
    });

    /// <summary>A request whose answer (or refusal) is handed to the game between frames.</summary>
    public void Request<T>(string method, object?[] args, Action<T> answered, Action<string> failed) => outbox.Writer.TryWrite(async () =>
    {
        using var limit = RequestLimit();
        try
        {
            var result = await hub.InvokeCoreAsync<T>(method, args, limit.Token);
            MP_RoomService.Post(() => answered(result));
        }
        catch (Exception e) when (!Lost(method, e, limit))
        {
            Refused(method, e);
            MP_RoomService.Post(() => failed(e.Message));
        }
    });

    /// <summary>Cancels a request when the game stops, or once it has waited its limit.</summary>
    CancellationTokenSource RequestLimit()
    {
        var limit = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        limit.CancelAfter(RoomConnectionTimes.RequestLimit);
        return limit;
    }

    /// <summary>
    /// A request the server left unanswered for its limit, or refused because the room service is
    /// not available, is a lost connection: the game hears of it at once as the connection breaking
    /// (not as a failed request: its search must not go on to the next filter), and the connection
    /// ends. False for any other failure.
    /// </summary>
    bool Lost(string method, Exception e, CancellationTokenSource limit)
    {
        string why;
        if (e is OperationCanceledException && limit.IsCancellationRequested && !stopping.IsCancellationRequested)
            why = $"{method} unanswered for {RoomConnectionTimes.RequestLimit.TotalSeconds:0} s";
        else if (e is HubException && Refusals.Is(e.Message, Refusals.ServiceUnavailable)) why = $"{method} refused: {Refusals.ServiceUnavailable}";
        else return false;
        if (Interlocked.Exchange(ref lost, 1) == 1) return true;
        Log.Info($"MP_RoomConnection: {why}; the connection is lost");
        up = false;
        outbox.Writer.TryComplete();
        MP_RoomService.Post(() => MP_RoomService.Disconnected(this, MP_DisconnectCause.Exception));
        // Off the request loop: the stop waits for what is under way.
        _ = Task.Run(async () =>
        {
            try { await hub.StopAsync(); }
            catch (Exception stop) { Log.Info($"MP_RoomConnection: stop ({stop.GetType().Name})"); }
            finally { stopping.Cancel(); }
        });
        return true;
    }

    void Refused(string method, Exception e)
    {
        if (e is OperationCanceledException) return;
        string reason = e is HubException ? e.Message : e.GetType().Name + ": " + e.Message;
        MP_RoomService.Post(() => MP_RoomService.RequestRefused(method, reason));
    }

    /// <summary>
    /// Closes the connection once what was asked before goes out (a hand-over of the master role, a
    /// last write), so a phone that leaves does not lose its last words; a request that hangs holds
    /// the close up for <see cref="FlushLimit"/> at most.
    /// </summary>
    public void Stop()
    {
        if (stopRequested) return;
        stopRequested = true;
        if (up && outbox.Writer.TryWrite(StopAsync))
        {
            _ = Task.Delay(FlushLimit).ContinueWith(_ => StopAsync(), TaskScheduler.Default);
            return;
        }
        _ = StopAsync();
    }

    static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(2);
    int stopStarted;

    async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopStarted, 1) == 1) return;
        try
        {
            if (hub.State == HubConnectionState.Disconnected && !up)
            {
                stopping.Cancel();
                return;
            }
            await hub.StopAsync();
        }
        catch (Exception e)
        {
            Log.Info($"MP_RoomConnection: stop ({e.GetType().Name})");
        }
        finally
        {
            stopping.Cancel();
        }
    }
}
