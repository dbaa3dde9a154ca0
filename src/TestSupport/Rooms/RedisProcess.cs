using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StreetChase.TestSupport;

/// <summary>
/// A Redis server (Debian's redis-server) of the test's own on 127.0.0.1 and a free port: in memory
/// only, or (durable) keeping its data in an append-only file in a folder of its own, as the room
/// server's guide runs it. Dispose ends it by its id, also when the test failed, and removes the folder.
/// </summary>
public sealed class RedisProcess : IDisposable
{
    public const string Executable = "redis-server";
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);

    Process process;
    readonly StringBuilder output = new();

    public int Port { get; }
    /// <summary>The folder of its append-only file; null when it keeps nothing on disk.</summary>
    public string? DataFolder { get; }
    /// <summary>Where servers find it: HOST:PORT.</summary>
    public string Address => "127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    RedisProcess(int port, bool durable)
    {
        Port = port;
        if (durable) DataFolder = Directory.CreateTempSubdirectory("streetchase-redis-").FullName;
        process = Launch();
    }

    /// <summary>Starts one on a free port; a port taken between its pick and its bind is picked again.</summary>
    public static RedisProcess Start(bool durable = false)
    {
        for (int attempt = 1; ; attempt++)
        {
            var redis = new RedisProcess(FreePort(), durable);
            if (redis.WaitUntilAnswering()) return redis;
            var failure = redis.Failed();
            redis.Dispose();
            if (attempt >= 5) throw failure;
        }
    }

    Process Launch()
    {
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var args = new List<string> { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1" };
        // Durable, as the guide runs it: every write in the file, written out each second.
        if (DataFolder != null) args.AddRange(new[] { "--dir", DataFolder, "--appendonly", "yes", "--appendfsync", "everysec" });
        else args.AddRange(new[] { "--appendonly", "no" });
        args.AddRange(new[] { "--save", "", "--daemonize", "no", "--protected-mode", "yes" });
        foreach (var a in args) start.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{Executable} is needed for the cluster tests (apt-get install -y redis-server): {e.Message}");
        }
        p.OutputDataReceived += (_, e) => Keep(e.Data);
        p.ErrorDataReceived += (_, e) => Keep(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    void Keep(string? line)
    {
        if (line == null) return;
        lock (output) output.AppendLine(line);
    }

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    Exception Failed() => new InvalidOperationException($"redis-server did not answer on {Address}:\n{Output}");

    bool WaitUntilAnswering()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < StartLimit && !process.HasExited)
        {
            if (Ping()) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>True when the server answers PING.</summary>
    public bool Ping() => Ask("PING"u8) is { } reply && reply.StartsWith("+PONG", StringComparison.Ordinal);

    /// <summary>How many keys the server holds now (DBSIZE); -1 while it does not answer.</summary>
    public long KeyCount() =>
        Ask("DBSIZE"u8) is { } reply && reply.StartsWith(':')
            ? long.Parse(reply.AsSpan(1).TrimEnd("\r\n"), System.Globalization.CultureInfo.InvariantCulture) : -1;

    /// <summary>The server's reply to one short command (its first bytes); null while it does not answer.</summary>
    string? Ask(ReadOnlySpan<byte> command)
    {
        try
        {
            using var client = new TcpClient();
            client.ReceiveTimeout = client.SendTimeout = 1000;
            client.Connect(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            stream.Write(command);
            stream.Write("\r\n"u8);
            var buffer = new byte[32];
            int n = stream.Read(buffer, 0, buffer.Length);
            return Encoding.ASCII.GetString(buffer, 0, n);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return null;
        }
    }

    /// <summary>Ends the server at once.</summary>
    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>Starts it again on its port after a kill (an outage of the store): empty, or a durable one with what its file holds.</summary>
    public void Restart()
    {
        Kill();
        process.Dispose();
        process = Launch();
        if (!WaitUntilAnswering()) throw Failed();
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        if (DataFolder != null)
        {
            try { Directory.Delete(DataFolder, true); }
            catch (IOException) { }
        }
    }
}
