/*
 * Drives the map's buttons and its path parser directly, mostly without opening the map screen. A
 * typical test boots, writes star rows and the unlocked level, calls placeLevelObjects1 to make
 * 200 hidden buttons, and then shows some with btnObjectActived or processPlaceObjectsDetails
 * before it looks at names, materials, stars and digits. Button k stands for level k + 1 on the
 * first lap and k + 201 on the second. The press tests feed the touch to the world's input and
 * pass its phase to mapButtonEventChecking. The last two classes damage the path's lines, in
 * memory and on disk.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class MapSceneTests
{
    public MapSceneTests() => GameStatics.ResetAll();

    /// <summary>
    /// Read afresh on each use, so it gives the map of the current boot and not one from an earlier
    /// test.
    /// </summary>
    static MapAPI Map => PMH_GameView.pMapObj!;

    /// <summary>
    /// Sets the unlocked level without adding star rows. The tests call it before the buttons are
    /// placed and shown, so names, locks and numbers follow it.
    /// </summary>
    static void Unlock(int level) => PMH_Preference.getInstance()._Set(MapAPI.kUNLOCKLEVELPOINT, level);

    /// <summary>
    /// Looks at the star's own flag, so it can be true under a hidden button. Checks that a star is
    /// truly visible need ActiveInHierarchy instead.
    /// </summary>
    static bool StarShown(SceneObject btn, string name) => MapAPI.StarParent(btn).Find(name)!.Object.ActiveSelf;

    [Fact]
    public void Buttons_show_stars_bases_and_locks_by_progress()
    {
        using var boot = new GameBoot();
        var map = Map;
        map.sqlliteConn!.Insert(new SQL_LevelStarCount { LevelID = 12, LevelStarCount = 3 });
        // A stored -1 is a row without stars: level 11 on button 10 must show none of the three.
        map.sqlliteConn.Insert(new SQL_LevelStarCount { LevelID = 11, LevelStarCount = -1 });
        Unlock(13);

        map.placeLevelObjects1();
        Assert.Equal(200, map.gameobject_Btn.Count);
        // Placing makes the buttons but leaves them hidden; showing one is what gives it its name,
        // stars and materials.
        Assert.All(map.gameobject_Btn, b => Assert.False(b.ActiveSelf));
        // Buttons 9 to 14 are levels 10 to 15, on both sides of the unlocked level 13.
        for (int k = 9; k <= 14; k++) map.btnObjectActived(k, 0);

        var b11 = map.gameobject_Btn[11];
        Assert.Equal("12_mbtn", b11.Name);
        Assert.True(StarShown(b11, "star1") && StarShown(b11, "star2") && StarShown(b11, "star3"));
        Assert.Same(map.GoldStarMaterial, MapAPI.StarParent(b11).Find("star3")!.Object.GetComponent<Renderer>()!.SharedMaterial);
        Assert.Same(map.BtnMaterial, MapAPI.GetSlot(b11, 1));

        var b10 = map.gameobject_Btn[10];
        Assert.False(StarShown(b10, "star1") || StarShown(b10, "star2") || StarShown(b10, "star3"));

        var b12 = map.gameobject_Btn[12];
        Assert.Equal("13_mbtn", b12.Name);
        // Level 13 is the newest unlocked one, so its base in slot 1 has the current-level
        // material, while slot 0 has the icon of its mission's kind. The mission index is the
        // button's index, 12.
        Assert.Same(map.currBtnMaterial, MapAPI.GetSlot(b12, 1));
        Assert.Same(map.IconOfKind(PMH_Hero.pGetMissionInfo!(12)), MapAPI.GetSlot(b12, 0));

        var b13 = map.gameobject_Btn[13];
        // Level 14 lies past the unlocked 13: the shared locked name replaces the numbered one,
        // both slots get lock materials and no number is made.
        Assert.Equal(MapAPI.LockedButtonName, b13.Name);
        Assert.Same(map.BtnLockMaterial, MapAPI.GetSlot(b13, 0));
        Assert.Same(map.BtnLockBaseMaterial, MapAPI.GetSlot(b13, 1));
        Assert.Null(b13.Transform.Find(MapAPI.LevelHolderName));

        // Buttons stand beside the path, odd points to the right, even ones to the left.
        Assert.InRange(Vector3.Distance(map.gameobject_Btn[0].Transform.Position, map.listVectorPos[1]), 0.39f, 0.41f);

        map.destroyMapBtnObjs();
        Assert.Empty(map.gameobject_Btn);
    }

    [Theory]
    [InlineData(7, 1, 0f)]
    [InlineData(42, 2, 0.082f - 0.03f)]
    [InlineData(123, 3, 0.125f - 0.02f)]
    [InlineData(1000, 4, 0.14f - 0.02f / 1.235f)]
    public void Level_numbers_are_laid_out_by_their_digit_count(int level, int n, float firstX)
    {
        using var boot = new GameBoot();
        var map = Map;
        map.placeLevelObjects1();
        // The first argument counts buttons from 1, so 1 puts the number on button 0, whatever
        // level is written there.
        map.placeLevelNum(1, level);

        var holder = map.gameobject_Btn[0].Transform.Find(MapAPI.LevelHolderName)!;
        Assert.Equal(n, holder.ChildCount);
        Assert.Equal($"{level}_0", holder.GetChild(0).Object.Name);
        // Laid mirrored along the holder's x: its +x is to the right of the button's face, where the camera looks.
        Assert.Equal(-firstX, holder.GetChild(0).LocalPosition.X, 4);
        // Four digits have their own height and scale. For 1000 the first digit stands at x =
        // -(0.14 - 0.02 / 1.235), about -0.124; for 42 at -(0.082 - 0.03) = -0.052.
        Assert.Equal(n == 4 ? -0.03f : -0.038f, holder.GetChild(0).LocalPosition.Y, 4);
        // Later digits stand further along +x. With one digit the loop has nothing to compare.
        for (int i = 1; i < n; i++) Assert.True(holder.GetChild(i).LocalPosition.X > holder.GetChild(i - 1).LocalPosition.X);
        float scale = holder.GetChild(0).LocalScale.X;
        if (n == 4) Assert.Equal(62f, scale, 3); else Assert.NotEqual(62f, scale);
        // Every digit stays on the button's face, whatever the count.
        var face = map.gameobject_Btn[0].GetComponent<Renderer>()!.Bounds;
        for (int i = 0; i < n; i++)
        {
            var d = holder.GetChild(i);
            var p = d.Position;
            Assert.True(MathF.Abs(p.X - face.Center.X) < 0.6f && MathF.Abs(p.Z - face.Center.Z) < 0.6f && MathF.Abs(p.Y - face.Center.Y) < 0.6f, $"digit {i} at {p}, face {face}");
            var size = d.Object.GetComponent<Renderer>()!.Bounds.Size;
            // The longest side is measured, so a digit is caught both when it is too small to read
            // and when it is too large for the button.
            Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.03f, 0.2f);
        }
    }

    [Fact]
    public void Five_digits_are_made_but_not_placed_and_a_new_level_replaces_the_digits()
    {
        using var boot = new GameBoot();
        var map = Map;
        map.placeLevelObjects1();
        map.placeLevelNum(1, 12345);
        var holder = map.gameobject_Btn[0].Transform.Find(MapAPI.LevelHolderName)!;
        Assert.Equal(5, holder.ChildCount);
        // Positions exist for one to four digits. All five digits of 12345 are made but stay at
        // the holder's origin.
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(holder.GetChild(i).LocalPosition.Length() < 1e-3f));

        map.placeLevelNum(1, 8);
        // The holder is looked up again because the second call replaces it. No frame runs in
        // between, so the old one must already be out of reach of Find; one child, not six, shows
        // that the digits did not pile up.
        var again = map.gameobject_Btn[0].Transform.Find(MapAPI.LevelHolderName)!;
        Assert.Equal(1, again.ChildCount);
        Assert.Equal("8_0", again.GetChild(0).Object.Name);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(-1)]
    public void Buttons_outside_the_list_show_nothing(int k)
    {
        using var boot = new GameBoot();
        var map = Map;
        map.placeLevelObjects1();
        // 200 is one past the last button and -1 is before the first. Both must pass without an
        // exception and leave the list untouched.
        map.btnObjectActived(k, 0);
        Assert.All(map.gameobject_Btn, b => Assert.False(b.ActiveSelf));
    }

    [Theory]
    [InlineData(201, 0, 1)]
    [InlineData(400, 199, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(200, 199, 0)]
    public void A_level_stands_on_its_button_and_lap(int level, int button, int lap)
    {
        // The rows fit (level - 1) % 200 for the button and (level - 1) / 200 for the lap. Level
        // 200 gives 199 and 0, level 201 gives 0 and 1.
        Assert.Equal(button, MapAPI.ButtonOfLevel(level));
        Assert.Equal(lap, MapAPI.LapOfLevel(level));
    }

    [Fact]
    public void The_window_near_the_end_of_a_lap_shows_the_next_laps_first_levels()
    {
        using var boot = new GameBoot();
        var map = Map;
        // Level 300 lies beyond the levels looked at here, so none of them is locked and their
        // names carry numbers.
        Unlock(300);
        map.placeLevelObjects1();
        // No frames run in this test, so the state the camera would set, the animation flag and
        // the direction, is set by hand.
        MapLevelCamMove.bMapScreenStartAnim = false;
        map.direction = 1;
        double d = 0;
        // Adds segments 0 to 195, which reaches point 196. Stepping back 0.01 lands just inside
        // segment 195.
        for (int i = 0; i < 196; i++) d += Vector3.Distance(map.listVectorPos[i], map.listVectorPos[i + 1]);
        map.fCameraTravesDistance = d - 0.01;  // on segment 195
        map.processPlaceObjectsDetails();

        // Buttons 0 to 6 already stand for levels 201 to 207, while 196 to 199 still stand for 197
        // to 200. The window crosses the seam of the lap without a gap.
        for (int k = 0; k <= 6; k++) Assert.Equal($"{k + 201}_mbtn", map.gameobject_Btn[k].Name);
        for (int k = 196; k <= 199; k++) Assert.Equal($"{k + 1}_mbtn", map.gameobject_Btn[k].Name);
        Assert.Equal(196, map.currentLevelId());
    }

    /// <summary>The camera's travelled distance at the middle of segment s.</summary>
    static double MidSegment(MapAPI map, int s)
    {
        // Adds the segments before s and half of s itself. The middle keeps clear of the points,
        // where rounding could put the distance on the neighbouring segment.
        double d = 0;
        for (int i = 0; i < s; i++) d += Vector3.Distance(map.listVectorPos[i], map.listVectorPos[i + 1]);
        return d + 0.5 * Vector3.Distance(map.listVectorPos[s], map.listVectorPos[s + 1]);
    }

    [Fact]
    public void Hiding_a_button_hides_its_stars_and_the_next_laps_locked_levels_show_none()
    {
        using var boot = new GameBoot();
        var map = Map;
        // Levels 1 to 7 have stars on the very buttons that later stand for levels 201 to 207, so
        // a star left switched on would show up there.
        for (int level = 1; level <= 7; level++) map.sqlliteConn!.Insert(new SQL_LevelStarCount { LevelID = level, LevelStarCount = 3 });
        Unlock(198);
        map.placeLevelObjects1();
        MapLevelCamMove.bMapScreenStartAnim = false;

        // Back near level 1, then forward to the end of the first 200, as the camera passes each point.
        map.direction = -1;
        for (int s = 3; s >= 0; s--) { map.fCameraTravesDistance = MidSegment(map, s); map.processPlaceObjectsDetails(); }
        for (int k = 0; k <= 2; k++) Assert.True(StarShown(map.gameobject_Btn[k], "star3"), $"button {k} shows its level's stars");
        map.btnObjectDeActived(1, 0);
        // StarShown reads the stars' own flags, so hiding just the button would not pass; the
        // stars themselves must be switched off.
        Assert.All(new[] { "star1", "star2", "star3" }, name => Assert.False(StarShown(map.gameobject_Btn[1], name)));
        // Shown again, so that the way forward starts with this button's stars on.
        map.btnObjectActived(1, 0);

        map.direction = 1;
        for (int s = 0; s <= 198; s++) { map.fCameraTravesDistance = MidSegment(map, s); map.processPlaceObjectsDetails(); }

        for (int k = 0; k <= 6; k++)
        {
            var btn = map.gameobject_Btn[k];
            Assert.True(btn.ActiveSelf, $"button {k} stands for level {k + 201}");
            Assert.Equal(MapAPI.LockedButtonName, btn.Name);
            // The stars must not be visible, by their own flag or through a hidden parent, so the
            // whole hierarchy counts here.
            foreach (var name in new[] { "star1", "star2", "star3" })
                Assert.False(MapAPI.StarParent(btn).Find(name)!.Object.ActiveInHierarchy, $"locked level {k + 201} shows {name}");
        }
    }

    /// <summary>Points the main camera straight at a button and gives the touch point on it.</summary>
    static Vector2 Aim(SceneObject btn)
    {
        var cam = Camera.Main!;
        var target = btn.Transform.Position;
        // The camera stands 2 units back along z and 0.3 above the button. Looking straight at it
        // brings the target to the middle of the screen and keeps neighbouring buttons out of the
        // ray's way.
        cam.Transform.Position = target + new Vector3(0, 0.3f, -2f);
        cam.Transform.LookAt(target);
        var p = cam.WorldToScreenPoint(target);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_press_released_over_another_button_calls_nothing_and_restores_the_pressed_one()
    {
        using var boot = new GameBoot();
        var map = Map;
        Unlock(20);
        map.placeLevelObjects1();
        // Buttons 0 to 11 are levels 1 to 12, unlocked because 20 is. A locked button would not do
        // for these presses.
        for (int k = 0; k < 12; k++) map.btnObjectActived(k, 0);
        var b5 = map.gameobject_Btn[5];
        var b6 = map.gameobject_Btn[6];
        // Size and base material are kept from before the press, since the press changes both and
        // the release has to bring them back.
        var scale = b5.Transform.LocalScale;
        var baseMat = MapAPI.GetSlot(b5, 1);
        var calls = new List<int>();

        var at = Aim(b5);
        // The input must hold the touch before the check runs: the coordinates passed to the check
        // make the ray, while the pointer's place comes from the input.
        boot.World.Input.FeedTouch(0, TouchPhase.Began, at);
        boot.World.Step(1f / 60f);
        // Aimed again after the step, so the camera and the touch point fit together whatever the
        // frame did to the camera.
        at = Aim(b5);
        map.mapButtonEventChecking(at.X, at.Y, 0, TouchPhase.Began, calls.Add);
        Assert.True(map.bButtonClick);
        // A press shows in two ways: slot 1 takes the press material and the button shrinks to 0.8
        // of its size.
        Assert.Same(map.BtnAnimMaterial, MapAPI.GetSlot(b5, 1));
        Assert.Equal(scale * 0.8f, b5.Transform.LocalScale);

        boot.World.Input.FeedTouch(0, TouchPhase.Ended, Aim(b6));
        boot.World.Step(1f / 60f);
        at = Aim(b6);
        map.mapButtonEventChecking(at.X, at.Y, 0, TouchPhase.Ended, calls.Add);

        // A level opens when press and release meet the same button. Here the release is on button
        // 6, so the callback stays silent and button 5 gets its look back.
        Assert.Empty(calls);
        Assert.False(map.bButtonClick);
        Assert.Equal(scale, b5.Transform.LocalScale);
        Assert.Same(baseMat, MapAPI.GetSlot(b5, 1));
    }

    [Fact]
    public void A_press_and_release_on_one_unlocked_button_opens_its_level_and_stores_it()
    {
        using var boot = new GameBoot();
        var map = Map;
        Unlock(20);
        map.placeLevelObjects1();
        for (int k = 0; k < 12; k++) map.btnObjectActived(k, 0);
        var b5 = map.gameobject_Btn[5];
        var calls = new List<int>();
        foreach (var phase in new[] { TouchPhase.Began, TouchPhase.Ended })
        {
            boot.World.Input.FeedTouch(0, phase, Aim(b5));
            boot.World.Step(1f / 60f);
            var at = Aim(b5);
            map.mapButtonEventChecking(at.X, at.Y, 0, phase, calls.Add);
        }
        // Button 5 is level 6. The callback gets the level number, once, and the same number is
        // stored as the map point.
        Assert.Equal(new[] { 6 }, calls);
        Assert.Equal(6, map.getCurrentClickedBtnPosIdx());
    }

    [Theory]
    [InlineData(0.05f, 0.05f, TouchPhase.Began)]   // bottom-left corner: the press is ignored
    [InlineData(0.95f, 0.05f, TouchPhase.Ended)]   // bottom-right corner: the release calls nothing
    public void Corner_touches_are_ignored(float fx, float fy, TouchPhase cornerPhase)
    {
        using var boot = new GameBoot();
        var map = Map;
        Unlock(20);
        map.placeLevelObjects1();
        for (int k = 0; k < 12; k++) map.btnObjectActived(k, 0);
        var b5 = map.gameobject_Btn[5];
        var calls = new List<int>();
        float W = boot.World.Input.ScreenWidth;
        // Both fractions are taken of the width, the height too, because the corner areas are
        // measured in widths. At 0.05 W the pointer is well inside them.
        var corner = new Vector2(fx * W, fy * W);
        foreach (var phase in new[] { TouchPhase.Began, TouchPhase.Ended })
        {
            // The ray goes through the button; the pointer stands in the corner.
            boot.World.Input.FeedTouch(0, phase, phase == cornerPhase ? corner : Aim(b5));
            boot.World.Step(1f / 60f);
            var at = Aim(b5);
            map.mapButtonEventChecking(at.X, at.Y, 0, phase, calls.Add);
        }
        // In the first row no press is noted, so the good release finds nothing to open. In the
        // second the press counts but the release in the corner drops it, and bButtonClick must
        // still be cleared.
        Assert.Empty(calls);
        Assert.False(map.bButtonClick);
    }

    [Fact]
    public void A_won_level_drops_in_pulses_and_glows()
    {
        using var boot = new GameBoot();
        var map = Map;
        // Level 6 is the newest, so button 5 plays the part of the level just won.
        Unlock(6);
        map.placeLevelObjects1();
        for (int k = 0; k < 12; k++) map.btnObjectActived(k, 0);
        var b = map.gameobject_Btn[5];
        var rest = b.Transform.Position;
        var scale = b.Transform.LocalScale;

        // setObject lifts the button one unit above its resting place, and animMapButton1 then
        // brings it down a little on each call.
        map.setObject(5);
        Assert.Equal(rest.Y + 1, b.Transform.Position.Y, 4);
        int frames = 0;
        // The limit of 1000 frames keeps a button that does not come down from hanging the test.
        while (b.Transform.Position.Y > rest.Y + 1e-4f && frames < 1000) { boot.World.Step(1f / 60f); map.animMapButton1(5); frames++; }
        Assert.InRange(frames, 2, 200);
        map.animMapButton1(5);  // lands exactly and starts the pulse
        Assert.Equal(rest, b.Transform.Position);
        float peak = 0;
        // No frames run here: the pulse moves on with the calls alone. After these 23 calls the
        // size is back at rest, having passed 1.05 of it on the way.
        for (int i = 1; i < 24; i++) { map.animMapButton1(5); peak = MathF.Max(peak, b.Transform.LocalScale.X / scale.X); }
        Assert.True(peak > 1.05f);
        Assert.Equal(scale.X, b.Transform.LocalScale.X, 3);

        map.setGlowAnim(5);
        Assert.Same(map.BtnAnimMaterial, MapAPI.GetSlot(b, 1));
        map.animMapButtonScale(5);
        // One call after the glow starts, the button is at 0.88 of its resting size.
        Assert.Equal(scale.X * 0.88f, b.Transform.LocalScale.X, 3);
        Assert.Equal(0, map.ntmp);
    }
}

/// <summary>
/// Edited copies of the shipped lines go straight to ParseMapPoints, so each fault is seen in the
/// parser's message without a damaged file.
/// </summary>
[Collection("Game")]
public class MapPointFileTests
{
    public MapPointFileTests() => GameStatics.ResetAll();

    static List<string> Shipped()
    {
        using var boot = new GameBoot();
        // Copied, so that the edits in a test do not reach the map's own list.
        return new List<string>(PMH_GameView.pMapObj!.vectPos);
    }

    [Theory]
    [InlineData("none", null)]
    [InlineData("word", "line 6 ")]
    [InlineData("short", "803 lines")]
    [InlineData("long", "805 lines")]
    [InlineData("moved", "add up to")]
    [InlineData("comma", "line 1 ")]
    public void Map_point_faults_are_named_with_their_line(string change, string? fault)
    {
        var lines = Shipped();
        switch (change)
        {
            case "word": lines[5] = "abc"; break;
            case "short": lines.RemoveAt(803); break;
            case "long": lines.Add("0"); break;
            // Still a valid number, but 0.01 off: the lap no longer adds up to its stated length.
            // The invariant culture keeps the decimal point on machines that write a comma.
            case "moved": lines[4] = (float.Parse(lines[4], System.Globalization.CultureInfo.InvariantCulture) + 0.01f).ToString(System.Globalization.CultureInfo.InvariantCulture); break;
            // A lenient .NET parse takes commas as thousands separators and would accept such a
            // line with a wrong value. The added ",5" makes sure of a comma even if the line had
            // no point.
            case "comma": lines[0] = lines[0].Replace('.', ',') + ",5"; break;
        }
        var points = MapAPI.ParseMapPoints(lines, 284.76171875, out var got);
        if (fault == null)
        {
            Assert.Null(got);
            Assert.Equal(201, points.Count);
        }
        else
        {
            Assert.NotNull(got);
            Assert.Contains(fault, got);
            // A fault leaves no points at all, so a caller cannot go on with half a path.
            Assert.Empty(points);
        }
    }

    [Fact]
    public void Each_points_yaw_runs_along_the_path()
    {
        using var boot = new GameBoot();
        var map = PMH_GameView.pMapObj!;
        // Starts at 1 because a point's yaw is compared with the segment that leads to it.
        for (int i = 1; i <= 200; i++)
        {
            var d = map.listVectorPos[i] - map.listVectorPos[i - 1];
            var forward = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, map.rotationAngleForPoints[i], 0));
            var flat = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
            // 0.7 is about the cosine of 45 degrees, so the yaw may cut a bend but not point
            // sideways or back. Height is left out of the travel direction, as yaw has none.
            Assert.True(Vector3.Dot(forward, flat) > 0.7f, $"point {i}: yaw {map.rotationAngleForPoints[i]} against travel {flat}");
        }
    }
}

[Collection("Game")]
public class MapPointFaultBootTests
{
    public MapPointFaultBootTests() => GameStatics.ResetAll();

    [Theory]
    [InlineData("word")]
    [InlineData("short")]
    [InlineData("moved")]
    public void A_damaged_map_path_stops_start_up_is_reported_once_and_shows_no_buttons(string damage)
    {
        // The damage goes into a private copy of the resources. It is declared before the boot and
        // therefore disposed after it.
        using var resources = new ResourceCopy();
        var file = Path.Combine(resources.Root, "Info", "MapPoint.txt");
        var lines = File.ReadAllLines(file);
        switch (damage)
        {
            case "word": lines[41] = "forty"; break;
            case "short": lines = lines.Take(800).ToArray(); break;
            // A valid number in a wrong place: reading the line succeeds, and just the checks on
            // the path can catch it.
            default: lines[8] = "1000"; break;
        }
        File.WriteAllLines(file, lines);
        using var boot = new GameBoot(resourcesRoot: resources.Root);
        boot.World.RunFrames(3);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.World.RunFrames(3);

        Assert.Empty(PMH_GameView.pMapObj!.gameobject_Btn);
        var reports = Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("Info/MapPoint")).ToList();
        // Opening the map screen after the failed start must not report the fault again. On
        // failure the message lists the warnings that were logged.
        Assert.True(reports.Count == 1, string.Join("\n", Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        Assert.Contains(damage == "word" ? "line 42" : "line ", reports[0].Message);
        // Without buttons no mission can be started: start-up stopped, naming the file.
        Assert.StartsWith("Info/MapPoint: line ", PMH_Hero.StartUpFailure);
    }
}
