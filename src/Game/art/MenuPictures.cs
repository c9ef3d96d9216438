using Ironshift.Engine.UI;

namespace Ironshift.Game.Art;

/// <summary>The menus' procedural pictures: chevrons, a padlock, a coin, a star and a soft vertical shade,
/// white (or greys) so a tint colours them.</summary>
public static class MenuPictures
{
    private static Sprite? _left, _right, _padlock, _coin, _star, _shade, _panel;

    /// <summary>A chevron pointing left.</summary>
    public static Sprite ChevronLeft => _left ??= Make("ChevronLeft", 64, (x, y) => Chevron(-x, y));

    /// <summary>A chevron pointing right.</summary>
    public static Sprite ChevronRight => _right ??= Make("ChevronRight", 64, (x, y) => Chevron(x, y));

    /// <summary>A closed padlock: shackle over a body with a keyhole.</summary>
    public static Sprite Padlock => _padlock ??= Make("Padlock", 64, (x, y) =>
    {
        // the body: a rounded box in the lower part
        bool body = MathF.Abs(x) < 0.62f && y > -0.1f && y < 0.85f;
        bool keyhole = (x * x + (y - 0.3f) * (y - 0.3f) < 0.02f) || (MathF.Abs(x) < 0.06f && y > 0.3f && y < 0.6f);
        // the shackle: a ring's upper half
        float r = MathF.Sqrt(x * x + (y + 0.1f) * (y + 0.1f));
        bool shackle = y < -0.1f && r > 0.32f && r < 0.5f;
        return (body && !keyhole) || shackle ? 1f : 0f;
    });

    /// <summary>A coin: a disc with an inner ring.</summary>
    public static Sprite Coin => _coin ??= Make("Coin", 64, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.97f) return 0f;
        if (r > 0.62f && r < 0.72f) return 0.55f;
        return 1f;
    }, grey: true);

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star => _star ??= Make("Star", 64, (x, y) =>
    {
        float a = MathF.Atan2(x, -y);
        float r = MathF.Sqrt(x * x + y * y);
        float k = MathF.Cos(MathF.PI / 5f) / MathF.Cos((a % (2f * MathF.PI / 5f) + 2f * MathF.PI / 5f) % (2f * MathF.PI / 5f) - MathF.PI / 5f);
        float edge = 0.42f + 0.5f * (k - MathF.Cos(MathF.PI / 5f)) / (1f - MathF.Cos(MathF.PI / 5f));
        return r < edge * 0.98f ? 1f : 0f;
    });

    /// <summary>A vertical shade from clear at the top to full at the bottom, for panels over the 3D view.</summary>
    public static Sprite Shade => _shade ??= Make("Shade", 32, (x, y) => (y + 1f) / 2f);

    /// <summary>A panel with rounded corners.</summary>
    public static Sprite Panel => _panel ??= Make("RoundPanel", 64, (x, y) =>
    {
        const float c = 0.75f;
        float dx = MathF.Max(0f, MathF.Abs(x) - c), dy = MathF.Max(0f, MathF.Abs(y) - c);
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return Math.Clamp((1f - c - d) / 0.04f, 0f, 1f);
    });

    private static float Chevron(float x, float y)
    {
        // two strokes meeting at the right-hand tip
        float d = MathF.Abs(MathF.Abs(y) * 0.9f - (0.45f - x));
        return MathF.Abs(y) < 0.8f && x < 0.55f && x > -0.5f && d < 0.2f ? 1f : 0f;
    }

    private static Sprite Make(string name, int size, Func<float, float, float> alpha, bool grey = false)
    {
        var rgba = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        for (int i = 0; i < size; i++)
        {
            float x = (i + 0.5f) / size * 2f - 1f, y = (j + 0.5f) / size * 2f - 1f;
            int o = (j * size + i) * 4;
            float v = Math.Clamp(alpha(x, y), 0f, 1f);
            if (grey)
            {
                byte g = (byte)(v >= 0.99f ? 255 : 170);
                rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                rgba[o + 3] = (byte)(v > 0f ? 255 : 0);
            }
            else
            {
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)(v * 255f);
            }
        }
        return Sprite.FromPixels(name, size, size, rgba);
    }
}
