namespace StreetChase.Engine;

/// <summary>
/// Walks a JPEG without making pixels: its segments, the frame against a side budget, and every
/// scan's Huffman-coded data, baseline or progressive, code by code. The decoder fills whatever a
/// scan lacks with grey, so a scan that runs into a marker or the file's end while it still needs
/// bits is found here: the picture did not arrive whole.
/// </summary>
internal sealed class JpegScanWalk
{
    sealed class Damaged : Exception { }
    static readonly Damaged Bad = new();

    sealed class Huffman
    {
        public readonly int[] MaxCode = new int[18];
        public readonly int[] ValPtr = new int[17];
        public readonly int[] MinCode = new int[17];
        public byte[] Values = Array.Empty<byte>();
    }

    sealed class Component
    {
        public int Id, H, V, Td, Ta, Pred;
        public int BlocksPerLine, BlocksPerColumn, OwnBlocksX, OwnBlocksY;
        // For a progressive frame: the coefficients of each block already known to be nonzero, one bit each.
        public ulong[] Nonzero = Array.Empty<ulong>();
    }

    readonly byte[] d;
    int pos;
    readonly Huffman?[] dcTables = new Huffman[4];
    readonly Huffman?[] acTables = new Huffman[4];
    Component[] comps = Array.Empty<Component>();
    int width, height, hMax, vMax, mcusX, mcusY, restartInterval;
    bool frameSeen, progressive, scanSeen;
    int bitBuf, bitCount, eobRun;

    JpegScanWalk(byte[] data) => d = data;

    /// <summary>Whether data is one whole JPEG frame within maxSide whose every scan has the bits it codes.</summary>
    public static bool Whole(byte[] data, int maxSide)
    {
        try { return new JpegScanWalk(data).Run(maxSide); }
        catch (Damaged) { return false; }
    }

    int Byte() => pos < d.Length ? d[pos++] : throw Bad;

    int Word()
    {
        int hi = Byte();
        return (hi << 8) | Byte();
    }

    bool Run(int maxSide)
    {
        if (Byte() != 0xFF || Byte() != 0xD8) return false;
        while (true)
        {
            if (Byte() != 0xFF) return false;
            int marker;
            do marker = Byte(); while (marker == 0xFF); // fill bytes
            switch (marker)
            {
                case 0xD9: return frameSeen && scanSeen;
                case 0xC0 or 0xC1 or 0xC2:
                    if (!Frame(maxSide, marker == 0xC2)) return false;
                    break;
                case >= 0xC3 and <= 0xCF when marker is not 0xC4 and not 0xC8 and not 0xCC:
                    return false; // lossless, hierarchical or arithmetic coding
                case 0xC4: HuffmanTables(); break;
                case 0xDD:
                    if (Word() != 4) return false;
                    restartInterval = Word();
                    break;
                case 0xDA:
                    Scan();
                    break;
                case 0xD8: return false;
                case >= 0xD0 and <= 0xD7 or 0x01: break; // markers without a length
                default: Skip(); break; // tables, application data, comments
            }
        }
    }

    void Skip()
    {
        int len = Word();
        if (len < 2 || pos + len - 2 > d.Length) throw Bad;
        pos += len - 2;
    }

    void HuffmanTables()
    {
        int len = Word();
        int end = pos + len - 2;
        if (len < 2 || end > d.Length) throw Bad;
        Span<int> counts = stackalloc int[17];
        while (pos < end)
        {
            int tc = Byte();
            int cls = tc >> 4, id = tc & 15;
            if (cls > 1 || id > 3) throw Bad;
            int total = 0;
            for (int i = 1; i <= 16; i++) total += counts[i] = Byte();
            if (total > 256 || pos + total > end) throw Bad;
            var h = new Huffman { Values = d.AsSpan(pos, total).ToArray() };
            pos += total;
            int code = 0, k = 0;
            for (int bits = 1; bits <= 16; bits++)
            {
                h.ValPtr[bits] = k;
                h.MinCode[bits] = code;
                code += counts[bits];
                k += counts[bits];
                if (code > 1 << bits) throw Bad; // more codes than the length has room for
                h.MaxCode[bits] = counts[bits] > 0 ? code - 1 : -1;
                code <<= 1;
            }
            h.MaxCode[17] = int.MaxValue;
            (cls == 0 ? dcTables : acTables)[id] = h;
        }
        if (pos != end) throw Bad;
    }

