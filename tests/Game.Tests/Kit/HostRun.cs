using System.Diagnostics;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>Runs the real host, in this process or as a process of its own, as the command line would, and reads its lines.</summary>
static class HostRun
{
    /// <summary>The host's output lines for these arguments; the run must end with exit code 0.</summary>
    public static string[] Lines(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, new Host(HostOptions.Parse(args), output).Run());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The host's exit code and what it wrote to both outputs, run through its entry point as a player runs it.</summary>
    public static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try { return (Program.Main(args), output.ToString(), errors.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>The index of the first line after <paramref name="from"/> that ends with the text; fails when there is none.</summary>
    public static int After(string[] lines, int from, string text)
    {
        for (int i = from + 1; i < lines.Length; i++)
            if (lines[i].EndsWith(" " + text, StringComparison.Ordinal)) return i;
        // Text lines are left out of the message unless a text was looked for: they swamp the screens.
        var shown = text.StartsWith("text ", StringComparison.Ordinal) ? lines : lines.Where(l => !l.Contains(" text "));
        Assert.Fail($"no line '{text}' after line {from}:\n" + string.Join("\n", shown));
        return -1;
    }

    /// <summary>The output of the host run as a process of its own (as from the command line); it must end with exit code 0.</summary>
    public static string ProcessOutput(params string[] args)
    {
        var start = DotnetApp.StartInfo("StreetChase.Play.dll");
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(180_000), "the host did not finish");
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");
            return stdout.Result;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}
