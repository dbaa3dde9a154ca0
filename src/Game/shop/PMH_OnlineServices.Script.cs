using System.Globalization;
using System.Reflection;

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
/// call S METHOD [ARGUMENT]                    the controller's entry point METHOD is called S seconds after boot
///                                             (feedTagListCompleted is handed the friend table)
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
                if (rows.Count != 1) throw new ServicesScriptException($"'{w[2]}' is not a row RANK|PLAYER|NAME|SCORE with whole numbers");
                Rows.Add((w[1], rows[0]));
                break;
            case "friend" when w.Length == 3:
                if (!IsName(w[1]) || !IsName(w[2])) throw new ServicesScriptException($"'{w[1]} {w[2]}' is not a friend ID NAME of letters, digits, '_' or '-'");
                if (Friends.Exists(f => f.Id == w[1])) throw new ServicesScriptException($"friend '{w[1]}' is there twice");
                Friends.Add((w[1], w[2]));
                break;
            case "call" when w.Length is 3 or 4:
                if (!float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || !(at >= 0) || at > 604800)
                    throw new ServicesScriptException($"'{w[1]}' is not a time in seconds");
                if (!IsEntryPoint(w[2])) throw new ServicesScriptException($"'{w[2]}' is no entry point of the controller");
                Calls.Add((at, w[2], w.Length == 4 ? w[3] : ""));
                break;
            default:
                throw new ServicesScriptException($"cannot read '{string.Join(' ', w)}' (signed-in, player, answer, board, friend or call)");
        }
    }

    static bool IsName(string text)
    {
        if (text.Length is 0 or > 64) return false;
        foreach (char c in text) if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    static string RequestName(string name) =>
        Array.IndexOf(Requests, name) >= 0 ? name : throw new ServicesScriptException($"no request '{name}' ({string.Join(", ", Requests)})");

    static ServiceRule RuleOf(string[] w)
    {
        var answer = w[2] switch
        {
            "success" => ServiceAnswer.Success,
            "failure" => ServiceAnswer.Failure,
            "none" => ServiceAnswer.None,
            _ => throw new ServicesScriptException($"'{w[2]}' is not success, failure or none"),
        };
        float delay = 0;
        int copies = 1;
        for (int i = 3; i < w.Length; i += 2)
        {
            if (i + 1 >= w.Length) throw new ServicesScriptException($"'{w[i]}' needs a value");
            if (w[i] == "after" && float.TryParse(w[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && s <= 604800) delay = s;
            else if (w[i] == "copies" && int.TryParse(w[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c is >= 1 and <= 10) copies = c;
            else throw new ServicesScriptException($"'{w[i]} {w[i + 1]}' is not 'after SECONDS' or 'copies 1..10'");
        }
        return new ServiceRule(answer, delay, copies);
    }

    /// <summary>A public method of the controller taking nothing or one text, whole number or flag.</summary>
    static bool IsEntryPoint(string name)
    {
        foreach (var m in typeof(PMH_GameView).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.Name != name) continue;
            var p = m.GetParameters();
            if (p.Length == 0 || (p.Length == 1 && (p[0].ParameterType == typeof(string) || p[0].ParameterType == typeof(int) || p[0].ParameterType == typeof(bool)))) return true;
            if (p.Length == 1 && PMH_OnlineServices.TakesFriendTable(name)) return true;
        }
        return false;
    }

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
