using System.Diagnostics;
using System.Globalization;
using System.Text;
using StreetChase.Game;
using StreetChase.PlayerBot;
using StreetChase.TestSupport;

namespace StreetChase.Bench;

/// <summary>
/// Host processes entering a race of their size from the home screen, as the race tests enter: each
/// its own saved state (tutorial done, eight map levels open, coins, a nick name of its own),
/// `--room-server`, `--race-entry`, the sign-in prompt closed and PLAY tapped at a time of its own.
/// Every wait is bounded; Dispose ends every host by its id and deletes the saved states.
/// </summary>
public sealed class RaceHosts : IDisposable
{
    /// <summary>One host process and its output.</summary>
    public sealed class Host
    {
        readonly Process process;
        readonly List<string> lines = new();
        public readonly string Name;

        public Host(string name, string[] args)
        {
            Name = name;
            var start = DotnetApp.StartInfo("StreetChase.Play.dll");
            foreach (var a in args) start.ArgumentList.Add(a);
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) => Keep(e.Data);
            process.ErrorDataReceived += (_, e) => Keep(e.Data is null ? null : "stderr: " + e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        void Keep(string? line)
        {
            if (line == null) return;
            lock (lines) lines.Add(line);
        }

        /// <summary>Whether a line's text (after its game time) has started so yet.</summary>
        public bool Has(string prefix)
        {
            lock (lines)
                foreach (var l in lines)
                {
                    int space = l.IndexOf(' ');
                    if (space > 0 && l.AsSpan(space + 1).StartsWith(prefix, StringComparison.Ordinal)) return true;
                }
            return false;
        }

        /// <summary>The game time of the first line whose text starts so; NaN when none came yet.</summary>
        public double At(string prefix)
        {
            lock (lines)
                foreach (var l in lines)
                {
                    int space = l.IndexOf(' ');
                    if (space > 0 && l.AsSpan(space + 1).StartsWith(prefix, StringComparison.Ordinal)
                        && double.TryParse(l.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out double t)) return t;
                }
            return double.NaN;
        }

        public string[] Last(int n)
        {
            lock (lines) return lines.Where(l => !l.Contains(" text ", StringComparison.Ordinal) && !l.Contains(" digest ", StringComparison.Ordinal)).TakeLast(n).ToArray();
        }

        public void Kill()
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    /// <summary>Where PLAY sits in the host's design space (the lobby's "PLAY_Btn").</summary>
    const string Play = "tap 160 50";
    /// <summary>Anywhere on the sign-in prompt's dimmed background but its OK button.</summary>
    const string CloseSignIn = "tap 160 240";
    const double FirstPlay = 21, PlayGap = 0.5;

    readonly List<Host> hosts = new();
    readonly List<string> folders = new();

    public RaceHosts(string serverUrl, int racers, int raceSeconds)
    {
        string size = racers switch { 8 => "100~0~0", 4 => "0~100~0", _ => "0~0~100" };
        string time = string.Join('~', Enumerable.Repeat(raceSeconds.ToString(CultureInfo.InvariantCulture), 3));
        // Entry, a full lobby's 5 s, the race and its results, with room to spare.
        int seconds = (int)(FirstPlay + racers * PlayGap) + 40 + raceSeconds + 30;
        try
        {
            for (int k = 0; k < racers; k++)
            {
                string name = "Racer" + (k + 1).ToString(CultureInfo.InvariantCulture);
                string data = Path.Combine(Path.GetTempPath(), "sc-bench-race-" + Guid.NewGuid().ToString("N"));
                folders.Add(data);
                SavedState.Write(data, new[]
                {
                    ("playerPref_Tutorial", "1"), (MapAPI.kUNLOCKLEVELPOINT, "8"), ("playerPref_TotCoins", "1000"),
                    (PMH_GameView.kNickNameAvailable, "1"), (PMH_GameView.kGetNickName, name),
                });
                double play = FirstPlay + k * PlayGap;
                hosts.Add(new Host(name, new[]
                {
                    "--data", data, "--room-server", serverUrl, "--online", "--seed", "7", "--digest",
                    "--remote", "mp_room_prob=" + size,
                    // Chase races only, whose length the race time gives.
                    "--remote", "mp_mode_prob=0~0~0~0~0~0~100~0",
                    "--remote", "mp_game_time=" + time,
                    "--race-entry", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                    "--input", $"{(play - 1).ToString("0.###", CultureInfo.InvariantCulture)} {CloseSignIn}; {play.ToString("0.###", CultureInfo.InvariantCulture)} {Play}",
                }));
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int Count(Func<Host, bool> which) => hosts.Count(which);

    public Host this[int k] => hosts[k];

    /// <summary>Waits at most the limit until every host satisfies the condition; whether they all did.</summary>
    public bool WaitAll(Func<Host, bool> condition, TimeSpan limit) => Until(() => hosts.All(condition), limit);

    /// <summary>Waits at most the limit until a host satisfies the condition; whether one did.</summary>
    public bool WaitAny(Func<Host, bool> condition, TimeSpan limit) => Until(() => hosts.Any(condition), limit);

    static bool Until(Func<bool> done, TimeSpan limit)
    {
        var wait = Stopwatch.StartNew();
        while (!done())
        {
            if (wait.Elapsed > limit) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Each host's last lines (texts and digests left out) and the server's output, for a failure.</summary>
    public string LastLines(ServerProcess server)
    {
        var sb = new StringBuilder();
        foreach (var h in hosts) sb.Append(h.Name).Append(":\n  ").AppendJoin("\n  ", h.Last(12)).Append('\n');
        sb.Append("server:\n").Append(string.Join('\n', server.Output.Split('\n').TakeLast(20)));
        return sb.ToString();
    }

    public void Dispose()
    {
        foreach (var h in hosts) h.Kill();
        hosts.Clear();
        foreach (var f in folders)
            try { if (Directory.Exists(f)) Directory.Delete(f, recursive: true); } catch (IOException) { }
        folders.Clear();
    }
}
