using System.Globalization;

namespace StreetChase.Game.Tests;

/// <summary>The result screens in the real host: a won first mission with its Next, and a chase left to crash.</summary>
[Collection("Game")]
public class HostResultScreensTests
{
    // Level 1 reached from a fresh install and won with the tutorial's three gestures.
    const string FreshToLevel1 = HostTutorialTests.ToLevelOne + "; " + HostTutorialTests.LevelOneSwipes;
    // The middle of the Next button (design space, y from the bottom).
    const string NextButton = "223 30";

    static double TimeOf(string line) => double.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);

    static string[] Host(double seconds, string input) =>
        HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--seconds", seconds.ToString("0.###", CultureInfo.InvariantCulture), "--input", input);

    [Fact]
    public void The_first_mission_won_shows_its_result_and_Next_opens_level_2s_briefing_after_the_maps_animation()
    {
        // Where the first mission ends depends on the tutorial run; find it, then press Next a little later.
        var first = Host(120, FreshToLevel1);
        int won = HostRun.After(first, -1, "screen Screen_MissionCompleted");
        double next = Math.Round(TimeOf(first[won]) + 1.5, 1);

        var lines = Host(next + 5, FreshToLevel1 + $"; {next.ToString(CultureInfo.InvariantCulture)} tap {NextButton}");
        won = HostRun.After(lines, -1, "screen Screen_MissionCompleted");
        HostRun.After(lines, won - 1, "canvas shown MissionEndCanvas");
        HostRun.After(lines, won, "text MissionEndCanvas/TotalScoreTxt \"Total Score\"");
        HostRun.After(lines, won, "text MissionEndCanvas/NextMsn/Label \"Next\"");
        int score = HostRun.After(lines, won, "text MissionEndCanvas/ScoreMissionCompleted \"50000\"");
        Assert.InRange(TimeOf(lines[score]) - TimeOf(lines[won]), 0.98, 1.05);

        int map = HostRun.After(lines, won, "screen Screen_MapScreen");
        Assert.InRange(TimeOf(lines[map]), next, next + 0.1);
        HostRun.After(lines, map - 1, "canvas hidden MissionEndCanvas");
        HostRun.After(lines, map - 1, "canvas shown MapScreenCanvas");
        // The map lifts and presses level 2's button (1.65 s and 0.8 s), then its briefing opens.
        int briefing = HostRun.After(lines, map, "screen Screen_MissionInfoScreen");
        Assert.InRange(TimeOf(lines[briefing]) - TimeOf(lines[map]), 2.4, 2.55);
        HostRun.After(lines, briefing - 1, "canvas shown MissionInfoCanvas");
        HostRun.After(lines, briefing, "text MissionInfoCanvas/MasterObj/SingleCollection/CollectBelow \"Throw 2 bottles at the robber\"");
    }

    [Fact]
    public void A_chase_left_to_crash_offers_the_revive_then_shows_the_result_with_the_high_score_box()
    {
        // With no swipes at all the hero soon runs into an obstacle. Seed 1's draw of the result list
        // is not the caught table, which has no retry box.
        var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seed", "1", "--seconds", "60",
            "--input", "17 tap 160 200");
        int revive = HostRun.After(lines, -1, "screen Screen_SurviveScreen");
        HostRun.After(lines, revive - 1, "canvas shown SaveMeAlertCanvas");
        int over = HostRun.After(lines, revive, "screen Screen_GameOverScreen");
        Assert.InRange(TimeOf(lines[over]) - TimeOf(lines[revive]), 5.0, 5.1);
        HostRun.After(lines, over - 1, "canvas shown ChaseEndCanvas");
        HostRun.After(lines, over, "text ChaseEndCanvas/ScoreTxt \"Score\"");
        HostRun.After(lines, over, "text ChaseEndCanvas/DistanceTxt \"Distance\"");
        // Offline the chase lists cannot load: the leaderboard box shows the retry box with the high score.
        HostRun.After(lines, over, "text ChaseEndCanvas/RetryBtn/retryTxt \"Retry\"");
        HostRun.After(lines, over, "text ChaseEndCanvas/RetryBtn/HighScore \"High Score\"");
    }
}
