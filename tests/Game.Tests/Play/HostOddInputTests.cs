/*
 * Gives the host bad or awkward arguments, scripts, clocks and signals, and checks the exit code,
 * the printed text and what is left on disk. Most cases are rows of a TheoryData table passed to
 * Run, which returns the exit code, the output and the error text. The saved-setting cases then
 * open the same data folder again, through a World in ReadWhole or through StoredSettings
 * directly, to see what was kept. The signal case starts a separate process itself, because it
 * needs a process id to send to.
 */
using System.Diagnostics;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>
/// The host driven as an unlucky or hostile user would: saved values of the wrong kind, a clock at
/// the calendar's end, taps while the app is away, signals from outside. Each case: the exit code,
/// the one line printed, and what is on disk afterwards.
/// </summary>
[Collection("Game")]
public sealed class HostOddInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case a
    /// folder of its own and no row sees another's saved data.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "sc-odd-" + Guid.NewGuid().ToString("N"));

    public HostOddInputTests()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // A folder that is already gone is covered too, since DirectoryNotFoundException is an
        // IOException; a clean-up that fails this way does not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static (int code, string output, string errors) Run(params string[] args) => HostRun.Run(args);

    /// <summary>What the game reads back under a saved setting of a data folder (as its next start would).</summary>
    static int ReadWhole(string data, string name)
    {
        GameStatics.ResetAll();
        var options = GameWorldOptions.Create();
        options.PersistentDataPath = data;
        try
        {
            using var world = new World(options);
            // The default is -1, which no row of SavedValues expects, so a setting that was never
            // stored cannot pass for a right one.
            return PMH_Preference.getInstance()._Get(SavedSettingNames.KeyOf(name)!, -1);
        }
        finally
        {
            // The world is disposed when the try block ends, before these resets run, and the
            // value to return has been read by then.
            World.Reset();
            GameStatics.ResetAll();
        }
    }

    /// <summary>
    /// A value that does not parse and one out of range get different messages: 'abc' is not a
    /// whole number, -1 is below 0. 2147483648 is one more than an int holds, so it gets the first
    /// kind, while 2147483647 is accepted. The lower limit depends on the setting: 0 for coins, 1
    /// for unlocklevelpointkey, and the lowest int for playerPref_Tutorial, which is why -2 is good
    /// there.
    /// </summary>
    public static TheoryData<string, int, string> SavedValues => new()
    {
        // --saved's argument, the exit code, the message (or, for 0, the value the game reads back)
        { "playerPref_TotCoins=abc", ExitCodes.Usage, "--saved: 'abc' for playerPref_TotCoins is not a whole number from 0 to 2147483647" },
        { "playerPref_TotCoins=1e39", ExitCodes.Usage, "--saved: '1e39' for playerPref_TotCoins is not a whole number from 0 to 2147483647" },
        { "playerPref_TotCoins=0x10", ExitCodes.Usage, "--saved: '0x10' for playerPref_TotCoins is not a whole number from 0 to 2147483647" },
        { "playerPref_TotCoins=1.5", ExitCodes.Usage, "--saved: '1.5' for playerPref_TotCoins is not a whole number from 0 to 2147483647" },
        { "playerPref_TotCoins=2147483648", ExitCodes.Usage, "--saved: '2147483648' for playerPref_TotCoins is not a whole number from 0 to 2147483647" },
        { "playerPref_TotCoins=-1", ExitCodes.Usage, "--saved: playerPref_TotCoins cannot be below 0 (given -1)" },
        { "playerPref_TotKeyCount=-3", ExitCodes.Usage, "--saved: playerPref_TotKeyCount cannot be below 0 (given -3)" },
        { "playerPref_currentLifeCount=-1", ExitCodes.Usage, "--saved: playerPref_currentLifeCount cannot be below 0 (given -1)" },
        { "playerPref_Tutorial=yes", ExitCodes.Usage, "--saved: 'yes' for playerPref_Tutorial is not a whole number from -2147483648 to 2147483647" },
        { "playerPref_SpinTime=soon", ExitCodes.Usage, "--saved: 'soon' for playerPref_SpinTime is not a finite number" },
        // The wheel's segment whose prize is saved as unpaid: 0 to 9.
        { "playerPref_LW_UnpaidPrize=10", ExitCodes.Usage, "--saved: playerPref_LW_UnpaidPrize cannot be above 9 (given 10)" },
        { "playerPref_LW_UnpaidPrize=-1", ExitCodes.Usage, "--saved: playerPref_LW_UnpaidPrize cannot be below 0 (given -1)" },
        { "playerPref_LW_UnpaidPrize=one", ExitCodes.Usage, "--saved: 'one' for playerPref_LW_UnpaidPrize is not a whole number from 0 to 9" },
        { "playerPref_TotCoins=321", ExitCodes.Done, "321" },
        { "playerPref_TotCoins=2147483647", ExitCodes.Done, "2147483647" },
        { "playerPref_Tutorial=-2", ExitCodes.Done, "-2" },
        // By the key a setting is stored under: the map's unlocked level (from 1), its opening level, a playerPref_ one's key.
        { "unlocklevelpointkey=11", ExitCodes.Done, "11" },
        { "unlocklevelpointkey=0", ExitCodes.Usage, "--saved: unlocklevelpointkey cannot be below 1 (given 0)" },
        { "unlocklevelpointkey=eleven", ExitCodes.Usage, "--saved: 'eleven' for unlocklevelpointkey is not a whole number from 1 to 2147483647" },
        { "kcurrentcameraposindex=-1", ExitCodes.Usage, "--saved: kcurrentcameraposindex cannot be below 0 (given -1)" },
        { "knicknameavailable=1", ExitCodes.Done, "1" },
        { "m2kfiqt8ggw6qk=55", ExitCodes.Done, "55" },
        { "m2kfiqt8ggw6qk=-5", ExitCodes.Usage, "--saved: m2kfiqt8ggw6qk cannot be below 0 (given -5)" },
        { "unlocklevelpoint=11", ExitCodes.Usage, "--saved: 'unlocklevelpoint' is not a saved setting (a playerPref_ name of the game's constants, or the key a setting is stored under)" },
        { "pmh_encodingcheck=0", ExitCodes.Usage, "--saved: 'pmh_encodingcheck' is not a saved setting (a playerPref_ name of the game's constants, or the key a setting is stored under)" },
    };

    [Theory]
    [MemberData(nameof(SavedValues))]
    public void A_saved_value_must_be_of_its_settings_kind_and_range(string saved, int exitCode, string expected)
    {
        string data = Path.Combine(folder, "data");

        var (code, output, errors) = Run("--data", data, "--seconds", "0.1", "--saved", saved);

        Assert.True(code == exitCode, $"{saved}: exit {code}: {errors}");
        // A line of a .NET stack trace starts with this text, so a match would mean that an
        // exception was printed instead of a plain message.
        Assert.DoesNotContain("   at ", output + errors);
        if (exitCode == ExitCodes.Usage)
        {
            Assert.Equal(expected, errors.Split('\n')[0].TrimEnd());
            // Refused before anything was booted or written.
            Assert.False(Directory.Exists(data) && Directory.EnumerateFiles(data).Any(f => !Path.GetFileName(f).StartsWith('.')));
            return;
        }
        // The name is the part before the equals sign: playerPref_TotCoins=321 gives
        // playerPref_TotCoins, and 321 must come back from a new world on the same folder.
        Assert.Equal(int.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), ReadWhole(data, saved[..saved.IndexOf('=')]));
    }

    /// <summary>
    /// These settings are read through StoredSettings, not through PMH_Preference as in ReadWhole,
    /// so the check sees the value just as it lies under its key.
    /// </summary>
    [Theory]
    [InlineData("kgetnickname", "Tester")]
    [InlineData("AutoLogin", "1")]
    [InlineData("playerPref_DailyChallengeDatas_New", "")]
    public void A_setting_the_game_keeps_as_plain_text_is_stored_so(string name, string value)
    {
        string data = Path.Combine(folder, "data");
        var (code, _, errors) = Run("--data", data, "--seconds", "0.1", "--saved", $"{name}={value}");
        Assert.True(code == ExitCodes.Done, errors);
        string key = SavedSettingNames.KeyOf(name)!;
        var settings = new StoredSettings(data);
        // Needed for the row with the empty value: a missing key would give the default empty
        // string below and look right.
        Assert.True(settings.HasKey(key));
        string stored = int.TryParse(value, out int i) ? settings.GetInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture) : settings.GetString(key, "");
        Assert.Equal(value, stored);
    }

    [Fact]
    public void A_saved_value_the_store_refuses_stops_start_up_and_leaves_the_file_as_it_was()
    {
        string data = Path.Combine(folder, "data");
        Assert.Equal(ExitCodes.Done, Run("--data", data, "--seconds", "0.1", "--saved", "playerPref_TotCoins=77").code);
        // The values were written with other constants than the game's (another build's, say).
        string file = Path.Combine(data, StoredSettings.FileName);
        var settings = new StoredSettings(data);
        // Only the check value under kEncodingCheck is changed, and the coins stay stored; this
        // mismatch is what makes the next start refuse to write.
        settings.SetString(PMH_Preference.kEncodingCheck, "0123456789abcdef");
        Assert.True(settings.Save());
        var before = File.ReadAllBytes(file);
        GameStatics.ResetAll();

        var (code, output, errors) = Run("--data", data, "--seconds", "0.1", "--saved", "playerPref_TotCoins=5000");

        // The argument is well formed, so this is not a usage error: the refusal comes during
        // start-up, and its one line is looked for in the output, not in the error text.
        Assert.Equal(ExitCodes.StartUpFailed, code);
        Assert.Single(output.Split('\n'), l => l.Contains(" startup failed: --saved playerPref_TotCoins: the saved settings take no writes", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    /// <summary>
    /// The end of the run has to fit the calendar: 23:59:50 plus 10 s is midnight, one second past
    /// the last 23:59:59, while 23:58:00 plus 30 s ends at 23:58:30 and runs. The first row gives
    /// no --seconds, and its message shows the 30 s a run lasts by default.
    /// </summary>
    public static TheoryData<string[], int, string> Clocks => new()
    {
        // the arguments, the exit code, a line the run prints
        { new[] { "--utc", "9999-12-31T23:59:59Z" }, ExitCodes.Usage, "--utc: a run of 30 s from 9999-12-31T23:59:59Z would pass the calendar's end (9999-12-31T23:59:59Z)" },
        { new[] { "--utc", "9999-12-31T23:59:50Z", "--seconds", "10" }, ExitCodes.Usage, "--utc: a run of 10 s from 9999-12-31T23:59:50Z would pass the calendar's end" },
        { new[] { "--digest", "--utc", "9999-12-31T23:58:00Z", "--seconds", "30" }, ExitCodes.Done, "errors 0, handler errors 0" },
        { new[] { "--utc", "0001-01-01T00:00:00Z", "--seconds", "2" }, ExitCodes.Done, "errors 0, handler errors 0" },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_pinned_clock_may_not_run_past_the_calendars_end(string[] args, int exitCode, string line)
    {
        var (code, output, errors) = Run(new[] { "--fresh" }.Concat(args).ToArray());

        Assert.True(code == exitCode, $"exit {code}: {errors}");
        // A finished run is judged by its last summary line, and Last throws when there is none; a
        // refused one is judged by its error text.
        Assert.Contains(line, exitCode == ExitCodes.Done ? output.Split('\n').Last(l => l.Contains(" summary frames ", StringComparison.Ordinal)) : errors);
        Assert.DoesNotContain("   at ", output + errors);
    }

    /// <summary>
    /// Input sent while the app is away is dropped, not kept: with the return at 18.5 s the tap of
    /// 18 s still opens nothing, but a return at 17.5 s lets the same tap through. The scripts that
    /// go away do so at 17 s, after the home screen is up.
    /// </summary>
    public static TheoryData<string, bool> AwayTaps => new()
    {
        // the script (the home screen is up at about 16 s; the tap lands on the nick-name button), whether the nick-name entry opens
        { "18 tap 160 260", true },
        { "17 background; 18 tap 160 260", false },
        { "17 background; 18 tap 160 260; 18.5 foreground", false },
        { "17 background; 17.5 foreground; 18 tap 160 260", true },
        { "17 background; 18 key escape; 18.2 tap 160 260", false },
    };

    [Theory]
    [MemberData(nameof(AwayTaps))]
    public void Taps_and_keys_reach_the_game_only_while_it_is_in_the_foreground(string script, bool opens)
    {
        var lines = HostRun.Lines("--fresh", "--seconds", "20", "--input", script);

        Assert.Equal(opens, lines.Any(l => l.EndsWith(" canvas shown EditNickNameCanvas", StringComparison.Ordinal)));
        // Shows that the home screen did come up, so a missing name entry is due to the dropped
        // tap and not to a start that never got there.
        Assert.Contains(lines, l => l.EndsWith(" screen Screen_HomeScreen", StringComparison.Ordinal));
    }

    public static TheoryData<string, string[], string?, string> OutsideTexts => new()
    {
        // the case, the arguments ({services} is a services file of the given text, {dir} a folder), the line the host prints
        { "a usage error's value", new[] { "--fresh", "--seed", "\u001b]0;owned\u0007" }, null, "--seed: '\\u001b]0;owned\\u0007' is not a whole number" },
        { "a usage error's name", new[] { "--fresh", "--saved", "playerPref_\u001b[31m=1" }, null, "--saved: 'playerPref_\\u001b[31m' is not a saved setting" },
        { "an unknown option", new[] { "--fresh", "--x\0y" }, null, "unknown option '--x\\0y'" },
        { "a script's key", new[] { "--fresh", "--input", "1 key \u001b[31m" }, null, "Input script --input line 1 (\"1 key \\u001b[31m\"): unknown key '\\u001b[31m'" },
        { "a NUL inside a script's word", new[] { "--fresh", "--input", "1 ta\0p 1 1" }, null, "unknown action 'ta\\0p'" },
        { "a script's time", new[] { "--fresh", "--input", "1\u009b tap 1 1" }, null, "'1\\u009b' is not a time in seconds" },
        { "a script file's name", new[] { "--fresh", "--input-file", "{dir}/no\u001b[31m.txt" }, null, "--input-file: no file '{dir}/no\\u001b[31m.txt'" },
        { "a typed text that went nowhere", new[] { "--fresh", "--seconds", "2", "--input", "1 type \"\u001b]0;owned\u0007\u001b[31m\"" }, null,
            "1.000 note: typed \"\\u001b]0;owned\\u0007\\u001b[31m\" went nowhere: no input field has the focus (tap one first)" },
        { "a long typed text", new[] { "--fresh", "--seconds", "2", "--input", "1 type \"" + new string('x', 60_000) + "\"" }, null,
            "1.000 note: typed \"" + new string('x', 80) + "... (60000 characters)\" went nowhere" },
        { "a script's publisher text", new[] { "--fresh", "--seconds", "2", "--input", "1 publisher OnLogout \u001b[31m" }, null, "1.000 publisher reply OnLogout \"\\u001b[31m\"" },
        { "a services file's call text", new[] { "--fresh", "--seconds", "2", "--services", "{services}" }, "call 1 SuccessReward \u001b]0;owned\u0007\n",
            "0.000 online call SuccessReward \\u001b]0;owned\\u0007 at 1 s" },
        { "a services file's call text answering nothing", new[] { "--fresh", "--seconds", "2", "--services", "{services}" }, "call 1 SuccessReward \u001b]0;owned\u0007\n",
            "1.000 publisher ignored SuccessReward \"\\u001b]0;owned\\u0007\"" },
        { "a services file's entry point", new[] { "--fresh", "--services", "{services}" }, "call 1 Success\0Reward\n", "line 1: 'Success\\0Reward' is no entry point" },
        { "a services file's reply argument", new[] { "--fresh", "--services", "{services}" }, "call 1 PostDataSucess \u001b[31m\n", "PostDataSucess takes one whole number from 0 to 2, not '\\u001b[31m'" },
        { "a services file's name", new[] { "--fresh", "--services", "{dir}/no\u001b[31m.txt" }, null, "--services: no file '{dir}/no\\u001b[31m.txt'" },
        { "a data folder in use", new[] { "--data", "{dir}/held\u001b[31m", "--seconds", "1" }, null, "the data folder '{dir}/held\\u001b[31m' is in use by another host" },
    };

    /// <summary>
    /// Outside text with control characters in it, in each place the host echoes it: the message
    /// shows them written out, and nothing the host prints holds a control character but its line ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutsideTexts))]
    public void Outside_text_is_echoed_with_its_control_characters_written_out(string name, string[] args, string? services, string line)
    {
        string file = Path.Combine(folder, "services.txt");
        if (services != null) File.WriteAllText(file, services);
        // Applied to the expected line as well as the arguments, because the folder's name differs
        // from case to case.
        string Fill(string a) => a.Replace("{services}", file).Replace("{dir}", folder);
        // This row needs the folder's lock held by the test while the host runs. It is picked by
        // its name, so the text here and in the table must stay the same. In the other rows held
        // is null, which using accepts.
        using var held = name == "a data folder in use" ? DataFolderLock.Take(Fill("{dir}/held\u001b[31m"), out _, out _) : null;

        var (_, output, errors) = Run(args.Select(Fill).ToArray());

        Assert.True((output + errors).Contains(Fill(line), StringComparison.Ordinal), $"{name}: no \"{Fill(line)}\" in:\n{errors}\n{output}");
        // A carriage return is a control character too, so lines must end in a bare line feed.
        Assert.DoesNotContain(output + errors, c => char.IsControl(c) && c != '\n');
        Assert.InRange(errors.Length, 0, 2000);
    }

    /// <summary>
    /// An overlong --seconds is not refused but cut to 604800 s, which is 7 days, and the note
    /// quotes the argument with its trailing tab as \t. Assert.Single also demands that this is the
    /// only note.
    /// </summary>
    [Fact]
    public void A_note_on_the_command_line_writes_out_the_control_characters_of_what_it_quotes() =>
        Assert.Equal("--seconds: 1e30\\t is more than a run may last; running 604800 s instead", Assert.Single(HostOptions.Parse(new[] { "--seconds", "1e30\t" }).Notes));

    /// <summary>
    /// A process ended by a signal's default action is reported as 128 plus the signal's number,
    /// and SIGUSR1 is 10 on Linux. The first three signals are handled by the host, which ends with
    /// an exit code of its own and prints a line.
    /// </summary>
    public static TheoryData<string, int, string?> Signals => new()
    {
        // the signal, the exit code, the line the host prints (null: the signal's default ends it)
        { "HUP", ExitCodes.HungUp, "stopped by SIGHUP" },
        { "TERM", ExitCodes.Terminated, "stopped by SIGTERM" },
        { "INT", ExitCodes.Interrupted, "stopped by Ctrl+C" },
        { "USR1", 128 + 10, null },
    };

    /// <summary>The host as a process of its own, signalled from outside once start-up is done.</summary>
    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_from_outside_ends_the_host_as_it_says(string signal, int exitCode, string? line)
    {
        string temp = Path.Combine(folder, "tmp");
        Directory.CreateDirectory(temp);
        // Started through env with the signals' default actions: a runner started in the background
        // (or under nohup) ignores SIGINT or SIGHUP, and an ignored signal stays ignored in its children.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM,USR1");
        start.ArgumentList.Add(DotnetApp.Host);
        start.ArgumentList.Add(DotnetApp.Beside("StreetChase.Play.dll"));
        foreach (var a in new[] { "--fresh", "--seconds", "120", "--realtime" }) start.ArgumentList.Add(a);
        // Its --fresh folder goes to a temporary folder of this test's own.
        start.Environment["TMPDIR"] = temp;
        using var host = Process.Start(start)!;
        try
        {
            var lines = new List<string>();
            var started = new ManualResetEventSlim();
            host.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.EndsWith(" startup done", StringComparison.Ordinal)) started.Set();
            };
            host.BeginOutputReadLine();
            // Read alongside the run: a host that filled an unread error pipe would block.
            var errors = host.StandardError.ReadToEndAsync();
            Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the host did not finish its start-up");
            // The --fresh folder exists at this point, so finding none at the end proves that it
            // was removed.
            Assert.Single(Directory.GetDirectories(temp, "streetchase-*"));
            // env replaces itself with the command it starts, so host.Id is the host's own process
            // id and the signal reaches it directly.
            using (var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {host.Id}") { UseShellExecute = false })!) kill.WaitForExit();

            Assert.True(host.WaitForExit(30_000), $"SIG{signal} did not end the host");
            // The wait with a time limit can return before the last output lines are delivered;
            // this one waits for them as well.
            host.WaitForExit();
            Assert.Equal(exitCode, host.ExitCode);
            // With the signal's default action the host gets no chance to print a line or remove
            // its folder, so the checks below do not apply.
            if (line == null) return;
            lock (lines) Assert.Contains(lines, l => l.EndsWith(" " + line, StringComparison.Ordinal));
            Assert.DoesNotContain("   at ", errors.Result);
            // The run ended as the app quits: its saved state was written and then removed with the folder.
            Assert.Empty(Directory.GetDirectories(temp, "streetchase-*"));
        }
        finally
        {
            if (!host.HasExited) host.Kill(entireProcessTree: true);
        }
    }
}
