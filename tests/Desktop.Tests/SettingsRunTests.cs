/*
 * Plays the game three times on one data folder and reads the outcome from screenshot sizes,
 * printed lines and the settings file. The order matters: the first run starts from a hand-written
 * settings.json, the second overrides the size on the command line, and the third relies on the
 * file still holding the first size.
 */
namespace Ironshift.Desktop.Tests;

/// <summary>The real program started with the player's settings.json: the window and the controls follow it.</summary>
public sealed class SettingsRunTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "ironshift-settings-run-" + Guid.NewGuid().ToString("N"));

    public SettingsRunTests(DisplayFixture display)
    {
        _display = display;
        Directory.CreateDirectory(_tmp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_window_size_and_a_rebound_fire_key_follow_settings_json_and_the_command_line_wins_for_one_run()
    {
        _display.RequireDisplay();
        string data = Path.Combine(_tmp, "data"), script = Path.Combine(_tmp, "fire.txt");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"int\": {\"window.width\": 1024, \"window.height\": 600}, \"text\": {\"controls.keyboard.GroundPunch\": \"R\"}}");
        // 60 frames of 0.0166 s make about 1 s of game time, so both the press and the release
        // fall inside the run.
        File.WriteAllLines(script, ["0.3 key R down", "0.5 key R up"]);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null };

        string shot = Path.Combine(_tmp, "settings.png");
        var run = ProgramRun.Start(["--scene", "Sandbox", "--frames", "60", "--fixed-dt", "0.0166", "--input-script", script, "--screenshot", shot, "--data-dir", data], env);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Equal((1024, 600), Size(shot));
        // R fires only through the planted rebinding, so this line proves the setting was read.
        Assert.Contains("Controls: \"GroundPunch\" pressed (R /", run.Stdout);

        // --width and --height hold for that run only; the settings keep the player's size.
        string wide = Path.Combine(_tmp, "wide.png");
        run = ProgramRun.Start(["--scene", "Sandbox", "--frames", "5", "--width", "800", "--height", "500", "--screenshot", wide, "--data-dir", data], env);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal((800, 500), Size(wide));
        // Read after the overridden run has exited, when a wrongly saved 800 by 500 would already
        // be in the file.
        string settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"window.width\": 1024", settings);
        Assert.Contains("\"window.height\": 600", settings);

        // F11 to fullscreen and back: the window returns to the player's size, not the default one.
        string toggle = Path.Combine(_tmp, "f11.txt"), full = Path.Combine(_tmp, "full.png"), back = Path.Combine(_tmp, "back.png");
        // 90 frames last about 1.49 s, which leaves room for the last picture at 1.2 s. Each
        // picture comes 0.3 to 0.4 s after its key, giving the window time to change size.
        File.WriteAllLines(toggle, ["0.3 key F11 tap", $"0.6 screenshot {full}", "0.8 key F11 tap", $"1.2 screenshot {back}"]);
        run = ProgramRun.Start(["--scene", "Sandbox", "--frames", "90", "--fixed-dt", "0.0166", "--input-script", toggle, "--data-dir", data], env);
        Assert.True(run.ExitCode == 0, run.Stderr);
        // Fullscreen takes the size of the test display, 1280 by 720.
        Assert.Equal((1280, 720), Size(full));
        Assert.Equal((1024, 600), Size(back));
    }

    private static (int, int) Size(string png)
    {
        var (w, h, _) = PngReader.Read(png);
        return (w, h);
    }
}
