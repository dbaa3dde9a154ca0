/*
 * Uses reflection to check that a reset brings the game's class-wide state back to its start
 * values. One test looks for types that hold changeable static fields but have no ResetStatics,
 * and another compares the resets declared in the assembly with the list in GameStatics, order
 * included. The last plays a scripted minute and compares two text snapshots of the static fields,
 * one taken before and one after a reset. Snapshot gathers the fields and Describe turns each
 * value into text, so a difference can be read straight from the failure message.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using StreetChase.Engine;
using Xunit.Abstractions;

namespace StreetChase.Game.Tests;

/// <summary>The game's class-wide state goes back to its start values on a reset, after any play.</summary>
[Collection("Game")]
public sealed class StaticStateTests : IDisposable
{
    /// <summary>
    /// DeclaredOnly lists a field under the type that declares it, so an inherited static is not
    /// counted again for a derived type.
    /// </summary>
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    readonly ITestOutputHelper output;

    public StaticStateTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// xUnit calls this after each test, so a clock fixed by the scripted run does not reach the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        UtcClock.Reset();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// A type whose name holds '&lt;' cannot have been declared in source under that name, so it is
    /// left out along with enums and interfaces.
    /// </summary>
    static IEnumerable<Type> GameTypes() =>
        typeof(GameStatics).Assembly.GetTypes().Where(t => !t.Name.Contains('<') && !t.IsEnum && !t.IsInterface);

    /// <summary>
    /// Only fields written out in the source count. The hidden field behind an auto-property has a
    /// '&lt;' in its name and is therefore passed over.
    /// </summary>
    static bool IsCompilerMade(MemberInfo m) => m.Name.Contains('<') || m.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute));

    // Read-only fixed tables are arrays; a read-only list, set or dictionary is there to be filled.
    static bool IsMutableHolder(Type t) =>
        t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t) && !t.Name.StartsWith("IReadOnly", StringComparison.Ordinal);

    /// <summary>Class-wide fields a game can change: not constants, and read-only ones only when they hold a growing collection.</summary>
    static IEnumerable<FieldInfo> MutableStatics(Type t) =>
        t.GetFields(Statics).Where(f => !f.IsLiteral && !IsCompilerMade(f) && (!f.IsInitOnly || IsMutableHolder(f.FieldType)));

    /// <summary>
    /// The reset must be static, take no parameters and be declared by the type itself, as an
    /// inherited one does not count. Nested types are searched too, at any depth, so a class is
    /// covered when its reset sits in a nested holder.
    /// </summary>
    static bool HasReset(Type t) =>
        t.GetMethod("ResetStatics", Statics, Type.EmptyTypes) != null || t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).Any(HasReset);

    // The one cache that is the same for every game: the list of resets itself.
    static readonly HashSet<string> SameForEveryGame = new(StringComparer.Ordinal) { "GameStatics.resetters" };

    [Fact]
    public void Every_type_with_class_wide_state_has_a_reset()
    {
        var missing = new List<string>();
        int counted = 0;
        foreach (var t in GameTypes())
        {
            // A holder type nested in a class resets its owner's fields; the owner counts as having one.
            var owner = t;
            while (owner.DeclaringType != null && !HasReset(owner)) owner = owner.DeclaringType;
            foreach (var f in MutableStatics(t))
            {
                string name = t.Name + "." + f.Name;
                if (SameForEveryGame.Contains(name)) continue;
                counted++;
                // The walk above stops at the nearest enclosing type with a reset or at the
                // outermost type, so the field is reported only when no type on that path has one.
                if (!HasReset(owner)) missing.Add(name);
            }
        }
        // This floor guards the filters: if they matched almost nothing, the list of missing
        // resets would be empty and the test would pass without checking anything.
        Assert.True(counted > 100, $"only {counted} class-wide fields found");
        Assert.True(missing.Count == 0, "no reset for: " + string.Join(", ", missing));
    }

    // Also in the Debug build, whose tester panels have resets of their own.
    [Fact]
    [Trait("Build", "Debug")]
    public void The_listed_resets_are_every_reset_the_assembly_declares_in_the_order_of_the_class_names()
    {
        // What a reset-all must call: every parameterless static ResetStatics of the game's classes,
        // ordered by the declaring class's full name.
        var declared = typeof(GameStatics).Assembly.GetTypes()
            .Select(t => t.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes))
            .Where(m => m != null && !m.ContainsGenericParameters)
            .Cast<MethodInfo>()
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .Select(m => m.DeclaringType!.FullName + "." + m.Name)
            .ToList();
        // The listed side keeps the order of GameStatics and is not sorted, because the order is
        // part of what is compared.
        var listed = GameStatics.Resetters.Select(d => d.Method.DeclaringType!.FullName + "." + d.Method.Name).ToList();
        Assert.True(declared.Count > 100, $"only {declared.Count} resets found");
        // The message names resets missing from the list and extra ones. When both sides hold the
        // same names it says that only the order differs.
        Assert.True(declared.SequenceEqual(listed),
            "GameStatics' list differs from the declared resets:\n" +
            string.Join("\n", declared.Except(listed).Select(n => "  missing " + n).Concat(listed.Except(declared).Select(n => "  extra " + n))) +
            (declared.ToHashSet().SetEquals(listed) ? "  (same resets, another order)" : ""));
        // A null target means the delegate points at a static method and carries no object along
        // with it.
        Assert.All(GameStatics.Resetters, d => Assert.Null(d.Target));
    }

    [Fact]
    public void The_map_models_names_are_constants()
    {
        // IsLiteral is true for a const but false for a static readonly field, so loosening one of
        // these names to a field fails here.
        foreach (var name in new[] { nameof(MapAPI.sDBName), nameof(MapAPI.kCurrentCameraPosIndex), nameof(MapAPI.kUNLOCKLEVELPOINT) })
            Assert.True(typeof(MapAPI).GetField(name, Statics)!.IsLiteral, name);
    }

    [Fact]
    public void A_scripted_minute_through_several_screens_leaves_nothing_behind_after_a_reset()
    {
        // The clock is fixed before the reset, here and after the run, so a start value taken from
        // the time is the same in both snapshots.
        UtcClock.Fix(GameBoot.Now);
        GameStatics.ResetAll();
        var start = Snapshot();

        using (var run = new HeroRun())
        {
            UtcClock.Fix(GameBoot.Now);
            var seen = new List<string>();
            void Screen(ScreenModes mode, float seconds)
            {
                PMH_GameView.setScreenMode((int)mode);
                seen.Add(mode.ToString());
                // Time passes in whole frames at 60 a second, so 10 seconds are 600 frames.
                for (int i = 0, n = (int)(seconds * 60); i < n; i++) run.Frame();
            }

            // Each entry starts with its time in seconds. Going by the lengths of the screens
            // below, the swipes, the key and the tilt from 21 to 35 fall in the game screen, which
            // lasts from 20 to 45.
            run.Play("0.5 tap 160 240; 11 tap 40 440; 16 tap 280 40; 21 swipe left; 23 swipe up; 25 swipe right; " +
                     "27 swipe down; 30 swipe left; 33 key left; 35 tilt 0.3 0 -1; 50 key escape; 55 tap 160 100");
            Screen(ScreenModes.Screen_HomeScreen, 10);
            Screen(ScreenModes.Screen_PurchaseScreen, 5);
            Screen(ScreenModes.Screen_MapScreen, 5);
            PMH_GameView.setScreenMode((int)ScreenModes.Screen_GameScreen);
            run.StartOn(25, 1, 6f);
            // The loop is enabled only for the 25 seconds of the game screen and switched off
            // before the game-over screen.
            run.Loop.Enabled = true;
            Screen(ScreenModes.Screen_GameScreen, 25);
            run.Loop.Enabled = false;
            Screen(ScreenModes.Screen_GameOverScreen, 5);
            Screen(ScreenModes.Screen_HomeScreen, 10);

            // The screens add up to 10+5+5+25+5+10 = 60 seconds. The limit is a little lower
            // because adding up float frame times does not land exactly on 60.
            Assert.True(run.World.Clock.Time >= 59.9f);
            Assert.True(run.Loop.Paths.Count > 0);
            output.WriteLine("screens: " + string.Join(", ", seen));
            // The run changed class-wide state, or the check below would prove nothing.
            Assert.NotEqual(start, Snapshot());
        }

        UtcClock.Fix(GameBoot.Now);
        GameStatics.ResetAll();
        var after = Snapshot();

        // Both snapshots walk the same types and fields, so each key of the first is also in the
        // second.
        var changed = start.Keys.Where(k => start[k] != after[k]).Select(k => $"{k}: {start[k]} -> {after[k]}").ToList();
        Assert.True(changed.Count == 0, "not back at the start after a reset:\n" + string.Join("\n", changed));
    }

    // ---- a readable picture of every class-wide value ---------------------------------------------

    static Dictionary<string, string> Snapshot()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in GameTypes())
        {
            // A generic type without its type arguments has no static field values that reflection
            // could read.
            if (t.ContainsGenericParameters) continue;
            // Read-only fields are included here, unlike in MutableStatics, because the contents
            // of a read-only array or object can still change.
            foreach (var f in t.GetFields(Statics))
            {
                if (f.IsLiteral || IsCompilerMade(f)) continue;
                string name = t.FullName + "." + f.Name;
                if (SameForEveryGame.Contains(t.Name + "." + f.Name)) continue;
                // Each field gets its own set of seen objects, so its text does not depend on
                // which fields were described before it. Three levels of nesting are followed.
                all[name] = Describe(f.GetValue(null), 3, new HashSet<object>(ReferenceEqualityComparer.Instance));
            }
        }
        return all;
    }

    /// <summary>
    /// Simple values are written out at any depth, while objects and collections are opened only as
    /// long as depth lasts. The seen set holds the objects already opened, by reference, so a cycle
    /// ends instead of going round.
    /// </summary>
    static string Describe(object? v, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            // The "R" format and the invariant culture give text that stands for the exact value,
            // whatever the machine's language.
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case Enum or bool or char: return v.ToString()!;
            case IFormattable x when v.GetType().IsPrimitive || v is decimal or DateTime or TimeSpan or Guid:
                return x.ToString(null, CultureInfo.InvariantCulture);
            case Type type: return "type " + type.Name;
            case Delegate del: return "delegate " + del.Method.DeclaringType?.Name + "." + del.Method.Name;
            // Scene objects, components and worlds are told by type only. A field left pointing at
            // one still differs from null, without the whole scene being written out.
            case Engine.SceneObject or Engine.Component or World: return v.GetType().Name;
        }
        var t = v.GetType();
        if (depth == 0) return t.Name;
        // Objects of other libraries (serialiser options, connections) are told by their type only.
        bool ours = t.Assembly == typeof(GameStatics).Assembly || t.Assembly == typeof(World).Assembly
                    || (t.IsValueType && t.Namespace == "System.Numerics");
        // Collections of other libraries are still listed item by item. Value types of
        // System.Numerics count as the game's own, so a vector shows its numbers and not just its
        // type name.
        if (!ours && v is not IEnumerable) return t.Name;
        // A boxed value type is a new object each time, so its reference says nothing and it is
        // not recorded. The mark "(again)" also appears for an object that is merely shared within
        // the field.
        if (!t.IsValueType && !seen.Add(v)) return t.Name + " (again)";
        var sb = new StringBuilder();
        if (v is IEnumerable items)
        {
            sb.Append(t.Name).Append('[');
            int n = 0;
            foreach (var item in items)
            {
                if (n++ > 0) sb.Append(", ");
                sb.Append(Describe(item, depth - 1, seen));
            }
            return sb.Append(']').ToString();
        }
        sb.Append(t.Name).Append('{');
        bool first = true;
        // Reflection on a derived type does not return the private fields of its base types, so
        // each level is asked for its own. The result reads like Name{a=1, b=2}.
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(Instance | BindingFlags.DeclaredOnly))
            {
                if (!first) sb.Append(", ");
                first = false;
                sb.Append(f.Name).Append('=').Append(Describe(f.GetValue(v), depth - 1, seen));
            }
        return sb.Append('}').ToString();
    }
}
