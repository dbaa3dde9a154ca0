using System.Text.RegularExpressions;
using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>
/// Every example command of the README and of docs/ is accounted for: each host command is run through the
/// host with its arguments and shows, in order, what the text around it says it shows; every other command
/// names a program, script or folder that is there and takes the options and names the command gives it.
/// A command found in the pages that no row covers fails, so a new example comes with its check.
/// </summary>
[Collection("Game")]
public sealed partial class DocCommandsTests
{
    static string Root => GoldenRun.RepositoryRoot(AppContext.BaseDirectory)!;

    /// <summary>The pages: the README first, then docs/ by name.</summary>
    static IEnumerable<(string name, string text)> Pages()
    {
        yield return ("README.md", File.ReadAllText(Path.Combine(Root, "README.md")));
        foreach (var page in Directory.GetFiles(Path.Combine(Root, "docs"), "*.md").Order(StringComparer.Ordinal))
            yield return ("docs/" + Path.GetFileName(page), File.ReadAllText(page));
    }

    /// <summary>The words a command line starts with.</summary>
    static readonly string[] Starts = { "scripts/", "bash ", "dotnet ", "redis-server ", "curl ", "git ", "out/" };

    [GeneratedRegex(@"`([^`]+)`")]
    private static partial Regex InlineCode();

    /// <summary>
    /// The pages' commands: indented lines (outside fenced blocks) that start with a command word, and inline
    /// code that starts with one and has arguments. Sample output and file contents start otherwise.
    /// </summary>
    static List<(string page, string command)> Commands()
    {
        var found = new List<(string, string)>();
        foreach (var (name, text) in Pages())
        {
            bool fenced = false;
            var prose = new System.Text.StringBuilder();
            foreach (var raw in text.Split('\n'))
            {
                if (raw.TrimStart().StartsWith("```", StringComparison.Ordinal)) fenced = !fenced;
                if (!fenced && raw.StartsWith("    ", StringComparison.Ordinal))
                {
                    // A shell comment after the command explains it.
                    var line = Regex.Replace(raw, @"\s+#\s.*$", "").Trim();
                    if (IsCommand(line)) found.Add((name, line));
                    continue;
                }
                prose.Append(raw).Append('\n');
            }
            foreach (Match m in InlineCode().Matches(prose.ToString()))
            {
                var code = Regex.Replace(m.Groups[1].Value, @"\s+", " ").Trim();
                if (IsCommand(code) && code.Contains(' ')) found.Add((name, code));
            }
        }
        return found;
    }

    /// <summary>A line that starts with a command word; a first word holding a placeholder (out/host/&lt;hash&gt;) is a path.</summary>
    static bool IsCommand(string line) =>
        Starts.Any(s => line.StartsWith(s, StringComparison.Ordinal)) && !line.Split(' ')[0].Contains('<');

    /// <summary>The host's arguments of a command that runs the host, or null when it runs something else.</summary>
    static string[]? HostArguments(string command)
    {
        string[] programs = { "scripts/play.sh ", "out/native/StreetChase.Play ", "dotnet out/play/StreetChase.Play.dll " };
        foreach (var p in programs)
            if (command.StartsWith(p, StringComparison.Ordinal)) return ReadmeExamplesTests.Words(command[p.Length..]);
        int dashes = command.IndexOf(" -- ", StringComparison.Ordinal);
        if (command.StartsWith("dotnet run ", StringComparison.Ordinal) && command.Contains("--project src/Play ", StringComparison.Ordinal) && dashes > 0)
            return ReadmeExamplesTests.Words(command[(dashes + 4)..]);
        return null;
    }

