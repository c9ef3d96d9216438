using Ironshift.Engine.Hosting;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// The window's mode, size and place, vsync and frame cap, taken from the player's settings. The command line's
/// window options win for that run only: a run started with --width or --fullscreen leaves the settings as they
/// were. Leaving fullscreen or borderless returns to the last windowed size and place, and the windowed size and
/// place are kept for the next start.
/// </summary>
public sealed unsafe partial class DesktopHost
{
    private IWindowSettings _settings = null!;
    private WindowMode _mode;
    private int _appliedVersion = -1;
    private bool _fromCommandLine;

    // The last windowed size and place, kept while windowed so leaving fullscreen can go back to them.
    private int _restoreX = WindowSettings.NoPlace, _restoreY = WindowSettings.NoPlace;

    private (int Width, int Height) ChooseWindow()
    {
        _settings = WindowSettings.Of(_ctx);
        _fromCommandLine = _options.WidthGiven || _options.HeightGiven || _options.Fullscreen != null;
        _mode = _options.Fullscreen switch { true => WindowMode.Fullscreen, false => WindowMode.Windowed, _ => _settings.Mode };
        int w = _options.WidthGiven ? _options.Width : _settings.Width;
        int h = _options.HeightGiven ? _options.Height : _settings.Height;
        if (!_fromCommandLine) { _restoreX = _settings.WindowX; _restoreY = _settings.WindowY; }
        // A place off the display (a monitor since unplugged) is forgotten: the desktop places the window.
        if (_restoreX != WindowSettings.NoPlace && (_restoreX < -w + 64 || _restoreY < 0 || _restoreX > _screenWidth - 64 || _restoreY > _screenHeight - 64))
            _restoreX = _restoreY = WindowSettings.NoPlace;
        return (w, h);
    }

    /// <summary>Right after the window opens: its place, its mode, its frame pacing.</summary>
    private void OpenAsSettingsSay()
    {
        _ctx.Screen.MonitorCount = Math.Max(1, Raylib.GetMonitorCount());
        if (_restoreX != WindowSettings.NoPlace && _restoreY != WindowSettings.NoPlace && _mode == WindowMode.Windowed)
            Raylib.SetWindowPosition(_restoreX, _restoreY);
        ApplyPacing();
        EnterMode(_mode);
        _appliedVersion = _settings.WindowVersion;
    }

    /// <summary>Each frame: a change made in the settings screen reaches the window at once.</summary>
    private void FollowWindowSettings()
    {
        if (_mode == WindowMode.Windowed && !Raylib.IsWindowFullscreen())
        {
            var place = Raylib.GetWindowPosition();
            _restoreX = (int)place.X;
            _restoreY = (int)place.Y;
            _windowWidth = Raylib.GetScreenWidth();
            _windowHeight = Raylib.GetScreenHeight();
        }
        if (_settings.WindowVersion == _appliedVersion) return;
        _appliedVersion = _settings.WindowVersion;
        ApplyPacing();
        var wanted = _settings.Mode;
        if (wanted == WindowMode.Windowed && (_settings.Width != _windowWidth || _settings.Height != _windowHeight))
        {
            (_windowWidth, _windowHeight) = FittedSize(_settings.Width, _settings.Height);
            if (_mode == WindowMode.Windowed) Raylib.SetWindowSize(_windowWidth, _windowHeight);
        }
        if (wanted != _mode) EnterMode(wanted);
    }

    private void ApplyPacing()
    {
        if (_settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(_settings.FrameCap);
    }

    /// <summary>F11: fullscreen and back; remembered as the player's choice unless the command line set the mode.</summary>
    private void ToggleFullscreen()
    {
        var next = _mode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;
        if (_fromCommandLine) EnterMode(next);
        else _settings.Mode = next; // followed on this frame
    }

    private void EnterMode(WindowMode mode)
    {
        // Out of the current mode first, back to the windowed size and place.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Windowed)
        {
            Raylib.SetWindowSize(_windowWidth, _windowHeight);
            if (_restoreX != WindowSettings.NoPlace && _restoreY != WindowSettings.NoPlace) Raylib.SetWindowPosition(_restoreX, _restoreY);
        }
        else
        {
            int monitor = Math.Clamp(_settings.Monitor, 0, Math.Max(0, Raylib.GetMonitorCount() - 1));
            if (mode == WindowMode.Fullscreen)
            {
                Raylib.SetWindowMonitor(monitor);
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib.SetWindowMonitor(monitor);
                Raylib.ToggleBorderlessWindowed();
            }
        }
        _mode = mode;
        _ctx.Screen.FullScreen = mode != WindowMode.Windowed;
    }

    /// <summary>On the way out: the windowed size and place for the next start (not for a run sized by the command line).</summary>
    private void RememberWindowPlace()
    {
        if (_fromCommandLine || _settings == null || _restoreX == WindowSettings.NoPlace) return;
        _settings.RememberWindow(_restoreX, _restoreY, _windowWidth, _windowHeight);
    }
}
