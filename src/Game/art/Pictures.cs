using Ironshift.Engine.UI;

namespace Ironshift.Game.Art;

/// <summary>Small procedural pictures for the interface: discs, rings and arrow heads, white so a tint colours them.</summary>
public static class Pictures
{
    private static Sprite? _disc, _ring, _arrow, _arrowDown, _arrowLeft, _arrowRight, _cross, _sight;

    public static Sprite Disc => _disc ??= Make("Disc", 64, (x, y) => Coverage(x, y, 0f, 1f));

    public static Sprite Ring => _ring ??= Make("Ring", 128, (x, y) => Coverage(x, y, 0.93f, 1f) + Coverage(x, y, 0.48f, 0.5f) * 0.6f);

    /// <summary>An arrow head pointing up.</summary>
    public static Sprite Arrow => _arrow ??= Make("Arrow", 64, (x, y) =>
    {
        // y runs downwards in the picture: the tip at the top centre.
        float v = (y + 1f) / 2f;
        return MathF.Abs(x) <= v * 0.8f && v < 0.95f ? 1f : 0f;
    });

    /// <summary>Arrow heads pointing down, left and right (for markers at the screen's edges).</summary>
    public static Sprite ArrowDown => _arrowDown ??= Make("ArrowDown", 64, (x, y) => ArrowUp(x, -y));
    public static Sprite ArrowLeft => _arrowLeft ??= Make("ArrowLeft", 64, (x, y) => ArrowUp(y, x));
    public static Sprite ArrowRight => _arrowRight ??= Make("ArrowRight", 64, (x, y) => ArrowUp(y, -x));

    /// <summary>A diagonal cross (the hit marker): four strokes with a gap in the middle.</summary>
    public static Sprite Cross => _cross ??= Make("Cross", 64, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r < 0.35f || r > 0.98f) return 0f;
        float d = MathF.Min(MathF.Abs(x - y), MathF.Abs(x + y)) / 1.41421356f;
        return Math.Clamp((0.1f - d) / 0.03f, 0f, 1f);
    });

    /// <summary>The aim marker: a thin ring with a dot in the middle and four ticks.</summary>
    public static Sprite Sight => _sight ??= Make("Sight", 64, (x, y) =>
    {
        float ring = Coverage(x, y, 0.7f, 0.8f) + Coverage(x, y, 0f, 0.1f);
        bool tick = (MathF.Abs(x) < 0.05f || MathF.Abs(y) < 0.05f) && MathF.Sqrt(x * x + y * y) is > 0.8f and < 1f;
        return MathF.Min(1f, ring + (tick ? 1f : 0f));
    });

    private static float ArrowUp(float x, float y)
    {
        float v = (y + 1f) / 2f;
        return MathF.Abs(x) <= v * 0.8f && v < 0.95f ? 1f : 0f;
    }

    /// <summary>Antialiased coverage of the annulus between inner and outer radius (unit radius = the edge).</summary>
    private static float Coverage(float x, float y, float inner, float outer)
    {
        float r = MathF.Sqrt(x * x + y * y);
        const float soft = 0.03f;
        float a = Math.Clamp((outer - r) / soft, 0f, 1f);
        float b = inner <= 0f ? 1f : Math.Clamp((r - inner) / soft, 0f, 1f);
        return a * b;
    }

    private static Sprite Make(string name, int size, Func<float, float, float> alpha)
    {
        var rgba = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        for (int i = 0; i < size; i++)
        {
            float x = (i + 0.5f) / size * 2f - 1f, y = (j + 0.5f) / size * 2f - 1f;
            int o = (j * size + i) * 4;
            rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
            rgba[o + 3] = (byte)(Math.Clamp(alpha(x, y), 0f, 1f) * 255f);
        }
        return Sprite.FromPixels(name, size, size, rgba);
    }
}
