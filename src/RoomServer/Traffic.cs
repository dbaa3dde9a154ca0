using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using StreetChase.RoomProtocol;

namespace StreetChase.RoomServer;

/// <summary>
/// What this server process has carried since it started, each way: bytes on the wire (every TCP
/// connection the clients opened, negotiation and framing included) and hub messages by kind
/// (requests by method, the clients' pings, the server's messages by name, answers; the server's
/// own pings, one after 2 s without a message, count on the wire only). Plain counters, added to
/// with one interlocked add each: nothing is allocated per message. Printed on request
/// (<see cref="Report"/>), never logged.
/// </summary>
public sealed class TrafficCounters
{
    /// <summary>Kinds of message, client to server: the hub's requests, then the protocol's own frames.</summary>
    public static readonly string[] InKinds =
    {
        RoomHubNames.GetServerTime, RoomHubNames.CreateRoom, RoomHubNames.JoinRandomRoom, RoomHubNames.LeaveRoom,
        RoomHubNames.SetPlayerProperties, RoomHubNames.SetRoomProperties, RoomHubNames.SetMasterClient,
        RoomHubNames.SetRoomOpen, RoomHubNames.SetRoomVisible, RoomHubNames.CloseConnection,
        "OtherRequest", "Ping", "Close", "Other",
    };

    /// <summary>Kinds of message, server to client: the server's messages, the answers to requests, the protocol's own frames.</summary>
    public static readonly string[] OutKinds =
    {
        RoomHubNames.Notice, RoomHubNames.RoomState, RoomHubNames.Refused, "OtherMessage", "Answer", "Close", "Other",
    };

    const int InOtherRequest = 10, InPing = 11, InClose = 12, InOther = 13;
    const int OutOtherMessage = 3, OutAnswer = 4, OutClose = 5, OutOther = 6;

    readonly long[] inMessages = new long[InKinds.Length];
    readonly long[] outMessages = new long[OutKinds.Length];
    long bytesIn, bytesOut, wireConnections;

    public long BytesIn => Volatile.Read(ref bytesIn);
    public long BytesOut => Volatile.Read(ref bytesOut);
    public long MessagesIn => Sum(inMessages);
    public long MessagesOut => Sum(outMessages);

    static long Sum(long[] counts)
    {
        long s = 0;
        for (int i = 0; i < counts.Length; i++) s += Volatile.Read(ref counts[i]);
        return s;
    }

    internal void AddBytesIn(long n) => Interlocked.Add(ref bytesIn, n);
    internal void AddBytesOut(long n) => Interlocked.Add(ref bytesOut, n);
    internal void WireConnectionOpened() => Interlocked.Increment(ref wireConnections);

    internal void CountIn(HubMessage message) => Interlocked.Increment(ref inMessages[InKind(message)]);
    internal void CountOut(HubMessage message) => Interlocked.Increment(ref outMessages[OutKind(message)]);

    static int InKind(HubMessage message) => message switch
    {
        InvocationMessage m => m.Target switch
        {
            RoomHubNames.GetServerTime => 0,
            RoomHubNames.CreateRoom => 1,
            RoomHubNames.JoinRandomRoom => 2,
            RoomHubNames.LeaveRoom => 3,
            RoomHubNames.SetPlayerProperties => 4,
            RoomHubNames.SetRoomProperties => 5,
            RoomHubNames.SetMasterClient => 6,
            RoomHubNames.SetRoomOpen => 7,
            RoomHubNames.SetRoomVisible => 8,
            RoomHubNames.CloseConnection => 9,
            _ => InOtherRequest,
        },
        PingMessage => InPing,
        CloseMessage => InClose,
        _ => InOther,
    };

    static int OutKind(HubMessage message) => message switch
    {
        InvocationMessage m => m.Target switch
        {
            RoomHubNames.Notice => 0,
            RoomHubNames.RoomState => 1,
            RoomHubNames.Refused => 2,
            _ => OutOtherMessage,
        },
        CompletionMessage => OutAnswer,
        CloseMessage => OutClose,
        _ => OutOther,
    };

