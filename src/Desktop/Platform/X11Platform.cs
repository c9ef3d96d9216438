using System.Diagnostics;
using System.Runtime.InteropServices;
using Ironshift.Engine.Diagnostics;

namespace Ironshift.Desktop;

/// <summary>
/// Linux and the other Unix desktops: the window library draws through X11 (XWayland on a Wayland desktop). Given a
/// display it cannot open, or one whose OpenGL is older than 3.3, it logs an error and the process crashes on the
/// next call; so the game opens the X display itself first (through libX11, as the window library will), asks GLX
/// for the OpenGL 3.3 context the library will ask for, and when either fails says why in one line.
/// </summary>
internal sealed unsafe class X11Platform : DesktopPlatform
{
    /// <summary>How long a display that does not answer (a remote one gone quiet) is waited for.</summary>
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(10);

    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
    };

    private static readonly string[] FontNames = { "DejaVuSans.ttf", "LiberationSans-Regular.ttf" };

    public override bool TryReachDisplay(out ScreenSize usable, out string problem)
    {
        usable = default;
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
        string? glProblem = null;
        var look = new Thread(() =>
        {
            IntPtr d = open(null); // null: the display named by DISPLAY, as the window library reads it
            if (d == IntPtr.Zero) return;
            int s = defaultScreen(d);
            found = new ScreenSize(width(d, s), height(d, s));
            glProblem = GlxCheck.Problem(x11, d, s);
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
        if (glProblem != null)
        {
            problem = glProblem;
            return false;
        }
        usable = found;
        problem = "";
        return true;
    }

    public override string? FindSystemFont()
    {
        foreach (var path in FontCandidates) if (File.Exists(path)) return path;
        try
        {
            if (Directory.Exists("/usr/share/fonts"))
                foreach (var name in FontNames)
                    foreach (var f in Directory.EnumerateFiles("/usr/share/fonts", name, SearchOption.AllDirectories))
                        return f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Through the desktop's opener; the address goes as one argument, never through a shell.</summary>
    public override bool OpenLink(Uri uri)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
        return process != null;
    }

    public override IPressWatch? StartPressWatch() => X11PressWatch.TryStart();

    public override IDesktopFrame? OpenDesktopFrame() => X11WindowFrame.TryOpen();
}
