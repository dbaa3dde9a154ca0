/*
 * Turns JSON object trees into definitions that can be copied into a world again and again.
 * ObjectTreeReader walks a file's JSON recursively into ObjectNode and ComponentNode objects, and
 * ObjectTemplate holds the finished root. Instantiating goes through a new ObjectTreeBuilder:
 * build the detached tree, place its root, attach the components, and only then let the world
 * adopt it. Component settings are converted to a plan during reading and applied to each copy,
 * except for IJsonConfigurable types, which get their raw JSON at each copy. Setting errors start
 * with just a key and are rethrown with the file and object named.
 */
using System.Numerics;
using System.Text.Json;

namespace StreetChase.Engine;

/// <summary>
/// An object tree read from a template file ("Objects/Bottle"): the definition only, never
/// changed; every <see cref="Instantiate(World, Transform?)"/> builds a fresh live tree from it.
/// </summary>
public sealed class ObjectTemplate
{
    readonly ResourceStore resources;
    /// <summary>
    /// Null from construction until the store has read the node tree. The store registers the
    /// template before that, so nested reads can meet it in this state.
    /// </summary>
    ObjectNode? root;

    internal ObjectTemplate(ResourceStore resources, string file, string path)
    {
        this.resources = resources;
        File = file;
        Path = path;
    }

    /// <summary>The template file below the resources folder ("Objects/Bottle.json").</summary>
    public string File { get; }
    /// <summary>The resource path it was loaded by ("Objects/Bottle").</summary>
    public string Path { get; }
    /// <summary>The root node's name.</summary>
    public string Name => Root.Name;
    /// <summary>
    /// Name and Build go through this getter too, so a template cannot be copied before its tree is
    /// complete. Code that may run during reading has to ask IsRead first.
    /// </summary>
    public ObjectNode Root { get => root ?? throw new InvalidOperationException($"{File} is still being read"); internal set => root = value; }
    /// <summary>False while its file is still being read (a template that names itself meets it so).</summary>
    internal bool IsRead => root != null;

    /// <summary>
    /// A live copy of the tree, named "&lt;name&gt;(Clone)", under parent (null: at the scene root)
    /// with the root's local position and rotation from the file.
    /// </summary>
    public SceneObject Instantiate(World world, Transform? parent = null) => Build(world, parent, null);

    /// <summary>A live copy placed at a world position and rotation.</summary>
    public SceneObject Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(world, parent, (position, rotation));

    /// <summary>
    /// Both Instantiate overloads end here; a null place keeps the root's local position and
    /// rotation from the file. The order matters: components attach while the tree is detached, and
    /// Adopt comes last so that handlers meet a complete, placed tree.
    /// </summary>
    SceneObject Build(World world, Transform? parent, (Vector3 position, Quaternion rotation)? place)
    {
        ArgumentNullException.ThrowIfNull(world);
        // One builder per copy, because it collects the components of a single tree.
        var builder = new ObjectTreeBuilder(world, resources, File);
        var obj = builder.Build(Root);
        obj.Name = Root.Name + "(Clone)";
        // The given place is in world space, but the transform stores local values. With an
        // unrotated, unscaled parent at (10,0,0), a wanted (12,0,0) becomes local (2,0,0). The
        // scale from the file stays in either case.
        if (place is { } p)
        {
            // Placed before the tree wakes, so creation handlers already see where it is.
            obj.Transform.LocalPosition = parent == null ? p.position : Vector3.Transform(p.position, parent.WorldToLocal);
            // World rotation is parent times local, so the parent's inverse goes on the left. A
            // parent turned 90 degrees about Y and a wanted turn of 90 degrees about Y give the
            // identity. Normalizing removes the rounding error of the product.
            obj.Transform.LocalRotation = parent == null ? p.rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * p.rotation);
        }
        builder.AttachComponents();
        world.Adopt(obj, parent);
        return obj;
    }

    public override string ToString() => $"ObjectTemplate '{Path}'";
}

/// <summary>One object of an object tree file, as read.</summary>
public sealed class ObjectNode
{
    internal ObjectNode(string name) => Name = name;

