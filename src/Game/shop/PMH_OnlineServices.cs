using System.Globalization;
using System.Text;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>How the stand-in answers one kind of request.</summary>
public enum ServiceAnswer { None, Success, Failure }

/// <summary>The rule of one request: its answer, the delay (unscaled seconds) and how many copies arrive.</summary>
public sealed record ServiceRule(ServiceAnswer Answer, float DelaySeconds = 0f, int Copies = 1);

/// <summary>
/// Our stand-in for the games service, the score board and the social network, which this build
/// does not reach. The game hands it only the requests it makes (board loads, score-list refreshes,
/// score submissions, unlocks, the sign-in state); the answers come back as calls of the
/// controller's entry points by name, between frames, through the platform bridge. Tests and the
/// host's --services file set the rules; by default nothing answers and nobody is signed in.
/// </summary>
public static class PMH_OnlineServices
{
    /// <summary>Request names of the rules.</summary>
    public const string BoardLoad = "board-load", ChaseScores = "chase-scores", MissionScores = "mission-scores";

    /// <summary>The player is signed in to the games service.</summary>
    public static bool bSignedIn;
    /// <summary>The games service's id of the local player.</summary>
    public static string PlayerId = "me";

    static readonly Dictionary<string, ServiceRule> rules = new(StringComparer.Ordinal);
    /// <summary>Rows of each leaderboard the service delivers on a load, in the service's order.</summary>
    static readonly Dictionary<string, List<PMH_MP_LeaderUserData>> boards = new(StringComparer.Ordinal);
    /// <summary>The player's friends on the social network, in the network's order: id and name.</summary>
    static readonly List<(string Id, string Name)> friends = new();
    /// <summary>Every request handed over, as a line ("board-load ID", "submit ID SCORE", "unlock ID", "chase-scores", "mission-scores").</summary>
    public static readonly List<string> Requests = new();
    /// <summary>Told of every request and scheduled call as it happens (the host prints them).</summary>
    public static Action<string>? Report;

    internal static void ResetStatics()
    {
        bSignedIn = false;
        PlayerId = "me";
        rules.Clear();
        boards.Clear();
        friends.Clear();
        Requests.Clear();
        calls.Clear();
        Report = null;
    }

    static void Note(string request, ServiceRule rule)
    {
        Requests.Add(request);
        Report?.Invoke(request + ": " + (rule.Answer switch { ServiceAnswer.Success => "success", ServiceAnswer.Failure => "failure", _ => "no answer" })
            + (rule.Answer != ServiceAnswer.None && rule.DelaySeconds > 0 ? " after " + rule.DelaySeconds.ToString(CultureInfo.InvariantCulture) + " s" : "")
            + (rule.Answer != ServiceAnswer.None && rule.Copies > 1 ? " x" + rule.Copies.ToString(CultureInfo.InvariantCulture) : ""));
    }

    public static void SetRule(string request, ServiceRule rule) => rules[request] = rule;

    /// <summary>The friends the social network's friend table holds.</summary>
    public static void SetFriends(IEnumerable<(string Id, string Name)> list)
    {
        friends.Clear();
        friends.AddRange(list);
    }

    /// <summary>A fresh friend table as the social network hands it over (keyed by id, in its order).</summary>
    public static Dictionary<string, FBFriendInfoList> FriendTable()
    {
        var table = new Dictionary<string, FBFriendInfoList>(StringComparer.Ordinal);
        foreach (var (id, name) in friends) table[id] = new FBFriendInfoList { userID = id, userName = name };
        return table;
    }

    /// <summary>Entry points that take the friend table rather than a text.</summary>
    public static bool TakesFriendTable(string method) => method == nameof(PMH_GameView.feedTagListCompleted);

    /// <summary>The rows a load of the leaderboard delivers.</summary>
    public static void SetBoard(string leaderboardId, IEnumerable<PMH_MP_LeaderUserData> rows) => boards[leaderboardId] = rows.ToList();

    public static ServiceRule RuleOf(string request) => rules.TryGetValue(request, out var r) ? r : new ServiceRule(ServiceAnswer.None);

