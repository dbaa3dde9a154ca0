/*
 * Checks ray casts from a camera pixel to colliders and, separately, the ray test of a plain
 * Bounds. A scene test makes a TestWorld first and then its objects, since PhysicsScene.Make is
 * handed no world and the objects must land in the one being tested. Camera.ScreenPointToRay turns
 * a pixel into a ray, the world's Physics casts it, and the hit is compared with faces worked out
 * from positions and sizes. The slab test needs no world and calls Bounds.IntersectRay directly.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, so no other class of this collection can
/// swap the current world while a scene is being built.
/// </summary>
[Collection("Engine")]
public class PhysicsRaycastTests
{
    /// <summary>A camera at the origin looking along +z, a small box 5 ahead and a big one 10 ahead on layer 8.</summary>
    static (Camera camera, BoxCollider near, BoxCollider far) Street()
    {
        var camera = PhysicsScene.Make("Main Camera", Vector3.Zero).With<Camera>();
        // The size is left at its default of one unit, so the face towards the camera is at 5 -
        // 0.5 = 4.5. The far box is 2 deep and starts at 10 - 1 = 9. These are the hitZ values
        // below.
        var near = PhysicsScene.Make("Near", new Vector3(0, 0, 5)).With<BoxCollider>();
        var farObject = PhysicsScene.Make("Far", new Vector3(0, 0, 10));
        farObject.Layer = 8;
        var far = farObject.With<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        return (camera, near, far);
    }

    [Theory]
    [InlineData("all", "Near", 4.5f)]
    [InlineData("mask without the near layer", "Far", 9f)]
    [InlineData("near is a trigger, triggers skipped", "Far", 9f)]
    [InlineData("near is a trigger, triggers hit", "Near", 4.5f)]
    [InlineData("near switched off", "Far", 9f)]
    [InlineData("too short", null, 0f)]
    [InlineData("corner of the screen", null, 0f)]
    public void A_ray_from_the_screen_point_hits_the_nearest_box_it_may_hit(string setup, string? expected, float hitZ)
    {
        using var tw = new TestWorld();
        var (camera, near, _) = Street();
        // This pixel looks straight down +z: the expected hit points all have x = y = 0.
        var screenPoint = new Vector2(540, 960);
        int mask = Layers.Everything;
        bool triggers = true;
        float maxDistance = float.PositiveInfinity;
        switch (setup)
        {
            // Only bit 8 is set, the far box's layer, so the nearer box is passed over although
            // the ray goes through it.
            case "mask without the near layer": mask = 1 << 8; break;
            case "near is a trigger, triggers skipped": near.IsTrigger = true; triggers = false; break;
            case "near is a trigger, triggers hit": near.IsTrigger = true; break;
            case "near switched off": near.Object.SetActive(false); break;
            // Three units end short of the nearest face at 4.5.
            case "too short": maxDistance = 3; break;
            case "corner of the screen": screenPoint = new Vector2(10, 10); break;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        bool hitSomething = tw.World.Physics.Raycast(ray, out var hit, maxDistance, mask, triggers);

        Assert.Equal(expected != null, hitSomething);
        // The miss rows stop here; their hitZ of 0 is a filler that is not compared.
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        PhysicsScene.Near(new Vector3(0, 0, hitZ), hit.Point);
        Assert.Equal(hitZ - camera.NearClipPlane, hit.Distance, 4); // rays start on the near plane
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first()
    {
        using var tw = new TestWorld();
        var (camera, _, _) = Street();
        // The sphere's front is at 2 - 0.25 = 1.75, ahead of the faces at 4.5 and 9. It is made
        // last, so a list in order of creation would fail.
        PhysicsScene.Make("Nearest", new Vector3(0, 0, 2)).With<SphereCollider>(s => s.Radius = 0.25f);
        var hits = tw.World.Physics.RaycastAll(camera.ScreenPointToRay(new Vector2(540, 960)));
        Assert.Equal(new[] { "Nearest", "Near", "Far" }, hits.Select(h => h.Object.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
    }

    [Fact]
    public void A_turned_camera_picks_the_object_under_the_touch_and_not_its_neighbour()
    {
        using var tw = new TestWorld();
        var camera = PhysicsScene.Make("Menu Camera", new Vector3(3, 2, -4)).With<Camera>();
        camera.Transform.Rotation = MathX.Euler(10, 30, 0);
        var touch = new Vector3(200, 1500, 8);
        // The button is centred on the world point of the touched pixel at depth 8, so the ray
        // through that pixel must meet it. This ties ScreenToWorldPoint and ScreenPointToRay
        // together under a moved and turned camera.
        var button = PhysicsScene.Make("7_mbtn", camera.ScreenToWorldPoint(touch)).With<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));

        Assert.True(tw.World.Physics.Raycast(camera.ScreenPointToRay(new Vector2(touch.X, touch.Y)), out var hit));
        Assert.Same(button, hit.Collider);
        Assert.True(button.Bounds.Contains(hit.Point));
        // At that depth 300 pixels sideways is well past the button's half width of 0.25.
        Assert.False(tw.World.Physics.Raycast(camera.ScreenPointToRay(new Vector2(touch.X + 300, touch.Y)), out _));
    }

    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f, -1f, 0f, 0f)]
    [InlineData(0f, 9f, 0f, 0f, -1f, 0f, true, 8f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, -1f, true, 4f, 0f, 0f, 1f)]
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]     // parallel, beside the box
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]      // the box is behind
    [InlineData(0.2f, 0f, 0f, 1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]    // starts inside
    [InlineData(-3f, -2f, 0f, 1f, 1f, 0f, true, 2.828427f, -1f, 0f, 0f)] // slanted: in through the x face at (-1, 0)
    public void The_slab_test_finds_the_entry_distance_and_face(float ox, float oy, float oz, float dx, float dy, float dz,
        bool hits, float distance, float nx, float ny, float nz)
    {
        var box = new Bounds(new Vector3(-1), new Vector3(1));
        // The entry is where the last slab is entered. In the slanted row x is entered after 2
        // steps of (1, 1, 0) and y after 1, so the x face wins. The expected distance is 2 *
        // sqrt(2) = 2.828427, a length in world units and not a count of steps.
        bool result = box.IntersectRay(new Ray(new(ox, oy, oz), new(dx, dy, dz)), out float d, out var normal);
        Assert.Equal(hits, result);
        if (!hits) return;
        Assert.Equal(distance, d, 4);
        Assert.Equal(new Vector3(nx, ny, nz), normal);
    }
}