    public string Name { get; }
    /// <summary>
    /// The starting values here and below stand for keys the file leaves out: {"name":"Cup"} alone
    /// gives an untagged, active object on layer 0, at the origin, with scale 1.
    /// </summary>
    public string Tag { get; internal set; } = "Untagged";
    public int Layer { get; internal set; }
    public bool Active { get; internal set; } = true;
    public Vector3 Position { get; internal set; }
    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;
    public Vector3 Scale { get; internal set; } = Vector3.One;
    public VisualHint? Visual { get; internal set; }
    /// <summary>
    /// A node made from a template reference shares this list and Children with the template's
    /// root, so changing either in place would alter both trees.
    /// </summary>
    public IReadOnlyList<ComponentNode> Components { get; internal set; } = Array.Empty<ComponentNode>();
    public IReadOnlyList<ObjectNode> Children { get; internal set; } = Array.Empty<ObjectNode>();
    /// <summary>"Root/Child/Leaf" within its file, for messages.</summary>
    public string TreePath { get; internal set; } = "";
}

/// <summary>One component entry of an object node: its type and its JSON settings.</summary>
public sealed class ComponentNode
{
    internal ComponentNode(Type type, JsonElement settings, bool enabled, JsonSettings.Plan? plan = null)
    {
        Type = type;
        // A JsonElement is a view into its JsonDocument, which must stay undisposed as long as
        // copies can be made: self-configuring components read it again for each one.
        Settings = settings;
        Enabled = enabled;
        this.plan = plan;
    }

    public Type Type { get; }
    /// <summary>The whole entry, "type" included.</summary>
    public JsonElement Settings { get; }
    public bool Enabled { get; }

    /// <summary>
    /// Handed over by the reader for types whose settings are converted ahead. It stays null for
    /// IJsonConfigurable types, since the builder never asks for their plan; otherwise the first
    /// PlanFor call fills it.
    /// </summary>
    JsonSettings.Plan? plan;

    /// <summary>The settings converted once (when the file is read), for every copy made from this entry.</summary>
    internal JsonSettings.Plan PlanFor(ResourceStore resources) =>
        plan ??= JsonSettings.Plan.For(Type, Settings, resources, ObjectTreeReader.IgnoredComponentKeys);
}

/// <summary>Reads object nodes, checking every key and setting so a bad file fails when it is loaded.</summary>
internal static class ObjectTreeReader
{
    /// <summary>
    /// Keys that belong to the entry itself. They are passed along when a plan is made, so that
    /// they are not taken for settings of the component.
    /// </summary>
    static readonly string[] ComponentKeys = { "type", "enabled" };

