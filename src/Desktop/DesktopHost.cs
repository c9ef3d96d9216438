using System.Diagnostics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Runtime;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// The window and its frame loop: real frame time from raylib (or the fixed one), one engine frame, then the
/// 3D pass and the interface on top, both drawing pictures from one texture cache. Screenshots asked for during a frame are saved once it is drawn.
/// </summary>
public sealed unsafe partial class DesktopHost
{
    public const string Title = "Ironshift";

    /// <summary>How long a frame waits while the window is minimised (about 20 frames a second).</summary>
    private const int MinimisedFrameMs = 50;

    private readonly EngineContext _ctx;
    private readonly LaunchOptions _options;

    /// <summary>The start-up warm-up running beside the window, if one was started (its end is logged).</summary>
    public Task? Warmup { get; init; }
    private readonly SceneRenderer _renderer = new();
    private readonly List<string> _pendingShots = new();
    private readonly UiRenderer _ui = new();
    private TextureCache? _textures;
    private MixedAudioBackend? _audio;
    private SoundTraceFile? _soundTrace;
    private Ironshift.Engine.Diagnostics.FrameProfile _profile = null!;

    private readonly int _screenWidth, _screenHeight;
    private int _windowWidth, _windowHeight;

    /// <param name="screenWidth">The display's size, which bounds the window (int.MaxValue when unknown).</param>
    public DesktopHost(EngineContext ctx, LaunchOptions options, int screenWidth = int.MaxValue, int screenHeight = int.MaxValue)
    {
        _ctx = ctx;
        _options = options;
        _screenWidth = screenWidth > 0 ? screenWidth : int.MaxValue;
        _screenHeight = screenHeight > 0 ? screenHeight : int.MaxValue;
    }

    /// <summary>The window asked for, made to fit the display: a window larger than the screen only costs memory and time.</summary>
    private (int Width, int Height) FittedSize(int width, int height)
    {
        int w = Math.Min(width, _screenWidth), h = Math.Min(height, _screenHeight);
        if (w != width || h != height)
            _ctx.Log.Info($"the window asked for ({width}x{height}) is larger than the display ({_screenWidth}x{_screenHeight}); opening {w}x{h}");
        return (w, h);
    }

