using System.Globalization;
using System.Text.RegularExpressions;

namespace StreetChase.Game.Tests;

/// <summary>
/// What the host prints as a player's window: a list of buttons once it has settled, each change of
/// screen once, where the player is at the end, the front character by name, the settings' switches,
/// and the wheel's drag area with the drag that spins it.
/// </summary>
[Collection("Game")]
public sealed partial class HostPrintsOnceTests
{
    /// <summary>The button lists printed: each header's time and its lines.</summary>
    static List<(double at, List<string> lines)> ButtonLists(string[] output)
    {
        var lists = new List<(double, List<string>)>();
        for (int i = 0; i < output.Length; i++)
        {
            var m = Header().Match(output[i]);
            if (!m.Success) continue;
            int count = m.Groups[2].Value == "none" ? 0 : int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            lists.Add((Time(output[i]), output.Skip(i + 1).Take(count).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList()));
        }
        return lists;
    }

    [GeneratedRegex(@"^(\S+) buttons (none|\d+)$")]
    private static partial Regex Header();

    static double Time(string line) => double.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture);

    public static TheoryData<string, string, double, double> ScrollingLists => new()
    {
        // The shop's Store list scrolls to its packs as the shop opens; its Combo tab scrolls too.
        { "shop store list", "17 tap 60 70", 17.0, 19.9 },
        { "shop combo tab", "17 tap 60 70; 19 tap 121 427", 19.0, 21.9 },
    };

    [Theory]
    [MemberData(nameof(ScrollingLists))]
    public void A_list_scrolling_into_place_is_printed_when_it_settles_and_again_only_when_it_changes(string what, string input, double from, double to)
    {
        try
        {
            var output = HostRun.Lines("--fresh", "--utc", "2024-01-01T00:00:00Z", "--buttons", "--seconds", to.ToString(CultureInfo.InvariantCulture), "--input", input);
            var lists = ButtonLists(output);
            var during = lists.Where(l => l.at > from && l.at <= to).ToList();
            Assert.True(during.Count is >= 1 and <= 2, $"{what}: {during.Count} lists printed from {from} s:\n" + string.Join("\n", during.Select(l => $"{l.at} {l.lines.Count}")));
            // None repeats the one before it, and the last stands: the lines as they are once nothing moves.
            for (int i = 1; i < lists.Count; i++) Assert.False(lists[i].lines.SequenceEqual(lists[i - 1].lines), $"{what}: the list at {lists[i].at} repeats the one before");
            var last = during[^1];
            Assert.True(to - last.at >= 0.5, $"{what}: the last list came at {last.at} s, while the list still moved");
            Assert.Contains(last.lines, l => l.StartsWith("button ShopScreenCanvas/", StringComparison.Ordinal));
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    public static TheoryData<string, string, string, string?> ScreenChanges => new()
    {
        // The shop's back goes back and then home: one line for the one change.
        { "shop back", "17 tap 60 70; 19 tap 20 460", "Screen_HomeScreen", "screen Screen_HomeScreen" },
        // Log Out (the publisher's stand-in answers at 0.5 s) loads the login scene: the summary says so.
        { "log out", "17 tap 260 70; 19 tap 160 185", "scene Loading", null },
        // The settings pop-up over the home screen: still the home screen.
        { "settings", "17 tap 260 70", "Screen_HomeScreen", null },
    };

    [Theory]
    [MemberData(nameof(ScreenChanges))]
    public void Each_change_of_screen_prints_once_and_the_summary_says_where_the_player_is(string what, string input, string where, string? onceAfterFirstTap)
    {
        try
        {
            var output = HostRun.Lines("--fresh", "--seconds", "22", "--input", input);
            // No screen line says again what the one before it said.
            var screens = output.Where(l => l.Contains(" screen ", StringComparison.Ordinal) && !l.Contains(" summary ", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(" screen ", StringComparison.Ordinal) + 8)..]).ToList();
            for (int i = 1; i < screens.Count; i++) Assert.NotEqual(screens[i - 1], screens[i]);
            if (onceAfterFirstTap != null)
                Assert.Single(output, l => Time(l) > 17.5 && l.EndsWith(" " + onceAfterFirstTap, StringComparison.Ordinal));
            string summary = output.Last(l => l.Contains(" summary frames ", StringComparison.Ordinal));
            string expected = where.StartsWith("scene ", StringComparison.Ordinal) ? $", {where}," : $", screen {where},";
            Assert.True(summary.Contains(expected, StringComparison.Ordinal), $"{what}: {summary}");
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    public static TheoryData<string, string, string[]> CarouselNames => new()
    {
        { "the first character", "18 tap 160 70", new[] { "carousel front character 1 \"Max\"" } },
        { "one on", "18 tap 160 70; 20 tap 300 389", new[] { "carousel front character 1 \"Max\"", "carousel front character 2 \"Swift Suzy\"" } },
    };

    [Theory]
    [MemberData(nameof(CarouselNames))]
    public void The_carousels_front_character_prints_by_its_name(string what, string input, string[] expected)
    {
        try
        {
            var output = HostRun.Lines("--fresh", "--buttons", "--seconds", "23", "--input", input);
            int at = -1;
            foreach (var e in expected) at = HostRun.After(output, at, e);
            Assert.DoesNotContain(output, l => l.Contains("\"option_", StringComparison.Ordinal));
            Assert.True(at > 0, what);
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    const string Rows = "SettingsCanvas/MasterObj/BG/LayoutGroup/";

    public static TheoryData<string, string, string[]> Switches => new()
    {
        { "as the pop-up shows", "17 tap 260 70", new[] { $"switch {Rows}Music on", $"switch {Rows}Sound on" } },
        { "music off and on", "17 tap 260 70; 19 tap 160 305; 20 tap 160 305", new[] { $"switch {Rows}Music on", $"switch {Rows}Music off", $"switch {Rows}Music on" } },
        { "sound off", "17 tap 260 70; 19 tap 160 275", new[] { $"switch {Rows}Sound on", $"switch {Rows}Sound off" } },
        // Shown again, the switch says where it stands.
        { "closed and opened again", "17 tap 260 70; 19 tap 160 275; 20 tap 274 374; 22.5 tap 260 70", new[] { $"switch {Rows}Sound off", "canvas hidden SettingsCanvas", $"switch {Rows}Sound off" } },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_settings_switches_print_their_state_as_they_show_and_as_they_are_tapped(string what, string input, string[] expected)
    {
        try
        {
            var output = HostRun.Lines("--fresh", "--seconds", "24", "--input", input);
            int at = -1;
            foreach (var e in expected) at = HostRun.After(output, at, e);
            // A switch prints only when it turns: never the same state twice in a row while shown.
            var music = output.Where(l => l.Contains($"switch {Rows}Music ", StringComparison.Ordinal) || l.EndsWith("canvas hidden SettingsCanvas", StringComparison.Ordinal)).ToList();
            for (int i = 1; i < music.Count; i++) Assert.NotEqual(music[i - 1][(music[i - 1].IndexOf(' ') + 1)..], music[i][(music[i].IndexOf(' ') + 1)..]);
            Assert.True(at > 0, what);
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    [GeneratedRegex(@"wheel drag area (\d+) (\d+) to (\d+) (\d+) around (\d+) (\d+): .* released at (\d+) a second or more")]
    private static partial Regex WheelLine();

    [Theory]
    [InlineData(1.25, true)]
    [InlineData(0.8, false)]
    public void The_buttons_list_the_wheels_drag_area_and_a_drag_as_it_says_spins_the_wheel(double ofSpeed, bool spins)
    {
        try
        {
            var listed = HostRun.Lines("--fresh", "--seed", "7", "--buttons", "--seconds", "19", "--input", "18 tap 40 300");
            var line = listed.Single(l => l.Contains(" wheel drag area ", StringComparison.Ordinal));
            Assert.True(Time(line) < 18.1, line);
            var m = WheelLine().Match(line);
            Assert.True(m.Success, line);
            int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            (int x0, int y0, int x1, int y1, int cy, double speed) = (N(1), N(2), N(3), N(4), N(6), N(7));
            // Forwards above the centre: left to right, inside the area.
            int y = (cy + y1) / 2, from = x0 + 10, to = x1 - 10;
            double seconds = (to - from) / (speed * ofSpeed);
            string drag = string.Create(CultureInfo.InvariantCulture, $"18 tap 40 300; 20 drag {from} {y} {to} {y} {seconds:0.###}");
            GameStatics.ResetAll();
            var run = HostRun.Lines("--fresh", "--seed", "7", "--buttons", "--seconds", "23", "--input", drag);
            bool spun = run.Any(l => l.Contains("text LuckyWheelCanvas/MoreSpinLW/NextSpinTime \"24:00:00\"", StringComparison.Ordinal));
            bool slow = run.Any(l => l.Contains("text LuckyWheelCanvas/WrongDirection \"Slow!\"", StringComparison.Ordinal));
            Assert.Equal(spins, spun);
            Assert.Equal(!spins, slow);
            // While the wheel spins on its own a drag takes nothing: the area leaves the list, and comes back once it stops.
            if (spins) Assert.Contains(ButtonLists(run), l => l.at > 20 && !l.lines.Any(b => b.StartsWith("wheel ", StringComparison.Ordinal)));
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
}
