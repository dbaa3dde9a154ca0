/*
 * Checks lookups of scene objects by a query in which an object's name may run straight into a
 * child path, as in "Hero_3Body/hip". One form of the lookup searches the whole world, the other
 * starts from a given character, and each test builds a small hierarchy to search. Further tests
 * cover the options the game hands to the engine and which assemblies may refer to the test
 * support assembly.
 */
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class GluedFindTests : IDisposable
{
    /// <summary>
    /// Created before any test body runs, because the scene objects are made without naming a world
    /// and the lookup must find them in this one. The random folder name keeps runs from sharing
    /// saved data.
    /// </summary>
    readonly World world = new(new WorldOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "sc-glued-" + Guid.NewGuid().ToString("N")) });

    public void Dispose() => World.Reset();

    /// <summary>
    /// The root counts as under itself, since the walk starts at the object and not at its parent.
    /// </summary>
    static bool Under(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (t == root.Transform) return true;
        return false;
    }

    /// <summary>
    /// Returns the child, so nested calls build a chain from the top down.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    /// <summary>
    /// For "Hero_31Body/hip" both "Hero_3" and "Hero_31" are prefixes; the longer leaves
    /// "Body/hip", the shorter "1Body/hip", which doesn't exist. A null tag stands for "Untagged".
    /// </summary>
    [Theory]
    [InlineData("Hero_3", "Hero_3", null)]
    [InlineData("Hero_3/Body/hip", "hip", null)]
    [InlineData("Hero_3Body/hip/spine", "spine", null)]   // "Hero_3" + "Body/hip/spine"
    [InlineData("Hero_31Body/hip", "hip", "marker")]      // the longest name that is a prefix wins
    [InlineData("Hero_3Body", "Body", null)]
    [InlineData("Hero_3Body/Hidden", null, null)]         // inactive children are not found
    [InlineData("Hero_3Nothing/hip", null, null)]
    [InlineData("/Hero_3Body/hip", null, null)]           // a path from the root is taken as it stands
    [InlineData("", null, null)]
    public void A_name_glued_to_a_child_path_finds_the_child(string query, string? expected, string? tag)
    {
        var hero = new SceneObject("Hero_3");
        var body = Child(hero, "Body");
        Child(Child(body, "hip"), "spine");
        Child(body, "Hidden").SetActive(false);
        // Both characters have a "hip", so the name alone can't tell which was found; the tag
        // does.
        Child(Child(new SceneObject("Hero_31"), "Body"), "hip").Tag = "marker";

        var found = PMH_GluedFind.Find(world, query);
        Assert.Equal(expected, found?.Name);
        if (expected != null) Assert.Equal(tag ?? "Untagged", found!.Tag);
    }

    [Theory]
    [InlineData("Hero_3Body/hip/spine", "spine")]
    [InlineData("Hero_3Body", "Body")]
    [InlineData("Hero_3/Body/hip", "hip")]    // a plain path is looked up as before
    [InlineData("Hero_31Body/hip", null)]     // another character's bone is not this one's
    [InlineData("Hero_3Body/Hidden", null)]
    [InlineData("Hero_3Nothing/hip", null)]
    [InlineData("", null)]
    public void A_glued_path_within_a_character_finds_the_child_in_its_own_hierarchy(string query, string? expected)
    {
        // "Hero_" plus "3Body" spells the same text as "Hero_3" plus "Body". A search of the whole
        // scene could settle on this object, so the query "Hero_3Body" must give "Body" and not
        // "3Body".
        var other = new SceneObject("Hero_");   // earlier in the scene, a prefix too, but not the character
        Child(Child(other, "3Body"), "hip");
        var hero = new SceneObject("Hero_3");
        var body = Child(hero, "Body");
        Child(Child(body, "hip"), "spine");
        Child(body, "Hidden").SetActive(false);
        Child(Child(new SceneObject("Hero_31"), "Body"), "hip");

        var found = PMH_GluedFind.Find(hero, query);
        Assert.Equal(expected, found?.Name);
        // Index 6 is the character just after "Hero_3"; a slash there marks a plain path, which is
        // not held to this hierarchy. The null test comes first because the empty query has no
        // such index.
        if (found != null && query[6] != '/') Assert.True(Under(found, hero));
    }

    [Fact]
    public void The_game_names_itself_and_its_platform_to_the_engine()
    {
        var options = GameWorldOptions.Create();
        Assert.Equal(("StreetChase", RuntimePlatform.Android, "/data/app/streetchase/base.apk"), (options.AppName, options.Platform, options.PackagePath));
        // Only the last folder is compared, as the path above it may differ between machines.
        Assert.Equal("StreetChase", Path.GetFileName(options.PersistentDataPath));
    }
}

public sealed class ProjectSeamTests
{
    [Fact]
    public void The_stand_ins_for_the_outside_world_live_apart_from_the_game_and_the_engine()
    {
        var game = typeof(GameStatics).Assembly;
        var engine = typeof(World).Assembly;
        // An assembly's reference list holds only what its code uses, so an unused project
        // reference would not show up here.
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == "StreetChase.TestSupport");
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name == "StreetChase.TestSupport");
        // The positive checks also pin the name: if the support assembly were renamed, the two
        // absence checks above would pass without testing anything.
        Assert.Contains(typeof(StreetChase.Play.Host).Assembly.GetReferencedAssemblies(), a => a.Name == "StreetChase.TestSupport");
        Assert.Equal("StreetChase.TestSupport", typeof(ScriptedActivity).Assembly.GetName().Name);
        Assert.Equal("StreetChase.TestSupport", typeof(FakeHttpBackend).Assembly.GetName().Name);
    }
}
