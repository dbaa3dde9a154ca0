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
    }
}
