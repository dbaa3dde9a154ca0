namespace StreetChase.Game.Tests;

/// <summary>A fresh install's first tutorial level played through the host by taps and swipes, as a player would.</summary>
[Collection("Game")]
public class HostTutorialTests
{
    /// <summary>Missions, three empty nick-name OKs, level 1 on the map, the briefing's tap.</summary>
    public const string ToLevelOne = "18 tap 160 260; 19 tap 160 182; 19.5 tap 160 182; 20 tap 160 182; 26 tap 202 152; 30 tap 160 240";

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

    /// <summary>The host's arguments of the one-session tutorial: streets of levels 4 and 5 are laid from the hero's seed.</summary>
    public static readonly string[] OneSessionArguments = { "--utc", "2024-01-01T00:00:00Z", "--seed", "18" };

    /// <summary>
    /// The five tutorial levels in one session, each result's Next opening the next briefing: level 2
    /// picks up the bottles and throws them at the robber, level 3 kicks the balls, level 4 dodges the
    /// barrels on street 29 until the robber tires, level 5 takes 75 coins. Then the result's Home, the
    /// "Chase Unlocked" alert's Play and Chase.
    /// </summary>
    public static readonly string[] OneSession =
    {
        ToLevelOne, LevelOneSwipes,
        "64.5 tap 223 30; 68.5 tap 160 240; 79 tap 160 240; 80 swipe right; 82.5 tap 160 240",
        "87 tap 223 30; 91 tap 160 240; 98.8 tap 160 240; 103 swipe left; 107.8 tap 160 240",
        "112.5 tap 223 30; 116.5 tap 160 240; 133.8 swipe right; 135.7 swipe left",
        "151 tap 223 30; 155 tap 160 240",
        "188.783 swipe down; 189.85 swipe left; 198.767 swipe up; 199.1 swipe right; 201.633 swipe up; 203.333 swipe down; 223.15 swipe up; 227.15 swipe down; 235.567 swipe down; 236.933 swipe down; 239.883 swipe right; 244.483 swipe up; 248.483 swipe down; 252.4 swipe down; 253.9 swipe left; 260.8 swipe right; 274.167 swipe up; 278.167 swipe down; 281.283 swipe left",
        "285 tap 97 80; 286.6 tap 100 192; 288.1 tap 160 200",
    };

    public const int OneSessionSeconds = 300;

    [Fact]
    public void The_five_tutorial_levels_are_won_in_one_session_through_each_results_Next_and_the_chase_opens()
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            var lines = HostRun.Lines(new[] { "--data", data }.Concat(OneSessionArguments)
                .Concat(new[] { "--seconds", OneSessionSeconds.ToString(), "--input", string.Join("; ", OneSession) }).ToArray());
            // The name is asked once, before the map first opens.
            Assert.Single(lines, l => l.EndsWith(" canvas shown EditNickNameCanvas", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("Mission Failed", StringComparison.Ordinal));

            int at = -1;
            long totalBefore = 0;
            string[] goals = { "", "Throw 2 bottles at the robber", "", "", "" };
            for (int level = 1; level <= 5; level++)
            {
                int map = HostRun.After(lines, at, "screen Screen_MapScreen");
                int brief = HostRun.After(lines, map, "screen Screen_MissionInfoScreen");
                if (goals[level - 1].Length > 0) HostRun.After(lines, brief, $"text MissionInfoCanvas/MasterObj/SingleCollection/CollectBelow \"{goals[level - 1]}\"");
                // Levels 1 to 3 play on the tutorial screen with the hand, level 4 on it without, level 5 on the game screen.
                int run = HostRun.After(lines, brief, level <= 4 ? "screen Screen_Tutorial" : "screen Screen_GameScreen");
                if (level <= 3) HostRun.After(lines, run, "canvas shown TutorialHandTapCanvas");
                int won = HostRun.After(lines, run, "screen Screen_MissionCompleted");
                if (level == 5) Assert.True(HostRun.After(lines, run, "text SingleCollectionCanvas/SC1_txt \"75/75\"") < won);
                // No crash sent the player back to the briefing during the run.
                Assert.DoesNotContain(lines[run..won], l => l.EndsWith(" screen Screen_MissionInfoScreen", StringComparison.Ordinal));
                // A win: the score counts up under "Total Score", and Next is offered.
                HostRun.After(lines, won, "text MissionEndCanvas/TotalScoreTxt \"Total Score\"");
                HostRun.After(lines, won, "text MissionEndCanvas/NextMsn/Label \"Next\"");
                // The mission's score counts up to what it adds to the total score.
                int leave = HostRun.After(lines, won, level < 5 ? "screen Screen_MapScreen" : "screen Screen_HomeScreen");
                long Value(string l) => long.Parse(l[(l.IndexOf('"') + 1)..^1]);
                long total = Value(lines[HostRun.After(lines, won - 1, "canvas shown MissionEndCanvas") is int shown
                    ? Array.FindIndex(lines, shown, l => l.Contains(" text MissionEndCanvas/TotalScoreCountTxt ", StringComparison.Ordinal)) : -1]);
                long score = Value(lines[Array.FindLastIndex(lines, leave, leave - won, l => l.Contains(" text MissionEndCanvas/ScoreMissionCompleted ", StringComparison.Ordinal))]);
                Assert.True(score > 0, $"level {level} scored nothing");
                Assert.Equal(totalBefore + score, total);
                totalBefore = total;
                at = won;
            }

            // The tutorial is done: home says the chase is unlocked; once that alert is closed by its Play
            // button, the chase button, marked new, starts the robbery and the chase.
            int home = HostRun.After(lines, at, "screen Screen_HomeScreen");
            HostRun.After(lines, home - 1, "text HomeScreenCanvas/ChaseUnlockedAlert/Title \"Chase Unlocked\"");
            HostRun.After(lines, home - 1, "text HomeScreenCanvas/ChaseBtn/ChaseNewIMG/Text \"New\"");
            int robbery = HostRun.After(lines, home, "screen Screen_None");
            Assert.True(double.Parse(lines[robbery].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) >= 288.1, lines[robbery]);
            int chase = HostRun.After(lines, robbery, "screen Screen_GameScreen");
            HostRun.After(lines, chase - 1, "canvas shown ChaseGameCanvas");
            Assert.Contains("handler errors 0", lines[^1]);

            // The saved map: level 6 unlocked, each tutorial level with its stars.
            using (var boot = new GameBoot(dataPath: data))
            {
                var map = PMH_GameView.pMapObj!;
                Assert.Equal(6, map.getUnlockedLevel());
                for (int level = 1; level <= 5; level++) Assert.InRange(map.getLevelStarDetails(level), 1, 3);
                Assert.Equal(0, map.getLevelStarDetails(6));
            }
        }
        finally
        {
            GameStatics.ResetAll();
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
