/*
 * Runs the game host in-process on command-line style arguments and checks what it prints, the
 * codes it returns and what it leaves in the saved store. Arguments go through HostOptions.Parse
 * into a Host whose output is captured and split into lines, most of them starting with the game
 * time. Rejected input is checked through Program.Main as well, which turns it into an exit code.
 * Scripted taps, swipes and typing carry game times in seconds, so the expected lines depend on
 * those times and on the screen coordinates.
 */
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>
/// Game state sits in statics such as PMH_Constants.nTotKeysCount, so these classes share one
/// collection, which xUnit runs one test at a time.
/// </summary>
[Collection("Game")]
public class HostTests
{
    /// <summary>
    /// Bad arguments throw from Parse before a Host exists, so a returned code always comes from a
    /// run. Trimming the entries also drops the carriage return of Windows line ends.
    /// </summary>
    static (int code, string[] lines) RunHost(params string[] args)
    {
        var options = HostOptions.Parse(args);
        var output = new StringWriter();
        int code = new Host(options, output).Run();
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void The_host_boots_the_scene_runs_the_time_asked_and_ends_with_a_summary()
    {
        var (code, lines) = RunHost("--fresh", "--seconds", "1.5", "--input", "0.5 swipe left; 1 tap 160 240");
        Assert.Equal(0, code);
        Assert.StartsWith("0.000 boot scene Game", lines[0]);
        var summary = lines[^1];
        // 90 frames in 1.5 s is the default step of 1/60 s; another default would change this
        // count.
        Assert.StartsWith("1.500 summary frames 90,", summary);
        Assert.Contains("handler errors 0", summary);
    }

    [Fact]
    public void The_host_shows_the_name_fields_placeholder_again_only_once_the_typed_name_is_rubbed_out()
    {
        var (code, lines) = RunHost("--fresh", "--seconds", "21", "--input",
            "18 tap 160 260; 19 tap 160 246; 19.5 type \"Al\"; 20 key backspace; 20.5 key backspace");
        Assert.Equal(0, code);
        const string placeholder = "text EditNickNameCanvas/MasterObj/InputField/Placeholder \"Click...\"";
        // Cuts the leading time off each line, leaving just the order of the field's changes to
        // compare.
        var field = lines.Where(l => l.Contains("EditNickNameCanvas/MasterObj/InputField/", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        // "Al" loses one letter at 20 s and the placeholder stays away; the second backspace
        // empties the field, and the placeholder is printed ahead of the empty text.
        Assert.Equal(new[]
        {
            placeholder, "text EditNickNameCanvas/MasterObj/InputField/Text \"\"",
            "text EditNickNameCanvas/MasterObj/InputField/Text \"Al\"", "text EditNickNameCanvas/MasterObj/InputField/Text \"A\"",
            placeholder, "text EditNickNameCanvas/MasterObj/InputField/Text \"\"",
        }, field);
        Assert.Contains(lines, l => l == "20.500 " + placeholder);
    }

    /// <summary>
    /// Covers missing values, zero, negative or malformed steps, options that exclude each other,
    /// and pairs with no key, an unknown key or a value of the wrong form. A saved value goes by
    /// its stored key: playerPref_TotKeyCount is accepted below, the field name nTotKeysCount is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "-1")]
    [InlineData("--step", "0")]
    [InlineData("--step", "1/0")]
    [InlineData("--step", "2/1")]
    [InlineData("--step", "1/30/2")]
    [InlineData("--step", "a/30")]
    [InlineData("--fresh", "--data", "x")]
    [InlineData("--utc", "yesterday")]
    [InlineData("--utc")]
    [InlineData("--saved")]
    [InlineData("--saved", "playerPref_Tutorial")]
    [InlineData("--saved", "=1")]
    [InlineData("--saved", "playerPref_NoSuchSetting=1")]
    [InlineData("--saved", "nTotKeysCount=3")]
    [InlineData("--remote")]
    [InlineData("--remote", "back_method")]
    [InlineData("--remote", "=1")]
    [InlineData("--remote", "no_such_key=1")]
    [InlineData("--remote", "back_method=yes")]
    [InlineData("--remote", "fps_low=32.5")]
    [InlineData("--remote", "mp_button=")]
    public void Bad_arguments_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<HostUsageException>(() => HostOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.Equal(2, Program.Main(args));
    }

    [Theory]
    [InlineData("1/30", 1f / 30f)]
    [InlineData("1/60", 1f / 60f)]
    [InlineData("0.02", 0.02f)]
    public void The_frame_time_is_a_number_or_a_fraction(string text, float step)
    {
        // The floats are compared exactly, so a fraction has to parse to the same value as the
        // float division.
        Assert.Equal(step, HostOptions.Parse(new[] { "--step", text }).Step);
    }

    [Fact]
    public void A_bad_script_line_exits_with_code_2()
    {
        Assert.Equal(2, Program.Main(new[] { "--fresh", "--seconds", "1", "--input", "1.0 fly away" }));
    }

    [Fact]
    public void A_saved_value_given_to_the_host_is_in_the_store_the_game_boots_from()
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _) = RunHost("--data", data, "--seconds", "0.1", "--saved", "playerPref_Tutorial=1", "--saved", "playerPref_TotKeyCount=7");
            Assert.Equal(0, code);
            // Boots from the folder the host wrote to; being declared inside the try, it is
            // disposed before the finally block deletes that folder.
            using var boot = new GameBoot(dataPath: data);
            Assert.Equal(1, boot.Hero.nTutorial);
            Assert.Equal(7, PMH_Constants.nTotKeysCount);
        }
        finally
        {
            GameStatics.ResetAll();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}

[Collection("Game")]
public class HostChaseDisplayTests
{
    [Fact]
    public void In_a_chase_from_the_home_screen_the_host_shows_the_run_display()
    {
        var options = HostOptions.Parse(new[] { "--fresh", "--saved", "playerPref_Tutorial=1", "--seconds", "28", "--utc", "2024-01-01T00:00:00Z",
            "--input", "17 tap 160 200" });
        var output = new StringWriter();
        Assert.Equal(0, new Host(options, output).Run());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The space after the name keeps longer names with the same start out. Lines stay in
        // printed order, so index 0 is the first value shown.
        string[] Texts(string name) => lines.Where(l => l.Contains("text ChaseGameCanvas/" + name + " ")).ToArray();

        Assert.Contains(lines, l => l.EndsWith("canvas shown ChaseGameCanvas"));
        // A fresh install has no nick name yet.
        Assert.EndsWith("\"\"", Texts("NickName")[0]);
        Assert.Matches("\"[A-Za-z]+\"$", Texts("RobberName")[0]);
        Assert.EndsWith("\"100%\"", Texts("HeroLifePercent")[0]);
        Assert.True(Texts("HeroLifePercent").Length > 2, "the hero's energy never fell");
        Assert.All(Texts("MapDock/DistanceText"), l => Assert.Matches("\"[0-9]+\\.[0-9] m\"$", l));
        // The opening quote is part of the match, so a score of 10 counts as different from 0.
        Assert.Contains(Texts("ScoreNumber"), l => !l.EndsWith("\"0\""));
    }
}
