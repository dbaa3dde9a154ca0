namespace StreetChase.Engine;

/// <summary>
/// How a surface is drawn: named colour, float and texture properties. Loaded materials are shared
/// by everything that uses their path; a renderer's <see cref="Renderer.Material"/> gives a copy of
/// its own to change one object alone.
/// </summary>
/// <remarks>
/// A material record: <c>{ "kind": "material", "colour": "#ff000080", "mainTexture": "Textures/brick",
/// "shader": "Unlit", "colours": { "_EmissionColor": "#ffffff" }, "floats": { "_Glossiness": 0.5 },
/// "textures": { "_BumpMap": "Textures/brickNormal" } }</c>. A material has exactly the properties
/// its record gives or that were set later (see <see cref="HasProperty"/>).
/// </remarks>
public sealed class Material : Asset
{
    /// <summary>The main colour's property name (<see cref="Colour"/>).</summary>
    public const string ColourProperty = "_Color";
    /// <summary>The main texture's property name (<see cref="MainTexture"/>).</summary>
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material() { }

    /// <summary>
    /// A copy of source with every property, named "&lt;name&gt; (Instance)" (a copy of a copy keeps
    /// the name and the original it came from).
    /// </summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Source != null ? source.Name : source.Name + " (Instance)";
        Path = source.Path;
        CopyPropertiesFrom(source);
        Source = source.Source ?? source;
    }

    /// <summary>The loaded or made material this one is a copy of (null when it is no copy).</summary>
    public Material? Source { get; }

    public string Shader { get; set; } = "";

    /// <summary>Counts every change of a property, so a view can tell when to take the values again.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color"); white (no tint) when the material has none.</summary>
    public Color Colour { get => GetColour(ColourProperty); set => SetColour(ColourProperty, value); }

    /// <summary>The main texture ("_MainTex"), if any.</summary>
    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    /// <summary>Named colours of the record ("colours"); setting adds to them.</summary>
    public IReadOnlyDictionary<string, Color> Colours
    {
        get => colours;
        set { foreach (var (k, v) in value) SetColour(k, v); }
    }

    /// <summary>Named numbers of the record ("floats"); setting adds to them.</summary>
    public IReadOnlyDictionary<string, float> Floats
    {
        get => floats;
        set { foreach (var (k, v) in value) SetFloat(k, v); }
    }

    /// <summary>Named textures of the record ("textures", resource paths); setting adds to them.</summary>
    public IReadOnlyDictionary<string, Texture?> Textures
    {
        get => textures;
        set { foreach (var (k, v) in value) SetTexture(k, v); }
    }

    /// <summary>Whether the material has a colour, float or texture property of that name.</summary>
    public bool HasProperty(string name) =>
        name != null && (colours.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name));

    /// <summary>The named colour; white when there is none.</summary>
    public Color GetColour(string name) => colours.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColour(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        colours[name] = value;
        Version++;
    }

    /// <summary>The named number; 0 when there is none.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
        Version++;
    }

    /// <summary>The named texture; null when there is none.</summary>
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = value;
        Version++;
    }

    /// <summary>Takes over every property and the shader of source (its own properties are dropped first).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        colours.Clear();
        floats.Clear();
        textures.Clear();
        foreach (var (k, v) in source.colours) colours[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        Shader = source.Shader;
        Version++;
    }
}
