using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace StreetChase.Game.Tests;

/// <summary>
/// A crawl of the screens through the host, as a player who taps everything: breadth first from a
/// few starting saved states over what a tap reaches, each path a fresh run of its script. A state
/// is the screen, the shown canvases and the tappable buttons' paths (with the focused field, a run
/// in play and the tutorial hand's prompt). From each state it taps every button and open map level
/// the host lists (after typing a name when a field has the focus), presses the back key, answers the
/// tutorial's swipe prompts, and waits on a run in play. A step after which nothing a tap reaches comes
/// again, no field takes the focus and no run goes on is a dead end; quitting the app is a way out.
/// </summary>
sealed partial class ScreenCrawl
{
    /// <summary>How long a state stands before the crawl acts on it (the host lists moving buttons once they have stood this long).</summary>
    public const double Settle = 0.5;
    /// <summary>A step's effect is looked for this long; a screen with nothing to tap for DeadAfter is looked at again for LongWindow.</summary>
    public const double Window = 12, DeadAfter = 10, LongWindow = 60;
    /// <summary>A run in play is waited on for this long for its next state.</summary>
    public const double WaitWindow = 90;
    /// <summary>What the crawl types into a focused field.</summary>
    public const string TypedName = "Crawler";
    /// <summary>A host run that takes longer than this is ended (a run of a minute of game time takes a second).</summary>
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);
    /// <summary>A race run keeps to the real clock, and falls behind it on a loaded machine: it is ended once twice its game time and this have passed.</summary>
    static readonly TimeSpan RealtimeSlack = TimeSpan.FromSeconds(60);
    /// <summary>The view's screen: a tap the crawl finds lands on the same button in the page's held view (buttons anchored to an edge move with the screen's shape).</summary>
    public const string Screen = "480x720";
    /// <summary>The platform's back (a phone's back button, a desktop's Escape).</summary>
    public const string BackKey = "key escape";

    /// <summary>
    /// A starting saved state: the host's arguments and the script that leads to its first state, acted
    /// on from <paramref name="From"/> on. <see cref="Within"/>: the screens whose states it crawls (null:
    /// all but those <see cref="Beyond"/>); a state on another screen is reached and judged, and its
    /// steps are left to the starts that crawl that screen. <see cref="Race"/>: each run has a room server
    /// of its own and a partner bot to race (<see cref="RaceRoom"/>), at the real clock.
    /// </summary>
    public sealed record Start(string Name, string[] Args, string Prefix, double From)
    {
        public IReadOnlyList<string>? Within { get; init; }
        public IReadOnlyList<string> Beyond { get; init; } = Array.Empty<string>();
        public bool Race { get; init; }
        /// <summary>Its first state passes with nothing to tap (a count-in, an overlay while the language loads): held as it stands.</summary>
        public bool Passing { get; init; }
        /// <summary>The canvas or target its first state must show (what the start is there for).</summary>
        public string? Shows { get; init; }

        /// <summary>Whether a state shows what the start is there for.</summary>
        public bool ShowsIn(Snapshot s) => Shows == null || s.Canvases.Contains(Shows) || s.Targets.Any(t => t.Key == Shows);

        /// <summary>Whether the crawl tries the steps of a state this start reached.</summary>
        public bool Crawls(Snapshot s) => (Within == null || Within.Contains(s.Screen)) && !Beyond.Contains(s.Screen);

        /// <summary>The host's arguments of a run: the race's set-up given the room server's address.</summary>
        public IEnumerable<string> HostArgs(string? roomServer) =>
            Race ? Args.Concat(RaceRoom.HostArgs(roomServer ?? throw new ArgumentNullException(nameof(roomServer)))) : Args;
    }

    /// <summary>What the host lists as tappable: a button (by path), an open map level, the wheel's drag area.</summary>
    public sealed record Target(string Key, string Label, double X, double Y, bool Tappable);

    /// <summary>What the player has before him from one moment on.</summary>
    public sealed record Snapshot(double Begin, string Screen, IReadOnlyList<string> Canvases, IReadOnlyList<Target> Targets, string? Focus, bool Run, string? Prompt)
    {
        /// <summary>Something a tap or a gesture reaches, a field to type into, or a run that goes on by itself.</summary>
        public bool Live => Targets.Count > 0 || Focus != null || Run || Prompt != null;

        public string Key => string.Join("|", Screen, string.Join(",", Canvases.Order(StringComparer.Ordinal)),
            string.Join(",", Targets.Select(t => t.Key).Order(StringComparer.Ordinal)), Focus ?? "-", Run ? "run" : "-", Prompt ?? "-");
    }

    /// <summary>What one host run printed: the snapshots in order, when the app quit, errors, the exit code.</summary>
    public sealed record Timeline(List<Snapshot> Snapshots, double? QuitAt, List<string> Errors, int HandlerErrors, int ExitCode, double End);

    /// <summary>One step of a path: its label and its script entries, each at an offset from the step's time.</summary>
    public sealed record Step(string Label, IReadOnlyList<(double offset, string entry)> Entries, bool Wait = false);

    /// <summary>A state reached and how: the start, the steps at their times, and the state as it stood from its Begin.</summary>
    public sealed record Node(int Id, Start Start, IReadOnlyList<(double at, Step step)> Path, Snapshot State, int Depth, string? Note);

    /// <summary>A step that led nowhere (a dead end), or a run with errors.</summary>
    public sealed record Fault(string Kind, Node From, string Step, string What, string Script);

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly TimeSpan budget;
    readonly string dataRoot;
    public readonly List<Node> Nodes = new();
    public readonly List<Fault> Faults = new();
    /// <summary>Steps whose next screen came only after DeadAfter or more with nothing to tap.</summary>
    public readonly List<Fault> SlowSteps = new();
    readonly Dictionary<string, Node> seen = new(StringComparer.Ordinal);
    readonly HashSet<string> errorsSeen = new(StringComparer.Ordinal);
    public int Runs, Unchanged, Quits, Open, LeftOver, DepthDone = -1;
    /// <summary>States reached whose steps are left to other starts (their screens are not the start's).</summary>
    public int LeftToOthers;
    /// <summary>Race runs in which the partner's room was not open yet when this phone first searched (it made the room, the partner joined it later).</summary>
    public int PartnerLate;
    public TimeSpan Took => clock.Elapsed;

    public ScreenCrawl(int parallel, TimeSpan budget, string dataRoot)
    {
        gate = new SemaphoreSlim(parallel);
        this.budget = budget;
        this.dataRoot = dataRoot;
    }

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Walks from the starts level by level until every state's steps are tried or the time is up (the first level always runs whole).</summary>
    public async Task Crawl(IReadOnlyList<Start> starts)
    {
        var firsts = await Task.WhenAll(starts.Select(s => Run(s, Array.Empty<(double, Step)>(), s.From, s.From + LongWindow)));
        var level = new List<Node>();
        for (int i = 0; i < starts.Count; i++)
        {
            var (tl, _) = firsts[i];
            var from = new Node(-1, starts[i], Array.Empty<(double, Step)>(), new Snapshot(starts[i].From, "start", Array.Empty<string>(), Array.Empty<Target>(), null, false, null), -1, null);
            CheckErrors(tl, from, "start", Script(starts[i], from.Path));
            var first = tl.Snapshots.FirstOrDefault(s => s.Begin > starts[i].From && (s.Live || starts[i].Passing) && Stands(tl, s));
            if (first == null) { Faults.Add(new Fault("no start", from, "start", Describe(tl.Snapshots.LastOrDefault()), Script(starts[i], from.Path))); continue; }
            if (Add(starts[i], Array.Empty<(double, Step)>(), first, 0, null) is { } node) level.Add(node);
        }
        for (int depth = 0; level.Count > 0; depth++)
        {
            LeftToOthers += level.Count(n => !n.Start.Crawls(n.State));
            var tries = level.Where(n => n.Start.Crawls(n.State)).SelectMany(n => Steps(n.State).Select(step => (n, step))).ToList();
            var results = await Task.WhenAll(tries.Select(t => Try(t.n, t.step, mustRun: depth == 0)));
            var next = new List<Node>();
            bool whole = true;
            // Added in the order of the tries, so the state numbers repeat from run to run.
            for (int i = 0; i < tries.Count; i++)
            {
                if (results[i] is not { } r) { whole = false; LeftOver++; continue; }
                if (r.Reached is { } reached && Add(tries[i].n.Start, r.Path, reached, depth + 1, r.Note) is { } n) next.Add(n);
            }
            if (whole) DepthDone = depth;
            level = next;
            if (clock.Elapsed > budget) { LeftOver += level.Where(n => n.Start.Crawls(n.State)).Sum(n => Steps(n.State).Count); break; }
        }
    }

    /// <summary>The steps the crawl tries from a state: each tappable target (after typing a name when a field has the focus), the back key, the prompt's swipe, and the wait on a run.</summary>
    public static List<Step> Steps(Snapshot s)
    {
        var steps = new List<Step>();
        foreach (var t in s.Targets.Where(t => t.Tappable))
        {
            string tap = $"tap {F(t.X)} {F(t.Y)}";
            steps.Add(new Step(t.Label, new[] { (0.0, tap) }));
            if (s.Focus != null && t.Key != s.Focus)
                steps.Add(new Step($"type \"{TypedName}\", {t.Label}", new[] { (0.0, $"type \"{TypedName}\""), (0.3, tap) }));
        }
        // Back on a state with buttons may do nothing (the home's, unless the remote "back_method" is 1): "same", no dead end.
        steps.Add(new Step("back", new[] { (0.0, BackKey) }));
        if (s.Prompt is { } prompt && SwipeOf(prompt) is { } dir)
            steps.Add(new Step($"swipe {dir}", new[] { (0.0, $"swipe {dir}") }));
        if (s.Run) steps.Add(new Step("wait", Array.Empty<(double, string)>(), Wait: true));
        return steps;
    }

    /// <summary>The swipe the tutorial hand's prompt asks for ("Swipe right to move right").</summary>
    static string? SwipeOf(string prompt)
    {
        var m = Regex.Match(prompt, "^Swipe (left|right|up|down)\\b", RegexOptions.IgnoreCase);
        return m.Success ? m.Groups[1].Value.ToLowerInvariant() : null;
    }

    /// <summary>A state new to the crawl from its start, numbered; null when it was reached before (each start's saved state makes its own screens).</summary>
    Node? Add(Start start, IReadOnlyList<(double, Step)> path, Snapshot state, int depth, string? note)
    {
        lock (seen)
        {
            // A run looks the same before and after the tutorial's swipes: the swipes made tell how far it has got.
            string key = start.Name + "#" + state.Key + (state.Run ? "#swipes " + path.Count(p => p.Item2.Label.StartsWith("swipe ", StringComparison.Ordinal)) : "");
            if (seen.ContainsKey(key)) return null;
            var node = new Node(Nodes.Count, start, path, state, depth, note);
            seen.Add(key, node);
            Nodes.Add(node);
            return node;
        }
    }

    /// <summary>A step tried: the state it reached (null: none new to look at), by the path, with a note.</summary>
    sealed record Tried(Snapshot? Reached, IReadOnlyList<(double, Step)> Path, string? Note);

    /// <summary>Tries one step from a state: null when the time was up before it ran.</summary>
    async Task<Tried?> Try(Node from, Step step, bool mustRun)
    {
        // As a player who has read the screen (the tutorial's slide is taken only once the hand has shown a moment).
        double at = from.State.Begin + Settle;
        var path = from.Path.Append((at, step)).ToList();
        double window = step.Wait ? WaitWindow : Window;
        var (tl, ran) = await Run(from.Start, path, at, at + window, mustRun);
        if (!ran) return null;
        CheckErrors(tl, from, step.Label, Script(from.Start, path));
        var found = Outcome(tl, from.State, at);
        if (found.kind is "open" or "dead" && !step.Wait)
        {
            // Nothing to tap yet: a longer look tells a slow screen from a dead end.
            (tl, ran) = await Run(from.Start, path, at, at + LongWindow, mustRun: true);
            CheckErrors(tl, from, step.Label, Script(from.Start, path));
            found = Outcome(tl, from.State, at);
        }
        switch (found.kind)
        {
            case "quit": lock (seen) Quits++; return new Tried(null, path, null);
            case "same": lock (seen) Unchanged++; return new Tried(null, path, null);
            case "dead":
                lock (seen) Faults.Add(new Fault("dead end", from, step.Label, Describe(found.state) + $" for {F(tl.End - found.deadFrom)} s", Script(from.Start, path)));
                return new Tried(null, path, null);
            case "open":
                // Still changing, or a run waited on that neither ends nor changes within the wait: it goes on, not a dead end.
                lock (seen) Open++;
                return new Tried(null, path, null);
        }
        string? note = null;
        if (found.deadFor >= DeadAfter)
        {
            // A timed passage (a scene loading, the intro's fly-over): told, not a fault.
            note = $"came after {F(found.deadFor)} s with nothing to tap";
            lock (seen) SlowSteps.Add(new Fault("slow", from, step.Label, $"{Describe(found.state)} {note}", Script(from.Start, path)));
        }
        return new Tried(found.state, path, note);
    }

    /// <summary>
    /// What a step led to: "new" (the first state unlike the one before that has something to tap
    /// and stands), "same" (nothing else came), "quit", "dead" (nothing to tap since deadFrom, for
    /// DeadAfter or more, to the end), or "open" (still changing, or not yet standing, at the end).
    /// </summary>
    public static (string kind, Snapshot? state, double deadFor, double deadFrom) Outcome(Timeline tl, Snapshot before, double at)
    {
        if (tl.QuitAt is { } q && q > before.Begin) return ("quit", null, 0, 0);
        var after = tl.Snapshots.Where(s => s.Begin > before.Begin + 1e-6).ToList();
        double deadFrom = double.NaN, deadFor = 0;
        foreach (var s in after)
        {
            if (!s.Live)
            {
                if (double.IsNaN(deadFrom)) deadFrom = Math.Max(s.Begin, at);
                continue;
            }
            if (!double.IsNaN(deadFrom)) { deadFor = Math.Max(deadFor, s.Begin - deadFrom); deadFrom = double.NaN; }
            if (s.Key != before.Key && Stands(tl, s)) return ("new", s, deadFor, 0);
        }
        var last = after.Count > 0 ? after[^1] : before;
        if (!double.IsNaN(deadFrom) && !last.Live)
            return tl.End - deadFrom >= DeadAfter ? ("dead", last, 0, deadFrom) : ("open", last, 0, deadFrom);
        if (last.Key == before.Key && last.Live && Stands(tl, last)) return ("same", last, 0, 0);
        return ("open", last, 0, 0);
    }

    /// <summary>Whether a snapshot stood for the settling time (or from early enough to the run's end).</summary>
    static bool Stands(Timeline tl, Snapshot s)
    {
        // The next change after it in this run (the snapshot may come from the run before, which played the same script up to it).
        double end = tl.Snapshots.FirstOrDefault(n => n.Begin > s.Begin + 1e-6)?.Begin ?? tl.End;
        return end - s.Begin >= Settle + 0.1 - 1e-6;
    }

    void CheckErrors(Timeline tl, Node from, string step, string script)
    {
        lock (seen)
        {
            foreach (var e in tl.Errors)
                if (errorsSeen.Add(e)) Faults.Add(new Fault("error", from, step, e, script));
            if (tl.HandlerErrors > 0 && tl.Errors.Count == 0 && errorsSeen.Add("handler errors"))
                Faults.Add(new Fault("error", from, step, $"{tl.HandlerErrors} handler errors", script));
            if (tl.ExitCode != 0 && errorsSeen.Add("exit " + tl.ExitCode))
                Faults.Add(new Fault("error", from, step, $"the host exited with {tl.ExitCode}", script));
        }
    }

    /// <summary>The script of a path: the start's prefix, then each step's entries at their times.</summary>
    public static string Script(Start start, IEnumerable<(double at, Step step)> path)
    {
        var entries = new List<string>();
        if (start.Prefix.Length > 0) entries.Add(start.Prefix);
        foreach (var (at, step) in path)
            foreach (var (offset, entry) in step.Entries) entries.Add($"{F(at + offset)} {entry}");
        return string.Join("; ", entries);
    }

    /// <summary>The path's labels, for the table.</summary>
    public static string Describe(Node n) =>
        n.Path.Count == 0 ? "(start)" : string.Join(" > ", n.Path.Select(p => p.step.Label));

    static string Describe(Snapshot? s) =>
        s == null ? "nothing" : $"{s.Screen} [{string.Join(", ", s.Canvases)}] {(s.Targets.Count == 0 ? "nothing to tap" : s.Targets.Count + " targets")}";

    readonly SemaphoreSlim gate;

    /// <summary>Runs the host on the path's script for the window; false (and no run) when the time was up first.</summary>
    async Task<(Timeline, bool)> Run(Start start, IReadOnlyList<(double at, Step step)> path, double at, double end, bool mustRun = true)
    {
        await gate.WaitAsync();
        try
        {
            if (!mustRun && clock.Elapsed > budget) return (Empty, false);
            Interlocked.Increment(ref Runs);
            string data = Path.Combine(dataRoot, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                RaceRoom? room = null;
                if (start.Race)
                {
                    try { room = await RaceRoom.Open(Path.Combine(data, "partner"), end); }
                    catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
                    {
                        return (Parse("note: the race's server or partner did not start: " + e.Message.Replace('\n', ' ') + "\n", -1, end), true);
                    }
                }
                using var _ = room;
                string host = Path.Combine(data, "host");
                Directory.CreateDirectory(host);
                var args = HostArgs(start, room?.Url, host, path, end);
                // A race's host keeps to the server's clock: it runs its game time in as much real time.
                var limit = start.Race ? TimeSpan.FromSeconds(2 * end) + RealtimeSlack : RunLimit;
                var (code, output) = await HostProcess(args, limit, below: !start.Race);
                if (room != null && RaceRoom.MadeItsOwnRoom(output)) Interlocked.Increment(ref PartnerLate);
                return (Parse(output, code, end), true);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        finally { gate.Release(); }
    }

    /// <summary>The host's arguments of one run of a path to <paramref name="end"/>, its saved state in <paramref name="data"/>.</summary>
    public static List<string> HostArgs(Start start, string? roomServer, string data, IEnumerable<(double at, Step step)> path, double end)
    {
        var args = new List<string>(start.HostArgs(roomServer)) { "--data", data, "--screen", Screen, "--buttons", "--log", "--seconds", F(end) };
        string script = Script(start, path);
        if (script.Length > 0) { args.Add("--input"); args.Add(script); }
        return args;
    }

    static readonly Timeline Empty = new(new List<Snapshot>(), null, new List<string>(), 0, 0, 0);

    /// <summary>One host run; the race's keep to the real clock themselves, the others run below the other tests' processes.</summary>
    static Task<(int code, string output)> HostProcess(List<string> args, TimeSpan runLimit, bool below) =>
        NativeHost.Run(NativeHost.StartInfo(args), runLimit, below);

    [GeneratedRegex(@"^(?:button (?<path>.+?) ""(?<label>[^""]*)"" at (?<x>-?\d+) (?<y>-?\d+)|map level (?<level>\d+)(?: at (?<lx>-?\d+) (?<ly>-?\d+))?: (?<state>.*)|(?<wheel>wheel drag area .*))$")]
    private static partial Regex TargetLine();

    /// <summary>The host's lines as snapshots: a new one at each time the screen, the canvases, the targets, the focus, the run or the prompt changed.</summary>
    public static Timeline Parse(string output, int code, double end)
    {
        var snapshots = new List<Snapshot>();
        var errors = new List<string>();
        string screen = "none";
        var canvases = new List<string>();
        var targets = new List<Target>();
        string? focus = null, prompt = null;
        bool run = false, changed = false;
        double? quit = null;
        int handlerErrors = 0;
        double time = 0;
        List<Target>? block = null;
        void Close()
        {
            if (!changed) return;
            bool hand = canvases.Contains("TutorialHandTapCanvas");
            snapshots.Add(new Snapshot(time, screen, canvases.ToList(), targets.ToList(), focus, run, hand ? prompt : null));
            changed = false;
        }
        foreach (var raw in output.Split('\n'))
        {
            int space = raw.IndexOf(' ');
            if (space <= 0 || !double.TryParse(raw.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out double t))
            {
                if (raw.StartsWith("stderr:", StringComparison.Ordinal) || raw.StartsWith("note:", StringComparison.Ordinal)) errors.Add(raw);
                continue;
            }
            string line = raw[(space + 1)..];
            if (block != null)
            {
                var m = TargetLine().Match(line);
                if (m.Success && Math.Abs(t - time) < 1e-9)
                {
                    if (m.Groups["path"].Success)
                        block.Add(new Target(m.Groups["path"].Value, Short(m.Groups["path"].Value, m.Groups["label"].Value), D(m.Groups["x"]), D(m.Groups["y"]), true));
                    else if (m.Groups["level"].Success)
                    {
                        // A locked level is listed where it stands; only an open one with its point is tapped.
                        bool open = m.Groups["state"].Value.StartsWith("open", StringComparison.Ordinal) && m.Groups["lx"].Success;
                        if (open) block.Add(new Target("map level " + m.Groups["level"].Value, "level " + m.Groups["level"].Value, D(m.Groups["lx"]), D(m.Groups["ly"]), true));
                    }
                    else block.Add(new Target("wheel", "wheel", 0, 0, false));
                    continue;
                }
                if (line.StartsWith("carousel ", StringComparison.Ordinal) && Math.Abs(t - time) < 1e-9) continue;
                targets = block;
                block = null;
                changed = true;
            }
            if (t > time + 1e-9) { Close(); time = t; }
            if (line.StartsWith("buttons ", StringComparison.Ordinal)) { block = new List<Target>(); continue; }
            if (line.StartsWith("screen ", StringComparison.Ordinal)) { screen = line[7..]; changed = true; }
            else if (line.StartsWith("scene ", StringComparison.Ordinal)) { screen = line; changed = true; }
            else if (line.StartsWith("canvas shown ", StringComparison.Ordinal)) { canvases.Add(line[13..]); changed = true; }
            else if (line.StartsWith("canvas hidden ", StringComparison.Ordinal)) { canvases.Remove(line[14..]); changed = true; }
            else if (line.StartsWith("focus ", StringComparison.Ordinal)) { focus = line == "focus none" ? null : line[6..]; changed = true; }
            else if (line == "run in play" || line == "run stopped") { run = line == "run in play"; changed = true; }
            else if (line.StartsWith("text TutorialHandTapCanvas/AnimText \"", StringComparison.Ordinal)) { prompt = line[37..^1]; changed = true; }
            else if (line == "quit") quit ??= t;
            else if (line.StartsWith("log error: ", StringComparison.Ordinal)) errors.Add(line[11..]);
            else if (line.StartsWith("summary frames ", StringComparison.Ordinal))
            {
                var m = Regex.Match(line, @"handler errors (\d+)$");
                if (m.Success) handlerErrors = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }
        if (block != null) { targets = block; changed = true; }
        Close();
        return new Timeline(snapshots, quit, errors, handlerErrors, code, end);
    }

    static double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    /// <summary>A button as the table names it: its canvas and its own name, with its label when that says more.</summary>
    static string Short(string path, string label)
    {
        var parts = path.Split('/');
        string name = parts.Length > 1 ? parts[0] + "/" + parts[^1] : path;
        return label.Length > 0 && label != parts[^1] ? $"{name} \"{label}\"" : name;
    }
}
