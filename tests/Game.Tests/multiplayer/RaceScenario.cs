using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace StreetChase.Game.Tests;

/// <summary>
/// What every racer of a <see cref="RaceScenario"/> is given: the room size, the race mode and time
/// (as the remote configuration would give them), how long each host runs and where PLAY is tapped.
/// </summary>
internal sealed class RaceSettings
{
    /// <summary>The room size drawn at PLAY: 2, 4 or 8 (each host's "mp_room_prob").</summary>
    public int Size = 2;
    /// <summary>The race mode by its "mp_mode_prob" weights, eight whole numbers joined by "~" (kick, throw, jump, slide, coin, collection, chase, word).</summary>
    public string ModeWeights = Chase;
    /// <summary>Every race time ("mp_game_time"), in seconds; a coin race runs 60 s whatever it says.</summary>
    public int RaceSeconds = 20;
    /// <summary>Game seconds each host runs; the hosts pace to the wall clock, as the room server's clock runs.</summary>
    public int HostSeconds = 90;
    /// <summary>
    /// Where each racer's PLAY is tapped by default, in its own game seconds: the first at FirstPlay, the
    /// others from FirstPlay + FirstGap on, PlayGap apart. Racers searching at the same moment may each
    /// find no room and make one of their own: the first one's room is made and listed before the others search.
    /// </summary>
    public double FirstPlay = 21, FirstGap = 5, PlayGap = 1;
    /// <summary>"mp_room_wait" for rooms of 8 and of 4 (a room of two always waits 20 s): long, so late starters on a loaded machine still get in; a full room starts 5 s after it fills.</summary>
    public string RoomWait = "45~45";
    /// <summary>The hero's random seed of every host.</summary>
    public int Seed = 7;
    /// <summary>Further host arguments given to every racer.</summary>
    public List<string> Extra { get; } = new();

    public const string Chase = "0~0~0~0~0~0~100~0", Word = "0~0~0~0~0~0~0~100", Coins = "0~0~0~0~100~0~0~0";

    /// <summary>"mp_room_prob": chances of 8, 4 and 2 racers, all on the one size.</summary>
    public string RoomWeights => Size switch
    {
        8 => "100~0~0",
        4 => "0~100~0",
        2 => "0~0~100",
        _ => throw new ArgumentOutOfRangeException(nameof(Size), Size, "a room holds 2, 4 or 8 racers"),
    };
}

