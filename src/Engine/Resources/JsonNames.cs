using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace StreetChase.Engine;

/// <summary>
/// The key names of resource files as shared texts. The files repeat a few hundred keys tens of
/// thousands of times ("type", "position", "m_Text" ...): reading each as a new text was a large
/// part of what start-up allocated. Names are found by their bytes as the file has them, so a
/// known name costs neither a text nor a conversion.
/// </summary>
internal static class JsonNames
{
    /// <summary>Names beyond this many (per thread) are read as new texts: files from outside could hold any number.</summary>
    const int MaxNames = 4096;
    const int MaxNameBytes = 128;

    // Each thread its own table: resources are read on one thread at a time, and no lock is taken.
    [ThreadStatic] static Table? table;

    /// <summary>The property's name, the same text as <see cref="JsonProperty.Name"/>.</summary>
    public static string Of(JsonProperty p)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(p);
        // Escaped or unusual names are left to the reader itself.
        if (raw.Length > MaxNameBytes || raw.IndexOf((byte)'\\') >= 0) return p.Name;
        return (table ??= new Table()).Find(raw) ?? p.Name;
    }

    /// <summary>Open addressing on the name's bytes; never more than half full.</summary>
    sealed class Table
    {
        byte[]?[] keys = new byte[]?[256];
        string?[] names = new string?[256];
        int count;

        public string? Find(ReadOnlySpan<byte> raw)
        {
            uint hash = 2166136261;
            foreach (byte b in raw) hash = (hash ^ b) * 16777619;
            int mask = keys.Length - 1;
            for (int i = (int)(hash & (uint)mask); ; i = (i + 1) & mask)
            {
                var key = keys[i];
                if (key == null) break;
                if (raw.SequenceEqual(key)) return names[i];
            }
            if (count >= MaxNames || !Utf8.IsValid(raw)) return null;
            if (2 * (count + 1) > keys.Length) Grow();
            var name = Encoding.UTF8.GetString(raw);
            Put(raw.ToArray(), name, hash);
            count++;
            return name;
        }

        void Put(byte[] key, string name, uint hash)
        {
            int mask = keys.Length - 1;
            int i = (int)(hash & (uint)mask);
            while (keys[i] != null) i = (i + 1) & mask;
            keys[i] = key;
            names[i] = name;
        }

        void Grow()
        {
            var oldKeys = keys;
            var oldNames = names;
            keys = new byte[]?[oldKeys.Length * 2];
            names = new string?[oldKeys.Length * 2];
            for (int i = 0; i < oldKeys.Length; i++)
            {
                if (oldKeys[i] is not { } key) continue;
                uint hash = 2166136261;
                foreach (byte b in key) hash = (hash ^ b) * 16777619;
                Put(key, oldNames[i]!, hash);
            }
        }
    }
}
