using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using StreetChase.Engine;
using StreetChase.Play;

namespace StreetChase.Game.Tests;

/// <summary>
/// The host as a new player's window: the buttons it lists are where taps land, a name is typed
/// into the nick-name entry, and the map shows its levels' state before and after a won level.
/// </summary>
[Collection("Game")]
public sealed partial class HostTapTargetTests
{
    public HostTapTargetTests() => GameStatics.ResetAll();

    // The fresh install's first session: Missions, the name field, "Alice", OK, level 1, its
    // briefing, the tutorial hand's three swipes; the taps are the points --buttons lists.
    const string FirstSession =
        "18 tap 160 260; 19 tap 160 246; 19.5 type \"Alicee\"; 19.8 key backspace; 20 tap 160 182; " +
        "26 tap 202 152; 30 tap 160 240; 39.3 swipe right; 45.3 swipe left; 47.9 swipe down";

    [GeneratedRegex(@"^(?<t>[0-9.]+) (?:button (?<path>\S+) ""[^""]*""|map level (?<level>\d+)) at (?<x>-?\d+) (?<y>-?\d+)(?:: (?<state>.*))?$")]
    private static partial Regex Listed();

    /// <summary>A listed tap target: when it was listed, what it is (a path or "map level N") and where to tap it.</summary>
    record Target(double Time, string What, Vector2 Point, int Level, string? State);

