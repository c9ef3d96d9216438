using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.UI;

/// <summary>
/// What an interface image shows: a <see cref="Texture"/>, or a rectangle of one, so several sprites can share a
/// texture (icons packed side by side). The sprite holds no pixels of its own: edits to the texture (its Version)
/// and to <see cref="Rect"/> show on the next frame drawn.
/// </summary>
public sealed class Sprite
{
    private Rect? _rect;

    private Sprite(Texture texture, Rect? rect, string name)
    {
        Texture = texture;
        Name = name;
        Rect = rect;
    }

    public string Name { get; set; }

    /// <summary>The picture the sprite shows part or all of.</summary>
    public Texture Texture { get; }

    /// <summary>The part of the texture shown, in pixels from its top-left corner; null shows all of it.</summary>
    public Rect? Rect
    {
        get => _rect;
        set => _rect = value is { } r ? Checked(r) : null;
    }

    /// <summary>The shown size in pixels (0 for a whole file texture that the window has not read yet).</summary>
    public float Width => _rect?.Width ?? Texture.Width;
    public float Height => _rect?.Height ?? Texture.Height;

    /// <summary>A sprite showing <paramref name="texture"/>, or the <paramref name="rect"/> of it (pixels from the top-left).</summary>
    public static Sprite Create(Texture texture, Rect? rect = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, texture.Name);
    }

    /// <summary>A sprite over a new texture of <paramref name="width"/>×<paramref name="height"/> RGBA pixels, rows from the top.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba) =>
        OverOwnTexture(Texture.FromPixels(name, width, height, rgba), name);

    /// <summary>A sprite over a new texture read from an image file by the window.</summary>
    public static Sprite FromFile(string name, string path) => OverOwnTexture(Texture.FromFile(name, path), name);

    private static Sprite OverOwnTexture(Texture texture, string name)
    {
        texture.Wrap = TextureWrap.Clamp; // an interface picture never tiles: keep its edges from bleeding across
        return new Sprite(texture, null, name);
    }

    /// <summary>The pixels to draw from a texture of the given size: <see cref="Rect"/> clipped to it, or all of it.
    /// Empty when the rectangle lies outside the texture.</summary>
    public Rect SourceIn(int textureWidth, int textureHeight)
    {
        if (_rect is not { } r) return new Rect(0, 0, textureWidth, textureHeight);
        float x0 = Math.Clamp(r.X, 0, textureWidth), y0 = Math.Clamp(r.Y, 0, textureHeight);
        float x1 = Math.Clamp(r.XMax, 0, textureWidth), y1 = Math.Clamp(r.YMax, 0, textureHeight);
        return UI.Rect.MinMax(x0, y0, x1, y1);
    }

    private Rect Checked(Rect r)
    {
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !(r.Width > 0) || !(r.Height > 0) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height))
            throw new ArgumentException($"sprite \"{Name}\": the rectangle {r} needs a finite position and a positive size", "rect");
        // A file texture's size is known only once the window reads it; drawing clips to it then.
        bool sized = Texture.Width > 0 && Texture.Height > 0;
        if (r.X < 0 || r.Y < 0 || (sized && (r.XMax > Texture.Width || r.YMax > Texture.Height)))
            throw new ArgumentException($"sprite \"{Name}\": the rectangle {r} lies outside its texture \"{Texture.Name}\" ({Texture.Width}x{Texture.Height})", "rect");
        return r;
    }

    public override string ToString() => _rect is { } r ? $"Sprite {Name} ({Texture.Name} {r})" : $"Sprite {Name} ({Texture.Name})";
}
