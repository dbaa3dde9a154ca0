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
    /// Levels 2 to 5, each in a new session on the saved state the one before left (the result screen
    /// has no way on yet): Missions opens the map at the new level, its button, the briefing's tap.
    /// Level 5's swipes dodge the streets' obstacles and steer into the coin rows until 75 are taken.
    /// </summary>
    public static readonly (int seconds, string script)[] LevelsTwoToFive =
    {
        (48, "18 tap 160 260; 24 tap 133 181; 28 tap 160 240; 38.5 tap 160 240; 39.5 swipe right; 42 tap 160 240"),
        (50, "18 tap 160 260; 24 tap 203 132; 28 tap 160 240; 35.8 tap 160 240; 40 swipe left; 44.8 tap 160 240"),
        (62, "18 tap 160 260; 24 tap 100 135; 28 tap 160 240; 45.3 swipe right; 47.2 swipe left"),
        (132, "18 tap 160 260; 24 tap 198 150; 28 tap 160 240; 63.566 swipe right; 68.900 swipe left; 69.833 swipe right; 73.716 swipe left; 75.400 swipe left; 81.933 swipe down; 90.150 swipe up; 93.350 swipe right; 95.366 swipe left; 98.850 swipe right; 101.683 swipe left; 107.266 swipe right; 109.383 swipe up; 110.466 swipe right; 112.516 swipe down; 115.016 swipe left; 118.283 swipe up; 119.116 swipe left; 120.350 swipe right; 122.466 swipe left; 125.950 swipe right"),
    };

    [Fact]
    public void Levels_2_to_5_are_won_one_after_another_each_from_the_map_of_the_session_before_and_the_chase_opens()
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] Session(int seconds, string script) =>
                HostRun.Lines("--data", data, "--utc", "2024-01-01T00:00:00Z", "--seconds", seconds.ToString(), "--input", script);

            var first = Session(66, ToLevelOne + "; " + LevelOneSwipes);
            HostRun.After(first, -1, "screen Screen_MissionCompleted");

            for (int k = 0; k < LevelsTwoToFive.Length; k++)
            {
                var (seconds, script) = LevelsTwoToFive[k];
                var lines = Session(seconds, script);
                // A named player goes from Missions straight to the map.
                Assert.DoesNotContain(lines, l => l.EndsWith(" canvas shown EditNickNameCanvas", StringComparison.Ordinal));
                int map = HostRun.After(lines, -1, "screen Screen_MapScreen");
                int brief = HostRun.After(lines, map, "screen Screen_MissionInfoScreen");
                // Levels 2 and 3 play on the tutorial screen with the hand, level 4 on it without, level 5 on the game screen.
                int run = HostRun.After(lines, brief, k < 3 ? "screen Screen_Tutorial" : "screen Screen_GameScreen");
                if (k < 2) HostRun.After(lines, run, "canvas shown TutorialHandTapCanvas");
                Assert.DoesNotContain(lines[run..], l => l.EndsWith(" screen Screen_MissionInfoScreen", StringComparison.Ordinal));
                HostRun.After(lines, run, "screen Screen_MissionCompleted");
                Assert.Contains("handler errors 0", lines[^1]);
            }

            // The tutorial is done: the home screen says the chase is unlocked; once that alert is
            // closed by its Play button, the chase button, marked new, starts the robbery and the chase.
            var chase = Session(28, "17.5 tap 95 196; 19 tap 160 200");
            int home = HostRun.After(chase, -1, "screen Screen_HomeScreen");
            HostRun.After(chase, home - 1, "text HomeScreenCanvas/ChaseUnlockedAlert/Title \"Chase Unlocked\"");
            HostRun.After(chase, home - 1, "text HomeScreenCanvas/ChaseBtn/ChaseNewIMG/Text \"New\"");
            int robbery = HostRun.After(chase, home, "screen Screen_None");
            Assert.True(double.Parse(chase[robbery].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) >= 19.0);
            HostRun.After(chase, robbery, "screen Screen_GameScreen");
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
