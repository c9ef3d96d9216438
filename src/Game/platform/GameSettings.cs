using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.Storage;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Platform;

/// <summary>
/// The player's settings of one context: sound, window, interface, mouse and (through <see cref="ControlsRebinding"/>)
/// the controls. They live in the context's settings store (<c>settings.json</c> beside <c>prefs.json</c>, written
/// and recovered like it), never in the progress store. Every change is written at once and applied at once; the
/// window reads the window values each frame through <see cref="WindowVersion"/>.
/// </summary>
public sealed class GameSettings : EngineService, IWindowSettings
{
    public const string MasterKey = "audio.master", MusicKey = "audio.music", EffectsKey = "audio.effects";
    public const string ModeKey = "window.mode", WidthKey = "window.width", HeightKey = "window.height";
    public const string WindowXKey = "window.x", WindowYKey = "window.y", MonitorKey = "window.monitor";
    public const string VSyncKey = "video.vsync", FrameCapKey = "video.framecap", MaximizedKey = "window.maximized";
    public const string RenderScaleKey = "video.renderscale", PointLightsKey = "video.pointlights";
    public const string UiScaleKey = "ui.scale", SensitivityKey = "mouse.sensitivity", InvertKey = "mouse.invert";
    public const string OnScreenControlsKey = "ui.onscreencontrols";

    /// <summary>How the settings screen names each <see cref="OnScreenControlsMode"/>.</summary>
    public static readonly string[] OnScreenControlsNames = { "Auto", "Always", "Never" };

    /// <summary>No window place saved yet: the window opens where the desktop puts it.</summary>
    public const int NoPlace = WindowSettings.NoPlace;

