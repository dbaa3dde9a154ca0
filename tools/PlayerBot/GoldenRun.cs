using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using StreetChase.Play;

namespace StreetChase.PlayerBot;

/// <summary>
/// One recorded run: a folder holding
///   run.txt     what the run shows ('#' comments), the host's arguments ("args ..."), optionally
///               "bot OPTIONS" (the bot plays along when recording), "fixture" (the saved state in
///               fixture/ is copied and booted with --data), "fixture KEY=VALUE ..." (a saved state of
///               these values, by playerPref_ name or by stored key, is written through the game's
///               store and booted with --data) and "expect TEXT" lines that the output must show in
///               that order (a --services file is named from the run's folder); "saved KEY=VALUE ..." values (named as in a fixture) the data folder
///               must hold when the run has ended, read through the game's store as a restart would;
///   hand.txt    the gestures written by hand (when the bot records, its own join them in input.txt);
///   input.txt   the script the replay plays;
///   digest.txt  the host's output as recorded, digest lines and hash included.
/// </summary>
public sealed class GoldenRun
{
    public const string RunFile = "run.txt", HandFile = "hand.txt", InputFile = "input.txt", DigestFile = "digest.txt", FixtureFolder = "fixture";

    public string Name { get; }
    public string Folder { get; }
    public List<string> Args { get; } = new();
    public BotOptions? Bot { get; private set; }
    public bool UsesFixture { get; private set; }
    /// <summary>Saved values the run starts from: (playerPref_ name or stored key, value as text).</summary>
    public List<(string Key, string Value)> FixtureValues { get; } = new();
    public List<string> Expect { get; } = new();
    /// <summary>Values the data folder must hold after the run: (playerPref_ name or stored key, value as text).</summary>
    public List<(string Key, string Value)> SavedValues { get; } = new();
    /// <summary>What the data folder held of <see cref="SavedValues"/> after the last play, in their order.</summary>
    public List<(string Key, string Value)> LastSaved { get; } = new();

    GoldenRun(string folder)
    {
        Folder = folder;
        Name = Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
    }

