using Ironshift.Engine.Diagnostics;
using Raylib_cs;
using ETexture = Ironshift.Engine.Rendering.Texture;

namespace Ironshift.Desktop;

/// <summary>An engine texture on the graphics card, as uploaded at <see cref="Version"/>.</summary>
internal sealed class GpuTexture
{
    public Texture2D Native;
    public int Version;
    public bool Valid;
    public long LastUsed;
}

/// <summary>Turns engine textures into graphics-card ones; the window's uses raylib, tests count calls.</summary>
internal interface ITextureDevice
{
    /// <summary>The uploaded texture, or one with Id 0 when it cannot be made.</summary>
    Texture2D Upload(ETexture texture);
    void Release(Texture2D texture);
}

/// <summary>
/// The window's one set of graphics-card textures, shared by the 3D pass and the interface: each engine texture
/// is uploaded on first use and again whenever its Version rises. Textures nothing has drawn for a while
/// (a finished scene's) are freed, a few seconds apart, so scene changes do not pile them up.
/// </summary>
public sealed class TextureCache
{
    /// <summary>Frames between looks for unused textures, and how long one may go undrawn before it is freed.</summary>
    internal const int SweepEvery = 600, IdleFrames = 1800;

    private readonly Dictionary<ETexture, GpuTexture> _entries = new();
    private readonly List<ETexture> _sweep = new();
    private readonly HashSet<string> _reported = new();
    private readonly ITextureDevice _device;
    private readonly EngineLog? _log;
    private long _frame;
    private int _sweepCountdown = SweepEvery;

    public TextureCache(EngineLog? log) : this(new RaylibTextureDevice(), log) { }

    internal TextureCache(ITextureDevice device, EngineLog? log)
    {
        _device = device;
        _log = log;
    }

    /// <summary>Textures held on the graphics card now.</summary>
    public int Count => _entries.Count;

    /// <summary>The card's copy of <paramref name="texture"/>, uploaded now if it is new or changed; check Valid before drawing.</summary>
    internal GpuTexture Get(ETexture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new GpuTexture { Version = texture.Version - 1 };
            _entries[texture] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Version != texture.Version)
        {
            if (entry.Valid) _device.Release(entry.Native);
            entry.Version = texture.Version;
            entry.Native = _device.Upload(texture);
            entry.Valid = entry.Native.Id != 0;
            if (!entry.Valid)
                Report($"texture \"{texture.Name}\" could not be loaded{(texture.FilePath != null ? " from " + texture.FilePath : "")}; drawn plain");
        }
        return entry;
    }

    /// <summary>The texture id to bind for an engine texture; <paramref name="fallback"/> when it has none or fails to load.</summary>
    public uint GetId(ETexture? texture, uint fallback)
    {
        if (texture == null) return fallback;
        var entry = Get(texture);
        return entry.Valid ? entry.Native.Id : fallback;
    }

    /// <summary>After each drawn frame: counts it and now and then frees textures left undrawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = SweepEvery;
        _sweep.Clear();
        foreach (var (texture, entry) in _entries)
            if (_frame - entry.LastUsed >= IdleFrames) _sweep.Add(texture);
        for (int i = 0; i < _sweep.Count; i++)
            if (_entries.Remove(_sweep[i], out var e) && e.Valid) _device.Release(e.Native);
        _sweep.Clear();
    }

    private void Report(string message)
    {
        if (_reported.Add(message)) _log?.Warning(message);
    }

    /// <summary>Frees every texture (before the window closes).</summary>
    public void Unload()
    {
        foreach (var e in _entries.Values) if (e.Valid) _device.Release(e.Native);
        _entries.Clear();
    }
}

/// <summary>Uploads through raylib: pixel textures straight from their buffer, file textures read from disk.</summary>
internal sealed unsafe class RaylibTextureDevice : ITextureDevice
{
    public Texture2D Upload(ETexture texture)
    {
        Texture2D tex = default;
        if (texture.HasPixels)
        {
            fixed (byte* p = texture.Pixels)
            {
                var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        else if (texture.FilePath != null && File.Exists(texture.FilePath))
        {
            var img = Raylib.LoadImage(texture.FilePath);
            if (img.Width > 0) tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        if (tex.Id == 0) return tex;
        Raylib.SetTextureFilter(tex, texture.Filter == Ironshift.Engine.Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, texture.Wrap == Ironshift.Engine.Rendering.TextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    public void Release(Texture2D texture) => Raylib.UnloadTexture(texture);
}
