using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using StreetChase.Engine;
using StreetChase.Game;

namespace StreetChase.Bench;

/// <summary>
/// A booted game handed ten damaged or oversized pictures as the world chase list's row pictures, as
/// the picture downloader hands them: the time and memory the ten calls take in all, the first time.
/// </summary>
public static class PicturesScenario
{
    const int Rows = 10;

    public static void Run(Runner run)
    {
        var pictures = Pictures();
        var world = Scenarios.BootGame(out var data, static (_, _) => { });
        try
        {
            world.Step(1f / 60f);
            var controller = PMH_GameView.inst!;
            PMH_GameView.pIGT_ScrollData_GameOver_Topchase.Clear();
            for (int i = 0; i < Rows; i++)
                PMH_GameView.pIGT_ScrollData_GameOver_Topchase.Add(new PMH_ScrollData { Id = "p" + i, Rank = (i + 1).ToString(CultureInfo.InvariantCulture), Score = "100" });
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < Rows; i++) controller.chaseglobalimgsuccess(i, pictures[i], "row" + i);
            clock.Stop();
            double megabytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1048576.0;
            int blank = PMH_GameView.pIGT_ScrollData_GameOver_Topchase.Count(r => r.pTexture is { Width: 1, Height: 1 });
            double ms = clock.Elapsed.TotalMilliseconds;
            run.ReportLine("pictures", string.Create(CultureInfo.InvariantCulture, $"{ms,8:F2} ms {megabytes,8:F1} MB for {Rows} row pictures ({blank} blank)"),
                "< 50 ms and < 200 MB for ten damaged or oversized pictures, each left blank", ms < 50 && megabytes < 200 && blank == Rows);
        }
        finally
        {
            Scenarios.EndGame(world, data);
        }
    }

    /// <summary>Changed sizes, cut scans, compression bombs and 16-bit rows, as a hostile or broken download brings them.</summary>
    static byte[][] Pictures()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Jpeg");
        byte[] Jpeg(string file, int w, int h)
        {
            var j = File.ReadAllBytes(Path.Combine(folder, file));
            int sof = Marker(j, file == "prog.jpg" ? 0xC2 : 0xC0);
            j[sof + 5] = (byte)(h >> 8); j[sof + 6] = (byte)h;
            j[sof + 7] = (byte)(w >> 8); j[sof + 8] = (byte)w;
            return j;
        }
        byte[] CutScan(string file)
        {
            var j = File.ReadAllBytes(Path.Combine(folder, file));
            int sos = Marker(j, 0xDA);
            int scan = sos + 2 + (j[sos + 2] << 8 | j[sos + 3]);
            return j[..(scan + 40)].Concat(new byte[] { 0xFF, 0xD9 }).ToArray();
        }
        // Half the rows of a 1000 x 1000 picture, of data that does not compress: every byte is inflated before the end shows.
        var noise = new byte[1000 * 4001 / 2];
        var random = new SeededRandom(60);
        for (int i = 0; i < noise.Length; i++) noise[i] = (byte)random.Range(0, 256);
        return new[]
        {
            Jpeg("grey.jpg", 8192, 8192),
            Jpeg("grey.jpg", 1024, 1024),
            Jpeg("prog.jpg", 1024, 1024),
            CutScan("grad444.jpg"),
            Png(8192, 8192, 8, new byte[1 << 20]),
            Png(1024, 1024, 8, new byte[4 * 4097]),
            Png(16, 16, 8, new byte[200_000_000]),
            Png(8192, 8192, 16, new byte[1 << 20]),
            Png(1024, 1024, 16, new byte[8 * 8193]),
            Png(1000, 1000, 8, noise),
        };
    }

    static int Marker(byte[] d, int marker)
    {
        for (int i = 2; i + 3 < d.Length;)
        {
            if (d[i + 1] == marker) return i;
            i += 2 + (d[i + 2] << 8 | d[i + 3]);
        }
        throw new InvalidDataException("marker not found");
    }

    /// <summary>An RGBA PNG declaring w x h at the depth, its rows the given bytes compressed.</summary>
    static byte[] Png(int w, int h, int depth, byte[] rows)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        void Chunk(string type, byte[] body)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            png.Write(head);
            png.Write(body);
            png.Write(new byte[4]); // the check value is not read
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = (byte)depth;
        header[9] = 6;
        Chunk("IHDR", header);
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(rows);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }
}
