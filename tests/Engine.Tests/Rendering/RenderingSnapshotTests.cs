/*
 * Checks what a camera capture yields: which visual hints become entries, in what order, with
 * which renderer, material, colour and fog, and which are culled. Each test fills a fresh world
 * with a few boxes or Robot instances, mostly in front of a camera at the origin, then calls
 * Capture and reads the snapshot by index, by Names or by EntryOf. Scene objects are created
 * without naming a world, so the world field has to exist before a helper makes one. Capture hands
 * back one snapshot that it refills, so a result must be read or copied before the next capture.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other. That matters
/// because new SceneObject takes no world, yet its objects turn up in this world's captures.
/// </summary>
[Collection("Engine")]
public sealed class RenderingSnapshotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with an
    /// empty world and disposes it afterwards.
    /// </summary>
    readonly TestWorld world = new(ResourcesTests.FixtureRoot);
    World World => world.World;

    public void Dispose() => world.Dispose();

    /// <summary>A main camera at the origin looking along +z.</summary>
    Camera MainCamera()
    {
        // CaptureMain finds the camera by this tag: the last test changes it and gets null.
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        return o.AddComponent<Camera>();
    }

    static SceneObject Thing(string name, Vector3 position, VisualShape shape = VisualShape.Box, Color? colour = null, float size = 1f)
    {
        // White is the neutral default: colours multiply with the material's, so a white hint
        // shows the material's colour unchanged.
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Visual = new VisualHint(shape, new Vector3(size), colour ?? Color.White);
        return o;
    }

    static string[] Names(ViewSnapshot s)
    {
        // Copies the names out, so the array stays valid when a later capture refills the
        // snapshot.
        var names = new string[s.Count];
        for (int i = 0; i < s.Count; i++) names[i] = s[i].Object.Name;
        return names;
    }

    [Fact]
    public void A_small_scene_gives_one_entry_per_drawn_hint_in_scene_order_with_its_colours_and_place()
    {
        var camera = MainCamera();
        var robot = World.Resources.Load<ObjectTemplate>("Rendering/Robot")!.Instantiate(World, new Vector3(0, 0, 10), MathX.Euler(0, 90, 0));
        var plain = Thing("Crate", new Vector3(1, 0, 8), colour: new Color(0.5f, 0.5f, 0.5f));
        var hidden = Thing("Hidden", new Vector3(0, 0, 6));
        // An inactive object gets no entry and does not count as culled either: Culled is expected
        // to be 0 below.
        hidden.SetActive(false);
        var lamp = Thing("Lamp", new Vector3(-1, 0, 6), VisualShape.Sphere);
        var lampRenderer = lamp.AddComponent<MeshRenderer>();
        lampRenderer.SharedMaterial = World.Resources.Load<Material>("Materials/Red");
        // Only the renderer is switched off, not the object, so the lamp keeps its entry and
        // reports Active as false.
        lampRenderer.Enabled = false;
        // Has no visual hint, so there is nothing to draw and nothing to count.
        new SceneObject("Empty").Transform.Position = new Vector3(0, 0, 5);

        var snap = World.Rendering.Capture(camera);

        // Scene order is depth first within the robot: head hangs below chest and so comes before
        // hip, chest's sibling. Crate and Lamp follow in the order they were made.
        Assert.Equal(new[] { "chest", "head", "hip", "Crate", "Lamp" }, Names(snap));
        var red = World.Resources.Load<Material>("Materials/Red")!;
        var glass = World.Resources.Load<Material>("Rendering/Glass")!;

        // The skinned renderer on "Body" draws the bones below it with its material ...
        var chest = snap[0];
        Assert.Equal(VisualShape.Box, chest.Shape);
        Assert.Same(robot.FindChild("Body")!.GetComponent<SkinnedMeshRenderer>(), chest.Renderer);
        Assert.Same(red, chest.Material);
        Assert.Equal(Color.White, chest.BaseColour);
        Assert.Equal(red.Colour, chest.MaterialColour);
        Assert.Equal(red.Colour, chest.Colour);
        var chestObject = robot.FindChild("Body/chest")!;
        Assert.Equal(chestObject.Transform.LocalToWorld, chest.World);
        PhysicsScene.Near(new Vector3(0, 2, 10), chest.Position, 1e-4f);
        // The straight line from the camera to (0, 2, 10) is about 10.2 long, so the expected 10
        // is the depth along the view direction.
        Assert.Equal(10f, chest.Distance, 4);
        Assert.True(chest.Active);

        // ... a bone with a renderer of its own draws with that one, tinted by its material.
        var head = snap[1];
        Assert.Same(glass, head.Material);
        var g = glass.Colour;
        // The head's own grey, 0x80 of 255, is multiplied into the glass colour channel by
        // channel; the alpha is the glass's alone.
        Assert.Equal(new Color(0x80 / 255f * g.R, 0x80 / 255f * g.G, 0x80 / 255f * g.B, g.A), head.Colour);
        Assert.Equal(VisualShape.Capsule, snap[2].Shape);
        Assert.Equal(new Color(0, red.Colour.G, 0, red.Colour.A), snap[2].Colour);

        // A hint without a renderer is drawn as it is; a switched-off renderer is in view but not drawn.
        var crate = snap[3];
        Assert.Null(crate.Renderer);
        Assert.Null(crate.Material);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), crate.Colour);
        Assert.True(crate.Active);
        Assert.False(snap[4].Active);
        Assert.Same(lampRenderer, snap[4].Renderer);

        Assert.Same(camera, snap.Camera);
        Assert.Equal(0, snap.Culled);
        Assert.Equal((camera.FieldOfView, camera.FarClipPlane, camera.Aspect), (snap.FieldOfView, snap.FarClipPlane, snap.Aspect));
        Assert.Equal(crate, snap.EntryOf(plain));
        Assert.Null(snap.EntryOf(hidden));
    }

    [Fact]
    public void A_faded_own_material_shows_in_the_snapshot_of_that_object_only()
    {
        var camera = MainCamera();
        var template = World.Resources.Load<ObjectTemplate>("Rendering/Robot")!;
        // Two units to either side at depth 10 is inside the view (the side test below still sees
        // a small box at x 3), so neither EntryOf call gives null.
        var hero = template.Instantiate(World, new Vector3(-2, 0, 10), Quaternion.Identity);
        var robber = template.Instantiate(World, new Vector3(2, 0, 10), Quaternion.Identity);
        var skin = hero.FindChild("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        skin.Material!.Colour = skin.Material.Colour.WithAlpha(0.4f);

        var snap = World.Rendering.Capture(camera);
        Assert.Equal(0.4f, snap.EntryOf(hero.FindChild("Body/chest")!)!.Value.Colour.A, 4);
        Assert.Equal(World.Resources.Load<Material>("Materials/Red")!.Colour.A, snap.EntryOf(robber.FindChild("Body/chest")!)!.Value.Colour.A, 4);
    }

    [Theory]
    [InlineData(30f, 1000f, true)]
    [InlineData(30f, 20f, false)]
    [InlineData(20.4f, 20f, true)]     // the sphere round the box still reaches inside
    [InlineData(21f, 20f, false)]
    [InlineData(-2f, 1000f, false)]    // behind the camera
    [InlineData(0.5f, 1000f, true)]    // straddles the near plane
    public void The_far_and_near_clip_planes_cull(float z, float far, bool seen)
    {
        var camera = MainCamera();
        camera.FarClipPlane = far;
        // A unit box has a bounding sphere of radius 0.87, half its diagonal. With the far plane
        // at 20, z 20.4 reaches back to 19.53 and is seen, while z 21 reaches only 20.13 and is
        // culled; z -2 ends at -1.13, still behind the camera.
        var box = Thing("Box", new Vector3(0, 0, z));

        var snap = World.Rendering.Capture(camera);
        Assert.Equal(seen, snap.EntryOf(box) != null);
        Assert.Equal(seen ? 0 : 1, snap.Culled);
    }

    [Theory]
    [InlineData(false, 0f, 6f, true)]
    [InlineData(false, 0f, 7f, false)]    // above the 60-degree view at 10 m
    [InlineData(false, 3f, 0f, true)]
    [InlineData(false, 4f, 0f, false)]    // beside the narrow portrait view
    [InlineData(true, 0f, 5.4f, true)]
    [InlineData(true, 0f, 6f, false)]
    [InlineData(true, 3f, 0f, true)]
    [InlineData(true, 3.4f, 0f, false)]
    public void Objects_outside_the_sides_of_the_view_are_culled(bool orthographic, float x, float y, bool seen)
    {
        var camera = MainCamera();
        camera.Orthographic = orthographic;
        // The sphere round this box has radius 0.43. In the 60-degree view the top plane leans 30
        // degrees, so at depth 10 a centre at y 6 is 6 * 0.866 - 5 = 0.2 outside it and still
        // seen, while y 7 is 1.06 outside and culled. The orthographic sides are straight, so
        // there the radius simply adds to the half height or half width.
        var box = Thing("Box", new Vector3(x, y, 10), size: 0.5f);
        Assert.Equal(seen, World.Rendering.Capture(camera).EntryOf(box) != null);
    }

    [Fact]
    public void Culling_follows_the_world_scale_the_layer_mask_and_the_cameras_turn()
    {
        var camera = MainCamera();
        camera.FarClipPlane = 20;
        var parent = new SceneObject("Big");
        parent.Transform.LocalScale = new Vector3(10, 10, 10);
        // 24 m away, but ten times its size: the sphere round it reaches inside the far plane.
        var far = Thing("Far", default);
        // With keepWorld false the box takes on the parent's scale of 10, which the case depends
        // on.
        far.Transform.SetParent(parent.Transform, keepWorld: false);
        // Local 2.4 becomes z 24 and the sphere's radius grows from 0.87 to 8.66, so its near side
        // lies at about 15.3, before the far plane at 20.
        far.Transform.LocalPosition = new Vector3(0, 0, 2.4f);
        var other = Thing("OtherLayer", new Vector3(0, 0, 5));
        other.Layer = 4;
        // Level with the camera and to its side, so it is out of view until the camera turns.
        var right = Thing("Right", new Vector3(10, 0, 0));

        Assert.Equal(new[] { "Far", "OtherLayer" }, Names(World.Rendering.Capture(camera)));
        // Clears bit 4 alone, so layer 4 disappears and the other layers stay visible.
        camera.CullingMask = Layers.Everything & ~(1 << 4);
        Assert.Equal(new[] { "Far" }, Names(World.Rendering.Capture(camera)));
        // A quarter turn about y points the camera along +x: Right is now 10 ahead, Far has moved
        // out to the side, and OtherLayer is still masked out.
        camera.Transform.Rotation = MathX.Euler(0, 90, 0);
        Assert.Equal(new[] { "Right" }, Names(World.Rendering.Capture(camera)));
    }

    [Fact]
    public void A_renderers_bounds_hold_the_hints_it_draws()
    {
        var robot = World.Resources.Load<ObjectTemplate>("Rendering/Robot")!.Instantiate(World, new Vector3(0, 0, 10), Quaternion.Identity);
        var skin = robot.FindChild("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        var head = robot.FindChild("Body/chest/head")!.GetComponent<MeshRenderer>()!;

        // Body is scaled 2: the chest box (1 x 1 x 0.5 at y 2) and the hip capsule (0.5 x 1 x 0.5 at y 0); the head has its own renderer.
        Assert.Equal(new Bounds(new Vector3(-1, -1, 9.5f), new Vector3(1, 3, 10.5f)), skin.Bounds);
        Assert.Equal(Bounds.FromCenterSize(new Vector3(0, 4, 10), new Vector3(1, 1, 1)), head.Bounds);
        // The hip reached from y -1 to 1. With it hidden the lower edge rises to the chest's 1,
        // and the bounds follow without a capture in between.
        robot.FindChild("Body/hip")!.SetActive(false);
        Assert.Equal(new Bounds(new Vector3(-1, 1, 9.5f), new Vector3(1, 3, 10.5f)), skin.Bounds);
        var bare = new SceneObject("Bare");
        bare.Transform.Position = new Vector3(1, 2, 3);
        // With no hint to enclose, the bounds shrink to a point at the object's position, minimum
        // and maximum equal.
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), new Vector3(1, 2, 3)), bare.AddComponent<MeshRenderer>().Bounds);
    }

    [Fact]
    public void A_skinned_renderers_layer_decides_for_its_bones()
    {
        var camera = MainCamera();
        var robot = World.Resources.Load<ObjectTemplate>("Rendering/Robot")!.Instantiate(World, new Vector3(0, 0, 10), Quaternion.Identity);
        // Only Body changes layer; chest and hip keep their own, yet they vanish with the renderer
        // that draws them.
        robot.FindChild("Body")!.Layer = 5;
        camera.CullingMask = Layers.Everything & ~(1 << 5);
        // The head has a renderer of its own on the default layer; the bones go with the skin.
        Assert.Equal(new[] { "head" }, Names(World.Rendering.Capture(camera)));
    }

    [Fact]
    public void Fog_and_quality_are_carried_and_each_entry_gets_its_fog_amount()
    {
        var camera = MainCamera();
        var fog = World.Rendering.Fog;
        fog.Enabled = true;
        fog.Mode = FogMode.Linear;
        // Linear fog grows from 0 at depth 12 to 1 at depth 20: the box at 10 is clamped to 0, and
        // the one at 16 gets (16 - 12) / (20 - 12) = 0.5.
        fog.StartDistance = 12;
        fog.EndDistance = 20;
        World.Rendering.Quality.SetLevel(1);
        Thing("Near", new Vector3(0, 0, 10));
        Thing("Mid", new Vector3(0, 0, 16));

        var snap = World.Rendering.Capture(camera);
        Assert.Equal(fog.State, snap.Fog);
        Assert.Equal(1, snap.QualityLevel);
        Assert.Equal(0f, snap[0].Fog);
        Assert.Equal(0.5f, snap[1].Fog, 4);
    }

    [Fact]
    public void Capturing_again_refills_the_same_snapshot_without_allocating()
    {
        var camera = MainCamera();
        World.Resources.Load<ObjectTemplate>("Rendering/Robot")!.Instantiate(World, new Vector3(0, 0, 10), Quaternion.Identity);
        // x runs from -5 to 4 and z from 5 to 104, so the capture has boxes both to draw and to
        // cull.
        for (int i = 0; i < 100; i++) Thing("Box" + i, new Vector3(i % 10 - 5, 0, 5 + i));

        var first = World.Rendering.Capture(camera);
        // Kept as a number, because first is the very object that the next captures refill.
        int count = first.Count;
        // A warm-up: buffers have grown and code has been compiled before the measured capture,
        // which must then allocate nothing at all.
        World.Rendering.Capture(camera);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = World.Rendering.Capture(camera);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Same(first, again);
        Assert.Equal(count, again.Count);
        Assert.Equal(0, after - before);
        Assert.Same(again, World.Rendering.CaptureMain());
        camera.Object.Tag = "Untagged";
        Assert.Null(World.Rendering.CaptureMain());
    }
}
