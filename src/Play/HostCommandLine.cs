/*
 * Turns the host's arguments into a filled HostOptions, or stops with a HostUsageException that
 * carries the message for the player. When the class is first used, Build makes the root command
 * and has Declare register each option through Flag, Value or Values, which pair the library's
 * symbol with an action that writes to HostOptions. Parse then runs the library's parser, in which
 * Read calls each option's reader and records refusals as parse errors. Only when there are none
 * does Parse run the apply actions, gather the input sources and check which options may go
 * together. Help renders the same root command, so the help text follows the declarations.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Play;

/// <summary>
/// The host's command line. Every option is declared once in <see cref="Declare"/>: its name, the name of
/// its value, its help line, how its text is read (a <see cref="HostUsageException"/> with the player's
/// message when it cannot be) and where the value lands in <see cref="HostOptions"/>. Options are applied
/// in declaration order; a repeated single-valued option keeps its last value.
/// </summary>
public static class HostCommandLine
{
    /// <summary>One declared option: its symbol, and how a parse result fills the host's options from it.</summary>
    sealed record Declared(Option Symbol, Action<ParseResult, HostOptions> Apply);

    /// <summary>
    /// Must stay above root: static fields are initialised in the order written, and Build fills
    /// this list through Declare. With the two swapped, the list would still be null when the first
    /// option is added.
    /// </summary>
    static readonly List<Declared> declared = new();
    /// <summary>
    /// Built once and shared by Parse and Help; each call gets its own parse result and
    /// HostOptions, so nothing of one command line stays here for the next.
    /// </summary>
    static readonly RootCommand root = Build();

    /// <summary>The options in declaration order (help lists them so).</summary>
    static void Declare()
    {
        // The reader hands on the typed text along with the number, so that the note below can
        // quote what the player wrote rather than a reformatted number.
        Value("--seconds", "N", "game time to run, in seconds (default 30, at most a week)",
            text => (Text: text, Value: Number(text, "--seconds")),
            (o, seconds) =>
            {
                // Set first and lowered below when it is above the limit, so a length within the
                // limit passes through unchanged.
                o.Seconds = seconds.Value;
                // Records that the length was asked for. Parse needs this to tell a typed 30 from
                // the default 30: --hold and --check-frames insist on a given length, and --view
                // replaces one that was not given.
                o.SecondsGiven = true;
                if (seconds.Value > HostOptions.MaxSeconds)
                {
                    // Too long a run is no usage error: it is shortened and a note is left in the
                    // options, while a negative or unreadable number is refused by Number.
                    o.Notes.Add($"--seconds: {Quoted.Cut(seconds.Text)} is more than a run may last; running {HostOptions.MaxSeconds.ToString(CultureInfo.InvariantCulture)} s instead");
                    o.Seconds = HostOptions.MaxSeconds;
                }
            });
        Value("--step", "S", "length of one frame in seconds, or a fraction such as 1/30 (default 1/60)",
            Step, (o, step) => o.Step = step);
        // With --view this setting does not last: Parse works RealTime out anew from --hold and
        // --check-frames.
        Flag("--realtime", "pace frames to the wall clock: each --step of game time takes as long in real time, at any frame target", o => o.RealTime = true);
        // --input and --input-file are gathered together in the order given (see InputSources).
        Values("--input", "SCRIPT", "input entries separated by ';', e.g. \"2.5 swipe left; 3.0 tap 160 240\"",
            text => ("--input", text), null);
        // The file is read while the arguments are being parsed, and its name is kept beside the
        // text as the origin. The null setter leaves the values in the parse result, from where
        // InputSources fetches them.
        Values("--input-file", "FILE", "input entries from a file, one per line ('#' starts a comment; at most 1 MiB)",
            file => (file, HostOptions.ReadScriptFile(file)), null);
        Value("--scene", "NAME", "scene to boot (default Game)", text => text, (o, scene) => o.Scene = scene);
        // The folder has to exist already, unlike the one for --data, where a missing folder is
        // let through.
        Value("--resources", "DIR", "folder of the game's resources (default: the copy next to the host)",
            dir => Directory.Exists(dir) ? dir : throw new HostUsageException($"--resources: no folder '{dir}'"),
            (o, dir) => o.ResourcesFolder = dir);
        Value("--data", "DIR", "folder of the saved state (default: the user's data folder)",
            dir =>
            {
                // An empty name would put the saved state into whatever folder the host runs in.
                if (string.IsNullOrWhiteSpace(dir)) throw new HostUsageException("--data: the folder name is empty");
                // Only an existing file is refused; a path where nothing exists yet passes.
                if (File.Exists(dir)) throw new HostUsageException($"--data: '{dir}' is a file, not a folder");
                return dir;
            },
            (o, dir) => o.DataFolder = dir);
        // The clash with --data is checked in Parse once all options are applied, so it is found
        // whichever of the two comes first on the command line.
        Flag("--fresh", "start from an empty saved state in a temporary folder", o => o.Fresh = true);
        Values("--saved", "NAME=VALUE", "store VALUE under the saved setting NAME (a playerPref_ name, or the key a setting is stored under) before the game boots, e.g. --saved playerPref_Tutorial=1 --saved unlocklevelpointkey=11; repeatable",
            SavedSetting, (o, settings) => o.Saved.AddRange(settings));
        Values("--remote", "KEY=VALUE", "the remote configuration gives VALUE for KEY in place of its default (as a fetch would), e.g. --remote back_method=1; repeatable",
            RemoteValue, (o, values) => o.Remote.AddRange(values));
        Values("--publisher", "METHOD=ANSWER", "the publisher's stand-in answers the activity method so: a reply text (1, 0, \"\"), optionally @SECONDS and xN (sent N times), or none, or fail (the call throws); defaults Login=1@1, ShowRewardVideoAd=1@2, Logout=1@0.5, others answer nothing; repeatable",
            PublisherAnswer.Parse, (o, answers) => o.Publisher.AddRange(answers));
        Value("--language", "NAME", "the phone's language, e.g. English, French (default English)", text => text, (o, language) => o.Language = language);
        Flag("--online", "the phone has an internet connection", o => o.Online = true);
        // The reader runs during parsing and only for the last occurrence, so of two --services
        // files the first is not even read.
        Value("--services", "FILE", "the games service, score board and social network answer as FILE says (signed-in; player ID; answer REQUEST success|failure|none [after S] [copies N]; board ID RANK|PLAYER|NAME|SCORE; call S REPLY [ARGUMENT], a reply of the publisher or of one of those services); prints an online line per request (without it nothing answers and nobody is signed in)",
            HostOptions.ReadServicesFile, (o, script) => o.Services = script);
        Flag("--log", "also print the engine's log lines", o => o.ShowLog = true);
        Flag("--digest", "print one line of the game's state per game second and, at the end, a SHA-256 over those lines; the wall clock is pinned (see --utc)",
            o => o.Digest = true);
        // A time without a zone is taken as UTC and one with an offset is converted to it: 02:00
        // at +02:00 becomes 00:00 UTC. The machine's own time zone and culture therefore do not
        // change the result.
        Value("--utc", "TIME", "the wall clock starts at TIME (e.g. 2024-01-01T00:00:00Z) and runs with game time (default: the real clock; with --digest 2024-01-01)",
            text => DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
                ? DateTime.SpecifyKind(t, DateTimeKind.Utc)
                : throw new HostUsageException($"--utc: '{text}' is not a date and time (e.g. 2024-01-01T00:00:00Z)"),
            (o, start) => o.StartUtc = start);
        // Only digits with an optional leading sign are read, so spaces, separators and decimals
        // are refused, as is a number outside the range of int.
        Value("--seed", "N", "seed the hero's random generator with N (default: from the clock)",
            text => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                ? seed
                : throw new HostUsageException($"--seed: '{text}' is not a whole number from {int.MinValue} to {int.MaxValue}"),
            (o, seed) => o.Seed = seed);
        Flag("--buttons", "print the buttons a tap reaches, with the design-space point to tap, whenever they change and have stood still (and the map's level buttons, the carousel's front character, the wheel's drag area, the focused input field, and whether a run is in play)",
            o => o.Buttons = true);
        Flag("--view", "draw the game in a web page on 127.0.0.1 and play it from there (frames paced to real time; runs until --seconds or Ctrl+C)",
            o => o.View = true);
        Value("--screen", "WxH", "the phone's screen in pixels, e.g. 480x720 (default 1080x1920; with --view 480x720)",
            text =>
            {
                // The pattern fixes the form and the checks after it fix the range. For "480x720"
                // the groups are 480 and 720, giving (480, 720); "480 x 720" or "480x" does not
                // match and is refused.
                var m = System.Text.RegularExpressions.Regex.Match(text, @"^(\d{1,5})x(\d{1,5})$");
                int w = 0, h = 0;
                if (!m.Success || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out w) || !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out h)
                    || w < HostOptions.MinScreen || h < HostOptions.MinScreen || w > HostOptions.MaxScreen || h > HostOptions.MaxScreen)
                    throw new HostUsageException($"--screen: '{Quoted.Cut(text)}' is not a width and height in pixels from {HostOptions.MinScreen} to {HostOptions.MaxScreen}, written WxH (e.g. 480x720)");
                return (w, h);
            },
            (o, size) => o.Screen = size);
        // NumberStyles.None admits digits alone, so a negative port already fails to parse and
        // only the upper bound needs its own test.
        Value("--port", "N", "the view's port (default 0: a free one)",
            text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535
                ? port
                : throw new HostUsageException($"--port: '{text}' is not a port number from 0 to 65535"),
            (o, port) => o.Port = port);
        Flag("--hold", "with --view and --seconds: play the script at full speed (not paced) to --seconds, then hold the view on that last frame until Ctrl+C, taking no input from the page (a test looks at one state in a second or two)",
            o => o.Hold = true);
        Flag("--check-frames", "with --view and --seconds: play the script at full speed (not paced), stopping on each frame a page is to check (the first and the last, one at least every 0.5 s of game time, and each on which a canvas's element or a picture is shown or hidden; none drawn as the last one checked) until a page says it has checked it; prints \"view check N\" with the frame's number and takes no input from the page",
            o => o.CheckFrames = true);
        Value("--record", "FILE", "with --view: write the page's inputs with their times to FILE, a script for --input-file",
            file => string.IsNullOrWhiteSpace(file) ? throw new HostUsageException("--record: the file name is empty") : file,
            (o, file) => o.RecordFile = file);
        // A flag has no reader, so the build check sits in the apply action. Its exception leaves
        // Parse directly instead of going through the parse errors, and --help given alongside
        // still shows the help, because no action runs then.
        Flag("--testers", "Debug builds only: place the tester panels (the test canvas with its shortcut buttons and frame-rate read-out, the debug overlay)",
            o =>
            {
                // The panels wipe saved data and hand out coins: a Release game does not carry them.
                if (!Game.GameWorldOptions.TesterPanelsBuilt)
                    throw new HostUsageException("--testers: the tester panels are in Debug builds only; run the Debug host (dotnet run --project src/Play -c Debug -- --testers ...)");
                o.Testers = true;
            });
        // What is stored is the Uri's normalised text, not the typed one: an address with only
        // host and port gains a trailing slash. Relative addresses and schemes other than http and
        // https are refused.
        Value("--room-server", "URL", "the race room server to connect to, e.g. http://127.0.0.1:5080 (implies --realtime)",
            text => Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                ? uri.ToString()
                : throw new HostUsageException($"--room-server: '{text}' is not an http:// or https:// address"),
            (o, url) =>
            {
                o.RoomServer = url;
                // Also holds with --view: Parse recomputes RealTime there, but it refuses --hold
                // and --check-frames next to a room server, so the result is still true.
                o.RealTime = true;
            });
        // Raises the count to at least 1 and never lowers it. The --race-entries action is
        // declared later and so runs later, which means --race-entries 3 gives 3 even when
        // --race-entry follows it on the command line.
        Flag("--race-entry", "press the home screen's hidden race button once the home screen shows, as a tap would (it opens the race lobby when its checks allow)",
            o => o.RaceEntries = Math.Max(o.RaceEntries, 1));
        Value("--race-entries", "N", "as --race-entry, the first N times the home screen shows (each time after another screen), so a player back home from a race enters the lobby again",
            text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
                ? n
                : throw new HostUsageException($"--race-entries: '{text}' is not a whole number from 1 on"),
            (o, n) => o.RaceEntries = n);
        Value("--race-seed", "N", "a race room's master writes N as the race seed in place of the server time's whole seconds, so a recorded race lays the same streets again",
            text => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                ? seed
                : throw new HostUsageException($"--race-seed: '{text}' is not a whole number from {int.MinValue} to {int.MaxValue}"),
            (o, seed) => o.RaceSeed = seed);
        Value("--race-level", "L", "a race room's master writes race level L in place of the one it draws (still drawing as before, so give a level of the mode \"mp_mode_prob\" picks), so a recorded race runs the same level again",
            text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                ? level
                : throw new HostUsageException($"--race-level: '{text}' is not a race level number"),
            (o, level) => o.RaceLevel = level);
        // The number is checked while parsing, the kind of build only when the option is applied,
        // so a malformed level is reported before a wrong build.
        Value("--race-dev", "LEVEL", "Debug builds only: start the developer race of race level LEVEL (from 5) once the home screen shows, seeded by --seed",
            text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level >= 0
                ? level
                : throw new HostUsageException($"--race-dev: '{text}' is not a race level number"),
            (o, level) =>
            {
                // The developer race starts without a room: a Release game does not offer it.
                if (!Game.GameWorldOptions.TesterPanelsBuilt)
                    throw new HostUsageException("--race-dev: the developer race is in Debug builds only; run the Debug host (dotnet run --project src/Play -c Debug -- --race-dev ...)");
                o.RaceDev = level;
            });
    }

    /// <summary>What help prints after the options: the script's entries and the exit codes.</summary>
    const string HelpFooter = """
        Script entries: <seconds> swipe left|right|up|down [X Y] | tap X Y | hold X Y SECONDS |
        drag X1 Y1 X2 Y2 SECONDS | key left|right|up|down|space|escape|enter|back|backspace|<letter>|<digit> |
        type "TEXT" (into the input field in focus) | tilt X Y Z | background | foreground |
        clock +N|-N (the phone's clock set N seconds forward or back) |
        publisher MESSAGE TEXT (the publisher's layer sends SuccessReward, OnLoginFinish or OnLogout unasked)
        (X and Y in the host's 320 x 480 design space, y from the bottom, laid on the screen as the canvases
        lay themselves: --buttons prints where to tap; at most 10 fingers at once).

        Exit codes: 0 done, 1 the scene cannot boot, 2 bad arguments or script, 3 start-up failed,
        4 another host uses the data folder, 129/130/143 stopped by SIGHUP/Ctrl+C/SIGTERM (saved first).
        """;

    /// <summary>Reads the arguments into the host's options; a usage error throws with the player's message.</summary>
    public static HostOptions Parse(string[] args)
    {
        // No response files: an argument starting with '@' is the player's text, not a file to expand.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Tested before the general errors because the library lists an unmatched token there too,
        // in its own words. A stray value after a flag also ends here: "--fresh yes" reports
        // 'yes'.
        if (result.UnmatchedTokens.Count > 0) throw new HostUsageException($"unknown option '{result.UnmatchedTokens[0]}'");
        // Holds the refusals that Read recorded as well as the library's own. Only the first is
        // shown, and leaving here keeps the apply actions from seeing the default value of an
        // option that failed to read.
        if (result.Errors.Count > 0) throw new HostUsageException(result.Errors[0].Message);
        var o = new HostOptions();
        // Returns before any option is applied and before the combination checks, so a help
        // request is not refused for an unsuitable pair of options.
        if (result.Action is HelpAction) { o.Help = true; return o; }
        // Runs in declaration order, not in the order typed, so where two options write the same
        // field, the one declared later has the last word.
        foreach (var option in declared) option.Apply(result, o);
        o.InputSources.AddRange(InputSources(result));
        // The combination checks start here, after every action has run, since they compare final
        // values and must not depend on the order of options.
        if (o.Fresh && o.DataFolder != null) throw new HostUsageException("--fresh and --data exclude each other");
        // A time given with --utc wins over the pinned one. This has to come before the calendar
        // check at the end, which tests whichever start is in force.
        if (o.Digest && o.StartUtc == null) o.StartUtc = HostOptions.DigestStartUtc;
        if (!o.View && o.RecordFile != null) throw new HostUsageException("--record needs --view (it writes the page's inputs)");
        // Compares with the default, so an explicit "--port 0" without --view counts as not given.
        if (!o.View && o.Port != 0) throw new HostUsageException("--port needs --view");
        if (o.Hold)
        {
            if (!o.View) throw new HostUsageException("--hold needs --view (it holds the page on the last frame)");
            // Without this, the --view step below would stretch the run to MaxSeconds and the
            // frame to hold would lie at the end of that.
            if (!o.SecondsGiven) throw new HostUsageException("--hold needs --seconds (the frame it holds)");
            // A room server's clock is real: a race cannot be played ahead of it.
            if (o.RoomServer != null) throw new HostUsageException("--hold and --room-server exclude each other (a race keeps to the server's real clock)");
            if (o.RecordFile != null) throw new HostUsageException("--hold and --record exclude each other (a held page's inputs are not taken)");
        }
        // The same needs as --hold, for a run that stops at chosen frames. The two are refused
        // together, so at most one of them turns off the real-time pace below.
        if (o.CheckFrames)
        {
            if (!o.View) throw new HostUsageException("--check-frames needs --view (a page checks the frames)");
            if (!o.SecondsGiven) throw new HostUsageException("--check-frames needs --seconds (where the run ends)");
            if (o.Hold) throw new HostUsageException("--check-frames and --hold exclude each other");
            if (o.RoomServer != null) throw new HostUsageException("--check-frames and --room-server exclude each other (a race keeps to the server's real clock)");
            if (o.RecordFile != null) throw new HostUsageException("--check-frames and --record exclude each other (the page's inputs are not taken)");
        }
        // The page lays the game out on the view's own screen.
        if (o.View && o.Screen is { } screen && screen != (ViewSession.ScreenWidth, ViewSession.ScreenHeight))
            throw new HostUsageException($"--screen: the view's screen is {ViewSession.ScreenWidth}x{ViewSession.ScreenHeight}");
        if (o.View)
        {
            // Overwrites whatever --realtime set: a view is paced to real time unless one of the
            // two full-speed modes is on.
            o.RealTime = !o.Hold && !o.CheckFrames;
            // A view without --seconds gets the longest run in place of the default 30 s. The
            // calendar check below must follow this, as it needs the final length: a start 10 s
            // before the calendar's end fails with a run of 30 s.
            if (!o.SecondsGiven) o.Seconds = HostOptions.MaxSeconds;
        }
        // The pinned clock runs with game time: it may not run past the calendar's last instant.
        if (o.StartUtc is { } start && (DateTime.MaxValue - start).TotalSeconds < o.Seconds)
            throw new HostUsageException($"--utc: a run of {o.Seconds.ToString(CultureInfo.InvariantCulture)} s from {start.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)} would pass the calendar's end ({DateTime.MaxValue.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)})");
        return o;
    }

    /// <summary>The help text: usage, the options as declared, the script's entries and the exit codes.</summary>
    public static string Help()
    {
        var text = new StringWriter();
        // Invoking the parsed --help runs the library's help action, with its output sent to the
        // writer instead of the console, so the caller decides where the text goes.
        root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = text });
        text.WriteLine(HelpFooter);
        return text.ToString();
    }

    /// <summary>
    /// Meant to run once, from the initialiser of root: Declare appends to the shared list, so a
    /// second call would register every option twice. The library's own help option is left in
    /// place, and Parse recognises its HelpAction.
    /// </summary>
    static RootCommand Build()
    {
        var command = new RootCommand("StreetChase's command-line host: boots the game, advances it frame by frame, feeds scripted input and prints what a player would see.");
        // No --version, no [directives]: the host takes its options and nothing else.
        for (int i = command.Options.Count - 1; i >= 0; i--)
            if (command.Options[i] is VersionOption) command.Options.RemoveAt(i);
        command.Directives.Clear();
        // A token no option takes is an error, reported in the host's words (see Parse).
        command.TreatUnmatchedTokensAsErrors = true;
        // Fills the list that the loop below copies into the command; an option declared after
        // that loop would be unknown to the parser.
        Declare();
        foreach (var d in declared) command.Options.Add(d.Symbol);
        return command;
    }

    // --- the kinds of option -------------------------------------------------------------------

    /// <summary>An option that takes no value.</summary>
    static void Flag(string name, string description, Action<HostOptions> set)
    {
        // With an arity of zero the flag never takes the token after it, which keeps a following
        // word from being swallowed as its value.
        var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
        // The result is null when the option is absent, and implicit when the library supplied it;
        // the action runs only for a flag that was typed, and once however often it is repeated.
        declared.Add(new Declared(option, (r, o) => { if (r.GetResult(option) is { Implicit: false }) set(o); }));
    }

    /// <summary>An option with one value; given twice, the last one holds.</summary>
    static void Value<T>(string name, string valueName, string description, Func<string, T> read, Action<HostOptions, T> set)
    {
        // All occurrences are collected but only the last is read: "--step 1/60 --step 1/30" gives
        // 1/30, and an unreadable earlier value goes unnoticed. When reading fails the parser
        // returns the type's default, which is never applied, because Read has recorded an error
        // and Parse throws on it.
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = valueName,
            // Every occurrence is taken (one value each), so a repeated option is no error and the last wins.
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = a => Read(a, name, read, last: true) is { Count: 1 } v ? v[0] : default,
        };
        // An option that was not typed leaves the field alone, so the defaults live in HostOptions
        // and not here.
        declared.Add(new Declared(option, (r, o) => { if (r.GetResult(option) is { Implicit: false }) set(o, r.GetValue(option)!); }));
    }

    /// <summary>A repeatable option: every value, in the order given.</summary>
    static void Values<T>(string name, string valueName, string description, Func<string, T> read, Action<HostOptions, List<T>>? set)
    {
        // Differs from Value in that every occurrence is read and the setter receives the whole
        // list, so one bad value among several refuses the command line.
        var option = new Option<List<T>>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = a => Read(a, name, read, last: false),
        };
        // A null setter makes the action do nothing; --input and --input-file use this because
        // their values have to be merged with each other.
        declared.Add(new Declared(option, (r, o) => { if (set != null && r.GetResult(option) is { Implicit: false }) set(o, r.GetValue(option)!); }));
    }

    /// <summary>Reads an option's values (or only its last), turning the reader's refusal into a parse error.</summary>
    static List<T> Read<T>(ArgumentResult a, string name, Func<string, T> read, bool last)
    {
        var values = new List<T>();
        // The arity lets an option come without a value, so that this message in the host's words
        // is the one given for it.
        if (a.Tokens.Count == 0)
        {
            a.AddError($"{name} needs a value");
            return values;
        }
        try
        {
            // With last set, the loop starts at the final token and runs once: of three tokens
            // only index 2 is read. Otherwise it starts at 0 and keeps the order given.
            for (int i = last ? a.Tokens.Count - 1 : 0; i < a.Tokens.Count; i++) values.Add(read(a.Tokens[i].Value));
        }
        catch (HostUsageException e)
        {
            // Reading stops at the first refusal. Other kinds of exception are not caught here, so
            // a reader has to report bad input as a HostUsageException.
            a.AddError(e.Message);
        }
        // After a refusal this is a partial or empty list; the recorded error keeps it from being
        // used.
        return values;
    }

    /// <summary>The --input texts and --input-file files, in the order they were given on the command line.</summary>
    static IEnumerable<(string origin, string text)> InputSources(ParseResult result)
    {
        // The parser keeps values per option, which loses the order between the two. For "--input
        // A --input-file F --input B" the queues hold A, B and F, and walking the tokens yields A,
        // F, B.
        var inline = Queue(result, "--input");
        var files = Queue(result, "--input-file");
        foreach (var token in result.Tokens)
        {
            // Looks at option tokens only, so a value that happens to spell an option's name does
            // not draw from a queue.
            if (token.Type != TokenType.Option) continue;
            // Each occurrence carries one value, so taking one entry per option token keeps queue
            // and tokens in step.
            if (token.Value == "--input" && inline.Count > 0) yield return inline.Dequeue();
            else if (token.Value == "--input-file" && files.Count > 0) yield return files.Dequeue();
        }
    }

    static Queue<(string origin, string text)> Queue(ParseResult result, string name)
    {
        // The cast relies on both input options being declared with a reader that returns a pair
        // of strings; another type there would compile and fail here at run time, as would a
        // renamed option in First.
        var option = (Option<List<(string, string)>>)declared.First(d => d.Symbol.Name == name).Symbol;
        // An option that was not given has no list, which becomes an empty queue.
        return new Queue<(string, string)>(result.GetValue(option) ?? new List<(string, string)>());
    }

    // --- readers shared by several options -----------------------------------------------------

    static double Number(string text, string name)
    {
        // Reads with the invariant culture, so the decimal sign is a point on every machine and
        // "1,5" is refused. Exponents are allowed ("1e3" is 1000), zero passes, and NaN and
        // infinity are turned away by the finiteness test.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
            throw new HostUsageException($"{name}: '{text}' is not a number of at least 0");
        return v;
    }

    /// <summary>A frame's length: a number, or a fraction such as 1/30 (the phone's frame time as it is usually given).</summary>
    static float Step(string text)
    {
        float step;
        if (text.Contains('/'))
        {
            var parts = text.Split('/');
            // "1/30" splits into 1 and 30 and gives about 0.0333; "1/2/3" has three parts and is
            // refused. Writing !(den > 0) turns away NaN along with zero and negatives, and the
            // quotient has to meet the same minimum as a plain number.
            if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) || !(den > 0) || !float.IsFinite(num / den) || num / den < 0.0001f)
                throw new HostUsageException($"--step: '{text}' is not a number or a fraction of at least 0.0001");
            step = num / den;
        }
        else if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out step) || !float.IsFinite(step) || step < 0.0001f)
            throw new HostUsageException($"--step: '{text}' is not a number of at least 0.0001");
        // Placed after both branches so that it covers both forms: "2/1" is refused just as "2"
        // is, while exactly 1 passes.
        if (step > 1) throw new HostUsageException("--step: a frame may last at most 1 second");
        return step;
    }

    /// <summary>A "KEY=VALUE" pair for a key of the remote configuration, with a whole number where the key takes one.</summary>
    static (string Key, string Value) RemoteValue(string text)
    {
        int eq = text.IndexOf('=');
        // Covers a missing '=' (index -1) and an empty key (index 0).
        if (eq <= 0) throw new HostUsageException($"--remote: '{text}' is not KEY=VALUE");
        // Splits at the first '=', so the value may contain more of them: "a=b=c" gives key "a"
        // and value "b=c". An empty value gets past the split and is left to the table check.
        string key = text[..eq], value = text[(eq + 1)..];
        // Checked against the game's table now, so a typo is a usage error rather than a quiet default.
        if (!Game.PMH_GameView.TryRemoteValue(key, value, out _, out string problem)) throw new HostUsageException("--remote: " + problem);
        return (key, value);
    }

    /// <summary>A "NAME=VALUE" pair whose name is a saved-setting key of the game's constants.</summary>
    static (string Name, string Value) SavedSetting(string text)
    {
        // Splits as RemoteValue does: at the first '=', with an empty name refused.
        int eq = text.IndexOf('=');
        if (eq <= 0) throw new HostUsageException($"--saved: '{text}' is not NAME=VALUE");
        string name = text[..eq], value = text[(eq + 1)..];
        // The name is tested before the value, so an unknown setting is reported as such and
        // Problem is asked only about names that KeyOf knows.
        if (Game.SavedSettingNames.KeyOf(name) == null)
            throw new HostUsageException($"--saved: '{name}' is not a saved setting (a playerPref_ name of the game's constants, or the key a setting is stored under)");
        // A value of another kind would be read back as some other number (text decoded as digits).
        if (Game.SavedSettingNames.Problem(name, value) is { } problem) throw new HostUsageException($"--saved: {problem}");
        // The pair carries the name as typed, not the key that KeyOf found for it.
        return (name, value);
    }
}