    /// <summary>A score-list refresh of the chase (0) or mission (1) kind; the form is what the board would be sent.</summary>
    internal static void RequestScores(int kind, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        string request = kind == 0 ? ChaseScores : MissionScores;
        var rule = RuleOf(request);
        Note(request, rule);
        string method = rule.Answer switch
        {
            ServiceAnswer.Success => kind == 0 ? "getScoreFromInternet_Sucess_Chase" : "getScoreFromInternet_Sucess_Mission",
            ServiceAnswer.Failure => kind == 0 ? "getScoreFromInternet_Failed_Chase" : "getScoreFromInternet_Failed_Misison",
            _ => "",
        };
        if (method.Length > 0) Answer(method, "0", rule);
    }

    /// <summary>A leaderboard load: a success delivers the board's rows (the local player's included).</summary>
    internal static void LoadBoard(string leaderboardId)
    {
        var rule = RuleOf(BoardLoad);
        Note(BoardLoad + " " + leaderboardId, rule);
        if (rule.Answer != ServiceAnswer.Success) return;
        var text = new StringBuilder();
        if (boards.TryGetValue(leaderboardId, out var rows))
            foreach (var r in rows)
                text.Append(r.userRank.ToString(CultureInfo.InvariantCulture)).Append('|').Append(r.userID).Append('|')
                    .Append(r.userName).Append('|').Append(r.userScore.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Answer("LeaderboardEntriesArrived", text.ToString(), rule);
    }

    internal static void Submitted(string leaderboardId, long score) => Told("submit " + leaderboardId + " " + score.ToString(CultureInfo.InvariantCulture));

    internal static void Unlocked(string achievementId) => Told("unlock " + achievementId);

    internal static void Told(string request)
    {
        Requests.Add(request);
        Report?.Invoke(request);
    }

    /// <summary>Scheduled calls of the controller's entry points: game time due, method, argument (empty: none).</summary>
    static readonly List<(float Due, string Method, string Argument)> calls = new();

    /// <summary>Calls a controller entry point by name at the first frame at least the delay (game seconds) from now.</summary>
    public static void CallEntryPoint(string method, string argument, float delaySeconds = 0f)
    {
        float now = World.CurrentOrNull?.Clock.Time ?? 0f;
        Report?.Invoke("call " + method + (argument.Length > 0 ? " " + Quoted.Cut(argument) : "") + " at " + (now + delaySeconds).ToString(CultureInfo.InvariantCulture) + " s");
        calls.Add((now + delaySeconds, method, argument));
    }

    /// <summary>The controller's frame delivers the calls that are due, in the order they were made.</summary>
    internal static void DeliverDueCalls(PMH_GameView controller, float now)
    {
        if (calls.Count == 0) return;
        for (int i = 0; i < calls.Count; i++)
        {
            var (due, method, argument) = calls[i];
            if (due > now + 1e-4f) continue;
            calls.RemoveAt(i--);
            if (TakesFriendTable(method))
            {
                var table = FriendTable();
                Report?.Invoke("friend table: " + table.Count.ToString(CultureInfo.InvariantCulture) + " friends");
                controller.feedTagListCompleted(table);
            }
            else if (PMH_ServicesScript.IsPublisherReply(method))
            {
                // The publisher's layer answers its bridge object, as its own messages do.
                if (controller.World.Find(HuaweiManager.ObjectName) is { } bridge) bridge.SendMessage(method, argument.Length == 0 ? null : argument);
            }
            else controller.Object.SendMessage(method, argument.Length == 0 ? null : argument);
        }
    }

    static void Answer(string method, string text, ServiceRule rule)
    {
        var world = World.CurrentOrNull;
        var controller = world?.FindWithTag(PMH_Constants.Tag_Player);
        if (world == null || controller == null) return;
        for (int i = 0; i < Math.Max(1, rule.Copies); i++)
            world.Platform.SendMessageToObjectAfterSeconds(controller.Name, method, text, rule.DelaySeconds);
    }

    /// <summary>
    /// Reads a board answer: one row a line, "rank|id|name|score". A row whose rank or score is not a
    /// whole number, or that lacks a field, is skipped.
    /// </summary>
    public static List<PMH_MP_LeaderUserData> ParseRows(string text)
    {
        var rows = new List<PMH_MP_LeaderUserData>();
        foreach (var line in (text ?? "").Split('\n'))
        {
            var f = line.Split('|');
            if (f.Length != 4) continue;
            if (!int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int rank)) continue;
            if (!long.TryParse(f[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score)) continue;
            rows.Add(new PMH_MP_LeaderUserData { userRank = rank, userID = f[1], userName = f[2], userScore = score });
        }
        return rows;
    }
}
