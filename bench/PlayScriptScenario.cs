/*
 * Times a shell script from process start to exit in a throwaway copy of the repository, so
 * nothing an earlier build left untracked is there to help it. Run finds the root, has CopyTracked
 * fill a temporary folder, then goes through Timed once for the first run and several more times
 * for the later ones, before handing the same script to ColdScenario.Chase. The order matters: the
 * later timings count on what the first run built in the copy. A step that fails prints a line and
 * ends the scenario, and the copy is deleted on the way out.
 */
using System.Diagnostics;
using System.Globalization;

namespace StreetChase.Bench;

/// <summary>
/// The README's run command (scripts/play.sh) as a new player meets it: in a copy of the
/// repository's files (a fresh clone's state, edits in the working tree included) the first run
/// builds the host, the second runs it, and the golden chase is timed through the script.
/// </summary>
public static class PlayScriptScenario
{
    const int Tries = 3;
    static readonly string[] Thirty = { "--fresh", "--seconds", "30" };

    public static void Run(Runner run)
    {
        string? root = RepositoryRoot();
        if (root == null) { Console.WriteLine("play               scripts/play.sh not found (run the bench from the repository)"); return; }
        string copy = Path.Combine(Path.GetTempPath(), "streetchase-play-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            if (!CopyTracked(root, copy)) { Console.WriteLine("play               could not list the repository's files (git ls-files)"); return; }
            string script = Path.Combine(copy, "scripts", "play.sh");

            // A first build uses every core the machine gives, not the one the bench is pinned to.
            var (first, firstCode, firstErr) = Timed(script, Thirty, widen: true);
            if (firstCode != 0) { Console.WriteLine($"play               the first run ended with exit code {firstCode}: {firstErr.Trim()}"); return; }
            // The script's error output is the only evidence of a native build, so this text must
            // match what the script prints. Without it the goal is missed, but the later runs are
            // still timed.
            bool native = firstErr.Contains("built in", StringComparison.Ordinal);
            run.ReportLine("play-first", string.Create(CultureInfo.InvariantCulture, $"{first,8:F1} s"),
                "reference: a fresh clone's first run, the native build included (about 80 s unloaded)", native);
            if (!native) Console.WriteLine("play-first         no native build: " + firstErr.Trim());

            var walls = new List<double>();
            for (int i = 0; i < Tries; i++)
            {
                var (wall, code, err) = Timed(script, Thirty, widen: false);
                if (code != 0) { Console.WriteLine($"play-warm          exit code {code}: {err.Trim()}"); return; }
                walls.Add(wall);
            }
            walls.Sort();
            // The middle of the sorted times, so one slow run does not decide: 0.52, 0.55 and 0.71
            // give index 3 / 2 = 1, hence 0.55.
            double w = walls[walls.Count / 2];
            run.ReportLine("play-warm", string.Create(CultureInfo.InvariantCulture, $"{w,8:F2} s (median; {string.Join(" ", walls.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))})"),
                "a later run of --fresh --seconds 30, exec to exit, within 0.6 s", w <= 0.6);

            ColdScenario.Chase(run, "play", "scripts/play.sh", "bash", new[] { script }, 1.67, startupLines: false);
        }
        finally
        {
            // A failed delete must not hide the result or an earlier exception. This also covers a
            // copy that was never created, as a missing directory is an IOException.
            try { Directory.Delete(copy, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static (double wall, int code, string err) Timed(string script, string[] args, bool widen)
    {
        // With 8 processors the widened command is taskset -c 0-7 bash script; otherwise bash
        // inherits the bench's own pinning.
        var start = new ProcessStartInfo(widen && File.Exists("/usr/bin/taskset") ? "/usr/bin/taskset" : "bash")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (start.FileName != "bash")
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("0-" + (AllCores() - 1).ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add("bash");
        }
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        // Both pipes are drained at once: a child blocked on a full error pipe would never close
        // its output, and the next line would wait forever.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        return (wall, p.ExitCode, err.Result);
    }

    /// <summary>The machine's processors (a pinned runtime sees only its one).</summary>
    static int AllCores()
    {
        try
        {
            // Counted from the system's list because Environment.ProcessorCount respects the
            // pinning; that is only the fallback.
            return File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal));
        }
        catch (IOException) { return Environment.ProcessorCount; }
    }

    static string? RepositoryRoot()
    {
        // Searches upward from the current directory, so starting in a subfolder works too.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "scripts", "play.sh"))) return d.FullName;
        return null;
    }

    /// <summary>Copies every file git tracks, as the working tree holds it now.</summary>
    static bool CopyTracked(string root, string into)
    {
        var start = new ProcessStartInfo("git") { UseShellExecute = false, RedirectStandardOutput = true, WorkingDirectory = root };
        start.ArgumentList.Add("ls-files");
        // Names end in NUL and come unquoted, so spaces and non-ASCII letters survive the split.
        start.ArgumentList.Add("-z");
        using var p = Process.Start(start)!;
        string listed = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) return false;
        foreach (var name in listed.Split('\0', StringSplitOptions.RemoveEmptyEntries))
        {
            string from = Path.Combine(root, name);
            // Git still lists a tracked file that was deleted from the working tree but not from
            // the index.
            if (!File.Exists(from)) continue;
            string to = Path.Combine(into, name);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
        }
        return true;
    }
}
