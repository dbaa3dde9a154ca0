using System.Collections;

namespace StreetChase.Engine;

/// <summary>The newest items up to a capacity, oldest first; storage grows as items come, up to the capacity, so a record kept for a whole session stays bounded.</summary>
public sealed class Ring<T>(int capacity) : IReadOnlyList<T>
{
    T[] items = new T[Math.Min(capacity, 64)];
    int start, count, capacity = capacity;

    public int Count => count;

    public int Capacity
    {
        get => capacity;
        set
        {
            if (value == capacity) return;
            int keep = Math.Min(count, value);
            var next = new T[Math.Max(Math.Min(value, Math.Max(keep, 64)), 1)];
            for (int i = 0; i < keep; i++) next[i] = this[count - keep + i];
            items = next; start = 0; count = keep; capacity = value;
        }
    }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(start + index) % items.Length];
        }
    }

    public void Add(T e)
    {
        if (count < items.Length) { items[(start + count) % items.Length] = e; count++; return; }
        if (items.Length < capacity)
        {
            // Full storage below the capacity: grow (the lines are in order from start).
            var next = new T[Math.Min(capacity, items.Length * 2)];
            for (int i = 0; i < count; i++) next[i] = items[(start + i) % items.Length];
            items = next; start = 0;
            items[count++] = e;
            return;
        }
        items[start] = e;
        start = (start + 1) % items.Length;
    }

    public void Clear()
    {
        Array.Clear(items);
        start = count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
