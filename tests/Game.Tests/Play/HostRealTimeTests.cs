using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>
/// In real time the game's clock keeps to the wall clock on every screen, whatever frame rate the
/// game asks for: the menus lower it to 30 a second after the home screen shows, and the race's
/// timers (heartbeat, watchdogs, the result's step) run on that clock against the server's real one.
/// </summary>
public sealed class HostRealTimeTests
{
    [Fact]
    public void Game_time_on_the_home_screen_keeps_to_the_wall_clock_in_real_time()
    {
        const double Seconds = 27;
        var start = DotnetApp.StartInfo("StreetChase.Play.dll");
        foreach (var a in new[] { "--fresh", "--realtime", "--utc", "2024-01-01T00:00:00Z", "--seed", "1", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var wall = Stopwatch.StartNew();
        double homeAt = -1, homeWall = -1, lastWall = -1;
        using var host = Process.Start(start)!;
        try
        {
            host.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                double now = wall.Elapsed.TotalSeconds;
                lock (wall)
                {
                    lastWall = now;
                    var m = Regex.Match(e.Data, @"^(\d+\.\d+) screen Screen_HomeScreen$");
                    if (m.Success && homeAt < 0) (homeAt, homeWall) = (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), now);
                }
            };
            host.BeginOutputReadLine();
            var errors = host.StandardError.ReadToEndAsync();
            Assert.True(host.WaitForExit(120_000), "the host did not end within 120 s");
            host.WaitForExit();
            Assert.True(host.ExitCode == 0, $"exit {host.ExitCode}: {errors.Result}");
            lock (wall)
            {
                Assert.True(homeAt > 0, "the home screen never showed");
                // About ten seconds of game time on the home screen, most of them at a frame target of 30.
                double gameSeconds = Seconds - homeAt, wallSeconds = lastWall - homeWall;
                Assert.True(gameSeconds > 8, $"the home screen showed at {homeAt} s");
                Assert.InRange(wallSeconds / gameSeconds, 0.85, 1.35);
            }
        }
        finally
        {
            if (!host.HasExited) host.Kill(entireProcessTree: true);
        }
    }
}