    public const int MinWidth = WindowSettings.MinWidth, MinHeight = WindowSettings.MinHeight;
    public const int DefaultWidth = WindowSettings.DefaultWidth, DefaultHeight = WindowSettings.DefaultHeight;

    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144, 240 };

    /// <summary>The render scales the settings screen steps through, "Auto" first.</summary>
    public static readonly int[] RenderScales = { GraphicsQuality.AutoScale, 50, 60, 70, 75, 80, 90, 100 };
    public static readonly (int Width, int Height)[] Resolutions =
        { (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) };

    private static readonly (string Key, int Value, int Min, int Max)[] IntDefaults =
    {
        (MasterKey, 100, 0, 100), (MusicKey, 80, 0, 100), (EffectsKey, 100, 0, 100),
        (WidthKey, DefaultWidth, MinWidth, 16384), (HeightKey, DefaultHeight, MinHeight, 16384), (MonitorKey, 0, 0, 15),
        (VSyncKey, 1, 0, 1), (FrameCapKey, 0, 0, 1000),
        (RenderScaleKey, GraphicsQuality.AutoScale, 0, GraphicsQuality.MaxScalePercent), (PointLightsKey, GraphicsQuality.MaxPointLights, 1, GraphicsQuality.MaxPointLights),
        (UiScaleKey, 100, 75, 125), (SensitivityKey, 100, 25, 300), (InvertKey, 0, 0, 1),
        (OnScreenControlsKey, 0, 0, 2),
    };

    private PreferencesStore Store => Context.Settings;

    /// <summary>Rises whenever a window value changes (mode, size, monitor, vsync, frame cap).</summary>
    public int WindowVersion { get; private set; }

    /// <summary>What the window has to redo: each kind of window value rises on its own, so a change of vsync
    /// never resizes the window and a new size never toggles the mode.</summary>
    public int SizeVersion { get; private set; }
    public int ModeVersion { get; private set; }
    public int PacingVersion { get; private set; }

    /// <summary>True when a window size is stored and it is at least the smallest one the screens fit.</summary>
    public bool HasUsableSize =>
        Store.HasKey(WidthKey) && Store.HasKey(HeightKey) && Store.GetInt(WidthKey) >= MinWidth && Store.GetInt(HeightKey) >= MinHeight;

    private void WindowChanged(string key)
    {
        WindowVersion++;
        switch (key)
        {
            case WidthKey or HeightKey: SizeVersion++; break;
            case ModeKey or MonitorKey: ModeVersion++; break;
            case VSyncKey or FrameCapKey: PacingVersion++; break;
            default: SizeVersion++; ModeVersion++; PacingVersion++; break;
        }
    }

    public static GameSettings Of(EngineContext context) => context.GetService<GameSettings>();

    /// <summary>The settings of the context running on this thread.</summary>
    public static GameSettings Current => Of(EngineContext.Require);

    // ---- values ----

    private int Get(string key)
    {
        // A stored window size below the smallest layout (or a damaged one) is refused: the default stands.
        if (key is WidthKey or HeightKey && !HasUsableSize) return key == WidthKey ? DefaultWidth : DefaultHeight;
        for (int i = 0; i < IntDefaults.Length; i++)
        {
            var d = IntDefaults[i];
            if (d.Key == key) return Math.Clamp(Store.GetInt(key, d.Value), d.Min, d.Max);
        }
        return Store.GetInt(key);
    }

    private void Set(string key, int value, bool window = false)
    {
        for (int i = 0; i < IntDefaults.Length; i++)
            if (IntDefaults[i].Key == key) value = Math.Clamp(value, IntDefaults[i].Min, IntDefaults[i].Max);
        if (Store.HasKey(key) && Store.GetInt(key) == value) return;
        Store.SetInt(key, value);
        if (window) WindowChanged(key);
        Apply();
    }

    /// <summary>Volumes in percent, 0 to 100.</summary>
    public int MasterVolume { get => Get(MasterKey); set => Set(MasterKey, value); }
    public int MusicVolume { get => Get(MusicKey); set => Set(MusicKey, value); }
    public int EffectsVolume { get => Get(EffectsKey); set => Set(EffectsKey, value); }

    public WindowMode Mode
    {
        get => Store.GetString(ModeKey, "windowed") switch
        {
            "borderless" => WindowMode.Borderless,
            "fullscreen" => WindowMode.Fullscreen,
            _ => WindowMode.Windowed,
        };
        set
        {
            string text = value switch { WindowMode.Borderless => "borderless", WindowMode.Fullscreen => "fullscreen", _ => "windowed" };
            if (Store.GetString(ModeKey, "windowed") == text && Store.HasKey(ModeKey)) return;
            Store.SetString(ModeKey, text);
            WindowChanged(ModeKey);
        }
    }

    /// <summary>The window's size in pixels when windowed.</summary>
    public int Width { get => Get(WidthKey); set => Set(WidthKey, value, window: true); }
    public int Height { get => Get(HeightKey); set => Set(HeightKey, value, window: true); }

    public void SetResolution(int width, int height)
    {
        int version = WindowVersion, sizes = SizeVersion;
        using var change = Store.Change();
        // The window a player picks is the window they get: no longer maximised.
        if (Maximized) Store.SetInt(MaximizedKey, 0);
        Set(WidthKey, width, window: true);
        Set(HeightKey, height, window: true);
        if (WindowVersion != version) { WindowVersion = version + 1; SizeVersion = sizes + 1; }
    }

    /// <summary>Whether the window was maximised when the game last closed (it opens maximised again).</summary>
    public bool Maximized => Store.GetInt(MaximizedKey) != 0;

    /// <summary>Where the window last stood when windowed (<see cref="NoPlace"/> when never moved).</summary>
    public int WindowX => Store.GetInt(WindowXKey, NoPlace);
    public int WindowY => Store.GetInt(WindowYKey, NoPlace);

    /// <summary>Remembers the windowed size and place (the window calls this as it leaves windowed mode or closes):
    /// for a maximised window the size and place it had before it was maximised, and that it was.</summary>
    public void RememberWindow(int x, int y, int width, int height, bool maximized = false)
    {
        using var change = Store.Change();
        Store.SetInt(WindowXKey, x);
        Store.SetInt(WindowYKey, y);
        Store.SetInt(WidthKey, Math.Clamp(width, MinWidth, 16384));
        Store.SetInt(HeightKey, Math.Clamp(height, MinHeight, 16384));
        Store.SetInt(MaximizedKey, maximized ? 1 : 0);
    }

    public int Monitor { get => Get(MonitorKey); set => Set(MonitorKey, value, window: true); }
    public bool VSync { get => Get(VSyncKey) != 0; set => Set(VSyncKey, value ? 1 : 0, window: true); }

    /// <summary>Frames a second at most; 0 leaves it to vsync (or unlimited).</summary>
    public int FrameCap { get => Get(FrameCapKey); set => Set(FrameCapKey, value, window: true); }

    /// <summary>The 3D pass's share of the window in percent (50 to 100), or <see cref="GraphicsQuality.AutoScale"/>.</summary>
    public int RenderScale { get => Get(RenderScaleKey); set => Set(RenderScaleKey, value); }

    /// <summary>Point lights lighting a surface at once, 1 to 4.</summary>
    public int PointLights { get => Get(PointLightsKey); set => Set(PointLightsKey, value); }

    /// <summary>The preset the 3D values make (Custom for any other mix); setting one sets its values.</summary>
    public QualityPreset Quality
    {
        get => GraphicsQuality.PresetOf(RenderScale, PointLights);
        set
        {
            if (!GraphicsQuality.ValuesOf(value, out int scale, out int lights)) return;
            RenderScale = scale;
            PointLights = lights;
        }
    }

    /// <summary>Interface scale in percent, 75 to 125.</summary>
    public int UiScale { get => Get(UiScaleKey); set => Set(UiScaleKey, value); }

    /// <summary>Mouse sensitivity in percent, 25 to 300.</summary>
    public int MouseSensitivity { get => Get(SensitivityKey); set => Set(SensitivityKey, value); }
    public bool InvertLook { get => Get(InvertKey) != 0; set => Set(InvertKey, value ? 1 : 0); }

    /// <summary>When the on-screen sticks and buttons show in play.</summary>
    public OnScreenControlsMode OnScreenControls { get => (OnScreenControlsMode)Get(OnScreenControlsKey); set => Set(OnScreenControlsKey, (int)value); }

    // ---- whole-set operations ----

    /// <summary>Every value as it is now (the settings screen keeps one to undo to).</summary>
    public Dictionary<string, object> Snapshot()
    {
        var all = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var k in Store.IntKeys) all[k] = Store.GetInt(k);
        foreach (var k in Store.TextKeys) all[k] = Store.GetString(k);
        return all;
    }

    /// <summary>Puts back a snapshot: values it holds are restored, values set since are returned to their defaults.</summary>
    public void Restore(Dictionary<string, object> snapshot)
    {
        using (Store.Change()) RestoreValues(snapshot);
        WindowChanged("");
        ControlsRebinding.Of(Context).Load();
        Apply();
    }

    private void RestoreValues(Dictionary<string, object> snapshot)
    {
        foreach (var k in Store.IntKeys.Concat(Store.TextKeys).ToArray())
            if (!snapshot.ContainsKey(k)) ResetKey(k);
        foreach (var (k, v) in snapshot)
        {
            if (v is int n) Store.SetInt(k, n);
            else Store.SetString(k, (string)v);
        }
    }

    /// <summary>Sound, window, interface and mouse back to their defaults (controls have their own reset).</summary>
    public void ResetToDefaults()
    {
        using (Store.Change())
        {
            foreach (var d in IntDefaults) Store.SetInt(d.Key, d.Value);
            Store.SetString(ModeKey, "windowed");
        }
        WindowChanged("");
        Apply();
    }

    private void ResetKey(string key)
    {
        foreach (var d in IntDefaults)
            if (d.Key == key) { Store.SetInt(key, d.Value); return; }
        if (key == ModeKey) Store.SetString(ModeKey, "windowed");
        else if (key.StartsWith(ControlsRebinding.KeyPrefix, StringComparison.Ordinal)) Store.SetString(key, "");
    }

    /// <summary>Puts the values to work: the audio buses, the interface scale, the mouse.</summary>
    public void Apply()
    {
        var audio = AudioSystem.Of(Context);
        // The sliders are loudness: each step of a slider is the same number of decibels.
        audio.MasterVolume = Loudness.FromSlider(MasterVolume / 100f);
        audio.MusicVolume = Loudness.FromSlider(MusicVolume / 100f);
        audio.EffectsVolume = Loudness.FromSlider(EffectsVolume / 100f);
        UiSystem.Of(Context).UserScale = UiScale / 100f;
        var quality = GraphicsQuality.Of(Context);
        quality.RenderScalePercent = RenderScale;
        quality.PointLights = PointLights;
        Context.Input.MouseSensitivity = MouseSensitivity / 100f;
        Context.Input.InvertLook = InvertLook;
    }
}

/// <summary>When the on-screen sticks and buttons show: auto (only while the player reaches for them with the
/// pointer), always, or never. Whatever shows, the keys, mouse and pad work.</summary>
public enum OnScreenControlsMode { Auto, Always, Never }
