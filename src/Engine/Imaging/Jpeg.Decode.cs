/*
 * Turns a baseline JPEG held in memory into RGBA pixels. TryDecode builds a new Decoder, whose Run
 * walks the markers: the frame header sizes one plane per component, the table segments fill the
 * quantisation and Huffman slots, and the scan decodes blocks into the planes. Once the end marker
 * is reached, ToRgba joins the planes into pixels. The frame header and the tables the scan names
 * have to come before the scan. Run and the bit reader share one read position, so each must leave
 * it where the other can go on.
 */
namespace Ironshift.Engine.Imaging;

public static partial class Jpeg
{
    /// <summary>True when the bytes start like a JPEG file.</summary>
    public static bool LooksLikeJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes a baseline JPEG into RGBA pixels (rows from the top, alpha 255). On failure returns false
    /// with a short reason; nothing in the file can make it throw or allocate more than its stated size allows.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string error)
    {
        // Set before decoding, so a failed call hands back 0, 0 and an empty array even when the
        // frame header had already been read.
        width = height = 0;
        rgba = [];
        try
        {
            // Copied to an array because a class cannot hold a span in a field.
            var d = new Decoder(data.ToArray());
            if (!d.Run(out error)) return false;
            width = d.Width;
            height = d.Height;
            rgba = d.Pixels!;
            return true;
        }
        catch (IndexOutOfRangeException)
        {
            // Many header reads carry no length test of their own and rely on the array bounds
            // check; running off the end lands here and becomes an ordinary failure.
            error = "the file ends early";
            return false;
        }
    }

    private sealed class Component
    {
        /// <summary>
        /// Pred is the running DC value: each block stores its difference from the previous block
        /// of the same component, so it has to survive from block to block.
        /// </summary>
        public int Id, H, V, Quant, DcTable, AcTable, Pred;
        public int BlocksWide, BlocksHigh;
        public byte[] Plane = [];
    }

    private sealed class Table
    {
        /// <summary>
        /// These three are indexed by code length in bits, 1 to 16, so slot 0 stays unused. MaxCode
        /// is -1 for a length that has no codes.
        /// </summary>
        public readonly int[] MaxCode = new int[18];
        public readonly int[] ValPtr = new int[17];
        public readonly int[] MinCode = new int[17];
        public byte[] Values = [];
    }

    private sealed class Decoder(byte[] data)
    {
        private readonly byte[] _d = data;
        /// <summary>
        /// The next byte to read, for the marker walk and the entropy-coded bits alike.
        /// </summary>
        private int _p;
        private readonly int[][] _quant = new int[4][];
        private readonly Table?[] _dc = new Table?[4], _ac = new Table?[4];
        private Component[] _comps = [];
        /// <summary>
        /// MCUs between restart markers; 0 means the scan has none.
        /// </summary>
        private int _restart;
        private int _hMax = 1, _vMax = 1;
        private bool _frame, _scanned;

        // entropy-coded data reader
        private int _bits, _bitCount;
        /// <summary>
        /// Set when Bit meets a marker inside the picture data. From then on it supplies zero bits
        /// and leaves _p on the marker, until Restart clears the flag.
        /// </summary>
        private bool _hitMarker;

        public int Width, Height;
        /// <summary>
        /// Stays null until ToRgba has run, which is before Run returns true.
        /// </summary>
        public byte[]? Pixels;

