using System.Diagnostics;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>
/// A host killed (SIGKILL, by its id) while the lucky wheel turns, as the phone's system ends an app:
/// the next starts show the spin's prize once, as the same spin watched to its stop pays it. Hosts
/// only, each a process of its own, so it runs beside the game's in-process tests.
/// </summary>
public sealed class HostKilledSpinTests : IDisposable
{
    const string Utc = "2024-01-01T00:00:00Z", Spin = "18 tap 40 300; 20 drag 60 300 260 300 0.2";
    readonly string folder = Path.Combine(Path.GetTempPath(), "sc-killed-spin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    string Data(string name)
    {
        string path = Path.Combine(folder, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The home screen's coins, keys and lives as the host last printed them.</summary>
    static string HomeCounters(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        string Last(string counter) => lines.Last(l => l.Contains(" text HomeScreenCanvas/" + counter + " ", StringComparison.Ordinal)).Split(' ', 3)[2];
        return string.Join(", ", Last("CoinIcon/HS_CoinCount"), Last("KeyIcon/HS_KeyCount"), Last("LifeIcon/LifeCount"));
    }

    static string StartAgain(string data) => HostRun.ProcessOutput("--data", data, "--utc", Utc, "--seconds", "17");

    [Fact]
    public void A_host_killed_two_seconds_after_a_fast_drag_shows_the_prize_once_at_each_of_the_next_two_starts()
    {
        // Watched to its stop, then started again: the home screen after the paid spin.
        string watchedData = Data("watched");
        HostRun.ProcessOutput("--data", watchedData, "--seed", "7", "--utc", Utc, "--seconds", "45", "--input", Spin);
        string watched = HomeCounters(StartAgain(watchedData));
        string fresh = HomeCounters(HostRun.ProcessOutput("--data", Data("fresh"), "--utc", Utc, "--seconds", "17"));
        Assert.NotEqual(fresh, watched);

        // The same spin at the pace of a phone, the host killed 2 s after the release (the spin count
        // gives way to the countdown then); the wheel turns for about 16 s.
        string killedData = Data("killed");
        var start = DotnetApp.StartInfo("StreetChase.Play.dll");
        foreach (var a in new[] { "--data", killedData, "--seed", "7", "--utc", Utc, "--realtime", "--seconds", "60", "--input", Spin })
            start.ArgumentList.Add(a);
        using var host = Process.Start(start)!;
        var lines = new List<string>();
        var released = new ManualResetEventSlim();
        try
        {
            host.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.Contains(" text LuckyWheelCanvas/MoreSpinLW/NextSpinTime ", StringComparison.Ordinal)) released.Set();
            };
            host.ErrorDataReceived += (_, _) => { };
            host.BeginOutputReadLine();
            host.BeginErrorReadLine();
            Assert.True(released.Wait(TimeSpan.FromSeconds(120)), "the spin was not released:\n" + string.Join("\n", lines));
            Thread.Sleep(2000);
            host.Kill();
            Assert.True(host.WaitForExit(30_000), "the killed host did not end");
        }
        finally
        {
            if (!host.HasExited) host.Kill(entireProcessTree: true);
        }
        lock (lines)
        {
            // Killed mid-spin: nothing was paid on screen before the kill.
            int release = lines.FindIndex(l => l.Contains(" text LuckyWheelCanvas/MoreSpinLW/NextSpinTime ", StringComparison.Ordinal));
            Assert.DoesNotContain(lines.Skip(release), l => l.Contains(" text LuckyWheelCanvas/BottomBg/", StringComparison.Ordinal));
        }

        // Paid once: not twice, not never.
        Assert.Equal(watched, HomeCounters(StartAgain(killedData)));
        Assert.Equal(watched, HomeCounters(StartAgain(killedData)));
    }
}
