using System.Runtime.InteropServices;

namespace Ironshift.Desktop;

/// <summary>
/// Windows: there is always a desktop (no DISPLAY to look for); a window may be as large as the work area (the
/// screen less the taskbar) less its own frame; fonts are in the system's font folder; links go to the shell, which
/// opens them in the default browser; and the game is a windowed program without a console, so a start-up error is
/// also shown in a message box when standard error leads nowhere.
/// </summary>
internal sealed unsafe partial class WindowsPlatform : DesktopPlatform
{
    private const int SM_CXSCREEN = 0, SM_CYSCREEN = 1, SPI_GETWORKAREA = 0x30, STD_ERROR_HANDLE = -12, SW_SHOWNORMAL = 1;
    private const uint MB_OK = 0, MB_ICONERROR = 0x10, MB_SETFOREGROUND = 0x10000;

    // The window library's resizable, decorated window.
    internal const uint WS_OVERLAPPEDWINDOW = 0x00CF0000;

    [StructLayout(LayoutKind.Sequential)]
    internal struct Rect { public int Left, Top, Right, Bottom; }

    [LibraryImport("user32.dll")] private static partial int GetSystemMetrics(int index);
    [LibraryImport("user32.dll", EntryPoint = "SystemParametersInfoW")] private static partial int SystemParametersInfo(uint action, uint param, void* value, uint winIni);
    [LibraryImport("user32.dll")] private static partial int AdjustWindowRectEx(Rect* rect, uint style, int menu, uint exStyle);
    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)] private static partial int MessageBox(IntPtr owner, string text, string caption, uint type);
    [LibraryImport("kernel32.dll")] private static partial IntPtr GetStdHandle(int which);
    [LibraryImport("shell32.dll", EntryPoint = "ShellExecuteW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr ShellExecute(IntPtr owner, string verb, string file, string? parameters, string? folder, int show);

    private static readonly string[] FontNames = { "segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf" };

    public override bool TryReachDisplay(out ScreenSize usable, out string problem)
    {
        usable = default;
        MeasureInPixels();
        int screenWidth = GetSystemMetrics(SM_CXSCREEN), screenHeight = GetSystemMetrics(SM_CYSCREEN);
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            problem = NoDisplayMessage;
            return false;
        }
        if (WglCheck.Problem() is string gl)
        {
            problem = gl;
            return false;
        }
        Rect work;
        if (SystemParametersInfo(SPI_GETWORKAREA, 0, &work, 0) == 0) work = new Rect { Right = screenWidth, Bottom = screenHeight };
        _work = work;
        _frame = FrameOf(WS_OVERLAPPEDWINDOW);
        usable = ClientAreaWithin(_work, _frame);
        problem = "";
        return true;
    }

    private Rect _work, _frame;

    /// <summary>The window library centres a new window's client area on the whole screen, which leaves the title bar
    /// above the top of a screen the window just fits and the bottom under the taskbar; the whole window, frame and all,
    /// is centred in the work area instead (the place given is the client area's, as the library takes it).</summary>
    public override (int X, int Y)? PlaceInUsableArea(int width, int height)
    {
        if (_work.Right <= _work.Left) return null;
        int outerWidth = width + _frame.Left + _frame.Right, outerHeight = height + _frame.Top + _frame.Bottom;
        return (_work.Left + Math.Max(0, (_work.Right - _work.Left - outerWidth) / 2) + _frame.Left,
                _work.Top + Math.Max(0, (_work.Bottom - _work.Top - outerHeight) / 2) + _frame.Top);
    }

    /// <summary>
    /// The window library makes the game aware of each monitor's scale as it starts, so its window sizes are in real
    /// pixels; measured before that, a scaled desktop would answer in scaled units (a 1920x1080 screen at 150 % as
    /// 1280x720). The game takes the same awareness first, so the screen is measured in the units the window opens in.
    /// </summary>
    private static void MeasureInPixels()
    {
        if (!NativeLibrary.TryLoad("user32.dll", out IntPtr user32)) return;
        if (NativeLibrary.TryGetExport(user32, "SetProcessDpiAwarenessContext", out IntPtr perMonitor))
            ((delegate* unmanaged[Stdcall]<IntPtr, int>)perMonitor)(DPI_AWARENESS_CONTEXT_PER_MONITOR_AWARE_V2);
        else if (NativeLibrary.TryGetExport(user32, "SetProcessDPIAware", out IntPtr systemAware))
            ((delegate* unmanaged[Stdcall]<int>)systemAware)();
    }

    private static readonly IntPtr DPI_AWARENESS_CONTEXT_PER_MONITOR_AWARE_V2 = new(-4);

    /// <summary>How far a window's frame (borders and title bar) reaches beyond its client area on each side, at the
    /// desktop's scale where the system can say.</summary>
    private static Rect FrameOf(uint style)
    {
        var frame = new Rect();
        bool known = NativeLibrary.TryLoad("user32.dll", out IntPtr user32)
            && NativeLibrary.TryGetExport(user32, "AdjustWindowRectExForDpi", out IntPtr forDpi)
            && NativeLibrary.TryGetExport(user32, "GetDpiForSystem", out IntPtr systemDpi)
                ? ((delegate* unmanaged[Stdcall]<Rect*, uint, int, uint, uint, int>)forDpi)(&frame, style, 0, 0, ((delegate* unmanaged[Stdcall]<uint>)systemDpi)()) != 0
                : AdjustWindowRectEx(&frame, style, 0, 0) != 0;
        return known ? new Rect { Left = -frame.Left, Top = -frame.Top, Right = frame.Right, Bottom = frame.Bottom } : default;
    }

    /// <summary>The largest client area whose window, frame and all, fits in <paramref name="work"/>.</summary>
    internal static ScreenSize ClientAreaWithin(Rect work, Rect frame) => new(
        Math.Max(1, work.Right - work.Left - frame.Left - frame.Right),
        Math.Max(1, work.Bottom - work.Top - frame.Top - frame.Bottom));

    public override string? FindSystemFont()
    {
        string fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(fonts)) fonts = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
        foreach (var name in FontNames)
        {
            string path = Path.Combine(fonts, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The shell opens the address with the user's default browser (it answers above 32 when it did).</summary>
    public override bool OpenLink(Uri uri) => ShellExecute(IntPtr.Zero, "open", uri.AbsoluteUri, null, null, SW_SHOWNORMAL) > 32;

    public override IPressWatch? StartPressWatch() => WindowsPressWatch.TryStart((IntPtr)Raylib_cs.Raylib.GetWindowHandle());

    /// <summary>A windowed program started from the desktop has no standard error at all; one started with its output
    /// sent somewhere (a terminal's redirection, a test) has, and is left to it.</summary>
    public override void ShowStartupError(string line)
    {
        IntPtr error = GetStdHandle(STD_ERROR_HANDLE);
        if (error != IntPtr.Zero && error != new IntPtr(-1)) return;
        MessageBox(IntPtr.Zero, line, DesktopHost.Title, MB_OK | MB_ICONERROR | MB_SETFOREGROUND);
    }
}
