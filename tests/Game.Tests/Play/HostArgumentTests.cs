/*
 * Drives the host with bad, oversized or extreme options and with stop signals, and checks the
 * exit code, the error text and what is left on disk. The two theories over argument tables go
 * through HostRun.Run; the other tests parse HostOptions themselves, and all but the one on capped
 * seconds run a Host with their own writers. Each test case has its own temporary folder, made in
 * the constructor and deleted in Dispose. Table rows hold placeholders, which the test swaps for
 * real values in both the arguments and the expected message.
 */
using System.Runtime.InteropServices;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>Every host option odd or broken in turn: a clear message and an exit code, never a stack trace.</summary>
[Collection("Game")]
public sealed class HostArgumentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case a folder
    /// of its own and no file carries over to the next.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "sc-host-" + Guid.NewGuid().ToString("N"));

    public HostArgumentTests()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // An IOException, such as one for a file still held open, is swallowed so that cleaning up
        // does not fail a test that passed; other exceptions still come through.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the full path, ready for the command line; a second call with the same name
    /// overwrites the file.
    /// </summary>
    string FileWith(string name, string text)
    {
        string p = Path.Combine(folder, name);
        File.WriteAllText(p, text);
        return p;
    }

    static (int code, string output, string errors) Run(params string[] args) => HostRun.Run(args);

    /// <summary>
    /// The table is static and so cannot know the folder of the instance that runs a row; the
    /// placeholders stay in the text until the test fills them.
    /// </summary>
    public static TheoryData<string, string[], string> Refused => new()
    {
        // the case, the arguments ({dir} is a folder, {big} a file over the limit, {script} a script with a bad third line), the message
        { "empty input file name", new[] { "--fresh", "--input-file", "" }, "--input-file: the file name is empty" },
        { "endless device", new[] { "--fresh", "--input-file", "/dev/zero" }, "--input-file: '/dev/zero' is not a regular file" },
        { "a folder as input file", new[] { "--fresh", "--input-file", "{dir}" }, "is a folder, not a file" },
        { "missing input file", new[] { "--fresh", "--input-file", "{dir}/none.txt" }, "--input-file: no file" },
        { "input file above the limit", new[] { "--fresh", "--input-file", "{big}" }, "more than the 1048576 a script may have" },
        { "bad line in a file after --input", new[] { "--fresh", "--input", "0.5 tap 1 1", "--input-file", "{script}" }, "Input script {script} line 3 (\"2 jump high\")" },
        { "bad entry in --input", new[] { "--fresh", "--input", "0.5 tap 1 1; 1 tilt 1" }, "Input script --input line 1 (\"1 tilt 1\")" },
        { "eleven taps at one time", new[] { "--fresh", "--input", string.Join(";", Enumerable.Repeat("1 tap 5 5", 11)) }, "more than 10 touches at 1 s" },
        { "empty data folder name", new[] { "--data", "" }, "--data: the folder name is empty" },
        { "a file as data folder", new[] { "--data", "{script}" }, "is a file, not a folder" },
        { "seconds beyond a double", new[] { "--fresh", "--seconds", "1e400" }, "--seconds: '1e400' is not a number" },
        { "seconds not a number", new[] { "--fresh", "--seconds", "NaN" }, "--seconds: 'NaN' is not a number" },
        { "missing services file", new[] { "--fresh", "--services", "{dir}/none.txt" }, "--services: no file" },
        { "a folder as services file", new[] { "--fresh", "--services", "{dir}" }, "is a folder, not a file" },
        { "a script as services file", new[] { "--fresh", "--services", "{script}" }, "--services: '{script}' line 2: cannot read '1 swipe left'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_odd_argument_is_refused_with_exit_code_2_and_a_message(string name, string[] args, string message)
    {
        string script = FileWith("moves.txt", "# moves\n1 swipe left\n2 jump high\n");
        // 12 characters a line times 100,000 lines is 1,200,000 bytes, above the limit of
        // 1,048,576.
        string big = FileWith("big.txt", string.Concat(Enumerable.Repeat("1 key space\n", 100_000)));
        string Fill(string a) => a.Replace("{dir}", folder).Replace("{big}", big).Replace("{script}", script);

        var (code, output, errors) = Run(args.Select(Fill).ToArray());

        Assert.True(code == ExitCodes.Usage, $"{name}: exit code {code}, errors: {errors}");
        Assert.Contains(Fill(message), errors);
        // .NET starts a stack frame with three spaces and "at", so this text in either stream
        // would mean that an exception was printed whole.
        Assert.DoesNotContain("   at ", output + errors);
        // Nothing was written into the folder the host runs in.
        Assert.False(File.Exists(StoredSettings.FileName));
    }

    /// <summary>
    /// Arguments and file lines of 70,000 characters ({long}): the message quotes their first 80
    /// characters and says how long they were ({cut} is the cut of {long}).
    /// </summary>
    public static TheoryData<string, string[], string> LongTokens => new()
    {
        { "an unknown option", new[] { "--fresh", "--x{long}" }, "unknown option '--x" + new string('x', 77) + "... (70003 characters)'" },
        { "a seed", new[] { "--fresh", "--seed", "{long}" }, "--seed: '{cut}' is not a whole number" },
        { "seconds", new[] { "--fresh", "--seconds", "{long}" }, "--seconds: '{cut}' is not a number of at least 0" },
        { "a clock start", new[] { "--fresh", "--utc", "{long}" }, "--utc: '{cut}' is not a date and time" },
        { "a port", new[] { "--view", "--port", "{long}" }, "--port: '{cut}' is not a port number" },
        { "a saved setting's name", new[] { "--fresh", "--saved", "playerPref_{long}=1" }, "--saved: 'playerPref_" + new string('x', 69) + "... (70011 characters)' is not a saved setting" },
        { "a remote key", new[] { "--fresh", "--remote", "{long}=1" }, "--remote: '{cut}' is not a key" },
        { "a publisher rule", new[] { "--fresh", "--publisher", "{long}=1" }, "--publisher: '" + new string('x', 80) + "... (70002 characters)' names no activity method" },
        { "a services file name", new[] { "--fresh", "--services", "{dir}/{long}" }, "... (" },
        { "a services line", new[] { "--fresh", "--services", "{services}" }, "line 2: cannot read '{cut}' (signed-in, player" },
        { "a call of a long name", new[] { "--fresh", "--services", "{call}" }, "line 1: '{cut}' is no entry point a service replies to" },
        { "an input action", new[] { "--fresh", "--input", "1 {long}" }, "Input script --input line 1 (\"1 " + new string('x', 78) + "... (70002 characters)\"): unknown action '{cut}'" },
        { "an input time", new[] { "--fresh", "--input", "{long}" }, "Input script --input line 1 (\"{cut}\"): '{cut}' is not a time in seconds" },
        { "an input key", new[] { "--fresh", "--input", "1 key {long}" }, "unknown key '{cut}'" },
    };

    /// <summary>
    /// The length reported is that of the whole quoted text, not of the x's alone: "--x" plus
    /// 70,000 gives 70003 and leaves room for 77 x's in the 80 shown, "playerPref_" has 11
    /// characters and leaves 69, and "1 " leaves 78. In the publisher row "=1" is counted too,
    /// giving 70002.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongTokens))]
    public void A_long_token_is_quoted_cut_to_its_start_with_its_length(string name, string[] args, string message)
    {
        string token = new('x', 70_000);
        string cut = new string('x', 80) + "... (70000 characters)";
        string services = FileWith("long.txt", "signed-in\n" + token + "\n");
        string call = FileWith("call.txt", "call 1 " + token + "\n");
        string Fill(string a) => a.Replace("{dir}", folder).Replace("{services}", services).Replace("{call}", call).Replace("{long}", token).Replace("{cut}", cut);

        var (code, output, errors) = Run(args.Select(Fill).ToArray());

        Assert.True(code == ExitCodes.Usage, $"{name}: exit code {code}");
        Assert.Contains(Fill(message), errors);
        // One uncut quote would bring 70,000 characters; 2000 still leaves room for the rows whose
        // message quotes the cut text twice.
        Assert.InRange(errors.Length, 1, 2000);
        Assert.DoesNotContain("   at ", output + errors);
    }

    /// <summary>
    /// 1e30 fits in a double, so parsing succeeds and lowers it to the maximum, unlike 1e400, which
    /// Refused expects to be turned down. The note must give both the value as typed and the cap.
    /// </summary>
    [Fact]
    public void Seconds_too_many_to_run_are_capped_and_said_so()
    {
        var options = HostOptions.Parse(new[] { "--fresh", "--seconds", "1e30" });
        Assert.Equal(HostOptions.MaxSeconds, options.Seconds);
        Assert.Contains(options.Notes, n => n.Contains("--seconds: 1e30", StringComparison.Ordinal) && n.Contains("604800", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_with_more_fingers_held_than_the_input_has_stops_the_run_with_exit_code_2()
    {
        string holds = string.Join("\n", Enumerable.Repeat("0.1 hold 5 5 3", 10)) + "\n0.5 tap 9 9\n";
        var errors = new StringWriter();
        string data = Path.Combine(folder, "data");
        // Parse and the constructor let this script through; the refusal comes out of Run. A named
        // data folder instead of --fresh keeps the saved file for the last check.
        var host = new Host(HostOptions.Parse(new[] { "--data", data, "--seconds", "2", "--input-file", FileWith("holds.txt", holds) }), new StringWriter(), errors);

        Assert.Equal(ExitCodes.Usage, host.Run());
        Assert.Contains("holds.txt line 11 (\"0.5 tap 9 9\")", errors.ToString());
        // The run ended as the app ends: the quit-time save ran.
        Assert.True(File.Exists(Path.Combine(data, StoredSettings.FileName)));
    }

    [Fact]
    public void A_second_host_on_one_data_folder_refuses_to_start_while_the_first_holds_it()
    {
        string data = Path.Combine(folder, "shared");
        using (var first = DataFolderLock.Take(data, out _, out _))
        {
            // A null would mean that the lock was not taken, and the refusal checked below would
            // prove nothing.
            Assert.NotNull(first);
            var errors = new StringWriter();
            int code = new Host(HostOptions.Parse(new[] { "--data", data, "--seconds", "0.1" }), new StringWriter(), errors).Run();
            Assert.Equal(ExitCodes.DataInUse, code);
            Assert.Contains("is in use by another host", errors.ToString());
            Assert.False(File.Exists(Path.Combine(data, StoredSettings.FileName)));
        }
        // Released, the folder is free for the next host.
        Assert.Equal(ExitCodes.Done, new Host(HostOptions.Parse(new[] { "--data", data, "--seconds", "0.1" }), new StringWriter(), new StringWriter()).Run());
    }

    /// <summary>Asks the host to stop once start-up is done, as a signal arriving mid-run would.</summary>
    sealed class StopWhenStarted(Func<Host> host, PosixSignal signal) : StringWriter
    {
        public override void WriteLine(string? value)
        {
            // The line is kept first, then the stop is requested from inside the host's own write,
            // which ties it to a point in the run instead of to a timer.
            base.WriteLine(value);
            if (value != null && value.EndsWith(" startup done", StringComparison.Ordinal)) host().RequestStop(signal);
        }

        // The host writes most lines from kept characters.
        public override void WriteLine(ReadOnlySpan<char> value)
        {
            // Without this overload, lines written as spans would go unseen here and would request
            // no stop.
            base.WriteLine(value);
            if (value.EndsWith(" startup done", StringComparison.Ordinal)) host().RequestStop(signal);
        }
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, ExitCodes.Terminated, "stopped by SIGTERM")]
    [InlineData(PosixSignal.SIGINT, ExitCodes.Interrupted, "stopped by Ctrl+C")]
    [InlineData(PosixSignal.SIGHUP, ExitCodes.HungUp, "stopped by SIGHUP")]
    public void A_stop_signal_saves_as_on_quitting_and_removes_the_fresh_folder(PosixSignal signal, int exitCode, string line)
    {
        Host? host = null;
        // Host and writer need each other, so the writer gets a lambda that reads the variable
        // only when the start-up line arrives; by then the next statement has assigned it.
        var output = new StopWhenStarted(() => host!, signal);
        host = new Host(HostOptions.Parse(new[] { "--fresh", "--seconds", "600" }), output, new StringWriter());

        int code = host.Run();

        Assert.Equal(exitCode, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.EndsWith(" " + line, StringComparison.Ordinal));
        // Stopped within a frame of the request, long before the 600 seconds asked for.
        Assert.StartsWith("0.0", lines[^1]);
        Assert.Contains(" summary ", lines[^1]);
        Assert.False(Directory.Exists(host.DataFolder), "the fresh folder is left behind");
    }

    /// <summary>
    /// A fresh folder is deleted with the run, so the save itself has to be checked on a folder
    /// given with --data.
    /// </summary>
    [Fact]
    public void A_stop_signal_on_a_kept_folder_leaves_the_quit_time_save()
    {
        string data = Path.Combine(folder, "kept");
        Host? host = null;
        var output = new StopWhenStarted(() => host!, PosixSignal.SIGTERM);
        host = new Host(HostOptions.Parse(new[] { "--data", data, "--seconds", "600" }), output, new StringWriter());

        Assert.Equal(ExitCodes.Terminated, host.Run());

        // A new StoredSettings on the same folder shows what the host left there, not what it held
        // in memory.
        var settings = new StoredSettings(data);
        Assert.True(settings.HasKey(PMH_Preference.kEncodingCheck));
        Assert.True(settings.Count > 5, $"only {settings.Count} values were saved");
    }
}
