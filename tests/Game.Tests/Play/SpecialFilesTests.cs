using System.Diagnostics;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>
/// Pipes and devices where the game keeps its files: each is refused once opened, as a damaged file
/// is, and the host starts, runs and saves without waiting on it or filling the memory.
/// </summary>
[Collection("Game")]
public sealed class SpecialFilesTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sc-special-" + Guid.NewGuid().ToString("N"));

    public SpecialFilesTests()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static void Pipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // the file, what it is, the log line that says it was refused
        { StoredSettings.FileName, "pipe", "Stored settings file '{file}' is refused: '{file}' is not a regular file" },
        { StoredSettings.FileName, "link to /dev/zero", "Stored settings file '{file}' is refused: '{file}' is not a regular file" },
        { "device-id", "pipe", "Device id file refused: '{file}' is not a regular file; making a new one" },
        { "device-id", "link to /dev/zero", "Device id file refused: '{file}' is not a regular file; making a new one" },
        { "rvmapleveldata.db", "pipe", "Database 'rvmapleveldata.db' is damaged ('{file}' is not a regular file); kept as 'rvmapleveldata.db.damaged'" },
        { "rvmapleveldata.db", "link to /dev/zero", "Database 'rvmapleveldata.db' is damaged ('{file}' is not a regular file); kept as 'rvmapleveldata.db.damaged'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pipe_or_device_in_the_data_folder_is_refused_and_the_game_starts_and_saves(string name, string kind, string refusal)
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // A first run makes every file, so the special one replaces a real one.
        Assert.Equal(ExitCodes.Done, new Host(HostOptions.Parse(new[] { "--data", data, "--seconds", "0.2" }), new StringWriter(), new StringWriter()).Run());
        GameStatics.ResetAll();
        string file = Path.Combine(data, name);
        File.Delete(file);
        if (kind == "pipe") Pipe(file); else File.CreateSymbolicLink(file, "/dev/zero");
        var output = new StringWriter();

        // Bounded: a host that waits on the pipe would never end.
        var run = Task.Run(() => new Host(HostOptions.Parse(new[] { "--data", data, "--seconds", "0.5", "--log", "--saved", "playerPref_TotCoins=321" }), output, new StringWriter()).Run());
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), $"the host still waits on the {kind}");

        Assert.Equal(ExitCodes.Done, run.Result);
        var lines = output.ToString().Split('\n');
        Assert.Contains(lines, l => l.Contains(" startup done", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(refusal.Replace("{file}", file), StringComparison.Ordinal));
        // What replaced it is a regular file again, and the refused one is kept aside where it is no bare copy.
        Assert.True(File.Exists(file) && new FileInfo(file).LinkTarget == null, $"{name} is no regular file after the run");
        Assert.True(new StoredSettings(data).HasKey(SavedSettingNames.KeyOf("playerPref_TotCoins")!), "the session's settings were not saved");
        if (name != "device-id") Assert.True(File.Exists(file + ".damaged") || new FileInfo(file + ".damaged").LinkTarget != null);
    }

    [Fact]
    public void An_input_file_that_is_a_pipe_is_refused_without_waiting_for_a_writer()
    {
        string pipe = Path.Combine(folder, "moves");
        Pipe(pipe);
        var errors = new StringWriter();

        var parse = Task.Run(() =>
        {
            try { HostOptions.Parse(new[] { "--fresh", "--input-file", pipe }); return ""; }
            catch (HostUsageException e) { return e.Message; }
        });

        Assert.True(parse.Wait(TimeSpan.FromSeconds(30)), "reading the pipe waits for a writer");
        Assert.Equal($"--input-file: '{pipe}' is not a regular file", parse.Result);
    }
}
