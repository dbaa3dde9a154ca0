using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace StreetChase.Engine;

/// <summary>
/// Decodes image bytes into RGBA32 pixels: PNG and JPEG (baseline and progressive, interlaced PNG too).
/// Pictures are outside input, so before the decoder gets them their header is held against a side
/// budget and their data against what that header declares: a PNG's compressed rows are inflated
/// (only as far as the rows need) and a JPEG's scans walked, so that data ending early is found
/// before any pixel is allocated. Anything else, a side past the budget, or damaged data gives null.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Width, height and the pixels as R, G, B, A bytes, bottom row first.</summary>
    public readonly record struct Image(int Width, int Height, byte[] Pixels);

    static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The longest side of any picture.</summary>
    public const int MaxSide = 4096;

    /// <summary>The longest side of a downloaded picture (profile, friend and feed pictures).</summary>
    public const int MaxDownloadedSide = 1024;

    /// <summary>Deflate gives at most this many bytes for each compressed byte; more declared rows than that cannot be there.</summary>
    const int MaxInflateRatio = 1032;

    /// <summary>The picture in data, with neither side past maxSide (at most <see cref="MaxSide"/>); null when there is none.</summary>
    public static Image? Decode(byte[]? data, int maxSide = MaxSide)
    {
        if (data == null || data.Length < 8) return null;
        maxSide = Math.Clamp(maxSide, 1, MaxSide);
        // The decoder reads other formats too; pictures here are only ever these two.
        bool png = data.AsSpan(0, 8).SequenceEqual(PngSignature);
        bool jpeg = data[0] == 0xFF && data[1] == 0xD8;
        if (!png && !jpeg) return null;
        try
        {
            if (png ? !PngWhole(data, maxSide) : !JpegScanWalk.Whole(data, maxSide)) return null;
            var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            int width = result.Width, height = result.Height;
            if (width <= 0 || height <= 0 || width > maxSide || height > maxSide || result.Data.Length != width * height * 4) return null;
            FlipRows(result.Data, width * 4, height);
            return new Image(width, height, result.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Damage shows as exceptions of several kinds; every one means "not a picture".
            return null;
        }
    }

    // Rows in the file run top-down; textures are stored bottom row first.
    static void FlipRows(byte[] pixels, int stride, int height)
    {
        var row = ArrayPool<byte>.Shared.Rent(stride);
        try
        {
            for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
            {
                var a = pixels.AsSpan(top * stride, stride);
                var b = pixels.AsSpan(bottom * stride, stride);
                a.CopyTo(row);
                b.CopyTo(a);
                row.AsSpan(0, stride).CopyTo(b);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(row); }
    }

    /// <summary>
    /// Whether a PNG holds a header within the budget, a palette where it needs one, an end chunk,
    /// and compressed data that inflates to exactly the rows its header declares: short data is a
    /// picture cut off, longer data would be inflated whole by the decoder.
    /// </summary>
    static bool PngWhole(byte[] d, int maxSide)
    {
        int at = 8;
        if (at + 8 + 13 + 4 > d.Length || BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)) != 13 || !d.AsSpan(at + 4, 4).SequenceEqual("IHDR"u8))
            return false;
        var header = d.AsSpan(at + 8, 13);
        uint width = BinaryPrimitives.ReadUInt32BigEndian(header), height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        int depth = header[8], colourType = header[9], interlace = header[12];
        if (width == 0 || height == 0 || width > maxSide || height > maxSide) return false;
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthFits = colourType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (channels == 0 || !depthFits || header[10] != 0 || header[11] != 0 || interlace > 1) return false;

        var data = new ChunkData(d);
        bool palette = false, ended = false;
        for (at += 8 + 13 + 4; at + 12 <= d.Length;)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
            if (length > int.MaxValue || at + 12L + length > d.Length) return false;
            var type = d.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            if (type.SequenceEqual("PLTE"u8)) palette = true;
            else if (type.SequenceEqual("IDAT"u8)) data.Add(at + 8, (int)length);
            at += 12 + (int)length;
        }
        if (!ended || data.Length == 0 || (colourType == 3 && !palette)) return false;

        long need = 0;
        if (interlace == 0) need = RowsBytes(width, height, channels * depth);
        else
            foreach (var (x0, y0, dx, dy) in Adam7)
                if (width > x0 && height > y0)
                    need += RowsBytes((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy, channels * depth);
        if (need > data.Length * (long)MaxInflateRatio) return false;
        return InflatesTo(data, need);
    }

    static readonly (uint x0, uint y0, uint dx, uint dy)[] Adam7 =
        { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) };

    // Each row is a filter byte and its samples, packed to whole bytes.
    static long RowsBytes(uint width, uint height, int bitsPerPixel) => height * (1 + (width * (long)bitsPerPixel + 7) / 8);

    /// <summary>Inflates the data no further than need (and one byte more, to see whether it goes on).</summary>
    static bool InflatesTo(ChunkData data, long need)
    {
        var scratch = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            long got = 0;
            while (got < need)
            {
                int n = z.Read(scratch, 0, (int)Math.Min(scratch.Length, need - got));
                if (n == 0) return false;
                got += n;
            }
            return z.Read(scratch, 0, 1) == 0;
        }
        finally { ArrayPool<byte>.Shared.Return(scratch); }
    }

    /// <summary>The IDAT chunks' bodies read as one stream, in place.</summary>
    sealed class ChunkData(byte[] file) : Stream
    {
        readonly List<(int at, int length)> parts = new();
        int part, offset;
        long total;

        public void Add(int at, int length)
        {
            if (length == 0) return;
            parts.Add((at, length));
            total += length;
        }

        public override long Length => total;

        public override int Read(byte[] buffer, int start, int count) => Read(buffer.AsSpan(start, count));

        public override int Read(Span<byte> into)
        {
            int done = 0;
            while (done < into.Length && part < parts.Count)
            {
                var (at, length) = parts[part];
                int n = Math.Min(into.Length - done, length - offset);
                file.AsSpan(at + offset, n).CopyTo(into[done..]);
                done += n;
                offset += n;
                if (offset == length) { part++; offset = 0; }
            }
            return done;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long o, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int o, int count) => throw new NotSupportedException();
    }
}
