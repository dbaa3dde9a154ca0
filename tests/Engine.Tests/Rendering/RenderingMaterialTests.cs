/*
 * Checks how renderers share, copy and reuse materials, and how a Material stores its properties.
 * Reading a renderer's SharedMaterial leaves sharing as it is, while reading Material gives the
 * renderer a copy of its own, so changes to that copy stay with one renderer. Robot makes a new
 * object from a fixture template and Skin finds its skinned renderer. Loading a path again returns
 * the same Material object, which is what the identity assertions rely on.
 */
namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class RenderingMaterialTests : IDisposable
{
    readonly TestWorld world = new(ResourcesTests.FixtureRoot);
    World World => world.World;
    ResourceStore Store => world.World.Resources;

    public void Dispose() => world.Dispose();

    SceneObject Robot() => Store.Load<ObjectTemplate>("Rendering/Robot")!.Instantiate(World);
    static SkinnedMeshRenderer Skin(SceneObject robot) => robot.GetComponentInChildren<SkinnedMeshRenderer>()!;

    [Fact]
    public void A_template_renderer_shares_the_material_loaded_from_its_path()
    {
        var red = Store.Load<Material>("Materials/Red")!;
        var a = Robot();
        var b = Robot();

        Assert.Same(red, Skin(a).SharedMaterial);
        Assert.Same(red, Skin(b).SharedMaterial);
        Assert.Same(Store.Load<Material>("Rendering/Glass"), a.FindChild("Body/chest/head")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.False(Skin(a).HasOwnMaterial);
    }

    [Fact]
    public void Fading_one_renderers_material_leaves_the_others_from_the_same_path_untouched()
    {
        var red = Store.Load<Material>("Materials/Red")!;
        var before = red.Colour;
        var hero = Robot();
        var other = Robot();

        // This first read makes the copy. From then on both Material and SharedMaterial return it,
        // so the order of the reads matters to a test.
        var own = Skin(hero).Material!;
        own.Colour = own.Colour.WithAlpha(0.4f);

        Assert.NotSame(red, own);
        Assert.Same(red, own.Source);
        Assert.Equal("Red (Instance)", own.Name);
        Assert.True(Skin(hero).HasOwnMaterial);
        Assert.Same(own, Skin(hero).Material);
        Assert.Same(own, Skin(hero).SharedMaterial);
        Assert.Equal(0.4f, Skin(hero).MaterialColour.A);
        Assert.Equal(before, red.Colour);
        Assert.Same(red, Skin(other).SharedMaterial);
        Assert.Equal(before, Skin(other).MaterialColour);
        Assert.Equal(before, Store.Load<Material>("Materials/Red")!.Colour);
    }

    [Fact]
    public void Setting_a_material_again_and_changing_it_reuses_the_renderers_copy_with_fresh_values()
    {
        var red = Store.Load<Material>("Materials/Red")!;
        var glass = Store.Load<Material>("Rendering/Glass")!;
        var skin = Skin(Robot());

        skin.Material = glass;
        var first = skin.Material!;
        first.Colour = Color.Black.WithAlpha(0.4f);
        // Assigning puts the renderer back on the shared material; it has no copy in use until
        // Material is read again.
        skin.Material = red;
        Assert.Same(red, skin.SharedMaterial);
        Assert.False(skin.HasOwnMaterial);

        skin.Material = glass;
        var second = skin.Material!;
        // The earlier copy comes back with its values refilled from glass, so the black set above
        // is gone. A reference kept from before, such as first, sees that reset too, because it is
        // the same object.
        Assert.Same(first, second);
        Assert.Equal(glass.Colour, second.Colour);
        Assert.Equal(0.75f, second.GetFloat("_Glossiness"));
        Assert.NotEqual(Color.Black.WithAlpha(0.4f), glass.Colour);

        // A copy of another material is a new one.
        skin.Material = red;
        var third = skin.Material!;
        Assert.NotSame(first, third);
        Assert.Same(red, third.Source);
    }

    [Fact]
    public void Switching_between_two_materials_and_changing_them_reuses_both_copies_with_fresh_values_and_allocates_nothing()
    {
        var red = Store.Load<Material>("Materials/Red")!;
        var glass = Store.Load<Material>("Rendering/Glass")!;
        var skin = Skin(Robot());
        // The assignment returns the renderer to the shared material and the read takes the copy
        // up again, so each call goes through the whole switch.
        Material Change(Material m)
        {
            skin.Material = m;
            var own = skin.Material!;
            own.Colour = Color.Black.WithAlpha(0.4f);
            return own;
        }
        // These two calls create the copies, outside the measured loop, so the loop sees only
        // their reuse.
        var ownGlass = Change(glass);
        var ownRed = Change(red);

        // The smallest of three rounds is kept: a single stray allocation cannot fail the test,
        // but one made on every switch shows in all three.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                Assert.Same(ownGlass, Change(glass));
                Assert.Same(ownRed, Change(red));
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);

        // Taken again, a copy has its material's values, not those it was changed to.
        skin.Material = glass;
        var again = skin.Material!;
        Assert.Same(ownGlass, again);
        Assert.Equal(glass.Colour, again.Colour);
        Assert.Equal(0.75f, again.GetFloat("_Glossiness"));
        Assert.Same(glass, again.Source);
        Assert.Equal(new Material(glass).Name, again.Name);
        Assert.NotEqual(Color.Black.WithAlpha(0.4f), glass.Colour);
        Assert.NotEqual(Color.Black.WithAlpha(0.4f), red.Colour);

        // A third material's copy is a new one; the one used longest ago is let go.
        var blue = new Material(red) { Colour = Color.White };
        // The renderer keeps two copies. Glass was read last, so red's is the one used longest ago
        // and gives way to blue's. That is why glass still returns its old copy below and red gets
        // a new one.
        skin.Material = blue;
        var third = skin.Material!;
        Assert.NotSame(ownGlass, third);
        Assert.NotSame(ownRed, third);
        Assert.Same(ownGlass, Change(glass));
        skin.Material = red;
        Assert.NotSame(ownRed, skin.Material);
    }

    [Fact]
    public void A_copied_object_gets_its_own_copy_of_an_own_material()
    {
        var hero = Robot();
        var own = Skin(hero).Material!;
        own.Colour = Color.Green;

        var copy = World.Instantiate(hero, default, System.Numerics.Quaternion.Identity);
        var copied = Skin(copy);
        Assert.True(copied.HasOwnMaterial);
        Assert.NotSame(own, copied.SharedMaterial);
        // The clone takes the current values of the hero's copy, green and not the red of the
        // file, and later changes to the hero's copy do not reach it.
        Assert.Equal(Color.Green, copied.MaterialColour);

        own.Colour = Color.Blue;
        Assert.Equal(Color.Green, copied.MaterialColour);
        // Source names the material loaded from the path, not the hero's copy that the values came
        // from.
        Assert.Same(Store.Load<Material>("Materials/Red"), copied.SharedMaterial!.Source);
    }

    [Fact]
    public void No_material_gives_null_and_a_white_tint()
    {
        var o = new SceneObject("Plain");
        var r = o.AddComponent<MeshRenderer>();
        // Reading Material with nothing assigned creates no copy, so HasOwnMaterial stays false.
        Assert.Null(r.Material);
        Assert.Null(r.SharedMaterial);
        Assert.False(r.HasOwnMaterial);
        Assert.Equal(Color.White, r.MaterialColour);
    }

    [Theory]
    [InlineData("_Color", true)]
    [InlineData("_MainTex", true)]
    [InlineData("_EmissionColor", true)]
    [InlineData("_Glossiness", true)]
    [InlineData("_Cutoff", true)]
    [InlineData("_BumpMap", true)]
    [InlineData("_Metallic", false)]
    [InlineData("_color", false)]
    [InlineData("", false)]
    public void HasProperty_knows_the_properties_the_record_gives(string name, bool expected)
    {
        // Names must match exactly, case included: "_Color" is known and "_color" is not.
        Assert.Equal(expected, Store.Load<Material>("Rendering/Glass")!.HasProperty(name));
    }

    [Fact]
    public void Record_properties_are_read_and_missing_ones_give_neutral_values()
    {
        var glass = Store.Load<Material>("Rendering/Glass")!;
        var brick = Store.Load<Texture>("Textures/brick");

        Assert.Equal(new Color(128 / 255f, 1, 0, 128 / 255f), glass.Colour);
        Assert.Equal(glass.Colour, glass.GetColour(Material.ColourProperty));
        Assert.Equal(Color.Red, glass.GetColour("_EmissionColor"));
        Assert.Equal((0.75f, 0.5f), (glass.GetFloat("_Glossiness"), glass.GetFloat("_Cutoff")));
        Assert.Same(brick, glass.MainTexture);
        Assert.Same(brick, glass.GetTexture("_BumpMap"));
        Assert.Equal("Transparent", glass.Shader);

        // A missing property reads as white, 0 or null, which a property set to that value would
        // give too. HasProperty is what tells the two apart.
        Assert.Equal(Color.White, glass.GetColour("_Nothing"));
        Assert.Equal(0f, glass.GetFloat("_Nothing"));
        Assert.Null(glass.GetTexture("_Nothing"));
        Assert.Equal(Color.White, new Material().Colour);
        // Colour reads white on an empty material although the property is not there.
        Assert.False(new Material().HasProperty(Material.ColourProperty));
    }

    [Fact]
    public void Setting_properties_adds_them_counts_versions_and_leaves_copies_apart()
    {
        var m = new Material { Name = "Plain" };
        int v = m.Version;
        m.SetFloat("_Glossiness", 0.2f);
        m.SetColour("_EmissionColor", Color.Blue);
        // A texture set to null still counts as a property that is present, and it raises the
        // version like the other three calls, hence v + 4.
        m.SetTexture("_Detail", null);
        m.Colour = Color.Red;

        Assert.True(m.HasProperty("_Glossiness") && m.HasProperty("_EmissionColor") && m.HasProperty("_Detail") && m.HasProperty("_Color"));
        Assert.Equal(v + 4, m.Version);

        var copy = new Material(m);
        copy.SetFloat("_Glossiness", 0.9f);
        copy.Colour = Color.Green;
        Assert.Equal((0.2f, Color.Red), (m.GetFloat("_Glossiness"), m.Colour));
        Assert.Equal((0.9f, Color.Green, Color.Blue), (copy.GetFloat("_Glossiness"), copy.Colour, copy.GetColour("_EmissionColor")));
        Assert.Equal("Plain (Instance)", copy.Name);
        // Copying a copy does not add a second "(Instance)", and its Source goes back to the first
        // material instead of the copy in between.
        Assert.Equal("Plain (Instance)", new Material(copy).Name);
        Assert.Same(m, new Material(copy).Source);
    }

    [Fact]
    public void A_renderer_naming_a_resource_of_another_kind_fails_when_the_template_loads()
    {
        // The wrong kind is found while the template loads, before anything is instantiated. The
        // message leads from the file to the object, the component and the key, so the bad entry
        // can be found from it.
        var e = Assert.Throws<ResourceFormatException>(() => Store.Load<ObjectTemplate>("Rendering/WrongMaterial"));
        Assert.StartsWith("Rendering/WrongMaterial.json: object 'Wrong', component MeshRenderer, key 'material'", e.Message);
    }
}
