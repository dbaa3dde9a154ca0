/*
 * Checks the chase camera in three parts: the bare turn arithmetic of CamFollow, its follow mode
 * during a run, and its behaviour before and at the start of a run. The arithmetic tests call
 * static methods directly; the others boot a game, set static flags and camera fields, and read
 * back the camera's Transform and the CamFollow fields. StartFollowing selects the follow mode
 * without running a frame, so a test can still place target and street before the camera first
 * moves. FollowBesideStreet10 builds on it with a geometry whose angles can be worked out by hand.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// Tests of one xUnit collection run one after another, which these need because the run, pause and
/// intro flags are static and shared by every booted game.
/// </summary>
[Collection("Game")]
public class FollowCameraTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the statics are reset before each
    /// InlineData row too.
    /// </summary>
    public FollowCameraTests() => GameStatics.ResetAll();

    static PMH_CamControl Control(GameBoot boot) => boot.World.FindWithTag("MainCamera")!.GetComponent<PMH_CamControl>()!;
    static Transform Cam(GameBoot boot) => Control(boot).Transform;
    static GameIntro Intro(GameBoot boot) => boot.World.Find(PMH_Constants.CamIntroTarget)!.GetComponent<GameIntro>()!;

    /// <summary>Degrees between the camera's forward and the direction to a point.</summary>
    static float OffAim(Transform cam, Vector3 point) => PMH_PathInfo.Angle(cam.Forward, point - cam.Position);

    /// <summary>The intro over and a run under way with its robbing scene done: the follow mode.</summary>
    static CamFollow StartFollowing(GameBoot boot)
    {
        GameIntro.bIntroOver = true;
        PMH_Hero.bStrtButton = true;
        PMH_Hero.bRobbingSceneFinished = true;
        return Control(boot).pCamFollow!;
    }

    // ---- the turn rule -------------------------------------------------------------------------

    [Theory]
    [InlineData(10f, 0f, 3f, 0.12f)]
    [InlineData(2f, 0f, 2f, 0.08f)]
    [InlineData(-20f, 0f, -20f, -0.8f)]
    [InlineData(20f, 10f, 13f, 10.12f)]
    [InlineData(0f, 10f, 0f, 9.6f)]
    public void The_turn_rises_at_most_3_degrees_above_the_average_and_falls_freely(float needed, float average, float limited, float averageAfter)
    {
        // The limited turn is the smaller of needed and average + 3, and the new average is 0.96
        // of the old plus 0.04 of the limited turn. For 20 against 10 that gives 13, then 9.6 +
        // 0.52 = 10.12; -20 against 0 passes unlimited and gives -0.8.
        var (l, a) = CamFollow.SmoothTurn(needed, average);
        Assert.Equal(limited, l, 4);
        Assert.Equal(averageAfter, a, 4);
    }

    [Theory]
    [InlineData(0f, 90f, 0.75f, 67.5f)]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.1f, 8f)]
    [InlineData(0f, 180f, 1f, 180f)]
    public void Yaws_turn_the_short_way_round(float a, float b, float f, float result)
    {
        // The difference is taken the short way and the result is not wrapped into 0 to 360: from
        // 350 to 10 is +20, so half of it ends at 360, and from 10 to 350 is -20, so a tenth ends
        // at 8.
        Assert.Equal(result, CamFollow.TurnYaw(a, b, f), 3);
    }

    // ---- follow mode -----------------------------------------------------------------------------

    [Fact]
    public void Following_the_camera_stands_above_the_target_and_looks_above_the_smoothed_point()
    {
        using var boot = new GameBoot();
        var follow = StartFollowing(boot);
        var target = follow.camTarget!;
        target.Position = new Vector3(5, 0.1f, 3);
        target.Rotation = Quaternion.Identity;
        // At the very start of a path no turn is looked for, which keeps the street's direction
        // out of this check.
        boot.Hero.PlayerObj!.fDistFrmStrtPnt = 0;

        for (int i = 0; i < 3; i++)
        {
            // Has to be read before the frame runs, because the frame overwrites mCamPrevPos with
            // the new smoothed position.
            var before = follow.mCamPrevPos;
            boot.Frames(1);
            var cam = Cam(boot);
            // The height comes straight from the target, 0.1 + 0.765 = 0.865, while only X and Z
            // are taken from the smoothed position.
            Assert.Equal(0.1f + 0.765f, cam.Position.Y, 4);
            Assert.Equal(follow.CamCurPos.X, cam.Position.X, 4);
            Assert.Equal(follow.CamCurPos.Z, cam.Position.Z, 4);
            Assert.Equal(follow.CamCurPos, follow.mCamPrevPos);
            // The smoothed position keeps a fifth of the last one.
            var F = Vector3.Transform(Vector3.UnitZ, follow.currentRotation);
            // F is one unit long, so the unsmoothed place is exactly 1 behind the target along the
            // rotation the frame has just used.
            var expected = 0.8f * (target.Position - F) + 0.2f * before;
            Assert.True(Vector3.Distance(expected, follow.CamCurPos) < 1e-4f);
            Assert.True(OffAim(cam, follow.tempLookat + new Vector3(0, 0.72f, 0)) < 0.05f);
        }
    }

    /// <summary>The hero 5 into the straight street 10, the camera right behind a target standing 3 to one side.</summary>
    static CamFollow FollowBesideStreet10(GameBoot boot, float side, float distIntoPath)
    {
        var follow = StartFollowing(boot);
        var street = boot.Hero.PlayerObj!;
        street.PathInit(10, 0);
        // Sets how far along the path the hero is, which decides whether a turn is looked for; the
        // target's place is set separately below.
        street.fDistFrmStrtPnt = distIntoPath;
        boot.Hero.fDistBw2Points = 0;
        boot.Hero.offset_Laneoffset = 0;
        var start = street.PointAt(10, 0);
        var T = start + new Vector3(side, 0, 0);
        follow.camTarget!.Position = T;
        follow.camTarget.Rotation = Quaternion.Identity;
        Cam(boot).Rotation = Quaternion.Identity;
        // With no rotation the wanted place is also T - UnitZ, so 0.8 and 0.2 of the same point
        // leave the camera there and smoothing does not disturb the expected angles.
        follow.mCamPrevPos = T - Vector3.UnitZ;
        return follow;
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(3f)]
    public void The_camera_turns_towards_the_street_ahead_rising_by_3_degrees_at_most(float side)
    {
        using var boot = new GameBoot();
        var follow = FollowBesideStreet10(boot, side, 5f);

        boot.Frames(1);

        // Seen from 1 behind the target, the street 3 ahead lies 3 to the side: atan(3/4).
        float full = MathF.Atan2(3, 4) * MathX.Rad2Deg;
        if (side < 0)
        {
            // The street lies about 36.87 degrees to the positive side, but the average starts at
            // 0, so the turn is cut to 3 and the average becomes 0.04 * 3 = 0.12.
            Assert.Equal(3f, follow.fAngleNeedtoRotate, 3);
            Assert.Equal(0.12f, follow.fAvgAngleToRotate, 4);
        }
        else
        {
            // A negative turn has no limit: all of -36.87 goes through and the average drops to
            // about -1.47 in one frame.
            Assert.Equal(-full, follow.fAngleNeedtoRotate, 2);
            Assert.Equal(-0.04f * full, follow.fAvgAngleToRotate, 3);
        }
    }

    [Theory]
    [InlineData(2.2f, true)]
    [InlineData(2.3f, false)]
    [InlineData(36f - 2.9f, true)]
    [InlineData(36f - 3.1f, false)]
    public void Near_a_path_start_or_end_no_turn_is_looked_for_and_the_average_decays(float distIntoPath, bool decays)
    {
        using var boot = new GameBoot();
        var follow = FollowBesideStreet10(boot, -3f, distIntoPath);
        // Pins the length that the rows written as 36f - 2.9f and 36f - 3.1f count back from; if
        // the street's length changed, those rows would no longer sit on either side of the limit
        // near the end.
        Assert.Equal(36f, boot.Hero.PlayerObj!.pathLength[10], 3);
        // A starting average other than 0 makes the decay visible: with a needed turn of 0, one
        // frame leaves 0.96 * 10 = 9.6.
        follow.fAvgAngleToRotate = 10f;

        boot.Frames(1);

        if (decays)
        {
            Assert.Equal(0f, follow.fAngleNeedtoRotate);
            Assert.Equal(9.6f, follow.fAvgAngleToRotate, 4);
        }
        else Assert.NotEqual(0f, follow.fAngleNeedtoRotate);
    }

    [Fact]
    public void Paused_the_camera_does_not_move()
    {
        using var boot = new GameBoot();
        var follow = FollowBesideStreet10(boot, -3f, 5f);
        // Gets the camera turning first, so that standing still afterwards is the work of the
        // pause and not of a camera already at rest.
        boot.Frames(5);
        PMH_Hero.bPauseButton = true;
        var cam = Cam(boot);
        // These are value copies; cam itself is the live Transform and would show later movement
        // on both sides of the comparison.
        var (pos, rot, avg) = (cam.Position, cam.Rotation, follow.fAvgAngleToRotate);

        boot.Frames(30);

        Assert.Equal(pos, cam.Position);
        Assert.Equal(rot, cam.Rotation);
        Assert.Equal(avg, follow.fAvgAngleToRotate);
    }

    // ---- intro mode ------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, 0f, 0.6f, 0.65f, 0f)]
    [InlineData(true, 0.25f, 0.7f, 0.714f, -1f)]
    [InlineData(true, 0.5f, 0.8f, 0.778f, 0.5f)]
    public void Before_a_run_the_camera_hangs_behind_the_intro_target_looking_at_the_robbing_scene(bool camMove, float jointTime, float height, float lookHeight, float jointTimeAfter)
    {
        using var boot = new GameBoot();
        PMH_Hero.bCamStartFollow = camMove;
        PMH_Hero.fTime_CamJoint = jointTime;

        boot.Frames(1);

        var cam = Cam(boot);
        var target = Intro(boot).Transform.Position;
        // The height rises from 0.6 to 0.8 as the joint time goes from 0 to 0.5, so 0.25 gives
        // 0.7. It uses the time as it stood before this frame's advance.
        Assert.Equal(height, cam.Position.Y, 4);
        Assert.Equal(target.X, cam.Position.X, 4);
        Assert.Equal(target.Z - 1f, cam.Position.Z, 4);
        var P = boot.Hero.PlayerObj!.PointAt(25, 1);
        Assert.True(OffAim(cam, new Vector3(P.X, lookHeight, P.Z)) < 0.01f);
        // A negative jointTimeAfter marks the row where the time must grow by one frame; in the
        // other rows it stays put, either because the move has not begun or because it has reached
        // 0.5.
        Assert.Equal(jointTimeAfter < 0 ? jointTime + GameBootFrames.Sixtieth : jointTimeAfter, PMH_Hero.fTime_CamJoint, 4);
        Assert.Equal(Vector3.UnitZ, Control(boot).pCamFollow!.camPrevDir_Lookat);
    }

    [Fact]
    public void A_new_run_re_aims_the_camera_three_quarters_towards_the_target()
    {
        using var boot = new GameBoot();
        var follow = Control(boot).pCamFollow!;
        Cam(boot).Rotation = MathX.Euler(0, 10, 0);
        follow.camTarget!.Rotation = MathX.Euler(0, 90, 0);
        // Values other than 0, so that the check below proves they were cleared.
        follow.fAvgAngleToRotate = follow.fAngleNeedtoRotate = follow.fCamAvgFluct = 5;

        follow.ReAssignValues();

        // Three quarters of the way from the camera's own yaw of 10 to the target's 90 is 10 +
        // 0.75 * 80 = 70.
        Assert.Equal(70f, MathX.ToEuler(follow.currentRotation).Y, 2);
        Assert.Equal((0f, 0f, 0f), (follow.fAvgAngleToRotate, follow.fAngleNeedtoRotate, follow.fCamAvgFluct));
    }
}
