using System.Numerics;
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using StreetChase.Engine;

namespace StreetChase.View;

/// <summary>The port asked for is taken by another program.</summary>
public sealed class ViewPortInUseException(int port, Exception inner)
    : Exception($"--port: port {port} on 127.0.0.1 is in use by another program", inner)
{
    public int Port { get; } = port;
}

/// <summary>
/// Serves the game's page on 127.0.0.1 and keeps every open page drawn: each frame the host calls
/// <see cref="Publish"/>, which sends each page that has acknowledged its last frame either the whole
/// frame (the first, after a scene load or when the page asks) or what changed since that frame. A
/// page that falls behind gets the newest state once it answers, never a queue of old ones; one that
/// stays behind longer than <see cref="BehindLimit"/> is let go. The page's input comes back as
/// script entries (<see cref="TakeInputs"/>), checked by the script parser.
/// </summary>
public sealed class ViewServer : IAsyncDisposable
{
    /// <summary>The largest message a page may send.</summary>
    public const int MaxMessageBytes = 64 * 1024;
    /// <summary>A page asking for the whole frame again gets it at most this often.</summary>
    public static readonly TimeSpan ResyncSpacing = TimeSpan.FromSeconds(1);
    /// <summary>How long a socket that takes nothing has to take a closing message before it is cut off.</summary>
    static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);
    /// <summary>The files of the page, all the page loads.</summary>
    static readonly (string Path, string File, string Type)[] PageFiles =
    {
        ("/", "index.html", "text/html; charset=utf-8"),
        ("/index.html", "index.html", "text/html; charset=utf-8"),
        ("/view.js", "view.js", "text/javascript; charset=utf-8"),
        ("/three.module.js", "three.module.js", "text/javascript; charset=utf-8"),
        ("/three.core.js", "three.core.js", "text/javascript; charset=utf-8"),
    };

    /// <summary>The font's style sheets and its ranges' files, by the path the page asks for (found at start).</summary>
    readonly Dictionary<string, (string File, string Type)> fontFiles = new();
    readonly WebApplication app;
    readonly string folder;
    readonly ConcurrentDictionary<int, ViewPage> pages = new();
    readonly ConcurrentQueue<string> inputs = new();
    readonly ViewCapture capture = new();
    readonly ViewFrame current = new();
    readonly ViewEncoder encoder = new();
    readonly CancellationTokenSource stopping = new();
    int nextPage;
    // The pages as the game's thread walks them each frame (replaced whole when one comes or goes).
    volatile ViewPage[] pageList = Array.Empty<ViewPage>();
    int ribbonScene = -1;
    bool stopped;
    // The frames a page checks one by one (see CheckDue): the last one checked and what each frame shows.
    readonly ViewFrame probe = new(), lastChecked = new();
    HashSet<long> shownNow = new(), shownBefore = new();
    double lastCheckTime;
    bool checkedAny;
    // While the host waits on a check, a page is sent the frame even when it draws as the one it has.
    bool sendSame;
    int checkedFrame;
    readonly SemaphoreSlim checkedSignal = new(0, 1);

    public Uri Address { get; private set; } = null!;
    /// <summary>The Origin a page's socket must come from: the page's own address.</summary>
    public string Origin { get; private set; } = "";
    /// <summary>Pages connected now.</summary>
    public int PageCount => pages.Count;
    /// <summary>The street ribbons of the loaded scene, asked for until given (null while the game has none yet).</summary>
    public Func<World, IReadOnlyList<ViewRibbon>?>? RibbonSource { get; set; }
    /// <summary>Called on the game's thread with each frame message's size in bytes and whether it was whole.</summary>
    public Action<int, bool>? FrameSent { get; set; }
    /// <summary>Called on the game's thread after each frame read and sent to at least one page, with the seconds it took and the bytes it allocated.</summary>
    public Action<double, long>? Published { get; set; }
    /// <summary>Called with each page's statistics message (the page's frames drawn a second), from the socket's thread.</summary>
    public Action<JsonElement>? StatsReceived { get; set; }
    /// <summary>
    /// How long a page may leave a frame unacknowledged, or its socket untaken, before it is let go
    /// with a reason (a page that stopped reading, or never does).
    /// </summary>
    public TimeSpan BehindLimit { get; set; } = TimeSpan.FromSeconds(10);

    ViewServer(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        var fonts = Path.Combine(folder, "fonts");
        if (Directory.Exists(fonts))
            foreach (var file in Directory.EnumerateFiles(fonts, "*", SearchOption.AllDirectories))
            {
                string type = Path.GetExtension(file) switch { ".css" => "text/css; charset=utf-8", ".woff2" => "font/woff2", _ => "" };
                if (type.Length > 0) fontFiles["/fonts/" + Path.GetRelativePath(fonts, file).Replace('\\', '/')] = (file, type);
            }
    }

    /// <summary>The page's files next to this library.</summary>
    public static string DefaultPageFolder => Path.Combine(AppContext.BaseDirectory, "view");

    /// <summary>Starts serving on 127.0.0.1:<paramref name="port"/> (0: a free port).</summary>
    public static async Task<ViewServer> StartAsync(int port, DesignSpace? space = null, string? pageFolder = null)
    {
        var folder = pageFolder ?? DefaultPageFolder;
        foreach (var (_, file, _) in PageFiles)
            if (!File.Exists(Path.Combine(folder, file)))
                throw new FileNotFoundException($"the view's page file '{file}' is missing from {folder} (the build installs three.js with npm ci)");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = folder, Args = Array.Empty<string>() });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.Limits.MaxRequestBodySize = MaxMessageBytes;
        });
        var app = builder.Build();
        var server = new ViewServer(app, folder);
        if (space != null) server.capture.Space = space;
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        app.Run(server.Handle);
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            await app.DisposeAsync();
            throw new ViewPortInUseException(port, e);
        }
        var url = new Uri(app.Urls.First());
        server.Address = new Uri($"http://127.0.0.1:{url.Port}/");
        server.Origin = $"http://127.0.0.1:{url.Port}";
        return server;
    }

    async Task Handle(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "/";
        if (path == "/socket")
        {
            await Socket(ctx);
            return;
        }
        if (fontFiles.TryGetValue(path, out var font))
        {
            if (HttpMethods.IsGet(ctx.Request.Method) || HttpMethods.IsHead(ctx.Request.Method))
            {
                ctx.Response.ContentType = font.Type;
                // The same version of the font for as long as the host runs: the page loads each range once.
                ctx.Response.Headers.CacheControl = "max-age=86400";
                ctx.Response.Headers["X-Content-Type-Options"] = "nosniff";
                await ctx.Response.SendFileAsync(font.File);
                return;
            }
        }
        foreach (var (p, file, type) in PageFiles)
        {
            if (p != path) continue;
            if (!HttpMethods.IsGet(ctx.Request.Method) && !HttpMethods.IsHead(ctx.Request.Method)) break;
            ctx.Response.ContentType = type;
            ctx.Response.Headers.CacheControl = "no-store";
            ctx.Response.Headers["X-Content-Type-Options"] = "nosniff";
            // The page loads its own scripts and talks to this host only.
            ctx.Response.Headers.ContentSecurityPolicy =
                $"default-src 'self'; script-src 'self'; style-src 'self' 'unsafe-inline'; img-src 'self' data:; connect-src 'self' ws://127.0.0.1:{Address.Port}";
            await ctx.Response.SendFileAsync(Path.Combine(folder, file));
            return;
        }
        ctx.Response.StatusCode = StatusCodes.Status404NotFound;
    }

    async Task Socket(HttpContext ctx)
    {
        if (!ctx.WebSockets.IsWebSocketRequest)
        {
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        // Another site's page open in the same browser must not drive the game.
        if (ctx.Request.Headers.Origin.ToString() != Origin || stopped)
        {
            ctx.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        using var socket = await ctx.WebSockets.AcceptWebSocketAsync();
        using var page = new ViewPage(Interlocked.Increment(ref nextPage), socket, stopping.Token);
        pages[page.Number] = page;
        pageList = pages.Values.ToArray();
        var sending = SendLoop(page);
        try
        {
            await ReceiveLoop(page);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A page closed mid-message, was let go, or the host is stopping: the page just goes.
        }
        finally
        {
            pages.TryRemove(page.Number, out _);
            pageList = pages.Values.ToArray();
            page.Finish();
            // A sender stuck on a socket that takes nothing is cut off, so nothing of the page stays.
            if (!await Ended(sending, TimeSpan.FromSeconds(2)))
            {
                page.Abort();
                await Ended(sending, TimeSpan.FromSeconds(2));
            }
            if (page.TakeWaitingFrame() is { } left) ReturnBuffer(left);
        }
    }

    static async Task<bool> Ended(Task task, TimeSpan within)
    {
        try
        {
            await task.WaitAsync(within);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    async Task SendLoop(ViewPage page)
    {
        var socket = page.Socket;
        try
        {
            while (await page.WaitToSendAsync())
            {
                while (page.TryTake(out var bytes, out int length, out bool frame, System.Diagnostics.Stopwatch.GetTimestamp()))
                {
                    try
                    {
                        await socket.SendAsync(bytes.AsMemory(0, length), WebSocketMessageType.Text, true, page.Ending);
                    }
                    finally
                    {
                        page.Sent();
                        if (frame) ReturnBuffer(bytes);
                    }
                }
            }
            // The full closing handshake: without it the page's socket (and the host's shutdown) waits.
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(page.Ending);
                timeout.CancelAfter(CloseGrace);
                if (page.CloseReason is { } reason)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, reason, timeout.Token);
                else
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, stopped ? "the game has ended" : "", timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    async Task ReceiveLoop(ViewPage page)
    {
        var socket = page.Socket;
        var buffer = new byte[MaxMessageBytes];
        while (socket.State == WebSocketState.Open)
        {
            int length = 0;
            bool tooLong = false;
            ValueWebSocketReceiveResult r;
            do
            {
                var room = tooLong || length == buffer.Length ? page.Discard : buffer.AsMemory(length);
                r = await socket.ReceiveAsync(room, page.Ending);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    page.Finish();
                    return;
                }
                if (tooLong || length == buffer.Length) tooLong = r.Count > 0 || tooLong;
                else length += r.Count;
            }
            while (!r.EndOfMessage);

            // A page let go is waited for only to close: nothing it still sends counts.
            if (page.Closing) continue;
            if (tooLong) Reply(page, $"a message may hold at most {MaxMessageBytes} bytes; this one was ignored");
            else if (r.MessageType != WebSocketMessageType.Text) Reply(page, "only text messages are read; this one was ignored");
            else Read(page, buffer.AsSpan(0, length));
        }
    }

    void Read(ViewPage page, ReadOnlySpan<byte> message)
    {
        if (Ack(message) is { } acked)
        {
            Interlocked.CompareExchange(ref page.Awaiting, 0, acked);
            return;
        }
        string? kind = null;
        try
        {
            using var doc = JsonDocument.Parse(message.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("t", out var t) && t.ValueKind == JsonValueKind.String)
                kind = t.GetString();
            switch (kind)
            {
                case "ack" when root.TryGetProperty("f", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out int frame):
                    Interlocked.CompareExchange(ref page.Awaiting, 0, frame);
                    return;
                case "resync":
                    // Answered by the next frame sent, at most once a spacing (see Publish).
                    page.ResyncAsked = true;
                    return;
                case "input" when root.TryGetProperty("e", out var e) && e.ValueKind == JsonValueKind.String:
                    var entry = e.GetString()!;
                    var problem = CheckEntry(entry);
                    if (problem != null) Reply(page, problem);
                    else inputs.Enqueue(entry);
                    return;
                case "stats":
                    StatsReceived?.Invoke(root.Clone());
                    return;
                case "checked" when root.TryGetProperty("f", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int done):
                    if (done > Volatile.Read(ref checkedFrame)) Volatile.Write(ref checkedFrame, done);
                    try { checkedSignal.Release(); } catch (SemaphoreFullException) { }
                    return;
            }
        }
        catch (JsonException)
        {
        }
        Reply(page, "a message of no known kind was ignored (known: ack, checked, input, resync, stats)");
    }

    /// <summary>The frame of an acknowledgement {"t":"ack","f":N}, read without allocating (the page sends one a frame); else null.</summary>
    static int? Ack(ReadOnlySpan<byte> message)
    {
        try
        {
            var reader = new Utf8JsonReader(message);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            bool ack = false;
            int? frame = null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("t"u8))
                {
                    if (!reader.Read() || reader.TokenType != JsonTokenType.String || !reader.ValueTextEquals("ack"u8)) return null;
                    ack = true;
                }
                else if (reader.ValueTextEquals("f"u8))
                {
                    if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int f)) return null;
                    frame = f;
                }
                else return null;
            }
            return ack && reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? frame : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Null when the text is one script entry the parser takes, else the parser's message.</summary>
    public static string? CheckEntry(string entry)
    {
        // One gesture a message: no second line hidden in it.
        if (entry.IndexOfAny(new[] { '\n', '\r' }) >= 0)
            return $"Input script view (\"{Quoted.Cut(entry)}\"): one entry a message, without a new line";
        // Counted before the time is put in front: a second entry has none of its own.
        if (InputScript.CountEntries(entry) is > 1 and int count)
            return $"Input script view (\"{Quoted.Cut(entry)}\"): one entry a message ({count} here)";
        try
        {
            InputScript.Parse("0 " + entry, "view");
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    static void Reply(ViewPage page, string text)
    {
        if (page.RepliesFull) return;
        // Written by hand: the native host has no reflection-made serializer for it.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(32 + text.Length);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("t", "error");
            w.WriteString("text", text);
            w.WriteEndObject();
        }
        page.Reply(buffer.WrittenSpan.ToArray());
    }

    /// <summary>The entries the pages sent since the last call, oldest first, into the caller's list.</summary>
    public void TakeInputs(List<string> into)
    {
        while (inputs.TryDequeue(out var e)) into.Add(e);
    }

    /// <summary>Reads the frame just stepped and sends each page that is ready what it lacks. The game's thread only.</summary>
    public void Publish(World world)
    {
        if (stopped) return;
        if (RibbonSource != null && ribbonScene != world.SceneLoads && RibbonSource(world) is { Count: > 0 } ribbons)
        {
            capture.Ribbons = ribbons;
            ribbonScene = world.SceneLoads;
            foreach (var p in pageList) p.NeedsWhole = true;
        }
        var list = pageList;
        if (list.Length == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        capture.Fill(world, current);
        long behindTicks = (long)(BehindLimit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        foreach (var page in list)
        {
            if (page.Closing) continue;
            int awaiting = Volatile.Read(ref page.Awaiting);
            if (Behind(page, awaiting, start, behindTicks))
            {
                page.Close(BehindReason, CloseGrace);
                continue;
            }
            // A whole frame on its way answers a resync asked meanwhile; one asked too soon after the
            // last waits for its turn; else a page gets nothing new until it acknowledges.
            if (page.ResyncAsked && awaiting != 0 && page.AwaitingWhole) page.ResyncAsked = false;
            bool resync = page.ResyncAsked;
            if (resync ? start < page.NextResync : awaiting != 0) continue;
            // A frame the page has not even taken yet is replaced whole: the page never had what a delta would build on.
            bool whole = !page.HasKnown || resync || page.NeedsWhole || page.HasWaitingFrame || page.Known.SceneLoad != current.SceneLoad;
            if (!whole && page.Known.SameAs(current) && !(sendSame && page.Known.Frame != current.Frame)) continue;
            var written = whole ? encoder.Full(current, capture.Ribbons) : encoder.Delta(page.Known, current);
            // Frames go out in buffers taken back once sent: a steady frame allocates nothing for them.
            var bytes = RentBuffer(written.Length);
            written.Span.CopyTo(bytes);
            if (resync)
            {
                page.ResyncAsked = false;
                page.NextResync = start + (long)(ResyncSpacing.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
            }
            page.NeedsWhole = false;
            page.Known.CopyFrom(current);
            page.HasKnown = true;
            page.AwaitingWhole = whole;
            page.AwaitedSince = start;
            Volatile.Write(ref page.Awaiting, Math.Max(1, current.Frame));
            if (!page.Offer(bytes, written.Length, start, out var replaced))
            {
                ReturnBuffer(bytes);
                continue;
            }
            if (replaced != null) ReturnBuffer(replaced);
            FrameSent?.Invoke(written.Length, whole);
        }
        Published?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    /// <summary>
    /// Whether the frame just stepped is one a page is to check: the first, the last, one at least
    /// <paramref name="spacing"/> seconds of game time after the last checked, and one on which a
    /// canvas's element or a picture is shown or hidden (a text's change alone is not). A frame drawn
    /// as the last one checked is not checked again: the page would read the same. The game's thread only.
    /// </summary>
    public bool CheckDue(World world, double spacing, bool last)
    {
        capture.Fill(world, probe);
        (shownBefore, shownNow) = (shownNow, shownBefore);
        shownNow.Clear();
        foreach (var e in probe.Elements)
            if ((e.Colour & 0xff) != 0)
                shownNow.Add((long)e.Id << 32 | (uint)(e.Kind == ViewElementKind.Text ? 0 : StringComparer.Ordinal.GetHashCode(e.Picture ?? "")));
        bool due = !checkedAny || last || probe.Time - lastCheckTime >= spacing - 1e-9 || !shownNow.SetEquals(shownBefore);
        if (!due) return false;
        lastCheckTime = probe.Time;
        if (checkedAny && probe.SameAs(lastChecked)) return false;
        checkedAny = true;
        lastChecked.CopyFrom(probe);
        return true;
    }

    /// <summary>
    /// Sends the pages this frame and waits until one says it has checked it ({"t":"checked","f":N}),
    /// or until <paramref name="stop"/>; false when stopped. The game's thread only.
    /// </summary>
    public bool WaitChecked(World world, Func<bool> stop)
    {
        int frame = world.Clock.FrameCount;
        sendSame = true;
        try
        {
            while (!stop())
            {
                Publish(world);
                if (Volatile.Read(ref checkedFrame) >= frame) return true;
                checkedSignal.Wait(20);
            }
            return false;
        }
        finally
        {
            sendSame = false;
        }
    }

    /// <summary>The reason a page let go for falling behind is given in its closing message.</summary>
    string BehindReason => $"this page fell more than {BehindLimit.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s behind the game; reload it to play on";

    /// <summary>A frame unacknowledged, or something not taken off the socket, for longer than the limit.</summary>
    static bool Behind(ViewPage page, int awaiting, long now, long limit)
    {
        long since = page.UndeliveredSince;
        if (awaiting != 0 && (since == 0 || page.AwaitedSince < since)) since = page.AwaitedSince;
        return since != 0 && now - since > limit;
    }

    // Buffers of sent frames, for the next frames (each page has one frame in flight and one waiting at most).
    readonly ConcurrentQueue<byte[]> freeBuffers = new();

    byte[] RentBuffer(int length)
    {
        for (int tries = freeBuffers.Count; tries > 0 && freeBuffers.TryDequeue(out var b); tries--)
        {
            if (b.Length >= length) return b;
            // Too small for this frame: larger ones take its place.
        }
        return new byte[Math.Max(16 * 1024, (int)BitOperations.RoundUpToPowerOf2((uint)length))];
    }

    void ReturnBuffer(byte[] b)
    {
        if (freeBuffers.Count < 32) freeBuffers.Enqueue(b);
    }

    /// <summary>The current frame as a whole message (what a page that asks for a resync gets).</summary>
    public byte[] FullFrame(World world)
    {
        capture.Fill(world, current);
        return encoder.Full(current, capture.Ribbons).ToArray();
    }

    /// <summary>Closes every page's socket with the closing handshake, then stops serving.</summary>
    public async Task StopAsync()
    {
        if (stopped) return;
        stopped = true;
        foreach (var p in pages.Values) p.Finish();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(3);
        while (!pages.IsEmpty && DateTime.UtcNow < deadline) await Task.Delay(20);
        stopping.Cancel();
        try { await app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(2)).Token); } catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await app.DisposeAsync();
        stopping.Dispose();
        checkedSignal.Dispose();
    }
}
