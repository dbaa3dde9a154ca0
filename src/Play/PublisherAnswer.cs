using System.Globalization;
using StreetChase.Engine;
using StreetChase.Game;
using StreetChase.TestSupport;

namespace StreetChase.Play;

/// <summary>How the host's stand-in of the publisher's layer answers one activity method.</summary>
public sealed record PublisherAnswer(string Method, string? Text, double Seconds, int Copies, bool Fails)
{
    /// <summary>The longest an answer may be put off: a day.</summary>
    public const double MaxSeconds = 86400;
    public const int MaxCopies = 100;

    /// <summary>The answers when the command line says nothing: a login, a watched video and a logout come back "1".</summary>
    public static readonly IReadOnlyList<PublisherAnswer> Defaults = new[]
    {
        new PublisherAnswer("Login", "1", 1, 1, false),
        new PublisherAnswer("ShowRewardVideoAd", "1", 2, 1, false),
        new PublisherAnswer("Logout", "1", 0.5, 1, false),
    };

    /// <summary>
    /// "METHOD=ANSWER": a reply text ("1", "0", "" for an empty one), optionally "@SECONDS" (the delay)
    /// and "xN" (sent N times); or "none" (no answer) or "fail" (the call throws).
    /// </summary>
    public static PublisherAnswer Parse(string rule)
    {
        HostUsageException Bad(string what) => new($"--publisher: '{rule}' {what}");
        int eq = rule.IndexOf('=');
        if (eq <= 0) throw Bad("is not METHOD=ANSWER");
        string method = rule[..eq], answer = rule[(eq + 1)..];
        string? reply = null;
        bool known = false;
        foreach (var (m, r) in HuaweiManager.ActivityMethods)
            if (m == method) { known = true; reply = r; }
        if (!known)
            throw Bad($"names no activity method the game calls ({string.Join(", ", HuaweiManager.ActivityMethods.Select(m => m.Method))})");
        if (answer == "none") return new PublisherAnswer(method, null, 0, 0, false);
        if (answer == "fail") return new PublisherAnswer(method, null, 0, 0, true);
        if (reply == null) throw Bad($"gives a reply, but the publisher answers {method} with nothing (none or fail only)");

        int copies = 1;
        int x = answer.LastIndexOf('x');
        if (x >= 0 && x + 1 < answer.Length && answer[(x + 1)..].All(char.IsAsciiDigit))
        {
            if (!int.TryParse(answer[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out copies) || copies < 1 || copies > MaxCopies)
                throw Bad($"sends 1 to {MaxCopies} copies");
            answer = answer[..x];
        }
        double seconds = 0;
        int at = answer.LastIndexOf('@');
        if (at >= 0)
        {
            string delay = answer[(at + 1)..];
            if (!double.TryParse(delay, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) || !double.IsFinite(seconds) || seconds > MaxSeconds)
                throw Bad($"has no delay of 0 to {MaxSeconds} seconds after '@'");
            answer = answer[..at];
        }
        // Quotes keep a text as written: "" is the empty text, "1 " one with a blank.
        if (answer.Length >= 2 && answer[0] == '"' && answer[^1] == '"') answer = answer[1..^1];
        return new PublisherAnswer(method, answer, seconds, copies, false);
    }

    /// <summary>The stand-in: the defaults, then each given answer in place of its method's.</summary>
    public static ScriptedActivity StandIn(IEnumerable<PublisherAnswer> given)
    {
        var activity = new ScriptedActivity();
        foreach (var a in Defaults.Concat(given))
        {
            var rule = activity.On(a.Method).NoReply().Succeeds();
            if (a.Fails) rule.Throws($"the publisher's {a.Method} failed");
            else if (a.Text != null)
            {
                string reply = HuaweiManager.ActivityMethods.First(m => m.Method == a.Method).Reply!;
                rule.Reply(HuaweiManager.ObjectName, reply, a.Text).AfterSeconds((float)a.Seconds).Copies(a.Copies);
            }
        }
        return activity;
    }

    /// <summary>The messages a script's publisher entry may send: the replies the game takes.</summary>
    public static bool IsReply(string message) => HuaweiManager.ActivityMethods.Any(m => m.Reply == message);
}
