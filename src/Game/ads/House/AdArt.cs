/*
 * Paints small scenes into a pixel canvas and turns them into sprites that are kept for reuse.
 * Creative is the cached way in: on a miss it has DrawCreative paint at double size, halves the
 * result and stores the sprite, and CreativeSquare then cuts its square from that sprite's
 * texture. DrawCreative picks a scene by id and builds it from Sky, the machine painters and
 * Snowfall, which can also be called directly on any canvas. Painting order matters, since later
 * shapes cover earlier ones. Random details use fixed seeds, so a scene comes out the same on each
 * draw at a given size.
 */
using System.Numerics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;

namespace Ironshift.Game.Ads.House;

/// <summary>
/// Pictures of the game's own machines and modes, drawn in code: the house ads' creatives and the start-up
/// screen's pictures. Silhouettes over a mode's sky, no text (the interface writes the words, so they stay
/// sharp at any window size).
/// </summary>
public static class AdArt
{
    /// <summary>
    /// Read and written only while holding a lock on the dictionary itself; Squares below follows
    /// the same rule with its own lock.
    /// </summary>
    private static readonly Dictionary<HouseCreativeId, Sprite> Cache = new();

    public static readonly Color Steel = new(0.16f, 0.19f, 0.24f), Amber = new(1f, 0.78f, 0.12f), Visor = new(0.3f, 0.9f, 1f);

    /// <summary>The creative's picture, 2:1, made once per process.</summary>
    public static Sprite Creative(HouseCreativeId id)
    {
        // The lock is held through the drawing too, so two threads asking for the same id cannot
        // both paint it; the second waits and finds the stored sprite.
        lock (Cache)
        {
            if (Cache.TryGetValue(id, out var s)) return s;
            var c = DrawCreative(id, 512, 256).Halved();
            s = Sprite.FromPixels("HouseAd_" + id, c.Width, c.Height, c.Pixels);
            Cache[id] = s;
            return s;
        }
    }

    private static readonly Dictionary<HouseCreativeId, Sprite> Squares = new();

    /// <summary>The middle square of the creative's picture (icon ads), over the same texture; made once per process.</summary>
    public static Sprite CreativeSquare(HouseCreativeId id)
    {
        // Fetched before Squares is locked, so the two locks are never held together and cannot
        // deadlock against each other.
        var full = Creative(id);
        lock (Squares)
        {
            if (Squares.TryGetValue(id, out var s)) return s;
            var t = full.Texture;
            // The square is as wide as the texture is high and centred across it: for a 256×128
            // texture, x = 128 - 64 = 64 and the side is 128.
            s = Sprite.Create(t, new Rect(t.Width / 2 - t.Height / 2, 0, t.Height, t.Height));
            Squares[id] = s;
            return s;
        }
    }

