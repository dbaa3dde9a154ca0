using StreetChase.Engine;

namespace StreetChase.TestSupport;

/// <summary>A backend for tests: canned replies by URL ("...*" matches a prefix), and a record of every request.</summary>
public sealed class FakeHttpBackend : IHttpBackend
{
    public sealed record Recorded(HttpRequestKind Kind, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)
    {
        /// <summary>The value of a form field, or null.</summary>
        public string? Field(string key)
        {
            foreach (var f in Fields) if (f.Key == key) return f.Value;
            return null;
        }
    }

    readonly List<(string pattern, HttpReply reply)> replies = new();
    readonly List<Recorded> requests = new();

    public IReadOnlyList<Recorded> Requests => requests;

    /// <summary>The reply to a URL no rule matches.</summary>
    public HttpReply Unmatched { get; set; } = HttpReply.Fail("not found", 404);

    /// <summary>Sets the reply for a URL (a later rule for the same pattern replaces it).</summary>
    public FakeHttpBackend Respond(string urlOrPrefix, HttpReply reply)
    {
        replies.RemoveAll(r => r.pattern == urlOrPrefix);
        replies.Add((urlOrPrefix, reply));
        return this;
    }

    public FakeHttpBackend RespondText(string urlOrPrefix, string text, int delayFrames = 1) => Respond(urlOrPrefix, HttpReply.Ok(text, delayFrames));
    public FakeHttpBackend RespondBytes(string urlOrPrefix, byte[] bytes, int delayFrames = 1) => Respond(urlOrPrefix, HttpReply.OkBytes(bytes, delayFrames));
    public FakeHttpBackend Fail(string urlOrPrefix, string error, int statusCode = 0, int delayFrames = 1) => Respond(urlOrPrefix, HttpReply.Fail(error, statusCode, delayFrames));

    public HttpReply GetText(string url) => Answer(HttpRequestKind.Text, url, Array.Empty<KeyValuePair<string, string>>());
    public HttpReply GetImage(string url) => Answer(HttpRequestKind.Image, url, Array.Empty<KeyValuePair<string, string>>());
    public HttpReply PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Answer(HttpRequestKind.Form, url, fields.ToArray());

    HttpReply Answer(HttpRequestKind kind, string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        requests.Add(new Recorded(kind, url, fields));
        foreach (var (p, r) in replies) if (p == url) return r;
        // The longest prefix wins, so a specific rule beats a catch-all.
        HttpReply? best = null; int bestLen = -1;
        foreach (var (p, r) in replies)
            if (p.EndsWith('*') && url.StartsWith(p[..^1], StringComparison.Ordinal) && p.Length > bestLen) { best = r; bestLen = p.Length; }
        return best ?? Unmatched;
    }
}
