namespace Ironshift.Engine.Imaging;

/// <summary>
/// Baseline JPEG pictures: an encoder (colour, 4:2:0, the usual quantisation and Huffman tables) for pictures the
/// game draws in code, and a decoder for baseline sequential files (greyscale or colour, any 1-2 sampling, restart
/// intervals). Progressive and arithmetic-coded files are refused with a clear reason, never guessed at.
/// </summary>
public static partial class Jpeg
{
    /// <summary>The largest width or height a decoded picture may have.</summary>
    public const int MaxSide = 8192;

    // Natural (row-major) index of the k-th coefficient in zig-zag order.
    internal static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5,
        12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51,
        58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    // cos((2x+1)uπ/16) · C(u)/2, shared by the forward and inverse transforms.
    private static readonly float[] Basis = MakeBasis();

    private static float[] MakeBasis()
    {
        var b = new float[64];
        for (int u = 0; u < 8; u++)
        for (int x = 0; x < 8; x++)
            b[u * 8 + x] = (u == 0 ? MathF.Sqrt(0.5f) : 1f) * 0.5f * MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
        return b;
    }

    /// <summary>Separable 2-D DCT of an 8×8 block (row-major), in place.</summary>
    internal static void ForwardDct(Span<float> block)
    {
        Span<float> tmp = stackalloc float[64];
        for (int y = 0; y < 8; y++)
        for (int u = 0; u < 8; u++)
        {
            float s = 0;
            for (int x = 0; x < 8; x++) s += block[y * 8 + x] * Basis[u * 8 + x];
            tmp[y * 8 + u] = s;
        }
        for (int u = 0; u < 8; u++)
        for (int v = 0; v < 8; v++)
        {
            float s = 0;
            for (int y = 0; y < 8; y++) s += tmp[y * 8 + u] * Basis[v * 8 + y];
            block[v * 8 + u] = s;
        }
    }

    /// <summary>Inverse of <see cref="ForwardDct"/>, in place.</summary>
    internal static void InverseDct(Span<float> block)
    {
        Span<float> tmp = stackalloc float[64];
        for (int v = 0; v < 8; v++)
        for (int x = 0; x < 8; x++)
        {
            float s = 0;
            for (int u = 0; u < 8; u++) s += block[v * 8 + u] * Basis[u * 8 + x];
            tmp[v * 8 + x] = s;
        }
        for (int x = 0; x < 8; x++)
        for (int y = 0; y < 8; y++)
        {
            float s = 0;
            for (int v = 0; v < 8; v++) s += tmp[v * 8 + x] * Basis[v * 8 + y];
            block[y * 8 + x] = s;
        }
    }

    internal static byte Clamp(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);
}
