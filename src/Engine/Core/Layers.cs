namespace StreetChase.Engine;

/// <summary>
/// The 32 named layers, in a fixed order. The first five are the engine's own; the game names
/// the rest through the text resource "Config/Layers" (one name per line, slots 8 upwards).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    static readonly string?[] names = new string?[Count];

    static Layers() => Reset();

    public static void Reset()
    {
        Array.Clear(names);
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    public static void Define(int index, string name)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"layer {index} is outside 0..31");
        names[index] = name;
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Count ? names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) { int i = NameToLayer(n); if (i >= 0) mask |= 1 << i; }
        return mask;
    }

    public const int Everything = -1;

    /// <summary>Reads "Config/Layers" when it exists: each non-empty line names the next slot from 8.</summary>
    internal static void LoadFrom(ResourceStore resources)
    {
        var text = resources.LoadText("Config/Layers");
        if (text == null) return;
        int slot = 8;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (slot >= Count) { Log.Warning("Config/Layers names more than 24 layers; the rest are ignored"); break; }
            names[slot++] = line;
        }
    }
}