    public void Run()
    {
        // MSAA 4x costs 4-9 ms a frame under software GL; the low-poly look reads well without it.
        var (wantWidth, wantHeight) = ChooseWindow();
        // Frames go on while the window is minimised, so the game sees the focus go (the mission pauses) and a
        // close from the taskbar is answered at once; a minimised frame draws nothing and sleeps.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_settings.VSync) flags |= ConfigFlags.VSyncHint;
        if (Environment.GetEnvironmentVariable("IRONSHIFT_MSAA") == "1") flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        (_windowWidth, _windowHeight) = FittedSize(wantWidth, wantHeight);
        Raylib.InitWindow(_windowWidth, _windowHeight, Title);
        // The display was looked at before, but it can still refuse (no GL, a display gone meanwhile); no call on
        // a window that never opened, which would crash.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("cannot open a window: the display refused it (see the log for the window library's reason)");
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; closing the window quits
            if (!GlDrawCalls.Install()) _ctx.Log.Warning("the GL's draw calls cannot be counted here; the frame profile counts the 3D pass's own");
            SetIcon();
            OpenAsSettingsSay();
            _textures = new TextureCache(_ctx.Log);
            _renderer.Load(_ctx.Log, _textures);
            _ctx.ScreenshotRequested += _pendingShots.Add;
            _ctx.Application.LinkOpener = OpenLink;
            AttachDevices();
            Loop();
        }
        finally
        {
            RememberWindowPlace();
            _ctx.Shutdown();
            DetachDevices();
            _renderer.Unload();
            _textures?.Unload();
            Raylib.CloseWindow();
        }
    }

    private void Loop()
    {
        _profile = Ironshift.Engine.Diagnostics.FrameProfile.Of(_ctx);
        var firstFrames = new FirstFrames(_ctx, Warmup);
        int frame = 0;
        int? limit = _options.Frames;
        if (limit == 0)
        {
            if (_options.Screenshot != null) _ctx.Log.Info($"screenshot {_options.Screenshot} skipped: no frame was drawn");
            return;
        }
        double firstFrameSeconds = 0;
        bool sceneLoaded = false;
        float capDt = 0f;
        int cappedFrames = 0;
        _ctx.Scenes.SceneLoaded += _ => sceneLoaded = true;
        while (true)
        {
            // The window's close button, alt+F4 or the desktop's logout: the game's own way out, which may ask first.
            if (Raylib.WindowShouldClose())
            {
                _ctx.Application.RequestClose();
                // A close from the taskbar while minimised that the game answers with a question: show it.
                if (!_ctx.Application.QuitRequested && Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
            }
            if (_ctx.Application.QuitRequested) break;
            // F11 as the engine saw it last frame (a key from the device or from an input script).
            if (_ctx.Input.GetKeyDown(Ironshift.Engine.Input.KeyCode.F11)) ToggleFullscreen();
            FollowWindowSettings();
            _ctx.Screen.Width = Raylib.GetScreenWidth();
            _ctx.Screen.Height = Raylib.GetScreenHeight();
            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused != _ctx.Application.HasFocus) _ctx.Log.Info(focused ? "Window focused" : "Window lost focus");
            _ctx.Application.HasFocus = focused;
            float dt = _options.FixedDt ?? Raylib.GetFrameTime();
            // raylib times the first frame from the window's opening (the renderer's set-up and first uploads), which
            // nobody saw as play: the second tick would hand all of it (up to the 1/3 s cap) to the game's clocks.
            // It counts the first frame's own length instead.
            if (frame == 1 && _options.FixedDt == null) dt = Math.Min(dt, (float)firstFrameSeconds);
            // the frames after an unseen first picture of a scene: raylib's clock counts that picture in
            if (cappedFrames > 0) { cappedFrames--; dt = Math.Min(dt, capDt); }
            long frameStart = Stopwatch.GetTimestamp();
            _ctx.Tick(dt);
            frame++;
            bool last = (limit is int n && frame >= n) || _ctx.Application.QuitRequested;
            if (sceneLoaded && frame > 1 && !last && _pendingShots.Count == 0 && !Raylib.IsWindowMinimized())
            {
                // A scene was loaded this frame. Its first picture uploads meshes and pictures and makes the GL
                // compile its shaders for each way they are drawn; drawn unseen now, while the loading screen's
                // last picture stays on screen, it leaves the scene's first frames on screen nothing to catch up.
                sceneLoaded = false;
                Raylib.BeginDrawing();
                _renderer.Draw(_ctx);
                _ui.Preload(_ctx);
                DrawInterface();
                Rlgl.DrawRenderBatchActive();
                GlFinish.Wait();
                capDt = dt;
                cappedFrames = 2;
                firstFrames.FrameDone(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, shown: false);
                continue;
            }
            sceneLoaded = false;

            long drawStart = Stopwatch.GetTimestamp();
            bool minimised = Raylib.IsWindowMinimized();
            long callsBefore = GlDrawCalls.Total;
            Raylib.BeginDrawing();
            if (minimised) Raylib.ClearBackground(Raylib_cs.Color.Black);
            else
            {
                _renderer.Draw(_ctx);
                DrawInterface();
            }
            if (_pendingShots.Count > 0 || (last && _options.Screenshot != null))
            {
                Rlgl.DrawRenderBatchActive();
                for (int i = 0; i < _pendingShots.Count; i++) SaveScreenshot(_pendingShots[i]);
                _pendingShots.Clear();
                if (last && _options.Screenshot != null) SaveScreenshot(_options.Screenshot);
            }
            Raylib.EndDrawing();
            _textures!.EndFrame();
            // drawing includes the swap: software GL finishes the frame's pixels there
            double drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            int calls = GlDrawCalls.Installed ? (int)(GlDrawCalls.Total - callsBefore) : _renderer.LastDrawCalls;
            var drawn = new RenderStats(calls, _renderer.LastTriangles, _renderer.LastDrawnObjects, drawMs);
            _ctx.GetService<RenderWorld>().LastFrame = drawn;
            _profile.Record(_ctx.LastFrameTimings, drawn);
            if (frame == 1) firstFrameSeconds = Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            firstFrames.FrameDone(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            if (last) break;
            // Nobody sees a minimised window: a few frames a second keep the game answering without using a core.
            if (minimised && _options.FixedDt == null) Thread.Sleep(MinimisedFrameMs);
        }
        _profile.Finish();
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            // On a desktop with a content scale the window library reads a picture that many times larger, the
            // frame in its lower left corner: the frame alone is kept.
            int fw = Raylib.GetRenderWidth(), fh = Raylib.GetRenderHeight();
            if (image.Width > fw && image.Height > fh && fw > 0 && fh > 0)
                Raylib.ImageCrop(ref image, new Rectangle(0, image.Height - fh, fw, fh));
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) _ctx.Log.Info($"Screenshot saved to {full}");
            else _ctx.Log.Error($"screenshot {full} could not be written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _ctx.Log.Error($"screenshot {path} could not be written: {e.Message}");
        }
    }

    /// <summary>Opens an http(s) link in the desktop's browser, the way the system does it.</summary>
    private static bool OpenLink(Uri uri) => DesktopPlatform.Current.OpenLink(uri);

    private static void SetIcon()
    {
        var pixels = GameRuntime.IconPixels(64);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    // ---- devices and interface (input source, audio backend, UI renderer) ----

    private void AttachDevices()
    {
        _ctx.InputSource = new RaylibInputSource();
        _soundTrace = SoundTraceFile.FromEnvironment(() => _ctx.Time.UnscaledTime);
        _audio = RaylibAudioDevice.TryCreate(_ctx.Log, _soundTrace);
        if (_audio != null) AudioSystem.Of(_ctx).Backend = _audio;
        _ui.Load(_ctx.Log, _textures);
    }

    private void DrawInterface() => _ui.Draw(_ctx);

    private void DetachDevices()
    {
        _ui.Unload();
        // the context's shutdown has released the audio backend already; disposing twice is harmless
        _audio?.Dispose();
        _soundTrace?.Dispose();
        (_ctx.InputSource as IDisposable)?.Dispose();
        _ctx.InputSource = null;
    }
}

/// <summary>The window could not be opened; the message is the one line shown to the player.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
