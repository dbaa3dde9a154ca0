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

    /// <summary>
    /// Levels 2 to 4, each in a new session on the saved state the one before left (the result screen
    /// has no way on yet): Missions opens the map at the new level, its button, the briefing's tap.
    /// </summary>
    public static readonly (int seconds, string script)[] LevelsTwoToFour =
    {
        (48, "18 tap 160 260; 24 tap 133 181; 28 tap 160 240; 38.5 tap 160 240; 39.5 swipe right; 42 tap 160 240"),
        (50, "18 tap 160 260; 24 tap 203 132; 28 tap 160 240; 35.8 tap 160 240; 40 swipe left; 44.8 tap 160 240"),
        (62, "18 tap 160 260; 24 tap 100 135; 28 tap 160 240; 45.3 swipe right; 47.2 swipe left"),
    };

    [Fact]
    public void Levels_2_to_4_are_won_one_after_another_each_from_the_map_of_the_session_before()
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] Session(int seconds, string script) =>
                HostRun.Lines("--data", data, "--utc", "2024-01-01T00:00:00Z", "--seconds", seconds.ToString(), "--input", script);

            var first = Session(66, ToLevelOne + "; " + LevelOneSwipes);
            HostRun.After(first, -1, "screen Screen_MissionCompleted");

            for (int k = 0; k < LevelsTwoToFour.Length; k++)
            {
                var (seconds, script) = LevelsTwoToFour[k];
                var lines = Session(seconds, script);
                // A named player goes from Missions straight to the map.
                Assert.DoesNotContain(lines, l => l.EndsWith(" canvas shown EditNickNameCanvas", StringComparison.Ordinal));
                int map = HostRun.After(lines, -1, "screen Screen_MapScreen");
                int brief = HostRun.After(lines, map, "screen Screen_MissionInfoScreen");
                // Levels 2 and 3 play on the tutorial screen with the hand, level 4 on it without.
                int run = HostRun.After(lines, brief, "screen Screen_Tutorial");
                if (k < 2) HostRun.After(lines, run, "canvas shown TutorialHandTapCanvas");
                Assert.DoesNotContain(lines[run..], l => l.EndsWith(" screen Screen_MissionInfoScreen", StringComparison.Ordinal));
                HostRun.After(lines, run, "screen Screen_MissionCompleted");
                Assert.Contains("handler errors 0", lines[^1]);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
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
