using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Raylib_cs;
using EColor = Ironshift.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Image = Ironshift.Engine.UI.Image;
using Ironshift.Engine.Diagnostics;
using URect = Ironshift.Engine.UI.Rect;

namespace Ironshift.Desktop;

/// <summary>
/// Draws the interface over the 3D frame: every active canvas's images, texts and sliders in draw order, then
/// the frame's immediate-mode labels. Text is laid out (wrapped, aligned) once per change and kept as native
/// UTF-8 lines, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>The font shipped with the game, in its data files: the same letters on every system.</summary>
    public static string ShippedFontPath => Path.Combine(AppContext.BaseDirectory, "GameData", "Fonts", "DejaVuSans.ttf");

    /// <summary>Base sizes the font is rasterised at; each size draws from the smallest base at least as big.</summary>
    private static readonly int[] BaseSizes = { 24, 48, 96 };

    private readonly List<FontFace> _faces = new();
    private readonly ConditionalWeakTable<Text, TextLayout> _textLayouts = new();
    private readonly List<TextLayout> _guiLayouts = new();
    private TextureCache? _textures;
    private bool _ownsTextures;
    private bool _loaded;
    private readonly FlatShader _flat = new();

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Characters beyond Latin-1 that game texts use; everything else outside the atlas draws as '?'.</summary>
    private static readonly char[] Extra = { '\u2013', '\u2014', '\u2018', '\u2019', '\u201C', '\u201D', '\u2022', '\u2026', '\u20AC', '\u2122', '\u2190', '\u2191', '\u2192', '\u2193' };

    private sealed class FontFace
    {
        public Font Font;
        public int BaseSize;
        public bool Owned;
        public readonly float[] Advance = new float[256];
        public readonly float[] ExtraAdvance = new float[Extra.Length];
    }

    /// <summary>A text laid out for one size and width: its lines as null-terminated UTF-8 in native memory.</summary>
    private sealed class TextLayout : IDisposable
    {
        public string Source = "";
        public float Size = -1, Width = -1;
        public bool Wrap;
        public FontFace? Face;
        public byte* Native;
        public int NativeCapacity;
        public int LineCount;
        public int[] LineOffset = new int[4];
        public float[] LineWidth = new float[4];

        public void Dispose()
        {
            if (Native != null) NativeMemory.Free(Native);
            Native = null;
            NativeCapacity = 0;
        }

        ~TextLayout() => Dispose();
    }

    /// <summary>After the window exists: loads the system font (or falls back to raylib's). Sprites draw from
    /// <paramref name="textures"/>, the window's shared cache; without one the renderer keeps (and frees) its own.
    /// The glyphs come from <see cref="PrepareFonts"/> when it was called (only the atlases' upload is left then).</summary>
    public void Load(EngineLog? log = null, TextureCache? textures = null)
    {
        if (_loaded) return;
        _loaded = true;
        _ownsTextures = textures == null;
        _textures = textures ?? new TextureCache(log);
        _flat.Load();
        _atlas.Load();
        var prepared = Interlocked.Exchange(ref _preparedFonts, null);
        var fonts = prepared != null ? prepared.Result : RasteriseFonts();
        FontPath = fonts.Path;
        foreach (var atlas in fonts.Sizes)
        {
            var font = atlas.Upload();
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) continue;
            if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _faces.Add(MakeFace(font, atlas.Size, true));
        }
        if (_faces.Count == 0)
        {
            var def = Raylib.GetFontDefault();
            _faces.Add(MakeFace(def, Math.Max(1, def.BaseSize), false));
            log?.Warning($"the interface font {ShippedFontPath} cannot be read and the system has none: the interface uses raylib's built-in font");
            FontPath = null;
        }
        else log?.Info($"Interface font {FontPath}");
    }

    private static Task<RasterisedFonts>? _preparedFonts;

    /// <summary>Starts rasterising the interface font's glyphs and their atlases (with their smaller levels) on a
    /// pool thread: pure CPU work, no window needed, so the first <see cref="Load"/> only uploads the atlases and
    /// the start-up screen's first frame waits for none of it. Call once, before the window opens.</summary>
    public static void PrepareFonts()
    {
        if (Volatile.Read(ref _preparedFonts) != null) return;
        Interlocked.CompareExchange(ref _preparedFonts, Task.Run(RasteriseFonts), null);
    }

    /// <summary>The glyphs of one base size and their packed atlas image, in native memory until uploaded.</summary>
    private sealed class RasterisedSize
    {
        public int Size;
        public int Count;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;

        /// <summary>On the window's thread: the atlas becomes a texture; the font owns the glyphs from then on.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = Size,
                GlyphCount = Count,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(Atlas),
                Recs = Recs,
                Glyphs = Glyphs,
            };
            Raylib.UnloadImage(Atlas);
            return font;
        }
    }

    private sealed record RasterisedFonts(string? Path, List<RasterisedSize> Sizes);

    // The padding raylib's own loader leaves around each glyph in the atlas.
    private const int GlyphPadding = 4;

    /// <summary>The shipped font's glyphs, else (a damaged or missing file) those of one of the system's fonts.</summary>
    private static RasterisedFonts RasteriseFonts()
    {
        var shipped = RasteriseFont(ShippedFontPath);
        if (shipped.Sizes.Count > 0) return shipped;
        return DesktopPlatform.Current.FindSystemFont() is string system ? RasteriseFont(system) : shipped;
    }

    private static RasterisedFonts RasteriseFont(string? path)
    {
        var sizes = new List<RasterisedSize>();
        byte[] data;
        try { data = path != null && File.Exists(path) ? File.ReadAllBytes(path) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { data = []; }
        if (data.Length == 0) return new RasterisedFonts(null, sizes);
        var codepoints = new int[224 + Extra.Length];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < Extra.Length; i++) codepoints[224 + i] = Extra[i];
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            foreach (int size in BaseSizes)
            {
                var glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null) continue;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                if (atlas.Data == null || recs == null)
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                    continue;
                }
                // The atlas's smaller levels are made here too: made by the GL on the window's thread, the first
                // set costs well over 100 ms under a software GL, before the first frame.
                Raylib.ImageMipmaps(&atlas);
                sizes.Add(new RasterisedSize { Size = size, Count = codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas });
            }
        }
        return new RasterisedFonts(path, sizes);
    }

    private static FontFace MakeFace(Font font, int baseSize, bool owned)
    {
        var face = new FontFace { Font = font, BaseSize = baseSize, Owned = owned };
        for (int c = 0; c < 256; c++)
        {
            int idx = Raylib.GetGlyphIndex(font, c < 32 ? '?' : c);
            var glyph = font.Glyphs[idx];
            face.Advance[c] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[idx].Width;
        }
        for (int i = 0; i < Extra.Length; i++)
        {
            int idx = Raylib.GetGlyphIndex(font, Extra[i]);
            var glyph = font.Glyphs[idx];
            face.ExtraAdvance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[idx].Width;
        }
        return face;
    }

    private FontFace FaceFor(float pixelSize)
    {
        for (int i = 0; i < _faces.Count; i++) if (_faces[i].BaseSize >= pixelSize) return _faces[i];
        return _faces[^1];
    }

    // ---- drawing ----

    /// <summary>Draws the interface of the context's current frame at the window's size. Call between
    /// BeginDrawing and EndDrawing, after the 3D pass. Everything is first written down as commands, then drawn
    /// in groups of the same texture and shader (see <see cref="Group"/>).</summary>
    public void Draw(EngineContext ctx)
    {
        if (!_loaded) Load(ctx.Log);
        int w = ctx.Screen.Width, h = ctx.Screen.Height;
        _count = 0;
        _atlas.BeginFrame();
        var ui = ctx.TryGetService<UiSystem>();
        if (ui != null)
        {
            var list = ui.BuildDrawList();
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.Component.IsRemoved) continue;
                float scale = e.Canvas.ScaleFactor(w, h);
                switch (e.Component)
                {
                    case Image img when img.IsActiveAndEnabled:
                        AddImage(img, img.GetScreenRect(w, h));
                        break;
                    case Text text when text.IsActiveAndEnabled:
                        // A text inside a shrunk (fitted) or pulsing box is drawn at that box's scale too.
                        AddText(text, text.GetScreenRect(w, h), UiLayout.PixelScaleOf(text.GameObject, w, h));
                        break;
                    case Slider slider when slider.IsActiveAndEnabled && slider.DrawsItself:
                        AddSlider(slider, UiLayout.ScreenRectOf(slider.GameObject, w, h));
                        break;
                }
            }
            if (ui.Focused is { } focused) AddFocusRing(focused, ui.FocusColor, w, h);
        }
        AddGuiLabels(ctx.Gui);
        if (Batched) Group(); else InOrder();
        DrawGroups();
        _flat.Use(false);
        if (_ownsTextures) _textures!.EndFrame();
    }

    /// <summary>After a scene loads (not every frame): every picture of its interface, shown or not yet (dialogs, ads,
    /// panels that open later), goes to the graphics card now, so the first showing of each uploads nothing.</summary>
    public void Preload(EngineContext ctx)
    {
        if (!_loaded) Load(ctx.Log);
        _atlas.Clear();
        foreach (var img in Ironshift.Engine.Core.EngineObject.FindObjectsOfType<Image>(includeInactive: true))
        {
            var sprite = img.Sprite;
            if (sprite == null) continue;
            var tex = _textures!.Get(sprite.Texture);
            if (tex.Valid && Batched) _atlas.TryPlace(sprite.Texture, out _, out _);
        }
    }

    /// <summary>A ring just outside the focused button, so the keyboard and pad always show where they act.</summary>
    private void AddFocusRing(Selectable focused, EColor color, int w, int h)
    {
        var r = UiLayout.ScreenRectOf(focused.GameObject, w, h);
        if (r.Width <= 0 || r.Height <= 0) return;
        float scale = UiLayout.RootCanvasOf(focused.GameObject)?.ScaleFactor(w, h) ?? 1f;
        float t = Math.Max(2f, 4f * scale), gap = Math.Max(2f, 3f * scale);
        var ring = new Rectangle(r.X - gap - t, r.Y - gap - t, r.Width + 2 * (gap + t), r.Height + 2 * (gap + t));
        ref var c = ref Add(CommandKind.Ring, FlatKey, ring);
        c.Dest = ring;
        c.Thickness = t;
        c.Color = ToRaylib(color);
    }

    private void AddImage(Image img, URect r)
    {
        var color = img.DrawColor;
        if (color.A <= 0f || r.Width <= 0 || r.Height <= 0) return;
        float fill = img.FillMethod == ImageFill.None ? 1f : img.FillAmount;
        if (fill <= 0f) return;
        var sprite = img.Sprite;
        GpuTexture? tex = sprite != null ? _textures!.Get(sprite.Texture) : null;
        if (sprite == null || tex == null || !tex.Valid || !SourceOf(sprite, tex.Native, img.FillMethod, fill, out var src, out var full))
        {
            var dest = FillRect(r, img.FillMethod, fill);
            var rect = new Rectangle(dest.X, dest.Y, dest.Width, dest.Height);
            ref var flat = ref Add(CommandKind.Rect, FlatKey, rect);
            flat.Dest = rect;
            flat.Color = ToRaylib(color);
            return;
        }
        URect box = r;
        if (img.PreserveAspect)
        {
            float k = Math.Min(r.Width / full.Width, r.Height / full.Height);
            float bw = full.Width * k, bh = full.Height * k;
            box = new URect(r.X + (r.Width - bw) / 2, r.Y + (r.Height - bh) / 2, bw, bh);
        }
        var d = FillRect(box, img.FillMethod, fill);
        var texture = tex.Native;
        if (Batched && _atlas.TryPlace(sprite.Texture, out int ax, out int ay))
        {
            texture = _atlas.Texture;
            src.X += ax;
            src.Y += ay;
        }
        var destRect = new Rectangle(d.X, d.Y, d.Width, d.Height);
        ref var c = ref Add(CommandKind.Sprite, (int)texture.Id, destRect);
        c.Texture = texture;
        c.Source = src;
        c.Dest = destRect;
        c.Color = ToRaylib(color);
    }

    /// <summary>The texture pixels an image draws: the sprite's rectangle (clipped to the texture as loaded) cut
    /// down by the fill, and the whole rectangle for fitting; false when nothing of it lies on the texture.</summary>
    internal static bool SourceOf(Sprite sprite, in Texture2D texture, ImageFill method, float fill, out Rectangle src, out URect full)
    {
        full = sprite.SourceIn(texture.Width, texture.Height);
        src = default;
        if (full.Width <= 0 || full.Height <= 0) return false;
        src = new Rectangle(full.X, full.Y, full.Width, full.Height);
        if (method == ImageFill.Horizontal) src.Width = full.Width * fill;
        else if (method == ImageFill.Vertical) { src.Y = full.Y + full.Height * (1 - fill); src.Height = full.Height * fill; }
        return true;
    }

    private static URect FillRect(URect r, ImageFill method, float fill) => method switch
    {
        ImageFill.Horizontal => new URect(r.X, r.Y, r.Width * fill, r.Height),
        ImageFill.Vertical => new URect(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill),
        _ => r,
    };

    private void AddSlider(Slider slider, URect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // the handle's circle reaches half the height past either end
        var bounds = new Rectangle(r.X - r.Height * 0.5f, r.Y, r.Width + r.Height, r.Height);
        ref var c = ref Add(CommandKind.Slider, FlatKey, bounds);
        c.Dest = rect;
        c.Slider = slider;
    }

    private static void DrawSlider(Slider s, Rectangle r)
    {
        var tint = s.State == SelectionState.Disabled ? s.Colors.Disabled : EColor.White;
        float trackH = Math.Max(2f, r.Height * 0.45f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, ToRaylib(s.BackgroundColor * tint));
        float n = s.NormalizedValue;
        if (n > 0f)
        {
            var fill = track with { Width = Math.Max(trackH, track.Width * n) };
            Raylib.DrawRectangleRounded(fill, 1f, 8, ToRaylib(s.FillColor * tint));
        }
        if (s.Interactable)
        {
            float radius = r.Height * 0.5f;
            Raylib.DrawCircleV(new Vector2(r.X + r.Width * n, r.Y + r.Height / 2), radius, ToRaylib(s.HandleColor * s.Colors.For(s.State)));
        }
    }

    private void AddText(Text text, URect r, float canvasScale)
    {
        var color = text.DrawColor;
        if (color.A <= 0f || text.Value.Length == 0) return;
        var layout = _textLayouts.GetValue(text, static _ => new TextLayout());
        float px = Math.Max(1f, text.FontSize * canvasScale);
        Layout(layout, text.Value, px, r.Width, text.WordWrap);
        if (text.Shadow)
        {
            float o = Math.Max(1f, px / 16f);
            AddLayout(layout, new URect(r.X + o, r.Y + o, r.Width, r.Height), px, text.Alignment, new EColor(0f, 0f, 0f, color.A * 0.6f));
        }
        AddLayout(layout, r, px, text.Alignment, color);
    }

    private void AddGuiLabels(GuiFrame gui)
    {
        for (int i = 0; i < gui.LabelCount; i++)
        {
            ref readonly var c = ref gui.LabelAt(i);
            if (c.Text.Length == 0 || c.TextColor.A <= 0f) continue;
            while (_guiLayouts.Count <= i) _guiLayouts.Add(new TextLayout());
            var layout = _guiLayouts[i];
            Layout(layout, c.Text, c.FontSize, c.Area.Width, c.WordWrap);
            AddLayout(layout, c.Area, c.FontSize, c.Alignment, c.TextColor);
        }
    }

    private static float LineHeight(float px) => px * 1.15f;

    /// <summary>A laid-out text as one command; its bounds are where its lines' glyphs can reach.</summary>
    private void AddLayout(TextLayout l, URect r, float px, TextAnchor align, EColor color)
    {
        if (l.LineCount == 0) return;
        float lineH = LineHeight(px);
        float blockH = l.LineCount * lineH;
        float top = r.Y + (r.Height - blockH) * align.Vertical() + (lineH - px) * 0.5f;
        float hx = align.Horizontal();
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < l.LineCount; i++)
        {
            float x = r.X + (r.Width - l.LineWidth[i]) * hx;
            left = Math.Min(left, x);
            right = Math.Max(right, x + l.LineWidth[i]);
        }
        // glyphs may overhang their advance a little on either side and below the line
        var bounds = new Rectangle(left - px * 0.25f, top - px * 0.25f, right - left + px * 0.5f, blockH + px * 0.5f);
        ref var c = ref Add(CommandKind.Text, (int)l.Face!.Font.Texture.Id, bounds);
        c.Layout = l;
        c.Dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        c.Size = px;
        c.Align = align;
        c.Color = ToRaylib(color);
    }

    private static void DrawLayout(TextLayout l, Rectangle r, float px, TextAnchor align, RColor rc)
    {
        var face = l.Face!;
        float lineH = LineHeight(px);
        float blockH = l.LineCount * lineH;
        float y = r.Y + (r.Height - blockH) * align.Vertical() + (lineH - px) * 0.5f;
        float hx = align.Horizontal();
        for (int i = 0; i < l.LineCount; i++)
        {
            float x = r.X + (r.Width - l.LineWidth[i]) * hx;
            Raylib.DrawTextEx(face.Font, (sbyte*)(l.Native + l.LineOffset[i]), new Vector2(MathF.Round(x), MathF.Round(y)), px, 0f, rc);
            y += lineH;
        }
    }

    // ---- commands and their groups ----

    private enum CommandKind : byte { Rect, Ring, Slider, Sprite, Text }

    /// <summary>The key of the plain shapes (flat shader); every other key is the id of the texture drawn from.</summary>
    private const int FlatKey = -1;

    /// <summary>One thing to draw: what, with which texture or shader, and the pixels it may touch.</summary>
    private struct Command
    {
        public CommandKind Kind;
        public int Key, Group;
        public Rectangle Bounds, Dest, Source;
        public Texture2D Texture;
        public RColor Color;
        public float Size, Thickness;
        public TextAnchor Align;
        public TextLayout? Layout;
        public Slider? Slider;
    }

    private Command[] _commands = new Command[256];
    private int _count;
    private int[] _groupKeys = new int[64];
    private int _groups;
    private readonly SpriteAtlas _atlas = new();

    /// <summary>Groups on (the default): commands that share a texture or shader are drawn together where nothing
    /// between them overlaps, and small pictures come from one atlas. IRONSHIFT_UI_BATCHING=0 draws every command
    /// in its own order, each from its own texture, to compare.</summary>
    public bool Batched { get; set; } = Environment.GetEnvironmentVariable("IRONSHIFT_UI_BATCHING") != "0";

    private ref Command Add(CommandKind kind, int key, in Rectangle bounds)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.Kind = kind;
        c.Key = key;
        c.Bounds = bounds;
        return ref c;
    }

    private static bool Overlap(in Rectangle a, in Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Puts each command in the first group of its key that comes no earlier than the latest group holding a command
    /// it overlaps (or in a new group at the end): groups are drawn in order, and a group's commands in their own
    /// order, so whatever overlaps is still drawn in the interface's order, and whatever does not may share a draw.
    /// </summary>
    private void Group()
    {
        _groups = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            int after = 0;
            for (int j = 0; j < i; j++)
            {
                ref readonly var earlier = ref _commands[j];
                if (earlier.Group >= after && Overlap(earlier.Bounds, c.Bounds)) after = earlier.Key == c.Key ? earlier.Group : earlier.Group + 1;
            }
            int g = after;
            while (g < _groups && _groupKeys[g] != c.Key) g++;
            if (g == _groups) NewGroup(c.Key);
            c.Group = g;
        }
    }

    /// <summary>Every command a group of its own, in order.</summary>
    private void InOrder()
    {
        _groups = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_groups == 0 || _groupKeys[_groups - 1] != _commands[i].Key) NewGroup(_commands[i].Key);
            _commands[i].Group = _groups - 1;
        }
    }

    private void NewGroup(int key)
    {
        if (_groups == _groupKeys.Length) Array.Resize(ref _groupKeys, _groups * 2);
        _groupKeys[_groups++] = key;
    }

    private void DrawGroups()
    {
        for (int g = 0; g < _groups; g++)
        {
            _flat.Use(_groupKeys[g] == FlatKey);
            for (int i = 0; i < _count; i++)
            {
                ref var c = ref _commands[i];
                if (c.Group != g) continue;
                switch (c.Kind)
                {
                    case CommandKind.Rect: Raylib.DrawRectangleRec(c.Dest, c.Color); break;
                    case CommandKind.Ring: Raylib.DrawRectangleLinesEx(c.Dest, c.Thickness, c.Color); break;
                    case CommandKind.Slider: DrawSlider(c.Slider!, c.Dest); break;
                    case CommandKind.Sprite: Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, Vector2.Zero, 0f, c.Color); break;
                    case CommandKind.Text: DrawLayout(c.Layout!, c.Dest, c.Size, c.Align, c.Color); break;
                }
            }
        }
        // the commands' references go with the frame: nothing keeps a removed text's layout alive
        for (int i = 0; i < _count; i++) { _commands[i].Layout = null; _commands[i].Slider = null; }
    }

    // ---- layout ----

    private void Layout(TextLayout l, string text, float px, float width, bool wrap)
    {
        var face = FaceFor(px);
        if (l.Face == face && l.Size == px && l.Wrap == wrap && (!wrap || l.Width == width) &&
            (ReferenceEquals(l.Source, text) || string.Equals(l.Source, text, StringComparison.Ordinal)))
        {
            l.Source = text;
            return;
        }
        l.Source = text;
        l.Face = face;
        l.Size = px;
        l.Width = width;
        l.Wrap = wrap;
        l.LineCount = 0;

        // Worst case: every character takes 3 UTF-8 bytes (the atlas's extras above U+07FF), and every line ends in
        // a terminator; each line but the last uses up at least one character, so there are at most length + 1 lines.
        int need = text.Length * 4 + 8;
        if (l.NativeCapacity < need)
        {
            if (l.Native != null) NativeMemory.Free(l.Native);
            l.Native = (byte*)NativeMemory.Alloc((nuint)need);
            l.NativeCapacity = need;
        }
        float k = px / face.BaseSize;
        int write = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            // one paragraph: greedy word wrap
            int lineStart = start;
            while (true)
            {
                int lineEnd = end;
                if (wrap && width > 0)
                {
                    float wsum = 0;
                    int lastSpace = -1;
                    for (int i = lineStart; i < end; i++)
                    {
                        float adv = Advance(face, text[i]) * k;
                        if (wsum + adv > width && i > lineStart)
                        {
                            lineEnd = lastSpace > lineStart ? lastSpace : i;
                            break;
                        }
                        if (text[i] == ' ') lastSpace = i;
                        wsum += adv;
                    }
                }
                AddLine(l, text, lineStart, lineEnd, face, k, ref write);
                if (lineEnd >= end) break;
                lineStart = lineEnd;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                if (lineStart >= end) break;
            }
            start = end + 1;
        }
    }

    private static float Advance(FontFace face, char c)
    {
        if (c < 256) return face.Advance[c];
        int i = Array.IndexOf(Extra, c);
        return i >= 0 ? face.ExtraAdvance[i] : face.Advance['?'];
    }

    private static void AddLine(TextLayout l, string text, int from, int to, FontFace face, float k, ref int write)
    {
        while (to > from && text[to - 1] == ' ') to--;
        if (l.LineCount == l.LineOffset.Length)
        {
            Array.Resize(ref l.LineOffset, l.LineCount * 2);
            Array.Resize(ref l.LineWidth, l.LineCount * 2);
        }
        l.LineOffset[l.LineCount] = write;
        float width = 0;
        for (int i = from; i < to; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (c >= 256 && Array.IndexOf(Extra, c) < 0) c = '?'; // not in the atlas
            width += Advance(face, c) * k;
            if (c < 0x80) l.Native[write++] = (byte)c;
            else if (c >= 0x800)
            {
                l.Native[write++] = (byte)(0xE0 | (c >> 12));
                l.Native[write++] = (byte)(0x80 | ((c >> 6) & 0x3F));
                l.Native[write++] = (byte)(0x80 | (c & 0x3F));
            }
            else
            {
                l.Native[write++] = (byte)(0xC0 | (c >> 6));
                l.Native[write++] = (byte)(0x80 | (c & 0x3F));
            }
        }
        l.Native[write++] = 0;
        l.LineWidth[l.LineCount] = width;
        l.LineCount++;
    }

    private static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    /// <summary>Frees fonts, textures and text buffers (before CloseWindow).</summary>
    public void Unload()
    {
        foreach (var f in _faces) if (f.Owned) Raylib.UnloadFont(f.Font);
        _faces.Clear();
        _flat.Unload();
        _atlas.Unload();
        if (_ownsTextures) _textures?.Unload();
        _textures = null;
        foreach (var l in _guiLayouts) l.Dispose();
        _guiLayouts.Clear();
        _textLayouts.Clear();
        _loaded = false;
    }

    public void Dispose() => Unload();
}
