using System.Numerics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>
/// A small raster for pictures drawn in code: gradients, rectangles, discs, ellipses and polygons blended over an
/// RGBA buffer (rows from the top). Draw at twice the wanted size and call <see cref="Halved"/> for smooth edges.
/// Deterministic: the same calls give the same bytes on every machine.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public void Fill(Color c) => Rect(0, 0, Width, Height, c);

    /// <summary>A gradient from <paramref name="top"/> at the top row to <paramref name="bottom"/> at the last.</summary>
    public void VerticalGradient(Color top, Color bottom, int y0 = 0, int y1 = -1)
    {
        if (y1 < 0) y1 = Height;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            float t = y1 - y0 <= 1 ? 0f : (y - y0) / (float)(y1 - y0 - 1);
            var c = Color.Lerp(top, bottom, t);
            for (int x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    public void Rect(float x, float y, float w, float h, Color c)
    {
        int x0 = (int)MathF.Round(x), y0 = (int)MathF.Round(y), x1 = (int)MathF.Round(x + w), y1 = (int)MathF.Round(y + h);
        for (int j = Math.Max(0, y0); j < Math.Min(Height, y1); j++)
        for (int i = Math.Max(0, x0); i < Math.Min(Width, x1); i++) Blend(i, j, c);
    }

    /// <summary>A rectangle outline <paramref name="thickness"/> pixels wide.</summary>
    public void Frame(float x, float y, float w, float h, float thickness, Color c)
    {
        Rect(x, y, w, thickness, c);
        Rect(x, y + h - thickness, w, thickness, c);
        Rect(x, y + thickness, thickness, h - 2 * thickness, c);
        Rect(x + w - thickness, y + thickness, thickness, h - 2 * thickness, c);
    }

    public void Disc(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        if (rx <= 0 || ry <= 0) return;
        for (int j = Math.Max(0, (int)(cy - ry)); j <= Math.Min(Height - 1, (int)(cy + ry) + 1); j++)
        for (int i = Math.Max(0, (int)(cx - rx)); i <= Math.Min(Width - 1, (int)(cx + rx) + 1); i++)
        {
            float dx = (i + 0.5f - cx) / rx, dy = (j + 0.5f - cy) / ry;
            if (dx * dx + dy * dy <= 1f) Blend(i, j, c);
        }
    }

    /// <summary>A filled polygon (even-odd rule), points in pixels.</summary>
    public void Polygon(Color c, params Vector2[] points)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        Span<float> xs = stackalloc float[points.Length];
        for (int j = Math.Max(0, (int)minY); j <= Math.Min(Height - 1, (int)maxY); j++)
        {
            float sy = j + 0.5f;
            int n = 0;
            for (int k = 0; k < points.Length; k++)
            {
                var a = points[k];
                var b = points[(k + 1) % points.Length];
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs[n++] = a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            }
            xs[..n].Sort();
            for (int k = 0; k + 1 < n; k += 2)
            for (int i = Math.Max(0, (int)MathF.Round(xs[k])); i < Math.Min(Width, (int)MathF.Round(xs[k + 1])); i++) Blend(i, j, c);
        }
    }

    /// <summary>A straight band <paramref name="thickness"/> pixels wide from a to b.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) { Disc(a.X, a.Y, thickness / 2, c); return; }
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        Polygon(c, a + n, b + n, b - n, a - n);
    }

    /// <summary>Blends one pixel over what is there (source over, by the colour's alpha).</summary>
    public void Blend(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int o = (y * Width + x) * 4;
        float a = Math.Clamp(c.A, 0f, 1f);
        Pixels[o] = Mix(Pixels[o], c.R8, a);
        Pixels[o + 1] = Mix(Pixels[o + 1], c.G8, a);
        Pixels[o + 2] = Mix(Pixels[o + 2], c.B8, a);
        Pixels[o + 3] = (byte)Math.Clamp(Pixels[o + 3] + (255 - Pixels[o + 3]) * a + 0.5f, 0, 255);
    }

    private static byte Mix(byte under, byte over, float a) => (byte)Math.Clamp(under + (over - under) * a + 0.5f, 0f, 255f);

    /// <summary>A canvas half the size, each pixel the average of a 2x2 square (smooth edges).</summary>
    public PixelCanvas Halved()
    {
        var half = new PixelCanvas(Math.Max(1, Width / 2), Math.Max(1, Height / 2));
        for (int y = 0; y < half.Height; y++)
        for (int x = 0; x < half.Width; x++)
        for (int k = 0; k < 4; k++)
        {
            int s = 0;
            for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
                s += Pixels[((Math.Min(Height - 1, y * 2 + dy)) * Width + Math.Min(Width - 1, x * 2 + dx)) * 4 + k];
            half.Pixels[(y * half.Width + x) * 4 + k] = (byte)((s + 2) / 4);
        }
        return half;
    }
}