    /// <summary>
    /// The host commands: a fragment that finds the command (a leading '=' asks for the whole command), the exit
    /// code, and the lines the text says it shows, in order (each the end of an output line).
    /// </summary>
    static readonly (string holding, int code, string[] shows)[] HostRows =
    {
        // README: the first run; on a new machine it starts with an empty saved state.
        ("=scripts/play.sh --seconds 30", 0, new[] { "intro fly-over started", "intro fly-over ended", "screen Screen_HomeScreen" }),
        // README, first session: the home screen's buttons once the fly-over ends at about 16 s.
        ("=scripts/play.sh --fresh --buttons --seconds 19", 0, new[]
        {
            "15.867 screen Screen_HomeScreen", "15.867 buttons 12", "15.867 button HomeScreenCanvas/Missions \"Mission\" at 160 260",
            "15.867 button HomeScreenCanvas/ChaseBtn \"Chase\" at 160 200",
        }),
        // README: the nick-name entry (field and OK), the map's levels, level 1's briefing.
        ("--buttons --seconds 40 --input \"18 tap 160 260; 19 tap 160 246", 0, new[]
        {
            "button EditNickNameCanvas/MasterObj/InputField \"Click...\" at 160 246", "button EditNickNameCanvas/MasterObj/Button \"OK\" at 160 182",
            "button EditNickNameCanvas/MasterObj/InputField \"Alice\" at 160 246",
            "screen Screen_MapScreen", "map level 1 at 202 152: open, stars 0", "map level 2 at 135 176: locked",
            "screen Screen_MissionInfoScreen", "button MissionInfoCanvas/MasterObj/TapToContinue \"Tap to continue...\" at 160 240",
        }),
        // README: level 1 won by answering the tutorial hand's gestures, then the map after Next.
        ("--buttons --seconds 70 --input", 0, new[]
        {
            "screen Screen_Tutorial", "39.150 text TutorialHandTapCanvas/AnimText \"Swipe right to move right\"",
            "45.150 text TutorialHandTapCanvas/AnimText \"Swipe left to move left\"", "47.183 text TutorialHandTapCanvas/AnimText \"Swipe down to slide\"",
            "63.217 screen Screen_MissionCompleted", "button MissionEndCanvas/NextMsn \"Next\" at 245 30",
            "screen Screen_MapScreen", "map level 1: open, stars 3", "map level 2: open, stars 0",
        }),
        // The host: a short script; it boots and ends with its summary.
        ("=scripts/play.sh --seconds 12 --input \"2.5 swipe left; 3.0 tap 160 240; 4.0 key escape\"", 0, new[] { "startup done", "summary frames 720, game time 12.000 s, screen Screen_None" }),
        ("=scripts/play.sh --input-file play.txt", 0, new[] { "screen Screen_HomeScreen", "summary frames 1800, game time 30.000 s, screen Screen_HomeScreen" }),
        // The host: Chase, the robbery, the run, an obstacle and the revive offer.
        ("--saved playerPref_Tutorial=1 --seed 2 --seconds 45 --input \"17 tap 160 200; 24 swipe left", 0, new[]
        {
            "screen Screen_HomeScreen", "screen Screen_GameScreen", "screen Screen_SurviveScreen", "canvas shown SaveMeAlertCanvas",
        }),
        // The host: the daily challenges from unlocked level 11: the list, the first day's briefing, its run.
        ("--saved unlocklevelpointkey=11", 0, new[]
        {
            "screen Screen_DailyChallenge", "text DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/0/Days \"Day\\n1\"",
            "button DailyChallengeScreenCanvas/DailyChallengesScroll/Contents/1 \"1\" at 160 256",
            "screen Screen_MissionInfoScreen", "button MissionInfoCanvas/MasterObj/TapToContinue \"Tap to continue...\" at 160 240",
            "24.017 screen Screen_GameScreen",
        }),
        // The host: the 25th life 3 minutes of the phone's clock after the start (150.5 s of them skipped at 17 s).
        ("--saved playerPref_currentLifeCount=24", 0, new[]
        {
            "text HomeScreenCanvas/LifeIcon/LifeCount \"24\"", "17.000 clock 2025-06-01T00:02:47.500Z", "29.500 text HomeScreenCanvas/LifeIcon/LifeCount \"25\"",
        }),
        // The host: the login scene, its button, the publisher's login and the game scene.
        ("--scene Loading --seconds 22", 0, new[] { "publisher call Login", "publisher reply OnLoginFinish \"1\"", "scene Game", "screen Screen_HomeScreen" }),
        // The host: the revive offer's video answered "0": no revive, the chase results.
        ("--publisher ShowRewardVideoAd=0", 0, new[]
        {
            "screen Screen_SurviveScreen", "publisher call ShowRewardVideoAd", "publisher reply SuccessReward \"0\"", "screen Screen_GameOverScreen",
        }),
        // The host: a digest run of play.txt, the sample line and the hash line.
        ("--digest --seconds 20 --input-file play.txt", 0, new[]
        {
            "3.000 digest 3 screen=Screen_None path=0 point=0 dist=0.000 lane=0.000 robber=- robberdist=- energy=1.000 score=0 coins=100+0 keys=3 lives=25 input=2",
            "20.000 digest sha256 cc920c6d2f9edce21164395bfdaa86f02140c931d1a3582e0883611ee79a7e83 over 20 lines",
        }),
        // game.md: the fresh install's way to level 1's tutorial run; without the gestures the briefing comes back.
        ("--fresh --seconds 45 --input", 0, new[]
        {
            "text EditNickNameCanvas/MasterObj/InputField/Placeholder \"Click...\"", "screen Screen_MapScreen", "map level 1: open, stars 0",
            "screen Screen_MissionInfoScreen", "screen Screen_Tutorial", "street 25", "screen Screen_MissionInfoScreen",
        }),
        // game.md: with the gestures the robber tires on street 23 and level 1 is won.
        ("--fresh --seconds 66 --input", 0, new[] { "screen Screen_Tutorial", "street 23", "63.217 screen Screen_MissionCompleted", "summary map level 1: stars saved 3, unlocked level 2" }),
        // game.md: the five tutorial levels in one session, then Home, the alert and the chase at about 293 s.
        ("--seed 18 --seconds 300", 0, new[]
        {
            "screen Screen_MissionCompleted", "screen Screen_MissionCompleted", "screen Screen_MissionCompleted", "screen Screen_MissionCompleted",
            "screen Screen_MissionCompleted", "screen Screen_HomeScreen", "text HomeScreenCanvas/ChaseUnlockedAlert/Title \"Chase Unlocked\"",
            "293.467 screen Screen_GameScreen",
        }),
        // game.md: the character menu turned by a swipe started in its area, the arrow, and Home.
        ("--fresh --seconds 25 --input \"18 tap 160 70", 0, new[]
        {
            "screen Screen_Menu", "text MenuScreenCanvas/BuyBut/Price \"Ready\"", "text MenuScreenCanvas/BuyBut/Description \"Swift Suzy\"",
            "text MenuScreenCanvas/BuyBut/Description \"Big Bob\"", "screen Screen_HomeScreen",
        }),
        // game.md: a character on offer: offer price, badge, old price and time left; bought.
        ("offer_avatars=1704175200~3,40000", 0, new[]
        {
            "text MenuScreenCanvas/BuyBut/Price \"40000\"", "text MenuScreenCanvas/BuyBut/Description \"Super Agile\"", "text MenuScreenCanvas/OfferImg/OfferValue \"20%\"",
            "text MenuScreenCanvas/OldPrice/OldPriceVal \"50000\"", "text MenuScreenCanvas/OfferTime \"2 Days Left\"", "text MenuScreenCanvas/CoinImgBtn/Count \"0\"",
            "text MenuScreenCanvas/BuyBut/Price \"Ready\"",
        }),
        // game.md: the wheel's free spin by a fast drag, paid once it stops (2 lives on this seed).
        ("--seed 7 --seconds 40 --input \"18 tap 40 300", 0, new[]
        {
            "text LuckyWheelCanvas/MoreSpinLW/SpinCnt \"1\"", "text LuckyWheelCanvas/MoreSpinLW/NextSpinTime \"24:00:00\"",
            "text LuckyWheelCanvas/RewardInSpin \"2 Lives\"", "text LuckyWheelCanvas/BottomBg/HeartBg/LifeCnt \"27\"",
        }),
        // game.md: a Store pack bought with a video, online: 2,000 coins counting up from 100 to 2100.
        ("--fresh --online --seconds 24", 0, new[] { "screen Screen_PurchaseScreen", "publisher call ShowRewardVideoAd", "publisher reply SuccessReward \"1\"", "text ShopScreenCanvas/CoinImgBtn/Text \"2100\"" }),
        // game.md: the services file: the friend table at 16 s, the board with the own rank.
        ("--services tests/Game.Tests/Fixtures/Services/friends.txt", 0, new[] { "16.000 online friend table: 5 friends", "online board arrived: 30 ranked of 30, own rank 18" }),
        // bench.md and the README: the run the bench times.
        ("=scripts/play.sh --fresh --seconds 30", 0, new[] { "screen Screen_HomeScreen", "summary frames 1800, game time 30.000 s, screen Screen_HomeScreen" }),
        // bench.md: the published hosts.
        ("=dotnet out/play/StreetChase.Play.dll --seconds 30", 0, new[] { "screen Screen_HomeScreen", "game time 30.000 s" }),
        ("=out/native/StreetChase.Play --seconds 30", 0, new[] { "screen Screen_HomeScreen", "game time 30.000 s" }),
        // bench.md: the start-up counted, to "startup done" and the home screen.
        ("=out/native/StreetChase.Play --fresh --saved playerPref_Tutorial=1", 0, new[] { "startup done", "screen Screen_HomeScreen" }),
    };

