namespace StreetChase.Engine.Tests;

/// <summary>
/// JPEG files made by a common encoder, each beside the pixels a common decoder gives for it (PNM,
/// plain chroma replication). Rounding in the inverse transform may differ by a step or two.
/// </summary>
public sealed class JpegDecoderTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Jpeg");

    static byte[] Bytes(string file) => File.ReadAllBytes(Path.Combine(Folder, file));

    /// <summary>A binary PNM (P5 grey or P6 colour): width, height and the rows top-down as RGB.</summary>
    static (int w, int h, byte[][] rows) Pnm(string file)
    {
        var d = Bytes(file);
        int at = 0;
        string Token()
        {
            while (char.IsWhiteSpace((char)d[at])) at++;
            int start = at;
            while (!char.IsWhiteSpace((char)d[at])) at++;
            return System.Text.Encoding.ASCII.GetString(d, start, at - start);
        }
        string magic = Token();
        int w = int.Parse(Token()), h = int.Parse(Token());
        Token();
        at++;
        int ch = magic == "P5" ? 1 : 3;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 3];
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 3; c++)
                    rows[y][x * 3 + c] = d[at + (y * w + x) * ch + (ch == 1 ? 0 : c)];
        }
        return (w, h, rows);
    }

    [Theory]
    [InlineData("grad444", 13, 10)] // colour, no subsampling, size not a multiple of 8
    [InlineData("quad420", 16, 16)] // chroma halved both ways
    [InlineData("grey", 13, 10)] // one component
    [InlineData("restart", 24, 16)] // chroma halved across, a restart marker after every unit
    [InlineData("scans", 24, 16)] // one scan per component
    public void Baseline_files_decode_to_the_reference_pixels(string name, int w, int h)
    {
        var tex = new Texture(100, 100);
        Assert.True(tex.LoadImage(Bytes(name + ".jpg")));
        Assert.Equal((w, h), (tex.Width, tex.Height));
        var (rw, rh, rows) = Pnm(name + ".ref.pnm");
        Assert.Equal((w, h), (rw, rh));
        int worst = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The file's top row is the texture's last.
                var p = tex.GetPixel(x, h - 1 - y);
                var got = new[] { p.R, p.G, p.B };
                for (int c = 0; c < 3; c++)
                    worst = Math.Max(worst, Math.Abs((int)MathF.Round(got[c] * 255) - rows[y][x * 3 + c]));
                Assert.Equal(1f, p.A);
            }
        Assert.InRange(worst, 0, 2);
    }

    [Fact]
    public void Flat_quadrants_keep_their_colours()
    {
        var tex = new Texture();
        Assert.True(tex.LoadImage(Bytes("quad420.jpg")));
        // top-left red, top-right green, bottom-left blue, bottom-right white (file rows run top-down)
        (int x, int y, float r, float g, float b)[] cases = { (2, 13, 1, 0, 0), (13, 13, 0, 1, 0), (2, 2, 0, 0, 1), (13, 2, 1, 1, 1) };
        foreach (var (x, y, r, g, b) in cases)
        {
            var p = tex.GetPixel(x, y);
            Assert.InRange(Math.Abs(p.R - r), 0, 0.1f);
            Assert.InRange(Math.Abs(p.G - g), 0, 0.1f);
            Assert.InRange(Math.Abs(p.B - b), 0, 0.1f);
        }
    }

    [Fact]
    public void Progressive_truncated_and_damaged_files_are_refused_and_leave_the_texture()
    {
        var good = Bytes("grad444.jpg");
        var cases = new List<byte[]>
        {
            Bytes("prog.jpg"),
            good[..(good.Length / 2)],
            good[..20],
            new byte[] { 0xFF, 0xD8, 0xFF, 0xD9, 0, 0, 0, 0 },
        };
        // A scan whose data is all ones: no code of the tables matches it.
        var junk = (byte[])good.Clone();
        int sos = FindMarker(junk, 0xDA);
        int dataStart = sos + 2 + (junk[sos + 2] << 8 | junk[sos + 3]);
        for (int i = dataStart; i < junk.Length - 2; i++) junk[i] = 0xFE;
        cases.Add(junk);
        // A frame claiming a side past the limit.
        var huge = (byte[])good.Clone();
        int sof = FindMarker(huge, 0xC0);
        huge[sof + 5] = 0xFF;
        huge[sof + 6] = 0xFF;
        cases.Add(huge);

        foreach (var bytes in cases)
        {
            var tex = new Texture(3, 2);
            Assert.False(tex.LoadImage(bytes));
            Assert.Equal((3, 2), (tex.Width, tex.Height));
            Assert.Null(ImageDecoder.Decode(bytes));
        }
    }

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
