/*
 * Checks how a camera maps points between the world, the screen and its viewport, how its
 * rectangle and aspect are worked out, and which cameras the static Camera.Main and
 * Camera.AllCameras report. Each test opens a TestWorld before it makes scene objects, since those
 * are constructed without naming a world, and the using declaration closes it at the end.
 * MakeCamera supplies the cameras and Near compares vectors within a tolerance. The pixel numbers
 * rest on a screen 1080 wide and 1920 high, except where a test changes the input's screen size.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public class CameraTests
{
    /// <summary>
    /// The default tag keeps a camera out of Camera.Main, so a test that wants a main camera has to
    /// pass "MainCamera".
    /// </summary>
    static Camera MakeCamera(string name = "Camera", Vector3 position = default, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance) => PhysicsScene.Near(expected, actual, tolerance);

    [Theory]
    [InlineData(false, 0f, 0f, 0f, 4f, -3f, 20f)]
    [InlineData(false, 35f, -20f, 0f, -6f, 1f, 9f)]
    [InlineData(false, 10f, 200f, 15f, 2f, 2f, 0.5f)]
    [InlineData(true, 0f, 0f, 0f, 1.5f, -2f, 30f)]
    [InlineData(true, 20f, 45f, 0f, -1f, 3f, 4f)]
    public void Screen_point_and_ray_round_trip(bool orthographic, float pitch, float yaw, float roll, float x, float y, float z)
    {
        using var tw = new TestWorld();
        var camera = MakeCamera(position: new Vector3(1, 2, 3));
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 4;
        camera.FieldOfView = 50;
        camera.Transform.Rotation = MathX.Euler(pitch, yaw, roll);
        // A point in front of the camera, given in its own axes.
        var world = camera.Transform.Position + camera.Transform.Right * x + camera.Transform.Up * y + camera.Transform.Forward * z;

        var screen = camera.WorldToScreenPoint(world);
        // Z is the depth along the camera's forward axis, not the straight distance: the point (4,
        // -3, 20) gives 20, though it lies about 20.6 away.
        Assert.Equal(z, screen.Z, 3);
        Near(world, camera.ScreenToWorldPoint(screen), 1e-3f);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product with the ray's direction is the distance from its origin to the point,
        // provided the direction has unit length. It is positive only for a point beyond the near
        // plane, so the case with z = 0.5 needs a near plane closer than that.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Near(world, ray.GetPoint(along), 1e-3f);
        // In both projections the ray starts on the near plane and not at the camera, so its
        // origin is measured along the forward axis.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 4);
    }

    [Theory]
    [InlineData(false, 0f, 1f, 540f, 1920f)]     // top edge of a 60-degree view
    [InlineData(false, 1f, 0f, 1080f, 960f)]     // right edge: the half-height times the aspect
    [InlineData(false, -1f, -1f, 0f, 0f)]
    [InlineData(true, 0f, 1f, 540f, 1920f)]
    [InlineData(true, 1f, -1f, 1080f, 0f)]
    public void Edges_of_the_view_land_on_the_edges_of_the_screen(bool orthographic, float sideways, float upwards, float expectedX, float expectedY)
    {
        using var tw = new TestWorld();
        var camera = MakeCamera();
        camera.Orthographic = orthographic;
        const float depth = 10, aspect = 1080f / 1920f;
        // In perspective the half-height grows with depth: tan 30° × 10 is about 5.77, and times
        // 0.5625 gives a half-width of about 3.25. In orthographic view OrthographicSize is itself
        // the half-height at any depth.
        float halfHeight = orthographic ? camera.OrthographicSize : MathF.Tan(30 * MathX.Deg2Rad) * depth;
        var point = new Vector3(sideways * halfHeight * aspect, upwards * halfHeight, depth);

        Near(new Vector3(expectedX, expectedY, depth), camera.WorldToScreenPoint(point), 0.05f);
        // Viewport coordinates are the pixels divided by the screen size, so the right edge at
        // 1080 becomes 1; the depth is passed through unscaled.
        var viewport = camera.WorldToViewportPoint(point);
        Near(new Vector3(expectedX / 1080f, expectedY / 1920f, depth), viewport, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 1080f, 1920f)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 540f, 0f, 540f, 960f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0.25f, 270f, 960f, 540f, 480f)]
    [InlineData(0f, 0f, 8f, 1f, 0f, 0f, 1080f, 1920f)]       // wider than the screen: cut to it
    [InlineData(-0.5f, 0f, 1f, 1f, 0f, 0f, 540f, 1920f)]
    public void The_viewport_rectangle_sets_the_pixel_rectangle_and_aspect(float x, float y, float w, float h,
        float px, float py, float pw, float ph)
    {
        using var tw = new TestWorld();
        var camera = MakeCamera();
        camera.Rect = new Vector4(x, y, w, h);

        // The rectangle reads back just as it was set, and only PixelRect is cut to the screen.
        // With x = -0.5 and width 1 it spans -0.5 to 0.5, of which 0 to 0.5 is visible: 540 pixels
        // starting at 0.
        Assert.Equal(new Vector4(x, y, w, h), camera.Rect);
        Assert.Equal(new Vector4(px, py, pw, ph), camera.PixelRect);
        // The aspect follows the cut rectangle: a width of 8 still gives 1080 / 1920, not eight
        // times that.
        Assert.Equal(pw / ph, camera.Aspect, 5);
        // A point straight ahead is at the middle of the camera's own rectangle.
        Near(new Vector3(px + pw / 2, py + ph / 2, 6), camera.WorldToScreenPoint(new Vector3(0, 0, 6)), 0.01f);
        // Viewport coordinates are relative to the camera's own rectangle, so the middle stays
        // (0.5, 0.5) wherever that rectangle lies.
        Near(new Vector3(0.5f, 0.5f, 6), camera.WorldToViewportPoint(new Vector3(0, 0, 6)), 1e-5f);
    }

    [Fact]
    public void Aspect_comes_from_the_input_screen_until_it_is_set()
    {
        using var tw = new TestWorld(configure: o => { o.ScreenWidth = 1080; o.ScreenHeight = 1920; });
        var camera = MakeCamera();
        Assert.Equal(0.5625f, camera.Aspect, 5);

        // The camera is not told of the change; its size and aspect must follow the input's
        // current values when they are next read.
        tw.World.Input.ScreenWidth = 2000;
        tw.World.Input.ScreenHeight = 1000;
        Assert.Equal(new Vector2(2000, 1000), camera.ScreenSize);
        Assert.Equal(2f, camera.Aspect, 5);

        camera.Aspect = 0.5f;
        Assert.True(camera.HasSetAspect);
        // With the aspect fixed at 0.5, the right edge at depth 10 is about 2.89 from the axis,
        // and it still lands on pixel 2000: the narrower view is stretched over the whole screen.
        var halfWidth = MathF.Tan(30 * MathX.Deg2Rad) * 10 * 0.5f;
        Assert.Equal(2000f, camera.WorldToScreenPoint(new Vector3(halfWidth, 0, 10)).X, 1);

        camera.ResetAspect();
        Assert.False(camera.HasSetAspect);
        Assert.Equal(2f, camera.Aspect, 5);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_on_an_active_main_camera_object_in_scene_order()
    {
        using var tw = new TestWorld();
        var untagged = MakeCamera("Overlay");
        untagged.Depth = 5;
        MakeCamera("Switched off", tag: "MainCamera").Enabled = false;
        MakeCamera("Hidden", tag: "MainCamera").Object.SetActive(false);
        // The later object gets its camera first, so scene order and the order cameras came in differ.
        var first = new SceneObject("First") { Tag = "MainCamera" };
        var second = new SceneObject("Second") { Tag = "MainCamera" };
        var secondCamera = second.AddComponent<Camera>();
        var firstCamera = first.AddComponent<Camera>();
        // AllCameras is expected in rising depth: -1, then the default, then 5. The disabled
        // camera and the one on the hidden object are missing from it.
        firstCamera.Depth = -1;

        Assert.Same(firstCamera, Camera.Main);
        Assert.Equal(new[] { firstCamera, secondCamera, untagged }, Camera.AllCameras);

        first.SetActive(false);
        Assert.Same(secondCamera, Camera.Main);
        // Disabling the component drops a camera just as deactivating its object does. Main is
        // then null although the untagged camera is still enabled.
        secondCamera.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { untagged }, Camera.AllCameras);

        World.Reset();
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
    }

    [Fact]
    public void CopyFrom_takes_the_settings_and_leaves_the_place_and_switch()
    {
        using var tw = new TestWorld();
        // The layer gets its name before Layers.Mask looks that name up further down.
        Layers.Define(8, "selection");
        var main = MakeCamera("Main", new Vector3(1, 2, 3));
        main.FieldOfView = 80; main.NearClipPlane = 0.01f; main.FarClipPlane = 2.2f;
        main.Rect = new Vector4(0, 0, 0.5f, 1); main.Orthographic = true; main.OrthographicSize = 1;
        main.Depth = 3; main.ClearMode = CameraClearMode.DepthOnly; main.BackgroundColour = Color.Red;
        main.CullingMask = Layers.Mask("selection", "UI"); main.Aspect = 0.75f;

        var copy = MakeCamera("3duicam", new Vector3(9, 9, 9));
        // The source is enabled, so switching the copy off first would reveal a CopyFrom that also
        // took the switch.
        copy.Enabled = false;
        copy.CopyFrom(main);

        Assert.Equal((80f, 0.01f, 2.2f, new Vector4(0, 0, 0.5f, 1), true, 1f, 3f), (copy.FieldOfView, copy.NearClipPlane, copy.FarClipPlane, copy.Rect, copy.Orthographic, copy.OrthographicSize, copy.Depth));
        Assert.Equal((CameraClearMode.DepthOnly, Color.Red, 0.75f), (copy.ClearMode, copy.BackgroundColour, copy.Aspect));
        Assert.True(copy.DrawsLayer(8) && copy.DrawsLayer(5));
        Assert.False(copy.DrawsLayer(0));
        Assert.False(copy.Enabled);
        Assert.Equal(new Vector3(9, 9, 9), copy.Transform.Position);
    }

    [Fact]
    public void A_copied_camera_object_keeps_its_settings_and_counts_as_a_camera()
    {
        using var tw = new TestWorld();
        var main = MakeCamera("Main Camera", tag: "MainCamera");
        main.FieldOfView = 92;
        main.Aspect = 0.5f;
        var clone = tw.World.Instantiate(main.Object, null).GetComponent<Camera>()!;
        Assert.NotSame(main, clone);
        Assert.Equal((92f, 0.5f), (clone.FieldOfView, clone.Aspect));
        Assert.Equal(2, Camera.AllCameras.Count);
        Assert.Same(main, Camera.Main);
        // No frame is stepped before the check, so destroying the object must take its camera off
        // the list at once.
        clone.Object.Destroy();
        Assert.Equal(new[] { main }, Camera.AllCameras);
    }
}
