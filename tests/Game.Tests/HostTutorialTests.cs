namespace StreetChase.Game.Tests;

/// <summary>A fresh install's first tutorial level played through the host by taps and swipes, as a player would.</summary>
[Collection("Game")]
public class HostTutorialTests
{
    /// <summary>Missions, three empty nick-name OKs, level 1 on the map, the briefing's tap.</summary>
    public const string ToLevelOne = "18 tap 160 260; 19 tap 160 182; 19.5 tap 160 182; 20 tap 160 182; 26 tap 206 159; 30 tap 160 240";

    /// <summary>The three swipes the tutorial hand asks for on street 25: right past the block, back, slide under the bar.</summary>
    public const string LevelOneSwipes = "39.3 swipe right; 45.3 swipe left; 47.9 swipe down";

    [Fact]
    public void Following_the_tutorial_hand_wins_level_1_when_the_tired_robber_is_caught()
    {
        var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seconds", "66", "--input", ToLevelOne + "; " + LevelOneSwipes);
        int run = HostRun.After(lines, -1, "screen Screen_Tutorial");
        HostRun.After(lines, run - 1, "text ChaseGameCanvas/RobberName \"Rocky\"");

        // The hand shows each gesture before its obstacle and goes away once it is made.
        int at = run;
        foreach (var prompt in new[] { "Swipe right to move right", "Swipe left to move left", "Swipe down to slide" })
        {
            at = HostRun.After(lines, at, "canvas shown TutorialHandTapCanvas");
            Assert.EndsWith($" text TutorialHandTapCanvas/AnimText \"{prompt}\"", lines[at + 1]);
            at = HostRun.After(lines, at, "canvas hidden TutorialHandTapCanvas");
        }

        // No crash sends the player back to the briefing; the robber tires on street 23 and is caught.
        int street23 = HostRun.After(lines, at, "street 23");
        Assert.DoesNotContain(lines[run..], l => l.EndsWith(" screen Screen_MissionInfoScreen", StringComparison.Ordinal));
        int caught = HostRun.After(lines, street23, "screen Screen_None");
        int won = HostRun.After(lines, caught, "screen Screen_MissionCompleted");
        HostRun.After(lines, won - 1, "canvas shown MissionEndCanvas");
        Assert.Contains("handler errors 0", lines[^1]);
    }

    [Fact]
    public void Without_the_swipes_the_block_on_street_25_ends_the_try_and_level_1_starts_again_from_its_briefing()
    {
        var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seconds", "45", "--input", ToLevelOne);
        int run = HostRun.After(lines, -1, "screen Screen_Tutorial");
        int hand = HostRun.After(lines, run, "canvas shown TutorialHandTapCanvas");
        HostRun.After(lines, hand, "screen Screen_MissionInfoScreen");
        Assert.DoesNotContain(lines, l => l.EndsWith(" screen Screen_MissionCompleted", StringComparison.Ordinal));
    }
}
