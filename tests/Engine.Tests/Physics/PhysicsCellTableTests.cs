namespace StreetChase.Engine.Tests;

/// <summary>The static grid's cell table answers as a dictionary would, through growth and removals in crowded runs.</summary>
public class PhysicsCellTableTests
{
    [Theory]
    // seed, distinct keys drawn from, operations, start capacity
    [InlineData(1, 40, 20_000, 16)]
    [InlineData(2, 600, 40_000, 16)]
    [InlineData(3, 5_000, 60_000, 256)]
    public void Answers_as_a_dictionary_over_random_sets_and_removals(int seed, int spread, int operations, int capacity)
    {
        var rng = new SeededRandom(seed);
        var table = new CellTable(capacity);
        var expected = new Dictionary<long, int>();
        // Keys as the grid makes them: neighbouring cells, so home places crowd together.
        long Key() => ((long)(rng.Range(0, spread) + (1 << 20)) << 42) | ((long)(rng.Range(0, 3) + (1 << 20)) << 21) | (long)(rng.Range(0, spread) + (1 << 20));
        for (int op = 0; op < operations; op++)
        {
            long key = Key();
            int choice = rng.Range(0, 10);
            if (choice < 5)
            {
                int value = rng.Range(0, 1_000_000);
                table.Set(key, value);
                expected[key] = value;
            }
            else if (choice < 8)
                Assert.Equal(expected.Remove(key), table.Remove(key));
            else
            {
                bool found = table.TryGetValue(key, out int value);
                Assert.Equal(expected.TryGetValue(key, out int want), found);
                if (found) Assert.Equal(want, value);
            }
            Assert.Equal(expected.Count, table.Count);
            if (op % 997 == 0)
            {
                // Every key still there is found with its value after all the shifting.
                foreach (var (k, v) in expected)
                {
                    Assert.True(table.TryGetValue(k, out int got), $"key {k} lost after {op} operations");
                    Assert.Equal(v, got);
                }
            }
            if (op == operations / 2)
            {
                table.Clear();
                expected.Clear();
                Assert.False(table.TryGetValue(key, out _));
            }
        }
    }

    [Fact]
    public void Removing_keys_one_by_one_keeps_the_rest_findable()
    {
        // Few places, so most keys share runs.
        var table = new CellTable(16);
        var keys = new List<long>();
        for (long k = 0; k < 7; k++) { table.Set(k * 1_000_003, (int)k); keys.Add(k * 1_000_003); }
        for (int i = 0; i < keys.Count; i++)
        {
            Assert.True(table.Remove(keys[i]));
            Assert.False(table.TryGetValue(keys[i], out _));
            for (int j = i + 1; j < keys.Count; j++)
            {
                Assert.True(table.TryGetValue(keys[j], out int v));
                Assert.Equal(j, v);
            }
        }
        Assert.Equal(0, table.Count);
    }
}
