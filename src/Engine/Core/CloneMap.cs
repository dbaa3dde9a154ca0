using System.Collections;
using System.Reflection;

namespace StreetChase.Engine;

/// <summary>Maps objects and components of a copied tree to their copies.</summary>
public sealed class CloneMap
{
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of a reference inside the copied tree, or the reference itself when it points outside.</summary>
    public T Redirect<T>(T value) where T : class? => value != null && map.TryGetValue(value, out var c) ? (T)c : value;

    internal object? RedirectObject(object? value) => value != null && map.TryGetValue(value, out var c) ? c : value;
}

static class ComponentCopier
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Component) && c != typeof(Behaviour); c = c.BaseType)
            foreach (var fi in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (fi.GetCustomAttribute<NotCopiedAttribute>() == null) list.Add(fi);
        return fieldCache[t] = list.ToArray();
    }

    public static void CopyFields(Component source, Component target, CloneMap map)
    {
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), map));
    }

    static object? CopyValue(object? v, CloneMap map)
    {
        switch (v)
        {
            case null: return null;
            case SceneObject or Component or Transform: return map.RedirectObject(v);
            case string: return v;
            case Array a when !a.GetType().GetElementType()!.IsValueType || a.Rank == 1:
                {
                    var copy = (Array)a.Clone();
                    if (a.Rank == 1 && !a.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
            default: return v;
        }
    }
}

/// <summary>Marks a field that a copy of the object must not take over (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
