/*
 * Checks that level numbers on the 3D map are legible as drawn. For each opened level it starts a
 * fresh session, taps into the map and reads the page's own glyph list. Glyphs are grouped by the
 * number before the underscore in their names, sorted by their drawn x and joined, and the result
 * must equal that number. Faults from all the sessions are gathered and reported by one assertion.
 */
using Microsoft.Playwright;

namespace StreetChase.View.Tests;

/// <summary>The map's level numbers as the page draws them: each reads its level from the map's camera, left to right.</summary>
public sealed class ViewMapDigitsTests
{
    const string Glyphs = "() => viewStats.glyphs.map(g => ({ glyph: g.glyph, name: g.name, x: g.x, y: g.y }))";

    [ChromiumFact]
    public async Task Every_level_number_on_the_map_reads_its_level_left_to_right()
    {
        // The map opens at the level last opened (with more unlocked ahead of it); these levels are drawn about it.
        var cases = new (int Opened, int[] Levels)[]
        {
            (1, new[] { 1, 2, 9, 10 }),
            (11, new[] { 10, 11, 12, 13 }),
            (101, new[] { 100, 101, 102 }),
            (1001, new[] { 1001, 1002, 1007 }),
        };
        var faults = new List<string>();
        foreach (var (opened, levels) in cases)
        {
            await using var s = await ScreenSession.StartAsync("map", "--fresh", "--seconds", "30",
                "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
                "--saved", "unlocklevelpointkey=1100", "--saved", $"kcurrentcameraposindex={opened}", "--input", "17 tap 160 260");
            await s.Host.WaitForAsync(@"screen Screen_MapScreen$", TimeSpan.FromSeconds(90));
            // The camera's opening glide ends before the numbers are read.
            await Task.Delay(TimeSpan.FromSeconds(4));
            var glyphs = await s.Page.EvaluateAsync<ViewBrowserTests.GlyphShown[]>(Glyphs);
            await s.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "map", $"map-at-level-{opened}.png") });
            var shown = string.Join(", ", glyphs.Select(g => $"{g.Name} '{g.Glyph}' at {g.X:0}"));
            // The part of a glyph's name before its first underscore is the level number it
            // belongs to. A name without an underscore would throw here.
            var drawn = glyphs.Select(g => g.Name[..g.Name.IndexOf('_')]).Distinct().ToList();
            foreach (int level in levels)
                if (!drawn.Contains(level.ToString(System.Globalization.CultureInfo.InvariantCulture))) faults.Add($"level {level} is not drawn with the map opened at {opened} ({shown})");
            foreach (var number in drawn)
            {
                // The underscore is part of the prefix so that level 10 does not also collect the
                // digits of level 100.
                var digits = glyphs.Where(g => g.Name.StartsWith(number + "_", StringComparison.Ordinal)).ToList();
                if (digits.Count != number.Length) { faults.Add($"level {number}: {digits.Count} digits drawn of {number.Length} ({shown})"); continue; }
                string read = string.Concat(digits.OrderBy(g => g.X).Select(g => g.Glyph));
                // A mirrored 10 would read "01" and fail here. Numbers such as 11, 101 and 1001
                // read the same both ways, so the others carry the check of order.
                if (read != number) faults.Add($"level {number} reads \"{read}\" from the map's camera: {string.Join(", ", digits.Select(g => $"{g.Name} '{g.Glyph}' at {g.X:0}"))}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
