using System.Reflection;

namespace StreetChase.Engine;

/// <summary>
/// Component classes by simple class name, as object tree files name them ("BoxCollider",
/// "PMH_Hero"). Looks in explicitly registered types, then the engine, then every loaded
/// assembly that references the engine.
/// </summary>
public static class ComponentTypes
{
    static readonly object gate = new();
    static readonly Dictionary<string, Type> registered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> indexed = new();
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    static readonly Assembly engine = typeof(Component).Assembly;
    // Assemblies whose component types were listed when they were built (a test checks each list
    // against the assembly's types): a native build reads every type of an assembly slowly.
    static readonly Dictionary<Assembly, Type[]> listed = new() { [engine] = EngineComponents() };

    static Type[] EngineComponents() =>
    [
        typeof(Animator),
        typeof(AudioListener),
        typeof(AudioSource),
        typeof(BoxCollider),
        typeof(Button),
        typeof(Camera),
        typeof(Canvas),
        typeof(CanvasGroup),
        typeof(CapsuleCollider),
        typeof(ClipPlayer),
        typeof(Image),
        typeof(InputField),
        typeof(MeshRenderer),
        typeof(ParticleEffect),
        typeof(RawImage),
        typeof(RectTransform),
        typeof(Rigidbody),
        typeof(ScrollRect),
        typeof(SkinnedMeshRenderer),
        typeof(SphereCollider),
        typeof(Text),
        typeof(Toggle),
        typeof(TrailRenderer),
    ];

    /// <summary>
    /// Gives an assembly's concrete component types, so the names are found without reading
    /// every type the assembly defines; an assembly not listed is read whole.
    /// </summary>
    public static void List(Assembly asm, IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(asm);
        var all = types.ToArray();
        foreach (var t in all)
            if (t.Assembly != asm || !IsUsable(t)) throw new ArgumentException($"{t.Name} is not a concrete component type of {asm.GetName().Name}", nameof(types));
        lock (gate) listed[asm] = all;
    }

    /// <summary>The component types an assembly was listed with (for tests), or null.</summary>
    internal static IReadOnlyList<Type>? ListedFor(Assembly asm)
    {
        lock (gate) return listed.GetValueOrDefault(asm);
    }

    /// <summary>Makes a type known under its simple name, ahead of any found by searching.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsUsable(type)) throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        lock (gate) registered[type.Name] = type;
    }

    /// <summary>The component type of that simple class name, or null when there is none.</summary>
    public static Type? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (gate)
        {
            if (registered.TryGetValue(name, out var t)) return t;
            if (!byName.ContainsKey(name)) IndexNewAssemblies();
            if (!byName.TryGetValue(name, out var list)) return null;
            if (list.Count > 1 && list[0].Assembly != engine && list[1].Assembly != engine && warned.Add(name))
                Log.Warning($"Component name '{name}' is taken by {list.Count} types; using {list[0].FullName} of {list[0].Assembly.GetName().Name}");
            return list[0];
        }
    }

    static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters;

    static void IndexNewAssemblies()
    {
        var engineName = engine.GetName().Name;
        var fresh = new List<Assembly>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (indexed.Contains(asm)) continue;
            indexed.Add(asm);
            if (asm == engine || ReferencesEngine(asm, engineName)) fresh.Add(asm);
        }
        var touched = new HashSet<List<Type>>();
        foreach (var asm in fresh)
            foreach (var t in listed.TryGetValue(asm, out var known) ? known : TypesOf(asm))
            {
                if (t == null || !IsUsable(t)) continue;
                if (!byName.TryGetValue(t.Name, out var list)) byName[t.Name] = list = new List<Type>();
                list.Add(t);
                touched.Add(list);
            }
        // The engine's own type wins; among the others the order is by assembly and full name, whatever the load order.
        foreach (var list in touched)
            list.Sort(static (a, b) =>
            {
                bool ea = a.Assembly == engine, eb = b.Assembly == engine;
                if (ea != eb) return ea ? -1 : 1;
                int c = string.CompareOrdinal(a.Assembly.GetName().Name, b.Assembly.GetName().Name);
                return c != 0 ? c : string.CompareOrdinal(a.FullName, b.FullName);
            });
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A native host has no reference lists: the call's refusal is caught and every assembly of ours is scanned; the native host finds every scene's components so in every golden run (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static bool ReferencesEngine(Assembly asm, string? engineName)
    {
        try
        {
            return asm.GetReferencedAssemblies().Any(r => r.Name == engineName);
        }
        catch (PlatformNotSupportedException)
        {
            // A natively compiled host keeps no reference lists: scan every assembly of ours instead.
            var name = asm.GetName().Name ?? "";
            return !(name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal));
        }
    }

    static IEnumerable<Type?> TypesOf(Assembly asm) => TypesIn(asm);

    static readonly Dictionary<Assembly, Type?[]> typesByAssembly = new();

    /// <summary>
    /// The types an assembly defines (null for one that cannot be loaded), listed once: a native
    /// build reads them from its metadata at every ask, which at start-up cost as much as
    /// listing them for the component names.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Components live in our assemblies, which the native publish keeps whole; types trimmed elsewhere are no components; every golden run boots its scenes so on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    public static IReadOnlyList<Type?> TypesIn(Assembly asm)
    {
        ArgumentNullException.ThrowIfNull(asm);
        lock (typesByAssembly)
        {
            if (typesByAssembly.TryGetValue(asm, out var known)) return known;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            catch (Exception) { types = Array.Empty<Type>(); }
            return typesByAssembly[asm] = types;
        }
    }
}
