using System.Diagnostics;

namespace Ironshift.Desktop.Tests;

/// <summary>A click whose press and release reach the window between two frames (a touchpad tap, a tool's click).</summary>
public sealed class QuickClickTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture _display;

    public QuickClickTests(DisplayFixture display) { _display = display; }

    [SkippableFact]
    public void A_press_and_release_sent_together_still_clicks_a_menu_button()
    {
        _display.RequireDisplay();
        string data = Directory.CreateTempSubdirectory("ironshift-quick-click-").FullName;
        var psi = ProgramRun.Game(["--scene", "MainMenu", "--width", "1280", "--height", "720", "--data-dir", data]);
        psi.Environment["DISPLAY"] = _display.Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(QuickClick.WaitFor(() => output.Any(l => l.StartsWith("Data folder")), 180), "the game did not start");
            // Onto PLAY (the menu's first button, 90..450 by 196..258 from the top-left), pressed and released at once.
            bool played = QuickClick.ClickUntil(_display.Display!, 270, 227, 180, () => output.Any(l => l.Contains("_Play")));
            Assert.True(played, "the quick click was lost:\n" + string.Join("\n", output));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
