using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace StreetChase.Engine;

/// <summary>Calls methods of behaviours by name, the way buttons, invocations and messages do.</summary>
public static class MethodCaller
{
    /// <summary>A method that can be called by name, with what a call needs worked out once.</summary>
    internal sealed class Candidate(MethodInfo method)
    {
        public readonly MethodInfo Method = method;
        public readonly ParameterInfo? Parameter = method.GetParameters() is { Length: 1 } ps ? ps[0] : null;
        Action<object, object?>? invoke;

        public Type? ParameterType => Parameter?.ParameterType;

        /// <summary>Calls it without reflection once the call is compiled, so frequent calls (invocations, clip events) allocate nothing.</summary>
        public void Invoke(object target, object? argument) => (invoke ??= Compile(Method, Parameter))(target, argument);

        // The last few arguments converted for it: a clip event passes the same text every time,
        // and converting it again would box a new number each call. Each slot is one object, so a
        // reader on another world's thread sees a whole answer or none.
        sealed record Converted(string From, object? To, bool Fits);
        const int Kept = 4;
        readonly Converted?[] kept = new Converted?[Kept];
        int next;

        public bool Convert(object argument, out object? result)
        {
            // Only texts are kept: they cannot change under the kept answer.
            if (argument is not string text) return TryConvert(argument, ParameterType!, out result);
            for (int i = 0; i < Kept; i++)
                if (kept[i] is { } k && ReferenceEquals(k.From, text)) { result = k.To; return k.Fits; }
            bool ok = TryConvert(argument, ParameterType!, out result);
            int slot = next;
            kept[slot] = new Converted(text, result, ok);
            next = (slot + 1) % Kept;
            return ok;
        }
    }

    static readonly Dictionary<(Type, string), Candidate[]> cache = new();

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Named in our scenes and templates: the native publish keeps our assemblies whole (TrimmerRootAssembly in Play.csproj), and every golden run replays this path on the native host (scripts/native-check.sh in .ci/run; the level sweep and the crawl run on the native host too).")]
    static Candidate[] Candidates(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var m)) return m;
        var list = new List<Candidate>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var mi in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (mi.Name == name && mi.GetParameters().Length <= 1 && !mi.IsGenericMethodDefinition) list.Add(new Candidate(mi));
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
        if (!Choose(Candidates(target.GetType(), name), argument, out var chosen, out var arg))
        {
            if (warn) Log.Warning($"No method '{name}'{(argument == null ? "" : $"({argument})")} on {target.GetType().Name}" + (target is Component c ? $" of '{c.Object?.Name}'" : ""));
            return false;
        }
        chosen.Invoke(target, arg);
        return true;
    }

    /// <summary>
    /// What <see cref="Call"/> with that name and argument calls on an object of the type, chosen
    /// and converted once (a clip event calls the same method with the same argument every time);
    /// null when nothing fits.
    /// </summary>
    public static PreparedCall? Prepare(Type type, string name, object? argument) =>
        Choose(Candidates(type, name), argument, out var chosen, out var arg) ? new PreparedCall(chosen, arg) : null;

    /// <summary>A method of a type and the argument converted for it.</summary>
    public sealed class PreparedCall
    {
        readonly Candidate method;
        readonly object? argument;

        internal PreparedCall(Candidate method, object? argument) { this.method = method; this.argument = argument; }

        /// <summary>Calls it on target, an object of the type it was prepared for.</summary>
        public void Invoke(object target) => method.Invoke(target, argument);
    }

    /// <summary>
    /// The first overload that takes the argument (converted), or with none the one without a
    /// parameter, else one whose parameter has a default.
    /// </summary>
    static bool Choose(Candidate[] methods, object? argument, [NotNullWhen(true)] out Candidate? chosen, out object? arg)
    {
        chosen = null; arg = null;
        foreach (var c in methods)
        {
            var p = c.ParameterType;
            if (argument == null && p == null) { chosen = c; return true; }
            if (argument != null && p != null && c.Convert(argument, out var conv)) { chosen = c; arg = conv; return true; }
        }
        if (argument == null)
            foreach (var c in methods)
                if (c.Parameter is { HasDefaultValue: true } p) { chosen = c; arg = p.DefaultValue; return true; }
        return false;
    }

    /// <summary>(target, argument) => ((Declaring)target).Method((Parameter)argument), the result dropped.</summary>
    static Action<object, object?> Compile(MethodInfo method, ParameterInfo? parameter)
    {
        var type = parameter?.ParameterType;
        if (method.DeclaringType == null || method.ContainsGenericParameters || type is { IsByRef: true } or { IsPointer: true } or { IsByRefLike: true })
            return (target, argument) => InvokeByReflection(method, target, parameter == null ? null : new[] { argument });
        var t = Expression.Parameter(typeof(object), "target");
        var a = Expression.Parameter(typeof(object), "argument");
        var self = Expression.Convert(t, method.DeclaringType);
        Expression call;
        if (type == null) call = Expression.Call(self, method);
        else
        {
            // As reflection does: no argument for a value parameter is its default.
            Expression value = type.IsValueType
                ? Expression.Condition(Expression.Equal(a, Expression.Constant(null)), Expression.Default(type), Expression.Convert(a, type))
                : Expression.Convert(a, type);
            call = Expression.Call(self, method, value);
        }
        return Expression.Lambda<Action<object, object?>>(call, t, a).Compile();
    }

    static void InvokeByReflection(MethodInfo method, object target, object?[]? args)
    {
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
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
