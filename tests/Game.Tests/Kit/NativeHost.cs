using System.Diagnostics;
using System.Text;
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

    /// <summary>
    /// One host process, waited for within a bound and ended by its id however the wait ends: its exit
    /// code (-1 when it was ended) and what it printed (with its standard error when it failed).
    /// Below the other tests' processes where asked, so real-clock tests beside it keep to their clock.
    /// </summary>
    public static async Task<(int code, string output)> Run(ProcessStartInfo start, TimeSpan limit, bool below)
    {
        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Append(e.Data).Append('\n'); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Append(e.Data).Append('\n'); };
        process.Start();
        if (below)
        {
            try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool ended = false;
        try
        {
            using var bound = new CancellationTokenSource(limit);
            try { await process.WaitForExitAsync(bound.Token); ended = true; }
            catch (OperationCanceledException) { }
        }
        finally
        {
            if (!process.HasExited)
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                process.WaitForExit(10_000);
            }
        }
        if (ended) process.WaitForExit();
        string text;
        lock (output) text = output.ToString();
        if (!ended) return (-1, text + $"note: ended after {limit.TotalSeconds} s\n");
        if (process.ExitCode != 0) lock (errors) text += "stderr: " + errors.ToString().Replace('\n', ' ') + "\n";
        return (process.ExitCode, text);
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
