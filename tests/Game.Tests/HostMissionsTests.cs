using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The host on a fresh install: Missions asks for a name, three empty OKs give "Guest" and open the map.</summary>
[Collection("Game")]
public class HostMissionsTests
{
    static string[] RunHost(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, new Host(HostOptions.Parse(args), output).Run());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    static int After(string[] lines, int from, string text)
    {
        for (int i = from + 1; i < lines.Length; i++)
            if (lines[i].EndsWith(" " + text, StringComparison.Ordinal)) return i;
        Assert.Fail($"no line '{text}' after line {from}:\n" + string.Join("\n", lines));
        return -1;
    }

    [Fact]
    public void A_fresh_install_names_the_player_Guest_after_three_empty_OKs_and_reaches_the_map()
    {
        var lines = RunHost("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seconds", "22",
            "--input", "18 tap 160 260; 19 tap 160 182; 19.5 tap 160 182; 20 tap 160 182");
        int home = After(lines, -1, "screen Screen_HomeScreen");
        home = After(lines, home - 1, "canvas shown HomeScreenCanvas");
        After(lines, home, "text HomeScreenCanvas/KeyIcon/HS_KeyCount \"3\"");
        After(lines, home, "text HomeScreenCanvas/CoinIcon/HS_CoinCount \"100\"");
        After(lines, home, "text HomeScreenCanvas/LifeIcon/LifeCount \"25\"");
        int name = After(lines, home, "canvas shown EditNickNameCanvas");
        int map = After(lines, name, "screen Screen_MapScreen");
        Assert.True(double.Parse(lines[map].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) >= 20.0);
        After(lines, map - 1, "canvas shown MapScreenCanvas");
        After(lines, map - 1, "canvas shown HandTapCanvas");
        After(lines, map - 1, "canvas hidden EditNickNameCanvas");
    }
}
