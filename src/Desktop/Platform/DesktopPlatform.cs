namespace Ironshift.Desktop;

/// <summary>
/// What the window host needs from the desktop it runs on, done each system's own way: whether a window can open
/// at all (a display, and OpenGL 3.3 behind it), how large a window may be, where fonts are, how a link reaches the
/// browser, presses the window library misses, and how a start-up error reaches a player who has no console.
/// One implementation per system; the rest of the host asks <see cref="Current"/> and never looks at the system.
/// </summary>
internal abstract class DesktopPlatform
{
    public const string NoDisplayMessage = "no display available: run under a desktop session or with --headless";

    /// <summary>The platform of the system the game runs on.</summary>
    public static DesktopPlatform Current { get; } =
        OperatingSystem.IsWindows() ? new WindowsPlatform() :
        OperatingSystem.IsMacOS() ? new MacPlatform() :
        new X11Platform();

    /// <summary>The largest client area a window may have (int.MaxValue each way when the system does not say).</summary>
    public readonly record struct ScreenSize(int Width, int Height)
    {
        public static ScreenSize Unknown => new(int.MaxValue, int.MaxValue);
    }

    /// <summary>True when a window can be opened here, with <paramref name="usable"/> the largest client area that fits
    /// on the screen; otherwise <paramref name="problem"/> is the one line to show. Checked before the window library
    /// is asked, which on a display it cannot use crashes the process instead of saying why.</summary>
    public abstract bool TryReachDisplay(out ScreenSize usable, out string problem);

    /// <summary>Where a new window of this client size goes so that all of it, frame included, is in the usable area;
    /// null where the desktop places windows well itself. Asked after <see cref="TryReachDisplay"/>.</summary>
    public virtual (int X, int Y)? PlaceInUsableArea(int width, int height) => null;

    /// <summary>A TrueType font of the system's own, for when the game's shipped font cannot be read; null when none is found.</summary>
    public abstract string? FindSystemFont();

    /// <summary>Opens an http(s) address in the user's browser (the address is checked before it gets here).</summary>
    public abstract bool OpenLink(Uri uri);

    /// <summary>After the window opens: a watch on the mouse presses the window library misses, or null where the
    /// library misses none or the system gives no way to see them.</summary>
    public virtual IPressWatch? StartPressWatch() => null;

    /// <summary>Shows a start-up error where the player has no console to read it on (it has gone to standard error already).</summary>
    public virtual void ShowStartupError(string line) { }

    /// <summary>After the window opens: what the window manager says about the desktop's usable area and the frame
    /// round our window, asked again as the window moves and resizes; null where the system has no such manager to ask.</summary>
    public virtual IDesktopFrame? OpenDesktopFrame() => null;
}

/// <summary>The desktop's usable area (the screen less its panels and docks) and the frame the window manager draws
/// round the game's window, in screen pixels; each null while the manager has not said.</summary>
internal interface IDesktopFrame : IDisposable
{
    readonly record struct Area(int X, int Y, int Width, int Height);
    readonly record struct Extents(int Left, int Right, int Top, int Bottom);

    Area? WorkArea();
    Extents? OwnFrame();
}

/// <summary>Counts the mouse presses and releases of each button (1 left, 2 middle, 3 right) that reached the window
/// between two polls, so a press and release within one frame still counts as a click.</summary>
internal interface IPressWatch : IDisposable
{
    const int Buttons = 4;

    int[] Presses { get; }
    int[] Releases { get; }

    /// <summary>Counts afresh from 0 what came since the last poll. Called once a frame; allocates nothing.</summary>
    void Poll();
}
