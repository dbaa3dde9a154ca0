/*
 * Plays one chase from a script: the first escape pauses it, the second starts a countdown back
 * into play, and with no more input the chase ends in the revive offer, which then runs out. The
 * checks walk the printed lines by index, so each screen must follow the one before it.
 */
namespace StreetChase.Game.Tests;

/// <summary>The host's chase paused by the back key and resumed by it, then left to crash into the revive offer and its end.</summary>
[Collection("Game")]
public class HostPauseAndReviveTests
{
    static double Time(string line) => double.Parse(line[..line.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_back_key_pauses_and_resumes_a_chase_and_a_crash_offers_the_revive_for_5_seconds()
    {
        var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seconds", "60",
            "--input", "17.5 tap 160 200; 25 key escape; 26 key escape");
        int play = HostRun.After(lines, -1, "screen Screen_GameScreen");
        int paused = HostRun.After(lines, play, "screen Screen_PauseScreen");
        HostRun.After(lines, paused, "canvas shown PauseAlertCanvas");
        HostRun.After(lines, paused, "text PauseAlertCanvas/ParentObj/PauseBg/PauseTitleTxt \"Paused\"");
        HostRun.After(lines, paused, "text PauseAlertCanvas/ParentObj/PauseBg/ResumeBtn/ResumeTxt \"Resume\"");
        int countdown = HostRun.After(lines, paused, "screen Screen_CountDownScreen");
        // The two escapes are 1 s apart, at 25 and 26 s, so the countdown screen must follow the
        // pause screen by about that much.
        Assert.InRange(Time(lines[countdown]) - Time(lines[paused]), 0.9, 1.1);
        int back = HostRun.After(lines, countdown, "screen Screen_GameScreen");

        int offer = HostRun.After(lines, back, "screen Screen_SurviveScreen");
        HostRun.After(lines, offer, "canvas shown SaveMeAlertCanvas");
        int end = HostRun.After(lines, offer, "screen Screen_GameOverScreen");
        Assert.InRange(Time(lines[end]) - Time(lines[offer]), 5.0, 5.1);
        HostRun.After(lines, end, "canvas hidden SaveMeAlertCanvas");
        HostRun.After(lines, end, "canvas shown ChaseEndCanvas");
        // The run's last line is its summary, so this covers the handler errors of the whole run.
        Assert.Contains("handler errors 0", lines[^1]);
    }
}
