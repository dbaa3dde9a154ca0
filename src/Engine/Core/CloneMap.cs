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

    static object? CopyValue(object? v, CloneMap map)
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

/// <summary>Marks a field that a copy of the object must not take over (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
