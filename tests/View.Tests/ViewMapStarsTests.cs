/*
 * Checks star drawing at both ends of a long scroll through the map. A temporary data folder gets
 * a database of won levels, a session runs over that folder, and timed drags carry the map
 * forward. Star glyphs are counted once near the start and once when level 207 is reported locked.
 * The folder is deleted only after the session has been disposed, because the session lives inside
 * the try block.
 */
using Microsoft.Playwright;
using StreetChase.Game;

namespace StreetChase.View.Tests;

/// <summary>The map's stars as the page draws them, after the map is scrolled from its start to the end of its first 200 levels.</summary>
public sealed class ViewMapStarsTests
{
    [ChromiumFact]
    public async Task Scrolled_from_the_first_levels_to_the_end_of_the_lap_the_next_laps_locked_levels_show_no_stars()
    {
        // Levels 1 to 7 won with three stars, 198 unlocked; the map opens at level 3.
        var data = Path.Combine(Path.GetTempPath(), "streetchase-map-stars-" + Guid.NewGuid().ToString("N"));
        // SQLite creates a missing database file but not a missing folder, so the folder comes
        // first.
        Directory.CreateDirectory(data);
        try
        {
            // The connection is closed at the end of this block, before the session starts on the
            // same folder.
            using (var db = new SQLite.SQLiteConnection(Path.Combine(data, MapAPI.sDBName)))
            {
                db.CreateTable<SQL_LevelStarCount>();
                for (int level = 1; level <= 7; level++) db.Insert(new SQL_LevelStarCount { LevelID = level, LevelStarCount = 3 });
            }
            // Drags forward, about eight levels each, to the end of the lap.
            var input = "17 tap 160 260; " + string.Join("; ", Enumerable.Range(19, 33).Select(t => $"{t} drag 160 460 160 100 0.1"));
            // The drags run once a second from second 19 to second 51, which leaves the 58-second
            // session time to settle.
            await using var s = await ScreenSession.StartAsync("map", "--data", data, "--seconds", "58",
                "--saved", "playerPref_Tutorial=1", "--saved", "knicknameavailable=1", "--saved", "kgetnickname=Tester",
                "--saved", "unlocklevelpointkey=198", "--saved", "kcurrentcameraposindex=3", "--input", input);
            await s.Host.WaitForAsync(@"map level 3 at \d+ \d+: open, stars 3$", TimeSpan.FromSeconds(90));
            await Task.Delay(TimeSpan.FromSeconds(1));
            var atStart = await s.Page.EvaluateAsync<int>("() => viewStats.glyphs.filter(g => g.glyph === '★').length");
            await s.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "map", "map-stars-at-start.png") });
            await s.Host.WaitForAsync(@"map level 207 at \d+ \d+: locked$", TimeSpan.FromSeconds(90));
            await Task.Delay(TimeSpan.FromSeconds(1));
            var atEnd = await s.Page.EvaluateAsync<ViewBrowserTests.GlyphShown[]>("() => viewStats.glyphs.filter(g => g.glyph === '★').map(g => ({ glyph: g.glyph, name: g.name, x: g.x, y: g.y }))");
            await s.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ViewBrowserTests.ResultsFolder(), "screens", "map", "map-locked-levels-201-207.png") });

            // Nine stars are three full levels. This also shows that stars are drawn and counted
            // at all, without which the zero below would prove nothing.
            Assert.True(atStart >= 9, $"the first levels showed {atStart} stars");
            Assert.True(atEnd.Length == 0, $"{atEnd.Length} stars drawn about the locked levels 201 to 207: {string.Join(", ", atEnd.Select(g => $"{g.Name} at {g.X:0} {g.Y:0}"))}");
            s.AssertAll();
        }
        finally
        {
            // A file still held open must not replace the test's own result, so an IOException
            // only leaves the folder behind.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
