/*
 * Checks that ResetToFresh makes a used PMH_PathInfo equal to a newly built one, and that
 * StreetsFor keeps its copy while the streets stay the same and builds a matching one when they
 * change. Fields are found by reflection, so one added to the class is covered without changing
 * the tests: Junk alters them before the reset and Compare lists those that still differ after it.
 * Tables and Scratch hold the exceptions by field name, so renaming such a field means renaming it
 * there too.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

/// <summary>
/// A street copy set back to fresh (the surprise character's, kept from one appearance to the next)
/// against a new copy built from the same paths: every field, whatever the copy went through before.
/// </summary>
[Collection("Game")]
public sealed class StreetCopyResetTests
{
    /// <summary>Built from the paths and read-only afterwards: kept by the reset, so never scrambled (but still compared).</summary>
    static readonly HashSet<string> Tables = new()
    {
        "pointPos", "pointCount", "pathLength", "pathWidth", "pathLocation", "path_Shape_Type", "nAdjPaths_Frwd", "nAdjPaths_Rev",
        "nPathCount", "scenePaths", "builtRadius", "AnimationCurvesSpeed", "stretchLength", "neighbours", "neighboursRadius",
    };

    /// <summary>Scratch written before it is read (the kept copies' records, the search slots): neither scrambled nor compared.</summary>
    static readonly HashSet<string> Scratch = new() { "entrySlots", "neighbourScratch", "walkScratch", "StraightScratch", "curPathCopies", "records" };

    static Vector3 Z(float z) => new(0, 0, z);

    /// <summary>
    /// A and B run along z from 0 to 6 and from 8 to 14, and C leaves sideways at z = 7, so the
    /// three streets meet around z = 7 and have neighbours to find.
    /// </summary>
    static List<WaypointPath> Streets(StreetTestWorld w) => new()
    {
        w.Path("A_0_3_0_1", Z(0), Z(2), Z(4), Z(6)),
        w.Path("B_1_3_1_1", Z(8), Z(10), Z(12), Z(14)),
        w.Path("C_2_3_2_0", new Vector3(0, 0, 7), new Vector3(-3, 0, 7), new Vector3(-6, 0, 7)),
    };

    [Fact]
    public void A_copy_set_back_to_fresh_equals_a_new_one_in_every_field_whatever_was_changed()
    {
        using var w = new StreetTestWorld();
        var paths = Streets(w);
        var used = new PMH_PathInfo(paths);
        // Junk takes a real path because some fields hold a path, a transform or a scene object,
        // and it needs ones to put there.
        var junk = new Junk(paths[2]);
        junk.Scramble(used);
        // Guards against an empty proof: if few fields were changed, the reset would have had
        // little to undo.
        Assert.True(junk.Changed > 100, $"only {junk.Changed} fields were changed");

        used.ResetToFresh();

        var differences = new List<string>();
        Compare(new PMH_PathInfo(paths), used, "copy", differences);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    [Fact]
    public void A_copy_moved_along_the_streets_is_fresh_again_after_the_reset()
    {
        using var w = new StreetTestWorld();
        var paths = Streets(w);
        var used = new PMH_PathInfo(paths);
        used.PathInit(0, 1);
        used.findNearstPath(0, used.PointAt(0, 2), used.PointAt(0, 3), 0, true);
        used.AnimPoint = new Vector3(1, 2, 3);
        used.findPos(1, 3f, 0.4f);
        used.objDetInCurPath(1);
        // Makes sure the calls above really moved the copy off street 0; otherwise the reset would
        // hardly be tested.
        Assert.NotEqual(0, used.currentPathIndex);

        used.ResetToFresh();

        var differences = new List<string>();
        Compare(new PMH_PathInfo(paths), used, "copy", differences);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    [Fact]
    public void The_surprise_characters_copy_is_kept_only_while_the_streets_are_those_it_was_built_from()
    {
        using var w = new StreetTestWorld();
        var paths = Streets(w);
        var first = PMH_SurpriseAIplayer.StreetsFor(paths);
        Assert.Same(first, PMH_SurpriseAIplayer.StreetsFor(paths));
        // A different list holding the same path objects must still count as the same streets, so
        // the copy cannot be tied to the list instance.
        Assert.Same(first, PMH_SurpriseAIplayer.StreetsFor(paths.ToArray()));

        // The streets are given as functions so that a change is made after the kept copy has been
        // fetched, not while this array is built. Changes to shared objects or to the static
        // radius come with an undo.
        var changes = new (string what, Func<IReadOnlyList<WaypointPath>> streets, Action? undo)[]
        {
            ("a path fewer", () => paths.Take(2).ToList(), null),
            ("another path object", () => new List<WaypointPath> { paths[0], w.Path("B_1_3_1_1", Z(8), Z(10), Z(12), Z(14)), paths[2] }, null),
            ("a point moved", () => { paths[1].Points[2].Position = Z(12.5f); return paths; }, () => paths[1].Points[2].Position = Z(12)),
            ("another search radius", () => { PMH_Constants.nWAY_SEARCH_RADIUS += 3; return paths; }, () => PMH_Constants.nWAY_SEARCH_RADIUS -= 3),
        };
        foreach (var (what, streets, undo) in changes)
        {
            // Fetched again for each case, because the case before left behind a copy built from
            // its changed streets.
            var kept = PMH_SurpriseAIplayer.StreetsFor(paths);
            var given = streets();
            var copy = PMH_SurpriseAIplayer.StreetsFor(given);
            Assert.False(ReferenceEquals(kept, copy), what);
            var differences = new List<string>();
            // The reference copy must be built before the undo, while the moved point or the
            // larger radius is still in force.
            Compare(new PMH_PathInfo(given), copy, what, differences);
            Assert.True(differences.Count == 0, string.Join("\n", differences));
            undo?.Invoke();
        }
    }

    [Fact]
    public void Later_appearances_on_the_same_streets_allocate_nothing_for_the_copy()
    {
        using var w = new StreetTestWorld(withCity: true);
        var paths = w.World.Paths;
        var copy = PMH_SurpriseAIplayer.StreetsFor(paths);
        void Appear()
        {
            var s = PMH_SurpriseAIplayer.StreetsFor(paths);
            s.PathInit(3, 2);
            s.fDistFrmStrtPnt = 4f;
            s.speed = PMH_SurpriseAIplayer.RunnerSpeed;
        }
        // One run ahead of the count takes the one-time allocations, so the fifty that follow show
        // the lasting cost. The values written in Appear also give the next reset something to
        // clear.
        Appear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Appear();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(copy, PMH_SurpriseAIplayer.StreetsFor(paths));
    }

    // ---- every field by reflection -----------------------------------------------------------------

    static IEnumerable<FieldInfo> Fields(Type t)
    {
        // GetFields does not return the private fields of base classes, so the chain is climbed
        // class by class; DeclaredOnly keeps an inherited field from coming up twice.
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>Game types are compared and scrambled field by field; engine objects are compared by identity.</summary>
    static bool Deep(Type t) => t.IsClass && t != typeof(string) && t.Namespace == typeof(PMH_PathInfo).Namespace;

    /// <summary>Sets every field (but the tables and scratch) of a game object, and those of the game objects it holds, to another value.</summary>
    sealed class Junk(WaypointPath path)
    {
        /// <summary>
        /// Counts single fields, including those inside held game objects; a held object that is
        /// descended into does not count itself.
        /// </summary>
        public int Changed;

        public void Scramble(object o)
        {
            foreach (var f in Fields(o.GetType()))
            {
                // The names are matched at each depth, so a field with one of these names is
                // skipped inside held game objects as well.
                if (Tables.Contains(f.Name) || Scratch.Contains(f.Name)) continue;
                var v = f.GetValue(o);
                var t = f.FieldType;
                // A held game object is changed from within and stays in place; a null one falls
                // through to Other, which supplies an instance. The recursion does not remember
                // visited objects, so it relies on them not referring back to one another.
                if (Deep(t) && v != null) { Scramble(v); continue; }
                var other = Other(t, v);
                // Stops the test on a field type Other does not know, so that a new kind of field
                // cannot pass untested. Add a case to Other when this is thrown.
                if (other is null) throw new InvalidOperationException($"no other value for {o.GetType().Name}.{f.Name} ({t.Name})");
                // Arrays and collections are usually changed in place and come back as the same
                // object, so there is nothing to set.
                if (!ReferenceEquals(other, v)) f.SetValue(o, other);
                Changed++;
            }
        }

        object? Other(Type t, object? v)
        {
            if (t == typeof(int)) return (int)v! + 7;
            if (t == typeof(float)) return (float)v! + 1.5f;
            if (t == typeof(double)) return (double)v! + 2.5;
            if (t == typeof(bool)) return !(bool)v!;
            if (t == typeof(Vector3)) return (Vector3)v! + new Vector3(1, 2, 3);
            // A null string joined with "x" gives "x", so this case needs no null check.
            if (t == typeof(string)) return (string?)v + "x";
            if (t == typeof(WaypointPath)) return path;
            if (t.IsArray)
            {
                var a = (Array?)v;
                var e = t.GetElementType()!;
                // A null or empty array has no element to change, so it is replaced by one of
                // length 2 in each dimension, for instance 2 × 2 for rank two.
                if (a == null || a.Length == 0)
                {
                    var lengths = new int[t.GetArrayRank()];
                    Array.Fill(lengths, 2);
                    a = Array.CreateInstance(e, lengths);
                }
                // Each byte is set to 1, which makes a bool true and an int 16843009, whatever the
                // array's rank.
                if (e.IsPrimitive) for (int i = 0; i < Buffer.ByteLength(a); i++) Buffer.SetByte(a, i, 1);
                else
                {
                    // Other element types get one new element, at index 0 in each dimension; that
                    // is enough for Compare to find a difference.
                    var first = new int[a.Rank];
                    a.SetValue(Instance(e), first);
                }
                return a;
            }
            // Arrays are dealt with above because they implement IList too, and Add on an array
            // throws.
            if (v is IList list) { list.Add(Instance(t.GetGenericArguments()[0])); return list; }
            if (v is HashSet<int> set) { set.Add(42); return set; }
            if (v is Stack<PMH_ObjInfo> stack) { stack.Push(new PMH_ObjInfo()); return stack; }
            // Creates the object without running a constructor, so no arguments are needed; its
            // fields start at their defaults.
            if (Deep(t)) return RuntimeHelpers.GetUninitializedObject(t);
            return null;
        }

        object Instance(Type e)
        {
            if (e == typeof(int)) return 5;
            if (e == typeof(Transform)) return path.Points[0];
            if (e == typeof(SceneObject)) return path.Points[0].Object;
            if (e == typeof(PMH_ObjInfo)) return new PMH_ObjInfo(1, 0, 3f, 0f);
            return RuntimeHelpers.GetUninitializedObject(e);
        }
    }

    /// <summary>
    /// Walks both values side by side and adds a line for each difference instead of stopping at
    /// the first, so a failure names the fields together. The text in "at" grows with the depth, as
    /// in "copy.field[3]".
    /// </summary>
    static void Compare(object? expected, object? actual, string at, List<string> differences)
    {
        if (expected is null || actual is null)
        {
            if (!(expected is null && actual is null)) differences.Add($"{at}: {expected ?? "null"} vs {actual ?? "null"}");
            return;
        }
        // The runtime types must agree before the contents are looked at. Then arrays and other
        // collections go item by item, game classes field by field, structs and strings by Equals,
        // and other objects by reference.
        var t = expected.GetType();
        if (t != actual.GetType()) { differences.Add($"{at}: {t.Name} vs {actual.GetType().Name}"); return; }
        if (t.IsArray)
        {
            var a = (Array)expected;
            var b = (Array)actual;
            // CompareItems sees an array as one flat run of items, so a 2 × 3 and a 3 × 2 array
            // could look equal there; the dimensions are compared first.
            for (int d = 0; d < a.Rank; d++)
                if (a.GetLength(d) != b.GetLength(d)) { differences.Add($"{at}: dimension {d} {a.GetLength(d)} vs {b.GetLength(d)}"); return; }
            CompareItems(a, b, at, differences);
        }
        else if (expected is IEnumerable e && expected is not string)
            CompareItems(e, (IEnumerable)actual, at, differences);
        else if (Deep(t))
        {
            // The fields named in Tables are compared here although Junk leaves them alone, so a
            // reset that damaged them would show.
            foreach (var f in Fields(t))
                if (!Scratch.Contains(f.Name)) Compare(f.GetValue(expected), f.GetValue(actual), at + "." + f.Name, differences);
        }
        else if (t.IsValueType || t == typeof(string) ? !expected.Equals(actual) : !ReferenceEquals(expected, actual))
            differences.Add($"{at}: {expected} vs {actual}");
    }

    static void CompareItems(IEnumerable a, IEnumerable b, string at, List<string> differences)
    {
        var x = a.Cast<object?>().ToList();
        var y = b.Cast<object?>().ToList();
        // Differing counts are reported once and end the comparison, since the items would no
        // longer pair up. Otherwise order matters, also for stacks and sets, which are compared as
        // they enumerate.
        if (x.Count != y.Count) { differences.Add($"{at}: {x.Count} items vs {y.Count}"); return; }
        for (int i = 0; i < x.Count; i++) Compare(x[i], y[i], $"{at}[{i}]", differences);
    }
}
