/*
 * Builds broken JPEG files in memory for tests of a decoder. Small builders write the segments,
 * Join strings them together, and Crafted yields named files whose sizes, lengths or tables
 * disagree with each other. Mutants instead damages copies of a good file, driven by a seeded
 * random source. Both sequences are lazy: a file is built when the caller asks for the next one,
 * and enumerating again gives the same bytes.
 */
namespace Ironshift.Engine.Tests.Imaging;

/// <summary>Hand-made JPEG files: the segments a decoder reads before any pixel, each one a lie of its own kind.</summary>
internal static class PictureFuzz
{
    /// <summary>
    /// The length is big-endian and counts its own two bytes but not the marker: Segment(0xDD, 0,
    /// 1) gives FF DD 00 04 00 01.
    /// </summary>
    public static byte[] Segment(byte marker, params byte[] body)
    {
        int length = body.Length + 2;
        return [0xFF, marker, (byte)(length >> 8), (byte)length, .. body];
    }

    public static readonly byte[] Soi = [0xFF, 0xD8];
    public static readonly byte[] Eoi = [0xFF, 0xD9];

    /// <summary>
    /// Height goes before width, as in a JPEG frame header. Each component adds three bytes: an id
    /// counted from 1, two 4-bit sampling factors and the number of its quantisation table.
    /// </summary>
    public static byte[] Frame(byte kind, int width, int height, int components = 3, byte sampling = 0x11, byte table = 0)
    {
        var body = new List<byte> { 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, (byte)components };
        for (int c = 0; c < components; c++) body.AddRange([(byte)(c + 1), sampling, table]);
        return Segment(kind, [.. body]);
    }

    public static byte[] Quant(byte id = 0) => Segment(0xDB, [id, .. Enumerable.Repeat((byte)1, 64)]);

    /// <summary>A Huffman table: class and id, the 16 counts of codes per length, then the values.</summary>
    public static byte[] Huffman(byte classAndId, byte[] counts, byte[] values) => Segment(0xC4, [classAndId, .. counts, .. values]);

    /// <summary>
    /// The component ids match those Frame gives out. A tables byte holds the DC table in its high
    /// half and the AC table in its low half; 0, 63, 0 covers all 64 coefficients in one pass.
    /// </summary>
    public static byte[] Scan(int components = 3, byte tables = 0x00)
    {
        var body = new List<byte> { (byte)components };
        for (int c = 0; c < components; c++) body.AddRange([(byte)(c + 1), tables]);
        body.AddRange([0, 63, 0]);
        return Segment(0xDA, [.. body]);
    }

    public static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Code lengths run from 1 to 16 and land at index length - 1, so (1, 3), (2, 200) gives 3, 200
    /// and 14 zeros.
    /// </summary>
    private static byte[] Counts(params (int Length, byte Count)[] entries)
    {
        var c = new byte[16];
        foreach (var (l, n) in entries) c[l - 1] = n;
        return c;
    }

    /// <summary>
    /// The remainder of 255 stays below 0xFF, so no byte here can be read as the start of a marker.
    /// </summary>
    private static readonly byte[] Entropy = [.. Enumerable.Range(0, 64).Select(i => (byte)(i * 37 % 255))];

