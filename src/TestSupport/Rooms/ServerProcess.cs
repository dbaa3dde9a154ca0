using System.Diagnostics;
using System.Text;
using System.Text.Json;
using StreetChase.RoomProtocol;

namespace StreetChase.TestSupport;

/// <summary>
/// One room server run as a process of its own on free ports, as from the command line. Its output
/// is kept for the test to read; Dispose ends the process by its id, also when the test failed.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    readonly Process process;
    readonly StringBuilder output = new();
    readonly object gate = new();

    public string Url { get; private set; } = "";
    public string ClusterId { get; private set; } = "";
    public string SiloEndpoint { get; private set; } = "";
    /// <summary>The silo's gateway port and the cluster's service id, for an Orleans client of the cluster.</summary>
    public int GatewayPort { get; private set; }
    public string ServiceId { get; private set; } = "";

    ServerProcess(Process process) => this.process = process;

    /// <summary>Starts a server: the cluster's primary, or (given the primary) a member of its cluster.</summary>
    public static ServerProcess Start(ServerProcess? primary = null, params string[] extra) =>
        StartRetried(primary == null ? extra : ["--join", primary.SiloEndpoint, "--cluster-id", primary.ClusterId, .. extra]);

    /// <summary>Starts a server of the cluster whose members and grain directory that Redis keeps.</summary>
    public static ServerProcess StartWithRedis(RedisProcess redis, string clusterId, params string[] extra) =>
        StartRetried(["--redis", redis.Address, "--cluster-id", clusterId, .. extra]);

    static ServerProcess StartRetried(string[] options)
    {
        // The server picks free silo ports before it binds them; servers starting side by side can pick
        // the same one, and the later one stops. It is started again on other ports.
        for (int attempt = 1; ; attempt++)
        {
            try { return StartOnce(options); }
            catch (PortTakenException) when (attempt < 5) { }
        }
    }

    sealed class PortTakenException(string message) : Exception(message);

    static ServerProcess StartOnce(string[] options)
    {
        var start = DotnetApp.StartInfo("StreetChase.RoomServer.dll", input: true);
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add("http://127.0.0.1:0");
        foreach (var a in options) start.ArgumentList.Add(a);
        // A test host that dies leaves no server behind.
        start.ArgumentList.Add("--parent-pid");
        start.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var server = new ServerProcess(Process.Start(start)!);
        server.process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        server.process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        try
        {
            var listening = server.WaitForLine(l => l.StartsWith("listening ", StringComparison.Ordinal), StartLimit);
            server.Url = listening["listening ".Length..].Trim();
            var cluster = server.WaitForLine(l => l.StartsWith("cluster ", StringComparison.Ordinal), StartLimit).Split(' ');
            server.ClusterId = cluster[1];
            server.SiloEndpoint = cluster[3];
            var gateway = server.WaitForLine(l => l.StartsWith("gateway ", StringComparison.Ordinal), StartLimit).Split(' ');
            server.GatewayPort = int.Parse(gateway[1][(gateway[1].LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            server.ServiceId = gateway[3];
        }
        catch (TimeoutException e) when (server.Output.Contains("AddressInUseException", StringComparison.Ordinal))
        {
            server.Dispose();
            throw new PortTakenException(e.Message);
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    void Keep(string? line)
    {
        if (line == null) return;
        lock (gate)
        {
            output.AppendLine(line);
            Monitor.PulseAll(gate);
        }
    }

    public string Output
    {
        get { lock (gate) return output.ToString(); }
    }

    /// <summary>The first output line that matches, waiting at most the limit for it.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (true)
            {
                foreach (var line in output.ToString().Split('\n'))
                    if (match(line.TrimEnd('\r'))) return line.TrimEnd('\r');
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited)
                    throw new TimeoutException($"no such line from the server within {limit.TotalSeconds} s (exited: {process.HasExited}):\n{output}");
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(15) };
    /// <summary>What the server holds now, as its diagnostics page ("/diagnostics") tells.</summary>
    public async Task<ServerStatus> Status()
    {
        var text = await http.GetStringAsync(Url.TrimEnd('/') + RoomHubNames.DiagnosticsPath);
        return JsonSerializer.Deserialize(text, StatusJson.Default.ServerStatus) ?? throw new InvalidDataException("no status: " + text);
    }

    /// <summary>
    /// What the server has carried since it started: its "traffic" line, asked for on its standard
    /// input and waited for at most the limit; collect has the server collect its garbage first, so
    /// the heap figure is the live heap.
    /// </summary>
    public ServerTraffic Traffic(bool collect = false, TimeSpan? limit = null)
    {
        const string Prefix = "traffic ";
        int before;
        lock (gate) before = CountLines(Prefix);
        process.StandardInput.WriteLine(collect ? "traffic collect" : "traffic");
        process.StandardInput.Flush();
        var wait = limit ?? TimeSpan.FromSeconds(30);
        var until = DateTime.UtcNow + wait;
        lock (gate)
        {
            while (true)
            {
                var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith(Prefix, StringComparison.Ordinal)).ToList();
                if (lines.Count > before) return ServerTraffic.Parse(lines[before]);
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited)
                    throw new TimeoutException($"no traffic line from the server within {wait.TotalSeconds} s (exited: {process.HasExited})");
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    int CountLines(string prefix)
    {
        int n = 0;
        foreach (var line in output.ToString().Split('\n'))
            if (line.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    /// <summary>The process's exit code once it has exited.</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>
    /// Stops the process where it stands (SIGSTOP), as a hung server or a cut network would: its
    /// sockets stay open and nothing answers. <see cref="Thaw"/> lets it go on; Dispose ends it either way.
    /// </summary>
    public void Freeze() => Signal(SigStop);

    /// <summary>Lets a frozen process go on (SIGCONT).</summary>
    public void Thaw() => Signal(SigCont);

    const int SigCont = 18, SigStop = 19;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    void Signal(int signal)
    {
        if (!process.HasExited && SendSignal(process.Id, signal) != 0)
            throw new InvalidOperationException($"signal {signal} to {process.Id} failed: {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Ends the server at once (as a crash or a pulled plug would).</summary>
    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        // A frozen process is let go before its kill, so nothing is left stopped.
        try { Thaw(); } catch (InvalidOperationException) { }
        Kill();
        process.Dispose();
    }
}

/// <summary>The diagnostics page's JSON, in the web's names, made when the code is built.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ServerStatus))]
internal sealed partial class StatusJson : System.Text.Json.Serialization.JsonSerializerContext;
