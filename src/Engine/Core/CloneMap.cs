using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;

namespace StreetChase.Engine;

/// <summary>Maps objects and components of a copied tree to their copies.</summary>
public sealed class CloneMap
{
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => map[original] = copy;

    internal void Clear() => map.Clear();

    /// <summary>The copy of a reference inside the copied tree, or the reference itself when it points outside.</summary>
    public T Redirect<T>(T value) where T : class? => value != null && map.TryGetValue(value, out var c) ? (T)c : value;

    internal object? RedirectObject(object? value) => value != null && map.TryGetValue(value, out var c) ? c : value;
}

/// <summary>
/// Copies a component's fields into another of its type. The copier of each type is built once
/// (fields read and written by generated code), so a copy costs no reflection.
/// </summary>
static class ComponentCopier
{
    delegate void Copier(Component source, Component target, CloneMap map);

    static readonly Dictionary<(Type, bool), Copier> copiers = new();

    // A natively compiled host cannot emit code; tests make a thread copy the same way.
    [ThreadStatic] internal static bool ByReflection;
    static bool Reflecting => ByReflection || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported;
    static readonly Dictionary<Type, Func<Component>> factories = new();
    static readonly Dictionary<Type, Func<IList>> listFactories = new();
    static readonly MethodInfo copyValue = typeof(ComponentCopier).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static List<FieldInfo> FieldsOf(Type t)
    {
        var list = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Component) && c != typeof(Behaviour); c = c.BaseType)
            foreach (var fi in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (fi.GetCustomAttribute<NotCopiedAttribute>() == null) list.Add(fi);
        return list;
    }

    static Copier CopierOf(Type t)
    {
        lock (copiers)
        {
            bool reflect = Reflecting;
            if (copiers.TryGetValue((t, reflect), out var c)) return c;
            return copiers[(t, reflect)] = reflect ? ReflectionCopier(FieldsOf(t)) : Build(t);
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Emitted only where dynamic code is supported; the native host copies by reflection instead, in every golden run it replays (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static Copier Build(Type t)
    {
        var fields = FieldsOf(t);
        var method = new DynamicMethod("Copy_" + t.Name, null, [typeof(Component), typeof(Component), typeof(CloneMap)], typeof(ComponentCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                // References into the copied tree are redirected; lists and arrays are copied.
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, copyValue);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (Copier)method.CreateDelegate(typeof(Copier));
    }

    /// <summary>The same copy through reflection, for a natively compiled host that cannot emit code.</summary>
    static Copier ReflectionCopier(List<FieldInfo> fields)
    {
        var all = fields.ToArray();
        return (source, target, map) =>
        {
            foreach (var f in all)
            {
                object? v = f.GetValue(source);
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) v = CopyValue(v, map);
                f.SetValue(target, v);
            }
        };
    }

    /// <summary>A new component of the type, made by a constructor call built once per type.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    public static Component Create(Type t)
    {
        Func<Component>? make;
        lock (factories)
        {
            if (!factories.TryGetValue(t, out make))
            {
                var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                make = ctor == null
                    ? () => (Component)Activator.CreateInstance(t, nonPublic: true)!
                    : Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
                factories[t] = make;
            }
        }
        return make();
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The element types are those of our components' members, which the native publish keeps and compiles; every golden run replays it on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static IList NewList(Type t)
    {
        Func<IList>? make;
        lock (listFactories)
        {
            if (!listFactories.TryGetValue(t, out make))
                listFactories[t] = make = Expression.Lambda<Func<IList>>(Expression.New(t)).Compile();
        }
        return make();
    }

    public static void CopyFields(Component source, Component target, CloneMap map) => CopierOf(source.GetType())(source, target, map);

    enum Kind { Shared, Redirected, ValueArray, ReferenceArray, List }

    // What a value of each run-time type needs when copied, worked out once per type.
    static readonly Dictionary<Type, Kind> kinds = new();

    static Kind KindOf(Type t)
    {
        lock (kinds)
        {
            if (kinds.TryGetValue(t, out var k)) return k;
            if (typeof(SceneObject) == t || typeof(Transform) == t || typeof(Component).IsAssignableFrom(t)) k = Kind.Redirected;
            else if (t.IsArray)
            {
                bool values = t.GetElementType()!.IsValueType;
                bool flat = t.GetArrayRank() == 1;
                // Flat arrays are copied (their references redirected); grids of references are
                // copied as they are, grids of values shared, as copies always did.
                k = values ? (flat ? Kind.ValueArray : Kind.Shared) : (flat ? Kind.ReferenceArray : Kind.ValueArray);
            }
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) k = Kind.List;
            else k = Kind.Shared;
            return kinds[t] = k;
        }
    }

    internal static object? CopyValue(object? v, CloneMap map)
    {
        if (v == null || v is string) return v;
        switch (KindOf(v.GetType()))
        {
            case Kind.Redirected: return map.RedirectObject(v);
            case Kind.ValueArray: return ((Array)v).Clone();
            case Kind.ReferenceArray:
                {
                    var copy = (object?[])((Array)v).Clone();
                    for (int i = 0; i < copy.Length; i++) copy[i] = CopyValue(copy[i], map);
                    return copy;
                }
            case Kind.List:
                {
                    var list = (IList)v;
                    var copy = NewList(v.GetType());
                    for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], map));
                    return copy;
                }
            default: return v;
        }
    }
}

