/*
 * Checks which part of a texture a sprite shows, and how textures guard their size and pixels. The
 * tests work on small in-memory textures with no window or fixture, and never read an image file.
 * Sprite.SourceIn takes the texture's size and returns the rectangle to draw; a null Rect stands
 * for the whole texture. Textures made from pixels know their size, so bad rectangles are refused
 * at once, while file textures accept them and clip later.
 */
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;

namespace Ironshift.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void FromPixels_BuildsItsTexture_AndShowsAllOfIt()
    {
        // Four columns by two rows at four bytes a pixel, 32 bytes in all. The three-byte array
        // below fails on that count.
        var rgba = new byte[4 * 2 * 4];
        var sprite = Sprite.FromPixels("Badge", 4, 2, rgba);

        Assert.Equal("Badge", sprite.Name);
        Assert.Equal("Badge", sprite.Texture.Name);
        Assert.Equal(4, sprite.Texture.Width);
        Assert.Null(sprite.Rect);
        Assert.Equal((4f, 2f), (sprite.Width, sprite.Height));
        Assert.Equal(TextureWrap.Clamp, sprite.Texture.Wrap);
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.SourceIn(4, 2));
        Assert.Throws<ArgumentException>(() => Sprite.FromPixels("Short", 4, 2, new byte[3]));
        Assert.Throws<ArgumentException>(() => Sprite.FromFile("Nowhere", " "));
    }

    [Fact]
    public void SpritesOfOneTexture_ShareItsPixels_AndFollowRectAndVersionChanges()
    {
        var sheet = Texture.Create("Icons", 8, 4, Color.Clear);
        var left = Sprite.Create(sheet, new Rect(0, 0, 4, 4));
        var right = Sprite.Create(sheet, new Rect(4, 0, 4, 4));
        Assert.Same(left.Texture, right.Texture);
        Assert.Equal(TextureWrap.Repeat, sheet.Wrap); // a sprite leaves a given texture's sampling alone

        // Writing pixels raises the version. Only the increase is checked, not its size.
        int v = sheet.Version;
        // Pixel (5, 1) falls in the right half of the sheet, which starts at x 4.
        sheet.SetPixel(5, 1, Color.Red);
        Assert.True(sheet.Version > v);
        Assert.Equal(Color.Red, right.Texture.GetPixel(5, 1));

        right.Rect = new Rect(4, 2, 2, 2);
        Assert.Equal(new Rect(4, 2, 2, 2), right.SourceIn(8, 4));
        Assert.Equal((2f, 2f), (right.Width, right.Height));
        right.Rect = null;
        Assert.Equal(new Rect(0, 0, 8, 4), right.SourceIn(8, 4));
    }

    [Theory]
    [InlineData(-1f, 0f, 2f, 2f)]
    [InlineData(0f, 0f, 0f, 2f)]
    [InlineData(0f, 0f, 2f, float.NaN)]
    [InlineData(6f, 0f, 4f, 4f)]   // runs off the right edge
    [InlineData(0f, 3f, 2f, 2f)]   // runs off the bottom
    public void Create_RefusesRectsOutsideTheTexture_WithItsName(float x, float y, float w, float h)
    {
        // The sheet is 8 by 4. The last two cases fail by their far edge: 6 + 4 = 10 is past 8,
        // and 3 + 2 = 5 is past 4. The others have a negative start, no width, or a height that is
        // not a number.
        var sheet = Texture.Create("Icons", 8, 4, Color.White);
        var e = Assert.Throws<ArgumentException>(() => Sprite.Create(sheet, new Rect(x, y, w, h)));
        Assert.Contains("Icons", e.Message);

        // The setter has to apply the same check as Create.
        var sprite = Sprite.Create(sheet);
        Assert.Throws<ArgumentException>(() => sprite.Rect = new Rect(x, y, w, h));
        Assert.Null(sprite.Rect); // a refused rectangle changes nothing
    }

    [Fact]
    public void FileTexture_RectIsClippedToTheSizeTheWindowLoads()
    {
        // the file's size is unknown until the window reads it, so any rectangle is taken and drawing clips it
        var sprite = Sprite.Create(Texture.FromFile("Photo", "/nonexistent/photo.png"), new Rect(10, 10, 100, 100));
        // From (10, 10) a 64 by 32 image has 54 by 22 pixels left. In an 8 by 8 image the start is
        // already outside, so nothing remains.
        Assert.Equal(new Rect(10, 10, 54, 22), sprite.SourceIn(64, 32));
        Assert.Equal(0f, sprite.SourceIn(8, 8).Width);
        Assert.Equal(0f, Sprite.FromFile("Photo", "photo.png").Width);
    }

    [Fact]
    public void Texture_SetPixelsOfAnotherSize_ResizesAndRaisesVersion()
    {
        var t = Texture.Create("Grow", 2, 2, Color.White);
        int v = t.Version;
        // 3 * 1 * 4 = 12 bytes fit the new size. The 16 bytes tried below would have fitted the
        // old 2 by 2, so the length is checked against the current size.
        t.SetPixels(3, 1, new byte[12]);
        Assert.Equal((3, 1), (t.Width, t.Height));
        Assert.True(t.Version > v);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new byte[16]));
        // Four bytes are right for one pixel, so the refusal is about the texture coming from a
        // file and not about the length.
        Assert.Throws<InvalidOperationException>(() => Texture.FromFile("F", "f.png").SetPixels(1, 1, new byte[4]));
    }
}
