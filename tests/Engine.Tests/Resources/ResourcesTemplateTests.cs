/*
 * Checks how an object template is read from JSON and turned into live objects. Most tests make a
 * copy of the Objects/Crate fixture through Crate() and inspect its tree, its component settings
 * or the timing of its creation handlers. The template is loaded once and copied many times, so
 * values must be separate per copy while materials, clips and other templates are shared. The
 * remaining tests cover placement under a parent, templates that name themselves, the errors for
 * malformed files, and the lookup of component types by name.
 */
using System.Numerics;

namespace StreetChase.Engine.Tests;

[Collection("Engine")]
public sealed class ResourcesTemplateTests : IDisposable
{
    readonly TestWorld world = new(ResourcesTests.FixtureRoot);
    World World => world.World;
    ResourceStore Store => world.World.Resources;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Compares by distance, within 0.0001, because positions and directions that pass through a
    /// rotation carry rounding that exact equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each call makes a new copy in the world from the same path, so two calls give two separate
    /// trees to compare.
    /// </summary>
    SceneObject Crate() => Store.Load<ObjectTemplate>("Objects/Crate")!.Instantiate(World);

    [Fact]
    public void InstantiationBuildsTheTreeWithItsObjectSettings()
    {
        var crate = Crate();
        Assert.Equal("Crate(Clone)", crate.Name);
        // A copy made without a parent becomes the last root of the world.
        Assert.Same(crate, World.Roots[^1]);
        Assert.Equal("Box", crate.Tag);
        Assert.Equal(Layers.NameToLayer("Characters"), crate.Layer);
        Near(new Vector3(1, 2, 3), crate.Transform.LocalPosition);
        Near(Vector3.UnitX, crate.Transform.Forward);
        Near(new Vector3(2, 2, 2), crate.Transform.LocalScale);
        Assert.Equal(new VisualHint(VisualShape.Box, new Vector3(1, 0.5f, 1), new Color(0x33 / 255f, 0x66 / 255f, 1f)), crate.Visual);

        Assert.Equal(new[] { "Lid", "Finder", "Label" }, crate.Transform.Children.Select(c => c.Object.Name));
        // The lid's world position (1, 4, 3) is the root's (1, 2, 3) plus (0, 2, 0): an offset of
        // length 1 in the root's space, doubled by the root's scale of 2.
        var lid = crate.FindChild("Lid")!;
        Assert.False(lid.ActiveSelf);
        Assert.True(crate.FindChild("Label")!.ActiveInHierarchy);
        // The child's local position is kept under the scaled, turned root.
        Near(new Vector3(1, 4, 3), lid.Transform.Position);
        // Tag and layer are not inherited: the root has "Box" and "Characters", yet the child
        // shows the defaults.
        Assert.Equal("Untagged", lid.Tag);
        Assert.Equal(0, lid.Layer);
    }

    [Fact]
    public void EveryCopyGetsItsOwnListsAndRecordsButSharesResources()
    {
        var a = Crate().GetComponent<ResProbe>()!;
        var b = Crate().GetComponent<ResProbe>()!;
        a.Names.Add("only a");
        a.Stats.Perks.Add("only a");
        a.Numbers[0] = 99;
        Assert.Equal(new[] { "a", "b" }, b.Names);
        Assert.Equal(new[] { "fast" }, b.Stats.Perks);
        Assert.Equal(new[] { 3, 1, 2 }, b.Numbers);
        // The lists and the records in them are separate objects, yet records at the same index
        // are equal, as ResLevel compares by value.
        Assert.NotSame(a.Levels, b.Levels);
        Assert.NotSame(a.Levels[0], b.Levels[0]);
        Assert.Equal(a.Levels[1], b.Levels[1]);
        Assert.Equal((1.5f, -2f), (b.Point.X, b.Point.Y));
        // Resources are the exception to the copying: both probes point at the one kept asset.
        Assert.Same(a.Mat, b.Mat);
        Assert.Same(a.Spawn, b.Spawn);
        Assert.Same(a.Clip, b.Clip);
        Assert.Equal(("crate", 12f, (int?)null), (b.Label, b.Range, b.Optional));
    }

