using System.Collections;
using System.Reflection;
using StreetChase.Engine;
using StreetChase.Play;
using StreetChase.PlayerBot;

namespace StreetChase.Game.Tests;

/// <summary>
/// A long session through the host (the whole ten-robber chase of its golden run) watched from
/// inside: every collection the engine's systems keep is counted every few game seconds, and none may
/// grow with play time. A ring keeps at most its capacity; any other collection may not be much larger
/// in the last third of the chase than it ever was in the first.
/// </summary>
[Collection("Game")]
public sealed class LongSessionTests
{
    static string Root => Path.Combine(AppContext.BaseDirectory, "GoldenRuns");

    sealed class Census : IHostPlayer
    {
        public readonly List<(double Time, Dictionary<string, int> Sizes)> Samples = new();
        public readonly List<string> OverCapacity = new();
        public readonly HashSet<string> Rings = new();
        double next = double.NaN;

        public void BeforeFrame(World world, double now, ScriptedInput script)
        {
            // From the moment the run is on screen, every 10 game seconds.
            if (double.IsNaN(next))
            {
                if (PMH_GameView.nScreenMode == (int)ScreenModes.Screen_GameScreen) next = now;
                else return;
            }
            if (now < next) return;
            next = now + 10;
            var sizes = new Dictionary<string, int>();
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            Walk(world, "World", sizes, seen, 0);
            Samples.Add((now, sizes));
        }

        void Walk(object owner, string path, Dictionary<string, int> sizes, HashSet<object> seen, int depth)
        {
            if (!seen.Add(owner) || depth > 4) return;
            for (var type = owner.GetType(); type != null && type != typeof(object); type = type.BaseType)
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsValueType || field.FieldType == typeof(string)) continue;
                    var value = field.GetValue(owner);
                    if (value == null) continue;
                    string at = path + "." + field.Name;
                    if (IsRing(value, out int count, out int capacity))
                    {
                        Rings.Add(at);
                        if (count > capacity) OverCapacity.Add($"{at}: {count} of {capacity}");
                        continue;
                    }
                    if (value is Array array) { sizes[at] = array.Length; continue; }
                    if (value is ICollection collection) { sizes[at] = collection.Count; continue; }
                    if (CountOf(value) is int n) { sizes[at] = n; continue; }
                    // Into the engine's own helpers, not into the scene's objects and components.
                    if (value.GetType().Assembly == typeof(World).Assembly && value is not SceneObject and not Component and not Transform and not Delegate)
                        Walk(value, at, sizes, seen, depth + 1);
                }
        }

        static bool IsRing(object value, out int count, out int capacity)
        {
            count = capacity = 0;
            var t = value.GetType();
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(Ring<>)) return false;
            count = (int)t.GetProperty("Count")!.GetValue(value)!;
            capacity = (int)t.GetProperty("Capacity")!.GetValue(value)!;
            return true;
        }

        static int? CountOf(object value)
        {
            foreach (var i in value.GetType().GetInterfaces())
                if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IReadOnlyCollection<>))
                    return (int)i.GetProperty("Count")!.GetValue(value)!;
            return null;
        }
    }

    [Fact]
    public void No_engine_collection_grows_with_play_time_over_a_whole_chase()
    {
        var run = GoldenRun.Load(Path.Combine(Root, "chase-ten-robbers"));
        var args = new List<string>(run.Args) { "--input", run.ReadInput() };
        var census = new Census();
        var host = new Host(HostOptions.Parse(args.ToArray()), TextWriter.Null, TextWriter.Null) { Player = census };
        Assert.Equal(0, host.Run());

        Assert.Empty(census.OverCapacity);
        Assert.True(census.Samples.Count >= 30, $"only {census.Samples.Count} samples: the chase was short");
        int third = census.Samples.Count / 3;
        var early = census.Samples.Take(third).ToList();
        var late = census.Samples.Skip(census.Samples.Count - third).ToList();
        var grown = new List<string>();
        foreach (var name in census.Samples[^1].Sizes.Keys)
        {
            int before = early.Max(s => s.Sizes.GetValueOrDefault(name));
            int after = late.Max(s => s.Sizes.GetValueOrDefault(name));
            // Storage that doubles once more, or a few more items in play, is no growth with time.
            if (after > before * 2 + 64) grown.Add($"{name}: at most {before} early in the chase, {after} late");
        }
        Assert.True(grown.Count == 0, "collections growing with play time:\n" + string.Join("\n", grown));
        // The census reached into the systems: physics' lists, and the audio and effect records as rings.
        Assert.Contains(census.Samples[^1].Sizes.Keys, k => k.StartsWith("World.<Physics>", StringComparison.Ordinal));
        Assert.Contains("World.<Audio>k__BackingField.played", census.Rings);
        Assert.Contains("World.<Rendering>k__BackingField.log", census.Rings);
    }
}
