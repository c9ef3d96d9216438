/*
 * Checks the picture decoder and the loader that feeds it. Test pictures are drawn as RGBA,
 * encoded to JPEG in memory, and either decoded as they are or first altered: given a false size,
 * cut short or overwritten with noise. The decoder is expected to return false with a reason
 * rather than throw. The loader tests write such files to a temporary folder, request them by file
 * address, and check the size limit, the deadline and the waiting host.
 */
using Ironshift.Engine.Imaging;
using Ironshift.Engine.Networking;
using StbImageWriteSharp;

namespace Ironshift.Engine.Tests.Imaging;

public class PictureDecoderTests
{
    /// <summary>
    /// Red grows with x and green with y, so a swapped axis or channel would show as a large error.
    /// Blue alternates in 8-pixel squares.
    /// </summary>
    private static byte[] Picture(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int o = (y * w + x) * 4;
            // Runs from 0 at the left edge to 255 at the right. Max keeps the divisor at 1 for a
            // picture one pixel wide, where w - 1 is 0.
            px[o] = (byte)(x * 255 / Math.Max(1, w - 1));
            px[o + 1] = (byte)(y * 255 / Math.Max(1, h - 1));
            px[o + 2] = (byte)((x / 8 + y / 8) % 2 == 0 ? 40 : 200);
            px[o + 3] = 255;
        }
        return px;
    }

    private static byte[] Encode(int w, int h, byte[] rgba, int quality = 90)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, w, h, ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    [Theory]
    [InlineData(64, 48)]
    [InlineData(37, 21)]     // not a whole number of 16x16 units: the edges are padded and cropped
    [InlineData(1, 1)]
    [InlineData(PictureDecoder.MaxSide, 8)]
    public void Encoded_pictures_decode_back_close_to_the_original(int w, int h)
    {
        var px = Picture(w, h);
        var file = Encode(w, h, px, 92);
        Assert.True(PictureDecoder.TryDecode(file, out int dw, out int dh, out var back, out var why), why);
        Assert.Equal((w, h), (dw, dh));
        double err = 0;
        // JPEG is lossy, so colours are compared by their mean difference, under 12 out of 255.
        // Alpha, at every fourth byte, is left out here and must be exactly 255 below.
        for (int i = 0; i < px.Length; i++) if (i % 4 != 3) err += Math.Abs(px[i] - back[i]);
        Assert.True(err / (w * h * 3) < 12, $"mean error {err / (w * h * 3):0.0}");
        for (int i = 3; i < back.Length; i += 4) Assert.Equal(255, back[i]);
    }

    [Theory]
    [InlineData(PictureDecoder.MaxSide + 1, 8)]
    [InlineData(8, PictureDecoder.MaxSide + 1)]
    [InlineData(8192, 8192)]
    [InlineData(65535, 65535)]
    public void A_picture_larger_than_the_cap_is_refused_from_its_header_before_its_pixels_are_made(int w, int h)
    {
        // A small real file whose header is made to declare the size: all a crafted file needs.
        var file = Encode(16, 16, Picture(16, 16));
        // After the two marker bytes come a two-byte length and one byte of precision, so height
        // starts at offset 5 and width at 7, high byte first. A width of 8192 is written as 0x20,
        // 0x00.
        int sof = FindFrame(file);
        file[sof + 5] = (byte)(h >> 8);
        file[sof + 6] = (byte)h;
        file[sof + 7] = (byte)(w >> 8);
        file[sof + 8] = (byte)w;

        // At four bytes a pixel, 8192x8192 would need 256 MiB. Staying under 1 MiB shows that the
        // refusal came before any such buffer was made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(PictureDecoder.TryDecode(file, out _, out _, out _, out var why));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains($"{w}x{h}", why);
        Assert.Contains("larger than", why);
        Assert.True(allocated < 1024 * 1024, $"refusing took {allocated} bytes");
    }

    /// <summary>
    /// Finds the first frame header, whose marker is 0xFF followed by 0xC0, 0xC1 or 0xC2. The
    /// search starts at 2, past the marker that opens the file.
    /// </summary>
    private static int FindFrame(byte[] file)
    {
        for (int i = 2; i + 1 < file.Length; i++) if (file[i] == 0xFF && file[i + 1] is 0xC0 or 0xC1 or 0xC2) return i;
        throw new InvalidOperationException("no frame header");
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("png")]
    [InlineData("truncated")]
    [InlineData("frame kind changed")]
    [InlineData("garbage")]
    public void Files_it_cannot_read_fail_with_a_reason_and_never_throw(string kind)
    {
        var good = Encode(32, 32, Picture(32, 32));
        byte[] data = kind switch
        {
            "empty" => [],
            "png" => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A],
            "truncated" => good[..(good.Length / 2)],
            "frame kind changed" => Progressive(good),
            _ => Garbage(good),
        };
        bool decoded = PictureDecoder.TryDecode(data, out _, out _, out _, out var why);
        // Tables overwritten with noise, or a baseline stream read as a progressive one, may decode to noise: the
        // library is lenient there. It never throws, and a refusal says why.
        if (kind is "empty" or "png" or "truncated") Assert.False(decoded);
        if (!decoded) Assert.False(string.IsNullOrEmpty(why));
        if (kind == "truncated") Assert.Contains("ends early", why);
    }

    [Fact]
    public async Task Crafted_headers_tables_and_sizes_and_mutants_of_a_real_picture_are_refused_with_a_reason_and_never_throw()
    {
        var good = Encode(48, 32, Picture(48, 32));
        // Collects failures instead of stopping at the first, so one run can name up to twelve of
        // the files that threw.
        var thrown = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Try(string name, byte[] file)
        {
            try
            {
                if (PictureDecoder.TryDecode(file, out int w, out int h, out var px, out var why))
                    Assert.True(w <= PictureDecoder.MaxSide && h <= PictureDecoder.MaxSide && px.Length == w * h * 4, $"{name}: {w}x{h}");
                else
                    Assert.False(string.IsNullOrEmpty(why), name);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                thrown.Enqueue($"{name}: {e.GetType().Name}");
            }
        }
        // Runs as a task of its own so that the deadline below can end the wait if a file never
        // returns.
        var run = Task.Run(() =>
        {
            foreach (var (name, file) in PictureFuzz.Crafted()) Try(name, file);
            // Numbers the mutants, so that a failure tells which one in the sequence caused it.
            int m = 0;
            foreach (var file in PictureFuzz.Mutants(good, 3000, 24)) Try("mutant " + m++, file);
        });
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(120))) == run, "a file kept the decoder busy"); // a deadline only against a hang
        Assert.True(thrown.Count == 0, $"{thrown.Count} threw: " + string.Join("; ", thrown.Take(12)));
    }

    /// <summary>
    /// Changes only the marker of the first baseline frame, so the header calls the picture
    /// progressive while its data stay baseline. Works on a copy and leaves the input as it was.
    /// </summary>
    private static byte[] Progressive(byte[] good)
    {
        var copy = (byte[])good.Clone();
        for (int i = 0; i + 1 < copy.Length; i++) if (copy[i] == 0xFF && copy[i + 1] == 0xC0) { copy[i + 1] = 0xC2; break; }
        return copy;
    }

    /// <summary>
    /// Keeps the first 200 bytes and the last two, the end marker, and fills the rest with noise.
    /// The fixed seed gives the same noise on each run.
    /// </summary>
    private static byte[] Garbage(byte[] good)
    {
        var copy = (byte[])good.Clone();
        var rng = new Random(5);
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
            File.WriteAllBytes(path, Encode(16, 8, Picture(16, 8)));
            var ok = Wait(WebRequest.GetPicture(new Uri(path).AbsoluteUri));
            Assert.Null(ok.Error);
            Assert.Equal((16, 8), (ok.PictureWidth, ok.PictureHeight));

            Assert.StartsWith(": no file at", Wait(WebRequest.Get(new Uri(Path.Combine(dir.FullName, "none.jpg")).AbsoluteUri)).Error);
            // The same file that loaded above now fails, because its size exceeds the limit of 10
            // bytes.
            Assert.Contains("more than", Wait(WebRequest.Get(new Uri(path).AbsoluteUri, maxBytes: 10)).Error);
            Assert.Contains("only local files", Wait(WebRequest.Get("https://example.com/a.jpg")).Error);
            // Overwrites the picture under the same name, so the .jpg ending stays and only the
            // content can give it away.
            File.WriteAllText(path, "not a picture");
            Assert.Contains("not a picture the game can read", Wait(WebRequest.GetPicture(new Uri(path).AbsoluteUri)).Error);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_host_ahead_of_real_time_that_waits_for_loads_has_each_picture_in_by_the_next_frame()
    {
        var dir = Directory.CreateTempSubdirectory("ironshift-web");
        try
        {
            var path = Path.Combine(dir.FullName, "a.jpg");
            File.WriteAllBytes(path, Encode(512, 512, Picture(512, 512)));
            using var f = new EngineFixture();
            // With WaitForLoads set, Step holds the frame until running loads are done. Without
            // it, frames could run far ahead of the decoding thread.
            var host = new Ironshift.Engine.Hosting.HeadlessHost(f.Context) { WaitForLoads = true };
            for (int i = 0; i < 3; i++)
            {
                var request = WebRequest.GetPicture(new Uri(path).AbsoluteUri);
                host.Step();
                Assert.True(request.IsDone, $"load {i} still running after the frame");
                Assert.Null(request.Error);
            }
            // Finished loads must leave the count, or a waiting host would go on waiting for them.
            Assert.Equal(0, f.Context.GetService<LoadsInFlight>().Count);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_load_past_its_deadline_ends_with_a_reason_and_what_it_brings_later_is_dropped()
    {
        var dir = Directory.CreateTempSubdirectory("ironshift-web");
        try
        {
            // The largest picture taken, in noise: far more than the moment its deadline allows to read and decode.
            var path = Path.Combine(dir.FullName, "big.jpg");
            var noise = new byte[PictureDecoder.MaxSide * PictureDecoder.MaxSide * 4];
            new Random(3).NextBytes(noise);
            File.WriteAllBytes(path, Encode(PictureDecoder.MaxSide, PictureDecoder.MaxSide, noise, 95));

            // One tick is 100 nanoseconds, so the deadline has passed by the time the request is
            // looked at, and no waiting is needed before IsDone.
            var late = WebRequest.GetPicture(new Uri(path).AbsoluteUri, timeout: TimeSpan.FromTicks(1));
            Assert.True(late.IsDone);
            Assert.Contains("did not load within", late.Error);
            // Leaves the load some time to go on, then checks that neither the pixels nor the
            // error has changed.
            Thread.Sleep(50);
            Assert.Null(late.PicturePixels);
            Assert.Contains("did not load within", late.Error);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Polls until the request is done and hands it back, so callers can read Error or the size in
    /// one expression. Sleeping between checks leaves the processor to the load.
    /// </summary>
    private static WebRequest Wait(WebRequest r)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed.TotalSeconds < 120) Thread.Sleep(1); // a deadline only against a hang
        Assert.True(r.IsDone);
        return r;
    }
}
