using Ironshift.Engine.UI;

namespace Ironshift.Game.Art;

/// <summary>Interface pictures drawn in code.</summary>
public static class Emblems
{
    /// <summary>The game's badge: an orange double chevron on a steel disc.</summary>
    public static Sprite Chevron(int size) => Sprite.FromPixels("Chevron", size, size, ChevronPixels(size));

    /// <summary>The badge as RGBA8 pixels, rows from the top; the window takes these for its icon.</summary>
    public static byte[] ChevronPixels(int size)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.47f, c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r + 0.5f) continue;
                int i = (y * size + x) * 4;
                float shade = 0.3f + 0.25f * (1f - (float)y / size);
                float cr = shade, cg = shade + 0.03f, cb = shade + 0.08f;
                if (d > r - size * 0.06f) cr = cg = cb = 0.1f;
                float u = dx / r, v = dy / r;
                if (MathF.Abs(u) < 0.62f && MathF.Abs(v - (0.15f - MathF.Abs(u) * 0.9f)) < 0.16f) { cr = 1f; cg = 0.55f; cb = 0.1f; }
                if (MathF.Abs(u) < 0.45f && MathF.Abs(v - (0.55f - MathF.Abs(u) * 0.9f)) < 0.12f) { cr = 0.95f; cg = 0.8f; cb = 0.2f; }
                px[i] = (byte)(Math.Clamp(cr, 0f, 1f) * 255);
                px[i + 1] = (byte)(Math.Clamp(cg, 0f, 1f) * 255);
                px[i + 2] = (byte)(Math.Clamp(cb, 0f, 1f) * 255);
                px[i + 3] = (byte)(Math.Clamp(r + 0.5f - d, 0f, 1f) * 255);
            }
        return px;
    }
}