    /// <summary>Draws a creative at twice <paramref name="w"/>×<paramref name="h"/>... at exactly that size; halve it for smooth edges.</summary>
    public static PixelCanvas DrawCreative(HouseCreativeId id, int w, int h)
    {
        // Nothing is cached here: each call paints a fresh canvas. Positions and machine sizes are
        // fractions of w and h, so the composition scales with the canvas.
        var c = new PixelCanvas(w, h);
        float ground = h * 0.78f;
        // There is no default case, so an id without a scene here gives a canvas holding only the
        // amber frame.
        switch (id)
        {
            case HouseCreativeId.SevenMachines:
                Sky(c, 0, ground);
                Robot(c, w * 0.2f, ground, h * 0.6f, Steel, Amber);
                Car(c, w * 0.5f, ground, h * 0.26f, new Color(0.75f, 0.2f, 0.16f));
                Helicopter(c, w * 0.8f, h * 0.34f, h * 0.22f, Steel);
                break;
            case HouseCreativeId.DayMode:
                Sky(c, 0, ground);
                Robot(c, w * 0.72f, ground, h * 0.62f, new Color(0.2f, 0.35f, 0.6f), Amber);
                break;
            case HouseCreativeId.NightMode:
                Sky(c, 1, ground);
                Helicopter(c, w * 0.62f, h * 0.32f, h * 0.2f, new Color(0.05f, 0.06f, 0.09f));
                // A translucent beam that starts at one point under the helicopter and widens to
                // the ground. It is painted before the robot so that it cannot tint it.
                c.Polygon(new Color(1f, 0.95f, 0.6f, 0.22f), new Vector2(w * 0.62f, h * 0.4f), new Vector2(w * 0.48f, ground), new Vector2(w * 0.78f, ground));
                Robot(c, w * 0.2f, ground, h * 0.5f, new Color(0.1f, 0.12f, 0.16f), Visor);
                break;
            case HouseCreativeId.SnowMode:
                Sky(c, 2, ground);
                Robot(c, w * 0.3f, ground, h * 0.58f, new Color(0.25f, 0.3f, 0.4f), Visor);
                Car(c, w * 0.72f, ground, h * 0.24f, new Color(0.15f, 0.4f, 0.75f));
                // Comes after the machines so that flakes fall in front of them as well as behind.
                Snowfall(c, 140);
                break;
            case HouseCreativeId.GunShop:
                c.VerticalGradient(new Color(0.13f, 0.13f, 0.16f), new Color(0.32f, 0.24f, 0.14f));
                // Centres fall at 0.2, 0.5 and 0.8 of the width, with the middle gun lower (0.46
                // of the height against 0.3). The index doubles as the kind, so each gun is longer
                // than the one before.
                for (int i = 0; i < 3; i++) Gun(c, w * (0.2f + 0.3f * i), h * (0.3f + 0.16f * (i % 2)), h * 0.2f, i);
                c.Rect(0, ground, w, h - ground, new Color(0.2f, 0.15f, 0.1f));
                break;
            case HouseCreativeId.Helicopter:
                Sky(c, 0, ground);
                Helicopter(c, w * 0.5f, h * 0.4f, h * 0.3f, Steel);
                break;
        }
        // Painted last so that no scene covers the border. At h = 256 it is 4 pixels thick; the
        // minimum of 2 applies to canvases under 192 high.
        c.Frame(0, 0, w, h, Math.Max(2, h / 64), Amber);
        return c;
    }

    /// <summary>A mode's sky over a city skyline and ground, to <paramref name="ground"/> pixels down. Mode 0 day, 1 night, 2 snow.</summary>
    public static void Sky(PixelCanvas c, int mode, float ground)
    {
        int w = c.Width, h = c.Height;
        // Any mode other than 1 or 2 takes the day colours, but the sun below is drawn for mode 0
        // only.
        var (top, horizon, city, floor) = mode switch
        {
            1 => (new Color(0.02f, 0.03f, 0.1f), new Color(0.12f, 0.14f, 0.3f), new Color(0.05f, 0.06f, 0.1f), new Color(0.08f, 0.09f, 0.12f)),
            2 => (new Color(0.55f, 0.65f, 0.78f), new Color(0.88f, 0.92f, 0.97f), new Color(0.55f, 0.6f, 0.68f), new Color(0.93f, 0.95f, 0.98f)),
            _ => (new Color(0.2f, 0.45f, 0.85f), new Color(0.75f, 0.87f, 0.98f), new Color(0.42f, 0.5f, 0.62f), new Color(0.36f, 0.42f, 0.32f)),
        };
        c.VerticalGradient(top, horizon, 0, (int)ground);
        if (mode == 1)
        {
            var rng = new Random(7);
            // Stars keep to the upper 70% of the sky and go in before the skyline, so buildings
            // hide those behind them.
            for (int i = 0; i < 90; i++) c.Disc(rng.Next(w), rng.Next((int)(ground * 0.7f)), 1.2f, new Color(1f, 1f, 1f, 0.7f));
            c.Disc(w * 0.85f, h * 0.16f, h * 0.07f, new Color(0.95f, 0.95f, 0.85f));
        }
        else if (mode == 0) c.Disc(w * 0.88f, h * 0.14f, h * 0.08f, new Color(1f, 0.95f, 0.7f));
        // The seed differs by mode, which gives each mode its own skyline, repeated on every draw.
        var r = new Random(11 + mode);
        for (float x = 0; x < w;)
        {
            // Each building takes 4% to 9% of the width, so x always advances and the loop ends.
            // On a 512-wide canvas that is about 20 to 46 pixels, of which 2 are left as a gap.
            float bw = w * (0.04f + 0.05f * (float)r.NextDouble());
            float bh = ground * (0.15f + 0.35f * (float)r.NextDouble());
            c.Rect(x, ground - bh, bw - 2, bh, city);
            // About one window in three is lit. These draws come from the same generator as the
            // building sizes, so changing the window grid also changes the buildings after the
            // first. The spacing is in fixed pixels and does not scale with the canvas.
            if (mode == 1)
                for (float wy = ground - bh + 6; wy < ground - 6; wy += 10)
                for (float wx = x + 4; wx < x + bw - 8; wx += 9)
                    if (r.Next(3) == 0) c.Rect(wx, wy, 4, 5, new Color(1f, 0.85f, 0.4f, 0.8f));
            x += bw;
        }
        c.Rect(0, ground, w, h - ground, floor);
    }

