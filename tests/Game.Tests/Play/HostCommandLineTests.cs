using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>The host's command line as a player types it: what each form means and what is refused.</summary>
[Collection("Game")]
public sealed class HostCommandLineTests
{
    [Fact]
    public void Inline_scripts_and_script_files_keep_the_order_they_were_given_in()
    {
        string file = Path.Combine(Path.GetTempPath(), "sc-cl-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, "2 key space\n");
        try
        {
            var o = HostOptions.Parse(new[] { "--input", "1 tap 1 1", "--input-file", file, "--fresh", "--input", "3 key back", "--input-file", file });
            Assert.Equal(new[] { "--input", file, "--input", file }, o.InputSources.Select(s => s.origin));
            Assert.Equal(new[] { "1 tap 1 1", "2 key space\n", "3 key back", "2 key space\n" }, o.InputSources.Select(s => s.text));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_single_valued_option_given_twice_keeps_its_last_value_and_repeatable_ones_keep_all()
    {
        var o = HostOptions.Parse(new[] { "--seconds", "5", "--seed", "1", "--seconds", "7", "--saved", "playerPref_Tutorial=1", "--saved", "playerPref_Tutorial=0" });
        Assert.Equal(7, o.Seconds);
        Assert.Equal(1, o.Seed);
        Assert.Equal(new[] { ("playerPref_Tutorial", "1"), ("playerPref_Tutorial", "0") }, o.Saved);
    }

    [Fact]
    public void Options_not_given_keep_their_defaults()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Equal(30, o.Seconds);
        Assert.Equal(1f / 60f, o.Step);
        Assert.Equal("Game", o.Scene);
        Assert.Equal("English", o.Language);
        Assert.False(o.Fresh || o.Online || o.ShowLog || o.Digest || o.RealTime || o.Help || o.Testers);
        Assert.Null(o.DataFolder);
        Assert.Null(o.Seed);
        Assert.Null(o.RoomServer);
        Assert.Null(o.RaceDev);
        Assert.Null(o.Screen);
        Assert.Empty(o.InputSources);
        Assert.Empty(o.Saved);
    }

    [Theory]
    // the arguments, the message
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--fresh", "yes" }, "unknown option 'yes'")]
    [InlineData(new[] { "--version" }, "unknown option '--version'")]
    // A response file is not read: '@' is text like any other, and no option takes it.
    [InlineData(new[] { "@args.txt" }, "unknown option '@args.txt'")]
    [InlineData(new[] { "--seconds", "1", "2" }, "unknown option '2'")]
    [InlineData(new[] { "--language" }, "--language needs a value")]
    [InlineData(new[] { "--input", "--fresh" }, "--input needs a value")]
    [InlineData(new[] { "--room-server", "127.0.0.1:5080" }, "--room-server: '127.0.0.1:5080' is not an http:// or https:// address")]
    [InlineData(new[] { "--room-server", "ftp://127.0.0.1" }, "--room-server: 'ftp://127.0.0.1' is not an http:// or https:// address")]
    [InlineData(new[] { "--race-dev", "six" }, "--race-dev: 'six' is not a race level number")]
    [InlineData(new[] { "--race-entries", "0" }, "--race-entries: '0' is not a whole number from 1 on")]
    [InlineData(new[] { "--screen", "480" }, "--screen: '480' is not a width and height in pixels from 64 to 8192, written WxH (e.g. 480x720)")]
    [InlineData(new[] { "--screen", "480x-720" }, "--screen: '480x-720' is not a width and height in pixels from 64 to 8192, written WxH (e.g. 480x720)")]
    [InlineData(new[] { "--screen", "10x720" }, "--screen: '10x720' is not a width and height in pixels from 64 to 8192, written WxH (e.g. 480x720)")]
    [InlineData(new[] { "--screen", "99999x720" }, "--screen: '99999x720' is not a width and height in pixels from 64 to 8192, written WxH (e.g. 480x720)")]
    [InlineData(new[] { "--view", "--screen", "1080x1920" }, "--screen: the view's screen is 480x720")]
    public void What_no_option_takes_is_refused_in_the_hosts_words(string[] args, string message)
    {
        var e = Assert.Throws<HostUsageException>(() => HostOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData(new[] { "--screen", "480x720" }, 480, 720)]
    [InlineData(new[] { "--screen", "1440x2560" }, 1440, 2560)]
    [InlineData(new[] { "--view", "--screen", "480x720" }, 480, 720)]
    public void The_screen_option_takes_a_width_and_a_height(string[] args, int width, int height) =>
        Assert.Equal((width, height), HostOptions.Parse(args).Screen);

    [Fact]
    public void The_room_server_option_takes_an_address_and_paces_the_host_to_the_wall_clock()
    {
        var o = HostOptions.Parse(new[] { "--room-server", "http://127.0.0.1:5080" });
        Assert.Equal("http://127.0.0.1:5080/", o.RoomServer);
        Assert.True(o.RealTime);
    }

    [Theory]
    // the arguments, how many times the race button is pressed
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "--race-entry" }, 1)]
    [InlineData(new[] { "--race-entries", "2" }, 2)]
    [InlineData(new[] { "--race-entries", "3", "--race-entry" }, 3)]
    public void The_race_entries_count_the_home_screens_that_press_the_race_button(string[] args, int entries) =>
        Assert.Equal(entries, HostOptions.Parse(args).RaceEntries);

    [Fact]
    public void The_developer_race_is_taken_only_by_a_debug_host()
    {
#if DEBUG
        Assert.Equal(6, HostOptions.Parse(new[] { "--race-dev", "6" }).RaceDev);
#else
        var e = Assert.Throws<HostUsageException>(() => HostOptions.Parse(new[] { "--race-dev", "6" }));
        Assert.Contains("Debug builds only", e.Message);
#endif
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_names_every_option_the_script_entries_and_the_exit_codes(string help)
    {
        Assert.True(HostOptions.Parse(new[] { help }).Help);
        string text = HostCommandLine.Help();
        foreach (var name in new[] { "--seconds <N>", "--step <S>", "--realtime", "--input <SCRIPT>", "--input-file <FILE>", "--scene <NAME>", "--resources <DIR>",
                     "--data <DIR>", "--fresh", "--saved <NAME=VALUE>", "--remote <KEY=VALUE>", "--publisher <METHOD=ANSWER>", "--language <NAME>", "--online", "--services <FILE>", "--log", "--digest", "--utc <TIME>", "--seed <N>", "--buttons", "--view", "--hold", "--check-frames", "--port <N>", "--record <FILE>", "--testers",
                     "--room-server <URL>", "--race-entry", "--race-entries <N>", "--race-dev <LEVEL>" })
            Assert.Contains(name, text);
        Assert.Contains("Script entries:", text);
        Assert.Contains("type \"TEXT\"", text);
        Assert.Contains("clock +N|-N", text);
        Assert.Contains("publisher MESSAGE TEXT", text);
        Assert.Contains("Exit codes: 0 done", text);
        Assert.DoesNotContain("--version", text);
    }
}
