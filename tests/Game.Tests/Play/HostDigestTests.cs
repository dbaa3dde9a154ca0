/*
 * Checks what the host prints with --digest: one state line per game second, then a SHA-256 over
 * those lines. RunInProcess boots a Host inside the test process, while HostRun.ProcessOutput
 * gives the output of a separate one; DigestLines and HashOf pick the state lines and the hash out
 * of that text. Equal runs must give equal output, and a changed script or saved state must change
 * the hash. The clock source is shared by the whole process, so a run has to release it.
 */
using System.Text.RegularExpressions;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class HostDigestTests
{
    /// <summary>
    /// Tests rely on this exact text: its six entries, the first at 1 s and the last at 6 s, give
    /// the input counts checked below, and "2.5 swipe left" is searched for and replaced.
    /// </summary>
    const string Script = "1 tap 160 240; 2.5 swipe left; 3 swipe up; 4 key escape; 5.5 hold 100 300 0.5; 6 tilt 0.2 0 -1";

    static string RunInProcess(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, new Host(HostOptions.Parse(args), output).Run());
        return output.ToString();
    }

    /// <summary>
    /// The number required after "digest" keeps out the closing hash line, which has "sha256"
    /// there.
    /// </summary>
    static string[] DigestLines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => Regex.IsMatch(l, @"^\d+\.\d{3} digest \d+ ")).ToArray();

    /// <summary>
    /// Gives an empty string when no hash line is found.
    /// </summary>
    static string HashOf(string output) =>
        Regex.Match(output, @"digest sha256 ([0-9a-f]{64}) over (\d+) lines").Groups[1].Value;

    [Fact]
    public void A_digest_run_prints_the_state_once_a_game_second_and_a_hash_over_those_lines()
    {
        var output = RunInProcess("--fresh", "--digest", "--seconds", "8", "--input", Script);
        var lines = DigestLines(output);
        Assert.Equal(8, lines.Length);
        // Anchored at both ends, so a field added, dropped or moved fails the match. A dash stands
        // where a field has no value.
        var line = new Regex(@"^(\d+)\.000 digest (\d+) screen=\w+ path=(-|\d+) point=(-|\d+) dist=(-|-?\d+\.\d{3}) lane=(-|-?\d+\.\d{3}) " +
                             @"robber=(-|\d+) robberdist=(-|\d+\.\d{3}) energy=(-|-?\d+\.\d{3}) score=(-|-?\d+) coins=-?\d+\+-?\d+ keys=-?\d+ lives=(-|-?\d+) input=(\d+)$");
        for (int i = 0; i < lines.Length; i++)
        {
            var m = line.Match(lines[i]);
            Assert.True(m.Success, lines[i]);
            Assert.Equal((i + 1).ToString(), m.Groups[1].Value);
            Assert.Equal((i + 1).ToString(), m.Groups[2].Value);
        }
        // The robber is not in the game yet: his fields are neutral.
        Assert.Contains("robber=- robberdist=-", lines[0]);
        // At 2 s only the tap at 1 s has been played; by 8 s all six entries have.
        Assert.EndsWith("input=1", lines[1]);
        Assert.EndsWith("input=6", lines[^1]);

        // Each line is hashed with a bare line feed, whatever the platform's line end, and the
        // upper-case result of ToHexString is lowered to match the host's.
        var expected = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n"))))).ToLowerInvariant();
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        Assert.Equal($"8.000 digest sha256 {expected} over 8 lines", last);
    }

    [Fact]
    public void Two_boots_in_one_process_give_the_same_output_byte_for_byte()
    {
        // Static state left behind by the first boot would show up as a difference in the second.
        var first = RunInProcess("--fresh", "--digest", "--seconds", "6", "--input", Script);
        var second = RunInProcess("--fresh", "--digest", "--seconds", "6", "--input", Script);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Two_processes_give_the_same_digest_and_a_changed_script_changes_the_hash()
    {
        var first = HostRun.ProcessOutput("--fresh", "--digest", "--seconds", "6", "--input", Script);
        var second = HostRun.ProcessOutput("--fresh", "--digest", "--seconds", "6", "--input", Script);
        Assert.Equal(first, second);
        Assert.NotEmpty(HashOf(first));
        // And the same as a boot inside this process.
        Assert.Equal(first.Replace("\r\n", "\n"), RunInProcess("--fresh", "--digest", "--seconds", "6", "--input", Script).Replace("\r\n", "\n"));

        // The replacement also adds an entry, so the two scripts differ in their number of entries
        // as well as in the swipe.
        var changed = HostRun.ProcessOutput("--fresh", "--digest", "--seconds", "6", "--input", Script.Replace("2.5 swipe left", "2.5 swipe right; 2.6 key space"));
        Assert.NotEqual(HashOf(first), HashOf(changed));
    }

    [Fact]
    public void Another_starting_saved_state_shows_in_the_lines_and_the_hash()
    {
        string data = GameBoot.PrepareData((pref, _) => pref._Set(PMH_Constants.playerPref_TotCoins, 4321));
        try
        {
            var fresh = RunInProcess("--fresh", "--digest", "--seconds", "3");
            var saved = RunInProcess("--data", data, "--digest", "--seconds", "3");
            Assert.Contains("coins=4321+0", DigestLines(saved)[0]);
            Assert.DoesNotContain("coins=4321+0", DigestLines(fresh)[0]);
            Assert.NotEqual(HashOf(fresh), HashOf(saved));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_digest_run_pins_the_wall_clock_to_the_game_time_and_lets_it_go_after()
    {
        var options = HostOptions.Parse(new[] { "--digest", "--fresh" });
        Assert.Equal(HostOptions.DigestStartUtc, options.StartUtc);
        Assert.Equal(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc), HostOptions.Parse(new[] { "--utc", "2030-05-06T07:08:09Z" }).StartUtc);
        Assert.Null(HostOptions.Parse(Array.Empty<string>()).StartUtc);
        RunInProcess("--fresh", "--digest", "--seconds", "1");
        // A source left set would keep the clock pinned for whatever runs next in this process.
        Assert.Null(UtcClock.Source);
    }
}
