/*
 * Turns RGBA pixels into the bytes of a colour JPEG with half-resolution chroma. Encode writes the
 * headers and tables, then walks the picture in 16x16 squares and hands each square's four luma
 * and two chroma blocks to EncodeBlock, which transforms, quantises and Huffman-codes them into
 * one shared BitWriter. The scaled quantisation tables and the Huffman arrays go both into the
 * file and into the coder, so the two must stay the same. Headers go out as whole bytes, the
 * picture as single bits, and Flush must come between the last bit and the end marker.
 */
namespace Ironshift.Engine.Imaging;

public static partial class Jpeg
{
    /// <summary>
    /// Row-major, as is ChromaQuant; WriteQuant and EncodeBlock reorder through ZigZag, so a table
    /// typed in zig-zag order would be scrambled.
    /// </summary>
    private static readonly byte[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55,
        14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92,
        49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] ChromaQuant = MakeChromaQuant();

    private static byte[] MakeChromaQuant()
    {
        var q = new byte[64];
        Array.Fill(q, (byte)99);
        byte[] top = [17, 18, 24, 47, 18, 21, 26, 66, 24, 26, 56, 99, 47, 66, 99, 99];
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++) q[y * 8 + x] = top[y * 4 + x];
        return q;
    }

    // The usual luminance tables; one DC and one AC table serve all three components.
    private static readonly byte[] DcBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    /// <summary>
    /// Entry i counts the codes of length i + 1. The counts must add up to the number of values,
    /// here 162, because HuffmanCodes takes one value per counted code.
    /// </summary>
    internal static readonly byte[] AcBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    internal static readonly byte[] AcValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    /// <summary>Encodes RGBA pixels (rows from the top; alpha is dropped) as a baseline JPEG file.
    /// <paramref name="quality"/> 1 to 100 scales the quantisation the usual way. The output depends only on the
    /// input, so a picture drawn by code always gives the same bytes.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, int quality = 85)
    {
        // The frame header stores each side in two bytes, hence the upper limit.
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width), $"a JPEG picture is 1 to 65535 pixels a side, not {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}x{height} needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        quality = Math.Clamp(quality, 1, 100);
        var qY = Scale(LumaQuant, quality);
        var qC = Scale(ChromaQuant, quality);

        var w = new BitWriter();
        w.Bytes(0xFF, 0xD8);
        // JFIF header, 1:1 pixels.
        w.Bytes(0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0);
        WriteQuant(w, 0, qY);
        WriteQuant(w, 1, qC);
        // Length 17, 8 bits a sample, then height before width. Component 1 (luma) is sampled 2x2
        // (0x22) with quantisation table 0; components 2 and 3 are sampled 1x1 with table 1.
        w.Bytes(0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
            1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1);
        WriteHuffman(w, 0x00, DcBits, DcValues);
        WriteHuffman(w, 0x10, AcBits, AcValues);
        w.Bytes(0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x00, 3, 0x00, 0, 63, 0);

        var dc = new HuffmanCodes(DcBits, DcValues);
        var ac = new HuffmanCodes(AcBits, AcValues);
        Span<float> y0 = stackalloc float[64];
        Span<float> cb = stackalloc float[64];
        Span<float> cr = stackalloc float[64];
        Span<float> yBlocks = stackalloc float[256];
        // DC values are coded as differences from the previous block of the same component, so
        // these three run through the whole picture and are never reset.
        int prevY = 0, prevCb = 0, prevCr = 0;
        for (int my = 0; my < height; my += 16)
        for (int mx = 0; mx < width; mx += 16)
        {
            // Needed for every square: the chroma sums below accumulate, and EncodeBlock leaves
            // coefficients in the spans.
            cb.Clear();
            cr.Clear();
            for (int py = 0; py < 16; py++)
            for (int px = 0; px < 16; px++)
            {
                // Squares that overhang the right or bottom edge repeat the last column or row: at
                // width 20, the second square reads column 19 for px 4 to 15.
                int sx = Math.Min(mx + px, width - 1), sy = Math.Min(my + py, height - 1);
                int o = (sy * width + sx) * 4;
                float r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
                yBlocks[py * 16 + px] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                // Four pixels share a chroma cell, each adding a quarter, which gives their mean:
                // px 4 and 5 in rows 2 and 3 all land in cell 10.
                int c = (py >> 1) * 8 + (px >> 1);
                cb[c] += (-0.168736f * r - 0.331264f * g + 0.5f * b) * 0.25f;
                cr[c] += (0.5f * r - 0.418688f * g - 0.081312f * b) * 0.25f;
            }
            for (int by = 0; by < 2; by++)
            for (int bx = 0; bx < 2; bx++)
            {
                // The 2x2 luma sampling requires this order: top left, top right, bottom left,
                // bottom right, then Cb and Cr.
                for (int j = 0; j < 8; j++)
                for (int i = 0; i < 8; i++) y0[j * 8 + i] = yBlocks[(by * 8 + j) * 16 + bx * 8 + i];
                prevY = EncodeBlock(w, y0, qY, prevY, dc, ac);
            }
            prevCb = EncodeBlock(w, cb, qC, prevCb, dc, ac);
            prevCr = EncodeBlock(w, cr, qC, prevCr, dc, ac);
        }
        w.Flush();
        w.Bytes(0xFF, 0xD9);
        return w.ToArray();
    }

    private static byte[] Scale(byte[] table, int quality)
    {
        // Quality must be at least 1 here, which Encode ensures. Quality 85 gives 30 percent, so
        // 16 becomes (480 + 50) / 100 = 5; quality 100 gives 0, and the clamp makes every step 1,
        // avoiding a division by zero in EncodeBlock.
        int s = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var q = new byte[64];
        for (int i = 0; i < 64; i++) q[i] = (byte)Math.Clamp((table[i] * s + 50) / 100, 1, 255);
        return q;
    }

    private static void WriteQuant(BitWriter w, int id, byte[] q)
    {
        w.Bytes(0xFF, 0xDB, 0, 67, (byte)id);
        for (int k = 0; k < 64; k++) w.Byte(q[ZigZag[k]]);
    }

    private static void WriteHuffman(BitWriter w, byte classAndId, byte[] bits, byte[] values)
    {
        // The length counts its own two bytes, the class byte, the 16 counts and the values: 181
        // for the AC table.
        int length = 2 + 1 + 16 + values.Length;
        w.Bytes(0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId);
        foreach (var b in bits) w.Byte(b);
        foreach (var v in values) w.Byte(v);
    }

    /// <summary>
    /// Overwrites the block with its coefficients and returns the quantised DC value, which the
    /// caller must pass as prevDc for that component's next block.
    /// </summary>
    private static int EncodeBlock(BitWriter w, Span<float> block, byte[] q, int prevDc, HuffmanCodes dc, HuffmanCodes ac)
    {
        ForwardDct(block);
        Span<int> z = stackalloc int[64];
        for (int k = 0; k < 64; k++)
        {
            int n = ZigZag[k];
            z[k] = (int)MathF.Round(block[n] / q[n]);
        }
        int diff = z[0] - prevDc;
        int size = BitLength(diff);
        dc.Write(w, size);
        // Negative values are sent as the low bits of value - 1, so a leading 0 marks them: with
        // size 2, 3 is sent as 11 and -3 as 00. A zero difference needs no bits.
        if (size > 0) w.Bits(diff < 0 ? diff - 1 : diff, size);

        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int v = z[k];
            if (v == 0) { run++; continue; }
            // A symbol has four bits for the run, so 0xF0 stands for sixteen zeros. With 18 zeros
            // before a 5, this writes 0xF0, then 0x23 and the bits 101.
            while (run > 15) { ac.Write(w, 0xF0); run -= 16; }
            int s = BitLength(v);
            ac.Write(w, (run << 4) | s);
            w.Bits(v < 0 ? v - 1 : v, s);
            run = 0;
        }
        // Ends the block early when only zeros remain; a nonzero last coefficient leaves run at 0
        // and needs no end code.
        if (run > 0) ac.Write(w, 0x00);
        return z[0];
    }

    private static int BitLength(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    /// <summary>Canonical codes of a table given as counts per length and the symbols in order.</summary>
    private sealed class HuffmanCodes
    {
        private readonly int[] _code = new int[256];
        private readonly int[] _length = new int[256];

        /// <summary>
        /// Codes count up within a length and gain a 0 bit when moving to the next. For the DC
        /// table, symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and symbol 6 gets 1110.
        /// </summary>
        public HuffmanCodes(byte[] bits, byte[] values)
        {
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int i = 0; i < bits[len - 1]; i++)
                {
                    _code[values[k]] = code++;
                    _length[values[k]] = len;
                    k++;
                }
                code <<= 1;
            }
        }

        public void Write(BitWriter w, int symbol)
        {
            int len = _length[symbol];
            if (len == 0) throw new InvalidOperationException($"no Huffman code for symbol {symbol:x2}");
            w.Bits(_code[symbol], len);
        }
    }

    private sealed class BitWriter
    {
        private readonly MemoryStream _out = new();
        /// <summary>
        /// Bits waiting to fill a byte, and their number, 0 to 7 between calls.
        /// </summary>
        private int _acc, _count;

        /// <summary>
        /// Goes straight to the stream, past any waiting bits and without stuffing, so Byte and
        /// Bytes belong only where no bits are pending.
        /// </summary>
        public void Byte(byte b) => _out.WriteByte(b);

        public void Bytes(params byte[] b) => _out.Write(b);

        /// <summary>Writes the low <paramref name="count"/> bits of <paramref name="value"/>, high bit first, stuffing 0 after each 0xFF.</summary>
        public void Bits(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                _acc = (_acc << 1) | ((value >> i) & 1);
                if (++_count == 8) Emit();
            }
        }

        private void Emit()
        {
            _out.WriteByte((byte)_acc);
            if ((byte)_acc == 0xFF) _out.WriteByte(0);
            _acc = 0;
            _count = 0;
        }

        /// <summary>Pads the last byte with 1 bits.</summary>
        public void Flush()
        {
            while (_count != 0) Bits(1, 1);
        }

        public byte[] ToArray() => _out.ToArray();
    }
}
