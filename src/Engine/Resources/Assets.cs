namespace StreetChase.Engine;

/// <summary>Base of the small records that stand in for binary art (materials, textures, sounds ...).</summary>
public abstract class Asset
{
    /// <summary>The record's name (the file name without folder and extension unless the file says otherwise).</summary>
    public string Name { get; set; } = "";
    /// <summary>The resource path it was loaded from ("Audio/coin").</summary>
    public string Path { get; set; } = "";
    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A text resource (tables, translations); Bytes holds the raw file.</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; set; } = "";
    public byte[] Bytes { get; set; } = Array.Empty<byte>();
}

public sealed class Texture : Asset
{
    public int Width { get; set; }
    public int Height { get; set; }
}

public sealed class Sprite : Asset
{
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>The texture it is cut from, when any.</summary>
    public string Texture { get; set; } = "";
}

public sealed class AudioClip : Asset
{
    /// <summary>Length in seconds.</summary>
    public float Length { get; set; }
}

public sealed class Font : Asset
{
    public int Size { get; set; } = 14;
}
