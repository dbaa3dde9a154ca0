/*
 * Tests how the map screen's camera follows its path of points: where a visit opens, the opening
 * glide, drags, pop-ups that hold it still, and a damaged path file. Most tests boot the game,
 * switch the screen mode and run frames, then compare the camera with the points held by
 * MapLevelCamMove. BootAtMapPoint saves progress to a data folder before the boot, so the game
 * starts from it. The damage test instead builds a small world on a copy of the resources and
 * calls the mover by hand.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public class MapCameraTests
{
    public MapCameraTests() => GameStatics.ResetAll();

    static PMH_CamControl Control(GameBoot boot) => boot.World.FindWithTag("MainCamera")!.GetComponent<PMH_CamControl>()!;
    static Transform Cam(GameBoot boot) => Control(boot).Transform;
    static MapLevelCamMove Mover(GameBoot boot) => Control(boot).pMapCamMove!;
    /// <summary>
    /// The bare path point; the camera itself stands one unit above it, so tests add UnitY.
    /// </summary>
    static Vector3 Point(GameBoot boot, int i) => Mover(boot).cameraPosList[i];

    /// <summary>
    /// The angle between the camera's view and the line to the point: zero when it looks straight
    /// at it.
    /// </summary>
    static float OffAim(Transform cam, Vector3 point) => PMH_PathInfo.Angle(cam.Forward, point - cam.Position);

    static GameBoot BootAtMapPoint(int savedPoint, int unlocked)
    {
        // The preferences are saved before the game is made, because the boot has to find them
        // already in its data folder.
        var data = GameBoot.PrepareData((pref, _) =>
        {
            pref._Set(MapAPI.kCurrentCameraPosIndex, savedPoint);
            pref._Set(MapAPI.kUNLOCKLEVELPOINT, unlocked);
            pref._SaveAll();
        });
        return new GameBoot(dataPath: data);
    }

    [Fact]
    public void The_map_camera_reads_the_whole_loop()
    {
        using var boot = new GameBoot();
        var mover = Mover(boot);
        Assert.True(mover.HasPath);
        Assert.Equal(201, mover.cameraPosList.Count);
        Assert.Equal(3, mover.tmpCameraPosList.Count);
        double lap = 0;
        // Summed over the segments, so a point misread anywhere on the loop shows up in the lap's
        // length.
        for (int s = 0; s < MapLevelCamMove.Segments; s++) lap += mover.SegmentLength(s);
        Assert.InRange(lap, 284.76171875 - 1e-4, 284.76171875 + 1e-4);
    }

    [Fact]
    public void A_fresh_game_opens_the_map_at_point_0_looking_at_point_2_raised_by_1_and_cannot_move()
    {
        using var boot = new GameBoot();
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.Frames(1);

        var cam = Cam(boot);
        var up = Vector3.UnitY;
        Assert.Equal(Point(boot, 0) + up, cam.Position);
        Assert.True(OffAim(cam, Point(boot, 2) + up) < 0.01f);
        Assert.False(MapLevelCamMove.bMapScreenStartAnim);
        Assert.Equal(new Vector4(0, 0, 8, 1), Camera.Main!.Rect);

        // Neither a drag forward nor one backward moves it.
        Drag(boot, downTheScreen: true, events: 40);
        // The point is also the unlocked limit of a fresh game, so even 40 pixels of drag must
        // leave the position exactly equal.
        Assert.Equal(Point(boot, 0) + up, cam.Position);
        Drag(boot, downTheScreen: false, events: 40);
        Assert.Equal(0, Mover(boot).idx);
        Assert.Equal(0.0, PMH_GameView.pMapObj!.fCameraTravesDistance);
    }

    /// <summary>A finger put down mid-screen and moved one pixel a frame; down the screen moves the camera forward.</summary>
    static void Drag(GameBoot boot, bool downTheScreen, int events)
    {
        var input = boot.World.Input;
        var p = new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
        input.FeedTouch(0, TouchPhase.Began, p);
        // The touch gets a frame of its own before it moves, so the press and the first move are
        // seen separately.
        boot.Frames(1);
        for (int i = 0; i < events; i++)
        {
            // Screen y grows upwards, so a finger going down the screen loses a pixel each frame.
            p.Y += downTheScreen ? -1 : 1;
            input.FeedTouch(0, TouchPhase.Moved, p);
            boot.Frames(1);
        }
        // A slow finger lifted: hardly any coasting.
        boot.Frames(30);
        input.FeedTouch(0, TouchPhase.Ended, p);
        boot.Frames(1);
    }

    [Fact]
    public void Saved_point_12_opens_at_point_8_glides_to_point_10_and_drags_forward_only_just_past_point_11()
    {
        using var boot = BootAtMapPoint(12, 12);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.Frames(1);
        var mover = Mover(boot);
        // The visit opens four points before the saved one and glides to two before it: 12 gives
        // 8, then 10.
        Assert.Equal(8, mover.cameraStartIdx);
        Assert.Equal(8, mover.idx);
        Assert.True(MapLevelCamMove.bMapScreenStartAnim);

        // StepUntil's result is asserted, so a glide that has not ended within 5 s fails here.
        Assert.True(boot.StepUntil(() => !MapLevelCamMove.bMapScreenStartAnim, maxSeconds: 5));
        Assert.Equal(10, mover.idx);
        Assert.True(Vector3.Distance(Cam(boot).Position, Point(boot, 10) + Vector3.UnitY) < 0.2f);
        var map = PMH_GameView.pMapObj!;
        // Segments 0 to 9 lead from point 0 to point 10. The travelled distance must equal their
        // sum although the camera only glided from point 8.
        double upToTen = 0;
        for (int s = 0; s < 10; s++) upToTen += mover.SegmentLength(s);
        Assert.Equal(upToTen, map.fCameraTravesDistance, 3);
        Assert.Equal(10, mover.getCurrButtonIndex());

        // Far more movement than one segment needs, so it is the limit and not the length of the
        // drag that stops the camera at 11.
        Drag(boot, downTheScreen: true, events: 200);
        Assert.Equal(11, mover.idx);
        Assert.Equal(11, mover.getCurrButtonIndex());
        // Little of the segment after point 11 may be used up.
        Assert.True(mover.camMoveDist < 0.2f);

        Drag(boot, downTheScreen: false, events: 60);
        Assert.True(mover.idx < 11);
        Assert.Equal(-1, map.direction);
    }

    /// <summary>
    /// The rows fit distance without its sign / height / seconds x 0.75, capped at 2. 240 of 480 in
    /// 0.25 s is 2 x 0.75 = 1.5, and -240 in 0.5 s is 0.75. In zero seconds any distance gives the
    /// cap, but no distance gives 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 480f, 0.25f, 2f)]
    [InlineData(240f, 480f, 0.25f, 1.5f)]
    [InlineData(-240f, 480f, 0.5f, 0.75f)]
    [InlineData(100f, 480f, 0f, 2f)]
    [InlineData(0f, 480f, 0f, 0f)]
    [InlineData(5000f, 480f, 0.1f, 2f)]
    public void A_swipes_coasting_speed_is_its_share_of_the_screen_a_second_capped_at_2(float distance, float height, float seconds, float speed)
    {
        // The 2 in the first row is a marker, replaced by the height: 480 / 480 / 0.25 x 0.75 = 3,
        // which the cap brings down to 2.
        if (distance == 2f) distance = height;  // a whole screen in a quarter second
        Assert.Equal(speed, MapLevelCamMove.SwipeVelocity(distance, height, seconds), 4);
    }

    [Fact]
    public void On_the_map_the_follow_camera_stays_and_each_visit_sets_the_start_once()
    {
        using var boot = new GameBoot();
        var control = Control(boot);
        var follow = control.pCamFollow!;
        var cam = Cam(boot);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.Frames(1);
        // Kept to show that the follow camera does not run during the visit: its previous position
        // must not change in the frames below.
        var followPrev = follow.mCamPrevPos;
        Assert.True(control.bSetPos);

        // Moved away by hand, the camera is not put back while the visit lasts.
        cam.Position = new Vector3(1, 2, 3);
        boot.Frames(20);
        Assert.Equal(new Vector3(1, 2, 3), cam.Position);
        Assert.Equal(followPrev, follow.mCamPrevPos);

        // Leaving the map clears bSetPos, and that lets the next visit place the camera at the
        // start again.
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_HomeScreen);
        boot.Frames(1);
        Assert.False(control.bSetPos);
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.Frames(1);
        Assert.Equal(Point(boot, 0) + Vector3.UnitY, cam.Position);
    }

    [Theory]
    [InlineData("NoMoreLivesCanvas")]
    [InlineData("AskFriendsCanvas")]
    public void Under_the_no_lives_or_ask_friends_pop_up_the_camera_stays(string popUp)
    {
        // With point 12 saved the opening glide is under way after five frames. A fresh game's
        // camera would stand still anyway and prove nothing.
        using var boot = BootAtMapPoint(12, 12);
        var canvas = popUp == "NoMoreLivesCanvas" ? PMH_GameView.NoMoreLivesCanvas! : PMH_GameView.AskFriendsCanvas!;
        PMH_GameView.setScreenMode((int)ScreenModes.Screen_MapScreen);
        boot.Frames(5);
        var cam = Cam(boot);
        canvas.SetActive(true);
        // Taken before any frame runs under the pop-up, so even a single step of movement would
        // show.
        var (pos, rot, idx) = (cam.Position, cam.Rotation, Mover(boot).idx);

        boot.Frames(60);

        Assert.Equal(pos, cam.Position);
        Assert.Equal(rot, cam.Rotation);
        Assert.Equal(idx, Mover(boot).idx);
        // Once the pop-up closes the camera must move on, which shows that the glide was held and
        // not ended.
        canvas.SetActive(false);
        boot.Frames(60);
        Assert.NotEqual(pos, cam.Position);
    }

    // ---- a damaged map path ------------------------------------------------------------------------

    [Theory]
    [InlineData("missing")]
    [InlineData("not a number")]
    [InlineData("too short")]
    public void A_missing_or_damaged_map_path_leaves_the_camera_still_with_one_warning(string damage)
    {
        // The damage is done to a copy, so the resources other tests read stay whole.
        using var resources = new ResourceCopy();
        var file = Path.Combine(resources.Root, "Info", "MapPoint.txt");
        var lines = File.ReadAllLines(file);
        switch (damage)
        {
            case "missing": File.Delete(file); break;
            case "not a number": lines[41] = "forty"; File.WriteAllLines(file, lines); break;
            default: File.WriteAllLines(file, lines.Take(400)); break;
        }
        // Made only after the file is damaged, so the damaged copy is what gets read.
        using var kit = new KitTestWorld(resources.Root);
        var camObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObject.AddComponent<Camera>();
        // A position away from the origin, so a camera reset to zero would be noticed as well as
        // one moved along the path.
        camObject.Transform.Position = new Vector3(4, 5, 6);
        PMH_GameView.pMapObj = new MapAPI();
        // Entries logged before this point are skipped below, so only the mover's own run is
        // counted.
        int before = Log.Entries.Count;

        var mover = new MapLevelCamMove();
        mover.setCameraStartPos();
        // Thirty updates without a path: the camera must stay put, and the warning must not be
        // repeated each frame.
        for (int i = 0; i < 30; i++)
        {
            kit.World.Step(1f / 60f);
            mover.checkLateUpdate();
        }

        Assert.False(mover.HasPath);
        Assert.Equal(new Vector3(4, 5, 6), camObject.Transform.Position);
        Assert.Single(Log.Entries.Skip(before), e => e.Level == LogLevel.Warning);
        PMH_GameView.pMapObj.Close();
    }
}