    [Fact]
    public void ComponentSettingsAreSetByName()
    {
        var p = Crate().GetComponent<ResProbe>()!;
        Assert.Equal(7, p.Count);
        Assert.Equal(2.5f, p.Speed);
        Assert.Equal(0.125, p.Ratio);
        Assert.True(p.Flag);
        Assert.Equal("crate", p.Label);
        Assert.Equal(ResMode.Run, p.Mode);
        Assert.Equal(new Vector2(1, 2), p.Size2);
        Assert.Equal(new Vector3(0, 1, -2), p.Offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.Plane);
        // The rotation is checked by what it does to an axis, here a quarter turn from +Z to +X,
        // because a quaternion and its negation are the same turn with different numbers.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, p.Turn));
        // 0x80 is 128, so green is 128 / 255, about 0.502, and not exactly one half.
        Assert.Equal(new Color(1, 0x80 / 255f, 0), p.Tint);
        Assert.Equal(new[] { 3, 1, 2 }, p.Numbers);
        Assert.Equal(new[] { "a", "b" }, p.Names);
        Assert.Equal(new[] { new ResLevel("L1", 5), new ResLevel("L2", 9) { Boss = true } }, p.Levels);
        Assert.Equal(40, p.Stats.Hp);
        Assert.Equal(0.5f, p.Stats.Armour);
        Assert.Equal(new[] { "fast" }, p.Stats.Perks);
        Assert.Equal(new ResPoint { X = 1.5f, Y = -2 }, p.Point);
        Assert.Equal(12f, p.Range);
        Assert.Null(p.Optional);
    }

    [Fact]
    public void ResourceReferencesLoadByPath()
    {
        var p = Crate().GetComponent<ResProbe>()!;
        Assert.Same(Store.Load<Material>("Materials/Red"), p.Mat);
        Assert.Same(Store.Load<ObjectTemplate>("Objects/Coin"), p.Spawn);
        Assert.Same(Store.Load<AudioClip>("Audio/Sfx/jump"), p.Clip);
        var coin = p.Spawn!.Instantiate(World);
        Assert.Equal("coin", coin.GetComponent<ResMarker>()!.Id);
        Assert.Equal(VisualShape.Sphere, coin.Visual!.Shape);
    }

    [Fact]
    public void EachInstanceGetsItsOwnValues()
    {
        var a = Crate().GetComponent<ResProbe>()!;
        var b = Crate().GetComponent<ResProbe>()!;
        a.Names.Add("changed");
        a.Numbers[0] = 99;
        a.Stats.Hp = 1;
        a.Levels.Clear();
        Assert.Equal(new[] { "a", "b" }, b.Names);
        Assert.Equal(3, b.Numbers[0]);
        Assert.Equal(40, b.Stats.Hp);
        Assert.Equal(2, b.Levels.Count);
        // b was made before the changes, so only a copy made after them can show that they did not
        // reach the template itself.
        var again = Crate().GetComponent<ResProbe>()!;
        Assert.Equal(new[] { "a", "b" }, again.Names);
    }

    [Fact]
    public void CreationHandlersRunOnlyOnceTheWholeTreeExists()
    {
        var crate = Crate();
        var finder = crate.FindChild("Finder")!.GetComponent<ResFinder>()!;
        // "Label" comes after "Finder" in the file, and is found with its component from Finder's creation handler.
        Assert.Same(crate.FindChild("Label"), finder.Found);
        Assert.Equal("label", finder.FoundMarkerId);
        Assert.True(finder.IsCreated);
    }

    [Fact]
    public void InactiveObjectsAndDisabledComponentsWaitForActivation()
    {
        var crate = Crate();
        var lidMarker = crate.FindChild("Lid")!.GetComponent<ResMarker>()!;
        // Lid is inactive in the file, so its components exist and can be fetched, but their
        // creation handlers are held back until SetActive.
        Assert.Equal(0, lidMarker.Creations);
        crate.FindChild("Lid")!.SetActive(true);
        Assert.Equal(1, lidMarker.Creations);

        // A component that starts disabled still has its settings applied, so Id is already there
        // before anything enables it.
        var rootMarker = crate.GetComponent<ResMarker>()!;
        Assert.False(rootMarker.Enabled);
        Assert.Equal("crate-marker", rootMarker.Id);
        Assert.True(crate.GetComponent<ResProbe>()!.Enabled);
    }

    [Fact]
    public void ASelfConfiguringComponentGetsItsJson()
    {
        var self = Crate().FindChild("Label")!.GetComponent<ResSelfConfigured>()!;
        Assert.Equal("calm", self.Mood);
        Assert.Equal("ResSelfConfigured", self.TypeSeen);
        // The component is told the file with its extension, although the template was asked for
        // without one.
        Assert.Equal("Objects/Crate.json", self.File);
    }

