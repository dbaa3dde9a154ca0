using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>Runs the real host in this process, as the command line would, and reads its lines.</summary>
static class HostRun
{
    /// <summary>The host's output lines for these arguments; the run must end with exit code 0.</summary>
    public static string[] Lines(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, new Host(HostOptions.Parse(args), output).Run());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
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
}
