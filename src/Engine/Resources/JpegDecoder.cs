/*
 * Walks a JPEG's segments in file order, decodes scans block by block into one sample plane per
 * component, and builds the picture from those planes at the end marker. One instance serves one
 * Decode call; its methods share the read position pos, the tables and the planes. Order matters:
 * a scan needs the frame header and its tables read before it. Within a scan, Restart runs ahead
 * of each unit, DecodeBlock turns bits into coefficients and Idct writes the samples. EndScan then
 * leaves pos on a marker, where NextMarker expects it.
 */
namespace StreetChase.Engine;

/// <summary>
/// Sequential Huffman JPEG (baseline and extended, 8-bit samples): grey or three colour components
/// in any sampling, interleaved or one scan per component, restart intervals, JFIF YCbCr or Adobe RGB.
/// Progressive, lossless and arithmetic-coded files are refused (null). Damaged data throws
/// <see cref="InvalidDataException"/>, which <see cref="ImageDecoder.Decode"/> turns into null.
/// </summary>
internal sealed class JpegDecoder
{
    /// <summary>
    /// Bounds the frame before its planes are allocated, and keeps width * height within an int.
    /// </summary>
    const int MaxSide = 8192;

    /// <summary>
    /// Maps a coefficient's place in the coded order to row * 8 + column: place 3 is index 16, row
    /// 2, column 0.
    /// </summary>
    static readonly int[] ZigZag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21,
        28, 35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61,
        54, 47, 55, 62, 63,
    };

    // cos((2x + 1) u pi / 16) scaled by C(u) / 2, indexed [x * 8 + u].
    static readonly float[] IdctTable = BuildIdct();

    sealed class Huffman
    {
        /// <summary>
        /// Largest code of each length, or -1 where a length has no codes, so that any code read
        /// compares greater and the search goes on to the next length.
        /// </summary>
        public readonly int[] MaxCode = new int[18];
        public readonly int[] ValPtr = new int[17];
        public readonly int[] MinCode = new int[17];
        public byte[] Values = Array.Empty<byte>();
    }

    sealed class Component
    {
        /// <summary>
        /// H, V and Tq come from the frame header; Td and Ta are set again by each scan that names
        /// the component.
        /// </summary>
        public int Id, H, V, Tq, Td, Ta;
        public int BlocksPerLine, BlocksPerColumn;
        /// <summary>
        /// Samples at the component's own resolution, padded to whole MCUs, so blocks at the right
        /// and bottom edges fit without clipping.
        /// </summary>
        public byte[] Plane = Array.Empty<byte>();
        public int Stride;
        /// <summary>
        /// The last block's DC value before dequantising; blocks code only the difference from it.
        /// </summary>
        public int Pred;
    }

    readonly byte[] d;
    int pos;
    /// <summary>
    /// Entries stay in the file's coded order, not row order, so they are indexed by k and not by
    /// ZigZag[k].
    /// </summary>
    readonly ushort[]?[] quant = new ushort[4][];
    readonly Huffman?[] dcTables = new Huffman[4];
    readonly Huffman?[] acTables = new Huffman[4];
    Component[] comps = Array.Empty<Component>();
    int width, height, hMax, vMax, mcusX, mcusY, restartInterval;
    /// <summary>
    /// -1 until an Adobe segment is read; only 0 makes three components count as RGB.
    /// </summary>
    int adobeTransform = -1;
    bool frameSeen;

    // entropy-coded segment reader
    int bitBuf, bitCount;
    /// <summary>
    /// Set when Bit meets a marker. From then on Bit gives zeros and leaves pos on the marker, for
    /// Restart or EndScan to find.
    /// </summary>
    bool markerHit;

    readonly int[] coef = new int[64];
    readonly float[] work = new float[64];

    JpegDecoder(byte[] data) => d = data;

    public static ImageDecoder.Image? Decode(byte[] data) => new JpegDecoder(data).Run();

    static float[] BuildIdct()
    {
        var t = new float[64];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++)
                t[x * 8 + u] = (float)((u == 0 ? 1 / Math.Sqrt(2) : 1) * Math.Cos((2 * x + 1) * u * Math.PI / 16) / 2);
        return t;
    }

    static InvalidDataException Bad(string why) => new("jpeg: " + why);

    /// <summary>
    /// Checks against the end of the file, not of the segment, so the table readers compare pos
    /// with their own end afterwards.
    /// </summary>
    int Byte() => pos < d.Length ? d[pos++] : throw Bad("unexpected end");

    int Word()
    {
        int hi = Byte();
        return (hi << 8) | Byte();
    }

    ImageDecoder.Image? Run()
    {
        if (Byte() != 0xFF || Byte() != 0xD8) return null;
        while (true)
        {
            int marker = NextMarker();
            switch (marker)
            {
                // The only way to a picture: data that stops without this marker ends in an
                // exception from Byte or EndScan.
                case 0xD9: // end of image
                    return frameSeen ? Output() : null;
                case 0xC0 or 0xC1:
                    ReadFrame();
                    break;
                // 0xC4 is the Huffman segment handled below; 0xC8 and 0xCC reach the default case
                // and are skipped by their length.
                case >= 0xC2 and <= 0xCF when marker is not 0xC4 and not 0xC8 and not 0xCC:
                    return null; // progressive, lossless or arithmetic coding
                case 0xC4: ReadHuffman(); break;
                case 0xDB: ReadQuant(); break;
                case 0xDD:
                    if (Word() != 4) throw Bad("restart interval length");
                    restartInterval = Word();
                    break;
                case 0xDA:
                    ReadScan();
                    break;
                case 0xEE: ReadAdobe(); break;
                case >= 0xD0 and <= 0xD7: break; // a stray restart marker carries no length
                default: Skip(); break; // application data, comments
            }
        }
    }

    int NextMarker()
    {
        if (Byte() != 0xFF) throw Bad("marker expected");
        int m;
        do m = Byte(); while (m == 0xFF); // fill bytes
        return m;
    }

    void Skip()
    {
        // The length counts its own two bytes, so 2 means an empty segment and anything less is
        // damage.
        int len = Word();
        if (len < 2 || pos + len - 2 > d.Length) throw Bad("segment length");
        pos += len - 2;
    }

    void ReadAdobe()
    {
        int len = Word();
        int end = pos + len - 2;
        if (len < 2 || end > d.Length) throw Bad("segment length");
        // A length of 14 leaves 12 bytes of body, just enough for the flag at pos + 11.
        if (len >= 14 && d[pos] == 'A' && d[pos + 1] == 'd' && d[pos + 2] == 'o' && d[pos + 3] == 'b' && d[pos + 4] == 'e')
            adobeTransform = d[pos + 11];
        pos = end;
    }

    void ReadQuant()
    {
        int len = Word();
        int end = pos + len - 2;
        if (len < 2 || end > d.Length) throw Bad("segment length");
        // One segment may hold several tables, each with its own leading byte: 0x11 means two-byte
        // entries for table 1.
        while (pos < end)
        {
            int pq = Byte();
            int precision = pq >> 4, id = pq & 15;
            if (id > 3 || precision > 1) throw Bad("quantisation table");
            var t = new ushort[64];
            for (int i = 0; i < 64; i++) t[i] = (ushort)(precision == 0 ? Byte() : Word());
            quant[id] = t;
        }
        if (pos != end) throw Bad("quantisation table length");
    }

    void ReadHuffman()
    {
        int len = Word();
        int end = pos + len - 2;
        if (len < 2 || end > d.Length) throw Bad("segment length");
        while (pos < end)
        {
            int tc = Byte();
            int cls = tc >> 4, id = tc & 15;
            if (cls > 1 || id > 3) throw Bad("huffman table");
            // Indexed by code length from 1 to 16; entry 0 stays unused.
            var counts = new int[17];
            int total = 0;
            for (int i = 1; i <= 16; i++) total += counts[i] = Byte();
            if (total > 256) throw Bad("huffman table size");
            var h = new Huffman { Values = new byte[total] };
            for (int i = 0; i < total; i++) h.Values[i] = (byte)Byte();
            // Codes of one length are consecutive, and the next length starts at the following
            // code doubled. With two codes of length 2 and one of length 3 they are 00, 01 and
            // 100: MinCode[3] and MaxCode[3] are 4, and ValPtr[3] is 2.
            int code = 0, k = 0;
            for (int bits = 1; bits <= 16; bits++)
            {
                h.ValPtr[bits] = k;
                h.MinCode[bits] = code;
                code += counts[bits];
                k += counts[bits];
                h.MaxCode[bits] = counts[bits] > 0 ? code - 1 : -1;
                code <<= 1;
            }
            h.MaxCode[17] = int.MaxValue;
            (cls == 0 ? dcTables : acTables)[id] = h;
        }
        if (pos != end) throw Bad("huffman table length");
    }

    void ReadFrame()
    {
        if (frameSeen) throw Bad("second frame");
        int len = Word();
        if (Byte() != 8) throw Bad("only 8-bit samples");
        height = Word();
        width = Word();
        int n = Byte();
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw Bad("size");
        if (n != 1 && n != 3) throw Bad("components");
        if (len != 8 + 3 * n) throw Bad("frame length");
        comps = new Component[n];
        for (int i = 0; i < n; i++)
        {
            var c = new Component { Id = Byte() };
            int hv = Byte();
            c.H = hv >> 4;
            c.V = hv & 15;
            c.Tq = Byte();
            // Factors of at least 1 keep the divisions by hMax and vMax valid, and Tq must index
            // quant. Whether that table exists is checked only by the scan, since it may come
            // after the frame.
            if (c.H < 1 || c.H > 4 || c.V < 1 || c.V > 4 || c.Tq > 3) throw Bad("component sampling");
            comps[i] = c;
        }
        hMax = comps.Max(c => c.H);
        vMax = comps.Max(c => c.V);
        // Rounded up to whole MCUs: width 100 with hMax 2 gives 115 / 16 = 7, so a component with
        // H 2 gets 14 blocks, or 112 samples, per line.
        mcusX = (width + 8 * hMax - 1) / (8 * hMax);
        mcusY = (height + 8 * vMax - 1) / (8 * vMax);
        foreach (var c in comps)
        {
            c.BlocksPerLine = mcusX * c.H;
            c.BlocksPerColumn = mcusY * c.V;
            c.Stride = c.BlocksPerLine * 8;
            c.Plane = new byte[c.Stride * c.BlocksPerColumn * 8];
        }
        frameSeen = true;
    }

    void ReadScan()
    {
        if (!frameSeen) throw Bad("scan before frame");
        int len = Word();
        int n = Byte();
        if (n < 1 || n > comps.Length || len != 6 + 2 * n) throw Bad("scan header");
        var scan = new Component[n];
        for (int i = 0; i < n; i++)
        {
            int id = Byte();
            var c = comps.FirstOrDefault(x => x.Id == id) ?? throw Bad("scan component");
            int t = Byte();
            c.Td = t >> 4;
            c.Ta = t & 15;
            // DecodeBlock relies on this check when it uses the three tables without testing for
            // null.
            if (c.Td > 3 || c.Ta > 3 || dcTables[c.Td] == null || acTables[c.Ta] == null || quant[c.Tq] == null)
                throw Bad("scan tables");
            scan[i] = c;
        }
        int ss = Byte(), se = Byte(), a = Byte();
        if (ss != 0 || se != 63 || a != 0) throw Bad("not a sequential scan");

        foreach (var c in scan) c.Pred = 0;
        bitBuf = bitCount = 0;
        markerHit = false;

        int units;
        if (n == 1)
        {
            // One component alone: its blocks in rows, covering only the image's own area.
            var c = scan[0];
            // Component size rounded up, then blocks rounded up: width 100 with H and hMax 2 gives
            // 100 samples and 13 blocks, though the plane's line holds 14. Counting the padding
            // block would put the bit stream out of step.
            int bw = ((width * c.H + hMax - 1) / hMax + 7) / 8;
            int bh = ((height * c.V + vMax - 1) / vMax + 7) / 8;
            units = bw * bh;
            for (int u = 0; u < units; u++)
            {
                Restart(u, scan);
                DecodeBlock(c, u / bw, u % bw);
            }
        }
        else
        {
            // Each MCU carries H by V blocks of each component in turn; with H 2, MCU column 3
            // fills block columns 6 and 7.
            units = mcusX * mcusY;
            for (int u = 0; u < units; u++)
            {
                Restart(u, scan);
                int my = u / mcusX, mx = u % mcusX;
                foreach (var c in scan)
                    for (int by = 0; by < c.V; by++)
                        for (int bx = 0; bx < c.H; bx++)
                            DecodeBlock(c, my * c.V + by, mx * c.H + bx);
            }
        }
        EndScan();
    }

    // Before unit u: at every restart interval the bits realign on the next RSTn marker.
    void Restart(int u, Component[] scan)
    {
        // With an interval of 4 this acts before units 4, 8 and so on, not before unit 0, which
        // ReadScan has already prepared.
        if (restartInterval == 0 || u == 0 || u % restartInterval != 0) return;
        bitBuf = bitCount = 0;
        markerHit = false;
        while (pos + 1 < d.Length && !(d[pos] == 0xFF && d[pos + 1] >= 0xD0 && d[pos + 1] <= 0xD7)) pos++;
        if (pos + 1 >= d.Length) throw Bad("restart marker missing");
        pos += 2;
        // The first DC difference after a restart counts from zero, as at the start of a scan.
        foreach (var c in scan) c.Pred = 0;
    }

    // After the scan's data: move to the next marker.
    void EndScan()
    {
        // Passes over stuffed FF 00 pairs and restart markers, which belong to the scan, and stops
        // on the FF of any other marker.
        while (pos + 1 < d.Length && !(d[pos] == 0xFF && d[pos + 1] != 0 && (d[pos + 1] < 0xD0 || d[pos + 1] > 0xD7)))
            pos++;
        if (pos + 1 >= d.Length) throw Bad("no end of image");
    }

    int Bit()
    {
        // Refills one byte at a time and hands out its highest bit first.
        if (bitCount == 0)
        {
            int b = 0;
            if (!markerHit && pos < d.Length)
            {
                b = d[pos];
                if (b == 0xFF)
                {
                    int next = pos + 1 < d.Length ? d[pos + 1] : 0xD9;
                    // FF 00 stands for a data byte FF, so both bytes are consumed and b keeps its
                    // value.
                    if (next == 0) pos += 2;
                    else { markerHit = true; b = 0; } // a marker ends the data; pad with zeros
                }
                else pos++;
            }
            else if (!markerHit) throw Bad("unexpected end");
            bitBuf = b;
            bitCount = 8;
        }
        bitCount--;
        return (bitBuf >> bitCount) & 1;
    }

    int Receive(int s)
    {
        int v = 0;
        for (int i = 0; i < s; i++) v = (v << 1) | Bit();
        return v;
    }

    /// <summary>
    /// Values with a leading 0 bit stand for negatives: for s = 3, 4 to 7 stay as they are and 0 to
    /// 3 become -7 to -4, so 2 gives 2 - 8 + 1 = -5.
    /// </summary>
    static int Extend(int v, int s) => s == 0 ? 0 : v < 1 << (s - 1) ? v - (1 << s) + 1 : v;

    int DecodeHuffman(Huffman h)
    {
        int code = Bit();
        int len = 1;
        // Lengthens the code bit by bit until it fits a length. With codes 00, 01 and 100, the
        // bits 1, 0, 0 pass -1 and 1, stop at length 3 and give index 2 + 4 - 4 = 2.
        while (code > h.MaxCode[len])
        {
            code = (code << 1) | Bit();
            if (++len > 16) throw Bad("bad huffman code");
        }
        int i = h.ValPtr[len] + code - h.MinCode[len];
        if ((uint)i >= (uint)h.Values.Length) throw Bad("bad huffman code");
        return h.Values[i];
    }

    void DecodeBlock(Component c, int blockRow, int blockCol)
    {
        var q = quant[c.Tq]!;
        // The loop below writes only nonzero-size coefficients, so leftovers from the previous
        // block would show in this one.
        Array.Clear(coef);
        int t = DecodeHuffman(dcTables[c.Td]!);
        if (t > 11) throw Bad("dc size");
        // The prediction is kept undequantised; the table's first entry is applied only to the
        // copy in coef.
        c.Pred += Extend(Receive(t), t);
        coef[0] = c.Pred * q[0];
        var ac = acTables[c.Ta]!;
        for (int k = 1; k < 64;)
        {
            int rs = DecodeHuffman(ac);
            // High half: zeros to skip; low half: bits of the value. At k = 1, 0x23 skips two
            // places and puts a 3-bit value at k = 3, index 16.
            int r = rs >> 4, s = rs & 15;
            if (s == 0)
            {
                // Size 0 with run 15 means sixteen zeros; with any other run it ends the block,
                // leaving the rest zero.
                if (r != 15) break;
                k += 16;
                continue;
            }
            k += r;
            if (k > 63) throw Bad("coefficient past the block");
            coef[ZigZag[k]] = Extend(Receive(s), s) * q[k];
            k++;
        }
        // Tested only after the block's bits are consumed, so the stream stays in step even when
        // nothing is drawn.
        if (blockRow >= c.BlocksPerColumn || blockCol >= c.BlocksPerLine) return;
        Idct(c.Plane, (blockRow * 8) * c.Stride + blockCol * 8, c.Stride);
    }

    /// <summary>
    /// Two one-dimensional passes, rows into work and then columns into the plane, cost far fewer
    /// products than one sum over all 64 coefficients for each sample.
    /// </summary>
    void Idct(byte[] plane, int at, int stride)
    {
        // rows: work[y * 8 + x] = sum_u coef[y * 8 + u] * T[x, u]
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                float s = 0;
                for (int u = 0; u < 8; u++) s += coef[y * 8 + u] * IdctTable[x * 8 + u];
                work[y * 8 + x] = s;
            }
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 8; y++)
            {
                float s = 0;
                for (int v = 0; v < 8; v++) s += work[v * 8 + x] * IdctTable[y * 8 + v];
                // Samples are coded around zero, so 128 is added back: a lone DC of 80 gives 80 /
                // 8 + 128 = 138 throughout the block.
                int p = (int)MathF.Round(s + 128);
                // Overshoot is clamped first, because a plain byte cast would wrap 260 to 4.
                plane[at + y * stride + x] = (byte)Math.Clamp(p, 0, 255);
            }
    }

    ImageDecoder.Image Output()
    {
        var pixels = new Color[width * height];
        bool rgb = comps.Length == 3 && adobeTransform == 0;
        for (int y = 0; y < height; y++)
        {
            int row = (height - 1 - y) * width; // textures keep the bottom row first
            for (int x = 0; x < width; x++)
            {
                if (comps.Length == 1)
                {
                    float g = Sample(comps[0], x, y) / 255f;
                    pixels[row + x] = new Color(g, g, g);
                    continue;
                }
                float c0 = Sample(comps[0], x, y), c1 = Sample(comps[1], x, y), c2 = Sample(comps[2], x, y);
                if (rgb)
                {
                    pixels[row + x] = new Color(c0 / 255f, c1 / 255f, c2 / 255f);
                    continue;
                }
                // Chroma is stored with 128 as neutral; at 128 both terms vanish and the pixel is
                // the grey of c0.
                float cb = c1 - 128, cr = c2 - 128;
                pixels[row + x] = new Color(
                    Channel(c0 + 1.402f * cr),
                    Channel(c0 - 0.344136f * cb - 0.714136f * cr),
                    Channel(c0 + 1.772f * cb));
            }
        }
        return new ImageDecoder.Image(width, height, pixels);
    }

    static float Channel(float v) => Math.Clamp(MathF.Round(v), 0, 255) / 255f;

    /// <summary>
    /// Takes the nearest stored sample without blending: with H 1 and hMax 2, x 6 and 7 both read
    /// column 3. Multiplying before dividing keeps the integer result right.
    /// </summary>
    int Sample(Component c, int x, int y) => c.Plane[(y * c.V / vMax) * c.Stride + x * c.H / hMax];
}
