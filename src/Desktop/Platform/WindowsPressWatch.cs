using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ironshift.Desktop;

/// <summary>
/// Sees the mouse presses the window library misses on Windows: it keeps only each button's state at the end of a
/// frame, so a press and release delivered together never show. The watch stands in front of the window's own message
/// handler, counts the button messages that reach the window, and hands every message on unchanged. The window's
/// messages are handled on the game's thread, inside the library's event poll, so the counts need no locking.
/// </summary>
internal sealed unsafe partial class WindowsPressWatch : IPressWatch
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_LBUTTONDOWN = 0x201, WM_LBUTTONUP = 0x202, WM_LBUTTONDBLCLK = 0x203, WM_RBUTTONDOWN = 0x204,
        WM_RBUTTONUP = 0x205, WM_RBUTTONDBLCLK = 0x206, WM_MBUTTONDOWN = 0x207, WM_MBUTTONUP = 0x208, WM_MBUTTONDBLCLK = 0x209;

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW")] private static partial IntPtr SetWindowLongPtr(IntPtr window, int index, IntPtr value);
    [LibraryImport("user32.dll", EntryPoint = "GetWindowLongPtrW")] private static partial IntPtr GetWindowLongPtr(IntPtr window, int index);
    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")] private static partial IntPtr CallWindowProc(IntPtr previous, IntPtr window, uint message, UIntPtr w, IntPtr l);

    // One window, one watch: the handler is a plain function, so what it counts into is static.
    private static IntPtr _window, _previous;
    private static readonly int[] PressesSeen = new int[IPressWatch.Buttons], ReleasesSeen = new int[IPressWatch.Buttons];

    public int[] Presses { get; } = new int[IPressWatch.Buttons];
    public int[] Releases { get; } = new int[IPressWatch.Buttons];

    private WindowsPressWatch() { }

    public static WindowsPressWatch? TryStart(IntPtr window)
    {
        if (window == IntPtr.Zero || _window != IntPtr.Zero) return null;
        IntPtr handler = (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, UIntPtr, IntPtr, IntPtr>)&Handle;
        IntPtr previous = GetWindowLongPtr(window, GWLP_WNDPROC);
        if (previous == IntPtr.Zero) return null;
        _previous = previous;
        _window = window;
        Array.Clear(PressesSeen);
        Array.Clear(ReleasesSeen);
        if (SetWindowLongPtr(window, GWLP_WNDPROC, handler) == IntPtr.Zero)
        {
            _window = _previous = IntPtr.Zero;
            return null;
        }
        return new WindowsPressWatch();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static IntPtr Handle(IntPtr window, uint message, UIntPtr w, IntPtr l)
    {
        switch (message)
        {
            case WM_LBUTTONDOWN or WM_LBUTTONDBLCLK: PressesSeen[1]++; break;
            case WM_MBUTTONDOWN or WM_MBUTTONDBLCLK: PressesSeen[2]++; break;
            case WM_RBUTTONDOWN or WM_RBUTTONDBLCLK: PressesSeen[3]++; break;
            case WM_LBUTTONUP: ReleasesSeen[1]++; break;
            case WM_MBUTTONUP: ReleasesSeen[2]++; break;
            case WM_RBUTTONUP: ReleasesSeen[3]++; break;
        }
        return CallWindowProc(_previous, window, message, w, l);
    }

    public void Poll()
    {
        for (int b = 0; b < IPressWatch.Buttons; b++)
        {
            Presses[b] = PressesSeen[b];
            Releases[b] = ReleasesSeen[b];
        }
        Array.Clear(PressesSeen);
        Array.Clear(ReleasesSeen);
    }

    public void Dispose()
    {
        if (_window == IntPtr.Zero) return;
        SetWindowLongPtr(_window, GWLP_WNDPROC, _previous);
        _window = _previous = IntPtr.Zero;
    }
}
