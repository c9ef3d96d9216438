/*
 * Checks how a canvas scale factor and a RectTransform's anchors, pivot, size and offsets become a
 * screen rectangle in pixels. The tests open an EngineFixture first and then build their objects;
 * those that need a rectangle use Element for a canvas with one child. Layout values are in canvas
 * units with y pointing up, while GetScreenRect answers in pixels with y measured down from the
 * top, so the expected numbers convert both.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Engine.Tests.UI;

public class UiLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void Scale_factor_follows_the_reference_resolution(int w, int h, float expected)
    {
        using var f = new EngineFixture();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Assert.Equal(expected, canvas.ScaleFactor(w, h), 4);
    }

    [Theory]
    [InlineData(0f, 800f / 1280f)]
    [InlineData(1f, 600f / 720f)]
    public void Match_picks_width_or_height_and_blends_between(float match, float expected)
    {
        // At 800x600 the width ratio is 0.625 and the height ratio 0.8333. The halfway blend is
        // their geometric mean, 0.7217; a plain average would give 0.7292 and fail at four
        // decimals.
        using var f = new EngineFixture();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor(800, 600), 4);
        canvas.MatchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(800f / 1280f * 600f / 720f), canvas.ScaleFactor(800, 600), 4);
    }

    private static (Canvas canvas, RectTransform rt) Element(Action<RectTransform> setup)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("E", canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        setup(rt);
        return (canvas, rt);
    }

    [Fact]
    public void Fixed_size_element_at_the_top_right_keeps_its_corner_at_1920x1080()
    {
        using var f = new EngineFixture();
        // 200x100 units, pivot at its own top-right, 10 units in from the top-right corner
        var (_, rt) = Element(r => r.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10)));
        var rect = rt.GetScreenRect(1920, 1080); // scale 1.5
        Assert.Equal(new Rect(1920 - 15 - 300, 15, 300, 150), rect);
    }

    [Fact]
    public void Stretched_element_follows_the_screen_at_800x600_with_its_margins_scaled()
    {
        using var f = new EngineFixture();
        var (canvas, rt) = Element(r => r.Stretch(left: 20, bottom: 10, right: 20, top: 30));
        canvas.MatchWidthOrHeight = 1f; // scale = 600/720
        float s = 600f / 720f;
        var rect = rt.GetScreenRect(800, 600);
        // With s = 0.8333 the left margin is 16.67 px and the top one 25 px. Width loses 20 + 20
        // units and height 10 + 30, so both shrink by 33.33 px.
        Assert.Equal(20 * s, rect.X, 3);
        Assert.Equal(30 * s, rect.Y, 3);
        Assert.Equal(800 - 40 * s, rect.Width, 3);
        Assert.Equal(600 - 40 * s, rect.Height, 3);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_about_the_parent_pivot()
    {
        using var f = new EngineFixture();
        var (_, panel) = Element(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero));
        var child = new GameObject("Child", panel.Transform).AddComponent<RectTransform>();
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(0.5f, 1);
        child.SizeDelta = Vector2.Zero;
        child.Pivot = new Vector2(0, 0);

        Assert.Equal(new Rect(440, 260, 200, 200), child.GetScreenRect(1280, 720));

        // The panel covers x 440 to 840 and y 260 to 460, centred on (640, 360). Halved about that
        // centre it starts at (540, 310), and the child, its left half, shrinks from 200x200 to
        // 100x100 at the same corner.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // the panel shrinks about its centre
        Assert.Equal(new Rect(540, 310, 100, 100), child.GetScreenRect(1280, 720));
        Assert.Equal(new Rect(540, 310, 200, 100), panel.GetScreenRect(1280, 720));
    }

    [Fact]
    public void Offsets_round_trip_through_position_and_size()
    {
        using var f = new EngineFixture();
        // The off-centre pivot makes position and size both depend on each offset, so setting
        // OffsetMax must leave OffsetMin as it was. The top inset of 40 becomes the rectangle's Y.
        var (_, rt) = Element(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.25f, 0.75f); });
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        Assert.Equal(new Rect(10, 40, 1280 - 40, 720 - 60), rt.GetScreenRect(1280, 720));
    }
}