    /// <summary>Reads a run's run.txt; a bad line throws <see cref="FormatException"/> naming it.</summary>
    public static GoldenRun Load(string folder)
    {
        var run = new GoldenRun(folder);
        string file = Path.Combine(folder, RunFile);
        var lines = File.ReadAllLines(file);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space], rest = space < 0 ? "" : line[(space + 1)..].Trim();
            switch (word)
            {
                case "args": run.Args.AddRange(rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)); break;
                case "bot": run.Bot = BotOptions.Parse(rest); break;
                case "fixture":
                    run.UsesFixture = true;
                    Pairs(rest, file, i, run.FixtureValues);
                    break;
                case "expect": run.Expect.Add(rest); break;
                case "saved": Pairs(rest, file, i, run.SavedValues); break;
                default: throw new FormatException($"{file} line {i + 1}: unknown entry '{word}' (args, bot, fixture, expect, saved)");
            }
        }
        if (run.Args.Contains("--data") || run.Args.Contains("--input") || run.Args.Contains("--input-file") || run.Args.Contains("--realtime"))
            throw new FormatException($"{file}: the run gives its saved state and input itself (no --data, --input, --input-file or --realtime)");
        if (!run.Args.Contains("--digest")) run.Args.Add("--digest");
        // A services file is named from the run's own folder.
        int services = run.Args.IndexOf("--services");
        if (services >= 0 && services + 1 < run.Args.Count && !Path.IsPathRooted(run.Args[services + 1]))
            run.Args[services + 1] = Path.GetFullPath(Path.Combine(folder, run.Args[services + 1]));
        return run;
    }

    static void Pairs(string rest, string file, int line, List<(string, string)> into)
    {
        foreach (var pair in rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) throw new FormatException($"{file} line {line + 1}: '{pair}' is not KEY=VALUE");
            into.Add((pair[..eq], pair[(eq + 1)..]));
        }
    }

    /// <summary>Every run under a folder, by name.</summary>
    public static List<GoldenRun> All(string root) =>
        Directory.GetDirectories(root).Where(d => File.Exists(Path.Combine(d, RunFile)))
            .OrderBy(d => d, StringComparer.Ordinal).Select(Load).ToList();

    public string ReadInput() => ReadOrEmpty(InputFile);
    public string ReadHand() => ReadOrEmpty(HandFile);
    public string? ReadDigest() => File.Exists(Path.Combine(Folder, DigestFile)) ? File.ReadAllText(Path.Combine(Folder, DigestFile)) : null;

    string ReadOrEmpty(string name) => File.Exists(Path.Combine(Folder, name)) ? File.ReadAllText(Path.Combine(Folder, name)) : "";

    /// <summary>Plays the run through the host in this process: the script given, and the bot along with it if one is given.</summary>
    public string Play(string script, IHostPlayer? bot = null)
    {
        string? data = null;
        var args = new List<string>(Args);
        LastSaved.Clear();
        if (!UsesFixture && SavedValues.Count > 0)
        {
            // The saved values are read after the run: a fresh run starts from an empty folder of ours.
            data = Path.Combine(Path.GetTempPath(), "streetchase-golden-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            args.Remove("--fresh");
            args.Add("--data");
            args.Add(data);
        }
        else if (UsesFixture)
        {
            data = Path.Combine(Path.GetTempPath(), "streetchase-golden-" + Guid.NewGuid().ToString("N"));
            if (FixtureValues.Count > 0) SavedState.Write(data, FixtureValues);
            else CopyFolder(Path.Combine(Folder, FixtureFolder), data);
            args.Add("--data");
            args.Add(data);
        }
        args.Add("--input");
        args.Add(script);
        try
        {
            var output = new StringWriter();
            var host = new Host(HostOptions.Parse(args.ToArray()), output, TextWriter.Null) { Player = bot };
            int code = host.Run();
            if (code != ExitCodes.Done) throw new InvalidOperationException($"run {Name}: the host ended with exit code {code}");
            if (data != null && SavedValues.Count > 0) LastSaved.AddRange(SavedState.Read(data, SavedValues));
            return Normalise(output.ToString());
        }
        finally
        {
            if (data != null) try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes the run's saved state into data (which must not exist yet) and gives the host's
    /// arguments that replay the run there: its own (but --fresh), --data and --input-file input.txt.
    /// </summary>
    public List<string> Prepare(string data)
    {
        if (FixtureValues.Count > 0) SavedState.Write(data, FixtureValues);
        else if (UsesFixture) CopyFolder(Path.Combine(Folder, FixtureFolder), data);
        else Directory.CreateDirectory(data);
        // A fresh run starts from the empty folder instead of a temporary one.
        return new List<string>(Args.Where(a => a != "--fresh")) { "--data", data, "--input-file", Path.GetFullPath(Path.Combine(Folder, InputFile)) };
    }

    /// <summary>Replays input.txt.</summary>
    public string Replay() => Play(ReadInput());

    static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) throw new DirectoryNotFoundException($"no saved-state fixture '{from}'");
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public static string Normalise(string output) => output.Replace("\r\n", "\n");

    /// <summary>The saved values the last play left other than the run expects, as "KEY=VALUE (expected V)".</summary>
    public List<string> WrongSaved()
    {
        var wrong = new List<string>();
        for (int i = 0; i < SavedValues.Count; i++)
        {
            var (key, value) = SavedValues[i];
            string got = i < LastSaved.Count ? LastSaved[i].Value : "(not read)";
            if (got != value) wrong.Add($"saved {key}={got} (expected {value})");
        }
        return wrong;
    }

    /// <summary>The expected lines this output fails to show in order (none: all shown).</summary>
    public List<string> MissingExpectations(string output)
    {
        var lines = Lines(output);
        var missing = new List<string>();
        int at = 0;
        foreach (var e in Expect)
        {
            int found = -1;
            for (int i = at; i < lines.Length; i++)
                if (lines[i].Contains(e, StringComparison.Ordinal)) { found = i; break; }
            if (found < 0) missing.Add(e);
            else at = found + 1;
        }
        return missing;
    }

    public static string[] Lines(string output) => Normalise(output).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Null when the outputs are the same line for line; else the first line that differs, with the
    /// game time it was printed at and how many script entries had started by then.
    /// </summary>
    public static string? FirstDifference(string expected, string actual)
    {
        var e = Lines(expected);
        var a = Lines(actual);
        for (int i = 0; i < Math.Max(e.Length, a.Length); i++)
        {
            string? x = i < e.Length ? e[i] : null, y = i < a.Length ? a[i] : null;
            if (x == y) continue;
            string time = TimeOf(x ?? y!);
            return $"line {i + 1} differs at game time {time} s (script entries started by then: {InputsBefore(a, i)}):\n" +
                   $"  expected: {x ?? "(no more lines)"}\n" +
                   $"  actual:   {y ?? "(no more lines)"}";
        }
        return null;
    }

    static string TimeOf(string line)
    {
        int space = line.IndexOf(' ');
        return space > 0 ? line[..space] : "?";
    }

    static readonly Regex InputCount = new(@" input=(\d+)$", RegexOptions.Compiled);

    static string InputsBefore(string[] lines, int i)
    {
        for (int k = Math.Min(i, lines.Length - 1); k >= 0; k--)
            if (InputCount.Match(lines[k]) is { Success: true } m) return m.Groups[1].Value;
        return "0";
    }

    /// <summary>
    /// Records the run: plays it (with the bot when the run asks for one), writes input.txt and
    /// digest.txt, and checks that the script alone replays the same output and shows every expected line.
    /// Gives what went wrong, or null.
    /// </summary>
    public string? Record()
    {
        string hand = ReadHand();
        string script = hand, output;
        if (Bot != null)
        {
            var bot = new Bot(Bot);
            output = Play(hand, bot);
            script = MergeScripts(hand, bot.Script);
            string replay = Play(script);
            if (FirstDifference(output, replay) is { } diff) return $"run {Name}: the bot's script does not replay its run: {diff}";
        }
        else output = Play(script);
        var missing = MissingExpectations(output);
        missing.AddRange(WrongSaved());
        File.WriteAllText(Path.Combine(Folder, InputFile), script.EndsWith('\n') || script.Length == 0 ? script : script + "\n");
        File.WriteAllText(Path.Combine(Folder, DigestFile), output);
        return missing.Count == 0 ? null : $"run {Name}: recorded, but the output does not show, in order: " + string.Join(" | ", missing);
    }

    /// <summary>
    /// Records the output again from the recorded script, the bot left out (for a change to what the
    /// host prints only: the run plays as before). Returns a problem, or null.
    /// </summary>
    public string? RecordOutput()
    {
        string output = Replay();
        var missing = MissingExpectations(output);
        missing.AddRange(WrongSaved());
        File.WriteAllText(Path.Combine(Folder, DigestFile), output);
        return missing.Count == 0 ? null : $"run {Name}: recorded, but the output does not show, in order: " + string.Join(" | ", missing);
    }

    /// <summary>The hand-written lines, then the bot's, as one script (the parser orders by time, keeping this order at equal times).</summary>
    public static string MergeScripts(string hand, string bot)
    {
        var sb = new StringBuilder();
        sb.Append("# written by hand\n");
        foreach (var line in hand.Replace("\r\n", "\n").Split('\n'))
            if (line.Trim().Length > 0) sb.Append(line.Trim()).Append('\n');
        sb.Append("# given by the player bot\n");
        sb.Append(bot);
        return sb.ToString();
    }

    /// <summary>The repository folder: the nearest parent holding StreetChase.slnx.</summary>
    public static string? RepositoryRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "StreetChase.slnx"))) return d.FullName;
        return null;
    }

    public static string RunsFolder(string root) => Path.Combine(root, "tests", "Game.Tests", "GoldenRuns");

    internal static string Invariant(double v) => v.ToString(CultureInfo.InvariantCulture);
}
