using System.Collections;
using System.Reflection;
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// A template's component settings are converted once, when its file is read, and every copy is
/// configured from that plan. Every shipped template must come out as if each setting had been
/// converted and set by name on its own, as a fresh read of the file does.
/// </summary>
[Collection("Game")]
public sealed class PreparedTemplateTests : IDisposable
{
    readonly string dataPath = Path.Combine(Path.GetTempPath(), "sc-prepared-" + Guid.NewGuid().ToString("N"));
    static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public PreparedTemplateTests()
    {
        GameStatics.ResetAll();
        Log.Reset();
    }

    public void Dispose()
    {
        World.Reset();
        GameStatics.ResetAll();
        try { if (Directory.Exists(dataPath)) Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every object tree file shipped: a JSON object with a "name", not a record, bundle or scene.</summary>
    static List<string> ShippedTemplatePaths()
    {
        var paths = new List<string>();
        foreach (var file in Directory.GetFiles(ShippedResources, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(ShippedResources, file).Replace('\\', '/');
            if (rel.StartsWith("Scenes/", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("name", out _)
                && !root.TryGetProperty("kind", out _) && !root.TryGetProperty("records", out _))
                paths.Add(rel[..^".json".Length]);
        }
        return paths;
    }

    [Fact]
    public void Every_shipped_template_is_configured_by_its_plan_as_by_setting_each_value_by_name()
    {
        var world = new World(new WorldOptions { PersistentDataPath = dataPath, ResourcesRoot = ShippedResources, ScreenWidth = 320, ScreenHeight = 480 });
        // Under an inactive holder no creation handler runs, so the copies keep what their files set.
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var paths = ShippedTemplatePaths();
        Assert.True(paths.Count > 150, $"only {paths.Count} shipped templates found");
        int compared = 0;
        foreach (var path in paths)
        {
            var template = world.Resources.Load<ObjectTemplate>(path);
            Assert.True(template != null, path);
            var planned = template!.Instantiate(world, holder.Transform);
            var byName = template.Instantiate(world, holder.Transform);
            compared += Compare(template.Root, planned, byName, template.File, world.Resources);
        }
        Assert.True(compared > 5000, $"only {compared} settings compared");
    }

    /// <summary>Sets each component's settings on the second copy by name and compares them with the first copy's; the number of settings compared.</summary>
    static int Compare(ObjectNode node, SceneObject planned, SceneObject byName, string file, ResourceStore resources)
    {
        int compared = 0;
        string where = $"{file}: {node.TreePath}";
        var plannedComponents = planned.Components.ToList();
        var byNameComponents = byName.Components.ToList();
        Assert.Equal(node.Components.Count, plannedComponents.Count);
        for (int i = 0; i < node.Components.Count; i++)
        {
            var entry = node.Components[i];
            if (typeof(IJsonConfigurable).IsAssignableFrom(entry.Type)) continue;
            JsonSettings.Apply(byNameComponents[i], entry.Settings, resources, file, "", "type", "enabled");
            foreach (var p in entry.Settings.EnumerateObject())
            {
                if (p.NameEquals("type") || string.Equals(p.Name, "enabled", StringComparison.OrdinalIgnoreCase)) continue;
                var member = Member(entry.Type, p.Name);
                Assert.True(member != null, $"{where}: {entry.Type.Name} has no member {p.Name}");
                AssertSame(Read(member!, byNameComponents[i]), Read(member!, plannedComponents[i]), $"{where}: {entry.Type.Name}.{p.Name}");
                compared++;
            }
        }
        Assert.Equal(node.Children.Count, planned.Transform.ChildCount);
        for (int i = 0; i < node.Children.Count; i++)
            compared += Compare(node.Children[i], planned.Transform.GetChild(i).Object, byName.Transform.GetChild(i).Object, file, resources);
        return compared;
    }

    static MemberInfo? Member(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        return (MemberInfo?)type.GetField(name, flags) ?? type.GetProperty(name, flags);
    }

    static object? Read(MemberInfo member, object target) =>
        member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    /// <summary>Equal values: the same resource (or an equal copy), equal texts and numbers, lists item by item, records member by member.</summary>
    static void AssertSame(object? expected, object? actual, string where, int depth = 0)
    {
        Assert.True(depth < 16, $"{where}: nested too deep");
        if (expected == null || actual == null) { Assert.True(expected == null && actual == null, $"{where}: {expected ?? "null"} vs {actual ?? "null"}"); return; }
        Assert.Equal(expected.GetType(), actual.GetType());
        var t = expected.GetType();
        if (ReferenceEquals(expected, actual)) return;
        // A getter may hand out a copy of its own (a renderer's material instance): compared member by member.
        if (expected is ObjectTemplate or AnimatorController) { Assert.Same(expected, actual); return; }
        if (expected is JsonElement je) { Assert.Equal(je.GetRawText(), ((JsonElement)actual).GetRawText()); return; }
        if (t.IsPrimitive || t.IsEnum || expected is string or decimal || t.Namespace == "System.Numerics" || expected is Color)
        {
            Assert.True(expected.Equals(actual), $"{where}: {expected} vs {actual}");
            return;
        }
        if (expected is IDictionary ed)
        {
            var ad = (IDictionary)actual;
            Assert.Equal(ed.Count, ad.Count);
            foreach (DictionaryEntry e in ed) AssertSame(e.Value, ad[e.Key], $"{where}[{e.Key}]", depth + 1);
            return;
        }
        if (expected is IEnumerable ee)
        {
            var el = ee.Cast<object?>().ToList();
            var al = ((IEnumerable)actual).Cast<object?>().ToList();
            Assert.True(el.Count == al.Count, $"{where}: {el.Count} items vs {al.Count}");
            for (int i = 0; i < el.Count; i++) AssertSame(el[i], al[i], $"{where}[{i}]", depth + 1);
            return;
        }
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            AssertSame(f.GetValue(expected), f.GetValue(actual), $"{where}.{f.Name}", depth + 1);
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                AssertSame(p.GetValue(expected), p.GetValue(actual), $"{where}.{p.Name}", depth + 1);
    }
}
