using Ironshift.Engine.Hosting;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// The window's mode, size and place, vsync and frame cap, taken from the player's settings. The command line's
/// window options win for that run only: a run started with --width or --fullscreen leaves the settings as they
/// were. Leaving fullscreen or borderless returns to the last windowed size and place, and the windowed size and
/// place are kept for the next start, with whether the window was maximised.
/// A window always fits the desktop's usable area with its frame, never gets smaller than the screens are laid
/// out for, and the first start sizes it from the screen's size and pixel density, so text is as large to the eye
/// on a dense screen as on an ordinary one.
/// </summary>
public sealed unsafe partial class DesktopHost
{
    private IWindowSettings _settings = null!;
    private WindowMode _mode;
    private int _appliedSizes = -1, _appliedModes = -1, _appliedPacing = -1;
    private bool _fromCommandLine;
    private bool _firstStart;

    // The last windowed size and place, kept while windowed so leaving fullscreen can go back to them.
    private int _restoreX = WindowSettings.NoPlace, _restoreY = WindowSettings.NoPlace;

    // What the window manager says: the desktop's usable area and our frame (read until the frame is known).
    private IDesktopFrame? _desk;
    private IDesktopFrame.Extents? _frameExtents;
    private int _frameLooks;
    private int _fittedForW = -1, _fittedForH = -1;

    /// <summary>Screens whose density is at most this many dots per inch count as ordinary (scale 1).</summary>
    private const float OrdinaryDpi = 96f;

    private (int Width, int Height) ChooseWindow()
    {
        _settings = WindowSettings.Of(_ctx);
        _fromCommandLine = _options.WidthGiven || _options.HeightGiven || _options.Fullscreen != null;
        _mode = _options.Fullscreen switch { true => WindowMode.Fullscreen, false => WindowMode.Windowed, _ => _settings.Mode };
        _firstStart = !_options.WidthGiven && !_options.HeightGiven && !_settings.HasUsableSize;
        int w = _options.WidthGiven ? _options.Width : _settings.Width;
        int h = _options.HeightGiven ? _options.Height : _settings.Height;
        if (!_fromCommandLine) { _restoreX = _settings.WindowX; _restoreY = _settings.WindowY; }
        // A place off the display (a monitor since unplugged) is forgotten: the desktop places the window.
        if (_restoreX != WindowSettings.NoPlace && (_restoreX < -w + 64 || _restoreY < 0 || _restoreX > _screenWidth - 64 || _restoreY > _screenHeight - 64))
            _restoreX = _restoreY = WindowSettings.NoPlace;
        return (w, h);
    }

    /// <summary>Right after the window opens: its size for a dense screen, its place, its mode, its frame pacing.</summary>
    private void OpenAsSettingsSay()
    {
        _ctx.Screen.MonitorCount = Math.Max(1, Raylib.GetMonitorCount());
        _desk = DesktopPlatform.Current.OpenDesktopFrame();
        if (_firstStart && _mode == WindowMode.Windowed) SizeForTheScreen();
        if (_restoreX != WindowSettings.NoPlace && _restoreY != WindowSettings.NoPlace && _mode == WindowMode.Windowed)
            Raylib.SetWindowPosition(_restoreX, _restoreY);
        else if (_mode == WindowMode.Windowed && DesktopPlatform.Current.PlaceInUsableArea(_windowWidth, _windowHeight) is var (x, y))
            Raylib.SetWindowPosition(x, y);
        FitToDesktop();
        ApplyPacing();
        EnterMode(_mode);
        if (_mode == WindowMode.Windowed && !_fromCommandLine && _settings.Maximized) Raylib.MaximizeWindow();
        _appliedSizes = _settings.SizeVersion;
        _appliedModes = _settings.ModeVersion;
        _appliedPacing = _settings.PacingVersion;
    }