    /// <summary>A standing robot, feet on <paramref name="baseY"/>, <paramref name="height"/> tall, centred on x.</summary>
    public static void Robot(PixelCanvas c, float x, float baseY, float height, Color body, Color accent)
    {
        // The figure is laid out in tenths of its height, measured up from the feet: legs to 4.2,
        // torso from 4 to 8.2, head up to 10. Torso and legs overlap by 0.2 so no seam shows.
        float u = height / 10f;
        c.Rect(x - 2.2f * u, baseY - 4.2f * u, 1.6f * u, 4.2f * u, body);          // legs
        c.Rect(x + 0.6f * u, baseY - 4.2f * u, 1.6f * u, 4.2f * u, body);
        c.Polygon(body, new Vector2(x - 3f * u, baseY - 8.2f * u), new Vector2(x + 3f * u, baseY - 8.2f * u),
            new Vector2(x + 2.2f * u, baseY - 4f * u), new Vector2(x - 2.2f * u, baseY - 4f * u)); // torso
        c.Rect(x - 4.4f * u, baseY - 8f * u, 1.2f * u, 4.2f * u, body);            // arms
        c.Rect(x + 3.2f * u, baseY - 8f * u, 1.2f * u, 4.2f * u, body);
        c.Rect(x - 1.2f * u, baseY - 10f * u, 2.4f * u, 1.7f * u, body);            // head
        c.Rect(x - 0.9f * u, baseY - 9.4f * u, 1.8f * u, 0.45f * u, accent);        // visor
        c.Rect(x - 1.4f * u, baseY - 7.2f * u, 2.8f * u, 0.5f * u, accent);         // chest band
    }

    /// <summary>A helicopter centred on (x, y), <paramref name="size"/> the body's height.</summary>
    public static void Helicopter(PixelCanvas c, float x, float y, float size, Color body)
    {
        // Half the body height is the unit. Only the body is centred on (x, y): the nose points
        // left, the tail reaches 4.8 units right, and rotor and skid extend above and below the
        // given size.
        float u = size / 2f;
        c.Ellipse(x, y, 2.2f * u, 1f * u, body);
        c.Rect(x + 1.5f * u, y - 0.3f * u, 3.2f * u, 0.55f * u, body);             // tail boom
        c.Rect(x + 4.4f * u, y - 1.2f * u, 0.4f * u, 1.4f * u, body);              // tail fin
        c.Rect(x - 0.2f * u, y - 1.45f * u, 0.4f * u, 0.5f * u, body);             // mast
        c.Rect(x - 3.6f * u, y - 1.6f * u, 7.2f * u, 0.22f * u, body);             // rotor
        c.Ellipse(x - 1.1f * u, y - 0.15f * u, 0.8f * u, 0.45f * u, new Color(0.3f, 0.9f, 1f, 0.85f)); // canopy
        c.Rect(x - 1.8f * u, y + 1.25f * u, 3.4f * u, 0.18f * u, body);            // skid
        c.Rect(x - 1.2f * u, y + 0.8f * u, 0.2f * u, 0.5f * u, body);
        c.Rect(x + 0.8f * u, y + 0.8f * u, 0.2f * u, 0.5f * u, body);
    }

