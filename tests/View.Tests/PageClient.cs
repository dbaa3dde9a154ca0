/*
 * Opens a WebSocket to the host under test and trades JSON text messages with it, each send
 * bounded by ten seconds and each receive by the caller's wait. Receiving is layered: NextAsync
 * filters by kind over ReceiveAsync, which parses what ReceiveTextAsync assembles from the
 * socket's pieces. The receive in flight and the bytes gathered so far live in fields and outlast
 * a wait that ran out, so calls to receive must follow one another, not overlap.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace StreetChase.View.Tests;

/// <summary>A page's socket without a browser: sends what the page sends, reads what the host sends.</summary>
sealed class PageClient : IAsyncDisposable
{
    public readonly ClientWebSocket Socket = new();

    /// <summary>
    /// An empty origin stands for the page's own, the scheme, host and port of the address; null
    /// sends no Origin header, and other text is sent as it is.
    /// </summary>
    public static async Task<PageClient> ConnectAsync(Uri address, string? origin = "")
    {
        var client = new PageClient();
        var o = origin == "" ? address.GetLeftPart(UriPartial.Authority) : origin;
        if (o != null) client.Socket.Options.SetRequestHeader("Origin", o);
        // Makes the socket keep the handshake's HTTP status and headers, which it otherwise drops.
        client.Socket.Options.CollectHttpResponseDetails = true;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await client.Socket.ConnectAsync(new Uri($"ws://{address.Authority}/socket"), timeout.Token);
        return client;
    }

    public Task SendAsync(object message) => SendTextAsync(JsonSerializer.Serialize(message));

    public async Task SendTextAsync(string text)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, timeout.Token);
    }

    public Task InputAsync(string entry) => SendAsync(new { t = "input", e = entry });

    /// <summary>The next message as JSON, or null when none comes within the wait (or the socket closed).</summary>
    public async Task<JsonDocument?> ReceiveAsync(TimeSpan within)
    {
        var text = await ReceiveTextAsync(within);
        return text == null ? null : JsonDocument.Parse(text);
    }

    /// <summary>
    /// A WebSocket takes one receive at a time, and cancelling it would abort the connection, hence
    /// the task kept here and the receive started without a token.
    /// </summary>
    Task<ValueWebSocketReceiveResult>? pending;
    readonly byte[] buffer = new byte[1 << 16];
    /// <summary>
    /// The pieces of a message not yet ended; they are decoded only together, so a UTF-8 character
    /// split between two pieces comes out whole. A 150,000-byte message needs at least three
    /// receives of 65,536 bytes.
    /// </summary>
    readonly MemoryStream message = new();

    public async Task<string?> ReceiveTextAsync(TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (true)
        {
            // A receive that timed out stays pending and is taken up by the next call.
            pending ??= Socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).AsTask();
            var left = until - DateTime.UtcNow;
            // The sign is tested first because Task.Delay throws on most negative spans.
            if (left < TimeSpan.Zero || await Task.WhenAny(pending, Task.Delay(left)) != pending) return null;
            ValueWebSocketReceiveResult r;
            try { r = await pending; }
            catch (WebSocketException) { pending = null; return null; }
            pending = null;
            if (r.MessageType == WebSocketMessageType.Close) return null;
            message.Write(buffer, 0, r.Count);
            if (!r.EndOfMessage) continue;
            var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            message.SetLength(0);
            return text;
        }
    }

    /// <summary>The next message of that kind ("full", "delta", "error"), skipping others; null when none comes.</summary>
    public async Task<JsonDocument?> NextAsync(string kind, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            var doc = await ReceiveAsync(until - DateTime.UtcNow);
            if (doc == null) return null;
            if (doc.RootElement.GetProperty("t").GetString() == kind) return doc;
            // A skipped message that carries a frame number is acknowledged here; the one returned
            // is not, which leaves its acknowledgement to the caller.
            if (doc.RootElement.TryGetProperty("f", out var f)) await SendAsync(new { t = "ack", f = f.GetInt32() });
        }
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Sends the close without waiting for the host's reply, and only on an open socket, as
            // closing in another state can throw.
            if (Socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        Socket.Dispose();
    }
}
