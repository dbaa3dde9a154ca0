/*
 * Follows the map as a player sees and uses it: where level 1 stands on the screen, a tap that
 * opens its briefing, the animation after a win, a swipe, and the second lap. Further tests check
 * which star counts are stored and how a damaged star database is replaced. Most run the world
 * frame by frame, setting saved values before the map screen opens, since the camera and the
 * buttons start from them. Each class resets the static game state before a test.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class MapViewTests
{
    public MapViewTests() => GameStatics.ResetAll();

    /// <summary>
    /// The first three frames finish start-up; the ten after the switch let the map place its
    /// buttons and the camera before anything is measured.
    /// </summary>
    static void OpenMap(GameBoot boot)
    {
        boot.World.RunFrames(3);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.World.RunFrames(10);
    }

    [Fact]
    public void A_fresh_map_shows_level_1s_button_whole_away_from_the_corner_areas_and_a_ray_there_hits_it()
    {
        using var boot = new GameBoot();
        OpenMap(boot);
        var map = PMH_GameView.pMapObj!;
        var btn = map.gameobject_Btn[0];
        Assert.Equal("1_mbtn", btn.Name);
        var cam = Camera.Main!;
        float W = boot.World.Input.ScreenWidth, H = boot.World.Input.ScreenHeight;
        var b = btn.GetComponent<Renderer>()!.Bounds;
        // Four of the box's eight corners stand for the whole: its two extremes and two that mix
        // them.
        foreach (var corner in new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Min.Y, b.Max.Z), new Vector3(b.Max.X, b.Max.Y, b.Min.Z) })
        {
            var p = cam.WorldToScreenPoint(corner);
            // A positive Z means in front of the camera. A point behind it could still give
            // coordinates inside the screen.
            Assert.True(p.Z > 0 && p.X > 0 && p.X < W && p.Y > 0 && p.Y < H, $"corner {corner} at {p}");
            // Touches in the bottom corners are ignored, so the button must stay clear of them.
            // The height is a share of the width too: at W = 320 the left area is 50 wide and 55
            // high, and the right one starts at 260.
            Assert.False(p.X <= 0.15625f * W && p.Y <= 0.171875f * W, $"bottom-left area: {p}");
            Assert.False(p.X >= 0.8125f * W && p.Y <= 0.171875f * W, $"bottom-right area: {p}");
        }
        var centre = cam.WorldToScreenPoint(btn.Transform.Position);
        // The ray must meet this button first; another collider in front of it would take the tap.
        Assert.True(boot.World.Physics.Raycast(cam.ScreenPointToRay(new Vector2(centre.X, centre.Y)), out var hit));
        Assert.Same(btn, hit.Object);
        // The tap point docs/host.md gives for level 1, in the host's 320 x 480 design space.
        var tap = new Vector2(LevelOneTap.X * W / 320f, LevelOneTap.Y * H / 480f);
        // On failure the message gives the button's centre in design units, ready to compare with
        // LevelOneTap.
        Assert.True(boot.World.Physics.Raycast(cam.ScreenPointToRay(tap), out hit), $"level 1 at {centre.X * 320f / W}, {centre.Y * 480f / H}");
        Assert.Same(btn, hit.Object);
    }

    /// <summary>
    /// In units of 320 x 480, with y counted upwards from the bottom. The tap in MapEndToEndTests
    /// uses the same two numbers, so they have to change together.
    /// </summary>
    static readonly Vector2 LevelOneTap = new(206, 159);

    [Fact]
    public void A_saved_point_on_the_second_lap_opens_there_with_the_second_laps_numbers()
    {
        using var boot = new GameBoot();
        var pref = PMH_Preference.getInstance();
        pref._Set(MapAPI.kUNLOCKLEVELPOINT, 250);
        // An index above 200 lies on the second lap. It has to be saved before the map screen
        // opens, because the camera takes its start from it.
        pref._Set(MapAPI.kCurrentCameraPosIndex, 203);
        boot.World.RunFrames(3);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.World.RunFrames(1);
        var map = PMH_GameView.pMapObj!;
        // The distance is not wrapped at the end of a lap: on the second one it runs on past the
        // lap's length, which is how the laps are told apart.
        Assert.InRange(map.fCameraTravesDistance, map.fCameraTravesTotalDistance - 1e-6, map.fCameraTravesTotalDistance + 1.5);
        boot.World.RunFrames(90);
        Assert.False(MapLevelCamMove.bMapScreenStartAnim);
        // Buttons 0 to 9 show 201 to 210, all below the unlocked 250, so none has the locked name.
        for (int k = 0; k < 10; k++) Assert.Equal($"{201 + k}_mbtn", map.gameobject_Btn[k].Name);
    }
}

[Collection("Game")]
public class MapEndToEndTests
{
    public MapEndToEndTests() => GameStatics.ResetAll();

    [Fact]
    public void A_tap_on_level_1_of_a_fresh_map_opens_its_briefing()
    {
        using var boot = new GameBoot();
        boot.World.RunFrames(3);
        boot.Hero.nGameMode = (int)GameModeType.GMT_Missions;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.World.RunFrames(10);
        var input = boot.World.Input;
        var tap = new Vector2(206 * input.ScreenWidth / 320f, 159 * input.ScreenHeight / 480f);

        input.FeedTouch(0, TouchPhase.Began, tap);
        // The press needs a frame of its own, or the release would replace it before the map had
        // seen it.
        boot.World.RunFrames(1);
        Assert.True(PMH_GameView.pMapObj!.bButtonClick);
        input.FeedTouch(0, TouchPhase.Ended, tap);
        boot.World.RunFrames(3);

        Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
        // The tap stores level 1 as the map point, and moving on to the briefing removes the
        // buttons.
        Assert.Equal(1, PMH_GameView.pMapObj.getCurrentClickedBtnPosIdx());
        Assert.Empty(PMH_GameView.pMapObj.gameobject_Btn);
    }
}

[Collection("Game")]
public class MapNextLevelTests
{
    public MapNextLevelTests() => GameStatics.ResetAll();

    [Fact]
    public void After_a_win_the_next_button_drops_pulses_glows_shrinks_and_its_level_opens()
    {
        using var boot = new GameBoot();
        boot.World.RunFrames(3);
        var map = PMH_GameView.pMapObj!;
        map.insertLevelStarData(5, 2);  // unlocked 6, map point 6
        var hero = boot.Hero;
        hero.nGameMode = (int)GameModeType.GMT_Missions;
        // Missions count from 0: 4 is level 5, the one just won, and the next is 5, which is
        // button 5 and level 6.
        hero.nMissionID = 4;
        hero.pPMh_LifeCalc!.nCurLifeCount = 5;
        // Counted before the next button is pressed, so the one request expected below covers that
        // press as well as the two made during the animation.
        int ads = boot.World.Platform.CallCount("ShowInterstitial");

        PMH_GameView.inst!.Msn_NextBtnEvent();
        var btn = map.gameobject_Btn[5];
        // tmpVectPosObj holds the button's resting place, while the button itself starts one unit
        // above it.
        float rest = map.tmpVectPosObj.Y;
        Assert.Equal(rest + 1, btn.Transform.Position.Y, 3);
        var scale = btn.Transform.LocalScale;

        // Meanwhile back and the shop buttons only ask for the advert.
        boot.World.RunFrames(5);
        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/BackButton"));
        Assert.True(boot.World.Ui.PressButton("MapScreenCanvas/HS_CoinAdd"));
        boot.World.RunFrames(1);
        Assert.Equal((int)ScreenModes.Screen_MapScreen, PMH_GameView.nScreenMode);
        Assert.Equal(ads + 1, boot.World.Platform.CallCount("ShowInterstitial"));

        float peak = 0;
        bool landed = false;
        // Looks at every frame, because the landing and the peak of the pulse are passing states
        // that a check at the end would miss.
        while (boot.World.Clock.Time < 2.1f + 3 / 60f)
        {
            boot.World.RunFrames(1);
            if (MathF.Abs(btn.Transform.Position.Y - rest) < 1e-4f) landed = true;
            peak = MathF.Max(peak, btn.Transform.LocalScale.X / scale.X);
        }
        Assert.True(landed);
        Assert.True(peak > 1.05f);
        // Waits for the glow to set its material. The loop also ends when the map is left, the
        // buttons are gone or the clock reaches 4, and it tests the count before it reads the slot
        // of a button that may have been destroyed.
        while (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MapScreen && !map.gameobject_Btn.Count.Equals(0)
               && !ReferenceEquals(MapAPI.GetSlot(btn, 1), map.BtnAnimMaterial) && boot.World.Clock.Time < 4)
            boot.World.RunFrames(1);
        Assert.Same(map.BtnAnimMaterial, MapAPI.GetSlot(btn, 1));
        Assert.Equal(0, map.ntmp);

        while (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_MapScreen && boot.World.Clock.Time < 5) boot.World.RunFrames(1);
        Assert.Equal((int)ScreenModes.Screen_MissionInfoScreen, PMH_GameView.nScreenMode);
        // The map moved the mission on from 4 to 5 by itself, without a tap.
        Assert.Equal(5, hero.nMissionID);
        Assert.Empty(map.gameobject_Btn);
    }
}

[Collection("Game")]
public class MapStarDatabaseTests
{
    public MapStarDatabaseTests() => GameStatics.ResetAll();

    [Fact]
    public void A_damaged_star_database_is_kept_aside_and_a_new_one_started()
    {
        string data;
        // The first boot stays open around the second one, which works in its data folder.
        using (var first = new GameBoot())
        {
            PMH_GameView.pMapObj!.insertLevelStarData(1, 3);
            data = first.DataPath;
            // Closes the database so that its file can be overwritten.
            PMH_GameView.pMapObj.Close();
            File.WriteAllBytes(Path.Combine(data, MapAPI.sDBName), System.Text.Encoding.ASCII.GetBytes("this is no database at all, just text"));
            // The statics still belong to the first boot; without this the second would start on
            // top of its state.
            GameStatics.ResetAll();
            using var boot = new GameBoot(dataPath: data);
            var map = PMH_GameView.pMapObj!;
            Assert.NotNull(map.sqlliteConn);
            Assert.Equal(0, map.getLevelStarDetails(1));
            // A write and a read show that the new database works, beyond merely being open.
            map.insertLevelStarData(2, 1);
            Assert.Equal(1, map.getLevelStarDetails(2));
            Assert.True(File.Exists(Path.Combine(data, MapAPI.sDBName + PMH_SQLiteHelper.DamagedSuffix)));
            // The damaged file is moved and not altered: its text must be found unchanged under
            // the suffixed name.
            Assert.Equal("this is no database at all, just text",
                File.ReadAllText(Path.Combine(data, MapAPI.sDBName + PMH_SQLiteHelper.DamagedSuffix)));
        }
    }
}

[Collection("Game")]
public class MapStarCountTests
{
    public MapStarCountTests() => GameStatics.ResetAll();

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(-2, false)]
    [InlineData(-1, true)]
    [InlineData(3, true)]
    public void Only_star_counts_are_stored_but_the_level_is_unlocked_anyway(int stars, bool stored)
    {
        using var boot = new GameBoot();
        var map = PMH_GameView.pMapObj!;
        // Drops what the boot logged, so a warning found below comes from this insert.
        Log.Clear();
        map.insertLevelStarData(1, stars);
        // A refused count leaves no row, which reads as 0. For a count of 0 that looks the same
        // either way, so there the warning alone tells that it was refused.
        Assert.Equal(stored ? stars : 0, map.getLevelStarDetails(1));
        // Unlocking does not depend on the count: level 2 opens even when the stars were refused.
        Assert.Equal(2, map.getUnlockedLevel());
        Assert.Equal(!stored, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("no star count")));
    }

    [Fact]
    public void A_host_swipe_down_moves_the_map_camera_forward()
    {
        // The values are written and saved before the boot, so the game reads them as an earlier
        // session's. Point 12 leaves path ahead to move along, within the 30 unlocked levels.
        var data = GameBoot.PrepareData((pref, _) =>
        {
            pref._Set(MapAPI.kCurrentCameraPosIndex, 12);
            pref._Set(MapAPI.kUNLOCKLEVELPOINT, 30);
            pref._SaveAll();
        });
        using var boot = new GameBoot(dataPath: data);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        // The opening animation has to be over before the swipe, or its own movement could pass
        // for the swipe's.
        boot.World.RunFrames(120);
        Assert.False(MapLevelCamMove.bMapScreenStartAnim);
        double before = PMH_GameView.pMapObj!.fCameraTravesDistance;
        var script = ScriptedInput.FromText("0.1 swipe down", new Vector2(320, 480));
        var world = boot.World;
        // The script counts from 0, while the clock already holds the time of the 120 frames, so
        // the start is subtracted.
        double start = world.Clock.UnscaledTimeExact;
        while (world.Clock.UnscaledTimeExact - start < 3)
        {
            // Fed before the step, so that the frame sees the input due at its time.
            script.Feed(world.Input, world.Clock.UnscaledTimeExact - start);
            world.Step(1f / 60f);
        }
        Assert.True(PMH_GameView.pMapObj.fCameraTravesDistance > before);
        Assert.Equal(1, PMH_GameView.pMapObj.direction);
    }
}
