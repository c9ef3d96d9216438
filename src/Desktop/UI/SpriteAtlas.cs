using Raylib_cs;
using ETexture = Ironshift.Engine.Rendering.Texture;

namespace Ironshift.Desktop;

/// <summary>
/// The interface's small pictures (icons, rings, knobs, markers, button faces) copied into one texture, so that
/// sprites of different pictures drawn one after another are one draw call instead of one each. A picture goes in
/// the first time it is drawn and again when it changes; each sits in a border of its own edge pixels, so filtering
/// at its edge never reads a neighbour. Pictures too large, sampled by nearest pixel, read from a file, or changing
/// again and again keep their own textures.
/// </summary>
internal sealed unsafe class SpriteAtlas
{
    public const int Size = 2048, MaxSide = 256, Border = 2;
    /// <summary>Changes after which a picture is taken out for good: each change is an upload.</summary>
    public const int MaxChanges = 8;

    private struct Slot
    {
        public int X, Y, Width, Height, Version, Changes;
        public bool Out;
    }

    private readonly Dictionary<ETexture, Slot> _slots = new();
    private Texture2D _texture;
    private int _shelfX, _shelfY, _shelfHeight;
    private byte[] _staging = [];

    public bool Loaded => _texture.Id != 0;
    public uint TextureId => _texture.Id;
    public Texture2D Texture => _texture;

    public void Load()
    {
        if (Loaded) return;
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (_texture.Id == 0) return;
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    public void Unload()
    {
        if (Loaded) Raylib.UnloadTexture(_texture);
        _texture = default;
        Clear();
    }

    /// <summary>Forgets every picture and frees all space (a new scene's pictures are new ones; the old scene's
    /// would otherwise keep their space and stay referenced here). Pictures go in again as they are drawn.</summary>
    public void Clear()
    {
        _slots.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        _ranOut = false;
    }

    private bool _ranOut;

    /// <summary>Before a frame's interface is written down: an atlas that ran out of space last frame starts over
    /// (nothing drawn from it is still waiting to be drawn then).</summary>
    public void BeginFrame()
    {
        if (_ranOut) Clear();
    }

    /// <summary>Where <paramref name="texture"/>'s pixel (0, 0) sits in the atlas, putting it in first if it is
    /// new or changed; false when it keeps its own texture.</summary>
    public bool TryPlace(ETexture texture, out int x, out int y)
    {
        x = y = 0;
        if (!Loaded || !texture.HasPixels || texture.Width > MaxSide || texture.Height > MaxSide
            || texture.Filter != Ironshift.Engine.Rendering.TextureFilter.Bilinear) return false;
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_slots, texture, out bool known);
        if (slot.Out) return false;
        if (!known || slot.Version != texture.Version)
        {
            if (known && ++slot.Changes > MaxChanges) { slot.Out = true; return false; }
            if (!known || slot.Width != texture.Width || slot.Height != texture.Height)
            {
                if (!Reserve(texture.Width + 2 * Border, texture.Height + 2 * Border, out slot.X, out slot.Y))
                {
                    // full: this one draws from its own texture this frame, and the atlas starts over next frame
                    _slots.Remove(texture);
                    _ranOut = true;
                    return false;
                }
                slot.Width = texture.Width;
                slot.Height = texture.Height;
            }
            slot.Version = texture.Version;
            Upload(texture, slot.X, slot.Y);
        }
        x = slot.X + Border;
        y = slot.Y + Border;
        return true;
    }

    /// <summary>Shelves, left to right and top to bottom; space is not given back (the interface's pictures are few).</summary>
    private bool Reserve(int w, int h, out int x, out int y)
    {
        if (_shelfX + w > Size) { _shelfY += _shelfHeight; _shelfX = 0; _shelfHeight = 0; }
        x = _shelfX;
        y = _shelfY;
        if (_shelfY + h > Size || w > Size) return false;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>The picture with its edge pixels repeated <see cref="Border"/> times around it.</summary>
    private void Upload(ETexture texture, int atX, int atY)
    {
        int w = texture.Width, h = texture.Height, bw = w + 2 * Border, bh = h + 2 * Border;
        if (_staging.Length < bw * bh * 4) _staging = new byte[bw * bh * 4];
        var src = texture.Pixels;
        for (int y = 0; y < bh; y++)
        {
            int sy = Math.Clamp(y - Border, 0, h - 1);
            for (int x = 0; x < bw; x++)
            {
                int sx = Math.Clamp(x - Border, 0, w - 1);
                int s = (sy * w + sx) * 4, d = (y * bw + x) * 4;
                _staging[d] = src[s]; _staging[d + 1] = src[s + 1]; _staging[d + 2] = src[s + 2]; _staging[d + 3] = src[s + 3];
            }
        }
        fixed (byte* p = _staging) Raylib.UpdateTextureRec(_texture, new Rectangle(atX, atY, bw, bh), p);
    }
}
