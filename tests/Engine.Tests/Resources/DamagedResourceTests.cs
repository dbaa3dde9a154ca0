/*
 * Checks how template and scene files load when values are out of range, references loop or
 * nesting goes too deep, and that whole files beside them still load. Both classes write their
 * JSON into a temporary folder of their own, open a TestWorld on it and delete the folder
 * afterwards. The first keeps a fixed set of files and a table of message fragments each broken
 * one must give; the second generates chains of templates to pin down the depth limit. Files are
 * written before the world that reads them is made.
 */
namespace StreetChase.Engine.Tests;

/// <summary>Template and scene files damaged in the ways a careful tester tries: each gives a format error that says where.</summary>
[Collection("Engine")]
public sealed class DamagedResourceTests : IDisposable
{
    /// <summary>
    /// The constructor runs for each test case, so the random part keeps one case's folder apart
    /// from another's.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "sc-damaged-res-" + Guid.NewGuid().ToString("N"));
    readonly TestWorld world;

    public DamagedResourceTests()
    {
        Write("Objects/Self.json", """{ "name": "Self", "children": [ { "template": "Objects/Self" } ] }""");
        // Here the loop runs through the root's own template key, not through a child.
        Write("Objects/RootSelf.json", """{ "template": "Objects/RootSelf" }""");
        Write("Objects/PairA.json", """{ "name": "A", "children": [ { "template": "Objects/PairB" } ] }""");
        // The reference back sits one level down, in the child named deep, so the error has to
        // give the place as 'B/deep' and not just the file.
        Write("Objects/PairB.json", """{ "name": "B", "children": [ { "name": "deep", "children": [ { "template": "Objects/PairA" } ] } ] }""");
        // A ring of three that mixes both kinds of reference: Ring1 takes Ring2 as its root, the
        // other two go on through children.
        Write("Objects/Ring1.json", """{ "template": "Objects/Ring2" }""");
        Write("Objects/Ring2.json", """{ "name": "R2", "children": [ { "template": "Objects/Ring3" } ] }""");
        Write("Objects/Ring3.json", """{ "name": "R3", "children": [ { "template": "Objects/Ring1" } ] }""");
        // This loop passes through a component field, so the loader has to follow templates named
        // in fields as well as in children.
        Write("Objects/FieldThenNode.json", """{ "name": "F", "components": [ { "type": "ResProbe", "spawn": "Objects/NodeBack" } ] }""");
        Write("Objects/NodeBack.json", """{ "name": "N", "children": [ { "template": "Objects/FieldThenNode" } ] }""");
        Write("Objects/Leaf.json", """{ "name": "Leaf" }""");
        Write("Objects/Twice.json", """{ "name": "T", "children": [ { "template": "Objects/Leaf" }, { "template": "Objects/Leaf", "name": "Leaf2" } ] }""");
        // A float ends near 3.4e38, so 1e39 is valid JSON that turns infinite once it is narrowed.
        Write("Objects/Huge.json", """{ "name": "H", "position": [0, 1e39, 0] }""");
        Write("Objects/HugeField.json", """{ "name": "H", "components": [ { "type": "ResProbe", "speed": -1e39 } ] }""");
        // The expected error needs a number beyond a double, which ends near 1.8e308; 1e39 would
        // still fit one.
        Write("Objects/HugeDouble.json", """{ "name": "H", "components": [ { "type": "ResProbe", "ratio": 1e400 } ] }""");
        // Nine characters, one more than the longest glyph allowed.
        Write("Objects/GlyphLong.json", """{ "name": "G", "visual": { "shape": "box", "glyph": "123456789" } }""");
        Write("Objects/GlyphNumber.json", """{ "name": "G", "visual": { "shape": "box", "glyph": 7 } }""");
        Write("Objects/Glyph.json", """{ "name": "G", "visual": { "shape": "box", "size": [1, 0.1, 1], "glyph": "★" } }""");
        // Filled spells out every fill setting, while Plain has a fillAmount but no imageType, so
        // the test can tell that the amount alone does not make an image a filled one.
        Write("Objects/Bars.json", """{ "name": "Bars", "children": [ { "name": "Filled", "components": [ { "type": "RectTransform" }, { "type": "Image", "imageType": "Filled", "fillMethod": "Horizontal", "fillOrigin": 1, "fillClockwise": false, "fillAmount": 0.25 } ] }, { "name": "Plain", "components": [ { "type": "RectTransform" }, { "type": "Image", "fillAmount": 0.25 } ] } ] }""");
        Write("Objects/BarRound.json", """{ "name": "B", "components": [ { "type": "Image", "imageType": "Round" } ] }""");
        Write("Objects/Wheel.json", """{ "name": "W", "visual": { "shape": "disc", "size": [2, 2, 0.1] }, "children": [ { "name": "Slice", "visual": { "shape": "disc", "size": [1.8, 1.8, 0.1], "sweep": 37.5, "colour": "#ff0000" } } ] }""");
        Write("Objects/SweepBox.json", """{ "name": "S", "visual": { "shape": "box", "sweep": 30 } }""");
        Write("Objects/SweepWide.json", """{ "name": "S", "visual": { "shape": "disc", "sweep": 400 } }""");
        // The sweep stands before the shape on purpose of the case: the error must be about the
        // range, so the check cannot judge by a shape that has not been read yet.
        Write("Objects/SweepNone.json", """{ "name": "S", "visual": { "sweep": 0, "shape": "disc" } }""");
        Write("Scenes/Looping.json", """{ "objects": [ { "template": "Objects/PairA" } ] }""");
        // The path's name comes after its points in the file, yet the expected message quotes it
        // along with the index of the bad point.
        Write("Scenes/HugePoint.json", """{ "objects": [], "paths": [ { "points": [[0, 0, 0], [0, 0, 1e39]], "name": "Main_0_6_1_0" } ] }""");
        world = new TestWorld(root);
    }