    /// <summary>Every crafted file with its name: sizes, frames, tables and scans that do not add up.</summary>
    public static IEnumerable<(string Name, byte[] File)> Crafted()
    {
        var dc = Huffman(0x00, Counts((1, 1)), [0]);
        var ac = Huffman(0x10, Counts((1, 1)), [0]);
        // The quantisation table has id 0, so a frame that asks for another finds none. Cases with
        // a different order or a missing piece call Join themselves.
        byte[] Whole(byte[] frame, params byte[][] tables) => Join([Soi, Quant(), .. tables, frame, Scan(), Entropy, Eoi]);

        yield return ("SOI only", Soi);
        yield return ("SOI and EOI", Join(Soi, Eoi));
        yield return ("a frame of 8192x8192", Whole(Frame(0xC0, 8192, 8192), dc, ac));
        // 65535 × 65535 is 4,294,836,225 pixels, more than an int can count.
        yield return ("a frame of 65535x65535", Whole(Frame(0xC0, 65535, 65535), dc, ac));
        yield return ("a frame of 65535x1", Whole(Frame(0xC0, 65535, 1), dc, ac));
        yield return ("a progressive frame of 8000x8000", Whole(Frame(0xC2, 8000, 8000), dc, ac));
        yield return ("a frame of 0x0", Whole(Frame(0xC0, 0, 0), dc, ac));
        yield return ("a frame of 16x0 (height from a later marker)", Whole(Frame(0xC0, 16, 0), dc, ac));
        yield return ("no components", Whole(Frame(0xC0, 16, 16, components: 0), dc, ac));
        yield return ("255 components", Whole(Frame(0xC0, 16, 16, components: 255), dc, ac));
        yield return ("sampling 0x0", Whole(Frame(0xC0, 16, 16, sampling: 0x00), dc, ac));
        yield return ("sampling 15x15", Whole(Frame(0xC0, 16, 16, sampling: 0xFF), dc, ac));
        yield return ("a quantisation table that is not there", Whole(Frame(0xC0, 16, 16, table: 3), dc, ac));
        yield return ("a quantisation table id of 9", Join(Soi, Quant(9), Frame(0xC0, 16, 16), dc, ac, Scan(), Entropy, Eoi));
        yield return ("no Huffman tables", Whole(Frame(0xC0, 16, 16)));
        // One bit makes two codes and this table claims three. All 3 + 200 = 203 values are
        // present, so only the code lengths are at odds.
        yield return ("Huffman codes that overflow their lengths", Whole(Frame(0xC0, 16, 16),
            Huffman(0x00, Counts((1, 3), (2, 200)), [.. Enumerable.Repeat((byte)1, 203)]), ac));
        yield return ("a Huffman table of more than 256 values", Whole(Frame(0xC0, 16, 16),
            Huffman(0x00, [.. Enumerable.Repeat((byte)255, 16)], [.. Enumerable.Repeat((byte)1, 300)]), ac));
        yield return ("a Huffman table id of 7", Whole(Frame(0xC0, 16, 16), Huffman(0x07, Counts((1, 1)), [0]), ac));
        // Both one-bit codes map to 200, so the size read is 200 whichever bit comes first.
        yield return ("a DC value of size 200", Whole(Frame(0xC0, 16, 16), Huffman(0x00, Counts((1, 2)), [200, 200]), ac));
        yield return ("an AC value of size 15", Whole(Frame(0xC0, 16, 16), dc, Huffman(0x10, Counts((1, 2)), [0x0F, 0xFF])));
        yield return ("a scan of tables never defined", Join(Soi, Quant(), Frame(0xC0, 16, 16), Scan(tables: 0x33), Entropy, Eoi));
        yield return ("a scan of 4 components over a frame of 1", Join(Soi, Quant(), Frame(0xC0, 16, 16, components: 1), dc, ac, Scan(components: 4), Entropy, Eoi));
        yield return ("a scan before the frame", Join(Soi, Quant(), dc, ac, Scan(), Entropy, Eoi));
        yield return ("an APP segment whose length skips past the end", Join(Soi, [0xFF, 0xE0, 0x10, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0], Quant()));
        yield return ("a segment longer than the file", Join(Soi, [0xFF, 0xDB, 0xFF, 0xFF, 0, 1, 2]));
        yield return ("a segment length of 0", Join(Soi, [0xFF, 0xC4, 0x00, 0x00], Eoi));
        yield return ("a segment length of 1", Join(Soi, [0xFF, 0xC0, 0x00, 0x01], Eoi));
        // A 64x64 frame with 1x1 sampling has 64 units of 8x8, so a marker is due after each one
        // but the last.
        yield return ("restart interval of 1 and no markers", Join(Soi, Quant(), Segment(0xDD, 0, 1), Frame(0xC0, 64, 64), dc, ac, Scan(), Entropy, Eoi));
        yield return ("a frame header cut short", Join(Soi, [0xFF, 0xC0, 0x00, 0x11, 8, 0x10]));
        yield return ("entropy data that never ends", Join(Soi, Quant(), Frame(0xC0, 16, 16), dc, ac, Scan(), [.. Enumerable.Repeat((byte)0xFF, 2000)]));
        // SOI takes 2 bytes, marker and length 4, the class 1 and the counts 16: 23 in all.
        yield return ("23 bytes: a Huffman table whose values are past the end", Join(Soi, Huffman(0x00, Counts((1, 1)), [])));
        yield return ("a Huffman table whose values are past its segment", Join(Soi, Huffman(0x00, Counts((1, 40)), [1, 2]), Eoi));
        // The high half of 0x10 announces 16-bit entries, which need 128 bytes; three follow.
        yield return ("a quantisation table cut short", Join(Soi, Segment(0xDB, 0x10, 1, 2, 3), Eoi));
    }

    /// <summary>Mutants of a good file: bytes changed, cut, doubled or dropped at random (seeded).</summary>
    public static IEnumerable<byte[]> Mutants(byte[] good, int count, int seed)
    {
        // The same seed gives the same mutants; adding or reordering draws changes those that come
        // after.
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // A fresh clone each time keeps damage from building up and leaves the caller's array
            // alone. The file must not be empty, or the first random index throws.
            var copy = (byte[])good.Clone();
            switch (i % 4)
            {
                case 0:
                    for (int n = rng.Next(1, 8); n > 0; n--) copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
                    yield return copy;
                    break;
                case 1:
                    // The header region: where sizes and tables live.
                    for (int n = rng.Next(1, 4); n > 0; n--) copy[rng.Next(Math.Min(copy.Length, 700))] ^= (byte)(1 << rng.Next(8));
                    yield return copy;
                    break;
                case 2:
                    // Keeps 0 to Length - 1 bytes, so the result may be empty.
                    yield return copy[..rng.Next(copy.Length)];
                    break;
                default:
                {
                    // An even position repeats up to 63 bytes, an odd one drops them, both clamped
                    // at the end: of 100 bytes, position 98 with length 10 repeats two and gives
                    // 102.
                    int at = rng.Next(copy.Length), len = rng.Next(1, 64);
                    yield return at % 2 == 0
                        ? [.. copy[..at], .. copy[at..Math.Min(copy.Length, at + len)], .. copy[at..]]
                        : [.. copy[..at], .. copy[Math.Min(copy.Length, at + len)..]];
                    break;
                }
            }
        }
    }
}
