using System.Numerics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Ads.House;

namespace Ironshift.Game.Art;

/// <summary>
/// The start-up screen's three pictures, drawn in code: the consent panel unticked ("ConsentS1.jpg") and ticked
/// ("ConsentS2.jpg"), and the splash ("UserSplash.jpg"). They ship as JPEG files in the game's data files
/// (data/Ironshift/ in the repository, made by tools/PictureMaker); the words over them are interface labels.
/// Positions are fractions of the picture, so the screen's buttons can sit on what the picture draws.
/// </summary>
public static class StartupPictures
{
    public const string ConsentUnticked = "ConsentS1.jpg";
    public const string ConsentTicked = "ConsentS2.jpg";
    public const string Splash = "UserSplash.jpg";
    public static readonly string[] Files = [ConsentUnticked, ConsentTicked, Splash];

    public const int Width = 1280, Height = 720;

    /// <summary>The tick box: centre and size as fractions of the picture (x from the left, y from the top).</summary>
    public static readonly Vector2 TickBoxCentre = new(0.16f, 0.8f);
    public static readonly Vector2 TickBoxSize = new(0.05f, 0.0889f);

    /// <summary>The panel where the consent words go, as fractions (left, top, right, bottom).</summary>
    public static readonly Vector4 TextArea = new(0.1f, 0.36f, 0.9f, 0.7f);

    /// <summary>Draws one of the three pictures at <see cref="Width"/>×<see cref="Height"/>.</summary>
    public static PixelCanvas Draw(string file)
    {
        var c = new PixelCanvas(Width * 2, Height * 2);
        switch (file)
        {
            case ConsentUnticked: Consent(c, false); break;
            case ConsentTicked: Consent(c, true); break;
            case Splash: DrawSplash(c); break;
            default: throw new ArgumentException($"no picture called \"{file}\"", nameof(file));
        }
        return c.Halved();
    }

    private static void Consent(PixelCanvas c, bool ticked)
    {
        float w = c.Width, h = c.Height;
        c.VerticalGradient(new Color(0.05f, 0.06f, 0.09f), new Color(0.1f, 0.12f, 0.17f));
        // A strip of the game across the top: the city by day, a robot, a car and a helicopter.
        var strip = new PixelCanvas(c.Width, (int)(h * 0.3f));
        AdArt.Sky(strip, 0, strip.Height * 0.82f);
        AdArt.Robot(strip, w * 0.16f, strip.Height * 0.82f, strip.Height * 0.66f, AdArt.Steel, AdArt.Amber);
        AdArt.Car(strip, w * 0.42f, strip.Height * 0.82f, strip.Height * 0.22f, new Color(0.75f, 0.2f, 0.16f));
        AdArt.Helicopter(strip, w * 0.74f, strip.Height * 0.36f, strip.Height * 0.2f, AdArt.Steel);
        Paste(c, strip, 0, 0);
        c.Rect(0, h * 0.3f, w, h * 0.008f, AdArt.Amber);

        // The panel for the words.
        var a = TextArea;
        c.Rect(w * a.X, h * a.Y, w * (a.Z - a.X), h * (a.W - a.Y), new Color(0f, 0f, 0f, 0.45f));
        c.Frame(w * a.X, h * a.Y, w * (a.Z - a.X), h * (a.W - a.Y), 4, new Color(1f, 0.78f, 0.12f, 0.6f));

        // The tick box.
        float bw = w * TickBoxSize.X, bh = h * TickBoxSize.Y;
        float bx = w * TickBoxCentre.X - bw / 2, by = h * TickBoxCentre.Y - bh / 2;
        if (ticked) c.Rect(bx - 10, by - 10, bw + 20, bh + 20, new Color(0.3f, 0.9f, 0.4f, 0.35f));
        c.Rect(bx, by, bw, bh, new Color(0.93f, 0.95f, 0.97f));
        c.Frame(bx, by, bw, bh, 6, ticked ? new Color(0.18f, 0.6f, 0.28f) : new Color(0.4f, 0.44f, 0.5f));
        if (ticked)
        {
            var green = new Color(0.12f, 0.55f, 0.22f);
            c.Line(new Vector2(bx + bw * 0.2f, by + bh * 0.52f), new Vector2(bx + bw * 0.42f, by + bh * 0.76f), bw * 0.14f, green);
            c.Line(new Vector2(bx + bw * 0.42f, by + bh * 0.76f), new Vector2(bx + bw * 0.82f, by + bh * 0.22f), bw * 0.14f, green);
        }
        c.Frame(0, 0, w, h, 8, AdArt.Amber);
    }

    private static void DrawSplash(PixelCanvas c)
    {
        float w = c.Width, h = c.Height, ground = h * 0.8f;
        AdArt.Sky(c, 1, ground);
        // Searchlights over the line-up.
        c.Polygon(new Color(1f, 0.95f, 0.7f, 0.12f), new Vector2(w * 0.3f, ground), new Vector2(w * 0.18f, 0), new Vector2(w * 0.3f, 0));
        c.Polygon(new Color(1f, 0.95f, 0.7f, 0.12f), new Vector2(w * 0.7f, ground), new Vector2(w * 0.72f, 0), new Vector2(w * 0.84f, 0));
        var colours = new[] { new Color(0.22f, 0.26f, 0.34f), new Color(0.5f, 0.16f, 0.14f), new Color(0.16f, 0.3f, 0.5f) };
        for (int i = 0; i < 3; i++)
            AdArt.Robot(c, w * (0.16f + 0.12f * i), ground, h * (0.42f + 0.04f * (i == 1 ? 1 : 0)), colours[i], i == 1 ? AdArt.Amber : AdArt.Visor);
        AdArt.Car(c, w * 0.64f, ground, h * 0.14f, new Color(0.75f, 0.2f, 0.16f));
        AdArt.Helicopter(c, w * 0.8f, h * 0.3f, h * 0.13f, new Color(0.08f, 0.09f, 0.12f));
        c.Rect(0, ground, w, h * 0.012f, AdArt.Amber);
    }

    private static void Paste(PixelCanvas into, PixelCanvas from, int x0, int y0)
    {
        for (int y = 0; y < from.Height; y++)
        {
            int ty = y0 + y;
            if ((uint)ty >= (uint)into.Height) continue;
            int n = Math.Min(from.Width, into.Width - x0);
            if (n <= 0) continue;
            Array.Copy(from.Pixels, y * from.Width * 4, into.Pixels, (ty * into.Width + x0) * 4, n * 4);
        }
    }
}
