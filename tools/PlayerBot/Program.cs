namespace StreetChase.PlayerBot;

/// <summary>
/// Records and checks the golden runs (tests/Game.Tests/GoldenRuns), from the repository root:
///   dotnet run -c Release --project tools/PlayerBot -- record [NAME ...]   re-record (all when no name)
///   dotnet run -c Release --project tools/PlayerBot -- output [NAME ...]   re-record the output only, from the recorded scripts
///   dotnet run -c Release --project tools/PlayerBot -- check [NAME ...]    replay and compare
///   dotnet run -c Release --project tools/PlayerBot -- list
///   ... -- prepare NAME DIR     the run's saved state written into DIR; prints the host's arguments
///   ... -- progress DIR LEVEL   what DIR holds of the map: "unlocked N stars S" (scripts/kill-saves.sh)
///   ... -- host [--state KEY=VALUE ...] [--bot OPTIONS] -- HOSTARGS   one host run with the bot playing along (a racer)
///   ... -- soak [--from N] [--to N] [--seeds N] [--seconds S] [--jobs N]   every map level played by the bot
/// scripts/record-golden.sh wraps the first, scripts/soak.sh the soak.
/// </summary>
public static class Program
{
    const string Usage = "usage: PlayerBot record|output|check|list [NAME ...] | soak [OPTIONS]";

    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "soak") return Soak.Run(args[1..]);
        if (args.Length >= 1 && args[0] == "host") return HostWithBot.Run(args[1..], Console.Out, Console.Error);
        if (args.Length == 4 && args[0] == "soak-run")
        {
            // One run of the soak, in a process of its own; its parent reads the one result line.
            var c = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine(Soak.RunOne(int.Parse(args[1], c), int.Parse(args[2], c), double.Parse(args[3], c), Console.Error).Line());
            return 0;
        }
        if (args.Length >= 2 && args[0] == "trace")
        {
            // Plays a run with the bot and prints what the bot sees, for tuning it.
            string? r = GoldenRun.RepositoryRoot(Environment.CurrentDirectory);
            var run = GoldenRun.Load(Directory.Exists(args[1]) ? args[1] : Path.Combine(GoldenRun.RunsFolder(r!), args[1]));
            var bot = new Bot(run.Bot ?? new BotOptions()) { Trace = Console.Out, TraceEvery = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0.25 };
            Console.Write(run.Play(run.ReadHand(), bot));
            Console.Write(bot.Script);
            return 0;
        }
        if (args.Length == 3 && args[0] == "prepare")
        {
            // Writes a run's saved state into a folder and prints the host's arguments to replay it there, one a line.
            string? r = GoldenRun.RepositoryRoot(Environment.CurrentDirectory);
            var run = GoldenRun.Load(Directory.Exists(args[1]) ? args[1] : Path.Combine(GoldenRun.RunsFolder(r!), args[1]));
            foreach (var a in run.Prepare(args[2])) Console.WriteLine(a);
            return 0;
        }
        if (args.Length == 3 && args[0] == "progress")
        {
            // What a data folder holds of the map's progress: "unlocked N stars S" for level LEVEL.
            Console.WriteLine(SavedProgress.Describe(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)));
            return 0;
        }
        if (args.Length == 0 || args[0] is not ("record" or "output" or "check" or "list"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string? root = GoldenRun.RepositoryRoot(Environment.CurrentDirectory);
        if (root == null)
        {
            Console.Error.WriteLine("run this from the repository (no StreetChase.slnx above the current folder)");
            return 2;
        }
        List<GoldenRun> runs;
        try
        {
            runs = GoldenRun.All(GoldenRun.RunsFolder(root));
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var names = args.Skip(1).ToHashSet(StringComparer.Ordinal);
        foreach (var unknown in names.Where(n => runs.All(r => r.Name != n)))
        {
            Console.Error.WriteLine($"no recorded run '{unknown}' (list shows them)");
            return 2;
        }
        if (names.Count > 0) runs = runs.Where(r => names.Contains(r.Name)).ToList();

        int failed = 0;
        foreach (var run in runs)
        {
            switch (args[0])
            {
                case "list":
                    Console.WriteLine($"{run.Name}: {string.Join(' ', run.Args)}{(run.Bot != null ? " (bot)" : "")}{(run.UsesFixture ? " (fixture)" : "")}");
                    break;
                case "record":
                    {
                        string? problem = run.Record();
                        Console.WriteLine(problem ?? $"{run.Name}: recorded ({GoldenRun.Lines(run.ReadDigest() ?? "").Length} lines)");
                        if (problem != null) failed++;
                        break;
                    }
                case "output":
                    {
                        string? problem = run.RecordOutput();
                        Console.WriteLine(problem ?? $"{run.Name}: output recorded ({GoldenRun.Lines(run.ReadDigest() ?? "").Length} lines)");
                        if (problem != null) failed++;
                        break;
                    }
                case "check":
                    {
                        var expected = run.ReadDigest();
                        string? problem = expected == null ? "not recorded yet" : GoldenRun.FirstDifference(expected, run.Replay());
                        if (problem == null && run.WrongSaved() is { Count: > 0 } wrong) problem = string.Join("; ", wrong);
                        Console.WriteLine($"{run.Name}: {problem ?? "same"}");
                        if (problem != null) failed++;
                        break;
                    }
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