    void Write(string relative, string text)
    {
        // WriteAllText does not create folders, so the Objects or Scenes part of the path is made
        // first.
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        world.Dispose();
        // A folder that is still in use must not fail a test that has passed; it is then left in
        // the temp directory.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each row gives a template path and the fragments that must all occur in its error message.
    /// For a loop the fragment is the whole chain, from the file asked for to the file that would
    /// be entered a second time.
    /// </summary>
    public static TheoryData<string, string[]> Broken => new()
    {
        { "Objects/Self", new[] { "Objects/Self.json -> Objects/Self.json" } },
        { "Objects/RootSelf", new[] { "Objects/RootSelf.json -> Objects/RootSelf.json" } },
        { "Objects/PairA", new[] { "Objects/PairA.json -> Objects/PairB.json -> Objects/PairA.json", "a child of 'B/deep'" } },
        { "Objects/PairB", new[] { "Objects/PairB.json -> Objects/PairA.json -> Objects/PairB.json" } },
        { "Objects/Ring2", new[] { "Objects/Ring2.json -> Objects/Ring3.json -> Objects/Ring1.json -> Objects/Ring2.json" } },
        { "Objects/FieldThenNode", new[] { "Objects/FieldThenNode.json -> Objects/NodeBack.json -> Objects/FieldThenNode.json" } },
        { "Objects/Huge", new[] { "Objects/Huge.json", "key 'position'", "1e39", "not a finite number" } },
        { "Objects/HugeField", new[] { "Objects/HugeField.json", "key 'speed'", "-1e39", "not a finite number" } },
        { "Objects/HugeDouble", new[] { "Objects/HugeDouble.json", "key 'ratio'", "not a finite number" } },
        { "Objects/GlyphLong", new[] { "Objects/GlyphLong.json", "visual.glyph", "a text of 1 to 8 characters", "123456789" } },
        { "Objects/GlyphNumber", new[] { "Objects/GlyphNumber.json", "visual.glyph", "a text of 1 to 8 characters", "7" } },
        { "Objects/BarRound", new[] { "Objects/BarRound.json", "component Image", "key 'imageType'", "'Round' is not one of Simple, Sliced, Tiled, Filled" } },
        { "Objects/SweepBox", new[] { "Objects/SweepBox.json", "visual.sweep", "only a disc has a sweep" } },
        { "Objects/SweepWide", new[] { "Objects/SweepWide.json", "visual.sweep", "above 0 and up to 360", "400" } },
        { "Objects/SweepNone", new[] { "Objects/SweepNone.json", "visual.sweep", "above 0 and up to 360", "found 0" } },
    };

    [Fact]
    public void An_images_type_is_its_files_image_type_and_only_a_filled_one_keeps_its_fill_settings_to_show()
    {
        var bars = world.World.Resources.Load<ObjectTemplate>("Objects/Bars")!.Instantiate(world.World);
        var filled = bars.Transform.Find("Filled")!.Object.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 1, false, 0.25f), (filled.Type, filled.FillMethod, filled.FillOrigin, filled.FillClockwise, filled.FillAmount));
        // Plain's file sets a fillAmount, but without an imageType the image stays Simple.
        Assert.Equal(ImageType.Simple, bars.Transform.Find("Plain")!.Object.GetComponent<Image>()!.Type);
    }

    [Fact]
    public void A_discs_sweep_is_the_wedge_of_it_drawn_and_a_disc_without_one_is_whole()
    {
        var wheel = world.World.Resources.Load<ObjectTemplate>("Objects/Wheel")!.Instantiate(world.World);
        Assert.Equal(new VisualHint(VisualShape.Disc, new System.Numerics.Vector3(2, 2, 0.1f), Color.White), wheel.Visual);
        // The file has no sweep key, so the disc gets the whole turn and equals a hint built
        // without a sweep.
        Assert.Equal(VisualHint.WholeTurn, wheel.Visual!.Sweep);
        Assert.Equal(new VisualHint(VisualShape.Disc, new System.Numerics.Vector3(1.8f, 1.8f, 0.1f), Color.Red, null, 37.5f), wheel.Transform.Find("Slice")!.Object.Visual);
    }

    [Fact]
    public void A_visuals_glyph_is_what_its_shape_stands_for()
    {
        var obj = world.World.Resources.Load<ObjectTemplate>("Objects/Glyph")!.Instantiate(world.World);
        Assert.Equal(new VisualHint(VisualShape.Box, new System.Numerics.Vector3(1, 0.1f, 1), Color.White, "★"), obj.Visual);
        // Leaf has no visual at all, so the null comes from the missing hint rather than from an
        // empty glyph.
        Assert.Null(world.World.Resources.Load<ObjectTemplate>("Objects/Leaf")!.Instantiate(world.World).Visual?.Glyph);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_damaged_template_gives_a_format_error_naming_where(string path, string[] fragments)
    {
        // The error comes from Load itself; nothing has to be instantiated to find the damage.
        var e = Assert.Throws<ResourceFormatException>(() => world.World.Resources.Load<ObjectTemplate>(path));
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        // Nothing half-read is kept: the same error again, and templates that are whole still load.
        Assert.Throws<ResourceFormatException>(() => world.World.Resources.Load<ObjectTemplate>(path));
        Assert.Equal("T", world.World.Resources.Load<ObjectTemplate>("Objects/Twice")!.Name);
    }

    [Fact]
    public void A_template_used_twice_side_by_side_is_no_loop()
    {
        var obj = world.World.Resources.Load<ObjectTemplate>("Objects/Twice")!.Instantiate(world.World);
        // The same file may occur twice among siblings, so a loop is judged by the chain of files
        // currently being read, not by the files seen so far. The second reference also overrides
        // the template's name.
        Assert.Equal(new[] { "Leaf", "Leaf2" }, obj.Transform.Children.Select(c => c.Object.Name));
    }

    [Theory]
    [InlineData("Looping", "Objects/PairB.json", "Objects/PairA.json -> Objects/PairB.json -> Objects/PairA.json")]
    [InlineData("HugePoint", "Scenes/HugePoint.json", "path 0 'Main_0_6_1_0', key 'points[1]'")]
    public void Loading_a_scene_with_a_damaged_part_reports_it_as_a_format_error(string scene, string file, string fragment)
    {
        // The message starts with the file at fault.
        var e = Assert.Throws<ResourceFormatException>(() => world.World.LoadScene(scene));
        Assert.Contains(fragment, e.Message);
        // For Looping this is PairB, although the scene names PairA: PairB holds the reference
        // that closes the loop.
        Assert.StartsWith(file + ":", e.Message);
    }
}