    /// <summary>A car standing on <paramref name="baseY"/>, <paramref name="height"/> tall, centred on x.</summary>
    public static void Car(PixelCanvas c, float x, float baseY, float height, Color body)
    {
        // A quarter of the height is the unit, so the car is 8 units long, twice its height. The
        // wheels have radius 1 and sit 1 unit up, which makes them touch baseY.
        float u = height / 4f;
        c.Rect(x - 4f * u, baseY - 2.6f * u, 8f * u, 1.6f * u, body);
        c.Polygon(body, new Vector2(x - 2.4f * u, baseY - 2.6f * u), new Vector2(x - 1.4f * u, baseY - 4f * u),
            new Vector2(x + 1.6f * u, baseY - 4f * u), new Vector2(x + 2.6f * u, baseY - 2.6f * u));
        c.Polygon(new Color(0.3f, 0.9f, 1f, 0.8f), new Vector2(x - 1.9f * u, baseY - 2.7f * u), new Vector2(x - 1.2f * u, baseY - 3.7f * u),
            new Vector2(x + 1.4f * u, baseY - 3.7f * u), new Vector2(x + 2.1f * u, baseY - 2.7f * u));
        var tyre = new Color(0.06f, 0.06f, 0.07f);
        c.Disc(x - 2.5f * u, baseY - 1f * u, 1f * u, tyre);
        c.Disc(x + 2.5f * u, baseY - 1f * u, 1f * u, tyre);
        c.Disc(x - 2.5f * u, baseY - 1f * u, 0.4f * u, new Color(0.6f, 0.6f, 0.65f));
        c.Disc(x + 2.5f * u, baseY - 1f * u, 0.4f * u, new Color(0.6f, 0.6f, 0.65f));
    }

    /// <summary>A gun in profile centred on (x, y); <paramref name="kind"/> varies its shape.</summary>
    public static void Gun(PixelCanvas c, float x, float y, float size, int kind)
    {
        float u = size / 3f;
        var metal = new Color(0.55f, 0.58f, 0.62f);
        var dark = new Color(0.2f, 0.21f, 0.24f);
        // Kind lengthens both body and barrel: 0 gives 5 and 1.5 units, 2 gives 7 and 3.5. Only
        // the body is centred on x; the stock adds 1.5 units to the left and the barrel extends to
        // the right.
        float len = (5f + kind) * u;
        c.Rect(x - len / 2, y - 0.6f * u, len, 1.2f * u, metal);                       // body
        c.Rect(x + len / 2, y - 0.3f * u, (1.5f + kind) * u, 0.6f * u, dark);         // barrel
        c.Polygon(dark, new Vector2(x - len / 2 + u, y + 0.6f * u), new Vector2(x - len / 2 + 2.2f * u, y + 0.6f * u),
            new Vector2(x - len / 2 + 1.8f * u, y + 2.6f * u), new Vector2(x - len / 2 + 0.6f * u, y + 2.6f * u)); // grip
        c.Rect(x - len / 2 - 1.5f * u, y - 0.4f * u, 1.5f * u, 1.4f * u, dark);       // stock
        c.Rect(x - 0.5f * u, y - 1.2f * u, 2f * u, 0.6f * u, Amber);                  // sight
    }

    /// <summary>
    /// Scatters flakes over the whole canvas, ground included, with radii of 1, 2 or 3 pixels. The
    /// fixed seed repeats the same pattern for a given canvas size, and a count of zero draws
    /// nothing.
    /// </summary>
    public static void Snowfall(PixelCanvas c, int flakes)
    {
        var r = new Random(3);
        for (int i = 0; i < flakes; i++) c.Disc(r.Next(c.Width), r.Next(c.Height), 1f + r.Next(3), new Color(1f, 1f, 1f, 0.85f));
    }
}
