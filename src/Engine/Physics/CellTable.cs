using System.Runtime.CompilerServices;

namespace StreetChase.Engine;

/// <summary>
/// Grid cells to the first node of their chain: open addressing over two flat arrays (linear
/// probing, removal by shifting the run back, so no tombstones pile up). Keys are never negative.
/// The pairing loop looks up a few dozen cells a step; this costs a fraction of a dictionary look-up.
/// </summary>
internal sealed class CellTable
{
    const long Empty = -1;
    long[] keys;
    int[] values;
    int mask, count;

    public CellTable(int capacity = 256)
    {
        int size = 16;
        while (size < capacity) size <<= 1;
        keys = new long[size];
        values = new int[size];
        Array.Fill(keys, Empty);
        mask = size - 1;
    }

    public int Count => count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Hash(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> 33);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetValue(long key, out int value)
    {
        var k = keys;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            long at = k[i];
            if (at == key) { value = values[i]; return true; }
            if (at == Empty) { value = 0; return false; }
        }
    }

    /// <summary>Adds the key or gives it a new value.</summary>
    public void Set(long key, int value)
    {
        if ((count + 1) * 2 > keys.Length) Grow();
        int i = Hash(key) & mask;
        for (; ; i = (i + 1) & mask)
        {
            long at = keys[i];
            if (at == key) { values[i] = value; return; }
            if (at == Empty) break;
        }
        keys[i] = key;
        values[i] = value;
        count++;
    }

    public bool Remove(long key)
    {
        int i = Hash(key) & mask;
        for (; ; i = (i + 1) & mask)
        {
            long at = keys[i];
            if (at == key) break;
            if (at == Empty) return false;
        }
        // Close the gap: a later key of the run moves back into it unless its home lies after the gap.
        int gap = i;
        for (int j = (gap + 1) & mask; keys[j] != Empty; j = (j + 1) & mask)
        {
            int home = Hash(keys[j]) & mask;
            if (((j - home) & mask) >= ((j - gap) & mask))
            {
                keys[gap] = keys[j];
                values[gap] = values[j];
                gap = j;
            }
        }
        keys[gap] = Empty;
        count--;
        return true;
    }

    public void Clear()
    {
        if (count == 0) return;
        Array.Fill(keys, Empty);
        count = 0;
    }

    void Grow()
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new long[oldKeys.Length * 2];
        values = new int[keys.Length];
        Array.Fill(keys, Empty);
        mask = keys.Length - 1;
        for (int s = 0; s < oldKeys.Length; s++)
        {
            if (oldKeys[s] == Empty) continue;
            int i = Hash(oldKeys[s]) & mask;
            while (keys[i] != Empty) i = (i + 1) & mask;
            keys[i] = oldKeys[s];
            values[i] = oldValues[s];
        }
    }
}