    /// <summary>Host commands whose claims hang on a Debug build: a Release build refuses them, as the text says.</summary>
    static readonly (string holding, string[] debugShows)[] DebugRows =
    {
        ("--race-dev 6 --seed 7 --digest --seconds 40", new[] { "race start level 6 seed 7", "race t=1.000 seed=7 level=6 ..." }),
        ("--testers --seconds 20", new[] { "testers test canvas placed", "canvas shown TestingCanvas" }),
    };

    /// <summary>
    /// Commands that run something other than the host, or a host command with placeholders: the fragment that
    /// finds them, the file or folder that must be there (its .cs and .sh files hold what it takes), and names
    /// it must hold besides the command's own --options.
    /// </summary>
    static readonly (string holding, string place, string[] holds)[] OtherRows =
    {
        ("=scripts/play.sh --view", "src/Play", new[] { "--view" }),
        ("--view --hold --buttons --seconds 19", "src/Play", new[] { "--hold" }),
        ("--view --hold ...", "src/Play", new[] { "--hold" }),
        ("=bash scripts/test.sh", "scripts/test.sh", Array.Empty<string>()),
        ("=dotnet run --project src/Play -- ARGS", "src/Play/Play.csproj", Array.Empty<string>()),
        ("=dotnet run --project src/Play", "src/Play/Play.csproj", Array.Empty<string>()),
        ("--project bench -- --only play", "bench", new[] { "\"play\"" }),
        ("--only view --no-pin", "bench", new[] { "\"view\"" }),
        ("--only rooms --no-pin", "bench", new[] { "\"rooms\"" }),
        ("--only joins --no-pin", "bench", new[] { "\"joins\"" }),
        ("--only game-shop", "bench", new[] { "\"game-shop\"" }),
        ("--only lobby", "bench", new[] { "\"lobby\"" }),
        ("--only race-results", "bench", new[] { "\"race-results\"" }),
        ("--only race-standings --no-pin", "bench", new[] { "\"race-standings\"" }),
        ("--only race-traffic --no-pin", "bench", new[] { "\"race-traffic\"" }),
        ("=dotnet run -c Release --project bench", "bench/Bench.csproj", Array.Empty<string>()),
        ("Game.Tests.dll --scenario TwoRoomStart", "tests/Game.Tests", new[] { "\"--scenario\"", "TwoRoomStart" }),
        ("--project tools/MapPng -- --out city.png", "tools/MapPng", Array.Empty<string>()),
        ("--project tools/StarDb", "tools/StarDb", Array.Empty<string>()),
        ("--project tools/PlayerBot -- check", "tools/PlayerBot", new[] { "\"check\"", "\"list\"", "\"trace\"" }),
        ("=bash scripts/record-golden.sh", "scripts/record-golden.sh", Array.Empty<string>()),
        ("=bash scripts/record-golden.sh chase-robbers", "tests/Game.Tests/GoldenRuns/chase-robbers/run.txt", Array.Empty<string>()),
        ("=bash scripts/record-golden.sh --output chase-robbers", "scripts/record-golden.sh", Array.Empty<string>()),
        ("=bash scripts/record-golden.sh race-of-4-chase", "tests/Game.Tests/GoldenRaces/race-of-4-chase", Array.Empty<string>()),
        ("=git diff tests/Game.Tests/GoldenRuns", "tests/Game.Tests/GoldenRuns", Array.Empty<string>()),
        ("=bash scripts/kill-saves.sh [rounds]", "scripts/kill-saves.sh", Array.Empty<string>()),
        ("=bash scripts/soak.sh", "scripts/soak.sh", new[] { "--from", "--to", "--seeds", "--seconds", "--jobs" }),
        ("=bash scripts/native-check.sh [NAME...]", "scripts/native-check.sh", Array.Empty<string>()),
        ("=bash scripts/native-host.sh", "scripts/native-host.sh", Array.Empty<string>()),
        ("=dotnet publish src/Play -c Release -o out/play", "src/Play/Play.csproj", Array.Empty<string>()),
        ("=dotnet publish src/Play -c Release -r linux-x64 -p:PublishAot=true -o out/native", "src/Play/Play.csproj", Array.Empty<string>()),
        ("=dotnet run --project src/RoomServer -- --urls http://127.0.0.1:5080", "src/RoomServer", Array.Empty<string>()),
        ("--join 127.0.0.1:PORT --cluster-id ID", "src/RoomServer", new[] { "\"join\"" }),
        ("--urls http://127.0.0.1:5080 --redis", "src/RoomServer", new[] { "\"redis\"", "\"cluster-id\"" }),
        ("--urls http://127.0.0.1:5081 --redis", "src/RoomServer", new[] { "\"redis\"", "\"cluster-id\"" }),
        ("--urls http://127.0.0.1:5082 --redis", "src/RoomServer", new[] { "\"redis\"", "\"cluster-id\"" }),
        // The cluster tests start a Redis of their own with the same options when it is to keep its data.
        ("=redis-server --port 6379 --bind 127.0.0.1 --dir /var/lib/streetchase-redis --appendonly yes --appendfsync everysec --save \"\"", "src/TestSupport/Rooms", new[] { "redis-server" }),
        // The server maps its diagnostics page at the protocol's path.
        ("=curl http://127.0.0.1:5080/diagnostics", "src/RoomProtocol", new[] { "DiagnosticsPath = \"/diagnostics\"" }),
    };

