using System.Diagnostics;

namespace StreetChase.View.Tests;

/// <summary>The test kit's host process: its output is read whole before a test judges the run.</summary>
public sealed class HostProcessTests
{
    [Fact]
    public void Every_line_a_process_wrote_is_read_once_it_has_ended()
    {
        // The last line comes after the process itself has ended (from a child that keeps its output
        // open): as a loaded machine's reader can lag behind a host's last lines.
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("seq 1 1000; (sleep 1; echo last) &");
        using var process = new HostProcess(start);
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(60)));
        var lines = process.Lines;
        Assert.Equal(1001, lines.Count);
        Assert.Equal("last", lines[^1]);
    }
}
