using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace StreetChase.View.Tests;

/// <summary>
/// A page's socket written by hand over TCP, as any local program can open it: the opening handshake
/// with an Origin of its choice, then text messages sent; it reads nothing unless asked, and its
/// receive buffer is small, so what the host sends piles up on the host's side.
/// </summary>
sealed class RawPageSocket : IDisposable
{
    readonly Socket socket;
    readonly NetworkStream stream;

    RawPageSocket(Socket socket)
    {
        this.socket = socket;
        stream = new NetworkStream(socket, ownsSocket: true);
    }

    public static async Task<RawPageSocket> ConnectAsync(Uri address, string origin)
    {
        // Set before connecting, so the window offered to the host stays small.
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096, NoDelay = true };
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await s.ConnectAsync(new IPEndPoint(IPAddress.Loopback, address.Port), timeout.Token);
        var page = new RawPageSocket(s);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var request = $"GET /socket HTTP/1.1\r\nHost: {address.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                      $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\nOrigin: {origin}\r\n\r\n";
        await page.stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);
        // The answer's head, byte by byte: nothing after it is read.
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await page.stream.ReadAsync(one, timeout.Token) == 0) break;
            head.Append((char)one[0]);
        }
        if (!head.ToString().StartsWith("HTTP/1.1 101", StringComparison.Ordinal))
        {
            page.Dispose();
            throw new IOException("the socket was not opened: " + head.ToString().Split('\r')[0]);
        }
        return page;
    }

    /// <summary>One text message in one masked frame, as a client must send it.</summary>
    public async Task SendTextAsync(string text, CancellationToken cancel)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        if (payload.Length > 125) throw new ArgumentException("a short message only", nameof(text));
        var frame = new byte[2 + 4 + payload.Length];
        frame[0] = 0x81;
        frame[1] = (byte)(0x80 | payload.Length);
        RandomNumberGenerator.Fill(frame.AsSpan(2, 4));
        for (int i = 0; i < payload.Length; i++) frame[6 + i] = (byte)(payload[i] ^ frame[2 + i % 4]);
        await stream.WriteAsync(frame, cancel);
    }

    /// <summary>
    /// Reads what the host sent until its closing frame: the status and reason it gave, or null when
    /// the connection ended without one (or nothing ended it within the wait).
    /// </summary>
    public async Task<(int Status, string Reason)?> ReadUntilCloseAsync(TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        try
        {
            var head = new byte[8];
            while (true)
            {
                await stream.ReadExactlyAsync(head.AsMemory(0, 2), timeout.Token);
                int opcode = head[0] & 0x0f;
                long length = head[1] & 0x7f;
                if (length == 126)
                {
                    await stream.ReadExactlyAsync(head.AsMemory(0, 2), timeout.Token);
                    length = BinaryPrimitives.ReadUInt16BigEndian(head);
                }
                else if (length == 127)
                {
                    await stream.ReadExactlyAsync(head.AsMemory(0, 8), timeout.Token);
                    length = BinaryPrimitives.ReadInt64BigEndian(head);
                }
                var body = new byte[length];
                await stream.ReadExactlyAsync(body, timeout.Token);
                if (opcode != 8) continue;
                return body.Length < 2 ? (1005, "") : (BinaryPrimitives.ReadUInt16BigEndian(body), Encoding.UTF8.GetString(body, 2, body.Length - 2));
            }
        }
        catch (Exception e) when (e is IOException or SocketException or EndOfStreamException or OperationCanceledException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        try { socket.Shutdown(SocketShutdown.Both); } catch (SocketException) { }
        stream.Dispose();
    }
}
