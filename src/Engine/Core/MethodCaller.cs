using System.Globalization;
using System.Reflection;

namespace StreetChase.Engine;

/// <summary>Calls methods of behaviours by name, the way buttons, invocations and messages do.</summary>
public static class MethodCaller
{
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static MethodInfo[] Candidates(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var m)) return m;
        var list = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var mi in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (mi.Name == name && mi.GetParameters().Length <= 1 && !mi.IsGenericMethodDefinition) list.Add(mi);
        return cache[(type, name)] = list.ToArray();
    }

    /// <summary>Whether the type has a method of that name taking no argument or one.</summary>
    public static bool Has(Type type, string name) => Candidates(type, name).Length > 0;

    /// <summary>
    /// Calls the method; with an argument, an overload whose parameter takes it (whole numbers,
    /// reals, texts and flags are converted from text). Returns false when nothing fits.
    /// </summary>
    public static bool Call(object target, string name, object? argument, bool warn)
    {
        var methods = Candidates(target.GetType(), name);
        MethodInfo? chosen = null; object?[]? args = null;
        foreach (var mi in methods)
        {
            var ps = mi.GetParameters();
            if (argument == null && ps.Length == 0) { chosen = mi; args = Array.Empty<object?>(); break; }
            if (argument != null && ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out var conv)) { chosen = mi; args = new[] { conv }; break; }
        }
        if (chosen == null && argument == null)
            foreach (var mi in methods)
            {
                var ps = mi.GetParameters();
                if (ps.Length == 1 && ps[0].HasDefaultValue) { chosen = mi; args = new[] { ps[0].DefaultValue }; break; }
            }
        if (chosen == null)
        {
            if (warn) Log.Warning($"No method '{name}'{(argument == null ? "" : $"({argument})")} on {target.GetType().Name}" + (target is Component c ? $" of '{c.Object?.Name}'" : ""));
            return false;
        }
        try { chosen.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    static bool TryConvert(object value, Type to, out object? result)
    {
        result = null;
        if (to.IsInstanceOfType(value)) { result = value; return true; }
        var s = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (to == typeof(string)) { result = s; return true; }
        if (to == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { result = i; return true; }
        if (to == typeof(float) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { result = f; return true; }
        if (to == typeof(double) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) { result = d; return true; }
        if (to == typeof(bool) && bool.TryParse(s, out var b)) { result = b; return true; }
        if (to.IsEnum && Enum.TryParse(to, s, out var e)) { result = e; return true; }
        return false;
    }
}
