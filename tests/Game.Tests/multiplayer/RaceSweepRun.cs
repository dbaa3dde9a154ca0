/*
 * Plays one SweepPlan with real processes and keeps what they printed for later checks. The
 * constructor starts the servers; Play then starts each racer and runs one blocking driver for
 * each racer after the first, which waits for printed lines and sends orders. Racer 0 gets no
 * driver: its taps are fixed at launch, and the others time their PLAY from its lines. Moments are
 * seconds on the shared Racer.Wall clock, so times from different processes compare directly.
 * Runs, ActedAt and the notes are filled during Play, so Keep and Report tell the whole story only
 * after it, and before Dispose.
 */
using System.Globalization;
using System.Text;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>
/// One seed of the race sweep played out: its servers (one, or a cluster of two), the room's first
/// racer a native host whose script taps PLAY, the others player bots taking orders (listen=1) at the
/// drawn moments, timed from the wall clock's arrival of the lines they hang on. A killed racer is
/// started again on its saved state. Every process is ended by its id on Dispose.
/// </summary>
internal sealed class RaceSweepRun : IDisposable
{
    public const int HostSeconds = 100, RestartSeconds = 25;
    const string LobbyPlay = "press Multiplayer_Leaderboard/PLAY_Btn", SignIn = "press Multiplayer_Leaderboard/SignInBG";
    /// <summary>
    /// 100 + 150 = 250 seconds. Each wait in Drive gets this bound afresh, while the final wait in
    /// Play spends a single one across all the racers.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(HostSeconds + 150);

    public SweepPlan Plan { get; }
    readonly List<ServerProcess> servers = new();
    /// <summary>Each racer's runs, the first and (once killed) the one started again.</summary>
    public List<Racer>[] Runs { get; }
    /// <summary>
    /// Data folders, one for each racer; a racer started again reuses its own. Filled before the
    /// drivers start and deleted in Dispose.
    /// </summary>
    readonly List<string> folders = new();
    /// <summary>
    /// Drivers append from several threads, so reads and writes both take its lock.
    /// </summary>
    readonly StringBuilder happened = new();
    /// <summary>When each racer's act was given, on the wall clock; NaN when it was not.</summary>
    public double[] ActedAt { get; }

    public RaceSweepRun(SweepPlan plan)
    {
        Plan = plan;
        Runs = plan.Racers.Select(_ => new List<Racer>()).ToArray();
        // NaN, not zero, marks a missing act, since zero would read as an act given before the
        // race.
        ActedAt = plan.Racers.Select(_ => double.NaN).ToArray();
        try
        {
            // The second server is handed the first one, which must therefore be started already.
            for (int i = 0; i < plan.Servers; i++) servers.Add(ServerProcess.Start(i == 0 ? null : servers[0]));
        }
        catch
        {
            // When a constructor throws, the caller has no object to dispose, so servers already
            // started are ended here. Runs is set before the try because Dispose walks it.
            Dispose();
            throw;
        }
    }

