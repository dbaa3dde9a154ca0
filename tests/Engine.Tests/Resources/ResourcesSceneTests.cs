/*
 * Covers loading scene files into a world: root order, waypoint paths, one scene replacing
 * another, and failures. Tests go through World.LoadScene, or through SceneFile.Load and then
 * Build where reading must be seen apart from building. The expected names and positions come from
 * the fixture scenes. xunit makes a new class instance per test, so no test sees a world changed
 * by another.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class ResourcesSceneTests : IDisposable
{
    readonly TestWorld world = new(ResourcesTests.FixtureRoot);
    World World => world.World;

    public void Dispose() => world.Dispose();

    [Fact]
    public void SceneObjectsAreBuiltAtTheRootInFileOrder()
    {
        World.LoadScene("First");
        Assert.Equal("First", World.SceneName);
        Assert.Equal(new[] { "Seeker", "Keeper", "Beacon", "WaypointPaths" }, World.Roots.Select(r => r.Name));
        Assert.Equal(new Vector3(5, 0, 0), World.Find("Beacon")!.Transform.Position);
    }

    [Fact]
    public void EveryRootExistsAndThePathsAreSetBeforeCreationHandlersRun()
    {
        World.LoadScene("First");
        var seeker = World.Find("Seeker")!;
        // Beacon comes after Seeker in the file, so Seeker's creation handler can find it only if
        // handlers wait until the last root is built.
        var finder = seeker.GetComponent<ResFinder>()!;
        Assert.Same(World.Find("Beacon"), finder.Found);
        Assert.Equal("beacon", finder.FoundMarkerId);
        Assert.Equal(2, seeker.GetComponent<ResPathReader>()!.PathsAtCreation);
    }

    [Fact]
    public void PathsFormTheDictionaryInFileOrderWithPointObjects()
    {
        World.LoadScene("First");
        var paths = World.Paths;
        Assert.Equal(2, paths.Count);
        Assert.Equal(new[] { "Main_0_6_1_0", "Side_1" }, paths.Entries.Select(p => p.Name));
        Assert.Equal("Side_1", paths[1].Name);
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) }, paths[0].Points.Select(t => t.Position));
        Assert.True(paths.TryGet("Side_1", out var side));
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 5) }, side.Points.Select(t => t.Position));
        Assert.False(paths.TryGet("Missing", out _));

        // The paths also exist as objects: WaypointPaths has one child per path, each with its
        // points as children, and Points holds those very transforms, so a moved point object
        // shows in the path.
        var holder = World.Find("WaypointPaths")!;
        Assert.Equal(new[] { "Main_0_6_1_0", "Side_1" }, holder.Transform.Children.Select(c => c.Object.Name));
        var main = holder.FindChild("Main_0_6_1_0")!;
        Assert.Equal(new[] { "p0", "p1", "p2" }, main.Transform.Children.Select(c => c.Object.Name));
        Assert.Same(main.FindChild("p2")!.Transform, paths[0].Points[2]);
        Assert.Same(paths[0].Points[1], World.Find("WaypointPaths/Main_0_6_1_0/p1")!.Transform);
    }

    [Fact]
    public void LoadingAnotherSceneReplacesTheFirst()
    {
        World.LoadScene("First");
        var seeker = World.Find("Seeker")!;
        var keeper = World.Find("Keeper")!;
        // The flag is set after the first load, so the second load has to read it when it clears
        // the roots. Keeper then stands before the new scene's objects.
        keeper.KeepOnSceneLoad = true;
        var firstPaths = World.Paths;

        World.LoadScene("Second");
        Assert.Equal("Second", World.SceneName);
        Assert.True(seeker.IsDestroyed);
        Assert.Null(World.Find("Beacon"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(new[] { "Keeper", "Other", "WaypointPaths" }, World.Roots.Select(r => r.Name));
        Assert.Equal("MainCamera", World.Find("Other")!.Tag);
        Assert.NotSame(firstPaths, World.Paths);
        Assert.Equal(new[] { "Only" }, World.Paths.Entries.Select(p => p.Name));
        Assert.Equal(new Vector3(3, 0, 3), World.Paths[0].Points[0].Position);
    }

    [Fact]
    public void AMissingSceneFailsAndLeavesTheSceneAsItWas()
    {
        World.LoadScene("First");
        // The old scene can only survive if the lookup fails before anything is destroyed. The
        // message carries no extension, as no file was found.
        var e = Assert.Throws<ResourceFormatException>(() => World.LoadScene("Nope"));
        Assert.Equal("Scenes/Nope: not found", e.Message);
        Assert.Equal("First", World.SceneName);
        Assert.NotNull(World.Find("Seeker"));
        Assert.Equal(2, World.Paths.Count);
    }

    [Theory]
    [InlineData("Broken", "Scenes/Broken.json", "line 3", "invalid after a value")]
    [InlineData("BadKey", "Scenes/BadKey.json", "unknown key 'lights'")]
    [InlineData("BadPoint", "Scenes/BadPoint.json", "path 0", "key 'points[1]'", "3 numbers")]
    public void MalformedScenesFailAtLoadNamingFileAndProblem(string scene, params string[] fragments)
    {
        // Load runs without Build, so the problem has to come out while reading, before any object
        // exists.
        var e = Assert.Throws<ResourceFormatException>(() => SceneFile.Load(World.Resources, scene));
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        Assert.Empty(World.Roots);
    }

    [Fact]
    public void ASceneFileCanBeBuiltDirectly()
    {
        var scene = SceneFile.Load(World.Resources, "second");
        // Scene names ignore letter case and the parsed scene is kept, so both calls give one
        // object.
        Assert.Same(scene, SceneFile.Load(World.Resources, "Second"));
        Assert.Equal("Scenes/Second.json", scene.File);
        Assert.Equal(new[] { "Other" }, scene.Objects.Select(o => o.Name));
        scene.Build(World);
        Assert.NotNull(World.Find("Other"));
        Assert.Single(World.Paths);
    }
}
