using System.Runtime.InteropServices;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// Clicks sent through the X server's test extension with the press and the release together, as a touchpad tap
/// or a tool sends them, so that both reach the window between two of its frames.
/// </summary>
internal static class QuickClick
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    /// <summary>
    /// Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) of the display's screen and clicks there,
    /// again every two seconds until <paramref name="landed"/> holds or <paramref name="seconds"/> have passed (the
    /// window may still be opening on a busy machine); whether it landed. A game that loses quick clicks loses every
    /// one of them, so a click sent again tells a lost click from a window that was not ready.
    /// </summary>
    public static bool ClickUntil(string display, int x, int y, double seconds, Func<bool> landed)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            for (var until = DateTime.UtcNow.AddSeconds(seconds); DateTime.UtcNow < until;)
            {
                XTestFakeMotionEvent(d, 0, x, y, 0);
                XFlush(d);
                Thread.Sleep(200);
                XTestFakeButtonEvent(d, 1, 1, 0);
                XTestFakeButtonEvent(d, 1, 0, 0);
                XFlush(d);
                if (WaitFor(landed, 2)) return true;
            }
            return false;
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Whether <paramref name="condition"/> holds within <paramref name="seconds"/>, looked at every 50 ms.</summary>
    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        for (var until = DateTime.UtcNow.AddSeconds(seconds); DateTime.UtcNow < until; Thread.Sleep(50))
            if (condition()) return true;
        return condition();
    }
}
