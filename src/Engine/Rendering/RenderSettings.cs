namespace StreetChase.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>The scene's fog (off by default).</summary>
public sealed class FogSettings
{
    float density = 0.01f;

    public bool Enabled { get; set; }
    public Color Colour { get; set; } = Grey;
    public FogMode Mode { get; set; } = FogMode.ExponentialSquared;
    /// <summary>Linear fog: where it begins and where it hides everything.</summary>
    public float StartDistance { get; set; }
    public float EndDistance { get; set; } = 300f;
    /// <summary>Exponential fog's thickness (not below 0).</summary>
    public float Density { get => density; set => density = float.IsNaN(value) ? 0f : Math.Max(0f, value); }

    static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>The fog as it stands now, for a snapshot.</summary>
    public FogState State => new(Enabled, Colour, Mode, StartDistance, EndDistance, Density);
}

/// <summary>Fog values at one moment.</summary>
public readonly record struct FogState(bool Enabled, Color Colour, FogMode Mode, float StartDistance, float EndDistance, float Density)
{
    /// <summary>How much fog covers a point at that distance: 0 clear to 1 hidden (0 when fog is off).</summary>
    public float Amount(float distance)
    {
        if (!Enabled) return 0f;
        float d = Math.Max(0f, distance);
        float clear = Mode switch
        {
            FogMode.Linear => EndDistance > StartDistance ? (EndDistance - d) / (EndDistance - StartDistance) : (d < EndDistance ? 1f : 0f),
            FogMode.Exponential => MathF.Exp(-Density * d),
            _ => MathF.Exp(-(Density * d) * (Density * d)),
        };
        return 1f - Math.Clamp(clear, 0f, 1f);
    }
}

/// <summary>One quality level: what the phone spends on drawing (data for a view; nothing here draws).</summary>
public sealed record QualityLevel(string Name, float ShadowDistance = 40f, int AntiAliasing = 0, int TextureLimit = 0, float LodBias = 1f);

/// <summary>A change of quality level, for tests.</summary>
public readonly record struct QualityChange(int Frame, int From, int To, bool ExpensiveChanges);

/// <summary>The quality levels (from <see cref="WorldOptions.QualityLevels"/>) and the one in use.</summary>
public sealed class QualitySettings
{
    readonly World world;
    readonly QualityLevel[] levels;
    readonly List<QualityChange> changes = new();

    static readonly IReadOnlyList<QualityLevel> defaults = Array.AsReadOnly(new[]
    {
        new QualityLevel("High", ShadowDistance: 40f, AntiAliasing: 2, TextureLimit: 0, LodBias: 1f),
        new QualityLevel("Medium", ShadowDistance: 20f, AntiAliasing: 0, TextureLimit: 1, LodBias: 0.7f),
        new QualityLevel("Low", ShadowDistance: 0f, AntiAliasing: 0, TextureLimit: 2, LodBias: 0.4f),
    });

    /// <summary>Three levels when the options give none: "High", "Medium", "Low".</summary>
    public static IReadOnlyList<QualityLevel> DefaultLevels => defaults;

    internal QualitySettings(World world, IReadOnlyList<QualityLevel>? levels)
    {
        this.world = world;
        this.levels = levels is { Count: > 0 } ? levels.ToArray() : defaults.ToArray();
    }

    public IReadOnlyList<QualityLevel> Levels => levels;
    public int Count => levels.Length;
    /// <summary>The index of the level in use (0 at start).</summary>
    public int Level { get; private set; }
    public QualityLevel Current => levels[Level];
    public string Name => Current.Name;

    /// <summary>Every change of level, oldest first.</summary>
    public IReadOnlyList<QualityChange> Changes => changes;

    /// <summary>
    /// Uses another level; an index outside the levels is taken to the nearest one with a warning.
    /// applyExpensiveChanges is noted in <see cref="Changes"/> (a view may hold back costly changes).
    /// </summary>
    public void SetLevel(int level, bool applyExpensiveChanges = true)
    {
        int to = Math.Clamp(level, 0, levels.Length - 1);
        if (to != level) Log.Warning($"Quality level {level} does not exist; {to} ('{levels[to].Name}') is used");
        if (to == Level) return;
        changes.Add(new QualityChange(world.Clock.FrameCount, Level, to, applyExpensiveChanges));
        Level = to;
    }

    /// <summary>The index of the level of that name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < levels.Length; i++) if (string.Equals(levels[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public void ClearLog() => changes.Clear();
}
