/*
 * Checks the map PMH_MapAPI draws through OnGui, and the file writer PMH_File, inside a booted
 * game. Make builds a map of seven levels on three slots; tests feed it touches through updateMap,
 * read its public fields and close it at the end. Tests that need saved progress write it to
 * PMH_Preference before calling Make. LegacyMapDrawer calls drawMap from the world's OnGui, and
 * the tap test runs frames with it before touching any point.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class LegacyMapTests
{
    public LegacyMapTests() => GameStatics.ResetAll();

    static readonly Vector2[] Slots = { new(40, 60), new(140, 160), new(240, 260) };

    /// <summary>
    /// Seven levels, three to a screen, fill screens of 3, 3 and 1, hence the three screens
    /// expected below.
    /// </summary>
    static PMH_MapAPI Make() => new(new Rect(0, 0, 320, 480), Slots, new Texture?[] { null }, "point_off", "point_on", 7, 3);

    [Fact]
    public void Seven_levels_in_threes_make_three_screens_and_stars_only_rise()
    {
        using var boot = new GameBoot();
        var map = Make();
        Assert.Equal(3, map.nNOOFLVLOBJ);
        Assert.Equal(7, map.fPointX.Length);

        // Levels count from 1 and the list from 0. Level 1 goes 2, 2, 3 because the lower 1 is
        // ignored; level 2 gets 1, which gives { 3, 1 }.
        map.insertLevelStarData(1, 2);
        map.insertLevelStarData(1, 1);
        map.insertLevelStarData(1, 3);
        map.insertLevelStarData(2, 1);
        Assert.Equal(new[] { 3, 1 }, map.lstStarCount);
        map.Close();
    }

    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(3, 2, 3)]
    public void The_unlocked_point_never_falls(int before, int set, int after)
    {
        using var boot = new GameBoot();
        PMH_Preference.getInstance()._Set("keyunlockedlevelpoint", before);
        var map = Make();
        map.setUnlockedLevelPoint(set);
        // The higher of the saved and the new point wins: 3 saved and 2 set stays 3.
        Assert.Equal(after, map.nBtnEnableCount);
        // The current point takes the set value even where the unlocked one keeps its own; the
        // default of -1 would show a key that was not written.
        Assert.Equal(set, PMH_Preference.getInstance()._Get("kCharAnimCurrentPointPrefs", -1));
        map.Close();
    }

    [Fact]
    public void A_tap_on_an_unlocked_drawn_point_reports_its_index_and_a_drag_scrolls_within_the_screens()
    {
        using var boot = new GameBoot();
        PMH_Preference.getInstance()._Set("keyunlockedlevelpoint", 1);
        var map = Make();
        var drawer = new SceneObject("LegacyMapDrawer").AddComponent<LegacyMapDrawer>();
        drawer.Map = map;
        boot.World.RunFrames(2);
        // A saved point of 1 opens points 0 and 1, so point 2 is the first locked one.
        Assert.Equal(2, map.nEnable);
        Assert.Contains(boot.World.Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == "2");

        var calls = new List<int>();
        // Worked out from the map's own fields, so the tap hits the point at whatever scale the
        // screen gives.
        var centre = new Vector2(map.fPointX[1] + map.fPointWidth / 2, map.fPointY[1] + map.fPointHeight / 2);
        map.updateMap(centre, TouchPhase.Began, calls.Add);
        map.updateMap(centre, TouchPhase.Ended, calls.Add);
        Assert.Equal(new[] { 1 }, calls);

        var locked = new Vector2(map.fPointX[2] + map.fPointWidth / 2, map.fPointY[2] + map.fPointHeight / 2);
        map.updateMap(locked, TouchPhase.Began, calls.Add);
        map.updateMap(locked, TouchPhase.Ended, calls.Add);
        // Still only the 1 from the earlier tap: the locked point reported nothing.
        Assert.Equal(new[] { 1 }, calls);

        float H = PMH_UIcommonFunc.ScaleY(480);
        map.updateMap(new Vector2(10, 10), TouchPhase.Began, calls.Add);
        // Forty moves of 20 carry the finger from 10 to 810, a long enough drag to test the limit.
        for (int i = 1; i <= 40; i++) map.updateMap(new Vector2(10, 10 + i * 20), TouchPhase.Moved, calls.Add);
        // Three screens of 480 leave two to scroll through, so the range ends at 960.
        Assert.InRange(map.imgY, 0, 2 * 480);
        Assert.True(map.imgY > 0);
        map.Close();
    }

    /// <summary>
    /// Relative paths pass, subfolders included; a path that climbs out, a rooted one and an empty
    /// one are refused with false.
    /// </summary>
    [Theory]
    [InlineData("notes.txt", true)]
    [InlineData("logs/notes.txt", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("/tmp/outside.txt", false)]
    [InlineData("", false)]
    public void writeFile_appends_only_inside_the_data_folder(string path, bool allowed)
    {
        using var boot = new GameBoot();
        var file = new PMH_File();
        Assert.Equal(allowed, file.writeFile(path, 12));
        if (allowed)
        {
            // The second call must append: the number and the string each end up on a line of
            // their own.
            Assert.True(file.writeFile(path, "b"));
            var full = Path.Combine(boot.World.App.PersistentDataPath, path);
            Assert.Equal("12" + Environment.NewLine + "b" + Environment.NewLine, File.ReadAllText(full));
        }
    }
}

public sealed class LegacyMapDrawer : Behaviour
{
    /// <summary>
    /// Null until a test assigns it; until then OnGui draws nothing.
    /// </summary>
    public PMH_MapAPI? Map;
    protected override void OnGui() => Map?.drawMap();
}
