/*
 * Checks how TextureCache turns engine textures into graphics-card textures, and how
 * UiRenderer.SourceOf picks the part of a texture that a sprite draws. The cache tests give the
 * cache a CountingDevice, touch textures through GetId, Get and EndFrame, then compare the
 * device's upload and release counts with what the cache reports. Each test builds its own device
 * and cache, so the counts start at zero. The source-rectangle test needs neither, only a
 * hand-filled Texture2D.
 */
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Raylib_cs;
using URect = Ironshift.Engine.UI.Rect;
using Color = Ironshift.Engine.Rendering.Color;
using Material = Ironshift.Engine.Rendering.Material;
using ETexture = Ironshift.Engine.Rendering.Texture;

namespace Ironshift.Desktop.Tests;

/// <summary>The window's texture cache and the interface's source rectangles, with a counting stand-in for the graphics card.</summary>
public class TextureCacheTests
{
    private sealed class CountingDevice : ITextureDevice
    {
        public int Uploads, Releases;
        public uint NextId = 1;
        public bool Fail;

        /// <summary>
        /// Counts the attempt before deciding its outcome, so failed uploads appear in Uploads too.
        /// A failure returns the default Texture2D with Id 0; NextId starts at 1 so that a
        /// successful upload cannot look like one.
        /// </summary>
        public Texture2D Upload(ETexture texture)
        {
            Uploads++;
            if (Fail || !texture.HasPixels) return default;
            return new Texture2D { Id = NextId++, Width = texture.Width, Height = texture.Height, Mipmaps = 1 };
        }

        public void Release(Texture2D texture) => Releases++;
    }

    [Fact]
    public void OneTexture_UploadsOnceForSceneAndInterface_AndAgainWhenItsVersionRises()
    {
        var device = new CountingDevice();
        var cache = new TextureCache(device, null);
        var sheet = ETexture.Create("Icons", 8, 4, Color.White);
        var material = new Material("Sign", Color.White) { MainTexture = sheet };
        var icon = Sprite.Create(sheet, new URect(4, 0, 4, 4));

        uint id = cache.GetId(material.MainTexture, 99);
        var gpu = cache.Get(icon.Texture);
        Assert.Equal(id, gpu.Native.Id);
        Assert.Equal(1, device.Uploads);
        Assert.Equal(1, cache.Count);

        // The write raises the texture's version, so the next Get uploads a second copy and frees
        // the first: two uploads, one release.
        sheet.SetPixel(0, 0, Color.Red);
        Assert.NotEqual(id, cache.Get(icon.Texture).Native.Id);
        Assert.Equal(2, device.Uploads);
        Assert.Equal(1, device.Releases);
        Assert.Equal(99u, cache.GetId(null, 99));
    }

    [Fact]
    public void FailedUpload_DrawsTheFallback_WarnsOnce_AndIsNotRetriedUntilTheTextureChanges()
    {
        var device = new CountingDevice { Fail = true };
        var log = new EngineLog(console: false);
        var cache = new TextureCache(device, log);
        var t = ETexture.Create("Broken", 2, 2, Color.White);

        for (int i = 0; i < 3; i++) Assert.Equal(7u, cache.GetId(t, 7));
        Assert.Equal(1, device.Uploads);
        Assert.Single(log.Entries, e => e.Message.Contains("\"Broken\""));

        // Mending the device alone would not bring a retry; the Fill is what changes the texture
        // and earns it another upload.
        device.Fail = false;
        t.Fill(Color.Red);
        Assert.NotEqual(7u, cache.GetId(t, 7));
        Assert.Equal(0, device.Releases); // nothing was on the card to free
    }

    [Fact]
    public void EndFrame_FreesOnlyTexturesLeftUndrawn()
    {
        var device = new CountingDevice();
        var cache = new TextureCache(device, null);
        var kept = ETexture.Create("Kept", 1, 1, Color.White);
        var dropped = ETexture.Create("Dropped", 1, 1, Color.White);
        cache.Get(kept);
        cache.Get(dropped);
        // Long enough for the undrawn texture to pass the idle limit and for a sweep to come round
        // after that. The kept one is fetched before each EndFrame, so it never counts as idle.
        for (int f = 0; f < TextureCache.IdleFrames + TextureCache.SweepEvery; f++)
        {
            cache.Get(kept);
            cache.EndFrame();
        }
        Assert.Equal(1, cache.Count);
        Assert.Equal(1, device.Releases);
        cache.Unload();
        Assert.Equal(0, cache.Count);
        Assert.Equal(2, device.Releases);
    }

    [Theory]
    [InlineData(ImageFill.None, 1f, 4f, 0f, 4f, 4f)]
    [InlineData(ImageFill.Horizontal, 0.5f, 4f, 0f, 2f, 4f)]
    [InlineData(ImageFill.Vertical, 0.25f, 4f, 3f, 4f, 1f)]   // from the bottom of the rectangle, not of the sheet
    public void SourceOf_DrawsTheSpritesRectangle_CutByTheFill(ImageFill fill, float amount, float x, float y, float w, float h)
    {
        var sheet = ETexture.Create("Icons", 8, 8, Color.White);
        var icon = Sprite.Create(sheet, new URect(4, 0, 4, 4));
        var gpu = new Texture2D { Id = 1, Width = 8, Height = 8 };

        // The fill cuts only src, while full keeps the sprite's whole rectangle. For the vertical
        // case the height is 4 * 0.25 = 1 and y is 0 + 4 - 1 = 3.
        Assert.True(UiRenderer.SourceOf(icon, gpu, fill, amount, out var src, out var full));
        Assert.Equal(new Rectangle(x, y, w, h), src);
        Assert.Equal(new URect(4, 0, 4, 4), full);

        // a new rectangle shows on the next draw; one beyond the loaded texture draws nothing of it
        icon.Rect = new URect(0, 4, 8, 4);
        Assert.True(UiRenderer.SourceOf(icon, gpu, ImageFill.None, 1f, out src, out _));
        Assert.Equal(new Rectangle(0, 4, 8, 4), src);
        Assert.False(UiRenderer.SourceOf(icon, new Texture2D { Id = 1, Width = 8, Height = 2 }, ImageFill.None, 1f, out _, out _));
    }
}