/// <summary>
/// One racer: a host run as a process of its own through the player bot's "host" command (the bot
/// plays along in the host's process), with a saved state of its own. Its output is kept; it is
/// ended by its id when the scenario ends, also on failure.
/// </summary>
internal sealed class Racer : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();
    readonly List<string> lines = new();
    // When each line arrived, on the test's wall clock (seconds since the kit's start).
    readonly List<double> arrived = new();
    readonly object gate = new();
    readonly bool listens;

    /// <summary>The test's wall clock every racer's lines are stamped by.</summary>
    public static readonly Stopwatch Wall = Stopwatch.StartNew();

    /// <summary>The racer's number in the scenario (0 first) and its nick name.</summary>
    public int Index { get; }
    public string Nick { get; }
    /// <summary>The saved state's folder; a racer started again on it keeps what the last run left.</summary>
    public string Data { get; }
    /// <summary>The room server it races on; null for a host that races on none.</summary>
    public ServerProcess? Server { get; }
    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    /// <summary>Set once the scenario killed it.</summary>
    public bool Killed { get; internal set; }

    internal Racer(int index, string nick, string data, ServerProcess? server, IReadOnlyList<string> args, bool listens = false)
        : this(index, nick, data, server, BotStart(args, listens), listens) { }

    /// <summary>A racer run by another start: the native host's, say (<see cref="NativeHost.StartInfo"/>).</summary>
    internal Racer(int index, string nick, string data, ServerProcess? server, ProcessStartInfo start, bool listens = false)
    {
        Index = index;
        Nick = nick;
        Data = data;
        Server = server;
        this.listens = listens;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data is null ? null : "stderr: " + e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    static ProcessStartInfo BotStart(IReadOnlyList<string> args, bool listens)
    {
        var start = DotnetApp.StartInfo("StreetChase.PlayerBot.dll", input: listens);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>An order for a listening bot (its listen=1), given at the host's next frame; false when the host has ended.</summary>
    public bool Tell(string order)
    {
        if (!listens) throw new InvalidOperationException($"racer {Nick} takes no orders");
        try
        {
            if (process.HasExited) return false;
            process.StandardInput.WriteLine(order);
            process.StandardInput.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException) { return false; }
    }

    /// <summary>The output lines so far with the wall time each arrived at (<see cref="Wall"/>, seconds).</summary>
    public (string Line, double Wall)[] Timed
    {
        get
        {
            lock (gate)
            {
                var all = new List<(string, double)>(lines.Count);
                for (int i = 0; i < lines.Count; i++)
                    if (lines[i].Length > 0) all.Add((lines[i], arrived[i]));
                return all.ToArray();
            }
        }
    }

    void Keep(string? line)
    {
        if (line == null) return;
        lock (gate)
        {
            lines.Add(line.Trim());
            arrived.Add(Wall.Elapsed.TotalSeconds);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>How many lines have come so far, empty ones too: a start for <see cref="WaitForTimed"/>.</summary>
    public int Count
    {
        get { lock (gate) return lines.Count; }
    }

    /// <summary>The first line from number <paramref name="from"/> on that matches, with its wall time (<see cref="Wall"/>) and number; null when none came within the limit.</summary>
    public (string Line, double Wall, int Index)? WaitForTimed(Func<string, bool> match, TimeSpan limit, int from = 0)
    {
        var until = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (true)
            {
                for (int i = from; i < lines.Count; i++)
                    if (match(lines[i])) return (lines[i], arrived[i], i);
                from = Math.Max(from, lines.Count);
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited) return null;
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>The output lines so far ("TIME TEXT"; standard error's prefixed "stderr: ").</summary>
    public string[] Lines
    {
        get { lock (gate) return lines.Where(l => l.Length > 0).ToArray(); }
    }

    /// <summary>The texts of the output lines, without their game time.</summary>
    public List<string> Texts => Lines.Select(RaceLines.Text).ToList();

    /// <summary>The first line (from the one numbered <paramref name="from"/>) that matches, waiting at most the limit for it; null when none came (or the racer ended first).</summary>
    public string? WaitForLine(Func<string, bool> match, TimeSpan limit, int from = 0)
    {
        var until = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (true)
            {
                for (int i = from; i < lines.Count; i++)
                    if (match(lines[i])) return lines[i];
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited) return null;
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>The first line whose text (after its game time) starts so; null when none came within the limit.</summary>
    public string? WaitForText(string starts, TimeSpan limit) =>
        WaitForLine(l => RaceLines.Text(l).StartsWith(starts, StringComparison.Ordinal), limit);

    /// <summary>Whether this racer's host last said it holds the room's master role ("room ... master yes").</summary>
    public bool IsMaster
    {
        get
        {
            lock (gate)
                for (int i = lines.Count - 1; i >= 0; i--)
                {
                    string t = RaceLines.Text(lines[i]);
                    if (t == "room none") return false;
                    if (t.StartsWith("room ", StringComparison.Ordinal)) return t.EndsWith(" master yes", StringComparison.Ordinal);
                }
            return false;
        }
    }

    /// <summary>Waits at most the limit for the host to end; its exit code, or null when it did not end.</summary>
    public int? Finish(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return null;
        // The output's last lines arrive after the exit.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Ends the host at once, as a crash or a pulled plug would (SIGKILL, by its id).</summary>
    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>The last lines, text changes left out (they swamp the screens).</summary>
    public string Tail(int count)
    {
        var shown = Lines.Where(l => !l.Contains(" text ", StringComparison.Ordinal)).ToList();
        return string.Join("\n", shown.Skip(Math.Max(0, shown.Count - count)));
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

/// <summary>
/// A race scenario of processes only: one room server (or a cluster of two) on free ports and N
/// racers, each a host with its own saved state (tutorial done, eight map levels open, coins, its
/// own nick name) entering the race lobby through --race-entry and tapping PLAY, played by the bot
/// until a race time of its own. Nothing here touches the game's class-wide state, so scenarios run
/// side by side and beside the "Game" collection. Dispose ends every process by its id and deletes
/// the saved states; <see cref="End"/> also checks no server still listens.
/// </summary>
internal sealed class RaceScenario : IDisposable
{
    /// <summary>Generous: a loaded machine starts processes slowly; every wait is bounded by it.</summary>
    public TimeSpan Limit => TimeSpan.FromSeconds(Settings.HostSeconds + 150);

    public RaceSettings Settings { get; }
    public List<ServerProcess> Servers { get; } = new();
    public List<Racer> Racers { get; } = new();
    readonly List<Racer> ended = new();
    readonly List<string> folders = new();

    public static readonly string[] Nicks = { "Ann", "Bob", "Cid", "Dan", "Eve", "Fay", "Gus", "Hal" };

    /// <summary>Starts the servers: one, or a cluster of <paramref name="servers"/> (the first its primary).</summary>
    public RaceScenario(RaceSettings settings, int servers = 1)
    {
        Settings = settings;
        try
        {
            for (int i = 0; i < servers; i++) Servers.Add(ServerProcess.Start(i == 0 ? null : Servers[0]));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The PLAY time racer k taps by default.</summary>
    public double PlayAt(int k) => k == 0 ? Settings.FirstPlay : Settings.FirstPlay + Settings.FirstGap + (k - 1) * Settings.PlayGap;

    /// <summary>
    /// Starts the next racer, once the one before it has begun its frames (so the racers' game clocks, and
    /// their PLAY taps, come in their order however slowly a loaded machine starts processes): its nick name (by default the k-th of <see cref="Nicks"/>), the race time
    /// after which its bot lets go (null: it plays on), the server it connects to (index into
    /// <see cref="Servers"/>), its PLAY time (default <see cref="PlayAt"/>), its wallet, further bot
    /// options (e.g. "crash=1": once let go, into the next obstacle) and further entries of its input
    /// script after PLAY (e.g. "40 background").
    /// </summary>
    public Racer AddRacer(double? letGo, int server = 0, string? nick = null, double? playAt = null, int coins = 1000, string bot = "", string input = "")
    {
        int k = Racers.Count;
        nick ??= Nicks[k];
        string data = Path.Combine(Path.GetTempPath(), "sc-race-" + Guid.NewGuid().ToString("N"));
        folders.Add(data);
        var state = new List<(string, string)>
        {
            ("playerPref_Tutorial", "1"),
            (MapAPI.kUNLOCKLEVELPOINT, "8"),
            ("playerPref_TotCoins", coins.ToString(CultureInfo.InvariantCulture)),
            ("knicknameavailable", "1"),
            ("kgetnickname", nick),
        };
        return Start(k, nick, data, Servers[server], state, letGo, playAt ?? PlayAt(k), bot: bot, input: input);
    }

    /// <summary>
    /// Starts a racer again on the saved state its last run left (nothing is written first), on the same
    /// server, the bot and PLAY as given (enter: through --race-entry to the lobby; play: PLAY tapped
    /// there); the old process must have ended. It takes the old one's place.
    /// </summary>
    public Racer Restart(Racer old, double? letGo, double? playAt = null, int? seconds = null, bool enter = true, bool play = true, string bot = "")
    {
        Assert.True(old.HasExited, $"racer {old.Nick} still runs");
        return Start(old.Index, old.Nick, old.Data, old.Server!, new(), letGo, playAt ?? PlayAt(old.Index), seconds, enter, play, bot);
    }

    Racer Start(int k, string nick, string data, ServerProcess server, List<(string Key, string Value)> state, double? letGo, double playAt,
        int? seconds = null, bool enter = true, bool play = true, string bot = "", string input = "")
    {
        if (k > 0 && k == Racers.Count && Racers[k - 1] is { HasExited: false } before
            && before.WaitForText("boot scene ", Limit) == null)
            Assert.Fail($"racer {before.Nick} never began its frames\n" + Report());
        var args = new List<string> { "host" };
        foreach (var (key, value) in state) args.AddRange(new[] { "--state", $"{key}={value}" });
        // The bot takes over once PLAY is tapped; in the lobby it has nothing to do.
        string options = $"from={Num(playAt + 0.5)}" + (letGo is { } g ? $" race-until={Num(g)}" : "") + (bot.Length > 0 ? " " + bot.Trim() : "");
        args.AddRange(new[] { "--bot", options, "--" });
        args.AddRange(new[]
        {
            "--data", data, "--room-server", server.Url, "--online", "--seed", Settings.Seed.ToString(CultureInfo.InvariantCulture), "--digest",
            "--remote", "mp_room_prob=" + Settings.RoomWeights,
            "--remote", "mp_mode_prob=" + Settings.ModeWeights,
            "--remote", $"mp_game_time={Settings.RaceSeconds}~{Settings.RaceSeconds}~{Settings.RaceSeconds}",
            "--remote", "mp_room_wait=" + Settings.RoomWait,
            // The first of the three race times, always (a coin race's is 60 s).
            "--remote", "mp_game_time_prob=100~0~0",
            "--seconds", (seconds ?? Settings.HostSeconds).ToString(CultureInfo.InvariantCulture),
        });
        if (enter) args.Add("--race-entry");
        // The lobby's sign-in prompt covers it on the first visit of the day: closed first, then PLAY.
        if (enter && play) args.AddRange(new[] { "--input", $"{Num(playAt - 1)} {RaceLines.CloseSignIn}; {Num(playAt)} {RaceLines.Play}" + (input.Length > 0 ? "; " + input : "") });
        args.AddRange(Settings.Extra);
        var racer = new Racer(k, nick, data, server, args);
        if (k < Racers.Count)
        {
            ended.Add(Racers[k]);
            Racers[k] = racer;
        }
        else Racers.Add(racer);
        return racer;
    }

    static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The racer whose host last said it holds the master role; null when none does.</summary>
    public Racer? Master() => Racers.FirstOrDefault(r => !r.HasExited && r.IsMaster);

    /// <summary>Waits, within the limit, until some racer says it is the master; fails with every racer's last lines else.</summary>
    public Racer WaitForMaster(TimeSpan? limit = null)
    {
        var until = DateTime.UtcNow + (limit ?? Limit);
        while (DateTime.UtcNow < until)
        {
            if (Master() is { } m) return m;
            Thread.Sleep(100);
        }
        Assert.Fail("no racer became the room's master\n" + Report());
        return null!;
    }

    /// <summary>Kills a racer at once (SIGKILL, by its id), as a phone that dies mid-race.</summary>
    public void Kill(Racer racer)
    {
        racer.Kill();
        racer.Killed = true;
    }

    /// <summary>Waits for every racer still running to end (at most the limit altogether); fails naming those that did not or ended with another code than 0.</summary>
    public void WaitForAll(TimeSpan? limit = null)
    {
        var until = DateTime.UtcNow + (limit ?? Limit);
        var problems = new List<string>();
        foreach (var r in Racers.Where(r => !r.Killed))
        {
            var left = until - DateTime.UtcNow;
            var code = r.Finish(left > TimeSpan.Zero ? left : TimeSpan.Zero);
            if (code == null) problems.Add($"{r.Nick} did not end within {(limit ?? Limit).TotalSeconds} s");
            else if (code != 0) problems.Add($"{r.Nick} ended with exit code {code}");
        }
        if (problems.Count > 0) Assert.Fail(string.Join("; ", problems) + "\n" + Report());
    }

    /// <summary>Each process's last lines: every racer (and earlier runs of restarted ones), then every server.</summary>
    public string Report(int count = 60)
    {
        var sb = new StringBuilder();
        foreach (var r in ended.Concat(Racers))
            sb.Append($"--- racer {r.Nick} (pid {r.Id}{(r.Killed ? ", killed" : "")}{(r.HasExited ? ", ended" : "")}):\n").Append(r.Tail(count)).Append('\n');
        for (int i = 0; i < Servers.Count; i++)
        {
            var text = Servers[i].Output.Split('\n');
            sb.Append($"--- server {i} (pid {Servers[i].Id}):\n").Append(string.Join("\n", text.Skip(Math.Max(0, text.Length - count)))).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Ends every process by its id and checks that no server address still takes connections.</summary>
    public void End()
    {
        foreach (var r in ended.Concat(Racers)) r.Kill();
        foreach (var s in Servers) s.Kill();
        foreach (var s in Servers)
        {
            var uri = new Uri(s.Url);
            using var probe = new TcpClient();
            bool listening;
            try
            {
                probe.Connect(uri.Host, uri.Port);
                listening = true;
            }
            catch (SocketException)
            {
                listening = false;
            }
            Assert.False(listening, $"the server's {s.Url} still listens after its process ended");
        }
    }

    public void Dispose()
    {
        foreach (var r in ended.Concat(Racers)) r.Dispose();
        foreach (var s in Servers) s.Dispose();
        foreach (var f in folders)
            try { if (Directory.Exists(f)) Directory.Delete(f, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Reading the hosts' lines: game time, text, what the screens showed.</summary>
internal static class RaceLines
{
    /// <summary>Where PLAY sits in the host's design space (the lobby's "PLAY_Btn", 190 under the centre).</summary>
    public const string Play = "tap 160 50";
    /// <summary>Anywhere on the sign-in prompt's dimmed background ("SignInBG") but its OK button.</summary>
    public const string CloseSignIn = "tap 160 240";

    public static string Text(string line) => line.IndexOf(' ') is var s and >= 0 ? line[(s + 1)..] : line;

    /// <summary>The game time a host line was written at.</summary>
    public static double At(string line) => double.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture);

    /// <summary>The game time of a host line; null for a line without one (standard error's).</summary>
    public static double? TimeOf(string line) =>
        line.IndexOf(' ') is var s and > 0 && double.TryParse(line[..s], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? t : null;

    /// <summary>
    /// The first set of buttons a tap reaches, as the host printed it (--buttons), within the given
    /// game seconds after the line numbered <paramref name="from"/>, that holds a button under the
    /// canvas path: the paths of all its buttons; null when none came.
    /// </summary>
    public static List<string>? ButtonsWithin(string[] lines, int from, string canvas, double seconds = 3)
    {
        double start = TimeOf(lines[from]) ?? 0;
        for (int i = from; i < lines.Length; i++)
        {
            if (TimeOf(lines[i]) is { } t && t > start + seconds + 1e-6) break;
            if (!Text(lines[i]).StartsWith("buttons ", StringComparison.Ordinal)) continue;
            var set = new List<string>();
            for (int j = i + 1; j < lines.Length && Text(lines[j]).StartsWith("button ", StringComparison.Ordinal); j++)
            {
                string b = Text(lines[j])["button ".Length..];
                set.Add(b[..b.IndexOf(' ')]);
            }
            if (set.Exists(b => b.StartsWith(canvas, StringComparison.Ordinal))) return set;
        }
        return null;
    }

    /// <summary>The last text each element under the canvas path showed, by its path below it.</summary>
    public static Dictionary<string, string> Shown(IEnumerable<string> lines, string canvas)
    {
        var last = new Dictionary<string, string>();
        foreach (var line in lines)
        {
            var t = Text(line);
            if (!t.StartsWith("text " + canvas, StringComparison.Ordinal)) continue;
            int quote = t.IndexOf(" \"", StringComparison.Ordinal);
            if (quote < 0) continue;
            last[t[("text " + canvas).Length..quote]] = t[(quote + 1)..];
        }
        return last;
    }

    /// <summary>The result screen's rows as they ended: name, position, score and points of each, in name order.</summary>
    public static List<string> ResultRows(IEnumerable<string> lines)
    {
        const string list = "MasterObj/playerscorelist_Gameover/";
        var shown = Shown(lines, "Multiplayer_GameOver_canvas/" + list);
        return shown.Keys.Where(k => k.EndsWith("/PlayerName", StringComparison.Ordinal)).Select(k => k[..k.IndexOf('/')])
            .Select(row => $"{shown[row + "/PlayerName"]} {shown.GetValueOrDefault(row + "/Position")} {shown.GetValueOrDefault(row + "/Score")} {shown.GetValueOrDefault(row + "/Points")}")
            .OrderBy(r => r, StringComparer.Ordinal).ToList();
    }

    /// <summary>One racer's entry of a "race final" line: NAME:SCORE:PLACE:SHARED:POINTS:COINS.</summary>
    public sealed record Standing(string Name, int Score, int Place, int Shared, int Points, int Coins);

    /// <summary>The standings part of a "race final" line (before " settled "), by racer in room order.</summary>
    public static List<Standing> Standings(string final)
    {
        int settled = final.IndexOf(" settled ", StringComparison.Ordinal);
        string part = final[(final.IndexOf("race final ", StringComparison.Ordinal) + "race final ".Length)..(settled < 0 ? final.Length : settled)];
        return part.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(':')).Select(e => new Standing(
            e[0], Int(e[1]), Int(e[2]), Int(e[3]), Int(e[4]), Int(e[5]))).ToList();
    }

    /// <summary>The "settled" part of a "race final" line: league, level, points, coins (wallet) and won.</summary>
    public static Dictionary<string, int> Settled(string final)
    {
        string part = final[(final.IndexOf(" settled ", StringComparison.Ordinal) + " settled ".Length)..];
        return part.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).ToDictionary(p => p[0], p => Int(p[1]));
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