    [Fact]
    public void PlacementAndParentAreApplied()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        var template = Store.Load<ObjectTemplate>("Objects/Coin")!;

        // Position and rotation given along with a parent are world values. Taken as local ones,
        // they would put the object at (10, 5, 0), since the parent stands at x = 10.
        var placed = template.Instantiate(World, new Vector3(0, 5, 0), MathX.Euler(0, 180, 0), parent.Transform);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        Near(new Vector3(0, 5, 0), placed.Transform.Position);
        Near(-Vector3.UnitZ, placed.Transform.Forward);

        // Without a position the copy keeps its own local placement. The coin lands exactly on its
        // parent, so its local position is zero.
        var local = template.Instantiate(World, parent.Transform);
        Near(new Vector3(10, 0, 0), local.Transform.Position);
        Assert.Equal(1, local.GetComponent<ResMarker>()!.Creations);
    }

    [Fact]
    public void TemplatesMayReferToThemselves()
    {
        // The probe's Spawn names the template it belongs to, so reading has to hand out the
        // template before it is complete, or the load would never end. Instantiating does not
        // recurse either, because Spawn holds the template and not a copy of it.
        var loop = Store.Load<ObjectTemplate>("Objects/Loop")!;
        var obj = loop.Instantiate(World);
        Assert.Same(loop, obj.GetComponent<ResProbe>()!.Spawn);
        Assert.Equal("Loop", loop.Name);
        Assert.Equal("Objects/Loop", loop.Path);
    }

    /// <summary>
    /// Loading alone has to fail, so that a bad file shows up before anyone instantiates it. Nested
    /// objects are named by path, as in 'U/Kid', and nested keys with a dot, as in 'stats.hpp'; a
    /// wrong enum value lists the accepted names.
    /// </summary>
    [Theory]
    [InlineData("Bad/Broken", "Bad/Broken.json", "line 4", "invalid after a value")]
    [InlineData("Bad/UnknownType", "Bad/UnknownType.json", "'U/Kid'", "unknown component type 'NoSuchThing'")]
    [InlineData("Bad/UnknownKey", "Bad/UnknownKey.json", "object 'K'", "component ResProbe", "key 'sped'")]
    [InlineData("Bad/WrongKind", "Bad/WrongKind.json", "component ResProbe", "key 'speed'", "expected a number", "\"fast\"")]
    [InlineData("Bad/NestedKey", "Bad/NestedKey.json", "key 'stats.hpp'", "ResStats")]
    [InlineData("Bad/PositionalRecord", "Bad/PositionalRecord.json", "key 'positional'", "ResPositional has no parameterless constructor")]
    [InlineData("Bad/BadEnum", "Bad/BadEnum.json", "key 'mode'", "'swim'", "Walk, Run, Fly")]
    [InlineData("Bad/BadVector", "Bad/BadVector.json", "key 'offset'", "3 numbers")]
    [InlineData("Bad/UnknownLayer", "Bad/UnknownLayer.json", "object 'L'", "unknown layer 'Nowhere'")]
    [InlineData("Bad/MissingRef", "Bad/MissingRef.json", "key 'mat'", "'Materials/None' not found")]
    [InlineData("Bad/ObjectKey", "Bad/ObjectKey.json", "object 'O'", "key 'colour'", "unknown key")]
    public void MalformedTemplatesFailAtLoadNamingFileAndProblem(string path, params string[] fragments)
    {
        var e = Assert.Throws<ResourceFormatException>(() => Store.Load<ObjectTemplate>(path));
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        // A failed template is not kept half-read.
        Assert.Throws<ResourceFormatException>(() => Store.Load<ObjectTemplate>(path));
    }

    [Fact]
    public void ComponentTypesResolveBySimpleName()
    {
        // Type names must match in letter case, unlike resource paths, so "resprobe" finds
        // nothing. Behaviour and Transform do not resolve either, although both are engine types.
        Assert.Equal(typeof(ResProbe), ComponentTypes.Resolve("ResProbe"));
        Assert.Null(ComponentTypes.Resolve("Behaviour"));
        Assert.Null(ComponentTypes.Resolve("Transform"));
        Assert.Null(ComponentTypes.Resolve("NoSuchThing"));
        Assert.Null(ComponentTypes.Resolve("resprobe"));
        // Registering a type that is no component throws, whereas resolving an unknown name only
        // gives null.
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register(typeof(string)));
        ComponentTypes.Register(typeof(ResMarker));
        Assert.Equal(typeof(ResMarker), ComponentTypes.Resolve("ResMarker"));
    }
}
