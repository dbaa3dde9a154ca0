/*
 * Checks Texture.LoadImage and ImageDecoder.Decode on whole, damaged and mutated pictures. JPEG
 * input comes from fixture files; PNG input is built here, where Png lays out the rows and Header,
 * Deflate and PngFile turn them into a file. Good pictures are compared pixel by pixel with a PNM
 * reference or with the values they were made from. Bad ones must be refused and leave the texture
 * as it was, and the crafted and mutated ones must also stay under an allocation limit. Files
 * store the top row first and textures the bottom row, so file row y is read at h - 1 - y.
 */
namespace StreetChase.Engine.Tests;

/// <summary>
/// PNG pictures made here, and JPEG files made by a common encoder, each beside the pixels a common
/// decoder gives for it (PNM, plain chroma replication). Rounding in the inverse transform may differ
/// by a step or two.
/// </summary>
public sealed class ImageDecoderTests
{
    /// <summary>
    /// The fixtures are read from beside the test binaries, so the build has to copy them there.
    /// </summary>
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Jpeg");

    static byte[] Bytes(string file) => File.ReadAllBytes(Path.Combine(Folder, file));

    /// <summary>A binary PNM (P5 grey or P6 colour): width, height and the rows top-down as RGB.</summary>
    static (int w, int h, byte[][] rows) Pnm(string file)
    {
        var d = Bytes(file);
        int at = 0;
        // Skips leading whitespace and returns the text up to the next whitespace, leaving the
        // position on that character. Header comments are not handled, so the references must have
        // none.
        string Token()
        {
            while (char.IsWhiteSpace((char)d[at])) at++;
            int start = at;
            while (!char.IsWhiteSpace((char)d[at])) at++;
            return System.Text.Encoding.ASCII.GetString(d, start, at - start);
        }
        string magic = Token();
        // The declarators run from left to right, which matches the file's order of width, then
        // height.
        int w = int.Parse(Token()), h = int.Parse(Token());
        // The third number is the largest sample value. It is skipped because samples are taken as
        // single bytes with 255 as full brightness.
        Token();
        // Exactly one whitespace byte ends the header. Skipping more could swallow a first sample
        // whose value happens to be that of a space or newline.
        at++;
        int ch = magic == "P5" ? 1 : 3;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            // Grey files are widened to three equal channels, so callers compare them in the same
            // way as colour files.
            rows[y] = new byte[w * 3];
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 3; c++)
                    rows[y][x * 3 + c] = d[at + (y * w + x) * ch + (ch == 1 ? 0 : c)];
        }
        return (w, h, rows);
    }

    [Theory]
    [InlineData("grad444", 13, 10, false)] // colour, no subsampling, size not a multiple of 8
    [InlineData("quad420", 16, 16, true)] // chroma halved both ways
    [InlineData("grey", 13, 10, false)] // one component
    [InlineData("restart", 24, 16, true)] // chroma halved across, a restart marker after every unit
    [InlineData("scans", 24, 16, true)] // one scan per component
    [InlineData("prog", 13, 10, true, "grad444")] // the colour gradient again, progressive, chroma halved
    public void Files_decode_to_the_reference_pixels(string name, int w, int h, bool halvedChroma, string? reference = null)
    {
        // Starts at a size no fixture has, so the size checked below must come from the file.
        var tex = new Texture(100, 100);
        Assert.True(tex.LoadImage(Bytes(name + ".jpg")));
        Assert.Equal((w, h), (tex.Width, tex.Height));
        var (rw, rh, rows) = Pnm((reference ?? name) + ".ref.pnm");
        Assert.Equal((w, h), (rw, rh));
        // The references repeat halved chroma; the decoder blends it between samples, as most decoders
        // do. So in the file's own terms (brightness and two chroma values) a pixel's brightness must
        // match, and its chroma lie within what the reference holds around it (the samples a blend
        // draws on); where no chroma is halved the colour must match as it stands.
        // (A brightness change means a sample of the wrong block or a wrong transform: far more than 16.)
        double[] Ycc(int r, int g, int b) => new[]
        {
            0.299 * r + 0.587 * g + 0.114 * b,
            128 - 0.168736 * r - 0.331264 * g + 0.5 * b,
            128 + 0.5 * r - 0.418688 * g - 0.081312 * b,
        };
        // Converted once up front, because the neighbourhood search below reads each pixel up to
        // 25 times or more.
        var expected = new double[h, w][];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                expected[y, x] = Ycc(rows[y][x * 3], rows[y][x * 3 + 1], rows[y][x * 3 + 2]);
        // With whole chroma, worst holds the largest difference in a colour channel; with halved
        // chroma it holds how far a chroma value falls outside its neighbourhood. worstLuma is
        // only raised for halved chroma and otherwise stays 0.
        double worst = 0, worstLuma = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The file's top row is the texture's last.
                var p = tex.GetPixel(x, h - 1 - y);
                // JPEG carries no alpha, so each pixel must come out opaque.
                Assert.Equal(1f, p.A);
                int[] got = { (int)MathF.Round(p.R * 255), (int)MathF.Round(p.G * 255), (int)MathF.Round(p.B * 255) };
                if (!halvedChroma)
                {
                    for (int c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(got[c] - rows[y][x * 3 + c]));
                    continue;
                }
                var ycc = Ycc(got[0], got[1], got[2]);
                worstLuma = Math.Max(worstLuma, Math.Abs(ycc[0] - expected[y, x][0]));
                for (int c = 1; c < 3; c++)
                {
                    // One halved sample covers two pixels, so two pixels each way reach the
                    // neighbouring samples on both sides: at x 4 the window runs from 2 to 6 and
                    // touches the pairs 2-3, 4-5 and 6-7. At the borders the coordinates are
                    // clamped to the picture.
                    double low = double.MaxValue, high = double.MinValue;
                    for (int dy = -2; dy <= 2; dy++)
                        for (int dx = -2; dx <= 2; dx++)
                        {
                            var r = expected[Math.Clamp(y + dy, 0, h - 1), Math.Clamp(x + dx, 0, w - 1)][c];
                            low = Math.Min(low, r);
                            high = Math.Max(high, r);
                        }
                    // Both differences are zero or negative inside the range and leave worst
                    // alone. With a range of 100 to 120, a value of 123 gives 3 and fails the
                    // limit below, while 110 gives -10 and counts for nothing.
                    worst = Math.Max(worst, Math.Max(low - ycc[c], ycc[c] - high));
                }
            }
        Assert.InRange(worst, 0, 2.5);
        // A blended chroma next to a saturated colour leaves the colour range and is clipped, which moves the brightness.
        Assert.InRange(worstLuma, 0, 16);
    }

    [Fact]
    public void Flat_quadrants_keep_their_colours()
    {
        var tex = new Texture();
        Assert.True(tex.LoadImage(Bytes("quad420.jpg")));
        // top-left red, top-right green, bottom-left blue, bottom-right white (file rows run top-down)
        (int x, int y, float r, float g, float b)[] cases = { (2, 13, 1, 0, 0), (13, 13, 0, 1, 0), (2, 2, 0, 0, 1), (13, 2, 1, 1, 1) };
        // Texture y 13 is file row 2, so those points are in the upper half. All four lie well
        // away from the seams in the middle, where blended chroma mixes neighbouring quadrants;
        // the tolerance of 0.1 leaves room for lossy compression.
        foreach (var (x, y, r, g, b) in cases)
        {
            var p = tex.GetPixel(x, y);
            Assert.InRange(Math.Abs(p.R - r), 0, 0.1f);
            Assert.InRange(Math.Abs(p.G - g), 0, 0.1f);
            Assert.InRange(Math.Abs(p.B - b), 0, 0.1f);
        }
    }

    /// <summary>Damaged pictures by kind: each is refused and the texture keeps its size and pixels.</summary>
    public static TheoryData<string> Damaged => new()
    {
        "jpeg cut in half", "jpeg cut after 20 bytes", "jpeg of two markers", "jpeg frame past the side limit",
        "png cut in half", "png without its pixel data", "png past the side limit", "neither png nor jpeg",
    };

    static byte[] DamagedBytes(string damage)
    {
        var good = Bytes("grad444.jpg");
        var png = Png(4, 3, (x, y) => (x * 60, y * 80, 200, 255), interlaced: false);
        switch (damage)
        {
            case "jpeg cut in half": return good[..(good.Length / 2)];
            case "jpeg cut after 20 bytes": return good[..20];
            // A start marker directly followed by the end marker, padded with zeros: there is no
            // frame to take a size from.
            case "jpeg of two markers": return new byte[] { 0xFF, 0xD8, 0xFF, 0xD9, 0, 0, 0, 0 };
            case "jpeg frame past the side limit":
                {
                    var huge = (byte[])good.Clone();
                    // After the two marker bytes come a two-byte length and the sample precision,
                    // so the height is at offsets 5 and 6. Setting both to 0xFF declares 65535
                    // rows.
                    int sof = FindMarker(huge, 0xC0);
                    huge[sof + 5] = 0xFF;
                    huge[sof + 6] = 0xFF;
                    return huge;
                }
            case "png cut in half": return png[..(png.Length / 2)];
            case "png without its pixel data": return Png(4, 3, (x, y) => (0, 0, 0, 255), interlaced: false, withData: false);
            case "png past the side limit":
                {
                    // The four bytes written below make the width 0x2001, which is 8193.
                    var huge = (byte[])png.Clone();
                    // The width in the header chunk, big-endian after the signature, length and type.
                    huge[16] = 0; huge[17] = 0; huge[18] = 0x20; huge[19] = 0x01;
                    return huge;
                }
            // The opening of a GIF file, a format with neither of the two signatures.
            default: return "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray();
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_pictures_are_refused_and_leave_the_texture(string damage)
    {
        var bytes = DamagedBytes(damage);
        var tex = new Texture(3, 2);
        // One marked pixel shows whether a refused load cleared or replaced the pixels even though
        // the size stayed the same.
        tex.SetPixel(1, 1, Color.Red);

        Assert.False(tex.LoadImage(bytes));
        Assert.Equal((3, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.Red, tex.GetPixel(1, 1));
        Assert.Null(ImageDecoder.Decode(bytes));
    }

    [Fact]
    public void A_jpeg_whose_scan_is_all_junk_gives_a_picture_of_its_frame_or_none_and_never_throws()
    {
        // No code of the tables matches the data; the decoder may fill the picture or refuse it.
        var junk = Bytes("grad444.jpg");
        int sos = FindMarker(junk, 0xDA);
        // The length after the scan marker is big-endian and counts its own two bytes but not the
        // marker, so the compressed data starts at sos + 2 + length.
        int dataStart = sos + 2 + (junk[sos + 2] << 8 | junk[sos + 3]);
        // The last two bytes, the end marker, are kept. The filler is not 0xFF, the byte markers
        // begin with, so the junk is read as scan data.
        for (int i = dataStart; i < junk.Length - 2; i++) junk[i] = 0xFE;
        var image = ImageDecoder.Decode(junk);
        // Both outcomes are accepted, but a picture must have the frame's size with four bytes per
        // pixel. An exception from Decode would fail the test by itself.
        if (image is { } i2) Assert.Equal((13, 10, 13 * 10 * 4), (i2.Width, i2.Height, i2.Pixels.Length));
    }

    /// <summary>
    /// Crafted pictures, each damaged or past its budget: refused as a downloaded picture, leaving
    /// the blank texture, without allocating anything of the size they declare.
    /// </summary>
    public static TheoryData<string> Crafted => new()
    {
        "png declaring 8192 x 8192", "png declaring 1024 x 1024 with a few rows", "png rows cut short",
        "png rows inflating to 200 MB", "png rows with a byte more", "png 16-bit declaring 8192 x 8192",
        "png 16-bit declaring 1024 x 1024 with a few rows", "png interlaced, last pass cut", "png zero width",
        "png zero height", "png negative width", "png negative height", "png 1025 wide", "png without an end chunk",
        "png data cut, end chunk after it", "png of an unknown depth",
        "jpeg frame changed to 8192 x 8192", "grey jpeg frame changed to 1024 x 1024", "jpeg frame changed to 64 x 64",
        "progressive frame changed to 1024 x 1024", "progressive frame changed to 64 x 64", "jpeg scan cut, end marker after it",
        "progressive scan cut, end marker after it", "jpeg restart marker taken out", "jpeg zero width", "jpeg zero height",
        "jpeg of 16-bit samples", "jpeg 1025 wide",
    };

    /// <summary>
    /// Builds the file for one name in Crafted. Apart from the one thing the name describes, the
    /// files are kept as regular as possible, so that this is what the decoder has to catch.
    /// </summary>
    static byte[] CraftedBytes(string name)
    {
        byte[] Rgba16() => Png(16, 16, (x, y) => (x * 16, y * 16, 7, 255), interlaced: false);
        // Zeros are valid PNG rows: filter type 0 followed by blank pixels. Only the length
        // decides whether they suit the header; 16 x 16 RGBA needs 16 * 65 bytes, one filter byte
        // and 64 sample bytes for each row.
        byte[] Zeros(long length) => new byte[length];
        // Width and height are long so that negative values can be passed on to Header.
        byte[] PngOf(long w, long h, int depth, int colourType, byte[] raw, bool end = true)
        {
            var chunks = new List<(string, byte[])> { ("IHDR", Header(w, h, depth, colourType, false)), ("IDAT", Deflate(raw)) };
            if (end) chunks.Add(("IEND", Array.Empty<byte>()));
            return PngFile(chunks);
        }
        byte[] Jpeg(string file, int w, int h)
        {
            var j = Bytes(file);
            // The progressive fixture has its frame under marker 0xC2, the others under 0xC0.
            // Height comes before width, both big-endian, and the scan data is left as it was for
            // the old size.
            int sof = FindMarker(j, file == "prog.jpg" ? 0xC2 : 0xC0);
            j[sof + 5] = (byte)(h >> 8); j[sof + 6] = (byte)h;
            j[sof + 7] = (byte)(w >> 8); j[sof + 8] = (byte)w;
            return j;
        }
        byte[] CutScan(string file)
        {
            var j = Bytes(file);
            int sos = FindMarker(j, 0xDA);
            int data = sos + 2 + (j[sos + 2] << 8 | j[sos + 3]);
            // Keeps 40 bytes of scan data and closes the file with an end marker. The file looks
            // finished, so the decoder must notice that the data ran out and cannot rely on a
            // missing end.
            return j[..(data + 40)].Concat(new byte[] { 0xFF, 0xD9 }).ToArray();
        }
        switch (name)
        {
            // The declared pixels would take 8192 * 8192 * 4 bytes, 256 MiB, while the data
            // inflates to just 1 MiB.
            case "png declaring 8192 x 8192": return PngOf(8192, 8192, 8, 6, Zeros(1 << 20));
            // A row takes 1 + 1024 * 4 = 4097 bytes, so this is four rows out of 1024.
            case "png declaring 1024 x 1024 with a few rows": return PngOf(1024, 1024, 8, 6, Zeros(4 * 4097));
            // A row is 65 bytes, so cutting 30 leaves the last one incomplete inside a compressed
            // stream that is itself whole.
            case "png rows cut short": return Png(16, 16, (x, y) => (x * 16, y * 16, 7, 255), interlaced: false, rawEdit: r => r[..(r.Length - 30)]);
            // Zeros pack very tightly, so a small file unpacks to 200 MB although the picture
            // needs 1040 bytes. Inflating has to stop near what the header calls for.
            case "png rows inflating to 200 MB": return PngOf(16, 16, 8, 6, Zeros(200_000_000));
            case "png rows with a byte more": return Png(16, 16, (x, y) => (x * 16, y * 16, 7, 255), interlaced: false, rawEdit: r => r.Append((byte)0).ToArray());
            case "png 16-bit declaring 8192 x 8192": return PngOf(8192, 8192, 16, 6, Zeros(1 << 20));
            // Eight bytes per pixel make a row 1 + 1024 * 8 = 8193 bytes, so these are eight rows.
            case "png 16-bit declaring 1024 x 1024 with a few rows": return PngOf(1024, 1024, 16, 6, Zeros(8 * 8193));
            // The last pass holds the odd rows at full width, 45 bytes each here, so the cut falls
            // inside its final row.
            case "png interlaced, last pass cut": return Png(11, 9, (x, y) => (x, y, 3, 255), interlaced: true, rawEdit: r => r[..(r.Length - 20)]);
            case "png zero width": return PngOf(0, 16, 8, 6, Zeros(16));
            case "png zero height": return PngOf(16, 0, 8, 6, Zeros(16));
            // Header stores -16 as 0xFFFFFFF0, which reads as a negative or as a huge width
            // depending on the type it is read into; both have to be refused.
            case "png negative width": return PngOf(-16, 16, 8, 6, Zeros(16 * 65));
            case "png negative height": return PngOf(16, -1, 8, 6, Zeros(16 * 65));
            // The row is complete and correct, so the width, one past the 1024 that still decodes
            // as a downloaded picture, is the reason to refuse it.
            case "png 1025 wide": return PngOf(1025, 1, 8, 6, Zeros(1 + 4 * 1025));
            case "png without an end chunk": return PngOf(16, 16, 8, 6, Zeros(16 * 65), end: false);
            case "png data cut, end chunk after it":
                {
                    var good = Rgba16();
                    // Skips the signature of 8 bytes and the header chunk: 4 for its length, 4 for
                    // its type, 13 of body and 4 of check value.
                    int idat = 8 + 25; // the header chunk is 25 bytes
                    int length = good[idat] << 24 | good[idat + 1] << 16 | good[idat + 2] << 8 | good[idat + 3];
                    // Takes half of the compressed body and wraps it again through PngFile, so the
                    // chunk's length and check value are right and only the compressed stream
                    // inside is cut.
                    var body = good.AsSpan(idat + 8, length / 2).ToArray();
                    return PngFile(new[] { ("IHDR", Header(16, 16, 8, 6, false)), ("IDAT", body), ("IEND", Array.Empty<byte>()) });
                }
            // PNG allows sample depths of 1, 2, 4, 8 and 16 bits, so 7 is not one of them.
            case "png of an unknown depth": return PngOf(16, 16, 7, 6, Zeros(16 * 65));
            case "jpeg frame changed to 8192 x 8192": return Jpeg("grad444.jpg", 8192, 8192);
            case "grey jpeg frame changed to 1024 x 1024": return Jpeg("grey.jpg", 1024, 1024);
            // This size is well within the budget, so the refusal has to come from the data: the
            // scan holds the 2 x 2 blocks of a 13 x 10 picture, while 64 x 64 needs 8 x 8 of them.
            case "jpeg frame changed to 64 x 64": return Jpeg("grad444.jpg", 64, 64);
            case "progressive frame changed to 1024 x 1024": return Jpeg("prog.jpg", 1024, 1024);
            case "progressive frame changed to 64 x 64": return Jpeg("prog.jpg", 64, 64);
            case "jpeg scan cut, end marker after it": return CutScan("grad444.jpg");
            case "progressive scan cut, end marker after it": return CutScan("prog.jpg");
            case "jpeg restart marker taken out":
                {
                    var j = Bytes("restart.jpg");
                    int sos = FindMarker(j, 0xDA);
                    // Restart markers run from 0xD0 to 0xD7. Inside scan data a real 0xFF is
                    // followed by a zero byte, so such a pair is a marker; the first one found is
                    // cut out and the rest closed up behind it.
                    for (int i = sos + 2; i + 1 < j.Length; i++)
                        if (j[i] == 0xFF && j[i + 1] is >= 0xD0 and <= 0xD7) return j[..i].Concat(j[(i + 2)..]).ToArray();
                    // Without this, a fixture that had lost its restart markers would be tested
                    // undamaged.
                    throw new InvalidOperationException("no restart marker");
                }
            case "jpeg zero width": return Jpeg("grad444.jpg", 0, 10);
            case "jpeg zero height": return Jpeg("grad444.jpg", 13, 0);
            case "jpeg of 16-bit samples":
                {
                    var j = Bytes("grad444.jpg");
                    // Offset 4 from the marker is the sample precision, after the marker and the
                    // length.
                    j[FindMarker(j, 0xC0) + 4] = 16;
                    return j;
                }
            case "jpeg 1025 wide": return Jpeg("grad444.jpg", 1025, 10);
            // A name in Crafted with no case here fails at once instead of testing some other
            // picture.
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Crafted))]
    public void Crafted_pictures_give_the_blank_texture_without_allocating_what_they_declare(string name)
    {
        // Built before the counter is read, since making the file can itself allocate far more
        // than the limit.
        var bytes = CraftedBytes(name);
        var tex = new Texture(1, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool loaded = tex.LoadImage(bytes, ImageDecoder.MaxDownloadedSide);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(loaded);
        Assert.Equal((1, 1), (tex.Width, tex.Height));
        // Four zero bytes are the untouched single pixel of the new texture.
        Assert.Equal(new byte[4], tex.Pixels);
        // The fixed limit of 256 KiB leaves room for tables and working buffers, but not for the
        // pixels of a declared 1024 x 1024 picture, which would take 4 MiB.
        Assert.InRange(allocated, 0, 256 * 1024);
        Assert.Null(ImageDecoder.Decode(bytes, ImageDecoder.MaxDownloadedSide));
    }

    /// <summary>Pictures inside their budgets, at its edges and in the layouts the crafted ones bend.</summary>
    [Theory]
    [InlineData("1024 x 1 as a downloaded picture", ImageDecoder.MaxDownloadedSide, 1024, 1)]
    [InlineData("1025 x 1 as any picture", ImageDecoder.MaxSide, 1025, 1)]
    [InlineData("1 x 4096 as any picture", ImageDecoder.MaxSide, 1, 4096)]
    [InlineData("16-bit", ImageDecoder.MaxDownloadedSide, 5, 3)]
    public void Pictures_within_their_budget_decode(string name, int budget, int w, int h)
    {
        // The name picks the layout: eight bytes per pixel for 16-bit RGBA, four otherwise.
        bool deep = name == "16-bit";
        int bytesPerPixel = deep ? 8 : 4;
        var raw = new byte[h * (1 + w * bytesPerPixel)];
        // Each row's first byte stays 0, the filter type. In 16-bit samples the odd bytes are the
        // low ones and get 0x7F, so reading the wrong half would show. Alpha is 255, at c 3 for 8
        // bits and at c 6, its high byte, for 16. As an example, x 2, y 1, c 1 gives 80 + 3 + 1 =
        // 84; larger sums wrap to a byte.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < bytesPerPixel; c++)
                    raw[y * (1 + w * bytesPerPixel) + 1 + x * bytesPerPixel + c] = (byte)(deep && c % 2 == 1 ? 0x7F : c == 3 || c == 6 ? 255 : x * 40 + y * 3 + c);
        var bytes = PngFile(new[] { ("IHDR", Header(w, h, deep ? 16 : 8, 6, false)), ("IDAT", Deflate(raw)), ("IEND", Array.Empty<byte>()) });
        var tex = new Texture(1, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(tex.LoadImage(bytes, budget), name);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((w, h, w * h * 4), (tex.Width, tex.Height, tex.Pixels.Length));
        // Allows for the finished pixels, four bytes each even for 16-bit input, plus the same
        // fixed room as for refused pictures.
        Assert.InRange(allocated, 0, 4L * w * h + 256 * 1024);
        // The file's last row is the texture's first; 16-bit samples keep their high byte.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The same index the rows were filled with: whole rows, then the filter byte, then
                // the pixels before this one.
                int at = y * (1 + w * bytesPerPixel) + 1 + x * bytesPerPixel;
                var expected = deep
                    ? new Color(raw[at] / 255f, raw[at + 2] / 255f, raw[at + 4] / 255f, raw[at + 6] / 255f)
                    : new Color(raw[at] / 255f, raw[at + 1] / 255f, raw[at + 2] / 255f, raw[at + 3] / 255f);
                Assert.Equal(expected, tex.GetPixel(x, h - 1 - y));
            }
    }

    /// <summary>
    /// Seeded mutations of every fixture (bytes changed, fields set to extremes, cuts, slices
    /// dropped or repeated): none throws or allocates past its budget, every picture that comes
    /// out is within it, and a file cut short is always refused.
    /// </summary>
    [Fact]
    public void Mutated_fixtures_never_throw_nor_pass_their_budget()
    {
        var fixtures = new List<byte[]>();
        foreach (var name in new[] { "grad444", "quad420", "grey", "restart", "scans", "prog" }) fixtures.Add(Bytes(name + ".jpg"));
        foreach (var (layout, interlaced) in new[] { ("rgba", false), ("rgba", true), ("palette", true), ("grey", false) })
            fixtures.Add(Png(11, 9, (x, y) => layout == "grey" ? (x * 20, x * 20, x * 20, 255) : (x * 23, y * 28, 9, 255 - x * 9), interlaced,
                palette: layout == "palette", grey: layout == "grey"));
        // The fixed seed gives the same mutations on each run, so a failing round can be repeated.
        var random = new SeededRandom(60);
        int decoded = 0, refused = 0;
        for (int round = 0; round < 3000; round++)
        {
            var source = fixtures[random.Range(0, fixtures.Count)];
            var bytes = (byte[])source.Clone();
            // The upper bound is exclusive, as the index into fixtures above also needs, so kinds
            // are 0 to 5 and the default branch takes 5.
            int kind = random.Range(0, 6);
            bool cut = false;
            switch (kind)
            {
                case 0:
                    // Changes one to four bytes. The first two are spared, so a JPEG still opens
                    // with its start marker and gets past the first look.
                    for (int n = random.Range(1, 5); n > 0; n--) bytes[random.Range(2, bytes.Length)] = (byte)random.Range(0, 256);
                    break;
                case 1:
                    {
                        // A two- or four-byte field set to an extreme: sizes, lengths, counts.
                        int at = random.Range(2, bytes.Length - 4);
                        byte v = random.Range(0, 2) == 0 ? (byte)0xFF : (byte)0;
                        bytes[at] = v; bytes[at + 1] = v;
                        if (random.Range(0, 2) == 0) { bytes[at + 2] = v; bytes[at + 3] = v; }
                        break;
                    }
                case 2:
                    // Cut inside the data: what is left never holds the whole picture.
                    bytes = bytes[..random.Range(8, bytes.Length - 12)];
                    cut = true;
                    break;
                case 3:
                    // Cut as well, but closed with a JPEG end marker. The cut flag stays false, so
                    // this kind may either decode or be refused.
                    bytes = bytes[..random.Range(8, bytes.Length - 2)].Concat(new byte[] { 0xFF, 0xD9 }).ToArray();
                    break;
                case 4:
                    {
                        // Drops a slice of 1 to 63 bytes. The position stops before the last byte,
                        // so at least two bytes follow it and the range for the length is never
                        // empty.
                        int at = random.Range(2, bytes.Length - 1), length = random.Range(1, Math.Min(64, bytes.Length - at));
                        bytes = bytes[..at].Concat(bytes[(at + length)..]).ToArray();
                        break;
                    }
                default:
                    {
                        int at = random.Range(2, bytes.Length - 1), length = random.Range(1, Math.Min(64, bytes.Length - at));
                        // Repeats a slice: with ABCDE, position 1 and length 2, ABC is followed by
                        // BCDE and gives ABCBCDE.
                        bytes = bytes[..(at + length)].Concat(bytes[at..]).ToArray();
                        break;
                    }
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            // There is no try block around this: an exception from any mutation fails the test.
            var image = ImageDecoder.Decode(bytes, ImageDecoder.MaxDownloadedSide);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (image is { } i)
            {
                decoded++;
                Assert.False(cut, $"round {round}: a cut file decoded");
                Assert.InRange(i.Width, 1, ImageDecoder.MaxDownloadedSide);
                Assert.InRange(i.Height, 1, ImageDecoder.MaxDownloadedSide);
                Assert.Equal(i.Width * i.Height * 4, i.Pixels.Length);
                Assert.InRange(allocated, 0, i.Pixels.Length + 256 * 1024);
            }
            else
            {
                refused++;
                Assert.InRange(allocated, 0, 256 * 1024);
            }
        }
        // The mutations reach both ends: some still decode, most are refused.
        Assert.InRange(decoded, 30, 2970);
        Assert.InRange(refused, 30, 2970);
    }

    public static TheoryData<string, bool> Pngs => new()
    {
        { "rgba", false }, { "rgba", true }, { "grey", false }, { "palette", false }, { "palette", true },
    };

    /// <summary>PNG pictures in several layouts, interlaced or not: every pixel as written, bottom row first.</summary>
    [Theory]
    [MemberData(nameof(Pngs))]
    public void Png_pictures_decode_pixel_for_pixel(string layout, bool interlaced)
    {
        // Neither side is a multiple of 8, so the interlaced passes have uneven widths and
        // heights, yet the picture is large enough for all seven to hold pixels.
        const int w = 11, h = 9;
        (int, int, int, int) Colour(int x, int y) => layout switch
        {
            "grey" => (x * 20 + y, x * 20 + y, x * 20 + y, 255),
            "palette" => (x % 3 == 0 ? 255 : 0, y % 2 == 0 ? 255 : 0, 40, x == 0 ? 0 : 255),
            _ => (x * 23, y * 28, (x + y) * 12, 255 - x * 9),
        };
        // The colour formulas stay between 0 and 255 for this size (x * 23 reaches 230, and alpha
        // falls no lower than 165), so the casts to byte lose nothing.
        var bytes = Png(w, h, Colour, interlaced, palette: layout == "palette", grey: layout == "grey");
        var tex = new Texture();

        Assert.True(tex.LoadImage(bytes));

        Assert.Equal((w, h), (tex.Width, tex.Height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = Colour(x, y);
                var p = tex.GetPixel(x, h - 1 - y);
                // PNG is lossless, so after scaling back to 0-255 the values must match exactly,
                // even the colour of fully transparent palette entries.
                Assert.Equal((r, g, b, a), ((int)MathF.Round(p.R * 255), (int)MathF.Round(p.G * 255), (int)MathF.Round(p.B * 255), (int)MathF.Round(p.A * 255)));
            }
    }

    /// <summary>
    /// A PNG of 8-bit samples: RGBA, grey or a palette (with alpha) of the colours used; rows
    /// unfiltered, interlaced in seven passes when asked.
    /// </summary>
    static byte[] Png(int w, int h, Func<int, int, (int r, int g, int b, int a)> colour, bool interlaced, bool palette = false, bool grey = false, bool withData = true, Func<byte[], byte[]>? rawEdit = null)
    {
        // The palette, in order of first use. Pixel fills it while the rows are being written, so
        // the palette chunks can only be built after the passes have run.
        var entries = new List<(int, int, int, int)>();
        byte[] Pixel(int x, int y)
        {
            var c = colour(x, y);
            // Grey takes the red value alone, so the caller must give three equal channels.
            if (grey) return new[] { (byte)c.r };
            if (!palette) return new[] { (byte)c.r, (byte)c.g, (byte)c.b, (byte)c.a };
            // The search includes alpha, so one colour with two alphas gets two entries. The index
            // is written as a byte, which limits a picture to 256 entries.
            int i = entries.IndexOf(c);
            if (i < 0) { entries.Add(c); i = entries.Count - 1; }
            return new[] { (byte)i };
        }
        var raw = new MemoryStream();
        void Pass(int x0, int y0, int dx, int dy)
        {
            // A pass without pixels contributes no bytes, not even filter bytes. For a picture 4
            // wide, the second pass starts at x 4 and is left out.
            if (x0 >= w || y0 >= h) return;
            for (int y = y0; y < h; y += dy)
            {
                // Each row of each pass begins with its filter type; 0 means the bytes follow as
                // they are.
                raw.WriteByte(0);
                for (int x = x0; x < w; x += dx) raw.Write(Pixel(x, y));
            }
        }
        // The interlaced tuples hold the first x and y and the steps in each direction. Together
        // they visit each pixel once: (0, 0) in the first pass, (1, 0) in the sixth and (0, 1) in
        // the seventh.
        if (!interlaced) Pass(0, 0, 1, 1);
        else
            foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
                Pass(x0, y0, dx, dy);
        // Colour type 0 is grey, 3 a palette and 6 RGBA; grey wins if both flags are set, as it
        // does in Pixel.
        var ihdr = Header(w, h, 8, grey ? 0 : palette ? 3 : 6, interlaced);
        var chunks = new List<(string, byte[])> { ("IHDR", ihdr) };
        if (palette)
        {
            // PNG wants the palette before the image data and the alpha table after the palette,
            // so the order of these additions matters.
            chunks.Add(("PLTE", entries.SelectMany(e => new[] { (byte)e.Item1, (byte)e.Item2, (byte)e.Item3 }).ToArray()));
            chunks.Add(("tRNS", entries.Select(e => (byte)e.Item4).ToArray()));
        }
        // rawEdit works on the rows before they are compressed, so the stream and its check values
        // are valid and only the row data is wrong.
        if (withData) chunks.Add(("IDAT", Deflate(rawEdit == null ? raw.ToArray() : rawEdit(raw.ToArray()))));
        chunks.Add(("IEND", Array.Empty<byte>()));
        return PngFile(chunks);
    }

    /// <summary>
    /// Builds the 13 bytes of the header chunk. The casts to uint wrap negative sizes, -1 becoming
    /// 0xFFFFFFFF, and bytes 10 and 11, the compression and filter methods, keep their only defined
    /// value of 0.
    /// </summary>
    static byte[] Header(long w, long h, int depth, int colourType, bool interlaced)
    {
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colourType;
        ihdr[12] = (byte)(interlaced ? 1 : 0);
        return ihdr;
    }

    /// <summary>
    /// PNG data is a zlib stream, hence ZLibStream rather than a bare deflate one. It must be
    /// disposed before packed is read, because the last block and the checksum are written only
    /// then.
    /// </summary>
    static byte[] Deflate(byte[] raw)
    {
        var packed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        return packed.ToArray();
    }

    /// <summary>The signature and the chunks as given, each with its length and check value.</summary>
    static byte[] PngFile(IEnumerable<(string type, byte[] body)> chunks)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        foreach (var (type, body) in chunks)
        {
            var head = new byte[8];
            // The length counts the body alone, without the type and the check value.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            png.Write(head);
            png.Write(body);
            var crc = new byte[4];
            // The check value covers the type and the body but not the length, so the first four
            // bytes of head are left out.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4).ToArray().Concat(body).ToArray()));
            png.Write(crc);
        }
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 used by PNG, worked out one bit at a time without a table: it starts from all
    /// ones, shifts right and inverts the result at the end.
    /// </summary>
    static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Returns the index of the 0xFF that opens the wanted segment. It starts behind the two-byte
    /// start marker and hops by each segment's length, so equal bytes inside a table are not
    /// mistaken for a marker: a segment at 2 with length 16 leads on to 20. Scan data has no
    /// lengths, so only markers up to the first scan can be found.
    /// </summary>
    static int FindMarker(byte[] d, int marker)
    {
        for (int i = 2; i + 3 < d.Length;)
        {
            if (d[i + 1] == marker) return i;
            i += 2 + (d[i + 2] << 8 | d[i + 3]);
        }
        throw new InvalidOperationException("marker not found");
    }
}
