using System.IO.Compression;

namespace StreetChase.Engine;

/// <summary>
/// Decodes image bytes into pixels: PNG (8-bit grey, grey+alpha, RGB, RGBA, palette; not interlaced)
/// and sequential Huffman JPEG (see <see cref="JpegDecoder"/>). Anything else, or damaged data, gives null.
/// </summary>
public static class ImageDecoder
{
    public readonly record struct Image(int Width, int Height, Color[] Pixels);

    static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    const int MaxSide = 8192;

    public static Image? Decode(byte[]? data)
    {
        if (data == null || data.Length < 8) return null;
        try
        {
            if (data.AsSpan(0, 8).SequenceEqual(PngSignature)) return DecodePng(data);
            return data[0] == 0xFF && data[1] == 0xD8 ? JpegDecoder.Decode(data) : null;
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    static int BigEndian(byte[] d, int at) => (d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3];

    static Image? DecodePng(byte[] d)
    {
        int width = 0, height = 0, depth = 0, colourType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= d.Length)
        {
            int len = BigEndian(d, at);
            if (len < 0 || at + 12 + (long)len > d.Length) return null;
            string type = System.Text.Encoding.ASCII.GetString(d, at + 4, 4);
            int body = at + 8;
            switch (type)
            {
                case "IHDR":
                    width = BigEndian(d, body); height = BigEndian(d, body + 4);
                    depth = d[body + 8]; colourType = d[body + 9]; interlace = d[body + 12];
                    break;
                case "PLTE": palette = d.AsSpan(body, len).ToArray(); break;
                case "tRNS": paletteAlpha = d.AsSpan(body, len).ToArray(); break;
                case "IDAT": idat.Write(d, body, len); break;
            }
            at = body + len + 4;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || depth != 8 || interlace != 0) return null;
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || (colourType == 3 && palette == null)) return null;

        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }

        var cur = new byte[stride];
        var prev = new byte[stride];
        var pixels = new Color[width * height];
        for (int row = 0; row < height; row++)
        {
            int filter = raw[row * (stride + 1)];
            Array.Copy(raw, row * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown filter"),
                };
                cur[i] = (byte)(cur[i] + add);
            }
            // Rows in the file run top-down; textures are stored bottom row first.
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                int p = x * channels;
                pixels[y * width + x] = colourType switch
                {
                    0 => new Color(cur[p] / 255f, cur[p] / 255f, cur[p] / 255f),
                    4 => new Color(cur[p] / 255f, cur[p] / 255f, cur[p] / 255f, cur[p + 1] / 255f),
                    2 => new Color(cur[p] / 255f, cur[p + 1] / 255f, cur[p + 2] / 255f),
                    6 => new Color(cur[p] / 255f, cur[p + 1] / 255f, cur[p + 2] / 255f, cur[p + 3] / 255f),
                    _ => PaletteColour(palette!, paletteAlpha, cur[p]),
                };
            }
            (prev, cur) = (cur, prev);
        }
        return new Image(width, height, pixels);
    }

    static Color PaletteColour(byte[] pal, byte[]? alpha, int i)
    {
        if (i * 3 + 2 >= pal.Length) return Color.Clear;
        float a = alpha != null && i < alpha.Length ? alpha[i] / 255f : 1f;
        return new Color(pal[i * 3] / 255f, pal[i * 3 + 1] / 255f, pal[i * 3 + 2] / 255f, a);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