    /// <summary>
    /// One line of KEY=VALUE words: "traffic open=N rooms=N tcp=N in.bytes=N in.messages=N
    /// out.bytes=N out.messages=N heap=N gc.count=N gc.pause.us=N in.KIND=N ... out.KIND=N ...";
    /// open counts the hub's connections, tcp the connections opened on the wire, heap the managed
    /// heap's bytes (live ones only when collect asked for a full collection first), gc.count and
    /// gc.pause.us the collections and the time they paused the server's threads, in microseconds.
    /// </summary>
    public string Report(int openConnections, int rooms, bool collect)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: collect);
        var line = new StringBuilder("traffic");
        var c = CultureInfo.InvariantCulture;
        line.Append(c, $" open={openConnections} rooms={rooms} tcp={Volatile.Read(ref wireConnections)}");
        line.Append(c, $" in.bytes={BytesIn} in.messages={MessagesIn} out.bytes={BytesOut} out.messages={MessagesOut} heap={heap}");
        line.Append(c, $" gc.count={GC.CollectionCount(0)} gc.pause.us={(long)GC.GetTotalPauseDuration().TotalMicroseconds}");
        for (int i = 0; i < InKinds.Length; i++) line.Append(c, $" in.{InKinds[i]}={Volatile.Read(ref inMessages[i])}");
        for (int i = 0; i < OutKinds.Length; i++) line.Append(c, $" out.{OutKinds[i]}={Volatile.Read(ref outMessages[i])}");
        return line.ToString();
    }
}

/// <summary>The hub's protocol with every message it reads or writes counted by kind.</summary>
public sealed class CountingHubProtocol(IHubProtocol inner, TrafficCounters counters) : IHubProtocol
{
    public string Name => inner.Name;
    public int Version => inner.Version;
    public TransferFormat TransferFormat => inner.TransferFormat;

    public bool IsVersionSupported(int version) => inner.IsVersionSupported(version);

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        if (!inner.TryParseMessage(ref input, binder, out message)) return false;
        counters.CountIn(message);
        return true;
    }

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output)
    {
        counters.CountOut(message);
        inner.WriteMessage(message, output);
    }

    /// <summary>
    /// The connection asks for its ping's bytes once and writes them after 2 s without a message,
    /// so pings going out are not counted here (their bytes are, on the wire).
    /// </summary>
    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message)
    {
        if (message is not PingMessage) counters.CountOut(message);
        return inner.GetMessageBytes(message);
    }
}

/// <summary>Counts the bytes of every client connection as the server reads and writes them.</summary>
public static class WireCounting
{
    /// <summary>A connection middleware for Kestrel's endpoints: the connection's pipes, counted.</summary>
    public static Func<ConnectionDelegate, ConnectionDelegate> Middleware(TrafficCounters counters) => next => context =>
    {
        counters.WireConnectionOpened();
        context.Transport = new CountedPipe(context.Transport, counters);
        return next(context);
    };

    sealed class CountedPipe(IDuplexPipe inner, TrafficCounters counters) : IDuplexPipe
    {
        public PipeReader Input { get; } = new CountedReader(inner.Input, counters);
        public PipeWriter Output { get; } = new CountedWriter(inner.Output, counters);
    }

    /// <summary>Counts what the reader consumes of the buffer the last read gave.</summary>
    sealed class CountedReader(PipeReader inner, TrafficCounters counters) : PipeReader
    {
        ReadOnlySequence<byte> last;

        public override bool TryRead(out ReadResult result)
        {
            if (!inner.TryRead(out result)) return false;
            last = result.Buffer;
            return true;
        }

        public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
        {
            var read = inner.ReadAsync(cancellationToken);
            if (!read.IsCompletedSuccessfully) return Remember(read);
            var result = read.Result;
            last = result.Buffer;
            return new ValueTask<ReadResult>(result);
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        async ValueTask<ReadResult> Remember(ValueTask<ReadResult> read)
        {
            var result = await read.ConfigureAwait(false);
            last = result.Buffer;
            return result;
        }

        public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

        public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
        {
            counters.AddBytesIn(last.Slice(0, consumed).Length);
            last = default;
            inner.AdvanceTo(consumed, examined);
        }

        public override void CancelPendingRead() => inner.CancelPendingRead();
        public override void Complete(Exception? exception = null) => inner.Complete(exception);
        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
    }

    /// <summary>Counts what the writer commits.</summary>
    sealed class CountedWriter(PipeWriter inner, TrafficCounters counters) : PipeWriter
    {
        public override void Advance(int bytes)
        {
            counters.AddBytesOut(bytes);
            inner.Advance(bytes);
        }

        public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);
        public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);
        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);

        public override ValueTask<FlushResult> WriteAsync(ReadOnlyMemory<byte> source, CancellationToken cancellationToken = default)
        {
            counters.AddBytesOut(source.Length);
            return inner.WriteAsync(source, cancellationToken);
        }

        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;
        public override long UnflushedBytes => inner.UnflushedBytes;
        public override void CancelPendingFlush() => inner.CancelPendingFlush();
        public override void Complete(Exception? exception = null) => inner.Complete(exception);
        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
    }
}
