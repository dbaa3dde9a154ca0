using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace StreetChase.Game.Tests;

/// <summary>A real race of two: the room server and two hosts as processes of their own, entered from the home screen.</summary>
[Collection("Game")]
public sealed class RaceOfTwoHostTests : IDisposable
{
    // Game seconds each host runs (the hosts pace to the wall clock, as the room server's clock runs).
    const int Seconds = 90;
    // Generous: a loaded machine starts processes slowly; every wait is bounded by it.
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(Seconds + 120);

    readonly List<string> folders = new();

    public void Dispose()
    {
        foreach (var f in folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { }
    }

    /// <summary>A saved state with the tutorial done, eight map levels open, coins for the fee and a nick name.</summary>
    string SavedState(string nick)
    {
        string data = GameBoot.PrepareData((pref, settings) =>
        {
            pref._Set(PMH_Constants.playerPref_Tutorial, 1);
            pref._Set(MapAPI.kUNLOCKLEVELPOINT, 8);
            pref._Set(PMH_Constants.playerPref_TotCoins, 1000);
            pref._Set(PMH_GameView.kNickNameAvailable, 1);
            settings.SetString(PMH_GameView.kGetNickName, nick);
        });
        folders.Add(data);
        return data;
    }

    /// <summary>One host run as from the command line; its output kept; ended by its id when the test leaves.</summary>
    sealed class HostProcess : IDisposable
    {
        readonly Process process;
        readonly StringBuilder output = new();
        readonly object gate = new();

        public HostProcess(params string[] args)
        {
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
            lock (gate) output.AppendLine(line);
        }

        public string[] Lines
        {
            get { lock (gate) return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); }
        }

        /// <summary>Waits at most the limit for the host to end; its exit code, or null when it did not end.</summary>
        public int? Finish(TimeSpan limit)
        {
            if (!process.WaitForExit(limit)) return null;
            process.WaitForExit();
            return process.ExitCode;
        }

        public void Dispose()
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

    /// <summary>Where PLAY sits in the host's design space (the lobby's "PLAY_Btn", 190 under the centre).</summary>
    const string Play = "tap 160 50";
    /// <summary>Anywhere on the sign-in prompt's dimmed background ("SignInBG") but its OK button.</summary>
    const string CloseSignIn = "tap 160 240";

    static string[] HostArgs(string url, string data, double playAt) => new[]
    {
        "--data", data, "--room-server", url, "--online", "--seed", "7", "--digest",
        "--remote", "mp_room_prob=0~0~100",
        // Chase races only, whose length the race time gives; every race time 20 s.
        "--remote", "mp_mode_prob=0~0~0~0~0~0~100~0",
        "--remote", "mp_game_time=20~20~20",
        "--race-entry", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture),
        // The lobby's sign-in prompt covers it on the first visit of the day: closed first, then PLAY.
        "--input", $"{(playAt - 1).ToString("0.###", CultureInfo.InvariantCulture)} {CloseSignIn}; {playAt.ToString("0.###", CultureInfo.InvariantCulture)} {Play}",
    };

    static string Text(string line) => line[(line.IndexOf(' ') + 1)..];

