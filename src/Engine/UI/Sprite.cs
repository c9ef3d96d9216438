namespace Ironshift.Engine.UI;

/// <summary>
/// A picture for interface images: RGBA pixels made in code, or an image file the window loads. The window
/// uploads it once per <see cref="Version"/>; changing the pixels through <see cref="SetPixels"/> raises it.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, int width, int height, byte[]? pixels, string? filePath)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = filePath;
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Rows from the top, 4 bytes (R, G, B, A) a pixel; null for a file sprite.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>An image file to load instead of pixels; null for a pixel sprite.</summary>
    public string? FilePath { get; }

    public int Version { get; private set; } = 1;

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        Validate(width, height, rgba);
        return new Sprite(name, width, height, rgba, null);
    }

    public static Sprite FromFile(string name, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("a sprite file path is empty", nameof(path));
        return new Sprite(name, 0, 0, null, path);
    }

    /// <summary>Replaces the pixels (the window re-uploads them).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (FilePath != null) throw new InvalidOperationException($"sprite {Name} comes from a file");
        Validate(width, height, rgba);
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    /// <summary>Call after editing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    private static void Validate(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentException($"sprite size {width}x{height} is not positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
    }
}
