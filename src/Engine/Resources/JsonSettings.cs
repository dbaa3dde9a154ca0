using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace StreetChase.Engine;

/// <summary>
/// A component that reads its settings itself instead of having its fields set by name.
/// </summary>
public interface IJsonConfigurable
{
    /// <summary>
    /// settings is the component's whole entry of the object tree file (its "type" included);
    /// file names the resource file for messages.
    /// </summary>
    void Configure(JsonElement settings, ResourceStore resources, string file);
}

/// <summary>
/// Sets public fields and settable properties from a JSON object, the way object tree files
/// configure components: numbers, flags, texts, enums by name, vectors as arrays, rotations as
/// three angles or four numbers, colours as "#RRGGBB[AA]" or arrays, arrays and lists, nested
/// records as objects and resources by path. Names ignore case; unknown names are errors.
/// </summary>
public static class JsonSettings
{
    /// <summary>
    /// Sets target's members from the keys of settings, skipping ignoredKeys. Problems throw a
    /// <see cref="ResourceFormatException"/> "&lt;file&gt;: &lt;context&gt;key '...': ...".
    /// </summary>
    public static void Apply(object target, JsonElement settings, ResourceStore resources, string file, string context = "", params string[] ignoredKeys)
    {
        ArgumentNullException.ThrowIfNull(target);
        try { ApplyMembers(target, target.GetType(), settings, resources, "", ignoredKeys); }
        catch (SettingError e) { throw e.ToFormat(file, context); }
    }

    /// <summary>One value converted to type (see the class summary for what each type takes).</summary>
    public static object? Read(JsonElement value, Type type, ResourceStore resources, string file, string context = "")
    {
        try { return Convert(value, type, resources, ""); }
        catch (SettingError e) { throw e.ToFormat(file, context); }
    }

    public static T? Read<T>(JsonElement value, ResourceStore resources, string file, string context = "") =>
        (T?)Read(value, typeof(T), resources, file, context);

    // ---- inside ------------------------------------------------------------------------------

    /// <summary>A problem at a key below the object being read; turned into a format error with the file and context.</summary>
    internal sealed class SettingError(string key, string problem) : Exception(problem)
    {
        public string Key { get; } = key;
        public string Problem { get; } = problem;

        public ResourceFormatException ToFormat(string file, string context) =>
            new(Key.Length == 0 ? $"{file}: {context}{Problem}" : $"{file}: {context}key '{Key}': {Problem}");
    }

    internal sealed class Slot(string name, MemberInfo member, Action<object, object?> set)
    {
        Type? type;

        public string Name { get; } = name;
        /// <summary>The member's type, read on first use: a native build resolves it slowly, and most members are never set from a file.</summary>
        public Type Type => type ??= TypeOf(member);
        public Action<object, object?> Set { get; } = set;
    }

    static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    sealed class SlotMap
    {
        public readonly Dictionary<string, Slot> Exact = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Slot> AnyCase = new(StringComparer.OrdinalIgnoreCase);

        public Slot? Find(string key) => Exact.TryGetValue(key, out var s) ? s : AnyCase.GetValueOrDefault(key);
    }

