/*
 * Runs the host with timed input scripts and follows its printed lines from the home screen to the
 * map, and in two cases on into the tutorial run. HostRun.Lines gives the printed lines, and
 * HostRun.After searches them beyond a given index and returns where the text was found. Each
 * index found starts a later search, so the checks hold the order of events as well as their
 * presence. The restart case makes two runs on one data folder, and the second depends on what the
 * first stored.
 */
namespace StreetChase.Game.Tests;

/// <summary>The host on a fresh install: Missions asks for a name, three empty OKs give "Guest" and open the map.</summary>
[Collection("Game")]
public class HostMissionsTests
{
    [Fact]
    public void A_fresh_install_names_the_player_Guest_after_three_empty_OKs_and_reaches_the_map()
    {
        var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seconds", "22",
            "--input", "18 tap 160 260; 19 tap 160 182; 19.5 tap 160 182; 20 tap 160 182");
        int home = HostRun.After(lines, -1, "screen Screen_HomeScreen");
        // The index moves on to the canvas line, so the counters below must be printed after the
        // canvas is shown. Starting at home - 1 keeps the screen line itself in the search.
        home = HostRun.After(lines, home - 1, "canvas shown HomeScreenCanvas");
        HostRun.After(lines, home, "text HomeScreenCanvas/KeyIcon/HS_KeyCount \"3\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/CoinIcon/HS_CoinCount \"100\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/LifeIcon/LifeCount \"25\"");
        int name = HostRun.After(lines, home, "canvas shown EditNickNameCanvas");
        int map = HostRun.After(lines, name, "screen Screen_MapScreen");
        // The three OKs come at 19, 19.5 and 20 s, so a map before 20.0 would mean that fewer than
        // three were enough.
        Assert.True(double.Parse(lines[map].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) >= 20.0);
        HostRun.After(lines, map - 1, "canvas shown MapScreenCanvas");
        HostRun.After(lines, map - 1, "canvas shown HandTapCanvas");
        HostRun.After(lines, map - 1, "canvas hidden EditNickNameCanvas");
    }

    static double TimeOf(string line) => double.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_fresh_install_script_from_a_file_reaches_level_1s_briefing_and_the_tutorial_run()
    {
        // The README's way to the first mission: Missions, three empty OKs, level 1, the briefing's tap.
        string script = Path.Combine(Path.GetTempPath(), $"fresh-missions-{Guid.NewGuid():N}.txt");
        // The same taps as in the test above, one to a line, then a tap at 26 s for level 1 on the
        // map and one at 30 s for the briefing.
        File.WriteAllText(script, "18 tap 160 260\n19 tap 160 182\n19.5 tap 160 182\n20 tap 160 182\n26 tap 202 152\n30 tap 160 240\n");
        string[] lines;
        try { lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seconds", "37", "--input-file", script); }
        finally { File.Delete(script); }

        int home = HostRun.After(lines, -1, "screen Screen_HomeScreen");
        HostRun.After(lines, home, "canvas shown HomeScreenCanvas");
        HostRun.After(lines, home, "text HomeScreenCanvas/KeyIcon/HS_KeyCount \"3\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/CoinIcon/HS_CoinCount \"100\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/LifeIcon/LifeCount \"25\"");
        int name = HostRun.After(lines, home, "canvas shown EditNickNameCanvas");
        int map = HostRun.After(lines, name, "screen Screen_MapScreen");
        Assert.InRange(TimeOf(lines[map]), 20.0, 20.1);
        HostRun.After(lines, map - 1, "canvas shown MapScreenCanvas");
        HostRun.After(lines, map - 1, "canvas shown HandTapCanvas");

        int briefing = HostRun.After(lines, map, "screen Screen_MissionInfoScreen");
        Assert.InRange(TimeOf(lines[briefing]), 26.0, 26.1);
        HostRun.After(lines, briefing - 1, "canvas shown MissionInfoCanvas");
        HostRun.After(lines, briefing, "text MissionInfoCanvas/MasterObj/CatchRobber/CatchTxt \"Learn to chase the robber\"");
        int prompt = HostRun.After(lines, briefing, "text MissionInfoCanvas/MasterObj/TapToContinue/Text \"Tap to continue...\"");
        // The prompt comes about 1 s after the briefing, near 27 s, so the tap at 30 s finds it
        // already up. The run then starts 1 s after that tap, hence the 31.0 to 31.1 s below.
        Assert.InRange(TimeOf(lines[prompt]) - TimeOf(lines[briefing]), 0.99, 1.05);

        int run = HostRun.After(lines, prompt, "screen Screen_Tutorial");
        Assert.InRange(TimeOf(lines[run]), 31.0, 31.1);
        HostRun.After(lines, run - 1, "canvas hidden MissionInfoCanvas");
        // The hero runs: he reaches the next street.
        int street = Array.FindIndex(lines, run, l => System.Text.RegularExpressions.Regex.IsMatch(l, @" street \d+$"));
        // FindIndex gives -1 when no line matches, which also fails this check.
        Assert.True(street > run, "no street line after the tutorial run started");
    }
}

/// <summary>A name given in one host run is the player's name in the next run on the same saved state.</summary>
[Collection("Game")]
public class HostNickNameRestartTests
{
    [Fact]
    public void After_three_empty_OKs_a_second_run_on_the_same_data_folder_shows_the_stored_name_in_a_run()
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-nick-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var first = HostRun.Lines("--data", data, "--utc", "2024-01-01T00:00:00Z", "--seconds", "21",
                "--input", "18 tap 160 260; 19 tap 160 182; 19.5 tap 160 182; 20 tap 160 182");
            // The inner search finds the name entry and the outer one the map after it, so the
            // first run did ask for a name before the second starts.
            HostRun.After(first, HostRun.After(first, -1, "canvas shown EditNickNameCanvas"), "screen Screen_MapScreen");

            // Missions goes straight to the map now; level 1's briefing, its tap, and the tutorial run.
            var second = HostRun.Lines("--data", data, "--utc", "2024-01-01T00:00:00Z", "--seconds", "34",
                "--input", "18 tap 160 260; 22 tap 206 159; 26 tap 160 240");
            int map = HostRun.After(second, -1, "screen Screen_MapScreen");
            // The name entry must be absent from the whole second run: that is how the test tells
            // that the name from the first run was kept.
            Assert.DoesNotContain(second, l => l.Contains("canvas shown EditNickNameCanvas"));
            int run = HostRun.After(second, map, "screen Screen_Tutorial");
            HostRun.After(second, run, "text ChaseGameCanvas/NickName \"You\"");
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
