/*
 * Checks a page server over real loopback web sockets: a test page connects, receives the
 * published frames as JSON text and answers with acknowledgements, resync requests or input. A
 * test steps a small world and publishes it; after a page's first whole frame the next one goes
 * out once the page has acknowledged, so the tests steer the traffic by sending or withholding
 * acknowledgements. Sending and publishing run side by side, so expected messages are polled for
 * within a bound and expected silence is a short wait that must bring nothing. The last tests open
 * no socket and check option parsing and the host's exit code.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using StreetChase.Play;

namespace StreetChase.View.Tests;

/// <summary>The page server: what a page gets, what it may send, and who may connect.</summary>
[Collection("world")]
public sealed class ViewServerTests
{
    // Bounded, with room for a busy machine: a test that runs beside others may wait seconds for a frame.
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs the send and returns the text of the error message the server answers with. It fails if
    /// none comes within the wait. The message is awaited after the send, so each call pairs one
    /// bad message with its own answer, and calls must not overlap on one page.
    /// </summary>
    static async Task<string> ErrorAfter(PageClient page, Func<Task> send)
    {
        // The send must finish first: an answer can't be expected before the whole message is out.
        await send();
        using var error = await page.NextAsync("error", Wait);
        Assert.NotNull(error);
        return error!.RootElement.GetProperty("text").GetString()!;
    }

    /// <summary>
    /// Flow control for a slow page: while a frame is unacknowledged the server sends no further
    /// one, and the acknowledgement releases a single change from the acknowledged frame straight
    /// to the newest. The 300 frames between must not pile up as messages.
    /// </summary>
    [Fact]
    public async Task A_page_silent_for_five_seconds_holds_one_pending_state_and_gets_the_newest_when_it_answers()
    {
        using var w = new ViewWorld();
        await using var server = await ViewServer.StartAsync(0);
        await using var page = await PageClient.ConnectAsync(server.Address);
        while (server.PageCount == 0) await Task.Delay(10);
        // The page's own connect may return before the server has counted it, so the count is
        // awaited before this publish; a frame published too early could miss the page.
        server.Publish(w.World);
        var first = await page.ReceiveTextAsync(Wait);
        Assert.NotNull(first);
        var model = PageModel.Of(first!);

        // Five seconds of frames, each moving a box, while the page says nothing.
        for (int i = 0; i < 300; i++)
        {
            w.Boxes[0].Transform.Position += new System.Numerics.Vector3(0.01f, 0, 0);
            // A different text for each frame: the last is "Score 299", which tells the newest
            // state from any of the 299 before it.
            w.Label.Content = $"Score {i}";
            w.Step();
            server.Publish(w.World);
        }
        // The first frame is still unacknowledged, so nothing may have come, although 300 newer
        // ones were published.
        Assert.Null(await page.ReceiveTextAsync(TimeSpan.FromMilliseconds(300)));

        // Names the frame the page holds, which is the base the next change is made against.
        await page.SendAsync(new { t = "ack", f = model.Frame });
        // The world isn't stepped any more, so publishing again offers the same state until the
        // acknowledgement has reached the server.
        var next = await PublishUntilReceived(server, w, page);
        Assert.NotNull(next);
        Assert.Contains("\"delta\"", next);
        // Applying succeeds if the change was made against the frame this model holds.
        Assert.True(model.Apply(next!));
        Assert.True(model.HasText("Score 299"));
        // The page's state after one whole frame and one change must equal a whole frame captured
        // and encoded afresh from the same world. A change that lost a step on the way would
        // differ here.
        Assert.Equal(PageModel.Of(Encoding.UTF8.GetString(new ViewEncoder().Full(Fill(w), Array.Empty<ViewRibbon>()).Span)).Canonical(), model.Canonical());
        // One message for the whole silence: nothing else was queued behind it.
        server.Publish(w.World);
        // The change just received is left unacknowledged, so this publish brings nothing either;
        // a message here would be one left over from the silence.
        Assert.Null(await page.ReceiveTextAsync(TimeSpan.FromMilliseconds(300)));
    }

    /// <summary>
    /// Covers the resync rules in turn: requests made while a whole frame is unacknowledged are
    /// absorbed by it, a request after a change is answered with a whole frame, and repeated
    /// requests are held to one answer a second.
    /// </summary>
    [Fact]
    public async Task Resyncs_are_answered_at_most_once_a_second_and_not_while_a_whole_frame_is_on_its_way()
    {
        using var w = new ViewWorld();
        await using var server = await ViewServer.StartAsync(0);
        await using var page = await PageClient.ConnectAsync(server.Address);
        while (server.PageCount == 0) await Task.Delay(10);
        server.Publish(w.World);
        var first = PageModel.Of((await page.ReceiveTextAsync(Wait))!);

        // The first whole frame is on its way (not acknowledged yet): it answers every resync asked meanwhile.
        for (int i = 0; i < 5; i++) await page.SendAsync(new { t = "resync" });
        // Gives the five requests time to reach the server before the frames that could wrongly
        // answer them.
        await Task.Delay(200);
        for (int i = 0; i < 10; i++) Move(w, server);
        Assert.Null(await page.ReceiveTextAsync(TimeSpan.FromMilliseconds(300)));

        // As the page does when a change does not apply to what it has: it asks, and gets the whole frame.
        await page.SendAsync(new { t = "ack", f = first.Frame });
        Move(w, server);
        // An acknowledged page gets changes again, which also shows that the five earlier requests
        // left no whole frame owing.
        Assert.Contains("\"delta\"", await PublishUntilReceived(server, w, page));
        await page.SendAsync(new { t = "resync" });
        // The change before it was never acknowledged, yet the resync is answered. The poll lasts
        // about five seconds, longer than the one second a whole frame may be held back.
        var whole = await PublishUntilReceived(server, w, page);
        Assert.Contains("\"full\"", whole);

        // A page that acknowledges and asks again after every frame gets a whole frame at most once a second.
        var model = PageModel.Of(whole!);
        await page.SendAsync(new { t = "ack", f = model.Frame });
        await page.SendAsync(new { t = "resync" });
        int wholes = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Runs at roughly a frame every 16 ms, so about a hundred frames are on offer and the
        // limit, not a lack of frames, decides how many whole ones come.
        while (watch.Elapsed < TimeSpan.FromSeconds(2))
        {
            Move(w, server);
            if (await page.ReceiveTextAsync(TimeSpan.FromMilliseconds(16)) is not { } text) continue;
            // The page asks again right after each acknowledgement, so while the request waits for
            // its second to pass, no change may slip out in place of the whole frame.
            Assert.Contains("\"full\"", text);
            wholes++;
            await page.SendAsync(new { t = "ack", f = PageModel.Of(text).Frame });
            await page.SendAsync(new { t = "resync" });
        }
        // One a second over two seconds gives about two. One more or one fewer is allowed for
        // where the seconds fall against the loop's start and end.
        Assert.InRange(wholes, 1, 3);
    }

    /// <summary>
    /// A page that never acknowledges is closed once it is further behind than the limit, and its
    /// place is given up so that the server goes on serving others.
    /// </summary>
    [Fact]
    public async Task A_page_that_stops_answering_is_let_go_with_the_reason_and_another_page_is_served()
    {
        using var w = new ViewWorld();
        await using var server = await ViewServer.StartAsync(0);
        // Shortened to keep the test quick; the closing text below quotes this limit as "1 s", so
        // the two must change together.
        server.BehindLimit = TimeSpan.FromSeconds(1);
        await using var page = await PageClient.ConnectAsync(server.Address);
        while (server.PageCount == 0) await Task.Delay(10);
        server.Publish(w.World);
        Assert.NotNull(await page.ReceiveTextAsync(Wait));

        // The page reads on but never acknowledges its frame: the game goes on without it.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The close status shows up on the page's socket when a read meets the closing message, so
        // the loop has to keep reading as well as publishing.
        while (page.Socket.CloseStatus == null && watch.Elapsed < Wait)
        {
            Move(w, server);
            Assert.Null(await page.ReceiveTextAsync(TimeSpan.FromMilliseconds(16)));
        }
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, page.Socket.CloseStatus);
        Assert.Equal("this page fell more than 1 s behind the game; reload it to play on", page.Socket.CloseStatusDescription);
        // The server may drop the page from its count a little after the page sees the close. The
        // same stopwatch bounds both loops, so together they take no longer than one wait.
        while (server.PageCount > 0 && watch.Elapsed < Wait)
        {
            Move(w, server);
            await Task.Delay(16);
        }
        Assert.Equal(0, server.PageCount);

        await using var next = await PageClient.ConnectAsync(server.Address);
        while (server.PageCount == 0) await Task.Delay(10);
        // A newcomer has no earlier frame to build on, so its first message must be a whole one.
        Assert.Contains("\"full\"", await PublishUntilReceived(server, w, next));
    }

    /// <summary>A frame with a box moved and a text changed, published.</summary>
    static void Move(ViewWorld w, ViewServer server)
    {
        // The box and the text both change, and the text carries the frame count, so each call
        // publishes a state that differs from the last.
        w.Boxes[0].Transform.Position += new System.Numerics.Vector3(0.01f, 0, 0);
        w.Label.Content = $"Score {w.World.Clock.FrameCount}";
        w.Step();
        server.Publish(w.World);
    }

    /// <summary>Publishes the current frame until the page gets a message (it may still be acknowledging the last).</summary>
    static async Task<string?> PublishUntilReceived(ViewServer server, ViewWorld w, PageClient page)
    {
        // A hundred tries of 50 ms, about five seconds in all. If nothing comes the result is
        // null, which the callers' assertions then report.
        for (int i = 0; i < 100; i++)
        {
            server.Publish(w.World);
            if (await page.ReceiveTextAsync(TimeSpan.FromMilliseconds(50)) is { } text) return text;
        }
        return null;
    }

    /// <summary>
    /// Captures the world with a new capture and a new frame, so the result owes nothing to what
    /// the server captured before.
    /// </summary>
    static ViewFrame Fill(ViewWorld w)
    {
        var f = new ViewFrame();
        new ViewCapture().Fill(w.World, f);
        return f;
    }

    /// <summary>
    /// An origin is scheme, host and port together, so the loopback address with another port is
    /// foreign too. The text "null" is what browsers send for a page with an opaque origin.
    /// </summary>
    public static TheoryData<string?> ForeignOrigins => new() { "http://evil.example", "http://127.0.0.1:1", "null", null };

    [Theory]
    [MemberData(nameof(ForeignOrigins))]
    public async Task A_socket_from_another_origin_than_the_page_is_refused(string? origin)
    {
        using var w = new ViewWorld();
        await using var server = await ViewServer.StartAsync(0);
        // The refusal comes as an HTTP 403 in place of the upgrade, so connecting itself throws
        // and no page is ever counted.
        var e = await Assert.ThrowsAsync<WebSocketException>(() => PageClient.ConnectAsync(server.Address, origin));
        Assert.Contains("403", e.Message);
        Assert.Equal(0, server.PageCount);
    }

    /// <summary>
    /// The faults all go over one socket, so each answer also shows that the message before it
    /// didn't close the connection.
    /// </summary>
    [Fact]
    public async Task Bad_messages_get_a_message_back_and_change_nothing_and_a_good_entry_reaches_the_script()
    {
        using var w = new ViewWorld();
        await using var server = await ViewServer.StartAsync(0);
        await using var page = await PageClient.ConnectAsync(server.Address);

        Assert.Contains("at most 65536 bytes", await ErrorAfter(page, () => page.InputAsync("tap 1 2 " + new string('x', 70_000))));
        Assert.Contains("only text messages", await ErrorAfter(page, async () =>
            await page.Socket.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None)));
        Assert.Contains("no known kind", await ErrorAfter(page, () => page.SendTextAsync("{\"t\":\"launch\"}")));
        Assert.Contains("no known kind", await ErrorAfter(page, () => page.SendTextAsync("not json")));
        Assert.Contains("tap needs x and y", await ErrorAfter(page, () => page.InputAsync("tap 1")));
        Assert.Contains("unknown action 'explode'", await ErrorAfter(page, () => page.InputAsync("explode")));
        Assert.Contains("one entry a message", await ErrorAfter(page, () => page.InputAsync("tap 1 2; 3 key escape")));
        var taken = new List<string>();
        server.TakeInputs(taken);
        // Collected after all the faults were answered, so a refused entry that had been queued
        // anyway would show here.
        Assert.Empty(taken);

        // A message of exactly the largest size is read.
        var padded = "{\"t\":\"input\",\"e\":\"tap 160 240\"" + new string(' ', ViewServer.MaxMessageBytes - 31) + "}";
        // The text is 31 bytes without its padding, 30 up to the entry's closing quote and one for
        // the last brace. The spaces stand between JSON tokens and change nothing in the entry.
        Assert.Equal(ViewServer.MaxMessageBytes, Encoding.UTF8.GetByteCount(padded));
        await page.SendTextAsync(padded);
        await page.InputAsync("key escape");
        // Polls for up to about two seconds, since the two entries may arrive in separate rounds;
        // they must come out in the order sent.
        for (int i = 0; i < 100 && taken.Count < 2; i++) { await Task.Delay(20); server.TakeInputs(taken); }
        Assert.Equal(new[] { "tap 160 240", "key escape" }, taken);
    }

    /// <summary>
    /// A semicolon parts entries except inside quotes or after a comment sign, and a new line is
    /// refused on its own account. The count includes broken pieces: the last row splits at both
    /// semicolons into three. Control characters are written as escapes in the refusal, so they
    /// can't act on a terminal that prints it.
    /// </summary>
    public static TheoryData<string, string?> PageEntries => new()
    {
        // what the page sends as input, the refusal (null: taken)
        { "tap 160 240", null },
        { "type \"a; b # c\"", null },
        { "tap 1 1; tap 2 2", "Input script view (\"tap 1 1; tap 2 2\"): one entry a message (2 here)" },
        { "tap 1 2; 3 key escape", "Input script view (\"tap 1 2; 3 key escape\"): one entry a message (2 here)" },
        { "tap 1 1 # a comment; tap 2 2", null },
        { "tap 1 1\ntap 2 2", "Input script view (\"tap 1 1\\ntap 2 2\"): one entry a message, without a new line" },
        { "key \u001b[31m", "Input script view line 1 (\"0 key \\u001b[31m\"): unknown key '\\u001b[31m'" },
        { "ta\0p 1 1", "Input script view line 1 (\"0 ta\\0p 1 1\"): unknown action 'ta\\0p' (swipe, tap, key, type, hold, drag, tilt, background, foreground, clock or publisher)" },
        { "tap 1 \u009b", "Input script view line 1 (\"0 tap 1 \\u009b\"): y '\\u009b' is not a number" },
        { "\u001b]0;owned\u0007; tap 1 1", "Input script view (\"\\u001b]0;owned\\u0007; tap 1 1\"): one entry a message (3 here)" },
    };

    /// <summary>
    /// Calls the check directly, without a server; the whole refusal is compared, so a change of
    /// wording needs the table changed as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(PageEntries))]
    public void A_pages_input_is_one_entry_and_a_refusal_names_its_fault_with_control_characters_written_out(string entry, string? refusal) =>
        Assert.Equal(refusal, ViewServer.CheckEntry(entry));

    /// <summary>Messages of a known kind whose fields are of the wrong kind: each is answered, and the socket stays open.</summary>
    public static TheoryData<string, string> BadFields => new()
    {
        { "{\"t\":\"ack\",\"f\":null}", "no known kind" },
        { "{\"t\":\"ack\",\"f\":\"12\"}", "no known kind" },
        { "{\"t\":\"ack\",\"f\":[1]}", "no known kind" },
        { "{\"t\":\"ack\",\"f\":{\"n\":1}}", "no known kind" },
        { "{\"t\":\"ack\",\"f\":true}", "no known kind" },
        { "{\"t\":\"ack\",\"f\":1.5}", "no known kind" },
        { "{\"t\":\"ack\",\"f\":1e40}", "no known kind" },
        { "{\"t\":\"ack\"}", "no known kind" },
        { "{\"t\":\"input\",\"e\":null}", "no known kind" },
        { "{\"t\":\"input\",\"e\":[\"tap 1 2\"]}", "no known kind" },
        { "{\"t\":7}", "no known kind" },
        { "[\"ack\",1]", "no known kind" },
    };

    /// <summary>
    /// The rows include 1.5 and 1e40, which are valid JSON numbers but no whole frame number that
    /// fits, so testing for "a number" alone would not be enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task A_known_message_with_a_field_of_the_wrong_kind_is_answered_and_the_socket_stays_open(string message, string answer)
    {
        using var w = new ViewWorld();
        await using var server = await ViewServer.StartAsync(0);
        await using var page = await PageClient.ConnectAsync(server.Address);

        Assert.Contains(answer, await ErrorAfter(page, () => page.SendTextAsync(message)));

        // The same socket still carries the page's input.
        await page.InputAsync("key escape");
        var taken = new List<string>();
        for (int i = 0; i < 100 && taken.Count == 0; i++) { await Task.Delay(20); server.TakeInputs(taken); }
        Assert.Equal(new[] { "key escape" }, taken);
        Assert.Equal(WebSocketState.Open, page.Socket.State);
        // Still counted after the bad message, so the server didn't drop the page on its side
        // either.
        Assert.Equal(1, server.PageCount);
    }

    [Fact]
    public async Task Several_pages_each_get_the_frames_and_one_closing_mid_frame_breaks_nothing()
    {
        using var w = new ViewWorld();
        await using var server = await ViewServer.StartAsync(0);
        await using var a = await PageClient.ConnectAsync(server.Address);
        // Not disposed by the scope, because the test breaks this socket itself and disposes it at
        // the end.
        var b = await PageClient.ConnectAsync(server.Address);
        while (server.PageCount < 2) await Task.Delay(10);
        server.Publish(w.World);
        using var full = await a.NextAsync("full", Wait);
        Assert.NotNull(full);
        Assert.NotNull(await b.NextAsync("full", Wait));
        var model = PageModel.Of(full!.RootElement.GetRawText());
        await a.SendAsync(new { t = "ack", f = model.Frame });
        // Drops the connection without a closing handshake, as a crashed page would, so the server
        // has to find out while it publishes the next frames.
        b.Socket.Abort();
        for (int i = 0; i < 30; i++)
        {
            w.Boxes[0].Transform.Position += new System.Numerics.Vector3(0, 0.1f, 0);
            w.Step();
            server.Publish(w.World);
        }
        // The ack may come after those frames: the page then gets the newest at the next one.
        Assert.True(model.Apply((await PublishUntilReceived(server, w, a))!));
        // Up to about two seconds for the server to notice the broken socket and forget that page.
        for (int i = 0; i < 200 && server.PageCount > 1; i++) await Task.Delay(10);
        Assert.Equal(1, server.PageCount);
        await a.SendAsync(new { t = "ack", f = model.Frame });
        w.Boxes[0].Transform.Position += new System.Numerics.Vector3(0, 0.1f, 0);
        w.Step();
        // One more acknowledged round after the other page has gone shows that the remaining
        // page's exchange goes on.
        Assert.Contains("\"mv\"", await PublishUntilReceived(server, w, a));
        b.Socket.Dispose();
    }

    [Fact]
    public async Task Stopping_closes_every_page_with_the_closing_handshake()
    {
        using var w = new ViewWorld();
        // Not disposed by the scope, since its disposal is what is being tested.
        var server = await ViewServer.StartAsync(0);
        await using var page = await PageClient.ConnectAsync(server.Address);
        while (server.PageCount == 0) await Task.Delay(10);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Started but not awaited: the page has yet to read the close and answer it, which it does
        // below on this same path.
        var stopping = server.DisposeAsync().AsTask();
        var buffer = new byte[1 << 16];
        WebSocketReceiveResult r;
        // Reads past any other message until the close arrives. Each read gets a new token, so the
        // wait bounds one read and not the whole loop.
        do r = await page.Socket.ReceiveAsync(buffer, new CancellationTokenSource(Wait).Token);
        while (r.MessageType != WebSocketMessageType.Close);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, r.CloseStatus);
        // The page's half of the handshake; after it the server can finish stopping.
        await page.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        // A server that hangs fails here with a timeout and doesn't stall the test run.
        await stopping.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(8), $"stopping took {watch.Elapsed}");
    }

    [Fact]
    public void A_port_in_use_is_a_usage_error_with_a_clear_message()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the host is sure to find it taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var errors = new StringWriter();
        var options = HostOptions.Parse(new[] { "--view", "--fresh", "--port", port.ToString(), "--seconds", "1" });
        // Exit code 2 is the usage error; the reason goes to the error writer and not out of the
        // call as an exception.
        Assert.Equal(2, new Host(options, TextWriter.Null, errors).Run());
        Assert.Equal($"--port: port {port} on 127.0.0.1 is in use by another program", errors.ToString().Trim());
    }

    /// <summary>
    /// Holding and checking frames each need both a view and an end in seconds, and they exclude
    /// each other, a room server and recording. Each row breaks one rule, so the message expected
    /// doesn't hang on which check runs first. Port 0 lies inside the accepted range.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { new[] { "--record", "x.txt" }, "--record needs --view (it writes the page's inputs)" },
        { new[] { "--port", "8080" }, "--port needs --view" },
        { new[] { "--view", "--port", "70000" }, "--port: '70000' is not a port number from 0 to 65535" },
        { new[] { "--view", "--port", "-1" }, "--port: '-1' is not a port number from 0 to 65535" },
        { new[] { "--hold", "--seconds", "20" }, "--hold needs --view (it holds the page on the last frame)" },
        { new[] { "--view", "--hold" }, "--hold needs --seconds (the frame it holds)" },
        { new[] { "--view", "--hold", "--seconds", "20", "--room-server", "http://127.0.0.1:5080" }, "--hold and --room-server exclude each other (a race keeps to the server's real clock)" },
        { new[] { "--view", "--hold", "--seconds", "20", "--record", "x.txt" }, "--hold and --record exclude each other (a held page's inputs are not taken)" },
        { new[] { "--check-frames", "--seconds", "20" }, "--check-frames needs --view (a page checks the frames)" },
        { new[] { "--view", "--check-frames" }, "--check-frames needs --seconds (where the run ends)" },
        { new[] { "--view", "--check-frames", "--hold", "--seconds", "20" }, "--check-frames and --hold exclude each other" },
        { new[] { "--view", "--check-frames", "--seconds", "20", "--room-server", "http://127.0.0.1:5080" }, "--check-frames and --room-server exclude each other (a race keeps to the server's real clock)" },
        { new[] { "--view", "--check-frames", "--seconds", "20", "--record", "x.txt" }, "--check-frames and --record exclude each other (the page's inputs are not taken)" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void The_view_options_refuse_what_they_cannot_do(string[] args, string message)
    {
        // These are refused while parsing, before any host or server exists.
        var e = Assert.Throws<HostUsageException>(() => HostOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Real time is the default for a view; holding or checking frames turns it off, because those
    /// sessions don't follow the player's clock.
    /// </summary>
    [Fact]
    public void A_view_session_runs_until_stopped_unless_given_seconds_and_keeps_to_the_wall_clock()
    {
        var o = HostOptions.Parse(new[] { "--view" });
        Assert.True(o.RealTime);
        // Without a given length the run gets the largest one allowed, which stands for "until
        // stopped".
        Assert.Equal(HostOptions.MaxSeconds, o.Seconds);
        Assert.Equal(12, HostOptions.Parse(new[] { "--view", "--seconds", "12" }).Seconds);
        // A held session plays ahead at full speed, then holds.
        var held = HostOptions.Parse(new[] { "--view", "--hold", "--seconds", "40" });
        Assert.False(held.RealTime);
        Assert.True(held.Hold);
        // So does one that stops on the frames a page checks.
        var checking = HostOptions.Parse(new[] { "--view", "--check-frames", "--seconds", "40" });
        Assert.False(checking.RealTime);
        Assert.True(checking.CheckFrames);
    }
}
