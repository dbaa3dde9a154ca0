using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>A damaged line of a services script: its line number and what is wrong.</summary>
public sealed class ServicesScriptException(string message) : Exception(message);

/// <summary>
/// A services script: the stand-in's rules as text, one a line ('#' starts a comment).
/// <code>
/// signed-in                                   the player is signed in to the games service
/// player ID                                   the games service's id of the local player
/// answer REQUEST success|failure|none [after S] [copies N]
///                                             REQUEST: chase-scores, mission-scores, board-load
/// board ID RANK|PLAYER|NAME|SCORE             a row a load of leaderboard ID delivers
/// friend ID NAME                              a friend in the social network's friend table
/// call S METHOD [ARGUMENT]                    the reply METHOD of a service arrives S seconds after boot
///                                             (one of <see cref="Replies"/>, its argument of the kind and range
///                                             given there; feedTagListCompleted is handed the friend table)
/// </code>
/// </summary>
public sealed class PMH_ServicesScript
{
    public bool SignedIn;
    public string? PlayerId;
    public readonly List<(string Request, ServiceRule Rule)> Rules = new();
    public readonly List<(string Board, PMH_MP_LeaderUserData Row)> Rows = new();
    public readonly List<(float At, string Method, string Argument)> Calls = new();
    public readonly List<(string Id, string Name)> Friends = new();

    static readonly string[] Requests = { PMH_OnlineServices.ChaseScores, PMH_OnlineServices.MissionScores, PMH_OnlineServices.BoardLoad };

    public static PMH_ServicesScript Parse(string text)
    {
        var script = new PMH_ServicesScript();
        var lines = (text ?? "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = "line " + (n + 1).ToString(CultureInfo.InvariantCulture) + ": ";
            try { script.Take(w); }
            catch (ServicesScriptException e) { throw new ServicesScriptException(where + e.Message); }
        }
        return script;
    }

    void Take(string[] w)
    {
        switch (w[0])
        {
            case "signed-in" when w.Length == 1:
                SignedIn = true;
                break;
            case "player" when w.Length == 2:
                PlayerId = w[1];
                break;
            case "answer" when w.Length >= 3:
                Rules.Add((RequestName(w[1]), RuleOf(w)));
                break;
            case "board" when w.Length == 3:
                var rows = PMH_OnlineServices.ParseRows(w[2]);
                if (rows.Count != 1) throw new ServicesScriptException($"'{Quoted.Cut(w[2])}' is not a row RANK|PLAYER|NAME|SCORE with whole numbers");
                Rows.Add((w[1], rows[0]));
                break;
            case "friend" when w.Length == 3:
                if (!IsName(w[1]) || !IsName(w[2])) throw new ServicesScriptException($"'{Quoted.Cut(w[1] + " " + w[2])}' is not a friend ID NAME of letters, digits, '_' or '-'");
                if (Friends.Exists(f => f.Id == w[1])) throw new ServicesScriptException($"friend '{Quoted.Cut(w[1])}' is there twice");
                Friends.Add((w[1], w[2]));
                break;
            case "call" when w.Length >= 3:
                if (!float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || !(at >= 0) || at > 604800)
                    throw new ServicesScriptException($"'{Quoted.Cut(w[1])}' is not a time in seconds");
                var reply = ReplyNamed(w[2]) ?? throw new ServicesScriptException(
                    $"'{Quoted.Cut(w[2])}' is no entry point a service replies to (the replies of the publisher, the games service, the score board and the social network: {string.Join(", ", Replies.Select(r => r.Method))})");
                if (reply.Problem(w.Length == 4 ? w[3] : null, w.Length - 3) is { } problem) throw new ServicesScriptException(problem);
                Calls.Add((at, w[2], w.Length == 4 ? w[3] : ""));
                break;
            default:
                throw new ServicesScriptException($"cannot read '{Quoted.Cut(string.Join(' ', w))}' (signed-in, player, answer, board, friend or call)");
        }
    }