    static readonly Dictionary<Type, SlotMap> slotCache = new();
    static readonly object gate = new();

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static SlotMap SlotsOf(Type type)
    {
        lock (gate)
        {
            if (slotCache.TryGetValue(type, out var map)) return map;
            map = new SlotMap();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            // Component's own members (Object, Enabled ...) are run-time state, not settings.
            static bool Own(MemberInfo m) => m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Behaviour);
            foreach (var f in type.GetFields(flags))
                if (!f.IsInitOnly && Own(f)) Add(map, new Slot(f.Name, f, Setter(type, f)));
            foreach (var p in type.GetProperties(flags))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && Own(p))
                    Add(map, new Slot(p.Name, p, Setter(type, p)));
            return slotCache[type] = map;
        }

        static void Add(SlotMap map, Slot s)
        {
            map.Exact.TryAdd(s.Name, s);
            map.AnyCase.TryAdd(s.Name, s);
        }
    }

    internal static Slot? FindSlot(Type type, string key) => SlotsOf(type).Find(key);

    /// <summary>
    /// A setter for a member, built on its first use (most members of most types are never set
    /// from a file), so setting it costs no reflection.
    /// </summary>
    static Action<object, object?> Setter(Type owner, MemberInfo member)
    {
        Action<object, object?>? compiled = null;
        return (target, value) => (compiled ??= Compile())(target, value);

        Action<object, object?> Compile()
        {
            // Value-type owners (records set in place) fall back to reflection: their boxes must change.
            if (owner.IsValueType || member.DeclaringType == null || member.DeclaringType.IsValueType)
                return member is FieldInfo f ? f.SetValue : ((PropertyInfo)member).SetValue;
            // A native build has no compiler for the expression and would interpret it, several times
            // slower than reflection there; a setter's own exception comes out unwrapped either way.
            if (!RuntimeFeature.IsDynamicCodeCompiled)
                return member is FieldInfo field ? field.SetValue
                    : (target, value) => ((PropertyInfo)member).SetValue(target, value, BindingFlags.DoNotWrapExceptions, null, null, null);
            var t = Expression.Parameter(typeof(object), "t");
            var v = Expression.Parameter(typeof(object), "v");
            var target = Expression.Convert(t, member.DeclaringType);
            Expression place = member is FieldInfo fi ? Expression.Field(target, fi) : Expression.Property(target, (PropertyInfo)member);
            var body = Expression.Assign(place, Expression.Convert(v, TypeOf(member)));
            return Expression.Lambda<Action<object, object?>>(body, t, v).Compile();
        }
    }

    /// <summary>
    /// A component entry converted once: values that cannot change (numbers, texts, vectors,
    /// resources ...) are kept and set as they are; lists, arrays and records are converted again
    /// for every copy, so each copy gets its own.
    /// </summary>
    internal sealed class Plan
    {
        readonly (Slot slot, object? value, JsonElement raw, string key, bool fresh)[] steps;

        Plan((Slot, object?, JsonElement, string, bool)[] steps) => this.steps = steps;

        public static Plan For(Type type, JsonElement obj, ResourceStore resources, IReadOnlyCollection<string> ignoredKeys)
        {
            if (obj.ValueKind != JsonValueKind.Object)
                throw new SettingError("", $"expected an object of settings, found {Describe(obj)}");
            var slots = SlotsOf(type);
            var list = new List<(Slot, object?, JsonElement, string, bool)>();
            foreach (var p in obj.EnumerateObject())
            {
                var name = JsonNames.Of(p);
                if (Ignored(name, ignoredKeys)) continue;
                var slot = slots.Find(name) ?? throw new SettingError(name, $"{type.Name} has no field or property of that name");
                var value = Convert(p.Value, slot.Type, resources, name);
                bool fresh = value != null && !Immutable(value.GetType());
                // The entry comes from a file the store keeps, parsed for good: no copy is needed.
                list.Add((slot, fresh ? null : value, p.Value, name, fresh));
            }
            return new Plan(list.ToArray());
        }

        static bool Immutable(Type t) =>
            t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(JsonElement)
            || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color)
            || IsResourceType(t);

        public void Apply(object target, ResourceStore resources)
        {
            foreach (var (slot, value, raw, key, fresh) in steps)
                slot.Set(target, fresh ? Convert(raw, slot.Type, resources, key) : value);
        }
    }

    /// <summary>
    /// Sets the members named by the keys of obj on target; with a null target the values are
    /// only converted, which checks a file without building anything.
    /// </summary>
    internal static void ApplyMembers(object? target, Type type, JsonElement obj, ResourceStore resources, string prefix, IReadOnlyCollection<string> ignoredKeys)
    {
        if (obj.ValueKind != JsonValueKind.Object)
            throw new SettingError(prefix, $"expected an object of settings, found {Describe(obj)}");
        var slots = SlotsOf(type);
        foreach (var p in obj.EnumerateObject())
        {
            var name = JsonNames.Of(p);
            if (Ignored(name, ignoredKeys)) continue;
            string key = prefix.Length == 0 ? name : prefix + "." + name;
            var slot = slots.Find(name) ?? throw new SettingError(key, $"{type.Name} has no field or property of that name");
            var value = Convert(p.Value, slot.Type, resources, key);
            if (target != null) slot.Set(target, value);
        }
    }

    static bool Ignored(string key, IReadOnlyCollection<string> ignoredKeys)
    {
        // The readers pass arrays: walked without an enumerator, as every key of every file asks.
        if (ignoredKeys is string[] keys)
        {
            foreach (var k in keys) if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
        foreach (var k in ignoredKeys) if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal static bool IsResourceType(Type t) =>
        typeof(Asset).IsAssignableFrom(t) || t == typeof(AnimatorController) || t == typeof(ObjectTemplate);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The element types are those of our components' members, which the native publish keeps and compiles; every golden run replays it on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    internal static object? Convert(JsonElement v, Type t, ResourceStore resources, string key)
    {
        var under = Nullable.GetUnderlyingType(t);
        if (under != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, under, resources, key);
        if (t == typeof(JsonElement)) return v.Clone();
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType) return null;
            throw new SettingError(key, $"null is not {Expected(t)}");
        }

        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(key, t, v);
        if (t == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(key, t, v) };
        if (t == typeof(float)) return Finite((float)Number(v, key, t), v, key);
        if (t == typeof(double)) return Number(v, key, t);
        if (t == typeof(decimal))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDecimal(out var dec) ? dec : throw Wrong(key, t, v);
        if (IsInteger(t)) return Integer(v, t, key);
        if (t.IsEnum) return EnumValue(v, t, key);
        if (t == typeof(Vector2)) { Span<float> f = stackalloc float[2]; Floats(v, key, t, f, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { Span<float> f = stackalloc float[3]; Floats(v, key, t, f, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { Span<float> f = stackalloc float[4]; Floats(v, key, t, f, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) return Rotation(v, key);
        if (t == typeof(Color)) return Colour(v, key);
        if (IsResourceType(t)) return Resource(v, t, resources, key);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var items = Items(v, t.GetElementType()!, resources, key, t);
            var array = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (ListElement(t) is { } element)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in Items(v, element, resources, key, t)) list.Add(item);
            return list;
        }
        if (DictionaryValue(t) is { } valueType)
        {
            if (v.ValueKind != JsonValueKind.Object) throw Wrong(key, t, v);
            var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
            foreach (var p in v.EnumerateObject()) dict[p.Name] = Convert(p.Value, valueType, resources, key + "." + p.Name);
            return dict;
        }
        if (IsPlainRecord(t)) return Nested(v, t, resources, key);
        throw new SettingError(key, $"a {t.Name} cannot be set from a file");
    }

    static double Number(JsonElement v, string key, Type t)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Wrong(key, t, v);
        // A number too large for a double reads as infinity; nothing downstream can use it.
        double d = v.GetDouble();
        return double.IsFinite(d) ? d : throw new SettingError(key, $"{v.GetRawText()} is not a finite number");
    }

    /// <summary>A value that fits a double may still be too large for a float.</summary>
    static float Finite(float f, JsonElement v, string key) =>
        float.IsFinite(f) ? f : throw new SettingError(key, $"{v.GetRawText()} is not a finite number (too large)");

    static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    static object Integer(JsonElement v, Type t, string key)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Wrong(key, t, v);
        try
        {
            if (t == typeof(ulong)) return v.TryGetUInt64(out var u) ? u : throw Wrong(key, t, v);
            if (!v.TryGetInt64(out var n)) throw Wrong(key, t, v);
            return System.Convert.ChangeType(n, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw new SettingError(key, $"{v.GetRawText()} is out of range for {t.Name}"); }
    }

    static object EnumValue(JsonElement v, Type t, string key)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            var name = s.Trim();
            // A digit string would parse as any number; enums are written by name.
            if (name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-'
                && Enum.TryParse(t, name, ignoreCase: true, out var e) && (flags || Enum.IsDefined(t, e!)))
                return e!;
            throw new SettingError(key, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
        {
            var e = Enum.ToObject(t, n);
            if (flags || Enum.IsDefined(t, e)) return e;
            throw new SettingError(key, $"{n} is not a value of {t.Name}");
        }
        throw Wrong(key, t, v);
    }

    /// <summary>An array of length (or orLength) numbers read into f; returns how many.</summary>
    static int Floats(JsonElement v, string key, Type t, Span<float> f, int length, int orLength = -1)
    {
        int count = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : -1;
        if (count < 0 || (count != length && count != orLength))
            throw new SettingError(key, $"expected {Expected(t)}, found {Describe(v)}");
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw new SettingError(key, $"expected {Expected(t)}, found {Describe(v)}");
            f[i++] = Finite((float)Number(item, key, t), item, key);
        }
        return count;
    }

    internal static Quaternion Rotation(JsonElement v, string key)
    {
        Span<float> f = stackalloc float[4];
        return Floats(v, key, typeof(Quaternion), f, 3, 4) == 3 ? MathX.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    internal static Color Colour(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var c) && v.GetString()!.TrimStart().StartsWith('#')
                ? c : throw new SettingError(key, $"'{v.GetString()}' is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        Span<float> f = stackalloc float[4];
        int count = Floats(v, key, typeof(Color), f, 3, 4);
        return new Color(f[0], f[1], f[2], count == 4 ? f[3] : 1f);
    }

    static object Resource(JsonElement v, Type t, ResourceStore resources, string key)
    {
        if (v.ValueKind != JsonValueKind.String) throw Wrong(key, t, v);
        var path = v.GetString()!;
        return resources.Load(t, path) ?? throw new SettingError(key, $"{t.Name} resource '{path}' not found");
    }

    static List<object?> Items(JsonElement v, Type element, ResourceStore resources, string key, Type listType)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(key, listType, v);
        var items = new List<object?>(v.GetArrayLength());
        int i = 0;
        foreach (var item in v.EnumerateArray()) items.Add(Convert(item, element, resources, $"{key}[{i++}]"));
        return items;
    }

    static Type? ListElement(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)
            ? t.GetGenericArguments()[0] : null;
    }

    static Type? DictionaryValue(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        return (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string)
            ? args[1] : null;
    }

    static bool IsPlainRecord(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsPointer && !t.IsGenericTypeDefinition
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t)
        && t != typeof(SceneObject) && t != typeof(Transform) && t != typeof(World) && t != typeof(object)
        && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    /// <summary>
    /// A nested record: made with its parameterless constructor, then its members set by name.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj); the nested records of the canvases' bindings and the animators' clips are made here in every run, every golden run among them, on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too), in the level sweep and in the crawl.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj); the nested records of the canvases' bindings and the animators' clips are made here in every run, every golden run among them, on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too), in the level sweep and in the crawl.")]
    static object Nested(JsonElement v, Type t, ResourceStore resources, string key)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Wrong(key, t, v);
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null)
            throw new SettingError(key, $"{t.Name} has no parameterless constructor, so it cannot be set from a file");
        var obj = Activator.CreateInstance(t)!;
        ApplyMembers(obj, t, v, resources, key, Array.Empty<string>());
        return obj;
    }

    static SettingError Wrong(string key, Type t, JsonElement v) => new(key, $"expected {Expected(t)}, found {Describe(v)}");

    static string Expected(Type t)
    {
        if (t == typeof(string)) return "a text";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (IsInteger(t)) return "a whole number";
        if (t.IsEnum) return $"a {t.Name} name";
        if (t == typeof(Vector2)) return "an array of 2 numbers";
        if (t == typeof(Vector3)) return "an array of 3 numbers";
        if (t == typeof(Vector4)) return "an array of 4 numbers";
        if (t == typeof(Quaternion)) return "an array of 3 angles or 4 numbers";
        if (t == typeof(Color)) return "a colour \"#RRGGBB[AA]\" or an array of 3 or 4 numbers";
        if (IsResourceType(t)) return $"the resource path of a {t.Name}";
        if (t.IsArray || ListElement(t) != null) return "an array";
        return $"an object for {t.Name}";
    }

    static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return v.ValueKind switch
        {
            JsonValueKind.String => $"the text {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.True or JsonValueKind.False => $"the flag {raw}",
            JsonValueKind.Array => $"the array {raw}",
            JsonValueKind.Object => $"the object {raw}",
            JsonValueKind.Null => "null",
            _ => raw,
        };
    }
}
