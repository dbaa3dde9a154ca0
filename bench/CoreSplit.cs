using System.Diagnostics;
using System.Globalization;

namespace StreetChase.Bench;

/// <summary>
/// Cores of their own for a room server and the bench's clients, so neither waits for the other's
/// threads: the machine's cores split in two halves, the server started on the first (a process
/// started inherits the starting thread's cores, and its runtime sizes itself by them), the bench's
/// clients kept on the second, the bench's own cores given back after. Linux with taskset only;
/// elsewhere the two share the machine as before.
/// </summary>
public sealed class CoreSplit : IDisposable
{
    public readonly string Server, Clients;
    readonly string before;

    CoreSplit(string server, string clients, string before)
    {
        Server = server;
        Clients = clients;
        this.before = before;
    }

    /// <summary>Starts the server with start on its half and moves the bench to the other; null split when the cores cannot be set.</summary>
    public static (T started, CoreSplit? split) Start<T>(Func<T> start)
    {
        var cores = Online();
        string? own = OwnCores();
        if (cores.Count < 2 || own == null || !File.Exists("/usr/bin/taskset")) return (start(), null);
        int half = cores.Count / 2;
        var split = new CoreSplit(List(cores.Take(half)), List(cores.Skip(half)), own);
        if (!Set(split.Server)) return (start(), null);
        T started;
        try { started = start(); }
        finally { Set(split.Clients); }
        return (started, split);
    }

    public override string ToString() => $"server on cores {Server}, clients on {Clients}";

    public void Dispose() => Set(before);

    /// <summary>The machine's load averages (1, 5 and 15 minutes), as uptime prints them.</summary>
    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load {parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException) { return "load unknown"; }
    }

    static List<int> Online()
    {
        var cores = new List<int>();
        try
        {
            foreach (var range in File.ReadAllText("/sys/devices/system/cpu/online").Trim().Split(','))
            {
                var ends = range.Split('-');
                int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
                for (int c = from; c <= to; c++) cores.Add(c);
            }
        }
        catch (Exception e) when (e is IOException or FormatException) { cores.Clear(); }
        return cores;
    }

    static string? OwnCores() => CoresOf("self");

    /// <summary>The cores a process may run on, as the system reports them (null where it does not).</summary>
    public static string? CoresOf(string pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal)) return line["Cpus_allowed_list:".Length..].Trim();
        }
        catch (IOException) { }
        return null;
    }

    static string List(IEnumerable<int> cores) => string.Join(",", cores.Select(c => c.ToString(CultureInfo.InvariantCulture)));

    // Every thread of the bench: the ones made later inherit it from theirs.
    static bool Set(string cores)
    {
        var start = new ProcessStartInfo("/usr/bin/taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-p", "-c", cores, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) { p.Kill(); return false; }
        return p.ExitCode == 0;
    }
}
