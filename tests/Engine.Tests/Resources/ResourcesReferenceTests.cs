/*
 * Checks scenes that take objects from templates and paths from a separate file. Each test loads a
 * fixture scene into the world made for it. The good scene is compared with the template it refers
 * to; the bad one must fail with a message naming the file and the key.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class ResourcesReferenceTests : IDisposable
{
    readonly TestWorld world = new(ResourcesTests.FixtureRoot);

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_scene_takes_objects_from_templates_and_paths_from_their_own_file()
    {
        world.World.LoadScene("WithRefs");
        var coin = world.World.Roots[0];
        var crate = world.World.Roots[1];
        // The coin keeps the template's own name, without the "(Clone)" that Instantiate adds,
        // while the crate's reference replaces name, place and activity.
        Assert.Equal(world.World.Resources.Load<ObjectTemplate>("Objects/Coin")!.Name, coin.Name);
        Assert.Equal("BigCrate", crate.Name);
        Assert.False(crate.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), crate.Transform.LocalPosition);
        Assert.Equal("Box", crate.Tag);                         // the rest comes from the template
        Assert.NotNull(crate.FindChild("Label"));
        Assert.Equal(new[] { "Main_0_6_1_0", "Side_1_6_1_0" }, world.World.Paths.Entries.Select(p => p.Name));
        Assert.Equal(new Vector3(20, 0, 20), world.World.Paths[1].Points[2].Position);
    }

    [Fact]
    public void A_template_reference_may_not_change_more_than_name_place_and_activity()
    {
        var e = Assert.Throws<ResourceFormatException>(() => world.World.LoadScene("BadTemplateRef"));
        Assert.Contains("Scenes/BadTemplateRef.json", e.Message);
        Assert.Contains("tag", e.Message);
    }
}
