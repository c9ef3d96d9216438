namespace Ironshift.Desktop.Tests;

/// <summary>The mission overview drawn with batching on and off must look the same, and the frame profile must
/// reach the log and the screen.</summary>
public sealed class BatchingTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "ironshift-batching-" + Guid.NewGuid().ToString("N"));

    public BatchingTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        Directory.CreateDirectory(_tmp);
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has otherwise passed.
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    private ProgramRun.Result Overview(string shot, bool batching, params string[] extra)
    {
        // The fixed time step brings both runs to the same moment, 90 * 0.0166 = 1.494 s, so their
        // pictures can be compared; separate data folders keep one run's saved state from the
        // other.
        var run = ProgramRun.Start(["--scene", "GamePlay_New", "--frames", "90", "--fixed-dt", "0.0166", "--screenshot", shot,
                "--data-dir", Path.Combine(_tmp, batching ? "on" : "off"), .. extra],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null, ["IRONSHIFT_BATCHING"] = batching ? "1" : "0" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        return run;
    }

    [SkippableFact]
    public void Overview_LooksTheSame_WithBatchingOnAndOff()
    {
        _display.RequireDisplay();
        string on = Path.Combine(_tmp, "on.png"), off = Path.Combine(_tmp, "off.png");
        Overview(on, batching: true);
        Overview(off, batching: false);
        var (w, h, a) = PngReader.Read(on);
        var (w2, h2, b) = PngReader.Read(off);
        Assert.Equal((w, h), (w2, h2));
        int differing = 0, far = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 0) differing++;
            if (d > 16) far++;
        }
        _out.WriteLine($"{differing} of {w * h} pixels differ, {far} by more than 16");
        // merged chunks hold the same triangles placed on the CPU: only pixels on a triangle's edge may flip
        Assert.True(differing <= w * h / 1000, $"{differing} of {w * h} pixels differ ({far} by more than 16 of 255)");
    }

    [SkippableFact]
    public void ThePauseDialogOverTheHud_LooksTheSame_WithTheInterfaceGroupedAndDrawnInOrder()
    {
        _display.RequireDisplay();
        string script = Path.Combine(_tmp, "play.txt");
        // the dialog's dim and panel lie over the HUD's texts, pictures and panels: grouping must keep them under it
        File.WriteAllText(script, "1.0 click PlayButton\n1.6 click PauseButton\n");
        string Shot(bool grouped)
        {
            string shot = Path.Combine(_tmp, grouped ? "hud-grouped.png" : "hud-in-order.png");
            var run = ProgramRun.Start(["--scene", "GamePlay_New", "--frames", "150", "--fixed-dt", "0.0166", "--input-script", script, "--screenshot", shot,
                    "--data-dir", Path.Combine(_tmp, grouped ? "grouped" : "in-order")],
                new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null, ["IRONSHIFT_UI_BATCHING"] = grouped ? "1" : "0" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
            return shot;
        }
        var (w, h, a) = PngReader.Read(Shot(grouped: true));
        var (w2, h2, b) = PngReader.Read(Shot(grouped: false));
        Assert.Equal((w, h), (w2, h2));
        int far = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2]))) > 16) far++;
        _out.WriteLine($"{far} of {w * h} pixels differ by more than 16 of 255");
        // the atlas's pictures are filtered at their edges from their own border, not the texture's wrap: a few pixels
        Assert.True(far <= w * h / 10000, $"{far} of {w * h} pixels differ by more than 16 of 255");
    }

    [SkippableFact]
    public void Stats_WritesTheFrameProfileToTheLog_AndF3ShowsIt()
    {
        _display.RequireDisplay();
        string script = Path.Combine(_tmp, "f3.txt");
        File.WriteAllText(script, "0.2 key F3 tap\n");
        string shot = Path.Combine(_tmp, "f3.png");
        var run = ProgramRun.Start(["--scene", "GamePlay_New", "--frames", "150", "--fixed-dt", "0.0166", "--stats", "--input-script", script, "--screenshot", shot,
                "--data-dir", Path.Combine(_tmp, "stats")],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        // the counts are the GL's own, the interface's calls among them
        Assert.DoesNotContain("draw calls cannot be counted", run.Stdout);
        // 150 frames of 16.6 ms are 2.49 s of game time: a line for each full second and one for the rest, on any machine
        var lines = run.Stdout.Split('\n').Where(l => l.Contains("Frame profile: ")).ToList();
        Assert.True(lines.Count == 3, run.Stdout);
        foreach (var line in lines) Assert.Matches(@"ms a frame \(\d+ fps\): logic [\d.]+ ms, physics [\d.]+ ms, drawing [\d.]+ ms; [1-9]\d* draw calls, [1-9]\d* triangles", line);

        // the panel's dark box sits under the HUD's top-left corner
        var (w, _, px) = PngReader.Read(shot);
        int dark = 0;
        for (int x = 30; x < 470; x += 10)
        {
            int i = (210 * w + x) * 4;
            if (px[i] < 60 && px[i + 1] < 60 && px[i + 2] < 70) dark++;
        }
        Assert.True(dark > 20, $"no profile panel on screen ({dark} dark samples)");
    }
}
