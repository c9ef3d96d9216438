namespace Ironshift.Desktop.Tests;

/// <summary>The 3D pass drawn at half the window's size and scaled up must show the same scene, the right way up
/// and over the whole window, with the interface drawn at the window's own size on top.</summary>
public sealed class RenderScaleTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "ironshift-scale-" + Guid.NewGuid().ToString("N"));

    public RenderScaleTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        Directory.CreateDirectory(_tmp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    private string Overview(int renderScale)
    {
        string data = Path.Combine(_tmp, "data" + renderScale), shot = Path.Combine(_tmp, renderScale + ".png");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"int\": {\"video.renderscale\": " + renderScale + "}}");
        var run = ProgramRun.Start(["--scene", "GamePlay_New", "--frames", "60", "--fixed-dt", "0.0166", "--screenshot", shot, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        return shot;
    }

    [SkippableFact]
    public void HalfScale_ShowsTheSamePictureAsFullScale_BlockByBlock()
    {
        _display.RequireDisplay();
        var (w, h, full) = PngReader.Read(Overview(100));
        var (w2, h2, half) = PngReader.Read(Overview(50));
        Assert.Equal((w, h), (w2, h2));
        // averages over 16-pixel blocks: softer edges change a block a little, a flipped, shifted, shrunk or
        // darkened picture changes many a lot
        const int Block = 16;
        int blocks = 0, far = 0;
        for (int by = 0; by + Block <= h; by += Block)
            for (int bx = 0; bx + Block <= w; bx += Block)
            {
                blocks++;
                double worst = 0;
                for (int c = 0; c < 3; c++)
                {
                    double a = 0, b = 0;
                    for (int y = by; y < by + Block; y++)
                        for (int x = bx; x < bx + Block; x++) { int i = (y * w + x) * 4 + c; a += full[i]; b += half[i]; }
                    worst = Math.Max(worst, Math.Abs(a - b) / (Block * Block));
                }
                if (worst > 24) far++;
            }
        _out.WriteLine($"{far} of {blocks} blocks differ by more than 24 of 255");
        Assert.True(far <= blocks / 50, $"{far} of {blocks} blocks differ by more than 24 of 255");
    }
}