/// <summary>
/// Puts a component used before back into the state a new copy (or a new component) would have,
/// filling its lists and arrays in place: what lets a <see cref="CopyPool"/> hand out a copy again
/// without allocating. A type qualifies when a new one of it holds no object of its own besides
/// empty lists (those are emptied in place).
/// </summary>
static class ComponentReuse
{
    delegate void Filler(Component from, Component to, CloneMap map);

    sealed class Plan
    {
        public Component Pristine = null!;
        /// <summary>Why a used one cannot stand for a copy of the type (null: it can).</summary>
        public string? NotAsCopy;
        /// <summary>Why a used one cannot stand for a new one of the type (null: it can).</summary>
        public string? NotAsNew;
        public Filler Copied = null!, Run = null!, All = null!;
    }

    static readonly Dictionary<(Type, bool), Plan> plans = new();
    static readonly CloneMap NoMap = new();

    static bool Reflecting => ComponentCopier.ByReflection || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported;

    static Plan PlanOf(Type t)
    {
        lock (plans)
        {
            bool reflect = Reflecting;
            if (plans.TryGetValue((t, reflect), out var p)) return p;
            return plans[(t, reflect)] = Make(t, reflect);
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static Plan Make(Type t, bool reflect)
    {
        var copied = new List<FieldInfo>();
        var run = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Component) && c != typeof(Behaviour); c = c.BaseType)
            foreach (var fi in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                (fi.GetCustomAttribute<NotCopiedAttribute>() == null ? copied : run).Add(fi);
        var pristine = ComponentCopier.Create(t);
        var plan = new Plan { Pristine = pristine };
        // A copy's own copying must be the one reuse repeats.
        var copyFrom = t.GetMethod(nameof(Component.CopyFrom), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Component), typeof(CloneMap)])!;
        var reuseFrom = t.GetMethod(nameof(Component.ReuseFrom), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Component), typeof(CloneMap)])!;
        if (copyFrom.DeclaringType != typeof(Component) && !copyFrom.DeclaringType!.IsAssignableFrom(reuseFrom.DeclaringType))
            plan.NotAsCopy = $"{t.Name} copies itself its own way";
        plan.NotAsCopy ??= OwnObjects(run, pristine);
        var all = new List<FieldInfo>(copied);
        all.AddRange(run);
        plan.NotAsNew = OwnObjects(all, pristine);
        plan.Copied = reflect ? Reflected(copied) : Emitted(t, copied);
        plan.Run = reflect ? Reflected(run) : Emitted(t, run);
        plan.All = reflect ? Reflected(all) : Emitted(t, all);
        return plan;
    }

    /// <summary>Why a new component's fields cannot be given to a used one (an object of its own that is no empty list), or null.</summary>
    static string? OwnObjects(List<FieldInfo> fields, Component pristine)
    {
        foreach (var f in fields)
        {
            if (f.FieldType.IsValueType)
            {
                if (HoldsReferences(f.FieldType)) return $"{f.DeclaringType!.Name}.{f.Name} holds references";
                continue;
            }
            var v = f.GetValue(pristine);
            if (v == null || v is string) continue;
            if (v is IList { Count: 0 } && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>)) continue;
            return $"{f.DeclaringType!.Name}.{f.Name} is an object of a new one's own";
        }
        return null;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static bool HoldsReferences(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return false;
        if (!t.IsValueType) return true;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (HoldsReferences(f.FieldType)) return true;
        return false;
    }

    /// <summary>Why a used component of the type cannot become a copy again, or null when it can.</summary>
    public static string? WhyNotAsCopy(Type t) => PlanOf(t).NotAsCopy;

    /// <summary>Why a used component of the type cannot become a new one again, or null when it can.</summary>
    public static string? WhyNotAsNew(Type t) => PlanOf(t).NotAsNew;

    /// <summary>Makes target what a copy of source would be: its own run-time state as a new one's, its settings copied.</summary>
    public static void AsCopy(Component source, Component target, CloneMap map)
    {
        var plan = PlanOf(target.GetType());
        plan.Run(plan.Pristine, target, NoMap);
        plan.Copied(source, target, map);
    }

    /// <summary>Makes target what a new component of its type would be.</summary>
    public static void AsNew(Component target)
    {
        var plan = PlanOf(target.GetType());
        plan.All(plan.Pristine, target, NoMap);
    }

    static readonly MethodInfo intoObject = typeof(ComponentReuse).GetMethod(nameof(Into), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo intoList = typeof(ComponentReuse).GetMethod(nameof(ListInto), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo intoArray = typeof(ComponentReuse).GetMethod(nameof(ArrayInto), BindingFlags.Static | BindingFlags.NonPublic)!;

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Emitted only where dynamic code is supported; the native host copies by reflection instead, in every golden run it replays (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "Emitted only where dynamic code is supported; the native host copies by reflection instead, in every golden run it replays (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static Filler Emitted(Type t, List<FieldInfo> fields)
    {
        var method = new DynamicMethod("Reuse_" + t.Name, null, [typeof(Component), typeof(Component), typeof(CloneMap)], typeof(ComponentReuse).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            var owner = f.DeclaringType!;
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, owner);
            if (f.FieldType.IsValueType || f.FieldType == typeof(string))
            {
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldfld, f);
            }
            else
            {
                // What the target holds now, what the source holds, the map: the helper fills in place where it can.
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldarg_2);
                var ft = f.FieldType;
                if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                    il.Emit(OpCodes.Call, intoList.MakeGenericMethod(ft.GetGenericArguments()[0]));
                else if (ft.IsSZArray)
                    il.Emit(OpCodes.Call, intoArray.MakeGenericMethod(ft.GetElementType()!));
                else
                {
                    il.Emit(OpCodes.Call, intoObject);
                    il.Emit(OpCodes.Castclass, ft);
                }
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (Filler)method.CreateDelegate(typeof(Filler));
    }

    static Filler Reflected(List<FieldInfo> fields)
    {
        var all = fields.ToArray();
        return (source, target, map) =>
        {
            foreach (var f in all)
            {
                object? v = f.GetValue(source);
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) v = Into(f.GetValue(target), v, map);
                f.SetValue(target, v);
            }
        };
    }

    /// <summary>The value a copy holds for value, reusing current (a list or array the target owns) where it can.</summary>
    static object? Into(object? current, object? value, CloneMap map)
    {
        if (value == null || value is string || current == null || ReferenceEquals(current, value) || current.GetType() != value.GetType())
            return ComponentCopier.CopyValue(value, map);
        if (value is Array { Rank: 1 } from && current is Array to && from.Length == to.Length)
        {
            if (from.GetType().GetElementType()!.IsValueType) Array.Copy(from, to, from.Length);
            else for (int i = 0; i < from.Length; i++) to.SetValue(ComponentCopier.CopyValue(from.GetValue(i), map), i);
            return to;
        }
        if (value is IList list && current is IList into && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            into.Clear();
            for (int i = 0; i < list.Count; i++) into.Add(ComponentCopier.CopyValue(list[i], map));
            return into;
        }
        return ComponentCopier.CopyValue(value, map);
    }

    static List<T>? ListInto<T>(List<T>? current, List<T>? value, CloneMap map)
    {
        if (value == null || current == null || ReferenceEquals(current, value) || value.GetType() != typeof(List<T>) || current.GetType() != typeof(List<T>))
            return (List<T>?)ComponentCopier.CopyValue(value, map);
        current.Clear();
        if (typeof(T).IsValueType) current.AddRange(value);
        else for (int i = 0; i < value.Count; i++) current.Add((T)ComponentCopier.CopyValue(value[i], map)!);
        return current;
    }

    static T[]? ArrayInto<T>(T[]? current, T[]? value, CloneMap map)
    {
        if (value == null || current == null || ReferenceEquals(current, value) || current.Length != value.Length || current.GetType() != value.GetType())
            return (T[]?)ComponentCopier.CopyValue(value, map);
        if (typeof(T).IsValueType) Array.Copy(value, current, value.Length);
        else for (int i = 0; i < value.Length; i++) current[i] = (T)ComponentCopier.CopyValue(value[i], map)!;
        return current;
    }
}

/// <summary>Marks a field that a copy of the object must not take over (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