/// <summary>Templates that take in one another in a chain: a few deep is content, thousands deep is damage.</summary>
[Collection("Engine")]
public sealed class TemplateDepthTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sc-template-depth-" + Guid.NewGuid().ToString("N"));

    /// <summary>Chain/&lt;name&gt;0 takes in &lt;name&gt;1 ... up to &lt;name&gt;(length-1), a leaf; the middle link is a component's field or a child.</summary>
    void Chain(string name, int length, bool throughFields)
    {
        Directory.CreateDirectory(Path.Combine(root, "Chain"));
        for (int i = 0; i < length; i++)
        {
            string next = $"Chain/{name}{i + 1}";
            // With throughFields, odd links go through a field and even ones through a child. For
            // length 4, D0 has D1 as a child, D1 names D2 in its spawn field, D2 has D3 as a
            // child, and D3 is the leaf.
            string text = i == length - 1 ? $$"""{ "name": "{{name}}{{i}}" }"""
                : throughFields && i % 2 == 1 ? $$"""{ "name": "{{name}}{{i}}", "components": [ { "type": "ResProbe", "spawn": "{{next}}" } ] }"""
                : $$"""{ "name": "{{name}}{{i}}", "children": [ { "template": "{{next}}" } ] }""";
            File.WriteAllText(Path.Combine(root, "Chain", $"{name}{i}.json"), text);
        }
    }

    public void Dispose()
    {
        // The world is a using variable of the test method, so it is already disposed when xUnit
        // calls this.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The first two rows pin the limit from both sides. The long chains must end in an ordinary
    /// error: a stack overflow cannot be caught in .NET and would take the whole test run down.
    /// </summary>
    public static TheoryData<int, bool, bool> Chains => new()
    {
        // chain length, through component fields too, whether it loads
        { ResourceStore.MaxTemplateDepth, false, true },
        { ResourceStore.MaxTemplateDepth + 1, false, false },
        { 5000, false, false },
        { 5000, true, false },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_of_templates_loads_up_to_its_bound_and_beyond_it_names_its_start(int length, bool throughFields, bool loads)
    {
        Chain("D", length, throughFields);
        using var world = new TestWorld(root);

        if (loads)
        {
            var obj = world.World.Resources.Load<ObjectTemplate>("Chain/D0")!.Instantiate(world.World);
            int depth = 1;
            // Each template in the chain adds one level, and the row that loads links through
            // children only, so following the first child counts the templates.
            for (var t = obj.Transform; t.Children.Count > 0; t = t.Children[0]) depth++;
            Assert.Equal(length, depth);
            return;
        }
        var e = Assert.Throws<ResourceFormatException>(() => world.World.Resources.Load<ObjectTemplate>("Chain/D0"));
        // The message shows the first two files and shortens the rest, so a chain of thousands
        // does not produce an endless text.
        Assert.StartsWith($"Chain/D0.json: templates nest more than {ResourceStore.MaxTemplateDepth} deep (Chain/D0.json -> Chain/D1.json -> ... -> ", e.Message);
        // Nothing of the chain is kept half-read: it fails again, and its far end, read on its own, loads.
        Assert.Throws<ResourceFormatException>(() => world.World.Resources.Load<ObjectTemplate>("Chain/D0"));
        Assert.Equal($"D{length - 1}", world.World.Resources.Load<ObjectTemplate>($"Chain/D{length - 1}")!.Name);
    }
}