    /// <summary>
    /// The first start's window: 1280x720 on an ordinary screen, as many times larger as the screen is denser
    /// (its content scale, else its pixels per physical inch), within the usable area.
    /// </summary>
    private void SizeForTheScreen()
    {
        float scale = DensityScale();
        var (availW, availH) = Available();
        int h = (int)MathF.Round(WindowSettings.DefaultHeight * scale);
        int w = (int)MathF.Round(WindowSettings.DefaultWidth * scale);
        if (w > availW || h > availH)
        {
            float fit = Math.Min((float)availW / w, (float)availH / h);
            w = (int)(w * fit);
            h = (int)(h * fit);
        }
        w = Math.Max(w, Math.Min(WindowSettings.MinWidth, availW));
        h = Math.Max(h, Math.Min(WindowSettings.MinHeight, availH));
        if (w == _windowWidth && h == _windowHeight) return;
        _ctx.Log.Info($"first start on a screen of density x{scale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}: window {w}x{h}");
        (_windowWidth, _windowHeight) = (w, h);
        Raylib.SetWindowSize(w, h);
        // Where the desktop centred the smaller window, the larger one is centred again.
        if (_desk?.WorkArea() is { } area)
            Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - w) / 2), area.Y + Math.Max(0, (area.Height - h) / 2));
    }

    private static float DensityScale()
    {
        var content = Raylib.GetWindowScaleDPI();
        float scale = Math.Max(content.X, content.Y);
        if (float.IsFinite(scale) && scale > 1.05f) return Math.Min(scale, 4f);
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalHeight(monitor), px = Raylib.GetMonitorHeight(monitor);
        if (mm > 50 && px > 0)
        {
            float dpi = px / (mm / 25.4f);
            // Below about 110 dpi is an ordinary screen; above 400 the size the screen reports is not to be believed.
            if (dpi > 110f && dpi < 400f) return dpi / OrdinaryDpi;
        }
        return 1f;
    }

    /// <summary>The largest client area a window may have: the usable desktop less the frame, else the screen.</summary>
    private (int Width, int Height) Available()
    {
        var area = _desk?.WorkArea();
        int w = area?.Width ?? _screenWidth, h = area?.Height ?? _screenHeight;
        if (_frameExtents is { } f) { w -= f.Left + f.Right; h -= f.Top + f.Bottom; }
        return (Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>Keeps a windowed window inside the usable desktop with its frame, and no smaller than the layouts need.</summary>
    private void FitToDesktop()
    {
        var (availW, availH) = Available();
        Raylib.SetWindowMinSize(Math.Min(WindowSettings.MinWidth, availW), Math.Min(WindowSettings.MinHeight, availH));
        if (_mode != WindowMode.Windowed || Raylib.IsWindowFullscreen()) return;
        // Larger than the desktop cannot be asked for by dragging either; a maximised window is the manager's to size.
        if (availW < int.MaxValue / 2 && availH < int.MaxValue / 2) Raylib.SetWindowMaxSize(availW, availH);
        if (Raylib.IsWindowMaximized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int fw = Math.Min(w, availW), fh = Math.Min(h, availH);
        if (fw != w || fh != h)
        {
            _ctx.Log.Info($"the window ({w}x{h}) does not fit the desktop with its frame; now {fw}x{fh}");
            Raylib.SetWindowSize(fw, fh);
            (_windowWidth, _windowHeight) = (fw, fh);
        }
        if (_desk?.WorkArea() is { } area && _frameExtents is { } frame)
        {
            var place = Raylib.GetWindowPosition();
            int x = (int)place.X, y = (int)place.Y;
            int minX = area.X + frame.Left, minY = area.Y + frame.Top;
            int maxX = area.X + area.Width - frame.Right - fw, maxY = area.Y + area.Height - frame.Bottom - fh;
            int nx = Math.Clamp(x, minX, Math.Max(minX, maxX)), ny = Math.Clamp(y, minY, Math.Max(minY, maxY));
            if (nx != x || ny != y) Raylib.SetWindowPosition(nx, ny);
        }
        _fittedForW = fw;
        _fittedForH = fh;
    }

    /// <summary>The window manager draws its frame a moment after the window maps: until it has said how large,
    /// look again each frame (for a few seconds); afterwards refit whenever the window is resized.</summary>
    private void FollowTheFrame()
    {
        if (_desk == null) return;
        if (_frameExtents == null && _frameLooks < 300)
        {
            _frameLooks++;
            _frameExtents = _desk.OwnFrame();
            if (_frameExtents != null) { FitToDesktop(); return; }
        }
        if (Raylib.GetScreenWidth() != _fittedForW || Raylib.GetScreenHeight() != _fittedForH) FitToDesktop();
    }

    /// <summary>Each frame: a change made in the settings screen reaches the window at once, and only that change.</summary>
    private void FollowWindowSettings()
    {
        if (_mode == WindowMode.Windowed && !Raylib.IsWindowFullscreen())
        {
            FollowTheFrame();
            // A maximised window keeps the size and place it had before, to come back to.
            if (!Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized())
            {
                var place = Raylib.GetWindowPosition();
                _restoreX = (int)place.X;
                _restoreY = (int)place.Y;
                _windowWidth = Raylib.GetScreenWidth();
                _windowHeight = Raylib.GetScreenHeight();
            }
        }
        if (_settings.PacingVersion != _appliedPacing)
        {
            _appliedPacing = _settings.PacingVersion;
            ApplyPacing();
        }
        if (_settings.SizeVersion != _appliedSizes)
        {
            _appliedSizes = _settings.SizeVersion;
            var (availW, availH) = Available();
            int w = Math.Min(_settings.Width, availW), h = Math.Min(_settings.Height, availH);
            if (w != _settings.Width || h != _settings.Height)
                _ctx.Log.Info($"the window asked for ({_settings.Width}x{_settings.Height}) is larger than the desktop; opening {w}x{h}");
            (_windowWidth, _windowHeight) = (w, h);
            if (_mode == WindowMode.Windowed)
            {
                if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
                Raylib.SetWindowSize(w, h);
                FitToDesktop();
            }
        }
        if (_settings.ModeVersion != _appliedModes)
        {
            _appliedModes = _settings.ModeVersion;
            if (_settings.Mode != _mode || _mode != WindowMode.Windowed) EnterMode(_settings.Mode);
        }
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
            _mode = mode;
            FitToDesktop();
        }
        else
        {
            // No size limit of the windowed mode may hold a fullscreen window back.
            Raylib.SetWindowMaxSize(0, 0);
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

    /// <summary>On the way out: the windowed size and place for the next start (not for a run sized by the command
    /// line), and whether the window was maximised.</summary>
    private void RememberWindowPlace()
    {
        bool maximized = _mode == WindowMode.Windowed && Raylib.IsWindowMaximized();
        _desk?.Dispose();
        _desk = null;
        if (_fromCommandLine || _settings == null) return;
        if (_restoreX == WindowSettings.NoPlace && !maximized && !_firstStart) return;
        _settings.RememberWindow(_restoreX, _restoreY, _windowWidth, _windowHeight, maximized);
    }
}
