/*
 * Loads object templates from JSON and checks that the settings reach the live components. The
 * constructor writes two templates into a fresh temporary folder, a test opens a TestWorld on that
 * folder, loads one by its path without the extension and instantiates it, then reads the
 * components back. xUnit makes a new instance for each test, so the files are written anew and
 * Dispose removes them afterwards.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>Physics and camera components take their settings from object tree files.</summary>
[Collection("Engine")]
public sealed class PhysicsTemplateTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so runs side by side do not share files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "sc-physics-res-" + Guid.NewGuid().ToString("N"));

    public PhysicsTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Objects"));
        File.WriteAllText(Path.Combine(root, "Objects", "Bottle.json"), """
            {
              "name": "Bottle", "tag": "ThrowObj", "position": [0, 1, 0],
              "components": [
                { "type": "BoxCollider", "size": [0.2, 0.6, 0.2], "center": [0, 0.3, 0], "isTrigger": false },
                { "type": "Rigidbody", "mass": 1, "drag": 0, "angularDrag": 0, "isKinematic": true, "useGravity": false,
                  "constraints": "FreezePositionX, FreezeRotation" }
              ],
              "children": [
                { "name": "Neck", "components": [ { "type": "CapsuleCollider", "radius": 0.05, "height": 0.3, "direction": 2, "isTrigger": true } ] }
              ]
            }
            """);
        File.WriteAllText(Path.Combine(root, "Objects", "MenuCam.json"), """
            {
              "name": "s_3dcam", "tag": "MainCamera",
              "components": [
                { "type": "Camera", "fieldOfView": 92, "nearClipPlane": 0.3, "farClipPlane": 2.2, "rect": [0, 0, 8, 1],
                  "orthographic": true, "orthographicSize": 1, "depth": 2, "clearMode": "DepthOnly",
                  "backgroundColour": "#FF0000", "cullingMask": 33 }
              ]
            }
            """);
    }

    public void Dispose()
    {
        // The static world is reset before the folder it was reading from goes away. An
        // IOException during the delete is swallowed, so a file still in use does not fail a test
        // that passed.
        World.Reset();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Colliders_and_bodies_read_their_settings_from_a_template()
    {
        using var tw = new TestWorld(root);
        var bottle = tw.World.Resources.Load<ObjectTemplate>("Objects/Bottle")!.Instantiate(tw.World);
        var box = bottle.GetComponent<BoxCollider>()!;
        var body = bottle.GetComponent<Rigidbody>()!;
        var neck = bottle.FindChild("Neck")!.GetComponent<CapsuleCollider>()!;

        Assert.Equal((new Vector3(0.2f, 0.6f, 0.2f), new Vector3(0, 0.3f, 0), false), (box.Size, box.Center, box.IsTrigger));
        Assert.Equal((true, false, 0f), (body.IsKinematic, body.UseGravity, body.AngularDrag));
        // The template gives the flags as one string of names parted by a comma, which must come
        // back as their combination.
        Assert.Equal(BodyConstraints.FreezePositionX | BodyConstraints.FreezeRotation, body.Constraints);
        Assert.Equal((0.05f, 0.3f, 2, true), (neck.Radius, neck.Height, neck.Direction, neck.IsTrigger));
        // The neck has no Rigidbody of its own, so its collider has to find the one on its parent.
        Assert.Same(body, neck.AttachedRigidbody);
        // The corner is position plus centre minus half the size: y = 1 + 0.3 - 0.3 = 1, and x and
        // z = 0 - 0.1.
        PhysicsScene.Near(new Vector3(-0.1f, 1, -0.1f), box.Bounds.Min);
        Assert.Contains(box, tw.World.Physics.Colliders);
    }

    [Fact]
    public void A_camera_reads_its_settings_from_a_template()
    {
        using var tw = new TestWorld(root);
        var cam = tw.World.Resources.Load<ObjectTemplate>("Objects/MenuCam")!.Instantiate(tw.World).GetComponent<Camera>()!;

        Assert.Equal((92f, 0.3f, 2.2f, true, 1f, 2f), (cam.FieldOfView, cam.NearClipPlane, cam.FarClipPlane, cam.Orthographic, cam.OrthographicSize, cam.Depth));
        // The width of 8 must arrive as written, not clamped to 1.
        Assert.Equal(new Vector4(0, 0, 8, 1), cam.Rect);
        Assert.Equal((CameraClearMode.DepthOnly, Color.Red, 33), (cam.ClearMode, cam.BackgroundColour, cam.CullingMask));
        // The mask 33 is 32 + 1, so bits 0 and 5 are set and bit 1 is not.
        Assert.True(cam.DrawsLayer(0) && cam.DrawsLayer(5) && !cam.DrawsLayer(1));
        // The template names the object s_3dcam and tags it MainCamera, so the name plays no part
        // in its being the main camera.
        Assert.Same(cam, Camera.Main);
    }
}
