using StbImageSharp;

namespace StreetChase.Engine;

/// <summary>
/// Decodes image bytes into pixels: PNG and JPEG (baseline and progressive, interlaced PNG too).
/// Downloaded pictures are outside input, so the work is left to a well-kept decoder; anything
/// else, a side past <see cref="MaxSide"/>, or damaged data gives null.
/// </summary>
public static class ImageDecoder
{
    public readonly record struct Image(int Width, int Height, Color[] Pixels);

    static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    public const int MaxSide = 8192;

    public static Image? Decode(byte[]? data)
    {
        if (data == null || data.Length < 8) return null;
        // The decoder reads other formats too; pictures here are only ever these two.
        bool png = data.AsSpan(0, 8).SequenceEqual(PngSignature);
        bool jpeg = data[0] == 0xFF && data[1] == 0xD8;
        if (!png && !jpeg) return null;
        // The decoder fills a JPEG cut short with grey; a picture that did not arrive whole is damaged.
        if (jpeg && !JpegEnds(data)) return null;
        try
        {
            // The header first: a side past the bound is refused before any pixel is allocated.
            using (var header = new MemoryStream(data, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info
                    || info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide) return null;
            }
            var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            int width = result.Width, height = result.Height;
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || result.Data.Length < width * height * 4) return null;
            var bytes = result.Data;
            var pixels = new Color[width * height];
            for (int row = 0; row < height; row++)
            {
                // Rows in the file run top-down; textures are stored bottom row first.
                int y = height - 1 - row;
                for (int x = 0; x < width; x++)
                {
                    int p = (row * width + x) * 4;
                    pixels[y * width + x] = new Color(bytes[p] / 255f, bytes[p + 1] / 255f, bytes[p + 2] / 255f, bytes[p + 3] / 255f);
                }
            }
            return new Image(width, height, pixels);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage with exceptions of several kinds; every one means "not a picture".
            return null;
        }
    }

    /// <summary>
    /// Whether the end-of-image marker follows the first scan's start. Segments before it are
    /// skipped by their lengths (a thumbnail inside one has markers of its own); inside the scans a
    /// 0xFF byte of the data is always followed by 0, so the marker cannot appear by chance.
    /// </summary>
    static bool JpegEnds(byte[] d)
    {
        int at = 2;
        while (at + 4 <= d.Length)
        {
            if (d[at] != 0xFF) return false;
            int marker = d[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker == 0xDA) break;
            if (marker == 0xD9) return false;
            at += 2 + (d[at + 2] << 8 | d[at + 3]);
        }
        for (int i = at; i + 1 < d.Length; i++)
            if (d[i] == 0xFF && d[i + 1] == 0xD9) return true;
        return false;
    }
}
