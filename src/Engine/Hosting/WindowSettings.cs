using Ironshift.Engine.Core;

namespace Ironshift.Engine.Hosting;

/// <summary>How the window sits on the desktop.</summary>
public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>
/// The window's settings as the window reads and writes them: kept by an engine service of the context (the
/// game's settings), which raises <see cref="WindowVersion"/> whenever a window value changes; the window follows it
/// each frame.
/// </summary>
public interface IWindowSettings
{
    WindowMode Mode { get; set; }

    /// <summary>The window's size in pixels when windowed.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Where the window last stood when windowed (<see cref="WindowSettings.NoPlace"/> when never moved).</summary>
    int WindowX { get; }
    int WindowY { get; }

    int Monitor { get; }
    bool VSync { get; }

    /// <summary>Frames a second at most; 0 leaves it to vsync (or unlimited).</summary>
    int FrameCap { get; }

    int WindowVersion { get; }

    /// <summary>What the window has to redo: each kind of window value rises on its own, so a change of vsync
    /// never resizes the window and a new size never toggles the mode.</summary>
    int SizeVersion { get; }
    int ModeVersion { get; }
    int PacingVersion { get; }

    /// <summary>True when a window size is stored and it is at least <see cref="WindowSettings.MinWidth"/> by
    /// <see cref="WindowSettings.MinHeight"/> (a first start has none: the window sizes itself from the screen).</summary>
    bool HasUsableSize { get; }

    /// <summary>Whether the window was maximised when the game last closed.</summary>
    bool Maximized { get; }

    /// <summary>Remembers the windowed size and place (the window calls this as it leaves windowed mode or closes):
    /// for a maximised window the size and place it had before it was maximised, and that it was.</summary>
    void RememberWindow(int x, int y, int width, int height, bool maximized = false);
}

public static class WindowSettings
{
    /// <summary>No window place saved yet: the window opens where the desktop puts it.</summary>
    public const int NoPlace = int.MinValue;

    /// <summary>The smallest window the game's screens are laid out for; a smaller stored size is not used.</summary>
    public const int MinWidth = 960, MinHeight = 540;

    /// <summary>The window size of a first start, before the screen's size and density are known.</summary>
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>The context's window settings: its service that keeps them, else fixed defaults (1280x720, windowed,
    /// vsync, no frame cap) that remember nothing.</summary>
    public static IWindowSettings Of(EngineContext context) => context.FindService<IWindowSettings>() ?? new Defaults();

    private sealed class Defaults : IWindowSettings
    {
        public WindowMode Mode { get; set; }
        public int Width => 1280;
        public int Height => 720;
        public int WindowX => NoPlace;
        public int WindowY => NoPlace;
        public int Monitor => 0;
        public bool VSync => true;
        public int FrameCap => 0;
        public int WindowVersion => 0;
        public int SizeVersion => 0;
        public int ModeVersion => 0;
        public int PacingVersion => 0;
        public bool HasUsableSize => true;
        public bool Maximized => false;
        public void RememberWindow(int x, int y, int width, int height, bool maximized = false) { }
    }
}