    /// <summary>The game time a host line was written at.</summary>
    static double At(string line) => double.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture);

    const double FirstPlay = 21, SecondPlay = 25;

    [Fact]
    public void Two_hosts_enter_from_the_home_screen_meet_in_one_room_and_race()
    {
        using var server = ServerProcess.Start();
        string first = SavedState("Ann"), second = SavedState("Bob");
        using var a = new HostProcess(HostArgs(server.Url, first, FirstPlay));
        using var b = new HostProcess(HostArgs(server.Url, second, SecondPlay));
        var codes = new[] { a.Finish(Limit), b.Finish(Limit) };
        var hosts = new[] { a.Lines, b.Lines };
        string Both() => "host 1:\n" + string.Join("\n", hosts[0].Where(l => !l.Contains(" text "))) + "\nhost 2:\n" + string.Join("\n", hosts[1].Where(l => !l.Contains(" text "))) + "\nserver:\n" + server.Output;
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(", ", codes)}\n{Both()}");

        var seeds = new List<string>();
        var startedAt = new List<double>();
        foreach (var lines in hosts)
        {
            var texts = lines.Select(Text).ToList();
            int entry = texts.IndexOf("race entry: the home screen's race button");
            Assert.True(entry >= 0, Both());
            int lobby = texts.IndexOf("screen Screen_MultiPlayer", entry);
            Assert.True(lobby > entry, "no lobby after the race entry\n" + Both());
            int start = texts.FindIndex(lobby, t => t.StartsWith("race start level ", StringComparison.Ordinal));
            Assert.True(start > lobby, "no race started\n" + Both());
            seeds.Add(texts[start]);
            startedAt.Add(At(lines[start]));
            // The race runs: its digest lines count on from the start.
            var race = texts.Skip(start).Where(t => t.StartsWith("race t=", StringComparison.Ordinal)).ToList();
            Assert.True(race.Count >= 10, "the race ran fewer than 10 s\n" + Both());
            Assert.True(texts.Skip(start).Contains("screen Screen_GameScreen"), "the race never reached its game screen\n" + Both());
            // The race ends on the result screen (the crash's revive offer refused by its own clock, or the race time up).
            Assert.True(texts.Skip(start).Contains("screen Screen_MultiPlayerGameOver"), "no result screen after the race\n" + Both());
            string summary = texts.Last(t => t.StartsWith("summary frames ", StringComparison.Ordinal));
            Assert.True(summary.Contains("errors 0, handler errors 0", StringComparison.Ordinal), summary + "\n" + Both());
        }
        // One room: both raced its level and seed.
        Assert.Equal(seeds[0], seeds[1]);
        // The full room starts about 5 s after the second racer's PLAY (the search and the set-up take a little).
        Assert.InRange(startedAt[1] - SecondPlay, 3.0, 20.0);

        foreach (var lines in hosts)
        {
            // Both lobbies list both racers, the room full at 2 / 2, and count down to the start.
            var lobby = Shown(lines, "Multiplayer_Leaderboard/");
            Assert.True(lobby.Values.Contains("\"Ann\"") && lobby.Values.Contains("\"Bob\""), "the lobby lists " + string.Join(", ", lobby.Values) + "\n" + Both());
            Assert.Equal(("\"2\"", "\"2\""), (lobby["Image_TotPlayers/Text_curr_players"], lobby["Image_TotPlayers/Text_tot_players"]));
            var countdown = lines.Select(Text).Where(t => t.StartsWith("text Multiplayer_Leaderboard/Text_Time_Val/Text_Time \"", StringComparison.Ordinal))
                .Select(t => t[(t.IndexOf('"') + 1)..^1]).Where(v => v.Length > 0 && char.IsDigit(v[0])).ToList();
            Assert.Equal(new[] { "4", "3", "2", "1" }, countdown);
            // The race is settled once: its points and coins banked a single time.
            Assert.Single(lines, l => Text(l).StartsWith("race settled ", StringComparison.Ordinal));
        }
        // Both phones agree on the final standings (name:score:place:group place:points:coins of each racer);
        // what follows "settled" is each phone's own league and wallet, its win the coins of its own entry.
        var finals = hosts.Select(lines => Text(lines.Single(l => Text(l).StartsWith("race final ", StringComparison.Ordinal)))).ToList();
        string Standings(string final) => final[..final.IndexOf(" settled ", StringComparison.Ordinal)];
        Assert.Equal(Standings(finals[0]), Standings(finals[1]));
        var entries = Standings(finals[0])["race final ".Length..].Split(' ').Select(e => e.Split(':')).ToDictionary(e => e[0]);
        Assert.Equal(new[] { "Ann", "Bob" }, entries.Keys.OrderBy(k => k, StringComparer.Ordinal));
        string[] names = { "Ann", "Bob" };
        for (int i = 0; i < 2; i++)
            Assert.EndsWith(" won=" + entries[names[i]][5], finals[i], StringComparison.Ordinal);
        // Both result screens show the same rows, and the banner by the scores: a draw for both, else the winner's own.
        var rows = hosts.Select(ResultRows).ToList();
        Assert.Equal(2, rows[0].Count);
        Assert.Equal(rows[0], rows[1]);
        int ann = int.Parse(entries["Ann"][1], CultureInfo.InvariantCulture), bob = int.Parse(entries["Bob"][1], CultureInfo.InvariantCulture);
        for (int i = 0; i < 2; i++)
        {
            var banner = Shown(hosts[i], "Multiplayer_GameOver_canvas/").GetValueOrDefault("WinnerBg/WinnerTxt");
            int mine = i == 0 ? ann : bob, theirs = i == 0 ? bob : ann;
            if (mine == theirs) Assert.Equal("\"Match Draw\"", banner);
            else if (mine > theirs) Assert.Equal("\"Winner\"", banner);
            else Assert.Null(banner);
        }
    }

    /// <summary>The last text each element under the canvas path showed, by its path below it.</summary>
    static Dictionary<string, string> Shown(string[] lines, string canvas)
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
    static List<string> ResultRows(string[] lines)
    {
        const string list = "MasterObj/playerscorelist_Gameover/";
        var shown = Shown(lines, "Multiplayer_GameOver_canvas/" + list);
        return shown.Keys.Where(k => k.EndsWith("/PlayerName", StringComparison.Ordinal)).Select(k => k[..k.IndexOf('/')])
            .Select(row => $"{shown[row + "/PlayerName"]} {shown.GetValueOrDefault(row + "/Position")} {shown.GetValueOrDefault(row + "/Score")} {shown.GetValueOrDefault(row + "/Points")}")
            .OrderBy(r => r, StringComparer.Ordinal).ToList();
    }
}
