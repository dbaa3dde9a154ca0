/*
 * Drives the world's Http with a replaceable backend and checks when and how requests finish. A
 * call such as GetText returns an HttpRequest that is still open; World.Step moves time on by one
 * frame, completes what is due and runs the callbacks. Tests therefore set the backend, send, step
 * and only then look at the request or at what the fake recorded. Without a backend set, requests
 * end as offline.
 */
using System.Text;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class HttpTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly PlatformTempFolder temp = new();
    readonly World world;

    public HttpTests()
    {
        // One test looks for a callback's error in the log, which is static, so it starts empty.
        Log.Clear();
        world = PlatformTestWorld.Make(temp);
    }

    public void Dispose()
    {
        World.Reset();
        temp.Dispose();
    }

    /// <summary>
    /// Lets one theory cover the three request kinds; the form carries a field only to have
    /// something to post.
    /// </summary>
    HttpRequest Send(HttpRequestKind kind, string url, Action<HttpRequest>? done) => kind switch
    {
        HttpRequestKind.Text => world.Http.GetText(url, done),
        HttpRequestKind.Image => world.Http.GetImage(url, done),
        _ => world.Http.PostForm(url, new HttpForm().AddField("a", "b"), done),
    };

    [Theory]
    [InlineData(HttpRequestKind.Text)]
    [InlineData(HttpRequestKind.Image)]
    [InlineData(HttpRequestKind.Form)]
    public void Offline_every_request_fails_on_the_next_frame(HttpRequestKind kind)
    {
        // Three frames pass first, so the request goes out in frame 3 and its callback must see
        // frame 4. Sending itself must not call back.
        world.RunFrames(3, Dt);
        var seen = new List<int>();
        var req = Send(kind, "https://example.invalid/x", r => seen.Add(world.Clock.FrameCount));

        Assert.False(req.IsDone);
        Assert.Empty(seen);
        world.Step(Dt);
        Assert.True(req.IsDone);
        Assert.False(req.Succeeded);
        Assert.Equal("offline", req.Error);
        Assert.Equal(0, req.StatusCode);
        Assert.Equal(new[] { 4 }, seen);
        // Further frames must not run the callback again.
        world.RunFrames(3, Dt);
        Assert.Single(seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_canned_text_reply_arrives_after_its_delay(int delayFrames)
    {
        var fake = new FakeHttpBackend().RespondText("https://api.invalid/config", "{\"v\":2}", delayFrames);
        world.Http.Backend = fake;
        string? got = null;
        var req = world.Http.GetText("https://api.invalid/config", r => got = r.Text);

        // Stops one frame short of the reply. With a delay of 1 no frame runs here and the next
        // step completes the request; with 4, three run and the fourth does. The request is sent
        // at frame 0, so DoneFrame equals the delay.
        world.RunFrames(delayFrames - 1, Dt);
        Assert.False(req.IsDone);
        Assert.Null(got);
        world.Step(Dt);
        Assert.True(req.Succeeded);
        Assert.Equal((200, "{\"v\":2}", delayFrames), (req.StatusCode, got, req.DoneFrame));
        Assert.Equal(HttpRequestKind.Text, Assert.Single(fake.Requests).Kind);
    }

    [Fact]
    public void A_post_records_its_fields_in_order()
    {
        var fake = new FakeHttpBackend().RespondText("https://api.invalid/score", "ok");
        world.Http.Backend = fake;
        var req = world.Http.PostForm("https://api.invalid/score",
            new HttpForm().AddField("uid", "ab@c").AddField("score", 1200).AddField("name", "Zoë"));
        world.Step(Dt);

        var rec = Assert.Single(fake.Requests);
        Assert.Equal(HttpRequestKind.Form, rec.Kind);
        // The order is not alphabetical, so storage that sorted the keys would fail here.
        Assert.Equal(new[] { "uid", "score", "name" }, rec.Fields.Select(f => f.Key));
        // The number 1200 is recorded as the text "1200", and a field that was not sent gives
        // null.
        Assert.Equal(("ab@c", "1200", "Zoë"), (rec.Field("uid"), rec.Field("score"), rec.Field("name")));
        Assert.Null(rec.Field("missing"));
        Assert.Equal("ok", req.Text);
        Assert.Equal(rec.Fields, req.Fields);
    }

    [Fact]
    public void An_image_request_gives_the_bytes()
    {
        // Four bytes are no whole picture, which is enough because the request hands over the
        // bytes without decoding them.
        var png = new byte[] { 0x89, 0x50, 0x4e, 0x47 };
        world.Http.Backend = new FakeHttpBackend().RespondBytes("https://img.invalid/pic/*", png);
        var req = world.Http.GetImage("https://img.invalid/pic/12.png");
        world.Step(Dt);
        Assert.Equal(png, req.Bytes);
        Assert.Equal(HttpRequestKind.Image, req.Kind);
    }

    [Fact]
    public void The_most_specific_rule_wins_and_unknown_urls_fail()
    {
        // The rules go from broad to narrow and users/7 matches the first three, so taking the
        // first match would answer "any". The exact address must win over both wildcards.
        world.Http.Backend = new FakeHttpBackend()
            .RespondText("https://a.invalid/*", "any")
            .RespondText("https://a.invalid/users/*", "users")
            .RespondText("https://a.invalid/users/7", "seven")
            .Fail("https://a.invalid/down", "HTTP 500", 500);
        var reqs = new[] { "https://a.invalid/x", "https://a.invalid/users/3", "https://a.invalid/users/7", "https://a.invalid/down", "https://b.invalid/" }
            .Select(u => world.Http.GetText(u)).ToArray();
        world.Step(Dt);

        Assert.Equal(new[] { "any", "users", "seven", "", "" }, reqs.Select(r => r.Text));
        // The last address matches no rule and ends as 404 with an error. Failed requests have an
        // empty text, not null.
        Assert.Equal(new[] { 200, 200, 200, 500, 404 }, reqs.Select(r => r.StatusCode));
        Assert.Equal(new[] { false, false, false, true, true }, reqs.Select(r => r.Error != null));
    }

    [Fact]
    public void Callbacks_run_in_request_order_and_a_failing_one_does_not_stop_the_others()
    {
        world.Http.Backend = new FakeHttpBackend().RespondText("u/*", "t");
        var order = new List<string>();
        // The callback notes its turn before it throws. The exception must be caught and logged
        // inside Step, or the second callback would not run and the test would fail at Step.
        world.Http.GetText("u/1", _ => { order.Add("1"); throw new InvalidOperationException("bad callback"); });
        world.Http.GetText("u/2", _ => order.Add("2"));
        world.Step(Dt);
        Assert.Equal(new[] { "1", "2" }, order);
        Assert.True(Log.Contains("bad callback"));
        // The request whose callback threw must not stay pending either.
        Assert.Empty(world.Http.Pending);
    }

    [Fact]
    public void A_cancelled_request_never_calls_back()
    {
        world.Http.Backend = new FakeHttpBackend().RespondText("u", "t", 2);
        bool called = false;
        var req = world.Http.GetText("u", _ => called = true);
        req.Cancel();
        // Three frames outlast the delay of 2, so the reply would have arrived had the request not
        // been cancelled.
        world.RunFrames(3, Dt);
        Assert.True(req.IsCancelled);
        Assert.Equal("cancelled", req.Error);
        Assert.False(called);
    }

    [Fact]
    public void A_throwing_backend_gives_an_error_on_the_next_frame()
    {
        world.Http.Backend = new ThrowingBackend();
        var req = world.Http.GetText("https://x.invalid/");
        // The backend's exception does not escape from GetText and does not finish the request at
        // once. Its message becomes the error at the next step, so callers see failures at the
        // same point as replies.
        Assert.False(req.IsDone);
        world.Step(Dt);
        Assert.Equal("socket gone", req.Error);
    }

    sealed class ThrowingBackend : IHttpBackend
    {
        public HttpReply GetText(string url) => throw new IOException("socket gone");
        public HttpReply GetImage(string url) => throw new IOException("socket gone");
        public HttpReply PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => throw new IOException("socket gone");
    }

    [Fact]
    public void A_text_reply_also_carries_its_utf8_bytes()
    {
        world.Http.Backend = new FakeHttpBackend().RespondText("u", "Grüße");
        var req = world.Http.GetText("u");
        world.Step(Dt);
        // The text has 5 letters but 7 bytes in UTF-8, since ü and ß take two each, so a one-byte
        // encoding would not match.
        Assert.Equal(Encoding.UTF8.GetBytes("Grüße"), req.Bytes);
    }
}