        public bool Run(out string error)
        {
            if (!LooksLikeJpeg(_d)) { error = "not a JPEG file"; return false; }
            _p = 2;
            while (true)
            {
                if (_p + 1 >= _d.Length) { error = "the file ends before its end marker"; return false; }
                if (_d[_p] != 0xFF) { error = $"bad marker at byte {_p}"; return false; }
                byte m = _d[_p + 1];
                _p += 2;
                // Steps back one byte, so that the second 0xFF is tried as the start of the next
                // marker.
                if (m == 0xFF) { _p--; continue; } // fill byte
                if (m == 0xD9) break;
                // These markers stand alone; reading a length after them would take the following
                // bytes for a segment.
                if (m is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
                int len = (_d[_p] << 8) | _d[_p + 1];
                // The length counts its own two bytes, so 2 is the smallest valid value. A segment
                // with one 8-bit quantisation table has 67: 2 for the length, 1 for the table
                // number and 64 entries.
                if (len < 2 || _p + len > _d.Length) { error = "a segment runs past the end of the file"; return false; }
                int start = _p + 2, end = _p + len;
                switch (m)
                {
                    case 0xC0 or 0xC1:
                        if (!ReadFrame(start, end, out error)) return false;
                        break;
                    case 0xC2 or 0xC6 or 0xCA or 0xCE: error = "progressive JPEG files are not supported"; return false;
                    case 0xC3 or 0xC5 or 0xC7 or 0xCB or 0xCD or 0xCF: error = "lossless or hierarchical JPEG files are not supported"; return false;
                    case 0xC9: error = "arithmetic-coded JPEG files are not supported"; return false;
                    case 0xDB:
                        if (!ReadQuant(start, end, out error)) return false;
                        break;
                    case 0xC4:
                        if (!ReadHuffman(start, end, out error)) return false;
                        break;
                    case 0xDD:
                        _restart = (_d[start] << 8) | _d[start + 1];
                        break;
                    case 0xDA:
                        if (_scanned) { error = "files with several scans are not supported"; return false; }
                        // The coded data starts right after the scan header, so _p has to be there
                        // before ReadScan pulls its first bit. The continue below skips the shared
                        // "_p = end", which would send the walk back to the start of that data.
                        _p = end;
                        if (!ReadScan(start, out error)) return false;
                        _scanned = true;
                        continue;
                }
                // Segments without a case above, such as application data and comments, are passed
                // over by their length.
                _p = end;
            }
            if (!_scanned) { error = "the file has no picture data"; return false; }
            ToRgba();
            error = "";
            return true;
        }

        private bool ReadFrame(int s, int end, out string error)
        {
            // A second header would replace the components and their planes while _hMax and _vMax
            // kept the larger factors of the first.
            if (_frame) { error = "two frame headers"; return false; }
            _frame = true;
            if (_d[s] != 8) { error = $"{_d[s]}-bit samples are not supported"; return false; }
            Height = (_d[s + 1] << 8) | _d[s + 2];
            Width = (_d[s + 3] << 8) | _d[s + 4];
            int n = _d[s + 5];
            if (Width == 0 || Height == 0) { error = "the picture has no size"; return false; }
            // Tested before the planes are allocated, since their size follows from these two
            // numbers.
            if (Width > MaxSide || Height > MaxSide) { error = $"the picture is {Width}x{Height}, larger than {MaxSide} a side"; return false; }
            if (n != 1 && n != 3) { error = $"{n} colour components are not supported"; return false; }
            if (s + 6 + n * 3 > end) { error = "the frame header is short"; return false; }
            _comps = new Component[n];
            for (int i = 0; i < n; i++)
            {
                int o = s + 6 + i * 3;
                var c = new Component { Id = _d[o], H = _d[o + 1] >> 4, V = _d[o + 1] & 15, Quant = _d[o + 2] };
                // With one component there is nothing to sample relative to, so its factors are
                // set to 1 and a stated 2x2 adds no padding.
                if (n == 1) c.H = c.V = 1;
                if (c.H is < 1 or > 2 || c.V is < 1 or > 2 || c.Quant > 3) { error = "unsupported sampling in the frame header"; return false; }
                _comps[i] = c;
                _hMax = Math.Max(_hMax, c.H);
                _vMax = Math.Max(_vMax, c.V);
            }
            // Rounds up to whole MCUs. A width of 17 with _hMax 2 gives (17 + 15) / 16 = 2 MCUs,
            // so a component with H 2 gets 4 blocks across and one with H 1 gets 2. The planes
            // therefore include padding beyond the picture, which ToRgba leaves out.
            int mcusX = (Width + 8 * _hMax - 1) / (8 * _hMax), mcusY = (Height + 8 * _vMax - 1) / (8 * _vMax);
            foreach (var c in _comps)
            {
                c.BlocksWide = mcusX * c.H;
                c.BlocksHigh = mcusY * c.V;
                c.Plane = new byte[c.BlocksWide * 8 * c.BlocksHigh * 8];
            }
            error = "";
            return true;
        }

        private bool ReadQuant(int s, int end, out string error)
        {
            while (s < end)
            {
                int pq = _d[s] >> 4, id = _d[s] & 15;
                s++;
                if (id > 3) { error = "bad quantisation table number"; return false; }
                var q = new int[64];
                for (int k = 0; k < 64; k++)
                {
                    // Entries arrive in zigzag order and are stored by their place in the block.
                    // DecodeBlock does the same with coefficients, so ReadScan can multiply the
                    // two index by index.
                    q[ZigZag[k]] = pq == 0 ? _d[s] : (_d[s] << 8) | _d[s + 1];
                    s += pq == 0 ? 1 : 2;
                }
                _quant[id] = q;
            }
            error = "";
            return true;
        }

        private bool ReadHuffman(int s, int end, out string error)
        {
            while (s < end)
            {
                int cls = _d[s] >> 4, id = _d[s] & 15;
                if (cls > 1 || id > 3) { error = "bad Huffman table number"; return false; }
                var t = new Table();
                int total = 0;
                for (int i = 0; i < 16; i++) total += _d[s + 1 + i];
                if (total > 256) { error = "a Huffman table with too many codes"; return false; }
                t.Values = _d.AsSpan(s + 17, total).ToArray();
                // Codes are not stored in the file, just how many there are of each length; they
                // are numbered upwards and doubled at each longer length. With two codes of length
                // 2 and one of length 3, length 2 gets 00 and 01, and length 3 starts at (0 + 2) *
                // 2 = 4, which is 100.
                int code = 0, k = 0;
                for (int len = 1; len <= 16; len++)
                {
                    int count = _d[s + len];
                    t.ValPtr[len] = k;
                    t.MinCode[len] = code;
                    code += count;
                    k += count;
                    t.MaxCode[len] = count > 0 ? code - 1 : -1;
                    // Here code is one past the last code given out, so it may equal 1 << len but
                    // not exceed it: three codes of length 1 give 3 > 2 and are refused.
                    if (code > (1 << len)) { error = "a Huffman table that is not a prefix code"; return false; }
                    code <<= 1;
                }
                t.MaxCode[17] = int.MaxValue;
                if (cls == 0) _dc[id] = t; else _ac[id] = t;
                s += 17 + total;
            }
            error = "";
            return true;
        }

        private bool ReadScan(int s, out string error)
        {
            if (!_frame) { error = "picture data before the frame header"; return false; }
            int n = _d[s];
            if (n != _comps.Length) { error = "files with several scans are not supported"; return false; }
            for (int i = 0; i < n; i++)
            {
                int id = _d[s + 1 + i * 2], tables = _d[s + 2 + i * 2];
                var c = Array.Find(_comps, x => x.Id == id);
                if (c == null) { error = $"the scan names an unknown component {id}"; return false; }
                c.DcTable = tables >> 4;
                c.AcTable = tables & 15;
                // DecodeBlock uses both tables without a null check, so a missing one has to be
                // caught here.
                if (c.DcTable > 3 || c.AcTable > 3 || _dc[c.DcTable] == null || _ac[c.AcTable] == null) { error = "the scan uses a missing Huffman table"; return false; }
                if (_quant[c.Quant] == null) { error = "a component uses a missing quantisation table"; return false; }
            }

            Span<int> coef = stackalloc int[64];
            Span<float> block = stackalloc float[64];
            int mcusX = (Width + 8 * _hMax - 1) / (8 * _hMax), mcusY = (Height + 8 * _vMax - 1) / (8 * _vMax);
            if (_comps.Length == 1)
            {
                // A single component is stored block by block over its own (unpadded) extent.
                var c = _comps[0];
                mcusX = (Width + 7) / 8;
                mcusY = (Height + 7) / 8;
                c.BlocksWide = mcusX;
                c.BlocksHigh = mcusY;
                c.Plane = new byte[mcusX * 8 * mcusY * 8];
            }
            int total = mcusX * mcusY, done = 0;
            for (int my = 0; my < mcusY; my++)
            for (int mx = 0; mx < mcusX; mx++)
            {
                // Looks for a marker between intervals and not before the first MCU: with _restart
                // 4, that is before MCUs 4, 8 and so on.
                if (_restart > 0 && done > 0 && done % _restart == 0 && !Restart(out error)) return false;
                foreach (var c in _comps)
                {
                    int hs = _comps.Length == 1 ? 1 : c.H, vs = _comps.Length == 1 ? 1 : c.V;
                    for (int by = 0; by < vs; by++)
                    for (int bx = 0; bx < hs; bx++)
                    {
                        if (!DecodeBlock(c, coef, out error)) return false;
                        var q = _quant[c.Quant];
                        for (int i = 0; i < 64; i++) block[i] = coef[i] * q[i];
                        InverseDct(block);
                        // Top left sample of this block in the component's plane. With hs 2, mx 3
                        // and bx 1 it is block column 7, so x0 is 56.
                        int x0 = (mx * hs + bx) * 8, y0 = (my * vs + by) * 8, stride = c.BlocksWide * 8;
                        // Samples are coded centred on zero, so 128 brings them back to the 0 to
                        // 255 range.
                        for (int y = 0; y < 8; y++)
                        for (int x = 0; x < 8; x++) c.Plane[(y0 + y) * stride + x0 + x] = Clamp(block[y * 8 + x] + 128f);
                    }
                }
                done++;
            }
            _ = total;
            error = "";
            return true;
        }

        /// <summary>
        /// Drops the unread bits, searches forward for the next restart marker of any number, and
        /// steps past it. The DC predictions return to 0 because the differences after a marker
        /// count from there.
        /// </summary>
        private bool Restart(out string error)
        {
            _bits = _bitCount = 0;
            _hitMarker = false;
            while (_p + 1 < _d.Length && !(_d[_p] == 0xFF && _d[_p + 1] >= 0xD0 && _d[_p + 1] <= 0xD7)) _p++;
            if (_p + 1 >= _d.Length) { error = "a restart marker is missing"; return false; }
            _p += 2;
            foreach (var c in _comps) c.Pred = 0;
            error = "";
            return true;
        }

        private bool DecodeBlock(Component c, Span<int> coef, out string error)
        {
            coef.Clear();
            int t = Decode(_dc[c.DcTable]!);
            // Covers -1 from Decode as well as a bit count above 11.
            if (t < 0 || t > 11) { error = "bad DC code in the picture data"; return false; }
            int diff = t == 0 ? 0 : Extend(Receive(t), t);
            c.Pred += diff;
            coef[0] = c.Pred;
            var ac = _ac[c.AcTable]!;
            for (int k = 1; k < 64;)
            {
                int rs = Decode(ac);
                if (rs < 0) { error = "bad AC code in the picture data"; return false; }
                // The high half is the number of zero coefficients to skip, the low half the bit
                // count of the next value. At k = 1, 0x21 skips two, reads one bit into zigzag
                // position 3 and leaves k at 4.
                int r = rs >> 4, s = rs & 15;
                if (s == 0)
                {
                    // A run of 15 with no value stands for sixteen zeros; any other code without a
                    // value ends the block, and the rest stays at the zeros set by Clear.
                    if (r == 15) { k += 16; continue; }
                    break;
                }
                k += r;
                if (k > 63) { error = "a block with more than 64 coefficients"; return false; }
                coef[ZigZag[k]] = Extend(Receive(s), s);
                k++;
            }
            error = "";
            return true;
        }

        private int Decode(Table t)
        {
            int code = 0;
            for (int len = 1; len <= 16; len++)
            {
                code = (code << 1) | Bit();
                // Lengths are tried from short to long, so the first one whose MaxCode is not
                // exceeded is the match. In the example in ReadHuffman, bits 100 pass length 2 (2
                // > 1) and match at length 3, giving Values[2 + 4 - 4].
                if (t.MaxCode[len] >= 0 && code <= t.MaxCode[len])
                {
                    int i = t.ValPtr[len] + code - t.MinCode[len];
                    return (uint)i < (uint)t.Values.Length ? t.Values[i] : -1;
                }
            }
            return -1;
        }

        private int Receive(int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++) v = (v << 1) | Bit();
            return v;
        }

