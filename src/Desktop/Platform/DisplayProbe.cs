using System.Runtime.InteropServices;
using Ironshift.Engine.Diagnostics;

namespace Ironshift.Desktop;

/// <summary>
/// Looks at the display before the window library does. The bundled window library draws through X11 and, given a
/// display it cannot open, logs an error and leaves the process to crash on the next call; so the game opens the X
/// display itself first (through libX11, as the window library will) and, when that fails, says why in one line.
/// The same look gives the size of the screen, which bounds the window.
/// </summary>
internal static unsafe class DisplayProbe
{
    public const string NoDisplayMessage = "no display available: run under a desktop session or with --headless";

    /// <summary>How long a display that does not answer (a remote one gone quiet) is waited for.</summary>
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(10);

    public readonly record struct ScreenSize(int Width, int Height);

    /// <summary>True when a window can be opened; <paramref name="problem"/> is the one line to show otherwise.</summary>
    public static bool TryReach(out ScreenSize screen, out string problem)
    {
        screen = default;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(wayland)
                ? NoDisplayMessage
                : $"cannot open a window: the game draws through X11 and DISPLAY is not set (WAYLAND_DISPLAY is \"{Printable.Escape(wayland)}\"; " +
                  "enable XWayland, or run with --headless)";
            return false;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            problem = "";
            screen = new ScreenSize(int.MaxValue, int.MaxValue);
            return true;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
        {
            problem = "cannot open a window: libX11 is not installed (install it, or run with --headless)";
            return false;
        }

        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var width = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth");
        var height = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight");

        // Opening a remote display can block for a long time; the look runs aside and is given up after a while.
        ScreenSize found = default;
        bool reached = false;
        var look = new Thread(() =>
        {
            IntPtr d = open(null); // null: the display named by DISPLAY, as the window library reads it
            if (d == IntPtr.Zero) return;
            int s = defaultScreen(d);
            found = new ScreenSize(width(d, s), height(d, s));
            close(d);
            reached = true;
        }) { IsBackground = true, Name = "display probe" };
        look.Start();
        string shown = Printable.Escape(display);
        if (!look.Join(AnswerWait))
        {
            problem = $"cannot open a window: the X display \"{shown}\" does not answer (check DISPLAY, or run with --headless)";
            return false;
        }
        if (!reached)
        {
            problem = $"cannot open a window: the X display \"{shown}\" cannot be opened (check DISPLAY, or run with --headless)";
            return false;
        }
        screen = found;
        problem = "";
        return true;
    }
}
