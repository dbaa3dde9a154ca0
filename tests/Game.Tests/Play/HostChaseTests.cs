namespace StreetChase.Game.Tests;

/// <summary>The host playing a chase from the home screen, as a player would start one.</summary>
[Collection("Game")]
public class HostChaseTests
{
    // With the clock pinned the streets and the robber's route repeat: lane changes on street 25, the
    // robber's turn to the left at its end, over to the right lane past the obstacle on street 8, and back
    // to the middle behind him (the power in the right lane slows the hero and lets him get away).
    const string Swipes = "24 swipe left; 26 swipe right; 28 swipe left; 30 swipe right; 32 swipe left; 34 swipe left; " +
                          "36 swipe right; 36.5 swipe right; 43 swipe left";

    [Fact]
    public void A_player_past_the_tutorial_taps_chase_watches_the_robbery_and_runs_street_after_street_until_the_catch()
    {
        var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seconds", "60", "--input", "17.5 tap 160 200; " + Swipes);

        int home = HostRun.After(lines, -1, "canvas shown HomeScreenCanvas");
        int hidden = HostRun.After(lines, home, "canvas hidden HomeScreenCanvas");
        int none = HostRun.After(lines, home, "screen Screen_None");
        int game = HostRun.After(lines, Math.Max(hidden, none), "screen Screen_GameScreen");
        HostRun.After(lines, game - 1, "canvas shown ChaseGameCanvas");
        HostRun.After(lines, game - 1, "canvas shown PauseButtonCanvas");
        int first = HostRun.After(lines, game, "street 25");
        var streets = lines.Skip(first).Where(l => l.Contains(" street ")).ToList();
        Assert.True(streets.Count >= 2, "one street only: " + string.Join(" | ", streets));
        // The catch leaves the game screen.
        HostRun.After(lines, first, "screen Screen_None");
    }

    [Fact]
    public void Before_the_tutorial_is_done_the_tap_shows_the_unlock_text()
    {
        var lines = HostRun.Lines("--fresh", "--seconds", "19", "--input", "17.5 tap 160 200");
        Assert.Contains(lines, l => l.Contains("Complete <b>5</b> levels to unlock the Chase"));
        Assert.DoesNotContain(lines, l => l.EndsWith(" canvas hidden HomeScreenCanvas"));
    }
}
