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
    string? text = "";
    byte[]? undecoded;
    Func<byte[], string>? decode;

    /// <summary>The file's text; a store's file is decoded when it is first asked for (JSON files are read from their bytes).</summary>
    public string Text
    {
        get => text ??= decode!(undecoded!);
        set { text = value; decode = null; undecoded = null; }
    }

    public byte[] Bytes { get; set; } = Array.Empty<byte>();

    /// <summary>Bytes whose text is made by decode when it is first asked for.</summary>
    internal static TextAsset Decoded(byte[] bytes, Func<byte[], string> decode) =>
        new() { Bytes = bytes, text = null, undecoded = bytes, decode = decode };
}

public sealed class Texture : Asset
{
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>R, G, B, A bytes (RGBA32), row by row from the bottom row up; empty until pixels are set or decoded.</summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    public Texture() { }
    public Texture(int width, int height) => Resize(width, height);

    /// <summary>New size; the pixels become clear.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Pixels = new byte[Width * Height * 4];
    }

    /// <summary>Out-of-range reads give clear; out-of-range writes are dropped.</summary>
    public Color GetPixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || Pixels.Length == 0) return Color.Clear;
        int p = (y * Width + x) * 4;
        return new Color(Pixels[p] / 255f, Pixels[p + 1] / 255f, Pixels[p + 2] / 255f, Pixels[p + 3] / 255f);
    }

    /// <summary>Each channel is kept as its nearest step of 1/255 (clamped to [0, 1]), so a pixel read back and written again is unchanged.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || Pixels.Length == 0) return;
        int p = (y * Width + x) * 4;
        Pixels[p] = Step(c.R);
        Pixels[p + 1] = Step(c.G);
        Pixels[p + 2] = Step(c.B);
        Pixels[p + 3] = Step(c.A);
    }

    static byte Step(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)MathF.Round(v * 255f) : (byte)0;

    /// <summary>
    /// Decodes PNG or JPEG bytes into this texture (size and pixels), neither side past maxSide;
    /// false and unchanged for anything else.
    /// </summary>
    public bool LoadImage(byte[]? data, int maxSide = ImageDecoder.MaxSide)
    {
        var img = ImageDecoder.Decode(data, maxSide);
        if (img == null) return false;
        Width = img.Value.Width;
        Height = img.Value.Height;
        Pixels = img.Value.Pixels;
        return true;
    }
}

public sealed class Sprite : Asset
{
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>The texture it is cut from, when any.</summary>
    public string Texture { get; set; } = "";
    /// <summary>The colour its pixels come to: a picture drawn without pixels of its own is drawn in it, tinted by its image.</summary>
    public Color Colour { get; set; } = Color.White;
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
