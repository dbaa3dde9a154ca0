using System.Text;

namespace StreetChase.Engine;

public enum HttpRequestKind { Text, Image, Form }

/// <summary>A backend's answer to one request, and how many frames it takes to arrive.</summary>
public sealed record HttpReply
{
    /// <summary>0 when no answer came from a server.</summary>
    public int StatusCode { get; init; }
    /// <summary>Null on success.</summary>
    public string? Error { get; init; }
    public string Text { get; init; } = "";
    public byte[] Bytes { get; init; } = Array.Empty<byte>();
    /// <summary>Frames until the request completes; at least 1 (the next frame).</summary>
    public int DelayFrames { get; init; } = 1;

    public static HttpReply Ok(string text, int delayFrames = 1) =>
        new() { StatusCode = 200, Text = text ?? "", Bytes = Encoding.UTF8.GetBytes(text ?? ""), DelayFrames = delayFrames };

    public static HttpReply OkBytes(byte[] bytes, int delayFrames = 1) =>
        new() { StatusCode = 200, Bytes = bytes ?? Array.Empty<byte>(), DelayFrames = delayFrames };

    public static HttpReply Fail(string error, int statusCode = 0, int delayFrames = 1) =>
        new() { StatusCode = statusCode, Error = string.IsNullOrEmpty(error) ? "failed" : error, DelayFrames = delayFrames };
}

/// <summary>Does the requests. Answers are handed to the frame loop, never to the caller directly.</summary>
public interface IHttpBackend
{
    HttpReply GetText(string url);
    /// <summary>An image download; the reply's Bytes hold the file.</summary>
    HttpReply GetImage(string url);
    HttpReply PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
}

/// <summary>The default: no network; every request fails with "offline" on the next frame.</summary>
public sealed class OfflineHttpBackend : IHttpBackend
{
    public const string OfflineError = "offline";
    static readonly HttpReply reply = HttpReply.Fail(OfflineError);
    public HttpReply GetText(string url) => reply;
    public HttpReply GetImage(string url) => reply;
    public HttpReply PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => reply;
}

/// <summary>Form fields of a POST, in the order they were added.</summary>
public sealed class HttpForm
{
    readonly List<KeyValuePair<string, string>> fields = new();
    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public HttpForm AddField(string key, string value)
    {
        fields.Add(new(key ?? "", value ?? ""));
        return this;
    }

    public HttpForm AddField(string key, int value) => AddField(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>
/// A request in flight. It completes at the start of a later frame: then IsDone is set, with Error
/// null on success, and the callback given with the request runs.
/// </summary>
public sealed class HttpRequest
{
    internal Action<HttpRequest>? callback;
    internal HttpReply? reply;
    internal int dueFrame;

    internal HttpRequest(HttpRequestKind kind, string url, IReadOnlyList<KeyValuePair<string, string>> fields, int frame)
    {
        Kind = kind; Url = url; Fields = fields; SentFrame = frame;
    }

    public HttpRequestKind Kind { get; }
    public string Url { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; }
    public int SentFrame { get; }
    /// <summary>The frame at whose start it completed (0 while pending).</summary>
    public int DoneFrame { get; private set; }

    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public string Text { get; private set; } = "";
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public int StatusCode { get; private set; }
    public bool Succeeded => IsDone && Error == null;
    public bool IsCancelled { get; private set; }

    /// <summary>Ends a pending request at once with the error "cancelled"; its callback never runs.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        IsCancelled = true;
        callback = null;
        Finish(HttpReply.Fail("cancelled"), 0);
    }

    internal void Finish(HttpReply r, int frame)
    {
        IsDone = true;
        DoneFrame = frame;
        StatusCode = r.StatusCode;
        Error = r.Error;
        Text = r.Text ?? "";
        Bytes = r.Bytes == null ? Array.Empty<byte>() : (byte[])r.Bytes.Clone();
    }

    public override string ToString() => $"{Kind} {Url}" + (IsDone ? $" -> {(Error ?? StatusCode.ToString())}" : " (pending)");
}

/// <summary>
/// HTTP for the game (World.Http): text and image downloads and form posts. Offline unless a
/// backend is set; completions and callbacks run at the start of a frame on the frame loop.
/// </summary>
public sealed class HttpService
{
    readonly World world;
    readonly List<HttpRequest> pending = new();

    internal HttpService(World world) => this.world = world;

    public IHttpBackend Backend { get; set; } = new OfflineHttpBackend();

    public IReadOnlyList<HttpRequest> Pending => pending;

    public HttpRequest GetText(string url, Action<HttpRequest>? onDone = null) =>
        Start(HttpRequestKind.Text, url, Array.Empty<KeyValuePair<string, string>>(), onDone, b => b.GetText(url));

    public HttpRequest GetImage(string url, Action<HttpRequest>? onDone = null) =>
        Start(HttpRequestKind.Image, url, Array.Empty<KeyValuePair<string, string>>(), onDone, b => b.GetImage(url));

    public HttpRequest PostForm(string url, HttpForm form, Action<HttpRequest>? onDone = null) =>
        PostForm(url, form?.Fields ?? Array.Empty<KeyValuePair<string, string>>(), onDone);

    public HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpRequest>? onDone = null)
    {
        var copy = (fields ?? Array.Empty<KeyValuePair<string, string>>()).ToArray();
        return Start(HttpRequestKind.Form, url, copy, onDone, b => b.PostForm(url, copy));
    }

    HttpRequest Start(HttpRequestKind kind, string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        Action<HttpRequest>? onDone, Func<IHttpBackend, HttpReply> send)
    {
        url ??= "";
        var req = new HttpRequest(kind, url, fields, world.Clock.FrameCount) { callback = onDone };
        HttpReply reply;
        try { reply = (Backend == null ? null : send(Backend)) ?? HttpReply.Fail(OfflineHttpBackend.OfflineError); }
        catch (Exception e)
        {
            Log.Warning($"HTTP {kind} {url} failed: {e.Message}");
            reply = HttpReply.Fail(e.Message);
        }
        req.reply = reply;
        req.dueFrame = world.Clock.FrameCount + Math.Max(1, reply.DelayFrames);
        pending.Add(req);
        return req;
    }

    /// <summary>Completes the due requests in the order they were made and runs their callbacks.</summary>
    internal void DeliverResponses()
    {
        if (pending.Count == 0) return;
        int frame = world.Clock.FrameCount;
        var due = new List<HttpRequest>();
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (r.IsDone) { pending.RemoveAt(i--); continue; }
            if (r.dueFrame <= frame) { due.Add(r); pending.RemoveAt(i--); }
        }
        foreach (var r in due)
        {
            r.Finish(r.reply!, frame);
            var cb = r.callback;
            r.callback = null;
            if (cb == null) continue;
            if (world.Options.ThrowHandlerErrors) { cb(r); continue; }
            try { cb(r); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in the callback of {r.Kind} {r.Url}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
