using Ironshift.Engine.Core;

namespace Ironshift.Engine.Rendering;

/// <summary>The quality presets a player picks from; <see cref="Custom"/> is any other mix of the values.</summary>
public enum QualityPreset { Low, Balanced, High, Custom }

/// <summary>
/// How much the window's 3D pass draws: the share of the window's pixels it is drawn at (then scaled up to the
/// window; the interface is always drawn at the window's own size) and how many point lights reach a surface.
/// The player's settings put values here; the window reads them each frame.
/// </summary>
public sealed class GraphicsQuality : EngineService
{
    /// <summary><see cref="RenderScalePercent"/> for "Auto": the 3D pass at the window's size up to about
    /// <see cref="AutoPixels"/> pixels, scaled down beyond that.</summary>
    public const int AutoScale = 0;
    public const int MinScalePercent = 50, MaxScalePercent = 100;

    /// <summary>The pixels "Auto" lets the 3D pass draw before it scales down (1920×1080: a full-HD window is
    /// drawn at its own size, larger ones scale down). Measured on software GL, a full-HD 3D pass at 65 % cost the
    /// same frame time as at 100 % (the stretch over the window costs what the fewer pixels save), so the sharper
    /// picture is the default there.</summary>
    public const int AutoPixels = 1920 * 1080;

    public const int MaxPointLights = 4;

    /// <summary>Percent of the window's width and height the 3D pass is drawn at, 50 to 100, or <see cref="AutoScale"/>.</summary>
    public int RenderScalePercent
    {
        get;
        set => field = value == AutoScale ? AutoScale : Math.Clamp(value, MinScalePercent, MaxScalePercent);
    } = AutoScale;

    /// <summary>Point lights (street lamps, blasts) lighting a surface at once, nearest first: 1 to 4.</summary>
    public int PointLights
    {
        get;
        set => field = Math.Clamp(value, 1, MaxPointLights);
    } = MaxPointLights;

    public static GraphicsQuality Of(EngineContext ctx) => ctx.GetService<GraphicsQuality>();

    /// <summary>The values of a preset (<see cref="QualityPreset.Custom"/> has none: false).</summary>
    public static bool ValuesOf(QualityPreset preset, out int renderScalePercent, out int pointLights)
    {
        (renderScalePercent, pointLights) = preset switch
        {
            QualityPreset.Low => (MinScalePercent, 2),
            QualityPreset.Balanced => (AutoScale, MaxPointLights),
            QualityPreset.High => (MaxScalePercent, MaxPointLights),
            _ => (-1, -1),
        };
        return renderScalePercent >= 0;
    }

    /// <summary>The preset whose values these are, or <see cref="QualityPreset.Custom"/>.</summary>
    public static QualityPreset PresetOf(int renderScalePercent, int pointLights)
    {
        foreach (var preset in (ReadOnlySpan<QualityPreset>)[QualityPreset.Low, QualityPreset.Balanced, QualityPreset.High])
            if (ValuesOf(preset, out int scale, out int lights) && scale == renderScalePercent && lights == pointLights) return preset;
        return QualityPreset.Custom;
    }

    /// <summary>The scale the 3D pass is drawn at in a window of this size: the set one, or under "Auto" the
    /// largest step of 5 % that keeps it within <see cref="AutoPixels"/> (never under half).</summary>
    public static float ScaleFor(int percent, int width, int height)
    {
        if (percent != AutoScale) return Math.Clamp(percent, MinScalePercent, MaxScalePercent) / 100f;
        double pixels = Math.Max(1.0, (double)width * height);
        if (pixels <= AutoPixels) return 1f;
        int steps = (int)Math.Floor(Math.Sqrt(AutoPixels / pixels) * 100.0 / 5.0);
        return Math.Clamp(steps * 5, MinScalePercent, MaxScalePercent) / 100f;
    }
}