    bool Frame(int maxSide, bool isProgressive)
    {
        if (frameSeen) return false;
        int len = Word();
        if (Byte() != 8) return false;
        height = Word();
        width = Word();
        int n = Byte();
        // The size is held against the budget before anything of its size is made.
        if (width <= 0 || height <= 0 || width > maxSide || height > maxSide) return false;
        if ((n != 1 && n != 3 && n != 4) || len != 8 + 3 * n) return false;
        comps = new Component[n];
        for (int i = 0; i < n; i++)
        {
            var c = new Component { Id = Byte() };
            int hv = Byte();
            c.H = hv >> 4;
            c.V = hv & 15;
            if (c.H < 1 || c.H > 4 || c.V < 1 || c.V > 4 || Byte() > 3) return false;
            comps[i] = c;
            hMax = Math.Max(hMax, c.H);
            vMax = Math.Max(vMax, c.V);
        }
        mcusX = (width + 8 * hMax - 1) / (8 * hMax);
        mcusY = (height + 8 * vMax - 1) / (8 * vMax);
        long ownBlocks = 0;
        foreach (var c in comps)
        {
            c.BlocksPerLine = mcusX * c.H;
            c.BlocksPerColumn = mcusY * c.V;
            c.OwnBlocksX = ((width * c.H + hMax - 1) / hMax + 7) / 8;
            c.OwnBlocksY = ((height * c.V + vMax - 1) / vMax + 7) / 8;
            ownBlocks += (long)c.OwnBlocksX * c.OwnBlocksY;
        }
        // Every block of every component takes at least a bit of the first scans that reach it: a
        // frame with more blocks than the rest of the file has bits cannot be whole.
        if (ownBlocks > (d.Length - (long)pos) * 8) return false;
        if (isProgressive)
            foreach (var c in comps) c.Nonzero = new ulong[c.BlocksPerLine * c.BlocksPerColumn];
        progressive = isProgressive;
        frameSeen = true;
        return true;
    }

    void Scan()
    {
        if (!frameSeen) throw Bad;
        int len = Word();
        int n = Byte();
        if (n < 1 || n > comps.Length || len != 6 + 2 * n) throw Bad;
        var scan = new Component[n];
        for (int i = 0; i < n; i++)
        {
            int id = Byte();
            var c = Array.Find(comps, x => x.Id == id) ?? throw Bad;
            int t = Byte();
            c.Td = t >> 4;
            c.Ta = t & 15;
            if (c.Td > 3 || c.Ta > 3) throw Bad;
            scan[i] = c;
        }
        int ss = Byte(), se = Byte(), a = Byte();
        int ah = a >> 4, al = a & 15;
        if (!progressive)
        {
            if (ss != 0 || a != 0) throw Bad;
            se = 63;
        }
        else if (ss > se || se > 63 || ah > 13 || al > 13 || (ss == 0 && se != 0) || (ss > 0 && n != 1)) throw Bad;
        bool dc = ss == 0, needDc = dc && ah == 0, needAc = !progressive || ss > 0;
        foreach (var c in scan)
            if ((needDc && dcTables[c.Td] == null) || (needAc && acTables[c.Ta] == null)) throw Bad;

        foreach (var c in scan) c.Pred = 0;
        bitBuf = bitCount = eobRun = 0;
        if (n == 1)
        {
            // One component alone: its blocks in rows, covering only the picture's own area.
            var c = scan[0];
            int units = c.OwnBlocksX * c.OwnBlocksY;
            for (int u = 0; u < units; u++)
            {
                Restart(u, scan);
                Block(c, (u / c.OwnBlocksX) * c.BlocksPerLine + u % c.OwnBlocksX, ss, se, ah);
            }
        }
        else
        {
            int units = mcusX * mcusY;
            for (int u = 0; u < units; u++)
            {
                Restart(u, scan);
                int my = u / mcusX, mx = u % mcusX;
                foreach (var c in scan)
                    for (int by = 0; by < c.V; by++)
                        for (int bx = 0; bx < c.H; bx++)
                            Block(c, (my * c.V + by) * c.BlocksPerLine + mx * c.H + bx, ss, se, ah);
            }
        }
        scanSeen = true;
        // The padding bits of the last byte are left; the next marker may follow stray bytes.
        while (pos + 1 < d.Length && !(d[pos] == 0xFF && d[pos + 1] != 0 && (d[pos + 1] < 0xD0 || d[pos + 1] > 0xD7)))
            pos++;
    }