    void Note(string text)
    {
        lock (happened) happened.Append(Racer.Wall.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture)).Append(' ').Append(text).Append('\n');
    }

    public string Happened
    {
        get { lock (happened) return happened.ToString(); }
    }

    static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Options common to the native host and the bots, so that a room's racers agree on seeds,
    /// level and race settings. The three game times are equal, which fixes the race length
    /// whichever is picked.
    /// </summary>
    List<string> HostArgs(string data, ServerProcess server, int seconds, bool enter)
    {
        var args = new List<string>
        {
            "--data", data, "--room-server", server.Url, "--online", "--seed", "7", "--digest", "--buttons", "--log",
            "--remote", "mp_room_prob=" + new RaceSettings { Size = Plan.Size }.RoomWeights,
            "--remote", "mp_mode_prob=" + RaceSettings.Chase,
            "--remote", $"mp_game_time={SweepPlan.RaceSeconds}~{SweepPlan.RaceSeconds}~{SweepPlan.RaceSeconds}",
            "--remote", "mp_game_time_prob=100~0~0",
            "--remote", $"mp_room_wait={SweepPlan.RoomWait}~{SweepPlan.RoomWait}",
            "--race-seed", "4242", "--race-level", "16",
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
        };
        if (enter) args.Add("--race-entry");
        return args;
    }

    static (string Key, string Value)[] State(string nick) =>
    [
        ("playerPref_Tutorial", "1"), (MapAPI.kUNLOCKLEVELPOINT, "8"), ("playerPref_TotCoins", "1000"),
        ("knicknameavailable", "1"), ("kgetnickname", nick),
    ];

    /// <summary>
    /// With first false, no state is passed and no race entry is asked for: the run must live on
    /// what the killed one left in the data folder, and it gets the shorter RestartSeconds. Options
    /// before the bare -- belong to the bot, those after it to the host.
    /// </summary>
    Racer StartBot(int k, string data, bool first)
    {
        var p = Plan.Racers[k];
        var args = new List<string> { "host" };
        if (first) foreach (var (key, value) in State(p.Nick)) args.AddRange(new[] { "--state", $"{key}={value}" });
        args.AddRange(new[] { "--bot", $"listen=1 crash=1 race-until={Num(p.LetGo)}", "--" });
        args.AddRange(HostArgs(data, servers[p.Server], first ? HostSeconds : RestartSeconds, enter: first));
        // Home, then the race button again as soon as the home screen shows: the lobby in the same frame.
        if (first && p is { Act: SweepAct.Home, Phase: not null }) args.AddRange(new[] { "--race-entries", "2" });
        var racer = new Racer(k, p.Nick, data, servers[p.Server], args, listens: true);
        // Drivers of different racers can get here together when they restart their bots.
        lock (Runs) Runs[k].Add(racer);
        return racer;
    }

    Racer StartNative(int k, string data)
    {
        var p = Plan.Racers[k];
        var args = new List<string>();
        foreach (var (key, value) in State(p.Nick)) args.AddRange(new[] { "--saved", $"{key}={value}" });
        args.AddRange(HostArgs(data, servers[p.Server], HostSeconds, enter: true));
        // The lobby's sign-in prompt first, then PLAY.
        args.AddRange(new[] { "--input", $"20 {RaceLines.CloseSignIn}; 21 {RaceLines.Play}" });
        var racer = new Racer(k, p.Nick, data, servers[p.Server], NativeHost.StartInfo(args));
        lock (Runs) Runs[k].Add(racer);
        return racer;
    }

    /// <summary>Starts every racer and gives each its orders at their moments; returns once every process has ended or the bound is out.</summary>
    public async Task Play()
    {
        // Every first run must be in Runs before any driver starts, because Drive reads Runs[k][0]
        // and Runs[0][0] at once.
        for (int k = 0; k < Plan.Size; k++)
        {
            string data = Path.Combine(Path.GetTempPath(), "sc-sweep-" + Guid.NewGuid().ToString("N"));
            folders.Add(data);
            if (Plan.Racers[k].Native) StartNative(k, data);
            else StartBot(k, data, first: true);
        }
        // A driver blocks its thread in waits and sleeps, hence LongRunning rather than a borrowed
        // pool thread. A room of 4 gets drivers for racers 1, 2 and 3.
        var drivers = Enumerable.Range(1, Plan.Size - 1)
            .Select(k => Task.Factory.StartNew(() => Drive(k), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToList();
        await Task.WhenAll(drivers);
        await Task.Run(() =>
        {
            // One deadline for the whole room: time spent on one racer is taken from the next, and
            // once it has passed the rest are asked with a zero wait. A racer still running is
            // noted, not thrown.
            var until = DateTime.UtcNow + Bound;
            foreach (var runs in Runs)
                foreach (var r in runs.ToList())
                {
                    var left = until - DateTime.UtcNow;
                    if (r.Finish(left > TimeSpan.Zero ? left : TimeSpan.Zero) == null) Note($"{r.Nick} did not end within the bound");
                }
        });
    }

    static Func<string, bool> TextIs(string text) => l => RaceLines.Text(l) == text;
    static Func<string, bool> TextStarts(string text) => l => RaceLines.Text(l).StartsWith(text, StringComparison.Ordinal);

    /// <summary>
    /// Takes a moment on Racer.Wall and returns at once if it has passed. For a line that came at
    /// 12.0 with a delay of 0.5, a driver arriving here at 12.2 sleeps 0.3, so its own lateness
    /// does not add up.
    /// </summary>
    static void WaitUntil(double wall)
    {
        double left = wall - Racer.Wall.Elapsed.TotalSeconds;
        // The drawn moment itself, not a synchronisation: what it waits for has come already.
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>
    /// Steps for one bot: lobby, sign-in prompt, PLAY, then its act if it has one. A line that
    /// never comes ends the driver with a note instead of an exception, leaving the verdict to the
    /// checks.
    /// </summary>
    void Drive(int k)
    {
        var p = Plan.Racers[k];
        var me = Runs[k][0];
        var ann = Runs[0][0];
        var lobby = me.WaitForTimed(TextIs("screen Screen_MultiPlayer"), Bound);
        if (lobby == null) { Note($"{p.Nick}: never reached the lobby"); return; }
        WaitUntil(lobby.Value.Wall + 1.5);
        me.Tell(SignIn);
        var from = p.When switch
        {
            PlayWhen.Before => ann.WaitForTimed(TextStarts("room "), Bound),
            PlayWhen.AfterWait => ann.WaitForTimed(TextStarts("race start level "), Bound),
            _ => ann.WaitForTimed(l => RaceLines.Text(l).StartsWith("room ", StringComparison.Ordinal) && RaceLines.Text(l).Contains(" players 2/", StringComparison.Ordinal), Bound),
        };
        if (from == null) { Note($"{p.Nick}: the line its PLAY is timed from never came"); return; }
        WaitUntil(from.Value.Wall + p.PlayDelay);
        // Taken before PLAY is sent, so that the phase is opened by a line printed after the tap,
        // and a quick answer is not missed.
        int after = me.Count;
        me.Tell(LobbyPlay);
        Note($"{p.Nick}: PLAY ({p.When}+{Num(p.PlayDelay)} after '{RaceLines.Text(from.Value.Line)}')");
        // A racer without a phase only plays; its ActedAt stays NaN.
        if (p.Phase is not { } phase) return;
        Func<string, bool> opens = phase switch
        {
            SweepPhase.Lobby => l => RaceLines.Text(l).StartsWith("room ", StringComparison.Ordinal) && RaceLines.Text(l) != "room none",
            SweepPhase.Countdown => TextIs("text Multiplayer_Leaderboard/Text_Time_Val/Text_Time \"4\""),
            SweepPhase.Race => TextIs("screen Screen_GameScreen"),
            SweepPhase.Fetching => TextIs("screen Screen_MultiPlayerGameOver"),
            SweepPhase.Decision => TextIs("bot race decided"),
            _ => TextStarts("race settled "),
        };
        var open = me.WaitForTimed(opens, Bound, after);
        if (open == null) { Note($"{p.Nick}: its phase {phase} never opened"); return; }
        WaitUntil(open.Value.Wall + p.ActDelay);
        // The checks excuse a racer from racing if it acted no later than 3 seconds after its
        // room's start: for a start at 30, an act at 32.5 is excused and one at 33.5 is not.
        ActedAt[k] = Racer.Wall.Elapsed.TotalSeconds;
        Note($"{p.Nick}: {p.Act} ({phase}+{Num(p.ActDelay)} after '{RaceLines.Text(open.Value.Line)}')");
        switch (p.Act)
        {
            case SweepAct.Kill:
                me.Kill();
                // Exempts this run from the exit code and summary checks. The kill comes before
                // the restart because both runs use the same data folder.
                me.Killed = true;
                StartBot(k, me.Data, first: false);
                break;
            case SweepAct.Background:
                me.Tell("background");
                // Counted from the act's moment, not from now: acted at 40 with Away 5 means
                // foreground at 45.
                WaitUntil(ActedAt[k] + p.Away);
                me.Tell("foreground");
                break;
            case SweepAct.Back: me.Tell("key escape"); break;
            case SweepAct.Home: me.Tell("press Multiplayer_GameOver_canvas/Home_Btn"); break;
            case SweepAct.Lobby: me.Tell("press Multiplayer_GameOver_canvas/Interface_Btn"); break;
            case SweepAct.Play: me.Tell("press Multiplayer_GameOver_canvas/PLAY_Btn"); break;
        }
    }

    /// <summary>Writes every run's whole output into a folder of its own (for a failure's reader); its path.</summary>
    public string Keep()
    {
        // Not added to folders, so it outlives Dispose.
        string folder = Path.Combine(Path.GetTempPath(), $"sc-sweep-seed{Plan.Seed}-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        foreach (var runs in Runs)
            for (int n = 0; n < runs.Count; n++)
                File.WriteAllLines(Path.Combine(folder, $"{runs[n].Nick}{(n > 0 ? "-again" : "")}.txt"),
                    runs[n].Timed.Select(l => l.Wall.ToString("0.000", CultureInfo.InvariantCulture) + " " + l.Line));
        for (int i = 0; i < servers.Count; i++) File.WriteAllText(Path.Combine(folder, $"server{i}.txt"), servers[i].Output);
        File.WriteAllText(Path.Combine(folder, "happened.txt"), Plan.Timings + "\n" + Happened);
        return folder;
    }

    /// <summary>Every run's last lines, then every server's.</summary>
    public string Report(int count = 40)
    {
        var sb = new StringBuilder();
        foreach (var runs in Runs)
            foreach (var r in runs)
                sb.Append($"--- racer {r.Nick} (pid {r.Id}{(r.Killed ? ", killed" : "")}{(r.HasExited ? ", ended" : "")}):\n").Append(r.Tail(count)).Append('\n');
        for (int i = 0; i < servers.Count; i++)
        {
            // With 100 pieces and a count of 40 the first 60 are skipped; with 25 none are.
            var text = servers[i].Output.Split('\n');
            sb.Append($"--- server {i} (pid {servers[i].Id}):\n").Append(string.Join("\n", text.Skip(Math.Max(0, text.Length - count)))).Append('\n');
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        // Racers go first, then servers, then folders, as a running process could still hold files
        // in its folder. A folder that cannot be deleted is left behind and does not stop the
        // others.
        foreach (var runs in Runs)
            foreach (var r in runs) r.Dispose();
        foreach (var s in servers) s.Dispose();
        foreach (var f in folders)
            try { if (Directory.Exists(f)) Directory.Delete(f, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
