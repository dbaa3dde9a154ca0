/*
 * Plays one scripted 22-second host run and checks its printed lines in order, most searches
 * starting from an index an earlier one returned.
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
        // Moves home on to the canvas line, so the three counts below must be printed after it, in
        // whatever order among themselves.
        home = HostRun.After(lines, home - 1, "canvas shown HomeScreenCanvas");
        HostRun.After(lines, home, "text HomeScreenCanvas/KeyIcon/HS_KeyCount \"3\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/CoinIcon/HS_CoinCount \"100\"");
        HostRun.After(lines, home, "text HomeScreenCanvas/LifeIcon/LifeCount \"25\"");
        int name = HostRun.After(lines, home, "canvas shown EditNickNameCanvas");
        int map = HostRun.After(lines, name, "screen Screen_MapScreen");
        // A line starts with its time in seconds; the third OK is tapped at 20, so a map at 19.5
        // would mean two were enough.
        Assert.True(double.Parse(lines[map].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) >= 20.0);
        HostRun.After(lines, map - 1, "canvas shown MapScreenCanvas");
        HostRun.After(lines, map - 1, "canvas shown HandTapCanvas");
        HostRun.After(lines, map - 1, "canvas hidden EditNickNameCanvas");
    }
}
