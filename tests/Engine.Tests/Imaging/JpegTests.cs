/*
 * Checks the JPEG encoder and decoder against each other, the encoder's AC code table against a
 * computed set, and the loader that turns local files into pictures. Picture supplies the RGBA
 * input, and Progressive and Garbage damage an encoded copy for the failure cases. Requests finish
 * in their own time, so the loader test passes each one through Wait before it reads the result.
 */
using Ironshift.Engine.Imaging;
using Ironshift.Engine.Networking;

namespace Ironshift.Engine.Tests.Imaging;

public class JpegTests
{
    private static byte[] Picture(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int o = (y * w + x) * 4;
            // Red ramps from 0 to 255 across the width and green down the height; Max keeps a
            // 1-pixel side from dividing by zero.
            px[o] = (byte)(x * 255 / Math.Max(1, w - 1));
            px[o + 1] = (byte)(y * 255 / Math.Max(1, h - 1));
            px[o + 2] = (byte)((x / 8 + y / 8) % 2 == 0 ? 40 : 200);
            px[o + 3] = 255;
        }
        return px;
    }

    [Theory]
    [InlineData(64, 48)]
    [InlineData(37, 21)]     // not a whole number of 16x16 units: the edges are padded and cropped
    [InlineData(1, 1)]
    public void Encoded_pictures_decode_back_close_to_the_original(int w, int h)
    {
        var px = Picture(w, h);
        var file = Jpeg.Encode(w, h, px, 92);
        Assert.True(Jpeg.TryDecode(file, out int dw, out int dh, out var back, out var why), why);
        Assert.Equal((w, h), (dw, dh));
        double err = 0;
        // JPEG is lossy and stores no alpha, so the check averages the error over the three colour
        // channels and skips each fourth byte.
        for (int i = 0; i < px.Length; i++) if (i % 4 != 3) err += Math.Abs(px[i] - back[i]);
        Assert.True(err / (w * h * 3) < 12, $"mean error {err / (w * h * 3):0.0}");
        Assert.Equal(file, Jpeg.Encode(w, h, px, 92));    // same input, same bytes
    }

    [Fact]
    public void The_AC_table_codes_every_run_and_size_exactly_once()
    {
        // Each symbol packs a zero run in the high four bits and a size in the low four: run 2,
        // size 3 is 0x23. The 16 × 10 pairs plus end-of-block (0x00) and the sixteen-zero run
        // (0xF0) make 162.
        var expected = new HashSet<byte> { 0x00, 0xF0 };
        for (int r = 0; r < 16; r++) for (int s = 1; s <= 10; s++) expected.Add((byte)(r << 4 | s));
        Assert.Equal(expected.Count, Jpeg.AcValues.Length);
        Assert.True(expected.SetEquals(Jpeg.AcValues));
        // AcBits counts the codes of each length, so its sum must match the number of values.
        Assert.Equal(Jpeg.AcValues.Length, Jpeg.AcBits.Sum(b => b));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("png")]
    [InlineData("truncated")]
    [InlineData("progressive")]
    [InlineData("garbage")]
    public void Files_it_cannot_read_fail_with_a_reason_and_never_throw(string kind)
    {
        var good = Jpeg.Encode(32, 32, Picture(32, 32));
        byte[] data = kind switch
        {
            "empty" => [],
            "png" => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A],
            "truncated" => good[..(good.Length / 2)],
            "progressive" => Progressive(good),
            _ => Garbage(good),
        };
        Assert.False(Jpeg.TryDecode(data, out _, out _, out _, out var why));
        Assert.False(string.IsNullOrEmpty(why));
        if (kind == "progressive") Assert.Contains("progressive", why);
    }

    private static byte[] Progressive(byte[] good)
    {
        var copy = (byte[])good.Clone();
        // Changes the baseline frame marker FF C0 to the progressive FF C2 and leaves the rest
        // alone, so the decoder must refuse it by its type.
        for (int i = 0; i + 1 < copy.Length; i++) if (copy[i] == 0xFF && copy[i + 1] == 0xC0) { copy[i + 1] = 0xC2; break; }
        return copy;
    }

    private static byte[] Garbage(byte[] good)
    {
        var copy = (byte[])good.Clone();
        var rng = new Random(5);
        // The first 200 bytes and the last two stay intact, so the damage lies past the start of
        // the file; the fixed seed repeats the same bytes on each run.
        for (int i = 200; i < copy.Length - 2; i++) copy[i] = (byte)rng.Next(256);
        return copy;
    }

    [Fact]
    public void Loader_reads_local_files_and_refuses_what_it_should()
    {
        var dir = Directory.CreateTempSubdirectory("ironshift-web");
        try
        {
            var path = Path.Combine(dir.FullName, "a.jpg");
            File.WriteAllBytes(path, Jpeg.Encode(16, 8, Picture(16, 8)));
            var ok = Wait(WebRequest.GetPicture(new Uri(path).AbsoluteUri));
            Assert.Null(ok.Error);
            Assert.Equal((16, 8), (ok.PictureWidth, ok.PictureHeight));

            Assert.StartsWith(": no file at", Wait(WebRequest.Get(new Uri(Path.Combine(dir.FullName, "none.jpg")).AbsoluteUri)).Error);
            Assert.Contains("more than", Wait(WebRequest.Get(new Uri(path).AbsoluteUri, maxBytes: 10)).Error);
            Assert.Contains("only local files", Wait(WebRequest.Get("https://example.com/a.jpg")).Error);
            // Overwrites the same .jpg path, so the refusal must come from the content and not
            // from the name.
            File.WriteAllText(path, "not a picture");
            Assert.Contains("not a picture the game can read", Wait(WebRequest.GetPicture(new Uri(path).AbsoluteUri)).Error);
        }
        finally { dir.Delete(true); }
    }

    private static WebRequest Wait(WebRequest r)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed.TotalSeconds < 120) Thread.Sleep(1); // a deadline only against a hang
        Assert.True(r.IsDone);
        return r;
    }
}