        /// <summary>
        /// Values whose top bit is 0 stand for negatives. With n = 3, 4 to 7 stay as they are and 0
        /// to 3 become -7 to -4; 2 gives 2 - 8 + 1 = -5.
        /// </summary>
        private static int Extend(int v, int n) => v < (1 << (n - 1)) ? v - (1 << n) + 1 : v;

        private int Bit()
        {
            if (_bitCount == 0)
            {
                int b = 0;
                if (!_hitMarker && _p < _d.Length)
                {
                    b = _d[_p];
                    if (b == 0xFF)
                    {
                        // A 0xFF data byte is followed by a 0 to tell it from a marker: both are
                        // consumed and 0xFF is kept as data. A 0xFF as the last byte of the file
                        // counts as a marker.
                        int next = _p + 1 < _d.Length ? _d[_p + 1] : 0xD9;
                        if (next == 0) { _p += 2; }
                        else { _hitMarker = true; b = 0; }
                    }
                    else _p++;
                }
                _bits = b;
                _bitCount = 8;
            }
            _bitCount--;
            return (_bits >> _bitCount) & 1;
        }

        private void ToRgba()
        {
            var px = new byte[Width * Height * 4];
            if (_comps.Length == 1)
            {
                var c = _comps[0];
                // Rows in the plane are padded to whole blocks, so its stride can be larger than
                // Width.
                int stride = c.BlocksWide * 8;
                for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    byte v = c.Plane[y * stride + x];
                    int o = (y * Width + x) * 4;
                    px[o] = px[o + 1] = px[o + 2] = v;
                    px[o + 3] = 255;
                }
            }
            else
            {
                var cy = _comps[0]; var ccb = _comps[1]; var ccr = _comps[2];
                for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    // The components are taken by their order in the frame header, as luma, blue
                    // difference and red difference; the two differences are centred on 128.
                    float Y = Sample(cy, x, y), Cb = Sample(ccb, x, y) - 128f, Cr = Sample(ccr, x, y) - 128f;
                    int o = (y * Width + x) * 4;
                    px[o] = Clamp(Y + 1.402f * Cr);
                    px[o + 1] = Clamp(Y - 0.344136f * Cb - 0.714136f * Cr);
                    px[o + 2] = Clamp(Y + 1.772f * Cb);
                    px[o + 3] = 255;
                }
            }
            Pixels = px;
        }

        private float Sample(Component c, int x, int y)
        {
            // Takes the nearest stored sample, without smoothing. With H 1 and _hMax 2, pixels 4
            // and 5 both read sample 2; a component at full resolution reads its own x.
            int sx = x * c.H / _hMax, sy = y * c.V / _vMax;
            return c.Plane[sy * c.BlocksWide * 8 + sx];
        }
    }
}
