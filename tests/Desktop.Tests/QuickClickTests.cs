using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ironshift.Desktop.Tests;

/// <summary>A click whose press and release reach the window between two frames (a touchpad tap, a tool's click).</summary>
public sealed class QuickClickTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture _display;

    public QuickClickTests(DisplayFixture display) { _display = display; }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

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
        IntPtr x = XOpenDisplay(_display.Display!);
        try
        {
            Assert.NotEqual(IntPtr.Zero, x);
            Assert.True(WaitFor(() => output.Any(l => l.StartsWith("Data folder")), 180), "the game did not start");
            // Onto PLAY (the menu's first button, 90..450 by 196..258 from the top-left), then press and release at
            // once. The window may still be opening on a busy machine, so the click is sent again until it lands; a
            // game that loses quick clicks loses every one of them.
            bool played = false;
            for (var until = DateTime.UtcNow.AddSeconds(180); !played && DateTime.UtcNow < until;)
            {
                XTestFakeMotionEvent(x, 0, 270, 227, 0);
                XFlush(x);
                Thread.Sleep(200);
                XTestFakeButtonEvent(x, 1, 1, 0);
                XTestFakeButtonEvent(x, 1, 0, 0);
                XFlush(x);
                played = WaitFor(() => output.Any(l => l.Contains("_Play")), 2);
            }
            Assert.True(played, "the quick click was lost:\n" + string.Join("\n", output));
        }
        finally
        {
            if (x != IntPtr.Zero) XCloseDisplay(x);
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static bool WaitFor(Func<bool> condition, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
