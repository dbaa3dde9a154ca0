using System.Net.WebSockets;
using System.Threading.Channels;

namespace StreetChase.View;

/// <summary>
/// One open page: what it has been sent and has acknowledged, and what waits to go out to it. At
/// most one frame waits (a newer one takes its place) and a few replies, so a page that does not
/// read holds no more than that however long it stays; its socket's sender takes them in turn.
/// </summary>
sealed class ViewPage : IDisposable
{
    /// <summary>Replies of refused messages waiting for one page; more are dropped (a page flooding the host).</summary>
    public const int MaxPendingReplies = 8;

    public readonly int Number;
    public readonly WebSocket Socket;
    public readonly byte[] Discard = new byte[4096];

    // The game's thread only: what the page was last sent and how it answers.
    /// <summary>The last frame sent (the page has it once it acknowledges).</summary>
    public readonly ViewFrame Known = new();
    public bool HasKnown;
    /// <summary>The host's own reason to send the next frame whole (the scene's streets came).</summary>
    public bool NeedsWhole;
    /// <summary>The frame awaited is whole: it answers any resync asked meanwhile.</summary>
    public bool AwaitingWhole;
    /// <summary>When the frame awaited was handed over (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long AwaitedSince;
    /// <summary>No resync is answered before this timestamp.</summary>
    public long NextResync;

    // Written by the socket's thread, read by the game's.
    /// <summary>The frame sent and not yet acknowledged (0: none).</summary>
    public int Awaiting;
    public volatile bool ResyncAsked;

    readonly CancellationTokenSource ending;
    readonly object gate = new();
    readonly Channel<bool> wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    readonly Queue<byte[]> replies = new();
    byte[]? frame;
    int frameLength;
    long frameSince;
    bool sending;
    long sendingSince;
    volatile string? closeReason;
    bool disposed;

    public ViewPage(int number, WebSocket socket, CancellationToken stopping)
    {
        Number = number;
        Socket = socket;
        ending = CancellationTokenSource.CreateLinkedTokenSource(stopping);
    }

    /// <summary>Ends the page's sends and receives: the host stopping, or the page let go and its grace over.</summary>
    public CancellationToken Ending => ending.Token;

    /// <summary>Why the host let the page go (null: it did not).</summary>
    public string? CloseReason => closeReason;

    public bool Closing => closeReason != null;

    /// <summary>A frame waits that the sender has not taken yet.</summary>
    public bool HasWaitingFrame
    {
        get { lock (gate) return frame != null; }
    }

    /// <summary>
    /// Since when the page has had something it has not taken off the socket (a timestamp; 0: nothing):
    /// the message being sent, or the frame waiting.
    /// </summary>
    public long UndeliveredSince
    {
        get
        {
            lock (gate)
            {
                long since = sending ? sendingSince : 0;
                if (frame != null && (since == 0 || frameSince < since)) since = frameSince;
                return since;
            }
        }
    }

    /// <summary>
    /// Hands a frame to the sender, in place of one still waiting (given back in <paramref name="replaced"/>).
    /// False when the page is going: the frame was not taken.
    /// </summary>
    public bool Offer(byte[] bytes, int length, long now, out byte[]? replaced)
    {
        lock (gate)
        {
            replaced = null;
            if (Closing || disposed) return false;
            if (frame != null) replaced = frame;
            else frameSince = now;
            frame = bytes;
            frameLength = length;
        }
        wake.Writer.TryWrite(true);
        return true;
    }

    /// <summary>As many replies wait as a page may have.</summary>
    public bool RepliesFull
    {
        get { lock (gate) return replies.Count >= MaxPendingReplies; }
    }

    /// <summary>Queues a reply unless as many as a page may have wait already.</summary>
    public void Reply(byte[] json)
    {
        lock (gate)
        {
            if (Closing || replies.Count >= MaxPendingReplies) return;
            replies.Enqueue(json);
        }
        wake.Writer.TryWrite(true);
    }

    /// <summary>Waits until there may be something to send; false once the page is going.</summary>
    public async ValueTask<bool> WaitToSendAsync()
    {
        if (!await wake.Reader.WaitToReadAsync(Ending)) return false;
        wake.Reader.TryRead(out _);
        return !Closing;
    }

    /// <summary>The next message for the socket: replies first, then the waiting frame (<paramref name="isFrame"/>).</summary>
    public bool TryTake(out byte[] bytes, out int length, out bool isFrame, long now)
    {
        lock (gate)
        {
            bytes = null!;
            length = 0;
            isFrame = false;
            if (Closing) return false;
            if (replies.TryDequeue(out var reply))
            {
                (bytes, length) = (reply, reply.Length);
                sendingSince = now;
            }
            else if (frame != null)
            {
                (bytes, length, isFrame) = (frame, frameLength, true);
                sendingSince = frameSince;
                frame = null;
            }
            else return false;
            sending = true;
            return true;
        }
    }

    /// <summary>The message taken last is on the socket.</summary>
    public void Sent()
    {
        lock (gate) sending = false;
    }

    /// <summary>No more to send: the sender closes the socket.</summary>
    public void Finish() => wake.Writer.TryComplete();

    /// <summary>
    /// Lets the page go with a reason for its closing message; a socket that takes nothing within
    /// <paramref name="grace"/> is cut off without it.
    /// </summary>
    public void Close(string reason, TimeSpan grace)
    {
        lock (gate)
        {
            if (disposed || Closing) return;
            closeReason = reason;
            ending.CancelAfter(grace);
        }
        wake.Writer.TryComplete();
    }

    /// <summary>Ends the socket's sends and receives now.</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (!disposed) ending.Cancel();
        }
    }

    /// <summary>The frame still waiting, taken out (for its buffer to be used again).</summary>
    public byte[]? TakeWaitingFrame()
    {
        lock (gate)
        {
            var f = frame;
            frame = null;
            return f;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            replies.Clear();
        }
        ending.Dispose();
    }
}