    /// <summary>
    /// Reads one object and, through "children", its whole subtree, depth first. A null parentPath
    /// marks the root of the file; otherwise it is the parent's TreePath.
    /// </summary>
    public static ObjectNode ReadNode(JsonElement e, ResourceStore resources, string file, string? parentPath)
    {
        // Where the node is, for messages only (made when one is needed).
        string Where() => parentPath == null ? "the root object" : $"a child of '{parentPath}'";
        if (e.ValueKind != JsonValueKind.Object) throw new ResourceFormatException($"{file}: {Where()} must be a JSON object");
        // Comes before the name check because a template reference may leave the name out and take
        // the one of the template's root.
        if (e.TryGetProperty("template", out var templateValue)) return FromTemplate(e, templateValue, resources, file, parentPath);
        // Looked up before the loop because child paths and error messages need the name, wherever
        // it stands among the keys.
        if (!e.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
            throw new ResourceFormatException($"{file}: {Where()} needs a text \"name\"");
        var node = new ObjectNode(nameValue.GetString()!);
        node.TreePath = parentPath == null ? node.Name : parentPath + "/" + node.Name;

        // Going through the keys one by one, rather than asking for known ones, is what lets a
        // misspelt key fail. If a key appears twice, the later value replaces the earlier.
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            var key = JsonNames.Of(p);
            try
            {
                switch (key)
                {
                    case "name": break;
                    case "tag": node.Tag = Text(v, key); break;
                    case "layer": node.Layer = Layer(v, key); break;
                    case "active":
                        node.Active = v.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw new JsonSettings.SettingError(key, "expected true or false"),
                        };
                        break;
                    case "position": node.Position = (Vector3)JsonSettings.Convert(v, typeof(Vector3), resources, key)!; break;
                    case "rotation": node.Rotation = JsonSettings.Rotation(v, key); break;
                    case "scale": node.Scale = (Vector3)JsonSettings.Convert(v, typeof(Vector3), resources, key)!; break;
                    case "visual": node.Visual = Visual(v, resources); break;
                    case "components":
                        if (v.ValueKind != JsonValueKind.Array) throw new JsonSettings.SettingError(key, "expected an array of components");
                        var comps = new List<ComponentNode>();
                        // The count before the add is the entry's index, so the first component is
                        // reported as component 0.
                        foreach (var c in v.EnumerateArray()) comps.Add(ReadComponent(c, resources, file, node.TreePath, comps.Count));
                        node.Components = comps;
                        break;
                    case "children":
                        if (v.ValueKind != JsonValueKind.Array) throw new JsonSettings.SettingError(key, "expected an array of objects");
                        var children = new List<ObjectNode>();
                        // An error inside a child arrives as a ResourceFormatException, which the
                        // catch below does not take, so the message keeps naming the innermost
                        // object.
                        foreach (var c in v.EnumerateArray()) children.Add(ReadNode(c, resources, file, node.TreePath));
                        node.Children = children;
                        break;
                    default:
                        throw new JsonSettings.SettingError(key, "unknown key (an object has name, tag, layer, active, position, rotation, scale, visual, components, children)");
                }
            }
            catch (JsonSettings.SettingError err) { throw err.ToFormat(file, $"object '{node.TreePath}', "); }
        }
        return node;
    }

    /// <summary>
    /// A node that stands for a whole template file ("template": "Objects/Terrian"); it may rename
    /// and place the template's root and switch it on or off, nothing more.
    /// </summary>
    static ObjectNode FromTemplate(JsonElement e, JsonElement templateValue, ResourceStore resources, string file, string? parentPath)
    {
        string where = parentPath == null ? "the root object" : $"a child of '{parentPath}'";
        if (templateValue.ValueKind != JsonValueKind.String) throw new ResourceFormatException($"{file}: {where}: \"template\" must be a resource path");
        var path = templateValue.GetString()!;
        // This can read another file in full before returning, and that file may hold template
        // references of its own, so the call can come back into ReadNode several levels deep.
        var template = resources.Load<ObjectTemplate>(path) ?? throw new ResourceFormatException($"{file}: {where}: no template '{path}'");
        // While a file is being read the store hands out its unfinished template, so a reference
        // that leads back to it, directly or through others, shows up here. Going on would fail at
        // Root without naming the chain.
        if (!template.IsRead)
            throw new ResourceFormatException($"{file}: {where}: template '{path}' takes in itself: {resources.TemplateLoop(template.File)}");
        var source = template.Root;
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : source.Name;
        // A new node, so that the overrides below leave the template's own root as it was for its
        // other users. The components and children are shared, not copied, and the children keep
        // the tree paths of their own file.
        var node = new ObjectNode(name)
        {
            Tag = source.Tag, Layer = source.Layer, Active = source.Active, Position = source.Position, Rotation = source.Rotation,
            Scale = source.Scale, Visual = source.Visual, Components = source.Components, Children = source.Children, TreePath = name,
        };
        // Overrides replace the template's values and are not added to them: a root at (0,1,0)
        // referenced with position (5,0,0) ends up at (5,0,0).
        foreach (var p in e.EnumerateObject())
        {
            var key = JsonNames.Of(p);
            try
            {
                switch (key)
                {
                    case "template" or "name": break;
                    case "position": node.Position = (Vector3)JsonSettings.Convert(p.Value, typeof(Vector3), resources, key)!; break;
                    case "rotation": node.Rotation = JsonSettings.Rotation(p.Value, key); break;
                    case "scale": node.Scale = (Vector3)JsonSettings.Convert(p.Value, typeof(Vector3), resources, key)!; break;
                    // An "active" that is not true or false fails the guard and is refused by the
                    // default case.
                    case "active" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: node.Active = p.Value.GetBoolean(); break;
                    default: throw new JsonSettings.SettingError(key, "a template reference takes only name, position, rotation, scale and active");
                }
            }
            catch (JsonSettings.SettingError err) { throw err.ToFormat(file, $"object '{name}' from '{path}', "); }
        }
        return node;
    }

    static string Text(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new JsonSettings.SettingError(key, "expected a text");

    /// <summary>
    /// Accepts a whole number from 0 to Layers.Count - 1 or a layer name. A number outside that
    /// range falls through to the text check and is refused there.
    /// </summary>
    static int Layer(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0 && n < Layers.Count) return n;
        if (v.ValueKind != JsonValueKind.String) throw new JsonSettings.SettingError(key, "expected a layer name");
        var name = v.GetString()!;
        int layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new JsonSettings.SettingError(key, $"unknown layer '{name}'");
    }

    static VisualHint Visual(JsonElement v, ResourceStore resources)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new JsonSettings.SettingError("visual", "expected an object with shape, size, colour");
        // Defaults for absent keys: an empty "visual" object gives a white box of size 1 with no
        // glyph. That differs from having no "visual" at all, which leaves the node's Visual null.
        var shape = VisualShape.Box;
        var size = Vector3.One;
        var colour = Color.White;
        string? glyph = null;
        float sweep = VisualHint.WholeTurn;
        foreach (var p in v.EnumerateObject())
        {
            var name = JsonNames.Of(p);
            // The prefix makes an error point to the nested key, such as "visual.size".
            string key = "visual." + name;
            switch (name)
            {
                case "shape":
                    // A value that is not text becomes null and lands in the same error as an
                    // unknown word. Matching is case-sensitive, so "Box" is refused.
                    shape = (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null) switch
                    {
                        "none" => VisualShape.None,
                        "box" => VisualShape.Box,
                        "capsule" => VisualShape.Capsule,
                        "sphere" => VisualShape.Sphere,
                        "road" => VisualShape.RoadStrip,
                        "disc" => VisualShape.Disc,
                        _ => throw new JsonSettings.SettingError(key, $"expected one of \"none\", \"box\", \"capsule\", \"sphere\", \"road\", \"disc\", found {p.Value.GetRawText()}"),
                    };
                    break;
                case "size": size = (Vector3)JsonSettings.Convert(p.Value, typeof(Vector3), resources, key)!; break;
                case "colour": colour = JsonSettings.Colour(p.Value, key); break;
                case "glyph":
                    // Length counts UTF-16 units, so a character outside the basic plane, such as
                    // most emoji, uses two of the eight.
                    glyph = p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 and <= 8 } g ? g
                        : throw new JsonSettings.SettingError(key, $"expected a text of 1 to 8 characters, found {p.Value.GetRawText()}");
                    break;
                case "sweep":
                    // Zero and negative numbers are refused, while WholeTurn itself passes.
                    sweep = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var s) && s > 0 && s <= VisualHint.WholeTurn ? s
                        : throw new JsonSettings.SettingError(key, $"expected degrees above 0 and up to 360, found {p.Value.GetRawText()}");
                    break;
                default: throw new JsonSettings.SettingError(key, "unknown key (a visual has shape, size, colour, glyph, sweep)");
            }
        }
        // Checked after the loop because "shape" may follow "sweep" in the file. The exact
        // comparison works since an untouched sweep is WholeTurn itself; writing that value out is
        // accepted for any shape.
        if (sweep != VisualHint.WholeTurn && shape != VisualShape.Disc)
            throw new JsonSettings.SettingError("visual.sweep", "only a disc has a sweep");
        return new VisualHint(shape, size, colour, glyph, sweep);
    }

    /// <summary>
    /// Checks one entry in steps: its type name, the resolved type, a usable constructor, the
    /// enabled flag, then its settings. Entries without a usable type are reported by index, later
    /// errors by type name.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static ComponentNode ReadComponent(JsonElement c, ResourceStore resources, string file, string objectPath, int index)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new ResourceFormatException($"{file}: object '{objectPath}', component {index}: expected a JSON object with a \"type\"");
        if (!c.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
            throw new ResourceFormatException($"{file}: object '{objectPath}', component {index}: needs a text \"type\"");
        var typeName = typeValue.GetString()!;
        var type = ComponentTypes.Resolve(typeName)
            ?? throw new ResourceFormatException($"{file}: object '{objectPath}': unknown component type '{typeName}'");
        // Finds public constructors only. Testing here makes an unsuitable type fail when the file
        // is loaded instead of when a copy is made.
        if (type.GetConstructor(Type.EmptyTypes) == null)
            throw new ResourceFormatException($"{file}: object '{objectPath}': component type '{typeName}' has no parameterless constructor");
        bool enabled = true;
        // TryGetProperty is case-sensitive, so the keys are walked to accept "Enabled" as well.
        // Without the key the component is enabled; with several, the last decides.
        foreach (var p in c.EnumerateObject())
            if (string.Equals(JsonNames.Of(p), "enabled", StringComparison.OrdinalIgnoreCase))
                enabled = p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new ResourceFormatException($"{file}: object '{objectPath}', component {typeName}, key '{p.Name}': expected true or false"),
                };
        JsonSettings.Plan? plan = null;
        // An IJsonConfigurable type interprets its own JSON, so no plan is made and errors in its
        // settings come up when a copy is built.
        if (!typeof(IJsonConfigurable).IsAssignableFrom(type))
        {
            // Converts every setting now (resources load too), so a bad file fails when it is read;
            // the converted settings are the plan every copy is configured by.
            try { plan = JsonSettings.Plan.For(type, c, resources, ComponentKeys); }
            catch (JsonSettings.SettingError err) { throw err.ToFormat(file, $"object '{objectPath}', component {typeName}, "); }
        }
        return new ComponentNode(type, c, enabled, plan);
    }

    /// <summary>
    /// Message prefix for both ways of configuring a component, for example "object 'Street/Lamp',
    /// component Light, ". It uses the type's short name, without the namespace.
    /// </summary>
    internal static string ComponentContext(ObjectNode node, ComponentNode c) => $"object '{node.TreePath}', component {c.Type.Name}, ";

    internal static IReadOnlyCollection<string> IgnoredComponentKeys => ComponentKeys;
}