    // Before unit u: at every restart interval the bits realign on an RSTn marker, which must be there.
    void Restart(int u, Component[] scan)
    {
        if (restartInterval == 0 || u == 0 || u % restartInterval != 0) return;
        bitBuf = bitCount = eobRun = 0;
        if (Byte() != 0xFF) throw Bad;
        int m;
        do m = Byte(); while (m == 0xFF);
        if (m < 0xD0 || m > 0xD7) throw Bad;
        foreach (var c in scan) c.Pred = 0;
    }

    int Bit()
    {
        if (bitCount == 0)
        {
            // A marker or the file's end where the scan still needs bits: the data ends too early.
            if (pos >= d.Length) throw Bad;
            int b = d[pos];
            if (b == 0xFF)
            {
                if (pos + 1 >= d.Length || d[pos + 1] != 0) throw Bad;
                pos += 2;
            }
            else pos++;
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

    int Decode(Huffman h)
    {
        int code = Bit();
        int len = 1;
        while (code > h.MaxCode[len])
        {
            code = (code << 1) | Bit();
            if (++len > 16) throw Bad;
        }
        int i = h.ValPtr[len] + code - h.MinCode[len];
        if ((uint)i >= (uint)h.Values.Length) throw Bad;
        return h.Values[i];
    }

    void Block(Component c, int block, int ss, int se, int ah)
    {
        if (!progressive) { Sequential(c); return; }
        if (ss == 0)
        {
            if (ah == 0)
            {
                int t = Decode(dcTables[c.Td]!);
                if (t > 11) throw Bad;
                Receive(t);
            }
            else Bit();
            return;
        }
        ref ulong nonzero = ref c.Nonzero[block];
        if (ah == 0) AcFirst(acTables[c.Ta]!, ref nonzero, ss, se);
        else AcRefine(acTables[c.Ta]!, ref nonzero, ss, se);
    }

    void Sequential(Component c)
    {
        int t = Decode(dcTables[c.Td]!);
        if (t > 11) throw Bad;
        Receive(t);
        var ac = acTables[c.Ta]!;
        for (int k = 1; k < 64;)
        {
            int rs = Decode(ac);
            int r = rs >> 4, s = rs & 15;
            if (s == 0)
            {
                if (r != 15) break;
                k += 16;
                continue;
            }
            k += r;
            if (k > 63) throw Bad;
            Receive(s);
            k++;
        }
    }

    void AcFirst(Huffman ac, ref ulong nonzero, int ss, int se)
    {
        if (eobRun > 0) { eobRun--; return; }
        for (int k = ss; k <= se;)
        {
            int rs = Decode(ac);
            int r = rs >> 4, s = rs & 15;
            if (s == 0)
            {
                if (r < 15)
                {
                    eobRun = (1 << r) - 1;
                    if (r > 0) eobRun += Receive(r);
                    return;
                }
                k += 16;
                continue;
            }
            k += r;
            if (k > se) throw Bad;
            Receive(s);
            nonzero |= 1UL << k;
            k++;
        }
    }

    void AcRefine(Huffman ac, ref ulong nonzero, int ss, int se)
    {
        int k = ss;
        if (eobRun == 0)
        {
            for (; k <= se; k++)
            {
                int rs = Decode(ac);
                int r = rs >> 4, s = rs & 15;
                if (s != 0)
                {
                    if (s != 1) throw Bad;
                    Bit(); // the new coefficient's sign
                }
                else if (r != 15)
                {
                    eobRun = 1 << r;
                    if (r > 0) eobRun += Receive(r);
                    break;
                }
                // Past r zero coefficients, each nonzero one on the way taking a correction bit.
                for (; k <= se; k++)
                {
                    if ((nonzero >> k & 1) != 0) Bit();
                    else if (--r < 0) break;
                }
                if (s != 0 && k <= se) nonzero |= 1UL << k;
            }
        }
        if (eobRun > 0)
        {
            for (; k <= se; k++)
                if ((nonzero >> k & 1) != 0) Bit();
            eobRun--;
        }
    }
}
