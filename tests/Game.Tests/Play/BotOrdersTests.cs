namespace StreetChase.Game.Tests;

/// <summary>
/// The player bot's orders from standard input (listen=1), as the race sweep gives them: a host as a
/// process of its own in real time, ordered once its home screen shows. Processes only: it runs beside
/// the "Game" collection.
/// </summary>
[Collection(nameof(BotOrdersTests))]
public sealed class BotOrdersTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "sc-orders-" + Guid.NewGuid().ToString("N"));

    static string Text(string line) => RaceLines.Text(line);

    [Fact]
    public void A_listening_bot_gives_each_order_at_the_next_frame_echoed_and_a_button_off_the_screen_is_said_so()
    {
        var args = new[] { "host", "--state", "playerPref_Tutorial=1", "--bot", "listen=1", "--", "--data", data, "--realtime", "--seed", "2", "--seconds", "30" };
        using var host = new Racer(0, "Ann", data, null, args, listens: true);
        var limit = TimeSpan.FromSeconds(120);
        var home = host.WaitForTimed(l => Text(l) == "screen Screen_HomeScreen", limit);
        Assert.True(home != null, "no home screen\n" + host.Tail(40));
        Assert.True(host.Tell("press MissionMapCanvas/Nowhere"));
        Assert.True(host.Tell("press HomeScreenCanvas/ChaseBtn"));
        var chase = host.WaitForTimed(l => Text(l) == "screen Screen_GameScreen", limit, home.Value.Index);
        Assert.True(chase != null, "the ordered Chase led to no chase\n" + host.Tail(40));
        Assert.Equal(0, host.Finish(limit));

        var lines = host.Lines;
        int nowhere = Array.FindIndex(lines, l => Text(l) == "bot press MissionMapCanvas/Nowhere, not shown");
        int pressed = Array.FindIndex(lines, l => Text(l) == "bot press HomeScreenCanvas/ChaseBtn");
        int shown = Array.FindIndex(lines, l => Text(l) == "screen Screen_HomeScreen");
        int run = Array.FindIndex(lines, l => Text(l) == "screen Screen_GameScreen");
        Assert.True(shown >= 0 && nowhere > shown && pressed > nowhere && run > pressed, string.Join("\n", lines.Where(l => !l.Contains(" text "))));
        // Given where it was heard, not at a time of the script's: within a second of the home screen.
        Assert.InRange(RaceLines.At(lines[pressed]) - RaceLines.At(lines[shown]), 0, 1.5);
    }

    public void Dispose()
    {
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
