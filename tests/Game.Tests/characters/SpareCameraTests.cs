/*
 * Checks the camera helpers with small hand-made scenes whose results can be worked out on paper.
 * The history camera tests fill the hero's static list of position records, oldest first, then ask
 * for a point some distance back or for old records to be dropped. The other tests cover the
 * averaged camera step, which needs no scene, and two components that do their work in a world
 * step.
 */
using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// The record list and the camera's starting position are static, so tests sharing them must not
/// run at the same time.
/// </summary>
[Collection("Game")]
public class SpareCameraTests
{
    public SpareCameraTests() => GameStatics.ResetAll();

    /// <summary>
    /// A record on the z axis with a second point one unit to its right; distFromLast is the gap to
    /// the record before it, 0 for the first.
    /// </summary>
    static PMH_CamPositions Record(float z, float distFromLast, bool between = false) =>
        new(new Vector3(0, 0, z), new Vector3(1, 0, z), distFromLast, 3, 0, Vector3.Zero, new Vector3(0, 0, z), new Vector3(0, 0, z + 1), Vector3.Zero, between, 0);

    [Theory]
    [InlineData(1.5f, 0f, 0f, 3.5f)]
    [InlineData(0.5f, 0f, 0f, 4.5f)]
    [InlineData(1.5f, 0.4f, 0.4f, 3.5f)]
    [InlineData(9f, 0f, 7f, 7f)]
    public void The_history_camera_finds_the_point_the_given_distance_back_along_the_records(float back, float lane, float expectedX, float expectedZ)
    {
        using var kit = new KitTestWorld();
        var camera = new SceneObject("cam").AddComponent<PMH_CamFollow>();
        camera.pHero = new SceneObject("hero").AddComponent<PMH_Hero>();
        camera.pHero.offset_Laneoffset = lane;
        // The newest record is at z 5 and the trail is 5 long, so 1.5 back lands between records
        // at 3.5. Going 9 back runs past the oldest record and yields this starting position
        // instead.
        PMH_CamFollow.CameraStartingPos = new Vector3(7, 0, 7);
        PMH_Hero.pPmhCamPos.AddRange(new[] { Record(0, 0), Record(1, 1), Record(2, 1), Record(3, 1), Record(4, 1), Record(5, 1) });

        var p = camera.FindCamPos_BasedGivenDistFrm_camTarget(back);

        Assert.Equal(expectedX, p.X, 4);
        Assert.Equal(expectedZ, p.Z, 4);
    }

    [Fact]
    public void Records_further_back_than_the_distance_are_dropped()
    {
        using var kit = new KitTestWorld();
        var camera = new SceneObject("cam").AddComponent<PMH_CamFollow>();
        PMH_Hero.pPmhCamPos.AddRange(new[] { Record(0, 0), Record(1, 1), Record(2, 1), Record(3, 1), Record(4, 1) });

        // Measured from the newest record at 4, the one at 3 is 1 back and stays, while the one at
        // 2 is 2 back, over 1.875, and goes.
        camera.RemovingXtraValFrmList(1.875f);

        Assert.Equal(new[] { 3f, 4f }, PMH_Hero.pPmhCamPos.Select(r => r.centerPosition.Z));
    }

    [Fact]
    public void The_average_camera_step_keeps_the_cameras_own_travel_length()
    {
        // The direction is four parts the first step and one part the second. That blend, (0.4, 0,
        // 1.6), is only about 1.65 long, so it has to be stretched back to 2.
        var p = PMH_CamFollow.FindAvgPosFrCamera(Vector3.Zero, new Vector3(0, 0, 2), new Vector3(2, 0, 0));
        Assert.Equal(2f, p.Length(), 4);
        Assert.Equal(MathF.Atan2(0.2f, 0.8f), MathF.Atan2(p.X, p.Z), 4);
    }

    [Fact]
    public void The_smooth_follow_closes_in_by_its_damping_and_the_bounds_reader_copies_the_mesh_bounds()
    {
        using var kit = new KitTestWorld();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var follower = new SceneObject("follower").AddComponent<SmoothFollow2>();
        follower.target = target.Transform;
        // Without smoothing the follower faces the target at once, so a single step is enough to
        // check its direction.
        follower.smoothRotation = false;
        var box = new SceneObject("box") { Visual = new VisualHint(VisualShape.Box, new Vector3(2, 4, 6), Color.White) };
        box.AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(1, 2, 3);
        var bounds = box.AddComponent<GetBounds>();

        kit.World.Step(0.1f);

        // Half way (5 × 0.1) to 3 above and 3 behind the target, looking at it.
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 3.5f), follower.Transform.Position) < 1e-4f);
        Assert.True(PMH_PathInfo.Angle(follower.Transform.Forward, target.Transform.Position - follower.Transform.Position) < 0.01f);
        Assert.Equal(new Vector3(1, 2, 3), bounds.center);
        // The size (2, 4, 6) reads as width on x, height on y and length on z.
        Assert.Equal((4f, 2f, 6f), (bounds.height, bounds.width, bounds.length));
    }
}