    static List<(double time, List<Target> targets)> Listings(string[] lines)
    {
        var blocks = new List<(double, List<Target>)>();
        foreach (var line in lines)
        {
            var words = line.Split(' ');
            if (words.Length >= 3 && words[1] == "buttons") { blocks.Add((double.Parse(words[0], CultureInfo.InvariantCulture), new List<Target>())); continue; }
            var m = Listed().Match(line);
            if (!m.Success || blocks.Count == 0) continue;
            int level = m.Groups["level"].Success ? int.Parse(m.Groups["level"].Value, CultureInfo.InvariantCulture) : 0;
            blocks[^1].Item2.Add(new Target(double.Parse(m.Groups["t"].Value, CultureInfo.InvariantCulture),
                level > 0 ? $"map level {level}" : m.Groups["path"].Value,
                new Vector2(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)),
                level, m.Groups["state"].Success ? m.Groups["state"].Value : null));
        }
        return blocks;
    }

    static Target ListedAt(List<(double time, List<Target> targets)> blocks, double before, string what)
    {
        var found = blocks.Where(b => b.time <= before).SelectMany(b => b.targets).LastOrDefault(t => t.What == what);
        Assert.True(found != null, $"'{what}' was not listed before {before} s");
        return found!;
    }

    static double Time(string line) => double.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture);

    [Fact]
    public void A_new_player_taps_what_the_host_lists_types_his_name_and_sees_the_map_open_level_2_after_level_1()
    {
        string data = Path.Combine(Path.GetTempPath(), "sc-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var lines = HostRun.Lines("--data", data, "--utc", "2024-01-01T00:00:00Z", "--buttons", "--seconds", "70",
                "--input", FirstSession + "; 64.5 tap 245 30");
            var blocks = Listings(lines);

            // The home screen's buttons come with its first frame.
            int home = HostRun.After(lines, -1, "screen Screen_HomeScreen");
            double homeAt = Time(lines[home]);
            Assert.Contains(lines, l => l == $"{homeAt:0.000} button HomeScreenCanvas/Missions \"Mission\" at 160 260");
            Assert.Contains(blocks, b => b.time == homeAt && b.targets.Count >= 8);
            // The listed Missions point opens the nick-name entry; its field and OK are listed where the script taps them.
            Assert.Equal(new Vector2(160, 260), ListedAt(blocks, 18, "HomeScreenCanvas/Missions").Point);
            int entry = HostRun.After(lines, home, "canvas shown EditNickNameCanvas");
            Assert.Equal(new Vector2(160, 246), ListedAt(blocks, 19, "EditNickNameCanvas/MasterObj/InputField").Point);
            Assert.Equal(new Vector2(160, 182), ListedAt(blocks, 20, "EditNickNameCanvas/MasterObj/Button").Point);
            HostRun.After(lines, entry, "text EditNickNameCanvas/MasterObj/InputField/Text \"Alicee\"");
            HostRun.After(lines, entry, "text EditNickNameCanvas/MasterObj/InputField/Text \"Alice\"");
            Assert.DoesNotContain(lines, l => l.Contains(" note: typed", StringComparison.Ordinal));

            // The map lists level 1 open without stars and level 2 locked; the script's level tap is the listed point.
            int map = HostRun.After(lines, entry, "screen Screen_MapScreen");
            var one = ListedAt(blocks, 26, "map level 1");
            Assert.Equal(("open, stars 0", new Vector2(202, 152)), (one.State, one.Point));
            Assert.Equal("locked", ListedAt(blocks, 26, "map level 2").State);
            int briefing = HostRun.After(lines, map, "screen Screen_MissionInfoScreen");
            Assert.Equal(new Vector2(160, 240), ListedAt(blocks, 30, "MissionInfoCanvas/MasterObj/TapToContinue").Point);

            // Level 1 won; the result's listed Next lifts the map: level 1 with its stars, level 2 open.
            int won = HostRun.After(lines, briefing, "screen Screen_MissionCompleted");
            Assert.Equal(new Vector2(245, 30), ListedAt(blocks, 64.5, "MissionEndCanvas/NextMsn").Point);
            int after = HostRun.After(lines, won, "screen Screen_MapScreen");
            HostRun.After(lines, after, "map level 1: open, stars 3");
            HostRun.After(lines, after, "map level 2: open, stars 0");
        }
        finally
        {
            GameStatics.ResetAll();
        }

        // The name is stored: the next session's chase shows it.
        try
        {
            var chase = HostRun.Lines("--data", data, "--utc", "2024-01-01T00:00:00Z", "--saved", "playerPref_Tutorial=1", "--seconds", "24", "--input", "17 tap 160 200");
            HostRun.After(chase, -1, "text ChaseGameCanvas/NickName \"Alice\"");
            Assert.Equal("Alice", new StoredSettings(data).GetString(PMH_GameView.kGetNickName, ""));
        }
        finally
        {
            GameStatics.ResetAll();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Text_typed_with_no_field_in_focus_is_noted_and_goes_nowhere()
    {
        var lines = HostRun.Lines("--fresh", "--seconds", "21", "--input", "18 tap 160 260; 19 type \"Bob\"; 20 tap 160 182");
        HostRun.After(lines, -1, "note: typed \"Bob\" went nowhere: no input field has the focus (tap one first)");
        Assert.DoesNotContain(lines, l => l.Contains("\"Bob\"", StringComparison.Ordinal) && l.Contains(" text ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_lists_its_buttons_and_the_carousels_front_character_as_it_turns()
    {
        var lines = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--buttons", "--seconds", "24",
            "--input", "18 tap 160 70; 20 swipe left 160 360; 22.5 tap 300 389");
        int menu = HostRun.After(lines, -1, "screen Screen_Menu");
        HostRun.After(lines, menu - 1, "button MenuScreenCanvas/HomeBtn \"Home\" at 49 478");
        HostRun.After(lines, menu - 1, "button MenuScreenCanvas/MoveRight \">\" at 300 389");
        int first = HostRun.After(lines, menu - 1, "carousel front character 1 \"Max\"");
        // The fling turns it two characters on; the listed right arrow one more.
        int second = HostRun.After(lines, first, "carousel front character 2 \"Swift Suzy\"");
        int third = HostRun.After(lines, second, "carousel front character 3 \"Big Bob\"");
        Assert.True(Time(lines[HostRun.After(lines, third, "carousel front character 4 \"Super Agile\"")]) >= 22.5);
    }

    public static TheoryData<string, string, string[]> GoingOn => new()
    {
        // The name field has the typing from its tap to OK's.
        {
            "", "18 tap 160 260; 19 tap 160 246; 19.5 type \"Alice\"; 20 tap 160 182",
            new[] { "19.017 focus EditNickNameCanvas/MasterObj/InputField", "20.000 focus none", "20.017 screen Screen_MapScreen" }
        },
        // A chase: in play from the robbery on, stopped by the pause, in play again after the resume's 3-2-1, stopped by the crash.
        {
            "--saved playerPref_Tutorial=1", "17 tap 160 200; 25 tap 283 415; 26 tap 160 182",
            new[] { "17.017 run in play", "22.367 screen Screen_GameScreen", "25.017 run stopped", "26.017 screen Screen_CountDownScreen",
                    "29.017 run in play", "43.683 run stopped", "44.733 screen Screen_SurviveScreen" }
        },
    };

    [Theory]
    [MemberData(nameof(GoingOn))]
    public void The_buttons_listing_tells_the_field_that_takes_typing_and_a_run_in_play_as_they_change(string extra, string script, string[] expected)
    {
        var args = new List<string> { "--fresh", "--utc", "2024-01-01T00:00:00Z", "--seed", "1", "--seconds", "46", "--input", script };
        args.AddRange(extra.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        try
        {
            var lines = HostRun.Lines(args.Append("--buttons").ToArray());
            int at = -1;
            foreach (var e in expected)
            {
                int i = Array.IndexOf(lines, e, at + 1);
                Assert.True(i > at, $"no line '{e}' after line {at}:\n" + string.Join("\n", lines.Where(l => !l.Contains(" text ", StringComparison.Ordinal) && !l.Contains(" street ", StringComparison.Ordinal))));
                at = i;
            }
            // Each is told once as it changes, and none while nothing changes.
            var going = lines.Where(l => l.Contains(" focus ", StringComparison.Ordinal) || l.Contains(" run ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
            Assert.Equal(expected.Count(e => e.Contains(" focus ", StringComparison.Ordinal) || e.Contains(" run ", StringComparison.Ordinal)), going.Count);
        }
        finally
        {
            GameStatics.ResetAll();
        }
        // Without --buttons the run prints neither.
        try
        {
            var plain = HostRun.Lines(args.ToArray());
            Assert.DoesNotContain(plain, l => l.Contains(" focus ", StringComparison.Ordinal) || l.EndsWith(" run in play", StringComparison.Ordinal) || l.EndsWith(" run stopped", StringComparison.Ordinal));
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    /// <summary>Ends the run once the tap's release has been handled, noting what it reached.</summary>
    sealed class TapWatch(double tapAt, Target target) : IHostPlayer
    {
        public Host? Host;
        public bool Reached;
        public string Seen = "nothing";

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            if (now < tapAt || Reached) return;
            if (target.Level > 0)
            {
                // A level's press opens its briefing.
                Seen = ((ScreenModes)PMH_GameView.nScreenMode).ToString();
                Reached = PMH_GameView.pMapObj?.nClickedBtnId == target.Level && PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MissionInfoScreen;
            }
            else if (world.Ui.PressedButton is { } b)
            {
                Seen = b.Transform.Path;
                Reached = Seen == target.What;
            }
            else if (world.Ui.FocusedField is { } f)
            {
                Seen = f.Transform.Path;
                Reached = Seen == target.What;
            }
            if (Reached || now > tapAt + 1) Host?.RequestEnd();
        }
    }

    [Fact]
    public void Every_button_listed_on_each_screen_of_the_tutorial_walk_is_pressed_by_a_tap_at_its_listed_point()
    {
        var args = new[] { "--fresh", "--utc", "2024-01-01T00:00:00Z", "--seed", "18", "--buttons" };
        var walk = InputScript.Parse(FirstSession).Entries;
        var lines = HostRun.Lines(args.Concat(new[] { "--seconds", "64", "--input", FirstSession }).ToArray());
        var blocks = Listings(lines);
        // The lists the walk stops at (nothing changes for half a second after them): each screen as it settles.
        var settled = blocks.Where((b, i) => b.targets.Count > 0 && (i + 1 == blocks.Count || blocks[i + 1].time - b.time >= 0.5)).ToList();
        Assert.True(settled.Count >= 5, $"only {settled.Count} screens listed buttons");

        var missed = new List<string>();
        int tapped = 0;
        foreach (var (time, targets) in settled)
            foreach (var target in targets.Where(t => t.State != "locked"))
            {
                // The walk up to the list, then a tap at the listed point a moment later.
                double tapAt = time + 0.1;
                var prefix = string.Join("; ", walk.Where(e => e.Time < time).Select(e => e.Source));
                var script = (prefix.Length > 0 ? prefix + "; " : "") + $"{tapAt.ToString("0.###", CultureInfo.InvariantCulture)} tap {target.Point.X} {target.Point.Y}";
                GameStatics.ResetAll();
                var watch = new TapWatch(tapAt, target);
                var host = new Host(HostOptions.Parse(args.Concat(new[] { "--seconds", (tapAt + 2).ToString(CultureInfo.InvariantCulture), "--input", script }).ToArray()), TextWriter.Null, TextWriter.Null) { Player = watch };
                watch.Host = host;
                Assert.Equal(ExitCodes.Done, host.Run());
                tapped++;
                if (!watch.Reached) missed.Add($"{time:0.000} {target.What} at {target.Point.X} {target.Point.Y}: the tap reached {watch.Seen}");
            }
        GameStatics.ResetAll();
        Assert.True(tapped >= 15, $"only {tapped} buttons tapped");
        Assert.True(missed.Count == 0, "listed buttons a tap there does not press:\n" + string.Join("\n", missed));
    }
}
