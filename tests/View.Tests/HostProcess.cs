using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace StreetChase.View.Tests;

/// <summary>
/// The real host as a process of its own, as the command line starts it: its output lines as they
/// come, waits with a bound, and an end by its id (on dispose too, so a failing test leaves nothing running).
/// </summary>
sealed class HostProcess : IDisposable
{
    readonly Process process;
    readonly ConcurrentQueue<string> lines = new();
    readonly List<string> seen = new();
    readonly Task<string> stderr;
    readonly Thread reader;

    public HostProcess(params string[] args) : this(JitHost(args)) { }

    /// <summary>The host as the start says (the native host, say), its output redirected.</summary>
    public HostProcess(ProcessStartInfo start)
    {
        process = Process.Start(start)!;
        // A reader of its own: the host's lines come in whatever the test's threads are doing.
        reader = new Thread(() =>
        {
            try { for (string? l; (l = process.StandardOutput.ReadLine()) != null;) lines.Enqueue(l); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        }) { IsBackground = true, Name = "host output" };
        reader.Start();
        stderr = process.StandardError.ReadToEndAsync();
    }

    static ProcessStartInfo JitHost(string[] args)
    {
        var start = StreetChase.TestSupport.DotnetApp.StartInfo("StreetChase.Play.dll", input: true);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    public int Id => process.Id;

    /// <summary>Whether the host has ended and every line it wrote has been read.</summary>
    bool ReadWhole => process.HasExited && !reader.IsAlive;

    /// <summary>Every line read so far (all of them once <see cref="WaitForExit"/> has returned).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (seen) { while (lines.TryDequeue(out var l)) seen.Add(l); return seen.ToArray(); }
        }
    }

    /// <summary>The first line matching the pattern, waiting up to the bound; fails with the output when none comes.</summary>
    public async Task<Match> WaitForAsync(string pattern, TimeSpan within, int from = 0)
    {
        var re = new Regex(pattern);
        var until = DateTime.UtcNow + within;
        while (true)
        {
            var all = Lines;
            for (int i = from; i < all.Count; i++)
                if (re.Match(all[i]) is { Success: true } m) return m;
            if (DateTime.UtcNow > until || ReadWhole && Lines.Count == all.Count)
                throw new Xunit.Sdk.XunitException($"no line /{pattern}/ within {within.TotalSeconds} s (exited: {process.HasExited}); output:\n{string.Join("\n", all.TakeLast(40))}\nerrors:\n{(stderr.IsCompleted ? stderr.Result : "")}");
            await Task.Delay(50);
        }
    }

    /// <summary>The exit code, waiting up to the bound for the host to end and for its output to be read whole.</summary>
    public int WaitForExit(TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        if (!process.WaitForExit(within)) throw new Xunit.Sdk.XunitException($"the host did not end within {within.TotalSeconds} s");
        process.WaitForExit();
        // The pipes close when the host ends; what they still held is read before the run is judged.
        var left = until - DateTime.UtcNow;
        if (!reader.Join(left > TimeSpan.FromSeconds(10) ? left : TimeSpan.FromSeconds(10)) || !stderr.Wait(TimeSpan.FromSeconds(10)))
            throw new Xunit.Sdk.XunitException("the host ended but its output was not read to its end");
        return process.ExitCode;
    }

    public string Errors => process.HasExited ? stderr.Result : "";

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
