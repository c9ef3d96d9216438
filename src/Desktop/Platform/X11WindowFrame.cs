using System.Runtime.InteropServices;

namespace Ironshift.Desktop;

/// <summary>
/// What the window manager says about the space a window may take: the desktop's usable area (the screen less its
/// panels and docks, "_NET_WORKAREA") and the frame it draws around our window (title bar and borders,
/// "_NET_FRAME_EXTENTS"). Read over a connection of its own; every answer is null where there is no X11, no window
/// manager, or the manager does not say.
/// </summary>
internal sealed unsafe class X11WindowFrame : IDesktopFrame
{
    private const nuint Cardinal = 6, WindowType = 33;

    private IntPtr _display;
    private readonly nuint _root, _workArea, _currentDesktop, _frameExtents, _clientList, _pid;
    private nuint _own;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> _getProperty;
    private readonly delegate* unmanaged[Cdecl]<void*, int> _free;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _close;

    private X11WindowFrame(IntPtr x11, IntPtr display)
    {
        _display = display;
        var root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var intern = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        _getProperty = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
            NativeLibrary.GetExport(x11, "XGetWindowProperty");
        _free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        _close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _root = root(display);
        _workArea = Atom(intern, "_NET_WORKAREA");
        _currentDesktop = Atom(intern, "_NET_CURRENT_DESKTOP");
        _frameExtents = Atom(intern, "_NET_FRAME_EXTENTS");
        _clientList = Atom(intern, "_NET_CLIENT_LIST");
        _pid = Atom(intern, "_NET_WM_PID");
    }

    private nuint Atom(delegate* unmanaged[Cdecl]<IntPtr, byte*, int, nuint> intern, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return intern(_display, p, 0);
    }

    /// <summary>A connection to the display named by DISPLAY, or null off X11.</summary>
    public static X11WindowFrame? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) return null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            IntPtr d = open(null);
            // Xlib's own handler ends the process on any protocol error; a window that closes while we read its
            // properties must only make that read come back empty.
            if (d != IntPtr.Zero) setHandler(&IgnoreError);
            return d == IntPtr.Zero ? null : new X11WindowFrame(x11, d);
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>The usable area of the current desktop, in screen pixels; null without a window manager that says.</summary>
    public IDesktopFrame.Area? WorkArea()
    {
        int desktop = 0;
        if (ReadCardinals(_root, _currentDesktop, 1) is { Length: 1 } current) desktop = (int)current[0];
        var all = ReadCardinals(_root, _workArea, 4 * 32);
        if (all == null || all.Length < 4) return null;
        int at = (desktop + 1) * 4 <= all.Length ? desktop * 4 : 0;
        var area = new IDesktopFrame.Area((int)all[at], (int)all[at + 1], (int)all[at + 2], (int)all[at + 3]);
        return area.Width > 0 && area.Height > 0 ? area : null;
    }

    /// <summary>The frame the window manager puts around this process's window; null until the manager has said.</summary>
    public IDesktopFrame.Extents? OwnFrame()
    {
        if (_own == 0) _own = FindOwnWindow();
        if (_own == 0) return null;
        var e = ReadCardinals(_own, _frameExtents, 4);
        if (e == null || e.Length < 4) return null;
        return new IDesktopFrame.Extents((int)e[0], (int)e[1], (int)e[2], (int)e[3]);
    }

    /// <summary>This process's top-level window among those the manager lists.</summary>
    private nuint FindOwnWindow()
    {
        var clients = ReadCardinals(_root, _clientList, 4096, WindowType);
        if (clients == null) return 0;
        int me = Environment.ProcessId;
        foreach (var w in clients)
            if (ReadCardinals((nuint)w, _pid, 1) is { Length: 1 } pid && pid[0] == me) return (nuint)w;
        return 0;
    }

    private long[]? ReadCardinals(nuint window, nuint property, int count, nuint expected = Cardinal)
    {
        if (_display == IntPtr.Zero || property == 0) return null;
        nuint type, items, after;
        int format;
        byte* data = null;
        int status = _getProperty(_display, window, property, 0, count, 0, expected, &type, &format, &items, &after, &data);
        try
        {
            if (status != 0 || data == null || format != 32 || type != expected || items == 0) return null;
            // Format 32 comes as an array of C longs.
            var values = new long[(int)items];
            for (int i = 0; i < values.Length; i++) values[i] = ((nint*)data)[i];
            return values;
        }
        finally
        {
            if (data != null) _free(data);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _close(_display);
        _display = IntPtr.Zero;
    }
}
