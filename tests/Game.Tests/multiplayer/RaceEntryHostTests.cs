/*
 * Runs the host on prepared save data with a chosen number of unlocked levels, then reads its
 * printed lines to check the order home screen, button press, lobby.
 */
namespace StreetChase.Game.Tests;

/// <summary>The host's --race-entry: the hidden race button pressed once the home screen shows.</summary>
[Collection("Game")]
public class RaceEntryHostTests
{
    static string[] Run(int unlocked)
    {
        string data = GameBoot.PrepareData((pref, _) =>
        {
            pref._Set(PMH_Constants.playerPref_Tutorial, 1);
            pref._Set(MapAPI.kUNLOCKLEVELPOINT, unlocked);
        });
        try
        {
            return HostRun.Lines("--data", data, "--utc", "2024-01-01T00:00:00Z", "--race-entry", "--seconds", "24");
        }
        finally
        {
            // Runs even when the host run throws; an IOException here is swallowed so a folder
            // still in use can't hide the run's own outcome.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The two rows sit either side of the limit: eight unlocked levels open the lobby, seven leave
    /// the same press without effect.
    /// </summary>
    [Theory]
    // levels unlocked, whether the lobby opens
    [InlineData(8, true)]
    [InlineData(7, false)]
    public void The_race_entry_presses_the_race_button_once_the_home_screen_shows(int unlocked, bool lobby)
    {
        var lines = Run(unlocked);
        int home = HostRun.After(lines, -1, "screen Screen_HomeScreen");
        int press = HostRun.After(lines, home, "race entry: the home screen's race button");
        Assert.Single(lines, l => l.EndsWith(" race entry: the home screen's race button", StringComparison.Ordinal));
        // Only lines from the press onward count, so with seven levels a lobby line after it fails
        // the test.
        Assert.Equal(lobby, lines.Skip(press).Any(l => l.EndsWith(" screen Screen_MultiPlayer", StringComparison.Ordinal)));
        if (lobby) Assert.Contains("screen Screen_MultiPlayer", lines[^1]);
        else Assert.Contains("screen Screen_HomeScreen", lines[^1]);
        Assert.Contains("handler errors 0", lines[^1]);
    }
}