    static bool Finds(string holding, string command) =>
        holding.StartsWith('=') ? command == holding[1..] : command.Contains(holding, StringComparison.Ordinal);

    static IEnumerable<string> Fragments() =>
        HostRows.Select(r => r.holding).Concat(DebugRows.Select(r => r.holding)).Concat(OtherRows.Select(r => r.holding));

    [Fact]
    public void Every_command_of_the_pages_has_a_row_and_every_row_a_command()
    {
        var commands = Commands();
        Assert.True(commands.Count > 40, $"only {commands.Count} commands found");
        var problems = new List<string>();
        foreach (var (page, command) in commands)
        {
            int rows = Fragments().Count(f => Finds(f, command));
            if (rows != 1) problems.Add($"{page}: {rows} rows find: {command}");
        }
        foreach (var fragment in Fragments())
            if (!commands.Any(c => Finds(fragment, c.command))) problems.Add($"no command of the pages is found by: {fragment}");
        // A host command is run unless it cannot be: a placeholder for its arguments, or the view, which runs until stopped.
        foreach (var (page, command) in commands.Where(c => OtherRows.Any(r => Finds(r.holding, c.command))))
            if (HostArguments(command) is { } args && !args.Any(a => a == "--view" || Regex.IsMatch(a, "^[A-Z]+$")))
                problems.Add($"{page}: a host command that is not run: {command}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The one command a row's fragment finds.</summary>
    static string Command(string holding)
    {
        var found = Commands().Select(c => c.command).Where(c => Finds(holding, c)).Distinct().ToList();
        Assert.True(found.Count == 1, $"{found.Count} commands found by '{holding}'");
        return found[0];
    }

    /// <summary>
    /// The host's arguments as the command gives them, with the files it names taken from the repository (play.txt,
    /// which the text leaves to the reader, being the first example's script) and, where it names no saved state,
    /// an empty data folder of its own, as the first run on a new machine has.
    /// </summary>
    static string[] Runnable(string command, string temp)
    {
        var args = HostArguments(command) ?? throw new InvalidOperationException($"not a host command: {command}");
        var run = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            run.Add(args[i]);
            if (args[i] is "--input-file" or "--services" && i + 1 < args.Length)
            {
                string file = args[++i];
                if (file == "play.txt")
                {
                    file = Path.Combine(temp, "play.txt");
                    File.WriteAllText(file, "2.5 swipe left\n3.0 tap 160 240\n4.0 key escape\n");
                }
                else file = Path.Combine(Root, file);
                run.Add(file);
            }
        }
        if (!run.Contains("--fresh") && !run.Contains("--data")) run.AddRange(new[] { "--data", Path.Combine(temp, "data") });
        return run.ToArray();
    }

    public static TheoryData<string> HostCommands() => new(HostRows.Select(r => r.holding));

    [Theory]
    [MemberData(nameof(HostCommands))]
    public void A_host_command_shows_what_its_text_says(string holding)
    {
        var row = HostRows.Single(r => r.holding == holding);
        string temp = Directory.CreateTempSubdirectory("doc-command-").FullName;
        try
        {
            var (code, output, errors) = HostRun.Run(Runnable(Command(holding), temp));
            Assert.True(code == row.code, $"exit {code}, not {row.code}: {errors}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Shows(lines, row.shows);
        }
        finally
        {
            GameStatics.ResetAll();
            Directory.Delete(temp, true);
        }
    }

    /// <summary>
    /// The lines appear in this order: each is a whole output line, its end (after the game time), its start up
    /// to a comma (the summary's first fields), or, ending in " ...", its start.
    /// </summary>
    static void Shows(string[] lines, string[] expected)
    {
        int at = -1;
        foreach (var e in expected)
        {
            bool start = e.EndsWith(" ...", StringComparison.Ordinal);
            string s = start ? " " + e[..^3] : "";
            int next = Array.FindIndex(lines, at + 1, l => start ? l.Contains(s, StringComparison.Ordinal)
                : l == e || l.EndsWith(" " + e, StringComparison.Ordinal) || l.Contains(" " + e + ",", StringComparison.Ordinal));
            Assert.True(next >= 0, $"no line '{e}' after line {at}:\n" + string.Join("\n", lines));
            at = next;
        }
    }

    public static TheoryData<string> DebugCommands() => new(DebugRows.Select(r => r.holding));

    [Theory]
    [Trait("Build", "Debug")]
    [MemberData(nameof(DebugCommands))]
    public void A_debug_host_command_runs_in_a_debug_build_and_is_refused_by_a_release_one(string holding)
    {
        var row = DebugRows.Single(r => r.holding == holding);
        string temp = Directory.CreateTempSubdirectory("doc-command-").FullName;
        try
        {
            var (code, output, errors) = HostRun.Run(Runnable(Command(holding), temp));
            if (Game.GameWorldOptions.TesterPanelsBuilt)
            {
                Assert.True(code == 0, $"exit {code}: {errors}");
                var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                Shows(lines, row.debugShows);
            }
            else
            {
                Assert.Equal(2, code);
                Assert.Contains("Debug builds only", errors, StringComparison.Ordinal);
            }
        }
        finally
        {
            GameStatics.ResetAll();
            Directory.Delete(temp, true);
        }
    }

    [GeneratedRegex(@"(?<![\w-])--[a-z][a-z0-9-]*")]
    private static partial Regex OptionName();

    [Fact]
    public void Every_other_command_names_what_is_there_with_the_options_it_takes()
    {
        var problems = new List<string>();
        foreach (var (holding, place, holds) in OtherRows)
        {
            string command = Command(holding);
            string path = Path.Combine(Root, place);
            if (!File.Exists(path) && !Directory.Exists(path)) { problems.Add($"{command}: no {place}"); continue; }
            // What the program reads its options in: the script itself, or its folder's sources.
            var sources = File.Exists(path)
                ? (path.EndsWith(".sh", StringComparison.Ordinal) ? new[] { path } : Array.Empty<string>())
                : Directory.GetFiles(path, "*.cs", SearchOption.AllDirectories).Concat(Directory.GetFiles(path, "*.sh", SearchOption.AllDirectories))
                    .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal)).ToArray();
            string text = string.Join("\n", sources.Select(File.ReadAllText));
            // Options given to the program itself: after "--" for dotnet run, else all of them.
            int dashes = command.IndexOf(" -- ", StringComparison.Ordinal);
            string given = command.StartsWith("dotnet ", StringComparison.Ordinal) ? (dashes > 0 ? command[(dashes + 4)..] : "") : command;
            var names = OptionName().Matches(given).Select(m => m.Value).ToList();
            foreach (var name in names)
                if (!text.Contains(name, StringComparison.Ordinal) && !text.Contains($"\"{name[2..]}\"", StringComparison.Ordinal))
                    problems.Add($"{command}: {place} does not take {name}");
            foreach (var h in holds)
                if (!text.Contains(h, StringComparison.Ordinal)) problems.Add($"{command}: {place} does not hold {h}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_bench_names_the_docs_give_are_its_scenarios()
    {
        // The bench is no reference of the tests: its scenario names are read from its source.
        string source = File.ReadAllText(Path.Combine(Root, "bench", "Scenarios.cs"));
        var list = Regex.Match(source, @"string\[\] Names =\s*\{([^}]*)\}");
        Assert.True(list.Success, "bench/Scenarios.cs lists no Names");
        var known = Regex.Matches(list.Groups[1].Value, "\"([^\"]+)\"").Select(m => m.Groups[1].Value).ToHashSet();
        var names = Commands().Select(c => c.command).Where(c => c.Contains("--project bench", StringComparison.Ordinal))
            .Select(c => Regex.Match(c, @"--only (\S+)")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.True(names.Count >= 8, $"only {names.Count} bench commands name a scenario");
        foreach (var name in names) Assert.Contains(name, known);
    }
}
