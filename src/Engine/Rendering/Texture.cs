namespace Ironshift.Engine.Rendering;

public enum TextureFilter { Point, Bilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// A picture as data: either an RGBA8 pixel buffer made in code (art/ draws them) or an image file path.
/// The window uploads it on first use and again whenever <see cref="Version"/> rises.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;

    private Texture(string name, int width, int height, byte[]? pixels, string? filePath)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        FilePath = filePath;
    }

    /// <summary>A texture of <paramref name="width"/>×<paramref name="height"/> pixels, rows top to bottom, 4 bytes (RGBA) each.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture \"{name}\" needs a positive size, not {width}x{height}");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"texture \"{name}\": {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        return new Texture(name, width, height, rgba, null);
    }

    /// <summary>A blank texture to draw into with <see cref="SetPixel"/>.</summary>
    public static Texture Create(string name, int width, int height, Color fill)
    {
        var t = FromPixels(name, width, height, new byte[Math.Max(1, width) * Math.Max(1, height) * 4]);
        t.Fill(fill);
        return t;
    }

    /// <summary>A texture read from an image file by the window (PNG); its size is known once loaded.</summary>
    public static Texture FromFile(string name, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException($"texture \"{name}\": the image file path is empty", nameof(path));
        return new Texture(name, 0, 0, null, path);
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public string? FilePath { get; }
    public TextureFilter Filter { get; set { field = value; Version++; } } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set { field = value; Version++; } } = TextureWrap.Repeat;

    /// <summary>RGBA8 pixels, rows from the top; null for file textures.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;
    public bool HasPixels => _pixels != null;

    /// <summary>Rises whenever the pixels or sampling change.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if (_pixels == null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _pixels[i] = c.R8; _pixels[i + 1] = c.G8; _pixels[i + 2] = c.B8; _pixels[i + 3] = c.A8;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        if (_pixels == null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        if (_pixels == null) return;
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        for (int i = 0; i < _pixels.Length; i += 4) { _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a; }
        Version++;
    }

    /// <summary>Replaces every pixel at once.</summary>
    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (_pixels == null) throw new InvalidOperationException($"texture \"{Name}\" comes from a file");
        if (rgba.Length != _pixels.Length) throw new ArgumentException($"texture \"{Name}\" needs {Width * Height * 4} bytes, got {rgba.Length}", nameof(rgba));
        _pixels = rgba;
        Version++;
    }

    /// <summary>Replaces the pixels with a picture of another size.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (_pixels == null) throw new InvalidOperationException($"texture \"{Name}\" comes from a file");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture \"{Name}\" needs a positive size, not {width}x{height}");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"texture \"{Name}\": {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        Version++;
    }

    public override string ToString() => $"Texture {Name} ({Width}x{Height})";
}
