using System.Diagnostics;
using StreetChase.PlayerBot;
using StreetChase.TestSupport;

namespace StreetChase.Game.Tests;

/// <summary>
/// The host a player's run command starts: the natively compiled one scripts/native-host.sh builds
/// (once per state of the sources, under its lock, so tests and scripts share one build), else the
/// JIT host beside the tests. Many short runs are worth the build: a native run starts in a tenth of a second.
/// </summary>
static class NativeHost
{
    /// <summary>A first build takes a minute and a half on a quiet machine.</summary>
    static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(10);

    static readonly Lazy<(string? path, string why)> built = new(Build);

    /// <summary>The native host's path, or null with why there is none (the JIT host then runs).</summary>
    public static (string? path, string why) Built => built.Value;

    /// <summary>A start of the host with these arguments, its outputs redirected: the native one where there is one.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        ProcessStartInfo start;
        if (Built.path is { } native)
        {
            start = new ProcessStartInfo(native)
            {
                WorkingDirectory = AppContext.BaseDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
        }
        else start = DotnetApp.StartInfo("StreetChase.Play.dll");
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    static (string?, string) Build()
    {
        string? root = GoldenRun.RepositoryRoot(AppContext.BaseDirectory);
        if (root == null) return (null, "no repository around the tests");
        var start = new ProcessStartInfo("bash")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(root, "scripts", "native-host.sh"));
        Process process;
        try { process = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e) { return (null, "no bash: " + e.Message); }
        using (process)
        {
            process.StandardInput.Close();
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            try
            {
                if (!process.WaitForExit(BuildLimit)) return (null, $"the native build did not end within {BuildLimit.TotalMinutes} min");
                process.WaitForExit();
                string path = stdout.Result.Trim();
                if (process.ExitCode == 0 && File.Exists(path)) return (path, "");
                return (null, stderr.Result.Trim());
            }
            finally
            {
                if (!process.HasExited)
                {
                    try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                    process.WaitForExit(10_000);
                }
            }
        }
    }
}
