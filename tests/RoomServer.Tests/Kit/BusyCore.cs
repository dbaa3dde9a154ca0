using System.Diagnostics;
using System.Globalization;

namespace StreetChase.RoomServer.Tests.Kit;

/// <summary>
/// A process held to one core of the machine that busy loops share with it, so it runs slowly but
/// runs. Dispose ends the loops by their ids, also when the test failed.
/// </summary>
public sealed class BusyCore : IDisposable
{
    readonly List<Process> loops = new();

    public int Core { get; }

    /// <summary>Pins every thread of the process to the last core this process may run on and starts that many busy loops on it.</summary>
    public BusyCore(int pid, int busyLoops)
    {
        Core = LastAllowedCore();
        string core = Core.ToString(CultureInfo.InvariantCulture);
        try
        {
            Run("taskset", "-a", "-c", "-p", core, pid.ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i < busyLoops; i++)
            {
                var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "-c", core, "sh", "-c", "while :; do :; done" }) start.ArgumentList.Add(a);
                loops.Add(Process.Start(start)!);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The highest core in this process's list of allowed ones ("0-3,8-11" in /proc/self/status).</summary>
    static int LastAllowedCore()
    {
        const string Key = "Cpus_allowed_list:";
        string list = File.ReadLines("/proc/self/status").First(l => l.StartsWith(Key, StringComparison.Ordinal))[Key.Length..].Trim();
        string last = list.Split(',')[^1].Split('-')[^1];
        return int.Parse(last, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000) || p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error}");
    }

    public void Dispose()
    {
        foreach (var p in loops)
        {
            try
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        loops.Clear();
    }
}