/// <summary>
/// Builds live objects from nodes: the whole tree detached first, then the components attached;
/// the caller adopts the tree so nothing wakes before every object exists.
/// </summary>
internal sealed class ObjectTreeBuilder(World world, ResourceStore resources, string file)
{
    /// <summary>
    /// Components made but not yet attached, a node's own before those of its children. Each
    /// already knows its owner through Object, so the list needs no link to the tree.
    /// </summary>
    readonly List<Component> pending = new();

    /// <summary>
    /// Recurses over the node's children and returns a detached object whose components are still
    /// pending. The caller must run AttachComponents before the world adopts the tree.
    /// </summary>
    public SceneObject Build(ObjectNode node)
    {
        var o = world.CreateDetached(node.Name);
        o.Tag = node.Tag;
        o.Layer = node.Layer;
        o.Visual = node.Visual;
        o.Transform.LocalPosition = node.Position;
        o.Transform.LocalRotation = node.Rotation;
        o.Transform.LocalScale = node.Scale;
        if (!node.Active) o.SetActive(false);
        foreach (var c in node.Components) pending.Add(MakeComponent(o, node, c));
        // A child's whole subtree is built before it is hung under this object, and siblings
        // follow the order of the file.
        foreach (var child in node.Children) Build(child).Transform.AttachRaw(o.Transform);
        return o;
    }

