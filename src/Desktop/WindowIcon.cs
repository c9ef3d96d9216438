/*
 * Fills an image pixel by pixel from each one's distance to the centre and returns it as rows of
 * four bytes, red, green, blue and alpha, top row first.
 */
namespace Ironshift.Desktop;

/// <summary>The window icon, drawn in code: a steel disc with an orange chevron.</summary>
internal static class WindowIcon
{
    public static byte[] Create(int size)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.47f, c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                int i = (y * size + x) * 4;
                // Skipped pixels keep the zeros of a new array, so the area outside the disc is
                // fully transparent.
                if (d > r + 0.5f) continue;
                // Alpha falls over a rim one pixel wide: d = r gives 0.5, stored as 127.
                float edge = Math.Clamp(r + 0.5f - d, 0f, 1f);
                // steel, lighter towards the top
                float shade = 0.35f + 0.25f * (1f - (float)y / size);
                float cr = shade, cg = shade + 0.03f, cb = shade + 0.08f;
                if (d > r - size * 0.06f) { cr = cg = cb = 0.12f; }
                // chevron: two thick strokes meeting below the centre
                float u = dx / r, v = dy / r;
                // v grows downwards, so the stroke's middle line runs from v = 0.15 at the centre
                // up to about -0.41 at |u| = 0.62.
                float stroke = MathF.Abs(v - (0.15f - MathF.Abs(u) * 0.9f));
                if (MathF.Abs(u) < 0.62f && stroke < 0.16f) { cr = 1f; cg = 0.55f; cb = 0.1f; }
                float stroke2 = MathF.Abs(v - (0.55f - MathF.Abs(u) * 0.9f));
                if (MathF.Abs(u) < 0.45f && stroke2 < 0.12f) { cr = 0.95f; cg = 0.8f; cb = 0.2f; }
                px[i] = (byte)(Math.Clamp(cr, 0f, 1f) * 255);
                px[i + 1] = (byte)(Math.Clamp(cg, 0f, 1f) * 255);
                px[i + 2] = (byte)(Math.Clamp(cb, 0f, 1f) * 255);
                px[i + 3] = (byte)(edge * 255);
            }
        return px;
    }
}
