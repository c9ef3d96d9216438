using Ironshift.Engine.UI;

namespace Ironshift.Game.Art;

/// <summary>Small procedural pictures for the interface: discs, rings and arrow heads, white so a tint colours them.</summary>
public static class Pictures
{
    private static Sprite? _disc, _ring, _arrow;

    public static Sprite Disc => _disc ??= Make("Disc", 64, (x, y) => Coverage(x, y, 0f, 1f));

    public static Sprite Ring => _ring ??= Make("Ring", 128, (x, y) => Coverage(x, y, 0.93f, 1f) + Coverage(x, y, 0.48f, 0.5f) * 0.6f);

    /// <summary>An arrow head pointing up.</summary>
    public static Sprite Arrow => _arrow ??= Make("Arrow", 64, (x, y) =>
    {
        // y runs downwards in the picture: the tip at the top centre.
        float v = (y + 1f) / 2f;
        return MathF.Abs(x) <= v * 0.8f && v < 0.95f ? 1f : 0f;
    });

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