    Component MakeComponent(SceneObject o, ObjectNode node, ComponentNode c)
    {
        var component = ComponentCopier.Create(c.Type);
        // Owner known while configuring (some settings touch it), but attached only when every component is ready.
        component.Object = o;
        component.SetEnabledRaw(c.Enabled);
        // The context names the component in a message only; made when one is needed.
        if (component is IJsonConfigurable self)
        {
            // The component gets the whole entry, so its own parsing also meets "type" and
            // "enabled".
            try { self.Configure(c.Settings, resources, file); }
            catch (ResourceFormatException) { throw; }
            catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
            {
                // Only the exception types in the filter are given the file and component, with
                // the first error kept as the inner one; other types pass through unchanged.
                throw new ResourceFormatException($"{file}: {ObjectTreeReader.ComponentContext(node, c)}{e.Message}", e);
            }
        }
        else
        {
            // The plan is shared by the copies made from this entry; only the component it is
            // applied to is new.
            try { c.PlanFor(resources).Apply(component, resources); }
            catch (JsonSettings.SettingError err) { throw err.ToFormat(file, ObjectTreeReader.ComponentContext(node, c)); }
        }
        return component;
    }

    /// <summary>Attaches every component made so far (their objects are still detached, so no handler runs).</summary>
    public void AttachComponents()
    {
        foreach (var c in pending) c.Object.Attach(c);
        // Emptied so that a second call cannot attach the same components again.
        pending.Clear();
    }
}
