namespace StreetChase.Game.Tests;

/// <summary>The host pausing, resuming and finishing a catch in a chase, as a player would.</summary>
[Collection("Game")]
public class HostRunFlowTests
{
    static string[] Chase(int seconds, string script) =>
        HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seconds", seconds.ToString(), "--input", "17.5 tap 160 200; " + script);

    /// <summary>The screen lines from the first game screen on, without their times.</summary>
    static List<string> ScreensFromPlay(string[] lines) =>
        lines.Select(l => l[(l.IndexOf(' ') + 1)..]).Where(l => l.StartsWith("screen ", StringComparison.Ordinal))
            .SkipWhile(l => l != "screen Screen_GameScreen").ToList();

    /// <summary>Where the pause pop-up's resume button sits in the host's design space.</summary>
    const string Resume = "tap 160 180";

    [Fact]
    public void The_back_key_and_the_background_pause_a_chase_and_resume_counts_down_back_into_it()
    {
        var lines = Chase(40, $"25 key escape; 26 {Resume}; 32 background; 33 foreground; 34 {Resume}");
        Assert.Equal(new[]
        {
            "screen Screen_GameScreen",
            "screen Screen_PauseScreen", "screen Screen_CountDownScreen", "screen Screen_GameScreen",
            "screen Screen_PauseScreen", "screen Screen_CountDownScreen", "screen Screen_GameScreen",
        }, ScreensFromPlay(lines));
        Assert.Contains(lines, l => l.EndsWith(" canvas shown PauseAlertCanvas", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" canvas shown CountDownCanvas", StringComparison.Ordinal));
        Assert.Contains("screen Screen_GameScreen, canvases shown [parentCanvas, ChaseGameCanvas, PauseButtonCanvas, PickupAnimCanvas]", lines[^1]);
        Assert.Contains("handler errors 0", lines[^1]);
    }

    [Fact]
    public void A_catch_shows_the_level_up_screen_with_its_tap_prompt()
    {
        // The pinned clock repeats the streets: follow the robber's turn at 25's end, keep left past the slide bar
        // on street 8 and move to the middle before the block; the robber tires and is caught further on.
        const string swipes = "24 swipe left; 26 swipe right; 28 swipe left; 30 swipe right; 32 swipe left; 34 swipe left; " +
                              "42.3 swipe right";
        var lines = Chase(70, swipes);
        var screens = ScreensFromPlay(lines);
        Assert.Equal(new[] { "screen Screen_GameScreen", "screen Screen_None", "screen Screen_LevelupScreen" }, screens);
        Assert.Contains(lines, l => l.EndsWith(" canvas shown ChaseTapToContinue", StringComparison.Ordinal));
    }
}
