/*
 * Starts the built game as a separate process with different options and environments, and judges
 * it from outside by exit code, output, screenshot and saved prefs. The tests expect 0 after a
 * completed run, 2 for options or an input script it cannot accept, and 1 when no window can be
 * opened. Tests that need a screen take it from the shared DisplayFixture and call RequireDisplay
 * first; the others run headless or with the display variables removed. Each test keeps its files
 * under its own temporary folder, which Dispose deletes.
 */
namespace Ironshift.Desktop.Tests;

public sealed class ProgramTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps one test's data and
    /// prefs from reaching another.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "ironshift-desktop-" + Guid.NewGuid().ToString("N"));

    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public ProgramTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
    {
        _display = display;
        _out = output;
        Directory.CreateDirectory(_tmp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void Sandbox_DrawsALitSceneWithInterface_AndSavesTheLastFrame()
    {
        _display.RequireDisplay();
        string shot = Path.Combine(_tmp, "sandbox.png");
        var run = ProgramRun.Start(["--scene", "Sandbox", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_tmp, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.True(File.Exists(shot), run.Stdout);

        var (w, h, px) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        var colours = new HashSet<int>();
        long skyBlue = 0, ground = 0;
        // Four bytes a pixel, every seventh pixel: about 131,700 samples of the 1280 by 720
        // picture are enough to count colours.
        for (int i = 0; i < px.Length; i += 4 * 7)
        {
            colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        }
        // top rows are sky (bluish), bottom rows are the lit yard (greyish, not black)
        for (int x = 0; x < w; x += 5)
        {
            // Byte offsets of pixel x in the sixth row from the top and the fifth from the bottom;
            // at x = 10 and w = 1280, top is (6400 + 10) * 4 = 25640.
            int top = (5 * w + x) * 4, bottom = ((h - 5) * w + x) * 4;
            if (px[top + 2] > px[top] && px[top + 2] > 150) skyBlue++;
            if (px[bottom] > 60 && px[bottom + 1] > 60) ground++;
        }
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the frame looks flat");
        // A row of 1280 gives 256 samples, so more than 128 of them, over half, must look like
        // sky; the ground check below uses the same bar.
        Assert.True(skyBlue > w / 5 / 2, "no sky along the top edge");
        Assert.True(ground > w / 5 / 2, "the ground at the bottom is not lit");
        Assert.Contains("Screenshot saved to", run.Stdout);
        // the interface's letters come from the font shipped in the game's data, whatever the system has
        Assert.Contains("Interface font " + Path.Combine(AppContext.BaseDirectory, "GameData", "Fonts", "DejaVuSans.ttf"), run.Stdout);
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--pref", "level_number=abc")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--windowed", "--fullscreen")]
    public void BadOptions_PrintUsage_AndExit2(params string[] args)
    {
        // Headless, so that a missing display cannot end the run with 1 in place of the expected
        // 2.
        var run = ProgramRun.Start(args.Concat(["--headless", "--data-dir", Path.Combine(_tmp, "data")]));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.Stderr);
        Assert.StartsWith("error: ", run.Stderr);
        if (args[0] == "--scene") Assert.Contains("known scenes: ", run.Stderr);
        if (args[0] == "--scene") Assert.Contains("Sandbox", run.Stderr);
    }

    [Fact]
    public void UnreadableInputScript_NamesItsLine_AndExits2()
    {
        string script = Path.Combine(_tmp, "bad.txt");
        // The first line is valid, so the error must name the second, counted from 1.
        File.WriteAllLines(script, ["0.5 key Space tap", "1.0 fly away"]);
        var run = ProgramRun.Start(["--headless", "--scene", "Sandbox", "--input-script", script, "--data-dir", Path.Combine(_tmp, "data")]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2", run.Stderr);
    }

    [Fact]
    public void NoDisplay_SaysSoAndExits1_WithoutAStackTrace()
    {
        // Null values make ProgramRun remove both variables, so the session's own display is not
        // inherited.
        var run = ProgramRun.Start(["--scene", "Sandbox", "--frames", "5", "--data-dir", Path.Combine(_tmp, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        // Compares the whole of stderr, so a stack trace or other extra line fails the test.
        Assert.Equal("no display available: run under a desktop session or with --headless", run.Stderr.Trim());
    }

    [SkippableFact]
    public void Without_OpenGL_3_3_the_game_says_so_in_one_line_and_exits_1_before_any_window_opens()
    {
        _display.RequireDisplay();
        // Mesa then offers OpenGL 2.1 at most, as an old GPU or a virtual machine without 3D does.
        var run = ProgramRun.Start(["--scene", "MainMenu", "--frames", "5", "--data-dir", Path.Combine(_tmp, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null, ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode} (134 and up: killed by a signal)\n{run.Stdout}\n{run.Stderr}");
        Assert.Equal("cannot open a window: the graphics driver offers no OpenGL 3.3, which the game needs (update the graphics driver, or run with --headless)",
            run.Stderr.Trim());
    }

    [Fact]
    public void Headless_RunsTheFrames_SetsPrefs_AndSkipsTheScreenshot()
    {
        string data = Path.Combine(_tmp, "data");
        var run = ProgramRun.Start(["--headless", "--scene", "Sandbox", "--frames", "30", "--fixed-dt", "0.02", "--screenshot", "x.png",
            "--pref", "level_number=4", "--pref", "GameId=\"abc\"", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("skipped", run.Stdout);
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // Accepts the number with or without a space after the colon, but not as a quoted string.
        Assert.Contains("\"level_number\": 4", prefs.Replace("\"level_number\":4", "\"level_number\": 4"));
        Assert.Contains("abc", prefs);
    }
}