    static bool IsName(string text)
    {
        if (text.Length is 0 or > 64) return false;
        foreach (char c in text) if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    static string RequestName(string name) =>
        Array.IndexOf(Requests, name) >= 0 ? name : throw new ServicesScriptException($"no request '{Quoted.Cut(name)}' ({string.Join(", ", Requests)})");

    static ServiceRule RuleOf(string[] w)
    {
        var answer = w[2] switch
        {
            "success" => ServiceAnswer.Success,
            "failure" => ServiceAnswer.Failure,
            "none" => ServiceAnswer.None,
            _ => throw new ServicesScriptException($"'{Quoted.Cut(w[2])}' is not success, failure or none"),
        };
        float delay = 0;
        int copies = 1;
        for (int i = 3; i < w.Length; i += 2)
        {
            if (i + 1 >= w.Length) throw new ServicesScriptException($"'{Quoted.Cut(w[i])}' needs a value");
            if (w[i] == "after" && float.TryParse(w[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && s <= 604800) delay = s;
            else if (w[i] == "copies" && int.TryParse(w[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c is >= 1 and <= 10) copies = c;
            else throw new ServicesScriptException($"'{Quoted.Cut(w[i] + " " + w[i + 1])}' is not 'after SECONDS' or 'copies 1..10'");
        }
        return new ServiceRule(answer, delay, copies);
    }

    /// <summary>What a reply takes: nothing, one whole number in a range, one text (or none), or the stand-in's friend table.</summary>
    public enum ReplyTakes { Nothing, Whole, Text, FriendTable }

    /// <summary>One reply a service sends the game by name, and the argument it carries.</summary>
    public sealed record ServiceReply(string Service, string Method, ReplyTakes Takes, long Min = int.MinValue, long Max = int.MaxValue)
    {
        /// <summary>Null when the argument (null: none given; count: the words given after the name) is one this reply takes, else why not.</summary>
        public string? Problem(string? argument, int count)
        {
            string what = Takes switch
            {
                ReplyTakes.Whole => $"one whole number from {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}",
                ReplyTakes.Text => $"one text of at most {MaxTextLength} characters, or none",
                _ => "nothing",
            };
            string takes = $"{Method} takes {what}";
            if (count > 1) return $"too many values for {Method} ({takes})";
            switch (Takes)
            {
                case ReplyTakes.Nothing or ReplyTakes.FriendTable:
                    return argument == null ? null : $"{takes}, not '{Quoted.Cut(argument)}'" + (Takes == ReplyTakes.FriendTable ? " (it is handed the friend table)" : "");
                case ReplyTakes.Text:
                    return argument == null || argument.Length <= MaxTextLength ? null : $"{takes}, not '{Quoted.Cut(argument)}'";
                default:
                    if (argument == null) return $"{takes}";
                    return long.TryParse(argument, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= Min && v <= Max
                        ? null : $"{takes}, not '{Quoted.Cut(argument)}'";
            }
        }
    }

    /// <summary>The longest text a reply carries in a script (ids of requests, a result, a board row).</summary>
    public const int MaxTextLength = 256;

    const string Publisher = "publisher", GamesService = "games service", ScoreBoard = "score board", Social = "social network";

    /// <summary>
    /// The replies the online stand-in stands for: the publisher's (to its bridge object), and those of
    /// the games service, the score board and the social network (to the controller). Nothing else of
    /// the game may be called from a script.
    /// </summary>
    public static readonly IReadOnlyList<ServiceReply> Replies = new ServiceReply[]
    {
        new(Publisher, "SuccessReward", ReplyTakes.Text),
        new(Publisher, "OnLoginFinish", ReplyTakes.Text),
        new(Publisher, "OnLogout", ReplyTakes.Text),
        new(GamesService, nameof(PMH_GameView.LeaderboardEntriesArrived), ReplyTakes.Text),
        new(GamesService, nameof(PMH_GameView.Leaderboard_FetchData_Completed), ReplyTakes.Nothing),
        new(ScoreBoard, nameof(PMH_GameView.getScoreFromInternet_Sucess_Chase), ReplyTakes.Whole),
        new(ScoreBoard, nameof(PMH_GameView.getScoreFromInternet_Sucess_Mission), ReplyTakes.Whole),
        new(ScoreBoard, nameof(PMH_GameView.getScoreFromInternet_Failed_Chase), ReplyTakes.Whole),
        new(ScoreBoard, nameof(PMH_GameView.getScoreFromInternet_Failed_Misison), ReplyTakes.Whole),
        // A score post's answer refreshes the lists of its kind: chase 0, mission 1, both 2.
        new(ScoreBoard, nameof(PMH_GameView.PostDataSucess), ReplyTakes.Whole, 0, 2),
        new(ScoreBoard, nameof(PMH_GameView.PostData_Failed), ReplyTakes.Whole, 0, 2),
        new(Social, nameof(PMH_GameView.onFBInitCompleted), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.fbAppActivatedSucess), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.setFBPicDataRef), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.ProPicDownloadSuccess), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.ProPicDownloadFailed), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.getFBFriendsListEmpty), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.loadFBFriendsPicFailed), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.getUrlDataReceivedSucess), ReplyTakes.Whole),
        new(Social, nameof(PMH_GameView.AppRequestSucess), ReplyTakes.Whole),
        new(Social, nameof(PMH_GameView.AppRequestFailed), ReplyTakes.Whole),
        new(Social, nameof(PMH_GameView.AppInviteFailed), ReplyTakes.Text),
        new(Social, nameof(PMH_GameView.FBLoginCompleted), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.FBLoginFailed), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.FBLogoutCompleted), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.getfrndListCompleted), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.getFBFriendsListCompleted), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.loadFBFriendsPicSucess), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.ProcessAppRequestComplete), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.processDeleteAppReqSucess), ReplyTakes.Whole),
        new(Social, nameof(PMH_GameView.processDeleteAppReqFailed), ReplyTakes.Whole),
        new(Social, nameof(PMH_GameView.sendLifeMailSucess), ReplyTakes.Text),
        // Counts of requests that failed.
        new(Social, nameof(PMH_GameView.sendLifeMailFailed), ReplyTakes.Whole, 0),
        new(Social, nameof(PMH_GameView.sendSucess), ReplyTakes.Text),
        new(Social, nameof(PMH_GameView.sendFailed), ReplyTakes.Whole, 0),
        new(Social, nameof(PMH_GameView.askSucess), ReplyTakes.Text),
        new(Social, nameof(PMH_GameView.askFailed), ReplyTakes.Whole, 0),
        new(Social, nameof(PMH_GameView.AppInviteSucess), ReplyTakes.Text),
        new(Social, nameof(PMH_GameView.feedshareSuccess), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.feedshareFailed), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.feedTagListCompleted), ReplyTakes.FriendTable),
        new(Social, nameof(PMH_GameView.feedTagListFailed), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.feedTagNoFriends), ReplyTakes.Nothing),
        new(Social, nameof(PMH_GameView.feedreply), ReplyTakes.Whole),
        new(Social, nameof(PMH_GameView.givenPermission), ReplyTakes.Whole),
    };

    /// <summary>The reply of that name, or null.</summary>
    public static ServiceReply? ReplyNamed(string method)
    {
        foreach (var r in Replies)
            if (r.Method == method) return r;
        return null;
    }

    /// <summary>Whether the reply goes to the publisher's bridge object rather than to the controller.</summary>
    public static bool IsPublisherReply(string method) => ReplyNamed(method)?.Service == Publisher;

    /// <summary>Sets the stand-in up from the script; its calls are scheduled from now.</summary>
    public void Apply()
    {
        PMH_OnlineServices.bSignedIn = SignedIn;
        if (PlayerId != null) PMH_OnlineServices.PlayerId = PlayerId;
        foreach (var (request, rule) in Rules) PMH_OnlineServices.SetRule(request, rule);
        foreach (var group in Rows.GroupBy(r => r.Board)) PMH_OnlineServices.SetBoard(group.Key, group.Select(r => r.Row));
        PMH_OnlineServices.SetFriends(Friends);
    }

    /// <summary>The scheduled calls of the controller's entry points (needs the booted game).</summary>
    public void ScheduleCalls()
    {
        foreach (var (at, method, argument) in Calls) PMH_OnlineServices.CallEntryPoint(method, argument, at);
    }
}
